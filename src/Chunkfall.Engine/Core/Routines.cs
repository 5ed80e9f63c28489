using System.Collections;

namespace Chunkfall.Engine.Core;

/// <summary>
/// A timed routine: a resumable task owned by a component. Its first step runs inside
/// <see cref="Component.StartRoutine"/>; afterwards it is resumed once per frame after the per-frame steps,
/// also while the time scale is 0. Yield <c>null</c> to wait one frame, a <see cref="WaitSeconds"/> for scaled
/// or real seconds, another <see cref="Routine"/> (or an <see cref="IEnumerator"/>, started as one) to wait
/// until it ends — the waiter then resumes in the same frame.
/// </summary>
public sealed class Routine
{
    internal enum WaitKind { Frame, Scaled, Real, Routine }

    internal IEnumerator? Body;
    internal WaitKind Kind;
    // Start in double game time: a wait of 0.5 s at 1/60 s frames ends after 30 frames at any time of day.
    internal double WaitStart;
    internal float WaitDuration;
    internal Routine? Awaited;
    internal Routine? FirstWaiter, NextWaiter;
    internal long LastStepFrame;
    internal bool Listed;   // in the scheduler's list (until the compaction after it ends)
    internal bool Stepping; // inside its body's MoveNext

    public Component Owner { get; }
    /// <summary>Ended by finishing, by <see cref="Stop"/>, or with its owner.</summary>
    public bool IsDone { get; internal set; }

    internal Routine(Component owner, IEnumerator? body) { Owner = owner; Body = body; }

    public void Stop() => (Owner.GameObject?.Scene?.Runtime ?? Runtime.Current).Routines.Stop(this);

    public override string ToString() => $"Routine of {Owner} ({(IsDone ? "done" : Kind.ToString())})";
}

/// <summary>A wait in seconds. Immutable, so a component may keep one and yield it again.</summary>
public sealed class WaitSeconds
{
    public float Seconds { get; internal set; }
    /// <summary>Real seconds ignore the time scale (pause-proof animations).</summary>
    public bool Real { get; }
    public WaitSeconds(float seconds, bool real = false) { Seconds = seconds; Real = real; }
}

/// <summary>
/// A routine body that runs again and again without allocating, for routines a component starts on every event
/// (a burst, a respawn, a fade). Keep one per use in a private readonly field made by the constructor (so every
/// copy of a template, pooled copies included, has its own) and call <see cref="Restart"/> each time it should
/// run from the top:
/// <list type="bullet">
/// <item><see cref="Restart"/> stops the run in progress (its waiters carry on, as after <c>Routine.Stop</c>),
/// puts the body back to its first step (<see cref="Step"/> = 0, then <see cref="OnRestart"/>) and runs that step at
/// once, exactly as <c>StartRoutine</c> runs a new routine. The same <see cref="Routine"/> object serves every run,
/// so a restarted body behaves as a fresh one and nothing is allocated after its first start.</item>
/// <item><see cref="Stop"/>, <see cref="IsRunning"/> and <see cref="Routine"/> (to yield, or to keep as a handle).
/// Deactivating or destroying the owner stops it like any routine.</item>
/// <item><see cref="MoveNext"/> is the body, written as a small state machine on <see cref="Step"/>: return
/// <see cref="Yield"/>(wait, next step) to wait (null for one frame, a <see cref="WaitSeconds"/>, a routine or a
/// body), false to end. Yielding another body restarts it as a routine of the same owner and waits for it.</item>
/// </list>
/// </summary>
public abstract class RoutineBody : IEnumerator
{
    internal Routine? Kept;

    /// <summary>Where the body is: 0 at every (re)start; <see cref="MoveNext"/> moves it on.</summary>
    protected int Step;

    public object? Current { get; private set; }

    /// <summary>Runs the body up to its next wait; false when it has ended.</summary>
    public abstract bool MoveNext();

    /// <summary>Waits for <paramref name="wait"/>, then goes on at step <paramref name="next"/>.</summary>
    protected bool Yield(object? wait, int next)
    {
        Current = wait;
        Step = next;
        return true;
    }

    /// <summary>Back to the first step (called by <see cref="Restart"/>).</summary>
    public void Reset()
    {
        Step = 0;
        Current = null;
        OnRestart();
    }

    /// <summary>Puts the body's own run state back before a run (what a fresh body would hold).</summary>
    protected virtual void OnRestart() { }

    /// <summary>(Re)starts the body as a routine of <paramref name="owner"/>; its first step runs now.</summary>
    public Routine Restart(Component owner) => owner.Runtime.Routines.Restart(owner, this);

    /// <summary>The routine of the latest run (null before the first).</summary>
    public Routine? Routine => Kept;

    public bool IsRunning => Kept is { IsDone: false };

    public void Stop() => Kept?.Stop();

    /// <summary>
    /// Makes now the routine object this body will run on for <paramref name="owner"/>, and room for it in the
    /// owner's list of routines, so that even its first run allocates nothing. Call it from the owner's
    /// constructor for each body the owner keeps: constructors run while a level loads or a pool is warmed up,
    /// a first run may come in the middle of play (the first burst of a node, a pooled missile's first flight).
    /// A body that runs bodies of its own (a tween it waits for) names them with <see cref="Owns"/> and they are
    /// prepared with it; one that needs more overrides this.
    /// </summary>
    public virtual void Prepare(Component owner)
    {
        if (_parts != null)
            foreach (var part in _parts) part.Prepare(owner);
        if (Kept != null && (Kept.Owner == owner || !Kept.IsDone)) return;
        Kept = new Routine(owner, null) { IsDone = true };
        var mine = owner.Routines ??= new List<Routine>(0);
        mine.Capacity++;
    }

    private RoutineBody[]? _parts;

    /// <summary>The kept bodies this one runs (its tweens), prepared whenever it is; call from the constructor.</summary>
    protected void Owns(params RoutineBody[] parts) => _parts = parts;
}

/// <summary>
/// The waits to yield. A wait is immutable, so one instance per length serves every routine: the fixed waits
/// a game repeats (blinks, cooldowns) are made once. The first few hundred lengths are made ahead, so a wait of
/// a new length in the middle of play (one worked out from a distance) allocates nothing either; past them
/// (random lengths) further waits are made fresh instead of growing the cache.
/// </summary>
public static class Wait
{
    private const int CacheLimit = 256;
    private static readonly Cache ScaledWaits = new(false, CacheLimit), RealWaits = new(true, CacheLimit);

    public static WaitSeconds Seconds(float s) => ScaledWaits.Get(s);
    public static WaitSeconds RealSeconds(float s) => RealWaits.Get(s);

    /// <summary>The waits of one clock, <paramref name="limit"/> of them made ahead.</summary>
    internal sealed class Cache
    {
        private readonly bool _real;
        private readonly Dictionary<float, WaitSeconds> _byLength;
        private readonly WaitSeconds[] _blank;
        private int _used;

        public Cache(bool real, int limit)
        {
            _real = real;
            _byLength = new(limit);
            _blank = new WaitSeconds[limit];
            for (int i = 0; i < limit; i++) _blank[i] = new WaitSeconds(0f, real);
        }

        public WaitSeconds Get(float s)
        {
            lock (_byLength)
            {
                if (_byLength.TryGetValue(s, out var w)) return w;
                if (_used == _blank.Length) return new WaitSeconds(s, _real);
                w = _blank[_used];
                _blank[_used++] = null!;
                w.Seconds = s; // not handed out before: still unseen by any routine
                _byLength.Add(s, w);
                return w;
            }
        }
    }
}

public sealed class RoutineScheduler
{
    private readonly Runtime _rt;
    // Room for the routines of a busy scene: a burst of them waking at once does not grow it in play.
    private readonly List<Routine> _all = new(256);
    private bool _needsCompact;

    internal RoutineScheduler(Runtime rt) { _rt = rt; }

    public int Count => _all.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (owner.IsDestroyed || owner.GameObject.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warn($"routine not started: {owner} is inactive or destroyed");
            r.IsDone = true;
            r.Body = null;
            return r;
        }
        (owner.Routines ??= new List<Routine>(2)).Add(r);
        _all.Add(r);
        r.Listed = true;
        Step(r);
        return r;
    }

    /// <summary>Gives a kept body its routine object for <paramref name="owner"/> before its first run (preparing ahead).</summary>
    internal static void Keep(RoutineBody body, Component owner)
    {
        body.Kept ??= new Routine(owner, null) { IsDone = true };
    }

    /// <summary>Runs a reusable body from its first step again, on the routine object it ran on before.</summary>
    internal Routine Restart(Component owner, RoutineBody body)
    {
        var r = body.Kept;
        if (r is { Stepping: true }) throw new InvalidOperationException($"a routine of {owner} cannot restart itself from inside its own step");
        if (r != null && !r.IsDone) Stop(r);
        if (r == null || r.Owner != owner) body.Kept = r = new Routine(owner, null) { IsDone = true };
        if (owner.IsDestroyed || owner.GameObject.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warn($"routine not started: {owner} is inactive or destroyed");
            return r;
        }
        body.Reset();
        r.Body = body;
        r.IsDone = false;
        r.Kind = Routine.WaitKind.Frame;
        r.Awaited = null;
        r.FirstWaiter = r.NextWaiter = null;
        (owner.Routines ??= new List<Routine>(2)).Add(r);
        if (!r.Listed) { _all.Add(r); r.Listed = true; }
        Step(r);
        return r;
    }

    internal void Stop(Routine r)
    {
        if (r.IsDone) return;
        Finish(r, resumeWaiters: false);
        // A stopped routine's waiters carry on at their next resumption.
        for (var w = r.FirstWaiter; w != null; w = w.NextWaiter) { w.Kind = Routine.WaitKind.Frame; w.Awaited = null; w.LastStepFrame = -1; }
        r.FirstWaiter = null;
    }

    internal void StopAll(Component owner)
    {
        var list = owner.Routines;
        if (list == null || list.Count == 0) return;
        for (int i = list.Count - 1; i >= 0; i--)
            if (i < list.Count) Stop(list[i]); // stopping removes it from the list
        list.Clear();
    }

    /// <summary>Once per frame, after the per-frame steps.</summary>
    internal void ResumeAll()
    {
        long frame = _rt.Time.FrameCount;
        double now = _rt.Time.TimeAsDouble, real = _rt.Time.RealTimeSinceStartupAsDouble;
        int n = _all.Count; // routines started during the pass resume next frame
        for (int i = 0; i < n; i++)
        {
            var r = _all[i];
            if (r.IsDone || r.LastStepFrame == frame) continue;
            switch (r.Kind)
            {
                case Routine.WaitKind.Frame: break;
                case Routine.WaitKind.Scaled: if (now - r.WaitStart < r.WaitDuration) continue; break;
                case Routine.WaitKind.Real: if (real - r.WaitStart < r.WaitDuration) continue; break;
                case Routine.WaitKind.Routine: continue; // resumed by the awaited routine's end
            }
            Step(r);
        }
        if (_needsCompact) { Compact(); _needsCompact = false; }
    }

    private void Compact()
    {
        int kept = 0;
        for (int i = 0; i < _all.Count; i++)
        {
            var r = _all[i];
            if (r.IsDone) r.Listed = false;
            else _all[kept++] = r;
        }
        _all.RemoveRange(kept, _all.Count - kept);
    }

    private void Step(Routine r)
    {
        r.LastStepFrame = _rt.Time.FrameCount;
        while (true)
        {
            bool more;
            r.Stepping = true;
            try { more = r.Body!.MoveNext(); }
            catch (Exception e) { Log.Exception(e, r.Owner); more = false; }
            finally { r.Stepping = false; }
            if (r.IsDone) return; // stopped from inside its own step
            if (!more) { Finish(r, resumeWaiters: true); return; }
            switch (r.Body!.Current)
            {
                case null:
                    r.Kind = Routine.WaitKind.Frame; return;
                case WaitSeconds w:
                    r.Kind = w.Real ? Routine.WaitKind.Real : Routine.WaitKind.Scaled;
                    r.WaitStart = w.Real ? _rt.Time.RealTimeSinceStartupAsDouble : _rt.Time.TimeAsDouble;
                    r.WaitDuration = w.Seconds;
                    return;
                case Routine other:
                    if (other.IsDone) continue;
                    WaitFor(r, other); return;
                case RoutineBody body:
                    var run = Restart(r.Owner, body);
                    if (run.IsDone) continue;
                    WaitFor(r, run); return;
                case IEnumerator nested:
                    var child = Start(r.Owner, nested);
                    if (child.IsDone) continue;
                    WaitFor(r, child); return;
                default:
                    r.Kind = Routine.WaitKind.Frame; return;
            }
        }
    }

    private static void WaitFor(Routine r, Routine other)
    {
        r.Kind = Routine.WaitKind.Routine;
        r.Awaited = other;
        r.NextWaiter = other.FirstWaiter;
        other.FirstWaiter = r;
    }

    private void Finish(Routine r, bool resumeWaiters)
    {
        r.IsDone = true;
        r.Body = null;
        r.Owner.Routines?.Remove(r);
        _needsCompact = true;
        if (r.Awaited != null)
        {
            // Unlink from the routine it was waiting for.
            Routine? prev = null;
            for (var w = r.Awaited.FirstWaiter; w != null; prev = w, w = w.NextWaiter)
                if (w == r) { if (prev == null) r.Awaited.FirstWaiter = w.NextWaiter; else prev.NextWaiter = w.NextWaiter; break; }
            r.Awaited = null;
        }
        if (!resumeWaiters) return;
        var waiter = r.FirstWaiter;
        r.FirstWaiter = null;
        while (waiter != null)
        {
            var next = waiter.NextWaiter;
            waiter.NextWaiter = null;
            waiter.Awaited = null;
            if (!waiter.IsDone) Step(waiter);
            waiter = next;
        }
    }

    internal void DropScene(Scene s)
    {
        foreach (var r in _all) if (!r.IsDone && r.Owner.GameObject.Scene == s) { r.IsDone = true; r.Body = null; }
        Compact();
    }
}
