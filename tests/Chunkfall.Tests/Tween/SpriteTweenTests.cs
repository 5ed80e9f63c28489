/*
 * Checks the tweens that fade, tint and resize a sprite renderer, including what happens when the
 * renderer is missing or is destroyed midway. Tests usually launch a tween with StartInFrame,
 * which gives it one frame of the stated length, so the first assertion already sees progress.
 * Later frames are stepped explicitly, and a finished tween may need one more frame after its last
 * change before IsDone is true.
 */
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering;
using Microsoft.Xna.Framework;
using static Chunkfall.Tween.Actions;

namespace Chunkfall.Tests.Tween;

public class SpriteTweenTests
{
    static (TweenWorld w, SpriteRenderer renderer) Setup(ColorF color)
    {
        var w = new TweenWorld();
        var renderer = TweenWorld.Node("sprite").AddComponent<SpriteRenderer>();
        renderer.Color = color;
        return (w, renderer);
    }

    [Fact]
    public void A_fade_keeps_a_colour_change_made_meanwhile()
    {
        var (w, renderer) = Setup(new ColorF(1, 0, 0, 1));
        var r = w.StartInFrame(alphaTo(renderer.Transform, 0f, 1f), 0.25f);
        Assert.Equal(new ColorF(1, 0, 0, 0.75f), renderer.Color);
        // Swapping red for green midway shows that the fade writes alpha alone; the final colour
        // must still be green.
        renderer.Color = new ColorF(0, 1, 0, 0.75f);
        w.Frames(3, 0.25f);
        Assert.Equal(new ColorF(0, 1, 0, 0f), renderer.Color);
        // The time is used up after four quarters, but the routine completes on the frame after
        // that.
        w.Frames(1, 0.25f);
        Assert.True(r.IsDone);
    }

    [Fact]
    public void A_colour_tween_overwrites_all_four_channels()
    {
        var (w, renderer) = Setup(new ColorF(0, 0, 0, 0));
        w.StartInFrame(colorTo(renderer.Transform, new ColorF(1, 0.5f, 0, 1), 0.5f), 0.25f);
        Assert.Equal(new ColorF(0.5f, 0.25f, 0, 0.5f), renderer.Color);
        // Unlike the fade, this tween computes the whole colour from its own start and target, so
        // the blue written here is gone after the next step.
        renderer.Color = new ColorF(0, 0, 1, 1);
        w.Frames(1, 0.25f);
        Assert.Equal(new ColorF(1, 0.5f, 0, 1), renderer.Color);
    }

    [Fact]
    public void Sliced_size_grows_to_the_asked_size()
    {
        var (w, renderer) = Setup(ColorF.White);
        renderer.DrawMode = SpriteDrawMode.Sliced;
        renderer.Size = new Vector2(1, 1);
        w.StartInFrame(resizeTo(renderer, 3f, 2f, 0.5f), 0.25f);
        // Half of the duration has passed: width goes from 1 to 3 and is at 2, height from 1 to 2
        // and is at 1.5.
        Assert.Equal(new Vector2(2, 1.5f), renderer.Size);
        w.Frames(1, 0.25f);
        Assert.Equal(new Vector2(3, 2), renderer.Size);
    }

    [Fact]
    public void Without_a_renderer_nothing_is_applied_and_the_fade_still_takes_its_time()
    {
        var w = new TweenWorld();
        var node = TweenWorld.Node().Transform;
        // Clearing first limits the final check to errors logged by this test.
        Log.ClearRecent();
        var fade = w.StartInFrame(alphaTo(node, 0f, 0.5f), 0.25f);
        var tint = w.host.StartRoutine(colorTo(node, ColorF.Black, 0.5f));
        w.Frames(1, 0.25f);
        // Both routines must still be running here, since code that waits on a tween depends on
        // its duration even when there is nothing to draw.
        Assert.False(fade.IsDone || tint.IsDone);
        w.Frames(1, 0.25f);
        Assert.True(fade.IsDone && tint.IsDone);
        Assert.DoesNotContain(Log.RecentLines, l => l.StartsWith("error"));
    }

    [Fact]
    public void A_renderer_removed_during_a_fade_is_skipped()
    {
        var (w, renderer) = Setup(ColorF.White);
        Log.ClearRecent();
        var r = w.StartInFrame(alphaTo(renderer.Transform, 0f, 1f), 0.25f);
        GameObject.Destroy(renderer);
        // Three frames finish the remaining 0.75 s and the fourth completes the routine.
        w.Frames(4, 0.25f);
        Assert.True(r.IsDone);
        // The destroyed component can still be read as an object, and its alpha has stayed at the
        // value from the first step.
        Assert.Equal(0.75f, renderer.Color.A);
        Assert.DoesNotContain(Log.RecentLines, l => l.StartsWith("error"));
    }
}
