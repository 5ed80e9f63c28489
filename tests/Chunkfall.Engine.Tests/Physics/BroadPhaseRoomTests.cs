using Chunkfall.Engine.Physics;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Chunkfall.Engine.Tests.Physics;

/// <summary>
/// A broad phase grown ahead must hand out the same proxies as one that grows by itself: proxy ids order the
/// pairs Aether finds, and so its contacts and its solver. Two worlds built alike, one grown ahead while it has
/// nodes free (bodies removed), get a crowd of bodies that pile up; every proxy and every body must agree.
/// </summary>
public class BroadPhaseRoomTests
{
    private static (World world, List<Body> bodies) Start(bool grownAhead)
    {
        var w = new World(new AVector2(0, -10));
        var floor = w.CreateBody(new AVector2(0, -5), 0, BodyType.Static);
        floor.CreateRectangle(40, 1, 1, AVector2.Zero);
        // Some bodies come and go first: the tree has free nodes in the middle of its list.
        var gone = new List<Body>();
        for (int i = 0; i < 9; i++)
        {
            var b = w.CreateBody(new AVector2(i * 1.5f - 6, 3), 0, BodyType.Dynamic);
            b.CreateCircle(0.4f, 1);
            gone.Add(b);
        }
        w.Step(0.02f);
        for (int i = 0; i < gone.Count; i += 2) w.Remove(gone[i]);
        if (grownAhead) BroadPhaseRoom.Reserve(w, 300);
        Assert.Equal(grownAhead, NodeRoom(w) >= 600);
        var bodies = new List<Body>();
        for (int i = 0; i < 120; i++)
        {
            var b = w.CreateBody(new AVector2((i % 12) * 0.9f - 5, 1 + i / 12 * 0.9f), i * 0.1f, BodyType.Dynamic);
            if (i % 3 == 0) b.CreateCircle(0.35f, 1);
            else b.CreateRectangle(0.6f, 0.4f, 1, AVector2.Zero);
            bodies.Add(b);
        }
        return (w, bodies);
    }

    private static int NodeRoom(World w)
    {
        const System.Reflection.BindingFlags inner = System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance;
        var tree = typeof(nkast.Aether.Physics2D.Collision.DynamicTreeBroadPhase<FixtureProxy>).GetField("_tree", inner)!.GetValue(w.ContactManager.BroadPhase)!;
        return (int)tree.GetType().GetField("_nodeCapacity", inner)!.GetValue(tree)!;
    }

    private static string State(World w)
    {
        var parts = new List<string>();
        foreach (var b in w.BodyList)
        {
            parts.Add($"{BitConverter.SingleToInt32Bits(b.Position.X)},{BitConverter.SingleToInt32Bits(b.Position.Y)},{BitConverter.SingleToInt32Bits(b.Rotation)}");
            foreach (var f in b.FixtureList) parts.Add($"p{f.Proxies[0].ProxyId}");
        }
        return string.Join(" ", parts);
    }

    [Fact]
    public void A_tree_grown_ahead_hands_out_the_same_proxies_and_the_pile_settles_the_same()
    {
        var (own, _) = Start(grownAhead: false);
        var (ahead, aheadBodies) = Start(grownAhead: true);
        Assert.Equal(State(own), State(ahead));
        for (int step = 0; step < 150; step++)
        {
            own.Step(0.02f);
            ahead.Step(0.02f);
            if (step % 10 == 0) Assert.True(State(own) == State(ahead), $"the worlds part at step {step}");
        }
        Assert.Equal(State(own), State(ahead));
        // The pile did settle on the floor: the steps did collide things.
        Assert.All(aheadBodies, b => Assert.InRange(b.Position.Y, -4.6f, 12f));
        Assert.Contains(aheadBodies, b => b.Position.Y < -3.5f);

    }
}
