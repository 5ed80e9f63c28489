/*
 * Checks how a tween record turns frame deltas into elapsed time, a clamped percent and an
 * interpolated value, including easing and angles. The record is given no runtime, so a stepping
 * test first calls Frame, which steps a new runtime once and so fixes the delta that updateTime
 * picks up. Calling updateTime repeatedly without another step reuses that delta, which lets a
 * test simulate several equal frames cheaply.
 */
using Chunkfall.Engine.Core;
using Chunkfall.Tween;

namespace Chunkfall.Tests.Tween;

public class ActionInfoTests
{
    /// <summary>A runtime whose last frame was <paramref name="dt"/> long (the delta the record steps by).</summary>
    static Runtime Frame(float dt, float timeScale = 1f)
    {
        var rt = new Runtime();
        rt.CreateScene("t");
        rt.Time.TimeScale = timeScale;
        rt.Step(dt);
        return rt;
    }

    /// <summary>
    /// No frame is needed here: the percent is 0 until updateTime runs, so the value equals the
    /// start.
    /// </summary>
    [Fact]
    public void New_record_starts_at_zero_time()
    {
        var a = new ActionInfo(2f, 6f, 3f);
        Assert.Equal((2f, 6f, 3f, 0f, 0f), (a.startValue, a.endValue, a.duration, a.currentTime, a.percent));
        Assert.Equal(2f, a.animationValue());
    }

    [Theory]
    // duration, frame, frames stepped, expected time, percent
    [InlineData(1f, 0.25f, 1, 0.25f, 0.25f)]
    [InlineData(1f, 0.25f, 4, 1f, 1f)]
    [InlineData(1f, 0.25f, 9, 1f, 1f)]        // stops changing once the duration is reached
    [InlineData(0.6f, 0.25f, 3, 0.75f, 1f)]   // the last step overshoots the time but clamps the percent
    [InlineData(0f, 0.25f, 3, 0f, 0f)]        // zero length: already finished, never moves
    public void Stepping_by_the_frame_delta(float duration, float dt, int steps, float time, float percent)
    {
        Frame(dt);
        var a = new ActionInfo(10f, 20f, duration);
        // With duration 0.6 the time goes 0.25, 0.5, 0.75. The third step is still taken because
        // 0.5 is below 0.6, and 0.75 / 0.6 = 1.25 is then clamped to 1.
        for (int i = 0; i < steps; i++) a.updateTime();
        Assert.Equal(time, a.currentTime, 5);
        Assert.Equal(percent, a.percent, 5);
        // For zero duration the percent stays 0, so the expected value is the start, 10, and not
        // the end.
        Assert.Equal(10f + 10f * percent, a.animationValue(), 5);
    }

    [Fact]
    public void The_last_step_lands_exactly_on_the_end_value()
    {
        Frame(0.25f);
        var a = new ActionInfo(0.1f, 0.7f, 0.6f);
        for (int i = 0; i < 3; i++) a.updateTime();
        Assert.Equal(1f, a.percent);
        // Compared without tolerance. The expected side repeats the interpolation in float
        // arithmetic, since its result need not be bit-equal to 0.7f.
        Assert.Equal(0.1f + (0.7f - 0.1f) * 1f, a.animationValue());
    }

    [Fact]
    public void A_paused_frame_leaves_the_record_as_it_was()
    {
        var rt = Frame(0.25f);
        var a = new ActionInfo(0f, 1f, 1f);
        a.updateTime();
        rt.Time.TimeScale = 0f;
        // Stepping at time scale 0 makes the current delta zero, so the two updates that follow
        // add nothing to the 0.25 already recorded.
        rt.Step(0.25f);
        a.updateTime();
        a.updateTime();
        Assert.Equal(0.25f, a.currentTime);
        Assert.Equal(0.25f, a.percent);
    }

    [Fact]
    public void Speed_factor_multiplies_the_frame_delta()
    {
        Frame(0.125f);
        var a = new ActionInfo(0f, 1f, 1f);
        a.updateTime(3f);
        // 3 × 0.125 = 0.375 is exact in binary, so no tolerance is needed.
        Assert.Equal(0.375f, a.currentTime);
        Assert.Equal(0.375f, a.percent);
    }

    [Theory]
    [InlineData(Actions.TimingMode.EaseIn, 0.25f)]
    [InlineData(Actions.TimingMode.EaseOut, 0.75f)]
    [InlineData(Actions.TimingMode.Linear, 0.5f)]
    public void Eased_step_eases_the_linear_fraction_without_compounding(Actions.TimingMode mode, float percent)
    {
        Frame(0.25f);
        var a = new ActionInfo(0f, 1f, 1f);
        // Two steps bring the linear fraction to 0.5, which eases to 0.5² = 0.25 or 1 - 0.5² =
        // 0.75. If the eased percent were carried forward, ease-in would go 0.0625, then (0.0625 +
        // 0.25)² ≈ 0.098.
        a.updateTime(mode, 2f);
        a.updateTime(mode, 2f);
        Assert.Equal(0.5f, a.currentTime);
        Assert.Equal(percent, a.percent, 5);
    }

    /// <summary>
    /// The end is shifted by whole turns until it lies within 180 degrees of the start. 350 to 10
    /// becomes 370, a move of +20; 10 to 191 is 181 away and becomes -169; exactly 180, as in 10 to
    /// 190, is left alone; 730 loses two turns.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 370f)]
    [InlineData(10f, 190f, 190f)]
    [InlineData(10f, 191f, -169f)]
    [InlineData(10f, 730f, 10f)]
    [InlineData(-90f, 180f, -180f)]
    public void Angles_take_the_shorter_way_round(float start, float end, float rewritten)
    {
        Frame(0.25f);
        var a = new ActionInfo(start, end, 1f);
        a.updateTime();
        a.updateTime();
        // This call is what rewrites endValue, so it has to come before the assertion on it. For
        // 350 to 370 the half-way value is 360.
        float half = a.animationValueAngle();
        Assert.Equal(rewritten, a.endValue, 4);
        Assert.Equal(start + (rewritten - start) * 0.5f, half, 4);
        // The rewrite stays in the record: the next frames keep going the same way.
        a.updateTime();
        a.updateTime();
        Assert.Equal(rewritten, a.animationValueAngle(), 4);
    }
}
