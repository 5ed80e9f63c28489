using System.Reflection;
using Chunkfall.Engine.Core;

namespace Chunkfall.Engine.UI;

/// <summary>
/// A call bound in a scene file: an operation of a component, by name, run when a widget fires. The operation
/// may take nothing, the event's own value (the button, the slider's value, the toggle's state) or one of the
/// fixed arguments below (<see cref="Static"/> forces the fixed argument when the types would also match).
/// </summary>
[Serializable]
public sealed class UiCall
{
    public Component? Target;
    public string Method = "";
    public bool Static;
    public bool Bool;
    public int Int;
    public float Float;
    public string? String;

    [NonSerialized] private MethodInfo? _method;
    [NonSerialized] private Type? _methodFor;
    [NonSerialized] private Type? _resolvedArg;

    internal void Invoke<T>(T value)
    {
        if (!Target.Exists() || Method.Length == 0) return;
        var type = Target!.GetType();
        if (_method == null || _methodFor != type || _resolvedArg != typeof(T))
        {
            _method = Find(type, typeof(T));
            _methodFor = type;
            _resolvedArg = typeof(T);
            if (_method == null) { Log.Error($"{type.Name} on '{Target.Name}' has no operation '{Method}' a UI event can call"); return; }
        }
        if (_method == null) return;
        var ps = _method.GetParameters();
        object?[] args;
        if (ps.Length == 0) args = Array.Empty<object?>();
        else
        {
            var pt = ps[0].ParameterType;
            if (!Static && pt.IsAssignableFrom(typeof(T))) args = new object?[] { value };
            else if (pt == typeof(bool)) args = new object?[] { Bool };
            else if (pt == typeof(int)) args = new object?[] { Int };
            else if (pt == typeof(float)) args = new object?[] { Float };
            else if (pt == typeof(string)) args = new object?[] { String };
            else args = new object?[] { value };
        }
        try { _method.Invoke(Target, args); }
        catch (TargetInvocationException e) { Log.Exception(e.InnerException ?? e, Target); }
    }

    private MethodInfo? Find(Type type, Type eventArg)
    {
        MethodInfo? best = null;
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (m.Name != Method || m.IsGenericMethodDefinition) continue;
            var ps = m.GetParameters();
            if (ps.Length > 1) continue;
            if (ps.Length == 0) { best ??= m; continue; }
            var pt = ps[0].ParameterType;
            bool fits = (!Static && pt.IsAssignableFrom(eventArg)) || pt == typeof(bool) || pt == typeof(int) || pt == typeof(float) || pt == typeof(string);
            if (!fits) continue;
            // The event's own value wins over fixed arguments, which win over no argument.
            if (!Static && pt.IsAssignableFrom(eventArg)) return m;
            if (best == null || best.GetParameters().Length == 0) best = m;
        }
        return best;
    }
}

/// <summary>
/// What a widget fires: the calls bound in the scene (copied with templates) and listeners added by code
/// (not copied: a copy starts with none).
/// </summary>
[Serializable]
public sealed class UiEvent<T>
{
    public List<UiCall> Calls = new();
    private readonly List<Action<T>> _listeners = new();
    private Action<T>[] _snapshot = Array.Empty<Action<T>>();
    private int _depth;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Runs the bound calls, then the listeners as they were when the event fired.</summary>
    public void Invoke(T value)
    {
        for (int i = 0; i < Calls.Count; i++) Calls[i].Invoke(value);
        int n = _listeners.Count;
        if (n == 0) return;
        // Listeners may add or remove listeners; nested firing gets its own copy.
        var snap = _depth == 0 ? _snapshot : new Action<T>[n];
        if (snap.Length < n) { snap = new Action<T>[Math.Max(n, 4)]; if (_depth == 0) _snapshot = snap; }
        _listeners.CopyTo(snap);
        _depth++;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var l = snap[i];
                snap[i] = null!;
                try { l(value); }
                catch (Exception e) { Log.Exception(e, null); }
            }
        }
        finally { _depth--; }
    }
}
