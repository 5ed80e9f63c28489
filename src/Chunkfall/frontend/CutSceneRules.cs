using System.Text.Json.Nodes;
using Chunkfall.Engine.Scenes;

namespace Chunkfall.Frontend;

/// <summary>
/// A cut-scene's dialog lines must each have a voice: a silent line would hold a looping line on nothing
/// and leave its speaker playing the previous line's sound. Checked when a scene is read.
/// </summary>
public static class CutSceneRules
{
    public static IEnumerable<string> Check(SceneDefinition scene)
    {
        var problems = new List<string>();
        foreach (var o in scene.Objects) visit(o, problems);
        return problems;
    }

    private static void visit(ObjectDefinition o, List<string> problems)
    {
        foreach (var c in o.Components)
        {
            if (c.Type != typeof(CutScene) || c.Fields.GetValueOrDefault("lines") is not JsonArray lines) continue;
            for (int i = 0; i < lines.Count; i++)
            {
                if (lines[i] is not JsonObject line) continue;
                var where = $"{o.Path}: CutScene.lines[{i}]";
                if (line["audioClip"] is null) problems.Add($"{where}.audioClip: a dialog line needs a sound");
                if (line["duration"] is not JsonValue d || d.GetValue<float>() <= 0f) problems.Add($"{where}.duration: a dialog line needs a duration above 0");
            }
        }
        foreach (var ch in o.Children) visit(ch, problems);
    }
}
