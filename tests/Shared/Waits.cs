using System.Diagnostics;

namespace Chunkfall.Testing;

/// <summary>
/// Waiting for the game's background work (scene reads, art drawing) by real time, not by a count of frames: a
/// loaded machine takes longer for the same work, and a test must not fail for that.
/// </summary>
public static class Waits
{
    /// <summary>Generous: only work that never ends runs into it.</summary>
    public const double DefaultSeconds = 30;

    /// <summary>
    /// Steps frames until <paramref name="done"/> holds or <paramref name="seconds"/> of real time have passed,
    /// resting a moment between frames for the workers. Answers whether it holds.
    /// </summary>
    public static bool StepUntil(Func<bool> done, Action step, double seconds = DefaultSeconds)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            step();
            if (!done()) Thread.Sleep(2);
        }
        return true;
    }
}
