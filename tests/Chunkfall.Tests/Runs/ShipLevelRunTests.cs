using System.Text.Json;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Input;
using Chunkfall.Level;
using Chunkfall.Progress;
using Chunkfall.Ship;

namespace Chunkfall.Tests.Runs;

/// <summary>
/// The ship levels played from the input scripts shipped beside this file, each from its own scene on a new
/// player's record with the level opened, at 60 frames a second: every run must reach the results as won,
/// with the level-end figures, and the save file must hold them. These runs prove the levels can be won.
/// </summary>
public sealed class ShipLevelRunTests : LevelRunFixture
{
    [Theory]
    // scene, script, frames allowed → lives left, coins collected
    [InlineData(14, "level13-win.input", 12000, 3, 85)]
    [InlineData(15, "level14-win.input", 11000, 3, 89)]
    [InlineData(16, "level15-win.input", 11000, 3, 74)]
    [InlineData(17, "level16-win.input", 11500, 3, 88)]
    public void A_scripted_run_wins_the_ship_level_with_its_figures_and_saves_them(int scene, string script, int frames, int lives, int coins)
    {
        int level = scene - 1;
        Rng.Seed(7);
        var record = SaveSystem.playerData;
        record.unlockedLevels = level;
        SaveSystem.savePlayer();
        _rt.LoadSceneNow(scene);
        InputSystem.Of(_rt).AddSource(ScriptedInput.FromFile(Path.Combine(AppContext.BaseDirectory, "Runs", script)));
        var ship = _rt.FindWithTag("Player")!.GetComponent<MainShipController>()!;
        var hud = _rt.FindWithTag("Canvas")!.GetComponent<CanvasUI>()!;
        var flow = _rt.FindWithTag("SceneManager")!.GetComponent<SceneManager2>()!;

        int resultsFrame = -1;
        for (int f = 0; f < frames && resultsFrame < 0; f++)
        {
            _rt.Step(Dt);
            if (hud.endGameMenu!.ActiveInHierarchy) resultsFrame = f;
        }

        Assert.True(resultsFrame >= 0, $"{script}: no results within {frames} frames (ship at {ship.Transform.Position2}, {ship.lifes} lives, " +
            $"{flow.objects.Count} spawns waiting, {flow.activeObjects.Count} in play, {hud.coinsCount} coins counted)");
        var panel = hud.endGameMenu!.GetComponent<EndGameMenu>()!;
        Assert.True(ship.finished, $"{script}: the ship did not fly its ending");
        Assert.True(panel.levelCompleted);

        // The win bonus grows every five levels (60 for 13 and 14, 80 for 15 and 16): worked out here, not asked of the game.
        int bonus = level / 5 * 20 + 20;
        int total = lives * 25 / StartLives + bonus + coins;
        Assert.Equal(new[] { coins.ToString(), $"{lives}/{StartLives}", bonus.ToString(), total.ToString() },
            panel.texts.Select(t => t!.Value));

        var saved = JsonDocument.Parse(File.ReadAllText(Path.Combine(_data, SaveSystem.saveFileName))).RootElement;
        Assert.Equal(StartCoins + total, saved.GetProperty("coins").GetInt32());
        Assert.True(saved.GetProperty("unlockNextLevel").GetBoolean());

        // Levels 16, 20 and 24 end inside the space station, the others on the petrol station's deck.
        bool station = MainShipController.endsAtSpaceStation(level);
        Assert.Equal(station, ship.spaceStation.Exists() && ship.spaceStation!.Transform.GetChild(1).GameObject.ActiveSelf);
        Assert.Equal(!station, ship.petrolStation!.ActiveSelf);
    }

    /// <summary>
    /// The steering player wins each ship level without losing more than one life: a level that changes keeps
    /// being fair for a new player (its recorded script may then need recording again: the bench's
    /// <c>record-runs --level N</c> writes the pilot's run over it).
    /// </summary>
    [Theory]
    [InlineData(14)]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(17)]
    public void The_steering_player_wins_the_ship_level_keeping_most_of_its_lives(int scene)
    {
        var run = ShipPilot.Fly(scene);
        Assert.True(run.Won, $"scene {scene}: not won (lives {run.Lives})");
        Assert.True(run.Lives >= StartLives - 1, $"scene {scene}: won with {run.Lives} of {StartLives} lives");
    }
}
