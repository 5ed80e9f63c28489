/*
 * Tracks the player, turns the ship towards them and fires fans of three pooled bullets. Update
 * refreshes the aim, stops there while EnemyMovement says the ship is not far enough in, then runs
 * the shot timer and the turning. A due shot starts the animation and windUpEnd, which calls shot
 * 0.35 s later. Shot and turn both aim at targetPosition, so it has to be refreshed before either
 * runs.
 */
using System.Collections;
using Chunkfall.Contents;
using Chunkfall.Engine.Animation;
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Level;
using Chunkfall.Tween;
using Microsoft.Xna.Framework;

namespace Chunkfall.Ship;

/// <summary>A ship that turns to face the player and fires a fan of three bullets, 12 degrees apart.</summary>
public class FireShip : Behaviour, IPoolWarmUp
{
    // The shot after its wind-up, kept: a shot allocates no routine.
    private readonly Later windUpEnd;

    public FireShip() => windUpEnd = new Later(shot);

    public float timeToShootAgain = 2.5f;
    public GameObject? bulletPref;
    public AudioSource? shootSound;
    [NonSerializedState] public Animator? animator;
    [NonSerializedState] public Transform? player;
    [NonSerializedState] public EnemyMovement? movement;
    [NonSerializedState] public bool didAlignWithShip;
    [NonSerializedState] public float shootAgain;
    [NonSerializedState] public Vector2 targetPosition;

    /// <summary>Its bullets in flight at once: two fans.</summary>
    public const int bulletsInFlight = 6;

    public void warmUpPools() { if (bulletPref != null) PoolWarmUp.ready(bulletPref, bulletsInFlight, prepare: true); }

    public const float windUp = 0.35f;
    public const float fanStep = 12f;
    public const float turnSpeed = 90f;

    public override void Start()
    {
        animator = GetComponent<Animator>();
        shootAgain = timeToShootAgain;
        player = Runtime.FindWithTag(Tags.Player)?.Transform;
        movement = GetComponent<EnemyMovement>();
    }

    public override void Update()
    {
        // Cleared at the start of each update, so the flag set by a due shot lasts until the next
        // one.
        animator?.SetBool("Shoot", false);
        if (!player.Exists() || !player!.GameObject.ActiveInHierarchy) return;
        targetPosition = player.Position2;
        // Returning here leaves both the timer and the turning untouched until the ship is far
        // enough in.
        if (movement != null && !movement.canShoot) return;
        if (ShotPattern.due(ref shootAgain, timeToShootAgain))
        {
            animator?.SetBool("Shoot", true);
            windUpEnd.after(this, windUp);
        }
        turn();
    }

    private void turn()
    {
        var d = targetPosition - Transform.Position2;
        // The unmirrored picture faces left, hence the half turn: a player straight left is at
        // 180, giving 360, which is no rotation.
        float target = ShotPattern.angleDegrees(d) + (Transform.LocalScale.X >= 0f ? 180f : 0f);
        float delta = ShotPattern.deltaAngle(Transform.Rotation, target);
        // Before the first alignment the ship turns at 90 degrees per second, 1.5 per frame at 60
        // frames, well inside the 3 degree window. Once aligned, it follows the player without a
        // speed limit.
        if (!didAlignWithShip && MathF.Abs(delta) > 3f)
        {
            Transform.Rotation += MathF.Sign(delta) * turnSpeed * Time.DeltaTime;
            return;
        }
        didAlignWithShip = true;
        Transform.Rotation = target;
        var s = Transform.LocalScale;
        float side = player!.Position.X - Transform.Position.X >= 0f ? 1f : -1f;
        Transform.LocalScale = new Vector3(-side * MathF.Abs(s.X), s.Y, s.Z);
    }

    private void shot()
    {
        var d = targetPosition - Transform.Position2;
        float a = ShotPattern.angleDegrees(d);
        // Runs from a + 12 through a to a - 12. The aim is the latest targetPosition, so movement
        // during the wind-up is followed.
        for (int k = 0; k < 3; k++) fire(ShotPattern.direction(a + fanStep - fanStep * k));
        shootSound?.Play();
    }

    private void fire(Vector2 u)
    {
        if (bulletPref == null) return;
        // Spawned inactive so that rotation, scale and direction are set before the bullet wakes;
        // it starts 0.1 from bulletPref's own position, along its flight.
        var o = Pool.SpawnInactive(bulletPref, new Vector3(bulletPref.Transform.Position2 + u * 0.1f, 0f), Transform.Parent);
        o.Transform.Rotation = ShotPattern.angleDegrees(u) + 90f;
        var sc = o.Transform.LocalScale;
        // Y gives the size because turn may make X negative to mirror the ship.
        float k = Transform.LocalScale.Y;
        o.Transform.LocalScale = new Vector3(sc.X * k, sc.Y * k, sc.Z);
        var b = o.GetComponent<Bullet>();
        if (b != null) { b.Enabled = true; b.dir = new Vector3(u, 0f); }
        o.SetActive(true);
    }
}
