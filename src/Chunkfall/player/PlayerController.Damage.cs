using System.Collections;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Particles;
using Chunkfall.Engine.Physics;
using Chunkfall.Engine.Rendering;
using Chunkfall.Tween;
using Microsoft.Xna.Framework;

namespace Chunkfall.Player;

// Damage, the blinking invulnerability, death with its flying pieces and the second chance, and the
// respawn at the last checkpoint after a fall out of the view.
public partial class PlayerController
{
    /// <summary>Hurt blinks: the still hurt picture for this long, then the blinks.</summary>
    private const float hurtPictureTime = 0.4f;
    private const int blinkCount = 4;
    private const float blinkHalfPeriod = 0.2f;
    private const float blinkAlpha = 0.3f;
    /// <summary>Levels after this one have no second chance.</summary>
    private const int lastLevelWithSecondChance = 36;
    private const float respawnWaitBeforeRebuild = 0.4f;
    private const float respawnWaitAfterRebuild = 1.3f;
    private const float pieceSpeed = 3f;
    private const float pieceLifetime = 2f;
    private const float pieceFade = 0.5f;

    /// <summary>Where a respawn's own damage is reported: far outside the level, so its contact star is never seen.</summary>
    private static readonly Vector2 offLevelPoint = new(-1000f, -1000f);

    // ------------------------------------------------------------------ damage

    /// <summary>
    /// A hit of <paramref name="amount"/> lives at <paramref name="collisionPoint"/>: the shield takes it if active,
    /// otherwise it costs lives and blinks for 2 s, or kills. Nothing happens while hurt, nor once the level is
    /// finished: the results already counted the lives, and a robot still shooting at the flag must not take
    /// them back (or open the second chance over the results).
    /// </summary>
    public void hurtAndKillAction(int amount, Vector2 collisionPoint)
    {
        if (hurt || finished) return;
        play(hurtSound);

        if (shieldActive)
        {
            shieldActive = false;
            canvas?.removePowerUp(true);
            hurt = true;
            startBlinking(0f, false);
            return;
        }

        if (lifes - amount > 0)
        {
            hurt = true;
            if (boostJumping.Exists()) boostJumping!.boostJump(false);
            lifes -= amount;
            canvas?.removeHeart(amount);
            if (sprite.Exists())
            {
                if (hurtTexture != null) sprite!.Sprite = hurtTexture;
                sprite!.Transform.Rotation = 0f;
            }
            startBlinking(hurtPictureTime, true);
            StartRoutine(showContactStar(hurtPictureTime, collisionPoint));
            return;
        }

        die();
    }

    private void die()
    {
        canvas?.removeHeart(lifes);
        hurt = true;
        lifes = 0;

        setSpriteVisible(false);
        setColliderEnabled(false);
        velocity = Vector2.Zero;
        setGravity(0f);
        isUpdatingInput = false;
        play(deathSound);
        addBloodParticles();
        if (shadow.Exists()) shadow!.SetActive(false);

        if (boostJumping.Exists())
        {
            currentSpeed = 0f;
            boostJumping!.enterExitBeforeBoostJump(false);
            boostJumping.resetBoostJump();
        }

        if (didShowSecondChanseMenu)
        {
            // The second death in the level ends it.
            canvas?.showEndGameMenu();
            sceneManager?.stopFallCurrentTemplate();
            Enabled = false;
            return;
        }

        didShowSecondChanseMenu = true;
        if (canvas != null)
        {
            if (canvas.level <= lastLevelWithSecondChance) canvas.showSecondChanceMenu(true);
            else canvas.showEndGameMenu();
            canvas.pauseTimeStamp(true);
        }
    }

    /// <summary>A short invulnerability window (after a stomp); ends at once if already hurt.</summary>
    public IEnumerator turnHurtOnWaitOff(float wait)
    {
        if (hurt) yield break;
        hurt = true;
        yield return Wait.Seconds(wait);
        hurt = false;
    }

    // Every stomp opens the window: it runs on kept bodies (two, as the window may be cleared and opened again
    // while the last one waits), made ready when the character starts, while the level loads.
    private readonly RoutineBodies<StompWindow> stompWindows = new();

    /// <summary><see cref="turnHurtOnWaitOff"/> as a kept body: hurt for the window, then not.</summary>
    private sealed class StompWindow : RoutineBody
    {
        private PlayerController? player;
        private float wait;

        public StompWindow set(PlayerController p, float seconds)
        {
            (player, wait) = (p, seconds);
            return this;
        }

        public override bool MoveNext()
        {
            if (Step == 0)
            {
                player!.hurt = true;
                return Yield(Wait.Seconds(wait), 1);
            }
            player!.hurt = false;
            return false;
        }
    }

    /// <summary>Replaces a running blink, so only one ever clears <see cref="hurt"/>.</summary>
    private void startBlinking(float delay, bool withAnimator)
    {
        StopRoutine(fadingSeqSprite);
        fadingSeqSprite = null;
        if (sprite.Exists()) fadingSeqSprite = blinking.set(this, sprite!, delay, blinkCount, withAnimator).Restart(this);
    }

    /// <summary>
    /// Blinking: with <paramref name="withAnimator"/> the animator is off for <paramref name="delay"/> s (the still
    /// hurt picture stays), then the sprite blinks <paramref name="numberOfFades"/> times; the end clears <see cref="hurt"/>.
    /// </summary>
    public IEnumerator fadingSequence(SpriteRenderer sprite, float delay, int numberOfFades, bool withAnimator)
        => new FadingSequence().set(this, sprite, delay, numberOfFades, withAnimator);

    // The character blinks after every hit: the blink is kept and restarted.
    private readonly FadingSequence blinking = new();

    /// <summary><see cref="fadingSequence"/> as a body kept by its owner and restarted for every blink.</summary>
    internal sealed class FadingSequence : RoutineBody
    {
        private PlayerController? controller;
        private SpriteRenderer? sprite;
        private float delay;
        private int fades, faded;
        private bool withAnimator;
        private ColorF color;

        public FadingSequence set(PlayerController c, SpriteRenderer s, float wait, int numberOfFades, bool animatorOff)
        {
            (controller, sprite, delay, fades, withAnimator) = (c, s, wait, numberOfFades, animatorOff);
            return this;
        }

        protected override void OnRestart() => faded = 0;

        public override bool MoveNext()
        {
            var c = controller!;
            switch (Step)
            {
                case 0:
                    if (withAnimator && c.animator.Exists()) c.animator!.Enabled = false;
                    return Yield(Wait.Seconds(delay), 1);
                case 1:
                    if (c.animator.Exists()) c.animator!.Enabled = true;
                    color = sprite.Exists() ? sprite!.Color : ColorF.White;
                    goto case 2;
                case 2:
                    if (faded >= fades) { c.hurt = false; return false; }
                    if (sprite.Exists()) sprite!.Color = color.WithAlpha(blinkAlpha);
                    return Yield(Wait.Seconds(blinkHalfPeriod), 3);
                case 3:
                    if (sprite.Exists()) sprite!.Color = color.WithAlpha(1f);
                    faded++;
                    return Yield(Wait.Seconds(blinkHalfPeriod), 2);
            }
            return false;
        }
    }

    public IEnumerator showContactStar(float wait, Vector2 pos)
    {
        if (!contactStar.Exists()) yield break;
        var t = contactStar!.Transform;
        t.Position = new Vector3(pos, t.Position.Z);
        contactStar.SetActive(true);
        yield return Wait.Seconds(wait);
        if (contactStar.Exists()) contactStar.SetActive(false);
    }

    // ------------------------------------------------------------------ death pieces

    /// <summary>Child 0 of the pieces bursts; a copy of every further child flies off in a fan and fades after 2 s.</summary>
    public void addBloodParticles()
    {
        if (!bloodPiecesParent.Exists()) return;
        int n = bloodPiecesParent!.ChildCount;
        if (n == 0) return;
        bloodPiecesParent.GetChild(0).GameObject.GetComponent<ParticleSystem>()?.Play();

        var parent = freeNodes;
        for (int i = 1; i < n; i++)
        {
            var piece = bloodPiecesParent.GetChild(i);
            var copy = GameObject.InstantiateInactive(piece.GameObject, parent);
            copy.Transform.Position = piece.Position;
            var s = piece.LossyScale * 2f;
            copy.Transform.LocalScale = new Vector3(s.X, s.Y, 1f);
            copy.SetActive(true);

            var body = copy.GetComponent<Rigidbody2D>();
            if (body != null)
            {
                float angle = (20f * i + 60f + Rng.Range(-10, 10)) * MathF.PI / 180f;
                body.Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * pieceSpeed;
                body.AngularVelocity = Rng.Range(-60, 60);
            }
            StartRoutine(waitAndfadeOut(copy, pieceLifetime));
        }
    }

    public IEnumerator waitAndfadeOut(GameObject node, float wait)
    {
        yield return Wait.Seconds(wait);
        if (!node.Exists()) yield break;
        yield return Actions.colorTo(node.Transform, new ColorF(0f, 0f, 0f, 0f), pieceFade);
        if (node.Exists()) GameObject.Destroy(node);
    }

    // ------------------------------------------------------------------ falling out and respawning

    /// <summary>Below the bottom edge of the view: rewind if the power-up allows, else respawn at the checkpoint for a life.</summary>
    private void updateFallOut()
    {
        if (isRespawningOrRewinding || (sceneManager == null && sceneManager3 == null) || !cam.Exists()) return;
        if (cam!.Transform.Position2.Y - Transform.Position2.Y <= cam.OrthographicSize) return;

        bool clockRanOut = canvas != null && canvas.timeStamp.Exists() && canvas.timeStamp!.GameObject.ActiveInHierarchy
                           && (canvas.timeStamp.GameObject.GetComponent<Level.TimeStamp>()?.timeToEnd ?? 1f) <= 0f;
        bool rewindAllowed = !clockRanOut && !(sceneManager != null && sceneManager.isRedTarget());

        if (rewind && rewindAllowed)
        {
            canvas?.removePowerUp(false);
            StartRoutine(enterExitRewindMode(true));
            canvas?.pauseTimeStamp(true);
        }
        else
        {
            play(deathSound);
            if (shieldActive) canvas?.removePowerUp(true);
            if (rewind) canvas?.removePowerUp(false);
            StartRoutine(respawnSequence(true));
        }
        isRespawningOrRewinding = true;
    }

    /// <summary>
    /// Back to the last checkpoint: a life lost (with <paramref name="withLifes"/>), the chunk rebuilt after 0.4 s,
    /// control back 1.3 s later, facing right.
    /// </summary>
    public IEnumerator respawnSequence(bool withLifes)
    {
        setColliderEnabled(false);
        hurt = false;
        isUpdatingInput = false;
        if (withLifes) hurtAndKillAction(1, offLevelPoint);
        if (lifes <= 0) yield break; // the death has taken over

        yield return Wait.Seconds(respawnWaitBeforeRebuild);
        velocity = Vector2.Zero;
        setGravity(0f);
        currentSpeed = 0f;
        if (sceneManager != null) sceneManager.respawn();
        else sceneManager3?.respawn();

        yield return Wait.Seconds(respawnWaitAfterRebuild);
        setColliderEnabled(true);
        isUpdatingInput = true;
        setGravity(gravityScale);
        sceneManager?.resetConfine();
        if (fadingSeqSprite != null)
        {
            StopRoutine(fadingSeqSprite);
            fadingSeqSprite = null;
            hurt = false;
        }
        if (animator.Exists()) animator!.Enabled = true;
        if (sprite.Exists())
        {
            sprite!.Color = ColorF.White;
            sprite.Enabled = true;
        }
        // After a second chance in a climbing section the shadow was hidden by the death.
        if (shadow.Exists()) shadow!.SetActive(true);
        setXScale(1f);
        isRespawningOrRewinding = false;
        didFallOut = false;
    }

    /// <summary>The advert was watched: one life, and back to safety.</summary>
    public void giveSecondChance()
    {
        canvas?.addHeart(1, true);
        lifes = 1;
        if (rewind) canvas?.removePowerUp(false);
        if (sceneManager != null && sceneManager.isRedTarget()) StartRoutine(respawnSequence(false));
        else StartRoutine(enterExitRewindMode(true));
    }

    /// <summary>Switches the fall-out check off for good (the boss's end sequence).</summary>
    public void stopUpdatingRespawn() => isRespawningOrRewinding = true;
}
