using System.Collections;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Particles;
using Chunkfall.Engine.Storage;
using Chunkfall.Level;
using Chunkfall.Tween;
using Microsoft.Xna.Framework;

namespace Chunkfall.Ship;

/// <summary>
/// The flow of a ship level (tagged "SceneManager"). Its children are the level's content laid out to the
/// right of the view; it slides the ones not yet started to the left at <see cref="speed"/> and starts each
/// when it comes within 2 units of the view's right edge. The level ends when every child has started and
/// everything started (and everything added with <see cref="addActiveObject"/>) is gone: the ship then flies
/// its ending. Progress is reported in thirds of the level's length.
/// </summary>
// Collects its children right after the level plan has laid them out.
[ExecutionOrder(-880)]
public class SceneManager2 : Behaviour
{
    public bool isUpdating = true;
    public float speed = 2.5f;
    public float timeScale = 1f;
    public float waitForPetrolStationEnd = 5f;
    public ParticleSystem? asteroidParticle1, asteroidParticle2;
    [NonSerializedState] public MainShipController? mainship;
    [NonSerializedState] public CanvasUI? canvas;
    [NonSerializedState] public List<GameObject> objects = new();
    [NonSerializedState] public List<GameObject> activeObjects = new();
    [NonSerializedState] public float distanceFirstLast;
    [NonSerializedState] public float currentDistance;
    [NonSerializedState] public bool didEnd;
    [NonSerializedState] public bool didSpawnFirst;
    [NonSerializedState] public int lastCheckPoint;
    [NonSerializedState] public AsteroidController? currentAsteroidController;

    /// <summary>A child starts this far right of the view's right edge.</summary>
    public const float startMargin = 2f;
    public const string tutorialKey = "S2L1Tutorial";
    /// <summary>Asteroids and other spawns the level waits for, beyond its scroll's objects.</summary>
    const int activeSpawnsRoom = 64;
    /// <summary>Copies under the free objects' node at once in the busiest ship level, with a margin.</summary>
    const int freeObjectsRoom = 256;

    private readonly List<IPoolWarmUp> spawners = new();
    // The wait for the ending is kept with the manager: it starts in the middle of play.
    private readonly Later ending;

    public SceneManager2()
    {
        ending = new Later(endNow);
        ending.Prepare(this);
    }

    public override void Awake()
    {
        mainship = Runtime.FindWithTag(Tags.Player)?.GetComponent<MainShipController>();
        canvas = Runtime.FindWithTag(Tags.Canvas)?.GetComponent<CanvasUI>();
        float largest = -1f, smallest = 100f;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            objects.Add(child);
            child.SetActive(false);
            // Its bodies, animations and routines are made now, and the shots it fires: reaching it in the
            // scroll only switches it on.
            child.PrepareForActivation();
            child.GetComponentsInChildren(spawners, includeInactive: true);
            foreach (var s in spawners) s.warmUpPools();
            float x = child.Transform.LocalPosition.X;
            largest = MathF.Max(largest, x);
            smallest = MathF.Min(smallest, x);
        }
        distanceFirstLast = objects.Count > 0 ? largest - smallest : 0f;
        // Shots, wreck pieces, coins and asteroids gather under the free objects' node: room for them now.
        Runtime.FindWithTag(Tags.FreeNodes)?.Transform.ReserveChildren(freeObjectsRoom);
        // Everything of the scroll and the asteroids of a field may be on screen at once: room for them now.
        activeObjects.EnsureCapacity(objects.Count + activeSpawnsRoom);
        emitDust(false);
        if (!Prefs.HasKey(tutorialKey))
        {
            Prefs.SetInt(tutorialKey, 1);
            StartRoutine(showTutorialLater());
        }
        canvas?.sendCheckPointInfo(0);
    }

    private IEnumerator showTutorialLater()
    {
        yield return Wait.Seconds(0.5f);
        if (canvas.Exists() && canvas!.level == MainShipController.boostersLevel) canvas.showTutorial(0);
    }

    private void emitDust(bool on)
    {
        if (asteroidParticle1 != null) { asteroidParticle1.EmissionEnabled = on; if (on && !asteroidParticle1.IsPlaying) asteroidParticle1.Play(); }
        if (asteroidParticle2 != null) { asteroidParticle2.EmissionEnabled = on; if (on && !asteroidParticle2.IsPlaying) asteroidParticle2.Play(); }
    }

    /// <summary>The level does not end while <paramref name="obj"/> exists.</summary>
    public void addActiveObject(GameObject obj) => activeObjects.Add(obj);

    public override void Update()
    {
        float dt = Time.DeltaTime;
        if (timeScale != 1f && timeScale != 0f)
        {
            timeScale = MathF.Max(timeScale, 0f);
            Time.TimeScale = timeScale;
        }

        if (currentAsteroidController.Exists())
        {
            var field = currentAsteroidController!;
            field.zoneWidth -= speed * dt;
            if (field.zoneWidth < 2f && asteroidParticle1 != null && asteroidParticle1.EmissionEnabled) emitDust(false);
            if (field.zoneWidth <= 0f)
            {
                GameObject.Destroy(field.GameObject);
                currentAsteroidController = null;
            }
        }

        if (!mainship.Exists() || !mainship!.didMoveFromPetrolStation || !isUpdating) return;

        for (int i = activeObjects.Count - 1; i >= 0; i--)
            if (!activeObjects[i].Exists()) activeObjects.RemoveAt(i);

        float edge = CanvasUI.bounds.MaxX + startMargin;
        for (int i = objects.Count - 1; i >= 0; i--)
        {
            var o = objects[i];
            if (!o.Exists()) { objects.RemoveAt(i); continue; }
            var p = o.Transform.Position;
            o.Transform.Position = new Vector3(p.X - speed * dt, p.Y, p.Z);
            if (o.Transform.Position.X >= edge) continue;
            didSpawnFirst = true;
            o.SetActive(true);
            activeObjects.Add(o);
            objects.RemoveAt(i);
            var field = o.GetComponent<AsteroidController>();
            if (field != null)
            {
                currentAsteroidController = field;
                emitDust(true);
            }
        }

        if (didSpawnFirst && objects.Count > 0) currentDistance += speed * dt;

        int c = progressThird(currentDistance, distanceFirstLast);
        if (c != lastCheckPoint)
        {
            lastCheckPoint = c;
            canvas?.sendCheckPointInfo(c);
        }

        if (objects.Count == 0 && activeObjects.Count == 0 && !didEnd)
        {
            didEnd = true;
            ending.after(this, waitForPetrolStationEnd);
        }
    }

    /// <summary>Which third of the level's length has been scrolled: 0, 1 or 2.</summary>
    public static int progressThird(float distance, float length)
        => length <= 0f ? 0 : Math.Clamp((int)MathF.Floor(distance / (length / 3f)), 0, 2);

    private void endNow()
    {
        if (mainship.Exists()) mainship!.endGame();
    }
}
