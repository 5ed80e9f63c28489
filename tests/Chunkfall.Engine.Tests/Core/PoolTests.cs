/*
 * Checks that an object pool's reuse of copies can't be told from making new ones, and that it
 * gives up copies it can't restore. Tests spawn from an inactive template, alter the copy, destroy
 * it and spawn again, then compare object identity, state and the pool's free count. A destroyed
 * copy that goes back to the pool stops existing for the game without being really destroyed.
 * World steps matter throughout: Start, delayed removals and physics take effect only as steps
 * run.
 */
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Physics;
using Microsoft.Xna.Framework;
using static Chunkfall.Engine.Tests.Core.TestWorld;

namespace Chunkfall.Engine.Tests.Core;

public class PoolTests
{
    /// <summary>A shot-like script: tuning, run-time state of every kind, references into its own tree.</summary>
    private class Shot : Behaviour
    {
        /// <summary>
        /// Three values tell the sources apart: 1 from the constructor, 5 from the template, 9
        /// after Spoil. Only 5 is right in a copy spawned again.
        /// </summary>
        public float speed = 1f;
        public int[] table = { 1, 2, 3 };
        public List<Vector2> path = new();
        public GameObject? exhaust;
        /// <summary>
        /// Must come back as the constructor left it, here null, whatever the template or the last
        /// life held.
        /// </summary>
        [NonSerializedState] public GameObject? parent;
        [NonSerializedState] public float timeToRemove = 3f;
        /// <summary>
        /// Private but marked, so the template's true has to carry over; the unmarked _burst below
        /// has to return to false.
        /// </summary>
        [Serialized] private bool _armed;
        private bool _burst;
        private readonly List<int> _hits = new();
        private Routine? _routine;
        [NonSerializedState] public int awakes, starts;
        public bool Armed { get => _armed; set => _armed = value; }
        public bool Burst => _burst;
        public int Hits => _hits.Count;
        public Routine? Running => _routine;

        public override void Awake() => awakes++;
        public override void Start() => starts++;
        public void Spoil()
        {
            // The array is written in place, so a copy sharing the template's array would spoil
            // the template as well.
            speed = 9f; table[1] = 99; path.Add(Vector2.One); exhaust = null; parent = GameObject;
            timeToRemove = -1f; _armed = false; _burst = true; _hits.Add(4);
            // The routine never ends by itself, so finding it done later proves that destroying
            // the copy stopped it.
            _routine = StartRoutine(Forever());
        }
        private static System.Collections.IEnumerator Forever() { while (true) yield return null; }
    }

    private static GameObject Template()
    {
        var t = new GameObject("shot") { Tag = "Bullet", Layer = 12 };
        t.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        var exhaust = new GameObject("Exhaust", t.Transform);
        exhaust.Transform.LocalPosition = new Vector3(0, -0.2f, 0);
        var shot = t.AddComponent<Shot>();
        shot.speed = 5f;
        shot.path.Add(new Vector2(2, 3));
        // Points into the template's own tree; in a copy it must point to that copy's child
        // instead.
        shot.exhaust = exhaust;
        shot.Armed = true;
        t.AddComponent<CircleCollider2D>().Radius = 0.2f;
        t.AddComponent<Rigidbody2D>().GravityScale = 0f;
        t.SetActive(false);
        return t;
    }

    [Fact]
    public void A_returned_copy_is_spawned_again_as_a_new_copy_would_be()
    {
        var rt = New();
        var template = Template();
        var first = Pool.Spawn(template, new Vector3(1, 2, 0));
        // Start runs in a step, not in Spawn, so the counters are read after one.
        rt.Step(Dt);
        var shot = first.GetComponent<Shot>()!;
        Assert.Equal((1, 1), (shot.awakes, shot.starts));

        // Play changes everything it can reach.
        shot.Spoil();
        first.Name = "renamed"; first.Tag = "Other"; first.Layer = 3;
        first.Transform.LocalScale = Vector3.Zero; first.Transform.Rotation = 45f;
        var exhaust = first.Transform.GetChild(0).GameObject;
        exhaust.SetActive(false);
        exhaust.Transform.LocalPosition = new Vector3(7, 7, 0);
        first.GetComponent<CircleCollider2D>()!.Enabled = false;
        var body = first.GetComponent<Rigidbody2D>()!;
        body.BodyType = RigidbodyType2D.Kinematic;
        rt.Step(Dt);
        // Set after the step, so the body still has this velocity when it is returned and a later
        // zero must come from the reset.
        body.Velocity = new Vector2(3, 4);
        var spoiledRoutine = shot.Running!;

        GameObject.Destroy(first);
        // No step comes between Destroy and these checks: the return to the pool happens within
        // the call.
        Assert.False(first.Exists());
        Assert.False(first.IsDestroyed);
        Assert.Equal(1, rt.Pool.FreeCount(template));
        Assert.True(spoiledRoutine.IsDone);

        var again = Pool.Spawn(template, new Vector3(-4, 0, 0));
        Assert.Same(first, again);
        Assert.True(again.Exists());
        Assert.Equal(0, rt.Pool.FreeCount(template));
        var fresh = GameObject.Instantiate(template);
        // Instantiate keeps the template's inactive state, whereas Spawn hands out a copy that is
        // already active.
        fresh.SetActive(true);
        var f = fresh.GetComponent<Shot>()!;
        rt.Step(Dt);

        Assert.Equal((fresh.Name, fresh.Tag, fresh.Layer), (again.Name, again.Tag, again.Layer));
        Assert.Equal(new Vector3(-4, 0, 0), again.Transform.Position);
        Assert.Equal(fresh.Transform.LocalScale, again.Transform.LocalScale);
        Assert.Equal(0f, again.Transform.Rotation);
        var againExhaust = again.Transform.GetChild(0).GameObject;
        Assert.True(againExhaust.ActiveSelf);
        Assert.Equal(new Vector3(0, -0.2f, 0), againExhaust.Transform.LocalPosition);
        Assert.Equal(f.speed, shot.speed);
        Assert.Equal(f.table, shot.table);
        Assert.NotSame(template.GetComponent<Shot>()!.table, shot.table);
        Assert.Equal(f.path, shot.path);
        Assert.Same(againExhaust, shot.exhaust);
        Assert.Null(shot.parent);
        Assert.Equal(3f, shot.timeToRemove);
        Assert.True(shot.Armed);
        Assert.False(shot.Burst);
        Assert.Equal(0, shot.Hits);
        Assert.Null(shot.Running);
        // Counters start from the constructor's 0 again and the copy wakes and starts once more, like the new one.
        Assert.Equal((1, 1), (shot.awakes, shot.starts));
        Assert.Equal((1, 1), (f.awakes, f.starts));
        Assert.True(again.GetComponent<CircleCollider2D>()!.Enabled);
        var againBody = again.GetComponent<Rigidbody2D>()!;
        Assert.Equal(RigidbodyType2D.Dynamic, againBody.BodyType);
        // Gravity scale is 0 in the template, so the step above adds no fall speed and zero is
        // exact.
        Assert.Equal(Vector2.Zero, againBody.Velocity);
    }

    [Fact]
    public void A_delayed_removal_from_an_earlier_life_leaves_the_copy_spawned_again_alone()
    {
        var rt = New();
        var template = Template();
        var copy = Pool.Spawn(template, Vector3.Zero);
        // This removal is still pending when the copy is returned and reused, and must not hit the
        // second life.
        GameObject.Destroy(copy, 0.5f);
        rt.Step(Dt);
        GameObject.Destroy(copy); // gone early (a burst), then spawned again
        Assert.Same(copy, Pool.Spawn(template, Vector3.Zero));
        for (int i = 0; i < 60; i++) rt.Step(Dt);
        Assert.True(copy.Exists());
        Assert.True(copy.ActiveInHierarchy);

        GameObject.Destroy(copy, 0.25f); // a removal asked in this life still happens
        // Sixteen steps cover the 0.25 s delay as long as Dt is at least 1/64 s.
        for (int i = 0; i < 16; i++) rt.Step(Dt);
        Assert.False(copy.Exists());
        Assert.Equal(1, rt.Pool.FreeCount(template));
    }

    /// <summary>
    /// Each string must match a case label below; an unmatched one changes nothing, and the copy
    /// would be pooled and fail the test.
    /// </summary>
    public static TheoryData<string> Changes => new() { "child destroyed", "child added", "component removed" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_copy_whose_tree_changed_is_destroyed_for_real(string change)
    {
        var rt = New();
        var template = Template();
        var copy = Pool.Spawn(template, Vector3.Zero);
        switch (change)
        {
            case "child destroyed": GameObject.Destroy(copy.Transform.GetChild(0).GameObject); break;
            case "child added": _ = new GameObject("extra", copy.Transform); break;
            case "component removed": GameObject.Destroy(copy.GetComponent<CircleCollider2D>()); break;
        }
        // A step passes before the return, so the pool meets the tree with the change already
        // settled.
        rt.Step(Dt);
        GameObject.Destroy(copy);
        Assert.True(copy.IsDestroyed);
        Assert.Equal(0, rt.Pool.FreeCount(template));
        Assert.NotSame(copy, Pool.Spawn(template, Vector3.Zero));
    }

    [Fact]
    public void Copies_inside_a_destroyed_parent_and_of_an_unloaded_scene_are_never_handed_out()
    {
        var rt = New();
        var template = Template();
        // Keeps the template alive across the scene change, so it can still be counted and spawned
        // from afterwards.
        rt.DontDestroyOnLoad(template);
        var holder = new GameObject("FreeNodes");
        var inside = Pool.Spawn(template, Vector3.Zero, holder.Transform);
        var loose = Pool.Spawn(template, Vector3.Zero);
        // The copy under the holder goes down with it for real, while the loose one destroyed next
        // is pooled.
        GameObject.Destroy(holder);
        GameObject.Destroy(loose);
        rt.Step(Dt);
        Assert.True(inside.IsDestroyed);
        Assert.Same(loose, Pool.Spawn(template, Vector3.Zero));
        // Puts one free copy in the pool first, so the count of 0 after the scene change shows it
        // was dropped.
        GameObject.Destroy(loose);

        rt.CreateScene("next");
        Assert.Equal(0, rt.Pool.FreeCount(template));
        var made = Pool.Spawn(template, Vector3.Zero);
        Assert.NotSame(loose, made);
        Assert.Same(rt.ActiveScene, made.Scene);
    }
}
