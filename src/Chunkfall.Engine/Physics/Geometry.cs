/*
 * Supplies the geometry that physics code builds on: boxes, affine maps, convex pieces and overlap
 * tests. Affine2 copies a transform's world matrix and can re-express it in a body's rigid frame,
 * so that points go through Apply into that frame. ShapeBuffer collects circles and polygons after
 * Clear, then answers bounds, containment and closest-point questions from the same arrays. Geo
 * keeps no state and works straight on Aether shapes, taking one shape into the other's local
 * space before comparing. Box and ShapeBuffer tests count a touching edge as inside, while
 * Geo.Overlap does not.
 */
using Chunkfall.Engine.Core;
using Microsoft.Xna.Framework;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Chunkfall.Engine.Physics;

/// <summary>An axis-aligned box in world units.</summary>
public struct Bounds2D
{
    public Vector2 Min;
    public Vector2 Max;

    /// <summary>
    /// The size is the full width and height: center (2, 1) with size (4, 2) gives Min (0, 0) and
    /// Max (4, 2). A negative size puts Min above Max, and such a box contains no point.
    /// </summary>
    public Bounds2D(Vector2 center, Vector2 size)
    {
        Min = center - size * 0.5f;
        Max = center + size * 0.5f;
    }

    /// <summary>
    /// Takes the corners as they are, without sorting them. ShapeBuffer.Bounds relies on this to
    /// start from an inverted box.
    /// </summary>
    public static Bounds2D FromMinMax(Vector2 min, Vector2 max) => new() { Min = min, Max = max };

    public Vector2 Center
    {
        readonly get => (Min + Max) * 0.5f;
        // Extents is derived from Min and Max, so it is read before either is overwritten. Moving
        // (0, 0)–(4, 2) to center (10, 10) keeps extents (2, 1) and gives (8, 9)–(12, 11).
        set { var e = Extents; Min = value - e; Max = value + e; }
    }

    public readonly Vector2 Size => Max - Min;
    public readonly Vector2 Extents => (Max - Min) * 0.5f;

    public readonly bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;
    public readonly bool Intersects(Bounds2D o) => Min.X <= o.Max.X && o.Min.X <= Max.X && Min.Y <= o.Max.Y && o.Min.Y <= Max.Y;

    /// <summary>
    /// Only ever grows the box. A default Bounds2D is a zero-size box at the origin, so growing one
    /// from there keeps the origin inside it.
    /// </summary>
    public void Encapsulate(Vector2 p)
    {
        Min = Vector2.Min(Min, p);
        Max = Vector2.Max(Max, p);
    }

    public override readonly string ToString() => $"Bounds2D(center {Center}, size {Size})";
}

/// <summary>A 2D affine map x' = A x + C y + Tx, y' = B x + D y + Ty (the layout of <see cref="Transform.GetWorldMatrix"/>).</summary>
internal readonly struct Affine2
{
    public readonly float A, B, C, D, Tx, Ty;

    public Affine2(float a, float b, float c, float d, float tx, float ty) { A = a; B = b; C = c; D = d; Tx = tx; Ty = ty; }

    public static Affine2 World(Transform t)
    {
        t.GetWorldMatrix(out float a, out float b, out float c, out float d, out float tx, out float ty);
        return new Affine2(a, b, c, d, tx, ty);
    }

    /// <summary>This map seen from a rigid frame at <paramref name="origin"/> turned by (cos, sin).</summary>
    public Affine2 RelativeTo(Vector2 origin, float cos, float sin)
    {
        // Subtracts the origin, then applies the inverse rotation to both columns and the
        // translation. With cos 0 and sin 1, the identity's x column (1, 0) becomes (0, -1): a
        // frame turned a quarter counter-clockwise sees world x along its own negative y. The pair
        // must be a true cosine and sine, or the result is scaled as well.
        float x = Tx - origin.X, y = Ty - origin.Y;
        return new Affine2(cos * A + sin * B, -sin * A + cos * B, cos * C + sin * D, -sin * C + cos * D,
            cos * x + sin * y, -sin * x + cos * y);
    }

    public Vector2 Apply(Vector2 p) => new(A * p.X + C * p.Y + Tx, B * p.X + D * p.Y + Ty);
    /// <summary>
    /// Leaves out Tx and Ty, so use it for directions and offsets, which must not shift with the
    /// position.
    /// </summary>
    public Vector2 ApplyVector(Vector2 v) => new(A * v.X + C * v.Y, B * v.X + D * v.Y);

    /// <summary>
    /// How much the map stretches a unit step along local x; a mirrored axis still gives a positive
    /// length.
    /// </summary>
    public float ColumnXLength => MathF.Sqrt(A * A + B * B);
    public float ColumnYLength => MathF.Sqrt(C * C + D * D);

    /// <summary>
    /// Each component is compared on its own, with one absolute tolerance for both the matrix part
    /// and the translation. A NaN anywhere makes the result false.
    /// </summary>
    public bool Near(in Affine2 o, float eps) =>
        MathF.Abs(A - o.A) <= eps && MathF.Abs(B - o.B) <= eps && MathF.Abs(C - o.C) <= eps &&
        MathF.Abs(D - o.D) <= eps && MathF.Abs(Tx - o.Tx) <= eps && MathF.Abs(Ty - o.Ty) <= eps;
}

/// <summary>
/// A collider's shape as convex pieces (circles and polygons of up to 8 corners) in some frame: the body's
/// frame for building fixtures, the world for bounds and closest points. Reused, so it allocates only when it grows.
/// </summary>
internal sealed class ShapeBuffer
{
    public const int MaxCorners = 8;
    private const float MinArea = 1e-6f;
    private const float MinRadius = 1e-5f;

    public struct Piece
    {
        public bool IsCircle;
        public Vector2 Center;
        public float Radius;
        /// <summary>
        /// Offsets into Corners rather than a reference, so pieces stay valid when Grow replaces
        /// that array. Both are unused for circles.
        /// </summary>
        public int Start, Count;
    }

    public Piece[] Pieces = new Piece[2];
    public Vector2[] Corners = new Vector2[MaxCorners];
    /// <summary>
    /// Entries of Pieces from this index on are leftovers from earlier use and must not be read.
    /// </summary>
    public int Count;
    private int _corners;

    public void Clear() { Count = 0; _corners = 0; }

    public void AddCircle(Vector2 center, float radius)
    {
        // Written as a negated comparison so that a NaN radius is dropped too, along with zero,
        // negative and tiny ones.
        if (!(radius > MinRadius) || float.IsNaN(center.X) || float.IsNaN(center.Y)) return;
        Grow(0);
        Pieces[Count++] = new Piece { IsCircle = true, Center = center, Radius = radius };
    }

    /// <summary>Adds a convex polygon given in any winding; degenerate ones (no area) are dropped.</summary>
    public void AddPolygon(ReadOnlySpan<Vector2> points)
    {
        int n = points.Length;
        if (n < 3 || n > MaxCorners) return;
        // Sums the shoelace terms, which give twice the signed area, positive for
        // counter-clockwise corners. For (0, 0), (1, 0), (0, 1) the sum is 1 and the area 0.5.
        float area2 = 0;
        for (int i = 0; i < n; i++)
        {
            var p = points[i]; var q = points[(i + 1) % n];
            if (float.IsNaN(p.X) || float.IsNaN(p.Y)) return;
            area2 += p.X * q.Y - q.X * p.Y;
        }
        if (MathF.Abs(area2) * 0.5f < MinArea) return;
        Grow(n);
        int start = _corners;
        // Mirrored frames flip the winding; the pieces are always counter-clockwise.
        if (area2 > 0) for (int i = 0; i < n; i++) Corners[start + i] = points[i];
        else for (int i = 0; i < n; i++) Corners[start + i] = points[n - 1 - i];
        _corners += n;
        Pieces[Count++] = new Piece { Start = start, Count = n };
    }

    /// <summary>
    /// The span points at the current Corners array; adding a polygon afterwards may move the
    /// corners to a new array, so do not keep it across an add.
    /// </summary>
    public ReadOnlySpan<Vector2> CornersOf(in Piece p) => new(Corners, p.Start, p.Count);

    private void Grow(int corners)
    {
        if (Count == Pieces.Length) Array.Resize(ref Pieces, Pieces.Length * 2);
        // Doubles, or jumps to the exact need if that is more: with 8 corners stored in 8 slots,
        // adding 4 more gives max(16, 12) = 16.
        if (_corners + corners > Corners.Length) Array.Resize(ref Corners, Math.Max(Corners.Length * 2, _corners + corners));
    }

    public Bounds2D Bounds(Vector2 fallback)
    {
        if (Count == 0) return new Bounds2D(fallback, Vector2.Zero);
        // Starts inverted, so the first point encapsulated sets both Min and Max.
        var b = Bounds2D.FromMinMax(new Vector2(float.MaxValue), new Vector2(float.MinValue));
        for (int i = 0; i < Count; i++)
        {
            ref var p = ref Pieces[i];
            if (p.IsCircle)
            {
                b.Encapsulate(p.Center - new Vector2(p.Radius));
                b.Encapsulate(p.Center + new Vector2(p.Radius));
            }
            else for (int k = 0; k < p.Count; k++) b.Encapsulate(Corners[p.Start + k]);
        }
        return b;
    }

    public bool Contains(Vector2 point)
    {
        for (int i = 0; i < Count; i++)
        {
            ref var p = ref Pieces[i];
            if (p.IsCircle ? Vector2.DistanceSquared(point, p.Center) <= p.Radius * p.Radius : InsidePolygon(CornersOf(p), point)) return true;
        }
        return false;
    }

    /// <summary>The nearest point of the shape to <paramref name="point"/>; the point itself when it is inside.</summary>
    public Vector2 ClosestPoint(Vector2 point)
    {
        // Past this check the point is outside every piece, so the nearest outline point is also
        // the nearest point of the shape. An empty buffer returns the point unchanged.
        if (Count == 0 || Contains(point)) return point;
        Vector2 best = point;
        float bestD = float.MaxValue;
        for (int i = 0; i < Count; i++)
        {
            ref var p = ref Pieces[i];
            Vector2 q;
            if (p.IsCircle)
            {
                var d = point - p.Center;
                float len = d.Length();
                q = len < 1e-9f ? p.Center + new Vector2(p.Radius, 0) : p.Center + d * (p.Radius / len);
            }
            else q = ClosestOnOutline(CornersOf(p), point);
            float dist = Vector2.DistanceSquared(q, point);
            if (dist < bestD) { bestD = dist; best = q; }
        }
        return best;
    }

    /// <summary>
    /// Needs counter-clockwise corners, which AddPolygon ensures: the point must lie left of every
    /// edge. A cross product of 0, on the edge line, does not reject it.
    /// </summary>
    private static bool InsidePolygon(ReadOnlySpan<Vector2> c, Vector2 p)
    {
        for (int i = 0; i < c.Length; i++)
        {
            var a = c[i]; var b = c[(i + 1) % c.Length];
            if ((b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X) < 0) return false;
        }
        return true;
    }

    private static Vector2 ClosestOnOutline(ReadOnlySpan<Vector2> c, Vector2 p)
    {
        Vector2 best = c[0];
        float bestD = float.MaxValue;
        for (int i = 0; i < c.Length; i++)
        {
            var a = c[i]; var b = c[(i + 1) % c.Length];
            var ab = b - a;
            // Projects onto the edge and clamps to its ends. For the edge (0, 0)–(4, 0) and point
            // (1, 2), t = 4 / 16 = 0.25, giving (1, 0). The floor on the divisor avoids 0 / 0 when
            // two corners coincide; t is then 0 and the corner itself is used.
            float t = MathEx.Clamp01(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-12f));
            var q = a + ab * t;
            float d = Vector2.DistanceSquared(q, p);
            if (d < bestD) { bestD = d; best = q; }
        }
        return best;
    }
}

/// <summary>Vector conversions and exact overlap tests on Aether shapes that allocate nothing.</summary>
internal static class Geo
{
    public static AVector2 ToA(this Vector2 v) => new(v.X, v.Y);
    public static Vector2 ToX(this AVector2 v) => new(v.X, v.Y);

    public static AVector2 Mul(in ATransform xf, AVector2 v) =>
        new(xf.q.R * v.X - xf.q.i * v.Y + xf.p.X, xf.q.i * v.X + xf.q.R * v.Y + xf.p.Y);

    /// <summary>
    /// Undoes Mul by removing the position and then applying the transposed rotation, which is the
    /// inverse only while q has unit length.
    /// </summary>
    public static AVector2 InvMul(in ATransform xf, AVector2 v)
    {
        float x = v.X - xf.p.X, y = v.Y - xf.p.Y;
        return new AVector2(xf.q.R * x + xf.q.i * y, -xf.q.i * x + xf.q.R * y);
    }

    /// <summary>True when the two shapes overlap with positive depth (touching edges do not count).</summary>
    public static bool Overlap(Shape a, in ATransform xa, Shape b, in ATransform xb)
    {
        if (a is CircleShape ca)
        {
            var wa = Mul(xa, ca.Position);
            if (b is CircleShape cb)
            {
                var wb = Mul(xb, cb.Position);
                float r = ca.Radius + cb.Radius, dx = wa.X - wb.X, dy = wa.Y - wb.Y;
                return dx * dx + dy * dy < r * r;
            }
            return b is PolygonShape pb && PolygonCircle(pb, xb, wa, ca.Radius);
        }
        // Only circles and polygons are compared; a pair with another shape type reports no
        // overlap.
        if (a is not PolygonShape pa) return false;
        if (b is CircleShape cb2) return PolygonCircle(pa, xa, Mul(xb, cb2.Position), cb2.Radius);
        // For convex polygons, no separating edge normal on either side means they overlap.
        // Separated tries only its first polygon's normals, hence the call in both orders.
        return b is PolygonShape pb2 && !Separated(pa, xa, pb2, xb) && !Separated(pb2, xb, pa, xa);
    }

    public static bool PolygonCircle(PolygonShape poly, in ATransform xf, AVector2 centerWorld, float radius)
    {
        var c = InvMul(xf, centerWorld);
        var v = poly.Vertices; var n = poly.Normals;
        int count = v.Count, edge = 0;
        float maxSep = float.MinValue;
        for (int i = 0; i < count; i++)
        {
            float s = n[i].X * (c.X - v[i].X) + n[i].Y * (c.Y - v[i].Y);
            // Outside one edge line by the full radius already settles it. Because of the
            // equality, a circle that just touches is not an overlap.
            if (s >= radius) return false;
            if (s > maxSep) { maxSep = s; edge = i; }
        }
        if (maxSep <= 0) return true;
        var v1 = v[edge]; var v2 = v[edge + 1 < count ? edge + 1 : 0];
        // The centre is outside but within the radius of the edge line. u1 and u2 tell whether it
        // lies beyond either end of that edge, where the corner distance decides. For a square
        // with corners at ±1 and radius 1, a centre at (1.8, 1.8) is 0.8 from both lines, yet its
        // squared distance to (1, 1) is 1.28, so there is no overlap.
        float u1 = (c.X - v1.X) * (v2.X - v1.X) + (c.Y - v1.Y) * (v2.Y - v1.Y);
        float u2 = (c.X - v2.X) * (v1.X - v2.X) + (c.Y - v2.Y) * (v1.Y - v2.Y);
        if (u1 <= 0) return Dist2(c, v1) < radius * radius;
        if (u2 <= 0) return Dist2(c, v2) < radius * radius;
        return maxSep < radius;
    }

    /// <summary>Whether one of <paramref name="a"/>'s edge normals separates the two polygons.</summary>
    private static bool Separated(PolygonShape a, in ATransform xa, PolygonShape b, in ATransform xb)
    {
        var va = a.Vertices; var na = a.Normals; var vb = b.Vertices;
        int nb = vb.Count;
        Span<AVector2> local = stackalloc AVector2[Math.Max(nb, 1)];
        // Moves b's corners into a's local space once, so a's normals and vertices can be used
        // untransformed.
        for (int j = 0; j < nb; j++) local[j] = InvMul(xa, Mul(xb, vb[j]));
        for (int i = 0; i < va.Count; i++)
        {
            var n = na[i]; var p = va[i];
            float min = float.MaxValue;
            for (int j = 0; j < nb; j++)
            {
                float d = n.X * (local[j].X - p.X) + n.Y * (local[j].Y - p.Y);
                if (d < min) min = d;
            }
            // Even b's deepest corner is on or outside this edge line; 0 means touching, which
            // counts as separated.
            if (min >= 0) return true;
        }
        return false;
    }

    private static float Dist2(AVector2 a, AVector2 b) { float dx = a.X - b.X, dy = a.Y - b.Y; return dx * dx + dy * dy; }
}
