/*
 * Checks a scene definition before a boss fight is built from it, reading the raw JSON fields of
 * its components. Check walks the whole object tree and sends each BossTemplate to checkSequences
 * and each BossJumping or BossMissiles to checkArena. Both append messages to one shared list, so
 * a single pass can report several problems, and an empty result means none was found.
 */
using System.Text.Json.Nodes;
using Chunkfall.Contents;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Scenes;

namespace Chunkfall.Boss;

/// <summary>
/// A boss scene is refused when its fight could not work: an arena whose ground stretches are missing, empty,
/// reversed or overlapping (the boss would jump to nowhere, marks would pile up), or an attack sequence that
/// names an attack the boss does not carry. Each message names the object and the field; the loader adds the file.
/// </summary>
public static class BossSceneRules
{
    public static IEnumerable<string> Check(SceneDefinition scene)
    {
        var problems = new List<string>();
        foreach (var o in all(scene.Objects))
            foreach (var c in o.Components)
            {
                if (c.Type == typeof(BossTemplate)) checkSequences(o, c, problems);
                if (c.Type == typeof(BossJumping) || c.Type == typeof(BossMissiles)) checkArena(o, c, scene.Objects, problems);
            }
        return problems;
    }

    private static void checkSequences(ObjectDefinition boss, ComponentDefinition template, List<string> problems)
    {
        // Mirrors how BossTemplate.Start builds its attack list: every other Behaviour on the same
        // object, so valid sequence entries run from 0 to this count minus one. Changing one
        // without the other would make the check disagree with the fight.
        int attacks = boss.Components.Count(c => c != template && typeof(Behaviour).IsAssignableFrom(c.Type));
        // Supplies the sequences used when the scene leaves a field out, so these are checked too:
        // the default componentSeq3 names attack 3 and therefore needs four attacks.
        var defaults = new BossTemplate();
        foreach (var (field, fallback) in new[] { ("componentSeq1", defaults.componentSeq1), ("componentSeq2", defaults.componentSeq2), ("componentSeq3", defaults.componentSeq3) })
        {
            // A null entry becomes -1, which the range test below then reports.
            int[] seq = template.Fields.GetValueOrDefault(field) is JsonArray arr ? arr.Select(n => n?.GetValue<int>() ?? -1).ToArray() : fallback;
            if (seq.Length == 0) problems.Add($"{boss.Path}: BossTemplate.{field}: an attack sequence needs at least one attack");
            for (int i = 0; i < seq.Length; i++)
                if (seq[i] < 0 || seq[i] >= attacks)
                    problems.Add($"{boss.Path}: BossTemplate.{field}[{i}]: names attack {seq[i]}, but the boss carries {attacks} attack{(attacks == 1 ? "" : "s")}" +
                                 (attacks > 0 ? $" (0–{attacks - 1}, in their order on the object)" : ""));
        }
    }

    private static void checkArena(ObjectDefinition owner, ComponentDefinition attack, IReadOnlyList<ObjectDefinition> roots, List<string> problems)
    {
        string where = $"{owner.Path}: {attack.Type.Name}.groundRanges";
        if (attack.Fields.GetValueOrDefault("groundRanges") is not JsonObject r || r["ref"]?.GetValue<string>() is not string path)
        {
            problems.Add($"{where}: the arena's ground stretches are missing");
            return;
        }
        var target = SceneLoader.ResolvePath(path, owner, roots);
        var ranges = target?.Components.FirstOrDefault(c => c.Type == typeof(Ranges));
        if (target == null || ranges == null) return; // the loader names a reference that points at nothing
        var list = ranges.Fields.GetValueOrDefault("ranges") as JsonArray;
        string at = $"{target.Path}: Ranges.ranges";
        if (list == null || list.Count == 0)
        {
            if (attack.Type == typeof(BossJumping)) problems.Add($"{at}: an arena needs its ground stretches (there are none)");
            return;
        }
        if (attack.Type != typeof(BossJumping)) return; // one report per arena
        // The position in the JSON array is kept with each stretch, because sorting reorders them
        // and the messages must still name the entry as written.
        var stretches = new List<(int index, float left, float right)>();
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not JsonArray p || p.Count != 2) continue;
            float left = p[0]!.GetValue<float>(), right = p[1]!.GetValue<float>();
            // Equal ends count as no width, so (2, 2) is reported. A stretch reported here stays
            // out of the overlap test.
            if (!(right > left)) { problems.Add($"{at}[{i}]: stretch ({left}, {right}) has no width (its right end must lie right of its left end)"); continue; }
            stretches.Add((i, left, right));
        }
        var sorted = stretches.OrderBy(s => s.left).ToList();
        // With the stretches sorted by left end, comparing neighbours is enough to catch at least
        // one pair whenever any overlap exists. Touching ends pass: (0, 4) and (4, 8) are fine,
        // while (0, 4) and (3, 8) are reported because 3 < 4.
        for (int k = 1; k < sorted.Count; k++)
            if (sorted[k].left < sorted[k - 1].right)
                problems.Add($"{at}[{sorted[k].index}]: stretch ({sorted[k].left}, {sorted[k].right}) overlaps stretch {sorted[k - 1].index} ({sorted[k - 1].left}, {sorted[k - 1].right})");
    }

    /// <summary>
    /// Yields each object before its descendants, depth first, so a boss nested under other objects
    /// is checked as well.
    /// </summary>
    private static IEnumerable<ObjectDefinition> all(IEnumerable<ObjectDefinition> roots)
    {
        foreach (var o in roots)
        {
            yield return o;
            foreach (var c in all(o.Children)) yield return c;
        }
    }
}
