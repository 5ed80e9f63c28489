using System.Runtime.CompilerServices;

namespace Chunkfall.Engine.Physics;

/// <summary>
/// Builds the physics bodies and fixtures of inactive colliders and bodies ahead of their first activation
/// (<see cref="Core.GameObject.PrepareForActivation()"/>): they join the world for one synchronisation, which
/// makes their bodies, and leave it at once, which keeps the bodies and fixtures disabled for their return.
/// No step runs in between, so nothing touches or is touched. Everything prepared earlier and still waiting
/// joins that synchronisation too: the world's structures grow at load to hold all of it at once, not in play.
/// </summary>
internal static class PhysicsAhead
{
    [ThreadStatic] private static List<Core.Component>? _pending;
    // What each scene has prepared and not yet shown; it goes with its scene.
    private static readonly ConditionalWeakTable<Core.Scene, List<Core.Component>> Waiting = new();

    public static void Add(Core.Component c) => (_pending ??= new List<Core.Component>()).Add(c);

    public static void Finish()
    {
        var pending = _pending;
        if (pending == null || pending.Count == 0) return;
        try
        {
            // The parts prepared before, still never shown, come in again for this one synchronisation.
            var scenes = new List<Core.Scene>(1);
            foreach (var c in pending)
                if (c.GameObject.Scene is { } s && !scenes.Contains(s)) scenes.Add(s);
            foreach (var scene in scenes)
            {
                if (!Waiting.TryGetValue(scene, out var waiting)) continue;
                foreach (var c in waiting)
                    if (!c.IsDestroyed && !c.EnableCalled && !c.GameObject.IsDestroyed && c.GameObject.Scene == scene && Join(c)) pending.Add(c);
                waiting.Clear();
            }
            foreach (var world in Worlds(pending)) world.SyncTransforms();
            foreach (var c in pending)
                if (Leave(c) && c.GameObject.Scene is { } s) Waiting.GetOrCreateValue(s).Add(c);
            foreach (var world in Worlds(pending)) world.SyncTransforms();
        }
        finally { pending.Clear(); }
    }

    private static bool Join(Core.Component c)
    {
        switch (c)
        {
            case Collider2D col when col.World != null && col.EnabledRaw:
                col.WantInWorld = true;
                col.World.ColliderEnabled(col);
                return true;
            case Rigidbody2D rb when rb.World != null && rb.EnabledRaw && rb.Simulated:
                rb.WantInWorld = true;
                rb.World.BodyChanged(rb);
                return true;
        }
        return false;
    }

    /// <summary>Takes a part that joined back out of the world; false for one woken meanwhile (it stays).</summary>
    private static bool Leave(Core.Component c)
    {
        if (c is Collider2D col)
        {
            if (col.EnableCalled || !col.WantInWorld) return false;
            col.WantInWorld = false;
            col.World?.ColliderDisabled(col);
            return true;
        }
        if (c is Rigidbody2D rb)
        {
            if (rb.EnableCalled || !rb.WantInWorld) return false;
            rb.WantInWorld = false;
            rb.World?.BodyLeaving(rb);
            return true;
        }
        return false;
    }

    private static List<PhysicsWorld> Worlds(List<Core.Component> pending)
    {
        var worlds = new List<PhysicsWorld>(1);
        foreach (var c in pending)
        {
            var w = c is Collider2D col ? col.World : (c as Rigidbody2D)?.World;
            if (w != null && !worlds.Contains(w)) worlds.Add(w);
        }
        return worlds;
    }
}
