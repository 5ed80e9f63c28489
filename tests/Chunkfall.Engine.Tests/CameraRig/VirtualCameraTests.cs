/*
 * Checks how virtual cameras steer the real one, by placing them in a RigScene, stepping frames
 * and reading back the resulting view. A virtual camera carries the settings (follow target,
 * damping, dead zone, noise, priority), the brain picks the live one, and s.Camera holds the
 * outcome. Each test steps between a change and the assertion on s.Camera, because the view is
 * recomputed by Step. LockX plugs into the camera pipeline to record its stages and alter one of
 * them.
 */
using Chunkfall.Engine.CameraRig;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.Tests.CameraRig;

public class VirtualCameraTests
{
    [Theory]
    [InlineData(1280, 720, 5f)]
    [InlineData(1024, 768, 5f)]
    [InlineData(2560, 1080, 3.5f)]
    [InlineData(720, 1280, 8f)]
    public void The_view_box_is_two_sizes_times_aspect_wide_and_two_sizes_high(int w, int h, float size)
    {
        var s = new RigScene(w, h);
        s.AddVcam("v", new Vector2(3, -2), size: size);
        s.Step();
        var r = s.Camera.ViewRect;
        // The size is half the view height, so 720x1280 at size 8 gives 16 high and 9 wide. The
        // float factor comes first, which keeps w / h from being an integer division.
        Assert.Equal(2 * size * w / h, r.Width, 4);
        Assert.Equal(2 * size, r.Height, 4);
        Assert.Equal(new Vector2(3, -2), r.Center);
        Assert.Equal(size, s.Camera.OrthographicSize);
    }

    [Fact]
    public void Follow_none_then_teleport_then_follow_again_moves_the_view_without_a_slide()
    {
        var s = new RigScene();
        var target = s.AddTarget(Vector2.Zero);
        var v = s.AddVcam("v", Vector2.Zero, target);
        v.Damping = new Vector2(1f, 1f);
        // Lets the first, undamped frame pass, so that the jump below meets a camera already in
        // damped following.
        s.Step(30);

        // Moving the target alone makes the damped camera slide after it.
        target.Position = new Vector3(40, 25, 0);
        s.Step();
        float lag = Vector2.Distance(s.Camera.Transform.Position2, target.Position2);
        // The jump is about 47 units long, so a lag above 30 means one frame covered less than 17
        // of them.
        Assert.True(lag > 30, $"a followed jump is damped (lag {lag})");

        // The respawn way: stop following, put the camera at the target, wait, follow again.
        target.Position = new Vector3(-60, 80, 0);
        v.Follow = null;
        // Position2 has no depth, so the rig's own Z is put back in by hand.
        v.Transform.Position = new Vector3(target.Position2, v.Transform.Position.Z);
        for (int i = 0; i < 6; i++)
        {
            s.Step();
            Assert.Equal(target.Position2, s.Camera.Transform.Position2);
        }
        // The rig already stands on the target, so damping has no distance left to work off.
        v.Follow = target;
        for (int i = 0; i < 30; i++)
        {
            s.Step();
            Assert.True(Vector2.Distance(s.Camera.Transform.Position2, target.Position2) < 1e-3f, $"frame {i}: the view slid");
        }
    }

    [Fact]
    public void Damped_following_catches_up_and_a_dead_zone_lets_the_target_move_freely()
    {
        var s = new RigScene();
        var target = s.AddTarget(Vector2.Zero);
        var v = s.AddVcam("v", Vector2.Zero, target);
        v.Damping = new Vector2(0.5f, 0.5f);
        // The width is the full zone, 1 unit to either side of the camera. The zero height makes Y
        // follow all the way.
        v.DeadZone = new Vector2(2f, 0f);
        target.Position = new Vector3(-7f, 0, 0);
        s.Step();
        // The target at -7 may sit 1 unit left of the centre, hence -7 + 1 = -6.
        Assert.Equal(-6f, s.Camera.Transform.Position.X, 4); // the first frame after enabling jumps, no damping
        target.Position = Vector3.Zero;
        s.Step(120);
        // Coming from the left, the camera stops once the target is 1 unit to its right: 0 - 1 =
        // -1.
        Assert.Equal(-1f, s.Camera.Transform.Position.X, 3);
        v.Transform.Position = new Vector3(0, 0, -10);
        target.Position = new Vector3(0.8f, 0, 0); // inside the 2-unit-wide dead zone
        s.Step(60);
        Assert.Equal(0f, s.Camera.Transform.Position.X, 4);
        target.Position = new Vector3(5f, 3f, 0);
        s.Step(60); // two damping times: under 0.01 % left
        Assert.Equal(4f, s.Camera.Transform.Position.X, 2); // stops at the dead zone's edge
        Assert.Equal(3f, s.Camera.Transform.Position.Y, 2);
    }

    [Fact]
    public void The_highest_priority_is_live_and_a_switch_cuts_or_blends()
    {
        var s = new RigScene();
        var low = s.AddVcam("low", new Vector2(0, 0), priority: 10, size: 5);
        var top = s.AddVcam("top", new Vector2(0, 20), priority: 5, size: 7);
        s.Step();
        Assert.Same(low, s.Brain.ActiveVirtualCamera);
        Assert.Equal(Vector2.Zero, s.Camera.Transform.Position2);

        top.Priority = 20; // a cut
        s.Step();
        Assert.Same(top, s.Brain.ActiveVirtualCamera);
        Assert.Equal(new Vector2(0, 20), s.Camera.Transform.Position2);
        Assert.Equal(7f, s.Camera.OrthographicSize);

        s.Brain.DefaultBlend = 0.5f;
        top.Priority = 0;
        // 40 frames outlast the 0.5 s blend, so the list holds the whole move from 20 down to 0
        // and some settled frames after it.
        var ys = new List<float>();
        for (int i = 0; i < 40; i++) { s.Step(); ys.Add(s.Camera.Transform.Position.Y); }
        Assert.Same(low, s.Brain.ActiveVirtualCamera);
        Assert.InRange(ys[14], 5f, 15f); // halfway through the blend
        Assert.True(ys.Zip(ys.Skip(1)).All(p => p.Second <= p.First), "the blend moves one way");
        Assert.Equal(0f, ys[^1], 4);
        Assert.Equal(5f, s.Camera.OrthographicSize, 4);
        Assert.False(s.Brain.IsBlending);

        // Equal priorities: the one enabled last wins; a disabled one is never live.
        top.Priority = 10;
        // Both cameras now have priority 10, and switching top off and on makes it the one enabled
        // last.
        top.Enabled = false; top.Enabled = true;
        s.Step();
        Assert.Same(top, s.Brain.ActiveVirtualCamera);
        top.Enabled = false;
        s.Step();
        Assert.Same(low, s.Brain.ActiveVirtualCamera);
    }

    private sealed class LockX : Component, ICameraExtension
    {
        public float X = 3f;
        public readonly List<int> Stages = new();
        public void PostPipelineStage(VirtualCamera vcam, int stage, ref CameraState state)
        {
            Stages.Add(stage);
            // The state comes by reference, so this write reaches the later stages. Y is left as
            // following computed it.
            if (stage == CameraStage.Body) state.RawPosition.X = X;
        }
    }

    [Fact]
    public void A_stage_zero_extension_can_lock_an_axis_while_the_other_follows()
    {
        var s = new RigScene();
        var target = s.AddTarget(Vector2.Zero);
        var v = s.AddVcam("v", Vector2.Zero, target);
        // Without damping the camera lands on the target within the frame, so exact equality can
        // be asserted.
        v.Damping = Vector2.Zero;
        var lockX = v.GameObject.AddComponent<LockX>();
        for (int i = 0; i < 10; i++)
        {
            target.Position = new Vector3(i * 2f, i * 1.5f, 0);
            s.Step();
            Assert.Equal(new Vector2(3f, i * 1.5f), s.Camera.Transform.Position2);
        }
        // The first eight entries are two frames, each running stages 0 to 3 in order.
        Assert.Equal(new[] { 0, 1, 2, 3, 0, 1, 2, 3 }, lockX.Stages.Take(8));
        lockX.Enabled = false;
        s.Step();
        Assert.Equal(target.Position2, s.Camera.Transform.Position2);
    }

    [Fact]
    public void Shake_offsets_the_view_by_at_most_the_gain_and_leaves_following_alone()
    {
        var s = new RigScene();
        var v = s.AddVcam("v", new Vector2(2, 2));
        v.NoiseAmplitude = 1f;
        v.NoiseAmplitudeGain = 0.4f;
        v.NoiseFrequencyGain = 3f;
        float maxOffset = 0;
        for (int i = 0; i < 120; i++)
        {
            s.Step();
            var off = s.Camera.Transform.Position2 - new Vector2(2, 2);
            maxOffset = MathF.Max(maxOffset, MathF.Max(MathF.Abs(off.X), MathF.Abs(off.Y)));
            Assert.Equal(new Vector2(2, 2), v.Transform.Position2); // the rig's own position does not drift
        }
        // Amplitude 1 times gain 0.4 bounds the offset per axis at 0.4, plus a little rounding
        // room. The lower bound makes the test fail if nothing shakes.
        Assert.InRange(maxOffset, 0.1f, 0.4f + 1e-4f);
        v.NoiseAmplitudeGain = 0f;
        s.Step();
        Assert.Equal(new Vector2(2, 2), s.Camera.Transform.Position2);
    }
}
