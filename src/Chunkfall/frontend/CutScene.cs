using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Timeline;
using Chunkfall.Tween;
using Microsoft.Xna.Framework;

namespace Chunkfall.Frontend;

/// <summary>A dialog line of a cut-scene as the scene file writes it.</summary>
public sealed class DialogLine
{
    public float start;
    public float duration;
    public int speakerNum = 1;
    public AudioClip? audioClip;
    public bool isLoopingClip;
    public string text = "";
}

/// <summary>An object shown from <c>start</c> for <c>duration</c> seconds (hidden the rest of the cut-scene).</summary>
public sealed class CutSceneShow
{
    public GameObject? target;
    public float start;
    public float duration;
}

/// <summary>A source playing (its own clip, or <c>clip</c>) from <c>start</c> for <c>duration</c> seconds.</summary>
public sealed class CutSceneSound
{
    public AudioSource? source;
    public AudioClip? clip;
    public float start;
    public float duration;
}

/// <summary>An object moved (local position, optionally scale) from one pose to another over the clip.</summary>
public sealed class CutSceneMove
{
    public Transform? target;
    public Vector2 from;
    public Vector2 to;
    /// <summary>Local scale at the start and end; (0, 0) leaves the scale alone.</summary>
    public Vector2 scaleFrom;
    public Vector2 scaleTo;
    public float start;
    public float duration;
    public Actions.TimingMode timing = Actions.TimingMode.EaseInAndOunt;
}

/// <summary>
/// A cut-scene written in the scene file: its dialog lines, objects shown, sounds and moves become a timeline
/// for the timeline player on the same object when the object is created (the player is only told what to
/// play; who starts it is the level's business).
/// </summary>
public sealed class CutScene : Behaviour, IPrepareAhead
{
    /// <summary>Seconds; 0 = the end of the last clip.</summary>
    public float duration;
    public DialogLine[] lines = Array.Empty<DialogLine>();
    public CutSceneShow[] shows = Array.Empty<CutSceneShow>();
    public CutSceneSound[] sounds = Array.Empty<CutSceneSound>();
    public CutSceneMove[] moves = Array.Empty<CutSceneMove>();

    [NonSerializedState] public TimelineAsset? timeline;

    private static int built;

    public override void Awake()
    {
        if (timeline == null) makeTimeline();
    }

    // A cut-scene shown late in a level (the boss's ending) builds its timeline while the level loads, when the
    // level prepares its hidden object, not when it starts. Without its player yet it waits for its wake: adding
    // the player is no part of preparing.
    public void PrepareWhileLoading()
    {
        if (GetComponent<TimelinePlayer>() != null) makeTimeline();
    }

    private void makeTimeline()
    {
        var player = GetComponent<TimelinePlayer>() ?? GameObject.AddComponent<TimelinePlayer>();
        timeline = build($"{GameObject.Name}#{++built}", player);
        player.Asset = timeline;
    }

    private TimelineAsset build(string name, TimelinePlayer player)
    {
        var asset = new TimelineAsset(name, Math.Max(0f, duration));
        if (lines.Length > 0)
        {
            var dialog = asset.AddTrack(new DialogTrack("Dialog"));
            foreach (var l in lines) dialog.Line(l.start, l.duration, l.speakerNum, l.audioClip, l.isLoopingClip, l.text);
        }
        // One activation track per object: its clips are the stretches it is shown.
        var showTracks = new Dictionary<GameObject, ActivationTrack>();
        foreach (var s in shows)
        {
            if (s.target == null) continue;
            if (!showTracks.TryGetValue(s.target, out var track))
            {
                track = asset.AddTrack(new ActivationTrack("show " + showTracks.Count) { PostPlayback = PostPlaybackState.LeaveAsIs });
                showTracks[s.target] = track;
                player.SetBinding(track.Name, s.target);
            }
            track.Active(s.start, s.duration);
        }
        for (int i = 0; i < sounds.Length; i++)
        {
            var s = sounds[i];
            if (s.source == null) continue;
            var track = asset.AddTrack(new AudioTrack("sound " + i));
            track.Sound(s.start, s.duration, s.clip);
            player.SetBinding(track.Name, s.source);
        }
        for (int i = 0; i < moves.Length; i++)
        {
            var m = moves[i];
            if (m.target == null) continue;
            var track = asset.AddTrack(new MoveTrack("move " + i));
            track.AddClip(new MoveClip { Name = "move", Start = m.start, Duration = m.duration, move = m });
            player.SetBinding(track.Name, m.target.GameObject);
        }
        return asset;
    }

    /// <summary>Moves its bound object through each clip.</summary>
    private sealed class MoveTrack : TimelineTrack
    {
        public MoveTrack(string name) : base(name) { }
        public override Type? BindingType => typeof(GameObject);
    }

    private sealed class MoveClip : BehaviourClip<MoveBehaviour>
    {
        public CutSceneMove move = new();
        protected override void CopyInto(MoveBehaviour b) => b.move = move;
    }

    private sealed class MoveBehaviour : ClipBehaviour
    {
        public CutSceneMove move = new();

        public override void ProcessFrame(TimelinePlayer player, float localTime)
        {
            if (Binding is not GameObject o || !o.Exists()) return;
            float f = Duration > 0f ? Math.Clamp(localTime / Duration, 0f, 1f) : 1f;
            float e = Actions.easedValue(f, 2f, move.timing);
            var p = Vector2.Lerp(move.from, move.to, e);
            o.Transform.LocalPosition = new Vector3(p, o.Transform.LocalPosition.Z);
            if (move.scaleFrom != Vector2.Zero || move.scaleTo != Vector2.Zero)
            {
                var s = Vector2.Lerp(move.scaleFrom, move.scaleTo, e);
                o.Transform.LocalScale = new Vector3(s, 1f);
            }
        }
    }
}
