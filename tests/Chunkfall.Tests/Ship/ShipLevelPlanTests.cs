/*
 * Feeds small ship level plans to the game's real scene loader and checks the problems it reports.
 * Each case is written as a scene to a temporary JSON file by `problems`, which returns the
 * loader's complaints, or an empty array when the scene loads. xUnit builds a new instance for
 * every case, so each has its own game and its own uniquely named file, both released in
 * `Dispose`.
 */
using Chunkfall.Engine.Scenes;

namespace Chunkfall.Tests.Ship;

/// <summary>A ship level's plan as the content check reads it: the faults it must name, with file, object and field.</summary>
public sealed class ShipLevelPlanTests : IDisposable
{
    private readonly RealGame _game = new();
    private readonly string _file = Path.Combine(Path.GetTempPath(), "cf-plan-" + Guid.NewGuid().ToString("N") + ".json");

    public void Dispose()
    {
        _game.Dispose();
        File.Delete(_file);
    }

    /// <summary>
    /// Valid by itself, so a row of `Faults` that uses it has its fault in the spawns or the extra
    /// object.
    /// </summary>
    private const string GoodFormation = """{"name": "vee", "ship": "MiniShip", "paths": [{"points": [[7, 1], [-9, 1]]}]}""";

    private string[] problems(string formations, string spawns, string extra = "")
    {
        // With three dollar signs only triple braces are filled in, so the JSON's own braces stay
        // literal. `extra` follows the first object directly and must bring its own leading comma.
        File.WriteAllText(_file, $$$"""
        {
          "name": "PlanFixture", "buildIndex": -1,
          "objects": [
            {"name": "SceneManager", "components": [{"type": "ShipLevelPlan", "fields": {"formations": [{{{formations}}}], "spawns": [{{{spawns}}}]}}]}
            {{{extra}}}
          ]
        }
        """);
        var loader = _game.Rt.Services.Get<SceneCatalog>()!.Loader;
        try { loader.ReadScene(_file); return Array.Empty<string>(); }
        catch (SceneLoadException e) { return e.Problems.ToArray(); }
    }

    public static TheoryData<string, string, string, string> Faults => new()
    {
        // formations, spawns, extra objects → the words the message must hold
        { """{"name": "vee", "ship": "MiniShip"}""", """{"at": 5, "formation": "vee"}""", "",
          "SceneManager: ShipLevelPlan.formations[0] 'vee'.paths: a formation with no paths" },
        { """{"name": "vee", "ship": "MiniShip", "paths": [{"points": [[7, 1]]}]}""", "", "",
          "'vee'.paths[0].points: a path with 1 point" },
        { GoodFormation, """{"at": 5, "spawn": "AsteroidField", "level": 6}""", "",
          "ShipLevelPlan.spawns[0] 'AsteroidField'.level: asteroid field level 6 is out of range" },
        { GoodFormation, """{"at": 20, "spawn": "Scout"}, {"at": 10, "spawn": "Scout"}""", "",
          "ShipLevelPlan.spawns[1] 'Scout'.at: 10 comes before the spawn above it at 20" },
        { GoodFormation, """{"at": 5, "formation": "wedge"}""", "",
          "ShipLevelPlan.spawns[0] 'wedge'.formation: no formation named 'wedge'" },
        { GoodFormation, """{"at": 5, "spawn": "Scoot"}""", "",
          "ShipLevelPlan.spawns[0] 'Scoot'.spawn: unknown template 'Scoot'" },
        { GoodFormation, "", """, {"name": "Field", "components": [{"type": "AsteroidController", "fields": {"level": -1}}]}""",
          "Field: AsteroidController.level: asteroid field level -1 is out of range" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_in_a_ship_levels_plan_is_named_with_the_file_the_object_and_the_field(string formations, string spawns, string extra, string expected)
    {
        var found = problems(formations, spawns, extra);
        // The message must begin with the file's path, but the rest may stand anywhere in it, and
        // other problems may be reported beside it.
        Assert.Contains(found, p => p.StartsWith(_file) && p.Contains(expected));
    }

    /// <summary>
    /// Holds the accepted limits: two spawns at the same 10 are in order, as only an earlier one is
    /// a fault, and level 5 passes where 6 is refused.
    /// </summary>
    [Fact]
    public void A_plan_in_order_with_known_names_has_no_problems()
        => Assert.Empty(problems(GoodFormation, """{"at": 0, "spawn": "Scout", "count": 3, "every": 2}, {"at": 10, "formation": "vee"}, {"at": 10, "spawn": "AsteroidField", "level": 5, "zoneWidth": 20}"""));
}
