/*
 * Checks how jumps start and end: touches, keys and the pad that trigger one, landing with its
 * sound, and the trampoline. Input is scripted for the coming frame, so a test queues it and then
 * steps. The player's jumped flag means airborne rather than "has jumped": it is also true for a
 * character that starts high up, which the landing tests rely on.
 */
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Input;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Chunkfall.Tests.Player;

public sealed class JumpTests : IDisposable
{
    PlayerWorld? world;
    public void Dispose() => world?.Dispose();

    /// <summary>
    /// The corner starts at x = 1152 and y = 648. The points (1200, 600) and (1100, 700) pass one
    /// limit each and still jump; (1200, 700) passes both and does not.
    /// </summary>
    [Theory]
    // screen 1280 × 720, origin bottom-left
    [InlineData(320f, 360f, false)]   // left half steers
    [InlineData(640f, 360f, false)]   // the middle belongs to the left half
    [InlineData(1200f, 700f, false)]  // top-right corner (x > 0.9 W and y > 0.9 H)
    [InlineData(1200f, 600f, true)]
    [InlineData(1100f, 700f, true)]
    [InlineData(641f, 10f, true)]
    public void Only_a_touch_beginning_in_the_right_half_outside_the_top_right_corner_jumps(float x, float y, bool jumps)
    {
        var w = world = new PlayerWorld();
        w.Frames(3);
        Assert.False(w.player.jumped);
        w.Tap(x, y);
        w.Frames(1);
        Assert.Equal(jumps, w.player.jumped);
        if (jumps)
        {
            // Read after the single frame that takes the tap, before gravity has lowered the
            // speed.
            Assert.Equal(6.5f, w.body.Velocity.Y, 4);
            Assert.True(w.jumpSound.IsPlaying);
        }
        else Assert.True(MathF.Abs(w.body.Velocity.Y) < 0.5f);
    }

    [Theory]
    [InlineData(Keys.Space)]
    [InlineData(Keys.Up)]
    public void Space_and_up_act_as_a_tap_on_the_right_half(Keys key)
    {
        var w = world = new PlayerWorld();
        w.Frames(3);
        w.Press(key);
        w.Frames(1);
        Assert.True(w.player.jumped);
        Assert.Equal(6.5f, w.body.Velocity.Y, 4);
    }

    [Fact]
    public void The_pad_a_button_jumps_and_no_jump_is_taken_in_the_air()
    {
        var w = world = new PlayerWorld();
        w.Frames(3);
        w.input.Pad(w.input.Frame, 0, new GamepadState(true, GamepadButtons.A, Vector2.Zero, Vector2.Zero));
        w.Frames(1);
        Assert.True(w.player.jumped);
        // A pad state lasts until the next one, so the button is let go here to leave the later
        // tap as the one jump request in the air.
        w.input.Pad(w.input.Frame, 0, new GamepadState(true, GamepadButtons.None, Vector2.Zero, Vector2.Zero));
        w.Frames(10);
        float vy = w.body.Velocity.Y;
        Assert.True(vy < 6.5f);
        w.Tap(1000f, 300f);
        w.Frames(1);
        // Needs a physics step within that one frame. Frames are shorter than the 0.02 s step, so
        // some bring none; changing the frame counts above could leave the speed equal to vy.
        Assert.True(w.body.Velocity.Y < vy, "a tap in the air must not jump again");
    }

    [Fact]
    public void A_jump_lands_back_on_the_ground_and_plays_the_landing_sound()
    {
        var w = world = new PlayerWorld();
        w.Frames(3);
        w.Press(Keys.Space);
        w.Frames(1);
        Assert.True(w.player.jumped);
        w.Seconds(1.2f);
        Assert.False(w.player.jumped);
        Assert.Equal(w.ground.GetComponent<Engine.Physics.BoxCollider2D>(), w.player.currentPlatform);
        // The clip lasts 4410 / 44100 = 0.1 s and may be over by now, so a volume above 0 also
        // counts as proof.
        Assert.True(w.landSound.IsPlaying || w.landSound.Volume > 0f);
    }

    /// <summary>
    /// Volume is 0.4 × |speed| / 9, capped at 0.4: -8 gives 0.356 and -12 gives 0.4. The case of
    /// 0.5 rises, yet still counts as a landing.
    /// </summary>
    [Theory]
    // vertical speed at the landing frame | landing-sound volume (0.4 at −9 and faster)
    [InlineData(-8f, 0.4f * 8f / 9f)]
    [InlineData(-2f, 0.4f * 2f / 9f)]
    [InlineData(-12f, 0.4f)]
    [InlineData(0.5f, 0.4f * 0.5f / 9f)]
    public void The_landing_sound_is_as_loud_as_the_fall_was_fast(float vy, float volume)
    {
        var w = world = new PlayerWorld(start: new Vector2(0f, 3f));
        w.Frames(2);
        Assert.True(w.player.jumped);
        // Just above the ground with the given speed; a frame without a physics step sees it as it is.
        w.player.Transform.Position = new Vector3(0f, PlayerWorld.boxSize.Y / 2f + 0.05f, 0f);
        w.body.Velocity = new Vector2(0f, vy);
        w.rt.Step(0f);
        Assert.False(w.player.jumped);
        Assert.Equal(volume, w.landSound.Volume, 4);
        Assert.True(w.landSound.IsPlaying);
    }

    [Fact]
    public void Rising_faster_than_half_a_unit_per_second_past_a_ledge_is_no_landing()
    {
        var w = world = new PlayerWorld(start: new Vector2(0f, 3f));
        w.Frames(2);
        w.player.Transform.Position = new Vector3(0f, PlayerWorld.boxSize.Y / 2f + 0.05f, 0f);
        // Just above the 0.5 that still lands in the test before, at the same height, so speed
        // alone makes the difference.
        w.body.Velocity = new Vector2(0f, 0.6f);
        w.rt.Step(0f);
        Assert.True(w.player.jumped);
        Assert.False(w.landSound.IsPlaying);
    }

    [Fact]
    public void A_trampoline_bounces_the_character_up_at_10_and_it_stays_airborne()
    {
        Chunkfall.Contents.Trampoline trampoline = null!;
        var w = world = new PlayerWorld(start: new Vector2(3f, 3f), build: _ =>
        {
            var t = PlayerWorld.Box("Trampoline", new Vector2(3f, 0.2f), new Vector2(1.5f, 0.4f), tag: Tags.Trampoline);
            trampoline = t.AddComponent<Chunkfall.Contents.Trampoline>();
        });
        bool bounced = false;
        for (int i = 0; i < 100 && !bounced; i++)
        {
            w.Frames(1);
            // Stops at the first frame above 9, so the exact 10 is read before gravity wears it
            // down.
            bounced = w.body.Velocity.Y > 9f;
        }
        Assert.True(bounced);
        Assert.Equal(10f, w.body.Velocity.Y, 3);
        Assert.True(w.player.jumped);
        Assert.False(w.landSound.IsPlaying);
    }
}
