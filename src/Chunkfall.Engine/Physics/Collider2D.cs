using Chunkfall.Engine.Core;
using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Chunkfall.Engine.Physics;

/// <summary>
/// A shape in the physics world. It belongs to the nearest <see cref="Rigidbody2D"/> on its object or an
/// ancestor (several colliders make one compound body); without any, it is a static shape that follows its
/// transform. The shape follows the object's world scale, mirrored by negative scales, and its layer is the
/// object's layer. Disabling the collider or deactivating its object takes it out of the world.
/// </summary>
public abstract class Collider2D : Component, ILayerListener
{
    [Serialized] private bool _isTrigger;
    [Serialized] private Vector2 _offset;
    [Serialized] private float _friction = 0.4f;
    [Serialized] private float _bounciness;

    // Book-keeping of the world, which owns every field below.
    internal PhysicsWorld? World;
    internal BodyLink? Link;     // the body whose fixtures carry this shape
    internal BodyLink? OwnLink;  // the implicit static body of a collider without rigid body
    internal readonly List<Fixture> Fixtures = new(1); // solid pieces, in Aether
    internal readonly List<Shape> Shapes = new(1);     // every piece; a trigger's stay out of Aether
    // The pieces taken off last, refilled by the next build of the same pieces (a collider switched off and on).
    internal readonly List<Fixture> SpareFixtures = new(1);
    internal readonly List<Shape> SpareShapes = new(1);
    internal Affine2 Rel;        // the shape's frame relative to the body it is built on
    internal int SeenVersion = -1;
    internal int SeenLayer = -1;
    internal Transform? SeenParent, SeenRoot; // where it hung when attached: a new parent may mean a new body
    internal int WatchIndex = -1;
    internal bool WantInWorld;
    internal bool ShapeDirty = true;
    internal bool ShapeQueued, LayerQueued;
    internal bool Queued;
    internal bool Known;
    internal bool DisabledSinceSync;
    internal int KnownIndex;
    internal int Id;
    internal int Generation;
    private ShapeBuffer? _worldShapes;

    /// <summary>Triggers report overlaps and push nothing; solid colliders collide.</summary>
    public bool IsTrigger { get => _isTrigger; set { if (_isTrigger != value) { _isTrigger = value; ShapeChanged(); } } }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector2 Offset { get => _offset; set { if (_offset != value) { _offset = value; ShapeChanged(); } } }

    /// <summary>0 makes the surface slippery against everything (the mix is the geometric mean).</summary>
    public float Friction { get => _friction; set { if (_friction != value) { _friction = MathF.Max(0, value); ShapeChanged(); } } }

    public float Bounciness { get => _bounciness; set { if (_bounciness != value) { _bounciness = MathF.Max(0, value); ShapeChanged(); } } }

    /// <summary>The rigid body this collider belongs to, or null for a static shape.</summary>
    public Rigidbody2D? AttachedRigidbody => Link != null ? Link.Rigidbody : GameObject == null || IsDestroyed ? null : GameObject.GetComponentInParent<Rigidbody2D>();

    public int Layer => GameObject.Layer;

    /// <summary>World-space box around the shape as the transforms are now.</summary>
    public Bounds2D Bounds => WorldShapes().Bounds(Transform.Position2);

    /// <summary>The point of the shape nearest to <paramref name="point"/>; the point itself when it lies inside.</summary>
    public Vector2 ClosestPoint(Vector2 point) => WorldShapes().ClosestPoint(point);

    public bool OverlapPoint(Vector2 point) => WorldShapes().Contains(point);

    /// <summary>Appends the convex pieces of the shape, mapped by <paramref name="toFrame"/> (object local → frame).</summary>
    internal abstract void BuildShapes(in Affine2 toFrame, ShapeBuffer into);

    internal ShapeBuffer WorldShapes()
    {
        var s = _worldShapes ??= new ShapeBuffer();
        s.Clear();
        BuildShapes(Affine2.World(Transform), s);
        return s;
    }

    /// <summary>Marks the shape for rebuilding at the next physics step or query.</summary>
    protected void ShapeChanged()
    {
        ShapeDirty = true;
        World?.ShapeChanged(this);
    }

    void ILayerListener.LayerChanged()
    {
        if (WantInWorld) World?.LayerChanged(this);
    }

    public sealed override void OnEnable()
    {
        WantInWorld = true;
        (World ??= PhysicsWorld.Of(Runtime)).ColliderEnabled(this);
    }

    public sealed override void OnDisable()
    {
        WantInWorld = false;
        World?.ColliderDisabled(this);
    }

    public sealed override void OnDestroy() => World?.ColliderDestroyed(this);

    internal sealed override void PrepareAhead()
    {
        if (!EnabledRaw || !Runtime.Lifecycle.PreparingBodies) return;
        World ??= PhysicsWorld.Of(Runtime);
        WantInWorld = true;
        World.ColliderEnabled(this);
        PhysicsAhead.Add(this);
    }

    internal sealed override void ReleasePrepared() => World?.ColliderDestroyed(this);
}

/// <summary>A box of <see cref="Size"/> around <see cref="Collider2D.Offset"/>.</summary>
public sealed class BoxCollider2D : Collider2D
{
    [Serialized] private Vector2 _size = Vector2.One;

    public Vector2 Size { get => _size; set { if (_size != value) { _size = value; ShapeChanged(); } } }

    internal override void BuildShapes(in Affine2 m, ShapeBuffer into)
    {
        var c = Offset; var h = new Vector2(MathF.Abs(_size.X), MathF.Abs(_size.Y)) * 0.5f;
        Span<Vector2> p = stackalloc Vector2[4];
        p[0] = m.Apply(new Vector2(c.X - h.X, c.Y - h.Y));
        p[1] = m.Apply(new Vector2(c.X + h.X, c.Y - h.Y));
        p[2] = m.Apply(new Vector2(c.X + h.X, c.Y + h.Y));
        p[3] = m.Apply(new Vector2(c.X - h.X, c.Y + h.Y));
        into.AddPolygon(p);
    }
}

/// <summary>A circle; under a non-uniform scale its radius follows the larger axis.</summary>
public sealed class CircleCollider2D : Collider2D
{
    [Serialized] private float _radius = 0.5f;

    public float Radius { get => _radius; set { if (_radius != value) { _radius = value; ShapeChanged(); } } }

    internal override void BuildShapes(in Affine2 m, ShapeBuffer into)
        => into.AddCircle(m.Apply(Offset), MathF.Abs(_radius) * MathF.Max(m.ColumnXLength, m.ColumnYLength));
}

public enum CapsuleDirection2D { Vertical, Horizontal }

/// <summary>A capsule filling <see cref="Size"/>: round ends along <see cref="Direction"/>; a circle when the size is too short for a middle.</summary>
public sealed class CapsuleCollider2D : Collider2D
{
    [Serialized] private Vector2 _size = new(0.5f, 1f);
    [Serialized] private CapsuleDirection2D _direction;

    public Vector2 Size { get => _size; set { if (_size != value) { _size = value; ShapeChanged(); } } }
    public CapsuleDirection2D Direction { get => _direction; set { if (_direction != value) { _direction = value; ShapeChanged(); } } }

    internal override void BuildShapes(in Affine2 m, ShapeBuffer into)
    {
        // Work in the scaled frame: the capsule's size grows with each axis, its ends stay round.
        float sx = m.ColumnXLength, sy = m.ColumnYLength;
        if (sx < 1e-9f || sy < 1e-9f) return;
        var ax = m.ApplyVector(Vector2.UnitX) / sx;
        var ay = m.ApplyVector(Vector2.UnitY) / sy;
        float w = MathF.Abs(_size.X) * sx, h = MathF.Abs(_size.Y) * sy;
        var centre = m.Apply(Offset);
        Vector2 along, across;
        float length, width;
        if (_direction == CapsuleDirection2D.Vertical) { along = ay; across = ax; length = h; width = w; }
        else { along = ax; across = ay; length = w; width = h; }
        float r = width * 0.5f, half = length * 0.5f - r;
        if (half <= 1e-5f) { into.AddCircle(centre, r); return; }
        Span<Vector2> p = stackalloc Vector2[4];
        p[0] = centre - across * r - along * half;
        p[1] = centre + across * r - along * half;
        p[2] = centre + across * r + along * half;
        p[3] = centre - across * r + along * half;
        into.AddPolygon(p);
        into.AddCircle(centre + along * half, r);
        into.AddCircle(centre - along * half, r);
    }
}
