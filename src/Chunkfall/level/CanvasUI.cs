using System.Collections;
using Chunkfall.Engine.Animation;
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering;
using Chunkfall.Engine.Services;
using Chunkfall.Engine.UI;
using Microsoft.Xna.Framework;

namespace Chunkfall.Level;

/// <summary>
/// The in-level overlay of every level (the object tagged "Canvas"): level set-up, hearts, the coin
/// counter, the power-up buttons, warning signs, on-screen direction input, the boost-jump track and the
/// camera view box. The level end, pause, second chance, fades, black bars and tutorials are in
/// CanvasUI.LevelEnd.cs.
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
    public Joystick? joystick;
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
    [NonSerializedState] public bool arrowRight, arrowLeft, arrowUp, arrowDown;
    [NonSerializedState] public Routine? rewindPowerUpCor;
    [NonSerializedState] public Routine? shieldPowerUpCor;
    [NonSerializedState] public bool canActivatePowerUp = true;
    /// <summary>Icons of the active power-ups.</summary>
    [NonSerializedState] public List<Image> powerUpIcons = new();

    /// <summary>The camera view box: centred on the main camera, 2 × size high, that × aspect wide.</summary>
    public static WorldRect bounds => throw new NotImplementedException();

    // ------------------------------------------------------------------ operations

    public void setUpLifesAndAbilities(int lifes, int shield, int rewind) => throw new NotImplementedException();
    public void addHeart(int count, bool withScale) => throw new NotImplementedException();
    public void removeHeart(int count) => throw new NotImplementedException();
    public void resetLifes() => throw new NotImplementedException();
    public void addCoin(bool gold, Vector2 position, bool convertPos) => throw new NotImplementedException();
    public void activateShield() => throw new NotImplementedException();
    public void activateRewind() => throw new NotImplementedException();
    public void removePowerUp(bool shield) => throw new NotImplementedException();
    public void enableDisablePowerUpButtons(bool enable) => throw new NotImplementedException();
    public void showWarningSign(Vector2 position, bool sideOnly, float duration, float scale = 0f) => throw new NotImplementedException();
    public IEnumerator warningSoundRepeat(float wait, int repeat) => throw new NotImplementedException();
    public Vector2 getInput() => throw new NotImplementedException();
    public void enableArrowLeft(bool enable) => throw new NotImplementedException();
    public void enableArrowRight(bool enable) => throw new NotImplementedException();
    public void enableArrowDown(bool enable) => throw new NotImplementedException();
    public void enableArrowUp(bool enable) => throw new NotImplementedException();
    public void setActiveArrows(bool enabled) => throw new NotImplementedException();
    public void updateBoostJumpTrack(Vector2 startPos, Vector2 endPos) => throw new NotImplementedException();
    public void showTimeStamp(float duration) => throw new NotImplementedException();
    public void pauseTimeStamp(bool enable) => throw new NotImplementedException();
    public void removeTimeStamp() => throw new NotImplementedException();
    public void showHideHUDObjects(bool show) => throw new NotImplementedException();
}
