/*
 * Checks the particle simulation by counting and inspecting live particles. Emitter builds a
 * system with its settings in place before it wakes, Run steps the runtime in frames of 1/60 s,
 * and the tests compare counts with rate × time or with burst sums. Ranges rather than exact
 * numbers allow for a birth or death that falls on a frame edge. Long lifetimes are used where the
 * live count has to equal the number born. Some tests call Simulate to jump ahead without frames,
 * and the last one drives the manager directly to measure allocations.
 */
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Particles;
using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.Tests.Particles;

public class ParticleSystemTests
{
    private const float Dt = 1f / 60f;

    private readonly Runtime _rt;
    /// <summary>
    /// Kept in a field because some tests read its counts or call its Run directly instead of
    /// stepping the runtime.
    /// </summary>
    private readonly ParticleSystemManager _manager = new();

    public ParticleSystemTests()
    {
        _rt = new Runtime();
        _rt.AddSystem(_manager);
        _rt.CreateScene("particles");
    }

    /// <summary>An emitter configured before it wakes (so play-on-awake plays the configured effect).</summary>
    private ParticleSystem Emitter(Action<ParticleSystem> configure, string name = "fx")
    {
        ParticleSystem ps = null!;
        _rt.BuildSuspended(() =>
        {
            var o = new GameObject(name);
            ps = o.AddComponent<ParticleSystem>();
            // These quiet defaults go in before configure, so a test may override them: without
            // further settings nothing moves and nothing is emitted.
            ps.StartSpeed = 0f;
            ps.StartLifetime = 1f;
            ps.RateOverTime = 0f;
            configure(ps);
        });
        return ps;
    }

    private void Run(float seconds)
    {
        // Rounded, not truncated: a quotient such as 17.9999 would otherwise lose a whole frame.
        // 0.25 s gives 15 frames.
        int frames = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < frames; i++) _rt.Step(Dt);
    }

    [Fact]
    public void Stop_ends_emission_and_lets_live_particles_finish()
    {
        var ps = Emitter(p => { p.RateOverTime = 100f; p.StartLifetime = 1f; });
        Run(0.5f);
        int before = ps.ParticleCount;
        Assert.InRange(before, 48, 51);

        // Stop ends births but leaves the 50 or so particles alone, so the system is no longer
        // playing yet still alive.
        ps.Stop();
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsAlive);

        // The oldest are 0.5 s old: after another 0.75 s those born in the first quarter second have died, none were born.
        int last = ps.ParticleCount;
        // 45 frames take the clock to 1.25 s. With a lifetime of 1 s, the particles born after
        // 0.25 s remain: 0.25 s × 100 = 25.
        for (int i = 0; i < 45; i++)
        {
            _rt.Step(Dt);
            Assert.True(ps.ParticleCount <= last, "no particle is born after stop");
            last = ps.ParticleCount;
        }
        Assert.InRange(ps.ParticleCount, 23, 27);

        // Now at 1.55 s, past 1.5 s, when the last particle born before the stop dies.
        Run(0.3f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void Clear_removes_live_particles_at_once_and_a_playing_system_goes_on_emitting()
    {
        var ps = Emitter(p => { p.RateOverTime = 60f; p.StartLifetime = 5f; });
        Run(0.5f);
        Assert.True(ps.ParticleCount > 20);

        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsPlaying);

        Run(0.5f);
        // Counting starts again from zero at the clear: 0.5 s × 60 = 30. The 5 s lifetime rules
        // out deaths.
        Assert.InRange(ps.ParticleCount, 29, 31);

        // Unlike Clear, this ends playing too, so the 0.2 s that follow, worth 12 births, bring
        // none.
        ps.StopAndClear();
        Run(0.2f);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Restart_clears_and_starts_the_loop_again_so_time_zero_bursts_fire_anew()
    {
        var ps = Emitter(p => { p.Bursts = [new ParticleBurst(0f, 7)]; p.StartLifetime = 10f; p.Duration = 3f; });
        // One second into a 3 s loop, so the loop has not come round and a second burst can only
        // come from Restart.
        Run(1f);
        Assert.Equal(7, ps.ParticleCount);
        ps.Restart();
        // Restart itself emits nothing: the burst at time zero fires during the next step.
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        _rt.Step(Dt);
        Assert.Equal(7, ps.ParticleCount);
        Assert.True(ps.Time < 0.1f);
    }

    /// <summary>
    /// The count is read before any step, so these particles come from waking alone. The lifetime
    /// of 2 s is longer than the 1 s loop, so prewarming has to cover more than one loop to reach
    /// 50 × 2 = 100.
    /// </summary>
    [Fact]
    public void Prewarm_starts_a_looping_effect_fully_formed()
    {
        var ps = Emitter(p => { p.RateOverTime = 50f; p.StartLifetime = 2f; p.Duration = 1f; p.Prewarm = true; });
        // Formed at wake-up: about rate × lifetime particles, the oldest near the end of their lives.
        Assert.InRange(ps.ParticleCount, 97, 101);
        float oldest = 0f;
        foreach (var p in ps.Particles) oldest = MathF.Max(oldest, p.Age);
        Assert.True(oldest > 1.9f, $"oldest particle {oldest} s");
        Run(1f);
        // In the steady state as many are born as die, so a further second leaves the count where
        // it was.
        Assert.InRange(ps.ParticleCount, 97, 101);
    }

    [Fact]
    public void Simulating_150_seconds_ahead_then_playing_gives_a_formed_jet_that_carries_on()
    {
        var ps = Emitter(p => { p.RateOverTime = 40f; p.StartLifetime = 1.5f; p.StartSpeed = 4f; p.GravityModifier = 1f; });
        ps.Stop();
        ps.Simulate(150f);
        Assert.True(ps.IsPaused);
        // A full jet holds rate × lifetime = 40 × 1.5 = 60 particles, however long the simulated
        // time.
        Assert.InRange(ps.ParticleCount, 58, 61);
        int paused = ps.ParticleCount;
        Run(0.3f);
        Assert.Equal(paused, ps.ParticleCount);   // paused: nothing moves

        // Play after Simulate resumes from the formed state. Starting over would show just 0.5 s ×
        // 40 = 20 particles after the run.
        ps.Play();
        Assert.True(ps.IsPlaying);
        Run(0.5f);
        Assert.InRange(ps.ParticleCount, 58, 61);
    }

    [Theory]
    // duration, looping, seconds simulated, rate, lifetime, expected count (± 1)
    [InlineData(1f, false, 150f, 20f, 0.5f, 0)]   // a one-shot long over: nothing left
    [InlineData(1f, false, 0.5f, 20f, 5f, 10)]    // half-way through its only loop
    [InlineData(2f, false, 2.5f, 20f, 1f, 10)]    // emission ended at 2 s; the last second's particles live
    [InlineData(0.5f, true, 150.25f, 20f, 3f, 60)] // looping: the last lifetime is full
    public void Simulate_emits_only_what_the_emitter_clock_allows(float duration, bool looping, float seconds, float rate, float lifetime, int expected)
    {
        // PlayOnAwake is off, so Simulate starts from an untouched clock. In the third case births
        // end at 2 s, and at 2.5 s those younger than 1 s were born from 1.5 to 2 s: 0.5 × 20 =
        // 10.
        var ps = Emitter(p => { p.Duration = duration; p.Looping = looping; p.RateOverTime = rate; p.StartLifetime = lifetime; p.PlayOnAwake = false; });
        ps.Simulate(seconds);
        // Math.Max keeps the lower bound at 0 when no particle is expected.
        Assert.InRange(ps.ParticleCount, Math.Max(0, expected - 1), expected + 1);
    }

    [Theory]
    // burst time, count, cycles, interval; then (seconds, expected count) checkpoints
    [InlineData(0f, 30, 1, 0.1f, new[] { 0.02f, 1f }, new[] { 30, 30 })]
    [InlineData(0.5f, 10, 3, 0.25f, new[] { 0.4f, 0.55f, 0.8f, 1.05f, 1.6f }, new[] { 0, 10, 20, 30, 30 })]
    [InlineData(0.2f, 4, 0, 0.5f, new[] { 0.1f, 0.3f, 0.8f, 1.3f, 1.9f, 2.9f }, new[] { 0, 4, 8, 12, 16, 16 })] // endless repeats stop at the 2 s loop end
    public void Bursts_fire_their_count_at_their_time_and_repeat_interval(float time, int count, int cycles, float interval, float[] at, int[] expected)
    {
        var ps = Emitter(p =>
        {
            // The lifetime of 100 s outlasts the test, so the live count is the sum of all shots
            // so far.
            p.Duration = 2f; p.Looping = false; p.StartLifetime = 100f;
            // Zero cycles means repeating until the loop ends. With time 0.2 and interval 0.5 the
            // shots come at 0.2, 0.7, 1.2 and 1.7 s, 4 × 4 = 16; the next, at 2.2 s, lies past the
            // 2 s duration.
            p.Bursts = [new ParticleBurst(time, count, cycles, interval)];
        });
        float t = 0f;
        for (int i = 0; i < at.Length; i++)
        {
            // The clock runs on from one checkpoint to the next. The small margin stops an
            // accumulated sum just under the target from causing an extra frame.
            while (t < at[i] - 1e-4f) { _rt.Step(Dt); t += Dt; }
            Assert.True(expected[i] == ps.ParticleCount, $"at {at[i]} s: {ps.ParticleCount} particles, expected {expected[i]}");
        }
    }

    [Fact]
    public void Bursts_fire_again_in_every_loop()
    {
        // Nothing dies within 3.5 s, so the count is the total of all loops: 4 × 5 = 20.
        var ps = Emitter(p => { p.Duration = 1f; p.StartLifetime = 100f; p.Bursts = [new ParticleBurst(0f, 5)]; });
        Run(3.5f);
        Assert.Equal(20, ps.ParticleCount);   // loops starting at 0, 1, 2 and 3 s
    }

    [Fact]
    public void Changing_a_repeating_bursts_interval_takes_effect_from_its_last_shot()
    {
        var ps = Emitter(p => { p.Duration = 100f; p.StartLifetime = 100f; p.Bursts = [new ParticleBurst(0f, 1, 0, 0.5f)]; });
        Run(1.1f);                       // shots at 0, 0.5, 1.0
        Assert.Equal(3, ps.ParticleCount);
        var b = ps.GetBurst(0);
        b.RepeatInterval = 0.1f;
        ps.SetBurst(0, b);               // next shot at 1.1, then every 0.1 s
        Run(0.5f);
        // Shots at 1.1, 1.2 and so on up to about 1.6 s add five or six to the first three. On the
        // old schedule the next shot would wait until 1.5 s and the count would stay below 7.
        Assert.InRange(ps.ParticleCount, 7, 9);
        Assert.Equal(0.1f, ps.GetBurst(0).RepeatInterval);
    }

    /// <summary>
    /// Fractions of a particle must carry over between frames: 10 a second is 1/6 per frame and
    /// would round down to nothing, and 250 is 4.17 per frame. For rate 0 the range is -1 to 0,
    /// which allows just 0.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(10f)]
    [InlineData(37f)]
    [InlineData(100f)]
    [InlineData(250f)]
    public void Rate_over_time_emits_its_rate_in_one_second(float rate)
    {
        var ps = Emitter(p => { p.RateOverTime = rate; p.StartLifetime = 10f; });
        Run(1f);
        Assert.InRange(ps.ParticleCount, (int)rate - 1, (int)rate);
    }

    [Fact]
    public void Emission_off_stops_new_particles_while_the_system_keeps_playing()
    {
        var ps = Emitter(p => { p.RateOverTime = 60f; p.StartLifetime = 10f; });
        Run(0.5f);
        Assert.True(ps.IsEmitting);
        // Switching emission off differs from Stop: the system goes on playing, and only its
        // births are held back.
        ps.EmissionEnabled = false;
        int n = ps.ParticleCount;
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying);
        Run(1f);
        Assert.Equal(n, ps.ParticleCount);

        ps.EmissionEnabled = true;
        Run(0.5f);
        // The second spent switched off is not made up for: 0.5 s × 60 = 30 new ones, where a
        // backlog would add 60 more.
        Assert.InRange(ps.ParticleCount, n + 29, n + 31);
    }

    [Fact]
    public void A_system_woken_with_emission_off_emits_once_it_is_switched_on()
    {
        // Here emission is off already at wake-up, and the first half second must not be caught up
        // either once it is switched on.
        var ps = Emitter(p => { p.RateOverTime = 60f; p.StartLifetime = 10f; p.EmissionEnabled = false; });
        Run(0.5f);
        Assert.True(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);
        ps.EmissionEnabled = true;
        Run(0.5f);
        Assert.InRange(ps.ParticleCount, 29, 31);
    }

    [Fact]
    public void World_particles_stay_put_and_local_ones_ride_with_a_moving_emitter()
    {
        var world = Emitter(p => { p.SimulationSpace = SimulationSpace.World; p.StartLifetime = 10f; p.Bursts = [new ParticleBurst(0f, 1)]; }, "world");
        var local = Emitter(p => { p.SimulationSpace = SimulationSpace.Local; p.StartLifetime = 10f; p.Bursts = [new ParticleBurst(0f, 1)]; }, "local");
        // The shape is changed after waking but before the first step, which fires the burst, so
        // both particles are born exactly on their emitters.
        foreach (var ps in new[] { world, local }) ps.Shape.Type = ParticleShapeType.Point;
        _rt.Step(Dt);
        // Moved after birth: the world particle has left its emitter's frame, while the local one
        // is stored relative to it and moves along.
        world.Transform.Position = new Vector3(5, 2, 0);
        local.Transform.Position = new Vector3(5, 2, 0);
        _rt.Step(Dt);

        Assert.Equal(Vector2.Zero, world.BuildQuads()[0].Center);
        Assert.Equal(new Vector2(5, 2), local.BuildQuads()[0].Center);
    }

    [Fact]
    public void Gravity_pulls_local_particles_down_in_the_world_even_under_a_turned_emitter()
    {
        var ps = Emitter(p =>
        {
            p.SimulationSpace = SimulationSpace.Local; p.GravityModifier = 1f; p.StartLifetime = 10f;
            p.Shape.Type = ParticleShapeType.Point; p.Bursts = [new ParticleBurst(0f, 1)];
        });
        // Local positions are turned with the emitter, so gravity has to be turned back into its
        // frame. Applied unchanged to local coordinates it would pull the particle sideways in the
        // world, along x.
        ps.Transform.LocalRotation = 90f;
        Run(1f);
        var c = ps.BuildQuads()[0].Center;
        // ½ × 9.81 × 1² = 4.9 units of fall; the range allows for the error of stepping in frames.
        Assert.InRange(c.Y, -5.2f, -4.6f);   // ½ g t² with g = 9.81
        Assert.InRange(c.X, -0.01f, 0.01f);
    }

    [Fact]
    public void Particles_born_within_one_long_frame_spread_along_the_emitters_path()
    {
        var ps = Emitter(p => { p.RateOverTime = 100f; p.StartLifetime = 10f; p.Shape.Type = ParticleShapeType.Point; });
        // This step gives the emitter a known position at the origin, and Clear then removes what
        // it emitted, leaving just the births of the long frame.
        _rt.Step(Dt);
        ps.Clear();
        ps.Transform.Position = new Vector3(3, 0, 0);
        // One step of 0.3 s holds 30 births over a path of 3 units, about 0.1 apart. Without
        // spreading, all of them would appear at x = 3.
        _rt.Step(0.3f);
        float min = float.MaxValue, max = float.MinValue;
        foreach (var q in ps.BuildQuads()) { min = MathF.Min(min, q.Center.X); max = MathF.Max(max, q.Center.X); }
        Assert.InRange(ps.ParticleCount, 29, 31);
        Assert.InRange(min, 0f, 0.2f);
        Assert.InRange(max, 2.8f, 3f);
    }

    [Fact]
    public void A_one_shot_emitter_stops_by_itself_after_its_duration_and_last_particle()
    {
        var ps = Emitter(p => { p.Looping = false; p.Duration = 0.5f; p.RateOverTime = 20f; p.StartLifetime = 0.5f; });
        // At 0.6 s emission has been over since 0.5 s, but particles born late in the duration
        // live until about 1 s, and so long the system counts as playing.
        Run(0.6f);
        Assert.True(ps.IsPlaying);
        Assert.False(ps.IsEmitting);
        Run(0.5f);
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);
        ps.Play();   // plays again from the start
        Run(0.25f);
        // The clock started again from zero: 0.25 s × 20 = 5.
        Assert.InRange(ps.ParticleCount, 4, 6);
    }

    [Fact]
    public void Disabling_stops_and_clears_and_play_on_awake_plays_again_on_enable()
    {
        var ps = Emitter(p => { p.RateOverTime = 60f; p.StartLifetime = 10f; });
        Run(0.5f);
        ps.GameObject.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        Run(0.5f);
        // A disabled system also leaves the manager's list, so it costs nothing per frame until it
        // is enabled again.
        Assert.Equal(0, _manager.Count);
        ps.GameObject.SetActive(true);
        Assert.True(ps.IsPlaying);
        Run(0.5f);
        // The count is that of a fresh start, 0.5 s × 60 = 30, with nothing left from before the
        // disabling.
        Assert.InRange(ps.ParticleCount, 29, 31);
    }

    [Fact]
    public void Scaled_systems_freeze_at_time_scale_zero_and_unscaled_ones_go_on()
    {
        var scaled = Emitter(p => { p.RateOverTime = 60f; p.StartLifetime = 10f; }, "scaled");
        var real = Emitter(p => { p.RateOverTime = 60f; p.StartLifetime = 10f; p.UseUnscaledTime = true; }, "real");
        // Time is stopped before the first step, so the scaled system never gets to emit, while
        // the unscaled one emits 0.5 s × 60 = 30.
        _rt.Time.TimeScale = 0f;
        Run(0.5f);
        Assert.Equal(0, scaled.ParticleCount);
        Assert.InRange(real.ParticleCount, 29, 31);
    }

    [Fact]
    public void Max_particles_caps_the_live_count_and_frees_room_as_particles_die()
    {
        // At 1000 a second the cap of 50 is reached after 0.05 s, and births beyond it are held
        // back while there is no room.
        var ps = Emitter(p => { p.RateOverTime = 1000f; p.StartLifetime = 0.5f; p.MaxParticles = 50; });
        Run(0.3f);
        Assert.Equal(50, ps.ParticleCount);
        Run(0.6f);
        Assert.Equal(50, ps.ParticleCount);   // the first died at 0.5 s and were replaced
        // At 0.9 s the first particles would be over 0.8 s old, so ages below 0.5 s prove that the
        // 50 are replacements and not overdue ones.
        Assert.All(ps.Particles.ToArray(), p => Assert.True(p.Age < 0.5f));
    }

    [Fact]
    public void Emission_raised_past_what_the_settings_promised_still_reaches_the_cap_and_keeps_the_living()
    {
        // Sized for 10 a second; then the rate jumps while particles are alive.
        var ps = Emitter(p => { p.RateOverTime = 10f; p.StartLifetime = 1f; p.MaxParticles = 300; });
        Run(0.5f);
        int before = ps.ParticleCount;
        Assert.InRange(before, 4, 6);
        float oldest = ps.Particles.ToArray().Max(p => p.Age);
        // Half a second at this rate asks for 1000 births, so the count must climb to the cap of
        // 300 and not stop at room sized for the earlier rate.
        ps.RateOverTime = 2000f;
        Run(0.5f);
        Assert.Equal(300, ps.ParticleCount);
        // Particles born after the jump are at most about 0.5 s old; only one that was alive
        // before it can have reached the earlier oldest age plus 0.49 s.
        Assert.Contains(ps.Particles.ToArray(), p => p.Age >= oldest + 0.49f); // the first ones lived on through the growth
    }

    [Theory]
    [InlineData(ParticleShapeType.Cone)]
    [InlineData(ParticleShapeType.Circle)]
    [InlineData(ParticleShapeType.Box)]
    public void Shapes_place_and_aim_particles_inside_their_area(ParticleShapeType type)
    {
        var ps = Emitter(p =>
        {
            // Local space keeps positions in the emitter's own frame, so they can be compared
            // directly with the shape's measurements.
            p.SimulationSpace = SimulationSpace.Local; p.StartSpeed = 1f; p.StartLifetime = 10f;
            p.Bursts = [new ParticleBurst(0f, 200)];
            p.Shape.Type = type; p.Shape.Angle = 30f; p.Shape.Radius = 2f; p.Shape.BoxSize = new Vector2(4f, 1f);
            // The zero depth scale must not collapse the shape, since placement uses x and y.
            p.Shape.Scale = new Vector3(1f, 3f, 0f);
        });
        // At speed 1 a particle moves at most 0.0001 units in this time, so its position is still
        // its place of birth, while the time-zero burst has already fired.
        ps.Simulate(1e-4f);   // just born
        Assert.Equal(200, ps.ParticleCount);
        foreach (var p in ps.Particles)
        {
            var dir = p.Velocity;
            Assert.InRange(dir.Length(), 0.999f, 1.001f);
            switch (type)
            {
                case ParticleShapeType.Cone:
                    Assert.InRange(p.Position.X, -2f, 2f);
                    // The flat cone starts from a line: births spread along x within the radius,
                    // with no offset in y.
                    Assert.Equal(0f, p.Position.Y, 3);
                    Assert.True(MathEx.Angle(Vector2.UnitY, dir) <= 30.01f);
                    // off-centre births lean outwards by their share of the angle
                    Assert.Equal(p.Position.X / 2f * 30f, MathF.Atan2(dir.X, dir.Y) * MathEx.Rad2Deg, 0.05f);
                    break;
                case ParticleShapeType.Circle:
                    // The y scale of 3 stretches the circle into an ellipse. Dividing y by 3
                    // undoes it, so the usual test against radius² = 4 applies.
                    Assert.True(p.Position.X * p.Position.X + (p.Position.Y / 3f) * (p.Position.Y / 3f) <= 4.0001f);
                    Assert.True(Vector2.Dot(dir, p.Position) >= 0f, "leaves outwards from the centre");
                    break;
                case ParticleShapeType.Box:
                    Assert.InRange(p.Position.X, -2f, 2f);
                    Assert.InRange(p.Position.Y, -1.5f, 1.5f);   // box height 1 × shape scale 3
                    // A box does not spread its particles: all of them leave along the emitter's
                    // up axis.
                    Assert.Equal(Vector2.UnitY, dir);
                    break;
            }
        }
    }

    [Fact]
    public void Cone_axis_follows_the_emitters_rotation_in_world_space()
    {
        var ps = Emitter(p =>
        {
            p.StartSpeed = 2f; p.StartLifetime = 10f; p.Bursts = [new ParticleBurst(0f, 10)];
            // With zero angle and radius every particle has the same direction, so the exact
            // velocity can be checked.
            p.Shape.Type = ParticleShapeType.Cone; p.Shape.Angle = 0f; p.Shape.Radius = 0f;
        });
        // The turn is set before Simulate, since the direction is fixed at birth. Minus 90 degrees
        // takes the up axis to +x, so speed 2 becomes (2, 0).
        ps.Transform.LocalRotation = -90f;   // the jet points right
        ps.Simulate(1e-4f);
        Assert.Equal(10, ps.ParticleCount);
        foreach (var p in ps.Particles)
        {
            Assert.Equal(2f, p.Velocity.X, 4);
            Assert.Equal(0f, p.Velocity.Y, 4);
        }
    }

    [Fact]
    public void Quads_carry_colour_and_size_over_lifetime_and_the_largest_start_lifetime_is_readable()
    {
        var ps = Emitter(p =>
        {
            // Both ends of the range are equal, which fixes the lifetime at 2 s and makes one
            // second exactly half of it.
            p.StartLifetime = MinMax.Range(2f, 2f); p.StartSize = 0.5f; p.StartColor = new ColorF(1, 0.5f, 0, 1);
            p.Bursts = [new ParticleBurst(0f, 1)];
            p.ColorOverLifetime = ColorGradient.FromTo(ColorF.White, new ColorF(1, 1, 1, 0));
            p.SizeOverLifetime = FloatCurve.FromTo(1f, 3f);
        });
        Run(1f);
        var q = ps.BuildQuads()[0];
        // Values over lifetime multiply the start values: half-way, alpha is 1 × 0.5, while green
        // stays at 0.5 × 1 because the gradient leaves it alone.
        Assert.Equal(0.5f, q.Color.A, 1);
        Assert.Equal(0.5f, q.Color.G, 3);
        Assert.Equal(1f, q.Size, 1);   // 0.5 × 2 at half its life
        // The largest lifetime is read from the current setting, so it follows a change made while
        // the system is running.
        ps.StartLifetime = MinMax.Range(0.5f, 3f);
        Assert.Equal(3f, ps.MaxStartLifetime);
    }

    [Fact]
    public void A_copy_of_a_template_has_its_own_particles_and_settings()
    {
        var template = Emitter(p => { p.RateOverTime = 60f; p.StartLifetime = 10f; });
        Run(0.25f);
        int templateCount = template.ParticleCount;
        // The source has live particles when it is copied. The copy takes the settings and starts
        // playing, but begins with none of them.
        var copy = GameObject.Instantiate(template.GameObject).GetComponent<ParticleSystem>()!;
        Assert.Equal(0, copy.ParticleCount);
        Assert.True(copy.IsPlaying);
        Assert.NotSame(template.Shape, copy.Shape);
        // The shape is a reference object, so sharing it would let a change on the copy alter the
        // template as well.
        copy.Shape.Radius = 9f;
        Assert.NotEqual(9f, template.Shape.Radius);
        Run(0.5f);
        // Both gain 30 in 0.5 s, the template on top of what it had, which shows that the two emit
        // independently.
        Assert.InRange(copy.ParticleCount, 29, 31);
        Assert.InRange(template.ParticleCount, templateCount + 29, templateCount + 31);
    }

    [Fact]
    public void Stepping_running_systems_allocates_nothing()
    {
        for (int i = 0; i < 4; i++)
            Emitter(p =>
            {
                p.RateOverTime = 200f; p.StartLifetime = 1f; p.StartSpeed = MinMax.Range(1f, 3f); p.GravityModifier = 0.5f;
                p.Bursts = [new ParticleBurst(0f, 20, 0, 0.2f)];
                // The lambda captures the loop variable, but it runs inside the Emitter call, so
                // it sees the current i: even systems use world space and odd ones local space.
                p.SimulationSpace = i % 2 == 0 ? SimulationSpace.World : SimulationSpace.Local;
                p.ColorOverLifetime = ColorGradient.FromTo(ColorF.White, ColorF.Clear);
            }, "fx" + i);
        var systems = _rt.FindAll<ParticleSystem>();
        _rt.Step(Dt);   // sets the frame time the manager steps by
        // Two seconds of warm-up, twice the lifetime, let buffers grow to their steady size and
        // the code be compiled, so one-time allocations happen before measuring. The manager is
        // run directly to leave the rest of the runtime out of the count.
        for (int i = 0; i < 120; i++) { _manager.Run(_rt); foreach (var s in systems) s.BuildQuads(); }
        // Makes sure there is real work to measure; a run without particles would pass for the
        // wrong reason.
        Assert.True(_manager.ParticleCount > 400);
        // The counter covers the current thread alone, so tests running in parallel on other
        // threads do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++) { _manager.Run(_rt); foreach (var s in systems) s.BuildQuads(); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
