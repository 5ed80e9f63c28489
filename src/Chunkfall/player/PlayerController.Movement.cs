using Chunkfall.Contents;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Input;
using Chunkfall.Engine.Physics;
using Chunkfall.Engine.Storage;
using Chunkfall.Level;
using Chunkfall.Progress;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Chunkfall.Player;

// Input, jumps, running, ground and wall detection, platform riding, bounces, the view-edge clamp, the
// character's own shadow, the scripted walk and the contacts.
public partial class PlayerController : ITriggerEnter2D, ITriggerStay2D, ICollisionEnter2D
{
    private const float maxFallSpeed = -8f;
    private const float viewEdgeMargin = 0.5f;
    private const float bottomRayLength = 0.25f;
    private const float sideRayLength = 0.1f;
    /// <summary>A landing needs the body to be falling or nearly still.</summary>
    private const float landingMaxUpSpeed = 0.5f;
    private const float trampolineBounce = 10f;
    private const float enemyBounce = 6f;
    private const float bossHeadBounce = 9f;
    private const float stompWindow = 0.05f;
    private const float wallSlideSpeed = -1f;
    /// <summary>Horizontal speed of a wall jump pushed straight away from the wall, and otherwise.</summary>
    private const float wallJumpAway = 5f, wallJumpOther = 2f;
    private const float landSoundMaxVolume = 0.4f;
    private const float shadowRayLength = 1.3f;
    private const float shadowMaxHeight = 1.1f;
    private const float manualWalkArrival = 0.03f;
    /// <summary>Fraction of the screen width a boost aim may be dragged before its start point follows.</summary>
    private const float aimDragLimit = 0.13f;

    // ------------------------------------------------------------------ input

    private void updateInput()
    {
        crouch = false;
        inputDir = Vector2.Zero;
        if (!isUpdatingInput) return;
        if (canvas != null) inputDir = canvas.getInput();

        float w = Screen.Width, h = Screen.Height;
        foreach (var touch in Input.Touches)
        {
            var p = touch.Position;
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    // The right mouse button's thumb never presses the HUD, so nothing under it can refuse it.
                    if (touch.FingerId != WindowInput.SecondButtonFinger && isOverUI(p)) break;
                    if ((p.X > 0.9f * w && p.Y > 0.9f * h) || p.X <= 0.5f * w) break;
                    actionTap(p, touch.FingerId);
                    break;

                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    if (touch.FingerId != boostJumpTouchId || boostJumpStartTouch == Vector2.Zero) break;
                    var d = p - boostJumpStartTouch;
                    float limit = aimDragLimit * w;
                    float length = d.Length();
                    if (length > limit) boostJumpStartTouch += d / length * (length - limit);
                    canvas?.updateBoostJumpTrack(boostJumpStartTouch, p);
                    // The aim is the raw drag in pixels: no crouch test, no normalising.
                    inputDir = -d;
                    return;

                case TouchPhase.Ended:
                    if (p.X > 0.5f * w) actionRelease();
                    break;
            }
        }

        // Space, Up, W and pad A are a tap on the right half of the screen. A boost aimed with one of them is
        // launched by letting go of that one, so Up can steer an aim begun with Space.
        if (Input.GetKeyDown(Keys.Space)) keyTap(aimKeySpace);
        if (Input.GetKeyDown(Keys.Up)) keyTap(aimKeyUp);
        if (Input.GetKeyDown(Keys.W)) keyTap(aimKeyW);
        if (Input.GetButtonDown(GamepadButtons.A)) keyTap(aimKeyPadA);
        if (Input.GetKeyUp(Keys.Space)) keyRelease(aimKeySpace);
        if (Input.GetKeyUp(Keys.Up)) keyRelease(aimKeyUp);
        if (Input.GetKeyUp(Keys.W)) keyRelease(aimKeyW);
        if (Input.GetButtonUp(GamepadButtons.A)) keyRelease(aimKeyPadA);

        if (inputDir.Length() > 0.5f)
        {
            crouch = Vector2.Dot(inputDir, -Vector2.UnitY) > 0.7f;
            inputDir = Vector2.Normalize(inputDir);
        }
        else inputDir = Vector2.Zero;
    }

    private const int aimKeyNone = 0, aimKeySpace = 1, aimKeyUp = 2, aimKeyPadA = 3, aimKeyW = 4;
    /// <summary>The key or button whose press began the boost aim (none for a touch).</summary>
    private int boostAimKey;

    private void keyTap(int key)
    {
        if (boostJumping.Exists() && boostJumping!.isWaitingForBoostJump) return;
        actionTap(null, -1);
        if (boostJumping.Exists() && boostJumping!.isWaitingForBoostJump) boostAimKey = key;
    }

    private void keyRelease(int key)
    {
        if (boostAimKey != key) return;
        boostAimKey = aimKeyNone;
        actionRelease();
    }

    /// <summary>A tap on the acting half: jump, or in the air near a boost node start aiming.</summary>
    private void actionTap(Vector2? touch, int fingerId)
    {
        if (boostJumping.Exists())
        {
            // A second finger or key while aiming does not grab the node again.
            if (boostJumping!.isWaitingForBoostJump) return;
            boostAimKey = aimKeyNone;
            if (!jumped) jump();
            else if (boostJumping!.checkForObjectsInAreAroundPlayer())
            {
                boostJumping.enterExitBeforeBoostJump(true);
                if (touch is { } t)
                {
                    boostJumpStartTouch = t;
                    boostJumpTouchId = fingerId;
                    if (canvas != null && canvas.boostJumpTrack.Exists()) canvas.boostJumpTrack!.GameObject.SetActive(true);
                    canvas?.updateBoostJumpTrack(t, t);
                }
                timeFalling = 0f;
            }
        }
        else if (!jumped) jump();
    }

    /// <summary>The acting finger (or key) let go: an aimed boost jump launches.</summary>
    private void actionRelease()
    {
        if (boostJumping.Exists() && boostJumping!.isWaitingForBoostJump) boostJumping.boostJump(true);
    }

    // ------------------------------------------------------------------ jump

    public void jump()
    {
        if (jumped && !infiniteJump) return;
        if (walljump)
        {
            // Pushing straight away from the wall gives a long jump; anything else a short hop that can climb back.
            float k = inputDir.X + wallJumpDir == 0f ? wallJumpAway : wallJumpOther;
            currentSpeed = -wallJumpDir * k;
            velocity = new Vector2(currentSpeed, jumpAmount);
        }
        else velocity = new Vector2(velocity.X, jumpAmount);

        goJumpState();
        play(jumpSound);
        if (didFallOut && sceneManager3 != null)
        {
            didFallOut = false;
            sceneManager3.setResetConfine(true);
        }
    }

    // ------------------------------------------------------------------ movement

    private void updateMovement()
    {
        if (boostJumping.Exists() && boostJumping!.isWaitingForBoostJump) return;

        float target = crouch || walljump ? 0f : maxSpeed * inputDir.X;
        float rate = jumped && inputDir.X == 0f
            ? accelerationAir * MathEx.Clamp01(MathF.Abs(currentSpeed) / maxSpeed)
            : accelerationGround;
        currentSpeed = incrementTowards(currentSpeed, target, rate);
        velocity = new Vector2(currentSpeed, MathF.Max(velocity.Y, maxFallSpeed));

        if (isRespawningOrRewinding) return;
        var view = Level.CanvasUI.bounds;
        if (view.Width <= 0f) return; // no camera
        var pos = Transform.Position;
        if (pos.X <= view.MinX + viewEdgeMargin) Transform.Position = new Vector3(view.MinX + viewEdgeMargin, pos.Y, pos.Z);
        else if (pos.X >= view.MaxX - viewEdgeMargin) Transform.Position = new Vector3(view.MaxX - viewEdgeMargin, pos.Y, pos.Z);
    }

    // ------------------------------------------------------------------ ray casts

    /// <summary>Four rays down from the bottom edge of the detection box, left to right; the first hit. None while the sprite is hidden.</summary>
    public RaycastHit2D getBottomHit(float rayLenght)
    {
        if (spriteHidden) return default;
        float length = rayLenght == 0f ? bottomRayLength : rayLenght;
        for (int i = 0; i <= 3; i++)
        {
            var origin = new Vector2(bounds.MinX + bounds.Width * i / 3f, bounds.MinY);
            var hit = Physics2D.Raycast(origin, -Vector2.UnitY, length, groundLayer);
            if (hit) return hit;
        }
        return default;
    }

    /// <summary>One short ray in the facing direction from the side of the detection box, at its middle height.</summary>
    public RaycastHit2D getSideHit()
    {
        float facing = MathEx.Sign(Transform.LocalScale.X);
        var origin = new Vector2(Transform.Position2.X + facing * bounds.Width / 2f, bounds.Center.Y);
        return Physics2D.Raycast(origin, new Vector2(facing, 0f), sideRayLength, groundLayer);
    }

    // ------------------------------------------------------------------ state

    private void updateState()
    {
        if (spriteHidden) return;

        var bottom = getBottomHit(0f);
        if (bottom)
        {
            var hitCollider = bottom.Collider!;
            var hitObject = hitCollider.GameObject;
            endBoostJumpOnContact();

            if (jumped && velocity.Y <= landingMaxUpSpeed)
            {
                if (hitObject.Tag == Tags.Trampoline)
                {
                    velocity = new Vector2(velocity.X, trampolineBounce);
                    timeFalling = 0f;
                    hitObject.GetComponent<Trampoline>()?.animate();
                    play(hitObject.GetComponent<Engine.Audio.AudioSource>());
                }
                else if (hitObject.Tag == Tags.Enemy && animator.Exists() && animator!.Enabled)
                {
                    stomp(hitObject);
                }
                else land(bottom);
                previousPlatform = null;
            }

            walljump = false;
            currentPlatform = hitCollider;

            if (!jumped && !walljump && hitObject.Tag != Tags.Enemy) ridePlatform(hitCollider.Transform);
        }

        if (!bottom && !walljump) goJumpState();
        if (!jumped && !walljump) return;

        var side = getSideHit();
        if (side)
        {
            endBoostJumpOnContact();
            if (!jumped || (inputDir.X == 0f && velocity.X == 0f))
            {
                if (walljump) velocity = new Vector2(0f, wallSlideSpeed);
            }
            else if (side.Collider!.Tag == Tags.WallJump)
            {
                jumped = false;
                sceneManager3?.setResetConfine(true);
                walljump = true;
                timeFalling = 0f;
                wallJumpDir = MathEx.Sign(Transform.LocalScale.X);
                play(walljumpingSound);
            }
        }
        else if (walljump) goJumpState();
    }

    private void endBoostJumpOnContact()
    {
        if (!boostJumping.Exists() || !boostJumping!.isBoostJumping) return;
        boostJumping.boostJump(false);
        animator?.Play("Player_Fall");
    }

    /// <summary>Landed on an enemy's head: it is destroyed and the character bounces off, briefly invulnerable.</summary>
    private void stomp(GameObject head)
    {
        var parent = head.Transform.Parent?.GameObject;
        var robot = parent?.GetComponent<RobotTemplate>();
        if (robot != null) robot.destroy(true);
        else parent?.GetComponent<Bird>()?.destroy();
        velocity = new Vector2(velocity.X, enemyBounce);
        goJumpState();
        if (!hurt) stompWindows.Free().set(this, stompWindow).Restart(this);
    }

    private void land(RaycastHit2D hit)
    {
        jumped = false;
        if (sceneManager3 != null && !didFallOut) sceneManager3.setResetConfine(true);
        timeFalling = 0f;
        if (landSound.Exists())
        {
            // A landing at the fall-speed limit is the loudest; a gentle one is quiet.
            landSound!.Volume = MathEx.Clamp01(MathF.Abs(velocity.Y / maxfallingSpeed)) * landSoundMaxVolume;
            landSound.Play();
        }
        var hitObject = hit.Collider!.GameObject;
        var parent = hitObject.Transform.Parent?.GameObject;
        if (sceneManager != null && parent != null) sceneManager.detectFirstPlatform(parent);
        if (parent != null)
        {
            parent.GetComponent<FloatingPlatform>()?.didLand();
            hitObject.GetComponent<MovingPlatform>()?.woble(velocity);
            parent.GetComponent<Umbrella>()?.animate();
        }
    }

    /// <summary>Carries the character along with the platform it stands on.</summary>
    private void ridePlatform(Transform platform)
    {
        if (previousPlatform == null || previousPlatform != platform)
        {
            previousPlatform = platform;
            previousPlatformPos = platform.Position2;
        }
        var now = platform.Position2;
        var delta = now - previousPlatformPos;
        if (delta != Vector2.Zero) Transform.Position += new Vector3(delta, 0f);
        previousPlatformPos = now;
    }

    // ------------------------------------------------------------------ shadow

    private void updateShadow()
    {
        if (!shadow.Exists()) return;
        var st = shadow!.Transform;
        if (boostJumping.Exists() && boostJumping!.isBoostJumping)
        {
            st.LocalScale = Vector3.Zero;
            return;
        }
        var hit = Physics2D.Raycast(new Vector2(bounds.Center.X, bounds.MinY), -Vector2.UnitY, shadowRayLength, groundLayer);
        if (!hit || hit.Distance == 0f)
        {
            st.LocalScale = Vector3.Zero;
            return;
        }
        float a = MathEx.Angle(hit.Normal, Vector2.UnitY);
        st.Rotation = MathF.Atan2(hit.Normal.Y, hit.Normal.X) > MathF.PI / 2f ? a : -a;
        float c = MathEx.Clamp(hit.Distance - boundsSkinWidth, 0f, shadowMaxHeight);
        float f = 1f - c / shadowMaxHeight;
        st.LocalScale = new Vector3(f, f, f);
        float scaleY = Transform.LocalScale.Y;
        var lp = st.LocalPosition;
        st.LocalPosition = new Vector3(0f, shadowStartYPosition - (scaleY != 0f ? c / scaleY : 0f), lp.Z);
    }

    // ------------------------------------------------------------------ scripted walk and the end cut-scene

    private void updateManualMovement()
    {
        if (!moveToWhenManualMovement.Exists() || !isManualyMoving || jumped) return;
        float dx = moveToWhenManualMovement!.Position2.X - Transform.Position2.X;
        if (MathF.Abs(dx) < manualWalkArrival)
        {
            isManualyMoving = false;
            if (timelineEnd.Exists())
            {
                timelineEnd!.Play();
                canvas?.showHideBlackBars(true, true);
                currentSpeed = 1f;
            }
        }
        // Input is off, so the movement step of this frame eases this toward 0 again.
        else currentSpeed = MathEx.Sign(dx) * maxSpeed * 0.5f;
    }

    private void updateEndTimeline()
    {
        // The cut-scene's object is off until the finish flag turns it on; before that it has not begun.
        if (!timelineEnd.Exists() || didEndTimeline || !timelineEnd!.GameObject.ActiveInHierarchy) return;
        if (timelineEnd.Duration - timelineEnd.Time < 1f)
        {
            didEndTimeline = true;
            finished = true;
            canvas?.showEndGameMenu();
            canvas?.showHideBlackBars(false, true);
        }
    }

    // ------------------------------------------------------------------ contacts

    public void OnCollisionEnter2D(Collision2D collision)
    {
        if (collision.GameObject.Layer != Layers.Coins) return;
        var coin = collision.GameObject.GetComponent<Coin>() ?? collision.GameObject.GetComponentInParent<Coin>();
        if (coin == null || !coin.Exists()) return;
        canvas?.addCoin(coin.isGold, coin.Transform.Position2, true);
        coin.playSoundAndDestroy();
    }

    public void OnTriggerStay2D(Collider2D other)
    {
        if (other.Layer == Layers.HarmTouch) hurtAndKillAction(1, contactPoint(other));
    }

    /// <summary>Upward speed of a knock-back by a wrecking ball at full swing.</summary>
    private const float wreckingBallKnockUp = 6f;

    public void OnTriggerEnter2D(Collider2D other)
    {
        var o = other.GameObject;
        if (other.Layer == Layers.Triggers)
        {
            if (o.Tag == Tags.CheckPoint) { reachCheckPoint(other); return; }
            if (o.Tag == Tags.FinishFlag) { reachFinishFlag(other); return; }
            if (o.Tag == Tags.BossHead) { enterBossArena(o); return; }
            if (o.Tag == Tags.Spikes) { fellOnSpikes(); return; }
            if (o.Name == "WallJumpTutorial") { showTutorialOnce(o, "wallJumpTut"); return; }
            if (o.Name == "BoostJumpTutorial") { showTutorialOnce(o, "boostJumpTut"); return; }
        }

        if (hurt) return;
        if (other.Layer == Layers.HarmEntry) hurtAndKillAction(1, contactPoint(other));
        else if (o.Tag == Tags.WreckingBall)
        {
            // Knocked away from the ball, harder the faster it swings.
            var ball = o.Transform.Parent?.GameObject.GetComponent<Contents.WreckingBall>();
            float swing = ball?.currentSpeed ?? 0f;
            float away = MathEx.Sign(Transform.Position.X - o.Transform.Position.X);
            currentSpeed = away * maxSpeed * (0.5f + swing);
            velocity = new Vector2(currentSpeed, wreckingBallKnockUp * (0.5f + 0.5f * swing));
            hurtAndKillAction(1, contactPoint(other));
        }
        else if (other.Layer == Layers.Ground && o.Tag == Tags.BossHead) stompBossHead(o);
    }

    /// <summary>The point of the character's box nearest to the other collider's position.</summary>
    private Vector2 contactPoint(Collider2D other)
    {
        var target = other.Transform.Position2;
        return colliderBody.Exists() && colliderBody!.Enabled ? colliderBody.ClosestPoint(target) : Transform.Position2;
    }

    private void reachCheckPoint(Collider2D flag)
    {
        var position = flag.Transform.Position2;
        if (sceneManager != null) sceneManager.checkPoint(position);
        else sceneManager3?.checkPoint(position);
        play(flag.GameObject.GetComponent<Engine.Audio.AudioSource>());
        raiseFlag(flag);
    }

    private void reachFinishFlag(Collider2D flag)
    {
        isUpdatingInput = false;
        MusicManager.instance?.fadeCurrentSound(0f, 0.4f);
        finished = true;
        canvas?.showHideHUDObjects(false);
        if (timelineEnd.Exists())
        {
            timelineEnd!.GameObject.SetActive(true);
            isManualyMoving = true;
        }
        else
        {
            currentSpeed *= 0.5f;
            canvas?.showEndGameMenu();
        }
        raiseFlag(flag);
    }

    /// <summary>The chunk clock stops and the flag goes up; its collider goes off so it counts once.</summary>
    private void raiseFlag(Collider2D flag)
    {
        sceneManager?.stopFallCurrentTemplate();
        var flagAnimator = flag.GameObject.GetComponent<Engine.Animation.Animator>() ?? flag.GameObject.GetComponentInChildren<Engine.Animation.Animator>();
        flagAnimator?.SetBool("Raise", true);
        flag.Enabled = false;
    }

    private void enterBossArena(GameObject trigger)
    {
        trigger.SetActive(false);
        isUpdatingInput = false;
        isManualyMoving = true;
        Boss.BossTemplate.instance?.startBoss();
    }

    private void stompBossHead(GameObject headTrigger)
    {
        if (!getBottomHit(1f) || velocity.Y >= 0f) return;
        velocity = new Vector2(velocity.X, bossHeadBounce);
        goJumpState();
        headTrigger?.GetComponentInParent<Boss.BossTemplate>()?.hurtAndDestroy();
    }

    private void fellOnSpikes()
    {
        sceneManager3?.setResetConfine(false);
        didFallOut = true;
        deathColliderContactPoint = Transform.Position2;
    }

    private void showTutorialOnce(GameObject trigger, string key)
    {
        if (Prefs.HasKey(key)) return;
        canvas?.showTutorial(0);
        Prefs.SetInt(key, 1);
        trigger.SetActive(false);
    }
}
