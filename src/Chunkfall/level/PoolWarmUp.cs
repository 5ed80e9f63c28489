using Chunkfall.Engine.Core;
using Microsoft.Xna.Framework;

namespace Chunkfall.Level;

/// <summary>
/// Makes the copies a level spawns in play while the level loads: each kind's template is built and its pool
/// filled up to the most copies of it the level has in flight at once. Play then spawns from ready copies
/// instead of building a template or copying a tree in the middle of a fight. The copies are made and prepared
/// (their bodies, animations and routines built, see <see cref="GameObject.PrepareForActivation()"/>), never woken:
/// nothing of the game runs (no random draw, no sound) until play spawns them.
/// </summary>
// Before the level flows wake and start spawning.
[ExecutionOrder(-950)]
public class PoolWarmUp : Behaviour
{
    /// <summary>One kind: a template by name, or an object of the scene that is spawned as a template.</summary>
    [Serializable]
    public class Kind
    {
        public string template = "";
        public GameObject? prefab;
        /// <summary>Copies ready in its pool once the level has loaded.</summary>
        public int count = 1;
    }

    public List<Kind> kinds = new();

    /// <summary>Where the ready copies wait (they are inactive; this only keeps them out of the way).</summary>
    static readonly Vector3 offStage = new(0f, -1000f, 0f);

    public override void Awake()
    {
        foreach (var k in kinds)
            warmUp(k.prefab ?? (k.template.Length > 0 ? Runtime.Resources.Load(k.template) : null), k.count);
    }

    /// <summary>
    /// A few copies of <paramref name="template"/> made and prepared now, for a script that spawns them in play
    /// from a template of its own (a robot's piece bursts and shots): call it while the level loads.
    /// </summary>
    public static void warmUp(GameObject? template, int count = 1)
    {
        if (template == null || template.IsDestroyed) return;
        int missing = count - Runtime.Current.Pool.FreeCount(template);
        if (missing <= 0) return;
        var made = new List<GameObject>(missing);
        // All taken before any goes back, or the pool would hand out the same copy again.
        for (int i = 0; i < missing; i++) made.Add(Pool.SpawnInactive(template, offStage));
        // Without their bodies: a spawned copy's body is made at its spawn, in the physics order play has always had.
        GameObject.PrepareForActivation(made, bodies: false);
        foreach (var o in made) GameObject.Destroy(o);
    }
}
