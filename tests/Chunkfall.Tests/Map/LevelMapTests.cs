/*
 * Drives the level map through MapWorld: a test edits the player's record, lets the map start from
 * it, taps nodes or calls the map directly, and steps frames until an animation has ended. Results
 * are read from the record, from the map's fields and from what is shown on screen. The input
 * layer's ActiveSelf tells whether the map accepts actions; it is off during unlocks and
 * scrolling, so many tests wait for it before they act or check. In button lists, level n is at
 * index n − 1.
 */
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Services;
using Chunkfall.Progress;
using Chunkfall.Tests.Progress;

namespace Chunkfall.Tests.Map;

public sealed class LevelMapTests : IDisposable
{
    /// <summary>
    /// Held in a field so that Dispose can release it even when an assertion fails midway.
    /// </summary>
    MapWorld? world;
    public void Dispose()
    {
        world?.Dispose();
        // The clock is static and outlives the world, so it is put back to system time before
        // another test can use the map.
        LevelMap.clock = () => DateTime.Now;
    }

    /// <summary>
    /// Builds the world and keeps it for Dispose. Call it once per test, as a second call would
    /// replace the reference and leave the first world undisposed.
    /// </summary>
    MapWorld World(Action<PlayerData>? setup = null, LocalAdvertOutcome outcome = LocalAdvertOutcome.AlwaysFinish)
        => world = new MapWorld(setup, outcome);

    /// <summary>
    /// The rows sit on batch edges: batches end at 12, 20, 28 and 36, and 37 stands alone. With 13
    /// open, levels 1 to 20 are shown and 14 to 20 are grey; with 12 open, the batch is complete,
    /// so nothing is grey and 13 stays hidden.
    /// </summary>
    [Theory]
    [InlineData(1, 12, new int[] { 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 })]
    [InlineData(12, 12, new int[0])]
    [InlineData(13, 20, new int[] { 14, 15, 16, 17, 18, 19, 20 })]
    [InlineData(20, 20, new int[0])]
    [InlineData(21, 28, new int[] { 22, 23, 24, 25, 26, 27, 28 })]
    [InlineData(29, 36, new int[] { 30, 31, 32, 33, 34, 35, 36 })]
    [InlineData(37, 37, new int[0])]
    public void Locked_levels_of_the_current_batch_are_shown_grey_and_later_batches_hidden(int unlocked, int lastShown, int[] grey)
    {
        var w = World(d => { d.unlockedLevels = unlocked; d.coins = 0; });
        Assert.Equal(grey, w.GreyLevels());
        Assert.Equal(Enumerable.Range(1, lastShown), w.ShownLevels());
        Assert.Equal(unlocked, w.map.levelButtons.Count);
        // Only open levels count here, with two dots each: 13 open levels give 13 buttons and 26
        // dots, although 20 levels are shown.
        Assert.Equal(2 * unlocked, w.map.dots.Count);
    }

    /// <summary>
    /// Prices depend on how many levels are open, and the rows test both sides of each step: 500
    /// coins or 5 gems up to 7, 1000 or 10 from 8, 1500 or 15 from 16, 2000 or 20 from 28. A
    /// balance equal to the price is enough, and coins and gems are judged separately: with 2 open,
    /// 499 coins and 5 gems disable only the coin button.
    /// </summary>
    [Theory]
    [InlineData(2, 499, 5, false, true, 500, 5)]
    [InlineData(2, 500, 4, true, false, 500, 5)]
    [InlineData(7, 500, 5, true, true, 500, 5)]
    [InlineData(8, 999, 10, false, true, 1000, 10)]
    [InlineData(15, 1000, 9, true, false, 1000, 10)]
    [InlineData(16, 1500, 15, true, true, 1500, 15)]
    [InlineData(27, 1499, 14, false, false, 1500, 15)]
    [InlineData(28, 2000, 20, true, true, 2000, 20)]
    [InlineData(36, 1999, 20, false, true, 2000, 20)]
    public void The_buy_menu_prices_follow_the_open_levels_and_a_short_balance_disables_its_button(
        int unlocked, int coins, int gems, bool coinsEnabled, bool gemsEnabled, int coinPrice, int gemPrice)
    {
        var w = World(d => { d.unlockedLevels = unlocked; d.coins = coins; d.gems = gems; });
        w.Tap(unlocked);
        w.Frames(2);
        Assert.Same(w.map.playAndbuyLevelMenu, w.map.activePlayMenu);
        Assert.Equal(coinPrice, w.map.levelPriceCoins);
        Assert.Equal(gemPrice, w.map.levelPriceGems);
        var coinLabel = w.map.buyLevelButton!.Transform.GetChild(0).GameObject.GetComponent<Chunkfall.Engine.UI.Text>()!;
        Assert.Equal(coinPrice.ToString(), coinLabel.Value);
        Assert.Equal(coinsEnabled, w.map.buyLevelButton.IsInteractable());
        Assert.Equal(coinsEnabled ? 1f : 0.5f, coinLabel.Color.A);
        Assert.Equal(gemsEnabled, w.map.buyLevelButtonGems!.IsInteractable());
    }

    /// <summary>
    /// Buying opens the next level, so it is offered only on the highest open node. Level 3 of 5 is
    /// below that node, 37 has no successor, and level 1 gets the plain menu even when it is the
    /// highest.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(5, 3)]
    [InlineData(37, 37)]
    public void Level_one_lower_levels_and_the_last_level_get_the_menu_without_buying(int unlocked, int tapped)
    {
        var w = World(d => d.unlockedLevels = unlocked);
        w.Tap(tapped);
        w.Frames(2);
        Assert.Same(w.map.playLevelMenu, w.map.activePlayMenu);
        Assert.Equal(tapped, w.map.activeLevel);
        Assert.Equal(tapped, LevelMap.lastPlayedLevel);
        // The selected node's button is disabled.
        Assert.False(w.buttons[tapped - 1].IsInteractable());
    }

    [Fact]
    public void Tapping_the_selected_node_again_does_nothing()
    {
        var w = World(d => d.unlockedLevels = 5);
        w.Tap(3);
        w.Seconds(1f);
        // Overwritten by hand so that any handling of the second tap would show: selecting level 3
        // again would set this back to 3.
        w.map.activeLevel = 0;
        w.Tap(3);
        Assert.Equal(0, w.map.activeLevel);
    }

    [Fact]
    public void Buying_with_coins_at_five_levels_leaves_1000_rolls_the_counter_and_opens_level_six()
    {
        var w = World(d => { d.unlockedLevels = 5; d.coins = 1500; });
        w.Tap(5);
        w.Seconds(1f);
        w.map.buyLevel(true);
        // The price of 500 leaves the balance and the record at once; only the label on screen
        // rolls down from 1500, which is why the record is checked before any frame runs.
        Assert.Equal(1000, w.map.getCoinsCount());
        Assert.Equal(1000, w.record.coins);
        Assert.Equal(6, w.record.unlockedLevels);
        Assert.False(w.map.buyLevelButton!.IsInteractable());
        Assert.Equal(1500f, w.map.actionInfo!.Value.startValue);
        Assert.Equal(1000f, w.map.actionInfo!.Value.endValue);
        w.Frames(6); // 0.375 s into the 0.7 s roll
        int shown = int.Parse(w.map.coinsCountText!.Value);
        Assert.InRange(shown, 1001, 1499);
        // Eight more frames bring the total to 0.875 s, past the end of the roll, so the label
        // must be exact and actionInfo cleared.
        w.Seconds(0.5f);
        Assert.Equal("1000", w.map.coinsCountText.Value);
        Assert.Null(w.map.actionInfo);
        w.SecondsUntil(() => w.map.levelButtons.Count == 6 && w.input.ActiveSelf);
        Assert.Equal(6, w.map.activeLevel);
        Assert.True(w.group(6).ActiveSelf);
        Assert.All(Enumerable.Range(0, 3), c => Assert.True(w.group(6).transform().GetChild(c).GameObject.ActiveSelf));
    }

    [Fact]
    public void Buying_with_a_short_balance_changes_nothing()
    {
        // Each balance is one below its price of 500 coins or 5 gems. The calls bypass the
        // disabled buttons, so the refusal has to come from buyLevel itself.
        var w = World(d => { d.unlockedLevels = 5; d.coins = 499; d.gems = 4; });
        w.map.buyLevel(true);
        w.map.buyLevel(false);
        Assert.Equal((499, 4, 5), (w.record.coins, w.record.gems, w.record.unlockedLevels));
    }

    [Fact]
    public void Returning_from_level_seven_opens_level_eight_after_a_second_with_its_menu_and_higher_prices()
    {
        var w = World(d => { d.unlockedLevels = 7; d.unlockNextLevel = true; d.coins = 5000; });
        // The flag is already cleared when the world is ready, while the level count rises only
        // after the wait. The two checks at 0.9 s and 1.1 s enclose that one-second wait.
        Assert.False(w.record.unlockNextLevel);
        Assert.False(w.input.ActiveSelf);
        w.Seconds(0.9f);
        Assert.Equal(7, w.record.unlockedLevels);
        w.Seconds(0.2f);
        Assert.Equal(8, w.record.unlockedLevels);
        var dot0 = w.group(8).transform().GetChild(0).GameObject;
        var dot1 = w.group(8).transform().GetChild(1).GameObject;
        // Waiting for the first dot makes the next measurement start at its appearance, so the
        // range covers only the gap between the two dots.
        float first = w.SecondsUntil(() => dot0.ActiveSelf);
        Assert.False(dot1.ActiveSelf);
        float second = w.SecondsUntil(() => dot1.ActiveSelf);
        Assert.InRange(second, 0.45f, 0.6f); // 0.3 s growing + 0.2 s pause
        w.SecondsUntil(() => w.input.ActiveSelf);
        Assert.Same(w.map.playAndbuyLevelMenu, w.map.activePlayMenu);
        Assert.Equal(8, w.map.activeLevel);
        Assert.Same(w.buttons[7], w.map.activeButton);
        Assert.Equal(1000, w.map.levelPriceCoins);
        Assert.Equal(10, w.map.levelPriceGems);
        Assert.Equal(8, w.map.levelButtons.Count);
        Assert.Equal(16, w.map.dots.Count);
        _ = first;
    }

    [Fact]
    public void Taps_during_the_unlock_animation_are_ignored_and_work_again_once_it_ends()
    {
        var w = World(d => { d.unlockedLevels = 7; d.unlockNextLevel = true; d.coins = 5000; });
        w.Seconds(2f); // level 8 is being unlocked: the input layer is off
        Assert.False(w.input.ActiveSelf);
        int before = w.map.activeLevel;
        w.Tap(3);
        // Called directly, past any button. The 5000 coins would cover the price, so an unchanged
        // balance shows that the running animation blocked the purchase.
        w.map.buyLevel(true);
        w.map.loadLevel();
        Assert.Equal(before, w.map.activeLevel);
        Assert.Equal(5000, w.record.coins);
        Assert.Empty(w.analytics.starts);

        w.SecondsUntil(() => w.input.ActiveSelf);
        Assert.Equal(8, w.map.activeLevel); // the animation's own menu, on the new level
        Assert.Equal(8, w.record.unlockedLevels);
        w.Tap(3);
        Assert.Equal(3, w.map.activeLevel);
        Assert.False(w.input.ActiveSelf); // and the map ignores taps again while it scrolls there
    }

    [Fact]
    public void A_new_level_lights_up_from_its_disabled_tint_to_white_with_a_black_label()
    {
        var w = World(d => { d.unlockedLevels = 4; d.unlockNextLevel = true; });
        // Index 4 is level 5, the one about to open. Its disabled tint is set to mid grey before
        // the unlock begins, which gives the tween a known start clearly apart from white.
        var button = w.buttons[4];
        var colors = button.Colors;
        colors.DisabledColor = new ColorF(0.5f, 0.5f, 0.5f, 1f);
        button.Colors = colors;
        w.SecondsUntil(() => button.IsInteractable());
        // A linear tween would be about 0.21 of the way after one 1/16 s step, giving roughly
        // 0.60. The upper bound rules out a jump straight to white.
        Assert.InRange(button.Colors.NormalColor.R, 0.5f, 0.75f); // one step into the 0.3 s tween from the disabled tint
        w.SecondsUntil(() => w.input.ActiveSelf);
        Assert.Equal(ColorF.White, button.Colors.NormalColor);
        Assert.Equal(0f, w.label(5).Color.R, 3);
        Assert.Equal(1f, button.Transform.LocalScale.Y, 3);
        Assert.False(button.IsInteractable()); // it is the selected node now
    }

    [Fact]
    public void Opening_level_thirteen_first_looks_ahead_to_level_seventeen()
    {
        var w = World(d => { d.unlockedLevels = 12; d.unlockNextLevel = true; });
        // The minimum is collected inside the wait condition because the look-ahead is passing:
        // the content scrolls on afterwards, so its final position would not show it. Higher
        // levels have lower Y, with level 13 at 950 and level 17 at 350, so the minimum is the
        // furthest level reached.
        float lowest = float.MaxValue;
        w.SecondsUntil(() =>
        {
            lowest = MathF.Min(lowest, w.map.sceneContent!.LocalPosition.Y);
            return w.GreyLevels().Length == 7;
        });
        // The test strip puts level l in focus at 2900 − 150 l.
        Assert.Equal(2900f - 150f * 17, lowest, 1);
        Assert.False(w.input.ActiveSelf);
    }

    [Fact]
    public void Opening_level_thirteen_reveals_the_next_batch_grey()
    {
        var w = World(d => { d.unlockedLevels = 12; d.unlockNextLevel = true; });
        w.SecondsUntil(() => w.input.ActiveSelf && w.map.levelButtons.Count == 13, 30f);
        Assert.Equal(new[] { 14, 15, 16, 17, 18, 19, 20 }, w.GreyLevels());
        Assert.True(w.buttons[12].GameObject.ActiveSelf);
    }

    /// <summary>
    /// The marker needs at least 14 open levels and an unopened ship section. Going from 13 to 14
    /// makes it appear, even if the record claimed the section was opened, while a section opened
    /// with 14 levels keeps it hidden after the next unlock too.
    /// </summary>
    [Theory]
    [InlineData(13, false, false, false, false)]
    [InlineData(13, false, true, false, false)]
    [InlineData(13, true, false, false, true)]
    [InlineData(14, false, false, true, true)]
    [InlineData(14, false, true, false, false)]
    [InlineData(14, true, true, false, false)]
    public void The_store_attention_marker_shows_from_level_fourteen_until_the_ship_section_is_opened(
        int unlocked, bool unlockNext, bool shipStoreUnlocked, bool shownAtStart, bool shownAfterOpening)
    {
        var w = World(d => { d.unlockedLevels = unlocked; d.unlockNextLevel = unlockNext; d.shipStoreUnlocked = shipStoreUnlocked; });
        // Up to level 13 the ship section counts as never opened, whatever the record said.
        Assert.Equal(unlocked > 13 && shipStoreUnlocked, w.record.shipStoreUnlocked);
        Assert.Equal(shownAtStart, w.map.storeAttentionNode!.ActiveSelf);
        // Rows without a pending unlock end here, as no level will open and the start state is the
        // whole check.
        if (!unlockNext) return;
        // Long enough for the one-second wait and for the marker to grow to full size.
        w.Seconds(1.5f);
        Assert.Equal(unlocked + 1, w.record.unlockedLevels);
        Assert.Equal(shownAfterOpening, w.map.storeAttentionNode.ActiveSelf);
        if (shownAfterOpening) Assert.Equal(1f, w.map.storeAttentionNode.Transform.LocalScale.Y, 3);
    }

    /// <summary>
    /// The count is the one before the pending unlock. Among these rows only 13 sets the index to
    /// −1; its neighbours 12 and 14 leave it at 0. The index is static, so it is read from LevelMap
    /// and not from the world.
    /// </summary>
    [Theory]
    [InlineData(12, 0)]
    [InlineData(13, -1)]
    [InlineData(14, 0)]
    public void Returning_with_thirteen_levels_open_restarts_the_tips(int unlocked, int tipsAfter)
    {
        World(d => { d.unlockedLevels = unlocked; d.unlockNextLevel = true; });
        Assert.Equal(tipsAfter, LevelMap.tipIndex);
    }

    [Fact]
    public void The_periodic_save_writes_every_two_seconds_only_when_the_record_changed()
    {
        var w = World(d => d.unlockedLevels = 3);
        // Taken after the world is built, so pushes made during start-up don't count.
        int pushes = w.cloud.pushes;
        string before = File.ReadAllText(SaveSystem.path);
        // Spans two save periods, so an unconditional save would be noticed.
        w.Seconds(4.5f);
        Assert.Equal(pushes, w.cloud.pushes);
        w.map.changeCoinsCount(250);
        // Slightly longer than one period, so one save falls inside it wherever the timer stands.
        // The 4.5 s that follow show that the change is written once and not repeated.
        w.Seconds(2.1f);
        Assert.Equal(pushes + 1, w.cloud.pushes);
        Assert.NotEqual(before, File.ReadAllText(SaveSystem.path));
        // Spaces are removed so that the check doesn't depend on how the JSON is laid out.
        Assert.Contains("\"coins\":" + w.record.coins, File.ReadAllText(SaveSystem.path).Replace(" ", ""));
        w.Seconds(4.5f);
        Assert.Equal(pushes + 1, w.cloud.pushes);
    }

    /// <summary>
    /// Builds MapWorld directly because the World helper has no levelsBuilt argument; the field is
    /// still assigned so that Dispose releases it.
    /// </summary>
    [Fact]
    public void A_level_without_a_scene_is_coming_soon_and_its_play_button_loads_nothing()
    {
        // An older record with three levels open, while only level 1 is built.
        var w = world = new MapWorld(d => d.unlockedLevels = 3, levelsBuilt: 1);
        w.Tap(2);
        w.Frames(2);
        Assert.True(w.map.comingSoonLabels[1].ActiveSelf);
        Assert.False(w.map.playButtons[1].IsInteractable());
        // Without this wait the empty list would prove nothing, since loadLevel is also ignored
        // while the input layer is off.
        w.SecondsUntil(() => w.input.ActiveSelf); // the scroll to the node has ended
        w.map.loadLevel();
        Assert.Empty(w.analytics.starts);

        w.Seconds(0.5f);
        w.Tap(1);
        w.Frames(2);
        w.SecondsUntil(() => w.input.ActiveSelf);
        Assert.False(w.map.comingSoonLabels[0].ActiveSelf);
        Assert.True(w.map.playButtons[0].IsInteractable());
        w.map.loadLevel();
        Assert.Equal(new[] { 3 }, w.analytics.starts);
    }

    [Fact]
    public void The_last_level_opens_at_most_once()
    {
        var w = World(d => { d.unlockedLevels = 36; d.unlockNextLevel = true; });
        w.SecondsUntil(() => w.input.ActiveSelf && w.map.levelButtons.Count == 37, 30f);
        Assert.Equal(37, w.record.unlockedLevels);
        // Started by hand, without a pending unlock in the record. The animation may run, but the
        // count has to stop at 37 and no second button may be added.
        w.map.animateNextLevel();
        w.SecondsUntil(() => w.input.ActiveSelf, 30f);
        Assert.Equal(37, w.record.unlockedLevels);
        Assert.Equal(37, w.map.levelButtons.Count);
        w.map.buyLevel(true);
        Assert.Equal(37, w.record.unlockedLevels);
    }

    /// <summary>
    /// A storeTutorial of −1 means the preference is not written. With one level open it reads 0
    /// afterwards, whether it was missing or 1; with four open it keeps its value, and the store
    /// arrow shows for 0 but not for 1. Level 1's arrow shows only when no unlock is pending.
    /// </summary>
    [Theory]
    [InlineData(1, -1, false, true, false, 0)]
    [InlineData(1, 1, true, false, false, 0)]
    [InlineData(4, 0, false, false, true, 0)]
    [InlineData(4, 1, false, false, false, 1)]
    public void The_store_button_and_arrows_follow_the_open_levels_and_the_store_tutorial(
        int unlocked, int storeTutorial, bool unlockNext, bool levelArrow, bool storeArrow, int storeTutorialAfter)
    {
        var w = World(d =>
        {
            d.unlockedLevels = unlocked;
            d.unlockNextLevel = unlockNext;
            if (storeTutorial >= 0) Chunkfall.Engine.Storage.Prefs.SetInt("storeTutorial", storeTutorial);
        });
        Assert.Equal(levelArrow, w.map.arrowLevel1!.GameObject.ActiveSelf);
        Assert.Equal(storeArrow, w.map.storeArrow!.ActiveSelf);
        Assert.Equal(unlocked == 1 ? 0f : 1f, w.map.storeButton!.LocalScale.Y);
        Assert.Equal(storeTutorialAfter, Chunkfall.Engine.Storage.Prefs.GetInt("storeTutorial", -1));
    }

    /// <summary>
    /// The checks follow the sequence in time: the level opens after one second, by 1.5 s the
    /// button is full size and its arrow active, and by 1.9 s the arrow has finished growing.
    /// </summary>
    [Fact]
    public void Opening_level_two_brings_in_the_store_button_and_then_its_arrow()
    {
        var w = World(d => { d.unlockedLevels = 1; d.unlockNextLevel = true; });
        Assert.False(w.map.arrowLevel1!.GameObject.ActiveSelf);
        w.Seconds(1.1f);
        Assert.Equal(2, w.record.unlockedLevels);
        w.Seconds(0.4f);
        Assert.Equal(1f, w.map.storeButton!.LocalScale.Y, 3);
        Assert.True(w.map.storeArrow!.ActiveSelf);
        w.Seconds(0.4f);
        Assert.Equal(1f, w.map.storeArrow.Transform.LocalScale.Y, 3);
    }

    [Fact]
    public void Level_ones_arrow_shrinks_away_when_its_menu_opens()
    {
        var w = World(d => d.unlockedLevels = 1);
        Assert.True(w.map.arrowLevel1!.GameObject.ActiveSelf);
        w.Tap(1);
        w.Seconds(1f);
        // The arrow is judged by its scale, because the tween shrinks it to zero and
        // scaleUpLevel1Arrow(true) grows it back.
        Assert.Equal(0f, w.map.arrowLevel1.LocalScale.Y, 3);
        w.map.scaleUpLevel1Arrow(true);
        w.Seconds(0.5f);
        Assert.Equal(1f, w.map.arrowLevel1.LocalScale.Y, 3);
    }

    /// <summary>
    /// Only the first run counts, so "group 7 (3)" gives 7 and not 73 or 3. A name without digits
    /// gives 0, which is no level's number.
    /// </summary>
    [Theory]
    [InlineData("Level12Group", 12)]
    [InlineData("group 7 (3)", 7)]
    [InlineData("L37", 37)]
    [InlineData("none", 0)]
    public void The_level_number_is_the_first_run_of_digits_in_the_group_name(string name, int level)
        => Assert.Equal(level, LevelMap.levelNumber(name));
}

static class TestTransforms
{
    public static Chunkfall.Engine.Core.Transform transform(this Chunkfall.Engine.Core.GameObject o) => o.Transform;
}
