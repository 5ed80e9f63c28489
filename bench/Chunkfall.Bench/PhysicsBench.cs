/*
 * Times the physics step and ray casts on a fixed scene of tiles, falling bodies, markers and
 * scripted shots. Run calls Measure twice, once letting bodies sleep and once keeping them awake,
 * and each call builds a fresh Scene. Measure alternates Script, which moves shots and steers
 * walkers, with PhysicsWorld.Simulate, first to warm up and then for 3000 timed steps. Counter
 * components tally the callbacks, and the difference over the timed steps shows that contacts were
 * really delivered. Two ray cast loops end the run, without and with a move before each cast.
 */
using System.Diagnostics;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Physics;
using Microsoft.Xna.Framework;

namespace Chunkfall.Bench;

/// <summary>
/// 300 bodies (100 dynamic on 200 static ground tiles) and 200 triggers (100 static markers, 100 kinematic
/// shots moved by script every step, as bullets and lasers are): time and bytes per physics step, our trigger
/// pass and contact delivery included; then the cost of a ray cast, which first syncs the world.
/// </summary>
public static class PhysicsBench
{
    /// <summary>
    /// Adds trigger enter, trigger stay and collision enter into one count; exits and ongoing
    /// collisions are not counted.
    /// </summary>
    private sealed class Counter : Component, ITriggerEnter2D, ITriggerStay2D, ICollisionEnter2D
    {
        public int count;
        public void OnTriggerEnter2D(Collider2D other) => count++;
        public void OnTriggerStay2D(Collider2D other) => count++;
        public void OnCollisionEnter2D(Collision2D collision) => count++;
    }

    private sealed class Scene
    {
        public Runtime Rt = null!;
        public PhysicsWorld World = null!;
        public readonly List<Transform> Shots = new();
        public readonly List<Rigidbody2D> Walkers = new();
        public readonly List<Counter> Counters = new();
        /// <summary>
        /// Script's clock. It runs on from the warm-up into the timed steps, so shots and walkers
        /// do not jump back.
        /// </summary>
        public int Tick;
    }

    public static void Run()
    {
        Console.WriteLine("300 bodies (100 dynamic, 200 static tiles) + 200 triggers (100 moved by script each step, 100 static); step 0.02 s");
        Measure("bodies may sleep", keepAwake: false);
        Measure("all dynamic bodies awake", keepAwake: true);
    }

    private static Scene Build(bool keepAwake)
    {
        var s = new Scene { Rt = new Runtime() };
        s.Rt.CreateScene("physics-bench");
        s.World = PhysicsWorld.Install(s.Rt);
        for (int i = 0; i < 200; i++)
        {
            // Layer 9 is the one the ray casts select with the mask 1 << 9, so bodies, markers and
            // shots cannot count as hits.
            var tile = new GameObject("tile" + i) { Layer = 9 };
            // Every seventh tile sits half a unit higher, which gives the walkers steps to run
            // into.
            tile.Transform.Position = new Vector3(i, i % 7 == 0 ? 0.5f : 0, 0);
            tile.AddComponent<BoxCollider2D>().Size = new Vector2(1, 0.5f);
        }
        for (int i = 0; i < 100; i++)
        {
            var o = new GameObject("dyn" + i) { Layer = 8 };
            o.Transform.Position = new Vector3(i * 2 + 0.3f, 1.5f + i % 3, 0);
            // Boxes and circles alternate so that both shapes take part in the contacts.
            if (i % 2 == 0) o.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.5f);
            else o.AddComponent<CircleCollider2D>().Radius = 0.25f;
            var rb = o.AddComponent<Rigidbody2D>();
            rb.FreezeRotation = i % 3 == 0;
            rb.CanSleep = !keepAwake;
            s.Counters.Add(o.AddComponent<Counter>());
            // Every tenth body is a walker, ten in all. Script sets their velocity each step,
            // while the other 90 are left to settle.
            if (i % 10 == 0) s.Walkers.Add(rb); // character-like: velocity set every frame
        }
        for (int i = 0; i < 100; i++)
        {
            // Markers have no Rigidbody2D and so stay static, at odd x positions between the
            // shots' starting points and in their path.
            var marker = new GameObject("marker" + i) { Layer = 15 };
            marker.Transform.Position = new Vector3(i * 2 + 1, 0.6f, 0);
            var box = marker.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(0.4f, 0.4f);
            box.IsTrigger = true;
            s.Counters.Add(marker.AddComponent<Counter>());

            var shot = new GameObject("shot" + i) { Layer = 12 };
            shot.Transform.Position = new Vector3(i * 2, 0.7f, 0);
            var sb = shot.AddComponent<BoxCollider2D>();
            sb.Size = new Vector2(0.3f, 0.1f);
            sb.IsTrigger = true;
            // Kinematic, so gravity and contacts do not push the shot; its position comes from
            // Script.
            shot.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
            s.Counters.Add(shot.AddComponent<Counter>());
            s.Shots.Add(shot.Transform);
        }
        return s;
    }

    /// <summary>What game scripts do between two steps: shots fly on, walkers steer.</summary>
    private static void Script(Scene s)
    {
        s.Tick++;
        for (int i = 0; i < s.Shots.Count; i++)
        {
            // Each shot advances 0.15 units a step and wraps at the end of the 200 tiles: shot 99
            // starts at 198 and at tick 14 stands at 200.1 % 200 = 0.1.
            float x = (i * 2 + s.Tick * 0.15f) % 200f;
            s.Shots[i].Position = new Vector3(x, 0.7f + 0.2f * (i % 3), 0);
        }
        for (int i = 0; i < s.Walkers.Count; i++)
        {
            var rb = s.Walkers[i];
            // The direction flips every 100 ticks, which is 2 s at this step, and neighbouring
            // walkers go opposite ways. The vertical speed is kept, but a fall is held to 8 units
            // a second.
            rb.Velocity = new Vector2((s.Tick / 100 + i) % 2 == 0 ? 2 : -2, MathF.Max(rb.Velocity.Y, -8));
        }
    }

    private static void Measure(string name, bool keepAwake)
    {
        var s = Build(keepAwake);
        const float step = 0.02f;
        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 2000) // JIT tiers, pools, settling
        {
            Script(s);
            s.World.Simulate(step);
            // Warms the query path as well, since the ray casts are timed later without a warm-up
            // of their own.
            for (int i = 0; i < 20; i++) s.World.Raycast(new Vector2(i * 10 + 0.1f, 3), -Vector2.UnitY, 4, 1 << 9);
        }

        const int steps = 3000;
        var times = new double[steps];
        int before = 0;
        // Callbacks from the warm-up are summed here and subtracted below, so the notifications
        // cover the timed steps alone.
        foreach (var c in s.Counters) before += c.count;
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < steps; i++)
        {
            // Script runs outside the timed span, but its allocations do count in the bytes per
            // step.
            Script(s);
            long t0 = Stopwatch.GetTimestamp();
            s.World.Simulate(step);
            times[i] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
        }
        long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        Array.Sort(times);
        int awake = 0;
        // The shots are kinematic and must be filtered out for the "of 100" in the report to hold.
        foreach (var rb in s.Rt.FindAll<Rigidbody2D>()) if (rb.BodyType == RigidbodyType2D.Dynamic && rb.IsAwake) awake++;
        int contacts = -before;
        foreach (var c in s.Counters) contacts += c.count;
        Console.WriteLine($"{name}: step mean {times.Average():0.0000} ms, median {times[steps / 2]:0.0000}, p99 {times[steps * 99 / 100]:0.0000} (budget 0.15 ms); " +
                          $"{alloc / (double)steps:0.0} bytes/step (budget 0); {awake} of 100 dynamic awake; {contacts / (double)steps:0.0} notifications/step");

        // Queries sync the world first: the price of a ray cast with nothing moved and with one shot moved before it.
        const int casts = 20000;
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        long c0 = Stopwatch.GetTimestamp();
        int hits = 0;
        for (int i = 0; i < casts; i++)
            if (s.World.Raycast(new Vector2(i % 200 + 0.1f, 3), -Vector2.UnitY, 4, 1 << 9)) hits++;
        double still = (Stopwatch.GetTimestamp() - c0) * 1000.0 / Stopwatch.Frequency / casts;
        c0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < casts; i++)
        {
            // The write itself is inside the timing, so the second figure is the price of a move
            // plus the cast that has to pick it up.
            s.Shots[i % 100].Position = new Vector3(i % 200, 0.9f, 0);
            if (s.World.Raycast(new Vector2(i % 200 + 0.1f, 3), -Vector2.UnitY, 4, 1 << 9)) hits++;
        }
        double moved = (Stopwatch.GetTimestamp() - c0) * 1000.0 / Stopwatch.Frequency / casts;
        long castAlloc = GC.GetAllocatedBytesForCurrentThread() - a0;
        // Allocation and hits span both loops, hence the division by twice the casts. Times are in
        // ms per cast, and a factor of 1000 turns them into microseconds.
        Console.WriteLine($"{name}: ray cast {still * 1000:0.00} us, after a script move {moved * 1000:0.00} us; {castAlloc / (2.0 * casts):0.0} bytes/cast; {hits} of {2 * casts} hit");
    }
}
