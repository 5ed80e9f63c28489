/*
 * Builds small worlds in code and steps them frame by frame to check birds, umbrellas, wall-jump
 * strips and water jets. Each test creates a ContentsWorld first, then its objects, and then runs
 * frames so that the components can start and update. The helpers fill in component fields before
 * the first frame, and Until returns the seconds that passed until its condition held. Expected
 * times and positions allow for a frame or so, because changes happen only on frame steps.
 */
using Chunkfall.Contents;
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Physics;
using Chunkfall.Engine.Rendering;
using Chunkfall.Level;
using Microsoft.Xna.Framework;

namespace Chunkfall.Tests.Contents;

/// <summary>Birds and their triggers, umbrellas, wall-jump strips and water jets.</summary>
public sealed class BirdsAndBouncersTests
{
    static Camera MakeCamera(float x, float y)
    {
        var o = new GameObject("Main Camera") { Tag = "MainCamera" };
        o.Transform.Position = new Vector3(x, y, -10f);
        var cam = o.AddComponent<Camera>();
        // Orthographic size is half the view height, so the view is 10 units high.
        cam.OrthographicSize = 5f;
        return cam;
    }

    static GameObject BirdTemplate()
    {
        var o = new GameObject("Bird") { Layer = Layers.HarmTouch };
        // The template stays inactive, so the FindAll<Bird> counts in the tests see only spawned
        // birds.
        o.SetActive(false);
        var bird = o.AddComponent<Bird>();
        bird.speed = 3f;
        bird.upDownMovement = true;
        o.AddComponent<SpriteRenderer>();
        o.AddComponent<BoxCollider2D>().IsTrigger = true;
        var s = o.AddComponent<AudioSource>();
        // The clip's 0.5 s decides how long a stomped bird remains before it is removed.
        s.Clip = ContentsWorld.Clip("squawk", 0.5f);
        bird.soundDestroy = s;
        var head = new GameObject("Head", o.Transform) { Layer = Layers.EnemyHead, Tag = Tags.Enemy };
        head.AddComponent<BoxCollider2D>().IsTrigger = true;
        return o;
    }

    static (BirdTrigger trigger, BoxCollider2D box) Trigger(float x, float y, bool right, float delay, GameObject bird)
    {
        var o = ContentsWorld.Node("BirdTrigger", x, y);
        o.Layer = Layers.Triggers;
        var box = o.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        // Tall enough to reach the walker: at y = 4 the box spans y from 1 to 7, and the walker
        // stands at y = 3.
        box.Size = new Vector2(0.4f, 6f);
        var t = o.AddComponent<BirdTrigger>();
        t.moveRight = right;
        t.delay = delay;
        t.birdPref = bird;
        return (t, box);
    }

    /// <summary>The character as a body on layer 8 that the trigger pass sees.</summary>
    static GameObject Walker(float x, float y)
    {
        var p = ContentsWorld.Player(x, y);
        var box = p.GameObject.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.5f, 0.8f);
        var body = p.GameObject.AddComponent<Rigidbody2D>();
        // A kinematic body does not fall, so the walker moves only when a test sets its position.
        body.BodyType = RigidbodyType2D.Kinematic;
        return p.GameObject;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_triggered_bird_waits_just_outside_the_view_crosses_it_once_and_is_gone_past_the_far_edge(bool right)
    {
        var w = new ContentsWorld();
        var cam = MakeCamera(0f, 3f);
        ContentsWorld.FreeNodes();
        // At x = -3 the walker's box ends at -2.75, well clear of the trigger, whose box spans
        // -0.2 to 0.2.
        var walker = Walker(-3f, 3f);
        Trigger(0f, 4f, right, 0.25f, BirdTemplate());
        w.Frames(2);
        walker.Transform.Position = new Vector3(0f, 3f, 0f); // walks through it twice before the delay is over
        w.Frames(3);
        walker.Transform.Position = new Vector3(-3f, 3f, 0f);
        w.Frames(3);
        walker.Transform.Position = new Vector3(0f, 3f, 0f);
        // Outlasts the 0.25 s delay. Two entries during the delay must still give a single bird.
        w.Seconds(0.3f);
        var birds = w.rt.FindAll<Bird>();
        Assert.Single(birds);
        var bird = birds[0];
        var view = CanvasUI.bounds;
        // d is the flight direction, so one formula serves both cases. Flying right, d is 1 and
        // the bird waits half a unit beyond the left edge; flying left, the same distance beyond
        // the right edge.
        float d = right ? 1f : -1f;
        Assert.Equal(view.Center.X - d * (view.Width / 2f + 0.5f), bird.Transform.Position.X, 2);
        Assert.Equal(4f, bird.Transform.Position.Y, 2);
        Assert.Equal(-d, MathF.Sign(bird.Transform.LocalScale.X)); // drawn facing left

        // While it waits the camera moves: the bird stays just outside the moving view.
        cam.Transform.Position = new Vector3(2f, 3f, -10f);
        w.Frames(2);
        // The bounds follow the camera, so they are read again after each move.
        view = CanvasUI.bounds;
        Assert.Equal(view.Center.X - d * (view.Width / 2f + 0.5f), bird.Transform.Position.X, 2);

        float lastX = bird.Transform.Position.X;
        // The condition also records the bird's position on each check, because the last one is
        // needed after the bird has been removed.
        float gone = w.Until(() => { if (bird.Exists()) lastX = bird.Transform.Position.X; return !bird.Exists(); }, 12f);
        Assert.True(gone > 0f);
        view = CanvasUI.bounds;
        float farEdge = right ? view.MaxX + 1f : view.MinX - 1f;
        // The difference times d is the signed distance past the removal point, negative when
        // short of it. The last recorded position can lie one frame's travel before that point,
        // which is speed 3 times Dt; 0.06 is tolerance.
        Assert.InRange((lastX - farEdge) * d, -3f * ContentsWorld.Dt - 0.06f, 0.06f); // removed the frame it passed edge + 1
        // The trigger goes as well, so it cannot send a second bird.
        Assert.Empty(w.rt.FindAll<BirdTrigger>());
        Assert.Empty(w.rt.FindAll<Bird>());
    }

    [Fact]
    public void A_stomped_bird_gives_exactly_one_silver_and_one_gold_coin_once()
    {
        var w = new ContentsWorld();
        MakeCamera(0f, 0f);
        ContentsWorld.FreeNodes();
        var bird = Bird.spawn(BirdTemplate(), 1f, 1f)!;
        w.Frames(2);
        bird.destroy();
        // The second call must add no coins. The bird object still exists at this point, hidden
        // and without its collider, while its sound plays.
        bird.destroy();
        w.Frames(1);
        Assert.Equal(1, w.Spawned("coinSilver"));
        Assert.Equal(1, w.Spawned("coinGold"));
        Assert.False(bird.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.False(bird.GetComponent<Collider2D>()!.Enabled);
        // Removed when its sound is over (0.5 s).
        float gone = w.Until(() => !bird.Exists(), 2f);
        Assert.InRange(gone, 0.45f, 0.55f);
    }

    [Theory]
    [InlineData(0, 0.9f)]
    [InlineData(3, 1.2f)]
    public void An_umbrella_boings_at_its_pitch_and_bounces_for_one_frame(int index, float pitch)
    {
        var w = new ContentsWorld();
        var o = ContentsWorld.Node("Umbrella", 0f, 0f);
        var top = new GameObject("Top", o.Transform);
        var animator = top.AddComponent<Engine.Animation.Animator>();
        animator.Controller = ContentsWorld.Controller("U", new[] { "Animate" }, ("Idle", 1f));
        o.AddComponent<AudioSource>().Clip = ContentsWorld.Clip("boing", 0.3f);
        var u = o.AddComponent<Umbrella>();
        u.soundPitchIndex = index;
        u.top = top;
        // The pitch is set from the index when the umbrella starts, so the index is assigned
        // before this frame.
        w.Frames(1);
        Assert.Equal(pitch, u.landSound!.Pitch, 3);
        u.animate();
        Assert.True(animator.GetBool("Animate"));
        // The flag is up right after animate() and must be down after one frame, so that a landing
        // plays a single bounce.
        w.Frames(1);
        Assert.False(animator.GetBool("Animate"));
    }

    static (WallJump strip, BoxCollider2D box, SpriteRenderer sprite) Strip(float bottom, float height)
    {
        // The node sits at the strip's centre: a bottom of 1 and a height of 2.6 put it at y =
        // 2.3.
        var o = ContentsWorld.Node("Strip", 0f, bottom + height / 2f);
        o.Layer = Layers.Ground;
        o.Tag = Tags.WallJump;
        var sprite = o.AddComponent<SpriteRenderer>();
        sprite.Sprite = ContentsWorld.Picture("strip", 0.4f, 1f, new Vector2(0.5f, 0.5f));
        sprite.DrawMode = SpriteDrawMode.Sliced;
        sprite.Size = new Vector2(0.4f, height);
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.36f, height);
        // WallJump is added last, when sprite and box already have the full height it has to grow
        // to.
        return (o.AddComponent<WallJump>(), box, sprite);
    }

    [Fact]
    public void A_wall_jump_strip_grows_from_0_6_at_2_units_a_second_with_its_bottom_fixed_and_is_solid_only_when_grown()
    {
        var w = new ContentsWorld();
        var (strip, box, sprite) = Strip(1f, 2.6f);
        w.Frames(1);
        Assert.InRange(sprite.Size.Y, 0.6f, 0.6f + 2f * ContentsWorld.Dt + 1e-3f);
        Assert.False(box.Enabled);
        Assert.Equal(1f, strip.Transform.Position.Y - sprite.Size.Y / 2f, 3);
        float grown = w.Until(() => !strip.isResizing, 3f);
        // Growing from 0.6 to 2.6 at 2 units a second takes 1 s. One frame has already run before
        // the timing starts, so the result may be slightly less.
        Assert.InRange(grown, 1f - 2f * ContentsWorld.Dt, 1f + ContentsWorld.Dt);
        Assert.Equal(2.6f, sprite.Size.Y, 3);
        Assert.Equal(2.6f, box.Size.Y, 3);
        Assert.True(box.Enabled);
        Assert.Equal(1f, strip.Transform.Position.Y - 1.3f, 2);

        // A strip of 0.5 is already below the 0.6 starting height, so it must keep its size and be
        // solid without growing.
        var (low, lowBox, lowSprite) = Strip(0f, 0.5f);
        w.Frames(10);
        Assert.False(low.isResizing);
        Assert.Equal(0.5f, lowSprite.Size.Y, 4);
        Assert.True(lowBox.Enabled);
    }

    [Theory]
    [InlineData(false, 12f)]
    [InlineData(true, 17f)]
    public void A_water_jet_reaches_12_down_or_17_when_it_rides_a_mover(bool onMover, float height)
    {
        var w = new ContentsWorld();
        Transform? parent = null;
        // The parent's MovingNode is what makes the jet count as riding a mover; a jet without a
        // parent gets the shorter reach.
        if (onMover)
        {
            var mover = ContentsWorld.Node("Mover", 0f, 0f);
            mover.AddComponent<MovingNode>();
            parent = mover.Transform;
        }
        var o = ContentsWorld.Node("Jet", 0f, 0f, parent);
        // Kept inactive until column and platform are assigned, so the jet starts with both in
        // place.
        o.SetActive(false);
        var column = new GameObject("Column", o.Transform);
        var platform = new GameObject("Platform", o.Transform) { Layer = Layers.Ground };
        var box = platform.AddComponent<BoxCollider2D>();
        var jask = o.AddComponent<Jask>();
        jask.curkNode = column;
        jask.jask = platform;
        o.SetActive(true);
        w.Frames(1);
        // The reach is read from the column's vertical scale.
        Assert.Equal(height, column.Transform.LocalScale.Y, 3);
        jask.enableCollider(false);
        Assert.False(box.Enabled);
        jask.enableCollider(true);
        Assert.True(box.Enabled);
    }
}
