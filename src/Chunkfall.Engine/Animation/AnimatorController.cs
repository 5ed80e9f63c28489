using Chunkfall.Engine.Core;

namespace Chunkfall.Engine.Animation;

public enum AnimatorParameterType { Bool, Float, Int, Trigger }

/// <summary>How a condition compares its parameter.</summary>
public enum ConditionMode
{
    /// <summary>Bool true, or trigger set.</summary>
    If,
    /// <summary>Bool false.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

public sealed class AnimatorParameter
{
    public string Name { get; }
    public AnimatorParameterType Type { get; }
    /// <summary>The value an animator starts with: 0/1 for bools and triggers, the number for ints and floats.</summary>
    public float DefaultValue { get; }

    internal AnimatorParameter(string name, AnimatorParameterType type, float defaultValue)
    {
        Name = name; Type = type; DefaultValue = defaultValue;
    }

    public override string ToString() => $"{Type} '{Name}' = {DefaultValue}";
}

public readonly struct AnimatorCondition
{
    public int ParameterIndex { get; }
    public ConditionMode Mode { get; }
    public float Threshold { get; }

    internal AnimatorCondition(int parameterIndex, ConditionMode mode, float threshold)
    {
        ParameterIndex = parameterIndex; Mode = mode; Threshold = threshold;
    }
}

/// <summary>
/// A way out of a state (or out of any state). It fires when every condition holds and, with an exit time,
/// once the state has played that far (normalised: 1 = one full clip). The change is immediate.
/// </summary>
public sealed class AnimatorTransition
{
    internal AnimatorCondition[] ConditionArray = Array.Empty<AnimatorCondition>();

    public AnimatorState Destination { get; internal set; } = null!;
    public IReadOnlyList<AnimatorCondition> Conditions => ConditionArray;
    public bool HasExitTime { get; internal set; }
    /// <summary>Normalised time of the source state from which the transition may fire.</summary>
    public float ExitTime { get; internal set; }
    /// <summary>Normalised time the destination starts at.</summary>
    public float Offset { get; internal set; }
    /// <summary>For any-state transitions: may it restart the state that is already playing? (Off by default.)</summary>
    public bool CanTransitionToSelf { get; internal set; }
}

public sealed class AnimatorState
{
    internal AnimatorTransition[] TransitionArray = Array.Empty<AnimatorTransition>();

    public string Name { get; }
    public AnimationClip? Clip { get; }
    /// <summary>Playback-rate multiplier of the state (≥ 0).</summary>
    public float Speed { get; }
    public bool Loop { get; }
    public AnimatorLayer Layer { get; internal set; } = null!;
    public int Index { get; internal set; }
    public IReadOnlyList<AnimatorTransition> Transitions => TransitionArray;

    internal AnimatorState(string name, AnimationClip? clip, float speed, bool loop)
    {
        Name = name; Clip = clip; Speed = speed; Loop = loop;
    }

    /// <summary>Clip seconds per play-through at speed 1 (0 without a clip).</summary>
    public float ClipLength => Clip?.Length ?? 0f;

    public override string ToString() => $"state '{Name}'";
}

public sealed class AnimatorLayer
{
    internal AnimatorState[] StateArray = Array.Empty<AnimatorState>();
    internal AnimatorTransition[] AnyStateArray = Array.Empty<AnimatorTransition>();
    private readonly Dictionary<string, AnimatorState> _byName = new();

    public string Name { get; }
    public int Index { get; internal set; }
    public IReadOnlyList<AnimatorState> States => StateArray;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => AnyStateArray;
    public AnimatorState DefaultState { get; internal set; } = null!;

    internal AnimatorLayer(string name) { Name = name; }

    internal void AddState(AnimatorState s) => _byName[s.Name] = s;

    public AnimatorState? FindState(string name) => _byName.TryGetValue(name, out var s) ? s : null;
}

/// <summary>
/// A state machine as data: parameters with defaults, layers of states and transitions. Shared by every
/// animator that uses it (copies of an object point at the same controller); the run-time values live in each
/// <see cref="Animator"/>. Made with <see cref="AnimatorControllerBuilder"/>.
/// </summary>
public sealed class AnimatorController : IAsset
{
    internal AnimatorParameter[] ParameterArray;
    internal AnimatorLayer[] LayerArray;
    private readonly Dictionary<string, int> _parameterIndex = new();

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => ParameterArray;
    public IReadOnlyList<AnimatorLayer> Layers => LayerArray;

    internal AnimatorController(string name, AnimatorParameter[] parameters, AnimatorLayer[] layers)
    {
        Name = name;
        ParameterArray = parameters;
        LayerArray = layers;
        for (int i = 0; i < parameters.Length; i++) _parameterIndex[parameters[i].Name] = i;
    }

    /// <summary>Index of the parameter, or −1.</summary>
    public int ParameterIndex(string name) => name != null && _parameterIndex.TryGetValue(name, out int i) ? i : -1;

    /// <summary>A state by name ("Idle"), or by layer and name ("Base Layer.Idle"); the first layer having it wins.</summary>
    public AnimatorState? FindState(string name, int layer = -1)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (layer >= 0) return layer < LayerArray.Length ? FindInLayer(LayerArray[layer], name) : null;
        foreach (var l in LayerArray)
        {
            var s = FindInLayer(l, name);
            if (s != null) return s;
        }
        return null;
    }

    private static AnimatorState? FindInLayer(AnimatorLayer l, string name)
    {
        var s = l.FindState(name);
        if (s != null) return s;
        if (name.Length > l.Name.Length + 1 && name[l.Name.Length] == '.' && name.StartsWith(l.Name, StringComparison.Ordinal))
            return l.FindState(name.Substring(l.Name.Length + 1));
        return null;
    }

    /// <summary>One layer, one looping state: the usual controller of a decoration or an icon.</summary>
    public static AnimatorController Single(string name, AnimationClip clip, float speed = 1f)
        => new AnimatorControllerBuilder(name).State(clip.Name, clip, speed).Build();

    public override string ToString() => $"AnimatorController '{Name}'";
}
