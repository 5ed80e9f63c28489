/*
 * Runs the ship frame by frame: Update reads the input, then tilts and moves the ship, then fires
 * and retires bullets. Awake takes the saved values and the level from the HUD, and Start builds
 * the bullets and sets the ship up from them. The scripted sequences steer this code through
 * shared fields: isUpdatingInput cuts the controls, didMoveFromPetrolStation the movement, and
 * mainExhaustStage asks updateExhaust for a flame ramp, which sets it back to 0 when done. A
 * bullet stays in the bulletPoll queue for good and is also in activeBullets while it flies.
 */
using Chunkfall.Contents;
using Chunkfall.Engine.Animation;
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Input;
using Chunkfall.Engine.Particles;
using Chunkfall.Engine.Physics;
using Chunkfall.Engine.Rendering;
using Chunkfall.Engine.Rendering.Raster;
using Chunkfall.Engine.UI;
using Chunkfall.Level;
using Chunkfall.Progress;
using Microsoft.Xna.Framework;
using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace Chunkfall.Ship;

/// <summary>
/// The player's ship in a ship level (tagged "Player"): it flies inside the view while the level scrolls past,
/// drifts slowly when left alone, tilts with its climb, fires from a ring of 15 reusable bullets and picks up
/// coins. Damage, the shield, the second chance and the scripted sequences (separation, petrol-station start,
/// the endings) are in the other MainShipController files.
/// </summary>
// Set up right after the HUD and the level flow, so both are there when it asks for them.
[ExecutionOrder(-800)]
public partial class MainShipController : Behaviour, ICollisionEnter2D
{
    /// <summary>
    /// The numbers index the three position arrays of the boosters and the tank. They are not
    /// texture indexes: Up is 0 here but uses texture 2.
    /// </summary>
    public enum AnimationState { Up = 0, Down = 1, Idle = 2 }

    [NonSerializedState] public int lifes;
    [NonSerializedState] public bool finished;
    [NonSerializedState] public int fireRateLevel;
    [NonSerializedState] public bool withBoosters;
    public bool startOnPetrolStation;
    public float maxSpeed = 4.8f;
    /// <summary>
    /// Speed gained per second on each axis: at 40 the ship goes from rest to 4.8 in 0.12 s.
    /// </summary>
    public float acceleration = 40f;
    public float minTimeToShootAgain = 0.12f;
    public float maxTimeToShootAgain = 0.2f;
    /// <summary>
    /// The full interval between shots; timeToShootAgain is the countdown that is refilled from it.
    /// </summary>
    [NonSerializedState] public float timeToShootAgainFixed;
    [NonSerializedState] public bool shieldActive;
    [NonSerializedState] public bool didShowSecondChanseMenu;
    public ParticleSystem? mainExhaust;
    public GameObject? petrolStation;
    public GameObject? spaceStation;
    public Transform? backgroundStarsParent;
    public SpriteRenderer? boosterFront, boosterBack, fuelTank;
    public Animator? shootAnimationAnimator;
    public GameObject? contactStar;
    /// <summary>
    /// One local position for each AnimationState, in the order up, down, level; a shorter array
    /// leaves the part where it is.
    /// </summary>
    public Vector2[] boosterFrontPositions = Array.Empty<Vector2>();
    public Vector2[] boosterBackPositions = Array.Empty<Vector2>();
    public Vector2[] fuelTankPositions = Array.Empty<Vector2>();
    public ParticleSystem? separationExhaust1, separationExhaust2;
    public Bullet? bulletPref;
    /// <summary>
    /// Dive, level and climb, in that order.
    /// </summary>
    public Sprite?[] textures = Array.Empty<Sprite?>();
    public AudioSource? mainExhaustSound, hitSound, separationExhaustSound, shootSound, deathSound, startEngineSound;
    /// <summary>Shown around the ship while the shield is up.</summary>
    public SpriteRenderer? shieldBubble;
    [NonSerializedState] public Vector2 currentVelocity;
    [NonSerializedState] public Vector2 startPos;
    [NonSerializedState] public CanvasUI? canvas;
    [NonSerializedState] public SceneManager2? sceneManager;
    [NonSerializedState] public SpriteRenderer? sprite;
    [NonSerializedState] public CapsuleCollider2D? colliderBody;
    /// <summary>
    /// A bullet goes to the back of the queue as it is fired, so the front one is the one fired
    /// longest ago.
    /// </summary>
    [NonSerializedState] public Queue<Bullet> bulletPoll = new();
    [NonSerializedState] public Animator? animator;
    /// <summary>
    /// True unless a sequence holds the ship; while it is false Update neither tilts nor moves it.
    /// </summary>
    [NonSerializedState] public bool didMoveFromPetrolStation = true;
    [NonSerializedState] public Vector2 inputDir;
    /// <summary>
    /// Set when a touch begins on the right half while time runs; a moved or resting touch fires
    /// only if it is set.
    /// </summary>
    [NonSerializedState] public bool didTouchBeganForShoot;
    [NonSerializedState] public RandomSlowMovement randMovement;
    [NonSerializedState] public bool startingPointSet;
    [NonSerializedState] public bool isUpdatingInput = true;
    /// <summary>
    /// True also for a ship that never had boosters; Start clears it on the boosters' level.
    /// </summary>
    [NonSerializedState] public bool separated = true;
    public GameObject?[] destroySprites = Array.Empty<GameObject?>();
    /// <summary>
    /// 0 leaves the flame alone, 1 ignites it and 2 puts it out.
    /// </summary>
    [NonSerializedState] public int mainExhaustStage;
    [NonSerializedState] public float timeToShootAgain;
    [NonSerializedState] public bool isShooting;
    // Room for the whole ring: a shot never grows it.
    [NonSerializedState] public List<Bullet> activeBullets = new(bulletCount);
    [NonSerializedState] public bool hurt;

    /// <summary>Bullets in the ring.</summary>
    public const int bulletCount = 15;
    /// <summary>The level with the boosters; the levels that never start at the petrol station.</summary>
    public const int boostersLevel = 13;
    private static readonly int[] noPetrolStationLevels = { 13, 17, 21 };

    private EventSystem? eventSystem;
    /// <summary>The flame's start speed as designed: the ignition ramps up to it and the shutdown down from it.</summary>
    private float exhaustSpeed = 3f;
    /// <summary>The ramp's speeds are written for a flame of 120 at full power; ours is scaled to its own.</summary>
    private const float rampFullSpeed = 120f;

    // ------------------------------------------------------------------ set-up

    public override void Awake()
    {
        var record = SaveSystem.playerData;
        lifes = record.shipLifes;
        // shotInterval expects a stage from 0 to 5. With the default times a stage of 6 would give
        // 0.104 s, below the minimum of 0.12.
        fireRateLevel = Math.Clamp(record.fireRate, 0, 5);
        sceneManager = Runtime.FindWithTag(Tags.SceneManager)?.GetComponent<SceneManager2>();
        var hud = Runtime.FindWithTag(Tags.Canvas);
        // Without a HUD the ship has no boosters and startOnPetrolStation keeps the value it was
        // given.
        if (hud == null) return;
        canvas = hud.GetComponent<CanvasUI>();
        if (canvas == null) return;
        canvas.setUpLifesAndAbilities(lifes, record.shipShield, -1);
        // Start reads this flag and the next one, so both have to be settled in Awake.
        withBoosters = canvas.level == boostersLevel;
        if (Array.IndexOf(noPetrolStationLevels, canvas.level) >= 0) startOnPetrolStation = false;
    }

    public override void Start()
    {
        eventSystem = EventSystem.Current;
        // Has to be read before the petrol start below, which sets the flame's speed to 0.
        if (mainExhaust != null) exhaustSpeed = mainExhaust.StartSpeed.Max;
        colliderBody = GetComponent<CapsuleCollider2D>();
        if (withBoosters && colliderBody != null)
        {
            // A longer and taller collider that takes in the boosters and the tank; the separation
            // shrinks it again.
            colliderBody.Offset = new Vector2(0.13f, -0.1f);
            colliderBody.Size = new Vector2(1.28f, 0.27f);
        }
        startPos = Transform.Position2;
        sprite = GetComponent<SpriteRenderer>();
        animator = GetComponent<Animator>();

        // The whole ring is made here, so a shot creates nothing. Without a prefab the queue stays
        // empty and shoot returns at once.
        if (bulletPref != null)
            for (int i = 0; i < bulletCount; i++)
            {
                var b = GameObject.InstantiateInactive(bulletPref.GameObject, Transform.Parent);
                b.Transform.Rotation = 90f;
                var s = b.Transform.LocalScale;
                b.Transform.LocalScale = new Vector3(s.X * 0.8f, s.Y * 0.8f, s.Z);
                var bullet = b.GetComponent<Bullet>()!;
                bullet.parent = GameObject;
                bullet.dir = new Vector3(1f, 0f, 0f);
                b.PrepareForActivation(); // its first shot only switches it on
                bulletPoll.Enqueue(bullet);
            }

        foreach (var part in parts) if (part.Exists()) part!.GameObject.SetActive(withBoosters);
        if (withBoosters)
        {
            mainExhaust?.Stop();
            // Lets separate() run and makes animationState place the attached parts.
            separated = false;
        }
        // With the default times stage 0 gives 0.2 s, stage 3 gives 0.152 s and stage 5 gives 0.12
        // s. The countdown starts full, so the first shot has to wait that long too.
        timeToShootAgainFixed = timeToShootAgain = shotInterval(fireRateLevel, minTimeToShootAgain, maxTimeToShootAgain);
        separationExhaust1?.Stop();
        separationExhaust2?.Stop();
        if (shieldBubble != null) shieldBubble.Enabled = false;
        if (startOnPetrolStation)
        {
            petrolStart.Restart(this);
            // The petrol start plays this sound itself once the flame is lit.
            mainExhaustSound?.Stop();
        }
    }

    /// <summary>Seconds between shots at a fire-rate stage: the slowest at 0, the fastest at 5.</summary>
    public static float shotInterval(int stage, float min, float max) => max - (max - min) * stage / 5f;

    private SpriteRenderer?[] parts => new[] { boosterFront, boosterBack, fuelTank };

    // ------------------------------------------------------------------ every frame

    public override void Update()
    {
        // A hidden ship does nothing at all: no input, no flame ramp, and bullets in flight are
        // not retired.
        if (sprite == null || !sprite.Enabled) return;
        updateExhaust();
        // Cleared before updateShooting, which sets it again in a frame with a shot, so each shot
        // raises it for one frame.
        shootAnimationAnimator?.SetBool("Shoot", false);
        updateInput();
        if (didMoveFromPetrolStation)
        {
            updateTilt();
            updateMovement();
        }
        // Comes after the movement, so a bullet leaves from where the ship is now. It runs during
        // the sequences as well, to retire bullets that are still flying.
        updateShooting();
        bool bubble = shieldActive || raisingShield;
        if (shieldBubble != null && shieldBubble.Enabled != bubble) shieldBubble.Enabled = bubble;
    }

    private void updateInput()
    {
        // Cleared before the early return, so a sequence that cuts the input also ends steering
        // and firing from the last frame.
        inputDir = Vector2.Zero;
        isShooting = false;
        if (!isUpdatingInput) return;
        inputDir = canvas != null ? canvas.getInput() : Vector2.Zero;

        float half = Screen.Width * 0.5f;
        foreach (var touch in Input.Touches)
        {
            // The left half never fires, and neither does a touch on the UI, so pressing a button
            // doesn't shoot.
            if (touch.Position.X <= half || isOverUI(touch.Position)) continue;
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    // A touch that begins while time stands still doesn't arm the gun.
                    if (Time.TimeScale != 0f) didTouchBeganForShoot = true;
                    if (didTouchBeganForShoot) isShooting = true;
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    if (didTouchBeganForShoot) isShooting = true;
                    break;
                default:
                    didTouchBeganForShoot = false;
                    break;
            }
        }
        // The keyboard's Space and a pad's A fire like a held touch on the right half.
        if (Time.TimeScale != 0f && (Input.GetKey(Keys.Space) || Input.GetButton(GamepadButtons.A))) isShooting = true;

        inputDir = deadZone(inputDir);
    }

    /// <summary>
    /// With no event system nothing counts as UI and the touch goes to the gun.
    /// </summary>
    private bool isOverUI(Vector2 screen) => eventSystem != null && eventSystem.IsPointOverLayer(screen, Layers.UI);

    /// <summary>Nothing below 0.3; from 0.3 to 0.95 scaled down to at most 0.76; full strength from 0.95.</summary>
    public static Vector2 deadZone(Vector2 v)
    {
        // The direction is kept and only the length changes: 0.625 is halfway from 0.3 to 0.95,
        // giving a factor of 0.4 and a length of 0.25.
        float m = v.Length();
        if (m < 0.3f) return Vector2.Zero;
        if (m < 0.95f) return v * ((m - 0.3f) / 0.65f * 0.8f);
        return v;
    }

    private void updateTilt()
    {
        // Comparing with exactly 0 works because incrementTowards returns the target itself once
        // it gets there.
        if (currentVelocity.Y > 0f) animationState(AnimationState.Up);
        else if (currentVelocity.Y < 0f) animationState(AnimationState.Down);
        else animationState(AnimationState.Idle);
    }

    /// <summary>The ship's sprite for the tilt and, while the parts are attached, their order and place.</summary>
    public void animationState(AnimationState state)
    {
        int texture = state switch { AnimationState.Up => 2, AnimationState.Down => 0, _ => 1 };
        if (sprite != null && texture < textures.Length && textures[texture] != null) sprite.Sprite = textures[texture];
        // The parts are no longer attached, so their places and order are left alone.
        if (separated) return;
        int index = (int)state;
        bool up = state == AnimationState.Up;
        // The front booster is always drawn over the tank and the tank over the back booster. In a
        // climb the first two move to positive orders (2 and 1), otherwise all three are negative.
        place(boosterFront, boosterFrontPositions, index, up ? 2 : -1);
        place(boosterBack, boosterBackPositions, index, up ? -1 : -3);
        place(fuelTank, fuelTankPositions, index, up ? 1 : -2);
    }

    private static void place(SpriteRenderer? part, Vector2[] positions, int index, int order)
    {
        if (!part.Exists()) return;
        part!.SortingOrder = order;
        if (index < positions.Length)
        {
            var z = part.Transform.LocalPosition.Z;
            part.Transform.LocalPosition = new Vector3(positions[index], z);
        }
    }

    private void updateMovement()
    {
        float dt = Time.DeltaTime;
        // The idle drift needs both no input and a full stop; a ship still slowing down goes
        // through the normal movement below.
        if (inputDir == Vector2.Zero && currentVelocity.Length() == 0f)
        {
            if (!startingPointSet)
            {
                // Made once for each rest, around the place where the ship stopped, so the drift
                // doesn't wander off.
                randMovement = new RandomSlowMovement(Transform.Position2, new Vector2(0.4f, 0.2f));
                startingPointSet = true;
            }
            var d = randMovement.randomPoint - Transform.Position2;
            // Close enough counts as arrived. It also keeps Normalize away from a zero vector,
            // which would give NaN.
            if (d.Length() < 0.1f)
            {
                randMovement.calculateNewPoint();
                return;
            }
            var p = Transform.Position2 + Vector2.Normalize(d) * 0.3f * dt;
            Transform.Position = new Vector3(p, 0f);
            return;
        }

        // The next rest then drifts around its own stopping place, not the old one.
        startingPointSet = false;
        var target = maxSpeed * inputDir;
        currentVelocity = new Vector2(incrementTowards(currentVelocity.X, target.X, acceleration),
            incrementTowards(currentVelocity.Y, target.Y, acceleration));

        if (mainExhaustSound != null)
        {
            // The pitch rises only with forward or vertical flight: 4.8 forward gives 1.96, 4.8
            // straight up or down gives 1.48, and straight back stays at 1. The cap of 5 keeps
            // fast forward flight at 2.
            float s = currentVelocity.X >= 5f ? 5f : currentVelocity.Length();
            float k = currentVelocity.X > 0f ? 1f : currentVelocity.Y != 0f ? 0.5f : 0f;
            mainExhaustSound.Pitch = 1f + s / 5f * k;
        }

        var view = CanvasUI.bounds;
        var next = Transform.Position2 + currentVelocity * dt;
        // Keeps the ship's centre 0.8 from the sides and 0.3 from the top and bottom: in a view
        // from -8 to 8 it stays within -7.2 and 7.2.
        next.X = MathEx.Clamp(next.X, view.MinX + 0.8f, view.MaxX - 0.8f);
        next.Y = MathEx.Clamp(next.Y, view.MinY + 0.3f, view.MaxY - 0.3f);
        Transform.Position = new Vector3(next, 0f);
    }

    /// <summary>Moves <paramref name="n"/> towards <paramref name="target"/> at <paramref name="a"/> per second, never past it.</summary>
    public static float incrementTowards(float n, float target, float a)
    {
        if (n == target) return n;
        float s = MathF.Sign(target - n);
        float next = n + s * a * Time.DeltaTime;
        // A changed sign means the step went past, and a sign of 0 that it landed exactly; both
        // return the target. From 4.7 towards 4.8 at 40 a second, a frame of 1/60 s would reach
        // 5.37, so the result is 4.8.
        return MathF.Sign(target - next) == s ? next : target;
    }

    /// <summary>The flame ignites (stage 1) or dies down (stage 2) through its burst interval and start speed
    /// (the speeds scaled from a flame of 120 to this one's own).</summary>
    private void updateExhaust()
    {
        if (mainExhaustStage == 0 || mainExhaust == null || mainExhaust.BurstCount == 0) return;
        float dt = Time.DeltaTime;
        var burst = mainExhaust.GetBurst(0);
        float speed = mainExhaust.StartSpeed.Max;
        // For a designed speed of 3 this is 0.025, so ignition adds 3.75 a second and reaches 3
        // from 0 in 0.8 s.
        float k = exhaustSpeed / rampFullSpeed;
        if (mainExhaustStage == 1)
        {
            burst.RepeatInterval -= 0.15f * dt;
            speed = MathF.Min(speed + 150f * k * dt, exhaustSpeed);
            // The interval decides when the ramp is over, not the speed, which is merely capped.
            if (burst.RepeatInterval < 0.01f) { burst.RepeatInterval = 0.01f; mainExhaustStage = 0; }
        }
        else
        {
            // At a designed speed of 3 the flame loses 1.25 a second and reaches 0 after 2.4 s,
            // before an interval that began at 0.01 gets to 0.15 after 2.8 s.
            burst.RepeatInterval += 0.05f * dt;
            speed = MathF.Max(speed - 50f * k * dt, 0f);
            if (burst.RepeatInterval > 0.15f)
            {
                burst.RepeatInterval = 0.15f;
                mainExhaustStage = 0;
                mainExhaust.Stop();
            }
        }
        mainExhaust.StartSpeed = MinMax.Constant(speed);
        mainExhaust.SetBurst(0, burst);
    }

    private void updateShooting()
    {
        // Counts down even when nobody is firing, so after a pause longer than the interval the
        // next press fires at once.
        timeToShootAgain -= Time.DeltaTime;
        if (timeToShootAgain <= 0f && isShooting)
        {
            shoot();
            timeToShootAgain = timeToShootAgainFixed;
        }
        float maxX = CanvasUI.bounds.MaxX;
        // Backwards, because RemoveAt shifts the later entries and a forward loop would skip one.
        for (int i = activeBullets.Count - 1; i >= 0; i--)
        {
            var b = activeBullets[i];
            if (!b.Exists()) { activeBullets.RemoveAt(i); continue; }
            // Past the right edge of the view, or already switched off elsewhere. It isn't queued
            // here, since shoot put it back when it was fired.
            if (b.Transform.Position.X > maxX || !b.GameObject.ActiveSelf)
            {
                b.GameObject.SetActive(false);
                activeBullets.RemoveAt(i);
            }
        }
    }

    /// <summary>The next bullet of the ring leaves from the muzzle; one still in flight is taken back to the gun.</summary>
    public void shoot()
    {
        if (bulletPoll.Count == 0) return;
        // With 15 bullets and a shot every 0.12 s the same bullet comes round after 1.8 s.
        var bullet = bulletPoll.Dequeue();
        if (bullet.Exists())
        {
            // The muzzle is where the shoot animation sits; without one the bullet starts at the
            // ship's centre.
            var at = shootAnimationAnimator != null ? shootAnimationAnimator.Transform.Position2 : Transform.Position2;
            bullet.Transform.Position = new Vector3(at, 0f);
            if (bullet.GameObject.ActiveSelf) bullet.GameObject.SetActive(false); // taken back: it starts afresh
            bullet.GameObject.SetActive(true);
            // A bullet taken back in mid-flight is still in the list, and a second entry would go
            // beyond the room made for the ring.
            if (!activeBullets.Contains(bullet)) activeBullets.Add(bullet);
            shootAnimationAnimator?.SetBool("Shoot", true);
            // Stopped first, so a quick series starts the sound anew with every shot.
            if (shootSound != null) { shootSound.Stop(); shootSound.Play(); }
        }
        // Queued even if it has been destroyed, so the number in the ring stays the same; such a
        // turn simply fires nothing.
        bulletPoll.Enqueue(bullet);
    }

    // ------------------------------------------------------------------ coins

    public void OnCollisionEnter2D(Collision2D collision)
    {
        // Only coins are handled here, so a contact on another layer leaves this method without
        // effect.
        if (collision.GameObject.Layer != Layers.Coins) return;
        var coin = collision.GameObject.GetComponent<Coin>();
        if (coin == null) return;
        coin.playSoundAndDestroy();
        // Without a HUD the coin still disappears but isn't counted.
        canvas?.addCoin(coin.isGold, coin.Transform.Position2, true);
    }
}
