using System.Numerics;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering.Raster;

namespace Chunkfall.Content.Art;

/// <summary>
/// The walking robot: a boxy steel body with one glowing eye behind a dark visor, an antenna and a stubby
/// cannon on the facing side (right). Standing, it breathes (a slow bob), its antenna sways and its bulb
/// pulses, and now and then its eye blinks. Before it shoots it rears back and its eye flares (the tell).
/// Stomped, it squashes, cracks glowing and swells white-hot before it bursts. Frames share one pivot, the
/// middle of the standing robot; the standing and exploding frames also keep the first walking frame's
/// size, because the robot sizes its ground probes from the picture it shows when it starts.
/// </summary>
internal static class RobotRecipe
{
    private const int Size = 192;
    private const float FeetY = 178f;
    private const float Scale = 0.86f;      // a little smaller than the hero
    private const float Height = 112f * Scale;
    private static readonly Vector2 Pivot = new(Size / 2f, FeetY - Height / 2f);
    /// <summary>Standing frames of one breath; the frame after them is the blink.</summary>
    public const int IdleBreath = 4;
    private const string FirstWalk = "robot_walk_0";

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
        public float Bulb { get; init; } = 1f; // antenna light
        public float Blink { get; init; }      // eyelid, 0 open .. 1 shut
        public Vector2 Squash { get; init; } = Vector2.One; // body scale about the feet
        public float Cracks { get; init; }     // glowing seams, 0..1
        public float Heat { get; init; }       // white-hot overlay, 0..1
        public float Sparks { get; init; }     // sparks flying off, 0..1
        public float CannonBack { get; init; } // barrel pushed in (px), so a widened body keeps it in frame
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
        // Standing: one breath (the body settles and rises again, the antenna lags behind, the bulb pulses),
        // then the top of the breath with the eye shut and the bulb flashing.
        for (int i = 0; i < IdleBreath; i++)
        {
            float ph = i / (float)IdleBreath * MathF.Tau;
            AddFramed(sheet, $"robot_idle_{i}", new Pose
            {
                Bob = 1.5f + MathF.Cos(ph) * 1.5f,
                Antenna = -4f + MathF.Sin(ph - 0.9f) * 4f,
                Bulb = 0.75f + 0.35f * MathF.Cos(ph),
            });
        }
        AddFramed(sheet, $"robot_idle_{IdleBreath}", new Pose { Bob = 3f, Antenna = -4f + MathF.Sin(-0.9f) * 4f, Bulb = 2f, Blink = 1f });
        // Hit on the head: squashed flat with the eye wide, then cracking and swelling white-hot.
        AddFramed(sheet, "robot_explode_0", new Pose { Squash = new(1.16f, 0.8f), CannonBack = 9f, Antenna = 38f, Bulb = 2.2f, EyeSize = 1.25f, EyeGlow = 2f, Sparks = 0.5f });
        AddFramed(sheet, "robot_explode_1", new Pose { Squash = new(1.06f, 1.02f), CannonBack = 4f, Lean = 4f, Antenna = -26f, Bulb = 2.4f, EyeSize = 1.35f, EyeGlow = 2.4f, Cracks = 0.7f, Heat = 0.2f, Sparks = 1f });
        AddFramed(sheet, "robot_explode_2", new Pose { Squash = new(1.12f, 1.06f), CannonBack = 7f, Antenna = 18f, Bulb = 3f, EyeSize = 1.5f, EyeGlow = 3f, Cracks = 1f, Heat = 0.6f, Sparks = 1f });

        Add(sheet, "robot_tell_0", new Pose { Lean = -9f, Bob = -2f, FrontStep = 6, BackStep = -6, Antenna = 12f, EyeGlow = 1.6f, EyeSize = 1.2f, Muzzle = 0.6f });
        Add(sheet, "robot_tell_1", new Pose { Lean = -11f, Bob = -3f, FrontStep = 6, BackStep = -6, Antenna = 16f, EyeGlow = 2.2f, EyeSize = 1.3f, Muzzle = 1f });

        sheet.AddCentered("robot_shot", Shot, trim: false);
        Pieces(sheet);
    }

    private static void Add(SpriteSheet sheet, string name, Pose p) => sheet.Add(name, () => Picture(p), Pivot);

    private static void AddFramed(SpriteSheet sheet, string name, Pose p) => sheet.AddInFrameOf(name, FirstWalk, () => Picture(p), Pivot);

    private static PixelBuffer Picture(Pose p)
    {
        var t = new Toon(Size, Size);
        DrawRobot(t, p);
        return t.Image;
    }

    private static void DrawRobot(Toon t, Pose p)
    {
        var c = t.Canvas;
        t.Shadow(Size / 2f, FeetY - 1, 44 * Scale, 7);
        c.Translate(Size / 2f, FeetY).Scale(Scale);
        c.Scale(p.Squash.X, p.Squash.Y);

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
            if (p.Cracks > 0) Cracks(t, body, p.Cracks);
            Visor(t, p);
            Cannon(t, p);
            if (p.Heat > 0) HeatUp(t, body, p.Heat);
        }
        if (p.Sparks > 0) Sparks(t, p.Sparks);
    }

    /// <summary>Seams splitting the plating, lit from inside.</summary>
    private static void Cracks(Toon t, VectorPath body, float amount)
    {
        var c = t.Canvas;
        Vector2[][] seams =
        [
            [new(-42, -60), new(-30, -54), new(-24, -62), new(-12, -50)],
            [new(42, -70), new(32, -64), new(36, -52), new(24, -44)],
            [new(-42, -24), new(-32, -30), new(-22, -22)],
            [new(8, -86), new(4, -78), new(12, -72)],
        ];
        using (c.ClipTo(body))
            foreach (var seam in seams)
            {
                var line = VectorPath.Line(seam);
                c.Stroke(line, 9f * amount, Palette.Fire, 0.45f * amount);
                c.Stroke(line, 4f, Palette.Navy);
                c.Stroke(line, 2f, Palette.Fire.Mix(Palette.White, 0.5f), amount);
            }
    }

    /// <summary>The body glowing white-hot, brightest in its middle.</summary>
    private static void HeatUp(Toon t, VectorPath body, float amount)
    {
        var c = t.Canvas;
        using (c.ClipTo(body))
        {
            c.Fill(body, Palette.Fire, 0.4f * amount, BlendMode.Atop);
            c.FillSoft(VectorPath.Ellipse(0, -48, 30, 26), Palette.White.Mix(Palette.Fire, 0.25f), 10f, 0.9f * amount);
        }
    }

    /// <summary>Sparks and a popped bolt flying off the body (robot space, feet at the origin).</summary>
    private static void Sparks(Toon t, float amount)
    {
        var c = t.Canvas;
        // Kept inside the first walking frame's rectangle, which these frames are cut to.
        (float X, float Y, float R, float Turn)[] sparks = [(-34, -114, 9, 10), (44, -118, 7, 30), (60, -74, 6, 0), (-38, -64, 6, 20)];
        for (int i = 0; i < sparks.Length; i++)
        {
            var (x, y, r, turn) = sparks[i];
            float size = r * (i < 2 ? 1f : amount);
            if (size < 2f) continue;
            t.Glow(VectorPath.Circle(x, y, size * 1.3f), Palette.Fire, 3f, 0.6f);
            c.Fill(VectorPath.Star(x, y, size, size * 0.4f, 4, turn), Palette.White.Mix(Palette.Fire, 0.35f));
        }
        if (amount >= 1f)
            t.Part(VectorPath.Circle(-30, -122, 4f), Palette.Steel.Tint(0.3f), new PartStyle { Line = 1.5f, Highlight = false, Shade = 0.25f });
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
            float light = p.EyeGlow * p.Bulb;
            t.Glow(VectorPath.Circle(0, -28, 8 + MathF.Min(2f, light)), Palette.Hazard, 4f, MathF.Min(0.9f, 0.35f * light));
            t.Part(VectorPath.Circle(0, -28, 6.5f), Palette.Hazard.Mix(Palette.Fire, Math.Clamp(light - 1f, 0f, 1f) * 0.6f), new PartStyle { Line = 2.5f });
            if (light > 1.2f) c.Fill(VectorPath.Circle(-0.5f, -28.5f, 2.8f), Palette.White, MathF.Min(1f, light - 1.2f));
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
            if (p.Blink >= 1f)
            {
                // Shut: a glowing slit under a lid of the visor's colour.
                t.Glow(VectorPath.Ellipse(eye.X, eye.Y + 2, r * 1.3f, r * 0.5f), Palette.Hazard, 4f, 0.4f);
                c.Stroke(new VectorPath().MoveTo(eye.X - r, eye.Y).QuadTo(eye.X, eye.Y + r * 0.55f, eye.X + r, eye.Y), 4f, Palette.Hazard);
                return;
            }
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
        // Shoulder mount and barrel, pointing forward (pushed back into the shoulder by a blow).
        t.Part(VectorPath.Circle(40, -30, 10), Palette.SteelDark, PartStyle.NoHighlight);
        float back = p.CannonBack;
        var barrel = VectorPath.RoundedRect(40 - back, -38, 30, 16, 5);
        t.Part(barrel, Palette.Steel.Shade(0.1f), new PartStyle { HighlightAt = new(0.3f, 0.25f), HighlightSize = new(0.25f, 0.1f) });
        t.Part(VectorPath.RoundedRect(64 - back, -40, 10, 20, 4), Palette.SteelDark, PartStyle.NoHighlight);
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
