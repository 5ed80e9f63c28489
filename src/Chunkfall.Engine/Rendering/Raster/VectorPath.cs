using System.Numerics;
using System.Runtime.CompilerServices;

namespace Chunkfall.Engine.Rendering.Raster;

/// <summary>
/// A vector outline in local coordinates (y down, like image rows): contours of lines, quadratic and cubic
/// Bézier segments. Curves are flattened only when the path is drawn, under the canvas transform, so a part
/// scaled up stays smooth. Shapes added by the factories wind clockwise on screen; a <c>hole</c> winds the
/// other way and cuts the shape out of whatever the same path already covers.
/// </summary>
public sealed class VectorPath
{
    internal enum SegKind : byte { Line, Quad, Cubic }

    internal struct Seg
    {
        public SegKind Kind;
        public Vector2 C1, C2, To;
    }

    internal sealed class Contour
    {
        public Vector2 Start;
        public readonly List<Seg> Segs = new();
        public bool Closed;
    }

    // Bézier circle constant: control arms of 0.5523 r keep the radius error below 0.03 %.
    private const float Kappa = 0.5522847498f;

    internal readonly List<Contour> Contours = new();
    private Contour? _open;
    private Vector2 _pen;

    public bool IsEmpty => Contours.Count == 0;

    public VectorPath MoveTo(float x, float y) => MoveTo(new Vector2(x, y));

    public VectorPath MoveTo(Vector2 p)
    {
        _open = new Contour { Start = p };
        Contours.Add(_open);
        _pen = p;
        return this;
    }

    public VectorPath LineTo(float x, float y) => LineTo(new Vector2(x, y));

    public VectorPath LineTo(Vector2 p)
    {
        Current().Segs.Add(new Seg { Kind = SegKind.Line, To = p });
        _pen = p;
        return this;
    }

    public VectorPath QuadTo(Vector2 c, Vector2 p)
    {
        Current().Segs.Add(new Seg { Kind = SegKind.Quad, C1 = c, To = p });
        _pen = p;
        return this;
    }

    public VectorPath QuadTo(float cx, float cy, float x, float y) => QuadTo(new Vector2(cx, cy), new Vector2(x, y));

    public VectorPath CubicTo(Vector2 c1, Vector2 c2, Vector2 p)
    {
        Current().Segs.Add(new Seg { Kind = SegKind.Cubic, C1 = c1, C2 = c2, To = p });
        _pen = p;
        return this;
    }

    public VectorPath CubicTo(float c1x, float c1y, float c2x, float c2y, float x, float y)
        => CubicTo(new Vector2(c1x, c1y), new Vector2(c2x, c2y), new Vector2(x, y));

    /// <summary>Appends a circular arc around <paramref name="center"/> from angle a0 to a1 (radians, y down so
    /// positive turns clockwise on screen). Starts a contour if none is open, else draws a line to the arc start.</summary>
    public VectorPath ArcTo(Vector2 center, float radius, float a0, float a1) => EllipticArcTo(center, radius, radius, a0, a1);

    public VectorPath EllipticArcTo(Vector2 center, float rx, float ry, float a0, float a1)
    {
        var start = center + new Vector2(MathF.Cos(a0) * rx, MathF.Sin(a0) * ry);
        if (_open == null) MoveTo(start); else LineTo(start);
        float sweep = a1 - a0;
        int n = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(sweep) / (MathF.PI / 2f) - 1e-4f));
        float step = sweep / n;
        float k = 4f / 3f * MathF.Tan(step / 4f);
        float a = a0;
        for (int i = 0; i < n; i++)
        {
            float b = a + step;
            Vector2 p0 = new(MathF.Cos(a), MathF.Sin(a)), p1 = new(MathF.Cos(b), MathF.Sin(b));
            Vector2 c1 = p0 + k * new Vector2(-p0.Y, p0.X), c2 = p1 - k * new Vector2(-p1.Y, p1.X);
            Vector2 s = new(rx, ry);
            CubicTo(center + c1 * s, center + c2 * s, center + p1 * s);
            a = b;
        }
        return this;
    }

    /// <summary>Closes the open contour (fills close every contour anyway; strokes draw the closing edge only when closed).</summary>
    public VectorPath Close()
    {
        if (_open != null) { _open.Closed = true; _pen = _open.Start; _open = null; }
        return this;
    }

    /// <summary>Appends every contour of another path.</summary>
    public VectorPath Add(VectorPath other)
    {
        foreach (var c in other.Contours)
        {
            var copy = new Contour { Start = c.Start, Closed = c.Closed };
            copy.Segs.AddRange(c.Segs);
            Contours.Add(copy);
        }
        _open = null;
        return this;
    }

    private Contour Current()
    {
        if (_open == null) MoveTo(_pen);
        return _open!;
    }

    // ---- shapes ---------------------------------------------------------------------------------------

    public VectorPath AddEllipse(float cx, float cy, float rx, float ry, bool hole = false)
    {
        float kx = rx * Kappa, ky = ry * Kappa;
        if (!hole)
        {
            MoveTo(cx + rx, cy);
            CubicTo(cx + rx, cy + ky, cx + kx, cy + ry, cx, cy + ry);
            CubicTo(cx - kx, cy + ry, cx - rx, cy + ky, cx - rx, cy);
            CubicTo(cx - rx, cy - ky, cx - kx, cy - ry, cx, cy - ry);
            CubicTo(cx + kx, cy - ry, cx + rx, cy - ky, cx + rx, cy);
        }
        else
        {
            MoveTo(cx + rx, cy);
            CubicTo(cx + rx, cy - ky, cx + kx, cy - ry, cx, cy - ry);
            CubicTo(cx - kx, cy - ry, cx - rx, cy - ky, cx - rx, cy);
            CubicTo(cx - rx, cy + ky, cx - kx, cy + ry, cx, cy + ry);
            CubicTo(cx + kx, cy + ry, cx + rx, cy + ky, cx + rx, cy);
        }
        return Close();
    }

    public VectorPath AddCircle(float cx, float cy, float r, bool hole = false) => AddEllipse(cx, cy, r, r, hole);

    public VectorPath AddRect(float x, float y, float w, float h, bool hole = false)
        => AddPolygon(hole, new Vector2(x, y), new Vector2(x + w, y), new Vector2(x + w, y + h), new Vector2(x, y + h));

    /// <summary>Rectangle with circular corners; radii are clamped to half the shorter side.</summary>
    public VectorPath AddRoundedRect(float x, float y, float w, float h, float r, bool hole = false)
        => AddRoundedRect(x, y, w, h, r, r, r, r, hole);

    /// <summary>Rectangle with its own radius per corner: top-left, top-right, bottom-right, bottom-left.</summary>
    public VectorPath AddRoundedRect(float x, float y, float w, float h, float rtl, float rtr, float rbr, float rbl, bool hole = false)
    {
        float m = MathF.Min(w, h) / 2f;
        rtl = MathF.Min(rtl, m); rtr = MathF.Min(rtr, m); rbr = MathF.Min(rbr, m); rbl = MathF.Min(rbl, m);
        var p = new VectorPath();
        p.MoveTo(x + rtl, y);
        p.LineTo(x + w - rtr, y);
        if (rtr > 0) p.CubicTo(x + w - rtr + rtr * Kappa, y, x + w, y + rtr - rtr * Kappa, x + w, y + rtr);
        p.LineTo(x + w, y + h - rbr);
        if (rbr > 0) p.CubicTo(x + w, y + h - rbr + rbr * Kappa, x + w - rbr + rbr * Kappa, y + h, x + w - rbr, y + h);
        p.LineTo(x + rbl, y + h);
        if (rbl > 0) p.CubicTo(x + rbl - rbl * Kappa, y + h, x, y + h - rbl + rbl * Kappa, x, y + h - rbl);
        p.LineTo(x, y + rtl);
        if (rtl > 0) p.CubicTo(x, y + rtl - rtl * Kappa, x + rtl - rtl * Kappa, y, x + rtl, y);
        p.Close();
        return Add(hole ? p.Reversed() : p);
    }

    /// <summary>A stadium: the set of points within <paramref name="r"/> of the segment a–b.</summary>
    public VectorPath AddCapsule(Vector2 a, Vector2 b, float r, bool hole = false)
    {
        var d = b - a;
        float ang = d.LengthSquared() < 1e-8f ? 0f : MathF.Atan2(d.Y, d.X);
        var p = new VectorPath();
        p.ArcTo(b, r, ang - MathF.PI / 2f, ang + MathF.PI / 2f);
        p.ArcTo(a, r, ang + MathF.PI / 2f, ang + 3f * MathF.PI / 2f);
        p.Close();
        return Add(hole ? p.Reversed() : p);
    }

    public VectorPath AddPolygon(params Vector2[] pts) => AddPolygon(false, pts);

    public VectorPath AddPolygon(bool hole, params Vector2[] pts)
    {
        if (pts.Length < 2) return this;
        if (hole)
        {
            MoveTo(pts[^1]);
            for (int i = pts.Length - 2; i >= 0; i--) LineTo(pts[i]);
        }
        else
        {
            MoveTo(pts[0]);
            for (int i = 1; i < pts.Length; i++) LineTo(pts[i]);
        }
        return Close();
    }

    /// <summary>Polygon whose corners are rounded by quadratic curves cutting <paramref name="radius"/> (at most
    /// half of each adjacent edge) from the corner: the chunky, soft silhouettes of the game's art.</summary>
    public VectorPath AddRoundedPolygon(float radius, params Vector2[] pts) => AddRoundedPolygon(radius, false, pts);

    public VectorPath AddRoundedPolygon(float radius, bool hole, Vector2[] pts)
    {
        int n = pts.Length;
        if (n < 3) return AddPolygon(hole, pts);
        var p = new VectorPath();
        Vector2 CutIn(int i)
        {
            var v = pts[i]; var prev = pts[(i - 1 + n) % n];
            float len = Vector2.Distance(prev, v);
            return len < 1e-6f ? v : v + (prev - v) / len * MathF.Min(radius, len / 2f);
        }
        Vector2 CutOut(int i)
        {
            var v = pts[i]; var next = pts[(i + 1) % n];
            float len = Vector2.Distance(next, v);
            return len < 1e-6f ? v : v + (next - v) / len * MathF.Min(radius, len / 2f);
        }
        p.MoveTo(CutOut(0));
        for (int k = 1; k <= n; k++)
        {
            int i = k % n;
            p.LineTo(CutIn(i));
            p.QuadTo(pts[i], CutOut(i));
        }
        p.Close();
        return Add(hole ? p.Reversed() : p);
    }

    /// <summary>Star with <paramref name="points"/> tips; rotation in radians (0 puts a tip straight up).</summary>
    public VectorPath AddStar(float cx, float cy, float outer, float inner, int points, float rotation = 0f, float roundness = 0f)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = rotation - MathF.PI / 2f + i * MathF.PI / points;
            float r = (i & 1) == 0 ? outer : inner;
            pts[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return roundness > 0 ? AddRoundedPolygon(roundness, pts) : AddPolygon(pts);
    }

    // ---- static shortcuts -----------------------------------------------------------------------------

    public static VectorPath Circle(float cx, float cy, float r) => new VectorPath().AddCircle(cx, cy, r);
    public static VectorPath Ellipse(float cx, float cy, float rx, float ry) => new VectorPath().AddEllipse(cx, cy, rx, ry);
    public static VectorPath Rect(float x, float y, float w, float h) => new VectorPath().AddRect(x, y, w, h);
    public static VectorPath RoundedRect(float x, float y, float w, float h, float r) => new VectorPath().AddRoundedRect(x, y, w, h, r);
    public static VectorPath Capsule(Vector2 a, Vector2 b, float r) => new VectorPath().AddCapsule(a, b, r);
    public static VectorPath Polygon(params Vector2[] pts) => new VectorPath().AddPolygon(pts);
    public static VectorPath RoundedPolygon(float radius, params Vector2[] pts) => new VectorPath().AddRoundedPolygon(radius, pts);
    public static VectorPath Star(float cx, float cy, float outer, float inner, int points, float rotation = 0f, float roundness = 0f)
        => new VectorPath().AddStar(cx, cy, outer, inner, points, rotation, roundness);

    /// <summary>An open polyline (for strokes).</summary>
    public static VectorPath Line(params Vector2[] pts)
    {
        var p = new VectorPath();
        if (pts.Length == 0) return p;
        p.MoveTo(pts[0]);
        for (int i = 1; i < pts.Length; i++) p.LineTo(pts[i]);
        p._open = null;
        return p;
    }

    /// <summary>The same outline with every contour running the other way.</summary>
    public VectorPath Reversed()
    {
        var r = new VectorPath();
        foreach (var c in Contours)
        {
            var rc = new Contour { Closed = c.Closed };
            // Collect segment start points so each segment can be walked backwards.
            var starts = new Vector2[c.Segs.Count];
            var pen = c.Start;
            for (int i = 0; i < c.Segs.Count; i++) { starts[i] = pen; pen = c.Segs[i].To; }
            rc.Start = pen;
            for (int i = c.Segs.Count - 1; i >= 0; i--)
            {
                var s = c.Segs[i];
                var to = starts[i];
                rc.Segs.Add(s.Kind switch
                {
                    SegKind.Line => new Seg { Kind = SegKind.Line, To = to },
                    SegKind.Quad => new Seg { Kind = SegKind.Quad, C1 = s.C1, To = to },
                    _ => new Seg { Kind = SegKind.Cubic, C1 = s.C2, C2 = s.C1, To = to },
                });
            }
            r.Contours.Add(rc);
        }
        return r;
    }

    /// <summary>Bounds of the control points in local coordinates (contain the curve).</summary>
    public (Vector2 Min, Vector2 Max) Bounds()
    {
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        foreach (var c in Contours)
        {
            min = Vector2.Min(min, c.Start); max = Vector2.Max(max, c.Start);
            foreach (var s in c.Segs)
            {
                min = Vector2.Min(min, s.To); max = Vector2.Max(max, s.To);
                if (s.Kind != SegKind.Line) { min = Vector2.Min(min, s.C1); max = Vector2.Max(max, s.C1); }
                if (s.Kind == SegKind.Cubic) { min = Vector2.Min(min, s.C2); max = Vector2.Max(max, s.C2); }
            }
        }
        return Contours.Count == 0 ? (Vector2.Zero, Vector2.Zero) : (min, max);
    }

    // ---- flattening -----------------------------------------------------------------------------------

    /// <summary>Flattens every contour into device-space polylines. Each contour becomes a run of points in
    /// <paramref name="points"/>; <paramref name="runs"/> receives (start index, count, closed).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Flatten(in Matrix3x2 m, float tolerance, List<Vector2> points, List<(int Start, int Count, bool Closed)> runs)
    {
        foreach (var c in Contours)
        {
            int start = points.Count;
            var p0 = Vector2.Transform(c.Start, m);
            points.Add(p0);
            foreach (var s in c.Segs)
            {
                var to = Vector2.Transform(s.To, m);
                switch (s.Kind)
                {
                    case SegKind.Line:
                        points.Add(to);
                        break;
                    case SegKind.Quad:
                    {
                        var c1 = Vector2.Transform(s.C1, m);
                        float dd = (p0 - 2f * c1 + to).Length();
                        int n = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(dd / (4f * tolerance))), 1, 256);
                        for (int i = 1; i <= n; i++)
                        {
                            float t = i / (float)n, u = 1f - t;
                            points.Add(u * u * p0 + 2f * u * t * c1 + t * t * to);
                        }
                        break;
                    }
                    default:
                    {
                        var c1 = Vector2.Transform(s.C1, m);
                        var c2 = Vector2.Transform(s.C2, m);
                        // Wang's bound for a cubic: n = sqrt(3/4 · max second difference / tolerance).
                        float dd = MathF.Max((p0 - 2f * c1 + c2).Length(), (c1 - 2f * c2 + to).Length());
                        int n = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(0.75f * dd / tolerance)), 1, 256);
                        for (int i = 1; i <= n; i++)
                        {
                            float t = i / (float)n, u = 1f - t;
                            points.Add(u * u * u * p0 + 3f * u * u * t * c1 + 3f * u * t * t * c2 + t * t * t * to);
                        }
                        break;
                    }
                }
                p0 = to;
            }
            runs.Add((start, points.Count - start, c.Closed));
        }
    }
}
