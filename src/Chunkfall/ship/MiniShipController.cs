using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering;
using Chunkfall.Level;
using Microsoft.Xna.Framework;

namespace Chunkfall.Ship;

/// <summary>
/// A formation: releases <see cref="numberOfShips"/> copies of <see cref="miniShip"/>, one every
/// <see cref="timeBetweenSpawns"/> s, along its paths in turn, or without paths in random horizontal lanes
/// (each lane once per round). It removes itself when all are out.
/// </summary>
public class MiniShipController : Behaviour
{
    public int numberOfShips = 5;
    public float timeBetweenSpawns = 0.7f;
    public float movementSpeed = 3f;
    public GameObject? miniShip;
    public ShipPath[] paths = Array.Empty<ShipPath>();
    public int numberOfSectors = 5;
    // Room for a formation's lanes from the start: filling them first in play would grow it.
    [NonSerializedState] public List<int> sectors = new(8);
    [NonSerializedState] public SceneManager2? sceneManager;
    [NonSerializedState] public float nextSpawnTime;
    [NonSerializedState] public int pathIndex;

    public override void Start()
    {
        var marker = GetComponent<SpriteRenderer>();
        if (marker != null) marker.Enabled = false;
        sceneManager = Runtime.FindWithTag(Tags.SceneManager)?.GetComponent<SceneManager2>();
        nextSpawnTime = timeBetweenSpawns;
        refillSectors();
    }

    private void refillSectors()
    {
        sectors.Clear();
        for (int i = 0; i < numberOfSectors; i++) sectors.Add(i);
    }

    public override void Update()
    {
        if (sceneManager != null && !sceneManager.isUpdating) return;
        nextSpawnTime -= Time.DeltaTime;
        if (nextSpawnTime <= 0f && numberOfShips > 0)
        {
            nextSpawnTime = timeBetweenSpawns;
            spawnShip();
        }
        if (numberOfShips <= 0) GameObject.Destroy(GameObject);
    }

    public void spawnShip()
    {
        if (miniShip == null) { numberOfShips = 0; return; }
        var view = CanvasUI.bounds;
        var ship = Pool.SpawnInactive(miniShip, Vector3.Zero, Runtime.FindWithTag(Tags.FreeNodes)?.Transform);
        ship.Transform.LocalScale = new Vector3(1f, 1f, 1f);
        var movement = ship.GetComponent<EnemyMovement>();
        if (movement != null) movement.speed = movementSpeed;
        Vector2 at;
        if (paths.Length > 0)
        {
            var path = paths[pathIndex];
            pathIndex = (pathIndex + 1) % paths.Length;
            if (movement != null) movement.pathCreator = path;
            at = new Vector2(view.MaxX + 1f, path.startPoint.Y);
        }
        else
        {
            if (sectors.Count == 0) refillSectors();
            int pick = Rng.Range(0, sectors.Count);
            int k = sectors[pick];
            sectors.RemoveAt(pick);
            at = new Vector2(view.MaxX + 1f, laneY(k, numberOfSectors, view.Height - 1f, Rng.Range(-1f, 1f)));
        }
        ship.Transform.Position = new Vector3(at, 0f);
        ship.SetActive(true);
        sceneManager?.addActiveObject(ship);
        numberOfShips--;
    }

    /// <summary>Height in lane <paramref name="k"/> of <paramref name="lanes"/> across a band <paramref name="band"/> high
    /// centred on 0, <paramref name="r"/> (−1…1) moving it up to half a lane from the lane's centre.</summary>
    public static float laneY(int k, int lanes, float band, float r)
    {
        float h = band / lanes;
        return h * (k + 0.5f) - band / 2f + r * h / 2f;
    }
}
