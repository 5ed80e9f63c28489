/*
 * Checks the shared robot behaviour in a simulated world: whom a robot follows and when it turns
 * back, what being destroyed sets off and in which order, and when the blaster fires. MakeRobot
 * assembles a full robot and hands back its parts, PlayerOn places a character and tells it which
 * platform it stands on, and the world object then steps time. Most expected numbers come from
 * MakeRobot: speed 1.2, a hit sound of 0.5 s, 1 gold and 3 silver coins, a 3 s shot timer and an
 * aiming box of 5 by 0.8. Small scripts inside the class stand in for a stomping character and for
 * a special robot kind.
 */
using Chunkfall.Contents;
using Chunkfall.Engine.Animation;
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Particles;
using Chunkfall.Engine.Physics;
using Chunkfall.Engine.Rendering;
using Chunkfall.Player;
using Microsoft.Xna.Framework;

namespace Chunkfall.Tests.Contents;

/// <summary>The robot base (switching, destruction), walking, and the blaster robot.</summary>
public sealed class RobotsTests
{
    /// <summary>
    /// One controller serves the robots of all these tests. The tests read Move, Shoot and Explode
    /// back as booleans through each robot's own animator.
    /// </summary>
    static readonly AnimatorController robotController =
        ContentsWorld.Controller("Robot", new[] { "Move", "Shoot", "Explode" }, ("Idle", 1f));

    /// <summary>
    /// Handles to the parts of one robot, so tests can look at them directly. The fields are null
    /// until MakeRobot has filled them.
    /// </summary>
    sealed class Robot
    {
        public RobotTemplate template = null!;
        public RobotMovement movement = null!;
        public RobotNormal blaster = null!;
        public AudioSource hitSound = null!, walkSound = null!;
        public Collider2D body = null!, hurt = null!, head = null!;
        public Rigidbody2D rigidBody = null!;
        public Transform T => template.Transform;
    }

    /// <summary>A blaster robot standing with its feet at <paramref name="feetY"/> (body 0.6 × 0.8, canvas twice that).</summary>
    static Robot MakeRobot(float x, float feetY, Transform? parent = null, bool isUpdating = true, GameObject? bullet = null)
    {
        var r = new Robot();
        var o = ContentsWorld.Node("RobotNormal", x, feetY + 0.4f, parent);
        o.Layer = Layers.NoProjectile;
        o.AddComponent<SpriteRenderer>().Sprite = ContentsWorld.Picture("robot", 1.2f, 1.6f, new Vector2(0.5f, 0.5f));
        o.AddComponent<Animator>().Controller = robotController;
        r.body = o.AddComponent<BoxCollider2D>();
        ((BoxCollider2D)r.body).Size = new Vector2(0.6f, 0.8f);
        r.rigidBody = o.AddComponent<Rigidbody2D>();
        r.rigidBody.FreezeRotation = true;
        r.hitSound = o.AddComponent<AudioSource>();
        // The length of this clip matters: a destroyed robot is removed 0.22 s plus this 0.5 s
        // after the blow.
        r.hitSound.Clip = ContentsWorld.Clip("hit", 0.5f);
        r.walkSound = o.AddComponent<AudioSource>();
        r.walkSound.Clip = ContentsWorld.Clip("walk", 1f);
        r.walkSound.Loop = true;
        // The volume is deliberately not 1, so a test can tell that the sound comes back to its
        // own level after having been silenced.
        r.walkSound.Volume = 0.8f;

        var hurt = new GameObject("HurtBox", o.Transform) { Layer = Layers.HarmTouch };
        r.hurt = hurt.AddComponent<BoxCollider2D>();
        r.hurt.IsTrigger = true;
        var head = new GameObject("Head", o.Transform) { Layer = Layers.EnemyHead, Tag = Tags.Enemy };
        head.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        r.head = head.AddComponent<BoxCollider2D>();
        r.head.IsTrigger = true;
        // The third child beside the hurt box and the head. Tests count children to see whether an
        // exploded robot has lost its parts (0) or kept them (3).
        new GameObject("Shadow", o.Transform);

        r.template = o.AddComponent<RobotTemplate>();
        r.template.hitSound = r.hitSound;
        r.template.goldCoins = 1;
        r.template.silverCoins = 3;
        // The settings are given after the component is added but before the world steps a frame,
        // so the robot's first update already sees them.
        r.template.isUpdating = isUpdating;
        r.movement = o.AddComponent<RobotMovement>();
        r.movement.speed = 1.2f;
        r.movement.groundMask = 1 << Layers.Ground;
        r.movement.movementSound = r.walkSound;
        r.blaster = o.AddComponent<RobotNormal>();
        r.blaster.timeToShootAgain = 3f;
        r.blaster.shootRange = new Vector2(5f, 0.8f);
        // Without a bullet template this is null; the tests that watch for bullets pass one.
        r.blaster.bulletPref = bullet;
        return r;
    }

    static GameObject BulletTemplate()
    {
        var o = new GameObject("RobotBullet");
        // The template stays inactive and only its spawned copies fly. FindAll<Bullet>() does not
        // list it, so tests can count bullets without subtracting the template.
        o.SetActive(false);
        o.Layer = Layers.HarmEntry;
        var b = o.AddComponent<Bullet>();
        b.speed = 5f;
        b.removeAfterSomeTime = true;
        b.destroyOnCollision = true;
        o.AddComponent<CircleCollider2D>().Radius = 0.1f;
        // The circle collider must have been added before this call, which looks it up on the
        // object.
        o.IsTriggerCircle();
        // A kinematic body isn't pulled down by gravity, so the shot flies level.
        o.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        return o;
    }

    static PlayerController PlayerOn(Collider2D platform, float x)
    {
        var top = platform.Bounds.Max.Y;
        var p = ContentsWorld.Player(x, top + 0.5f);
        // The platform is set by hand and x need not lie above it. Tests use this to put the
        // character near a robot while it still counts as standing somewhere else.
        p.currentPlatform = platform;
        return p;
    }

    // ------------------------------------------------------------------ walking

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, false, true)]
    public void A_robot_chases_only_a_character_on_its_own_platform_unless_any_platform_at_its_height_will_do(
        bool onlySamePlatform, bool playerOnSameCollider, bool chases)
    {
        var w = new ContentsWorld();
        // A reaches from -3 to 3 and B from 5 to 11 at the same height. At x = 2.8 the character
        // is on A, at 5.5 on B, across the gap.
        var a = ContentsWorld.Ground("A", 0f, 0f, 6f);
        var b = ContentsWorld.Ground("B", 8f, 0f, 6f);
        var robot = MakeRobot(0f, 0.5f);
        robot.movement.moveOnlyOnSamePlatform = onlySamePlatform;
        PlayerOn(playerOnSameCollider ? a : b, playerOnSameCollider ? 2.8f : 5.5f);
        // The robot needs to touch the ground before it knows its platform, so the start position
        // is taken after that.
        w.Frames(2);
        Assert.Same(a, robot.movement.platform);
        float x0 = robot.T.Position.X;
        w.Seconds(1f);
        float moved = robot.T.Position.X - x0;
        // One second at speed 1.2 covers 1.2, well short of both the character and the platform's
        // edge, so nothing but the speed limits the distance.
        if (chases) Assert.InRange(moved, 1.2f - 0.05f, 1.2f + 0.02f);
        else Assert.Equal(0f, moved);
        Assert.Equal(chases, robot.movement.isMoving);
        Assert.Equal(chases, robot.template.animator!.GetBool("Move"));
        // The character is on the right in all three cases, so the robot faces right even when it
        // stays where it is.
        Assert.True(robot.T.LocalScale.X > 0f);
    }

    [Theory]
    [InlineData(0.9f, true)]
    [InlineData(1.05f, false)]
    [InlineData(-0.9f, true)]
    public void A_robot_that_chases_by_height_follows_a_character_less_than_1_above_or_below(float dy, bool chases)
    {
        var w = new ContentsWorld();
        ContentsWorld.Ground("A", 0f, 0f, 12f);
        var robot = MakeRobot(0f, 0.5f);
        robot.movement.moveIfInSameHeight = true;
        w.Frames(2);
        // The character is made after the robot has settled because its height is measured from
        // the robot's real position. The robot has been running without it, so the test hands it
        // over directly.
        var player = ContentsWorld.Player(-4f, robot.T.Position.Y + dy);
        robot.movement.player = player;
        w.Seconds(1f);
        // The character is 4 to the left, so a chase of one second ends near -1.2; at 1.05 above,
        // the robot stays at 0.
        Assert.Equal(chases ? -1.2f : 0f, robot.T.Position.X, 1);
    }

    [Fact]
    public void A_robot_walks_home_once_the_character_is_no_longer_at_its_height()
    {
        var w = new ContentsWorld();
        ContentsWorld.Ground("A", 0f, 0f, 12f);
        var robot = MakeRobot(0f, 0.5f);
        robot.movement.moveIfInSameHeight = true;
        w.Frames(2);
        var player = ContentsWorld.Player(4f, robot.T.Position.Y + 0.9f);
        robot.movement.player = player;
        w.Seconds(1f);
        Assert.InRange(robot.T.Position.X, 1f, 1.3f);
        // Raising the character from 0.9 to 1.05 above the robot crosses the limit of 1 and ends
        // the chase. The way back of about 1.2 takes one second, so two leave time to arrive and
        // stop.
        player.Transform.Position = new Vector3(4f, robot.T.Position.Y + 1.05f, 0f);
        w.Seconds(2f);
        Assert.InRange(robot.T.Position.X, -0.02f, 0.02f);
        // At home it stands and faces the character.
        Assert.False(robot.movement.isMoving);
        Assert.True(robot.T.LocalScale.X > 0f);
    }

    [Theory]
    [InlineData(-3f, -1f)]
    [InlineData(3f, 1f)]
    public void A_robot_at_its_target_stands_still_and_turns_to_the_character(float playerX, float facing)
    {
        var w = new ContentsWorld();
        ContentsWorld.Ground("A", 0f, 0f, 4f);
        // The other platform is 5 higher, so the character counts neither as being on the robot's
        // platform nor as being at its height.
        var other = ContentsWorld.Ground("B", playerX * 3f, 5f, 4f);
        var robot = MakeRobot(0.01f, 0.5f);
        PlayerOn(other, playerX);
        w.Seconds(0.5f);
        // The comparison is exact: a robot that kept correcting its position by tiny steps around
        // its target would fail here.
        Assert.Equal(0.01f, robot.T.Position.X);
        Assert.Equal(facing, MathF.Sign(robot.T.LocalScale.X));
        Assert.Equal(0f, robot.rigidBody.Velocity.X);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void A_robot_in_a_mirrored_chunk_faces_the_way_it_walks(float chunkScale)
    {
        var w = new ContentsWorld();
        var a = ContentsWorld.Ground("A", 0f, 0f, 12f);
        var chunk = ContentsWorld.Node("chunk", 0f, 0f);
        chunk.Transform.LocalScale = new Vector3(chunkScale, 1f, 1f);
        var robot = MakeRobot(0f, 0.5f, chunk.Transform);
        PlayerOn(a, 4f);
        w.Seconds(0.5f);
        Assert.True(robot.T.Position.X > 0.4f);
        // The world scale is checked, not the local one. Inside a chunk mirrored by -1 the robot's
        // local scale has to be negative for it to face right in the world, and the blaster's
        // direction must agree.
        Assert.Equal(1f, MathF.Sign(robot.T.LossyScale.X));
        Assert.Equal(1f, robot.blaster.forward());
    }

    [Fact]
    public void When_play_stops_robots_stop_walking_and_their_walking_sound_is_silent_within_a_tenth_of_a_second()
    {
        var w = new ContentsWorld();
        var a = ContentsWorld.Ground("A", 0f, 0f, 12f);
        var robot = MakeRobot(0f, 0.5f);
        var player = PlayerOn(a, 5f);
        w.Seconds(0.5f);
        Assert.True(robot.walkSound.IsPlaying);
        Assert.Equal(0.8f, robot.walkSound.Volume, 3);
        player.isUpdatingInput = false;
        // One frame lets the robot notice that play has stopped. The position is taken after it,
        // so any last step doesn't count as walking on.
        w.Frames(1);
        float x = robot.T.Position.X;
        w.Seconds(0.1f);
        Assert.Equal(0f, robot.walkSound.Volume);
        Assert.Equal(x, robot.T.Position.X);
        Assert.False(robot.movement.isMoving);
        player.isUpdatingInput = true;
        // Play goes on: the robot must walk again and its sound return to the 0.8 it had, not to 0
        // or 1.
        w.Seconds(0.3f);
        Assert.True(robot.T.Position.X > x);
        Assert.Equal(0.8f, robot.walkSound.Volume, 3);
    }

    [Fact]
    public void A_robot_switched_off_in_the_scene_neither_falls_nor_collides_until_switched_on()
    {
        var w = new ContentsWorld();
        ContentsWorld.Ground("A", 0f, 0f, 12f);
        var robot = MakeRobot(0f, 2.5f, isUpdating: false);
        w.Seconds(1f);
        // Feet at 2.5 put the centre at 2.9, and with no gravity it hangs there for the whole
        // second.
        Assert.Equal(2.9f, robot.T.Position.Y, 4);
        Assert.False(robot.body.Enabled || robot.hurt.Enabled || robot.head.Enabled);
        Assert.Equal(0f, robot.rigidBody.GravityScale);
        robot.template.enableCollidersAndUpdates(true);
        w.Seconds(1.5f);
        Assert.True(robot.body.Enabled && robot.hurt.Enabled && robot.head.Enabled);
        // Now it has fallen onto the ground, whose top is at 0.5, so the centre rests at 0.5 + 0.4
        // = 0.9.
        Assert.Equal(0.9f, robot.T.Position.Y, 1);
    }

    // ------------------------------------------------------------------ destruction

    sealed class OtherScript : Behaviour { }

    /// <summary>Stomps its target once, in the per-frame step.</summary>
    sealed class Stomper : Behaviour
    {
        /// <summary>
        /// Cleared after use, so each assignment gives exactly one stomp, in the next frame's
        /// updates.
        /// </summary>
        public RobotTemplate? target;
        public override void Update()
        {
            target?.destroy(true);
            target = null;
        }
    }

    [Fact]
    public void A_stomped_robot_goes_dead_at_once_and_explodes_with_its_coins_and_pieces_0_22_s_later()
    {
        var w = new ContentsWorld();
        var a = ContentsWorld.Ground("A", 0f, 0f, 12f);
        var robot = MakeRobot(0f, 0.5f);
        // A script the robot base knows nothing about, to show that destruction switches off
        // whatever else runs on the robot too.
        var other = robot.template.GameObject.AddComponent<OtherScript>();
        var pieces = new GameObject("bolts");
        pieces.SetActive(false);
        var ps = pieces.AddComponent<ParticleSystem>();
        // The two ends of this range matter below: the pieces must last for the longest lifetime,
        // 1 s, and not for the shortest.
        ps.StartLifetime = MinMax.Range(0.4f, 1f);
        robot.template.piecesParticle1 = ps;
        PlayerOn(a, 3f);
        w.Seconds(0.5f);
        Assert.True(robot.walkSound.IsPlaying);

        // The stomp happens during a frame's updates, as the character's landing does.
        float stomp = w.rt.Time.Time + ContentsWorld.Dt;
        var stomper = ContentsWorld.Node("stomper", 0f, 0f).AddComponent<Stomper>();
        stomper.target = robot.template;
        w.Frames(1);
        Assert.Equal(Layers.Dead, robot.template.GameObject.Layer);
        Assert.True(robot.template.animator!.GetBool("Explode"));
        Assert.False(robot.movement.Enabled || robot.blaster.Enabled || other.Enabled);
        // The base has to stay enabled itself, as the explosion and the removal are still to come.
        Assert.True(robot.template.Enabled);
        Assert.True(robot.hitSound.IsPlaying);
        Assert.False(robot.walkSound.IsPlaying);
        w.Seconds(0.1f);
        // The second stomp comes while the explosion is pending. It must neither restart the 0.22
        // s nor pay twice, which the time here and the final counts of one explosion and four
        // coins confirm.
        stomper.target = robot.template; // a second stomp
        w.Until(() => w.Spawned("Explosion") > 0, 1f);
        Assert.InRange(w.rt.Time.Time - stomp, 0.22f - 0.02f, 0.22f + 0.03f);
        Assert.False(robot.template.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.Equal(3, w.Spawned("coinSilver"));
        Assert.Equal(1, w.Spawned("coinGold"));
        // The children are counted one frame after the explosion, so that their removal has taken
        // effect.
        w.Frames(1);
        Assert.Equal(0, robot.T.ChildCount);
        var burst = w.rt.FindAll<ParticleSystem>().Single();
        Assert.True(burst.IsPlaying);
        // The robot has been walking for half a second, so this shows that the pieces burst where
        // it is now and not where it started.
        Assert.Equal(new Vector2(robot.T.Position.X, robot.T.Position.Y), burst.Transform.Position2);

        // Removed after the hit sound (0.5 s) + 0.22 s; the pieces after their longest lifetime (1 s).
        var root = robot.template.GameObject;
        w.Until(() => !root.Exists(), 2f);
        Assert.InRange(w.rt.Time.Time - stomp, 0.72f - 0.02f, 0.72f + 0.03f);
        // At 0.72 s the shortest lifetime is already over (0.22 + 0.4 = 0.62), yet the pieces are
        // still there. They go after 0.22 + 1 = 1.22 s, and the next wait ends at about 1.27 s.
        Assert.True(burst.Exists());
        w.Seconds(0.55f);
        Assert.False(burst.Exists());
        Assert.Equal(1, w.Spawned("Explosion"));
        Assert.Equal(4, w.Spawned("coinSilver") + w.Spawned("coinGold"));
    }

    /// <summary>
    /// A robot kind whose two answers a test can choose and which counts the calls it gets from the
    /// robot base.
    /// </summary>
    sealed class FakeKind : Behaviour, IRobotKind
    {
        public bool keepRunning, removeSelf;
        public int destroyedCalls, explodedCalls, removals;
        public bool runsWhileDestroyed => keepRunning;
        public bool removesItself => removeSelf;
        public void robotDestroyed() => destroyedCalls++;
        public void robotExploded() => explodedCalls++;
        /// <summary>
        /// Returning null gives the base no removal steps to run, so a robot that is left to this
        /// kind simply stays.
        /// </summary>
        public System.Collections.IEnumerator? removeRobot(float wait) { removals++; return null; }
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Robot_kinds_can_keep_running_or_remove_the_robot_themselves(bool keepRunning, bool removeSelf)
    {
        var w = new ContentsWorld();
        ContentsWorld.Ground("A", 0f, 0f, 12f);
        var robot = MakeRobot(0f, 0.5f);
        var kind = robot.template.GameObject.AddComponent<FakeKind>();
        kind.keepRunning = keepRunning;
        kind.removeSelf = removeSelf;
        w.Frames(2);
        robot.template.destroy(false);
        // No frame has passed since destroy, so the kind must be told within that call and not in
        // a later update.
        Assert.Equal(1, kind.destroyedCalls);
        Assert.Equal(keepRunning, kind.Enabled);
        w.Seconds(0.3f);
        Assert.Equal(1, kind.explodedCalls);
        Assert.Equal(removeSelf ? 1 : 0, kind.removals);
        // A kind that removes the robot itself keeps the three children, as the base then leaves
        // them alone.
        Assert.Equal(removeSelf ? 3 : 0, robot.T.ChildCount);
        // destroy(false) pays no coins, although the robot carries 3 silver ones.
        Assert.Equal(0, w.Spawned("coinSilver"));
        w.Seconds(0.6f);
        // About 0.9 s have passed, beyond the 0.72 s after which the base removes a robot, so one
        // that still exists was really left to its kind.
        Assert.Equal(removeSelf, robot.template.GameObject.Exists());
    }

    // ------------------------------------------------------------------ blaster

    [Fact]
    public void A_blaster_whose_timer_ran_out_fires_0_8_s_after_the_character_comes_in_range_then_every_1_8_plus_3_s()
    {
        var w = new ContentsWorld();
        ContentsWorld.Ground("A", 0f, 0f, 4f);
        var far = ContentsWorld.Ground("B", 20f, 0f, 4f);
        var robot = MakeRobot(0f, 0.5f, bullet: BulletTemplate());
        var player = PlayerOn(far, 20f);
        // 4 s is longer than the 3 s timer. With nobody in range the timer runs below zero and
        // waits there, without a shot.
        w.Seconds(4f);
        Assert.Empty(w.rt.FindAll<Bullet>());
        Assert.True(robot.blaster.timeToShoot < 0f);

        // 3 to the left and 0.3 above the robot's centre is inside the aiming box. The character
        // still counts as standing on the far platform, so the robot isn't drawn into a chase.
        player.Transform.Position = new Vector3(-3f, 1.2f, 0f);
        w.Frames(1);
        Assert.True(robot.movement.stopForShooting);
        Assert.True(robot.template.animator!.GetBool("Shoot"));
        // One frame was already stepped after the character came into range, so it's added to the
        // measured time.
        float first = w.Until(() => w.rt.FindAll<Bullet>().Count == 1, 2f) + ContentsWorld.Dt;
        Assert.InRange(first, 0.8f - 0.04f, 0.8f + 0.04f);
        Assert.False(robot.template.animator.GetBool("Shoot"));
        var bullet = w.rt.FindAll<Bullet>()[0];
        Assert.Equal(new Vector3(-1f, 0f, 0f), bullet.dir);
        Assert.Same(robot.template.GameObject, bullet.parent);
        w.Frames(1);
        Assert.True(bullet.Transform.Position.X < robot.T.Position.X - 0.05f);

        // The pose lasts 1.8 s, then the 3 s timer runs: the next bullet leaves 4.8 s after the first.
        // Shots are pooled: the second may be the first one's object, flying again after it was gone.
        bool firstGone = false;
        float second = w.Until(() =>
        {
            var flying = w.rt.FindAll<Bullet>();
            if (!flying.Contains(bullet)) firstGone = true;
            // With one shooter, a second shot shows either as a different bullet or as the first
            // one back in the list after it had been missing.
            return flying.Any(b => b != bullet) || (firstGone && flying.Contains(bullet));
        }, 6f) + ContentsWorld.Dt;
        Assert.InRange(second, 4.8f - 0.04f, 4.8f + 0.04f);
    }

    [Theory]
    [InlineData(4.99f, 0f, true)]
    [InlineData(5f, 0f, false)]
    [InlineData(-4.99f, 0.79f, true)]
    [InlineData(2f, 0.81f, false)]
    [InlineData(2f, -0.81f, false)]
    public void The_aiming_box_is_strict(float dx, float dy, bool shoots)
    {
        var w = new ContentsWorld();
        ContentsWorld.Ground("A", 0f, 0f, 4f);
        var far = ContentsWorld.Ground("B", 20f, 0f, 4f);
        var robot = MakeRobot(0f, 0.5f, bullet: BulletTemplate());
        // With no timer to wait for, the shot comes 0.8 s after the character enters the box, so
        // the result depends on the box alone.
        robot.blaster.timeToShootAgain = 0f;
        var player = PlayerOn(far, 20f);
        w.Frames(2);
        player.Transform.Position = new Vector3(robot.T.Position.X + dx, robot.T.Position.Y + dy, 0f);
        // One second is past the shot at 0.8 s but inside the 1.8 s pose, so a robot that fires is
        // still in its shooting state and has exactly one bullet out.
        w.Seconds(1f);
        Assert.Equal(shoots, robot.blaster.isInShootingProcces);
        Assert.Equal(shoots ? 1 : 0, w.rt.FindAll<Bullet>().Count);
    }

    [Fact]
    public void A_blaster_destroyed_in_its_shooting_pose_never_fires()
    {
        var w = new ContentsWorld();
        ContentsWorld.Ground("A", 0f, 0f, 4f);
        var far = ContentsWorld.Ground("B", 20f, 0f, 4f);
        var robot = MakeRobot(0f, 0.5f, bullet: BulletTemplate());
        robot.blaster.timeToShootAgain = 0f;
        PlayerOn(far, 20f).Transform.Position = new Vector3(2f, 1.2f, 0f);
        // Half a second is inside the pose but before the shot at 0.8 s; the second after the
        // destruction runs well past that moment.
        w.Seconds(0.5f);
        Assert.True(robot.blaster.isInShootingProcces);
        robot.template.destroy(false);
        w.Seconds(1f);
        Assert.Empty(w.rt.FindAll<Bullet>());
    }
}

/// <summary>
/// Makes an object's circle collider a trigger in one call. The object must already have such a
/// collider, as the result of the lookup is used without a check.
/// </summary>
static class TestObjectExtensions
{
    public static void IsTriggerCircle(this GameObject o) => o.GetComponent<CircleCollider2D>()!.IsTrigger = true;
}
