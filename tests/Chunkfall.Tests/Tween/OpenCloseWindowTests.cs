/*
 * Checks a window that opens by growing to its remembered size and closes by shrinking to nothing
 * before it deactivates. Setup makes a world and a window at a chosen scale; the tests then call
 * scaleUp or scaleZero and count frames of 0.0625 s. Where the call is made matters to the count:
 * inside a frame the first step may already move the window, between frames it does not.
 */
using Chunkfall.Engine.Core;
using Chunkfall.Engine.UI;
using Chunkfall.Tween;
using Microsoft.Xna.Framework;

namespace Chunkfall.Tests.Tween;

public class OpenCloseWindowTests
{
    // 0.0625 s frames: the 0.25 s animation takes exactly four.
    const float Frame = 0.0625f;

    static (TweenWorld w, OpenCloseWindow window) Setup(float scale, bool active, bool onCanvas = true)
    {
        var w = new TweenWorld();
        var o = onCanvas
            ? UiObjects.Create("window", UiObjects.CreateCanvas("Canvas", new Vector2(800, 600)).Transform)
            : TweenWorld.Node("window");
        o.Transform.LocalScale = new Vector3(scale);
        var window = o.AddComponent<OpenCloseWindow>();
        // Deactivated after the scale is set, so a closed window still carries the size it should
        // open to.
        o.SetActive(active);
        return (w, window);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, true)] // paused: real time drives it
    [InlineData(0f, false)] // a window off any canvas scales its plain transform
    public void Opening_grows_from_nothing_to_the_open_size_in_a_quarter_second_of_real_time(float timeScale, bool onCanvas)
    {
        var (w, window) = Setup(0.8f, active: false, onCanvas);
        w.rt.Time.TimeScale = timeScale;
        // Handing over the iterator runs nothing yet; scaleUp is called when the host advances it
        // during the following Step.
        w.host.pending = OpenNow(window);
        w.rt.Step(Frame);
        Assert.True(window.GameObject.ActiveSelf);
        Assert.Equal(0.8f, window.originalScale);
        Assert.Same(onCanvas ? window.Transform : null, window.rectTransform);
        // Opened in a frame's per-frame step: the first step moves by that frame (nothing while paused).
        float first = timeScale == 0f ? 0f : 0.2f;
        Assert.Equal(first, window.Transform.LocalScale.Y, 5);
        // A running clock has used one of the four frames already, so three remain; a paused one
        // still needs all four. The check one frame before the end catches an animation that is
        // too fast.
        int frames = timeScale == 0f ? 4 : 3;
        w.Frames(frames - 1, Frame);
        Assert.True(window.Transform.LocalScale.Y < 0.8f);
        w.Frames(1, Frame);
        Assert.Equal(new Vector3(0.8f), window.Transform.LocalScale);
        w.Frames(10, Frame);
        Assert.True(window.GameObject.ActiveSelf);
    }

    static System.Collections.IEnumerator OpenNow(OpenCloseWindow window)
    {
        window.scaleUp();
        yield break;
    }

    [Fact]
    public void Closing_first_remembers_the_current_size_and_hides_only_after_the_shrink()
    {
        var (w, window) = Setup(0.6f, active: true);
        w.rt.Time.TimeScale = 0f;
        window.scaleZero(); // between frames: no time passes in the first step
        Assert.Equal(0.6f, window.originalScale);
        w.Frames(4, Frame);
        Assert.Equal(Vector3.Zero, window.Transform.LocalScale);
        Assert.True(window.GameObject.ActiveSelf, "hidden before the shrink had finished");
        // The shrink reaches zero on the fourth frame, and the deactivation follows one frame
        // later.
        w.Frames(1, Frame);
        Assert.False(window.GameObject.ActiveSelf);

        // The scale is zero at this point, so reopening must use the 0.6 stored by the close;
        // reading the size again would keep the window invisible.
        window.scaleUp();
        Assert.True(window.GameObject.ActiveSelf);
        w.Frames(4, Frame);
        Assert.Equal(new Vector3(0.6f), window.Transform.LocalScale);
    }

    [Fact]
    public void Opening_again_while_closing_leaves_the_window_open()
    {
        var (w, window) = Setup(1f, active: true);
        window.scaleZero();
        // Two of four frames leave the shrink half done when the opening starts.
        w.Frames(2, Frame);
        window.scaleUp();
        // Ten frames outlast both animations, so a close that was still running would have hidden
        // the window by now.
        w.Frames(10, Frame);
        Assert.True(window.GameObject.ActiveSelf);
        Assert.Equal(Vector3.One, window.Transform.LocalScale);
    }
}
