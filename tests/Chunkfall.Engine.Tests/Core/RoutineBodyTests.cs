using System.Collections;
using Chunkfall.Engine.Core;
using static Chunkfall.Engine.Tests.Core.TestWorld;

namespace Chunkfall.Engine.Tests.Core;

public class RoutineBodyTests
{
    /// <summary>
    /// A body that waits a frame, 0.05 s, then for a child body of three frames, logging each step with the frame
    /// it ran in, relative to the frame it was (re)started in. A run that did not start from the top, or kept a
    /// wait or a waiter of an earlier run, logs something else than a fresh body does.
    /// </summary>
    private sealed class Logged : RoutineBody
    {
        public readonly List<string> Log = new();
        private readonly Ticks _child = new();
        private long _startFrame;
        private int _runs;

        protected override void OnRestart()
        {
            _runs++;
            _startFrame = Time.FrameCount;
        }

        private void Add(string what) => Log.Add($"run{_runs} {what}@{Time.FrameCount - _startFrame}");

        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0: Add("start"); return Yield(null, 1);
                case 1: Add("frame"); return Yield(Wait.Seconds(0.05f), 2);
                case 2: Add("waited"); return Yield(_child, 3);
                case 3: Add("end"); return false;
            }
            return false;
        }
    }

    private sealed class Ticks : RoutineBody
    {
        private int _left;
        protected override void OnRestart() => _left = 3;
        public override bool MoveNext() => _left-- > 0 && Yield(null, Step + 1);
    }

    private sealed class Host : Behaviour
    {
        public readonly Logged Body = new();
    }

    private static Host NewHost() => new GameObject("host").AddComponent<Host>();

    /// <summary>What a fresh body logs started at a frame boundary and left to end.</summary>
    private static readonly string[] FreshRun =
        { "run1 start@0", "run1 frame@1", "run1 waited@4", "run1 end@7" };

    private static string[] Renumbered(IEnumerable<string> log, int run)
        => log.Where(l => l.StartsWith($"run{run} ")).Select(l => "run1" + l[l.IndexOf(' ')..]).ToArray();

    /// <summary>What happens to the body's earlier run before it is restarted.</summary>
    public static TheoryData<string> Histories => new()
    {
        "ended",              // ran to its end
        "stopped mid-wait",   // stopped while waiting its seconds
        "restarted mid-wait", // restarted without a stop while waiting for its child
        "owner deactivated",  // its object was deactivated (and activated again) while it ran
        "ended this frame",   // restarted by its waiter in the pass its earlier run ended in
    };

    [Theory]
    [MemberData(nameof(Histories))]
    public void A_restarted_body_runs_as_a_fresh_one(string history)
    {
        var rt = New();
        var host = NewHost();
        var body = host.Body;
        body.Restart(host);
        var first = body.Routine;
        IEnumerator RestartWhenDone() { yield return body.Routine; body.Restart(host); }
        switch (history)
        {
            case "ended": for (int i = 0; i < 10; i++) rt.Step(Dt); break;
            case "stopped mid-wait": rt.Step(Dt); rt.Step(Dt); body.Stop(); Assert.False(body.IsRunning); rt.Step(Dt); break;
            case "restarted mid-wait": for (int i = 0; i < 5; i++) rt.Step(Dt); break;
            case "owner deactivated": rt.Step(Dt); host.GameObject.SetActive(false); Assert.False(body.IsRunning); host.GameObject.SetActive(true); break;
            case "ended this frame": host.StartRoutine(RestartWhenDone()); for (int i = 0; i < 7; i++) rt.Step(Dt); break;
        }
        if (history != "ended this frame") body.Restart(host);
        Assert.Same(first, body.Routine);
        Assert.True(body.IsRunning);
        for (int i = 0; i < 10; i++) rt.Step(Dt);
        Assert.Equal(FreshRun, Renumbered(body.Log, 2));
        Assert.False(body.IsRunning);
        Assert.Equal(0, rt.Routines.Count); // neither run is left behind in the scheduler
    }

    [Fact]
    public void Restarting_a_waited_for_body_lets_the_waiter_carry_on_and_allocates_nothing()
    {
        var rt = New();
        var host = NewHost();
        var body = host.Body;
        bool after = false;
        IEnumerator Waiter() { yield return body.Routine; after = true; }
        body.Restart(host);
        host.StartRoutine(Waiter());
        rt.Step(Dt);
        body.Restart(host); // as Stop: the waiter goes on at its next resumption
        rt.Step(Dt);
        Assert.True(after);

        // A body that logs nothing: restarting it and running it to its end allocates nothing once warm.
        var ticks = new Ticks();
        for (int warm = 0; warm < 2; warm++) { ticks.Restart(host); for (int i = 0; i < 5; i++) rt.Step(Dt); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        ticks.Restart(host);
        for (int i = 0; i < 5; i++) rt.Step(Dt);
        Assert.False(ticks.IsRunning);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_body_cannot_restart_itself_from_inside_its_step_and_is_refused_on_an_inactive_owner()
    {
        var rt = New();
        var host = NewHost();
        var selfRestart = new SelfRestart(host);
        selfRestart.Restart(host); // the exception is logged and ends the run
        Assert.False(selfRestart.IsRunning);
        Assert.Equal(1, selfRestart.Steps);

        host.GameObject.SetActive(false);
        var r = host.Body.Restart(host);
        Assert.True(r.IsDone);
        Assert.Empty(host.Body.Log);
    }

    private sealed class SelfRestart(Component owner) : RoutineBody
    {
        public int Steps;
        public override bool MoveNext() { Steps++; Restart(owner); return Yield(null, 1); }
    }

    /// <summary>A pooled copy with a body in a readonly field: each life has its own body, reset with the copy.</summary>
    private sealed class PooledHost : Behaviour
    {
        public readonly Logged Body = new();
        public override void Start() => Body.Restart(this);
    }

    [Fact]
    public void A_pooled_copy_runs_its_body_afresh_in_every_life()
    {
        var rt = New();
        var template = new GameObject("template");
        template.AddComponent<PooledHost>();
        template.SetActive(false);
        var copy = Pool.Spawn(template, default);
        var host = copy.GetComponent<PooledHost>()!;
        Assert.NotSame(template.GetComponent<PooledHost>()!.Body, host.Body);
        rt.Step(Dt);
        rt.Step(Dt);
        GameObject.Destroy(copy); // back to the pool mid-run
        rt.Step(Dt);
        Assert.False(host.Body.IsRunning);
        Assert.Same(copy, Pool.Spawn(template, default));
        for (int i = 0; i < 10; i++) rt.Step(Dt);
        // The copy's body is its own from the constructor: a second life is its second run, logged as a fresh one.
        Assert.Equal(FreshRun, Renumbered(host.Body.Log, 2));
    }

    [Fact]
    public void Kept_bodies_hand_out_only_ended_ones_so_overlapping_runs_all_finish()
    {
        var rt = New();
        var host = NewHost();
        var kept = new RoutineBodies<Logged>();
        var first = kept.Free();
        first.Restart(host);
        rt.Step(Dt);
        var second = kept.Free(); // the first is still running: restarting it would cut its run short
        Assert.NotSame(first, second);
        second.Restart(host);
        for (int i = 0; i < 10; i++) rt.Step(Dt);
        Assert.Equal(FreshRun, first.Log);
        Assert.Equal(FreshRun, second.Log);
        Assert.Same(first, kept.Free()); // both ended: the first made is reused
    }
}
