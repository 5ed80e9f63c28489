using Chunkfall.Engine.Animation;
using Chunkfall.Engine.Core;

namespace Chunkfall.Engine.Timeline;

/// <summary>
/// Animates the bound object: a clip either plays a state on the object's <see cref="Animator"/> when the time
/// enters it, or samples an <see cref="AnimationClip"/> (its curves and sprite frames, paths relative to the bound
/// object) every frame while the time is inside it.
/// </summary>
public sealed class AnimationTrack : TimelineTrack
{
    public AnimationTrack(string name) : base(name) { }

    public override Type? BindingType => typeof(GameObject);

    /// <summary>Plays <paramref name="stateName"/> on the bound object's animator at <paramref name="start"/>.</summary>
    public AnimationTrackClip State(float start, float duration, string stateName, int layer = -1)
        => AddClip(new AnimationTrackClip { Start = start, Duration = duration, StateName = stateName, Layer = layer });

    /// <summary>Drives the bound object with <paramref name="clip"/> from <paramref name="start"/>.</summary>
    public AnimationTrackClip Animate(float start, float duration, AnimationClip clip)
        => AddClip(new AnimationTrackClip { Start = start, Duration = duration, Animation = clip });
}

public sealed class AnimationTrackClip : TimelineClip
{
    /// <summary>State played on the bound object's animator when the time enters the clip.</summary>
    public string? StateName { get; set; }
    /// <summary>Layer of <see cref="StateName"/>; −1 = the first layer that has it.</summary>
    public int Layer { get; set; } = -1;
    /// <summary>Clip sampled on the bound object while the time is inside (looped if the clip loops, else held at its end).</summary>
    public AnimationClip? Animation { get; set; }

    protected internal override ClipBehaviour CreateBehaviour() => new Playback(this);

    private sealed class Playback : ClipBehaviour
    {
        private readonly AnimationTrackClip _clip;
        private ClipBinding? _binding;
        private GameObject? _boundTo;

        public Playback(AnimationTrackClip clip) { _clip = clip; }

        public override void OnClipStart(TimelinePlayer player)
        {
            if (_clip.StateName == null || Binding is not GameObject o || !o.Exists()) return;
            var animator = o.GetComponent<Animator>();
            if (animator == null) { Log.Warn($"timeline '{player.Asset?.Name}': '{o.Name}' has no animator to play '{_clip.StateName}' on"); return; }
            animator.Play(_clip.StateName, _clip.Layer);
        }

        public override void ProcessFrame(TimelinePlayer player, float localTime)
        {
            var anim = _clip.Animation;
            if (anim == null || Binding is not GameObject o || !o.Exists()) return;
            if (_binding == null || !ReferenceEquals(_boundTo, o))
            {
                _binding = new ClipBinding(anim, o.Transform);
                _boundTo = o;
            }
            float len = anim.Length;
            float t = len <= 0f ? 0f : anim.Loop ? localTime % len : MathF.Min(localTime, len);
            _binding.Sample(t);
        }
    }
}
