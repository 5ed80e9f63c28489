using System.Numerics;
using System.Runtime.CompilerServices;
using Chunkfall.Engine.Core;

namespace Chunkfall.Engine.Rendering.Raster;

/// <summary>
/// Draws paths into a <see cref="PixelBuffer"/> on the CPU: anti-aliased fills and strokes, gradients, soft
/// (blurred) shapes and clipping, under a transform stack for placing parts. Coordinates are pixels, y down.
/// Sizes given to <see cref="Stroke"/> and <see cref="FillSoft"/> are local units, scaled with the transform.
/// Not thread-safe; use one canvas per thread.
/// </summary>
public sealed class Canvas
{
    /// <summary>Largest gap, in pixels, between a curve and its flattened polyline: fine enough that a small
    /// circle loses well under 1 % of its area to the inscribed polygon.</summary>
    public const float FlatteningTolerance = 0.02f;

    /// <summary>Strokes are measured by distance, which hides a coarser polyline; fewer segments are much faster.</summary>
    public const float StrokeFlatteningTolerance = 0.08f;

    private readonly Stack<Matrix3x2> _saved = new();
    private readonly Stack<(CoverageMask? Clip, bool Empty)> _clips = new();
    private readonly List<Vector2> _pts = new();
    private readonly List<(int, int, bool)> _runs = new();
    private float[] _scratch = new float[256];
    private float[] _row = new float[256];
    private CoverageMask? _clip;
    private bool _clipEmpty;

    public PixelBuffer Target { get; }
    public int Width => Target.Width;
    public int Height => Target.Height;

    /// <summary>Local-to-pixel transform applied to everything drawn (row-vector convention).</summary>
    public Matrix3x2 Transform { get; set; } = Matrix3x2.Identity;

    public Canvas(PixelBuffer target) { Target = target; }

    public Canvas(int width, int height) : this(new PixelBuffer(width, height)) { }

    // ---- transform ------------------------------------------------------------------------------------

    public void Save() => _saved.Push(Transform);

    public void Restore() => Transform = _saved.Pop();

    /// <summary>Saves the transform and restores it when the returned scope is disposed.</summary>
    public TransformScope Push()
    {
        Save();
        return new TransformScope(this);
    }

    public Canvas Translate(float x, float y) { Transform = Matrix3x2.CreateTranslation(x, y) * Transform; return this; }

    public Canvas Translate(Vector2 v) => Translate(v.X, v.Y);

    public Canvas Scale(float s) => Scale(s, s);

    public Canvas Scale(float sx, float sy) { Transform = Matrix3x2.CreateScale(sx, sy) * Transform; return this; }

    /// <summary>Turns what follows by <paramref name="degrees"/> (clockwise on screen, since y points down).</summary>
    public Canvas RotateDegrees(float degrees) { Transform = Matrix3x2.CreateRotation(degrees * MathF.PI / 180f) * Transform; return this; }

    /// <summary>Turns what follows about a local point.</summary>
    public Canvas RotateDegrees(float degrees, Vector2 about)
    {
        Translate(about); RotateDegrees(degrees); return Translate(-about);
    }

    public Canvas Skew(float kx, float ky) { Transform = new Matrix3x2(1, ky, kx, 1, 0, 0) * Transform; return this; }

    /// <summary>Mean scale factor of the transform (square root of the area scale).</summary>
    public float UnitScale => MathF.Sqrt(MathF.Abs(Transform.GetDeterminant()));

    // ---- drawing --------------------------------------------------------------------------------------

    public void Fill(VectorPath path, Paint paint, float opacity = 1f, BlendMode mode = BlendMode.Normal)
    {
        using var mask = Rasterize(path);
        if (mask != null) PaintMask(mask, paint, opacity, mode);
    }

    /// <summary>Outline of the path <paramref name="width"/> wide, centred on it, with round joins and caps.</summary>
    public void Stroke(VectorPath path, float width, Paint paint, float opacity = 1f, BlendMode mode = BlendMode.Normal)
    {
        using var mask = RasterizeStroke(path, width);
        if (mask != null) PaintMask(mask, paint, opacity, mode);
    }

    /// <summary>The shape blurred by a Gaussian of <paramref name="blur"/> (sigma): soft shadows and glows.</summary>
    public void FillSoft(VectorPath path, Paint paint, float blur, float opacity = 1f, BlendMode mode = BlendMode.Normal)
    {
        float sigma = blur * UnitScale;
        using var mask = Rasterize(path, (int)MathF.Ceiling(sigma * 3f) + 1);
        if (mask == null) return;
        mask.Blur(sigma);
        PaintMask(mask, paint, opacity, mode);
    }

    /// <summary>Coverage of the filled path, grown by <paramref name="margin"/> pixels; null when nothing is on the canvas.</summary>
    public CoverageMask? Rasterize(VectorPath path, int margin = 0)
    {
        Flatten(path);
        var region = RegionOf(0f, margin);
        if (region == null) return null;
        var mask = new CoverageMask(region.Value, clear: false);
        Rasterizer.Fill(_pts, _runs, mask, ref _scratch);
        return mask;
    }

    public CoverageMask? RasterizeStroke(VectorPath path, float width)
    {
        Flatten(path, StrokeFlatteningTolerance);
        float half = width * 0.5f * UnitScale;
        var region = RegionOf(half + 1f, 0);
        if (region == null) return null;
        var mask = new CoverageMask(region.Value, clear: false);
        Rasterizer.Stroke(_pts, _runs, half, mask, ref _scratch);
        return mask;
    }

    /// <summary>Paints the covered pixels (the mask is in pixels; the paint is in the current local space).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void PaintMask(CoverageMask mask, Paint paint, float opacity = 1f, BlendMode mode = BlendMode.Normal)
    {
        var r = mask.Region;
        if (r.Width <= 0 || r.Height <= 0 || opacity <= 0f || _clipEmpty) return;
        Matrix3x2.Invert(Transform, out var inv);
        var flat = paint.Flat;
        if (_row.Length < r.Width * 4) _row = new float[r.Width * 4];
        var row = _row;
        var d = Target.Data;
        var cov = mask.Values;
        var clip = _clip;
        int W = Target.Width;
        // Only the part of the mask inside the clip region can be painted.
        int ry0 = 0, ry1 = r.Height, rx0 = 0, rx1 = r.Width;
        if (clip != null)
        {
            var cr = clip.Region;
            ry0 = Math.Max(0, cr.Y - r.Y); ry1 = Math.Min(r.Height, cr.Bottom - r.Y);
            rx0 = Math.Max(0, cr.X - r.X); rx1 = Math.Min(r.Width, cr.Right - r.X);
            if (ry1 <= ry0 || rx1 <= rx0) return;
        }
        var cv = clip?.Values;
        for (int y = ry0; y < ry1; y++)
        {
            int py = r.Y + y;
            int o = y * r.Width;
            int first = rx0, last = rx1 - 1;
            while (first <= last && cov[o + first] <= 0f) first++;
            if (first > last) continue;
            while (cov[o + last] <= 0f) last--;
            int n = last - first + 1;
            int di = (py * W + r.X + first) * 4;
            int ci = clip == null ? 0 : (py - clip.Region.Y) * clip.Region.Width + (r.X + first - clip.Region.X);
            int mi = o + first;
            if (flat is { } f)
            {
                if (mode == BlendMode.Normal && cv == null)
                {
                    for (int i = 0; i < n; i++, di += 4)
                    {
                        // Sparse masks (rows of windows, rings) are mostly empty: skip empty runs a vector at a time.
                        if (Vector.IsHardwareAccelerated && i + Vector<float>.Count <= n && cov[mi + i] == 0f
                            && Vector.EqualsAll(new Vector<float>(cov, mi + i), Vector<float>.Zero))
                        {
                            i += Vector<float>.Count - 1;
                            di += (Vector<float>.Count - 1) * 4;
                            continue;
                        }
                        float c = cov[mi + i] * opacity;
                        if (c <= 0f) continue;
                        float k = 1f - f.A * c;
                        d[di] = f.R * c + d[di] * k; d[di + 1] = f.G * c + d[di + 1] * k;
                        d[di + 2] = f.B * c + d[di + 2] * k; d[di + 3] = f.A * c + d[di + 3] * k;
                    }
                }
                else
                {
                    for (int i = 0; i < n; i++, di += 4)
                    {
                        if (Vector.IsHardwareAccelerated && i + Vector<float>.Count <= n && cov[mi + i] == 0f
                            && Vector.EqualsAll(new Vector<float>(cov, mi + i), Vector<float>.Zero))
                        {
                            i += Vector<float>.Count - 1;
                            di += (Vector<float>.Count - 1) * 4;
                            continue;
                        }
                        float c = cov[mi + i] * opacity;
                        if (cv != null) c *= cv[ci + i];
                        if (c <= 0f) continue;
                        Compositor.Blend(d, di, f.R * c, f.G * c, f.B * c, f.A * c, mode);
                    }
                }
            }
            else
            {
                var l = Vector2.Transform(new Vector2(r.X + first + 0.5f, py + 0.5f), inv);
                paint.FillRow(l.X, l.Y, inv.M11, inv.M12, n, row);
                for (int i = 0; i < n; i++, di += 4)
                {
                    float c = cov[mi + i] * opacity;
                    if (cv != null) c *= cv[ci + i];
                    if (c <= 0f) continue;
                    int k = i * 4;
                    Compositor.Blend(d, di, row[k] * c, row[k + 1] * c, row[k + 2] * c, row[k + 3] * c, mode);
                }
            }
        }
    }

    // ---- clipping -------------------------------------------------------------------------------------

    /// <summary>Restricts drawing to the path (anti-aliased) until the scope is disposed; nested clips intersect.</summary>
    public ClipScope ClipTo(VectorPath path) => ClipTo(Rasterize(path));

    /// <summary>Restricts drawing to the mask, which the scope takes over and disposes; null clips everything away.</summary>
    public ClipScope ClipTo(CoverageMask? mask)
    {
        _clips.Push((_clip, _clipEmpty));
        if (mask != null && _clip != null) mask.Intersect(_clip);
        _clipEmpty = _clipEmpty || mask == null;
        _clip = mask;
        return new ClipScope(this, mask);
    }

    private void PopClip(CoverageMask? mine)
    {
        (_clip, _clipEmpty) = _clips.Pop();
        mine?.Dispose();
    }

    // ---- internals ------------------------------------------------------------------------------------

    private void Flatten(VectorPath path, float tolerance = FlatteningTolerance)
    {
        _pts.Clear();
        _runs.Clear();
        path.Flatten(Transform, tolerance, _pts, _runs);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private PixelRect? RegionOf(float grow, int margin)
    {
        if (_pts.Count == 0) return null;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in _pts)
        {
            if (p.X < minX) minX = p.X;
            if (p.X > maxX) maxX = p.X;
            if (p.Y < minY) minY = p.Y;
            if (p.Y > maxY) maxY = p.Y;
        }
        int x0 = Math.Max(0, (int)MathF.Floor(minX - grow) - margin);
        int y0 = Math.Max(0, (int)MathF.Floor(minY - grow) - margin);
        int x1 = Math.Min(Width, (int)MathF.Ceiling(maxX + grow) + margin);
        int y1 = Math.Min(Height, (int)MathF.Ceiling(maxY + grow) + margin);
        if (x1 <= x0 || y1 <= y0) return null;
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }

    public readonly struct TransformScope : IDisposable
    {
        private readonly Canvas _canvas;
        internal TransformScope(Canvas c) { _canvas = c; }
        public void Dispose() => _canvas.Restore();
    }

    public readonly struct ClipScope : IDisposable
    {
        private readonly Canvas _canvas;
        private readonly CoverageMask? _mask;
        internal ClipScope(Canvas c, CoverageMask? mask) { _canvas = c; _mask = mask; }
        public void Dispose() => _canvas.PopClip(_mask);
    }
}
