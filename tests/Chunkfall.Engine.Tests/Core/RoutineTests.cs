/*
 * Pins down when routines run, wait, resume and stop. Setup gives a fresh runtime at frame 0 with
 * one host, on which the tests start iterators. StartRoutine runs an iterator up to its first
 * yield, and each rt.Step then resumes it when its wait is over. Frame numbers in the logs show
 * the exact frame of each resumption.
 */
using System.Collections;
using Chunkfall.Engine.Core;
using static Chunkfall.Engine.Tests.Core.TestWorld;

namespace Chunkfall.Engine.Tests.Core;

public class RoutineTests
{
    private class Host : Behaviour { }

    private static (Runtime rt, Host host) Setup()
    {
        var rt = New();
        var host = new GameObject("host").AddComponent<Host>();
        return (rt, host);
    }

    private static IEnumerator Steps(List<string> log, string name, int frames)
    {
        // Entries read name, index and frame, as in "a0@1". With zero frames the loop is skipped
        // and the end is logged without a single yield.
        for (int i = 0; i < frames; i++) { log.Add($"{name}{i}@{Time.FrameCount}"); yield return null; }
        log.Add($"{name}end@{Time.FrameCount}");
    }

    [Fact]
    public void First_step_runs_at_once_then_once_per_frame_after_updates()
    {
        var (rt, host) = Setup();
        rt.Step(Dt); // frame 1
        var log = new List<string>();
        host.StartRoutine(Steps(log, "a", 2));
        Assert.Equal(new[] { "a0@1" }, log);
        rt.Step(Dt);
        rt.Step(Dt);
        // The second yield needs one more resumption before the iterator can finish, so two loop
        // passes end on the third frame.
        Assert.Equal(new[] { "a0@1", "a1@2", "aend@3" }, log);
    }

    [Fact]
    public void A_waiter_resumes_in_the_same_frame_the_awaited_routine_ends()
    {
        var (rt, host) = Setup();
        var log = new List<string>();
        IEnumerator Outer()
        {
            // The inner routine has logged in0 at frame 0 before the outer one begins to wait on
            // it.
            yield return host.StartRoutine(Steps(log, "in", 1));
            log.Add($"outer@{Time.FrameCount}");
            yield return Steps(log, "nested", 0); // an enumerator is run as a routine too
            log.Add($"after@{Time.FrameCount}");
        }
        host.StartRoutine(Outer());
        rt.Step(Dt);
        // The nested iterator has nothing to wait for, so all four remaining entries fall in frame
        // 1.
        Assert.Equal(new[] { "in0@0", "inend@1", "outer@1", "nestedend@1", "after@1" }, log);
    }

    [Theory]
    [InlineData(false, 0f, false)]  // scaled wait holds at time scale 0
    [InlineData(true, 0f, true)]    // real wait goes on while paused
    [InlineData(false, 1f, true)]
    public void Waits_in_scaled_and_real_seconds(bool real, float timeScale, bool expectDone)
    {
        var (rt, host) = Setup();
        bool done = false;
        IEnumerator R() { yield return real ? Wait.RealSeconds(0.5f) : Wait.Seconds(0.5f); done = true; }
        rt.Time.TimeScale = timeScale;
        host.StartRoutine(R());
        // 40 frames make about 0.67 s, enough for the 0.5 s wait. The real clock also advances by
        // the length given to Step, but ignores the time scale.
        for (int i = 0; i < 40; i++) rt.Step(Dt);
        Assert.Equal(expectDone, done);
    }

    [Fact]
    public void One_wait_of_a_length_serves_routines_that_started_waiting_at_different_times()
    {
        var (rt, host) = Setup();
        // Equal waits are one shared object, so the moment a routine began waiting has to be kept
        // per routine and not in the wait.
        var shared = Wait.Seconds(0.5f);
        Assert.Same(shared, Wait.Seconds(0.5f));
        var real = Wait.RealSeconds(0.5f);
        Assert.NotSame(shared, real); // same length, other clock
        Assert.True(real.Real);
        Assert.False(shared.Real);
        Assert.Equal(0.5f, real.Seconds);

        var done = new List<string>();
        IEnumerator R(string name) { yield return Wait.Seconds(0.5f); done.Add($"{name}@{Time.FrameCount}"); }
        host.StartRoutine(R("a")); // frame 0, game time 0
        // 0.0625 is exact in binary, so eight steps make exactly 0.5 s and the frame numbers carry
        // no rounding risk.
        for (int i = 0; i < 8; i++) rt.Step(0.0625f);
        host.StartRoutine(R("b")); // frame 8, game time 0.5
        for (int i = 0; i < 20; i++) rt.Step(0.0625f);
        // b begins at 0.5 s and is due at 1.0 s, which is frame 16.
        Assert.Equal(new[] { "a@8", "b@16" }, done);
    }

    [Fact]
    public void Scaled_wait_finishes_at_the_first_resumption_past_its_length()
    {
        var (rt, host) = Setup();
        long doneFrame = -1;
        IEnumerator R() { yield return Wait.Seconds(0.1f); doneFrame = Time.FrameCount; }
        host.StartRoutine(R()); // frame 0, game time 0
        for (int i = 0; i < 10; i++) rt.Step(0.025f);
        Assert.Equal(4, doneFrame); // 0.1 s of game time is reached at frame 4
    }

    [Fact]
    public void Stop_rules_deactivation_and_destruction_stop_disabling_does_not()
    {
        var (rt, host) = Setup();
        int ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }

        var r = host.StartRoutine(Forever());
        host.Enabled = false;
        rt.Step(Dt);
        // One tick came from starting the routine and one from the step.
        Assert.Equal(2, ticks);           // disabled: still resumed
        Assert.False(r.IsDone);

        host.GameObject.SetActive(false);
        // Deactivating ends the routine inside the call, with no step needed.
        Assert.True(r.IsDone);
        rt.Step(Dt);
        Assert.Equal(2, ticks);

        host.GameObject.SetActive(true);
        var r2 = host.StartRoutine(Forever());
        GameObject.Destroy(host.GameObject);
        Assert.True(r2.IsDone);

        // A second runtime and host, since the first host has just been destroyed.
        var (rt2, h2) = Setup();
        var byHandle = h2.StartRoutine(Forever());
        var other = h2.StartRoutine(Forever());
        h2.StopRoutine(byHandle);
        Assert.True(byHandle.IsDone);
        Assert.False(other.IsDone);
        h2.StopAllRoutines();
        Assert.True(other.IsDone);
    }

    [Fact]
    public void Routines_keep_running_while_paused_and_one_frame_waits_resume_every_frame()
    {
        var (rt, host) = Setup();
        int ticks = 0;
        IEnumerator Count() { while (true) { ticks++; yield return null; } }
        rt.Time.TimeScale = 0;
        host.StartRoutine(Count());
        for (int i = 0; i < 5; i++) rt.Step(Dt);
        // One tick on starting plus five steps. A plain yield counts frames, not game time.
        Assert.Equal(6, ticks);
    }

    [Fact]
    public void Starting_on_an_inactive_object_is_refused_without_running()
    {
        var (rt, host) = Setup();
        host.GameObject.SetActive(false);
        bool ran = false;
        IEnumerator R() { ran = true; yield break; }
        // The caller still gets a handle, already done, so it can be queried like any other.
        var r = host.StartRoutine(R());
        Assert.True(r.IsDone);
        Assert.False(ran);
    }

    [Fact]
    public void Stopping_the_awaited_routine_lets_the_waiter_carry_on()
    {
        var (rt, host) = Setup();
        bool after = false;
        IEnumerator Forever() { while (true) yield return null; }
        Routine inner = null!;
        // inner is assigned during the first StartRoutine call below, so it is set by the time the
        // test stops it.
        IEnumerator Outer() { inner = host.StartRoutine(Forever()); yield return inner; after = true; }
        host.StartRoutine(Outer());
        rt.Step(Dt);
        inner.Stop();
        // The waiter notices the stopped routine on its next resumption, so a step is needed
        // before checking.
        rt.Step(Dt);
        Assert.True(after);
    }
}
