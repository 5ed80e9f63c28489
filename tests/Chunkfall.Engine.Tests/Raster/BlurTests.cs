using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering.Raster;

namespace Chunkfall.Engine.Tests.Raster;

public class BlurTests
{
    // One column checks the vertical passes on their own (they keep only the rows their window still needs);
    // wider pictures check the row passes as well.
    public static TheoryData<int, int, float> Shapes => new()
    {
        { 1, 11, 2.5f },    // window well inside the picture
        { 1, 40, 4f },      // many rows pass through the kept ones
        { 1, 3, 6f },       // window taller than the picture: every row still needed to the end
        { 1, 1, 2f },       // a single pixel
        { 1, 16, 0.9f },    // radius one
        // Rows too: every sample past the first r of a row must drop the one that left its window.
        { 16, 1, 0.9f },
        { 40, 3, 2.5f },
        { 23, 17, 4f },
        { 3, 9, 6f },       // window wider than the picture
    };

    /// <summary>Three box passes per axis, each sample the plain mean of its window, pixels beyond the edges clear.</summary>
    private static float[] Reference(float[] src, int w, int h, float sigma)
    {
        var d = (float[])src.Clone();
        foreach (int r in Blurring.BoxRadii(sigma))
        {
            if (r <= 0) continue;
            var t = new float[d.Length];
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                    for (int c = 0; c < 4; c++)
                    {
                        double s = 0;
                        for (int k = x - r; k <= x + r; k++) if (k >= 0 && k < w) s += d[(y * w + k) * 4 + c];
                        t[(y * w + x) * 4 + c] = (float)(s / (2 * r + 1));
                    }
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                    for (int c = 0; c < 4; c++)
                    {
                        double s = 0;
                        for (int k = y - r; k <= y + r; k++) if (k >= 0 && k < h) s += t[(k * w + x) * 4 + c];
                        d[(y * w + x) * 4 + c] = (float)(s / (2 * r + 1));
                    }
        }
        return d;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ABlurIsTheMeanOfEachWindowWithClearBeyondTheEdges(int w, int h, float sigma)
    {
        var p = new PixelBuffer(w, h);
        var rng = new Random(w * 31 + h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                if (rng.NextDouble() < 0.4) p.SetPixel(x, y, new ColorF((float)rng.NextDouble(), (float)rng.NextDouble(), (float)rng.NextDouble(), (float)rng.NextDouble()));
        var expected = Reference(p.Data, w, h, sigma);

        p.Blur(sigma);

        for (int i = 0; i < expected.Length; i++)
            Assert.True(MathF.Abs(expected[i] - p.Data[i]) < 1e-4f, $"float {i} of {w}x{h} blurred by {sigma}: {p.Data[i]}, expected {expected[i]}");
    }
}
