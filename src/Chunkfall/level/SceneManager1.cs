using System.Collections;
using Chunkfall.Engine.Core;
using Chunkfall.Player;
using Microsoft.Xna.Framework;

namespace Chunkfall.Level;

/// <summary>
/// The chunk manager of a platform level (the object tagged "SceneManager"). Its children are the level's
/// chunks, bottom to top.
/// </summary>
[ExecutionOrder(-900)]
public class SceneManager1 : Behaviour
{
    public bool showAllAtStart;

    [NonSerializedState] public Transform? confineArea;
    [NonSerializedState] public Vector2 playerCheckPointPos;
    [NonSerializedState] public int currentTemplateIndex;
    [NonSerializedState] public Vector2 confineCheckPointPos;
    [NonSerializedState] public GameObject? player;
    [NonSerializedState] public PlayerController? playerScript;
    [NonSerializedState] public CanvasUI? canvas;
    [NonSerializedState] public GameObject?[] allTemplates = Array.Empty<GameObject?>();
    [NonSerializedState] public GameObject?[] copiesOfTemplates = Array.Empty<GameObject?>();
    [NonSerializedState] public GameObject? freeNodes;
    [NonSerializedState] public GameObject? mainCamera;
    [NonSerializedState] public Vector2 templateBeforeCurrentPos;
    [NonSerializedState] public float checkSceneTime;
    public static bool wallJumpTutShown;
    [NonSerializedState] public bool isUpdatingTimeStamp;
    [NonSerializedState] public bool isChekingForFirstContact;
    [NonSerializedState] public GameObject? currentTemplate;

    public void checkPoint(Vector2 checkPointPos) => throw new NotImplementedException();
    public void detectFirstPlatform(GameObject? platform) => throw new NotImplementedException();
    public bool isRedTarget() => throw new NotImplementedException();
    public void stopFallCurrentTemplate() => throw new NotImplementedException();
    public void resetConfine() => throw new NotImplementedException();
    public void respawn() => throw new NotImplementedException();
}
