using Chunkfall.Contents;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Physics;
using Microsoft.Xna.Framework;

namespace Chunkfall.Tests.Level;

/// <summary>What the climbing-level manager makes ready while the level loads, so that play only switches it on.</summary>
public sealed class ClimbingLoadTests
{
    static readonly float[] tower = { 0f, 10f, 20f, 30f, 40f };

    /// <summary>A blaster robot in section 3 (woken two flags later), with its bullet template as its child.</summary>
    static (ClimbWorld world, RobotNormal robot) LevelWithRobot()
    {
        ClimbWorld? w = null;
        RobotNormal? robot = null;
        w = new ClimbWorld(tower, extra: (index, section) =>
        {
            if (index != 3) return;
            var o = new GameObject("Robot", section.Transform);
            robot = o.AddComponent<RobotNormal>();
            var bullet = new GameObject("Bullet", o.Transform);
            bullet.SetActive(false);
            robot.bulletPref = bullet;
        });
        w.Frames(1);
        return (w, robot!);
    }

    [Fact]
    public void Sections_woken_later_have_their_bodies_at_load_and_wake_only_at_their_flag_and_the_copies_stay_untouched()
    {
        var (w, _) = LevelWithRobot();
        var m = w.manager;
        var later = w.Section(3);
        var ground = later.Transform.Find("Ground")!.GameObject.GetComponent<Collider2D>()!;
        Assert.False(later.ActiveSelf);
        Assert.NotNull(ground.Link?.Body);                        // made while the level loaded
        Assert.Equal(0, later.GetComponent<WakeProbe>()!.wakes);  // and nothing of the game ran
        // The pristine copy a respawn rebuilds from is neither woken nor made ready.
        var copy = m.copiesOfTemplates[3]!;
        Assert.Equal(0, copy.GetComponent<WakeProbe>()!.wakes);
        Assert.Null(copy.Transform.Find("Ground")!.GameObject.GetComponent<Collider2D>()!.Link);

        var body = ground.Link!.Body;
        w.TakeFlag();
        w.TakeFlag();   // the flag of section 1 wakes section 3
        Assert.True(later.ActiveInHierarchy);
        Assert.Equal(1, later.GetComponent<WakeProbe>()!.wakes);
        // Near it: the next visibility pass shows what the passes hid while it was far, and the physics step
        // after it puts its body back in the world.
        w.player.Transform.Position = new Vector3(0f, 31f, 0f);
        w.Seconds(0.5f);
        Assert.Same(body, ground.Link?.Body);                     // switched on, not made again
        Assert.True(ground.GameObject.ActiveInHierarchy);
        Assert.True(body.Enabled);
    }

    [Fact]
    public void A_robot_of_a_later_section_has_its_bullet_ready_at_load_and_its_first_shot_copies_nothing()
    {
        var (w, robot) = LevelWithRobot();
        var pool = w.rt.Pool;
        Assert.Equal(1, pool.FreeCount(robot.bulletPref!));
        Assert.False(robot.GameObject.ActiveInHierarchy);

        int made = pool.CopiesMade;
        var bullet = Pool.Spawn(robot.bulletPref!, new Vector3(0f, 35f, 0f));
        Assert.Equal(made, pool.CopiesMade);
        Assert.True(bullet.ActiveSelf);
        Assert.NotSame(robot.bulletPref, bullet);
    }
}
