using System.Collections;
using Chunkfall.Engine.Animation;
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Physics;
using Chunkfall.Engine.Rendering;
using Chunkfall.Engine.Rendering.Effects;
using Chunkfall.Engine.Rendering.Raster;
using Chunkfall.Engine.Timeline;
using Chunkfall.Engine.UI;
using Chunkfall.Level;
using Chunkfall.Progress;
using Microsoft.Xna.Framework;

namespace Chunkfall.Player;

/// <summary>
/// The platform character (the object tagged "Player"): input, running, jumping, wall slides, platform
/// riding, bounces, the view-edge clamp, facing, animation parameters, the crouch box and the ground
/// shadow. Damage, death and respawn are in PlayerController.Damage.cs, the power-ups and the rewind
/// flight in PlayerController.PowerUps.cs, the per-frame steps in PlayerController.Movement.cs.
/// The character moves by setting its body's velocity once per rendered frame; gravity and collisions
/// are the physics engine's.
/// </summary>
public partial class PlayerController : Behaviour
{
    private const float crouchBoxFactor = 0.6f;
    private const float maxFallingTime = 3f;

    // ------------------------------------------------------------------ scene fields

    /// <summary>Layers that count as ground and walls for every ray of the character.</summary>
    public int groundLayer;
    /// <summary>Still picture shown while hurt.</summary>
    public Sprite? hurtTexture;
    /// <summary>Hit flash shown at a contact point.</summary>
    public GameObject? contactStar;
    /// <summary>Child carrying the character's sprite and animator.</summary>
    public GameObject? spriteAndAnimator;
    /// <summary>Optional end-of-level cut-scene.</summary>
    public TimelinePlayer? timelineEnd;
    /// <summary>Optional point the character walks to by itself.</summary>
    public Transform? moveToWhenManualMovement;
    /// <summary>Rewind portal template.</summary>
    public GameObject? rewindCirclePref;
    public TrailRenderer? rewindTrail;
    /// <summary>Child 0 carries a particle effect; every further child is a piece template (sprite + body).</summary>
    public Transform? bloodPiecesParent;
    public AudioSource? jumpSound, hurtSound, deathSound, landSound, walljumpingSound;
    /// <summary>When true a jump is allowed in the air.</summary>
    public bool infiniteJump;

    // ------------------------------------------------------------------ fixed tuning

    /// <summary>Speed change per second toward the target speed.</summary>
    public float accelerationGround = 14f;
    /// <summary>Slow-down rate in the air without horizontal input, scaled by the remaining speed.</summary>
    public float accelerationAir = 8f;
    public float maxSpeed = 4f;
    /// <summary>Vertical velocity of a jump.</summary>
    public float jumpAmount = 6.5f;
    /// <summary>Margin by which the detection box is smaller than the drawn character.</summary>
    public float boundsSkinWidth = 0.1f;
    /// <summary>Reference vertical speed for the landing sound's volume.</summary>
    public float maxfallingSpeed = -9f;

    // ------------------------------------------------------------------ state others read and write

    /// <summary>Input is read only while true; robots and bosses read it to know whether play is live.</summary>
    [NonSerializedState] public bool isUpdatingInput = true;
    [NonSerializedState] public int lifes;
    [NonSerializedState] public bool finished;
    [NonSerializedState] public bool rewind, shieldActive;
    [NonSerializedState] public bool didShowSecondChanseMenu;
    /// <summary>Seconds spent falling in a climbing level.</summary>
    [NonSerializedState] public float timeFalling;
    /// <summary>Signed horizontal speed the character is given.</summary>
    [NonSerializedState] public float currentSpeed;
    [NonSerializedState] public float shadowStartYPosition;
    /// <summary>The body's gravity scale at start; restored after power-ups and respawns.</summary>
    [NonSerializedState] public float gravityScale;
    /// <summary>Touched "Spikes" in a climbing level.</summary>
    [NonSerializedState] public bool didFallOut;
    [NonSerializedState] public CanvasUI? canvas;
    /// <summary>Chunk manager of platform levels, or none.</summary>
    [NonSerializedState] public SceneManager1? sceneManager;
    [NonSerializedState] public SceneManager3? sceneManager3;
    [NonSerializedState] public Camera? cam;
    [NonSerializedState] public EventSystem? eventSystem;
    [NonSerializedState] public BoostJumping? boostJumping;
    /// <summary>First child: the ground shadow.</summary>
    [NonSerializedState] public GameObject? shadow;
    [NonSerializedState] public Animator? animator;
    [NonSerializedState] public BoxCollider2D? colliderBody;
    [NonSerializedState] public Rigidbody2D? rigidBody;
    [NonSerializedState] public SpriteRenderer? sprite;
    /// <summary>Detection box: its centre follows the character, its size is fixed at start.</summary>
    [NonSerializedState] public WorldRect bounds;
    /// <summary>Collider under the character at the last ground hit.</summary>
    [NonSerializedState] public Collider2D? currentPlatform;
    [NonSerializedState] public Vector2 colliderSize;
    /// <summary>Direction input of this frame.</summary>
    [NonSerializedState] public Vector2 inputDir;
    [NonSerializedState] public bool crouch;
    [NonSerializedState] public Vector2 boostJumpStartTouch;
    [NonSerializedState] public int boostJumpTouchId;
    [NonSerializedState] public bool isRespawningOrRewinding;
    /// <summary>Airborne.</summary>
    [NonSerializedState] public bool jumped;
    /// <summary>Sliding on a wall.</summary>
    [NonSerializedState] public bool walljump;
    [NonSerializedState] public Transform? previousPlatform;
    [NonSerializedState] public Vector2 previousPlatformPos;
    /// <summary>Facing (+1/−1) when the wall slide began.</summary>
    [NonSerializedState] public float wallJumpDir;
    /// <summary>Last place the character stood on solid, still ground.</summary>
    [NonSerializedState] public Vector2 rewindToPosition;
    [NonSerializedState] public GameObject? rewindCircle;
    [NonSerializedState] public Vector2 deathColliderContactPoint;
    [NonSerializedState] public bool didEndTimeline;
    /// <summary>Walking by itself to <see cref="moveToWhenManualMovement"/>.</summary>
    [NonSerializedState] public bool isManualyMoving;
    /// <summary>Short invulnerability window.</summary>
    [NonSerializedState] public bool hurt;
    /// <summary>The running blink routine.</summary>
    [NonSerializedState] public Routine? fadingSeqSprite;
    /// <summary>False while a boost jump is aimed: the facing flip waits.</summary>
    [NonSerializedState] public bool isUpdatingXScale = true;

    // ------------------------------------------------------------------ set-up

    public override void Start()
    {
        stompWindows.Prepare(this, 2);
        lifes = SaveSystem.playerData.playerLifes;
        eventSystem = EventSystem.Current;
        boostJumping = GetComponent<BoostJumping>();

        var manager = Runtime.FindWithTag(Tags.SceneManager);
        if (manager != null)
        {
            sceneManager = manager.GetComponent<SceneManager1>();
            if (sceneManager != null)
            {
                // Platform levels have no boost jumping.
                if (boostJumping != null) GameObject.Destroy(boostJumping);
                boostJumping = null;
            }
            else sceneManager3 = manager.GetComponent<SceneManager3>();
        }

        canvas = Runtime.FindWithTag(Tags.Canvas)?.GetComponent<CanvasUI>();
        var record = SaveSystem.playerData;
        canvas?.setUpLifesAndAbilities(lifes, record.playerShield, record.rewind);

        cam = Camera.Main;
        if (spriteAndAnimator.Exists())
        {
            sprite = spriteAndAnimator!.GetComponent<SpriteRenderer>();
            animator = spriteAndAnimator.GetComponent<Animator>();
        }
        rigidBody = GetComponent<Rigidbody2D>();
        gravityScale = rigidBody?.GravityScale ?? 1f;
        colliderBody = GetComponent<BoxCollider2D>();
        if (Transform.ChildCount > 0)
        {
            shadow = Transform.GetChild(0).GameObject;
            shadowStartYPosition = shadow.Transform.LocalPosition.Y;
        }

        var drawn = sprite?.DrawnSize ?? Vector2.Zero;
        var scale = Transform.LocalScale;
        var size = new Vector2(drawn.X * MathF.Abs(scale.X), drawn.Y * MathF.Abs(scale.Y)) * 0.5f - new Vector2(2f * boundsSkinWidth);
        bounds = WorldRect.FromCenter(Transform.Position2, Vector2.Max(size, Vector2.Zero) * 0.5f);
        colliderSize = colliderBody?.Size ?? Vector2.Zero;

        if (rewindTrail.Exists())
        {
            rewindTrail!.GameObject.SetActive(true);
            rewindTrail.Emitting = false;
        }
        rewindToPosition = Transform.Position2;

        if (timelineEnd.Exists()) timelineEnd!.GameObject.SetActive(false);
    }

    // ------------------------------------------------------------------ every frame

    public override void Update()
    {
        var half = new Vector2(bounds.Width, bounds.Height) * 0.5f;
        bounds = WorldRect.FromCenter(Transform.Position2, half);
        if (Time.TimeScale == 0f) return;

        updateRewind();
        updateManualMovement();
        updateEndTimeline();
        updateState();
        updateMovement();
        updateInput();
        updateFacing();
        updateFallOut();
        updateShadow();
        updateAnimator();
        updateCrouchBox();
        updateFallTimer();
    }

    private void updateFacing()
    {
        if (isUpdatingXScale && currentSpeed != 0f && MathEx.Sign(Transform.LocalScale.X) != MathEx.Sign(currentSpeed))
            setXScale(MathEx.Sign(currentSpeed));
    }

    private void updateAnimator()
    {
        if (!animator.Exists()) return;
        animator!.SetFloat("Speed", MathF.Abs(currentSpeed));
        animator.SetBool("Jumped", jumped);
        bool aiming = boostJumping.Exists() && boostJumping!.isWaitingForBoostJump;
        animator.SetFloat("JumpedVelocity", aiming ? 1f : velocity.Y);
        animator.SetBool("Crouch", crouch);
        animator.SetBool("WallJump", walljump);
    }

    /// <summary>While the crouch pose plays the box is 0.6 of its size, resting on the same bottom edge.</summary>
    private void updateCrouchBox()
    {
        if (!colliderBody.Exists()) return;
        if (animator.Exists() && animator!.CurrentState.IsName("Player_Crouch"))
        {
            var size = colliderSize * crouchBoxFactor;
            colliderBody!.Size = size;
            colliderBody.Offset = new Vector2(0f, -(colliderSize.Y - size.Y) / 2f);
        }
        else
        {
            colliderBody!.Size = colliderSize;
            colliderBody.Offset = Vector2.Zero;
        }
    }

    /// <summary>From level 13 up: after 3 s of falling the camera's confinement stops following.</summary>
    private void updateFallTimer()
    {
        if (canvas == null || canvas.level < 13) return;
        if (velocity.Y < 0f && jumped)
        {
            timeFalling += Time.DeltaTime;
            if (timeFalling > maxFallingTime)
            {
                sceneManager3?.setResetConfine(false);
                timeFalling = 0f;
            }
        }
    }

    // ------------------------------------------------------------------ small operations

    /// <summary>Airborne: not grounded, not on a wall, upright, sprite back at the centre.</summary>
    public void goJumpState()
    {
        jumped = true;
        walljump = false;
        Transform.Rotation = 0f;
        if (spriteAndAnimator.Exists()) spriteAndAnimator!.Transform.LocalPosition = Vector3.Zero;
    }

    public Vector2 getInputDir() => inputDir;

    /// <summary>Steps <paramref name="n"/> toward <paramref name="target"/> by <paramref name="a"/> per second, never past it.</summary>
    public float incrementTowards(float n, float target, float a)
    {
        if (n == target) return n;
        float dir = MathEx.Sign(target - n);
        n += a * Time.DeltaTime * dir;
        return dir == MathEx.Sign(target - n) ? n : target;
    }

    /// <summary>Faces right (+1) or left (−1), keeping the size.</summary>
    public void setXScale(float x)
    {
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(MathF.Abs(s.X) * x, s.Y, s.Z);
    }

    /// <summary>Whether the pointer (on a touch screen: the latest touch) is over an element on the UI layer.</summary>
    public bool IsPointerOverUI() => eventSystem != null && eventSystem.IsPointerOverUI();

    private bool isOverUI(Vector2 screenPosition) => eventSystem != null && eventSystem.IsPointOverLayer(screenPosition, Layers.UI);

    private Vector2 velocity
    {
        get => rigidBody?.Velocity ?? Vector2.Zero;
        set { if (rigidBody != null) rigidBody.Velocity = value; }
    }

    private void setGravity(float scale)
    {
        if (rigidBody != null) rigidBody.GravityScale = scale;
    }

    private void setColliderEnabled(bool enabled)
    {
        if (colliderBody.Exists()) colliderBody!.Enabled = enabled;
    }

    private void setSpriteVisible(bool visible)
    {
        if (sprite.Exists()) sprite!.Enabled = visible;
    }

    private bool spriteHidden => !sprite.Exists() || !sprite!.Enabled;

    private static void play(AudioSource? source)
    {
        if (source.Exists()) source!.Play();
    }

    /// <summary>The parent of temporary objects, or null for the scene root.</summary>
    private Transform? freeNodes => Runtime.FindWithTag(Tags.FreeNodes)?.Transform;
}
