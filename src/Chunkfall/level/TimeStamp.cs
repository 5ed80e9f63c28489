using System.Collections;
using Chunkfall.Engine.Animation;
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.UI;
using Chunkfall.Tween;
using Microsoft.Xna.Framework;

namespace Chunkfall.Level;

/// <summary>
/// The HUD's countdown clock of a timed chunk: a time bar that shrinks with the time left and a ticking clock
/// face. Started, paused and removed through the HUD; the chunk manager watches <see cref="timeToEnd"/> and drops
/// the chunk at 0. In the last fifth the bar turns red and the clock pulses. A paused clock gives back up to one
/// second, so a power-up, a rewind or a respawn never costs the player time.
/// </summary>
public class TimeStamp : Behaviour
{
    /// <summary>The time bar; its width shows the time left.</summary>
    public RectTransform? stamp;
    /// <summary>The clock face (animated).</summary>
    public RectTransform? clock;
    public AudioSource? tickingSound, glassWarningSound, warningStartSound;

    [NonSerializedState] public float stampStartSize;
    /// <summary>The clock's full duration (the bar's scale).</summary>
    [NonSerializedState] public float resizeDuration;
    /// <summary>The last-fifth warning has started.</summary>
    [NonSerializedState] public bool didStartScaling;
    /// <summary>The clock's y scale when created: its shown scale.</summary>
    [NonSerializedState] public float startScale = 1f;
    /// <summary>The clock is running.</summary>
    [NonSerializedState] public bool shouldUpdate;
    [NonSerializedState] public Animator? clockAnim;
    [NonSerializedState] public Routine? scalingSeq;
    /// <summary>Seconds left.</summary>
    [NonSerializedState] public float timeToEnd;
    /// <summary>A paused clock gains time back up to this.</summary>
    [NonSerializedState] public float addTimeMax;

    public static readonly ColorF barColor = ColorF.White;
    public static readonly ColorF warningBarColor = new(1f, 0.24f, 0.2f, 1f);
    public const float growTime = 0.3f;
    public const float pulseGrow = 0.2f;
    public const float pulseHalf = 0.25f;

    // The face's animation speed is the paused flag; kept here too for a face without an animator.
    private bool paused;
    private Routine? closing;
    private Image? bar;
    private bool silencedByPause;

    public override void Awake()
    {
        startScale = Transform.LocalScale.Y;
        if (stamp.Exists()) stampStartSize = stamp!.Width;
        bar = stamp.Exists() ? stamp!.GameObject.GetComponent<Image>() : null;
        Transform.LocalScale = Vector3.Zero;
        clockAnim = clock.Exists() ? clock!.GameObject.GetComponent<Animator>() : null;
    }

    public bool isPaused => paused;

    public void startClock(float duration)
    {
        GameObject.SetActive(true);
        StopRoutine(closing);
        StopRoutine(scalingSeq);
        closing = scalingSeq = null;
        shouldUpdate = true;
        didStartScaling = false;
        setPaused(false);
        resizeDuration = timeToEnd = duration;
        if (bar != null) bar.Color = barColor;
        setBarWidth(stampStartSize);
        Transform.LocalScale = Vector3.Zero;
        StartRoutine(Actions.scaleTo(Transform, startScale, growTime));
        StartRoutine(playWarningStartTwice());
        if (tickingSound != null)
        {
            tickingSound.Stop();
            tickingSound.PlayDelayed(MathF.Max(0f, (warningStartSound?.ClipLength ?? 0f) - 0.2f));
        }
    }

    private IEnumerator playWarningStartTwice()
    {
        if (warningStartSound == null) yield break;
        warningStartSound.Play();
        yield return Wait.Seconds(warningStartSound.ClipLength);
        warningStartSound.Play();
    }

    public void pauseClock(bool enable)
    {
        shouldUpdate = !enable;
        setPaused(enable);
        if (enable)
        {
            addTimeMax = timeToEnd + 1f;
            tickingSound?.Pause();
        }
        else tickingSound?.Play();
    }

    private void setPaused(bool enable)
    {
        paused = enable;
        if (clockAnim != null) clockAnim.Speed = enable ? 0f : 1f;
    }

    /// <summary>Time is up at once; the next frame of a running clock closes it.</summary>
    public void remove()
    {
        timeToEnd = 0f;
        if (tickingSound != null)
        {
            tickingSound.Stop();
            tickingSound.Time = 0f;
        }
    }

    public override void Update()
    {
        float dt = Time.DeltaTime;
        if (paused && timeToEnd < addTimeMax) timeToEnd = MathF.Min(addTimeMax, timeToEnd + dt);
        if (shouldUpdate) timeToEnd -= dt;
        float fraction = resizeDuration > 0f ? MathEx.Clamp01(timeToEnd / resizeDuration) : 0f;
        setBarWidth(stampStartSize * fraction);
        if (!shouldUpdate) return;

        if (fraction < 0.2f && !didStartScaling)
        {
            didStartScaling = true;
            scalingSeq = StartRoutine(pulse());
            if (bar != null) bar.Color = warningBarColor;
            glassWarningSound?.Play();
        }

        if (timeToEnd <= 0f)
        {
            shouldUpdate = false;
            closing = StartRoutine(close());
            return;
        }

        // The pause menu silences the ticking; it comes back with the game.
        if (tickingSound == null) return;
        if (Time.TimeScale == 0f)
        {
            if (tickingSound.IsPlaying) { tickingSound.Stop(); silencedByPause = true; }
        }
        else if (silencedByPause && !tickingSound.IsPlaying)
        {
            silencedByPause = false;
            tickingSound.Play();
        }
    }

    private IEnumerator pulse()
    {
        while (true)
        {
            yield return Actions.scaleTo(Transform, startScale + pulseGrow, pulseHalf);
            yield return Actions.scaleTo(Transform, startScale, pulseHalf);
        }
    }

    private IEnumerator close()
    {
        StopRoutine(scalingSeq);
        scalingSeq = null;
        tickingSound?.Stop();
        yield return Actions.scaleTo(Transform, 0f, growTime);
        closing = null;
        GameObject.SetActive(false);
    }

    private void setBarWidth(float width)
    {
        if (stamp.Exists()) stamp!.SizeDelta = new Vector2(MathF.Max(0f, width), stamp.SizeDelta.Y);
    }
}
