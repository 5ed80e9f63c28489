using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.Core;

/// <summary>
/// Pools of the copies that play spawns and removes all the time (shots, missiles, bursts, sprayed coins,
/// pieces, birds, spawned platforms), so steady play allocates nothing once each kind has been made once.
/// <para>
/// Use <see cref="Spawn"/> (or <see cref="SpawnInactive"/> to set fields before the copy wakes) in place of
/// copying the template, and remove the copy the usual way, <c>GameObject.Destroy(copy)</c> or
/// <c>GameObject.Destroy(copy, delay)</c>: a pooled copy is then not destroyed but deactivated, reset and kept
/// for the next spawn of the same template. Nothing else changes for the scripts on it.
/// </para>
/// <para>
/// A reset copy is what a new copy would be: names, tags, layers, active flags and local poses of its objects
/// are the template's; the saved fields of its components are the template's (references into the template's
/// tree point into the copy's), the other fields of its scripts are their constructor's; Awake, OnEnable and
/// Start run again when it is spawned; bodies start at rest, sounds and particles are stopped. A delayed
/// removal asked for in an earlier life never reaches a later one. A copy whose tree was changed (a child
/// destroyed, added or moved away, a component removed) cannot be reset and is destroyed for real; so is a
/// pooled copy inside a subtree that is destroyed, and every copy of a scene that is unloaded.
/// </para>
/// </summary>
public sealed class Pool
{
    private readonly Runtime _rt;
    private readonly Dictionary<GameObject, Stack<PooledCopy>> _free = new(ReferenceEqualityComparer.Instance);

    internal Pool(Runtime rt)
    {
        _rt = rt;
        rt.SceneUnloading += Forget;
    }

    /// <summary>The pool of the current runtime.</summary>
    public static Pool Current => Runtime.Current.Pool;

    /// <summary>An active copy of <paramref name="template"/> at world <paramref name="position"/> under <paramref name="parent"/> (scene root when null); it wakes inside this call.</summary>
    public static GameObject Spawn(GameObject template, Vector3 position, Transform? parent = null)
    {
        var copy = SpawnInactive(template, position, parent);
        copy.SetActive(true);
        return copy;
    }

    /// <summary>An inactive copy placed like <see cref="Spawn"/>: set its fields, then activate it.</summary>
    public static GameObject SpawnInactive(GameObject template, Vector3 position, Transform? parent = null)
        => Current.Take(template, position, parent);

    /// <summary>True when the object is a pooled copy (its removal returns it to its pool).</summary>
    public static bool IsPooled(GameObject o) => o.PoolEntry != null;

    /// <summary>Spawns so far, and how many of them had to make a new copy (the rest reused one).</summary>
    public int Spawns { get; private set; }
    public int CopiesMade { get; private set; }

    /// <summary>Copies kept ready for <paramref name="template"/>.</summary>
    public int FreeCount(GameObject template) => _free.TryGetValue(template, out var s) ? s.Count : 0;

    private GameObject Take(GameObject template, Vector3 position, Transform? parent)
    {
        if (template.IsDestroyed) throw new InvalidOperationException($"cannot spawn destroyed '{template.Name}'");
        PooledCopy? entry = null;
        if (_free.TryGetValue(template, out var stack))
            while (stack.Count > 0)
            {
                var e = stack.Pop();
                if (e.Copy.IsDestroyed || e.Copy.Scene != _rt.ActiveScene) continue;
                entry = e;
                break;
            }
        GameObject copy;
        Spawns++;
        if (entry == null)
        {
            CopiesMade++;
            copy = Cloner.Clone(template, null, null, null, true, out var map);
            entry = new PooledCopy(template, copy, map);
            copy.PoolEntry = entry;
        }
        else
        {
            copy = entry.Copy;
            entry.InPool = false;
        }
        entry.Life++;
        if (parent != null) copy.Transform.SetParent(parent, false);
        copy.Transform.Position = position;
        return copy;
    }

    /// <summary>Returns a copy to its pool (what <c>GameObject.Destroy</c> does with a pooled copy).</summary>
    internal void Return(GameObject copy)
    {
        var entry = copy.PoolEntry!;
        if (entry.InPool || copy.IsDestroyed) return;
        copy.SetActive(false);
        if (!entry.Unchanged() || entry.Template.IsDestroyed)
        {
            copy.PoolEntry = null;
            _rt.Lifecycle.DestroyObject(copy);
            return;
        }
        if (copy.Transform.Parent != null) copy.Transform.SetParent(null, false);
        entry.Reset();
        entry.InPool = true;
        if (!_free.TryGetValue(entry.Template, out var stack)) _free[entry.Template] = stack = new Stack<PooledCopy>();
        stack.Push(entry);
    }

    private void Forget(Scene scene)
    {
        foreach (var stack in _free.Values)
        {
            if (stack.Count == 0) continue;
            bool any = false;
            foreach (var e in stack) any |= e.Copy.Scene == scene || e.Copy.IsDestroyed;
            if (!any) continue;
            var keep = stack.Where(e => e.Copy.Scene != scene && !e.Copy.IsDestroyed).Reverse().ToList();
            stack.Clear();
            foreach (var e in keep) stack.Push(e);
        }
        // Templates that lived in the old scene can never be spawned again.
        foreach (var key in _free.Keys.Where(k => k.Scene == scene || k.IsDestroyed).ToList()) _free.Remove(key);
    }
}

/// <summary>A copy made by the pool: the copy's objects and components paired with the template's, for the reset.</summary>
internal sealed class PooledCopy
{
    public readonly GameObject Template;
    public readonly GameObject Copy;
    private readonly GameObject[] _nodes;
    private readonly GameObject[] _templateNodes;
    private readonly int[] _childCounts;
    private readonly int[] _componentCounts;
    private readonly Component[] _components;
    private readonly Component[] _templateComponents;
    private readonly IReadOnlyDictionary<object, object> _map;
    public bool InPool;
    /// <summary>Counts the copy's lives; a delayed removal carries the life it was asked in.</summary>
    public int Life;

    public PooledCopy(GameObject template, GameObject copy, Dictionary<object, object> map)
    {
        Template = template;
        Copy = copy;
        _map = map;
        var nodes = new List<GameObject>();
        var templateNodes = new List<GameObject>();
        var comps = new List<Component>();
        var templateComps = new List<Component>();
        void Walk(GameObject t)
        {
            var c = (GameObject)map[t];
            templateNodes.Add(t);
            nodes.Add(c);
            foreach (var tc in t.ComponentList)
                if (!tc.IsDestroyed) { templateComps.Add(tc); comps.Add((Component)map[tc]); }
            foreach (var child in t.Transform.ChildList)
                if (!child.GameObject.IsDestroyed) Walk(child.GameObject);
        }
        Walk(template);
        _nodes = nodes.ToArray();
        _templateNodes = templateNodes.ToArray();
        _components = comps.ToArray();
        _templateComponents = templateComps.ToArray();
        _childCounts = new int[_nodes.Length];
        _componentCounts = new int[_nodes.Length];
        for (int i = 0; i < _nodes.Length; i++)
        {
            _childCounts[i] = _nodes[i].Transform.ChildList.Count;
            _componentCounts[i] = _nodes[i].ComponentList.Count;
        }
    }

    /// <summary>The copy's tree still has the objects and components it was made with, in the same places.</summary>
    public bool Unchanged()
    {
        int index = 0;
        return Same(Copy, ref index) && index == _nodes.Length;
    }

    private bool Same(GameObject o, ref int index)
    {
        if (index >= _nodes.Length || !ReferenceEquals(_nodes[index], o) || o.IsDestroyed) return false;
        var children = o.Transform.ChildList;
        if (children.Count != _childCounts[index] || o.ComponentList.Count != _componentCounts[index]) return false;
        foreach (var c in o.ComponentList) if (c.IsDestroyed) return false;
        index++;
        for (int i = 0; i < children.Count; i++)
            if (!Same(children[i].GameObject, ref index)) return false;
        return true;
    }

    /// <summary>Makes the (inactive) copy what a new copy of the template would be.</summary>
    public void Reset()
    {
        for (int i = 0; i < _nodes.Length; i++)
        {
            var o = _nodes[i];
            var t = _templateNodes[i];
            o.Name = t.Name;
            o.Tag = t.Tag;
            o.Layer = t.Layer;
            if (i > 0) o.SetActiveSelfRaw(t.ActiveSelf);
            var ot = o.Transform;
            var tt = t.Transform;
            ot.LocalPosition = tt.LocalPosition;
            ot.LocalRotation = tt.LocalRotation;
            ot.LocalScale = tt.LocalScale;
            if (ot is ICopyableTransform ct) ct.CopyFrom(tt);
        }
        for (int i = 0; i < _components.Length; i++)
        {
            var c = _components[i];
            var t = _templateComponents[i];
            FieldReset.Reset(c, t, _map);
            c.EnabledRaw = t.EnabledRaw;
            c.Started = false;
            // Scripts wake again like a new copy; engine parts keep what they set up once and re-arm on enable.
            if (c is Behaviour) c.Awoken = false;
            if (c is IPoolReset r) r.ResetForReuse();
        }
    }
}

/// <summary>An engine component with run-time state beyond its saved fields, put back when a pooled copy is reset.</summary>
public interface IPoolReset
{
    /// <summary>Called on the inactive copy after its saved fields are the template's again.</summary>
    void ResetForReuse();
}
