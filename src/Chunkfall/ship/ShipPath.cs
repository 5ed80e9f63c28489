using Microsoft.Xna.Framework;

namespace Chunkfall.Ship;

/// <summary>
/// A formation's flight path: a smooth curve through the points written in the level (world positions, the
/// ship-level view being centred on the origin), sampled into short segments for its length and for the
/// point at a distance along it, which wraps round past the end.
/// </summary>
[Serializable]
public class ShipPath
{
    /// <summary>The points the curve passes through, in order; at least two.</summary>
    public List<Vector2> points = new();

    private const int samplesPerSpan = 12;
    private Vector2[]? _samples;
    private float[]? _lengths;

    public ShipPath() { }

    public ShipPath(params Vector2[] through) { points = through.ToList(); }

    public Vector2 startPoint => points.Count > 0 ? points[0] : Vector2.Zero;

    public float length
    {
        get { build(); return _lengths!.Length > 0 ? _lengths[^1] : 0f; }
    }

    /// <summary>The point <paramref name="distance"/> along the curve, wrapping round at its end.</summary>
    public Vector2 pointAtDistance(float distance)
    {
        build();
        var s = _samples!;
        if (s.Length == 0) return Vector2.Zero;
        if (s.Length == 1) return s[0];
        float total = _lengths![^1];
        if (total <= 0f) return s[0];
        distance %= total;
        if (distance < 0f) distance += total;
        int lo = 0, hi = s.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) / 2;
            if (_lengths[mid] <= distance) lo = mid; else hi = mid;
        }
        float span = _lengths[hi] - _lengths[lo];
        float t = span > 0f ? (distance - _lengths[lo]) / span : 0f;
        return Vector2.Lerp(s[lo], s[hi], t);
    }

    /// <summary>Samples the curve now (a level lays its paths out while it loads, not when a formation first flies).</summary>
    public void prepare() => build();

    // Catmull-Rom through the points, ends doubled so the curve starts and ends on them.
    private void build()
    {
        if (_samples != null) return;
        var samples = new List<Vector2>();
        int n = points.Count;
        if (n == 1) samples.Add(points[0]);
        for (int i = 0; i < n - 1; i++)
        {
            var p0 = points[Math.Max(i - 1, 0)];
            var p1 = points[i];
            var p2 = points[i + 1];
            var p3 = points[Math.Min(i + 2, n - 1)];
            for (int k = 0; k < samplesPerSpan; k++)
                samples.Add(Vector2.CatmullRom(p0, p1, p2, p3, k / (float)samplesPerSpan));
        }
        if (n > 1) samples.Add(points[^1]);
        _samples = samples.ToArray();
        _lengths = new float[_samples.Length];
        for (int i = 1; i < _samples.Length; i++) _lengths[i] = _lengths[i - 1] + Vector2.Distance(_samples[i - 1], _samples[i]);
    }
}
