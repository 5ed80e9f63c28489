using System.Collections;
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Particles;
using Chunkfall.Engine.Rendering;
using Chunkfall.Tween;
using Microsoft.Xna.Framework;

namespace Chunkfall.Player;

/// <summary>
/// The portal a rewind ends in: a spark draws the ring's outline once round (with a trail behind it), then the
/// ring opens with a puff of exhaust and the character pops out of it. <see cref="remove"/> closes it.
/// </summary>
public class RewindCircle : Behaviour
{
    /// <summary>Angular speed of the orbiting spark, radians per second.</summary>
    public float speed = 0.2f;
    public ParticleSystem? spark;
    /// <summary>The ring; its size sets the orbit.</summary>
    public SpriteRenderer? circle;
    /// <summary>The trail that follows the spark.</summary>
    public GameObject? trail;
    public ParticleSystem? particleExhaust;
    [NonSerializedState] public AudioSource? portalSound;

    /// <summary>Orbit radius.</summary>
    [NonSerializedState] public float size;
    /// <summary>The orbit's height over its width (the ring is an ellipse).</summary>
    [NonSerializedState] public float yMulti = 1f;
    [NonSerializedState] public Vector2 startScale;
    /// <summary>Angle travelled by the spark, radians.</summary>
    [NonSerializedState] public float dist;

    public const float ringGrowTime = 0.3f;

    private bool ringShown;

    public bool isRingShown => ringShown;

    public override void Start()
    {
        portalSound = GetComponent<AudioSource>();
        var s = Transform.LocalScale;
        startScale = new Vector2(s.X, s.Y);
        if (circle.Exists())
        {
            var ring = circle!.Transform.LocalScale;
            size = circle.DrawnSize.X * ring.X * 0.5f * 0.85f;
            yMulti = ring.X != 0f ? ring.Y / ring.X : 1f;
            circle.GameObject.SetActive(false);
        }
        portalSound?.Play();
    }

    public override void Update()
    {
        if (ringShown || dist <= MathF.Tau)
        {
            var local = new Vector3(MathF.Sin(dist) * size, MathF.Cos(dist) * size * yMulti, 0f);
            if (spark.Exists()) spark!.Transform.LocalPosition = local;
            if (trail.Exists()) trail!.Transform.LocalPosition = local;
            dist += Time.DeltaTime * speed;
            // While the spark goes round the ring the portal breathes with it: small at the top, full at the bottom.
            if (ringShown && trail.Exists() && trail!.ActiveSelf && yMulti != 0f)
            {
                float k = 0.5f * (1f + (local.Y - yMulti) / (-2f * yMulti));
                Transform.LocalScale = new Vector3(startScale * k, 1f);
            }
            return;
        }

        // One turn drawn: the ring opens.
        if (spark.Exists()) spark!.EmissionEnabled = false;
        ringShown = true;
        if (circle.Exists())
        {
            var t = circle!.Transform;
            var full = t.LocalScale;
            t.LocalScale = new Vector3(0f, 0f, full.Z);
            circle.GameObject.SetActive(true);
            StartRoutine(Actions.scaleTo(t, new Vector2(full.X, full.Y), ringGrowTime));
        }
        particleExhaust?.Play();
    }

    /// <summary>Closes the portal: a last swell, a shrink to nothing, the sound fading out; gone a second later.</summary>
    public IEnumerator remove()
    {
        if (trail.Exists()) trail!.SetActive(false);
        if (spark.Exists()) spark!.GameObject.SetActive(false);
        yield return Actions.scaleTo(Transform, 1.2f, 0.1f);
        yield return Actions.scaleTo(Transform, 0f, 0.25f);
        if (particleExhaust.Exists()) particleExhaust!.EmissionEnabled = false;
        if (portalSound != null) StartRoutine(Actions.soundFade(portalSound, 0f, 1f));
        GameObject.Destroy(GameObject, 1f);
    }
}
