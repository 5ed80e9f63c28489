using Chunkfall.Engine.Core;
using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.UI;

/// <summary>
/// The on-screen joystick base: a handle dragged inside a round background turns into <see cref="Input"/>,
/// a direction of length at most 1. The pointer's offset from the background's centre is measured in units of
/// the background's radius (half its size delta, times the canvas scale); below <see cref="DeadZone"/> the input
/// is zero, beyond 1 it is normalised. The handle is drawn at input × radius × <see cref="HandleRange"/>.
/// <para>Put it on the element that catches the touches (the touch area). Subclasses override the pointer steps and
/// <see cref="HandleInput"/> (called by the drag step with the magnitude, the normalised direction and the
/// radius) — a dynamic joystick moves its background there. <see cref="IsDynamic"/> is only stored here.</para>
/// </summary>
public class Joystick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public RectTransform? Background;
    public RectTransform? Handle;
    public bool IsDynamic;
    [Serialized] private float _handleRange = 1f;
    [Serialized] private float _deadZone;

    private Canvas? _canvas;
    private Vector2 _input;

    public float HandleRange { get => _handleRange; set => _handleRange = MathF.Abs(value); }
    public float DeadZone { get => _deadZone; set => _deadZone = MathF.Abs(value); }

    /// <summary>The direction the player steers, length ≤ 1.</summary>
    [NonSerializedState] public Vector2 Input { get => _input; protected set => _input = value; }
    public float Horizontal => _input.X;
    public float Vertical => _input.Y;
    public Vector2 Direction => _input;

    /// <summary>The rect the joystick itself occupies (the touch area).</summary>
    protected RectTransform BaseRect => Transform as RectTransform
        ?? throw new InvalidOperationException($"joystick '{Name}' needs a rect transform");

    protected Canvas? Canvas => _canvas.Exists() ? _canvas : _canvas = GameObject.GetComponentInParent<Canvas>();

    /// <summary>Centres the pivots and anchors the handle in the middle of the background.</summary>
    public override void Start()
    {
        _canvas = GameObject.GetComponentInParent<Canvas>();
        var centre = new Vector2(0.5f);
        if (Background.Exists()) Background!.Pivot = centre;
        if (Handle.Exists())
        {
            Handle!.AnchorMin = centre;
            Handle.AnchorMax = centre;
            Handle.Pivot = centre;
            Handle.AnchoredPosition = Vector2.Zero;
        }
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        e.UseDragThreshold = false;
        OnDrag(e);
    }

    public virtual void OnDrag(PointerEventData e)
    {
        if (!Background.Exists()) return;
        var centre = Background!.Position2;
        var radius = Background.SizeDelta / 2f;
        float scale = Canvas?.ScaleFactor ?? 1f;
        var span = radius * scale;
        if (MathF.Abs(span.X) < 1e-6f || MathF.Abs(span.Y) < 1e-6f) { _input = Vector2.Zero; return; }
        _input = (e.Position - centre) / span;
        float magnitude = _input.Length();
        var normalised = magnitude > 1e-6f ? _input / magnitude : Vector2.Zero;
        HandleInput(magnitude, normalised, radius);
        if (Handle.Exists()) Handle!.AnchoredPosition = _input * radius * _handleRange;
    }

    /// <summary>Dead zone and length limit on the raw input; overridden to react to the thumb's distance.</summary>
    protected virtual void HandleInput(float magnitude, Vector2 normalised, Vector2 radius)
    {
        if (magnitude > _deadZone)
        {
            if (magnitude > 1f) _input = normalised;
        }
        else _input = Vector2.Zero;
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        _input = Vector2.Zero;
        if (Handle.Exists()) Handle!.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>A screen point as an anchored position of the background inside the touch area.</summary>
    protected Vector2 ScreenPointToAnchoredPosition(Vector2 screen)
    {
        var area = BaseRect;
        if (!Background.Exists() || !area.ScreenToLocal(screen, out var local)) return Vector2.Zero;
        var size = area.Size;
        return local - Background!.AnchorMax * size + area.Pivot * size;
    }
}
