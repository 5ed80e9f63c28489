/*
 * Plays one level in a real rendering loop and reports frame times, allocation and memory against
 * fixed budgets. Run finds the input script, sets up the game in a temporary data directory, loads
 * the level and only then opens the window, so the load's memory peak can be told apart from the
 * play's. Each frame's figures go into arrays indexed by frame number, and the frame where the end
 * screen first shows splits them into play and ending. Stats and Median then summarise half-open
 * slices of those arrays.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Chunkfall.Engine.Backend;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Input;

namespace Chunkfall.Bench;

/// <summary>
/// Level 1 drawn at 1280×720 (offscreen GL unless a display is set; software GL here), played by the winning
/// input script with a fixed 1/60 s step, frames as fast as the machine goes. Prints the whole frame (update to
/// present) and its draw part over the level's play and over the results screen, then the process's resident
/// memory after the run (and its peak, split into the load's and the play's), the managed heap, and what the
/// frame allocated.
/// </summary>
public static class Level1RenderBench
{
    private const int SettleFrames = 60;
    /// <summary>
    /// Replaced together with Title at the start of each run, so the initial values only stand
    /// until then.
    /// </summary>
    private static int Frames = Level1Bench.Level1.Frames;
    private static string Title = Level1Bench.Level1.Title;

    /// <summary>
    /// On Unix, .NET's own SetEnvironmentVariable changes only the runtime's copy of the
    /// environment, which native getenv calls in SDL don't see. Hence the direct libc call.
    /// </summary>
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    /// <summary>
    /// The bench runner finds benches by this parameterless overload. The string[] one is called
    /// only when options were given.
    /// </summary>
    public static void Run() => Run(Level1Bench.Level1);

    /// <summary>`-- Level1Render --level N [--script FILE]`: the same bench on platform level N.</summary>
    public static void Run(string[] options) => Run(LevelOptions.Parse(options));

    public static void Run(Level1Bench.LevelRun level)
    {
        (Frames, Title) = (level.Frames, level.Title);
        string ScriptName = level.Script;
        int LevelScene = level.Scene;
        // An explicit SDL_VIDEODRIVER wins over DISPLAY; offscreen is forced only when neither is
        // set.
        string where = Environment.GetEnvironmentVariable("SDL_VIDEODRIVER") ?? (Environment.GetEnvironmentVariable("DISPLAY") != null ? "X window" : "offscreen");
        if (where == "offscreen") SetEnv("SDL_VIDEODRIVER", "offscreen", 1);
        string? script = null;
        // Climbs from the binary's directory towards the root, and the nearest match ends the
        // walk.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null && script == null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "tests", "Chunkfall.Tests", "Runs", ScriptName);
            if (File.Exists(candidate)) script = candidate;
        }
        if (script == null) { Console.WriteLine($"{Title} render bench: {ScriptName} not found above {AppContext.BaseDirectory}"); return; }
        var data = Path.Combine(Path.GetTempPath(), "chunkfall-render-bench-" + Environment.ProcessId);
        try
        {
            var rt = GameSetup.Create(new GameOptions { DataDir = data, Audio = false });
            var (setupRss, setupPeak) = Memory.Resident();
            long setupHeap = GC.GetTotalMemory(false);
            // Seeded before the level loads, so random draws during the load also repeat from run
            // to run.
            Rng.Seed(level.Seed);
            Level1Bench.OpenLevel(level.Scene);
            rt.LoadSceneNow(LevelScene);
            // The load's own peak (its art drawn in it, before the window), then the peak starts again for the play.
            var (_, loadPeak) = Memory.Resident();
            // Without this reset the later reading would still carry the load's peak, and the two
            // could not be printed apart.
            Memory.ResetPeak();
            InputSystem.Of(rt).AddSource(ScriptedInput.FromFile(script));
            var end = LevelEnd.Of(rt);

            // The fixed delta ties the script to game time, not to the machine's speed, and
            // FeedInput is off as the script supplies the input.
            using var game = new DesktopGame(rt, new DesktopOptions
            {
                Width = 1280, Height = 720, FixedDelta = 1f / 60f, FeedInput = false, PauseWhenUnfocused = false, Title = Title + " render bench",
            });
            // Allocated before the loop, so the arrays don't count towards any frame's bytes.
            var frame = new double[Frames];
            var draw = new double[Frames];
            var bytes = new long[Frames];
            int results = -1;
            string endName = "results";
            for (int f = 0; f < Frames; f++)
            {
                // Read outside the timed span; it counts this thread's allocations only.
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                game.RunOneFrame();
                frame[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                bytes[f] = GC.GetAllocatedBytesForCurrentThread() - a0;
                draw[f] = game.LastDrawMs;
                // Latches the first frame the end shows; the name is taken then because it depends
                // on which panel is up.
                if (results < 0 && end.Shown) { results = f; endName = end.Name; }
            }
            // Exclusive end of play: with the results at frame 2400 of 3600, play is 60-2399 and
            // the ending 2400-3599.
            int playEnd = results >= 0 ? results : Frames;
            var shots = Environment.GetEnvironmentVariable("BENCH_SHOTS");
            if (shots != null)
            {
                CapturedFrame? shot = null;
                game.RequestCapture(c => shot = c);
                // One extra frame to deliver the capture, run after the loop so it stays out of
                // the figures.
                game.RunOneFrame();
                shot?.SavePng(Path.Combine(shots, $"scene{LevelScene}-render.png"));
            }

            Console.WriteLine($"{Title} rendered at 1280x720 ({where}), winning script, {Frames} frames of 1/60 s; " +
                              (results >= 0 ? $"{endName} shown at frame {results}" : "NO results nor ending panel shown (the level changed under the script?)"));
            var play = Stats(frame, draw, bytes, SettleFrames, playEnd);
            Console.WriteLine($"  play (frames {SettleFrames}-{playEnd - 1}):    {play}");
            if (playEnd + 1 < Frames) Console.WriteLine($"  {(endName == "results" ? "results" : "ending")} (frames {playEnd}-{Frames - 1}): {Stats(frame, draw, bytes, playEnd, Frames)}");
            double median = Median(frame, SettleFrames, playEnd);
            Console.WriteLine($"  budget: rendered frame <= 8 ms -> {(median <= 8 ? "met" : "MISSED")} (median of play)");

            Console.WriteLine($"memory after the game's set-up (art drawn, sounds started): resident {setupRss / 1048576.0:0} MB (peak {setupPeak / 1048576.0:0} MB), managed heap {setupHeap / 1048576.0:0.0} MB before any collection");
            GC.Collect();
            GC.WaitForPendingFinalizers();
            var (rss, peak) = Memory.Resident();
            var (_, playPeak) = Memory.Resident();
            Console.WriteLine($"peaks: {loadPeak / 1048576.0:0} MB while the level loaded (its art drawn in the load, no window yet), {playPeak / 1048576.0:0} MB from then on (the window, GL and the uploads included)");
            // The peak was reset after the load, so the whole run's peak is the larger of the two:
            // 210 MB loading and 180 MB playing give 210.
            peak = Math.Max(loadPeak, peak);
            Console.WriteLine($"memory after playing {Title}: resident {rss / 1048576.0:0} MB (peak {peak / 1048576.0:0} MB; budget 250 MB) -> " +
                              $"{(Math.Max(rss, peak) <= 250L * 1048576 ? "met" : "MISSED")}; managed heap {GC.GetTotalMemory(false) / 1048576.0:0.0} MB; " +
                              $"heap trims after the scene switch {game.HeapTrims.Count} (longest {game.HeapTrims.LongestMs:0.0} ms)");
        }
        finally
        {
            // The game is already disposed here, its scope being the try block. A directory that
            // can't be deleted is left behind rather than failing the bench.
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Sorts a copy, as a range on an array makes a new one, so the caller's frames keep their time
    /// order. An even count takes the upper middle value: index 2 of 4.
    /// </summary>
    private static double Median(double[] v, int from, int to)
    {
        var s = v[from..to];
        Array.Sort(s);
        return s.Length == 0 ? 0 : s[s.Length / 2];
    }

    private static string Stats(double[] frame, double[] draw, long[] bytes, int from, int to)
    {
        // Also keeps the indexing and the division below from meeting an empty slice.
        if (to <= from) return "no frames";
        var f = frame[from..to];
        Array.Sort(f);
        long allocated = 0;
        for (int i = from; i < to; i++) allocated += bytes[i];
        // Percentiles index the sorted copy directly: with 200 frames p95 is index 190 and p99
        // index 198.
        return $"frame median {f[f.Length / 2]:0.00} ms, mean {f.Average():0.00}, p95 {f[(int)(f.Length * 0.95)]:0.00}, p99 {f[(int)(f.Length * 0.99)]:0.00} | " +
               $"draw (CPU side) median {Median(draw, from, to):0.00} ms | {allocated / (double)(to - from):0.0} B allocated per frame";
    }
}
