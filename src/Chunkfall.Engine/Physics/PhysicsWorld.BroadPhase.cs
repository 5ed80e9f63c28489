using System.Reflection;
using Chunkfall.Engine.Core;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;

namespace Chunkfall.Engine.Physics;

/// <summary>
/// Room in Aether's broad phase for every fixture the world knows. Its move buffer, pair buffer and tree grow
/// by doubling when play first puts more fixtures in motion or in the world than ever before (a level's
/// objects made ready at load join the world only when they come into view), which allocates in play. Grown
/// here ahead, the buffers hold the same entries and the tree hands out its nodes in the very order its own
/// growth would (the new nodes join the end of its free list), so nothing in the simulation changes.
/// Reflection is fine: this runs only when the count of known fixtures passes the last reservation.
/// </summary>
public sealed partial class PhysicsWorld
{
    private int _broadPhaseFor;

    /// <summary>Grows the broad phase for <paramref name="fixtures"/> fixtures, if it has less room.</summary>
    private void ReserveBroadPhase(int fixtures)
    {
        if (fixtures <= _broadPhaseFor) return;
        _broadPhaseFor = Capacity(_broadPhaseFor, fixtures);
        BroadPhaseRoom.Reserve(_world, _broadPhaseFor);
    }
}

internal static class BroadPhaseRoom
{
    private const BindingFlags Inner = BindingFlags.NonPublic | BindingFlags.Instance;
    private static readonly Type PhaseType = typeof(DynamicTreeBroadPhase<FixtureProxy>);
    private static readonly FieldInfo? MoveBuffer = PhaseType.GetField("_moveBuffer", Inner), MoveCapacity = PhaseType.GetField("_moveCapacity", Inner);
    private static readonly FieldInfo? PairBuffer = PhaseType.GetField("_pairBuffer", Inner), PairCapacity = PhaseType.GetField("_pairCapacity", Inner);
    private static readonly FieldInfo? Tree = PhaseType.GetField("_tree", Inner);
    private static readonly Type TreeType = typeof(DynamicTree<FixtureProxy>);
    private static readonly FieldInfo? Nodes = TreeType.GetField("_nodes", Inner), NodeCapacity = TreeType.GetField("_nodeCapacity", Inner), FreeList = TreeType.GetField("_freeList", Inner);

    /// <summary>Room in <paramref name="world"/>'s broad phase for <paramref name="fixtures"/> fixtures.</summary>
    public static void Reserve(World world, int fixtures)
    {
        if (world.ContactManager.BroadPhase is not DynamicTreeBroadPhase<FixtureProxy> phase) return;
        try
        {
            // A fixture moves at most a few times between two pair searches; pairs are fewer than moves times overlaps.
            GrowBuffer(phase, MoveBuffer, MoveCapacity, 4 * fixtures);
            GrowBuffer(phase, PairBuffer, PairCapacity, 4 * fixtures);
            if (Tree?.GetValue(phase) is { } tree) GrowTree(tree, 2 * fixtures);
        }
        catch (Exception e) when (e is ArgumentException or MemberAccessException or InvalidCastException or NullReferenceException)
        {
            Log.Warn($"physics: the broad phase was not grown ahead ({e.Message})");
        }
    }

    private static void GrowBuffer(object owner, FieldInfo? buffer, FieldInfo? capacity, int need)
    {
        if (buffer == null || capacity == null) return;
        int have = (int)capacity.GetValue(owner)!;
        if (have >= need) return;
        var old = (Array)buffer.GetValue(owner)!;
        int n = Math.Max(have, 16);
        while (n < need) n *= 2;
        var grown = Array.CreateInstance(old.GetType().GetElementType()!, n);
        Array.Copy(old, grown, old.Length);
        buffer.SetValue(owner, grown);
        capacity.SetValue(owner, n);
    }

    private static void GrowTree(object tree, int need)
    {
        if (Nodes == null || NodeCapacity == null || FreeList == null) return;
        int have = (int)NodeCapacity.GetValue(tree)!;
        if (have >= need) return;
        var old = (Array)Nodes.GetValue(tree)!;
        var nodeType = old.GetType().GetElementType()!;
        var next = nodeType.GetField("Parent", Inner | BindingFlags.Public);
        var height = nodeType.GetField("Height", Inner | BindingFlags.Public);
        if (next == null || height == null) return;
        int n = have;
        while (n < need) n *= 2;
        var grown = Array.CreateInstance(nodeType, n);
        Array.Copy(old, grown, have);
        // New nodes chained in order, as the tree's own growth chains them.
        for (int i = have; i < n; i++)
        {
            object node = grown.GetValue(i)!;
            next.SetValue(node, i + 1 < n ? i + 1 : -1);
            height.SetValue(node, -1);
            grown.SetValue(node, i);
        }
        // Behind the nodes already free: those are handed out first, as before.
        int free = (int)FreeList.GetValue(tree)!;
        if (free == -1) FreeList.SetValue(tree, have);
        else
        {
            int tail = free;
            while (true)
            {
                int after = (int)next.GetValue(grown.GetValue(tail))!;
                if (after == -1) break;
                tail = after;
            }
            object last = grown.GetValue(tail)!;
            next.SetValue(last, have);
            grown.SetValue(last, tail);
        }
        Nodes.SetValue(tree, grown);
        NodeCapacity.SetValue(tree, n);
    }
}
