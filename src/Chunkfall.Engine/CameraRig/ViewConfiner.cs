using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.CameraRig;

/// <summary>
/// Keeps a whole view box inside a polygon: finds the view centre closest to the wanted one for which the
/// box of the given half size touches nothing outside the outline. Works for any simple polygon, convex or
/// not. The allowed centres are the polygon minus, for every edge, the edge swept by the box (a convex
/// hexagon); the nearest allowed centre is the wanted one, or lies on a hexagon side or where two sides
/// cross. When the box cannot fit at all, the view is centred on the outline's bounds along the axis that
/// is too small and clamped along the other.
/// </summary>
public sealed class ViewConfiner
{
    private const float Eps = 1e-4f;

    private readonly List<Vector2> _poly = new(16);
    private readonly List<(Vector2 a, Vector2 b)> _sides = new(96);

    /// <summary>The confined centre for a view of half size <paramref name="half"/> wanted at <paramref name="wanted"/>.</summary>
    public Vector2 Confine(IReadOnlyList<Vector2> polygon, Vector2 wanted, Vector2 half)
    {
        _poly.Clear();
        for (int i = 0; i < polygon.Count; i++)
            if (_poly.Count == 0 || (polygon[i] - _poly[^1]).LengthSquared() > 1e-12f) _poly.Add(polygon[i]);
        if (_poly.Count > 1 && (_poly[0] - _poly[^1]).LengthSquared() <= 1e-12f) _poly.RemoveAt(_poly.Count - 1);
        if (_poly.Count < 3) return wanted;
        half = new Vector2(MathF.Max(0, half.X), MathF.Max(0, half.Y));

        if (Fits(wanted, half)) return wanted;

        BuildSides(half);
        bool found = false;
        float best = float.MaxValue;
        Vector2 bestP = wanted;

        void Try(Vector2 p)
        {
            float d = (p - wanted).LengthSquared();
            if (d >= best || !Fits(p, half)) return;
            best = d; bestP = p; found = true;
        }

        for (int i = 0; i < _sides.Count; i++)
        {
            var (a, b) = _sides[i];
            Try(Closest(a, b, wanted));
            Try(a);
        }
        for (int i = 0; i < _sides.Count; i++)
            for (int j = i + 1; j < _sides.Count; j++)
                if (Cross(_sides[i].a, _sides[i].b, _sides[j].a, _sides[j].b, out var p)) Try(p);

        return found ? bestP : Fallback(wanted, half);
    }

    /// <summary>True when a box of half size <paramref name="half"/> centred at <paramref name="c"/> lies inside the outline.</summary>
    public bool Fits(Vector2 c, Vector2 half)
    {
        if (!Inside(c)) return false;
        float hx = half.X - Eps, hy = half.Y - Eps;
        if (hx <= 0 && hy <= 0) return true;
        float x0 = c.X - MathF.Max(0, hx), x1 = c.X + MathF.Max(0, hx), y0 = c.Y - MathF.Max(0, hy), y1 = c.Y + MathF.Max(0, hy);
        for (int i = 0, j = _poly.Count - 1; i < _poly.Count; j = i++)
            if (SegmentHitsBox(_poly[j], _poly[i], x0, y0, x1, y1)) return false;
        return true;
    }

    private bool Inside(Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = _poly.Count - 1; i < _poly.Count; j = i++)
        {
            var a = _poly[i]; var b = _poly[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        if (inside) return true;
        // On the outline counts as inside (a view exactly as high as the area sits on its edges).
        for (int i = 0, j = _poly.Count - 1; i < _poly.Count; j = i++)
            if ((Closest(_poly[j], _poly[i], p) - p).LengthSquared() < Eps * Eps) return true;
        return false;
    }

    // Liang–Barsky: does segment ab pass through the open box?
    private static bool SegmentHitsBox(Vector2 a, Vector2 b, float x0, float y0, float x1, float y1)
    {
        float t0 = 0, t1 = 1, dx = b.X - a.X, dy = b.Y - a.Y;
        if (!Clip(-dx, a.X - x0, ref t0, ref t1)) return false;
        if (!Clip(dx, x1 - a.X, ref t0, ref t1)) return false;
        if (!Clip(-dy, a.Y - y0, ref t0, ref t1)) return false;
        if (!Clip(dy, y1 - a.Y, ref t0, ref t1)) return false;
        return t1 > t0 || (t0 == t1 && StrictlyInside(a + (b - a) * t0, x0, y0, x1, y1));
    }

    private static bool StrictlyInside(Vector2 p, float x0, float y0, float x1, float y1) => p.X > x0 && p.X < x1 && p.Y > y0 && p.Y < y1;

    private static bool Clip(float p, float q, ref float t0, ref float t1)
    {
        if (p == 0) return q > 0;
        float r = q / p;
        if (p < 0) { if (r >= t1) return false; if (r > t0) t0 = r; }
        else { if (r <= t0) return false; if (r < t1) t1 = r; }
        return true;
    }

    // The sides of every edge swept by the box: the convex hull of the box's corners at both ends.
    private void BuildSides(Vector2 half)
    {
        _sides.Clear();
        Span<Vector2> pts = stackalloc Vector2[8];
        Span<Vector2> hull = stackalloc Vector2[17];
        for (int i = 0, j = _poly.Count - 1; i < _poly.Count; j = i++)
        {
            var a = _poly[j]; var b = _poly[i];
            pts[0] = a + new Vector2(-half.X, -half.Y); pts[1] = a + new Vector2(half.X, -half.Y);
            pts[2] = a + new Vector2(half.X, half.Y); pts[3] = a + new Vector2(-half.X, half.Y);
            pts[4] = b + new Vector2(-half.X, -half.Y); pts[5] = b + new Vector2(half.X, -half.Y);
            pts[6] = b + new Vector2(half.X, half.Y); pts[7] = b + new Vector2(-half.X, half.Y);
            int n = Hull(pts, hull);
            for (int k = 0; k < n; k++) _sides.Add((hull[k], hull[(k + 1) % n]));
        }
    }

    // Andrew's monotone chain on a handful of points (sorted in place).
    private static int Hull(Span<Vector2> p, Span<Vector2> h)
    {
        for (int i = 1; i < p.Length; i++)
        {
            var v = p[i]; int j = i - 1;
            while (j >= 0 && (p[j].X > v.X || (p[j].X == v.X && p[j].Y > v.Y))) { p[j + 1] = p[j]; j--; }
            p[j + 1] = v;
        }
        int k = 0;
        for (int i = 0; i < p.Length; i++)
        {
            while (k >= 2 && Turn(h[k - 2], h[k - 1], p[i]) <= 0) k--;
            h[k++] = p[i];
        }
        for (int i = p.Length - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Turn(h[k - 2], h[k - 1], p[i]) <= 0) k--;
            h[k++] = p[i];
        }
        return k - 1;
    }

    private static float Turn(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    private static Vector2 Closest(Vector2 a, Vector2 b, Vector2 p)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        if (len < 1e-12f) return a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f);
        return a + ab * t;
    }

    private static bool Cross(Vector2 a, Vector2 b, Vector2 c, Vector2 d, out Vector2 p)
    {
        p = default;
        var r = b - a; var s = d - c;
        float den = r.X * s.Y - r.Y * s.X;
        if (MathF.Abs(den) < 1e-12f) return false;
        var ac = c - a;
        float t = (ac.X * s.Y - ac.Y * s.X) / den, u = (ac.X * r.Y - ac.Y * r.X) / den;
        if (t < -1e-6f || t > 1 + 1e-6f || u < -1e-6f || u > 1 + 1e-6f) return false;
        p = a + r * t;
        return true;
    }

    private Vector2 Fallback(Vector2 wanted, Vector2 half)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in _poly) { minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X); minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y); }
        float x = maxX - minX <= 2 * half.X ? (minX + maxX) * 0.5f : Math.Clamp(wanted.X, minX + half.X, maxX - half.X);
        float y = maxY - minY <= 2 * half.Y ? (minY + maxY) * 0.5f : Math.Clamp(wanted.Y, minY + half.Y, maxY - half.Y);
        return new Vector2(x, y);
    }
}
