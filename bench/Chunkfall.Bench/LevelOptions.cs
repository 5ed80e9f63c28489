namespace Chunkfall.Bench;

/// <summary>
/// The level benches' options: `--level N` (default 1) and `--script FILE` (default levelNN-win.input). Level 1
/// keeps its own run; the later levels' scripts were made with the tests' seed (7).
/// </summary>
internal static class LevelOptions
{
    /// <summary>Settings a level sets once per install (tutorials seen, the boss intro seen): cleared before each pass.</summary>
    public static readonly string[] OnceKeys = ["wallJumpTut", "boostJumpTut", "powerUpTutorial", "bossTimeline"];

    public static Level1Bench.LevelRun Parse(string[] options)
    {
        int level = 1;
        string? script = null;
        for (int i = 0; i + 1 < options.Length; i += 2)
        {
            if (options[i] == "--level" && int.TryParse(options[i + 1], out int l) && l >= 1) level = l;
            else if (options[i] == "--script") script = options[i + 1];
            else throw new ArgumentException($"unknown level bench option '{options[i]}' (use --level N, --script FILE)");
        }
        if (level == 1 && script == null) return Level1Bench.Level1;
        return new Level1Bench.LevelRun($"level {level}", level + 1, script ?? $"level{level:00}-win.input", 3600, Seed: 7);
    }
}
