/*
 * Builds a playable HUD in code, with its services, camera and optional character, for tests that
 * step time and feed input. The constructor first sets up the runtime, settings, saves, sound,
 * input and screen, then builds the scene suspended, so that the HUD wakes with its fields wired
 * and its services in place. Tests reach the parts through public fields, queue events on input,
 * and advance with Frames or Seconds. What the HUD reports lands in RecordingAnalytics. Dispose
 * removes the folder that held the settings and saves.
 */
using Chunkfall.Engine.Animation;
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Input;
using Chunkfall.Engine.Rendering;
using Chunkfall.Engine.Services;
using Chunkfall.Engine.Storage;
using Chunkfall.Engine.UI;
using Chunkfall.Level;
using Chunkfall.Player;
using Chunkfall.Progress;
using Chunkfall.Tween;
using Microsoft.Xna.Framework;

namespace Chunkfall.Tests.Level;

/// <summary>Analytics that keep what they were sent.</summary>
sealed class RecordingAnalytics : IAnalytics
{
    /// <summary>
    /// Events stand in the order they were sent. Custom ones carry level -1, so they cannot be
    /// taken for a level's own.
    /// </summary>
    public readonly List<(string kind, int level, IReadOnlyDictionary<string, object?>? data)> events = new();
    public void LevelStart(int level) => events.Add(("start", level, null));
    public void LevelComplete(int level, IReadOnlyDictionary<string, object?>? data = null) => events.Add(("complete", level, data));
    public void LevelFail(int level, IReadOnlyDictionary<string, object?>? data = null) => events.Add(("fail", level, data));
    // The caller may reuse its dictionary: what is kept is a copy.
    public void Custom(string name, IReadOnlyDictionary<string, object?>? data = null)
        => events.Add((name, -1, data == null ? null : new Dictionary<string, object?>(data)));
}

/// <summary>
/// A level scene with the HUD laid out as the level scenes have it (hearts, coin panel, power-up
/// buttons and icons, controls, windows), a main camera and, when asked, a character. The character's
/// object is kept inactive so only the fields the HUD reads are in play. Frames are 1/16 s (exact in floats).
/// </summary>
sealed class HudWorld : IDisposable
{
    public const float dt = 1f / 16f;

    /// <summary>
    /// A fresh name for each instance, so worlds that exist at the same time do not read each
    /// other's settings or saves.
    /// </summary>
    public readonly string folder = Path.Combine(Path.GetTempPath(), "chunkfall-hud-" + Guid.NewGuid().ToString("N"));
    public readonly Runtime rt;
    public readonly ScriptedInput input = new();
    public readonly RecordingAnalytics analytics = new();
    public readonly SettingsStore settings;
    public CanvasUI hud = null!;
    public Camera camera = null!;
    public PlayerController? character;
    public Canvas canvas = null!;
    public CanvasScaler scaler = null!;
    public DynamicJoystick joystick = null!;
    /// <summary>
    /// In the order Left, Right, Down.
    /// </summary>
    public Button[] playerArrows = new Button[3];
    public AudioSource pauseSound = null!;
    /// <summary>
    /// Adverts end as watched to the finish, so reward paths run without waiting on chance or a
    /// network.
    /// </summary>
    public readonly LocalAdvertPlayer adverts = new() { Outcome = LocalAdvertOutcome.AlwaysFinish };

    /// <summary>
    /// The scene gets build index level + 1, from which the HUD works out its level: 7 is loaded as
    /// index 8. Use prefs for settings the HUD reads on waking, and beforeWake to change wiring
    /// once the objects exist but before they run.
    /// </summary>
    public HudWorld(int level = 7, Action<SettingsStore>? prefs = null, bool withCharacter = true, float dpi = Display.DesktopDpi,
        Action<HudWorld>? beforeWake = null)
    {
        Directory.CreateDirectory(folder);
        rt = new Runtime();
        // Makes this runtime the current one before objects are created, since new GameObject
        // takes no runtime as an argument.
        rt.MakeCurrent();
        var files = new FileStore(folder);
        settings = new SettingsStore(files);
        // Runs before the scene is built; a setting stored later would miss what the HUD reads
        // when it wakes.
        prefs?.Invoke(settings);
        rt.Services.Set(settings);
        rt.Services.Set<IAnalytics>(analytics);
        rt.Services.Set<IAdvertService>(adverts);
        // The advert player is registered twice: as the service the HUD asks for, and as a system
        // so that it is stepped with the frames.
        rt.AddSystem(adverts);
        // SaveSystem is static, so it is pointed at this world's folder; the latest world built is
        // the one whose saves it uses.
        SaveSystem.configure(files);
        var audio = AudioSystem.CreateSilent();
        rt.AddSystem(audio);
        rt.Services.Set(audio);
        InputSystem.Of(rt).AddSource(input);
        UiSystem.Install(rt);
        // The screen is set before the HUD wakes, because its canvas match and view bounds depend
        // on size and dpi. At 1280 × 720 one canvas unit is one pixel.
        Display.Of(rt).Set(1280, 720, dpi);
        rt.CreateScene("level", level + 1);
        rt.BuildSuspended(() =>
        {
            Build(withCharacter);
            beforeWake?.Invoke(this);
        });
        // The character's object stays inactive, so the HUD is told who it is.
        if (character != null) hud.player = character.GameObject;
    }

    public void Dispose()
    {
        // A file still held open must not fail a test that has passed, so an IOException leaves
        // the folder behind. Other exceptions still come through.
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Runs inside BuildSuspended, which is why the HUD component can be added before the parts its
    /// fields refer to. Tests rely on the numbers here, such as the heart size, panel position and
    /// glyph colour.
    /// </summary>
    void Build(bool withCharacter)
    {
        var camObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera = camObject.AddComponent<Camera>();
        // Half the view's height: 10 world units over 720 pixels, or 72 pixels a unit, centred on
        // (2, 3).
        camera.OrthographicSize = 5f;
        camObject.Transform.Position = new Vector3(2f, 3f, -10f);

        if (withCharacter)
        {
            var p = new GameObject("Player") { Tag = "Player" };
            // Switched off before the component is added, so the controller does not wake and look
            // for a whole level around it.
            p.SetActive(false);
            character = p.AddComponent<PlayerController>();
        }

        canvas = UiObjects.CreateCanvas("HUD", new Vector2(1280, 720));
        canvas.GameObject.Tag = "Canvas";
        scaler = canvas.GameObject.GetComponent<CanvasScaler>()!;
        var root = canvas.Transform;
        hud = canvas.GameObject.AddComponent<CanvasUI>();

        // Lives and coins, top left.
        var topLeft = Rect("TopLeft", root, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(20, -20), new Vector2(400, 120));
        hud.heartsParent = Rect("HeartsParent", topLeft, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(400, 100));
        var heart = Rect("Heart", hud.heartsParent, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(10, -10), new Vector2(40, 40));
        heart.GameObject.AddComponent<Image>();
        heart.GameObject.AddComponent<Animator>();
        // The heart is a template and stays hidden; setUpLifesAndAbilities gives the visible ones.
        heart.GameObject.SetActive(false);

        // At x = -140 a panel 160 wide leaves 20 units on the screen. That is its tucked-in place,
        // and 0 is fully out.
        hud.coins = Rect("CoinsPanel", root, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(-140, -150), new Vector2(160, 50));
        var icon = Rect("CoinIcon", hud.coins, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(-50, 0), new Vector2(40, 40));
        icon.GameObject.AddComponent<Image>();
        icon.GameObject.AddComponent<Animator>();
        Rect("Count", hud.coins, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(20, 0), new Vector2(100, 40))
            .GameObject.AddComponent<Text>();

        // Power-ups.
        hud.PowerUpParent = Rect("PowerUpParent", root, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(20, -220), new Vector2(200, 60));
        // The shield icon is centred at x = 30 and the rewind icon at 100, both hidden to begin
        // with.
        for (int i = 0; i < 2; i++)
        {
            var t = Rect(i == 0 ? "ShieldIcon" : "RewindIcon", hud.PowerUpParent, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0.5f),
                new Vector2(30 + 70 * i, -30), new Vector2(50, 50));
            t.GameObject.AddComponent<Image>();
            t.GameObject.AddComponent<Animator>();
            t.GameObject.SetActive(false);
        }
        hud.shieldButton = PowerUpButton("ShieldButton", root, new Vector2(-260, 80));
        hud.rewindButton = PowerUpButton("RewindButton", root, new Vector2(-140, 80));
        // Clicking goes through the same public methods a scene would wire, so tests can press the
        // button or call the HUD.
        hud.shieldButton.OnClick.AddListener(_ => hud.activateShield());
        hud.rewindButton.OnClick.AddListener(_ => hud.activateRewind());

        // Controls: the joystick and the character's arrows.
        var controls = Rect("Controls", root, Vector2.Zero, new Vector2(0.5f, 1f), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        // Fills the controls area, which is the left half of the screen: a press with x below 640
        // reaches the joystick.
        var stick = Rect("Joystick", controls, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        stick.GameObject.AddComponent<Image>().Color = ColorF.Clear; // the touch area
        joystick = stick.GameObject.AddComponent<DynamicJoystick>();
        joystick.Background = Rect("Background", stick, new Vector2(0.3f), new Vector2(0.3f), new Vector2(0.5f), Vector2.Zero, new Vector2(200, 200));
        joystick.Handle = Rect("Knob", joystick.Background, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(80, 80));
        hud.joystick = joystick;
        var arrows = Rect("ArrowsPlayer", controls, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(40, 40), new Vector2(300, 100));
        // Buttons 90 wide start at x = 0, 100 and 200, leaving gaps of 10. The order matters: the
        // HUD's arrow at index 1 is the right one.
        for (int i = 0; i < 3; i++)
        {
            var b = Rect(new[] { "Left", "Right", "Down" }[i], arrows, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100 * i, 0), new Vector2(90, 90));
            playerArrows[i] = b.GameObject.AddComponent<Button>();
            var glyph = Rect("Arrow", b, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(60, 60));
            // Channels that differ from one another and an alpha below 1 show whether tinting
            // treats each correctly and restores them.
            glyph.GameObject.AddComponent<Image>().Color = new ColorF(1f, 0.8f, 0.6f, 0.9f);
        }
        hud.directionalArrowsPlayer = arrows.GameObject;
        var shipArrows = Rect("ArrowsShip", controls, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(300, 300));
        // The eight ship arrows lie on one spot; they are there to be found and counted, not
        // pressed one by one.
        for (int i = 0; i < 8; i++)
            Rect("A" + i, shipArrows, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(90, 90)).GameObject.AddComponent<Image>();
        hud.directionalArrowsShip = shipArrows.GameObject;

        var pause = Rect("PauseButton", root, Vector2.One, Vector2.One, Vector2.One, new Vector2(-10, -10), new Vector2(80, 80));
        // The coin panel, the shield and rewind buttons and the windows are not in this list, so
        // hiding the list does not by itself hide them.
        hud.HUDObjects = new GameObject?[] { topLeft.GameObject, pause.GameObject, hud.PowerUpParent.GameObject, controls.GameObject };

        // Windows.
        hud.secondChanceMenu = Rect("SecondChanceMenu", root, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero).GameObject;
        hud.secondChanceMenu.AddComponent<AudioSource>();
        Rect("Window", hud.secondChanceMenu.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(500, 400))
            .GameObject.AddComponent<OpenCloseWindow>();
        hud.secondChanceMenu.SetActive(false);
        // Waits above the screen: its centre is at 360 + 900 = 1260, so its lower edge is at 960,
        // clear of the 720 pixel height.
        hud.endGameMenu = Rect("EndGameMenu", root, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 900), new Vector2(600, 600)).GameObject;
        hud.endGameMenu.AddComponent<EndGameMenu>();
        hud.endGameMenu.SetActive(false);
        hud.pauseMenu = Rect("PauseMenu", root, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero).GameObject;
        var panel = Rect("Panel", hud.pauseMenu.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(500, 500));
        pauseSound = panel.GameObject.AddComponent<AudioSource>();
        // A sound needs a clip with some length for a test to find it playing.
        pauseSound.Clip = Tone("open", 0.3f);
        hud.pauseMenu.SetActive(false);
        var transition = Rect("TransitionScreen", root, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        hud.TransitionScreen = transition.GameObject.AddComponent<Image>();
        transition.GameObject.SetActive(false);
    }

    /// <summary>
    /// The position is measured from the anchor to the pivot, with y upwards, so things hung from
    /// the top have a negative y.
    /// </summary>
    static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
        => UiObjects.Create(name, parent, anchorMin, anchorMax, pivot, position, size);

    /// <summary>
    /// Builds a hidden button anchored to the bottom right corner: an offset of (-260, 80) puts its
    /// centre at (1020, 80). The child names and nesting match the HUD's scene files.
    /// </summary>
    static Button PowerUpButton(string name, Transform root, Vector2 position)
    {
        var b = Rect(name, root, new Vector2(1, 0), new Vector2(1, 0), new Vector2(0.5f), position, new Vector2(100, 100));
        var button = b.GameObject.AddComponent<Button>();
        b.GameObject.AddComponent<Image>();
        var shade = Rect("Shade", b, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        shade.GameObject.AddComponent<Image>();
        // Anchored to the shade's bottom edge with its pivot at the top, so the 6 unit bar hangs
        // just below it and is as wide as the shade.
        Rect("ShadeBar", shade, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0, 6))
            .GameObject.AddComponent<Image>();
        // Stays hidden until the HUD's set-up shows it.
        b.GameObject.SetActive(false);
        return button;
    }

    /// <summary>A quiet clip of the given length.</summary>
    public static AudioClip Tone(string name, float seconds) => new(name, new float[(int)(44100 * seconds)], 1, 44100);

    /// <summary>
    /// 16 frames make one second. Zero or a negative count steps nothing, so events queued for the
    /// current frame remain undelivered.
    /// </summary>
    public void Frames(int n) { for (int i = 0; i < n; i++) rt.Step(dt); }

    /// <summary>Steps whole frames for <paramref name="seconds"/> (a multiple of the frame length).</summary>
    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds / dt));

    /// <summary>
    /// Looks the heart up afresh on each call, since removing and adding lives changes which heart
    /// stands at an index.
    /// </summary>
    public RectTransform HeartRect(int i) => hud.hearts[i].RectTransform;
}
