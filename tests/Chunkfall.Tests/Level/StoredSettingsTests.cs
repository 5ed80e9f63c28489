/*
 * Starts RealGame with stored, missing or carried-over settings and compares three places that
 * must agree: the SettingsStore, the audio mixer and the HUD's controls. Volumes are stored as
 * fractions but reach the mixer in decibels. The restart test runs two games in turn on one data
 * folder, so only what the first wrote to disk can reach the second.
 */
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Storage;
using Chunkfall.Engine.UI;
using Chunkfall.Level;

namespace Chunkfall.Tests.Level;

/// <summary>The player's settings as an earlier run stored them, met by a game started in any scene.</summary>
public sealed class StoredSettingsTests
{
    private static void EarlierRun(SettingsStore s)
    {
        s.SetFloat("soundsVol", 0.4f);
        s.SetFloat("musicVol", 0.2f);
    }

    /// <summary>
    /// Reads the mixer itself, in decibels, and fails if the parameter is unknown to it.
    /// </summary>
    private static float Level(Runtime rt, string parameter)
    {
        Assert.True(rt.Services.Get<AudioSystem>()!.Mixer.GetFloat(parameter, out float db));
        return db;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_stored_volumes_hold_whatever_scene_the_game_starts_in_and_survive_the_pause_menu(int scene)
    {
        using var game = new RealGame(settings: EarlierRun);
        game.Rt.LoadSceneNow(scene);
        game.Frames(5);
        // The fraction maps linearly onto −80 to 0 dB: 0.4 gives −48 and 0.2 gives −64.
        Assert.Equal(80f * 0.4f - 80f, Level(game.Rt, "volumeSounds"), 3);
        Assert.Equal(80f * 0.2f - 80f, Level(game.Rt, "volumeMusic"), 3);

        // A scene without a HUD skips the pause round trip, but its stored values are still
        // checked below.
        if (game.Rt.FindWithTag("Canvas")?.GetComponent<CanvasUI>() is { } hud)
        {
            hud.pauseGame();
            game.Frames(3);
            hud.pauseGame(); // the menu's sliders are stored as it closes
            game.Frames(3);
        }
        var settings = game.Rt.Services.Get<SettingsStore>()!;
        Assert.Equal(0.4f, settings.GetFloat("soundsVol"), 3);
        Assert.Equal(0.2f, settings.GetFloat("musicVol"), 3);
    }

    [Fact]
    public void A_first_start_in_a_level_writes_the_defaults()
    {
        using var game = new RealGame();
        game.Rt.LoadSceneNow(2);
        game.Frames(2);
        var settings = game.Rt.Services.Get<SettingsStore>()!;
        Assert.Equal(0.7f, settings.GetFloat("soundsVol"), 3);
        Assert.Equal(0.7f, settings.GetFloat("musicVol"), 3);
        Assert.Equal(0.3f, settings.GetFloat("arrowsSizeMulti"), 3);
        Assert.Equal(80f * 0.7f - 80f, Level(game.Rt, "volumeMusic"), 3);
    }

    [Fact]
    public void The_control_choice_made_in_the_pause_menu_is_there_after_a_restart()
    {
        // The unique name keeps parallel or repeated runs from meeting each other's settings.
        string data = Path.Combine(Path.GetTempPath(), "cf-restart-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The block disposes the first game before the second opens the same folder.
            using (var game = new RealGame(data))
            {
                game.Rt.LoadSceneNow(2);
                game.Frames(60);
                var hud = game.Rt.FindWithTag("Canvas")!.GetComponent<CanvasUI>()!;
                Assert.False(hud.pauseArrowsToggle!.IsOn); // a new player steers with the joystick
                hud.pauseGame();
                game.Frames(2);
                game.Tap("HUD/PauseMenu/Panel/ArrowsToggle");
                Assert.True(hud.pauseArrowsToggle.IsOn);
                Assert.True(hud.directionalArrowsPlayer!.ActiveSelf);
            }
            // The second run of the game, on the same data folder.
            using var again = new RealGame(data);
            again.Rt.LoadSceneNow(2);
            again.Frames(2);
            var shown = again.Rt.FindWithTag("Canvas")!.GetComponent<CanvasUI>()!;
            // A stored 1 goes with the arrows shown and the joystick hidden, whatever the key's
            // name suggests.
            Assert.Equal(1, again.Rt.Services.Get<SettingsStore>()!.GetInt("isJoystick"));
            Assert.True(shown.directionalArrowsPlayer!.ActiveSelf);
            Assert.False(shown.joystick!.GameObject.ActiveSelf);
            Assert.True(shown.pauseArrowsToggle!.IsOn);
        }
        finally { RealGame.DeleteData(data); }
    }
}
