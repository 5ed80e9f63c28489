/*
 * Checks a scene's definitions as JSON fields, before any object exists, and gathers messages
 * instead of stopping at the first problem. Check walks the object tree depth first, and walk
 * picks the checks by component type. A plan's formations are read before its spawns, because
 * spawns refer to them by name. The str and num helpers turn a missing or wrongly typed value into
 * null, which the callers replace with a default or skip.
 */
using System.Text.Json.Nodes;
using Chunkfall.Engine.Scenes;

namespace Chunkfall.Ship;

/// <summary>
/// What a ship level's content must get right before it can be played: the timeline of a level plan in order
/// of distance, spawns that name a template or a formation that exists, formations with paths (or lanes) and
/// paths of at least two points, asteroid fields of level 0–5. Each problem names the object and the field.
/// </summary>
public static class ShipLevelRules
{
    /// <summary>
    /// The whole tree is walked before this returns, so the result is a finished list, empty when
    /// nothing was found.
    /// </summary>
    public static IEnumerable<string> Check(SceneDefinition scene, Func<string, bool> templateExists)
    {
        var problems = new List<string>();
        foreach (var o in scene.Objects) walk(o, templateExists, problems);
        return problems;
    }

    private static void walk(ObjectDefinition o, Func<string, bool> templateExists, List<string> problems)
    {
        foreach (var c in o.Components)
        {
            if (c.Type == typeof(ShipLevelPlan)) checkPlan(o.Path, c, templateExists, problems);
            else if (c.Type == typeof(MiniShipController) && c.Fields.TryGetValue("paths", out var paths) && paths is JsonArray pa)
                checkPaths($"{o.Path}: MiniShipController.paths", pa, problems);
            else if (c.Type == typeof(AsteroidController) && c.Fields.TryGetValue("level", out var level) && level != null)
                checkFieldLevel($"{o.Path}: AsteroidController.level", level, problems);
        }
        foreach (var ch in o.Children) walk(ch, templateExists, problems);
    }

    private static void checkPlan(string path, ComponentDefinition c, Func<string, bool> templateExists, List<string> problems)
    {
        var names = new HashSet<string>();
        if (c.Fields.TryGetValue("formations", out var fs) && fs is JsonArray formations)
            for (int i = 0; i < formations.Count; i++)
            {
                if (formations[i] is not JsonObject f) continue;
                string where = $"{path}: ShipLevelPlan.formations[{i}]";
                string? name = str(f["name"]);
                // The plan looks a formation up by the first match on its name, so a second one
                // with the same name could not be reached.
                if (string.IsNullOrEmpty(name)) problems.Add($"{where}.name: a formation needs a name");
                else if (!names.Add(name)) problems.Add($"{where}.name: formation '{name}' is named twice");
                where = $"{path}: ShipLevelPlan.formations[{i}] '{name}'";
                // The fallback repeats the default of Formation.ship, so a formation that omits
                // the field still has its template checked; the two must change together.
                string ship = str(f["ship"]) ?? "MiniShip";
                if (!templateExists(ship)) problems.Add($"{where}.ship: unknown template '{ship}'");
                var paths = f["paths"] as JsonArray;
                // The cast drops the fraction, so 0.5 lanes counts as 0 and needs paths.
                int lanes = num(f["lanes"]) is { } l ? (int)l : 0;
                if ((paths == null || paths.Count == 0) && lanes <= 0)
                    problems.Add($"{where}.paths: a formation with no paths (give it paths, or lanes to fly in)");
                if (paths != null) checkPaths($"{where}.paths", paths, problems);
                if (num(f["numberOfShips"]) is { } n && n < 1) problems.Add($"{where}.numberOfShips: {n} ships (at least 1)");
            }

        if (c.Fields.TryGetValue("spawns", out var ss) && ss is JsonArray spawns)
        {
            // Lets the first spawn have any distance, even a negative one.
            float previous = float.NegativeInfinity;
            for (int i = 0; i < spawns.Count; i++)
            {
                if (spawns[i] is not JsonObject s) continue;
                string? spawn = str(s["spawn"]), formation = str(s["formation"]);
                string where = $"{path}: ShipLevelPlan.spawns[{i}] '{spawn ?? formation}'";
                // A missing distance reads as 0, the default of Spawn.at, so leaving it out after
                // a spawn at 10 is reported as out of order.
                float at = num(s["at"]) ?? 0f;
                if (at < previous) problems.Add($"{where}.at: {at} comes before the spawn above it at {previous} (the timeline must be in order of distance)");
                // Keeps the furthest distance so far, not the last one: for 10, 5, 7 both 5 and 7
                // are reported against 10. Equal distances pass.
                previous = MathF.Max(previous, at);
                // True when both names are given or both are missing, so the branches below deal
                // with exactly one.
                if ((spawn == null) == (formation == null)) problems.Add($"{where}: name either a template (spawn) or a formation");
                else if (spawn != null && !templateExists(spawn)) problems.Add($"{where}.spawn: unknown template '{spawn}'");
                else if (formation != null && !names.Contains(formation)) problems.Add($"{where}.formation: no formation named '{formation}' in this plan");
                if (s["level"] is { } level) checkFieldLevel($"{where}.level", level, problems);
                if (num(s["zoneWidth"]) is { } w && w <= 0f) problems.Add($"{where}.zoneWidth: {w} (a field must be longer than 0)");
                if (num(s["count"]) is { } k && k < 1) problems.Add($"{where}.count: {k} (at least 1)");
            }
        }
    }

    private static void checkPaths(string where, JsonArray paths, List<string> problems)
    {
        for (int j = 0; j < paths.Count; j++)
        {
            // An entry that is no object, or has no points array, counts as 0 points and is
            // reported.
            int points = (paths[j] as JsonObject)?["points"] is JsonArray pts ? pts.Count : 0;
            if (points < 2) problems.Add($"{where}[{j}].points: a path with {points} point{(points == 1 ? "" : "s")} (at least 2)");
        }
    }

    private static void checkFieldLevel(string where, JsonNode level, List<string> problems)
    {
        // Comparing with the floor rejects fractions: 2.5 is within the range but differs from 2.
        if (num(level) is { } l && (l < 0 || l > AsteroidController.maxLevel || l != MathF.Floor(l)))
            problems.Add($"{where}: asteroid field level {l} is out of range (0 to {AsteroidController.maxLevel})");
    }

    private static string? str(JsonNode? n) => n is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

    /// <summary>
    /// Null means absent or not numeric, so the range checks built on it pass over fields left to
    /// their defaults.
    /// </summary>
    private static float? num(JsonNode? n) => n is JsonValue v && v.TryGetValue<double>(out var d) ? (float)d : null;
}
