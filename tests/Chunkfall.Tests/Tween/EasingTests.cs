/*
 * Pins down the stateless maths behind the tweens: easing, Bézier points and length estimates,
 * colour mixing, and conversion between vectors and angles. No runtime or frame is involved; each
 * test passes values in and compares the result with numbers worked out by hand. Most comparisons
 * allow for float rounding, while exact ones mark results that must come back unchanged or land on
 * a precise boundary.
 */
using Chunkfall.Engine.Core;
using Chunkfall.Tween;
using Microsoft.Xna.Framework;
using static Chunkfall.Tween.Actions;

namespace Chunkfall.Tests.Tween;

public class EasingTests
{
    /// <summary>
    /// With power 2, ease-in is x² and ease-out 1 - (1 - x)². The 0.1 at a quarter fits x² / (x² +
    /// (1 - x)²) = 0.0625 / 0.625; a piecewise 2x² would give 0.125 and fail, although it agrees at
    /// 0, 0.5 and 1.
    /// </summary>
    [Theory]
    [InlineData(TimingMode.EaseIn, 0f, 0f)]
    [InlineData(TimingMode.EaseIn, 0.5f, 0.25f)]
    [InlineData(TimingMode.EaseIn, 1f, 1f)]
    [InlineData(TimingMode.EaseOut, 0f, 0f)]
    [InlineData(TimingMode.EaseOut, 0.5f, 0.75f)]
    [InlineData(TimingMode.EaseOut, 1f, 1f)]
    [InlineData(TimingMode.EaseInAndOunt, 0f, 0f)]
    [InlineData(TimingMode.EaseInAndOunt, 0.5f, 0.5f)]
    [InlineData(TimingMode.EaseInAndOunt, 0.25f, 0.1f)]
    [InlineData(TimingMode.EaseInAndOunt, 1f, 1f)]
    [InlineData(TimingMode.Linear, 0f, 0f)]
    [InlineData(TimingMode.Linear, 0.5f, 0.5f)]
    [InlineData(TimingMode.Linear, 1f, 1f)]
    public void Quadratic_easing_of_each_mode(TimingMode mode, float x, float expected)
        => Assert.Equal(expected, easedValue(x, 2f, mode), 5);

    [Theory]
    [InlineData(0.3f)]
    [InlineData(5f)]
    [InlineData(0.5f)]
    public void Symmetric_easing_passes_the_middle_for_every_power(float power)
    {
        Assert.Equal(0.5f, easeInAndOut(0.5f, power), 5);
        // Point symmetry about the middle: the values at 0.2 and 0.8 must add up to 1, for powers
        // below 1 as well as above.
        Assert.Equal(1f - easeInAndOut(0.2f, power), easeInAndOut(0.8f, power), 5);
    }

    /// <summary>
    /// The input 1.5 shows that these modes do not clamp, and power 0 that the power is ignored.
    /// The cast to 17 exercises the fallback for a mode without an easing of its own.
    /// </summary>
    [Theory]
    [InlineData(0.37f, 7f)]
    [InlineData(0.9f, 0f)]
    [InlineData(1.5f, 2f)]
    public void Linear_and_unknown_modes_return_the_value_whatever_the_power(float v, float power)
    {
        Assert.Equal(v, easedValue(v, power, TimingMode.Linear));
        Assert.Equal(v, easedValue(v, power, (TimingMode)17));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 4f, 0f)]
    [InlineData(-2f, 0f, 0f)]
    [InlineData(3f, 4f, 0f)]
    [InlineData(0.5f, 2f, 1f)] // pulled half way to the control point at (2, 2)
    public void Quadratic_curve_runs_from_start_to_end_with_clamped_t(float t, float x, float y)
    {
        // At t = 0.5 the point is (start + 2 × control + end) / 4 = (8 / 4, 4 / 4) = (2, 1).
        // Without clamping, t = 3 would land at (12, -24) instead of the end point.
        var p = quadraticCurve(new Vector2(0, 0), new Vector2(4, 0), new Vector2(2, 2), t);
        Assert.Equal(x, p.X, 5);
        Assert.Equal(y, p.Y, 5);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 3f, 0f)]
    [InlineData(0.5f, 1.5f, 0.75f)] // (P0 + 3 P1 + 3 P2 + P3) / 8 with P1 = (0, 1), P2 = (3, 1)
    public void Cubic_curve_takes_control1_then_control2(float t, float x, float y)
    {
        // These rows cannot detect swapped controls: at t = 0.5 both weigh 3/8, and the end points
        // ignore them. The next test covers the order.
        var p = cubicCurve(new Vector2(0, 0), new Vector2(3, 0), new Vector2(0, 1), new Vector2(3, 1), t);
        Assert.Equal(x, p.X, 5);
        Assert.Equal(y, p.Y, 5);
    }

    [Fact]
    public void Cubic_curve_is_not_symmetric_in_its_controls()
    {
        // Near the start the curve heads for control1: swapping the controls moves that point.
        var a = cubicCurve(Vector2.Zero, new Vector2(3, 0), new Vector2(0, 1), new Vector2(3, 1), 0.1f);
        // At t = 0.1 the first control weighs 0.243 and the second 0.027, so X is about 0.084 for
        // a and 0.732 for b.
        var b = cubicCurve(Vector2.Zero, new Vector2(3, 0), new Vector2(3, 1), new Vector2(0, 1), 0.1f);
        Assert.True(a.X < b.X);
    }

    [Fact]
    public void Curve_lengths_are_estimated_from_chord_and_control_polygon()
    {
        // chord 4, control polygon 2√2 + 2√2
        Assert.Equal((4f + 4f * MathF.Sqrt(2f)) * 0.5f, quadraticDistance(Vector2.Zero, new Vector2(4, 0), new Vector2(2, 2)), 4);
        // a straight cubic of length 3: the two halves start→control2 and control1→end both estimate 2
        Assert.Equal(2f, cubicDistance(Vector2.Zero, new Vector2(3, 0), new Vector2(1, 0), new Vector2(2, 0)), 4);
    }

    [Fact]
    public void Mixing_colours_averages_rgb_and_keeps_the_first_alpha()
    {
        var c = mixColor(new ColorF(1, 1, 1, 1), new ColorF(0, 0, 0, 0));
        Assert.Equal(new ColorF(0.5f, 0.5f, 0.5f, 1f), c);
        // Averaging alpha too would give 0.6 here, and 0.5 in the case above.
        Assert.Equal(0.2f, mixColor(new ColorF(0, 0, 0, 0.2f), ColorF.White).A);
    }

    [Theory]
    [InlineData(0f, 1f, 1.5707964f)]
    [InlineData(-1f, 0f, 3.1415927f)]
    [InlineData(0f, -1f, -1.5707964f)]
    [InlineData(1f, 0f, 0f)]
    public void Angle_of_a_vector_in_radians(float x, float y, float expected)
        => Assert.Equal(expected, ExtensionVector.angle(new Vector2(x, y)), 5);

    /// <summary>
    /// A plain atan2 of (-0, -1) returns -π. The result must be +π, so the range excludes -π and
    /// includes π.
    /// </summary>
    [Fact]
    public void Angle_stays_in_the_half_open_range_for_a_negative_zero()
        => Assert.Equal(MathF.PI, ExtensionVector.angle(new Vector2(-1f, -0f)));

    /// <summary>
    /// The components are cosine and sine. The tolerance is needed because the float nearest to π
    /// does not give a sine of exactly 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1.5707964f, 0f, 1f)]
    [InlineData(3.1415927f, -1f, 0f)]
    public void Vector_from_an_angle_in_radians(float angle, float x, float y)
    {
        var v = ExtensionVector.vectorFromAngle(angle);
        Assert.Equal(x, v.X, 5);
        Assert.Equal(y, v.Y, 5);
    }
}
