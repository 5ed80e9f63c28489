/*
 * Writes valid and faulty content into a ContentFolder and checks what the engine builds from it:
 * objects, component fields, references, template instances and scene switches. Setup registers
 * the folder with a SceneCatalog, after which tests go through the Runtime to load scenes by index
 * or name and templates through Resources. Turret is the component the JSON fills in, and
 * HostileContentTests uses it too. Loads come in three forms, immediate, requested and background,
 * and the last two are driven forward with Step.
 */
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Scenes;
using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.Tests.Scenes;

/// <summary>
/// The expected messages quote these names in this order ("'Sad' is not one of Calm, Angry"), so
/// renaming or swapping them breaks tests in both classes.
/// </summary>
public enum Mood { Calm, Angry }

/// <summary>
/// Gives the loader one field for each kind of value it must convert. JSON keys match the field
/// names exactly, so renaming a field turns its key into an "unknown field" problem.
/// </summary>
public class Turret : Behaviour
{
    /// <summary>
    /// Problems name the .NET type, so a bad value here reads "expected a Single".
    /// </summary>
    public float speed;
    public int shots = 3;
    public bool armed;
    public string label = "";
    public Vector2 aim;
    public ColorF tint = ColorF.White;
    public Mood mood;
    /// <summary>
    /// Filled from a "ref" path that yields the object itself. For pivot and buddy the same kind of
    /// path yields that object's Transform or its Turret, according to the field's type.
    /// </summary>
    public GameObject? muzzle;
    public Transform? pivot;
    public Turret? buddy;
    public List<GameObject> targets = new();
    public float[] steps = Array.Empty<float>();
    /// <summary>
    /// Static, so the count carries over between instances and tests; set it to zero before the
    /// load to be measured.
    /// </summary>
    public static int awakeCount;
    public override void Awake() => awakeCount++;
}

public class SceneLoaderTests
{
    /// <summary>
    /// "~/gun" starts at the robot's own root and not at a name, so it still resolves in an
    /// instance called "robot 1".
    /// </summary>
    private const string Robot = """
    { "name": "robot", "tag": "Enemy", "layer": 9,
      "components": [ { "type": "Turret", "fields": { "speed": 1.5, "muzzle": { "ref": "~/gun" } } } ],
      "children": [ { "name": "gun", "position": [0.5, 0.25] } ] }
    """;

    /// <summary>
    /// Registers what the folder holds at this moment; a test that adds files later calls it again.
    /// </summary>
    private static (Runtime rt, SceneCatalog cat) Setup(ContentFolder f)
    {
        var rt = new Runtime();
        var cat = new SceneCatalog(rt, f.Root, typeof(SceneLoaderTests).Assembly);
        cat.RegisterAll();
        return (rt, cat);
    }

    [Fact]
    public void Builds_objects_fields_references_and_template_instances()
    {
        using var f = new ContentFolder();
        f.Template("robot", Robot);
        // Tower refers to Other, which is declared after it, so references can be resolved only
        // once the objects exist. "./Muzzle" starts at the object holding the component, while
        // "Other" and "Tower/Muzzle" start at the scene's top level.
        f.Scene("level", """
        { "name": "Level", "buildIndex": 2,
          "objects": [
            { "name": "Tower", "position": [1, 2, 3], "rotation": 90, "scale": [-1, 1],
              "components": [ { "type": "Turret", "fields": {
                  "speed": 2.5, "shots": 7, "armed": true, "label": "top", "aim": [1, -1], "tint": "#ff8000",
                  "mood": "Angry", "muzzle": { "ref": "./Muzzle" }, "pivot": { "ref": "Other" },
                  "buddy": { "ref": "Other" }, "targets": [ { "ref": "Other" }, { "ref": "Tower/Muzzle" } ],
                  "steps": [0.5, 1] } } ],
              "children": [ { "name": "Muzzle", "active": false } ] },
            { "name": "Other", "components": [ { "type": "Turret" } ] },
            { "template": "robot", "name": "robot 1", "position": [5, 0],
              "overrides": [ { "type": "Turret", "fields": { "speed": 9 } } ] }
          ] }
        """);
        var (rt, _) = Setup(f);
        var scene = rt.LoadSceneNow(2);
        Assert.Equal("Level", scene.Name);
        var tower = scene.Find("Tower")!;
        var t = tower.GetComponent<Turret>()!;
        Assert.Equal((2.5f, 7, true, "top", Mood.Angry), (t.speed, t.shots, t.armed, t.label, t.mood));
        Assert.Equal(new Vector2(1, -1), t.aim);
        // In #ff8000 the green byte is 0x80 = 128, so 128 / 255 ≈ 0.502, compared to four
        // decimals.
        Assert.Equal(1f, t.tint.R); Assert.Equal(128 / 255f, t.tint.G, 4);
        // Muzzle is inactive, yet both the reference and Find must reach it.
        Assert.Same(scene.Find("Tower/Muzzle"), t.muzzle);
        Assert.False(t.muzzle!.ActiveSelf);
        Assert.Same(scene.Find("Other")!.Transform, t.pivot);
        Assert.Same(scene.Find("Other")!.GetComponent<Turret>(), t.buddy);
        Assert.Equal(new[] { scene.Find("Other"), scene.Find("Tower/Muzzle") }, t.targets);
        Assert.Equal(new[] { 0.5f, 1f }, t.steps);
        Assert.Equal(new Vector3(1, 2, 3), tower.Transform.Position);
        Assert.Equal(-1, tower.Transform.LocalScale.X);

        var robot = scene.Find("robot 1")!;
        Assert.Equal(("Enemy", 9), (robot.Tag, robot.Layer));
        var rt2 = robot.GetComponent<Turret>()!;
        // The override replaces the template's 1.5, while the fields it leaves out keep the
        // template's values.
        Assert.Equal(9f, rt2.speed);
        // The reference must point at this instance's own gun, not at the template's.
        Assert.Same(robot.Transform.GetChild(0).GameObject, rt2.muzzle);
    }

    /// <summary>
    /// Checks that both Turrets have run Awake by the time LoadSceneNow returns, with no Step in
    /// between.
    /// </summary>
    [Fact]
    public void Every_object_wakes_before_any_start_after_a_load()
    {
        using var f = new ContentFolder();
        f.Scene("s", """{ "name": "S", "buildIndex": 0, "objects": [ { "name": "a", "components": [ { "type": "Turret" } ] }, { "name": "b", "components": [ { "type": "Turret" } ] } ] }""");
        var (rt, _) = Setup(f);
        Turret.awakeCount = 0;
        rt.LoadSceneNow(0);
        Assert.Equal(2, Turret.awakeCount);
    }

    /// <summary>
    /// One row is valid and expects no problem: "." lets a Turret refer to itself, and "~/K" leads
    /// child K from the root A back to K. Nested objects are reported by their path, as in "P/G".
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "A", "components": [ { "type": "Nope" } ] }""", "A: unknown component 'Nope'")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Turret", "fields": { "sped": 1 } } ] }""", "A: Turret.sped: unknown field")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Turret", "fields": { "speed": "fast" } } ] }""", "A: Turret.speed: expected a Single")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Turret", "fields": { "muzzle": { "ref": "B/C" } } } ] }""", "A: Turret.muzzle: reference 'B/C' points at nothing")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Turret", "fields": { "buddy": { "ref": "." } } } ], "children": [ { "name": "K", "components": [ { "type": "Turret", "fields": { "buddy": { "ref": "~/K" } } } ] } ] }""", "")]
    [InlineData("""{ "name": "P", "children": [ { "template": "ghost", "name": "G" } ] }""", "P/G: unknown template 'ghost'")]
    [InlineData("""{ "name": "A", "layer": 40 }""", "A: layer 40 is not in 0–31")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Turret", "fields": { "mood": "Sad" } } ] }""", "A: Turret.mood: 'Sad' is not one of Calm, Angry")]
    public void Bad_content_is_refused_with_the_file_object_path_and_field(string obj, string expected)
    {
        using var f = new ContentFolder();
        var file = f.Scene("bad", $$"""{ "name": "Bad", "buildIndex": 5, "objects": [ {{obj}} ] }""");
        var (rt, cat) = Setup(f);
        var problems = cat.CheckAll();
        // The valid row needs the opposite assertion, that nothing at all is reported.
        if (expected == "") { Assert.Empty(problems); return; }
        Assert.Contains(problems, p => p.StartsWith(file + ": ") && p.Contains(expected));
    }

    /// <summary>
    /// Tries the same broken scene through LoadScene and LoadSceneAsync. The first shows its
    /// refusal only in the scene that stays active, the second also in its operation's Failed and
    /// Error.
    /// </summary>
    [Fact]
    public void A_broken_scene_never_replaces_the_running_one()
    {
        using var f = new ContentFolder();
        f.Scene("good", """{ "name": "Good", "buildIndex": 0, "objects": [ { "name": "keep" } ] }""");
        f.Scene("bad", """{ "name": "Bad", "buildIndex": 1, "objects": [ { "name": "x", "components": [ { "type": "Nope" } ] } ] }""");
        var (rt, _) = Setup(f);
        rt.LoadSceneNow(0);
        rt.LoadScene(1);
        rt.Step(1 / 60f);
        Assert.Equal("Good", rt.ActiveScene.Name);
        var op = rt.LoadSceneAsync(1);
        // A background load may take several frames, so the test steps until it ends. IsDone
        // becomes true on failure as well, so Failed has to be read separately.
        Waits.StepUntil(() => op.IsDone, () => rt.Step(1 / 60f));
        Assert.True(op.Failed);
        Assert.Contains("unknown component 'Nope'", op.Error);
        Assert.Equal("Good", rt.ActiveScene.Name);
        Assert.NotNull(rt.ActiveScene.Find("keep"));
    }

    [Fact]
    public void Background_load_keeps_the_old_scene_running_until_the_new_one_is_ready()
    {
        using var f = new ContentFolder();
        f.Scene("a", """{ "name": "A", "buildIndex": 0, "objects": [ { "name": "a" } ] }""");
        f.Scene("b", """{ "name": "B", "buildIndex": 1, "objects": [ { "name": "b" } ] }""");
        var (rt, _) = Setup(f);
        rt.LoadSceneNow(0);
        var a = rt.ActiveScene.Find("a")!;
        var op = rt.LoadSceneAsync("B");
        // The old scene's object is checked before each step, so it has to survive for as long as
        // the load is unfinished.
        Waits.StepUntil(() => op.IsDone, () => { Assert.True(a.Exists()); rt.Step(1 / 60f); });
        Assert.True(op.IsDone);
        Assert.False(op.Failed);
        Assert.Equal(("B", 1), (rt.ActiveScene.Name, rt.ActiveScene.BuildIndex));
        Assert.False(a.Exists());
    }

    /// <summary>
    /// With SynchronousLoads set, one Step is enough to finish a background load, whether it
    /// succeeds or fails, so no waiting loop is needed.
    /// </summary>
    [Fact]
    public void Synchronous_background_loads_switch_at_the_end_of_the_frame_they_were_asked_in()
    {
        using var f = new ContentFolder();
        f.Scene("a", """{ "name": "A", "buildIndex": 0, "objects": [ { "name": "a" } ] }""");
        f.Scene("b", """{ "name": "B", "buildIndex": 1, "objects": [ { "name": "b" } ] }""");
        f.Scene("bad", """{ "name": "Bad", "buildIndex": 2, "objects": [ { "name": "x", "components": [ { "type": "Nope" } ] } ] }""");
        var (rt, _) = Setup(f);
        rt.SynchronousLoads = true;
        rt.LoadSceneNow(0);
        var op = rt.LoadSceneAsync("B");
        Assert.Equal("A", rt.ActiveScene.Name); // still this frame's scene
        rt.Step(1 / 60f);
        Assert.True(op.IsDone && !op.Failed);
        Assert.Equal("B", rt.ActiveScene.Name);

        var bad = rt.LoadSceneAsync(2);
        rt.Step(1 / 60f);
        Assert.True(bad.Failed);
        Assert.Equal("B", rt.ActiveScene.Name);
    }

    [Fact]
    public void Templates_in_subfolders_load_by_name_and_names_may_differ_only_by_case()
    {
        using var f = new ContentFolder();
        f.Template("Blast", """{ "name": "big", "scale": [2, 2] }""");
        // The third argument puts this file in a subfolder, which keeps Blast and blast apart even
        // on a file system that ignores case.
        f.Template("blast", """{ "name": "small" }""", "small");
        var (rt, cat) = Setup(f);
        rt.CreateScene("t");
        // Templates are found by file name and not by the "name" in their JSON: "Blast" gives the
        // object called "big".
        Assert.Equal("big", rt.Resources.Load("Blast")!.Name);
        Assert.Equal("small", rt.Resources.Load("blast")!.Name);
        Assert.Empty(cat.CheckAll());
        // Same name and same case in another subfolder is a real clash, since the folder is no
        // part of a template's name.
        f.Template("blast", """{ "name": "again" }""", "other");
        var (_, cat2) = Setup(f);
        Assert.Contains(cat2.CheckAll(), p => p.Contains("template 'blast' is also defined by"));
    }

    [Fact]
    public void Templates_load_by_name_and_copies_are_independent()
    {
        using var f = new ContentFolder();
        f.Template("robot", Robot);
        var (rt, _) = Setup(f);
        rt.CreateScene("t");
        var tpl = rt.Resources.Load("robot")!;
        Assert.NotNull(tpl);
        Assert.Null(rt.Resources.Load("missing"));
        var a = GameObject.Instantiate(tpl, new Vector3(1, 0, 0));
        var b = GameObject.Instantiate(tpl, new Vector3(2, 0, 0));
        a.GetComponent<Turret>()!.speed = 100;
        Assert.Equal(1.5f, b.GetComponent<Turret>()!.speed);
        // Instantiate must redirect references inside the copy, so the muzzle is the copy's own
        // gun.
        Assert.Same(a.Transform.GetChild(0).GameObject, a.GetComponent<Turret>()!.muzzle);
        Assert.Same(a, rt.FindWithTag("Enemy")); // the hidden template is not part of the scene
    }
}
