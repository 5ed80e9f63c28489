using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering.Raster;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Chunkfall.Engine.Rendering.Effects;

/// <summary>A vertex of a ribbon: world position, straight-alpha colour, and how far along the ribbon it is (0 = start).</summary>
public struct RibbonVertex
{
    public Vector2 Position;
    public ColorF Color;
    /// <summary>0 at the ribbon's start (a trail's head), 1 at its end.</summary>
    public float T;
    /// <summary>0 on the left edge (looking along the ribbon), 1 on the right.</summary>
    public float Side;
}

/// <summary>
/// The triangles of a ribbon of varying width and colour along a polyline: two vertices per point (mitred at
/// corners, at most twice the half-width out), two triangles per segment. A point marked as a break starts a
/// new strip, unconnected to the one before. Built headless into arrays that only grow, so rebuilding every
/// frame allocates nothing once the largest ribbon has been seen.
/// </summary>
public sealed class RibbonMesh
{
    /// <summary>Most points one ribbon may have (the batch takes 16,384 vertices per call).</summary>
    public const int MaxPoints = 4096;
    private const float MiterLimit = 2f;

    private RibbonVertex[] _vertices = new RibbonVertex[32];
    private short[] _indices = new short[48];
    private VertexPositionColorTexture[] _gpu = [];
    private int _vertexCount, _indexCount;

    public ReadOnlySpan<RibbonVertex> Vertices => _vertices.AsSpan(0, _vertexCount);
    /// <summary>Triangle list, three indices per triangle, into <see cref="Vertices"/>.</summary>
    public ReadOnlySpan<short> Indices => _indices.AsSpan(0, _indexCount);
    public int TriangleCount => _indexCount / 3;
    public bool IsEmpty => _indexCount == 0;

    public void Clear() { _vertexCount = 0; _indexCount = 0; }

    /// <summary>
    /// Builds the ribbon. <paramref name="t"/> gives each point's place along the ribbon (0–1) for the width and
    /// colour ramps; <paramref name="breaks"/> (may be empty) marks points that start a new strip. Points closer
    /// than 1e-5 to the previous one are skipped.
    /// </summary>
    public void Build(ReadOnlySpan<Vector2> points, ReadOnlySpan<float> t, ReadOnlySpan<bool> breaks,
        float startWidth, float endWidth, ColorF startColor, ColorF endColor)
    {
        Clear();
        int n = Math.Min(points.Length, MaxPoints);
        if (n < 2) return;
        Reserve(n);
        int stripStart = 0;
        for (int i = 1; i <= n; i++)
        {
            if (i == n || (breaks.Length > i && breaks[i]))
            {
                AddStrip(points[stripStart..i], t[stripStart..i], startWidth, endWidth, startColor, endColor);
                stripStart = i;
            }
        }
    }

    private void AddStrip(ReadOnlySpan<Vector2> p, ReadOnlySpan<float> t, float w0, float w1, ColorF c0, ColorF c1)
    {
        int first = _vertexCount;
        int kept = 0;
        int prev = -1;   // index in p of the last kept point
        for (int i = 0; i < p.Length; i++)
        {
            if (prev >= 0 && Vector2.DistanceSquared(p[i], p[prev]) < 1e-10f) continue;
            // Neighbours that are not duplicates, for the tangents at this point.
            int before = prev;
            int after = i + 1;
            while (after < p.Length && Vector2.DistanceSquared(p[after], p[i]) < 1e-10f) after++;
            if (before < 0 && after >= p.Length) return;   // a single distinct point: nothing to draw
            Vector2 n0 = before >= 0 ? Normal(p[i] - p[before]) : Normal(p[after] - p[i]);
            Vector2 n1 = after < p.Length ? Normal(p[after] - p[i]) : n0;
            Vector2 miter = n0 + n1;
            float len = miter.Length();
            miter = len > 1e-6f ? miter / len : n0;
            float cos = Vector2.Dot(miter, n0);
            float reach = 1f / MathF.Max(cos, 1f / MiterLimit);

            float tt = MathEx.Clamp01(t[i]);
            float half = 0.5f * MathEx.LerpUnclamped(w0, w1, tt) * reach;
            var color = ColorF.Lerp(c0, c1, tt);
            int v = _vertexCount;
            _vertices[v] = new RibbonVertex { Position = p[i] + miter * half, Color = color, T = tt, Side = 0f };
            _vertices[v + 1] = new RibbonVertex { Position = p[i] - miter * half, Color = color, T = tt, Side = 1f };
            _vertexCount += 2;
            if (kept > 0)
            {
                int a = v - 2;
                _indices[_indexCount++] = (short)a;
                _indices[_indexCount++] = (short)(a + 1);
                _indices[_indexCount++] = (short)(a + 2);
                _indices[_indexCount++] = (short)(a + 1);
                _indices[_indexCount++] = (short)(a + 3);
                _indices[_indexCount++] = (short)(a + 2);
            }
            kept++;
            prev = i;
        }
        if (kept < 2) _vertexCount = first;
    }

    private static Vector2 Normal(Vector2 d)
    {
        float len = d.Length();
        return len > 1e-12f ? new Vector2(-d.Y / len, d.X / len) : Vector2.UnitY;
    }

    private void Reserve(int points)
    {
        if (_vertices.Length < points * 2) _vertices = new RibbonVertex[Math.Max(points * 2, _vertices.Length * 2)];
        int idx = (points - 1) * 6;
        if (_indices.Length < idx) _indices = new short[Math.Max(idx, _indices.Length * 2)];
    }

    /// <summary>Adds the ribbon to the batch, the sprite (or plain white) stretched along it.</summary>
    internal void Draw(RenderContext context, Sprite? sprite, int page, SpriteMaterial material)
    {
        if (_indexCount == 0) return;
        var texture = sprite == null ? context.Textures.White : context.Textures.Get(context.World, page);
        if (texture == null) return;
        float u0 = 0, u1 = 1, vTop = 0, vBottom = 1;
        if (sprite != null)
        {
            var pg = context.World.Pages[page];
            u0 = sprite.Source.X / (float)pg.Width;
            u1 = (sprite.Source.X + sprite.Source.Width) / (float)pg.Width;
            vTop = sprite.Source.Y / (float)pg.Height;
            vBottom = (sprite.Source.Y + sprite.Source.Height) / (float)pg.Height;
        }
        if (_gpu.Length < _vertexCount) _gpu = new VertexPositionColorTexture[_vertices.Length];
        var batch = context.Batch;
        for (int i = 0; i < _vertexCount; i++)
        {
            ref readonly var v = ref _vertices[i];
            _gpu[i] = new VertexPositionColorTexture(new Vector3(v.Position, 0f), batch.Premultiply(v.Color),
                new Vector2(u0 + (u1 - u0) * v.T, v.Side == 0f ? vTop : vBottom));
        }
        batch.AddTriangles(texture, material, _gpu.AsSpan(0, _vertexCount), Indices);
    }

    /// <summary>The world box around the ribbon's vertices.</summary>
    public WorldRect Bounds()
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < _vertexCount; i++)
        {
            var p = _vertices[i].Position;
            if (p.X < minX) minX = p.X;
            if (p.Y < minY) minY = p.Y;
            if (p.X > maxX) maxX = p.X;
            if (p.Y > maxY) maxY = p.Y;
        }
        return _vertexCount == 0 ? default : new WorldRect(minX, minY, maxX, maxY);
    }
}

/// <summary>Finds the atlas page of a renderer's sprite once, again only when the sprite or the atlases change.</summary>
internal struct SpritePageCache
{
    private Sprite? _resolved;
    private int _page;
    private int _version;

    /// <summary>The page of the sprite, −1 when it is in no atlas of the world (warned once); 0 for no sprite.</summary>
    public int Resolve(RenderWorld world, Sprite? sprite)
    {
        if (sprite == null) return 0;
        if (!ReferenceEquals(sprite, _resolved) || (_page < 0 && _version != world.AtlasVersion))
        {
            _resolved = sprite;
            _version = world.AtlasVersion;
            _page = world.PageOf(sprite);
            if (_page < 0) world.WarnUnknown(sprite);
        }
        return _page;
    }

    public void Reset() { _resolved = null; _page = -1; _version = -1; }
}
