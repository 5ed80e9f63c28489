using Chunkfall.Engine.Core;

namespace Chunkfall.Tests.Runs;

/// <summary>
/// What every scripted level run starts from: the game's own set-up on a fresh data folder (a new player's
/// record), without a sound device, stepped at 60 frames a second; the folder and the global clock settings
/// are put back afterwards.
/// </summary>
public abstract class LevelRunFixture : IDisposable
{
    internal const int StartCoins = 100;   // a new player's balance
    internal const int StartLives = 3;     // a new player's lives (the ship's too)
    internal const float Dt = 1f / 60f;

    protected readonly string _data = Path.Combine(Path.GetTempPath(), "cf-runs-" + Guid.NewGuid().ToString("N"));
    protected readonly Runtime _rt;

    protected LevelRunFixture() => _rt = GameSetup.Create(new GameOptions { DataDir = _data, Audio = false });

    public void Dispose()
    {
        Time.TimeScale = 1f;
        Time.PhysicsStep = GameClock.DefaultPhysicsStep;
        try { Directory.Delete(_data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
