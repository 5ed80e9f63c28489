using Chunkfall.Engine.Animation;
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Level;
using Chunkfall.Player;
using Chunkfall.Tween;
using Microsoft.Xna.Framework;

namespace Chunkfall.Contents;

/// <summary>
/// The blaster robot: walks with its <see cref="RobotMovement"/>, and when its timer has run out and the
/// character is in range it stops, takes the shooting pose for 1.8 s and fires one straight bullet forward
/// 0.8 s into it.
/// </summary>
public class RobotNormal : Behaviour, IPoolWarmUp, IPrepareAhead
{
    public const float shootAnimationLenght = 1.8f;
    /// <summary>Seconds from the start of the shooting pose to the bullet leaving.</summary>
    private const float shotDelay = 0.8f;

    /// <summary>Seconds between shots (counted while walking).</summary>
    public float timeToShootAgain;
    /// <summary>Half-widths of the aiming box around the robot.</summary>
    public Vector2 shootRange;
    /// <summary>Bullet template.</summary>
    public GameObject? bulletPref;
    public AudioSource? shootSound;
    [NonSerializedState] public float timeToShoot;
    [NonSerializedState] public bool isInShootingProcces;
    /// <summary>Time left of the shooting pose.</summary>
    [NonSerializedState] public float waitAnimationShoot;

    private RobotTemplate? template;
    private Animator? animator;
    private RobotMovement? movement;
    private PlayerController? player;

    public override void Start()
    {
        template = GetComponent<RobotTemplate>();
        animator = GetComponent<Animator>();
        movement = GetComponent<RobotMovement>();
        if (movement == null) player = Runtime.FindWithTag(Tags.Player)?.GetComponent<PlayerController>();
        timeToShoot = timeToShootAgain;
    }

    // A pending shot must not fire from a destroyed or switched-off robot.
    public override void OnDisable() => StopAllRoutines();

    public override void Update()
    {
        if (template != null && !template.isUpdating) return;
        animator?.SetBool("Move", movement != null && movement.isMoving);
        var target = movement != null ? movement.player : player;
        if (!target.Exists() || !target!.isUpdatingInput) return;

        float dt = Time.DeltaTime;
        if (isInShootingProcces)
        {
            waitAnimationShoot -= dt;
            if (waitAnimationShoot < 0f)
            {
                if (movement != null) movement.stopForShooting = false;
                isInShootingProcces = false;
            }
            return;
        }
        timeToShoot -= dt;
        if (timeToShoot <= 0f && inRange(target.Transform.Position2))
        {
            if (movement != null) movement.stopForShooting = true;
            animator?.SetBool("Shoot", true);
            isInShootingProcces = true;
            waitAnimationShoot = shootAnimationLenght;
            timeToShoot = timeToShootAgain;
            shooting.after(this, shotDelay);
        }
    }

    // The robot shoots every few seconds: its shot waits on a kept body.
    private readonly Later shooting;

    public RobotNormal()
    {
        shooting = new Later(fire);
        shooting.Prepare(this);
    }

    /// <summary>In a platform level's chunk made ready at load: its shot and the small explosion where a shot lands.</summary>
    public void PrepareWhileLoading()
    {
        warmUpPools();
        if (Runtime.Resources.Load(ExplosionSounds.smallTemplate) is { } explosion) PoolWarmUp.ready(explosion, 1, prepare: true, bodies: false);
    }

    /// <summary>One bullet made ready: a robot shoots one at a time.</summary>
    public void warmUpPools()
    {
        if (bulletPref.Exists()) PoolWarmUp.ready(bulletPref!, 1);
    }

    /// <summary>The character is strictly inside the aiming box.</summary>
    public bool inRange(Vector2 playerPosition)
    {
        var d = playerPosition - Transform.Position2;
        return MathF.Abs(d.X) < shootRange.X && MathF.Abs(d.Y) < shootRange.Y;
    }

    /// <summary>The way shots go: the robot's facing, corrected for a mirrored parent.</summary>
    public float forward()
    {
        float f = MathEx.Sign(Transform.LocalScale.X);
        if (Transform.Parent != null && Transform.Parent.LossyScale.X < 0f) f = -f;
        return f;
    }

    private void fire()
    {
        animator?.SetBool("Shoot", false);
        if (bulletPref.Exists())
        {
            var copy = Pool.SpawnInactive(bulletPref!, Transform.Position);
            var bullet = copy.GetComponent<Bullet>();
            if (bullet != null)
            {
                bullet.dir = new Vector3(forward(), 0f, 0f);
                bullet.parent = GameObject;
            }
            copy.SetActive(true);
        }
        shootSound?.Play();
    }
}
