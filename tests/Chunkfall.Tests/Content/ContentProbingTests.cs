using Chunkfall.Engine.Core;
using Chunkfall.Engine.Scenes;
using Chunkfall.Testing;
using CsCheck;

namespace Chunkfall.Tests.Content;

/// <summary>
/// The game's own scene and template files, cut, spliced and salted with hostile values, read by the game's
/// own loader for a couple of seconds: each is read or refused with problems that all name their file, and
/// nothing else is ever thrown.
/// </summary>
public sealed class ContentProbingTests : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("cf-content-probe-").FullName;
    readonly Runtime rt;
    readonly SceneCatalog catalog;

    public ContentProbingTests()
    {
        // A copy of the real content, so its templates can be damaged one at a time.
        foreach (var file in Directory.GetFiles(GameSetup.DefaultContentRoot, "*.json", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(root, Path.GetRelativePath(GameSetup.DefaultContentRoot, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        rt = GameSetup.Create(new GameOptions { DataDir = Path.Combine(root, "data"), Audio = false, ContentRoot = root });
        rt.SynchronousLoads = true;
        catalog = rt.Services.Require<SceneCatalog>();
    }

    public void Dispose()
    {
        Time.TimeScale = 1f;
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    static void Write(string path, string text) => File.WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    static void Refused(SceneLoadException e, string root)
    {
        Assert.NotEmpty(e.Problems);
        foreach (var p in e.Problems) Assert.True(p.StartsWith(root), $"a problem that names no file: {p}");
    }

    [Fact]
    public void Damaged_scene_files_are_read_or_refused_by_file_and_a_few_are_played()
    {
        var scenes = Directory.GetFiles(Path.Combine(root, "scenes"), "*.json").Select(File.ReadAllText).ToArray();
        string probe = Path.Combine(root, "probe.json");
        catalog.RegisterScene(probe, "Probe", 99);
        int played = 0;
        TextMutations.Hostile(scenes).Sample(text =>
        {
            Write(probe, text);
            try { catalog.Loader.ReadScene(probe); }
            catch (SceneLoadException e) { Refused(e, root); return; }
            if (played++ >= 4) return;
            // An accepted damaged scene runs like any other: whatever its values, the frame loop goes on.
            rt.LoadSceneNow(0);
            rt.LoadSceneNow(99);
            for (int f = 0; f < 30; f++) rt.Step(1 / 60f);
        }, time: 2, threads: 1);
    }

    [Fact]
    public void Damaged_template_files_are_read_or_refused_by_file_wherever_they_are_used()
    {
        var templates = Directory.GetFiles(Path.Combine(root, "templates"), "*.json", SearchOption.AllDirectories);
        var originals = templates.Select(File.ReadAllText).ToArray();
        var level = Directory.GetFiles(Path.Combine(root, "scenes"), "02-*.json").Single();
        var damage = Gen.Select(Gen.Int[0, templates.Length - 1], TextMutations.Mutated(originals));
        damage.Sample((i, text) =>
        {
            Write(templates[i], text);
            catalog.Loader.ForgetTemplates();
            try { catalog.Loader.ReadTemplate(Path.GetFileNameWithoutExtension(templates[i])); }
            catch (SceneLoadException e) { Refused(e, root); }
            try { catalog.Loader.ReadScene(level); }
            catch (SceneLoadException e) { Refused(e, root); }
            rt.CreateScene("spawn");
            rt.Resources.Register(Path.GetFileNameWithoutExtension(templates[i]), s => catalog.Loader.Build(s, [catalog.Loader.ReadTemplate(Path.GetFileNameWithoutExtension(templates[i]))])[0]);
            rt.Resources.Load(Path.GetFileNameWithoutExtension(templates[i])); // spawning it at run time: a copy or nothing
            File.WriteAllText(templates[i], originals[i]);
        }, time: 2, threads: 1);
    }
}

/// <summary>A scene file broken in the installed content: the game still starts in every mode, and the check names the file.</summary>
public sealed class BrokenInstalledContentTests : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("cf-broken-content-").FullName;

    public void Dispose()
    {
        Time.TimeScale = 1f;
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    public static TheoryData<string> BrokenLevels() => new()
    {
        "{ \"name\": \"Level01\", \"buildIndex\": 2, \"objects\": [ { \"name\": \"x\" } ",
        "{ \"name\": 12, \"buildIndex\": 2, \"objects\": [] }",
        "{ \"name\": \"Level01\", \"buildIndex\": \"two\", \"objects\": [] }",
        "{ \"name\": \"Level01\", \"buildIndex\": 2, \"objects\": [" + new string('[', 100) + new string(']', 100) + "] }",
    };

    [Theory]
    [MemberData(nameof(BrokenLevels))]
    public void The_game_starts_the_map_runs_and_the_check_names_the_file(string level)
    {
        foreach (var file in Directory.GetFiles(GameSetup.DefaultContentRoot, "*.json", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(root, Path.GetRelativePath(GameSetup.DefaultContentRoot, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        var broken = Directory.GetFiles(Path.Combine(root, "scenes"), "02-*.json").Single();
        File.WriteAllText(broken, level);

        var rt = GameSetup.Create(new GameOptions { DataDir = Path.Combine(root, "data"), Audio = false, ContentRoot = root });

        Assert.Contains(rt.Services.Require<SceneCatalog>().CheckAll(), p => p.StartsWith(broken + ": "));
        Assert.Equal("WorldMap", rt.LoadSceneNow(1).Name);
        rt.LoadSceneNow(2); // level 1 cannot start: the map runs on
        Assert.Equal("WorldMap", rt.ActiveScene.Name);
        for (int f = 0; f < 10; f++) rt.Step(1 / 60f);
    }
}
