using Chunkfall.Progress;
using Chunkfall.Ship;

namespace Chunkfall.Tests.Runs;

/// <summary>
/// The ship levels on the real world map and with what the store sold: each opens once the level before it is
/// won, and the next stays shut; the ship flies with the record's lives, fire rate and shield.
/// </summary>
public sealed class ShipLevelsOnTheMapTests
{
    [Theory]
    [InlineData(12)]
    [InlineData(13)]
    [InlineData(14)]
    [InlineData(15)]
    public void Winning_the_level_before_opens_the_next_ship_level_and_only_that(int won)
    {
        using var game = new RealGame();
        var record = SaveSystem.playerData;
        record.unlockedLevels = won;
        record.unlockNextLevel = true;
        game.Rt.LoadSceneNow(1);
        var map = game.Rt.FindFirst<LevelMap>()!;
        for (int i = 0; i < 60 * 30 && record.unlockedLevels == won; i++) game.Frames(1);
        Assert.Equal(won + 1, record.unlockedLevels);
        Assert.True(map.isLevelPlayable(won + 1), $"level {won + 1} does not open");
        Assert.False(map.isLevelPlayable(won + 2));
        Assert.Equal($"Level{won + 1}", game.Rt.SceneRegistry.Get(won + 2).Name);
    }

    [Fact]
    public void The_ship_flies_with_the_lives_fire_rate_and_shield_the_store_sold()
    {
        using var w = new Ship.ShipWorld(15, r =>
        {
            r.shipLifes = 5;
            r.fireRate = 3;
            r.shipShield = 2;
            Engine.Storage.Prefs.SetInt("powerUpTutorial", 1);
        });
        Assert.Equal(5, w.Ship.lifes);
        Assert.Equal(5, w.Hud.hearts.Count);
        Assert.Equal(MainShipController.shotInterval(3, 0.12f, 0.2f), w.Ship.timeToShootAgainFixed, 4);
        Assert.Equal(2, w.Hud.shieldStage);
        Assert.True(w.Hud.shieldButton!.GameObject.ActiveSelf);
        Assert.False(w.Hud.rewindButton!.GameObject.ActiveSelf);   // no rewind in ship levels
    }
}
