/*
 * Drives the store screen directly: each test fills a player record, builds a StoreWorld around
 * it, opens the store and reads back labels, button states, slot pictures and
 * SaveSystem.playerData. Purchases are made by calling buyItem and buyInitialItem with a button
 * rather than by tapping, so rules that the input layer would hide are tested too. Balances and
 * the record change at once, while rolls, stamps, scrolls and the save file need time that a test
 * must step with Frames or Seconds. Tests that look at the world before it opens, or alter its
 * set-up, build it themselves, and all of them assign it to the shared field so that Dispose can
 * release it.
 */
using Chunkfall.Engine.Core;
using Chunkfall.Engine.UI;
using Chunkfall.Progress;
using Chunkfall.Tests.Progress;

namespace Chunkfall.Tests.Store;

public sealed class StoreTests : IDisposable
{
    /// <summary>
    /// Held in a field so that Dispose reaches it even when an assertion throws halfway. xUnit
    /// makes a new instance of the class for each test case, so a world is not carried over from
    /// one case to the next.
    /// </summary>
    StoreWorld? world;
    public void Dispose() => world?.Dispose();

    /// <summary>
    /// A storeTutorial of 0 makes the map point at the store and start the tutorial. The default of
    /// 1 is the value the setting holds once that has happened, so ordinary tests open without it.
    /// </summary>
    StoreWorld Open(Action<PlayerData> record, int storeTutorial = 1)
    {
        var w = world = new StoreWorld(record, storeTutorial);
        w.Open();
        w.Frames(1);
        return w;
    }

    /// <summary>
    /// Balances far above the prices tested here, so a disabled button means sold out or locked
    /// rather than too expensive. The extra callback runs last and can therefore override these
    /// values, as the tests that raise unlockedLevels do.
    /// </summary>
    static Action<PlayerData> Rich(Action<PlayerData>? more = null) => r =>
    {
        r.unlockedLevels = 5;
        r.coins = 50000;
        r.gems = 500;
        more?.Invoke(r);
    };

    [Theory]
    // lives | coin label | gem label | for sale
    [InlineData(3, "100", "1", true)]
    [InlineData(4, "250", "3", true)]
    [InlineData(15, "2000", "20", true)]
    [InlineData(16, "?", "?", false)]
    public void The_life_buttons_price_the_next_life_and_sell_out_at_sixteen(int lives, string coins, string gems, bool forSale)
    {
        // The price belongs to the next life, not to those owned: with 3 lives the fourth costs
        // 100, with 15 the sixteenth costs 2000, and with 16 there is no next one, so both labels
        // turn to a question mark.
        var w = Open(Rich(r => r.playerLifes = lives));
        var (c, g) = (w.store.buttonsCoins[0]!, w.store.buttonsGems[0]!);
        Assert.Equal((coins, gems), (StoreWorld.Label(c), StoreWorld.Label(g)));
        Assert.Equal((forSale, forSale), (c.IsInteractable(), g.IsInteractable()));
        Assert.Equal(forSale ? 1f : 0.5f, StoreWorld.LabelAlpha(c));
        // Owned lives show filled from the start, the rest not.
        Assert.True(Enumerable.Range(0, 16).All(s => w.Filled(0, s) == s < lives));
    }

    [Theory]
    // coins, gems | coin button enabled, gem button enabled (3 lives: 100 coins / 1 gem)
    [InlineData(100, 1, true, true)]
    [InlineData(99, 0, false, false)]
    [InlineData(99, 1, false, true)]
    public void A_balance_of_exactly_the_price_enables_the_button(int coins, int gems, bool coinOn, bool gemOn)
    {
        // Lives are left at the new record's 3, which fixes the price at 100 coins or 1 gem. Each
        // currency is judged separately: 99 coins and 1 gem leave only the gem button on.
        var w = Open(r => { r.unlockedLevels = 5; r.coins = coins; r.gems = gems; });
        Assert.Equal(coinOn, w.store.buttonsCoins[0]!.IsInteractable());
        Assert.Equal(gemOn, w.store.buttonsGems[0]!.IsInteractable());
    }

    [Fact]
    public void Unlocking_the_shield_with_coins_costs_500_and_opens_stage_0_at_100_coins_or_2_gems()
    {
        // 600 coins less the 500 for the unlock leaves 100, exactly the stage 0 price, so the buy
        // button must come on afterwards. The gems stay at 5, enough for 2 but short of the ship
        // shield's 10.
        var w = Open(r => { r.unlockedLevels = 5; r.coins = 600; r.gems = 5; });
        // The arrays are indexed differently. Covers and unlock buttons count only lockable items,
        // so the shield is 0 and rewind 1 there, while in buttonsCoins lives take 0, the shield 1
        // and rewind 2.
        var unlock = w.store.initialBuyButtons[0]!;
        Assert.Equal("500", StoreWorld.Label(unlock));
        Assert.Equal("5", StoreWorld.Label(w.store.initialBuyButtonsGems[0]!));
        Assert.True(w.store.itemCovers[0]!.ActiveSelf);
        // The locked item's own buy button is left alone.
        Assert.Equal("?", StoreWorld.Label(w.store.buttonsCoins[1]!));

        w.store.buyInitialItem(unlock);
        Assert.Equal(100, w.map.getCoinsCount());
        Assert.Equal(100, SaveSystem.playerData.coins);
        // Zero means unlocked with no stage bought yet; a locked item has a negative count.
        Assert.Equal(0, SaveSystem.playerData.playerShield);
        Assert.Equal(0, w.store.itemsBoughtCount[1]);
        Assert.False(w.store.itemCovers[0]!.ActiveSelf);
        Assert.True(w.store.purchaseSound!.IsPlaying && w.store.unlockItemSound!.IsPlaying);
        Assert.Equal(("100", "2"), (StoreWorld.Label(w.store.buttonsCoins[1]!), StoreWorld.Label(w.store.buttonsGems[1]!)));
        Assert.True(w.store.buttonsCoins[1]!.IsInteractable());
        // Rewind's unlock (1000) is now out of reach; the ship shield's gem unlock (10) is too.
        Assert.False(w.store.initialBuyButtons[1]!.IsInteractable());
        Assert.False(w.store.initialBuyButtonsGems[2]!.IsInteractable());

        // The counter rolls from 600 to 100 over 0.7 s.
        w.Seconds(0.35f);
        // Half of the 0.7 s has passed. Excluding both ends proves that the label is moving
        // without tying the test to an exact easing curve.
        int mid = int.Parse(w.store.coinsCountText!.Value);
        Assert.InRange(mid, 101, 599);
        // This brings the total to 0.75 s, just past the end of the roll, when the label must be
        // exact and actionInfo cleared.
        w.Seconds(0.4f);
        Assert.Equal("100", w.store.coinsCountText.Value);
        Assert.Null(w.store.actionInfo);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_stage_item_at_stage_5_is_sold_out(int item)
    {
        // Level 20 with shipStoreUnlocked already set keeps the ship section's uncovering from
        // running. During it purchases are ignored anyway, and the direct call below would then
        // prove nothing about being sold out.
        var w = Open(Rich(r => { r.playerShield = 5; r.rewind = 5; r.fireRate = 5; r.shipShield = 5; r.unlockedLevels = 20; r.shipStoreUnlocked = true; }));
        var button = w.store.buttonsCoins[item]!;
        Assert.False(button.IsInteractable());
        Assert.False(w.store.buttonsGems[item]!.IsInteractable());
        int coins = w.map.getCoinsCount();
        // A direct call on a sold-out item changes nothing either.
        button.Interactable = true;
        // With the button switched back on, its disabled state cannot be what stops the purchase;
        // the count of 5 has to.
        w.store.buyItem(button);
        Assert.Equal(coins, w.map.getCoinsCount());
        Assert.Equal(5, w.store.itemsBoughtCount[item]);
        Assert.True(Enumerable.Range(0, 5).All(s => w.Filled(item, s)));
    }

    [Theory]
    // a damaged record's counts for lives, shield, rewind → what the store shows for them
    [InlineData(99, 3, -7, false, false, true)]
    [InlineData(3, -2, 42, true, true, false)]
    public void Counts_outside_their_range_open_the_store_as_sold_out_or_locked(int lives, int shield, int rewind,
        bool livesForSale, bool shieldLocked, bool rewindLocked)
    {
        // In the first row 99 lives read as sold out with 16 slots filled, and -7 keeps rewind
        // locked. In the second, -2 keeps the shield locked, and 42 opens rewind as sold out.
        var w = Open(Rich(r => { r.playerLifes = lives; r.playerShield = shield; r.rewind = rewind; }));
        Assert.Equal(livesForSale, w.store.buttonsCoins[0]!.IsInteractable());
        Assert.Equal(shieldLocked, w.store.itemCovers[0]!.ActiveSelf);
        Assert.Equal(rewindLocked, w.store.itemCovers[1]!.ActiveSelf);
        if (!rewindLocked) Assert.False(w.store.buttonsCoins[2]!.IsInteractable()); // sold out
        // Only slots are filled: the buy button beside the last slot keeps its own picture.
        Assert.Equal(Math.Clamp(lives, 0, 16), Enumerable.Range(0, 16).Count(s => w.Filled(0, s)));
        Assert.NotSame(w.stage, w.store.buttonsCoins[2]!.GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void Buy_buttons_are_ignored_while_the_ship_section_is_being_uncovered()
    {
        // Level 14 without shipStoreUnlocked starts the uncovering on opening. The record could
        // easily pay for both calls below, so only the running animation can be what refuses them.
        var w = Open(Rich(r => { r.unlockedLevels = 14; }));
        Assert.False(w.store.inputSystem!.ActiveSelf);
        int coins = w.map.getCoinsCount();
        w.store.buyItem(w.store.buttonsCoins[0]!);
        w.store.buyInitialItem(w.store.initialBuyButtons[0]!);
        Assert.Equal(coins, w.map.getCoinsCount());
        Assert.Equal(3, w.store.itemsBoughtCount[0]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_ship_shield_costs_what_the_character_shield_costs(int stage)
    {
        // The level stays at 5, where the ship section is still locked, yet its buttons must
        // already carry their prices.
        var w = Open(Rich(r => { r.playerShield = stage; r.shipShield = stage; }));
        Assert.Equal(StoreWorld.Label(w.store.buttonsCoins[1]!), StoreWorld.Label(w.store.buttonsCoins[5]!));
        Assert.Equal(StoreWorld.Label(w.store.buttonsGems[1]!), StoreWorld.Label(w.store.buttonsGems[5]!));
        // The stage is the number already bought, so it indexes the price of the next one: stage 2
        // gives 500.
        Assert.Equal(new[] { 100, 250, 500, 1000, 2000 }[stage].ToString(), StoreWorld.Label(w.store.buttonsCoins[5]!));
    }

    [Fact]
    public void Buying_a_life_pays_stamps_the_slot_writes_the_record_and_the_map_save_stores_it()
    {
        // 400 coins pay for the fourth life at 100 and the fifth at 250, leaving 50, which is too
        // little for the sixth.
        var w = Open(r => { r.unlockedLevels = 5; r.coins = 400; r.gems = 0; });
        var button = w.store.buttonsCoins[0]!;
        w.store.buyItem(button);
        Assert.Equal(300, w.map.getCoinsCount());
        Assert.Equal(4, SaveSystem.playerData.playerLifes);
        Assert.Equal(4, w.store.itemsBoughtCount[0]);
        Assert.Equal("250", StoreWorld.Label(button));
        var sent = Assert.Single(w.analytics.events, e => e.kind == "Store_Items");
        // The event carries the new number of lives under the record's field name, not the price
        // paid.
        Assert.Equal(4, Assert.Single(sent.data!).Value);
        Assert.Equal("playerLifes", sent.data!.Keys.Single());

        // The stamp: a filled copy lands on slot 3 from 5 times its size; the slot fills when it lands.
        var row = w.store.itemParents[0]!;
        // The flying copy is found as the row's last child, so it must be picked up before
        // anything else is added to the row.
        var copy = row.GetChild(row.ChildCount - 1);
        Assert.True(copy.LocalScale.X > 3f, $"copy at {copy.LocalScale.X}");
        Assert.False(w.Filled(0, 3));
        w.Seconds(0.25f);
        w.Frames(1);
        Assert.True(w.Filled(0, 3));
        Assert.True(copy.GameObject.IsDestroyed);
        Assert.False(w.Filled(0, 4));

        // Without gems the gem button does nothing; coins buy on until they run short of the next price.
        w.store.buyItem(w.store.buttonsGems[0]!);
        Assert.Equal(4, SaveSystem.playerData.playerLifes);
        w.store.buyItem(button);
        Assert.Equal(50, w.map.getCoinsCount());
        Assert.False(button.IsInteractable());
        w.store.buyItem(button);
        Assert.Equal(5, SaveSystem.playerData.playerLifes);

        // The record in memory is already up to date, but the file is written later by the map's
        // save, so time must pass before it is read.
        w.Seconds(2.5f);
        var saved = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(w.folder, SaveSystem.saveFileName)));
        Assert.Equal(5, saved.RootElement.GetProperty("playerLifes").GetInt32());
        Assert.Equal(50, saved.RootElement.GetProperty("coins").GetInt32());
    }

    [Fact]
    public void The_first_visit_with_level_14_open_sets_shipStoreUnlocked_at_once_even_if_closed_early()
    {
        // Built without the Open helper because the attention mark and the unset flag have to be
        // seen before the first opening.
        var w = world = new StoreWorld(Rich(r => r.unlockedLevels = 14));
        Assert.True(w.attention.ActiveSelf);
        Assert.False(SaveSystem.playerData.shipStoreUnlocked);
        w.Open();
        Assert.True(SaveSystem.playerData.shipStoreUnlocked);
        Assert.False(w.attention.ActiveSelf);
        Assert.True(w.store.lockedPanel!.GameObject.ActiveSelf);
        Assert.False(w.mapInput.ActiveSelf);
        // One second falls inside the unlock animation, whose opening scroll alone takes 1.6 s.
        // The flag was set on opening, so cutting the animation short must not lose the unlock.
        w.Seconds(1f);
        w.Close();
        // Closing mid-animation leaves the section open and the input back on.
        Assert.True(w.mapInput.ActiveSelf);
        w.Open();
        w.Frames(1);
        Assert.False(w.store.lockedPanel.GameObject.ActiveSelf);
        Assert.True(w.mapInput.ActiveSelf);
        w.Seconds(2.5f);
        var saved = File.ReadAllText(Path.Combine(w.folder, SaveSystem.saveFileName));
        Assert.Contains("\"shipStoreUnlocked\":true", saved);
    }

    [Fact]
    public void The_ship_section_unlock_scrolls_to_it_removes_the_stamp_and_fades_the_panel_with_input_off()
    {
        var w = world = new StoreWorld(Rich(r => r.unlockedLevels = 15));
        w.Open();
        var content = w.store.sceneContent!;
        // Works out to 720, the height of a 1280-wide view at 16:9. The content therefore starts
        // at 360 - 2200 = -1840.
        float cameraHeight = 1280f / (1280f / 720f);
        Assert.Equal(cameraHeight, w.store.cameraHeight, 3);
        Assert.Equal(cameraHeight / 2f - 2200f, content.LocalPosition.Y, 3);
        var stamp = w.store.lockedPanel!.Transform.GetChild(0);

        w.Seconds(1.6f + 0.1f);
        // The target is the smaller of 2200 - 360 = 1840 and 766, so the scroll ends at 766.
        Assert.Equal(MathF.Min(2200f - cameraHeight / 2f, 766f), content.LocalPosition.Y, 2);
        Assert.True(w.store.shipUnlockSound!.IsPlaying);
        Assert.False(stamp.GameObject.IsDestroyed);
        // The stamp goes at 1.6 + 0.5 + 0.65 = 2.75 s and the clock now stands at 2.95 s. The 0.1
        // s margins add up, so the last wait ends at 4.95 s, after the fade finishes at 4.75 s.
        w.Seconds(0.5f + 0.65f + 0.1f);
        Assert.True(stamp.GameObject.IsDestroyed);
        Assert.False(w.mapInput.ActiveSelf);
        w.Seconds(0.5f + 1.5f);
        Assert.False(w.store.lockedPanel.GameObject.ActiveSelf);
        Assert.Equal(0f, w.store.lockedPanel.Color.A, 3);
        Assert.True(w.mapInput.ActiveSelf);
    }

    [Fact]
    public void Below_the_ship_levels_the_section_stays_locked_and_is_kept_locked_on_every_visit()
    {
        // Level 13 is one short of the ship section, and the record wrongly claims that it is
        // open; opening the store must reset the flag.
        var w = Open(Rich(r => { r.unlockedLevels = 13; r.shipStoreUnlocked = true; }));
        Assert.False(SaveSystem.playerData.shipStoreUnlocked);
        Assert.True(w.store.lockedPanel!.GameObject.ActiveSelf);
        // Longer than the whole unlock sequence of about 4.75 s, so an animation started by
        // mistake would have removed the panel by now.
        w.Seconds(6f);
        Assert.True(w.store.lockedPanel.GameObject.ActiveSelf);
        Assert.True(w.mapInput.ActiveSelf);
    }

    [Fact]
    public void The_store_tutorial_runs_when_the_map_points_at_the_store()
    {
        var w = world = new StoreWorld(Rich(r => r.unlockedLevels = 2), storeTutorial: 0);
        Assert.True(w.storeArrow.ActiveSelf);
        w.Open();
        // The setting is written during Open, before any frame is stepped, whereas the arrow and
        // the tutorial panel change over the following 0.8 s.
        Assert.Equal(1, w.settings.GetInt("storeTutorial"));
        w.Seconds(0.3f);
        Assert.False(w.storeArrow.ActiveSelf);
        Assert.False(w.tutorial.ActiveSelf);
        w.Seconds(0.5f);
        Assert.True(w.tutorial.ActiveSelf);
    }

    [Fact]
    public void Closing_notes_the_scroll_position_and_the_next_opening_restores_it()
    {
        var w = Open(Rich());
        var content = w.store.sceneContent!;
        content.LocalPosition = new Microsoft.Xna.Framework.Vector3(0f, 321f, 0f);
        w.Close();
        // Moving the content away while the store is closed ensures that 321 can only come back
        // from the position noted on closing.
        content.LocalPosition = new Microsoft.Xna.Framework.Vector3(0f, 0f, 0f);
        w.Open();
        Assert.Equal(321f, content.LocalPosition.Y);
    }

    [Theory]
    [InlineData(0, "playerLifes")]
    [InlineData(1, "playerShield")]
    [InlineData(2, "rewind")]
    [InlineData(3, "shipLifes")]
    [InlineData(4, "fireRate")]
    [InlineData(5, "shipShield")]
    [InlineData(9, "shipShield")]
    public void Each_item_index_writes_its_own_record_field(int index, string key)
    {
        var w = Open(Rich());
        // Index 9 has no item of its own and falls to the same key as 5, shipShield.
        Assert.Equal(key, w.store.getSaveKeyForIndex(index));
        w.store.saveItemForIndex(index, 4);
        // The record keeps its values in public fields, which System.Text.Json skips unless
        // IncludeFields is set.
        var json = System.Text.Json.JsonSerializer.Serialize(SaveSystem.playerData, new System.Text.Json.JsonSerializerOptions { IncludeFields = true });
        Assert.Contains($"\"{key}\":4", json);
    }

    [Fact]
    public void A_store_without_its_map_pays_from_the_record()
    {
        var w = world = new StoreWorld(r => { r.unlockedLevels = 5; r.coins = 150; r.gems = 3; });
        // Removed before opening, so that balances must come from the record from the start. The
        // fourth life takes 100 of the 150 coins, the fifth takes all 3 gems, and the last call
        // fails with 50 coins left.
        w.store.levelMap = null;
        w.Open();
        w.store.buyItem(w.store.buttonsCoins[0]!);
        w.store.buyItem(w.store.buttonsGems[0]!);
        Assert.Equal((50, 0, 5), (SaveSystem.playerData.coins, SaveSystem.playerData.gems, SaveSystem.playerData.playerLifes));
        w.store.buyItem(w.store.buttonsCoins[0]!);
        Assert.Equal((50, 5), (SaveSystem.playerData.coins, SaveSystem.playerData.playerLifes));
    }

    [Fact]
    public void A_store_saved_shown_in_the_scene_opens_with_the_map_balances()
    {
        // Open is not called here: a store already visible in the scene must do its opening work
        // by itself, including setting the ship flag and clearing the attention mark.
        var w = world = new StoreWorld(Rich(r => { r.unlockedLevels = 14; r.coins = 777; }), storeShown: true);
        Assert.Equal("777", w.store.coinsCountText!.Value);
        Assert.True(SaveSystem.playerData.shipStoreUnlocked);
        Assert.False(w.attention.ActiveSelf);
        Assert.Equal("100", StoreWorld.Label(w.store.buttonsCoins[0]!));
    }
}
