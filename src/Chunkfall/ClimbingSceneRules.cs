using Chunkfall.Engine.Physics;
using Chunkfall.Engine.Scenes;
using Chunkfall.Level;
using Chunkfall.Player;

namespace Chunkfall;

/// <summary>
/// The boss and climbing levels (build index 26 and up) are refused when their sections cannot work: a
/// manager without sections, a section that cannot be left (no checkpoint flag, or no finish flag on top of
/// the last one of a climbing level), or a boost node whose orb has no grab trigger. Each message names the
/// object and the field, the loader adds the file.
/// </summary>
public static class ClimbingSceneRules
{
    public const int FirstClimbingScene = 26;

    public static IEnumerable<string> Check(SceneDefinition scene)
    {
        if (scene.BuildIndex < FirstClimbingScene) yield break;
        foreach (var o in All(scene.Objects))
        {
            var manager = o.Components.FirstOrDefault(c => c.Type == typeof(SceneManager3));
            if (manager != null)
                foreach (var p in CheckSections(o, manager)) yield return p;
            if (o.Components.Any(c => c.Type == typeof(BoostJumpNode)))
                foreach (var p in CheckNode(o)) yield return p;
        }
    }

    private static IEnumerable<string> CheckSections(ObjectDefinition manager, ComponentDefinition component)
    {
        bool withBoss = component.Fields.TryGetValue(nameof(SceneManager3.boss), out var b) && b != null;
        var sections = manager.Children;
        if (sections.Count == 0)
        {
            yield return $"{manager.Path}: SceneManager3: a climbing level needs its sections as the manager's children (it has none)";
            yield break;
        }
        if (withBoss && sections.Count < 2)
            yield return $"{manager.Path}: SceneManager3.boss: a boss level needs a walkway section and the arena (it has {sections.Count} section)";
        for (int i = 0; i < sections.Count; i++)
        {
            var s = sections[i];
            bool last = i == sections.Count - 1;
            // In a boss level the walkway is left through the fight's trigger, not a flag.
            if (!last && !withBoss && !All(s.Children).Any(c => c.Tag == Tags.CheckPoint))
                yield return $"{s.Path}: section {i} has no checkpoint flag (an object tagged \"{Tags.CheckPoint}\"): the level could never go on from it";
            if (last && !withBoss && !All(s.Children).Any(c => c.Tag == Tags.FinishFlag))
                yield return $"{s.Path}: the last section has no finish flag (an object tagged \"{Tags.FinishFlag}\"): the level could never be won";
        }
    }

    private static IEnumerable<string> CheckNode(ObjectDefinition node)
    {
        var orb = node.Children.FirstOrDefault();
        bool grabbable = orb != null && orb.Tag == Tags.BoostJumpNode && orb.Layer == Layers.Triggers
                         && orb.Components.Any(c => typeof(Collider2D).IsAssignableFrom(c.Type));
        if (!grabbable)
            yield return $"{node.Path}: BoostJumpNode.sprite: the orb (the node's first child) needs a collider on layer {Layers.Triggers} tagged \"{Tags.BoostJumpNode}\", or the node can never be grabbed";
    }

    private static IEnumerable<ObjectDefinition> All(IEnumerable<ObjectDefinition> roots)
    {
        foreach (var o in roots)
        {
            yield return o;
            foreach (var c in All(o.Children)) yield return c;
        }
    }
}
