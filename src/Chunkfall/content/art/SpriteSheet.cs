using System.Numerics;
using Chunkfall.Engine.Rendering.Raster;

namespace Chunkfall.Content.Art;

/// <summary>
/// The pictures one recipe declares, in order. Each picture is drawn by its own function, so the kit can
/// draw all of them in parallel and still pack them in declaration order.
/// </summary>
internal sealed class SpriteSheet
{
    internal readonly record struct Item(string Name, Func<PixelBuffer> Draw, Vector2? PivotPx, SliceBorders Borders, bool Trim);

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

    internal static Drawn Render(Item item)
    {
        var image = item.Draw();
        var px = item.PivotPx ?? new Vector2(image.Width / 2f, image.Height / 2f);
        return new Drawn(item.Name, image, new Vector2(px.X / image.Width, 1f - px.Y / image.Height), item.Borders, item.Trim);
    }
}
