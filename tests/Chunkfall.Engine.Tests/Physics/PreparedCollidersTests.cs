using Chunkfall.Engine.Core;
using Chunkfall.Engine.Physics;
using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.Tests.Physics;

/// <summary>
/// A level's objects made ready while it loads (PrepareForActivation) come into play without the physics
/// allocating: the trigger pass, the contact book-keeping and the bullets' sweep are sized for every collider
/// the world knows, the ready ones included, and the fixtures' sweep proxies are made with the fixtures.
/// </summary>
public class PreparedCollidersTests
{
    /// <summary>Counts what touches it, without a list that grows.</summary>
    private sealed class Tally : Behaviour, ITriggerEnter2D, ICollisionEnter2D
    {
        public int Enters, Hits;
        public void OnTriggerEnter2D(Collider2D other) => Enters++;
        public void OnCollisionEnter2D(Collision2D collision) => Hits++;
    }

    [Fact]
    public void ReadyCoinsWallsAndShotsSwitchedOnInPlayCostThePhysicsStepNothing()
    {
        var k = new PhysicsKit();
        k.World.Gravity = Vector2.Zero;
        var ship = k.Box("Ship", -40, -4, 1, 1, trigger: true);
        var tally = ship.GameObject.AddComponent<Tally>();

        // A level's later part: coin triggers in a row, thin walls, and shots flying at the walls.
        var part = k.Object("Part");
        part.SetActive(false);
        const int Coins = 60, Walls = 12;
        var coins = new List<GameObject>();
        for (int i = 0; i < Coins; i++)
        {
            var coin = k.Object($"Coin {i}", i * 1.5f - 30, -4, parent: part.Transform);
            coin.AddComponent<CircleCollider2D>().Radius = 0.2f;
            coin.GetComponent<CircleCollider2D>()!.IsTrigger = true;
            coin.SetActive(false);
            coins.Add(coin);
        }
        var shots = new List<Rigidbody2D>();
        var walls = new List<GameObject>();
        for (int i = 0; i < Walls; i++)
        {
            var wall = k.Box($"Wall {i}", 6, i * 2f, 0.2f, 1.5f, parent: part.Transform).GameObject;
            wall.SetActive(false);
            walls.Add(wall);
            var shot = k.Object($"Shot {i}", -4, i * 2f, parent: part.Transform);
            shot.AddComponent<CircleCollider2D>().Radius = 0.1f;
            var rb = shot.AddComponent<Rigidbody2D>();
            rb.ContinuousCollision = true;
            rb.FreezeRotation = true;
            shot.AddComponent<Tally>();
            shot.SetActive(false);
            shots.Add(rb);
        }
        part.PrepareForActivation();
        part.SetActive(true);
        k.Steps(2);

        long bytes = 0;
        // The ship reaches the coins one at a time, walls go up and shots fly at them (4 units a step: only the sweep stops them).
        for (int i = 0; i < Coins; i++)
        {
            coins[i].SetActive(true);
            k.MoveTo(ship, i * 1.5f - 30, -4);
            if (i % 5 == 0 && i / 5 < Walls)
            {
                int w = i / 5;
                walls[w].SetActive(true);
                shots[w].GameObject.SetActive(true);
                shots[w].Velocity = new Vector2(200, 0);
            }
            long a = GC.GetAllocatedBytesForCurrentThread();
            k.Steps(1);
            // The world's first solid contact grows Aether's solver once (in a level that is its first frames).
            if (i >= 5) bytes += GC.GetAllocatedBytesForCurrentThread() - a;
        }
        Assert.Equal(Coins, tally.Enters);
        for (int w = 0; w < Walls; w++)
        {
            Assert.True(shots[w].Transform.Position.X < 6f, $"shot {w} went through its wall to x {shots[w].Transform.Position.X}");
            Assert.Equal(1, shots[w].GetComponent<Tally>()!.Hits);
        }
        Assert.Equal(0, bytes);
    }
}
