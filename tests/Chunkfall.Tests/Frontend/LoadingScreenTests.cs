/*
 * Drives a loading screen through whole scene changes: the cover fades in and the music out, the
 * next scene is read in the background, the scenes switch, and the new scene's own cover fades
 * away. LoadingWorld registers small scenes that are all built alike and can hold their reads back
 * with a gate. Fades advance with stepped frames while the read takes real time, so tests step a
 * fixed span for the first and poll for the second. The scene number, the music manager, the time
 * settings and the log are static and therefore shared beyond a single world.
 */
using Chunkfall.Engine.Core;
using Chunkfall.Engine.UI;
using Chunkfall.Frontend;
using Chunkfall.Progress;
using Chunkfall.Testing;
using Chunkfall.Tests.Progress;
using Microsoft.Xna.Framework;

namespace Chunkfall.Tests.Frontend;

/// <summary>
/// A game with registered scenes, each carrying a loading screen (black cover, label and clock) and a
/// music manager, as every scene does.
/// </summary>
sealed class LoadingWorld : TestGame
{
    /// <summary>
    /// The index is the build index, not the position in this list. Levels 13 and 14 sit on either
    /// side of a change of music track.
    /// </summary>
    public static readonly (int index, string name)[] Scenes =
        { (0, "MainMenu"), (1, "WorldMap"), (2, "Level01"), (13, "Level12"), (14, "Level13"), (26, "Level25") };

    /// <summary>A registered scene whose data cannot be read.</summary>
    public const int brokenScene = 5;

    /// <summary>
    /// Slightly off pure black, so a cover equal to it shows that the screen kept the colour set in
    /// the scene.
    /// </summary>
    public static readonly ColorF coverColor = new(0.02f, 0.02f, 0.05f, 1f);

    /// <summary>Holds every background read while closed, so a test can look at the cover before the switch.</summary>
    public readonly ManualResetEventSlim gate = new(true);

    public LoadingWorld(int firstScene) : base(-1)
    {
        // Prepare waits on the gate for at most 10 s and then carries on regardless, so a gate
        // left closed delays a load but cannot hang it. The gate starts open, which lets the first
        // scene load at once.
        foreach (var (index, name) in Scenes)
            rt.SceneRegistry.Add(new SceneEntry { Name = name, BuildIndex = index, Prepare = () => { gate.Wait(10000); return name; }, Build = (_, _) => BuildScene() });
        rt.SceneRegistry.Add(new SceneEntry
        {
            Name = "Broken", BuildIndex = brokenScene,
            Prepare = () => throw new IOException("scene file unreadable"), Build = (_, _) => BuildScene(),
        });
        rt.LoadSceneNow(firstScene);
    }

    public override void Dispose()
    {
        // Opened first, so that a read still waiting on the gate is let go before the base class
        // tears the game down.
        gate.Set();
        base.Dispose();
    }

    /// <summary>
    /// Each scene gets the same objects, so a difference in behaviour between them, such as the
    /// track that plays, can only come from the scene's number.
    /// </summary>
    static void BuildScene()
    {
        BuildMusicManager(0.8f);
        var canvas = UiObjects.CreateCanvas("LoadingScreen", new Vector2(1280, 720));
        var screen = canvas.GameObject.AddComponent<LoadingScreen>();
        var black = UiObjects.Create("Black", canvas.Transform, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        screen.blackBackground = black.GameObject.AddComponent<Image>();
        screen.blackBackground.Color = coverColor;
        var label = Rect("LabelAndClock", canvas.Transform, new Vector2(0, -200), new Vector2(300, 60));
        label.GameObject.AddComponent<Text>().Value = "LOADING";
        screen.labelAndClock = label.GameObject;
    }

    /// <summary>
    /// Looked up on each use, because a scene change replaces the screen and the music manager:
    /// after a switch these give the new scene's objects, and a reference kept from before would be
    /// stale.
    /// </summary>
    public LoadingScreen screen => rt.FindFirst<LoadingScreen>()!;
    public Image cover => screen.blackBackground!;
    public MusicManager music => MusicManager.instance!;

    /// <summary>Steps frames until the active scene is a new one (the background read takes real time).</summary>
    public void UntilSceneChanges(Scene from)
    {
        // The assert after the wait makes the test fail if the wait ended without a switch.
        Waits.StepUntil(() => rt.ActiveScene != from, () => rt.Step(dt));
        Assert.NotSame(from, rt.ActiveScene);
    }
}

public sealed class LoadingScreenTests : IDisposable
{
    LoadingWorld? world;
    public void Dispose()
    {
        world?.Dispose();
        // The log's recent lines are static; clearing them keeps an error logged in one test from
        // satisfying the check for one in another.
        Log.ClearRecent();
    }

    LoadingWorld World(int firstScene) => world = new LoadingWorld(firstScene);

    [Theory]
    [InlineData(0, "mainMenuMusic", 0f)]
    [InlineData(1, "levelMapMusic", 48f)]    // the world map starts in the middle of its track
    [InlineData(2, "scene1Music", 0f)]
    [InlineData(13, "scene1Music", 0f)]
    [InlineData(14, "scene2Music", 0f)]
    [InlineData(26, "scene3Music", 0f)]
    public void A_scene_starts_under_the_cover_which_fades_away_while_its_track_fades_in(int index, string track, float startsAt)
    {
        var w = World(index);
        w.Frames(1);
        Assert.Equal(index, LoadingScreen.currentSceneNum);
        Assert.False(w.screen.labelAndClock!.ActiveSelf);
        Assert.True(w.cover.GameObject.ActiveSelf);
        Assert.Equal(LoadingWorld.coverColor, w.screen.originalColor);
        Assert.Equal(track, w.music.source!.ClipName);
        Assert.Equal(startsAt, w.music.source.Time, 0.1f);

        // The cover takes 0.5 s to clear, so its alpha is near a half here; the wide range leaves
        // room for a frame more or less.
        w.Seconds(0.25f);
        Assert.InRange(w.cover.Color.A, 0.25f, 0.75f);   // halfway
        Assert.Equal(LoadingWorld.coverColor.R, w.cover.Color.R);
        w.Seconds(0.25f);
        Assert.Equal(0.8f, w.music.source.Volume, 1e-5f);   // full loudness after 0.4 s
        w.Frames(1);
        Assert.Equal(0f, w.cover.Color.A);
        Assert.False(w.cover.GameObject.ActiveSelf);
    }

    [Fact]
    public void Loading_a_level_from_the_map_fades_to_black_and_the_music_out_then_the_level_fades_in()
    {
        var w = World(1);
        w.Seconds(1f);
        var map = w.rt.ActiveScene;
        // Closed before the load is requested; otherwise the read could finish and the switch
        // happen while the old scene is still being checked.
        w.gate.Reset();
        w.screen.loadScene(2);
        Assert.Equal(2, LoadingScreen.currentSceneNum);
        Assert.True(w.cover.GameObject.ActiveSelf);
        Assert.False(w.screen.labelAndClock!.ActiveSelf);

        w.Seconds(0.25f);
        Assert.InRange(w.cover.Color.A, 0.25f, 0.75f);
        // A straight fade from 0.8 to silence over 0.4 s would stand at 0.3 after 0.25 s.
        Assert.InRange(w.music.source!.Volume, 0.1f, 0.5f);
        // Now 0.4375 s in, between the end of the music's fade at 0.4 s and full black at 0.5 s.
        // The label must still be hidden, as it shows only once the cover is opaque.
        w.Seconds(0.1875f);
        Assert.Equal(0f, w.music.source.Volume);          // the music is out in 0.4 s
        Assert.False(w.screen.labelAndClock.ActiveSelf);
        Assert.Same(map, w.rt.ActiveScene);
        w.Frames(2);
        Assert.Equal(LoadingWorld.coverColor, w.cover.Color);   // black in 0.5 s
        Assert.True(w.screen.labelAndClock.ActiveSelf);
        w.Seconds(0.5f);
        Assert.Same(map, w.rt.ActiveScene);                     // the map waits under the cover for the read

        w.gate.Set();
        w.UntilSceneChanges(map);
        Assert.Equal("Level01", w.rt.ActiveScene.Name);
        // The old scene's screen and music manager must be gone, or lookups could return the wrong
        // one.
        Assert.Single(w.rt.FindAll<LoadingScreen>());
        Assert.Single(w.rt.FindAll<MusicManager>());
        w.Frames(1);
        Assert.Equal(2, LoadingScreen.currentSceneNum);
        Assert.True(w.cover.GameObject.ActiveSelf);            // the level comes in from black
        Assert.Equal("scene1Music", w.music.source!.ClipName);
        Assert.InRange(w.music.source.Volume, 0f, 0.2f);       // the new track fades in from silence
        w.Seconds(0.5625f);
        Assert.False(w.cover.GameObject.ActiveSelf);
        Assert.Equal(0.8f, w.music.source.Volume, 1e-5f);
    }

    [Fact]
    public void A_load_started_on_the_pause_screen_still_fades_and_restores_normal_speed()
    {
        var w = World(2);
        w.Seconds(1f);
        var level = w.rt.ActiveScene;
        // With the time scale at 0, scaled time stands still, so the cover reaches halfway only if
        // its fade runs on unscaled time.
        Time.TimeScale = 0f;
        Time.PhysicsStep = 0.016f;
        w.gate.Reset();
        w.screen.loadScene(1);
        w.Seconds(0.25f);
        Assert.InRange(w.cover.Color.A, 0.25f, 0.75f);
        w.Seconds(0.3125f);
        Assert.Equal(LoadingWorld.coverColor, w.cover.Color);
        Assert.True(w.screen.labelAndClock!.ActiveSelf);
        // Normal speed is back while the gate still holds the old scene in place, so the loading
        // screen restores it before the switch and the next scene does not start paused.
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.02f, Time.PhysicsStep);
        w.gate.Set();
        w.UntilSceneChanges(level);
        Assert.Equal("WorldMap", w.rt.ActiveScene.Name);
    }

    [Fact]
    public void Restarting_loads_the_running_scene_again_after_the_fade()
    {
        var w = World(2);
        w.Seconds(1f);
        var first = w.rt.ActiveScene;
        w.screen.restartLevel();
        // The two spans put the check on either side of the 0.5 s fade: the old scene at 0.4375 s,
        // the new one at 0.5625 s. The name stays the same, so only the scene object tells them
        // apart.
        w.Seconds(0.4375f);
        Assert.Same(first, w.rt.ActiveScene);
        w.Seconds(0.125f);
        Assert.NotSame(first, w.rt.ActiveScene);
        Assert.Equal("Level01", w.rt.ActiveScene.Name);
        w.Frames(1);
        Assert.Equal(2, LoadingScreen.currentSceneNum);
    }

    [Fact]
    public void A_second_request_while_loading_is_ignored()
    {
        var w = World(1);
        w.Seconds(1f);
        var map = w.rt.ActiveScene;
        w.screen.loadScene(2);
        w.Seconds(0.25f);
        w.screen.loadScene(14);
        w.screen.restartLevel();
        Assert.Equal(2, LoadingScreen.currentSceneNum);
        w.UntilSceneChanges(map);
        Assert.Equal("Level01", w.rt.ActiveScene.Name);
        // A further second gives a request that was queued instead of dropped time to show itself.
        w.Seconds(1f);
        Assert.Equal("Level01", w.rt.ActiveScene.Name);
    }

    [Theory]
    [InlineData(99)]                       // no such scene
    [InlineData(LoadingWorld.brokenScene)] // a scene whose file cannot be read
    public void A_load_that_fails_lifts_the_cover_again_and_the_game_carries_on(int index)
    {
        var w = World(1);
        w.Seconds(1f);
        var map = w.rt.ActiveScene;
        w.screen.loadScene(index);
        // Outlasts the 0.5 s fade; the failure itself arrives in real time, so the rest is polled
        // through isLoading.
        w.Seconds(0.625f);
        Waits.StepUntil(() => !w.screen.isLoading, () => w.Frames(1));

        Assert.False(w.screen.isLoading);
        Assert.Same(map, w.rt.ActiveScene);
        Assert.Contains(Log.RecentLines, l => l.StartsWith("error:"));
        // loadScene changes the number as soon as it is called, so a failed load has to put back
        // the scene that is still running.
        Assert.Equal(1, LoadingScreen.currentSceneNum);
        Assert.False(w.screen.labelAndClock!.ActiveSelf);
        w.Seconds(0.5625f);
        Assert.False(w.cover.GameObject.ActiveSelf);
        Assert.Equal(0.8f, w.music.source!.Volume, 1e-5f);

        // Another try works.
        w.screen.loadScene(2);
        w.UntilSceneChanges(map);
        Assert.Equal("Level01", w.rt.ActiveScene.Name);
    }
}
