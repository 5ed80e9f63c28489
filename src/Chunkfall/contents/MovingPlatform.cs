using Chunkfall.Engine.Core;
using Chunkfall.Engine.Particles;
using Chunkfall.Engine.Physics;
using Chunkfall.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Chunkfall.Contents;

/// <summary>
/// The platform a <see cref="MovingNode"/> carries (its child 0). It hangs on a spring at its local origin and
/// wobbles when the character lands on it; a laser beam or the end of a single lap blows it up.
/// </summary>
public class MovingPlatform : Behaviour, ITriggerEnter2D
{
    /// <summary>Seconds from the explosion to the removal of the whole mover.</summary>
    public const float removeDelay = 0.8f;

    /// <summary>Particle effects among the platform's children that play when it blows up.</summary>
    public ParticleSystem? particles1, particles2;
    /// <summary>Wobble velocity in the mover's space.</summary>
    [NonSerializedState] public Vector3 speed;

    private bool destroyed;

    public override void Update()
    {
        float dt = Time.DeltaTime;
        var d = Transform.LocalPosition;
        var v = speed;
        var d2 = new Vector2(d.X, d.Y);
        float length = d2.Length();
        Vector2 a;
        if (length < 0.5f)
        {
            var h = (new Vector2(v.X, v.Y) + d2) * 0.5f;
            float k = v.Y > 0f ? 3f : 1f;
            a = new Vector2(-4f * h.X, -3f * h.Y * k);
        }
        else
        {
            a = -(d2 / length) * MathF.Pow(4f, length);
        }
        v += new Vector3(a * dt, 0f);
        speed = v;
        Transform.LocalPosition = d + v * dt;
    }

    /// <summary>The character landed on the platform with <paramref name="playerVelocity"/>.</summary>
    public void woble(Vector2 playerVelocity)
    {
        var s = playerVelocity / 3f;
        if (s.Y < -2f) s.Y = -2f;
        speed = new Vector3(s, 0f);
    }

    /// <summary>Blows the platform up and removes its whole mover 0.8 s later. Only the first call counts.</summary>
    public void destroy()
    {
        if (destroyed) return;
        destroyed = true;
        FreeObjects.spawn("Explosion", Transform.Position);
        particles1?.Play();
        particles2?.Play();
        var sprite = GetComponent<SpriteRenderer>();
        if (sprite != null) sprite.Enabled = false;
        foreach (var c in GetComponents<Collider2D>()) c.Enabled = false;
        foreach (var child in Transform.Children)
        {
            var node = child.GameObject;
            if ((particles1 != null && node == particles1.GameObject) || (particles2 != null && node == particles2.GameObject)) continue;
            node.SetActive(false);
        }
        GameObject.Destroy(Transform.Parent != null ? Transform.Parent.GameObject : GameObject, removeDelay);
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (other.Layer == Layers.HarmTouch && other.GameObject.Tag == Tags.Laser) destroy();
    }
}
