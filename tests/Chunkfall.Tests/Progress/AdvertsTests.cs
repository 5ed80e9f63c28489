/*
 * Tests AdManager against a TestGame whose advert service ends each advert in a chosen way. Every
 * test creates the game first, then the manager, asks for an advert and steps frames, because
 * results come back through a callback in a later frame. The tests also cover a missing service, a
 * wait in game time, and which manager is the instance after a scene change or when a newer one
 * appears.
 */
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Services;
using Chunkfall.Progress;

namespace Chunkfall.Tests.Progress;

public sealed class AdvertsTests : IDisposable
{
    TestGame? game;
    public void Dispose() => game?.Dispose();

    /// <summary>
    /// Stores the game in the field as well as returning it, so that Dispose can clear up after
    /// whichever test made it.
    /// </summary>
    TestGame Game(LocalAdvertOutcome outcome = LocalAdvertOutcome.AlwaysFinish) => game = new TestGame(1, outcome);

    [Fact]
    public void The_manager_becomes_the_instance_and_starts_the_service_in_live_mode()
    {
        var g = Game();
        var ads = g.MakeAdManager();
        Assert.Same(ads, AdManager.instance);
        Assert.True(g.adverts.IsInitialized);
        Assert.False(g.adverts.TestMode);
        Assert.Equal(AdManager.buildGameId, ads.gameId);
        Assert.Equal(ads.gameId, g.adverts.GameId);
        Assert.Equal("rewardedVideo", ads.rewardedVideo);
        Assert.Equal("video", ads.videoAd);
        Assert.NotNull(ads.rewardSound);
    }

    [Theory]
    [InlineData(LocalAdvertOutcome.AlwaysFinish, ShowResult.Finished)]
    [InlineData(LocalAdvertOutcome.AlwaysSkip, ShowResult.Skipped)]
    [InlineData(LocalAdvertOutcome.AlwaysFail, ShowResult.Failed)]
    public void A_rewarded_video_reports_how_it_ended_once_in_a_later_frame(LocalAdvertOutcome outcome, ShowResult expected)
    {
        var g = Game(outcome);
        var ads = g.MakeAdManager();
        var results = new List<ShowResult>();
        ads.showRewardedAdd(results.Add);
        // The callback must not run inside the call itself, so a caller can finish its own work
        // before the result arrives.
        Assert.Empty(results);
        g.Frames(3);
        // Comparing with a list of one element checks the count as well: a second report would
        // fail here.
        Assert.Equal(new[] { expected }, results);
    }

    [Fact]
    public void A_rewarded_video_shows_on_its_placement_and_a_closed_card_reports_skipped()
    {
        // The countdown keeps the advert open, which leaves time to look at its placement before
        // it is closed by hand.
        var g = Game(LocalAdvertOutcome.Countdown);
        var ads = g.MakeAdManager();
        var results = new List<ShowResult>();
        ads.showRewardedAdd(results.Add);
        g.Frames(2);
        Assert.True(g.adverts.IsShowing);
        Assert.Equal("rewardedVideo", g.adverts.Placement);
        g.adverts.Skip();
        g.Frames(1);
        Assert.Equal(new[] { ShowResult.Skipped }, results);
    }

    [Fact]
    public void No_ready_video_means_no_advert_and_no_callback()
    {
        var g = Game(LocalAdvertOutcome.NeverReady);
        g.adverts.Ready = false;
        var ads = g.MakeAdManager();
        // Counts every callback, whatever its result, so a report of Failed would also break the
        // test.
        int calls = 0;
        ads.showRewardedAdd(_ => calls++);
        ads.showSkippingAdd();
        // Several seconds instead of a few frames, so that an advert or callback that is merely
        // late would still be noticed.
        g.Seconds(3f);
        Assert.Equal(0, calls);
        Assert.Equal(0, g.adverts.ShownCount);
    }

    [Fact]
    public void Without_an_advertising_service_nothing_happens()
    {
        var g = Game();
        // Removed before the manager is made, so that both its start-up and its two show methods
        // have to cope without the service.
        g.rt.Services.Set<IAdvertService>(null!);
        var ads = g.MakeAdManager();
        int calls = 0;
        ads.showRewardedAdd(_ => calls++);
        ads.showSkippingAdd();
        g.Frames(3);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void The_skippable_video_comes_after_its_wait_in_game_time()
    {
        var g = Game(LocalAdvertOutcome.Countdown);
        var ads = g.MakeAdManager();
        // The method returns a routine that does nothing until the manager runs it, and its wait
        // counts only while game time moves.
        ads.StartRoutine(ads.waitAndShowSkippingVideo(1f));
        g.Seconds(0.5f);
        Time.TimeScale = 0f;   // a paused game holds the wait
        g.Seconds(2f);
        Assert.Equal(0, g.adverts.ShownCount);
        Time.TimeScale = 1f;
        // Game time stands at 0.5 after the pause, so this reaches 0.9375, just short of the 1 s
        // wait. The next 0.125 makes it 1.0625, and the video appears.
        g.Seconds(0.4375f);
        Assert.Equal(0, g.adverts.ShownCount);
        g.Seconds(0.125f);
        Assert.Equal(1, g.adverts.ShownCount);
        Assert.Equal("video", g.adverts.Placement);
    }

    [Fact]
    public void The_manager_outlives_a_scene_change_and_a_newer_one_takes_over()
    {
        var g = Game(LocalAdvertOutcome.Countdown);
        var first = g.MakeAdManager();
        Assert.Same(g.rt.PersistentScene, first.GameObject.Scene);

        // An advert result that arrives after the scene was left still finds the manager.
        var results = new List<ShowResult>();
        first.showRewardedAdd(results.Add);
        g.Frames(1);
        // The advert is still open when the scene changes, and the callback was handed over before
        // the change.
        g.rt.CreateScene("next", 2);
        g.Frames(1);
        Assert.True(first.Exists());
        Assert.Same(first, AdManager.instance);
        g.adverts.Skip();
        g.Frames(1);
        Assert.Equal(new[] { ShowResult.Skipped }, results);

        var second = g.MakeAdManager();
        // The replaced manager gets a frame to disappear before the test looks for it.
        g.Frames(1);
        Assert.Same(second, AdManager.instance);
        Assert.False(first.Exists());
        Assert.Single(g.rt.FindAll<AdManager>());
    }
}
