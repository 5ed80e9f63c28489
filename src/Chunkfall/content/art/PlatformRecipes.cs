using System.Numerics;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering.Raster;

namespace Chunkfall.Content.Art;

/// <summary>
/// Ground and platforms: a ground piece that tiles sideways (and its fill that tiles both ways), a sliced
/// stone platform, a sliced moving platform and the trampoline. Ground reads neutral; the play layer keeps
/// the full navy outline so it stands out from the paler backdrop.
/// </summary>
internal static class PlatformRecipes
{
    private const int Tile = 128;

    public static void Draw(SpriteSheet sheet)
    {
        sheet.AddCentered("ground_tile", () => Ground(withTop: true), trim: false);
        sheet.AddCentered("ground_fill", () => Ground(withTop: false), trim: false);
        sheet.Add("platform", Platform, new Vector2(96, 36), new SliceBorders(40, 30, 40, 34));
        sheet.Add("platform_moving", MovingPlatform, new Vector2(112, 28), new SliceBorders(48, 24, 48, 22));
        Trampolines(sheet);
    }

    // ---- ground ---------------------------------------------------------------------------------------

    private static PixelBuffer Ground(bool withTop)
    {
        var t = new Toon(Tile, Tile);
        var c = t.Canvas;
        var body = Palette.Stone.Shade(0.18f);
        c.Fill(VectorPath.Rect(0, 0, Tile, Tile), body.Shade(0.12f));
        float top = withTop ? 22f : 0f;
        // Bricks in offset rows; each is drawn again one tile over so the piece wraps seamlessly.
        const float bw = 64f, bh = 28f, gap = 4f; // rows of 32 px: four per tile, so the fill also tiles upward
        for (int row = 0; ; row++)
        {
            float y = top + 4 + row * (bh + gap);
            if (y >= Tile) break;
            float off = (row & 1) == 0 ? 0f : bw / 2f;
            for (float x = -bw + off; x < Tile + bw; x += bw)
            {
                var brick = VectorPath.RoundedRect(x + gap / 2, y, bw - gap, bh, 6);
                t.Part(brick, body, new PartStyle { Outline = false, ShadeDepth = 0.2f, Shade = 0.1f, HighlightAt = new(0.25f, 0.25f), HighlightSize = new(0.18f, 0.1f), HighlightOpacity = 0.25f });
            }
        }
        if (withTop)
        {
            // Light cap stone with the navy outline along its top edge only (the sides continue into the next piece).
            c.Fill(VectorPath.Rect(0, 0, Tile, top + 3), Palette.Navy);
            t.Part(VectorPath.Rect(-8, 3, Tile + 16, top - 3), Palette.Stone.Tint(0.2f), new PartStyle { Outline = false, ShadeDepth = 0.35f, Highlight = false });
            c.Fill(VectorPath.Rect(0, 6, Tile, 3), Palette.White, 0.45f);
            c.Fill(VectorPath.Rect(0, top, Tile, 3), Palette.Navy, 0.55f);
            // A little drip shadow under the cap.
            c.FillSoft(VectorPath.Rect(-8, top + 2, Tile + 16, 4), Palette.Navy, 2f, 0.25f);
        }
        return t.Image;
    }

    // ---- platforms ------------------------------------------------------------------------------------

    private static PixelBuffer Platform()
    {
        const int w = 192, h = 72;
        var t = new Toon(w, h);
        var c = t.Canvas;
        var slab = VectorPath.RoundedRect(4, 4, w - 8, h - 10, 18);
        t.Part(slab, Palette.Stone.Shade(0.1f), new PartStyle { Highlight = false, ShadeDepth = 0.28f });
        // Lighter cap along the top.
        using (c.ClipTo(slab))
        {
            c.Fill(VectorPath.RoundedRect(4, 4, w - 8, 22, 11), Palette.Stone.Tint(0.25f));
            c.Fill(VectorPath.Rect(4, 25, w - 8, 3), Palette.Navy, 0.4f);
            c.FillSoft(VectorPath.Ellipse(40, 12, 22, 3.5f), Palette.White, 1.5f, 0.6f);
        }
        foreach (float x in new[] { 24f, w - 24f })
            t.Part(VectorPath.Circle(x, 44, 5), Palette.StoneDark, new PartStyle { Line = 2f, Highlight = false });
        return t.Image;
    }

    private static PixelBuffer MovingPlatform()
    {
        const int w = 224, h = 72;
        var t = new Toon(w, h);
        var c = t.Canvas;
        var body = VectorPath.RoundedRect(4, 6, w - 8, 44, 14);
        t.Part(body, Palette.Steel, new PartStyle { Highlight = false, ShadeDepth = 0.3f });
        using (c.ClipTo(body))
        {
            c.Fill(VectorPath.Rect(4, 6, w - 8, 10), Palette.Steel.Tint(0.35f));
            c.FillSoft(VectorPath.Ellipse(48, 11, 26, 3), Palette.White, 1.5f, 0.7f);
        }
        // Yellow end caps with warning stripes: they stay in the slice corners, so stretching keeps them crisp.
        foreach (bool left in new[] { true, false })
        {
            float x = left ? 4 : w - 4 - 40;
            var cap = new VectorPath().AddRoundedRect(x, 6, 40, 44, left ? 14 : 0, left ? 0 : 14, left ? 0 : 14, left ? 14 : 0);
            t.Part(cap, Palette.Gold, new PartStyle { Highlight = false, ShadeDepth = 0.3f });
            using (c.ClipTo(cap))
                for (int k = -2; k < 4; k++)
                    c.Fill(VectorPath.Polygon(new Vector2(x + k * 16, 50), new Vector2(x + k * 16 + 8, 50), new Vector2(x + k * 16 + 24, 6), new Vector2(x + k * 16 + 16, 6)), Palette.Navy, 0.85f);
        }
        // Glowing lamps under the deck (it floats).
        foreach (float x in new[] { 60f, w - 60f })
        {
            t.Glow(VectorPath.Ellipse(x, 56, 12, 7), Palette.NeonCyan, 4f, 0.6f);
            t.Part(new VectorPath().AddRoundedRect(x - 10, 48, 20, 10, 2, 2, 6, 6), Palette.NeonCyan, new PartStyle { Line = 2.5f, Highlight = false });
        }
        return t.Image;
    }

    // ---- trampoline -----------------------------------------------------------------------------------

    private static void Trampolines(SpriteSheet sheet)
    {
        // Spring stretch per frame: idle, squashed by a landing, over-stretched as it throws, settling.
        sheet.AddCentered("trampoline_idle", () => Trampoline(1f), trim: false);
        sheet.AddCentered("trampoline_bounce_0", () => Trampoline(0.45f), trim: false);
        sheet.AddCentered("trampoline_bounce_1", () => Trampoline(1.45f), trim: false);
        sheet.AddCentered("trampoline_bounce_2", () => Trampoline(0.85f), trim: false);
    }

    private static PixelBuffer Trampoline(float stretch)
    {
        const int w = 160, h = 144;
        const float ground = 136f;
        var t = new Toon(w, h);
        var c = t.Canvas;
        t.Shadow(w / 2f, ground - 1, 58, 7);
        // Base.
        t.Part(new VectorPath().AddRoundedRect(22, ground - 22, w - 44, 22, 11, 11, 5, 5), Palette.SteelDark, new PartStyle { HighlightAt = new(0.2f, 0.3f), HighlightSize = new(0.12f, 0.12f) });
        // Zig-zag spring between the base and the pad.
        float springH = 36f * stretch;
        float bottom = ground - 20f, top = bottom - springH;
        // Coil: stacked rings, back halves first so the front halves overlap them.
        const int rings = 4;
        for (int pass = 0; pass < 2; pass++)
            for (int k = 0; k < rings; k++)
            {
                float y = bottom + (top - bottom) * (k + 0.5f) / rings;
                var half = new VectorPath().EllipticArcTo(new Vector2(w / 2f, y), 24f, 5.5f, pass == 0 ? MathF.PI : 0f, pass == 0 ? MathF.Tau : MathF.PI);
                c.Stroke(half, 6f + 2 * Toon.DefaultLine, Palette.Navy);
                c.Stroke(half, 6f, pass == 0 ? Palette.SilverDeep : Palette.Silver);
            }
        // Pad: squashes wider when compressed.
        float padW = 124f * (1f + (1f - MathF.Min(1f, stretch)) * 0.2f), padH = 22f * (stretch < 1 ? 0.85f : 1f);
        var pad = VectorPath.RoundedRect(w / 2f - padW / 2, top - padH, padW, padH, padH / 2);
        t.Part(pad, Palette.Red, new PartStyle { HighlightAt = new(0.22f, 0.25f), HighlightSize = new(0.16f, 0.14f), ShadeDepth = 0.35f });
        using (c.ClipTo(pad))
            c.Fill(VectorPath.Rect(w / 2f - padW / 2, top - padH * 0.55f, padW, padH * 0.22f), Palette.White, 0.9f);
        return t.Image;
    }
}
