using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Chunkfall;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Scenes;

namespace Chunkfall.Desktop;

/// <summary>
/// Command line:
///   (no arguments)                      play in a window
///   --scene N                           start at scene N instead of the main menu
///   --data-dir DIR                      keep saves and settings in DIR
///   --seed N                            seed the random draws (replays of an input script repeat exactly)
///   --record FILE                       write the player's input to FILE on exit (replay with --input)
///   --headless --frames F [--dt S] [--input FILE] [--dump P1,P2,...]
///                                       run without a window and print the asked state as JSON
///   --screenshot FILE [--frames F]      save frame F (default 5) as PNG and exit
///   --frames F                          in the window without --screenshot: quit after F frames
///   --check-content                     validate every scene and template file, print the problems
///   --art-preview DIR                   write the generated art as PNG files into DIR
///   --save-drill DIR                    save the progress record in DIR over and over (reliability tests kill it)
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        CommandLine cl;
        try { cl = CommandLine.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"chunkfall: {e.Message}");
            Console.Error.WriteLine("usage: Chunkfall.Desktop [--scene N] [--data-dir DIR] [--seed N] [--headless --frames F [--dt S] [--input FILE] [--dump PATHS]] [--screenshot FILE [--frames F]] [--frames F] [--check-content]");
            return 2;
        }
        if (cl.CheckContent) return CheckContent(cl);
        if (cl.SaveDrill != null) return Chunkfall.Progress.SaveDrill.Run(cl.SaveDrill);
        if (cl.ArtPreview != null) return ArtPreview(cl.ArtPreview);
        if (cl.InputFile != null)
        {
            try { cl.Script = InputScripts.Load(cl.InputFile); }
            catch (FormatException e)
            {
                Console.Error.WriteLine($"chunkfall: {e.Message}");
                return 2;
            }
        }
        if (cl.Headless) return Headless.Run(cl);
        return Windowed.Run(cl);
    }

    private static int ArtPreview(string folder)
    {
        try
        {
            if (File.Exists(folder)) throw new IOException($"'{folder}' is a file, not a folder");
            var took = Chunkfall.Content.Art.ArtKit.WritePreview(folder);
            Console.WriteLine($"art preview written to {folder} ({took.TotalMilliseconds:0} ms)");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"chunkfall: --art-preview: {e.Message}");
            return 2;
        }
    }

    private static int CheckContent(CommandLine cl)
    {
        var rt = GameSetup.Create(new GameOptions { DataDir = cl.DataDir ?? Path.Combine(Path.GetTempPath(), "chunkfall-check"), Audio = false });
        var problems = rt.Services.Require<SceneCatalog>().CheckAll();
        foreach (var p in problems) Console.WriteLine(p);
        Console.WriteLine(problems.Count == 0 ? "content: no problems" : $"content: {problems.Count} problem(s)");
        return problems.Count == 0 ? 0 : 1;
    }
}

public sealed class CommandLine
{
    public bool Headless, CheckContent;
    /// <summary>Saves the progress record in this folder over and over until killed (the reliability test kills it).</summary>
    public string? SaveDrill;
    /// <summary>Writes the generated art (atlas page, contact sheets, a mock-up) as PNG files into this folder.</summary>
    public string? ArtPreview;
    public int Scene;
    /// <summary>A scene by name (developer scenes have no build index).</summary>
    public string? SceneName;
    public int? Frames;
    /// <summary>Seeds the game's random draws so a replayed input script plays out the same every time.</summary>
    public int? Seed;
    public float Dt = 1f / 60f;
    public string? InputFile, DataDir, Screenshot, RecordFile;
    /// <summary>The script of <see cref="InputFile"/>, read before the game starts.</summary>
    public Chunkfall.Engine.Input.ScriptedInput? Script;
    public List<string> Dump = new();

    /// <summary>Loads the asked scene; false (with a message) when it does not exist or does not start.</summary>
    public bool StartScene(Runtime rt)
    {
        string what = SceneName ?? Scene.ToString(CultureInfo.InvariantCulture);
        if (SceneName != null ? !rt.SceneRegistry.Has(SceneName) : !rt.SceneRegistry.Has(Scene))
        {
            Console.Error.WriteLine($"chunkfall: there is no scene {what}");
            return false;
        }
        if (Seed is int seed) Rng.Seed(seed);
        var scene = SceneName != null ? rt.LoadSceneNow(SceneName) : rt.LoadSceneNow(Scene);
        if (SceneName != null ? scene.Name != SceneName : scene.BuildIndex != Scene)
        {
            Console.Error.WriteLine($"chunkfall: scene {what} could not be started (see the log above)");
            return false;
        }
        return true;
    }

    public static CommandLine Parse(string[] args)
    {
        var cl = new CommandLine();
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            int NextInt() => int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw new ArgumentException($"{args[i - 1]} needs a whole number");
            switch (args[i])
            {
                case "--headless": cl.Headless = true; break;
                case "--check-content": cl.CheckContent = true; break;
                case "--art-preview": cl.ArtPreview = Next(); break;
                case "--save-drill": cl.SaveDrill = Next(); break;
                case "--scene":
                    var v = Next();
                    if (int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index)) cl.Scene = index;
                    else cl.SceneName = v;
                    break;
                case "--frames": cl.Frames = NextInt(); if (cl.Frames < 0) throw new ArgumentException("--frames must be ≥ 0"); break;
                case "--dt":
                    cl.Dt = float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out var dt) && dt > 0 && dt <= 1 ? dt : throw new ArgumentException("--dt needs seconds in (0, 1]");
                    break;
                case "--input": cl.InputFile = Next(); break;
                case "--record": cl.RecordFile = Next(); break;
                case "--data-dir":
                    cl.DataDir = Next();
                    if (string.IsNullOrWhiteSpace(cl.DataDir)) throw new ArgumentException("--data-dir needs a folder");
                    break;
                case "--seed": cl.Seed = NextInt(); break;
                case "--screenshot": cl.Screenshot = Next(); break;
                case "--dump": cl.Dump.AddRange(Next().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)); break;
                default: throw new ArgumentException($"unknown option '{args[i]}'");
            }
        }
        if (cl.Headless && cl.Frames == null) throw new ArgumentException("--headless needs --frames F");
        // Headless runs draw nothing and record nothing: asking for either is a mistake, not something to skip quietly.
        if (cl.Headless && cl.Screenshot != null) throw new ArgumentException("--screenshot needs the window (use SDL_VIDEODRIVER=offscreen without --headless)");
        if (cl.Headless && cl.RecordFile != null) throw new ArgumentException("--record needs the window; headless runs replay with --input");
        foreach (var (flag, value) in new[] { ("--input", cl.InputFile), ("--screenshot", cl.Screenshot), ("--record", cl.RecordFile), ("--art-preview", cl.ArtPreview), ("--save-drill", cl.SaveDrill) })
            if (value != null && string.IsNullOrWhiteSpace(value)) throw new ArgumentException($"{flag} needs a file name");
        // Found out only when the run ends, a folder here would lose the picture or the whole recorded session.
        foreach (var (flag, value) in new[] { ("--screenshot", cl.Screenshot), ("--record", cl.RecordFile) })
            if (value != null && Directory.Exists(value)) throw new ArgumentException($"{flag} '{value}' is a folder; give a file name");
        return cl;
    }
}

/// <summary>Runs a scene with a fixed frame time and prints the asked state; what the tests and bug reports use.</summary>
public static class Headless
{
    public static int Run(CommandLine cl)
    {
        var rt = GameSetup.Create(new GameOptions { DataDir = cl.DataDir, Audio = false });
        rt.SynchronousLoads = true; // a replayed script meets every scene at the same frame
        if (!cl.StartScene(rt)) return 1;
        if (cl.Script != null) InputScripts.Attach(rt, cl.Script);
        for (int f = 0; f < cl.Frames; f++) rt.Step(cl.Dt);
        GameSetup.FinishRequests(rt, TimeSpan.FromSeconds(2));
        var result = new JsonObject
        {
            ["scene"] = rt.ActiveScene.Name,
            ["buildIndex"] = rt.ActiveScene.BuildIndex,
            ["frames"] = rt.Time.FrameCount,
            ["time"] = rt.Time.Time,
            ["state"] = StateDump.Dump(rt, cl.Dump),
        };
        Console.WriteLine(StateDump.Format(result));
        return 0;
    }
}
