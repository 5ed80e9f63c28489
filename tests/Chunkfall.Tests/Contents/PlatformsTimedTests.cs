/*
 * Checks platforms whose behaviour depends on time: glass that opens and closes, a floating
 * platform that sinks under the player, a spawner that sends copies of a template, and a
 * trampoline. Static helpers build each object from plain components with known clip lengths and
 * delays, so each expected moment can be worked out by adding them up. The tests then run the
 * world until a condition holds and compare the elapsed time with that sum, within a frame or two.
 * Landing, jumping and pressing are triggered by direct calls or flags, so no physics contact has
 * to be staged.
 */
using Chunkfall.Contents;
using Chunkfall.Engine.Animation;
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Particles;
using Chunkfall.Engine.Physics;
using Chunkfall.Engine.Rendering;
using Chunkfall.Engine.Rendering.Raster;
using Microsoft.Xna.Framework;

namespace Chunkfall.Tests.Contents;

/// <summary>Glass platforms, floating platforms, the platform spawner and the trampoline.</summary>
public sealed class PlatformsTimedTests
{
    /// <summary>
    /// Both pictures have the same size and pivot; the tests tell them apart by reference.
    /// </summary>
    static readonly Sprite open = ContentsWorld.Picture("glass_open", 2f, 0.4f, new Vector2(0.5f, 0.5f));
    static readonly Sprite closed = ContentsWorld.Picture("glass_closed", 2f, 0.4f, new Vector2(0.5f, 0.5f));
    /// <summary>
    /// The opening and closing clips last 0.5 s each, a length that enters the times expected
    /// below.
    /// </summary>
    static readonly AnimatorController glassController =
        ContentsWorld.Controller("Glass", Array.Empty<string>(), ("GlassPlat_Idle", 1f), ("GlassPlat_Open", 0.5f), ("GlassPlat_Close", 0.5f));

    static ClosingPlatform Glass(Transform? parent, float delay, bool startClosed = false)
    {
        var o = ContentsWorld.Node("glass", 0f, 0f, parent);
        o.Layer = Layers.Ground;
        o.AddComponent<SpriteRenderer>();
        o.AddComponent<Animator>().Controller = glassController;
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(2f, 0.4f);
        // The collider begins in line with the starting state: solid when open, off when closed.
        box.Enabled = !startClosed;
        o.AddComponent<AudioSource>().Clip = ContentsWorld.Clip("glass", 0.3f);
        var g = o.AddComponent<ClosingPlatform>();
        g.delay = delay;
        g.startClosed = startClosed;
        // A full cycle is 2.5 s open and 1.5 s closed, after the delay has run out.
        g.timeOpen = 2.5f;
        g.timeClosed = 1.5f;
        g.openTexture = open;
        g.closedTexture = closed;
        return g;
    }

    static ClosingPlatform GroupedGlass(ContentsWorld w, float groupDelay, float ownDelay)
    {
        ClosingPlatform? glass = null;
        // Group and glass are built suspended, so the group already has its child when it starts
        // and can hand its delay on.
        w.rt.BuildSuspended(() =>
        {
            var group = ContentsWorld.Node("group", 0f, 0f);
            group.AddComponent<ClosingPlatformParent>().delay = groupDelay;
            glass = Glass(group.Transform, ownDelay);
        });
        return glass!;
    }

    [Fact]
    public void A_glass_platform_in_a_delayed_group_first_closes_after_both_delays_and_its_open_time()
    {
        var w = new ContentsWorld();
        var glass = GroupedGlass(w, 2f, 1f);
        var box = glass.GetComponent<Collider2D>()!;
        var sound = glass.GetComponent<AudioSource>()!;
        w.Frames(1);
        Assert.Same(open, glass.GetComponent<SpriteRenderer>()!.Sprite);
        // The animator stays off between changes, which makes its Enabled flag the sign that a
        // change has begun.
        Assert.False(glass.animator!.Enabled);

        // 3 s of delay + 2.5 s open.
        float t = w.Until(() => glass.animator!.Enabled, 10f) + ContentsWorld.Dt;
        Assert.InRange(t, 5.5f - 0.02f, 5.5f + 0.02f);
        Assert.Equal("GlassPlat_Close", glass.animator!.CurrentState.Name);
        // Closing plays the sound at pitch 0.75, opening at 1.
        Assert.Equal(0.75f, sound.Pitch);
        Assert.True(box.Enabled);
        // The platform can still be stood on for the first 0.2 s of closing.
        Assert.InRange(w.Until(() => !box.Enabled, 1f), 0.2f - 0.02f, 0.2f + 0.02f);
        // isOpen changes only when the whole change is over, later than the collider.
        Assert.True(glass.isOpen);
        // The change ends 0.2 + 0.5 − 0.22 s after it began.
        Assert.InRange(w.Until(() => !glass.isOpen, 1f), 0.28f - 0.02f, 0.28f + 0.02f);
        Assert.False(glass.animator.Enabled);
        Assert.Same(closed, glass.GetComponent<SpriteRenderer>()!.Sprite);

        // Closed for 1.5 s from the start of the change, then it opens: pitch 1, solid 0.2 s later.
        Assert.InRange(w.Until(() => glass.animator.Enabled, 3f), 1.5f - 0.48f - 0.03f, 1.5f - 0.48f + 0.03f);
        Assert.Equal("GlassPlat_Open", glass.animator.CurrentState.Name);
        Assert.Equal(1f, sound.Pitch);
        Assert.InRange(w.Until(() => box.Enabled, 1f), 0.2f - 0.02f, 0.2f + 0.02f);
    }

    [Fact]
    public void A_copy_of_a_group_that_has_started_does_not_add_the_group_delay_twice()
    {
        var w = new ContentsWorld();
        var glass = GroupedGlass(w, 2f, 1f);
        w.Frames(2);
        // The group has added its 2 s to the glass's own 1 s.
        Assert.Equal(3f, glass.delay);
        // The group is copied together with its child, whose delay already stands at 3; a second
        // addition would make it 5.
        var copy = GameObject.Instantiate(glass.Transform.Parent!.GameObject);
        w.Frames(1);
        Assert.Equal(3f, copy.Transform.GetChild(0).GameObject.GetComponent<ClosingPlatform>()!.delay);
    }

    [Fact]
    public void Re_enabling_a_glass_platform_restarts_its_cycle_from_the_starting_state()
    {
        var w = new ContentsWorld();
        var glass = Glass(null, 1f);
        var box = glass.GetComponent<Collider2D>()!;
        // 1 + 2.5 s then 0.3 s into the closing change: collider already off, animator running.
        w.Seconds(3.8f);
        Assert.False(box.Enabled);
        Assert.True(glass.animator!.Enabled);
        // Hidden in mid-change, with collider and animator in states that belong to neither open
        // nor closed.
        glass.GameObject.SetActive(false);
        w.Frames(2);
        glass.GameObject.SetActive(true);
        // No frame runs between showing the platform and these checks, so the reset must happen
        // within SetActive itself.
        Assert.True(glass.isOpen);
        Assert.True(box.Enabled);
        Assert.False(glass.animator.Enabled);
        Assert.Same(open, glass.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Equal(1f, glass.waitStart);
        Assert.Equal(2.5f, glass.timeToChange);
        float t = w.Until(() => glass.animator.Enabled, 6f) + ContentsWorld.Dt;
        // The full delay counts again: 1 + 2.5 = 3.5 s, not just what was left before hiding.
        Assert.InRange(t, 3.5f - 0.02f, 3.5f + 0.02f);
    }

    [Fact]
    public void A_glass_platform_that_starts_closed_becomes_solid_when_it_first_opens()
    {
        var w = new ContentsWorld();
        var glass = Glass(null, 0f, startClosed: true);
        var box = glass.GetComponent<Collider2D>()!;
        w.Frames(1);
        Assert.False(glass.isOpen);
        Assert.False(box.Enabled);
        Assert.Same(closed, glass.GetComponent<SpriteRenderer>()!.Sprite);
        // With no delay it stays closed for 1.5 s and becomes solid 0.2 s into opening, 1.7 s in
        // all.
        float t = w.Until(() => box.Enabled, 3f) + ContentsWorld.Dt;
        Assert.InRange(t, 1.5f + 0.2f - 0.03f, 1.5f + 0.2f + 0.03f);
    }

    // ------------------------------------------------------------------ floating platform

    static (FloatingPlatform floating, Chunkfall.Player.PlayerController player, AudioSource hum) Floating(float y)
    {
        // The player stands one unit above the platform and is handed back so that a test can set
        // its jumped flag.
        var player = ContentsWorld.Player(0f, y + 1f);
        var o = ContentsWorld.Node("floating", 0f, y);
        var f = o.AddComponent<FloatingPlatform>();
        // The script sits on the outer node, while picture, collider and sound belong to this
        // child; f.platform connects the two.
        var child = new GameObject("platform", o.Transform);
        child.Layer = Layers.Ground;
        child.AddComponent<SpriteRenderer>().Color = new ColorF(0.5f, 0.8f, 1f, 1f);
        child.AddComponent<BoxCollider2D>().Size = new Vector2(2f, 0.4f);
        var hum = child.AddComponent<AudioSource>();
        hum.Clip = ContentsWorld.Clip("hum", 1f);
        hum.Loop = true;
        f.platform = child;
        return (f, player, hum);
    }

    [Fact]
    public void Jumping_off_a_sinking_floating_platform_brakes_it_waits_and_raises_it_back()
    {
        var w = new ContentsWorld();
        var (f, player, hum) = Floating(2f);
        w.Frames(2);
        // The lowest point is 3 below the place: 2 − 3 = −1.
        Assert.Equal(-1f, f.endY);
        // The landing is reported by hand; sinking starts from this call and needs no real
        // contact.
        f.didLand();
        w.Seconds(0.3f);
        float sunk = f.Transform.Position.Y;
        Assert.InRange(sunk, 0.8f, 1.6f);
        // The hum rises in pitch while the platform moves fast.
        Assert.True(hum.Pitch > 1.5f);

        // jumped is held for a single frame, as a jump is a momentary event, and that frame is
        // enough to release the platform.
        player.jumped = true;
        w.Frames(1);
        player.jumped = false;
        Assert.False(f.isPlayerOn);
        // Braking at 13 u/s²: a little lower, then still.
        float stopped = w.Until(() => f.speed == 0f, 1f);
        Assert.InRange(stopped, 0.1f, 0.6f);
        float lowest = f.Transform.Position.Y;
        // It has coasted a little further down but stopped before the lowest point.
        Assert.True(lowest < sunk && lowest > f.endY);
        w.Seconds(0.09f);
        // A short pause comes before the return, so 0.09 s later the height is still exactly the
        // same.
        Assert.Equal(lowest, f.Transform.Position.Y);
        // The way back runs at 0.35 units per second; from a height of 1, for example, it would
        // take 1 / 0.35 ≈ 2.9 s.
        float rise = (2f - lowest) / 0.35f;
        w.Seconds(rise * 0.5f);
        // Half of that time leaves the platform clearly between both ends, so it glides back and
        // does not jump.
        Assert.InRange(f.Transform.Position.Y, lowest + 0.1f, 2f - 0.1f);
        w.Seconds(rise * 0.5f + 0.1f);
        Assert.Equal(2f, f.Transform.Position.Y, 4);
        // At rest the hum is back at its normal pitch.
        Assert.Equal(1f, hum.Pitch);
    }

    [Fact]
    public void A_floating_platform_under_the_character_settles_at_its_lowest_point()
    {
        var w = new ContentsWorld();
        var (f, _, _) = Floating(2f);
        w.Frames(2);
        f.didLand();
        float lowest = float.MaxValue;
        // In five seconds the platform has time to sink, swing and settle; the lowest height of
        // all frames shows any overshoot.
        for (int i = 0; i < 5 * 64; i++)
        {
            w.Frames(1);
            lowest = MathF.Min(lowest, f.Transform.Position.Y);
        }
        // It may not go below endY by more than rounding, and must end there.
        Assert.True(lowest >= f.endY - 1e-3f);
        Assert.Equal(f.endY, f.Transform.Position.Y, 2);
    }

    // ------------------------------------------------------------------ spawner

    sealed class RecordingSwitch : Behaviour, ISwitchNode
    {
        /// <summary>
        /// Counts calls that let the switch up; calls with enabled false and the delay are ignored.
        /// </summary>
        public int upCalls;
        public void turnOffOn(bool enabled, float animationDelay) { if (enabled) upCalls++; }
    }

    /// <summary>
    /// Switches its target back on in every Update, so the spawner has to hide it again within the
    /// same frame.
    /// </summary>
    sealed class Reactivator : Behaviour
    {
        public GameObject? target;
        public override void Update() { target?.SetActive(true); }
    }

    [Fact]
    public void A_spawner_sends_one_platform_per_press_and_lets_its_switch_up_once_the_platform_is_gone()
    {
        var w = new ContentsWorld();
        GameObject template = null!;
        MovingPlatformSpawner spawner = null!;
        RecordingSwitch button = null!;
        // The spawner needs its template and the switch beside it, so all of them are in place
        // before anything starts.
        w.rt.BuildSuspended(() =>
        {
            var chunk = ContentsWorld.Node("chunk", 0f, 0f);
            template = ContentsWorld.Node("spawned mover", 1f, 2f, chunk.Transform);
            var mover = template.AddComponent<MovingNode>();
            mover.speed = 4f;
            mover.singleLap = true;
            mover.linearTiming = true;
            mover.localWaypoints = new[] { Vector2.Zero, new Vector2(4f, 0f) };
            var platform = new GameObject("Platform", template.Transform);
            platform.AddComponent<MovingPlatform>();
            var s = ContentsWorld.Node("switch", -2f, 0f, chunk.Transform);
            button = s.AddComponent<RecordingSwitch>();
            spawner = s.AddComponent<MovingPlatformSpawner>();
            spawner.movingPlatformPref = template;
        });
        w.Frames(3);
        // The template is parked: hidden and with speed 0, while the spawner remembers the real
        // speed of 4 for the copies.
        Assert.False(template.ActiveSelf);
        Assert.Equal(0f, template.GetComponent<MovingNode>()!.speed);
        Assert.Equal(4f, spawner.platformSpeed);
        // With no platform under way the spawner lets the switch up once per frame, so three
        // frames give three calls.
        Assert.Equal(3, button.upCalls);

        spawner.spawnPlatform();
        var copy = spawner.activePlatform!;
        Assert.True(copy.ActiveInHierarchy);
        Assert.Equal(new Vector2(1f, 2f), copy.Transform.Position2);
        // The copy shares the template's parent, so it belongs to the same chunk and moves with
        // it.
        Assert.Same(template.Transform.Parent, copy.Transform.Parent);
        int calls = button.upCalls;
        w.Seconds(0.5f);
        // The count stands still while the copy exists, which keeps the switch down.
        Assert.Equal(calls, button.upCalls);
        // A single lap runs at double speed, 8 units per second, so after 0.5 s the copy is near
        // the end of its 4 units.
        Assert.True(copy.Transform.Position.X > 2f);
        Assert.Equal(1f, template.Transform.Position.X);

        // 4 units at double speed (0.5 s) + 0.8 s until the mover is removed, then the switch goes up again.
        float gone = w.Until(() => !copy.Exists(), 3f);
        Assert.InRange(gone, 0.8f - 0.05f, 0.8f + 0.05f);
        // In the frame in which the copy disappears the switch has not been called yet; the calls
        // resume with the next one, once per frame.
        Assert.Equal(calls, button.upCalls);
        w.Frames(2);
        Assert.Equal(calls + 2, button.upCalls);
    }

    [Fact]
    public void The_spawner_hides_its_template_again_after_every_frame()
    {
        var w = new ContentsWorld();
        var template = ContentsWorld.Node("template", 0f, 0f);
        template.AddComponent<MovingNode>().speed = 2f;
        var s = ContentsWorld.Node("switch", 0f, 0f);
        var spawner = s.AddComponent<MovingPlatformSpawner>();
        spawner.movingPlatformPref = template;
        // The first frame hides the template before the reactivator exists, so the loop below
        // starts from the hidden state.
        w.Frames(1);
        Assert.False(template.ActiveSelf);
        var reactivator = ContentsWorld.Node("chunk shows", 0f, 0f).AddComponent<Reactivator>();
        reactivator.target = template;
        for (int i = 0; i < 5; i++)
        {
            w.Frames(1);
            // Read after the frame is over, when the spawner must have undone what Reactivator did
            // during it.
            Assert.False(template.ActiveSelf);
        }
    }

    // ------------------------------------------------------------------ trampoline

    [Fact]
    public void A_trampoline_rests_until_landed_on_and_a_second_landing_restarts_its_bounce()
    {
        var w = new ContentsWorld();
        var o = ContentsWorld.Node("trampoline", 0f, 0f);
        o.Tag = Tags.Trampoline;
        var animator = o.AddComponent<Animator>();
        animator.Controller = ContentsWorld.Controller("Trampoline", Array.Empty<string>(), ("Trampoline_Idle", 1f), ("Trampoline", 0.35f));
        var dust = new GameObject("dust", o.Transform).AddComponent<ParticleSystem>();
        // The dust is set to play by itself, so its silence two frames later shows that the
        // trampoline stops it.
        dust.PlayOnAwake = true;
        var t = o.AddComponent<Trampoline>();
        t.particle = dust;
        w.Frames(2);
        Assert.True(animator.IsPlaybackStopped);
        Assert.False(dust.IsPlaying);

        t.animate();
        Assert.True(dust.IsPlaying);
        w.Seconds(0.2f);
        Assert.Equal("Trampoline", animator.CurrentState.Name);
        // Still inside the 0.35 s clip, so the second landing comes in mid-bounce.
        Assert.InRange(animator.CurrentState.Time, 0.15f, 0.25f);
        t.animate();
        w.Frames(1);
        Assert.Equal("Trampoline", animator.CurrentState.Name);
        // Without a restart the time would go on to about 0.22; one frame after a restart it is
        // about 0.016.
        Assert.InRange(animator.CurrentState.Time, 0f, 0.02f);
    }
}
