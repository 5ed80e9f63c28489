using Chunkfall.Engine.Core;
using Microsoft.Xna.Framework;

namespace Chunkfall.Level;

/// <summary>
/// Makes the copies a level spawns in play while the level loads: each kind's template is built and its pool
/// filled up to the most copies of it the level has in flight at once. Play then spawns from ready copies
/// instead of building a template or copying a tree in the middle of a fight. The copies are made, never woken:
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
        /// <summary>A level's own object whose copies get their physics bodies at load too (a template by
        /// name always does).</summary>
        public bool prepare;
    }

    public List<Kind> kinds = new();

    /// <summary>Where the ready copies wait (they are inactive; this only keeps them out of the way).</summary>
    static readonly Vector3 offStage = new(0f, -1000f, 0f);

    public override void Awake()
    {
        foreach (var k in kinds)
        {
            var template = k.prefab ?? (k.template.Length > 0 ? Runtime.Resources.Load(k.template) : null);
            // Copies of the level's own objects (level 5's climbing rows) are made ready without their bodies,
            // which are made at their first spawn (with bodies made ahead, that climb plays out differently),
            // unless the kind asks for them ("prepare").
            if (template != null) ready(template, k.count, prepare: true, bodies: k.prefab == null || k.prepare);
        }
    }

    /// <summary>Fills <paramref name="template"/>'s pool up to <paramref name="count"/> ready copies (made, never woken);
    /// with <paramref name="prepare"/> their bodies (unless <paramref name="bodies"/> is false), animations and
    /// routines are made now, not at their first spawn (see <see cref="GameObject.PrepareForActivation(IReadOnlyList{GameObject?}, bool)"/>).</summary>
    public static void ready(GameObject template, int count, bool prepare = false, bool bodies = true)
    {
        if (template.IsDestroyed) return;
        int missing = count - Pool.Current.FreeCount(template);
        if (missing <= 0) return;
        var made = new GameObject[missing];
        // All taken before any goes back, or the pool would hand out the same copy again.
        // Made under the template's parent (a HUD sign under the HUD): the parent's list of children makes room now.
        for (int i = 0; i < missing; i++) made[i] = Pool.SpawnInactive(template, offStage, template.Transform.Parent);
        // The copies' own spawners (a robot's bullet) fill their pools too.
        var spawners = new List<IPoolWarmUp>();
        foreach (var o in made)
        {
            o.GetComponentsInChildren(spawners, includeInactive: true);
            foreach (var s in spawners) s.warmUpPools();
        }
        foreach (var o in made) GameObject.Destroy(o);
        if (prepare) GameObject.PrepareForActivation(made, bodies); // back in their pool first
    }
}
