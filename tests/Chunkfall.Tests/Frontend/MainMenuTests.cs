/*
 * Checks the MainMenu component in the small scene that MainMenuWorld builds: canvas fit, default
 * and stored settings, intro, stars, asteroids, reset and play. A test either takes a world with
 * the menu already loaded, or asks for one without it, seeds the settings or the save file, and
 * then loads scene 0 itself. The order matters because the menu reads both when it starts. Results
 * are read from the live objects and, where persistence counts, through a new store opened on the
 * same folder. Dispose puts back the static state that would otherwise reach the next test.
 */
using Chunkfall.Engine.Animation;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Storage;
using Chunkfall.Frontend;
using Chunkfall.Progress;
using Microsoft.Xna.Framework;

namespace Chunkfall.Tests.Frontend;

public sealed class MainMenuTests : IDisposable
{
    /// <summary>
    /// Set by World() and released by Dispose. Call World() once per test: a second call would
    /// replace the reference, and the first world would not be disposed.
    /// </summary>
    MainMenuWorld? world;

    public void Dispose()
    {
        world?.Dispose();
        // The intro flag and the recent log entries are static, so disposing the world alone would
        // leave them changed for later tests.
        MainMenu.startAnim = true;
        Log.ClearRecent();
    }

    /// <summary>
    /// With build false the scenes are registered but none is loaded, which leaves room to write
    /// settings or a save before the menu starts.
    /// </summary>
    MainMenuWorld World(int width = 1280, int height = 720, bool build = true) => world = new MainMenuWorld(width, height, build);

    [Theory]
    [InlineData(1920, 1080, 0.2436f)]   // 16:9
    [InlineData(1280, 720, 0.2436f)]
    [InlineData(1024, 768, 0.0385f)]    // 4:3
    [InlineData(1250, 1000, 0f)]        // exactly 5:4
    [InlineData(1000, 1000, 0f)]        // squarer than 5:4 still matches the width
    [InlineData(720, 1280, 0f)]         // portrait
    [InlineData(3000, 1000, 0.5f)]      // very wide: the match stops at one half
    public void The_menu_fits_its_canvas_to_the_screen_shape(int width, int height, float match)
    {
        // The expected matches lie on a line that starts at 0 for an aspect of 1.25 and rises by
        // about 0.4615 per unit of aspect. For 16:9 that is (1.7778 - 1.25) × 0.4615 = 0.2436; for
        // 3:1 the line would give about 0.81, so the cap of 0.5 applies.
        var w = World(width, height);
        w.Frames(1);
        Assert.Equal(match, w.scaler.MatchWidthOrHeight, 4);
        // At 16:9 this is 1280 + 0.2436 × 720, about 1455.4 canvas units. The asteroid tests take
        // their left and right edges from this width.
        Assert.Equal(1280f + w.scaler.MatchWidthOrHeight * 720f, w.menu.sceneWidth, 3);   // reference width + match × reference height
        Assert.Equal(match, MainMenu.matchFor((float)width / height), 4);
    }

    [Fact]
    public void A_first_start_writes_the_default_settings_and_applies_minus_24_decibels()
    {
        var w = World();
        w.Frames(1);
        Assert.Equal(0.7f, w.settings.GetFloat("soundsVol"));
        Assert.Equal(0.7f, w.settings.GetFloat("musicVol"));
        Assert.Equal(0.3f, w.settings.GetFloat("arrowsSizeMulti"));
        Assert.True(w.audio.Mixer.GetFloat("volumeSounds", out var sounds));
        Assert.True(w.audio.Mixer.GetFloat("volumeMusic", out var music));
        Assert.Equal(-24f, sounds, 3);
        Assert.Equal(-24f, music, 3);
        // Written, not just assumed: a second run reads them from the settings file.
        Assert.Equal(0.7f, new SettingsStore(new FileStore(w.folder)).GetFloat("musicVol"));
    }

    [Theory]
    [InlineData(0f, 1f, -80f, 0f)]
    [InlineData(0.25f, 0.5f, -60f, -40f)]
    [InlineData(float.NaN, 0.5f, -24f, -40f)]   // a damaged value falls back to the default
    public void Stored_volumes_are_applied_and_kept(float soundsVol, float musicVol, float soundsDb, float musicDb)
    {
        // The values have to be in the store before the menu starts, since starting is what
        // applies them to the mixer.
        var w = World(build: false);
        w.settings.SetFloat("soundsVol", soundsVol);
        w.settings.SetFloat("musicVol", musicVol);
        w.settings.SetFloat("arrowsSizeMulti", 0.9f);
        w.rt.LoadSceneNow(0);
        w.Frames(1);
        w.audio.Mixer.GetFloat("volumeSounds", out var sounds);
        w.audio.Mixer.GetFloat("volumeMusic", out var music);
        // Decibels are -80 + 80 × volume: 0.25 gives -60, 0.5 gives -40, and the default 0.7 that
        // replaces NaN gives -24.
        Assert.Equal(soundsDb, sounds, 3);
        Assert.Equal(musicDb, music, 3);
        // The replacement for NaN is also written back, so the damaged value does not stay in the
        // store.
        Assert.Equal(float.IsNaN(soundsVol) ? 0.7f : soundsVol, w.settings.GetFloat("soundsVol"));
        Assert.Equal(musicVol, w.settings.GetFloat("musicVol"));
        Assert.Equal(0.9f, w.settings.GetFloat("arrowsSizeMulti"));
    }

    [Fact]
    public void The_intro_plays_on_the_first_visit_of_a_run_only()
    {
        var w = World();
        w.Frames(1);
        var parts = w.menu.introParts;
        Assert.Equal(3, parts.Count);
        // The first start clears the static flag, and that is how a later visit knows to skip the
        // intro.
        Assert.False(MainMenu.startAnim);
        Assert.Contains(parts, p => p.LocalScale.X < 0.5f);   // popping up
        w.Seconds(1.5f);
        Assert.All(parts, p => Assert.Equal(Vector3.One, p.LocalScale));

        var first = w.rt.ActiveScene;
        // Builds a new menu scene while the flag is still false, so after a single frame the parts
        // must already stand at full scale.
        w.rt.LoadSceneNow(0);
        Assert.NotSame(first, w.rt.ActiveScene);
        w.Frames(1);
        Assert.All(w.menu.introParts, p => Assert.Equal(Vector3.One, p.LocalScale));
    }

    [Fact]
    public void Stars_twinkle_at_their_own_speeds()
    {
        var w = World();
        w.Frames(1);
        // Collects one animator per child of the stars' parent; a child without one would give a
        // null and fail the checks below.
        var animators = Enumerable.Range(0, w.menu.singleStarsParent!.ChildCount)
            .Select(i => w.menu.singleStarsParent.GetChild(i).GameObject.GetComponent<Animator>()!).ToList();
        Assert.All(animators, a => Assert.Same(MainMenu.twinkle, a.Controller));   // the scene gave them none
        var speeds = animators.Select(a => a.Speed).ToList();
        Assert.Equal(5, speeds.Count);
        Assert.All(speeds, s => Assert.InRange(s, 0.3f, 1f));
        // Being in range is not enough: a single speed shared by the five stars would pass the
        // line above but make them twinkle in step.
        Assert.True(speeds.Distinct().Count() > 1);
    }

    [Fact]
    public void Sixty_asteroids_drift_in_a_band_from_all_three_templates()
    {
        var w = World(1920, 1080);
        w.Frames(1);
        var menu = w.menu;
        var parent = menu.asteroidParent!;
        Assert.Equal(60, menu.asteroidInfo.Count);
        // The 3 templates stay under the parent beside their 60 copies, so code that walks the
        // children meets both.
        Assert.Equal(63, parent.ChildCount);
        for (int i = 0; i < 3; i++) Assert.False(parent.GetChild(i).GameObject.ActiveSelf);   // templates stay hidden
        // The options are refilled with 0, 1, 2 only when empty: each template is used exactly 20 times.
        for (int i = 0; i < 3; i++)
        {
            // A copy is recognised by its name, which is the template's name, a space and more.
            // With 60 copies dealt evenly over 3 templates, each template must have 20.
            var template = parent.GetChild(i);
            var copies = menu.asteroidInfo.Where(a => a.transform.GameObject.Name.StartsWith(template.GameObject.Name + " ")).ToList();
            Assert.Equal(20, copies.Count);
            // The templates have scales 0.5, 0.75 and 1, so a copy that lost its template's scale
            // would show here.
            Assert.All(copies, a => Assert.Equal(template.LocalScale, a.transform.LocalScale));
        }
        // Positions are relative to the centre of the canvas, so the visible band runs from -half
        // to +half, about ±727.7 at this screen shape.
        float half = menu.sceneWidth / 2f;
        foreach (var a in menu.asteroidInfo)
        {
            Assert.True(a.transform.GameObject.ActiveInHierarchy);
            Assert.Same(parent, a.transform.Parent);
            Assert.InRange(a.speed, 15f, 29f);
            // Speeds and spins are whole numbers; comparing with the rounded value checks that
            // without fixing which number was drawn.
            Assert.Equal(MathF.Round(a.speed), a.speed);
            Assert.InRange(MathF.Abs(a.spin), 30f, 79f);
            Assert.Equal(MathF.Round(a.spin), a.spin);
            // Placed at start, then moved by one frame at most.
            Assert.InRange(a.transform.LocalPosition.X, -half - 29f * MainMenuWorld.dt, half);
            // The copies' local heights are spread around the parent's own height of -120, so they
            // run from -150 to -91.
            float dy = a.transform.LocalPosition.Y - MainMenuWorld.asteroidParentY;
            Assert.InRange(dy, -30f, 29f);
            Assert.Equal(MathF.Round(dy), dy);
        }
        Assert.Contains(menu.asteroidInfo, a => a.spin < 0);
        Assert.Contains(menu.asteroidInfo, a => a.spin > 0);
    }

    [Fact]
    public void Asteroids_drift_left_spinning_and_come_round_again_past_the_left_edge()
    {
        var w = World();
        w.Frames(1);
        var menu = w.menu;
        var a = menu.asteroidInfo[0];
        var b = menu.asteroidInfo[1];
        // An asteroid counts as gone 30 units beyond the left edge, about -757.7 for this 16:9
        // screen.
        float left = -30f - menu.sceneWidth / 2f;
        a.transform.LocalPosition = new Vector3(0f, 5f, 0f);
        a.transform.LocalRotation = 0f;
        // Half a frame's travel to the right of the limit, so the next frame carries it half a
        // step past and must trigger the wrap.
        b.transform.LocalPosition = new Vector3(left + b.speed * MainMenuWorld.dt * 0.5f, 7f, 0f);
        w.Frames(1);
        Assert.Equal(-a.speed * MainMenuWorld.dt, a.transform.LocalPosition.X, 3);
        Assert.Equal(5f, a.transform.LocalPosition.Y);
        // Both angles are brought into one turn first, because a negative spin may be held as a
        // small negative angle or as one just under 360.
        Assert.Equal(MathEx.Repeat360(a.spin * MainMenuWorld.dt), MathEx.Repeat360(a.transform.LocalRotation), 2);
        // The asteroid restarts exactly 30 units beyond the right edge; the half step of overshoot
        // is not carried over, and its height stays as it was.
        Assert.Equal(menu.sceneWidth / 2f + 30f, b.transform.LocalPosition.X, 3);
        Assert.Equal(7f, b.transform.LocalPosition.Y);

        w.Seconds(1f);   // and keeps going from the right
        Assert.Equal(menu.sceneWidth / 2f + 30f - b.speed * 1f, b.transform.LocalPosition.X, 2);
    }

    [Fact]
    public void An_asteroid_parent_without_templates_just_has_no_asteroids()
    {
        // The scene added below reuses build index 0, and the test relies on it being loaded in
        // place of the usual menu. Its stars, reset window and intro parts are left unset as well,
        // so starting has to cope with their absence too.
        var w = World(build: false);
        w.rt.SceneRegistry.Add(new SceneEntry
        {
            Name = "Bare", BuildIndex = 0, Prepare = () => "Bare",
            Build = (_, _) =>
            {
                var canvas = Chunkfall.Engine.UI.UiObjects.CreateCanvas("Menu", MainMenuWorld.reference);
                var menu = canvas.GameObject.AddComponent<MainMenu>();
                menu.asteroidParent = Chunkfall.Engine.UI.UiObjects.Create("Asteroids", canvas.Transform).Transform;
            },
        });
        w.rt.LoadSceneNow(0);
        // The first frame starts the menu and the second moves an empty asteroid list.
        w.Frames(2);
        Assert.Empty(w.menu.asteroidInfo);
        // The default volume of 0.7 has reached the mixer, so the missing templates did not cut
        // the start short.
        Assert.Equal(-24f, w.audio.Mixer.Groups.First(g => g.Name == "Music").VolumeDecibels, 3);
    }

    [Fact]
    public void The_menu_reloads_the_record_from_the_file_at_every_visit()
    {
        var w = World(build: false);
        SaveSystem.playerData.coins = 1234;
        SaveSystem.savePlayer();
        SaveSystem.playerData.coins = 99999;   // changed in memory, never saved
        w.rt.LoadSceneNow(0);
        w.Frames(1);
        Assert.Equal(1234, SaveSystem.playerData.coins);
        // Loading also brings the comparison copy into line, so the record does not count as
        // changed right after a visit begins.
        Assert.False(SaveSystem.didChangePlayerData(SaveSystem.playerData, SaveSystem.previousPlayerData));
    }

    /// <summary>
    /// Reads the save through a new FileStore, past anything SaveSystem holds in memory. A missing
    /// file counts as a default record, so a reset may either delete the save or write a fresh one.
    /// </summary>
    static PlayerData OnDisk(MainMenuWorld w)
    {
        var files = new FileStore(w.folder);
        return files.Exists(SaveSystem.saveFileName) ? SaveSystem.fromJson(files.ReadAllText(SaveSystem.saveFileName)) : new PlayerData();
    }

    [Fact]
    public void The_reset_control_asks_first_and_only_the_yes_starts_over()
    {
        var w = World(build: false);
        SaveSystem.playerData.coins = 5000;
        SaveSystem.playerData.unlockedLevels = 9;
        SaveSystem.savePlayer();
        w.rt.LoadSceneNow(0);
        // Waits out the intro, in which the reset button itself grows from a small scale.
        w.Seconds(1.5f);
        var root = w.menu.Transform;
        var window = w.menu.resetWindow!.GameObject;

        w.Tap(root.Find("Reset")!);
        Assert.True(window.ActiveSelf);
        Assert.Equal(5000, SaveSystem.playerData.coins);          // asking loses nothing
        Assert.Equal(5000, OnDisk(w).coins);
        w.Seconds(0.5f);                                          // the window has grown open
        w.Tap(window.Transform.Find("No")!);
        w.Seconds(0.5f);
        Assert.False(window.ActiveSelf);
        Assert.Equal(5000, OnDisk(w).coins);

        // "Yes" on a closed window (a stray binding) does nothing either.
        w.menu.confirmResetGame();
        // The save still holds 5000 coins and the window is closed, so the confirmation must
        // depend on the window being open and not just on the call.
        Assert.Equal(5000, SaveSystem.playerData.coins);

        w.Tap(root.Find("Reset")!);
        w.Seconds(0.5f);
        w.Tap(window.Transform.Find("Yes")!);
        w.Seconds(0.5f);
        Assert.False(window.ActiveSelf);
        var fresh = new PlayerData();
        Assert.False(SaveSystem.didChangePlayerData(fresh, SaveSystem.playerData));
        Assert.False(SaveSystem.didChangePlayerData(fresh, OnDisk(w)));
        Assert.False(new FileStore(w.folder).Exists(SaveSystem.backupFileName));   // no way back to the old progress
        // The next start of the game reads the default record too.
        SaveSystem.configure(new FileStore(w.folder), w.cloud);
        // Configuring again with the same folder and cloud acts as a restart, so old progress
        // coming back from storage would show up here.
        Assert.Equal(fresh.coins, SaveSystem.playerData.coins);
        Assert.Equal(fresh.unlockedLevels, SaveSystem.playerData.unlockedLevels);
    }

    [Fact]
    public void Without_a_confirmation_window_the_reset_control_does_nothing()
    {
        var w = World(build: false);
        SaveSystem.playerData.coins = 700;
        SaveSystem.savePlayer();
        w.rt.LoadSceneNow(0);
        w.Frames(1);
        // The scene sets this reference while it is built, so it can be cleared only after
        // loading. Both calls must then leave the record alone, since there is no window in which
        // to ask.
        w.menu.resetWindow = null;
        w.menu.resetGame();
        w.menu.confirmResetGame();
        Assert.Equal(700, OnDisk(w).coins);
        Assert.Equal(700, SaveSystem.playerData.coins);
    }

    [Fact]
    public void Play_loads_the_map_through_the_loading_screen()
    {
        var w = World();
        w.Seconds(1.5f);
        var menuScene = w.rt.ActiveScene;
        var screen = w.rt.FindFirst<LoadingScreen>()!;
        // The tap runs three frames, yet the menu must still be the active scene afterwards, as
        // the map is loaded behind the cover.
        w.Tap(w.menu.Transform.Find("Play")!);
        Assert.True(screen.isLoading);
        Assert.Equal(1, LoadingScreen.currentSceneNum);
        Assert.True(screen.blackBackground!.GameObject.ActiveSelf);   // the cover comes down first
        Assert.Same(menuScene, w.rt.ActiveScene);
        // Steps frames with short sleeps and fails by itself if the scene has not changed within
        // its frame limit.
        w.UntilSceneChanges(menuScene);
        Assert.Equal("WorldMap", w.rt.ActiveScene.Name);
        Assert.Equal(1, w.rt.ActiveScene.BuildIndex);
    }
}
