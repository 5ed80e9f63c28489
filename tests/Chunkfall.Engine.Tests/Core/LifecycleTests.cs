/*
 * Fixes the order and timing of lifecycle calls: waking, starting, frame updates, disabling and
 * destruction. Probes write each call into the static Probe.Journal, which TestWorld.New clears,
 * and the tests compare it after stepping the runtime. Many tests clear the journal again midway,
 * so that the expected list holds just the calls made after that point. Order within a list
 * matters, since most assertions compare the full sequence.
 */
using Chunkfall.Engine.Core;
using static Chunkfall.Engine.Tests.Core.TestWorld;

namespace Chunkfall.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Scene_build_wakes_everyone_before_any_start_and_the_early_type_first()
    {
        var rt = New();
        // Waking is held back until the callback returns, which lets the early type go first
        // although it was created second.
        rt.BuildSuspended(() =>
        {
            Make<Probe>("a", "a");
            Make<EarlyProbe>("hud", "hud");
            var b = Make<Probe>("b", "b");
            b.Enabled = false;
        });
        // The disabled b still gets its awake but no enable, and it is absent from the frame
        // below.
        Assert.Equal(new[] { "hud.awake", "a.awake", "b.awake", "hud.enable", "a.enable" }, Probe.Journal);
        Probe.Journal.Clear();
        rt.Step(Dt);
        Assert.Equal(new[] { "hud.start", "a.start", "hud.update", "a.update", "hud.late", "a.late" }, Probe.Journal);
    }

    [Fact]
    public void Start_runs_after_the_creating_code_so_fields_set_after_a_copy_are_seen()
    {
        var rt = New();
        // The field is static and could hold a value from elsewhere, so it is reset to one that
        // cannot pass.
        StartReader.seen = -1;
        var template = new GameObject("tpl");
        template.AddComponent<StartReader>();
        // Deactivated before any frame runs, so the template itself never gets to Start and cannot
        // write seen.
        template.SetActive(false);
        var copy = GameObject.Instantiate(template);
        copy.SetActive(true);
        // Set after the copy woke but before the step, the gap in which Start has not run yet.
        copy.GetComponent<StartReader>()!.value = 42;
        rt.Step(Dt);
        Assert.Equal(42, StartReader.seen);
    }

    public class StartReader : Behaviour
    {
        public static int seen;
        public int value;
        public override void Start() => seen = value;
    }

    [Fact]
    public void A_disabled_component_starts_only_when_first_enabled_and_gets_no_frames_meanwhile()
    {
        var rt = New();
        Probe p = null!;
        rt.BuildSuspended(() => p = Make<Probe>("x", "x"));
        p.Enabled = false;
        rt.Step(Dt);
        rt.Step(Dt);
        // Enabled when built and disabled before its first frame, so it has woken but has neither
        // started nor updated.
        Assert.Equal(new[] { "x.awake", "x.enable", "x.disable" }, Probe.Journal);
        Probe.Journal.Clear();
        p.Enabled = true;                     // on-enable runs synchronously
        Assert.Equal(new[] { "x.enable" }, Probe.Journal);
        rt.Step(Dt);
        // The postponed start comes in the first frame after enabling, just ahead of that frame's
        // update.
        Assert.Equal(new[] { "x.enable", "x.start", "x.update", "x.late" }, Probe.Journal);
    }

    [Fact]
    public void First_activation_of_an_inactive_object_wakes_inside_the_activate_call()
    {
        var rt = New();
        GameObject? o = null;
        rt.BuildSuspended(() =>
        {
            o = new GameObject("clock");
            // Must come before AddComponent, so that the probe is added to an inactive object and
            // stays asleep.
            o.SetActive(false);
            o.AddComponent<Probe>().id = "c";
        });
        rt.Step(Dt);
        Assert.Empty(Probe.Journal);
        o!.SetActive(true);
        Assert.Equal(new[] { "c.awake", "c.enable" }, Probe.Journal);
        o.SetActive(false);
        o.SetActive(true);
        // Awake belongs to the first activation alone. Later ones repeat enable and disable.
        Assert.Equal(new[] { "c.awake", "c.enable", "c.disable", "c.enable" }, Probe.Journal);
    }

    [Fact]
    public void Deactivating_a_parent_stops_children_frames_and_reactivation_does_not_restart()
    {
        var rt = New();
        var parent = new GameObject("p");
        var child = Make<Probe>("c", "c", parent.Transform);
        rt.Step(Dt);
        parent.SetActive(false);
        Assert.False(child.GameObject.ActiveInHierarchy);
        Assert.True(child.GameObject.ActiveSelf);
        Probe.Journal.Clear();
        rt.Step(Dt);
        Assert.Empty(Probe.Journal);
        parent.SetActive(true);
        rt.Step(Dt);
        // There is no start here, because the child already started in the first step.
        Assert.Equal(new[] { "c.enable", "c.update", "c.late" }, Probe.Journal);
    }

    [Fact]
    public void Destroy_reads_as_gone_at_once_and_the_node_leaves_its_parent_at_the_end_of_the_frame()
    {
        var rt = New();
        var parent = new GameObject("p");
        var child = Make<Probe>("c", "c", parent.Transform);
        rt.Step(Dt);
        Probe.Journal.Clear();
        GameObject.Destroy(child.GameObject);
        Assert.False(child.Exists());
        Assert.False(child.GameObject.Exists());
        Assert.Equal(1, parent.Transform.ChildCount); // loops over children stay safe this frame
        // Searches skip the destroyed child even though it still counts as a child until the
        // flush.
        Assert.Null(parent.GetComponentInChildren<Probe>());
        rt.Step(Dt);
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.Equal(new[] { "c.disable", "c.destroy" }, Probe.Journal);
    }

    private sealed class DestroysOnDestroy : Probe
    {
        /// <summary>
        /// The base call comes first, so this probe's own destroy entry precedes whatever
        /// destroying the other object logs.
        /// </summary>
        public override void OnDestroy() { base.OnDestroy(); if (other != null) GameObject.Destroy(other); }
    }

    [Fact]
    public void What_an_on_destroy_destroys_leaves_at_the_next_flush_and_each_object_is_destroyed_once()
    {
        var rt = New();
        var b = Make<Probe>("b", "b");
        var bChild = Make<Probe>("bc", "bc", b.Transform);
        var a = Make<DestroysOnDestroy>("a", "a");
        a.other = b.GameObject;
        rt.Step(Dt);
        Probe.Journal.Clear();

        // b and its child still run their updates in the frame that ends a, so those entries are
        // filtered out.
        static IEnumerable<string> Endings() => Probe.Journal.Where(e => e.EndsWith(".disable") || e.EndsWith(".destroy"));
        GameObject.Destroy(a.GameObject);
        rt.Step(Dt);
        // Destroying b from inside the flush disables it and its child at once, but their
        // OnDestroy calls wait for the next flush.
        Assert.Equal(new[] { "a.disable", "a.destroy", "b.disable", "bc.disable" }, Endings());
        Assert.False(b.GameObject.Exists());
        Assert.Equal(1, b.Transform.ChildCount);
        Probe.Journal.Clear();
        rt.Step(Dt);
        Assert.Equal(new[] { "b.destroy", "bc.destroy" }, Probe.Journal);
        Probe.Journal.Clear();
        // Extra frames would expose a second OnDestroy for an object left in the queue.
        for (int i = 0; i < 3; i++) rt.Step(Dt);
        Assert.Empty(Probe.Journal);
        Assert.False(bChild.GameObject.Exists());
    }

    [Fact]
    public void Destroy_after_a_delay_counts_scaled_time()
    {
        var rt = New();
        var o = new GameObject("o");
        GameObject.Destroy(o, 0.5f);
        rt.Time.TimeScale = 0;
        // A full second of unscaled frames passes, twice the delay, yet none of it counts at time
        // scale 0.
        for (int i = 0; i < 60; i++) rt.Step(Dt);
        Assert.True(o.Exists());
        rt.Time.TimeScale = 1;
        // 29 frames make about 0.483 s, just short of the delay. The two steps below reach 0.517
        // s, so rounding around frame 30 cannot decide the result.
        for (int i = 0; i < 29; i++) rt.Step(Dt);
        Assert.True(o.Exists());
        rt.Step(Dt);
        rt.Step(Dt);
        Assert.False(o.Exists());
    }

    [Fact]
    public void Removed_component_reads_as_none_and_gets_no_more_frames()
    {
        var rt = New();
        var p = Make<Probe>("o", "o");
        rt.Step(Dt);
        // Disabling happens inside this call, which is why the journal cleared below goes on to
        // show the destroy alone.
        GameObject.Destroy(p);
        Assert.Null(p.GameObject.GetComponent<Probe>());
        Probe.Journal.Clear();
        rt.Step(Dt);
        Assert.Equal(new[] { "o.destroy" }, Probe.Journal);
    }

    [Fact]
    public void Find_by_tag_sees_active_objects_only()
    {
        var rt = New();
        var a = new GameObject("a") { Tag = "Player" };
        a.SetActive(false);
        var b = new GameObject("b") { Tag = "Player" };
        // Both objects carry the tag, but one at most is active at each lookup, so the answer is
        // unambiguous.
        Assert.Same(b, rt.FindWithTag("Player"));
        b.SetActive(false);
        Assert.Null(rt.FindWithTag("Player"));
        a.SetActive(true);
        Assert.Same(a, rt.FindWithTag("Player"));
    }

    [Fact]
    public void Behaviours_enumerate_in_their_order_on_the_object()
    {
        New();
        var o = new GameObject("boss");
        var x = o.AddComponent<Probe>();
        var y = o.AddComponent<EarlyProbe>();
        var z = o.AddComponent<StartReader>();
        // The order is that of adding. The early type's execution order has no effect here.
        Assert.Equal(new Behaviour[] { x, y, z }, o.GetBehaviours());
        Assert.Equal(new Probe[] { x, y }, o.GetComponents<Probe>());
    }

    [Fact]
    public void Exception_in_a_step_is_logged_and_the_frame_goes_on()
    {
        var rt = New();
        // Created before the healthy probe, so a frame aborted by the exception would not reach
        // ok.update.
        new GameObject("bad").AddComponent<Thrower>();
        var p = Make<Probe>("ok", "ok");
        rt.Step(Dt);
        Assert.Contains("ok.update", Probe.Journal);
        Assert.Contains(Log.RecentLines, l => l.Contains("boom"));
    }

    public class Thrower : Behaviour
    {
        public override void Update() => throw new InvalidOperationException("boom");
    }
}

public class BuildSuspendedTests
{
    [Fact]
    public void Objects_built_under_an_existing_parent_wake_too()
    {
        var rt = TestWorld.New();
        var holder = new GameObject("holder");
        // The parent exists before the build begins, so waking must also find objects hung below
        // older ones.
        rt.BuildSuspended(() => TestWorld.Make<Probe>("child", "c", holder.Transform));
        Assert.Equal(new[] { "c.awake", "c.enable" }, Probe.Journal);
    }
}
