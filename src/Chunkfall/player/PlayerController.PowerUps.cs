using System.Collections;
using Chunkfall.Contents;
using Chunkfall.Engine.Core;
using Chunkfall.Tween;
using Microsoft.Xna.Framework;

namespace Chunkfall.Player;

// The character's side of the shield and rewind power-ups: the activation pose, the last safe position and
// the rewind flight back to it (also used by the second chance).
public partial class PlayerController
{
    private const float powerUpParameterHold = 0.1f;
    private const float rewindStartDelay = 0.3f;
    private const float rewindFlightSpeed = 12f;
    private const float rewindPortalWait = 2f;
    private const float rewindPopUpSpeed = 7f;
    private static readonly Vector2 rewindTargetShift = new(0.2f, 0.3f);
    private static readonly Vector2 portalOffset = new(0f, -0.5f);

    /// <summary>
    /// Activation (<paramref name="activate"/>): the character freezes for the activation pose and the power-up's
    /// flag is set. Deactivation clears the flag at once and does nothing else.
    /// </summary>
    public IEnumerator activatePowerUp(bool activate, bool shield)
    {
        if (!activate)
        {
            if (shield) shieldActive = false;
            else rewind = false;
            yield break;
        }

        canvas?.pauseTimeStamp(true);
        setColliderEnabled(false);
        velocity = Vector2.Zero;
        setGravity(0f);
        animator?.SetInteger("PowerUp", shield ? 1 : 2);
        isUpdatingInput = false;
        currentSpeed = 0f;
        if (shield) shieldActive = true;
        else rewind = true;

        yield return Wait.Seconds(powerUpParameterHold);
        animator?.SetInteger("PowerUp", 0);
        float clip = animator.Exists() ? animator!.CurrentState.Length : 0f;
        yield return Wait.Seconds(MathF.Max(0f, clip - powerUpParameterHold));

        canvas?.pauseTimeStamp(false);
        moveToSprite();
        isUpdatingInput = true;
        setColliderEnabled(true);
        setGravity(gravityScale);
    }

    /// <summary>Safe position: standing on solid, still ground (not a floating, closing or moving platform, not an enemy).</summary>
    private void updateRewind()
    {
        var hit = getBottomHit(0f);
        if (!hit) return;
        var c = hit.Collider!;
        var o = c.GameObject;
        if (o.Tag == Tags.Enemy) return;
        if (o.GetComponentInParent<FloatingPlatform>() != null) return;
        if (o.GetComponent<ClosingPlatform>() != null) return;
        if (o.GetComponentInParent<MovingNode>() != null) return;
        if (o.GetComponentInParent<Triangle>() != null) return;
        rewindToPosition = Transform.Position2;
    }

    /// <summary>
    /// <paramref name="enable"/> = true: after 0.3 s the character flies, invisible, back to its last safe position,
    /// waits 2 s in a portal and pops out. false: the pop-out itself.
    /// </summary>
    public IEnumerator enterExitRewindMode(bool enable)
    {
        if (!enable)
        {
            exitRewind();
            yield break;
        }

        // The fall-out check must not interrupt the flight (a second chance starts one without it).
        isRespawningOrRewinding = true;
        yield return Wait.Seconds(rewindStartDelay);

        setGravity(0f);
        setColliderEnabled(false);
        isUpdatingInput = false;
        velocity = Vector2.Zero;
        setSpriteVisible(false);
        if (shadow.Exists()) shadow!.SetActive(false);
        if (rewindTrail.Exists()) rewindTrail!.Emitting = true;
        currentSpeed = 0f;

        // Land a little up and toward the side the last platform lay on, facing back the other way.
        float s = MathEx.Sign(previousPlatformPos.X - rewindToPosition.X);
        rewindToPosition += new Vector2(rewindTargetShift.X * s, rewindTargetShift.Y);
        setXScale(-s);
        var target = rewindToPosition;
        float duration = Vector2.Distance(Transform.Position2, target) / rewindFlightSpeed;
        if (sceneManager3 != null && target.Y < deathColliderContactPoint.Y) sceneManager3.moveConfine(target.Y, duration);
        yield return Actions.moveTo(Transform, target, duration, Actions.TimingMode.EaseOut);

        if (rewindCirclePref.Exists())
        {
            // The template waits switched off under the character; its copy opens where the character landed.
            rewindCircle = GameObject.Instantiate(rewindCirclePref!, new Vector3(Transform.Position2 + portalOffset, 0f), 0f, null);
            rewindCircle.SetActive(true);
        }
        yield return Wait.Seconds(rewindPortalWait);

        isRespawningOrRewinding = false;
        exitRewind();
        play(jumpSound);
        isUpdatingInput = true;
    }

    private void exitRewind()
    {
        setGravity(gravityScale);
        setColliderEnabled(true);
        velocity = new Vector2(0f, rewindPopUpSpeed);
        setSpriteVisible(true);
        if (shadow.Exists()) shadow!.SetActive(true);
        if (rewindTrail.Exists()) rewindTrail!.Emitting = false;
        currentSpeed = 0f;
        moveToSprite();
        hurt = true;
        startBlinking(0f, false);
        // The portal closes itself, so its closing outlives anything that stops the character's routines.
        var portal = rewindCircle.Exists() ? rewindCircle!.GetComponent<RewindCircle>() : null;
        if (portal != null) portal.StartRoutine(portal.remove());
        else if (rewindCircle.Exists()) GameObject.Destroy(rewindCircle!);
        canvas?.pauseTimeStamp(false);
        didFallOut = false;
        sceneManager3?.setResetConfine(true);
    }

    /// <summary>Puts the character where its sprite is drawn (poses may move the sprite) and the sprite back at its centre.</summary>
    private void moveToSprite()
    {
        if (!spriteAndAnimator.Exists()) return;
        var st = spriteAndAnimator!.Transform;
        var world = st.Position2;
        Transform.Position = new Vector3(world, Transform.Position.Z);
        st.LocalPosition = new Vector3(0f, 0f, st.LocalPosition.Z);
    }
}
