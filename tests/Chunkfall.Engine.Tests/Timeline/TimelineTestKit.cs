/*
 * Builds and steps a small runtime for timeline tests and records what the clips of a track did.
 * World sets up the runtime with a scene, Director puts a player on a new object, and Frames or
 * RunTo advance time in fixed steps. LineTrack.Line adds clips whose behaviours report to the
 * LineJournal passed in, which the test reads afterwards. A LineLooper on the player's own object
 * learns from a line's first frame where to jump back to.
 */
using Chunkfall.Engine.Animation;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Timeline;

namespace Chunkfall.Engine.Tests.Timeline;

/// <summary>What the line clips of one test did.</summary>
public sealed class LineJournal
{
    public readonly List<string> Calls = new();
    public int InstancesMade;
    public int FirstFrames;
    /// <summary>
    /// Stays at -1 until a frame is processed, which tells that case from a local time of 0.
    /// </summary>
    public float LastLocalTime = -1;
    public int Frames;
    public bool Quiet; // no strings per frame (allocation test)
}

/// <summary>A dialog-like line: does its one-off work in its first processed frame.</summary>
public sealed class LineBehaviour : ClipBehaviour
{
    public LineJournal journal = null!;
    public bool firstFrame = true;
    public int speakerNum;
    public bool isLoopingClip;
    public float startedAt = -1;

    public override void OnClipStart(TimelinePlayer player) => Note("start");
    public override void OnClipEnd(TimelinePlayer player) => Note("end");
    public override void OnPlaybackEnd(TimelinePlayer player) => Note("over");
    public override void OnPause(TimelinePlayer player) => Note("pause");
    public override void OnResume(TimelinePlayer player) => Note("resume");

    public override void ProcessFrame(TimelinePlayer player, float localTime)
    {
        journal.Frames++;
        journal.LastLocalTime = localTime;
        // The lines above run in each processed frame, the rest once per instance: nothing here
        // sets firstFrame back, so a jump back in time does not repeat it on the same instance.
        if (!firstFrame) return;
        firstFrame = false;
        journal.FirstFrames++;
        startedAt = player.Time;
        Note("first");
        player.GetComponent<LineLooper>()?.LineStarted(isLoopingClip, player.Time, Duration);
    }

    private void Note(string what)
    {
        if (!journal.Quiet) journal.Calls.Add(what + " " + Clip.Name);
    }
}

public sealed class LineClip : BehaviourClip<LineBehaviour>
{
    public int speakerNum;
    public bool isLoopingClip;

    protected override void CopyInto(LineBehaviour instance)
    {
        instance.speakerNum = speakerNum;
        instance.isLoopingClip = isLoopingClip;
        // The journal is not copied here, so the instance must already hold the one that Line put
        // on the template.
        instance.journal.InstancesMade++;
    }
}

public sealed class LineTrack : BehaviourTrack
{
    public LineTrack(string name) : base(name) { }

    public LineClip Line(string name, float start, float duration, LineJournal journal, bool looping = false, int speaker = 1)
        => AddClip(new LineClip { Name = name, Start = start, Duration = duration, isLoopingClip = looping, speakerNum = speaker, Template = new LineBehaviour { journal = journal } });
}

/// <summary>Holds the cut-scene on a looping line by jumping back to its start, until told to go on.</summary>
public sealed class LineLooper : Behaviour
{
    public bool isLooping;
    public float clipStartTime;
    public float dialogFinishTime;
    public int jumps;

    public void LineStarted(bool looping, float time, float duration)
    {
        isLooping = looping;
        clipStartTime = time;
        dialogFinishTime = time + duration;
    }

    public override void Update()
    {
        if (!isLooping) return;
        var director = GetComponent<TimelinePlayer>()!;
        // Jumps two frames early, before the line can run out. A 2 s line first processed at 1.0
        // finishes at 3.0, so at 1/60 s per frame the jump comes once the time is past about
        // 2.967.
        if (director.Time + 2 * Time.DeltaTime > dialogFinishTime)
        {
            director.Time = clipStartTime;
            jumps++;
        }
    }
}

public static class TimelineTestKit
{
    /// <summary>
    /// RunTo's tolerance of 1e-4 s is far below this step, so rounding does not cost an extra
    /// frame; its default limit of 100000 steps is about 1667 s.
    /// </summary>
    public const float Dt = 1f / 60f;

    public static Runtime World()
    {
        var rt = new Runtime();
        TimelineSystem.Install(rt);
        AnimationSystem.Install(rt);
        rt.CreateScene("timeline test");
        return rt;
    }

    public static TimelinePlayer Director(TimelineAsset asset, string name = "Timeline")
    {
        var o = new GameObject(name);
        var p = o.AddComponent<TimelinePlayer>();
        p.Asset = asset;
        return p;
    }

    public static void Frames(this Runtime rt, int count)
    {
        for (int i = 0; i < count; i++) rt.Step(Dt);
    }

    /// <summary>Steps until the player's time has reached <paramref name="time"/> (or it stopped).</summary>
    public static void RunTo(this Runtime rt, TimelinePlayer p, float time, int limit = 100000)
    {
        while (p.IsPlaying && p.Time < time - 1e-4f && limit-- > 0) rt.Step(Dt);
    }
}
