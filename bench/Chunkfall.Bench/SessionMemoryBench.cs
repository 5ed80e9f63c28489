using System.Runtime.InteropServices;
using Chunkfall.Engine.Backend;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Input;

namespace Chunkfall.Bench;

/// <summary>
/// The process's memory along a player's first session, the way the game runs it: in a window (offscreen GL
/// unless a display is set) from the main menu, through the world map and the loading screen into level 1,
/// won by its script, the results, and back to the map (tests/Chunkfall.Tests/Runs/session-first-level.input).
/// Prints per scene the resident memory at its end, before its loading screen comes down for the next scene
/// (sampled every half second of frames), the peak while it ran (the peak starts again at each switch, so a
/// scene's peak includes the next scene's art and music made behind its loading cover, and the switch) and the
/// managed heap, against the 250 MB budget; and the longest frame of each scene, its switch included: a scene
/// whose art were drawn inside the switch instead of behind the cover would show it there; and how long leaving it
/// took, from the frame its loading cover started to come down to the next scene's first frame (the player's wait).
/// </summary>
public static class SessionMemoryBench
{
    private const string Script = "session-first-level.input";
    private const int MaxFrames = 5000, SampleEvery = 30;
    private const long Budget = 250L << 20;

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    public static void Run()
    {
        string where = Environment.GetEnvironmentVariable("SDL_VIDEODRIVER") ?? (Environment.GetEnvironmentVariable("DISPLAY") != null ? "X window" : "offscreen");
        if (where == "offscreen") SetEnv("SDL_VIDEODRIVER", "offscreen", 1);
        var script = Level1Bench.FindScript(Script);
        if (script == null) { Console.WriteLine($"session memory bench: {Script} not found above {AppContext.BaseDirectory}"); return; }
        var data = Path.Combine(Path.GetTempPath(), "chunkfall-session-bench-" + Environment.ProcessId);
        try
        {
            Rng.Seed(LevelOptions.TestSeed);
            GameSetup.WarmUpArt();
            Runtime? rt = null;
            ScriptedInput? input = null;
            using var game = new DesktopGame(() =>
            {
                rt = GameSetup.Create(new GameOptions { DataDir = data });
                rt.LoadSceneNow(0);
                input = ScriptedInput.FromFile(script).FollowScenes(rt);
                InputSystem.Of(rt).AddSource(input);
                return rt;
            }, new DesktopOptions { Width = 1280, Height = 720, FixedDelta = 1f / 60f, FeedInput = false, PauseWhenUnfocused = false, Title = "session memory bench" });

            Console.WriteLine($"memory along a first session ({where}, 1280x720, {Script}); budget {Budget >> 20} MB resident:");
            Console.WriteLine($"  {"scene",-22} {"frames",6} {"resident before leaving",24} {"peak while it ran",18} {"managed heap",13} {"GC committed",13} {"longest frame",14} {"leaving it",11}");
            string? scene = null;
            int frames = 0, sceneFrames = 0;
            long rss = 0, peak = 0, heap = 0, committed = 0, worst = 0, worstPeak = 0;
            double longest = 0;
            long leftAt = 0, switched = 0; // when the cover started to come down; when the next scene was there
            void Sample() { (rss, peak) = Memory.Resident(); heap = GC.GetTotalMemory(false); committed = GC.GetGCMemoryInfo().TotalCommittedBytes; }
            void Row()
            {
                if (scene == null) return;
                worst = Math.Max(worst, rss);
                worstPeak = Math.Max(worstPeak, peak);
                Console.WriteLine($"  {scene,-22} {sceneFrames,6} {rss / 1048576.0,21:0} MB {peak / 1048576.0,15:0} MB {heap / 1048576.0,10:0.0} MB {committed / 1048576.0,10:0.0} MB {longest,11:0.0} ms {(leftAt > 0 ? $"{System.Diagnostics.Stopwatch.GetElapsedTime(leftAt, switched).TotalMilliseconds,8:0} ms" : "")}");
            }
            while (frames < MaxFrames)
            {
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                game.RunOneFrame();
                double took = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                frames++;
                sceneFrames++;
                if (rt == null) continue;
                var now = rt.ActiveScene;
                string name = $"{now.Name} ({now.BuildIndex})";
                if (name != scene)
                {
                    (_, peak) = Memory.Resident();
                    switched = System.Diagnostics.Stopwatch.GetTimestamp();
                    longest = Math.Max(longest, took); // the switch ends the scene that is left
                    Row();
                    scene = name;
                    sceneFrames = 0;
                    longest = 0;
                    leftAt = 0;
                    Memory.ResetPeak();
                }
                else longest = Math.Max(longest, took);
                bool leaving = rt.FindAll<Chunkfall.Frontend.LoadingScreen>().Any(l => l.isLoading);
                if (leaving && leftAt == 0) leftAt = t0;
                if (!leaving && sceneFrames % SampleEvery == SampleEvery - 1) Sample();
                if (input!.Finished && sceneFrames >= 120) break;
            }
            Sample();
            Row();
            var trims = game.HeapTrims;
            Console.WriteLine($"  largest resident before leaving a scene {worst / 1048576.0:0} MB -> {(worst > Budget ? "MISSED" : "met")}; highest peak {worstPeak / 1048576.0:0} MB; " +
                              $"{frames} frames; heap trims after scene switches {trims.Count} (longest {trims.LongestMs:0.0} ms)");
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}

/// <summary>The process's resident memory (Linux /proc; elsewhere the working set).</summary>
internal static class Memory
{
    /// <summary>VmRSS and VmHWM (the peak since the start or the last <see cref="ResetPeak"/>).</summary>
    public static (long Rss, long Peak) Resident()
    {
        try
        {
            long rss = 0, peak = 0;
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmRSS:")) rss = Kb(line);
                else if (line.StartsWith("VmHWM:")) peak = Kb(line);
            }
            if (rss > 0) return (rss, peak);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        long ws = Environment.WorkingSet;
        return (ws, ws);
    }

    /// <summary>Starts the peak again from the present resident size (Linux 4.0 and later).</summary>
    public static void ResetPeak()
    {
        try { File.WriteAllText("/proc/self/clear_refs", "5"); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private static long Kb(string line) => long.Parse(line.Split(':', StringSplitOptions.TrimEntries)[1].Split(' ')[0]) * 1024;
}
