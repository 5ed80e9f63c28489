/*
 * These tests write scene, template and part files as JSON into a temporary content folder,
 * register them through a scene catalog, and check either the loaded objects or the list of
 * reported problems. Each test writes its files first and calls Setup afterwards. From there one
 * path loads a scene by its build index and walks its transforms, while the other asks the catalog
 * to check the content and searches the messages. Both repeated entries and included parts are
 * covered along each path.
 */
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Scenes;
using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.Tests.Scenes;

/// <summary>Repeated placements and scene parts: level files say a row, an arc or a shared set-up once.</summary>
public class ScenePlacementTests
{
    /// <summary>
    /// Builds a fresh runtime and a catalog over the folder's root, so no scene registered by one
    /// test is seen by another. The caller keeps ownership of the folder and must keep it alive
    /// while scenes are loaded from it.
    /// </summary>
    private static (Runtime rt, SceneCatalog cat) Setup(ContentFolder f)
    {
        var rt = new Runtime();
        var cat = new SceneCatalog(rt, f.Root, typeof(SceneLoaderTests).Assembly);
        cat.RegisterAll();
        return (rt, cat);
    }

    /// <summary>
    /// Writes a part under scenes/parts, making that directory on demand. The name is given without
    /// its extension and is the same text a scene puts in its include property.
    /// </summary>
    private static void Part(ContentFolder f, string name, string json)
    {
        var dir = Path.Combine(f.Root, "scenes", "parts");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, name + ".json"), json);
    }

    /// <summary>
    /// The expected positions are the entry's own position (1, 2) plus an offset per copy. A step
    /// is multiplied by the copy's index, so step (2, 1.1) puts the third copy at (1 + 4, 2 + 2.2)
    /// = (5, 4.2). An arc spreads its angles evenly with both ends included: radius 2 from 180 to 0
    /// uses 180, 90 and 0 degrees, giving (-1, 2), (1, 4) and (3, 2). A single copy on an arc
    /// stands at the start angle, and a list of places needs no count.
    /// </summary>
    public static TheoryData<string, Vector2[]> Repeats => new()
    {
        { """{ "count": 3, "step": [0.75, 0] }""", new[] { new Vector2(1, 2), new Vector2(1.75f, 2), new Vector2(2.5f, 2) } },
        { """{ "count": 3, "step": [2, 1.1] }""", new[] { new Vector2(1, 2), new Vector2(3, 3.1f), new Vector2(5, 4.2f) } },
        { """{ "count": 3, "arc": { "radius": 2, "from": 180, "to": 0 } }""", new[] { new Vector2(-1, 2), new Vector2(1, 4), new Vector2(3, 2) } },
        { """{ "count": 1, "arc": { "radius": 1, "from": 90, "to": 0 } }""", new[] { new Vector2(1, 3) } },
        { """{ "at": [[0, 0], [-3, 1]] }""", new[] { new Vector2(1, 2), new Vector2(-2, 3) } },
    };

    [Theory]
    [MemberData(nameof(Repeats))]
    public void A_repeated_entry_places_numbered_copies_along_its_row_arc_or_list(string repeat, Vector2[] expected)
    {
        using var f = new ContentFolder();
        f.Template("coin", """{ "name": "coin", "layer": 14, "components": [ { "type": "Turret", "fields": { "muzzle": { "ref": "./shine" } } } ], "children": [ { "name": "shine" } ] }""");
        f.Scene("s", $$"""
        { "name": "S", "buildIndex": 3, "objects": [ { "name": "Chunk", "position": [0, 10], "children": [
            { "template": "coin", "name": "Coin", "position": [1, 2], "repeat": {{repeat}} },
            { "name": "After" } ] } ] }
        """);
        var (rt, _) = Setup(f);
        var scene = rt.LoadSceneNow(3);
        var chunk = scene.Find("Chunk")!.Transform;
        // The extra child is the plain entry after the repeated one, so this also catches a
        // leftover unnumbered Coin.
        Assert.Equal(expected.Length + 1, chunk.ChildCount);
        for (int i = 0; i < expected.Length; i++)
        {
            var coin = chunk.GetChild(i).GameObject;
            // Numbers start at 1, and a lone copy is numbered too.
            Assert.Equal(expected.Length == 1 ? "Coin 1" : $"Coin {i + 1}", coin.Name);
            // Compared to three decimals, because steps such as 1.1 and the points of an arc are
            // not exact in floating point.
            Assert.Equal(expected[i].X, coin.Transform.LocalPosition.X, 3);
            Assert.Equal(expected[i].Y, coin.Transform.LocalPosition.Y, 3);
            Assert.Equal(14, coin.Layer);
            Assert.Same(coin.Transform.GetChild(0).GameObject, coin.GetComponent<Turret>()!.muzzle); // each copy's own child
        }
        Assert.Equal("After", chunk.GetChild(expected.Length).GameObject.Name);
    }

    /// <summary>
    /// Each row breaks one rule, and the expected text names the object, then the narrowest field
    /// at fault. Exactly one of the placement forms may be given, so both none and two are refused
    /// with the same message. A count beside a list of places must not contradict it: 3 against two
    /// places is an error.
    /// </summary>
    [Theory]
    [InlineData("""{ "step": [1, 0] }""", "Row: repeat.count: missing")]
    [InlineData("""{ "count": 0, "step": [1, 0] }""", "Row: repeat.count: 0 is not in 1–200")]
    [InlineData("""{ "count": 2 }""", "Row: repeat: give exactly one of")]
    [InlineData("""{ "count": 2, "step": [1, 0], "at": [[0, 0]] }""", "Row: repeat: give exactly one of")]
    [InlineData("""{ "count": 2, "arc": { "radius": 1, "from": 0 } }""", "Row: repeat.arc: needs \"radius\", \"from\" and \"to\"")]
    [InlineData("""{ "count": 2, "arc": { "radius": -1, "from": 0, "to": 90 } }""", "Row: repeat.arc.radius: -1 must be above 0")]
    [InlineData("""{ "count": 3, "at": [[0, 0], [1, 1]] }""", "Row: repeat.count: 3 but \"at\" lists 2 places")]
    [InlineData("""{ "count": 2, "stride": [1, 0] }""", "Row: repeat: unknown property 'stride'")]
    [InlineData("""{ "count": 2, "step": "far" }""", "Row: repeat: expected an array")]
    public void A_bad_repeat_is_refused_naming_file_object_and_field(string repeat, string expected)
    {
        using var f = new ContentFolder();
        var file = f.Scene("bad", $$"""{ "name": "Bad", "buildIndex": 4, "objects": [ { "name": "Row", "repeat": {{repeat}} } ] }""");
        var (_, cat) = Setup(f);
        // Checking returns the problems as text instead of throwing, so a bad scene can be
        // examined without being loaded.
        var problems = cat.CheckAll();
        Assert.Contains(problems, p => p.StartsWith(file + ": ") && p.Contains(expected));
    }

    [Fact]
    public void A_scene_part_brings_its_settings_and_objects_and_the_scene_replaces_what_it_names_again()
    {
        using var f = new ContentFolder();
        Part(f, "level-base", """
        { "objects": [
            { "name": "Camera", "position": [0, 0, -10] },
            { "name": "HUD", "components": [ { "type": "Turret", "fields": { "label": "hud" } } ] },
            { "name": "Music" } ] }
        """);
        f.Scene("s", """
        { "name": "S", "buildIndex": 6, "include": "level-base",
          "objects": [ { "name": "Camera", "position": [3, 4, -10] }, { "name": "Tower" } ] }
        """);
        var (rt, cat) = Setup(f);
        // Naming Camera in both the part and the scene counts as a replacement, not as a duplicate
        // to report.
        Assert.Empty(cat.CheckAll());
        var scene = rt.LoadSceneNow(6);
        // Order matters here: the replaced Camera keeps the place it had in the part, and Tower,
        // which only the scene names, comes after the part's objects.
        Assert.Equal(new[] { "Camera", "HUD", "Music", "Tower" }, scene.RootObjects.Select(o => o.Name));
        Assert.Equal(new Vector3(3, 4, -10), scene.Find("Camera")!.Transform.Position);
        Assert.Equal("hud", scene.Find("HUD")!.GetComponent<Turret>()!.label);
    }

    /// <summary>
    /// A name containing a path is reported as an unknown part just like a plain missing one, and a
    /// list entry that is not text is refused by its type.
    /// </summary>
    [Theory]
    [InlineData("\"nowhere\"", "include: unknown scene part 'nowhere'")]
    [InlineData("\"../scenes/s\"", "include: unknown scene part '../scenes/s'")]
    [InlineData("[1]", "include: expected a part name or a list of part names")]
    public void A_missing_or_bad_part_is_refused(string include, string expected)
    {
        using var f = new ContentFolder();
        var file = f.Scene("s", $$"""{ "name": "S", "buildIndex": 7, "include": {{include}}, "objects": [] }""");
        var (_, cat) = Setup(f);
        Assert.Contains(cat.CheckAll(), p => p.StartsWith(file + ": ") && p.Contains(expected));
    }

    [Fact]
    public void A_problem_inside_a_part_names_the_part_file()
    {
        using var f = new ContentFolder();
        Part(f, "broken", """{ "objects": [ { "name": "HUD", "components": [ { "type": "Turret", "fields": { "sped": 1 } } ] } ] }""");
        f.Scene("s", """{ "name": "S", "buildIndex": 8, "include": ["broken"], "objects": [] }""");
        var (_, cat) = Setup(f);
        var problems = cat.CheckAll();
        // The message must point to the file that holds the mistake, the part, and not to the
        // scene that includes it. The include is written as a list here, the other form accepted
        // besides a single name.
        Assert.Contains(problems, p => p.Contains(Path.Combine("parts", "broken.json")) && p.Contains("HUD: Turret.sped: unknown field"));
    }
}
