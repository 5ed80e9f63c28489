using Chunkfall.Engine.Core;
using Chunkfall.Engine.Physics;
using Chunkfall.Engine.Rendering;
using Chunkfall.Level;
using Microsoft.Xna.Framework;

namespace Chunkfall.Ship;

/// <summary>
/// Fits a ship level's camera to the screen (zoomed out on narrow screens, in on wide ones) and makes its box
/// collider a frame half a unit inside the view's edge, for the side drill ships' warning rays.
/// </summary>
[ExecutionOrder(-990)]
public class WarningSignRaycastCollider : Behaviour
{
    public override void Awake()
    {
        var cam = Runtime.FindWithTag(Tags.MainCamera)?.GetComponent<Camera>() ?? Camera.Main;
        if (cam == null) return;
        float k = aspectFactor(cam.Aspect);
        cam.OrthographicSize = orthographicSize(k);
        var box = GetComponent<BoxCollider2D>();
        if (box != null)
        {
            float h = cam.OrthographicSize * 2f;
            box.Size = new Vector2(h * cam.Aspect - 1f, h - 1f);
        }
        var background = Runtime.FindWithTag(Tags.Background);
        if (background != null)
        {
            float s = 1f + (1f - k) * 0.1f;
            background.Transform.LocalScale = new Vector3(s, s, 1f);
        }
    }

    /// <summary>0 at 5:4 or narrower, 1 at 21:9 or wider.</summary>
    public static float aspectFactor(float aspect) => Math.Clamp((aspect - 1.25f) / 1.0833333f, 0f, 1f);

    public static float orthographicSize(float k) => (1f - k) * 2f + 5f - 1f;
}
