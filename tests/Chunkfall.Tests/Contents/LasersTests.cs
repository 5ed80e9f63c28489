/*
 * Checks laser timing, sweep and switching by stepping a headless world and waiting for isActive
 * to change. Small, Big and MakeSwitch build complete objects with their sprites, colliders and
 * sounds, and set the fields before the first frame. Until measures each phase from the end of the
 * one before, and Near compares it with a sum of the configured times, allowing a few frames for
 * rounding. The switch tests call its handlers directly and then run frames, because the change
 * takes effect over time.
 */
using Chunkfall.Contents;
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Physics;
using Chunkfall.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Chunkfall.Tests.Contents;

/// <summary>Small lasers on their timers, the big laser's sweep and ends, and the floor switch.</summary>
public sealed class LasersTests
{
    /// <summary>
    /// The size goes to the sprite, the collider and the script alike, and the second base and
    /// light are placed at that distance, so these must agree. The pictures are ordered from cold
    /// to hottest.
    /// </summary>
    static LaserSmall Small(float delay, float timeCooled, float timeActive, bool alwaysOn = false, float size = 4f, float zapVolume = 1f)
    {
        var o = ContentsWorld.Node("LaserSmall", 0f, 2f);
        o.Layer = Layers.HarmTouch;
        o.Tag = Tags.Laser;
        var beam = o.AddComponent<SpriteRenderer>();
        beam.Sprite = ContentsWorld.Picture("beam", 1f, 0.2f, new Vector2(0f, 0.5f));
        beam.DrawMode = SpriteDrawMode.Tiled;
        beam.Size = new Vector2(size, 0.2f);
        var box = o.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.Size = new Vector2(size, 0.2f);
        var l = o.AddComponent<LaserSmall>();
        l.size = size;
        l.delay = delay;
        l.timeCooled = timeCooled;
        l.timeActive = timeActive;
        l.alwaysOn = alwaysOn;
        l.textures = new[] { "cold", "heat1", "heat2", "heat3" }.Select(n => (Engine.Rendering.Raster.Sprite?)ContentsWorld.Picture(n, 0.4f, 0.4f, new Vector2(0.5f))).ToArray();
        // Builds one end of the laser, with a zap sound of its own on the same object.
        SpriteRenderer Base(string name, float x)
        {
            var b = ContentsWorld.Node(name, x, 2f, o.Transform).AddComponent<SpriteRenderer>();
            var zap = b.GameObject.AddComponent<AudioSource>();
            zap.Clip = ContentsWorld.Clip("zap", 0.3f);
            zap.Volume = zapVolume;
            return b;
        }
        l.laserBase1 = Base("Base1", 0f);
        l.laserBase2 = Base("Base2", size);
        l.smallLaserLight1 = ContentsWorld.Node("Light1", 0f, 2f, o.Transform).AddComponent<SpriteRenderer>();
        l.smallLaserLight2 = ContentsWorld.Node("Light2", size, 2f, o.Transform).AddComponent<SpriteRenderer>();
        return l;
    }

    /// <summary>
    /// With delay 2, cooling 1 and active 2, the heating lasts 1 s in four steps of 0.25 s. The
    /// first step shows at 3.25 s, the beam comes on 0.75 + 0.05 = 0.8 s later and goes off after
    /// another 0.95 s. The last three parts, 0.25 + 0.8 + 0.95, add up to the active time of 2 s.
    /// </summary>
    [Theory]
    // delay, cooled, active → first heating starts at (delay + cooled); beam on timeActive/2 + 0.05 later; off timeActive after the heating began
    [InlineData(2f, 1f, 2f)]
    [InlineData(0f, 1.5f, 3f)]
    [InlineData(0.5f, 2f, 4f)]
    public void A_timed_laser_waits_its_delay_and_cooling_then_heats_for_half_its_active_time(float delay, float cooled, float active)
    {
        var w = new ContentsWorld();
        var l = Small(delay, cooled, active);
        var beam = l.GetComponent<Collider2D>()!;
        w.Frames(1);
        // Waits for the first heating step rather than the start of the heating, which is why a
        // quarter of the heating time is added to the expected value and only three quarters
        // remain for the next wait.
        float heat = w.Until(() => l.stage > 0 && !l.isActive);
        Near(delay + cooled + active * 0.5f / 4f, heat);
        Assert.False(beam.Enabled);
        float on = w.Until(() => l.isActive);
        Near(active * 0.5f * 0.75f + 0.05f, on);
        Assert.True(beam.Enabled);
        Assert.True(l.GetComponent<SpriteRenderer>()!.Enabled);
        // The zap must already be playing in the frame in which the beam comes on.
        Assert.True(l.laserBase1!.GameObject.GetComponent<AudioSource>()!.IsPlaying);
        float off = w.Until(() => !l.isActive);
        Near(active - active * 0.5f - 0.05f, off);
        Assert.False(beam.Enabled);
        Assert.Equal("cold", l.laserBase1.Sprite!.Name);
        // and again after the cooling
        Near(cooled + active * 0.5f + 0.05f, w.Until(() => l.isActive));
    }

    /// <summary>Within three frames (the timers and the waits each round to frames).</summary>
    static void Near(float expected, float actual) => Assert.InRange(actual, expected - 3.5f * ContentsWorld.Dt, expected + 3.5f * ContentsWorld.Dt);

    /// <summary>
    /// By the timing above, the first laser is on from about 2.05 to 3 s and the second from about
    /// 3.55 to 4.5 s, while the first is not due again until about 5.05 s. The beams therefore
    /// never meet in the stretch watched here.
    /// </summary>
    [Fact]
    public void Staggered_lasers_take_turns_by_their_delays()
    {
        var w = new ContentsWorld();
        var a = Small(0f, 1f, 2f);
        var b = Small(1.5f, 1f, 2f);
        w.Frames(1);
        w.Until(() => a.isActive);
        Assert.False(b.isActive);
        w.Until(() => !a.isActive);
        w.Until(() => b.isActive);
        Assert.False(a.isActive);
    }

    [Fact]
    public void An_always_on_laser_turns_on_once_stays_on_and_snaps_back_to_its_place_every_second()
    {
        var w = new ContentsWorld();
        var l = Small(0f, 1f, 2f, alwaysOn: true);
        var start = l.Transform.Position2;
        w.Frames(1);
        w.Until(() => l.isActive);
        // Far longer than the active time of 2 s, so a laser that followed its timer would have
        // gone off by now.
        w.Seconds(10f);
        Assert.True(l.isActive);
        Assert.Equal(1, l.alwaysOnFaze);
        Assert.NotEqual(start, l.Transform.Position2); // shaking
        // The return to the exact place comes once a second, so 1.1 s is sure to include one.
        // Until stops in that very frame, before the shaking moves the beam again, and the next
        // line can compare exactly.
        w.Until(() => l.Transform.Position2 == start, 1.1f);
        Assert.Equal(start, l.Transform.Position2);
    }

    /// <summary>
    /// The volume is a share of the one set in the scene: 0.5 for a length of 1.5, 0.75 for 4 and
    /// the full 1 for 8. It is set at the start, so one frame is enough before reading it.
    /// </summary>
    [Theory]
    // size → zap volume of a scene volume of 1
    [InlineData(1.5f, 0.5f)]
    [InlineData(4f, 0.75f)]
    [InlineData(8f, 1f)]
    public void Short_lasers_zap_at_half_volume_and_long_ones_at_full(float size, float volume)
    {
        var w = new ContentsWorld();
        var l = Small(0f, 1f, 2f, size: size);
        w.Frames(1);
        Assert.Equal(volume, l.zap1Sound!.Volume, 3);
        Assert.Equal(volume, l.zap2Sound!.Volume, 3);
    }

    [Fact]
    public void While_the_game_is_paused_a_live_beam_does_not_shake()
    {
        var w = new ContentsWorld();
        var l = Small(0f, 1f, 2f, alwaysOn: true);
        w.Frames(1);
        w.Until(() => l.isActive);
        w.rt.Time.TimeScale = 0f;
        // Taken after the pause but before any paused frame, so it may be a shaken position. The
        // beam must stay there, not return to its place.
        var p = l.Transform.Position2;
        w.Frames(20);
        Assert.Equal(p, l.Transform.Position2);
    }

    /// <summary>
    /// Without lasers the list is empty, not null, which the spawner test uses. The pictures are
    /// ordered up, half pressed, down.
    /// </summary>
    static Switch MakeSwitch(float timeDeactivated, params LaserSmall[] lasers)
    {
        var o = ContentsWorld.Node("Switch", 3f, 0.2f);
        o.Layer = Layers.Triggers;
        var box = o.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.Size = new Vector2(0.8f, 0.3f);
        o.AddComponent<SpriteRenderer>();
        var click = o.AddComponent<AudioSource>();
        click.Clip = ContentsWorld.Clip("click", 0.1f);
        var s = o.AddComponent<Switch>();
        s.timeDeactivated = timeDeactivated;
        s.lasers = lasers;
        s.textures = new[] { "up", "half", "down" }.Select(n => (Engine.Rendering.Raster.Sprite?)ContentsWorld.Picture(n, 0.8f, 0.3f, new Vector2(0.5f))).ToArray();
        return s;
    }

    /// <summary>A collider on the given layer, as the switch's trigger would report it.</summary>
    static Collider2D Toucher(int layer)
    {
        // Placed at the switch, but the tests pass this collider to OnTriggerEnter2D themselves,
        // so the press happens at a known moment.
        var o = ContentsWorld.Node("Toucher", 3f, 0.3f);
        o.Layer = layer;
        return o.AddComponent<BoxCollider2D>();
    }

    [Theory]
    // spring-back seconds → the switch is up again and the lasers back on (0 = stays down for good)
    [InlineData(0f)]
    [InlineData(4f)]
    public void A_switch_turns_its_lasers_off_and_springs_back_after_its_time(float timeDeactivated)
    {
        var w = new ContentsWorld();
        var a = Small(0f, 0.5f, 1f, alwaysOn: true);
        var b = Small(0f, 0.5f, 1f, alwaysOn: true);
        var s = MakeSwitch(timeDeactivated, a, b);
        w.Frames(1);
        w.Until(() => a.isActive && b.isActive);
        // A touch from the coin layer must leave the switch up, while the same call with the
        // player's layer presses it.
        s.OnTriggerEnter2D(Toucher(Layers.Coins));     // only the character presses it
        w.Seconds(0.1f);
        Assert.True(s.isActive);
        s.OnTriggerEnter2D(Toucher(Layers.Player));
        w.Seconds(0.1f);
        Assert.False(s.isActive);
        Assert.Equal("down", s.sprite!.Sprite!.Name);
        Assert.True(s.buttonSound!.IsPlaying);
        Assert.False(a.isActive);
        Assert.False(b.isActive);

        // 3.6 s after the press, still short of the 4 s spring-back, so both cases must be down
        // here.
        w.Seconds(3.5f);
        Assert.False(a.isActive);
        Assert.False(s.isActive);
        // 5.6 s after the press, past the 4 s plus 0.7 s that the timed switch needs to come up.
        w.Seconds(2f);
        if (timeDeactivated == 0f)
        {
            // With a time of 0 there is no spring-back at all, so another 10 s must change
            // nothing.
            w.Seconds(10f);
            Assert.False(s.isActive);
            Assert.False(a.isActive);
            return;
        }
        Assert.True(s.isActive);                 // up after 4 s and its 0.7 s animation delay
        // Once the switch is up the lasers have to heat again before their beams come on, so this
        // waits instead of checking at once.
        w.Until(() => a.isActive && b.isActive, 2f);
        Assert.True(a.isActive && b.isActive);
    }

    [Fact]
    public void Pressing_a_switch_that_is_down_does_nothing()
    {
        var w = new ContentsWorld();
        var a = Small(0f, 0.5f, 1f, alwaysOn: true);
        var s = MakeSwitch(0f, a);
        w.Frames(1);
        w.Until(() => a.isActive);
        s.turnOffOn(false, 0f);
        w.Seconds(0.2f);
        // The click of the first press is stopped, so it cannot be taken for a click from the
        // second call.
        s.buttonSound!.Stop();
        s.turnOffOn(false, 0f);
        w.Seconds(0.2f);
        Assert.False(s.buttonSound.IsPlaying);
        Assert.False(a.isActive);
    }

    /// <summary>
    /// The switch has a time of 0, which on its own would keep it down for good. Here the end of
    /// the platform brings it up, so the spawner, not the timer, decides.
    /// </summary>
    [Fact]
    public void A_spawner_switch_sends_a_platform_and_comes_up_once_it_is_gone()
    {
        var w = new ContentsWorld();
        var s = MakeSwitch(0f);
        var spawner = s.GameObject.AddComponent<MovingPlatformSpawner>();
        var mover = ContentsWorld.Node("Mover", 5f, 1f, s.Transform);
        var node = mover.AddComponent<MovingNode>();
        node.localWaypoints = new[] { Vector2.Zero, new Vector2(0f, 1f) };
        node.speed = 2f;
        spawner.movingPlatformPref = mover;
        w.Frames(2);
        s.turnOffOn(false, 0f);
        w.Seconds(0.1f);
        Assert.False(s.isActive);
        Assert.True(spawner.activePlatform.Exists());
        // Stands in for the platform finishing its trip: the switch only has to notice that it no
        // longer exists.
        GameObject.Destroy(spawner.activePlatform!);
        w.Seconds(0.2f);
        Assert.True(s.isActive);
    }

    /// <summary>
    /// Ends not given are made as children of the laser, 3 units apart to match the beam's length.
    /// A caller can pass ends that belong to other objects, as the ship test does. The build-up
    /// clip lasts 2 s, and the heating time follows from it.
    /// </summary>
    static Laser Big(float rotateAmount, float rotateSpeed, bool reverse, GameObject? end1 = null, GameObject? end2 = null)
    {
        var o = ContentsWorld.Node("Laser", 0f, 3f);
        o.Layer = Layers.HarmTouch;
        var beam = o.AddComponent<SpriteRenderer>();
        beam.Sprite = ContentsWorld.Picture("bigbeam", 0.5f, 1f, new Vector2(0.5f));
        beam.DrawMode = SpriteDrawMode.Sliced;
        beam.Size = new Vector2(0.5f, 3f);
        o.AddComponent<BoxCollider2D>().IsTrigger = true;
        var build = o.AddComponent<AudioSource>();
        build.Clip = ContentsWorld.Clip("buildup", 2f);
        var l = o.AddComponent<Laser>();
        l.buildUpSound = build;
        l.timeCooled = 2.5f;
        l.timeActive = 3f;
        l.rotateAmount = rotateAmount;
        l.rotateSpeed = rotateSpeed;
        l.reverseWhenFinishRotating = reverse;
        l.laser1 = (end1 ?? ContentsWorld.Node("End1", 0f, 1.5f, o.Transform)).AddComponent<SpriteRenderer>();
        l.laser2 = (end2 ?? ContentsWorld.Node("End2", 0f, 4.5f, o.Transform)).AddComponent<SpriteRenderer>();
        l.textures = new[] { "c", "h1", "h2", "h3" }.Select(n => (Engine.Rendering.Raster.Sprite?)ContentsWorld.Picture(n, 0.5f, 0.5f, new Vector2(0.5f))).ToArray();
        return l;
    }

    /// <summary>
    /// The sweep takes 90 / 45 = 2 s. At 2.5 s a reversing laser is on its way back at 90 − 22.5 =
    /// 67.5, while the other has started again from 0 and is at 22.5.
    /// </summary>
    [Theory]
    // reverse → angle after 0.5 s, 1.5 s, 2.5 s, 3.5 s of a 90° sweep at 45°/s
    [InlineData(true, 22.5f, 67.5f, 67.5f, 22.5f)]
    [InlineData(false, 22.5f, 67.5f, 22.5f, 67.5f)]
    public void A_rotating_laser_sweeps_and_comes_back_or_snaps_back(bool reverse, float at1, float at2, float at3, float at4)
    {
        var w = new ContentsWorld();
        var l = Big(90f, 45f, reverse);
        w.Frames(1);
        // A frame turns the laser by about 0.7 degrees, so 1.5 allows for about two frames.
        void At(float angle) => Assert.InRange(l.Transform.LocalRotation, angle - 1.5f, angle + 1.5f);
        w.Seconds(0.5f);
        At(at1);
        w.Seconds(1f);
        At(at2);
        w.Seconds(1f);
        At(at3);
        w.Seconds(1f);
        At(at4);
    }

    [Fact]
    public void A_big_laser_heats_through_its_build_up_and_is_on_for_its_active_time()
    {
        var w = new ContentsWorld();
        var l = Big(0f, 0f, false);
        w.Frames(1);
        float on = w.Until(() => l.isActive);
        // cooled 2.5 s, then the 2 s build-up less the 0.5 s cut before the glow, then two 0.05 s glows
        Near(2.5f + 1.5f + 0.1f, on);
        Assert.Equal("h3", l.laser1!.Sprite!.Name);
        Assert.True(l.GetComponent<Collider2D>()!.Enabled);
        float off = w.Until(() => !l.isActive);
        // The beam is on for 0.4 s longer than its active time of 3 s, measured from the moment
        // isActive became true.
        Near(3f + 0.4f, off);
        Assert.Equal("c", l.laser1.Sprite!.Name);
    }

    /// <summary>
    /// Takes the place of a ship that carries a laser end. It adds up the damage it is dealt, so a
    /// test can see both whether it was hit and how hard.
    /// </summary>
    sealed class ShipEnd : Behaviour, ILaserEnd
    {
        public int hurt;
        public void hurtOrDestroy(int amount) => hurt += amount;
    }

    [Fact]
    public void A_laser_whose_end_is_destroyed_finishes_off_the_other_end_and_goes_in_the_same_frame()
    {
        var w = new ContentsWorld();
        var ship1 = ContentsWorld.Node("Ship1", 0f, 0f);
        var ship2 = ContentsWorld.Node("Ship2", 0f, 6f);
        var e2 = ship2.AddComponent<ShipEnd>();
        // Each end is a child of its ship, so destroying a ship takes its end with it, and the
        // laser has to find the other ship's ILaserEnd above the end that is left.
        var l = Big(0f, 0f, false, ContentsWorld.Node("End1", 0f, 1.5f, ship1.Transform), ContentsWorld.Node("End2", 0f, 4.5f, ship2.Transform));
        // Lets the laser start while both ends exist, so the loss happens to a running laser.
        w.Frames(2);
        GameObject.Destroy(ship1);
        w.Frames(1);
        // The damage adds up, so exactly 100 also shows that the ship was not hit a second time.
        Assert.Equal(100, e2.hurt);
        Assert.False(l.Exists());
    }
}
