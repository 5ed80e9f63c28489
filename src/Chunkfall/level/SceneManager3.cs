using System.Collections;
using Chunkfall.Engine.Animation;
using Chunkfall.Engine.CameraRig;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering;
using Chunkfall.Tween;
using Microsoft.Xna.Framework;

namespace Chunkfall.Level;

/// <summary>
/// The level manager of the boss and climbing levels (the object tagged "SceneManager" there). Its children
/// are the level's sections, bottom to top, each with a pristine copy taken before anything woke. A checkpoint
/// makes the next section current and wakes the one after it, so the way ahead is always built before the
/// character gets there; objects far from the character are hidden; the camera's confinement is dropped when
/// the character falls out and moved with a rewind flight; a respawn rebuilds the current section from its
/// copy, or, once a boss fight has begun, resets the boss instead.
/// </summary>
// Wakes right after the HUD and before every section's contents, so the pristine copies are taken untouched.
[ExecutionOrder(-900)]
public class SceneManager3 : Behaviour
{
    /// <summary>Seconds between visibility passes.</summary>
    public const float visibilityPeriod = 0.2f;

    /// <summary>The level's boss (a component implementing <see cref="ILevelBoss"/>), or none.</summary>
    public Behaviour? boss;
    /// <summary>Objects farther than this from the character are hidden.</summary>
    public float distanceToSeeObjects = 25f;

    /// <summary>Where the character respawns.</summary>
    [NonSerializedState] public Vector2 playerCheckPointPos;
    /// <summary>The current section, from 0.</summary>
    [NonSerializedState] public int currentTemplateIndex;
    /// <summary>Where the confinement area starts (the tower's base).</summary>
    [NonSerializedState] public Vector2 confineStartPos;
    [NonSerializedState] public CanvasUI? canvas;
    [NonSerializedState] public GameObject? player;
    [NonSerializedState] public Transform? freeNodes;
    /// <summary>The sections in child order.</summary>
    [NonSerializedState] public GameObject?[] allTemplates = Array.Empty<GameObject?>();
    /// <summary>An inactive, never woken copy of each section.</summary>
    [NonSerializedState] public GameObject?[] copiesOfTemplates = Array.Empty<GameObject?>();
    [NonSerializedState] public Camera? mainCamera;
    /// <summary>The camera's confinement area (tagged "Confine").</summary>
    [NonSerializedState] public Transform? confine;
    /// <summary>Every direct child of every section that was active when the level was made: shown only near the character.</summary>
    [NonSerializedState] public List<GameObject> allNodes = new();
    /// <summary>Countdown to the next visibility pass.</summary>
    [NonSerializedState] public float checkAgainNodesTime;
    [NonSerializedState] public GameObject? currentTemplate;

    private Routine? respawning;
    private Routine? confineMove;

    /// <summary>The boss as the manager talks to it, or none.</summary>
    public ILevelBoss? levelBoss => boss.Exists() ? boss as ILevelBoss : null;

    // ------------------------------------------------------------------ set-up

    public override void Awake()
    {
        (allTemplates, copiesOfTemplates) = LevelSections.copyChildren(Transform);
        allNodes.Clear();
        foreach (var section in allTemplates)
        {
            var children = section!.Transform.Children;
            for (int c = 0; c < children.Count; c++)
                if (children[c].GameObject.ActiveSelf) allNodes.Add(children[c].GameObject);
        }
        warmUpPools();
        // The sections woken at a checkpoint get their bodies, animations and routines now: reaching one in
        // play only switches it on.
        foreach (var section in allTemplates)
            if (section.Exists() && !section!.ActiveSelf) section.PrepareForActivation();
    }

    private readonly List<IPoolWarmUp> spawners = new();

    /// <summary>What the sections spawn in play is made ready now, the sections woken later included.</summary>
    private void warmUpPools()
    {
        foreach (var section in allTemplates)
        {
            if (!section.Exists()) continue;
            section!.GetComponentsInChildren(spawners, includeInactive: true);
            foreach (var s in spawners) s.warmUpPools();
        }
        spawners.Clear();
    }

    public override void Start()
    {
        mainCamera = Camera.Main;
        canvas = Runtime.FindWithTag(Tags.Canvas)?.GetComponent<CanvasUI>();
        confine = Runtime.FindWithTag(Tags.Confine)?.Transform;
        if (confine != null) confineStartPos = confine.Position2;
        player = Runtime.FindWithTag(Tags.Player);
        freeNodes = Runtime.FindWithTag(Tags.FreeNodes)?.Transform;

        if (canvas == null) Log.Error("SceneManager3: the level has no object tagged \"Canvas\" with the HUD");
        if (confine == null) Log.Error("SceneManager3: the level has no object tagged \"Confine\"");
        if (boss != null && levelBoss == null) Log.Error($"SceneManager3: the boss '{boss.GameObject.Name}' is not a level boss");
        bindAnimations();
        reserveRenderers();
        if (player == null)
        {
            Log.Error("SceneManager3: the level has no object tagged \"Player\"");
            return;
        }
        checkPoint(player.Transform.Position2);
    }

    private readonly List<Animator> animators = new();
    private readonly List<Renderer> renderers = new();

    /// <summary>The drawing list makes room for every picture of the sections now, the ones shown later included.</summary>
    private void reserveRenderers()
    {
        int n = 0;
        foreach (var section in allTemplates)
        {
            if (!section.Exists()) continue;
            section!.GetComponentsInChildren(renderers, includeInactive: true);
            n += renderers.Count;
        }
        renderers.Clear();
        var world = RenderWorld.Of(Runtime);
        world.Reserve(world.RendererCount + n);
    }

    /// <summary>Every animator awake at load binds all its states now: the character's first boost pose or the
    /// boss's first attack in play makes no bindings.</summary>
    private void bindAnimations()
    {
        var roots = GameObject.Scene?.RootObjects;
        if (roots == null) return;
        for (int i = 0; i < roots.Count; i++)
        {
            roots[i].GetComponentsInChildren(animators);
            foreach (var a in animators) a.BindAllStates();
        }
        animators.Clear();
    }

    // ------------------------------------------------------------------ every frame

    public override void Update()
    {
        if (!player.Exists()) return;
        checkAgainNodesTime -= Time.DeltaTime;
        if (checkAgainNodesTime >= 0f) return;
        checkAgainNodesTime = visibilityPeriod;
        var at = player!.Transform.Position2;
        for (int i = allNodes.Count - 1; i >= 0; i--)
        {
            var node = allNodes[i];
            if (!node.Exists())
            {
                allNodes.RemoveAt(i);
                continue;
            }
            bool near = Vector2.Distance(node.Transform.Position2, at) < distanceToSeeObjects;
            if (node.ActiveSelf != near) node.SetActive(near);
        }
    }

    // ------------------------------------------------------------------ checkpoints

    /// <summary>
    /// The character touched a checkpoint flag at <paramref name="flagPosition"/> (or the level starts, with the
    /// character's own position): the section after next wakes, the respawn point moves here and, unless this is
    /// the start, the next section becomes current.
    /// </summary>
    public void checkPoint(Vector2 flagPosition)
    {
        if (currentTemplateIndex + 1 > allTemplates.Length - 1) return;
        int ahead = currentTemplateIndex + 2;
        if (ahead < allTemplates.Length && allTemplates[ahead].Exists()) allTemplates[ahead]!.SetActive(true);

        playerCheckPointPos = flagPosition;
        canvas?.sendCheckPointInfo(currentTemplateIndex);
        bool start = player.Exists() && player!.Transform.Position2 == flagPosition;
        if (!start) currentTemplateIndex += 1;
        currentTemplate = allTemplates[currentTemplateIndex];
    }

    // ------------------------------------------------------------------ the camera's confinement

    /// <summary>
    /// True: the confinement goes back to the tower's base, so the camera follows the character anywhere.
    /// False: its bottom rises to the view's bottom edge, so the camera stops going down and the falling
    /// character drops out of the view.
    /// </summary>
    public void setResetConfine(bool reset)
    {
        if (!confine.Exists()) return;
        StopRoutine(confineMove);
        confineMove = null;
        var p = confine!.Position;
        if (reset) confine.Position = new Vector3(confineStartPos, p.Z);
        else if (mainCamera.Exists())
            confine.Position = new Vector3(p.X, mainCamera!.Transform.Position2.Y - mainCamera.OrthographicSize, p.Z);
    }

    /// <summary>A rewind flight: the confinement's bottom moves to a view below <paramref name="rewindYPos"/> over <paramref name="duration"/> s.</summary>
    public void moveConfine(float rewindYPos, float duration)
    {
        if (!confine.Exists()) return;
        float size = mainCamera.Exists() ? mainCamera!.OrthographicSize : 0f;
        StopRoutine(confineMove);
        confineMove = StartRoutine(Actions.moveTo(confine!, new Vector2(confine!.Position2.X, rewindYPos - size), duration, Actions.TimingMode.Linear));
    }

    // ------------------------------------------------------------------ respawn

    /// <summary>Fades to black and back, puts the character at the respawn point and rebuilds the current section (or resets the boss).</summary>
    public void respawn()
    {
        canvas?.respawnBlackScreen(1f, 0.2f);
        StopRoutine(respawning);
        respawning = StartRoutine(respawnSequence());
    }

    private IEnumerator respawnSequence()
    {
        yield return Wait.Seconds(1f);

        putPlayer(playerCheckPointPos + new Vector2(0f, 0.1f));
        setResetConfine(true);
        var vcam = CameraBrain.Of(Runtime).ActiveVirtualCamera;
        LevelSections.cutCameraTo(vcam, player);
        yield return Wait.Seconds(0.1f);

        LevelSections.followAgain(vcam, player);
        if (freeNodes.Exists()) freeNodes!.GameObject.DestroyChildren();

        resetBossFight();
        putPlayer(playerCheckPointPos);

        if (levelBoss == null)
        {
            if (currentTemplateIndex == 0) canvas?.resetLifes();
            rebuildCurrentTemplate();
        }
        respawning = null;
    }

    /// <summary>
    /// The boss part of a respawn: once the fight has begun the character comes back where it stood when the
    /// interrupted attack began, and the boss is reset there. Answers whether it applied.
    /// </summary>
    public bool resetBossFight()
    {
        var b = levelBoss;
        if (b == null || !b.fightStarted) return false;
        playerCheckPointPos = b.lastPlayerPosition;
        b.resetBoss();
        return true;
    }

    private void putPlayer(Vector2 at)
    {
        if (!player.Exists()) return;
        var p = player!.Transform.Position;
        player.Transform.Position = new Vector3(at, p.Z);
    }

    /// <summary>The current section is replaced by a fresh copy of its pristine copy, at the copy's place, awake.</summary>
    public void rebuildCurrentTemplate()
    {
        if (currentTemplateIndex >= copiesOfTemplates.Length) return;
        var pristine = copiesOfTemplates[currentTemplateIndex];
        if (!pristine.Exists()) return;
        var fresh = LevelSections.rebuild(Transform, pristine!, allTemplates[currentTemplateIndex]);
        allTemplates[currentTemplateIndex] = fresh;
        currentTemplate = fresh;
        // The fresh section's robots shoot copies of their own bullets.
        fresh.GetComponentsInChildren(spawners, includeInactive: true);
        foreach (var s in spawners) s.warmUpPools();
        spawners.Clear();
    }
}
