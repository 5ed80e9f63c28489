/*
 * Draws the interface sprites and registers them in a sheet. Draw pairs each name with a function
 * that makes the picture, and that function works on a Toon of its own, so line widths and
 * transforms set for one picture cannot reach another. Panels and buttons are laid out in pixels
 * from the top left corner, while icons, arrow buttons and the joystick base move the origin to
 * the centre first. Later paint hides earlier paint, so shadows and outlines come before the fills
 * that cover their inner parts.
 */
using System.Numerics;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering.Raster;

namespace Chunkfall.Content.Art;

/// <summary>
/// Interface art: a sliced panel, sliced buttons with a bottom bevel and a pressed state, round icon
/// buttons, HUD icons, the touch joystick and arrow buttons. Thick outlines, icons before words.
/// </summary>
internal static class UiRecipes
{
    /// <summary>
    /// Pixels of outline left outside a shape. OutlineOf strokes twice this width, 10 px centred on
    /// the edge, and the fill painted afterwards covers the inner 5.
    /// </summary>
    private const float Thick = 5f;

    public static void Draw(SpriteSheet sheet)
    {
        // The pivot is the centre of the 160 px picture. The body's rounded corners end 40 px from
        // the sides, 38 px from the top and 44 px from the bottom, so borders of 44 and 48 keep
        // the curves out of the stretched middle.
        sheet.Add("ui_panel", Panel, new Vector2(80, 80), new SliceBorders(44, 48, 44, 44));
        foreach (var (name, color) in new[] { ("green", Palette.Leaf), ("orange", Palette.Orange), ("blue", Palette.UiBlue) })
        {
            // Both states share size, pivot and borders, so swapping them keeps the button's
            // bottom edge in place and only lowers the face.
            sheet.Add($"ui_button_{name}", () => Button(color, pressed: false), new Vector2(100, 56), new SliceBorders(44, 52, 44, 40));
            sheet.Add($"ui_button_{name}_pressed", () => Button(color, pressed: true), new Vector2(100, 56), new SliceBorders(44, 52, 44, 40));
        }
        sheet.AddCentered("ui_round_button", () => RoundButton(Palette.UiBlue, pressed: false), trim: false);
        sheet.AddCentered("ui_round_button_pressed", () => RoundButton(Palette.UiBlue, pressed: true), trim: false);

        sheet.AddCentered("ui_icon_heart", () => Icon(96, t => PickupRecipes.Heart(t, 66, Palette.Heart)));
        sheet.AddCentered("ui_icon_heart_empty", () => Icon(96, t =>
        {
            var p = PickupRecipes.HeartPath(66);
            t.OutlineOf(p, Toon.DefaultLine + 1, Palette.Navy);
            t.Canvas.Fill(p, Palette.Navy.Mix(Palette.SteelDark, 0.4f));
            t.Canvas.FillSoft(VectorPath.Ellipse(-14, -14, 7, 4), Palette.White, 1.5f, 0.25f);
        }));
        sheet.AddCentered("ui_icon_coin", () => Icon(80, t => PickupRecipes.CoinFace(t, Palette.Gold, Palette.GoldDeep)));
        sheet.AddCentered("ui_icon_pause", () => Icon(96, Pause));
        sheet.AddCentered("ui_icon_shield", () => Icon(112, Shield));
        sheet.AddCentered("ui_icon_rewind", () => Icon(112, Rewind));
        sheet.AddCentered("ui_star", () => Icon(112, t => Star(t, Palette.Gold)));
        sheet.AddCentered("ui_star_empty", () => Icon(112, t => Star(t, Palette.Navy.Mix(Palette.SteelDark, 0.5f))));

        sheet.AddCentered("ui_icon_play", () => Icon(96, Play));
        sheet.AddCentered("ui_icon_restart", () => Icon(96, Restart));
        sheet.AddCentered("ui_icon_home", () => Icon(96, Home));
        sheet.AddCentered("ui_icon_close", () => Icon(96, Close));
        sheet.AddCentered("ui_icon_lock", () => Icon(96, Lock));
        sheet.AddCentered("ui_icon_gem", () => Icon(96, Gem));
        sheet.AddCentered("ui_icon_settings", () => Icon(96, Settings));
        sheet.AddCentered("ui_icon_video", () => Icon(96, Video));

        // ArrowButton draws an arrow pointing right and turns it by this angle. With y running
        // down, positive angles turn clockwise on screen: 90 gives down, 270 gives up.
        foreach (var (dir, angle) in new[] { ("right", 0f), ("down", 90f), ("left", 180f), ("up", 270f) })
            sheet.AddCentered($"ui_arrow_{dir}", () => ArrowButton(angle), trim: false);
        sheet.AddCentered("ui_joystick_base", () => JoystickBase(), trim: false);
        sheet.AddCentered("ui_joystick_handle", () => JoystickHandle(), trim: false);
    }

    /// <summary>
    /// Moves the origin to the centre of a square picture before calling draw, so recipes use
    /// coordinates around (0, 0) with y growing downwards. At size 96 the visible range is -48 to
    /// 48, and outlines and glows have to fit in it too.
    /// </summary>
    private static PixelBuffer Icon(int size, Action<Toon> draw)
    {
        var t = new Toon(size, size);
        t.Canvas.Translate(size / 2f, size / 2f);
        draw(t);
        return t.Image;
    }

    // ---- panel and buttons ----------------------------------------------------------------------------

    private static PixelBuffer Panel()
    {
        const int n = 160;
        var t = new Toon(n, n);
        var c = t.Canvas;
        var body = VectorPath.RoundedRect(10, 8, n - 20, n - 22, 30);
        using (c.Push())
        {
            // The shifted shadow reaches y = 153 before blurring, just past the outline's lower
            // edge at 151. Leaving the using block puts the origin back for the body.
            c.Translate(0, 7);
            c.FillSoft(body, Palette.Navy, 3f, 0.35f);
        }
        t.OutlineOf(body, Thick, Palette.Navy);
        c.Fill(body, Palette.Cream);
        // The bottom band reaches down to y = 166 and half of the white stroke lies outside the
        // body; the clip cuts both off so that the outline stays navy.
        using (c.ClipTo(body))
        {
            // Inner bevel: darker bottom band, light rim along the top.
            c.Fill(VectorPath.RoundedRect(10, n - 34, n - 20, 40, 20), Palette.Cream.Shade(0.1f));
            c.Stroke(VectorPath.RoundedRect(10, 8, n - 20, n - 22, 30), 10f, Palette.White, 0.55f);
        }
        return t.Image;
    }

    /// <summary>
    /// The bottom edge stays put while the face moves. Released, the top is at 8 and the body 94
    /// high; pressed, 17 and 85; both end at y = 102. The face is 80 high in both states, so 14 px
    /// of darker body show below it when released and 5 px when pressed.
    /// </summary>
    private static PixelBuffer Button(ColorF color, bool pressed)
    {
        const int w = 200, h = 112;
        const float bevel = 14f, pressedBevel = 5f;
        var t = new Toon(w, h);
        var c = t.Canvas;
        float b = pressed ? pressedBevel : bevel;
        float top = 8 + (bevel - b);
        var whole = VectorPath.RoundedRect(8, top, w - 16, h - 16 - (bevel - b) - 2, 28);
        using (c.Push())
        {
            c.Translate(0, pressed ? 2 : 5);
            c.FillSoft(whole, Palette.Navy, 2.5f, 0.35f);
        }
        t.OutlineOf(whole, Thick, Palette.Navy);
        c.Fill(whole, color.Shade(0.32f));
        // Takes off the full bevel, not b, because top has already moved down by the difference.
        // With b the pressed face would end at 106, below the body, instead of at 97.
        var face = VectorPath.RoundedRect(8, top, w - 16, h - 16 - bevel - 2, 28);
        c.Fill(face, color);
        using (c.ClipTo(face))
        {
            c.Fill(VectorPath.RoundedRect(8, top + (h - 16 - bevel - 2) * 0.55f, w - 16, 60, 20), color.Shade(0.1f));
            c.FillSoft(VectorPath.RoundedRect(30, top + 8, w - 60, 10, 5), Palette.White, 1.2f, 0.55f);
        }
        c.Stroke(face, 2.5f, color.Shade(0.45f), 0.5f);
        return t.Image;
    }

    /// <summary>
    /// The base circle keeps its centre at y = 74 in both states while the face moves from 64 to
    /// 70, so the visible bevel shrinks from 10 px to 4. Released, the outline spans y = 3 to 135
    /// and just fits the canvas.
    /// </summary>
    private static PixelBuffer RoundButton(ColorF color, bool pressed)
    {
        const int n = 136;
        const float r = 56f, bevel = 10f, pressedBevel = 4f;
        var t = new Toon(n, n);
        var c = t.Canvas;
        float b = pressed ? pressedBevel : bevel;
        float cy = n / 2f - 4 + (bevel - b);
        // The rectangle is as high as the bevel and bridges the face and base circles, giving
        // straight sides where two circles alone would leave a notch.
        var whole = new VectorPath().AddCircle(n / 2f, cy + b / 2, r).AddRect(n / 2f - r, cy, 2 * r, b).AddCircle(n / 2f, cy, r);
        var base_ = VectorPath.Circle(n / 2f, cy + b, r);
        using (c.Push())
        {
            c.Translate(0, pressed ? 2 : 4);
            c.FillSoft(base_, Palette.Navy, 2.5f, 0.35f);
        }
        // Both outlines go down before any fill. The face's ring crosses the base, and the fills
        // have to hide that part along with the inner halves of the strokes.
        t.OutlineOf(base_, Thick, Palette.Navy);
        t.OutlineOf(VectorPath.Circle(n / 2f, cy, r), Thick, Palette.Navy);
        c.Fill(base_, color.Shade(0.32f));
        c.Fill(whole, color.Shade(0.32f));
        var face = VectorPath.Circle(n / 2f, cy, r);
        c.Fill(face, color);
        using (c.ClipTo(face))
        {
            c.Fill(VectorPath.Circle(n / 2f + 6, cy + 10, r), color.Shade(0.1f));
            c.FillSoft(VectorPath.Ellipse(n / 2f - 18, cy - 30, 18, 8), Palette.White, 2f, 0.6f);
        }
        c.Stroke(face, 2.5f, color.Shade(0.45f), 0.5f);
        return t.Image;
    }

    // ---- icons ----------------------------------------------------------------------------------------

    private static void Pause(Toon t)
    {
        var bars = new VectorPath().AddRoundedRect(-24, -28, 17, 56, 7).AddRoundedRect(7, -28, 17, 56, 7);
        t.Line = 4f;
        t.Part(bars, Palette.White, new PartStyle { Shade = 0.1f, Highlight = false });
    }

    // White glyphs with a navy outline, to sit on the round buttons.

    private static void Glyph(Toon t, VectorPath p)
    {
        // Part reads Line, so it must be set first, and it stays changed for whatever else is
        // drawn on this Toon.
        t.Line = 4f;
        t.Part(p, Palette.White, new PartStyle { Shade = 0.1f, Highlight = false });
    }

    private static void Play(Toon t) => Glyph(t, VectorPath.RoundedPolygon(6f, new Vector2(-16, -28), new Vector2(30, 0), new Vector2(-16, 28)));

    private static void Restart(Toon t)
    {
        var c = t.Canvas;
        var arc = new VectorPath().ArcTo(Vector2.Zero, 24f, -MathF.PI * 0.35f, MathF.PI * 1.3f);
        c.Stroke(arc, 13f + 8f, Palette.Navy);
        // This is the angle at which the arc starts, beside the gap near the top. The head sits
        // there, and dir is the tangent for growing angles times -1, so it points out of the arc
        // into the gap, anticlockwise on screen.
        float end = -MathF.PI * 0.35f;
        var at = new Vector2(MathF.Cos(end), MathF.Sin(end)) * 24f;
        var dir = new Vector2(-MathF.Sin(end), MathF.Cos(end)) * -1f;
        var side = new Vector2(-dir.Y, dir.X);
        var head = VectorPath.RoundedPolygon(2.5f, at + dir * 15f, at + side * 15f - dir * 3f, at - side * 15f - dir * 3f);
        t.OutlineOf(head, 4f, Palette.Navy);
        c.Stroke(arc, 13f, Palette.White);
        c.Fill(head, Palette.White);
    }

    private static void Home(Toon t)
    {
        var house = new VectorPath().AddRoundedPolygon(4f, new Vector2(0, -30), new Vector2(30, -2), new Vector2(22, -2), new Vector2(22, 26),
            new Vector2(-22, 26), new Vector2(-22, -2), new Vector2(-30, -2));
        house.AddRoundedRect(-7, 8, 14, 18, 4, 4, 0, 0, hole: true);
        Glyph(t, house);
    }

    private static void Close(Toon t)
    {
        var c = t.Canvas;
        var a = VectorPath.Line(new Vector2(-20, -20), new Vector2(20, 20));
        var b = VectorPath.Line(new Vector2(20, -20), new Vector2(-20, 20));
        // Both navy strokes come before both white ones; painted bar by bar, the second bar's
        // outline would cut through the first where they cross.
        c.Stroke(a, 14f + 8f, Palette.Navy); c.Stroke(b, 14f + 8f, Palette.Navy);
        c.Stroke(a, 14f, Palette.White); c.Stroke(b, 14f, Palette.White);
    }

    private static void Lock(Toon t)
    {
        var c = t.Canvas;
        // With y running down, angles from half a turn to a full turn pass over the top. The ends
        // at y = -8 are hidden by the body, which starts at -10 and is painted later.
        var shackle = new VectorPath().ArcTo(new Vector2(0, -8), 15f, MathF.PI, MathF.Tau);
        c.Stroke(shackle, 9f + 8f, Palette.Navy);
        c.Stroke(shackle, 9f, Palette.Silver);
        t.Line = 4f;
        t.Part(VectorPath.RoundedRect(-24, -10, 48, 38, 8), Palette.Gold);
        t.Part(new VectorPath().AddCircle(0, 5, 6).AddRect(-3, 5, 6, 12), Palette.Navy.Mix(Palette.GoldDeep, 0.3f), PartStyle.Flat with { Outline = false });
    }

    private static void Gem(Toon t)
    {
        var c = t.Canvas;
        var gem = VectorPath.RoundedPolygon(3f, new Vector2(-16, -24), new Vector2(16, -24), new Vector2(32, -6), new Vector2(0, 30), new Vector2(-32, -6));
        t.Line = 4f;
        t.Part(gem, Palette.NeonCyan.Mix(Palette.UiBlue, 0.4f), new PartStyle { HighlightAt = new(0.3f, 0.2f), HighlightSize = new(0.12f, 0.08f) });
        using (c.ClipTo(gem))
        {
            c.Fill(VectorPath.Polygon(new Vector2(-16, -24), new Vector2(16, -24), new Vector2(10, -6), new Vector2(-10, -6)), Palette.White, 0.35f);
            c.Stroke(VectorPath.Line(new Vector2(-32, -6), new Vector2(32, -6)), 2f, Palette.Navy, 0.35f);
            c.Stroke(VectorPath.Line(new Vector2(-10, -6), new Vector2(0, 30), new Vector2(10, -6)), 2f, Palette.Navy, 0.3f);
        }
    }

    /// <summary>
    /// Builds eight teeth from 16 directions, radius 30 for even k and 22 for odd. Each direction
    /// adds two points, 0.15 radians to either side: k = 0 gives -0.15 and 0.15, k = 1 about 0.24
    /// and 0.54. That offset has to stay below half a step, about 0.196, or neighbouring points
    /// would swap order and the outline would cross itself.
    /// </summary>
    private static void Settings(Toon t)
    {
        var pts = new List<Vector2>();
        for (int k = 0; k < 16; k++)
        {
            float a = k * MathF.Tau / 16f;
            float r = (k & 1) == 0 ? 30f : 22f;
            pts.Add(new Vector2(MathF.Cos(a - 0.15f) * r, MathF.Sin(a - 0.15f) * r));
            pts.Add(new Vector2(MathF.Cos(a + 0.15f) * r, MathF.Sin(a + 0.15f) * r));
        }
        var gear = new VectorPath().AddRoundedPolygon(2f, false, pts.ToArray());
        gear.AddCircle(0, 0, 9, hole: true);
        Glyph(t, gear);
    }

    private static void Video(Toon t)
    {
        var c = t.Canvas;
        t.Line = 4f;
        t.Part(VectorPath.RoundedRect(-32, -22, 46, 44, 10), Palette.White, new PartStyle { Shade = 0.1f, Highlight = false });
        t.Part(VectorPath.RoundedPolygon(4f, new Vector2(12, -4), new Vector2(32, -18), new Vector2(32, 18), new Vector2(12, 4)), Palette.White, new PartStyle { Shade = 0.1f, Highlight = false });
        c.Fill(VectorPath.RoundedPolygon(2f, new Vector2(-16, -11), new Vector2(2, 0), new Vector2(-16, 11)), Palette.Red);
    }

    /// <summary>
    /// Scales with s: for 84 the top is at -42, the tip at about 43.7 and the shoulders 37 to
    /// either side. The left half mirrors the right one in reverse order, so a changed control
    /// point needs the same change in its twin.
    /// </summary>
    private static VectorPath ShieldPath(float s)
    {
        var p = new VectorPath();
        p.MoveTo(0, -0.5f * s)
            .CubicTo(0.16f * s, -0.38f * s, 0.32f * s, -0.36f * s, 0.44f * s, -0.36f * s)
            .CubicTo(0.46f * s, 0.04f * s, 0.34f * s, 0.34f * s, 0, 0.52f * s)
            .CubicTo(-0.34f * s, 0.34f * s, -0.46f * s, 0.04f * s, -0.44f * s, -0.36f * s)
            .CubicTo(-0.32f * s, -0.36f * s, -0.16f * s, -0.38f * s, 0, -0.5f * s)
            .Close();
        return p;
    }

    private static void Shield(Toon t)
    {
        var c = t.Canvas;
        t.Glow(VectorPath.Circle(0, 0, 40), Palette.NeonCyan, 8f, 0.45f);
        t.Part(ShieldPath(84), Palette.UiBlue, new PartStyle { HighlightAt = new(0.3f, 0.22f), HighlightSize = new(0.13f, 0.08f) });
        var inner = ShieldPath(60);
        using (c.Push())
        {
            c.Translate(0, 1);
            c.Fill(inner, Palette.NeonCyan.Mix(Palette.UiBlue, 0.3f));
        }
        c.Fill(VectorPath.Star(0, 2, 17, 7.5f, 5, 0, 2f), Palette.White);
    }

    private static void Rewind(Toon t)
    {
        var c = t.Canvas;
        var violet = Palette.DeepViolet.Mix(Palette.Magenta, 0.35f);
        t.Glow(VectorPath.Circle(0, 0, 42), Palette.Magenta, 8f, 0.35f);
        t.Part(VectorPath.Circle(0, 0, 38), violet, new PartStyle { HighlightAt = new(0.3f, 0.2f), HighlightSize = new(0.16f, 0.08f) });
        c.Fill(VectorPath.Circle(0, 0, 28), Palette.Cream);
        // Clock hands and the arrow that turns time back.
        c.Stroke(VectorPath.Line(new Vector2(0, 0), new Vector2(0, -17)), 5f, Palette.Navy);
        c.Stroke(VectorPath.Line(new Vector2(0, 0), new Vector2(12, 6)), 5f, Palette.Navy);
        c.Fill(VectorPath.Circle(0, 0, 4.5f), Palette.Magenta);
        // The angle falls from -27 to -171 degrees, so the path runs anticlockwise over the top.
        // At radius 45 it lies outside the disc of 38, and the wider navy stroke leaves 2.5 px on
        // each side of the white one.
        var arc = new VectorPath().ArcTo(Vector2.Zero, 45f, -MathF.PI * 0.15f, -MathF.PI * 0.95f);
        c.Stroke(arc, 10f, Palette.Navy);
        c.Stroke(arc, 5f, Palette.White);
        // Arrow head at the arc's end, pointing on round the circle (anticlockwise: back in time).
        float end = -MathF.PI * 0.95f;
        var at = new Vector2(MathF.Cos(end), MathF.Sin(end)) * 45f;
        var dir = new Vector2(MathF.Sin(end), -MathF.Cos(end));
        var side = new Vector2(-dir.Y, dir.X);
        var head = VectorPath.RoundedPolygon(2f, at + dir * 14f, at + side * 13f - dir * 3f, at - side * 13f - dir * 3f);
        t.Line = 3f;
        t.Part(head, Palette.White, PartStyle.Flat);
    }

    private static void Star(Toon t, ColorF color)
    {
        var star = VectorPath.Star(0, 3, 48, 24, 5, 0, 7f);
        t.Line = 4f;
        t.Part(star, color, new PartStyle { ShadeDepth = 0.22f, HighlightAt = new(0.34f, 0.3f), HighlightSize = new(0.1f, 0.06f) });
    }

    // ---- touch controls -------------------------------------------------------------------------------

    private static PixelBuffer ArrowButton(float angle)
    {
        const int n = 136;
        var t = new Toon(n, n);
        var c = t.Canvas;
        c.Translate(n / 2f, n / 2f);
        var disc = VectorPath.Circle(0, 0, 60);
        // The disc's fill is translucent, so the inner half of this stroke remains faintly visible
        // as a soft rim.
        t.OutlineOf(disc, 4f, Palette.Navy.WithAlpha(0.8f));
        c.Fill(disc, Palette.White.WithAlpha(0.78f));
        c.FillSoft(VectorPath.Ellipse(-18, -32, 20, 8), Palette.White, 2f, 0.7f);
        // Comes after the gloss so that the light stays at the upper left in all four pictures;
        // only what follows is turned.
        c.RotateDegrees(angle);
        var arrow = VectorPath.RoundedPolygon(5f, new Vector2(30, 0), new Vector2(-6, -30), new Vector2(-6, -13),
            new Vector2(-28, -13), new Vector2(-28, 13), new Vector2(-6, 13), new Vector2(-6, 30));
        t.Line = 3.5f;
        t.Part(arrow, Palette.UiBlue, new PartStyle { Highlight = false });
        return t.Image;
    }

    private static PixelBuffer JoystickBase()
    {
        const int n = 272;
        var t = new Toon(n, n);
        var c = t.Canvas;
        c.Translate(n / 2f, n / 2f);
        var ring = new VectorPath().AddCircle(0, 0, 124).AddCircle(0, 0, 96, hole: true);
        c.Fill(VectorPath.Circle(0, 0, 124), Palette.Navy.WithAlpha(0.28f));
        c.Stroke(VectorPath.Circle(0, 0, 124), 6f, Palette.White.WithAlpha(0.8f));
        c.Fill(ring, Palette.White.WithAlpha(0.12f));
        // Direction marks.
        for (int i = 0; i < 4; i++)
        {
            using (c.Push())
            {
                c.RotateDegrees(i * 90f);
                c.Fill(VectorPath.RoundedPolygon(3f, new Vector2(110, 0), new Vector2(98, -10), new Vector2(98, 10)), Palette.White.WithAlpha(0.8f));
            }
        }
        return t.Image;
    }

    private static PixelBuffer JoystickHandle()
    {
        const int n = 120;
        var t = new Toon(n, n);
        var c = t.Canvas;
        // Painted first and 8 px lower than the knob. Toon.Shadow blurs it by 40 * 0.45 = 18,
        // which carries it past the knob's outline.
        t.Shadow(n / 2f, n / 2f + 8, 44, 40, 0.3f);
        t.Line = 4f;
        t.Part(VectorPath.Circle(n / 2f, n / 2f, 46), Palette.White, new PartStyle { ShadeDepth = 0.18f, Shade = 0.1f, Highlight = false });
        c.Fill(VectorPath.Circle(n / 2f, n / 2f, 32), Palette.UiBlue);
        // The centre is 5 px off (3 across, 4 down), and 5 + 26 = 31 is less than 32, so it stays
        // within the blue disc without a clip.
        c.Fill(VectorPath.Circle(n / 2f + 3, n / 2f + 4, 26), Palette.UiBlue.Shade(0.12f));
        c.FillSoft(VectorPath.Ellipse(n / 2f - 12, n / 2f - 16, 12, 6), Palette.White, 1.5f, 0.8f);
        return t.Image;
    }
}
