/*
 * Stores a box as its two corners and derives size, centre and overlap from them; nothing reorders
 * the corners, so callers must pass minimums that do not exceed the maximums.
 */
using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.Rendering;

/// <summary>An axis-aligned box in world units (y up).</summary>
public readonly record struct WorldRect(float MinX, float MinY, float MaxX, float MaxY)
{
    public float Width => MaxX - MinX;
    public float Height => MaxY - MinY;
    public Vector2 Center => new((MinX + MaxX) * 0.5f, (MinY + MaxY) * 0.5f);
    public Vector2 Min => new(MinX, MinY);
    public Vector2 Max => new(MaxX, MaxY);

    public static WorldRect FromCenter(Vector2 center, Vector2 halfSize)
        => new(center.X - halfSize.X, center.Y - halfSize.Y, center.X + halfSize.X, center.Y + halfSize.Y);

    /// <summary>
    /// Edges count: boxes that only touch still intersect.
    /// </summary>
    public bool Intersects(in WorldRect o) => MinX <= o.MaxX && o.MinX <= MaxX && MinY <= o.MaxY && o.MinY <= MaxY;
    public bool Contains(Vector2 p) => p.X >= MinX && p.X <= MaxX && p.Y >= MinY && p.Y <= MaxY;
}
