/*
 * Takes the ship out of the player's hands for the booster separation, the petrol-station start
 * and the two endings. Each sequence is a RoutineBody whose MoveNext switches on Step and yields a
 * wait, a tween or another routine together with the number of the step that follows it. A running
 * sequence clears isUpdatingInput and didMoveFromPetrolStation, so the per-frame input and
 * movement code leaves the transform to the tweens; the separation and the start give both back,
 * the endings do not. The constructor makes and prepares the bodies, and from then on they are
 * only restarted.
 */
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering;
using Chunkfall.Engine.Rendering.Raster;
using Chunkfall.Level;
using Chunkfall.Progress;
using Chunkfall.Tween;
using Microsoft.Xna.Framework;


namespace Chunkfall.Ship;

// The scripted sequences that take the controls: the booster separation of the first ship level, the
// petrol-station start and the two endings.
public partial class MainShipController
{
    /// <summary>The levels that end at the space station.</summary>
    private static readonly int[] spaceStationLevels = { 16, 20, 24 };

    /// <summary>
    /// Array.IndexOf gives 0 for level 16 and -1 for a level outside the list, hence the test
    /// against 0.
    /// </summary>
    public static bool endsAtSpaceStation(int level) => Array.IndexOf(spaceStationLevels, level) >= 0;


    // Every sequence and every tween it starts is a kept body made with the controller (a sequence runs once a
    // level, so each of its routines is fresh and runs in the order a new routine would), so they make nothing
    // when they run in the middle of play.
    private readonly SeparateSequence separating;
    /// <summary>
    /// The front and back boosters let go at the same time, and each body holds its own part and
    /// its own step, so they can't share one.
    /// </summary>
    private readonly PartLetsGo frontGoes, backGoes, tankGoes;
    private readonly PetrolStart petrolStart;
    private readonly StartSoundStop startSoundStop;
    private readonly PetrolEnding petrolEnding;
    private readonly SpaceStationEnding spaceEnding;
    private readonly Later petrolSpriteBack, stationSpriteBack;
    /// <summary>
    /// Tweens that overlap need a body each: petrolApproach moves the ship while petrolStationIn
    /// moves the station, for example.
    /// </summary>
    private readonly Actions.Tween toSeparation = new(), exhaustOut = new(), exhaustIn = new(), musicOut = new(),
        stationAway = new(), startSoundOut = new(),
        petrolApproach = new(), petrolStationIn = new(), petrolLanding = new(), petrolParking = new(),
        stationApproach = new(), stationShrink = new(), humIn = new(), stationFlight = new(), stationIn = new(), stationColor = new();
    /// <summary>The star layers slowed as the ship docks (filled at that moment: the layers then in place).</summary>
    private readonly List<MovingBackground> starLayers = new(8);

    public MainShipController()
    {
        separating = new SeparateSequence(this);
        frontGoes = new PartLetsGo(this);
        backGoes = new PartLetsGo(this);
        tankGoes = new PartLetsGo(this);
        petrolStart = new PetrolStart(this);
        startSoundStop = new StartSoundStop(this);
        petrolEnding = new PetrolEnding(this);
        spaceEnding = new SpaceStationEnding(this);
        petrolSpriteBack = new Later(restoreLevelSprite);
        stationSpriteBack = new Later(restoreLevelSprite);
        // A new routine or tween field has to be listed here as well, or it is restarted without
        // having been prepared. The sound tween inside each PartLetsGo is absent because that
        // class prepares it itself.
        RoutineBody[] kept =
        {
            separating, frontGoes, backGoes, tankGoes, petrolStart, startSoundStop, petrolEnding, spaceEnding,
            petrolSpriteBack, stationSpriteBack, toSeparation, exhaustOut, exhaustIn, musicOut, stationAway,
            startSoundOut, petrolApproach, petrolStationIn, petrolLanding, petrolParking, stationApproach,
            stationShrink, humIn, stationFlight, stationIn, stationColor,
        };
        foreach (var b in kept) b.Prepare(this);
        contactFlash.Prepare(this);
        // The hull and its three parts blink at once after a hit.
        blinking.Prepare(this, 4);
    }

    private void restoreLevelSprite() => setSprite(levelSprite);

    // ------------------------------------------------------------------ separation (level 13)

    /// <summary>Called by the launch scenery when the climb out of the atmosphere is over.</summary>
    public void separate()
    {
        // Start clears separated only on the boosters' level, so on the others this call does
        // nothing, and neither does a call after the parts have gone.
        if (!separated) separating.Restart(this);
    }

    /// <summary>
    /// Glides the ship into place, drops both boosters together, lights the main flame and then
    /// drops the fuel tank. Counted from the end of the glide, the boosters start at 1.5 s, the
    /// flame at 4 s and the tank at 6.5 s; the tank takes 1.4 s, and control returns 2 s later, at
    /// 9.9 s.
    /// </summary>
    private sealed class SeparateSequence(MainShipController ship) : RoutineBody
    {
        /// <summary>
        /// Fields, because a local would not survive from one MoveNext call to the next.
        /// </summary>
        private float separationVolume, mainVolume;

        public override bool MoveNext()
        {
            var c = ship;
            switch (Step)
            {
                case 0:
                    // Without input the ship would still drift by itself, so the movement has to
                    // be switched off too, or it would pull against the tween.
                    c.isUpdatingInput = false;
                    c.didMoveFromPetrolStation = false;
                    return Yield(Wait.Seconds(0.1f), 1);
                case 1:
                {
                    var d = new Vector2(0.5f, 0f) - c.Transform.Position2;
                    // Only a climb or dive of more than 1.5 units tilts the ship: from y = -2 the
                    // difference is 2 and it tilts up, from y = -1 it stays level.
                    if (MathF.Abs(d.Y) > 1.5f) c.animationState(d.Y > 0f ? AnimationState.Up : AnimationState.Down);
                    else c.animationState(AnimationState.Idle);
                    return Yield(c.toSeparation.moveTo(c.Transform, new Vector2(2f, 0f), d.Length() / 1.5f, Actions.TimingMode.EaseInAndOunt), 2);
                }
                case 2:
                    // This has to come before separated is set, since animationState stops placing
                    // the boosters and the tank after that. They get their level positions here
                    // for the last time.
                    c.animationState(AnimationState.Idle);
                    // The speed from before the sequence is still stored, and updateMovement would
                    // carry the ship on with it once it is switched back on below.
                    c.currentVelocity = Vector2.Zero;
                    c.separated = true;
                    // The movement runs again but the input is still off, so the ship hovers with
                    // its idle drift while the parts let go.
                    c.didMoveFromPetrolStation = true;
                    return Yield(Wait.Seconds(1.5f), 3);
                case 3:
                    c.separationExhaust1?.Play();
                    c.separationExhaust2?.Play();
                    // Read before the parts start, because each of them fades this sound to 0;
                    // step 5 puts the volume back for the tank.
                    separationVolume = c.separationExhaustSound?.Volume ?? 1f;
                    c.separationExhaustSound?.Play();
                    // Restarted rather than yielded, so the front and back boosters go side by
                    // side and this routine keeps its own timing.
                    if (partOf(c.boosterFront) is { } front) c.frontGoes.of(front).Restart(c);
                    if (partOf(c.boosterBack) is { } back) c.backGoes.of(back).Restart(c);
                    mainVolume = c.mainExhaustSound?.Volume ?? 1f;
                    // The fade ends 0.5 s before the next step, which brings the sound back to
                    // mainVolume within 0.1 s as the flame lights.
                    if (c.mainExhaustSound != null) c.exhaustOut.soundFade(c.mainExhaustSound, 0f, 2f).Restart(c);
                    return Yield(Wait.Seconds(2.5f), 4);
                case 4:
                    // Start stopped this flame because the boosters were on, so it has to be
                    // played here.
                    c.mainExhaust?.Play();
                    if (c.mainExhaustSound != null) c.exhaustIn.soundFade(c.mainExhaustSound, mainVolume, 0.1f).Restart(c);
                    return Yield(Wait.Seconds(2.5f), 5);
                case 5:
                    c.separationExhaust1?.Play();
                    c.separationExhaust2?.Play();
                    // The boosters' fades left the volume at 0, and without this the tank would go
                    // in silence.
                    if (c.separationExhaustSound != null) { c.separationExhaustSound.Volume = separationVolume; c.separationExhaustSound.Play(); }
                    // Yielding the part holds step 6 back until the tank is done; with no tank the
                    // sequence goes straight on.
                    if (partOf(c.fuelTank) is { } tank) return Yield(c.tankGoes.of(tank), 6);
                    goto case 6;
                case 6:
                    if (c.colliderBody != null)
                    {
                        // The ship is now the bare hull, so the collider shrinks from the 1.28 by
                        // 0.27 that Start gave it to 0.8 by 0.17.
                        c.colliderBody.Offset = new Vector2(0f, -0.02f);
                        c.colliderBody.Size = new Vector2(0.8f, 0.17f);
                    }
                    return Yield(Wait.Seconds(2f), 7);
                case 7:
                    c.isUpdatingInput = true;
                    // Not waited for: the music goes on fading for 5 s after the player has the
                    // ship back.
                    if (MusicManager.instance.Exists() && MusicManager.instance!.source.Exists())
                        c.musicOut.soundFade(MusicManager.instance.source!, 0f, 5f).Restart(c);
                    return false;
            }
            return false;
        }
    }

    /// <summary>
    /// Null both for a missing renderer and for one without the component; the callers' patterns
    /// then skip that part.
    /// </summary>
    private static BoosterAndFuel? partOf(SpriteRenderer? part) => part.Exists() ? part!.GetComponent<BoosterAndFuel>() : null;

    /// <summary>One part lets go: 1.4 s in all.</summary>
    private sealed class PartLetsGo(MainShipController ship) : RoutineBody
    {
        /// <summary>
        /// One for each part, since the two boosters fade the same sound at the same moment and a
        /// shared tween would be restarted under the other.
        /// </summary>
        private readonly Actions.Tween soundOut = new();
        private BoosterAndFuel? node;

        /// <summary>
        /// Sets the part and returns the body, so a call can go on to Restart or Yield. It must
        /// come first, because step 1 uses node without a check.
        /// </summary>
        public PartLetsGo of(BoosterAndFuel part)
        {
            node = part;
            return this;
        }

        /// <summary>
        /// Passes the preparation on to soundOut, which the controller's constructor can't reach
        /// through its list.
        /// </summary>
        public override void Prepare(Component owner)
        {
            base.Prepare(owner);
            soundOut.Prepare(owner);
        }

        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0: return Yield(Wait.Seconds(0.4f), 1);
                case 1:
                    node!.separated = true;
                    return Yield(Wait.Seconds(0.6f), 2);
                case 2:
                    if (ship.separationExhaustSound != null) soundOut.soundFade(ship.separationExhaustSound, 0f, 0.1f).Restart(ship);
                    return Yield(Wait.Seconds(0.4f), 3);
            }
            return false;
        }
    }

    // ------------------------------------------------------------------ petrol-station start

    private sealed class PetrolStart(MainShipController ship) : RoutineBody
    {
        public override bool MoveNext()
        {
            var c = ship;
            var station = c.petrolStation;
            switch (Step)
            {
                case 0:
                    if (station.Exists())
                    {
                        // Puts the station 0.6 to the right of the ship and 0.4 above it, at the
                        // station's own depth, so it fits wherever the ship starts.
                        station!.Transform.Position = new Vector3(c.Transform.Position2 + new Vector2(0.6f, 0.4f), station.Transform.Position.Z);
                        station.SetActive(true);
                    }
                    c.startEngineSound?.Play();
                    // Runs beside this routine and ends the engine sound in its own time.
                    c.startSoundStop.Restart(c);
                    c.didMoveFromPetrolStation = false;
                    c.isUpdatingInput = false;
                    c.mainExhaust?.Stop();
                    return Yield(Wait.Seconds(1f), 1);
                case 1:
                    if (c.mainExhaust != null)
                    {
                        // Speed 0 and an interval of 0.15 are where the ignition ramp begins.
                        // Start has already read the designed speed into exhaustSpeed, so zeroing
                        // it here loses nothing.
                        c.mainExhaust.StartSpeed = Engine.Particles.MinMax.Constant(0f);
                        if (c.mainExhaust.BurstCount > 0)
                        {
                            var burst = c.mainExhaust.GetBurst(0);
                            burst.RepeatInterval = 0.15f;
                            c.mainExhaust.SetBurst(0, burst);
                        }
                        c.mainExhaust.Play();
                    }
                    // Hands the flame to updateExhaust, which Update calls even while the movement
                    // is off. Narrowing the interval from 0.15 to 0.01 takes it about 0.93 s.
                    c.mainExhaustStage = 1;
                    return Yield(Wait.Seconds(0.4f), 2);
                case 2:
                    c.mainExhaustSound?.Play();
                    return Yield(Wait.Seconds(1.5f), 3);
                case 3:
                    // The move lasts as long as the wait below it, so the station has reached x =
                    // -12 before step 4 switches it off.
                    if (station.Exists())
                        c.stationAway.moveTo(station!.Transform, new Vector2(-12f, station.Transform.Position.Y), 1f, Actions.TimingMode.EaseIn).Restart(c);
                    return Yield(Wait.Seconds(1f), 4);
                case 4:
                    c.didMoveFromPetrolStation = true;
                    c.isUpdatingInput = true;
                    if (station.Exists()) station!.SetActive(false);
                    return false;
            }
            return false;
        }
    }

    /// <summary>
    /// Fades the engine sound over the last 0.1 s of its clip, so a clip of 3 s plays for 2.9 s
    /// first. A clip shorter than 0.1 s fades at once.
    /// </summary>
    private sealed class StartSoundStop(MainShipController ship) : RoutineBody
    {
        public override bool MoveNext()
        {
            var sound = ship.startEngineSound;
            switch (Step)
            {
                case 0:
                    if (sound == null) return false;
                    return Yield(Wait.Seconds(MathF.Max(0f, sound.ClipLength - 0.1f)), 1);
                case 1:
                    // Checked again because the source may have been destroyed during the wait.
                    if (sound.Exists()) return Yield(ship.startSoundOut.soundFade(sound!, 0f, 0.1f), 2);
                    return false;
            }
            return false;
        }
    }

    // ------------------------------------------------------------------ endings

    /// <summary>The level is over: the space station in levels 16, 20 and 24, the petrol station elsewhere.</summary>
    public void endGame()
    {
        // Without a HUD the level counts as 0, which leads to the petrol station.
        int level = canvas?.level ?? 0;
        if (endsAtSpaceStation(level)) spaceEnding.Restart(this);
        else petrolEnding.Restart(this);
    }

    /// <summary>
    /// The sprite for a climb (2) or a dive (0) towards a height; a target at the ship's own height
    /// counts as a climb. Null when the array is too short, which setSprite then ignores.
    /// </summary>
    private Sprite? tiltTowards(float targetY)
    {
        int i = 1 + (targetY - Transform.Position.Y >= 0f ? 1 : -1);
        return i < textures.Length ? textures[i] : null;
    }

    /// <summary>
    /// A null sprite leaves the current one in place, so a missing texture never blanks the ship.
    /// </summary>
    private void setSprite(Sprite? s)
    {
        if (sprite != null && s != null) sprite.Sprite = s;
    }

    private Sprite? levelSprite => textures.Length > 1 ? textures[1] : null;

    /// <summary>
    /// The ship and the station arrive together, the ship comes down for 2 s, slides in for 1 s,
    /// and then the end menu opens.
    /// </summary>
    private sealed class PetrolEnding(MainShipController ship) : RoutineBody
    {
        /// <summary>
        /// s is where the station comes to rest, landing the point where the descent ends; both are
        /// needed again in later steps.
        /// </summary>
        private Vector2 s, landing;

        public override bool MoveNext()
        {
            var c = ship;
            switch (Step)
            {
                case 0:
                {
                    c.canvas?.showHideHUDObjects(false);
                    c.didMoveFromPetrolStation = false;
                    c.isUpdatingInput = false;
                    c.finished = true;
                    var view = CanvasUI.bounds;
                    var station = c.petrolStation;
                    // The fallback when there is no station: the ship still flies the same path to
                    // the menu.
                    s = new Vector2(2f, -0.7f);
                    if (station.Exists())
                    {
                        station!.Transform.Position = new Vector3(view.MaxX + 4f, -0.7f, station.Transform.Position.Z);
                        station.SetActive(true);
                        s = new Vector2(2f, station.Transform.Position.Y);
                    }
                    // With s at (2, -0.7) this is (-5, 0.3). The flight takes half a second a
                    // unit, so from (-1, 0.3) it lasts 2 s.
                    var g = new Vector2(s.X - 7f, s.Y + 1f);
                    c.setSprite(c.tiltTowards(g.Y));
                    float t = (g - c.Transform.Position2).Length() * 0.5f;
                    c.petrolApproach.moveTo(c.Transform, g, t, Actions.TimingMode.EaseOut).Restart(c);
                    // Levels the sprite as the ship arrives, which can be earlier than the next
                    // step when the station is the slower of the two.
                    c.petrolSpriteBack.after(c, t);
                    if (station.Exists()) c.petrolStationIn.moveTo(station!.Transform, s, 2.5f, Actions.TimingMode.EaseOut).Restart(c);
                    // The longer of the two moves, so neither is still under way when the descent
                    // starts.
                    return Yield(Wait.Seconds(MathF.Max(t, 2.5f)), 1);
                }
                case 1:
                    c.setSprite(c.levelSprite);
                    // With s at (2, -0.7) the ship comes down to (0.75, -1.2), and the next step
                    // slides it along that height to x = 3.
                    landing = new Vector2(s.X - 1.25f, s.Y - 0.5f);
                    c.petrolLanding.moveTo(c.Transform, landing, 2f, Actions.TimingMode.EaseIn).Restart(c);
                    // Lets updateExhaust put the flame out. From an interval of 0.01 that takes
                    // 2.8 s, within the 3 s of descent and parking.
                    c.mainExhaustStage = 2;
                    return Yield(Wait.Seconds(2f), 2);
                case 2:
                    c.petrolParking.moveTo(c.Transform, new Vector2(s.X + 1f, landing.Y), 1f, Actions.TimingMode.EaseOut).Restart(c);
                    return Yield(Wait.Seconds(1f), 3);
                case 3:
                    c.finished = true;
                    c.canvas?.showEndGameMenu();
                    return false;
            }
            return false;
        }
    }

    /// <summary>
    /// The ship flies in and shrinks, a far station slides into view and is swapped for a close
    /// one, and the menu follows. Station children 0 and 1 are the far and the close view, in that
    /// order.
    /// </summary>
    private sealed class SpaceStationEnding(MainShipController ship) : RoutineBody
    {
        /// <summary>
        /// The point where the far station stops; the ship's approach is measured from it.
        /// </summary>
        private Vector2 e;
        private float t;
        private GameObject? station;
        private Transform? far, close;

        public override bool MoveNext()
        {
            var c = ship;
            switch (Step)
            {
                case 0:
                {
                    if (MusicManager.instance.Exists()) MusicManager.instance!.fadeCurrentSound(0f, 3f);
                    c.finished = true;
                    c.canvas?.showHideHUDObjects(false);
                    c.didMoveFromPetrolStation = false;
                    c.isUpdatingInput = false;
                    var view = CanvasUI.bounds;
                    // With the view's right edge at 8 this is (4.5, 0), and the ship's goal below
                    // becomes (-2.5, -1).
                    e = new Vector2(view.MaxX - 3.5f, 0f);
                    var g = e + new Vector2(-7f, -1f);
                    c.setSprite(c.tiltTowards(g.Y));
                    t = (g - c.Transform.Position2).Length() * 0.5f;
                    // The tween itself is yielded, so the next step begins when the ship has
                    // arrived.
                    return Yield(c.stationApproach.moveTo(c.Transform, g, t, Actions.TimingMode.EaseOut), 1);
                }
                case 1:
                    c.setSprite(c.levelSprite);
                    c.mainExhaustStage = 2;
                    // Shrinks the ship to a tenth; step 3 sets it back to full size when the close
                    // station appears.
                    return Yield(c.stationShrink.scaleTo(c.Transform, 0.1f, 1f), 2);
                case 2:
                {
                    station = c.spaceStation;
                    // Both views are needed below. Without them the fly-in is skipped and the menu
                    // opens directly.
                    if (!station.Exists() || station!.Transform.ChildCount <= 1) goto case 5;
                    var view = CanvasUI.bounds;
                    station.SetActive(true);
                    far = station.Transform.GetChild(0);
                    close = station.Transform.GetChild(1);
                    far.Position = new Vector3(view.MaxX + 4f, e.Y, far.Position.Z);
                    far.GameObject.SetActive(true);
                    var hum = far.GameObject.GetComponent<Engine.Audio.AudioSource>();
                    if (hum != null)
                    {
                        // The volume has to be read before it is set to 0, as it is the goal of
                        // the fade.
                        float v = hum.Volume;
                        hum.Volume = 0f;
                        hum.Play();
                        c.humIn.soundFade(hum, v, 0.6f).Restart(c);
                    }
                    var p = c.Transform.Position2;
                    // Aims as far beyond the close station as the ship is in front of it: from
                    // (-2.5, -1) with the station at (4.5, 0) the goal is (11.5, 1). The flight is
                    // not waited for and goes on through the later steps.
                    c.stationFlight.moveTo(c.Transform, p + 2f * (close.Position2 - p), 20f, Actions.TimingMode.EaseIn).Restart(c);
                    c.stationSpriteBack.after(c, t);
                    c.stationIn.moveTo(far, e, 10f, Actions.TimingMode.Linear).Restart(c);
                    // Never less than the 10 s the far station needs to slide in, so it has
                    // stopped before it is swapped.
                    return Yield(Wait.Seconds(MathF.Max(t, 10f)), 3);
                }
                case 3:
                    far!.GameObject.SetActive(false);
                    close!.GameObject.SetActive(true);
                    if (c.backgroundStarsParent.Exists())
                    {
                        c.backgroundStarsParent!.GameObject.GetComponentsInChildren(c.starLayers);
                        // Multiplies what each layer has, so layers of different speeds keep their
                        // proportion: 1 becomes 0.25 and 2 becomes 0.5.
                        foreach (var layer in c.starLayers) layer.speedMulti *= 0.25f;
                        // Lets go of the layers but keeps the list's room for them.
                        c.starLayers.Clear();
                    }
                    c.Transform.LocalScale = Vector3.One;
                    return Yield(Wait.Seconds(3f), 4);
                case 4:
                    c.stationColor.colorTo(station!.Transform, ColorF.White, 2f).Restart(c);
                    return Yield(Wait.Seconds(2f), 5);
                // Reached after the colour change or straight from step 2. The controls stay off
                // from here on.
                case 5:
                    c.finished = true;
                    c.canvas?.showEndGameMenu();
                    return false;
            }
            return false;
        }
    }
}
