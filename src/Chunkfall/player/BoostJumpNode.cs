using System.Collections;
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Particles;
using Chunkfall.Engine.Physics;
using Chunkfall.Engine.Rendering;
using Chunkfall.Tween;
using Microsoft.Xna.Framework;

namespace Chunkfall.Player;

/// <summary>
/// A glowing orb floating in the air of the boss and climbing levels that the airborne character can grab
/// for a boost jump (<see cref="BoostJumping"/>). It drifts on a small ellipse, glows brighter as the
/// character comes near, hums higher and flashes while aimed from, bursts on the launch and, unless it
/// is a one-off, comes back 4.5 s later.
/// </summary>
public class BoostJumpNode : Behaviour
{
    /// <summary>Seconds from the burst until the node is back and can be grabbed again.</summary>
    public const float returnDelay = 3f, regrowDuration = 1.5f;
    private const float flashStartDelay = 0.8f, flashPeriod = 0.2f;
    private const float idleOrbScale = 2f, maxOrbScale = 3f;

    /// <summary>The node comes back after it burst; otherwise it is destroyed.</summary>
    public bool respawns = true;
    /// <summary>The orb; its object carries the node's collider (layer 15, tag "BoostJumpNode").</summary>
    public SpriteRenderer? sprite;
    public GameObject? glow;
    /// <summary>Ring that expands when the node bursts.</summary>
    public GameObject? circle;
    /// <summary>Glow that shows the character's nearness.</summary>
    public SpriteRenderer? glowProximity;
    /// <summary>Burst particles.</summary>
    public ParticleSystem? particle;
    public AudioSource? explodeSound, humSound;
    /// <summary>Flash material of the orb while aimed from.</summary>
    public SpriteMaterial whiteMaterial = SpriteMaterial.FlatWhite;

    [NonSerializedState] public SpriteMaterial normalMaterial;
    [NonSerializedState] public Transform? player;
    /// <summary>Centre of the drift.</summary>
    [NonSerializedState] public Vector2 startPoint;
    [NonSerializedState] public float angleX, angleY, speedX, speedY, radiousX, radiousY;
    [NonSerializedState] public float originalScale = 1f;
    [NonSerializedState] public float originalHumVolume;
    /// <summary>Burst and not yet back.</summary>
    [NonSerializedState] public bool didExplode;
    /// <summary>The character is aiming with this node.</summary>
    [NonSerializedState] public bool isInBoostMode;
    [NonSerializedState] public float changeMaterialTime = flashStartDelay;

    private Collider2D? orbCollider;

    public override void Start()
    {
        startPoint = Transform.Position2;
        player = Runtime.FindWithTag(Tags.Player)?.Transform;
        originalScale = Transform.LocalScale.Y;
        if (circle.Exists()) circle!.Transform.LocalScale = Vector3.Zero;
        particle?.Stop();
        if (humSound.Exists()) originalHumVolume = humSound!.Volume;
        speedX = Rng.Range(0.45f, 0.65f) * (Rng.Value < 0.5f ? -1f : 1f);
        speedY = Rng.Range(0.45f, 0.65f) * (Rng.Value < 0.5f ? -1f : 1f);
        radiousX = Rng.Range(0.1f, 0.3f);
        radiousY = Rng.Range(0.1f, 0.3f);
        if (sprite.Exists())
        {
            normalMaterial = sprite!.Material;
            orbCollider = sprite.GetComponent<Collider2D>();
        }
    }

    public override void Update()
    {
        float dt = Time.DeltaTime;
        var p = Transform.Position;
        Transform.Position = new Vector3(startPoint.X + MathF.Cos(angleX) * radiousX, startPoint.Y + MathF.Sin(angleY) * radiousY, p.Z);
        angleX += speedX * dt;
        angleY += speedY * dt;

        if (player.Exists() && glowProximity.Exists())
        {
            float d = Vector2.Distance(player!.Position2, Transform.Position2);
            glowProximity!.Color = glowProximity.Color.WithAlpha(1f - MathEx.Clamp01((d - 1.3f) / 2.5f));
        }

        if (humSound.Exists())
            humSound!.Pitch = isInBoostMode ? MathF.Min(2f, humSound.Pitch + 2f * dt) : MathF.Max(1f, humSound.Pitch - 2f * dt);

        if (!sprite.Exists()) return;
        var orb = sprite!.Transform;
        float scale = orb.LocalScale.Y;
        if (isInBoostMode)
        {
            changeMaterialTime -= dt;
            if (changeMaterialTime <= 0f)
            {
                changeMaterialTime = flashPeriod;
                sprite.Material = sprite.Material == whiteMaterial ? normalMaterial : whiteMaterial;
            }
            if (scale < maxOrbScale) setOrbScale(scale + dt);
        }
        else if (!didExplode)
        {
            if (scale > idleOrbScale)
            {
                setOrbScale(MathF.Max(idleOrbScale, scale - 2f * dt));
                sprite.Material = normalMaterial;
            }
            else if (scale < idleOrbScale) setOrbScale(idleOrbScale);
        }
    }

    private void setOrbScale(float s)
    {
        if (sprite.Exists()) sprite!.Transform.LocalScale = new Vector3(s, s, 1f);
    }

    /// <summary>The character starts (true) or stops (false) aiming from this node.</summary>
    public void didEnterBoostMode(bool enable)
    {
        isInBoostMode = enable;
        changeMaterialTime = flashStartDelay;
    }

    /// <summary>Starts the burst.</summary>
    public void explode() => bursting.Restart(this);

    // A node bursts and comes back again and again: its routines and tweens are made once and restarted.
    private readonly BurstRoutine bursting;
    private readonly ComeBackRoutine comingBack;
    private readonly PopOrbRoutine popping = new();
    private readonly Actions.Tween ringGrow = new(), ringFade = new(), regrow = new(), humFade = new();

    public BoostJumpNode()
    {
        bursting = new BurstRoutine(this);
        comingBack = new ComeBackRoutine(this);
        // Nodes are made while the level loads: their first burst and return in play make no routine objects.
        bursting.Prepare(this);
        comingBack.Prepare(this);
        popping.Prepare(this);
        ringGrow.Prepare(this);
        ringFade.Prepare(this);
        regrow.Prepare(this);
        humFade.Prepare(this);
    }

    /// <summary>The burst's first moment: the orb pops, the ring starts to spread.</summary>
    private void burst()
    {
        didExplode = true;
        isInBoostMode = false;
        if (sprite.Exists()) sprite!.Material = normalMaterial;
        glow?.SetActive(false);
        glowProximity?.GameObject.SetActive(false);
        if (orbCollider != null) orbCollider.Enabled = false;
        particle?.Play();
        explodeSound?.Play();
        if (humSound.Exists())
        {
            humSound!.Volume = 0f;
            humSound.Pitch = 1f;
        }
        if (sprite.Exists()) popping.set(sprite!.Transform).Restart(this);
        if (circle.Exists()) ringGrow.scaleTo(circle!.Transform, 6f, 0.4f).Restart(this);
    }

    /// <summary>The burst: the orb pops, the ring spreads and fades; then the node returns or is gone.</summary>
    private sealed class BurstRoutine(BoostJumpNode node) : RoutineBody
    {
        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                    node.burst();
                    return Yield(Wait.Seconds(0.1f), 1);
                case 1:
                    if (node.circle.Exists()) return Yield(node.ringFade.alphaTo(node.circle!.Transform, 0f, 0.3f), 2);
                    goto case 2;
                case 2:
                    if (node.respawns) node.comingBack.Restart(node);
                    else GameObject.Destroy(node.GameObject);
                    return false;
            }
            return false;
        }
    }

    /// <summary>The orb swells to 4 and vanishes.</summary>
    private sealed class PopOrbRoutine : RoutineBody
    {
        private readonly Actions.Tween swell = new();
        private Transform? orb;

        public PopOrbRoutine set(Transform o) { orb = o; return this; }

        public PopOrbRoutine() => Owns(swell);

        public override bool MoveNext()
        {
            if (Step == 0) return Yield(swell.scaleTo(orb!, 4f, 0.2f), 1);
            if (orb.Exists()) orb!.LocalScale = Vector3.Zero;
            return false;
        }
    }

    /// <summary>The node regrowing after its delay.</summary>
    private void regrowNow()
    {
        Transform.LocalScale = new Vector3(0f, 0f, 1f);
        sprite?.GameObject.SetActive(true);
        glow?.SetActive(true);
        glowProximity?.GameObject.SetActive(true);
        var ring = circle.Exists() ? circle!.GetComponent<SpriteRenderer>() : null;
        if (circle.Exists()) circle!.Transform.LocalScale = Vector3.Zero;
        if (ring != null)
        {
            var c = ring.Color.WithAlpha(1f);
            ring.Color = c;
            if (sprite.Exists()) sprite!.Color = c;
        }
        setOrbScale(idleOrbScale);
        regrow.scaleTo(Transform, originalScale, regrowDuration).Restart(this);
        if (humSound.Exists()) humFade.soundFade(humSound!, originalHumVolume, regrowDuration).Restart(this);
    }

    private sealed class ComeBackRoutine(BoostJumpNode node) : RoutineBody
    {
        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0: return Yield(Wait.Seconds(returnDelay), 1);
                case 1:
                    node.regrowNow();
                    return Yield(Wait.Seconds(regrowDuration), 2);
                case 2:
                    node.didExplode = false;
                    if (node.orbCollider != null) node.orbCollider.Enabled = true;
                    return false;
            }
            return false;
        }
    }
}
