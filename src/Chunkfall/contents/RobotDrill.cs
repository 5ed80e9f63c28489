using Chunkfall.Engine.Animation;
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Physics;
using Chunkfall.Player;
using Chunkfall.Tween;
using Microsoft.Xna.Framework;

namespace Chunkfall.Contents;

/// <summary>
/// The charger: walks with its <see cref="RobotMovement"/>; a "!" pops up while the character is in its warning
/// range, and once the character is in its attack range it charges along the ground at it, past the point of no
/// return, and blows up 4 s later without coins. A trampoline throws it off the level.
/// </summary>
public class RobotDrill : Behaviour, IRobotKind, ICollisionEnter2D
{
    public float attackSpeed;
    public Vector2 attackRange;
    public Vector2 warningRange;
    /// <summary>The "!" above the robot.</summary>
    public GameObject? warningSign;
    public AudioSource? attackSound, warningSound;
    [NonSerializedState] public Rigidbody2D? rigidBody;
    [NonSerializedState] public Collider2D? colliderBody;
    [NonSerializedState] public Routine? currentScaling;
    [NonSerializedState] public bool isAttacking;
    [NonSerializedState] public float attackDir = 1f;
    /// <summary>Seconds of charging before the robot blows up.</summary>
    [NonSerializedState] public float waitToRemove = 4f;

    public const float trampolineThrow = 8f;
    public const float tumbleSpeed = 120f;

    private RobotTemplate? template;
    private Animator? animator;
    private RobotMovement? movement;
    private PlayerController? player;

    // A charging drill keeps charging after a stomp until it is removed.
    public bool runsWhileDestroyed => true;

    public override void Start()
    {
        template = GetComponent<RobotTemplate>();
        animator = GetComponent<Animator>();
        movement = GetComponent<RobotMovement>();
        rigidBody = GetComponent<Rigidbody2D>();
        colliderBody = GetComponent<Collider2D>();
        player = movement?.player ?? Runtime.FindWithTag(Tags.Player)?.GetComponent<PlayerController>();
        if (warningSign.Exists())
        {
            warningSign!.SetActive(true);
            warningSign.Transform.LocalScale = new Vector3(0f, 0f, 1f);
        }
    }

    public override void Update()
    {
        if (!player.Exists()) return;
        if (isAttacking)
        {
            animator?.SetBool("Attack", true);
            if (rigidBody != null) rigidBody.Velocity = new Vector2(attackDir * attackSpeed, rigidBody.Velocity.Y);
            if (attackSound != null && attackSound.ClipLength > 0f && attackSound.Time > attackSound.ClipLength - 0.1f)
                attackSound.Time = attackSound.ClipLength * 0.2f;
            waitToRemove -= Time.DeltaTime;
            if (waitToRemove <= 0f) template?.destroy(false);
            return;
        }
        if (template != null && template.removeTriggered) return;

        var p = player!.Transform.Position2;
        bool warned = inRange(p, warningRange);
        if (warned && currentScaling == null && warningSign.Exists())
        {
            currentScaling = signIn.scaleTo(warningSign!.Transform, 1f, 0.2f).Restart(this);
            warningSound?.Stop();
            warningSound?.Play();
        }
        else if (!warned && currentScaling != null)
        {
            currentScaling = null;
            if (warningSign.Exists()) signOut.scaleTo(warningSign!.Transform, 0f, 0.2f).Restart(this);
        }

        if (inRange(p, attackRange)) charge(p);
        animator?.SetBool("Move", movement != null && movement.isMoving);
    }

    private void charge(Vector2 playerPosition)
    {
        isAttacking = true;
        if (warningSign.Exists()) popping.on(warningSign!.Transform).Restart(this);
        attackSound?.Play();
        if (movement != null)
        {
            movement.Enabled = false;
            var walk = movement.movementSound;
            if (walk != null)
            {
                walk.Volume *= 0.5f;
                walk.Play();
            }
        }
        attackDir = MathEx.Sign(playerPosition.X - Transform.Position.X);
        float p = Transform.Parent != null && Transform.Parent.LossyScale.X < 0f ? -1f : 1f;
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(p * MathF.Abs(s.X) * attackDir, s.Y, s.Z);
    }

    // The "!" comes and goes all the time: its tweens are kept and made with the robot.
    private readonly Actions.Tween signIn = new(), signOut = new();
    private readonly WarningPop popping = new();

    public RobotDrill()
    {
        signIn.Prepare(this);
        signOut.Prepare(this);
        popping.Prepare(this);
    }

    /// <summary>The "!" swells to 1.8 and vanishes as the robot charges.</summary>
    private sealed class WarningPop : RoutineBody
    {
        private readonly Actions.Tween leg = new();
        private Transform? sign;

        public WarningPop on(Transform s)
        {
            sign = s;
            return this;
        }

        public WarningPop() => Owns(leg);

        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0: return Yield(leg.scaleTo(sign!, 1.8f, 0.2f), 1);
                case 1: return Yield(leg.scaleTo(sign!, 0f, 0.2f), 2);
                default: return false;
            }
        }
    }

    /// <summary>The character is strictly inside the box of half-widths <paramref name="range"/>.</summary>
    public bool inRange(Vector2 playerPosition, Vector2 range)
    {
        var d = playerPosition - Transform.Position2;
        return MathF.Abs(d.X) < range.X && MathF.Abs(d.Y) < range.Y;
    }

    public void OnCollisionEnter2D(Collision2D collision)
    {
        if (collision.GameObject.Tag != Tags.Trampoline || rigidBody == null) return;
        rigidBody.Velocity = new Vector2(rigidBody.Velocity.X, trampolineThrow);
        rigidBody.FreezeRotation = false;
        rigidBody.AngularVelocity = -tumbleSpeed * MathEx.Sign(Transform.LocalScale.X);
        if (colliderBody != null) colliderBody.Enabled = false;
    }
}
