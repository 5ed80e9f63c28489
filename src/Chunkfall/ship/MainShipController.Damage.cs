/*
 * Decides what a touch costs the ship and runs what follows. Trigger events go through contact,
 * which picks the damage by layer and component and passes it to hurtAndKillAction; there the
 * shield, the lives or the destruction take it. The hurt flag ties it together: set by a hit, it
 * blocks further ones until a Blinking body finishes and clears it. Destruction starts no
 * blinking, so the flag stays set until giveSecondChance starts some. Blinking and ContactFlash
 * are routines written as step machines so that they can be reused.
 */
using System.Collections;
using Chunkfall.Contents;
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Physics;
using Chunkfall.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Chunkfall.Ship;

// Hits, the blink after a hit, the shield, destruction and the second chance.
public partial class MainShipController : ITriggerEnter2D, ITriggerStay2D
{
    /// <summary>A cannon ship or a homing missile costs this many lives.</summary>
    public const int heavyHit = 2;
    private const float blinkHalf = 0.2f;
    /// <summary>
    /// With two halves of 0.2 s per blink, a hit protects the ship for 4 x 0.4 = 1.6 s.
    /// </summary>
    private const int blinks = 4;

    public void OnTriggerEnter2D(Collider2D other) => contact(other);
    /// <summary>
    /// Staying counts too, so a ship still inside an enemy when its blinking ends is hit again.
    /// </summary>
    public void OnTriggerStay2D(Collider2D other) => contact(other);

    private void contact(Collider2D other)
    {
        // Checked before any effect: while the ship blinks, a touching missile is not used up and
        // an enemy loses no life.
        if (hurt || other == null || !other.Exists() || colliderBody == null) return;
        var p = colliderBody.ClosestPoint(other.Transform.Position2);
        var o = other.GameObject;
        if (other.Layer == Layers.HarmTouch)
        {
            int damage;
            // The first match decides, so a cannon ship costs 2 whatever its tag.
            if (o.GetComponent<CannonShip>() != null) damage = heavyHit;
            else if (o.Tag == Tags.Laser) damage = lifes; // a laser beam takes every life
            else if (o.GetComponent<HomingMissile>() != null)
            {
                FreeObjects.spawn("Explosion", Transform.Position);
                GameObject.Destroy(o);
                damage = heavyHit;
            }
            else damage = 1;
            hurtAndKillAction(damage, p);
            var enemy = o.GetComponent<EnemyShip>();
            if (enemy != null)
            {
                // Ramming costs the enemy one life even when the shield took the ship's share.
                enemy.hurtOrDestroy(1);
                hitSound?.Play();
            }
        }
        else if (other.Layer == Layers.HarmEntry)
        {
            hurtAndKillAction(1, p);
            // Objects on this layer are spent by the touch, unlike those on HarmTouch, which stay
            // unless they are homing missiles.
            GameObject.Destroy(o);
        }
    }

    /// <summary>A hit: the shield takes it, or lives go; the last one destroys the ship.</summary>
    public void hurtAndKillAction(int amount, Vector2 collisionPos)
    {
        // Repeated from contact because this method is public and can be called without a touch.
        if (hurt) return;
        if (shieldActive)
        {
            // The shield absorbs the whole hit whatever the amount, even a laser's, and is then
            // gone.
            shieldActive = false;
            shieldDownSound?.Play();
            canvas?.removePowerUp(true);
            hurt = true;
            blink();
            return;
        }
        hurt = true;
        // With 3 lives a heavy hit leaves 1; with 2 it destroys the ship.
        if (lifes - amount <= 0)
        {
            // Takes the lives left rather than the amount, which may be larger: 1 life and a hit
            // of 2 removes one heart. It must therefore run before lifes is zeroed.
            canvas?.removeHeart(lifes);
            isUpdatingInput = false;
            lifes = 0;
            FreeObjects.spawn("Explosion", Transform.Position);
            spawnPieces(2.5f);
            // Once separated, the ship flies without these parts, so they are neither hidden nor
            // blown up with it.
            if (!separated)
            {
                foreach (var part in parts) if (part.Exists()) part!.Enabled = false;
                if (boosterFront.Exists()) FreeObjects.spawn("Explosion", boosterFront!.Transform.Position);
                if (fuelTank.Exists()) FreeObjects.spawn("Explosion", fuelTank!.Transform.Position);
            }
            if (sprite != null) sprite.Enabled = false;
            if (colliderBody != null) colliderBody.Enabled = false;
            mainExhaustSound?.Stop();
            if (mainExhaust != null) mainExhaust.EmissionEnabled = false;
            // The second chance is offered once: the first destruction sets the flag, a later one
            // goes to the end menu and stops the scene manager.
            if (didShowSecondChanseMenu)
            {
                canvas?.showEndGameMenu();
                if (sceneManager != null) sceneManager.isUpdating = false;
            }
            else
            {
                didShowSecondChanseMenu = true;
                canvas?.showSecondChanceMenu(true);
                StartRoutine(waitAndPauseTime());
            }
            deathSound?.Play();
            return;
        }
        lifes -= amount;
        canvas?.removeHeart(amount);
        contactFlash.at(collisionPos, 0.3f).Restart(this);
        blink();
    }

    private void blink()
    {
        // A separated ship blinks its own sprite alone.
        if (separated) { if (sprite != null) fadingSequence(sprite, 0f); return; }
        blinkOrder[0] = boosterBack;
        blinkOrder[1] = boosterFront;
        blinkOrder[2] = fuelTank;
        blinkOrder[3] = sprite;
        foreach (var part in blinkOrder)
            if (part.Exists()) fadingSequence(part!, 0f);
    }

    // A hit's blinks and star run on kept bodies made with the ship: a hit in play makes nothing. Blinks of one
    // part may overlap (a second chance while one runs): each takes a body not running.
    private readonly RoutineBodies<Blinking> blinking = new();
    private readonly ContactFlash contactFlash = new();
    private readonly SpriteRenderer?[] blinkOrder = new SpriteRenderer?[4];

    /// <summary>Four blinks of 0.4 s; then the ship can be hurt again.</summary>
    public Routine fadingSequence(SpriteRenderer target, float delay) => blinking.Free().of(this, target, delay).Restart(this);

    private sealed class Blinking : RoutineBody
    {
        private MainShipController? ship;
        private SpriteRenderer? target;
        private float delay;
        private int blink;

        public Blinking of(MainShipController owner, SpriteRenderer part, float wait)
        {
            ship = owner;
            target = part;
            delay = wait;
            return this;
        }

        /// <summary>
        /// A reused body would otherwise still hold 4 finished blinks and end at once, clearing
        /// hurt with no protection.
        /// </summary>
        protected override void OnRestart() => blink = 0;

        /// <summary>
        /// Step is the number given to the last Yield: 1 dims the part, 2 restores it and counts
        /// the blink, and they alternate until four are done.
        /// </summary>
        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                    if (delay > 0f) return Yield(Wait.Seconds(delay), 1);
                    goto case 1;
                case 1:
                    // The flag belongs to the ship, not to the part, so a body that runs out ends
                    // the protection for the whole ship.
                    if (blink >= blinks) { ship!.hurt = false; return false; }
                    // A part that vanishes midway is skipped but the counting goes on, so hurt is
                    // still cleared at the end.
                    if (target.Exists()) target!.Color = target.Color with { A = 0.3f };
                    return Yield(Wait.Seconds(blinkHalf), 2);
                case 2:
                    if (target.Exists()) target!.Color = target.Color with { A = 1f };
                    blink++;
                    return Yield(Wait.Seconds(blinkHalf), 1);
            }
            return false;
        }
    }

    /// <summary>The contact star shows where the ship was hit for a moment.</summary>
    private sealed class ContactFlash : RoutineBody
    {
        private MainShipController? ship;
        private Vector2 pos;
        private float wait;

        public ContactFlash at(Vector2 where, float seconds)
        {
            pos = where;
            wait = seconds;
            return this;
        }

        public override void Prepare(Component owner)
        {
            // The owner passed in must be a MainShipController, or the cast throws;
            // hurtAndKillAction starts it with the ship itself.
            ship = (MainShipController)owner;
            base.Prepare(owner);
        }

        public override bool MoveNext()
        {
            var star = ship!.contactStar;
            if (Step == 0)
            {
                if (!star.Exists()) return false;
                star!.Transform.Position = new Vector3(pos, 0f);
                star.SetActive(true);
                return Yield(Wait.Seconds(wait), 1);
            }
            // Checked again because the star may have been destroyed during the wait.
            if (star.Exists()) star!.SetActive(false);
            return false;
        }
    }

    /// <summary>The wreck flies apart: one piece per direction, evenly round from a random start.</summary>
    public void spawnPieces(float velocityMulti)
    {
        int a = Rng.RangeInclusive(0, 359);
        int n = destroySprites.Length;
        // Has to come before the loop's 360 / n, which would divide by zero.
        if (n == 0) return;
        var freeNodes = Runtime.FindWithTag(Tags.FreeNodes)?.Transform;
        for (int i = 0; i < n; i++)
        {
            var template = destroySprites[i];
            if (template == null) continue;
            // Whole-number division: 8 pieces stand 45 degrees apart, while 7 get 51 and leave a
            // last gap of 54.
            float theta = (i * (360 / n) + a) * MathF.PI / 180f;
            var piece = Pool.Spawn(template, Transform.Position, freeNodes);
            float r = Rng.Range(0.2f, 1f);
            var body = piece.GetComponent<Rigidbody2D>();
            if (body != null)
            {
                body.Velocity = new Vector2(MathF.Cos(theta), MathF.Sin(theta)) * velocityMulti * r;
                // The same draw sets speed and spin, so faster pieces spin faster, from 40 up to
                // 200.
                body.AngularVelocity = r * 200f;
            }
        }
    }

    private IEnumerator waitAndPauseTime()
    {
        // Leaves the explosion and wreck 0.3 s of motion before time stops.
        yield return Wait.Seconds(0.3f);
        Time.TimeScale = 0f;
    }

    /// <summary>The shield goes up (collider off while it rises), or is switched off.</summary>
    public IEnumerator activateShield(bool enable)
    {
        if (!enable)
        {
            if (shieldActive) shieldDownSound?.Play();
            shieldActive = false;
            yield break;
        }
        if (shieldActive) yield break;
        // With the collider off, the ship gets no touches during the time in which the shield does
        // not yet protect.
        if (colliderBody != null) colliderBody.Enabled = false;
        raisingShield = true;
        shieldUpSound?.Play();
        animator?.SetBool("Shield", true);
        yield return Wait.Seconds(0.1f);
        animator?.SetBool("Shield", false);
        // Read after the first 0.1 s, when the animator has had time to enter the raising state.
        // That wait is then taken off: a length of 0.8 leaves 0.7, and Max keeps a shorter clip
        // from giving a negative wait.
        float clip = animator != null ? animator.CurrentState.ClipLength : shieldRaiseTime;
        yield return Wait.Seconds(MathF.Max(0f, clip - 0.1f));
        // Set before the collider returns, so no touch can land between the two.
        shieldActive = true;
        raisingShield = false;
        // A hidden sprite means the ship was destroyed while the shield rose; its collider must
        // then stay off.
        if (colliderBody != null && sprite != null && sprite.Enabled) colliderBody.Enabled = true;
    }

    /// <summary>Played as the shield starts rising and when it is spent or switched off.</summary>
    public AudioSource? shieldUpSound, shieldDownSound;

    /// <summary>The shield is rising: its bubble shows, growing, before it protects.</summary>
    [NonSerializedState] public bool raisingShield;

    /// <summary>Without an animation the shield rises in this long.</summary>
    public const float shieldRaiseTime = 0.8f;

    /// <summary>After the advert: one life, back at the start, blinking.</summary>
    public void giveSecondChance()
    {
        canvas?.addHeart(1, true);
        lifes = 1;
        if (sprite != null) sprite.Enabled = true;
        if (colliderBody != null) colliderBody.Enabled = true;
        if (!separated)
        {
            foreach (var part in parts)
            {
                if (!part.Exists()) continue;
                part!.Enabled = true;
                // The hurt flag is still set from the fatal hit; these blinks keep the returning
                // ship protected and then clear it.
                fadingSequence(part, 0f);
            }
            foreach (var booster in new[] { boosterFront, boosterBack })
                if (booster.Exists() && booster!.Transform.ChildCount > 0)
                    booster.Transform.GetChild(0).GameObject.GetComponent<Engine.Particles.ParticleSystem>()?.Clear();
        }
        if (sprite != null) fadingSequence(sprite, 0f);
        mainExhaustSound?.Play();
        if (mainExhaust != null)
        {
            mainExhaust.EmissionEnabled = true;
            // Drops particles left from before the destruction, as the ship is about to jump back
            // to its start.
            mainExhaust.Clear();
        }
        isUpdatingInput = true;
        Transform.Position = new Vector3(startPos, 0f);
        // Without this the ship would leave the start position with the speed it had when
        // destroyed.
        currentVelocity = Vector2.Zero;
    }
}
