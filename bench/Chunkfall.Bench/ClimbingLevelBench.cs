namespace Chunkfall.Bench;

/// <summary>
/// The climbing levels 25-28 in the headless set-up, each played by the winning script the tests ship, measured
/// like level 1 (<see cref="Level1Bench"/>): logic + physics per frame and bytes allocated in steady play.
/// `CLIMB_LEVEL=n` measures level n only.
/// </summary>
public static class ClimbingLevelBench
{
    public static readonly (int Level, string Script)[] Levels =
    {
        (25, "level25-win.input"), (26, "level26-win.input"), (27, "level27-win.input"), (28, "level28-win.input"),
    };

    /// <summary>The level's run as the level bench takes it: its scene, script, 3,600 frames and the tests' seed.</summary>
    public static Level1Bench.LevelRun Of(int level, string script) => LevelOptions.Of(level, script);

    /// <summary>`-- ClimbingLevelBench --level N [--script FILE] [--seed S] [--frames F]`: one level with these options.</summary>
    public static void Run(string[] options) => Level1Bench.Run(LevelOptions.Parse(options, Of(Levels[0].Level, Levels[0].Script)));

    public static void Run()
    {
        var only = Environment.GetEnvironmentVariable("CLIMB_LEVEL");
        foreach (var (level, script) in Levels)
        {
            if (only != null && only != level.ToString()) continue;
            Level1Bench.Run(Of(level, script));
            Console.WriteLine();
        }
    }
}
