using System.Collections;
using Chunkfall.Contents;
using Chunkfall.Engine.Animation;
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.CameraRig;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Physics;
using Chunkfall.Engine.Rendering;
using Chunkfall.Engine.Storage;
using Chunkfall.Engine.Timeline;
using Chunkfall.Level;
using Chunkfall.Player;
using Chunkfall.Progress;
using Chunkfall.Tween;
using Microsoft.Xna.Framework;

namespace Chunkfall.Boss;

/// <summary>
/// The boss: its lives, the one-time intro, and the fight as sequences of attack components on the same
/// object, enabled one at a time (each disables itself when done). After <see cref="getTiredGoal"/> attacks it
/// sleeps 7 s beside a fresh boost node, the character's way onto its head; each stomp costs one life and
/// makes the fight harder (longer sequences, more attacks between rests, robots from the second hit). The
/// last stomp explodes it in slow motion into the ending cut-scene. A respawn of the character puts the boss
/// back where the interrupted attack began.
/// </summary>
public class BossTemplate : Behaviour, ICollisionEnter2D, ILevelBoss
{
    public const string introKey = "bossTimeline";
    const float restSeconds = 7f;
    const float hurtSeconds = 1.84f, screamSeconds = 1.5f;
    const float introLift = 8f;
    const float boostNodeDistance = 3f;
    const float drillAttackSpeed = 2.65f, electricShootRangeX = 4f;

    /// <summary>The boss of the level.</summary>
    public static BossTemplate? instance;

    public int lifes = 6;
    public GameObject? boostNodePref;
    /// <summary>Its object's y is the height of the spawned boost nodes.</summary>
    public Ranges? boostNodeRanges;
    [NonSerializedState] public Transform? player;
    /// <summary>Ground for the attacks' rays.</summary>
    public int groundLayer = Layers.Mask(Layers.Ground);
    /// <summary>The body: hurts the character; off while the boss is hurt.</summary>
    public Collider2D? enemyCollider;
    /// <summary>The head the character stomps; its object carries the stomp sound.</summary>
    public Collider2D? headCollider;
    public GameObject? starsParticle;
    /// <summary>The intro cut-scene.</summary>
    public TimelinePlayer? timeline;
    [NonSerializedState] public CanvasUI? canvas;
    [NonSerializedState] public Transform? freeNodes;
    /// <summary>The ending cut-scene; its object starts inactive.</summary>
    public TimelinePlayer? endTimeline;
    public SpriteRenderer? crown;
    public GameObject? robotDrillPref;
    public GameObject? robotElectricPref;
    public Transform?[] robotSpawns = new Transform?[2];
    /// <summary>The trigger (tag "BossHead", layer 15) that starts the fight.</summary>
    public GameObject? triggerForBoss;
    public GameObject? zSleepingParticle;
    public AudioSource? screamSound;
    public AudioSource? snoringSound;
    public AudioSource? shineSound;
    [NonSerializedState] public bool isUpdating;
    public int[] componentSeq1 = { 0, 1 };
    public int[] componentSeq2 = { 0, 2, 0, 1 };
    public int[] componentSeq3 = { 3, 0, 1, 0, 2, 0 };
    [NonSerializedState] public int[] currentComponentsSequence = Array.Empty<int>();
    [NonSerializedState] public int currentComponentIndexNum;
    /// <summary>Attacks between two rests.</summary>
    public int getTiredGoal = 4;
    [NonSerializedState] public int getTiredCurrent;
    [NonSerializedState] public bool isResting;
    [NonSerializedState] public float playerRespawnYPos;
    [NonSerializedState] public float bossRespawnYPos;
    [NonSerializedState] public Behaviour? currentComponent;
    /// <summary>The attacks: every other behaviour on the boss object, in object order (a sequence entry indexes this).</summary>
    [NonSerializedState] public List<Behaviour> components = new();
    [NonSerializedState] public Animator? animator;
    [NonSerializedState] public Rigidbody2D? rigidBody;
    [NonSerializedState] public int currentBossPlatformNum;
    /// <summary>Where the boss stood when the current attack began.</summary>
    [NonSerializedState] public Vector2 lastPosition;
    /// <summary>The character's respawn point for the current attack; (0, 0) before the first.</summary>
    [NonSerializedState] public Vector2 lastPlayerPosition;
    [NonSerializedState] public bool isSpawningRobots;
    [NonSerializedState] public GameObject?[] robots = new GameObject?[2];
    [NonSerializedState] public Routine?[] spawnRobotCor = new Routine?[2];
    /// <summary>Seconds from a robot slot emptying to its next robot.</summary>
    public float timeToSpawnNextRobot = 8f;
    [NonSerializedState] public BoostJumpNode? currentBoostNode;
    [NonSerializedState] public bool isInTimelineProces;

    private PlayerController? character;
    private BossJumping? jumping;
    private bool introLanded;
    private Routine? restRoutine;

    // The reinforcements' calls, one per slot, kept: a robot called again allocates no routine.
    private readonly RobotCall[] robotCalls;

    // The rests and the hits come again and again in a fight: their routines and tweens are kept and made
    // with the boss (two of the hit's, as a hit may land while the last one's scream fades).
    private readonly Rest resting;
    private readonly RoutineBodies<Hurt> hurting = new();
    private readonly RoutineBodies<CrownDip> crownDips = new();
    private readonly Actions.Tween nodeGrow = new();

    public BossTemplate()
    {
        robotCalls = new[] { new RobotCall(this, 0), new RobotCall(this, 1) };
        foreach (var call in robotCalls) call.Prepare(this);
        resting = new Rest(this);
        resting.Prepare(this);
        nodeGrow.Prepare(this);
        hurting.Prepare(this, 2);
        crownDips.Prepare(this, 2);
    }

    public override void Awake() => instance = this;

    /// <summary>The fight has begun once its start trigger is off.</summary>
    public bool fightStarted => triggerForBoss == null || !triggerForBoss.ActiveSelf;

    Vector2 ILevelBoss.lastPlayerPosition => lastPlayerPosition;

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public override void Start()
    {
        canvas = Runtime.FindWithTag(Tags.Canvas)?.GetComponent<CanvasUI>();
        var p = Runtime.FindWithTag(Tags.Player);
        player = p?.Transform;
        character = p?.GetComponent<PlayerController>();
        freeNodes = Runtime.FindWithTag(Tags.FreeNodes)?.Transform;
        animator = GetComponent<Animator>();
        rigidBody = GetComponent<Rigidbody2D>();
        jumping = GetComponent<BossJumping>();
        // Shown at the first hit and at the end of the fight: made ready now (the ending's stage gets its
        // bodies when it is shown, as it did before).
        starsParticle?.PrepareForActivation();
        if (endTimeline != null) GameObject.PrepareForActivation(new[] { endTimeline.GameObject }, bodies: false);

        components.Clear();
        foreach (var b in GetComponents<Behaviour>())
        {
            if (b == this) continue;
            b.Enabled = false;
            // An attack enabled when the object was made may have started its routines already.
            (b as IBossAttack)?.resetComponent();
            components.Add(b);
        }

        playerRespawnYPos = player?.Position.Y ?? 0f;
        bossRespawnYPos = Transform.Position.Y;
        currentComponentsSequence = componentSeq1;

        if (Prefs.HasKey(introKey))
        {
            isUpdating = true;
            triggerForBoss?.SetActive(false);
        }
        else
        {
            // Written now, so leaving during the intro does not show it again.
            Prefs.SetInt(introKey, 1);
            if (rigidBody != null) rigidBody.GravityScale = 0f;
            Transform.Position += new Vector3(0f, introLift, 0f);
            isInTimelineProces = true;
            MusicManager.instance?.source?.Stop();
        }
    }

    // ------------------------------------------------------------------ intro

    /// <summary>The character entered the fight's trigger: bars in, the boss drops, lands, screams, and the intro plays.</summary>
    public void startBoss() => StartRoutine(dropIn());

    private IEnumerator dropIn()
    {
        canvas?.showHideBlackBars(true, true);
        canvas?.showHideHUDObjects(false);
        yield return Wait.Seconds(1f);
        if (rigidBody != null) rigidBody.GravityScale = 1f;
        animator?.Play("Boss_Fall");
        animator?.SetBool("Jump", true);
    }

    public void OnCollisionEnter2D(Collision2D collision)
    {
        if (collision.GameObject.Layer != Layers.Ground || isUpdating || !isInTimelineProces || introLanded) return;
        if (rigidBody != null && rigidBody.GravityScale == 0f) return; // still waiting above the arena
        introLanded = true;
        jumping?.landEffect();
        animator?.SetBool("Jump", false);
        StartRoutine(screamAndPlayIntro());
    }

    private IEnumerator screamAndPlayIntro()
    {
        yield return Wait.Seconds(1f);
        animator?.Play("Boss_Scream");
        animator?.SetBool("Scream", true);
        screamSound?.Play();
        yield return Wait.Seconds(screamSeconds);
        animator?.SetBool("Scream", false);
        yield return fadeOutScream(0.3f);
        if (timeline.Exists() && timeline!.IsActiveAndEnabled) timeline.Play();
        else StartRoutine(endIntro());
    }

    private IEnumerator fadeOutScream(float duration)
    {
        if (!screamSound.Exists()) yield break;
        float volume = screamSound!.Volume;
        yield return Actions.soundFade(screamSound, 0f, duration);
        screamSound.Stop();
        screamSound.Volume = volume;
    }

    private IEnumerator endIntro()
    {
        canvas?.showHideBlackBars(false, true);
        canvas?.showHideHUDObjects(true);
        yield return Wait.Seconds(1f);
        isInTimelineProces = false;
        isUpdating = true;
        if (character.Exists()) character!.isUpdatingInput = true;
        var music = MusicManager.instance;
        music?.fadeSound(music.scene3Music, 1f, 0.5f);
    }

    // ------------------------------------------------------------------ every frame

    public override void Update()
    {
        updateSleepingEffects();
        if (isInTimelineProces && timeline.Exists() && timeline!.IsPlaying && timeline.Duration - timeline.Time < 0.1f)
        {
            timeline.Stop();
            StartRoutine(endIntro());
        }
        animator?.SetBool("Rest", isResting);
        if (!isUpdating) return;
        updateStates();
        updateRobots();
        int range = jumping != null ? jumping.getCurrentRange() : -1;
        if (range != -1) currentBossPlatformNum = range;
    }

    private void updateSleepingEffects()
    {
        if (!snoringSound.Exists()) return;
        if (isResting && !snoringSound!.IsPlaying)
        {
            snoringSound.Play();
            zSleepingParticle?.SetActive(true);
        }
        else if (!isResting && snoringSound!.IsPlaying)
        {
            snoringSound.Stop();
            zSleepingParticle?.SetActive(false);
        }
    }

    /// <summary>Between attacks: faces the character, then rests when tired or starts the next attack of the sequence.</summary>
    private void updateStates()
    {
        if (!character.Exists() || !character!.isUpdatingInput || isResting) return;
        foreach (var c in components) if (c.Enabled) return;

        faceCharacter();
        if (getTiredCurrent == getTiredGoal)
        {
            isResting = true;
            restRoutine = resting.Restart(this);
            getTiredCurrent = 0;
            spawnBoostNode();
            return;
        }

        var seq = currentComponentsSequence;
        if (seq.Length == 0) return;
        if (currentComponentIndexNum >= seq.Length) currentComponentIndexNum = 0;
        int index = seq[currentComponentIndexNum];
        if (index < 0 || index >= components.Count)
        {
            Log.Warn($"boss '{Name}': its attack sequence names attack {index}, but it has {components.Count}");
            currentComponentIndexNum = (currentComponentIndexNum + 1) % seq.Length;
            return;
        }
        var next = components[index];
        next.Enabled = true;

        lastPosition = Transform.Position2;
        bool afterMissiles = currentComponent is BossMissiles;
        if (afterMissiles) lastPosition.Y = bossRespawnYPos;
        lastPlayerPosition = lastPlayerPosition == Vector2.Zero ? player!.Position2 : getPlayerRespawnPosition();
        if (afterMissiles && next is BossJumping j)
        {
            // Still falling from the missile attack: the jumping attack finishes the landing.
            j.jumped = true;
            animator?.SetBool("Jump", true);
        }

        currentComponent = next;
        currentComponentIndexNum = (currentComponentIndexNum + 1) % seq.Length;
        getTiredCurrent++;
    }

    private float sideOfCharacter() => player.Exists() ? MathEx.Sign(player!.Position.X - Transform.Position.X) : -MathEx.Sign(Transform.LocalScale.X);

    private void faceCharacter()
    {
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(-sideOfCharacter() * MathF.Abs(s.X), s.Y, s.Z);
    }

    /// <summary>The middle of a stretch the boss is not on: the middle one, or an outer one when the boss stands in the middle.</summary>
    public Vector2 getPlayerRespawnPosition()
    {
        var stretches = jumping?.groundRanges?.globalRanges;
        if (stretches == null || stretches.Length == 0) return new Vector2(Transform.Position.X, playerRespawnYPos);
        int k = 1;
        if (currentBossPlatformNum == 1)
        {
            float safeX = character.Exists() ? character!.rewindToPosition.X : Transform.Position.X;
            k = Transform.Position.X < safeX ? 2 : 0;
        }
        k = Math.Clamp(k, 0, stretches.Length - 1);
        return new Vector2((stretches[k].left + stretches[k].right) / 2f, playerRespawnYPos);
    }

    // ------------------------------------------------------------------ rest

    private void spawnBoostNode()
    {
        if (boostNodePref == null) return;
        var node = Pool.SpawnInactive(boostNodePref, boostNodePref.Transform.Position);
        float y = boostNodeRanges.Exists() ? boostNodeRanges!.Transform.Position.Y : Transform.Position.Y;
        node.Transform.Position = new Vector3(Transform.Position.X + boostNodeDistance * sideOfCharacter(), y, 0f);
        float grown = node.Transform.LocalScale.Y;
        currentBoostNode = node.GetComponent<BoostJumpNode>();
        if (currentBoostNode != null) currentBoostNode.respawns = false;
        node.SetActive(true);
        node.Transform.LocalScale = Vector3.Zero;
        nodeGrow.scaleTo(node.Transform, grown, 1f).Restart(this);
    }

    /// <summary>The rest: after its seconds the boss wakes and the boost node it spawned hums down and shrinks away.</summary>
    private sealed class Rest(BossTemplate boss) : RoutineBody
    {
        private readonly Actions.Tween hum = new(), shrink = new();
        private BoostJumpNode? node;

        public override void Prepare(Component owner)
        {
            base.Prepare(owner);
            hum.Prepare(owner);
            shrink.Prepare(owner);
        }

        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0: return Yield(Wait.Seconds(restSeconds), 1);
                case 1:
                    boss.isResting = false;
                    boss.restRoutine = null;
                    node = boss.currentBoostNode;
                    if (!node.Exists()) return false;
                    node!.Enabled = false;
                    if (node.humSound.Exists()) hum.soundFade(node.humSound!, 0f, 0.3f).Restart(boss);
                    return Yield(shrink.scaleTo(node.Transform, 0f, 0.3f), 2);
                default:
                    if (node.Exists()) GameObject.Destroy(node!.GameObject);
                    node = null;
                    return false;
            }
        }
    }

    // ------------------------------------------------------------------ hits

    /// <summary>A stomp on the head: one life, a scream and a harder fight; the last life ends it.</summary>
    public void hurtAndDestroy()
    {
        if (enemyCollider == null || !enemyCollider.Enabled) return;
        enemyCollider.Enabled = false;
        if (headCollider != null) headCollider.Enabled = false;
        var stomp = headCollider?.GetComponent<AudioSource>();
        stomp?.Play();
        stopBoss(false);

        if (lifes - 1 <= 0)
        {
            StartRoutine(endSequence());
            if (stomp != null)
            {
                stomp.Pitch = 0.7f;
                stomp.Volume *= 0.5f;
            }
            snoringSound?.Stop();
            return;
        }

        lifes--;
        animator?.SetBool("Hurt", true);
        hurting.Free().on(this).Restart(this);
        starsParticle?.SetActive(true);
        isResting = false;
        switch (lifes)
        {
            case 5:
                currentComponentsSequence = componentSeq2;
                getTiredGoal++;
                break;
            case 4:
                isSpawningRobots = true;
                break;
            case 3:
                currentComponentsSequence = componentSeq3;
                getTiredGoal++;
                timeToSpawnNextRobot--;
                break;
            case 2:
            case 1:
                timeToSpawnNextRobot--;
                break;
        }
        currentComponentIndexNum = 0;
        crownDips.Free().on(this).Restart(this);
    }

    /// <summary>Hit: the crown goes behind the head for two seconds.</summary>
    private sealed class CrownDip : RoutineBody
    {
        private BossTemplate? boss;

        public CrownDip on(BossTemplate b)
        {
            boss = b;
            return this;
        }

        public override bool MoveNext()
        {
            var crown = boss!.crown;
            switch (Step)
            {
                case 0: return Yield(Wait.Seconds(0.3f), 1);
                case 1:
                    if (crown.Exists()) crown!.SortingOrder = -2;
                    return Yield(Wait.Seconds(2f), 2);
                default:
                    if (crown.Exists()) crown!.SortingOrder = 2;
                    return false;
            }
        }
    }

    /// <summary>Hit: hurt, then the scream; the boss can be hit again and fights on as its scream fades.</summary>
    private sealed class Hurt : RoutineBody
    {
        private readonly ScreamFade fade = new();
        private BossTemplate? boss;

        public Hurt() => Owns(fade);

        public Hurt on(BossTemplate b)
        {
            boss = b;
            return this;
        }

        public override bool MoveNext()
        {
            var b = boss!;
            switch (Step)
            {
                case 0:
                    b.isUpdating = false;
                    return Yield(Wait.Seconds(hurtSeconds), 1);
                case 1:
                    b.animator?.SetBool("Hurt", false);
                    b.animator?.SetBool("Scream", true);
                    b.screamSound?.Play();
                    return Yield(Wait.Seconds(screamSeconds), 2);
                case 2:
                    if (b.enemyCollider != null) b.enemyCollider.Enabled = true;
                    if (b.headCollider != null) b.headCollider.Enabled = true;
                    b.starsParticle?.SetActive(false);
                    b.animator?.SetBool("Scream", false);
                    b.isUpdating = true;
                    return Yield(fade.on(b, 0.2f), 3);
                default:
                    return false;
            }
        }
    }

    /// <summary>The scream fades out over its seconds; then it stops and gets its volume back for the next one.</summary>
    private sealed class ScreamFade : RoutineBody
    {
        private readonly Actions.Tween tween = new();
        private BossTemplate? boss;
        private float duration, volume;

        public ScreamFade() => Owns(tween);

        public ScreamFade on(BossTemplate b, float seconds)
        {
            (boss, duration) = (b, seconds);
            return this;
        }

        public override bool MoveNext()
        {
            var scream = boss!.screamSound;
            if (!scream.Exists()) return false;
            if (Step == 0)
            {
                volume = scream!.Volume;
                return Yield(tween.soundFade(scream, 0f, duration), 1);
            }
            scream!.Stop();
            scream.Volume = volume;
            return false;
        }
    }

    /// <summary>Drops the running attack (the argument is not used).</summary>
    public void stopBoss(bool startAgain)
    {
        if (currentComponent == null) return;
        (currentComponent as IBossAttack)?.resetComponent();
        currentComponent.Enabled = false;
    }

    // ------------------------------------------------------------------ robots

    private void updateRobots()
    {
        if (!isSpawningRobots) return;
        for (int i = 0; i < 2; i++)
        {
            if (robots[i].Exists()) continue;
            robots[i] = null;
            spawnRobotCor[i] = robotCalls[i].Restart(this);
        }
    }

    /// <summary>
    /// A reinforcement for slot <c>i</c>: a drill (one in three) or an electric robot waits, inactive, at the
    /// slot's spawn point; a warning sign shows a second before it comes to life.
    /// </summary>
    private sealed class RobotCall : RoutineBody
    {
        private readonly BossTemplate boss;
        private readonly int i;
        private GameObject? robot;

        public RobotCall(BossTemplate boss, int slot) => (this.boss, i) = (boss, slot);

        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                {
                    bool drill = Rng.RangeInclusive(0, 2) == 1 && boss.robotDrillPref != null;
                    var pref = drill ? boss.robotDrillPref : boss.robotElectricPref;
                    var spawn = i < boss.robotSpawns.Length ? boss.robotSpawns[i] : null;
                    if (pref == null || !spawn.Exists()) return false;
                    // Pooled: a robot stomped or cleared by a respawn comes back as a new one.
                    robot = Pool.SpawnInactive(pref, spawn!.Position);
                    boss.robots[i] = robot;
                    tuneReinforcement(robot, drill);
                    var movement = robot.GetComponent<RobotMovement>();
                    if (movement != null) movement.startMovementX = robot.Transform.Position.X + (i == 0 ? 2f : -2f);
                    return Yield(Wait.Seconds(boss.timeToSpawnNextRobot - 1f), 1);
                }
                case 1:
                    boss.canvas?.showWarningSign(robot!.Transform.Position2, true, 1f, 0.8f);
                    return Yield(Wait.Seconds(1f), 2);
                default:
                    if (robot.Exists()) robot!.SetActive(true);
                    return false;
            }
        }
    }

    /// <summary>Reinforcements are keener than placed robots: drills charge faster, electric robots see farther.</summary>
    private static void tuneReinforcement(GameObject robot, bool drill)
    {
        if (drill)
        {
            var d = robot.GetComponent<RobotDrill>();
            if (d != null) d.attackSpeed = drillAttackSpeed;
            return;
        }
        var normal = robot.GetComponent<RobotNormal>();
        if (normal != null) normal.shootRange = new Vector2(electricShootRangeX, normal.shootRange.Y);
    }

    // ------------------------------------------------------------------ respawn and the end

    /// <summary>The character respawned during the fight: the interrupted attack starts again from where it began.</summary>
    public void resetBoss()
    {
        stopBoss(false);
        Transform.Position = new Vector3(lastPosition, Transform.Position.Z);
        animator?.Play("Boss_Idle");
        isResting = false;
        StopRoutine(restRoutine);
        restRoutine = null;
        if (currentBoostNode.Exists()) GameObject.Destroy(currentBoostNode!.GameObject);
        currentBoostNode = null;
        if (rigidBody != null) rigidBody.Velocity = Vector2.Zero;

        getTiredCurrent = 0;
        int n = currentComponentsSequence.Length;
        if (n > 0) currentComponentIndexNum = (currentComponentIndexNum - 1 + n) % n;

        removeRobots();
        if (freeNodes.Exists())
            for (int i = freeNodes!.ChildCount - 1; i >= 0; i--) GameObject.Destroy(freeNodes.GetChild(i).GameObject);
        screamSound?.Stop();
    }

    /// <summary>Both reinforcement robots go, and their pending arrivals with them.</summary>
    private void removeRobots()
    {
        for (int i = 0; i < 2; i++)
        {
            StopRoutine(spawnRobotCor[i]);
            spawnRobotCor[i] = null;
            if (robots[i].Exists()) GameObject.Destroy(robots[i]);
            robots[i] = null;
        }
    }

    private IEnumerator endSequence()
    {
        float physicsStep = Time.PhysicsStep;
        Time.TimeScale = 0.3f;
        Time.PhysicsStep = 0.3f * GameClock.DefaultPhysicsStep;
        if (character.Exists()) character!.stopUpdatingRespawn();
        if (animator != null) animator.Speed = 2f;
        Enabled = false;
        animator?.SetBool("Rest", false);
        animator?.SetBool("Explode", true);
        canvas?.showHideHUDObjects(false);
        shineSound?.Play();
        MusicManager.instance?.fadeCurrentSound(0f, 0.3f);
        yield return Wait.Seconds(1.5f / 2f - 0.2f);

        canvas?.transitionToWhiteScreen(0.8f, 3.5f, 3f);
        yield return Wait.Seconds(0.8f);

        if (player.Exists()) GameObject.Destroy(player!.GameObject);
        // The reinforcements leave with the fight, behind the white: none stands aiming at the hero in the ending.
        removeRobots();
        Time.TimeScale = 1f;
        Time.PhysicsStep = physicsStep;
        if (animator != null) animator.Speed = 1f;
        if (endTimeline.Exists())
        {
            // The ending's stage (the wreck, the core, the hero) stands where the boss fell, and the camera,
            // whose character is gone, looks at it.
            var stage = endTimeline!.Transform;
            stage.Position = new Vector3(Transform.Position.X, bossRespawnYPos, stage.Position.Z);
            var vcam = CameraBrain.Of(Runtime).ActiveVirtualCamera;
            if (vcam.Exists()) vcam!.Follow = stage;
            endTimeline.GameObject.SetActive(true);
        }
        yield return Wait.Seconds(3f);

        var music = MusicManager.instance;
        if (music != null)
        {
            music.fadeSound(music.bossEndingMusic, 0.5f, 1f);
            if (music.source.Exists() && music.bossEndingMusic != null) music.source!.Time = 0.59f * music.bossEndingMusic.Length;
        }
        canvas?.showHideBlackBars(true, false);
        canvas?.showHideHUDObjects(false);
        if (endTimeline.Exists() && endTimeline!.IsActiveAndEnabled) endTimeline.Play();
    }
}
