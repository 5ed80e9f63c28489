using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.Rendering.Raster;

/// <summary>An integer rectangle in image pixels, origin at the top-left, y down (texture rows).</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;
    public int Area => Width * Height;

    public bool Intersects(PixelRect o) => X < o.Right && o.X < Right && Y < o.Bottom && o.Y < Bottom;

    public bool Contains(PixelRect o) => o.X >= X && o.Y >= Y && o.Right <= Right && o.Bottom <= Bottom;

    /// <summary>The same area grown by <paramref name="d"/> pixels on every side.</summary>
    public PixelRect Inflate(int d) => new(X - d, Y - d, Width + 2 * d, Height + 2 * d);
}

/// <summary>Nine-slice borders in pixels: the corners keep their size, the edges and centre stretch.</summary>
public readonly record struct SliceBorders(int Left, int Bottom, int Right, int Top)
{
    public static SliceBorders None => default;
    public bool IsNone => Left == 0 && Bottom == 0 && Right == 0 && Top == 0;

    public static SliceBorders All(int px) => new(px, px, px, px);
}

/// <summary>
/// One named picture in an atlas page. <see cref="Source"/> is in page pixels (top-left origin, rows down).
/// <see cref="Pivot"/> is normalised over the sprite with (0, 0) at its bottom-left and y up, like the world:
/// (0.5, 0) is the middle of the bottom edge. Drawn at scale 1 the sprite measures
/// <see cref="Source"/> / <see cref="PixelsPerUnit"/> world units.
/// </summary>
public sealed record Sprite(string Name, int Page, PixelRect Source, Vector2 Pivot, float PixelsPerUnit, SliceBorders Borders)
{
    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 Size => new(Source.Width / PixelsPerUnit, Source.Height / PixelsPerUnit);

    public bool IsSliced => !Borders.IsNone;
}
