using System.Numerics;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering.Raster;

namespace Chunkfall.Content.Art;

/// <summary>
/// The walking robot: a boxy steel body with one glowing eye behind a dark visor, an antenna and a stubby
/// cannon on the facing side (right). Before it shoots it rears back and its eye flares (the tell). Frames
/// share one pivot, the middle of the standing robot.
/// </summary>
internal static class RobotRecipe
{
    private const int Size = 192;
    private const float FeetY = 178f;
    private const float Scale = 0.86f;      // a little smaller than the hero
    private const float Height = 112f * Scale;
    private static readonly Vector2 Pivot = new(Size / 2f, FeetY - Height / 2f);

    private sealed record Pose
    {
        public float Bob { get; init; }
        public float Lean { get; init; }
        public float FrontStep { get; init; }   // forward offset of the front foot (px)
        public float BackStep { get; init; }
        public float FrontLift { get; init; }
        public float BackLift { get; init; }
        public float Antenna { get; init; }    // sway, degrees
        public float EyeGlow { get; init; } = 1f;
        public float EyeSize { get; init; } = 1f;
        public float Muzzle { get; init; }     // charge glow at the cannon, 0..1
    }

    public static void Draw(SpriteSheet sheet)
    {
        for (int i = 0; i < 4; i++)
        {
            float ph = i / 4f * MathF.Tau;
            float s = MathF.Sin(ph);
            Add(sheet, $"robot_walk_{i}", new Pose
            {
                Bob = MathF.Abs(MathF.Cos(ph)) * 3f,
                FrontStep = s * 9f, BackStep = -s * 9f,
                FrontLift = MathF.Max(0, MathF.Cos(ph)) * 6f, BackLift = MathF.Max(0, -MathF.Cos(ph)) * 6f,
                Antenna = -s * 8f - 4f,
            });
        }
        Add(sheet, "robot_tell_0", new Pose { Lean = -9f, Bob = -2f, FrontStep = 6, BackStep = -6, Antenna = 12f, EyeGlow = 1.6f, EyeSize = 1.2f, Muzzle = 0.6f });
        Add(sheet, "robot_tell_1", new Pose { Lean = -11f, Bob = -3f, FrontStep = 6, BackStep = -6, Antenna = 16f, EyeGlow = 2.2f, EyeSize = 1.3f, Muzzle = 1f });

        sheet.AddCentered("robot_shot", Shot, trim: false);
        Pieces(sheet);
    }

    private static void Add(SpriteSheet sheet, string name, Pose p) => sheet.Add(name, () =>
    {
        var t = new Toon(Size, Size);
        DrawRobot(t, p);
        return t.Image;
    }, Pivot);

    private static void DrawRobot(Toon t, Pose p)
    {
        var c = t.Canvas;
        t.Shadow(Size / 2f, FeetY - 1, 44 * Scale, 7);
        c.Translate(Size / 2f, FeetY).Scale(Scale);

        Foot(t, new Vector2(-16 + p.BackStep, -p.BackLift), back: true);
        Foot(t, new Vector2(14 + p.FrontStep, -p.FrontLift), back: false);

        using (c.Push())
        {
            // Body space: origin at the hip centre, leaning about it.
            c.Translate(0, -20 - p.Bob).RotateDegrees(p.Lean);
            Antenna(t, p);
            var body = VectorPath.RoundedRect(-42, -86, 84, 80, 16);
            t.Part(body, Palette.Steel, new PartStyle { ShadeDepth = 0.2f, HighlightAt = new(0.26f, 0.12f), HighlightSize = new(0.16f, 0.06f) });
            // Belly plate with warning stripes.
            var plate = VectorPath.RoundedRect(-24, -26, 48, 16, 6);
            t.Part(plate, Palette.SteelDark, new PartStyle { Line = 2f, Highlight = false, Shade = 0.1f });
            using (c.ClipTo(plate))
                for (int k = -3; k < 4; k++)
                    c.Fill(VectorPath.Polygon(new Vector2(k * 12 - 2, -26), new Vector2(k * 12 + 4, -26), new Vector2(k * 12 - 4, -10), new Vector2(k * 12 - 10, -10)), Palette.Gold);
            // Bolts in the corners.
            foreach (var b in new[] { new Vector2(-32, -76), new Vector2(32, -76), new Vector2(-32, -16), new Vector2(32, -16) })
                t.Part(VectorPath.Circle(b.X, b.Y, 3.5f), Palette.Steel.Tint(0.3f), new PartStyle { Line = 1.5f, Highlight = false, Shade = 0.25f });
            Visor(t, p);
            Cannon(t, p);
        }
    }

    private static void Foot(Toon t, Vector2 at, bool back)
    {
        var col = back ? Palette.SteelDark.Shade(0.15f) : Palette.SteelDark;
        t.Limb(12f, col, new Vector2(at.X * 0.6f, -26), new Vector2(at.X, at.Y - 10));
        t.Part(new VectorPath().AddRoundedRect(at.X - 13, at.Y - 13, 28, 13, 7, 7, 3, 3), back ? Palette.Steel.Shade(0.2f) : Palette.Steel.Shade(0.05f), PartStyle.NoHighlight);
    }

    private static void Antenna(Toon t, Pose p)
    {
        var c = t.Canvas;
        using (c.Push())
        {
            c.Translate(-8, -84).RotateDegrees(p.Antenna);
            t.Limb(5f, Palette.SteelDark, new Vector2(0, 0), new Vector2(0, -24));
            t.Glow(VectorPath.Circle(0, -28, 9), Palette.Hazard, 4f, 0.35f * p.EyeGlow);
            t.Part(VectorPath.Circle(0, -28, 6.5f), Palette.Hazard, new PartStyle { Line = 2.5f });
        }
    }

    private static void Visor(Toon t, Pose p)
    {
        var c = t.Canvas;
        var visor = VectorPath.RoundedRect(-32, -74, 64, 36, 12);
        t.Part(visor, Palette.Navy.Mix(Palette.DeepViolet, 0.4f), new PartStyle { Line = 2.5f, Shade = 0f, HighlightAt = new(0.25f, 0.2f), HighlightSize = new(0.15f, 0.08f), HighlightOpacity = 0.35f });
        // The eye looks toward the facing side.
        var eye = new Vector2(8, -56);
        float r = 11f * p.EyeSize;
        using (c.ClipTo(visor))
        {
            t.Glow(VectorPath.Circle(eye.X, eye.Y, r * 1.6f), Palette.Hazard, 6f, MathF.Min(1f, 0.55f * p.EyeGlow));
            c.Fill(VectorPath.Circle(eye.X, eye.Y, r), Palette.Hazard);
            c.Fill(VectorPath.Circle(eye.X, eye.Y, r * 0.62f), Palette.Fire.Mix(Palette.White, MathF.Min(1f, (p.EyeGlow - 1f) * 0.6f)));
            c.Fill(VectorPath.Circle(eye.X + r * 0.1f, eye.Y, r * 0.3f), Palette.White.Mix(Palette.Fire, 0.2f));
            c.FillSoft(VectorPath.Ellipse(eye.X - r * 0.35f, eye.Y - r * 0.4f, r * 0.28f, r * 0.18f), Palette.White, 1f, 0.9f);
        }
    }

    private static void Cannon(Toon t, Pose p)
    {
        var c = t.Canvas;
        // Shoulder mount and barrel, pointing forward.
        t.Part(VectorPath.Circle(40, -30, 10), Palette.SteelDark, PartStyle.NoHighlight);
        var barrel = VectorPath.RoundedRect(40, -38, 30, 16, 5);
        t.Part(barrel, Palette.Steel.Shade(0.1f), new PartStyle { HighlightAt = new(0.3f, 0.25f), HighlightSize = new(0.25f, 0.1f) });
        t.Part(VectorPath.RoundedRect(64, -40, 10, 20, 4), Palette.SteelDark, PartStyle.NoHighlight);
        if (p.Muzzle > 0)
        {
            t.Glow(VectorPath.Circle(76, -30, 14 * p.Muzzle + 4), Palette.Fire, 5f, 0.8f);
            c.Fill(VectorPath.Circle(75, -30, 6 * p.Muzzle + 2), Palette.White.Mix(Palette.Fire, 0.3f));
        }
    }

    private static PixelBuffer Shot()
    {
        var t = new Toon(56, 56);
        var c = t.Canvas;
        t.Glow(VectorPath.Circle(28, 28, 18), Palette.Hazard, 5f, 0.75f);
        t.Part(VectorPath.Circle(28, 28, 12), Palette.Hazard, new PartStyle { Line = 2.5f, Shade = 0.12f, HighlightAt = new(0.3f, 0.25f), HighlightSize = new(0.2f, 0.14f) });
        c.Fill(VectorPath.Circle(29, 28, 7), Palette.Fire);
        c.Fill(VectorPath.Circle(29.5f, 27.5f, 3.5f), Palette.White);
        return t.Image;
    }

    /// <summary>Pieces thrown out when a robot explodes: plate, lens, foot, gear, antenna, bolt.</summary>
    private static void Pieces(SpriteSheet sheet)
    {
        Piece(sheet, 0, 72, t => t.Part(VectorPath.RoundedPolygon(6, new Vector2(12, 16), new Vector2(56, 10), new Vector2(60, 44), new Vector2(34, 60), new Vector2(16, 50)), Palette.Steel));
        Piece(sheet, 1, 48, t =>
        {
            t.Part(VectorPath.Circle(24, 24, 14), Palette.Navy.Mix(Palette.DeepViolet, 0.4f), PartStyle.NoHighlight);
            t.Canvas.Fill(VectorPath.Circle(24, 24, 9), Palette.Hazard);
            t.Canvas.Fill(VectorPath.Circle(22, 22, 3.5f), Palette.White);
        });
        Piece(sheet, 2, 64, t =>
        {
            t.Limb(12f, Palette.SteelDark, new Vector2(30, 12), new Vector2(32, 36));
            t.Part(new VectorPath().AddRoundedRect(16, 34, 32, 14, 7, 7, 3, 3), Palette.Steel.Shade(0.05f), PartStyle.NoHighlight);
        });
        Piece(sheet, 3, 64, t =>
        {
            var gear = new VectorPath();
            var pts = new List<Vector2>();
            for (int k = 0; k < 16; k++)
            {
                float a0 = k * MathF.Tau / 16f;
                float r = (k & 1) == 0 ? 22f : 16f;
                pts.Add(new Vector2(32 + MathF.Cos(a0 - 0.12f) * r, 32 + MathF.Sin(a0 - 0.12f) * r));
                pts.Add(new Vector2(32 + MathF.Cos(a0 + 0.12f) * r, 32 + MathF.Sin(a0 + 0.12f) * r));
            }
            gear.AddRoundedPolygon(1.5f, false, pts.ToArray());
            gear.AddCircle(32, 32, 6, hole: true);
            t.Part(gear, Palette.Gold.Mix(Palette.Steel, 0.5f));
        });
        Piece(sheet, 4, 56, t =>
        {
            t.Limb(5f, Palette.SteelDark, new Vector2(28, 48), new Vector2(28, 20));
            t.Part(VectorPath.Circle(28, 16, 7), Palette.Hazard, new PartStyle { Line = 2.5f });
        });
        Piece(sheet, 5, 40, t =>
        {
            t.Part(VectorPath.RoundedRect(11, 10, 18, 8, 3), Palette.Steel.Tint(0.2f), PartStyle.NoHighlight);
            t.Part(VectorPath.RoundedRect(16, 17, 8, 14, 2), Palette.Steel, PartStyle.NoHighlight);
        });
    }

    private static void Piece(SpriteSheet sheet, int index, int size, Action<Toon> draw) => sheet.AddCentered($"robot_piece_{index}", () =>
    {
        var t = new Toon(size, size);
        draw(t);
        return t.Image;
    });
}
