using Chunkfall.Contents;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering;
using Chunkfall.Level;
using Chunkfall.Ship;
using Microsoft.Xna.Framework;

namespace Chunkfall.Tests.Contents;

/// <summary>
/// Pooled copies whose timed behaviour (a removal, a hit flash) runs on a body kept from life to life: every
/// life times itself from its own spawn, and nothing of a life cut short reaches the next.
/// </summary>
public sealed class PooledReuseTests
{
    private static GameObject template(string name)
    {
        var t = ContentsWorld.Node(name, 0f, 0f);
        t.AddComponent<SpriteRenderer>();
        t.SetActive(false);
        return t;
    }

    [Theory]
    // removed in a life of its own, or taken back early (0.2 s in) and spawned again at once
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_reused_piece_waits_its_whole_time_again_and_fades_from_full(bool fade, bool cutShort)
    {
        var w = new ContentsWorld();
        var t = template("piece");
        var r = t.AddComponent<WaitAndRemove>();
        r.waitTime = 0.5f;
        r.fade = fade;
        var first = Pool.Spawn(t, Vector3.Zero);
        if (cutShort) { w.Seconds(0.2f); GameObject.Destroy(first); }
        else w.Until(() => !first.Exists(), 2f);
        int made = w.rt.Pool.CopiesMade;

        var again = Pool.Spawn(t, Vector3.Zero);
        Assert.Same(first, again);
        Assert.Equal(made, w.rt.Pool.CopiesMade);
        float spawned = w.rt.Time.Time;
        var picture = again.GetComponent<SpriteRenderer>()!;
        Assert.Equal(1f, picture.Color.A);
        w.Seconds(0.45f);
        Assert.True(again.Exists(), "the earlier life's wait reached this one");
        Assert.Equal(1f, picture.Color.A);
        w.Until(() => !again.Exists(), 2f);
        Assert.InRange(w.rt.Time.Time - spawned, fade ? 0.88f : 0.48f, fade ? 0.95f : 0.55f);
    }

    [Fact]
    public void A_reused_enemy_starts_in_its_own_colours_and_flashes_white_for_a_tenth_of_a_second_per_hit()
    {
        var w = new ContentsWorld();
        var t = template("enemy");
        t.AddComponent<EnemyShip>().lifes = 5;
        var o = Pool.Spawn(t, Vector3.Zero);
        w.Frames(1);
        var enemy = o.GetComponent<EnemyShip>()!;
        var picture = o.GetComponent<SpriteRenderer>()!;
        var own = picture.Material;
        enemy.hurtOrDestroy(1);
        Assert.Equal(enemy.hurtMaterial, picture.Material);
        // Taken back in the middle of its flash, and spawned again.
        GameObject.Destroy(o);
        Assert.Same(o, Pool.Spawn(t, Vector3.Zero));
        w.Frames(1);
        Assert.Equal(own, picture.Material);
        Assert.Equal(5, enemy.lifes);

        for (int hit = 0; hit < 2; hit++)
        {
            enemy.hurtOrDestroy(1);
            Assert.Equal(enemy.hurtMaterial, picture.Material);
            w.Seconds(0.06f);
            // A second hit inside the flash starts it again.
            if (hit == 0) { enemy.hurtOrDestroy(1); w.Seconds(0.06f); Assert.Equal(enemy.hurtMaterial, picture.Material); }
            w.Seconds(0.06f);
            Assert.Equal(own, picture.Material);
        }
        Assert.Equal(2, enemy.lifes);
    }

    [Fact]
    public void A_pooled_robot_that_blew_up_comes_back_whole_and_can_blow_up_again()
    {
        var w = new ContentsWorld();
        var t = template("robot");
        t.Layer = Layers.HarmTouch;
        t.AddComponent<RobotTemplate>();
        var part = ContentsWorld.Node("arm", 0f, 0f, t.Transform);
        part.AddComponent<SpriteRenderer>();
        var o = Pool.Spawn(t, Vector3.Zero);
        w.Frames(1);
        for (int life = 0; life < 2; life++)
        {
            var robot = o.GetComponent<RobotTemplate>()!;
            Assert.False(robot.removeTriggered);
            Assert.Equal(Layers.HarmTouch, o.Layer);
            Assert.True(o.GetComponent<SpriteRenderer>()!.Enabled);
            Assert.True(o.Transform.GetChild(0).GameObject.ActiveSelf, $"life {life}: the robot came back without its parts");
            robot.destroy(false);
            w.Seconds(0.3f);
            // Blown up: the parts are gone from the view.
            Assert.False(o.Transform.ChildCount > 0 && o.Transform.GetChild(0).GameObject.ActiveInHierarchy);
            w.Until(() => !o.Exists(), 2f);
            int made = w.rt.Pool.CopiesMade;
            Assert.Same(o, Pool.Spawn(t, Vector3.Zero));
            Assert.Equal(made, w.rt.Pool.CopiesMade);
            w.Frames(1);
        }
    }
}
