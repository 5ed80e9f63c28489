/*
 * Checks how a chunk's TemplateController switches its rising objects and their water sounds on
 * and off as the player's height changes. Each test builds a World, which makes a runtime current,
 * installs audio and physics, and creates the player, the chunk and one node per given height. The
 * test then places the player by hand, steps frames and reads the nodes, so an expectation
 * describes what a frame did with the position set before it. World.nodes keeps creation order,
 * and the tests pick nodes by that index.
 */
using Chunkfall.Contents;
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Physics;
using Chunkfall.Level;
using Microsoft.Xna.Framework;

namespace Chunkfall.Tests.Level;

/// <summary>A chunk's own work: holding its rising objects back until the player comes near, and hiding them far below.</summary>
public class ChunksRisingObjectsTests
{
    /// <summary>
    /// A sixteenth of a second has an exact binary form, so adding up frames brings no rounding
    /// drift.
    /// </summary>
    const float dt = 1f / 16f;
    /// <summary>
    /// The two clips differ only in name, and a node with either gets the same tag, so the tag
    /// cannot tell water from other sounds.
    /// </summary>
    static readonly AudioClip water = new("waterPour", new float[44100], 1, 44100);
    static readonly AudioClip other = new("pop", new float[44100], 1, 44100);

    sealed class World
    {
        public readonly Runtime rt = new();
        public GameObject player = null!;
        public TemplateController chunk = null!;
        public readonly List<MoveUpObject> nodes = new();

        public World(params (float y, AudioClip? sound)[] nodeSpecs)
        {
            rt.MakeCurrent();
            var audio = AudioSystem.CreateSilent();
            rt.AddSystem(audio);
            rt.Services.Set(audio);
            PhysicsWorld.Install(rt);
            rt.CreateScene("level", 2);
            // The controller is added before its nodes exist, so the tree is completed inside the
            // suspended build. The first test then finds every node in the chunk's list without
            // stepping a frame.
            rt.BuildSuspended(() =>
            {
                player = new GameObject("Character") { Tag = "Player" };
                var root = new GameObject("Chunk");
                chunk = root.AddComponent<TemplateController>();
                new GameObject("Ground", root.Transform); // no rising entrance: left alone
                foreach (var (y, sound) in nodeSpecs)
                {
                    var o = new GameObject($"Node{y}", root.Transform) { Tag = sound != null ? "NodeWithWater" : "Untagged" };
                    o.Transform.Position = new Vector3(0f, y, 0f);
                    nodes.Add(o.AddComponent<MoveUpObject>());
                    if (sound != null) o.AddComponent<AudioSource>().Clip = sound;
                }
            });
        }

        public void Frames(int n) { for (int i = 0; i < n; i++) rt.Step(dt); }
        public void PlayerAt(float y) => player.Transform.Position = new Vector3(0f, y, 0f);
    }

    [Fact]
    public void Rising_objects_wait_hidden_until_they_are_less_than_5_above_the_player()
    {
        var world = new World((3f, null), (10f, null), (20f, null));
        Assert.Equal(world.nodes, world.chunk.nodes);
        Assert.All(world.nodes, n => Assert.False(n.GameObject.ActiveSelf));
        Assert.All(world.nodes, n => Assert.Equal(0f, n.speed)); // held back before they woke
        Assert.True(world.chunk.Transform.Find("Ground")!.GameObject.ActiveSelf);

        world.Frames(1);
        Assert.Equal(new[] { true, false, false }, world.nodes.Select(n => n.GameObject.ActiveSelf));
        world.PlayerAt(5f); // 10 is not below 5 + 5
        world.Frames(1);
        Assert.False(world.nodes[1].GameObject.ActiveSelf);
        world.PlayerAt(5.1f);
        world.Frames(1);
        Assert.Equal(new[] { true, true, false }, world.nodes.Select(n => n.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_risen_object_hides_while_the_player_is_more_than_the_offset_above_it()
    {
        var world = new World((3f, null));
        var node = world.nodes[0];
        world.Frames(1);
        // The cap of 30 frames is 1.875 s, so a node that never arrives fails the assert below
        // instead of looping for ever.
        for (int i = 0; i < 30 && !node.reachedTop; i++) world.Frames(1); // rises in 1.25 s
        Assert.True(node.reachedTop);
        float y = node.Transform.Position.Y;

        // Exactly 8 above still shows the object and 8.05 hides it. Coming back down shows it
        // again, so hiding can be undone.
        world.PlayerAt(y + 8f);
        world.Frames(1);
        Assert.True(node.GameObject.ActiveSelf);
        world.PlayerAt(y + 8.05f);
        world.Frames(1);
        Assert.False(node.GameObject.ActiveSelf);
        world.PlayerAt(y + 2f);
        world.Frames(1);
        Assert.True(node.GameObject.ActiveSelf);
    }

    [Fact]
    public void Only_one_water_row_pours_per_frame_and_the_guard_clears_for_the_next()
    {
        var world = new World((1f, water), (2f, water), (3f, other), (8f, water));
        // With the player at 0, the rows at 1, 2 and 3 appear in this same frame and compete,
        // while the one at 8 stays held back.
        world.Frames(1);
        var sources = world.nodes.Select(n => n.GetComponent<AudioSource>()!).ToArray();
        // Checked from the last to the first: the row at 2 comes first this frame and keeps its sound.
        Assert.True(sources[1].Enabled);
        Assert.False(sources[0].Enabled);
        Assert.True(sources[2].Enabled); // not a water sound
        world.Frames(1); // the rise begins and pours
        Assert.True(sources[1].IsPlaying);
        Assert.False(sources[0].IsPlaying);

        // 8 is now below 4 + 5. The new water row keeps its sound although another row claimed it
        // earlier, because the claim lasts one frame.
        world.PlayerAt(4f);
        world.Frames(1);
        Assert.True(world.nodes[3].GameObject.ActiveSelf);
        Assert.True(sources[3].Enabled);
        Assert.False(world.chunk.waterSoundAlready);
    }

    [Fact]
    public void A_destroyed_rising_object_leaves_the_list()
    {
        var world = new World((3f, null), (20f, null));
        world.Frames(1);
        GameObject.Destroy(world.nodes[1].GameObject);
        // World.nodes is the test's own list and keeps the destroyed entry; only the chunk's list
        // shrinks, even though that node was still hidden at 20.
        world.Frames(2);
        Assert.Equal(new[] { world.nodes[0] }, world.chunk.nodes);
    }
}
