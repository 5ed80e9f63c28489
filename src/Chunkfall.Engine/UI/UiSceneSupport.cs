using System.Text.Json.Nodes;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Scenes;
using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.UI;

/// <summary>
/// Lets scene and template files create UI objects: an object with a "rect" entry gets a rect transform,
/// {"anchorMin":[x,y], "anchorMax":[x,y], "pivot":[x,y], "anchoredPosition":[x,y], "sizeDelta":[x,y]}, each
/// optional (defaults: anchors and pivot at the centre, size 100 × 100). Without "anchoredPosition" the object's
/// "position" x and y are the anchored position (its z stays the depth).
/// </summary>
public static class UiSceneSupport
{
    private static readonly string[] Keys = { "anchorMin", "anchorMax", "pivot", "anchoredPosition", "sizeDelta" };

    public static void Install(SceneLoader loader)
    {
        var previous = loader.TransformFactory;
        loader.TransformFactory = d => d.Rect != null ? Create(d) : previous?.Invoke(d);
    }

    /// <summary>Builds the rect transform of one object; problems name the object and the key.</summary>
    public static RectTransform Create(ObjectDefinition d)
    {
        var rect = d.Rect!;
        foreach (var (k, _) in rect)
            if (Array.IndexOf(Keys, k) < 0)
                throw new SceneLoadException(new[] { $"{d.Path}: rect.{k}: unknown key (known: {string.Join(", ", Keys)})" });
        var rt = new RectTransform();
        var anchored = Read(rect, "anchoredPosition", d) ?? new Vector2(d.Position[0], d.Position[1]);
        rt.Load(Read(rect, "anchorMin", d), Read(rect, "anchorMax", d), Read(rect, "pivot", d), anchored, Read(rect, "sizeDelta", d));
        return rt;
    }

    private static Vector2? Read(JsonObject rect, string key, ObjectDefinition d)
    {
        var node = rect[key];
        if (node == null) return null;
        if (node is JsonArray a && a.Count == 2)
        {
            try { return new Vector2(a[0]!.GetValue<float>(), a[1]!.GetValue<float>()); }
            catch (Exception e) when (e is InvalidOperationException or FormatException or NullReferenceException) { }
        }
        throw new SceneLoadException(new[] { $"{d.Path}: rect.{key}: expected [x, y], got {node.ToJsonString()}" });
    }
}
