using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.Core;

/// <summary>
/// A node of the scene: name, tag, layer, active flag, a <see cref="Transform"/> and components in their
/// order on the object. Destruction is visible at once (<see cref="IsDestroyed"/>); the node leaves the
/// hierarchy at the end of the frame, so loops over children stay safe.
/// </summary>
public sealed class GameObject
{
    private bool _activeSelf = true;
    private int _layer;
    internal bool ActiveCached = true;
    internal readonly List<Component> ComponentList = new(2);
    /// <summary>Set on copies made by the <see cref="Pool"/>: removing them returns them to it.</summary>
    internal PooledCopy? PoolEntry;

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public Scene? Scene { get; internal set; }
    public bool IsDestroyed { get; internal set; }

    /// <summary>Raised when the layer changes (physics re-filters the object's colliders).</summary>
    public event Action<GameObject>? LayerChanged;

    /// <summary>Physics/render layer, 0–31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value < 0 || value > 31) throw new ArgumentOutOfRangeException(nameof(value), $"layer {value} of '{Name}' is not in 0–31");
            if (_layer == value) return;
            _layer = value;
            // Colliders hear of it without subscribing: subscribing at every enable would allocate.
            var list = ComponentList;
            for (int i = 0; i < list.Count; i++) if (list[i] is ILayerListener l) l.LayerChanged();
            LayerChanged?.Invoke(this);
        }
    }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => ActiveCached && !IsDestroyed;

    public IReadOnlyList<Component> Components => ComponentList;

    /// <summary>Creates an object at the root of the current runtime's active scene.</summary>
    public GameObject(string name = "GameObject") : this(name, null, Runtime.CurrentOrNull?.ActiveScene) { }

    public GameObject(string name, Transform? parent) : this(name, parent, parent?.GameObject.Scene ?? Runtime.CurrentOrNull?.ActiveScene) { }

    internal GameObject(string name, Transform? parent, Scene? scene, Transform? transform = null)
    {
        Name = name;
        Transform = transform ?? new Transform();
        Transform.GameObject = this;
        Scene = scene;
        scene?.Register(this);
        if (parent != null) Transform.SetParentRaw(parent);
        else scene?.AddRoot(this);
        ActiveCached = parent == null || parent.GameObject.ActiveInHierarchy;
    }

    /// <summary>Creates an object whose transform is of a given kind (UI objects use a rect transform).</summary>
    public static GameObject WithTransform(string name, Transform transform, Transform? parent = null)
        => new(name, parent, parent?.GameObject.Scene ?? Runtime.CurrentOrNull?.ActiveScene, transform);

    /// <summary>Creates an object in a given scene (templates, loaders).</summary>
    public static GameObject CreateIn(Scene scene, string name, Transform? parent = null, Transform? transform = null)
        => new(name, parent, parent?.GameObject.Scene ?? scene, transform);

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        bool wasActive = ActiveInHierarchy;
        _activeSelf = value;
        OnHierarchyChanged(wasActive);
    }

    internal void OnHierarchyChanged(bool wasActive)
    {
        var parent = Transform.Parent;
        bool now = _activeSelf && (parent == null || parent.GameObject.ActiveInHierarchy);
        if (now == wasActive && now == ActiveCached) return;
        var rt = Scene?.Runtime;
        if (rt == null) { SetActiveCachedTree(now); return; }
        if (now) rt.Lifecycle.Activate(this);
        else rt.Lifecycle.Deactivate(this);
    }

    /// <summary>
    /// Makes this inactive object and its subtree ready for their first activation, so that activating them in
    /// play only switches them on: colliders and bodies get their physics bodies and fixtures (kept out of the
    /// world until activation), animators resolve their clips and event receivers, particle systems their
    /// buffers, scripts the routine objects of their kept routine bodies. Call it while a level loads for
    /// objects shown later in play (chunks reached at a checkpoint, climbing sections, pool warm-up copies),
    /// after the scripts that set them up at load have done so. No step of any component runs here: Awake,
    /// OnEnable and Start still run at activation, in their usual order; parts already woken are left as they are.
    /// An active object is left alone (it is woken already).
    /// </summary>
    public void PrepareForActivation()
    {
        if (IsDestroyed || ActiveInHierarchy) return;
        Scene?.Runtime.Lifecycle.PrepareAhead(this);
    }

    /// <summary>
    /// <see cref="PrepareForActivation()"/> for several objects at once (a level's chunks): their physics bodies
    /// are all in the world together for a moment, so the physics structures grow at load to hold all of them,
    /// not in play when more of them are shown at once than ever before. Null, destroyed and active ones are skipped.
    /// <para>
    /// <paramref name="bodies"/> false leaves the physics bodies to be made at activation, as without preparing.
    /// A body made ahead takes another place in the physics world's lists than one made when it is first shown,
    /// which can change the order the solver meets contacts in and so the outcome of a close contact: the level
    /// chunks are prepared with their bodies (their recorded runs play out the same), pooled copies without.
    /// </para>
    /// </summary>
    public static void PrepareForActivation(IReadOnlyList<GameObject?> objects, bool bodies = true)
    {
        try
        {
            foreach (var o in objects)
                if (o != null && !o.IsDestroyed && !o.ActiveInHierarchy) o.Scene?.Runtime.Lifecycle.PrepareAhead(o, finish: false, bodies);
        }
        finally { Lifecycle.FinishPreparing(); }
    }

    internal void SetActiveCachedTree(bool parentActive)
    {
        ActiveCached = parentActive && _activeSelf;
        foreach (var c in Transform.ChildList) c.GameObject.SetActiveCachedTree(ActiveCached);
    }

    internal void SetActiveSelfRaw(bool v) => _activeSelf = v;

    internal void MoveToScene(Scene? scene)
    {
        if (Scene == scene) return;
        Scene?.Unregister(this);
        Scene = scene;
        scene?.Register(this);
        foreach (var c in ComponentList) Scene?.Runtime.Lifecycle.Track(c);
        foreach (var t in Transform.ChildList) t.GameObject.MoveToScene(scene);
    }

    // ---------------- components ----------------

    public T AddComponent<T>() where T : Component, new() => (T)AttachComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not a component");
        return AttachComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AttachComponent(Component c, bool runLifecycle = true)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        c.GameObject = this;
        ComponentList.Add(c);
        var rt = Scene?.Runtime;
        if (rt != null)
        {
            rt.Lifecycle.Track(c);
            if (runLifecycle && ActiveInHierarchy && !rt.Lifecycle.Suspended) rt.Lifecycle.WakeNewComponent(c);
        }
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        var list = ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in ComponentList) if (!c.IsDestroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        int n = 0;
        foreach (var c in ComponentList) if (c is T && !c.IsDestroyed) n++;
        var r = new T[n]; n = 0;
        foreach (var c in ComponentList) if (c is T t && !c.IsDestroyed) r[n++] = t;
        return r;
    }

    /// <summary>Every game script on the object, in order.</summary>
    public Behaviour[] GetBehaviours() => GetComponents<Behaviour>();

    /// <summary>On this object or the nearest ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>On this object or a descendant, depth first; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var c = GetComponent<T>();
        if (c != null) return c;
        foreach (var ch in Transform.ChildList)
        {
            var r = ch.GameObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) like the array form, without making an array: for callers that ask every frame.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    internal void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (IsDestroyed || (!includeInactive && !ActiveInHierarchy)) return;
        foreach (var c in ComponentList) if (c is T t && !c.IsDestroyed) into.Add(t);
        foreach (var ch in Transform.ChildList) ch.GameObject.CollectInChildren(into, includeInactive);
    }

    /// <summary>Removes a component (deferred like object destruction; it reads as gone at once).</summary>
    public static void Destroy(Component? c, float delay = 0f)
    {
        if (c == null || c.IsDestroyed) return;
        var rt = c.GameObject.Scene?.Runtime ?? Runtime.Current;
        if (delay > 0f) rt.Lifecycle.DestroyLater(c, null, delay);
        else rt.Lifecycle.DestroyComponent(c);
    }

    /// <summary>
    /// Destroys the object and its subtree; with a delay, after that many seconds of scaled time. A pooled copy
    /// (<see cref="Pool"/>) is returned to its pool instead.
    /// </summary>
    public static void Destroy(GameObject? o, float delay = 0f)
    {
        if (o == null || o.IsDestroyed) return;
        var rt = o.Scene?.Runtime ?? Runtime.Current;
        if (delay > 0f) rt.Lifecycle.DestroyLater(null, o, delay);
        else if (o.PoolEntry != null) rt.Pool.Return(o);
        else rt.Lifecycle.DestroyObject(o);
    }

    public void DestroyChildren()
    {
        foreach (var t in Transform.ChildList.ToArray()) Destroy(t.GameObject);
    }

    // ---------------- copying ----------------

    /// <summary>Copies a template tree. An active copy wakes inside this call.</summary>
    public static GameObject Instantiate(GameObject template, Transform? parent = null) => Cloner.Clone(template, parent, null, null, false);

    public static GameObject Instantiate(GameObject template, Vector3 position, float rotation = 0f, Transform? parent = null)
        => Cloner.Clone(template, parent, position, rotation, false);

    /// <summary>An inactive copy that runs no wake step at all (pristine copies for respawns).</summary>
    public static GameObject InstantiateInactive(GameObject template, Transform? parent = null) => Cloner.Clone(template, parent, null, null, true);

    public static T Instantiate<T>(T template, Transform? parent = null) where T : Component
    {
        var copy = Cloner.Clone(template.GameObject, parent, null, null, false, out var map);
        return (T)map[template];
    }

    public static T Instantiate<T>(T template, Vector3 position, float rotation = 0f, Transform? parent = null) where T : Component
    {
        var copy = Cloner.Clone(template.GameObject, parent, position, rotation, false, out var map);
        return (T)map[template];
    }

    public override string ToString() => $"GameObject '{Name}'";
}

/// <summary>A component told when its object's layer changes.</summary>
internal interface ILayerListener
{
    void LayerChanged();
}
