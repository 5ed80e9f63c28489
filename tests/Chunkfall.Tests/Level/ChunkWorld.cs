using Chunkfall.Contents;
using Chunkfall.Engine.CameraRig;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Physics;
using Chunkfall.Engine.UI;
using Chunkfall.Level;
using Microsoft.Xna.Framework;

namespace Chunkfall.Tests.Level;

/// <summary>Counts its wakes and, like a chunk's contents, changes its object when it wakes.</summary>
public class WakeProbe : Behaviour
{
    /// <summary>Copied with the object: true in a copy taken after the wake.</summary>
    public bool woke;
    [NonSerializedState] public int wakes;

    public override void Awake()
    {
        wakes++;
        woke = true;
        GameObject.Name += " (woken)";
    }
}

/// <summary>A climbing section that only records what the chunk manager asks of it.</summary>
public class FakeClimbingSection : Behaviour, IClimbingSection
{
    public float top;
    [NonSerializedState] public int rowsSpawned;
    public bool isUpdating { get; set; }
    public float topPlatformPosition => top;
    public void spawnNextPlatform() => rowsSpawned++;
}

/// <summary>
/// A platform level as the level scenes lay it out (see <see cref="LevelWorld"/>): the HUD with its clock and
/// tutorials, the confinement area with its rising component, the gameplay camera and, when asked, the top
/// camera with its own area and the camera transition, and the chunk manager with one chunk per entry of
/// <c>chunkYs</c>. Every chunk holds a platform group with a platform inside, a ground piece, a waypoint mover,
/// a wake probe and, except the first and the last, a checkpoint flag at its top.
/// </summary>
sealed class ChunkWorld : LevelWorld
{
    public SceneManager1 manager = null!;
    public TimeStamp clock = null!;
    public GameObject tutorial = null!;
    public GameObject confine = null!;
    public GameObject? confineTop;
    public VirtualCamera? topCamera;
    public readonly List<GameObject> chunks = new();

    public ChunkWorld(float[] chunkYs, int level = 1, bool withTransition = false, bool showAllAtStart = false,
        Action<ChunkWorld>? beforeWake = null) : base(level + 1)
    {
        rt.BuildSuspended(() =>
        {
            Build(chunkYs, withTransition, showAllAtStart);
            beforeWake?.Invoke(this);
        });
    }

    void Build(float[] chunkYs, bool withTransition, bool showAllAtStart)
    {
        MainCamera();
        var hudObject = Hud();
        var clockObject = UiObjects.Create("Clock", hudObject.Transform);
        clock = clockObject.AddComponent<TimeStamp>();
        hud.timeStamp = clockObject.Rect();
        var tutorials = UiObjects.Create("Tutorials", hudObject.Transform);
        tutorial = UiObjects.Create("WallJumpTutorial", tutorials.Transform);
        tutorial.SetActive(false);
        hud.tutorialsParent = tutorials.Transform;
        CharacterAndFreeNodes();

        confine = Area("Confine", "Confine");
        gameplayCamera = VCam("CM_Gameplay", 10, confine.GetComponent<PolygonArea>()!);
        if (withTransition)
        {
            confineTop = Area("ConfineTop", "Untagged");
            confineTop.Transform.Position = new Vector3(-10f, 6f, 0f);
            topCamera = VCam("CM_Top", 0, confineTop.GetComponent<PolygonArea>()!);
            var transition = confine.AddComponent<Level1CameraTransition>();
            transition.cameraTop = topCamera;
            transition.confineAreaTop = confineTop.Transform;
        }

        var managerObject = new GameObject("SceneManager") { Tag = "SceneManager" };
        for (int i = 0; i < chunkYs.Length; i++) chunks.Add(Chunk(managerObject.Transform, i, chunkYs[i], i > 0 && i < chunkYs.Length - 1));
        manager = managerObject.AddComponent<SceneManager1>();
        manager.showAllAtStart = showAllAtStart;
    }

    GameObject Area(string name, string tag)
    {
        var o = new GameObject(name) { Tag = tag };
        o.Transform.Position = new Vector3(-10f, 0f, 0f);
        o.AddComponent<PolygonArea>().Points = PolygonArea.Rectangle(20f, 100f);
        o.AddComponent<CamConfine1>();
        return o;
    }

    static GameObject Chunk(Transform parent, int index, float y, bool withFlag)
    {
        var chunk = new GameObject($"Chunk{index}", parent);
        chunk.Transform.LocalPosition = new Vector3(0f, y, 0.5f);
        var controller = chunk.AddComponent<TemplateController>();
        chunk.AddComponent<WakeProbe>();

        var group = new GameObject("PlatformGroup", chunk.Transform);
        group.Transform.LocalPosition = new Vector3(2f, 1f, 0f);
        var platform = new GameObject("Platform", group.Transform) { Layer = Layers.Ground };
        platform.AddComponent<BoxCollider2D>().Size = new Vector2(3f, 0.5f);

        var ground = new GameObject("Ground", chunk.Transform) { Layer = Layers.Ground };
        ground.AddComponent<BoxCollider2D>().Size = new Vector2(20f, 0.5f);

        var mover = new GameObject("Mover", chunk.Transform) { Layer = Layers.Ground };
        mover.Transform.LocalPosition = new Vector3(-3f, 2f, 0f);
        var node = mover.AddComponent<MovingNode>();
        node.localWaypoints = new[] { Vector2.Zero, new Vector2(0f, 0f) };
        node.Enabled = true;

        if (withFlag)
        {
            var flag = new GameObject("Flag", chunk.Transform) { Tag = "CheckPoint", Layer = Layers.Triggers };
            flag.Transform.LocalPosition = new Vector3(4f, 8f, 0f);
            var box = flag.AddComponent<BoxCollider2D>();
            box.IsTrigger = true;
            box.Size = new Vector2(0.6f, 1.6f);
            controller.flag = flag;
        }
        return chunk;
    }

    // ---------------------------------------------------------------- helpers

    public GameObject Chunk(int index) => manager.allTemplates[index]!;
    public GameObject Platform(int index) => Chunk(index).Transform.Find("PlatformGroup")!.GameObject;
    public GameObject Ground(int index) => Chunk(index).Transform.Find("Ground")!.GameObject;
    public TemplateController Controller(int index) => Chunk(index).GetComponent<TemplateController>()!;

    /// <summary>Takes the flag of the current chunk (as the character does when it touches it).</summary>
    public void TakeFlag()
    {
        var flag = manager.currentTemplate!.GetComponent<TemplateController>()!.flag;
        var at = flag != null ? flag.Transform.Position2 : player.Transform.Position2;
        manager.checkPoint(at);
        manager.stopFallCurrentTemplate();
    }

    public int CheckpointsSent(out List<int> numbers)
    {
        numbers = analytics.events.Where(e => e.kind == "checkPoints").Select(e => (int)e.data!["checkPointNumber"]!).ToList();
        return numbers.Count;
    }
}
