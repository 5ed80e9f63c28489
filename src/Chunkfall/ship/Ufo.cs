/*
 * Runs the UFO as one routine that starts a fresh copy of itself for each hover. Start sets the
 * hover box and records the volumes, then begins moveAndShoot, which flies to a point, extends the
 * beam, calls spawnAsteroidRow and retracts the beam. The routine and Update share actionInfo: the
 * routine replaces the record, while Update steps it and copies its value to the light's height.
 * Once the count runs out, the object flies off and destroys itself.
 */
using System.Collections;
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering;
using Chunkfall.Level;
using Chunkfall.Tween;
using Microsoft.Xna.Framework;

namespace Chunkfall.Ship;

/// <summary>
/// The UFO: it hovers to points in the right half of the view, lowers its beam and calls a row of five asteroids
/// up from below the view (each announced by a warning sign), a few times, then leaves to the right.
/// </summary>
public class Ufo : Behaviour
{
    public int numberMovesAndShots = 3;
    public float waitForWarningSigns = 1.5f;
    public GameObject?[] asteroids = Array.Empty<GameObject?>();
    /// <summary>The asteroids as resource templates by name, used when <see cref="asteroids"/> is empty.</summary>
    public string[] asteroidNames = Array.Empty<string>();
    public AudioSource? movementSound, shootingSound;
    [NonSerializedState] public float startMovementVol, startShootingVol;
    [NonSerializedState] public SpriteRenderer? ufoLight;
    [NonSerializedState] public ActionInfo actionInfo = new(0f, 0f, 1f);
    [NonSerializedState] public WorldRect bounds;
    [NonSerializedState] public CanvasUI? canvas;

    public override void Start()
    {
        canvas = Runtime.FindWithTag(Tags.Canvas)?.GetComponent<CanvasUI>();
        if (Transform.ChildCount > 0) ufoLight = Transform.GetChild(0).GameObject.GetComponent<SpriteRenderer>();
        if (asteroids.Length == 0 && asteroidNames.Length > 0) asteroids = Array.ConvertAll(asteroidNames, n => Runtime.Resources.Load(n));
        var view = CanvasUI.bounds;
        // For a view 20 wide, a is 8 and the box centres on x = 4. It is computed once, so a later
        // change of view does not move it.
        float a = view.Width / 2f - 2f;
        bounds = WorldRect.FromCenter(new Vector2(a / 2f, 0f), new Vector2(a / 2f, view.Height / 2f));
        // Read before the routine starts, because it sets the sources to 0 and fades back to these
        // levels.
        startMovementVol = movementSound?.Volume ?? 0f;
        startShootingVol = shootingSound?.Volume ?? 0f;
        StartRoutine(moveAndShoot(new Vector2(Rng.Range(bounds.MinX, bounds.MaxX), Transform.Position.Y)));
    }

    public override void Update()
    {
        actionInfo.updateTime();
        // A finished record keeps its end value, so the beam holds at 5 or 0 until the routine
        // replaces the record.
        if (ufoLight != null) ufoLight.Size = new Vector2(ufoLight.Size.X, actionInfo.animationValue());
    }

    private IEnumerator moveAndShoot(Vector2 position)
    {
        if (movementSound != null)
        {
            // A later pass finds the volume at exactly half, where the last fade left it, and
            // rises from there; otherwise the sound fades in from silence.
            if (movementSound.Volume != startMovementVol * 0.5f) movementSound.Volume = 0f;
            if (!movementSound.IsPlaying) movementSound.Play();
            StartRoutine(Actions.soundFade(movementSound, startMovementVol, 0.1f));
        }
        // A quarter second per unit, so a 2-unit hop takes 0.5 s. The wait runs beside the tween,
        // not on it, so both need the same t.
        float t = (position - Transform.Position2).Length() * 0.25f;
        StartRoutine(Actions.moveTo(Transform, position, t, Actions.TimingMode.EaseOut));
        yield return Wait.Seconds(t);

        if (movementSound != null) StartRoutine(Actions.soundFade(movementSound, startMovementVol * 0.5f, 0.1f));
        if (shootingSound != null)
        {
            shootingSound.Volume = 0f;
            shootingSound.Play();
            StartRoutine(Actions.soundFade(shootingSound, startShootingVol, 0.1f));
        }
        actionInfo = new ActionInfo(0f, 5f, 1f);
        yield return Wait.Seconds(1f);

        spawnAsteroidRow();
        actionInfo = new ActionInfo(5f, 0f, 1f);
        yield return Wait.Seconds(1.3f);

        if (shootingSound != null) StartRoutine(Actions.soundFade(shootingSound, 0f, 0.1f));
        numberMovesAndShots--;
        // Tested after the row, so a count of 3 gives three rows and a count of 0 still gives one.
        if (numberMovesAndShots > 0)
        {
            StartRoutine(moveAndShoot(nextPoint()));
            yield break;
        }
        var exit = new Vector2(CanvasUI.bounds.MaxX + 2f, Transform.Position.Y);
        float d = (exit - Transform.Position2).Length() * 0.25f;
        StartRoutine(Actions.moveTo(Transform, exit, d, Actions.TimingMode.EaseOut));
        yield return Wait.Seconds(d);
        GameObject.Destroy(GameObject);
    }

    /// <summary>A point 2 units away in a random whole-degree direction, inside the hover box.</summary>
    private Vector2 nextPoint()
    {
        for (int tries = 0; tries < 1000; tries++)
        {
            float d = Rng.RangeInclusive(0, 359) * MathF.PI / 180f;
            var p = Transform.Position2 + new Vector2(MathF.Cos(d), MathF.Sin(d)) * 2f;
            if (p.X >= bounds.MinX && p.X <= bounds.MaxX && p.Y >= bounds.MinY && p.Y <= bounds.MaxY) return p;
        }
        // Reached when all 1000 tries miss the box; this point may be more than 2 units away.
        return bounds.Center;
    }

    /// <summary>Five columns across the view, jittered: a warning sign at the bottom, then an asteroid flying up.</summary>
    public void spawnAsteroidRow()
    {
        var view = CanvasUI.bounds;
        float w = view.Width / 5f;
        var freeNodes = Runtime.FindWithTag(Tags.FreeNodes)?.Transform;
        var flow = Runtime.FindWithTag(Tags.SceneManager)?.GetComponent<SceneManager2>();
        for (int i = 0; i < 5; i++)
        {
            // For a view 20 wide, w is 4: columns centre on -8, -4, 0, 4 and 8, and the jitter of
            // up to 1.33 keeps neighbours at least that far apart.
            float x = w / 2f - view.Width / 2f + w * i + Rng.Range(-w / 3f, w / 3f);
            // Comes before the template checks, so a column without an asteroid still shows its
            // sign.
            canvas?.showWarningSign(new Vector2(x, view.MinY + 0.5f), false, waitForWarningSigns);
            if (asteroids.Length == 0) continue;
            var template = asteroids[Rng.Range(0, asteroids.Length)];
            if (template == null) continue;
            // Spawned inactive so that scale, direction, speed and wait are in place before
            // SetActive.
            var o = Pool.SpawnInactive(template, new Vector3(x, view.MinY - Rng.Range(2f, 3f), 0f), freeNodes);
            var sc = o.Transform.LocalScale;
            float k = Rng.Range(0.9f, 1.1f);
            o.Transform.LocalScale = new Vector3(sc.X * k, sc.Y * k, sc.Z);
            var rock = o.GetComponent<Asteroid>();
            if (rock != null)
            {
                rock.dir = new Vector2(0f, 1f);
                rock.speed = Rng.Range(4f, 6f);
                rock.waitToStartMoving = waitForWarningSigns;
            }
            o.SetActive(true);
            flow?.addActiveObject(o);
        }
    }
}
