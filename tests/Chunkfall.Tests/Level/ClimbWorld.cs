using Chunkfall.Engine.CameraRig;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Physics;
using Chunkfall.Level;
using Microsoft.Xna.Framework;

namespace Chunkfall.Tests.Level;

/// <summary>A boss as the climbing-level manager sees it: records its resets.</summary>
public class FakeBoss : Behaviour, ILevelBoss
{
    public bool started;
    public Vector2 savedPosition;
    [NonSerializedState] public int resets;
    public bool fightStarted => started;
    public Vector2 lastPlayerPosition => savedPosition;
    public void resetBoss() => resets++;
}

/// <summary>
/// A climbing level as the level scenes lay it out (see <see cref="LevelWorld"/>): the confinement area at the
/// tower's base (x −10…10), the gameplay camera and the climbing-level manager with one section per entry of
/// <c>sectionYs</c>. Sections 0 and 1 are saved active, the rest inactive; each holds a ground piece, a
/// coin-like "Pickup" at its middle, a wake probe and a flag at its top.
/// </summary>
sealed class ClimbWorld : LevelWorld
{
    public SceneManager3 manager = null!;
    public GameObject confine = null!;
    public FakeBoss? boss;
    public readonly List<GameObject> sections = new();

    /// <param name="extra">Adds more to section i (called with i and the section, before it is saved inactive).</param>
    public ClimbWorld(float[] sectionYs, bool withBoss = false, Action<int, GameObject>? extra = null) : base(26)
        => rt.BuildSuspended(() => Build(sectionYs, withBoss, extra));

    void Build(float[] sectionYs, bool withBoss, Action<int, GameObject>? extra)
    {
        MainCamera();
        camera.OrthographicSize = 5f;
        Hud();
        CharacterAndFreeNodes();

        confine = new GameObject("Confine") { Tag = "Confine" };
        confine.Transform.Position = new Vector3(0f, 0f, 0f);
        confine.AddComponent<PolygonArea>().Points = new[] { new Vector2(-10f, 0f), new Vector2(10f, 0f), new Vector2(10f, 200f), new Vector2(-10f, 200f) };
        gameplayCamera = VCam("CM_Gameplay", 10, confine.GetComponent<PolygonArea>()!);

        var managerObject = new GameObject("SceneManager") { Tag = "SceneManager" };
        for (int i = 0; i < sectionYs.Length; i++) sections.Add(Section(managerObject.Transform, i, sectionYs[i], extra));
        manager = managerObject.AddComponent<SceneManager3>();
        if (withBoss)
        {
            boss = new GameObject("Boss").AddComponent<FakeBoss>();
            manager.boss = boss;
        }
    }

    static GameObject Section(Transform parent, int index, float y, Action<int, GameObject>? extra)
    {
        var section = new GameObject($"Section{index}", parent);
        section.Transform.LocalPosition = new Vector3(0f, y, 0f);
        section.AddComponent<WakeProbe>();
        var ground = new GameObject("Ground", section.Transform) { Layer = Layers.Ground };
        ground.AddComponent<BoxCollider2D>().Size = new Vector2(20f, 0.5f);
        var pickup = new GameObject("Pickup", section.Transform) { Layer = Layers.Coins };
        pickup.Transform.LocalPosition = new Vector3(2f, 5f, 0f);
        var flag = new GameObject("Flag", section.Transform) { Tag = "CheckPoint", Layer = Layers.Triggers };
        flag.Transform.LocalPosition = new Vector3(4f, 10f, 0f);
        flag.AddComponent<BoxCollider2D>().IsTrigger = true;
        extra?.Invoke(index, section);
        if (index >= 2) section.SetActive(false);
        return section;
    }

    public GameObject Section(int index) => manager.allTemplates[index]!;
    public GameObject? Child(int index, string name) => Section(index).Transform.Find(name)?.GameObject;

    /// <summary>Takes the flag of the current section, as the character does when it touches it.</summary>
    public void TakeFlag() => manager.checkPoint(Child(manager.currentTemplateIndex, "Flag")!.Transform.Position2);
}
