/*
 * Drives a MovingNode through its local waypoints in a simulated world and checks the positions
 * and times it reaches, along with what happens to the MovingPlatform it carries. Mover builds the
 * pair as parent and child, so the platform rides along while it can still wobble in its own local
 * space. Tests set the fields before the first frame and then advance the world by frames or
 * seconds. The expected numbers treat one second as 64 frames, and path starts can use up a frame
 * of their own, which is why many checks accept a small range.
 */
using Chunkfall.Contents;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Physics;
using Chunkfall.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Chunkfall.Tests.Contents;

/// <summary>Waypoint movers and the moving platform they carry.</summary>
public sealed class PlatformsMoverTests
{
    static (MovingNode mover, MovingPlatform platform) Mover(float x, float y, Vector2[] points, float speed = 1f,
        bool pingPong = true, bool singleLap = false, float durationOneWay = 0f, bool linear = true)
    {
        // The waypoints are relative to this node: with the node at x = 1, a point at x = 3 lies
        // at 4 in the world.
        var node = ContentsWorld.Node("mover", x, y);
        var mover = node.AddComponent<MovingNode>();
        mover.localWaypoints = points;
        mover.speed = speed;
        mover.reverseInTheEnd = pingPong;
        mover.singleLap = singleLap;
        mover.durationOneWay = durationOneWay;
        mover.linearTiming = linear;
        // The platform is a child of the mover, so its local position is its wobble offset and
        // stays near zero when it is at rest.
        var p = new GameObject("Platform", node.Transform);
        p.Layer = Layers.Ground;
        p.AddComponent<SpriteRenderer>();
        p.AddComponent<BoxCollider2D>().Size = new Vector2(2f, 0.3f);
        // A kinematic body is not pulled down by gravity, so the platform leaves its place only
        // through its own script or its parent.
        p.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        return (mover, p.AddComponent<MovingPlatform>());
    }

    [Fact]
    public void A_mover_without_points_never_moves()
    {
        var w = new ContentsWorld();
        // The speed is deliberately not zero, so standing still can only come from the empty point
        // list.
        var (mover, _) = Mover(2f, 3f, Array.Empty<Vector2>(), speed: 5f);
        w.Seconds(2f);
        Assert.Equal(new Vector2(2f, 3f), mover.Transform.Position2);
    }

    // A ping-pong path reverses with a zero-length leg; with a fixed leg duration that leg has speed 0 and must
    // still end (otherwise the mover stops for good at its first point).
    [Theory]
    [InlineData(1.5f, 0f)]
    [InlineData(0f, 2f)]
    public void A_ping_pong_mover_goes_back_and_forth_between_its_ends(float speed, float durationOneWay)
    {
        var w = new ContentsWorld();
        // Both cases make a leg last 2 s: 3 units at 1.5 per second, or a fixed 2 s with speed 0.
        var (mover, _) = Mover(1f, 0f, new[] { Vector2.Zero, new Vector2(3f, 0f) }, speed, durationOneWay: durationOneWay);
        var xs = new List<float>();
        for (int i = 0; i < (int)(9f / ContentsWorld.Dt); i++)
        {
            w.Frames(1);
            xs.Add(mover.Transform.Position.X);
        }
        // The ends in world space are 1 + 0 and 1 + 3; the path may not overshoot either of them.
        Assert.All(xs, x => Assert.InRange(x, 1f - 1e-4f, 4f + 1e-4f));
        // Arrivals at each end: 4 at ~2 s and ~6 s, back at 1 at ~4 s and ~8 s.
        int arrivalsRight = 0, arrivalsLeft = 0;
        // An arrival counts only if the frame before was still away from that end, so resting
        // there for several frames counts once. Starting from the second sample also keeps the
        // start at x = 1 from counting as an arrival.
        for (int i = 1; i < xs.Count; i++)
        {
            if (MathF.Abs(xs[i] - 4f) < 1e-4f && MathF.Abs(xs[i - 1] - 4f) >= 1e-4f) arrivalsRight++;
            if (MathF.Abs(xs[i] - 1f) < 1e-4f && MathF.Abs(xs[i - 1] - 1f) >= 1e-4f) arrivalsLeft++;
        }
        Assert.Equal(2, arrivalsRight);
        Assert.Equal(2, arrivalsLeft);
        // Mid-leg after 1 s of the first leg (two one-frame legs come first).
        Assert.InRange(xs[2 + 64 - 1], 2.45f, 2.55f);
    }

    [Fact]
    public void A_looping_mover_that_starts_away_from_its_first_point_runs_through_the_points_in_order()
    {
        var w = new ContentsWorld();
        var points = new[] { new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(0f, 1f) };
        var (mover, _) = Mover(0f, 0f, points, speed: 2f, pingPong: false);
        var reached = new List<Vector2>();
        for (int i = 0; i < (int)(5f / ContentsWorld.Dt); i++)
        {
            w.Frames(1);
            var p = mover.Transform.Position2;
            // A point is recorded when the mover is exactly on it and has left the last recorded
            // one, so waiting on a point does not add it twice. The start position is among the
            // candidates so that a wrong return to it would show up in the list.
            if (reached.Count == 0 || !MathEx.Same(reached[^1], p))
                foreach (var q in points.Append(Vector2.Zero))
                    if ((p - q).Length() < 1e-4f) { reached.Add(q); break; }
        }
        // 0.5 s to point 0, then 0.5 s per leg: 1, 2, back to 0 (no stop at the start position).
        Assert.Equal(new[] { points[0], points[1], points[2], points[0], points[1], points[2], points[0] }, reached.Take(7).ToArray());
    }

    [Fact]
    public void A_fixed_leg_duration_makes_short_and_long_legs_take_the_same_time()
    {
        var w = new ContentsWorld();
        // At speed 100 the first leg would be over within a frame, so the 2 s per leg show that
        // durationOneWay overrides speed.
        var (mover, _) = Mover(0f, 0f, new[] { new Vector2(1f, 0f), new Vector2(5f, 0f) }, speed: 100f, pingPong: false, durationOneWay: 2f);
        w.Seconds(1.0f);
        // Halfway through the first leg, from 0 to 1, x is 0.5; halfway through the second, from 1
        // to 5, it is 3.
        Assert.InRange(mover.Transform.Position.X, 0.45f, 0.55f);
        w.Seconds(1.0f);
        Assert.Equal(1f, mover.Transform.Position.X, 3);
        w.Seconds(1.0f);
        Assert.InRange(mover.Transform.Position.X, 2.9f, 3.1f);
        w.Seconds(1.0f);
        Assert.Equal(5f, mover.Transform.Position.X, 3);
    }

    [Fact]
    public void A_single_lap_travels_once_at_double_speed_then_its_platform_explodes_and_the_mover_goes()
    {
        var w = new ContentsWorld();
        var (mover, platform) = Mover(0f, 0f, new[] { Vector2.Zero, new Vector2(5f, 0f) }, speed: 1f, pingPong: false, singleLap: true);
        // The node is fetched now because it is still asked about after the mover has been
        // destroyed.
        var node = mover.GameObject;
        // Double speed: 5 units in 2.5 s (plus the one-frame leg to the start point).
        w.Seconds(2.4f);
        Assert.Equal(0, w.Spawned("Explosion"));
        // 2.4 s at 2 units per second gives about 4.8, just short of the end at 5.
        Assert.InRange(mover.Transform.Position.X, 4.5f, 5f);
        float arrived = w.Until(() => w.Spawned("Explosion") == 1, 1f);
        Assert.InRange(arrived, 0f, 0.15f);
        Assert.Equal(5f, mover.Transform.Position.X, 4);
        // The platform vanishes and stops being solid at once, while the mover stays at the end
        // for about 0.8 s more: it is still there after 0.75 s and gone 0.1 s later.
        Assert.False(platform.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.False(platform.GetComponent<Collider2D>()!.Enabled);
        w.Seconds(0.75f);
        Assert.True(node.Exists());
        Assert.Equal(5f, mover.Transform.Position.X, 4);
        w.Seconds(0.1f);
        Assert.False(node.Exists());
        Assert.Equal(1, w.Spawned("Explosion"));
    }

    [Fact]
    public void A_mover_with_a_rising_entrance_waits_for_it_and_takes_its_path_from_where_it_arrived()
    {
        var w = new ContentsWorld();
        var (mover, _) = Mover(0f, 3.5f, new[] { Vector2.Zero, new Vector2(2f, 0f) }, speed: 2f);
        // The entrance is added before the first frame, so the mover finds it when it starts and
        // holds its path back.
        var rise = mover.GameObject.AddComponent<MoveUpObject>();
        w.Seconds(1.2f);
        // The rise takes 1.25 s, so at 1.2 s it is still under way and x must not have changed.
        Assert.False(rise.reachedTop);
        Assert.Equal(0f, mover.Transform.Position.X);
        float t = w.Until(() => rise.reachedTop, 1f);
        Assert.True(t >= 0f);
        // Lowered to −8.5 (fraction 0.5): the entrance ends 0.05 above the place, and the path starts there.
        w.Seconds(0.5f);
        // No slow bobbing follows here, as it would shift the height of a path that is already
        // being travelled.
        Assert.False(rise.isUpdatingUpDownSlowly);
        Assert.Equal(3.55f, mover.Transform.Position.Y, 3);
        // The far waypoint has to carry the arrival height 3.55 and not the placed 3.5, or the
        // mover would drift down along its leg.
        Assert.Equal(new Vector2(2f, 3.55f), mover.globalWayPoints.OrderBy(p => p.X).Last(), new Vector2Comparer(1e-3f));
        w.Seconds(2f);
        // The height also holds while the mover travels sideways.
        Assert.Equal(3.55f, mover.Transform.Position.Y, 3);
    }

    [Theory]
    [InlineData(0f, -9f, 0f, -2f)]
    [InlineData(3f, -3f, 1f, -1f)]
    [InlineData(-6f, 1.5f, -2f, 0.5f)]
    public void Landing_gives_the_platform_a_third_of_the_velocity_but_no_more_than_2_down(float vx, float vy, float sx, float sy)
    {
        var w = new ContentsWorld();
        var (_, platform) = Mover(0f, 0f, Array.Empty<Vector2>());
        // One frame lets the platform start before it is struck.
        w.Frames(1);
        platform.woble(new Vector2(vx, vy));
        // A fall of −9 would give −3 and is held at −2; (3, −3) gives (1, −1), and an upward 1.5
        // passes through as 0.5.
        Assert.Equal(sx, platform.speed.X, 4);
        Assert.Equal(sy, platform.speed.Y, 4);
    }

    [Fact]
    public void After_a_wobble_the_platform_springs_back_to_its_place_on_the_mover_and_rides_with_it()
    {
        var w = new ContentsWorld();
        var (mover, platform) = Mover(0f, 0f, new[] { Vector2.Zero, new Vector2(4f, 0f) }, speed: 1f);
        w.Frames(1);
        platform.woble(new Vector2(0f, -9f));
        float lowest = 0f;
        // 64 frames are one second, long enough to catch the deepest point of the first swing.
        for (int i = 0; i < 64; i++)
        {
            w.Frames(1);
            lowest = MathF.Min(lowest, platform.Transform.LocalPosition.Y);
        }
        Assert.InRange(lowest, -1f, -0.3f);
        w.Seconds(4f);
        Assert.InRange(platform.Transform.LocalPosition.Length(), 0f, 0.02f);
        // The same offset is measured in world space, so the platform must have followed the mover
        // and not merely kept a small local value.
        var world = platform.Transform.Position2 - mover.Transform.Position2;
        Assert.InRange(world.Length(), 0f, 0.02f);
        // After about 5 s of a 4 s leg the mover is on its way back near x = 3, so the check above
        // was made on a mover that had really travelled.
        Assert.NotEqual(0f, mover.Transform.Position.X);
    }

    [Theory]
    [InlineData(Layers.HarmTouch, "Laser", true)]
    [InlineData(Layers.Triggers, "Laser", false)]
    [InlineData(Layers.HarmTouch, "Untagged", false)]
    public void Only_a_laser_beam_on_the_harmful_layer_blows_a_moving_platform_up(int layer, string tag, bool destroyed)
    {
        var w = new ContentsWorld();
        var (mover, platform) = Mover(0f, 0f, Array.Empty<Vector2>());
        // The platform reaches to x = 1 and the beam starts at 2.9, so the first three frames run
        // without contact.
        var beam = ContentsWorld.Node("beam", 3f, 0f);
        beam.Layer = layer;
        beam.Tag = tag;
        var box = beam.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.2f, 3f);
        box.IsTrigger = true;
        w.Frames(3);
        Assert.Equal(0, w.Spawned("Explosion"));
        // Now the beam lies across the platform; layer and tag must both match for it to explode.
        beam.Transform.Position = new Vector3(0.5f, 0f, 0f);
        w.Frames(3);
        Assert.Equal(destroyed ? 1 : 0, w.Spawned("Explosion"));
        Assert.Equal(!destroyed, platform.GetComponent<Collider2D>()!.Enabled);
        // One second is more than the 0.8 s an exploded platform's mover remains.
        w.Seconds(1f);
        Assert.Equal(!destroyed, mover.GameObject.Exists());
    }
}

/// <summary>
/// Treats two vectors as equal when they lie within the tolerance of each other. The constant hash
/// is needed because near vectors that count as equal must also share a hash code.
/// </summary>
sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => (a - b).Length() <= tolerance;
    public int GetHashCode(Vector2 v) => 0;
}
