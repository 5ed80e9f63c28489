/*
 * Drives the player's ship through a headless `ShipWorld`, holding and releasing keys and stepping
 * frames, then reads the controller's own state to check its movement and gun. Two theories call
 * `shotInterval` and `deadZone` as plain functions; the other tests build a fresh world, act, and
 * let simulated time pass before asserting. The speeds and distances expected all rest on 60
 * frames a second, so a changed step would shift them.
 */
using Chunkfall.Engine.Core;
using Chunkfall.Ship;
using Microsoft.Xna.Framework;
using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace Chunkfall.Tests.Ship;

/// <summary>The player's ship: input dead zone, acceleration and top speed, the view clamp, the drift, fire intervals, the bullet ring.</summary>
public sealed class ShipFlightTests
{
    /// <summary>
    /// The interval falls in equal steps from 0.2 s at stage 0 to 0.12 s at stage 5, 0.016 s a
    /// stage: stage 3 gives 0.2 − 3 × 0.016 = 0.152.
    /// </summary>
    [Theory]
    [InlineData(0, 0.2f)]
    [InlineData(1, 0.184f)]
    [InlineData(3, 0.152f)]
    [InlineData(5, 0.12f)]
    public void The_fire_rate_stage_sets_the_time_between_shots(int stage, float seconds)
        => Assert.Equal(seconds, MainShipController.shotInterval(stage, 0.12f, 0.2f), 4);

    /// <summary>
    /// Between 0.3 and 0.95 the input is multiplied by (m − 0.3) / 0.65 × 0.8, so 0.5 becomes about
    /// 0.123. From 0.95 it passes unscaled, which makes a jump from about 0.74 at 0.94.
    /// </summary>
    [Theory]
    [InlineData(0.29f, 0f)]
    [InlineData(0.5f, 0.2f / 0.65f * 0.8f * 0.5f)]
    [InlineData(0.94f, 0.64f / 0.65f * 0.8f * 0.94f)]
    [InlineData(0.95f, 0.95f)]
    [InlineData(1f, 1f)]
    public void Deflections_below_the_dead_zone_do_nothing_and_the_middle_is_scaled_down(float m, float expected)
        => Assert.Equal(expected, MainShipController.deadZone(new Vector2(m, 0f)).X, 4);

    [Fact]
    public void Holding_a_key_accelerates_at_40_to_the_top_speed_and_releasing_it_stops_without_overshoot()
    {
        using var w = new ShipWorld();
        w.Ship.Transform.Position = new Vector3(-6f, 0f, 0f);
        w.Hold(Keys.Right);
        w.Frames(6);
        // Six frames at 40 give 4.0, still under the top speed of 4.8, so this reads the
        // acceleration and not the cap.
        Assert.Equal(40f * 6 / 60f, w.Ship.currentVelocity.X, 3);
        w.Seconds(0.5f);
        Assert.Equal(4.8f, w.Ship.currentVelocity.X, 3);
        w.Release(Keys.Right);
        w.Seconds(0.3f);
        // Compared without a tolerance: braking that stepped past zero would leave a small speed
        // the other way.
        Assert.Equal(0f, w.Ship.currentVelocity.X);
    }

    [Theory]
    [InlineData(Keys.Right, 1, 0)]
    [InlineData(Keys.Left, -1, 0)]
    [InlineData(Keys.Up, 0, 1)]
    [InlineData(Keys.Down, 0, -1)]
    public void A_flying_ship_stays_inside_the_view_by_its_margins(Keys key, int dx, int dy)
    {
        using var w = new ShipWorld();
        w.Hold(key);
        w.Seconds(4f);
        var view = ShipWorld.View;
        var p = w.Ship.Transform.Position2;
        if (dx > 0) Assert.Equal(view.MaxX - 0.8f, p.X, 3);
        if (dx < 0) Assert.Equal(view.MinX + 0.8f, p.X, 3);
        if (dy > 0) Assert.Equal(view.MaxY - 0.3f, p.Y, 3);
        if (dy < 0) Assert.Equal(view.MinY + 0.3f, p.Y, 3);
    }

    [Fact]
    public void Left_alone_the_ship_drifts_slowly_inside_a_small_box_around_where_it_stopped()
    {
        using var w = new ShipWorld();
        var start = w.Ship.Transform.Position2;
        float maxStep = 0f;
        var last = start;
        for (int i = 0; i < 600; i++)
        {
            w.Frames(1);
            var p = w.Ship.Transform.Position2;
            maxStep = MathF.Max(maxStep, (p - last).Length());
            last = p;
            Assert.InRange(p.X, start.X - 0.21f, start.X + 0.21f);
            Assert.InRange(p.Y, start.Y - 0.11f, start.Y + 0.11f);
        }
        Assert.True(maxStep > 0f, "the ship never drifted");
        // A drift speed of 0.3 units a second is 0.005 a frame; the extra 1e-4 absorbs rounding.
        Assert.True(maxStep <= 0.3f / 60f + 1e-4f, $"drifted {maxStep} in a frame");
    }

    [Theory]
    // At 60 frames a second a shot leaves on the first frame its countdown is spent: every 12-13 frames at
    // stage 0 (0.2 s), every 8 at stage 5 (0.12 s).
    [InlineData(0, 10)]
    [InlineData(5, 15)]
    public void Holding_fire_shoots_at_the_stage_interval_from_a_ring_of_15_bullets(int stage, int shotsInTwoSeconds)
    {
        using var w = new ShipWorld(record: r => r.fireRate = stage);
        var ring = w.Ship.bulletPoll.ToList();
        Assert.Equal(15, ring.Distinct().Count());
        int shots = 0;
        var first = ring[0];
        w.Hold(Keys.Space);
        w.Frames(1);
        bool wasShooting = false;
        for (int i = 0; i < 120; i++)
        {
            float before = w.Ship.timeToShootAgain;
            w.Frames(1);
            // The countdown only rises when a shot resets it, so each rise is counted as one shot.
            if (w.Ship.timeToShootAgain > before) shots++;
            wasShooting |= first.GameObject.ActiveSelf;
        }
        Assert.InRange(shots, shotsInTwoSeconds - 1, shotsInTwoSeconds + 1);
        Assert.True(wasShooting);
        // However many shots, the same 15 bullets fly: no bullet was made after the start.
        Assert.Equal(ring.OrderBy(b => b.GetHashCode()), w.Ship.bulletPoll.OrderBy(b => b.GetHashCode()));
    }

    [Fact]
    public void The_sixteenth_shot_takes_the_first_bullet_back_to_the_gun()
    {
        using var w = new ShipWorld();
        var first = w.Ship.bulletPoll.Peek();
        for (int i = 0; i < 15; i++) w.Ship.shoot();
        // Fifteen shots bring the queue full circle, so the first bullet is next again.
        Assert.Equal(first, w.Ship.bulletPoll.Peek());
        // Moved away first, so that finding it at the muzzle proves the next shot repositioned it.
        first.Transform.Position = new Vector3(3f, 2f, 0f);
        w.Ship.shoot();
        var muzzle = w.Ship.shootAnimationAnimator!.Transform.Position2;
        Assert.Equal(muzzle, first.Transform.Position2);
        Assert.True(first.GameObject.ActiveSelf);
    }
}
