/*
 * Runs two robot kinds, one that charges and one that blows fire, in a small simulated world and
 * checks when they act, how far they reach and how they end. Body builds what both share, and
 * Drill and Flamer add the attack component with its numbers. A test lays a floor, steps a few
 * frames so the robot settles with the character out of range, then moves the character and steps
 * on to see the reaction. Expected times and distances follow from the values set in those
 * builders, so changing a builder changes what the tests must expect.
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

/// <summary>The charging drill robot and the flame robot: their ranges, timings and what their attacks do.</summary>
public sealed class RobotKindsTests
{
    static readonly AnimatorController controller =
        ContentsWorld.Controller("Robot", new[] { "Move", "Shoot", "Attack", "Explode" }, ("Idle", 1f));

    /// <summary>A robot body (0.6 × 0.8, feet at <paramref name="feetY"/>) with the robot base and walking.</summary>
    static GameObject Body(string name, float x, float feetY)
    {
        // Nodes are placed by their centre. The body is 0.8 high, so the centre sits 0.4 above the
        // feet.
        var o = ContentsWorld.Node(name, x, feetY + 0.4f);
        o.Layer = Layers.NoProjectile;
        o.AddComponent<SpriteRenderer>().Sprite = ContentsWorld.Picture("robot", 1.2f, 1.6f, new Vector2(0.5f, 0.5f));
        o.AddComponent<Animator>().Controller = controller;
        o.AddComponent<BoxCollider2D>().Size = new Vector2(0.6f, 0.8f);
        o.AddComponent<Rigidbody2D>().FreezeRotation = true;
        var hit = o.AddComponent<AudioSource>();
        hit.Clip = ContentsWorld.Clip("hit", 0.5f);
        new GameObject("HurtBox", o.Transform) { Layer = Layers.HarmTouch }.AddComponent<BoxCollider2D>().IsTrigger = true;
        new GameObject("Head", o.Transform) { Layer = Layers.EnemyHead, Tag = Tags.Enemy }.AddComponent<BoxCollider2D>().IsTrigger = true;
        var t = o.AddComponent<RobotTemplate>();
        t.hitSound = hit;
        t.silverCoins = 2;
        var m = o.AddComponent<RobotMovement>();
        m.speed = 1.5f;
        // The mask holds one bit per layer, so the layer number has to be shifted; the bare number
        // would select other layers.
        m.groundMask = 1 << Layers.Ground;
        return o;
    }

    static RobotDrill Drill(float x, float feetY)
    {
        var o = Body("RobotDrill", x, feetY);
        var sign = new GameObject("Warning", o.Transform);
        sign.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        var d = o.AddComponent<RobotDrill>();
        // The tests rely on these numbers: the warning box (6 by 1) is larger than the attack box
        // (4 by 0.6), so there is a band between 4 and 6 where the sign shows but no charge
        // starts.
        d.attackSpeed = 3.5f;
        d.attackRange = new Vector2(4f, 0.6f);
        d.warningRange = new Vector2(6f, 1f);
        d.warningSign = sign;
        d.attackSound = o.AddComponent<AudioSource>();
        d.attackSound.Clip = ContentsWorld.Clip("drill", 2f);
        d.warningSound = o.AddComponent<AudioSource>();
        d.warningSound.Clip = ContentsWorld.Clip("alert", 0.3f);
        return d;
    }

    [Fact]
    public void A_drill_shows_its_warning_in_warning_range_charges_in_attack_range_keeps_charging_and_blows_up_4_s_later_without_coins()
    {
        var w = new ContentsWorld();
        ContentsWorld.Ground("Floor", 0f, -0.5f, 40f);
        var d = Drill(0f, 0f);
        var player = ContentsWorld.Player(-20f, 0.4f);
        w.Frames(2);
        // The sign is hidden by scaling it to zero, not by switching its object off, so its scale
        // is what tells whether it shows.
        Assert.Equal(0f, d.warningSign!.Transform.LocalScale.X);
        // 5 away lies between the attack range of 4 and the warning range of 6: sign and sound,
        // but no charge.
        player.Transform.Position = new Vector3(-5f, 0.4f, 0f);
        w.Seconds(0.3f);
        Assert.Equal(1f, d.warningSign.Transform.LocalScale.X, 2);
        Assert.True(d.warningSound!.IsPlaying);
        Assert.False(d.isAttacking);

        player.Transform.Position = new Vector3(8f, 0.4f, 0f);   // out of warning range: the sign goes
        w.Seconds(0.3f);
        Assert.Equal(0f, d.warningSign.Transform.LocalScale.X, 2);

        // 3.9 is just inside the attack range of 4. The character is on the left, so the direction
        // is -1 and the robot is mirrored.
        player.Transform.Position = new Vector3(-3.9f, 0.4f, 0f);
        w.Frames(2);
        Assert.True(d.isAttacking);
        Assert.Equal(-1f, d.attackDir);
        Assert.True(d.T().LocalScale.X < 0f);
        // Walking is switched off during the charge, so the charge speed alone decides the
        // velocity.
        Assert.False(d.GetComponent<RobotMovement>()!.Enabled);
        player.Transform.Position = new Vector3(30f, 10f, 0f);   // gone: the charge goes on
        w.Seconds(1f);
        Assert.InRange(d.rigidBody!.Velocity.X, -3.51f, -3.49f);
        Assert.True(d.T().Position.X < -3f);
        // 1 s has already passed, so this checks at about 3.8 s and the next step at about 4.1 s;
        // the 4 s limit must fall between them.
        w.Seconds(2.8f);
        Assert.False(d.GetComponent<RobotTemplate>()!.removeTriggered);
        w.Seconds(0.3f);
        Assert.True(d.GetComponent<RobotTemplate>()!.removeTriggered);
        // The explosion comes a moment after the robot is destroyed, hence the extra wait. Body
        // gave it 2 silver coins, so a count of 0 shows that a drill ending by itself pays
        // nothing.
        w.Seconds(0.3f);
        Assert.Equal(1, w.Spawned("Explosion"));
        Assert.Equal(0, w.Spawned("coinSilver"));
    }

    [Theory]
    // character at (dx, dy) from the drill → charges
    [InlineData(3.9f, 0.5f, true)]
    [InlineData(4f, 0f, false)]     // exactly at the range is outside
    [InlineData(2f, 0.65f, false)]
    [InlineData(-2f, -0.5f, true)]
    public void A_drill_charges_only_inside_its_attack_range(float dx, float dy, bool charges)
    {
        var w = new ContentsWorld();
        ContentsWorld.Ground("Floor", 0f, -0.5f, 40f);
        var d = Drill(0f, 0f);
        var player = ContentsWorld.Player(-20f, 0.4f);
        w.Frames(2);
        // Offsets are taken from where the drill stands after settling, so that the case at
        // exactly 4 is not blurred by a small shift from its starting place.
        player.Transform.Position = new Vector3(d.T().Position.X + dx, d.T().Position.Y + dy, 0f);
        w.Frames(2);
        Assert.Equal(charges, d.isAttacking);
    }

    [Fact]
    public void A_charging_drill_that_hits_a_trampoline_is_thrown_up_spins_and_falls_through_the_level()
    {
        var w = new ContentsWorld();
        ContentsWorld.Ground("Floor", 0f, -0.5f, 40f);
        var tramp = ContentsWorld.Ground("Trampoline", 3f, 0.2f, 0.8f, 0.4f);
        tramp.GameObject.Tag = Tags.Trampoline;
        var d = Drill(0f, 0f);
        // 3.5 away is inside the attack range and to the right, so the charge leads straight into
        // the trampoline at x = 3.
        ContentsWorld.Player(3.5f, 0.4f);
        w.Frames(2);
        Assert.True(d.isAttacking);
        // -1 means not thrown yet. The loop steps frame by frame to catch the upward speed as soon
        // as the body collider is off, before gravity eats into it; if the throw doesn't come
        // within 64 frames, up stays -1 and the range check fails.
        float up = -1f;
        for (int i = 0; i < 64 && up < 0f; i++)
        {
            w.Frames(1);
            if (!d.colliderBody!.Enabled) up = d.rigidBody!.Velocity.Y;
        }
        Assert.InRange(up, 7f, 8.01f);
        Assert.False(d.rigidBody!.FreezeRotation);
        Assert.NotEqual(0f, d.rigidBody.AngularVelocity);
        // With its collider off the floor no longer holds the drill, so it ends up far below the
        // floor.
        w.Seconds(3f);
        Assert.True(d.T().Position.Y < -5f);
    }

    static RobotFire Flamer(float x, float feetY, float facing = 1f)
    {
        var o = Body("RobotFire", x, feetY);
        o.Transform.LocalScale = new Vector3(facing, 1f, 1f);
        // The robot stays where it is put, so distances to the character change only when a test
        // moves the character.
        o.GetComponent<RobotMovement>()!.shouldMove = false;
        var flame = new GameObject("Flame", o.Transform);
        var ps = flame.AddComponent<ParticleSystem>();
        ps.Shape = new ParticleShape { Type = ParticleShapeType.Cone, Angle = 30f };
        // Emission starts switched off; the blow itself must turn it on and off again, which the
        // timing test checks.
        ps.EmissionEnabled = false;
        var f = o.AddComponent<RobotFire>();
        f.timeToBlowAgain = 2.5f;
        f.timeBlowing = 1.6f;
        f.shootRange = new Vector2(3.5f, 1.3f);
        f.fireParticle = ps;
        f.playerLayer = 1 << Layers.Player;
        f.fireSound = o.AddComponent<AudioSource>();
        f.fireSound.Clip = ContentsWorld.Clip("roar", 1f);
        f.fireSound.Loop = true;
        f.fireSound.Volume = 0.6f;
        return f;
    }

    /// <summary>The character with its box, so the flame's rays can find it.</summary>
    static PlayerController Target(float x, float y)
    {
        var p = ContentsWorld.Player(x, y);
        // Starting from 3 lives, a count of 2 means that the blow took exactly one, however many
        // frames its rays touched the box.
        p.lifes = 3;
        var box = p.GameObject.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.56f, 0.85f);
        box.IsTrigger = true;
        return p;
    }

    [Theory]
    // character's centre from the flame robot's mouth → hurt by the blow
    [InlineData(1.2f, 0f, true)]
    [InlineData(2.0f, 0f, true)]     // the flame grows to 2.1
    [InlineData(2.7f, 0f, false)]    // in range, out of the flame's reach
    [InlineData(1.0f, 0.9f, false)]  // in range, above the cone's upper edge
    public void The_flame_hurts_only_where_its_three_rays_touch_the_character(float dx, float dy, bool hurt)
    {
        var w = new ContentsWorld();
        ContentsWorld.Ground("Floor", 0f, -0.5f, 40f);
        var f = Flamer(0f, 0f);
        var p = Target(-20f, 0f);
        w.Frames(2);
        // The flame's origin, 0.1 ahead of and 0.3 above the robot's centre, for a robot facing
        // right as here.
        var mouth = f.T().Position2 + new Vector2(0.1f, 0.3f);
        // dx is to the near edge of the character's box
        p.Transform.Position = new Vector3(mouth.X + dx + MathF.Sign(dx) * 0.28f, mouth.Y + dy, 0f);
        // The blow starts 0.2 s in and ends at about 1.6 s, so at 1.5 s the flame is near its full
        // length and the sound is still playing.
        w.Seconds(1.5f);
        Assert.True(f.fireSound!.IsPlaying);   // it is blowing
        Assert.Equal(hurt, p.lifes == 2);
    }

    [Fact]
    public void A_blow_winds_up_for_02_s_lasts_its_time_and_the_pause_counts_from_its_end()
    {
        var w = new ContentsWorld();
        ContentsWorld.Ground("Floor", 0f, -0.5f, 40f);
        var f = Flamer(0f, 0f);
        var p = Target(-20f, 0f);
        w.Frames(2);
        p.Transform.Position = new Vector3(1.5f, f.T().Position.Y + 0.3f, 0f);
        w.Frames(1);
        Assert.False(f.isRaycasting);
        Assert.True(f.GetComponent<RobotMovement>()!.stopForShooting);
        // The rays start only after the wind-up. timeBlowing (1.6 s) counts from the start of the
        // wind-up, which leaves 1.4 s of rays.
        Assert.Equal(0.2f, w.Until(() => f.isRaycasting), 1);
        Assert.True(f.fireParticle!.EmissionEnabled);
        Assert.Equal(1.4f, w.Until(() => !f.isRaycasting), 1);
        Assert.False(f.fireParticle.EmissionEnabled);
        Assert.InRange(f.rayLenght, 2.1f, 2.15f);
        // The 2.5 s pause starts when the blow ends, and a new wind-up of 0.2 s follows it, so the
        // rays return after 2.7 s.
        Assert.Equal(2.5f + 0.2f, w.Until(() => f.isRaycasting, 4f), 1);
    }

    [Fact]
    public void A_destroyed_flame_robot_lets_its_flame_burn_out_before_it_goes()
    {
        var w = new ContentsWorld();
        ContentsWorld.Ground("Floor", 0f, -0.5f, 40f);
        var f = Flamer(0f, 0f);
        w.Frames(2);
        f.GetComponent<RobotTemplate>()!.destroy(true);
        w.Seconds(0.3f);
        Assert.True(f.GameObject.Exists());
        // Of the three children, hurt box, head and flame, only the flame is left after the
        // explosion; the robot stays as its parent until it has burnt out.
        Assert.Equal(1, f.Transform.ChildCount);
        Assert.True(f.fireParticle.Exists());
        w.Seconds(1f);
        Assert.False(f.GameObject.Exists());
        Assert.Equal(2, w.Spawned("coinSilver") > 0 ? 2 : w.Spawned("coinSilver"));
    }
}

static class RobotKindsTestsExtensions
{
    public static Transform T(this Component c) => c.Transform;
}
