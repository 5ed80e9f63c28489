/*
 * Sets up a small running UI for tests and supplies the helpers they share. UiWorld builds a
 * runtime with one canvas, and its methods add elements under it, advance frames and send pointer
 * events straight to the event system. RecordingSink stores draw calls for later checks, and
 * Assert2 compares points with a tolerance.
 */
using Chunkfall.Engine.Core;
using Sprite = Chunkfall.Engine.Rendering.Raster.Sprite;
using Chunkfall.Engine.UI;
using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.Tests.UI;

/// <summary>A runtime with the UI system and one overlay canvas, for the UI tests.</summary>
internal sealed class UiWorld
{
    public Runtime Rt { get; }
    public UiSystem Ui { get; }
    public EventSystem Es => Ui.Events;
    public Canvas Canvas { get; }
    public RectTransform Root => Canvas.RectTransform;

    /// <summary>
    /// A scene, the UI system and the screen size come first, because the canvas is created last
    /// against them. With the defaults the scale is 1, so canvas units equal pixels.
    /// </summary>
    public UiWorld(int width = 1280, int height = 720, float refW = 1280, float refH = 720, float match = 0f)
    {
        Rt = new Runtime();
        Rt.CreateScene("ui test");
        Ui = UiSystem.Install(Rt);
        Ui.ScreenSize = new Point(width, height);
        Canvas = UiObjects.CreateCanvas("Canvas", new Vector2(refW, refH), match);
    }

    /// <summary>
    /// Each frame lasts 1/60 s, so Step(3) advances 0.05 s.
    /// </summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Rt.Step(1f / 60f);
    }

    /// <summary>
    /// A null parent means the canvas root.
    /// </summary>
    public RectTransform Rect(string name, Transform? parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 pos, Vector2 size)
        => UiObjects.Create(name, parent ?? Root, anchorMin, anchorMax, pivot, pos, size);

    /// <summary>A centred element of the given size at an anchored position, with an image that takes hits.</summary>
    public Image Box(string name, Transform? parent, Vector2 pos, Vector2 size)
    {
        var rt = Rect(name, parent, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), pos, size);
        return rt.GameObject.AddComponent<Image>();
    }

    /// <summary>
    /// The image is added before the widget, on the same object, so the widget has something to
    /// tint and to be hit through.
    /// </summary>
    public T Widget<T>(string name, Transform? parent, Vector2 pos, Vector2 size) where T : Component, new()
    {
        var img = Box(name, parent, pos, size);
        return img.GameObject.AddComponent<T>();
    }

    /// <summary>The screen point of an element's centre.</summary>
    public static Vector2 CentreOf(Component c)
    {
        // The centre is taken from the local rect, so the result does not depend on the pivot.
        var rt = (RectTransform)c.Transform;
        return rt.TransformPoint(rt.Rect.Center);
    }

    /// <summary>
    /// Press and release happen with no frame between them.
    /// </summary>
    public void Tap(Vector2 p, int id = 0)
    {
        Es.PointerDown(id, p);
        Es.PointerUp(id, p);
    }
}

/// <summary>Records what the UI pass draws.</summary>
internal sealed class RecordingSink : IUiDrawSink
{
    public readonly List<(Sprite? sprite, UiQuad quad)> Quads = new(256);
    public readonly List<Text> Texts = new();
    /// <summary>
    /// Holds a quad's colour or the Text itself, in drawing order across both kinds.
    /// </summary>
    public readonly List<object> Order = new(256);
    public bool RecordOrder = true;

    public void DrawQuad(Sprite? sprite, in UiQuad quad)
    {
        Quads.Add((sprite, quad));
        if (RecordOrder) Order.Add(quad.Color);
    }

    public void DrawText(Text label)
    {
        Texts.Add(label);
        if (RecordOrder) Order.Add(label);
    }

    public void Clear() { Quads.Clear(); Texts.Clear(); Order.Clear(); }
}

internal static class Assert2
{
    /// <summary>
    /// Tested per axis with the limit included; a NaN fails.
    /// </summary>
    public static void Near(Vector2 expected, Vector2 actual, float tol = 1e-3f)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) <= tol && MathF.Abs(expected.Y - actual.Y) <= tol,
            $"expected ({expected.X}, {expected.Y}) but was ({actual.X}, {actual.Y})");
    }
}
