using System.Text.Json;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Input;
using Chunkfall.Level;
using Chunkfall.Player;
using Chunkfall.Progress;

namespace Chunkfall.Tests.Runs;

/// <summary>
/// The later city levels played from their shipped input scripts through the game's own set-up, at 60 frames a
/// second, each from its own scene on a fresh record (3 lives, no power-ups): every one must reach its finish
/// flag and end on the results with the level-end figures, and the save file must hold them.
/// </summary>
public sealed class PlatformLevelRunTests : IDisposable
{
    private const int StartCoins = 100;   // a new player's balance
    private const int StartLives = 3;
    private const float Dt = 1f / 60f;

    private readonly string _data = Path.Combine(Path.GetTempPath(), "cf-levels-" + Guid.NewGuid().ToString("N"));
    private readonly Runtime _rt;

    public PlatformLevelRunTests() => _rt = GameSetup.Create(new GameOptions { DataDir = _data, Audio = false });

    public void Dispose()
    {
        try { Directory.Delete(_data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Theory]
    // level (scene = level + 1), script, frames allowed, chunks → lives left, coins collected
    [InlineData(2, "level02-win.input", 2800, 6, 3, 35)]
    [InlineData(3, "level03-win.input", 1800, 6, 3, 26)]
    public void A_level_is_won_from_its_own_scene_on_a_fresh_record_with_its_results_figures_saved(
        int level, string script, int frames, int chunkCount, int lives, int coins)
    {
        Rng.Seed(7);
        _rt.LoadSceneNow(level + 1);
        InputSystem.Of(_rt).AddSource(ScriptedInput.FromFile(Path.Combine(AppContext.BaseDirectory, "Runs", script)));
        var player = _rt.FindWithTag("Player")!.GetComponent<PlayerController>()!;
        var hud = _rt.FindWithTag("Canvas")!.GetComponent<CanvasUI>()!;
        var chunks = _rt.FindWithTag("SceneManager")!.GetComponent<SceneManager1>()!;
        int resultsFrame = -1, highest = 0, lowestLives = StartLives;
        for (int f = 0; f < frames && resultsFrame < 0; f++)
        {
            _rt.Step(Dt);
            if (f == 0) Assert.Equal(StartLives, player.lifes);
            highest = Math.Max(highest, chunks.currentTemplateIndex);
            lowestLives = Math.Min(lowestLives, player.lifes);
            if (hud.endGameMenu!.ActiveInHierarchy) resultsFrame = f;
        }
        Assert.True(resultsFrame >= 0, $"{script}: no results within {frames} frames (highest chunk {highest}, " +
            $"character at {player.Transform.Position2}, {player.lifes} lives)");
        var panel = hud.endGameMenu!.GetComponent<EndGameMenu>()!;
        Assert.True(panel.levelCompleted);
        Assert.True(player.finished);
        Assert.Equal(chunkCount - 1, highest); // the finish flag stands on the last chunk
        Assert.Equal(lives, lowestLives);

        int bonus = CanvasUI.winBonus(level, true);
        int total = lives * 25 / StartLives + bonus + coins;
        Assert.Equal(new[] { coins.ToString(), $"{lives}/{StartLives}", bonus.ToString(), total.ToString() },
            panel.texts.Select(t => t!.Value));

        var saved = JsonDocument.Parse(File.ReadAllText(Path.Combine(_data, SaveSystem.saveFileName))).RootElement;
        Assert.Equal(StartCoins + total, saved.GetProperty("coins").GetInt32());
        // A fresh record has only level 1 open: winning a later level does not open the next one by itself.
        Assert.False(saved.GetProperty("unlockNextLevel").GetBoolean());
    }
}
