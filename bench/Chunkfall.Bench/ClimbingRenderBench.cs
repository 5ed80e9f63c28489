namespace Chunkfall.Bench;

/// <summary>
/// The heaviest climbing level (level 28 by default: the most boost nodes, the wall sparks, the tile crown and a
/// bird) drawn at 1280x720 as <see cref="Level1RenderBench"/> draws level 1. A window bench gets the process's
/// only window, so one level per run: `CLIMB_LEVEL=n` picks another.
/// </summary>
public static class ClimbingRenderBench
{
    public static void Run()
    {
        int level = int.TryParse(Environment.GetEnvironmentVariable("CLIMB_LEVEL"), out var n) ? n : 28;
        var script = ClimbingLevelBench.Levels.FirstOrDefault(l => l.Level == level).Script;
        if (script == null) { Console.WriteLine($"climbing render bench: no climbing level {level}"); return; }
        Level1RenderBench.Run(ClimbingLevelBench.Of(level, script));
    }
}
