using System.Text.Json;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Input;
using Chunkfall.Level;
using Chunkfall.Player;
using Chunkfall.Progress;

namespace Chunkfall.Tests.Runs;

/// <summary>
/// The climbing levels played from the input scripts shipped beside this file, from each level's own scene on a
/// fresh record with that level opened, at 60 frames a second. Each must reach the results as won with its
/// figures, and the save file must hold them: this is what proves every climbing level can be finished.
/// </summary>
public sealed class ClimbingRunTests : LevelRunFixture
{
    [Theory]
    // level, script, frames allowed → lives left, coin value collected, sections passed, boost launches
    [InlineData(25, "level25-win.input", 1600, 3, 31, 3, 7)]
    [InlineData(26, "level26-win.input", 2000, 3, 38, 4, 11)]
    [InlineData(27, "level27-win.input", 1800, 3, 34, 4, 8)]
    [InlineData(28, "level28-win.input", 2200, 3, 40, 4, 18)]
    public void A_climbing_level_is_won_from_its_own_scene_with_its_figures(
        int level, string script, int frames, int lives, int coins, int lastSection, int launches)
    {
        // A fresh record that has reached this level (the map opens level n once n − 1 is won).
        SaveSystem.playerData.unlockedLevels = level;
        SaveSystem.savePlayer();
        Rng.Seed(7);
        _rt.LoadSceneNow(level + 1);
        InputSystem.Of(_rt).AddSource(ScriptedInput.FromFile(Path.Combine(AppContext.BaseDirectory, "Runs", script)));
        var player = _rt.FindWithTag("Player")!.GetComponent<PlayerController>()!;
        var boost = player.GetComponent<BoostJumping>()!;
        var hud = _rt.FindWithTag("Canvas")!.GetComponent<CanvasUI>()!;
        var manager = _rt.FindWithTag("SceneManager")!.GetComponent<SceneManager3>()!;
        Assert.Equal(level, hud.level);

        int resultsFrame = -1, highest = 0, launched = 0;
        bool wasAiming = false;
        for (int f = 0; f < frames && resultsFrame < 0; f++)
        {
            _rt.Step(Dt);
            highest = Math.Max(highest, manager.currentTemplateIndex);
            // An aim that ends in a launch (chained launches never leave the launch in between).
            if (wasAiming && !boost.isWaitingForBoostJump && boost.isBoostJumping) launched++;
            wasAiming = boost.isWaitingForBoostJump;
            if (hud.endGameMenu!.ActiveInHierarchy) resultsFrame = f;
        }

        Assert.True(resultsFrame >= 0, $"{script}: no results within {frames} frames (section {highest}, character at " +
            $"{player.Transform.Position2}, {player.lifes} lives)");
        var panel = hud.endGameMenu!.GetComponent<EndGameMenu>()!;
        Assert.True(panel.levelCompleted);
        Assert.True(player.finished);
        Assert.Equal(lastSection, highest);
        Assert.Equal(launches, launched);
        Assert.Equal(1f, Time.TimeScale);

        // The win bonus grows every five levels: (level / 5) × 20 + 20.
        int bonus = level / 5 * 20 + 20;
        int total = lives * 25 / StartLives + bonus + coins;
        Assert.Equal(new[] { coins.ToString(), $"{lives}/{StartLives}", bonus.ToString(), total.ToString() },
            panel.texts.Select(t => t!.Value));

        var saved = JsonDocument.Parse(File.ReadAllText(Path.Combine(_data, SaveSystem.saveFileName))).RootElement;
        Assert.Equal(StartCoins + total, saved.GetProperty("coins").GetInt32());
        Assert.True(saved.GetProperty("unlockNextLevel").GetBoolean());
    }
}
