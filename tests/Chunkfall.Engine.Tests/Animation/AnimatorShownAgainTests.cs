using Chunkfall.Engine.Animation;
using Chunkfall.Engine.Core;
using Microsoft.Xna.Framework;
using static Chunkfall.Engine.Tests.Animation.AnimationTestKit;

namespace Chunkfall.Engine.Tests.Animation;

public class AnimatorShownAgainTests
{
    /// <summary>A swinging "Arm" child and a sprite flip on the animator's own object.</summary>
    private static AnimatorController Swing()
    {
        var clip = new AnimationClipBuilder("swing").Loop()
            .Curve("Arm", CurveProperty.PositionX, (0f, 0f), (1f, 2f))
            .Build();
        return new AnimatorControllerBuilder("swing").State("Swing", clip).Build();
    }

    /// <summary>What happens to the object while it is away, and which arm the animation must drive on its return.</summary>
    [Theory]
    [InlineData("nothing", "Arm")]                 // same tree: the bindings are kept
    [InlineData("arm replaced", "new Arm")]        // the old arm destroyed, another one put at its path
    [InlineData("arm moved away", "new Arm")]      // the old arm re-parented elsewhere, another one at its path
    [InlineData("arm added late", "Arm")]          // no arm at first: the track finds the one added meanwhile
    public void An_animator_shown_again_drives_the_tree_it_has_then(string meanwhile, string driven)
    {
        var rt = World();
        var (animator, _) = Animated(Swing());
        var root = animator.Transform;
        GameObject? arm = meanwhile == "arm added late" ? null : new GameObject("Arm", root);
        rt.Seconds(0.5f);
        animator.GameObject.SetActive(false);
        var elsewhere = new GameObject("elsewhere");
        GameObject? newArm = null;
        switch (meanwhile)
        {
            case "arm replaced": GameObject.Destroy(arm!); rt.Frames(1); newArm = new GameObject("Arm", root); break;
            case "arm moved away": arm!.Transform.SetParent(elsewhere.Transform, false); newArm = new GameObject("Arm", root); break;
            case "arm added late": arm = new GameObject("Arm", root); break;
        }
        animator.GameObject.SetActive(true);
        rt.Seconds(0.25f);
        var target = driven == "new Arm" ? newArm! : arm!;
        Assert.NotEqual(0f, target.Transform.LocalPosition.X);
        if (driven == "new Arm" && !arm!.IsDestroyed)
        {
            float left = arm.Transform.LocalPosition.X;
            rt.Seconds(0.25f);
            Assert.Equal(left, arm.Transform.LocalPosition.X); // the one moved away is no longer driven
        }
    }
}
