using Chunkfall.Engine.Core;
using Chunkfall.Engine.Storage;
using Chunkfall.Level;
using Chunkfall.Player;
using Chunkfall.Progress;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Chunkfall.Tests.Runs;

/// <summary>
/// A fall into the spike pit high up level 25 (section 2), in the shipped scene: the spikes hold the camera's
/// confinement at the view's bottom, far above the tower's base, so the character drops out of sight; with the
/// rewind power-up on it flies back to the slab it last stood on, without it it respawns at the checkpoint;
/// either way the confinement is back at the tower's base.
/// </summary>
public sealed class ClimbingRewindTests : IDisposable
{
    private readonly RealGame _game = new();
    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_fall_into_the_spikes_freezes_the_confinement_and_the_rewind_or_respawn_puts_it_back(bool withRewind)
    {
        SaveSystem.playerData.unlockedLevels = 25;
        Prefs.SetInt("boostJumpTut", 1);   // the tutorial was seen on an earlier visit
        _game.Rt.LoadSceneNow(26);
        var player = _game.Rt.FindWithTag("Player")!.GetComponent<PlayerController>()!;
        var manager = _game.Rt.FindWithTag("SceneManager")!.GetComponent<SceneManager3>()!;
        _game.Frames(10);
        var confine = manager.confine!;
        var start = manager.confineStartPos;
        Assert.Equal(start, confine.Position2);
        player.rewind = withRewind;

        // On the high slab of section 2 (x 2..5, top 14.08); then left off its end over the pit (x -3..1.5, y 12.6).
        player.Transform.Position = new Vector3(3.5f, 14.6f, 0f);
        _game.Seconds(1.5f);
        _game.Input.KeyDown(_game.Input.Frame, Keys.Left);
        float lowest = float.MaxValue;
        bool froze = false;
        var log = new System.Text.StringBuilder();
        for (int f = 0; f < 240 && !player.isRespawningOrRewinding; f++)
        {
            _game.Frames(1);
            lowest = MathF.Min(lowest, player.Transform.Position2.Y);
            if (player.didFallOut && confine.Position2.Y > start.Y + 5f) froze = true;
            if (f % 10 == 0) log.Append($" [{f}: {player.Transform.Position2} out {player.didFallOut} confine {confine.Position2.Y:0.00} cam {Chunkfall.Engine.Rendering.Camera.Main!.Transform.Position2.Y:0.00}]");
        }
        _game.Input.KeyUp(_game.Input.Frame, Keys.Left);
        Assert.True(froze, "touching the spikes did not hold the confinement up at the view's bottom" + log);
        Assert.True(player.isRespawningOrRewinding, $"the character never fell out of the view (lowest {lowest})");

        _game.Seconds(4f);
        Assert.False(player.isRespawningOrRewinding);
        Assert.Equal(start, confine.Position2);
        // The rewind costs no life; the respawn costs one, and gives them back since the character is still in section 0.
        Assert.Equal(3, player.lifes);
        var at = player.Transform.Position2;
        if (withRewind) Assert.True(at.Y > 14f && at.X > 1f, $"back at {at}, not on the slab before the pit");
        else Assert.True(Vector2.Distance(manager.playerCheckPointPos, at) < 0.1f, $"back at {at}, not at the checkpoint {manager.playerCheckPointPos}");
    }
}
