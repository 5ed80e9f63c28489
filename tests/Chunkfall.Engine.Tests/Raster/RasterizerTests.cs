/*
 * Draws simple shapes on a Canvas and compares the alpha left in its Target with plain geometry.
 * With opaque paint on an empty canvas, a pixel's alpha is the share of it that is covered, so
 * TotalAlpha is the shape's area in pixels. Tests use that sum for whole shapes and AlphaAt for
 * edges. Pixel (x, y) spans x to x+1 and y to y+1, so its centre lies at +0.5.
 */
using System.Numerics;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering.Raster;

namespace Chunkfall.Engine.Tests.Raster;

public class RasterizerTests
{
    /// <summary>
    /// Alpha 1 makes the stored alpha equal to the coverage.
    /// </summary>
    private static readonly ColorF Opaque = new(1, 1, 1, 1);

    [Theory]
    [InlineData(3.3f, 20.25f, 20.7f)]
    [InlineData(10f, 32f, 32f)]
    [InlineData(10f, 31.5f, 30.13f)]
    [InlineData(40.7f, 50.4f, 49.9f)]
    public void FilledCircleCoversItsArea(float r, float cx, float cy)
    {
        var c = new Canvas(100, 100);
        c.Fill(VectorPath.Circle(cx, cy, r), Opaque);
        double area = c.Target.TotalAlpha();
        Assert.InRange(area, Math.PI * r * r * 0.99, Math.PI * r * r * 1.01);
    }

    [Theory]
    [InlineData(0f, 50f, 0.5)]     // centre on the left edge: half of it is on the canvas
    [InlineData(100f, 50f, 0.5)]   // right edge
    [InlineData(50f, 0f, 0.5)]     // top edge
    [InlineData(0f, 0f, 0.25)]     // a corner: a quarter
    [InlineData(-30f, 50f, 0.0)]   // entirely off the canvas
    public void ShapesCutByTheCanvasEdgeKeepTheVisiblePart(float cx, float cy, double fraction)
    {
        const float r = 20f;
        var c = new Canvas(100, 100);
        c.Fill(VectorPath.Circle(cx, cy, r), Opaque);
        double expected = Math.PI * r * r * fraction;
        // The margin is 1% of the whole circle, about 12.6 pixels, and not of the visible part, so
        // the case with fraction 0 still has a usable range.
        Assert.InRange(c.Target.TotalAlpha(), expected - 0.01 * Math.PI * r * r, expected + 0.01 * Math.PI * r * r);
    }

    [Fact]
    public void EdgePixelsArePartiallyCovered()
    {
        var c = new Canvas(40, 40);
        // The rectangle runs from x 10.5 to 20.25: column 10 is half covered and column 20 a
        // quarter. Row 8 lies well inside y 5 to 15, so the x edges alone decide the values.
        c.Fill(VectorPath.Rect(10.5f, 5f, 9.75f, 10f), Opaque);
        Assert.Equal(0f, c.Target.AlphaAt(9, 8), 4);
        Assert.Equal(0.5f, c.Target.AlphaAt(10, 8), 3);
        Assert.Equal(1f, c.Target.AlphaAt(11, 8), 4);
        Assert.Equal(0.25f, c.Target.AlphaAt(20, 8), 3);
        Assert.Equal(0f, c.Target.AlphaAt(21, 8), 4);
        Assert.Equal(0.5f * 0.25f, 0.5f * c.Target.AlphaAt(20, 8), 3);

        // A diagonal edge through pixel centres leaves each crossed pixel half covered.
        var d = new Canvas(20, 20);
        // The triangle fills the side where x is less than y, so (i-1, i) is full and (i+1, i) is
        // empty.
        d.Fill(VectorPath.Polygon(new Vector2(0, 0), new Vector2(20, 20), new Vector2(0, 20)), Opaque);
        for (int i = 2; i < 18; i++)
        {
            Assert.Equal(0.5f, d.Target.AlphaAt(i, i), 3);
            Assert.Equal(1f, d.Target.AlphaAt(i - 1, i), 3);
            Assert.Equal(0f, d.Target.AlphaAt(i + 1, i), 3);
        }
    }

    [Fact]
    public void ReversedContourCutsAHole()
    {
        var c = new Canvas(100, 100);
        var ring = new VectorPath().AddCircle(50, 50, 30).AddCircle(50, 50, 20, hole: true);
        c.Fill(ring, Opaque);
        double expected = Math.PI * (30 * 30 - 20 * 20);
        Assert.InRange(c.Target.TotalAlpha(), expected * 0.99, expected * 1.01);
        Assert.Equal(0f, c.Target.AlphaAt(50, 50), 4);
        // This pixel's centre is about 25.5 from (50, 50), between the radii 20 and 30.
        Assert.Equal(1f, c.Target.AlphaAt(50, 24), 4);
    }

    [Fact]
    public void OverlappingShapesOfOnePathMergeInsteadOfDoubling()
    {
        var c = new Canvas(100, 100);
        // The squares share 20×20 pixels, so the union is 1600 + 1600 - 400 = 2800 and its alpha
        // sum 1400. Blending the overlap twice would give 0.75 there instead of 0.5.
        c.Fill(new VectorPath().AddRect(10, 10, 40, 40).AddRect(30, 30, 40, 40), new ColorF(1, 0, 0, 0.5f));
        Assert.Equal(0.5f, c.Target.AlphaAt(40, 40), 4);
        Assert.InRange(c.Target.TotalAlpha(), 0.5 * (1600 * 2 - 400) - 1, 0.5 * (1600 * 2 - 400) + 1);
    }

    [Fact]
    public void StrokeCoversALineWithRoundCaps()
    {
        var c = new Canvas(80, 40);
        c.Stroke(VectorPath.Line(new Vector2(10, 20.5f), new Vector2(60, 20.5f)), 6f, Opaque);
        // The 50×6 body plus two half-circle caps of radius 3 gives about 328.
        double expected = 50 * 6 + Math.PI * 9;
        Assert.InRange(c.Target.TotalAlpha(), expected * 0.98, expected * 1.02);
        Assert.Equal(1f, c.Target.AlphaAt(35, 20), 3);
        Assert.Equal(0f, c.Target.AlphaAt(35, 25), 3);
        Assert.InRange(c.Target.AlphaAt(35, 23), 0.3f, 0.7f);   // the rim at half-width 3 from y 20.5
    }

    [Fact]
    public void ClosedStrokeFollowsTheWholeOutline()
    {
        var c = new Canvas(100, 100);
        c.Stroke(VectorPath.Circle(50, 50, 30), 4f, Opaque);
        // The band between radii 28 and 32 has area π(32² - 28²) = 240π, the same as circumference
        // times width.
        double expected = 2 * Math.PI * 30 * 4;
        Assert.InRange(c.Target.TotalAlpha(), expected * 0.98, expected * 1.02);
        Assert.Equal(0f, c.Target.AlphaAt(50, 50), 4);
    }

    [Fact]
    public void TransformPlacesAndScalesShapes()
    {
        var c = new Canvas(100, 100);
        // The call made last acts on the shape first: it is rotated, then scaled, then moved to
        // (60, 40). The 10×10 square thus becomes 20×20, area 400.
        c.Translate(60, 40).Scale(2f).RotateDegrees(30);
        c.Fill(VectorPath.Rect(-5, -5, 10, 10), Opaque);
        Assert.InRange(c.Target.TotalAlpha(), 400 * 0.99, 400 * 1.01);
        Assert.Equal(1f, c.Target.AlphaAt(60, 40), 4);
        // An upright square would end at y 50 and miss this pixel; the rotation brings it inside.
        // Column 75 lies beyond the half diagonal of about 14.1.
        Assert.Equal(1f, c.Target.AlphaAt(60, 50), 4);
        Assert.Equal(0f, c.Target.AlphaAt(75, 40), 4);
        // Strokes widen with the transform's scale.
        var s = new Canvas(100, 100);
        s.Scale(2f);
        s.Stroke(VectorPath.Line(new Vector2(5, 20), new Vector2(40, 20)), 2f, Opaque);
        // The line lies at y 40 and is 4 wide after scaling, so it covers 38 to 42. With an
        // unscaled width it would end at 41 and leave this row empty.
        Assert.Equal(1f, s.Target.AlphaAt(40, 41), 3);
        Assert.Equal(0f, s.Target.AlphaAt(40, 44), 3);
    }

    [Fact]
    public void ClipRestrictsDrawingUntilDisposed()
    {
        var c = new Canvas(60, 60);
        using (c.ClipTo(VectorPath.Rect(0, 0, 30, 60)))
            c.Fill(VectorPath.Rect(10, 10, 40, 40), Opaque);
        Assert.Equal(1f, c.Target.AlphaAt(20, 20), 4);
        Assert.Equal(0f, c.Target.AlphaAt(40, 20), 4);
        // This square lies outside the old clip, so it shows up just because disposing lifted the
        // clip.
        c.Fill(VectorPath.Rect(40, 40, 5, 5), Opaque);
        Assert.Equal(1f, c.Target.AlphaAt(42, 42), 4);

        // Nested clips intersect, and leaving the inner one restores the outer one.
        var n = new Canvas(60, 60);
        using (n.ClipTo(VectorPath.Rect(0, 0, 30, 60)))
        {
            using (n.ClipTo(VectorPath.Rect(0, 0, 60, 30)))
                n.Fill(VectorPath.Rect(0, 0, 60, 60), Opaque);
            // The two clips share 30×30 pixels.
            Assert.Equal(900, n.Target.TotalAlpha(), 1);
            // Cut to x below 30, this adds 30×10 = 300 pixels that do not touch the first 900.
            n.Fill(VectorPath.Rect(0, 50, 60, 10), Opaque);
        }
        Assert.Equal(900 + 300, n.Target.TotalAlpha(), 1);
        // A clip entirely off the canvas lets nothing through.
        using (n.ClipTo(VectorPath.Rect(-50, -50, 10, 10)))
            n.Fill(VectorPath.Rect(0, 0, 60, 60), Opaque);
        Assert.Equal(1200, n.Target.TotalAlpha(), 1);
    }

    [Fact]
    public void LinearAndRadialGradientsFollowTheirGeometry()
    {
        var red = new ColorF(1, 0, 0, 1); var blue = new ColorF(0, 0, 1, 1);
        var c = new Canvas(100, 10);
        c.Fill(VectorPath.Rect(0, 0, 100, 10), new LinearGradient(new Vector2(10, 0), new Vector2(90, 0),
            new GradientStop(0, red), new GradientStop(1, blue)));
        // Pixels before x 10 and after x 90 take the colour of the nearest end stop.
        Assert.Equal(1f, c.Target.GetPixel(2, 5).R, 2);
        Assert.Equal(1f, c.Target.GetPixel(97, 5).B, 2);
        var mid = c.Target.GetPixel(49, 5); // centre 49.5: t = 0.49375
        Assert.Equal(0.506f, mid.R, 2);
        Assert.Equal(0.494f, mid.B, 2);

        // Gradients are in local space: moved with the shape.
        var r = new Canvas(100, 100);
        r.Translate(50, 50);
        r.Fill(VectorPath.Circle(0, 0, 40), new RadialGradient(Vector2.Zero, 40, new GradientStop(0, red), new GradientStop(1, blue)));
        // The centre of this pixel is 0.7 from the circle's, so t is about 0.02; at (50, 88) it is
        // 38.5 / 40 = 0.96. Measured from the canvas origin, this pixel would be blue.
        Assert.True(r.Target.GetPixel(50, 50).R > 0.95f);
        Assert.True(r.Target.GetPixel(50, 88).B > 0.9f);
    }

    [Fact]
    public void SoftFillKeepsItsMassAndSpreads()
    {
        var hard = new Canvas(100, 100);
        hard.Fill(VectorPath.Circle(50, 50, 15), Opaque);
        var soft = new Canvas(100, 100);
        soft.FillSoft(VectorPath.Circle(50, 50, 15), Opaque, 4f);
        Assert.InRange(soft.Target.TotalAlpha(), hard.Target.TotalAlpha() * 0.98, hard.Target.TotalAlpha() * 1.02);
        // The pixel's centre is about 19.5 from the circle's, 4.5 beyond the rim, so just the soft
        // edge can reach it.
        Assert.Equal(0f, hard.Target.AlphaAt(50, 69), 4);
        Assert.True(soft.Target.AlphaAt(50, 69) > 0.05f);
        Assert.True(soft.Target.AlphaAt(50, 50) > 0.95f);
    }
}
