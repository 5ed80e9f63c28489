/*
 * Paints the player's ship and its gear, the lighter enemies, their shots, the star and the petrol
 * station as vector art. Draw registers a drawing method under each sprite name, and each method
 * returns the pixels of a canvas it made itself, painted from back to front. The methods share
 * only the colour fields and two size constants. Shrunk and Damage are the common tools for enemy
 * ships: the first supplies a scaled and centred canvas, the second burns holes into a finished
 * ship. ShipEnemyRecipes calls both as well, so changing either alters the ships of both classes.
 */
using System.Numerics;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering.Raster;

namespace Chunkfall.Content.Art;

/// <summary>
/// The ship levels: the player's ship in its three tilts with its boosters and fuel tank, its shot, the
/// enemy ships (each with a damaged look), enemy shots, the star field tile and the petrol station.
/// </summary>
internal static class ShipRecipes
{
    private static readonly ColorF Hull = Palette.Cream.Mix(Palette.Silver, 0.35f);
    private static readonly ColorF Trim = Palette.Red;
    private static readonly ColorF Glass = Palette.NeonCyan.Mix(Palette.UiBlue, 0.4f);
    /// <summary>
    /// Used by the scout, the mini ship, the fire ship and the even-numbered wreck pieces, so the
    /// wreckage follows the enemies when this colour changes.
    /// </summary>
    private static readonly ColorF EnemyHull = Palette.DeepViolet.Mix(Palette.Magenta, 0.35f).Tint(0.1f);
    private static readonly ColorF EnemyDark = Palette.DeepViolet.Tint(0.05f);

    public static void Draw(SpriteSheet sheet)
    {
        // Tilt frames share one canvas and pivot (trimming keeps the pivot's pixel): 0 nose down, 1 level, 2 nose up.
        sheet.AddCentered(SpriteNames.ShipDown, () => PlayerShip(-9f));
        sheet.AddCentered(SpriteNames.ShipLevel, () => PlayerShip(0f));
        sheet.AddCentered(SpriteNames.ShipUp, () => PlayerShip(9f));
        sheet.AddCentered(SpriteNames.ShipBooster, Booster);
        sheet.AddCentered(SpriteNames.ShipFuelTank, FuelTank);
        sheet.AddCentered(SpriteNames.ShipBullet, PlayerBullet);
        sheet.AddCentered(SpriteNames.ShipFlame, Flame);
        sheet.AddCentered(SpriteNames.Scout, () => Scout(false));
        sheet.AddCentered(SpriteNames.ScoutHurt, () => Scout(true));
        sheet.AddCentered(SpriteNames.MiniShip, () => MiniShip(false));
        sheet.AddCentered(SpriteNames.MiniShipHurt, () => MiniShip(true));
        sheet.AddCentered(SpriteNames.FireShip, () => FireShip(false));
        sheet.AddCentered(SpriteNames.FireShipHurt, () => FireShip(true));
        sheet.AddCentered(SpriteNames.EnemyBulletRed, EnemyBullet);
        // A foreach variable is new in each round, so every lambda keeps its own number. The
        // variable of a for loop would be shared, and a lambda run later would see its final
        // value.
        foreach (int i in Enumerable.Range(0, SpriteNames.ShipPieces)) sheet.AddCentered($"{SpriteNames.ShipPiece}{i}", () => Piece(i));
        // Left untrimmed, the star keeps its full 24 pixel square, with the empty border round the
        // point.
        sheet.AddCentered(SpriteNames.StarTile, Star, trim: false);
        sheet.AddCentered(SpriteNames.PetrolStation, PetrolStation);
        sheet.AddCentered(SpriteNames.PetrolArrow, PetrolArrow);
    }

    // ---- the player's ship -------------------------------------------------------------------------------

    private const int ShipW = 176, ShipH = 96;

    /// <summary>A chunky little rocket plane facing right, nose tilted by <paramref name="tilt"/> degrees.</summary>
    private static PixelBuffer PlayerShip(float tilt)
    {
        var t = new Toon(ShipW, ShipH);
        var c = t.Canvas;
        // The shift comes first, so the turn is about the middle of the canvas and all three tilts
        // share that centre. With y pointing down, a tilt of -9 turns by +9 degrees and moves the
        // nose tip from (74, 2) to about (73, 14): nose down.
        c.Translate(ShipW / 2f, ShipH / 2f).RotateDegrees(-tilt);
        // Tail fin and the wing behind the hull.
        t.Part(VectorPath.RoundedPolygon(4f, new(-52, -4), new(-70, -30), new(-50, -30), new(-24, -6)), Trim, PartStyle.NoHighlight);
        // The far wing is a darker red than the near one and goes in before the hull, which covers
        // its root.
        t.Part(VectorPath.RoundedPolygon(4f, new(-30, 6), new(-6, 6), new(-34, 26), new(-50, 26)), Trim.Shade(0.15f), PartStyle.NoHighlight);
        // Hull: a rounded body with a pointed nose.
        var hull = new VectorPath().MoveTo(-58, -10).CubicTo(-40, -22, 20, -22, 46, -12).CubicTo(66, -6, 72, 0, 74, 2)
            .CubicTo(64, 10, 30, 16, -10, 16).CubicTo(-40, 16, -58, 10, -60, 2).Close();
        t.Part(hull, Hull, new PartStyle { HighlightAt = new(0.3f, 0.18f), HighlightSize = new(0.22f, 0.08f) });
        using (c.ClipTo(hull))
        {
            // Both red rectangles reach beyond the hull and rely on the clip for their shape: a
            // stripe from y 2 to 7, and everything from x 40 forward as a coloured nose.
            c.Fill(VectorPath.Rect(-70, 2, 150, 5), Trim);
            c.Fill(VectorPath.Rect(40, -30, 40, 60), Trim);
        }
        // Cockpit glass.
        var glass = new VectorPath().MoveTo(8, -14).CubicTo(14, -30, 38, -28, 46, -12).Close();
        // This is drawn after the clip has ended, because the glass rises above the hull's upper
        // edge and would be cut off inside it.
        t.Part(glass, Glass, new PartStyle { Line = 2.5f, HighlightAt = new(0.35f, 0.3f), HighlightSize = new(0.2f, 0.14f) });
        // Front wing, over the hull.
        t.Part(VectorPath.RoundedPolygon(4f, new(-18, 4), new(14, 4), new(-8, 30), new(-30, 30)), Trim, PartStyle.NoHighlight);
        // Engine nozzle at the back.
        t.Part(VectorPath.RoundedRect(-74, -8, 16, 16, 4), Palette.SteelDark, PartStyle.NoHighlight);
        // Gun under the nose.
        t.Part(VectorPath.RoundedRect(40, 8, 24, 6, 3), Palette.SteelDark, new PartStyle { Line = 2f, Highlight = false });
        return t.Image;
    }

    private static PixelBuffer Booster()
    {
        const int w = 150, h = 44;
        var t = new Toon(w, h) { Line = 2.5f };
        var c = t.Canvas;
        var body = new VectorPath().MoveTo(10, 12).LineTo(112, 12).CubicTo(134, 12, 142, 20, 144, 22)
            .CubicTo(142, 24, 134, 32, 112, 32).LineTo(10, 32).Close();
        t.Part(body, Palette.Cream, new PartStyle { HighlightAt = new(0.25f, 0.2f), HighlightSize = new(0.3f, 0.12f) });
        // The bands cover the full height of 44, and the clip trims them to the body, which runs
        // from y 12 to 32.
        using (c.ClipTo(body))
            foreach (float x in new[] { 36f, 80f }) c.Fill(VectorPath.Rect(x, 0, 8, 44), Palette.Red);
        // The nozzle ends at x 14, over the body's blunt end at x 10, so drawing it last hides the
        // join.
        t.Part(VectorPath.RoundedRect(4, 14, 10, 16, 3), Palette.SteelDark, PartStyle.NoHighlight);
        return t.Image;
    }

    private static PixelBuffer FuelTank()
    {
        const int w = 176, h = 60;
        // Drawn at 0.85 of its size: the atlas is shared by the whole game.
        var t = new Toon((int)(w * 0.85f), (int)(h * 0.85f)) { Line = 2.5f };
        var c = t.Canvas;
        // There is no shift here, so the design runs from the top left corner, 0 to 176 by 0 to
        // 60. The picture itself is 149 by 51 pixels, because the cast drops the fraction of
        // 149.6.
        c.Scale(0.85f);
        // The radius of 20 is added beyond both end points, so the tank spans x 8 to 170 and y 10
        // to 50 and stays inside the design.
        var body = VectorPath.Capsule(new Vector2(28, 30), new Vector2(150, 30), 20);
        t.Part(body, Palette.Orange, new PartStyle { HighlightAt = new(0.2f, 0.18f), HighlightSize = new(0.3f, 0.1f) });
        using (c.ClipTo(body))
        {
            c.Fill(VectorPath.Rect(0, 36, w, 4), Palette.Orange.Shade(0.25f));
            // The two seams are part transparent, so the orange and the darker stripe below still
            // show through them.
            c.Fill(VectorPath.Rect(60, 0, 4, h), Palette.Navy, 0.4f);
            c.Fill(VectorPath.Rect(110, 0, 4, h), Palette.Navy, 0.4f);
        }
        return t.Image;
    }

    private static PixelBuffer PlayerBullet()
    {
        // Drawn pointing up: the shot is turned 90 degrees to fly right.
        const int w = 24, h = 56;
        var c = new Canvas(SpriteSheet.NewPicture(w, h));
        // Glow and core follow the same line with radii 8 and 4.5, so an even rim of 3.5 shows
        // round the white core.
        c.FillSoft(VectorPath.Capsule(new Vector2(12, 14), new Vector2(12, 42), 8), Palette.NeonCyan, 5f, 0.8f);
        c.Fill(VectorPath.Capsule(new Vector2(12, 14), new Vector2(12, 42), 4.5f), Palette.White);
        return c.Target;
    }

    private static PixelBuffer Flame()
    {
        const int n = 40;
        var c = new Canvas(SpriteSheet.NewPicture(n, n));
        // Two soft discs on one centre, the pale one on top. With no outline and no direction, the
        // flame looks alike at any rotation.
        c.FillSoft(VectorPath.Circle(n / 2f, n / 2f, 13), Palette.Fire, 6f, 0.9f);
        c.FillSoft(VectorPath.Circle(n / 2f, n / 2f, 6), Palette.Cream, 3f, 1f);
        return c.Target;
    }

    // ---- enemy ships (all face left) --------------------------------------------------------------------

    /// <summary>A ship drawn at 0.85 of its w × h design, centred: the atlas is shared by the whole game.</summary>
    internal static Toon Shrunk(int w, int h)
    {
        // The cast rounds down: a height of 130 gives 110.5 and so 110 pixels. The picture can
        // lose part of a pixel against the design, so keep art a little away from the edge.
        var t = new Toon((int)(w * 0.85f), (int)(h * 0.85f));
        t.Canvas.Scale(0.85f);
        // The shift follows the scale and is therefore in design units. For 200 by 130 the origin
        // lands at (100, 65) times 0.85, or (85, 55.25). The transform stays on the returned
        // canvas, so callers draw round (0, 0) and must not scale again.
        t.Canvas.Translate(w / 2f, h / 2f);
        return t;
    }

    /// <summary>Burnt holes on a hit ship, inside its body.</summary>
    internal static void Damage(Toon t, VectorPath body, params (float x, float y, float r)[] holes)
    {
        var c = t.Canvas;
        // Body and holes are read under the canvas's current transform, so call this while the
        // transform used to draw the body still holds, and after all parts the holes should cover.
        // Parts outside the body stay untouched, and an empty list paints nothing.
        using (c.ClipTo(body))
            foreach (var (x, y, r) in holes)
            {
                // The dark star's inner radius is 0.45 of r and the ember's is 0.4. A hole of 20
                // gets 9 and 8, so the ember sits within the dark centre and the points stay dark.
                c.Fill(VectorPath.Star(x, y, r, r * 0.45f, 7, 10f), Palette.Navy, 0.85f);
                c.FillSoft(VectorPath.Circle(x, y, r * 0.4f), Palette.Fire, 2f, 0.8f);
            }
    }

    private static PixelBuffer Scout(bool hurt)
    {
        const int w = 136, h = 88;
        var t = Shrunk(w, h);
        var c = t.Canvas;
        // Two swept fins, a saucer-like body with one big eye window.
        t.Part(VectorPath.RoundedPolygon(4f, new(6, -10), new(42, -38), new(30, -6)), EnemyDark, PartStyle.NoHighlight);
        // This fin mirrors the one above across y 0, so edit them as a pair. Both go in before the
        // body, which covers their roots.
        t.Part(VectorPath.RoundedPolygon(4f, new(6, 10), new(42, 38), new(30, 6)), EnemyDark, PartStyle.NoHighlight);
        var body = new VectorPath().MoveTo(-58, 0).CubicTo(-40, -22, 30, -24, 50, -8).LineTo(50, 8).CubicTo(30, 24, -40, 22, -58, 0).Close();
        t.Part(body, EnemyHull);
        // The glow is 3 units wider than the eye drawn next, which leaves a bright rim round it.
        t.Glow(VectorPath.Circle(-22, -2, 13), Palette.Hazard, 6f, 0.6f);
        t.Part(VectorPath.Circle(-22, -2, 10), Palette.Hazard, new PartStyle { Line = 2.5f, HighlightAt = new(0.3f, 0.25f), HighlightSize = new(0.28f, 0.2f) });
        t.Part(VectorPath.RoundedRect(44, -9, 12, 18, 4), Palette.SteelDark, PartStyle.NoHighlight);
        if (hurt) Damage(t, body, (10, -6, 11), (30, 8, 8));
        return t.Image;
    }

    private static PixelBuffer MiniShip(bool hurt)
    {
        const int w = 96, h = 72;
        var t = new Toon(w, h) { Line = 2.5f };
        var c = t.Canvas;
        // This ship is painted at full size instead of through Shrunk, so it centres the canvas
        // itself: (0, 0) is pixel (48, 36).
        c.Translate(w / 2f, h / 2f);
        // Both wings are one shape, joined behind the body with a notch at (16, 0), which the body
        // covers.
        var wings = VectorPath.RoundedPolygon(5f, new(-34, 0), new(18, -28), new(30, -24), new(16, 0), new(30, 24), new(18, 28));
        t.Part(wings, Palette.NeonCyan.Mix(Palette.DeepViolet, 0.55f), PartStyle.NoHighlight);
        var body = VectorPath.Ellipse(0, 0, 26, 13);
        t.Part(body, EnemyHull.Tint(0.2f));
        t.Part(VectorPath.Circle(-10, -2, 6), Palette.Hazard, new PartStyle { Line = 2f, Highlight = false });
        // The clip is the oval body alone, so the wings never show damage.
        if (hurt) Damage(t, body, (8, 2, 8));
        return t.Image;
    }

    private static PixelBuffer FireShip(bool hurt)
    {
        const int w = 168, h = 112;
        var t = Shrunk(w, h);
        var c = t.Canvas;
        t.Part(VectorPath.RoundedPolygon(5f, new(-4, -14), new(46, -48), new(58, -40), new(36, -8)), Palette.Hazard.Shade(0.2f), PartStyle.NoHighlight);
        // The lower wing is the upper one with the sign of y turned round; keep the two in step.
        t.Part(VectorPath.RoundedPolygon(5f, new(-4, 14), new(46, 48), new(58, 40), new(36, 8)), Palette.Hazard.Shade(0.2f), PartStyle.NoHighlight);
        var body = new VectorPath().MoveTo(-72, 0).CubicTo(-50, -30, 40, -30, 62, -12).LineTo(62, 12).CubicTo(40, 30, -50, 30, -72, 0).Close();
        t.Part(body, EnemyHull.Mix(Palette.Hazard, 0.25f));
        // Triple cannon at the nose.
        foreach (float y in new[] { -10f, 0f, 10f })
            t.Part(VectorPath.RoundedRect(-84, y - 3, 22, 6, 3), Palette.SteelDark, new PartStyle { Line = 2f, Highlight = false });
        // The glow goes over the hull and under the window, and is 4 units wider and 2 units
        // taller than it on each side.
        t.Glow(VectorPath.Ellipse(-6, -6, 18, 9), Palette.Fire, 6f, 0.5f);
        t.Part(VectorPath.Ellipse(-6, -6, 14, 7), Palette.Fire, new PartStyle { Line = 2.5f, HighlightAt = new(0.3f, 0.2f) });
        if (hurt) Damage(t, body, (20, 8, 12), (-30, 10, 9), (40, -8, 8));
        return t.Image;
    }

    private static PixelBuffer EnemyBullet()
    {
        const int n = 40;
        var c = new Canvas(SpriteSheet.NewPicture(n, n));
        c.FillSoft(VectorPath.Circle(n / 2f, n / 2f, 13), Palette.Hazard, 5f, 0.9f);
        c.Fill(VectorPath.Circle(n / 2f, n / 2f, 7), Palette.Fire);
        // The glint is moved 2 pixels up and left. Its far edge is about 5.8 from the centre,
        // inside the core's radius of 7.
        c.Fill(VectorPath.Circle(n / 2f - 2, n / 2f - 2, 3), Palette.Cream);
        return c.Target;
    }

    private static PixelBuffer Piece(int i)
    {
        const int n = 48;
        var t = new Toon(n, n) { Line = 2f };
        var shapes = new[]
        {
            new Vector2[] { new(8, 14), new(38, 8), new(30, 36) },
            new Vector2[] { new(10, 10), new(40, 18), new(34, 38), new(12, 32) },
            new Vector2[] { new(6, 24), new(24, 6), new(42, 22), new(22, 40) },
            new Vector2[] { new(12, 8), new(36, 12), new(28, 24), new(38, 40), new(10, 30) },
        };
        // There are four outlines and two colours, so the shape settles the colour: piece 5 takes
        // outline 1 in dark steel, the same as piece 1. From number 4 on the pieces repeat.
        var color = i % 2 == 0 ? EnemyHull : Palette.SteelDark;
        // The number must not be negative, as -1 would index the array at -1 and throw. Draw
        // counts up from 0.
        t.Part(VectorPath.RoundedPolygon(3f, shapes[i % shapes.Length]), color, PartStyle.NoHighlight);
        return t.Image;
    }

    // ---- space ------------------------------------------------------------------------------------------

    /// <summary>One star: a bright point in a soft glow (the star layers scatter it, tinted and sized).</summary>
    private static PixelBuffer Star()
    {
        const int n = 24;
        var c = new Canvas(SpriteSheet.NewPicture(n, n));
        // Halo and point are both pure white, which leaves the star's colour to the tint it gets
        // when scattered.
        c.FillSoft(VectorPath.Circle(n / 2f, n / 2f, 6f), Palette.White, 3f, 0.45f);
        c.Fill(VectorPath.Circle(n / 2f, n / 2f, 2.2f), Palette.White);
        return c.Target;
    }

    private static PixelBuffer PetrolStation()
    {
        const int w = 420, h = 300;
        // Drawn at 0.5 of its size and shown enlarged: big, plain shapes.
        var t = new Toon((int)(w * 0.5f), (int)(h * 0.5f));
        var c = t.Canvas;
        c.Scale(0.5f);
        // A floating fuel depot: a platform, a roof on posts, a big tank behind.
        t.Part(VectorPath.Circle(300, 120, 78), Palette.Orange.Shade(0.1f), new PartStyle { HighlightAt = new(0.3f, 0.2f) });
        // The circle repeats the tank's own, so the two must change together. The band is wider
        // than the tank, whose sides at x 222 and 378 cut it.
        using (c.ClipTo(VectorPath.Circle(300, 120, 78)))
            c.Fill(VectorPath.Rect(200, 112, 200, 10), Palette.Red);
        t.Part(VectorPath.RoundedRect(20, 44, 380, 30, 10), Palette.Red, PartStyle.NoHighlight);
        // The posts hang from the roof's lower edge at y 74 and end at y 194, 4 units below the
        // deck's top, so the deck drawn next hides their feet.
        foreach (float x in new[] { 60f, 220f }) t.Part(VectorPath.Rect(x, 74, 14, 120), Palette.Steel, PartStyle.NoHighlight);
        var deck = VectorPath.RoundedRect(10, 190, 400, 40, 14);
        t.Part(deck, Palette.Steel, new PartStyle { HighlightAt = new(0.2f, 0.2f), HighlightSize = new(0.3f, 0.12f) });
        // Ten dashes of 20 units with equal gaps run from x 24 to x 404, just short of the deck's
        // right end at 410.
        using (c.ClipTo(deck))
            for (int k = 0; k < 10; k++) c.Fill(VectorPath.Rect(24 + k * 40, 214, 20, 6), Palette.Gold);
        // Underside thrusters.
        foreach (float x in new[] { 70f, 340f })
        {
            // Here x is the middle of the thruster: 70 gives a block from 52 to 88. It starts at
            // the deck's bottom edge, y 230, and the flame below is centred on the same x.
            t.Part(VectorPath.RoundedRect(x - 18, 230, 36, 24, 6), Palette.SteelDark, PartStyle.NoHighlight);
            c.FillSoft(VectorPath.Ellipse(x, 266, 14, 12), Palette.NeonCyan, 6f, 0.7f);
        }
        // The pump.
        t.Part(VectorPath.RoundedRect(120, 112, 50, 78, 8), Palette.Cream, new PartStyle { HighlightAt = new(0.25f, 0.15f) });
        t.Part(VectorPath.RoundedRect(128, 124, 34, 20, 4), Palette.NeonCyan.Mix(Palette.Navy, 0.3f), new PartStyle { Line = 2f, Highlight = false });
        // The hose leaves the pump's right side at x 170, bends out to x 190 and stops 4 units
        // above the deck.
        t.Limb(6f, Palette.Navy, new Vector2(170, 130), new Vector2(190, 150), new Vector2(186, 186));
        return t.Image;
    }

    private static PixelBuffer PetrolArrow()
    {
        const int w = 40, h = 36;
        var t = new Toon(w, h) { Line = 2f };
        // The fourth point, (14, 18), cuts a notch into the back, so the shape is an arrowhead
        // pointing right, even about the middle line y 18.
        t.Part(VectorPath.Polygon(new(6, 6), new(34, 18), new(6, 30), new(14, 18)), Palette.White, PartStyle.Flat);
        return t.Image;
    }
}
