using Chunkfall.Engine.Core;
using Chunkfall.Engine.Services;
using Chunkfall.Engine.Storage;
using Chunkfall.Engine.Tests.Storage;
using Chunkfall.Engine.UI;
using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.Tests.Services;

public class LocalAdvertPlayerTests
{
    private readonly Runtime _rt = new();
    private readonly LocalAdvertPlayer _player = new();
    private readonly List<ShowResult> _results = new();

    /// <summary>
    /// Readies a player with no card and the default countdown outcome. Tests that need something
    /// else change it before calling Show.
    /// </summary>
    public LocalAdvertPlayerTests()
    {
        _rt.AddSystem(_player);
        _rt.CreateScene("adverts");
        _player.Initialize("test-game", testMode: false);
        _rt.Step(0.1f);
    }

    /// <summary>
    /// The default frame of 0.25 s is exact in floating point, so a number of steps converts to
    /// seconds without drift: 20 steps are 5 s.
    /// </summary>
    private void Steps(int n, float dt = 0.25f) { for (int i = 0; i < n; i++) _rt.Step(dt); }

    /// <summary>
    /// Records the calls in order, so tests can check that a card is opened first and closed last.
    /// Updates of the remaining time are logged without their value.
    /// </summary>
    private sealed class CardLog : IAdvertCard
    {
        public readonly List<string> Calls = new();
        public void Open(string placement, float seconds) => Calls.Add($"open {placement} {seconds}");
        public void SetRemaining(float seconds) => Calls.Add("left");
        public void Close() => Calls.Add("close");
    }

    [Theory]
    [InlineData(LocalAdvertOutcome.AlwaysFinish, ShowResult.Finished)]
    [InlineData(LocalAdvertOutcome.AlwaysSkip, ShowResult.Skipped)]
    [InlineData(LocalAdvertOutcome.AlwaysFail, ShowResult.Failed)]
    public void A_configured_outcome_is_reported_once_in_the_next_frame(LocalAdvertOutcome outcome, ShowResult expected)
    {
        _player.Outcome = outcome;
        Assert.True(_player.IsReady("rewardedVideo"));
        _player.Show("rewardedVideo", _results.Add);
        // Show itself must not call back; the result waits for the next frame, even when the
        // outcome is already decided.
        Assert.Empty(_results);
        Assert.False(_player.IsReady("rewardedVideo"));   // one advert at a time
        _rt.Step(0.02f);
        Assert.Equal([expected], _results);
        // Further frames must not report again, and afterwards the player is free for another
        // advert.
        Steps(4);
        Assert.Equal([expected], _results);
        Assert.True(_player.IsReady("rewardedVideo"));
    }

    [Fact]
    public void The_countdown_card_finishes_after_its_seconds_of_real_time_even_while_the_game_is_paused()
    {
        var card = new CardLog();
        _player.Card = card;
        // With the time scale at zero, game time stands still, so the countdown can only finish if
        // it uses unscaled time.
        _rt.Time.TimeScale = 0f;
        _player.Show("video", _results.Add);
        Assert.True(_player.IsShowing);
        Assert.Equal("open video 5", card.Calls[0]);
        Steps(19);                                        // 4.75 s
        Assert.Empty(_results);
        Assert.True(_player.IsShowing);
        Assert.InRange(_player.RemainingSeconds, 0.2f, 0.3f);
        // The twentieth quarter second completes the 5 s and reports the result in that same
        // frame.
        Steps(1);
        Assert.Equal([ShowResult.Finished], _results);
        Assert.False(_player.IsShowing);
        Assert.Equal("close", card.Calls[^1]);
        Assert.Equal(1, card.Calls.Count(c => c == "close"));
    }

    [Fact]
    public void The_skip_button_closes_the_card_and_reports_skipped_in_a_later_frame()
    {
        var card = new CardLog();
        _player.Card = card;
        _player.Show("rewardedVideo", _results.Add);
        Steps(4);
        // Skipping closes the card at once but leaves the result for the next frame, so the
        // callback never runs inside the button's own handling.
        _player.Skip();
        Assert.False(_player.IsShowing);
        Assert.Equal("close", card.Calls[^1]);
        Assert.Empty(_results);
        _rt.Step(0.02f);
        Assert.Equal([ShowResult.Skipped], _results);
        _player.Skip();                                   // nothing showing: no effect
        Steps(2);
        Assert.Equal([ShowResult.Skipped], _results);
    }

    /// <summary>
    /// Each case prevents readiness in a different way. The uninitialised case has an empty action
    /// because the test recognises its label and leaves out Initialize. Adding only "video" to the
    /// placements rules out other names, whereas with nothing added the other tests find
    /// "rewardedVideo" ready.
    /// </summary>
    public static TheoryData<string, Action<LocalAdvertPlayer>> NotReadyCases => new()
    {
        { "switched off", p => p.Ready = false },
        { "never ready", p => p.Outcome = LocalAdvertOutcome.NeverReady },
        { "not initialised", p => { } },
        { "unknown placement", p => p.Placements.Add("video") },
    };

    [Theory]
    [MemberData(nameof(NotReadyCases))]
    public void A_placement_that_is_not_ready_shows_nothing_and_never_calls_back(string why, Action<LocalAdvertPlayer> setUp)
    {
        var player = new LocalAdvertPlayer();
        _rt.AddSystem(player);
        if (why != "not initialised") player.Initialize("g", false);
        setUp(player);
        Assert.False(player.IsReady("rewardedVideo"));
        player.Show("rewardedVideo", _results.Add);
        Assert.False(player.IsShowing);
        // 30 steps are 7.5 s, longer than the 5 s countdown, so an advert started by mistake would
        // have reported by now.
        Steps(30);
        Assert.Empty(_results);
        Assert.Equal(0, player.ShownCount);
    }

    [Fact]
    public void A_second_show_while_one_is_running_is_ignored()
    {
        var second = new List<ShowResult>();
        _player.Show("rewardedVideo", _results.Add);
        _player.Show("video", second.Add);
        // 25 steps are 6.25 s, enough for the first advert to finish. No card is attached, so the
        // countdown does not depend on one. The refused call is dropped, not queued, and its
        // callback stays unused.
        Steps(25);
        Assert.Equal([ShowResult.Finished], _results);
        Assert.Empty(second);
    }

    /// <summary>
    /// A missing ready setting leaves the player ready, and 0 switches it off. The outcome name is
    /// matched without regard to case, and an unknown name such as "sometimes" falls back to the
    /// countdown.
    /// </summary>
    [Theory]
    [InlineData(null, null, true, LocalAdvertOutcome.Countdown)]
    [InlineData(0, "AlwaysSkip", false, LocalAdvertOutcome.AlwaysSkip)]
    [InlineData(1, "alwaysfail", true, LocalAdvertOutcome.AlwaysFail)]
    [InlineData(1, "sometimes", true, LocalAdvertOutcome.Countdown)]
    public void Readiness_and_outcome_come_from_the_settings(int? ready, string? outcome, bool expectReady, LocalAdvertOutcome expectOutcome)
    {
        using var dir = new TempFolder();
        var settings = new SettingsStore(new FileStore(dir.Path));
        if (ready != null) settings.SetInt(LocalAdvertPlayer.ReadySetting, ready.Value);
        if (outcome != null) settings.SetString(LocalAdvertPlayer.OutcomeSetting, outcome);
        var player = new LocalAdvertPlayer();
        player.Configure(settings);
        Assert.Equal(expectReady, player.Ready);
        Assert.Equal(expectOutcome, player.Outcome);
    }
}

public class LocalAdvertCardTests
{
    [Fact]
    public void The_card_covers_the_screen_counts_down_and_its_skip_button_reports_skipped()
    {
        var rt = new Runtime();
        rt.CreateScene("level");
        var ui = UiSystem.Install(rt);
        ui.ScreenSize = new Point(1280, 720);
        var player = new LocalAdvertPlayer();
        rt.AddSystem(player);
        var card = LocalAdvertCard.Attach(rt, player);
        player.Initialize("g", false);

        // A game button under the card.
        var canvas = UiObjects.CreateCanvas("HUD", new Vector2(1280, 720));
        // Placed where the card's skip button will appear, so that one point can test both
        // buttons. The last check proves the overlap, because there the same point presses this
        // button.
        var under = UiObjects.Create("pause", canvas.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, -190), new Vector2(400, 200));
        under.GameObject.AddComponent<Image>();
        var pause = under.GameObject.AddComponent<Button>();
        int pausePressed = 0;
        pause.OnClick.AddListener(_ => pausePressed++);

        var results = new List<ShowResult>();
        player.Show("rewardedVideo", results.Add);
        Assert.True(card.IsOpen);
        Assert.Equal("5", card.SecondsText);
        // 70 frames are about 1.17 s, leaving about 3.83 s. The card shows 4, so the remaining
        // time is rounded up.
        for (int i = 0; i < 70; i++) rt.Step(1f / 60f);
        Assert.Equal("4", card.SecondsText);

        // Turns the centre of the button's own rectangle into the coordinates that the pointer
        // events use, so the test does not repeat the card's layout.
        var at = ((RectTransform)card.SkipButton!.Transform).TransformPoint(((RectTransform)card.SkipButton.Transform).Rect.Center);
        var hits = ui.Events.RaycastAll(at);
        // The first hit is the topmost one, so the skip button must lie in front of the game's
        // button.
        Assert.Equal("Skip", hits[0].GameObject!.Name);
        ui.Events.PointerDown(0, at);
        ui.Events.PointerUp(0, at);
        rt.Step(1f / 60f);
        Assert.Equal([ShowResult.Skipped], results);
        // The press must not pass through the card to the game below it.
        Assert.Equal(0, pausePressed);
        // The card is checked one frame after the result was reported, and its canvas must be gone
        // by then as well.
        rt.Step(1f / 60f);
        Assert.False(card.IsOpen);
        Assert.DoesNotContain(rt.FindAll<Canvas>(), c => c.Name == "Advert");

        // Once closed, taps reach the game again.
        ui.Events.PointerDown(0, at);
        ui.Events.PointerUp(0, at);
        Assert.Equal(1, pausePressed);
    }
}
