namespace Chunkfall.Engine.Animation;

/// <summary>What a layer of an animator is playing right now (a snapshot; read it again after changes).</summary>
public readonly struct AnimatorStateInfo
{
    private readonly AnimatorState? _state;
    private readonly double _time;

    internal AnimatorStateInfo(AnimatorState? state, double time)
    {
        _state = state;
        _time = time;
    }

    /// <summary>False when the animator has no controller (every other value then reads empty or 0).</summary>
    public bool IsValid => _state != null;
    public AnimatorState? State => _state;
    public string Name => _state?.Name ?? "";
    public AnimationClip? Clip => _state?.Clip;
    public float Speed => _state?.Speed ?? 0f;
    public bool Loop => _state?.Loop ?? false;

    /// <summary>Seconds of the state's clip at speed 1.</summary>
    public float ClipLength => _state?.ClipLength ?? 0f;

    /// <summary>
    /// Seconds one play-through of the state takes: the clip's length divided by the state's speed (the clip's
    /// own length for a state of speed 0). The animator's overall speed is not part of it.
    /// </summary>
    public float Length
    {
        get
        {
            if (_state == null) return 0f;
            float len = _state.ClipLength;
            return _state.Speed > 0f ? len / _state.Speed : len;
        }
    }

    /// <summary>Clip seconds played since the state started.</summary>
    public float Time => (float)_time;

    /// <summary>Play-throughs since the state started: 0.5 = halfway, 2.25 = a quarter into the third loop. A state without a clip reads 1.</summary>
    public float NormalizedTime
    {
        get
        {
            float len = _state?.ClipLength ?? 0f;
            return len > 0f ? (float)(_time / len) : 1f;
        }
    }

    /// <summary>True for the state's name, or its layer and name ("Base Layer.Idle").</summary>
    public bool IsName(string name)
    {
        if (_state == null || name == null) return false;
        var s = _state.Name;
        if (name == s) return true;
        var layer = _state.Layer.Name;
        return name.Length == layer.Length + 1 + s.Length && name[layer.Length] == '.'
            && name.StartsWith(layer, StringComparison.Ordinal) && name.EndsWith(s, StringComparison.Ordinal);
    }

    public override string ToString() => _state == null ? "(no state)" : $"{_state.Name} at {NormalizedTime:0.###}";
}
