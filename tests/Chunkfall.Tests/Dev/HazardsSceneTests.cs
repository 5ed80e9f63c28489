/*
 * Loads the Hazards scene into a runtime with audio off and a temporary data folder of its own,
 * then plays 300 frames of 1/60 s, five seconds in all. Laser activity is collected during the
 * loop, while the ball and the wheel are judged by comparing their state before and after it.
 */
using Chunkfall.Contents;
using Chunkfall.Engine.Core;

namespace Chunkfall.Tests.Dev;

/// <summary>The hazards developer scene loads from its file and its pieces work: it is what the README picture shows.</summary>
public sealed class HazardsSceneTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "cf-hazards-" + Guid.NewGuid().ToString("N"));
    private readonly Runtime _rt;

    public HazardsSceneTests() => _rt = GameSetup.Create(new GameOptions { DataDir = _data, Audio = false });

    public void Dispose() { try { Directory.Delete(_data, true); } catch (IOException) { } }

    [Fact]
    public void The_lasers_fire_the_big_one_sweeps_the_ball_swings_and_the_wheel_turns()
    {
        var scene = _rt.LoadSceneNow("Hazards");
        var timed = scene.Find("Stage/Timed Laser")!.GetComponent<LaserSmall>()!;
        var big = scene.Find("Stage/Big Laser")!.GetComponent<Laser>()!;
        var ball = scene.Find("Stage/Wrecking Ball")!.GetComponent<WreckingBall>()!;
        var frame = scene.Find("Stage/Spike Wheel/Frame")!;
        float ballX = ball.ball!.Transform.Position.X;
        // Latched with |= in the loop, because a laser that fired may be off again when the five
        // seconds end.
        bool timedFired = false, bigFired = false;
        for (int i = 0; i < 300; i++)
        {
            _rt.Step(1f / 60f);
            timedFired |= timed.isActive;
            bigFired |= big.isActive;
        }
        Assert.True(timedFired);
        Assert.True(bigFired);
        Assert.NotEqual(0f, big.Transform.LocalRotation);
        Assert.NotEqual(ballX, ball.ball.Transform.Position.X);
        Assert.NotEqual(0f, frame.Transform.LocalRotation);
        // The frame has turned, yet each seat's world rotation must still be 0 to three decimals:
        // the seats counter the turn of their parent.
        foreach (var seat in new[] { "Seat 1", "Seat 2", "Seat 3" })
            Assert.Equal(0f, frame.Transform.Find(seat)!.Rotation, 3);
    }
}
