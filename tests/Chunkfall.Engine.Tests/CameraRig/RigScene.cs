/*
 * Builds a ready-to-run world for camera tests, so that they need only add objects, move them and
 * advance frames. Tests keep the returned transforms and components, change them between calls to
 * Step, and then read the resulting view from Camera. Time moves only through Step at a fixed 1/60
 * s, so results do not depend on the clock.
 */
using Chunkfall.Engine.CameraRig;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Input;
using Chunkfall.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.Tests.CameraRig;

/// <summary>A runtime with a main camera, a display size and helpers to add virtual cameras and areas.</summary>
internal sealed class RigScene
{
    public const float Dt = 1 / 60f;
    public readonly Runtime Rt = new();
    public readonly Camera Camera;

    /// <summary>
    /// The default size is 16:9, so a lens size of 5 shows 5 units above and below the centre and
    /// 8.889 to each side.
    /// </summary>
    public RigScene(int width = 1280, int height = 720)
    {
        Rt.CreateScene("rig");
        Display.Of(Rt).Set(width, height, 96);
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 0, -10);
        Camera = cam.AddComponent<Camera>();
    }

    public CameraBrain Brain => CameraBrain.Of(Rt);

    public VirtualCamera AddVcam(string name, Vector2 at, Transform? follow = null, int priority = 10, float size = 5f)
    {
        var o = new GameObject(name);
        o.Transform.Position = new Vector3(at, -10);
        var v = o.AddComponent<VirtualCamera>();
        v.Follow = follow;
        v.Priority = priority;
        v.LensOrthoSize = size;
        return v;
    }

    public Transform AddTarget(Vector2 at)
    {
        var o = new GameObject("Target");
        o.Transform.Position = new Vector3(at, 0);
        return o.Transform;
    }

    /// <summary>
    /// Points are relative to the object: (22, 30) in an area at (-10, -6) lies at (12, 24) in the
    /// world, and moving the transform moves the outline.
    /// </summary>
    public PolygonArea AddArea(Vector2 at, params Vector2[] points)
    {
        var o = new GameObject("Confine") { Tag = "Confine" };
        o.Transform.Position = new Vector3(at, 0);
        var a = o.AddComponent<PolygonArea>();
        a.Points = points;
        return a;
    }

    public void Step(int frames = 1) { for (int i = 0; i < frames; i++) Rt.Step(Dt); }
}
