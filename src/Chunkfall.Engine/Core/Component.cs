namespace Chunkfall.Engine.Core;

/// <summary>
/// Something attached to a <see cref="GameObject"/>. Lifecycle, in the order the engine calls it:
/// <list type="number">
/// <item><c>Awake</c> — once, when the object first becomes active in the hierarchy (at scene load for every
/// active object before any start step; inside the copy call for an active copy; inside SetActive for a first
/// activation). Runs for disabled components too.</item>
/// <item><c>OnEnable</c> — every time the component becomes enabled on an active object (first time: after Awake).</item>
/// <item><c>Start</c> — once, before the first <c>Update</c>, in the next start pass after the creating code finished,
/// and only while enabled on an active object.</item>
/// <item><c>Update</c> / <c>LateUpdate</c> — every frame while enabled and active.</item>
/// <item><c>OnDisable</c> — when disabled or its object deactivated; <c>OnDestroy</c> — when destroyed (after Awake only).</item>
/// </list>
/// Deactivating or destroying stops the component's timed routines; disabling does not.
/// Contact callbacks arrive even while the component is disabled.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;

    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal bool EnableCalled; // OnEnable ran and OnDisable has not yet
    internal long Seq;          // creation order, for stable ordering
    internal List<Routine>? Routines;
    internal bool Prepared;     // made ready ahead of its first wake (GameObject.PrepareForActivation)

    public bool IsDestroyed { get; internal set; }

    /// <summary>Execution-order priority: lower runs first (the HUD wakes before everyone).</summary>
    public virtual int ExecutionOrder => ExecutionOrderAttribute.Of(GetType());

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsDestroyed || GameObject == null) return;
            if (value) GameObject.Scene?.Runtime.Lifecycle.ComponentEnabled(this);
            else GameObject.Scene?.Runtime.Lifecycle.ComponentDisabled(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    internal bool EnabledRaw { get => _enabled; set => _enabled = value; }

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }

    /// <summary>
    /// Builds ahead, on an inactive object that has never woken, what this engine part would otherwise make
    /// when it first wakes (bodies, bindings, buffers). Runs no game step and draws no random number.
    /// </summary>
    internal virtual void PrepareAhead() { }

    /// <summary>Gives back what <see cref="PrepareAhead"/> made, for a prepared part destroyed before it ever woke.</summary>
    internal virtual void ReleasePrepared() { }

    // ---- conveniences every script uses ----
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    public Runtime Runtime => GameObject.Scene?.Runtime ?? Runtime.Current;

    /// <summary>Starts a timed routine owned by this component; its first step runs now.</summary>
    public Routine StartRoutine(System.Collections.IEnumerator body) => Runtime.Routines.Start(this, body);
    public void StopRoutine(Routine? routine) { routine?.Stop(); }
    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    public override string ToString() => $"{GetType().Name} on '{(GameObject == null ? "?" : GameObject.Name)}'";
}

/// <summary>
/// A script that makes ahead what its first wake in play would otherwise make (pooled copies it spawns, lists
/// it fills). <see cref="PrepareWhileLoading"/> is called once, while the level loads, when its object is prepared
/// with <see cref="GameObject.PrepareForActivation()"/>, before the object ever woke. It must change nothing the
/// game can see or count on: no random draw, no sound, no change to other objects; Awake, OnEnable and Start
/// still run at activation.
/// </summary>
public interface IPrepareAhead
{
    void PrepareWhileLoading();
}

/// <summary>A game script. "Every behaviour on the object in order" enumerates these.</summary>
public abstract class Behaviour : Component { }

[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute : Attribute
{
    public int Order { get; }
    public ExecutionOrderAttribute(int order) { Order = order; }

    private static readonly Dictionary<Type, int> Cache = new();
    public static int Of(Type t)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(t, out int o)) return o;
            o = (GetCustomAttribute(t, typeof(ExecutionOrderAttribute), true) as ExecutionOrderAttribute)?.Order ?? 0;
            Cache[t] = o;
            return o;
        }
    }
}

/// <summary>Marks a non-public field as part of the object's saved state (copied with templates, set by scene files).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializedAttribute : Attribute { }

/// <summary>Marks a public field that is run-time state, not tuning: templates and scene files leave it alone.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NonSerializedStateAttribute : Attribute { }

public static class ExistenceExtensions
{
    /// <summary>
    /// False for null, for destroyed objects (destruction is visible at once) and for pooled copies handed back
    /// to their pool (removed as far as the game can tell, until spawned again).
    /// </summary>
    public static bool Exists(this Component? c) => c != null && !c.IsDestroyed && c.GameObject.Exists();
    public static bool Exists(this GameObject? o) => o != null && !o.IsDestroyed && o.PoolEntry is not { InPool: true };
    public static bool Exists(this Transform? t) => t != null && t.GameObject.Exists();
}
