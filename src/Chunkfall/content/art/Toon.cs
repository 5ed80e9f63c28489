using System.Numerics;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering.Raster;

namespace Chunkfall.Content.Art;

/// <summary>How one part is drawn; the defaults are the house style.</summary>
internal readonly record struct PartStyle
{
    public PartStyle() { }

    /// <summary>How much darker the lower part is.</summary>
    public float Shade { get; init; } = 0.15f;
    /// <summary>How far up (fraction of the part's height) the lit copy is moved: the dark crescent's thickness.</summary>
    public float ShadeDepth { get; init; } = 0.24f;
    public bool Highlight { get; init; } = true;
    /// <summary>Highlight placement over the part's bounds (fractions) and size (fractions of width/height).</summary>
    public Vector2 HighlightAt { get; init; } = new(0.32f, 0.24f);
    public Vector2 HighlightSize { get; init; } = new(0.2f, 0.1f);
    public float HighlightOpacity { get; init; } = 0.75f;
    public bool Outline { get; init; } = true;
    /// <summary>Outline width in pixels outside the shape; null for the canvas default.</summary>
    public float? Line { get; init; }
    public ColorF? LineColor { get; init; }

    public static PartStyle Flat => new() { Shade = 0f, Highlight = false };
    public static PartStyle NoHighlight => new() { Highlight = false };
}

/// <summary>
/// The one cartoon style shared by every recipe: a dark navy outline about 3 px outside each part (at 128 px
/// per world unit), the part's colour with its lower part 15 % darker as a crescent (light comes from the
/// top left), one soft white highlight, and soft oval shadows under things that stand.
/// </summary>
internal sealed class Toon
{
    /// <summary>Outline width at the game's 128 pixels per unit.</summary>
    public const float DefaultLine = 3f;

    public Canvas Canvas { get; }

    /// <summary>Outline width for parts drawn now (thinner for small props).</summary>
    public float Line { get; set; } = DefaultLine;

    public Toon(Canvas canvas) { Canvas = canvas; }

    public Toon(int width, int height) : this(new Canvas(SpriteSheet.NewPicture(width, height))) { }

    public PixelBuffer Image => Canvas.Target;

    /// <summary>A filled part in the house style.</summary>
    public void Part(VectorPath shape, ColorF color) => Part(shape, color, new PartStyle());

    public void Part(VectorPath shape, ColorF color, PartStyle style)
    {
        var c = Canvas;
        if (style.Outline) OutlineOf(shape, style.Line ?? Line, style.LineColor ?? Palette.Navy);
        using var mask = c.Rasterize(shape, 2);
        if (mask == null) return;
        c.PaintMask(mask, color);
        var (min, max) = shape.Bounds();
        Finish(mask, min, max, color, style, () => c.Rasterize(shape, 2));
    }

    /// <summary>A limb or strap: a thick stroked polyline with round ends, outlined like a part.</summary>
    public void Limb(float thickness, ColorF color, params Vector2[] points) => Limb(thickness, color, new PartStyle { Highlight = false }, points);

    public void Limb(float thickness, ColorF color, PartStyle style, params Vector2[] points)
    {
        var c = Canvas;
        var path = VectorPath.Line(points);
        float line = style.Line ?? Line;
        if (style.Outline) c.Stroke(path, thickness + 2f * line, style.LineColor ?? Palette.Navy);
        using var mask = c.RasterizeStroke(path, thickness);
        if (mask == null) return;
        c.PaintMask(mask, color);
        var (min, max) = path.Bounds();
        min -= new Vector2(thickness / 2f); max += new Vector2(thickness / 2f);
        Finish(mask, min, max, color, style with { ShadeDepth = style.ShadeDepth * 1.2f }, () => c.RasterizeStroke(path, thickness));
    }

    /// <summary>Just the outline of a shape (for groups of parts drawn without their own outline).</summary>
    public void OutlineOf(VectorPath shape, float line, ColorF color) => Canvas.Stroke(shape, 2f * line, color);

    /// <summary>Soft oval shadow of a thing standing at (cx, cy).</summary>
    public void Shadow(float cx, float cy, float rx, float ry, float opacity = 0.3f)
        => Canvas.FillSoft(VectorPath.Ellipse(cx, cy, rx, ry), Palette.Navy, MathF.Max(1.5f, ry * 0.45f), opacity);

    /// <summary>A soft light around a shape (glowing eyes, shots, neon).</summary>
    public void Glow(VectorPath shape, ColorF color, float blur, float opacity = 0.8f)
        => Canvas.FillSoft(shape, color, blur, opacity);

    /// <summary>A soft white highlight of its own (for parts drawn flat).</summary>
    public void Highlight(VectorPath area, float opacity = 0.7f, float blur = 1.2f)
        => Canvas.FillSoft(area, Palette.White, blur, opacity);

    // Dark crescent then highlight, both kept inside the part's own coverage.
    private void Finish(CoverageMask mask, Vector2 min, Vector2 max, ColorF color, PartStyle style, Func<CoverageMask?> rasterAgain)
    {
        var c = Canvas;
        var size = max - min;
        if (style.Shade > 0f && size.Y > 0f)
        {
            CoverageMask? lit;
            using (c.Push())
            {
                c.Translate(-size.X * 0.05f * style.ShadeDepth / 0.24f, -size.Y * style.ShadeDepth);
                lit = rasterAgain();
            }
            using var dark = mask.Clone();
            if (lit != null) { dark.Subtract(lit); lit.Dispose(); }
            c.PaintMask(dark, color.Shade(style.Shade));
        }
        if (style.Highlight && MathF.Min(size.X, size.Y) * c.UnitScale >= 14f)
        {
            var at = min + size * style.HighlightAt;
            var r = size * style.HighlightSize;
            using (c.Push())
            {
                c.Translate(at).RotateDegrees(-28f);
                using var hl = c.Rasterize(VectorPath.Ellipse(0, 0, r.X, r.Y), 4);
                if (hl != null)
                {
                    hl.Blur(MathF.Max(0.8f, MathF.Min(r.X, r.Y) * 0.25f * c.UnitScale));
                    hl.Intersect(mask);
                    c.PaintMask(hl, Palette.White, style.HighlightOpacity);
                }
            }
        }
    }
}
