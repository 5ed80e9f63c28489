/*
 * Checks the camera components: fitting the lens to the screen, pinning axes, shake and the rising
 * confinement area. Each test makes its own CameraWorld, adds the component under test, steps
 * frames and reads the result from the component or the main camera. The components do their
 * start-up work in the first frame, so most tests step once before they look at anything. A frame
 * of 1/16 s is exact in binary, which keeps the sums of frame times free of rounding.
 */
using Chunkfall.Engine.CameraRig;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Input;
using Chunkfall.Engine.Rendering;
using Chunkfall.Level;
using Microsoft.Xna.Framework;

namespace Chunkfall.Tests.Level;

/// <summary>A runtime with a display, a main camera and the camera rig; frames of 1/16 s.</summary>
sealed class CameraWorld
{
    public const float dt = 1f / 16f;
    public readonly Runtime rt = new();
    public readonly Camera camera;

    public CameraWorld(int width = 1280, int height = 720, float dpi = 100f)
    {
        // Objects are created without naming a runtime, so this one has to be current before the
        // first of them is made.
        rt.MakeCurrent();
        Display.Of(rt).Set(width, height, dpi);
        CameraBrain.Of(rt);
        rt.CreateScene("camera", 2);
        // A static field outlives the world, so a camera left by an earlier test is cleared.
        CanvasUI.cam = null;
        var camObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        camObject.Transform.Position = new Vector3(0f, 0f, -10f);
        camera = camObject.AddComponent<Camera>();
    }

    public VirtualCamera VirtualCamera(string name, Vector2 at, float size = 5f, int priority = 10)
    {
        var o = new GameObject(name);
        o.Transform.Position = new Vector3(at, 0f);
        var v = o.AddComponent<VirtualCamera>();
        v.LensOrthoSize = size;
        v.Priority = priority;
        // Without damping the view reaches its target at once, so positions can be checked after a
        // frame or two.
        v.Damping = Vector2.Zero;
        return v;
    }

    public void Frames(int n) { for (int i = 0; i < n; i++) rt.Step(dt); }
    /// <summary>
    /// Rounds to whole frames: 0.5 s is 8 frames, and 0.3 s (4.8 frames) becomes 5.
    /// </summary>
    public void Seconds(float s) => Frames((int)MathF.Round(s / dt));
}

public class CameraTests
{
    // -------------------------------------------------------------- fitting the view to the screen

    [Theory]
    [InlineData(1920, 1080, 100f, 5f)]          // 16:9 coarse: unchanged
    [InlineData(1920, 1080, 500f, 4.5f)]        // 16:9 dense: half a unit less
    [InlineData(1920, 1080, 900f, 4.5f)]        // density beyond 500 counts as 500
    [InlineData(1920, 1080, 40f, 5f)]           // and below 100 as 100
    [InlineData(1024, 768, 100f, 5.42105f)]     // 4:3: k = 0.158, 8.4 % more
    [InlineData(1280, 1024, 100f, 5.5f)]        // 5:4: 10 % more
    [InlineData(2520, 1080, 100f, 3.9f)]        // 21:9: 22 % less
    [InlineData(3000, 1000, 100f, 3.9f)]        // wider than 21:9 keeps the 22 %
    [InlineData(1000, 1000, 100f, 5.5f)]        // squarer than 5:4 keeps the 10 %
    [InlineData(1024, 768, 300f, 5.15f)]         // density and shape together: 4.75 × 1.0842
    public void CamResize_fits_the_lens_to_aspect_and_density(int w, int h, float dpi, float expected)
    {
        // The rows fit two steps in this order. Density from 100 to 500 takes off up to 0.5
        // evenly, so 300 gives 5 − 0.25 = 4.75. The shape then scales that: at 4:3, k = (1.333 −
        // 1.25) / (1.778 − 1.25) = 0.158, and 10 % × (1 − 0.158) = 8.42 % is added, giving 4.75 ×
        // 1.0842 = 5.15.
        var world = new CameraWorld(w, h, dpi);
        var vcam = world.VirtualCamera("CM", Vector2.Zero);
        vcam.GameObject.AddComponent<CamResize>();
        world.Frames(1);
        Assert.Equal(expected, vcam.LensOrthoSize, 3);
        // The main camera takes over the fitted size within the same frame.
        Assert.Equal(expected, world.camera.OrthographicSize, 3);
    }

    [Fact]
    public void CamResize_runs_once_and_makes_its_area_one_view_high()
    {
        var world = new CameraWorld(1024, 768, 100f);
        var vcam = world.VirtualCamera("CM", Vector2.Zero);
        var area = new GameObject("Area").AddComponent<PolygonArea>();
        area.Points = new[] { new Vector2(-10, 0), new Vector2(10, 0), new Vector2(10, 30), new Vector2(-10, 30) };
        vcam.GameObject.AddComponent<CamResize>().confine = area;
        // Several frames are needed to catch a repeated fit, which would turn 5.42105 into about
        // 5.88.
        world.Frames(3);

        float size = vcam.LensOrthoSize;
        Assert.Equal(5.42105f, size, 3); // not fitted again on later frames
        // The orthographic size is half the view's height, so the top edge drops from 30 to 2 ×
        // 5.42105 = 10.84 while the bottom edge and the sides stay.
        Assert.Equal(new[] { new Vector2(-10, 0), new Vector2(10, 0), new Vector2(10, 2 * size), new Vector2(-10, 2 * size) }, area.Points);
    }

    // -------------------------------------------------------------- locking axes

    [Theory]
    [InlineData(7f, 0f, 7f, 4f)]    // x pinned, y follows
    [InlineData(0f, -2f, 3f, -2f)]  // y pinned, x follows
    [InlineData(0f, 0f, 3f, 4f)]    // 0 leaves both free: an axis cannot be pinned to 0
    [InlineData(-1f, 9f, -1f, 9f)]
    public void LockCamera_pins_axes_at_the_follow_stage(float lockX, float lockY, float x, float y)
    {
        var world = new CameraWorld();
        var target = new GameObject("Target");
        target.Transform.Position = new Vector3(3f, 4f, 0f);
        var vcam = world.VirtualCamera("CM", Vector2.Zero);
        vcam.Follow = target.Transform;
        var lockCam = vcam.GameObject.AddComponent<LockCamera>();
        lockCam.m_XPosition = lockX;
        lockCam.m_YPosition = lockY;
        world.Frames(2);

        Assert.Equal(x, world.camera.Transform.Position.X, 4);
        Assert.Equal(y, world.camera.Transform.Position.Y, 4);
    }

    [Fact]
    public void LockCamera_acts_only_at_stage_0_so_shake_still_moves_the_view()
    {
        var lockCam = new CameraWorld().VirtualCamera("CM", Vector2.Zero).GameObject.AddComponent<LockCamera>();
        lockCam.m_XPosition = 2f; lockCam.m_YPosition = 3f; lockCam.m_ZPosition = -4f;

        var state = new CameraState { RawPosition = new Vector3(9f, 9f, 9f) };
        // The stage method is called directly, with no camera, to see each stage alone. The loop
        // covers the stages after Body; a lock acting there too would wipe out offsets added
        // since, such as shake.
        for (int stage = 1; stage < CameraStage.Count; stage++) lockCam.PostPipelineStage(null!, stage, ref state);
        Assert.Equal(new Vector3(9f, 9f, 9f), state.RawPosition);
        lockCam.PostPipelineStage(null!, CameraStage.Body, ref state);
        Assert.Equal(new Vector3(2f, 3f, -4f), state.RawPosition);
    }

    // -------------------------------------------------------------- shake

    [Fact]
    public void CameraShake_registers_stills_the_camera_and_shakes_for_the_duration()
    {
        var world = new CameraWorld();
        var vcam = world.VirtualCamera("CM", Vector2.Zero);
        // Starts with a gain above 0, so that the component's stilling of the camera can be seen.
        vcam.NoiseAmplitudeGain = 1f;
        var shake = vcam.GameObject.AddComponent<CameraShake>();
        world.Frames(1);
        Assert.Same(shake, CameraShake.Instance);
        Assert.Same(vcam, shake.noise);
        Assert.Equal(0f, vcam.NoiseAmplitudeGain);
        var still = world.camera.Transform.Position;

        // 0.3 s is 4.8 frames, so the gain must still hold after the fourth frame and be gone
        // after the fifth.
        CameraShake.Instance!.shake(0.4f, 3f, 0.3f);
        Assert.Equal(0.4f, vcam.NoiseAmplitudeGain);
        Assert.Equal(3f, vcam.NoiseFrequencyGain);
        world.Frames(2);
        Assert.NotEqual(still, world.camera.Transform.Position);
        world.Frames(2); // 0.25 s
        Assert.Equal(0.4f, vcam.NoiseAmplitudeGain);
        world.Frames(1); // 0.3125 s
        Assert.Equal(0f, vcam.NoiseAmplitudeGain);
    }

    [Fact]
    public void Overlapping_shakes_end_with_the_first_to_finish()
    {
        var world = new CameraWorld();
        var vcam = world.VirtualCamera("CM", Vector2.Zero);
        var shake = vcam.GameObject.AddComponent<CameraShake>();
        world.Frames(1);

        shake.shake(1f, 2f, 2f);
        world.Frames(4);
        // Starts at 0.25 s and ends at 0.75 s, while the first would run until 2 s. The new values
        // replace the old ones: the gain becomes 0.5, not 1.5.
        shake.shake(0.5f, 5f, 0.5f);
        Assert.Equal(0.5f, vcam.NoiseAmplitudeGain);
        world.Seconds(0.5f);
        Assert.Equal(0f, vcam.NoiseAmplitudeGain); // the long one still runs, but the camera is still
        // The end of a shake clears the amplitude only; the frequency keeps its last value.
        Assert.Equal(5f, vcam.NoiseFrequencyGain);
    }

    [Fact]
    public void A_destroyed_shake_is_no_longer_the_instance()
    {
        var world = new CameraWorld();
        var shake = world.VirtualCamera("CM", Vector2.Zero).GameObject.AddComponent<CameraShake>();
        world.Frames(1);
        // Instance is static, so it would keep pointing at the dead component if destruction did
        // not clear it.
        GameObject.Destroy(shake.GameObject);
        world.Frames(1);
        Assert.Null(CameraShake.Instance);
    }

    // -------------------------------------------------------------- the rising confinement area

    [Fact]
    public void CamConfine1_rises_with_the_view_never_sinks_and_resets_to_its_start()
    {
        var world = new CameraWorld();
        var area = new GameObject("Confine") { Tag = "Confine" };
        // No virtual camera exists in this test, so the main camera is moved by hand. The area
        // rises to 2 below the view's bottom edge, which is the camera's y − 5, and only when that
        // is higher than where it stands.
        area.Transform.Position = new Vector3(0f, -3f, 0f);
        area.AddComponent<PolygonArea>().Points = PolygonArea.Rectangle(20f, 60f);
        var confine = area.AddComponent<CamConfine1>();
        world.Frames(1);
        Assert.Equal(-3f, confine.startMinYposition);

        // Bottom edge at 0 − 5: not above −3 + 2, the area stays.
        world.camera.Transform.Position = new Vector3(0f, 0f, -10f);
        world.Frames(1);
        Assert.Equal(-3f, area.Transform.Position.Y);

        world.camera.Transform.Position = new Vector3(0f, 12f, -10f);
        world.Frames(1);
        Assert.Equal(5f, area.Transform.Position.Y); // 12 − 5 − 2

        // The bottom edge is now at 3, below 5 + 2, so the area keeps its height.
        world.camera.Transform.Position = new Vector3(0f, 8f, -10f);
        world.Frames(1);
        Assert.Equal(5f, area.Transform.Position.Y);

        confine.updatePos = false;
        area.Transform.Position = new Vector3(0f, 1f, 0f);
        // With updating on, this view would lift the area to 30 − 5 − 2 = 23.
        world.camera.Transform.Position = new Vector3(0f, 30f, -10f);
        world.Frames(1);
        Assert.Equal(1f, area.Transform.Position.Y); // held while a respawn places it

        // The camera goes down before the reset, because resetConfine turns updating on again and
        // a view still at 30 would lift the area from its start at once.
        world.camera.Transform.Position = new Vector3(0f, 0f, -10f);
        confine.resetConfine();
        world.Frames(1);
        Assert.True(confine.updatePos);
        Assert.Equal(-3f, area.Transform.Position.Y);
    }
}
