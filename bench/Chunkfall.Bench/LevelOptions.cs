namespace Chunkfall.Bench;

/// <summary>
/// The level benches' options, one parser for all of them (Level1Bench, ShipLevelBench, ClimbingLevelBench):
/// `--level N` (default 1), `--script FILE` (default levelNN-win.input), `--seed S` (default 7, the seed the
/// shipped scripts after level 1 were recorded with; level 1's own run uses 1) and `--frames F` (default 3600,
/// or 5 s past the script's last event when that is later).
/// </summary>
internal static class LevelOptions
{
    /// <summary>Settings a level sets once per install (tutorials seen): cleared before each pass.</summary>
    public static readonly string[] OnceKeys = ["wallJumpTut", "boostJumpTut", "powerUpTutorial", Chunkfall.Boss.BossTemplate.introKey, Chunkfall.Ship.SceneManager2.tutorialKey];

    /// <summary>The seed the tests play every level after level 1 with.</summary>
    public const int TestSeed = 7;

    /// <summary>Level N's run: scene N + 1, its winning script, 3,600 frames and the tests' seed.</summary>
    public static Level1Bench.LevelRun Of(int level, string? script = null, int frames = 3600, int seed = TestSeed)
        => new($"level {level}", level + 1, script ?? $"level{level:00}-win.input", frames, seed);

    /// <summary>The run the options ask for. Without `--level` it is <paramref name="defaults"/> (level 1 when
    /// null); another level keeps the defaults' number of frames. Level 1 keeps its own run and seed.</summary>
    public static Level1Bench.LevelRun Parse(string[] options, Level1Bench.LevelRun? defaults = null)
    {
        int? level = null, seed = null, frames = null;
        string? script = null;
        for (int i = 0; i < options.Length; i += 2)
        {
            string? value = i + 1 < options.Length ? options[i + 1] : null;
            if (options[i] == "--level" && int.TryParse(value, out int l) && l >= 1) level = l;
            else if (options[i] == "--script" && value != null) script = value;
            else if (options[i] == "--seed" && int.TryParse(value, out int s)) seed = s;
            else if (options[i] == "--frames" && int.TryParse(value, out int f) && f > 0) frames = f;
            else throw new ArgumentException($"bad level bench option '{options[i]}' (use --level N, --script FILE, --seed S, --frames F)");
        }
        var d = defaults ?? Level1Bench.Level1;
        if (level != null && level + 1 != d.Scene)
            d = level == 1 ? Level1Bench.Level1 with { Frames = defaults?.Frames ?? Level1Bench.Level1.Frames } : Of(level.Value, frames: d.Frames);
        script ??= d.Script;
        return d with { Script = script, Seed = seed ?? d.Seed, Frames = frames ?? LongEnough(script, d.Frames) };
    }

    /// <summary>
    /// At least <paramref name="frames"/>, and 5 s past the script's last event: a level whose win takes longer
    /// than the usual minute (level 2 with its climbing section, level 5) still reaches its results.
    /// </summary>
    private static int LongEnough(string script, int frames)
    {
        var path = Level1Bench.FindScript(script);
        if (path == null) return frames;
        int last = File.ReadLines(path)
            .Select(l => l.Split('#')[0].Trim())
            .Select(l => int.TryParse(l.Split(' ')[0], out int f) ? f : 0)
            .DefaultIfEmpty(0).Max();
        return Math.Max(frames, last + 300);
    }
}
