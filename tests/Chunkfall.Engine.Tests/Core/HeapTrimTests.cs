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

    /// <summary>Atlas pixels dropped after their uploads are collected once enough of them lie dropped: one small
    /// page waits for the next, a large one is collected at once. (Dropping adds nothing to the heap's figure, so
    /// only the bytes the texture store reports can tell.)</summary>
    [Theory]
    [InlineData(new long[] { 1 << 20 }, 0)]
    [InlineData(new long[] { 1 << 20, 1 << 20 }, 1)]
    [InlineData(new long[] { 1 << 20, 1 << 20, 1 << 20 }, 1)]
    [InlineData(new long[] { 12 << 20 }, 1)]
    [InlineData(new long[] { 12 << 20, 5 << 20, 1 << 20 }, 2)]
    public void Dropped_pages_are_collected_once_enough_bytes_lie_dropped(long[] released, int trims)
    {
        var trim = new HeapTrim();
        foreach (var bytes in released) trim.GiveBack(bytes);
        Assert.Equal(trims, trim.Trims);
    }

    /// <summary>Before a frame's uploads, what a load left is collected when the heap grew (the pages' textures
    /// then do not stack on it).</summary>
    [Fact]
    public void Before_uploads_a_grown_heap_is_collected()
    {
        var trim = new HeapTrim();
        var kept = new List<byte[]>();
        for (long grown = 0; grown < 2 * HeapTrim.MinGrowth; grown += 1 << 20) kept.Add(new byte[1 << 20]);
        trim.GiveBack(0);
        Assert.Equal(1, trim.Trims);
        GC.KeepAlive(kept);
    }

    /// <summary>A load collected in the middle (its pages dropped after their uploads, or the switch between the
    /// old scene's unloading and the new one's building): the scene's own trim still runs a few frames in, though
    /// the heap has hardly grown since, and then the scene is left alone.</summary>
    [Theory]
    [InlineData("pages uploaded")]
    [InlineData("between the scenes")]
    public void A_scene_whose_load_was_collected_midway_is_trimmed_after_its_first_frames(string collected)
    {
        var rt = new Runtime();
        var trim = new HeapTrim();
        var scene = rt.CreateScene("loaded");
        if (collected == "between the scenes") trim.BetweenScenes();
        trim.AfterStep(scene);
        if (collected == "pages uploaded") trim.GiveBack(8 << 20);
        Assert.Equal(1, trim.Trims);
        for (int f = 1; f < HeapTrim.DelayFrames; f++) trim.AfterStep(scene);
        Assert.Equal(1, trim.Trims);
        trim.AfterStep(scene);
        Assert.Equal(2, trim.Trims);
        for (int f = 0; f < 10; f++) trim.AfterStep(scene);
        Assert.Equal(2, trim.Trims);
    }

    /// <summary>A burst of work within a scene (a music track made as an ending starts) is given back within a
    /// second of frames, not only at the next switch.</summary>
    [Fact]
    public void A_heap_grown_within_a_scene_is_trimmed_at_the_next_look()
    {
        var rt = new Runtime();
        var trim = new HeapTrim();
        var scene = rt.CreateScene("long scene");
        for (int f = 0; f <= HeapTrim.DelayFrames; f++) trim.AfterStep(scene);
        int before = trim.Trims;
        var kept = new List<byte[]>();
        for (long grown = 0; grown < 2 * HeapTrim.MinGrowth; grown += 1 << 20) kept.Add(new byte[1 << 20]);
        for (int f = 0; f < HeapTrim.CheckEvery; f++) trim.AfterStep(scene);
        Assert.Equal(before + 1, trim.Trims);
        GC.KeepAlive(kept);
    }
}
