using System.Numerics;
using Chunkfall.Engine.Rendering.Raster;

namespace Chunkfall.Content.Art;

/// <summary>
/// The drill robot and the flame robot, each on its own body in the walker's proportions (so their probes and
/// the drill bit and nozzle children keep their places): the driller is a squat hazard-orange digger with a
/// striped bumper and a stout arm holding the spinning bit out in front; the flamer is a red boiler with a fuel
/// tank on its back and a hose over its head to the nozzle at its brow. Each walks on four frames, blinks,
/// attacks on two (the driller hunched forward with its exhaust smoking, the flamer leaning back with its
/// tank glowing) and bursts like every robot.
/// </summary>
internal static partial class RobotKindRecipes
{
    private static readonly Vector2 WalkerPivot = new(Size / 2f, 114f);

    private static void DrillAndFlame(SpriteSheet sheet)
    {
        KindFrames(sheet, SpriteNames.RobotDrillWalk, SpriteNames.RobotDrillBlink, SpriteNames.RobotDrillAttack, SpriteNames.RobotDrillExplode, DrawDriller);
        KindFrames(sheet, SpriteNames.RobotFireWalk, SpriteNames.RobotFireBlink, SpriteNames.RobotFireAttack, SpriteNames.RobotFireExplode, DrawFlamer);
    }

    private static void KindFrames(SpriteSheet sheet, string walk, string blink, string attack, string explode, Action<Toon, Look> draw)
    {
        string first = walk + "0";
        for (int i = 0; i < SpriteNames.RobotKindWalkFrames; i++)
        {
            float ph = i / (float)SpriteNames.RobotKindWalkFrames * MathF.Tau, s = MathF.Sin(ph);
            var look = new Look
            {
                Bob = MathF.Abs(MathF.Cos(ph)) * 3f, FrontStep = s * 9f, BackStep = -s * 9f,
                FrontLift = MathF.Max(0, MathF.Cos(ph)) * 6f, BackLift = MathF.Max(0, -MathF.Cos(ph)) * 6f,
            };
            if (i == 0) sheet.Add(first, () => Picture(t => draw(t, look)), WalkerPivot);
            else sheet.AddInFrameOf(walk + i, first, () => Picture(t => draw(t, look)), WalkerPivot);
        }
        sheet.AddInFrameOf(blink, first, () => Picture(t => draw(t, new Look { Bob = 3f, Blink = 1f })), WalkerPivot);
        sheet.Add(attack + "0", () => Picture(t => draw(t, new Look { Lean = 7f, Bob = 1f, EyeGlow = 1.8f, Muzzle = 0.5f, FrontStep = 6f, BackStep = -6f })), WalkerPivot);
        sheet.Add(attack + "1", () => Picture(t => draw(t, new Look { Lean = 9f, Bob = 3f, EyeGlow = 2.2f, Muzzle = 1f, FrontStep = -6f, BackStep = 6f, BackLift = 5f })), WalkerPivot);
        ExplodeFrames(sheet, explode, WalkerPivot, draw);
    }

    private static void DrawDriller(Toon t, Look p)
    {
        var c = t.Canvas;
        const float feet = 176f, scale = 0.84f;
        t.Shadow(Size / 2f, feet - 1, 44, 7);
        c.Translate(Size / 2f, feet).Scale(scale);
        c.Scale(p.Squash.X, p.Squash.Y);
        Foot(t, new Vector2(-18 + p.BackStep, -p.BackLift), back: true);
        Foot(t, new Vector2(16 + p.FrontStep, -p.FrontLift), back: false);
        using (c.Push())
        {
            c.Translate(0, -18 - p.Bob).RotateDegrees(p.Lean);
            // The exhaust stack at the back, smoking while it charges.
            t.Part(VectorPath.RoundedRect(-40, -104, 14, 30, 4), Palette.SteelDark, PartStyle.NoHighlight);
            t.Part(VectorPath.RoundedRect(-43, -108, 20, 8, 3), Palette.Steel.Shade(0.1f), PartStyle.NoHighlight);
            if (p.Muzzle > 0)
                for (int k = 0; k < 3; k++)
                    c.FillSoft(VectorPath.Circle(-36 - k * 7, -118 - k * 13, 7 + k * 3 * p.Muzzle), Palette.Steel.Tint(0.5f), 3f, 0.7f - k * 0.18f);
            // A low, wide body in hazard orange with a sloped top.
            var body = new VectorPath().AddRoundedRect(-46, -80, 92, 74, 22, 14, 10, 10);
            t.Part(body, Palette.Orange.Mix(Palette.Hazard, 0.25f), new PartStyle { ShadeDepth = 0.22f, HighlightAt = new(0.24f, 0.14f), HighlightSize = new(0.16f, 0.06f) });
            // Striped bumper along the bottom.
            var bumper = VectorPath.RoundedRect(-44, -24, 88, 16, 6);
            t.Part(bumper, Palette.Navy.Mix(Palette.SteelDark, 0.4f), new PartStyle { Line = 2f, Highlight = false, Shade = 0.1f });
            using (c.ClipTo(bumper))
                for (int k = -4; k < 5; k++)
                    c.Fill(VectorPath.Polygon(new Vector2(k * 14 - 2, -24), new Vector2(k * 14 + 5, -24), new Vector2(k * 14 - 4, -8), new Vector2(k * 14 - 11, -8)), Palette.Gold);
            if (p.Cracks > 0) Cracks(t, body, p.Cracks, new Vector2(0, -44));
            var visor = VectorPath.RoundedRect(-30, -70, 58, 30, 11);
            t.Part(visor, Palette.Navy.Mix(Palette.DeepViolet, 0.4f), new PartStyle { Line = 2.5f, Shade = 0f, HighlightAt = new(0.25f, 0.2f), HighlightSize = new(0.15f, 0.08f), HighlightOpacity = 0.35f });
            using (c.ClipTo(visor)) Eye(t, new Vector2(10, -55), 9f, p);
            // The drill arm: a piston from the shoulder to the chuck the bit turns in.
            t.Limb(14f, Palette.SteelDark, new Vector2(24, -36), new Vector2(56, -40));
            t.Part(VectorPath.RoundedRect(50, -52, 18, 24, 5), Palette.Steel, new PartStyle { Line = 2.5f, HighlightAt = new(0.3f, 0.2f), HighlightSize = new(0.2f, 0.1f) });
            c.Fill(VectorPath.Rect(54, -52, 3, 24), Palette.SteelDark);
            t.Part(VectorPath.Circle(24, -36, 9), Palette.Steel.Shade(0.1f), new PartStyle { Line = 2f, Highlight = false, Shade = 0.2f });
            if (p.Heat > 0) HeatUp(t, body, p.Heat, new Vector2(0, -44));
        }
        if (p.Sparks > 0) Sparks(t, p.Sparks, -120f);
    }

    private static void DrawFlamer(Toon t, Look p)
    {
        var c = t.Canvas;
        const float feet = 176f, scale = 0.84f;
        t.Shadow(Size / 2f, feet - 1, 40, 7);
        c.Translate(Size / 2f, feet).Scale(scale);
        c.Scale(p.Squash.X, p.Squash.Y);
        Foot(t, new Vector2(-16 + p.BackStep, -p.BackLift), back: true);
        Foot(t, new Vector2(14 + p.FrontStep, -p.FrontLift), back: false);
        using (c.Push())
        {
            // Leaning back into the blast rather than forwards.
            c.Translate(0, -20 - p.Bob).RotateDegrees(-p.Lean * 0.6f);
            // The fuel tank on its back, banded, glowing while it fires.
            var tank = VectorPath.RoundedRect(-56, -96, 30, 70, 14);
            t.Part(tank, Palette.Red.Shade(0.15f), new PartStyle { ShadeDepth = 0.25f, HighlightAt = new(0.3f, 0.15f), HighlightSize = new(0.2f, 0.1f) });
            c.Fill(VectorPath.Rect(-56, -78, 30, 5), Palette.SteelDark);
            c.Fill(VectorPath.Rect(-56, -48, 30, 5), Palette.SteelDark);
            if (p.Muzzle > 0) t.Glow(tank, Palette.Fire, 6f, 0.45f * p.Muzzle);
            // A round-shouldered boiler of a body.
            var body = new VectorPath().AddRoundedRect(-40, -88, 80, 82, 26, 26, 12, 12);
            t.Part(body, Palette.Red.Mix(Palette.Hazard, 0.3f), new PartStyle { ShadeDepth = 0.22f, HighlightAt = new(0.26f, 0.12f), HighlightSize = new(0.16f, 0.06f) });
            // A grille at the belly.
            var grille = VectorPath.RoundedRect(-22, -28, 44, 16, 6);
            t.Part(grille, Palette.Navy.Mix(Palette.SteelDark, 0.3f), new PartStyle { Line = 2f, Highlight = false, Shade = 0.1f });
            for (int k = -1; k <= 1; k++) c.Fill(VectorPath.RoundedRect(k * 13 - 4, -25, 8, 10, 3), Palette.Fire.Mix(Palette.Navy, p.Muzzle > 0 ? 0.1f : 0.6f));
            if (p.Cracks > 0) Cracks(t, body, p.Cracks, new Vector2(0, -46));
            var visor = VectorPath.RoundedRect(-28, -76, 56, 32, 12);
            t.Part(visor, Palette.Navy.Mix(Palette.DeepViolet, 0.4f), new PartStyle { Line = 2.5f, Shade = 0f, HighlightAt = new(0.25f, 0.2f), HighlightSize = new(0.15f, 0.08f), HighlightOpacity = 0.35f });
            using (c.ClipTo(visor)) Eye(t, new Vector2(9, -60), 9f, p);
            // The hose from the tank over its head to the nozzle mount at its brow.
            var hose = new VectorPath().MoveTo(-40, -94).CubicTo(-30, -130, 30, -124, 50, -100);
            c.Stroke(hose, 13f, Palette.Navy);
            c.Stroke(hose, 8f, Palette.SteelDark.Mix(Palette.DeepViolet, 0.2f));
            t.Part(VectorPath.RoundedRect(40, -108, 22, 18, 5), Palette.Steel, new PartStyle { Line = 2.5f, HighlightAt = new(0.3f, 0.2f), HighlightSize = new(0.2f, 0.1f) });
            // The pilot light, bigger as it fires.
            float pilot = 4f + 6f * p.Muzzle;
            t.Glow(VectorPath.Circle(66, -99, pilot * 1.6f), Palette.Fire, 4f, 0.8f);
            c.Fill(VectorPath.Circle(66, -99, pilot * 0.7f), Palette.White.Mix(Palette.Fire, 0.4f));
            if (p.Heat > 0) HeatUp(t, body, p.Heat, new Vector2(0, -46));
        }
        if (p.Sparks > 0) Sparks(t, p.Sparks, -120f);
    }
}
