/*
 * Encodes random RGBA bytes and decodes them with StbImageSharp, an independent reader, so a
 * mistake in the encoder cannot cancel itself out.
 */
using Chunkfall.Engine.Rendering.Raster;
using StbImageSharp;

namespace Chunkfall.Engine.Tests.Raster;

public class PngEncoderTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 3)]
    [InlineData(64, 33)]
    public void RoundTripDecodesToTheSamePixels(int w, int h)
    {
        // The seed comes from the size, so a failing case repeats with the same bytes.
        var rng = new Random(w * 1000 + h);
        var rgba = new byte[w * h * 4];
        rng.NextBytes(rgba);
        // Pins a fully transparent first pixel, whose colour must survive; at 1×1 both writes hit
        // index 3 and 255 wins.
        rgba[3] = 0; rgba[^1] = 255;
        var png = PngEncoder.Encode(w, h, rgba);
        var img = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
        Assert.Equal(w, img.Width);
        Assert.Equal(h, img.Height);
        Assert.Equal(ColorComponents.RedGreenBlueAlpha, img.SourceComp);
        Assert.Equal(rgba, img.Data);
    }

    [Fact]
    public void RejectsPixelsThatDoNotMatchTheSize()
    {
        Assert.Throws<ArgumentException>(() => PngEncoder.Encode(4, 4, new byte[4 * 4 * 4 - 1]));
        Assert.Throws<ArgumentOutOfRangeException>(() => PngEncoder.Encode(0, 4, Array.Empty<byte>()));
    }
}
