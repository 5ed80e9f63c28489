/*
 * Collects parameters, layers, states and transitions by name, then turns them into an
 * AnimatorController in which names have become object references and array indices. The chained
 * calls mostly just append drafts; states, defaults and transitions go to the layer started last,
 * so the place of a Layer call matters, while a transition may name a state added after it. Each
 * transition's callback fills a TransitionBuilder at once, and Build reads it later. Build gathers
 * the problems it finds and throws them together, so a controller comes out only when the list is
 * empty.
 */
using Chunkfall.Engine.Rendering.Raster;

namespace Chunkfall.Engine.Animation;

/// <summary>
/// Makes controllers in code. States go into the current layer ("Base Layer" until <see cref="Layer"/> starts
/// another); a layer's first state is its default unless <see cref="Default"/> says otherwise. Every name is
/// checked when <see cref="Build"/> runs.
/// <code>
/// var player = new AnimatorControllerBuilder("Player")
///     .Float("Speed").Int("PowerUp")
///     .State("Player_Idle", idle).State("Player_Run", run).State("Player_Shield", shield)
///     .Transition("Player_Idle", "Player_Run", t => t.Greater("Speed", 0.1f))
///     .FromAny("Player_Shield", t => t.Equal("PowerUp", 1))
///     .Transition("Player_Shield", "Player_Idle", t => t.ExitTime(1f))
///     .Build();
/// </code>
/// </summary>
public sealed class AnimatorControllerBuilder
{
    /// <summary>
    /// Holds states and transitions by name only; nothing is looked up before Build, which is why
    /// states and transitions can be declared in either order.
    /// </summary>
    private sealed class LayerDraft
    {
        public string Name = "";
        public string? Default;
        public readonly List<StateDraft> States = new();
        public readonly List<TransitionBuilder> Transitions = new();
    }

    /// <summary>
    /// A null Loop means the clip's own flag decides, which Build resolves.
    /// </summary>
    private sealed record StateDraft(string Name, AnimationClip? Clip, float Speed, bool? Loop);

    private readonly string _name;
    private readonly List<(string name, AnimatorParameterType type, float value)> _parameters = new();
    private readonly List<LayerDraft> _layers = new();

    public const string BaseLayerName = "Base Layer";

    public AnimatorControllerBuilder(string name) { _name = name ?? throw new ArgumentNullException(nameof(name)); }

    public AnimatorControllerBuilder Bool(string name, bool defaultValue = false) => Parameter(name, AnimatorParameterType.Bool, defaultValue ? 1 : 0);
    public AnimatorControllerBuilder Float(string name, float defaultValue = 0f) => Parameter(name, AnimatorParameterType.Float, defaultValue);
    public AnimatorControllerBuilder Int(string name, int defaultValue = 0) => Parameter(name, AnimatorParameterType.Int, defaultValue);
    public AnimatorControllerBuilder Trigger(string name) => Parameter(name, AnimatorParameterType.Trigger, 0);

    /// <summary>
    /// Every type is stored as a float, the form in which the animator keeps and compares values:
    /// true becomes 1, false and an unset trigger 0.
    /// </summary>
    private AnimatorControllerBuilder Parameter(string name, AnimatorParameterType type, float value)
    {
        _parameters.Add((name, type, value));
        return this;
    }

    /// <summary>Starts a new layer; later layers are applied over earlier ones.</summary>
    public AnimatorControllerBuilder Layer(string name)
    {
        _layers.Add(new LayerDraft { Name = name });
        return this;
    }

    /// <summary>
    /// Reading this creates the base layer if no layer exists yet. Calling Layer first therefore
    /// gives no "Base Layer", while calling it after a State gives a second layer.
    /// </summary>
    private LayerDraft Current
    {
        get
        {
            if (_layers.Count == 0) _layers.Add(new LayerDraft { Name = BaseLayerName });
            return _layers[^1];
        }
    }

    /// <param name="loop">Overrides the clip's own loop flag.</param>
    public AnimatorControllerBuilder State(string name, AnimationClip? clip, float speed = 1f, bool? loop = null)
    {
        Current.States.Add(new StateDraft(name, clip, speed, loop));
        return this;
    }

    /// <summary>A state whose clip (named like the state) shows the named sprites at <paramref name="fps"/>.</summary>
    public AnimatorControllerBuilder SpriteState(string name, float fps, bool loop, Func<string, Sprite?> lookup, params string[] spriteNames)
        => State(name, new AnimationClipBuilder(name).Loop(loop).Frames("", fps, lookup, spriteNames).Build());

    public AnimatorControllerBuilder Default(string state)
    {
        // The last call for a layer wins, and the state may still be added afterwards.
        Current.Default = state;
        return this;
    }

    public AnimatorControllerBuilder Transition(string from, string to, Action<TransitionBuilder> configure)
    {
        // The callback runs here, before the transition is stored, so if it throws, nothing is
        // added.
        var t = new TransitionBuilder(from, to);
        configure(t);
        Current.Transitions.Add(t);
        return this;
    }

    /// <summary>A transition that may fire from whichever state is playing (checked before the state's own).</summary>
    public AnimatorControllerBuilder FromAny(string to, Action<TransitionBuilder> configure)
    {
        // A null source marks an any-state transition.
        var t = new TransitionBuilder(null, to);
        configure(t);
        Current.Transitions.Add(t);
        return this;
    }

    /// <summary>
    /// Leaves the drafts untouched and makes new states, layers and transitions on each call; the
    /// clips are shared between the results.
    /// </summary>
    public AnimatorController Build()
    {
        var problems = new List<string>();
        var parameters = new List<AnimatorParameter>();
        var seen = new HashSet<string>();
        foreach (var (n, type, v) in _parameters)
        {
            if (string.IsNullOrEmpty(n)) { problems.Add("a parameter has no name"); continue; }
            if (!seen.Add(n)) { problems.Add($"parameter '{n}' is declared twice"); continue; }
            parameters.Add(new AnimatorParameter(n, type, v));
        }
        // Searches the accepted parameters, whose order becomes the controller's parameter array,
        // so the index found here is also the slot of the value in each animator.
        int ParamIndex(string n) => parameters.FindIndex(p => p.Name == n);

        if (_layers.Count == 0) problems.Add("the controller has no states");
        var layers = new List<AnimatorLayer>();
        foreach (var draft in _layers)
        {
            // The index is taken before the layer is added, so it equals the layer's position.
            // Animator.Play uses it to pick the playback slot.
            var layer = new AnimatorLayer(draft.Name) { Index = layers.Count };
            layers.Add(layer);
            if (draft.States.Count == 0) { problems.Add($"layer '{draft.Name}' has no states"); continue; }
            var states = new List<AnimatorState>();
            foreach (var sd in draft.States)
            {
                if (string.IsNullOrEmpty(sd.Name)) { problems.Add($"layer '{draft.Name}': a state has no name"); continue; }
                // AddState overwrites an entry of the same name, so a duplicate must be caught
                // before it.
                if (layer.FindState(sd.Name) != null) { problems.Add($"layer '{draft.Name}': state '{sd.Name}' is declared twice"); continue; }
                // The negated comparison also rejects NaN, for which every ordering test is false;
                // positive infinity passes it and needs its own test.
                if (!(sd.Speed >= 0) || float.IsInfinity(sd.Speed)) { problems.Add($"state '{sd.Name}': speed {sd.Speed} must be a number ≥ 0"); continue; }
                // An explicit loop value wins, then the clip's flag, then false for a state
                // without a clip.
                var s = new AnimatorState(sd.Name, sd.Clip, sd.Speed, sd.Loop ?? sd.Clip?.Loop ?? false) { Layer = layer, Index = states.Count };
                states.Add(s);
                layer.AddState(s);
            }
            layer.StateArray = states.ToArray();
            // Null when every state of the layer was rejected, but then a problem is already
            // recorded and Build throws.
            layer.DefaultState = draft.Default == null ? states.FirstOrDefault()! : layer.FindState(draft.Default)!;
            if (draft.Default != null && layer.DefaultState == null) problems.Add($"layer '{draft.Name}': default state '{draft.Default}' does not exist");

            // Lists keep the order of the calls. That order is priority: the animator takes the
            // first transition that holds, trying any-state ones before the state's own.
            var fromState = new Dictionary<AnimatorState, List<AnimatorTransition>>();
            var any = new List<AnimatorTransition>();
            foreach (var tb in draft.Transitions)
            {
                string what = $"transition {(tb.From ?? "(any state)")} → {tb.To}";
                var to = layer.FindState(tb.To);
                if (to == null) { problems.Add($"{what}: state '{tb.To}' does not exist in layer '{draft.Name}'"); continue; }
                AnimatorState? from = null;
                // The source is looked up only when one was named, so past this line a null source
                // can only mean any state.
                if (tb.From != null && (from = layer.FindState(tb.From)) == null) { problems.Add($"{what}: state '{tb.From}' does not exist in layer '{draft.Name}'"); continue; }
                // With neither, the animator's check would pass at once and the state would be
                // left on its first step.
                if (tb.Conditions.Count == 0 && tb.HasExitTime == false) { problems.Add($"{what}: needs a condition or an exit time"); continue; }
                var conds = new List<AnimatorCondition>();
                foreach (var (pn, mode, threshold) in tb.Conditions)
                {
                    int pi = ParamIndex(pn);
                    // Goes on to the next condition, so one Build reports every bad condition of
                    // the transition.
                    if (pi < 0) { problems.Add($"{what}: parameter '{pn}' does not exist"); continue; }
                    var pt = parameters[pi].Type;
                    // If and IfNot test for non-zero and zero, the other modes compare numbers. So
                    // Greater on a Bool is rejected, and so is IfNot on a Trigger.
                    bool fits = mode switch
                    {
                        ConditionMode.If => pt is AnimatorParameterType.Bool or AnimatorParameterType.Trigger,
                        ConditionMode.IfNot => pt == AnimatorParameterType.Bool,
                        _ => pt is AnimatorParameterType.Float or AnimatorParameterType.Int,
                    };
                    if (!fits) { problems.Add($"{what}: condition {mode} does not apply to {pt} parameter '{pn}'"); continue; }
                    conds.Add(new AnimatorCondition(pi, mode, threshold));
                }
                var tr = new AnimatorTransition
                {
                    Destination = to,
                    ConditionArray = conds.ToArray(),
                    HasExitTime = tb.HasExitTime,
                    ExitTime = tb.ExitTimeValue,
                    Offset = tb.OffsetValue,
                    CanTransitionToSelf = tb.ToSelf,
                };
                if (from == null) any.Add(tr);
                else
                {
                    if (!fromState.TryGetValue(from, out var list)) fromState[from] = list = new List<AnimatorTransition>();
                    list.Add(tr);
                }
            }
            layer.AnyStateArray = any.ToArray();
            // States with no way out of their own are not in the map and keep their empty array.
            foreach (var (s, list) in fromState) s.TransitionArray = list.ToArray();
        }
        if (problems.Count > 0)
            throw new ArgumentException($"animator controller '{_name}':\n  " + string.Join("\n  ", problems));
        return new AnimatorController(_name, parameters.ToArray(), layers.ToArray());
    }
}

/// <summary>Conditions (all must hold), exit time and offset of one transition.</summary>
public sealed class TransitionBuilder
{
    internal readonly string? From;
    internal readonly string To;
    /// <summary>
    /// Parameters are kept by name; Build swaps each for its index and checks that the mode fits
    /// its type.
    /// </summary>
    internal readonly List<(string parameter, ConditionMode mode, float threshold)> Conditions = new();
    internal bool HasExitTime;
    internal float ExitTimeValue;
    internal float OffsetValue;
    internal bool ToSelf;

    internal TransitionBuilder(string? from, string to) { From = from; To = to; }

    /// <summary>Bool parameter is true, or trigger parameter is set (the trigger is used up when the transition fires).</summary>
    public TransitionBuilder If(string parameter) => Add(parameter, ConditionMode.If, 0);
    /// <summary>
    /// The threshold of 0 is only a filler, as this mode does not read it.
    /// </summary>
    public TransitionBuilder IfNot(string parameter) => Add(parameter, ConditionMode.IfNot, 0);
    /// <summary>Same as <see cref="If"/>; reads better for triggers.</summary>
    public TransitionBuilder Trigger(string parameter) => Add(parameter, ConditionMode.If, 0);
    public TransitionBuilder Greater(string parameter, float threshold) => Add(parameter, ConditionMode.Greater, threshold);
    public TransitionBuilder Less(string parameter, float threshold) => Add(parameter, ConditionMode.Less, threshold);
    /// <summary>
    /// The animator compares with exact float equality, so a Float parameter must hit the value
    /// precisely.
    /// </summary>
    public TransitionBuilder Equal(string parameter, float value) => Add(parameter, ConditionMode.Equals, value);
    public TransitionBuilder NotEqual(string parameter, float value) => Add(parameter, ConditionMode.NotEqual, value);

    /// <summary>Fires only once the source state has played <paramref name="normalizedTime"/> of its clip (1 = to its end).</summary>
    public TransitionBuilder ExitTime(float normalizedTime = 1f)
    {
        // Also rejects NaN, and throws right inside the callback instead of joining Build's list.
        // State time is not wrapped on looping clips, so values above 1 count loops: 2 on a
        // looping 3-second clip, at state speed 1, fires after 6 seconds.
        if (!(normalizedTime >= 0)) throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "exit time must be ≥ 0");
        HasExitTime = true;
        ExitTimeValue = normalizedTime;
        return this;
    }

    /// <summary>Normalised time at which the destination starts.</summary>
    public TransitionBuilder Offset(float normalizedTime)
    {
        // Negative offsets become 0. An offset of 0.5 into a 2-second clip starts it at 1 second.
        OffsetValue = MathF.Max(0f, normalizedTime);
        return this;
    }

    /// <summary>
    /// Read only for any-state transitions. When allowed, one whose conditions stay true restarts
    /// its state on every step.
    /// </summary>
    public TransitionBuilder CanTransitionToSelf(bool allow = true) { ToSelf = allow; return this; }

    /// <summary>
    /// Conditions add up and must all hold, so the same parameter may appear twice to form a range,
    /// such as Greater 0.1 with Less 2.
    /// </summary>
    private TransitionBuilder Add(string parameter, ConditionMode mode, float threshold)
    {
        Conditions.Add((parameter, mode, threshold));
        return this;
    }
}
