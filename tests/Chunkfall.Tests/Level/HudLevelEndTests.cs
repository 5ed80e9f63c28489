/*
 * Checks what the HUD does around the end of a level and other interruptions: the payout and its
 * saving, pausing, the second chance window, sound fades, black screens and bars, analytics and
 * the power-up tutorial. The tests drive a HudWorld by calling the HUD or scripting a key, then
 * let time run and look just before and just after a deadline. Several set Time.TimeScale to 0 to
 * prove that an effect runs in real time. The payout tests share the static SaveSystem.playerData,
 * so they compare with the balance read at the start rather than with fixed sums.
 */
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Services;
using Chunkfall.Engine.UI;
using Chunkfall.Progress;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Chunkfall.Tests.Level;

public sealed class HudLevelEndTests : IDisposable
{
    HudWorld? world;
    public void Dispose() => world?.Dispose();

    [Theory]
    // level, won, lives left of start lives, coins collected, highest open level → total, unlock flag
    [InlineData(7, true, 2, 3, 12, 7, 68, true)]
    [InlineData(7, false, 2, 3, 12, 7, 28, false)]
    [InlineData(7, false, 0, 3, 12, 7, 12, false)]
    [InlineData(7, true, 2, 3, 12, 9, 68, false)]
    [InlineData(4, true, 3, 3, 0, 4, 45, true)]
    [InlineData(10, true, 1, 3, 5, 12, 73, false)]
    [InlineData(36, true, 5, 5, 0, 36, 185, true)]
    public void The_results_add_lives_bonus_and_coins_to_the_balance(int level, bool won, int lives, int startLifes, int coins,
        int unlockedLevels, int total, bool unlock)
    {
        // The totals fit three parts. Lives give 25 × lives / start lives, rounded down, so 2 of 3
        // give 16. A win adds a bonus that grows with the level: 20 at level 4, 40 at 7, 60 at 10
        // and 160 at 36. Collected coins are added as they are. First row: 16 + 40 + 12 = 68; the
        // same level lost gives 16 + 12 = 28. The unlock flag needs both a win and a level equal
        // to the highest open one.
        var w = world = new HudWorld(level);
        var record = SaveSystem.playerData;
        record.unlockedLevels = unlockedLevels;
        // Read before anything is paid; the later checks are all relative to it.
        int balance = record.coins;
        w.hud.setUpLifesAndAbilities(startLifes, -1, -1);
        w.character!.lifes = lives;
        // This flag alone decides between win and loss here; a row with lives left can still be a
        // loss.
        w.character.finished = won;
        w.hud.coinsCount = coins;

        w.hud.showEndGameMenu();
        Assert.True(w.hud.HUDObjectsAreHidden);
        Assert.All(w.hud.HUDObjects, o => Assert.False(o!.ActiveSelf));
        // 0.9375 s and then 0.125 s more make 1.0625 s, so the two checks stand close on either
        // side of the 1 s wait.
        w.Seconds(0.9375f);
        Assert.Equal(balance, record.coins); // the results wait 1 s
        Assert.False(w.hud.endGameMenu!.ActiveSelf);

        w.Seconds(0.125f);
        Assert.True(w.hud.endGameMenu.ActiveSelf);
        var panel = w.hud.endGameMenu.GetComponent<EndGameMenu>()!;
        Assert.Equal(won, panel.levelCompleted);
        Assert.Equal(total, panel.totalCount);
        Assert.Equal(balance + total, record.coins);
        Assert.Equal(unlock, record.unlockNextLevel);
        Assert.Equal(balance, w.hud.coinsCount); // the counter shows the old balance; the tally flies into it
        Assert.Equal(balance.ToString(), w.hud.coinScore!.Value);

        SaveSystem.loadPlayer(); // it was saved
        // Loading is followed by a fresh read of SaveSystem.playerData, because the local record
        // could only show what is in memory, not what was written.
        Assert.Equal(balance + total, SaveSystem.playerData.coins);

        // The newest event is taken because creating the world has already logged a start event.
        var (kind, at, data) = w.analytics.events[^1];
        Assert.Equal(won ? "complete" : "fail", kind);
        Assert.Equal(level, at);
        Assert.Equal(startLifes, data!["startLifes"]);
        Assert.Equal(lives, data["endLifes"]);
        // The duration includes the 1 s wait before the results, hence the lower bound.
        Assert.True((float)data["levelDuration"]! >= 1f);
    }

    [Fact]
    public void The_level_is_paid_once_and_tallied_gold_counts_fifteen()
    {
        var w = world = new HudWorld(7);
        var record = SaveSystem.playerData;
        int balance = record.coins;
        w.hud.setUpLifesAndAbilities(3, -1, -1);
        w.character!.lifes = 3;
        w.character.finished = true;
        w.hud.showEndGameMenu();
        // The repeat calls hit two different moments: this one falls inside the 1 s wait, the next
        // comes after the results have opened. Neither may pay again.
        w.hud.showEndGameMenu();
        w.Seconds(1.5f);
        w.hud.showEndGameMenu();
        w.Seconds(1.5f);
        // All 3 lives kept give 25 and winning level 7 gives 40, paid a single time.
        Assert.Equal(balance + 25 + 40, record.coins);

        w.hud.addCoin(true, new Vector2(640, 360), false);
        w.hud.addCoin(false, new Vector2(640, 360), false);
        w.Seconds(2f);
        // The displayed counter restarted from the old balance when the results opened, so only
        // these two coins are on it: 15 for gold and 1 for silver. They do not change the 65
        // already paid.
        Assert.Equal(balance + 15 + 1, w.hud.coinsCount);
    }

    [Fact]
    public void Coins_still_flying_when_the_results_open_count_once_at_their_value_in_the_paid_total()
    {
        var w = world = new HudWorld(7);
        var record = SaveSystem.playerData;
        int balance = record.coins;
        w.hud.setUpLifesAndAbilities(3, -1, -1);
        w.character!.lifes = 3;
        w.character.finished = true;
        w.hud.coinsCount = 10;
        w.hud.showEndGameMenu();
        // Collected on the finish line, from far off screen: still in flight when the results open.
        w.hud.addCoin(true, new Vector2(-20000, -20000), false);
        w.hud.addCoin(false, new Vector2(-20000, -20000), false);
        w.Seconds(1.5f);

        var panel = w.hud.endGameMenu!.GetComponent<EndGameMenu>()!;
        // Lives 25, win 40, counted coins 10, then the two in flight: gold at its in-level value
        // of 3, not the tally's 15, and silver at 1. That makes 79.
        Assert.Equal(25 + 40 + 10 + 3 + 1, panel.totalCount);
        Assert.Equal(balance + panel.totalCount, record.coins);
        // The images must be dropped once their value is in the total, otherwise they would land
        // later and be counted again.
        Assert.Empty(w.hud.coinCollectedImages);
        w.Seconds(3f);
        Assert.Equal(balance, w.hud.coinsCount); // nothing lands late on the balance shown
    }

    [Fact]
    public void Esc_pauses_the_game_and_its_sounds_and_again_resumes_them_where_they_stopped()
    {
        var w = world = new HudWorld();
        var music = new GameObject("Music").AddComponent<AudioSource>();
        music.Clip = HudWorld.Tone("music", 10f);
        // Has a clip but is never played, so it can show that resuming wakes only the sounds that
        // pausing stopped.
        var stopped = new GameObject("Stopped").AddComponent<AudioSource>();
        stopped.Clip = HudWorld.Tone("hit", 1f);
        music.Play();
        w.Seconds(1f);

        w.input.KeyPress(w.input.Frame, Keys.Escape);
        w.Frames(1);
        Assert.True(w.hud.isPaused);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(w.hud.pauseMenu!.ActiveSelf);
        Assert.True(music.IsPaused);
        Assert.True(w.pauseSound.IsPlaying);
        // Taken after the pause has begun, so that both the standstill and the resume point are
        // measured from it.
        float heldAt = music.Time;

        w.Seconds(2f); // real time goes on, the game and the music stand still
        Assert.Equal(heldAt, music.Time, 3);
        float before = w.hud.levelSecondsElapsed;
        w.Frames(4);
        Assert.Equal(before, w.hud.levelSecondsElapsed);

        w.input.KeyPress(w.input.Frame, Keys.Escape);
        w.Frames(1);
        Assert.False(w.hud.isPaused);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(w.hud.pauseMenu.ActiveSelf);
        Assert.True(music.IsPlaying);
        // One frame has already run since the resume, so the position may be slightly past the
        // held one; a restart from 0 would fall outside the range.
        Assert.InRange(music.Time, heldAt, heldAt + 0.1f);
        Assert.False(stopped.IsPlaying); // nothing that was silent starts
    }

    [Fact]
    public void The_second_chance_window_opens_in_real_time_and_only_a_finished_advert_closes_it_once()
    {
        var w = world = new HudWorld();
        // With game time stopped, only a real-time wait can open the window. The checks put the
        // opening between 0.625 s and 0.75 s.
        Time.TimeScale = 0f;
        w.hud.showSecondChanceMenu(true);
        w.Seconds(0.625f);
        Assert.False(w.hud.secondChanceMenu!.ActiveSelf);
        w.Seconds(0.125f);
        Assert.True(w.hud.secondChanceMenu.ActiveSelf);
        w.Seconds(0.5f);
        var window = w.hud.secondChanceMenu.Transform.GetChild(0);
        // Half a second later the window's Y scale must have reached 1, still with game time
        // stopped.
        Assert.Equal(1f, window.LocalScale.Y, 3);

        // Neither a skipped nor a failed advert may close the window or restart time.
        w.hud.shouldGivePlayerSecondChance(ShowResult.Skipped);
        w.hud.shouldGivePlayerSecondChance(ShowResult.Failed);
        w.Seconds(0.5f);
        Assert.True(w.hud.secondChanceMenu.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);

        w.hud.shouldGivePlayerSecondChance(ShowResult.Finished);
        // Time starts again within the call itself; the window gets up to half a second more to
        // disappear.
        Assert.Equal(1f, Time.TimeScale);
        w.Seconds(0.5f);
        Assert.False(w.hud.secondChanceMenu.ActiveSelf);

        // A level gives one second chance: a later finished advert closes nothing.
        w.hud.showSecondChanceMenu(true);
        w.Seconds(1f);
        w.hud.shouldGivePlayerSecondChance(ShowResult.Finished);
        w.Seconds(0.5f);
        // This is the same call that closed the window before, so the HUD has to remember that the
        // chance was used.
        Assert.True(w.hud.secondChanceMenu.ActiveSelf);
    }

    [Theory]
    [InlineData(LocalAdvertOutcome.AlwaysFinish, true)]
    [InlineData(LocalAdvertOutcome.AlwaysSkip, false)]
    [InlineData(LocalAdvertOutcome.AlwaysFail, false)]
    [InlineData(LocalAdvertOutcome.NeverReady, false)]
    public void The_advert_button_of_the_window_closes_it_only_for_a_watched_advert(LocalAdvertOutcome outcome, bool closes)
    {
        var w = world = new HudWorld();
        // Here the result comes through the advert button and the local advert service, not from a
        // value handed to the HUD as in the test above.
        new GameObject("Adverts").AddComponent<AdManager>();
        w.adverts.Outcome = outcome;
        w.hud.showSecondChanceMenu(true);
        w.Seconds(1.5f);
        Assert.True(w.hud.secondChanceMenu!.ActiveSelf);

        w.hud.showRewardedAdd();
        w.Seconds(1f);
        Assert.Equal(!closes, w.hud.secondChanceMenu.ActiveSelf);
        // The watched advert has used up the level's one chance, so the retry below applies only
        // to the outcomes that left the window open.
        if (closes) return;
        w.adverts.Outcome = LocalAdvertOutcome.AlwaysFinish; // the button is still usable
        w.hud.showRewardedAdd();
        w.Seconds(1f);
        Assert.False(w.hud.secondChanceMenu.ActiveSelf);
    }

    [Fact]
    public void The_level_end_halves_the_scene_sounds_and_fades_the_music_to_half()
    {
        var w = world = new HudWorld();
        var musicObject = new GameObject("Music");
        var musicSource = musicObject.AddComponent<AudioSource>();
        musicSource.Volume = 0.8f;
        musicSource.Clip = HudWorld.Tone("music", 10f);
        musicObject.AddComponent<MusicManager>();
        var robot = new GameObject("Robot").AddComponent<AudioSource>();
        robot.Volume = 0.6f;
        // Placed on the HUD's own object, which sets it apart from the robot's source: it must
        // stay at 1 while the robot's drops.
        w.hud.powerUpSound = w.hud.GameObject.AddComponent<AudioSource>();
        w.hud.powerUpSound.Volume = 1f;
        musicSource.Play();

        w.hud.showEndGameMenu();
        // No time has run since the call, so scene sounds are halved at once, unlike the music,
        // which fades.
        Assert.Equal(0.3f, robot.Volume, 4);
        Assert.Equal(1f, w.hud.powerUpSound.Volume, 4); // the HUD's own sounds keep their level
        w.Seconds(0.25f);
        // Halfway between 0.8 and its target of 0.4 is 0.6, the middle of this range. The fade
        // must be over by 0.625 s.
        Assert.InRange(musicSource.Volume, 0.45f, 0.75f);
        w.Seconds(0.375f);
        Assert.Equal(0.4f, musicSource.Volume, 3);
    }

    [Fact]
    public void Fades_run_in_real_time_and_bars_slide_or_jump()
    {
        var w = world = new HudWorld();
        var bars = UiObjects.Create("BlackBars", w.hud.Transform, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        w.hud.blackBarTop = UiObjects.Create("BlackBarTop", bars, new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 0f), new Vector2(0, 100), new Vector2(0, 100));
        w.hud.blackBarBottom = UiObjects.Create("BlackBarBottom", bars, Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 1f), new Vector2(0, -100), new Vector2(0, 100));
        // The parent starts switched off, so showing the bars has to activate it as well as move
        // them.
        bars.GameObject.SetActive(false);

        Time.TimeScale = 0f;
        var fade = w.hud.respawnBlackScreen(1f, 0.25f);
        w.Seconds(1f);
        Assert.Equal(1f, w.hud.TransitionScreen!.Color.A, 2);
        Assert.True(w.hud.TransitionScreen.GameObject.ActiveSelf);
        w.Seconds(1.375f);
        // At most 2.375 s after the call the fade is finished and its screen object is off, all
        // with game time stopped.
        Assert.True(fade.IsDone);
        Assert.False(w.hud.TransitionScreen.GameObject.ActiveSelf);
        Time.TimeScale = 1f;

        w.hud.showHideBlackBars(true, true);
        Assert.True(bars.GameObject.ActiveSelf);
        w.Seconds(0.5f);
        // Strictly between the ends, which proves a slide; a jump would already be at 0.
        Assert.InRange(w.hud.blackBarTop.OffsetMin.Y, 1f, 99f);
        w.Seconds(0.5625f);
        Assert.Equal(Vector2.Zero, w.hud.blackBarTop.OffsetMin);
        Assert.Equal(Vector2.Zero, w.hud.blackBarBottom.OffsetMax);
        // With the second argument false the bars jump: the offsets are checked without letting
        // any time pass.
        w.hud.showHideBlackBars(false, false);
        Assert.Equal(new Vector2(0, 100), w.hud.blackBarTop.OffsetMin);
        Assert.Equal(new Vector2(0, -100), w.hud.blackBarBottom.OffsetMin);
    }

    [Fact]
    public void Checkpoints_are_reported_with_the_level()
    {
        var w = world = new HudWorld(3);
        w.hud.sendCheckPointInfo(2);
        var (kind, _, data) = w.analytics.events[^1];
        Assert.Equal("checkPoints", kind);
        Assert.Equal(3, data!["level"]);
        Assert.Equal(2, data["checkPointNumber"]);
    }

    [Theory]
    [InlineData(false, 3, 2, true)]   // first time, power-ups owned, not level 1: shown after 1 s
    [InlineData(true, 3, 2, false)]   // shown before
    [InlineData(false, 1, 2, false)]  // level 1 has its own tutorial
    [InlineData(false, 3, -1, false)] // nothing owned
    public void The_power_up_tutorial_shows_once_ever(bool shownBefore, int level, int stage, bool shows)
    {
        // The marker is stored before the HUD exists, as if left by an earlier session.
        var w = world = new HudWorld(level, prefs: s => { if (shownBefore) s.SetInt("powerUpTutorial", 1); });
        var tutorial = UiObjects.Create("PowerUpTutorial", w.hud.Transform);
        // Switched off first, so that finding it active later can only mean the HUD showed it.
        tutorial.SetActive(false);
        w.hud.powerUpTutorial = tutorial;
        w.hud.setUpLifesAndAbilities(3, stage, -1);
        w.Seconds(1.0625f);
        Assert.Equal(shows, tutorial.ActiveSelf);
        // Showing the tutorial stores the marker. In the level 1 and nothing-owned rows it must
        // stay absent, so that the tutorial can still appear in a later level.
        Assert.Equal(shows || shownBefore, w.settings.HasKey("powerUpTutorial"));
    }
}
