/*
 * Paints the sprites of the hazards, of the gear that goes with them and of a countdown clock.
 * Draw gives the sheet a name, a painter and a pivot for each; the painters hold no shared state,
 * and those with a parameter give several poses from one drawing. Many scale their canvas first
 * and then draw in larger design coordinates, so numbers inside a painter are often not picture
 * pixels, while the pivots and slice borders in Draw are.
 */
using System.Numerics;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering.Raster;

namespace Chunkfall.Content.Art;

/// <summary>
/// The dangers of the tower: the big laser's beam and the round glow at its ends (its ends and the small
/// lasers use the emitters and beams of the laser art), floor switches, the drill and flame robots' gear, the
/// warning sign, the wrecking ball with its chain and fixing, the spiked wheel frame and the spinning blade
/// (drawn small and scaled up by their templates), and the countdown clock's face and hand.
/// </summary>
internal static class HazardRecipes
{
    public static void Draw(SpriteSheet sheet)
    {
        // Borders of 24 at top and bottom leave the middle 16 of 64 rows to stretch. The bands run
        // straight down, so the stretching doesn't show.
        sheet.Add("laser_beam_big", BigBeam, new Vector2(24, 32), new SliceBorders(0, 24, 0, 24));
        sheet.AddCentered("laser_glow_round", Glow, trim: false);
        // The pivot is in picture pixels: divided by the painter's scale of 0.64 it is about (56,
        // 41), the middle of the plate just above its lower edge. All three states share it, so
        // the plate stays still while the cap sinks.
        sheet.Add("switch_up", () => Switch(0f), new Vector2(36, 26), trim: false);
        sheet.Add("switch_half", () => Switch(0.5f), new Vector2(36, 26), trim: false);
        sheet.Add("switch_down", () => Switch(1f), new Vector2(36, 26), trim: false);
        // Two frames half a groove step apart; a full step would look like the first frame again,
        // so switching between them reads as turning.
        sheet.AddCentered("drill_bit_0", () => DrillBit(0f), trim: false);
        sheet.AddCentered("drill_bit_1", () => DrillBit(0.5f), trim: false);
        sheet.AddCentered("warning_sign", WarningSign);
        sheet.AddCentered("fire_nozzle", FireNozzle, trim: false);
        sheet.AddCentered("flame_puff", FlamePuff);
        sheet.AddCentered("wrecking_ball", WreckingBall);
        sheet.Add("wrecking_chain", Chain, new Vector2(12, 0), trim: false);
        sheet.AddCentered("wrecking_base", WreckingBase);
        sheet.AddCentered("spike_frame", SpikeFrame);
        sheet.AddCentered("spinner_blade", SpinnerBlade);
        sheet.AddCentered("clock_face", ClockFace);
        // Untrimmed, so that the middle of the picture stays on the hub although the hand reaches
        // only upwards.
        sheet.AddCentered("clock_hand", () => ClockHand(0), trim: false);
        // The pivot is the middle of the left end, so the bar keeps that end in place as its
        // length changes.
        sheet.Add("clock_bar", ClockBar, new Vector2(0, 14), new SliceBorders(12, 0, 12, 0));
    }

    // ---- lasers ---------------------------------------------------------------------------------------

    /// <summary>The big beam: a wide vertical curtain of light, sliced so it stretches to any length.</summary>
    private static PixelBuffer BigBeam()
    {
        var t = new Toon(48, 64);
        var c = t.Canvas;
        c.FillSoft(VectorPath.Rect(6, 0, 36, 64), Palette.Magenta, 5f, 0.7f);
        c.Fill(VectorPath.Rect(14, 0, 20, 64), Palette.Magenta.Tint(0.35f));
        c.Fill(VectorPath.Rect(20, 0, 8, 64), Palette.Cream);
        return t.Image;
    }

    /// <summary>
    /// A soft disc under a hard white core; being round, it suits a beam end in any direction.
    /// </summary>
    private static PixelBuffer Glow()
    {
        var t = new Toon(48, 48);
        t.Canvas.FillSoft(VectorPath.Circle(24, 24, 14), Palette.Cream, 6f, 0.9f);
        t.Canvas.Fill(VectorPath.Circle(24, 24, 6), Palette.White);
        return t.Image;
    }

    // ---- switch ---------------------------------------------------------------------------------------

    /// <summary>A floor button on a striped plate; <paramref name="pressed"/> 0 up … 1 down (red to green).</summary>
    private static PixelBuffer Switch(float pressed)
    {
        var t = new Toon(72, 31);
        var c = t.Canvas;
        // The 72 × 31 picture holds about 112 × 48 design units, the space the shapes below are
        // placed in.
        c.Scale(0.64f);
        var plate = VectorPath.RoundedRect(6, 28, 100, 14, 5);
        t.Part(plate, Palette.SteelDark, new PartStyle { Highlight = false });
        // Stripes are 8 wide at a step of 16 and lean 12 to the right, so k starts at -1 to fill
        // the plate's upper left corner. The clip cuts off what overhangs.
        using (c.ClipTo(plate))
            for (int k = -1; k < 8; k++)
                c.Fill(VectorPath.Polygon(new Vector2(6 + k * 16, 42), new Vector2(14 + k * 16, 42), new Vector2(26 + k * 16, 28), new Vector2(18 + k * 16, 28)), Palette.Gold, 0.9f);
        // The cap is 25 high when up, 15 halfway and 5 when down. Its lower edge stays at 32,
        // inside the plate that starts at 28, so only the top moves and no gap opens.
        float h = 20f * (1f - pressed) + 5f;
        var cap = Palette.Hazard.Mix(Palette.Leaf, pressed);
        t.Part(new VectorPath().AddRoundedRect(28, 30 - h, 56, h + 2, 10, 10, 2, 2), cap, new PartStyle { HighlightAt = new(0.3f, 0.3f) });
        return t.Image;
    }

    // ---- robot gear -----------------------------------------------------------------------------------

    /// <summary>A drill bit pointing right (0.5 × 0.3 units), its grooves turned by <paramref name="turn"/>.</summary>
    private static PixelBuffer DrillBit(float turn)
    {
        var t = new Toon(54, 33);
        var c = t.Canvas;
        c.Scale(0.75f);
        var cone = VectorPath.Polygon(new Vector2(10, 6), new Vector2(66, 22), new Vector2(10, 38));
        t.Part(cone, Palette.Silver, new PartStyle { HighlightAt = new(0.25f, 0.2f) });
        using (c.ClipTo(cone))
            for (int k = -1; k < 6; k++)
            {
                // Grooves are 12 apart, so a turn of 0.5 moves them by 6. Running k from -1 to 5
                // keeps the cone covered at both turns, and the clip trims the rest.
                float x = 10 + (k + turn) * 12f;
                c.Fill(VectorPath.Polygon(new Vector2(x, 4), new Vector2(x + 5, 4), new Vector2(x + 13, 40), new Vector2(x + 8, 40)), Palette.SilverDeep);
            }
        t.Part(VectorPath.RoundedRect(2, 10, 12, 24, 4), Palette.Gold, new PartStyle { Line = 2.5f, Highlight = false });
        return t.Image;
    }

    /// <summary>A yellow warning triangle with "!".</summary>
    private static PixelBuffer WarningSign()
    {
        var t = new Toon(64, 60);
        var c = t.Canvas;
        t.Part(new VectorPath().AddRoundedPolygon(6f, new Vector2(32, 6), new Vector2(58, 52), new Vector2(6, 52)), Palette.Gold);
        c.Fill(VectorPath.RoundedRect(28, 20, 8, 20, 3), Palette.Navy);
        c.Fill(VectorPath.Circle(32, 46, 4.5f), Palette.Navy);
        return t.Image;
    }

    /// <summary>The flame robot's nozzle and tank, pointing right.</summary>
    private static PixelBuffer FireNozzle()
    {
        var t = new Toon(72, 48);
        t.Part(VectorPath.RoundedRect(4, 8, 30, 32, 10), Palette.Red);
        t.Part(new VectorPath().AddPolygon(new Vector2(30, 16), new Vector2(64, 12), new Vector2(64, 36), new Vector2(30, 32)), Palette.SteelDark, new PartStyle { Highlight = false });
        // The glow goes on last so that it lies over the nozzle's mouth at x 64.
        t.Glow(VectorPath.Ellipse(64, 24, 6, 10), Palette.Fire, 4f, 0.7f);
        return t.Image;
    }

    private static PixelBuffer FlamePuff()
    {
        var t = new Toon(40, 40);
        var c = t.Canvas;
        // Gives 64 × 64 design units on a 40-pixel picture. The discs shrink from the outside in
        // and their centres move down, which puts the hottest part low in the puff.
        c.Scale(0.625f);
        c.FillSoft(VectorPath.Circle(32, 32, 24), Palette.Hazard, 6f, 0.8f);
        c.FillSoft(VectorPath.Circle(32, 34, 16), Palette.Fire, 4f, 0.95f);
        c.FillSoft(VectorPath.Circle(30, 36, 8), Palette.Cream, 3f, 0.9f);
        return t.Image;
    }

    // ---- wrecking ball --------------------------------------------------------------------------------

    private static PixelBuffer WreckingBall()
    {
        var t = new Toon(98, 108);
        var c = t.Canvas;
        c.Scale(0.72f);
        t.Part(VectorPath.RoundedRect(56, 4, 24, 24, 6), Palette.SteelDark, new PartStyle { Highlight = false });
        var ball = VectorPath.Circle(68, 84, 58);
        t.Part(ball, Palette.SteelDark.Shade(0.25f), new PartStyle { ShadeDepth = 0.3f, HighlightAt = new(0.28f, 0.2f), HighlightSize = new(0.22f, 0.14f) });
        foreach (var (x, y) in new[] { (40f, 70f), (92f, 66f), (66f, 116f), (100f, 104f) })
            t.Part(VectorPath.Circle(x, y, 5), Palette.Steel, new PartStyle { Line = 2f, Highlight = false });
        // The band isn't clipped, so its length has to fit the ball: at this height the ball
        // reaches about 57.9 to each side of x 68, and the band 56.
        c.Fill(VectorPath.Rect(12, 80, 112, 6), Palette.Gold, 0.9f);
        return t.Image;
    }

    /// <summary>Two chain links, tiling downwards from the pivot at the top.</summary>
    private static PixelBuffer Chain()
    {
        var t = new Toon(24, 40);
        var c = t.Canvas;
        c.Stroke(VectorPath.RoundedRect(6, 2, 12, 18, 6), 7f, Palette.Navy);
        c.Stroke(VectorPath.RoundedRect(6, 2, 12, 18, 6), 3.5f, Palette.Steel);
        // The second link is seen edge-on, as a bar. It runs to the bottom edge at 40, where the
        // next copy's open link takes over.
        c.Fill(VectorPath.Rect(10, 20, 4, 20), Palette.Navy);
        c.Fill(VectorPath.Rect(11, 20, 2, 20), Palette.SteelDark);
        return t.Image;
    }

    private static PixelBuffer WreckingBase()
    {
        var t = new Toon(104, 52);
        t.Part(VectorPath.RoundedRect(6, 6, 92, 22, 8), Palette.Gold);
        t.Part(VectorPath.Polygon(new Vector2(40, 26), new Vector2(64, 26), new Vector2(58, 46), new Vector2(46, 46)), Palette.SteelDark, new PartStyle { Highlight = false });
        foreach (float x in new[] { 18f, 86f }) t.Part(VectorPath.Circle(x, 17, 4), Palette.SteelDark, new PartStyle { Line = 2f, Highlight = false });
        return t.Image;
    }

    // ---- spinning frames ------------------------------------------------------------------------------

    /// <summary>A spiked triangular frame (about 3 units across) with a hub, carried platforms sit at its corners.</summary>
    private static PixelBuffer SpikeFrame()
    {
        const int s = 400;
        var t = new Toon(200, 200);
        t.Canvas.Scale(0.5f);
        var centre = new Vector2(s / 2f, s / 2f);
        Vector2 Corner(int k, float r)
        {
            // Corner 0 points up and the others follow clockwise at 120° steps. Corner 3 lands on
            // corner 0 again, so the k + 1 below needs no wrapping.
            float a = (-90f + k * 120f) * MathF.PI / 180f;
            return centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        // Spikes along the three sides, outside the frame.
        for (int k = 0; k < 3; k++)
        {
            var a = Corner(k, 150f);
            var b = Corner(k + 1, 150f);
            var mid = (a + b) / 2f;
            var outward = Vector2.Normalize(mid - centre);
            var along = Vector2.Normalize(b - a);
            // Dividing the side by 6 gives five spikes and leaves the corners free. Their feet lie
            // 75 from the centre and the frame's edge at 80, so the frame, drawn later, hides the
            // feet and 29 of each spike's 34 shows.
            for (int n = 1; n <= 5; n++)
            {
                var p = Vector2.Lerp(a, b, n / 6f);
                t.Part(VectorPath.Polygon(p - along * 12f, p + outward * 34f, p + along * 12f), Palette.Silver, new PartStyle { Line = 2.5f, Highlight = false });
            }
        }
        var frame = new VectorPath().AddRoundedPolygon(24f, Corner(0, 160f), Corner(1, 160f), Corner(2, 160f))
            .AddRoundedPolygon(14f, true, new[] { Corner(0, 110f), Corner(1, 110f), Corner(2, 110f) });
        t.Part(frame, Palette.Hazard.Shade(0.1f));
        // The struts end at radius 120, between the inner triangle's corners at 110 and the outer
        // ones at 160, so they meet the frame. The hub comes after them to cover where they cross.
        for (int k = 0; k < 3; k++) t.Part(new VectorPath().AddCapsule(centre, Corner(k, 120f), 8f), Palette.SteelDark, new PartStyle { Highlight = false });
        t.Part(VectorPath.Circle(centre.X, centre.Y, 22), Palette.Gold);
        t.Part(VectorPath.Circle(centre.X, centre.Y, 8), Palette.SteelDark, new PartStyle { Line = 2f, Highlight = false });
        return t.Image;
    }

    /// <summary>A three-bladed spinning blade (about 2 units across).</summary>
    private static PixelBuffer SpinnerBlade()
    {
        const int s = 272;
        var t = new Toon(160, 160);
        t.Canvas.Scale(160f / 272f);
        var centre = new Vector2(s / 2f);
        for (int k = 0; k < 3; k++)
        {
            float a = (-90f + k * 120f) * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var side = new Vector2(-dir.Y, dir.X);
            // The foot spans 26 to one side and 20 to the other, but the tip leans to the second
            // side, which gives the blade a direction of spin. The furthest corner is about 126
            // from the centre, inside the half-width of 136.
            var blade = VectorPath.Polygon(centre + side * 26f, centre + dir * 126f + side * 10f, centre + dir * 118f - side * 30f, centre - side * 20f);
            t.Part(blade, Palette.Silver, new PartStyle { HighlightAt = new(0.4f, 0.3f) });
        }
        // The hub's radius of 30 covers the blade feet, so it must be drawn after them.
        t.Part(VectorPath.Circle(centre.X, centre.Y, 30), Palette.Hazard);
        t.Part(VectorPath.Circle(centre.X, centre.Y, 10), Palette.SteelDark, new PartStyle { Line = 2f, Highlight = false });
        return t.Image;
    }

    // ---- countdown clock ------------------------------------------------------------------------------

    private static PixelBuffer ClockFace()
    {
        var t = new Toon(96, 103);
        var c = t.Canvas;
        c.Scale(96f / 112f);
        t.Part(VectorPath.RoundedRect(46, 2, 20, 14, 4), Palette.Gold, new PartStyle { Line = 2.5f, Highlight = false });
        t.Part(VectorPath.Circle(56, 66, 48), Palette.Gold);
        t.Part(VectorPath.Circle(56, 66, 38), Palette.Cream, new PartStyle { Line = 2.5f, HighlightAt = new(0.28f, 0.2f) });
        for (int k = 0; k < 12; k++)
        {
            float a = k * 30f * MathF.PI / 180f;
            // Sine for x and minus cosine for y count clockwise from twelve: k = 3 gives (1, 0),
            // three o'clock.
            var d = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            // The quarter marks are larger, so they sit further in: 28 + 4 and 31 + 2.2 both end
            // well inside the dial's radius of 38.
            var p = new Vector2(56, 66) + d * (k % 3 == 0 ? 28f : 31f);
            c.Fill(VectorPath.Circle(p.X, p.Y, k % 3 == 0 ? 4f : 2.2f), Palette.Navy);
        }
        return t.Image;
    }

    /// <summary>The hand over the face's middle (a 72-px canvas centred on it), pointing up; the clock's animation turns it.</summary>
    private static PixelBuffer ClockHand(float frame)
    {
        var t = new Toon(72, 72);
        var centre = new Vector2(36, 36);
        // The parameter is an angle in degrees, clockwise from straight up.
        float a = frame * MathF.PI / 180f;
        // This canvas isn't scaled but the face is, by 96 / 112: its dial of 38 comes to about
        // 32.6 pixels, so a reach of 30 stays on it.
        var tip = centre + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * 30f;
        t.Limb(6f, Palette.Red, centre, tip);
        t.Part(VectorPath.Circle(centre.X, centre.Y, 6), Palette.Navy, new PartStyle { Outline = false, Highlight = false });
        return t.Image;
    }

    /// <summary>The time bar: a white rounded strip tinted by the code (white, then red), sliced sideways.</summary>
    private static PixelBuffer ClockBar()
    {
        var t = new Toon(64, 28);
        // The radius of 10 is close to half the height of 22, which makes the ends nearly half
        // circles.
        t.Part(VectorPath.RoundedRect(3, 3, 58, 22, 10), Palette.White, new PartStyle { Shade = 0.12f, HighlightAt = new(0.2f, 0.2f), HighlightSize = new(0.5f, 0.12f) });
        return t.Image;
    }
}
