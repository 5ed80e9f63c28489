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

    /// <summary>Problems found while registering: unreadable headers, build indices or names used twice.</summary>
    public IReadOnlyList<string> RegistrationProblems => _registrationProblems;
    private readonly List<string> _registrationProblems = new();

    /// <summary>
    /// Reads the build index and name of every scene file (cheaply) and registers them; templates too.
    /// A file whose header cannot be read is still registered (by its file name, and by the number it
    /// starts with), so that loading it reports its problems instead of the game failing to start.
    /// Two files claiming one build index or name are both refused when loaded.
    /// </summary>
    public void RegisterAll()
    {
        var headers = new List<(string file, string name, int index)>();
        if (Directory.Exists(ScenesFolder))
            foreach (var file in Directory.GetFiles(ScenesFolder, "*.json").OrderBy(f => f, StringComparer.Ordinal))
            {
                var (name, index, problem) = PeekHeader(file);
                if (problem != null) { _registrationProblems.Add(problem); Log.Warn(problem); }
                headers.Add((file, name, index));
            }
        var clashes = new Dictionary<string, string>();
        foreach (var g in headers.Where(h => h.index >= 0).GroupBy(h => h.index).Where(g => g.Count() > 1))
            Clash(g.Select(h => h.file).ToList(), $"build index {g.Key}", clashes);
        foreach (var g in headers.GroupBy(h => h.name, StringComparer.Ordinal).Where(g => g.Count() > 1))
            Clash(g.Select(h => h.file).ToList(), $"scene name '{g.Key}'", clashes);
        foreach (var (file, name, index) in headers)
            RegisterScene(file, name, index, clashes.GetValueOrDefault(file));
        foreach (var name in TemplateFiles().Keys) RegisterTemplate(name);
    }

    private void Clash(List<string> files, string what, Dictionary<string, string> clashes)
    {
        foreach (var f in files)
        {
            var problem = $"{f}: {what} is also used by {string.Join(", ", files.Where(o => o != f))}";
            clashes[f] = clashes.TryGetValue(f, out var before) ? before + "\n" + problem : problem;
            _registrationProblems.Add(problem);
            Log.Warn(problem);
        }
    }

    public void RegisterScene(string file, string name, int buildIndex) => RegisterScene(file, name, buildIndex, null);

    private void RegisterScene(string file, string name, int buildIndex, string? refusal)
    {
        _rt.SceneRegistry.Add(new SceneEntry
        {
            Name = name,
            BuildIndex = buildIndex,
            Prepare = () => refusal != null ? throw new SceneLoadException(refusal.Split('\n')) : Loader.ReadScene(file),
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

    /// <summary>
    /// The scene's name and build index, read without building anything. Never throws: when the file cannot
    /// be read, the name is the file's and the index the number its name starts with ("02-level01" → 2).
    /// </summary>
    private static (string name, int index, string? problem) PeekHeader(string file)
    {
        string stem = Path.GetFileNameWithoutExtension(file);
        int digits = stem.TakeWhile(char.IsAsciiDigit).Count();
        int fallbackIndex = digits is > 0 and < 6 ? int.Parse(stem[..digits], System.Globalization.CultureInfo.InvariantCulture) : -1;
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file), SceneLoader.FileOptions);
            var root = doc.RootElement;
            if (root.ValueKind != System.Text.Json.JsonValueKind.Object) return (stem, fallbackIndex, $"{file}: the file is not a JSON object");
            string name = stem;
            int index = -1;
            if (root.TryGetProperty("name", out var n))
            {
                if (n.ValueKind != System.Text.Json.JsonValueKind.String) return (stem, fallbackIndex, $"{file}: name: expected a string, found {n.GetRawText()}");
                name = n.GetString()!;
            }
            if (root.TryGetProperty("buildIndex", out var i) && !i.TryGetInt32(out index))
                return (name, fallbackIndex, $"{file}: buildIndex: expected a whole number, found {i.GetRawText()}");
            return (name, index, null);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            return (stem, fallbackIndex, $"{file}: cannot read: {e.Message}");
        }
    }

    /// <summary>Reads and validates every scene and template; returns every problem found (the content check).</summary>
    /// <remarks>A problem met through several scenes or instances (a bad template) is listed once; one bad file never stops the others being checked.</remarks>
    public List<string> CheckAll()
    {
        var problems = new List<string>(_registrationProblems.Where(p => !p.Contains(": cannot read: ")));
        if (Directory.Exists(ScenesFolder))
            foreach (var file in Directory.GetFiles(ScenesFolder, "*.json").OrderBy(f => f, StringComparer.Ordinal))
            {
                try { Loader.ReadScene(file); }
                catch (SceneLoadException e) { problems.AddRange(e.Problems); }
                catch (Exception e) { problems.Add($"{file}: {e.GetType().Name}: {e.Message}"); }
            }
        foreach (var name in TemplateFiles().Keys)
        {
            try { Loader.ReadTemplate(name); }
            catch (SceneLoadException e) { problems.AddRange(e.Problems); }
            catch (Exception e) { problems.Add($"{TemplateFile(name)}: {e.GetType().Name}: {e.Message}"); }
        }
        problems.AddRange(DuplicateTemplates);
        return problems.Distinct().ToList();
    }
}
