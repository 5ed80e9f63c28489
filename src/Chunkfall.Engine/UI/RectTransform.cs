using Chunkfall.Engine.Core;
using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.UI;

/// <summary>An axis-aligned rectangle in some local space, y up.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float XMin => X;
    public float YMin => Y;
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>Edges included, so a point on the border of two touching rects hits both.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>
/// The transform of a UI element: a rectangle placed in its parent's rectangle by anchors and a pivot.
/// <para>Anchors (<see cref="AnchorMin"/>, <see cref="AnchorMax"/>) are fractions of the parent rect; when they
/// differ on an axis the element stretches with the parent on that axis. <see cref="SizeDelta"/> is the size
/// beyond the anchors' span, <see cref="AnchoredPosition"/> the pivot's offset from the anchor reference point
/// (the anchors' span point at the pivot fraction). The local position of the core transform is the pivot
/// relative to the parent's pivot, so rotation and scale act about the pivot.</para>
/// <para>The core transform's local position stays the truth: moving the element through the core API moves its
/// anchored position with it. When the parent's rect changes size or pivot, the anchored position is kept and
/// the local position follows. Changes to this rect are pushed to child rects at once; a re-parent is noticed on
/// the next access.</para>
/// </summary>
public class RectTransform : Transform, ICopyableTransform
{
    private Vector2 _anchorMin = new(0.5f), _anchorMax = new(0.5f), _pivot = new(0.5f), _sizeDelta = new(100f);

    // Layout state: the anchor reference point the current local position was placed against, the rect size,
    // and which parent (and which version of its rect) that was computed for.
    private Vector2 _ref, _size;
    private Transform? _layoutParent;
    private int _parentStamp;
    private bool _laidOut;
    private bool _syncing;

    // An anchored position still to be applied once the parent is known (scene files, copies). With a guard,
    // it applies only while the local position is still what it was when the copy was made.
    private Vector2? _pending;
    private Vector2? _pendingGuard;

    /// <summary>Bumped whenever this rect (size or pivot) changes; children compare it with what they last saw.</summary>
    internal int Stamp { get; private set; }

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { if (value == _anchorMin) return; var ap = AnchoredPosition; _anchorMin = value; Relayout(ap); }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { if (value == _anchorMax) return; var ap = AnchoredPosition; _anchorMax = value; Relayout(ap); }
    }

    /// <summary>Normalised point of the rect that the position refers to and that rotation and scale act about.
    /// Setting it keeps the anchored position, so the rect moves around the new pivot.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set { if (value == _pivot) return; var ap = AnchoredPosition; _pivot = value; Relayout(ap, rectChanged: true); }
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { if (value == _sizeDelta) return; var ap = AnchoredPosition; _sizeDelta = value; Relayout(ap); }
    }

    /// <summary>The pivot's offset from the anchor reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Sync();
            if (_pending is { } p) return p;
            var lp = LocalPosition;
            return new Vector2(lp.X - _ref.X, lp.Y - _ref.Y);
        }
        set
        {
            Sync();
            _pending = null;
            var lp = LocalPosition;
            var x = _ref.X + value.X;
            var y = _ref.Y + value.Y;
            if (lp.X != x || lp.Y != y) LocalPosition = new Vector3(x, y, lp.Z);
        }
    }

    /// <summary>The rect in local space: its origin is the pivot.</summary>
    public UiRect Rect
    {
        get { Sync(); return new UiRect(-_pivot.X * _size.X, -_pivot.Y * _size.Y, _size.X, _size.Y); }
    }

    /// <summary>Width of the rect; setting it changes the size delta so the anchors stay.</summary>
    public float Width
    {
        get { Sync(); return _size.X; }
        set => SizeDelta = new Vector2(value - ParentSize().X * (_anchorMax.X - _anchorMin.X), _sizeDelta.Y);
    }

    /// <summary>Height of the rect; setting it changes the size delta so the anchors stay.</summary>
    public float Height
    {
        get { Sync(); return _size.Y; }
        set => SizeDelta = new Vector2(_sizeDelta.X, value - ParentSize().Y * (_anchorMax.Y - _anchorMin.Y));
    }

    public Vector2 Size => new(Width, Height);

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - OffsetMin;
            var ap = AnchoredPosition + offset * (Vector2.One - _pivot);
            _sizeDelta -= offset;
            Relayout(ap);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - OffsetMax;
            var ap = AnchoredPosition + offset * _pivot;
            _sizeDelta += offset;
            Relayout(ap);
        }
    }

    public void SetSizeWithCurrentAnchors(bool vertical, float size)
    {
        if (vertical) Height = size; else Width = size;
    }

    /// <summary>Sets anchors, pivot, anchored position and size delta in one go (one relayout).</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        Sync();
        bool pivotChanged = pivot != _pivot;
        _anchorMin = anchorMin; _anchorMax = anchorMax; _pivot = pivot; _sizeDelta = sizeDelta;
        _pending = null;
        Relayout(anchoredPosition, pivotChanged);
    }

    /// <summary>Corners in world space (screen pixels under a canvas): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(out Vector2 bl, out Vector2 tl, out Vector2 tr, out Vector2 br)
    {
        var r = Rect;
        GetWorldMatrix(out var a, out var b, out var c, out var d, out var tx, out var ty);
        bl = new Vector2(a * r.XMin + c * r.YMin + tx, b * r.XMin + d * r.YMin + ty);
        tl = new Vector2(a * r.XMin + c * r.YMax + tx, b * r.XMin + d * r.YMax + ty);
        tr = new Vector2(a * r.XMax + c * r.YMax + tx, b * r.XMax + d * r.YMax + ty);
        br = new Vector2(a * r.XMax + c * r.YMin + tx, b * r.XMax + d * r.YMin + ty);
    }

    /// <summary>A world (screen) point in this rect's local space; false when the transform is degenerate.</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        Sync();
        GetWorldMatrix(out var a, out var b, out var c, out var d, out var tx, out var ty);
        float det = a * d - b * c;
        if (MathF.Abs(det) < 1e-12f) { local = default; return false; }
        float x = screen.X - tx, y = screen.Y - ty;
        local = new Vector2((d * x - c * y) / det, (-b * x + a * y) / det);
        return true;
    }

    /// <summary>True when the world (screen) point lies inside the rect.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => ScreenToLocal(screen, out var l) && Rect.Contains(l);

    // ------------------------------------------------------------ layout

    private Vector2 ParentSize()
    {
        if (Parent is RectTransform p) { p.Sync(); return p._size; }
        return Vector2.Zero;
    }

    private void Compute(out Vector2 reference, out Vector2 size)
    {
        Vector2 psize = Vector2.Zero, pmin = Vector2.Zero;
        if (Parent is RectTransform p)
        {
            p.Sync();
            psize = p._size;
            pmin = -p._pivot * psize;
        }
        var span = _anchorMax - _anchorMin;
        size = psize * span + _sizeDelta;
        reference = pmin + psize * (_anchorMin + span * _pivot);
    }

    /// <summary>Brings the layout up to date with the parent (re-parenting, parent rect changes, pending data).</summary>
    internal void Sync()
    {
        if (_syncing) return;
        var parent = Parent;
        var pr = parent as RectTransform;
        pr?.Sync();
        bool fresh = !_laidOut || parent != _layoutParent;
        if (!fresh && (pr == null || pr.Stamp == _parentStamp) && _pending == null) return;
        _syncing = true;
        try
        {
            Vector2 ap;
            if (_pending is { } pend && (_pendingGuard == null || SameXY(_pendingGuard.Value)))
                ap = pend;
            else if (fresh)
            {
                // First layout or a new parent: the local position (which the core kept as asked) stays, and the
                // anchored position is re-read against the new parent.
                Compute(out var r0, out var s0);
                _ref = r0;
                Adopt(parent, pr);
                _pending = null; _pendingGuard = null;
                SetSize(s0, false);
                return;
            }
            else ap = new Vector2(LocalPosition.X - _ref.X, LocalPosition.Y - _ref.Y);
            _pending = null; _pendingGuard = null;
            Adopt(parent, pr);
            Place(ap, false);
        }
        finally { _syncing = false; }
    }

    private void Adopt(Transform? parent, RectTransform? pr)
    {
        _layoutParent = parent;
        _parentStamp = pr?.Stamp ?? 0;
        _laidOut = true;
    }

    private bool SameXY(Vector2 v) => LocalPosition.X == v.X && LocalPosition.Y == v.Y;

    /// <summary>After an own property changed: place the pivot at the anchored position and push to children.</summary>
    private void Relayout(Vector2 anchoredPosition, bool rectChanged = false)
    {
        Adopt(Parent, Parent as RectTransform);
        Place(anchoredPosition, rectChanged);
    }

    private void Place(Vector2 anchoredPosition, bool rectChanged)
    {
        Compute(out var reference, out var size);
        _ref = reference;
        var lp = LocalPosition;
        float x = reference.X + anchoredPosition.X, y = reference.Y + anchoredPosition.Y;
        if (lp.X != x || lp.Y != y) LocalPosition = new Vector3(x, y, lp.Z);
        SetSize(size, rectChanged);
    }

    private void SetSize(Vector2 size, bool rectChanged)
    {
        if (size == _size && !rectChanged) return;
        _size = size;
        Stamp++;
        var children = Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform c) c.Sync();
    }

    // ------------------------------------------------------------ data and copies

    /// <summary>Sets the rect data as a scene file gives it; the anchored position applies once the parent is known.</summary>
    public void Load(Vector2? anchorMin, Vector2? anchorMax, Vector2? pivot, Vector2? anchoredPosition, Vector2? sizeDelta)
    {
        if (anchorMin is { } amin) _anchorMin = amin;
        if (anchorMax is { } amax) _anchorMax = amax;
        if (pivot is { } pv) _pivot = pv;
        if (sizeDelta is { } sd) _sizeDelta = sd;
        if (anchoredPosition is { } ap) { _pending = ap; _pendingGuard = null; }
        _laidOut = false;
    }

    void ICopyableTransform.CopyFrom(Transform source)
    {
        if (source is not RectTransform s) return;
        s.Sync();
        _anchorMin = s._anchorMin; _anchorMax = s._anchorMax; _pivot = s._pivot; _sizeDelta = s._sizeDelta;
        _ref = s._ref; _size = s._size;
        if (Parent != null)
        {
            // Inside a copied tree the parent copy already holds the source parent's rect.
            Adopt(Parent, Parent as RectTransform);
        }
        else
        {
            // The root of a copy: it keeps its anchored position under whatever parent it is put, unless the
            // caller places it explicitly before the next layout.
            _laidOut = false;
            _pending = s.AnchoredPosition;
            _pendingGuard = new Vector2(LocalPosition.X, LocalPosition.Y);
        }
    }

    public override string ToString() => $"RectTransform '{GameObject?.Name}' {Width:0.##}x{Height:0.##} at {AnchoredPosition}";
}
