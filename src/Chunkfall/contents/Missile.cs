using System.Collections;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Physics;
using Chunkfall.Tween;
using Microsoft.Xna.Framework;

namespace Chunkfall.Contents;

/// <summary>
/// A lobbed or curve-flown missile. Its sprite points along +y; it turns to face where it flies, bursts on
/// contact (never on its own launcher) or at the end of a curve, and is removed silently after 3 s.
/// </summary>
public class Missile : Behaviour, ITriggerEnter2D
{
    [NonSerializedState] public Rigidbody2D? rigidBody;
    [NonSerializedState] public Collider2D? colliderBody;
    /// <summary>The launcher; the missile never bursts on it.</summary>
    [NonSerializedState] public GameObject? parent;
    [NonSerializedState] public float timeToRemove = 3f;
    /// <summary>Last position, for facing when the body does not say where the missile goes.</summary>
    [NonSerializedState] public Vector2 previosPosition;

    private bool burst;

    public override void Awake() => rigidBody = GetComponent<Rigidbody2D>();

    public override void Start()
    {
        FreeObjects.moveUnderFreeNodes(Transform);
        previosPosition = Transform.Position2;
        colliderBody = GetComponent<Collider2D>();
        if (colliderBody != null)
        {
            colliderBody.Enabled = false;
            arming.Restart(this);
        }
    }

    // Missiles come from the pool: their routines are kept and restarted in every life.
    private readonly ArmCollider arming;
    private readonly FlyCurve flying;

    public Missile()
    {
        arming = new ArmCollider(this);
        flying = new FlyCurve(this);
    }

    /// <summary>The collider comes on 0.1 s after the start (the missile leaves its launcher first).</summary>
    private sealed class ArmCollider(Missile missile) : RoutineBody
    {
        public override bool MoveNext()
        {
            if (Step == 0) return Yield(Wait.Seconds(0.1f), 1);
            if (missile.colliderBody.Exists()) missile.colliderBody!.Enabled = true;
            return false;
        }
    }

    /// <summary>Along the curve, eased in, then the burst.</summary>
    private sealed class FlyCurve(Missile missile) : RoutineBody
    {
        private readonly Actions.Tween move = new();
        public Vector2 point, control;
        public float duration;

        public override bool MoveNext()
        {
            if (Step == 0) return Yield(move.moveQuadratic(missile.Transform, point, control, duration, Actions.TimingMode.EaseIn), 1);
            missile.explode();
            return false;
        }
    }

    public override void Update()
    {
        timeToRemove -= Time.DeltaTime;
        if (timeToRemove <= 0f)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        var position = Transform.Position2;
        float angle;
        if (rigidBody != null && rigidBody.BodyType == RigidbodyType2D.Dynamic)
        {
            var v = rigidBody.Velocity;
            angle = MathF.Atan2(v.Y, v.X);
        }
        else
        {
            // Moved by a tween or by hand: the body's velocity says nothing, the path does.
            var moved = position - previosPosition;
            previosPosition = position;
            if (moved == Vector2.Zero) return;
            angle = MathF.Atan2(moved.Y, moved.X);
        }
        Transform.Rotation = angle * 57.29578f - 90f;
    }

    /// <summary>Flies along a quadratic curve to <paramref name="point"/> and bursts at its end.</summary>
    public void moveQuadratic(Vector2 point, Vector2 control, float duration)
    {
        if (rigidBody != null) rigidBody.BodyType = RigidbodyType2D.Kinematic;
        previosPosition = Transform.Position2;
        (flying.point, flying.control, flying.duration) = (point, control, duration);
        flying.Restart(this);
    }

    public void addVelocity(Vector2 vel)
    {
        if (rigidBody != null) rigidBody.Velocity += vel;
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (burst) return;
        if (other.Layer == Layers.NoProjectile && parent != null && other.GameObject == parent) return;
        explode();
    }

    /// <summary>Bursts now: a small explosion in its place.</summary>
    public void explode()
    {
        if (burst) return;
        burst = true;
        FreeObjects.spawn("explosion", Transform.Position);
        GameObject.Destroy(GameObject);
    }
}
