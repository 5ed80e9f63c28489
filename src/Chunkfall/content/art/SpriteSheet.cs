using System.Numerics;
using Chunkfall.Engine.Rendering.Raster;

namespace Chunkfall.Content.Art;

/// <summary>
/// The pictures one recipe declares, in order. Each picture is drawn by its own function, so the kit can
/// draw all of them in parallel and still pack them in declaration order.
/// </summary>
internal sealed class SpriteSheet
{
    /// <summary>A declared picture: drawn as floats by <see cref="Draw"/>, or delivered as bytes by
    /// <see cref="DrawBytes"/> (then never trimmed).</summary>
    internal readonly record struct Item(string Name, Func<PixelBuffer>? Draw, Vector2? PivotPx, SliceBorders Borders, bool Trim,
        string? FrameOf = null, Func<Rgba8Image>? DrawBytes = null);

    /// <summary>A drawn picture, as the bytes it is packed from: <see cref="Cut"/> is the part of its
    /// <see cref="CanvasWidth"/>×<see cref="CanvasHeight"/> canvas kept (all of it unless trimmed); the pivot is
    /// normalised over that part ((0, 0) bottom-left, y up). <see cref="Empty"/>: trimmed and nothing shows.</summary>
    internal readonly record struct Drawn(string Name, Rgba8Image Image, Vector2 Pivot, SliceBorders Borders, PixelRect Cut,
        int CanvasWidth, int CanvasHeight, bool Empty);

    public List<Item> Items { get; } = new();

    /// <summary>The drawing thread's scratch pictures while the kit draws on it; null elsewhere.</summary>
    [ThreadStatic] private static PixelBufferPool? _scratch;

    /// <summary>A clear picture to draw on: from the drawing thread's scratch, so a picture of a size drawn
    /// before on this thread reuses that one's memory.</summary>
    internal static PixelBuffer NewPicture(int width, int height) => _scratch?.Rent(width, height) ?? new PixelBuffer(width, height);

    /// <summary>Hands back a picture nothing will read again (a layer already drawn into the picture).</summary>
    internal static void Recycle(PixelBuffer picture) => _scratch?.Return(picture);

    /// <summary>Declares a picture. <paramref name="pivotPx"/> is in the picture's own pixels (x right, y down).
    /// Clear margins are trimmed unless the picture is sliced or <paramref name="trim"/> is false (tiles, frames
    /// that must keep one size).</summary>
    public void Add(string name, Func<PixelBuffer> draw, Vector2 pivotPx, SliceBorders borders = default, bool trim = true)
        => Items.Add(new Item(name, draw, pivotPx, borders, trim && borders.IsNone));

    /// <summary>Declares a picture pivoted on its centre.</summary>
    public void AddCentered(string name, Func<PixelBuffer> draw, bool trim = true)
        => Items.Add(new Item(name, draw, null, default, trim));

    /// <summary>Declares an untrimmed picture whose function delivers it as bytes: one drawn in pieces, each
    /// piece turned into bytes as soon as it is drawn, so the whole picture is never held as floats.</summary>
    public void AddBytes(string name, Func<Rgba8Image> draw, Vector2 pivotPx)
        => Items.Add(new Item(name, null, pivotPx, default, false, null, draw));

    /// <summary>Declares a frame cut to exactly the rectangle the trimmed picture <paramref name="frameOf"/>
    /// (declared earlier in the same sheet, on a canvas of the same size) ends up with, so the two have one
    /// size and pivot whatever each shows. For frames of a sprite whose code measures its picture.</summary>
    public void AddInFrameOf(string name, string frameOf, Func<PixelBuffer> draw, Vector2 pivotPx)
    {
        if (!Items.Any(i => i.Name == frameOf && i.Trim && i.FrameOf == null))
            throw new ArgumentException($"'{name}' takes the frame of '{frameOf}', which must be a trimmed picture declared before it");
        Items.Add(new Item(name, draw, pivotPx, default, false, frameOf));
    }

    /// <summary>Draws the picture and keeps it as bytes, trimmed if it is to be: the floats it is drawn in live
    /// only while it is being drawn.</summary>
    internal static Drawn Render(Item item, PixelBufferPool? scratch = null)
    {
        var outer = _scratch;
        _scratch = scratch;
        try
        {
            if (item.DrawBytes is { } drawBytes)
            {
                var bytes = drawBytes();
                var at = item.PivotPx ?? new Vector2(bytes.Width / 2f, bytes.Height / 2f);
                return new Drawn(item.Name, bytes, new Vector2(at.X / bytes.Width, 1f - at.Y / bytes.Height), item.Borders,
                    new PixelRect(0, 0, bytes.Width, bytes.Height), bytes.Width, bytes.Height, false);
            }
            var image = item.Draw!();
            var drawn = ToBytes(item, image);
            scratch?.Return(image);
            return drawn;
        }
        finally { _scratch = outer; }
    }

    private static Drawn ToBytes(Item item, PixelBuffer image)
    {
        var px = item.PivotPx ?? new Vector2(image.Width / 2f, image.Height / 2f);
        var pivot = new Vector2(px.X / image.Width, 1f - px.Y / image.Height);
        var whole = new PixelRect(0, 0, image.Width, image.Height);
        if (!item.Trim)
            return new Drawn(item.Name, image.ToRgba8Image(), pivot, item.Borders, whole, image.Width, image.Height, false);
        var visible = image.OpaqueBounds();
        var cut = AtlasBuilder.TrimmedRect(visible, image.Width, image.Height);
        return new Drawn(item.Name, image.ToRgba8Image(cut), MovePivot(pivot, image.Width, image.Height, cut), item.Borders, cut,
            image.Width, image.Height, visible == null);
    }

    /// <summary>An untrimmed <paramref name="frame"/> cut to <paramref name="rect"/> of its canvas, its pivot
    /// moved with the cut.</summary>
    internal static Drawn CutTo(Drawn frame, PixelRect rect)
    {
        if (frame.Cut != new PixelRect(0, 0, frame.CanvasWidth, frame.CanvasHeight))
            throw new InvalidOperationException($"'{frame.Name}' was trimmed already; only a whole picture can be cut to another's frame");
        var pivot = MovePivot(frame.Pivot, frame.CanvasWidth, frame.CanvasHeight, rect);
        return frame with { Image = frame.Image.Crop(rect), Pivot = pivot, Cut = rect };
    }

    /// <summary>A pivot normalised over a width×height picture, normalised over its part <paramref name="rect"/>
    /// instead (the same pixel).</summary>
    private static Vector2 MovePivot(Vector2 pivot, int width, int height, PixelRect rect)
    {
        float px = pivot.X * width, pyUp = pivot.Y * height;
        float bottomUp = height - rect.Bottom;
        return new Vector2((px - rect.X) / rect.Width, (pyUp - bottomUp) / rect.Height);
    }
}
