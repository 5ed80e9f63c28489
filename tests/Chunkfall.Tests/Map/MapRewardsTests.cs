/*
 * Exercises the map's timed free offers: when one counts as due, what a watched advert pays, and
 * whether a visit opens with a tip, an offer or an advert. Each test builds a MapWorld through
 * World, advances simulated time with Seconds or Frames, then checks the map's windows and the
 * saved record. The time of day comes from LevelMap.clock, which the constructor pins and Dispose
 * restores. LevelMap's counters are static and outlive a world, so a test plays several visits in
 * a row by passing newRun as false.
 */
using Chunkfall.Engine.Services;
using Chunkfall.Progress;

namespace Chunkfall.Tests.Map;

public sealed class MapRewardsTests : IDisposable
{
    /// <summary>
    /// The 535 ms must survive the trip through the stored text, because due times read back are
    /// compared with now + 4 h for exact equality.
    /// </summary>
    static readonly DateTime now = new(2026, 3, 14, 15, 9, 26, 535, DateTimeKind.Local);

    /// <summary>
    /// The latest world made. World disposes the one before it and Dispose the last, so a test
    /// never holds two live worlds.
    /// </summary>
    MapWorld? world;

    public MapRewardsTests() => LevelMap.clock = () => now;

    public void Dispose()
    {
        world?.Dispose();
        // The clock is static, so without this the pinned time would leak into whatever uses
        // LevelMap next.
        LevelMap.clock = () => DateTime.Now;
    }

    /// <summary>
    /// The setup edits the record before the map wakes, and after a new run has zeroed LevelMap's
    /// counters, so it may set those counters too.
    /// </summary>
    MapWorld World(Action<PlayerData>? setup = null, LocalAdvertOutcome outcome = LocalAdvertOutcome.AlwaysFinish, bool newRun = true)
    {
        world?.Dispose();
        return world = new MapWorld(setup, outcome, newRun);
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("   ", true)]
    [InlineData("not a time", true)]
    [InlineData("2026-13-45T99:00:00", true)]
    [InlineData("+1m", true)]        // a minute ago
    [InlineData("-1m", false)]       // due in a minute
    [InlineData("-239m", false)]     // due in just under four hours
    [InlineData("-241m", true)]      // more than four hours ahead: the clock was set back
    [InlineData("-3000d", true)]
    public void A_stored_due_time_is_due_when_passed_empty_unreadable_or_impossibly_far_ahead(string stored, bool due)
    {
        string text = stored;
        // Only a sign followed by a digit is an offset from now; the other rows, such as
        // "2026-13-45T99:00:00", go through unchanged.
        if (stored.Length > 1 && (stored[0] == '+' || stored[0] == '-') && char.IsDigit(stored[1]))
        {
            // Plus means already past, so the sign flips: "+1m" becomes -1 and lands a minute
            // before now, while "-239m" becomes 239 and lands ahead of it.
            double amount = double.Parse(stored[1..^1]) * (stored[0] == '+' ? -1 : 1);
            var offset = stored[^1] == 'm' ? TimeSpan.FromMinutes(amount) : TimeSpan.FromDays(amount);
            text = LevelMap.rewardTimeText(now + offset);
        }
        Assert.Equal(due, LevelMap.isRewardDue(text, now));
    }

    [Theory]
    [InlineData(LocalAdvertOutcome.AlwaysFinish, true)]
    [InlineData(LocalAdvertOutcome.AlwaysSkip, false)]
    [InlineData(LocalAdvertOutcome.AlwaysFail, false)]
    public void Free_coins_are_paid_only_for_a_watched_advert_and_the_next_offer_waits_four_hours(LocalAdvertOutcome outcome, bool paid)
    {
        var w = World(d => { d.unlockedLevels = 10; d.coins = 300; }, outcome);
        // The flag stays true until the visit's opening choice is made. Clearing it keeps the map
        // from choosing by itself, so only the explicit call below opens a menu.
        w.map.openFreeCoinsOrAddOrTip = false;
        w.map.showFreeCoinsMenu(true);
        w.Seconds(1.2f);
        Assert.True(w.map.freeCoinsMenu!.activeSelf());
        Assert.Equal("200", w.map.freeCoinsText!.Value);

        w.map.freeCoinsOrGemsAdd(true);
        w.Seconds(3f); // the advert card runs 2 s
        w.Seconds(2f); // ten icons 0.05 s apart, 0.4 s flights, the periodic save
        Assert.Equal(paid ? 500 : 300, w.record.coins);
        Assert.Equal(paid ? 500 : 300, w.map.getCoinsCount());
        Assert.Equal(!paid, w.map.freeCoinsMenu!.activeSelf());
        Assert.True(w.input.ActiveSelf);
        // A skipped or failed advert must write no due time: the empty text still counts as due,
        // so the offer can be tried again.
        if (!paid)
        {
            Assert.Equal("", w.record.freeCoinsTime);
            return;
        }

        // Written to the save file and read back, the due time is the same instant, and not due yet.
        SaveSystem.loadPlayer();
        Assert.True(LevelMap.tryReadRewardTime(SaveSystem.playerData.freeCoinsTime, out var due));
        Assert.Equal(now + TimeSpan.FromHours(4), due);
        Assert.Equal(500, SaveSystem.playerData.coins);
        Assert.False(LevelMap.isRewardDue(SaveSystem.playerData.freeCoinsTime, now));
        // 4.01 hours is 36 seconds past the due time.
        Assert.True(LevelMap.isRewardDue(SaveSystem.playerData.freeCoinsTime, now + TimeSpan.FromHours(4.01)));
    }

    [Fact]
    public void An_advert_that_cannot_be_shown_leaves_the_offer_open_and_pays_nothing()
    {
        var w = World(d => { d.unlockedLevels = 10; d.coins = 300; });
        w.map.openFreeCoinsOrAddOrTip = false;
        // The outcome is still AlwaysFinish, so the missing advert alone must keep the coins at
        // 300.
        w.adverts.Ready = false;
        w.map.showFreeCoinsMenu(true);
        w.Seconds(1.2f);
        w.map.freeCoinsOrGemsAdd(true);
        w.Seconds(3f);
        Assert.True(w.map.freeCoinsMenu!.activeSelf());
        Assert.Equal(300, w.record.coins);
        Assert.Equal("", w.record.freeCoinsTime);
    }

    [Fact]
    public void Free_coins_at_level_ten_arrive_as_ten_icons_a_twentieth_of_a_second_apart()
    {
        var w = World(d => { d.unlockedLevels = 10; d.coins = 0; });
        w.map.openFreeCoinsOrAddOrTip = false;
        // A 256th of a second is exact in binary, so t adds up without rounding error, and it is
        // fine enough to tell arrivals 0.05 s apart.
        w.frame = 1f / 256f;
        w.Frames(1); // the routine's first step, started from here, takes the last frame's length
        // The menu is not opened in this test, so the amount to pay is put in by hand.
        w.map.freeCoinsText!.Value = "200";
        var arrivals = new List<(float time, int coins)>();
        int last = 0;
        float t = 0f;
        w.map.StartRoutine(w.map.coinsOrGemsSeq(true));
        // The last icon is expected at about 0.4 + 9 × 0.05 = 0.85 s, so 1.5 s leaves room for a
        // late or surplus payment to show up.
        while (t < 1.5f)
        {
            w.Frames(1);
            t += w.frame;
            // Two icons landing in one frame would be logged as a single arrival of 40, which
            // fails both the count and the amount below.
            if (w.record.coins != last) { arrivals.Add((t, w.record.coins - last)); last = w.record.coins; }
        }
        Assert.Equal(200, w.record.coins);
        Assert.Equal(10, arrivals.Count);
        Assert.All(arrivals, a => Assert.Equal(20, a.coins));
        Assert.InRange(arrivals[0].time, 0.39f, 0.42f);
        for (int i = 1; i < arrivals.Count; i++)
            Assert.InRange(arrivals[i].time - arrivals[i - 1].time, 0.04f, 0.06f);
    }

    [Fact]
    public void Free_gems_are_offered_when_the_coins_were_taken_and_pay_in_single_gems()
    {
        var w = World(d =>
        {
            d.unlockedLevels = 17; d.gems = 3;
            // Two hours ahead is inside the four-hour limit, so the coins are not due and the gems
            // get the turn.
            d.freeCoinsTime = LevelMap.rewardTimeText(now + TimeSpan.FromHours(2));
            // At 1 the visit's turn belongs to an offer; at 0 it belongs to a tip. Showing the
            // offer sets it back to 0.
            LevelMap.numberForFreeCoinsOrGems = 1;
        });
        w.Seconds(1.2f);
        Assert.False(w.map.freeCoinsMenu!.activeSelf());
        Assert.True(w.map.freeGemsMenu!.activeSelf());
        Assert.Equal("2", w.map.freeGemsText!.Value);
        Assert.Equal(0, LevelMap.numberForFreeCoinsOrGems);
        w.map.freeCoinsOrGemsAdd(false);
        w.Seconds(4f);
        Assert.Equal(5, w.record.gems);
        Assert.True(LevelMap.tryReadRewardTime(w.record.freeGemTime, out var due));
        Assert.Equal(now + TimeSpan.FromHours(4), due);
    }

    [Fact]
    public void A_clock_set_back_or_an_unreadable_time_opens_the_offer_instead_of_locking_it()
    {
        var w = World(d =>
        {
            d.unlockedLevels = 5;
            // Thirty days is beyond the four-hour limit, so this counts as due, as does the
            // unreadable gem time. With both due, the coins are offered.
            d.freeCoinsTime = LevelMap.rewardTimeText(now + TimeSpan.FromDays(30));
            d.freeGemTime = "garbage";
            LevelMap.numberForFreeCoinsOrGems = 1;
        });
        w.Seconds(1.2f);
        Assert.True(w.map.freeCoinsMenu!.activeSelf());
    }

    [Fact]
    public void First_visits_show_tip_zero_then_the_free_coins_then_tip_one()
    {
        var w = World(d => d.unlockedLevels = 2);
        w.Seconds(1.2f);
        Assert.True(w.map.tipsParent!.GetChild(0).GameObject.ActiveSelf);
        Assert.False(w.map.freeCoinsMenu!.activeSelf());
        Assert.Equal((1, 1), (LevelMap.tipIndex, LevelMap.numberForFreeCoinsOrGems));

        // Keeping the counters at (1, 1) makes this the second visit: the offer takes its turn and
        // the counter drops to 0, so the third visit shows the tip at index 1.
        w = World(d => d.unlockedLevels = 2, newRun: false);
        w.Seconds(1.2f);
        Assert.True(w.map.freeCoinsMenu!.activeSelf());
        Assert.False(w.map.tipsParent!.GetChild(0).GameObject.ActiveSelf);
        Assert.Equal(0, LevelMap.numberForFreeCoinsOrGems);

        w = World(d => d.unlockedLevels = 2, newRun: false);
        w.Seconds(1.2f);
        Assert.True(w.map.tipsParent!.GetChild(1).GameObject.ActiveSelf);
        Assert.Equal(2, LevelMap.tipIndex);
    }

    [Fact]
    public void Nothing_is_decided_with_only_level_one_open_or_while_the_input_layer_is_off()
    {
        var w = World(d => d.unlockedLevels = 1);
        w.Seconds(1.5f);
        Assert.True(w.map.openFreeCoinsOrAddOrTip);
        Assert.Equal(0, LevelMap.numberForFreeCoinsOrGems);

        // A pending unlock keeps the input layer off while the next level opens, so the choice is
        // still open after half a second and falls only once input is back.
        w = World(d => { d.unlockedLevels = 5; d.unlockNextLevel = true; });
        w.Seconds(0.5f);
        Assert.True(w.map.openFreeCoinsOrAddOrTip);
        w.SecondsUntil(() => !w.map.openFreeCoinsOrAddOrTip);
        Assert.True(w.input.ActiveSelf);
    }

    [Fact]
    public void From_level_eight_every_fourth_visit_plays_a_skippable_advert_instead()
    {
        var shown = new List<int>();
        for (int visit = 1; visit <= 8; visit++)
        {
            // Both offers are three hours from due, so neither can take the visit. Only the first
            // visit zeroes the counters, which lets the advert count run on through all eight.
            var w = World(d => { d.unlockedLevels = 9; d.freeCoinsTime = d.freeGemTime = LevelMap.rewardTimeText(now + TimeSpan.FromHours(3)); },
                newRun: visit == 1);
            w.Seconds(1.3f);
            // Each world counts its own adverts, so the expected row holds a 1 at visits 4 and 8
            // instead of a running total.
            shown.Add(w.adverts.ShownCount);
        }
        Assert.Equal(new[] { 0, 0, 0, 1, 0, 0, 0, 1 }, shown);
    }
}

static class ActiveExtensions
{
    public static bool activeSelf(this Chunkfall.Engine.Core.GameObject o) => o.ActiveSelf;
}
