/*
 * Runs a set number of beam shots for the boss, then ends the attack by clearing Enabled. OnEnable
 * loads the shot count and the cool-down; Update then calls updateShotClock, which starts and ends
 * shots and turns the aim, before updateRays, which draws along that aim. The build-up is a
 * routine, Shot, that shares laserWidth and isActive with Update. The clock starts it, and it sets
 * isActive when the beams fire, which moves updateRays from aiming lines to beams and lets the
 * clock end the shot. resetComponent clears up a shot that is cut short.
 */
using System.Collections;
using Chunkfall.Engine.Animation;
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Particles;
using Chunkfall.Engine.Physics;
using Chunkfall.Engine.Rendering;
using Chunkfall.Tween;
using Microsoft.Xna.Framework;

namespace Chunkfall.Boss;

/// <summary>
/// The eye-laser attack. For each shot, after a cool-down, the eyes glow up while thin aiming lines track the
/// character; half-way through the build-up the aim freezes, then both beams fire along it, grow in three
/// quick steps, sway a little and stop where they hit the ground, with sparks and a scorch trail there.
/// </summary>
public class BossLaser : Behaviour, IBossAttack
{
    /// <summary>
    /// The sway is lastAngle ± 1.5°, one full swing taking 2π / 2, about 3.14 s, so a 2.5 s beam
    /// does not quite complete one.
    /// </summary>
    const float swayDegrees = 1.5f, swaySpeed = 2f;
    /// <summary>
    /// Used only for a beam whose box collider has no height of its own.
    /// </summary>
    const float beamThickness = 0.12f;

    public int shotCount = 2;
    /// <summary>Seconds a beam fires.</summary>
    public float timeActive = 2.5f;
    /// <summary>Cool-down before each shot.</summary>
    public float timeColled = 1f;
    /// <summary>Build-up before a beam fires; the aim follows the character in its first half.</summary>
    public float timeTargeting = 1.8f;
    public SpriteRenderer? laser1;
    public SpriteRenderer? laser2;
    public SpriteRenderer? redEye1;
    public SpriteRenderer? redEye2;
    public SpriteRenderer? preLaserLight1;
    public SpriteRenderer? preLaserLight2;
    public ParticleSystem? laserTrailParticle1;
    public ParticleSystem? laserTrailParticle2;
    public AudioSource? laserShootSound;
    public AudioSource? laserActiveSound;
    public AudioSource? laserBuildUpSound;
    /// <summary>
    /// One countdown for both phases: the cool-down, then build-up and firing together. isActive
    /// tells which of them has run out when it reaches 0.
    /// </summary>
    [NonSerializedState] public float timeShootingAndCooling;
    [NonSerializedState] public bool canShoot;
    [NonSerializedState] public Animator? animator;
    [NonSerializedState] public Transform? player;
    [NonSerializedState] public GameObject? laserEnd1;
    [NonSerializedState] public GameObject? laserEnd2;
    [NonSerializedState] public ParticleSystem? laserEndParticle1;
    [NonSerializedState] public ParticleSystem? laserEndParticle2;
    [NonSerializedState] public Transform? cameraNode;
    [NonSerializedState] public BossTemplate? template;
    [NonSerializedState] public bool isActive;
    /// <summary>The beams' current full length (before the boss's scale).</summary>
    [NonSerializedState] public float laserWidth;
    /// <summary>
    /// Counts down from half the build-up; the aim follows the character only while it is above 0.
    /// </summary>
    [NonSerializedState] public float timeToStopTracking;
    /// <summary>Current aim, degrees.</summary>
    [NonSerializedState] public float angle;
    /// <summary>
    /// The aim as last tracked, kept as the fixed centre the sway is added to, so that the sway
    /// does not build up from frame to frame.
    /// </summary>
    [NonSerializedState] public float lastAngle;
    [NonSerializedState] public int numberOfShots;
    [NonSerializedState] public float smallMovementTime;
    [NonSerializedState] public Routine? colorizeRedEyeNode1;
    [NonSerializedState] public Routine? colorizeRedEyeNode2;
    public float maxRayLenght = 40f;
    /// <summary>
    /// World distance from the aiming line's origin to the ground, or maxRayLenght when the ray
    /// meets none; it sets the length of both aiming lines.
    /// </summary>
    [NonSerializedState] public float hitDistance;

    private bool started;

    // Kept from shot to shot: the beam's build-up and the eyes' glow allocate no routine.
    private readonly Shot shot;
    /// <summary>
    /// One tween per eye, restarted for a new glow, so eyesTo stops the running ones first.
    /// </summary>
    private readonly Actions.Tween eye1Glow = new(), eye2Glow = new();

    public BossLaser() => shot = new Shot(this);

    public override void Start() => setUp();

    /// <summary>
    /// Called from both Start and OnEnable, whichever comes first; the flag keeps a later call from
    /// hiding beams and eyes again in the middle of an attack.
    /// </summary>
    private void setUp()
    {
        if (started) return;
        started = true;
        template = GetComponent<BossTemplate>();
        cameraNode = Runtime.FindWithTag(Tags.MainCamera)?.Transform;
        player = template?.player ?? Runtime.FindWithTag(Tags.Player)?.Transform;
        animator = GetComponent<Animator>();
        setUpBeam(laser1, laserTrailParticle1, out laserEnd1, out laserEndParticle1);
        setUpBeam(laser2, laserTrailParticle2, out laserEnd2, out laserEndParticle2);
        foreach (var eye in new[] { redEye1, redEye2 })
        {
            if (eye == null) continue;
            // The eyes stay active from here on and are shown or hidden by their alpha alone.
            eye.GameObject.SetActive(true);
            var c = eye.Color; c.A = 0f; eye.Color = c;
        }
        // The beams have just been switched off themselves, so turning their parent on shows
        // nothing yet; under an inactive parent they could not appear when fired.
        laser1?.Transform.Parent?.GameObject.SetActive(true);
        setUpAimingLine(preLaserLight1, laser1);
        setUpAimingLine(preLaserLight2, laser2);
    }

    /// <summary>
    /// The order of the beam's children matters: the first is taken as its end piece, the second as
    /// the holder of the sparks. With fewer children the missing part stays null and is skipped
    /// later.
    /// </summary>
    private static void setUpBeam(SpriteRenderer? beam, ParticleSystem? trail, out GameObject? end, out ParticleSystem? sparks)
    {
        end = null; sparks = null;
        if (beam == null) return;
        if (beam.Transform.ChildCount > 0) end = beam.Transform.GetChild(0).GameObject;
        if (beam.Transform.ChildCount > 1) sparks = beam.Transform.GetChild(1).GameObject.GetComponent<ParticleSystem>();
        beam.GameObject.SetActive(false);
        sparks?.GameObject.SetActive(false);
        if (trail != null) trail.EmissionEnabled = false;
    }

    /// <summary>
    /// Puts the line where its beam starts, because updateRays measures the aiming distance from
    /// the first line's position.
    /// </summary>
    private static void setUpAimingLine(SpriteRenderer? line, SpriteRenderer? beam)
    {
        if (line == null) return;
        line.GameObject.SetActive(false);
        if (beam != null) line.Transform.Position = beam.Transform.Position;
    }

    /// <summary>
    /// Refills the shots and starts with a cool-down, so the first build-up begins timeColled
    /// seconds after enabling, 1 s by default.
    /// </summary>
    public override void OnEnable()
    {
        setUp();
        canShoot = true;
        numberOfShots = shotCount;
        timeShootingAndCooling = timeColled;
    }

    public override void Update()
    {
        if (!canShoot) return;
        updateShotClock();
        updateRays();
    }

    /// <summary>
    /// With the defaults a shot takes 1 s of cool-down, 1.8 s of build-up and 2.5 s of firing, 5.3
    /// s in all, so two shots end the attack after about 10.6 s.
    /// </summary>
    private void updateShotClock()
    {
        if (numberOfShots == 0) return;
        float dt = Time.DeltaTime;
        timeShootingAndCooling -= dt;
        if (timeShootingAndCooling <= 0f)
        {
            if (isActive)
            {
                // Without a character the attack ends with this shot, even if more are left; the
                // beams are still switched off below.
                if (!player.Exists()) Enabled = false;
                shootLaser(false, 0f);
                numberOfShots--;
                if (numberOfShots == 0) Enabled = false;
                timeShootingAndCooling = timeColled;
            }
            else
            {
                // The clock is set to build-up plus firing, 1.8 + 2.5 = 4.3 s. Shot has to set
                // isActive within that time, or the clock would take the expiry for the end of a
                // cool-down and start another build-up.
                shootLaser(true, timeTargeting);
                smallMovementTime = 0f;
                timeToStopTracking = timeTargeting / 2f;
                timeShootingAndCooling = timeTargeting + timeActive;
            }
        }
        timeToStopTracking -= dt;
        if (isActive)
        {
            // This time starts at 0 when the beams fire, so the sway begins exactly on the frozen
            // aim, without a jump.
            smallMovementTime += dt;
            angle = lastAngle + swayDegrees * MathF.Sin(swaySpeed * smallMovementTime);
        }
        else if (timeToStopTracking > 0f && player.Exists() && laser1 != null)
        {
            // Both beams share the one angle, taken from the first beam's position. A character 3
            // left of it and 3 below gives atan2(-3, -3), which is -135°.
            var d = player!.Position2 - laser1.Transform.Position2;
            angle = lastAngle = MathF.Atan2(d.Y, d.X) * 57.29578f;
        }
    }

    /// <summary>Switches the beams off at once, or builds them up over <paramref name="buildUpDelay"/> s and fires.</summary>
    public void shootLaser(bool enable, float buildUpDelay)
    {
        if (!enable)
        {
            animator?.SetBool("Laser", false);
            laser1?.GameObject.SetActive(false);
            laser2?.GameObject.SetActive(false);
            isActive = false;
            trailsOff();
            eyesTo(0f, 0f);
            laserActiveSound?.Stop();
            return;
        }
        // The delay must be set before Restart, since the routine reads it in its first step.
        shot.buildUp = buildUpDelay;
        shot.Restart(this);
    }

    /// <summary>The build-up (the eyes glowing, the pre-lights on), the shot, and the beam widening in three steps.</summary>
    private sealed class Shot : RoutineBody
    {
        private readonly BossLaser l;
        public float buildUp;

        public Shot(BossLaser laser) => l = laser;

        /// <summary>
        /// A state machine: Yield hands back the wait and names the step to resume at. From firing,
        /// the reach goes 1, 3, 20 at 0.05 s intervals, and the end pieces appear after 0.15 s.
        /// </summary>
        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                    l.animator?.SetBool("Laser", true);
                    l.laserBuildUpSound?.Play();
                    // Clears the full length left by the previous shot, so the beams do not come
                    // on at that size when they are activated.
                    l.laserWidth = 0f;
                    setLength(l.laser1, 0f);
                    setLength(l.laser2, 0f);
                    // Full glow is reached 0.1 s before the beams fire. A build-up of 0.1 s or
                    // less gives no positive duration, and eyesTo then lights the eyes at once.
                    l.eyesTo(1f, buildUp - 0.1f);
                    l.preLaserLight1?.GameObject.SetActive(true);
                    l.preLaserLight2?.GameObject.SetActive(true);
                    return Yield(Wait.Seconds(buildUp), 1);
                case 1:
                {
                    l.laserShootSound?.Play();
                    l.laserActiveSound?.Play();
                    l.preLaserLight1?.GameObject.SetActive(false);
                    l.preLaserLight2?.GameObject.SetActive(false);
                    // Taken at the moment of firing, so the beams are already turned to the aim
                    // when they are activated, before updateRays next sets their rotation.
                    float a = l.beamRotation();
                    fire(l.laser1, a);
                    fire(l.laser2, a);
                    l.isActive = true;
                    l.laserEnd1?.SetActive(false);
                    l.laserEnd2?.SetActive(false);
                    l.laserWidth = 1f;
                    return Yield(Wait.Seconds(0.05f), 2);
                }
                case 2:
                    l.laserWidth = 3f;
                    return Yield(Wait.Seconds(0.05f), 3);
                case 3:
                    l.laserWidth = 20f;
                    return Yield(Wait.Seconds(0.05f), 4);
                default:
                    l.laserEnd1?.SetActive(true);
                    l.laserEnd2?.SetActive(true);
                    return false;
            }
        }

        private static void fire(SpriteRenderer? beam, float rotation)
        {
            if (beam == null) return;
            beam.GameObject.SetActive(true);
            beam.Transform.LocalRotation = rotation;
        }
    }

    private static void setAlpha(SpriteRenderer? eye, float alpha)
    {
        if (eye == null) return;
        var c = eye.Color;
        c.A = alpha;
        eye.Color = c;
    }

    /// <summary>
    /// Stops both running glows before anything else; otherwise an unfinished fade would go on
    /// changing the alpha set here. A duration of 0 or less sets the alpha directly, which is how
    /// the eyes go dark when a shot ends.
    /// </summary>
    private void eyesTo(float alpha, float duration)
    {
        StopRoutine(colorizeRedEyeNode1);
        StopRoutine(colorizeRedEyeNode2);
        colorizeRedEyeNode1 = colorizeRedEyeNode2 = null;
        if (duration <= 0f)
        {
            setAlpha(redEye1, alpha);
            setAlpha(redEye2, alpha);
            return;
        }
        if (redEye1 != null) colorizeRedEyeNode1 = eye1Glow.alphaTo(redEye1.Transform, alpha, duration).Restart(this);
        if (redEye2 != null) colorizeRedEyeNode2 = eye2Glow.alphaTo(redEye2.Transform, alpha, duration).Restart(this);
    }

    /// <summary>
    /// The beams' local rotation, so that they are drawn along the aim: under the boss's mirrored x scale a
    /// local turn r shows as 180 − r.
    /// </summary>
    private float beamRotation() => Transform.LocalScale.X < 0f ? 180f - angle : angle;

    private void updateRays()
    {
        if (laser1 == null) return;
        float rad = angle / 57.29578f;
        var u = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        // Lengths on the beams are local to the scaled boss while rays measure world units, so sy
        // converts between them; the absolute value keeps lengths positive.
        float sy = MathF.Abs(Transform.LocalScale.Y);
        int mask = template != null ? template.groundLayer : Layers.Mask(Layers.Ground);
        float a = beamRotation();

        var origin = preLaserLight1 != null ? preLaserLight1.Transform.Position2 : laser1.Transform.Position2;
        var aim = BossRays.Raycast(Transform, origin, u, maxRayLenght, mask);
        hitDistance = aim ? aim.Distance : maxRayLenght;

        if (isActive)
        {
            beam(laser1, laserEnd1, laserEndParticle1, laserTrailParticle1, u, a, sy, mask, first: true);
            beam(laser2, laserEnd2, laserEndParticle2, laserTrailParticle2, u, a, sy, mask, first: false);
        }
        else
        {
            aimLine(preLaserLight1, a, sy);
            aimLine(preLaserLight2, a, sy);
        }
    }

    private void aimLine(SpriteRenderer? line, float a, float sy)
    {
        if (line == null) return;
        // The lines get the beams' rotation plus a half turn. Under a mirrored boss that half turn
        // still shows as one, so the same sum serves both facings.
        line.Transform.LocalRotation = a + 180f;
        line.Size = new Vector2(sy > 0f ? hitDistance / sy : hitDistance, line.Size.Y);
    }

    /// <summary>
    /// Casts along the aim as far as the beam now reaches, laserWidth × sy in world units, and cuts
    /// the beam at the hit. The first beam stops 0.1 short of the surface and the second runs 0.1
    /// past it: for a hit at 6 with sy 2, the local lengths are 2.95 and 3.05.
    /// </summary>
    private void beam(SpriteRenderer? laser, GameObject? end, ParticleSystem? sparks, ParticleSystem? trail, Vector2 u, float a, float sy, int mask, bool first)
    {
        if (laser == null) return;
        laser.Transform.LocalRotation = a;
        var hit = BossRays.Raycast(Transform, laser.Transform.Position2, u, laserWidth * sy, mask);
        if (hit)
        {
            var q = hit.Point;
            var n = hit.Normal;
            float d = hit.Distance;
            setLength(laser, ((first ? d - 0.1f : d + 0.1f)) / sy);
            if (end != null)
            {
                // The end piece lies 0.05 behind the beam's tip, for either beam: -0.15 against a
                // tip at -0.1, and +0.05 against +0.1. Its z is kept, so its depth does not
                // change.
                end.Transform.Position = new Vector3(first ? q - 0.15f * u : q + 0.05f * u, end.Transform.Position.Z);
                end.Transform.Rotation = angle + 90f;
            }
            // The sparks turn with the surface and not with the beam: on flat ground the normal
            // points up at 90°, which gives 180.
            float normalAngle = MathF.Atan2(n.Y, n.X) * 57.29578f + 90f;
            var tip = first ? q - 0.1f * u : q + 0.1f * u;
            if (sparks != null)
            {
                if (!sparks.GameObject.ActiveSelf) sparks.GameObject.SetActive(true);
                sparks.Transform.Position = new Vector3(tip, sparks.Transform.Position.Z);
                sparks.Transform.Rotation = normalAngle;
            }
            if (trail != null)
            {
                // Moved 0.05 against the normal, into the surface. The trail is switched by its
                // emission and not by its object, unlike the sparks.
                trail.Transform.Position = new Vector3(tip - 0.05f * n, trail.Transform.Position.Z);
                trail.EmissionEnabled = true;
            }
        }
        else
        {
            // Nothing in reach: the beam is drawn at its whole current length, and the ground
            // effects stop.
            setLength(laser, laserWidth);
            if (sparks != null && sparks.GameObject.ActiveSelf) sparks.GameObject.SetActive(false);
            if (trail != null) trail.EmissionEnabled = false;
        }
    }

    /// <summary>The beam's drawn length (its x size) and its hurting box along it.</summary>
    private static void setLength(SpriteRenderer? laser, float length)
    {
        if (laser == null) return;
        length = MathF.Max(0f, length);
        laser.Size = new Vector2(length, laser.Size.Y);
        var box = laser.GetComponent<BoxCollider2D>();
        if (box == null) return;
        // The box keeps a length of at least 0.01 even when the drawn beam has none.
        box.Size = new Vector2(MathF.Max(0.01f, length), box.Size.Y > 0f ? box.Size.Y : beamThickness);
        // The box is centred on its offset, so half the length makes it start at the beam's
        // origin: length 3 gives offset 1.5 and covers 0 to 3.
        box.Offset = new Vector2(length / 2f, 0f);
    }

    private void trailsOff()
    {
        if (laserTrailParticle1 != null) laserTrailParticle1.EmissionEnabled = false;
        if (laserTrailParticle2 != null) laserTrailParticle2.EmissionEnabled = false;
    }

    /// <summary>
    /// Can be called at any point of a shot. Unlike shootLaser(false, 0), it also stops the
    /// routine, the aiming lines and the other two sounds. The shot count and clock are left alone,
    /// as OnEnable sets them again.
    /// </summary>
    public void resetComponent()
    {
        // Comes first, so that a waiting Shot cannot resume and fire the beams after they are
        // hidden below.
        StopAllRoutines();
        animator?.SetBool("Laser", false);
        preLaserLight1?.GameObject.SetActive(false);
        preLaserLight2?.GameObject.SetActive(false);
        laser1?.GameObject.SetActive(false);
        laser2?.GameObject.SetActive(false);
        isActive = false;
        trailsOff();
        eyesTo(0f, 0f);
        laserShootSound?.Stop();
        laserActiveSound?.Stop();
        laserBuildUpSound?.Stop();
    }
}
