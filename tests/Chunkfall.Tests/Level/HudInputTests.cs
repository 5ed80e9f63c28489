/*
 * Checks how the HUD turns arrow buttons, keys, a gamepad stick and the on-screen joystick into
 * one direction, and how it shows the chosen control scheme. Each test builds a HudWorld, either
 * with Arrows for the button scheme or with default settings for the joystick. Device events are
 * queued on the scripted input for a given frame, so frames must be stepped before getInput is
 * read; the enableArrow calls act on the HUD directly. The world is kept in a field so that
 * Dispose can remove its folder even when an assertion fails.
 */
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Input;
using Chunkfall.Engine.UI;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Chunkfall.Tests.Level;

public sealed class HudInputTests : IDisposable
{
    HudWorld? world;
    public void Dispose() => world?.Dispose();

    /// <summary>
    /// A stored isJoystick of 1 brings up the arrow buttons, not the joystick. The settings are
    /// written before the HUD is built, since it picks its scheme from them.
    /// </summary>
    static HudWorld Arrows() => new(prefs: s => { s.SetInt("isJoystick", 1); s.SetFloat("arrowsSizeMulti", 1f); });

    [Theory]
    // held arrow buttons (L R D U) | held keys | expected direction
    [InlineData("L R", "", 0, 0)]
    [InlineData("L", "", -1, 0)]
    [InlineData("R D", "", 1, -1)]
    [InlineData("U D", "", 0, 0)]
    [InlineData("", "Left Right", 0, 0)]
    [InlineData("", "A", -1, 0)]
    [InlineData("", "D W", 1, 0)]      // the character has no up: W and Up are jump keys
    [InlineData("", "Up", 0, 0)]
    [InlineData("", "S Down", 0, -1)]
    [InlineData("R", "Left", 0, 0)]
    [InlineData("R", "Right D", 1, 0)]
    public void Arrow_buttons_and_keys_give_one_direction_and_opposites_cancel(string arrows, string keys, float x, float y)
    {
        // In the first column D is the down button; in the second it is the D key, which steers
        // right. Held buttons and keys on the same side do not add up: button R with key Right
        // gives 1, not 2, while button R with key Left gives 0.
        var w = world = Arrows();
        foreach (var a in arrows.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (a)
            {
                case "L": w.hud.enableArrowLeft(true); break;
                case "R": w.hud.enableArrowRight(true); break;
                case "D": w.hud.enableArrowDown(true); break;
                case "U": w.hud.enableArrowUp(true); break;
            }
        }
        foreach (var k in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            w.input.KeyDown(w.input.Frame, Enum.Parse<Keys>(k));
        // The keys were queued for the current frame, and this step delivers them.
        w.Frames(1);
        Assert.Equal(new Vector2(x, y), w.hud.getInput());
    }

    [Fact]
    public void The_left_stick_steers_beyond_its_dead_zone()
    {
        var w = world = Arrows();
        // 0.1 on each axis lies within the dead zone and gives exactly zero. The later -0.6 and
        // -0.3 come through unscaled.
        w.input.Pad(w.input.Frame, 0, new GamepadState(true, GamepadButtons.None, new Vector2(0.1f, -0.1f), Vector2.Zero));
        w.Frames(1);
        Assert.Equal(Vector2.Zero, w.hud.getInput());
        w.input.Pad(w.input.Frame, 0, new GamepadState(true, GamepadButtons.None, new Vector2(-0.6f, -0.3f), Vector2.Zero));
        w.Frames(1);
        Assert.Equal(new Vector2(-0.6f, -0.3f), w.hud.getInput());
        // Pushed up, the stick only steers sideways: the character's direction has no up.
        w.input.Pad(w.input.Frame, 0, new GamepadState(true, GamepadButtons.DPadUp, new Vector2(-0.6f, 0.3f), Vector2.Zero));
        w.Frames(1);
        Assert.Equal(new Vector2(-0.6f, 0f), w.hud.getInput());
    }

    [Fact]
    public void With_the_joystick_shown_the_arrow_flags_are_not_read()
    {
        var w = world = new HudWorld();
        Assert.True(w.joystick.GameObject.ActiveSelf);
        Assert.False(w.hud.directionalArrowsPlayer!.ActiveSelf);
        Assert.False(w.hud.directionalArrowsShip!.ActiveSelf);
        Assert.True(w.joystick.IsDynamic);
        // 1.6 is the scale when no arrow size is stored; a stored multiplier of 1 gives 2.5 in the
        // arrow scheme test.
        Assert.Equal(1.6f, w.hud.directionalArrowsPlayer.Transform.LocalScale.X, 4);
        w.hud.enableArrowRight(true);
        Assert.Equal(Vector2.Zero, w.hud.getInput());
    }

    [Fact]
    public void Dragging_the_joystick_steers_and_letting_go_stops()
    {
        var w = world = new HudWorld();
        // The press and the move are queued on successive frames, hence two steps before reading.
        // Both points lie in the left half of the 1280-wide screen, which the joystick's touch
        // area covers.
        w.input.PointerDown(w.input.Frame, 300, 300);
        w.input.PointerMove(w.input.Frame + 1, 400, 300);
        w.Frames(2);
        var v = w.hud.getInput();
        Assert.True(v.X > 0.5f && MathF.Abs(v.Y) < 1e-3f, $"input {v}");
        w.input.KeyDown(w.input.Frame, Keys.Left); // the keyboard adds to it
        w.Frames(1);
        // The Left key contributes -1 on top of the drag, so the sum is v.X - 1 and is not
        // replaced by either source.
        Assert.Equal(v.X - 1f, w.hud.getInput().X, 4);
        w.input.PointerUp(w.input.Frame);
        w.input.KeyUp(w.input.Frame, Keys.Left);
        w.Frames(2);
        Assert.Equal(Vector2.Zero, w.hud.getInput());
    }

    [Fact]
    public void The_arrow_scheme_shows_the_character_set_sized_by_the_setting_and_tints_held_arrows()
    {
        var w = world = Arrows();
        Assert.False(w.joystick.GameObject.ActiveSelf);
        Assert.True(w.hud.directionalArrowsPlayer!.ActiveSelf);
        Assert.False(w.hud.directionalArrowsShip!.ActiveSelf);
        Assert.Equal(2.5f, w.hud.directionalArrowsPlayer.Transform.LocalScale.X, 4);

        // Index 1 is the right arrow, following the order Left, Right, Down in which HudWorld
        // builds them.
        var glyph = w.hud.directionalArrows[1]!;
        var original = new ColorF(1f, 0.8f, 0.6f, 0.9f);
        Assert.Equal(original, w.hud.originalArrowButtonColor);
        w.hud.enableArrowRight(true);
        // Each colour channel is halved and raised by 0.1, as 0.8 becomes 0.5, while alpha stays
        // at 0.9.
        Assert.Equal(new ColorF(0.6f, 0.5f, 0.4f, 0.9f), glyph.Color);
        w.hud.enableArrowRight(false);
        Assert.Equal(original, glyph.Color);
    }

    [Fact]
    public void The_pause_menu_toggle_swaps_arrows_and_joystick()
    {
        var w = world = Arrows();
        w.hud.enableArrowLeft(true);
        // Switching schemes also lets go of a held arrow; otherwise the character would keep
        // running left with no button to release.
        w.hud.setActiveArrows(false);
        Assert.False(w.hud.directionalArrowsPlayer!.ActiveSelf);
        Assert.True(w.joystick.GameObject.ActiveSelf);
        Assert.False(w.hud.arrowLeft);
        w.hud.setActiveArrows(true);
        Assert.True(w.hud.directionalArrowsPlayer.ActiveSelf);
        Assert.False(w.joystick.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(300f, 300f, 300f, 500f, 180f, 200f)]
    [InlineData(300f, 300f, 200f, 300f, 270f, 100f)]
    [InlineData(300f, 300f, 300f, 250f, 0f, 50f)]
    public void The_boost_track_points_from_the_finger_back_through_the_start(float sx, float sy, float ex, float ey, float rotation, float height)
    {
        var w = world = new HudWorld();
        // The pivot is at the middle of the bottom edge, so placing the track at the start point
        // makes it grow away from there.
        var track = UiObjects.Create("BoostJumpTrack", w.hud.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(30, 10));
        track.LocalScale = new Vector3(1f, 0.5f, 1f);
        w.hud.boostJumpTrack = track;
        w.hud.updateBoostJumpTrack(new Vector2(sx, sy), new Vector2(ex, ey));
        Assert.Equal(new Vector2(sx, sy), track.Position2);
        // Rotation 0 points up and grows anticlockwise. A finger dragged up 200 turns the track to
        // 180, pointing down; one dragged left turns it to 270, pointing right.
        Assert.Equal(rotation, track.Rotation, 3);
        // The height is set before scaling, so a 200 pixel drag at a y scale of 0.5 needs 400.
        Assert.Equal(height / 0.5f, track.Height, 3);
        Assert.Equal(30f, track.Width, 3);
    }
}
