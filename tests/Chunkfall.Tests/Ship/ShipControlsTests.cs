/*
 * Drives a ShipWorld through the opening sequence and checks steering on either side of the moment
 * the controls are handed over. Each test builds its own world, so its timings count from a fresh
 * level start.
 */
using Chunkfall.Engine.Storage;
using Microsoft.Xna.Framework;
using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace Chunkfall.Tests.Ship;

/// <summary>The ship's controls: the HUD's ship arrows or joystick steer it through the same path as the keys.</summary>
public sealed class ShipControlsTests
{
    [Fact]
    public void With_the_arrows_chosen_a_ship_level_shows_the_ship_arrows_and_an_arrow_held_steers_the_ship()
    {
        // A stored 1 selects the arrows, as the asserts on the joystick and both arrow sets show.
        using var w = new ShipWorld(15, _ => Prefs.SetInt("isJoystick", 1));
        Assert.True(w.Hud.directionalArrowsShip!.ActiveSelf);
        Assert.False(w.Hud.directionalArrowsPlayer!.ActiveSelf);
        Assert.False(w.Hud.joystick!.GameObject.ActiveSelf);
        w.Seconds(4.5f);   // the petrol-station start hands the controls over
        float y = w.Ship.Transform.Position.Y;
        w.Hud.enableArrowUp(true);
        w.Seconds(0.5f);
        Assert.True(w.Ship.Transform.Position.Y > y + 1f, $"the ship went from {y} to {w.Ship.Transform.Position.Y}");
        w.Hud.enableArrowUp(false);
        Assert.Equal(Vector2.Zero, w.Hud.getInput());
    }

    [Fact]
    public void The_controls_are_off_during_the_petrol_station_start_and_handed_over_after_it()
    {
        using var w = new ShipWorld(15);
        w.Hold(Keys.Right);
        w.Hold(Keys.Space);
        // The two waits bracket the handover: still off at 3.5 s, on by 4.1 s. Right and Space
        // stay held throughout, so they must take effect without being pressed again.
        w.Seconds(3.5f);
        Assert.False(w.Ship.isUpdatingInput);
        Assert.Empty(w.Ship.activeBullets);
        Assert.Equal(0f, w.Flow.currentDistance);   // nothing scrolls meanwhile
        w.Seconds(0.6f);
        Assert.True(w.Ship.isUpdatingInput);
        w.Seconds(0.3f);
        Assert.True(w.Ship.currentVelocity.X > 0f);
        Assert.NotEmpty(w.Ship.activeBullets);
    }
}
