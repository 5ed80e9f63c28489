using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.Audio;

public enum VoiceState { Stopped, Playing, Paused }

/// <summary>Something with a place in the world for audio: an emitting source or a listener. Read once per
/// audio update (components answer with their transform's world position).</summary>
public interface IAudioPosition
{
    Vector3 AudioPosition { get; }
}

/// <summary>
/// The playback state of one sound: clip, volume, pitch, loop, position and the play/pause/stop state
/// machine. A voice is registered with its <see cref="Mixer"/> only while playing or paused, and it
/// advances only when the mixer renders, so its clock is the audio clock (time scale never touches it).
/// <para>
/// Semantics: <see cref="Play"/> on a playing or paused voice restarts from 0; on a stopped voice it starts
/// from the current position (0 unless <see cref="Time"/> was set while stopped). Reaching the end of a
/// non-looping clip stops and rewinds. <see cref="IsPlaying"/> is true while waiting out a play delay and
/// false while paused.
/// </para>
/// </summary>
public sealed class AudioVoice
{
    public const float MinPitch = 0.5f;
    public const float MaxPitch = 3f;

    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;

    // Mixer bookkeeping (owned by the mixer, mutated only on the audio/game thread).
    internal double PositionFrames;
    internal double DelayFrames;
    internal float LastGain;
    internal bool GainPrimed;
    internal int ActiveIndex = -1;

    public AudioVoice(Mixer? mixer) { Mixer = mixer; }

    /// <summary>The mixer this voice plays through; null means state only (nothing advances).</summary>
    public Mixer? Mixer { get; }

    public VoiceState State { get; private set; }

    /// <summary>Changing the clip stops the voice and rewinds it.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            Stop();
            _clip = value;
        }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback-rate multiplier, clamped to [0.5, 3]; 2 plays an octave up in half the time.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, MinPitch, MaxPitch);
    }

    public bool Loop { get; set; }

    /// <summary>Output bus; null plays straight into the master.</summary>
    public MixerGroup? Group { get; set; }

    /// <summary>Spatial voices fade with distance to the listener; 2D voices ignore it.</summary>
    public bool Spatial { get; set; }
    /// <summary>Full loudness up to this distance.</summary>
    public float MinDistance { get; set; } = 1f;
    /// <summary>Linear roll-off reaches silence here.</summary>
    public float MaxDistance { get; set; } = 500f;
    /// <summary>Position used when there is no <see cref="Emitter"/>.</summary>
    public Vector3 Position { get; set; }
    public IAudioPosition? Emitter { get; set; }
    /// <summary>Distance gain set by the audio system each update (1 for 2D voices).</summary>
    public float SpatialGain { get; set; } = 1f;

    public bool IsPlaying => State == VoiceState.Playing;
    public bool IsPaused => State == VoiceState.Paused;
    /// <summary>Seconds left before a delayed play becomes audible.</summary>
    public float DelayRemaining => Mixer is null ? 0f : (float)(DelayFrames / Mixer.SampleRate);

    /// <summary>Playback position in seconds of the clip (pitch does not change the scale).</summary>
    public float Time
    {
        get => _clip is null ? 0f : (float)(PositionFrames / _clip.SampleRate);
        set
        {
            if (_clip is null) return;
            double t = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, _clip.Length);
            PositionFrames = t * _clip.SampleRate;
        }
    }

    /// <summary>Playback position in clip frames.</summary>
    public int TimeSamples
    {
        get => (int)PositionFrames;
        set => PositionFrames = _clip is null ? 0 : Math.Clamp(value, 0, _clip.FrameCount);
    }

    public void Play() => PlayDelayed(0f);

    /// <summary>Plays after <paramref name="delaySeconds"/> of audio time (real time; time scale does not apply).</summary>
    public void PlayDelayed(float delaySeconds)
    {
        if (_clip is null) return;
        if (State != VoiceState.Stopped) PositionFrames = 0;
        // Whole frames: 0.1 s must mean 4410 frames, not 4410.00006 rounded up to 4411.
        DelayFrames = Mixer is null || !(delaySeconds > 0f) ? 0 : Math.Round(delaySeconds * (double)Mixer.SampleRate);
        State = VoiceState.Playing;
        GainPrimed = false;
        Mixer?.Register(this);
    }

    public void Pause()
    {
        if (State == VoiceState.Playing) State = VoiceState.Paused;
    }

    /// <summary>Continues a paused voice at the position where it paused; does nothing otherwise.</summary>
    public void Resume()
    {
        if (State != VoiceState.Paused) return;
        State = VoiceState.Playing;
        GainPrimed = false;
    }

    /// <summary>Stops and rewinds to 0.</summary>
    public void Stop()
    {
        State = VoiceState.Stopped;
        PositionFrames = 0;
        DelayFrames = 0;
        Mixer?.Unregister(this);
    }

    /// <summary>The mixer reached the end of a non-looping clip.</summary>
    internal void Finish() => Stop();

    internal float TargetGain(float master)
    {
        float group = Group?.Gain ?? 1f;
        return _volume * group * master * (Spatial ? SpatialGain : 1f);
    }
}
