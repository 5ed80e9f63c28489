/*
 * Aims at the player every frame and shoots on a timer. Update records targetPosition, turns the
 * ship, places the cannon on a circle around it and, when a shot is due, starts windUpEnd; that
 * calls shot after the wind-up, which launches a pooled bullet. Both halves share targetPosition
 * and distanceToCannon, so the bolt leaves from the cannon's circle.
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

/// <summary>A ship whose cannon circles it to point at the player and fires one fast electric bolt.</summary>
public class ElectricShip : Behaviour, IPoolWarmUp
{
    // The shot after its wind-up, kept: a shot allocates no routine.
    private readonly Later windUpEnd;

    public ElectricShip() => windUpEnd = new Later(shot);

    /// <summary>Its bolts in flight at once.</summary>
    public const int boltsInFlight = 3;

    public void warmUpPools() { if (bulletPref != null) PoolWarmUp.ready(bulletPref, boltsInFlight, prepare: true); }

    public float timeToShootAgain = 2f;
    public GameObject? cannon;
    public GameObject? bulletPref;
    public AudioSource? shootSound;
    /// <summary>
    /// Radius of the cannon's circle, measured once in Start from where the cannon was placed.
    /// Without a cannon it stays 0 and bolts leave from the ship's centre.
    /// </summary>
    [NonSerializedState] public float distanceToCannon;
    [NonSerializedState] public Animator? cannonAnimator;
    [NonSerializedState] public GameObject? player;
    [NonSerializedState] public EnemyMovement? movement;
    [NonSerializedState] public float shootAgain;
    [NonSerializedState] public Vector2 targetPosition;

    public const float windUp = 0.25f;
    public const float boltSpeed = 7f;

    public override void Start()
    {
        if (cannon != null)
        {
            distanceToCannon = Vector2.Distance(Transform.Position2, cannon.Transform.Position2);
            cannonAnimator = cannon.GetComponent<Animator>();
        }
        shootAgain = timeToShootAgain;
        player = Runtime.FindWithTag(Tags.Player);
        movement = GetComponent<EnemyMovement>();
    }

    public override void Update()
    {
        // Cleared at the top of each frame, so the flag set for a shot lasts until the next
        // Update.
        cannonAnimator?.SetBool("Shoot", false);
        if (!player.Exists() || !player!.ActiveInHierarchy) return;
        // Kept up to date even while canShoot is false, and through the wind-up, so the bolt goes
        // to the latest position recorded.
        targetPosition = player.Transform.Position2;
        if (movement != null && !movement.canShoot) return;
        var d = targetPosition - Transform.Position2;
        if (d.LengthSquared() == 0f) return;
        float s = d.X >= 0f ? 1f : -1f;
        var sc = Transform.LocalScale;
        // The X scale is negative when the player is to the right. Abs drops the sign left by the
        // previous frame; without it the ship would flip back and forth.
        Transform.LocalScale = new Vector3(-s * MathF.Abs(sc.X), sc.Y, sc.Z);
        if (cannon != null)
        {
            cannon.Transform.LocalScale = new Vector3(s, 1f, 1f);
            cannon.Transform.Position = new Vector3(Transform.Position2 + Vector2.Normalize(d) * distanceToCannon, cannon.Transform.Position.Z);
            // The cannon's picture points right; mirrored, it points left.
            cannon.Transform.Rotation = ShotPattern.angleDegrees(d) + (s < 0f ? 180f : 0f);
        }
        if (ShotPattern.due(ref shootAgain, timeToShootAgain))
        {
            cannonAnimator?.SetBool("Shoot", true);
            windUpEnd.after(this, windUp);
        }
    }

    /// <summary>
    /// Works the direction out afresh, as ship and player may both have moved during the 0.25 s
    /// wind-up.
    /// </summary>
    private void shot()
    {
        if (bulletPref == null) return;
        var d = targetPosition - Transform.Position2;
        if (d.LengthSquared() == 0f) return;
        var u = Vector2.Normalize(d);
        var o = Pool.SpawnInactive(bulletPref, new Vector3(Transform.Position2 + u * distanceToCannon, 0f), Transform.Parent);
        var sc = o.Transform.LocalScale;
        // Taken from Y because the sign of X carries the ship's facing and would mirror the bolt.
        float k = Transform.LocalScale.Y;
        o.Transform.LocalScale = new Vector3(sc.X * k, sc.Y * k, sc.Z);
        var b = o.GetComponent<Bullet>();
        // Direction and speed are set while the bolt is still inactive, before SetActive brings it
        // into play.
        if (b != null) { b.Enabled = true; b.dir = new Vector3(u, 0f); b.speed = boltSpeed; }
        o.SetActive(true);
        shootSound?.Play();
    }
}
