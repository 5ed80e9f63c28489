using Chunkfall.Engine.Core;
using Microsoft.Xna.Framework;

namespace Chunkfall.Frontend;

/// <summary>
/// A spark trail: 20 copies of a small picture, one left behind every frame where the emitter is, each
/// shrinking to nothing over <see cref="timeToScale"/> before it is used again. The shrinking is stepped
/// here for all copies at once, so a running trail allocates nothing.
/// </summary>
public class Spark : Behaviour
{
    public const int poolSize = 20;

    /// <summary>The picture left behind (kept hidden itself).</summary>
    public GameObject? sparkPref;
    public float timeToScale = 0.3f;

    [NonSerializedState] public Queue<GameObject> sparkPoll = new();
    private readonly Dictionary<GameObject, float> age = new();
    private readonly List<GameObject> live = new(poolSize);
    private Vector3 templateScale = Vector3.One;
    private GameObject? holder;

    // The trail is built when the emitter wakes (while the level loads), not at its first emission: an emitter
    // switched off until its first wave would otherwise copy its 20 pictures in the middle of play.
    public override void Awake()
    {
        if (!sparkPref.Exists()) return;
        templateScale = sparkPref!.Transform.LocalScale;
        // The copies stay in the world where they are dropped, not on the moving emitter.
        holder = new GameObject(GameObject.Name + " trail");
        for (int i = 0; i < poolSize; i++)
        {
            var copy = GameObject.Instantiate(sparkPref, holder.Transform);
            copy.SetActive(false);
            sparkPoll.Enqueue(copy);
            age[copy] = 0f;
            live.Add(copy);
        }
    }

    public override void Update()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < live.Count; i++)
        {
            var s = live[i];
            if (!s.Exists() || !s.ActiveSelf) continue;
            float a = age[s] + dt;
            age[s] = a;
            float f = timeToScale > 0f ? MathEx.Clamp01(1f - a / timeToScale) : 0f;
            s.Transform.LocalScale = templateScale * f;
        }

        if (sparkPoll.Count == 0) return;
        var spark = sparkPoll.Dequeue();
        sparkPoll.Enqueue(spark);
        if (!spark.Exists()) return;
        spark.Transform.Position = Transform.Position;
        spark.Transform.LocalScale = templateScale;
        age[spark] = 0f;
        spark.SetActive(true);
    }

    public override void OnDisable()
    {
        foreach (var s in live) if (s.Exists()) s.SetActive(false);
    }

    public override void OnDestroy()
    {
        if (holder.Exists()) GameObject.Destroy(holder!);
    }
}
