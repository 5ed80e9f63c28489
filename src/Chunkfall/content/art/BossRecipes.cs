using System.Numerics;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering.Raster;

namespace Chunkfall.Content.Art;

/// <summary>
/// The crowned robot tyrant of level 37 as a cut-out rig: body (with its belly hatch), two belly doors, head,
/// jaw, crown, arm, shoulder cannon and eyes in four moods, drawn at 192 px per unit: at the boss's scale
/// (parts at 2/3 under a root at 2) they land on screen close to the game's 128 px per unit. Steel and
/// magenta like the fortress, a gold crown, red eyes. Its laser, missiles, marks, balls and effects, and the
/// ending's props, follow.
/// </summary>
internal static class BossRecipes
{
    static readonly ColorF Armour = Palette.SteelDark.Mix(Palette.DeepViolet, 0.35f);
    static readonly ColorF ArmourLight = Palette.Steel.Mix(Palette.DeepViolet, 0.2f);
    static readonly ColorF Trim = Palette.Magenta;
    static readonly ColorF Eye = Palette.Hazard;
    static readonly PartStyle Big = new() { Line = 4.5f, HighlightAt = new(0.25f, 0.18f), HighlightSize = new(0.16f, 0.07f) };
    static readonly PartStyle Small = new() { Line = 3.5f, Highlight = false };

    public static void Draw(SpriteSheet sheet)
    {
        sheet.Add(SpriteNames.BossBody, Body, new Vector2(96f, 184.5f));
        sheet.Add(SpriteNames.BossDoorLeft, () => Door(left: true), new Vector2(33f, 25.5f));
        sheet.Add(SpriteNames.BossDoorRight, () => Door(left: false), new Vector2(3f, 25.5f));
        sheet.Add(SpriteNames.BossHead, Head, new Vector2(82.5f, 102f));
        sheet.Add(SpriteNames.BossJaw, Jaw, new Vector2(60f, 4.5f));
        sheet.Add(SpriteNames.BossCrown, Crown, new Vector2(52.5f, 66f));
        sheet.Add(SpriteNames.BossArm, Arm, new Vector2(34.5f, 10.5f));
        sheet.Add(SpriteNames.BossCannon, Cannon, new Vector2(82.5f, 30f));
        sheet.AddCentered(SpriteNames.BossEyeCalm, () => EyePicture(0));
        sheet.AddCentered(SpriteNames.BossEyeAngry, () => EyePicture(1));
        sheet.AddCentered(SpriteNames.BossEyeShut, () => EyePicture(2));
        sheet.AddCentered(SpriteNames.BossEyeDizzy, () => EyePicture(3));
        sheet.AddCentered(SpriteNames.BossEyeGlow, () => Halo(48, Eye, 0.8f), trim: false);
        sheet.Add(SpriteNames.BossLaser, Laser, new Vector2(0, 16), new SliceBorders(12, 0, 12, 0));
        sheet.AddCentered(SpriteNames.BossLaserEnd, () => Halo(40, Eye.Tint(0.4f), 1f), trim: false);
        sheet.Add(SpriteNames.BossAimLine, AimLine, new Vector2(32, 4), new SliceBorders(4, 0, 4, 0));
        sheet.AddCentered(SpriteNames.BossSpark, Spark, trim: false);
        sheet.AddCentered(SpriteNames.BossMissile, Missile);
        sheet.AddCentered(SpriteNames.BossTarget, Target, trim: false);
        sheet.AddCentered(SpriteNames.BossWarning, Warning);
        sheet.AddCentered(SpriteNames.BossBall, Ball);
        sheet.Add(SpriteNames.BossFlame, Flame, new Vector2(24, 6));
        sheet.AddCentered(SpriteNames.BossStar, Star);
        sheet.AddCentered(SpriteNames.BossSleepZ, SleepZ);
        sheet.AddCentered(SpriteNames.BossShadow, Shadow, trim: false);
        for (int i = 0; i < SpriteNames.BossPieces; i++)
        {
            int k = i;
            sheet.AddCentered(SpriteNames.BossPiece + i, () => Piece(k));
        }
        sheet.AddCentered(SpriteNames.BossCore, Core);
        sheet.Add(SpriteNames.BossThrone, Throne, new Vector2(55, 118));
        sheet.Add(SpriteNames.BossBubble, Bubble, new Vector2(28, 28), new SliceBorders(18, 18, 18, 18));
    }

    static Vector2 P(float x, float y) => new(x, y);

    /// <summary>The rig's parts are drawn at 3/4 of the size they are designed at (192 px per unit instead of 256),
    /// which keeps the atlas small; the rig's own scale (2/3 under the boss's 2) makes up for it.</summary>
    public const float RigDensity = 0.75f;

    static Toon Rig(int width, int height, float line = 4.5f)
    {
        var t = new Toon((int)MathF.Ceiling(width * RigDensity), (int)MathF.Ceiling(height * RigDensity)) { Line = line };
        t.Canvas.Scale(RigDensity);
        return t;
    }

    /// <summary>The torso on two stubby legs, feet at the bottom centre; the belly hatch's dark inside shows when the doors open.</summary>
    static PixelBuffer Body()
    {
        var t = Rig(256, 252, 4.5f);
        var c = t.Canvas;
        // Legs and feet.
        foreach (float x in new[] { 78f, 178f })
        {
            t.Part(VectorPath.RoundedRect(x - 22, 176, 44, 44, 10), Armour.Shade(0.2f), Small);
            t.Part(new VectorPath().AddRoundedRect(x - 40, 214, 80, 32, 16, 16, 6, 6), Armour, Big);
            c.Fill(VectorPath.RoundedRect(x - 30, 236, 60, 6, 3), Palette.Navy, 0.35f);
        }
        // Torso: a barrel of armour, wider at the shoulders.
        var torso = new VectorPath().AddRoundedPolygon(26f, P(22, 30), P(234, 30), P(218, 196), P(38, 196));
        t.Part(torso, Armour, Big);
        // Chest plate and belt.
        t.Part(new VectorPath().AddRoundedPolygon(16f, P(56, 44), P(200, 44), P(188, 108), P(68, 108)), ArmourLight, Big);
        t.Part(VectorPath.RoundedRect(40, 178, 176, 18, 8), Palette.DeepViolet.Tint(0.1f), Small);
        t.Part(VectorPath.RoundedRect(112, 176, 32, 22, 6), Palette.Gold, Small);
        // The emblem: a magenta gem in a gold setting.
        t.Glow(VectorPath.Circle(128, 76, 20), Trim, 8f, 0.7f);
        t.Part(VectorPath.Circle(128, 76, 17), Palette.Gold, Small);
        t.Part(new VectorPath().AddRoundedPolygon(3f, P(128, 62), P(140, 76), P(128, 90), P(116, 76)), Trim, new PartStyle { Line = 2.5f, HighlightAt = new(0.3f, 0.2f), HighlightSize = new(0.25f, 0.12f) });
        // Belly hatch (behind the doors).
        t.Part(VectorPath.RoundedRect(86, 118, 84, 54, 12), Palette.Navy.Tint(0.08f), new PartStyle { Line = 3.5f, Shade = 0f, Highlight = false });
        c.FillSoft(VectorPath.Ellipse(128, 150, 26, 12), Trim, 8f, 0.55f);
        // Rivets.
        foreach (var (x, y) in new[] { (40f, 52f), (216f, 52f), (46f, 150f), (210f, 150f), (40f, 100f), (216f, 100f) })
            t.Part(VectorPath.Circle(x, y, 5), ArmourLight.Tint(0.3f), new PartStyle { Line = 2f, Highlight = false, Shade = 0.25f });
        return t.Image;
    }

    /// <summary>Half of the belly hatch's cover; the hinge edge is the pivot's side.</summary>
    static PixelBuffer Door(bool left)
    {
        var t = Rig(48, 68, 3.5f);
        var shape = left ? new VectorPath().AddRoundedRect(4, 4, 40, 60, 12, 2, 2, 12) : new VectorPath().AddRoundedRect(4, 4, 40, 60, 2, 12, 12, 2);
        t.Part(shape, ArmourLight, new PartStyle { Line = 3.5f, HighlightAt = new(0.3f, 0.15f), HighlightSize = new(0.2f, 0.06f) });
        t.Canvas.Fill(VectorPath.RoundedRect(left ? 30 : 10, 28, 8, 12, 3), Trim);
        return t.Image;
    }

    /// <summary>A heavy helmet with a brow ridge and a dark visor band; the eyes, glows and jaw are separate parts.</summary>
    static PixelBuffer Head()
    {
        var t = Rig(220, 140, 4.5f);
        var c = t.Canvas;
        // Ear bolts.
        t.Part(VectorPath.RoundedRect(4, 60, 24, 40, 8), Trim.Shade(0.15f), Small);
        t.Part(VectorPath.RoundedRect(192, 60, 24, 40, 8), Trim.Shade(0.15f), Small);
        var helmet = new VectorPath().AddRoundedPolygon(28f, P(22, 36), P(198, 36), P(206, 136), P(14, 136));
        t.Part(helmet, Armour, Big);
        // Brow: two angry plates meeting in the middle.
        t.Part(new VectorPath().AddRoundedPolygon(6f, P(26, 44), P(110, 62), P(194, 44), P(190, 62), P(110, 80), P(30, 62)), ArmourLight, Small);
        // Visor band where the eyes sit.
        t.Part(VectorPath.RoundedRect(34, 76, 152, 38, 18), Palette.Navy.Tint(0.12f), new PartStyle { Line = 3f, Shade = 0f, Highlight = false });
        c.FillSoft(VectorPath.RoundedRect(44, 82, 132, 26, 12), Eye, 6f, 0.25f);
        // Chin vents.
        for (int i = 0; i < 3; i++) c.Fill(VectorPath.RoundedRect(92 + i * 14, 120, 8, 12, 3), Palette.Navy, 0.5f);
        return t.Image;
    }

    /// <summary>The lower jaw with a row of square teeth; it drops to speak and roar.</summary>
    static PixelBuffer Jaw()
    {
        var t = Rig(160, 56, 4f);
        t.Part(new VectorPath().AddRoundedRect(10, 4, 140, 46, 6, 6, 22, 22), Armour.Shade(0.1f), Big);
        for (int i = 0; i < 6; i++)
            t.Part(VectorPath.RoundedRect(26 + i * 19, 6, 14, 14, 3), Palette.Cream, new PartStyle { Line = 2f, Highlight = false, Shade = 0.1f });
        return t.Image;
    }

    /// <summary>A five-pointed gold crown with magenta gems.</summary>
    static PixelBuffer Crown()
    {
        var t = Rig(140, 96, 4f);
        var crown = new VectorPath().AddRoundedPolygon(5f, P(10, 88), P(10, 30), P(38, 56), P(54, 14), P(70, 50), P(86, 14), P(102, 56), P(130, 30), P(130, 88));
        t.Glow(crown, Palette.Gold, 6f, 0.35f);
        t.Part(crown, Palette.Gold, new PartStyle { Line = 4f, HighlightAt = new(0.2f, 0.35f), HighlightSize = new(0.12f, 0.14f) });
        t.Part(VectorPath.RoundedRect(10, 68, 120, 20, 6), Palette.GoldDeep, Small);
        foreach (var x in new[] { 34f, 70f, 106f })
            t.Part(VectorPath.Circle(x, 78, 7), Trim, new PartStyle { Line = 2f, HighlightAt = new(0.25f, 0.2f), HighlightSize = new(0.3f, 0.2f) });
        foreach (var (x, y) in new[] { (54f, 14f), (86f, 14f) })
            t.Part(VectorPath.Circle(x, y, 6), Palette.White, new PartStyle { Line = 2f, Highlight = false });
        return t.Image;
    }

    /// <summary>An arm hanging from its shoulder (the pivot) to a big three-fingered fist.</summary>
    static PixelBuffer Arm()
    {
        var t = Rig(92, 160, 4f);
        t.Part(VectorPath.Circle(46, 22, 22), ArmourLight, Big);
        t.Limb(26, Armour.Shade(0.15f), new PartStyle { Line = 4f, Highlight = false }, P(46, 30), P(46, 100));
        t.Part(VectorPath.Circle(46, 96, 14), Trim.Shade(0.2f), Small);
        var fist = new VectorPath().AddRoundedRect(14, 106, 64, 48, 18);
        t.Part(fist, Armour, Big);
        for (int i = 0; i < 3; i++) t.Canvas.Fill(VectorPath.RoundedRect(24 + i * 16, 140, 12, 8, 3), Palette.Navy, 0.45f);
        return t.Image;
    }

    /// <summary>The shoulder cannon: a stubby barrel pointing forward (left), its mount at the pivot.</summary>
    static PixelBuffer Cannon()
    {
        var t = Rig(132, 80, 4f);
        t.Part(VectorPath.RoundedRect(70, 14, 54, 52, 14), Armour, Big);
        t.Part(new VectorPath().AddRoundedRect(12, 22, 72, 36, 10, 4, 4, 10), ArmourLight, Big);
        t.Part(VectorPath.RoundedRect(4, 18, 18, 44, 6), Armour.Shade(0.25f), Small);
        t.Canvas.Fill(VectorPath.Ellipse(13, 40, 4, 12), Palette.Navy);
        t.Part(VectorPath.RoundedRect(40, 30, 26, 6, 3), Trim, new PartStyle { Line = 1.5f, Highlight = false, Shade = 0f });
        return t.Image;
    }

    /// <summary>One eye in a mood: 0 calm, 1 angry (slanted), 2 shut (asleep), 3 dizzy (a spiral).</summary>
    static PixelBuffer EyePicture(int mood)
    {
        var t = Rig(56, 40, 2.5f);
        var c = t.Canvas;
        switch (mood)
        {
            case 0:
                t.Glow(VectorPath.Ellipse(28, 20, 16, 11), Eye, 5f, 0.7f);
                c.Fill(VectorPath.Ellipse(28, 20, 14, 10), Eye);
                c.Fill(VectorPath.Ellipse(28, 20, 7, 5), Palette.White.Mix(Palette.Fire, 0.3f));
                break;
            case 1:
                var slant = VectorPath.Polygon(P(8, 10), P(48, 20), P(44, 32), P(12, 30));
                t.Glow(slant, Eye, 5f, 0.8f);
                c.Fill(slant, Eye);
                c.Fill(VectorPath.Ellipse(30, 25, 6, 4), Palette.White.Mix(Palette.Fire, 0.3f));
                break;
            case 2:
                t.Limb(5, Eye.Shade(0.3f), new PartStyle { Outline = false, Highlight = false, Shade = 0f }, P(12, 22), P(28, 27), P(44, 22));
                break;
            default:
                var spiral = new List<Vector2>();
                for (int i = 0; i <= 40; i++)
                {
                    float a = i * 0.45f, r = 2f + i * 0.32f;
                    spiral.Add(P(28 + MathF.Cos(a) * r, 20 + MathF.Sin(a) * r * 0.8f));
                }
                t.Limb(3.5f, Palette.Gold, new PartStyle { Outline = false, Highlight = false, Shade = 0f }, spiral.ToArray());
                break;
        }
        return t.Image;
    }

    static PixelBuffer Halo(int n, ColorF colour, float alpha)
    {
        var c = new Canvas(SpriteSheet.NewPicture(n, n));
        float m = n / 2f;
        c.Fill(VectorPath.Circle(m, m, m - 1), new RadialGradient(new Vector2(m, m), m - 1,
            new GradientStop(0f, Palette.White.WithAlpha(alpha)), new GradientStop(0.25f, colour.WithAlpha(alpha * 0.8f)),
            new GradientStop(1f, colour.WithAlpha(0f))));
        return c.Target;
    }

    /// <summary>The beam: a white-hot core in a red glow, 32 px thick; it stretches along x.</summary>
    static PixelBuffer Laser()
    {
        var c = new Canvas(SpriteSheet.NewPicture(64, 32));
        c.FillSoft(VectorPath.RoundedRect(2, 4, 60, 24, 12), Eye, 4f, 0.75f);
        c.Fill(VectorPath.RoundedRect(4, 10, 56, 12, 6), Eye.Tint(0.35f));
        c.Fill(VectorPath.RoundedRect(6, 13, 52, 6, 3), Palette.White);
        return c.Target;
    }

    /// <summary>The thin aiming line, fading towards its far (left) end.</summary>
    static PixelBuffer AimLine()
    {
        var c = new Canvas(SpriteSheet.NewPicture(32, 8));
        c.Fill(VectorPath.RoundedRect(0, 2, 32, 4, 2), Eye.WithAlpha(0.8f));
        c.Fill(VectorPath.Rect(0, 3.4f, 32, 1.2f), Palette.White.WithAlpha(0.7f));
        return c.Target;
    }

    static PixelBuffer Spark()
    {
        var t = new Toon(32, 32);
        t.Glow(VectorPath.Circle(16, 16, 6), Eye, 4f, 0.8f);
        t.Canvas.Fill(VectorPath.Star(16, 16, 13, 3, 4), Palette.Fire);
        t.Canvas.Fill(VectorPath.Star(16, 16, 7, 2, 4), Palette.White);
        return t.Image;
    }

    /// <summary>The boss missile, nose up: a red-tipped steel shell with fins.</summary>
    static PixelBuffer Missile()
    {
        var t = new Toon(40, 80) { Line = 3f };
        t.Part(VectorPath.Polygon(P(6, 62), P(14, 48), P(14, 70)), Trim, Small);
        t.Part(VectorPath.Polygon(P(34, 62), P(26, 48), P(26, 70)), Trim, Small);
        t.Part(new VectorPath().AddRoundedPolygon(4f, P(20, 4), P(30, 22), P(30, 66), P(10, 66), P(10, 22)), Palette.Steel, new PartStyle { Line = 3f, HighlightAt = new(0.2f, 0.2f), HighlightSize = new(0.15f, 0.15f) });
        t.Part(new VectorPath().AddRoundedPolygon(3f, P(20, 4), P(30, 22), P(10, 22)), Eye, Small);
        t.Part(VectorPath.RoundedRect(12, 66, 16, 8, 3), Palette.SteelDark, Small);
        return t.Image;
    }

    /// <summary>The red mark a missile is aimed at: a flat ring with a cross, seen on the ground.</summary>
    static PixelBuffer Target()
    {
        var c = new Canvas(SpriteSheet.NewPicture(96, 40));
        c.FillSoft(VectorPath.Ellipse(48, 20, 44, 16), Eye, 3f, 0.35f);
        c.Stroke(VectorPath.Ellipse(48, 20, 38, 13), 5f, Eye, 0.95f);
        c.Stroke(VectorPath.Ellipse(48, 20, 20, 7), 3f, Eye.Tint(0.3f), 0.9f);
        c.Fill(VectorPath.Rect(46, 8, 4, 24), Eye.Tint(0.3f), 0.9f);
        c.Fill(VectorPath.Rect(20, 18.5f, 56, 3), Eye.Tint(0.3f), 0.9f);
        return c.Target;
    }

    /// <summary>A warning sign: a red triangle with a white "!".</summary>
    static PixelBuffer Warning()
    {
        var t = new Toon(56, 52) { Line = 3f };
        t.Part(new VectorPath().AddRoundedPolygon(6f, P(28, 4), P(52, 46), P(4, 46)), Eye, new PartStyle { Line = 3f, HighlightAt = new(0.4f, 0.25f), HighlightSize = new(0.15f, 0.1f) });
        t.Canvas.Fill(VectorPath.RoundedRect(25, 16, 6, 18, 3), Palette.White);
        t.Canvas.Fill(VectorPath.Circle(28, 39, 3.5f), Palette.White);
        return t.Image;
    }

    /// <summary>A rolling bomb-ball: steel with a magenta band and bolts, so its roll reads.</summary>
    static PixelBuffer Ball()
    {
        var t = new Toon(72, 72) { Line = 3.5f };
        t.Part(VectorPath.Circle(36, 36, 30), Armour, new PartStyle { Line = 3.5f, HighlightAt = new(0.22f, 0.2f), HighlightSize = new(0.2f, 0.12f) });
        t.Canvas.Fill(VectorPath.RoundedRect(8, 31, 56, 10, 5), Trim);
        t.Canvas.Fill(VectorPath.Circle(36, 36, 8), Palette.Gold);
        foreach (var (x, y) in new[] { (36f, 14f), (36f, 58f), (16f, 36f), (56f, 36f) })
            t.Canvas.Fill(VectorPath.Circle(x, y, 3.5f), ArmourLight.Tint(0.4f));
        return t.Image;
    }

    /// <summary>The booster flame under the boss, pointing down from its top (the pivot).</summary>
    static PixelBuffer Flame()
    {
        var c = new Canvas(SpriteSheet.NewPicture(48, 96));
        c.FillSoft(new VectorPath().MoveTo(4, 6).LineTo(44, 6).QuadTo(40, 60, 24, 92).QuadTo(8, 60, 4, 6).Close(), Palette.Fire, 4f, 0.8f);
        c.Fill(new VectorPath().MoveTo(12, 6).LineTo(36, 6).QuadTo(32, 44, 24, 66).QuadTo(16, 44, 12, 6).Close(), Palette.Gold.Tint(0.5f));
        c.Fill(new VectorPath().MoveTo(18, 6).LineTo(30, 6).QuadTo(28, 26, 24, 38).QuadTo(20, 26, 18, 6).Close(), Palette.White);
        return c.Target;
    }

    static PixelBuffer Star()
    {
        var t = new Toon(40, 40) { Line = 2.5f };
        t.Part(new VectorPath().AddStar(20, 20, 17, 8, 5, 0f, 0.35f), Palette.Gold, new PartStyle { Line = 2.5f, HighlightAt = new(0.3f, 0.25f), HighlightSize = new(0.2f, 0.15f) });
        return t.Image;
    }

    /// <summary>A "Z" of the snoring boss.</summary>
    static PixelBuffer SleepZ()
    {
        var t = new Toon(36, 36) { Line = 2.5f };
        t.Part(new VectorPath().AddPolygon(P(6, 6), P(30, 6), P(30, 12), P(15, 26), P(30, 26), P(30, 32), P(6, 32), P(6, 26), P(21, 12), P(6, 12)),
            Palette.Cream, new PartStyle { Line = 2.5f, Highlight = false });
        return t.Image;
    }

    /// <summary>A soft blob, drawn at half size (it is all blur) and shown at twice its scale.</summary>
    static PixelBuffer Shadow()
    {
        var c = new Canvas(SpriteSheet.NewPicture(120, 24));
        c.FillSoft(VectorPath.Ellipse(60, 12, 54, 8), Palette.Navy, 4f, 0.45f);
        return c.Target;
    }

    /// <summary>Wreck pieces of the exploded boss: a plate, a bolt-studded shard, a bent pipe.</summary>
    static PixelBuffer Piece(int k)
    {
        var t = new Toon(64, 64) { Line = 3f };
        switch (k)
        {
            case 0: t.Part(new VectorPath().AddRoundedPolygon(4f, P(8, 14), P(52, 8), P(58, 44), P(14, 56)), Armour, new PartStyle { Line = 3f }); break;
            case 1:
                t.Part(new VectorPath().AddRoundedPolygon(3f, P(10, 50), P(30, 6), P(56, 40)), ArmourLight, new PartStyle { Line = 3f });
                t.Canvas.Fill(VectorPath.Circle(32, 34, 4), Trim);
                break;
            default: t.Limb(12, Armour.Shade(0.1f), new PartStyle { Line = 3f, Highlight = false }, P(10, 50), P(26, 20), P(54, 16)); break;
        }
        return t.Image;
    }

    /// <summary>The city's power core the tyrant stole: a glowing cyan crystal in a gold cage.</summary>
    static PixelBuffer Core()
    {
        var t = new Toon(80, 96) { Line = 3f };
        t.Glow(VectorPath.Ellipse(40, 48, 34, 40), Palette.NeonCyan, 10f, 0.6f);
        t.Part(new VectorPath().AddRoundedPolygon(4f, P(40, 8), P(64, 36), P(56, 78), P(24, 78), P(16, 36)), Palette.NeonCyan.Tint(0.3f),
            new PartStyle { Line = 3f, HighlightAt = new(0.25f, 0.15f), HighlightSize = new(0.15f, 0.2f) });
        t.Part(VectorPath.RoundedRect(18, 78, 44, 12, 5), Palette.Gold, Small);
        t.Limb(4, Palette.Gold, new PartStyle { Line = 2f, Highlight = false }, P(16, 36), P(40, 44), P(64, 36));
        return t.Image;
    }

    /// <summary>The tyrant's throne at the back of the hall: tall, violet and gold.</summary>
    /// <summary>Drawn at half size: it stands far back and is shown at twice its scale.</summary>
    static PixelBuffer Throne()
    {
        var t = new Toon(110, 120) { Line = 2f };
        t.Canvas.Scale(0.5f);
        t.Part(new VectorPath().AddRoundedPolygon(12f, P(40, 20), P(110, 4), P(180, 20), P(176, 170), P(44, 170)), Palette.DeepViolet.Tint(0.15f), Big);
        t.Part(new VectorPath().AddRoundedPolygon(8f, P(66, 40), P(110, 28), P(154, 40), P(150, 150), P(70, 150)), Trim.Shade(0.35f), Small);
        t.Part(VectorPath.RoundedRect(20, 150, 180, 40, 12), Palette.Gold, Big);
        t.Part(VectorPath.RoundedRect(36, 186, 30, 50, 8), Palette.GoldDeep, Small);
        t.Part(VectorPath.RoundedRect(154, 186, 30, 50, 8), Palette.GoldDeep, Small);
        t.Part(VectorPath.Circle(110, 20, 12), Trim, Small);
        return t.Image;
    }

    /// <summary>A speech bubble panel (sliced), cream with a navy outline.</summary>
    static PixelBuffer Bubble()
    {
        var t = new Toon(56, 56) { Line = 3f };
        t.Part(VectorPath.RoundedRect(5, 5, 46, 46, 16), Palette.Cream, new PartStyle { Line = 3f, Shade = 0.06f, Highlight = false });
        return t.Image;
    }
}
