using Chunkfall.Engine.Core;
using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.CameraRig;

/// <summary>
/// A closed outline in the object's local space, e.g. the area a virtual camera is confined to. Readers take
/// the world points fresh each time, so moving the object or editing <see cref="Points"/> takes effect at once.
/// </summary>
public sealed class PolygonArea : Component
{
    /// <summary>The outline, local space, in order (either winding).</summary>
    public Vector2[] Points = Array.Empty<Vector2>();

    public int PointCount => Points.Length;

    /// <summary>Writes the outline in world space into <paramref name="into"/> (cleared first).</summary>
    public void GetWorldPoints(List<Vector2> into)
    {
        into.Clear();
        var t = Transform;
        var pts = Points;
        for (int i = 0; i < pts.Length; i++) into.Add(t.TransformPoint(pts[i]));
    }

    /// <summary>A rectangle outline with its bottom-left corner at the origin (the usual confinement column).</summary>
    public static Vector2[] Rectangle(float width, float height)
        => new[] { new Vector2(0, 0), new Vector2(width, 0), new Vector2(width, height), new Vector2(0, height) };
}
