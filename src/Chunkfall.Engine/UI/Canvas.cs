using Chunkfall.Engine.Core;
using Chunkfall.Engine.Input;
using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.UI;

/// <summary>
/// A full-screen overlay drawn over the world. It drives its own (root) rect: position = screen centre,
/// size = screen size / scale factor, local scale = scale factor, so every element's world position is in
/// screen pixels with the origin at the bottom-left. Canvases draw by <see cref="SortingOrder"/>, lowest first;
/// elements inside one draw in hierarchy order. A canvas under another canvas is just part of that canvas.
/// </summary>
[ExecutionOrder(-10000)]
public sealed class Canvas : Component
{
    [Serialized] private int _sortingOrder;
    private float _scale = 1f;
    private int _screenW, _screenH;
    private bool _registered;

    public int SortingOrder
    {
        get => _sortingOrder;
        set { if (_sortingOrder == value) return; _sortingOrder = value; UiSystem.Of(Runtime)?.CanvasOrderChanged(); }
    }

    /// <summary>Canvas units → screen pixels.</summary>
    public float ScaleFactor => _scale;

    /// <summary>The overlay's size in canvas units (screen size / scale factor).</summary>
    public Vector2 Size => RectTransform.Size;

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"canvas '{Name}' needs a rect transform (create it with UiObjects.CreateCanvas)");

    /// <summary>True for a canvas that drives its rect (no canvas above it).</summary>
    public bool IsRoot
    {
        get
        {
            for (var p = Transform.Parent; p != null; p = p.Parent)
                if (p.GameObject.GetComponent<Canvas>() is { IsDestroyed: false }) return false;
            return true;
        }
    }

    internal long Order; // registration order: ties of sorting order keep it

    public override void Awake() => Refresh(force: true);

    public override void OnEnable()
    {
        var ui = UiSystem.Of(Runtime);
        if (ui != null && !_registered) { ui.Register(this); _registered = true; }
        Refresh(force: true);
    }

    public override void OnDisable()
    {
        if (_registered) { UiSystem.Of(Runtime)?.Unregister(this); _registered = false; }
    }

    public override void OnDestroy() => OnDisable();

    /// <summary>Re-applies the screen size and scaler (the scaler calls this when its settings change).</summary>
    public void Refresh(bool force = false)
    {
        if (GameObject == null || IsDestroyed) return;
        var display = Display.Of(Runtime);
        Apply(display.Width, display.Height, force);
    }

    internal void Apply(int width, int height, bool force)
    {
        if (Transform is not RectTransform rt || !IsRoot) return;
        var scaler = GameObject.GetComponent<CanvasScaler>();
        float s = scaler != null && !scaler.IsDestroyed ? scaler.ComputeScale(width, height) : 1f;
        if (!(s > 0f) || float.IsInfinity(s)) s = 1f;
        if (!force && s == _scale && width == _screenW && height == _screenH) return;
        _scale = s; _screenW = width; _screenH = height;
        rt.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), rt.AnchoredPosition, new Vector2(width / s, height / s));
        var z = rt.LocalPosition.Z;
        if (rt.Parent == null) rt.LocalPosition = new Vector3(width * 0.5f, height * 0.5f, z);
        else rt.Position = new Vector3(width * 0.5f, height * 0.5f, rt.Position.Z);
        rt.LocalScale = new Vector3(s, s, s);
    }
}

public enum CanvasScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>
/// How a canvas scales with the screen. With <see cref="CanvasScaleMode.ScaleWithScreenSize"/>:
/// scale = 2^lerp(log2(W / refW), log2(H / refH), match), match 0 = follow the width, 1 = follow the height.
/// Every setting may change at run time; the canvas is re-laid out at once.
/// </summary>
public sealed class CanvasScaler : Component
{
    [Serialized] private CanvasScaleMode _mode = CanvasScaleMode.ScaleWithScreenSize;
    [Serialized] private Vector2 _referenceResolution = new(1280, 720);
    [Serialized] private float _match;
    [Serialized] private float _constantScale = 1f;

    public CanvasScaleMode ScaleMode { get => _mode; set { _mode = value; Changed(); } }
    public Vector2 ReferenceResolution { get => _referenceResolution; set { _referenceResolution = value; Changed(); } }
    /// <summary>0 = match width, 1 = match height (clamped to [0, 1]).</summary>
    public float MatchWidthOrHeight { get => _match; set { _match = MathEx.Clamp01(value); Changed(); } }
    /// <summary>The scale of <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ConstantScaleFactor { get => _constantScale; set { _constantScale = value; Changed(); } }

    /// <summary>The scale factor the canvas has now.</summary>
    public float ScaleFactor => GameObject.GetComponent<Canvas>()?.ScaleFactor ?? 1f;

    public float ComputeScale(int width, int height)
    {
        if (_mode == CanvasScaleMode.ConstantPixelSize) return _constantScale;
        if (_referenceResolution.X <= 0 || _referenceResolution.Y <= 0 || width <= 0 || height <= 0) return 1f;
        float logW = MathF.Log2(width / _referenceResolution.X);
        float logH = MathF.Log2(height / _referenceResolution.Y);
        return MathF.Pow(2f, logW + (logH - logW) * _match);
    }

    public override void Awake() => Changed();

    private void Changed()
    {
        if (GameObject == null) return;
        GameObject.GetComponent<Canvas>()?.Refresh();
    }
}
