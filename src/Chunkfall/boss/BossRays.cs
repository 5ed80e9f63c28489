using Chunkfall.Engine.Core;
using Chunkfall.Engine.Physics;
using Microsoft.Xna.Framework;

namespace Chunkfall.Boss;

/// <summary>
/// Ground rays cast from inside the boss: its own head is on the ground layer (the character's feet must see
/// it), so a ray from its eyes or body would stop on the boss itself. These skip the boss's own colliders.
/// </summary>
internal static class BossRays
{
    private static readonly List<RaycastHit2D> hits = new();

    public static RaycastHit2D Raycast(Transform boss, Vector2 origin, Vector2 direction, float distance, int mask)
    {
        Physics2D.World.RaycastAll(origin, direction, distance, mask, hits);
        foreach (var h in hits)
            if (h.Collider != null && !isPartOf(h.Collider.Transform, boss)) return h;
        return default;
    }

    private static bool isPartOf(Transform t, Transform root)
    {
        for (var p = t; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }
}
