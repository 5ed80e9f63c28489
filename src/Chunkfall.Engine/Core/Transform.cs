using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.Core;

/// <summary>
/// Position (with depth z), rotation about the view axis in degrees, and scale of an object, relative to
/// its parent. A negative x scale mirrors the object and everything under it. World values are derived
/// lazily through a dirty flag: a node is never clean while its parent is dirty.
/// </summary>
public class Transform
{
    private Vector3 _localPosition;
    private float _localRotation;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    internal readonly List<Transform> ChildList = new();

    // World affine: x' = A x + C y + Tx, y' = B x + D y + Ty; depth adds up.
    private float _a = 1, _b, _c, _d = 1, _tx, _ty, _tz, _rot;
    private Vector2 _lossy = Vector2.One;
    private bool _dirty = true;

    public GameObject GameObject { get; internal set; } = null!;

    /// <summary>Bumped on every change of this node's world pose, including changes inherited from ancestors.</summary>
    public int Version { get; private set; }

    public Transform? Parent => _parent;
    public int ChildCount => ChildList.Count;
    public Transform GetChild(int index) => ChildList[index];
    public IReadOnlyList<Transform> Children => ChildList;

    /// <summary>Room for <paramref name="count"/> children, made now: a node that gathers many copies in play
    /// (a level's free objects) does not grow its list then.</summary>
    public void ReserveChildren(int count) => ChildList.EnsureCapacity(count);
    public int SiblingIndex => _parent?.ChildList.IndexOf(this) ?? GameObject.Scene?.RootIndexOf(GameObject) ?? 0;
    public Transform Root { get { var t = this; while (t._parent != null) t = t._parent; return t; } }

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    /// <summary>Local rotation about the view axis, degrees.</summary>
    public float LocalRotation { get => _localRotation; set { _localRotation = value; MarkDirty(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; MarkDirty(); } }

    public Vector3 Position
    {
        get { Clean(); return new Vector3(_tx, _ty, _tz); }
        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation in degrees, always read in [0, 360).</summary>
    public float Rotation
    {
        get { Clean(); return _rot; }
        set => LocalRotation = _parent == null ? value : value - _parent.Rotation;
    }

    /// <summary>Product of the scales up the chain (signs included).</summary>
    public Vector2 LossyScale { get { Clean(); return _lossy; } }

    public Vector2 Position2 { get { Clean(); return new Vector2(_tx, _ty); } }

    /// <summary>World matrix parts: the columns of the linear part and the translation.</summary>
    public void GetWorldMatrix(out float a, out float b, out float c, out float d, out float tx, out float ty)
    {
        Clean();
        a = _a; b = _b; c = _c; d = _d; tx = _tx; ty = _ty;
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        Clean();
        return new Vector3(_a * local.X + _c * local.Y + _tx, _b * local.X + _d * local.Y + _ty, local.Z + _tz);
    }

    public Vector2 TransformPoint(Vector2 local)
    {
        Clean();
        return new Vector2(_a * local.X + _c * local.Y + _tx, _b * local.X + _d * local.Y + _ty);
    }

    public Vector2 TransformVector(Vector2 local)
    {
        Clean();
        return new Vector2(_a * local.X + _c * local.Y, _b * local.X + _d * local.Y);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Clean();
        float det = _a * _d - _b * _c;
        if (MathF.Abs(det) < 1e-12f) return new Vector3(0, 0, world.Z - _tz);
        float x = world.X - _tx, y = world.Y - _ty;
        return new Vector3((_d * x - _c * y) / det, (-_b * x + _a * y) / det, world.Z - _tz);
    }

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        var p = InverseTransformPoint(new Vector3(world, 0));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Re-parents; with <paramref name="keepWorld"/> the world position, rotation and (approximately) scale stay.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"cannot parent '{GameObject.Name}' under its own descendant");
        Vector3 pos = default; float rot = 0; Vector2 lossy = default;
        if (keepWorld) { pos = Position; rot = Rotation; lossy = LossyScale; }
        bool wasActive = GameObject.ActiveInHierarchy;
        var scene = GameObject.Scene;
        if (_parent != null) _parent.ChildList.Remove(this);
        else scene?.RemoveRoot(GameObject);
        _parent = parent;
        if (parent != null) parent.ChildList.Add(this);
        else scene?.AddRoot(GameObject);
        if (parent != null && parent.GameObject.Scene != scene && scene != null) GameObject.MoveToScene(parent.GameObject.Scene);
        if (keepWorld)
        {
            if (parent == null) { _localPosition = pos; _localRotation = rot; _localScale = new Vector3(lossy, _localScale.Z); }
            else
            {
                _localPosition = parent.InverseTransformPoint(pos);
                _localRotation = rot - parent.Rotation;
                var ps = parent.LossyScale;
                _localScale = new Vector3(ps.X == 0 ? 0 : lossy.X / ps.X, ps.Y == 0 ? 0 : lossy.Y / ps.Y, _localScale.Z);
            }
        }
        MarkDirty();
        GameObject.OnHierarchyChanged(wasActive);
    }

    public void SetSiblingIndex(int index)
    {
        var list = _parent?.ChildList;
        if (list == null) { GameObject.Scene?.SetRootIndex(GameObject, index); return; }
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.ChildList) if (c.GameObject.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p._parent) if (p == other) return true;
        return false;
    }

    /// <summary>Path from the root, names joined with '/'.</summary>
    public string Path => _parent == null ? GameObject.Name : _parent.Path + "/" + GameObject.Name;

    private void MarkDirty()
    {
        // Children are dirty whenever their parent is, but their versions must still move on.
        _dirty = true;
        Version++;
        for (int i = 0; i < ChildList.Count; i++) ChildList[i].MarkDirty();
    }

    private void Clean()
    {
        if (!_dirty) return;
        float rad = _localRotation * MathEx.Deg2Rad;
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        // Exact quarter turns keep axis-aligned layouts free of float noise.
        if (_localRotation % 90f == 0f) { cos = MathF.Round(cos); sin = MathF.Round(sin); }
        float la = cos * _localScale.X, lb = sin * _localScale.X, lc = -sin * _localScale.Y, ld = cos * _localScale.Y;
        if (_parent == null)
        {
            _a = la; _b = lb; _c = lc; _d = ld;
            _tx = _localPosition.X; _ty = _localPosition.Y; _tz = _localPosition.Z;
            _rot = MathEx.Repeat360(_localRotation);
            _lossy = new Vector2(_localScale.X, _localScale.Y);
        }
        else
        {
            var p = _parent; p.Clean();
            _a = p._a * la + p._c * lb; _b = p._b * la + p._d * lb;
            _c = p._a * lc + p._c * ld; _d = p._b * lc + p._d * ld;
            _tx = p._a * _localPosition.X + p._c * _localPosition.Y + p._tx;
            _ty = p._b * _localPosition.X + p._d * _localPosition.Y + p._ty;
            _tz = p._tz + _localPosition.Z;
            _rot = MathEx.Repeat360(p._rot + _localRotation);
            _lossy = new Vector2(p._lossy.X * _localScale.X, p._lossy.Y * _localScale.Y);
        }
        _dirty = false;
    }

    internal void SetParentRaw(Transform? parent)
    {
        _parent = parent;
        parent?.ChildList.Add(this);
        MarkDirty();
    }
}
