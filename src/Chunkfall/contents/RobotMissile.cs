using System.Collections;
using Chunkfall.Engine.Animation;
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Physics;
using Microsoft.Xna.Framework;

namespace Chunkfall.Contents;

/// <summary>
/// The mortar robot: walks with its <see cref="RobotMovement"/>, and when its timer has run out and the
/// character is in range (inside one of its <see cref="shootAreas"/>, or its <see cref="shootRange"/> box when
/// it has none) it stands, and 0.8 s later lobs a missile forward in an arc; it walks again 1.1 s after the launch.
/// </summary>
public class RobotMissile : Behaviour
{
    public const float launchDelay = 0.8f, standAfterLaunch = 1.1f;

    public float timeToShootAgain;
    public Vector2 shootRange;
    /// <summary>Size of the box around each shoot area marker.</summary>
    public Vector2 shootAreaSize = new(2f, 2f);
    public GameObject? missilePref;
    /// <summary>Markers in the same chunk; when given, only these places are in range.</summary>
    public GameObject[] shootAreas = [];
    public AudioSource? shootSound;
    [NonSerializedState] public float timeToShoot;

    private RobotTemplate? template;
    private Animator? animator;
    private RobotMovement? movement;

    public override void Start()
    {
        template = GetComponent<RobotTemplate>();
        animator = GetComponent<Animator>();
        movement = GetComponent<RobotMovement>();
        timeToShoot = 1f;
    }

    public override void OnDisable() => StopAllRoutines();

    public override void Update()
    {
        if (template != null && !template.isUpdating) return;
        animator?.SetBool("Move", movement != null && movement.isMoving);
        animator?.SetBool("Shoot", false);
        var target = movement?.player;
        if (!target.Exists() || !target!.isUpdatingInput) return;
        timeToShoot -= Time.DeltaTime;
        if (timeToShoot <= 0f && inRange(target.Transform.Position2))
        {
            if (movement != null) movement.stopForShooting = true;
            animator?.SetBool("Shoot", true);
            timeToShoot = timeToShootAgain;
            StartRoutine(shoot());
        }
    }

    /// <summary>Inside one of the shoot areas, or (without areas) inside the shared range box.</summary>
    public bool inRange(Vector2 playerPosition)
    {
        if (shootAreas.Length > 0)
        {
            foreach (var area in shootAreas)
            {
                if (!area.Exists()) continue;
                var d = playerPosition - area.Transform.Position2;
                if (MathF.Abs(d.X) < shootAreaSize.X * 0.5f && MathF.Abs(d.Y) < shootAreaSize.Y * 0.5f) return true;
            }
            return false;
        }
        var r = playerPosition - Transform.Position2;
        return MathF.Abs(r.X) < shootRange.X && MathF.Abs(r.Y) < shootRange.Y;
    }

    /// <summary>The way the missile goes: the robot's facing, corrected for its mirrored parent.</summary>
    public float forward()
    {
        float f = MathEx.Sign(Transform.LocalScale.X);
        if (Transform.Parent != null && Transform.Parent.LossyScale.X < 0f) f = -f;
        return f;
    }

    private IEnumerator shoot()
    {
        yield return Wait.Seconds(launchDelay);
        float f = forward();
        if (missilePref.Exists())
        {
            var copy = Pool.SpawnInactive(missilePref!, Transform.Position + new Vector3(0.1f * f, 0.3f, 0f));
            var missile = copy.GetComponent<Missile>();
            if (missile != null) missile.parent = GameObject;
            copy.SetActive(true);
            var body = copy.GetComponent<Rigidbody2D>();
            if (body != null) body.Velocity = new Vector2(4f * f, 4f);
        }
        shootSound?.Play();
        yield return Wait.Seconds(standAfterLaunch);
        if (movement != null) movement.stopForShooting = false;
    }
}
