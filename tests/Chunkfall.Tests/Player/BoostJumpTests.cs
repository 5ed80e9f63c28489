using Chunkfall.Engine.Core;
using Chunkfall.Engine.Physics;
using Chunkfall.Player;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Chunkfall.Tests.Player;

public sealed class BoostJumpTests : IDisposable
{
    BoostWorld? world;
    public void Dispose() => world?.Dispose();

    /// <summary>A world with still nodes (no drift) once everything has woken.</summary>
    BoostWorld Make(Vector2[] nodes, Vector2? start = null, bool respawns = true, int lives = 3)
    {
        var b = world = new BoostWorld(nodes, lives, start, respawns);
        b.w.Frames(1);
        foreach (var n in b.nodes) { n.radiousX = 0f; n.radiousY = 0f; }
        b.w.Frames(1);
        return b;
    }

    /// <summary>Space goes down now and stays down (the grab); the aim waits for its release.</summary>
    static void Grab(BoostWorld b)
    {
        b.w.Hold(Keys.Space);
        b.w.Frames(2);
    }

    [Theory]
    // node offset from the character | standing on the ground | grabbed
    [InlineData(0.5f, false, true)]
    [InlineData(0.92f, false, true)]    // within 0.9 of the orb's edge
    [InlineData(1.0f, false, false)]
    [InlineData(0.3f, true, false)]     // on the ground the tap jumps instead
    public void A_node_is_grabbed_only_in_the_air_within_the_grab_radius(float offset, bool onGround, bool grabbed)
    {
        var start = onGround ? new Vector2(0f, PlayerWorld.boxSize.Y / 2f + 0.01f) : BoostWorld.start;
        var b = Make(new[] { start + new Vector2(offset, 0f) }, start);
        if (onGround) b.w.Frames(10);
        // Placed against the character as it is now (it may have dropped a little).
        b.node.startPoint = b.player.Transform.Position2 + new Vector2(offset, 0f);
        b.w.Frames(1);
        Grab(b);
        Assert.Equal(grabbed, b.boost.isWaitingForBoostJump);
        Assert.Equal(grabbed, b.node.isInBoostMode);
        if (onGround) Assert.True(b.player.jumped && b.w.body.Velocity.Y > 6f, "a tap on the ground jumps");
    }

    [Fact]
    public void Aiming_eases_time_to_08_pulls_the_character_to_the_node_and_gives_up_after_24_s()
    {
        var b = Make(new[] { BoostWorld.start + new Vector2(0.6f, 0.3f) });
        Grab(b);
        Assert.True(b.boost.isWaitingForBoostJump);
        Assert.Equal(0f, b.w.body.GravityScale);
        Assert.True(b.arrow.ActiveSelf);
        b.w.Frames(20);
        Assert.Equal(0.8f, Time.TimeScale, 4);
        Assert.Equal(0.016f, Time.PhysicsStep, 5);
        b.w.Seconds(1.2f);
        Assert.True(Vector2.Distance(b.player.Transform.Position2, b.node.Transform.Position2) < 0.15f, "pulled to the node's centre");

        // 2.4 s of game time in all (at 0.8 time scale about 3 s of frames).
        b.w.Seconds(1.7f);
        Assert.False(b.boost.isWaitingForBoostJump);
        Assert.False(b.boost.isBoostJumping);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.02f, Time.PhysicsStep, 5);
        Assert.Equal(1.5f, b.w.body.GravityScale);
        Assert.False(b.arrow.ActiveSelf);
    }

    public static TheoryData<string> ExitPaths => new() { "release", "hit", "death", "pause", "second chance" };

    [Theory]
    [MemberData(nameof(ExitPaths))]
    public void Every_way_out_of_aiming_leaves_time_at_normal_speed(string path)
    {
        var b = Make(new[] { BoostWorld.start + new Vector2(0.3f, 0f) }, lives: path == "hit" ? 3 : 1);
        Grab(b);
        b.w.Frames(15);
        Assert.True(Time.TimeScale < 1f);

        switch (path)
        {
            case "release":
                b.w.Release(Keys.Space);
                b.w.Frames(2);
                Assert.True(b.boost.isBoostJumping);
                break;
            case "hit":
                // A hit ends a launch, not the aim: the character keeps aiming, and the aim still ends in time.
                b.player.hurtAndKillAction(1, b.player.Transform.Position2);
                b.w.Frames(2);
                Assert.Equal(2, b.player.lifes);
                Assert.True(b.boost.isWaitingForBoostJump);
                b.w.Seconds(3f);
                break;
            case "death":
                b.player.hurtAndKillAction(1, b.player.Transform.Position2);
                b.w.Frames(2);
                Assert.Equal(0, b.player.lifes);
                break;
            case "pause":
                b.w.hud.pauseGame();
                b.w.Frames(30);
                // Standing still: aiming waits instead of setting the clock running again.
                Assert.Equal(0f, Time.TimeScale);
                Assert.True(b.boost.isWaitingForBoostJump);
                b.w.hud.pauseGame();
                b.w.Frames(2);
                Assert.True(b.boost.isWaitingForBoostJump);
                b.w.Release(Keys.Space);
                b.w.Frames(2);
                break;
            case "second chance":
                b.player.hurtAndKillAction(1, b.player.Transform.Position2);
                b.w.Frames(2);
                b.w.hud.shouldGivePlayerSecondChance(Chunkfall.Engine.Services.ShowResult.Finished);
                b.w.Seconds(1f);
                Assert.Equal(1, b.player.lifes);
                break;
        }
        Assert.False(b.boost.isWaitingForBoostJump);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.02f, Time.PhysicsStep, 5);
    }

    public static TheoryData<Keys[], float, float> Aims => new()
    {
        // keys held while aiming | launch direction (degrees) | gravity scale of the launch
        { Array.Empty<Keys>(), 90f, 1.5f },               // no aim: straight up, full gravity
        { new[] { Keys.Left }, 180f, 0.2f },              // sideways floats
        { new[] { Keys.D }, 0f, 0.2f },
        { new[] { Keys.Up, Keys.Right }, 45f, 0.2f + 1.3f * 0.70710677f },
        { new[] { Keys.S }, 270f, 0.2f },                 // straight down: no more than the float
    };

    [Theory]
    [MemberData(nameof(Aims))]
    public void The_launch_follows_the_aimed_arrow_at_105(Keys[] aim, float degrees, float gravity)
    {
        var b = Make(new[] { BoostWorld.start });
        Grab(b);
        foreach (var k in aim) b.w.Hold(k);
        b.w.Seconds(0.8f);   // the arrow turns at most 180° in 0.5 s of game time
        b.w.Release(Keys.Space);
        b.w.Frames(1);
        Assert.True(b.boost.isBoostJumping);

        float rad = degrees * MathF.PI / 180f;
        var expected = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * 10.5f;
        var v = b.w.body.Velocity;
        Assert.True(Vector2.Distance(expected, v) < 0.6f, $"launched at {v}, aimed {expected}");
        Assert.Equal(gravity, b.w.body.GravityScale, 3);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_launch_straight_up_rises_about_375_and_gravity_is_back_after_066_s()
    {
        var b = Make(new[] { BoostWorld.start });
        Grab(b);
        b.w.Seconds(0.5f);
        float from = b.player.Transform.Position2.Y;
        b.w.Release(Keys.Space);
        float top = from;
        bool restored = false;
        for (int i = 0; i < 90; i++)
        {
            b.w.Frames(1);
            top = MathF.Max(top, b.player.Transform.Position2.Y);
            if (i == 38) restored = !b.boost.isBoostJumping; // 0.61 s: still launching
            if (i == 46) Assert.False(b.boost.isBoostJumping);
        }
        Assert.False(restored, "the launch ended before 0.66 s");
        Assert.InRange(top - from, 3.4f, 3.9f);
        Assert.Equal(1.5f, b.w.body.GravityScale);
    }

    [Fact]
    public void The_arrow_turns_from_up_to_straight_left_in_a_quarter_second_of_game_time()
    {
        var b = Make(new[] { BoostWorld.start });
        Grab(b);
        b.w.Frames(30);        // time has settled at 0.8
        b.w.Hold(Keys.Left);
        b.w.Frames(1);
        // 0.25 s of game time at 0.8 time scale = 0.3125 s of frames = 20 frames.
        b.w.Frames(10);
        Assert.InRange(b.boost.arrowAngle, 120f, 150f);
        b.w.Frames(11);
        Assert.Equal(180f, b.boost.arrowAngle, 1);
        var toArrow = b.arrow.Transform.Position2 - b.player.Transform.Position2;
        Assert.True(Vector2.Distance(new Vector2(-0.8f, 0f), toArrow) < 0.02f, $"arrow at {toArrow}");
    }

    [Fact]
    public void A_node_bursts_on_the_launch_and_can_be_grabbed_again_only_after_45_s()
    {
        var b = Make(new[] { BoostWorld.start });
        Grab(b);
        b.w.Release(Keys.Space);
        b.w.Frames(2);
        Assert.True(b.node.didExplode);

        // Straight back at the node: nothing to grab while it is away.
        b.w.Seconds(1f);
        b.player.Transform.Position = new Vector3(b.node.Transform.Position2, 0f);
        b.w.body.Velocity = Vector2.Zero;
        Assert.False(b.boost.checkForObjectsInAreAroundPlayer());

        b.w.Seconds(3.7f);     // 4.7 s after the burst
        Assert.False(b.node.didExplode);
        b.player.Transform.Position = new Vector3(b.node.Transform.Position2, 0f);
        Physics2D.SyncTransforms();
        Assert.True(b.boost.checkForObjectsInAreAroundPlayer());
    }

    [Fact]
    public void A_node_that_does_not_come_back_is_gone_after_its_burst()
    {
        var b = Make(new[] { BoostWorld.start }, respawns: false);
        var node = b.node.GameObject;
        Grab(b);
        b.w.Release(Keys.Space);
        b.w.Seconds(1f);
        Assert.False(node.Exists());
    }

    [Fact]
    public void The_pad_grabs_with_A_aims_with_the_left_stick_and_launches_when_A_is_let_go()
    {
        var b = Make(new[] { BoostWorld.start });
        var input = b.w.input;
        input.Pad(input.Frame, 0, new Chunkfall.Engine.Input.GamepadState(true, Chunkfall.Engine.Input.GamepadButtons.A, Vector2.Zero, Vector2.Zero));
        b.w.Frames(2);
        Assert.True(b.boost.isWaitingForBoostJump);
        // Still holding A, the stick pushed left.
        input.Pad(input.Frame, 0, new Chunkfall.Engine.Input.GamepadState(true, Chunkfall.Engine.Input.GamepadButtons.A, new Vector2(-1f, 0f), Vector2.Zero));
        b.w.Seconds(0.8f);
        Assert.True(b.boost.isWaitingForBoostJump);
        input.Pad(input.Frame, 0, new Chunkfall.Engine.Input.GamepadState(true, Chunkfall.Engine.Input.GamepadButtons.None, new Vector2(-1f, 0f), Vector2.Zero));
        b.w.Frames(2);
        Assert.True(b.boost.isBoostJumping);
        Assert.True(b.w.body.Velocity.X < -8f, $"launched at {b.w.body.Velocity}");
    }

    [Fact]
    public void A_mouse_drag_aims_the_other_way_like_a_sling_and_the_lift_launches()
    {
        var b = Make(new[] { BoostWorld.start });
        var input = b.w.input;
        int f = input.Frame;
        input.PointerDown(f, 900, 300);
        b.w.Frames(2);
        Assert.True(b.boost.isWaitingForBoostJump);
        // Dragged right and down: the arrow points left and up.
        input.PointerMove(input.Frame, 1000, 200);
        b.w.Seconds(0.8f);
        input.PointerUp(input.Frame, 1000, 200);
        b.w.Frames(2);
        Assert.True(b.boost.isBoostJumping);
        var v = b.w.body.Velocity;
        Assert.True(v.X < -6f && v.Y > 6f, $"launched at {v}");
    }
}

public sealed class BoostJumpEndTests : IDisposable
{
    BoostWorld? world;
    public void Dispose() => world?.Dispose();

    [Fact]
    public void A_launch_cut_short_by_the_input_going_off_still_ends_its_pose_after_066_s()
    {
        var b = world = new BoostWorld(new[] { BoostWorld.start });
        b.w.Frames(2);
        b.w.Hold(Keys.Space);
        b.w.Frames(2);
        b.w.Release(Keys.Space);
        b.w.Frames(2);
        Assert.True(b.boost.isBoostJumping);
        Assert.True(b.w.animator.GetBool("BoostJump"));

        // The finish flag (or a respawn) takes the input away mid-flight.
        b.player.isUpdatingInput = false;
        b.w.Seconds(0.7f);
        Assert.False(b.boost.isBoostJumping);
        Assert.False(b.w.animator.GetBool("BoostJump"));
        // The gravity is left as the launch set it: whoever took the input owns it now.
        Assert.Equal(1.5f, b.w.body.GravityScale);
    }
}
