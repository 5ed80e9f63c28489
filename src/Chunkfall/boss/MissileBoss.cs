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

    // Kept from life to life: a pooled missile's next flight allocates no routine.
    private readonly Flight flight;
    private readonly Later frontEnd;

    public MissileBoss()
    {
        flight = new Flight(this);
        frontEnd = new Later(drawInFront);
        // Missiles are warmed up in their pool while the level loads: their first flight in the fight makes nothing.
        flight.Prepare(this);
        frontEnd.Prepare(this);
    }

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
        frontEnd.after(this, 0.5f);
        flight.set(target, delay, duration, arc).Restart(this);
    }

    /// <summary>The wait before the flight, the arc from where the missile then is, and the burst at its end.</summary>
    private sealed class Flight : RoutineBody
    {
        private readonly MissileBoss missile;
        private readonly Actions.Tween arcTween = new();
        private Vector2 target;
        private float delay, duration, arc;

        public Flight(MissileBoss missile) => this.missile = missile;

        /// <summary>The flight and its arc run on routine objects of <paramref name="owner"/> made now.</summary>
        public Flight() => Owns(arcTween);

        public Flight set(Vector2 to, float wait, float length, float height)
        {
            (target, delay, duration, arc) = (to, wait, length, height);
            return this;
        }

        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0: if (delay > 0f) return Yield(Wait.Seconds(delay), 1); goto case 1;
                case 1:
                {
                    var t = missile.Transform;
                    var p = t.Position2;
                    return Yield(arcTween.moveCubic(t, target, p + new Vector2(0f, arc), new Vector2(target.X, p.Y + arc), duration, Actions.TimingMode.Linear), 2);
                }
                default:
                    if (missile.GameObject.Exists()) missile.explode(missile.withSound);
                    return false;
            }
        }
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
    private void drawInFront()
    {
        if (sprite != null) sprite.SortingOrder = 1;
        if (exhaustParticle != null) exhaustParticle.SortingOrder = 1;
    }
}
