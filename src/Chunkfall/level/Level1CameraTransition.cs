using Chunkfall.Engine.CameraRig;
using Chunkfall.Engine.Core;

namespace Chunkfall.Level;

/// <summary>On the confinement area of level 1: at the second checkpoint the top camera and its area take over.</summary>
public class Level1CameraTransition : Behaviour
{
    public VirtualCamera? cameraTop;
    public Transform? confineAreaTop;
    [NonSerializedState] public SceneManager1? sceneManager;

    public void changeCameraAndConfine() => throw new NotImplementedException();
}
