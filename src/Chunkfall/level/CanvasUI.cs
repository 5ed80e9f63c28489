using Chunkfall.Engine.Animation;
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Input;
using Chunkfall.Engine.Rendering;
using Chunkfall.Engine.Services;
using Chunkfall.Engine.Storage;
using Chunkfall.Engine.UI;
using Chunkfall.Player;
using Microsoft.Xna.Framework;
using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace Chunkfall.Level;

/// <summary>
/// The in-level overlay of every level (the object tagged "Canvas"): level set-up, hearts, the coin
/// counter, the power-up buttons, warning signs, on-screen direction input, the boost-jump track and the
/// camera view box. Hearts, coins and warning signs are in CanvasUI.Hud.cs, the power-up buttons in
/// CanvasUI.PowerUps.cs; the level end, pause, second chance, fades, black bars and tutorials in
/// CanvasUI.LevelEnd.cs. It wakes before every other game component so they find it set up.
/// </summary>
[ExecutionOrder(-1000)]
public partial class CanvasUI : Behaviour
{
    // ------------------------------------------------------------------ scene fields

    /// <summary>The scene's build index minus 1.</summary>
    [NonSerializedState] public int level;
    /// <summary>Coin counter panel: child 0 the coin icon, child 1 the count text.</summary>
    public RectTransform? coins;
    public RectTransform? warningSignImage;
    /// <summary>The countdown clock object, carrying a <see cref="TimeStamp"/>.</summary>
    public RectTransform? timeStamp;
    public DynamicJoystick? joystick;
    public GameObject? directionalArrowsPlayer;
    public GameObject? directionalArrowsShip;
    public RectTransform? boostJumpTrack;
    public AnimatorController? goldCoinAnimator;
    public AnimatorController? silverCoinAnimator;
    /// <summary>Holds the hearts; child 0 is the heart template.</summary>
    public RectTransform? heartsParent;
    /// <summary>Child 0 the shield icon template, child 1 the rewind icon template; their positions are the icon slots.</summary>
    public RectTransform? PowerUpParent;
    public Button? shieldButton;
    public Button? rewindButton;
    public AudioSource? warningSound;
    public AudioSource? powerUpSound;
    public AudioSource? powerUpEndSound;

    // ------------------------------------------------------------------ fixed values

    public int coinGoldValue = 3;
    public int coinSilverValue = 1;
    /// <summary>Seconds a power-up stays active.</summary>
    public int rewindActive = 20;
    public int shieldActive = 20;
    /// <summary>Recharge seconds by upgrade stage 0–5.</summary>
    public int[] shieldRechargeTimes = { 90, 75, 60, 45, 30, 15 };
    public int[] rewindRechargeTimes = { 90, 75, 60, 45, 30, 15 };
    public ColorF darkColor = new(0.2f, 0.2f, 0.2f, 1f);

    // ------------------------------------------------------------------ run-time state

    [NonSerializedState] public int startLifes;
    [NonSerializedState] public float levelSecondsElapsed;
    /// <summary>Upgrade stage of each power-up, −1 when not bought.</summary>
    [NonSerializedState] public int rewindStage = -1;
    [NonSerializedState] public int shieldStage = -1;
    /// <summary>The hearts shown, oldest first.</summary>
    [NonSerializedState] public List<Image> hearts = new();
    [NonSerializedState] public Image? heartImage;
    [NonSerializedState] public Image? coinImage;
    [NonSerializedState] public Vector2 canvasSize;
    [NonSerializedState] public Text? coinScore;
    /// <summary>The main camera.</summary>
    public static Camera? cam;
    [NonSerializedState] public GameObject? player;
    [NonSerializedState] public AudioListener? camAudioListener;
    [NonSerializedState] public ColorF originalArrowButtonColor = ColorF.White;
    /// <summary>The arrow buttons' images: left, right, down, up.</summary>
    [NonSerializedState] public Image?[] directionalArrows = new Image?[4];
    [NonSerializedState] public bool HUDObjectsAreHidden;
    /// <summary>Coins counted in this level.</summary>
    [NonSerializedState] public int coinsCount;
    [NonSerializedState] public float timeTillHideCoins;
    /// <summary>Coin images flying to the counter, with their value.</summary>
    [NonSerializedState] public List<(Image image, int value)> coinCollectedImages = new();
    private readonly Stack<Image> coinImagePool = new();
    [NonSerializedState] public bool arrowRight, arrowLeft, arrowUp, arrowDown;
    [NonSerializedState] public Routine? rewindPowerUpCor;
    [NonSerializedState] public Routine? shieldPowerUpCor;
    [NonSerializedState] public bool canActivatePowerUp = true;
    /// <summary>Icons of the active power-ups.</summary>
    [NonSerializedState] public List<Image> powerUpIcons = new();

    /// <summary>Below this a gamepad stick counts as centred.</summary>
    private const float stickDeadZone = 0.2f;

    /// <summary>
    /// The camera view box: centred on the main camera, 2 × orthographic size high and that × the aspect
    /// wide. Without a camera it is an empty box at the origin.
    /// </summary>
    public static WorldRect bounds
    {
        get
        {
            var c = cam.Exists() ? cam : Runtime.CurrentOrNull != null ? Camera.Main : null;
            if (c == null) return default;
            return WorldRect.FromCenter(c.Transform.Position2, new Vector2(c.OrthographicSize * c.Aspect, c.OrthographicSize));
        }
    }

    // ------------------------------------------------------------------ set-up

    public override void Awake()
    {
        cam = Runtime.FindWithTag("MainCamera")?.GetComponent<Camera>() ?? Camera.Main;
        player = Runtime.FindWithTag("Player");
        if (loadingScreen != null) loadingScreen.SetActive(true);
        Time.TargetFrameRate = 60;

        // Small dense screens follow the width, big coarse ones the height.
        var scaler = GameObject.GetComponent<CanvasScaler>();
        if (scaler != null) scaler.MatchWidthOrHeight = matchFactorForDpi(Screen.Dpi);

        camAudioListener = cam?.GameObject.GetComponent<AudioListener>();
        level = (GameObject.Scene?.BuildIndex ?? 0) - 1;
        analytics?.LevelStart(level);

        setUpControls();
    }

    /// <summary>1 (match height) at 100 dpi or less, 0 (match width) at 500 dpi or more, linear between.</summary>
    public static float matchFactorForDpi(float dpi) => 1f - (MathEx.Clamp(dpi, 100f, 500f) - 100f) / 400f;

    private IAnalytics? analytics => Runtime.Services.Get<IAnalytics>();

    /// <summary>Joystick or arrow buttons as the settings say, the arrow set of the player's kind, the arrows' size.</summary>
    private void setUpControls()
    {
        bool arrows = Prefs.GetInt("isJoystick", 0) != 0;
        showControlChoice(arrows);
        if (joystick != null) joystick.GameObject.SetActive(!arrows);
        directionalArrowsPlayer?.SetActive(arrows);
        directionalArrowsShip?.SetActive(arrows);

        if (isCharacter || !isShip)
        {
            var set = directionalArrowsPlayer?.Transform;
            directionalArrowsShip?.SetActive(false);
            if (set != null)
            {
                var first = arrowImage(set, 0);
                if (first != null) originalArrowButtonColor = first.Color;
                for (int i = 0; i < 3; i++) directionalArrows[i] = arrowImage(set, i);
            }
        }
        else
        {
            var set = directionalArrowsShip?.Transform;
            directionalArrowsPlayer?.SetActive(false);
            if (set != null)
            {
                if (childImage(set, 4) is { } first) originalArrowButtonColor = first.Color;
                for (int i = 0; i < 4; i++) directionalArrows[i] = childImage(set, 4 + i);
            }
        }

        if (joystick != null) joystick.setDynamic(Prefs.GetInt("isDynamicJoystick", 0) == 0);
        float s = MathEx.Lerp(1.6f, 2.5f, Prefs.GetFloat("arrowsSizeMulti", 0f));
        if (directionalArrowsPlayer != null) directionalArrowsPlayer.Transform.LocalScale = new Vector3(s, s, 1f);
        if (directionalArrowsShip != null) directionalArrowsShip.Transform.LocalScale = new Vector3(s, s, 1f);
    }

    /// <summary>The image on the first child of child <paramref name="index"/> (a character arrow button's glyph).</summary>
    private static Image? arrowImage(Transform set, int index)
    {
        if (index >= set.ChildCount) return null;
        var button = set.GetChild(index);
        return button.ChildCount > 0 ? button.GetChild(0).GameObject.GetComponent<Image>() : null;
    }

    private static Image? childImage(Transform set, int index)
        => index < set.ChildCount ? set.GetChild(index).GameObject.GetComponent<Image>() : null;

    // ------------------------------------------------------------------ every frame

    public override void Update()
    {
        updateCoins();

        if (Input.GetKeyDown(Keys.Escape) || Input.GetButtonDown(GamepadButtons.Start)) pauseGame();
        if (Input.GetKeyDown(Keys.R)) reloadLevel();

        // Keys 1 and 2 press the power-up buttons, through the same gate a tap goes through.
        if (Input.GetKeyDown(Keys.D1) || Input.GetKeyDown(Keys.NumPad1) || Input.GetButtonDown(GamepadButtons.LeftShoulder))
            pressButton(shieldButton);
        if (Input.GetKeyDown(Keys.D2) || Input.GetKeyDown(Keys.NumPad2) || Input.GetButtonDown(GamepadButtons.RightShoulder))
            pressButton(rewindButton);

        levelSecondsElapsed += Time.DeltaTime;

        // The camera hears the scene only while nobody else is there to listen.
        if (camAudioListener.Exists())
        {
            bool listen = !player.Exists() || !player!.ActiveInHierarchy;
            if (camAudioListener!.Enabled != listen) camAudioListener.Enabled = listen;
        }
    }

    private static void pressButton(Button? button)
    {
        if (button.Exists() && button!.IsActiveAndEnabled && button.IsInteractable()) button.OnClick.Invoke(button);
    }

    /// <summary>The developer's reload key: the same scene again, at normal speed.</summary>
    private void reloadLevel()
    {
        Time.TimeScale = 1f;
        Time.PhysicsStep = GameClock.DefaultPhysicsStep * Time.TimeScale;
        var scene = GameObject.Scene;
        if (scene == null) return;
        if (Runtime.SceneRegistry.Has(scene.BuildIndex)) Runtime.LoadScene(scene.BuildIndex);
        else if (Runtime.SceneRegistry.Has(scene.Name)) Runtime.LoadScene(scene.Name);
    }

    // ------------------------------------------------------------------ direction input

    /// <summary>
    /// The on-screen direction: the joystick's vector while the joystick is shown, else the arrow buttons
    /// (opposite arrows cancel). The keyboard (arrows, WASD) and a gamepad's left stick add to it, each axis
    /// limited to [−1, 1].
    /// </summary>
    public Vector2 getInput()
    {
        Vector2 v;
        if (joystick.Exists() && joystick!.GameObject.ActiveInHierarchy) v = joystick.Input;
        else v = new Vector2(axis(arrowLeft, arrowRight), axis(arrowDown, arrowUp));

        // The character has no up: Up and W are its jump keys and pushing up would only shorten a run
        // (the direction is normalised). Down stays, for crouching. A boost aim and the ship steer in both axes.
        bool up = character is not { } c || c.boostJumping.Exists() && c.boostJumping!.isWaitingForBoostJump;
        v.X += axis(Input.GetKey(Keys.Left) || Input.GetKey(Keys.A), Input.GetKey(Keys.Right) || Input.GetKey(Keys.D));
        v.Y += axis(Input.GetKey(Keys.Down) || Input.GetKey(Keys.S), up && (Input.GetKey(Keys.Up) || Input.GetKey(Keys.W)));

        var pad = Input.GetGamepad(0);
        if (pad.IsConnected)
        {
            var stick = pad.LeftStick;
            if (!up) stick.Y = MathF.Min(stick.Y, 0f);
            if (stick.LengthSquared() >= stickDeadZone * stickDeadZone) v += stick;
            v.X += axis(pad.IsDown(GamepadButtons.DPadLeft), pad.IsDown(GamepadButtons.DPadRight));
            v.Y += axis(pad.IsDown(GamepadButtons.DPadDown), up && pad.IsDown(GamepadButtons.DPadUp));
        }
        return new Vector2(MathEx.Clamp(v.X, -1f, 1f), MathEx.Clamp(v.Y, -1f, 1f));
    }

    private static float axis(bool negative, bool positive) => negative == positive ? 0f : positive ? 1f : -1f;

    public void enableArrowLeft(bool enable) { arrowLeft = enable; tintArrow(0, enable); }
    public void enableArrowRight(bool enable) { arrowRight = enable; tintArrow(1, enable); }
    public void enableArrowDown(bool enable) { arrowDown = enable; tintArrow(2, enable); }
    public void enableArrowUp(bool enable) { arrowUp = enable; tintArrow(3, enable); }

    /// <summary>A held arrow shows halfway to dark (keeping its alpha), a released one its own colour.</summary>
    private void tintArrow(int index, bool held)
    {
        var image = directionalArrows[index];
        if (!image.Exists()) return;
        var c = originalArrowButtonColor;
        image!.Color = held
            ? new ColorF((c.R + darkColor.R) * 0.5f, (c.G + darkColor.G) * 0.5f, (c.B + darkColor.B) * 0.5f, c.A)
            : c;
    }

    /// <summary>
    /// Shows or hides the arrow set of the player's kind (the pause menu's toggle); the joystick takes the
    /// other turn, since a shown joystick would take over the direction from the arrows. The choice is stored.
    /// </summary>
    public void setActiveArrows(bool enabled)
    {
        storeControlChoice(enabled);
        var set = isShip ? directionalArrowsShip : directionalArrowsPlayer;
        set?.SetActive(enabled);
        if (joystick != null)
        {
            resetJoystickControl();
            joystick.GameObject.SetActive(!enabled);
        }
        if (!enabled)
        {
            enableArrowLeft(false); enableArrowRight(false);
            enableArrowDown(false); enableArrowUp(false);
        }
    }

    // ------------------------------------------------------------------ boost-jump track

    /// <summary>Places the track at the start (screen) point, pointing from the finger back through it.</summary>
    public void updateBoostJumpTrack(Vector2 startPos, Vector2 endPos)
    {
        if (!boostJumpTrack.Exists()) return;
        var track = boostJumpTrack!;
        track.Position = new Vector3(startPos, track.Position.Z);
        var d = startPos - endPos;
        track.Rotation = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI - 90f;
        float k = Transform.LossyScale.Y;
        float ys = track.LocalScale.Y;
        if (k != 0f && ys != 0f) track.Height = d.Length() / k / ys;
    }

    // ------------------------------------------------------------------ HUD visibility

    public void showHideHUDObjects(bool show)
    {
        HUDObjectsAreHidden = !show;
        resetJoystickControl();
        foreach (var o in HUDObjects) if (o.Exists()) o!.SetActive(show);
        enableDisablePowerUpButtons(show);
    }
}
