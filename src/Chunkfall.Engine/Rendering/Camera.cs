using Chunkfall.Engine.Core;
using Chunkfall.Engine.Input;
using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.Rendering;

/// <summary>
/// An orthographic camera looking down the depth axis at its transform's x, y. It shows a box
/// 2 × <see cref="OrthographicSize"/> high and that times the screen's aspect wide. Screen points are pixels
/// with the origin at the bottom-left, y up. The camera tagged "MainCamera" is the one drawn.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Half the view's height in world units.</summary>
    public float OrthographicSize = 5f;
    public ColorF BackgroundColor = new(0.19f, 0.30f, 0.47f);

    /// <summary>The enabled camera tagged "MainCamera" of the running engine, or null.</summary>
    public static Camera? Main => RenderWorld.Of(Runtime.Current).MainCamera;

    public override void OnEnable() => RenderWorld.Of(Runtime).AddCamera(this);
    public override void OnDisable() => RenderWorld.Of(Runtime).RemoveCamera(this);

    private Display Display => Display.Of(Runtime);

    public int PixelWidth => Display.Width;
    public int PixelHeight => Display.Height;
    /// <summary>Width over height of the screen.</summary>
    public float Aspect => Display.Aspect;

    /// <summary>Half the view's size in world units: (size × aspect, size).</summary>
    public Vector2 HalfExtents => new(OrthographicSize * Aspect, OrthographicSize);

    /// <summary>The world box the camera shows.</summary>
    public WorldRect ViewRect => WorldRect.FromCenter(Transform.Position2, HalfExtents);

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var pos = Transform.Position;
        var half = HalfExtents;
        float x = (world.X - pos.X + half.X) / (2 * half.X) * PixelWidth;
        float y = (world.Y - pos.Y + half.Y) / (2 * half.Y) * PixelHeight;
        return new Vector3(x, y, world.Z - pos.Z);
    }

    public Vector2 WorldToScreenPoint(Vector2 world) { var p = WorldToScreenPoint(new Vector3(world, 0)); return new Vector2(p.X, p.Y); }

    /// <summary>Screen pixels (bottom-left origin) to world; z is the distance in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var pos = Transform.Position;
        var half = HalfExtents;
        float x = pos.X - half.X + screen.X / PixelWidth * 2 * half.X;
        float y = pos.Y - half.Y + screen.Y / PixelHeight * 2 * half.Y;
        return new Vector3(x, y, pos.Z + screen.Z);
    }

    public Vector2 ScreenToWorldPoint(Vector2 screen) { var p = ScreenToWorldPoint(new Vector3(screen, 0)); return new Vector2(p.X, p.Y); }

    /// <summary>World to clip space for the GPU (x right, y up, −1…1 over the view).</summary>
    public Matrix ViewProjection
    {
        get
        {
            var r = ViewRect;
            return Matrix.CreateOrthographicOffCenter(r.MinX, r.MaxX, r.MinY, r.MaxY, -1f, 1f);
        }
    }
}
