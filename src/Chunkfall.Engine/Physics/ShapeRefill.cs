using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = Microsoft.Xna.Framework.Vector2;

namespace Chunkfall.Engine.Physics;

/// <summary>
/// Refills Aether shapes and fixtures in place, to the very values new ones would get: a collider that changes
/// size (the character crouching) or turns (a mirrored robot) keeps its objects instead of allocating new ones,
/// and the simulation cannot tell the difference. Each step below repeats what Aether's constructors and
/// setters do (the convex hull's vertex order, the normals, the mass data, a new fixture's defaults).
/// </summary>
internal static class ShapeRefill
{
    /// <summary>What <c>new PolygonShape(corners, 1)</c> holds (the fixture's copy of it too).</summary>
    public static void Polygon(PolygonShape shape, ReadOnlySpan<Vector2> corners)
    {
        var vertices = shape.Vertices;
        vertices.Clear();
        int n = corners.Length;
        if (n <= 3 || !Settings.UseConvexHullPolygons)
        {
            foreach (var p in corners) vertices.Add(new AVector2(p.X, p.Y));
            if (Settings.UseConvexHullPolygons) vertices.ForceCounterClockWise();
        }
        else
        {
            // Aether's gift wrap, without its index array: start at the rightmost (then lowest) corner.
            Span<AVector2> pts = stackalloc AVector2[n];
            for (int i = 0; i < n; i++) pts[i] = new AVector2(corners[i].X, corners[i].Y);
            int first = 0;
            float maxX = pts[0].X;
            for (int i = 1; i < n; i++)
            {
                float x = pts[i].X;
                if (x > maxX || (x == maxX && pts[i].Y < pts[first].Y)) { first = i; maxX = x; }
            }
            int current = first, next;
            do
            {
                vertices.Add(pts[current]);
                next = 0;
                for (int j = 1; j < n; j++)
                {
                    if (next == current) { next = j; continue; }
                    AVector2 a = pts[next] - pts[current];
                    AVector2 b = pts[j] - pts[current];
                    float cross = MathUtils.Cross(ref a, ref b);
                    if (cross < 0f) next = j;
                    if (cross == 0f && b.LengthSquared() > a.LengthSquared()) next = j;
                }
                current = next;
            }
            while (next != first && vertices.Count <= n);
        }
        var normals = shape.Normals;
        normals.Clear();
        for (int i = 0; i < vertices.Count; i++)
        {
            int j = i + 1 < vertices.Count ? i + 1 : 0;
            AVector2 edge = vertices[j] - vertices[i];
            var normal = new AVector2(edge.Y, -edge.X);
            normal.Normalize();
            normals.Add(normal);
        }
        shape.Density = 1f; // works the mass data out again
    }

    /// <summary>What <c>new CircleShape(radius, 1) { Position = centre }</c> holds.</summary>
    public static void Circle(CircleShape shape, Vector2 centre, float radius)
    {
        shape.Radius = radius;
        shape.Position = new AVector2(centre.X, centre.Y);
        shape.Density = 1f;
    }

    /// <summary>A fixture taken off its body gets a new fixture's settings back before it is added again.</summary>
    public static void Fresh(Fixture f)
    {
        CollisionCategories(f) = Category.Cat1;
        CollidesWith(f) = Category.All;
        CollisionGroup(f) = 0;
        f.Friction = 0.2f;
        f.Restitution = 0f;
        f.IsSensor = false;
        f.Tag = null;
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_collisionCategories")]
    private static extern ref Category CollisionCategories(Fixture f);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_collidesWith")]
    private static extern ref Category CollidesWith(Fixture f);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_collisionGroup")]
    private static extern ref short CollisionGroup(Fixture f);
}
