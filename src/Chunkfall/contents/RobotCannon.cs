using Chunkfall.Engine.Animation;
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Particles;
using Chunkfall.Engine.Physics;
using Chunkfall.Engine.Rendering;
using Chunkfall.Level;
using Chunkfall.Player;
using Chunkfall.Tween;
using Microsoft.Xna.Framework;

namespace Chunkfall.Contents;

/// <summary>
/// The hopping cannon: it does not walk. Standing it squashes and stretches; when its timer has run out and
/// the character is in range it hops and fires a cannon ball straight up (character above) or, turning a full
/// somersault, straight down (character below; the only way when <see cref="onlyShootDown"/>).
/// </summary>
public class RobotCannon : Behaviour, IRobotKind, IPrepareAhead
{
    /// <summary>The cannon's balls (two fly at once) are copied, with their bodies, while the level loads.</summary>
    public void PrepareWhileLoading()
    {
        if (cannonBall.Exists()) PoolWarmUp.ready(cannonBall!, 2, prepare: true);
        if (Runtime.Resources.Load(ExplosionSounds.smallTemplate) is { } explosion) PoolWarmUp.ready(explosion, 1, prepare: true, bodies: false);
    }

    public Vector2 shootRange;
    public float timeToShootAgain;
    /// <summary>Never fires upwards: a cannon over a gap that only drops balls.</summary>
    public bool onlyShootDown;
    /// <summary>Layers of the ground ray that starts the idle squash.</summary>
    public int groundMask;
    /// <summary>Cannon ball template.</summary>
    public GameObject? cannonBall;
    public ParticleSystem? shootParticle;
    public AudioSource? jumpSound, shootSound;
    /// <summary>Stays on the ground under the robot and does not turn with it.</summary>
    public GameObject? shadow;
    /// <summary>
    /// What the idle squash scales: the robot's picture (a child with its sprite and animator), so the robot's
    /// colliders keep their shape (a collider whose scale changes is rebuilt by the physics every frame).
    /// Empty: the robot itself.
    /// </summary>
    public Transform? squashNode;
    [NonSerializedState] public float spriteHeight;
    [NonSerializedState] public Vector2 originalScale;
    [NonSerializedState] public Rigidbody2D? rigidBody;
    [NonSerializedState] public Routine? scalingAction;
    [NonSerializedState] public PlayerController? player;
    [NonSerializedState] public float timeToShoot;

    /// <summary>Seconds from the hop order to the jump, and from the jump to the shot (up, down).</summary>
    public const float hopDelay = 0.16f, shotDelayUp = 0.15f, shotDelayDown = 0.4f;

    private RobotTemplate? template;
    private Animator? animator;

    public override void Start()
    {
        template = GetComponent<RobotTemplate>();
        animator = GetComponent<Animator>() ?? GetComponentInChildren<Animator>();
        rigidBody = GetComponent<Rigidbody2D>();
        player = Runtime.FindWithTag(Tags.Player)?.GetComponent<PlayerController>();
        var squashed = squashNode.Exists() ? squashNode! : Transform;
        var sprite = squashed.GameObject.GetComponent<SpriteRenderer>();
        spriteHeight = (sprite?.DrawnSize.Y ?? 0f) * squashed.LossyScale.Y;
        originalScale = new Vector2(squashed.LocalScale.X, squashed.LocalScale.Y);
    }

    public override void OnDisable() => StopAllRoutines();

    void IRobotKind.robotExploded() => StopAllRoutines();

    public override void Update()
    {
        if (template != null && !template.isUpdating) return;
        animator?.SetBool("Jump", false);
        if (player.Exists() && player!.isUpdatingInput)
        {
            timeToShoot -= Time.DeltaTime;
            if (timeToShoot <= 0f && inRange(player.Transform.Position2))
            {
                bool up = player.Transform.Position.Y - Transform.Position.Y > 0f;
                if (!(onlyShootDown && up))
                {
                    hop(up);
                    timeToShoot = timeToShootAgain;
                }
            }
        }
        var hit = Physics2D.Raycast(Transform.Position2, -Vector2.UnitY, spriteHeight * 0.5f + 1.1f, groundMask);
        if (hit && scalingAction == null && (rigidBody == null || rigidBody.Velocity.Y <= 0f))
            scalingAction = squashing.Restart(this);
    }

    public override void LateUpdate()
    {
        if (!shadow.Exists()) return;
        var s = shadow!.Transform;
        s.Position = new Vector3(Transform.Position.X, s.Position.Y, s.Position.Z);
        s.Rotation = 0f;
    }

    /// <summary>The character is strictly inside the aiming box.</summary>
    public bool inRange(Vector2 playerPosition)
    {
        var d = playerPosition - Transform.Position2;
        return MathF.Abs(d.X) < shootRange.X && MathF.Abs(d.Y) < shootRange.Y;
    }

    private void hop(bool up)
    {
        animator?.SetBool("Jump", true);
        jumpSound?.Play();
        var h = hops.Free();
        (h.cannon, h.up) = (this, up);
        h.Restart(this);
    }

    // Kept bodies: a hop and its shot make no routines of their own (one body each per hop in progress).
    private readonly RoutineBodies<Hop> hops = new();
    private readonly RoutineBodies<Shot> shots = new();

    private sealed class Hop : RoutineBody
    {
        public RobotCannon cannon = null!;
        public bool up;

        public override bool MoveNext()
        {
            if (Step == 0) return Yield(Wait.Seconds(hopDelay), 1);
            cannon.hopNow(up);
            return false;
        }
    }

    private sealed class Shot : RoutineBody
    {
        public RobotCannon cannon = null!;
        public bool up;

        public override bool MoveNext()
        {
            if (Step == 0) return Yield(Wait.Seconds(up ? shotDelayUp : shotDelayDown), 1);
            cannon.shoot(up);
            return false;
        }
    }

    private void hopNow(bool up)
    {
        if (rigidBody != null) rigidBody.Velocity = new Vector2(0f, up ? 3f : 4.6f);
        if (!up) spin.rotateBy(Transform, 360f, 0.9f).Restart(this);
        var s = shots.Free();
        (s.cannon, s.up) = (this, up);
        s.Restart(this);
        if (scalingAction != null)
        {
            StopRoutine(scalingAction);
            scalingAction = null;
        }
    }

    private void shoot(bool up)
    {
        if (cannonBall.Exists())
        {
            var p = Transform.Position;
            var copy = Pool.SpawnInactive(cannonBall!, new Vector3(p.X, p.Y + (up ? 0.2f : -0.2f), p.Z));
            var ball = copy.GetComponent<Bullet>();
            if (ball != null)
            {
                ball.parent = GameObject;
                ball.dir = new Vector3(0f, up ? 1f : -1f, 0f);
            }
            copy.SetActive(true);
        }
        shootSound?.Play();
        shootParticle?.Play();
    }

    // A cannon on the ground squashes for as long as it waits, and starts again after every hop: one body and
    // one tween, restarted, instead of two new tweens every 0.4 s.
    private readonly IdleSquash squashing;
    private readonly Actions.Tween spin = new();

    public RobotCannon() { squashing = new IdleSquash(this); }

    /// <summary>Squashed to 0.9 × 1.1 and back, 0.2 s each way, again and again.</summary>
    private sealed class IdleSquash(RobotCannon cannon) : RoutineBody
    {
        private readonly Actions.Tween scale = new();
        private Transform? squashed;

        protected override void OnRestart() => squashed = cannon.squashNode.Exists() ? cannon.squashNode! : cannon.Transform;

        public override bool MoveNext()
        {
            var o = cannon.originalScale;
            return Step == 0
                ? Yield(scale.scaleTo(squashed!, o.X * 0.9f, o.Y * 1.1f, 0.2f), 1)
                : Yield(scale.scaleTo(squashed!, o.Y, 0.2f), 0);
        }
    }
}
