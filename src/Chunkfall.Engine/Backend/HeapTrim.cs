using Chunkfall.Engine.Core;

namespace Chunkfall.Engine.Backend;

/// <summary>
/// Gives the managed heap's garbage back to the system after a scene switch. The GC keeps what it once
/// committed: the start-up's generated art and sound leave a few hundred MB of dead buffers that stay resident
/// for the whole run. One compacting, decommitting collection a few frames into the new scene (past the
/// first frames' start-up work, while an intro or a fade plays) releases it; it is skipped when the heap has
/// not grown by <see cref="MinGrowth"/> bytes since the last one, so ordinary scene switches stay cheap.
/// </summary>
internal sealed class HeapTrim
{
    public const int DelayFrames = 3;
    public const long MinGrowth = 64L << 20;

    private Scene? _scene;
    private int _countdown;
    private long _after; // committed bytes after the last trim

    public void AfterStep(Scene scene)
    {
        if (!ReferenceEquals(scene, _scene)) { _scene = scene; _countdown = DelayFrames; return; }
        if (_countdown == 0 || --_countdown > 0) return;
        if (GC.GetGCMemoryInfo().TotalCommittedBytes - _after < MinGrowth) return;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        _after = GC.GetGCMemoryInfo().TotalCommittedBytes;
    }
}
