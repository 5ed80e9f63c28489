using System.Collections;
using Chunkfall.Engine.Core;
using Microsoft.Xna.Framework;

namespace Chunkfall.Tween;

/// <summary>
/// The game's tween library. Every factory returns a new routine that does nothing until a component
/// starts it; it then belongs to that component and stops with it. Code that tweens on every event keeps a
/// <see cref="Tween"/> instead and restarts it, which allocates nothing. There is no registry of running
/// tweens: two tweens on one property both apply every frame, so code that restarts an animation stops
/// its previous routine first.
/// <para>
/// Every tween steps the same way (<see cref="TweenClock"/>): it captures the start value in its first step,
/// advances by the frame delta, applies the value, waits a frame. The step that reaches the duration
/// applies the destination and the routine ends one step later without touching the target; a zero
/// length ends in the first step and leaves the target as it was. A destroyed target is skipped while the
/// routine runs on to its end; a target already gone at the start ends the routine at once.
/// </para>
/// </summary>
public partial class Actions : Behaviour
{
    public enum TimingMode
    {
        EaseIn = 0,
        EaseOut = 1,
        EaseInAndOunt = 2,
        Linear = 3,
    }

    /// <summary>Power of the easing curve of every tween (quadratic).</summary>
    private const float tweenPower = 2f;

    // ------------------------------------------------------------------ easing and curves

    public static float easeIn(float x, float power) => MathF.Pow(x, power);

    public static float easeOut(float x, float power) => 1f - MathF.Pow(1f - x, power);

    public static float easeInAndOut(float x, float power)
    {
        float a = MathF.Pow(x, power);
        return a / (a + MathF.Pow(1f - x, power));
    }

    public static float easedValue(float value, float power, TimingMode timing) => timing switch
    {
        TimingMode.EaseIn => easeIn(value, power),
        TimingMode.EaseOut => easeOut(value, power),
        TimingMode.EaseInAndOunt => easeInAndOut(value, power),
        _ => value,
    };

    /// <summary>Quadratic Bézier from <paramref name="start"/> to <paramref name="end"/> pulled towards <paramref name="control"/>; t is clamped.</summary>
    public static Vector2 quadraticCurve(Vector2 start, Vector2 end, Vector2 control, float t)
    {
        var a = MathEx.Lerp(start, control, t);
        var b = MathEx.Lerp(control, end, t);
        return MathEx.Lerp(a, b, t);
    }

    /// <summary>Cubic Bézier through start, <paramref name="control1"/>, <paramref name="control2"/>, end; t is clamped.</summary>
    public static Vector2 cubicCurve(Vector2 start, Vector2 end, Vector2 control1, Vector2 control2, float t)
    {
        var a = quadraticCurve(start, control2, control1, t);
        var b = quadraticCurve(control1, end, control2, t);
        return MathEx.Lerp(a, b, t);
    }

    /// <summary>Estimated length of a quadratic curve: the mean of the chord and of the control polygon.</summary>
    public static float quadraticDistance(Vector2 startPoint, Vector2 endPoint, Vector2 control)
        => (Vector2.Distance(startPoint, endPoint) + Vector2.Distance(startPoint, control) + Vector2.Distance(control, endPoint)) * 0.5f;

    public static float cubicDistance(Vector2 start, Vector2 end, Vector2 control1, Vector2 control2)
        => (quadraticDistance(start, control2, control1) + quadraticDistance(control1, end, control2)) * 0.5f;

    /// <summary>Mean of the colour channels; the alpha is the first colour's.</summary>
    public static ColorF mixColor(ColorF c1, ColorF c2)
        => new((c1.R + c2.R) * 0.5f, (c1.G + c2.G) * 0.5f, (c1.B + c2.B) * 0.5f, c1.A);

    // ------------------------------------------------------------------ waiting and sequencing

    /// <summary>Waits <paramref name="duration"/> seconds of scaled game time (it holds while paused).</summary>
    public static IEnumerator Wait(float duration)
    {
        yield return Engine.Core.Wait.Seconds(duration);
    }

    /// <summary>
    /// Runs the routines one after another on this component: each starts in the frame the previous one
    /// ended, and the sequence ends with the last. An empty array ends at once.
    /// </summary>
    public IEnumerator Sequence(params IEnumerator[] actions)
    {
        if (actions == null) yield break;
        for (int i = 0; i < actions.Length; i++)
        {
            if (actions[i] == null) continue;
            var running = StartRoutine(actions[i]);
            if (!running.IsDone) yield return running;
        }
    }

    /// <summary>After <paramref name="delay"/> scaled seconds, places a copy of the "explosion" template at the point (depth 0).</summary>
    public static IEnumerator explode(float delay, Vector2 position)
    {
        yield return Engine.Core.Wait.Seconds(delay);
        var template = Runtime.Current.Resources.Load("explosion");
        if (template != null) GameObject.Instantiate(template, new Vector3(position, 0f));
    }

    /// <summary>
    /// Moves the node's local position to <paramref name="first"/>, then to <paramref name="second"/>, and again,
    /// for as long as it exists (depth 0). Each leg steps exactly like <c>moveToLocal</c> run one after another
    /// — a leg's first step comes in the frame after the previous leg arrived — but all in one routine, so an
    /// endless bob allocates nothing after it starts.
    /// </summary>
    internal static IEnumerator moveBetweenLocal(Transform node, Vector2 first, Vector2 second, float legDuration, TimingMode timing)
        => new MoveBetween().set(node, first, second, legDuration, timing);

    /// <summary>
    /// <see cref="moveBetweenLocal"/> as a reusable body: a component that bobs in every life (a pooled coin)
    /// keeps one in a private readonly field, sets it up and restarts it.
    /// </summary>
    public sealed class MoveBetween : RoutineBody
    {
        private Transform? node;
        private Vector2 first, second, startPosition, point;
        private float legDuration;
        private TimingMode timing;
        private int leg;
        private TweenClock clock;

        public MoveBetween set(Transform n, Vector2 a, Vector2 b, float length, TimingMode easing)
        {
            (node, first, second, legDuration, timing) = (n, a, b, length, easing);
            return this;
        }

        public override bool MoveNext()
        {
            // Steps: 0 the next round (both legs), 1 the next leg, 2 inside a leg.
            while (true)
            {
                switch (Step)
                {
                    case 0:
                        if (!node.Exists()) return false;
                        leg = 0;
                        Step = 1;
                        break;
                    case 1:
                        if (leg >= 2) { Step = 0; break; }
                        if (!node.Exists()) return false;
                        point = leg == 0 ? first : second;
                        var lp = node!.LocalPosition;
                        startPosition = new Vector2(lp.X, lp.Y);
                        clock = new TweenClock(legDuration, false);
                        Step = 2;
                        break;
                    default:
                        if (clock.finished) { leg++; Step = 1; break; }
                        float e = easedValue(clock.advance(), tweenPower, timing);
                        if (node.Exists()) node!.LocalPosition = new Vector3(lerp(startPosition, point, e), 0f);
                        return Yield(null, 2);
                }
            }
        }
    }

    // ------------------------------------------------------------------ shared stepping

    /// <summary>
    /// The clock every tween steps by. <see cref="finished"/> is tested before each step;
    /// <see cref="advance"/> returns the linear fraction reached. The pause-proof form takes real time
    /// while the time scale is 0, so windows still open and close on the pause menu.
    /// </summary>
    internal struct TweenClock
    {
        private readonly float duration;
        private readonly bool pauseProof;
        private float currentTime;
        private float previousRealTime;

        public TweenClock(float duration, bool pauseProof)
        {
            // A negative or NaN length would never be reached exactly; it counts as zero length.
            this.duration = duration > 0f ? duration : 0f;
            this.pauseProof = pauseProof;
            currentTime = 0f;
            previousRealTime = pauseProof ? Time.RealTimeSinceStartup : 0f;
        }

        public readonly bool finished => currentTime == duration;

        public float advance()
        {
            float delta = Time.DeltaTime;
            if (pauseProof)
            {
                float now = Time.RealTimeSinceStartup;
                if (Time.TimeScale == 0f) delta = now - previousRealTime;
                previousRealTime = now;
            }
            currentTime = MathEx.Clamp(currentTime + delta, 0f, duration);
            return currentTime / duration;
        }
    }

    // Interpolations that land exactly on the destination at f = 1 (callers compare positions).
    internal static float lerp(float a, float b, float f) => f >= 1f ? b : a + (b - a) * MathEx.Clamp01(f);
    internal static Vector2 lerp(Vector2 a, Vector2 b, float f) => f >= 1f ? b : a + (b - a) * MathEx.Clamp01(f);
    internal static Vector3 lerp(Vector3 a, Vector3 b, float f) => f >= 1f ? b : a + (b - a) * MathEx.Clamp01(f);
    internal static ColorF lerp(ColorF a, ColorF b, float f) => f >= 1f ? b : ColorF.Lerp(a, b, f);
}
