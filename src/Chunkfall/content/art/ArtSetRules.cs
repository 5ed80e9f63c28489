using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Chunkfall.Content.Anim;
using Chunkfall.Engine.Rendering;
using Chunkfall.Engine.Scenes;

namespace Chunkfall.Content.Art;

/// <summary>
/// A scene may show only art from the sets it loads (<see cref="ArtSets.ForScene"/>): every sprite its objects
/// name, every sprite of the animation controllers they name, and the same for each template they name (in an
/// instance or as a field value the code spawns from) and for the templates the game's code spawns in any
/// scene. A sprite of another set would be missing on screen, since its pages are not loaded then.
/// </summary>
public sealed class ArtSetRules(ArtLibrary art, Func<string, ObjectDefinition> readTemplate, Func<string, bool> isTemplate)
{
    /// <summary>Templates the game's code spawns by name in any scene (coins from a chest, explosions).</summary>
    public static readonly IReadOnlyList<string> CodeTemplates = ["coinGold", "coinSilver", "explosion", "Explosion"];

    private static readonly Lazy<IReadOnlyDictionary<string, IReadOnlyCollection<string>>> ControllerSprites = new(GameAnimations.SpriteNamesByController);

    // What a template shows, with the template chain that leads to each sprite; templates do not change while the game runs.
    private readonly ConcurrentDictionary<string, IReadOnlyList<(string Sprite, string Via)>> _templates = new(StringComparer.Ordinal);

    public IEnumerable<string> Check(SceneDefinition def)
    {
        var sets = ArtSets.ForScene(def.BuildIndex);
        var problems = new List<string>();
        foreach (var (sprite, where) in Uses(def.Objects, CodeTemplates))
        {
            var set = art.SetOf(sprite);
            if (set == null || sets.Contains(set)) continue;
            problems.Add($"{where}: sprite '{sprite}' is in art set '{set}', which {Describe(def.BuildIndex)} does not load (it loads {string.Join(", ", sets)})");
        }
        return problems.Distinct();
    }

    private static string Describe(int buildIndex) => buildIndex switch
    {
        ArtSets.MainMenuScene => "the main menu",
        ArtSets.MapScene => "the world map",
        _ => $"scene {buildIndex}",
    };

    /// <summary>Every sprite the objects show, each with where it is named.</summary>
    private IEnumerable<(string Sprite, string Where)> Uses(IEnumerable<ObjectDefinition> roots, IEnumerable<string> spawned)
    {
        foreach (var name in spawned)
            foreach (var (sprite, via) in TemplateUses(name, new HashSet<string>()))
                yield return (sprite, via);
        var stack = new Stack<ObjectDefinition>(roots);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            foreach (var ch in o.Children) stack.Push(ch);
            foreach (var c in o.Components)
                foreach (var (field, value) in c.Fields)
                    foreach (var s in Strings(value))
                        foreach (var (sprite, via) in Named(s, new HashSet<string>()))
                            yield return (sprite, $"{o.Path}: {c.Type.Name}.{field}{via}");
        }
    }

    /// <summary>The sprites a string in a field shows: a sprite by name, a controller's sprites, a template's.</summary>
    private IEnumerable<(string Sprite, string Via)> Named(string s, HashSet<string> chain)
    {
        if (art.SetOf(s) != null) yield return (s, "");
        if (ControllerSprites.Value.TryGetValue(s, out var frames))
            foreach (var f in frames) yield return (f, $" (controller '{s}')");
        if (isTemplate(s))
            foreach (var u in TemplateUses(s, chain)) yield return u;
    }

    private IReadOnlyList<(string Sprite, string Via)> TemplateUses(string name, HashSet<string> chain)
    {
        if (_templates.TryGetValue(name, out var known)) return known;
        if (!chain.Add(name)) return [];
        ObjectDefinition root;
        try { root = readTemplate(name); }
        catch (SceneLoadException) { return []; } // the template's own problems are reported at the template
        var found = new List<(string, string)>();
        var stack = new Stack<ObjectDefinition>([root]);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            foreach (var ch in o.Children) stack.Push(ch);
            foreach (var c in o.Components)
                foreach (var (_, value) in c.Fields)
                    foreach (var s in Strings(value))
                        foreach (var (sprite, via) in Named(s, chain))
                            found.Add((sprite, $" (template '{name}'){via}"));
        }
        chain.Remove(name);
        return _templates[name] = found.Distinct().ToList();
    }

    private static IEnumerable<string> Strings(JsonNode? node)
    {
        switch (node)
        {
            case JsonValue v when v.TryGetValue<string>(out var s): yield return s; break;
            case JsonArray a: foreach (var n in a) foreach (var s in Strings(n)) yield return s; break;
            case JsonObject o when o.ContainsKey("ref"): break; // a reference to an object of the tree, not a name
            case JsonObject o: foreach (var (_, n) in o) foreach (var s in Strings(n)) yield return s; break;
        }
    }
}
