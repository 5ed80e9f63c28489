/*
 * Follows objects with a MoveUpObject from the moment they are dropped 12 units below their place
 * until they arrive and start to bob. The tests step the world frame by frame and check the
 * height, the time of 1.25 s and the state of everything attached. Colliders, robots and gravity
 * have to stay off during the rise and come back together when reachedTop becomes true. Hiding the
 * object halfway must only pause this sequence.
 */
using Chunkfall.Contents;
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Physics;
using Microsoft.Xna.Framework;

namespace Chunkfall.Tests.Contents;

/// <summary>The rising entrance of chunk objects and the colliders it holds off while rising.</summary>
public sealed class PlatformsRisingEntranceTests
{
    [Fact]
    public void An_object_rises_from_below_in_1_25_s_to_a_little_above_its_place_then_bobs_by_a_tenth()
    {
        var w = new ContentsWorld();
        var o = ContentsWorld.Node("rising", 1f, 3.25f);
        var rise = o.AddComponent<MoveUpObject>();
        w.Frames(1);
        Assert.InRange(o.Transform.Position.Y, -8.75f, -8.4f); // lowered by 12, one eased step up
        // originalPosition keeps the placed position even though the object itself is already far
        // below it.
        Assert.Equal(new Vector2(1f, 3.25f), rise.originalPosition);
        float t = w.Until(() => rise.reachedTop, 3f);
        // The margin of 0.03 s is about two frames, as the timing starts after the first one.
        Assert.InRange(t, 1.25f - 0.03f, 1.25f + 0.03f);
        // 0.75 (the fraction of −8.75) × 0.1 above its place.
        Assert.Equal(3.325f, o.Transform.Position.Y, 3);
        float low = float.MaxValue, high = float.MinValue;
        // Three seconds of frames cover the whole bob, from the place itself up to 0.1 above it.
        for (int i = 0; i < 3 * 64; i++)
        {
            w.Frames(1);
            low = MathF.Min(low, o.Transform.Position.Y);
            high = MathF.Max(high, o.Transform.Position.Y);
        }
        Assert.Equal(3.25f, low, 2);
        Assert.Equal(3.35f, high, 2);
        // The rounded checks above show that both ends are reached; this one shows that neither is
        // passed.
        Assert.True(low >= 3.25f - 1e-4f && high <= 3.35f + 1e-4f);
        Assert.Equal(1f, o.Transform.Position.X);
    }

    [Fact]
    public void An_object_placed_in_place_does_not_drop_and_bobs_at_once()
    {
        var w = new ContentsWorld();
        var o = ContentsWorld.Node("placed", 0f, 2f);
        // Set before the first frame, reachedTop skips the drop; otherwise the object would be
        // near −10 on the first check.
        o.AddComponent<MoveUpObject>().reachedTop = true;
        float high = 0f;
        for (int i = 0; i < 40; i++)
        {
            w.Frames(1);
            Assert.InRange(o.Transform.Position.Y, 2f - 1e-4f, 2.1f + 1e-4f);
            high = MathF.Max(high, o.Transform.Position.Y);
        }
        Assert.True(high > 2.05f);
    }

    [Fact]
    public void Nothing_on_a_rising_object_can_be_touched_and_its_robot_neither_moves_nor_falls_until_it_arrives()
    {
        var w = new ContentsWorld();
        MoveUpObject rise = null!;
        RobotTemplate robot = null!;
        Collider2D robotBox = null!, flagBox = null!, tutorialBox = null!;
        Rigidbody2D body = null!;
        // The rise is added before its children exist, so the tree is built suspended and complete
        // by the time anything starts.
        w.rt.BuildSuspended(() =>
        {
            var platform = ContentsWorld.Node("platform", 0f, 3f);
            platform.Layer = Layers.Ground;
            platform.AddComponent<BoxCollider2D>().Size = new Vector2(4f, 0.4f);
            rise = platform.AddComponent<MoveUpObject>();

            var r = ContentsWorld.Node("robot", 1f, 3.6f, platform.Transform);
            r.Layer = Layers.NoProjectile;
            robotBox = r.AddComponent<BoxCollider2D>();
            ((BoxCollider2D)robotBox).Size = new Vector2(0.6f, 0.8f);
            body = r.AddComponent<Rigidbody2D>();
            body.FreezeRotation = true;
            robot = r.AddComponent<RobotTemplate>();

            var flag = ContentsWorld.Node("flag", -1f, 3.8f, platform.Transform);
            flag.Tag = Tags.CheckPoint;
            var pole = ContentsWorld.Node("pole", -1f, 3.8f, flag.Transform);
            flagBox = pole.AddComponent<BoxCollider2D>();
            flagBox.IsTrigger = true;
            // The flag has no collider of its own; NodeWithCollider points the rise to the one on
            // the pole.
            flag.AddComponent<NodeWithCollider>().nodeWithCollider = pole;

            // This node has neither a tag nor a NodeWithCollider, so its name is the only mark it
            // carries.
            var tutorial = ContentsWorld.Node("WallJumpTutorial", 0f, 4f, platform.Transform);
            tutorialBox = tutorial.AddComponent<BoxCollider2D>();
            tutorialBox.IsTrigger = true;
        });
        w.Frames(1);
        // With the frame before the loop this covers about 1.1 s, which ends safely inside the
        // 1.25 s rise.
        for (int i = 0; i < 70; i++)
        {
            Assert.False(robotBox.Enabled);
            Assert.False(flagBox.Enabled);
            Assert.False(tutorialBox.Enabled);
            Assert.False(robot.isUpdating);
            Assert.Equal(0f, body.GravityScale);
            w.Frames(1);
        }
        float offset = robot.Transform.Position.Y - rise.Transform.Position.Y;
        // 3.6 − 3 = 0.6: the robot kept its place on the platform while both rose, neither falling
        // nor lagging behind.
        Assert.Equal(0.6f, offset, 3);
        w.Until(() => rise.reachedTop, 2f);
        Assert.True(robotBox.Enabled && flagBox.Enabled && tutorialBox.Enabled);
        Assert.True(robot.isUpdating);
        // Gravity returns to 1, the value the body had before the rise set it to 0.
        Assert.Equal(1f, body.GravityScale);
    }

    [Fact]
    public void A_rising_water_jet_plays_its_pour_once_and_then_switches_the_source_off()
    {
        var w = new ContentsWorld();
        var o = ContentsWorld.Node("jet", 0f, 0f);
        o.Tag = Tags.NodeWithWater;
        var pour = o.AddComponent<AudioSource>();
        // The clip lasts 0.5 s: the source is still on after about 0.43 s and must be off after
        // about 0.63 s.
        pour.Clip = ContentsWorld.Clip("waterPour", 0.5f);
        o.AddComponent<MoveUpObject>();
        w.Frames(2);
        Assert.True(pour.IsPlaying);
        w.Seconds(0.4f);
        Assert.True(pour.Enabled);
        w.Seconds(0.2f);
        Assert.False(pour.Enabled);
    }

    [Fact]
    public void An_object_hidden_in_the_middle_of_its_rise_finishes_rising_when_shown_again()
    {
        var w = new ContentsWorld();
        var o = ContentsWorld.Node("rising", 0f, 2f);
        o.Layer = Layers.Ground;
        var box = o.AddComponent<BoxCollider2D>();
        o.AddComponent<NodeWithCollider>().nodeWithCollider = o;
        var rise = o.AddComponent<MoveUpObject>();
        w.Seconds(0.5f);
        float y = o.Transform.Position.Y;
        o.SetActive(false);
        w.Seconds(1f);
        // While hidden the object gets no updates, so a whole second passes without moving it.
        Assert.Equal(y, o.Transform.Position.Y);
        o.SetActive(true);
        // Showing the object again must not make its collider solid in mid-rise; that has to wait
        // for the arrival.
        Assert.False(box.Enabled);
        float t = w.Until(() => rise.reachedTop, 3f);
        // Only the rest of the rise is left, so it cannot take longer than a full one.
        Assert.InRange(t, 0f, 1.25f);
        Assert.True(box.Enabled);
        Assert.Equal(2f, o.Transform.Position.Y, 1);
    }
}
