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
        growing.scaleTo(Transform, startScale, growTime).Restart(this);
        warnings.Free().Restart(this);
        if (tickingSound != null)
        {
            tickingSound.Stop();
            tickingSound.PlayDelayed(MathF.Max(0f, (warningStartSound?.ClipLength ?? 0f) - 0.2f));
        }
    }

    // Kept bodies: starting, warning and closing a clock make no routines or tweens of their own.
    private readonly Actions.Tween growing = new();
    private readonly RoutineBodies<WarningTwice> warnings = new();
    private readonly Pulse pulsing;
    private readonly Close closer;

    public TimeStamp()
    {
        pulsing = new Pulse(this);
        closer = new Close(this);
    }

    /// <summary>The warning sound, and once more when it has played.</summary>
    private sealed class WarningTwice : RoutineBody
    {
        public override bool MoveNext()
        {
            var sound = ((TimeStamp)Routine!.Owner).warningStartSound;
            if (sound == null) return false;
            sound.Play();
            if (Step == 0) return Yield(Wait.Seconds(sound.ClipLength), 1);
            return false;
        }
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
            scalingSeq = pulsing.Restart(this);
            if (bar != null) bar.Color = warningBarColor;
            glassWarningSound?.Play();
        }

        if (timeToEnd <= 0f)
        {
            shouldUpdate = false;
            closing = closer.Restart(this);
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

    /// <summary>Up and back down, for as long as the clock runs.</summary>
    private sealed class Pulse(TimeStamp clock) : RoutineBody
    {
        private readonly Actions.Tween up = new(), down = new();

        public override bool MoveNext()
        {
            if (Step == 0) return Yield(up.scaleTo(clock.Transform, clock.startScale + pulseGrow, pulseHalf), 1);
            return Yield(down.scaleTo(clock.Transform, clock.startScale, pulseHalf), 0);
        }
    }

    private sealed class Close(TimeStamp clock) : RoutineBody
    {
        private readonly Actions.Tween shrink = new();

        public override bool MoveNext()
        {
            if (Step == 0)
            {
                clock.StopRoutine(clock.scalingSeq);
                clock.scalingSeq = null;
                clock.tickingSound?.Stop();
                return Yield(shrink.scaleTo(clock.Transform, 0f, growTime), 1);
            }
            clock.closing = null;
            clock.GameObject.SetActive(false);
            return false;
        }
    }

    private void setBarWidth(float width)
    {
        if (stamp.Exists()) stamp!.SizeDelta = new Vector2(MathF.Max(0f, width), stamp.SizeDelta.Y);
    }
}
