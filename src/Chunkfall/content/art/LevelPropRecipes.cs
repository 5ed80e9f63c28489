using System.Numerics;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering.Raster;

namespace Chunkfall.Content.Art;

/// <summary>
/// The scenery behind the city levels' platforms that tells one tower from the next: the scaffold towers of
/// the building site, the planters of the rooftop gardens, the clock tower's face, the power
/// plant's cooling tower and pylons, the cargo yard's stacked containers, and for each level a column (brick
/// with its works, an ivy trellis, pipes, a lift shaft) that stacks up the sides of the tower every 5 units.
/// They stand between the near city and the platforms, so each is veiled in the sky's haze to read as
/// background, never as something to land on. Each pivots on the middle of its base and is placed at scale 2.
/// </summary>
internal static class LevelPropRecipes
{
    private static readonly ColorF Brick = Palette.Red.Mix(Palette.StoneDark, 0.55f);
    private static readonly ColorF Brass = Palette.GoldDeep.Mix(Palette.Gold, 0.4f);

    public static void Draw(SpriteSheet sheet)
    {
        Add(sheet, SpriteNames.PropScaffold, 320, 640, Scaffold);
        Add(sheet, SpriteNames.PropPlanter, 384, 300, Planter);
        Add(sheet, SpriteNames.PropClockTower, 420, 720, ClockTower);
        Add(sheet, SpriteNames.PropCoolingTower, 420, 540, CoolingTower);
        Add(sheet, SpriteNames.PropPylon, 260, 640, Pylon);
        Add(sheet, SpriteNames.PropContainers, 440, 300, Containers);
        Add(sheet, SpriteNames.PropBrickColumn, ColumnW, ColumnH, BrickColumn);
        Add(sheet, SpriteNames.PropTrellisColumn, ColumnW, ColumnH, TrellisColumn);
        Add(sheet, SpriteNames.PropPipeColumn, ColumnW, ColumnH, PipeColumn);
        Add(sheet, SpriteNames.PropLiftShaftColumn, ColumnW, ColumnH, LiftShaftColumn);
    }

    /// <summary>
    /// Background needs no more detail than the screen shows of it: each prop is drawn at half the kit's
    /// resolution (a quarter of the texture memory) and placed at scale 2 by the scenes.
    /// </summary>
    public const float PlacedScale = 2f;

    private static void Add(SpriteSheet sheet, string name, int w, int h, Action<Toon> draw)
        => sheet.Add(name, () =>
        {
            var t = new Toon((int)(w / PlacedScale), (int)(h / PlacedScale));
            using (t.Canvas.Push())
            {
                t.Canvas.Scale(1f / PlacedScale);
                draw(t);
            }
            // The haze of distance over everything drawn.
            t.Canvas.Fill(VectorPath.Rect(0, 0, w, h), Palette.CityFar, 0.38f, BlendMode.Atop);
            return t.Image;
        }, new Vector2(w / PlacedScale / 2f, h / PlacedScale - 1f));

    private static void Scaffold(Toon t)
    {
        var c = t.Canvas;
        var pole = Palette.SteelDark;
        // Two bays of tubes: three standards, ledgers every 150 px, a brace across each bay and level.
        float[] xs = [30, 160, 290];
        for (int level = 0; level < 4; level++)
        {
            float top = 40 + level * 150, bottom = top + 150;
            for (int bay = 0; bay < 2; bay++)
            {
                var (a, b) = (xs[bay], xs[bay + 1]);
                t.Limb(7f, pole.Shade(0.1f), level % 2 == bay % 2 ? new Vector2(a, bottom) : new Vector2(a, top), level % 2 == bay % 2 ? new Vector2(b, top) : new Vector2(b, bottom));
            }
        }
        foreach (float x in xs) t.Limb(11f, pole, new Vector2(x, 20), new Vector2(x, 636));
        for (int level = 0; level < 5; level++)
        {
            float y = 40 + level * 150;
            t.Limb(9f, Palette.Steel, new Vector2(18, y), new Vector2(302, y));
            if (level == 0) continue;
            // Boards with a hazard-striped toe board on every lift.
            var board = VectorPath.RoundedRect(14, y - 22, 292, 16, 3);
            t.Part(board, Palette.Orange.Mix(Palette.Hair, 0.5f), new PartStyle { Line = 2.5f, Highlight = false, Shade = 0.15f });
            using (c.ClipTo(board))
                for (int k = 0; k < 14; k++)
                    c.Fill(VectorPath.Polygon(new Vector2(k * 24, y - 22), new Vector2(k * 24 + 12, y - 22), new Vector2(k * 24 + 4, y - 6), new Vector2(k * 24 - 8, y - 6)), Palette.Gold, 0.8f);
        }
        foreach (float x in xs)
            for (int level = 0; level < 5; level++)
                t.Part(VectorPath.Circle(x, 40 + level * 150, 7), Palette.Steel.Tint(0.2f), new PartStyle { Line = 2f, Highlight = false, Shade = 0.2f });
        // A builder's lamp on top.
        t.Glow(VectorPath.Circle(160, 14, 14), Palette.Hazard, 6f, 0.7f);
        t.Part(VectorPath.Circle(160, 14, 8), Palette.Hazard, PartStyle.NoHighlight);
    }

    private static void Planter(Toon t)
    {
        var c = t.Canvas;
        // A little tree at the back, bushes in front, flowers dotted through.
        t.Limb(14f, Palette.Hair, new Vector2(270, 230), new Vector2(266, 96));
        foreach (var (x, y, r) in new[] { (266f, 70f, 56f), (226f, 102f, 40f), (306f, 104f, 40f) })
            t.Part(VectorPath.Circle(x, y, r), Palette.Leaf.Mix(Palette.Navy, 0.18f), new PartStyle { ShadeDepth = 0.25f, HighlightAt = new(0.3f, 0.25f), HighlightSize = new(0.22f, 0.14f) });
        foreach (var (x, y, r) in new[] { (70f, 196f, 48f), (136f, 180f, 52f), (200f, 200f, 44f), (320f, 206f, 40f) })
            t.Part(VectorPath.Circle(x, y, r), Palette.Leaf, new PartStyle { ShadeDepth = 0.25f, HighlightAt = new(0.3f, 0.25f), HighlightSize = new(0.2f, 0.12f) });
        ColorF[] petals = [Palette.Heart, Palette.Gold, Palette.White, Palette.Magenta.Mix(Palette.White, 0.3f)];
        (float X, float Y)[] flowers = [(52, 176), (98, 200), (128, 150), (170, 192), (214, 176), (300, 190), (340, 214), (244, 206)];
        for (int i = 0; i < flowers.Length; i++)
        {
            var (x, y) = flowers[i];
            c.Fill(VectorPath.Star(x, y, 11, 6, 5, i * 17), petals[i % petals.Length]);
            c.Fill(VectorPath.Circle(x, y, 4), Palette.GoldDeep);
        }
        // The wooden planter box.
        var box = new VectorPath().AddRoundedRect(16, 214, 352, 82, 10, 10, 4, 4);
        t.Part(box, Palette.Orange.Mix(Palette.Hair, 0.55f), new PartStyle { ShadeDepth = 0.2f, HighlightAt = new(0.25f, 0.2f), HighlightSize = new(0.3f, 0.08f) });
        for (int k = 1; k < 4; k++) c.Stroke(VectorPath.Line(new Vector2(16, 214 + k * 20), new Vector2(368, 214 + k * 20)), 2.5f, Palette.Navy, 0.45f);
        t.Part(VectorPath.RoundedRect(8, 206, 368, 16, 6), Palette.Orange.Mix(Palette.Hair, 0.4f), PartStyle.NoHighlight);
    }

    private static void ClockTower(Toon t)
    {
        var c = t.Canvas;
        // The shaft of the tower in brick, with a stone cornice and a pointed roof.
        var shaft = VectorPath.Rect(60, 250, 300, 470);
        t.Part(shaft, Brick, new PartStyle { ShadeDepth = 0.2f, Highlight = false });
        using (c.ClipTo(shaft))
            for (int row = 0; row < 24; row++)
            {
                float y = 250 + row * 20;
                c.Stroke(VectorPath.Line(new Vector2(60, y), new Vector2(360, y)), 2f, Palette.Navy, 0.35f);
                for (float x = 60 + (row % 2) * 20; x < 360; x += 40)
                    c.Stroke(VectorPath.Line(new Vector2(x, y), new Vector2(x, y + 20)), 2f, Palette.Navy, 0.3f);
            }
        // Arched windows down the shaft, lit warm.
        foreach (float y in new[] { 480f, 600f })
            foreach (float x in new[] { 130f, 290f })
            {
                var win = new VectorPath().AddRoundedRect(x - 22, y - 40, 44, 80, 22, 22, 2, 2);
                t.Part(win, Palette.WindowLight.Mix(Palette.GoldDeep, 0.2f), new PartStyle { Line = 3f, Highlight = false, Shade = 0.1f });
                c.Stroke(VectorPath.Line(new Vector2(x, y - 36), new Vector2(x, y + 40)), 3f, Palette.Navy);
            }
        var roof = VectorPath.Polygon(new Vector2(40, 130), new Vector2(210, 4), new Vector2(380, 130));
        t.Part(roof, Palette.DeepViolet.Mix(Palette.SteelDark, 0.5f), new PartStyle { ShadeDepth = 0.3f, HighlightAt = new(0.35f, 0.4f), HighlightSize = new(0.12f, 0.3f) });
        var belfry = VectorPath.Rect(50, 126, 320, 130);
        t.Part(belfry, Palette.Stone, new PartStyle { ShadeDepth = 0.18f, Highlight = false });
        t.Part(VectorPath.RoundedRect(40, 244, 340, 18, 4), Palette.Stone.Tint(0.2f), PartStyle.NoHighlight);
        // The clock face: a gold ring, cream dial, twelve marks and the hands at ten to two.
        const float cx = 210, cy = 190, r = 78;
        t.Part(VectorPath.Circle(cx, cy, r + 10), Palette.Gold, new PartStyle { ShadeDepth = 0.25f, HighlightAt = new(0.3f, 0.25f), HighlightSize = new(0.2f, 0.1f) });
        t.Part(VectorPath.Circle(cx, cy, r), Palette.Cream, PartStyle.NoHighlight);
        for (int i = 0; i < 12; i++)
        {
            float a = i / 12f * MathF.Tau, inner = i % 3 == 0 ? r - 18 : r - 10;
            var dir = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            c.Stroke(VectorPath.Line(new Vector2(cx, cy) + dir * inner, new Vector2(cx, cy) + dir * (r - 4)), i % 3 == 0 ? 6f : 3f, Palette.Navy);
        }
        t.Limb(9f, Palette.Navy, new Vector2(cx, cy), new Vector2(cx - 40, cy - 22));
        t.Limb(6f, Palette.Navy, new Vector2(cx, cy), new Vector2(cx + 34, cy - 52));
        t.Part(VectorPath.Circle(cx, cy, 8), Palette.GoldDeep, PartStyle.NoHighlight);
        // The shaft fades into the haze at its foot: the tower at the top of the level stands on the finish
        // roof, which rises into place only as the character comes near, and must not hang in the sky before.
        var clear = ColorF.White;
        c.Fill(VectorPath.Rect(0, 540, 420, 180), new LinearGradient(new Vector2(0, 540), new Vector2(0, 720),
            new GradientStop(0f, clear.WithAlpha(0f)), new GradientStop(1f, clear.WithAlpha(1f))), 1f, BlendMode.Erase);
    }

    /// <summary>A brass gear with <paramref name="teeth"/> teeth, spokes and a hub.</summary>
    private static void Gear(Toon t, float cx, float cy, float r, int teeth)
    {
        var c = t.Canvas;
        var rim = new VectorPath();
        int n = teeth * 4;
        for (int i = 0; i <= n; i++)
        {
            float a = i / (float)n * MathF.Tau;
            float rr = (i % 4) < 2 ? r : r - 16;
            var p = new Vector2(cx + MathF.Cos(a) * rr, cy + MathF.Sin(a) * rr);
            if (i == 0) rim.MoveTo(p); else rim.LineTo(p);
        }
        rim.Close();
        t.Part(rim, Brass, new PartStyle { ShadeDepth = 0.25f, HighlightAt = new(0.3f, 0.25f), HighlightSize = new(0.22f, 0.12f) });
        for (int k = 0; k < 5; k++)
        {
            float a = k / 5f * MathF.Tau;
            c.Fill(VectorPath.Circle(cx + MathF.Cos(a) * r * 0.55f, cy + MathF.Sin(a) * r * 0.55f, r * 0.2f), Palette.Navy.Mix(Brick, 0.35f));
        }
        t.Part(VectorPath.Circle(cx, cy, r * 0.2f), Brass.Shade(0.2f), new PartStyle { Line = 3f, Highlight = false });
        c.Fill(VectorPath.Circle(cx, cy, r * 0.08f), Palette.Navy);
    }

    private static void CoolingTower(Toon t)
    {
        var c = t.Canvas;
        // Steam rolling out of the top.
        foreach (var (x, y, r) in new[] { (170f, 70f, 60f), (240f, 50f, 70f), (310f, 80f, 50f), (210f, 110f, 50f), (270f, 112f, 48f) })
            c.FillSoft(VectorPath.Circle(x, y, r), Palette.White, 6f, 0.9f);
        // The waisted shell of the tower with two red-and-white bands.
        var shell = new VectorPath().MoveTo(110, 120).QuadTo(170, 320, 60, 536).LineTo(360, 536).QuadTo(250, 320, 310, 120).Close();
        t.Part(shell, Palette.Stone.Tint(0.15f), new PartStyle { ShadeDepth = 0.3f, HighlightAt = new(0.3f, 0.3f), HighlightSize = new(0.1f, 0.3f) });
        using (c.ClipTo(shell))
        {
            c.Fill(VectorPath.Rect(0, 130, 420, 26), Palette.Red);
            c.Fill(VectorPath.Rect(0, 170, 420, 26), Palette.Red);
            for (int k = 0; k < 9; k++) c.Stroke(VectorPath.Line(new Vector2(40 + k * 42, 536), new Vector2(120 + k * 22, 120)), 2f, Palette.Navy, 0.18f);
        }
        c.Fill(VectorPath.Ellipse(210, 122, 100, 10), Palette.Navy.Mix(Palette.SteelDark, 0.5f));
    }

    private static void Pylon(Toon t)
    {
        var c = t.Canvas;
        var steel = Palette.SteelDark.Mix(Palette.Navy, 0.2f);
        // The tapering lattice: two legs, cross bracing, three arms with hanging insulators.
        Vector2 L(float y) => new(130 - (20 + y / 640f * 90f), y);
        Vector2 R(float y) => new(130 + (20 + y / 640f * 90f), y);
        t.Limb(8f, steel, L(30), L(636));
        t.Limb(8f, steel, R(30), R(636));
        for (float y = 60; y < 620; y += 70)
        {
            t.Limb(4f, steel, L(y), R(y + 70));
            t.Limb(4f, steel, R(y), L(y + 70));
            t.Limb(5f, steel, L(y), R(y));
        }
        foreach (var (y, half) in new[] { (60f, 110f), (170f, 124f), (280f, 100f) })
        {
            t.Limb(7f, steel, new Vector2(130 - half, y), new Vector2(130 + half, y));
            foreach (float x in new[] { 130 - half + 8, 130 + half - 8 })
            {
                t.Limb(3f, Palette.Navy, new Vector2(x, y), new Vector2(x, y + 26));
                for (int k = 0; k < 3; k++) t.Part(VectorPath.Ellipse(x, y + 10 + k * 8, 8, 3.5f), Palette.NeonCyan.Mix(Palette.Steel, 0.6f), PartStyle.NoHighlight);
            }
        }
        t.Glow(VectorPath.Circle(130, 20, 10), Palette.Hazard, 5f, 0.7f);
        c.Fill(VectorPath.Circle(130, 20, 6), Palette.Hazard);
    }

    private static void Containers(Toon t)
    {
        // Three shipping containers stacked two and one, each with its ribs and door bars.
        Container(t, 10, 170, 210, 126, Palette.Red.Shade(0.05f));
        Container(t, 224, 170, 210, 126, Palette.UiBlue.Mix(Palette.Navy, 0.25f));
        Container(t, 110, 40, 230, 128, Palette.Leaf.Mix(Palette.Navy, 0.3f));
    }

    private static void Container(Toon t, float x, float y, float w, float h, ColorF colour)
    {
        var c = t.Canvas;
        var box = VectorPath.RoundedRect(x, y, w, h, 6);
        t.Part(box, colour, new PartStyle { ShadeDepth = 0.2f, HighlightAt = new(0.25f, 0.15f), HighlightSize = new(0.3f, 0.06f) });
        using (c.ClipTo(box))
            for (float rx = x + 14; rx < x + w - 8; rx += 16)
                c.Stroke(VectorPath.Line(new Vector2(rx, y + 8), new Vector2(rx, y + h - 8)), 3f, Palette.Navy, 0.3f);
        c.Stroke(VectorPath.Line(new Vector2(x + w - 30, y + 10), new Vector2(x + w - 30, y + h - 10)), 4f, Palette.Navy, 0.7f);
        c.Stroke(VectorPath.Line(new Vector2(x + w - 16, y + 10), new Vector2(x + w - 16, y + h - 10)), 4f, Palette.Navy, 0.7f);
        t.Part(VectorPath.RoundedRect(x + 14, y + 14, 54, 20, 4), Palette.Cream, new PartStyle { Line = 2f, Highlight = false, Shade = 0f });
    }

    // ---- columns that stack up the sides of a tower (each tiles with itself every 640 px) -------------

    private const int ColumnW = 256, ColumnH = 640;

    private static void BrickColumn(Toon t)
    {
        var c = t.Canvas;
        var wall = VectorPath.Rect(28, 0, 200, ColumnH);
        t.Part(wall, Brick, new PartStyle { Line = 0f, ShadeDepth = 0.2f, Highlight = false });
        using (c.ClipTo(wall))
            for (int row = 0; row < ColumnH / 20; row++)
            {
                float y = row * 20;
                c.Stroke(VectorPath.Line(new Vector2(28, y), new Vector2(228, y)), 2f, Palette.Navy, 0.35f);
                for (float x = 28 + (row % 2) * 20; x < 228; x += 40)
                    c.Stroke(VectorPath.Line(new Vector2(x, y), new Vector2(x, y + 20)), 2f, Palette.Navy, 0.3f);
            }
        c.Stroke(VectorPath.Line(new Vector2(28, 0), new Vector2(28, ColumnH)), 5f, Palette.Navy);
        c.Stroke(VectorPath.Line(new Vector2(228, 0), new Vector2(228, ColumnH)), 5f, Palette.Navy);
        // A stone band and an arched, lit window on each storey.
        t.Part(VectorPath.Rect(20, 300, 216, 20), Palette.Stone, new PartStyle { Line = 3f, Highlight = false, Shade = 0.15f });
        var win = new VectorPath().AddRoundedRect(98, 420, 60, 110, 30, 30, 2, 2);
        t.Part(win, Palette.WindowLight.Mix(Palette.GoldDeep, 0.2f), new PartStyle { Line = 3f, Highlight = false, Shade = 0.1f });
        c.Stroke(VectorPath.Line(new Vector2(128, 424), new Vector2(128, 530)), 3f, Palette.Navy);
        c.Stroke(VectorPath.Line(new Vector2(100, 470), new Vector2(156, 470)), 3f, Palette.Navy);
        // A gear of the works showing through a round opening.
        t.Part(VectorPath.Circle(128, 150, 74), Palette.Navy.Mix(Palette.DeepViolet, 0.5f), new PartStyle { Line = 4f, Highlight = false, Shade = 0f });
        using (c.ClipTo(VectorPath.Circle(128, 150, 72))) Gear(t, 150, 168, 70, 10);
        t.OutlineOf(VectorPath.Circle(128, 150, 74), 3f, Palette.Stone);
    }

    private static void TrellisColumn(Toon t)
    {
        var c = t.Canvas;
        var wood = Palette.Orange.Mix(Palette.Hair, 0.5f);
        // A wooden trellis with ivy winding up it and a few flowers.
        for (int k = -4; k < 12; k++)
        {
            t.Limb(7f, wood, new Vector2(40, k * 80f), new Vector2(216, k * 80f + 176));
            t.Limb(7f, wood, new Vector2(216, k * 80f), new Vector2(40, k * 80f + 176));
        }
        t.Limb(12f, wood, new Vector2(40, -10), new Vector2(40, ColumnH + 10));
        t.Limb(12f, wood, new Vector2(216, -10), new Vector2(216, ColumnH + 10));
        var vine = new VectorPath().MoveTo(128, -4);
        for (int k = 0; k < 4; k++) vine.CubicTo(200, k * 160 + 40, 56, k * 160 + 120, 128, k * 160 + 164);
        c.Stroke(vine, 8f, Palette.Navy);
        c.Stroke(vine, 4f, Palette.Leaf.Mix(Palette.Navy, 0.3f));
        for (int k = 0; k < 16; k++)
        {
            float y = k * 40 + 10, x = 128 + MathF.Sin(k * 1.3f) * 52;
            t.Part(VectorPath.Ellipse(x, y, 18, 11), Palette.Leaf.Mix(Palette.Navy, k % 3 == 0 ? 0.2f : 0f), new PartStyle { Line = 2f, HighlightAt = new(0.3f, 0.3f), HighlightSize = new(0.25f, 0.2f) });
            if (k % 4 == 1) c.Fill(VectorPath.Star(x + 14, y - 8, 10, 5, 5, k * 9), k % 8 == 1 ? Palette.Heart : Palette.Gold);
        }
    }

    private static void PipeColumn(Toon t)
    {
        var c = t.Canvas;
        // Three pipes of different widths, clamped, with a valve wheel and a gauge on every storey.
        (float X, float R, ColorF Col)[] pipes = [(62, 22, Palette.Steel), (134, 30, Palette.Leaf.Mix(Palette.SteelDark, 0.55f)), (204, 18, Palette.Gold.Mix(Palette.SteelDark, 0.45f))];
        foreach (var (x, r, col) in pipes)
        {
            t.Part(VectorPath.Rect(x - r, -4, 2 * r, ColumnH + 8), col, new PartStyle { Line = 3f, ShadeDepth = 0.3f, HighlightAt = new(0.3f, 0.5f), HighlightSize = new(0.12f, 0.5f) });
            foreach (float y in new[] { 80f, 400f })
                t.Part(VectorPath.RoundedRect(x - r - 6, y, 2 * r + 12, 18, 4), Palette.SteelDark, PartStyle.NoHighlight);
        }
        // The valve wheel on the middle pipe.
        t.Part(VectorPath.Circle(134, 250, 34), Palette.Hazard, new PartStyle { Line = 3f, Highlight = false, Shade = 0.15f });
        c.Fill(VectorPath.Circle(134, 250, 24), Palette.Leaf.Mix(Palette.SteelDark, 0.55f));
        for (int k = 0; k < 4; k++) t.Limb(6f, Palette.Hazard, new Vector2(134, 250), new Vector2(134 + MathF.Cos(k * MathF.PI / 2) * 28, 250 + MathF.Sin(k * MathF.PI / 2) * 28));
        t.Part(VectorPath.Circle(134, 250, 8), Palette.SteelDark, PartStyle.NoHighlight);
        // A gauge on the thin pipe, needle in the green.
        t.Part(VectorPath.Circle(204, 540, 26), Palette.Cream, new PartStyle { Line = 3f, Highlight = false, Shade = 0f });
        c.Stroke(new VectorPath().MoveTo(186, 548).QuadTo(204, 514, 222, 548), 4f, Palette.Leaf);
        t.Limb(3f, Palette.Navy, new Vector2(204, 544), new Vector2(214, 524));
        // A warning stripe band across the lot.
        var band = VectorPath.Rect(30, 600, 196, 14);
        t.Part(band, Palette.Navy, PartStyle.Flat);
        using (c.ClipTo(band))
            for (int k = 0; k < 12; k++)
                c.Fill(VectorPath.Polygon(new Vector2(30 + k * 20, 600), new Vector2(40 + k * 20, 600), new Vector2(34 + k * 20, 614), new Vector2(24 + k * 20, 614)), Palette.Gold);
    }

    private static void LiftShaftColumn(Toon t)
    {
        var c = t.Canvas;
        var steel = Palette.SteelDark;
        // Two guide rails in a braced frame, the lift's cables hanging down the middle with a counterweight.
        t.Limb(14f, steel, new Vector2(40, -8), new Vector2(40, ColumnH + 8));
        t.Limb(14f, steel, new Vector2(216, -8), new Vector2(216, ColumnH + 8));
        for (int k = 0; k < 4; k++)
        {
            float y = k * 160;
            t.Limb(8f, Palette.Steel, new Vector2(40, y), new Vector2(216, y));
            t.Limb(5f, steel.Tint(0.1f), new Vector2(40, y), new Vector2(216, y + 160));
            foreach (float x in new[] { 40f, 216f }) t.Part(VectorPath.Circle(x, y, 8), Palette.Steel.Tint(0.2f), new PartStyle { Line = 2f, Highlight = false, Shade = 0.2f });
        }
        foreach (float x in new[] { 112f, 124f, 144f })
            c.Stroke(VectorPath.Line(new Vector2(x, -4), new Vector2(x, ColumnH + 4)), 3f, Palette.Navy, 0.8f);
        var weight = VectorPath.RoundedRect(100, 300, 56, 110, 6);
        t.Part(weight, Palette.Hazard.Mix(Palette.SteelDark, 0.3f), new PartStyle { ShadeDepth = 0.2f, HighlightAt = new(0.3f, 0.15f), HighlightSize = new(0.2f, 0.08f) });
        using (c.ClipTo(weight))
            for (int k = 0; k < 8; k++)
                c.Fill(VectorPath.Polygon(new Vector2(90 + k * 18, 392), new Vector2(100 + k * 18, 392), new Vector2(92 + k * 18, 410), new Vector2(82 + k * 18, 410)), Palette.Gold);
    }
}
