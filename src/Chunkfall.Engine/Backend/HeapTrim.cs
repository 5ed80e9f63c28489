using Chunkfall.Engine.Core;

namespace Chunkfall.Engine.Backend;

/// <summary>
/// Gives the managed heap's garbage back to the system after a scene switch. The GC keeps what it once
/// committed: a scene's load leaves the drawing's scratch and the parsed scene files as dead buffers that would
/// stay resident for the whole scene. One compacting, decommitting collection a few frames into the new scene
/// (past the first frames' start-up work, while an intro or a fade plays) releases it; it is skipped when the
/// heap has not grown by <see cref="MinGrowth"/> bytes since the last one, so a switch that loaded little stays
/// cheap; later in the scene the heap is looked at once a second and collected when it has grown as much. The
/// window also collects between the old scene's unloading and the new one's building (<see cref="BetweenScenes"/>),
/// and the texture store calls <see cref="GiveBack"/> around its uploads: each atlas page dropped after
/// its upload is collected before the next page's texture is made, so the CPU and GPU copies of a scene's art
/// never pile up.
/// </summary>
internal sealed class HeapTrim
{
    public const int DelayFrames = 3;
    public const long MinGrowth = 16L << 20;

    /// <summary>Bytes of dropped atlas pixels worth a collection of their own.</summary>
    public const long MinReleased = 2L << 20;

    /// <summary>Frames between two looks at the heap within a scene.</summary>
    public const int CheckEvery = 60;

    private Scene? _scene;
    private int _countdown;
    private int _sinceCheck;
    private long _after;      // heap bytes after the last collection
    private long _afterScene; // heap bytes after the last scene switch's trim
    private long _released;  // bytes of pixels dropped since the last trim
    private bool _loadCollected; // collected for the load (pages dropped, the switch) since the last scene trim

    /// <summary>Collections made so far, and the longest one.</summary>
    public int Trims { get; private set; }
    public double LongestMs { get; private set; }

    public void AfterStep(Scene scene)
    {
        if (!ReferenceEquals(scene, _scene)) { _scene = scene; _countdown = DelayFrames; return; }
        if (_countdown == 0)
        {
            // Within a scene: a burst of work (a music track made when an ending starts, the next scene's art drawn
            // ahead on the results) leaves its garbage committed until the next switch unless collected too.
            if (++_sinceCheck < CheckEvery) return;
            _sinceCheck = 0;
            Collect(MinGrowth);
            return;
        }
        if (--_countdown > 0) return;
        // The load was collected in the middle (pages dropped behind the loading cover with the next set's scratch
        // still alive, the switch before the new scene was built): what the build and the first frames left is
        // collected now, or the GC keeps that much more committed all scene. Otherwise the growth counts from the
        // last scene's trim.
        if (_loadCollected || GC.GetTotalMemory(false) - _afterScene >= MinGrowth) Collect(0);
        _afterScene = _after;
        _loadCollected = false;
    }

    /// <summary>Between the last scene's unloading and the next one's building: the old scene's objects, the
    /// parsed files and whatever the loading frames left are garbage, and the new scene is not there yet, so
    /// collecting now keeps the two scenes from adding up in the switch's frame (behind the loading cover).
    /// The new scene's trim then follows a few frames in.</summary>
    public void BetweenScenes()
    {
        Collect(0);
        _loadCollected = true;
    }

    /// <summary>For the texture store: before a frame's uploads (<paramref name="released"/> 0) collects what a
    /// load left when the heap has grown by <see cref="MinGrowth"/>; after an upload that dropped
    /// <paramref name="released"/> bytes of pixels, collects once <see cref="MinReleased"/> bytes lie dropped
    /// (they were counted in the heap before: dropping them grows nothing).</summary>
    public void GiveBack(long released)
    {
        if (released == 0) { Collect(MinGrowth); return; }
        _released += released;
        _loadCollected = true;
        if (_released >= MinReleased) Collect(0);
    }

    private void Collect(long minGrowth)
    {
        // The heap as it is now, garbage included (what the GC reports of its own was true at its last collection,
        // which may be before the whole load).
        if (GC.GetTotalMemory(false) - _after < minGrowth) return;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        LongestMs = Math.Max(LongestMs, System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        Trims++;
        _after = GC.GetTotalMemory(false);
        _released = 0;
    }
}
