/*
 * Drives the real scenes with key presses and checks where FocusSystem puts the focus. Open brings
 * the game to a named screen, through other screens where needed, and returns the path of the
 * object that holds its FocusScope. The theory uses that path to search the whole screen with the
 * arrows, while the facts follow single journeys through the map, pause menu, advert and store
 * tutorial. Scene loads are synchronous, so the waits in seconds are there for the screens to
 * settle, and progress is written through the static SaveSystem before a scene is loaded.
 */
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Input;
using Chunkfall.Engine.UI;
using Chunkfall.Level;
using Chunkfall.Progress;
using Microsoft.Xna.Framework.Input;

namespace Chunkfall.Tests.Frontend;

/// <summary>
/// The real screens played with the keys alone: the arrows reach every button of each screen and window,
/// Enter presses the focused one, and Esc walks back from the map to the main menu and asks before quitting.
/// </summary>
public sealed class MenuKeysTests : IDisposable
{
    private readonly RealGame _game = new();
    private Runtime Rt => _game.Rt;
    private FocusSystem Focus => FocusSystem.Of(Rt)!;

    public MenuKeysTests() => Rt.SynchronousLoads = true; // a load finishes in the frame it is asked in

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Queues the key down for the current frame and up for the next, then runs both frames. The
    /// key is therefore released on return, and pressing the same key again counts as a new press.
    /// </summary>
    private void Press(Keys key)
    {
        _game.Input.KeyDown(_game.Input.Frame, key).KeyUp(_game.Input.Frame + 1, key);
        _game.Frames(2);
    }

    /// <summary>
    /// Changes the static player data and saves it too, so the values also hold if a scene reads
    /// the save again.
    /// </summary>
    private void Record(int unlocked, int coins = 100, int gems = 0)
    {
        SaveSystem.playerData.unlockedLevels = unlocked;
        SaveSystem.playerData.coins = coins;
        SaveSystem.playerData.gems = gems;
        SaveSystem.savePlayer();
    }

    /// <summary>How each screen is reached, and the path of its focus scope.</summary>
    public static TheoryData<string> Screens => new()
    {
        "main menu", "settings", "reset window", "quit window",
        "map", "level menu", "store", "tip",
        "pause menu", "second chance", "results",
    };

    /// <summary>
    /// Windows call Open for the screen beneath them first, so each case starts from a fresh scene
    /// load. The wait after each step lets the window finish opening; without it a test could look
    /// for focus too early. A name with no case ends in the exception, so a new entry in Screens
    /// needs a case here.
    /// </summary>
    private string Open(string screen)
    {
        switch (screen)
        {
            case "main menu": Rt.LoadSceneNow(0); _game.Seconds(2f); return "Menu";
            case "settings": Open("main menu"); _game.Tap("Menu/SettingsButton"); _game.Seconds(0.6f); return "Menu/SettingsWindow";
            case "reset window": Open("main menu"); _game.Tap("Menu/ResetButton"); _game.Seconds(0.6f); return "Menu/ResetWindow";
            case "quit window": Open("main menu"); Press(Keys.Escape); _game.Seconds(0.6f); return "Menu/QuitWindow";
            case "map":
                // Five unlocked levels make the map rest on level 5, which the Enter and Esc test
                // counts down from.
                Record(5, coins: 5000, gems: 50);
                // Marks the store tutorial as done, so that opening the store gives the focus to
                // the store itself.
                Rt.Services.Get<Engine.Storage.SettingsStore>()!.SetInt("storeTutorial", 1);
                LevelMap.numberForFreeCoinsOrGems = -100; // no offer and no tip on this visit
                LevelMap.tipIndex = 5;
                Rt.LoadSceneNow(1); _game.Seconds(1.5f); return "MapCanvas";
            case "level menu": Open("map"); _game.Tap("MapCanvas/SceneContent/ButtonsAndDots/Level01/Button"); _game.Seconds(1.5f); return "MapCanvas/SceneContent/PlayLevelMenu";
            case "store": Open("map"); _game.Tap("MapCanvas/StoreButton"); _game.Seconds(0.8f); return "MapCanvas/StorePanel";
            case "tip":
                Open("map");
                var levelMap = Rt.ActiveScene.Find("MapCanvas")!.GetComponent<LevelMap>()!;
                // Starts the tip routine by hand with no delay and index 0, which shows Tip0
                // whatever the visit would have chosen.
                levelMap.StartRoutine(levelMap.waitAndShowTip(0f, 0));
                _game.Seconds(1.5f);
                return "MapCanvas/TipsParent/Tip0";
            case "pause menu": Rt.LoadSceneNow(2); _game.Seconds(1f); Press(Keys.Escape); return "HUD/PauseMenu";
            // The HUD is asked for the menu directly, so no run has to be played and lost first.
            case "second chance": Rt.LoadSceneNow(2); _game.Seconds(1f); Hud.showSecondChanceMenu(true); _game.Seconds(1.5f); return "HUD/SecondChanceMenu";
            case "results": Rt.LoadSceneNow(2); _game.Seconds(1f); Hud.showEndGameMenu(); _game.Seconds(9f); return "HUD/EndGameMenu";
        }
        throw new ArgumentException(screen);
    }

    /// <summary>
    /// Looked up on each use, because every scene load brings a new HUD.
    /// </summary>
    private CanvasUI Hud => Rt.FindWithTag("Canvas")!.GetComponent<CanvasUI>()!;

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_arrows_reach_every_button_of_the_screen(string screen)
    {
        string path = Open(screen);
        var scope = _game.Find(path).GetComponent<FocusScope>()!;
        _game.Frames(1);
        Assert.Same(scope, Focus.Owner);
        var all = Focus.ElementsOf(scope);
        Assert.NotEmpty(all);

        Press(Keys.Down); // the first key shows where the focus is
        Assert.True(Focus.RingShown);
        Assert.NotNull(Focus.Focused);
        Assert.True(Focus.Ring!.GameObject.ActiveInHierarchy);

        // Every element reachable from the first one by arrow presses alone.
        var seen = new HashSet<Selectable> { Focus.Focused! };
        var queue = new Queue<Selectable>(seen);
        // A breadth-first search: each element found is tried once with all four arrows, and
        // whatever they lead to joins the queue.
        while (queue.Count > 0)
        {
            var from = queue.Dequeue();
            foreach (var key in new[] { Keys.Up, Keys.Down, Keys.Left, Keys.Right })
            {
                // The previous key may have moved the focus, so it is put back on the starting
                // element before each try.
                Focus.Focus(from);
                // The "or" belongs to the key pattern, so only Left and Right on a slider are
                // skipped; Up and Down are still tried from it.
                if (from is Slider && key is Keys.Left or Keys.Right) continue; // a slider takes those itself
                Press(key);
                // An arrow must not carry the focus out of the open window to the screen beneath.
                Assert.Same(scope, Focus.Owner);
                // Add returns false for an element already seen, so none is queued twice and the
                // search ends even where arrows lead round in a circle.
                if (Focus.Focused is { } to && seen.Add(to)) queue.Enqueue(to);
            }
        }
        var missing = all.Where(e => !seen.Contains(e)).Select(e => e.Name).ToList();
        Assert.True(missing.Count == 0, $"{screen}: not reached by the arrows: {string.Join(", ", missing)}");
    }

    [Fact]
    public void Enter_presses_the_focused_button_and_Esc_walks_back_to_the_main_menu_and_asks_before_quitting()
    {
        Open("map");
        var map = _game.Find("MapCanvas").GetComponent<LevelMap>()!;
        Press(Keys.Up);                       // shows the focus on the level the map rests on (5)
        Assert.Equal("Level05", Focus.Focused!.Transform.Parent!.GameObject.Name);
        // Four steps take the focus from level 5 through 4, 3 and 2 to level 1.
        for (int i = 0; i < 4; i++) Press(Keys.Down); // level by level down the path
        Assert.Equal("Level01", Focus.Focused!.Transform.Parent!.GameObject.Name);
        _game.Seconds(1f);                    // the strip has scrolled the focused level into view
        Press(Keys.Enter);
        _game.Seconds(1.5f);
        Assert.True(map.isLevelMenuUp);
        Assert.Equal(1, map.activeLevel);
        Assert.Equal("PlayButton", Focus.Focused!.Name);

        Press(Keys.Escape);                   // closes the level menu
        _game.Seconds(0.5f);
        Assert.False(map.isLevelMenuUp);
        Assert.Equal("WorldMap", Rt.ActiveScene.Name);

        Press(Keys.Escape);                   // leaves the map
        _game.Seconds(2f);
        Assert.Equal("MainMenu", Rt.ActiveScene.Name);

        Press(Keys.Escape);                   // asks to quit
        _game.Seconds(0.6f);
        Assert.True(_game.Find("Menu/QuitWindow").ActiveSelf);
        // The focus starts on the answer that stays, so a hasty second Enter does not quit.
        Assert.Equal("No", Focus.Focused!.Name);
        Assert.False(Engine.Backend.AppHost.Of(Rt).QuitRequested);
        Press(Keys.Escape);                   // and Esc again stays
        _game.Seconds(0.6f);
        Assert.False(_game.Find("Menu/QuitWindow").ActiveSelf);
        Assert.False(Engine.Backend.AppHost.Of(Rt).QuitRequested);

        Press(Keys.Escape);
        _game.Seconds(0.6f);
        Press(Keys.Left);                     // from "back" to "quit"
        Assert.Equal("Yes", Focus.Focused!.Name);
        Press(Keys.Enter);
        Assert.True(Engine.Backend.AppHost.Of(Rt).QuitRequested);
    }

    [Fact]
    public void In_the_pause_menu_Space_presses_resume_without_a_jump_and_pad_B_is_back()
    {
        Open("pause menu");
        var player = Rt.FindWithTag("Player")!.GetComponent<Chunkfall.Player.PlayerController>()!;
        Assert.True(Hud.isPaused);
        Assert.Equal("ResumeButton", Focus.Focused!.Name);
        // Space is to act on the focused button only; the three frames after it give a stray jump
        // time to show on the player.
        Press(Keys.Space);
        Assert.False(Hud.isPaused);
        _game.Frames(3);
        Assert.False(player.jumped);

        Press(Keys.Escape);
        Assert.True(Hud.isPaused);
        // The same one-frame press as Press makes, but on pad 0: B down in this frame, nothing
        // held in the next.
        _game.Input.Pad(_game.Input.Frame, 0, new GamepadState(true, GamepadButtons.B, default, default));
        _game.Input.Pad(_game.Input.Frame + 1, 0, new GamepadState(true, GamepadButtons.None, default, default));
        _game.Frames(2);
        Assert.False(Hud.isPaused);
    }

    [Fact]
    public void The_second_chance_is_taken_with_Enter_and_its_advert_skipped_with_Esc()
    {
        Open("second chance");
        var player = Rt.FindWithTag("Player")!.GetComponent<Chunkfall.Player.PlayerController>()!;
        Press(Keys.Enter);                    // WATCH, focused first: the advert card opens
        _game.Frames(2);
        Assert.NotNull(Focus.Owner);
        Assert.Equal("Advert", Focus.Owner!.Name);
        Assert.Equal("Skip", Focus.Focused!.Name);
        Press(Keys.Escape);                   // skipped: nothing is granted, the offer stays open
        _game.Seconds(1f);
        Assert.True(_game.Find("HUD/SecondChanceMenu").ActiveSelf);
        Assert.Equal("SecondChanceMenu", Focus.Owner!.Name);
        Assert.NotEqual(1, player.lifes);
    }

    [Fact]
    public void Over_the_store_its_tutorial_takes_Space_and_no_store_button_is_pressed()
    {
        Open("map");
        // Open("map") has just marked the tutorial as done, so the setting is turned back and the
        // scene loaded again to take it up.
        Rt.Services.Get<Engine.Storage.SettingsStore>()!.SetInt("storeTutorial", 0); // its arrow shows on the next visit
        Rt.LoadSceneNow(1);
        _game.Seconds(1.5f);
        _game.Tap("MapCanvas/StoreButton");
        _game.Seconds(2f);
        var tutorial = _game.Find("MapCanvas/StorePanel/StoreTutorial");
        Assert.True(tutorial.ActiveInHierarchy);
        Assert.Same(tutorial.GetComponent<FocusScope>(), Focus.Owner);
        int coins = SaveSystem.playerData.coins;
        // Stops as soon as the tutorial has gone. The limit of four presses keeps a tutorial that
        // never closes from hanging the test; the check below then fails.
        for (int i = 0; i < 4 && tutorial.ActiveInHierarchy; i++) { Press(Keys.Space); _game.Seconds(1.2f); }
        Assert.False(tutorial.ActiveInHierarchy);
        // An unchanged purse shows that none of the presses bought something in the store
        // underneath.
        Assert.Equal(coins, SaveSystem.playerData.coins);
        Assert.Equal("StorePanel", Focus.Owner!.Name);
    }
}
