using Chunkfall.Engine.Core;
using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.Physics;

// Contact notifications. After each physics step the world calls these on every component of the collider's
// object (disabled components too) and, when the collider sits on a child of its rigid body, on the components
// of the body's object as well. Components of inactive or destroyed objects get nothing.

/// <summary>A trigger overlap began (also again after a collider was re-enabled or its object re-activated).</summary>
public interface ITriggerEnter2D { void OnTriggerEnter2D(Collider2D other); }

/// <summary>Every physics step while a trigger overlap lasts, from the step after it began.</summary>
public interface ITriggerStay2D { void OnTriggerStay2D(Collider2D other); }

/// <summary>Two solid colliders started touching.</summary>
public interface ICollisionEnter2D { void OnCollisionEnter2D(Collision2D collision); }

/// <summary>A solid contact as seen from one side: the other collider, where they touch and how hard.</summary>
public readonly struct Collision2D
{
    private readonly Vector2 _p0, _p1;

    internal Collision2D(Collider2D other, Collider2D own, Vector2 normal, int points, Vector2 p0, Vector2 p1, Vector2 relativeVelocity)
    {
        Collider = other; OwnCollider = own; Normal = normal; ContactCount = points; _p0 = p0; _p1 = p1;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The collider that was hit.</summary>
    public Collider2D Collider { get; }
    /// <summary>The collider of the receiving side.</summary>
    public Collider2D OwnCollider { get; }
    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    /// <summary>Unit normal pointing from the other collider towards the receiving one.</summary>
    public Vector2 Normal { get; }
    /// <summary>Velocity of the other body relative to the receiving one when they met.</summary>
    public Vector2 RelativeVelocity { get; }
    public int ContactCount { get; }
    public Vector2 GetContact(int index) => index switch
    {
        0 when ContactCount > 0 => _p0,
        1 when ContactCount > 1 => _p1,
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };
}

/// <summary>The result of a ray cast; converts to false when nothing was hit.</summary>
public readonly struct RaycastHit2D
{
    internal RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, float distance, float fraction)
    {
        Collider = collider; Point = point; Normal = normal; Distance = distance; Fraction = fraction;
    }

    public Collider2D? Collider { get; }
    public Vector2 Point { get; }
    public Vector2 Normal { get; }
    /// <summary>From the ray's origin to <see cref="Point"/>; 0 when the ray started inside the collider.</summary>
    public float Distance { get; }
    /// <summary><see cref="Distance"/> as a share of the ray's length.</summary>
    public float Fraction { get; }
    public Rigidbody2D? Rigidbody => Collider?.AttachedRigidbody;
    public Transform? Transform => Collider?.Transform;

    public static implicit operator bool(RaycastHit2D hit) => hit.Collider != null;

    public override string ToString() => Collider == null ? "no hit" : $"hit {Collider} at {Point} (distance {Distance}, normal {Normal})";
}
