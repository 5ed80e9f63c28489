using Chunkfall.Engine.Backend;
using Chunkfall.Engine.Core;

namespace Chunkfall.Engine.Tests.Core;

public class HeapTrimTests
{
    /// <summary>A scene's load leaves its garbage before any collection has run: the trim must see the heap as it
    /// is, not as the GC last measured it. The heap here grows by live arrays, so another test's collection in
    /// the meantime cannot hide the growth.</summary>
    [Fact]
    public void A_switch_after_the_heap_grew_is_followed_by_one_trim_a_few_frames_in()
    {
        var rt = new Runtime();
        var trim = new HeapTrim();
        var kept = new List<byte[]>();
        for (int visit = 1; visit <= 2; visit++)
        {
            for (long grown = 0; grown < 2 * HeapTrim.MinGrowth; grown += 1 << 20) kept.Add(new byte[1 << 20]);
            var scene = rt.CreateScene($"scene {visit}");
            trim.AfterStep(scene);
            for (int f = 1; f < HeapTrim.DelayFrames; f++) trim.AfterStep(scene);
            Assert.Equal(visit - 1, trim.Trims);
            trim.AfterStep(scene);
            Assert.Equal(visit, trim.Trims);
            for (int f = 0; f < 10; f++) trim.AfterStep(scene); // once per scene
            Assert.Equal(visit, trim.Trims);
        }
        GC.KeepAlive(kept);
    }
}
