using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering.Raster;

namespace Chunkfall.Engine.Tests.Raster;

public class CompositingTests
{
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
        b.SetPixel(0, 0, new ColorF(1, 0.5f, 0, 0.5f));
        b.SetPixel(1, 0, new ColorF(0.2f, 0.4f, 0.6f, 1f));
        Assert.Equal(new byte[] { 128, 64, 0, 128, 51, 102, 153, 255 }, b.ToRgba8Premultiplied());
        Assert.Equal(new byte[] { 255, 128, 0, 128, 51, 102, 153, 255 }, b.ToRgba8Straight());
    }
}
