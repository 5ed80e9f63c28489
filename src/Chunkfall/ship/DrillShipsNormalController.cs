using Chunkfall.Engine.Core;
using Chunkfall.Level;
using Microsoft.Xna.Framework;

namespace Chunkfall.Ship;

/// <summary>A wave of drill ships from the right edge, each at the player's height give or take half the range.</summary>
public class DrillShipsNormalController : Behaviour
{
    public int numberOfShipsToSpawn = 3;
    public float timeBetweenSpawns = 1.5f;
    public float randomSpawnYPositionRange = 3f;
    [NonSerializedState] public GameObject? mainShip;
    public GameObject? drillShipPref;
    /// <summary>The drill ship as a resource template by name, used when <see cref="drillShipPref"/> is not set:
    /// every wave of a level then takes its ships from one pool.</summary>
    public string drillShipName = "";
    [NonSerializedState] public float spawnAgain;

    private GameObject? drill => drillShipPref ?? (drillShipName.Length > 0 ? Runtime.Resources.Load(drillShipName) : null);

    public override void Start()
    {
        mainShip = Runtime.FindWithTag(Tags.Player);
        spawnAgain = timeBetweenSpawns;
    }

    public override void Update()
    {
        if (!mainShip.Exists()) return;
        var template = drill;
        if (numberOfShipsToSpawn <= 0 || template == null) { GameObject.Destroy(GameObject); return; }
        spawnAgain -= Time.DeltaTime;
        if (spawnAgain > 0f) return;
        spawnAgain = timeBetweenSpawns;
        numberOfShipsToSpawn--;
        var view = CanvasUI.bounds;
        float half = randomSpawnYPositionRange / 2f;
        float y = MathEx.Clamp(mainShip!.Transform.Position.Y + Rng.Range(-half, half), view.MinY + 0.5f, view.MaxY - 0.5f);
        var o = Pool.SpawnInactive(template, new Vector3(view.MaxX + 1f, y, 0f), Runtime.FindWithTag(Tags.FreeNodes)?.Transform);
        o.SetActive(true);
        Runtime.FindWithTag(Tags.SceneManager)?.GetComponent<SceneManager2>()?.addActiveObject(o);
    }
}
