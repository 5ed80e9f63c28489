using Chunkfall.Engine.Core;
using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.UI;

/// <summary>Makes UI objects from code (scene files make them through <see cref="UiSceneSupport"/>).</summary>
public static class UiObjects
{
    /// <summary>An object with a rect transform on the UI layer, under <paramref name="parent"/> (or at the scene root).</summary>
    public static GameObject Create(string name, Transform? parent = null)
    {
        var o = GameObject.WithTransform(name, new RectTransform(), parent);
        o.Layer = EventSystem.UiLayer;
        return o;
    }

    /// <summary>An element with anchors, pivot, position and size set in one go.</summary>
    public static RectTransform Create(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        var rt = (RectTransform)Create(name, parent).Transform;
        rt.Set(anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta);
        return rt;
    }

    /// <summary>A full-screen overlay canvas scaled with the screen size.</summary>
    public static Canvas CreateCanvas(string name, Vector2 referenceResolution, float matchWidthOrHeight = 0f, int sortingOrder = 0)
    {
        var o = Create(name);
        var scaler = o.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = referenceResolution;
        scaler.MatchWidthOrHeight = matchWidthOrHeight;
        var canvas = o.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        canvas.Refresh(force: true);
        return canvas;
    }

    public static RectTransform Rect(this GameObject o) => o.Transform as RectTransform
        ?? throw new InvalidOperationException($"'{o.Name}' has no rect transform");

    public static RectTransform Rect(this Component c) => c.GameObject.Rect();
}
