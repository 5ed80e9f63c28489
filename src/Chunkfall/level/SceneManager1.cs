using System.Collections;
using Chunkfall.Contents;
using Chunkfall.Engine.CameraRig;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Physics;
using Chunkfall.Engine.Rendering;
using Chunkfall.Player;
using Chunkfall.Tween;
using Microsoft.Xna.Framework;

namespace Chunkfall.Level;

/// <summary>
/// The chunk manager of a platform level (the object tagged "SceneManager"). Its children are the level's
/// chunks, bottom to top. It shows only the chunks the player has reached, records the checkpoint last
/// touched, drops the chunk left behind once the player lands in the next one, drops the current chunk when
/// its clock runs out, and on a respawn rebuilds the current chunk from a pristine copy taken before anything
/// in the level woke.
/// </summary>
// Wakes right after the HUD and before every chunk's contents, so the pristine copies are taken untouched.
[ExecutionOrder(-900)]
public class SceneManager1 : Behaviour
{
    /// <summary>Every chunk stays visible at start (level design).</summary>
    public bool showAllAtStart;

    /// <summary>The camera's confinement area (tagged "Confine"); the level's camera transition may replace it.</summary>
    [NonSerializedState] public Transform? confineArea;
    /// <summary>Where the player is put back after a death: the last checkpoint.</summary>
    [NonSerializedState] public Vector2 playerCheckPointPos;
    [NonSerializedState] public int currentTemplateIndex;
    /// <summary>Where the confinement area was when the last checkpoint was taken.</summary>
    [NonSerializedState] public Vector2 confineCheckPointPos;
    [NonSerializedState] public GameObject? player;
    [NonSerializedState] public PlayerController? playerScript;
    [NonSerializedState] public CanvasUI? canvas;
    /// <summary>The chunks in child order.</summary>
    [NonSerializedState] public GameObject?[] allTemplates = Array.Empty<GameObject?>();
    /// <summary>An inactive, never woken copy of each chunk.</summary>
    [NonSerializedState] public GameObject?[] copiesOfTemplates = Array.Empty<GameObject?>();
    /// <summary>Parent of everything spawned during play.</summary>
    [NonSerializedState] public GameObject? freeNodes;
    [NonSerializedState] public GameObject? mainCamera;
    /// <summary>Where the chunk before the current one stands when in place.</summary>
    [NonSerializedState] public Vector2 templateBeforeCurrentPos;
    /// <summary>Countdown to the next visibility pass.</summary>
    [NonSerializedState] public float checkSceneTime;
    /// <summary>The wall-jump tutorial was shown in this run of the game.</summary>
    public static bool wallJumpTutShown;
    /// <summary>The current chunk's clock is running and watched.</summary>
    [NonSerializedState] public bool isUpdatingTimeStamp;
    /// <summary>Waiting for the player's first landing on a platform of the current chunk.</summary>
    [NonSerializedState] public bool isChekingForFirstContact;
    [NonSerializedState] public GameObject? currentTemplate;

    /// <summary>Seconds between visibility passes.</summary>
    public const float visibilityPeriod = 0.2f;
    /// <summary>Chunks below are hidden while the player is more than this above the current chunk.</summary>
    public const float hideBelowHeight = 7f;
    /// <summary>The level where the first clocked chunk shows the wall-jump tutorial.</summary>
    public const int wallJumpTutorialLevel = 4;

    private const float previousFallDistance = 10f, previousFallDuration = 1.5f;
    private const float currentFallDistance = 20f, currentFallDuration = 2f;
    private const float climbingSectionGap = 1.5f;

    private Routine? previousFall;
    private Routine? respawning;

    // ------------------------------------------------------------------ set-up

    public override void Awake()
    {
        // Copied before anything is hidden or woken, so each copy is the chunk as the level was made.
        (allTemplates, copiesOfTemplates) = LevelSections.copyChildren(Transform);
        for (int i = 1; i < allTemplates.Length; i++)
        {
            var chunk = allTemplates[i]!;
            chunk.SetActive(false);
            if (showAllAtStart) chunk.SetActive(true);
        }
        // Their bodies, animations and routines are made now, all together: reaching a chunk in play only
        // switches it on.
        GameObject.PrepareForActivation(allTemplates);
    }

    public override void Start()
    {
        mainCamera = Runtime.FindWithTag(Tags.MainCamera) ?? Camera.Main?.GameObject;
        freeNodes = Runtime.FindWithTag(Tags.FreeNodes);
        canvas = Runtime.FindWithTag(Tags.Canvas)?.GetComponent<CanvasUI>();
        confineArea = Runtime.FindWithTag(Tags.Confine)?.Transform;
        if (confineArea != null) confineCheckPointPos = confineArea.Position2;
        player = Runtime.FindWithTag(Tags.Player);
        playerScript = player?.GetComponent<PlayerController>();

        if (freeNodes == null) Log.Error("SceneManager1: the level has no object tagged \"FreeNodes\"");
        if (canvas == null) Log.Error("SceneManager1: the level has no object tagged \"Canvas\" with the HUD");
        if (confineArea == null) Log.Error("SceneManager1: the level has no object tagged \"Confine\"");
        if (player == null)
        {
            Log.Error("SceneManager1: the level has no object tagged \"Player\"");
            return;
        }
        playerCheckPointPos = player.Transform.Position2;
        // The first chunk is the start area: the level begins in chunk 1.
        checkPoint(playerCheckPointPos);
    }

    // ------------------------------------------------------------------ every frame

    public override void Update()
    {
        if (isUpdatingTimeStamp && clockTimeLeft() <= 0f)
        {
            fallCurrentTemplateTimeStamp();
            isUpdatingTimeStamp = false;
        }

        var section = climbingSection();
        if (section != null && playerScript.Exists() && playerScript!.lifes <= 0) section.isUpdating = false;

        checkSceneTime -= Time.DeltaTime;
        if (checkSceneTime < 0f)
        {
            checkSceneTime = visibilityPeriod;
            updateVisibility();
        }
    }

    /// <summary>Chunks below the current one show only while the player is near the current chunk's bottom.</summary>
    private void updateVisibility()
    {
        if (currentTemplateIndex <= 0 || !player.Exists() || !currentTemplate.Exists()) return;
        bool show = player!.Transform.Position.Y <= currentTemplate!.Transform.Position.Y + hideBelowHeight;
        for (int i = 0; i < currentTemplateIndex && i < allTemplates.Length; i++)
        {
            var chunk = allTemplates[i];
            if (chunk.Exists() && chunk!.ActiveSelf != show) chunk.SetActive(show);
        }
    }

    /// <summary>Seconds left on the HUD clock; a level without a clock never runs out.</summary>
    private float clockTimeLeft()
    {
        var clock = canvas.Exists() && canvas!.timeStamp.Exists() ? canvas.timeStamp!.GameObject.GetComponent<TimeStamp>() : null;
        return clock?.timeToEnd ?? float.PositiveInfinity;
    }

    // ------------------------------------------------------------------ checkpoints

    /// <summary>The player touched a checkpoint flag (or the level starts): the next chunk becomes current.</summary>
    public void checkPoint(Vector2 checkPointPos)
    {
        if (currentTemplateIndex + 1 > allTemplates.Length - 1) return;
        playerCheckPointPos = checkPointPos;
        if (confineArea.Exists()) confineCheckPointPos = confineArea!.Position2;
        canvas?.sendCheckPointInfo(currentTemplateIndex);

        var left = allTemplates[currentTemplateIndex];
        // A respawn puts the chunk left behind back here, whether or not it has fallen by then.
        if (left.Exists()) templateBeforeCurrentPos = left!.Transform.Position2;
        currentTemplateIndex += 1;
        currentTemplate = allTemplates[currentTemplateIndex];
        currentTemplate?.SetActive(true);
        checkForRedTargetOrTimeStamp();

        var transition = confineArea.Exists() ? confineArea!.GameObject.GetComponent<Level1CameraTransition>() : null;
        if (transition != null && currentTemplateIndex == 2)
        {
            transition.changeCameraAndConfine();
            // The area now in charge is the one a respawn must put back.
            if (confineArea.Exists()) confineCheckPointPos = confineArea!.Position2;
        }
    }

    /// <summary>Arms the current chunk: a climbing section raises its first row; a clocked chunk waits for the first landing.</summary>
    private void checkForRedTargetOrTimeStamp()
    {
        var section = climbingSection();
        if (section != null)
        {
            var first = firstRows.Free();
            first.section = section;
            first.Restart(this);
            isChekingForFirstContact = true;
        }
        else isChekingForFirstContact = currentTemplate.Exists() && (currentTemplate!.GetComponent<TemplateController>()?.timeStamp ?? false);
    }

    // Kept bodies: reaching a checkpoint or a chunk's clock running out makes no routine or tween of its own.
    private readonly RoutineBodies<FirstRow> firstRows = new();
    private readonly Actions.Tween previousFalling = new();
    private readonly RoutineBodies<Actions.Tween> currentFalls = new();

    /// <summary>A climbing section raises its first row a moment after its chunk became current.</summary>
    private sealed class FirstRow : RoutineBody
    {
        public IClimbingSection? section;

        public override bool MoveNext()
        {
            if (Step == 0) return Yield(Wait.Seconds(0.1f), 1);
            var s = section;
            section = null;
            if (s == null || (s is Component c && !c.Exists())) return false;
            s.spawnNextPlatform();
            return false;
        }
    }

    /// <summary>The player landed on <paramref name="platform"/> (the parent of the collider hit).</summary>
    public void detectFirstPlatform(GameObject? platform)
    {
        if (!isChekingForFirstContact || platform == null || !currentTemplate.Exists()) return;
        if (platform.Transform.Parent != currentTemplate!.Transform) return;

        var section = climbingSection();
        if (section != null)
        {
            section.isUpdating = true;
            shiftDownTemplates(section.topPlatformPosition + climbingSectionGap);
        }
        else
        {
            var chunk = currentTemplate.GetComponent<TemplateController>();
            canvas?.showTimeStamp(chunk?.timeBeforeFall ?? 0f);
            isUpdatingTimeStamp = true;
            if (canvas != null && canvas.level == wallJumpTutorialLevel && !wallJumpTutShown)
            {
                canvas.showTutorial(0);
                wallJumpTutShown = true;
            }
        }
        fallPlatformsPrevious();
        isChekingForFirstContact = false;
    }

    public bool isRedTarget() => climbingSection() != null;

    private IClimbingSection? climbingSection()
        => currentTemplate.Exists() ? currentTemplate!.GetComponent<IClimbingSection>() : null;

    public void stopFallCurrentTemplate()
    {
        isUpdatingTimeStamp = false;
        canvas?.removeTimeStamp();
    }

    public void resetConfine()
    {
        if (confineArea.Exists()) confineArea!.GameObject.GetComponent<CamConfine1>()?.resetConfine();
    }

    // ------------------------------------------------------------------ falling chunks

    /// <summary>The chunk left behind drops 10 units and its movers stop.</summary>
    private void fallPlatformsPrevious()
    {
        if (currentTemplateIndex < 1) return;
        var previous = allTemplates[currentTemplateIndex - 1];
        if (!previous.Exists()) return;
        var t = previous!.Transform;
        templateBeforeCurrentPos = t.Position2;
        StopRoutine(previousFall);
        previousFall = previousFalling.moveTo(t, t.Position2 - new Vector2(0f, previousFallDistance), previousFallDuration, Actions.TimingMode.EaseIn).Restart(this);
        enableDisableTemplateChildren(previous, false);
    }

    /// <summary>The clock ran out: the current chunk drops 20 units and its checkpoint can no longer be taken.</summary>
    private void fallCurrentTemplateTimeStamp()
    {
        if (!currentTemplate.Exists()) return;
        var t = currentTemplate!.Transform;
        currentFalls.Free().moveTo(t, t.Position2 - new Vector2(0f, currentFallDistance), currentFallDuration, Actions.TimingMode.EaseIn).Restart(this);
        var chunk = currentTemplate.GetComponent<TemplateController>();
        if (chunk != null)
        {
            chunk.Enabled = false;
            var flagCollider = chunk.flag.Exists() ? chunk.flag!.GetComponent<Collider2D>() : null;
            if (flagCollider != null) flagCollider.Enabled = false;
        }
        enableDisableTemplateChildren(currentTemplate, false);
    }

    /// <summary>Switches the waypoint movers and rising entrances of a chunk's direct children.</summary>
    public void enableDisableTemplateChildren(GameObject? template, bool enable)
    {
        if (!template.Exists()) return;
        var children = template!.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            var mover = child.GetComponent<MovingNode>();
            if (mover != null) mover.Enabled = enable;
            var rising = child.GetComponent<MoveUpObject>();
            if (rising != null) rising.Enabled = enable;
        }
    }

    /// <summary>Moves every chunk above the current one (and its pristine copy) so the next begins at <paramref name="topYPosition"/>.</summary>
    public void shiftDownTemplates(float topYPosition)
    {
        int next = currentTemplateIndex + 1;
        if (next >= allTemplates.Length || !allTemplates[next].Exists()) return;
        float shift = allTemplates[next]!.Transform.Position.Y - topYPosition;
        for (int i = next; i < allTemplates.Length; i++)
        {
            var chunk = allTemplates[i];
            if (!chunk.Exists()) continue;
            var p = chunk!.Transform.Position;
            chunk.Transform.Position = new Vector3(p.X, p.Y - shift, p.Z);
            var copy = copiesOfTemplates[i];
            if (copy.Exists()) copy!.Transform.Position = chunk.Transform.Position;
        }
    }

    // ------------------------------------------------------------------ respawn

    /// <summary>Fades to black, puts the player back at the last checkpoint and rebuilds the current chunk.</summary>
    public void respawn()
    {
        canvas?.respawnBlackScreen(1f, 0.2f);
        StopRoutine(respawning);
        respawning = StartRoutine(respawnSequence());
    }

    private IEnumerator respawnSequence()
    {
        yield return Wait.Seconds(1f);

        // The confinement goes back first, or it would hold the camera up where the player fell from.
        holdConfineAtCheckPoint();
        var vcam = CameraBrain.Of(Runtime).ActiveVirtualCamera;
        if (player.Exists())
        {
            var p = player!.Transform.Position;
            player.Transform.Position = new Vector3(playerCheckPointPos.X, playerCheckPointPos.Y + 0.1f, p.Z);
        }
        LevelSections.cutCameraTo(vcam, player);
        yield return Wait.Seconds(0.1f);

        LevelSections.followAgain(vcam, player);
        holdConfineAtCheckPoint();

        rebuildCurrentTemplate();
        if (currentTemplateIndex <= 1) canvas?.resetLifes();

        if (currentTemplateIndex >= 1 && allTemplates[currentTemplateIndex - 1].Exists())
        {
            var previous = allTemplates[currentTemplateIndex - 1]!;
            StopRoutine(previousFall);
            previousFall = null;
            var p = previous.Transform.Position;
            previous.Transform.Position = new Vector3(templateBeforeCurrentPos.X, templateBeforeCurrentPos.Y, p.Z);
            enableDisableTemplateChildren(previous, true);
        }

        canvas?.pauseTimeStamp(false);
        canvas?.removeTimeStamp();
        isUpdatingTimeStamp = false;
        checkForRedTargetOrTimeStamp();

        if (freeNodes.Exists()) freeNodes!.DestroyChildren();
        respawning = null;
    }

    /// <summary>The confinement area stops rising and goes back to where it was at the last checkpoint.</summary>
    private void holdConfineAtCheckPoint()
    {
        if (!confineArea.Exists()) return;
        var confine = confineArea!.GameObject.GetComponent<CamConfine1>();
        if (confine != null) confine.updatePos = false;
        var p = confineArea.Position;
        confineArea.Position = new Vector3(confineCheckPointPos.X, confineCheckPointPos.Y, p.Z);
    }

    /// <summary>The current chunk is replaced by a fresh copy of its pristine copy, at the copy's place and the chunk's depth.</summary>
    private void rebuildCurrentTemplate()
    {
        if (currentTemplateIndex >= copiesOfTemplates.Length) return;
        var pristine = copiesOfTemplates[currentTemplateIndex];
        if (!pristine.Exists()) return;
        var old = currentTemplate;
        float depth = old.Exists() ? old!.Transform.Position.Z : pristine!.Transform.Position.Z;
        var fresh = LevelSections.rebuild(Transform, pristine!, old, depth);
        allTemplates[currentTemplateIndex] = fresh;
        currentTemplate = fresh;
    }
}
