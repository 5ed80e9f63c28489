/*
 * Checks how the character moves: speed ramps on the ground and in the air, the fall limit, the
 * view's edges, facing, moving platforms and crouching. Tests either hold scripted keys or write
 * currentSpeed directly, then step frames and compare with values worked out from the frame
 * length. Mover, at the end, is a helper that drives the platform from script.
 */
using Chunkfall.Engine.Core;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Chunkfall.Tests.Player;

public sealed class MovementTests : IDisposable
{
    PlayerWorld? world;
    public void Dispose() => world?.Dispose();

    [Fact]
    public void On_the_ground_without_input_the_speed_falls_from_4_to_0_in_about_029_s_without_overshooting()
    {
        var w = world = new PlayerWorld();
        w.Frames(5);
        Assert.False(w.player.jumped);
        w.player.currentSpeed = 4f;
        var seen = new List<float>();
        for (int i = 0; i < 30; i++) { w.Frames(1); seen.Add(w.player.currentSpeed); }
        // 14 per second: 4 / 14 = 0.286 s.
        int last = (int)MathF.Ceiling(4f / (14f * PlayerWorld.dt)) - 1;
        Assert.InRange(last * PlayerWorld.dt, 0.27f, 0.29f);
        Assert.Equal(4f - 14f * PlayerWorld.dt, seen[0], 4);
        // Each frame takes off 14 / 64 = 0.21875, so 4 lasts 18.3 frames and last is 18. After 18
        // frames 0.0625 is left; the 19th must stop at 0 instead of going on to -0.156.
        Assert.True(seen[last - 1] > 0f);
        Assert.Equal(0f, seen[last]);
        Assert.All(seen, v => Assert.True(v >= 0f));
        Assert.Equal(0f, w.body.Velocity.X);
    }

    [Theory]
    // airborne | start speed | held key | speed after one frame
    [InlineData(true, 4f, null, -8f * 1f)]        // no input in the air: 8 × |speed| / 4 per second
    [InlineData(true, 2f, null, -8f * 0.5f)]
    [InlineData(true, -1f, null, 8f * 0.25f)]
    [InlineData(true, 0f, Keys.Right, 14f)]       // steering in the air uses the ground rate
    [InlineData(false, 2f, null, -14f)]
    [InlineData(false, 0f, Keys.Left, -14f)]
    [InlineData(false, 3.95f, Keys.Right, null)]  // reaches the top speed and stops there
    public void The_speed_ramps_toward_the_target_at_the_ground_or_air_rate(bool airborne, float start, Keys? key, float? ratePerSecond)
    {
        // A null rate means the ramp is cut off at the top speed: 3.95 + 0.219 would pass 4.
        // Otherwise one frame's share is added, as in 4 - 8 / 64 = 3.875.
        float expected = ratePerSecond is { } r ? start + r * PlayerWorld.dt : 4f;
        var w = world = new PlayerWorld(start: airborne ? new Vector2(0f, 30f) : null);
        w.Frames(3);
        Assert.Equal(airborne, w.player.jumped);
        if (key is { } k) { w.Hold(k); w.Frames(1); } // the movement step uses the previous frame's input
        // Set after the frame that takes in the key, so that frame's own ramp does not count and
        // exactly one step from the start speed is measured.
        w.player.currentSpeed = start;
        w.Frames(1);
        Assert.Equal(expected, w.player.currentSpeed, 4);
    }

    [Fact]
    public void A_long_fall_is_held_at_8_units_per_second()
    {
        var w = world = new PlayerWorld(start: new Vector2(0f, 60f));
        float lowest = 0f;
        // 150 frames are 2.34 s, at most 18.75 units at this speed, so a start at 60 keeps the
        // character in the air throughout.
        for (int i = 0; i < 150; i++)
        {
            w.Frames(1);
            lowest = MathF.Min(lowest, w.body.Velocity.Y);
        }
        Assert.Equal(-8f, lowest, 4);
        Assert.Equal(-8f, w.body.Velocity.Y, 4);
        Assert.True(w.player.jumped);
    }

    [Theory]
    // camera view: x from −8.89 to +8.89 (size 5 at 16:9)
    [InlineData(7.5f, Keys.Right, 8.8889f - 0.5f)]
    [InlineData(-7.5f, Keys.Left, -8.8889f + 0.5f)]
    public void The_character_stops_half_a_unit_inside_the_view(float startX, Keys key, float edge)
    {
        var w = world = new PlayerWorld(start: new Vector2(startX, 0.44f));
        w.Frames(3);
        w.Hold(key);
        w.Seconds(1.5f);
        Assert.Equal(edge, w.position.X, 3);
        // The edge holds the position, not the speed: currentSpeed stays at 4 while the character
        // stands still.
        Assert.Equal(4f, MathF.Abs(w.player.currentSpeed), 3);

        // During a respawn or rewind the view does not hold the character.
        w.player.isRespawningOrRewinding = true;
        // 13 frames at speed 4 cover about 0.81 units, well over the 0.3 required beyond the edge.
        w.Seconds(0.2f);
        Assert.True(MathF.Abs(w.position.X) > MathF.Abs(edge) + 0.3f);
    }

    [Fact]
    public void Running_turns_the_character_to_face_its_way()
    {
        var w = world = new PlayerWorld();
        w.Frames(3);
        w.Hold(Keys.A);
        w.Seconds(0.2f);
        Assert.Equal(-1f, w.player.Transform.LocalScale.X);
        w.Release(Keys.A);
        w.Hold(Keys.D);
        // Braking from at most 4 at 14 per second takes under 0.29 s, which leaves time to speed
        // up the other way and turn.
        w.Seconds(0.5f);
        Assert.Equal(1f, w.player.Transform.LocalScale.X);
    }

    [Fact]
    public void Standing_on_a_moving_platform_carries_the_character_with_it()
    {
        GameObject platform = null!;
        var w = world = new PlayerWorld(start: new Vector2(-5f, 2.5f), build: p =>
        {
            platform = PlayerWorld.Box("Platform", new Vector2(-5f, 1.5f), new Vector2(3f, 0.4f));
            var mover = platform.AddComponent<Mover>();
            mover.velocity = new Vector2(1.5f, 0f);
            // The platform travels 1.5 × 2 = 3 units in all. Some 0.75 pass while the character
            // lands, leaving 2.25 for the measured part, hence the check for more than 2.
            mover.duration = 2f;
        });
        w.Seconds(0.5f);
        Assert.False(w.player.jumped);
        float platformStart = platform.Transform.Position2.X, playerStart = w.position.X;
        w.Seconds(3f);
        float moved = platform.Transform.Position2.X - platformStart;
        Assert.True(moved > 2f);
        // Within a frame's movement: the character follows the platform's step of the frame before.
        Assert.InRange(w.position.X - playerStart - moved, -0.031f, 0.031f);
        Assert.False(w.player.jumped);
    }

    [Fact]
    public void Crouching_shrinks_the_box_onto_the_same_bottom_edge()
    {
        var w = world = new PlayerWorld();
        w.Frames(3);
        w.Hold(Keys.Down);
        w.Frames(3);
        Assert.True(w.player.crouch);
        Assert.True(w.animator.CurrentState.IsName("Player_Crouch"));
        Assert.Equal(PlayerWorld.boxSize * 0.6f, w.box.Size);
        // The height falls from 0.85 to 0.51. With the centre lowered by 0.17 the bottom stays at
        // -0.17 - 0.255 = -0.425, so the feet neither lift off nor sink into the ground.
        Assert.Equal(-(PlayerWorld.boxSize.Y * 0.4f) / 2f, w.box.Offset.Y, 5);
        // Crouching holds the character still.
        Assert.Equal(0f, w.player.currentSpeed);
        w.Release(Keys.Down);
        w.Frames(3);
        Assert.Equal(PlayerWorld.boxSize, w.box.Size);
        Assert.Equal(Vector2.Zero, w.box.Offset);
    }
}

/// <summary>Moves its object by script (as moving platforms do) for a while.</summary>
sealed class Mover : Behaviour
{
    public Vector2 velocity;
    public float duration;
    float t;
    public override void Update()
    {
        if (t >= duration) return;
        // The last step is cut to the time left, so the whole path is velocity × duration whatever
        // the frame length. With the default duration of 0 the object stays put.
        float step = MathF.Min(Time.DeltaTime, duration - t);
        t += step;
        Transform.Position += new Vector3(velocity * step, 0f);
    }
}
