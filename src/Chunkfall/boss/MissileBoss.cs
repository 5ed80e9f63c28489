using System.Collections;
using Chunkfall.Contents;
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Physics;
using Chunkfall.Engine.Rendering;
using Chunkfall.Tween;
using Microsoft.Xna.Framework;

namespace Chunkfall.Boss;

/// <summary>
/// A boss missile: arcs from the crown onto its mark and bursts there, or earlier on whatever it touches
/// (except the boss's own body and head and water jets). It points along its flight.
/// </summary>
public class MissileBoss : Behaviour, ITriggerEnter2D
{
    [NonSerializedState] public SpriteRenderer? sprite;
    [NonSerializedState] public Renderer? exhaustParticle;
    /// <summary>Set by the launcher: only some missiles of a volley make sounds.</summary>
    [NonSerializedState] public bool withSound;
    [NonSerializedState] public Vector2 previousPosition;

    private bool burst;

    public override void Start()
    {
        sprite = GetComponent<SpriteRenderer>();
        if (Transform.ChildCount > 0) exhaustParticle = Transform.GetChild(0).GameObject.GetComponent<Renderer>();
        previousPosition = Transform.Position2;
        if (withSound) GetComponent<AudioSource>()?.Play();
    }

    /// <summary>Flies a cubic arc to <paramref name="target"/> (up first, then down onto it) and bursts at its end.</summary>
    public void launch(Vector2 target, float delay, float duration, float arc)
    {
        StartRoutine(waitAndIncreaseSortingLayer());
        StartRoutine(fly(target, delay, duration, arc));
    }

    private IEnumerator fly(Vector2 target, float delay, float duration, float arc)
    {
        if (delay > 0f) yield return Wait.Seconds(delay);
        var p = Transform.Position2;
        yield return Actions.moveCubic(Transform, target, p + new Vector2(0f, arc), new Vector2(target.X, p.Y + arc), duration, Actions.TimingMode.Linear);
        if (GameObject.Exists()) explode(withSound);
    }

    public override void Update()
    {
        var p = Transform.Position2;
        var moved = p - previousPosition;
        if (moved != Vector2.Zero) Transform.Rotation = MathF.Atan2(moved.Y, moved.X) * 57.29578f - 90f;
        previousPosition = p;
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (other.Layer == Layers.NoProjectile || other.GameObject.Tag is Tags.BossHead or Tags.NodeWithWater) return;
        explode(true);
    }

    public void explode(bool withSound)
    {
        if (burst) return;
        burst = true;
        var template = Runtime.Resources.Load("explosion");
        if (template != null)
        {
            var boom = Pool.SpawnInactive(template, Transform.Position, Runtime.FindWithTag(Tags.FreeNodes)?.Transform);
            // Only some bursts of a volley are heard; a pooled burst keeps its source, so it is switched off.
            var s = boom.GetComponent<AudioSource>();
            if (s != null) s.Enabled = withSound;
            boom.SetActive(true);
        }
        GameObject.Destroy(GameObject);
    }

    /// <summary>Half a second after launch the missile draws in front of the boss.</summary>
    public IEnumerator waitAndIncreaseSortingLayer()
    {
        yield return Wait.Seconds(0.5f);
        if (sprite != null) sprite.SortingOrder = 1;
        if (exhaustParticle != null) exhaustParticle.SortingOrder = 1;
    }
}
