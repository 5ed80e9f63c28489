/*
 * Checks that scenes name and show only sprites from the art sets that their build index loads.
 * The file-based tests go through Check, which writes a probe scene into a private folder, creates
 * a game over it and keeps the problems that mention an art set; the shipped scenes are checked
 * the same way on the default content. The last test loads and steps shipped scenes, gathers the
 * sprites their components hold, and compares them with ArtSets.ForScene, the shared art and the
 * render world.
 */
using System.Reflection;
using Chunkfall.Content.Anim;
using Chunkfall.Content.Art;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering;
using Chunkfall.Engine.Rendering.Raster;
using Chunkfall.Engine.Scenes;

namespace Chunkfall.Tests.Content;

/// <summary>A scene shows only art from the sets it loads: checked on the files, and on the scenes running.</summary>
public sealed class ArtSetTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the Guid gives every case its own folder
    /// and no probe scene leaks into another check.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "cf-artsets-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// DirectoryNotFoundException is an IOException, so a test that never created the folder also
    /// ends quietly.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_root, true); } catch (IOException) { } }

    /// <summary>
    /// Ordinal order makes the choice repeatable. The test data calls this separately for the scene
    /// and for the expected message, and both must get the same name. An empty set makes First
    /// throw.
    /// </summary>
    private static string SpriteOf(string set) => ArtKit.SpriteNamesOf(set).Order(StringComparer.Ordinal).First();

    /// <summary>
    /// Returns only problems that mention an art set, so anything else wrong with a bare probe
    /// scene does not count. The build index decides which sets are allowed.
    /// </summary>
    private List<string> Check(int buildIndex, string objects, params (string Name, string Json)[] templates)
    {
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        Directory.CreateDirectory(Path.Combine(_root, "templates"));
        foreach (var (name, json) in templates) File.WriteAllText(Path.Combine(_root, "templates", name + ".json"), json);
        // The index is padded to two digits, so 3 gives 03-probe.json, the name the expected
        // messages carry. With two dollar signs, single braces are plain JSON and double braces
        // are filled in.
        File.WriteAllText(Path.Combine(_root, "scenes", $"{buildIndex:00}-probe.json"), $$"""
            { "name": "Probe", "buildIndex": {{buildIndex}}, "objects": [ {{objects}} ] }
            """);
        var rt = GameSetup.Create(new GameOptions { DataDir = Path.Combine(_root, "data"), ContentRoot = _root, Audio = false });
        return rt.Services.Require<SceneCatalog>().CheckAll().Where(p => p.Contains("art set")).ToList();
    }

    private static string Renderer(string name, string sprite)
        => $$"""{ "name": "{{name}}", "components": [ { "type": "SpriteRenderer", "fields": { "Sprite": "{{sprite}}" } } ] }""";

    /// <summary>
    /// The first two cases spell out the whole message after the folder. The bird case reaches its
    /// art through a controller and gives only the tail, leaving open which of the controller's
    /// sprites is reported.
    /// </summary>
    public static TheoryData<string, int, string, string> Misplaced => new()
    {
        // what, build index, objects, the end of the problem expected
        { "a ship sprite in a city level", 3, Renderer("Hull", SpriteOf(ArtSets.Space)),
            $"03-probe.json: Hull: SpriteRenderer.Sprite: sprite '{SpriteOf(ArtSets.Space)}' is in art set 'space', which scene 3 does not load (it loads common, skyline, platforms, city)" },
        { "a fortress sprite on the main menu", 0, Renderer("Wall", SpriteOf(ArtSets.Fortress)),
            $"00-probe.json: Wall: SpriteRenderer.Sprite: sprite '{SpriteOf(ArtSets.Fortress)}' is in art set 'fortress', which the main menu does not load (it loads common)" },
        { "a bird's controller in a ship level", 14, """{ "name": "Bird", "components": [ { "type": "SpriteRenderer" }, { "type": "Animator", "fields": { "Controller": "Bird" } } ] }""",
            "which scene 14 does not load (it loads common, map, space)" },
    };

    [Theory]
    [MemberData(nameof(Misplaced))]
    public void A_scene_naming_art_of_a_set_it_does_not_load_is_refused(string what, int buildIndex, string objects, string expected)
    {
        var problems = Check(buildIndex, objects);
        Assert.True(problems.Any(p => p.EndsWith(expected, StringComparison.Ordinal)), $"{what}:\n{string.Join("\n", problems)}");
    }

    /// <summary>
    /// The first case places the template as an object. In the second nothing is placed: the
    /// template is named only inside the spawns field, so the check has to follow that name to the
    /// sprite.
    /// </summary>
    [Theory]
    [InlineData(26, """{ "template": "StreetLamp", "name": "Lamp" }""", "Lamp: SpriteRenderer.Sprite: sprite '{0}' is in art set 'city', which scene 26 does not load")]
    [InlineData(14, """{ "name": "Plan", "components": [ { "type": "ShipLevelPlan", "fields": { "spawns": [ { "at": 5, "spawn": "StreetLamp" } ] } } ] }""",
        "Plan: ShipLevelPlan.spawns (template 'StreetLamp'): sprite '{0}' is in art set 'city', which scene 14 does not load")]
    public void Art_named_through_a_template_is_found_in_an_instance_and_in_a_field_the_code_spawns_from(int buildIndex, string objects, string expected)
    {
        var sprite = SpriteOf(ArtSets.City);
        var template = ("StreetLamp", $$"""{ "name": "StreetLamp", "components": [ { "type": "SpriteRenderer", "fields": { "Sprite": "{{sprite}}" } } ] }""");
        var problems = Check(buildIndex, objects, template);
        // Contains is used because the list of loaded sets follows the expected text.
        Assert.True(problems.Any(p => p.Contains(string.Format(expected, sprite))), string.Join("\n", problems));
    }

    [Fact]
    public void Art_of_the_sets_a_scene_loads_passes_and_developer_scenes_may_show_everything()
    {
        // Scene 3 loads the city set, so a city sprite passes there; index -1 passes with a space
        // sprite.
        Assert.Empty(Check(3, Renderer("Lamp", SpriteOf(ArtSets.City))));
        Assert.Empty(Check(-1, Renderer("Hull", SpriteOf(ArtSets.Space))));
    }

    [Fact]
    public void Every_shipped_scene_names_only_art_of_the_sets_it_loads()
    {
        // No ContentRoot is given here, so the game reads its default content instead of a probe
        // folder.
        var rt = GameSetup.Create(new GameOptions { DataDir = Path.Combine(_root, "data"), Audio = false });
        Assert.DoesNotContain(rt.Services.Require<SceneCatalog>().CheckAll(), p => p.Contains("art set"));
    }

    [Fact]
    public void Every_controller_names_sprites_of_the_kit()
    {
        var names = GameAnimations.SpriteNamesByController();
        // The map may hold keys beyond ControllerNames. They are filtered out, so this demands an
        // entry for every listed controller without refusing the extra ones.
        Assert.Equal(GameAnimations.ControllerNames.Order(), names.Keys.Where(GameAnimations.ControllerNames.Contains).Order());
        Assert.All(names.Values.SelectMany(v => v), n => Assert.NotNull(GameSetup.SharedArt.SetOf(n)));
        // Adding 0 to the name appends the digit, which gives the name of the first idle frame.
        Assert.Contains(SpriteNames.HeroIdle + 0, names[GameAnimations.Player]);
    }

    public static TheoryData<int> ShippedKinds => new() { ArtSets.MainMenuScene, ArtSets.MapScene, ArtSets.FirstCityScene, ArtSets.FirstSpaceScene, ArtSets.FirstFortressScene };

    /// <summary>Every sprite the running scene's components hold (renderers, images, particles, animation frames).</summary>
    private static HashSet<Sprite> SpritesIn(Runtime rt)
    {
        var found = new HashSet<Sprite>();
        // Accepts a single sprite or any sequence of them, and skips null values and null
        // elements.
        void Take(object? v)
        {
            if (v is Sprite s) found.Add(s);
            else if (v is IEnumerable<Sprite> list) foreach (var x in list) if (x != null) found.Add(x);
        }
        foreach (var o in rt.ActiveScene.AllObjects)
            foreach (var c in o.GetComponents<Component>())
            {
                var t = c.GetType();
                // Reflection also reaches private fields and the backing fields of
                // auto-properties. Private fields declared in a base class are not returned for a
                // derived type.
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                    if (f.FieldType == typeof(Sprite) || typeof(IEnumerable<Sprite>).IsAssignableFrom(f.FieldType)) Take(f.GetValue(c));
                // Animation frames sit inside the controller's clips, not in sprite fields of the
                // component, so they are walked by layer, state, track and key. A state without a
                // clip adds nothing.
                if (c is Chunkfall.Engine.Animation.Animator { Controller: { } ctl })
                    foreach (var state in ctl.Layers.SelectMany(l => l.States))
                        foreach (var track in state.Clip?.SpriteTracks ?? [])
                            foreach (var k in track.Keys) found.Add(k.Sprite);
            }
        return found;
    }

    [Theory]
    [MemberData(nameof(ShippedKinds))]
    public void A_running_scene_of_each_kind_has_its_sets_drawn_and_shows_nothing_from_other_sets(int buildIndex)
    {
        var rt = GameSetup.Create(new GameOptions { DataDir = Path.Combine(_root, "data"), Audio = false });
        // Loading synchronously and stepping one frame lets the scene run before its sprites are
        // collected.
        rt.SynchronousLoads = true;
        rt.LoadSceneNow(buildIndex);
        rt.Step(1f / 60f);
        var sets = ArtSets.ForScene(buildIndex);
        var art = GameSetup.SharedArt;
        Assert.All(sets, s => Assert.True(art.IsResident(s), $"set '{s}' of scene {buildIndex} is not drawn"));
        var sprites = SpritesIn(rt);
        // Without this, a scene that yielded no sprites would pass the loop below unchecked.
        Assert.NotEmpty(sprites);
        var world = RenderWorld.Of(rt);
        foreach (var s in sprites)
        {
            var set = art.SetOf(s.Name);
            // A sprite that belongs to no set fails here too, because SetOf then gives null.
            Assert.True(set != null && sets.Contains(set), $"scene {buildIndex} shows '{s.Name}' of set '{set}'");
            Assert.True(world.PageOf(s) >= 0, $"'{s.Name}' is not in scene {buildIndex}'s render world");
        }
    }
}
