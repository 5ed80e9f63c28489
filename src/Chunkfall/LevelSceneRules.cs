using Chunkfall.Engine.Scenes;

namespace Chunkfall;

/// <summary>
/// A level cannot start without the objects its components look up by tag: a scene that lacks one is
/// refused when it is read, with a message naming what is missing, instead of failing mid-play.
/// </summary>
public static class LevelSceneRules
{
    /// <summary>Every level (build index 2 and up) has exactly one of each.</summary>
    public static readonly string[] LevelTags = { Tags.Player, Tags.Canvas, Tags.SceneManager, Tags.FreeNodes, Tags.MainCamera };

    /// <summary>Platform, climbing and boss levels follow the character inside a confinement area.</summary>
    public static readonly string[] ClimbingTags = { Tags.Confine };

    public static IEnumerable<string> Check(SceneDefinition scene)
    {
        if (scene.BuildIndex < 2) yield break;
        var counts = new Dictionary<string, int>();
        foreach (var o in scene.Objects) Count(o, counts);
        bool shipLevel = scene.BuildIndex is >= 14 and <= 25;
        foreach (var tag in shipLevel ? LevelTags : LevelTags.Concat(ClimbingTags))
        {
            int n = counts.GetValueOrDefault(tag);
            if (n == 0) yield return $"level scene '{scene.Name}' has no active object tagged \"{tag}\"";
            else if (n > 1) yield return $"level scene '{scene.Name}' has {n} active objects tagged \"{tag}\" (one expected)";
        }
    }

    private static void Count(ObjectDefinition o, Dictionary<string, int> counts)
    {
        if (!o.Active) return; // find-by-tag sees active objects only
        counts[o.Tag] = counts.GetValueOrDefault(o.Tag) + 1;
        foreach (var c in o.Children) Count(c, counts);
    }
}
