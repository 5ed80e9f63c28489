using System.Collections;
using Chunkfall.Engine.Core;
using static Chunkfall.Engine.Tests.Core.TestWorld;

namespace Chunkfall.Engine.Tests.Core;

public class RoutinePrepareTests
{
    /// <summary>Runs for three frames, counting its steps.</summary>
    private sealed class Frames : RoutineBody
    {
        public int Steps;
        public override bool MoveNext() => ++Steps < 4 && Yield(null, Step + 1);
    }

    /// <summary>Waits for an inner body it keeps, then ends: the inner one runs as a routine of the same owner.</summary>
    private sealed class Outer : RoutineBody
    {
        public readonly Frames Inner = new();
        public bool Ended;

        // The body it waits for runs on a routine object of the same owner, made with its own.
        public override void Prepare(Component owner)
        {
            base.Prepare(owner);
            Inner.Prepare(owner);
        }

        public override bool MoveNext()
        {
            if (Step == 0) return Yield(Inner, 1);
            Ended = true;
            return false;
        }
    }

    /// <summary>A component keeping three bodies that run at the same time, prepared by its constructor or not.</summary>
    private class Keeper : Behaviour
    {
        public readonly Frames A = new(), B = new();
        public readonly Outer C = new();

        protected void PrepareAll()
        {
            A.Prepare(this);
            B.Prepare(this);
            C.Prepare(this);
        }

        public void RunAll()
        {
            A.Restart(this);
            B.Restart(this);
            C.Restart(this);
        }
    }

    private sealed class PreparedKeeper : Keeper
    {
        public PreparedKeeper() => PrepareAll();
    }

    private sealed class Idle : Behaviour { }

    private static IEnumerator OneFrame() { yield return null; }

    public static TheoryData<bool> Preparedness => new() { true, false };

    [Theory]
    [MemberData(nameof(Preparedness))]
    public void The_first_run_of_prepared_bodies_allocates_nothing(bool prepared)
    {
        var rt = New();
        var host = new GameObject("host");
        // The scheduler's own list has room for a few routines, as it has in a level that has been running.
        for (int i = 0; i < 8; i++) host.AddComponent<Idle>().StartRoutine(OneFrame());
        rt.Step(Dt);
        rt.Step(Dt);
        Keeper Add() => prepared ? host.AddComponent<PreparedKeeper>() : host.AddComponent<Keeper>();
        // A first keeper runs the code once (the first call of a method may allocate in the runtime itself).
        Add().RunAll();
        for (int i = 0; i < 6; i++) rt.Step(Dt);
        var keeper = Add();
        rt.Step(Dt);

        long before = GC.GetAllocatedBytesForCurrentThread();
        keeper.RunAll();
        for (int i = 0; i < 6; i++) rt.Step(Dt);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Every body ran to its end as a routine of the keeper.
        Assert.Equal(4, keeper.A.Steps);
        Assert.Equal(4, keeper.B.Steps);
        Assert.Equal(4, keeper.C.Inner.Steps);
        Assert.True(keeper.C.Ended);
        Assert.Same(keeper, keeper.C.Inner.Routine!.Owner);
        if (prepared) Assert.Equal(0, allocated);
        else Assert.True(allocated > 0, "an unprepared first run makes its routine objects");
    }

    [Fact]
    public void A_body_prepared_for_one_owner_still_runs_for_another()
    {
        var rt = New();
        var first = new GameObject("first").AddComponent<Idle>();
        var second = new GameObject("second").AddComponent<Idle>();
        var body = new Frames();
        body.Prepare(first);
        var run = body.Restart(second);
        Assert.Same(second, run.Owner);
        for (int i = 0; i < 5; i++) rt.Step(Dt);
        Assert.Equal(4, body.Steps);
        Assert.False(body.IsRunning);

        // A run stopped with its owner's object, as any routine.
        body.Restart(first);
        first.GameObject.SetActive(false);
        Assert.False(body.IsRunning);
    }
}
