using Chunkfall.Engine.Core;

namespace Chunkfall.Engine.Backend;

/// <summary>
/// Gives the managed heap's garbage back to the system after a scene switch. The GC keeps what it once
/// committed: a scene's load leaves its art pages' CPU copies (dropped once they are textures), the drawing's
/// scratch and the parsed scene files as dead buffers that would stay resident for the whole scene. One
/// compacting, decommitting collection a few frames into the new scene (past the first frames' start-up work
/// and the pages' upload, while an intro or a fade plays) releases it; it is skipped when the heap has not
/// grown by <see cref="MinGrowth"/> bytes since the last one, so a switch that loaded little stays cheap.
/// </summary>
internal sealed class HeapTrim
{
    public const int DelayFrames = 3;
    public const long MinGrowth = 16L << 20;

    private Scene? _scene;
    private int _countdown;
    private long _after; // heap bytes after the last trim

    /// <summary>Collections made so far, and the longest one.</summary>
    public int Trims { get; private set; }
    public double LongestMs { get; private set; }

    public void AfterStep(Scene scene)
    {
        if (!ReferenceEquals(scene, _scene)) { _scene = scene; _countdown = DelayFrames; return; }
        if (_countdown == 0 || --_countdown > 0) return;
        // The heap as it is now, garbage included (what the GC reports of its own was true at its last collection,
        // which may be before the whole load).
        if (GC.GetTotalMemory(false) - _after < MinGrowth) return;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        LongestMs = Math.Max(LongestMs, System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        Trims++;
        _after = GC.GetTotalMemory(false);
    }
}
