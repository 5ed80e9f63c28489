using System.Diagnostics;
using Chunkfall.Engine.Core;

namespace Chunkfall.Bench;

/// <summary>
/// A long headless soak: level 1 won again and again by the winning input script (each win saved, its
/// analytics written), on one runtime. Prints the managed heap and the resident memory at the start and
/// the end, the game time against frames × frame time (the clock must not drift), and the sizes of the
/// save and analytics files. SOAK_WINS sets the number of wins (default 300, about a million frames).
/// </summary>
public static class SoakBench
{
    private const float Dt = 1f / 60f;
    private const int FramesPerWin = 3600;

    public static void Run()
    {
        var script = Level1Bench.FindScript("level01-win.input");
        if (script == null) { Console.WriteLine("soak: level01-win.input not found"); return; }
        int wins = int.TryParse(Environment.GetEnvironmentVariable("SOAK_WINS"), out var w) && w > 0 ? w : 300;
        var data = Path.Combine(Path.GetTempPath(), "chunkfall-soak-bench-" + Environment.ProcessId);
        try
        {
            var rt = GameSetup.Create(new GameOptions { DataDir = data, Audio = false });
            Win(rt, script); // warm: JIT, caches, pools
            var (heap0, resident0) = Memory();
            long frames0 = rt.Time.FrameCount;
            double time0 = rt.Time.TimeAsDouble;
            var clock = Stopwatch.StartNew();
            int won = 0;
            for (int i = 0; i < wins; i++) if (Win(rt, script)) won++;
            clock.Stop();
            var (heap1, resident1) = Memory();
            long frames = rt.Time.FrameCount - frames0;
            double expected = frames * (double)Dt, measured = rt.Time.TimeAsDouble - time0;

            Console.WriteLine($"soak: {won} of {wins} level 1 runs won, {frames} frames in {clock.Elapsed.TotalSeconds:0.0} s ({frames / clock.Elapsed.TotalSeconds:0} frames/s)");
            Console.WriteLine($"managed heap after a full collection: start {heap0 / 1048576.0:0.0} MB, end {heap1 / 1048576.0:0.0} MB ({(heap1 - heap0) / 1048576.0:+0.0;-0.0} MB)");
            Console.WriteLine($"resident memory: start {resident0 / 1048576.0:0} MB, end {resident1 / 1048576.0:0} MB ({(resident1 - resident0) / 1048576.0:+0;-0} MB)");
            Console.WriteLine($"game time: {measured:0.000} s for {frames} frames of {Dt} s = {expected:0.000} s (drift {(measured - expected) / expected * 100:0.0000} %; as a float sum it was -4.6 % after 10 M frames)");
            foreach (var name in new[] { "savedData.lala", "analytics.jsonl", "analytics.jsonl.1", "settings.json" })
            {
                var f = new FileInfo(Path.Combine(data, name));
                Console.WriteLine($"  {name}: {(f.Exists ? $"{f.Length} bytes" : "none")}");
            }
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>One run: level 1 loaded afresh, the winning script from its first frame, until the results show.</summary>
    private static bool Win(Runtime rt, string script)
    {
        Level1Bench.Start(rt, script);
        var canvas = rt.FindWithTag("Canvas")?.GetComponent<Chunkfall.Level.CanvasUI>();
        for (int f = 0; f < FramesPerWin; f++)
        {
            rt.Step(Dt);
            if (canvas?.endGameMenu != null && canvas.endGameMenu.ActiveInHierarchy)
            {
                for (int k = 0; k < 120; k++) rt.Step(Dt); // the tally plays, the win is saved
                return rt.FindWithTag("Player")?.GetComponent<Chunkfall.Player.PlayerController>()?.finished ?? false;
            }
        }
        return false;
    }

    private static (long heap, long resident) Memory()
    {
        long heap = GC.GetTotalMemory(forceFullCollection: true);
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        return (heap, self.WorkingSet64);
    }
}
