/*
 * Writes malformed scene and template JSON into a ContentFolder and checks that the engine answers
 * with problem texts instead of exceptions. A test writes its files first and then calls Setup,
 * which creates a Runtime and registers the folder with a SceneCatalog. CheckAll returns the
 * problems as strings that start with the file's path, and the tests match on that path and on
 * part of the message. Several tests also load a good scene followed by a broken one, and expect
 * the good one to stay active.
 */
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Scenes;

namespace Chunkfall.Engine.Tests.Scenes;

/// <summary>
/// Broken content files never crash the catalogue, the check or a load: each problem names the file, the
/// object path and the field, the other files are still checked, and the running scene carries on.
/// </summary>
public class HostileContentTests
{
    /// <summary>
    /// Build index 0 and the object "keep" are what the tests look for afterwards: a refused load
    /// must leave this scene active.
    /// </summary>
    private const string Good = """{ "name": "Good", "buildIndex": 0, "objects": [ { "name": "keep" } ] }""";

    /// <summary>
    /// Component types are looked up in the assembly passed here, which also holds Turret, so
    /// "type": "Turret" resolves and "Nope" does not. Call it after the files are written, because
    /// RegisterAll runs inside it.
    /// </summary>
    private static (Runtime rt, SceneCatalog cat) Setup(ContentFolder f)
    {
        var rt = new Runtime();
        var cat = new SceneCatalog(rt, f.Root, typeof(SceneLoaderTests).Assembly);
        cat.RegisterAll();
        return (rt, cat);
    }

    /// <summary>
    /// Each row holds a whole file, so faults can sit in the JSON syntax as well as in the header
    /// values. The row with 200 opening and 200 closing brackets is balanced; its nesting depth is
    /// what makes it unreadable, not a missing bracket. Where a value has the wrong type, the
    /// message quotes it as found, so "two" keeps its quotes while 12 and null have none.
    /// </summary>
    public static TheoryData<string, string> BrokenHeaders() => new()
    {
        // scene file text, what its problem says
        { """{ "name": "Bad", "buildIndex": 3, "objects": [ { "name": "x" } """, "cannot read" },
        { """{ "name": 12, "buildIndex": 3 }""", "name: expected a string, found 12" },
        { """{ "name": "Bad", "buildIndex": "two" }""", "buildIndex: expected a whole number, found \"two\"" },
        { """{ "name": "Bad", "buildIndex": 3.5 }""", "buildIndex: expected a whole number" },
        { """{ "name": null, "buildIndex": 3 }""", "name: expected a string, found null" },
        { "{ \"name\": \"Bad\", \"buildIndex\": 3, \"objects\": [ " + new string('[', 200) + new string(']', 200) + " ] }", "cannot read" },
        { "[ 1, 2 ]", "not a JSON object" },
        { "", "cannot read" },
        // A lone surrogate escape in a key: the reader trips over it while it looks for keys written twice.
        { """{ "name": "Bad", "buildIndex": 3, "objects": [ { "name": "x", "\ud800": 1 } ] }""", "cannot read" },
    };

    /// <summary>
    /// The bad file is named 03-bad because several rows offer no usable buildIndex, such as "two",
    /// 3.5 or an empty file. The test then asks for scene 3 in spite of that.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenHeaders))]
    public void A_scene_whose_header_cannot_be_read_is_reported_and_the_others_still_load(string text, string expected)
    {
        using var f = new ContentFolder();
        f.Scene("00-good", Good);
        var bad = f.Scene("03-bad", text);
        var (rt, cat) = Setup(f);

        // Path and message are matched separately, so other words may stand between them.
        Assert.Contains(cat.CheckAll(), p => p.StartsWith(bad + ": ") && p.Contains(expected));
        Assert.Equal("Good", rt.LoadSceneNow(0).Name);
        Assert.True(rt.SceneRegistry.Has(3)); // known by the number its file starts with, so asking for it is no crash
        // The load must return without throwing; an exception here would fail the test before the
        // checks on the active scene.
        rt.LoadSceneNow(3);
        Assert.Equal("Good", rt.ActiveScene.Name);
        Assert.NotNull(rt.ActiveScene.Find("keep"));
    }

    /// <summary>
    /// Numbers are picked around type limits: 1e400 is too large even for a double, 1e39 fits a
    /// double but not a float (about 3.4e38), and 1e10 exceeds an int (2147483647). The moods "999"
    /// and "Calm, Angry" are strings that .NET's own enum parsing accepts, so these rows demand
    /// that just a single declared name passes. Objects without a usable name have no "A: " in
    /// front of their message, and a bad array element is named by its index, as in "[1]".
    /// </summary>
    public static TheoryData<string, string> BadObjects() => new()
    {
        // one object of a scene, the problem after "FILE: "
        { """{ "name": "A", "position": [1, null] }""", "A: property 'position': expected a number a float holds, found null" },
        { """{ "name": "A", "scale": [1e400, 1] }""", "A: property 'scale': expected a number a float holds, found 1e400" },
        { """{ "name": "A", "rotation": "left" }""", "A: property 'rotation': expected a number" },
        { """{ "name": null }""", "property 'name': expected a string, found null" },
        { """{ "name": 7 }""", "property 'name': expected a string, found 7" },
        { """{ "name": "A", "active": "yes" }""", "A: property 'active': expected true or false" },
        { """{ "name": "A", "layer": 1e10 }""", "A: property 'layer': expected a whole number" },
        { """{ "name": "A", "rect": 3 }""", "A: property 'rect': expected an object" },
        { """{ "name": "A", "tag": "\ud800" }""", "A: property 'tag': a string that is not valid text" },
        { """{ "name": "\udc00x" }""", "property 'name': a string that is not valid text" },
        { """{ "name": "A", "children": {} }""", "A: children: expected an array" },
        { """{ "name": "A", "components": { "type": "Turret" } }""", "A: components: expected an array" },
        { """{ "name": "A", "components": [ { "type": 5 } ] }""", "A: component type: expected a string, found 5" },
        { """{ "name": "A", "components": [ { "type": "Turret", "enabled": "yes" } ] }""", "A: Turret.enabled: expected true or false, found \"yes\"" },
        { """{ "name": "A", "components": [ { "type": "Turret", "fields": [] } ] }""", "A: Turret: fields: expected an object" },
        { """{ "name": "A", "components": [ { "type": "Turret", "fields": { "muzzle": { "ref": 5 } } } ] }""", "A: Turret.muzzle: expected a string, found 5" },
        { """{ "name": "A", "components": [ { "type": "Turret", "fields": { "buddy": { "ref": ".", "component": false } } } ] }""", "A: Turret.buddy: expected a string, found false" },
        { """{ "name": "A", "components": [ { "type": "Turret", "fields": { "speed": 1e400 } } ] }""", "A: Turret.speed: expected a Single" },
        { """{ "name": "A", "components": [ { "type": "Turret", "fields": { "speed": null } } ] }""", "A: Turret.speed: null is not a Single" },
        { """{ "name": "A", "components": [ { "type": "Turret", "fields": { "aim": [0, null] } } ] }""", "A: Turret.aim: expected a Vector2" },
        { """{ "name": "A", "components": [ { "type": "Turret", "fields": { "steps": [1, 1e39] } } ] }""", "A: Turret.steps: [1]: expected a Single" },
        { """{ "name": "A", "components": [ { "type": "Turret", "fields": { "mood": "999" } } ] }""", "A: Turret.mood: '999' is not one of Calm, Angry" },
        { """{ "name": "A", "components": [ { "type": "Turret", "fields": { "mood": "Calm, Angry" } } ] }""", "A: Turret.mood: 'Calm, Angry' is not one of" },
        { """{ "name": "A", "components": [ { "type": "Turret", "fields": { "shots": 2.5 } } ] }""", "A: Turret.shots: expected a Int32" },
        { """{ "name": "A", "components": [ { "type": "Turret", "fields": { "tint": 5 } } ] }""", "A: Turret.tint: expected a ColorF" },
        { """{ "template": 5 }""", "template: expected a string, found 5" },
        { """{ "name": "A", "components": [ { "type": "Turret", "fields": { "speed": 1, "speed": 2 } } ] }""", "cannot read" }, // which one was meant?
        { """{ "template": "robot", "name": "r", "overrides": [ { "type": 1 } ] }""", "r: override: expected a string, found 1" },
        { """{ "template": "robot", "name": "r", "overrides": [ { "path": "gun", "active": 1 } ] }""", "r: override: expected true or false, found 1" },
        { """{ "template": "robot", "name": "r", "overrides": [ { "type": "Turret", "enabled": null } ] }""", "r: override: expected true or false, found null" },
    };

    /// <summary>
    /// Three files are checked together: the row's object in 05-bad, a different fault in 06-other,
    /// and a good scene to fall back on.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadObjects))]
    public void A_bad_value_is_a_problem_naming_file_object_and_field_and_the_next_file_is_still_checked(string obj, string expected)
    {
        using var f = new ContentFolder();
        // The override rows need a template that exists and is valid, with a Turret and a child
        // "gun" to aim at; otherwise they would fail on the template and not on the override.
        f.Template("robot", """{ "name": "robot", "components": [ { "type": "Turret" } ], "children": [ { "name": "gun" } ] }""");
        // With two dollar signs, single braces are plain JSON text and only the doubled ones
        // insert the row's object.
        var file = f.Scene("05-bad", $$"""{ "name": "Bad", "buildIndex": 5, "objects": [ {{obj}} ] }""");
        // The fault here is deliberate: its message can only turn up if checking went on to this
        // file as well as 05-bad.
        var other = f.Scene("06-other", """{ "name": "Other", "buildIndex": 6, "objects": [ { "name": "B", "components": [ { "type": "Nope" } ] } ] }""");
        f.Scene("00-good", Good);
        var (rt, cat) = Setup(f);

        var problems = cat.CheckAll();

        Assert.Contains(problems, p => p.StartsWith(file + ": ") && p.Contains(expected));
        Assert.Contains(problems, p => p.StartsWith(other + ": ") && p.Contains("unknown component 'Nope'"));
        rt.LoadSceneNow(0);
        // Scene 5 is asked for while Good is active. The refusal shows in the active scene's name,
        // as no exception is expected.
        rt.LoadSceneNow(5);
        Assert.Equal("Good", rt.ActiveScene.Name);
    }

    /// <summary>
    /// The settings row carries a valid empty objects array, which leaves settings as its only
    /// fault.
    /// </summary>
    public static TheoryData<string, string> BadSceneBodies() => new()
    {
        { """{ "name": "Bad", "buildIndex": 5, "objects": {} }""", "objects: expected an array of objects" },
        { """{ "name": "Bad", "buildIndex": 5, "objects": "none" }""", "objects: expected an array of objects" },
        { """{ "name": "Bad", "buildIndex": 5, "settings": [], "objects": [] }""", "settings: expected an object" },
    };

    [Theory]
    [MemberData(nameof(BadSceneBodies))]
    public void A_scene_body_of_the_wrong_kind_is_refused_not_read_as_empty(string text, string expected)
    {
        using var f = new ContentFolder();
        var file = f.Scene("05-bad", text);
        var (_, cat) = Setup(f);
        // Compared as a whole string, unlike the other tests: for a fault in the scene body no
        // object path may stand between file and message.
        Assert.Contains(cat.CheckAll(), p => p == $"{file}: {expected}");
    }

    /// <summary>
    /// Neither file wins the shared number. Loading by index 4 is refused, and so is loading by the
    /// name "A", although that name is unique.
    /// </summary>
    [Fact]
    public void Two_scenes_with_one_build_index_are_both_refused_when_loaded()
    {
        using var f = new ContentFolder();
        f.Scene("00-good", Good);
        var a = f.Scene("04-a", """{ "name": "A", "buildIndex": 4, "objects": [ { "name": "a" } ] }""");
        var b = f.Scene("04-b", """{ "name": "B", "buildIndex": 4, "objects": [ { "name": "b" } ] }""");
        var (rt, cat) = Setup(f);

        rt.LoadSceneNow(0);
        rt.LoadSceneNow(4);
        Assert.Equal("Good", rt.ActiveScene.Name);
        rt.LoadSceneNow("A");
        Assert.Equal("Good", rt.ActiveScene.Name);
        var problems = cat.CheckAll();
        // The clash is reported from both sides, so whichever file a maintainer opens, its problem
        // names the other one.
        Assert.Contains($"{a}: build index 4 is also used by {b}", problems);
        Assert.Contains($"{b}: build index 4 is also used by {a}", problems);
    }

    /// <summary>
    /// The robot template is used five times, four in 05-many and once in 06-more, and broken is
    /// used twice. Assert.Single requires exactly one match among the problems of both scenes, so a
    /// report per instance or per scene would fail.
    /// </summary>
    [Fact]
    public void A_bad_template_is_reported_once_however_many_instances_use_it()
    {
        using var f = new ContentFolder();
        // Two independent faults in one template: "fast" is no number and "sped" is no field. Both
        // must be reported, so the first may not hide the second.
        f.Template("robot", """{ "name": "robot", "components": [ { "type": "Turret", "fields": { "speed": "fast", "sped": 1 } } ] }""");
        f.Template("broken", """{ "name": "broken", "components": [ { "type": 5 } ] }""");
        f.Scene("05-many", """
        { "name": "Many", "buildIndex": 5, "objects": [
            { "template": "robot", "name": "r1" }, { "template": "robot", "name": "r2" },
            { "name": "group", "children": [ { "template": "robot", "name": "r3" } ] },
            { "template": "robot", "name": "r4", "overrides": [ { "type": "Turret", "fields": { "speed": "slow" } } ] } ] }
        """);
        // A second scene using the same templates shows that the once-only rule spans the whole
        // CheckAll call.
        f.Scene("06-more", """{ "name": "More", "buildIndex": 6, "objects": [ { "template": "robot" }, { "template": "broken" }, { "name": "g", "children": [ { "template": "broken" } ] } ] }""");
        var (rt, cat) = Setup(f);

        var problems = cat.CheckAll();

        Assert.Single(problems, p => p.Contains("Turret.sped: unknown field"));
        // The robot.json condition is needed because r4's override gives the same Turret.speed
        // message; without it two problems would match.
        Assert.Single(problems, p => p.Contains("Turret.speed: expected a Single") && p.Contains("robot.json"));
        Assert.Single(problems, p => p.Contains("component type: expected a string"));
        // An instance's own override is its problem, reported where the instance is.
        Assert.Single(problems, p => p.Contains("05-many.json: r4: Turret.speed: expected a Single"));
        rt.CreateScene("t");
        Assert.Null(rt.Resources.Load("broken")); // spawning it at run time gives nothing, not a crash
    }
}
