using System.Numerics;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering.Raster;

namespace Chunkfall.Content.Art;

/// <summary>
/// The timed small lasers of the fortress galleries: a red beam that tiles along its length (pivoted on its
/// left end), the emitter bases cold and in three steps of heating, and the glow that flashes at both ends
/// just before the beam comes on.
/// </summary>
internal static class FortressLaserRecipes
{
    public const int HeatSteps = 3;
    private static readonly ColorF Beam = Palette.Hazard.Mix(Palette.Red, 0.4f);

    public static void Draw(SpriteSheet sheet)
    {
        sheet.Add(SpriteNames.LaserBeam, BeamTile, new Vector2(0, 20), trim: false);
        for (int i = 0; i <= HeatSteps; i++)
        {
            int step = i;
            sheet.AddCentered($"{SpriteNames.LaserBase}{step}", () => Base(step), trim: false);
        }
        sheet.Add(SpriteNames.LaserGlow, Glow, new Vector2(0, 20), trim: false);
    }

    /// <summary>A 0.5 × 0.31 unit piece of beam: a white-hot core in a red glow.</summary>
    private static PixelBuffer BeamTile()
    {
        const int w = 64, h = 40;
        var c = new Canvas(SpriteSheet.NewPicture(w, h));
        c.Fill(VectorPath.Rect(0, 4, w, h - 8), new LinearGradient(new Vector2(0, 4), new Vector2(0, h - 4),
            new GradientStop(0f, Beam.WithAlpha(0f)), new GradientStop(0.35f, Beam.WithAlpha(0.8f)),
            new GradientStop(0.5f, Palette.White), new GradientStop(0.65f, Beam.WithAlpha(0.8f)), new GradientStop(1f, Beam.WithAlpha(0f))));
        return c.Target;
    }

    /// <summary>An emitter (0.4 units): a steel housing whose lens goes from dark to white-hot red.</summary>
    private static PixelBuffer Base(int heat)
    {
        const int n = 52;
        var t = new Toon(n, n);
        var c = t.Canvas;
        t.Part(VectorPath.RoundedRect(6, 6, n - 12, n - 12, 9), Palette.SteelDark, new PartStyle { Line = 3f, ShadeDepth = 0.3f });
        var lens = Palette.Navy.Mix(Beam, heat / (float)HeatSteps);
        if (heat > 0) t.Glow(VectorPath.Circle(n / 2f, n / 2f, 10), Beam, 4f + heat * 2f, 0.3f + heat * 0.2f);
        c.Fill(VectorPath.Circle(n / 2f, n / 2f, 10), lens);
        if (heat == HeatSteps) c.Fill(VectorPath.Circle(n / 2f, n / 2f, 5), Palette.White);
        c.Stroke(VectorPath.Circle(n / 2f, n / 2f, 10), 2.5f, Palette.Navy);
        return t.Image;
    }

    /// <summary>The flash at an end before the beam (tiles along its length, drawn additively).</summary>
    private static PixelBuffer Glow()
    {
        const int w = 32, h = 40;
        var c = new Canvas(SpriteSheet.NewPicture(w, h));
        c.Fill(VectorPath.Rect(0, 0, w, h), new LinearGradient(new Vector2(0, 0), new Vector2(0, h),
            new GradientStop(0f, Beam.WithAlpha(0f)), new GradientStop(0.5f, Beam.Tint(0.4f).WithAlpha(0.9f)), new GradientStop(1f, Beam.WithAlpha(0f))));
        return c.Target;
    }
}
