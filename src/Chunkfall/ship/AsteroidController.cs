using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering;
using Chunkfall.Level;
using Microsoft.Xna.Framework;

namespace Chunkfall.Ship;

/// <summary>
/// An asteroid field: while the level scrolls through its <see cref="zoneWidth"/> it sends asteroids in five
/// horizontal lanes, each lane on its own timer, faster and denser the higher its <see cref="level"/> (0–5).
/// The level flow counts its width down and removes it at the end.
/// </summary>
public class AsteroidController : Behaviour
{
    public int level;
    public float zoneWidth = 30f;
    /// <summary>Small, medium and big asteroid (kinds 0, 1, 2).</summary>
    public GameObject?[] asteroids = Array.Empty<GameObject?>();
    /// <summary>The three kinds as resource templates by name, used when <see cref="asteroids"/> is empty: every
    /// field then draws its rocks from the same pools.</summary>
    public string[] asteroidNames = Array.Empty<string>();
    // Room for the bag of the three sizes from the start: filling it first as the field wakes would grow it.
    [NonSerializedState] public List<int> asteroidNums = new(3);
    [NonSerializedState] public SceneManager2? sceneManager;
    [NonSerializedState] public float[] timesForSpawning = new float[lanes];
    [NonSerializedState] public Vector2 timeRangeToSpawnAgain;

    public const int lanes = 5;
    public const int maxLevel = 5;

    public override void Start()
    {
        sceneManager = Runtime.FindWithTag(Tags.SceneManager)?.GetComponent<SceneManager2>();
        var marker = GetComponent<SpriteRenderer>();
        if (marker != null) marker.Enabled = false;
        timeRangeToSpawnAgain = spawnInterval(level);
        refillBag();
        for (int i = 0; i < lanes; i++) timesForSpawning[i] = Rng.Range(timeRangeToSpawnAgain.X, timeRangeToSpawnAgain.Y);
    }

    /// <summary>A lane's seconds between asteroids at a field level: 1.5–1.8 at 0 down to 0.5–0.8 at 5.</summary>
    public static Vector2 spawnInterval(int level) => new((5 - level) * 0.2f + 0.5f, (5 - level) * 0.2f + 0.8f);

    public override void Update()
    {
        for (int s = 0; s < lanes; s++)
        {
            timesForSpawning[s] -= Time.DeltaTime;
            if (timesForSpawning[s] > 0f) continue;
            timesForSpawning[s] = Rng.Range(timeRangeToSpawnAgain.X, timeRangeToSpawnAgain.Y);
            spawnAsteroid(s);
        }
    }

    /// <summary>The next kind from the bag: each kind once in every three.</summary>
    public int drawKind()
    {
        if (asteroidNums.Count == 0) refillBag();
        int i = Rng.Range(0, asteroidNums.Count);
        int k = asteroidNums[i];
        asteroidNums.RemoveAt(i);
        return k;
    }

    private void refillBag()
    {
        asteroidNums.Clear();
        for (int k = 0; k < 3; k++) asteroidNums.Add(k);
    }

    /// <summary>Kind <paramref name="k"/>'s template: the placed one, else the named one.</summary>
    private GameObject? kind(int k)
        => asteroids.Length > 0 ? (k < asteroids.Length ? asteroids[k] : null) : k < asteroidNames.Length ? Runtime.Resources.Load(asteroidNames[k]) : null;

    public void spawnAsteroid(int sectorNum)
    {
        var view = CanvasUI.bounds;
        float height = view.Height;
        int k = drawKind();
        var template = kind(k);
        if (template == null) return;
        float r = Rng.Range(-1f, 1f);
        float h = height / lanes;
        var at = new Vector2(view.MaxX + 1f, h * 0.5f + (h * sectorNum - height * 0.5f) + h * r * 0.5f);
        var o = Pool.SpawnInactive(template, new Vector3(at, 0f), Runtime.FindWithTag(Tags.FreeNodes)?.Transform);
        float m = k == 2 ? 1.3f : Rng.Range(0.7f, 1f);
        var sc = o.Transform.LocalScale;
        o.Transform.LocalScale = new Vector3(sc.X * m, sc.Y * m, sc.Z);
        var asteroid = o.GetComponent<Asteroid>();
        if (asteroid != null) asteroid.speed = Rng.Range(1f, 1.5f) + level * 0.1f;
        o.SetActive(true);
        sceneManager?.addActiveObject(o);
    }
}
