using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering;

namespace Chunkfall.Level;

/// <summary>On the camera's confinement area: the area only rises with the climb.</summary>
public class CamConfine1 : Behaviour
{
    [NonSerializedState] public Camera? cam;
    [NonSerializedState] public float minYposition;
    [NonSerializedState] public float startMinYposition;
    public float cameraOffset = 2f;
    [NonSerializedState] public bool updatePos = true;

    public void resetConfine() => throw new NotImplementedException();
}
