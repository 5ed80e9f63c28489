/*
 * Checks that lasers, chunk clocks and glass panes with unusable settings are reported with file,
 * object and field, and that well-formed ones are not. Check wraps the given objects in a single
 * scene file, creates a game over that private folder and returns what the scene catalog reports.
 * The bad cases each look for one expected message, while the passing case puts all three kinds of
 * object into one scene.
 */
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Scenes;

namespace Chunkfall.Tests.Content;

/// <summary>Level data that cannot work is refused when read, naming the file, the object and the field.</summary>
public sealed class ContentRulesTests : IDisposable
{
    /// <summary>
    /// Each test case runs on its own instance and so gets its own folder, which Check fills and
    /// Dispose removes.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "cf-rules-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { try { Directory.Delete(_root, true); } catch (IOException) { } }

    /// <summary>
    /// The templates folder stays empty, so the objects passed in must spell out their components
    /// instead of naming a template. Problems are returned unfiltered.
    /// </summary>
    private List<string> Check(string objects)
    {
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        Directory.CreateDirectory(Path.Combine(_root, "templates"));
        File.WriteAllText(Path.Combine(_root, "scenes", "90-bad.json"), $$"""
            { "name": "Bad", "buildIndex": -1, "objects": [ {{objects}} ] }
            """);
        // The data folder lies under the same root, so Dispose clears it along with the content.
        var rt = GameSetup.Create(new GameOptions { DataDir = Path.Combine(_root, "data"), ContentRoot = _root, Audio = false });
        return rt.Services.Require<SceneCatalog>().CheckAll().ToList();
    }

    /// <summary>
    /// Object paths join parent and child names with a slash, as in Chunk 3/Laser, and a reference
    /// such as ./B1 names a child of the object that holds it. A pane without startClosed counts as
    /// starting open, and a collider without an enabled entry counts as on. A time of 0 and a
    /// missing time give the same message, since both fall short of "above 0".
    /// </summary>
    public static TheoryData<string, string> BadObjects => new()
    {
        {
            """{ "name": "Chunk 3", "children": [ { "name": "Laser", "components": [ { "type": "LaserSmall", "fields": { "size": 4, "laserBase1": { "ref": "./B1" } } } ], "children": [ { "name": "B1", "components": [ { "type": "SpriteRenderer" } ] } ] } ] }""",
            "90-bad.json: Chunk 3/Laser: LaserSmall.laserBase2: a laser needs both of its emitter bases"
        },
        {
            """{ "name": "Gate", "components": [ { "type": "Laser", "fields": { "size": 3 } } ] }""",
            "90-bad.json: Gate: Laser.laser1: a laser needs both of its ends"
        },
        {
            """{ "name": "SceneManager", "children": [ { "name": "Chunk 2", "components": [ { "type": "TemplateController", "fields": { "timeStamp": true, "timeBeforeFall": -5 } } ] } ] }""",
            "90-bad.json: SceneManager/Chunk 2: TemplateController.timeBeforeFall: a countdown cannot be negative (-5)"
        },
        {
            """{ "name": "Chunk 4", "components": [ { "type": "TemplateController", "fields": { "timeStamp": true } } ] }""",
            "90-bad.json: Chunk 4: TemplateController.timeBeforeFall: a chunk with a clock needs its seconds"
        },
        {
            """{ "name": "Pane", "components": [ { "type": "ClosingPlatform", "fields": { "startClosed": true, "timeOpen": 2.5, "timeClosed": 1.5 } }, { "type": "BoxCollider2D" } ] }""",
            "90-bad.json: Pane: ClosingPlatform.startClosed: a pane that starts closed needs its BoxCollider2D off, or it holds the character up while it shows open"
        },
        {
            """{ "name": "Pane", "components": [ { "type": "ClosingPlatform", "fields": { "timeOpen": 2.5, "timeClosed": 1.5 } }, { "type": "BoxCollider2D", "enabled": false } ] }""",
            "90-bad.json: Pane: ClosingPlatform.startClosed: a pane that starts open needs its BoxCollider2D on, or the character falls through the glass"
        },
        {
            """{ "name": "Pane", "components": [ { "type": "ClosingPlatform", "fields": { "timeOpen": 2.5 } } ] }""",
            "90-bad.json: Pane: ClosingPlatform.colliderBody: a glass platform needs a collider of its own to stand on"
        },
        {
            """{ "name": "Pane", "components": [ { "type": "ClosingPlatform", "fields": { "timeOpen": 0, "timeClosed": 1.5 } }, { "type": "BoxCollider2D" } ] }""",
            "90-bad.json: Pane: ClosingPlatform.timeOpen: a glass platform needs seconds above 0 in each state"
        },
        {
            """{ "name": "Pane", "components": [ { "type": "ClosingPlatform", "fields": { "timeOpen": 2.5 } }, { "type": "BoxCollider2D" } ] }""",
            "90-bad.json: Pane: ClosingPlatform.timeClosed: a glass platform needs seconds above 0 in each state"
        },
    };

    [Theory]
    [MemberData(nameof(BadObjects))]
    public void A_bad_laser_clock_or_glass_pane_is_named_by_file_object_and_field(string objects, string expected)
    {
        var problems = Check(objects);
        // The text before the file name is the temporary folder, so only the end is compared. Any
        // lets further problems stand beside the expected one: the pane without a collider, for
        // example, also lacks its timeClosed.
        Assert.True(problems.Any(p => p.EndsWith(expected, StringComparison.Ordinal)), string.Join("\n", problems));
    }

    [Fact]
    public void A_laser_with_both_ends_a_clock_with_its_seconds_and_panes_set_as_they_start_pass()
    {
        // Mirrors the bad cases with each rule met: both laser bases resolve to children, the
        // clock has 18 seconds, the open pane's collider is on and the closed pane's is off, and
        // both panes give two times above 0.
        var problems = Check("""
            { "name": "Chunk", "components": [ { "type": "TemplateController", "fields": { "timeStamp": true, "timeBeforeFall": 18 } } ],
              "children": [ { "name": "Laser", "components": [ { "type": "LaserSmall", "fields": { "size": 4, "laserBase1": { "ref": "./B1" }, "laserBase2": { "ref": "./B2" } } } ],
                              "children": [ { "name": "B1", "components": [ { "type": "SpriteRenderer" } ] }, { "name": "B2", "components": [ { "type": "SpriteRenderer" } ] } ] },
                            { "name": "Open Pane", "components": [ { "type": "ClosingPlatform", "fields": { "timeOpen": 2.5, "timeClosed": 1.5 } }, { "type": "BoxCollider2D" } ] },
                            { "name": "Closed Pane", "components": [ { "type": "ClosingPlatform", "fields": { "startClosed": true, "timeOpen": 2.5, "timeClosed": 1.5 } }, { "type": "BoxCollider2D", "enabled": false } ] } ] }
            """);
        // Only problems that name this scene file count, and the message lists everything found.
        Assert.True(!problems.Any(p => p.Contains("90-bad.json")), string.Join("\n", problems));
    }
}
