using Chunkfall.Engine.Core;
using Chunkfall.Engine.Physics;
using Chunkfall.Tween;
using Microsoft.Xna.Framework;

namespace Chunkfall.Contents;

/// <summary>
/// A straight-flying shot (robots' bullets, cannon balls, the ship's shots). It moves itself, arms its collider
/// a moment after launch, passes through its shooter and through layers 8 and 13, and bursts on anything else.
/// </summary>
public class Bullet : Behaviour, ITriggerEnter2D
{
    /// <summary>2 = spinning shot whose collider starts off; other values: plain shot.</summary>
    public int type;
    /// <summary>The object that fired it; the bullet never bursts on it.</summary>
    [NonSerializedState] public GameObject? parent;
    /// <summary>Direction of flight.</summary>
    [NonSerializedState] public Vector3 dir;
    /// <summary>Units per second.</summary>
    public float speed;
    /// <summary>Lifetime when <see cref="removeAfterSomeTime"/> is set.</summary>
    [NonSerializedState] public float timeToRemove = 3f;
    [NonSerializedState] public Collider2D? colliderBody;
    /// <summary>Time until the collider is switched on.</summary>
    [NonSerializedState] public float timeToStartDetecting;
    /// <summary>Shrink away and vanish after <see cref="timeToRemove"/>.</summary>
    public bool removeAfterSomeTime;
    /// <summary>On a hit: burst and be destroyed (true), or only be deactivated for reuse (false).</summary>
    public bool destroyOnCollision;

    private bool burst;

    public override void OnEnable() => burst = false;

    public override void Start()
    {
        FreeObjects.moveUnderFreeNodes(Transform);
        colliderBody = GetComponent<Collider2D>();
        if (type == 2)
        {
            if (colliderBody != null) colliderBody.Enabled = false;
            spinning.Restart(this);
        }
        timeToStartDetecting = dir.Y == 1f ? 0.12f : 0.33f;
    }

    // A pooled shot spins and shrinks in every life: kept bodies, not new routines and tweens.
    private readonly Spin spinning;
    private readonly ShrinkAway shrinking;

    public Bullet()
    {
        spinning = new Spin(this);
        shrinking = new ShrinkAway(this);
        // A copy's first flight makes nothing either.
        spinning.Prepare(this);
        shrinking.Prepare(this);
    }

    /// <summary>A full turn every 0.4 s, for as long as it flies.</summary>
    private sealed class Spin(Bullet bullet) : RoutineBody
    {
        private readonly Actions.Tween a = new(), b = new();

        public override void Prepare(Component owner)
        {
            base.Prepare(owner);
            a.Prepare(owner);
            b.Prepare(owner);
        }

        public override bool MoveNext()
            => Step == 0 ? Yield(a.rotateBy(bullet.Transform, 360f, 0.4f), 1) : Yield(b.rotateBy(bullet.Transform, 360f, 0.4f), 0);
    }

    /// <summary>Shrinks to nothing in 0.2 s, then goes.</summary>
    private sealed class ShrinkAway(Bullet bullet) : RoutineBody
    {
        private readonly Actions.Tween shrink = new();

        public override void Prepare(Component owner)
        {
            base.Prepare(owner);
            shrink.Prepare(owner);
        }

        public override bool MoveNext()
        {
            if (Step == 0)
            {
                shrink.scaleTo(bullet.Transform, 0f, 0.2f).Restart(bullet);
                return Yield(Wait.Seconds(0.2f), 1);
            }
            GameObject.Destroy(bullet.GameObject);
            return false;
        }
    }

    public override void Update()
    {
        float dt = Time.DeltaTime;
        Transform.Position += dir * speed * dt;
        if (removeAfterSomeTime)
        {
            timeToRemove -= dt;
            if (timeToRemove < 0f)
            {
                removeAfterSomeTime = false;
                shrinking.Restart(this);
            }
        }
        timeToStartDetecting -= dt;
        if (timeToStartDetecting < 0f && colliderBody != null) colliderBody.Enabled = true;
    }


    public void OnTriggerEnter2D(Collider2D other)
    {
        if (burst || !IsActiveAndEnabled) return;
        int layer = other.Layer;
        if (layer == Layers.NoProjectile || layer == Layers.Player) return;
        if (parent != null && other.GameObject == parent) return;
        explode();
    }

    /// <summary>Bursts: deactivated for reuse, or replaced by a small explosion.</summary>
    public void explode()
    {
        burst = true;
        if (!destroyOnCollision)
        {
            GameObject.SetActive(false);
            return;
        }
        FreeObjects.spawn("explosion", Transform.Position);
        GameObject.Destroy(GameObject);
    }
}
