/*
 * Steers a missile at its target through its rigid body, then lets it tumble away. In faze 1
 * Update calls steer and counts timeActive down; at zero it picks a random spin and enters faze 2,
 * where the body keeps its last velocity unless something else changes it. Bursting on a stopper
 * works in both, while a hit on the player's ship is handled by MainShipController's contact.
 */
using Chunkfall.Contents;
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Particles;
using Chunkfall.Engine.Physics;
using Chunkfall.Level;
using Microsoft.Xna.Framework;

namespace Chunkfall.Ship;

/// <summary>
/// A missile that chases the player's ship for <see cref="timeActive"/> seconds, then loses lock and spins on
/// until it leaves the area. It bursts on a missile stopper (layer 16: asteroids, station hulls).
/// </summary>
public class HomingMissile : Behaviour, ITriggerEnter2D
{
    public float maxSpeed = 4f;
    public float acceleration = 3f;
    public float timeActive = 4f;
    [NonSerializedState] public Transform? target;
    public ParticleSystem? exhaustParticle;
    public AudioSource? startBeppingSound;
    [NonSerializedState] public int faze;
    [NonSerializedState] public Rigidbody2D? rigidBody;
    [NonSerializedState] public float randomRotation;
    [NonSerializedState] public float rotationDirection;
    [NonSerializedState] public float previousDirAngle;

    public override void Start()
    {
        faze = 1;
        rigidBody = GetComponent<Rigidbody2D>();
        startBeppingSound?.Play();
    }

    public override void Update()
    {
        float dt = Time.DeltaTime;
        if (faze == 1)
        {
            steer(dt);
            // Time runs down even when steer returns early for lack of a target, so the missile
            // still reaches faze 2.
            timeActive -= dt;
            if (timeActive <= 0f)
            {
                faze = 2;
                rotationDirection = Rng.Value < 0.5f ? 1f : -1f;
                randomRotation = Rng.RangeInclusive(60, 119);
            }
            return;
        }
        Transform.Rotation += rotationDirection * randomRotation * dt;
        // The exhaust fades by 500 per second: a rate of 100 is gone in 0.2 s.
        if (exhaustParticle != null && exhaustParticle.RateOverTime > 0f)
            exhaustParticle.RateOverTime = MathF.Max(0f, exhaustParticle.RateOverTime - 500f * dt);
        var view = CanvasUI.bounds;
        var p = Transform.Position2;
        // The view is taken as centred on the origin; a width of 18 lets the missile reach 9.5
        // either way. A chasing missile is not checked.
        if (MathF.Abs(p.X) > view.Width / 2f + 0.5f || MathF.Abs(p.Y) > view.Height / 2f + 0.5f) GameObject.Destroy(GameObject);
    }

    /// <summary>Pulls towards the target, harder the more it points away, with a side push when well off course.</summary>
    public void steer(float dt)
    {
        if (!target.Exists() || rigidBody == null) return;
        var d = target!.Position2 - Transform.Position2;
        // A zero vector cannot be normalised; the result would spoil the velocity.
        if (d.LengthSquared() == 0f) return;
        var v = rigidBody.Velocity;
        var dn = Vector2.Normalize(d);
        // Cosine of the angle between flight and target: 1 on course, -1 flying away. A resting
        // missile counts as on course.
        float c = v.LengthSquared() > 0f ? Vector2.Dot(Vector2.Normalize(v), dn) : 1f;
        // Rounding can push the cosine just past 1, where Acos gives no number.
        float a = MathF.Acos(Math.Clamp(c, -1f, 1f));
        float theta = MathF.Atan2(d.Y, d.X);
        float s = theta > previousDirAngle ? 1f : -1f;
        previousDirAngle = theta;
        // The factor 2 - c is 1 on course, 2 at a right angle and 3 flying away.
        v += dn * (2f - c) * acceleration * dt;
        // Applies between about 26 and 154 degrees off course; s picks the side by whether the
        // bearing grew since the last call.
        if (MathF.Abs(c) < 0.9f) v += new Vector2(MathF.Cos(theta + s * a), MathF.Sin(theta + s * a)) * acceleration * dt;
        if (v.Length() > maxSpeed) v = Vector2.Normalize(v) * maxSpeed;
        rigidBody.Velocity = v;
        if (v.X != 0f) Transform.Rotation = theta * 180f / MathF.PI - 90f;
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (other.Layer != Layers.MissileStop) return;
        FreeObjects.spawn("Explosion", Transform.Position);
        GameObject.Destroy(GameObject);
    }
}
