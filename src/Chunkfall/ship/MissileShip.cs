using System.Collections;
using Chunkfall.Engine.Animation;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Physics;
using Chunkfall.Tween;
using Microsoft.Xna.Framework;

namespace Chunkfall.Ship;

/// <summary>A ship that faces the player and drops a homing missile every few seconds, the first 3 s after it starts.</summary>
public class MissileShip : Behaviour
{
    // The shot after its wind-up, kept: a shot allocates no routine.
    private readonly Later windUpEnd;

    public MissileShip() => windUpEnd = new Later(shot);

    public float timeToShootAgain = 4f;
    [NonSerializedState] public Animator? animator;
    public HomingMissile? missilePref;
    /// <summary>The missile as a resource template by name, used when <see cref="missilePref"/> is unset (one pool for every launcher).</summary>
    public string missileName = "";
    [NonSerializedState] public Transform? player;
    [NonSerializedState] public float shootAgain;

    public const float firstShot = 3f;
    public const float windUp = 0.35f;

    public override void Start()
    {
        animator = GetComponent<Animator>();
        shootAgain = firstShot;
        player = Runtime.FindWithTag(Tags.Player)?.Transform;
        if (missilePref == null && missileName.Length > 0) missilePref = Runtime.Resources.Load(missileName)?.GetComponent<HomingMissile>();
    }

    public override void Update()
    {
        var sc = Transform.LocalScale;
        bool here = player.Exists() && player!.GameObject.ActiveInHierarchy;
        float face = here ? -(player!.Position.X - Transform.Position.X >= 0f ? 1f : -1f) : 1f;
        Transform.LocalScale = new Vector3(face * MathF.Abs(sc.X), sc.Y, sc.Z);
        if (!here) return;
        animator?.SetBool("Shoot", false);
        if (ShotPattern.due(ref shootAgain, timeToShootAgain))
        {
            animator?.SetBool("Shoot", true);
            windUpEnd.after(this, windUp);
        }
    }

    private void shot()
    {
        if (missilePref == null || !player.Exists()) return;
        var sc = Transform.LocalScale;
        var at = Transform.Position2 + new Vector2(sc.X * -0.035f, sc.Y * -0.3393f);
        var o = Pool.SpawnInactive(missilePref.GameObject, new Vector3(at, 0f), Runtime.FindWithTag(Tags.FreeNodes)?.Transform);
        o.Transform.LocalRotation = 90f * MathF.Sign(sc.X);
        var m = o.GetComponent<HomingMissile>()!;
        m.target = player;
        o.SetActive(true);
        var body = o.GetComponent<Rigidbody2D>();
        if (body != null) body.Velocity = new Vector2(0f, -0.7f);
        Runtime.FindWithTag(Tags.SceneManager)?.GetComponent<SceneManager2>()?.addActiveObject(o);
    }
}
