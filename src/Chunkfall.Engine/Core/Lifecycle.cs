using System.Reflection;

namespace Chunkfall.Engine.Core;

/// <summary>
/// Runs the component steps in their fixed order and keeps the per-frame lists. Lists are only appended to
/// during a pass (new entries join after it) and compacted at the end of the frame, so nothing a script does
/// in a step can break the iteration.
/// </summary>
public sealed class Lifecycle
{
    private readonly Runtime _rt;
    private readonly SortedComponentList _updates = new();
    private readonly SortedComponentList _lateUpdates = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _startWork = new();
    // Room for a frame's removals from the start: the first coin picked up in play grows no list.
    private readonly List<GameObject> _destroyedObjects = new(16);
    private readonly List<Component> _destroyedComponents = new(32);
    private readonly List<(Component? c, GameObject? o, float due, int life)> _delayed = new();
    private long _seq;
    private int _suspend;

    internal Lifecycle(Runtime rt) { _rt = rt; }

    /// <summary>True while a tree is being built (loader, copier): no steps run until it is complete.</summary>
    public bool Suspended => _suspend > 0;
    internal void Suspend() => _suspend++;
    internal void Resume() => _suspend--;

    internal int UpdateCount => _updates.Count;

    // ------------------------------------------------------------ tracking

    private static readonly Dictionary<Type, (bool update, bool late)> Overrides = new();

    /// <summary>
    /// Reflection runs once per type; the cache is static and shared between instances, hence the
    /// lock. A type that overrides neither method gets no entry in the per-frame lists.
    /// </summary>
    private static (bool update, bool late) OverridesOf(Type t)
    {
        lock (Overrides)
        {
            if (Overrides.TryGetValue(t, out var r)) return r;
            // DeclaringType is the class with the most derived override, so an override inherited
            // from a class between t and Component counts too.
            bool Has(string name) => t.GetMethod(name, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)!.DeclaringType != typeof(Component);
            r = (Has(nameof(Component.Update)), Has(nameof(Component.LateUpdate)));
            Overrides[t] = r;
            return r;
        }
    }

    /// <summary>
    /// Safe to repeat: MoveToScene calls this for components that AttachComponent may have tracked
    /// already, and the Seq test keeps them from being listed twice.
    /// </summary>
    internal void Track(Component c)
    {
        if (c.Seq != 0) return;
        c.Seq = ++_seq;
        var (u, l) = OverridesOf(c.GetType());
        if (u) _updates.Add(c);
        if (l) _lateUpdates.Add(c);
    }

    // ------------------------------------------------------------ activation

    /// <summary>A component added to an object that is already active: wake, enable, queue start.</summary>
    internal void WakeNewComponent(Component c)
    {
        if (!c.Awoken) { c.Awoken = true; Safe(c, Step.Awake); }
        // Tested after Awake, because Awake may have disabled or destroyed the component or hidden
        // its object.
        if (c.EnabledRaw && !c.IsDestroyed && c.GameObject.ActiveInHierarchy && !c.EnableCalled) { c.EnableCalled = true; Safe(c, Step.OnEnable); }
        // A disabled component is queued as well; RunStartPass drops it, and ComponentEnabled
        // queues it again later.
        QueueStart(c);
    }

    /// <summary>The object became active in the hierarchy: wake every new component of the subtree (in priority order), then enable.</summary>
    internal void Activate(GameObject root)
    {
        var newly = RentObjects();
        // The flags of the whole subtree are settled before a step runs, so an Awake sees the new
        // state of its neighbours. While suspended only the flags change, and ActivateBuilt can
        // wake the tree from them.
        MarkActive(root, root.Transform.Parent == null || root.Transform.Parent.GameObject.ActiveInHierarchy, newly);
        if (!Suspended) RunActivation(newly);
        ReturnObjects(newly);
    }

    /// <summary>Wakes the whole tree after it was built (scene load, copy).</summary>
    internal void ActivateBuilt(IEnumerable<GameObject> roots)
    {
        // Selects by the current flags, not by a change in them, because newly built objects may
        // already be marked active by their constructor.
        var objs = RentObjects();
        foreach (var r in roots) CollectActive(r, objs);
        RunActivation(objs);
        ReturnObjects(objs);
    }

    // Activation runs every time a chunk or pooled bullet is shown: its working lists are pooled (nested
    // activations from inside wake steps take further lists), so showing and hiding allocates nothing.
    private readonly Stack<List<GameObject>> _objectLists = new();
    private readonly Stack<List<Component>> _componentLists = new();
    private List<GameObject> RentObjects() => _objectLists.Count > 0 ? _objectLists.Pop() : new List<GameObject>(16);
    /// <summary>
    /// Cleared on return, so a rented list starts empty and the pool keeps no dead objects
    /// reachable.
    /// </summary>
    private void ReturnObjects(List<GameObject> l) { l.Clear(); _objectLists.Push(l); }
    private List<Component> RentComponents() => _componentLists.Count > 0 ? _componentLists.Pop() : new List<Component>(16);
    private void ReturnComponents(List<Component> l) { l.Clear(); _componentLists.Push(l); }

    /// <summary>Stable insertion sort by execution order (lists are short and mostly of one order).</summary>
    private static void SortByOrder(List<Component> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var c = list[i];
            int order = c.ExecutionOrder, j = i - 1;
            // Only strictly higher orders are shifted, so equal ones keep their sequence: orders
            // 0(a), 5, 0(b) become 0(a), 0(b), 5.
            while (j >= 0 && list[j].ExecutionOrder > order) { list[j + 1] = list[j]; j--; }
            list[j + 1] = c;
        }
    }

    private static void CollectActive(GameObject o, List<GameObject> into)
    {
        if (!o.ActiveInHierarchy) return;
        into.Add(o);
        foreach (var t in o.Transform.ChildList) CollectActive(t.GameObject, into);
    }

    /// <summary>
    /// Works from parent to child and collects only objects that turn from inactive to active. A
    /// child whose own flag is off stays inactive, and so does everything below it.
    /// </summary>
    private static void MarkActive(GameObject o, bool parentActive, List<GameObject> newly)
    {
        bool was = o.ActiveCached;
        o.ActiveCached = parentActive && o.ActiveSelf;
        if (o.ActiveCached && !was) newly.Add(o);
        foreach (var t in o.Transform.ChildList) MarkActive(t.GameObject, o.ActiveCached, newly);
    }

    private void RunActivation(List<GameObject> objs)
    {
        var comps = RentComponents();
        var toWake = RentComponents();
        foreach (var o in objs)
            foreach (var c in o.ComponentList)
                if (!c.IsDestroyed) { comps.Add(c); if (!c.Awoken) toWake.Add(c); }
        SortByOrder(toWake); // stable: keeps tree order within one priority
        foreach (var c in toWake)
        {
            if (c.Awoken || c.IsDestroyed || !c.GameObject.ActiveInHierarchy) continue;
            c.Awoken = true;
            // What is woken without having been prepared (what a level starts with, the HUD) gets its kept
            // routines' objects now, at load, not at their first run in play.
            if (c.Routines == null && c is Behaviour) PrepareRoutinesSafely(c);
            Safe(c, Step.Awake);
        }
        SortByOrder(comps);
        foreach (var c in comps)
        {
            if (c.IsDestroyed || !c.Awoken || !c.EnabledRaw || c.EnableCalled || !c.GameObject.ActiveInHierarchy) continue;
            c.EnableCalled = true;
            Safe(c, Step.OnEnable);
            QueueStart(c);
        }
        ReturnComponents(toWake);
        ReturnComponents(comps);
    }

    // ------------------------------------------------------------ preparing ahead

    /// <summary>
    /// Makes an inactive subtree ready for its first activation (see <see cref="GameObject.PrepareForActivation"/>):
    /// engine parts build their bodies, bindings and buffers, scripts get the routine objects of their kept
    /// routine bodies. No step of any component runs.
    /// </summary>
    /// <summary>False while preparing without physics bodies (see <see cref="GameObject.PrepareForActivation(IReadOnlyList{GameObject?}, bool)"/>).</summary>
    internal bool PreparingBodies { get; private set; } = true;

    internal void PrepareAhead(GameObject root, bool finish = true, bool bodies = true)
    {
        bool was = PreparingBodies;
        PreparingBodies = bodies;
        try { PrepareTree(root); }
        finally { PreparingBodies = was; }
        if (finish) FinishPreparing();
    }

    private void PrepareTree(GameObject root)
    {
        var objs = RentObjects();
        Collect(root, objs);
        foreach (var o in objs)
            foreach (var c in o.ComponentList)
            {
                if (c.IsDestroyed || c.Awoken || c.Prepared) continue;
                c.Prepared = true;
                try
                {
                    c.PrepareAhead();
                    if (c is Behaviour) PrepareRoutines(c);
                    if (c is IPrepareAhead script) script.PrepareWhileLoading();
                }
                catch (Exception e) { Log.Exception(e, c); }
            }
        ReturnObjects(objs);
    }

    /// <summary>Builds the physics bodies of everything prepared so far, all in one pass (see <see cref="Physics.PhysicsAhead"/>).</summary>
    internal static void FinishPreparing() => Physics.PhysicsAhead.Finish();

    private static readonly Dictionary<Type, System.Reflection.FieldInfo[]> RoutineFields = new();

    /// <summary>The fields of a script or body type that hold kept routine bodies (or sets of them), found once per type.</summary>
    private static System.Reflection.FieldInfo[] RoutineFieldsOf(Type t)
    {
        lock (RoutineFields)
        {
            if (RoutineFields.TryGetValue(t, out var r)) return r;
            var found = new List<System.Reflection.FieldInfo>();
            for (var x = t; x != null && x != typeof(Behaviour) && x != typeof(RoutineBody) && x != typeof(object); x = x.BaseType)
                foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (typeof(RoutineBody).IsAssignableFrom(f.FieldType) || typeof(IRoutineBodies).IsAssignableFrom(f.FieldType)) found.Add(f);
            r = found.ToArray();
            RoutineFields[t] = r;
            return r;
        }
    }

    // The first run of a kept body makes its routine object and the owner's routine list: make them now.
    private static void PrepareRoutines(Component c)
    {
        var list = c.Routines ??= new List<Routine>(2);
        // Room for every kept body running at once (a rise, the tween it waits for, its sound's end).
        int kept = PrepareBodiesIn(c, c, 0);
        if (list.Capacity < kept) list.Capacity = kept;
    }

    // Bodies a body keeps (the tweens a rise yields) run as routines of the same owner: made ready too.
    private static int PrepareBodiesIn(object holder, Component owner, int depth)
    {
        int n = 0;
        foreach (var f in RoutineFieldsOf(holder.GetType()))
            switch (f.GetValue(holder))
            {
                case RoutineBody body:
                    bool fresh = body.Kept == null;
                    RoutineScheduler.Keep(body, owner);
                    n++;
                    if (fresh && depth < 3) n += PrepareBodiesIn(body, owner, depth + 1);
                    break;
                case IRoutineBodies bodies: bodies.PrepareOne(owner); n++; break;
            }
        return n;
    }

    private static void PrepareRoutinesSafely(Component c)
    {
        try { PrepareRoutines(c); }
        catch (Exception e) { Log.Exception(e, c); }
    }

    private static void ReleasePrepared(Component c)
    {
        try { c.ReleasePrepared(); }
        catch (Exception e) { Log.Exception(e, c); }
    }

    /// <summary>
    /// The subtree's flags are cleared before the first OnDisable. Routines stop even on disabled
    /// components, while OnDisable goes only to those whose OnEnable was called.
    /// </summary>
    internal void Deactivate(GameObject root)
    {
        var gone = RentObjects();
        MarkInactive(root, gone);
        foreach (var o in gone)
            foreach (var c in o.ComponentList)
            {
                _rt.Routines.StopAll(c);
                if (c.EnableCalled) { c.EnableCalled = false; Safe(c, Step.OnDisable); }
            }
        ReturnObjects(gone);
    }

    private static void MarkInactive(GameObject o, List<GameObject> gone)
    {
        if (!o.ActiveCached) return;
        o.ActiveCached = false;
        gone.Add(o);
        foreach (var t in o.Transform.ChildList) MarkInactive(t.GameObject, gone);
    }

    /// <summary>
    /// Does nothing for an unwoken or hidden component: RunActivation reads EnabledRaw and enables
    /// it when its object is activated.
    /// </summary>
    internal void ComponentEnabled(Component c)
    {
        if (!c.Awoken || !c.GameObject.ActiveInHierarchy || Suspended) return;
        if (!c.EnableCalled) { c.EnableCalled = true; Safe(c, Step.OnEnable); }
        QueueStart(c);
    }

    internal void ComponentDisabled(Component c)
    {
        if (c.EnableCalled) { c.EnableCalled = false; Safe(c, Step.OnDisable); }
    }

    /// <summary>
    /// Started limits Start to one call per component, even after hiding and showing; StartQueued
    /// prevents a second entry while one is waiting.
    /// </summary>
    private void QueueStart(Component c)
    {
        if (c.Started || c.StartQueued) return;
        c.StartQueued = true;
        _startQueue.Add(c);
    }

    // ------------------------------------------------------------ frame passes

    internal void RunStartPass()
    {
        // Repeats until the queue is empty, so components queued by a Start are started in this
        // same pass.
        while (_startQueue.Count > 0)
        {
            _startWork.Clear();
            _startWork.AddRange(_startQueue);
            _startQueue.Clear();
            // List.Sort is not stable, so Seq breaks ties: order 0 with Seq 7 runs before order 0
            // with Seq 9, and both before order 5 with Seq 1.
            if (_startWork.Count > 1) _startWork.Sort(static (a, b) => a.ExecutionOrder != b.ExecutionOrder ? a.ExecutionOrder.CompareTo(b.ExecutionOrder) : a.Seq.CompareTo(b.Seq));
            foreach (var c in _startWork)
            {
                // Cleared before the checks, so a component skipped as disabled or hidden can be
                // queued again.
                c.StartQueued = false;
                if (c.Started || c.IsDestroyed || !c.EnabledRaw || !c.GameObject.ActiveInHierarchy) continue;
                c.Started = true;
                Safe(c, Step.Start);
            }
        }
    }

    internal void RunUpdates() => Run(_updates, late: false);
    internal void RunLateUpdates() => Run(_lateUpdates, late: true);

    private void Run(SortedComponentList list, bool late)
    {
        list.BeginPass();
        var items = list.Items;
        int n = items.Count;
        for (int i = 0; i < n; i++)
        {
            var c = items[i];
            // Components that have not started are passed over, so Start comes before the first
            // update. ActiveCached suffices because DestroyObject marks the components themselves
            // as destroyed.
            if (!c.Started || c.IsDestroyed || !c.EnabledRaw || !c.GameObject.ActiveCached) continue;
            try { if (late) c.LateUpdate(); else c.Update(); }
            catch (Exception e) { Log.Exception(e, c); }
        }
        list.EndPass();
    }

    // ------------------------------------------------------------ destruction

    internal void DestroyObject(GameObject o)
    {
        if (o.IsDestroyed) return;
        bool wasActive = o.ActiveInHierarchy;
        var subtree = RentObjects();
        Collect(o, subtree);
        // OnDisable runs through the subtree before anything in it is marked destroyed, so these
        // scripts can still find each other with GetComponent.
        if (wasActive)
            foreach (var x in subtree)
                foreach (var c in x.ComponentList)
                    if (c.EnableCalled) { c.EnableCalled = false; Safe(c, Step.OnDisable); }
        foreach (var x in subtree)
        {
            x.IsDestroyed = true;
            foreach (var c in x.ComponentList) { c.IsDestroyed = true; _rt.Routines.StopAll(c); }
        }
        ReturnObjects(subtree);
        // Only the root is queued; Flush collects its subtree again.
        _destroyedObjects.Add(o);
    }

    private static void Collect(GameObject o, List<GameObject> into)
    {
        into.Add(o);
        foreach (var t in o.Transform.ChildList) Collect(t.GameObject, into);
    }

    internal void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.EnableCalled) { c.EnableCalled = false; Safe(c, Step.OnDisable); }
        c.IsDestroyed = true;
        _rt.Routines.StopAll(c);
        _destroyedComponents.Add(c);
    }

    // A pooled copy's removal belongs to the life it was asked in: a copy spawned again meanwhile stays.
    internal void DestroyLater(Component? c, GameObject? o, float delay) => _delayed.Add((c, o, _rt.Time.Time + delay, o?.PoolEntry?.Life ?? 0));

    internal void RunDelayedDestroys()
    {
        float now = _rt.Time.Time;
        for (int i = 0; i < _delayed.Count; i++)
        {
            var (c, o, due, life) = _delayed[i];
            if (due > now) continue;
            _delayed.RemoveAt(i--);
            if (o?.PoolEntry is { } entry) { if (entry.Life == life && !entry.InPool) _rt.Pool.Return(o); }
            else if (o != null) DestroyObject(o);
            else if (c != null) DestroyComponent(c);
        }
    }

    /// <summary>End of frame: destroyed things leave the hierarchy and the lists.</summary>
    internal void Flush()
    {
        if (_destroyedObjects.Count == 0 && _destroyedComponents.Count == 0) return;
        // What OnDestroy destroys waits for the next flush: work on a copy. The copies are reused, except in
        // a flush started from inside another one.
        bool nested = _flushing;
        _flushing = true;
        var objs = RentObjects();
        var comps = RentComponents();
        var scenes = nested ? new List<Scene>() : _flushScenes;
        try
        {
            objs.AddRange(_destroyedObjects);
            comps.AddRange(_destroyedComponents);
            _destroyedObjects.Clear();
            _destroyedComponents.Clear();
            foreach (var c in comps)
            {
                if (c.Awoken) Safe(c, Step.OnDestroy);
                else if (c.Prepared) ReleasePrepared(c);
                c.GameObject.ComponentList.Remove(c);
            }
            foreach (var o in objs)
            {
                var subtree = RentObjects();
                Collect(o, subtree);
                foreach (var x in subtree)
                    foreach (var c in x.ComponentList)
                        if (c.Awoken) Safe(c, Step.OnDestroy);
                        else if (c.Prepared) ReleasePrepared(c);
                ReturnObjects(subtree);
                var parent = o.Transform.Parent;
                if (parent != null) parent.ChildList.Remove(o.Transform);
                if (o.Scene != null && !scenes.Contains(o.Scene)) scenes.Add(o.Scene);
            }
            foreach (var s in scenes) s.Compact();
            _updates.RemoveDestroyed();
            _lateUpdates.RemoveDestroyed();
        }
        finally
        {
            scenes.Clear();
            ReturnObjects(objs);
            ReturnComponents(comps);
            _flushing = nested;
        }
    }

    private bool _flushing;
    private readonly List<Scene> _flushScenes = new(4);

    /// <summary>Forgets everything that belonged to a scene that is being unloaded.</summary>
    internal void DropScene(Scene s)
    {
        // Only empties the lists; no OnDisable or OnDestroy is called here.
        _startQueue.RemoveAll(c => c.GameObject.Scene == s);
        _delayed.RemoveAll(d => (d.o?.Scene ?? d.c?.GameObject.Scene) == s);
        _updates.RemoveWhere(c => c.GameObject.Scene == s);
        _lateUpdates.RemoveWhere(c => c.GameObject.Scene == s);
    }

    // Steps are called through a switch, not a delegate, so no per-call allocation.
    private enum Step { Awake, OnEnable, Start, OnDisable, OnDestroy }

    /// <summary>
    /// Callers set the flags beforehand, so a step that throws is logged, counts as done and is not
    /// retried.
    /// </summary>
    private static void Safe(Component c, Step step)
    {
        try
        {
            switch (step)
            {
                case Step.Awake: c.Awake(); break;
                case Step.OnEnable: c.OnEnable(); break;
                case Step.Start: c.Start(); break;
                case Step.OnDisable: c.OnDisable(); break;
                case Step.OnDestroy: c.OnDestroy(); break;
            }
        }
        catch (Exception e) { Log.Exception(e, c); }
    }
}

/// <summary>Components ordered by execution priority, then creation; additions during a pass wait until it ends.</summary>
internal sealed class SortedComponentList
{
    private readonly List<Component> _items = new();
    private readonly List<Component> _pending = new();
    private int _passDepth;

    public List<Component> Items => _items;
    public int Count => _items.Count + _pending.Count;

    public void Add(Component c)
    {
        if (_passDepth > 0) { _pending.Add(c); return; }
        Insert(c);
    }

    /// <summary>
    /// Goes after entries of equal order, which keeps creation order: adding order 0 to 0, 0, 10
    /// walks back past the 10 and inserts at index 2.
    /// </summary>
    private void Insert(Component c)
    {
        int order = c.ExecutionOrder;
        int i = _items.Count;
        // Usually appended: walk back only past higher priorities.
        while (i > 0 && _items[i - 1].ExecutionOrder > order) i--;
        _items.Insert(i, c);
    }

    public void BeginPass() => _passDepth++;

    public void EndPass()
    {
        // Only the end of the outermost pass merges the pending components, as an outer loop may
        // still be indexing the list.
        if (--_passDepth > 0 || _pending.Count == 0) return;
        foreach (var c in _pending) Insert(c);
        _pending.Clear();
    }

    public void RemoveDestroyed() { _items.RemoveAll(c => c.IsDestroyed); _pending.RemoveAll(c => c.IsDestroyed); }
    public void RemoveWhere(Predicate<Component> p) { _items.RemoveAll(p); _pending.RemoveAll(p); }
}
