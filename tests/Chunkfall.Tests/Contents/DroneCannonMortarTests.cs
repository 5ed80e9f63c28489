/*
 * Checks the three robot kinds by stepping a headless world in 1/64 s frames and reading the state
 * their scripts leave behind. The tests create the ContentsWorld first, then build robots through
 * Drone, MakeCannon or MakeMortar, which call Base for the common parts before adding the script
 * of the kind. Cannon and mortar are given an inactive ball or shell as a template; the searches
 * for Bullet and Missile count live shots, so those templates must stay inactive. Times are
 * measured with Until, whose count begins where the previous call stopped, so the order of the
 * waits in a test matters.
 */
using Chunkfall.Contents;
using Chunkfall.Engine.Animation;
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Physics;
using Chunkfall.Engine.Rendering;
using Chunkfall.Player;
using Microsoft.Xna.Framework;

namespace Chunkfall.Tests.Contents;

/// <summary>The drone's waypoint loop, the hopping cannon's up/down choice and the mortar's arc.</summary>
public sealed class DroneCannonMortarTests
{
    /// <summary>
    /// Shared by the robots here. It holds four bools and a single Idle state with no transitions,
    /// so setting a bool never changes the state and timing comes from the scripts alone.
    /// </summary>
    static readonly AnimatorController kindController =
        ContentsWorld.Controller("Kind", new[] { "Move", "Shoot", "Jump", "Explode" }, ("Idle", 1f));

    /// <summary>
    /// Adds the parts common to the robots and returns the RobotTemplate, with its hit sound
    /// already set. The head sits on the EnemyHead layer, which the world lets collide with
    /// nothing, so it cannot push the robot about or hold it off the ground.
    /// </summary>
    static RobotTemplate Base(GameObject o)
    {
        o.AddComponent<SpriteRenderer>().Sprite = ContentsWorld.Picture("robot", 1.2f, 1.6f, new Vector2(0.5f, 0.5f));
        o.AddComponent<Animator>().Controller = kindController;
        var hit = o.AddComponent<AudioSource>();
        hit.Clip = ContentsWorld.Clip("hit", 0.5f);
        var head = new GameObject("Head", o.Transform) { Layer = Layers.EnemyHead, Tag = Tags.Enemy };
        head.AddComponent<BoxCollider2D>().IsTrigger = true;
        var t = o.AddComponent<RobotTemplate>();
        t.hitSound = hit;
        return t;
    }

    /// <summary>
    /// The tests place the drone at the origin, so its local waypoints and the world positions they
    /// are compared with have the same numbers.
    /// </summary>
    static RobotMini Drone(float x, float y, bool reverse, params Vector2[] points)
    {
        var o = ContentsWorld.Node("RobotMini", x, y);
        o.Layer = Layers.HarmTouch;
        o.AddComponent<BoxCollider2D>().IsTrigger = true;
        Base(o);
        var mini = o.AddComponent<RobotMini>();
        mini.speed = 1.5f;
        mini.reverseInTheEnd = reverse;
        mini.localWaypoints = points;
        var hover = o.AddComponent<AudioSource>();
        hover.Clip = ContentsWorld.Clip("buzz", 0.5f);
        mini.hoverSound = hover;
        return mini;
    }

    /// <summary>The points the drone arrives at, in order (a leg of zero length adds nothing), over <paramref name="legs"/> arrivals.</summary>
    static List<Vector2> LegEnds(ContentsWorld w, RobotMini mini, int legs)
    {
        // The loop is capped at 4000 frames, 62.5 s of game time, so a drone that gets stuck
        // yields a short list instead of hanging the test. The longer of the two loops needs only
        // about 9 s.
        var ends = new List<Vector2>();
        var last = mini.Transform.Position2;
        for (int i = 0; i < 4000 && ends.Count < legs; i++)
        {
            // A new leg shows as a changed startPosition, so the value is taken before the frame
            // and compared after it. The new start is the point the drone has just reached.
            var start = mini.startPosition;
            w.Frames(1);
            if (mini.startPosition != start && Vector2.Distance(mini.startPosition, last) > 1e-4f)
            {
                last = mini.startPosition;
                ends.Add(last);
            }
        }
        return ends;
    }

    /// <summary>
    /// The lists begin at the second waypoint: the first is the drone's own starting place, a leg
    /// of zero length that LegEnds leaves out.
    /// </summary>
    public static TheoryData<bool, Vector2[]> Loops => new()
    {
        // Back and forth: 0 → 1 → 2 → 1 → 0 → 1 …
        { true, new[] { new Vector2(3, 0), new Vector2(3, 2), new Vector2(3, 0), new Vector2(0, 0), new Vector2(3, 0) } },
        // Round: from the last point straight back to the first.
        { false, new[] { new Vector2(3, 0), new Vector2(3, 2), new Vector2(0, 0), new Vector2(3, 0), new Vector2(3, 2) } },
    };

    [Theory]
    [MemberData(nameof(Loops))]
    public void A_drone_patrols_its_points_back_and_forth_or_round(bool reverse, Vector2[] expected)
    {
        var w = new ContentsWorld();
        ContentsWorld.Player(-20f, 0f);
        var mini = Drone(0f, 0f, reverse, new Vector2(0, 0), new Vector2(3, 0), new Vector2(3, 2));
        var ends = LegEnds(w, mini, expected.Length);
        // The count is checked first, so a drone that stops early fails here rather than with an
        // index error in the loop.
        Assert.Equal(expected.Length, ends.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i].X, ends[i].X, 3);
            Assert.Equal(expected[i].Y, ends[i].Y, 3);
        }
    }

    [Fact]
    public void A_drone_leans_into_its_flight_hums_low_at_the_turns_and_stops_where_it_is_stomped()
    {
        var w = new ContentsWorld();
        ContentsWorld.Player(-20f, 0f);
        var mini = Drone(0f, 0f, true, new Vector2(3, 0));
        // Leg to the right, 3 units at 1.5 u/s: mid-leg (1 s in) it leans fully, tilted clockwise.
        w.Seconds(1f);
        // Repeat360 brings the angle into one turn, so a lean of 10 degrees clockwise reads 350,
        // and 350 − 360 = −10 whether the engine stores −10 or 350.
        Assert.Equal(-10f, MathEx.Repeat360(mini.Transform.Rotation) - 360f, 2);
        Assert.Equal(1f, mini.hoverSound!.Pitch, 3);
        // Now 1.95 s into a leg of 3 / 1.5 = 2 s, just before the turn, where the hum has nearly
        // dropped to its lowest pitch.
        w.Seconds(0.95f);
        Assert.InRange(mini.hoverSound.Pitch, 0.7f, 0.75f);

        // The position is read straight after the stomp and must be exactly equal five frames
        // later, so even a slight drift fails.
        mini.GetComponent<RobotTemplate>()!.destroy(true);
        var at = mini.Transform.Position2;
        w.Frames(5);
        Assert.Equal(at, mini.Transform.Position2);
    }

    /// <summary>
    /// Handles to one built cannon. The ball is the inactive template; fired balls are found
    /// through Balls.
    /// </summary>
    sealed class Cannon
    {
        public RobotCannon kind = null!;
        public Rigidbody2D body = null!;
        public GameObject ball = null!;
        public Transform T => kind.Transform;
    }

    /// <summary>
    /// The centre is placed 0.42 above feetY, half the 0.84 box height, so the cannon's feet start
    /// on the ground surface. Change both numbers together.
    /// </summary>
    static Cannon MakeCannon(float x, float feetY, bool onlyDown = false)
    {
        var c = new Cannon();
        var o = ContentsWorld.Node("RobotCannon", x, feetY + 0.42f);
        o.Layer = Layers.NoProjectile;
        o.AddComponent<BoxCollider2D>().Size = new Vector2(0.56f, 0.84f);
        c.body = o.AddComponent<Rigidbody2D>();
        c.body.FreezeRotation = true;
        Base(o);
        c.kind = o.AddComponent<RobotCannon>();
        c.kind.shootRange = new Vector2(3f, 6f);
        c.kind.timeToShootAgain = 2.5f;
        c.kind.onlyShootDown = onlyDown;
        c.kind.groundMask = 1 << Layers.Ground;
        c.ball = new GameObject("CannonBall") { Layer = Layers.HarmEntry };
        // Switched off before Bullet is added, so the template does not act as a ball itself and
        // Balls does not count it.
        c.ball.SetActive(false);
        var b = c.ball.AddComponent<Bullet>();
        b.type = 2;
        b.speed = 4f;
        b.removeAfterSomeTime = true;
        b.destroyOnCollision = true;
        c.ball.AddComponent<CircleCollider2D>().IsTrigger = true;
        c.kind.cannonBall = c.ball;
        return c;
    }

    /// <summary>
    /// Finds the balls in flight. The tests rely on it being empty before a shot although the
    /// template also carries a Bullet.
    /// </summary>
    static List<Bullet> Balls(ContentsWorld w) => w.rt.FindAll<Bullet>();

    /// <summary>
    /// Offsets are taken from the cannon's position and judged against its range of 3 across and 6
    /// up or down. So −2.9 is inside, 3 is out because the edge does not count, and 6.5 is too
    /// high. A jump speed of 0 marks the cases where nothing may be fired.
    /// </summary>
    public static TheoryData<float, float, bool, float, float> Hops => new()
    {
        // character (dx, dy), only down, then: jump speed, ball direction (0 = no hop)
        { 1f, 2f, false, 3f, 1f },
        { -2.9f, -3f, false, 4.6f, -1f },
        { 1f, 2f, true, 0f, 0f },
        { 1f, -0.5f, true, 4.6f, -1f },
        { 3f, 2f, false, 0f, 0f },   // exactly at the range's edge: out
        { 0.5f, 6.5f, false, 0f, 0f },
    };

    /// <summary>
    /// The character waits at x = 40, out of range, until the cannon has landed and its timer has
    /// run out. Moving it into place then starts the hop without any reload wait, so the delays can
    /// be measured from that moment.
    /// </summary>
    [Theory]
    [MemberData(nameof(Hops))]
    public void A_cannon_hops_and_fires_up_at_a_character_above_and_somersaults_down_at_one_below(float dx, float dy, bool onlyDown, float jump, float dir)
    {
        var w = new ContentsWorld();
        ContentsWorld.FreeNodes();
        ContentsWorld.Ground("Ground", 0f, -0.5f, 20f);
        var c = MakeCannon(0f, 0f, onlyDown);
        var player = ContentsWorld.Player(40f, 0f);
        w.Seconds(0.5f); // settles on the ground; its timer has run out meanwhile
        player.Transform.Position = new Vector3(c.T.Position.X + dx, c.T.Position.Y + dy, 0f);
        if (jump == 0f)
        {
            w.Seconds(1f);
            Assert.Empty(Balls(w));
            Assert.True(c.kind.timeToShoot <= 0f); // run out, waiting for the character
            return;
        }
        // The order to hop, then 0.16 s on the spring, then the jump.
        float hop = w.Until(() => c.body.Velocity.Y > 1f, 1f);
        // Upward speed above 1 separates the jump from standing still. The tolerances are one to
        // two frames of 1/64 s, since the script can act only on whole frames.
        Assert.InRange(hop, RobotCannon.hopDelay - 0.02f, RobotCannon.hopDelay + 0.03f);
        Assert.Equal(jump, c.body.Velocity.Y, 1);
        float delay = dir > 0 ? RobotCannon.shotDelayUp : RobotCannon.shotDelayDown;
        // Counted from the frame in which the jump was seen, so this is the delay between jump and
        // shot alone, without the hop delay.
        float shot = w.Until(() => Balls(w).Count == 1, 1f);
        Assert.InRange(shot, delay - 0.02f, delay + 0.02f);
        var ball = Balls(w)[0];
        Assert.Equal(new Vector3(0f, dir, 0f), ball.dir);
        Assert.Same(c.kind.GameObject, ball.parent);
        Assert.InRange(c.kind.timeToShoot, 2.5f - hop - shot - 0.05f, 2.5f - hop - shot + 0.05f); // reset to 2.5 s at the hop order
        if (dir < 0) Assert.NotEqual(0f, MathEx.Repeat360(c.T.Rotation)); // mid-somersault
    }

    [Fact]
    public void A_down_only_cannon_waits_while_the_character_is_above_and_hops_the_moment_it_drops_below()
    {
        var w = new ContentsWorld();
        ContentsWorld.FreeNodes();
        ContentsWorld.Ground("Ground", 0f, -0.5f, 20f);
        var c = MakeCannon(0f, 0f, onlyDown: true);
        var player = ContentsWorld.Player(1f, 3f);
        // Longer than the 2.5 s reload, so the timer has run out and only the character's height
        // holds the shot back. After the drop the wait is therefore just the hop delay plus the
        // downward shot delay.
        w.Seconds(3f);
        Assert.Empty(Balls(w));
        player.Transform.Position = new Vector3(1f, c.T.Position.Y - 1f, 0f);
        float shot = w.Until(() => Balls(w).Count == 1, 2f);
        Assert.InRange(shot, RobotCannon.hopDelay + RobotCannon.shotDelayDown - 0.03f, RobotCannon.hopDelay + RobotCannon.shotDelayDown + 0.06f);
    }

    sealed class Mortar
    {
        public RobotMissile kind = null!;
        public RobotMovement movement = null!;
        public GameObject shell = null!;
        public Transform T => kind.Transform;
    }

    /// <summary>
    /// The centre is 0.45 above feetY, half the 0.9 box height. The mortar hangs under a parent so
    /// that a test can mirror it by scaling that parent.
    /// </summary>
    static Mortar MakeMortar(float x, float feetY, Transform parent)
    {
        var m = new Mortar();
        var o = ContentsWorld.Node("RobotMissile", x, feetY + 0.45f, parent);
        o.Layer = Layers.NoProjectile;
        o.AddComponent<BoxCollider2D>().Size = new Vector2(0.6f, 0.9f);
        o.AddComponent<Rigidbody2D>().FreezeRotation = true;
        Base(o);
        m.movement = o.AddComponent<RobotMovement>();
        m.movement.speed = 0.8f;
        // The mortar has no walking to do, so it keeps its place, and the tests read standing and
        // walking from stopForShooting instead of from movement.
        m.movement.shouldMove = false;
        m.movement.groundMask = 1 << Layers.Ground;
        m.kind = o.AddComponent<RobotMissile>();
        m.kind.timeToShootAgain = 3f;
        m.kind.shootRange = new Vector2(6f, 3f);
        m.shell = new GameObject("Shell") { Layer = Layers.HarmEntry };
        m.shell.SetActive(false);
        m.shell.AddComponent<Missile>();
        var body = m.shell.AddComponent<Rigidbody2D>();
        body.FreezeRotation = true;
        m.shell.AddComponent<CircleCollider2D>().IsTrigger = true;
        m.kind.missilePref = m.shell;
        return m;
    }

    public static TheoryData<bool, float> Facings => new() { { false, 1f }, { true, -1f } };

    [Theory]
    [MemberData(nameof(Facings))]
    public void A_mortar_stands_lobs_its_shell_forward_in_an_arc_0_8_s_later_and_walks_again_after_1_1_s(bool mirrored, float forward)
    {
        var w = new ContentsWorld();
        ContentsWorld.FreeNodes();
        ContentsWorld.Ground("Ground", 0f, -0.5f, 30f);
        var chunk = ContentsWorld.Node("Chunk", 0f, 0f);
        // A negative x scale on the chunk turns the mortar round, as in a mirrored chunk. The
        // character is then put on the other side, and the shell must fly towards negative x.
        if (mirrored) chunk.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        var m = MakeMortar(0f, 0f, chunk.Transform);
        ContentsWorld.Player(4f * forward, 1f);
        // Its first shot is due 1 s after it starts.
        float order = w.Until(() => m.movement.stopForShooting, 2f);
        Assert.InRange(order, 1f - 0.03f, 1f + 0.03f);
        // Until starts counting after the frame that showed the order; the added frame includes
        // that one in the delay.
        float launch = w.Until(() => w.rt.FindAll<Missile>().Count == 1, 2f) + ContentsWorld.Dt;
        Assert.InRange(launch, RobotMissile.launchDelay - 0.03f, RobotMissile.launchDelay + 0.03f);
        var shell = w.rt.FindAll<Missile>()[0];
        Assert.Same(m.kind.GameObject, shell.parent);
        var v = shell.GetComponent<Rigidbody2D>()!.Velocity;
        Assert.Equal(4f * forward, v.X, 1);
        Assert.InRange(v.Y, 3.5f, 4f); // thrown up at 4, gravity already at work
        // Multiplying both sides by forward lets one comparison serve both facings: when mirrored,
        // a shell further left has the larger product.
        Assert.True(shell.Transform.Position.X * forward > m.T.Position.X * forward);
        float walk = w.Until(() => !m.movement.stopForShooting, 2f) + ContentsWorld.Dt;
        Assert.InRange(walk, RobotMissile.standAfterLaunch - 0.03f, RobotMissile.standAfterLaunch + 0.03f);
        // The shell falls in an arc: it rises, then drops below its launch height.
        float top = shell.Transform.Position.Y;
        w.Seconds(0.3f);
        // A shell that has already gone passes too. Exists is asked first so that the transform of
        // a destroyed shell is not read.
        Assert.True(!shell.Exists() || shell.Transform.Position.Y < top + 2f);
    }

    [Fact]
    public void A_mortar_with_shoot_areas_ignores_its_range_box()
    {
        var w = new ContentsWorld();
        ContentsWorld.FreeNodes();
        ContentsWorld.Ground("Ground", 0f, -0.5f, 30f);
        var chunk = ContentsWorld.Node("Chunk", 0f, 0f);
        var m = MakeMortar(0f, 0f, chunk.Transform);
        var area = ContentsWorld.Node("Area", 10f, 5f, chunk.Transform);
        m.kind.shootAreas = [area];
        var player = ContentsWorld.Player(2f, 0.5f); // well inside the range box, outside the area
        // The first shot would be due after 1 s, so 2 s without a shell shows that the area, not
        // the timer, held it back.
        w.Seconds(2f);
        Assert.Empty(w.rt.FindAll<Missile>());
        // The area node at (10, 5) reaches one unit each way: 10.9 and 5.9 lie inside, while x =
        // 11 is exactly on the edge and counts as outside.
        Assert.True(m.kind.inRange(new Vector2(10.9f, 5.9f)));
        Assert.False(m.kind.inRange(new Vector2(11f, 5f))); // the area's edge is out
        player.Transform.Position = new Vector3(10.5f, 4.5f, 0f);
        // Until gives −1 when its limit runs out, so a positive result means that a shell was
        // launched.
        Assert.True(w.Until(() => w.rt.FindAll<Missile>().Count == 1, 1.5f) > 0f);
    }
}
