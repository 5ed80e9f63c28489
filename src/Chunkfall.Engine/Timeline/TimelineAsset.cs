using Chunkfall.Engine.Core;

namespace Chunkfall.Engine.Timeline;

/// <summary>
/// A cut-scene as data: tracks of clips laid out in seconds. Shared by every player that plays it; what a
/// player binds to each track and the clips' run-time instances belong to the player.
/// </summary>
public sealed class TimelineAsset : IAsset
{
    private readonly List<TimelineTrack> _tracks = new();
    private float _duration;

    public string Name { get; }

    public TimelineAsset(string name, float duration = 0f)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Duration = duration;
    }

    /// <summary>Length in seconds. Set to 0 (the default), it is the end of the last clip.</summary>
    public float Duration
    {
        get
        {
            if (_duration > 0f) return _duration;
            float end = 0f;
            for (int i = 0; i < _tracks.Count; i++) end = MathF.Max(end, _tracks[i].End);
            return end;
        }
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"timeline '{Name}': duration must be ≥ 0");
            _duration = value;
        }
    }

    public IReadOnlyList<TimelineTrack> Tracks => _tracks;
    internal List<TimelineTrack> TrackList => _tracks;

    /// <summary>Adds a track; names are unique within a timeline (players bind by name).</summary>
    public T AddTrack<T>(T track) where T : TimelineTrack
    {
        ArgumentNullException.ThrowIfNull(track);
        if (FindTrack(track.Name) != null) throw new ArgumentException($"timeline '{Name}' already has a track named '{track.Name}'");
        _tracks.Add(track);
        return track;
    }

    public TimelineTrack? FindTrack(string name)
    {
        foreach (var t in _tracks) if (t.Name == name) return t;
        return null;
    }

    public override string ToString() => $"TimelineAsset '{Name}' ({Duration:0.###} s, {_tracks.Count} tracks)";
}

/// <summary>
/// A row of clips. Concrete kinds say what they bind to (<see cref="BindingType"/>) and may act once per
/// evaluated frame over all their clips (the activation track shows its object while any clip is active).
/// </summary>
public abstract class TimelineTrack
{
    private readonly List<TimelineClip> _clips = new();

    protected TimelineTrack(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a timeline track needs a name");
        Name = name;
    }

    public string Name { get; }
    /// <summary>A muted track is skipped entirely.</summary>
    public bool Muted { get; set; }
    public IReadOnlyList<TimelineClip> Clips => _clips;
    internal List<TimelineClip> ClipList => _clips;

    /// <summary>What a player's binding for this track resolves to: a component type, <see cref="GameObject"/>, or null for whatever was bound.</summary>
    public virtual Type? BindingType => null;

    public float End
    {
        get
        {
            float end = 0f;
            for (int i = 0; i < _clips.Count; i++) end = MathF.Max(end, _clips[i].End);
            return end;
        }
    }

    public T AddClip<T>(T clip) where T : TimelineClip
    {
        ArgumentNullException.ThrowIfNull(clip);
        _clips.Add(clip);
        return clip;
    }

    /// <summary>A player starts playing the timeline (before its first evaluation).</summary>
    protected internal virtual void OnPlaybackStart(TrackPlayback track) { }

    /// <summary>After the track's clips were processed for a frame.</summary>
    protected internal virtual void OnEvaluated(TrackPlayback track, bool anyClipActive) { }

    /// <summary>The player stopped (or reached the end without holding).</summary>
    protected internal virtual void OnPlaybackEnd(TrackPlayback track) { }

    public override string ToString() => $"{GetType().Name} '{Name}'";
}

/// <summary>A stretch of a track, from <see cref="Start"/> for <see cref="Duration"/> seconds.</summary>
public abstract class TimelineClip
{
    private float _start, _duration;

    public string Name { get; set; } = "";

    public float Start
    {
        get => _start;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "a clip cannot start before 0");
            _start = value;
        }
    }

    public float Duration
    {
        get => _duration;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "a clip's duration must be ≥ 0");
            _duration = value;
        }
    }

    public float End => _start + _duration;

    /// <summary>Makes the clip's run-time instance; a player calls it once per clip each time it starts playing.</summary>
    protected internal abstract ClipBehaviour CreateBehaviour();

    public override string ToString() => $"{GetType().Name} '{Name}' {Start:0.###}–{End:0.###} s";
}

/// <summary>One track as one player runs it: the bound object and its clips' instances.</summary>
public sealed class TrackPlayback
{
    internal struct ClipState
    {
        public TimelineClip Clip;
        public ClipBehaviour Behaviour;
        public bool Active;
    }

    internal ClipState[] ClipStates = Array.Empty<ClipState>();
    internal bool SavedActive;

    public TimelinePlayer Player { get; }
    public TimelineTrack Track { get; }
    /// <summary>The bound object, resolved to the track's <see cref="TimelineTrack.BindingType"/> (null when unbound).</summary>
    public object? Binding { get; internal set; }
    /// <summary>Free for a custom track kind's own run-time state.</summary>
    public object? State { get; set; }

    internal TrackPlayback(TimelinePlayer player, TimelineTrack track)
    {
        Player = player;
        Track = track;
    }
}
