/*
 * Times the particle and trail work of a frame without a window. Run builds the emitters and
 * trails, and its local Frame function moves them along sine paths and steps the runtime, after
 * which RenderWorld.CollectVisible does the draw preparation. After a warm-up, the same loop
 * yields step time, preparation time and allocation. Two further timings follow on the same
 * objects: the particle manager run alone, and one emitter simulated 150 s ahead.
 */
using System.Diagnostics;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Particles;
using Chunkfall.Engine.Rendering;
using Chunkfall.Engine.Rendering.Effects;
using Microsoft.Xna.Framework;

namespace Chunkfall.Bench;

/// <summary>
/// 20 moving emitters holding about 200 live particles each (plus 5 trails): simulation per frame, and the draw
/// preparation the world pass does (sort, cull, quads and ribbons), headless; bytes allocated per frame.
/// </summary>
public static class ParticleBench
{
    public static void Run()
    {
        var rt = new Runtime();
        var manager = new ParticleSystemManager();
        rt.AddSystem(manager);
        rt.CreateScene("bench");
        var emitters = new List<ParticleSystem>();
        var trails = new List<TrailRenderer>();
        rt.BuildSuspended(() =>
        {
            for (int i = 0; i < 20; i++)
            {
                var ps = new GameObject("fx" + i).AddComponent<ParticleSystem>();
                ps.StartLifetime = MinMax.Range(0.8f, 1.2f);
                // 180 particles a second over a mean life of 1 s keep about 180 alive, and the
                // burst adds the rest. The cap of 300 leaves room, so it does not cut the load.
                ps.RateOverTime = 180f;
                ps.Bursts = [new ParticleBurst(0f, 10, 0, 0.5f)];   // +20/s: about 200 alive
                ps.MaxParticles = 300;
                ps.StartSpeed = MinMax.Range(1f, 3f);
                ps.StartSize = MinMax.Range(0.1f, 0.3f);
                ps.StartRotation = MinMax.Range(0f, 360f);
                ps.AngularVelocity = MinMax.Range(-90f, 90f);
                ps.GravityModifier = 0.3f;
                // A quarter of the emitters, 5 of 20, simulate in local space, so both paths are
                // in the figure.
                ps.SimulationSpace = i % 4 == 0 ? SimulationSpace.Local : SimulationSpace.World;
                // Casts 1, 2 and 3 to the enum, so renumbering its values would silently change
                // the shapes measured.
                ps.Shape.Type = (ParticleShapeType)(1 + i % 3);
                ps.ColorOverLifetime = ColorGradient.FromTo(ColorF.White, new ColorF(1, 1, 1, 0));
                ps.SizeOverLifetime = FloatCurve.FromTo(1f, 0.2f);
                // Integer arithmetic lays out five columns and four rows: emitter 7 is in column
                // 2, row 1, at (0, -1).
                ps.Transform.Position = new Vector3(i % 5 * 3 - 6, i / 5 * 2 - 3, 0);
                emitters.Add(ps);
            }
            for (int i = 0; i < 5; i++)
            {
                var t = new GameObject("trail" + i).AddComponent<TrailRenderer>();
                t.Time = 0.5f;
                t.StartWidth = 0.3f;
                trails.Add(t);
            }
        });

        var world = RenderWorld.Of(rt);
        // Reused by each CollectVisible call, so the list's growth falls in the warm-up and not in
        // the allocation count.
        var visible = new List<Renderer>(64);
        // Emitter centres stay within x ±7 and y ±3 and trails within ±5 and ±3, so this view
        // keeps them inside and the draw preparation gets the full load.
        var view = new WorldRect(-20, -12, 20, 12);
        const float dt = 1f / 60f;
        float time = 0f;
        // One game frame: scripted movement first, then the step, so the simulation sees the new
        // positions. It shares the captured time, which runs on from warm-up into measurement.
        void Frame()
        {
            time += dt;
            for (int i = 0; i < emitters.Count; i++)
                emitters[i].Transform.Position = new Vector3(i % 5 * 3 - 6 + MathF.Sin(time * 2 + i), i / 5 * 2 - 3, 0);
            for (int i = 0; i < trails.Count; i++)
                trails[i].Transform.Position = new Vector3(MathF.Cos(time * 3 + i) * 5, MathF.Sin(time * 3 + i) * 3, 0);
            rt.Step(dt);
        }

        for (int i = 0; i < 300; i++) { Frame(); world.CollectVisible(view, visible); }   // warm up: JIT, steady particle counts

        const int frames = 1200;
        double stepMs = 0, simMs = 0, prepMs = 0;
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        // Three timestamps split a frame into step and preparation with no gap between them.
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Frame();
            long t1 = Stopwatch.GetTimestamp();
            world.CollectVisible(view, visible);
            long t2 = Stopwatch.GetTimestamp();
            stepMs += (t1 - t0) * 1000.0 / Stopwatch.Frequency;
            prepMs += (t2 - t1) * 1000.0 / Stopwatch.Frequency;
        }
        long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;

        // The particle simulation alone, the same frames again.
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            // Frame is not called here, so nothing moves and the other systems do not run; the
            // result is the particles' share of the step time above.
            manager.Run(rt);
            simMs += (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
        }

        var prewarm = emitters[0];
        long p0 = Stopwatch.GetTimestamp();
        // Stopping and jumping ahead changes this emitter's state, so it must come after the frame
        // timings. The result is the mean of 100 jumps.
        for (int i = 0; i < 100; i++) { prewarm.Stop(); prewarm.Simulate(150f); }
        double prewarmMs = (Stopwatch.GetTimestamp() - p0) * 1000.0 / Stopwatch.Frequency / 100;

        Console.WriteLine($"emitters {emitters.Count}, live particles {manager.ParticleCount} ({manager.ParticleCount / emitters.Count} each), trails {trails.Count}, drawn renderers {visible.Count}");
        Console.WriteLine($"particle simulation: {simMs / frames:0.0000} ms/frame");
        Console.WriteLine($"frame step (engine + effects): {stepMs / frames:0.0000} ms/frame");
        Console.WriteLine($"draw preparation (sort, cull, quads, ribbons): {prepMs / frames:0.0000} ms/frame");
        Console.WriteLine($"update + draw preparation: {(stepMs + prepMs) / frames:0.0000} ms/frame (budget with 300 UI elements and the GPU draw: 2 ms)");
        Console.WriteLine($"simulate 150 s ahead (1 emitter): {prewarmMs:0.000} ms");
        Console.WriteLine($"allocated: {alloc} bytes over {frames} frames = {alloc / (double)frames:0.0} bytes/frame (budget 0)");
    }
}
