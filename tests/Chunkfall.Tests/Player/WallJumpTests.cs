/*
 * Tests sliding down a wall-jump strip and jumping off it, with real key and gamepad input fed to
 * a PlayerWorld. SlidingOnTheWall builds the strip, makes the character jump at it and steps
 * frames until the slide begins; the tests then look at the slide or steer away from it. The strip
 * stands to the right of the character, so negative speeds lead away from it.
 */
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Input;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Chunkfall.Tests.Player;

public sealed class WallJumpTests : IDisposable
{
    PlayerWorld? world;
    public void Dispose() => world?.Dispose();

    /// <summary>A tall wall-jump strip whose left face is at x = 1.5; the character jumps at it holding Right.</summary>
    PlayerWorld SlidingOnTheWall(string tag = Tags.WallJump)
    {
        var w = world = new PlayerWorld(build: _ => PlayerWorld.Box("Wall", new Vector2(2f, 5f), new Vector2(1f, 10f), tag: tag));
        w.Frames(3);
        w.Hold(Keys.Right);
        w.Press(Keys.Space);
        // Stops at the first frame of the slide, or after 60 frames without one. Nothing is
        // asserted here, so a caller that depends on the slide has to check walljump itself.
        for (int i = 0; i < 60 && !w.player.walljump; i++) w.Frames(1);
        return w;
    }

    [Fact]
    public void Steering_into_a_wall_jump_strip_in_the_air_starts_a_slow_slide()
    {
        var w = SlidingOnTheWall();
        Assert.True(w.player.walljump);
        Assert.False(w.player.jumped);
        // The direction is that of the wall, here to the right, and not the way a jump off it
        // would go.
        Assert.Equal(1f, w.player.wallJumpDir);
        Assert.True(w.walljumpingSound.IsPlaying);
        w.Seconds(0.3f);
        Assert.True(w.player.walljump);
        // After 0.3 s the fall is held at 1 unit per second, where free fall would still be
        // gaining speed.
        Assert.Equal(-1f, w.body.Velocity.Y, 2);
    }

    [Fact]
    public void A_plain_wall_is_no_slide()
    {
        var w = world = new PlayerWorld(build: _ => PlayerWorld.Box("Wall", new Vector2(2f, 5f), new Vector2(1f, 10f)));
        w.Frames(3);
        w.Hold(Keys.Right);
        w.Press(Keys.Space);
        // Both flags gather over all frames, so a slide of a single frame would be caught. The
        // second one guards against an empty pass: without it, a character that never got near the
        // wall would satisfy the test.
        bool slid = false, touched = false;
        for (int i = 0; i < 50; i++)
        {
            w.Frames(1);
            slid |= w.player.walljump;
            touched |= w.position.X > 1.15f;
        }
        Assert.True(touched);
        Assert.False(slid);
    }

    [Theory]
    // keys held at the jump (Right was held to reach the wall) | horizontal speed of the wall jump
    [InlineData(new[] { Keys.Left }, -5f)]               // straight away from the wall
    [InlineData(new Keys[0], -2f)]                       // no direction
    [InlineData(new[] { Keys.Right }, -2f)]              // into the wall
    public void A_wall_jump_pushed_straight_away_is_long_and_anything_else_short(Keys[] held, float speed)
    {
        var w = SlidingOnTheWall();
        Assert.True(w.player.walljump);
        // Right is let go first, so that the row's keys alone decide the direction.
        w.Release(Keys.Right);
        foreach (var k in held) w.Hold(k);
        // The new direction gets a frame of its own, so it is already held when Space goes down.
        w.Frames(1);
        w.Press(Keys.Space);
        w.Frames(1);
        Assert.True(w.player.jumped);
        Assert.False(w.player.walljump);
        Assert.Equal(speed, w.player.currentSpeed, 4);
        // The upward speed is the same in each row; steering changes only the horizontal part.
        Assert.Equal(6.5f, w.body.Velocity.Y, 4);
    }

    [Fact]
    public void A_diagonal_stick_away_from_the_wall_gives_the_short_jump()
    {
        var w = SlidingOnTheWall();
        w.Release(Keys.Right);
        // The stick goes over for one frame without a button, and A follows in the next, so the
        // button counts as newly pressed. The stick has length 1 but points more up (0.8) than
        // away from the wall (−0.6), which does not count as straight away.
        w.input.Pad(w.input.Frame, 0, new GamepadState(true, GamepadButtons.None, new Vector2(-0.6f, 0.8f), Vector2.Zero));
        w.Frames(1);
        w.input.Pad(w.input.Frame, 0, new GamepadState(true, GamepadButtons.A, new Vector2(-0.6f, 0.8f), Vector2.Zero));
        w.Frames(1);
        Assert.Equal(-2f, w.player.currentSpeed, 4);
    }

    [Fact]
    public void The_slide_ends_when_the_wall_does()
    {
        // This strip covers only y from 0.8 to 2.0, so the sliding character runs out of wall on
        // its way down.
        var w = world = new PlayerWorld(build: _ => PlayerWorld.Box("Wall", new Vector2(2f, 1.4f), new Vector2(1f, 1.2f), tag: Tags.WallJump));
        w.Frames(3);
        w.Hold(Keys.Right);
        w.Press(Keys.Space);
        for (int i = 0; i < 60 && !w.player.walljump; i++) w.Frames(1);
        Assert.True(w.player.walljump);
        w.Release(Keys.Right);
        bool left = false;
        // Here left means that the slide has been left, not a direction. The limit of 200 frames
        // keeps a slide that never ends from hanging the test.
        for (int i = 0; i < 200 && !left; i++) { w.Frames(1); left = !w.player.walljump; }
        Assert.True(left);
    }
}
