using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering;
using Chunkfall.Engine.Rendering.Raster;
using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.Particles;

public enum SimulationSpace
{
    /// <summary>Particles stay where they were born: a moving emitter leaves a trail.</summary>
    World,
    /// <summary>Particles move with the emitter (a jet fixed to a nozzle).</summary>
    Local,
}

public enum ParticlePlayState { Stopped, Playing, Paused }

/// <summary>
/// A particle emitter. The settings are saved fields (copied with templates, set by scene files); the live
/// particles sit in one array allocated at wake-up (<see cref="MaxParticles"/> long), so a running effect
/// allocates nothing per frame. The <see cref="ParticleSystemManager"/> steps every enabled system once per
/// frame, after the late steps.
/// <para>
/// States: <b>playing</b> (the emitter clock runs and emits while <see cref="EmissionEnabled"/>), <b>stopped</b>
/// (no emission; live particles finish their lives) and <b>paused</b> (nothing moves; left by <see cref="Simulate"/>).
/// A one-shot (not looping) emitter stops by itself once its <see cref="Duration"/> is over and its last particle
/// has died. Disabling or deactivating the object stops and clears it; play-on-awake plays it on every enable.
/// </para>
/// <para>
/// Emission: <see cref="RateOverTime"/> particles per second, plus <see cref="Bursts"/>. Particles born
/// within a frame are spread over it (aged and placed along the emitter's path), so fast emitters leave an
/// even stream instead of clumps.
/// </para>
/// <para>
/// Drawing: a world renderer, sorted with the sprites by <see cref="Renderer.SortingOrder"/> and depth, each
/// particle a quad of <see cref="Sprite"/> (a plain square without one) in <see cref="Renderer.Material"/>.
/// With <see cref="DrawInUi"/> it is drawn by the UI pass instead, among the canvas's elements in hierarchy
/// order, through the <see cref="UiParticles"/> graphic it adds to its object.
/// </para>
/// </summary>
public partial class ParticleSystem : Renderer, ICopyAware, Scenes.ISceneLoaded
{
    /// <summary>Step used by <see cref="Simulate"/> and prewarm.</summary>
    public const float SimulateStep = 1f / 30f;
    /// <summary>Shortest burst repeat interval (a zero interval would fire without end).</summary>
    public const float MinInterval = 1e-3f;
    /// <summary>Standard gravity scaled by <see cref="GravityModifier"/> when no manager says otherwise.</summary>
    public static readonly Vector2 DefaultGravity = new(0f, -9.81f);

    // ---------------------------------------------------------------- settings (saved)
    [Serialized] private float _duration = 5f;
    [Serialized] private bool _looping = true;
    [Serialized] private bool _prewarm;
    [Serialized] private bool _playOnAwake = true;
    [Serialized] private bool _useUnscaledTime;
    [Serialized] private int _maxParticles = 1000;

    [Serialized] private MinMax _startLifetime = 5f;
    [Serialized] private MinMax _startSpeed = 5f;
    [Serialized] private MinMax _startSize = 1f;
    [Serialized] private MinMax _startRotation = 0f;
    [Serialized] private MinMax _angularVelocity = 0f;
    [Serialized] private MinMaxColor _startColor = ColorF.White;
    [Serialized] private float _gravityModifier;
    [Serialized] private SimulationSpace _simulationSpace = SimulationSpace.World;
    [Serialized] private bool _scaleWithHierarchy;

    [Serialized] private bool _emissionEnabled = true;
    [Serialized] private float _rateOverTime = 10f;
    [Serialized] private ParticleBurst[] _bursts = [];
    [Serialized] private ParticleShape _shape = new();

    [Serialized] private ColorGradient _colorOverLifetime;
    [Serialized] private FloatCurve _sizeOverLifetime;

    [Serialized] private Sprite? _sprite;
    [Serialized] private bool _drawInUi;
    [Serialized] private uint _randomSeed;

    // ---------------------------------------------------------------- run-time state
    private Particle[] _particles = [];
    private ParticleQuad[] _quads = [];
    private bool _allocated;
    private int _count;
    private ParticlePlayState _state = ParticlePlayState.Stopped;
    private float _time;              // seconds into the current loop
    private float _emitCarry;         // fractional particles owed by the rate
    private BurstState[] _burstState = [];
    private ParticleRandom _rng;
    private bool _seeded;
    private Vector2 _prevOrigin;      // emitter position at the end of the last step
    private bool _hasPrevOrigin;
    internal ParticleSystemManager? Manager;
    internal int ManagerIndex = -1;

    private struct BurstState
    {
        public int Fired;
        public float Last;   // loop time of the last shot
        public float Next;   // loop time of the next shot
    }

    // ---------------------------------------------------------------- main settings

    /// <summary>Length of one emitter loop, seconds (at least 0.05).</summary>
    public float Duration { get => _duration; set => _duration = MathF.Max(0.05f, value); }
    public bool Looping { get => _looping; set => _looping = value; }
    /// <summary>A looping system starts as if it had already run a full loop (see <see cref="Play"/>).</summary>
    public bool Prewarm { get => _prewarm; set => _prewarm = value; }
    public bool PlayOnAwake { get => _playOnAwake; set => _playOnAwake = value; }
    /// <summary>Real time instead of scaled game time (keeps going while the game is paused).</summary>
    public bool UseUnscaledTime { get => _useUnscaledTime; set => _useUnscaledTime = value; }

    /// <summary>Most particles alive at once; emission beyond it is dropped. Changing it keeps the oldest particles.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            _maxParticles = Math.Max(0, value);
            if (_allocated) Allocate();
        }
    }

    public MinMax StartLifetime { get => _startLifetime; set => _startLifetime = value; }
    /// <summary>The longest life a particle can be given (an object holding the effect waits this long before it goes).</summary>
    public float MaxStartLifetime => MathF.Max(0f, _startLifetime.Largest);
    public MinMax StartSpeed { get => _startSpeed; set => _startSpeed = value; }
    /// <summary>Full size of a particle in emitter units (world units, or canvas units inside the UI).</summary>
    public MinMax StartSize { get => _startSize; set => _startSize = value; }
    /// <summary>Degrees.</summary>
    public MinMax StartRotation { get => _startRotation; set => _startRotation = value; }
    /// <summary>Spin, degrees per second.</summary>
    public MinMax AngularVelocity { get => _angularVelocity; set => _angularVelocity = value; }
    public MinMaxColor StartColor { get => _startColor; set => _startColor = value; }
    /// <summary>Multiplier of the manager's gravity (0 = weightless).</summary>
    public float GravityModifier { get => _gravityModifier; set => _gravityModifier = value; }

    /// <summary>Switching space keeps every particle where it is on screen.</summary>
    public SimulationSpace SimulationSpace
    {
        get => _simulationSpace;
        set
        {
            if (value == _simulationSpace) return;
            if (_count > 0 && GameObject != null) ConvertSpace(value);
            _simulationSpace = value;
        }
    }

    /// <summary>Start size, speed and gravity follow the emitter's world scale (UI effects under a scaled canvas).</summary>
    public bool ScaleWithHierarchy { get => _scaleWithHierarchy; set => _scaleWithHierarchy = value; }

    private bool ScalesWithHierarchy => _scaleWithHierarchy || _drawInUi;

    // ---------------------------------------------------------------- emission

    /// <summary>Emission on/off, separate from play/stop: a playing system with emission off keeps its clock but makes nothing.</summary>
    public bool EmissionEnabled { get => _emissionEnabled; set => _emissionEnabled = value; }
    /// <summary>Particles per second (negative counts as 0).</summary>
    public float RateOverTime { get => _rateOverTime; set => _rateOverTime = value; }

    /// <summary>The bursts; setting replaces them all and re-arms them against the current loop time.</summary>
    public ParticleBurst[] Bursts
    {
        get => _bursts;
        set { _bursts = value ?? []; ResetBursts(_time); }
    }

    public int BurstCount => _bursts.Length;
    public ParticleBurst GetBurst(int index) => _bursts[index];

    /// <summary>
    /// Replaces one burst. Shots already fired in this loop stay fired; a changed interval applies from the last
    /// shot, so ramping the interval of a repeating burst takes effect at once.
    /// </summary>
    public void SetBurst(int index, ParticleBurst burst)
    {
        _bursts[index] = burst;
        if (_burstState.Length != _bursts.Length) { ResetBursts(_time); return; }
        ref var s = ref _burstState[index];
        s.Next = s.Fired == 0 ? burst.Time : s.Last + MathF.Max(MinInterval, burst.RepeatInterval);
    }

    public ParticleShape Shape { get => _shape; set => _shape = value ?? new ParticleShape(); }
    public ColorGradient ColorOverLifetime { get => _colorOverLifetime; set => _colorOverLifetime = value; }
    public FloatCurve SizeOverLifetime { get => _sizeOverLifetime; set => _sizeOverLifetime = value; }

    // ---------------------------------------------------------------- drawing

    /// <summary>The picture of each particle (null: a plain square of the particle colour).</summary>
    public Sprite? Sprite { get => _sprite; set => _sprite = value; }

    /// <summary>
    /// Drawn by the UI pass among the canvas's elements (the emitter sits under a canvas and its units are
    /// screen pixels). Sizes, speeds and gravity then follow the canvas's scale, as if
    /// <see cref="ScaleWithHierarchy"/> were set.
    /// </summary>
    public bool DrawInUi
    {
        get => _drawInUi;
        set { _drawInUi = value; if (value && Awoken && !IsDestroyed) EnsureUiGraphic(); }   // before waking, Awake adds it
    }
    /// <summary>Seed of the emitter's own random stream (0 = one picked by the manager).</summary>
    public uint RandomSeed { get => _randomSeed; set { _randomSeed = value; _rng = new ParticleRandom(value); _seeded = value != 0; } }

    // ---------------------------------------------------------------- state

    public ParticlePlayState State => _state;
    public bool IsPlaying => _state == ParticlePlayState.Playing;
    public bool IsPaused => _state == ParticlePlayState.Paused;
    public bool IsStopped => _state == ParticlePlayState.Stopped;
    /// <summary>Playing, emission on and (for a one-shot emitter) still within its duration.</summary>
    public bool IsEmitting => _state == ParticlePlayState.Playing && _emissionEnabled && (_looping || _time < _duration);
    /// <summary>Playing, or particles still alive.</summary>
    public bool IsAlive => _state == ParticlePlayState.Playing || _count > 0;
    public int ParticleCount => _count;
    /// <summary>Seconds into the current loop.</summary>
    public float Time => _time;

    /// <summary>The live particles (positions in the simulation space).</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    // ---------------------------------------------------------------- control

    /// <summary>
    /// Starts emitting. Playing already: nothing changes. Paused: carries on where it was. Stopped: the emitter
    /// clock starts from 0 (particles still alive stay); with <see cref="Prewarm"/> a looping system first runs
    /// ahead by a loop (at least one particle lifetime) so it starts fully formed. Ignored while the component
    /// is not enabled on an active object.
    /// </summary>
    public void Play()
    {
        if (GameObject == null || !IsActiveAndEnabled) return;
        if (_state == ParticlePlayState.Playing) return;
        if (_state == ParticlePlayState.Paused) { _state = ParticlePlayState.Playing; return; }
        EnsureReady();
        ResetClock();
        _state = ParticlePlayState.Playing;
        if (_prewarm && _looping) Advance(MathF.Max(_duration, MaxStartLifetime));
        _state = ParticlePlayState.Playing;
    }

    /// <summary>Stops emitting; the particles in the air live out their lives.</summary>
    public void Stop() => _state = ParticlePlayState.Stopped;

    /// <summary>Stops emitting and removes every particle.</summary>
    public void StopAndClear() { _state = ParticlePlayState.Stopped; Clear(); }

    /// <summary>Freezes emitter and particles until <see cref="Play"/>.</summary>
    public void Pause() { if (_state == ParticlePlayState.Playing) _state = ParticlePlayState.Paused; }

    /// <summary>Removes every live particle; the emitter state is unchanged.</summary>
    public void Clear() => _count = 0;

    /// <summary>Clear, then play from the start of the loop.</summary>
    public void Restart()
    {
        Clear();
        _state = ParticlePlayState.Stopped;
        Play();
    }

    /// <summary>
    /// Runs the system ahead by <paramref name="seconds"/> of simulated time at once, emitting as if playing,
    /// and leaves it paused (call <see cref="Play"/> to go on from there). With <paramref name="restart"/> it
    /// first clears and starts the loop from 0. Only the last particle lifetime of a long span is stepped, so
    /// a 150 s run costs no more than a few seconds' worth.
    /// </summary>
    public void Simulate(float seconds, bool restart = true)
    {
        EnsureReady();
        if (restart) { Clear(); ResetClock(); }
        _state = ParticlePlayState.Playing;
        Advance(seconds);
        _state = ParticlePlayState.Paused;
    }

    // ---------------------------------------------------------------- lifecycle

    public override void Awake()
    {
        EnsureReady();
        if (_drawInUi) EnsureUiGraphic();
    }

    // Buffers only: the random seed is drawn at the first wake, in the order systems wake.
    internal override void PrepareAhead()
    {
        // Sized again for settings changed since the load sized it (a jet's spray gets a longer life).
        if (!_allocated || (_count == 0 && _particles.Length < Math.Min(_maxParticles, EstimatedPeak()))) Allocate();
        if (_burstState.Length != _bursts.Length) ResetBursts(_time);
        GameObject.Scene?.Runtime.GetSystem<ParticleSystemManager>()?.Reserve();
    }

    public override void OnEnable()
    {
        base.OnEnable();
        EnsureReady();
        _hasPrevOrigin = false;
        Runtime.GetSystem<ParticleSystemManager>()?.Register(this);
        if (_playOnAwake) Play();
    }

    public override void OnDisable()
    {
        base.OnDisable();
        Manager?.Unregister(this);
        StopAndClear();
    }

    public override void OnDestroy()
    {
        Manager?.Unregister(this);
        _count = 0;
    }

    void ICopyAware.AfterCopy(Component source, IReadOnlyDictionary<object, object> map)
    {
        // The copy gets its own run-time arrays (sized for its own settings, now rather than when it first
        // wakes in play) and, unless seeded, its own stream.
        _particles = [];
        _quads = [];
        _count = 0;
        _allocated = false;
        Allocate();
        _page = -1;
        _resolved = null;
        _seeded = _randomSeed != 0;
        if (_seeded) _rng = new ParticleRandom(_randomSeed);
    }

    // A system of a sleeping chunk first wakes in play: its buffers are made with the scene instead.
    void Scenes.ISceneLoaded.OnSceneFieldsSet()
    {
        if (!_allocated) Allocate();
    }

    private void EnsureReady()
    {
        if (!_allocated) Allocate();
        if (_burstState.Length != _bursts.Length) ResetBursts(_time);
        if (!_seeded)
        {
            var mgr = GameObject?.Scene?.Runtime.GetSystem<ParticleSystemManager>();
            uint seed = mgr?.NextSeed() ?? (uint)System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this) * 2654435761u;
            _rng = new ParticleRandom(seed);
            _seeded = true;
        }
    }

    // Buffers are sized for what the settings can have alive at once, not for the cap: a burst of four pieces
    // needs a handful of slots, not a thousand. Emission beyond the estimate grows them, up to the cap.
    private void Allocate()
    {
        int capacity = Math.Min(_maxParticles, Math.Max(EstimatedPeak(), Math.Min(_count, _maxParticles)));
        Resize(capacity);
        _allocated = true;
    }

    private void Resize(int capacity)
    {
        var next = new Particle[capacity];
        int keep = Math.Min(_count, capacity);
        Array.Copy(_particles, _count - keep, next, 0, keep);
        _particles = next;
        _count = keep;
        _quads = new ParticleQuad[capacity];
    }

    /// <summary>Particles the emission settings can have alive at once, with some room.</summary>
    /// <summary>
    /// Sizes the particle buffer now for emitting at <paramref name="rateOverTime"/> with the other settings as
    /// they are: for a rate a script sets when the effect wakes in play (a beam's curtain by its length), so that
    /// emission grows nothing then. Call it while the level loads.
    /// </summary>
    public void ReserveForRate(float rateOverTime)
    {
        int capacity = Math.Min(_maxParticles, EstimatedPeak(rateOverTime));
        if (_particles.Length >= capacity) return;
        Resize(capacity);
        _allocated = true;
    }

    private int EstimatedPeak() => EstimatedPeak(_rateOverTime);

    private int EstimatedPeak(float rateOverTime)
    {
        float life = MaxStartLifetime;
        double alive = Math.Max(0f, rateOverTime) * life * 1.5;
        foreach (var b in _bursts)
        {
            float interval = MathF.Max(0.01f, b.RepeatInterval);
            // Repeats overlapping one particle life; endless bursts (0 cycles) at their steady overlap.
            int overlapping = (int)MathF.Ceiling(life / interval) + 1;
            int cycles = b.Cycles <= 0 ? overlapping : Math.Min(b.Cycles, overlapping);
            alive += MathF.Max(0f, MathF.Max(b.Count.Min, b.Count.Max)) * cycles;
        }
        return (int)Math.Min(int.MaxValue / 2, Math.Ceiling(alive)) + 8;
    }

    private void ResetClock()
    {
        _time = 0f;
        _emitCarry = 0f;
        ResetBursts(0f);
        _hasPrevOrigin = false;
    }

    private void ResetBursts(float loopTime)
    {
        if (_burstState.Length != _bursts.Length) _burstState = new BurstState[_bursts.Length];
        for (int i = 0; i < _bursts.Length; i++) _burstState[i] = ShotsBefore(i, loopTime);
    }

    /// <summary>Burst state as if the loop had run from 0 to <paramref name="loopTime"/> (shots before it are spent).</summary>
    private BurstState ShotsBefore(int index, float loopTime)
    {
        var b = _bursts[index];
        float interval = MathF.Max(MinInterval, b.RepeatInterval);
        int fired = 0;
        if (loopTime > b.Time)
        {
            double n = Math.Ceiling((loopTime - b.Time) / interval);
            fired = (int)Math.Min(n, int.MaxValue / 2);
            if (b.Cycles > 0) fired = Math.Min(fired, b.Cycles);
        }
        return new BurstState { Fired = fired, Last = b.Time + (fired - 1) * interval, Next = b.Time + fired * interval };
    }

    // ---------------------------------------------------------------- simulation

    /// <summary>One frame of the manager: scaled or real delta as the system asks.</summary>
    internal void Tick(float scaledDelta, float unscaledDelta, Vector2 gravity)
    {
        if (_state == ParticlePlayState.Paused) return;
        float dt = _useUnscaledTime ? unscaledDelta : scaledDelta;
        if (!(dt > 0f)) return;
        Step(dt, gravity, interpolate: true);
    }

    /// <summary>Advances by <paramref name="seconds"/> in fixed steps, skipping what no live particle could remember.</summary>
    private void Advance(float seconds)
    {
        if (!(seconds > 0f)) return;
        var gravity = Manager?.Gravity ?? DefaultGravity;
        float keep = MaxStartLifetime + SimulateStep;
        if (seconds > keep)
        {
            SkipAhead(seconds - keep, gravity);
            seconds = keep;
        }
        _hasPrevOrigin = false;
        while (seconds > 0f)
        {
            float dt = MathF.Min(SimulateStep, seconds);
            Step(dt, gravity, interpolate: false);
            seconds -= dt;
        }
    }

    /// <summary>Moves the emitter clock and the live particles ahead without emitting (their births would be dead by now anyway).</summary>
    private void SkipAhead(float seconds, Vector2 gravity)
    {
        if (_looping)
        {
            _time = (float)((_time + (double)seconds) % _duration);
        }
        else
        {
            _time = MathF.Min(_time + seconds, _duration);
        }
        ResetBursts(_time);
        var g = SimulationGravity(gravity);
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += seconds;
            if (p.Age >= p.Lifetime) continue;
            p.Position += p.Velocity * seconds + 0.5f * seconds * seconds * g;
            p.Velocity += g * seconds;
            p.Rotation += p.AngularVelocity * seconds;
            if (w != i) _particles[w] = p;
            w++;
        }
        _count = w;
    }

    private void Step(float dt, Vector2 gravity, bool interpolate)
    {
        var g = SimulationGravity(gravity);

        // Age and move the living, keeping their order (stable draw order, no flicker between overlaps).
        int w = 0;
        var ps = _particles;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref ps[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            if (w != i) ps[w] = p;
            w++;
        }
        _count = w;

        Transform.GetWorldMatrix(out float a, out float b, out float c, out float d, out float tx, out float ty);
        var origin = new Vector2(tx, ty);
        var from = interpolate && _hasPrevOrigin ? _prevOrigin : origin;

        if (_state == ParticlePlayState.Playing) Emit(dt, g, a, b, c, d, from, origin);

        _prevOrigin = origin;
        _hasPrevOrigin = true;
        if (_state == ParticlePlayState.Playing && !_looping && _time >= _duration && _count == 0)
            _state = ParticlePlayState.Stopped;
    }

    private void Emit(float dt, Vector2 g, float a, float b, float c, float d, Vector2 from, Vector2 to)
    {
        float frameStart = _time;   // in the clock of the loop being emitted
        float remaining = dt;
        while (remaining > 0f)
        {
            if (!_looping && _time >= _duration) { _time = _duration; return; }
            float segStart = _time;
            float segEnd = MathF.Min(segStart + remaining, _duration);
            float seg = segEnd - segStart;
            if (seg <= 0f && segEnd < _duration) return;   // a sliver below float resolution
            if (_emissionEnabled) EmitSegment(segStart, segEnd, frameStart, dt, g, a, b, c, d, from, to);
            remaining -= seg;
            if (segEnd < _duration) { _time = segEnd; continue; }
            if (!_looping) { _time = _duration; return; }
            frameStart -= _duration;
            _time = 0f;
            ResetBursts(0f);
        }
    }

    private void EmitSegment(float segStart, float segEnd, float frameStart, float dt, Vector2 g,
        float a, float b, float c, float d, Vector2 from, Vector2 to)
    {
        float seg = segEnd - segStart;
        // Rate: a birth each time the carried count crosses a whole number.
        float rate = _rateOverTime;
        if (rate > 0f && seg > 0f)
        {
            float carry = _emitCarry;
            float owed = carry + rate * seg;
            int n = (int)owed;
            for (int k = 1; k <= n; k++)
            {
                float birth = segStart + (k - carry) / rate;
                SpawnAt(birth, frameStart, dt, g, a, b, c, d, from, to);
            }
            _emitCarry = owed - n;
        }
        else if (rate <= 0f)
        {
            _emitCarry = 0f;
        }

        // Bursts whose next shot falls in [segStart, segEnd).
        for (int i = 0; i < _bursts.Length; i++)
        {
            ref var s = ref _burstState[i];
            var bu = _bursts[i];
            float interval = MathF.Max(MinInterval, bu.RepeatInterval);
            while (s.Next < segEnd && (bu.Cycles <= 0 || s.Fired < bu.Cycles))
            {
                if (s.Next >= segStart)
                {
                    int count = (int)MathF.Round(bu.Count.Evaluate(_rng.Value()));
                    for (int k = 0; k < count; k++) SpawnAt(s.Next, frameStart, dt, g, a, b, c, d, from, to);
                }
                s.Fired++;
                s.Last = s.Next;
                s.Next += interval;
            }
        }
    }

    private void SpawnAt(float birth, float frameStart, float dt, Vector2 g,
        float a, float b, float c, float d, Vector2 from, Vector2 to)
    {
        if (_count >= _particles.Length)
        {
            if (_particles.Length >= _maxParticles) return;
            Resize(Math.Min(_maxParticles, Math.Max(8, _particles.Length * 2)));
        }
        // Aged from its birth to the end of this frame (the living were already stepped).
        float age = MathF.Max(0f, frameStart + dt - birth);
        float lifetime = _startLifetime.Evaluate(_rng.Value());
        if (!(lifetime > 0f) || age >= lifetime) return;

        SampleShape(out var pos, out var dir);
        float speed = _startSpeed.Evaluate(_rng.Value());
        float size = _startSize.Evaluate(_rng.Value());

        ref var p = ref _particles[_count];
        if (_simulationSpace == SimulationSpace.World)
        {
            float k = ScalesWithHierarchy ? HierarchyScale(a, b, c, d) : 1f;
            float f = dt > 0f ? MathEx.Clamp01((birth - frameStart) / dt) : 1f;
            var origin = from + (to - from) * f;
            p.Position = new Vector2(a * pos.X + c * pos.Y, b * pos.X + d * pos.Y) + origin;
            var wd = new Vector2(a * dir.X + c * dir.Y, b * dir.X + d * dir.Y);
            float len = wd.Length();
            wd = len > 1e-6f ? wd / len : RotateDeg(dir, Transform.Rotation);
            p.Velocity = wd * (speed * k);
            p.StartSize = size * k;
        }
        else
        {
            p.Position = pos;
            p.Velocity = dir * speed;
            p.StartSize = size;
        }
        p.Age = age;
        p.Lifetime = lifetime;
        p.Rotation = _startRotation.Evaluate(_rng.Value());
        p.AngularVelocity = _angularVelocity.Evaluate(_rng.Value());
        p.StartColor = _startColor.Evaluate(_rng.Value());
        // Catch up with the time since birth (exact for constant gravity).
        p.Position += p.Velocity * age + 0.5f * age * age * g;
        p.Velocity += g * age;
        p.Rotation += p.AngularVelocity * age;
        _count++;
    }

    /// <summary>A birth point and unit direction in emitter space.</summary>
    private void SampleShape(out Vector2 pos, out Vector2 dir)
    {
        var s = _shape;
        switch (s.Type)
        {
            case ParticleShapeType.Cone:
            {
                float u = _rng.Signed();
                pos = new Vector2(u * s.Radius, 0f);
                // A point off-centre leaves at the matching share of the angle; a point cone spreads at random.
                float spread = s.Radius > 0f ? u : _rng.Signed();
                float ang = spread * s.Angle * MathEx.Deg2Rad;
                dir = new Vector2(MathF.Sin(ang), MathF.Cos(ang));   // off-centre births lean outwards
                break;
            }
            case ParticleShapeType.Circle:
            {
                float ang = _rng.Value() * MathF.Tau;
                float r = s.EmitFromEdge ? s.Radius : s.Radius * MathF.Sqrt(_rng.Value());
                dir = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
                pos = dir * r;
                break;
            }
            case ParticleShapeType.Box:
                pos = new Vector2(_rng.Signed() * 0.5f * s.BoxSize.X, _rng.Signed() * 0.5f * s.BoxSize.Y);
                dir = Vector2.UnitY;
                break;
            default:
            {
                float ang = _rng.Value() * MathF.Tau;
                pos = Vector2.Zero;
                dir = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
                break;
            }
        }
        pos = new Vector2(pos.X * s.Scale.X, pos.Y * s.Scale.Y);
        if (s.Rotation != 0f)
        {
            pos = RotateDeg(pos, s.Rotation);
            dir = RotateDeg(dir, s.Rotation);
        }
        pos += s.Position;
    }

    private Vector2 SimulationGravity(Vector2 gravity)
    {
        var g = gravity * _gravityModifier;
        if (g == Vector2.Zero) return g;
        Transform.GetWorldMatrix(out float a, out float b, out float c, out float d, out _, out _);
        if (ScalesWithHierarchy) g *= HierarchyScale(a, b, c, d);
        if (_simulationSpace == SimulationSpace.World) return g;
        // Gravity pulls down in the world even when the particles ride with the emitter.
        float det = a * d - b * c;
        if (MathF.Abs(det) < 1e-12f) return Vector2.Zero;
        return new Vector2((d * g.X - c * g.Y) / det, (-b * g.X + a * g.Y) / det);
    }

    private void ConvertSpace(SimulationSpace to)
    {
        Transform.GetWorldMatrix(out float a, out float b, out float c, out float d, out float tx, out float ty);
        float det = a * d - b * c;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            if (to == SimulationSpace.World)
            {
                p.Position = new Vector2(a * p.Position.X + c * p.Position.Y + tx, b * p.Position.X + d * p.Position.Y + ty);
                p.Velocity = new Vector2(a * p.Velocity.X + c * p.Velocity.Y, b * p.Velocity.X + d * p.Velocity.Y);
            }
            else if (MathF.Abs(det) > 1e-12f)
            {
                float x = p.Position.X - tx, y = p.Position.Y - ty;
                p.Position = new Vector2((d * x - c * y) / det, (-b * x + a * y) / det);
                p.Velocity = new Vector2((d * p.Velocity.X - c * p.Velocity.Y) / det, (-b * p.Velocity.X + a * p.Velocity.Y) / det);
            }
        }
    }

    private static float HierarchyScale(float a, float b, float c, float d)
        => 0.5f * (MathF.Sqrt(a * a + b * b) + MathF.Sqrt(c * c + d * d));

    private static Vector2 RotateDeg(Vector2 v, float degrees)
    {
        float r = degrees * MathEx.Deg2Rad;
        float cos = MathF.Cos(r), sin = MathF.Sin(r);
        return new Vector2(cos * v.X - sin * v.Y, sin * v.X + cos * v.Y);
    }

    // ---------------------------------------------------------------- drawing data

    /// <summary>
    /// The particles as quads in world space (screen pixels inside the UI), with colour and size over lifetime
    /// applied, oldest first. The span is valid until the next call; nothing is allocated.
    /// </summary>
    public ReadOnlySpan<ParticleQuad> BuildQuads()
    {
        if (_quads.Length < _count) _quads = new ParticleQuad[_particles.Length];
        bool local = _simulationSpace == SimulationSpace.Local;
        float a = 1, b = 0, c = 0, d = 1, tx = 0, ty = 0, k = 1, rot = 0;
        if (local)
        {
            Transform.GetWorldMatrix(out a, out b, out c, out d, out tx, out ty);
            k = ScalesWithHierarchy ? HierarchyScale(a, b, c, d) : 1f;
            rot = Transform.Rotation;
        }
        bool colorCurve = !_colorOverLifetime.IsEmpty, sizeCurve = !_sizeOverLifetime.IsEmpty;
        for (int i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            ref var q = ref _quads[i];
            float t = p.NormalizedAge;
            q.Center = local ? new Vector2(a * p.Position.X + c * p.Position.Y + tx, b * p.Position.X + d * p.Position.Y + ty) : p.Position;
            q.Size = p.StartSize * k * (sizeCurve ? _sizeOverLifetime.Evaluate(t) : 1f);
            q.Rotation = p.Rotation + rot;
            q.Color = colorCurve ? p.StartColor * _colorOverLifetime.Evaluate(t) : p.StartColor;
        }
        return _quads.AsSpan(0, _count);
    }
}
