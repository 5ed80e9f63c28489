using Chunkfall.Engine.Animation;
using Chunkfall.Engine.Core;

namespace Chunkfall.Engine.Timeline;

/// <summary>What a player does when its time reaches the timeline's duration.</summary>
public enum TimelineWrapMode
{
    /// <summary>Plays the last frame, then stops: <see cref="TimelinePlayer.Time"/> reads the duration, not playing.</summary>
    None,
    /// <summary>Stays on the last frame, still playing, until stopped.</summary>
    Hold,
    /// <summary>Starts over from 0 (the clips' instances are kept).</summary>
    Loop,
}

public enum TimelineUpdateMode
{
    /// <summary>Scaled game time: holds while the game is paused.</summary>
    GameTime,
    /// <summary>Real time.</summary>
    UnscaledGameTime,
}

/// <summary>What one track of a player's timeline is bound to (by track name). Scene files write these.</summary>
[Serializable]
public sealed class TimelineBinding
{
    public string Track = "";
    public GameObject? Object;
    /// <summary>A component to bind instead of (or on) <see cref="Object"/>.</summary>
    public Component? Component;
}

/// <summary>
/// Plays a <see cref="TimelineAsset"/> (the cut-scene's director). <see cref="Play"/> starts from 0 and makes one
/// <see cref="ClipBehaviour"/> per clip for this playthrough; every frame, in the animation phase, the time moves
/// on by the frame time and every clip the time is inside gets its callbacks (see <see cref="ClipBehaviour"/>).
/// The first evaluation after <see cref="Play"/> or a set of <see cref="Time"/> happens at exactly that time.
/// Deactivating the object or disabling the player stops it.
/// </summary>
public sealed class TimelinePlayer : Component, ISlotted
{
    [Serialized] private TimelineAsset? _asset;
    [Serialized] private List<TimelineBinding> _bindings = new();
    [Serialized] private bool _playOnAwake;
    [Serialized] private TimelineWrapMode _wrapMode;
    [Serialized] private TimelineUpdateMode _updateMode;

    private TrackPlayback[]? _tracks;
    private double _time;
    private bool _playing, _paused, _holdTime;
    private int _session;
    private TimelineSystem? _system;
    int ISlotted.Slot { get; set; } = -1;

    /// <summary>Raised when playback ends: by <see cref="Stop"/>, by deactivation, or at the end with <see cref="TimelineWrapMode.None"/>.</summary>
    public event Action<TimelinePlayer>? Stopped;

    public TimelineAsset? Asset
    {
        get => _asset;
        set
        {
            if (ReferenceEquals(_asset, value)) return;
            if (_playing) Stop();
            _asset = value;
        }
    }

    public List<TimelineBinding> Bindings
    {
        get => _bindings;
        set => _bindings = value ?? new List<TimelineBinding>();
    }

    /// <summary>Plays whenever the player becomes enabled on an active object.</summary>
    public bool PlayOnAwake { get => _playOnAwake; set => _playOnAwake = value; }
    public TimelineWrapMode WrapMode { get => _wrapMode; set => _wrapMode = value; }
    public TimelineUpdateMode UpdateMode { get => _updateMode; set => _updateMode = value; }

    /// <summary>Playing and not paused.</summary>
    public bool IsPlaying => _playing && !_paused;
    public bool IsPaused => _playing && _paused;

    public float Duration => _asset?.Duration ?? 0f;

    /// <summary>
    /// Seconds into the timeline. Setting it jumps: the next evaluation happens at the new time; clips left get
    /// <see cref="ClipBehaviour.OnClipEnd"/>, clips entered <see cref="ClipBehaviour.OnClipStart"/>, and a clip the time
    /// stays inside keeps its instance and only gets its frame.
    /// </summary>
    public float Time
    {
        get => (float)_time;
        set
        {
            _time = value > 0f ? value : 0f;
            _holdTime = true;
        }
    }

    // ------------------------------------------------------------ lifecycle

    public override void OnEnable()
    {
        Join(Runtime.GetSystem<TimelineSystem>());
        if (_playOnAwake) Play();
    }

    internal void Join(TimelineSystem? system)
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
        if (_playing) Stop();
    }

    // ------------------------------------------------------------ control

    /// <summary>Starts from time 0 (also when already playing: the playthrough starts over with new clip instances).</summary>
    public void Play()
    {
        var asset = _asset;
        if (asset == null) { Log.Warn($"timeline player on '{GameObject?.Name}' has no timeline to play"); return; }
        if (!IsActiveAndEnabled) { Log.Warn($"timeline '{asset.Name}' on '{GameObject?.Name}' cannot play while its object is inactive or the player disabled"); return; }
        if (_playing) EndPlayback(raise: false);

        int session = ++_session;
        var list = asset.TrackList;
        var tracks = new TrackPlayback[list.Count];
        for (int i = 0; i < tracks.Length; i++)
        {
            var track = list[i];
            var tp = new TrackPlayback(this, track) { Binding = Resolve(track) };
            var clips = track.ClipList;
            tp.ClipStates = new TrackPlayback.ClipState[clips.Count];
            for (int c = 0; c < clips.Count; c++)
            {
                var b = clips[c].CreateBehaviour();
                b.Clip = clips[c];
                b.Player = this;
                b.Binding = tp.Binding;
                tp.ClipStates[c] = new TrackPlayback.ClipState { Clip = clips[c], Behaviour = b };
            }
            tracks[i] = tp;
        }
        _tracks = tracks;
        _time = 0;
        _holdTime = true;
        _playing = true;
        _paused = false;
        foreach (var tp in tracks)
        {
            if (tp.Track.Muted) continue;
            try { tp.Track.OnPlaybackStart(tp); }
            catch (Exception e) { Log.Exception(e, this); }
            if (session != _session) return;
        }
    }

    /// <summary>Ends the playthrough: clips the time is inside end, activation tracks apply their after-playback state. The time stays where it was.</summary>
    public void Stop()
    {
        if (!_playing) return;
        EndPlayback(raise: true);
    }

    public void Pause()
    {
        if (!_playing || _paused) return;
        _paused = true;
        ForActive(static (b, p) => b.OnPause(p));
    }

    public void Resume()
    {
        if (!_playing || !_paused) return;
        _paused = false;
        ForActive(static (b, p) => b.OnResume(p));
    }

    // ------------------------------------------------------------ bindings

    public void SetBinding(string trackName, GameObject? target) => SetBinding(trackName, target, null);
    public void SetBinding(string trackName, Component? target) => SetBinding(trackName, null, target);

    private void SetBinding(string trackName, GameObject? obj, Component? comp)
    {
        var b = FindBinding(trackName);
        if (b == null) _bindings.Add(b = new TimelineBinding { Track = trackName });
        b.Object = obj;
        b.Component = comp;
        if (_tracks == null) return;
        foreach (var tp in _tracks)
        {
            if (tp.Track.Name != trackName) continue;
            tp.Binding = Resolve(tp.Track);
            for (int i = 0; i < tp.ClipStates.Length; i++) tp.ClipStates[i].Behaviour.Binding = tp.Binding;
        }
    }

    /// <summary>What the named track is bound to, resolved as the track would see it.</summary>
    public object? GetBinding(string trackName)
    {
        var track = _asset?.FindTrack(trackName);
        if (track != null) return Resolve(track);
        var b = FindBinding(trackName);
        return (object?)b?.Component ?? b?.Object;
    }

    private TimelineBinding? FindBinding(string trackName)
    {
        foreach (var b in _bindings) if (b != null && b.Track == trackName) return b;
        return null;
    }

    private object? Resolve(TimelineTrack track)
    {
        var b = FindBinding(track.Name);
        if (b == null) return null;
        var want = track.BindingType;
        var comp = b.Component.Exists() ? b.Component : null;
        var obj = b.Object.Exists() ? b.Object : comp?.GameObject;
        if (want == null) return (object?)comp ?? obj;
        if (want == typeof(GameObject)) return obj;
        if (comp != null && want.IsInstanceOfType(comp)) return comp;
        return obj?.GetComponent(want);
    }

    /// <summary>The instance made for <paramref name="clip"/> in the current playthrough, or null.</summary>
    public ClipBehaviour? GetBehaviour(TimelineClip clip)
    {
        if (_tracks == null) return null;
        foreach (var tp in _tracks)
            for (int i = 0; i < tp.ClipStates.Length; i++)
                if (ReferenceEquals(tp.ClipStates[i].Clip, clip)) return tp.ClipStates[i].Behaviour;
        return null;
    }

    // ------------------------------------------------------------ stepping

    /// <summary>Moves the time on by <paramref name="deltaTime"/> and evaluates; the timeline system calls this every frame.</summary>
    public void Advance(float deltaTime)
    {
        if (!_playing || _paused || _tracks == null) return;
        if (_holdTime) _holdTime = false;
        else if (deltaTime > 0f) _time += deltaTime;

        double duration = Duration;
        if (_time < duration) { Evaluate(_time, atEnd: false); return; }
        switch (_wrapMode)
        {
            case TimelineWrapMode.Loop when duration > 0:
                _time %= duration;
                Evaluate(_time, atEnd: false);
                break;
            case TimelineWrapMode.Hold:
                _time = duration;
                Evaluate(_time, atEnd: true);
                break;
            default:
                _time = duration;
                int session = _session;
                Evaluate(_time, atEnd: true);
                if (session == _session && _playing) EndPlayback(raise: true);
                break;
        }
    }

    private void Evaluate(double time, bool atEnd)
    {
        var tracks = _tracks!;
        int session = _session;
        double duration = Duration;
        // Every clip that is left ends before any clip is entered, so back-to-back clips hand over cleanly.
        for (int ti = 0; ti < tracks.Length; ti++)
        {
            var tp = tracks[ti];
            if (tp.Track.Muted) continue;
            var states = tp.ClipStates;
            for (int ci = 0; ci < states.Length; ci++)
            {
                if (!states[ci].Active || Inside(states[ci].Clip, time, atEnd, duration)) continue;
                states[ci].Active = false;
                try { states[ci].Behaviour.OnClipEnd(this); }
                catch (Exception e) { Log.Exception(e, this); }
                if (session != _session) return;
            }
        }
        for (int ti = 0; ti < tracks.Length; ti++)
        {
            var tp = tracks[ti];
            if (tp.Track.Muted) continue;
            var states = tp.ClipStates;
            bool any = false;
            for (int ci = 0; ci < states.Length; ci++)
            {
                var clip = states[ci].Clip;
                if (!Inside(clip, time, atEnd, duration)) continue;
                any = true;
                var b = states[ci].Behaviour;
                try
                {
                    if (!states[ci].Active)
                    {
                        states[ci].Active = true;
                        b.OnClipStart(this);
                        if (session != _session) return;
                    }
                    b.ProcessFrame(this, (float)Math.Min(time - clip.Start, clip.Duration));
                }
                catch (Exception e) { Log.Exception(e, this); }
                if (session != _session) return;
            }
            try { tp.Track.OnEvaluated(tp, any); }
            catch (Exception e) { Log.Exception(e, this); }
            if (session != _session) return;
        }
    }

    /// <summary>Inside [start, end); at the very end of the timeline, clips that reach it count as inside.</summary>
    private static bool Inside(TimelineClip clip, double time, bool atEnd, double duration)
        => time >= clip.Start && (time < clip.End || (atEnd && clip.End >= duration && clip.Duration > 0));

    private void EndPlayback(bool raise)
    {
        var tracks = _tracks;
        _tracks = null;
        _playing = false;
        _paused = false;
        _session++;
        if (tracks != null)
        {
            foreach (var tp in tracks)
            {
                if (tp.Track.Muted) continue;
                for (int i = 0; i < tp.ClipStates.Length; i++)
                {
                    if (!tp.ClipStates[i].Active) continue;
                    tp.ClipStates[i].Active = false;
                    try { tp.ClipStates[i].Behaviour.OnClipEnd(this); }
                    catch (Exception e) { Log.Exception(e, this); }
                }
            }
            foreach (var tp in tracks)
            {
                if (tp.Track.Muted) continue;
                for (int i = 0; i < tp.ClipStates.Length; i++)
                {
                    try { tp.ClipStates[i].Behaviour.OnPlaybackEnd(this); }
                    catch (Exception e) { Log.Exception(e, this); }
                }
                try { tp.Track.OnPlaybackEnd(tp); }
                catch (Exception e) { Log.Exception(e, this); }
            }
        }
        if (raise)
        {
            try { Stopped?.Invoke(this); }
            catch (Exception e) { Log.Exception(e, this); }
        }
    }

    private void ForActive(Action<ClipBehaviour, TimelinePlayer> call)
    {
        var tracks = _tracks;
        if (tracks == null) return;
        foreach (var tp in tracks)
        {
            if (tp.Track.Muted) continue;
            for (int i = 0; i < tp.ClipStates.Length; i++)
            {
                if (!tp.ClipStates[i].Active) continue;
                try { call(tp.ClipStates[i].Behaviour, this); }
                catch (Exception e) { Log.Exception(e, this); }
            }
        }
    }
}
