/*
 * Checks moving hazards by running a headless world for set times and comparing angles, positions
 * and sound with values worked out from their speeds. Ball builds a complete wrecking ball, and
 * AngleOf turns its position about the pivot into degrees for the swing test. The rotating frame
 * and the blade are built inside their own tests. Fields are set before the first frame, so the
 * scripts start with them.
 */
using Chunkfall.Contents;
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Physics;
using Chunkfall.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Chunkfall.Tests.Contents;

/// <summary>The wrecking ball's swing and the spinning frames.</summary>
public sealed class HazardsTests
{
    /// <summary>
    /// The ball's sound is given a volume of 0.8, which the swing test expects back at the bottom,
    /// where the ball is fastest.
    /// </summary>
    static WreckingBall Ball(float angle, float speed, bool startRight, float radious = 3f)
    {
        var o = ContentsWorld.Node("WreckingBall", 0f, 1f);
        var wb = o.AddComponent<WreckingBall>();
        wb.angle = angle;
        wb.speed = speed;
        wb.startRight = startRight;
        wb.radious = radious;
        wb.groundLayer = 1 << Layers.Ground;
        wb.ball = ContentsWorld.Node("Ball", 0f, 1f, o.Transform);
        wb.ball.Tag = Tags.WreckingBall;
        var swing = wb.ball.AddComponent<AudioSource>();
        swing.Clip = ContentsWorld.Clip("whoosh", 1f);
        swing.Volume = 0.8f;
        wb.shadow = ContentsWorld.Node("Shadow", 0f, 0f, o.Transform);
        wb.chain = ContentsWorld.Node("Chain", 0f, 4f, o.Transform).AddComponent<SpriteRenderer>();
        wb.wreckingBase = ContentsWorld.Node("Base", 0f, 4f, o.Transform);
        return wb;
    }

    /// <summary>The ball's angle about the pivot, degrees (180 = straight down).</summary>
    static float AngleOf(WreckingBall wb)
    {
        // Atan2 takes X first, so the angle runs clockwise from straight up: an offset of (1, −1)
        // gives 135 and (−1, −1) gives −135, raised to 225 below.
        var d = wb.ball!.Transform.Position2 - wb.centre;
        float a = MathF.Atan2(d.X, d.Y) * 180f / MathF.PI;
        return a < 0f ? a + 360f : a;
    }

    /// <summary>
    /// A 90 degree swing reaches 45 degrees either side of 180, so its ends are 135 and 225, and at
    /// 45 degrees per second one crossing takes 2 s.
    /// </summary>
    [Theory]
    // starts right → angle at the start, after 1 s (the bottom), after 2 s (the other end), after 4 s (back)
    [InlineData(false, 135f, 180f, 225f, 135f)]
    [InlineData(true, 225f, 180f, 135f, 225f)]
    public void A_90_degree_ball_at_45_per_second_swings_end_to_end_in_2_s_fastest_at_the_bottom(bool startRight, float a0, float a1, float a2, float a4)
    {
        var w = new ContentsWorld();
        var wb = Ball(90f, 45f, startRight);
        w.Frames(1);
        Assert.InRange(AngleOf(wb), a0 - 1f, a0 + 1f);
        Assert.InRange(wb.currentSpeed, 0f, 0.05f);
        Assert.Equal(0f, wb.ball!.GetComponent<AudioSource>()!.Volume, 3);   // silent at the ends
        // One frame has already run, so it is taken off to sample at exactly 1 s.
        w.Seconds(1f - ContentsWorld.Dt);
        Assert.InRange(AngleOf(wb), a1 - 1f, a1 + 1f);
        Assert.InRange(wb.currentSpeed, 0.98f, 1f);
        Assert.Equal(0.8f, wb.ball.GetComponent<AudioSource>()!.Volume, 1);
        // at the bottom the chain hangs straight
        Assert.InRange((wb.chain!.Transform.Rotation + 1f) % 360f, 0f, 2f);
        w.Seconds(1f);
        Assert.InRange(AngleOf(wb), a2 - 1f, a2 + 1f);
        Assert.Equal(-1f, wb.currentDirection);
        w.Seconds(2f);
        Assert.InRange(AngleOf(wb), a4 - 1f, a4 + 1f);
        Assert.Equal(1f, wb.currentDirection);
        // The base was built at height 4, so 4.2 shows that the script places it.
        Assert.Equal(new Vector2(0f, 4.2f), wb.wreckingBase!.Transform.Position2);
    }

    [Fact]
    public void The_balls_shadow_follows_it_on_the_ground_and_shrinks_as_it_rises()
    {
        var w = new ContentsWorld();
        ContentsWorld.Ground("Floor", 0f, -0.5f, 20f);
        var wb = Ball(120f, 60f, false, radious: 2.5f);
        w.Frames(1);
        // The names high and low refer to the ball: high is the shadow's scale at the end of the
        // swing, low its scale at the bottom, where currentSpeed is close to 1.
        var high = wb.shadow!.Transform.LocalScale.X;
        Assert.Equal(wb.ball!.Transform.Position.X, wb.shadow.Transform.Position.X, 3);
        w.Until(() => wb.currentSpeed > 0.99f);
        var low = wb.shadow.Transform.LocalScale.X;
        Assert.True(low > high, $"shadow at the bottom {low}, at the end {high}");
        Assert.Equal(wb.ball.Transform.Position.X, wb.shadow.Transform.Position.X, 3);
        // The floor is 1 thick and centred at −0.5, so its surface is at 0.
        Assert.Equal(0f, wb.shadow.Transform.Position.Y);
    }

    [Fact]
    public void A_rotating_frame_turns_and_its_platforms_never_tilt()
    {
        var w = new ContentsWorld();
        var root = ContentsWorld.Node("SpikeWheel", 0f, 3f);
        var t = root.AddComponent<Triangle>();
        t.angularVelocity = 40f;
        t.triangle = ContentsWorld.Node("Frame", 0f, 3f, root.Transform).Transform;
        // Three seats, 2 units from the hub at (0, 3), with angle 0 at the top. They are children
        // of the frame and would tilt with it unless the script turned them back.
        t.platforms = new[] { 0, 120, 240 }.Select(a =>
        {
            float r = a * MathF.PI / 180f;
            return (GameObject?)ContentsWorld.Node("Seat", MathF.Sin(r) * 2f, 3f + MathF.Cos(r) * 2f, t.triangle);
        }).ToArray();
        var seat = t.platforms[0]!.Transform;
        var start = seat.Position2;
        w.Seconds(1f);
        Assert.Equal(40f, t.triangle.LocalRotation, 0);
        Assert.NotEqual(start, seat.Position2);
        // The seat has moved but is still 2 from the hub, so it went round in a circle.
        Assert.Equal(2f, Vector2.Distance(seat.Position2, new Vector2(0f, 3f)), 3);
        foreach (var p in t.platforms) Assert.Equal(0f, p!.Transform.Rotation, 3);
    }

    [Fact]
    public void A_spinning_blade_turns_at_its_speed()
    {
        var w = new ContentsWorld();
        var blade = ContentsWorld.Node("Blade", 0f, 0f).AddComponent<BigTriangle>();
        blade.speed = 90f;
        w.Seconds(2f);
        // 90 degrees per second for 2 s, compared in whole degrees.
        Assert.Equal(180f, blade.Transform.LocalRotation, 0);
    }
}
