using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Input;
using Chunkfall.Engine.Particles;
using Chunkfall.Engine.Services;
using Chunkfall.Engine.Storage;
using Chunkfall.Engine.UI;
using Chunkfall.Frontend;
using Chunkfall.Level;
using Chunkfall.Progress;
using Microsoft.Xna.Framework;

namespace Chunkfall.Tests.Progress;

/// <summary>A cloud mirror that counts the saves that reached it (every file write pushes once).</summary>
sealed class CountingCloud : ICloudSave
{
    public int pushes;
    public void SignInUser() { }
    public void postToDataBase(PlayerData data) => pushes++;
}

/// <summary>
/// A headless game for the progress and front-end screens: data folder, settings, save module, silent
/// audio, scripted input, UI, a 1280 × 720 screen and the local advert player, with an empty scene of the
/// given build index. Frames are 1/16 s (exact in floats).
/// </summary>
class TestGame : IDisposable
{
    public const float dt = 1f / 16f;

    public readonly string folder = Path.Combine(Path.GetTempPath(), "chunkfall-progress-" + Guid.NewGuid().ToString("N"));
    public readonly Runtime rt;
    public readonly ScriptedInput input = new();
    public readonly LocalAdvertPlayer adverts = new();
    public readonly CountingCloud cloud = new();
    public readonly AudioSystem audio = AudioSystem.CreateSilent();
    public readonly SettingsStore settings;

    public TestGame(int buildIndex, LocalAdvertOutcome outcome = LocalAdvertOutcome.AlwaysFinish)
    {
        MusicManager.instance = null;
        AdManager.instance = null;
        Directory.CreateDirectory(folder);
        rt = new Runtime();
        rt.MakeCurrent();
        var files = new FileStore(folder);
        settings = new SettingsStore(files);
        rt.Services.Set(settings);
        SaveSystem.configure(files, cloud);
        rt.AddSystem(audio);
        rt.Services.Set(audio);
        SoundKitMixer(audio.Mixer);
        InputSystem.Of(rt).AddSource(input);
        UiSystem.Install(rt);
        rt.AddSystem(new ParticleSystemManager());
        Display.Of(rt).Set(1280, 720, Display.DesktopDpi);
        adverts.Outcome = outcome;
        adverts.CardSeconds = 2f;
        rt.AddSystem(adverts);
        rt.Services.Set<IAdvertService>(adverts);
        rt.CreateScene("scene" + buildIndex, buildIndex);
    }

    static void SoundKitMixer(Mixer mixer) => Chunkfall.Content.Sound.SoundKit.ConfigureMixer(mixer);

    public virtual void Dispose()
    {
        Time.TimeScale = 1f;
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>The length of one stepped frame.</summary>
    public float frame = dt;

    public void Frames(int n) { for (int i = 0; i < n; i++) rt.Step(frame); }

    /// <summary>Steps whole frames for <paramref name="seconds"/> (rounded to whole frames).</summary>
    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds / frame));

    /// <summary>Steps until <paramref name="condition"/> holds; the seconds that took (fails after <paramref name="limit"/> s).</summary>
    public float SecondsUntil(Func<bool> condition, float limit = 20f)
    {
        float t = 0f;
        while (!condition())
        {
            Assert.True(t < limit, $"still waiting after {limit} s");
            rt.Step(frame);
            t += frame;
        }
        return t;
    }

    /// <summary>A silent clip of the given length.</summary>
    public static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(1000 * seconds)], 1, 1000);

    public static AudioSource Source(GameObject o, string clip, float seconds = 1f, float volume = 1f)
    {
        var s = o.AddComponent<AudioSource>();
        s.Clip = Clip(clip, seconds);
        s.Volume = volume;
        return s;
    }

    public AdManager MakeAdManager()
    {
        AdManager? ads = null;
        rt.BuildSuspended(() =>
        {
            var o = new GameObject("AdManager");
            Source(o, "chime", 0.8f);
            ads = o.AddComponent<AdManager>();
        });
        return ads!;
    }

    /// <summary>A music manager as every scene has one: a looping source on the "Music" group with the seven tracks.</summary>
    public MusicManager MakeMusicManager(float volume = 0.8f)
    {
        MusicManager? music = null;
        rt.BuildSuspended(() => music = BuildMusicManager(volume));
        return music!;
    }

    /// <summary>The music manager's object, built into the scene being built (it wakes with the scene).</summary>
    public static MusicManager BuildMusicManager(float volume = 0.8f)
    {
        var o = new GameObject("MusicManager");
        var s = o.AddComponent<AudioSource>();
        s.Volume = volume;
        s.Loop = true;
        s.OutputGroup = "Music";
        var music = o.AddComponent<MusicManager>();
        music.mainMenuMusic = Clip("mainMenuMusic", 90f);
        music.levelMapMusic = Clip("levelMapMusic", 96f);
        music.scene1Music = Clip("scene1Music", 120f);
        music.scene2Music = Clip("scene2Music", 120f);
        music.scene2Level1EarthMusic = Clip("scene2Level1EarthMusic", 40f);
        music.scene3Music = Clip("scene3Music", 120f);
        music.bossEndingMusic = Clip("bossEndingMusic", 120f);
        return music;
    }

    public static RectTransform Rect(string name, Transform parent, Vector2 position, Vector2 size)
        => UiObjects.Create(name, parent, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), position, size);
}

/// <summary>
/// A level's HUD with its coin counter and the results panel laid out as the level scenes have it: four
/// rows (icon, value label), the separator, the skip hint, the advert offer, the two buttons, confetti and
/// the sounds; plus the advert manager. The HUD is told its lives, so its coin counter is live.
/// </summary>
sealed class ResultsWorld : TestGame
{
    public CanvasUI hud = null!;
    public EndGameMenu menu = null!;
    public AdManager ads = null!;
    public Button addButtonWidget = null!;
    public readonly ParticleSystem[] emitters = new ParticleSystem[6];
    readonly bool panelSavedHidden;

    /// <param name="panelSavedHidden">The panel is saved inactive and woken only when the HUD shows it.</param>
    public ResultsWorld(LocalAdvertOutcome outcome = LocalAdvertOutcome.AlwaysFinish, bool panelSavedHidden = false) : base(8, outcome)
    {
        this.panelSavedHidden = panelSavedHidden;
        // Fine frames, so the panel's waits land within a few milliseconds of their lengths.
        frame = 1f / 256f;
        ads = MakeAdManager();
        rt.BuildSuspended(Build);
        hud.setUpLifesAndAbilities(3, -1, -1);
        Frames(1);
    }

    void Build()
    {
        var camObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        camObject.AddComponent<Chunkfall.Engine.Rendering.Camera>().OrthographicSize = 5f;
        camObject.Transform.Position = new Vector3(0f, 0f, -10f);

        var canvas = UiObjects.CreateCanvas("HUD", new Vector2(1280, 720));
        canvas.GameObject.Tag = "Canvas";
        var root = canvas.Transform;
        hud = canvas.GameObject.AddComponent<CanvasUI>();

        hud.coins = UiObjects.Create("CoinsPanel", root, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(-140, -150), new Vector2(160, 50));
        var icon = Rect("CoinIcon", hud.coins, new Vector2(-50, 0), new Vector2(40, 40));
        icon.GameObject.AddComponent<Image>();
        Rect("Count", hud.coins, new Vector2(20, 0), new Vector2(100, 40)).GameObject.AddComponent<Text>();

        var panel = Rect("EndGameMenu", root, new Vector2(0, 900), new Vector2(600, 600));
        hud.endGameMenu = panel.GameObject;
        menu = panel.GameObject.AddComponent<EndGameMenu>();
        menu.topLabel = Rect("TopLabel", panel, new Vector2(0, 250), new Vector2(500, 60)).GameObject.AddComponent<Text>();
        string[] rows = { "Coins", "Lives", "Bonus", "Total" };
        for (int i = 0; i < 4; i++)
        {
            var row = Rect(rows[i], panel, new Vector2(0, 170 - 70 * i - (i == 3 ? 30 : 0)), new Vector2(400, 60));
            Rect("Icon", row, new Vector2(-150, 0), new Vector2(50, 50)).GameObject.AddComponent<Image>();
            Rect("Value", row, new Vector2(80, 0), new Vector2(200, 50)).GameObject.AddComponent<Text>();
            menu.statsNodes[i] = row;
        }
        menu.line = Rect("Line", panel, new Vector2(0, -45), new Vector2(400, 4)).GameObject;
        menu.skipText = Rect("SkipText", panel, new Vector2(0, -270), new Vector2(400, 40)).GameObject;

        menu.addRect = Rect("AddRect", panel, new Vector2(0, -160), new Vector2(500, 110));
        menu.addText = Rect("AddText", menu.addRect, new Vector2(-80, 0), new Vector2(300, 50)).GameObject.AddComponent<Text>();
        menu.addButton = Rect("AddButton", menu.addRect, new Vector2(150, 0), new Vector2(160, 80));
        menu.addButton.LocalScale = new Vector3(0.9f, 0.9f, 1f);
        menu.addButton.GameObject.AddComponent<Image>();
        addButtonWidget = menu.addButton.GameObject.AddComponent<Button>();
        addButtonWidget.OnClick.AddListener(_ => menu.watchAd());
        menu.addCoinsText = Rect("AddCoinsText", menu.addButton, new Vector2(10, 0), new Vector2(120, 50)).GameObject.AddComponent<Text>();
        Rect("CoinPoint", menu.addCoinsText.RectTransform, new Vector2(-60, 0), new Vector2(10, 10));

        menu.restartButton = Button("RestartButton", panel, new Vector2(-120, -330));
        menu.continueButton = Button("ContinueButton", panel, new Vector2(120, -330));

        menu.confetti = Rect("Confetti", root, Vector2.Zero, new Vector2(10, 10));
        for (int i = 0; i < 3; i++)
        {
            var c = Rect("Confetti" + i, menu.confetti, new Vector2(-300 + 300 * i, 300), new Vector2(10, 10));
            emitters[2 * i] = c.GameObject.AddComponent<ParticleSystem>();
            emitters[2 * i + 1] = Rect("Second", c, Vector2.Zero, new Vector2(10, 10)).GameObject.AddComponent<ParticleSystem>();
        }
        foreach (var e in emitters) { e.PlayOnAwake = false; e.DrawInUi = true; }

        menu.winningSound = Source(panel.GameObject, "winning", 2f);
        menu.loserSound = Source(Rect("Loser", panel, Vector2.Zero, Vector2.One).GameObject, "loser", 2f);
        menu.slamSound = Source(Rect("Slam", panel, Vector2.Zero, Vector2.One).GameObject, "slam", 0.3f);
        menu.confetiSound = Source(Rect("ConfettiSound", panel, Vector2.Zero, Vector2.One).GameObject, "confetti", 1f);
        menu.coinCollectMenuSound = Source(Rect("CoinSound", panel, Vector2.Zero, Vector2.One).GameObject, "coin", 0.2f);
        if (panelSavedHidden) panel.GameObject.SetActive(false);
    }

    static Button Button(string name, Transform parent, Vector2 position)
    {
        var r = Rect(name, parent, position, new Vector2(200, 80));
        r.GameObject.AddComponent<Image>();
        var b = r.GameObject.AddComponent<Button>();
        Rect("Label", r, Vector2.Zero, new Vector2(180, 60)).GameObject.AddComponent<Text>().Color = new ColorF(1f, 0.9f, 0.2f, 1f);
        return b;
    }

    public Text Value(int row) => menu.statsNodes[row]!.GetChild(1).GameObject.GetComponent<Text>()!;
    public bool RowShown(int row) => menu.statsNodes[row]!.GameObject.ActiveSelf;
    public int RowsShown => Enumerable.Range(0, 4).Count(RowShown);
    public static float LabelAlpha(Button b) => b.GetComponentInChildren<Text>(true)!.Color.A;

    /// <summary>The figures of level 7 won with 2 of 3 lives and 12 coins: bonus 40, total 68.</summary>
    public void ShowLevel7Won() => Show(true, 12, 2, 3, 40, 68);

    public void Show(bool won, int coins, int lives, int startLives, int bonus, int total)
    {
        menu.levelCompleted = won;
        menu.setValues(coins, lives, startLives, bonus, total);
    }

    /// <summary>From the call of setValues: slide-in 1 s, confetti 0.35 s + 0.5 s, then the build-up.</summary>
    public const float buildUpStarts = 1.0f + 0.35f + 0.5f;
    /// <summary>Four rows of 0.7 s plus the separator's 0.7 s.</summary>
    public const float buildUpLength = 5 * 0.7f;
    /// <summary>The offer: 0.5 s, then two 0.2 s slams; the tally and the buttons start at its end.</summary>
    public const float offerLength = 0.5f + 0.2f + 0.2f;
    /// <summary>From setValues to the buttons coming on, without a skip.</summary>
    public const float resultsLength = buildUpStarts + buildUpLength + offerLength;

    public void Tap(float x = 640, float y = 360) => input.Tap(input.Frame, x, y);
}
