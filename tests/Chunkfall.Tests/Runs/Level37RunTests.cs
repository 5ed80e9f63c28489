using Chunkfall.Boss;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Input;
using Chunkfall.Frontend;
using Chunkfall.Level;
using Chunkfall.Player;
using Chunkfall.Progress;
using Chunkfall.Testing;
using Microsoft.Xna.Framework;

namespace Chunkfall.Tests.Runs;

/// <summary>
/// The boss level, scene 38, played in the game's own set-up at 60 frames a second on a fresh record with level
/// 37 opened: shipped input scripts that win the fight and that lose it through a respawn that resets the boss, and the ending
/// from the last stomp through the cut-scene to "THE END" and back to the map.
/// </summary>
public sealed class Level37RunTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly RealGame game = new();

    public void Dispose() => game.Dispose();

    private void open()
    {
        SaveSystem.playerData.unlockedLevels = 37;
        SaveSystem.savePlayer();
        Rng.Seed(7);
        game.Rt.LoadSceneNow(38);
    }

    [Fact]
    public void A_scripted_loss_falls_into_a_spike_gap_mid_attack_and_the_respawn_puts_the_boss_back_where_the_attack_began()
    {
        open();
        InputSystem.Of(game.Rt).AddSource(ScriptedInput.FromFile(Path.Combine(AppContext.BaseDirectory, "Runs", "level37-lose.input")));
        var player = game.Rt.FindWithTag("Player")!.GetComponent<PlayerController>()!;
        var hud = game.Rt.FindWithTag("Canvas")!.GetComponent<CanvasUI>()!;
        var boss = BossTemplate.instance!;
        Assert.False(boss.fightStarted);

        int resets = 0, resultsFrame = -1;
        bool wasRespawning = false;
        Vector2 fellWhileBossAt = default;
        for (int f = 0; f < 2400 && resultsFrame < 0; f++)
        {
            game.Rt.Step(Dt);
            if (player.isRespawningOrRewinding && !wasRespawning) fellWhileBossAt = boss.Transform.Position2;
            if (!player.isRespawningOrRewinding && wasRespawning && boss.fightStarted)
            {
                // Back on a stretch the boss is not on, with the boss where its interrupted attack began.
                resets++;
                Assert.Equal(boss.lastPosition.X, boss.Transform.Position.X, 2);
                Assert.Equal(0, boss.getTiredCurrent);
                Assert.Equal(boss.lastPlayerPosition.X, player.Transform.Position.X, 1);
                Assert.Equal(0, game.Rt.FindWithTag("FreeNodes")!.Transform.ChildCount);
                if (resets == 1) Assert.True(MathF.Abs(fellWhileBossAt.X - boss.lastPosition.X) > 1.5f, $"the boss had moved from {boss.lastPosition} to {fellWhileBossAt}");
            }
            wasRespawning = player.isRespawningOrRewinding;
            if (hud.endGameMenu!.ActiveInHierarchy) resultsFrame = f;
        }
        Assert.True(resets >= 1, "no respawn during the fight");
        Assert.True(resultsFrame >= 0, $"no results (character at {player.Transform.Position2}, {player.lifes} lives)");
        var panel = hud.endGameMenu!.GetComponent<EndGameMenu>()!;
        Assert.False(panel.levelCompleted);
        Assert.Equal(0, player.lifes);
        Assert.Equal(6, boss.lifes);
        // A loss gives no bonus: the totals are the coins alone (none in the arena).
        Assert.Equal(new[] { "0", "0/3", "0", "0" }, panel.texts.Select(t => t!.Value));
        Assert.False(boss.isInTimelineProces);
    }

    [Fact]
    public void A_scripted_win_from_a_fresh_record_stomps_the_boss_six_times_reaches_the_end_panel_and_continues_to_the_map()
    {
        open();
        InputSystem.Of(game.Rt).AddSource(ScriptedInput.FromFile(Path.Combine(AppContext.BaseDirectory, "Runs", "level37-win.input")));
        var player = game.Rt.FindWithTag("Player")!.GetComponent<PlayerController>()!;
        var boss = BossTemplate.instance!;
        var panel = game.Find("HUD/CutSceneUI/EndingPanel");
        var title = game.Find("HUD/CutSceneUI/EndingPanel/Window/Title").GetComponent<Chunkfall.Engine.UI.Text>()!;
        int stomps = 0, lastBossLives = boss.lifes, livesAtEnd = player.lifes, panelFrame = -1;
        bool robotsCame = false, robotInTheEnding = false;
        string? titleShown = null;
        for (int f = 0; f < 37000 && game.Rt.ActiveScene.BuildIndex == 38; f++)
        {
            game.Rt.Step(Dt);
            if (game.Rt.ActiveScene.BuildIndex != 38) break;
            if (f == 1) Assert.Equal(3, player.lifes);
            if (boss.lifes < lastBossLives) { stomps++; lastBossLives = boss.lifes; }
            if (player.Exists()) livesAtEnd = player.lifes;
            robotsCame |= boss.robots.Any(r => r.Exists() && r!.ActiveSelf);
            if (panelFrame < 0 && panel.ActiveInHierarchy) { panelFrame = f; titleShown = title.Value; }
            if (boss.endTimeline!.GameObject.ActiveInHierarchy && game.Rt.FindAll<Chunkfall.Contents.RobotTemplate>().Count > 0) robotInTheEnding = true;
        }
        Assert.True(panelFrame >= 0, $"no ending panel (boss lives {boss.lifes}, character lives {livesAtEnd})");
        // Five stomps take a life each; the sixth, on the last life, sets off the ending.
        Assert.Equal(5, stomps);
        Assert.Equal(1, boss.lifes);
        Assert.True(robotsCame, "the reinforcements never came");
        Assert.False(robotInTheEnding, "a reinforcement robot stayed on into the ending");
        Assert.Equal(2, livesAtEnd);
        Assert.Equal("THE END", titleShown);
        Assert.InRange(panelFrame, 36000, 36500);

        // Continue: the map loads in the background; give its worker a moment between frames.
        Waits.StepUntil(() => game.Rt.ActiveScene.BuildIndex == 1, () => game.Frames(1));
        Assert.Equal(1, game.Rt.ActiveScene.BuildIndex);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_last_stomp_plays_the_ending_to_the_end_panel_whose_continue_returns_to_the_map()
    {
        game.Rt.Services.Get<Chunkfall.Engine.Storage.SettingsStore>()!.SetInt(BossTemplate.introKey, 1);
        open();
        var boss = BossTemplate.instance!;
        game.Seconds(0.5f);
        Assert.True(boss.fightStarted && boss.isUpdating, "a second visit starts the fight at once");
        boss.lifes = 1;
        boss.hurtAndDestroy();
        Assert.Equal(0.3f, Time.TimeScale);

        var ending = game.Find("BossEndTimeline");
        var dialog = ending.GetComponent<DialogTimeline>()!;
        var director = ending.GetComponent<Chunkfall.Engine.Timeline.TimelinePlayer>()!;
        float waited = 0f;
        while (!(dialog.isLooping && director.Time > 44.1f))
        {
            game.Frames(1);
            waited += Dt;
            Assert.True(waited < 70f, $"the ending never reached its last line (time {director.Time})");
        }
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(game.Rt.FindWithTag("Player").Exists());
        Assert.False(game.Find("Boss").ActiveSelf);
        Assert.True(game.Find("HUD/DialogTouchToContinue").ActiveSelf);
        Assert.Equal(MusicManager.instance!.bossEndingMusic, MusicManager.instance.source!.Clip);
        // The line waits for a tap, past its end.
        game.Seconds(6f);
        Assert.InRange(director.Time, 42f, 47f);
        var panel = game.Find("HUD/CutSceneUI/EndingPanel");
        Assert.False(panel.ActiveSelf);

        game.TapAt(900, 300);
        game.Seconds(5.5f);
        Assert.True(panel.ActiveInHierarchy);
        Assert.Equal("THE END", game.Find("HUD/CutSceneUI/EndingPanel/Window/Title").GetComponent<Chunkfall.Engine.UI.Text>()!.Value);
        game.Seconds(0.5f);
        game.Tap("HUD/CutSceneUI/EndingPanel/Window/ContinueButton");
        // The map loads in the background: give its worker a moment between frames.
        Waits.StepUntil(() => game.Rt.ActiveScene.BuildIndex == 1, () => game.Frames(1));
        Assert.Equal(1, game.Rt.ActiveScene.BuildIndex);
    }
}
