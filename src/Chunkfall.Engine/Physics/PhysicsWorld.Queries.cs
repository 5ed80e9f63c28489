/*
 * Answers ray, point and circle queries against solid and trigger colliders. A public method syncs
 * transforms, stores its inputs in the shared _q and _ray fields, and lets Aether's tree call back
 * into RayReport, PointCandidate or CircleCandidate, which read those fields. It then scans the
 * trigger arrays itself, using a box check before the exact shape test. Since the fields are
 * shared, queries on one world must not overlap or be started from inside one another's callbacks.
 */
using Chunkfall.Engine.Core;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using Vector2 = Microsoft.Xna.Framework.Vector2;

namespace Chunkfall.Engine.Physics;

// Queries. Each one first brings the world up to date with the transforms as they are now. Triggers are hit
// like any other collider (solid shapes through Aether's tree, trigger shapes, which Aether does not hold,
// from our own list); layer masks do the filtering (bit n = layer n).
public sealed partial class PhysicsWorld
{
    /// <summary>Longest ray the world casts (an "endless" ray is cut here).</summary>
    public const float MaxRayLength = 1e5f;

    /// <summary>
    /// Kept in fields so that a query does not need a new delegate for each call.
    /// </summary>
    private readonly RayCastReportFixtureDelegate _rayReport;
    private readonly QueryReportFixtureDelegate _pointQuery;
    private readonly QueryReportFixtureDelegate _circleQuery;
    private static readonly Comparison<RaycastHit2D> ByDistance = (a, b) => a.Distance.CompareTo(b.Distance);

    /// <summary>
    /// Inputs and partial results of the query in progress. Which of _rayAll and _qResults is null
    /// also picks the mode: null means a single hit is wanted, a list means collect them all.
    /// </summary>
    private int _qMask;
    private Collider2D? _rayBest;
    private float _rayFraction;
    private AVector2 _rayPoint, _rayNormal;
    private List<RaycastHit2D>? _rayAll;
    private float _rayLength;
    private AVector2 _qPoint;
    private Collider2D? _pointHit;
    private List<Collider2D>? _qResults;
    private float _qRadius;

    /// <summary>
    /// Layer 3 is tested as bit value 8, so a mask of 0 matches nothing.
    /// </summary>
    private static bool InMask(Collider2D c, int mask) => (mask & (1 << c.GameObject.Layer)) != 0;

    /// <summary>
    /// The closest collider on <paramref name="layerMask"/> along the ray. A ray that starts inside a collider hits
    /// it at distance 0 with the normal facing back along the ray. Converts to false when nothing is hit.
    /// </summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        SyncTransforms();
        if (!RaySetup(direction, ref distance, out var dir)) return default;
        // Colliders around the origin are looked up first because a ray test reports where an
        // outline is entered, which such a ray never does.
        var inside = FirstAt(origin, layerMask);
        if (inside != null) return new RaycastHit2D(inside, origin, -dir, 0, 0);
        // A zero or negative distance, clamped to 0 by RaySetup, still gets the check at the
        // origin but casts no ray.
        if (distance <= 0) return default;
        _qMask = layerMask; _rayBest = null; _rayFraction = 1f; _rayAll = null; _rayLength = distance;
        var end = origin + dir * distance;
        _world.RayCast(_rayReport, origin.ToA(), end.ToA());
        // Runs after the tree cast so that a solid hit already found shortens the trigger tests.
        // At an equal fraction the solid hit stays, since ReportHit replaces only on a strictly
        // smaller one.
        RayTriggers(origin, end);
        var best = _rayBest;
        _rayBest = null;
        if (best == null) return default;
        return new RaycastHit2D(best, _rayPoint.ToX(), _rayNormal.ToX(), _rayFraction * distance, _rayFraction);
    }

    /// <summary>Every collider along the ray, nearest first (each once), into <paramref name="results"/>; returns the count.</summary>
    public int RaycastAll(Vector2 origin, Vector2 direction, float distance, int layerMask, List<RaycastHit2D> results)
    {
        results.Clear();
        SyncTransforms();
        if (!RaySetup(direction, ref distance, out var dir)) return 0;
        _qResults = _scratchColliders;
        _scratchColliders.Clear();
        CollectAt(origin, layerMask, _scratchColliders);
        // Entered before the cast, at distance 0. ReportHit then finds these colliders in the list
        // and cannot replace them, as no later hit is nearer than 0.
        foreach (var c in _scratchColliders) results.Add(new RaycastHit2D(c, origin, -dir, 0, 0));
        if (distance > 0)
        {
            _qMask = layerMask; _rayAll = results; _rayLength = distance;
            var end = origin + dir * distance;
            _world.RayCast(_rayReport, origin.ToA(), end.ToA());
            RayTriggers(origin, end);
            _rayAll = null;
        }
        _qResults = null;
        // Hits arrive in tree order, then trigger order. List.Sort is not stable, so hits at equal
        // distance come in no fixed order.
        results.Sort(ByDistance);
        return results.Count;
    }

    public RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        var list = new List<RaycastHit2D>();
        RaycastAll(origin, direction, distance, layerMask, list);
        return list.ToArray();
    }

    private readonly List<Collider2D> _scratchColliders = new();

    private static bool RaySetup(Vector2 direction, ref float distance, out Vector2 dir)
    {
        float len = direction.Length();
        dir = len > 1e-9f ? direction / len : Vector2.Zero;
        // Rejects a zero-length or NaN direction and a NaN distance, which Clamp would let
        // through. Otherwise only the direction's heading counts: (3, 4) becomes (0.6, 0.8), an
        // infinite distance becomes MaxRayLength and -3 becomes 0.
        if (float.IsNaN(distance) || !(len > 1e-9f)) return false;
        distance = Math.Clamp(distance, 0f, MaxRayLength);
        return true;
    }

    private float RayReport(Fixture f, AVector2 point, AVector2 normal, float fraction)
    {
        // Returning -1 tells Aether to ignore this fixture and carry on with the ray unshortened.
        if (f.Tag is not Collider2D c || !c.WantInWorld || !InMask(c, _qMask)) return -1;
        return ReportHit(c, point, normal, fraction);
    }

    /// <summary>Keeps the nearest hit (returns the fraction to clip the ray to), or every collider's nearest for RaycastAll.</summary>
    private float ReportHit(Collider2D c, AVector2 point, AVector2 normal, float fraction)
    {
        var all = _rayAll;
        if (all != null)
        {
            float d = fraction * _rayLength;
            // A collider can be reported through several shapes, so its entry is updated when a
            // nearer one turns up. Returning 1 keeps the ray at full length, so farther colliders
            // are still found.
            for (int i = 0; i < all.Count; i++)
            {
                if (all[i].Collider != c) continue;
                if (d < all[i].Distance) all[i] = new RaycastHit2D(c, point.ToX(), normal.ToX(), d, fraction);
                return 1;
            }
            all.Add(new RaycastHit2D(c, point.ToX(), normal.ToX(), d, fraction));
            return 1;
        }
        if (_rayBest == null || fraction < _rayFraction)
        {
            _rayBest = c; _rayFraction = fraction; _rayPoint = point; _rayNormal = normal;
        }
        // Aether clips the ray to this fraction, so what lies beyond the hit is skipped.
        return fraction;
    }

    private void RayTriggers(Vector2 from, Vector2 to)
    {
        RefreshSap();
        float minX = MathF.Min(from.X, to.X), maxX = MathF.Max(from.X, to.X);
        float minY = MathF.Min(from.Y, to.Y), maxY = MathF.Max(from.Y, to.Y);
        var input = new RayCastInput { Point1 = from.ToA(), Point2 = to.ToA(), MaxFraction = 1f };
        var boxes = _triggerBox;
        for (int k = 0; k < _triggerCount; k++)
        {
            ref var b = ref boxes[k];
            // Compares against the box around the whole ray. A diagonal ray lets through boxes it
            // misses; the exact RayCast below decides.
            if (b.LX > maxX || b.UX < minX || b.LY > maxY || b.UY < minY) continue;
            ref var e = ref _sap[_triggerIdx[k]];
            var c = e.Collider;
            if (!c.WantInWorld || !InMask(c, _qMask)) continue;
            // In nearest-hit mode the ray ends at the best hit so far; RaycastAll needs its full
            // length each time.
            input.MaxFraction = _rayAll == null && _rayBest != null ? _rayFraction : 1f;
            if (!e.Shape.RayCast(out var hit, ref input, ref e.Xf, 0)) continue;
            var p = new AVector2(from.X + (to.X - from.X) * hit.Fraction, from.Y + (to.Y - from.Y) * hit.Fraction);
            ReportHit(c, p, hit.Normal, hit.Fraction);
        }
    }

    /// <summary>A collider on the mask that contains the point, or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers)
    {
        SyncTransforms();
        return FirstAt(point, layerMask);
    }

    /// <summary>
    /// Looks among solids first and triggers only if none is found, so with several colliders at
    /// the point a solid one wins. Does not sync transforms; callers must have done so.
    /// </summary>
    private Collider2D? FirstAt(Vector2 point, int mask)
    {
        _qMask = mask; _qPoint = point.ToA(); _pointHit = null; _qResults = null;
        // The tree takes boxes, so the point is padded slightly to find candidates; PointCandidate
        // then tests the exact point.
        var box = new AABB(new AVector2(point.X - 1e-4f, point.Y - 1e-4f), new AVector2(point.X + 1e-4f, point.Y + 1e-4f));
        _world.QueryAABB(_pointQuery, ref box);
        var hit = _pointHit ?? TriggersAt(point, mask, null);
        _pointHit = null;
        return hit;
    }

    private Collider2D? TriggersAt(Vector2 point, int mask, List<Collider2D>? into)
    {
        RefreshSap();
        var ap = point.ToA();
        var boxes = _triggerBox;
        for (int k = 0; k < _triggerCount; k++)
        {
            ref var b = ref boxes[k];
            if (point.X < b.LX || point.X > b.UX || point.Y < b.LY || point.Y > b.UY) continue;
            ref var e = ref _sap[_triggerIdx[k]];
            var c = e.Collider;
            if (!c.WantInWorld || !InMask(c, mask) || !e.Shape.TestPoint(ref e.Xf, ref ap)) continue;
            // Without a list the first match ends the search. With one, matches are gathered and
            // the return value is null even when some were found.
            if (into == null) return c;
            if (!into.Contains(c)) into.Add(c);
        }
        return null;
    }

    private void CollectAt(Vector2 point, int mask, List<Collider2D> into)
    {
        _qMask = mask; _qPoint = point.ToA(); _pointHit = null; _qResults = into;
        var box = new AABB(new AVector2(point.X - 1e-4f, point.Y - 1e-4f), new AVector2(point.X + 1e-4f, point.Y + 1e-4f));
        _world.QueryAABB(_pointQuery, ref box);
        // Dropped before the trigger scan, which takes the list as an argument, so that no later
        // query writes into it.
        _qResults = null;
        TriggersAt(point, mask, into);
    }

    private bool PointCandidate(Fixture f)
    {
        if (f.Tag is not Collider2D c || !c.WantInWorld || !InMask(c, _qMask)) return true;
        if (!f.TestPoint(ref _qPoint)) return true;
        // The return value steers Aether's query: true moves on to the next fixture, false stops.
        // Collecting goes on to the end; a single lookup stops at its first hit.
        if (_qResults != null) { if (!_qResults.Contains(c)) _qResults.Add(c); return true; }
        _pointHit = c;
        return false;
    }

    /// <summary>Every collider on the mask overlapping the circle (triggers included), each once.</summary>
    public Collider2D[] OverlapCircleAll(Vector2 centre, float radius, int layerMask = AllLayers)
    {
        var list = new List<Collider2D>();
        OverlapCircle(centre, radius, list, layerMask);
        return list.ToArray();
    }

    /// <summary>As <see cref="OverlapCircleAll"/> into a list the caller keeps; returns the count.</summary>
    public int OverlapCircle(Vector2 centre, float radius, List<Collider2D> results, int layerMask = AllLayers)
    {
        results.Clear();
        SyncTransforms();
        // Negated so that NaN is turned away along with negative radii. A radius of 0 is allowed
        // and acts as a point test.
        if (!(radius >= 0)) return 0;
        _qMask = layerMask; _qPoint = centre.ToA(); _qRadius = radius; _qResults = results;
        var box = new AABB(new AVector2(centre.X - radius, centre.Y - radius), new AVector2(centre.X + radius, centre.Y + radius));
        _world.QueryAABB(_circleQuery, ref box);
        _qResults = null;
        RefreshSap();
        var boxes = _triggerBox;
        for (int k = 0; k < _triggerCount; k++)
        {
            ref var b = ref boxes[k];
            if (b.LX > centre.X + radius || b.UX < centre.X - radius || b.LY > centre.Y + radius || b.UY < centre.Y - radius) continue;
            ref var e = ref _sap[_triggerIdx[k]];
            var c = e.Collider;
            // Colliders already listed are skipped before the shape test, which saves work and
            // keeps each one single.
            if (!c.WantInWorld || !InMask(c, layerMask) || results.Contains(c)) continue;
            if (ShapeTouchesCircle(e.Shape, e.Xf)) results.Add(c);
        }
        return results.Count;
    }

    private bool CircleCandidate(Fixture f)
    {
        if (f.Tag is not Collider2D c || !c.WantInWorld || !InMask(c, _qMask)) return true;
        // OverlapCircle sets this list before starting the query, so it is not null here.
        var results = _qResults!;
        if (results.Contains(c)) return true;
        f.Body.GetTransform(out ATransform xf);
        if (ShapeTouchesCircle(f.Shape, xf)) results.Add(c);
        return true;
    }

    /// <summary>
    /// Reads the circle from _qPoint and _qRadius, which must still be set when triggers are
    /// scanned. A zero radius goes to TestPoint because PolygonCircle rejects a separation equal to
    /// the radius, and so would miss a point lying exactly on an edge.
    /// </summary>
    private bool ShapeTouchesCircle(Shape shape, ATransform xf) => shape switch
    {
        CircleShape cs => Circles(Geo.Mul(xf, cs.Position), cs.Radius + _qRadius),
        PolygonShape ps => _qRadius > 0 ? Geo.PolygonCircle(ps, xf, _qPoint, _qRadius) : ps.TestPoint(ref xf, ref _qPoint),
        _ => false,
    };

    /// <summary>
    /// Compares squared distances to avoid a square root. Centres 3 apart with a reach of 1 + 2
    /// give 9 &lt; 9, so circles that only touch do not count.
    /// </summary>
    private bool Circles(AVector2 centre, float reach)
    {
        float dx = centre.X - _qPoint.X, dy = centre.Y - _qPoint.Y;
        return dx * dx + dy * dy < reach * reach;
    }
}
