using System.Numerics;
using Chunkfall.Engine.Rendering.Raster;

namespace Chunkfall.Content.Art;

/// <summary>
/// The pictures one recipe declares, in order. Each picture is drawn by its own function, so the kit can
/// draw all of them in parallel and still pack them in declaration order.
/// </summary>
internal sealed class SpriteSheet
{
    internal readonly record struct Item(string Name, Func<PixelBuffer> Draw, Vector2? PivotPx, SliceBorders Borders, bool Trim, string? FrameOf = null);

    /// <summary>A drawn picture with its pivot normalised over the picture ((0, 0) bottom-left, y up).</summary>
    internal readonly record struct Drawn(string Name, PixelBuffer Image, Vector2 Pivot, SliceBorders Borders, bool Trim);

    public List<Item> Items { get; } = new();

    /// <summary>Declares a picture. <paramref name="pivotPx"/> is in the picture's own pixels (x right, y down).
    /// Clear margins are trimmed unless the picture is sliced or <paramref name="trim"/> is false (tiles, frames
    /// that must keep one size).</summary>
    public void Add(string name, Func<PixelBuffer> draw, Vector2 pivotPx, SliceBorders borders = default, bool trim = true)
        => Items.Add(new Item(name, draw, pivotPx, borders, trim && borders.IsNone));

    /// <summary>Declares a picture pivoted on its centre.</summary>
    public void AddCentered(string name, Func<PixelBuffer> draw, bool trim = true)
        => Items.Add(new Item(name, draw, null, default, trim));

    /// <summary>Declares a frame cut to exactly the rectangle the trimmed picture <paramref name="frameOf"/>
    /// (declared earlier in the same sheet, on a canvas of the same size) ends up with, so the two have one
    /// size and pivot whatever each shows. For frames of a sprite whose code measures its picture.</summary>
    public void AddInFrameOf(string name, string frameOf, Func<PixelBuffer> draw, Vector2 pivotPx)
    {
        if (!Items.Any(i => i.Name == frameOf && i.Trim && i.FrameOf == null))
            throw new ArgumentException($"'{name}' takes the frame of '{frameOf}', which must be a trimmed picture declared before it");
        Items.Add(new Item(name, draw, pivotPx, default, false, frameOf));
    }

    internal static Drawn Render(Item item)
    {
        var image = item.Draw();
        var px = item.PivotPx ?? new Vector2(image.Width / 2f, image.Height / 2f);
        return new Drawn(item.Name, image, new Vector2(px.X / image.Width, 1f - px.Y / image.Height), item.Borders, item.Trim);
    }

    /// <summary>The part of <paramref name="image"/> the atlas keeps when it trims it: the visible pixels and
    /// one clear pixel around them (the anti-aliased rim fades to nothing there).</summary>
    internal static PixelRect TrimRect(PixelBuffer image)
    {
        if (image.OpaqueBounds() is not { } b) return new PixelRect(0, 0, image.Width, image.Height);
        int x0 = Math.Max(0, b.X - 1), y0 = Math.Max(0, b.Y - 1);
        int x1 = Math.Min(image.Width, b.Right + 1), y1 = Math.Min(image.Height, b.Bottom + 1);
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary><paramref name="frame"/> cut to <paramref name="rect"/>, its pivot moved with the cut.</summary>
    internal static Drawn CutTo(Drawn frame, PixelRect rect)
    {
        var image = frame.Image;
        float px = frame.Pivot.X * image.Width, pyUp = frame.Pivot.Y * image.Height;
        float bottomUp = image.Height - rect.Bottom;
        var pivot = new Vector2((px - rect.X) / rect.Width, (pyUp - bottomUp) / rect.Height);
        return frame with { Image = image.Crop(rect), Pivot = pivot, Trim = false };
    }
}
