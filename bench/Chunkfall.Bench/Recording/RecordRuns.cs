using Chunkfall.Engine.Core;
using Chunkfall.Engine.Input;
using Chunkfall.Level;
using Chunkfall.Player;
using Chunkfall.Tests.Runs;   // the steering ship player, shared with the tests

namespace Chunkfall.Bench;

/// <summary>
/// A developer command, not a bench: makes a level's winning input script again after the level changed, from
/// the same players the tests use — the tower and climbing levels (2-6, 25-28) from their route files by <see cref="RouteBot"/>, the
/// ship levels (13-16) by the steering <see cref="ShipPilot"/>. The scripted-win tests then replay what it wrote.
/// <c>dotnet run -c Release --project bench/Chunkfall.Bench -- record-runs --level 4 [--runs tests/Chunkfall.Tests/Runs]</c>
/// </summary>
public static class RecordRuns
{
    private const float Dt = 1f / 60f;

    public static int Run(string[] options)
    {
        string runs = "tests/Chunkfall.Tests/Runs";
        int level = 0;
        for (int i = 0; i + 1 < options.Length; i += 2)
        {
            if (options[i] == "--level") level = int.Parse(options[i + 1]);
            else if (options[i] == "--runs") runs = options[i + 1];
        }
        string script = Path.Combine(runs, $"level{level:00}-win.input");
        List<string> lines;
        string header;
        if (level is >= 2 and <= 6) (lines, header) = (fromRoute(Path.Combine(runs, $"level{level:00}.route"), level + 1), $"# Level {level:00} won with the keys (arrows steer, Space jumps), recorded from level{level:00}.route by record-runs.");
        // A climbing level is played as its run test plays it: on a new record with the level opened.
        else if (level is >= 25 and <= 28) (lines, header) = (fromRoute(Path.Combine(runs, $"level{level:00}.route"), level + 1, level), $"# Level {level} won with the keys (arrows steer and aim, Space jumps, grabs a node and launches), recorded from level{level:00}.route by record-runs.");
        else if (level is >= 13 and <= 16) (lines, header) = (fromPilot(level + 1), $"# Level {level} won with the keys (arrows steer, Space fires), recorded from the steering player by record-runs.");
        else
        {
            Console.Error.WriteLine("record-runs --level N: N is a tower level (2-6), a ship level (13-16) or a climbing level (25-28)");
            return 2;
        }
        if (lines.Count == 0) return 1;
        // The hand-written explanation at the top of an existing script stays.
        var kept = File.Exists(script) ? File.ReadLines(script).TakeWhile(l => l.StartsWith('#')).ToList() : new List<string>();
        File.WriteAllLines(script, (kept.Count > 0 ? kept : new List<string> { header }).Concat(lines));
        Console.WriteLine($"wrote {script}: {lines.Count} lines");
        return 0;
    }

    /// <summary>The route bot plays the level with the keys; the recorder writes what it pressed.</summary>
    private static List<string> fromRoute(string route, int scene, int openedLevel = 0)
    {
        string data = Path.Combine(Path.GetTempPath(), "cf-route-" + Guid.NewGuid().ToString("N"));
        try
        {
            var rt = GameSetup.Create(new GameOptions { DataDir = data, Audio = false });
            if (openedLevel > 0)
            {
                Chunkfall.Progress.SaveSystem.playerData.unlockedLevels = openedLevel;
                Chunkfall.Progress.SaveSystem.savePlayer();
            }
            PlayerController? player = null;
            var bot = new RouteBot(() => player ??= rt.FindWithTag("Player")?.GetComponent<PlayerController>(), RouteFile.Read(route, () => rt.ActiveScene));
            var recorder = new InputRecorder(bot);
            Rng.Seed(7);
            rt.LoadSceneNow(scene);
            InputSystem.Of(rt).AddSource(recorder);
            var hud = rt.FindWithTag("Canvas")!.GetComponent<CanvasUI>()!;
            int finishedAt = -1;
            bool won = false;
            // The results, or four seconds past the route's last step.
            for (int f = 0; f < 9000 && !won; f++)
            {
                rt.Step(Dt);
                won = hud.endGameMenu!.ActiveInHierarchy;
                if (bot.Done && finishedAt < 0) finishedAt = bot.Frame;
                if (finishedAt >= 0 && bot.Frame > finishedAt + 240) break;
            }
            var trace = Path.Combine(Path.GetTempPath(), Path.GetFileNameWithoutExtension(route) + "-route-trace.txt");
            File.WriteAllLines(trace, bot.Trace);
            if (won) return recorder.Text.Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();
            // What the bot pressed so far, to replay in the window or to a screenshot.
            File.WriteAllText(Path.ChangeExtension(trace, ".input"), recorder.Text);
            Console.Error.WriteLine($"no results: stuck at '{bot.Current?.Describe}' with the character at {player?.Transform.Position2}, " +
                $"{player?.lifes} lives, frame {bot.Frame} (the bot's trace is in {trace})");
            return new List<string>();
        }
        finally { try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { } }
    }

    private static List<string> fromPilot(int scene)
    {
        var run = ShipPilot.Fly(scene);
        Console.WriteLine($"scene {scene}: {(run.Won ? "won" : "not won")} with {run.Lives} lives, results {string.Join(" ", run.Results)}");
        return run.Won ? run.Script : new List<string>();
    }
}
