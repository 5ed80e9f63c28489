/*
 * Looks up live state by path and renders what it finds as JSON. Dump passes each path to DumpOne,
 * which picks out the clock, the scene, an object, a component or a single member; whole objects
 * go through Summary, and component data through Value, which walks it by reflection to a limited
 * depth. Format turns a finished tree into text through the recursive Write. A failed lookup gives
 * an object with an "error" entry instead of an exception, so an unknown path does not stop the
 * others. The class keeps no state between calls.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json.Nodes;
using Chunkfall.Engine.Core;
using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.Scenes;

/// <summary>
/// Turns live state into JSON for the headless runner and bug reports. Paths:
/// "A/B" — an object summary; "A/B:Type" — every saved field of its first component of that type;
/// "A/B:Type.field" — one field or property; "@time", "@scene" — the clock and the scene.
/// </summary>
public static class StateDump
{
    public static JsonObject Dump(Runtime rt, IEnumerable<string> paths)
    {
        var o = new JsonObject();
        foreach (var p in paths) o[p] = DumpOne(rt, p.Trim());
        return o;
    }

    public static JsonNode? DumpOne(Runtime rt, string path)
    {
        if (path == "@time")
            return new JsonObject { ["frame"] = rt.Time.FrameCount, ["time"] = rt.Time.Time, ["realTime"] = rt.Time.RealTimeSinceStartup, ["timeScale"] = rt.Time.TimeScale, ["physicsStep"] = rt.Time.PhysicsStep };
        if (path == "@scene")
            return new JsonObject { ["name"] = rt.ActiveScene.Name, ["buildIndex"] = rt.ActiveScene.BuildIndex, ["objects"] = rt.ActiveScene.AllObjects.Count };
        // The path splits at its first colon, then at the first dot after that: "A/B:Health.hp"
        // gives objPath "A/B", typeName "Health" and member "hp". Without a colon the answer is
        // the object's summary, without a dot the whole component.
        var colon = path.IndexOf(':');
        var objPath = colon < 0 ? path : path[..colon];
        // The active scene wins when both scenes hold an object at this path.
        var obj = rt.ActiveScene.Find(objPath) ?? rt.PersistentScene.Find(objPath);
        if (obj == null) return new JsonObject { ["error"] = $"no object '{objPath}'" };
        if (colon < 0) return Summary(obj);
        var rest = path[(colon + 1)..];
        var dot = rest.IndexOf('.');
        var typeName = dot < 0 ? rest : rest[..dot];
        // The component's runtime type must match exactly, case included, so naming a base class
        // finds nothing.
        var comp = obj.Components.FirstOrDefault(c => !c.IsDestroyed && (c.GetType().Name == typeName || c.GetType().FullName == typeName));
        if (comp == null) return new JsonObject { ["error"] = $"'{objPath}' has no {typeName}" };
        if (dot < 0)
        {
            var all = new JsonObject { ["enabled"] = comp.Enabled };
            foreach (var f in Cloner.SavedFields(comp.GetType())) all[f.Name] = Value(f.GetValue(comp), 0);
            return all;
        }
        var member = rest[(dot + 1)..];
        var t = comp.GetType();
        // Fields are tried before properties. Reflection does not return private fields inherited
        // from a base class.
        var fi = t.GetField(member, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        if (fi != null) return Value(fi.GetValue(comp), 0);
        var pi = t.GetProperty(member, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        // Indexers are passed over because they need arguments. Reading a property runs its
        // getter, with any side effects it has.
        if (pi != null && pi.GetIndexParameters().Length == 0) return Value(pi.GetValue(comp), 0);
        return new JsonObject { ["error"] = $"{typeName} has no field '{member}'" };
    }

    public static JsonObject Summary(GameObject o)
    {
        var t = o.Transform;
        var p = t.Position;
        return new JsonObject
        {
            ["name"] = o.Name, ["tag"] = o.Tag, ["layer"] = o.Layer,
            ["activeSelf"] = o.ActiveSelf, ["activeInHierarchy"] = o.ActiveInHierarchy,
            ["position"] = new JsonArray(p.X, p.Y, p.Z), ["rotation"] = t.Rotation,
            ["scale"] = new JsonArray(t.LocalScale.X, t.LocalScale.Y),
            ["components"] = new JsonArray(o.Components.Where(c => !c.IsDestroyed).Select(c => (JsonNode)c.GetType().Name).ToArray()),
            ["children"] = new JsonArray(t.Children.Where(c => !c.GameObject.IsDestroyed).Select(c => (JsonNode)c.GameObject.Name).ToArray()),
        };
    }

    /// <summary>Indented JSON with arrays of plain values kept on one line (vectors read as [x, y, z]).</summary>
    public static string Format(JsonNode? node)
    {
        var sb = new System.Text.StringBuilder();
        Write(node, sb, 0);
        return sb.ToString();
    }

    /// <summary>
    /// The caller has already placed the key or margin, so nothing is indented before the node
    /// itself. The closing bracket goes at column indent and children two further in: 0, 2, 4 and
    /// so on.
    /// </summary>
    private static void Write(JsonNode? node, System.Text.StringBuilder sb, int indent)
    {
        switch (node)
        {
            case JsonObject o when o.Count > 0:
                sb.Append("{\n");
                int i = 0;
                foreach (var (k, v) in o)
                {
                    sb.Append(' ', indent + 2).Append(System.Text.Json.JsonSerializer.Serialize(k)).Append(": ");
                    Write(v, sb, indent + 2);
                    sb.Append(++i < o.Count ? ",\n" : "\n");
                }
                sb.Append(' ', indent).Append('}');
                break;
            case JsonArray a when a.Count > 0 && a.Any(x => x is JsonObject or JsonArray):
                sb.Append("[\n");
                for (int j = 0; j < a.Count; j++)
                {
                    sb.Append(' ', indent + 2);
                    Write(a[j], sb, indent + 2);
                    sb.Append(j + 1 < a.Count ? ",\n" : "\n");
                }
                sb.Append(' ', indent).Append(']');
                break;
            // Takes empty arrays and those holding only plain values or nulls, since the case
            // above claims any with a nested container.
            case JsonArray a:
                sb.Append('[').Append(string.Join(", ", a.Select(x => x?.ToJsonString() ?? "null"))).Append(']');
                break;
            default:
                sb.Append(node?.ToJsonString() ?? "null");
                break;
        }
    }

    /// <summary>
    /// Depth counts the containers entered so far. Collections and plain data expand at depths 0, 1
    /// and 2; at 3 they fall through to ToString, which also stops circular references. Nodes are
    /// built afresh on each call because a JsonNode can have only one parent.
    /// </summary>
    public static JsonNode? Value(object? v, int depth)
    {
        switch (v)
        {
            case null: return null;
            case bool b: return b;
            case int i: return i;
            case long l: return l;
            // JSON numbers cannot express NaN or infinity, so these become text such as "NaN".
            case float f: return float.IsFinite(f) ? f : f.ToString(System.Globalization.CultureInfo.InvariantCulture);
            case double d: return double.IsFinite(d) ? d : d.ToString(System.Globalization.CultureInfo.InvariantCulture);
            case string s: return s;
            case Enum e: return e.ToString();
            case Vector2 v2: return new JsonArray(v2.X, v2.Y);
            case Vector3 v3: return new JsonArray(v3.X, v3.Y, v3.Z);
            case ColorF c: return new JsonArray(c.R, c.G, c.B, c.A);
            // Engine objects are written as paths, not expanded, which keeps a dump from spreading
            // through the scene.
            case GameObject go: return go.IsDestroyed ? "(destroyed)" : go.Transform.Path;
            case Transform tr: return tr.GameObject.IsDestroyed ? "(destroyed)" : tr.Path;
            case Component comp: return comp.IsDestroyed ? "(destroyed)" : $"{comp.Transform.Path}:{comp.GetType().Name}";
            // Strings have to be matched before this case: a string is enumerable too and would
            // become a list of characters.
            case IEnumerable en when depth < 3:
                var arr = new JsonArray();
                foreach (var x in en) arr.Add(Value(x, depth + 1));
                return arr;
        }
        var t = v.GetType();
        if (depth < 3 && (t.IsValueType || t.GetCustomAttribute<SerializableAttribute>() != null))
        {
            var o = new JsonObject();
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public)) o[f.Name] = Value(f.GetValue(v), depth + 1);
            return o;
        }
        return v.ToString();
    }
}
