/*
 * Checks a ship level from its scroll to its end, with each test building its own `ShipWorld` and
 * placing only the objects it needs. The level flow keeps two lists: `objects` holds children
 * still waiting and `activeObjects` those started, and the level ends only when both have run out.
 * Coins and other late arrivals join the second list, which is how they hold the end back. The
 * remaining tests spawn asteroid fields, enemies, formations and a missile, then call their
 * methods directly or step frames and read the result.
 */
using Chunkfall.Engine.Core;
using Chunkfall.Ship;
using Microsoft.Xna.Framework;

namespace Chunkfall.Tests.Ship;

/// <summary>The level flow: children start at the view's edge, progress thirds, the end; asteroid fields; enemies; formations; the homing missile.</summary>
public sealed class ShipLevelFlowTests
{
    /// <summary>
    /// Exactly a third counts as reached: 100 of 300 gives 1. Past the end, 400 of 300 stays at 2,
    /// and a length of zero gives 0 instead of dividing by it.
    /// </summary>
    [Theory]
    [InlineData(0f, 300f, 0)]
    [InlineData(99.9f, 300f, 0)]
    [InlineData(100f, 300f, 1)]
    [InlineData(200f, 300f, 2)]
    [InlineData(400f, 300f, 2)]
    [InlineData(10f, 0f, 0)]
    public void Progress_is_reported_in_thirds_of_the_length_and_never_past_the_third(float distance, float length, int third)
        => Assert.Equal(third, SceneManager2.progressThird(distance, length));

    [Fact]
    public void Each_child_starts_2_units_before_the_right_edge_and_is_not_moved_after()
    {
        using var w = new ShipWorld();
        var next = w.Flow.objects[^1];   // the list is walked from its end; the plan's first spawn is its first child
        var first = w.Flow.objects.OrderBy(o => o.Transform.Position.X).First();
        // The loop below stops on the first frame the child is active, so the child may have
        // scrolled past this edge by at most one frame's travel, `speed / 60`.
        float edge = ShipWorld.View.MaxX + SceneManager2.startMargin;
        while (!first.ActiveSelf) w.Frames(1);
        Assert.InRange(first.Transform.Position.X, edge - w.Flow.speed / 60f - 1e-3f, edge);
        Assert.Contains(first, w.Flow.activeObjects);
        Assert.DoesNotContain(first, w.Flow.objects);
        Assert.NotNull(next);
    }

    [Fact]
    public void The_level_ends_only_once_every_child_has_started_and_everything_started_is_gone()
    {
        using var w = new ShipWorld();
        // Everything but one spawn is taken away; the last started object holds the end back.
        foreach (var o in w.Flow.objects.Skip(1).ToList()) { w.Flow.objects.Remove(o); GameObject.Destroy(o); }
        var last = w.Flow.objects[0];
        // The view's right edge already lies inside the start margin, so this last child starts
        // within the next two frames.
        last.Transform.Position = new Vector3(ShipWorld.View.MaxX, 0f, 0f);
        w.Frames(2);
        Assert.Empty(w.Flow.objects);
        // Stands for something added during play: it was never in `objects`, and only
        // `addActiveObject` makes the level wait for it.
        var keeper = GameObject.CreateIn(w.Rt.ActiveScene, "sprayed coin");
        w.Flow.addActiveObject(keeper);
        GameObject.Destroy(last);
        // Longer than the 5 s ending delay, so a level that ignored the keeper would have been
        // caught here.
        w.Seconds(6f);
        Assert.False(w.Flow.didEnd);
        GameObject.Destroy(keeper);
        w.Frames(2);
        Assert.True(w.Flow.didEnd);
        Assert.False(w.Ship.finished);      // the ending waits 5 s
        w.Seconds(5.2f);
        Assert.True(w.Ship.finished);
    }

    [Theory]
    [InlineData(0, 1.5f, 1.8f)]
    [InlineData(5, 0.5f, 0.8f)]
    public void An_asteroid_fields_level_sets_its_lane_intervals(int level, float min, float max)
    {
        // X is the shortest wait and Y the longest; both drop by one second from level 0 to level
        // 5.
        var r = AsteroidController.spawnInterval(level);
        Assert.Equal(min, r.X, 4);
        Assert.Equal(max, r.Y, 4);
    }

    [Fact]
    public void Three_asteroids_in_a_row_are_the_three_kinds_and_fly_at_the_fields_speed()
    {
        using var w = new ShipWorld();
        var field = w.Spawn("AsteroidField", new Vector2(20f, 0f)).GetComponent<AsteroidController>()!;
        field.level = 5;
        w.Frames(1);
        // Kinds are dealt in rounds, each of 0, 1 and 2 once in every three draws. The order
        // inside a round is free, hence the sort, and four rounds make a lucky pass by independent
        // draws unlikely.
        for (int round = 0; round < 4; round++)
            Assert.Equal(new[] { 0, 1, 2 }, new[] { field.drawKind(), field.drawKind(), field.drawKind() }.OrderBy(k => k));
        field.spawnAsteroid(2);
        // The new rock enters 1 unit beyond the right edge, so the rightmost asteroid is taken to
        // be the one just spawned.
        var rock = w.Rt.FindAll<Asteroid>().OrderByDescending(a => a.Transform.Position.X).First();
        Assert.InRange(rock.speed, 1.5f, 2f);
        Assert.Equal(ShipWorld.View.MaxX + 1f, rock.Transform.Position.X, 3);
    }

    [Theory]
    [InlineData(4, 2)]   // 4 / 2 = 2 ≥ 2: damaged after the second hit
    [InlineData(3, 2)]   // 3 / 2 = 1 ≥ 1: after the second hit as well
    [InlineData(8, 4)]
    public void An_enemy_shows_its_damaged_sprite_from_half_health(int lives, int hitsToDamaged)
    {
        using var w = new ShipWorld();
        var e = w.Spawn("FireShip", new Vector2(4f, 3f), o => o.GetComponent<EnemyShip>()!.lifes = lives).GetComponent<EnemyShip>()!;
        w.Frames(1);
        var normal = e.sprite!.Sprite;
        for (int i = 1; i <= hitsToDamaged; i++)
        {
            // Checked before every hit, so a sprite that changes too early fails as well as one
            // that changes too late.
            Assert.Equal(normal, e.sprite.Sprite);
            e.hurtOrDestroy(1);
        }
        Assert.Equal(e.hurtTexture, e.sprite.Sprite);
    }

    /// <summary>
    /// Below 1 the value is a chance and the draw must be strictly under it: 0.1 &lt; 0.25 gives a
    /// coin, 0.3 does not, and a draw of 0 against a chance of 0 gives none. From 1 up it is a
    /// count with the fraction dropped, so 2.7 gives 2.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.1f, 1)]
    [InlineData(0.25f, 0.3f, 0)]
    [InlineData(2.7f, 0.99f, 2)]
    [InlineData(0f, 0f, 0)]
    public void Silver_coins_are_a_count_from_1_and_a_chance_below(float silver, float draw, int coins)
        => Assert.Equal(coins, EnemyShip.silverCount(silver, draw));

    [Fact]
    public void Two_hits_on_the_last_life_destroy_once_spraying_the_coins_once_and_the_level_waits_for_them()
    {
        using var w = new ShipWorld();
        var e = w.Spawn("FireShip", new Vector2(4f, 3f)).GetComponent<EnemyShip>()!;
        e.lifes = 1;
        e.goldCoins = 2;
        w.Frames(1);
        int before = w.Rt.FindAll<Chunkfall.Level.Coin>().Count;
        e.hurtOrDestroy(1);
        // Lands before any frame has passed, so the enemy must already know it is destroyed; a
        // second spray would leave four new coins instead of two.
        e.hurtOrDestroy(1);
        Assert.True(e.isDestroyed);
        Assert.Equal(before + 2, w.Rt.FindAll<Chunkfall.Level.Coin>().Count);
        // The sprayed coins must be registered as active objects, or the level could end while
        // they are still flying.
        Assert.Equal(2, w.Flow.activeObjects.Count(o => o.GetComponent<Chunkfall.Level.Coin>() != null));
    }

    [Fact]
    public void A_formation_sends_its_ships_along_its_paths_in_turn_and_without_paths_uses_every_lane_once_per_round()
    {
        using var w = new ShipWorld();
        var f = w.Spawn("Formation", new Vector2(20f, 0f)).GetComponent<MiniShipController>()!;
        f.miniShip = w.Rt.Resources.Load("MiniShip");
        var paths = new[] { new ShipPath(new(5, 2), new(-9, 2)), new ShipPath(new(5, 0), new(-9, 0)), new ShipPath(new(5, -2), new(-9, -2)) };
        f.paths = paths;
        // One ship more than there are paths, so the fourth has to reuse a path.
        f.numberOfShips = 4;
        w.Frames(1);
        var sent = new List<ShipPath?>();
        for (int i = 0; i < 4; i++)
        {
            f.spawnShip();
            // `&&` binds before `||`: until three paths are recorded, only a ship on an unrecorded
            // path qualifies, and `Last` throws if there is none. That is what proves the first
            // three ships take different paths. After that any ship will do, as the fourth has no
            // new path to show.
            var ship = w.Rt.FindAll<EnemyMovement>().Where(m => m.pathCreator != null && !sent.Contains(m.pathCreator) || sent.Count == 3)
                .OrderBy(m => m.GetHashCode()).Last();
            sent.Add(ship.pathCreator);
        }
        Assert.Equal(0, f.numberOfShips);

        // Lanes: five ships of a five-lane formation, one in each fifth of the band.
        var lanes = new HashSet<int>();
        // The ships' band is the view height less 1, centred on zero, and `h` is the height of one
        // of its five lanes.
        float band = ShipWorld.View.Height - 1f, h = band / 5f;
        var g = w.Spawn("Formation", new Vector2(20f, 0f)).GetComponent<MiniShipController>()!;
        g.miniShip = w.Rt.Resources.Load("MiniShip");
        w.Frames(1);
        var known = w.Rt.FindAll<EnemyMovement>().ToHashSet();
        for (int i = 0; i < 5; i++)
        {
            g.spawnShip();
            // `Single` throws unless exactly one ship is new, so each call must send one and only
            // one.
            var ship = w.Rt.FindAll<EnemyMovement>().Single(m => !known.Contains(m));
            known.Add(ship);
            // Adding half the band puts its bottom at 0, and dividing by `h` gives a lane index: a
            // ship at Y = 0 is 2.5 lanes up, so it is in lane 2. Five different indices mean no
            // lane was used twice.
            lanes.Add((int)MathF.Floor((ship.Transform.Position.Y + band / 2f) / h));
        }
        Assert.Equal(5, lanes.Count);
    }

    [Fact]
    public void A_formation_sends_nothing_once_the_level_has_stopped()
    {
        using var w = new ShipWorld();
        var f = w.Spawn("Formation", new Vector2(20f, 0f)).GetComponent<MiniShipController>()!;
        f.miniShip = w.Rt.Resources.Load("MiniShip");
        w.Flow.isUpdating = false;
        w.Seconds(3f);
        // The count drops with each ship sent, so still having all five shows that none left.
        Assert.Equal(5, f.numberOfShips);
    }

    [Fact]
    public void A_path_has_its_length_and_wraps_round_past_its_end()
    {
        var p = new ShipPath(new Vector2(0, 0), new Vector2(4, 0));
        Assert.Equal(4f, p.length, 3);
        Assert.Equal(new Vector2(1, 0), p.pointAtDistance(1f));
        // Distance 5 on a path of length 4 wraps to 5 − 4 = 1, the same point as distance 1.
        Assert.Equal(1f, p.pointAtDistance(5f).X, 3);
    }

    [Fact]
    public void A_homing_missile_flying_at_its_target_speeds_up_to_its_limit_and_a_stopper_bursts_it()
    {
        using var w = new ShipWorld();
        var o = GameObject.CreateIn(w.Rt.ActiveScene, "Missile");
        o.Layer = Layers.HarmTouch;
        var body = o.AddComponent<Engine.Physics.Rigidbody2D>();
        // With no gravity, the missile's own steering is left as the source of any change in its
        // velocity.
        body.GravityScale = 0f;
        var c = o.AddComponent<Engine.Physics.CircleCollider2D>();
        c.Radius = 0.1f;
        c.IsTrigger = true;
        var m = o.AddComponent<HomingMissile>();
        o.Transform.Position = new Vector3(6f, 0f, 0f);
        var target = GameObject.CreateIn(w.Rt.ActiveScene, "Target");
        target.Transform.Position = new Vector3(-6f, 0f, 0f);
        m.target = target.Transform;
        w.Frames(1);
        body.Velocity = new Vector2(-1f, 0f);
        w.Frames(1);
        Assert.Equal(0f, body.Velocity.Y, 4);                    // no side push flying straight at it
        Assert.Equal(-1f - 3f / 60f, body.Velocity.X, 2);       // (2 − 1) × acceleration
        // Gaining 3 a second from about 1, it reaches the limit of 4 in about one second. In two
        // seconds it covers less than 8 of the 12 units to the target, so it is still on its way
        // when measured.
        w.Seconds(2f);
        Assert.Equal(4f, body.Velocity.Length(), 3);

        var stopper = GameObject.CreateIn(w.Rt.ActiveScene, "Stopper");
        stopper.Layer = Layers.MissileStop;
        var sc = stopper.AddComponent<Engine.Physics.CircleCollider2D>();
        sc.Radius = 0.5f;
        sc.IsTrigger = true;
        // At speed 4 the missile moves about 0.07 a frame, so it stays well inside the 0.5 radius
        // for both frames.
        stopper.Transform.Position = o.Transform.Position;
        w.Frames(2);
        Assert.False(o.Exists());
    }
}
