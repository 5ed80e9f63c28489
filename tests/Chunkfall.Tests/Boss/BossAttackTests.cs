using Chunkfall.Boss;
using Chunkfall.Engine.Core;
using Microsoft.Xna.Framework;

namespace Chunkfall.Tests.Boss;

public sealed class BossAttackTests : IDisposable
{
    BossWorld? world;
    public void Dispose() => world?.Dispose();

    /// <summary>A boss whose stage machine is held, so each test starts one attack by hand.</summary>
    BossWorld Arena(float bossX = 0f, float playerX = -6f)
    {
        var w = world = new BossWorld(BossAttacks.All, bossX, playerX);
        w.Frames(2);
        w.template.isUpdating = false;
        w.Seconds(0.5f); // settle on the ground
        return w;
    }

    // ------------------------------------------------------------------ jumping

    [Fact]
    public void A_full_normal_jump_covers_2_74_units()
    {
        Assert.Equal(2.74f, BossJumping.landingOffset(2.5f, 5f, 0.75f, 2f, -9.81f), 2);
        // Rise 0.680 s to 1.70 units up, fall 0.416 s.
        float tUp = 5f / (9.81f * 0.75f);
        Assert.Equal(0.680f, tUp, 3);
        Assert.Equal(1.70f, 5f * 0.5f * tUp, 2);
    }

    /// <summary>Boss x, character x, then the launch velocity.</summary>
    public static IEnumerable<object[]> Jumps => new[]
    {
        new object[] { -0.1f, 6f, 2.5f * 2.6f / 2.7407f, 5f },   // 2.6 of room: a normal jump, shortened
        new object[] { 0f, 6f, 3.5f / 1.0139f, 5.4249f },         // 2.5 of room: a hop onto the next stretch's near end
        new object[] { -6f, 6f, 3.5f / 1.0139f, 5.4249f },        // from the left stretch onto the middle one
        new object[] { -8.5f, -9.5f, 5f / 1.0139f, 5.4249f },     // at the outer end facing out: back onto its own stretch
    };

    [Theory]
    [MemberData(nameof(Jumps))]
    public void A_jump_goes_towards_the_character_and_hops_stretches_near_an_edge(float bossX, float playerX, float vx, float vy)
    {
        var w = Arena(bossX, playerX);
        var jumping = w.boss.GetComponent<BossJumping>()!;
        jumping.Enabled = true;
        w.Until(() => jumping.jumped, 3f);
        Assert.Equal(vx, w.body.Velocity.X, 2);
        Assert.Equal(vy, w.body.Velocity.Y, 2);
        // It turns to the character: a boss facing right has a negative x scale.
        Assert.Equal(playerX > bossX, w.boss.Transform.LocalScale.X < 0f);
    }

    [Fact]
    public void While_the_characters_input_is_off_the_boss_does_not_jump()
    {
        var w = Arena();
        w.character.isUpdatingInput = false;
        var jumping = w.boss.GetComponent<BossJumping>()!;
        jumping.Enabled = true;
        w.Seconds(3f);
        Assert.False(jumping.jumped);
        Assert.Equal(0f, w.body.Velocity.X, 3);
    }

    [Theory]
    [InlineData(1f, 6f, 10, false)]    // 1.5 from the edge towards the character: never
    [InlineData(-1f, 6f, 0, true)]     // left of the centre, character to the right: facing inwards
    [InlineData(1f, -6f, 0, true)]
    [InlineData(-0.25f, -6f, 3, false)] // facing outwards: only after more than 3 extra jumps
    [InlineData(-0.25f, -6f, 4, true)]
    public void The_attack_ends_only_at_a_moment_that_suits_it(float bossX, float playerX, int extraJumps, bool canEnd)
    {
        var w = Arena(bossX, playerX);
        var jumping = w.boss.GetComponent<BossJumping>()!;
        jumping.numOfExtraJumps = extraJumps;
        Assert.Equal(canEnd, jumping.canGoToNextSegment());
    }

    [Fact]
    public void A_jumping_attack_lands_its_jumps_and_then_disables_itself()
    {
        var w = Arena(-6f, 6f);
        var jumping = w.boss.GetComponent<BossJumping>()!;
        jumping.Enabled = true;
        int landings = 0;
        bool wasUp = false;
        float took = w.Until(() =>
        {
            if (jumping.jumped) wasUp = true;
            else if (wasUp) { landings++; wasUp = false; }
            return !jumping.Enabled;
        }, 20f);
        Assert.True(took > 0f, "the attack never ended");
        Assert.InRange(landings, 3, 7);
        Assert.NotEqual(-1, jumping.getCurrentRange());
    }

    // ------------------------------------------------------------------ laser

    [Fact]
    public void Two_laser_shots_last_12_s_and_the_aim_follows_the_character_only_in_the_first_half_of_each_build_up()
    {
        var w = Arena(0f, -6f);
        var laser = w.boss.GetComponent<BossLaser>()!;
        laser.Enabled = true;
        float start = w.time, last = float.NaN;
        var followed = new List<float>();
        w.Until(() =>
        {
            float t = w.time - start;
            w.character.Transform.Position = new Vector3(-6f + 2f * MathF.Sin(t), 0.5f, 0f);
            if (!float.IsNaN(last) && MathF.Abs(laser.lastAngle - last) > 1e-4f) followed.Add(t);
            last = laser.lastAngle;
            return !laser.Enabled;
        }, 20f);
        Assert.Equal(12f, w.time - start, 1);
        Assert.NotEmpty(followed);
        Assert.All(followed, t => Assert.True(t is > 0.95f and < 2.05f or > 6.95f and < 8.05f, $"aim moved at {t:0.00} s"));
        Assert.Contains(followed, t => t < 2.05f);
        Assert.Contains(followed, t => t > 6.95f);
    }

    [Fact]
    public void The_beams_fire_along_the_frozen_aim_and_stop_at_the_ground()
    {
        var w = Arena(0f, -5f);
        var laser = w.boss.GetComponent<BossLaser>()!;
        laser.Enabled = true;
        w.Seconds(2.2f);
        var froze = laser.lastAngle;
        w.character.Transform.Position = new Vector3(5f, 0.5f, 0f); // too late to be followed
        w.Seconds(1.2f);
        Assert.True(laser.isActive);
        Assert.Equal(froze, laser.lastAngle, 3);
        Assert.InRange(laser.angle, froze - 1.5f, froze + 1.5f);

        var beam = laser.laser1!;
        var o = beam.Transform.Position2;
        float rad = laser.angle / 57.29578f;
        float toGround = o.Y / -MathF.Sin(rad);
        Assert.Equal((toGround - 0.1f) / 2f, beam.Size.X, 1);
        // A boss facing left (its art's own way) turns its beams by the aim itself.
        Assert.Equal(MathEx.Repeat360(laser.angle), MathEx.Repeat360(beam.Transform.LocalRotation), 1);
    }

    [Fact]
    public void A_mirrored_boss_still_draws_its_beams_along_the_aim_and_a_beam_that_hits_nothing_is_drawn_full_length()
    {
        var w = Arena(0f, 6f);
        w.boss.Transform.LocalScale = new Vector3(-2f, 2f, 1f);
        w.character.Transform.Position = new Vector3(6f, 12f, 0f); // up and away: the beams reach the sky
        var laser = w.boss.GetComponent<BossLaser>()!;
        laser.Enabled = true;
        w.Seconds(3.4f);
        Assert.True(laser.isActive);
        var beam = laser.laser1!;
        Assert.Equal(MathEx.Repeat360(180f - laser.angle), MathEx.Repeat360(beam.Transform.LocalRotation), 1);
        Assert.Equal(20f, beam.Size.X, 3);
    }

    // ------------------------------------------------------------------ missiles

    [Theory]
    [InlineData(2.2f, 0.5f, 4)]
    [InlineData(2.2f, 0.9f, 2)]
    [InlineData(2.25f, 0.5f, 4)]   // exactly 4.5 goes down
    [InlineData(5.5f, 0.5f, 11)]
    [InlineData(5f, 0.9f, 6)]
    public void A_stretch_gets_its_width_over_the_section_width_in_marks(float width, float section, int marks)
        => Assert.Equal(marks, BossMissiles.marksOn(width, section));

    [Fact]
    public void A_static_attack_leaves_each_stretch_free_once_and_every_mark_gets_its_missile_at_once()
    {
        var w = Arena(0f, -6f);
        var missiles = w.boss.GetComponent<BossMissiles>()!;
        missiles.Enabled = true;
        missiles.shouldMoveTargets = false;
        var skipped = new List<int>();
        var launches = new List<(float t, int count, int withSound)>();
        // Missiles come from a pool: a launch is a missile that was not flying in the frame before, or that
        // jumped back to the crown (a copy reused in the very frame its last flight ended).
        var flying = new Dictionary<MissileBoss, Vector2>();
        w.Until(() =>
        {
            var now = w.freeNodes.GetComponentsInChildren<MissileBoss>().ToDictionary(m => m, m => m.Transform.Position2);
            var fresh = now.Where(kv => !flying.TryGetValue(kv.Key, out var was) || Vector2.Distance(was, kv.Value) > 1f).Select(kv => kv.Key).ToList();
            flying = now;
            if (fresh.Count > 0)
            {
                launches.Add((w.time, fresh.Count, fresh.Count(m => m.withSound)));
                skipped.Add(missiles.skippedSection);
            }
            return !missiles.Enabled;
        }, 30f);
        Assert.Equal(new[] { 0, 1, 2 }, skipped.OrderBy(s => s));
        for (int i = 0; i < 3; i++)
        {
            // Widths 5.5, 5 and 5.5: 11, 10 and 11 marks; the free stretch gets none.
            int expected = new[] { 11, 10, 11 }.Where((_, r) => r != skipped[i]).Sum();
            Assert.Equal(expected, launches[i].count);
            Assert.Equal(2, launches[i].withSound); // the third mark of each covered stretch
        }
        Assert.True(missiles.shouldMoveTargets, "the next attack moves its marks");
        Assert.Equal(Chunkfall.Engine.Physics.RigidbodyType2D.Dynamic, w.body.BodyType);
        // Every volley's marks are gone (back in their pool) once the boss drops.
        Assert.DoesNotContain(w.freeNodes.Transform.Children, c => c.GameObject.ActiveSelf && c.GameObject.Name.StartsWith("TargetMark"));
    }

    [Fact]
    public void Moving_marks_cover_every_stretch_and_slide_inside_their_sections()
    {
        var w = Arena(0f, -6f);
        var missiles = w.boss.GetComponent<BossMissiles>()!;
        missiles.Enabled = true;
        missiles.shouldMoveTargets = true;
        w.Until(() => missiles.targetsAreMoving, 10f);
        Assert.Equal(-1, missiles.skippedSection);
        Assert.Equal(new[] { 6, 6, 6 }, missiles.targets.Select(t => t.Count));
        var startX = missiles.targets.SelectMany(t => t).Select(m => m.mark!.Transform.Position.X).ToArray();
        for (int f = 0; f < 40; f++)
        {
            w.Frames(1);
            foreach (var m in missiles.targets.SelectMany(t => t))
                Assert.InRange(m.mark!.Transform.Position.X, m.sectionStart - 1e-4f, m.sectionStart + missiles.targetSectionWidth + 1e-4f);
        }
        var nowX = missiles.targets.SelectMany(t => t).Select(m => m.mark!.Transform.Position.X).ToArray();
        Assert.All(startX.Zip(nowX), p => Assert.NotEqual(p.First, p.Second));
    }

    // ------------------------------------------------------------------ balls

    [Fact]
    public void Balls_leave_at_0_4_plus_0_83_s_then_every_1_5_s_and_the_attack_ends_1_s_after_the_last_pause()
    {
        var w = Arena(0f, -6f);
        var balls = w.boss.GetComponent<BossMovingBalls>()!;
        balls.numberOfBalls = 3;
        balls.timeBetweenSpawns = 1.5f;
        balls.Enabled = true;
        float start = w.time;
        var out_ = new List<float>();
        int seen = 0;
        w.Until(() =>
        {
            int n = w.freeNodes.GetComponentsInChildren<MovingBall>().Length;
            if (n > seen) out_.Add(w.time - start);
            seen = Math.Max(seen, n);
            return !balls.Enabled;
        }, 10f);
        // Each wait ends on a whole 1/64 s frame, so the times run up to a frame per wait late.
        Assert.Equal(new[] { 1.23f, 2.73f, 4.23f }, out_.ToArray(), new ToleranceComparer(0.07f));
        Assert.InRange(w.time - start, 4.23f + 0.67f + 1f, 4.23f + 0.67f + 1f + 0.12f);
    }

    [Fact]
    public void A_ball_rolls_away_from_the_boss_reaching_its_speed_after_speed_over_4_s_and_hops_once_off_a_stretch()
    {
        var w = Arena(-1f, -6f);
        var balls = w.boss.GetComponent<BossMovingBalls>()!;
        balls.numberOfBalls = 1;
        balls.Enabled = true;
        w.Until(() => w.freeNodes.GetComponentsInChildren<MovingBall>().Length > 0, 3f);
        var ball = w.freeNodes.GetComponentsInChildren<MovingBall>()[0];
        w.Until(() => ball.startMoving, 3f);
        float rolling = w.time;
        w.Until(() => ball.currentSpeed >= ball.speed, 3f);
        Assert.Equal(ball.speed / 4f, w.time - rolling, 1);
        // The boss faces the character on its left, so the ball rolls left, over the gap at −2.5 … −3.5.
        Assert.True(ball.rigidBody!.Velocity.X < 0f);
        int hops = 0;
        bool wasUp = false;
        w.Until(() =>
        {
            if (!ball.Exists()) return true;
            if (ball.jumped && !wasUp) hops++;
            wasUp = ball.jumped;
            return false;
        }, 6f);
        Assert.InRange(hops, 1, 2); // off the middle stretch, then off the left one
        Assert.False(ball.Exists()); // gone beyond the view's left edge
    }

    [Fact]
    public void A_ring_of_three_stars_starts_at_0_120_and_240_degrees()
    {
        var w = Arena();
        var ring = new GameObject("Ring", w.boss.Transform);
        var star = new GameObject("Star", ring.Transform);
        var stars = ring.AddComponent<BossStars>();
        stars.count = 3;
        stars.nodePref = star.Transform;
        w.Frames(1);
        Assert.Equal(new[] { 0f, 120f, 240f }, stars.nodesAndInfo.Select(n => MathF.Round(n.angle * 57.29578f)).ToArray());
        Assert.False(star.ActiveSelf);
        // Far side (top of the ellipse) smaller than the near side.
        Assert.Equal(0.6f, stars.nodesAndInfo[0].star.LocalScale.X, 2);
    }
}

sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
{
    public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
    public int GetHashCode(float v) => 0;
}
