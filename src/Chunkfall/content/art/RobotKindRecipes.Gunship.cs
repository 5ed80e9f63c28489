using System.Numerics;
using Chunkfall.Engine.Rendering.Raster;

namespace Chunkfall.Content.Art;

/// <summary>
/// The climbing section's side robot: the mortar walker's box and launch tube, its feet swapped for a jet that
/// keeps it hovering beside the column, and the red target it paints on the row it is about to shoot.
/// </summary>
internal static partial class RobotKindRecipes
{
    private static void Gunship(SpriteSheet sheet)
    {
        string first = SpriteNames.RobotGunshipHover + "0";
        sheet.Add(first, () => Picture(t => DrawMortar(t, new Look { Thrust = 1f })), MortarPivot);
        sheet.AddInFrameOf(SpriteNames.RobotGunshipHover + "1", first, () => Picture(t => DrawMortar(t, new Look { Thrust = 0.75f, Bob = 2f })), MortarPivot);
        sheet.Add(SpriteNames.RobotGunshipShoot + "0", () => Picture(t => DrawMortar(t, new Look { Thrust = 1f, Lean = 6f, Bob = 2f, EyeGlow = 1.5f, Muzzle = 0.3f })), MortarPivot);
        sheet.Add(SpriteNames.RobotGunshipShoot + "1", () => Picture(t => DrawMortar(t, new Look { Thrust = 0.8f, Lean = 8f, Bob = 3f, EyeGlow = 2f, Muzzle = 0.7f })), MortarPivot);
        sheet.Add(SpriteNames.RobotGunshipShoot + "2", () => Picture(t => DrawMortar(t, new Look { Thrust = 1.2f, Lean = -6f, Bob = -1f, EyeGlow = 2.2f, Muzzle = 1f, Squash = new(1.05f, 0.95f) })), MortarPivot);
        sheet.AddCentered(SpriteNames.RedTarget, RedTarget);
    }

    /// <summary>A squat nozzle under the body with a flame whose length follows <paramref name="thrust"/>.</summary>
    private static void Thruster(Toon t, float thrust)
    {
        var c = t.Canvas;
        float len = 26f + 22f * thrust;
        t.Glow(VectorPath.Ellipse(0, -6 + len * 0.45f, 16, len * 0.6f), Palette.Fire, 6f, 0.55f);
        c.Fill(VectorPath.Polygon(new Vector2(-15, -14), new Vector2(15, -14), new Vector2(0, -14 + len)), Palette.Fire.Mix(Palette.Gold, 0.4f));
        c.Fill(VectorPath.Polygon(new Vector2(-8, -14), new Vector2(8, -14), new Vector2(0, -14 + len * 0.6f)), Palette.White.Mix(Palette.Gold, 0.3f));
        t.Part(new VectorPath().AddRoundedRect(-22, -30, 44, 18, 4, 4, 8, 8), Palette.SteelDark, new PartStyle { Line = 2.5f, Highlight = false, Shade = 0.15f });
        t.Part(VectorPath.RoundedRect(-28, -36, 56, 10, 4), Palette.Hazard, PartStyle.NoHighlight);
    }

    /// <summary>A red ring with four ticks and a dot: where the next missile lands.</summary>
    private static PixelBuffer RedTarget()
    {
        const int n = 96;
        var t = new Toon(n, n);
        var c = t.Canvas;
        c.Translate(n / 2f, n / 2f);
        var red = Palette.Red;
        t.Glow(VectorPath.Circle(0, 0, 30), red, 6f, 0.5f);
        c.Stroke(VectorPath.Circle(0, 0, 28), 10f, Palette.Navy);
        c.Stroke(VectorPath.Circle(0, 0, 28), 6f, red);
        foreach (var (dx, dy) in new[] { (1f, 0f), (-1f, 0f), (0f, 1f), (0f, -1f) })
        {
            var tick = VectorPath.RoundedRect(-5, -8, 10, 16, 4);
            using (c.Push())
            {
                c.Translate(dx * 36, dy * 36).RotateDegrees(dx != 0 ? 90 : 0);
                t.Part(tick, red, PartStyle.NoHighlight);
            }
        }
        t.Part(VectorPath.Circle(0, 0, 8), red, new PartStyle { Line = 2.5f });
        c.Fill(VectorPath.Circle(-2, -2, 3), Palette.White, 0.8f);
        return t.Image;
    }
}
