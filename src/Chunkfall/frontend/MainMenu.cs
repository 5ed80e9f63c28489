using System.Collections;
using Chunkfall.Engine.Animation;
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Storage;
using Chunkfall.Engine.UI;
using Chunkfall.Player;
using Chunkfall.Progress;
using Chunkfall.Tween;
using Microsoft.Xna.Framework;

namespace Chunkfall.Frontend;

/// <summary>
/// The first scene. At every visit it reloads the progress record from the file, fits the UI to the screen's
/// shape, applies the stored volumes (writing the defaults on a first start) and fills the sky with drifting,
/// spinning asteroids; the intro plays on the first visit of a run only. Resetting the game asks first.
/// </summary>
public class MainMenu : Behaviour
{
    public const int asteroidCount = 60;
    public const float defaultVolume = 0.7f;
    public const float defaultArrowsSize = 0.3f;
    /// <summary>How far beyond the screen's side an asteroid goes before it comes round again.</summary>
    public const float wrapMargin = 30f;

    /// <summary>True until the intro has played in this run.</summary>
    public static bool startAnim = true;

    /// <summary>The game's mixer; the audio system's when the scene does not set one.</summary>
    public Mixer? mixer;
    /// <summary>Animated stars (each child has an animator).</summary>
    public Transform? singleStarsParent;
    /// <summary>Holds the asteroid templates as its first children and receives the copies.</summary>
    public Transform? asteroidParent;
    /// <summary>The menu canvas's scaler; the one above this object when not set.</summary>
    public CanvasScaler? canvasScaler;
    /// <summary>The intro: these pop up one after the other (all at once shown on later visits).</summary>
    public List<Transform> introParts = new();
    /// <summary>The "are you sure?" window of the reset control.</summary>
    public OpenCloseWindow? resetWindow;

    [NonSerializedState] public float sceneWidth;
    [NonSerializedState] public List<AsteroidInfo> asteroidInfo = new();
    [NonSerializedState] public List<int> asteroidOptions = new();

    private const int templateCount = 3;
    private const float introPartDelay = 0.15f, introPartDuration = 0.35f;

    public override void Start()
    {
        SaveSystem.loadPlayer();
        fitUi();
        if (startAnim) StartRoutine(intro());
        startAnim = false;
        foreach (var star in children(singleStarsParent))
            if (star.GameObject.GetComponent<Animator>() is { } animator)
            {
                animator.Controller ??= twinkle;
                animator.Speed = Rng.Range(0.3f, 1f);
            }
        mixer ??= AudioSettings.gameMixer(Runtime);
        if (Runtime.Services.Get<SettingsStore>() is { } settings) applyStoredSettings(settings, mixer);
        makeAsteroids();
    }

    public override void Update()
    {
        float dt = Time.DeltaTime;
        float left = -wrapMargin - sceneWidth / 2f;
        foreach (var a in asteroidInfo)
        {
            var t = a.transform;
            if (!t.Exists()) continue;
            var p = t.LocalPosition;
            p.X -= a.speed * dt;
            if (p.X < left) p.X = sceneWidth / 2f + wrapMargin;
            t.LocalPosition = p;
            t.LocalRotation += a.spin * dt;
        }
    }

    /// <summary>
    /// The width–height match for a screen's aspect: 0 (match the width) up to 5:4, growing to 0.5 for very
    /// wide screens, so tall tablets and wide phones both keep the menu in view.
    /// </summary>
    public static float matchFor(float aspect) => MathEx.Clamp01((aspect - 1.25f) / (13f / 12f)) * 0.5f;

    /// <summary>The reset control: asks first; nothing is lost until <see cref="confirmResetGame"/>.</summary>
    public void resetGame()
    {
        if (!resetWindow.Exists())
        {
            // Wiping progress with no way to confirm it would be one mis-tap away.
            Log.Warn("main menu: no reset confirmation window; the game is not reset");
            return;
        }
        resetWindow!.scaleUp();
    }

    /// <summary>The window that asks before the game closes (Esc on the main menu).</summary>
    public OpenCloseWindow? quitWindow;

    /// <summary>Esc or pad B on the main menu: asks whether to quit.</summary>
    public void askToQuit()
    {
        if (quitWindow.Exists()) quitWindow!.scaleUp();
        else quitGame();
    }

    /// <summary>The quit window's "no".</summary>
    public void cancelQuit()
    {
        if (quitWindow.Exists() && quitWindow!.GameObject.ActiveSelf) quitWindow.scaleZero();
    }

    /// <summary>The Quit button and the quit window's "yes": the window closes (the record is saved as it changes).</summary>
    public void quitGame()
    {
        SaveSystem.savePlayer();
        Engine.Backend.AppHost.Of(Runtime).Quit();
    }

    /// <summary>The confirmation window's "yes": deletes the progress and starts from the default record.</summary>
    public void confirmResetGame()
    {
        if (!resetWindow.Exists() || !resetWindow!.GameObject.ActiveSelf) return;
        SaveSystem.resetGame();
        resetWindow.scaleZero();
    }

    /// <summary>The confirmation window's "no".</summary>
    public void cancelResetGame()
    {
        if (resetWindow.Exists() && resetWindow!.GameObject.ActiveSelf) resetWindow.scaleZero();
    }

    private void fitUi()
    {
        canvasScaler ??= GameObject.GetComponentInParent<CanvasScaler>();
        if (!canvasScaler.Exists())
        {
            sceneWidth = Engine.Input.Display.Of(Runtime).Width;
            return;
        }
        var aspect = Engine.Rendering.Camera.Main?.Aspect ?? Engine.Input.Display.Of(Runtime).Aspect;
        float match = matchFor(aspect);
        canvasScaler!.MatchWidthOrHeight = match;
        var reference = canvasScaler.ReferenceResolution;
        sceneWidth = reference.X + match * reference.Y;
    }

    /// <summary>
    /// The stored volumes onto the mixer and the arrows' size, each written with its default when absent or
    /// unreadable. The game does this when it is set up, whatever scene it starts in, so a settings screen
    /// shown before the main menu reads and keeps the player's values; the main menu does it on every visit.
    /// </summary>
    public static void applyStoredSettings(SettingsStore settings, Mixer? mixer)
    {
        applyVolume(settings, mixer, AudioSettings.soundsVolKey, AudioSettings.volumeSoundsParameter);
        applyVolume(settings, mixer, AudioSettings.musicVolKey, AudioSettings.volumeMusicParameter);
        if (!settings.HasKey(Controls.arrowsSizeMultiKey)) settings.SetFloat(Controls.arrowsSizeMultiKey, defaultArrowsSize);
    }

    private static void applyVolume(SettingsStore settings, Mixer? mixer, string key, string parameter)
    {
        float v = settings.GetFloat(key, defaultVolume);
        if (!settings.HasKey(key) || !float.IsFinite(v))
        {
            v = defaultVolume;
            settings.SetFloat(key, v);
        }
        mixer?.SetFloat(parameter, MusicManager.sliderToDecibels(MathEx.Clamp01(v)));
    }

    private void makeAsteroids()
    {
        asteroidInfo.Clear();
        if (!asteroidParent.Exists()) return;
        var templates = new List<GameObject>();
        for (int i = 0; i < asteroidParent!.ChildCount && templates.Count < templateCount; i++)
            templates.Add(asteroidParent.GetChild(i).GameObject);
        if (templates.Count == 0)
        {
            Log.Warn("main menu: the asteroid parent holds no asteroid templates");
            return;
        }
        float half = sceneWidth / 2f;
        for (int n = 0; n < asteroidCount; n++)
        {
            if (asteroidOptions.Count == 0)
                for (int k = 0; k < templates.Count; k++) asteroidOptions.Add(k);
            int pick = Rng.Range(0, asteroidOptions.Count);
            int index = asteroidOptions[pick];
            asteroidOptions.RemoveAt(pick);
            var template = templates[index];
            var copy = GameObject.Instantiate(template, asteroidParent);
            copy.Name = template.Name + " " + n;
            var t = copy.Transform;
            t.LocalPosition = new Vector3(Rng.Range(-half, half), asteroidParent.LocalPosition.Y + Rng.Range(-30, 30), t.LocalPosition.Z);
            t.LocalScale = template.Transform.LocalScale;
            float spin = Rng.Range(30, 80);
            if (Rng.Value < 0.5f) spin = -spin;
            asteroidInfo.Add(new AsteroidInfo(t, Rng.Range(15, 30), spin));
            copy.SetActive(true);
        }
        // The templates only lend their looks; they do not drift themselves.
        foreach (var template in templates) template.SetActive(false);
    }

    private IEnumerator intro()
    {
        var parts = introParts.Where(p => p.Exists()).Select(p => (part: p, scale: p.LocalScale)).ToList();
        foreach (var (part, _) in parts) part.LocalScale = Vector3.Zero;
        foreach (var (part, scale) in parts)
        {
            StartRoutine(popUp(part, scale));
            yield return Wait.Seconds(introPartDelay);
        }
    }

    private IEnumerator popUp(Transform part, Vector3 scale)
    {
        // A small overshoot reads as a pop rather than a grow.
        yield return Actions.scaleTo(part, scale.X * 1.1f, scale.Y * 1.1f, introPartDuration * 0.7f);
        yield return Actions.scaleTo(part, scale.X, scale.Y, introPartDuration * 0.3f);
        if (part.Exists()) part.LocalScale = scale;
    }

    /// <summary>The stars' own animation unless the scene gives them another: a slow fade and shrink, and back.</summary>
    public static AnimatorController twinkle => twinkleController ??= buildTwinkle();
    private static AnimatorController? twinkleController;

    private static AnimatorController buildTwinkle()
    {
        const float length = 1.6f;
        var clip = new AnimationClipBuilder("Star_Twinkle").Length(length).Loop()
            .Curve("", CurveProperty.Alpha, KeyInterpolation.Smooth, (0f, 1f), (length * 0.5f, 0.3f), (length, 1f))
            .Curve("", CurveProperty.ScaleX, KeyInterpolation.Smooth, (0f, 1f), (length * 0.5f, 0.7f), (length, 1f))
            .Curve("", CurveProperty.ScaleY, KeyInterpolation.Smooth, (0f, 1f), (length * 0.5f, 0.7f), (length, 1f))
            .Build();
        return new AnimatorControllerBuilder("Star").State("Star_Twinkle", clip).Build();
    }

    private static IEnumerable<Transform> children(Transform? parent)
    {
        if (!parent.Exists()) yield break;
        for (int i = 0; i < parent!.ChildCount; i++) yield return parent.GetChild(i);
    }
}
