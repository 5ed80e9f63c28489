/*
 * Walks a scene's object tree and yields a message for a component field whose value the component
 * cannot run with. Check goes through the root objects, CheckTree puts the object's path and the
 * component's type name before a message, and CheckComponent holds the tests by type. Fields are
 * read from the scene's definition through IsSet, Number and Bool, so no component has to exist
 * yet. The sequences are lazy: a test runs only as the caller enumerates, and a scene with nothing
 * to report gives an empty sequence.
 */
using System.Text.Json.Nodes;
using Chunkfall.Contents;
using Chunkfall.Engine.Physics;
using Chunkfall.Engine.Scenes;
using Chunkfall.Level;

namespace Chunkfall;

/// <summary>
/// Values a level's objects cannot work without, checked when a scene is read (and by --check-content), so a
/// slip in the level data is named by object and field instead of showing up as a laser that never fires or a
/// chunk that falls at once.
/// </summary>
public static class ContentRules
{
    public static IEnumerable<string> Check(SceneDefinition scene)
    {
        foreach (var o in scene.Objects)
            foreach (var p in CheckTree(o)) yield return p;
    }

    /// <summary>
    /// Depth first, an object's own components before its children. Whether an object is active is
    /// not asked, so inactive ones are held to the same rules.
    /// </summary>
    private static IEnumerable<string> CheckTree(ObjectDefinition o)
    {
        foreach (var c in o.Components)
            foreach (var p in CheckComponent(c)) yield return $"{o.Path}: {c.Type.Name}.{p}";
        foreach (var ch in o.Children)
            foreach (var p in CheckTree(ch)) yield return p;
    }

    /// <summary>
    /// Types are compared exactly, so a class derived from one of these matches no branch and
    /// yields nothing.
    /// </summary>
    private static IEnumerable<string> CheckComponent(ComponentDefinition c)
    {
        if (c.Type == typeof(LaserSmall))
        {
            foreach (var end in new[] { nameof(LaserSmall.laserBase1), nameof(LaserSmall.laserBase2) })
                if (!IsSet(c, end)) yield return $"{end}: a laser needs both of its emitter bases";
            // A missing size gives null, which does not match the pattern: only a written 0 or
            // negative number is reported.
            if (Number(c, nameof(LaserSmall.size)) is <= 0f) yield return $"{nameof(LaserSmall.size)}: a beam must have a length";
        }
        else if (c.Type == typeof(Laser))
        {
            foreach (var end in new[] { nameof(Laser.laser1), nameof(Laser.laser2) })
                if (!IsSet(c, end)) yield return $"{end}: a laser needs both of its ends";
        }
        else if (c.Type == typeof(TemplateController))
        {
            // With timeStamp true, both a missing time and 0 are reported; without it both pass. A
            // value such as -1 is reported either way.
            float? time = Number(c, nameof(TemplateController.timeBeforeFall));
            if (time is < 0f) yield return $"{nameof(TemplateController.timeBeforeFall)}: a countdown cannot be negative ({time})";
            else if (Bool(c, nameof(TemplateController.timeStamp)) == true && time is null or 0f)
                yield return $"{nameof(TemplateController.timeBeforeFall)}: a chunk with a clock needs its seconds";
        }
        else if (c.Type == typeof(ClosingPlatform))
        {
            // The pane never sets its collider at start: the data must start it as the pane shows itself.
            bool closed = Bool(c, nameof(ClosingPlatform.startClosed)) == true;
            // Only the owner's first collider is judged. A missing startClosed counts as false and
            // so asks for an enabled collider.
            var collider = c.Owner.Components.FirstOrDefault(k => typeof(Collider2D).IsAssignableFrom(k.Type));
            if (collider == null) yield return $"{nameof(ClosingPlatform.colliderBody)}: a glass platform needs a collider of its own to stand on";
            else if (collider.Enabled == closed)
                yield return closed
                    ? $"{nameof(ClosingPlatform.startClosed)}: a pane that starts closed needs its {collider.Type.Name} off, or it holds the character up while it shows open"
                    : $"{nameof(ClosingPlatform.startClosed)}: a pane that starts open needs its {collider.Type.Name} on, or the character falls through the glass";
            // Here a missing time is reported too, unlike a laser's missing size.
            foreach (var time in new[] { nameof(ClosingPlatform.timeOpen), nameof(ClosingPlatform.timeClosed) })
                if (Number(c, time) is null or <= 0f) yield return $"{time}: a glass platform needs seconds above 0 in each state";
        }
        else if (c.Type == typeof(Switch))
        {
            if (Number(c, nameof(Switch.timeDeactivated)) is < 0f) yield return $"{nameof(Switch.timeDeactivated)}: cannot be negative";
        }
    }

    private static bool IsSet(ComponentDefinition c, string field) => c.Fields.TryGetValue(field, out var v) && v != null;

    /// <summary>
    /// Null stands for a missing field as well as one that holds no number; the caller's pattern
    /// decides whether null is reported.
    /// </summary>
    private static float? Number(ComponentDefinition c, string field)
        => c.Fields.TryGetValue(field, out var v) && v is JsonValue j && j.TryGetValue<double>(out var d) ? (float)d : null;

    private static bool? Bool(ComponentDefinition c, string field)
        => c.Fields.TryGetValue(field, out var v) && v is JsonValue j && j.TryGetValue<bool>(out var b) ? b : null;
}
