using Chunkfall.Progress;

namespace Chunkfall.Tests.Map;

/// <summary>The map's windows one at a time, the buy buttons following the balances, and levels sold or opened only once built.</summary>
public sealed class MapWindowsTests : IDisposable
{
    MapWorld? world;
    public void Dispose() => world?.Dispose();

    MapWorld World(Action<PlayerData>? setup = null, int levelsBuilt = LevelMap.levelCount)
        => world = new MapWorld(setup, levelsBuilt: levelsBuilt);

    static bool Shown(MapWorld w, int tip) => w.map.tipsParent!.GetChild(tip).GameObject.ActiveSelf;

    [Fact]
    public void After_the_first_win_the_tip_waits_for_the_menu_that_opened_by_itself()
    {
        var w = World(d => { d.unlockedLevels = 1; d.unlockNextLevel = true; });
        w.SecondsUntil(() => w.input.ActiveSelf && w.map.levelButtons.Count == 2, 20f);
        Assert.True(w.map.isLevelMenuUp);
        w.Seconds(3f);
        Assert.False(Shown(w, 0));          // the decision is made, the tip waits
        Assert.Equal(1, LevelMap.tipIndex);

        w.map.closeLevelMenu();
        w.Seconds(0.5f);
        Assert.True(Shown(w, 0));
        Assert.False(w.map.isLevelMenuUp);

        // While the tip is up a level button is not taken.
        w.Tap(1);
        w.Frames(8);
        Assert.False(w.map.isLevelMenuUp);
    }

    [Fact]
    public void An_open_buy_menu_follows_the_balance_when_it_changes()
    {
        var w = World(d => { d.unlockedLevels = 3; d.coins = 600; d.gems = 5; });
        w.Tap(3);
        w.SecondsUntil(() => w.input.ActiveSelf);
        w.Seconds(0.5f);
        Assert.True(w.map.buyLevelButton!.IsInteractable());
        Assert.True(w.map.buyLevelButtonGems!.IsInteractable());

        // Spent in the store, which lives in the same scene, while the menu stays open.
        w.map.changeGemsCount(-5);
        w.map.changeCoinsCount(-200);
        Assert.False(w.map.buyLevelButtonGems.IsInteractable());
        Assert.False(w.map.buyLevelButton.IsInteractable());
        w.map.buyLevel(false);
        Assert.Equal(3, w.record.unlockedLevels);

        // A free reward paid while it is open lights the button again.
        w.map.changeGemsCount(5);
        Assert.True(w.map.buyLevelButtonGems.IsInteractable());
        w.map.buyLevel(false);
        Assert.Equal(4, w.record.unlockedLevels);
        Assert.Equal(0, w.record.gems);
    }

    [Theory]
    // levels built | open levels | the next can be bought
    [InlineData(3, 2, true)]
    [InlineData(3, 3, false)]
    [InlineData(1, 2, false)]
    public void Only_a_level_with_a_scene_is_sold(int built, int unlocked, bool sold)
    {
        var w = World(d => { d.unlockedLevels = unlocked; d.coins = 5000; d.gems = 50; }, built);
        w.Tap(unlocked);
        w.SecondsUntil(() => w.input.ActiveSelf);
        w.Seconds(0.5f);
        Assert.Equal(sold, w.map.buyLevelButton!.IsInteractable());
        Assert.Equal(sold, w.map.buyLevelButtonGems!.IsInteractable());
        Assert.Equal(sold, w.map.canOpenNextLevel);
        w.map.buyLevel(true);
        Assert.Equal(sold ? unlocked + 1 : unlocked, w.record.unlockedLevels);
        Assert.Equal(sold ? 5000 - LevelMap.levelPrice(unlocked).coins : 5000, w.record.coins);
    }

    [Fact]
    public void A_won_level_opens_the_next_only_once_it_is_built_and_the_unlock_waits_meanwhile()
    {
        var w = World(d => { d.unlockedLevels = 3; d.unlockNextLevel = true; }, levelsBuilt: 3);
        w.Seconds(5f);
        Assert.Equal(3, w.record.unlockedLevels);
        Assert.True(w.record.unlockNextLevel);
        Assert.DoesNotContain(4, w.ShownLevels().Except(w.GreyLevels()));
        Assert.True(w.input.ActiveSelf);

        // A later visit with the record as it was left, once level 4 is built, opens it.
        w.Dispose();
        w = world = new MapWorld(d => { d.unlockedLevels = 3; d.unlockNextLevel = true; }, newRun: false, levelsBuilt: 4);
        w.SecondsUntil(() => w.record.unlockedLevels == 4 && w.input.ActiveSelf, 20f);
        Assert.False(w.record.unlockNextLevel);
    }
}
