using System.Text.Json;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Input;
using Chunkfall.Level;
using Chunkfall.Player;
using Chunkfall.Progress;

namespace Chunkfall.Tests.Runs;

/// <summary>
/// The city levels 2–6 won from their own scenes on a fresh record (3 lives, no power-ups) by the input scripts
/// shipped beside this file, at 60 frames a second through the game's own set-up: each reaches the results as
/// won with its expected figures, and the save holds them. Levels 4–6's scripts were recorded from the routes
/// beside them by the bench's record-runs command.
/// </summary>
public sealed class TowerLevelRunTests : LevelRunFixture
{
    internal sealed class Run
    {
        public int ResultsFrame = -1;
        public int HighestChunk;
        public int LowestLives = StartLives;
        public EndGameMenu? Results;
        public PlayerController Player = null!;
        public CanvasUI Hud = null!;
        public SceneManager1 Chunks = null!;
    }

    /// <summary>Loads the level, feeds <paramref name="source"/> and steps until the results show (or the limit).</summary>
    internal static Run Play(Runtime rt, int scene, IInputSource source, int maxFrames, Func<bool>? stop = null)
    {
        Rng.Seed(7);
        rt.LoadSceneNow(scene);
        InputSystem.Of(rt).AddSource(source);
        var run = new Run
        {
            Player = rt.FindWithTag("Player")!.GetComponent<PlayerController>()!,
            Hud = rt.FindWithTag("Canvas")!.GetComponent<CanvasUI>()!,
            Chunks = rt.FindWithTag("SceneManager")!.GetComponent<SceneManager1>()!,
        };
        for (int f = 0; f < maxFrames && run.ResultsFrame < 0; f++)
        {
            rt.Step(Dt);
            run.HighestChunk = Math.Max(run.HighestChunk, run.Chunks.currentTemplateIndex);
            run.LowestLives = Math.Min(run.LowestLives, run.Player.lifes);
            if (run.Hud.endGameMenu!.ActiveInHierarchy)
            {
                run.ResultsFrame = f;
                run.Results = run.Hud.endGameMenu.GetComponent<EndGameMenu>();
            }
            if (stop != null && stop()) break;
        }
        return run;
    }

    [Theory]
    // level, scene, script, frames allowed, last chunk → lives left, coins collected
    [InlineData(2, 3, "level02-win.input", 4600, 6, 3, 36)]
    [InlineData(3, 4, "level03-win.input", 1800, 5, 3, 26)]
    [InlineData(4, 5, "level04-win.input", 5400, 7, 3, 44)]
    [InlineData(5, 6, "level05-win.input", 5400, 8, 3, 32)]
    [InlineData(6, 7, "level06-win.input", 5400, 6, 3, 29)]
    public void A_scripted_run_wins_the_level_with_its_figures_and_saves_them(int level, int scene, string script, int frames, int lastChunk, int lives, int coins)
    {
        var run = Play(_rt, scene, ScriptedInput.FromFile(Path.Combine(AppContext.BaseDirectory, "Runs", script)), frames);

        Assert.True(run.ResultsFrame >= 0, $"{script}: no results within {frames} frames (highest chunk {run.HighestChunk}, " +
            $"character at {run.Player.Transform.Position2}, {run.Player.lifes} lives, {run.Hud.coinsCount} coins counted)");
        var panel = run.Results!;
        Assert.True(panel.levelCompleted);
        Assert.True(run.Player.finished);
        Assert.Equal(lastChunk, run.HighestChunk);
        Assert.Equal(level, run.Hud.level);
        Assert.Equal(lives, run.LowestLives);

        int bonus = level / 5 * 20 + 20;
        int total = lives * 25 / StartLives + bonus + coins;
        Assert.Equal(new[] { coins.ToString(), $"{lives}/{StartLives}", bonus.ToString(), total.ToString() },
            panel.texts.Select(t => t!.Value));
        Assert.Equal(total, panel.totalCount);

        var saved = JsonDocument.Parse(File.ReadAllText(Path.Combine(_data, SaveSystem.saveFileName))).RootElement;
        Assert.Equal(StartCoins + total, saved.GetProperty("coins").GetInt32());
        // A fresh record has only level 1 open: winning a later level does not open the next one by itself.
        Assert.False(saved.GetProperty("unlockNextLevel").GetBoolean());
    }
}
