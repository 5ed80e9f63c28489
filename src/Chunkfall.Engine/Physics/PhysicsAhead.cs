namespace Chunkfall.Engine.Physics;

/// <summary>
/// Builds the physics bodies and fixtures of inactive colliders and bodies ahead of their first activation
/// (<see cref="Core.GameObject.PrepareForActivation"/>): they join the world for one synchronisation, which
/// makes their bodies, and leave it at once, which keeps the bodies and fixtures disabled for their return.
/// No step runs in between, so nothing touches or is touched.
/// </summary>
internal static class PhysicsAhead
{
    [ThreadStatic] private static List<Core.Component>? _pending;

    public static void Add(Core.Component c) => (_pending ??= new List<Core.Component>()).Add(c);

    public static void Finish()
    {
        var pending = _pending;
        if (pending == null || pending.Count == 0) return;
        try
        {
            foreach (var world in Worlds(pending)) world.SyncTransforms();
            foreach (var c in pending)
            {
                if (c is Collider2D col)
                {
                    if (col.EnableCalled || !col.WantInWorld) continue;
                    col.WantInWorld = false;
                    col.World?.ColliderDisabled(col);
                }
                else if (c is Rigidbody2D rb)
                {
                    if (rb.EnableCalled || !rb.WantInWorld) continue;
                    rb.WantInWorld = false;
                    rb.World?.BodyLeaving(rb);
                }
            }
            foreach (var world in Worlds(pending)) world.SyncTransforms();
        }
        finally { pending.Clear(); }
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
