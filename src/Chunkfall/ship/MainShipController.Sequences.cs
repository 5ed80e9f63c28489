using System.Collections;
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

    public static bool endsAtSpaceStation(int level) => Array.IndexOf(spaceStationLevels, level) >= 0;

    private static Routine? music(Func<MusicManager, Routine?> f)
        => MusicManager.instance.Exists() ? f(MusicManager.instance!) : null;

    // ------------------------------------------------------------------ separation (level 13)

    /// <summary>Called by the launch scenery when the climb out of the atmosphere is over.</summary>
    public void separate()
    {
        if (!separated) StartRoutine(separateSeq());
    }

    private IEnumerator separateSeq()
    {
        isUpdatingInput = false;
        didMoveFromPetrolStation = false;
        yield return Wait.Seconds(0.1f);

        var d = new Vector2(0.5f, 0f) - Transform.Position2;
        if (MathF.Abs(d.Y) > 1.5f) animationState(d.Y > 0f ? AnimationState.Up : AnimationState.Down);
        else animationState(AnimationState.Idle);
        yield return Actions.moveTo(Transform, new Vector2(2f, 0f), d.Length() / 1.5f, Actions.TimingMode.EaseInAndOunt);

        animationState(AnimationState.Idle);
        currentVelocity = Vector2.Zero;
        separated = true;
        didMoveFromPetrolStation = true;
        yield return Wait.Seconds(1.5f);

        separationExhaust1?.Play();
        separationExhaust2?.Play();
        float separationVolume = separationExhaustSound?.Volume ?? 1f;
        separationExhaustSound?.Play();
        if (partOf(boosterFront) is { } front) StartRoutine(separate(front));
        if (partOf(boosterBack) is { } back) StartRoutine(separate(back));
        float mainVolume = mainExhaustSound?.Volume ?? 1f;
        if (mainExhaustSound != null) StartRoutine(Actions.soundFade(mainExhaustSound, 0f, 2f));
        yield return Wait.Seconds(2.5f);

        mainExhaust?.Play();
        if (mainExhaustSound != null) StartRoutine(Actions.soundFade(mainExhaustSound, mainVolume, 0.1f));
        yield return Wait.Seconds(2.5f);

        separationExhaust1?.Play();
        separationExhaust2?.Play();
        if (separationExhaustSound != null) { separationExhaustSound.Volume = separationVolume; separationExhaustSound.Play(); }
        if (partOf(fuelTank) is { } tank) yield return separate(tank);

        if (colliderBody != null)
        {
            colliderBody.Offset = new Vector2(0f, -0.02f);
            colliderBody.Size = new Vector2(0.8f, 0.17f);
        }
        yield return Wait.Seconds(2f);

        isUpdatingInput = true;
        if (MusicManager.instance.Exists() && MusicManager.instance!.source.Exists())
            StartRoutine(Actions.soundFade(MusicManager.instance.source!, 0f, 5f));
    }

    private static BoosterAndFuel? partOf(SpriteRenderer? part) => part.Exists() ? part!.GetComponent<BoosterAndFuel>() : null;

    /// <summary>One part lets go: 1.4 s in all.</summary>
    private IEnumerator separate(BoosterAndFuel node)
    {
        yield return Wait.Seconds(0.4f);
        node.separated = true;
        yield return Wait.Seconds(0.6f);
        if (separationExhaustSound != null) StartRoutine(Actions.soundFade(separationExhaustSound, 0f, 0.1f));
        yield return Wait.Seconds(0.4f);
    }

    // ------------------------------------------------------------------ petrol-station start

    private IEnumerator startExhaustAndMovePetroStation()
    {
        if (petrolStation.Exists())
        {
            petrolStation!.Transform.Position = new Vector3(Transform.Position2 + new Vector2(0.6f, 0.4f), petrolStation.Transform.Position.Z);
            petrolStation.SetActive(true);
        }
        startEngineSound?.Play();
        StartRoutine(waitAndStopStartEngineSound());
        didMoveFromPetrolStation = false;
        isUpdatingInput = false;
        mainExhaust?.Stop();
        yield return Wait.Seconds(1f);

        if (mainExhaust != null)
        {
            mainExhaust.StartSpeed = Engine.Particles.MinMax.Constant(0f);
            if (mainExhaust.BurstCount > 0)
            {
                var burst = mainExhaust.GetBurst(0);
                burst.RepeatInterval = 0.15f;
                mainExhaust.SetBurst(0, burst);
            }
            mainExhaust.Play();
        }
        mainExhaustStage = 1;
        yield return Wait.Seconds(0.4f);

        mainExhaustSound?.Play();
        yield return Wait.Seconds(1.5f);

        if (petrolStation.Exists())
            StartRoutine(Actions.moveTo(petrolStation!.Transform, new Vector2(-12f, petrolStation.Transform.Position.Y), 1f, Actions.TimingMode.EaseIn));
        yield return Wait.Seconds(1f);

        didMoveFromPetrolStation = true;
        isUpdatingInput = true;
        if (petrolStation.Exists()) petrolStation!.SetActive(false);
    }

    private IEnumerator waitAndStopStartEngineSound()
    {
        if (startEngineSound == null) yield break;
        yield return Wait.Seconds(MathF.Max(0f, startEngineSound.ClipLength - 0.1f));
        if (startEngineSound.Exists()) yield return Actions.soundFade(startEngineSound, 0f, 0.1f);
    }

    // ------------------------------------------------------------------ endings

    /// <summary>The level is over: the space station in levels 16, 20 and 24, the petrol station elsewhere.</summary>
    public void endGame()
    {
        int level = canvas?.level ?? 0;
        StartRoutine(endsAtSpaceStation(level) ? endGameSpaceStation() : endGamePetrolStation());
    }

    private Sprite? tiltTowards(float targetY)
    {
        int i = 1 + (targetY - Transform.Position.Y >= 0f ? 1 : -1);
        return i < textures.Length ? textures[i] : null;
    }

    private void setSprite(Sprite? s)
    {
        if (sprite != null && s != null) sprite.Sprite = s;
    }

    private Sprite? levelSprite => textures.Length > 1 ? textures[1] : null;

    private IEnumerator endGamePetrolStation()
    {
        canvas?.showHideHUDObjects(false);
        didMoveFromPetrolStation = false;
        isUpdatingInput = false;
        finished = true;
        var view = CanvasUI.bounds;
        var station = petrolStation;
        var s = new Vector2(2f, -0.7f);
        if (station.Exists())
        {
            station!.Transform.Position = new Vector3(view.MaxX + 4f, -0.7f, station.Transform.Position.Z);
            station.SetActive(true);
            s = new Vector2(2f, station.Transform.Position.Y);
        }
        var g = new Vector2(s.X - 7f, s.Y + 1f);
        setSprite(tiltTowards(g.Y));
        float t = (g - Transform.Position2).Length() * 0.5f;
        StartRoutine(Actions.moveTo(Transform, g, t, Actions.TimingMode.EaseOut));
        StartRoutine(changeSpriteInEndingPetrolStationAction(t));
        if (station.Exists()) StartRoutine(Actions.moveTo(station!.Transform, s, 2.5f, Actions.TimingMode.EaseOut));
        yield return Wait.Seconds(MathF.Max(t, 2.5f));

        setSprite(levelSprite);
        var landing = new Vector2(s.X - 1.25f, s.Y - 0.5f);
        StartRoutine(Actions.moveTo(Transform, landing, 2f, Actions.TimingMode.EaseIn));
        mainExhaustStage = 2;
        yield return Wait.Seconds(2f);

        StartRoutine(Actions.moveTo(Transform, new Vector2(s.X + 1f, landing.Y), 1f, Actions.TimingMode.EaseOut));
        yield return Wait.Seconds(1f);

        finished = true;
        canvas?.showEndGameMenu();
    }

    private IEnumerator changeSpriteInEndingPetrolStationAction(float wait)
    {
        yield return Wait.Seconds(wait);
        setSprite(levelSprite);
    }

    private IEnumerator endGameSpaceStation()
    {
        music(m => m.fadeCurrentSound(0f, 3f));
        finished = true;
        canvas?.showHideHUDObjects(false);
        didMoveFromPetrolStation = false;
        isUpdatingInput = false;
        var view = CanvasUI.bounds;
        var e = new Vector2(view.MaxX - 3.5f, 0f);
        var g = e + new Vector2(-7f, -1f);
        setSprite(tiltTowards(g.Y));
        float t = (g - Transform.Position2).Length() * 0.5f;
        yield return Actions.moveTo(Transform, g, t, Actions.TimingMode.EaseOut);

        setSprite(levelSprite);
        mainExhaustStage = 2;
        yield return Actions.scaleTo(Transform, 0.1f, 1f);

        var station = spaceStation;
        if (station.Exists() && station!.Transform.ChildCount > 1)
        {
            station.SetActive(true);
            var far = station.Transform.GetChild(0);
            var close = station.Transform.GetChild(1);
            far.Position = new Vector3(view.MaxX + 4f, e.Y, far.Position.Z);
            far.GameObject.SetActive(true);
            var hum = far.GameObject.GetComponent<Engine.Audio.AudioSource>();
            if (hum != null)
            {
                float v = hum.Volume;
                hum.Volume = 0f;
                hum.Play();
                StartRoutine(Actions.soundFade(hum, v, 0.6f));
            }
            var p = Transform.Position2;
            StartRoutine(Actions.moveTo(Transform, p + 2f * (close.Position2 - p), 20f, Actions.TimingMode.EaseIn));
            StartRoutine(changeSpriteInEndingPetrolStationAction(t));
            StartRoutine(Actions.moveTo(far, e, 10f, Actions.TimingMode.Linear));
            yield return Wait.Seconds(MathF.Max(t, 10f));

            far.GameObject.SetActive(false);
            close.GameObject.SetActive(true);
            if (backgroundStarsParent.Exists())
                foreach (var layer in backgroundStarsParent!.GameObject.GetComponentsInChildren<MovingBackground>())
                    layer.speedMulti *= 0.25f;
            Transform.LocalScale = Vector3.One;
            yield return Wait.Seconds(3f);

            StartRoutine(Actions.colorTo(station.Transform, ColorF.White, 2f));
            yield return Wait.Seconds(2f);
        }
        finished = true;
        canvas?.showEndGameMenu();
    }
}
