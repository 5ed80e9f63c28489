/*
 * Checks the colour arithmetic of the raster code: blending on a Canvas, conversion of a float
 * PixelBuffer to bytes, and cropping and bounds of an Rgba8Image. The expected values are worked
 * out by hand on very small images. Colours go in and come out as straight RGBA, while the
 * blending and one of the byte exports work on colour multiplied by alpha.
 */
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering.Raster;

namespace Chunkfall.Engine.Tests.Raster;

public class CompositingTests
{
    /// <summary>
    /// In the third case alpha is 0.5 + 0.5 × 0.5 = 0.75, and dividing the weighted colours by it
    /// gives red 0.5 / 0.75 and green 0.25 / 0.75. Add stops at 1 (0.5 + 0.75), Erase scales the
    /// destination's alpha by 1 − 0.25, and Atop keeps the destination's alpha.
    /// </summary>
    public static TheoryData<BlendMode, float[], float[], float[]> Cases => new()
    {
        // mode, destination (straight RGBA), source (straight RGBA), expected result (straight RGBA)
        { BlendMode.Normal, [0, 0, 1, 1], [1, 0, 0, 0.5f], [0.5f, 0, 0.5f, 1] },
        { BlendMode.Normal, [0, 0, 0, 0], [1, 0, 0, 0.5f], [1, 0, 0, 0.5f] },
        { BlendMode.Normal, [0, 1, 0, 0.5f], [1, 0, 0, 0.5f], [2f / 3f, 1f / 3f, 0, 0.75f] },
        { BlendMode.Add, [0.25f, 0.5f, 0, 1], [0.5f, 0.75f, 0, 1], [0.75f, 1, 0, 1] },
        { BlendMode.Erase, [0, 0, 1, 1], [1, 1, 1, 0.25f], [0, 0, 1, 0.75f] },
        { BlendMode.Atop, [0, 0, 1, 0.5f], [1, 0, 0, 1], [1, 0, 0, 0.5f] },
        { BlendMode.Atop, [0, 0, 0, 0], [1, 0, 0, 1], [0, 0, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void BlendModesCombinePremultipliedColour(BlendMode mode, float[] dst, float[] src, float[] expected)
    {
        var c = new Canvas(4, 4);
        c.Target.Clear(new ColorF(dst[0], dst[1], dst[2], dst[3]));
        c.Fill(VectorPath.Rect(0, 0, 4, 4), new ColorF(src[0], src[1], src[2], src[3]), 1f, mode);
        var p = c.Target.GetPixel(1, 1);
        Assert.Equal(expected[3], p.A, 4);
        // A fully clear pixel has no meaningful straight colour, so just its alpha is compared.
        if (expected[3] > 0)
        {
            Assert.Equal(expected[0], p.R, 4);
            Assert.Equal(expected[1], p.G, 4);
            Assert.Equal(expected[2], p.B, 4);
        }
    }

    [Fact]
    public void PartialCoverageScalesTheSourceLikeOpacity()
    {
        var c = new Canvas(4, 1);
        c.Target.Clear(new ColorF(0, 0, 1, 1));
        // The rectangle ends in the middle of the second pixel. Its coverage of 0.5 multiplies the
        // opacity of 0.5, so red gets 0.25 there and blue keeps 0.75.
        c.Fill(VectorPath.Rect(0, 0, 1.5f, 1), new ColorF(1, 0, 0, 1), opacity: 0.5f);
        var full = c.Target.GetPixel(0, 0);
        var half = c.Target.GetPixel(1, 0);
        Assert.Equal(0.5f, full.R, 4);
        Assert.Equal(0.25f, half.R, 4);
        Assert.Equal(0.75f, half.B, 4);
        Assert.Equal(1f, half.A, 4);
    }

    [Fact]
    public void EightBitExportsRoundAndUnpremultiply()
    {
        var b = new PixelBuffer(2, 1);
        // Premultiplied red is 0.5 × 255 = 127.5, which rounds up to 128, and green is 0.25 × 255
        // = 63.75, which gives 64. The opaque second pixel must be the same in both exports.
        b.SetPixel(0, 0, new ColorF(1, 0.5f, 0, 0.5f));
        b.SetPixel(1, 0, new ColorF(0.2f, 0.4f, 0.6f, 1f));
        Assert.Equal(new byte[] { 128, 64, 0, 128, 51, 102, 153, 255 }, b.ToRgba8Premultiplied());
        Assert.Equal(new byte[] { 255, 128, 0, 128, 51, 102, 153, 255 }, b.ToRgba8Straight());
    }
    public static TheoryData<int, int, int, int> Parts => new()
    {
        { 0, 0, 5, 3 },   // the whole image
        { 1, 1, 3, 2 },   // inside, touching the right and bottom edges
        { 4, 0, 1, 1 },   // one pixel
    };

    [Theory]
    [MemberData(nameof(Parts))]
    public void APartTurnedIntoBytesIsThatPartOfTheWholeImagesBytes(int x, int y, int w, int h)
    {
        var b = new PixelBuffer(5, 3);
        for (int py = 0; py < 3; py++)
            for (int px = 0; px < 5; px++)
                b.SetPixel(px, py, new ColorF(px / 4f, py / 2f, 0.3f, (1 + px + py * 5) / 15f));
        // The part is checked twice against these bytes: through Crop, and by slicing the rows
        // directly, which does not depend on Crop being right.
        var whole = b.ToRgba8Premultiplied();
        var part = b.ToRgba8Image(new PixelRect(x, y, w, h));
        Assert.Equal((w, h), (part.Width, part.Height));
        var cropped = new Rgba8Image(5, 3, whole).Crop(new PixelRect(x, y, w, h));
        Assert.Equal(cropped.Pixels, part.Pixels);
        for (int row = 0; row < h; row++)
            Assert.Equal(whole.AsSpan(((y + row) * 5 + x) * 4, w * 4).ToArray(), part.Pixels.AsSpan(row * w * 4, w * 4).ToArray());
    }

    [Theory]
    [InlineData(-1, 0, 2, 2)]
    [InlineData(4, 0, 2, 1)]
    [InlineData(0, 2, 1, 2)]
    public void APartOutsideTheImageIsRejected(int x, int y, int w, int h)
    {
        // The cases start left of the image, end at x = 6 of 5, and end at y = 4 of 3. They must
        // be refused, not clipped, by both the float and the byte route.
        var b = new PixelBuffer(5, 3);
        Assert.Throws<ArgumentOutOfRangeException>(() => b.ToRgba8Image(new PixelRect(x, y, w, h)));
        Assert.Throws<ArgumentOutOfRangeException>(() => b.ToRgba8Image().Crop(new PixelRect(x, y, w, h)));
    }

    [Fact]
    public void ByteImageBoundsCoverEveryPixelThatIsNotClear()
    {
        var img = new Rgba8Image(6, 4);
        Assert.Null(img.OpaqueBounds());
        // The index is (y × width + x) × 4 plus the channel, with alpha at 3. An alpha of 1 is
        // already enough to count as visible.
        img.Pixels[(1 * 6 + 4) * 4 + 3] = 1;   // (4, 1), barely there
        img.Pixels[(2 * 6 + 2) * 4 + 0] = 200; // colour without alpha does not show
        img.Pixels[(3 * 6 + 1) * 4 + 3] = 255; // (1, 3)
        // The two visible pixels are opposite corners: x 1 to 4 and y 1 to 3 inclusive give a size
        // of 4 × 3.
        Assert.Equal(new PixelRect(1, 1, 4, 3), img.OpaqueBounds());
        // A 2 × 2 image needs 2 × 2 × 4 = 16 bytes, so an array of 15 is refused.
        Assert.Throws<ArgumentException>(() => new Rgba8Image(2, 2, new byte[15]));
    }
}
