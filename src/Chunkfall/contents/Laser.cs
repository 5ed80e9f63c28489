using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Particles;
using Chunkfall.Engine.Physics;
using Chunkfall.Engine.Rendering;
using Chunkfall.Engine.Rendering.Raster;
using Chunkfall.Tween;
using Microsoft.Xna.Framework;

namespace Chunkfall.Contents;

/// <summary>
/// A big vertical beam between two emitter ends, with a particle curtain, four heating steps that follow its
/// build-up sound, and an optional sweep about its centre (back and forth with
/// <see cref="reverseWhenFinishRotating"/>, else snapping back). When one of its ends is destroyed (in the ship
/// levels the ends are enemy ships) the other end is finished off and the laser removed.
/// </summary>
public class Laser : Behaviour, IPrepareAhead
{
    /// <summary>The curtain's buffer is sized at load for the rate its length will give it when it starts.</summary>
    public void PrepareWhileLoading()
    {
        if (particle != null && !sizeAsHeight) particle.ReserveForRate(size * curtainRatePerUnit);
    }

    /// <summary>Curtain particles per second per unit of beam length.</summary>
    private const float curtainRatePerUnit = 300f;

    /// <summary>Size the beam from the camera's half-height instead of <see cref="size"/>.</summary>
    public bool sizeAsHeight;
    public float size = 3f;
    public float timeCooled;
    public float timeActive;
    /// <summary>Seconds cut from the start of the build-up sound.</summary>
    public float shortBuildUpTime;
    /// <summary>Degrees of one sweep (0 = still).</summary>
    public float rotateAmount;
    /// <summary>Degrees per second of a sweep.</summary>
    public float rotateSpeed;
    public bool reverseWhenFinishRotating;
    [NonSerializedState] public float startRotation;
    [NonSerializedState] public float timeToRotate;
    [NonSerializedState] public Vector2 currentPosition;
    [NonSerializedState] public float activeSoundStartVol, buildUpSoundStartVol;
    public SpriteRenderer? laser1, laser2;
    public ParticleSystem? particle;
    public SpriteRenderer? smallLaserLight1, smallLaserLight2;
    /// <summary>End pictures: 0 cold, 1–3 heating.</summary>
    public Sprite?[] textures = Array.Empty<Sprite?>();
    public AudioSource? buildUpSound, laserActiveSound;
    [NonSerializedState] public SpriteRenderer? sprite;
    [NonSerializedState] public Collider2D? colliderBody;
    [NonSerializedState] public ActionInfo actionsInfo;
    [NonSerializedState] public float timeShootingAndCooling;
    [NonSerializedState] public Routine? shootSeq;
    [NonSerializedState] public Vector2 spriteOriginalSize;
    [NonSerializedState] public int stage;
    [NonSerializedState] public bool isActive;

    /// <summary>The beam is heating up (off, but coming on).</summary>
    public bool isBuildingUp => shootSeq is { IsDone: false } && !isActive;

    private float pulseTime;

    // The ends were there at the start: a laser placed without them is left alone instead of removing itself.
    private bool hadEnds;

    public override void Awake() => currentPosition = Transform.Position2;

    public override void Start()
    {
        sprite = GetComponent<SpriteRenderer>();
        colliderBody = GetComponent<Collider2D>();
        hadEnds = laser1.Exists() && laser2.Exists();
        beamOff();
        if (sizeAsHeight)
        {
            var cam = Runtime.FindWithTag(Tags.MainCamera)?.GetComponent<Camera>();
            if (cam != null) size = cam.OrthographicSize - 0.35f;
        }
        // The beam, its collider and the two ends follow the size, so a laser is placed by its length alone
        // (the ends only when they are the laser's own children: ship ends fly where their ships are).
        if (sprite != null && sprite.DrawMode != SpriteDrawMode.Simple) sprite.Size = new Vector2(sprite.Size.X, size);
        if (colliderBody is BoxCollider2D box) box.Size = new Vector2(box.Size.X, size);
        if (laser1.Exists() && laser1!.Transform.Parent == Transform) laser1.Transform.LocalPosition = new Vector3(0f, -size * 0.5f, laser1.Transform.LocalPosition.Z);
        if (laser2.Exists() && laser2!.Transform.Parent == Transform) laser2.Transform.LocalPosition = new Vector3(0f, size * 0.5f, laser2.Transform.LocalPosition.Z);
        lights(false);
        activeSoundStartVol = laserActiveSound?.Volume ?? 0f;
        buildUpSoundStartVol = buildUpSound?.Volume ?? 0f;
        if (particle != null)
        {
            var shape = particle.Shape;
            shape.Scale = new Vector3(shape.Scale.X, beamHeight, 0f);
            particle.Stop();
            particle.RateOverTime = beamHeight * curtainRatePerUnit;
        }
        spriteOriginalSize = sprite?.Size ?? Vector2.Zero;
        timeShootingAndCooling = timeCooled;
        currentPosition = Transform.Position2;
        startRotation = Transform.LocalRotation;
        timeToRotate = rotateSpeed != 0f ? rotateAmount / rotateSpeed : 0f;
        actionsInfo = new ActionInfo(startRotation, startRotation + rotateAmount, timeToRotate);
    }

    private float beamHeight => sprite != null ? sprite.DrawnSize.Y : size;

    /// <summary>Seconds of the build-up before the beam is on, from the build-up sound.</summary>
    public float buildUpLength => MathF.Max(0f, (buildUpSound?.ClipLength ?? 0f) - shortBuildUpTime);

    public override void Update()
    {
        if (hadEnds && (!laser1.Exists() || !laser2.Exists()))
        {
            StopRoutine(shootSeq);
            var survivor = laser1.Exists() ? laser1 : laser2;
            if (survivor.Exists()) survivor!.GameObject.GetComponentInParent<ILaserEnd>()?.hurtOrDestroy(100);
            GameObject.Destroy(GameObject);
            return;
        }

        pulseTime += Time.DeltaTime;
        if (sprite != null && spriteOriginalSize != Vector2.Zero)
            sprite.Size = new Vector2(spriteOriginalSize.X * LaserBeam.pulse(pulseTime, 1.3f), sprite.Size.Y);

        timeShootingAndCooling -= Time.DeltaTime;
        if (timeShootingAndCooling <= 0f)
        {
            timeShootingAndCooling = isActive ? timeCooled : buildUpLength + timeActive;
            StopRoutine(shootSeq);
            switching.laser = this;
            shootSeq = switching.Restart(this);
        }

        if (rotateAmount != 0f)
        {
            actionsInfo.updateTime();
            Transform.LocalRotation = actionsInfo.animationValue();
            if (actionsInfo.percent >= 1f)
            {
                float now = actionsInfo.endValue;
                if (reverseWhenFinishRotating && MathF.Abs(now - startRotation) > 1e-4f)
                    actionsInfo = new ActionInfo(now, startRotation, timeToRotate);
                else
                    actionsInfo = new ActionInfo(startRotation, startRotation + rotateAmount, timeToRotate);
            }
        }

        if (Time.TimeScale == 0f) return;
        currentPosition = Transform.Position2;
        if (isActive) Transform.Position = new Vector3(currentPosition + LaserBeam.shake(Time.GameTime), Transform.Position.Z);
    }

    // The switch and its sound fades run on kept bodies: a laser switching every few seconds allocates no routine.
    private readonly SwitchRoutine switching = new();
    private readonly RoutineBodies<Actions.Tween> fades = new();

    private void fade(AudioSource source, float volume, float length) => fades.Free().soundFade(source, volume, length).Restart(this);

    /// <summary>Off: the beam goes and the hum fades. On: the ends heat up in three steps with the build-up sound, the hum starts, the glows grow and the beam comes on.</summary>
    private sealed class SwitchRoutine : RoutineBody
    {
        public Laser? laser;
        private float w;

        public override bool MoveNext()
        {
            var l = laser!;
            switch (Step)
            {
                case 0:
                    if (l.isActive)
                    {
                        l.stage = -1;
                        l.advanceHeating();
                        l.beamOff();
                        l.stage = 0;
                        l.isActive = false;
                        if (l.particle != null) l.particle.EmissionEnabled = false;
                        if (l.laserActiveSound != null) l.fade(l.laserActiveSound, 0f, 0.2f);
                        return false;
                    }
                    if (l.particle != null)
                    {
                        l.particle.Restart();
                        l.particle.EmissionEnabled = true;
                    }
                    if (l.buildUpSound != null)
                    {
                        l.buildUpSound.Volume = 0f;
                        l.buildUpSound.Play();
                        l.buildUpSound.Time = l.shortBuildUpTime;
                        l.fade(l.buildUpSound, l.buildUpSoundStartVol, 0.1f);
                    }
                    w = l.buildUpLength * 0.25f;
                    return Yield(Wait.Seconds(w), 1);
                case 1:
                    l.advanceHeating();
                    return Yield(Wait.Seconds(w), 2);
                case 2:
                    l.advanceHeating();
                    return Yield(Wait.Seconds(w), 3);
                case 3:
                    l.advanceHeating();
                    if (l.laserActiveSound != null)
                    {
                        l.laserActiveSound.Volume = 0f;
                        l.laserActiveSound.Play();
                        l.fade(l.laserActiveSound, l.activeSoundStartVol, 0.1f);
                    }
                    return Yield(Wait.Seconds(MathF.Max(0f, w - 0.5f)), 4);
                case 4:
                    l.stage = 0;
                    l.glow(l.beamHeight * 0.5f / 4f);
                    return Yield(Wait.Seconds(0.05f), 5);
                case 5:
                    l.glow(l.beamHeight * 0.5f / 2f);
                    return Yield(Wait.Seconds(0.05f), 6);
                default:
                    l.lights(false);
                    LaserBeam.setBeam(l.sprite, l.colliderBody, true);
                    l.isActive = true;
                    l.stage = 3;
                    return false;
            }
        }
    }

    private void glow(float height)
    {
        LaserBeam.glow(smallLaserLight1, smallLaserLight2, height, true);
        stage += 1;
    }

    private void advanceHeating()
    {
        stage += 1;
        if (textures == null || stage < 0 || stage >= textures.Length) return;
        LaserBeam.heatEnds(laser1, laser2, textures[stage]);
    }

    private void beamOff() => LaserBeam.setBeam(sprite, colliderBody, false);

    private void lights(bool on) => LaserBeam.showGlows(smallLaserLight1, smallLaserLight2, on);
}
