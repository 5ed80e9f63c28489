namespace Chunkfall.Engine.Core;

/// <summary>Where an engine system runs within a frame.</summary>
public enum FramePhase { Input, Physics, Animation, Camera, EndOfFrame }

/// <summary>An engine module stepped once per frame in its phase (physics, animation, camera rig, audio…).</summary>
public interface IFrameSystem
{
    FramePhase Phase { get; }
    void Run(Runtime runtime);
}

/// <summary>
/// The running engine: clock, scenes, lifecycle, routines, systems and services. One frame:
/// time → input → physics steps → start pass → per-frame steps → timed routines → late steps →
/// animation/timeline → camera rig → delayed and deferred destruction → end of frame (audio) → pending scene switch.
/// Drawing is a separate call by the window backend.
/// </summary>
public sealed class Runtime
{
    [ThreadStatic] private static Runtime? _current;
    private static Runtime? _last;

    private readonly List<IFrameSystem>[] _systems;
    private Scene _activeScene;
    private PendingLoad? _pending;

    public GameClock Time { get; } = new();
    public Lifecycle Lifecycle { get; }
    public RoutineScheduler Routines { get; }
    /// <summary>Pools of copies spawned and removed in play.</summary>
    public Pool Pool { get; }
    public SceneRegistry SceneRegistry { get; } = new();
    public Services Services { get; } = new();
    /// <summary>Templates loaded by name from the game's resources.</summary>
    public Resources Resources { get; }
    /// <summary>Objects that outlive scene loads.</summary>
    public Scene PersistentScene { get; }
    /// <summary>Holds hidden template objects; never stepped.</summary>
    internal Scene TemplateScene { get; }

    public Scene ActiveScene => _activeScene;

    public event Action<Scene>? SceneUnloading;
    /// <summary>After a scene's objects are built and before any of them wakes.</summary>
    public event Action<Scene>? SceneBuilt;
    /// <summary>When a loaded scene is about to be built, the old one gone (on the main thread).</summary>
    public event Action<SceneEntry>? SceneStarting;

    /// <summary>
    /// Work a scene needs done before it is built (its art drawn…), asked for when its load is: each returns the
    /// task to wait for, or null. A background load switches only once these are done; the others wait for them.
    /// </summary>
    public List<Func<SceneEntry, Task?>> ScenePreparers { get; } = new();

    public Runtime()
    {
        _systems = new List<IFrameSystem>[Enum.GetValues<FramePhase>().Length];
        for (int i = 0; i < _systems.Length; i++) _systems[i] = new List<IFrameSystem>();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Resources = new Resources(this);
        Pool = new Pool(this);
        PersistentScene = new Scene(this, "Persistent", -1);
        TemplateScene = new Scene(this, "Templates", -2);
        _activeScene = new Scene(this, "Empty", -1);
        MakeCurrent();
    }

    /// <summary>The runtime of this thread (or the last one created, for helper threads).</summary>
    public static Runtime Current => _current ?? _last ?? throw new InvalidOperationException("no engine runtime is running");
    public static Runtime? CurrentOrNull => _current ?? _last;

    public void MakeCurrent() { _current = this; _last = this; }

    public void AddSystem(IFrameSystem system) => _systems[(int)system.Phase].Add(system);
    public T? GetSystem<T>() where T : class
    {
        foreach (var list in _systems) foreach (var s in list) if (s is T t) return t;
        return null;
    }

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds.</summary>
    public void Step(float realDelta)
    {
        MakeCurrent();
        Time.Advance(realDelta);
        RunPhase(FramePhase.Input);
        RunPhase(FramePhase.Physics);
        Lifecycle.RunStartPass();
        Lifecycle.RunUpdates();
        Routines.ResumeAll();
        Lifecycle.RunLateUpdates();
        RunPhase(FramePhase.Animation);
        RunPhase(FramePhase.Camera);
        Lifecycle.RunDelayedDestroys();
        Lifecycle.Flush();
        RunPhase(FramePhase.EndOfFrame);
        ApplyPendingLoad();
    }

    private void RunPhase(FramePhase p)
    {
        var list = _systems[(int)p];
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i].Run(this); }
            catch (Exception e) { Log.Exception(e, list[i]); }
        }
    }

    // ------------------------------------------------------------ objects

    public GameObject? FindWithTag(string tag) => _activeScene.FindWithTag(tag) ?? PersistentScene.FindWithTag(tag);

    public List<T> FindAll<T>() where T : class
    {
        var r = new List<T>();
        FindAll(r);
        return r;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with every component of a type on active objects.</summary>
    public void FindAll<T>(List<T> into) where T : class
    {
        into.Clear();
        _activeScene.FindAll(into);
        PersistentScene.FindAll(into);
    }

    public T? FindFirst<T>() where T : class => _activeScene.FindFirst<T>() ?? PersistentScene.FindFirst<T>();

    /// <summary>Keeps a root object (and its subtree) alive across scene loads.</summary>
    public void DontDestroyOnLoad(GameObject o)
    {
        if (o.Transform.Parent != null) o.Transform.SetParent(null);
        o.Scene?.RemoveRoot(o);
        o.MoveToScene(PersistentScene);
        PersistentScene.AddRoot(o);
    }

    /// <summary>Creates a new empty scene and makes it active at once (tests and code-built screens).</summary>
    public Scene CreateScene(string name, int buildIndex = -1)
    {
        MakeCurrent();
        UnloadActive();
        _activeScene = new Scene(this, name, buildIndex);
        return _activeScene;
    }

    /// <summary>Builds objects without waking them, then wakes the whole set (awake of all before any start).</summary>
    public void BuildSuspended(Action build)
    {
        int before = _activeScene.AllObjects.Count;
        Lifecycle.Suspend();
        try { build(); }
        finally { Lifecycle.Resume(); }
        // Everything created during the build, also under objects that existed before, wakes now.
        var created = new HashSet<GameObject>(_activeScene.AllObjects.Skip(before));
        var tops = created.Where(o => o.Transform.Parent == null || !created.Contains(o.Transform.Parent.GameObject)).ToList();
        Lifecycle.ActivateBuilt(tops);
    }

    // ------------------------------------------------------------ scene loading

    /// <summary>Loads a scene at the end of this frame; the old scene's objects are destroyed.</summary>
    public void LoadScene(int buildIndex) => LoadScene(SceneRegistry.Get(buildIndex));
    public void LoadScene(string name) => LoadScene(SceneRegistry.Get(name));

    private void LoadScene(SceneEntry entry)
    {
        Task ready;
        object data;
        try
        {
            ready = StartPreparers(entry);
            data = entry.Prepare();
        }
        catch (Exception e) { Log.Error($"scene '{entry.Name}' cannot be loaded: {e.Message}"); return; }
        _pending = new PendingLoad(entry, new SceneLoadOperation(), Task.FromResult(data), ready, Async: false);
    }

    /// <summary>Reads the scene in the background; the old scene keeps running until the new one is ready.</summary>
    public SceneLoadOperation LoadSceneAsync(int buildIndex) => LoadSceneAsync(SceneRegistry.Get(buildIndex));
    public SceneLoadOperation LoadSceneAsync(string name) => LoadSceneAsync(SceneRegistry.Get(name));

    /// <summary>
    /// Background loads read their scene at once on the calling thread (they still switch at the end of the
    /// frame): the headless runner and the tests replay input scripts frame for frame, whatever the disk does.
    /// </summary>
    public bool SynchronousLoads { get; set; }

    private SceneLoadOperation LoadSceneAsync(SceneEntry entry)
    {
        var op = new SceneLoadOperation();
        Task ready;
        try { ready = StartPreparers(entry); }
        catch (Exception e) { ready = Task.FromException(e); }
        Task<object> data;
        if (!SynchronousLoads) data = Task.Run(entry.Prepare);
        else
        {
            try { data = Task.FromResult(entry.Prepare()); }
            catch (Exception e) { data = Task.FromException<object>(e); }
        }
        _pending = new PendingLoad(entry, op, data, ready, Async: !SynchronousLoads);
        return op;
    }

    /// <summary>Runs a load to completion now (tests, the runner's first scene).</summary>
    public Scene LoadSceneNow(int buildIndex)
    {
        MakeCurrent();
        LoadScene(buildIndex);
        ApplyPendingLoad();
        return _activeScene;
    }

    public Scene LoadSceneNow(string name)
    {
        MakeCurrent();
        LoadScene(name);
        ApplyPendingLoad();
        return _activeScene;
    }

    private Task StartPreparers(SceneEntry entry)
    {
        List<Task>? tasks = null;
        foreach (var prepare in ScenePreparers)
            if (prepare(entry) is { IsCompletedSuccessfully: false } t) (tasks ??= new()).Add(t);
        return tasks == null ? Task.CompletedTask : Task.WhenAll(tasks);
    }

    private void ApplyPendingLoad()
    {
        var p = _pending;
        if (p == null || !p.Data.IsCompleted) return;
        // Objects built by the scene's Awake find their world, clock and pool through the thread's runtime;
        // a thread that last ran another runtime (an earlier game on a pooled thread) must not get them.
        MakeCurrent();
        if (!p.Ready.IsCompleted)
        {
            if (p.Async) return; // the old scene plays on (its loading screen) until the work is done
            try { p.Ready.Wait(); } catch (AggregateException) { }
        }
        _pending = null;
        var failed = p.Data.IsFaulted ? p.Data.Exception : p.Ready.IsFaulted ? p.Ready.Exception : null;
        if (failed != null)
        {
            var msg = failed.GetBaseException().Message;
            Log.Error($"scene '{p.Entry.Name}' cannot be loaded: {msg}");
            p.Op.Fail(msg ?? "failed");
            return;
        }
        UnloadActive();
        try { SceneStarting?.Invoke(p.Entry); }
        catch (Exception e) { Log.Error($"scene '{p.Entry.Name}': {e.Message}"); }
        var scene = new Scene(this, p.Entry.Name, p.Entry.BuildIndex);
        _activeScene = scene;
        Lifecycle.Suspend();
        try { p.Entry.Build(scene, p.Data.Result); }
        catch (Exception e)
        {
            Lifecycle.Resume();
            Log.Error($"scene '{p.Entry.Name}' failed to build: {e.Message}");
            UnloadActive();
            _activeScene = new Scene(this, "Empty", -1);
            p.Op.Fail(e.Message);
            return;
        }
        Lifecycle.Resume();
        SceneBuilt?.Invoke(scene);
        Lifecycle.ActivateBuilt(scene.RootObjects.ToList());
        p.Op.Complete(scene);
    }

    private void UnloadActive()
    {
        var old = _activeScene;
        SceneUnloading?.Invoke(old);
        foreach (var r in old.RootObjects.ToList()) Lifecycle.DestroyObject(r);
        Lifecycle.Flush();
        Routines.DropScene(old);
        Lifecycle.DropScene(old);
    }

    private sealed record PendingLoad(SceneEntry Entry, SceneLoadOperation Op, Task<object> Data, Task Ready, bool Async);
}

/// <summary>The progress of a scene load; <see cref="IsDone"/> turns true once the new scene is running.</summary>
public sealed class SceneLoadOperation
{
    public bool IsDone { get; private set; }
    public bool Failed { get; private set; }
    public string? Error { get; private set; }
    public Scene? Scene { get; private set; }
    internal void Complete(Scene s) { Scene = s; IsDone = true; }
    internal void Fail(string e) { Failed = true; Error = e; IsDone = true; }
}

/// <summary>A registered scene: <see cref="Prepare"/> may run on a worker thread; <see cref="Build"/> runs on the main thread.</summary>
public sealed class SceneEntry
{
    public required string Name { get; init; }
    public required int BuildIndex { get; init; }
    public required Func<object> Prepare { get; init; }
    public required Action<Scene, object> Build { get; init; }
}

public sealed class SceneRegistry
{
    private readonly Dictionary<int, SceneEntry> _byIndex = new();
    private readonly Dictionary<string, SceneEntry> _byName = new();

    /// <summary>Developer scenes have no build index (−1) and are reached by name only.</summary>
    public void Add(SceneEntry e) { if (e.BuildIndex >= 0) _byIndex[e.BuildIndex] = e; _byName[e.Name] = e; }
    public bool Has(int index) => _byIndex.ContainsKey(index);
    public bool Has(string name) => _byName.ContainsKey(name);
    public SceneEntry Get(int index) => _byIndex.TryGetValue(index, out var e) ? e : throw new KeyNotFoundException($"no scene with build index {index}");
    public SceneEntry Get(string name) => _byName.TryGetValue(name, out var e) ? e : throw new KeyNotFoundException($"no scene named '{name}'");
    public IEnumerable<SceneEntry> All => _byName.Values.OrderBy(e => e.BuildIndex).ThenBy(e => e.Name, StringComparer.Ordinal);
}

/// <summary>Engine-wide services (advertising, analytics, cloud…), looked up by type.</summary>
public sealed class Services
{
    private readonly Dictionary<Type, object> _map = new();
    public void Set<T>(T service) where T : class => _map[typeof(T)] = service;
    public T? Get<T>() where T : class => _map.TryGetValue(typeof(T), out var s) ? (T)s : null;
    public T Require<T>() where T : class => Get<T>() ?? throw new InvalidOperationException($"service {typeof(T).Name} is not set");
}

/// <summary>Templates by name ("Explosion", "coinGold"…): built once as hidden inactive trees, copied on use.</summary>
public sealed class Resources
{
    private readonly Runtime _rt;
    private readonly Dictionary<string, Func<Scene, GameObject>> _sources = new();
    private readonly Dictionary<string, GameObject> _built = new();

    internal Resources(Runtime rt) { _rt = rt; }

    /// <summary>Registers how to build a template; it is built on first use.</summary>
    public void Register(string name, Func<Scene, GameObject> build) { _sources[name] = build; _built.Remove(name); }
    public bool Has(string name) => _sources.ContainsKey(name);
    public IEnumerable<string> Names => _sources.Keys;

    /// <summary>The template object, or null when there is none of that name.</summary>
    public GameObject? Load(string name)
    {
        if (_built.TryGetValue(name, out var t) && !t.IsDestroyed) return t;
        if (!_sources.TryGetValue(name, out var build)) { Log.Warn($"no template named '{name}'"); return null; }
        _rt.Lifecycle.Suspend();
        try { t = build(_rt.TemplateScene); }
        catch (Exception e)
        {
            // A template whose file has problems spawns nothing; the game plays on without it.
            Log.Error($"template '{name}' cannot be built: {e.Message}");
            return null;
        }
        finally { _rt.Lifecycle.Resume(); }
        _built[name] = t;
        return t;
    }
}
