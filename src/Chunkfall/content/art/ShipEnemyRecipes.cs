/*
 * Paints the pictures for the heavier enemies and the later scenery of the ship levels from vector
 * shapes, in code alone. Draw gives the sheet a sprite name and a drawing method for each picture;
 * the method makes a fresh canvas, paints it and returns its pixels. Later shapes cover earlier
 * ones, so the order of calls inside a method is the depth order. Ships with a hurt flag paint the
 * same art both times and end with burnt holes from ShipRecipes.Damage. The missile ship, drill
 * ship and laser end also take their canvas from ShipRecipes.Shrunk, so a change there moves them
 * too.
 */
using System.Numerics;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering.Raster;

namespace Chunkfall.Content.Art;

/// <summary>
/// The heavier enemies of the ship levels, each with its damaged look: the missile ship and its homing missile,
/// the cannon ship, the drill ship, the electric ship and its cannon, the laser gate's emitter ships and beam;
/// and the scenery of the later levels: billboards, the space station (far and close) and the earth.
/// </summary>
internal static class ShipEnemyRecipes
{
    /// <summary>
    /// Separate from the pale Hull of ShipRecipes and mixed slightly differently from its
    /// EnemyHull, so recolouring the enemies of both classes means changing both.
    /// </summary>
    private static readonly ColorF Hull = Palette.DeepViolet.Mix(Palette.Magenta, 0.3f).Tint(0.12f);
    private static readonly ColorF Metal = Palette.SteelDark;

    public static void Draw(SpriteSheet sheet)
    {
        sheet.AddCentered(SpriteNames.MissileShip, () => MissileShip(false));
        sheet.AddCentered(SpriteNames.MissileShipHurt, () => MissileShip(true));
        sheet.AddCentered(SpriteNames.HomingMissile, HomingMissile);
        sheet.AddCentered(SpriteNames.CannonShip, () => CannonShip(false));
        sheet.AddCentered(SpriteNames.CannonShipHurt, () => CannonShip(true));
        sheet.AddCentered(SpriteNames.DrillShip, () => DrillShip(false));
        sheet.AddCentered(SpriteNames.DrillShipHurt, () => DrillShip(true));
        sheet.AddCentered(SpriteNames.ElectricShip, () => ElectricShip(false));
        sheet.AddCentered(SpriteNames.ElectricShipHurt, () => ElectricShip(true));
        sheet.AddCentered(SpriteNames.ElectricCannon, ElectricCannon);
        sheet.AddCentered(SpriteNames.ElectricBullet, ElectricBullet);
        sheet.AddCentered(SpriteNames.LaserShipEnd, () => LaserEnd(false));
        sheet.AddCentered(SpriteNames.LaserShipEndHurt, () => LaserEnd(true));
        // Without trimming the strip keeps its full 48 by 64 size, with the 4 unpainted columns
        // left at each side of the beam.
        sheet.AddCentered(SpriteNames.LaserShipBeam, LaserBeam, trim: false);
        sheet.AddCentered(SpriteNames.BillBoard, BillBoard);
        sheet.AddCentered(SpriteNames.SpaceStationFar, () => SpaceStation(120));
        sheet.AddCentered(SpriteNames.Earth, Earth);
        sheet.AddCentered(SpriteNames.Ufo, Ufo);
    }


    private static PixelBuffer MissileShip(bool hurt)
    {
        const int w = 200, h = 130;
        // Shrunk puts (0, 0) at the middle, so this art lives in -100..100 by -65..65 while the
        // picture itself is only 170 by 110 pixels.
        var t = ShipRecipes.Shrunk(w, h);
        var c = t.Canvas;
        var body = VectorPath.RoundedPolygon(14f, new(-80, -10), new(-40, -40), new(60, -36), new(84, -8), new(84, 14), new(50, 34), new(-60, 30));
        t.Part(body, Hull);
        // The launcher bay underneath, where the missiles drop out.
        t.Part(VectorPath.RoundedRect(-22, 26, 34, 20, 5), Metal, PartStyle.NoHighlight);
        // The dark slot spans y 34 to 42 inside the bay's 26 to 46, so it must follow the bay or
        // be covered by it.
        c.Fill(VectorPath.RoundedRect(-16, 34, 22, 8, 3), Palette.Navy);
        t.Glow(VectorPath.Ellipse(-38, -8, 20, 10), Palette.NeonCyan, 7f, 0.5f);
        t.Part(VectorPath.Ellipse(-38, -8, 16, 8), Palette.NeonCyan.Mix(Palette.UiBlue, 0.3f), new PartStyle { Line = 2.5f });
        foreach (float y in new[] { -22f, 6f }) t.Part(VectorPath.RoundedRect(80, y, 16, 16, 4), Metal, PartStyle.NoHighlight);
        // The holes use the same centred coordinates as the body, as x, y and radius. They come
        // last so that they lie over the window and its glow, and the body's outline keeps them
        // off the bay and the end blocks.
        if (hurt) ShipRecipes.Damage(t, body, (20, -12, 13), (52, 10, 9), (-60, 8, 8));
        return t.Image;
    }

    private static PixelBuffer HomingMissile()
    {
        // Drawn pointing up (the missile turns its up axis at its target).
        const int w = 40, h = 92;
        // Full size with no scaling or shift, so coordinates are plain pixels from the top left
        // corner: the nose is at (20, 6) and the flame at (20, 84).
        var t = new Toon(w, h) { Line = 2f };
        var c = t.Canvas;
        t.Part(VectorPath.RoundedPolygon(3f, new(8, 70), new(20, 56), new(32, 70), new(32, 80), new(8, 80)), Palette.Red, PartStyle.NoHighlight);
        var body = new VectorPath().MoveTo(20, 6).CubicTo(30, 16, 30, 30, 30, 40).LineTo(30, 74).LineTo(10, 74).LineTo(10, 40).CubicTo(10, 30, 10, 16, 20, 6).Close();
        t.Part(body, Palette.Cream, new PartStyle { HighlightAt = new(0.25f, 0.2f) });
        // The rectangle is as wide as the picture; the clip cuts it to the body, which leaves a
        // coloured nose cap down to y 22.
        using (c.ClipTo(body)) c.Fill(VectorPath.Rect(0, 0, w, 22), Palette.Hazard);
        c.FillSoft(VectorPath.Ellipse(20, 84, 7, 6), Palette.Fire, 3f, 0.9f);
        return t.Image;
    }

    private static PixelBuffer CannonShip(bool hurt)
    {
        const int w = 330, h = 190;
        // Drawn at 0.7 of its size and shown enlarged: big, plain shapes.
        var t = new Toon((int)(w * 0.7f), (int)(h * 0.7f));
        var c = t.Canvas;
        c.Scale(0.7f);
        // The shift comes after the scale and so counts in design units: (0, 0) lands at (165, 95)
        // times 0.7, which is (115.5, 66.5), the middle of the 231 by 133 picture.
        c.Translate(w / 2f, h / 2f);
        var body = VectorPath.RoundedPolygon(22f, new(-150, 0), new(-100, -60), new(120, -58), new(156, -20), new(156, 30), new(110, 66), new(-110, 60));
        t.Part(body, Palette.SteelDark.Mix(Hull, 0.35f), new PartStyle { HighlightAt = new(0.25f, 0.15f), HighlightSize = new(0.25f, 0.08f) });
        using (c.ClipTo(body))
        {
            c.Fill(VectorPath.Rect(-160, -8, 330, 10), Palette.Hazard);
            // Six dark dots, 38 units apart from x -90 to x 100, below the stripe that ends at y
            // 2.
            for (int k = 0; k < 6; k++) c.Fill(VectorPath.Circle(-90 + k * 38, 32, 6), Palette.Navy, 0.6f);
        }
        // Three heavy barrels forward (left), a bridge on top.
        foreach (float y in new[] { -34f, -8f, 18f })
            t.Part(VectorPath.RoundedRect(-186, y - 7, 56, 14, 5), Palette.Steel, new PartStyle { Line = 2.5f, Highlight = false });
        t.Part(VectorPath.RoundedRect(-30, -86, 90, 34, 10), Hull, PartStyle.NoHighlight);
        // The glow is laid first so the crisp strip on the next line stays sharp on top of its own
        // halo.
        t.Glow(VectorPath.Rect(-20, -78, 70, 10), Palette.Fire, 5f, 0.6f);
        c.Fill(VectorPath.Rect(-20, -78, 70, 8), Palette.Fire);
        if (hurt) ShipRecipes.Damage(t, body, (40, 20, 18), (-70, -30, 14), (110, -10, 12), (-20, 40, 10));
        return t.Image;
    }

    private static PixelBuffer DrillShip(bool hurt)
    {
        const int w = 170, h = 84;
        var t = ShipRecipes.Shrunk(w, h);
        var c = t.Canvas;
        // The drill cone at the front (left), the body behind with a thruster.
        var drill = VectorPath.Polygon(new(-82, 0), new(-30, -24), new(-30, 24));
        // The cone goes before the body, whose left edge at x -34 overlaps the cone's base at x
        // -30 and hides the seam.
        t.Part(drill, Palette.Silver, PartStyle.NoHighlight);
        // Five slanted grooves, 10 units apart. Each runs from y -30 to 30, past the cone's widest
        // 24, so the clip decides where they end and no groove stops short of the edge.
        using (c.ClipTo(drill))
            for (int k = 0; k < 5; k++) c.Stroke(VectorPath.Line(new Vector2(-74 + k * 10, -30), new Vector2(-64 + k * 10, 30)), 3f, Palette.SilverDeep);
        var body = VectorPath.RoundedRect(-34, -26, 100, 52, 18);
        t.Part(body, Palette.Hazard.Shade(0.1f));
        t.Part(VectorPath.Circle(6, -2, 10), Palette.Fire, new PartStyle { Line = 2.5f, HighlightAt = new(0.3f, 0.25f) });
        t.Part(VectorPath.RoundedRect(62, -14, 18, 28, 5), Metal, PartStyle.NoHighlight);
        // Only the hull is passed as the clip, so the drill cone looks the same on the healthy and
        // the hurt ship.
        if (hurt) ShipRecipes.Damage(t, body, (30, 8, 12), (-10, 12, 8));
        return t.Image;
    }

    private static PixelBuffer ElectricShip(bool hurt)
    {
        const int w = 150, h = 120;
        // Drawn at 0.7 of its size: the atlas is shared by the whole game.
        var t = new Toon((int)(w * 0.7f), (int)(h * 0.7f));
        var c = t.Canvas;
        c.Scale(0.7f);
        c.Translate(w / 2f, h / 2f);
        // The hole has the same radius, 30, as the body drawn next, so the body exactly fills it.
        // Change both radii together or a gap or overlap appears.
        var ring = new VectorPath().AddCircle(0, 0, 46).AddCircle(0, 0, 30, hole: true);
        t.Part(ring, Palette.NeonCyan.Mix(Palette.DeepViolet, 0.5f), PartStyle.NoHighlight);
        var body = VectorPath.Circle(0, 0, 30);
        t.Part(body, Hull.Tint(0.1f));
        t.Glow(VectorPath.Circle(0, 0, 14), Palette.NeonCyan, 8f, 0.7f);
        c.Fill(VectorPath.Circle(0, 0, 9), Palette.White);
        // The first hole is about 15.6 units from the centre with radius 10, so it also bites into
        // the white core of radius 9.
        if (hurt) ShipRecipes.Damage(t, body, (12, 10, 10), (-14, -8, 8));
        return t.Image;
    }

    private static PixelBuffer ElectricCannon()
    {
        const int w = 70, h = 40;
        var t = new Toon(w, h) { Line = 2.5f };
        t.Part(VectorPath.RoundedRect(8, 12, 54, 16, 6), Metal, PartStyle.NoHighlight);
        // The glow sits at the right end of the barrel, centred 2 pixels inside its edge at x 62,
        // so the picture points right.
        t.Glow(VectorPath.Circle(60, 20, 8), Palette.NeonCyan, 5f, 0.8f);
        return t.Image;
    }

    private static PixelBuffer ElectricBullet()
    {
        const int n = 40;
        var c = new Canvas(SpriteSheet.NewPicture(n, n));
        // A plain Canvas is enough here, as nothing needs the outlined parts of a Toon. The soft
        // disc goes under the white star.
        c.FillSoft(VectorPath.Circle(n / 2f, n / 2f, 13), Palette.NeonCyan, 5f, 0.9f);
        c.Fill(VectorPath.Star(n / 2f, n / 2f, 10, 4, 6, 0, 1f), Palette.White);
        return c.Target;
    }

    private static PixelBuffer LaserEnd(bool hurt)
    {
        const int w = 110, h = 90;
        var t = ShipRecipes.Shrunk(w, h);
        var c = t.Canvas;
        var body = VectorPath.RoundedPolygon(10f, new(-44, -10), new(-20, -34), new(30, -30), new(46, 0), new(30, 30), new(-20, 34), new(-44, 10));
        t.Part(body, Hull);
        // The glow's radius of 16 leaves a rim of 4 units round the lens of radius 12 that is
        // drawn over it.
        t.Glow(VectorPath.Circle(0, 0, 16), Palette.Magenta, 8f, 0.8f);
        t.Part(VectorPath.Circle(0, 0, 12), Palette.Magenta.Tint(0.4f), new PartStyle { Line = 2.5f });
        if (hurt) ShipRecipes.Damage(t, body, (20, 14, 11), (-26, -8, 9));
        return t.Image;
    }

    private static PixelBuffer LaserBeam()
    {
        // A short vertical strip, stretched to the beam's length.
        const int w = 48, h = 64;
        var c = new Canvas(SpriteSheet.NewPicture(w, h));
        // Three bands of 40, 20 and 8 pixels share the centre x 24 and grow brighter inwards. Each
        // fills the whole height, so all rows are alike and stretching the strip lengthwise leaves
        // no gaps or distortion.
        c.Fill(VectorPath.Rect(4, 0, 40, h), Palette.Magenta, 0.35f);
        c.Fill(VectorPath.Rect(14, 0, 20, h), Palette.Magenta.Tint(0.4f), 0.9f);
        c.Fill(VectorPath.Rect(20, 0, 8, h), Palette.White);
        return c.Target;
    }

    private static PixelBuffer BillBoard()
    {
        const int w = 360, h = 200;
        // Drawn at 0.5 of its size and shown enlarged: big, plain shapes.
        var t = new Toon((int)(w * 0.5f), (int)(h * 0.5f));
        var c = t.Canvas;
        c.Scale(0.5f);
        // The posts start at y 150 and the board ends at y 154, so the board, drawn afterwards,
        // hides their tops.
        t.Limb(8f, Metal, new Vector2(120, 150), new Vector2(120, 196));
        t.Limb(8f, Metal, new Vector2(240, 150), new Vector2(240, 196));
        var board = VectorPath.RoundedRect(20, 14, 320, 140, 14);
        t.Part(board, Palette.DeepViolet.Tint(0.1f), PartStyle.NoHighlight);
        using (c.ClipTo(board))
        {
            // The gradient's ends, y 14 and 154, are the top and bottom of the board; move them
            // with the board. It paints over the plain fill of the part above, which still
            // supplies the outline.
            c.Fill(VectorPath.Rect(20, 14, 320, 140), new LinearGradient(new Vector2(0, 14), new Vector2(0, 154),
                new GradientStop(0f, Palette.Magenta.Mix(Palette.DeepViolet, 0.3f)), new GradientStop(1f, Palette.DeepViolet)));
            // A coin and a fuel drop: the station's offer, in neon.
            using (c.Push())
            {
                // Push limits this shift and scale to the coin, so the drop and the plus sign
                // below are again in board coordinates. The coin's origin lands at y 84, half way
                // down the board.
                c.Translate(96, 84).Scale(1.5f);
                PickupRecipes.CoinFace(t, Palette.Gold, Palette.GoldDeep);
            }
            // The outline mirrors itself about x 250, reaching from 210 to 290, so a change to one
            // side needs its twin on the other.
            var drop = new VectorPath().MoveTo(250, 40).CubicTo(270, 70, 290, 90, 290, 108).CubicTo(290, 128, 270, 138, 250, 138)
                .CubicTo(230, 138, 210, 128, 210, 108).CubicTo(210, 90, 230, 70, 250, 40).Close();
            t.Glow(drop, Palette.NeonCyan, 8f, 0.5f);
            t.Part(drop, Palette.NeonCyan.Mix(Palette.UiBlue, 0.3f), new PartStyle { Line = 2.5f });
            // Two bars, each 36 by 8, cross at (168, 80) to form a plus sign between the coin and
            // the drop.
            c.Fill(VectorPath.Rect(150, 76, 36, 8), Palette.White);
            c.Fill(VectorPath.Rect(164, 62, 8, 36), Palette.White);
        }
        return t.Image;
    }

    /// <summary>A ring station round a glowing hub, <paramref name="size"/> pixels across.</summary>
    private static PixelBuffer SpaceStation(int size)
    {
        // The extra 24 pixels leave 12 on every side for the outline. A size of 120 gives a 144
        // pixel picture, a radius of 60 and the thinner line.
        int n = size + 24;
        var t = new Toon(n, n) { Line = size > 200 ? 4f : 2.5f };
        var c = t.Canvas;
        c.Translate(n / 2f, n / 2f);
        float r = size / 2f;
        var ring = new VectorPath().AddCircle(0, 0, r).AddCircle(0, 0, r * 0.78f, hole: true);
        t.Part(ring, Palette.Silver, new PartStyle { HighlightAt = new(0.25f, 0.15f) });
        // Twelve windows, one every 30 degrees, sit at 0.89 of the radius, the middle of a ring
        // that runs from 0.78 to 1.
        using (c.ClipTo(ring))
            for (int k = 0; k < 12; k++)
            {
                float a = k * MathF.PI / 6f;
                c.Fill(VectorPath.Circle(MathF.Cos(a) * r * 0.89f, MathF.Sin(a) * r * 0.89f, r * 0.05f), Palette.WindowLight);
            }
        // Spokes run from 0.3 to 0.8 of the radius. At radius 60 that is 18 to 48, just past the
        // ring's inner edge at 46.8, so they join it. They come before the hub so its glow, out to
        // 20.4, covers their inner ends.
        foreach (float a in new[] { 0f, 90f, 180f, 270f })
        {
            float rad = a * MathF.PI / 180f;
            t.Limb(r * 0.08f, Metal, new Vector2(MathF.Cos(rad) * r * 0.3f, MathF.Sin(rad) * r * 0.3f), new Vector2(MathF.Cos(rad) * r * 0.8f, MathF.Sin(rad) * r * 0.8f));
        }
        t.Glow(VectorPath.Circle(0, 0, r * 0.34f), Palette.NeonCyan, r * 0.12f, 0.7f);
        t.Part(VectorPath.Circle(0, 0, r * 0.28f), Palette.Cream, new PartStyle { HighlightAt = new(0.3f, 0.25f) });
        c.Fill(VectorPath.Circle(0, 0, r * 0.12f), Palette.NeonCyan);
        return t.Image;
    }

    private static PixelBuffer Earth()
    {
        // Drawn at 2/3 size: it is shown enlarged, far away. The canvas leaves room round the disc for the whole
        // blur of its glow (three times its softness), so the halo fades out instead of stopping at a straight edge.
        const int n = 136;
        var t = new Toon(n, n) { Line = 2f };
        var c = t.Canvas;
        // The design is 340 units wide, so the scale is 0.4. With the shift of 20, the disc's
        // centre (150, 150) becomes (170, 170) and lands on pixel 68, the middle of the picture.
        c.Scale(n / 340f);
        c.Translate(20f, 20f);
        var disc = VectorPath.Circle(150f, 150f, 130);
        // Radius 140 plus three times the softness of 10 makes 170, exactly half the design width.
        // A larger or softer halo needs a larger canvas. The disc then covers all but the rim.
        c.FillSoft(VectorPath.Circle(150f, 150f, 140), Palette.SkyHorizon, 10f, 0.6f);
        t.Part(disc, Palette.UiBlue, new PartStyle { HighlightAt = new(0.25f, 0.2f), ShadeDepth = 0.2f });
        using (c.ClipTo(disc))
        {
            var land = Palette.Leaf.Shade(0.1f);
            c.Fill(VectorPath.RoundedPolygon(20f, new(60, 90), new(120, 60), new(160, 100), new(130, 150), new(80, 140)), land);
            c.Fill(VectorPath.RoundedPolygon(20f, new(170, 160), new(240, 140), new(260, 200), new(200, 240), new(160, 210)), land);
            c.Fill(VectorPath.Ellipse(110, 210, 40, 12), Palette.White, 0.8f);
            c.Fill(VectorPath.Ellipse(200, 80, 50, 10), Palette.White, 0.8f);
        }
        return t.Image;
    }

    /// <summary>A small saucer with a glass dome and running lights (the UFO; its minis are it scaled down).</summary>
    private static PixelBuffer Ufo()
    {
        const int w = 100, h = 56;
        var t = new Toon(w, h) { Line = 2f };
        var c = t.Canvas;
        // The dome reaches down to y 36 while the saucer starts at y 21, so the saucer must come
        // second to hide the dome's lower part.
        t.Part(VectorPath.Ellipse(50, 22, 18, 14), Palette.NeonCyan.Mix(Palette.UiBlue, 0.5f), new PartStyle { HighlightAt = new(0.3f, 0.2f) });
        var saucer = VectorPath.Ellipse(50, 34, 44, 13);
        t.Part(saucer, Palette.Silver, PartStyle.NoHighlight);
        using (c.ClipTo(saucer)) c.Fill(VectorPath.Rect(0, 36, w, 4), Palette.SilverDeep);
        // The lights reach down to y 37 and overlap the stripe that starts at y 36, so they are
        // painted after it.
        foreach (float x in new[] { 22f, 40f, 60f, 78f }) c.Fill(VectorPath.Circle(x, 34, 3f), Palette.Gold);
        return t.Image;
    }
}
