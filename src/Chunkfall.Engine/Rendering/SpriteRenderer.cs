using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering.Raster;
using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.Rendering;

/// <summary>
/// Draws a sprite from an atlas with the object's world transform (a negative scale mirrors it), tinted by
/// <see cref="Color"/>. Sliced and tiled sprites are drawn at <see cref="Size"/> (world units, before the
/// transform's scale); simple ones at the sprite's own size.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite;
    /// <summary>Tint, RGBA 0–1 (straight alpha).</summary>
    public ColorF Color = ColorF.White;
    public SpriteDrawMode DrawMode;
    [Serialized] private Vector2 _size;

    // Per-frame state: the page the sprite lives on and the world matrix of the last prepare.
    private Sprite? _resolved;
    private int _page = -1;
    private int _resolvedAtlasVersion = -1;
    private float _a, _b, _c, _d, _tx, _ty;
    private readonly List<SpriteQuad> _quads = new(1);
    private Sprite? _quadsSprite;
    private SpriteDrawMode _quadsMode;
    private Vector2 _quadsSize;

    /// <summary>The sprite's own size in world units at scale 1 (zero without a sprite).</summary>
    public Vector2 SpriteSize => Sprite?.Size ?? Vector2.Zero;

    /// <summary>Drawn size of a sliced or tiled sprite in world units; the sprite's own size until set.</summary>
    public Vector2 Size
    {
        get => _size.X > 0 || _size.Y > 0 ? _size : SpriteSize;
        set => _size = new Vector2(MathF.Max(0, value.X), MathF.Max(0, value.Y));
    }

    /// <summary>What is drawn, in world units before scale: the sprite's size, or <see cref="Size"/> when sliced or tiled.</summary>
    public Vector2 DrawnSize => DrawMode == SpriteDrawMode.Simple ? SpriteSize : Size;

    /// <summary>The drawn rectangle in local space (pivot applied).</summary>
    public WorldRect LocalBounds => Sprite == null ? default : SpriteGeometry.LocalRect(Sprite, DrawnSize);

    /// <summary>The drawn rectangle's world box (as used for culling).</summary>
    public WorldRect WorldBounds
    {
        get
        {
            if (Sprite == null) return new WorldRect(Transform.Position.X, Transform.Position.Y, Transform.Position.X, Transform.Position.Y);
            Transform.GetWorldMatrix(out var a, out var b, out var c, out var d, out var tx, out var ty);
            return Box(LocalBounds, a, b, c, d, tx, ty);
        }
    }

    public override bool Prepare(RenderWorld world, out WorldRect bounds)
    {
        bounds = default;
        var sprite = Sprite;
        if (sprite == null || Color.A <= 0f) return false;
        if (!ReferenceEquals(sprite, _resolved) || (_page < 0 && _resolvedAtlasVersion != world.AtlasVersion))
        {
            _resolved = sprite;
            _resolvedAtlasVersion = world.AtlasVersion;
            _page = world.PageOf(sprite);
            if (_page < 0) world.WarnUnknown(sprite);
        }
        if (_page < 0) return false;
        Transform.GetWorldMatrix(out _a, out _b, out _c, out _d, out _tx, out _ty);
        bounds = Box(LocalBounds, _a, _b, _c, _d, _tx, _ty);
        return true;
    }

    public override void Draw(RenderContext context)
    {
        var sprite = _resolved!;
        var page = context.World.Pages[_page];
        var texture = context.Textures.Get(context.World, _page);
        if (texture == null) return;
        var size = DrawnSize;
        if (!ReferenceEquals(sprite, _quadsSprite) || _quadsMode != DrawMode || _quadsSize != size)
        {
            SpriteGeometry.Build(sprite, DrawMode, size, _quads);
            _quadsSprite = sprite; _quadsMode = DrawMode; _quadsSize = size;
        }
        float iw = 1f / page.Width, ih = 1f / page.Height;
        float sx = sprite.Source.X, sBottom = sprite.Source.Y + sprite.Source.Height;
        var color = context.Batch.Premultiply(Color);
        var batch = context.Batch;
        for (int i = 0; i < _quads.Count; i++)
        {
            var q = _quads[i];
            float u0 = (sx + q.S0) * iw, u1 = (sx + q.S1) * iw;
            float vBottom = (sBottom - q.T0) * ih, vTop = (sBottom - q.T1) * ih;
            batch.AddQuad(texture, Material,
                P(q.X0, q.Y0), P(q.X1, q.Y0), P(q.X1, q.Y1), P(q.X0, q.Y1),
                u0, vTop, u1, vBottom, color);
        }
    }

    private Vector2 P(float x, float y) => new(_a * x + _c * y + _tx, _b * x + _d * y + _ty);

    private static WorldRect Box(in WorldRect r, float a, float b, float c, float d, float tx, float ty)
    {
        // Extent of a transformed box: centre plus the absolute linear part applied to the half size.
        float cx = (r.MinX + r.MaxX) * 0.5f, cy = (r.MinY + r.MaxY) * 0.5f;
        float hx = (r.MaxX - r.MinX) * 0.5f, hy = (r.MaxY - r.MinY) * 0.5f;
        float wx = a * cx + c * cy + tx, wy = b * cx + d * cy + ty;
        float ex = MathF.Abs(a) * hx + MathF.Abs(c) * hy, ey = MathF.Abs(b) * hx + MathF.Abs(d) * hy;
        return new WorldRect(wx - ex, wy - ey, wx + ex, wy + ey);
    }
}
