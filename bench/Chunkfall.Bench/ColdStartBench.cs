using System.Diagnostics;
using System.Runtime.InteropServices;
using Chunkfall.Engine.Backend;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.UI;

namespace Chunkfall.Bench;

/// <summary>
/// Cold start, in a fresh process, the way the game starts in a window (offscreen GL unless a display is
/// set): the game set-up (art drawn, menu music synthesised, content registered), the main menu loaded, the
/// window and GL context made, then frames until the menu is interactive — the first frame after which the
/// play button shows near its full size through a cover at most half opaque, and a tap on it lands on it and
/// the button takes it. Timed from the process's start, so the runtime's own start-up counts.
/// </summary>
public static class ColdStartBench
{
    private const int MenuScene = 0, MaxFrames = 600;

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    public static void Run()
    {
        var processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        double sinceStart() => (DateTime.UtcNow - processStart).TotalMilliseconds;
        double atMain = sinceStart();
        string where = Environment.GetEnvironmentVariable("SDL_VIDEODRIVER") ?? (Environment.GetEnvironmentVariable("DISPLAY") != null ? "X window" : "offscreen");
        if (where == "offscreen") SetEnv("SDL_VIDEODRIVER", "offscreen", 1);
        var data = Path.Combine(Path.GetTempPath(), "chunkfall-cold-bench-" + Environment.ProcessId);
        try
        {
            // As the game starts in a window: the art is drawn on a worker while the window and GL open, then the
            // game is set up and the menu loaded on the main thread.
            GameSetup.WarmUpArt();
            double setup = 0, load = 0;
            long t2 = Stopwatch.GetTimestamp();
            Runtime? rt = null;
            using var game = new DesktopGame(() =>
            {
                long t0 = Stopwatch.GetTimestamp();
                rt = GameSetup.Create(new GameOptions { DataDir = data });
                setup = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                long t1 = Stopwatch.GetTimestamp();
                rt.LoadSceneNow(MenuScene);
                load = Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
                return rt;
            }, new DesktopOptions { Width = 1280, Height = 720, PauseWhenUnfocused = false, Title = "cold start bench" });
            double firstFrame = -1;
            int frames = 0;
            bool interactive = false;
            while (frames < MaxFrames && !interactive)
            {
                game.RunOneFrame();
                frames++;
                if (firstFrame < 0) firstFrame = Stopwatch.GetElapsedTime(t2).TotalMilliseconds;
                interactive = rt != null && PlayTakesATap(rt);
            }
            double total = sinceStart();
            double frameLoop = Stopwatch.GetElapsedTime(t2).TotalMilliseconds;
            if (!interactive) { Console.WriteLine($"cold start: the main menu's play button took no tap within {MaxFrames} frames"); return; }
            Console.WriteLine($"cold start to an interactive main menu ({where}, 1280x720): {total:0} ms from the process's start (budget 1000 ms) -> {(total <= 1000 ? "met" : "MISSED")}");
            Console.WriteLine($"  runtime start-up to the bench {atMain:0} ms | inside the first frame: game set-up (waits for the art drawn meanwhile) {setup:0} ms, menu scene load {load:0} ms");
            Console.WriteLine($"  window + GL + set-up + first frame {firstFrame:0} ms | interactive after {frames} frames, {frameLoop:0} ms after the window was asked for");
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Whether a player could take the play button now: it has grown to most of its size, the black cover is
    /// at most half opaque, and a tap on the button's centre would reach an interactable play button.
    /// </summary>
    private static bool PlayTakesATap(Runtime rt)
    {
        var play = rt.ActiveScene.Find("Menu/PlayButton");
        if (play == null || !play.ActiveInHierarchy) return false;
        if (play.Transform.LocalScale.X < 0.9f || play.Transform.LocalScale.Y < 0.9f) return false;
        var cover = rt.ActiveScene.Find("Menu/LoadingScreen/Black");
        if (cover != null && cover.ActiveInHierarchy && cover.GetComponent<Image>() is { } black && black.Color.A > 0.5f) return false;
        var button = play.GetComponent<Button>();
        if (button == null || !button.IsInteractable()) return false;
        var events = UiSystem.Of(rt)?.Events;
        if (events == null) return false;
        var hits = events.RaycastAll(play.Transform.Position2);
        if (hits.Count == 0 || hits[0].GameObject is not { } top) return false;
        for (var t = top.Transform; t != null; t = t.Parent)
            if (t.GameObject == play) return true;
        return false;
    }
}
