using Chunkfall.Engine.Core;
using Chunkfall.Engine.Input;
using Chunkfall.Engine.UI;
using Chunkfall.Progress;

namespace Chunkfall.Tests.Runs;

/// <summary>
/// The way through the game: from a record whose highest open level is N, level N is won with its shipped
/// script, and back on the world map level N + 1 opens when its scene is built, and otherwise stays shut with
/// the buy menu saying it is coming soon. Every shipped winning script is a row, so a new level joins the chain
/// with its script.
/// </summary>
public sealed class NextLevelOpensTests : IDisposable
{
    private const string Strip = "MapCanvas/SceneContent";
    private const int MaxFrames = 60 * 240;   // the longest ship level is well under four minutes

    private readonly RealGame game = new();

    public void Dispose() => game.Dispose();

    /// <summary>Every level that ships a winning script (levelNN-win.input beside this file).</summary>
    private static IEnumerable<int> scriptedLevels()
        => Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Runs"), "level*-win.input")
            .Select(file => int.Parse(Path.GetFileName(file)[5..7])).Order();

    // The last level has no results and nothing after it: its win ends on "THE END", played by its own run test.
    public static TheoryData<int> Levels() => new(scriptedLevels().Where(l => l < LevelMap.levelCount));

    [Fact]
    public void Every_built_level_ships_a_winning_script()
    {
        var unscripted = Enumerable.Range(1, LevelMap.levelCount - 1)
            .Where(l => game.Rt.SceneRegistry.Has(l + 1)).Except(scriptedLevels());
        // The boss level's win is played by its ending test.
        Assert.Equal(Array.Empty<int>(), unscripted);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Winning_the_highest_open_level_opens_the_next_one_on_the_map_only_when_it_is_built(int level)
    {
        var record = SaveSystem.playerData;
        record.unlockedLevels = level;
        record.coins = 5000;   // enough to buy a level: only a missing scene may keep the buy buttons off
        record.gems = 50;
        SaveSystem.savePlayer();
        Rng.Seed(7);
        game.Rt.LoadSceneNow(level + 1);
        InputSystem.Of(game.Rt).AddSource(ScriptedInput.FromFile(Path.Combine(AppContext.BaseDirectory, "Runs", $"level{level:00}-win.input")));
        var hud = game.Rt.FindWithTag("Canvas")!.GetComponent<Chunkfall.Level.CanvasUI>()!;
        int f = 0;
        while (f < MaxFrames && !hud.endGameMenu!.ActiveInHierarchy) { game.Frames(1); f++; }
        Assert.True(hud.endGameMenu!.ActiveInHierarchy, $"level {level}: no results within {MaxFrames} frames");
        Assert.True(hud.endGameMenu.GetComponent<EndGameMenu>()!.levelCompleted, $"level {level}: the script lost");
        Assert.True(record.unlockNextLevel, $"level {level}: the win did not ask the map to open the next level");

        bool nextBuilt = game.Rt.SceneRegistry.Has(level + 2);
        LevelMap.tipIndex = 2;   // no tip window over the level menu
        game.Rt.LoadSceneNow(1);
        var map = game.Find("MapCanvas").GetComponent<LevelMap>()!;
        for (int i = 0; i < 60 * 10 && record.unlockedLevels == level; i++) game.Frames(1);
        game.Seconds(3f);   // the opening animation ends

        Assert.Equal(nextBuilt ? level + 1 : level, record.unlockedLevels);
        Assert.Equal(nextBuilt, map.isLevelPlayable(level + 1));
        Assert.False(map.isLevelPlayable(level + 2));
        // A won level whose successor is not built keeps its unlock waiting for it.
        Assert.Equal(!nextBuilt, record.unlockNextLevel);

        if (nextBuilt) return;   // the next level's own row goes on from here
        // The highest open level's menu offers the next one for sale: with no scene, neither button sells it
        // and the line above them says why.
        game.Tap($"{Strip}/ButtonsAndDots/Level{level:00}/Button");
        game.Seconds(0.6f);
        Assert.True(map.isLevelMenuUp, $"level {level}: its menu did not open");
        Assert.Equal($"LEVEL {level}", game.Find($"{Strip}/PlayAndBuyLevelMenu/Title").GetComponent<Text>()!.Value);
        Assert.True(game.Find($"{Strip}/PlayAndBuyLevelMenu/PlayButton").GetComponent<Button>()!.IsInteractable());
        Assert.False(game.Find($"{Strip}/PlayAndBuyLevelMenu/BuyLevelButton").GetComponent<Button>()!.IsInteractable());
        Assert.False(game.Find($"{Strip}/PlayAndBuyLevelMenu/BuyLevelButtonGems").GetComponent<Button>()!.IsInteractable());
        Assert.Equal($"LEVEL {level + 1} IS COMING SOON", game.Find($"{Strip}/PlayAndBuyLevelMenu/Next").GetComponent<Text>()!.Value);
    }
}
