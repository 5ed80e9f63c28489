using Chunkfall.Engine.Animation;
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.CameraRig;
using Chunkfall.Engine.Input;
using Chunkfall.Engine.Particles;
using Chunkfall.Engine.Physics;
using Chunkfall.Engine.Rendering;
using Chunkfall.Engine.Rendering.Raster;
using Chunkfall.Engine.Timeline;
using Chunkfall.Engine.UI;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Scenes;
using Chunkfall.Engine.Services;
using Chunkfall.Engine.Storage;
using Chunkfall.Content.Art;
using Chunkfall.Content.Sound;
using Chunkfall.Dev;
using Chunkfall.Progress;

namespace Chunkfall;

/// <summary>How the game is started: where its data lives and whether there is a window and a sound device.</summary>
public sealed class GameOptions
{
    /// <summary>The persistent data folder; null = the user's data folder.</summary>
    public string? DataDir { get; init; }
    /// <summary>Without a device, audio still advances (silently).</summary>
    public bool Audio { get; init; } = true;
    /// <summary>The content folder (scenes, templates); null = the one installed beside the game.</summary>
    public string? ContentRoot { get; init; }
    /// <summary>The cloud mirror's settings; null = from the settings file and environment.</summary>
    public CloudSettings? Cloud { get; init; }
}

/// <summary>Wires the engine systems, storage and content into one runtime.</summary>
public static class GameSetup
{
    public static string DefaultContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    private static readonly Lazy<ArtLibrary> Art = new(ArtKit.CreateLibrary);

    /// <summary>The generated art, by set; each set is drawn when a scene first needs it (it is deterministic)
    /// and shared by every runtime of the process.</summary>
    public static ArtLibrary SharedArt => Art.Value;

    /// <summary>Starts drawing the main menu's art and synthesising the sound kit's first clips on workers, so
    /// that opening the window overlaps them.</summary>
    public static void WarmUpArt()
    {
        SharedArt.Prepare(ArtSets.ForScene(ArtSets.MainMenuScene));
        Interlocked.CompareExchange(ref warmSounds, Task.Run(StartSounds), null);
    }

    /// <summary>The kit <see cref="WarmUpArt"/> started, taken by the next runtime set up.</summary>
    private static Task<SoundKit>? warmSounds;

    // The menu music is needed at once; the rest of the kit is synthesised in the background.
    private static SoundKit StartSounds() => SoundKit.Start("mainMenuMusic");

    /// <summary>Under an opaque loading cover, on the way to scene <paramref name="buildIndex"/>: the art only the
    /// hidden scene needs goes before the next scene's is drawn (<see cref="ArtLibrary.LetGoHidden"/>).</summary>
    public static bool LetGoHiddenArt(Runtime rt, int buildIndex) => SharedArt.LetGoHidden(rt, ArtSets.ForScene(buildIndex));

    /// <summary>Whether going to scene <paramref name="buildIndex"/> lets art of the present scene go.</summary>
    public static bool WouldLetGoArt(Runtime rt, int buildIndex) => SharedArt.WouldLetGo(rt, ArtSets.ForScene(buildIndex));

    /// <summary>Starts drawing the art of scene <paramref name="buildIndex"/> on workers, each set uploaded as it is
    /// drawn (at once for a runtime that loads synchronously).</summary>
    public static Task DrawArtAhead(Runtime rt, int buildIndex) => SharedArt.PrepareAhead(rt, ArtSets.ForScene(buildIndex));

    /// <summary>The hidden scene shows again: its art comes back (<see cref="ArtLibrary.HoldAgain"/>).</summary>
    public static void HoldArtAgain(Runtime rt) => SharedArt.HoldAgain(rt);

    /// <summary>
    /// At the end of a run: gives requests still on their way (the last save's cloud push) up to
    /// <paramref name="limit"/> to be delivered. Nothing waits for them during play.
    /// </summary>
    public static void FinishRequests(Runtime rt, TimeSpan limit)
    {
        if (rt.Services.Get<NetHttpClient>() is not NetHttpClient http) return;
        var until = DateTime.UtcNow + limit;
        while (http.InFlight > 0 && DateTime.UtcNow < until) Thread.Sleep(10);
    }

    public static Runtime Create(GameOptions options)
    {
        var rt = new Runtime();
        var files = new FileStore(options.DataDir ?? DataFolder.Resolve("Chunkfall"));
        if (files.RemoveLeftovers() is int leftovers and > 0) Log.Info($"removed {leftovers} unfinished write(s) from {files.Root}");
        rt.Services.Set(files);
        var settings = new SettingsStore(files, log: Log.Warn);
        rt.Services.Set(settings);
        var callbacks = new MainThreadQueue();
        rt.AddSystem(callbacks);
        rt.Services.Set(callbacks);
        var http = new NetHttpClient(callbacks);
        rt.Services.Set<IHttpClient>(http);
        rt.Services.Set(http);
        SaveSystem.configure(files, CloudMirror.from(options.Cloud ?? CloudSettings.load(), http, files));
        rt.Services.Set<IAnalytics>(new JsonLinesAnalytics(files));

        InputSystem.Of(rt);
        PhysicsWorld.Install(rt);
        UiSystem.Install(rt);
        var focus = FocusSystem.Install(rt); // menus by keyboard and pad, after the pointers
        TimelineSystem.Install(rt);   // before animation: a state a timeline plays shows in the same frame
        AnimationSystem.Install(rt);
        rt.AddSystem(new ParticleSystemManager());
        var adverts = new LocalAdvertPlayer();
        adverts.Configure(settings);
        rt.AddSystem(adverts);
        LocalAdvertCard.Attach(rt, adverts);
        rt.Services.Set<IAdvertService>(adverts);
        CameraBrain.Of(rt);
        var art = SharedArt;
        art.Attach(rt, entry => ArtSets.ForScene(entry.BuildIndex));
        focus.RingSprite = art.Find(SpriteNames.UiFocusRing);

        var audio = options.Audio ? AudioSystem.CreateWithDevice() : AudioSystem.CreateSilent();
        SoundKit.ConfigureMixer(audio.Mixer);
        Frontend.MainMenu.applyStoredSettings(settings, audio.Mixer);
        rt.AddSystem(audio);
        rt.Services.Set(audio);
        var sounds = Interlocked.Exchange(ref warmSounds, null)?.GetAwaiter().GetResult() ?? StartSounds();
        rt.Services.Set(sounds);
        // The next scene's music track is made with its art, behind the loading screen's cover.
        rt.ScenePreparers.Add(entry =>
        {
            if (Progress.MusicManager.instance is { } m && m.Runtime == rt && m.musicForScene(entry.BuildIndex) is { IsDeferred: true } track)
                _ = track.Load(background: !rt.SynchronousLoads);
            return null;
        });

        var catalog = new SceneCatalog(rt, options.ContentRoot ?? DefaultContentRoot, typeof(GameSetup).Assembly);
        catalog.Loader.RegisterAsset<AudioClip>(n => sounds.TryGet(n, out var c) ? c : null);
        catalog.Loader.RegisterSettings("physics", PhysicsSettings.Read);
        catalog.Loader.SceneRules.Add(LevelSceneRules.Check);
        catalog.Loader.SceneRules.Add(ContentRules.Check);
        catalog.Loader.SceneRules.Add(def => Chunkfall.Ship.ShipLevelRules.Check(def, rt.Resources.Has));
        catalog.Loader.SceneRules.Add(ClimbingSceneRules.Check);
        catalog.Loader.SceneRules.Add(Chunkfall.Frontend.CutSceneRules.Check);
        catalog.Loader.SceneRules.Add(Chunkfall.Boss.BossSceneRules.Check);
        catalog.Loader.SceneRules.Add(new ArtSetRules(art, catalog.Loader.ReadTemplate, rt.Resources.Has).Check);
        UiSceneSupport.Install(catalog.Loader);
        catalog.Loader.RegisterAsset<Sprite>(art.Find);
        GalleryContent.Register(rt, art);
        Chunkfall.Content.Anim.GameAnimations.Register(AnimationLibrary.Of(rt), art.Find);
        AnimationLibrary.Of(rt).RegisterWith(catalog.Loader);
        TimelineLibrary.Of(rt).RegisterWith(catalog.Loader);
        catalog.RegisterAll();
        rt.Services.Set(catalog);
        return rt;
    }
}
