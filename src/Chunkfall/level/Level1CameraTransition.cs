using Chunkfall.Engine.CameraRig;
using Chunkfall.Engine.Core;

namespace Chunkfall.Level;

/// <summary>
/// On the confinement area of a level with a second gameplay camera: when the chunk manager reaches the
/// level's second checkpoint, the top camera takes over and its own area becomes the manager's confinement.
/// </summary>
public class Level1CameraTransition : Behaviour
{
    /// <summary>The second gameplay camera (low priority until the switch).</summary>
    public VirtualCamera? cameraTop;
    /// <summary>The second confinement area.</summary>
    public Transform? confineAreaTop;
    [NonSerializedState] public SceneManager1? sceneManager;

    /// <summary>Priority the top camera gets: above the first gameplay camera's 10.</summary>
    public const int topPriority = 20;

    public override void Awake() => sceneManager = findManager();

    public void changeCameraAndConfine()
    {
        if (cameraTop.Exists()) cameraTop!.Priority = topPriority;
        if (!sceneManager.Exists()) sceneManager = findManager();
        if (sceneManager.Exists() && confineAreaTop.Exists()) sceneManager!.confineArea = confineAreaTop;
    }

    private SceneManager1? findManager() => Runtime.FindWithTag(Tags.SceneManager)?.GetComponent<SceneManager1>();
}
