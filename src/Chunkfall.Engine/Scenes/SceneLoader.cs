using System.Collections;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Chunkfall.Engine.Core;
using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.Scenes;

/// <summary>Every problem found in a scene or template file; the scene is not started.</summary>
public sealed class SceneLoadException : Exception
{
    public IReadOnlyList<string> Problems { get; }
    /// <summary>
    /// The message joins the problems line by line for logs, while Problems keeps them apart for
    /// callers that merge several files, as the content check does.
    /// </summary>
    public SceneLoadException(IReadOnlyList<string> problems) : base(string.Join("\n", problems)) { Problems = problems; }
}

/// <summary>
/// Reads scene and template files (JSON; see docs/scene-format.md), expands template instances, validates
/// component types, field names, values and references, and builds the object tree. Reading and validation
/// touch no live objects, so they may run on a worker thread.
/// </summary>
public sealed class SceneLoader
{
    /// <summary>
    /// A checked value waiting for its live objects. Validation creates it, and Build calls it with
    /// a resolve function that maps a definition to the GameObject made from it.
    /// </summary>
    private delegate object? ValueFactory(Func<ObjectDefinition, GameObject> resolve);

    /// <summary>
    /// Holds each type under both its short and its full name, so its values repeat.
    /// </summary>
    private readonly Dictionary<string, Type> _componentTypes = new();
    /// <summary>
    /// Short names shared by several types. FindComponentType refuses them, and the full name still
    /// works.
    /// </summary>
    private readonly HashSet<string> _ambiguous = new();
    /// <summary>
    /// Keyed by the exact field type. Storing a typed lookup as Func&lt;string, object?&gt; relies
    /// on delegate variance, which works for reference types only; hence the class constraint on
    /// RegisterAsset.
    /// </summary>
    private readonly Dictionary<Type, Func<string, object?>> _assets = new();
    private readonly Dictionary<string, Func<JsonNode, object>> _settingsReaders = new();
    private readonly Func<string, string?> _templateFile;
    /// <summary>
    /// Fully expanded but unvalidated trees. Copies are made both on storing and on taking, because
    /// callers rename, move and override what they receive.
    /// </summary>
    private readonly Dictionary<string, ObjectDefinition> _templateCache = new();
    /// <summary>
    /// Guards the template cache only. It is not held while parsing, so two threads may parse the
    /// same template, and the later result replaces an equal one.
    /// </summary>
    private readonly object _lock = new();

    /// <param name="templateFile">Finds the file of a template by name, or null when there is none.</param>
    public SceneLoader(Func<string, string?> templateFile, params Assembly[] componentAssemblies)
    {
        _templateFile = templateFile;
        // The engine's own assembly is always included, and Distinct keeps it from being scanned
        // twice, which would otherwise be harmless but wasted work. Types need a public
        // parameterless constructor because CreateObject makes them through Activator.
        foreach (var asm in componentAssemblies.Append(typeof(SceneLoader).Assembly).Distinct())
            foreach (var t in asm.GetTypes())
                if (typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) != null)
                {
                    if (_componentTypes.TryGetValue(t.Name, out var prev) && prev != t) _ambiguous.Add(t.Name);
                    _componentTypes[t.Name] = t;
                    _componentTypes[t.FullName!] = t;
                }
    }

    /// <summary>Named assets of a type (sprites, clips, controllers) written in files as their name.</summary>
    public void RegisterAsset<T>(Func<string, T?> lookup) where T : class => _assets[typeof(T)] = lookup;

    /// <summary>Scene-wide set-up under "settings" → key, turned into the object the system expects.</summary>
    public void RegisterSettings(string key, Func<JsonNode, object> read) => _settingsReaders[key] = read;

    public IEnumerable<Type> ComponentTypes => _componentTypes.Values.Distinct();

    /// <summary>Game rules a whole scene must meet (e.g. the objects a level cannot start without); each returns its problems.</summary>
    public List<Func<SceneDefinition, IEnumerable<string>>> SceneRules { get; } = new();

    // ------------------------------------------------------------ reading

    /// <summary>
    /// How content files are parsed: comments and trailing commas allowed; a key written twice in one object is
    /// an error of the file (which of the two was meant cannot be known), not an exception of the reader.
    /// </summary>
    public static readonly JsonDocumentOptions FileOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, AllowDuplicateProperties = false,
    };

    /// <summary>Parses a content file; a lone surrogate escape in a key already throws here (see <see cref="IsUnreadable"/>).</summary>
    public static JsonNode? ParseFile(string file) => JsonNode.Parse(System.IO.File.ReadAllText(file), documentOptions: FileOptions);

    /// <summary>What reading a content file throws for a broken file: bad JSON, bad UTF-16 escapes, a disk error.</summary>
    public static bool IsUnreadable(Exception e) => e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException;

    public SceneDefinition ReadScene(string file)
    {
        var problems = new List<string>();
        JsonNode? root;
        try { root = ParseFile(file); }
        catch (Exception e) when (IsUnreadable(e)) { throw new SceneLoadException(new[] { $"{file}: cannot read: {e.Message}" }); }
        var def = new SceneDefinition { File = file };
        if (root is not JsonObject obj) throw new SceneLoadException(new[] { $"{file}: the file is not a JSON object" });
        def.Name = System.IO.Path.GetFileNameWithoutExtension(file);
        if (obj.ContainsKey("name"))
            try { def.Name = Text(obj["name"]); } catch (FormatException e) { problems.Add($"{file}: name: {e.Message}"); }
        if (obj.ContainsKey("buildIndex"))
            try { def.BuildIndex = Whole(obj["buildIndex"]); } catch (FormatException e) { problems.Add($"{file}: buildIndex: {e.Message}"); }
        if (obj["settings"] is not (null or JsonObject)) problems.Add($"{file}: settings: expected an object");
        if (obj["objects"] is not (null or JsonArray)) problems.Add($"{file}: objects: expected an array of objects");
        // Scene parts ("include"): their settings and objects come first; the scene's own settings win key by
        // key, and a root object of the scene replaces the part's root object of the same name in its place.
        var partRoots = new List<ObjectDefinition>();
        if (obj["include"] is JsonNode include)
            foreach (var (partFile, part) in ReadParts(include, file, problems))
            {
                ReadSettings(part["settings"], partFile, def, problems);
                if (part["objects"] is JsonArray partObjects)
                    foreach (var o in partObjects)
                        foreach (var d in ReadEntries(o, null, partFile, problems, new HashSet<string>())) { d.PartFile = partFile; partRoots.Add(d); }
            }
        ReadSettings(obj["settings"], file, def, problems);
        def.Objects.AddRange(partRoots);
        if (obj["objects"] is JsonArray objs)
            foreach (var o in objs)
                foreach (var d in ReadEntries(o, null, file, problems, new HashSet<string>()))
                {
                    int same = def.Objects.FindIndex(r => r.Name == d.Name && partRoots.Contains(r));
                    if (same >= 0) { partRoots.Remove(def.Objects[same]); def.Objects[same] = d; }
                    else def.Objects.Add(d);
                }
        foreach (var (k, _) in obj)
            if (k is not ("name" or "buildIndex" or "settings" or "objects" or "include" or "//")) problems.Add($"{file}: unknown scene property '{k}'");
        if (problems.Count == 0) Validate(def.Objects, file, problems);
        if (problems.Count == 0)
            foreach (var rule in SceneRules)
                foreach (var p in rule(def)) problems.Add($"{file}: {p}");
        if (problems.Count > 0) throw new SceneLoadException(problems.Distinct().ToList());
        return def;
    }

    private void ReadSettings(JsonNode? node, string file, SceneDefinition def, List<string> problems)
    {
        if (node is not JsonObject settings) return;
        foreach (var (k, v) in settings)
        {
            if (v == null) continue;
            if (!_settingsReaders.TryGetValue(k, out var reader)) { problems.Add($"{file}: settings.{k}: unknown setting"); continue; }
            try { def.Settings[k] = reader(v); }
            catch (Exception e) { problems.Add($"{file}: settings.{k}: {e.Message}"); }
        }
    }

    /// <summary>The scene parts named by "include" (one name or a list), read from "parts/NAME.json" beside the scene.</summary>
    private static List<(string file, JsonObject part)> ReadParts(JsonNode include, string file, List<string> problems)
    {
        var names = new List<string>();
        try
        {
            if (include is JsonArray list) foreach (var n in list) names.Add(n!.GetValue<string>());
            else names.Add(include.GetValue<string>());
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or NullReferenceException)
        {
            problems.Add($"{file}: include: expected a part name or a list of part names");
            return new();
        }
        var parts = new List<(string, JsonObject)>();
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(file)) ?? ".";
        foreach (var name in names)
        {
            var partFile = System.IO.Path.Combine(System.IO.Path.GetDirectoryName(file) ?? "", "parts", name + ".json");
            if (name.Length == 0 || name.Contains('/') || name.Contains('\\') || name.Contains("..") || !System.IO.File.Exists(System.IO.Path.Combine(dir, "parts", name + ".json")))
            {
                problems.Add($"{file}: include: unknown scene part '{name}' (looked for {partFile})");
                continue;
            }
            try
            {
                var node = ParseFile(partFile);
                if (node is not JsonObject part) { problems.Add($"{partFile}: the file is not a JSON object"); continue; }
                foreach (var (k, _) in part)
                    if (k is not ("settings" or "objects" or "//")) problems.Add($"{partFile}: unknown scene part property '{k}'");
                parts.Add((partFile, part));
            }
            catch (Exception e) when (IsUnreadable(e)) { problems.Add($"{partFile}: cannot read: {e.Message}"); }
        }
        return parts;
    }

    /// <summary>
    /// One entry of an object list: the object, or with "repeat" its copies — "step": [dx, dy] (a row or a run:
    /// copy i at position + i × step), "arc": {"radius", "from", "to"} (degrees, round the entry's position) or
    /// "at": [[x, y], …] (offsets from the entry's position). Copies are named "NAME 1" … "NAME n".
    /// </summary>
    private List<ObjectDefinition> ReadEntries(JsonNode? node, ObjectDefinition? parent, string file, List<string> problems, HashSet<string> chain)
    {
        var result = new List<ObjectDefinition>();
        if (node is not JsonObject o || o["repeat"] is not JsonNode repeat)
        {
            var single = ReadObject(node, parent, file, problems, chain);
            if (single != null) result.Add(single);
            return result;
        }
        var proto = ReadObject(node, parent, file, problems, chain);
        if (proto == null) return result;
        string where = $"{file}: {proto.Path}: repeat";
        var offsets = ReadRepeat(repeat, where, problems);
        for (int i = 0; i < offsets.Count; i++)
        {
            var copy = i == offsets.Count - 1 ? proto : proto.DeepCopy(parent);
            copy.Name = $"{proto.Name} {i + 1}";
            copy.Position = new[] { proto.Position[0] + offsets[i].X, proto.Position[1] + offsets[i].Y, proto.Position[2] };
            result.Add(copy);
        }
        return result;
    }

    private static List<Vector2> ReadRepeat(JsonNode repeat, string where, List<string> problems)
    {
        var offsets = new List<Vector2>();
        try
        {
            if (repeat is not JsonObject r) { problems.Add($"{where}: expected an object with \"count\" and \"step\", \"arc\" or \"at\""); return offsets; }
            foreach (var (k, _) in r)
                if (k is not ("count" or "step" or "arc" or "at" or "//")) problems.Add($"{where}: unknown property '{k}'");
            int forms = (r["step"] != null ? 1 : 0) + (r["arc"] != null ? 1 : 0) + (r["at"] != null ? 1 : 0);
            if (forms != 1) { problems.Add($"{where}: give exactly one of \"step\", \"arc\" and \"at\""); return offsets; }
            if (r["at"] is JsonNode at)
            {
                if (at is not JsonArray points || points.Count == 0) { problems.Add($"{where}.at: expected a list of [x, y] offsets"); return offsets; }
                if (r["count"] != null && Whole(r["count"]) != points.Count) problems.Add($"{where}.count: {r["count"]} but \"at\" lists {points.Count} places");
                foreach (var p in points)
                {
                    var f = ReadFloats(p, 2, 0f);
                    offsets.Add(new Vector2(f[0], f[1]));
                }
                return offsets;
            }
            if (r["count"] is not JsonNode countNode) { problems.Add($"{where}.count: missing"); return offsets; }
            int count = Whole(countNode);
            if (count < 1 || count > 200) { problems.Add($"{where}.count: {count} is not in 1–200"); return offsets; }
            if (r["step"] is JsonNode stepNode)
            {
                var s = ReadFloats(stepNode, 2, 0f);
                for (int i = 0; i < count; i++) offsets.Add(new Vector2(s[0] * i, s[1] * i));
                return offsets;
            }
            if (r["arc"] is not JsonObject arc) { problems.Add($"{where}.arc: expected {{\"radius\", \"from\", \"to\"}}"); return offsets; }
            foreach (var (k, _) in arc)
                if (k is not ("radius" or "from" or "to" or "//")) problems.Add($"{where}.arc: unknown property '{k}'");
            if (arc["radius"] is not JsonNode rn || arc["from"] is not JsonNode fn || arc["to"] is not JsonNode tn)
            {
                problems.Add($"{where}.arc: needs \"radius\", \"from\" and \"to\"");
                return offsets;
            }
            float radius = Number(rn), from = Number(fn), to = Number(tn);
            if (!(radius > 0f)) { problems.Add($"{where}.arc.radius: {radius} must be above 0"); return offsets; }
            for (int i = 0; i < count; i++)
            {
                float a = (count == 1 ? from : from + (to - from) * i / (count - 1)) * MathF.PI / 180f;
                offsets.Add(new Vector2(MathF.Round(radius * MathF.Cos(a), 4), MathF.Round(radius * MathF.Sin(a), 4)));
            }
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or InvalidCastException)
        {
            problems.Add($"{where}: {e.Message}");
            offsets.Clear();
        }
        return offsets;
    }

    /// <summary>Drops the template trees read so far, so that edited template files are read again.</summary>
    public void ForgetTemplates()
    {
        lock (_lock) _templateCache.Clear();
    }

    /// <summary>A template's tree (validated), as a fresh copy.</summary>
    public ObjectDefinition ReadTemplate(string name)
    {
        var problems = new List<string>();
        var d = LoadTemplate(name, "?", problems, new HashSet<string>());
        if (d != null && problems.Count == 0) Validate(new List<ObjectDefinition> { d }, _templateFile(name) ?? name, problems);
        if (problems.Count > 0 || d == null) throw new SceneLoadException(problems.Count > 0 ? problems.Distinct().ToList() : new[] { $"template '{name}' not found" });
        return d;
    }

    private ObjectDefinition? LoadTemplate(string name, string where, List<string> problems, HashSet<string> chain)
    {
        if (!chain.Add(name)) { problems.Add($"{where}: template '{name}' contains itself"); return null; }
        try
        {
            ObjectDefinition? cached;
            lock (_lock) _templateCache.TryGetValue(name, out cached);
            if (cached != null) return cached.DeepCopy(null);
            var file = _templateFile(name);
            if (file == null || !System.IO.File.Exists(file)) { problems.Add($"{where}: unknown template '{name}'"); return null; }
            JsonNode? node;
            try { node = ParseFile(file); }
            catch (Exception e) when (IsUnreadable(e)) { problems.Add($"{file}: cannot read: {e.Message}"); return null; }
            int before = problems.Count;
            var d = ReadObject(node, null, file, problems, chain);
            if (d == null || problems.Count > before) return null;
            d.Template = name;
            MarkOrigin(d, file);
            lock (_lock) _templateCache[name] = d.DeepCopy(null);
            return d;
        }
        finally { chain.Remove(name); }
    }

    /// <summary>Components of a template file remember where they were written, so a bad value is reported there once, not at every instance.</summary>
    private static void MarkOrigin(ObjectDefinition d, string file)
    {
        foreach (var c in d.Components) c.Origin ??= $"{file}: {d.Path}";
        foreach (var ch in d.Children) MarkOrigin(ch, file);
    }

    private ObjectDefinition? ReadObject(JsonNode? node, ObjectDefinition? parent, string file, List<string> problems, HashSet<string> chain)
    {
        if (node is not JsonObject o) { problems.Add($"{file}: {parent?.Path ?? "(root)"}: an object entry must be a JSON object"); return null; }
        ObjectDefinition d;
        string where() => $"{file}: {(parent == null ? "" : parent.Path + "/")}{Label(o["name"]) ?? Label(o["template"]) ?? "?"}";
        if (o.ContainsKey("template"))
        {
            string templateName;
            try { templateName = Text(o["template"]); }
            catch (FormatException e) { problems.Add($"{where()}: template: {e.Message}"); return null; }
            var t = LoadTemplate(templateName, where(), problems, chain);
            if (t == null) return null;
            d = t;
            d.Parent = parent;
        }
        else d = new ObjectDefinition { Parent = parent };

        foreach (var (key, value) in o)
        {
            try
            {
                switch (key)
                {
                    case "template": case "components": case "children": case "overrides": case "repeat": case "//": break;
                    case "name": d.Name = Text(value); break;
                    case "tag": d.Tag = Text(value); break;
                    case "layer":
                        d.Layer = Whole(value);
                        if (d.Layer is < 0 or > 31) problems.Add($"{file}: {d.Path}: layer {d.Layer} is not in 0–31");
                        break;
                    case "active": d.Active = Flag(value); break;
                    case "position": d.Position = ReadFloats(value, 3, 0f); break;
                    case "rotation": d.Rotation = Number(value); break;
                    case "scale": d.Scale = ReadFloats(value, 3, 1f); break;
                    case "rect": d.Rect = value is JsonObject rect ? (JsonObject)rect.DeepClone() : throw new FormatException("expected an object"); break;
                    default: problems.Add($"{file}: {d.Path}: unknown object property '{key}'"); break;
                }
            }
            catch (Exception e) when (e is InvalidOperationException or FormatException or InvalidCastException)
            {
                problems.Add($"{file}: {d.Path}: property '{key}': {e.Message}");
            }
        }

        foreach (var list in new[] { "components", "children", "overrides" })
            if (o[list] is not (null or JsonArray)) problems.Add($"{file}: {d.Path}: {list}: expected an array");

        if (o["components"] is JsonArray comps)
            foreach (var c in comps)
            {
                var cd = ReadComponent(c, d, file, problems);
                if (cd != null) d.Components.Add(cd);
            }

        if (o["overrides"] is JsonArray overrides)
            foreach (var ov in overrides) ApplyOverride(ov, d, file, problems);

        if (o["children"] is JsonArray kids)
            foreach (var k in kids) d.Children.AddRange(ReadEntries(k, d, file, problems, chain));
        return d;
    }

    private ComponentDefinition? ReadComponent(JsonNode? node, ObjectDefinition owner, string file, List<string> problems)
    {
        if (node is not JsonObject c || c["type"] is not JsonNode typeNode) { problems.Add($"{file}: {owner.Path}: a component needs a \"type\""); return null; }
        string typeName;
        try { typeName = Text(typeNode); }
        catch (FormatException e) { problems.Add($"{file}: {owner.Path}: component type: {e.Message}"); return null; }
        var type = FindComponentType(typeName, $"{file}: {owner.Path}", problems);
        if (type == null) return null;
        var cd = new ComponentDefinition { Type = type, Owner = owner };
        if (c.ContainsKey("enabled"))
            try { cd.Enabled = Flag(c["enabled"]); }
            catch (FormatException e) { problems.Add($"{file}: {owner.Path}: {typeName}.enabled: {e.Message}"); }
        if (c["fields"] is not (null or JsonObject)) problems.Add($"{file}: {owner.Path}: {typeName}: fields: expected an object");
        if (c["fields"] is JsonObject fields)
            foreach (var (k, v) in fields) cd.Fields[k] = v?.DeepClone();
        foreach (var (k, _) in c)
            if (k is not ("type" or "enabled" or "fields" or "//")) problems.Add($"{file}: {owner.Path}: {typeName}: unknown component property '{k}'");
        return cd;
    }

    private Type? FindComponentType(string name, string where, List<string> problems)
    {
        // Must come before the lookup, because the type map also holds an ambiguous short name,
        // pointing at whichever type was scanned last.
        if (_ambiguous.Contains(name)) { problems.Add($"{where}: component type '{name}' is ambiguous; use its full name"); return null; }
        if (_componentTypes.TryGetValue(name, out var t)) return t;
        problems.Add($"{where}: unknown component '{name}'");
        return null;
    }

    /// <summary>{"path": "child/path", "type": "Coin", "fields": {...}, "enabled": bool} — changes a component of the template's tree.</summary>
    private void ApplyOverride(JsonNode? node, ObjectDefinition root, string file, List<string> problems)
    {
        if (node is not JsonObject o) { problems.Add($"{file}: {root.Path}: an override must be a JSON object"); return; }
        try { ApplyOverride(o, root, file, problems); }
        catch (FormatException e) { problems.Add($"{file}: {root.Path}: override: {e.Message}"); }
    }

    private void ApplyOverride(JsonObject o, ObjectDefinition root, string file, List<string> problems)
    {
        var path = o.ContainsKey("path") ? Text(o["path"]) : "";
        var target = root;
        if (path.Length > 0)
            foreach (var part in path.Split('/'))
            {
                target = target.Children.FirstOrDefault(c => c.Name == part);
                if (target == null) { problems.Add($"{file}: {root.Path}: override path '{path}' is not in template '{root.Template}'"); return; }
            }
        if (o.ContainsKey("active")) target.Active = Flag(o["active"]);
        if (o.ContainsKey("position")) target.Position = ReadFloats(o["position"], 3, 0f);
        if (!o.ContainsKey("type")) return;
        var type = FindComponentType(Text(o["type"]), $"{file}: {target.Path}", problems);
        if (type == null) return;
        var comp = target.Components.FirstOrDefault(c => c.Type == type);
        if (comp == null) { problems.Add($"{file}: {target.Path}: override of '{type.Name}', which the object does not have"); return; }
        if (o.ContainsKey("enabled")) comp.Enabled = Flag(o["enabled"]);
        if (o["fields"] is not (null or JsonObject)) throw new FormatException("fields: expected an object");
        if (o["fields"] is JsonObject fields)
            foreach (var (k, v) in fields) { comp.Fields[k] = v?.DeepClone(); comp.Overridden.Add(k); }
    }

    private static float[] ReadFloats(JsonNode? n, int count, float fill)
    {
        if (n is not JsonArray arr || arr.Count < 2 || arr.Count > count) throw new FormatException($"expected an array of 2 to {count} numbers");
        var r = new float[count];
        for (int i = 0; i < count; i++) r[i] = i < arr.Count ? Number(arr[i]) : (i == 2 && count == 3 && fill == 1f ? 1f : fill);
        return r;
    }

    // Strict readers of plain JSON values: a wrong kind, a null or a number no float holds is a FormatException
    // (which names what was found), never a null reference or an infinity.

    private static string Text(JsonNode? n)
    {
        if (n is JsonValue v && v.GetValueKind() == JsonValueKind.String)
            try { return v.GetValue<string>(); }
            catch (InvalidOperationException e) { throw new FormatException($"a string that is not valid text ({e.Message})"); }
        throw new FormatException($"expected a string, found {Show(n)}");
    }

    private static bool Flag(JsonNode? n) => n?.GetValueKind() switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new FormatException($"expected true or false, found {Show(n)}"),
    };

    private static int Whole(JsonNode? n) =>
        n is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<int>(out var i) ? i
            : throw new FormatException($"expected a whole number, found {Show(n)}");

    private static long WholeLong(JsonNode? n) =>
        n is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<long>(out var i) ? i
            : throw new FormatException($"expected a whole number, found {Show(n)}");

    private static float Number(JsonNode? n) =>
        n is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<float>(out var f) && float.IsFinite(f) ? f
            : throw new FormatException($"expected a number a float holds, found {Show(n)}");

    private static double NumberDouble(JsonNode? n) =>
        n is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<double>(out var f) && double.IsFinite(f) ? f
            : throw new FormatException($"expected a finite number, found {Show(n)}");

    private static string Show(JsonNode? n)
    {
        if (n == null) return "null";
        string raw;
        try { raw = n.ToJsonString(); }
        catch (InvalidOperationException) { return "(text that is not valid)"; } // a lone surrogate escape somewhere inside
        return raw.Length <= 40 ? raw : raw[..40] + "…";
    }

    /// <summary>An object's name or template for messages, whatever the file holds there.</summary>
    private static string? Label(JsonNode? n) => n == null ? null : n is JsonValue v && v.GetValueKind() == JsonValueKind.String ? Show(n).Trim('"') : Show(n);

    // ------------------------------------------------------------ validation

    private void Validate(List<ObjectDefinition> roots, string file, List<string> problems)
    {
        // The full root list goes down with each object, because a reference deep in the tree may
        // name a path from any root.
        foreach (var r in roots) ValidateObject(r, roots, file, problems);
    }

    private void ValidateObject(ObjectDefinition d, List<ObjectDefinition> roots, string file, List<string> problems)
    {
        file = d.PartFile ?? file;
        foreach (var c in d.Components)
        {
            c.Values.Clear();
            foreach (var (name, node) in c.Fields)
            {
                // A value written in a template file is reported there (once), not at each of its instances.
                string at = c.Origin != null && !c.Overridden.Contains(name) ? c.Origin : $"{file}: {d.Path}";
                string where = $"{at}: {c.Type.Name}.{name}";
                var member = FindMember(c.Type, name);
                if (member == null) { problems.Add($"{where}: unknown field"); continue; }
                try { c.Values[name] = Convert(node, member.Value.type, d, roots, where); }
                catch (Exception e) when (e is SceneValueException or FormatException or InvalidOperationException or InvalidCastException or OverflowException)
                { problems.Add($"{where}: {e.Message}"); }
            }
        }
        foreach (var ch in d.Children) ValidateObject(ch, roots, file, problems);
    }

    /// <summary>
    /// Carries a conversion failure up to ValidateObject, which adds the file, object and field.
    /// ConvertPlain's catch filter does not list it, so a message such as the one for enums passes
    /// through unwrapped.
    /// </summary>
    private sealed class SceneValueException(string message) : Exception(message);

    /// <summary>
    /// Finds a settable member: first the fields that Cloner saves, then public writable properties
    /// not marked NonSerializedState. Validation and Build both use it, so a name that passed the
    /// check is found again when the value is set.
    /// </summary>
    private static (Type type, Action<object, object?> set)? FindMember(Type t, string name)
    {
        foreach (var f in Cloner.SavedFields(t))
            if (f.Name == name) return (f.FieldType, f.SetValue);
        var p = t.GetProperty(name, BindingFlags.Instance | BindingFlags.Public);
        if (p != null && p.CanWrite && p.SetMethod!.IsPublic && p.GetCustomAttribute<NonSerializedStateAttribute>() == null)
            return (p.PropertyType, p.SetValue);
        return null;
    }

    private ValueFactory Convert(JsonNode? node, Type type, ObjectDefinition owner, List<ObjectDefinition> roots, string where)
    {
        var nullable = Nullable.GetUnderlyingType(type);
        if (nullable != null) type = nullable;
        if (node == null)
        {
            if (type.IsValueType && nullable == null) throw new SceneValueException($"null is not a {type.Name}");
            return _ => null;
        }

        // references to objects in the tree
        if (type == typeof(GameObject) || type == typeof(Transform) || typeof(Transform).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type))
        {
            if (node is not JsonObject ro || ro["ref"] is not JsonNode pathNode)
                throw new SceneValueException($"expected a reference {{\"ref\": \"path\"}} to a {type.Name}");
            var path = Text(pathNode);
            var target = ResolvePath(path, owner, roots) ?? throw new SceneValueException($"reference '{path}' points at nothing");
            if (type == typeof(GameObject)) return r => r(target);
            if (typeof(Transform).IsAssignableFrom(type)) return r => r(target).Transform;
            Type want = type;
            if (ro["component"] is JsonNode cn)
            {
                var problems = new List<string>();
                want = FindComponentType(Text(cn), where, problems) ?? throw new SceneValueException(problems[0]);
                if (!type.IsAssignableFrom(want)) throw new SceneValueException($"component '{want.Name}' is not a {type.Name}");
            }
            int index = target.Components.FindIndex(c => want.IsAssignableFrom(c.Type));
            if (index < 0) throw new SceneValueException($"reference '{path}' has no {want.Name}");
            int nth = target.Components.Take(index).Count(c => want.IsAssignableFrom(c.Type));
            return r => r(target).GetComponents<Component>().Where(c => want.IsInstanceOfType(c)).ElementAt(nth);
        }

        if (_assets.TryGetValue(type, out var lookup))
        {
            var name = AsString(node, type);
            var asset = lookup(name) ?? throw new SceneValueException($"no {type.Name} named '{name}'");
            return _ => asset;
        }

        if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
        {
            var et = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            if (node is not JsonArray arr) throw new SceneValueException($"expected an array of {et.Name}");
            var items = arr.Select((n, i) =>
            {
                try { return Convert(n, et, owner, roots, $"{where}[{i}]"); }
                catch (Exception e) when (e is SceneValueException or FormatException or InvalidOperationException)
                { throw new SceneValueException($"[{i}]: {e.Message}"); }
            }).ToArray();
            bool isArray = type.IsArray;
            return r =>
            {
                if (isArray)
                {
                    var a = Array.CreateInstance(et, items.Length);
                    for (int i = 0; i < items.Length; i++) a.SetValue(items[i](r), i);
                    return a;
                }
                var list = (IList)Activator.CreateInstance(type)!;
                foreach (var it in items) list.Add(it(r));
                return list;
            };
        }

        object plain = ConvertPlain(node, type, owner, roots, where, out var deferred);
        if (deferred == null) return _ => plain;
        return deferred;
    }

    private object ConvertPlain(JsonNode node, Type type, ObjectDefinition owner, List<ObjectDefinition> roots, string where, out ValueFactory? deferred)
    {
        deferred = null;
        try
        {
            if (type == typeof(float)) return Number(node);
            if (type == typeof(double)) return NumberDouble(node);
            if (type == typeof(int)) return Whole(node);
            if (type == typeof(long)) return WholeLong(node);
            if (type == typeof(bool)) return Flag(node);
            if (type == typeof(string)) return Text(node);
            if (type.IsEnum)
            {
                // By name only: Enum.TryParse would also take "999", a value the game never handles.
                var s = Text(node);
                var names = Enum.GetNames(type);
                bool named = s.Split(',').All(part => names.Contains(part.Trim(), StringComparer.Ordinal));
                bool list = s.Contains(',') && type.IsDefined(typeof(FlagsAttribute), false);
                return (named && (list || !s.Contains(','))) && Enum.TryParse(type, s, ignoreCase: false, out var e) ? e!
                    : throw new SceneValueException($"'{s}' is not one of {string.Join(", ", names)}");
            }
            if (type == typeof(Vector2)) { var f = ReadFloats(node, 2, 0); return new Vector2(f[0], f[1]); }
            if (type == typeof(Vector3)) { var f = ReadFloats(node, 3, 0); return new Vector3(f[0], f[1], f[2]); }
            if (type == typeof(ColorF))
            {
                if (node is JsonValue) return ColorF.FromHex(Text(node));
                var f = ReadFloats(node, 4, 1); return new ColorF(f[0], f[1], f[2], f[3]);
            }
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or InvalidCastException or OverflowException)
        {
            throw new SceneValueException($"expected a {type.Name}: {e.Message}");
        }

        // plain records: an object with their public fields
        if (node is JsonObject obj && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) != null))
        {
            var setters = new List<(FieldInfo f, ValueFactory v)>();
            foreach (var (k, v) in obj)
            {
                var f = type.GetField(k, BindingFlags.Instance | BindingFlags.Public);
                if (f == null) throw new SceneValueException($"{type.Name} has no field '{k}'");
                setters.Add((f, Convert(v, f.FieldType, owner, roots, $"{where}.{k}")));
            }
            deferred = r =>
            {
                var inst = Activator.CreateInstance(type)!;
                foreach (var (f, v) in setters) f.SetValue(inst, v(r));
                return inst;
            };
            return null!;
        }
        throw new SceneValueException($"cannot read a {type.Name} from {node.ToJsonString()}");
    }

    private static string AsString(JsonNode node, Type type)
    {
        try { return Text(node); }
        catch (FormatException) { throw new SceneValueException($"expected the name of a {type.Name}, found {Show(node)}"); }
    }

    /// <summary>"A/B" from the scene's (or template's) roots; "./x" from the owner; "../x" from its parent; "~/x" from its top object.</summary>
    public static ObjectDefinition? ResolvePath(string path, ObjectDefinition owner, IReadOnlyList<ObjectDefinition> roots)
    {
        ObjectDefinition? cur;
        string rest;
        // "./Gun/Tip" leaves "Gun/Tip" to walk from the owner, and "." leaves nothing, giving the
        // owner itself.
        if (path == "." || path.StartsWith("./")) { cur = owner; rest = path.Length > 2 ? path[2..] : ""; }
        else if (path.StartsWith("../")) { cur = owner; rest = path; }
        else if (path.StartsWith("~/") || path == "~")
        {
            // Climbs through the parents, so inside a template instance nested in a scene this
            // reaches the scene's top object, not the template's.
            cur = owner; while (cur.Parent != null) cur = cur.Parent;
            rest = path.Length > 2 ? path[2..] : "";
        }
        else
        {
            // The first segment picks a root: "Level/Door/Lock" starts at Level and walks
            // "Door/Lock".
            var parts0 = path.Split('/', 2);
            cur = roots.FirstOrDefault(r => r.Name == parts0[0]);
            rest = parts0.Length > 1 ? parts0[1] : "";
        }
        if (cur == null) return null;
        // Empty parts are dropped, so "A//B" and "A/B/" work like "A/B". From the owner
        // Level/Enemy, "../Door" steps up to Level and down to its child Door.
        foreach (var part in rest.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            // Stepping above a top object gives null, which Convert reports as a reference that
            // points at nothing.
            if (part == "..") { cur = cur.Parent; if (cur == null) return null; continue; }
            if (part == ".") continue;
            cur = cur.Children.FirstOrDefault(c => c.Name == part);
            if (cur == null) return null;
        }
        return cur;
    }

    // ------------------------------------------------------------ building

    /// <summary>Builds the tree into the scene. Call with the lifecycle suspended (the runtime does).</summary>
    public List<GameObject> Build(Scene scene, IReadOnlyList<ObjectDefinition> roots, Transform? parent = null)
    {
        // Keyed by identity, since different definitions may have equal names and paths. The whole
        // tree is created before any field is set, because a reference may point to an object that
        // comes later.
        var map = new Dictionary<ObjectDefinition, GameObject>(ReferenceEqualityComparer.Instance);
        var built = new List<GameObject>();
        foreach (var r in roots) built.Add(CreateObject(scene, r, parent, map));
        // Throws when a reference leads to a definition that is not under the given roots, for
        // example when only part of a validated tree is built.
        GameObject Resolve(ObjectDefinition d) => map.TryGetValue(d, out var o) ? o : throw new InvalidOperationException($"reference to '{d.Path}' outside the built tree");
        foreach (var (def, obj) in map)
        {
            var comps = obj.Components;
            for (int i = 0; i < def.Components.Count; i++)
            {
                var cd = def.Components[i];
                // Index i pairs a definition with its live component, because CreateObject
                // attaches them in definition order. Anything that inserts or reorders components
                // before this loop would set fields on the wrong one.
                var comp = comps[i];
                foreach (var (name, factory) in cd.Values)
                {
                    // Cannot be null here, since validation stores values only for names that
                    // FindMember found.
                    var member = FindMember(cd.Type, name)!.Value;
                    member.set(comp, ((ValueFactory)factory!)(Resolve));
                }
            }
        }
        // A separate pass, so that a callback which follows a reference finds the other object's
        // fields already set.
        foreach (var (def, obj) in map)
            for (int i = 0; i < def.Components.Count; i++)
                if (obj.Components[i] is ISceneLoaded sl) sl.OnSceneFieldsSet();
        return built;
    }

    /// <summary>Rect transforms and other transform kinds come from the UI layer: it registers a factory.</summary>
    public Func<ObjectDefinition, Transform?>? TransformFactory { get; set; }

    /// <summary>
    /// Creates the object, its components and its children, recording each object in the map for
    /// Build's later passes. Fields are not set here.
    /// </summary>
    private GameObject CreateObject(Scene scene, ObjectDefinition d, Transform? parent, Dictionary<ObjectDefinition, GameObject> map)
    {
        // With no factory, or when it returns null for this definition, CreateIn receives a null
        // transform.
        var transform = TransformFactory?.Invoke(d);
        var o = GameObject.CreateIn(scene, d.Name, parent, transform);
        o.Tag = d.Tag;
        o.Layer = d.Layer;
        if (!d.Active) o.SetActiveSelfRaw(false);
        var t = o.Transform;
        t.LocalPosition = new Vector3(d.Position[0], d.Position[1], d.Position[2]);
        t.LocalRotation = d.Rotation;
        t.LocalScale = new Vector3(d.Scale[0], d.Scale[1], d.Scale[2]);
        map[d] = o;
        foreach (var cd in d.Components)
        {
            var c = (Component)Activator.CreateInstance(cd.Type)!;
            c.EnabledRaw = cd.Enabled;
            // The lifecycle must not run yet, because the component's fields still hold their
            // constructor defaults.
            o.AttachComponent(c, runLifecycle: false);
        }
        foreach (var ch in d.Children) CreateObject(scene, ch, t, map);
        // Runs once the children exist. The argument is true for an object without a parent, else
        // whether the parent is active in the hierarchy.
        o.SetActiveCachedTree(parent == null || parent.GameObject.ActiveInHierarchy);
        return o;
    }
}

/// <summary>A component that wants to know when the loader has set all its fields (before any wake step).</summary>
public interface ISceneLoaded
{
    /// <summary>
    /// Fields across the whole built tree are set by now, but other components may not have had
    /// this call yet.
    /// </summary>
    void OnSceneFieldsSet();
}
