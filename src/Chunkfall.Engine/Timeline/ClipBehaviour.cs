namespace Chunkfall.Engine.Timeline;

/// <summary>
/// The run-time instance of one clip in one playthrough. A player makes one per clip when it starts playing
/// and keeps it until it stops, so the instance lives through jumps of the time, backwards included: state
/// such as "first frame done" stays as it was. Callbacks, in the animation phase of a frame:
/// <list type="bullet">
/// <item><see cref="OnClipStart"/> — the time entered the clip (by playing on, or by a jump landing inside it).</item>
/// <item><see cref="ProcessFrame"/> — every evaluated frame while the time is inside the clip, right after the start.</item>
/// <item><see cref="OnClipEnd"/> — the time left the clip, or the player stopped while inside it.</item>
/// <item><see cref="OnPause"/> / <see cref="OnResume"/> — the player paused or resumed while inside it.</item>
/// <item><see cref="OnPlaybackEnd"/> — the playthrough is over; the instance is dropped.</item>
/// </list>
/// A jump that stays inside the clip calls only <see cref="ProcessFrame"/>.
/// </summary>
public abstract class ClipBehaviour
{
    public TimelineClip Clip { get; internal set; } = null!;
    public TimelinePlayer Player { get; internal set; } = null!;
    /// <summary>What the player bound to the clip's track (resolved to the track's binding type), or null.</summary>
    public object? Binding { get; internal set; }

    public float Start => Clip.Start;
    public float Duration => Clip.Duration;
    public float End => Clip.End;

    public virtual void OnClipStart(TimelinePlayer player) { }
    /// <param name="localTime">Seconds since the clip's start (0 … <see cref="Duration"/>).</param>
    public virtual void ProcessFrame(TimelinePlayer player, float localTime) { }
    public virtual void OnClipEnd(TimelinePlayer player) { }
    public virtual void OnPause(TimelinePlayer player) { }
    public virtual void OnResume(TimelinePlayer player) { }
    public virtual void OnPlaybackEnd(TimelinePlayer player) { }

    internal ClipBehaviour ShallowCopy() => (ClipBehaviour)MemberwiseClone();
}

/// <summary>
/// A clip whose instance is a copy of <see cref="Template"/> (field by field) completed by <see cref="CopyInto"/>,
/// where a clip kind copies its own fields into the new instance. Game clip kinds derive from this:
/// <code>
/// public class LineClip : BehaviourClip&lt;LineBehaviour&gt;
/// {
///     public int speaker;
///     protected override void CopyInto(LineBehaviour b) => b.speaker = speaker;
/// }
/// </code>
/// </summary>
public class BehaviourClip<T> : TimelineClip where T : ClipBehaviour, new()
{
    public T Template { get; set; } = new T();

    protected internal override ClipBehaviour CreateBehaviour()
    {
        var b = (T)(Template ?? new T()).ShallowCopy();
        CopyInto(b);
        return b;
    }

    /// <summary>Called once for each new instance, when it is made.</summary>
    protected virtual void CopyInto(T instance) { }
}

/// <summary>A track for custom clip kinds; it binds to whatever the player gives it.</summary>
public class BehaviourTrack : TimelineTrack
{
    public BehaviourTrack(string name) : base(name) { }
}
