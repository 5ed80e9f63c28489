/*
 * Checks the power-up buttons of the HUD: recharge, activation, icon slots and early ending. Each
 * test builds a HudWorld, calls setUpLifesAndAbilities with a shield and a rewind stage, then
 * steps simulated time and reads the HUD's fields. Time passes only through Seconds and Frames, so
 * the order of steps in a test is its timeline. Activation comes either from a scripted key press,
 * which needs a frame to take effect, or from a direct call on the HUD.
 */
using Chunkfall.Engine.UI;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Chunkfall.Tests.Level;

public sealed class HudPowerUpTests : IDisposable
{
    HudWorld? world;
    public void Dispose() => world?.Dispose();

    /// <summary>
    /// Keeps the new world in the field so that Dispose can delete its folder after the test.
    /// </summary>
    HudWorld World() => world = new HudWorld();

    /// <summary>
    /// Relies on the child order made by HudWorld.PowerUpButton: the shade is child 0 of the button
    /// and the bar is child 0 of the shade.
    /// </summary>
    static RectTransform Shade(Button b) => (RectTransform)b.Transform.GetChild(0);
    static RectTransform Bar(Button b) => (RectTransform)b.Transform.GetChild(0).GetChild(0);

    /// <summary>
    /// The rows fit 90 - 15 * stage seconds: stage 3 gives 90 - 45 = 45.
    /// </summary>
    [Theory]
    [InlineData(0, 90)]
    [InlineData(1, 75)]
    [InlineData(3, 45)]
    [InlineData(5, 15)]
    public void A_button_recharges_for_its_stage_time_with_the_shade_bar_rising(int stage, int seconds)
    {
        var w = World();
        w.hud.setUpLifesAndAbilities(3, stage, stage);
        foreach (var b in new[] { w.hud.shieldButton!, w.hud.rewindButton! })
        {
            Assert.True(b.GameObject.ActiveSelf);
            Assert.False(b.Interactable);
            Assert.True(Shade(b).GameObject.ActiveSelf);
        }

        // Half of 75 s is 37.5 s, or 600 frames of 1/16 s, so the halves fall on whole frames in
        // these rows.
        w.Seconds(seconds / 2f);
        Assert.Equal(Shade(w.hud.shieldButton!).Height / 2f, Bar(w.hud.shieldButton!).AnchoredPosition.Y, 0);
        // Stops one frame short of the full time; the two frames that follow cross the end and
        // leave a frame of slack.
        w.Seconds(seconds / 2f - HudWorld.dt);
        Assert.False(w.hud.shieldButton!.Interactable);
        w.Frames(2);
        Assert.True(w.hud.shieldButton.Interactable);
        Assert.True(w.hud.rewindButton!.Interactable);
        Assert.False(Shade(w.hud.shieldButton).GameObject.ActiveSelf);
    }

    /// <summary>
    /// A stage of -1 means the power-up was not bought, while 0 is already a bought stage.
    /// </summary>
    [Theory]
    [InlineData(-1, 2, false, true)]
    [InlineData(4, -1, true, false)]
    [InlineData(-1, -1, false, false)]
    public void Only_bought_power_ups_have_a_button(int shield, int rewind, bool shieldShown, bool rewindShown)
    {
        var w = World();
        w.hud.setUpLifesAndAbilities(3, shield, rewind);
        Assert.Equal(shieldShown, w.hud.shieldButton!.GameObject.ActiveSelf);
        Assert.Equal(rewindShown, w.hud.rewindButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_ready_button_activates_for_twenty_seconds_shows_its_icon_and_recharges_after()
    {
        var w = World();
        w.hud.setUpLifesAndAbilities(3, 5, 5);
        // Stage 5 recharges in 15 s, so the button is ready half a second before this ends.
        w.Seconds(15.5f);
        var button = w.hud.shieldButton!;
        Assert.True(button.Interactable);

        w.input.KeyPress(w.input.Frame, Keys.D1); // key 1 presses the shield button
        w.Frames(1);
        Assert.False(button.Interactable);
        Assert.NotNull(w.hud.shieldPowerUpCor);
        var icon = Assert.Single(w.hud.powerUpIcons);
        Assert.True(w.hud.canActivatePowerUp);

        w.Seconds(0.75f); // the icon has flown into slot 0
        var slot = w.hud.PowerUpParent!.GetChild(0).LocalPosition;
        Assert.Equal(slot.X, icon.Transform.LocalPosition.X, 2);
        Assert.Equal(slot.Y, icon.Transform.LocalPosition.Y, 2);

        // Together with the frame and the 0.75 s above this is about 19.8 s, just inside the
        // twenty. The next half second passes the end.
        w.Seconds(19f);
        Assert.Single(w.hud.powerUpIcons);
        w.Seconds(0.5f);
        Assert.Empty(w.hud.powerUpIcons);
        Assert.Null(w.hud.shieldPowerUpCor);
        Assert.False(button.Interactable); // recharging again
        Assert.True(Shade(button).GameObject.ActiveSelf);
        // The recharge is at most half a second old here, so the bar may have risen by no more
        // than 0.5 / 15 of the shade's height.
        Assert.InRange(Bar(button).AnchoredPosition.Y, 0f, Shade(button).Height * 0.5f / 15f); // rising from the bottom
        w.Seconds(15.125f);
        Assert.True(button.Interactable);
    }

    [Fact]
    public void Buttons_do_nothing_while_recharging_or_while_the_character_is_in_the_air()
    {
        var w = World();
        w.hud.setUpLifesAndAbilities(3, 5, 5);
        w.input.KeyPress(w.input.Frame, Keys.D2);
        w.Frames(1);
        Assert.Empty(w.hud.powerUpIcons);

        w.Seconds(16f);
        w.character!.jumped = true;
        w.input.KeyPress(w.input.Frame, Keys.D2);
        w.Frames(1);
        // Called directly, without the button, so the refusal in mid-air has to come from the
        // HUD's own method.
        w.hud.activateShield();
        Assert.Empty(w.hud.powerUpIcons);
        Assert.True(w.hud.rewindButton!.Interactable);
        Assert.True(w.hud.canActivatePowerUp);
    }

    [Fact]
    public void Ending_a_power_up_that_is_not_active_changes_nothing_and_the_second_icon_moves_to_slot_zero()
    {
        var w = World();
        w.hud.setUpLifesAndAbilities(3, 5, 5);
        w.Seconds(16f);
        // The argument true picks the shield. With no shield running, the call must not start a
        // recharge.
        w.hud.removePowerUp(true);
        Assert.True(w.hud.shieldButton!.Interactable); // no recharge started

        w.hud.activateShield();
        w.hud.activateRewind();
        w.Seconds(1f);
        Assert.Equal(2, w.hud.powerUpIcons.Count);
        // Icons are listed in order of activation, so index 1 is the rewind.
        var rewindIcon = w.hud.powerUpIcons[1];

        w.hud.removePowerUp(true); // the shield ends early (it took a hit)
        Assert.Null(w.hud.shieldPowerUpCor);
        Assert.False(w.hud.shieldButton.Interactable);
        Assert.Same(rewindIcon, Assert.Single(w.hud.powerUpIcons));
        w.Seconds(1f);
        // After 1 s the icon is still on its way to slot 0; it has arrived by 1.5625 s, which is
        // 25 frames.
        Assert.NotEqual(w.hud.PowerUpParent!.GetChild(0).LocalPosition.X, rewindIcon.Transform.LocalPosition.X, 1);
        w.Seconds(0.5625f);
        Assert.Equal(w.hud.PowerUpParent.GetChild(0).LocalPosition.X, rewindIcon.Transform.LocalPosition.X, 1);
        Assert.NotNull(w.hud.rewindPowerUpCor); // the rewind is still on
    }
}
