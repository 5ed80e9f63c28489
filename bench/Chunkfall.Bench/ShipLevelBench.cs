namespace Chunkfall.Bench;

/// <summary>
/// The heaviest ship level, level 16 (Station One: missile ships, cannon ships, an asteroid field, formations
/// and the space station ending), measured like level 1 by <see cref="Level1Bench"/>: logic + physics per frame
/// and the bytes allocated, over its winning script.
/// </summary>
public static class ShipLevelBench
{
    public static readonly Level1Bench.LevelRun Level16 = LevelOptions.Of(16, frames: 11000);

    public static void Run() => Level1Bench.Run(Level16);

    /// <summary>`-- ShipLevelBench --level 13 [--script FILE] [--seed S] [--frames F]`: another ship level (11,000 frames unless told).</summary>
    public static void Run(string[] options) => Level1Bench.Run(LevelOptions.Parse(options, Level16));
}

/// <summary>Level 16 drawn at 1280×720 over its winning script, with the memory after it (<see cref="Level1RenderBench"/>).</summary>
public static class ShipLevelRenderBench
{
    public static void Run() => Level1RenderBench.Run(ShipLevelBench.Level16);
}
