/*
 * Provides the shared fixtures for the lifecycle tests: components that log their own calls, and
 * helpers that build a fresh runtime and named probes. Call New before creating objects, as it
 * also empties the journal.
 */
using Chunkfall.Engine.Core;

namespace Chunkfall.Engine.Tests.Core;

/// <summary>Records every lifecycle step into a shared journal.</summary>
public class Probe : Behaviour
{
    public static List<string> Journal = new();
    public string id = "";
    public GameObject? other;
    public Probe? partner;
    public int tuning;
    public int runtimeState; // private-like run-time state reset by copies? public fields are copied
    private int _hidden = 7;
    public int Hidden { get => _hidden; set => _hidden = value; }

    private void Note(string step) => Journal.Add($"{id}.{step}");
    public override void Awake() => Note("awake");
    public override void OnEnable() => Note("enable");
    public override void Start() => Note("start");
    public override void Update() => Note("update");
    public override void LateUpdate() => Note("late");
    public override void OnDisable() => Note("disable");
    public override void OnDestroy() => Note("destroy");
}

/// <summary>
/// Runs ahead of plain probes, whatever the creation order.
/// </summary>
[ExecutionOrder(-100)]
public class EarlyProbe : Probe { }

public static class TestWorld
{
    public const float Dt = 1f / 60f;

    public static Runtime New()
    {
        var rt = new Runtime();
        rt.CreateScene("test");
        Probe.Journal.Clear();
        return rt;
    }

    public static T Make<T>(string name, string id, Transform? parent = null) where T : Probe, new()
    {
        var o = new GameObject(name, parent);
        var p = o.AddComponent<T>();
        // Set after AddComponent, which on an active object outside BuildSuspended has already run
        // Awake. That entry then reads ".awake" without an id.
        p.id = id;
        return p;
    }
}
