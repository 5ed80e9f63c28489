/*
 * Turns the live particles into quads for one of two passes, chosen by `_drawInUi`. In the world
 * pass `Prepare` must run before `Draw`: it resolves the sprite's atlas page, fills the shared
 * `_quads` buffer through `BuildQuads` and reports bounds, and `Draw` then sends those quads to
 * the batch. In the UI pass `Prepare` declines, and the `UiParticles` graphic on the same object
 * calls `DrawUi`, which builds its own quads and hands them to the sink. Both passes shape a quad
 * with `Aspect` and `Corners`.
 */
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering;
using Chunkfall.Engine.Rendering.Raster;
using Chunkfall.Engine.UI;
using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.Particles;

public partial class ParticleSystem
{
    // Sprite page resolved against the render world (like the sprite renderer does).
    private Sprite? _resolved;
    private int _page = -1;
    private int _resolvedAtlasVersion = -1;
    /// <summary>
    /// Set by `Prepare` and read by `Draw`; zeroed first, so a `Prepare` that returns false leaves
    /// no quads to draw.
    /// </summary>
    private int _quadCount;

    public override bool Prepare(RenderWorld world, out WorldRect bounds)
    {
        bounds = default;
        _quadCount = 0;
        if (_drawInUi || _count == 0) return false;
        var sprite = _sprite;
        // A page once found is kept until the sprite changes. A failed lookup is retried only
        // after the atlas version moves, which also keeps the warning from repeating every frame.
        if (sprite != null && (!ReferenceEquals(sprite, _resolved) || (_page < 0 && _resolvedAtlasVersion != world.AtlasVersion)))
        {
            _resolved = sprite;
            _resolvedAtlasVersion = world.AtlasVersion;
            _page = world.PageOf(sprite);
            if (_page < 0) world.WarnUnknown(sprite);
        }
        if (sprite != null && _page < 0) return false;
        var quads = BuildQuads();
        _quadCount = quads.Length;
        bounds = Bounds(quads);
        return true;
    }

    public override void Draw(RenderContext context)
    {
        var sprite = _sprite;
        var texture = sprite == null ? context.Textures.White : context.Textures.Get(context.World, _page);
        if (texture == null) return;
        float u0 = 0, u1 = 1, vTop = 0, vBottom = 1;
        if (sprite != null)
        {
            var page = context.World.Pages[_page];
            // Pixels become page fractions: a source at X 64, 32 wide, on a 256 wide page gives u
            // from 0.25 to 0.375.
            u0 = sprite.Source.X / (float)page.Width;
            u1 = (sprite.Source.X + sprite.Source.Width) / (float)page.Width;
            vTop = sprite.Source.Y / (float)page.Height;
            vBottom = (sprite.Source.Y + sprite.Source.Height) / (float)page.Height;
        }
        var aspect = Aspect(sprite);
        var batch = context.Batch;
        var quads = _quads.AsSpan(0, _quadCount);
        for (int i = 0; i < quads.Length; i++)
        {
            ref readonly var q = ref quads[i];
            if (q.Color.A <= 0f || q.Size <= 0f) continue;
            Corners(q, aspect, out var bl, out var br, out var tr, out var tl);
            batch.AddQuad(texture, Material, bl, br, tr, tl, u0, vTop, u1, vBottom, batch.Premultiply(q.Color));
        }
    }

    /// <summary>The UI pass's half: the particles as UI quads in screen pixels.</summary>
    internal void DrawUi(IUiDrawSink sink, ColorF tint)
    {
        if (!_drawInUi || _count == 0) return;
        var sprite = _sprite;
        var aspect = Aspect(sprite);
        var quads = BuildQuads();
        var uq = new UiQuad { UvMin = Vector2.Zero, UvMax = Vector2.One };
        for (int i = 0; i < quads.Length; i++)
        {
            ref readonly var q = ref quads[i];
            if (q.Color.A <= 0f || q.Size <= 0f) continue;
            Corners(q, aspect, out uq.BottomLeft, out uq.BottomRight, out uq.TopRight, out uq.TopLeft);
            uq.Color = q.Color * tint;
            sink.DrawQuad(sprite, uq);
        }
    }

    private void EnsureUiGraphic()
    {
        // Reached from both `Awake` and the `DrawInUi` setter, so the check prevents a second
        // graphic. Turning `DrawInUi` off leaves the graphic in place, and `DrawUi` then returns
        // early.
        if (GameObject.GetComponent<UiParticles>() == null) GameObject.AddComponent<UiParticles>();
    }

    /// <summary>Half extents of a particle quad of size 1: the sprite's longer side is the particle's size.</summary>
    private static Vector2 Aspect(Sprite? sprite)
    {
        // Without a usable source size the quad is square, which also avoids dividing by zero.
        // Otherwise a 32 × 16 sprite gives (0.5, 0.25), so a particle of size 10 is drawn 10 × 5.
        if (sprite == null || sprite.Source.Width <= 0 || sprite.Source.Height <= 0) return new Vector2(0.5f);
        float w = sprite.Source.Width, h = sprite.Source.Height, m = MathF.Max(w, h);
        return new Vector2(0.5f * w / m, 0.5f * h / m);
    }

    /// <summary>
    /// `ax` and `ay` run from the centre to the middle of the right and top edges. With half
    /// extents 5 and 2.5, a turn of 90 degrees makes them (0, 5) and (-2.5, 0), counter-clockwise
    /// with y up.
    /// </summary>
    private static void Corners(in ParticleQuad q, Vector2 half, out Vector2 bl, out Vector2 br, out Vector2 tr, out Vector2 tl)
    {
        float hx = half.X * q.Size, hy = half.Y * q.Size;
        Vector2 ax, ay;
        if (q.Rotation == 0f) { ax = new Vector2(hx, 0); ay = new Vector2(0, hy); }
        else
        {
            float r = q.Rotation * MathEx.Deg2Rad, cos = MathF.Cos(r), sin = MathF.Sin(r);
            ax = new Vector2(cos * hx, sin * hx);
            ay = new Vector2(-sin * hy, cos * hy);
        }
        bl = q.Center - ax - ay;
        br = q.Center + ax - ay;
        tr = q.Center + ax + ay;
        tl = q.Center - ax + ay;
    }

    private static WorldRect Bounds(ReadOnlySpan<ParticleQuad> quads)
    {
        // Inverted extremes let the first quad set all four sides. An empty span would return them
        // inverted, so `Prepare` leaves before this when no particle lives.
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < quads.Length; i++)
        {
            // Half the diagonal covers the quad at any rotation.
            float r = quads[i].Size * 0.7072f;
            var c = quads[i].Center;
            if (c.X - r < minX) minX = c.X - r;
            if (c.Y - r < minY) minY = c.Y - r;
            if (c.X + r > maxX) maxX = c.X + r;
            if (c.Y + r > maxY) maxY = c.Y + r;
        }
        return new WorldRect(minX, minY, maxX, maxY);
    }
}

/// <summary>
/// The UI pass's view of a <see cref="ParticleSystem"/> on the same object whose <see cref="ParticleSystem.DrawInUi"/>
/// is set (confetti over a results panel): drawn in the canvas's hierarchy order, never a pointer target.
/// Added by the particle system itself; its colour tints every particle (fade the graphic to fade the effect).
/// </summary>
public sealed class UiParticles : Graphic
{
    private ParticleSystem? _system;

    public UiParticles() { RaycastTarget = false; }

    public override bool Raycast(Vector2 screenPoint) => false;

    public override void Draw(IUiDrawSink sink)
    {
        // The cached system is looked up again once it is destroyed or belongs to another object;
        // finding none draws nothing.
        if (_system == null || _system.IsDestroyed || _system.GameObject != GameObject) _system = GetComponent<ParticleSystem>();
        if (_system is { IsActiveAndEnabled: true }) _system.DrawUi(sink, DrawnColor);
    }
}
