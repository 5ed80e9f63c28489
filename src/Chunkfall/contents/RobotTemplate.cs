using System.Collections;
using Chunkfall.Engine.Animation;
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Particles;
using Chunkfall.Engine.Physics;
using Chunkfall.Engine.Rendering;
using Chunkfall.Level;
using Microsoft.Xna.Framework;

namespace Chunkfall.Contents;

/// <summary>
/// The part every robot shares: switches its behaviour, gravity and colliders on and off, and destroys it with
/// an explosion, two bursts of pieces and an optional spray of coins. Children 0 and 1 may carry colliders that
/// switch with the robot (the hurt box and the stomp head tagged "Enemy").
/// </summary>
public class RobotTemplate : Behaviour, IPrepareAhead
{
    /// <summary>Seconds from the stomp to the explosion.</summary>
    public const float explodeDelay = 0.22f;

    public int goldCoins;
    public int silverCoins;
    /// <summary>Bursts of pieces created at the robot when it explodes.</summary>
    public ParticleSystem? piecesParticle1, piecesParticle2;
    /// <summary>Played when the robot is destroyed; its length sets when the object is removed.</summary>
    public AudioSource? hitSound;
    [NonSerializedState] public Animator? animator;
    /// <summary>The robot's behaviour runs only while true.</summary>
    public bool isUpdating = true;
    /// <summary>The robot is being destroyed.</summary>
    [NonSerializedState] public bool removeTriggered;
    public GameObject? contactStar;
    public Collider2D? head;

    /// <summary>
    /// What the robot's explosion spawns is copied while the level loads, not at the stomp: its own piece bursts,
    /// and the explosion and the coins it sprays where the level has not made them ready already. The coins'
    /// bodies are left to their first spawn, like any level's own pooled copies.
    /// </summary>
    public void PrepareWhileLoading()
    {
        if (piecesParticle1.Exists()) PoolWarmUp.ready(piecesParticle1!.GameObject, 1, prepare: true);
        if (piecesParticle2.Exists()) PoolWarmUp.ready(piecesParticle2!.GameObject, 1, prepare: true);
        var resources = Runtime.Resources;
        if (resources.Load("Explosion") is { } explosion) PoolWarmUp.ready(explosion, 1, prepare: true, bodies: false);
        if (silverCoins > 0 && resources.Load("coinSilver") is { } silver) PoolWarmUp.ready(silver, silverCoins, prepare: true, bodies: false);
        if (goldCoins > 0 && resources.Load("coinGold") is { } gold) PoolWarmUp.ready(gold, goldCoins, prepare: true, bodies: false);
    }

    public override void Start()
    {
        // A robot whose picture is a child of its own (the hopping cannon) animates there.
        animator = GetComponent<Animator>() ?? GetComponentInChildren<Animator>();
        enableCollidersAndUpdates(isUpdating);
    }

    /// <summary>Switches the robot's behaviour, gravity and colliders (its own and those of children 0 and 1).</summary>
    public void enableCollidersAndUpdates(bool enable)
    {
        var body = GetComponent<Rigidbody2D>();
        if (body != null) body.GravityScale = enable ? 1f : 0f;
        isUpdating = enable;
        var own = GetComponent<Collider2D>();
        if (own != null) own.Enabled = enable;
        for (int i = 0; i < 2 && i < Transform.ChildCount; i++)
        {
            var c = Transform.GetChild(i).GameObject.GetComponent<Collider2D>();
            if (c != null) c.Enabled = enable;
        }
    }

    /// <summary>Destroys the robot; later calls do nothing.</summary>
    public void destroy(bool withCoins)
    {
        if (removeTriggered) return;
        // The object's components are walked in place: a stomp makes no arrays.
        var parts = GameObject.Components;
        for (int i = 0; i < parts.Count; i++)
            if (parts[i] is IRobotKind k && !parts[i].IsDestroyed) k.robotDestroyed();
        removeTriggered = true;
        animator?.SetBool("Explode", true);
        GameObject.Layer = Layers.Dead;
        for (int i = 0; i < parts.Count; i++)
        {
            if (parts[i] is not Behaviour b || b.IsDestroyed || b == this || (b is IRobotKind kind && kind.runsWhileDestroyed)) continue;
            b.Enabled = false;
        }
        exploding.set(explodeDelay, withCoins).Restart(this);

        var remover = removingKind();
        if (remover == null) GameObject.Destroy(GameObject, (hitSound?.ClipLength ?? 0f) + explodeDelay);
        else if (remover.removeRobot(explodeDelay) is { } removal) StartRoutine(removal);
    }

    // A pooled robot is destroyed again and again: its explosion runs on a kept body.
    private readonly Explode exploding;

    public RobotTemplate()
    {
        exploding = new Explode(this);
        exploding.Prepare(this);
    }

    /// <summary>The hit sound, the delay, then the explosion, the pieces, the coins and the parts gone.</summary>
    private sealed class Explode(RobotTemplate robot) : RoutineBody
    {
        private float delay;
        private bool withCoins;

        public Explode set(float wait, bool coins)
        {
            (delay, withCoins) = (wait, coins);
            return this;
        }

        public override bool MoveNext()
        {
            if (Step == 0)
            {
                robot.silenceAllBut(robot.hitSound);
                robot.hitSound?.Play();
                return Yield(Wait.Seconds(delay), 1);
            }
            robot.burst(withCoins);
            return false;
        }
    }

    private void silenceAllBut(AudioSource? keep)
    {
        var parts = GameObject.Components;
        for (int i = 0; i < parts.Count; i++)
            if (parts[i] is AudioSource source && !source.IsDestroyed && source != keep) source.Stop();
    }

    private void burst(bool withCoins)
    {
        var sprite = GetComponent<SpriteRenderer>();
        if (sprite != null) sprite.Enabled = false;
        var parts = GameObject.Components;
        for (int i = 0; i < parts.Count; i++)
            if (parts[i] is IRobotKind k && !parts[i].IsDestroyed) k.robotExploded();
        bool kindRemovesChildren = removingKind() != null;
        FreeObjects.spawn("Explosion", Transform.Position);
        addParticles();
        var p = Transform.Position2;
        if (withCoins) Coin.sprayCoins(silverCoins, goldCoins, p, 5, 60, false);
        // A pooled robot (the boss's reinforcements) hides its parts instead: its tree stays whole, so it can
        // come back as a new robot; its pool's reset shows them again.
        bool pooled = Pool.IsPooled(GameObject);
        if (!kindRemovesChildren)
            for (int i = Transform.ChildCount - 1; i >= 0; i--)
            {
                var child = Transform.GetChild(i).GameObject;
                if (pooled) child.SetActive(false);
                else GameObject.Destroy(child);
            }
    }

    private IRobotKind? removingKind()
    {
        var parts = GameObject.Components;
        for (int i = 0; i < parts.Count; i++)
            if (parts[i] is IRobotKind k && !parts[i].IsDestroyed && k.removesItself) return k;
        return null;
    }

    private void addParticles()
    {
        addPieces(piecesParticle1);
        addPieces(piecesParticle2);
    }

    private void addPieces(ParticleSystem? template)
    {
        if (!template.Exists()) return;
        var copy = Pool.Spawn(template!.GameObject, new Vector3(Transform.Position2, 0f));
        var burst = copy.GetComponent<ParticleSystem>()!;
        burst.Play();
        GameObject.Destroy(copy, burst.MaxStartLifetime);
    }
}
