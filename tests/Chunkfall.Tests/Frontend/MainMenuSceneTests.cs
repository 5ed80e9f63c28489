/*
 * Plays the main menu scene inside a RealGame: taps and stepped time drive it, and the checks read
 * scene objects, stored settings, save data and the active scene. The test runner makes a new
 * instance for each test, so the constructor and Dispose bracket every one with its own game and a
 * freshly loaded scene 0. MainMenu.startAnim is static and outlives an instance, which is why both
 * ends set it to true. Most tests first let 1.5 seconds pass for the intro; one taps early on
 * purpose.
 */
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Input;
using Chunkfall.Engine.Storage;
using Chunkfall.Engine.UI;
using Chunkfall.Frontend;
using Chunkfall.Progress;
using Chunkfall.Testing;
using Microsoft.Xna.Framework;

namespace Chunkfall.Tests.Frontend;

/// <summary>The real main menu scene in the real game set-up, played with taps on its buttons.</summary>
public sealed class MainMenuSceneTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so rt can already be used there.
    /// </summary>
    readonly RealGame game = new();
    Runtime rt => game.Rt;

    public MainMenuSceneTests()
    {
        MainMenu.startAnim = true;
        // The world map is another screen's work; a stand-in is enough to see play reach it.
        if (!rt.SceneRegistry.Has(1))
            rt.SceneRegistry.Add(new SceneEntry { Name = "WorldMap", BuildIndex = 1, Prepare = () => "WorldMap", Build = (_, _) => new GameObject("Map") });
        // Comes last, so that the intro flag and scene 1 are in place before the menu is built.
        rt.LoadSceneNow(0);
    }

    public void Dispose()
    {
        MainMenu.startAnim = true;
        game.Dispose();
    }

    void Frames(int n) => game.Frames(n);
    void Seconds(float s) => game.Seconds(s);
    GameObject Find(string path) => game.Find(path);
    void Tap(string path) => game.Tap(path);

    SettingsStore settings => rt.Services.Require<SettingsStore>();

    [Fact]
    public void The_menu_scene_starts_with_its_title_intro_and_asteroid_belt()
    {
        Frames(1);
        Assert.Equal("MainMenu", rt.ActiveScene.Name);
        Assert.Equal(0, rt.ActiveScene.BuildIndex);
        Assert.Equal("CHUNKFALL", Find("Menu/Title").GetComponent<Text>()!.Value);
        var menu = Find("Menu").GetComponent<MainMenu>()!;
        Assert.Equal(7, menu.introParts.Count); // title, hero, robot and the play, settings, reset and quit buttons
        Assert.Equal(60, menu.asteroidInfo.Count);
        Assert.Equal(0.2436f, Find("Menu").GetComponent<CanvasScaler>()!.MatchWidthOrHeight, 4);
        Assert.Equal(0.7f, settings.GetFloat("musicVol"));
        Assert.Equal("mainMenuMusic", MusicManager.instance!.source!.ClipName);
    }

    [Fact]
    public void The_settings_window_stores_the_controls_chosen_and_the_volumes_on_closing()
    {
        Seconds(1.5f);
        Tap("Menu/SettingsButton");
        Seconds(0.5f);
        Assert.True(Find("Menu/SettingsWindow").ActiveSelf);
        Assert.True(Find("Menu/SettingsWindow/Panel/JoystickOption/Chosen").ActiveSelf);   // a fresh install: the joystick

        Tap("Menu/SettingsWindow/Panel/JoystickOption/Static");
        Assert.Equal(1, settings.GetInt("isDynamicJoystick"));
        Tap("Menu/SettingsWindow/Panel/ArrowsOption/Choose");
        Assert.Equal(1, settings.GetInt("isJoystick"));
        Assert.True(Find("Menu/SettingsWindow/Panel/ArrowsOption/Chosen").ActiveSelf);
        Assert.True(Find("Menu/SettingsWindow/Panel/JoystickOption/Grayed").ActiveSelf);

        // Setting the slider's value is enough to move the mixer at once: 0.5 reads as -40 dB
        // while the window is still open. The stored musicVol is checked only after the window is
        // closed.
        Find("Menu/SettingsWindow/Panel/Music").GetComponent<Slider>()!.Value = 0.5f;
        Assert.True(rt.Services.Require<Chunkfall.Engine.Audio.AudioSystem>().Mixer.GetFloat("volumeMusic", out var db));
        Assert.Equal(-40f, db, 3);
        Tap("Menu/SettingsWindow/Panel/CloseButton");
        Seconds(0.5f);
        Assert.False(Find("Menu/SettingsWindow").ActiveSelf);
        Assert.Equal(0.5f, settings.GetFloat("musicVol"), 5);
        // The sounds slider was not touched, so its volume must still be 0.7 after closing; a
        // mix-up of the two sliders would show here.
        Assert.Equal(0.7f, settings.GetFloat("soundsVol"), 5);
    }

    [Fact]
    public void Reset_keeps_the_progress_on_keep_and_starts_over_on_reset()
    {
        SaveSystem.playerData.coins = 4321;
        SaveSystem.savePlayer();
        // The scene is loaded again after the save, so the menu under test starts with 4321 coins
        // on record.
        rt.LoadSceneNow(0);
        Seconds(1.5f);
        Tap("Menu/ResetButton");
        Seconds(0.5f);
        Assert.True(Find("Menu/ResetWindow").ActiveSelf);
        Tap("Menu/ResetWindow/Panel/No");
        Seconds(0.5f);
        Assert.False(Find("Menu/ResetWindow").ActiveSelf);
        Assert.Equal(4321, SaveSystem.playerData.coins);

        Tap("Menu/ResetButton");
        Seconds(0.5f);
        Tap("Menu/ResetWindow/Panel/Yes");
        Assert.Equal(new PlayerData().coins, SaveSystem.playerData.coins);
        // Reading the save back replaces what is in memory, so the next check covers what the
        // reset wrote to storage and not just the live object.
        SaveSystem.loadPlayer();
        Assert.False(SaveSystem.didChangePlayerData(new PlayerData(), SaveSystem.playerData));
    }

    [Fact]
    public void Play_pops_first_in_the_intro_and_takes_a_tap_before_the_rest_has_shown()
    {
        // The intro must not hold the player back from the one thing a player starts the game for.
        Seconds(0.1f);
        // A robot still at scale zero proves that the tap below falls in the middle of the intro.
        Assert.Equal(Vector3.Zero, Find("Menu/Robot").Transform.LocalScale);
        Tap("Menu/PlayButton");
        Assert.True(Find("Menu/LoadingScreen/Black").ActiveSelf);
        Assert.Equal(1, LoadingScreen.currentSceneNum);
    }

    [Fact]
    public void Play_covers_the_menu_and_loads_the_world_map()
    {
        Seconds(1.5f);
        // Kept from before the tap, so that the wait below can tell the new scene from this one by
        // reference. Loading may take several frames, hence the stepping.
        var menu = rt.ActiveScene;
        Tap("Menu/PlayButton");
        Assert.True(Find("Menu/LoadingScreen/Black").ActiveSelf);
        Assert.Equal(1, LoadingScreen.currentSceneNum);
        Waits.StepUntil(() => rt.ActiveScene != menu, () => rt.Step(RealGame.Dt));
        Assert.Equal(1, rt.ActiveScene.BuildIndex);
    }
}
