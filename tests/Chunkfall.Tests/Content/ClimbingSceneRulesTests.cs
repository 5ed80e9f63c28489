using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Scenes;

namespace Chunkfall.Tests.Content;

/// <summary>
/// Broken copies of a shipped climbing level are refused by the loader with the file, the object and the field
/// named: a level without sections, a section without its checkpoint, a last section without the finish, a
/// boost node without its grab trigger.
/// </summary>
public sealed class ClimbingSceneRulesTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "cf-climb-rules-" + Guid.NewGuid().ToString("N"));
    private readonly Runtime _rt;
    private readonly SceneCatalog _catalog;

    public ClimbingSceneRulesTests()
    {
        _rt = GameSetup.Create(new GameOptions { DataDir = _data, Audio = false });
        _catalog = _rt.Services.Require<SceneCatalog>();
        Directory.CreateDirectory(_data);
    }

    public void Dispose() { try { Directory.Delete(_data, true); } catch (IOException) { } }

    private JsonObject Level25()
    {
        var text = File.ReadAllText(Path.Combine(_catalog.ScenesFolder, "26-level25.json"));
        return (JsonObject)JsonNode.Parse(Regex.Replace(text, @"^\s*//.*$", "", RegexOptions.Multiline))!;
    }

    private static JsonObject Object(JsonObject scene, string name)
        => scene["objects"]!.AsArray().Select(o => o!.AsObject()).First(o => (string?)o["name"] == name);

    private static JsonArray Sections(JsonObject scene) => Object(scene, "SceneManager")["children"]!.AsArray();

    private static JsonArray Children(JsonNode section) => section["children"]!.AsArray();

    public static TheoryData<string, string> Breakages => new()
    {
        // what is broken | what the message must name
        { "no sections", "SceneManager: SceneManager3: a climbing level needs its sections" },
        { "no checkpoint", "SceneManager/Section 1 - Ramparts: section 1 has no checkpoint flag" },
        { "no finish", "SceneManager/Section 3 - Gatehouse: the last section has no finish flag" },
        { "node without collider", "SceneManager/Section 0 - Gate/Node A: BoostJumpNode.sprite: the orb (the node's first child) needs a collider" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_broken_climbing_level_is_refused_naming_the_file_object_and_field(string broken, string expected)
    {
        var scene = Level25();
        switch (broken)
        {
            case "no sections": Object(scene, "SceneManager").Remove("children"); break;
            case "no checkpoint": Children(Sections(scene)[1]!).Remove(Children(Sections(scene)[1]!).First(c => (string?)c!["name"] == "CheckpointFlag")); break;
            case "no finish": Children(Sections(scene)[3]!).Remove(Children(Sections(scene)[3]!).First(c => (string?)c!["name"] == "FinishFlag")); break;
            case "node without collider":
                // The node built in place with an orb that is only a picture: nothing to grab.
                var node = Children(Sections(scene)[0]!).First(c => (string?)c!["name"] == "Node A")!.AsObject();
                node.Remove("template");
                node["components"] = new JsonArray(JsonNode.Parse("""{"type": "BoostJumpNode"}"""));
                node["children"] = new JsonArray(JsonNode.Parse("""{"name": "Orb", "components": [{"type": "SpriteRenderer", "fields": {"Sprite": "boost_orb"}}]}"""));
                break;
        }
        var file = Path.Combine(_data, "26-broken.json");
        File.WriteAllText(file, scene.ToJsonString());
        // The climbing levels' shared part is read from beside the scene, as in the game's own folder.
        Directory.CreateDirectory(Path.Combine(_data, "parts"));
        File.Copy(Path.Combine(_catalog.ScenesFolder, "parts", "climbing-level.json"), Path.Combine(_data, "parts", "climbing-level.json"), true);

        var e = Assert.Throws<SceneLoadException>(() => _catalog.Loader.ReadScene(file));
        var problem = Assert.Single(e.Problems);
        Assert.StartsWith(file + ": ", problem);
        Assert.Contains(expected, problem);
    }

    [Fact]
    public void The_shipped_climbing_levels_pass()
        => Assert.DoesNotContain(_catalog.CheckAll(), p => Regex.IsMatch(p, @"(2[6-9]|3[0-7])-level"));
}
