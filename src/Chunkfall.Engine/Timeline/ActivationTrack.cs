using Chunkfall.Engine.Core;

namespace Chunkfall.Engine.Timeline;

/// <summary>What an activation track leaves its object as when playback ends.</summary>
public enum PostPlaybackState
{
    LeaveAsIs,
    Active,
    Inactive,
    /// <summary>As it was when playback started.</summary>
    Revert,
}

/// <summary>Shows the bound object while the time is inside any of the track's clips and hides it otherwise.</summary>
public sealed class ActivationTrack : TimelineTrack
{
    public ActivationTrack(string name) : base(name) { }

    public PostPlaybackState PostPlayback { get; set; } = PostPlaybackState.LeaveAsIs;

    public override Type? BindingType => typeof(GameObject);

    /// <summary>A stretch during which the object is active.</summary>
    public ActivationClip Active(float start, float duration) => AddClip(new ActivationClip { Start = start, Duration = duration });

    protected internal override void OnPlaybackStart(TrackPlayback track)
    {
        if (track.Binding is GameObject o) track.SavedActive = o.ActiveSelf;
    }

    protected internal override void OnEvaluated(TrackPlayback track, bool anyClipActive)
    {
        if (track.Binding is GameObject o && o.Exists()) o.SetActive(anyClipActive);
    }

    protected internal override void OnPlaybackEnd(TrackPlayback track)
    {
        if (track.Binding is not GameObject o || !o.Exists()) return;
        switch (PostPlayback)
        {
            case PostPlaybackState.Active: o.SetActive(true); break;
            case PostPlaybackState.Inactive: o.SetActive(false); break;
            case PostPlaybackState.Revert: o.SetActive(track.SavedActive); break;
        }
    }
}

public sealed class ActivationClip : TimelineClip
{
    protected internal override ClipBehaviour CreateBehaviour() => new Marker();

    /// <summary>The track does the work; the clip only marks the stretch.</summary>
    private sealed class Marker : ClipBehaviour { }
}
