using System.Collections;
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Physics;
using Chunkfall.Engine.Rendering;
using Chunkfall.Engine.Rendering.Raster;
using Chunkfall.Tween;
using Microsoft.Xna.Framework;

namespace Chunkfall.Contents;

/// <summary>
/// A horizontal electric beam between two emitter bases. Timed: off for <see cref="timeCooled"/>, then the
/// bases heat up for half of <see cref="timeActive"/>, the ends glow for a moment and the beam is on until
/// <see cref="timeActive"/> after the heating began. <see cref="alwaysOn"/>: heats up once and stays on.
/// A floor switch turns it off and on (<see cref="setActive"/>). The beam hurts while touched and cuts
/// moving platforms (layer 11, tag "Laser").
/// </summary>
public class LaserSmall : Behaviour
{
    /// <summary>Length of the beam.</summary>
    public float size;
    public bool alwaysOn;
    /// <summary>Seconds before the laser's timers start.</summary>
    public float delay;
    /// <summary>Seconds off between two beams.</summary>
    public float timeCooled;
    /// <summary>Seconds from the start of a heating to the next switch-off; half of it is the heating.</summary>
    public float timeActive;
    public SpriteRenderer? laserBase1, laserBase2;
    public SpriteRenderer? smallLaserLight1, smallLaserLight2;
    /// <summary>Base pictures: 0 cold, then one per heating step.</summary>
    public Sprite?[] textures = Array.Empty<Sprite?>();
    public AudioSource? electricitySound;

    [NonSerializedState] public float waitStart;
    [NonSerializedState] public SpriteRenderer? sprite;
    [NonSerializedState] public Collider2D? colliderBody;
    [NonSerializedState] public Vector2 currentPosition, originalPosition;
    [NonSerializedState] public AudioSource? zap1Sound, zap2Sound;
    [NonSerializedState] public float timeShootingAndCooling;
    /// <summary>1 once an always-on laser (or one a switch has taken over) no longer switches on its timers.</summary>
    [NonSerializedState] public int alwaysOnFaze;
    [NonSerializedState] public float correctShakePosTime = 1f;
    [NonSerializedState] public Vector2 spriteOriginalSize;
    [NonSerializedState] public int stage;
    [NonSerializedState] public bool isActive;

    // Restarted at every switch (a laser switches every few seconds): one body per laser, no garbage.
    private readonly SwitchRoutine switching;
    private float pulseTime;
    private bool started;
    /// <summary>A heating is under way (the beam is not on yet).</summary>
    public bool isBuildingUp => switching.IsRunning && !isActive;

    public LaserSmall()
    {
        switching = new SwitchRoutine(this);
        // Lasers are made while the level loads: their first switch in play makes no routine object.
        switching.Prepare(this);
    }

    public override void Start()
    {
        originalPosition = currentPosition = Transform.Position2;
        sprite = GetComponent<SpriteRenderer>();
        colliderBody = GetComponent<Collider2D>();
        layOut();
        beamOff();
        zap1Sound = laserBase1.Exists() ? laserBase1!.GameObject.GetComponent<AudioSource>() : null;
        zap2Sound = laserBase2.Exists() ? laserBase2!.GameObject.GetComponent<AudioSource>() : null;
        int order = sprite?.SortingOrder ?? 0;
        if (laserBase1.Exists()) laserBase1!.SortingOrder = order - 1;
        if (laserBase2.Exists()) laserBase2!.SortingOrder = order + 1;
        if (smallLaserLight1.Exists()) { smallLaserLight1!.SortingOrder = order; smallLaserLight1.Transform.LocalPosition = new Vector3(0f, 0f, smallLaserLight1.Transform.LocalPosition.Z); }
        if (smallLaserLight2.Exists()) { smallLaserLight2!.SortingOrder = order; smallLaserLight2.Transform.LocalPosition = new Vector3(beamWidth, 0f, smallLaserLight2.Transform.LocalPosition.Z); }
        lights(false);
        spriteOriginalSize = sprite?.Size ?? Vector2.Zero;
        timeShootingAndCooling = timeCooled;
        if (electricitySound.Exists())
        {
            var p = electricitySound!.Transform.LocalPosition;
            electricitySound.Transform.LocalPosition = new Vector3(size * 0.5f, p.Y, p.Z);
            electricitySound.MaxDistance = size + 5f;
        }
        float c = MathEx.Clamp(size, 2f, 6f);
        float v = (zap1Sound?.Volume ?? 0f) * 0.5f * (1f + (c - 2f) / 4f);
        if (zap1Sound != null) zap1Sound.Volume = v;
        if (zap2Sound != null) zap2Sound.Volume = v;
        waitStart = delay;
        started = true;
    }

    /// <summary>The beam, its collider and the far base follow <see cref="size"/>: a laser is placed by its length alone.</summary>
    private void layOut()
    {
        if (size <= 0f) return;
        if (sprite != null && sprite.DrawMode != SpriteDrawMode.Simple) sprite.Size = new Vector2(size, sprite.Size.Y);
        if (colliderBody is BoxCollider2D box)
        {
            box.Size = new Vector2(size, box.Size.Y);
            box.Offset = new Vector2(size * 0.5f, box.Offset.Y);
        }
        if (laserBase2.Exists()) laserBase2!.Transform.LocalPosition = new Vector3(size, laserBase2.Transform.LocalPosition.Y, laserBase2.Transform.LocalPosition.Z);
    }

    public override void OnEnable()
    {
        if (!started) return;
        // Back in view (a chunk shown again): start over cold.
        isActive = false;
        stage = 0;
        switchingStep();
        lights(false);
        beamOff();
        stage = -1;
        advanceHeating();
        stage = 0;
        waitStart = delay;
        timeShootingAndCooling = timeCooled;
        currentPosition = Transform.Position2;
    }

    private float beamWidth => sprite != null ? sprite.DrawnSize.X : size;

    public override void Update()
    {
        float dt = Time.DeltaTime;
        pulseTime += dt;
        if (sprite != null && spriteOriginalSize != Vector2.Zero)
            sprite.Size = new Vector2(sprite.Size.X, spriteOriginalSize.Y * LaserBeam.pulse(pulseTime, 1.2f));
        if (waitStart > 0f)
        {
            waitStart -= dt;
            return;
        }
        if (alwaysOnFaze == 0)
        {
            timeShootingAndCooling -= dt;
            if (timeShootingAndCooling <= 0f)
            {
                timeShootingAndCooling = isActive ? timeCooled : timeActive;
                startSwitching();
                if (alwaysOn) alwaysOnFaze = 1;
            }
        }

        currentPosition = Transform.Position2;
        if (Time.TimeScale != 0f && isActive)
        {
            Transform.Position = new Vector3(currentPosition + LaserBeam.shake(Time.GameTime), Transform.Position.Z);
            if (alwaysOn)
            {
                correctShakePosTime -= dt;
                if (correctShakePosTime < 0f)
                {
                    correctShakePosTime = 1f;
                    Transform.Position = new Vector3(originalPosition, Transform.Position.Z);
                }
            }
        }
    }

    /// <summary>
    /// A switch asks for the beam on (true) or off (false). The switch takes over from the timers: a laser turned
    /// off stays off until the switch turns it on again. Asking for the state the laser is in or heading to does nothing.
    /// </summary>
    public void setActive(bool enabled)
    {
        alwaysOnFaze = 1;
        bool onOrComing = isActive || isBuildingUp;
        if (enabled == onOrComing) return;
        if (!enabled && !isActive)
        {
            // Stopped in the middle of its heating: cold again.
            switching.Stop();
            stage = -1;
            advanceHeating();
            lights(false);
            stage = 0;
            return;
        }
        startSwitching();
    }

    private void startSwitching()
    {
        switching.buildUp = timeActive * 0.5f;
        switching.Restart(this);
    }

    /// <summary>A firing laser goes cold at once.</summary>
    private void coolDown()
    {
        stage = -1;
        advanceHeating();
        beamOff();
        stage = 0;
        isActive = false;
        electricitySound?.Stop();
        Transform.Position = new Vector3(originalPosition, Transform.Position.Z);
        currentPosition = originalPosition;
    }

    /// <summary>
    /// A cold laser heats up in three steps a quarter of <see cref="buildUp"/> apart (after a first quarter),
    /// glows at both ends, and 0.05 s later fires; a firing one cools down at once.
    /// </summary>
    private sealed class SwitchRoutine(LaserSmall laser) : RoutineBody
    {
        public float buildUp;
        private int heated;

        protected override void OnRestart() => heated = 0;

        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                    if (laser.isActive) { laser.coolDown(); return false; }
                    return Yield(Wait.Seconds(buildUp / 4f), 1);
                case 1:
                    if (heated < 3)
                    {
                        heated++;
                        laser.advanceHeating();
                        return Yield(Wait.Seconds(buildUp / 4f), 1);
                    }
                    laser.stage = 0;
                    laser.switchingStep();
                    return Yield(Wait.Seconds(0.05f), 2);
                case 2:
                    laser.switchingStep();
                    return false;
            }
            return false;
        }
    }

    /// <summary>Glow at both ends (stage 0), then the beam on (stage 1).</summary>
    private void switchingStep()
    {
        if (stage == 0)
        {
            LaserBeam.glow(smallLaserLight1, smallLaserLight2, beamWidth * 0.5f / 4f, false);
            stage = 1;
        }
        else if (stage == 1)
        {
            lights(false);
            LaserBeam.setBeam(sprite, colliderBody, true);
            isActive = true;
            zap1Sound?.Play();
            zap2Sound?.Play();
            electricitySound?.Play();
            stage = 2;
        }
    }

    private void advanceHeating()
    {
        if (textures == null || stage + 1 >= textures.Length || stage + 1 < 0) return;
        stage += 1;
        LaserBeam.heatEnds(laserBase1, laserBase2, textures[stage]);
    }

    private void beamOff() => LaserBeam.setBeam(sprite, colliderBody, false);

    private void lights(bool on) => LaserBeam.showGlows(smallLaserLight1, smallLaserLight2, on);
}
