/*
 * Paints the sprites of a fortress scene, from the sky and parallax layers to the ground,
 * platform, spikes and small lights. Draw gives the sheet a name, a painter and a pivot for each
 * sprite; a painter makes its own canvas, lays shapes on it from back to front and returns the
 * pixels. The painters share only the constants and colours at the top. Plain layers paint
 * straight on a Canvas, while those that need shaded parts or a glow go through a Toon.
 */
using System.Numerics;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering.Raster;

namespace Chunkfall.Content.Art;

/// <summary>
/// The fortress of the climbing levels: a night sky, three parallax layers (far towers, the curtain wall
/// with lit arches, the buttresses close behind the play), violet stone ground and slabs with gold trim,
/// spike strips for the pits, pillars and banners, and the small pieces of the living backdrop (a glowing
/// tile for the tile pictures, wall lights and a spark). The play layer keeps the navy outline and the
/// lighter caps of the city, so platforms read the same in both places.
/// </summary>
internal static class FortressRecipes
{
    /// <summary>
    /// One scene unit in pixels: the spike strip of 1 × 0.5 units is 128 × 64. Four spikes at a
    /// step of 32 and two bricks of 64 fill it exactly, so changing it alone breaks the tiling.
    /// </summary>
    private const int Tile = 128;
    /// <summary>
    /// Static fields are set in the order they are written, so Stone has to stay above StoneLight,
    /// which reads it.
    /// </summary>
    public static readonly ColorF Stone = Palette.DeepViolet.Mix(Palette.Steel, 0.35f);
    public static readonly ColorF StoneLight = Stone.Tint(0.3f);
    public static readonly ColorF Trim = Palette.Gold;
    private static readonly ColorF NightTop = Palette.Navy.Shade(0.35f);
    private static readonly ColorF NightLow = Palette.DeepViolet.Mix(Palette.Magenta, 0.25f);

    public static void Draw(SpriteSheet sheet)
    {
        sheet.AddCentered(SpriteNames.FortressSky, Sky, trim: false);
        // The pivot is the bottom middle (half of 512 across, the full height down), so the layer
        // stands on its position.
        sheet.Add(SpriteNames.FortressFar, Far, new Vector2(256, 512), trim: false);
        sheet.Add(SpriteNames.FortressMid, Mid, new Vector2(256, 384), trim: false);
        sheet.AddCentered(SpriteNames.FortressWall, Wall, trim: false);
        sheet.AddCentered(SpriteNames.FortressGround, () => Ground(withTop: true), trim: false);
        sheet.AddCentered(SpriteNames.FortressFill, () => Ground(withTop: false), trim: false);
        // Side borders of 40 leave x 40 to 152 to stretch, which keeps the rounded corners and the
        // studs, at 19 to 29 and 163 to 173, in shape.
        sheet.Add(SpriteNames.FortressPlatform, Platform, new Vector2(96, 36), new SliceBorders(40, 30, 40, 34));
        sheet.Add(SpriteNames.FortressSpikes, Spikes, new Vector2(64, 64), trim: false);
        sheet.AddCentered(SpriteNames.FortressPillar, Pillar, trim: false);
        sheet.Add(SpriteNames.FortressBanner, Banner, new Vector2(48, 0));
        sheet.AddCentered(SpriteNames.FortressTile, TileGlow, trim: false);
        sheet.AddCentered(SpriteNames.FortressLight, Light, trim: false);
        sheet.AddCentered(SpriteNames.FortressWire, Wire, trim: false);
    }

    /// <summary>
    /// The colour changes only from top to bottom, so a width of 16 is enough and stretching
    /// sideways doesn't show.
    /// </summary>
    private static PixelBuffer Sky()
    {
        const int w = 16, h = 512;
        var c = new Canvas(SpriteSheet.NewPicture(w, h));
        c.Fill(VectorPath.Rect(0, 0, w, h), new LinearGradient(new Vector2(0, 0), new Vector2(0, h),
            new GradientStop(0f, NightTop), new GradientStop(0.6f, Palette.DeepViolet.Shade(0.2f)), new GradientStop(1f, NightLow)));
        return c.Target;
    }

    /// <summary>Far towers (4 × 4 units, tiles sideways): flat silhouettes with pointed roofs and a few lit windows.</summary>
    private static PixelBuffer Far()
    {
        const int w = 512, h = 512;
        var c = new Canvas(SpriteSheet.NewPicture(w, h));
        var body = Palette.DeepViolet.Mix(NightLow, 0.35f);
        (float x, float tw, float th)[] towers = [(40, 70, 300), (150, 56, 380), (250, 90, 250), (360, 60, 420), (450, 76, 320)];
        c.Fill(VectorPath.Rect(0, h - 120, w, 120), body);
        // Three copies, one picture width apart, bring back at one side what sticks out at the
        // other. The tower at 40 has a roof from -3 to 83; its copy at 552 draws the lost 3 pixels
        // at 509 to 512.
        foreach (var (x, tw, th) in towers)
            foreach (float off in new[] { 0f, -w, w })
            {
                float left = x + off - tw / 2, top = h - th;
                c.Fill(VectorPath.Rect(left, top, tw, th), body);
                c.Fill(VectorPath.Polygon(new Vector2(left - 8, top + 2), new Vector2(left + tw / 2, top - tw * 0.9f), new Vector2(left + tw + 8, top + 2)), body.Shade(0.1f));
                for (int k = 0; k < 3; k++)
                {
                    float wy = top + 40 + k * 70;
                    // A window is 20 tall, so the last allowed start, 372, ends at 392, where the
                    // base strip begins. The tower of height 250 gets windows at 302 and 372 and
                    // stops at 442.
                    if (wy > h - 140) break;
                    c.Fill(VectorPath.RoundedRect(left + tw / 2 - 6, wy, 12, 20, 6), Palette.WindowLight, 0.55f);
                }
            }
        return c.Target;
    }

    /// <summary>The curtain wall (4 × 3 units, tiles sideways): crenellations and arched windows glowing warm.</summary>
    private static PixelBuffer Mid()
    {
        const int w = 512, h = 384;
        var t = new Toon(w, h);
        var c = t.Canvas;
        var body = Stone.Shade(0.35f);
        var wall = new VectorPath().AddRect(0, 60, w, h - 60);
        // Battlements 40 wide at a step of 64 leave gaps of 24, also across the tile edge: the
        // last ends at 496 and the next tile's first starts at 520.
        for (int i = 0; i < 8; i++) wall.AddRect(i * 64 + 8, 24, 40, 40);
        c.Fill(wall, body);
        c.Fill(VectorPath.Rect(0, 60, w, 6), body.Tint(0.2f));
        for (int row = 0; row < 6; row++)
            for (int col = 0; col < 9; col++)
            {
                float bx = col * 64 + ((row & 1) == 0 ? 0 : 32), by = 90 + row * 48;
                c.Stroke(VectorPath.Rect(bx, by, 64, 48), 2f, body.Shade(0.25f), 0.6f);
            }
        foreach (float x in new[] { 128f, 384f })
        {
            // With y pointing down, the arc from π to 2π runs over the top, through y 134 (170 -
            // 36). The gradient below starts at that 134, so change them together.
            var arch = new VectorPath().MoveTo(x - 36, 300).LineTo(x - 36, 170).ArcTo(new Vector2(x, 170), 36, MathF.PI, MathF.Tau).LineTo(x + 36, 300).Close();
            t.Glow(arch, Palette.Fire, 10f, 0.35f);
            c.Fill(arch, new LinearGradient(new Vector2(0, 134), new Vector2(0, 300),
                new GradientStop(0f, Palette.WindowLight), new GradientStop(1f, Palette.Fire.Shade(0.2f))), 0.85f);
            c.Stroke(arch, 5f, body.Shade(0.4f));
        }
        return t.Image;
    }

    /// <summary>The inner wall behind the play (2 × 2 units, tiles both ways): big dark blocks with soft edges.</summary>
    private static PixelBuffer Wall()
    {
        const int n = 256;
        var c = new Canvas(SpriteSheet.NewPicture(n, n));
        var body = Stone.Shade(0.5f);
        c.Fill(VectorPath.Rect(0, 0, n, n), body.Shade(0.15f));
        // Columns start at -1 because odd rows shift by 64: their blocks at -64 and 192 are each
        // halved by an edge, and the halves meet on neighbouring tiles.
        for (int row = 0; row < 4; row++)
            for (int col = -1; col < 3; col++)
            {
                float x = col * 128 + ((row & 1) == 0 ? 0 : 64), y = row * 64;
                c.Fill(VectorPath.RoundedRect(x + 3, y + 3, 122, 58, 8), body);
                c.Fill(VectorPath.RoundedRect(x + 3, y + 3, 122, 10, 5), body.Tint(0.12f));
            }
        return c.Target;
    }

    /// <summary>
    /// Bricks go down first and the cap, if wanted, is painted over them. Without it four rows fit
    /// exactly, the last ending at y 128.
    /// </summary>
    private static PixelBuffer Ground(bool withTop)
    {
        var t = new Toon(Tile, Tile);
        var c = t.Canvas;
        c.Fill(VectorPath.Rect(0, 0, Tile, Tile), Stone.Shade(0.45f));
        float top = withTop ? 24f : 0f;
        const float bw = 64f, bh = 28f, gap = 4f;
        // Only the break ends this loop, so bh + gap must stay above zero. Rows start at 28, 60,
        // 92 and 124 under a cap, otherwise at 4, 36, 68 and 100.
        for (int row = 0; ; row++)
        {
            float y = top + 4 + row * (bh + gap);
            if (y >= Tile) break;
            float off = (row & 1) == 0 ? 0f : bw / 2f;
            for (float x = -bw + off; x < Tile + bw; x += bw)
                t.Part(VectorPath.RoundedRect(x + gap / 2, y, bw - gap, bh, 6), Stone.Shade(0.2f),
                    new PartStyle { Outline = false, ShadeDepth = 0.25f, Shade = 0.12f, HighlightAt = new(0.25f, 0.25f), HighlightSize = new(0.18f, 0.1f), HighlightOpacity = 0.2f });
        }
        if (withTop)
        {
            // The cap is built from the back: navy to y 27, light stone over 3 to 21, gold over 20
            // to 24. The navy left showing forms a 3-pixel line above and below.
            c.Fill(VectorPath.Rect(0, 0, Tile, top + 3), Palette.Navy);
            // Runs 8 pixels past both sides so that the shading of its ends falls outside the tile
            // and leaves no seam.
            t.Part(VectorPath.Rect(-8, 3, Tile + 16, top - 6), StoneLight, new PartStyle { Outline = false, ShadeDepth = 0.3f, Highlight = false });
            c.Fill(VectorPath.Rect(0, top - 4, Tile, 4), Trim.Shade(0.1f));
            c.Fill(VectorPath.Rect(0, 6, Tile, 3), Palette.White, 0.35f);
            c.FillSoft(VectorPath.Rect(-8, top + 2, Tile + 16, 4), Palette.Navy, 2f, 0.3f);
        }
        return t.Image;
    }

    /// <summary>A stone slab with a gold band (sliced: the middle stretches).</summary>
    private static PixelBuffer Platform()
    {
        const int w = 192, h = 72;
        var t = new Toon(w, h);
        var c = t.Canvas;
        var slab = VectorPath.RoundedRect(4, 4, w - 8, h - 10, 14);
        t.Part(slab, Stone, new PartStyle { Highlight = false, ShadeDepth = 0.32f });
        using (c.ClipTo(slab))
        {
            c.Fill(VectorPath.Rect(4, 4, w - 8, 20), StoneLight);
            c.Fill(VectorPath.Rect(4, 24, w - 8, 5), Trim);
            c.Fill(VectorPath.Rect(4, 29, w - 8, 2), Palette.Navy, 0.45f);
            c.FillSoft(VectorPath.Ellipse(40, 11, 22, 3.5f), Palette.White, 1.5f, 0.5f);
        }
        foreach (float x in new[] { 24f, w - 24f })
            t.Part(VectorPath.Circle(x, 45, 5), Trim.Shade(0.2f), new PartStyle { Line = 2f, Highlight = false });
        return t.Image;
    }

    /// <summary>A strip of steel spikes (1 × 0.5 units, tiles sideways), pivoted on its bottom middle.</summary>
    private static PixelBuffer Spikes()
    {
        const int w = Tile, h = 64;
        var t = new Toon(w, h);
        var c = t.Canvas;
        c.Fill(VectorPath.Rect(0, h - 14, w, 14), Stone.Shade(0.4f));
        for (int i = 0; i < 4; i++)
        {
            // Centres at 16, 48, 80 and 112 leave 2 pixels free at each tile edge, so the 4-pixel
            // space between spikes is the same across a join.
            float x = i * 32 + 16;
            var spike = VectorPath.Polygon(new Vector2(x - 14, h - 10), new Vector2(x, 6), new Vector2(x + 14, h - 10));
            t.Part(spike, Palette.Steel, new PartStyle { Line = 2.5f, ShadeDepth = 0.35f, HighlightAt = new(0.35f, 0.4f), HighlightSize = new(0.08f, 0.2f) });
            // The coloured tip follows the spike's slope: 10 pixels below the point the spike
            // reaches 14 × 10 / 48, about 2.9, to each side, and the tip uses 3.
            c.Fill(VectorPath.Polygon(new Vector2(x - 3, 16), new Vector2(x, 6), new Vector2(x + 3, 16)), Palette.Hazard, 0.85f);
        }
        return t.Image;
    }

    /// <summary>A column section (1 × 2 units, tiles upward): fluted stone between gold rings.</summary>
    private static PixelBuffer Pillar()
    {
        const int w = 128, h = 256;
        var t = new Toon(w, h);
        var c = t.Canvas;
        var shaft = VectorPath.Rect(24, 0, 80, h);
        c.Fill(shaft, new LinearGradient(new Vector2(24, 0), new Vector2(104, 0),
            new GradientStop(0f, Stone.Shade(0.3f)), new GradientStop(0.35f, StoneLight), new GradientStop(1f, Stone.Shade(0.45f))));
        foreach (float x in new[] { 44f, 64f, 84f }) c.Fill(VectorPath.Rect(x - 2, 0, 4, h), Stone.Shade(0.5f), 0.5f);
        // The sides are two strips instead of an outline, which would also draw a line across the
        // top and bottom, where sections join.
        c.Fill(VectorPath.Rect(24, 0, 4, h), Palette.Navy);
        c.Fill(VectorPath.Rect(100, 0, 4, h), Palette.Navy);
        t.Part(VectorPath.RoundedRect(16, 112, 96, 24, 6), Trim, new PartStyle { Line = 3f, ShadeDepth = 0.3f });
        return t.Image;
    }

    /// <summary>A hanging banner (0.75 × 2 units) with a crown on it, pivoted on its top middle.</summary>
    private static PixelBuffer Banner()
    {
        const int w = 96, h = 256;
        var t = new Toon(w, h);
        var c = t.Canvas;
        var cloth = VectorPath.Polygon(new Vector2(8, 10), new Vector2(88, 10), new Vector2(88, 236), new Vector2(48, 206), new Vector2(8, 236));
        t.Part(cloth, Palette.Red.Shade(0.15f), new PartStyle { Line = 3f, ShadeDepth = 0.3f, HighlightAt = new(0.3f, 0.2f), HighlightSize = new(0.1f, 0.3f) });
        c.Fill(VectorPath.Rect(8, 10, 80, 6), Trim);
        var crown = VectorPath.Polygon(new Vector2(26, 110), new Vector2(28, 78), new Vector2(38, 94), new Vector2(48, 70),
            new Vector2(58, 94), new Vector2(68, 78), new Vector2(70, 110));
        t.Part(crown, Trim, new PartStyle { Line = 2.5f, ShadeDepth = 0.25f });
        // The rod comes last so that it covers the cloth's top edge at y 10.
        t.Part(VectorPath.RoundedRect(2, 0, 92, 14, 6), Palette.SteelDark, new PartStyle { Line = 2.5f, Highlight = false });
        return t.Image;
    }

    /// <summary>A glowing square tile for the popping tile pictures (0.25 units).</summary>
    private static PixelBuffer TileGlow()
    {
        const int n = 32;
        var c = new Canvas(SpriteSheet.NewPicture(n, n));
        c.Fill(VectorPath.RoundedRect(2, 2, n - 4, n - 4, 5), Trim.Tint(0.2f));
        c.Fill(VectorPath.RoundedRect(2, 2, n - 4, 8, 4), Palette.White, 0.5f);
        c.Stroke(VectorPath.RoundedRect(2, 2, n - 4, n - 4, 5), 2f, Trim.Shade(0.35f));
        return c.Target;
    }

    /// <summary>A wall light (0.2 units): a white-hot bulb, coloured by the scene.</summary>
    private static PixelBuffer Light()
    {
        const int n = 32;
        var t = new Toon(n, n);
        // The glow lies under the bulb and starts from a circle one pixel larger, so the bulb
        // keeps a sharp edge inside its halo.
        t.Glow(VectorPath.Circle(16, 16, 7), Palette.White, 5f, 0.7f);
        t.Canvas.Fill(VectorPath.Circle(16, 16, 6), Palette.White);
        return t.Image;
    }

    /// <summary>A dark cable segment (tiles sideways) that the sparks race along.</summary>
    private static PixelBuffer Wire()
    {
        const int w = 32, h = 12;
        var c = new Canvas(SpriteSheet.NewPicture(w, h));
        // Both strips run the full width without end caps, so repeated segments read as one cable.
        c.Fill(VectorPath.Rect(0, 3, w, 6), Palette.Navy, 0.85f);
        c.Fill(VectorPath.Rect(0, 4, w, 1.5f), Palette.SteelDark, 0.7f);
        return c.Target;
    }
}
