/*
 * Checks how the boss fight moves through its stages: choosing attacks, resting, taking stomps,
 * calling robots, exploding, being reset and playing its intro. Every test builds its own
 * BossWorld with four fake attacks, advances it in simulated time with Frames, Seconds or Until,
 * and then reads the state of the boss and the scene. The fakes count their starts and resets, so
 * a test can tell which attack the boss chose without running a real one. Durations are
 * differences of the world's clock, compared to one decimal because that clock moves in whole
 * frames.
 */
using Chunkfall.Boss;
using Chunkfall.Engine.Core;
using Chunkfall.Player;
using Microsoft.Xna.Framework;

namespace Chunkfall.Tests.Boss;

public sealed class BossStageTests : IDisposable
{
    /// <summary>
    /// Kept in a field so that Dispose can put the static time settings back even when an assertion
    /// fails halfway. xUnit makes a new instance of the class for each test case, so worlds are not
    /// shared.
    /// </summary>
    BossWorld? world;
    public void Dispose() => world?.Dispose();

    /// <summary>Runs the fight, noting which stand-in attack starts each time (and that two never run at once), until it has rested.</summary>
    static List<int> attacksUntilRest(BossWorld w, float limit = 60f)
    {
        var started = new List<int>();
        // Holds the start counts already recorded. A count that has risen since the last check
        // means a new start, so an attack that stays enabled for many frames is listed once. The
        // counts begin at zero, so the helper expects a world whose attacks have not started yet.
        var seen = new int[4];
        w.Until(() =>
        {
            var fakes = w.fakes;
            Assert.True(fakes.Count(f => f.Enabled) <= 1, "two attacks at once");
            for (int i = 0; i < 4; i++)
                if (fakes[i].starts > seen[i]) { seen[i] = fakes[i].starts; started.Add(i); }
            return w.template.isResting;
        }, limit);
        return started;
    }

    [Fact]
    public void Attacks_run_one_at_a_time_each_after_the_last_disabled_itself_and_the_boss_rests_after_four()
    {
        var w = world = new BossWorld(BossWorld.Fakes(1f));
        var started = attacksUntilRest(w);
        Assert.Equal(new[] { 0, 1, 0, 1 }, started);
        Assert.All(w.fakes, f => Assert.False(f.Enabled));
        // The count that led to the rest is back at zero by the time the boss is resting, so the
        // next round starts from nothing.
        Assert.Equal(0, w.template.getTiredCurrent);
    }

    [Fact]
    public void A_rest_lasts_7_s_beside_a_new_boost_node_on_the_characters_side_that_is_then_removed()
    {
        // The boss stands on the middle stretch and the character on the left one, which decides
        // both the way the boss turns and the side on which the node appears.
        var w = world = new BossWorld(BossWorld.Fakes(0.5f), bossX: 0f, playerX: -6f);
        attacksUntilRest(w);
        float restBegan = w.time;
        // The boss turned to face the character on its left: positive x scale.
        Assert.True(w.boss.Transform.LocalScale.X > 0f);
        var node = w.template.currentBoostNode!;
        Assert.NotNull(node);
        Assert.False(node.respawns);
        // The middle of the gap between the ground stretches that end at -3.5 and begin at -2.5:
        // (-3.5 + -2.5) / 2 = -3. The height checked next, 2, is that of the world's
        // BoostNodeHeight object.
        Assert.Equal(-3f, node.Transform.Position.X, 3);
        Assert.Equal(2f, node.Transform.Position.Y, 1);
        w.Seconds(1.1f);
        // By now the node has reached the 0.6 scale of its template.
        Assert.Equal(0.6f, node.Transform.LocalScale.Y, 2);

        float woke = w.Until(() => !w.template.isResting);
        Assert.Equal(7f, w.time - restBegan, 1);
        Assert.False(node.Enabled);
        // Waking disables the node first and the object goes a little later, so the two states are
        // checked apart.
        w.Seconds(0.4f);
        Assert.False(node.Exists());
        Assert.True(woke > 0f);
    }

    /// <summary>Hits, then the sequence in force, attacks between rests, robots on and their spawn time.</summary>
    public static IEnumerable<object[]> Hits => new[]
    {
        new object[] { 1, new[] { 0, 2, 0, 1 }, 5, false, 8f },
        new object[] { 2, new[] { 0, 2, 0, 1 }, 5, true, 8f },
        new object[] { 3, new[] { 3, 0, 1, 0, 2, 0 }, 6, true, 7f },
        new object[] { 4, new[] { 3, 0, 1, 0, 2, 0 }, 6, true, 6f },
        new object[] { 5, new[] { 3, 0, 1, 0, 2, 0 }, 6, true, 5f },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void Each_stomp_costs_one_life_and_hardens_the_fight(int hits, int[] sequence, int tiredGoal, bool robots, float robotTime)
    {
        var w = world = new BossWorld(BossWorld.Fakes(0.5f));
        // Two frames let the boss start before the first stomp reaches it.
        w.Frames(2);
        for (int i = 0; i < hits; i++)
        {
            w.template.hurtAndDestroy();
            // A second stomp while the colliders are off costs nothing.
            w.template.hurtAndDestroy();
            // The fight begins with 6 lives. After the second pass i is 1, so 6 - 2 = 4 must be
            // left although hurtAndDestroy ran four times. The largest row makes 5 hits and leaves
            // one life, so the ending is not reached here.
            Assert.Equal(6 - (i + 1), w.template.lifes);
            Assert.True(w.template.starsParticle!.ActiveSelf);
            Assert.False(w.template.isUpdating);
            // Long enough for the boss to recover. Without this wait the hurt box would still be
            // off and the next pass's stomp would cost nothing.
            w.Seconds(3.4f);
            Assert.True(w.hurtBox.Enabled);
            Assert.True(w.template.isUpdating);
        }
        Assert.Equal(sequence, w.template.currentComponentsSequence);
        Assert.Equal(tiredGoal, w.template.getTiredGoal);
        Assert.Equal(robots, w.template.isSpawningRobots);
        Assert.Equal(robotTime, w.template.timeToSpawnNextRobot);
    }

    [Fact]
    public void A_stomp_during_a_rest_wakes_the_boss_but_its_node_goes_7_s_after_the_rest_began()
    {
        var w = world = new BossWorld(BossWorld.Fakes(0.5f));
        attacksUntilRest(w);
        float restBegan = w.time;
        var node = w.template.currentBoostNode!;
        // Well inside the 7 s rest, so the stomp is what ends it.
        w.Seconds(2f);
        w.template.hurtAndDestroy();
        Assert.False(w.template.isResting);
        Assert.True(node.Exists());
        w.Until(() => !node.Enabled);
        // The node's time runs from the start of the rest and not from the stomp: it has about 5 s
        // left when the boss wakes.
        Assert.Equal(7f, w.time - restBegan, 1);
    }

    [Fact]
    public void From_the_second_hit_an_empty_robot_slot_gets_a_robot_8_s_later_after_a_warning()
    {
        var w = world = new BossWorld(BossWorld.Fakes(0.5f));
        w.Frames(2);
        w.template.hurtAndDestroy();
        // The first hit alone brings no robots, so the slot must still be empty once the boss has
        // recovered from it.
        w.Seconds(3.4f);
        Assert.Null(w.template.robots[0]);
        w.template.hurtAndDestroy();
        w.Until(() => w.template.robots[0] != null, 5f);
        // The robot object exists from this moment but stays inactive. The 8 s are counted from
        // here until it becomes active.
        float spawned = w.time;
        var robot = w.template.robots[0]!;
        Assert.False(robot.ActiveSelf);
        // The x of RobotSpawnLeft, the first entry of robotSpawns, which serves slot 0.
        Assert.Equal(-8f, robot.Transform.Position.X, 3);
        w.Until(() => robot.ActiveSelf, 10f);
        Assert.Equal(8f, w.time - spawned, 1);
        Assert.True(w.template.robots[1]!.ActiveSelf);

        // A robot that is gone is replaced, again after 8 s.
        GameObject.Destroy(robot);
        w.Frames(2);
        var next = w.template.robots[0]!;
        // A new robot (a pooled one comes back as new), waiting at the slot's spawn point.
        Assert.True(next.Exists(), "the slot kept the robot that is gone");
        Assert.False(next.ActiveSelf);
        Assert.Equal(-8f, next.Transform.Position.X, 3);
    }

    [Fact]
    public void The_last_stomp_explodes_the_boss_in_slow_motion_then_time_and_physics_return_to_normal_for_the_ending()
    {
        var w = world = new BossWorld(BossWorld.Fakes(0.5f));
        w.Frames(2);
        // Skips the earlier stages, so that one stomp is the last.
        w.template.lifes = 1;
        w.template.hurtAndDestroy();
        Assert.Equal(0.3f, Time.TimeScale);
        // The physics step shrinks with the time scale: 0.02 * 0.3 = 0.006. Both have to be
        // restored together.
        Assert.Equal(0.006f, Time.PhysicsStep, 5);
        Assert.False(w.template.Enabled);
        Assert.False(w.template.starsParticle!.ActiveSelf); // no scream, no dizziness: the end
        // The character's removal marks the end of the explosion. The ending is then active but
        // waits about 3 s before it plays.
        w.Until(() => !w.character.Exists(), 10f);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.02f, Time.PhysicsStep, 5);
        Assert.True(w.endTimeline.GameObject.ActiveSelf);
        Assert.False(w.endTimeline.IsPlaying);
        w.Seconds(3.1f);
        Assert.True(w.endTimeline.IsPlaying);
    }

    [Fact]
    public void A_respawn_during_the_third_attack_restarts_that_attack_from_where_it_began()
    {
        var w = world = new BossWorld(BossWorld.Fakes(1f));
        // With the opening order 0, 1, 0, 1 the third start is the second one of attack 0, so its
        // count is 2 here.
        w.Until(() => w.fakes.Sum(f => f.starts) == 3);
        Assert.True(w.fakes[0].Enabled);
        var began = w.template.lastPosition;
        int resets = w.fakes[0].resets;
        // Moves the boss off its starting point, so that the return to lastPosition can be seen.
        w.boss.Transform.Position = new Vector3(1.5f, 0.02f, 0f);
        // Stands for something an attack left under FreeNodes, which a reset has to clear away.
        var shot = new GameObject("shot", w.freeNodes.Transform);
        w.template.resetBoss();
        Assert.Equal(resets + 1, w.fakes[0].resets);
        Assert.False(w.fakes[0].Enabled);
        Assert.Equal(began.X, w.boss.Transform.Position.X, 3);
        Assert.Equal(0, w.template.getTiredCurrent);
        w.Frames(1);
        Assert.False(shot.Exists());
        w.Until(() => w.fakes.Any(f => f.Enabled), 10f);
        Assert.True(w.fakes[0].Enabled);
        // Two starts before the reset and one after it make 3. Had the boss moved on in its
        // sequence, attack 1 would be running instead.
        Assert.Equal(3, w.fakes[0].starts);
    }

    [Fact]
    public void A_respawn_without_a_hit_runs_the_interrupted_attack_again()
    {
        var w = world = new BossWorld(BossWorld.Fakes(1f));
        w.Until(() => w.fakes.Sum(f => f.starts) == 2);
        // Attack 1 is the second in the order, with one start so far. Running it again makes 2,
        // while moving on would have started attack 0.
        Assert.True(w.fakes[1].Enabled);
        w.template.resetBoss();
        w.Until(() => w.fakes.Any(f => f.Enabled), 5f);
        Assert.True(w.fakes[1].Enabled);
        Assert.Equal(2, w.fakes[1].starts);
    }

    [Fact]
    public void While_the_characters_input_is_off_the_boss_chooses_nothing()
    {
        var w = world = new BossWorld(BossWorld.Fakes(1f));
        w.character.isUpdatingInput = false;
        // Three times the length of an attack, so a boss that ignored the input flag would have
        // been caught.
        w.Seconds(3f);
        Assert.All(w.fakes, f => Assert.Equal(0, f.starts));
        w.character.isUpdatingInput = true;
        w.Frames(2);
        Assert.Equal(1, w.fakes[0].starts);
    }

    [Theory]
    [InlineData(true, true, false)]
    [InlineData(false, false, true)]
    public void The_intro_plays_only_on_the_first_visit_and_its_key_is_written_at_once(bool seen, bool fightsAtOnce, bool lifted)
    {
        // When seen is false the world does not write the key, so finding it after one frame
        // proves that the boss wrote it.
        var w = world = new BossWorld(BossWorld.Fakes(1f), seenIntro: seen);
        w.Frames(1);
        Assert.Equal(fightsAtOnce, w.template.isUpdating);
        Assert.Equal(!fightsAtOnce, w.trigger.ActiveSelf);
        // The boss is built at y 0.02, so a height above 7 means that the intro has lifted it.
        Assert.Equal(lifted, w.boss.Transform.Position.Y > 7f);
        Assert.Equal(!fightsAtOnce, w.template.isInTimelineProces);
        Assert.True(w.settings.HasKey(BossTemplate.introKey));
    }
}
