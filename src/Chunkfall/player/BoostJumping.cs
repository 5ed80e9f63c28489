using System.Collections;
using Chunkfall.Contents;
using Chunkfall.Engine.Animation;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Particles;
using Chunkfall.Engine.Physics;
using Chunkfall.Engine.Rendering;
using Chunkfall.Engine.Rendering.Effects;
using Chunkfall.Level;
using Chunkfall.Tween;
using Microsoft.Xna.Framework;

namespace Chunkfall.Player;

/// <summary>
/// Boost jumping from glowing nodes in the boss and climbing levels (the character removes this
/// component in platform levels). Grabbing a node in the air slows time and pulls the character to the
/// node's centre while an arrow around it shows the launch direction; the player aims by dragging (or
/// with the direction keys and the stick), and letting go bursts the node and launches the character
/// along the arrow. Aiming always ends with the time scale and the physics step back at normal speed.
/// </summary>
public class BoostJumping : Behaviour
{
    /// <summary>Radius of the circle around the character in which a node can be grabbed.</summary>
    public const float grabRadius = 0.9f;
    /// <summary>How long a launch lasts before gravity comes back.</summary>
    public const float launchDuration = 0.66f;
    /// <summary>Gravity scale of a launch straight sideways, and of one straight up.</summary>
    public const float floatGravity = 0.2f, fullGravity = 1.5f;

    // ------------------------------------------------------------------ scene fields

    /// <summary>Emits during the launch.</summary>
    public ParticleSystem? boostjumpParticle;
    /// <summary>Drawn during the launch.</summary>
    public TrailRenderer? trailBoostjump;
    /// <summary>Stream of particles between the character and the node while aiming.</summary>
    public ParticleSystem? boostNodeConnection;
    /// <summary>The aiming arrow (a child of the character, carrying a sprite).</summary>
    public GameObject? arrow;

    // ------------------------------------------------------------------ fixed tuning

    /// <summary>Time scale while aiming; × 3 it is also the aiming time limit (2.4 s).</summary>
    public float slowTimeToWhenBefore = 0.8f;
    /// <summary>Launch speed.</summary>
    public float boostJumpAmount = 10.5f;
    /// <summary>Distance of the arrow from the character's centre.</summary>
    public float arrowDistance = 0.8f;
    /// <summary>The arrow turns 180° in 1 / arrowSpeed seconds.</summary>
    public float arrowSpeed = 2f;

    // ------------------------------------------------------------------ state

    [NonSerializedState] public PlayerController? controller;
    [NonSerializedState] public Rigidbody2D? rigidBody;
    /// <summary>Turning of the arrow, in degrees (direction angles, 90 = up).</summary>
    [NonSerializedState] public ActionInfo arrowActionInfo = new(90f, 90f, 0f);
    [NonSerializedState] public SpriteRenderer? sprite;
    [NonSerializedState] public Animator? animator;
    [NonSerializedState] public SpriteRenderer? arrowSprite;
    /// <summary>The arrow's blinking.</summary>
    [NonSerializedState] public Routine? arrowFade;
    /// <summary>The node being used, or none.</summary>
    [NonSerializedState] public BoostJumpNode? boostJumpNode;
    [NonSerializedState] public CanvasUI? canvas;
    /// <summary>Seconds until the arrow starts blinking and pulsing faster.</summary>
    [NonSerializedState] public float arrowFadingDelay;
    /// <summary>The character's gravity scale at start.</summary>
    [NonSerializedState] public float gravityScale = fullGravity;
    /// <summary>Aiming.</summary>
    [NonSerializedState] public bool isWaitingForBoostJump;
    /// <summary>Aiming time left.</summary>
    [NonSerializedState] public float timeBeforeBoostJump = 2.4f;
    /// <summary>A launch is in progress.</summary>
    [NonSerializedState] public bool isBoostJumping;
    /// <summary>Direction angle of the arrow, in degrees (90 = straight up).</summary>
    [NonSerializedState] public float arrowAngle = 90f;

    private Routine? launchTimer;
    /// <summary>Seconds since the arrow appeared: it grows to full size in its first 0.2 s (stepped here, no routine per grab).</summary>
    private float arrowGrowTime = arrowGrowDuration;
    private const float arrowGrowDuration = 0.2f;
    private readonly List<Collider2D> overlaps = new();

    private float aimingTimeLimit => slowTimeToWhenBefore * 3f;

    // ------------------------------------------------------------------ set-up

    public override void Start()
    {
        controller = GetComponent<PlayerController>();
        rigidBody = GetComponent<Rigidbody2D>();
        var body = controller?.spriteAndAnimator;
        if (body.Exists())
        {
            sprite = body!.GetComponent<SpriteRenderer>();
            animator = body.GetComponent<Animator>();
        }
        canvas = Runtime.FindWithTag(Tags.Canvas)?.GetComponent<CanvasUI>();
        timeBeforeBoostJump = aimingTimeLimit;

        if (arrow.Exists())
        {
            arrowSprite = arrow!.GetComponent<SpriteRenderer>();
            var local = arrow.Transform.LocalPosition.XY();
            var dir = local == Vector2.Zero ? Vector2.UnitY : Vector2.Normalize(local);
            arrow.Transform.Position = new Vector3(Transform.Position2 + dir * arrowDistance, arrow.Transform.Position.Z);
        }
        if (trailBoostjump.Exists())
        {
            trailBoostjump!.GameObject.SetActive(true);
            trailBoostjump.Emitting = false;
        }
        foreach (var p in new[] { boostjumpParticle, boostNodeConnection })
        {
            if (!p.Exists()) continue;
            p!.GameObject.SetActive(true);
            p.EmissionEnabled = false;
            p.Play();
        }
        if (boostNodeConnection.Exists()) boostNodeConnection!.GameObject.SetActive(false);
        gravityScale = rigidBody?.GravityScale ?? fullGravity;
    }

    // ------------------------------------------------------------------ the character's calls

    /// <summary>
    /// Whether a node can be grabbed: the first collider on the triggers layer tagged "BoostJumpNode" within
    /// 0.9 of the character makes its parent's node the current one; the answer is whether that node is on.
    /// </summary>
    public bool checkForObjectsInAreAroundPlayer()
    {
        Physics2D.OverlapCircle(Transform.Position2, grabRadius, overlaps);
        foreach (var c in overlaps)
        {
            if (c.Layer != Layers.Triggers || c.Tag != Tags.BoostJumpNode) continue;
            var node = c.Transform.Parent?.GameObject.GetComponent<BoostJumpNode>();
            if (node == null) continue;
            boostJumpNode = node;
            return node.Enabled;
        }
        return false;
    }

    /// <summary>Starts (true) or ends (false) aiming. Ending always puts time back to normal speed.</summary>
    public void enterExitBeforeBoostJump(bool enable)
    {
        bool inputOn = controller == null || controller.isUpdatingInput;
        if (enable)
        {
            arrow?.SetActive(true);
            if (inputOn) setGravity(0f);
            isWaitingForBoostJump = true;
            if (controller != null) controller.isUpdatingXScale = false;
            timeBeforeBoostJump = aimingTimeLimit;
            boostJumpNode?.didEnterBoostMode(true);
            if (controller != null) controller.timeFalling = 0f;

            if (arrow.Exists())
            {
                var t = arrow!.Transform;
                t.LocalScale = new Vector3(0f, 0f, 1f);
                arrowGrowTime = 0f;
                setArrow(90f);
                // A target no aim can equal: the first aimed frame always starts a new turn.
                arrowActionInfo.endValue = 10000f;
                if (arrowSprite.Exists()) arrowSprite!.Color = arrowSprite.Color.WithAlpha(1f);
            }

            arrowFadingDelay = MathF.Max(timeBeforeBoostJump - 2f, 0f);
            StopRoutine(arrowFade);
            arrowFade = null;
            if (arrowSprite.Exists() && controller != null)
                arrowFade = arrowFading.set(controller, arrowSprite!, arrowFadingDelay, 5, false).Restart(this);

            if (boostNodeConnection.Exists())
            {
                boostNodeConnection!.GameObject.SetActive(true);
                boostNodeConnection.EmissionEnabled = true;
                boostNodeConnection.Play();
            }
            return;
        }

        arrow?.SetActive(false);
        if (inputOn) setGravity(gravityScale);
        isWaitingForBoostJump = false;
        if (controller != null) controller.isUpdatingXScale = true;
        timeBeforeBoostJump = aimingTimeLimit;
        boostJumpNode?.didEnterBoostMode(false);

        if (canvas != null && canvas.boostJumpTrack.Exists()) canvas.boostJumpTrack!.GameObject.SetActive(false);
        boostJumpNode = null;
        if (controller != null) controller.boostJumpStartTouch = Vector2.Zero;
        if (sprite.Exists()) sprite!.Transform.LocalScale = new Vector3(1f, 1f, sprite.Transform.LocalScale.Z);

        Time.TimeScale = 1f;
        Time.PhysicsStep = GameClock.DefaultPhysicsStep * Time.TimeScale;

        if (boostNodeConnection.Exists())
        {
            boostNodeConnection!.EmissionEnabled = false;
            boostNodeConnection.GameObject.SetActive(false);
        }
    }

    /// <summary>Launches along the arrow (true, only while the input is on), or ends a launch (false: its timer, a landing, a wall, a hit).</summary>
    public void boostJump(bool enable)
    {
        bool inputOn = controller == null || controller.isUpdatingInput;
        if (!enable)
        {
            StopRoutine(launchTimer);
            launchTimer = null;
            if (!isBoostJumping) return;
            // A launch that ends after the input went off (the finish flag, a respawn) still ends: its pose and
            // sparks go; only the gravity is left to whoever took the input.
            resetBoostJump();
            if (inputOn) setGravity(gravityScale);
            return;
        }
        if (!inputOn) return;

        if (boostjumpParticle.Exists()) boostjumpParticle!.EmissionEnabled = true;
        if (trailBoostjump.Exists()) trailBoostjump!.Emitting = true;
        isBoostJumping = true;
        animator?.SetBool("BoostJump", true);

        boostJumpNode?.explode();
        enterExitBeforeBoostJump(false);
        StopRoutine(launchTimer);
        launchEnd.seconds = launchDuration;
        launchTimer = launchEnd.Restart(this);

        var d = arrow.Exists() ? arrow!.Transform.Position2 - Transform.Position2 : Vector2.UnitY;
        d = d == Vector2.Zero ? Vector2.UnitY : Vector2.Normalize(d);
        if (rigidBody != null) rigidBody.Velocity = d * boostJumpAmount;
        if (controller != null)
        {
            controller.currentSpeed = d.X * boostJumpAmount;
            controller.boostJumpStartTouch = Vector2.Zero;
        }
        // Straight up keeps the full gravity; sideways the character floats.
        setGravity(MathEx.Lerp(floatGravity, fullGravity, Vector2.Dot(d, Vector2.UnitY)));
    }

    /// <summary>No launch in progress: its particles, trail and pose off.</summary>
    public void resetBoostJump()
    {
        isBoostJumping = false;
        if (boostjumpParticle.Exists()) boostjumpParticle!.EmissionEnabled = false;
        if (trailBoostjump.Exists()) trailBoostjump!.Emitting = false;
        animator?.SetBool("BoostJump", false);
    }

    // Every boost jump fades the arrow and times the launch: both are kept and restarted.
    private readonly PlayerController.FadingSequence arrowFading = new();
    private readonly EndLaunch launchEnd;

    public BoostJumping()
    {
        launchEnd = new EndLaunch(this);
        // The character is made while the level loads: its first aim and launch make no routine objects.
        launchEnd.Prepare(this);
        arrowFading.Prepare(this);
    }

    /// <summary>The launch ends after <see cref="seconds"/>.</summary>
    private sealed class EndLaunch(BoostJumping owner) : RoutineBody
    {
        public float seconds;

        public override bool MoveNext()
        {
            if (Step == 0) return Yield(Wait.Seconds(seconds), 1);
            owner.launchTimer = null;
            owner.boostJump(false);
            return false;
        }
    }

    // ------------------------------------------------------------------ every frame

    public override void Update()
    {
        // Paused (or a tutorial page is up): aiming waits, and must not set the time scale running again.
        if (Time.TimeScale == 0f) return;
        if (arrow.Exists() && arrow!.ActiveSelf) updateArrow();
        if (isWaitingForBoostJump) updateAiming();
    }

    private void updateArrow()
    {
        arrowFadingDelay -= Time.DeltaTime;
        bool calm = arrowFadingDelay >= 0f;
        float w = calm ? 7.5f : 20f, a = calm ? 0.2f : 0.4f;
        var t = arrow!.Transform;
        arrowGrowTime += Time.DeltaTime;
        float grow = MathEx.Clamp01(arrowGrowTime / arrowGrowDuration);
        t.LocalScale = new Vector3(grow, grow * ((MathF.Sin(w * Time.GameTime) + 1f) / 2f * a + 1f - a / 2f), 1f);

        var aim = controller?.inputDir ?? Vector2.Zero;
        if (aim == Vector2.Zero) return;

        float target = MathF.Atan2(aim.Y, aim.X) * 180f / MathF.PI;
        if (target != arrowActionInfo.endValue)
        {
            float start = arrowAngle;
            arrowActionInfo.startValue = start;
            arrowActionInfo.endValue = target;
            arrowActionInfo.currentTime = 0f;
            arrowActionInfo.percent = 0f;
            arrowActionInfo.duration = MathF.Abs(MathEx.DeltaAngle(start, target)) / 180f * (1f / arrowSpeed);
            if (arrowActionInfo.duration <= 0f) arrowActionInfo.percent = 1f;
        }
        arrowActionInfo.updateTime();
        setArrow(arrowActionInfo.animationValueAngle());

        // The character looks the way it will fly.
        if (sprite.Exists())
        {
            float side = MathEx.Sign(t.LocalPosition.X);
            sprite!.Transform.LocalScale = new Vector3(side, 1f, sprite.Transform.LocalScale.Z);
        }
    }

    /// <summary>Puts the arrow at <paramref name="angle"/> (a direction in degrees) around the character, pointing outward.</summary>
    private void setArrow(float angle)
    {
        arrowAngle = angle;
        if (!arrow.Exists()) return;
        var t = arrow!.Transform;
        float rad = angle * MathF.PI / 180f;
        var at = Transform.Position2 + arrowDistance * new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        t.Position = new Vector3(at, t.Position.Z);
        // Under a character facing left the arrow's parent is mirrored, which mirrors its turn as well.
        bool mirrored = t.Parent != null && t.Parent.LossyScale.X < 0f;
        t.LocalRotation = mirrored ? -(angle - 90f) : angle - 90f;
    }

    private void updateAiming()
    {
        setGravity(0f);
        var node = boostJumpNode;
        if (node.Exists() && rigidBody != null)
        {
            // Pulled to the node's centre, harder the farther it is, with the old velocity damped away.
            var t = node!.Transform.Position2 - Transform.Position2;
            float m = t.Length();
            var dir = m > 0f ? t / m : Vector2.Zero;
            var a = (-rigidBody.Velocity * 4f + dir * 8f) / 2f;
            rigidBody.Velocity += a * Time.DeltaTime * (m + 1f);

            if (boostNodeConnection.Exists())
            {
                var ct = boostNodeConnection!.Transform;
                var local = t / 4f;
                var parentScale = Transform.LossyScale;
                if (parentScale.X < 0f) local.X = -local.X;
                ct.LocalPosition = new Vector3(local, ct.LocalPosition.Z);
                // The stream's cone points along its local up.
                ct.Rotation = MathF.Atan2(t.Y, t.X) * 180f / MathF.PI - 90f;
                boostNodeConnection.StartSpeed = new MinMax(m * 30f);
            }
        }

        if (Time.TimeScale > slowTimeToWhenBefore) Time.TimeScale = MathF.Max(slowTimeToWhenBefore, Time.TimeScale - Time.PhysicsStep);
        else Time.TimeScale = slowTimeToWhenBefore;
        Time.PhysicsStep = GameClock.DefaultPhysicsStep * Time.TimeScale;

        timeBeforeBoostJump -= Time.DeltaTime;
        if (timeBeforeBoostJump <= 0f)
        {
            // Held too long: the node swells and lets go; the character drops with its sideways speed.
            if (controller != null && rigidBody != null) controller.currentSpeed = rigidBody.Velocity.X;
            if (node.Exists() && node!.sprite.Exists()) node.StartRoutine(Actions.scaleTo(node.sprite!.Transform, 2f, 0.4f));
            enterExitBeforeBoostJump(false);
        }
    }

    private void setGravity(float scale)
    {
        if (rigidBody != null) rigidBody.GravityScale = scale;
    }
}
