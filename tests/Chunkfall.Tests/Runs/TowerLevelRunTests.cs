using System.Text.Json;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Input;
using Chunkfall.Level;
using Chunkfall.Player;
using Chunkfall.Progress;

namespace Chunkfall.Tests.Runs;

/// <summary>
/// Levels 4–6 won from their own scenes on a fresh record by the input scripts shipped beside this file, at 60
/// frames a second through the game's own set-up: each reaches the results as won with its expected figures,
/// and the save holds them. The scripts were recorded by <see cref="RouteRecorder"/> from the routes beside them.
/// </summary>
public sealed class TowerLevelRunTests : IDisposable
{
    internal const int StartCoins = 100;   // a new player's balance
    internal const int StartLives = 3;     // a new player's lives
    internal const float Dt = 1f / 60f;

    private readonly string _data = Path.Combine(Path.GetTempPath(), "cf-tower-" + Guid.NewGuid().ToString("N"));
    private readonly Runtime _rt;

    public TowerLevelRunTests() => _rt = GameSetup.Create(new GameOptions { DataDir = _data, Audio = false });

    public void Dispose()
    {
        try { Directory.Delete(_data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    internal sealed class Run
    {
        public int ResultsFrame = -1;
        public int HighestChunk;
        public int LowestLives = StartLives;
        public EndGameMenu? Results;
        public PlayerController Player = null!;
        public CanvasUI Hud = null!;
        public SceneManager1 Chunks = null!;
    }

    /// <summary>Loads the level, feeds <paramref name="source"/> and steps until the results show (or the limit).</summary>
    internal static Run Play(Runtime rt, int scene, IInputSource source, int maxFrames, Func<bool>? stop = null)
    {
        Rng.Seed(7);
        rt.LoadSceneNow(scene);
        InputSystem.Of(rt).AddSource(source);
        var run = new Run
        {
            Player = rt.FindWithTag("Player")!.GetComponent<PlayerController>()!,
            Hud = rt.FindWithTag("Canvas")!.GetComponent<CanvasUI>()!,
            Chunks = rt.FindWithTag("SceneManager")!.GetComponent<SceneManager1>()!,
        };
        for (int f = 0; f < maxFrames && run.ResultsFrame < 0; f++)
        {
            rt.Step(Dt);
            run.HighestChunk = Math.Max(run.HighestChunk, run.Chunks.currentTemplateIndex);
            run.LowestLives = Math.Min(run.LowestLives, run.Player.lifes);
            if (run.Hud.endGameMenu!.ActiveInHierarchy)
            {
                run.ResultsFrame = f;
                run.Results = run.Hud.endGameMenu.GetComponent<EndGameMenu>();
            }
            if (stop != null && stop()) break;
        }
        return run;
    }

    [Theory]
    // level, scene, script, frames allowed, chunks → lives left, coins collected
    [InlineData(4, 5, "level04-win.input", 5400, 7, 3, 41)]
    [InlineData(5, 6, "level05-win.input", 5400, 8, 3, 32)]
    [InlineData(6, 7, "level06-win.input", 5400, 6, 3, 29)]
    public void A_scripted_run_wins_the_level_with_its_figures_and_saves_them(int level, int scene, string script, int frames, int lastChunk, int lives, int coins)
    {
        var run = Play(_rt, scene, ScriptedInput.FromFile(Path.Combine(AppContext.BaseDirectory, "Runs", script)), frames);

        Assert.True(run.ResultsFrame >= 0, $"{script}: no results within {frames} frames (highest chunk {run.HighestChunk}, " +
            $"character at {run.Player.Transform.Position2}, {run.Player.lifes} lives, {run.Hud.coinsCount} coins counted)");
        var panel = run.Results!;
        Assert.True(panel.levelCompleted);
        Assert.True(run.Player.finished);
        Assert.Equal(lastChunk, run.HighestChunk);
        Assert.Equal(level, run.Hud.level);

        int bonus = level / 5 * 20 + 20;
        int total = lives * 25 / StartLives + bonus + coins;
        Assert.Equal(new[] { coins.ToString(), $"{lives}/{StartLives}", bonus.ToString(), total.ToString() },
            panel.texts.Select(t => t!.Value));
        Assert.Equal(total, panel.totalCount);

        var saved = JsonDocument.Parse(File.ReadAllText(Path.Combine(_data, SaveSystem.saveFileName))).RootElement;
        Assert.Equal(StartCoins + total, saved.GetProperty("coins").GetInt32());
    }
}

/// <summary>
/// Makes the input scripts of the tower levels again from their routes: run with CHUNKFALL_RECORD_ROUTES set to
/// the folder to write into (the Runs folder of the sources), e.g.
/// <c>CHUNKFALL_RECORD_ROUTES=$PWD/tests/Chunkfall.Tests/Runs dotnet test --filter RouteRecorder</c>.
/// </summary>
public sealed class RouteRecorder : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "cf-route-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>A theory that runs only when CHUNKFALL_RECORD_ROUTES is set: recording is a tool, not a check.</summary>
    public sealed class RecordingTheoryAttribute : TheoryAttribute
    {
        public RecordingTheoryAttribute()
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CHUNKFALL_RECORD_ROUTES")))
                Skip = "records input scripts only when CHUNKFALL_RECORD_ROUTES names a folder";
        }
    }

    [RecordingTheory]
    [InlineData(5, "level04")]
    [InlineData(6, "level05")]
    [InlineData(7, "level06")]
    public void Record(int scene, string name)
    {
        var folder = Environment.GetEnvironmentVariable("CHUNKFALL_RECORD_ROUTES");
        var rt = GameSetup.Create(new GameOptions { DataDir = _data, Audio = false });
        PlayerController? player = null;
        var steps = RouteFile.Read(Path.Combine(AppContext.BaseDirectory, "Runs", name + ".route"), () => rt.ActiveScene);
        var bot = new RouteBot(() => player ??= rt.FindWithTag("Player")?.GetComponent<PlayerController>(), steps);
        var recorder = new InputRecorder(bot);
        int finishedAt = -1;
        var run = TowerLevelRunTests.Play(rt, scene, recorder, 9000, () =>
        {
            if (bot.Done && finishedAt < 0) finishedAt = bot.Frame;
            return finishedAt >= 0 && bot.Frame > finishedAt + 240;
        });
        File.WriteAllLines(Path.Combine(Path.GetTempPath(), name + "-route-trace.txt"), bot.Trace);
        File.WriteAllText(Path.Combine(folder!, name + "-win.input"),
            $"# Level {name[^2..]} won with the keys (arrows steer, Space jumps), recorded from {name}.route by RouteRecorder.\n" + recorder.Text);
        Assert.True(run.ResultsFrame >= 0, $"no results: stuck at '{bot.Current?.Describe}', character at {run.Player.Transform.Position2}, " +
            $"{run.Player.lifes} lives, chunk {run.HighestChunk}\n" + string.Join("\n", bot.Trace));
    }
}
