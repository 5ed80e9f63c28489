/*
 * Checks that ShapeRefill, which overwrites existing Aether shapes and fixtures in place, leaves
 * them equal to newly built ones. The first tests call Polygon, Circle and Fresh directly on
 * objects that hold other values beforehand, so anything left over shows up. The last one goes
 * through a box collider in a PhysicsKit world, changes or switches it, and demands the same
 * fixture and shape objects back with the right contents. AssertSame makes the shape comparisons,
 * with a newly constructed Aether shape as the measure.
 */
using Chunkfall.Engine.Physics;
using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = Microsoft.Xna.Framework.Vector2;
using Vector3 = Microsoft.Xna.Framework.Vector3;

namespace Chunkfall.Engine.Tests.Physics;

public class ShapeRefillTests
{
    /// <summary>
    /// Corners run counter-clockwise from the bottom left, and startCorner turns the list without
    /// changing the box: 2 begins at the top right and ends at the bottom right. This lets a case
    /// start its corners where Aether's hull may not.
    /// </summary>
    private static Vector2[] Box(float cx, float cy, float w, float h, int startCorner)
    {
        var p = new[] { new Vector2(cx - w / 2, cy - h / 2), new Vector2(cx + w / 2, cy - h / 2), new Vector2(cx + w / 2, cy + h / 2), new Vector2(cx - w / 2, cy + h / 2) };
        return p.Skip(startCorner).Concat(p.Take(startCorner)).ToArray();
    }

    /// <summary>Corners a collider builds (counter-clockwise), and the shape the refilled one held before.</summary>
    public static TheoryData<string, Vector2[], Vector2[]> Polygons() => new()
    {
        { "crouched box", Box(0f, -0.12f, 0.48f, 0.72f, 0), Box(0f, 0f, 0.8f, 1.2f, 0) },
        { "box back to full size", Box(0f, 0f, 0.8f, 1.2f, 0), Box(0f, -0.12f, 0.48f, 0.72f, 0) },
        { "hull starts elsewhere", Box(0.3f, 0.1f, 1f, 0.5f, 2), Box(0f, 0f, 1f, 1f, 0) },
        { "mirrored robot box", Box(-0.25f, 0.4f, 1.1f, 0.9f, 1), Box(0.25f, 0.4f, 1.1f, 0.9f, 3) },
        { "triangle", new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.2f, 0.7f) }, new[] { new Vector2(0, 0), new Vector2(2, 0), new Vector2(0, 1) } },
        { "clockwise triangle", new[] { new Vector2(0, 0), new Vector2(0.2f, 0.7f), new Vector2(1, 0) }, new[] { new Vector2(0, 0), new Vector2(2, 0), new Vector2(0, 1) } },
        { "box with a collinear corner", new[] { new Vector2(0, 0), new Vector2(0.5f, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) }, Box(0f, 0f, 1f, 1f, 0) },
        { "octagon", Enumerable.Range(0, 8).Select(i => new Vector2(MathF.Cos(i * MathF.PI / 4 + 0.1f), 0.7f * MathF.Sin(i * MathF.PI / 4 + 0.1f))).ToArray(), Box(0f, 0f, 1f, 1f, 0) },
        { "rotated quad", new[] { new Vector2(0.5f, -0.2f), new Vector2(1.1f, 0.4f), new Vector2(0.5f, 1f), new Vector2(-0.1f, 0.4f) }, Box(0f, 0f, 1f, 1f, 1) },
    };

    /// <summary>
    /// Builds a new list on each call, so the expected shape and the refilled one never start out
    /// sharing their vertices.
    /// </summary>
    private static Vertices ToVertices(Vector2[] corners) => new(corners.Select(c => new AVector2(c.X, c.Y)));

    /// <summary>
    /// Compares without tolerance, mass data included, so a refill that replaced the corners but
    /// kept the old area or inertia would fail. The expected shape picks the branch: whatever is
    /// not a polygon is taken to be a circle.
    /// </summary>
    private static void AssertSame(Shape expected, Shape actual)
    {
        Assert.Equal(expected.Density, actual.Density);
        Assert.Equal(expected.Radius, actual.Radius);
        Assert.Equal(expected.MassData.Area, actual.MassData.Area);
        Assert.Equal(expected.MassData.Mass, actual.MassData.Mass);
        Assert.Equal(expected.MassData.Centroid, actual.MassData.Centroid);
        Assert.Equal(expected.MassData.Inertia, actual.MassData.Inertia);
        if (expected is PolygonShape ep)
        {
            var ap = (PolygonShape)actual;
            Assert.Equal(ep.Vertices.ToArray(), ap.Vertices.ToArray()); // exact floats, in the hull's order
            Assert.Equal(ep.Normals.ToArray(), ap.Normals.ToArray());
        }
        else Assert.Equal(((CircleShape)expected).Position, ((CircleShape)actual).Position);
    }

    [Theory]
    [MemberData(nameof(Polygons))]
    public void A_refilled_polygon_holds_what_a_new_one_and_its_fixture_copy_would(string name, Vector2[] corners, Vector2[] before)
    {
        _ = name;
        var expected = new PolygonShape(ToVertices(corners), 1f);
        var shape = new PolygonShape(ToVertices(before), 1f);
        var copy = (PolygonShape)shape.Clone(); // the fixture's own copy, whose density the body's mass changed
        // The odd density has to be gone after the refill, because the copy is compared with a
        // clone whose density is 1.
        copy.Density = 7.5f;
        ShapeRefill.Polygon(shape, corners);
        ShapeRefill.Polygon(copy, corners);
        AssertSame(expected, shape);
        AssertSame(expected.Clone(), copy);
    }

    [Theory]
    [InlineData(0.3f, 0f, 0f, 0.5f)]
    [InlineData(0.25f, -0.4f, 0.8f, 1f)]
    public void A_refilled_circle_holds_what_a_new_one_would(float radius, float x, float y, float before)
    {
        var expected = new CircleShape(radius, 1f) { Position = new AVector2(x, y) };
        // Radius, position and density all start out different from the expected circle, so each
        // has to be written by the refill.
        var shape = new CircleShape(before, 1f) { Position = new AVector2(1f, 1f), Density = 3f };
        ShapeRefill.Circle(shape, new Vector2(x, y), radius);
        AssertSame(expected, shape);
    }

    [Fact]
    public void A_refilled_fixture_has_a_new_fixtures_settings()
    {
        var world = new World();
        var body = world.CreateBody(bodyType: BodyType.Dynamic);
        var f = body.CreateFixture(new CircleShape(0.5f, 1f));
        // These values differ from a new fixture's defaults, so Fresh has to put them back for the
        // comparisons below to hold.
        f.CollisionCategories = Category.Cat5;
        f.CollidesWith = Category.Cat2;
        f.Friction = 0f;
        f.Restitution = 0.8f;
        // The fixture leaves its body before Fresh is called, and goes back only after its
        // settings have been checked.
        body.Remove(f);
        ShapeRefill.Fresh(f);
        var fresh = new Fixture(new CircleShape(0.5f, 1f));
        Assert.Equal(fresh.CollisionCategories, f.CollisionCategories);
        Assert.Equal(fresh.CollidesWith, f.CollidesWith);
        Assert.Equal(fresh.CollisionGroup, f.CollisionGroup);
        Assert.Equal(fresh.Friction, f.Friction);
        Assert.Equal(fresh.Restitution, f.Restitution);
        body.Add(f); // takes it back like a new one
        Assert.Same(body, f.Body);
    }

    /// <summary>Crouching (a smaller box resting on the same bottom edge), turning (a negative x scale), a laser's
    /// beam collider switched off and on, a pooled copy put away and spawned again.</summary>
    [Theory]
    [InlineData("crouch")]
    [InlineData("turn")]
    [InlineData("off and on")]
    [InlineData("object off and on")]
    public void A_resized_or_mirrored_collider_keeps_its_fixture_with_the_shape_a_new_one_would_get(string change)
    {
        var k = new PhysicsKit();
        var box = k.Box("character", 0f, 2f, 0.8f, 1.2f);
        // The sideways offset makes turning visible: a box centred on the object would mirror onto
        // itself, while this one moves its centre from 0.2 to -0.2.
        box.Offset = new Vector2(0.2f, 0f);
        PhysicsKit.Body(box);
        // Stepping first gives the collider its fixture and shape, whose identity is checked after
        // the change.
        k.Steps(2);
        var fixture = Assert.Single(box.Fixtures);
        var shape = Assert.Single(box.Shapes);
        // The bottom edge stays where it was: 0 - 1.2 / 2 = -0.6 before, and -0.24 - 0.72 / 2 =
        // -0.6 after.
        if (change == "crouch") { box.Size = new Vector2(0.48f, 0.72f); box.Offset = new Vector2(0.2f, -0.24f); }
        else if (change == "turn") box.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        else if (change == "off and on") { box.Enabled = false; k.Steps(1); Assert.Empty(box.Fixtures); box.Enabled = true; }
        else { box.GameObject.SetActive(false); k.Steps(1); box.GameObject.SetActive(true); }
        k.Steps(1);
        // Same compares references, so an equal but newly made fixture or shape would fail here.
        Assert.Same(fixture, Assert.Single(box.Fixtures));
        Assert.Same(shape, Assert.Single(box.Shapes));

        var buf = new ShapeBuffer();
        // The collider's own corners, taken after the change, go into a new PolygonShape. The
        // expectation thus follows the new size, offset or mirroring without repeating that
        // arithmetic here.
        box.BuildShapes(box.Rel, buf);
        var expected = new PolygonShape(ToVertices(buf.CornersOf(buf.Pieces[0]).ToArray()), 1f);
        AssertSame(expected, shape);
        // The fixture's copy carries the body's mass as its density, as a new fixture's would.
        var expectedCopy = (PolygonShape)expected.Clone();
        // Density is taken from the fixture itself, so the comparison below tests the geometry and
        // whether the mass data agrees with that density. Whether the density is right is left to
        // the body mass check, which compares to four decimals.
        expectedCopy.Density = fixture.Shape.Density;
        AssertSame(expectedCopy, fixture.Shape);
        Assert.Equal(box.AttachedRigidbody!.MassValue, fixture.Body.Mass, 4);
    }
}
