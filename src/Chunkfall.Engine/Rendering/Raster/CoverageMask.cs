using System.Buffers;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Chunkfall.Engine.Rendering.Raster;

/// <summary>
/// How much of each pixel a shape covers (0..1), over a rectangle of a canvas. Fills are computed
/// analytically: every edge adds its exact signed area to the cells it crosses and a running sum along each
/// row turns that into coverage, so a pixel half inside a straight edge gets 0.5, with no sub-sample noise.
/// </summary>
public sealed class CoverageMask : IDisposable
{
    private float[] _values;

    /// <summary>The covered rectangle in canvas pixels; values outside it are 0.</summary>
    public PixelRect Region { get; }

    /// <summary>Row-major coverage over <see cref="Region"/>; may be longer than <see cref="Length"/> (pooled).</summary>
    public float[] Values => _values;

    /// <summary>Number of values in use: the region's area.</summary>
    public int Length { get; }

    /// <summary>An empty (all zero) mask over the region.</summary>
    public CoverageMask(PixelRect region) : this(region, clear: true) { }

    internal CoverageMask(PixelRect region, bool clear)
    {
        Region = region;
        Length = Math.Max(0, region.Width) * Math.Max(0, region.Height);
        _values = Length == 0 ? Array.Empty<float>() : ArrayPool<float>.Shared.Rent(Length);
        if (clear) Array.Clear(_values, 0, Length);
    }

    /// <summary>Gives the values back to the shared pool; the mask must not be used afterwards. Optional:
    /// an undisposed mask is simply collected.</summary>
    public void Dispose()
    {
        if (_values.Length > 0) ArrayPool<float>.Shared.Return(_values);
        _values = Array.Empty<float>();
    }

    public CoverageMask Clone()
    {
        var m = new CoverageMask(Region, clear: false);
        Array.Copy(_values, m._values, Length);
        return m;
    }

    /// <summary>Coverage at a canvas pixel (0 outside the region).</summary>
    public float At(int x, int y)
    {
        int lx = x - Region.X, ly = y - Region.Y;
        if ((uint)lx >= (uint)Region.Width || (uint)ly >= (uint)Region.Height) return 0f;
        return _values[ly * Region.Width + lx];
    }

    /// <summary>Sum of coverage: the shape's area in pixels.</summary>
    public double Area()
    {
        double s = 0;
        for (int i = 0; i < Length; i++) s += _values[i];
        return s;
    }

    /// <summary>Blurs the coverage in place (edges beyond the region count as empty).</summary>
    public void Blur(float sigma)
    {
        if (sigma <= 0.3f || Length == 0) return;
        Blurring.Blur(_values, Region.Width, Region.Height, 1, sigma);
    }

    /// <summary>Keeps only what both masks cover (product of coverages).</summary>
    public void Intersect(CoverageMask other) => Combine(other, keepOutside: false, invert: false);

    /// <summary>Removes what <paramref name="other"/> covers.</summary>
    public void Subtract(CoverageMask other) => Combine(other, keepOutside: true, invert: true);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Combine(CoverageMask other, bool keepOutside, bool invert)
    {
        var a = Region; var b = other.Region;
        int w = a.Width;
        for (int y = 0; y < a.Height; y++)
        {
            int py = a.Y + y;
            int row = y * w;
            int by = py - b.Y;
            int x0 = Math.Max(a.X, b.X) - a.X, x1 = Math.Min(a.Right, b.Right) - a.X;
            if ((uint)by >= (uint)b.Height || x1 <= x0)
            {
                if (!keepOutside) Array.Clear(Values, row, w);
                continue;
            }
            if (!keepOutside)
            {
                Array.Clear(Values, row, x0);
                Array.Clear(Values, row + x1, w - x1);
            }
            int brow = by * b.Width + (a.X - b.X);
            var bv = other.Values;
            if (invert) for (int x = x0; x < x1; x++) Values[row + x] *= 1f - bv[brow + x];
            else for (int x = x0; x < x1; x++) Values[row + x] *= bv[brow + x];
        }
    }
}

/// <summary>Turns device-space polylines into coverage.</summary>
internal static class Rasterizer
{
    /// <summary>Analytic non-zero fill: overlapping contours of one winding merge, a reversed contour cuts a hole.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Fill(List<Vector2> pts, List<(int Start, int Count, bool Closed)> runs, CoverageMask mask, ref float[] scratch)
    {
        var r = mask.Region;
        int w = r.Width, h = r.Height, stride = w + 2;
        if (w <= 0 || h <= 0) return;
        int need = stride * h;
        if (scratch.Length < need) scratch = new float[need];
        var acc = scratch;
        Array.Clear(acc, 0, need);
        var off = new Vector2(r.X, r.Y);
        foreach (var (start, count, _) in runs)
        {
            if (count < 2) continue;
            for (int i = 0; i < count; i++)
            {
                var a = pts[start + i] - off;
                var b = pts[start + (i + 1) % count] - off;
                ClipXAndDraw(a, b, w, h, acc, stride);
            }
        }
        var cov = mask.Values;
        for (int y = 0; y < h; y++)
        {
            float s = 0f;
            int row = y * stride, o = y * w;
            for (int x = 0; x < w; x++)
            {
                s += acc[row + x];
                float c = MathF.Abs(s);
                cov[o + x] = c > 1f ? 1f : c;
            }
        }
    }

    // Parts of an edge left or right of the region still change the winding of the pixels beside them, so
    // they are projected onto the region's side instead of dropped.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void ClipXAndDraw(Vector2 a, Vector2 b, int w, int h, float[] acc, int stride)
    {
        if (a.Y == b.Y) return;
        if ((a.Y < 0 && b.Y < 0) || (a.Y > h && b.Y > h)) return;
        bool inside = a.X >= 0 && a.X <= w && b.X >= 0 && b.X <= w;
        if (inside) { DrawLine(a, b, h, acc, stride); return; }
        Span<float> ts = stackalloc float[4];
        int n = 0;
        ts[n++] = 0f;
        float dx = b.X - a.X;
        if (dx != 0f)
        {
            float t0 = (0f - a.X) / dx, t1 = (w - a.X) / dx;
            if (t0 > 0f && t0 < 1f) ts[n++] = t0;
            if (t1 > 0f && t1 < 1f) ts[n++] = t1;
        }
        ts[n++] = 1f;
        if (n == 4 && ts[1] > ts[2]) (ts[1], ts[2]) = (ts[2], ts[1]);
        for (int i = 0; i + 1 < n; i++)
        {
            var p = Vector2.Lerp(a, b, ts[i]);
            var q = Vector2.Lerp(a, b, ts[i + 1]);
            p.X = Math.Clamp(p.X, 0f, w); q.X = Math.Clamp(q.X, 0f, w);
            if (i == 0) p = new Vector2(Math.Clamp(a.X, 0f, w), a.Y);
            if (i + 1 == n - 1) q = new Vector2(Math.Clamp(b.X, 0f, w), b.Y);
            DrawLine(p, q, h, acc, stride);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void DrawLine(Vector2 p0, Vector2 p1, int h, float[] acc, int stride)
    {
        if (p0.Y == p1.Y) return;
        float dir = 1f;
        if (p0.Y > p1.Y) { (p0, p1) = (p1, p0); dir = -1f; }
        float dxdy = (p1.X - p0.X) / (p1.Y - p0.Y);
        float yStart = MathF.Max(p0.Y, 0f), yEnd = MathF.Min(p1.Y, h);
        if (yStart >= yEnd) return;
        float x = p0.X + (yStart - p0.Y) * dxdy;
        int yi0 = (int)yStart, yi1 = (int)MathF.Ceiling(yEnd);
        float maxX = stride - 2;
        for (int y = yi0; y < yi1; y++)
        {
            float dy = MathF.Min(y + 1, yEnd) - MathF.Max(y, yStart);
            float xnext = x + dxdy * dy;
            float d = dy * dir;
            float x0 = MathF.Min(x, xnext), x1 = MathF.Max(x, xnext);
            x0 = Math.Clamp(x0, 0f, maxX); x1 = Math.Clamp(x1, 0f, maxX);
            int line = y * stride;
            float x0floor = MathF.Floor(x0);
            int x0i = (int)x0floor;
            float x1ceil = MathF.Ceiling(x1);
            int x1i = (int)x1ceil;
            if (x1i <= x0i + 1)
            {
                // The edge stays inside one pixel column on this row.
                float xmf = 0.5f * (x0 + x1) - x0floor;
                acc[line + x0i] += d - d * xmf;
                acc[line + x0i + 1] += d * xmf;
            }
            else
            {
                float s = 1f / (x1 - x0);
                float x0f = x0 - x0floor;
                float a0 = 0.5f * s * (1f - x0f) * (1f - x0f);
                float x1f = x1 - x1ceil + 1f;
                float am = 0.5f * s * x1f * x1f;
                acc[line + x0i] += d * a0;
                if (x1i == x0i + 2)
                {
                    acc[line + x0i + 1] += d * (1f - a0 - am);
                }
                else
                {
                    float a1 = s * (1.5f - x0f);
                    acc[line + x0i + 1] += d * (a1 - a0);
                    for (int xi = x0i + 2; xi < x1i - 1; xi++) acc[line + xi] += d * s;
                    float a2 = a1 + (x1i - x0i - 3) * s;
                    acc[line + x1i - 1] += d * (1f - a2 - am);
                }
                acc[line + x1i] += d * am;
            }
            x = xnext;
        }
    }

    /// <summary>Stroke of polylines with round joins and caps: coverage from the distance to the nearest segment,
    /// ramped over one pixel around the half-width.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Stroke(List<Vector2> pts, List<(int Start, int Count, bool Closed)> runs, float halfWidth, CoverageMask mask, ref float[] scratch)
    {
        var r = mask.Region;
        int w = r.Width, h = r.Height;
        if (w <= 0 || h <= 0) return;
        int need = w * h;
        if (scratch.Length < need) scratch = new float[need];
        var d2 = scratch;
        Array.Fill(d2, float.MaxValue, 0, need);
        float reach = halfWidth + 0.5f;
        float reach2 = reach * reach;
        var off = new Vector2(r.X + 0.5f, r.Y + 0.5f); // so pixel centres land on whole numbers
        foreach (var (start, count, closed) in runs)
        {
            if (count == 0) continue;
            int segs = closed ? count : Math.Max(1, count - 1);
            for (int i = 0; i < segs; i++)
            {
                var a = pts[start + i] - off;
                var b = pts[start + Math.Min((i + 1) % count, count - 1)] - off;
                if (!closed && count == 1) b = a;
                Segment(a, b, reach, reach2, w, h, d2);
            }
        }
        var cov = mask.Values;
        for (int i = 0; i < need; i++)
        {
            float v = d2[i];
            if (v >= reach2) { cov[i] = 0f; continue; }
            float c = reach - MathF.Sqrt(v);
            cov[i] = c > 1f ? 1f : c;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Segment(Vector2 a, Vector2 b, float reach, float reach2, int w, int h, float[] d2)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float inv = len2 > 1e-12f ? 1f / len2 : 0f;
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, b.Y) - reach));
        int y1 = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + reach));
        for (int y = y0; y <= y1; y++)
        {
            // x extent of the capsule on this row: the part of the segment within reach vertically, widened by reach.
            float lo = y - reach, hi = y + reach;
            float sx0, sx1;
            if (MathF.Abs(ab.Y) < 1e-6f) { sx0 = MathF.Min(a.X, b.X); sx1 = MathF.Max(a.X, b.X); }
            else
            {
                float t0 = Math.Clamp((lo - a.Y) / ab.Y, 0f, 1f), t1 = Math.Clamp((hi - a.Y) / ab.Y, 0f, 1f);
                float xa = a.X + ab.X * t0, xb = a.X + ab.X * t1;
                sx0 = MathF.Min(xa, xb); sx1 = MathF.Max(xa, xb);
            }
            int x0 = Math.Max(0, (int)MathF.Floor(sx0 - reach));
            int x1 = Math.Min(w - 1, (int)MathF.Ceiling(sx1 + reach));
            int row = y * w;
            for (int x = x0; x <= x1; x++)
            {
                float px = x - a.X, py = y - a.Y;
                float t = (px * ab.X + py * ab.Y) * inv;
                t = t < 0f ? 0f : t > 1f ? 1f : t;
                float ex = px - ab.X * t, ey = py - ab.Y * t;
                float dd = ex * ex + ey * ey;
                if (dd < d2[row + x]) d2[row + x] = dd;
            }
        }
    }
}
