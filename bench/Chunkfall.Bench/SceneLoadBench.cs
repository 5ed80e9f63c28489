using System.Diagnostics;
using Chunkfall.Engine.Core;

namespace Chunkfall.Bench;

/// <summary>
/// Scene loads in the headless game set-up: level 1 and the world map, each loaded from the main menu
/// (the way a player reaches them) several times over. A load is <c>LoadSceneNow</c> (files read, objects
/// built, woken and enabled) plus the first frame, whose start pass runs every component's Start. The first
/// load of each is cold (JIT, file cache, template parsing); the budget is for the median of the rest.
/// Leaving the menu evicts the art sets only the level needs, so each load draws them again: once inside the
/// load, and once the way the game loads, the art drawn on a worker while the loading screen's cover comes
/// down (0.5 s) and then the switch. `LOAD_LEVELS=25,37` measures those levels the same way.
/// </summary>
public static class SceneLoadBench
{
    private const int MenuScene = 0, MapScene = 1, LevelScene = 2;
    private const int Loads = 9;
    private const float Dt = 1f / 60f;

    public static void Run()
    {
        var data = Path.Combine(Path.GetTempPath(), "chunkfall-load-bench-" + Environment.ProcessId);
        try
        {
            var rt = GameSetup.Create(new GameOptions { DataDir = data, Audio = false });
            rt.LoadSceneNow(MenuScene);
            rt.Step(Dt);
            Console.WriteLine($"scene load (LoadSceneNow + first frame), headless, from the main menu; {Loads} loads each after a cold one:");
            var runs = new List<(int index, string name, bool ahead)> { (LevelScene, "level 1", false), (LevelScene, "level 1", true), (MapScene, "world map", false), (MapScene, "world map", true) };
            // LOAD_LEVELS=25,37 measures those levels too (level n is scene n + 1).
            foreach (var l in (Environment.GetEnvironmentVariable("LOAD_LEVELS") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries))
                if (int.TryParse(l, out int n)) { runs.Add((n + 1, $"level {n}", false)); runs.Add((n + 1, $"level {n}", true)); }
            foreach (var (index, name, ahead) in runs)
            {
                var total = new double[Loads];
                var load = new double[Loads];
                double cold = 0, coldLoad = 0;
                int objects = 0;
                for (int i = -1; i < Loads; i++)
                {
                    rt.LoadSceneNow(MenuScene);
                    rt.Step(Dt);
                    if (ahead) Chunkfall.GameSetup.SharedArt.Prepare(Chunkfall.Content.Art.ArtSets.ForScene(index)).Wait();
                    GC.Collect();
                    GC.WaitForPendingFinalizers();
                    long t0 = Stopwatch.GetTimestamp();
                    var scene = rt.LoadSceneNow(index);
                    long t1 = Stopwatch.GetTimestamp();
                    rt.Step(Dt);
                    long t2 = Stopwatch.GetTimestamp();
                    if (scene.BuildIndex != index) { Console.WriteLine($"  {name}: scene {index} did not load"); return; }
                    double l = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds, all = Stopwatch.GetElapsedTime(t0, t2).TotalMilliseconds;
                    if (i < 0) { cold = all; coldLoad = l; objects = CountObjects(scene); continue; }
                    load[i] = l;
                    total[i] = all;
                }
                Array.Sort(load);
                Array.Sort(total);
                double median = total[Loads / 2];
                Console.WriteLine($"  {name,-9} ({objects} objects), {(ahead ? "art drawn ahead, behind the cover" : "art drawn in the load")}: median {median:0.0} ms (load {load[Loads / 2]:0.0} + first frame {median - load[Loads / 2]:0.0}), " +
                                  $"range {total[0]:0.0}-{total[^1]:0.0} ms; cold {cold:0.0} ms (load {coldLoad:0.0}) -> budget 150 ms {(median <= 150 ? "met" : "MISSED")}");
            }
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static int CountObjects(Scene scene) => scene.AllObjects.Count;
}
