using Chunkfall.Engine.Rendering.Raster;

namespace Chunkfall.Content.Art;

/// <summary>
/// The glass platform of the timed levels: a pane of pale cyan glass in a steel frame while it is solid, and
/// only its frame ends with a faint ghost of the pane while it is open to fall through; the change in between
/// shows the pane half faded with a crack of light across it.
/// </summary>
internal static class GlassRecipes
{
    private const int W = 256, H = 56;

    public static void Draw(SpriteSheet sheet)
    {
        sheet.AddCentered(SpriteNames.GlassPlatformOpen, () => Pane(1f), trim: false);
        sheet.AddCentered(SpriteNames.GlassPlatformChange, () => Pane(0.5f), trim: false);
        sheet.AddCentered(SpriteNames.GlassPlatformClosed, () => Pane(0f), trim: false);
    }

    /// <summary><paramref name="solid"/> 1: the full pane; 0: the frame ends and a ghost outline.</summary>
    private static PixelBuffer Pane(float solid)
    {
        var t = new Toon(W, H);
        var c = t.Canvas;
        var pane = VectorPath.RoundedRect(10, 10, W - 20, H - 20, 10);
        if (solid > 0f)
        {
            c.Fill(pane, Palette.Navy, 0.9f * solid);
            var glass = VectorPath.RoundedRect(13, 13, W - 26, H - 26, 8);
            c.Fill(glass, Palette.NeonCyan.Mix(Palette.UiBlue, 0.35f).Tint(0.35f), 0.75f * solid);
            // Two slanted glints.
            using (c.ClipTo(glass))
            {
                c.Fill(VectorPath.Polygon(new(60, 10), new(84, 10), new(62, 46), new(38, 46)), Palette.White, 0.55f * solid);
                c.Fill(VectorPath.Polygon(new(96, 10), new(104, 10), new(82, 46), new(74, 46)), Palette.White, 0.4f * solid);
                c.Fill(VectorPath.Rect(13, 13, W - 26, 5), Palette.White, 0.5f * solid);
            }
            if (solid < 1f)
                c.Stroke(VectorPath.Polygon(new(120, 13), new(134, 28), new(126, 34), new(146, 43)), 3f, Palette.White, 0.9f);
        }
        else
        {
            c.Stroke(pane, 3f, Palette.NeonCyan.Tint(0.3f), 0.45f);
        }
        // Steel clamps at both ends hold the pane in every state.
        foreach (float x in new[] { 4f, W - 30f })
        {
            t.Part(VectorPath.RoundedRect(x, 4, 26, H - 8, 6), Palette.Steel, new PartStyle { Line = 3f, Shade = 0.2f, HighlightAt = new(0.3f, 0.2f), HighlightSize = new(0.2f, 0.1f) });
            c.Fill(VectorPath.Circle(x + 13, H / 2f, 4), Palette.SteelDark);
        }
        return t.Image;
    }
}
