/*
 * Feeds mutated settings files, input scripts, scenes and templates to their readers.
 * TextMutations.Hostile builds a generator from valid seed texts, and CsCheck's Sample runs the
 * test body on what it produces. A body passes when the reader accepts the text and the result
 * works, or when it reports the problem in its own form; another exception fails the sample.
 * Samples run on one thread, and some of them share a folder or a counter that has no locking.
 */
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Input;
using Chunkfall.Engine.Scenes;
using Chunkfall.Engine.Storage;
using Chunkfall.Engine.Tests.Scenes;
using CsCheck;

namespace Chunkfall.Engine.Tests.Storage;

/// <summary>
/// Random and mutated files thrown at the readers for a second or two each: they never throw anything but
/// their own clear error, never hang, and what they accept is usable.
/// </summary>
public class ProbingTests
{
    /// <summary>As a damaged file may be: a split surrogate pair becomes the bytes of U+FFFD, not an error of the test's own writer.</summary>
    static void Write(string path, string text) => File.WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Seeds for the mutations. They cover the three sections, a non-finite float and an empty
    /// object, so that changes start close to valid input.
    /// </summary>
    static readonly string[] SettingsFiles =
    {
        """{"ints":{"isJoystick":1,"L1Timeline":1},"floats":{"arrowsSizeMulti":0.3,"musicVol":0.7,"soundsVol":0.25},"strings":{"device":"abc"}}""",
        """{"ints":{},"floats":{"x":"NaN"},"strings":{}}""",
        "{}",
    };

    [Fact]
    public void The_settings_store_opens_any_file_and_keeps_only_usable_values()
    {
        using var dir = new TempFolder();
        int n = 0;
        TextMutations.Hostile(SettingsFiles).Sample(text =>
        {
            // A folder per sample keeps a file that was set aside, or saved, by one sample out of
            // the next. The plain n++ relies on threads: 1.
            string folder = Path.Combine(dir.Path, (n++).ToString());
            Directory.CreateDirectory(folder);
            Write(Path.Combine(folder, "settings.json"), text);
            var store = new SettingsStore(new FileStore(folder));
            foreach (var key in new[] { "arrowsSizeMulti", "musicVol", "soundsVol", "x" })
                Assert.True(float.IsFinite(store.GetFloat(key, 0.5f)));
            store.SetFloat("musicVol", 0.5f); // and it can be written over, damaged or not
            // A second store reads from disk, which proves that the save replaced the damaged
            // content and not just the value in memory.
            Assert.Equal(0.5f, new SettingsStore(new FileStore(folder)).GetFloat("musicVol"));
        }, iter: 400, threads: 1);
    }

    /// <summary>
    /// Together the seeds use pointer, key, pad, cancel and wait-scene commands, with a comment and
    /// an optional finger number, so mutations reach many branches of the parser.
    /// </summary>
    static readonly string[] Scripts =
    {
        "0 screen 1280 720 96\n10 down 900 300\n12 move 950 320\n20 up\n30 tap 1000 200 1\n40 press space\n41 keydown right\n90 keyup right\n100 pad 0 a+start 0.5 0\n",
        "0 press a\n4 wait-scene 1\n10 press b # comment\n2 wait-scene 2\n0 press c\n",
        "5 cancel 1\n6 up 10 10 2\n7 pad 1 none\n8 pad 0 b 0 0 1 -1\n",
    };

    [Fact]
    public void The_input_script_parser_reads_a_script_or_names_the_bad_line()
    {
        TextMutations.Hostile(Scripts).Sample(text =>
        {
            try
            {
                // The second argument is the name that the parser puts in front of its errors,
                // which the catch below checks.
                var script = ScriptedInput.Parse(text, "probe.input");
                script.FollowScenes(new Runtime()); // an accepted script can be attached
            }
            catch (FormatException e) { Assert.StartsWith("probe.input: line ", e.Message); }
        }, time: 1, threads: 1); // one thread: the real-time sound tests run beside these
    }

    [Fact]
    public void Script_files_with_includes_load_or_give_one_clear_error()
    {
        // The three files are shared by all samples and written again at the start of each, so the
        // samples must not run in parallel.
        using var dir = new TempFolder();
        string[] names = ["a.input", "b.input", "c.input"];
        var files = Gen.Select(TextMutations.Hostile(Scripts), Gen.Int[0, 2], Gen.Int[0, 2], Gen.Int[0, 50]);
        files.Sample((text, self, other, at) =>
        {
            // With self 0, other 1 and at 4, a.input includes b.input and b.input includes
            // a.input: a cycle. With at 3, b.input asks for missing.input instead. When self
            // equals other, the second write replaces the first, and the file ends by including
            // itself or missing.input.
            foreach (var name in names) Write(dir.File(name), text);
            // Each file includes another (or itself) somewhere: chains, cycles, missing files.
            Write(dir.File(names[self]), $"{at} include {names[other]}\n" + text);
            Write(dir.File(names[other]), text + $"\n3 include {(at % 3 == 0 ? "missing.input" : names[self])}\n");
            // Loading may succeed, since a mutated script can still be valid. If it fails, the
            // message must be a single line that is not blank, however deep the include chain was.
            try { ScriptedInput.FromFile(dir.File(names[self])); }
            catch (FormatException e) { Assert.False(string.IsNullOrWhiteSpace(e.Message)); Assert.DoesNotContain("\n", e.Message); }
        }, iter: 300, threads: 1);
    }

    /// <summary>
    /// The valid scene that is mutated. It holds numbers, flags, text, vectors, a colour, an enum
    /// name, single and listed references, a child, and a template instance with overrides, so
    /// damage can hit many kinds of field.
    /// </summary>
    const string SceneText = """
    { "name": "Probe", "buildIndex": 3,
      "settings": {},
      "objects": [
        { "name": "Tower", "tag": "Enemy", "layer": 9, "active": true, "position": [1, 2, 3], "rotation": 90, "scale": [-1, 1],
          "components": [ { "type": "Turret", "enabled": true, "fields": {
              "speed": 2.5, "shots": 7, "armed": true, "label": "top", "aim": [1, -1], "tint": "#ff8000",
              "mood": "Angry", "muzzle": { "ref": "./Muzzle" }, "pivot": { "ref": "Other" },
              "buddy": { "ref": "Other", "component": "Turret" }, "targets": [ { "ref": "Other" }, { "ref": "Tower/Muzzle" } ],
              "steps": [0.5, 1] } } ],
          "children": [ { "name": "Muzzle", "active": false } ] },
        { "name": "Other", "components": [ { "type": "Turret" } ] },
        { "template": "robot", "name": "robot 1", "position": [5, 0],
          "overrides": [ { "path": "gun", "active": false }, { "type": "Turret", "enabled": false, "fields": { "speed": 9 } } ] }
      ] }
    """;

    /// <summary>
    /// The template that the scene's "robot" object uses. Its "gun" child is the target of the
    /// reference here and of an override in the scene.
    /// </summary>
    const string RobotText = """
    { "name": "robot", "tag": "Enemy", "layer": 9,
      "components": [ { "type": "Turret", "fields": { "speed": 1.5, "muzzle": { "ref": "~/gun" } } } ],
      "children": [ { "name": "gun", "position": [0.5, 0.25] } ] }
    """;

    [Fact]
    public void Scenes_and_templates_load_or_every_problem_names_its_file()
    {
        // Scene and template are mutated independently, so a sample may pair a good scene with a
        // damaged template or the reverse.
        var texts = Gen.Select(TextMutations.Hostile([SceneText]), TextMutations.Hostile([RobotText]));
        texts.Sample((scene, robot) =>
        {
            using var f = new ContentFolder();
            Write(Path.Combine(f.Root, "scenes", "03-probe.json"), scene);
            // This scene is never mutated, so scene 0 can be loaded whatever happened to the
            // probe.
            f.Scene("00-start", """{ "name": "Start", "buildIndex": 0, "objects": [ { "name": "keep" } ] }""");
            Write(Path.Combine(f.Root, "templates", "robot.json"), robot);
            var rt = new Runtime();
            var catalog = new SceneCatalog(rt, f.Root, typeof(SceneLoaderTests).Assembly);
            catalog.RegisterAll();
            foreach (var p in catalog.CheckAll())
                Assert.True(p.StartsWith(f.Root), $"a problem that names no file: {p}");
            rt.LoadSceneNow(0);
            // A damaged probe may not get registered, or may have changed its build index, so it
            // is loaded just when index 3 exists.
            if (rt.SceneRegistry.Has(3)) rt.LoadSceneNow(3); // the probe replaces the start scene, or the start scene runs on
            Assert.True(rt.ActiveScene.Name == "Start" || rt.ActiveScene.BuildIndex == 3 || rt.ActiveScene.Name == "Empty");
            // Stepping, changing the scene and loading the template afterwards show that the
            // runtime still works after whatever was loaded.
            rt.Step(1 / 60f);
            rt.CreateScene("t");
            rt.Resources.Load("robot");
        }, time: 2, threads: 1);
    }
}
