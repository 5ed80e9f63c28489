using Chunkfall.Engine.Rendering.Raster;
using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.Rendering;

public enum SpriteDrawMode { Simple, Sliced, Tiled }

/// <summary>
/// One textured quad of a sprite in the renderer's local space (world units, y up). The picture part is
/// given in the sprite's own pixels with the origin at its bottom-left, y up.
/// </summary>
public readonly record struct SpriteQuad(float X0, float Y0, float X1, float Y1, float S0, float T0, float S1, float T1);

/// <summary>Cuts a sprite into quads for its draw mode: one quad, nine slices, or repeated tiles.</summary>
public static class SpriteGeometry
{
    /// <summary>Upper bound of quads one tiled renderer emits (a huge size must not stall the frame).</summary>
    public const int MaxTiles = 4096;

    /// <summary>The drawn rectangle in local space: the size placed by the sprite's pivot.</summary>
    public static WorldRect LocalRect(Sprite sprite, Vector2 size)
    {
        float x0 = -sprite.Pivot.X * size.X, y0 = -sprite.Pivot.Y * size.Y;
        return new WorldRect(x0, y0, x0 + size.X, y0 + size.Y);
    }

    public static void Build(Sprite sprite, SpriteDrawMode mode, Vector2 size, List<SpriteQuad> into)
    {
        into.Clear();
        var r = LocalRect(sprite, size);
        float w = sprite.Source.Width, h = sprite.Source.Height;
        if (size.X <= 0 || size.Y <= 0 || w <= 0 || h <= 0) return;
        switch (mode)
        {
            case SpriteDrawMode.Simple:
                into.Add(new SpriteQuad(r.MinX, r.MinY, r.MaxX, r.MaxY, 0, 0, w, h));
                break;
            case SpriteDrawMode.Sliced:
                Sliced(sprite, r, into);
                break;
            case SpriteDrawMode.Tiled:
                Tiled(sprite, r, into);
                break;
        }
    }

    // Border widths in world units, shrunk together when the drawn size is smaller than both borders.
    private static void Borders(Sprite s, in WorldRect r, out float l, out float b, out float rt, out float t)
    {
        float ppu = s.PixelsPerUnit;
        l = s.Borders.Left / ppu; rt = s.Borders.Right / ppu; b = s.Borders.Bottom / ppu; t = s.Borders.Top / ppu;
        if (l + rt > r.Width && l + rt > 0) { float k = r.Width / (l + rt); l *= k; rt *= k; }
        if (b + t > r.Height && b + t > 0) { float k = r.Height / (b + t); b *= k; t *= k; }
    }

    private static void Sliced(Sprite s, in WorldRect r, List<SpriteQuad> into)
    {
        Borders(s, r, out float l, out float b, out float rt, out float t);
        float w = s.Source.Width, h = s.Source.Height;
        var bd = s.Borders;
        Span<float> xs = stackalloc float[] { r.MinX, r.MinX + l, r.MaxX - rt, r.MaxX };
        Span<float> ys = stackalloc float[] { r.MinY, r.MinY + b, r.MaxY - t, r.MaxY };
        Span<float> ss = stackalloc float[] { 0, bd.Left, w - bd.Right, w };
        Span<float> ts = stackalloc float[] { 0, bd.Bottom, h - bd.Top, h };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (xs[i + 1] - xs[i] <= 1e-6f || ys[j + 1] - ys[j] <= 1e-6f) continue;
                into.Add(new SpriteQuad(xs[i], ys[j], xs[i + 1], ys[j + 1], ss[i], ts[j], ss[i + 1], ts[j + 1]));
            }
    }

    // Corners keep their size; edges repeat along their length and the centre repeats both ways,
    // starting at the bottom-left; the last tile of a row or column is cut.
    private static void Tiled(Sprite s, in WorldRect r, List<SpriteQuad> into)
    {
        Borders(s, r, out float l, out float b, out float rt, out float t);
        float ppu = s.PixelsPerUnit;
        float w = s.Source.Width, h = s.Source.Height;
        var bd = s.Borders;
        float cs0 = bd.Left, cs1 = w - bd.Right, ct0 = bd.Bottom, ct1 = h - bd.Top;
        float tileW = (cs1 - cs0) / ppu, tileH = (ct1 - ct0) / ppu;
        float cx0 = r.MinX + l, cx1 = r.MaxX - rt, cy0 = r.MinY + b, cy1 = r.MaxY - t;

        // corners
        if (l > 0 && b > 0) into.Add(new SpriteQuad(r.MinX, r.MinY, cx0, cy0, 0, 0, cs0, ct0));
        if (rt > 0 && b > 0) into.Add(new SpriteQuad(cx1, r.MinY, r.MaxX, cy0, cs1, 0, w, ct0));
        if (l > 0 && t > 0) into.Add(new SpriteQuad(r.MinX, cy1, cx0, r.MaxY, 0, ct1, cs0, h));
        if (rt > 0 && t > 0) into.Add(new SpriteQuad(cx1, cy1, r.MaxX, r.MaxY, cs1, ct1, w, h));
        if (tileW <= 1e-6f || tileH <= 1e-6f) return;

        int cols = cx1 > cx0 ? (int)MathF.Ceiling((cx1 - cx0) / tileW - 1e-4f) : 0;
        int rows = cy1 > cy0 ? (int)MathF.Ceiling((cy1 - cy0) / tileH - 1e-4f) : 0;
        if ((long)cols * rows + 2L * (cols + rows) > MaxTiles) { ScaleDown(ref cols, ref rows, ref tileW, ref tileH, cx1 - cx0, cy1 - cy0); }

        // bottom and top edges
        for (int i = 0; i < cols; i++)
        {
            Span(cx0, cx1, tileW, i, cs0, cs1, out float x0, out float x1, out float s0, out float s1);
            if (b > 0) into.Add(new SpriteQuad(x0, r.MinY, x1, cy0, s0, 0, s1, ct0));
            if (t > 0) into.Add(new SpriteQuad(x0, cy1, x1, r.MaxY, s0, ct1, s1, h));
        }
        // left and right edges
        for (int j = 0; j < rows; j++)
        {
            Span(cy0, cy1, tileH, j, ct0, ct1, out float y0, out float y1, out float t0, out float t1);
            if (l > 0) into.Add(new SpriteQuad(r.MinX, y0, cx0, y1, 0, t0, cs0, t1));
            if (rt > 0) into.Add(new SpriteQuad(cx1, y0, r.MaxX, y1, cs1, t0, w, t1));
        }
        // centre
        for (int j = 0; j < rows; j++)
        {
            Span(cy0, cy1, tileH, j, ct0, ct1, out float y0, out float y1, out float t0, out float t1);
            for (int i = 0; i < cols; i++)
            {
                Span(cx0, cx1, tileW, i, cs0, cs1, out float x0, out float x1, out float s0, out float s1);
                into.Add(new SpriteQuad(x0, y0, x1, y1, s0, t0, s1, t1));
            }
        }
    }

    private static void Span(float from, float to, float tile, int i, float p0, float p1, out float a, out float b, out float q0, out float q1)
    {
        a = from + i * tile;
        b = MathF.Min(to, a + tile);
        q0 = p0;
        q1 = p0 + (p1 - p0) * ((b - a) / tile);
    }

    // Past the tile budget the tiles grow (whole multiples) so the picture still covers the area.
    private static void ScaleDown(ref int cols, ref int rows, ref float tileW, ref float tileH, float spanX, float spanY)
    {
        while ((long)cols * rows + 2L * (cols + rows) > MaxTiles)
        {
            if (cols >= rows) { tileW *= 2; cols = (int)MathF.Ceiling(spanX / tileW - 1e-4f); }
            else { tileH *= 2; rows = (int)MathF.Ceiling(spanY / tileH - 1e-4f); }
        }
    }
}
