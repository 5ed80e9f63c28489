using System.Numerics;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering.Raster;

namespace Chunkfall.Content.Art;

/// <summary>
/// Boost nodes and the boost jump: the cyan orb with its glow, the burst ring, the nearness halo, the
/// aiming arrow around the hero and the sparks of the launch. Drawn white-hot in the middle so the orb
/// reads against the dark fortress walls.
/// </summary>
internal static class BoostRecipes
{
    public static readonly ColorF Core = Palette.NeonCyan.Tint(0.55f);
    public static readonly ColorF Edge = Palette.NeonCyan.Mix(Palette.UiBlue, 0.45f);

    public static void Draw(SpriteSheet sheet)
    {
        sheet.AddCentered(SpriteNames.BoostOrb, Orb, trim: false);
        sheet.AddCentered(SpriteNames.BoostGlow, () => Halo(192, Palette.NeonCyan, 0.55f), trim: false);
        sheet.AddCentered(SpriteNames.BoostProximity, () => Halo(256, Palette.NeonCyan.Mix(Palette.White, 0.3f), 0.35f), trim: false);
        sheet.AddCentered(SpriteNames.BoostRing, Ring, trim: false);
        sheet.AddCentered(SpriteNames.BoostArrow, Arrow, trim: false);
        sheet.AddCentered(SpriteNames.BoostSpark, Spark, trim: false);
    }

    /// <summary>The orb (0.5 units across): a glassy ball, white at the heart, with a ring of light and a glint.</summary>
    private static PixelBuffer Orb()
    {
        const int n = 72;
        var t = new Toon(n, n);
        var c = t.Canvas;
        float m = n / 2f;
        var ball = VectorPath.Circle(m, m, 30);
        c.Fill(ball, new RadialGradient(new Vector2(m - 5, m - 6), 34,
            new GradientStop(0f, Palette.White), new GradientStop(0.35f, Core), new GradientStop(0.8f, Edge), new GradientStop(1f, Palette.UiBlue.Shade(0.2f))));
        c.Stroke(ball, 3.5f, Palette.Navy, 0.9f);
        c.Stroke(VectorPath.Circle(m, m, 22), 2f, Palette.White, 0.45f);
        c.Fill(VectorPath.Ellipse(m - 10, m - 12, 7, 4.5f), Palette.White, 0.85f);
        c.Fill(VectorPath.Circle(m + 12, m + 11, 2.5f), Palette.White, 0.6f);
        return t.Image;
    }

    /// <summary>A soft round light, brightest in the middle (drawn additively).</summary>
    private static PixelBuffer Halo(int n, ColorF colour, float alpha)
    {
        var c = new Canvas(SpriteSheet.NewPicture(n, n));
        float m = n / 2f;
        c.Fill(VectorPath.Circle(m, m, m - 1), new RadialGradient(new Vector2(m, m), m - 1,
            new GradientStop(0f, colour.WithAlpha(alpha)), new GradientStop(0.4f, colour.WithAlpha(alpha * 0.45f)),
            new GradientStop(1f, colour.WithAlpha(0f))));
        return c.Target;
    }

    /// <summary>The burst ring (0.5 units across at scale 1; it spreads to scale 6).</summary>
    private static PixelBuffer Ring()
    {
        const int n = 72;
        var c = new Canvas(SpriteSheet.NewPicture(n, n));
        float m = n / 2f;
        c.FillSoft(new VectorPath().AddCircle(m, m, 33).AddCircle(m, m, 25, hole: true), Palette.NeonCyan, 2f, 0.6f);
        c.Stroke(VectorPath.Circle(m, m, 29), 3f, Palette.White, 0.9f);
        return c.Target;
    }

    /// <summary>The aiming arrow (pointing up, 0.45 units long): a bright chevron with a dark outline.</summary>
    private static PixelBuffer Arrow()
    {
        const int n = 64;
        var t = new Toon(n, n);
        var head = VectorPath.RoundedPolygon(3f,
            new Vector2(32, 4), new Vector2(58, 34), new Vector2(44, 34), new Vector2(44, 58), new Vector2(20, 58), new Vector2(20, 34), new Vector2(6, 34));
        t.Glow(head, Palette.NeonCyan, 5f, 0.6f);
        t.Part(head, Palette.Gold.Tint(0.25f), new PartStyle { HighlightAt = new(0.35f, 0.2f), HighlightSize = new(0.14f, 0.08f), ShadeDepth = 0.18f });
        return t.Image;
    }

    /// <summary>A launch spark: a small four-pointed star in cyan and white.</summary>
    private static PixelBuffer Spark()
    {
        const int n = 32;
        var t = new Toon(n, n);
        var c = t.Canvas;
        float m = n / 2f;
        t.Glow(VectorPath.Circle(m, m, 6), Palette.NeonCyan, 4f, 0.7f);
        c.Fill(VectorPath.Star(m, m, 13, 3, 4), Palette.NeonCyan.Tint(0.5f));
        c.Fill(VectorPath.Star(m, m, 8, 2, 4), Palette.White);
        return t.Image;
    }
}
