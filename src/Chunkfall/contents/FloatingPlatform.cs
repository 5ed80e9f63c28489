/*
 * Sinks a platform under the character and lets it rise once left. Start records the rest height
 * and the lowest height, then each Update runs movement, colour, drift and sound in turn. didLand
 * sets isPlayerOn and a downward speed, and Update clears the flag when the player has jumped.
 * From that flag and the sign of speed, movement picks one phase: sinking, braking, or a routine
 * that rises to the start height. The object itself moves vertically, while the drift shifts only
 * its visible child.
 */
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering;
using Chunkfall.Player;
using Chunkfall.Tween;
using Microsoft.Xna.Framework;

namespace Chunkfall.Contents;

/// <summary>
/// A platform that sinks while the character stands on it, brakes when the character jumps off and rises
/// back slowly; its visible part pulses in colour, drifts a little and hums higher while loaded.
/// </summary>
public class FloatingPlatform : Behaviour
{
    /// <summary>Use <see cref="darkerColor"/> as the base colour.</summary>
    public bool fallsDeepDown;
    /// <summary>How far below its start the platform sinks.</summary>
    public float maxAmountDown = 3f;
    public ColorF darkerColor = ColorF.White;
    /// <summary>The visible, solid child (sprite, audio source, collider).</summary>
    public GameObject? platform;

    [NonSerializedState] public ColorF originalColor, secondColor;
    private float colorLerpDuration = 2f;
    [NonSerializedState] public float colorTime;
    private float maxSpeed = 7f;
    private float acceleration = 12f;
    [NonSerializedState] public bool isPlayerOn;
    /// <summary>Vertical speed (0 or negative).</summary>
    [NonSerializedState] public float speed;
    /// <summary>
    /// World heights fixed once in Start, so a platform moved later still sinks and rises to these.
    /// </summary>
    [NonSerializedState] public float startY, endY;
    private float moveBackUpSpeed = 0.35f;
    private float onLandPlatformVelocity = -1f;
    [NonSerializedState] public RandomSlowMovement randMovement;
    [NonSerializedState] public PlayerController? playerController;
    /// <summary>
    /// Doubles as a flag: null means no rise has been started since the platform was last loaded.
    /// </summary>
    [NonSerializedState] public Routine? moveBack;
    [NonSerializedState] public SpriteRenderer? sprite;
    [NonSerializedState] public AudioSource? sound;

    public override void Start()
    {
        playerController = Runtime.FindWithTag(Tags.Player)?.GetComponent<PlayerController>();
        if (platform != null)
        {
            sprite = platform.GetComponent<SpriteRenderer>();
            sound = platform.GetComponent<AudioSource>();
        }
        var baseColor = fallsDeepDown ? darkerColor : sprite?.Color ?? ColorF.White;
        originalColor = baseColor;
        secondColor = new ColorF(baseColor.R * 0.9f, baseColor.G * 0.9f, baseColor.B * 0.9f, baseColor.A);
        // A random starting phase keeps platforms that start together from pulsing in step.
        colorTime = Rng.Range(0f, colorLerpDuration);
        if (sprite != null) sprite.Color = ColorF.Lerp(originalColor, secondColor, colorTime / colorLerpDuration);
        randMovement = new RandomSlowMovement(Vector2.Zero, new Vector2(0.35f, 0.25f));
        startY = Transform.Position.Y;
        endY = startY - maxAmountDown;
    }

    /// <summary>The character landed on the platform.</summary>
    public void didLand()
    {
        isPlayerOn = true;
        speed = onLandPlatformVelocity;
    }

    public override void Update()
    {
        float dt = Time.DeltaTime;
        updateMovement(dt);
        updateColors(dt);
        updateDrift(dt);
        updateSound(dt);
        // Checked last, so the frame of the jump still counts as loaded and braking begins on the
        // next Update.
        if (playerController != null && playerController.jumped) isPlayerOn = false;
    }

    private void updateMovement(float dt)
    {
        var p = Transform.Position;
        if (isPlayerOn)
        {
            if (moveBack != null)
            {
                StopRoutine(moveBack);
                moveBack = null;
            }
            // The last 40% of the way is eased. With a depth of 3 the band is 1.2: the first 1.8
            // units accelerate, the rest is damped with a smooth time of 0.3 s.
            float band = 0.4f * maxAmountDown;
            if (p.Y > endY + band)
            {
                speed = MathEx.Clamp(speed - acceleration * dt, -maxSpeed, 0f);
                p.Y += speed * dt;
            }
            else
            {
                // Takes over the speed reached above and writes it back, so the handover has no
                // jolt and a later jump brakes from the true speed.
                p.Y = MathEx.SmoothDamp(p.Y, endY, ref speed, band * 0.25f, dt);
            }
            Transform.Position = p;
        }
        else if (speed < 0f)
        {
            // From the full 7 units per second this takes about 0.54 s; the clamp stops at exactly
            // 0, which lets the rise begin.
            speed = MathEx.Clamp(speed + 13f * dt, -maxSpeed, 0f);
            p.Y += speed * dt;
            Transform.Position = p;
        }
        else
        {
            // Once per landing: the handle stays set after the rise has ended.
            if (moveBack == null) moveBack = risingBack.Restart(this);
            speed = 0f;
        }
    }

    // Kept: the platform rises back after every landing.
    private readonly RiseBack risingBack;

    /// <summary>
    /// Built here because a field initializer cannot refer to this.
    /// </summary>
    public FloatingPlatform() { risingBack = new RiseBack(this); }

    /// <summary>A moment after it settled, back up to where it floats.</summary>
    private sealed class RiseBack(FloatingPlatform platform) : RoutineBody
    {
        private readonly Actions.Tween move = new();

        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0: return Yield(Wait.Seconds(0.1f), 1);
                case 1:
                    var t = platform.Transform;
                    var p = t.Position;
                    // Measured after the wait, from where the platform really stopped: 3 units at
                    // 0.35 per second take about 8.6 s.
                    float duration = MathF.Abs(p.Y - platform.startY) / platform.moveBackUpSpeed;
                    return Yield(move.moveTo(t, new Vector2(p.X, platform.startY), duration, Actions.TimingMode.EaseInAndOunt), 2);
            }
            return false;
        }
    }

    private void updateColors(float dt)
    {
        colorTime = MathEx.Clamp(colorTime + dt, 0f, colorLerpDuration);
        float f = colorTime / colorLerpDuration;
        if (sprite != null) sprite.Color = ColorF.Lerp(originalColor, secondColor, f);
        // The clamp makes the exact comparison reliable. Swapping the colours while resetting the
        // time continues from the same colour, so a full cycle takes 4 s.
        if (f == 1f)
        {
            colorTime = 0f;
            (originalColor, secondColor) = (secondColor, originalColor);
        }
    }

    private void updateDrift(float dt)
    {
        if (platform == null) return;
        var child = platform.Transform;
        var local = child.LocalPosition;
        var dir = randMovement.randomPoint - new Vector2(local.X, local.Y);
        float length = dir.Length();
        // Picking a new point this close also keeps the division below away from a zero length.
        if (length < 0.05f)
        {
            randMovement.calculateNewPoint();
            return;
        }
        child.LocalPosition = local + new Vector3(dir / length * 0.15f * dt, 0f);
    }

    private void updateSound(float dt)
    {
        if (sound == null) return;
        float pitch = sound.Pitch;
        // Pitch climbs from 1 to 3 in half a second and falls back in one; the clamp ends it on
        // exactly 1.
        if (isPlayerOn) pitch += 4f * dt;
        else if (pitch != 1f) pitch -= 2f * dt;
        sound.Pitch = MathEx.Clamp(pitch, 1f, 3f);
    }
}
