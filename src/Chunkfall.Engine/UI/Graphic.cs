using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering.Raster;
using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.UI;

/// <summary>
/// One textured quad in screen pixels (y up). <see cref="UvMin"/>/<see cref="UvMax"/> are normalised over the
/// sprite's own picture with (0, 0) at its bottom-left, so the sink maps them into the atlas page.
/// </summary>
public struct UiQuad
{
    public Vector2 BottomLeft, TopLeft, TopRight, BottomRight;
    public Vector2 UvMin, UvMax;
    public ColorF Color;
}

/// <summary>Where the UI pass puts what it draws: the MonoGame renderer, or a recorder in tests.</summary>
public interface IUiDrawSink
{
    /// <summary>A quad of a sprite (null: a plain colour).</summary>
    void DrawQuad(Sprite? sprite, in UiQuad quad);
    /// <summary>A text label (the sink lays out the glyphs).</summary>
    void DrawText(Text label);
}

/// <summary>
/// A visible UI element: colour (RGBA 0–1) and whether it catches pointer hits. The colour drawn is
/// <see cref="Color"/> times the tint a selectable fades in (<see cref="Tint"/>), so colour tweens on the
/// element and a button's state tints do not fight.
/// </summary>
public abstract class Graphic : Component
{
    [Serialized] private ColorF _color = ColorF.White;
    [Serialized] private bool _raycastTarget = true;

    private ColorF _tint = ColorF.White, _tintFrom, _tintTo;
    private float _tintTime, _tintDuration;
    internal bool Fading;

    public ColorF Color { get => _color; set => _color = value; }

    /// <summary>Whether the element takes pointer hits (and so blocks what is under it).</summary>
    public bool RaycastTarget { get => _raycastTarget; set => _raycastTarget = value; }

    /// <summary>The state tint applied on top of <see cref="Color"/>.</summary>
    public ColorF Tint => _tint;

    /// <summary>The colour drawn: colour × tint.</summary>
    public ColorF DrawnColor => _color * _tint;

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"'{Name}' has no rect transform; UI elements are made with UiObjects.Create");

    /// <summary>The canvas this element is drawn on (the nearest one above it).</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    /// <summary>Fades the tint to <paramref name="target"/> over <paramref name="duration"/> seconds of real time
    /// (state tints go on while the game is paused). A zero duration or an inactive object sets it at once.</summary>
    public void CrossFadeTint(ColorF target, float duration)
    {
        var ui = UiSystem.Of(Runtime);
        if (duration <= 0f || ui == null || !GameObject.ActiveInHierarchy || _tint == target)
        {
            _tint = target;
            _tintTo = target;
            Fading = false;
            return;
        }
        _tintFrom = _tint;
        _tintTo = target;
        _tintTime = 0f;
        _tintDuration = duration;
        if (!Fading)
        {
            Fading = true;
            ui.AddFading(this);
        }
    }

    /// <summary>Advances a running tint fade; false once it is done.</summary>
    internal bool StepFade(float dt)
    {
        if (!Fading) return false;
        _tintTime += dt;
        float t = _tintDuration <= 0f ? 1f : _tintTime / _tintDuration;
        _tint = ColorF.Lerp(_tintFrom, _tintTo, t);
        if (t >= 1f) { Fading = false; return false; }
        return true;
    }

    /// <summary>True when the screen point is on this element and it takes hits.</summary>
    public virtual bool Raycast(Vector2 screenPoint)
        => _raycastTarget && IsActiveAndEnabled && Transform is RectTransform rt && rt.ContainsScreenPoint(screenPoint);

    /// <summary>Puts the element's quads into the sink; called in draw order.</summary>
    public abstract void Draw(IUiDrawSink sink);

    public override void OnDisable()
    {
        // A fade cannot run on a hidden element; it lands on its target, as if it had finished.
        if (Fading) { _tint = _tintTo; Fading = false; }
    }

    /// <summary>A quad over a local rect of this element with the given sprite-space uvs.</summary>
    protected static void MakeQuad(ref UiQuad q, float a, float b, float c, float d, float tx, float ty,
        float x0, float y0, float x1, float y1)
    {
        q.BottomLeft = new Vector2(a * x0 + c * y0 + tx, b * x0 + d * y0 + ty);
        q.TopLeft = new Vector2(a * x0 + c * y1 + tx, b * x0 + d * y1 + ty);
        q.TopRight = new Vector2(a * x1 + c * y1 + tx, b * x1 + d * y1 + ty);
        q.BottomRight = new Vector2(a * x1 + c * y0 + tx, b * x1 + d * y0 + ty);
    }
}
