namespace Chunkfall.Engine.Core;

/// <summary>The objects of one loaded screen or level.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();
    private readonly List<GameObject> _all = new();

    public string Name { get; }
    public int BuildIndex { get; }
    public Runtime Runtime { get; }
    /// <summary>Scene-wide set-up read by the engine systems (camera, physics, canvas); free-form for the loader.</summary>
    public Dictionary<string, object> Settings { get; } = new();

    internal Scene(Runtime runtime, string name, int buildIndex)
    {
        Runtime = runtime; Name = name; BuildIndex = buildIndex;
    }

    public IReadOnlyList<GameObject> RootObjects => _roots;
    public IReadOnlyList<GameObject> AllObjects => _all;

    internal void Register(GameObject o) => _all.Add(o);
    internal void Unregister(GameObject o) { _all.Remove(o); _roots.Remove(o); }
    internal void AddRoot(GameObject o) { if (!_roots.Contains(o)) _roots.Add(o); }
    internal void RemoveRoot(GameObject o) => _roots.Remove(o);
    internal int RootIndexOf(GameObject o) => _roots.IndexOf(o);
    internal void SetRootIndex(GameObject o, int i) { _roots.Remove(o); _roots.Insert(Math.Clamp(i, 0, _roots.Count), o); }

    /// <summary>Drops destroyed objects from the registry (end of frame).</summary>
    internal void Compact()
    {
        _all.RemoveAll(o => o.IsDestroyed);
        _roots.RemoveAll(o => o.IsDestroyed);
    }

    /// <summary>The first active object with the tag, in creation order.</summary>
    public GameObject? FindWithTag(string tag)
    {
        foreach (var o in _all) if (o.ActiveInHierarchy && o.Tag == tag) return o;
        return null;
    }

    public List<GameObject> FindAllWithTag(string tag)
    {
        var r = new List<GameObject>();
        foreach (var o in _all) if (o.ActiveInHierarchy && o.Tag == tag) r.Add(o);
        return r;
    }

    /// <summary>Every component of a type on active objects.</summary>
    public List<T> FindAll<T>() where T : class
    {
        var r = new List<T>();
        FindAll(r);
        return r;
    }

    /// <summary>Adds every component of a type on active objects to <paramref name="into"/> (a kept list: no new one).</summary>
    public void FindAll<T>(List<T> into) where T : class
    {
        foreach (var o in _all)
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (var c in o.ComponentList) if (c is T t && !c.IsDestroyed) into.Add(t);
        }
    }

    public T? FindFirst<T>() where T : class
    {
        foreach (var o in _all)
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (var c in o.ComponentList) if (c is T t && !c.IsDestroyed) return t;
        }
        return null;
    }

    /// <summary>Finds an object by its path from a root ("Canvas/Panel/Button").</summary>
    public GameObject? Find(string path)
    {
        var parts = path.Split('/', 2);
        foreach (var r in _roots)
        {
            if (r.IsDestroyed || r.Name != parts[0]) continue;
            if (parts.Length == 1) return r;
            var t = r.Transform.Find(parts[1]);
            if (t != null) return t.GameObject;
        }
        return null;
    }
}
