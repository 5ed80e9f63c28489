using System.Text.Json;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Input;
using Chunkfall.Engine.UI;
using Chunkfall.Level;
using Chunkfall.Progress;

namespace Chunkfall.Tests.Runs;

/// <summary>
/// A whole first session played from one input script through the real scenes, as the headless runner plays it:
/// main menu, world map, level 1 won, results, continue, and the map again with level 2 open and the level's
/// total added to the coins, on screen and in the save file.
/// </summary>
public sealed class SessionRunTests : IDisposable
{
    private const string Script = "session-first-level.input";
    private const int Seed = 7;
    private const float Dt = 1f / 60f;
    private const int StartCoins = 100;
    private readonly string _data = Path.Combine(Path.GetTempPath(), "cf-session-" + Guid.NewGuid().ToString("N"));

    public SessionRunTests() => RealGame.StartNewRun();

    public void Dispose()
    {
        Time.TimeScale = 1f;
        LevelMap.lastPlayedLevel = 0;
        try { Directory.Delete(_data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static string ScriptPath => Path.Combine(AppContext.BaseDirectory, "Runs", Script);

    private JsonElement SavedRecord()
    {
        var file = Path.Combine(_data, SaveSystem.saveFileName);
        Assert.True(File.Exists(file), "nothing was saved");
        return JsonDocument.Parse(File.ReadAllText(file)).RootElement;
    }

    [Fact]
    public void Menu_map_level_1_won_results_continue_and_the_map_shows_level_2_open_and_the_coins_paid()
    {
        // What the headless runner does: the game's set-up, loads that finish in the frame they were asked in.
        var rt = GameSetup.Create(new GameOptions { DataDir = _data, Audio = false });
        rt.SynchronousLoads = true;
        Rng.Seed(Seed);
        rt.LoadSceneNow(0);
        var script = ScriptedInput.FromFile(ScriptPath).FollowScenes(rt);
        InputSystem.Of(rt).AddSource(script);

        var scenes = new List<string> { rt.ActiveScene.Name };
        int resultsTotal = -1, savedAtResults = -1;
        bool won = false;
        for (int f = 0; f < 6000 && !(script.Finished && rt.ActiveScene.BuildIndex == 1 && scenes.Count >= 4); f++)
        {
            rt.Step(Dt);
            if (rt.ActiveScene.Name != scenes[^1]) scenes.Add(rt.ActiveScene.Name);
            var hud = rt.ActiveScene.BuildIndex == 2 ? rt.FindWithTag("Canvas")?.GetComponent<CanvasUI>() : null;
            if (hud != null && resultsTotal < 0 && hud.endGameMenu!.ActiveInHierarchy)
            {
                var panel = hud.endGameMenu.GetComponent<EndGameMenu>()!;
                resultsTotal = panel.totalCount;
                won = panel.levelCompleted;
                savedAtResults = SavedRecord().GetProperty("coins").GetInt32();
            }
        }
        Assert.Equal(new[] { "MainMenu", "WorldMap", "Level01", "WorldMap" }, scenes);
        Assert.True(won, "level 1 was not won");
        Assert.True(resultsTotal > 0);
        Assert.Equal(StartCoins + resultsTotal, savedAtResults);

        // Back on the map: let the unlock animation and the counter settle.
        for (int f = 0; f < 300; f++) rt.Step(Dt);
        var map = rt.ActiveScene.Find("MapCanvas")!.GetComponent<LevelMap>()!;
        Assert.Equal(StartCoins + resultsTotal, map.getCoinsCount());
        Assert.Equal((StartCoins + resultsTotal).ToString(), map.coinsCountText!.Value);
        var saved = SavedRecord();
        Assert.Equal(StartCoins + resultsTotal, saved.GetProperty("coins").GetInt32());
        if (!rt.SceneRegistry.Has(3))
        {
            // Level 2 is not built yet: it stays grey and the unlock waits in the record for it.
            Assert.Equal(map.levelButtonGrayedTextColor, Button(rt, 2).Transform.GetChild(0).GameObject.GetComponent<Text>()!.Color);
            Assert.Equal(1, saved.GetProperty("unlockedLevels").GetInt32());
            Assert.True(saved.GetProperty("unlockNextLevel").GetBoolean());
            return;
        }
        // Level 2 has been unlocked with its animation and its menu is open on it, ready to play.
        var level2 = Button(rt, 2);
        Assert.True(level2.GameObject.ActiveInHierarchy);
        Assert.NotEqual(map.levelButtonGrayedTextColor, level2.Transform.GetChild(0).GameObject.GetComponent<Text>()!.Color);
        Assert.Equal(map.levelButtonGrayedTextColor, Button(rt, 3).Transform.GetChild(0).GameObject.GetComponent<Text>()!.Color);
        Assert.Equal(2, map.activeLevel);
        Assert.False(rt.ActiveScene.Find("MapCanvas/SceneContent/PlayAndBuyLevelMenu/ComingSoon")!.ActiveInHierarchy);
        Assert.Equal(2, saved.GetProperty("unlockedLevels").GetInt32());
        Assert.False(saved.GetProperty("unlockNextLevel").GetBoolean()); // the map has taken the unlock
    }

    private static Button Button(Runtime rt, int level)
        => rt.ActiveScene.Find($"MapCanvas/SceneContent/ButtonsAndDots/Level{level:00}/Button")!.GetComponent<Button>()!;

    [Fact]
    public void The_headless_runner_plays_the_session_script_to_the_same_end()
    {
        var (code, output, errors) = GameBuild.Run("--headless", "--scene", "0", "--seed", Seed.ToString(), "--data-dir", _data,
            "--input", ScriptPath, "--frames", "4800", "--dump", "@scene,MapCanvas:LevelMap.coinsCount");
        Assert.True(code == 0, $"exit {code}: {errors}");

        var printed = JsonDocument.Parse(output).RootElement;
        Assert.Equal("WorldMap", printed.GetProperty("scene").GetString());
        var saved = SavedRecord();
        // Winning level 1 opens level 2 once it is built; until then the unlock waits in the record.
        bool level2Built = GameSetup.Create(new GameOptions { DataDir = Path.Combine(_data, "catalogue"), Audio = false }).SceneRegistry.Has(3);
        Assert.Equal(level2Built ? 2 : 1, saved.GetProperty("unlockedLevels").GetInt32());
        int coins = saved.GetProperty("coins").GetInt32();
        Assert.True(coins > StartCoins + 45, $"the level paid too little: {coins}"); // a win with every life is worth 45 before coins
        Assert.Equal(coins, printed.GetProperty("state").GetProperty("MapCanvas:LevelMap.coinsCount").GetInt32());
    }

    [Fact]
    public void The_same_session_plays_with_the_keyboard_alone()
    {
        // Enter on Play, on level 1, on its menu's Play and on the results' Continue; the climb with the keys.
        var (code, output, errors) = GameBuild.Run("--headless", "--scene", "0", "--seed", Seed.ToString(), "--data-dir", _data,
            "--input", Path.Combine(AppContext.BaseDirectory, "Runs", "session-keys.input"), "--frames", "4800",
            "--dump", "@scene,MapCanvas:LevelMap.coinsCount,MapCanvas:LevelMap.unlockedLevels");
        Assert.True(code == 0, $"exit {code}: {errors}");
        var state = JsonDocument.Parse(output).RootElement.GetProperty("state");
        Assert.Equal("WorldMap", state.GetProperty("@scene").GetProperty("name").GetString());
        Assert.Equal(2, state.GetProperty("MapCanvas:LevelMap.unlockedLevels").GetInt32());
        // The win with every life (88) and not the doubled one: Enter pressed Continue, not the advert offer.
        Assert.Equal(StartCoins + 88, state.GetProperty("MapCanvas:LevelMap.coinsCount").GetInt32());
    }
}
