/*
 * Declares six street props on a sprite sheet and holds the functions that paint them. Draw only
 * registers: Add wraps a painter in a closure that runs later, when the sheet renders that
 * picture. Each run paints on its own Toon and hands over its image; the painters share just the
 * read-only colours and Sink, so no prop depends on another having been drawn. Parts are painted
 * from back to front, with y growing downwards, and later parts hide the joints of earlier ones.
 * Most painters repeat their canvas size as constants, so a size in Draw and the ground and centre
 * in its painter must change together.
 */
using System.Numerics;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering.Raster;

namespace Chunkfall.Content.Art;

/// <summary>
/// Street furniture for the start of the city levels: a lamp post, a bench, a hydrant, a bin, a bus stop and
/// a bakery's shop front to stand behind them. Decoration only, drawn between the near city layer and the
/// street, so the shop front is a little paler than the furniture in front of it. Each pivots on the middle of
/// its base, a few pixels above its bottom edge, where it meets the pavement.
/// </summary>
internal static class StreetPropRecipes
{
    /// <summary>Pixels of the base that sink behind the street's top edge.</summary>
    private const float Sink = 4f;

    /// <summary>
    /// Shared by the lamp, the bench and the legs of the bus stop's seat, so a new mix recolours
    /// all three.
    /// </summary>
    private static readonly ColorF Iron = Palette.Navy.Mix(Palette.SteelDark, 0.5f);
    /// <summary>
    /// Shared by the bench's slats, the bus stop's seat and both shelves in the shop window.
    /// </summary>
    private static readonly ColorF Wood = Palette.Orange.Mix(Palette.Hair, 0.5f);
    private static readonly ColorF BinGreen = Palette.Leaf.Mix(Palette.Navy, 0.35f);
    private static readonly ColorF Glass = Palette.SkyHorizon.Mix(Palette.UiBlue, 0.25f);

    /// <summary>
    /// The names are typed out here and must equal the Street constants in SpriteNames, since its
    /// list of all sprites is built from those.
    /// </summary>
    public static void Draw(SpriteSheet sheet)
    {
        // The size fixes the pivot: 112×356 gives (56, 352), the same point as x and ground in
        // Lamp. The sheet trims clear margins afterwards and moves the pivot with the cut, so it
        // stays on the same pixel of the drawing.
        Add(sheet, "street_lamp", 112, 356, Lamp);
        Add(sheet, "street_bench", 204, 112, Bench);
        Add(sheet, "street_hydrant", 76, 92, Hydrant);
        Add(sheet, "street_bin", 84, 110, Bin);
        Add(sheet, "street_bus_stop", 320, 290, BusStop);
        // The size stands here twice and both must agree: the first pair makes the canvas and the
        // pivot, the second tells Shop where its walls and base line go.
        Add(sheet, "street_shop", 420, 352, t => Shop(t, 420, 352, Palette.Red, Palette.Cream.Mix(Palette.Gold, 0.25f)));
    }

    /// <summary>Declares a prop drawn on a w×h canvas whose base line is <see cref="Sink"/> above the bottom.</summary>
    private static void Add(SpriteSheet sheet, string name, int w, int h, Action<Toon> draw)
        => sheet.Add(name, () =>
        {
            // Made inside the closure so that each rendering has its own canvas. The image can't
            // be shared or kept: once it is turned into bytes, the sheet may hand its buffer back
            // to a pool for the next picture.
            var t = new Toon(w, h);
            draw(t);
            return t.Image;
        }, new Vector2(w / 2f, h - Sink));

    // ---- furniture ------------------------------------------------------------------------------------

    private static void Lamp(Toon t)
    {
        // x is half the canvas width of 112, and ground is its height of 356 less Sink. The base
        // runs from y 322 to 356, so its last 4 pixels lie below the pivot line and sink behind
        // the street's edge.
        var c = t.Canvas;
        const float x = 56f, ground = 352f, headY = 58f;
        // Base, post and a collar halfway up.
        t.Part(new VectorPath().AddRoundedRect(x - 16, ground - 30, 32, 34, 8, 8, 2, 2), Iron, new PartStyle { HighlightAt = new(0.3f, 0.2f), HighlightSize = new(0.18f, 0.12f) });
        // Starts at y 324, 2 pixels inside the base, and ends at y 88, the lower edge of the
        // lantern, so neither end leaves a gap.
        t.Limb(9f, Iron, new Vector2(x, ground - 28), new Vector2(x, headY + 30));
        c.Stroke(VectorPath.Line(new Vector2(x - 2, ground - 30), new Vector2(x - 2, headY + 34)), 2f, Palette.White, 0.3f);
        t.Part(VectorPath.RoundedRect(x - 9, ground - 150, 18, 12, 4), Iron.Tint(0.15f), PartStyle.NoHighlight);
        // Lantern: a glowing glass under a little roof, hung on a curl.
        t.Glow(VectorPath.Circle(x, headY + 12, 42), Palette.WindowLight, 16f, 0.45f);
        // Painted after the glow, which would otherwise veil the glass. It narrows from 34 pixels
        // at the top to 24 at the bottom.
        t.Part(VectorPath.Polygon(new Vector2(x - 17, headY - 2), new Vector2(x + 17, headY - 2), new Vector2(x + 12, headY + 30), new Vector2(x - 12, headY + 30)),
            Palette.WindowLight, new PartStyle { Shade = 0.08f, HighlightAt = new(0.3f, 0.3f), HighlightSize = new(0.2f, 0.2f) });
        c.Fill(VectorPath.Ellipse(x, headY + 16, 6, 9), Palette.White, 0.85f);
        // The eaves lie at y 58, 2 pixels below the top of the glass, and so cover its upper edge.
        t.Part(VectorPath.Polygon(new Vector2(x - 24, headY), new Vector2(x, headY - 18), new Vector2(x + 24, headY)), Iron, PartStyle.NoHighlight);
        // Spans y 31 to 41 and so touches the roof's tip at y 40.
        t.Part(VectorPath.Circle(x, headY - 22, 5), Iron, PartStyle.NoHighlight);
        // Covers the joint at y 88, where glass and post meet.
        t.Part(VectorPath.RoundedRect(x - 14, headY + 28, 28, 7, 3), Iron, PartStyle.NoHighlight);
    }

    private static void Bench(Toon t)
    {
        var c = t.Canvas;
        const float ground = 108f;
        // Iron legs with armrests, then the back and seat slats over them.
        foreach (float lx in new[] { 30f, 174f })
        {
            // The two legs mirror each other about the canvas centre (30 + 174 = 204). Testing lx
            // against 100 tells left from right, so the tops lean outwards to 26 and 178; a much
            // wider or narrower bench needs another threshold.
            t.Limb(8f, Iron, new Vector2(lx, ground - 2), new Vector2(lx, ground - 46), new Vector2(lx + (lx < 100 ? -4 : 4), ground - 88));
            t.Limb(7f, Iron, new Vector2(lx + (lx < 100 ? -8 : 8), ground - 50), new Vector2(lx + (lx < 100 ? 10 : -10), ground - 56));
        }
        // The back slats start at y 12 and 32, the second a touch lighter. The seat then starts at
        // y 56 and reaches 4 pixels further out on each side. Bolts sit 7 pixels below each slat's
        // top, its middle, at the x of the legs.
        for (int i = 0; i < 2; i++)
            t.Part(VectorPath.RoundedRect(12, ground - 96 + i * 20, 180, 14, 5), Wood.Tint(0.05f * i), new PartStyle { HighlightAt = new(0.2f, 0.25f), HighlightSize = new(0.12f, 0.15f), HighlightOpacity = 0.5f });
        t.Part(VectorPath.RoundedRect(8, ground - 52, 188, 14, 5), Wood.Tint(0.12f), new PartStyle { HighlightAt = new(0.2f, 0.25f), HighlightSize = new(0.12f, 0.15f), HighlightOpacity = 0.5f });
        // Bolt heads on the slats.
        foreach (float bx in new[] { 30f, 174f })
            foreach (float by in new[] { ground - 89, ground - 69, ground - 45 })
                c.Fill(VectorPath.Circle(bx, by, 2.5f), Palette.Navy, 0.7f);
    }

    private static void Hydrant(Toon t)
    {
        var c = t.Canvas;
        const float x = 38f, ground = 88f;
        var red = Palette.Red;
        // Reaches 2 pixels below the pivot line, to y 90.
        t.Part(VectorPath.RoundedRect(x - 22, ground - 12, 44, 14, 4), red.Shade(0.2f), PartStyle.NoHighlight);
        // Side nozzles behind the barrel.
        t.Part(VectorPath.RoundedRect(x - 32, ground - 48, 20, 14, 4), red.Shade(0.1f), PartStyle.NoHighlight);
        t.Part(VectorPath.RoundedRect(x + 12, ground - 48, 20, 14, 4), red.Shade(0.1f), PartStyle.NoHighlight);
        // Has to follow the nozzles: it spans x 22 to 54 and hides the inner 4 pixels of each. Its
        // foot also overlaps the base plate by 2 pixels.
        t.Part(VectorPath.RoundedRect(x - 16, ground - 66, 32, 56, 8), red, new PartStyle { HighlightAt = new(0.3f, 0.2f), HighlightSize = new(0.14f, 0.2f) });
        t.Part(VectorPath.RoundedRect(x - 20, ground - 68, 40, 10, 4), red.Shade(0.15f), PartStyle.NoHighlight);
        t.Part(new VectorPath().AddEllipse(x, ground - 70, 14, 12), red.Tint(0.1f), new PartStyle { HighlightAt = new(0.35f, 0.3f), HighlightSize = new(0.2f, 0.2f) });
        t.Part(VectorPath.RoundedRect(x - 4, ground - 86, 8, 8, 2), Palette.Gold, PartStyle.NoHighlight);
        // Centred at y 47, level with the middle of the side nozzles (top at 40, height 14).
        t.Part(VectorPath.Circle(x, ground - 41, 6), Palette.Gold, PartStyle.NoHighlight);
        c.Fill(VectorPath.Circle(x, ground - 41, 2.5f), Palette.GoldDeep);
    }

    private static void Bin(Toon t)
    {
        var c = t.Canvas;
        const float x = 42f, ground = 106f;
        // A tapered can with ribs, its lid lifted a little by what sticks out.
        var can = VectorPath.RoundedPolygon(5, new Vector2(x - 30, ground - 80), new Vector2(x + 30, ground - 80), new Vector2(x + 25, ground), new Vector2(x - 25, ground));
        // Narrows from 60 pixels at the rim to 50 at the ground.
        t.Part(can, BinGreen, new PartStyle { HighlightAt = new(0.28f, 0.2f), HighlightSize = new(0.12f, 0.25f) });
        // The outer ribs lean with the sides: the lower end moves 5% of the way to the centre, so
        // the rib at x 28 ends at 28.7 and the middle one stays upright.
        using (c.ClipTo(can))
            foreach (float rx in new[] { x - 14, x, x + 14 })
                c.Stroke(VectorPath.Line(new Vector2(rx, ground - 70), new Vector2(rx * 0.95f + x * 0.05f, ground - 8)), 3f, Palette.Navy, 0.3f);
        // Goes between can and lid, so that the lid covers its lower edge and only the tip can
        // stick out.
        t.Part(VectorPath.Polygon(new Vector2(x - 12, ground - 84), new Vector2(x + 2, ground - 98), new Vector2(x + 8, ground - 84)), Palette.Cream, PartStyle.NoHighlight);
        using (c.Push())
        {
            // Turns about the lid's own centre, so the lid tilts in place, each end moving about 4
            // pixels up or down. The handle is drawn under the same turn to stay on the lid;
            // leaving the block restores the canvas.
            c.RotateDegrees(-7f, new Vector2(x, ground - 86));
            t.Part(VectorPath.RoundedRect(x - 34, ground - 92, 68, 12, 6), BinGreen.Tint(0.15f), new PartStyle { HighlightAt = new(0.25f, 0.3f), HighlightSize = new(0.15f, 0.2f) });
            t.Part(VectorPath.RoundedRect(x - 8, ground - 98, 16, 7, 3), BinGreen.Shade(0.1f), PartStyle.NoHighlight);
        }
    }

    private static void BusStop(Toon t)
    {
        var c = t.Canvas;
        const float ground = 286f, left = 18f, right = 236f, roofY = 52f;
        // Glass back wall between two posts, a bench inside, a roof on top.
        var glass = VectorPath.RoundedRect(left + 6, roofY + 24, right - left - 12, ground - roofY - 50, 4);
        // Painted first, so that poster, seat, posts and roof lie over the pane, which spans x 24
        // to 230 and y 76 to 260.
        c.Fill(glass, Glass, 0.45f);
        c.Stroke(glass, 4f, Palette.Navy, 0.8f);
        using (c.ClipTo(glass))
        {
            // Both gleams shift 52 pixels left from top to bottom, which keeps them parallel. They
            // run on to the ground and past the left edge, and rely on the clip to end at the
            // glass.
            c.Fill(VectorPath.Polygon(new Vector2(left + 30, roofY + 24), new Vector2(left + 62, roofY + 24), new Vector2(left + 10, ground), new Vector2(left - 22, ground)), Palette.White, 0.35f);
            c.Fill(VectorPath.Polygon(new Vector2(left + 78, roofY + 24), new Vector2(left + 90, roofY + 24), new Vector2(left + 38, ground), new Vector2(left + 26, ground)), Palette.White, 0.3f);
            // A poster on the glass.
            t.Part(VectorPath.RoundedRect(right - 84, roofY + 44, 54, 76, 3), Palette.Orange.Tint(0.2f), new PartStyle { Line = 2f, Highlight = false });
            c.Fill(VectorPath.Circle(right - 57, roofY + 74, 14), Palette.Gold);
            c.Fill(VectorPath.RoundedRect(right - 76, roofY + 98, 38, 6, 3), Palette.Cream);
        }
        t.Part(VectorPath.RoundedRect(left + 26, ground - 64, right - left - 52, 12, 4), Wood, new PartStyle { Highlight = false });
        foreach (float lx in new[] { left + 40, right - 40 }) t.Limb(6f, Iron, new Vector2(lx, ground - 54), new Vector2(lx, ground - 8));
        // The posts stop at y 62, inside the roof's span of 52 to 74, so the roof must be drawn
        // after them to hide their tops.
        foreach (float px in new[] { left, right })
            t.Limb(10f, Palette.Steel.Shade(0.1f), new PartStyle { Highlight = false, Shade = 0.1f }, new Vector2(px, ground - 2), new Vector2(px, roofY + 10));
        var roof = new VectorPath().AddRoundedRect(left - 14, roofY, right - left + 28, 22, 8, 8, 4, 4);
        t.Part(roof, Palette.UiBlue.Shade(0.1f), new PartStyle { HighlightAt = new(0.2f, 0.3f), HighlightSize = new(0.16f, 0.12f) });
        c.Fill(VectorPath.Rect(left - 10, roofY + 14, right - left + 20, 3), Palette.Navy, 0.3f);
        // The sign on its own pole: a round plate with a little bus on it.
        const float sx = 292f;
        // The pole ends at y 52 inside the plate, which reaches down to y 60 and is drawn over it.
        // Plate and bus use fixed heights, so changing ground or roofY moves the shelter but not
        // the sign.
        t.Limb(7f, Palette.Steel.Shade(0.1f), new Vector2(sx, ground - 2), new Vector2(sx, 52));
        t.Part(VectorPath.Circle(sx, 36, 24), Palette.White, new PartStyle { Shade = 0.06f, Highlight = false });
        c.Stroke(VectorPath.Circle(sx, 36, 19), 5f, Palette.Leaf.Shade(0.15f));
        c.Fill(VectorPath.RoundedRect(sx - 12, 25, 24, 17, 4), Palette.UiBlue.Shade(0.15f));
        c.Fill(VectorPath.Rect(sx - 9, 28, 18, 6), Palette.White, 0.9f);
        c.Fill(VectorPath.Circle(sx - 6, 44, 3), Palette.Navy);
        c.Fill(VectorPath.Circle(sx + 6, 44, 3), Palette.Navy);
    }

    // ---- shop fronts ----------------------------------------------------------------------------------

    private static void Shop(Toon t, int w, int h, ColorF awning, ColorF wall)
    {
        var c = t.Canvas;
        float ground = h - Sink;
        float left = 12f, right = w - 12f, top = 16f;
        // Pale enough to sit behind the furniture and the play layer.
        wall = wall.Mix(Palette.CityNear.Tint(0.5f), 0.2f);
        awning = awning.Mix(Palette.SkyHorizon, 0.15f);
        var front = VectorPath.Rect(left, top, right - left, ground - top);
        // Ends exactly on the base line, unlike the lamp's foot, which goes on below it.
        t.Part(front, wall, new PartStyle { Shade = 0.08f, ShadeDepth = 0.1f, Highlight = false });
        using (c.ClipTo(front))
        {
            // Brick courses on the upper wall and a plinth along the pavement.
            for (float y = top + 10; y < 110; y += 18)
                c.Stroke(VectorPath.Line(new Vector2(left, y), new Vector2(right, y)), 2f, Palette.Navy, 0.1f);
            c.Fill(VectorPath.Rect(left, ground - 22, right - left, 22), wall.Shade(0.25f));
        }
        // A cornice along the top, then the name board: a loaf between two stars.
        t.Part(VectorPath.RoundedRect(left - 8, top - 8, right - left + 16, 16, 4), wall.Shade(0.3f), new PartStyle { Line = 2.5f, Highlight = false });
        t.Part(VectorPath.RoundedRect(left + 40, top + 18, right - left - 80, 46, 8), Palette.Navy.Tint(0.25f), new PartStyle { Line = 2.5f, HighlightAt = new(0.2f, 0.2f), HighlightSize = new(0.15f, 0.1f), HighlightOpacity = 0.3f });
        float cx = w / 2f;
        t.Part(VectorPath.Ellipse(cx, top + 42, 26, 13), Palette.GoldDeep.Tint(0.2f), new PartStyle { Line = 2f, Highlight = false });
        foreach (float dx in new[] { -10f, 0f, 10f })
            c.Stroke(VectorPath.Line(new Vector2(cx + dx - 3, top + 34), new Vector2(cx + dx + 3, top + 48)), 2.5f, Palette.Hair, 0.7f);
        foreach (float dx in new[] { -60f, 60f })
            c.Fill(VectorPath.Star(cx + dx, top + 41, 9, 4, 5, 0, 1), Palette.Gold);

        // Striped awning over the window and door, its scalloped edge catching the light.
        float ay = 92f, ah = 38f;
        // Traces the awning clockwise: along the top, down the right side, then back along the
        // scallops.
        var shape = new VectorPath().MoveTo(left - 4, ay).LineTo(right + 4, ay).LineTo(right + 14, ay + ah);
        const int scallops = 10;
        // The lower edge is 28 pixels wider than the wall: (396 + 28) / 10 = 42.4 per scallop.
        float sw = (right - left + 28) / scallops;
        // Counts down because the path stands at the lower right corner and must go left; each
        // curve ends where the next begins. A control point 16 pixels down makes a scallop hang 8
        // at its middle, to y 138.
        for (int k = scallops - 1; k >= 0; k--)
            shape.QuadTo(left - 14 + (k + 0.5f) * sw, ay + ah + 16, left - 14 + k * sw, ay + ah);
        shape.Close();
        // Drawn before the fill, which then covers whatever part of the line falls inside the
        // shape.
        t.OutlineOf(shape, Toon.DefaultLine, Palette.Navy);
        c.Fill(shape, Palette.White.Mix(awning, 0.08f));
        using (c.ClipTo(shape))
        {
            // Every second strip is coloured, starting at the left, and the light fill shows
            // between them. Strips and scallops share one count, so each stripe ends in its own
            // scallop.
            for (int k = 0; k < scallops; k += 2)
            {
                float x0 = left - 14 + k * sw, x1 = x0 + sw;
                // The top edge is shorter than the lower one, 40.4 pixels a strip against 42.4, so
                // the stripes fan out. They run to y 150, past the deepest scallop, and the clip
                // gives them the curved end.
                float t0 = left - 4 + k * (right - left + 8) / scallops, t1 = t0 + (right - left + 8) / scallops;
                c.Fill(VectorPath.Polygon(new Vector2(t0, ay), new Vector2(t1, ay), new Vector2(x1, ay + ah + 20), new Vector2(x0, ay + ah + 20)), awning);
            }
            c.Fill(VectorPath.Rect(left - 20, ay + ah * 0.55f, right - left + 40, ah), Palette.Navy, 0.14f);
            c.FillSoft(VectorPath.Ellipse(left + 60, ay + 8, 44, 4), Palette.White, 2f, 0.45f);
        }

        // Shop window with warm light, loaves on a shelf; the door on the right.
        float wy = ay + ah + 22, wx0 = left + 26, wx1 = right - 120;
        var window = VectorPath.RoundedRect(wx0, wy, wx1 - wx0, ground - 40 - wy, 4);
        t.Part(window, Palette.WindowLight.Mix(wall, 0.35f), new PartStyle { Line = 3.5f, Shade = 0.1f, Highlight = false });
        using (c.ClipTo(window))
        {
            float shelf = ground - 70;
            c.Fill(VectorPath.Rect(wx0, shelf, wx1 - wx0, 8), Wood);
            for (int k = 0; k < 6; k++)
            {
                // Six loaves, 42 pixels apart from x 64 to 274. The last reaches x 290, and the
                // clip cuts it at the window's edge, 288. Each centre is one radius above the
                // shelf, so the loaves stand on it.
                float gx = wx0 + 26 + k * (wx1 - wx0 - 40) / 5f;
                t.Part(VectorPath.Ellipse(gx, shelf - 10, 16, 10), Palette.GoldDeep.Tint(0.15f + 0.1f * (k & 1)), new PartStyle { Line = 2f, Highlight = false });
            }
            // Tiered cakes on an upper shelf, one in each pane.
            float ct = wy + 40;
            c.Fill(VectorPath.Rect(wx0, ct + 42, wx1 - wx0, 6), Wood);
            // At a quarter and three quarters of the width, the cakes are centred in the panes
            // that the bar at the middle divides. The lower tier ends at ct + 42, exactly on the
            // shelf, and each layer above overlaps the one below slightly.
            foreach (float cake in new[] { wx0 + (wx1 - wx0) * 0.25f, wx0 + (wx1 - wx0) * 0.75f })
            {
                t.Part(VectorPath.RoundedRect(cake - 26, ct + 22, 52, 20, 4), Palette.Cream, new PartStyle { Line = 2f, Highlight = false });
                t.Part(VectorPath.RoundedRect(cake - 17, ct + 6, 34, 18, 4), Palette.Heart.Tint(0.45f), new PartStyle { Line = 2f, Highlight = false });
                c.Fill(VectorPath.Circle(cake, ct + 2, 5), Palette.Red);
            }
            // The gleams come after the goods, which puts loaves and cakes behind the glass. Both
            // slant 60 pixels to the left, and the clip ends them at the window's frame.
            c.Fill(VectorPath.Polygon(new Vector2(wx0 + 20, wy), new Vector2(wx0 + 70, wy), new Vector2(wx0 + 10, ground), new Vector2(wx0 - 40, ground)), Palette.White, 0.3f);
            c.Fill(VectorPath.Polygon(new Vector2(wx0 + 86, wy), new Vector2(wx0 + 100, wy), new Vector2(wx0 + 40, ground), new Vector2(wx0 + 26, ground)), Palette.White, 0.25f);
        }
        // Drawn outside the clip and after the gleams, so the bar stands in front of the glass.
        c.Stroke(VectorPath.Line(new Vector2((wx0 + wx1) / 2f, wy), new Vector2((wx0 + wx1) / 2f, ground - 40)), 5f, Palette.Navy);

        float dx0 = right - 92, dx1 = right - 26;
        var door = new VectorPath().AddRoundedRect(dx0, wy - 6, dx1 - dx0, ground - wy + 6, 6, 6, 0, 0);
        t.Part(door, awning.Shade(0.25f), new PartStyle { Shade = 0.1f, Highlight = false });
        t.Part(VectorPath.RoundedRect(dx0 + 12, wy + 8, dx1 - dx0 - 24, 70, 4), Palette.WindowLight.Mix(wall, 0.45f), new PartStyle { Line = 2.5f, Highlight = false });
        t.Part(VectorPath.Circle(dx1 - 12, wy + 110, 4.5f), Palette.Gold, PartStyle.NoHighlight);
        // Laid over the lowest 8 pixels of the door and 6 wider on each side, ending on the base
        // line like the wall.
        t.Part(VectorPath.RoundedRect(dx0 - 6, ground - 8, dx1 - dx0 + 12, 8, 2), Palette.StoneDark, PartStyle.NoHighlight);
    }
}
