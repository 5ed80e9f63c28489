/*
 * Runs one boss attack as a chain of resumable routines over shared fields. Enabling the component
 * restarts Rise, which lifts the boss, starts Hover and calls setupTargetsAndShoot once per
 * volley. That call places the marks and starts two timers side by side: StopAndShoot launches the
 * missiles, RemoveTargets clears the marks. Rise counts numberOfShoots down, and the RemoveTargets
 * that finds it at zero starts Fall, whose drop disables the component until the next attack.
 * Update works alongside them, finding the ground height, thinning the smoke and sliding the
 * marks. resetComponent breaks the chain off at any point and undoes its visible effects.
 */
using System.Collections;
using Chunkfall.Contents;
using Chunkfall.Engine.Animation;
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Particles;
using Chunkfall.Engine.Physics;
using Chunkfall.Engine.Rendering;
using Chunkfall.Level;
using Chunkfall.Tween;
using Microsoft.Xna.Framework;

namespace Chunkfall.Boss;

/// <summary>
/// The missile barrage. The boss fires its booster, rises on a curve to its hovering point and runs two or
/// three volleys: red marks appear on the ground stretches, lock, and a missile arcs from the crown onto each.
/// Attacks alternate between static volleys (three; fixed marks, one stretch left free in turn, drawn from a
/// bag) and moving volleys (two; every stretch covered, the marks sliding until they lock). Then four warning
/// marks blink under the boss and it drops; the jumping attack finishes the landing.
/// </summary>
public class BossMissiles : Behaviour, IBossAttack
{
    /// <summary>
    /// World units per second: the length of the rise is divided by it to get the duration of the
    /// curve.
    /// </summary>
    const float riseSpeed = 1.75f;
    /// <summary>
    /// One hover leg covers hoverStep at hoverSpeed, so it lasts 0.1 / 0.3, about a third of a
    /// second.
    /// </summary>
    const float hoverStep = 0.1f, hoverSpeed = 0.3f;
    const float missileFlight = 2.5f, missileArc = 3f;
    const float warningSeconds = 1.2f;
    /// <summary>
    /// Static volleys use this width in place of targetSectionWidth, and take staticLockEarlier off
    /// timeMovingTargets. Keep timeMovingTargets above 0.7, or the wait before the shots is no
    /// longer positive.
    /// </summary>
    const float staticSectionWidth = 0.5f, staticLockEarlier = 0.7f;

    public GameObject? missilePref;
    public GameObject? redTarget;
    public GameObject? shade;
    public Ranges? groundRanges;
    public SpriteRenderer? bodySprite;
    public SpriteRenderer? headSprite;
    public Transform? shootPositionNode;
    public ParticleSystem? exhaustBoosterParticle;
    public ParticleSystem? exhaustSmokeParticle;
    public Transform? crown;
    public GameObject? bottomShade;
    public GameObject? warningSignPref;
    public AudioSource? exhaustThrustSound;
    public AudioSource? targetingSound;
    /// <summary>
    /// World height of the ground, where marks are placed and missiles aimed. Zero doubles as "not
    /// found yet": Update casts a ray down until one hits, then keeps the value.
    /// </summary>
    [NonSerializedState] public float groundYPosition;
    /// <summary>
    /// The smoke's full rate, read once before Update begins to scale the live rate. Reading it
    /// later would take a reduced rate for the full one.
    /// </summary>
    [NonSerializedState] public float exhaustSmokeParticleRateStart;
    /// <summary>
    /// Chooses the kind of volley for a whole attack. It is random at first and flipped by drop, so
    /// it must not change while volleys run: widths, waits and the volley count depend on it.
    /// </summary>
    [NonSerializedState] public bool shouldMoveTargets;
    [NonSerializedState] public Animator? animator;
    [NonSerializedState] public CanvasUI? canvas;
    [NonSerializedState] public Rigidbody2D? rigidBody;
    [NonSerializedState] public BossTemplate? template;
    [NonSerializedState] public Transform? player;
    /// <summary>
    /// Despite the name this also times static volleys, less staticLockEarlier. With
    /// timeStaticTargets it sets the gap between volleys.
    /// </summary>
    public float timeMovingTargets = 1.5f;
    public float timeStaticTargets = 1f;
    public float targetSectionWidth = 0.9f;
    [NonSerializedState] public bool targetsAreMoving;
    /// <summary>Per ground stretch, the marks of the current volley.</summary>
    [NonSerializedState] public List<TargetMark>[] targets = { new(readyMarks), new(readyMarks), new(readyMarks) };
    /// <summary>
    /// Index of the stretch left without marks in the current volley; -1 matches no stretch, so
    /// moving volleys cover them all.
    /// </summary>
    [NonSerializedState] public int skippedSection = -1;
    /// <summary>
    /// Volleys whose wait has not yet run out. Rise lowers it and RemoveTargets reads it to tell
    /// whether the attack is over.
    /// </summary>
    [NonSerializedState] public int numberOfShoots;
    [NonSerializedState] public List<int> skippedSectionList = new();
    [NonSerializedState] public Routine? moveUpDownSlowlyCor;
    [NonSerializedState] public List<GameObject> warningSigns = new(4);
    [NonSerializedState] public int missileLaunchPosMulti;

    /// <summary>A mark on the ground and how it slides within its section.</summary>
    public sealed class TargetMark
    {
        public GameObject? mark;
        /// <summary>
        /// Left edge of the section in world x; the mark slides between this and sectionStart +
        /// targetSectionWidth.
        /// </summary>
        public float sectionStart;
        public float speed;
        public bool movingRight;
    }

    private bool firstTime = true;

    /// <summary>Marks (and their pulses) made with the boss: the most a volley puts on the ground.</summary>
    public const int readyMarks = 22;

    // Kept from attack to attack: the rise, the volleys' waits, the marks, their pulses, the hover and the fall
    // allocate nothing in the fight; all are made with the boss, while the level loads.
    private readonly List<TargetMark> spareMarks = new(readyMarks);
    /// <summary>
    /// Handed out in order through pulsesUsed, which goes back to zero at each volley. A pulse
    /// lasts 0.4 s, far less than the default gap between volleys, so it has ended before its
    /// object is used again.
    /// </summary>
    private readonly List<Pulse> pulses = new(readyMarks);
    private int pulsesUsed;
    private readonly Hover hovering;
    private readonly Rise rising;
    private readonly RoutineBodies<StopAndShoot> lockings = new();
    private readonly RoutineBodies<RemoveTargets> removals = new();
    private readonly Fall falling;
    /// <summary>
    /// One tween per effect, because some run at once: the thrust fades in while the bottom shade
    /// fades out.
    /// </summary>
    private readonly Actions.Tween thrustIn = new(), thrustHalf = new(), shadeOut = new(), shadeBack = new();

    public BossMissiles()
    {
        hovering = new Hover(this);
        rising = new Rise(this);
        falling = new Fall(this);
        for (int i = 0; i < readyMarks; i++)
        {
            spareMarks.Add(new TargetMark());
            var p = new Pulse();
            p.Prepare(this);
            pulses.Add(p);
        }
        hovering.Prepare(this);
        rising.Prepare(this);
        falling.Prepare(this);
        foreach (var t in new[] { thrustIn, thrustHalf, shadeOut, shadeBack }) t.Prepare(this);
        // A volley's lock and its removal overlap the next volley's: two of each.
        lockings.Prepare(this, 2);
        // With the default times a static volley's removal routine lasts 0.8 + 1 + 2 = 3.8 s while
        // volleys start 2.5 s apart, so two are alive together but not three. Shorter waits could
        // call for more.
        removals.Prepare(this, 2);
    }

    public override void OnEnable()
    {
        // Lookups and the random first choice happen only once; later enables go straight to the
        // rise and keep the alternation that drop has set.
        if (firstTime)
        {
            firstTime = false;
            template = GetComponent<BossTemplate>();
            canvas = template?.canvas;
            player = template?.player ?? Runtime.FindWithTag(Tags.Player)?.Transform;
            animator = GetComponent<Animator>();
            rigidBody = GetComponent<Rigidbody2D>();
            // redTarget is the model the marks are copied from, so the model itself is hidden.
            redTarget?.SetActive(false);
            foreach (var p in exhaust())
            {
                p.GameObject.SetActive(true);
                p.EmissionEnabled = false;
            }
            exhaustSmokeParticleRateStart = exhaustSmokeParticle?.RateOverTime ?? 0f;
            shouldMoveTargets = Rng.Value < 0.5f;
        }
        rising.Restart(this);
    }

    private Transform? freeNodes() => template?.freeNodes ?? Runtime.FindWithTag(Tags.FreeNodes)?.Transform;

    private IEnumerable<ParticleSystem> exhaust()
    {
        if (exhaustBoosterParticle != null) yield return exhaustBoosterParticle;
        if (exhaustSmokeParticle != null) yield return exhaustSmokeParticle;
    }

    private void setEmission(bool on)
    {
        if (exhaustBoosterParticle != null) exhaustBoosterParticle.EmissionEnabled = on;
        if (exhaustSmokeParticle != null) exhaustSmokeParticle.EmissionEnabled = on;
    }

    // ------------------------------------------------------------------ rise and volleys

    /// <summary>
    /// The booster fires, the boss rises on a curve to its hovering point and hovers there while it runs its
    /// volleys, one every few seconds.
    /// </summary>
    private sealed class Rise(BossMissiles boss) : RoutineBody
    {
        private readonly Actions.Tween curve = new();
        private float thrust;
        private int volley, volleys;

        public override void Prepare(Component owner)
        {
            base.Prepare(owner);
            // The nested curve needs preparing for the same owner as the routine that waits on it.
            curve.Prepare(owner);
        }

        public override bool MoveNext()
        {
            // Step is the point to resume at: the second argument of Yield names the case to enter
            // once the wait is over, while goto case goes on without waiting.
            switch (Step)
            {
                case 0:
                {
                    boss.animator?.SetInteger("MissileFaze", 1);
                    var sound = boss.exhaustThrustSound;
                    thrust = sound?.Volume ?? 1f;
                    if (sound != null)
                    {
                        sound.Volume = 0f;
                        sound.Play();
                        boss.thrustIn.soundFade(sound, thrust, 0.3f).Restart(boss);
                    }
                    // The tweens move the Transform directly, so physics must not pull the boss
                    // down meanwhile. drop and resetComponent make the body dynamic again.
                    if (boss.rigidBody != null) boss.rigidBody.BodyType = RigidbodyType2D.Static;
                    if (boss.bottomShade != null) boss.shadeOut.alphaTo(boss.bottomShade.Transform, 0f, 0.3f).Restart(boss);
                    boss.setEmission(true);
                    boss.shade?.SetActive(false);
                    return Yield(Wait.Seconds(0.3f), 1);
                }
                case 1:
                {
                    var t = boss.Transform;
                    // Without a shooting node the boss hovers 4 units above where it stands.
                    var hover = boss.shootPositionNode.Exists() ? boss.shootPositionNode!.Position2 : t.Position2 + new Vector2(0f, 4f);
                    var d = hover - t.Position2;
                    // Duration comes from the straight distance, not the length of the curve: 4
                    // units at 1.75 per second take about 2.3 s.
                    return Yield(curve.moveQuadratic(t, hover, new Vector2(t.Position.X, d.Y / 2f), d.Length() / riseSpeed, Actions.TimingMode.EaseInAndOunt), 2);
                }
                case 2:
                    if (boss.exhaustThrustSound != null) boss.thrustHalf.soundFade(boss.exhaustThrustSound, thrust / 2f, 0.2f).Restart(boss);
                    boss.moveUpDownSlowlyCor = boss.hovering.Restart(boss);
                    boss.numberOfShoots = boss.shouldMoveTargets ? 2 : 3;
                    // A copy of its own for the loop, since numberOfShoots is counted down as the
                    // volleys pass.
                    volleys = boss.numberOfShoots;
                    volley = 0;
                    goto case 3;
                case 3:
                    // Ending here does not bring the boss down. It goes on hovering until the last
                    // volley's RemoveTargets starts the fall.
                    if (volley >= volleys) return false;
                    boss.setupTargetsAndShoot();
                    // With the default times volleys start 1 + 1.5 = 2.5 s apart when static and
                    // 3.5 s when moving. The wait also follows the last volley, so numberOfShoots
                    // reaches zero only after it.
                    return Yield(Wait.Seconds(boss.timeStaticTargets + boss.timeMovingTargets + (boss.shouldMoveTargets ? 1f : 0f)), 4);
                case 4:
                    boss.numberOfShoots--;
                    volley++;
                    goto case 3;
            }
            return false;
        }
    }

    /// <summary>Up and down by a little while it hovers, until stopped.</summary>
    private sealed class Hover : RoutineBody
    {
        private readonly BossMissiles boss;
        private readonly Actions.Tween leg = new();

        public Hover(BossMissiles boss) => this.boss = boss;

        public Hover() => Owns(leg);

        public override bool MoveNext()
        {
            var t = boss.Transform;
            float seconds = hoverStep / hoverSpeed;
            float dy = Step == 0 ? hoverStep : -hoverStep;
            // Steps 0 and 1 alternate, up and then down, each leg measured from the current
            // position. It never returns false, so drop or resetComponent has to stop it.
            return Yield(leg.moveTo(t, t.Position2 + new Vector2(0f, dy), seconds, Actions.TimingMode.EaseInAndOunt), 1 - Step);
        }
    }

    /// <summary>A mark's pulse as it appears: up to 2.4 × 1.2 and back to 2 × 1.</summary>
    private sealed class Pulse : RoutineBody
    {
        private readonly Actions.Tween size = new();
        private Transform? mark;

        public Pulse on(Transform m)
        {
            mark = m;
            return this;
        }

        public Pulse() => Owns(size);

        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0: return Yield(size.scaleTo(mark!, 2.4f, 1.2f, 0.2f), 1);
                case 1: return Yield(size.scaleTo(mark!, 2f, 1f, 0.2f), 2);
                default: return false;
            }
        }
    }

    private void pulse(Transform mark)
    {
        // Grows the list when a volley has more marks than were made ready; the added pulse stays
        // for later volleys.
        if (pulsesUsed == pulses.Count) pulses.Add(new Pulse());
        pulses[pulsesUsed++].on(mark).Restart(this);
    }

    private TargetMark takeMark()
    {
        // An empty store is not an error: a new slot is made, and clearMarks adds it to the store
        // afterwards.
        if (spareMarks.Count == 0) return new TargetMark();
        var m = spareMarks[^1];
        spareMarks.RemoveAt(spareMarks.Count - 1);
        return m;
    }

    private void clearMarks(List<TargetMark> list)
    {
        // Only the slots are recycled here; the mark objects must be destroyed beforehand, because
        // this drops the reference to them.
        foreach (var m in list) { m.mark = null; spareMarks.Add(m); }
        list.Clear();
    }

    public override void Update()
    {
        int mask = template != null ? template.groundLayer : Layers.Mask(Layers.Ground);
        if (groundYPosition == 0f)
        {
            var down = BossRays.Raycast(Transform, Transform.Position2, -Vector2.UnitY, 6f, mask);
            if (down) groundYPosition = down.Point.Y;
        }
        if (exhaustSmokeParticle != null && exhaustSmokeParticle.EmissionEnabled)
            for (int i = 0; i < 2; i++)
            {
                // Two short rays, half a unit to either side, measure how near the ground is. If
                // both hit, the second sets the rate; if neither does, the last rate stays.
                var hit = BossRays.Raycast(Transform, Transform.Position2 + new Vector2(i == 0 ? 0.5f : -0.5f, 0f), -Vector2.UnitY, 1f, mask);
                if (!hit) continue;
                // Nearer ground gives more smoke: a hit at 0.4 leaves 0.6 of the full rate. A hit
                // at 0.95 leaves 0.05, under the limit, so the smoke stops and stays off until the
                // next rise turns emission on.
                float left = 1f - hit.Distance;
                exhaustSmokeParticle.RateOverTime = left * exhaustSmokeParticleRateStart;
                if (left < 0.1f) exhaustSmokeParticle.EmissionEnabled = false;
            }
        if (shouldMoveTargets && targetsAreMoving) moveTargets();
    }

    private void moveTargets()
    {
        float dt = Time.DeltaTime;
        foreach (var list in targets)
            foreach (var t in list)
            {
                if (!t.mark.Exists()) continue;
                var p = t.mark!.Transform.Position;
                float x = p.X + (t.movingRight ? t.speed : -t.speed) * dt;
                float lo = t.sectionStart, hi = t.sectionStart + targetSectionWidth;
                // Clamping to the edge before turning keeps a long frame from carrying a mark out
                // of its section. In a section from 3.0 to 3.9, a step to 3.95 ends at 3.9,
                // heading left.
                if (x <= lo) { x = lo; t.movingRight = true; }
                else if (x >= hi) { x = hi; t.movingRight = false; }
                t.mark.Transform.Position = new Vector3(x, p.Y, p.Z);
            }
    }

    /// <summary>How many marks fit on a stretch: its width over the section width, to the nearest whole number (a half goes down).</summary>
    public static int marksOn(float width, float section) => Math.Max(0, (int)MathF.Ceiling(width / section - 0.5f));

    /// <summary>The next stretch to leave free; the bag holds each stretch once and is refilled when empty.</summary>
    public int drawSkippedSection(int stretches)
    {
        // The bag outlives the attack. With three stretches, the three static volleys of a full
        // attack that starts on an empty bag leave each stretch free once.
        if (skippedSectionList.Count == 0)
            for (int i = 0; i < stretches; i++) skippedSectionList.Add(i);
        int pick = Rng.Range(0, skippedSectionList.Count);
        int s = skippedSectionList[pick];
        skippedSectionList.RemoveAt(pick);
        return s;
    }

    /// <summary>One volley: marks on every stretch but the free one, locked and shot at after a while.</summary>
    public void setupTargetsAndShoot()
    {
        var stretches = groundRanges?.globalRanges ?? Array.Empty<(float left, float right)>();
        float w = targetSectionWidth;
        skippedSection = -1;
        if (!shouldMoveTargets)
        {
            w = staticSectionWidth;
            skippedSection = drawSkippedSection(stretches.Length);
        }
        animator?.SetInteger("MissileFaze", 2);
        // The old marks were already destroyed by RemoveTargets, 0.7 s earlier in static volleys
        // and 1 s in moving ones, so only slots are left to give back.
        for (int r = 0; r < targets.Length; r++) clearMarks(targets[r]);
        pulsesUsed = 0;
        for (int r = 0; r < stretches.Length && r < targets.Length; r++)
        {
            if (r == skippedSection) continue;
            var (lo, hi) = stretches[r];
            // Rounding means the sections need not match the stretch exactly. At width 0.9, a
            // stretch of 2.4 gets 3 sections and the last runs 0.3 past its end, while one of 2.0
            // gets 2 and leaves 0.2 bare.
            int n = marksOn(hi - lo, w);
            for (int k = 0; k < n; k++)
            {
                float s = lo + w * k;
                // A static mark sits in the middle of its section: with lo = 2 and w = 0.5, the
                // second lands at 2.75. A moving one starts anywhere within it.
                float x = shouldMoveTargets ? Rng.Range(s, s + w) : s + w / 2f;
                var mark = redTarget != null ? Pool.SpawnInactive(redTarget, new Vector3(x, groundYPosition, 0f), freeNodes()) : null;
                if (mark != null)
                {
                    var sc = mark.Transform.LocalScale;
                    mark.Transform.LocalScale = new Vector3(sc.X * 2f, sc.Y * 2f, 1f);
                    mark.SetActive(true);
                    pulse(mark.Transform);
                }
                // The slot is stored even if no mark could be made; later loops test for the
                // mark's existence. Neighbouring slots start in opposite directions.
                var slot = takeMark();
                (slot.mark, slot.sectionStart, slot.speed, slot.movingRight) = (mark, s, Rng.Range(0.75f, 1.25f), k % 2 == 0);
                targets[r].Add(slot);
            }
        }
        targetsAreMoving = shouldMoveTargets;
        // Time until the missiles are launched: 0.8 s for static volleys and 1.5 s for moving ones
        // by default.
        float t = timeMovingTargets - (shouldMoveTargets ? 0f : staticLockEarlier);
        lockings.Free().set(this, t).Restart(this);
        // Counted from the same start as the shots, so the marks stay for timeStaticTargets after
        // the launch.
        removals.Free().set(this, t + timeStaticTargets).Restart(this);
    }

    /// <summary>The marks lock halfway through the wait and a missile flies onto each at its end.</summary>
    private sealed class StopAndShoot : RoutineBody
    {
        private BossMissiles? boss;
        private float wait;

        public StopAndShoot set(BossMissiles b, float seconds)
        {
            (boss, wait) = (b, seconds);
            return this;
        }

        public override bool MoveNext()
        {
            var b = boss!;
            switch (Step)
            {
                case 0:
                    b.targetingSound?.Play();
                    return Yield(Wait.Seconds(wait / 2f), 1);
                case 1:
                    // Only the animation changes at the halfway point; sliding marks go on until
                    // shootAtMarks clears targetsAreMoving.
                    b.animator?.SetInteger("MissileFaze", 3);
                    return Yield(Wait.Seconds(wait / 2f), 2);
                default:
                    b.shootAtMarks();
                    return false;
            }
        }
    }

    private void shootAtMarks()
    {
        targetingSound?.Stop();
        // Stopped before positions are read, so the marks stay where the missiles are aimed.
        targetsAreMoving = false;
        for (int r = 0; r < targets.Length; r++)
        {
            if (r == skippedSection) continue;
            for (int i = 0; i < targets[r].Count; i++)
            {
                var m = targets[r][i].mark;
                // Only the third mark of a stretch asks for sound, which gives at most one
                // sounding missile per stretch instead of one per mark.
                if (m.Exists()) shootMissile(m!.Transform.Position.X, 0f, i == 2);
            }
        }
    }

    /// <summary>The marks go after the wait; two seconds later, after the last volley, the boss drops.</summary>
    private sealed class RemoveTargets : RoutineBody
    {
        private BossMissiles? boss;
        private float wait;

        public RemoveTargets set(BossMissiles b, float seconds)
        {
            (boss, wait) = (b, seconds);
            return this;
        }

        public override bool MoveNext()
        {
            var b = boss!;
            switch (Step)
            {
                case 0: return Yield(Wait.Seconds(wait), 1);
                case 1:
                    b.removeTargets();
                    b.animator?.SetInteger("MissileFaze", 2);
                    return Yield(Wait.Seconds(2f), 2);
                default:
                    // This check comes 1.3 s (static) or 1 s (moving) after Rise has counted this
                    // volley off, so the last volley finds zero. Earlier ones still find a higher
                    // count as long as the gap between volleys is longer than that margin.
                    if (b.numberOfShoots == 0) b.falling.Restart(b);
                    return false;
            }
        }
    }

    private void removeTargets()
    {
        for (int r = 0; r < targets.Length; r++)
        {
            foreach (var t in targets[r]) if (t.mark.Exists()) GameObject.Destroy(t.mark);
            clearMarks(targets[r]);
        }
    }

    /// <summary>A missile from the next of the crown's 11 launch spots onto <paramref name="xPosition"/> on the ground.</summary>
    public void shootMissile(float xPosition, float delay, bool withSound)
    {
        if (missilePref == null) return;
        // Spots run from left to right, 0.08 apart: index 0 gives -0.4, 5 gives the centre and 10
        // gives 0.4. The index then wraps to 0 and carries over between volleys.
        var from = (crown.Exists() ? crown!.Position2 : Transform.Position2) + new Vector2(MathEx.Lerp(-0.4f, 0.4f, missileLaunchPosMulti / 10f), 0f);
        missileLaunchPosMulti = (missileLaunchPosMulti + 1) % 11;
        var copy = Pool.SpawnInactive(missilePref, new Vector3(from, 0f), freeNodes());
        var missile = copy.GetComponent<MissileBoss>();
        // Set while the copy is still inactive, so the choice is in place before the missile
        // wakes.
        if (missile != null) missile.withSound = withSound;
        copy.SetActive(true);
        // The flight belongs to the missile: a stopped attack does not leave missiles hanging in the air.
        missile?.launch(new Vector2(xPosition, groundYPosition), delay, missileFlight, missileArc);
    }

    // ------------------------------------------------------------------ the fall

    /// <summary>Four warning marks blink under the boss; then the booster stops and it drops.</summary>
    private sealed class Fall(BossMissiles boss) : RoutineBody
    {
        public override bool MoveNext()
        {
            if (Step == 0)
            {
                boss.showWarningSigns();
                return Yield(Wait.Seconds(warningSeconds), 1);
            }
            boss.drop();
            return false;
        }
    }

    private void showWarningSigns()
    {
        if (warningSignPref == null) return;
        for (int i = 0; i < 4; i++)
        {
            // The signs stand at -0.9, -0.3, 0.3 and 0.9 from the boss's centre, slightly below
            // it.
            var sign = Pool.SpawnInactive(warningSignPref, new Vector3(Transform.Position.X - 0.9f + 0.6f * i, Transform.Position.Y - 0.4f, 0f), Transform);
            // Three of the four beep; a pooled copy keeps its source, so the silent one is muted, not stripped.
            var beep = sign.GetComponent<AudioSource>();
            if (beep != null) beep.Enabled = i != 1;
            sign.SetActive(true);
            warningSigns.Add(sign);
        }
    }

    private void drop()
    {
        setEmission(false);
        if (bottomShade != null) shadeBack.colorTo(bottomShade.Transform, ColorF.White, 0.3f).Restart(this);
        shade?.SetActive(true);
        if (rigidBody != null) rigidBody.BodyType = RigidbodyType2D.Dynamic;
        // Left running, the hover would go on setting the position and work against the fall.
        StopRoutine(moveUpDownSlowlyCor);
        moveUpDownSlowlyCor = null;
        if (bodySprite != null) bodySprite.Transform.LocalPosition = new Vector3(0f, 0f, bodySprite.Transform.LocalPosition.Z);
        // The next attack uses the other kind of volley. resetComponent does not do this, so an
        // attack broken off before the drop is followed by the same kind.
        shouldMoveTargets = !shouldMoveTargets;
        removeWarningSigns();
        // Marks the end of this attack; enabling the component again runs OnEnable and with it a
        // new rise.
        Enabled = false;
        exhaustThrustSound?.Stop();
        animator?.SetInteger("MissileFaze", 0);
    }

    private void removeWarningSigns()
    {
        foreach (var s in warningSigns) if (s.Exists()) GameObject.Destroy(s);
        warningSigns.Clear();
    }

    public void resetComponent()
    {
        // Comes first, so that no routine can launch, spawn or drop after the state below has been
        // restored. Missiles already launched fly on.
        StopAllRoutines();
        moveUpDownSlowlyCor = null;
        animator?.SetInteger("MissileFaze", 0);
        setEmission(false);
        if (bottomShade != null)
        {
            var r = bottomShade.GetComponent<SpriteRenderer>();
            // Set at once rather than faded as in drop, since the rise may have left the shade
            // transparent.
            if (r != null) r.Color = ColorF.White;
        }
        shade?.SetActive(true);
        if (rigidBody != null)
        {
            rigidBody.BodyType = RigidbodyType2D.Dynamic;
            rigidBody.GravityScale = 1f;
        }
        if (bodySprite != null) bodySprite.Transform.LocalPosition = new Vector3(0f, 0f, bodySprite.Transform.LocalPosition.Z);
        removeWarningSigns();
        // With the routines stopped, no RemoveTargets is left to clear the marks, so they are
        // destroyed here and their slots returned.
        removeTargets();
        exhaustThrustSound?.Stop();
        targetingSound?.Stop();
    }
}
