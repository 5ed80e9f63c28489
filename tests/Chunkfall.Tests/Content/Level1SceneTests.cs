/*
 * Loads the first level through the game's own setup and checks the finished scene: flags, ground,
 * references, street props, layer contacts and chunk order. For each test case the constructor
 * creates a runtime with its own data folder, loads the scene, runs one frame and finds the scene
 * manager by tag. Most tests then walk the manager's copiesOfTemplates, where index 0 is the start
 * chunk and the last index holds the finish. Subtree supplies the objects of a chunk, and Tagged
 * filters them by tag.
 */
using System.Collections;
using Chunkfall.Contents;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Physics;
using Chunkfall.Engine.Rendering;
using Chunkfall.Engine.Scenes;
using Chunkfall.Level;
using Microsoft.Xna.Framework;

namespace Chunkfall.Tests.Content;

/// <summary>Level 1 as shipped: its file and templates load, its chunks are wired the way the chunk manager
/// needs them, and nothing in a chunk points outside it (respawns rebuild chunks from copies).</summary>
public sealed class Level1SceneTests : IDisposable
{
    /// <summary>
    /// A fresh folder name per instance keeps one test's data from being read by the next; Dispose
    /// deletes the folder.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "cf-level1-" + Guid.NewGuid().ToString("N"));
    private readonly Runtime _rt;
    private readonly Scene _scene;
    private readonly SceneManager1 _manager;

    public Level1SceneTests()
    {
        _rt = GameSetup.Create(new GameOptions { DataDir = _data, Audio = false });
        // The argument is the scene's build index, which the first test confirms together with its
        // name.
        _scene = _rt.LoadSceneNow(2);
        // One frame runs before anything is read, so the tests see the scene after its first
        // update and not as it was just loaded.
        _rt.Step(1f / 60f);
        _manager = _scene.FindWithTag(Tags.SceneManager)!.GetComponent<SceneManager1>()!;
    }

    /// <summary>
    /// IOException also covers a folder that was never created and files still in use, so cleaning
    /// up cannot fail a test for either reason.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_data, true); } catch (IOException) { } }

    [Fact]
    public void Level_1_and_every_template_load_without_problems()
    {
        Assert.Equal(("Level01", 2), (_scene.Name, _scene.BuildIndex));
        var catalog = _rt.Services.Require<SceneCatalog>();
        // Problems reported for other scenes are filtered out, so they do not fail the test of
        // this level.
        var ours = catalog.CheckAll().Where(p => p.Contains("02-level01.json") || p.Contains("templates")).ToList();
        Assert.Empty(ours);
        var names = _rt.Resources.Names.ToList(); // every template file, from any folder under templates/
        // "Explosion" and "explosion" are two separate entries, and this check is case-sensitive,
        // so one cannot stand in for the other.
        foreach (var required in new[] { "Explosion", "explosion", "missile", "coinGold", "coinSilver" }) Assert.Contains(required, names);
        foreach (var name in names) Assert.True(_rt.Resources.Load(name!) != null, $"template '{name}' does not load");
    }

    /// <summary>
    /// Code such as this class's constructor finds these objects by tag, so a second carrier would
    /// leave open which one it gets. Destroyed objects are not counted.
    /// </summary>
    [Theory]
    [InlineData(Tags.Player)]
    [InlineData(Tags.Canvas)]
    [InlineData(Tags.SceneManager)]
    [InlineData(Tags.FreeNodes)]
    [InlineData(Tags.Confine)]
    [InlineData(Tags.MainCamera)]
    public void Exactly_one_object_carries_each_unique_tag(string tag)
        => Assert.Single(_scene.AllObjects, o => o.Tag == tag && !o.IsDestroyed);

    /// <summary>
    /// The chunk itself is included in the search, as Subtree starts with its root.
    /// </summary>
    private static List<GameObject> Tagged(GameObject chunk, string tag)
        => Subtree(chunk).Where(o => o.Tag == tag).ToList();

    /// <summary>
    /// Yields the root first and then each child's subtree, depth first. Callers that want only the
    /// descendants skip the first item.
    /// </summary>
    private static IEnumerable<GameObject> Subtree(GameObject root)
    {
        yield return root;
        foreach (var child in root.Transform.Children)
            foreach (var o in Subtree(child.GameObject)) yield return o;
    }

    [Fact]
    public void The_start_chunk_has_no_flag_the_middle_ones_a_checkpoint_the_last_the_finish()
    {
        var chunks = _manager.copiesOfTemplates.Select(c => c!).ToList();
        // With a single chunk, index 0 would be both start and end; the start case below would win
        // and no finish flag would be asked for.
        Assert.True(chunks.Count >= 2, "a level needs a chunk after the start chunk");
        for (int i = 0; i < chunks.Count; i++)
        {
            var checkpoints = Tagged(chunks[i], Tags.CheckPoint);
            var finishes = Tagged(chunks[i], Tags.FinishFlag);
            var controller = chunks[i].GetComponent<TemplateController>();
            Assert.True(controller != null, $"{chunks[i].Name} has no TemplateController");
            // Pairs of (checkpoints, finishes) by position: four chunks must give (0, 0), (1, 0),
            // (1, 0), (0, 1).
            var expected = i == 0 ? (0, 0) : i == chunks.Count - 1 ? (0, 1) : (1, 0);
            Assert.True(expected == (checkpoints.Count, finishes.Count),
                $"{chunks[i].Name}: {checkpoints.Count} checkpoint and {finishes.Count} finish flags");
            // The counts checked above leave at most one flag, so SingleOrDefault cannot throw
            // here, and it gives null only for the start chunk.
            var flag = checkpoints.Concat(finishes).SingleOrDefault();
            if (flag == null) continue;
            // The flag the chunk drops with its clock is the one the character raises.
            Assert.Same(flag, controller!.flag);
            Assert.Equal(Layers.Triggers, flag.Layer);
            // The pattern rejects a missing collider as well as one that is solid.
            Assert.True(flag.GetComponent<Collider2D>() is { IsTrigger: true }, $"{flag.Name} in {chunks[i].Name} needs a trigger");
        }
    }

    [Fact]
    public void Each_respawn_point_and_the_start_stand_on_ground_of_their_chunk()
    {
        // A checkpoint puts the character back at its flag: ground must be right under it, or it falls out again.
        var chunks = _manager.copiesOfTemplates.Select(c => c!).ToList();
        foreach (var chunk in chunks)
            foreach (var flag in Tagged(chunk, Tags.CheckPoint).Concat(Tagged(chunk, Tags.FinishFlag)))
                AssertGroundBelow(chunk, flag.Transform.Position2, $"flag of {chunk.Name}");
        // The start is lifted by 0.1 because ground whose top lies slightly above the point would
        // otherwise give a negative drop and be ignored.
        AssertGroundBelow(chunks[0], _scene.FindWithTag(Tags.Player)!.Transform.Position2 + new Vector2(0, 0.1f), "the character's start");
    }

    private static void AssertGroundBelow(GameObject chunk, Vector2 at, string what)
    {
        // Stays infinite when no ground lies under the point, which then fails the limit at the
        // end.
        float best = float.PositiveInfinity;
        foreach (var o in Subtree(chunk).Where(o => o.Layer == Layers.Ground))
            foreach (var box in o.GetComponents<BoxCollider2D>().Where(b => !b.IsTrigger))
            {
                var centre = o.Transform.TransformPoint(new Vector3(box.Offset, 0));
                // Half the size in world units, with the scale of all parents included; the box is
                // treated as upright.
                var half = box.Size * o.Transform.LossyScale * 0.5f;
                // Skips boxes that are not under the point horizontally; a point exactly on a side
                // still counts.
                if (at.X < centre.X - half.X || at.X > centre.X + half.X) continue;
                float drop = at.Y - (centre.Y + half.Y);
                // Keeps the nearest top edge at or below the point. With the point at y = 5 and a
                // box centred at 3.5 with half height 0.5, the top is at 4 and the drop is 1,
                // inside the 1.2 limit.
                if (drop >= 0 && drop < best) best = drop;
            }
        Assert.True(best < 1.2f, $"{what} at {at}: nearest ground below is {best:0.00} away");
    }

    [Fact]
    public void No_reference_leaves_its_chunk()
    {
        // Collected and compared at the end, so one run reports all stray references with their
        // object, component and field.
        var leaks = new List<string>();
        foreach (var chunk in _manager.copiesOfTemplates.Select(c => c!))
        {
            // Holds the chunk root and all its descendants; a saved field may point only at these,
            // or at components sitting on them.
            var inside = new HashSet<GameObject>(Subtree(chunk));
            foreach (var o in inside)
                foreach (var c in o.Components)
                    foreach (var f in Cloner.SavedFields(c.GetType()))
                        foreach (var target in Referenced(f.GetValue(c)))
                            if (!inside.Contains(target))
                                leaks.Add($"{chunk.Name}: {o.Name}.{c.GetType().Name}.{f.Name} -> {target.Name}");
        }
        Assert.Empty(leaks);
    }

    /// <summary>The scene objects a saved field value points at (directly, or in an array or list).</summary>
    private static IEnumerable<GameObject> Referenced(object? value)
    {
        // A null value matches no case and yields nothing. Strings are enumerable too, so they are
        // excluded to avoid walking their characters. Lists inside lists are followed by the
        // recursion.
        switch (value)
        {
            case GameObject g: yield return g; break;
            case Component c: yield return c.GameObject; break;
            case IEnumerable items when value is not string:
                foreach (var item in items)
                    foreach (var g in Referenced(item)) yield return g;
                break;
        }
    }

    [Fact]
    public void The_street_props_are_pictures_behind_the_play_layer_and_clear_of_coins_and_platforms()
    {
        var chunks = _manager.copiesOfTemplates.Select(c => c!).ToList();
        var group = Assert.Single(Subtree(chunks[0]), o => o.Name == "Street Props");
        // The first item of the subtree is the group object itself, which is not a prop.
        var props = Subtree(group).Skip(1).ToList();
        Assert.NotEmpty(props);
        foreach (var prop in props)
            Assert.True(prop.Components.All(c => c is SpriteRenderer), $"{prop.Name} is more than a picture");

        // Behind everything the character meets, in front of the street's backdrop.
        var others = chunks.SelectMany(Subtree).Append(_scene.FindWithTag(Tags.Player)!)
            .SelectMany(o => o == group ? [] : Subtree(o)).Except(props)
            .SelectMany(o => o.GetComponents<SpriteRenderer>()).ToList();
        int backdrop = _scene.AllObjects.Single(o => o.Name == "Street Backdrop").GetComponent<SpriteRenderer>()!.SortingOrder;
        // Except has removed the props from this list, even where an ancestor's subtree brought
        // them in again, so front is the lowest order among the remaining pictures.
        int front = others.Min(r => r.SortingOrder);
        // Both ends are exclusive: with a backdrop at -50 and the lowest other picture at 0, a
        // prop may use -49 to -1.
        foreach (var prop in props)
            Assert.InRange(prop.GetComponent<SpriteRenderer>()!.SortingOrder, backdrop + 1, front - 1);

        // Nothing to pick up or stand on has a prop behind it (coins bob a little: a margin around them).
        // The street the props stand on is the one exception.
        var street = Subtree(Assert.Single(chunks[0].Transform.Children, c => c.GameObject.Name == "Street").GameObject).ToHashSet();
        // A coin contributes the sprite it refers to, a ground object each renderer it carries.
        // Ground without a picture adds nothing, as there is nothing to see in front of a prop.
        var busy = (from chunk in chunks
                    from o in Subtree(chunk)
                    let coin = o.GetComponent<Coin>()
                    where coin != null || (o.Layer == Layers.Ground && !street.Contains(o))
                    from r in coin != null ? [coin.sprite!] : o.GetComponents<SpriteRenderer>()
                    select (What: $"{chunk.Name}/{o.Transform.Parent!.GameObject.Name}/{o.Name}", Box: Inflate(r.WorldBounds, 0.1f))).ToList();
        // Shows that the query found coins; an empty list would let the overlap check below pass
        // without testing anything.
        Assert.Contains(busy, b => b.What.Contains("Coin"));
        // Compares each prop with each busy box by world bounds, so even transparent corners of a
        // picture count as overlap.
        var overlaps = (from prop in props
                        let box = prop.GetComponent<SpriteRenderer>()!.WorldBounds
                        from b in busy
                        where box.Intersects(b.Box)
                        select $"{prop.Name} behind {b.What}").ToList();
        Assert.Empty(overlaps);

        // The street's coin arc marks the first jump: the whole stretch under it stays clear, ground to sky.
        var arc = Subtree(chunks[0]).Select(o => o.GetComponent<Coin>()).Where(c => c != null).Select(c => c!.sprite!.WorldBounds).ToList();
        // The stretch runs from the left edge of the leftmost coin in the start chunk to the right
        // edge of the rightmost.
        float arcMin = arc.Min(b => b.MinX), arcMax = arc.Max(b => b.MaxX);
        foreach (var prop in props)
        {
            var box = prop.GetComponent<SpriteRenderer>()!.WorldBounds;
            // Only x is compared, so height does not help a prop. With an arc from 5 to 9, a prop
            // from 4 to 5.5 fails, while one ending exactly at 5 passes.
            Assert.False(box.MaxX > arcMin && box.MinX < arcMax, $"{prop.Name} ({box.MinX:0.00}..{box.MaxX:0.00}) stands under the street's coin arc ({arcMin:0.00}..{arcMax:0.00})");
        }
    }

    /// <summary>
    /// Each side moves out by d, so width and height grow by 2 * d: a box 1 wide becomes 1.2 wide
    /// with d = 0.1.
    /// </summary>
    private static WorldRect Inflate(WorldRect r, float d) => new(r.MinX - d, r.MinY - d, r.MaxX + d, r.MaxY + d);

    [Theory]
    [InlineData(Layers.Player, Layers.Ground, true)]
    [InlineData(Layers.Player, Layers.HarmTouch, true)]
    [InlineData(Layers.Player, Layers.HarmEntry, true)]
    [InlineData(Layers.Player, Layers.Coins, true)]
    [InlineData(Layers.Player, Layers.Triggers, true)]
    [InlineData(Layers.Ground, Layers.NoProjectile, true)]   // robots stand on platforms
    [InlineData(Layers.Ground, Layers.Coins, true)]          // sprayed coins land
    [InlineData(Layers.Ground, Layers.HarmEntry, true)]      // bullets burst on walls
    [InlineData(Layers.Dead, Layers.Ground, true)]           // an exploding robot does not drop through
    [InlineData(Layers.Player, Layers.NoProjectile, false)]  // the character runs through robots' bodies
    [InlineData(Layers.Player, Layers.Player, false)]
    [InlineData(Layers.NoProjectile, Layers.HarmEntry, false)] // a robot's bullet leaves its own body
    [InlineData(Layers.Coins, Layers.Coins, false)]
    [InlineData(Layers.Ground, Layers.Ground, false)]
    [InlineData(Layers.EnemyHead, Layers.Player, false)]     // stomp heads are only ray targets
    [InlineData(Layers.Default, Layers.Player, false)]
    [InlineData(Layers.Triggers, Layers.Ground, false)]
    public void Layers_touch_as_the_game_needs(int a, int b, bool touch)
    {
        var world = PhysicsWorld.Of(_rt);
        Assert.Equal(touch, world.GetLayerCollision(a, b));
        // Asked in both orders, because a contact rule must not depend on which layer is named
        // first.
        Assert.Equal(touch, world.GetLayerCollision(b, a));
    }

    [Fact]
    public void Chunks_are_stacked_bottom_to_top()
    {
        var ys = _manager.copiesOfTemplates.Select(c => c!.Transform.Position.Y).ToList();
        // Compares the heights with their sorted copy, so list order has to match height order
        // from the lowest chunk up; equal heights would pass.
        Assert.Equal(ys.OrderBy(y => y), ys);
    }
}
