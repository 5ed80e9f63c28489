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

    // ------------------------------------------------------------------ operations

    public void jump() => throw new NotImplementedException();
    public void goJumpState() => throw new NotImplementedException();
    public Vector2 getInputDir() => inputDir;
    public RaycastHit2D getBottomHit(float rayLenght) => throw new NotImplementedException();
    public RaycastHit2D getSideHit() => throw new NotImplementedException();
    public float incrementTowards(float n, float target, float a) => throw new NotImplementedException();
    public void setXScale(float x) => throw new NotImplementedException();
    public bool IsPointerOverUI() => throw new NotImplementedException();

    public IEnumerator turnHurtOnWaitOff(float wait) => throw new NotImplementedException();
    public void hurtAndKillAction(int amount, Vector2 collisionPoint) => throw new NotImplementedException();
    public IEnumerator fadingSequence(SpriteRenderer sprite, float delay, int numberOfFades, bool withAnimator) => throw new NotImplementedException();
    public IEnumerator showContactStar(float wait, Vector2 pos) => throw new NotImplementedException();
    public void addBloodParticles() => throw new NotImplementedException();
    public IEnumerator waitAndfadeOut(GameObject node, float wait) => throw new NotImplementedException();
    public IEnumerator respawnSequence(bool withLifes) => throw new NotImplementedException();
    public void giveSecondChance() => throw new NotImplementedException();
    public void stopUpdatingRespawn() => throw new NotImplementedException();

    public IEnumerator activatePowerUp(bool activate, bool shield) => throw new NotImplementedException();
    public IEnumerator enterExitRewindMode(bool enable) => throw new NotImplementedException();
}
