using Chunkfall.Engine.Core;
using Chunkfall.Level;
using Chunkfall.Progress;
using Microsoft.Xna.Framework;

namespace Chunkfall.Tests.Ship;

/// <summary>The copies a ship level spawns in play are made while it loads, asleep, and play takes them instead of making more.</summary>
public sealed class ShipPoolWarmUpTests : IDisposable
{
    private readonly RealGame game = new();

    public void Dispose() => game.Dispose();

    private PoolWarmUp open(int scene)
    {
        SaveSystem.playerData.unlockedLevels = scene - 1;
        Rng.Seed(7);
        game.Rt.LoadSceneNow(scene);
        return game.Rt.FindFirst<PoolWarmUp>() ?? throw new Xunit.Sdk.XunitException($"scene {scene} warms no pools");
    }

    [Theory]
    [InlineData(14)]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(17)]
    public void Every_kind_has_its_copies_ready_and_asleep_once_the_level_has_loaded(int scene)
    {
        var warm = open(scene);
        Assert.NotEmpty(warm.kinds);
        foreach (var k in warm.kinds)
        {
            var template = game.Rt.Resources.Load(k.template);
            Assert.True(template != null, $"no template '{k.template}'");
            Assert.Equal(k.count, game.Rt.Pool.FreeCount(template!));
        }
        // Made, never woken: no script of a ready copy has run (a coin looks up its body when it wakes).
        var coin = game.Rt.ActiveScene.AllObjects.First(o => Pool.IsPooled(o) && o.Name == "coinSilver");
        Assert.False(coin.ActiveSelf);
        Assert.Null(coin.GetComponent<Coin>()!.rigidBody);
    }

    // Each gunship's and electric ship's shot is a child of that ship: the scroll readies every ship's own pool.
    [Theory]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(17)]
    public void Every_shooting_ship_of_the_scroll_has_its_shots_ready_once_the_level_has_loaded(int scene)
    {
        open(scene);
        var all = game.Rt.ActiveScene.AllObjects;
        var fire = all.SelectMany(o => o.ComponentList.OfType<Chunkfall.Ship.FireShip>()).Where(f => !Pool.IsPooled(f.GameObject)).ToList();
        var electric = all.SelectMany(o => o.ComponentList.OfType<Chunkfall.Ship.ElectricShip>()).Where(e => !Pool.IsPooled(e.GameObject)).ToList();
        Assert.True(fire.Count + electric.Count > 0, $"scene {scene} has no shooting ship");
        foreach (var f in fire) Assert.Equal(Chunkfall.Ship.FireShip.bulletsInFlight, game.Rt.Pool.FreeCount(f.bulletPref!));
        foreach (var e in electric) Assert.Equal(Chunkfall.Ship.ElectricShip.boltsInFlight, game.Rt.Pool.FreeCount(e.bulletPref!));
    }

    [Fact]
    public void Spraying_coins_and_wrecking_ships_in_play_takes_ready_copies()
    {
        open(14);
        game.Frames(2);
        var pool = game.Rt.Pool;
        int made = pool.CopiesMade, spawns = pool.Spawns;
        Coin.sprayCoins(8, 2, Vector2.Zero, 2f, 360f, true);
        var scout = game.Rt.Resources.Load("Scout")!;
        var ship = GameObject.Instantiate(scout, Vector3.Zero);
        game.Frames(1);
        ship.GetComponent<Chunkfall.Ship.EnemyShip>()!.hurtOrDestroy(100);
        game.Frames(1);
        Assert.True(pool.Spawns - spawns >= 10 + 3, $"{pool.Spawns - spawns} spawns");
        Assert.Equal(made, pool.CopiesMade);
    }
}
