/*
 * Loads the world map with chosen progress, then taps its buttons and steps game time to check the
 * level buttons, the level menus and the store. Player data and LevelMap.tipIndex are static, so a
 * test sets what it needs before Open, which saves the data and loads the scene. After each tap
 * the tests step some time before checking, since menus open and close by changing scale over
 * several frames.
 */
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Input;
using Chunkfall.Engine.Storage;
using Chunkfall.Engine.UI;
using Chunkfall.Frontend;
using Chunkfall.Progress;
using Chunkfall.Testing;

namespace Chunkfall.Tests.Content;

/// <summary>The real world map scene in the real game set-up, played with taps on its buttons.</summary>
public sealed class WorldMapSceneTests : IDisposable
{
    const string strip = "MapCanvas/SceneContent";
    readonly RealGame game = new();
    Runtime rt => game.Rt;

    /// <summary>
    /// xUnit makes a new instance of this class for each test and disposes it afterwards, so each
    /// test runs in its own RealGame.
    /// </summary>
    public void Dispose() => game.Dispose();

    void Open(int unlockedLevels, int coins = 100)
    {
        // Progress is saved before the load so that the map starts from it. Only levels and coins
        // are set here; other fields, such as gems, keep what the test gave them. Scene 1 is the
        // world map, and the extra second lets its opening play.
        SaveSystem.playerData.unlockedLevels = unlockedLevels;
        SaveSystem.playerData.coins = coins;
        SaveSystem.savePlayer();
        rt.LoadSceneNow(1);
        Seconds(1f);
    }

    void Frames(int n) => game.Frames(n);
    void Seconds(float s) => game.Seconds(s);
    GameObject Find(string path) => game.Find(path);
    void Tap(string path) => game.Tap(path);

    /// <summary>
    /// Object names use two digits, so level 7 is found under Level07.
    /// </summary>
    Button LevelButton(int level) => Find($"{strip}/ButtonsAndDots/Level{level:00}/Button").GetComponent<Button>()!;

    [Fact]
    public void A_first_visit_shows_level_1_open_and_the_rest_of_its_batch_grey()
    {
        Open(1);
        Assert.Equal("WorldMap", rt.ActiveScene.Name);
        var map = Find("MapCanvas").GetComponent<LevelMap>()!;
        var groups = Find($"{strip}/ButtonsAndDots").Transform;
        Assert.Equal(LevelMap.levelCount, groups.ChildCount);
        for (int i = 0; i < groups.ChildCount; i++)
        {
            var g = groups.GetChild(i);
            Assert.Equal(i + 1, LevelMap.levelNumber(g.GameObject.Name));
            // The button is the last child of its group and its label is the button's first child;
            // the children before it are path dots. A group with one child therefore has no dots.
            Assert.Equal((i + 1).ToString(), g.GetChild(g.ChildCount - 1).GetChild(0).GameObject.GetComponent<Text>()!.Value);
        }
        Assert.Equal(0, groups.GetChild(36).ChildCount - 1);   // the summit has no path dots

        Assert.True(LevelButton(1).IsInteractable());
        // The first batch is levels 1 to 12: levels 2 to 12 are visible but locked, and child 12,
        // which is level 13, is hidden altogether.
        for (int level = 2; level <= 12; level++)
        {
            Assert.True(LevelButton(level).GameObject.ActiveInHierarchy);
            Assert.False(LevelButton(level).IsInteractable());
            Assert.Equal(map.levelButtonGrayedTextColor, LevelButton(level).Transform.GetChild(0).GameObject.GetComponent<Text>()!.Color);
        }
        Assert.False(groups.GetChild(12).GameObject.ActiveSelf);
        // The store button is hidden by a scale of zero, so testing ActiveSelf would not show it.
        Assert.Equal(0f, Find("MapCanvas/StoreButton").Transform.LocalScale.X);
        Assert.Equal("levelMapMusic", MusicManager.instance!.source!.ClipName);
    }

    [Fact]
    public void Level_1_starts_from_its_menu_through_the_loading_screen()
    {
        Open(1);
        var map = rt.ActiveScene;
        Tap($"{strip}/ButtonsAndDots/Level01/Button");
        Seconds(0.5f);
        Assert.False(Find($"{strip}/PlayLevelMenu/ComingSoon").ActiveSelf);
        Tap($"{strip}/PlayLevelMenu/PlayButton");
        Assert.True(Find("MapCanvas/LoadingScreen/Black").ActiveSelf);
        // The scene changes some frames after the tap, so time is stepped until it does. Level 1
        // has build index 2: a level's index is its number plus one.
        Waits.StepUntil(() => rt.ActiveScene != map, () => rt.Step(RealGame.Dt));
        Assert.Equal(2, rt.ActiveScene.BuildIndex);
    }

    [Fact]
    public void A_tap_on_the_map_away_from_the_buttons_closes_the_level_menu_and_brings_back_level_ones_arrow()
    {
        Open(1);
        var map = Find("MapCanvas").GetComponent<LevelMap>()!;
        var arrow = map.arrowLevel1!;
        // The resting scale is kept so that the arrow can be compared with it after the menu
        // closes; the arrow, too, is hidden by scale.
        float arrowScale = arrow.LocalScale.X;
        Assert.True(arrowScale > 0f, "level 1's arrow is not shown on a first visit");
        Tap($"{strip}/ButtonsAndDots/Level01/Button");
        Seconds(0.6f);
        var menu = Find($"{strip}/PlayLevelMenu").Transform;
        Assert.True(menu.LocalScale.X > 0.5f);
        Assert.Equal(0f, arrow.LocalScale.X, 3);
        // While the menu is open the level buttons do not respond, so a second level cannot be
        // picked behind it.
        Assert.False(LevelButton(1).IsInteractable());

        // Empty sky to the right of the path.
        game.TapAt(1100, 500);
        Seconds(0.5f);
        Assert.Equal(0f, menu.LocalScale.X, 3);
        Assert.True(LevelButton(1).IsInteractable());
        Assert.Equal(arrowScale, arrow.LocalScale.X, 3);

        // The level can be chosen again.
        Tap($"{strip}/ButtonsAndDots/Level01/Button");
        Seconds(0.6f);
        Assert.True(menu.LocalScale.X > 0.5f);
    }

    [Fact]
    public void The_stars_of_the_upper_map_twinkle_each_at_its_own_speed()
    {
        Open(1);
        var map = Find("MapCanvas").GetComponent<LevelMap>()!;
        var stars = map.singleStarsParent!.Children.Select(t => t.GameObject.GetComponent<Chunkfall.Engine.Animation.Animator>()!).ToList();
        Assert.True(stars.Count >= 10);
        Assert.All(stars, a => Assert.InRange(a.Speed, 0.3f, 1f));
        // More than half of the speeds must differ: with 10 stars, at least 6 distinct values.
        Assert.True(stars.Select(a => a.Speed).Distinct().Count() > stars.Count / 2);
        var scale = stars[0].Transform.LocalScale.X;
        Seconds(0.4f);
        Assert.NotEqual(scale, stars[0].Transform.LocalScale.X);
    }

    /// <summary>
    /// Has(l + 1) asks for level l's scene and Has(l + 2) for the next level's. The range stops at
    /// levelCount - 1 so that a next level exists, and First throws once no such pair is left.
    /// </summary>
    [Fact]
    public void A_level_without_a_scene_says_coming_soon_cannot_be_started_and_the_next_one_is_not_sold()
    {
        // The first open level that is not built yet, followed by another that is not (levels arrive as they are made).
        int level = Enumerable.Range(2, LevelMap.levelCount - 2).First(l => !rt.SceneRegistry.Has(l + 1) && !rt.SceneRegistry.Has(l + 2));
        // Set before Open, which saves the player data but takes no gems argument.
        SaveSystem.playerData.gems = 50;
        LevelMap.tipIndex = 2; // no tip: it would come up 1 s after the map opens, in the very frame of the tap
        Open(level, coins: 5000);
        var map = rt.ActiveScene;
        Tap($"{strip}/ButtonsAndDots/Level{level:00}/Button");
        Seconds(0.5f);
        Assert.True(Find($"{strip}/PlayAndBuyLevelMenu/ComingSoon").ActiveSelf);
        Assert.False(Find($"{strip}/PlayAndBuyLevelMenu/PlayButton").GetComponent<Button>()!.IsInteractable());
        // Enough coins and gems, but the next level has no scene: neither button sells it, and the menu says why.
        Assert.False(Find($"{strip}/PlayAndBuyLevelMenu/BuyLevelButton").GetComponent<Button>()!.IsInteractable());
        Assert.False(Find($"{strip}/PlayAndBuyLevelMenu/BuyLevelButtonGems").GetComponent<Button>()!.IsInteractable());
        Assert.Equal($"LEVEL {level + 1} IS COMING SOON", Find($"{strip}/PlayAndBuyLevelMenu/Next").GetComponent<Text>()!.Value);
        Tap($"{strip}/PlayAndBuyLevelMenu/BuyLevelButton");
        // Gives a purchase or a scene load ample time to show before the checks that nothing
        // changed.
        Seconds(3f);
        Assert.Same(map, rt.ActiveScene);
        Assert.Equal(level, SaveSystem.playerData.unlockedLevels);
        Assert.Equal(5000, SaveSystem.playerData.coins);
    }

    [Fact]
    public void The_store_opens_from_its_button_and_closes_again()
    {
        // Stored before Open so that the value is in place when the map starts.
        rt.Services.Require<SettingsStore>().SetInt("storeTutorial", 1);
        // Level 2 is unlocked because on a first visit the store button has scale zero and could
        // not be tapped. The 100 expected below is Open's default for coins.
        Open(2);
        Assert.False(Find("MapCanvas/StorePanel").ActiveSelf);
        Tap("MapCanvas/StoreButton");
        Seconds(0.5f);
        Assert.True(Find("MapCanvas/StorePanel").ActiveSelf);
        Assert.Equal("100", Find("MapCanvas/StorePanel/Coins/CoinsCountText").GetComponent<Text>()!.Value);
        Assert.True(Find("MapCanvas/StorePanel/StoreContent/LockedPanel").ActiveSelf);
        Tap("MapCanvas/StorePanel/Close");
        Seconds(0.5f);
        Assert.False(Find("MapCanvas/StorePanel").ActiveSelf);
    }
}
