/*
 * Turns pointer presses and drags into a number in a range and shows it by moving the anchors of
 * two optional rects. OnPointerDown and OnDrag lead to UpdateDrag, which converts the pointer
 * position to a fraction and assigns NormalizedValue; that goes through Value to Set, the step
 * that clamps, stores, redraws and then notifies. Changing a bound or WholeNumbers takes the same
 * route, so it can raise the event too.
 */
using Chunkfall.Engine.Core;
using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> (0–1 by default) set by dragging. The
/// fill rect stretches to the value and the handle sits at it; a press beside the handle jumps the value there,
/// a press on the handle keeps the grab offset. <see cref="OnValueChanged"/> fires on every change.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    [Serialized] private RectTransform? _fillRect;
    [Serialized] private RectTransform? _handleRect;
    [Serialized] private SliderDirection _direction;
    [Serialized] private float _minValue;
    [Serialized] private float _maxValue = 1f;
    [Serialized] private bool _wholeNumbers;
    [Serialized] private float _value;

    public UiEvent<float> OnValueChanged = new();

    private Vector2 _grabOffset;

    public RectTransform? FillRect { get => _fillRect; set { _fillRect = value; UpdateVisuals(); } }
    public RectTransform? HandleRect { get => _handleRect; set { _handleRect = value; UpdateVisuals(); } }
    public SliderDirection Direction { get => _direction; set { _direction = value; UpdateVisuals(); } }
    public float MinValue { get => _minValue; set { _minValue = value; Set(_value, true); } }
    public float MaxValue { get => _maxValue; set { _maxValue = value; Set(_value, true); } }
    public bool WholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, true); } }

    /// <summary>
    /// Clamped on read as well, because a serialized value may lie outside the range until OnEnable
    /// has run.
    /// </summary>
    public float Value { get => Clamp(_value); set => Set(value, true); }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    /// <summary>The value as a fraction of the range.</summary>
    public float NormalizedValue
    {
        // A range of almost zero width gives 0 instead of dividing by zero. Reversed bounds work:
        // min 10, max 0 and value 7.5 give -2.5 / -10 = 0.25.
        get => MathF.Abs(_maxValue - _minValue) < 1e-6f ? 0f : MathEx.Clamp01((Value - _minValue) / (_maxValue - _minValue));
        set => Value = _minValue + (_maxValue - _minValue) * MathEx.Clamp01(value);
    }

    private bool Vertical => _direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool Reversed => _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private float Clamp(float v)
    {
        // Math.Clamp throws when its lower bound exceeds the upper one, so the bounds are ordered
        // first.
        float lo = MathF.Min(_minValue, _maxValue), hi = MathF.Max(_minValue, _maxValue);
        v = Math.Clamp(v, lo, hi);
        return _wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float v, bool notify)
    {
        v = Clamp(v);
        // An equal value still redraws, since a changed bound moves the fraction even when the
        // value stays put.
        if (v == _value) { UpdateVisuals(); return; }
        _value = v;
        // The value is stored and drawn before the event, so listeners see the new state.
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    public override void OnEnable()
    {
        base.OnEnable();
        // Written straight to the field, so enabling corrects a loaded value without raising the
        // event.
        _value = Clamp(_value);
        UpdateVisuals();
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Vertical ? 1 : 0;
        if (_fillRect.Exists())
        {
            var amin = Vector2.Zero; var amax = Vector2.One;
            // At n = 0.25 the fill spans anchors 0 to 0.25, or 0.75 to 1 when reversed.
            if (Reversed) Set(ref amin, axis, 1f - n); else Set(ref amax, axis, n);
            _fillRect!.AnchorMin = amin;
            _fillRect.AnchorMax = amax;
        }
        if (_handleRect.Exists())
        {
            var amin = Vector2.Zero; var amax = Vector2.One;
            float at = Reversed ? 1f - n : n;
            // Equal anchors pin the handle to one point along the axis, while the other axis stays
            // stretched from 0 to 1.
            Set(ref amin, axis, at); Set(ref amax, axis, at);
            _handleRect!.AnchorMin = amin;
            _handleRect.AnchorMax = amax;
        }
    }

    private static void Set(ref Vector2 v, int axis, float x) { if (axis == 0) v.X = x; else v.Y = x; }

    /// <summary>The rect the pointer is measured in: the handle's parent, else the fill's.</summary>
    private RectTransform? ClickRect => (_handleRect.Exists() ? _handleRect!.Parent : _fillRect.Exists() ? _fillRect!.Parent : null) as RectTransform;

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable()) return;
        e.UseDragThreshold = false;
        // Cleared on each press so that an offset from an earlier grab can't shift a jump.
        _grabOffset = Vector2.Zero;
        if (_handleRect.Exists() && _handleRect!.ContainsScreenPoint(e.Position) && _handleRect.ScreenToLocal(e.Position, out var local))
            _grabOffset = local - _handleRect.Rect.Center;
        else UpdateDrag(e);
    }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        UpdateDrag(e);
    }

    private void UpdateDrag(PointerEventData e)
    {
        var area = ClickRect;
        if (area == null || !area.ScreenToLocal(e.Position, out var local)) return;
        local -= _grabOffset;
        var r = area.Rect;
        int axis = Vertical ? 1 : 0;
        float size = axis == 0 ? r.Width : r.Height;
        // An area with no length has no usable fraction, and dividing by it would fail.
        if (size <= 0f) return;
        float t = MathEx.Clamp01(((axis == 0 ? local.X - r.XMin : local.Y - r.YMin)) / size);
        // With XMin -100, width 200 and local X 50, t is 0.75; RightToLeft stores 0.25.
        NormalizedValue = Reversed ? 1f - t : t;
    }
}
