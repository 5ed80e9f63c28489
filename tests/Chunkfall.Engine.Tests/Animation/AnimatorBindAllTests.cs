using Chunkfall.Engine.Animation;
using Chunkfall.Engine.Core;
using static Chunkfall.Engine.Tests.Animation.AnimationTestKit;

namespace Chunkfall.Engine.Tests.Animation;

public class AnimatorBindAllTests
{
    /// <summary>An idle state and a wave state driving two children, the wave with a "Step" event.</summary>
    private static AnimatorController IdleAndWave()
    {
        var idle = new AnimationClipBuilder("idle").Loop()
            .Curve("Arm", CurveProperty.PositionX, (0f, 0f), (1f, 1f))
            .Build();
        var wave = new AnimationClipBuilder("wave").Loop()
            .Curve("Arm", CurveProperty.PositionY, (0f, 0f), (1f, 2f))
            .Curve("Hand", CurveProperty.PositionX, (0f, 0f), (1f, 3f))
            .Event(0f, "Step")
            .Build();
        return new AnimatorControllerBuilder("waver").State("Idle", idle).State("Wave", wave).Build();
    }

    public static TheoryData<bool> Bound => new() { true, false };

    // An animator awake since the level loaded (a character, a boss) is bound ahead: its playback goes on where
    // it was, and a state it has not shown yet plays the first time without a binding made in play.
    [Theory]
    [MemberData(nameof(Bound))]
    public void An_awake_animator_bound_ahead_keeps_its_playback_and_shows_a_new_state_without_allocating(bool bound)
    {
        var rt = World();
        Animator Make(string name)
        {
            var o = new GameObject(name);
            o.AddComponent<FakeSpriteRenderer>();
            o.AddComponent<EventListener>();
            new GameObject("Arm", o.Transform);
            new GameObject("Hand", o.Transform);
            var a = o.AddComponent<Animator>();
            a.Controller = IdleAndWave();
            return a;
        }
        // A first animator runs the code once (a method's first call may allocate in the runtime itself).
        var warm = Make("warm");
        rt.Seconds(0.2f);
        warm.Play("Wave");
        rt.Seconds(0.2f);

        var animator = Make("waver");
        rt.Seconds(0.5f);
        var before = animator.GetCurrentStateInfo(0);
        var arm = animator.Transform.Find("Arm")!;
        float armX = arm.LocalPosition.X;
        if (bound) animator.BindAllStates();
        Assert.Equal(before.NormalizedTime, animator.GetCurrentStateInfo(0).NormalizedTime);
        Assert.Equal(armX, arm.LocalPosition.X);

        animator.GetComponent<EventListener>()!.Heard.Capacity = 4;   // the test's own log has room
        animator.Play("Wave");
        long start = GC.GetAllocatedBytesForCurrentThread();
        rt.Seconds(0.25f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - start;

        Assert.NotEqual(0f, arm.LocalPosition.Y);
        Assert.NotEqual(0f, animator.Transform.Find("Hand")!.LocalPosition.X);
        Assert.Equal(new[] { "step" }, animator.GetComponent<EventListener>()!.Heard);
        if (bound) Assert.Equal(0, allocated);
        else Assert.True(allocated > 0, "an unbound state binds its clip when it is first shown");
    }
}
