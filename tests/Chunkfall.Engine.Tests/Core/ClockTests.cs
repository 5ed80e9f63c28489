/*
 * Advances a game clock through ten million frames, about 46 hours, and checks that its game and
 * real time match the exact product.
 */
using Chunkfall.Engine.Core;

namespace Chunkfall.Engine.Tests.Core;

public class ClockTests
{
    [Fact]
    public void Game_time_does_not_drift_over_ten_million_frames()
    {
        var clock = new GameClock();
        const int frames = 10_000_000;
        for (int i = 0; i < frames; i++) clock.Advance(1f / 60f);

        // Widens the float step itself, so its own rounding is not counted as drift. Near 166,667
        // s floats lie 1/64 s apart, so a float running sum would go visibly wrong.
        double expected = frames * (double)(1f / 60f);
        Assert.Equal(expected, clock.TimeAsDouble, expected * 1e-9);
        Assert.Equal(expected, clock.RealTimeSinceStartupAsDouble, expected * 1e-9);
        Assert.Equal((float)expected, clock.Time);
        Assert.Equal(frames, clock.FrameCount);
    }
}
