using Microsoft.Xna.Framework;

namespace Chunkfall.Tests.Ship;

public class ShipHitTests
{
    // A hit shows the contact star for 0.3 s and blinks the hull (and the boosters and tank while the ship still
    // carries them) four times, 0.2 s each way, and the ship cannot be hurt again until the blinks end. A second
    // hit must play the same again from the top, not carry on from where the first one stopped.
    [Theory]
    [InlineData(14)] // level 13: the boosters and the tank blink with the hull
    [InlineData(15)] // level 14: the hull alone
    public void A_hit_flashes_the_star_and_blinks_four_times_before_the_ship_can_be_hurt_again(int scene)
    {
        using var w = new ShipWorld(scene);
        w.Frames(5);
        var ship = w.Ship;
        var hull = ship.sprite!;
        var blinking = scene == 14 ? new[] { hull, ship.boosterFront!, ship.boosterBack!, ship.fuelTank! } : new[] { hull };
        int lives = ship.lifes;
        var star = ship.contactStar!;

        for (int hit = 1; hit <= 2; hit++)
        {
            var at = new Vector2(1f, 0.5f * hit);
            ship.hurtAndKillAction(1, at);
            Assert.Equal(lives - hit, ship.lifes);
            Assert.True(ship.hurt);
            Assert.True(star.ActiveSelf);
            Assert.Equal(at, star.Transform.Position2);

            // A hit while blinking costs nothing.
            ship.hurtAndKillAction(1, at);
            Assert.Equal(lives - hit, ship.lifes);

            w.Frames(6);
            foreach (var part in blinking) Assert.Equal(0.3f, part.Color.A, 3);
            w.Frames(12); // 0.3 s after the hit
            Assert.False(star.ActiveSelf);
            foreach (var part in blinking) Assert.Equal(1f, part.Color.A, 3);
            w.Frames(12);
            foreach (var part in blinking) Assert.Equal(0.3f, part.Color.A, 3);
            w.Frames(60); // 1.5 s after the hit: the fourth blink's way back
            Assert.True(ship.hurt);
            w.Frames(12);
            Assert.False(ship.hurt);
            foreach (var part in blinking) Assert.Equal(1f, part.Color.A, 3);
        }
    }
}
