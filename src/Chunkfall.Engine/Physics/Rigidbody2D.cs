using Chunkfall.Engine.Core;
using Microsoft.Xna.Framework;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Chunkfall.Engine.Physics;

public enum RigidbodyType2D { Dynamic, Kinematic, Static }

public enum ForceMode2D { Force, Impulse }

/// <summary>
/// Makes its object a physics body. Colliders on the object and on children without a body of their own make up
/// its shape. Scripts may move the transform at any time: before the next step the body is placed there,
/// keeping its velocity; after each step the simulated pose is written back to the transform. A copy starts at rest.
/// Disabled, not simulated or on an inactive object, the body and its colliders are out of the world.
/// </summary>
public sealed class Rigidbody2D : Component, IPoolReset
{
    [Serialized] private RigidbodyType2D _bodyType = RigidbodyType2D.Dynamic;
    [Serialized] private float _gravityScale = 1f;
    [Serialized] private bool _freezeRotation;
    [Serialized] private float _mass = 1f;
    [Serialized] private float _drag;
    [Serialized] private float _angularDrag = 0.05f;
    [Serialized] private bool _simulated = true;
    [Serialized] private bool _continuous;
    [Serialized] private bool _canSleep = true;

    // Kept while the body is out of the world.
    private Vector2 _velocity;
    private float _angularVelocity;

    internal PhysicsWorld? World;
    internal BodyLink? Link;
    internal bool WantInWorld;
    internal bool Queued;
    internal bool DisabledSinceSync;

    private nkast.Aether.Physics2D.Dynamics.Body? Body => Link?.Body;

    public RigidbodyType2D BodyType
    {
        get => _bodyType;
        set { if (_bodyType != value) { _bodyType = value; Apply(); } }
    }

    /// <summary>Linear velocity in units per second; set values take effect in the next step.</summary>
    [NonSerializedState]
    public Vector2 Velocity
    {
        get => Body is { } b ? b.LinearVelocity.ToX() : _velocity;
        set
        {
            _velocity = value;
            if (Body is { } b && _bodyType != RigidbodyType2D.Static) b.LinearVelocity = value.ToA();
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    [NonSerializedState]
    public float AngularVelocity
    {
        get => Body is { } b ? b.AngularVelocity * MathEx.Rad2Deg : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body is { } b && _bodyType != RigidbodyType2D.Static && !_freezeRotation) b.AngularVelocity = value * MathEx.Deg2Rad;
        }
    }

    /// <summary>Multiplies the world's gravity for this body (0 floats, 2 falls twice as hard).</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set { if (_gravityScale != value) { _gravityScale = value; Apply(); } }
    }

    public bool FreezeRotation
    {
        get => _freezeRotation;
        set { if (_freezeRotation != value) { _freezeRotation = value; Apply(); } }
    }

    /// <summary>Total mass, spread over the colliders by area.</summary>
    public float Mass
    {
        get => _mass;
        set { value = MathF.Max(value, 1e-4f); if (_mass != value) { _mass = value; Apply(); } }
    }

    public float Drag { get => _drag; set { _drag = MathF.Max(0, value); Apply(); } }
    public float AngularDrag { get => _angularDrag; set { _angularDrag = MathF.Max(0, value); Apply(); } }

    /// <summary>False takes the body and its colliders out of the world without disabling anything else.</summary>
    public bool Simulated
    {
        get => _simulated;
        set
        {
            if (_simulated == value) return;
            _simulated = value;
            UpdateWanted();
        }
    }

    /// <summary>Sweeps fast motion against other bodies so it cannot tunnel through thin walls (costs more).</summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set { if (_continuous != value) { _continuous = value; Apply(); } }
    }

    public bool CanSleep
    {
        get => _canSleep;
        set { if (_canSleep != value) { _canSleep = value; Apply(); } }
    }

    public bool IsAwake => Body?.Awake ?? false;
    public void WakeUp() { if (Body is { } b && _bodyType != RigidbodyType2D.Static) b.Awake = true; }
    public void Sleep() { if (Body is { } b) b.Awake = false; }

    /// <summary>The body's position in the world (its transform's position).</summary>
    public Vector2 Position => Transform.Position2;

    /// <summary>A force acts during the next step; an impulse changes the velocity at once.</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (_bodyType != RigidbodyType2D.Dynamic) return;
        if (Body is { } b)
        {
            var f = force.ToA();
            if (mode == ForceMode2D.Force) b.ApplyForce(ref f);
            else b.ApplyLinearImpulse(ref f);
        }
        else if (mode == ForceMode2D.Impulse) _velocity += force / _mass;
    }

    public override void OnEnable() { WantInWorld = _simulated; (World ??= PhysicsWorld.Of(Runtime)).BodyChanged(this); }

    public override void OnDisable()
    {
        WantInWorld = false;
        World?.BodyLeaving(this);
    }

    public override void OnDestroy() => World?.BodyDestroyed(this);

    internal override void PrepareAhead()
    {
        if (!EnabledRaw || !_simulated || !Runtime.Lifecycle.PreparingBodies) return;
        WantInWorld = true;
        (World ??= PhysicsWorld.Of(Runtime)).BodyChanged(this);
        PhysicsAhead.Add(this);
    }

    internal override void ReleasePrepared() => World?.BodyDestroyed(this);

    void IPoolReset.ResetForReuse()
    {
        // The body may still be in the world until the next sync, which saves its motion: stop it too.
        _velocity = Vector2.Zero;
        _angularVelocity = 0f;
        if (Body is { } b) { b.LinearVelocity = AVector2.Zero; b.AngularVelocity = 0f; }
        Apply();
    }

    private void UpdateWanted()
    {
        bool want = _simulated && EnableCalled;
        if (want == WantInWorld) return;
        WantInWorld = want;
        if (!want) World?.BodyLeaving(this);
        else World?.BodyChanged(this);
    }

    private void Apply() { if (Link != null) World?.ApplyBodySettings(this); }

    internal void SaveMotion()
    {
        if (Body is not { } b) return;
        _velocity = b.LinearVelocity.ToX();
        _angularVelocity = b.AngularVelocity * MathEx.Rad2Deg;
    }

    internal void RestoreMotion()
    {
        if (Body is not { } b || _bodyType == RigidbodyType2D.Static) return;
        b.LinearVelocity = _velocity.ToA();
        b.AngularVelocity = _freezeRotation ? 0 : _angularVelocity * MathEx.Deg2Rad;
    }

    internal float MassValue => _mass;
}
