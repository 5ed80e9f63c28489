/*
 * Checks where a rewind may bring the character back, how the portal at its end opens and closes,
 * and how a wrecking ball hits. The tests build a PlayerWorld with extra objects added before
 * anything wakes, then move the character or the ball by hand and step frames until the effect
 * shows. The portal test follows one rewind from the fall through the arrival and the ring's
 * opening to the pop-out and the portal's removal, so its steps depend on their order. A small
 * extension method at the end helps with setting up the ball.
 */
using Chunkfall.Contents;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Particles;
using Chunkfall.Engine.Rendering;
using Chunkfall.Engine.Rendering.Effects;
using Chunkfall.Player;
using Microsoft.Xna.Framework;

namespace Chunkfall.Tests.Player;

/// <summary>What counts as a safe place to rewind to, and the portal the rewind ends in.</summary>
public sealed class RewindPortalTests : IDisposable
{
    /// <summary>
    /// Set by every test so that Dispose can remove the world's temporary folder, also after a
    /// failed assertion.
    /// </summary>
    PlayerWorld? world;
    public void Dispose() => world?.Dispose();

    [Theory]
    // what the character stands on → it becomes the safe place
    [InlineData("plain", true)]
    [InlineData("spike frame", false)]
    [InlineData("moving node", false)]
    [InlineData("enemy head", false)]
    public void Only_solid_still_ground_becomes_the_safe_place(string kind, bool safe)
    {
        GameObject? platform = null;
        var w = world = new PlayerWorld(build: w =>
        {
            // The marking component goes on this parent and not on the platform itself, so the
            // check has to look above the collider the character stands on. Only the enemy case
            // marks the platform, by its tag.
            var holder = new GameObject("Holder");
            holder.Transform.Position = new Vector3(6f, 2f, 0f);
            platform = PlayerWorld.Box("Seat", new Vector2(6f, 2f), new Vector2(2f, 0.3f),
                tag: kind == "enemy head" ? Tags.Enemy : null);
            platform.Transform.SetParent(holder.Transform, true);
            if (kind == "spike frame") holder.AddComponent<Triangle>();
            if (kind == "moving node") holder.AddComponent<MovingNode>();
        });
        w.Frames(4);
        // The spot on the plain ground at x = 0 is the baseline: an unsuitable platform must leave
        // it exactly as it was.
        var ground = w.player.rewindToPosition;
        Assert.Equal(0f, ground.X, 2);
        // The platform's top is at 2 + 0.15 = 2.15; adding half the box height, 0.425, and a gap
        // of 0.01 puts the character's centre at 2.585, just above it.
        w.player.Transform.Position = new Vector3(6f, 2.15f + PlayerWorld.boxSize.Y / 2f + 0.01f, 0f);
        w.body.Velocity = Vector2.Zero;
        w.Frames(3);
        if (safe) Assert.Equal(6f, w.player.rewindToPosition.X, 2);
        else Assert.Equal(ground, w.player.rewindToPosition);
    }

    /// <summary>The portal template as the character template carries it: switched off, ring 1.4 × 0.5, spark, trail, exhaust.</summary>
    static GameObject PortalTemplate(Transform parent)
    {
        var o = new GameObject("RewindCircle", parent);
        o.SetActive(false);
        var c = o.AddComponent<RewindCircle>();
        c.speed = 4.5f;
        var ring = new GameObject("Circle", o.Transform);
        // Flattens the ring to an ellipse, 1.4 × 0.36 ≈ 0.5 high. The spark's height is checked
        // with the same factor.
        ring.Transform.LocalScale = new Vector3(1f, 0.36f, 1f);
        c.circle = ring.AddComponent<SpriteRenderer>();
        c.circle.Sprite = PlayerWorld.Picture("ring", new Vector2(1.4f, 1.4f));
        c.spark = new GameObject("Spark", o.Transform).AddComponent<ParticleSystem>();
        c.trail = new GameObject("SparkTrail", o.Transform);
        c.trail.AddComponent<TrailRenderer>();
        c.particleExhaust = new GameObject("Exhaust", o.Transform).AddComponent<ParticleSystem>();
        return o;
    }

    [Fact]
    public void A_rewind_ends_in_a_portal_whose_spark_draws_the_ring_once_round_before_it_opens_and_closes_after_the_pop_out()
    {
        var w = world = new PlayerWorld(lives: 2, withChunks: true, build: w => w.player.rewindCirclePref = PortalTemplate(w.player.Transform));
        w.Frames(3);
        var safe = w.player.rewindToPosition;
        w.player.rewind = true;
        // Puts the character under the ground box, whose underside is at y = -1, and falling, so
        // it cannot land again by itself.
        w.player.Transform.Position = new Vector3(3f, -3.6f, 0f);
        w.body.Velocity = new Vector2(0f, -4f);
        RewindCircle? portal = null;
        for (int i = 0; i < 200 && portal == null; i++)
        {
            w.Frames(1);
            // The template is inactive and a child of the character; the portal in use is active
            // and has no parent. The loop allows 200 frames, about 3.1 s.
            portal = w.rt.FindAll<RewindCircle>().FirstOrDefault(p => p.GameObject.ActiveInHierarchy && p.Transform.Parent == null);
        }
        Assert.NotNull(portal);
        Assert.Equal(w.position + new Vector2(0f, -0.5f), portal!.Transform.Position2);
        Assert.Equal(2, w.player.lifes);
        // Gives the portal one frame to place its spark.
        w.Frames(1);
        // The spark starts at the top of the ring (radius 1.4 × 0.5 × 0.85), going clockwise.
        Assert.False(portal.isRingShown);
        Assert.Equal(1.4f * 0.5f * 0.85f, portal.size, 3);
        // One frame turns the spark by 4.5 / 64 ≈ 0.07 rad. With size 0.595 that gives x ≈ 0.04
        // and y ≈ 0.214, just under the top at 0.595 × 0.36. A positive x is what shows the
        // clockwise direction.
        Assert.InRange(portal.spark!.Transform.LocalPosition.X, 0f, 0.2f);
        Assert.InRange(portal.spark.Transform.LocalPosition.Y, portal.size * 0.36f - 0.02f, portal.size * 0.36f + 0.001f);
        Assert.Equal(portal.spark.Transform.LocalPosition, portal.trail!.Transform.LocalPosition);

        float open = 0f;
        // The 3 s limit makes a ring that does not open fail the next assertion instead of looping
        // forever.
        while (!portal.isRingShown && open < 3f) { w.Frames(1); open += PlayerWorld.dt; }
        Assert.Equal(MathF.Tau / 4.5f, open, 1);                 // one turn at 4.5 rad/s ≈ 1.4 s
        Assert.True(portal.circle!.GameObject.ActiveSelf);
        Assert.False(portal.spark.EmissionEnabled);

        while (w.player.isRespawningOrRewinding) w.Frames(1);    // the pop-out, 2 s after the arrival
        Assert.Equal(safe.Y + 0.3f, w.position.Y, 1);
        Assert.Equal(2, w.player.lifes);
        // The portal first shrinks to nothing and is destroyed later: at 0.5 s after the pop-out
        // it still exists at scale 0, at 1.5 s it is gone.
        w.Seconds(0.5f);
        Assert.False(portal.trail.ActiveSelf);
        Assert.Equal(0f, portal.Transform.LocalScale.X, 2);
        w.Seconds(1f);
        Assert.False(portal.Exists());
    }
}

/// <summary>A wrecking ball: one life per touch, and a knock-back away from the ball that grows with its swing.</summary>
public sealed class WreckingBallHitTests : IDisposable
{
    PlayerWorld? world;
    public void Dispose() => world?.Dispose();

    [Theory]
    // ball's swing speed, ball on the right of the character → knock-back speed to the left
    [InlineData(1f, 6f)]
    [InlineData(0f, 2f)]
    public void The_ball_costs_one_life_per_touch_and_knocks_the_character_away_harder_at_full_swing(float swing, float knock)
    {
        GameObject? ball = null;
        var w = world = new PlayerWorld(build: w =>
        {
            var holder = new GameObject("WreckingBall");
            holder.Transform.Position = new Vector3(0.5f, 0.5f, 0f);
            // Switched off so that the component's own update does not change the speed set below.
            holder.AddComponent<WreckingBall>().enabled(false);
            // Starts at x = 3, clear of the character, so the touch begins only when the test
            // moves the ball.
            ball = PlayerWorld.Box("Ball", new Vector2(3f, 0.5f), new Vector2(0.8f, 0.8f), Layers.Triggers, Tags.WreckingBall, trigger: true);
            ball.Transform.SetParent(holder.Transform, true);
        });
        w.Frames(3);
        ball!.Transform.Parent!.GameObject.GetComponent<WreckingBall>()!.currentSpeed = swing;
        // The ball's left edge is now at 0.6 - 0.4 = 0.2 and the character's right edge at 0.28,
        // so they overlap with the ball on the right and the knock goes to negative x.
        ball.Transform.Position = new Vector3(0.6f, 0.5f, 0f);
        w.Frames(2);
        Assert.Equal(2, w.player.lifes);
        // At full swing the speed must lie between -6.01 and -5.5, at rest between -2.01 and -1.5.
        Assert.InRange(w.player.currentSpeed, -knock - 0.01f, -knock + 0.5f);   // easing off from the knock since
        // The ten further frames, about 0.16 s, must not take a second life.
        w.Frames(10);
        Assert.Equal(2, w.player.lifes);
    }
}

/// <summary>
/// Lets a component be switched off directly on the result of AddComponent, where assigning the
/// property would be followed by nothing else that needs a variable.
/// </summary>
static class BehaviourTestExtensions
{
    /// <summary>Switches a behaviour off so a test sets its state.</summary>
    public static void enabled(this Behaviour b, bool on) => b.Enabled = on;
}
