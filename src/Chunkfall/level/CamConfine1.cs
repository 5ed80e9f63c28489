using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Chunkfall.Level;

/// <summary>
/// On a camera confinement area of a platform level: the area follows the camera's bottom edge upwards,
/// <see cref="cameraOffset"/> below it, and never comes down by itself, so the camera cannot look back down
/// past the climb. A respawn holds it (<see cref="updatePos"/> false) and <see cref="resetConfine"/> lets it
/// start over from where it began.
/// </summary>
public class CamConfine1 : Behaviour
{
    [NonSerializedState] public Camera? cam;
    /// <summary>Where the area's origin is kept: it only rises.</summary>
    [NonSerializedState] public float minYposition;
    [NonSerializedState] public float startMinYposition;
    /// <summary>How far below the camera's bottom edge the area trails.</summary>
    public float cameraOffset = 2f;
    [NonSerializedState] public bool updatePos = true;

    public override void Start()
    {
        cam = CanvasUI.cam.Exists() ? CanvasUI.cam : Runtime.FindWithTag(Tags.MainCamera)?.GetComponent<Camera>() ?? Camera.Main;
        minYposition = startMinYposition = Transform.Position.Y;
    }

    public override void Update()
    {
        if (!updatePos) return;
        if (!cam.Exists()) cam = Camera.Main;
        if (cam.Exists())
        {
            float bottom = cam!.Transform.Position.Y - cam.OrthographicSize;
            if (bottom > minYposition + cameraOffset) minYposition = bottom - cameraOffset;
        }
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, minYposition, p.Z);
    }

    public void resetConfine()
    {
        updatePos = true;
        minYposition = startMinYposition;
    }
}
