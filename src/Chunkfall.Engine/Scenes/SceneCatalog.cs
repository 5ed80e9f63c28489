/*
 * Connects a content folder to a runtime through callbacks that load on demand, so registration
 * looks only at scene headers and template file names. RegisterAll walks the folders and hands
 * each entry to RegisterScene or RegisterTemplate, whose callbacks later ask the loader to read,
 * validate and build. The loader calls back through TemplateFile whenever it needs a template's
 * file, and both sides share one name-to-file map, scanned on first use and then kept. CheckAll
 * runs the same reading without building and gathers the problems.
 */
using Chunkfall.Engine.Core;

namespace Chunkfall.Engine.Scenes;

/// <summary>
/// Registers the scene files of a content folder ("scenes/*.json", each naming its build index) and the
/// template files ("templates/**/NAME.json", loadable by NAME) with a runtime.
/// </summary>
public sealed class SceneCatalog
{
    private readonly Runtime _rt;
    private readonly string _root;

    public SceneLoader Loader { get; }
    public string ScenesFolder => Path.Combine(_root, "scenes");
    public string TemplatesFolder => Path.Combine(_root, "templates");

    public SceneCatalog(Runtime rt, string contentRoot, params System.Reflection.Assembly[] componentAssemblies)
    {
        _rt = rt;
        _root = contentRoot;
        // The loader only stores this lookup and calls it while reading, so the template folder is
        // not scanned here.
        Loader = new SceneLoader(TemplateFile, componentAssemblies);
    }

    /// <summary>
    /// Null until the first lookup; files added after that scan are not seen by this catalog.
    /// </summary>
    private Dictionary<string, string>? _templateFiles;

    /// <summary>
    /// Template files by name, from every folder under templates/: names differ by case ("Explosion" and
    /// "explosion" are two templates), which one folder cannot hold on every file system or build copy.
    /// </summary>
    private Dictionary<string, string> TemplateFiles()
    {
        if (_templateFiles != null) return _templateFiles;
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        if (Directory.Exists(TemplatesFolder))
            foreach (var file in Directory.GetFiles(TemplatesFolder, "*.json", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
            {
                var name = Path.GetFileNameWithoutExtension(file);
                // Files arrive in ordinal path order, so the first path keeps the name: with
                // a/Coin.json and b/Coin.json, Coin loads from a and b is reported.
                if (map.TryGetValue(name, out var other)) DuplicateTemplates.Add($"{file}: template '{name}' is also defined by {other}");
                else map[name] = file;
            }
        return _templateFiles = map;
    }

    /// <summary>
    /// Filled by the scan in TemplateFiles and empty before it, which is why CheckAll reads it
    /// last.
    /// </summary>
    private readonly List<string> DuplicateTemplates = new();

    private string? TemplateFile(string name) => TemplateFiles().TryGetValue(name, out var f) ? f : null;

    /// <summary>Reads the build index and name of every scene file (cheaply) and registers them; templates too.</summary>
    public void RegisterAll()
    {
        if (Directory.Exists(ScenesFolder))
            foreach (var file in Directory.GetFiles(ScenesFolder, "*.json").OrderBy(f => f, StringComparer.Ordinal))
            {
                var (name, index) = PeekHeader(file);
                RegisterScene(file, name, index);
            }
        foreach (var name in TemplateFiles().Keys) RegisterTemplate(name);
    }

    public void RegisterScene(string file, string name, int buildIndex)
    {
        // Build expects as its data the SceneDefinition that Prepare returns. The split keeps file
        // reading and validation apart from the step that changes the live scene.
        _rt.SceneRegistry.Add(new SceneEntry
        {
            Name = name,
            BuildIndex = buildIndex,
            Prepare = () => Loader.ReadScene(file),
            Build = (scene, data) =>
            {
                var def = (SceneDefinition)data;
                foreach (var (k, v) in def.Settings) scene.Settings[k] = v;
                Loader.Build(scene, def.Objects);
            },
        });
    }

    public void RegisterTemplate(string name)
    {
        _rt.Resources.Register(name, scene =>
        {
            // Each call gets its own validated tree. One definition goes in, so the built list
            // holds one root object.
            var def = Loader.ReadTemplate(name);
            return Loader.Build(scene, new[] { def })[0];
        });
    }

    private static (string name, int index) PeekHeader(string file)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file), new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = doc.RootElement;
        // A cave.json without a name registers as "cave", and without a build index as -1.
        // ReadScene uses the same defaults, so entry and definition agree.
        string name = root.TryGetProperty("name", out var n) ? n.GetString()! : Path.GetFileNameWithoutExtension(file);
        int index = root.TryGetProperty("buildIndex", out var i) ? i.GetInt32() : -1;
        return (name, index);
    }

    /// <summary>Reads and validates every scene and template; returns every problem found (the content check).</summary>
    public List<string> CheckAll()
    {
        var problems = new List<string>();
        var seen = new Dictionary<int, string>();
        if (Directory.Exists(ScenesFolder))
            foreach (var file in Directory.GetFiles(ScenesFolder, "*.json"))
            {
                try
                {
                    var def = Loader.ReadScene(file);
                    // A negative index means none was given, so several scenes may share -1.
                    if (def.BuildIndex >= 0 && seen.TryGetValue(def.BuildIndex, out var other))
                        problems.Add($"{file}: build index {def.BuildIndex} is also used by {other}");
                    seen[def.BuildIndex] = file;
                }
                catch (SceneLoadException e) { problems.AddRange(e.Problems); }
                catch (Exception e) { problems.Add($"{file}: {e.Message}"); }
            }
        foreach (var name in TemplateFiles().Keys)
        {
            try { Loader.ReadTemplate(name); }
            catch (SceneLoadException e) { problems.AddRange(e.Problems); }
        }
        problems.AddRange(DuplicateTemplates);
        return problems;
    }
}
