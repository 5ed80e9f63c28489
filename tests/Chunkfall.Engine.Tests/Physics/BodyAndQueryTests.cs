/*
 * Checks the 2D physics layer from the outside: how bodies fall, turn, stop and teleport, and what
 * rays, overlaps and closest-point queries report about colliders. Each test builds its own
 * PhysicsKit first, places boxes or other shapes with it, runs fixed steps where motion matters,
 * then asserts on transforms, velocities and the static Physics2D queries, which see the objects
 * of that kit. A step lasts 0.02 s, so 50 steps are one second, and the expected numbers rest on
 * that. Positions are box centres, so a surface lies half a size away from them.
 */
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Physics;
using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.Tests.Physics;

public class BodyAndQueryTests
{
    private const int Ground = 9;
    /// <summary>
    /// Queries take a bit mask while objects take a layer index, so layer 9 becomes bit 9, which is
    /// 512. Passing the index itself as a mask would select layers 0 and 3.
    /// </summary>
    private const int GroundMask = 1 << Ground;

    /// <summary>
    /// Drops a box onto ground whose top face is at y = 0 (centre -0.5, height 1), then repeats the
    /// rays a character would use to tell that it stands on something.
    /// </summary>
    [Fact]
    public void ALandedBodyIsFoundByTheFourRayProbeFromItsBottomEdge()
    {
        var k = new PhysicsKit();
        var ground = k.Box("Ground", 0, -0.5f, 10, 1, layer: Ground);
        var hero = k.Box("Hero", 0.3f, 3, 0.8f, 1, layer: 8);
        var rb = PhysicsKit.Body(hero);
        rb.FreezeRotation = true;
        k.Steps(150);

        var p = hero.Transform.Position;
        Assert.InRange(p.Y - 0.5f, 0f, 0.02f); // resting on the top face, within the contact skin
        Assert.True(MathF.Abs(rb.Velocity.Y) < 0.05f);

        // The character's probe: a box 0.1 inside the collider, four rays down from its bottom edge, length 0.25.
        const float skin = 0.1f;
        // The lower left corner of the inset box. With the hero's bottom edge between 0 and 0.02,
        // the rays start at a height of 0.1 to 0.12, well within their length of 0.25.
        var min = new Vector2(p.X - 0.4f + skin, p.Y - 0.5f + skin);
        float width = 0.8f - 2 * skin;
        for (int i = 0; i < 4; i++)
        {
            // The inset width is 0.6, so dividing by 3 spaces the four origins 0.2 apart and puts
            // the first and last on the two corners.
            var origin = new Vector2(min.X + width * i / 3, min.Y);
            var hit = Physics2D.Raycast(origin, -Vector2.UnitY, 0.25f, GroundMask);
            Assert.True(hit, $"ray {i} hits the ground");
            Assert.Same(ground, hit.Collider);
            // The ground's top is y = 0, so the distance down to it equals the origin's height.
            // Fraction is that distance over the ray's length: 0.1 of 0.25 gives 0.4.
            Assert.Equal(origin.Y, hit.Distance, 4);
            Assert.Equal(origin.Y / 0.25f, hit.Fraction, 4);
            Assert.Equal(0, hit.Point.Y, 4);
            Assert.Equal(origin.X, hit.Point.X, 4);
            Assert.Equal(Vector2.UnitY, hit.Normal);
        }
        // The character's own layer is not in the mask, so the rays pass out of its box without a hit at 0.
        Assert.False(Physics2D.Raycast(min, -Vector2.UnitY, 0.05f, GroundMask));
    }

    /// <summary>
    /// Each name selects a case in MakeShape. "box" and "trigger" both reach its default case,
    /// which compares the name to decide whether the box is a trigger.
    /// </summary>
    public static TheoryData<string> Shapes() => new() { "box", "circle", "capsule", "polygon", "trigger" };

    /// <summary>
    /// Builds a collider centred on (5, 1), two units wide and two high whatever the kind, so that
    /// one set of expected distances fits them all.
    /// </summary>
    private static Collider2D MakeShape(PhysicsKit k, string kind)
    {
        var o = k.Object(kind, 5, 1);
        switch (kind)
        {
            case "circle": o.AddComponent<CircleCollider2D>().Radius = 1; return o.GetComponent<CircleCollider2D>()!;
            case "capsule":
                // Equal width and height leave no straight section, so this capsule covers the
                // same area as the circle of radius 1.
                var cap = o.AddComponent<CapsuleCollider2D>(); cap.Size = new Vector2(2, 2); return cap;
            case "polygon":
                var poly = o.AddComponent<PolygonCollider2D>();
                // The fourth point cuts a notch into the top, making the polygon concave. In the
                // world the notch bottoms out at (5, 1.2), above both the inside origin at y = 0.5
                // and the outside ray at y = 1.
                poly.Points = new[] { new Vector2(-1, -1), new Vector2(1, -1), new Vector2(1, 1), new Vector2(0, 0.2f), new Vector2(-1, 1) };
                return poly;
            default:
                var box = o.AddComponent<BoxCollider2D>(); box.Size = new Vector2(2, 2); box.IsTrigger = kind == "trigger"; return box;
        }
    }

    /// <summary>
    /// Covers the ray that begins within a shape: it must report that shape at once instead of
    /// passing through to the far side.
    /// </summary>
    [Theory, MemberData(nameof(Shapes))]
    public void ARayStartedInsideAColliderHitsItAtDistanceZero(string kind)
    {
        var k = new PhysicsKit();
        var shape = MakeShape(k, kind);
        // Deliberately not of unit length, so the expected normal has to be normalised: about
        // (-0.894, -0.447).
        var dir = new Vector2(1, 0.5f);
        var origin = new Vector2(5, 0.5f);
        var hit = Physics2D.Raycast(origin, dir, 10);
        Assert.Same(shape, hit.Collider);
        Assert.Equal(0, hit.Distance);
        Assert.Equal(0, hit.Fraction);
        Assert.Equal(origin, hit.Point);
        // No surface is crossed at the origin, so there is no face to take a normal from; the hit
        // reports the reverse of the ray's direction instead.
        Assert.Equal(-Vector2.Normalize(dir), hit.Normal);

        // From outside the same shape is hit on its surface (every kind spans x from 4 to 6 at y = 1).
        var outside = Physics2D.Raycast(new Vector2(0, 1), Vector2.UnitX, 10);
        Assert.Same(shape, outside.Collider);
        Assert.Equal(4, outside.Distance, 3);
        Assert.Equal(new Vector2(-1, 0), outside.Normal);
        // The near side is 4 units away, so a ray of 3.9 ends just short of it. This pins the
        // length as a limit in world units.
        Assert.False(Physics2D.Raycast(new Vector2(0, 1), Vector2.UnitX, 3.9f));
        Assert.False(Physics2D.Raycast(new Vector2(0, 1), Vector2.UnitX, 10, 1 << 3)); // not on the mask
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(45f)]
    [InlineData(-20f)]
    public void TheNormalOfASlopeIsPerpendicularToIt(float degrees)
    {
        var k = new PhysicsKit();
        var slope = k.Box("Slope", 0, 0, 20, 1, layer: Ground);
        // The rotation is in degrees and turns the box about its centre, which stays at the world
        // origin. The dot product at the end depends on that.
        slope.Transform.Rotation = degrees;
        var hit = Physics2D.Raycast(new Vector2(1, 5), -Vector2.UnitY, 10, GroundMask);
        float a = degrees * MathEx.Deg2Rad;
        // The up vector (0, 1) turned by the angle. At 30 degrees it is (-0.5, 0.866), and the ray
        // at x = 1 meets the face at y of about 1.155: -0.5 * 1 + 0.866 * 1.155 gives 0.5.
        var expected = new Vector2(-MathF.Sin(a), MathF.Cos(a));
        Assert.True(hit);
        Assert.Equal(expected.X, hit.Normal.X, 4);
        Assert.Equal(expected.Y, hit.Normal.Y, 4);
        // The hit lies on the top face: half a unit above the slope's centre line.
        Assert.Equal(0.5f, Vector2.Dot(hit.Point, expected), 3);
    }

    [Fact]
    public void TheNormalOfAPolygonRampMatchesItsIncline()
    {
        var k = new PhysicsKit();
        var ramp = k.Object("Ramp", 0, 0, Ground).AddComponent<PolygonCollider2D>();
        // A right triangle whose long side climbs from (0, 0) to (4, 2), one up for every two
        // across. The ray at x = 2 therefore meets it at y = 1.
        ramp.Points = new[] { new Vector2(0, 0), new Vector2(4, 0), new Vector2(4, 2) };
        var hit = Physics2D.Raycast(new Vector2(2, 5), -Vector2.UnitY, 10, GroundMask);
        // Perpendicular to the incline's direction (2, 1) and pointing up out of the ramp.
        var expected = Vector2.Normalize(new Vector2(-1, 2));
        Assert.Equal(expected.X, hit.Normal.X, 4);
        Assert.Equal(expected.Y, hit.Normal.Y, 4);
        Assert.Equal(1, hit.Point.Y, 4);
    }

    [Fact]
    public void CollidersOnAMirroredParentSitMirrored()
    {
        var k = new PhysicsKit();
        var parent = k.Object("Robot", 0, 0);
        parent.Transform.LocalScale = new Vector3(-1, 1, 1);
        // The position is local to the parent. Together with the offset below, the box spans local
        // x from 1 to 2, which the parent's scale of -1 turns into world x from -2 to -1.
        var arm = k.Box("Arm", 1, 0, 1, 0.5f, parent: parent.Transform);
        arm.Offset = new Vector2(0.5f, 0);
        var nose = k.Object("Nose", 0, 0, parent: parent.Transform).AddComponent<CircleCollider2D>();
        nose.Radius = 0.25f;
        nose.Offset = new Vector2(0, 1);

        var b = arm.Bounds;
        Assert.Equal(-1.5f, b.Center.X, 4);
        // The size must stay positive although the scale is negative.
        Assert.Equal(new Vector2(1, 0.5f), b.Size);
        Assert.Same(arm, Physics2D.OverlapPoint(new Vector2(-1.7f, 0)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(1.5f, 0)));
        var fromLeft = Physics2D.Raycast(new Vector2(-5, 0), Vector2.UnitX, 10);
        Assert.Equal(-2, fromLeft.Point.X, 4);
        // Starts between the parent's centre and the arm, so it meets the arm's inner face at -1,
        // while the ray from the left met the outer face at -2.
        var fromCentre = Physics2D.Raycast(new Vector2(0, 0), -Vector2.UnitX, 10);
        Assert.Equal(-1, fromCentre.Point.X, 4);
        // Mirroring reverses the order of a polygon's corners, so the normal is checked as well:
        // it must still point out of the box, back toward the ray.
        Assert.Equal(new Vector2(1, 0), fromCentre.Normal);
        Assert.Same(nose, Physics2D.OverlapPoint(new Vector2(0, 1.2f)));

        // Turning around at run time moves the shapes with it.
        parent.Transform.LocalScale = Vector3.One;
        Assert.Same(arm, Physics2D.OverlapPoint(new Vector2(1.7f, 0)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(-1.7f, 0)));
    }

    [Fact]
    public void AChildColliderBelongsToTheBodyAndMovesWithIt()
    {
        var k = new PhysicsKit();
        k.Box("Ground", 0, -0.5f, 20, 1, layer: Ground);
        var root = k.Object("Boss", 0, 3);
        var rb = root.AddComponent<Rigidbody2D>();
        rb.FreezeRotation = true;
        // The size is left at its default. The resting height of 0.5 asserted below shows that the
        // default box is one unit high.
        var body = root.AddComponent<BoxCollider2D>();
        var head = k.Box("Head", 0, 1, 0.6f, 0.6f, parent: root.Transform);
        head.IsTrigger = true;
        Assert.Same(rb, head.AttachedRigidbody);
        Assert.Same(rb, body.AttachedRigidbody);

        k.Steps(120);
        Assert.InRange(root.Transform.Position.Y, 0.5f, 0.52f);
        Assert.Equal(root.Transform.Position.Y + 1, head.Transform.Position.Y, 4);
        // The head's top is 0.3 above its centre and 1.3 above the root, so a ray from above meets
        // it before the body's own box.
        var hit = Physics2D.Raycast(new Vector2(0, 5), -Vector2.UnitY, 10);
        Assert.Same(head, hit.Collider);
        Assert.Equal(head.Transform.Position.Y + 0.3f, hit.Point.Y, 3);

        // Moving the child relative to the body moves its shape.
        head.Transform.LocalPosition = new Vector3(2, 1, 0);
        Assert.Same(head, Physics2D.OverlapPoint(new Vector2(2, root.Transform.Position.Y + 1)));
        // The body's box ends 0.5 above the root, so the head's old place is empty once the head
        // has moved aside.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0, root.Transform.Position.Y + 1)));

        // A scaled body scales its compound shape.
        root.Transform.LocalScale = new Vector3(2, 2, 1);
        // Scaling by 2 turns the head's local (2, 1) into an offset of (4, 2) and its half height
        // of 0.3 into 0.6. No step runs in between, so the query itself has to pick up the new
        // scale.
        var top = Physics2D.Raycast(new Vector2(4, 10), -Vector2.UnitY, 20);
        Assert.Same(head, top.Collider);
        Assert.Equal(root.Transform.Position.Y + 2 + 0.6f, top.Point.Y, 3);
    }

    [Fact]
    public void TheBodyObjectHearsAboutItsChildColliders()
    {
        var k = new PhysicsKit();
        k.Box("Floor", 0, -0.5f, 20, 1, layer: Ground);
        var root = k.Object("Robot", 0, 1);
        root.AddComponent<Rigidbody2D>().FreezeRotation = true;
        // The only collider sits on the child, while the recorder goes on the root that owns the
        // body. The contact has to be passed up to the root to be counted.
        k.Box("Feet", 0, 0, 0.5f, 0.5f, parent: root.Transform);
        var onRoot = root.AddComponent<ContactRecorder>();
        k.Steps(60);
        // One landing counts once, even though the feet go on resting on the floor for the
        // remaining steps.
        Assert.Equal(1, onRoot.Count("hit", "Floor"));
    }

    [Fact]
    public void ScriptMovesTeleportTheBodyAndKeepItsVelocity()
    {
        var k = new PhysicsKit();
        var puck = k.Box("Puck", 0, 0, 0.5f, 0.5f);
        var rb = PhysicsKit.Body(puck);
        // Without gravity the motion is purely horizontal, so any change in y or in velocity would
        // have to come from the teleport.
        rb.GravityScale = 0;
        rb.Velocity = new Vector2(2, 0);
        k.Steps(10);
        // 2 units per second for 10 steps of 0.02 s makes 0.4.
        Assert.Equal(0.4f, puck.Transform.Position.X, 3);

        k.MoveTo(puck, 10, 5);
        Assert.Same(puck, Physics2D.OverlapPoint(new Vector2(10, 5))); // queries see the move at once
        k.Steps(5);
        // Motion resumes from the new place: 10 + 2 * 5 * 0.02 = 10.2. The jump itself must not be
        // turned into speed.
        Assert.Equal(10.2f, puck.Transform.Position.X, 3);
        Assert.Equal(5, puck.Transform.Position.Y, 3);
        Assert.Equal(new Vector2(2, 0), rb.Velocity);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void GravityScaleMultipliesTheWorldsGravity(float scale)
    {
        var k = new PhysicsKit();
        k.World.Gravity = new Vector2(0, -10);
        var rock = k.Box("Rock", 0, 0, 0.5f, 0.5f);
        var rb = PhysicsKit.Body(rock);
        rb.GravityScale = scale;
        // 50 steps make one second, so the speed reached equals the acceleration: 0, -5 or -20 for
        // the three scales.
        k.Steps(50);
        Assert.Equal(-10 * scale, rb.Velocity.Y, 2);
        Assert.Equal(new Vector2(0, -10), Physics2D.Gravity);
    }

    // 4 units a step against a wall 0.2 thick: only the swept body can meet it.
    [Theory]
    [InlineData("box", true)]
    [InlineData("circle", true)]
    [InlineData("box", false)]
    [InlineData("circle", false)]
    public void OnlyAContinuousBodyStopsAtAThinWallItWouldStepOver(string kind, bool continuous)
    {
        var k = new PhysicsKit();
        k.World.Gravity = Vector2.Zero;
        // The wall spans x from 4.9 to 5.1. An unswept shot stands at 4, 8 and 12 after its three
        // steps; half a unit wide, it covers 3.75 to 4.25 and then 7.75 to 8.25, never touching
        // the wall at the end of a step.
        var wall = k.Box("Wall", 5, 0, 0.2f, 4);
        var shot = k.Object("Shot", 0, 0);
        if (kind == "circle") shot.AddComponent<CircleCollider2D>().Radius = 0.25f;
        else shot.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.5f);
        var rb = shot.AddComponent<Rigidbody2D>();
        rb.ContinuousCollision = continuous;
        rb.FreezeRotation = true;
        var hits = PhysicsKit.Recorder(rb);
        rb.Velocity = new Vector2(200, 0);

        // Twice: the second shot reuses what the first one's sweep built for both shapes.
        for (int shotNo = 0; shotNo < 2; shotNo++)
        {
            // The teleport takes the shot off the wall so that the next impact is a new contact.
            // The speed has to be set again as well, because the wall absorbed it.
            k.MoveTo(rb, 0, 0);
            rb.Velocity = new Vector2(200, 0);
            k.Steps(3);
            float x = shot.Transform.Position.X;
            if (continuous)
            {
                Assert.InRange(x, 4.5f, 4.66f); // at the wall's face (4.9), less the half size 0.25
                Assert.True(rb.Velocity.X < 1f, $"shot {shotNo} kept {rb.Velocity.X} along the wall's normal");
                // The recorder is shared by both shots and its count adds up: 1 after the first, 2
                // after the second.
                Assert.Equal(shotNo + 1, hits.Count("hit", "Wall"));
            }
            else
            {
                Assert.True(x > 5.1f, $"shot {shotNo} stopped at {x}");
                Assert.Equal(0, hits.Count("hit"));
            }
        }
        Assert.Same(wall, Physics2D.OverlapPoint(new Vector2(5, 0)));
    }

    [Fact]
    public void AngularVelocityIsInDegreesPerSecondAndFreezeRotationHoldsTheAngle()
    {
        var k = new PhysicsKit();
        var piece = k.Box("Piece", 0, 0, 0.3f, 0.3f);
        var rb = PhysicsKit.Body(piece);
        rb.GravityScale = 0;
        // Drag would slow the spin, and the angle after one second would fall short of 90.
        rb.AngularDrag = 0;
        rb.AngularVelocity = 90;
        k.Steps(50);
        Assert.Equal(90, piece.Transform.Rotation, 1);
        Assert.Equal(90, rb.AngularVelocity, 2);

        // Frozen while the body still turns at 90 degrees per second. If the spin went on, 20 more
        // steps would add 36 degrees.
        rb.FreezeRotation = true;
        k.Steps(20);
        Assert.Equal(90, piece.Transform.Rotation, 1);
    }

    [Fact]
    public void SwitchingTheBodyTypeStopsAndRestartsTheFall()
    {
        var k = new PhysicsKit();
        var boss = k.Box("Boss", 0, 10, 1, 1);
        var rb = PhysicsKit.Body(boss);
        k.Steps(10);
        Assert.True(boss.Transform.Position.Y < 10);

        rb.BodyType = RigidbodyType2D.Static;
        // A static body ignores gravity but still follows its transform, so after ten steps it
        // must be exactly where the script put it.
        k.MoveTo(boss, 3, 12); // flown by tweens while static
        k.Steps(10);
        Assert.Equal(new Vector2(3, 12), boss.Transform.Position2);

        // The fall starts again from the new place, not from where the body was when it became
        // static, so x must be 3.
        rb.BodyType = RigidbodyType2D.Dynamic;
        k.Steps(10);
        Assert.True(boss.Transform.Position.Y < 12);
        Assert.Equal(3, boss.Transform.Position.X, 4);
    }

    [Fact]
    public void OverlapCircleFindsEveryColliderOnTheMaskTriggersIncluded()
    {
        var k = new PhysicsKit();
        var node = k.Box("BoostNode", 0.5f, 0, 0.2f, 0.2f, layer: 15, trigger: true);
        // Reaches from -1 to -0.6, so it lies partly outside the circle of 0.9. Touching the
        // circle is enough; being contained is not required.
        var crate = k.Box("Crate", -0.8f, 0, 0.4f, 0.4f, layer: 0); // its nearest edge is 0.6 away
        var coin = k.Object("Coin", 0, 0.85f, 14).AddComponent<CircleCollider2D>();
        coin.Radius = 0.1f;
        k.Box("FarAway", 3, 0, 1, 1);
        var all = Physics2D.OverlapCircleAll(Vector2.Zero, 0.9f);
        // Both sides are sorted by name, so the test does not depend on the order in which the
        // overlap query returns its results.
        Assert.Equal(new Collider2D[] { node, crate, coin }.OrderBy(c => c.Name), all.OrderBy(c => c.Name));
        Assert.Equal(new[] { node }, Physics2D.OverlapCircleAll(Vector2.Zero, 0.9f, 1 << 15));
        Assert.Empty(Physics2D.OverlapCircleAll(new Vector2(10, 10), 0.9f));

        // A trigger moved by script is found where it is now, by every kind of query.
        PhysicsKit.Body(node, RigidbodyType2D.Kinematic);
        // The step comes before the move, so the queries below must notice a change made since the
        // world last ran.
        k.Steps(1);
        k.MoveTo(node, 10, 10);
        Assert.Equal(new[] { node }, Physics2D.OverlapCircleAll(new Vector2(10, 10), 0.9f));
        Assert.DoesNotContain(node, Physics2D.OverlapCircleAll(Vector2.Zero, 0.9f));
        Assert.Same(node, Physics2D.OverlapPoint(new Vector2(10.05f, 10)));
        var hit = Physics2D.Raycast(new Vector2(10, 12), -Vector2.UnitY, 5);
        Assert.Same(node, hit.Collider);
        Assert.Equal(10.1f, hit.Point.Y, 4);
        var hits = new List<RaycastHit2D>();
        // This overload fills the caller's list and returns the number of hits.
        Assert.Equal(1, Physics2D.RaycastAll(new Vector2(10, 12), -Vector2.UnitY, 5, Physics2D.AllLayers, hits));
    }

    /// <summary>
    /// The ray starts inside the first box and runs right through a trigger into a capsule. Neither
    /// the trigger nor the first hit may end the search.
    /// </summary>
    [Fact]
    public void RaycastAllListsEachColliderOnceNearestFirst()
    {
        var k = new PhysicsKit();
        var start = k.Box("Start", 0, 0, 1, 1);
        var pill = k.Object("Pill", 6, 0).AddComponent<CapsuleCollider2D>(); // three pieces, one collider
        pill.Size = new Vector2(3, 1);
        pill.Direction = CapsuleDirection2D.Horizontal;
        var zone = k.Box("Zone", 3, 0, 1, 1, trigger: true);
        // Lies opposite to the ray's direction, so it must be missing from the result.
        k.Box("Behind", -3, 0, 1, 1);
        var hits = Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX, 20);
        Assert.Equal(new Collider2D[] { start, zone, pill }, hits.Select(h => h.Collider!));
        // Near sides: 0 for the box around the origin, 3 - 0.5 = 2.5 for the zone and 6 - 1.5 =
        // 4.5 for the capsule. Rounding hides small float errors in an exact comparison.
        Assert.Equal(new[] { 0f, 2.5f, 4.5f }, hits.Select(h => MathF.Round(h.Distance, 3)));
    }

    [Fact]
    public void ClosestPointAndBoundsFollowTheTransform()
    {
        var k = new PhysicsKit();
        var box = k.Box("Hero", 0, 0, 2, 1);
        Assert.Equal(new Vector2(1, 0.25f), box.ClosestPoint(new Vector2(3, 0.25f)));
        Assert.Equal(new Vector2(0.3f, 0.1f), box.ClosestPoint(new Vector2(0.3f, 0.1f))); // inside: the point itself
        // Outside on both axes, so each coordinate is clamped by itself and the answer is the
        // corner.
        Assert.Equal(new Vector2(-1, 0.5f), box.ClosestPoint(new Vector2(-4, 4)));
        // Twice as wide and mirrored: the box spans x from 3 to 7 around its new centre 5, and its
        // bounds keep a positive width.
        box.Transform.LocalScale = new Vector3(-2, 1, 1);
        box.Transform.Position = new Vector3(5, 0, 0);
        Assert.Equal(new Vector2(4, 1), box.Bounds.Size);
        Assert.Equal(new Vector2(7, 0), box.ClosestPoint(new Vector2(9, 0)));
        var ball = k.Object("Ball", 0, 5).AddComponent<CircleCollider2D>();
        // The radius is not set, so this also pins the default of 0.5. The distance is compared,
        // not the points, to allow for rounding.
        Assert.Equal(0, Vector2.Distance(new Vector2(0.5f, 5), ball.ClosestPoint(new Vector2(3, 5))), 5);
    }

    [Fact]
    public void ATemplateCopyGetsItsOwnBodyAndStartsAtRest()
    {
        var k = new PhysicsKit();
        k.Box("Ground", 0, -0.5f, 20, 1, layer: Ground);
        var template = k.Box("Coin", 0, 5, 0.5f, 0.5f);
        var rb = PhysicsKit.Body(template);
        rb.GravityScale = 0.5f;
        // Given to the template only to show that it does not carry over. GravityScale and the
        // collider's size are settings and are copied; velocity is state and starts at zero.
        rb.Velocity = new Vector2(3, 0);
        template.GameObject.SetActive(false);

        var copy = GameObject.Instantiate(template.GameObject, new Vector3(2, 1, 0));
        copy.SetActive(true);
        var copyBody = copy.GetComponent<Rigidbody2D>()!;
        Assert.Equal(0.5f, copyBody.GravityScale);
        Assert.Equal(Vector2.Zero, copyBody.Velocity);
        Assert.Equal(new Vector2(0.5f, 0.5f), copy.GetComponent<BoxCollider2D>()!.Size);
        k.Steps(100);
        Assert.InRange(copy.Transform.Position.Y, 0.25f, 0.27f);
        // An inherited speed of 3 would have carried the copy sideways during its fall.
        Assert.Equal(2, copy.Transform.Position.X, 3);
        Assert.Equal(5, template.Transform.Position.Y); // the inactive template stays out of the world
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0, 5)));
    }

    [Fact]
    public void SceneSettingsSetGravityAndTheLayerMatrix()
    {
        var k = new PhysicsKit();
        var json = System.Text.Json.Nodes.JsonNode.Parse("""{ "gravity": [0, -20], "ignoreLayerCollisions": [[11, 11], [11, 12]] }""")!;
        var settings = PhysicsSettings.Read(json);
        // Prepare supplies the settings and Build receives them as data, storing them under the
        // scene's "physics" key. Loading by index 2 must then apply them to the world.
        k.Rt.SceneRegistry.Add(new SceneEntry
        {
            Name = "Level", BuildIndex = 2, Prepare = () => settings,
            Build = (scene, data) => scene.Settings["physics"] = data,
        });
        k.Rt.LoadSceneNow(2);
        Assert.Equal(new Vector2(0, -20), k.World.Gravity);
        Assert.False(k.World.GetLayerCollision(11, 11));
        // The file lists the pair as 11, 12; asking in the other order shows that the matrix is
        // symmetric.
        Assert.False(k.World.GetLayerCollision(12, 11));
        Assert.True(k.World.GetLayerCollision(11, 8));
        // A misspelt key must fail loudly instead of leaving gravity silently unchanged. The next
        // case does the same for a layer number of 40, which has no bit in a 32-bit mask.
        Assert.Throws<FormatException>(() => PhysicsSettings.Read(System.Text.Json.Nodes.JsonNode.Parse("""{ "gravty": [0, 1] }""")!));
        Assert.Throws<FormatException>(() => PhysicsSettings.Read(System.Text.Json.Nodes.JsonNode.Parse("""{ "ignoreLayerCollisions": [[1, 40]] }""")!));
    }

    [Fact]
    public void ABodyAddedLaterTakesOverTheStaticColliders()
    {
        var k = new PhysicsKit();
        var crate = k.Box("Crate", 0, 5, 1, 1);
        var lid = k.Box("Lid", 0, 0.6f, 1, 0.2f, parent: crate.Transform);
        k.Steps(5);
        Assert.Equal(5, crate.Transform.Position.Y);
        // With no Rigidbody2D above them, the crate and its lid each have a static body of their
        // own, even though one is the other's child.
        Assert.Equal(2, k.World.AetherBodyCount);
        var rb = crate.GameObject.AddComponent<Rigidbody2D>();
        k.Steps(10);
        Assert.True(crate.Transform.Position.Y < 5);
        Assert.Same(rb, lid.AttachedRigidbody);
        Assert.Equal(1, k.World.AetherBodyCount); // one compound body, no stray static ones
        // The lid's local offset of 0.6 must survive the merge, so it is looked for relative to
        // the fallen crate.
        Assert.Same(lid, Physics2D.OverlapPoint(new Vector2(0, crate.Transform.Position.Y + 0.6f)));
    }

    [Fact]
    public void DestroyingTheBodyLeavesItsCollidersAsStaticShapes()
    {
        var k = new PhysicsKit();
        var crate = k.Box("Crate", 0, 5, 1, 1);
        var rb = PhysicsKit.Body(crate);
        k.Steps(5);
        GameObject.Destroy(rb);
        k.Steps(1);
        // Read only after the step that follows Destroy, so the test does not depend on whether
        // the body moves during that step. From here on the height must not change at all.
        float y = crate.Transform.Position.Y;
        k.Steps(10);
        Assert.Equal(y, crate.Transform.Position.Y);
        Assert.Null(crate.AttachedRigidbody);
        Assert.Same(crate, Physics2D.OverlapPoint(new Vector2(0, y)));
        // The collider still needs a body in the world to be found by queries, so the count is 1
        // and not 0.
        Assert.Equal(1, k.World.AetherBodyCount);
    }
}
