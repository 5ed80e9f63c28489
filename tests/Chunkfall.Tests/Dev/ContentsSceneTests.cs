/*
 * Loads the Contents scene into a runtime with audio off and plays 240 frames of 1/60 s, four
 * seconds in all. Start positions are read before the loop, the loop records what turns up along
 * the way, and the asserts compare both with the end state. Each test instance has its own
 * temporary data folder, which Dispose deletes.
 */
using Chunkfall.Contents;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Physics;
using Chunkfall.Player;

namespace Chunkfall.Tests.Dev;

/// <summary>The developer scene of the city levels' robot kinds, birds and bouncers: each is live in it.</summary>
public sealed class ContentsSceneTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "cf-dev-contents-" + Guid.NewGuid().ToString("N"));
    private readonly Runtime _rt;

    public ContentsSceneTests() => _rt = GameSetup.Create(new GameOptions { DataDir = _data, Audio = false });

    public void Dispose() { try { Directory.Delete(_data, true); } catch (IOException) { } }

    [Fact]
    public void Every_kind_works_side_by_side()
    {
        Rng.Seed(7);
        var scene = _rt.LoadSceneNow("Contents");
        var drone = scene.Find("Stage/Drone")!;
        var strip = scene.Find("Stage/Wall Strip")!.GetComponent<WallJump>()!;
        float droneX = drone.Transform.Position.X;
        // Missiles, balls and the bird may be gone again by the last frame, so the loop keeps the
        // highest count seen and latches the bird; a count taken after the loop could miss them.
        int missiles = 0, balls = 0;
        bool birdSeen = false;
        for (int f = 0; f < 240; f++)
        {
            _rt.Step(1f / 60f);
            missiles = Math.Max(missiles, _rt.FindAll<Missile>().Count);
            balls = Math.Max(balls, _rt.FindAll<Bullet>().Count);
            birdSeen |= _rt.FindAll<Bird>().Count == 1;
        }
        Assert.True(drone.Transform.Position.X - droneX > 0.5f, "the drone patrols");
        Assert.True(missiles >= 1, "the mortar lobs at the character");
        Assert.True(balls >= 1, "the cannon fires at the character");
        Assert.True(birdSeen, "the trigger under the character sends a bird");
        Assert.False(strip.isResizing);
        Assert.True(strip.GetComponent<BoxCollider2D>()!.Enabled);
        Assert.Equal(12f, scene.Find("Stage/Water Jet/Jet")!.Transform.LocalScale.Y, 3);
        Assert.True(_rt.FindWithTag("Player")!.GetComponent<PlayerController>()!.lifes > 0);
    }
}
