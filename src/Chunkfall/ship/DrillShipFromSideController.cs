using Chunkfall.Engine.Core;
using Chunkfall.Engine.Physics;
using Chunkfall.Engine.Rendering;
using Chunkfall.Level;
using Microsoft.Xna.Framework;

namespace Chunkfall.Ship;

/// <summary>
/// Drill ships from any side: each is announced for <see cref="timeToDestroyWarning"/> s by a warning sign at the
/// view's edge, on the line from its start (20 units from the origin) to the player, found by a ray against the
/// view-edge frame; then it comes straight at where the player was.
/// </summary>
public class DrillShipFromSideController : Behaviour
{
    public int numberOfShipsToSpawn = 3;
    public float timeBetweenSpawns = 2f;
    public int raycastLayer = 1 << Layers.ViewEdge;
    public GameObject? drillShipPref;
    /// <summary>The drill ship as a resource template by name, used when <see cref="drillShipPref"/> is not set:
    /// every ambush of a level then takes its ships from one pool.</summary>
    public string drillShipName = "";
    public float timeToDestroyWarning = 1f;
    [NonSerializedState] public Camera? cameraNode;
    [NonSerializedState] public CanvasUI? canvas;
    [NonSerializedState] public GameObject? mainShip;
    [NonSerializedState] public List<(Vector2 point, float countdown)> spawnPoints = new();
    [NonSerializedState] public List<GameObject?> warningSigns = new();
    [NonSerializedState] public float spawnAgain;

    public override void Start()
    {
        cameraNode = Runtime.FindWithTag(Tags.MainCamera)?.GetComponent<Camera>();
        canvas = Runtime.FindWithTag(Tags.Canvas)?.GetComponent<CanvasUI>();
        mainShip = Runtime.FindWithTag(Tags.Player);
        spawnAgain = timeBetweenSpawns;
    }

    public override void Update()
    {
        warnings();
        release();
        if (numberOfShipsToSpawn <= 0 && spawnPoints.Count == 0) GameObject.Destroy(GameObject);
    }

    private void release()
    {
        if (!mainShip.Exists() || numberOfShipsToSpawn <= 0) return;
        spawnAgain -= Time.DeltaTime;
        if (spawnAgain > 0f) return;
        spawnAgain = timeBetweenSpawns;
        numberOfShipsToSpawn--;
        float a = Rng.RangeInclusive(0, 359) * MathF.PI / 180f;
        spawnPoints.Add((new Vector2(MathF.Cos(a), MathF.Sin(a)) * 20f, timeToDestroyWarning));
        warningSigns.Add(null);
    }

    private void warnings()
    {
        if (!mainShip.Exists()) return;
        var target = mainShip!.Transform.Position2;
        for (int i = spawnPoints.Count - 1; i >= 0; i--)
        {
            var (p, countdown) = spawnPoints[i];
            // v points from the player out to the start; the ray runs the other way, from the start inwards.
            var v = p - target;
            if (v.LengthSquared() == 0f) continue;
            var hit = Physics2D.Raycast(p, -Vector2.Normalize(v), 2f * v.Length(), raycastLayer);
            if (!hit) continue;
            var q = hit.Point;
            if (countdown == timeToDestroyWarning) warningSigns[i] = makeSign(q);
            else if (warningSigns[i].Exists() && cameraNode != null)
                warningSigns[i]!.Transform.Position = new Vector3(cameraNode.WorldToScreenPoint(q), 0f);
            countdown -= Time.DeltaTime;
            spawnPoints[i] = (p, countdown);
            if (countdown > 0f) continue;
            setupDrillShip(q + Vector2.Normalize(v) * 2f);
            if (warningSigns[i].Exists()) GameObject.Destroy(warningSigns[i]);
            spawnPoints.RemoveAt(i);
            warningSigns.RemoveAt(i);
        }
    }

    private GameObject? makeSign(Vector2 q)
    {
        if (canvas == null || !canvas.warningSignImage.Exists()) return null;
        var template = canvas.warningSignImage!.GameObject;
        var sign = Pool.SpawnInactive(template, template.Transform.Position, canvas.Transform);
        sign.Transform.LocalScale = template.Transform.LocalScale;
        if (cameraNode != null) sign.Transform.Position = new Vector3(cameraNode.WorldToScreenPoint(q), 0f);
        sign.SetActive(true);
        canvas.StartRoutine(canvas.warningSoundRepeat(0f, 3));
        return sign;
    }

    public void setupDrillShip(Vector2 position)
    {
        var template = drillShipPref ?? (drillShipName.Length > 0 ? Runtime.Resources.Load(drillShipName) : null);
        if (template == null || !mainShip.Exists()) return;
        var o = Pool.SpawnInactive(template, new Vector3(position, 0f), Runtime.FindWithTag(Tags.FreeNodes)?.Transform);
        var u = mainShip!.Transform.Position2 - position;
        u = u.LengthSquared() > 0f ? Vector2.Normalize(u) : new Vector2(-1f, 0f);
        float angle = MathF.Atan2(u.Y, u.X) * 180f / MathF.PI;
        if (u.X < 0f) o.Transform.Rotation = angle - 180f;
        else
        {
            var s = o.Transform.LocalScale;
            o.Transform.LocalScale = new Vector3(-s.X, s.Y, s.Z);
            o.Transform.Rotation = angle;
        }
        var drill = o.GetComponent<DrillShip>();
        if (drill != null) drill.direction = u;
        o.SetActive(true);
        Runtime.FindWithTag(Tags.SceneManager)?.GetComponent<SceneManager2>()?.addActiveObject(o);
    }
}
