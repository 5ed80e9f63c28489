using Chunkfall.Engine.Core;
using Chunkfall.Engine.Storage;
using Chunkfall.Progress;

namespace Chunkfall.Bench;

/// <summary>
/// A level played by one of the input scripts the tests ship, for the level benches: its scene, its script, how
/// many frames to step and what the record must hold before each pass (the script was recorded against it).
/// </summary>
internal sealed record LevelRun(string Label, int Scene, string Script, int Frames, Action<Runtime>? Prepare = null)
{
    /// <summary>Level 1 won from its own scene; the results screen keeps running after the flag.</summary>
    public static readonly LevelRun Level1 = new("level 1", 2, "level01-win.input", 3600);

    /// <summary>
    /// Level 37 on a fresh record with the level opened: the walk in, the intro, the fight through attacks and
    /// respawns that reset the boss, and the lost results. Each pass forgets the intro, so it plays every time.
    /// </summary>
    public static readonly LevelRun Level37 = new("level 37", 38, "level37-lose.input", 2400, rt =>
    {
        rt.MakeCurrent();
        SaveSystem.playerData.unlockedLevels = 37;
        rt.Services.Get<SettingsStore>()?.DeleteKey(Chunkfall.Boss.BossTemplate.introKey);
    });
}

public static class Level37Bench
{
    public static void Run() => Level1Bench.Run(LevelRun.Level37);
}

public static class Level37RenderBench
{
    public static void Run() => Level1RenderBench.Run(LevelRun.Level37);
}
