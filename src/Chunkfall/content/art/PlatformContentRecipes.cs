using System.Numerics;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering.Raster;

namespace Chunkfall.Content.Art;

/// <summary>
/// What the later city levels add to the tower, in the art kit's style: the bird (a round steel-blue pigeon
/// drawn facing left, wings level, up and down, and its feathers), the umbrella (canopy at rest and pressed
/// flat by a landing, its pole), the wall-jump strip (a sliced panel with grip studs), the water jet (the tiled column,
/// the platform it holds, a droplet) and the floating platform (a sliced hover slab with a glowing keel).
/// </summary>
internal static class PlatformContentRecipes
{
    public static void Draw(SpriteSheet sheet)
    {
        // Wings level, up, level again (the same picture), down: three pictures for the four-beat flap.
        foreach (int frame in new[] { 0, 1, 3 })
            sheet.Add(SpriteNames.BirdFlap + frame, () => Bird(frame), new Vector2(64, 64));
        sheet.AddCentered(SpriteNames.Feather + "0", () => Feather(Palette.Silver));
        sheet.AddCentered(SpriteNames.Feather + "1", () => Feather(Palette.Denim.Tint(0.35f)));
        sheet.Add(SpriteNames.UmbrellaCanopy, () => Canopy(1f), new Vector2(96, 56));
        sheet.Add(SpriteNames.UmbrellaBounce, () => Canopy(0.7f), new Vector2(96, 56));
        sheet.Add(SpriteNames.UmbrellaPole, Pole, new Vector2(16, 8));
        sheet.Add(SpriteNames.WallJumpStrip, WallStrip, new Vector2(24, 64), new SliceBorders(0, 24, 0, 24));
        sheet.Add(SpriteNames.WaterJet, WaterColumn, new Vector2(32, 0));
        sheet.Add(SpriteNames.WaterJetPlatform, JetPlatform, new Vector2(80, 30));
        sheet.AddCentered(SpriteNames.WaterDrop, Drop);
        sheet.Add(SpriteNames.FloatingPlatform, Floating, new Vector2(96, 30), new SliceBorders(44, 0, 44, 0));
    }

    private static PixelBuffer Bird(int frame)
    {
        var t = new Toon(128, 128);
        var c = t.Canvas;
        float beat = MathF.Sin(frame / (float)SpriteNames.BirdFlapFrames * MathF.Tau); // +1 wings up
        var body = Palette.Denim.Tint(0.35f);
        // Far wing behind the body.
        Wing(t, new Vector2(70, 58), beat, body.Shade(0.2f), far: true);
        // Tail fan to the right (the bird faces left).
        t.Part(VectorPath.RoundedPolygon(4, new Vector2(84, 62), new Vector2(112, 52), new Vector2(116, 70), new Vector2(88, 74)), body.Shade(0.1f), PartStyle.NoHighlight);
        var torso = VectorPath.Ellipse(66, 66, 30, 22);
        t.Part(torso, body, new PartStyle { HighlightAt = new(0.3f, 0.2f), HighlightSize = new(0.2f, 0.12f) });
        using (c.ClipTo(torso)) c.Fill(VectorPath.Ellipse(60, 80, 24, 12), Palette.Cream, 0.9f);
        // Head, beak and eye.
        t.Part(VectorPath.Circle(40, 50, 16), body.Tint(0.1f), new PartStyle { HighlightAt = new(0.3f, 0.25f), HighlightSize = new(0.2f, 0.14f) });
        t.Part(VectorPath.Polygon(new Vector2(26, 46), new Vector2(12, 52), new Vector2(26, 56)), Palette.Gold, PartStyle.NoHighlight);
        c.Fill(VectorPath.Circle(36, 46, 5.5f), Palette.White);
        c.Fill(VectorPath.Circle(34.5f, 46, 3.2f), Palette.Navy);
        c.Fill(VectorPath.Circle(33.5f, 45, 1.2f), Palette.White);
        // Near wing over the body.
        Wing(t, new Vector2(68, 60), beat, body.Tint(0.05f), far: false);
        return t.Image;
    }

    private static void Wing(Toon t, Vector2 root, float beat, ColorF color, bool far)
    {
        float lift = beat * 34f;
        var tip = root + new Vector2(far ? 18 : 10, -lift);
        var wing = new VectorPath().MoveTo(root.X - 14, root.Y).QuadTo(root.X - 6, tip.Y - 4, tip.X, tip.Y)
            .QuadTo(root.X + 22, (root.Y + tip.Y) * 0.5f + 6, root.X + 16, root.Y + 2).Close();
        t.Part(wing, color, PartStyle.NoHighlight);
    }

    private static PixelBuffer Feather(ColorF color)
    {
        var t = new Toon(40, 40);
        var feather = new VectorPath().MoveTo(8, 32).QuadTo(10, 10, 32, 6).QuadTo(28, 26, 8, 32).Close();
        t.Part(feather, color, new PartStyle { Line = 2f, Highlight = false });
        t.Canvas.Stroke(VectorPath.Line(new Vector2(8, 32), new Vector2(30, 8)), 1.5f, Palette.Navy, 0.6f);
        return t.Image;
    }

    /// <summary>The canopy, its height scaled by <paramref name="squash"/> (below 1 pressed flat, above 1 springing back).</summary>
    private static PixelBuffer Canopy(float squash)
    {
        var t = new Toon(192, 112);
        var c = t.Canvas;
        float rim = 60f, h = 44f * squash;
        var dome = new VectorPath().MoveTo(8, rim).CubicTo(12, rim - h * 1.2f, 180, rim - h * 1.2f, 184, rim);
        // Scalloped rim between the ribs.
        for (int k = 5; k >= 0; k--)
        {
            float x0 = 8 + k * (176f / 6f), x1 = x0 + 176f / 6f;
            dome.QuadTo((x0 + x1) * 0.5f, rim - 10, x0, rim);
        }
        dome.Close();
        t.Part(dome, Palette.Red, new PartStyle { ShadeDepth = 0.3f, HighlightAt = new(0.3f, 0.25f), HighlightSize = new(0.2f, 0.12f) });
        using (c.ClipTo(dome))
            for (int k = 0; k < 6; k += 2)
            {
                float x0 = 8 + k * (176f / 6f);
                c.Fill(VectorPath.Polygon(new Vector2(96, rim - h * 0.95f), new Vector2(x0, rim + 2), new Vector2(x0 + 176f / 6f, rim + 2)), Palette.Cream, 0.95f);
            }
        t.Part(VectorPath.Circle(96, rim - h * 0.95f, 6), Palette.Gold, new PartStyle { Line = 2f });
        return t.Image;
    }

    private static PixelBuffer Pole()
    {
        var t = new Toon(40, 200);
        t.Limb(8f, Palette.SteelDark, new Vector2(16, 6), new Vector2(16, 176));
        t.Canvas.Stroke(new VectorPath().MoveTo(16, 176).QuadTo(16, 194, 28, 192), 8f, Palette.Navy);
        t.Canvas.Stroke(new VectorPath().MoveTo(16, 176).QuadTo(16, 194, 28, 192), 4f, Palette.Gold.Shade(0.1f));
        return t.Image;
    }

    /// <summary>A tall panel of grippy rubber with studs; sliced so any height keeps its caps.</summary>
    private static PixelBuffer WallStrip()
    {
        const int w = 48, h = 128;
        var t = new Toon(w, h);
        var c = t.Canvas;
        var panel = VectorPath.RoundedRect(4, 2, w - 8, h - 4, 10);
        t.Part(panel, Palette.Leaf.Shade(0.25f), new PartStyle { HighlightAt = new(0.3f, 0.15f), HighlightSize = new(0.15f, 0.05f), HighlightOpacity = 0.4f });
        using (c.ClipTo(panel))
            for (int y = 16; y < h - 8; y += 16)
            {
                c.Fill(VectorPath.Circle(16, y, 3.5f), Palette.Navy, 0.55f);
                c.Fill(VectorPath.Circle(32, y + 8, 3.5f), Palette.Navy, 0.55f);
                c.Fill(VectorPath.Circle(15, y - 1, 1.5f), Palette.White, 0.5f);
            }
        return t.Image;
    }

    /// <summary>One unit of the jet column: pale water with streaks, tiled and stretched downwards from its top.</summary>
    private static PixelBuffer WaterColumn()
    {
        const int w = 64, h = 128;
        var t = new Toon(w, h);
        var c = t.Canvas;
        c.Fill(VectorPath.Rect(10, 0, w - 20, h), Palette.SkyHorizon.Mix(Palette.UiBlue, 0.35f), 0.85f);
        c.Fill(VectorPath.Rect(10, 0, 5, h), Palette.White, 0.6f);
        c.Fill(VectorPath.Rect(w - 18, 0, 4, h), Palette.UiBlue, 0.5f);
        for (int k = 0; k < 5; k++)
            c.Fill(VectorPath.RoundedRect(20 + (k % 3) * 9, k * 26, 4, 16, 2), Palette.White, 0.7f);
        return t.Image;
    }

    private static PixelBuffer JetPlatform()
    {
        const int w = 160, h = 56;
        var t = new Toon(w, h);
        var c = t.Canvas;
        var slab = VectorPath.RoundedRect(6, 4, w - 12, 30, 14);
        t.Part(slab, Palette.UiBlue.Shade(0.1f), new PartStyle { ShadeDepth = 0.3f, HighlightAt = new(0.3f, 0.2f), HighlightSize = new(0.2f, 0.12f) });
        using (c.ClipTo(slab)) c.Fill(VectorPath.Rect(6, 4, w - 12, 10), Palette.SkyHorizon, 0.8f);
        // The nozzle the jet pushes on, and a splash under it.
        t.Part(VectorPath.RoundedRect(w / 2f - 18, 30, 36, 14, 5), Palette.SteelDark, PartStyle.NoHighlight);
        c.Fill(VectorPath.Ellipse(w / 2f, 48, 30, 6), Palette.White, 0.8f);
        return t.Image;
    }

    private static PixelBuffer Drop()
    {
        var t = new Toon(32, 32);
        var drop = new VectorPath().MoveTo(16, 4).QuadTo(26, 18, 16, 28).QuadTo(6, 18, 16, 4).Close();
        t.Part(drop, Palette.SkyHorizon.Mix(Palette.UiBlue, 0.3f), new PartStyle { Line = 2f, HighlightAt = new(0.35f, 0.4f), HighlightSize = new(0.15f, 0.12f) });
        return t.Image;
    }

    /// <summary>A hover slab: metal deck, a violet keel with a glow underneath; the middle stretches.</summary>
    private static PixelBuffer Floating()
    {
        const int w = 192, h = 64;
        var t = new Toon(w, h);
        var c = t.Canvas;
        t.Glow(VectorPath.Ellipse(w / 2f, 46, 70, 10), Palette.NeonCyan, 6f, 0.55f);
        var deck = VectorPath.RoundedRect(4, 4, w - 8, 26, 12);
        t.Part(deck, Palette.Steel, new PartStyle { ShadeDepth = 0.3f, HighlightAt = new(0.3f, 0.2f), HighlightSize = new(0.2f, 0.12f) });
        t.Part(VectorPath.RoundedRect(24, 26, w - 48, 16, 7), Palette.DeepViolet.Tint(0.25f), PartStyle.NoHighlight);
        using (c.ClipTo(deck))
            for (int x = 10; x < w - 6; x += 22)
                c.Fill(VectorPath.Polygon(new Vector2(x, 4), new Vector2(x + 8, 4), new Vector2(x + 2, 30), new Vector2(x - 6, 30)), Palette.Gold, 0.85f);
        foreach (float x in new[] { 44f, w - 44f })
            c.Fill(VectorPath.Circle(x, 34, 4), Palette.NeonCyan);
        return t.Image;
    }
}
