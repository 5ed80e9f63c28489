using Microsoft.Xna.Framework;

namespace Chunkfall.Contents;

/// <summary>
/// A polyline in world space with arc-length lookup (the scenery's sparks run along these). Segment i
/// joins <c>points[i]</c> and <c>points[i + 1]</c>.
/// </summary>
[Serializable]
public class LPath
{
    public List<Vector2> points = new();

    /// <summary>An empty path, for scene files and copies that fill in the points.</summary>
    public LPath() { }

    /// <summary>A two-unit horizontal segment centred on <paramref name="centre"/>.</summary>
    public LPath(Vector2 centre)
    {
        points = new List<Vector2> { centre - Vector2.UnitX, centre + Vector2.UnitX };
    }

    public Vector2 this[int i] => points[i];

    public int NumPoints => points.Count;

    public int NumSegments => points.Count > 0 ? points.Count - 1 : 0;

    /// <summary>Total length: the sum of the segment lengths.</summary>
    public float getDistance()
    {
        float total = 0f;
        for (int i = 0; i < NumSegments; i++) total += Vector2.Distance(points[i], points[i + 1]);
        return total;
    }

    /// <summary>
    /// The point at arc length <paramref name="distance"/>: negative distances give the first point,
    /// distances past the end the last point.
    /// </summary>
    public Vector2 getPointOnPath(float distance)
    {
        int segments = NumSegments;
        if (segments == 0) return points.Count == 1 ? points[0] : Vector2.Zero;
        float d = MathF.Max(distance, 0f);
        float before = 0f;
        for (int i = 0; i < segments; i++)
        {
            float length = Vector2.Distance(points[i], points[i + 1]);
            if (before + length > d || i == segments - 1) return along(i, d - before, length);
            before += length;
        }
        return points[^1]; // not reached: the last segment always answers
    }

    private Vector2 along(int i, float into, float length)
    {
        float t = length > 0f ? Math.Clamp(into / length, 0f, 1f) : 1f;
        return Vector2.Lerp(points[i], points[i + 1], t);
    }

    public void AddSegment(Vector2 anchorPos) => points.Add(anchorPos);

    public void removePoint(int i) => points.RemoveAt(i);

    /// <summary>The two end points of segment i.</summary>
    public Vector2[] GetPointsInSegment(int i) => new[] { points[i], points[i + 1] };

    public void MovePoint(int i, Vector2 pos) => points[i] = pos;

    public void movePointBy(int i, Vector2 delta) => points[i] += delta;

    /// <summary>Moves the whole path, keeping its shape.</summary>
    public void moveParent(Vector2 delta)
    {
        for (int i = 0; i < points.Count; i++) points[i] += delta;
    }
}
