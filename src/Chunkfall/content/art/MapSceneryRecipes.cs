/*
 * Paints the world map's landmark sprites from vector shapes and registers each one under a fixed
 * "map_" name. Draw is the entry point: it gives the sheet a name and a recipe, and the recipe
 * builds its own picture and returns the pixels. Recipes share only the readonly colours and the
 * small shape helpers, so none depends on another having run. Inside a recipe the order does
 * matter, because later paint covers earlier paint and several joints are hidden that way.
 * Coordinates are literal pixels fitted to each picture's size, so moving one part usually means
 * moving its neighbours too.
 */
using System.Numerics;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering.Raster;

namespace Chunkfall.Content.Art;

/// <summary>
/// Scenery for the world map's upper regions, one or two landmarks per region so each reads as its own place:
/// the sky (a floating island, hot-air balloons, a rocket flying left with the clouds), open space (asteroids,
/// a ringed planet, a moon, a satellite, a nebula glow), the fortress on its floating rock, the climbing tower
/// and the snowy summit the last level stands on. Drawn about the size they are shown on the map's
/// 1280-wide strip, so nothing is scaled much.
/// </summary>
internal static class MapSceneryRecipes
{
    /// <summary>
    /// Sets both the number of asteroid sprites and their names, map_asteroid_0 to map_asteroid_2.
    /// Size and height grow with the index, so a higher count also needs a look at the margins in
    /// Asteroid.
    /// </summary>
    public const int Asteroids = 3;

    // Space rock: violet-grey so it sits in the night sky rather than looking like stone from the city.
    private static readonly ColorF Rock = Palette.StoneDark.Mix(Palette.DeepViolet, 0.3f).Tint(0.1f);
    /// <summary>
    /// Wall and WallDark lean toward the same violet as Rock, which ties the masonry to the rock it
    /// stands on. Tower uses Wall as well, so a change here recolours both buildings.
    /// </summary>
    private static readonly ColorF Wall = Palette.Steel.Mix(Palette.DeepViolet, 0.35f);
    private static readonly ColorF WallDark = Palette.SteelDark.Mix(Palette.DeepViolet, 0.4f);

    public static void Draw(SpriteSheet sheet)
    {
        // A foreach gives every lambda its own i. The single variable of a for loop would be
        // shared, and a recipe run after the loop would see 3.
        foreach (int i in Enumerable.Range(0, Asteroids)) sheet.AddCentered($"map_asteroid_{i}", () => Asteroid(i));
        sheet.AddCentered("map_sky_island", SkyIsland);
        sheet.AddCentered("map_balloon", Balloon);
        sheet.AddCentered("map_rocket", Rocket);
        sheet.AddCentered("map_planet_ringed", RingedPlanet);
        sheet.AddCentered("map_moon", Moon);
        sheet.AddCentered("map_satellite", Satellite);
        sheet.AddCentered("map_nebula", Nebula);
        sheet.AddCentered("map_fortress", Fortress);
        sheet.AddCentered("map_tower", Tower);
        sheet.AddCentered("map_summit", Summit);
    }

    /// <summary>
    /// The recipes pass different seeds (71 grass, 81 snow, 90 tower, 300 and up asteroids), so one
    /// shape can be reseeded without disturbing the others.
    /// </summary>
    private static float Noise(int seed, int i) => EffectRecipes.Noise(seed, i);

    /// <summary>The house crescent (lower part darker) over a shape whose fill was painted in pieces.</summary>
    private static void Crescent(Canvas c, VectorPath shape, float depth, float opacity = 0.16f)
    {
        // The band is the shape's mask minus a copy of itself moved up by depth and left by a
        // fifth of it. With the balloon's depth of 30 the copy moves 30 up and 6 left, leaving a
        // dark edge along the bottom and a little of the right. A shape that yields no mask paints
        // nothing.
        var all = c.Rasterize(shape, 2);
        if (all == null) return;
        CoverageMask? lit;
        // The shift lives only inside this scope, so the caller's transform is back in place
        // before the mask is painted.
        using (c.Push())
        {
            c.Translate(-depth * 0.2f, -depth);
            lit = c.Rasterize(shape, 2);
        }
        // Without a shifted mask nothing is subtracted and the whole shape is darkened.
        if (lit != null) { all.Subtract(lit); lit.Dispose(); }
        c.PaintMask(all, Palette.Navy, opacity);
        all.Dispose();
    }

    /// <summary>A lumpy round outline of <paramref name="points"/> corners around (cx, cy).</summary>
    private static Vector2[] Lumps(float cx, float cy, float rx, float ry, int points, int seed, float rough)
    {
        // Corners go round at even steps, each pushed along by up to half a step for noise between
        // 0 and 1, so they stay in angular order and the outline does not cross itself. With 9
        // points a step is 40 degrees and the largest push 20.
        var pts = new Vector2[points];
        for (int k = 0; k < points; k++)
        {
            float a = (k + Noise(seed, k) * 0.5f) / points * MathF.Tau;
            // For a roughness of 0.28 the radius factor runs from 0.72 at noise 0 to 1.112 at
            // noise 1, so a corner can land outside rx and ry and the picture needs room for it.
            // The offset of 50 keeps radius noise apart from angle noise for up to 50 points.
            float r = 1f - rough + Noise(seed, k + 50) * rough * 1.4f;
            pts[k] = new Vector2(cx + MathF.Cos(a) * rx * r, cy + MathF.Sin(a) * ry * r);
        }
        return pts;
    }

    /// <summary>
    /// Paints over a body that is already filled, and clips to it so that a crater near the edge
    /// cannot spill past the outline. The colour should be the body's own, since rim and bowl are a
    /// tint and a shade of it.
    /// </summary>
    private static void Craters(Canvas c, VectorPath body, ColorF color, params (float X, float Y, float R)[] craters)
    {
        using (c.ClipTo(body))
            foreach (var (x, y, r) in craters)
            {
                // A lit lower rim and a shaded bowl: the light comes from the top left.
                c.Fill(VectorPath.Ellipse(x + r * 0.1f, y + r * 0.18f, r, r * 0.85f), color.Tint(0.22f));
                // The bowl covers all but the lower edge of the rim ellipse. For the moon's crater
                // of radius 13 at y 60, the bowl ends at 70.4 and the rim at about 73.4, which
                // leaves a lit sliver 3 pixels high.
                c.Fill(VectorPath.Ellipse(x, y, r, r * 0.8f), color.Shade(0.22f));
            }
    }

    // ---- open space -------------------------------------------------------------------------------------

    private static PixelBuffer Asteroid(int i)
    {
        // The sides come to 84, 96 and 108 pixels. The vertical radius also grows from 0.8 to 1.0
        // of r, so at index 2 a corner with noise 1 reaches 48 of the 54 pixels between centre and
        // edge. Index 3 would reach about 59 of 60 and leave no room for the outline.
        int n = 84 + i * 12;
        var t = new Toon(n, n) { Line = 2.5f };
        var c = t.Canvas;
        float r = n * 0.4f;
        var body = VectorPath.RoundedPolygon(5f, Lumps(n / 2f, n / 2f, r, r * (0.8f + 0.1f * i), 9, 300 + i, 0.28f));
        t.Part(body, Rock, new PartStyle { HighlightAt = new(0.3f, 0.22f), HighlightSize = new(0.16f, 0.08f) });
        // Crater offsets and radii are written for a body of radius 30 and scaled to the real one.
        // At index 0, r is 33.6 and s is 1.12, so the 8 pixel crater is drawn at about 9.
        float s = r / 30f;
        Craters(c, body, Rock, (n / 2f + 8 * s, n / 2f + 4 * s, 8 * s), (n / 2f - 10 * s, n / 2f - 9 * s, 5 * s), (n / 2f - 6 * s, n / 2f + 14 * s, 4 * s));
        return t.Image;
    }

    private static PixelBuffer RingedPlanet()
    {
        const int w = 320, h = 230;
        var t = new Toon(w, h);
        var c = t.Canvas;
        var planet = Palette.Magenta.Mix(Palette.DeepViolet, 0.45f).Tint(0.15f);
        var ring = Palette.Gold.Mix(Palette.Cream, 0.35f);
        // The hole's 104 radius exceeds the planet's 74, which leaves a 30 pixel gap at each side
        // where the background shows through.
        var ringPath = new VectorPath().AddEllipse(0, 0, 146, 38).AddEllipse(0, 0, 104, 21, hole: true);
        // From here on (0, 0) is the planet's centre and the axes are tilted, so ring, bands and
        // the clip further down all lean together.
        c.Translate(w / 2f, h / 2f).RotateDegrees(-16f);
        // The ring's far half behind the planet, its near half in front.
        t.Part(ringPath, ring.Shade(0.12f), PartStyle.NoHighlight);
        var body = VectorPath.Circle(0, 0, 74);
        // Outline, fill, bands and crescent are laid down one by one so that the crescent comes
        // after the bands and darkens them as well.
        t.OutlineOf(body, Toon.DefaultLine, Palette.Navy);
        c.Fill(body, planet);
        using (c.ClipTo(body))
        {
            c.Fill(VectorPath.Ellipse(0, -34, 90, 12), planet.Tint(0.22f));
            c.Fill(VectorPath.Ellipse(0, 8, 90, 9), planet.Shade(0.12f));
            c.Fill(VectorPath.Ellipse(-10, 40, 90, 11), planet.Mix(Palette.NeonCyan, 0.18f));
            c.Fill(VectorPath.Ellipse(26, -6, 14, 8), planet.Shade(0.2f));
        }
        Crescent(c, body, 74 * 2 * 0.22f, 0.2f);
        t.Highlight(VectorPath.Ellipse(-30, -40, 16, 8), 0.6f, 3f);
        // The whole ring was painted before the planet, so this second pass only needs the half
        // below the centre line. The clip is set in the tilted frame, which makes the cut follow
        // the ring's long axis, and the two halves meet at its ends.
        using (c.ClipTo(VectorPath.Rect(-200, 0, 400, 200)))
            t.Part(ringPath, ring, PartStyle.NoHighlight);
        return t.Image;
    }

    private static PixelBuffer Moon()
    {
        const int n = 150;
        var t = new Toon(n, n);
        var c = t.Canvas;
        var color = Palette.Silver.Mix(Palette.Cream, 0.35f);
        var body = VectorPath.Circle(n / 2f, n / 2f, 62);
        t.Part(body, color, new PartStyle { ShadeDepth = 0.2f });
        // These positions are absolute picture pixels, unlike the asteroid's scaled ones, so they
        // must be redone if n or the body's radius changes.
        Craters(c, body, color, (95, 60, 13), (58, 92, 10), (88, 104, 7), (52, 52, 6), (112, 88, 5));
        return t.Image;
    }

    private static PixelBuffer Satellite()
    {
        const int w = 220, h = 120;
        var t = new Toon(w, h) { Line = 2.5f };
        var c = t.Canvas;
        c.Translate(w / 2f, h / 2f).RotateDegrees(-12f);
        // One arm runs through the full width and goes in first. Panels and box then cover it,
        // leaving 12 pixels visible on each side, between 24 and 36 from the centre.
        t.Limb(6f, Palette.SteelDark, new Vector2(-90, 0), new Vector2(90, 0));
        foreach (float side in new[] { -1f, 1f })
        {
            // This is the panel's left edge, not its centre: -98 to -36 on one side and 36 to 98
            // on the other, mirrored about the box.
            float x0 = side < 0 ? -98 : 36;
            var panel = VectorPath.RoundedRect(x0, -20, 62, 40, 4);
            t.Part(panel, Palette.UiBlue.Mix(Palette.DeepViolet, 0.35f), new PartStyle { Highlight = false });
            var grid = new VectorPath();
            // Three bars cut the 62 pixel panel into four cells of 15.5. The extra -1 centres each
            // 2 pixel bar on its division.
            for (int k = 1; k < 4; k++) grid.AddRect(x0 + k * 15.5f - 1, -20, 2, 40);
            grid.AddRect(x0, -1, 62, 2);
            c.Fill(grid, Palette.Navy, 0.55f);
            c.Fill(VectorPath.Rect(x0 + 4, -17, 20, 5), Palette.NeonCyan, 0.45f);
        }
        var box = VectorPath.RoundedRect(-24, -22, 48, 44, 7);
        t.Part(box, Palette.Gold, new PartStyle { HighlightAt = new(0.25f, 0.2f) });
        c.Fill(VectorPath.Rect(-24, 4, 48, 4), Palette.GoldDeep);
        // Dish on top, beacon on its mast.
        t.Limb(3f, Palette.SteelDark, new Vector2(0, -22), new Vector2(0, -34));
        var dish = new VectorPath().MoveTo(-18, -44).QuadTo(0, -24, 18, -44).QuadTo(0, -34, -18, -44).Close();
        t.Part(dish, Palette.Silver, PartStyle.NoHighlight);
        t.Glow(VectorPath.Circle(0, -48, 6), Palette.Hazard, 4f, 0.6f);
        c.Fill(VectorPath.Circle(0, -48, 3.5f), Palette.Hazard);
        return t.Image;
    }

    /// <summary>A soft violet, magenta and cyan cloud of light; small, as it is shown enlarged and faint.</summary>
    private static PixelBuffer Nebula()
    {
        const int w = 200, h = 160;
        // Drawn on a bare canvas, with no Toon and so no ink line, which would give the cloud a
        // hard edge. The layers go from wide to small and each is partly transparent, so the
        // colours blend and the white core ends up on top.
        var c = new Canvas(SpriteSheet.NewPicture(w, h));
        c.FillSoft(VectorPath.Ellipse(100, 82, 62, 42), Palette.DeepViolet.Tint(0.3f), 18f, 0.8f);
        c.FillSoft(VectorPath.Ellipse(78, 70, 40, 26), Palette.Magenta, 16f, 0.55f);
        c.FillSoft(VectorPath.Ellipse(128, 92, 36, 22), Palette.NeonCyan, 14f, 0.4f);
        c.FillSoft(VectorPath.Ellipse(104, 80, 16, 10), Palette.White, 8f, 0.35f);
        return c.Target;
    }

    // ---- the sky ----------------------------------------------------------------------------------------

    private static PixelBuffer SkyIsland()
    {
        const int w = 330, h = 270;
        var t = new Toon(w, h);
        var c = t.Canvas;
        // Leaves headroom, since the tallest tree crown reaches about 6 pixels above y 0.
        c.Translate(0, 40);
        var rock = Palette.Stone.Mix(Palette.CityMid, 0.25f);
        var under = VectorPath.RoundedPolygon(12f, new Vector2(22, 70), new Vector2(308, 70), new Vector2(262, 122),
            new Vector2(214, 176), new Vector2(168, 214), new Vector2(132, 178), new Vector2(80, 128));
        t.Part(under, rock, new PartStyle { ShadeDepth = 0.3f, Highlight = false });
        using (c.ClipTo(under))
        {
            c.Stroke(VectorPath.Line(new Vector2(60, 104), new Vector2(140, 112), new Vector2(250, 100)), 3f, rock.Shade(0.3f), 0.6f);
            c.Stroke(VectorPath.Line(new Vector2(120, 150), new Vector2(170, 156), new Vector2(215, 146)), 3f, rock.Shade(0.3f), 0.6f);
        }
        // Trees stand behind the lip of the grass.
        foreach (var (x, r) in new[] { (92f, 26f), (124f, 19f), (246f, 22f) })
        {
            t.Limb(7f, Palette.Hair, new Vector2(x, 62), new Vector2(x, 34));
            var crown = new VectorPath().AddCircle(x, 30 - r * 0.4f, r).AddCircle(x - r * 0.65f, 34, r * 0.68f).AddCircle(x + r * 0.65f, 34, r * 0.68f);
            t.Part(crown, Palette.Leaf.Shade(0.08f), new PartStyle { HighlightAt = new(0.3f, 0.15f) });
        }
        // A little house with a red roof.
        t.Part(VectorPath.RoundedRect(168, 30, 44, 34, 3), Palette.Cream, PartStyle.NoHighlight);
        t.Part(VectorPath.RoundedPolygon(4f, new Vector2(160, 34), new Vector2(190, 8), new Vector2(220, 34)), Palette.Red, PartStyle.NoHighlight);
        t.Part(VectorPath.RoundedRect(184, 44, 12, 20, 3), Palette.Hair.Tint(0.2f), PartStyle.Flat);
        // The grass goes on last because its slab, from y 52 to 82, hides the feet of the trunks
        // (62), the bottom of the house (64) and the top edge of the rock (70). Painting it
        // earlier would expose all three.
        var grass = new VectorPath().AddRoundedRect(12, 52, 306, 30, 15);
        // Nine circles, 33 pixels apart, hang below the slab as tufts. Even at noise 0 they reach
        // y 89, 7 pixels below it.
        for (int k = 0; k < 9; k++) grass.AddCircle(34 + k * 33f, 80, 9 + Noise(71, k) * 4);
        t.Part(grass, Palette.Leaf, new PartStyle { ShadeDepth = 0.3f, HighlightAt = new(0.15f, 0.2f), HighlightSize = new(0.12f, 0.12f) });
        return t.Image;
    }

    private static PixelBuffer Balloon()
    {
        const int w = 140, h = 200;
        var t = new Toon(w, h);
        var c = t.Canvas;
        var envelope = new VectorPath().MoveTo(70, 150).CubicTo(40, 126, 12, 104, 12, 68).CubicTo(12, 34, 38, 12, 70, 12)
            .CubicTo(102, 12, 128, 34, 128, 68).CubicTo(128, 104, 100, 126, 70, 150).Close();
        // The ropes go in before the basket, which starts at y 164 and so covers their last 2
        // pixels.
        foreach (float dx in new[] { -14f, 14f })
            c.Stroke(VectorPath.Line(new Vector2(70 + dx * 1.2f, 140), new Vector2(70 + dx * 0.9f, 166)), 2.5f, Palette.Navy);
        t.OutlineOf(envelope, Toon.DefaultLine, Palette.Navy);
        c.Fill(envelope, Palette.Red);
        using (c.ClipTo(envelope))
        {
            // The stripes are ellipses taller than the envelope, from y -10 to 170, so their sides
            // curve like seams while the clip trims them at crown and mouth.
            c.Fill(VectorPath.Ellipse(70, 80, 22, 90), Palette.Gold);
            c.Fill(VectorPath.Ellipse(70, 80, 8, 90), Palette.Cream);
            c.Fill(VectorPath.Rect(0, 118, w, 8), Palette.Navy, 0.25f);
        }
        Crescent(c, envelope, 30f);
        t.Highlight(VectorPath.Ellipse(44, 42, 12, 7), 0.65f, 2f);
        t.Part(VectorPath.RoundedRect(54, 164, 32, 24, 5), Palette.Hair.Tint(0.25f), new PartStyle { Highlight = false });
        c.Fill(VectorPath.Rect(54, 170, 32, 3), Palette.Hair.Shade(0.2f));
        return t.Image;
    }

    /// <summary>A little rocket flying left (the map's drifting layers move left), flame at its tail.</summary>
    private static PixelBuffer Rocket()
    {
        const int w = 220, h = 130;
        var t = new Toon(w, h);
        var c = t.Canvas;
        c.Translate(0, 10);
        // The flame starts at x 150 and the hull ends at 154, so the hull, painted later, covers
        // the joint. The fins' roots are hidden in the same way.
        var flame = new VectorPath().MoveTo(150, 40).QuadTo(196, 42, 212, 55).QuadTo(196, 68, 150, 70).Close();
        t.Glow(flame, Palette.Fire, 6f, 0.6f);
        c.Fill(flame, Palette.Fire);
        c.Fill(new VectorPath().MoveTo(150, 46).QuadTo(180, 48, 190, 55).QuadTo(180, 62, 150, 64).Close(), Palette.Gold.Tint(0.4f));
        foreach (float s in new[] { -1f, 1f })
        {
            // The sign mirrors the fin about the rocket's axis at y 55: the outer tip lands at y
            // 11 for -1 and at 99 for 1.
            var fin = VectorPath.RoundedPolygon(4f, new Vector2(118, 55 + s * 14), new Vector2(156, 55 + s * 44), new Vector2(160, 55 + s * 18));
            t.Part(fin, Palette.Red, PartStyle.NoHighlight);
        }
        var body = new VectorPath().MoveTo(26, 55).CubicTo(40, 28, 96, 26, 154, 32).LineTo(154, 78).CubicTo(96, 84, 40, 82, 26, 55).Close();
        t.OutlineOf(body, Toon.DefaultLine, Palette.Navy);
        c.Fill(body, Palette.Silver.Tint(0.4f));
        using (c.ClipTo(body))
        {
            // Nose and tail are plain rectangles that the clip cuts to the hull's curve, so only
            // their inner edges, at x 56 and 136, show as straight lines.
            c.Fill(VectorPath.Rect(0, 0, 56, h), Palette.Red);
            c.Fill(VectorPath.Rect(136, 0, 30, h), Palette.SteelDark);
        }
        Crescent(c, body, 12f, 0.18f);
        t.Highlight(VectorPath.Ellipse(80, 38, 24, 4), 0.7f, 1.5f);
        var window = VectorPath.Circle(92, 55, 12);
        t.Part(window, Palette.NeonCyan.Mix(Palette.UiBlue, 0.4f), new PartStyle { HighlightAt = new(0.25f, 0.2f), HighlightSize = new(0.3f, 0.2f) });
        return t.Image;
    }

    // ---- the fortress, the tower and the summit ---------------------------------------------------------

    private static VectorPath Battlements(float x, float top, float w, int merlons)
    {
        var p = new VectorPath();
        // Merlons and gaps are equally wide and a merlon stands at both ends, so n merlons need 2n
        // - 1 slots. A width of 84 with 4 merlons gives 7 slots of 12. The count must be at least
        // 1 to yield any shape.
        float mw = w / (merlons * 2 - 1);
        // Each merlon rises 12 above the wall and sinks 2 into it, so that wall and merlons
        // overlap when joined in one path.
        for (int k = 0; k < merlons; k++) p.AddRect(x + k * 2 * mw, top - 12, mw, 14);
        return p;
    }

    private static PixelBuffer Fortress()
    {
        const int w = 460, h = 420;
        var t = new Toon(w, h);
        var c = t.Canvas;
        c.Translate(0, 40);
        var rock = VectorPath.RoundedPolygon(12f, new Vector2(20, 282), new Vector2(440, 282), new Vector2(396, 322),
            new Vector2(318, 350), new Vector2(236, 372), new Vector2(150, 346), new Vector2(70, 318));
        t.Part(rock, Rock, new PartStyle { ShadeDepth = 0.35f, Highlight = false });
        // Side towers, the keep between them, the tall central tower behind the keep's roof.
        var back = new VectorPath().AddRect(188, 40, 84, 150).Add(Battlements(188, 40, 84, 4));
        t.Part(back, WallDark, new PartStyle { Highlight = false });
        var keep = new VectorPath().AddRect(100, 130, 260, 160).Add(Battlements(100, 130, 260, 9));
        // The side towers overlap the keep by 20 pixels at each end and are painted after it,
        // which covers the keep's corners. Both end at y 290, 8 below the rock's top edge, so no
        // gap shows under the walls.
        var towers = new VectorPath().AddRect(40, 92, 80, 198).Add(Battlements(40, 92, 80, 3))
            .AddRect(340, 92, 80, 198).Add(Battlements(340, 92, 80, 3));
        t.Part(keep, Wall, new PartStyle { ShadeDepth = 0.12f, Highlight = false });
        t.Part(towers, Wall.Tint(0.08f), new PartStyle { ShadeDepth = 0.1f, Highlight = false });
        // Stone courses.
        using (c.ClipTo(new VectorPath().Add(keep).Add(towers)))
            for (float y = 150; y < 290; y += 28)
                c.Fill(VectorPath.Rect(0, y, w, 2.5f), WallDark, 0.45f);
        // Neon windows and gate: the boss is at home.
        var windows = new VectorPath();
        foreach (float x in new[] { 66f, 366f })
            for (float y = 120; y < 250; y += 52) windows.AddRoundedRect(x, y, 28, 34, 14, 14, 2, 2);
        foreach (float x in new[] { 136f, 300f }) windows.AddRoundedRect(x, 170, 24, 32, 12, 12, 2, 2);
        windows.AddRoundedRect(212, 70, 36, 44, 18, 18, 2, 2);
        t.Glow(windows, Palette.Magenta, 6f, 0.7f);
        c.Fill(windows, Palette.Magenta.Tint(0.25f));
        // A corner radius of 34 is half the gate's width, so the top becomes a full arch. The bars
        // start above it, at y 200, and the clip cuts them to the curve.
        var gate = new VectorPath().AddRoundedRect(196, 204, 68, 86, 34, 34, 0, 0);
        t.Part(gate, Palette.Navy.Tint(0.12f), PartStyle.Flat);
        using (c.ClipTo(gate))
            for (float x = 204; x < 264; x += 14) c.Fill(VectorPath.Rect(x, 200, 4, 92), WallDark);
        // The eye over the gate.
        t.Glow(VectorPath.Circle(230, 166, 14), Palette.Hazard, 6f, 0.8f);
        t.Part(VectorPath.Circle(230, 166, 12), Palette.Hazard, PartStyle.NoHighlight);
        c.Fill(VectorPath.Circle(230, 166, 4.5f), Palette.Fire.Tint(0.5f));
        // Pennants on the towers.
        foreach (var (x, top) in new[] { (80f, 80f), (380f, 80f), (230f, 28f) })
        {
            t.Limb(4f, Palette.SteelDark, new Vector2(x, top), new Vector2(x, top - 44));
            var flag = VectorPath.RoundedPolygon(2f, new Vector2(x + 2, top - 44), new Vector2(x + 36, top - 36), new Vector2(x + 2, top - 26));
            t.Part(flag, Palette.Magenta, PartStyle.NoHighlight);
        }
        return t.Image;
    }

    /// <summary>The climbing levels' tower: chunks of wall stacked a little off true, with ledges to jump
    /// between and checkpoint flags on two of them.</summary>
    private static PixelBuffer Tower()
    {
        const int w = 200, h = 620;
        const int chunks = 6;
        var t = new Toon(w, h);
        var c = t.Canvas;
        // Six chunks share 580 pixels, about 96.7 each, with 10 left free below and 30 above.
        float chunkH = (h - 40f) / chunks;
        var ledges = new List<(float X, float Y, bool Left, bool Flag)>();
        for (int k = 0; k < chunks; k++)
        {
            // Chunk 0 is the lowest and the loop climbs. Each block is 4 taller than its share, so
            // it laps over the one beneath and the stack shows no gaps.
            float y = h - 10 - (k + 1) * chunkH;
            // Blocks narrow from 124 to 94 toward the top. Noise of 0.5 leaves a block centred,
            // while 0 and 1 move it 8 pixels left and right. At noise 1 the lowest ledge ends at x
            // 196 of 200, so wider blocks or a larger sway would run off the picture.
            float bw = 124 - k * 6, x = w / 2f - bw / 2f + (Noise(90, k) - 0.5f) * 16f;
            var block = VectorPath.RoundedRect(x, y, bw, chunkH + 4, 6);
            var wall = (k & 1) == 0 ? Wall : Wall.Mix(Palette.Stone, 0.3f);
            t.Part(block, wall, new PartStyle { ShadeDepth = 0.1f, Highlight = false });
            using (c.ClipTo(block))
            {
                c.Fill(VectorPath.Rect(x + bw * 0.72f, y, bw * 0.3f, chunkH + 4), wall.Shade(0.12f));
                c.Fill(VectorPath.RoundedRect(x + bw / 2f - 10, y + chunkH * 0.35f, 20, 28, 10), Palette.NeonCyan.Mix(wall, 0.35f), 0.9f);
            }
            bool left = (k & 1) == 1;
            // Every ledge is 60 wide, with 34 on the block and 26 sticking out, and the sides
            // alternate going up. The position is stored because it depends on this block's sway.
            ledges.Add((left ? x - 26 : x + bw - 34, y + chunkH * 0.15f, left, k == 1 || k == 4));
        }
        // Ledges and flags go over the whole stack: a block above would hide a flag drawn with its own block.
        foreach (var (lx, ly, left, flag) in ledges)
        {
            t.Part(VectorPath.RoundedRect(lx, ly, 60, 14, 7), Palette.Stone, new PartStyle { ShadeDepth = 0.3f, Highlight = false });
            if (!flag) continue;
            // The pole stands 10 pixels in from the ledge's outer end on either side. The cloth
            // always points right, so on the right-hand flag its tip can reach x 198 of 200.
            float fx = left ? lx + 10 : lx + 50;
            t.Limb(3f, Palette.SteelDark, new Vector2(fx, ly), new Vector2(fx, ly - 34));
            var cloth = VectorPath.RoundedPolygon(2f, new Vector2(fx + 2, ly - 34), new Vector2(fx + 24, ly - 28), new Vector2(fx + 2, ly - 20));
            t.Part(cloth, Palette.Leaf, PartStyle.NoHighlight);
        }
        return t.Image;
    }

    /// <summary>A floating snow-capped rock, flat on top for the last level's button, a red pennant at its edge.</summary>
    private static PixelBuffer Summit()
    {
        const int w = 380, h = 250;
        var t = new Toon(w, h);
        var c = t.Canvas;
        var rock = VectorPath.RoundedPolygon(12f, new Vector2(16, 96), new Vector2(364, 96), new Vector2(320, 148),
            new Vector2(250, 204), new Vector2(196, 238), new Vector2(150, 200), new Vector2(70, 146));
        t.Part(rock, Rock.Tint(0.15f), new PartStyle { ShadeDepth = 0.3f, Highlight = false });
        using (c.ClipTo(rock))
            c.Stroke(VectorPath.Line(new Vector2(70, 140), new Vector2(180, 150), new Vector2(300, 132)), 3f, Rock.Shade(0.2f), 0.6f);
        // Two small peaks behind the plateau, then the snow cap with icicle drips.
        var peaks = VectorPath.RoundedPolygon(6f, new Vector2(20, 90), new Vector2(62, 36), new Vector2(92, 60), new Vector2(118, 24), new Vector2(160, 90));
        t.Part(peaks, Rock.Tint(0.3f), new PartStyle { Highlight = false });
        // The caps reuse the peaks' top corners, (62, 36) and (118, 24), so they must move along
        // with them.
        var caps = new VectorPath().AddPolygon(new Vector2(50, 50), new Vector2(62, 36), new Vector2(76, 50))
            .AddPolygon(new Vector2(104, 42), new Vector2(118, 24), new Vector2(132, 42));
        c.Fill(caps, Palette.White);
        // The snow slab covers y 78 to 108 and so hides the peaks' base at 90 and the rock's top
        // edge at 96. Between the peaks' foot at x 160 and the pole at 336 its top stays level and
        // clear.
        var snow = new VectorPath().AddRoundedRect(6, 78, 368, 30, 15);
        for (int k = 0; k < 10; k++) snow.AddCircle(28 + k * 36f, 106, 7 + Noise(81, k) * 5);
        t.Part(snow, Palette.White, new PartStyle { ShadeDepth = 0.3f, Shade = 0.1f, HighlightAt = new(0.1f, 0.2f) });
        // A bluish tint cools the lower edge and the drips. It runs to y 120, just past the
        // longest drip, which ends at 118 for noise 1.
        using (c.ClipTo(snow)) c.Fill(VectorPath.Rect(0, 100, w, 20), Palette.UiBlue.Tint(0.6f), 0.6f);
        t.Limb(4f, Palette.Gold, new Vector2(336, 82), new Vector2(336, 20));
        // The tip at x 376 is 4 pixels from the picture's edge, so a longer pennant needs a wider
        // picture.
        var pennant = VectorPath.RoundedPolygon(2f, new Vector2(338, 20), new Vector2(376, 30), new Vector2(338, 42));
        t.Part(pennant, Palette.Red, PartStyle.NoHighlight);
        return t.Image;
    }
}
