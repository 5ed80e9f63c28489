/*
 * Builds one scene under a single root and drives it with a fixed 1/60 s step, reading the clock
 * and this thread's allocation counter around blocks of 600 frames. Unmeasured frames come before
 * each block, so one-time costs stay out of the figures. The first block measures plain stepping.
 * The second hides and shows one object with ten children before every step, and reports only the
 * bytes.
 */
using System.Collections;
using System.Diagnostics;
using Chunkfall.Engine.Core;
using Microsoft.Xna.Framework;

namespace Chunkfall.Bench;

/// <summary>1,000 active objects with a per-frame step, 200 timed routines and 100 tweens: engine overhead per frame.</summary>
public static class CoreBench
{
    private sealed class Spinner : Behaviour
    {
        public float speed = 30;
        public override void Update() => Transform.LocalRotation += speed * Time.DeltaTime;
    }

    private sealed class Ticker : Behaviour
    {
        /// <summary>
        /// Held in a field so that Waits yields the same object on every turn; a new one per yield
        /// would show up in the bytes per frame.
        /// </summary>
        private readonly WaitSeconds _wait = new(0.05f);
        public int ticks;
        public IEnumerator Frames() { while (true) { ticks++; yield return null; } }
        public IEnumerator Waits() { while (true) { ticks++; yield return _wait; } }
    }

    public static void Run()
    {
        var rt = new Runtime();
        rt.CreateScene("bench");
        var root = new GameObject("root");
        var tickers = new List<Ticker>();
        for (int i = 0; i < 1000; i++)
        {
            var o = new GameObject("o" + i, root.Transform);
            o.Transform.LocalPosition = new Vector3(i % 40, i / 40, 0);
            o.AddComponent<Spinner>();
            if (i < 200) tickers.Add(o.AddComponent<Ticker>());
        }
        // Even tickers resume every frame and odd ones wait 0.05 s, about three frames, so 100
        // routines of each kind run.
        for (int i = 0; i < 200; i++) tickers[i].StartRoutine(i % 2 == 0 ? tickers[i].Frames() : tickers[i].Waits());
        TweenLoad.Start(rt, root, 100);

        const float dt = 1f / 60f;
        for (int i = 0; i < 300; i++) rt.Step(dt); // warm up: JIT, list growth
        const int frames = 600;
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++) rt.Step(dt);
        long t1 = Stopwatch.GetTimestamp();
        long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        // For example, 12,000,000 ticks at 1,000,000,000 per second are 12 ms, or 0.02 ms for each
        // of 600 frames.
        double msPerFrame = (t1 - t0) * 1000.0 / Stopwatch.Frequency / frames;
        Console.WriteLine($"objects 1000, routines {rt.Routines.Count}, tweens {TweenLoad.Running}");
        Console.WriteLine($"frame time: {msPerFrame:0.0000} ms (budget 0.2 ms)");
        Console.WriteLine($"allocated: {alloc} bytes over {frames} frames = {alloc / (double)frames:0.0} bytes/frame (budget 0)");

        // Chunks and pooled bullets are hidden and shown all the time: that must not allocate either.
        var chunk = root.Transform.GetChild(500).GameObject;
        for (int i = 0; i < 10; i++) new GameObject("piece" + i, chunk.Transform).AddComponent<Spinner>();
        // These 100 rounds let the first toggles do their one-time allocating before the counter
        // is read again.
        for (int i = 0; i < 100; i++) { chunk.SetActive(false); chunk.SetActive(true); rt.Step(dt); }
        alloc0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) { chunk.SetActive(false); chunk.SetActive(true); rt.Step(dt); }
        alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        Console.WriteLine($"hide + show of an 11-object chunk every frame: {alloc / (double)frames:0.0} bytes/frame (budget 0)");
    }
}
