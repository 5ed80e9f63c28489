/*
 * Pins down what copying a GameObject carries over and when the copy wakes, and how transforms
 * convert between local and world values. Holder offers one field of each kind that copying treats
 * differently, while Singleton records the last component to run Awake, which reveals whether a
 * copy has woken. Each test calls New first, so that its objects live in a fresh scene.
 */
using Chunkfall.Engine.Core;
using Microsoft.Xna.Framework;
using static Chunkfall.Engine.Tests.Core.TestWorld;

namespace Chunkfall.Engine.Tests.Core;

public class CopyTests
{
    private class Singleton : Behaviour
    {
        /// <summary>
        /// Overwritten by each Awake, so comparing it with a component tells whether that one woke
        /// last.
        /// </summary>
        public static Singleton? instance;
        public override void Awake() => instance = this;
    }

    private class Holder : Behaviour
    {
        public GameObject? inside;
        public Probe? insideProbe;
        public GameObject? outside;
        public List<Transform> list = new();
        public int tuning;
        /// <summary>
        /// Private and unmarked, so a copy starts with the default: 9 on the original reads 0 on
        /// the copy.
        /// </summary>
        private int _runtime;
        /// <summary>
        /// The attribute makes a private field travel with the copy, so 3 stays 3.
        /// </summary>
        [Serialized] private int _saved;
        public int Runtime_ { get => _runtime; set => _runtime = value; }
        public int Saved { get => _saved; set => _saved = value; }
    }

    [Fact]
    public void Copy_remaps_references_inside_the_tree_and_keeps_outside_ones()
    {
        New();
        var outside = new GameObject("outside");
        var root = new GameObject("robot");
        var sound = new GameObject("hitSound", root.Transform);
        var probe = sound.AddComponent<Probe>();
        var h = root.AddComponent<Holder>();
        h.inside = sound; h.insideProbe = probe; h.outside = outside; h.list.Add(sound.Transform);
        h.tuning = 5; h.Runtime_ = 9; h.Saved = 3;

        var copy = GameObject.Instantiate(root, new Vector3(4, 5, 0));
        var ch = copy.GetComponent<Holder>()!;
        // Reached through the copied tree, not through Holder, so the checks below compare two
        // independent routes to the same object.
        var copySound = copy.Transform.GetChild(0).GameObject;
        Assert.NotSame(sound, copySound);
        Assert.Equal("hitSound", copySound.Name);
        Assert.Same(copySound, ch.inside);
        Assert.Same(copySound.GetComponent<Probe>(), ch.insideProbe);
        Assert.Same(outside, ch.outside);
        Assert.Same(copySound.Transform, ch.list[0]);
        // The list must be a new one as well, or adding to the copy's list would change the
        // original's.
        Assert.NotSame(h.list, ch.list);
        Assert.Equal((5, 0, 3), (ch.tuning, ch.Runtime_, ch.Saved));
        Assert.Equal(new Vector3(4, 5, 0), copy.Transform.Position);
    }

    [Fact]
    public void An_active_copy_wakes_inside_the_call_an_inactive_copy_runs_nothing()
    {
        var rt = New();
        var original = new GameObject("boss");
        original.AddComponent<Singleton>();
        Assert.Same(original.GetComponent<Singleton>(), Singleton.instance);

        var hidden = GameObject.InstantiateInactive(original);
        Assert.False(hidden.ActiveSelf);
        Assert.Same(original.GetComponent<Singleton>(), Singleton.instance); // not hijacked by the hidden copy

        var live = GameObject.Instantiate(original);
        Assert.Same(live.GetComponent<Singleton>(), Singleton.instance);

        // The first activation runs the Awake that the inactive copy had held back.
        hidden.SetActive(true);
        Assert.Same(hidden.GetComponent<Singleton>(), Singleton.instance);
    }

    [Fact]
    public void A_copy_of_an_inactive_template_stays_inactive_and_keeps_enabled_flags()
    {
        New();
        var tpl = new GameObject("bullet");
        var p = tpl.AddComponent<Probe>();
        // The component's flag and the object's active state are separate, and the copy has to
        // keep both.
        p.Enabled = false;
        tpl.SetActive(false);
        var copy = GameObject.Instantiate(tpl);
        Assert.False(copy.ActiveSelf);
        Assert.False(copy.GetComponent<Probe>()!.Enabled);
    }

    [Fact]
    public void Mirrored_parent_mirrors_children_and_world_values_round_trip()
    {
        New();
        var chunk = new GameObject("chunk");
        chunk.Transform.LocalPosition = new Vector3(10, 0, 0);
        chunk.Transform.LocalScale = new Vector3(-1, 1, 1);
        var robot = new GameObject("robot", chunk.Transform);
        robot.Transform.LocalPosition = new Vector3(2, 1, 0.5f);
        // The parent's X scale of -1 flips the child's offset: 10 + 2 * -1 = 8.
        Assert.Equal(new Vector3(8, 1, 0.5f), robot.Transform.Position);
        Assert.Equal(-1, robot.Transform.LossyScale.X);

        robot.Transform.Position = new Vector3(7, 3, 0);
        // Setting a world position runs the conversion backwards: (7 - 10) / -1 = 3.
        Assert.Equal(new Vector3(3, 3, 0), robot.Transform.LocalPosition);

        chunk.Transform.LocalRotation = 90;
        robot.Transform.LocalRotation = 30;
        // Angles simply add up, 90 + 30, and the mirrored parent does not negate the child's.
        // Below, -90 - 100 = -190 wraps to 170.
        Assert.Equal(120, robot.Transform.Rotation, 3);
        chunk.Transform.LocalRotation = -90;
        robot.Transform.LocalRotation = -100;
        Assert.Equal(170, robot.Transform.Rotation, 3); // reads in [0, 360)

        var free = new GameObject("free");
        var before = robot.Transform.Position;
        robot.Transform.SetParent(free.Transform);
        // Changing the parent keeps the world position, within rounding, by recomputing the local
        // one.
        Assert.True(Vector3.Distance(before, robot.Transform.Position) < 1e-4f);
    }
}
