using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering;
using Chunkfall.Engine.Rendering.Raster;
using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.Tests.Render;

/// <summary>
/// Pages are packed without padding along their own edges: a picture there relies on the sampler clamping to
/// the edge pixels, which must look like the repeated edge pixels a padded picture gets.
/// </summary>
public class AtlasEdgeRenderTests
{
    private const int Side = AtlasBuilder.MinPageSide, Margin = Side / 2; // both pages powers of two: the same exact texture coordinates

    /// <summary>Opaque, a different colour on every pixel, so any texel fetched from the wrong place shows.</summary>
    private static ColorF Texel(int x, int y) => new(x / (Side - 1f), y / (Side - 1f), (x * 7 + y * 3) % 11 / 10f);

    private static Atlas PackedAlone()
    {
        var img = new PixelBuffer(Side, Side);
        for (int y = 0; y < Side; y++) for (int x = 0; x < Side; x++) img.SetPixel(x, y, Texel(x, y));
        var b = new AtlasBuilder(pageSize: 256, padding: 2, pixelsPerUnit: RenderScene.Ppu);
        b.Add("edge", img, new Vector2(0.5f, 0.5f));
        return b.Build();
    }

    /// <summary>The same picture in the middle of a page, its edge pixels repeated all round by hand.</summary>
    private static Atlas PaddedByHand(AtlasPage alone)
    {
        int w = Side + 2 * Margin;
        var bytes = new byte[w * w * 4];
        for (int y = 0; y < w; y++)
            for (int x = 0; x < w; x++)
            {
                int from = (Math.Clamp(y - Margin, 0, Side - 1) * alone.Width + Math.Clamp(x - Margin, 0, Side - 1)) * 4;
                Array.Copy(alone.Pixels, from, bytes, (y * w + x) * 4, 4);
            }
        var sprite = new Sprite("padded", 0, new PixelRect(Margin, Margin, Side, Side), new Vector2(0.5f, 0.5f), RenderScene.Ppu, default);
        return new Atlas([new AtlasPage(w, w, bytes)], new Dictionary<string, Sprite> { ["padded"] = sprite });
    }

    [GpuTheory]
    [InlineData(0.37f, -0.21f, 0f, 1.7f)]  // magnified, between pixels
    [InlineData(-2.05f, 1.6f, 33f, 1.2f)]  // turned: the edges are sampled at every slant
    public void A_picture_on_the_page_edge_draws_as_one_padded_all_round(float x, float y, float degrees, float scale)
    {
        var alone = PackedAlone();
        Assert.Equal(new PixelRect(0, 0, Side, Side), alone["edge"].Source);
        Assert.Equal((Side, Side), (alone.Pages[0].Width, alone.Pages[0].Height));
        var frames = new[] { (alone, "edge"), (PaddedByHand(alone.Pages[0]), "padded") }.Select(a =>
        {
            var s = new RenderScene();
            s.World.AddAtlas(a.Item1);
            var o = new GameObject("picture");
            o.Transform.Position = new Vector3(x, y, 0);
            o.Transform.Rotation = degrees;
            o.Transform.LocalScale = new Vector3(scale, scale, 1);
            o.AddComponent<SpriteRenderer>().Sprite = a.Item1[a.Item2];
            return Gpu.Render(s.Rt);
        }).ToArray();
        Assert.NotEqual(RenderScene.Background.ToXna(), frames[0].At(RenderScene.Px(x, y).x, RenderScene.Px(x, y).y));
        // Texture coordinates on pages of other sizes round differently by a hair: a step of 1 at most. Texels
        // of the wrong place (a wrapping sampler, the opposite edge) differ by far more on this picture.
        int worst = 0, at = -1;
        for (int i = 0; i < frames[0].Rgba.Length; i++)
            if (Math.Abs(frames[0].Rgba[i] - frames[1].Rgba[i]) > worst) (worst, at) = (Math.Abs(frames[0].Rgba[i] - frames[1].Rgba[i]), i);
        Assert.True(worst <= 1, $"byte {at} of the frame differs by {worst}");
    }
}
