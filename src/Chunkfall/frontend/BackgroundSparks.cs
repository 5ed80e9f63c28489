/*
 * Runs two independent effects. For the sparks, Start clones one emitter per usable path, and
 * Update moves the emitting ones by one shared distance, switching each off at the end of its own
 * path; a new wave needs both an expired timer and no spark still running. For the lights, a
 * routine only sets which sweep is current, while Update reads that sweep's value each frame and
 * lights the matching row.
 */
using System.Collections;
using Chunkfall.Contents;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Particles;
using Chunkfall.Engine.Rendering;
using Chunkfall.Tween;
using Microsoft.Xna.Framework;

namespace Chunkfall.Frontend;

/// <summary>
/// Sparks racing along the wires of the backdrop in waves every 2 or 3 s, one emitter per path, and rows
/// of lights that sweep up and down the wall in a repeating pattern. Scenery only.
/// </summary>
public class BackgroundSparks : Behaviour
{
    /// <summary>Units per second along the paths.</summary>
    public float sparkSpeed = 6f;
    /// <summary>The spark emitter (a particle effect or a <see cref="Spark"/> trail), kept hidden itself.</summary>
    public GameObject? sparkPref;
    /// <summary>Its children carry the paths (<see cref="LPathCreator"/>).</summary>
    public Transform? pathsParent;
    /// <summary>Optional: row i of lights under child i.</summary>
    public Transform? lightsParent;

    /// <summary>
    /// Shares its index with sparks, pathDistances and emitting: entry i of each belongs to the
    /// same path, so add to or remove from them together.
    /// </summary>
    [NonSerializedState] public List<LPathCreator> pathCreators = new();
    [NonSerializedState] public List<GameObject> sparks = new();
    [NonSerializedState] public List<float> pathDistances = new();
    /// <summary>
    /// Common to the whole wave, and set back to 0 when the next one starts.
    /// </summary>
    [NonSerializedState] public float distance;
    /// <summary>
    /// Number of true flags in emitting; only setEmitting changes it.
    /// </summary>
    [NonSerializedState] public int activeSparks;
    [NonSerializedState] public float spawnAgain;
    [NonSerializedState] public List<List<SpriteRenderer>> lights = new();
    [NonSerializedState] public ColorF lightColor = ColorF.White;
    /// <summary>
    /// Starts below the row numbers a sweep gives, so the first one counts as a change and gets
    /// painted.
    /// </summary>
    [NonSerializedState] public int previousIndex = -1;
    [NonSerializedState] public ActionInfo actionInfo;
    private readonly bool[] emitting = new bool[16];

    public override void Start()
    {
        if (pathsParent.Exists() && sparkPref.Exists())
        {
            foreach (var child in pathsParent!.Children)
            {
                var creator = child.GameObject.GetComponent<LPathCreator>();
                // Skipped before anything is added, so a child without a usable path leaves no gap
                // in the parallel lists.
                if (creator == null || creator.path.NumPoints < 2) continue;
                pathCreators.Add(creator);
                pathDistances.Add(creator.path.getDistance());
                var spark = GameObject.Instantiate(sparkPref!, Transform);
                spark.Transform.Position = new Vector3(creator.path.getPointOnPath(0f), 10f);
                spark.SetActive(true);
                sparks.Add(spark);
                // Must follow the Add, since setEmitting looks the spark up by index. The flag is
                // already false, so the count stays put and only the components are switched off.
                setEmitting(sparks.Count - 1, false);
            }
        }
        spawnAgain = Rng.RangeInclusive(2, 3);

        if (lightsParent.Exists())
        {
            foreach (var row in lightsParent!.Children)
            {
                var list = new List<SpriteRenderer>();
                foreach (var l in row.Children)
                {
                    var r = l.GameObject.GetComponent<SpriteRenderer>();
                    if (r != null) list.Add(r);
                }
                // Rows without lights are kept too, so row numbers still match the children.
                lights.Add(list);
            }
            var first = lights.FirstOrDefault(r => r.Count > 0);
            // Read before the next line makes the lights transparent; taken afterwards, a lit row
            // would be invisible.
            if (first != null) lightColor = first[0].Color;
            foreach (var row in lights) foreach (var l in row) l.Color = l.Color.WithAlpha(0f);
            StartRoutine(sweepLights());
        }
    }

    public override void Update()
    {
        float dt = Time.DeltaTime;
        distance += sparkSpeed * dt;
        spawnAgain -= dt;
        // The timer keeps running during a wave. At 6 units per second a 30-unit path takes 5 s,
        // so the timer runs out first and the next wave waits for that spark.
        if (spawnAgain <= 0f && activeSparks == 0 && sparks.Count > 0)
        {
            distance = 0f;
            spawnAgain = Rng.RangeInclusive(2, 3);
            for (int i = 0; i < sparks.Count; i++) setEmitting(i, true);
        }
        for (int i = 0; i < sparks.Count; i++)
        {
            if (!emitting[i] || !sparks[i].Exists()) continue;
            // Paths differ in length, so short ones finish while the others carry on.
            if (distance > pathDistances[i])
            {
                setEmitting(i, false);
                continue;
            }
            var t = sparks[i].Transform;
            t.Position = new Vector3(pathCreators[i].path.getPointOnPath(distance), t.Position.Z);
        }
        updateLights();
    }

    private void setEmitting(int i, bool on)
    {
        // Compares with the old flag before it is overwritten, so repeating the same state does
        // not count twice.
        if (i < emitting.Length && emitting[i] != on) activeSparks += on ? 1 : -1;
        if (i < emitting.Length) emitting[i] = on;
        var spark = sparks[i];
        if (!spark.Exists()) return;
        var particles = spark.GetComponent<ParticleSystem>();
        if (particles != null) particles.EmissionEnabled = on;
        var trail = spark.GetComponent<Spark>();
        if (trail != null) trail.Enabled = on;
        var head = spark.GetComponent<SpriteRenderer>();
        if (head != null) head.Enabled = on;
    }

    private void updateLights()
    {
        if (lights.Count == 0) return;
        actionInfo.updateTime();
        // Two steps more than there are rows, so a sweep is dark at both ends. With 5 rows, 0.99
        // gives 6 and 0 gives 0, which light nothing; 1 to 5 light rows 0 to 4.
        int n = (int)(actionInfo.animationValue() * (lights.Count + 2));
        if (n == previousIndex) return;
        previousIndex = n;
        for (int r = 0; r < lights.Count; r++)
        {
            bool lit = r == n - 1;
            foreach (var l in lights[r]) l.Color = lit ? lightColor : l.Color.WithAlpha(0f);
        }
    }

    private IEnumerator sweepLights()
    {
        yield return Wait.Seconds(1f);
        while (true)
        {
            // Three quick sweeps from the last row to the first, then a pause and three slow round
            // trips: 10.7 s per cycle.
            for (int i = 0; i < 3; i++) yield return sweep(0.99f, 0f, 0.4f);
            yield return Wait.Seconds(0.5f);
            for (int i = 0; i < 3; i++)
            {
                yield return sweep(0f, 0.99f, 1.5f);
                yield return sweep(0.99f, 0f, 1.5f);
            }
        }
    }

    private WaitSeconds sweep(float from, float to, float duration)
    {
        // Takes effect at once, and the returned wait lasts as long as the sweep, so the routine
        // sets the next one only when this has run out.
        actionInfo = new ActionInfo(from, to, duration);
        return Wait.Seconds(duration);
    }
}
