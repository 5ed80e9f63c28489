using System.Diagnostics;
using System.Reflection;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Input;
using Chunkfall.Engine.Physics;

namespace Chunkfall.Bench;

/// <summary>
/// Level 1 in the headless set-up (no window, silent audio), played by the winning input script the tests ship,
/// for 3,600 frames of 1/60 s: the script reaches the finish flag and the results screen keeps running after it.
/// Prints the time of a frame's game logic and physics (the runtime's whole step; drawing is separate) as mean,
/// 99th percentile and worst, and the bytes allocated per frame. The first pass warms the JIT and the shared art;
/// the second, in a runtime and level of its own, is measured. When frames of the measured pass allocated, a
/// third pass steps the same frames piece by piece and names the components and systems that allocated.
/// </summary>
public static class Level1Bench
{
    /// <summary>A level and the winning script it is played with, for this many frames, after seeding the game's
    /// random draws with <paramref name="Seed"/> (a recorded script wins with the seed it was recorded with).</summary>
    public sealed record LevelRun(string Title, int Scene, string Script, int Frames, int Seed = 1);

    public static readonly LevelRun Level1 = new("level 1", 2, "level01-win.input", 3600);

    private const float Dt = 1f / 60f;
    /// <summary>Steady play starts after the level's first second (its start-up allocates once).</summary>
    private const int SettleFrames = 60;

    // The run being measured (one per process).
    private static int Frames = Level1.Frames;
    private static int LevelScene = Level1.Scene;
    private static string Title = Level1.Title;
    private static int Seed = Level1.Seed;

    public static void Run() => Run(Level1);

    /// <summary>`-- Level1Bench --level N [--script FILE] [--seed S] [--frames F]`: the same bench on level N (scene N + 1).</summary>
    public static void Run(string[] options) => Run(LevelOptions.Parse(options));

    public static void Run(LevelRun level)
    {
        (Frames, LevelScene, Title, Seed) = (level.Frames, level.Scene, level.Title, level.Seed);
        var script = FindScript(level.Script);
        if (script == null)
        {
            Console.WriteLine($"{Title} bench: {level.Script} not found (looked upwards from {AppContext.BaseDirectory} for tests/Chunkfall.Tests/Runs)");
            return;
        }
        var data = Path.Combine(Path.GetTempPath(), "chunkfall-level-bench-" + Environment.ProcessId);
        try
        {
            // Each pass gets a runtime and a data folder of its own, so it starts where the tests' run starts (a
            // new player's record, game time 0, the physics step in phase, no key held): a recorded script plays
            // out the same in every pass. The first pass warms the JIT and the shared art; the sounds are
            // synthesised before anything is timed.
            Play(NewRuntime(Path.Combine(data, "warm")), script, null, null, null);
            var rt = NewRuntime(Path.Combine(data, "measured"));

            var times = new double[Frames];
            var bytes = new long[Frames];
            var summary = Play(rt, script, times, bytes, null);
            Report(times, bytes, summary);
            // Counted from the level's first frame: the copies a level makes ready while it loads are not play's.
            Console.WriteLine($"pooled copies (shots, bursts, sprayed coins, pieces): {rt.Pool.Spawns - summary.Spawns} spawns in play, {rt.Pool.CopiesMade - summary.Made} of them made new (the first of each kind not made ready at load, and any overlapping the ones in flight)");

            if (bytes.Any(b => b > 0))
            {
                // LEVEL1_DETAIL=play lists every allocating frame of steady play piece by piece.
                bool detail = Environment.GetEnvironmentVariable("LEVEL1_DETAIL") == "play";
                int end = summary.ResultsFrame >= 0 ? summary.ResultsFrame : Frames;
                var who = new Allocators { ResultsFrame = summary.ResultsFrame, Detail = f => detail && f >= SettleFrames && f < end };
                Play(NewRuntime(Path.Combine(data, "pieces")), script, null, null, who);
                who.Print(Frames);
            }
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static Runtime NewRuntime(string data)
    {
        var rt = GameSetup.Create(new GameOptions { DataDir = data, Audio = false });
        rt.Services.Get<Chunkfall.Content.Sound.SoundKit>()?.AllReady.Wait();
        return rt;
    }

    private sealed record RunSummary(int ResultsFrame, bool Won, int Lives, int Coins, string EndName, int Spawns, int Made);

    /// <summary>One pass: level loaded afresh, the script from its first frame, <see cref="Frames"/> steps.</summary>
    private static RunSummary Play(Runtime rt, string script, double[]? times, long[]? bytes, Allocators? who)
    {
        Start(rt, script);
        var canvas = rt.FindWithTag("Canvas")?.GetComponent<Chunkfall.Level.CanvasUI>();
        var playerObject = rt.FindWithTag("Player");
        var player = playerObject?.GetComponent<Chunkfall.Player.PlayerController>();
        var ship = playerObject?.GetComponent<Chunkfall.Ship.MainShipController>();
        var end = LevelEnd.Of(rt);
        int spawns = rt.Pool.Spawns, made = rt.Pool.CopiesMade;
        int resultsFrame = -1, lives = -1, coins = -1;
        bool ending = false;
        double tick = 1000.0 / Stopwatch.Frequency;
        for (int f = 0; f < Frames; f++)
        {
            if (who != null) { who.Part = f < SettleFrames ? "start" : who.ResultsFrame >= 0 && f >= who.ResultsFrame ? "results" : "play"; who.Frame = f; who.Step(rt, Dt); }
            else if (times == null) rt.Step(Dt);
            else
            {
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                rt.Step(Dt);
                long t1 = Stopwatch.GetTimestamp();
                bytes![f] = GC.GetAllocatedBytesForCurrentThread() - a0;
                times[f] = (t1 - t0) * tick;
            }
            if (resultsFrame < 0 && end.Shown)
            {
                // The figures the results screen shows (and the tests check), taken as it opens: after it the
                // counter shows the saved balance, and the level keeps running behind it.
                resultsFrame = f;
                ending = end.EndingShown;
                lives = player?.lifes ?? ship?.lifes ?? -1;
                coins = canvas?.coinsCount ?? -1;
            }
        }
        if (resultsFrame < 0) (lives, coins) = (player?.lifes ?? ship?.lifes ?? -1, canvas?.coinsCount ?? -1);
        // The boss win has no results: its ending panel is the win (and the map follows it).
        bool won = ending || (player?.finished ?? ship?.finished ?? false);
        return new RunSummary(resultsFrame, won, lives, coins, ending ? LevelEnd.EndingName : "results", spawns, made);
    }

    /// <summary>A record that has reached the level of <paramref name="scene"/> (level n is scene n + 1), saved as
    /// the tests save it.</summary>
    internal static void OpenLevel(int scene)
    {
        var record = Chunkfall.Progress.SaveSystem.playerData;
        record.unlockedLevels = Math.Max(record.unlockedLevels, scene - 1);
        Chunkfall.Progress.SaveSystem.savePlayer();
    }

    /// <summary>Level 1 loaded afresh with <paramref name="script"/> replacing any script fed before.</summary>
    internal static void Start(Runtime rt, string script)
    {
        // Sprayed coins fly at random speeds: the same draw every pass keeps the passes comparable. The passes
        // share a data folder: the tutorials a level shows once per install show again in every pass.
        Rng.Seed(Seed);
        foreach (var key in LevelOptions.OnceKeys) Chunkfall.Engine.Storage.Prefs.DeleteKey(key);
        OpenLevel(LevelScene);
        rt.LoadSceneNow(LevelScene);
        var input = InputSystem.Of(rt);
        foreach (var old in input.Sources.ToList()) if (old is ScriptedInput) input.RemoveSource(old);
        input.AddSource(ScriptedInput.FromFile(script));
    }

    private static void Report(double[] times, long[] bytes, RunSummary run)
    {
        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        double mean = times.Average();
        double p99 = sorted[(int)Math.Ceiling(0.99 * sorted.Length) - 1];
        double median = sorted[sorted.Length / 2];
        long total = bytes.Sum();
        int allocating = bytes.Count(b => b > 0);

        Console.WriteLine(run.ResultsFrame >= 0
            ? $"{Title}, winning script: {run.EndName} shown at frame {run.ResultsFrame} ({(run.Won ? "won" : "lost")}, {run.Lives} lives); {Frames} frames of {Dt * 1000:0.00} ms"
            : $"{Title}, winning script: NO results nor ending panel within {Frames} frames (the run needs more frames, or the level changed under the script)");
        Console.WriteLine($"frame time (logic + physics): mean {mean:0.0000} ms, median {median:0.0000} ms, p99 {p99:0.0000} ms, worst {sorted[^1]:0.000} ms (budget: mean <= 0.33 ms)");
        Console.WriteLine($"allocated: {total} bytes over {Frames} frames = {total / (double)Frames:0.0} bytes/frame (budget 0); {allocating} frames allocated");
        int playEnd = run.ResultsFrame >= 0 ? run.ResultsFrame : Frames;
        if (playEnd > SettleFrames)
        {
            long play = 0; int playAllocating = 0;
            for (int f = SettleFrames; f < playEnd; f++) { play += bytes[f]; if (bytes[f] > 0) playAllocating++; }
            Console.WriteLine($"steady play (frames {SettleFrames}-{playEnd - 1}): {play} bytes = {play / (double)(playEnd - SettleFrames):0.0} bytes/frame; {playAllocating} frames allocated");
            long results = 0;
            for (int f = playEnd; f < Frames; f++) results += bytes[f];
            if (playEnd < Frames) Console.WriteLine($"{run.EndName} (frames {playEnd}-{Frames - 1}): {results} bytes, {bytes[playEnd]} of them in the frame it opened");
        }
        if (allocating == 0) return;
        var worst = Enumerable.Range(0, Frames).Where(f => bytes[f] > 0).OrderByDescending(f => bytes[f]).Take(8);
        Console.WriteLine("  largest: " + string.Join(", ", worst.Select(f => $"frame {f}: {bytes[f]} B")));
        // Frames that allocate without anything happening in the level are the steady-state cost.
        int small = bytes.Count(b => b > 0 && b <= 512);
        Console.WriteLine($"  frames with 1-512 bytes: {small}; with more: {allocating - small}");
    }

    /// <summary>
    /// Steps a frame the way the runtime does, but measures each system, each component's per-frame and late
    /// steps, the start pass, the routines and the destruction passes on their own.
    /// </summary>
    private sealed class Allocators
    {
        /// <summary>
        /// These four lookups go by name, which the compiler cannot check. If the engine renames
        /// one of these members, the lookup gives null and the detailed pass fails when it is first
        /// used, so change the strings along with the engine.
        /// </summary>
        private static readonly FieldInfo SystemsField = typeof(Runtime).GetField("_systems", BindingFlags.NonPublic | BindingFlags.Instance)!;
        private static readonly FieldInfo UpdatesField = typeof(Lifecycle).GetField("_updates", BindingFlags.NonPublic | BindingFlags.Instance)!;
        private static readonly FieldInfo LateField = typeof(Lifecycle).GetField("_lateUpdates", BindingFlags.NonPublic | BindingFlags.Instance)!;
        private static readonly MethodInfo PendingLoad = typeof(Runtime).GetMethod("ApplyPendingLoad", BindingFlags.NonPublic | BindingFlags.Instance)!;

        /// <summary>
        /// Totals are kept per part of the run, per type and per named step, so the same component
        /// can have separate rows for play and for the results screen.
        /// </summary>
        private readonly Dictionary<(string Part, object Who, string Step), (long Bytes, int Frames)> _sum = new();
        /// <summary>Which part of the run the next frames belong to: "start", "play" or "results".</summary>
        public string Part = "play";
        /// <summary>The frame the results opened in the measured pass (−1: never).</summary>
        public int ResultsFrame = -1;
        /// <summary>Frames to list on their own, piece by piece.</summary>
        public Func<int, bool> Detail = _ => false;
        /// <summary>
        /// Set by Play before each Step; Add reads it to ask Detail whether this frame is listed on
        /// its own.
        /// </summary>
        public int Frame;
        private readonly List<string> _detail = new();
        /// <summary>
        /// Built when the first physics system is met and then kept, because binding its delegates
        /// by reflection is needed only once.
        /// </summary>
        private PhysicsProbe? _physics;

        public void Step(Runtime rt, float dt)
        {
            var systems = (List<IFrameSystem>[])SystemsField.GetValue(rt)!;
            rt.MakeCurrent();
            // Time must advance before any phase runs, since the physics probe reads this frame's
            // delta from it.
            rt.Time.Advance(dt);
            RunPhase(systems, FramePhase.Input, rt);
            RunPhase(systems, FramePhase.Physics, rt);
            long a = GC.GetAllocatedBytesForCurrentThread();
            // New objects are started before the component passes, because RunComponents skips a
            // component that has not started.
            rt.Lifecycle.RunStartPass();
            Add(typeof(Lifecycle), "start pass (Awake/Start of new objects)", GC.GetAllocatedBytesForCurrentThread() - a);
            RunComponents((SortedComponentList)UpdatesField.GetValue(rt.Lifecycle)!, late: false);
            a = GC.GetAllocatedBytesForCurrentThread();
            rt.Routines.ResumeAll();
            Add(typeof(RoutineScheduler), "ResumeAll (timed routines)", GC.GetAllocatedBytesForCurrentThread() - a);
            RunComponents((SortedComponentList)LateField.GetValue(rt.Lifecycle)!, late: true);
            RunPhase(systems, FramePhase.Animation, rt);
            RunPhase(systems, FramePhase.Camera, rt);
            a = GC.GetAllocatedBytesForCurrentThread();
            // Destruction is measured after the animation and camera phases, so both still run
            // before this frame's destroyed objects are flushed.
            rt.Lifecycle.RunDelayedDestroys();
            rt.Lifecycle.Flush();
            Add(typeof(Lifecycle), "delayed and deferred destruction", GC.GetAllocatedBytesForCurrentThread() - a);
            RunPhase(systems, FramePhase.EndOfFrame, rt);
            // A requested scene change is applied last, when no system or component list is being
            // walked any more.
            PendingLoad.Invoke(rt, null);
        }

        private void RunPhase(List<IFrameSystem>[] systems, FramePhase phase, Runtime rt)
        {
            var list = systems[(int)phase];
            for (int i = 0; i < list.Count; i++)
            {
                var s = list[i];
                // Physics goes to the probe, which records its own parts. Skipping the general
                // measurement below keeps those bytes from being counted twice.
                if (s is PhysicsWorld world)
                {
                    (_physics ??= new PhysicsProbe(world, this)).Run(rt);
                    continue;
                }
                long a = GC.GetAllocatedBytesForCurrentThread();
                // An exception is logged and the loop goes on, so one failing system does not stop
                // the frame, and what it allocated is still recorded.
                try { s.Run(rt); }
                catch (Exception e) { Log.Exception(e, s); }
                long d = GC.GetAllocatedBytesForCurrentThread() - a;
                if (d > 0) Add(s.GetType(), $"Run ({phase})", d);
            }
        }

        private void RunComponents(SortedComponentList list, bool late)
        {
            list.BeginPass();
            var items = list.Items;
            // The count is taken once, so items beyond it are not visited in this pass. BeginPass
            // and EndPass must enclose the whole walk; exceptions from components are caught
            // inside it, so they do not skip EndPass.
            int n = items.Count;
            for (int i = 0; i < n; i++)
            {
                var c = items[i];
                // Components not yet started, destroyed, disabled or on an inactive object are
                // passed over, and they cost nothing in the table.
                if (!c.Started || c.IsDestroyed || !c.EnabledRaw || !c.GameObject.ActiveCached) continue;
                long a = GC.GetAllocatedBytesForCurrentThread();
                try { if (late) c.LateUpdate(); else c.Update(); }
                catch (Exception e) { Log.Exception(e, c); }
                long d = GC.GetAllocatedBytesForCurrentThread() - a;
                if (d > 0) Add(c.GetType(), late ? "LateUpdate" : "Update", d);
            }
            list.EndPass();
        }

        /// <summary>The physics system's frame (fixed steps and their parts), each part measured on its own.</summary>
        private sealed class PhysicsProbe
        {
            private static readonly BindingFlags Private = BindingFlags.NonPublic | BindingFlags.Instance;
            private readonly PhysicsWorld _world;
            private readonly Allocators _sum;
            private readonly nkast.Aether.Physics2D.Dynamics.World _aether;
            /// <summary>
            /// Typed delegates are used because MethodInfo.Invoke would box the bool and float
            /// arguments and need an argument array, adding the probe's own allocations to the
            /// figures.
            /// </summary>
            private readonly Action<bool> _sync;
            private readonly Action<float> _sweep;
            private readonly Action _gravity, _finish, _pull, _triggers, _dispatch;
            private readonly FieldInfo _accumulator = typeof(PhysicsWorld).GetField("_accumulator", Private)!;
            private readonly FieldInfo _stepping = typeof(PhysicsWorld).GetField("_stepping", Private)!;
            private readonly PropertyInfo _stepCount = typeof(PhysicsWorld).GetProperty(nameof(PhysicsWorld.StepCount))!;

            public PhysicsProbe(PhysicsWorld world, Allocators sum)
            {
                _world = world;
                _sum = sum;
                _aether = (nkast.Aether.Physics2D.Dynamics.World)typeof(PhysicsWorld).GetField("_world", Private)!.GetValue(world)!;
                _sync = Make<Action<bool>>("Sync");
                _sweep = Make<Action<float>>("SweepBullets");
                _gravity = Make<Action>("ApplyGravityScales");
                _finish = Make<Action>("FinishSolidPairs");
                _pull = Make<Action>("PullPoses");
                _triggers = Make<Action>("TriggerPass");
                _dispatch = Make<Action>("Dispatch");
            }

            /// <summary>
            /// Binds the private method to this world. A missing method or a signature that does
            /// not match throws here, while the probe is being built, and not in the middle of a
            /// step.
            /// </summary>
            private T Make<T>(string method) where T : Delegate
                => (T)Delegate.CreateDelegate(typeof(T), _world, typeof(PhysicsWorld).GetMethod(method, Private)!);

            public void Run(Runtime rt)
            {
                float step = rt.Time.PhysicsStep, dt = rt.Time.DeltaTime;
                if (!(dt > 0) || !(step > 0)) return;
                float acc = (float)_accumulator.GetValue(_world)! + dt;
                int n = 0;
                while (acc + 1e-6f >= step && n < _world.MaxStepsPerFrame)
                {
                    long a = GC.GetAllocatedBytesForCurrentThread();
                    _sync(true);
                    long b = GC.GetAllocatedBytesForCurrentThread();
                    _gravity();
                    long c = GC.GetAllocatedBytesForCurrentThread();
                    _sum.Add(typeof(PhysicsWorld), "Sync (transforms moved by scripts)", b - a);
                    _sum.Add(typeof(PhysicsWorld), "ApplyGravityScales", c - b);
                    _stepping.SetValue(_world, true);
                    a = GC.GetAllocatedBytesForCurrentThread();
                    _aether.Step(step);
                    b = GC.GetAllocatedBytesForCurrentThread();
                    _sweep(step);
                    c = GC.GetAllocatedBytesForCurrentThread();
                    _stepping.SetValue(_world, false);
                    _sum.Add(typeof(nkast.Aether.Physics2D.Dynamics.World), "Step (Aether solver and contact callbacks)", b - a);
                    _sum.Add(typeof(PhysicsWorld), "SweepBullets (bullets' continuous collision and its contact callbacks)", c - b);
                    a = GC.GetAllocatedBytesForCurrentThread();
                    _finish();
                    b = GC.GetAllocatedBytesForCurrentThread();
                    _pull();
                    c = GC.GetAllocatedBytesForCurrentThread();
                    _triggers();
                    long d = GC.GetAllocatedBytesForCurrentThread();
                    _sum.Add(typeof(PhysicsWorld), "FinishSolidPairs", b - a);
                    _sum.Add(typeof(PhysicsWorld), "PullPoses", c - b);
                    _sum.Add(typeof(PhysicsWorld), "TriggerPass", d - c);
                    _stepCount.SetValue(_world, _world.StepCount + 1);
                    a = GC.GetAllocatedBytesForCurrentThread();
                    _dispatch();
                    _sum.Add(typeof(PhysicsWorld), "Dispatch (contact messages to components)", GC.GetAllocatedBytesForCurrentThread() - a);
                    acc -= step;
                    n++;
                }
                if (acc >= step) acc %= step;
                _accumulator.SetValue(_world, acc);
            }
        }

        private void Add(object who, string step, long bytes)
        {
            if (bytes <= 0) return;
            var key = (Part, who, step);
            if (Detail(Frame)) _detail.Add($"  frame {Frame}: {bytes} B {(who is Type t ? t.Name : who)}.{step}");
            // A key seen for the first time gives zeros here, so the sum below needs no separate
            // case for it.
            _sum.TryGetValue(key, out var v);
            _sum[key] = (v.Bytes + bytes, v.Frames + 1);
        }

        public void Print(int frames)
        {
            foreach (var line in _detail) Console.WriteLine(line);
            Console.WriteLine("who allocated (same frames stepped piece by piece; bytes over the run, frames it happened in):");
            // Play comes first, then results, then start, each by falling bytes. The limit of 30
            // covers the whole table, so a long list for play can push the other parts out.
            foreach (var (key, v) in _sum.OrderBy(kv => kv.Key.Part == "play" ? 0 : kv.Key.Part == "results" ? 1 : 2).ThenByDescending(kv => kv.Value.Bytes).Take(30))
            {
                var name = key.Who is Type t ? t.FullName : key.Who.ToString();
                Console.WriteLine($"  {key.Part,-7} {v.Bytes,10} B in {v.Frames,5} frames  {name}.{key.Step}");
            }
        }
    }

    /// <summary>The script sits with the tests; the bench runs from its own output folder somewhere below the repository.</summary>
    /// <summary>An input script the tests ship (tests/Chunkfall.Tests/Runs/NAME), found upwards from the bench build.</summary>
    internal static string? FindScript(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "tests", "Chunkfall.Tests", "Runs", name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
