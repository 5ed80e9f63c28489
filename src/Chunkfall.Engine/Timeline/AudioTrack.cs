using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;

namespace Chunkfall.Engine.Timeline;

/// <summary>Plays the bound <see cref="AudioSource"/> during each clip (with the clip's sound, if it names one).</summary>
public sealed class AudioTrack : TimelineTrack
{
    public AudioTrack(string name) : base(name) { }

    public override Type? BindingType => typeof(AudioSource);

    /// <param name="sound">Null plays the source's own clip.</param>
    public AudioTrackClip Sound(float start, float duration, AudioClip? sound = null, float? volume = null)
        => AddClip(new AudioTrackClip { Start = start, Duration = duration, Sound = sound, Volume = volume });
}

public sealed class AudioTrackClip : TimelineClip
{
    /// <summary>Given to the source when the clip starts; null keeps the source's clip.</summary>
    public AudioClip? Sound { get; set; }
    /// <summary>Given to the source when the clip starts; null keeps the source's volume.</summary>
    public float? Volume { get; set; }

    /// <summary>Entering further in than this (a jump) seeks the sound to the matching point.</summary>
    private const float SeekThreshold = 0.05f;

    protected internal override ClipBehaviour CreateBehaviour() => new Playback(this);

    private sealed class Playback : ClipBehaviour
    {
        private readonly AudioTrackClip _clip;
        private bool _started;

        public Playback(AudioTrackClip clip) { _clip = clip; }

        private AudioSource? Source => Binding is AudioSource s && s.Exists() ? s : null;

        public override void OnClipStart(TimelinePlayer player)
        {
            var s = Source;
            if (s == null) return;
            if (_clip.Sound != null) s.Clip = _clip.Sound;
            if (_clip.Volume is float v) s.Volume = v;
            s.Play();
            float into = player.Time - _clip.Start;
            if (into > SeekThreshold && into < s.ClipLength) s.Time = into;
            _started = true;
        }

        public override void OnClipEnd(TimelinePlayer player)
        {
            if (_started) Source?.Stop();
            _started = false;
        }

        public override void OnPause(TimelinePlayer player) { if (_started) Source?.Pause(); }
        public override void OnResume(TimelinePlayer player) { if (_started) Source?.Resume(); }
    }
}
