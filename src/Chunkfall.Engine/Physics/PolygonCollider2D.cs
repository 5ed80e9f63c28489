/*
 * Turns editable outlines into the convex polygons the physics shapes are built from. The setters
 * store copies and funnel through Changed, which drops the cached pieces and reports the new
 * shape. The next BuildShapes call refills the cache through Decompose, then transforms each piece
 * into the given buffer.
 */
using Chunkfall.Engine.Core;
using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = Microsoft.Xna.Framework.Vector2;

namespace Chunkfall.Engine.Physics;

/// <summary>
/// One or more closed outlines (simple polygons, convex or not) in the object's local space. Concave outlines
/// are split into convex pieces once, when the points change.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    [Serialized] private Vector2[][] _paths =
    {
        new[] { new Vector2(-0.5f, -0.5f), new Vector2(0.5f, -0.5f), new Vector2(0.5f, 0.5f), new Vector2(-0.5f, 0.5f) },
    };

    /// <summary>
    /// Convex pieces in local space, without Offset; null means the outlines must be split again
    /// before use.
    /// </summary>
    private List<Vector2[]>? _convex;

    /// <summary>All outlines; each is copied when set.</summary>
    public Vector2[][] Paths
    {
        get => _paths;
        set { _paths = value == null ? Array.Empty<Vector2[]>() : value.Select(p => (Vector2[])(p ?? Array.Empty<Vector2>()).Clone()).ToArray(); Changed(); }
    }

    /// <summary>The first outline (the only one for most shapes).</summary>
    public Vector2[] Points
    {
        get => _paths.Length > 0 ? _paths[0] : Array.Empty<Vector2>();
        set => SetPath(0, value);
    }

    public int PathCount => _paths.Length;

    public Vector2[] GetPath(int index) => _paths[index];

    /// <summary>
    /// An index past the end grows the array, filling the gap with empty outlines that Decompose
    /// skips: with one outline, SetPath(3, p) gives four, of which 1 and 2 are empty. Null points
    /// store an empty outline.
    /// </summary>
    public void SetPath(int index, Vector2[] points)
    {
        if (index < 0) throw new ArgumentOutOfRangeException(nameof(index));
        if (index >= _paths.Length)
        {
            var grown = new Vector2[index + 1][];
            Array.Copy(_paths, grown, _paths.Length);
            for (int i = _paths.Length; i < grown.Length; i++) grown[i] = Array.Empty<Vector2>();
            _paths = grown;
        }
        _paths[index] = (Vector2[])(points ?? Array.Empty<Vector2>()).Clone();
        Changed();
    }

    /// <summary>
    /// The cache is cleared first, so a rebuild set off by ShapeChanged splits the new points.
    /// </summary>
    private void Changed() { _convex = null; ShapeChanged(); }

    internal override void BuildShapes(in Affine2 m, ShapeBuffer into)
    {
        _convex ??= Decompose(_paths, this);
        var off = Offset;
        // Big enough for each piece, because Decompose keeps none with more than MaxCorners
        // points.
        Span<Vector2> p = stackalloc Vector2[ShapeBuffer.MaxCorners];
        foreach (var piece in _convex)
        {
            // Offset is added before the matrix, so it turns and scales with the object.
            for (int i = 0; i < piece.Length; i++) p[i] = m.Apply(piece[i] + off);
            into.AddPolygon(p[..piece.Length]);
        }
    }

    private static List<Vector2[]> Decompose(Vector2[][] paths, PolygonCollider2D owner)
    {
        var result = new List<Vector2[]>();
        foreach (var path in paths)
        {
            if (path == null || path.Length < 3) continue;
            var v = new Vertices(path.Length);
            foreach (var q in path) v.Add(new AVector2(q.X, q.Y));
            // Skips outlines that enclose no area, such as (0,0), (1,0), (2,0).
            if (MathF.Abs(v.GetSignedArea()) < 1e-6f) continue;
            v.ForceCounterClockWise();
            if (v.Count <= ShapeBuffer.MaxCorners && v.IsConvex())
            {
                result.Add(v.Select(a => new Vector2(a.X, a.Y)).ToArray());
                continue;
            }
            List<Vertices> parts;
            // If Bayazit throws, ear clipping is tried; if that throws too, only this outline is
            // lost and the loop goes on.
            try { parts = Triangulate.ConvexPartition(v, TriangulationAlgorithm.Bayazit); }
            catch (Exception e)
            {
                Log.Warn($"{owner}: outline of {path.Length} points cannot be split into convex pieces ({e.Message}); trying triangles");
                try { parts = Triangulate.ConvexPartition(v, TriangulationAlgorithm.Earclip); }
                catch (Exception e2) { Log.Error($"{owner}: outline ignored: {e2.Message}"); continue; }
            }
            foreach (var part in parts)
                if (part.Count >= 3 && part.Count <= ShapeBuffer.MaxCorners)
                    result.Add(part.Select(a => new Vector2(a.X, a.Y)).ToArray());
        }
        return result;
    }
}
