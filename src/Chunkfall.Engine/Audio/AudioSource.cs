using Chunkfall.Engine.Core;
using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.Audio;

/// <summary>
/// Plays a clip through the running <see cref="AudioSystem"/>'s mixer. The settings (clip, volume, pitch,
/// loop, play-on-awake, output group, spatial fall-off) are saved fields, copied with templates; the
/// playback state lives in an <see cref="AudioVoice"/>, made with the source when an audio system is running (so
/// a coin's first pick-up in play allocates nothing), otherwise on first use.
/// <para>
/// A source plays only while enabled on an active object: <see cref="Play"/> does nothing otherwise, and
/// disabling, deactivating or destroying stops it. A play-on-awake source starts every time it becomes
/// enabled (off by default). Without an audio system in the runtime the source keeps its state but nothing advances.
/// </para>
/// </summary>
public sealed class AudioSource : Component, IAudioPosition, ICopyAware, IPoolReset
{
    [Serialized] private AudioClip? _clip;
    [Serialized] private float _volume = 1f;
    [Serialized] private float _pitch = 1f;
    [Serialized] private bool _loop;
    [Serialized] private bool _playOnAwake;   // off unless asked: a forgotten flag stays silent
    [Serialized] private string _outputGroup = "";
    [Serialized] private bool _spatial;
    [Serialized] private float _minDistance = 1f;
    [Serialized] private float _maxDistance = 500f;

    private AudioVoice? _voice;

    public AudioSource()
    {
        // Sources are made while a scene loads or a template is copied: their voice is ready before play starts.
        if (FindMixer() is { } mixer) _voice = new AudioVoice(mixer) { Emitter = this };
    }

    public AudioClip? Clip
    {
        get => _clip;
        set { _clip = value; if (_voice is not null) _voice.Clip = value; }
    }

    /// <summary>Name of the clip, or "" without one.</summary>
    public string ClipName => _clip?.Name ?? "";
    /// <summary>Clip length in seconds (0 without a clip).</summary>
    public float ClipLength => _clip?.Length ?? 0f;

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set { _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); if (_voice is not null) _voice.Volume = _volume; }
    }

    /// <summary>Playback-rate multiplier, 0.5..3.</summary>
    public float Pitch
    {
        get => _pitch;
        set { _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, AudioVoice.MinPitch, AudioVoice.MaxPitch); if (_voice is not null) _voice.Pitch = _pitch; }
    }

    public bool Loop
    {
        get => _loop;
        set { _loop = value; if (_voice is not null) _voice.Loop = value; }
    }

    /// <summary>Starts playing whenever the source becomes enabled on an active object.</summary>
    public bool PlayOnAwake
    {
        get => _playOnAwake;
        set => _playOnAwake = value;
    }

    /// <summary>Name of the mixer group to play through ("" = straight to the master).</summary>
    public string OutputGroup
    {
        get => _outputGroup;
        set { _outputGroup = value ?? ""; if (_voice is not null) _voice.Group = ResolveGroup(_voice.Mixer); }
    }

    /// <summary>True: loudness falls off with distance to the active listener. False (2D): distance is ignored.</summary>
    public bool Spatial
    {
        get => _spatial;
        set { _spatial = value; if (_voice is not null) _voice.Spatial = value; }
    }

    public float MinDistance
    {
        get => _minDistance;
        set { _minDistance = Math.Max(0f, value); if (_voice is not null) _voice.MinDistance = _minDistance; }
    }

    /// <summary>Distance at which a spatial source has faded to silence.</summary>
    public float MaxDistance
    {
        get => _maxDistance;
        set { _maxDistance = Math.Max(0f, value); if (_voice is not null) _voice.MaxDistance = _maxDistance; }
    }

    /// <summary>Playing, or waiting out a play delay. False while paused.</summary>
    public bool IsPlaying => _voice?.IsPlaying ?? false;
    public bool IsPaused => _voice?.IsPaused ?? false;

    /// <summary>Playback position in seconds; setting it seeks (also while playing).</summary>
    public float Time
    {
        get => _voice?.Time ?? 0f;
        set => Voice.Time = value;
    }

    public Vector3 AudioPosition => Transform.Position;

    /// <summary>The playback state (bound to the runtime's mixer if there is one; made on first use when there was none yet).</summary>
    public AudioVoice Voice
    {
        get
        {
            // A voice made before the audio system existed is replaced once it is idle.
            if (_voice is null || (_voice.Mixer is null && _voice.State == VoiceState.Stopped && FindMixer() is not null))
            {
                _voice = new AudioVoice(FindMixer()) { Emitter = this };
                ApplySettings(_voice);
            }
            return _voice;
        }
    }

    /// <summary>Starts from the beginning (restarts if already playing).</summary>
    public void Play()
    {
        if (!CanPlay()) return;
        Voice.Play();
    }

    /// <summary>Starts after <paramref name="delaySeconds"/> of real (audio) time.</summary>
    public void PlayDelayed(float delaySeconds)
    {
        if (!CanPlay()) return;
        Voice.PlayDelayed(delaySeconds);
    }

    /// <summary>Holds the position; <see cref="Resume"/> continues from it.</summary>
    public void Pause() => _voice?.Pause();

    public void Resume()
    {
        if (!CanPlay()) return;
        _voice?.Resume();
    }

    /// <summary>Stops and rewinds.</summary>
    public void Stop() => _voice?.Stop();

    public override void Awake()
    {
        // Fields may have been written directly (scene loading, copying) since the voice was made.
        if (_voice is not null) ApplySettings(_voice);
    }

    public override void OnEnable()
    {
        if (_playOnAwake && _clip is not null) Play();
    }

    public override void OnDisable() => Stop();
    public override void OnDestroy() => Stop();

    void IPoolReset.ResetForReuse()
    {
        Stop();
        if (_voice is not null) ApplySettings(_voice);
    }

    void ICopyAware.AfterCopy(Component source, IReadOnlyDictionary<object, object> map)
    {
        if (_voice is not null) ApplySettings(_voice);
    }

    private bool CanPlay() => _clip is not null && GameObject is not null && IsActiveAndEnabled;

    private Mixer? FindMixer()
    {
        var rt = GameObject?.Scene?.Runtime ?? Runtime.CurrentOrNull;
        return rt?.GetSystem<AudioSystem>()?.Mixer;
    }

    private MixerGroup? ResolveGroup(Mixer? mixer)
    {
        if (mixer is null || _outputGroup.Length == 0) return null;
        var g = mixer.FindGroup(_outputGroup);
        if (g is null) Log.Warn($"audio source on '{GameObject?.Name}': no mixer group '{_outputGroup}', playing through the master");
        return g;
    }

    private void ApplySettings(AudioVoice v)
    {
        v.Clip = _clip;
        v.Volume = _volume;
        v.Pitch = _pitch;
        v.Loop = _loop;
        v.Group = ResolveGroup(v.Mixer);
        v.Spatial = _spatial;
        v.MinDistance = _minDistance;
        v.MaxDistance = _maxDistance;
    }
}
