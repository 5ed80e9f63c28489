using System.Reflection;
using Chunkfall.Engine.Core;

namespace Chunkfall.Engine.Animation;

/// <summary>Which clock an animator runs on.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Scaled game time: freezes while the game is paused (time scale 0).</summary>
    Normal,
    /// <summary>Real time: goes on during pause (pause menus, pop-ups).</summary>
    UnscaledTime,
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on this object and its children. The controller is shared data;
/// parameter values and the playing state of each layer are this animator's own.
/// <para>
/// Each frame, in the animation phase, every enabled animator on an active object (a) advances the state's time
/// by the frame time × <see cref="Speed"/> × the state's speed, firing the clip events passed, (b) takes at most
/// one transition per layer whose conditions hold — so a parameter set in this frame's scripts changes the state
/// in this same frame — and (c) writes the pose of the state's clip. A state entered by a transition shows its
/// first frame at once; one entered by <see cref="Play"/> shows it in the next animation phase.
/// </para>
/// <para>
/// Disabled: nothing is evaluated, so whatever a script puts on the sprite stays. <see cref="Speed"/> 0: time
/// stands still (transitions on parameters still happen). When its object is deactivated and activated again the
/// animator starts over: parameters at their defaults, every layer in its default state.
/// </para>
/// </summary>
public sealed class Animator : Component, ISlotted
{
    [Serialized] private AnimatorController? _controller;
    [Serialized] private float _speed = 1f;
    [Serialized] private AnimatorUpdateMode _updateMode;

    private struct LayerPlayback
    {
        public AnimatorState? State;
        public double Time;
        /// <summary>Entered by Play or a reset: the next step shows time 0 instead of advancing.</summary>
        public bool Fresh;
        public int Generation;
    }

    private struct EventReceiver
    {
        public Action? Plain;
        public Action<float>? WithFloat;
        public Action<int>? WithInt;
        public Action<string?>? WithString;
        public Action<AnimationEvent>? WithEvent;
    }

    private AnimatorController? _readyFor;
    private float[] _values = Array.Empty<float>();
    private LayerPlayback[] _layers = Array.Empty<LayerPlayback>();
    private bool _stopped;
    private bool _restartOnEnable;
    private Dictionary<AnimationClip, ClipBinding>? _bindings;
    private Dictionary<string, EventReceiver[]>? _receivers;
    private HashSet<(Warning, string)>? _warned;
    private AnimationSystem? _system;
    int ISlotted.Slot { get; set; } = -1;

    /// <summary>The state machine played. Assigning a different one starts it over from its default state.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set => _controller = value; // the next use (or step) starts it afresh
    }

    /// <summary>Playback-rate multiplier of the whole animator; 0 freezes it. Negative values count as 0.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = value > 0f ? value : 0f;
    }

    public AnimatorUpdateMode UpdateMode
    {
        get => _updateMode;
        set => _updateMode = value;
    }

    /// <summary>True after <see cref="StopPlayback"/> until the next <see cref="Play"/>.</summary>
    public bool IsPlaybackStopped => _stopped;

    public int LayerCount { get { EnsureReady(); return _layers.Length; } }

    // ------------------------------------------------------------ lifecycle

    public override void OnEnable()
    {
        if (_restartOnEnable)
        {
            _restartOnEnable = false;
            KeepStillBound();
            if (_receiversMixed || !SameBehaviours()) ForgetReceivers();
            Initialize();
        }
        EnsureReady();
        // Every clip the controller can play is bound at the first showing (at load for what is there from the
        // start), not when a state is first entered in play. Event receivers stay looked up at the first event.
        if (!ReferenceEquals(_clipsBoundFor, _controller)) { _clipsBoundFor = _controller; BindClips(_controller); }
        Join(Runtime.GetSystem<AnimationSystem>());
    }

    private AnimatorController? _clipsBoundFor;

    private void BindClips(AnimatorController? controller)
    {
        if (controller == null) return;
        foreach (var layer in controller.LayerArray)
            foreach (var state in layer.StateArray)
                if (state.Clip is { } clip && (_bindings == null || !_bindings.ContainsKey(clip)) && ClipBinding.BindsCleanly(clip, Transform))
                    Binding(clip).MadeAhead = true;
    }

    internal void Join(AnimationSystem? system)
    {
        if (system == null || ReferenceEquals(_system, system)) return;
        _system?.Remove(this);
        _system = system;
        system.Add(this);
    }

    public override void OnDisable()
    {
        _system?.Remove(this);
        _system = null;
        // Deactivated with its object (not merely disabled): start over when it comes back.
        if (!GameObject.ActiveInHierarchy) _restartOnEnable = true;
    }

    // ------------------------------------------------------------ parameters

    public bool HasParameter(string name) { EnsureReady(); return _controller?.ParameterIndex(name) >= 0; }

    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value ? 1f : 0f);
    public void SetFloat(string name, float value) => Set(name, AnimatorParameterType.Float, value);
    public void SetInteger(string name, int value) => Set(name, AnimatorParameterType.Int, value);
    /// <summary>Sets a trigger; it stays set until a transition uses it or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 1f);
    public void ResetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 0f);

    public bool GetBool(string name) => Get(name, AnimatorParameterType.Bool) != 0f;
    public float GetFloat(string name) => Get(name, AnimatorParameterType.Float);
    public int GetInteger(string name) => (int)Get(name, AnimatorParameterType.Int);
    /// <summary>Whether the trigger is set and not yet used.</summary>
    public bool GetTrigger(string name) => Get(name, AnimatorParameterType.Trigger) != 0f;

    private void Set(string name, AnimatorParameterType type, float value)
    {
        int i = Param(name, type);
        if (i >= 0) _values[i] = value;
    }

    private float Get(string name, AnimatorParameterType type)
    {
        int i = Param(name, type);
        return i >= 0 ? _values[i] : 0f;
    }

    private int Param(string name, AnimatorParameterType type)
    {
        EnsureReady();
        var c = _controller;
        if (c == null)
        {
            if (FirstWarning(Warning.NoController, "")) Log.Warn($"animator on '{GameObject?.Name}' has no controller; parameter '{name}' ignored");
            return -1;
        }
        int i = c.ParameterIndex(name);
        if (i < 0)
        {
            if (FirstWarning(Warning.Parameter, name)) Log.Warn($"animator on '{GameObject?.Name}': controller '{c.Name}' has no parameter '{name}'");
            return -1;
        }
        if (c.ParameterArray[i].Type != type)
        {
            if (FirstWarning(Warning.Parameter, name)) Log.Warn($"animator on '{GameObject?.Name}': parameter '{name}' of '{c.Name}' is a {c.ParameterArray[i].Type}, not a {type}");
            return -1;
        }
        return i;
    }

    // ------------------------------------------------------------ states

    /// <summary>
    /// Switches to the state now, from <paramref name="normalizedTime"/> (0 = its start) — also when it is the
    /// state already playing, which then starts over. Clears <see cref="StopPlayback"/>.
    /// </summary>
    /// <param name="layer">−1: the first layer that has the state.</param>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        EnsureReady();
        var c = _controller;
        var state = c?.FindState(stateName, layer);
        if (state == null)
        {
            if (FirstWarning(Warning.State, stateName ?? "")) Log.Warn($"animator on '{GameObject?.Name}': controller '{c?.Name ?? "(none)"}' has no state '{stateName}'");
            return;
        }
        _stopped = false;
        Enter(state.Layer.Index, state, normalizedTime);
    }

    /// <summary>Holds everything as it is (no time, no transitions, no pose) until the next <see cref="Play"/>.</summary>
    public void StopPlayback()
    {
        EnsureReady();
        _stopped = true;
    }

    /// <summary>The state of the first layer.</summary>
    public AnimatorStateInfo CurrentState => GetCurrentStateInfo(0);

    public AnimatorStateInfo GetCurrentStateInfo(int layer)
    {
        EnsureReady();
        if ((uint)layer >= (uint)_layers.Length) return default;
        ref var lp = ref _layers[layer];
        return new AnimatorStateInfo(lp.State, lp.Time);
    }

    public bool HasState(string stateName, int layer = -1) { EnsureReady(); return _controller?.FindState(stateName, layer) != null; }

    /// <summary>Looks up the animated children, sprites and event methods again (after the object tree changed).</summary>
    public void Rebind()
    {
        _bindings?.Clear();
        ForgetReceivers();
    }

    // ------------------------------------------------------------ stepping

    /// <summary>One step of <paramref name="deltaTime"/> seconds (before <see cref="Speed"/>); the animation system calls this every frame.</summary>
    public void Evaluate(float deltaTime)
    {
        EnsureReady();
        var controller = _controller;
        if (controller == null || _stopped) return;
        float dt = deltaTime > 0f ? deltaTime * _speed : 0f;
        for (int li = 0; li < _layers.Length; li++)
        {
            StepLayer(li, dt);
            if (!ReferenceEquals(_controller, controller) || !ReferenceEquals(_readyFor, controller) || _stopped) return; // an event swapped or stopped it
        }
    }

    private void StepLayer(int li, float dt)
    {
        var state = _layers[li].State;
        if (state == null) return;
        int generation = _layers[li].Generation;

        double from = _layers[li].Time;
        bool fresh = _layers[li].Fresh;
        if (fresh) _layers[li].Fresh = false;
        else _layers[li].Time = from + (double)dt * state.Speed;
        if (!FireEvents(li, state, generation, from, _layers[li].Time, fresh)) { Sample(li); return; }

        var t = FindTransition(li);
        if (t != null)
        {
            var conds = t.ConditionArray;
            for (int i = 0; i < conds.Length; i++)
                if (_controller!.ParameterArray[conds[i].ParameterIndex].Type == AnimatorParameterType.Trigger)
                    _values[conds[i].ParameterIndex] = 0f;
            Enter(li, t.Destination, t.Offset);
            _layers[li].Fresh = false; // shown at once, below
            double start = _layers[li].Time;
            if (!FireEvents(li, t.Destination, _layers[li].Generation, start, start, true)) { Sample(li); return; }
        }
        Sample(li);
    }

    private void Enter(int li, AnimatorState state, float normalizedTime)
    {
        ref var lp = ref _layers[li];
        lp.State = state;
        lp.Time = MathF.Max(0f, normalizedTime) * (double)state.ClipLength;
        lp.Fresh = true;
        lp.Generation++;
    }

    private AnimatorTransition? FindTransition(int li)
    {
        var layer = _controller!.LayerArray[li];
        var state = _layers[li].State!;
        var any = layer.AnyStateArray;
        for (int i = 0; i < any.Length; i++)
        {
            var t = any[i];
            if (ReferenceEquals(t.Destination, state) && !t.CanTransitionToSelf) continue;
            if (Holds(t, li)) return t;
        }
        var own = state.TransitionArray;
        for (int i = 0; i < own.Length; i++)
            if (Holds(own[i], li)) return own[i];
        return null;
    }

    private bool Holds(AnimatorTransition t, int li)
    {
        if (t.HasExitTime)
        {
            float len = _layers[li].State!.ClipLength;
            double normalized = len > 0f ? _layers[li].Time / len : 1.0;
            if (normalized < t.ExitTime - 1e-6) return false;
        }
        var conds = t.ConditionArray;
        for (int i = 0; i < conds.Length; i++)
        {
            ref readonly var c = ref conds[i];
            float v = _values[c.ParameterIndex];
            bool ok = c.Mode switch
            {
                ConditionMode.If => v != 0f,
                ConditionMode.IfNot => v == 0f,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.Equals => v == c.Threshold,
                ConditionMode.NotEqual => v != c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Sample(int li)
    {
        var state = _layers[li].State;
        var clip = state?.Clip;
        if (clip == null) return;
        float len = clip.Length;
        double t = _layers[li].Time;
        float local = len <= 0f ? 0f : state!.Loop ? (float)(t % len) : (float)Math.Min(t, len);
        Binding(clip).Sample(local);
    }

    internal override void PrepareAhead()
    {
        EnsureReady();
        // The tree may change before it is first shown: that showing checks the bindings like any return.
        _restartOnEnable = true;
        BindAhead(_controller);
    }

    /// <summary>
    /// Binds the clips and event receivers of every state of the controller now, on an animator already awake
    /// (a level's character, its boss), so that a state's first showing in play makes nothing: call it while
    /// the level loads. Its playback is left as it is.
    /// </summary>
    public void BindAllStates()
    {
        if (IsDestroyed || GameObject == null) return;
        BindAhead(_controller);
    }

    /// <summary>
    /// Resolves ahead, on this animator's tree as it is now, the clips and event receivers of
    /// <paramref name="controller"/>: for an animator switched to another controller in play (a coin image flying
    /// gold or silver), so the switch binds nothing then. A clip with a missing target is left to bind (and warn)
    /// when it is first played.
    /// </summary>
    public void BindAhead(AnimatorController? controller)
    {
        var c = controller;
        if (c == null) return;
        BindClips(c);
        foreach (var layer in c.LayerArray)
            foreach (var state in layer.StateArray)
            {
                var clip = state.Clip;
                if (clip == null) continue;
                foreach (var e in clip.EventArray)
                {
                    _receivers ??= new Dictionary<string, EventReceiver[]>();
                    if (!_receivers.ContainsKey(e.Function)) _receivers[e.Function] = FindReceivers(e.Function);
                }
            }
    }

    private List<AnimationClip>? _unbound;

    /// <summary>Drops the bindings whose tree changed while the object was away; the rest are kept (no garbage).</summary>
    private void KeepStillBound()
    {
        if (_bindings == null || _bindings.Count == 0) return;
        foreach (var (clip, b) in _bindings)
            if (!b.StillBound(Transform)) (_unbound ??= new()).Add(clip);
        if (_unbound == null) return;
        foreach (var clip in _unbound) _bindings.Remove(clip);
        _unbound.Clear();
    }

    private ClipBinding Binding(AnimationClip clip)
    {
        _bindings ??= new Dictionary<AnimationClip, ClipBinding>(ReferenceEqualityComparer.Instance);
        if (!_bindings.TryGetValue(clip, out var b)) _bindings[clip] = b = new ClipBinding(clip, Transform);
        else if (b.MadeAhead)
        {
            // Bound before it was first played: the tree may have changed since, as after a return.
            b.MadeAhead = false;
            if (!b.StillBound(Transform)) _bindings[clip] = b = new ClipBinding(clip, Transform);
        }
        return b;
    }

    // ------------------------------------------------------------ events

    /// <summary>Fires the events of (from, to] — [from, to] when <paramref name="inclusive"/>. False when a receiver changed the state.</summary>
    private bool FireEvents(int li, AnimatorState state, int generation, double from, double to, bool inclusive)
    {
        var clip = state.Clip;
        if (clip == null || clip.EventArray.Length == 0) return true;
        double len = clip.Length;
        if (!state.Loop || len <= 0)
        {
            if (!inclusive && from >= len) return true; // held on its last frame
            return FireRange(li, clip, generation, from, Math.Min(to, len), inclusive);
        }
        double cycleFrom = Math.Floor(from / len), cycleTo = Math.Floor(to / len);
        double a = from - cycleFrom * len, b = to - cycleTo * len;
        if (cycleFrom == cycleTo) return FireRange(li, clip, generation, a, b, inclusive);
        if (!FireRange(li, clip, generation, a, len, inclusive)) return false;
        // Whole loops skipped by a long frame fire once, not once per loop.
        if (cycleTo - cycleFrom > 1 && !FireRange(li, clip, generation, 0, len, true)) return false;
        return FireRange(li, clip, generation, 0, b, true);
    }

    private bool FireRange(int li, AnimationClip clip, int generation, double from, double to, bool inclusive)
    {
        var events = clip.EventArray;
        for (int i = 0; i < events.Length; i++)
        {
            double e = events[i].Time;
            if (e > to) break;
            if (e < from || (e == from && !inclusive)) continue;
            Dispatch(events[i]);
            if (_layers.Length <= li || _layers[li].Generation != generation || _stopped || !IsActiveAndEnabled) return false;
        }
        return true;
    }

    private void Dispatch(in AnimationEvent e)
    {
        _receivers ??= new Dictionary<string, EventReceiver[]>();
        if (!_receivers.TryGetValue(e.Function, out var receivers)) _receivers[e.Function] = receivers = FindReceivers(e.Function);
        if (receivers.Length == 0)
        {
            if (FirstWarning(Warning.Event, e.Function)) Log.Warn($"animation event '{e.Function}' on '{GameObject.Name}' has no receiver");
            return;
        }
        for (int i = 0; i < receivers.Length; i++)
        {
            ref readonly var r = ref receivers[i];
            try
            {
                if (r.Plain != null) r.Plain();
                else if (r.WithFloat != null) r.WithFloat(e.FloatParameter);
                else if (r.WithInt != null) r.WithInt(e.IntParameter);
                else if (r.WithString != null) r.WithString(e.StringParameter);
                else r.WithEvent?.Invoke(e);
            }
            catch (Exception ex) { Log.Exception(ex, this); }
        }
    }

    /// <summary>
    /// The scripts on the object are the ones the event receivers were looked up on: an animator shown again
    /// (a chunk, a pooled copy) keeps its receivers instead of looking them up afresh.
    /// </summary>
    private bool SameBehaviours()
    {
        var seen = _receiversFor;
        if (seen == null) return false;
        int n = 0;
        foreach (var c in GameObject.ComponentList)
        {
            if (c is not Behaviour || c.IsDestroyed) continue;
            if (n >= seen.Length || !ReferenceEquals(seen[n], c)) return false;
            n++;
        }
        return n == seen.Length;
    }

    private Behaviour[]? _receiversFor;
    private bool _receiversMixed; // some receivers were looked up on another set of scripts

    private void ForgetReceivers()
    {
        _receivers?.Clear();
        _receiversFor = null;
        _receiversMixed = false;
    }

    private EventReceiver[] FindReceivers(string function)
    {
        var found = new List<EventReceiver>();
        var behaviours = GameObject.GetBehaviours();
        if (_receivers == null || _receivers.Count == 0) _receiversFor = behaviours;
        else if (!SameBehaviours()) _receiversMixed = true;
        foreach (var b in behaviours)
        {
            for (var type = b.GetType(); type != null && type != typeof(Behaviour); type = type.BaseType)
            {
                var r = Receiver(b, type, function);
                if (r is { } ok) { found.Add(ok); break; }
            }
        }
        return found.ToArray();
    }

    private static EventReceiver? Receiver(Behaviour target, Type type, string function)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var m in type.GetMethods(flags))
        {
            if (m.Name != function || m.ReturnType != typeof(void) || m.IsGenericMethodDefinition) continue;
            var ps = m.GetParameters();
            if (ps.Length == 0) return new EventReceiver { Plain = m.CreateDelegate<Action>(target) };
            if (ps.Length != 1) continue;
            var p = ps[0].ParameterType;
            if (p == typeof(float)) return new EventReceiver { WithFloat = m.CreateDelegate<Action<float>>(target) };
            if (p == typeof(int)) return new EventReceiver { WithInt = m.CreateDelegate<Action<int>>(target) };
            if (p == typeof(string)) return new EventReceiver { WithString = m.CreateDelegate<Action<string?>>(target) };
            if (p == typeof(AnimationEvent)) return new EventReceiver { WithEvent = m.CreateDelegate<Action<AnimationEvent>>(target) };
        }
        return null;
    }

    // ------------------------------------------------------------ set-up

    private void EnsureReady()
    {
        if (!ReferenceEquals(_readyFor, _controller)) Initialize();
    }

    /// <summary>Parameters at their defaults, every layer at the start of its default state.</summary>
    private void Initialize()
    {
        _readyFor = _controller;
        _stopped = false;
        var c = _controller;
        if (c == null)
        {
            _values = Array.Empty<float>();
            _layers = Array.Empty<LayerPlayback>();
            return;
        }
        if (_values.Length != c.ParameterArray.Length) _values = new float[c.ParameterArray.Length];
        for (int i = 0; i < _values.Length; i++) _values[i] = c.ParameterArray[i].DefaultValue;
        if (_layers.Length != c.LayerArray.Length) _layers = new LayerPlayback[c.LayerArray.Length];
        for (int i = 0; i < _layers.Length; i++)
            _layers[i] = new LayerPlayback { State = c.LayerArray[i].DefaultState, Time = 0, Fresh = true, Generation = _layers[i].Generation + 1 };
    }

    private enum Warning { NoController, Parameter, State, Event }

    /// <summary>True the first time a misuse is seen, so a script repeating it every frame logs it once.</summary>
    private bool FirstWarning(Warning kind, string name)
    {
        _warned ??= new HashSet<(Warning, string)>();
        return _warned.Add((kind, name));
    }
}
