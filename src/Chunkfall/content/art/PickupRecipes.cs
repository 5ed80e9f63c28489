using System.Numerics;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering.Raster;

namespace Chunkfall.Content.Art;

/// <summary>Coins (gold and silver, spinning), hearts (whole and breaking) and the shapes the HUD reuses.</summary>
internal static class PickupRecipes
{
    public const int CoinFrames = 8;
    private const int CoinCanvas = 80;
    private const float CoinRadius = 30f;
    private const float CoinThickness = 7f;

    public static void Draw(SpriteSheet sheet)
    {
        foreach (int i in Enumerable.Range(0, CoinFrames))
        {
            sheet.AddCentered($"coin_gold_{i}", () => Coin(i, Palette.Gold, Palette.GoldDeep), trim: false);
            sheet.AddCentered($"coin_silver_{i}", () => Coin(i, Palette.Silver, Palette.SilverDeep), trim: false);
        }

        sheet.AddCentered("heart", () => HeartFrame(-1), trim: false);
        foreach (int i in Enumerable.Range(0, 4)) sheet.AddCentered($"heart_break_{i}", () => HeartFrame(i), trim: false);
    }

    // ---- coins ----------------------------------------------------------------------------------------

    /// <summary>Frame <paramref name="i"/> of a half turn (a coin looks the same from both sides, so half a
    /// turn loops): the face narrows to its rim and widens again, showing its edge on the turning side.</summary>
    private static PixelBuffer Coin(int i, ColorF face, ColorF deep)
    {
        float angle = i / (float)CoinFrames * MathF.PI;
        float w = MathF.Cos(angle);
        float edge = MathF.Sin(angle) * CoinThickness;
        var t = new Toon(CoinCanvas, CoinCanvas);
        var c = t.Canvas;
        c.Translate(CoinCanvas / 2f, CoinCanvas / 2f);
        float rx = MathF.Max(1.5f, MathF.Abs(w) * CoinRadius);
        float side = w >= 0 ? 1f : -1f;
        // Edge band: the face shape swept sideways by the coin's thickness.
        var band = new VectorPath();
        if (edge > 0.3f)
        {
            float x0 = -edge / 2f * side, x1 = edge / 2f * side;
            band.AddEllipse(x0, 0, rx, CoinRadius);
            band.AddRect(MathF.Min(x0, x1), -CoinRadius, MathF.Abs(x1 - x0), CoinRadius * 2);
            band.AddEllipse(x1, 0, rx, CoinRadius);
        }
        else band.AddEllipse(0, 0, rx, CoinRadius);
        t.OutlineOf(band, Toon.DefaultLine, Palette.Navy);
        c.Fill(band, deep.Shade(0.1f));
        // Ridges on the edge.
        if (edge > 1.5f)
            using (c.ClipTo(band))
                for (int k = -5; k <= 5; k++)
                    c.Fill(VectorPath.Rect(-CoinRadius, k * 6f - 1f, CoinRadius * 2, 2f), deep.Shade(0.25f), 0.6f);

        c.Translate(edge / 2f * side, 0);
        c.Scale(MathF.Max(0.05f, MathF.Abs(w)), 1f);
        CoinFace(t, face, deep, drawOutline: false);
        return t.Image;
    }

    /// <summary>A coin face of radius 30 at the origin: rim, face, embossed star and a white glint.</summary>
    public static void CoinFace(Toon t, ColorF face, ColorF deep, bool drawOutline = true)
    {
        var c = t.Canvas;
        var disc = VectorPath.Circle(0, 0, CoinRadius);
        if (drawOutline) t.OutlineOf(disc, Toon.DefaultLine, Palette.Navy);
        c.Fill(disc, deep);
        var inner = VectorPath.Circle(0, 0, CoinRadius - 5f);
        t.Part(inner, face, new PartStyle { Outline = false, Highlight = false, ShadeDepth = 0.18f });
        c.Stroke(VectorPath.Circle(0, 0, CoinRadius - 5f), 1.6f, deep.Shade(0.1f), 0.8f);
        // Embossed star: darker copy below, light on top.
        c.Fill(VectorPath.Star(0.8f, 2f, 14f, 6.5f, 5, 0, 2f), deep);
        c.Fill(VectorPath.Star(0, 0.5f, 14f, 6.5f, 5, 0, 2f), face.Tint(0.35f));
        // The glint.
        using (c.ClipTo(disc))
        {
            c.FillSoft(VectorPath.Ellipse(-12, -14, 7, 4), Palette.White, 1.2f, 0.85f);
        }
        c.Fill(VectorPath.Star(13, -15, 7, 1.6f, 4), Palette.White, 0.95f);
    }

    // ---- hearts ---------------------------------------------------------------------------------------

    /// <summary>A heart about <paramref name="size"/> wide centred on the origin (tip at +0.5 size).</summary>
    public static VectorPath HeartPath(float size)
    {
        float s = size;
        var p = new VectorPath();
        p.MoveTo(0, -0.24f * s)
            .CubicTo(-0.06f * s, -0.5f * s, -0.5f * s, -0.56f * s, -0.5f * s, -0.16f * s)
            .CubicTo(-0.5f * s, 0.1f * s, -0.18f * s, 0.3f * s, 0, 0.48f * s)
            .CubicTo(0.18f * s, 0.3f * s, 0.5f * s, 0.1f * s, 0.5f * s, -0.16f * s)
            .CubicTo(0.5f * s, -0.56f * s, 0.06f * s, -0.5f * s, 0, -0.24f * s)
            .Close();
        return p;
    }

    public static void Heart(Toon t, float size, ColorF color)
        => t.Part(HeartPath(size), color, new PartStyle { HighlightAt = new(0.28f, 0.22f), HighlightSize = new(0.14f, 0.09f), ShadeDepth = 0.22f });

    private static readonly Vector2[] Crack =
        [new(0, -0.26f), new(-0.07f, -0.06f), new(0.06f, 0.1f), new(-0.05f, 0.28f), new(0, 0.52f)];

    /// <summary>-1: the whole heart; 0..3: it cracks, splits and the halves fall apart.</summary>
    private static PixelBuffer HeartFrame(int stage)
    {
        const int n = 136;
        const float size = 60f;
        var t = new Toon(n, n);
        var c = t.Canvas;
        c.Translate(n / 2f, n / 2f - 2);
        if (stage < 0) { Heart(t, size, Palette.Heart); return t.Image; }

        float[] apart = [0f, 3f, 9f, 16f];
        float[] turn = [0f, 8f, 20f, 34f];
        float[] drop = [0f, 1f, 5f, 12f];
        float[] alpha = [1f, 1f, 0.9f, 0.65f];
        var crack = Crack.Select(v => v * size).ToArray();
        for (int side = -1; side <= 1; side += 2)
        {
            // Each half: the heart clipped by the crack line, moved and turned away from the other.
            var half = new List<Vector2>(crack);
            half.Add(new Vector2(side * size, size));
            half.Add(new Vector2(side * size, -size));
            half.Add(new Vector2(0, -size));
            var clip = VectorPath.Polygon(half.ToArray());
            using (c.Push())
            {
                c.Translate(side * apart[stage], drop[stage]).RotateDegrees(side * turn[stage], new Vector2(0, size * 0.45f));
                var layer = new Toon(n, n);
                layer.Canvas.Transform = c.Transform;
                using (layer.Canvas.ClipTo(clip))
                {
                    Heart(layer, size, Palette.Heart);
                }
                if (stage == 0)
                    layer.Canvas.Stroke(VectorPath.Line(crack), 3f, Palette.Navy);
                else
                    using (layer.Canvas.ClipTo(HeartPath(size + 6)))
                        layer.Canvas.Stroke(VectorPath.Line(crack), 5f, Palette.Navy);
                t.Image.DrawImage(layer.Image, 0, 0, alpha[stage]);
                SpriteSheet.Recycle(layer.Image);
            }
        }
        return t.Image;
    }
}
