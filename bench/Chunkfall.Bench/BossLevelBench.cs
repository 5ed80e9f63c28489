namespace Chunkfall.Bench;

/// <summary>
/// The boss level, level 37, measured like level 1 by <see cref="Level1Bench"/> over its shipped script: the walk
/// in, the intro (the level bench clears the seen intro before each pass), the whole fight won on a fresh record
/// (six stomps, the reinforcement robots, one life lost), the ending cut-scene and "THE END", up to Continue.
/// Same as `Level1 --level 37 --script level37-win.input --frames 36470`.
/// </summary>
public static class BossLevelBench
{
    public static readonly Level1Bench.LevelRun Level37 = new("level 37", 38, "level37-win.input", 36470, Seed: 7);

    public static void Run() => Level1Bench.Run(Level37);
}

/// <summary>Level 37 drawn at 1280×720 over the same script, with the memory after it (<see cref="Level1RenderBench"/>).</summary>
public static class BossLevelRenderBench
{
    public static void Run() => Level1RenderBench.Run(BossLevelBench.Level37);
}
