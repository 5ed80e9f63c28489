using Chunkfall.Engine.Rendering.Raster;

namespace Chunkfall.Content.Art;

/// <summary>
/// The keyboard and pad focus: a glowing gold ring, sliced so it hugs any button it is laid over.
/// </summary>
internal static class FocusRecipes
{
    public static void Draw(SpriteSheet sheet)
        => sheet.Add("ui_focus_ring", Ring, new System.Numerics.Vector2(64, 64), new SliceBorders(40, 40, 40, 40));

    private static PixelBuffer Ring()
    {
        const int n = 128;
        var t = new Toon(n, n);
        var c = t.Canvas;
        var ring = VectorPath.RoundedRect(14, 14, n - 28, n - 28, 30);
        c.Stroke(ring, 16f, Palette.Gold, 0.45f);          // glow
        c.Stroke(ring, 9f, Palette.Navy);
        c.Stroke(ring, 5f, Palette.Gold);
        c.Stroke(ring, 1.5f, Palette.White, 0.8f);
        return t.Image;
    }
}
