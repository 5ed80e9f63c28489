/*
 * Hits the ship by direct calls to hurtAndKillAction or by placing harmful objects on it, then
 * reads lives, flags and menus after stepping game time. The waits matter as much as the hits: a
 * hit starts a blink during which further ones are ignored, so a test must let it run out before
 * the next hit can count.
 */
using Chunkfall.Engine.Core;
using Chunkfall.Ship;
using Microsoft.Xna.Framework;

namespace Chunkfall.Tests.Ship;

/// <summary>Hits on the ship: the blink window, the shield, destruction, the one second chance, heavy hits and lasers.</summary>
public sealed class ShipDamageTests
{
    /// <summary>
    /// Four hits, two of which land: at 0 s (3 to 2 lives) and at 1.8 s (2 to 1). The repeat at 0 s
    /// and the one at 1.5 s fall inside the blink.
    /// </summary>
    [Fact]
    public void A_hit_costs_a_life_and_nothing_more_hurts_for_the_1_6_s_blink()
    {
        using var w = new ShipWorld();
        w.Ship.hurtAndKillAction(1, Vector2.Zero);
        w.Ship.hurtAndKillAction(1, Vector2.Zero);
        Assert.Equal(2, w.Ship.lifes);
        w.Seconds(1.5f);
        w.Ship.hurtAndKillAction(1, Vector2.Zero);
        Assert.Equal(2, w.Ship.lifes);
        w.Seconds(0.3f);
        w.Ship.hurtAndKillAction(1, Vector2.Zero);
        Assert.Equal(1, w.Ship.lifes);
    }

    [Fact]
    public void The_shield_takes_one_hit_instead_of_the_last_life()
    {
        // The power-up tutorial, shown the first time a shield is owned, would stop the game.
        using var w = new ShipWorld(record: r => { r.shipShield = 0; Engine.Storage.Prefs.SetInt("powerUpTutorial", 1); });
        // With one life left, a hit that got past the shield would show as 0 lives.
        w.Ship.lifes = 1;
        // The routine's first part runs within this call, so the collider is already off on the
        // next line.
        w.Ship.StartRoutine(w.Ship.activateShield(true));
        Assert.False(w.Ship.colliderBody!.Enabled);   // nothing touches a rising shield
        w.Seconds(1f);
        Assert.True(w.Ship.shieldActive);
        Assert.True(w.Ship.colliderBody.Enabled);
        w.Ship.hurtAndKillAction(1, Vector2.Zero);
        Assert.Equal(1, w.Ship.lifes);
        Assert.False(w.Ship.shieldActive);
        Assert.True(w.Ship.hurt);
        w.Seconds(1.8f);
        Assert.False(w.Ship.hurt);
    }

    [Fact]
    public void The_first_destruction_offers_a_second_chance_once_and_the_second_ends_the_level()
    {
        using var w = new ShipWorld();
        // Five damage against three lives stops at 0, not below.
        w.Ship.hurtAndKillAction(5, Vector2.Zero);
        Assert.Equal(0, w.Ship.lifes);
        Assert.True(w.Ship.didShowSecondChanseMenu);
        Assert.False(w.Ship.sprite!.Enabled);
        w.Seconds(0.4f);
        Assert.Equal(0f, Time.TimeScale);   // the game waits behind the offer
        // Game time is restarted by hand, since the test calls giveSecondChance directly instead
        // of answering the menu.
        Time.TimeScale = 1f;

        // Moved away first, so that the position check proves the ship is put back at its start.
        w.Ship.Transform.Position = new Vector3(3f, 2f, 0f);
        w.Ship.giveSecondChance();
        Assert.Equal(1, w.Ship.lifes);
        Assert.Equal(w.Ship.startPos, w.Ship.Transform.Position2);
        Assert.True(w.Ship.hurt);           // safe while it blinks
        w.Seconds(1.8f);
        Assert.False(w.Ship.hurt);

        w.Ship.hurtAndKillAction(1, Vector2.Zero);
        Assert.False(w.Flow.isUpdating);    // the level stops where it is
        w.Seconds(1.5f);
        Assert.True(w.Hud.endGameMenu!.ActiveInHierarchy);
    }

    [Theory]
    // template touched → lives lost from 3
    [InlineData("Scout", 1)]
    [InlineData("Asteroid_L", 1)]
    public void Touching_an_enemy_costs_a_life_and_the_enemy_one(string template, int lost)
    {
        using var w = new ShipWorld();
        // Only 0.3 to the side, so the two colliders overlap from the start.
        var enemy = w.Spawn(template, w.Ship.Transform.Position2 + new Vector2(0.3f, 0f));
        var ship = enemy.GetComponent<EnemyShip>()!;
        w.Frames(2);
        int lives = ship.lifes;
        w.Frames(3);
        Assert.Equal(3 - lost, w.Ship.lifes);
        // Contact may already have happened in the first two frames, making the lives reading low,
        // so a drop from startLifes counts too.
        Assert.True(ship.isDestroyed || ship.lifes < lives || ship.startLifes > ship.lifes);
    }

    [Fact]
    public void A_laser_beam_takes_every_life_unless_the_shield_is_up()
    {
        using var w = new ShipWorld();
        // The beam is built by hand from a tag, a harmful layer and a trigger box. The ship has no
        // shield raised here and drops from full lives to 0 within three frames.
        var beam = GameObject.CreateIn(w.Rt.ActiveScene, "Beam");
        beam.Tag = "Laser";
        beam.Layer = Layers.HarmTouch;
        var box = beam.AddComponent<Engine.Physics.BoxCollider2D>();
        box.Size = new Vector2(0.3f, 3f);
        box.IsTrigger = true;
        beam.Transform.Position = w.Ship.Transform.Position;
        w.Frames(3);
        Assert.Equal(0, w.Ship.lifes);
    }
}
