using System.Text.Json;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Input;
using Chunkfall.Level;
using Chunkfall.Player;
using Chunkfall.Progress;

namespace Chunkfall.Tests.Runs;

/// <summary>
/// Level 1 played from the input scripts shipped beside this file, through the game's own set-up, at 60 frames a
/// second: one run climbs to the finish flag, one dies twice (the second chance taken through the advert in
/// between). Each must end on the results panel with the level-end figures, and the save file must hold them.
/// These runs are what proves the level can be finished, and keeps proving it when the level changes.
/// </summary>
public sealed class Level01RunTests : LevelRunFixture
{
    private const int LevelScene = 2;

    /// <summary>What a run went through, watched frame by frame.</summary>
    private sealed class Run
    {
        public int ResultsFrame = -1;
        public int Deaths;
        public bool SecondChanceOffered;
        public int LivesAfterSecondChance = -1;
        public int HighestChunk;
        public EndGameMenu? Results;
        public PlayerController Player = null!;
        public CanvasUI Hud = null!;
    }

    private Run Play(string script, int maxFrames)
    {
        // A stomped robot sprays its coins at random speeds: one draw keeps the runs repeatable.
        Rng.Seed(7);
        _rt.LoadSceneNow(LevelScene);
        InputSystem.Of(_rt).AddSource(ScriptedInput.FromFile(Path.Combine(AppContext.BaseDirectory, "Runs", script)));
        var run = new Run
        {
            Player = _rt.FindWithTag("Player")!.GetComponent<PlayerController>()!,
            Hud = _rt.FindWithTag("Canvas")!.GetComponent<CanvasUI>()!,
        };
        var chunks = _rt.FindWithTag("SceneManager")!.GetComponent<SceneManager1>()!;
        int lives = -1;
        for (int f = 0; f < maxFrames && run.ResultsFrame < 0; f++)
        {
            _rt.Step(Dt);
            var p = run.Player;
            if (p.lifes == 0 && lives > 0) run.Deaths++;
            if (lives == 0 && p.lifes > 0) run.LivesAfterSecondChance = p.lifes;
            lives = p.lifes;
            if (run.Hud.secondChanceMenu!.ActiveInHierarchy) run.SecondChanceOffered = true;
            run.HighestChunk = Math.Max(run.HighestChunk, chunks.currentTemplateIndex);
            if (run.Hud.endGameMenu!.ActiveInHierarchy)
            {
                run.ResultsFrame = f;
                run.Results = run.Hud.endGameMenu.GetComponent<EndGameMenu>();
            }
        }
        return run;
    }

    private JsonElement SavedRecord()
    {
        var file = Path.Combine(_data, SaveSystem.saveFileName);
        Assert.True(File.Exists(file), "the results did not save the progress record");
        return JsonDocument.Parse(File.ReadAllText(file)).RootElement;
    }

    [Theory]
    // script, frames allowed → won, lives left, coins collected, deaths, second chance offered
    [InlineData("level01-win.input", 3500, true, 3, 43, 0, false)]
    [InlineData("level01-die-twice.input", 2400, false, 0, 12, 2, true)]
    public void A_scripted_run_ends_on_the_results_with_the_level_end_figures_and_saves_them(
        string script, int frames, bool won, int lives, int coins, int deaths, bool secondChance)
    {
        var run = Play(script, frames);

        Assert.True(run.ResultsFrame >= 0, $"{script}: no results within {frames} frames (highest chunk {run.HighestChunk}, " +
            $"character at {run.Player.Transform.Position2}, {run.Player.lifes} lives, {run.Hud.coinsCount} coins counted)");
        var panel = run.Results!;
        Assert.Equal(won, panel.levelCompleted);
        Assert.Equal(won, run.Player.finished);
        Assert.Equal(deaths, run.Deaths);
        Assert.Equal(secondChance, run.SecondChanceOffered);
        if (secondChance) Assert.Equal(1, run.LivesAfterSecondChance);
        if (won) Assert.Equal(5, run.HighestChunk); // the finish flag stands on the last chunk

        // Level 1: a win is worth 20; the lives kept count up to 25; every coin value collected counts once.
        int bonus = won ? 20 : 0;
        int total = lives * 25 / StartLives + bonus + coins;
        Assert.Equal(new[] { coins.ToString(), $"{lives}/{StartLives}", bonus.ToString(), total.ToString() },
            panel.texts.Select(t => t!.Value));
        Assert.Equal(total, panel.totalCount);

        var saved = SavedRecord();
        Assert.Equal(StartCoins + total, saved.GetProperty("coins").GetInt32());
        // Winning the highest open level asks the world map to open level 2; losing asks nothing.
        Assert.Equal(won, saved.GetProperty("unlockNextLevel").GetBoolean());
        Assert.Equal(1, saved.GetProperty("unlockedLevels").GetInt32());
    }
}
