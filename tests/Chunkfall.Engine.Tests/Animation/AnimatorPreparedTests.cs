using Chunkfall.Engine.Animation;
using Chunkfall.Engine.Core;
using static Chunkfall.Engine.Tests.Animation.AnimationTestKit;

namespace Chunkfall.Engine.Tests.Animation;

public class AnimatorPreparedTests
{
    /// <summary>A swinging "Arm" child with a "Step" event at its start.</summary>
    private static AnimatorController Swing()
    {
        var clip = new AnimationClipBuilder("swing").Loop()
            .Curve("Arm", CurveProperty.PositionX, (0f, 0f), (1f, 2f))
            .Event(0f, "Step")
            .Build();
        return new AnimatorControllerBuilder("swing").State("Swing", clip).Build();
    }

    // An animator made ready at load binds its clips and event receivers then; what changed on its object
    // before it is first shown must still be what it drives and calls.
    [Theory]
    [InlineData("nothing", "Arm")]
    [InlineData("arm replaced", "new Arm")]
    [InlineData("arm added late", "Arm")]
    [InlineData("listener added", "Arm")]
    public void A_prepared_animator_drives_and_calls_what_its_object_has_when_first_shown(string meanwhile, string driven)
    {
        var rt = World();
        var o = new GameObject("animated");
        o.SetActive(false);                             // never woken, like a chunk's contents at load
        o.AddComponent<FakeSpriteRenderer>();
        var animator = o.AddComponent<Animator>();
        animator.Controller = Swing();
        var listener = meanwhile == "listener added" ? null : o.AddComponent<EventListener>();
        GameObject? arm = meanwhile == "arm added late" ? null : new GameObject("Arm", o.Transform);
        o.PrepareForActivation();
        Assert.True(animator.Prepared);
        GameObject? newArm = null;
        switch (meanwhile)
        {
            case "arm replaced": GameObject.Destroy(arm!); rt.Frames(1); newArm = new GameObject("Arm", o.Transform); break;
            case "arm added late": arm = new GameObject("Arm", o.Transform); break;
            case "listener added": listener = o.AddComponent<EventListener>(); break;
        }
        o.SetActive(true);
        rt.Seconds(0.25f);
        var target = driven == "new Arm" ? newArm! : arm!;
        Assert.NotEqual(0f, target.Transform.LocalPosition.X);
        Assert.Equal(new[] { "step" }, listener!.Heard);
    }
}
