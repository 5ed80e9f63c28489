using Chunkfall.Engine.Core;
using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.UI;

/// <summary>
/// Drags a content rect by the pointer: put it on the element that catches the touches (with a raycast
/// graphic) and point <see cref="Content"/> at the rect to move. The content's local position follows the
/// pointer on the enabled axes (vertical by default) and, with <see cref="Clamp"/>, stays in
/// [<see cref="Min"/>, <see cref="Max"/>]. With <see cref="Inertia"/> it glides on after a release, slowing by
/// <see cref="DecelerationRate"/> per second (real time: it works while the game is paused). Code may move the
/// content freely in between; the next drag starts from wherever it is.
/// </summary>
public sealed class ScrollContent : Component, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public RectTransform? Content;
    public bool Horizontal;
    public bool Vertical = true;
    public bool Clamp = true;
    /// <summary>Lowest allowed local position of the content (per enabled axis).</summary>
    public Vector2 Min = new(float.NegativeInfinity);
    /// <summary>Highest allowed local position of the content (per enabled axis).</summary>
    public Vector2 Max = new(float.PositiveInfinity);
    public bool Inertia;
    /// <summary>Fraction of the glide speed left after one second.</summary>
    public float DecelerationRate = 0.135f;

    private Vector2 _startPointer, _startContent, _lastPos;
    private Vector2 _velocity;
    private bool _dragging;
    private int _pointerId = int.MinValue;

    [NonSerializedState] public Vector2 Velocity { get => _velocity; set => _velocity = value; }
    public bool IsDragging => _dragging;

    public void OnPointerDown(PointerEventData e) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (!Content.Exists() || _dragging) return;
        // From where the finger went down: the content catches up with the part of the drag below the threshold.
        if (!PointerInParent(e.PressPosition, out _startPointer)) return;
        _dragging = true;
        _pointerId = e.PointerId;
        _velocity = Vector2.Zero;
        var lp = Content!.LocalPosition;
        _startContent = new Vector2(lp.X, lp.Y);
        _lastPos = _startContent;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || e.PointerId != _pointerId || !Content.Exists()) return;
        if (!PointerInParent(e.Position, out var p)) return;
        var target = _startContent + (p - _startPointer);
        var pos = Apply(target);
        float dt = Runtime.Time.UnscaledDeltaTime;
        if (dt > 0f)
        {
            var v = (pos - _lastPos) / dt;
            _velocity = Vector2.Lerp(_velocity, v, MathEx.Clamp01(dt * 10f));
        }
        _lastPos = pos;
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (e.PointerId != _pointerId) return;
        _dragging = false;
        _pointerId = int.MinValue;
        if (!Inertia) _velocity = Vector2.Zero;
    }

    public override void OnDisable()
    {
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    public override void Update()
    {
        if (_dragging || !Inertia || _velocity == Vector2.Zero || !Content.Exists()) return;
        float dt = Runtime.Time.UnscaledDeltaTime;
        if (dt <= 0f) return;
        _velocity *= MathF.Pow(DecelerationRate, dt);
        if (_velocity.LengthSquared() < 1f) { _velocity = Vector2.Zero; return; }
        var lp = Content!.LocalPosition;
        var cur = new Vector2(lp.X, lp.Y);
        var next = Apply(cur + _velocity * dt);
        // Stop on the axis that ran into a limit.
        if (next.X != cur.X + _velocity.X * dt) _velocity.X = 0;
        if (next.Y != cur.Y + _velocity.Y * dt) _velocity.Y = 0;
    }

    /// <summary>Moves the content to a local position, honouring the axes and the limits; returns where it ended.</summary>
    public Vector2 Apply(Vector2 target)
    {
        var c = Content!;
        var lp = c.LocalPosition;
        float x = Horizontal ? target.X : lp.X;
        float y = Vertical ? target.Y : lp.Y;
        if (Clamp)
        {
            if (Horizontal) x = ClampAxis(x, Min.X, Max.X);
            if (Vertical) y = ClampAxis(y, Min.Y, Max.Y);
        }
        if (x != lp.X || y != lp.Y) c.LocalPosition = new Vector3(x, y, lp.Z);
        return new Vector2(x, y);
    }

    private static float ClampAxis(float v, float lo, float hi)
    {
        // Limits given the wrong way round (content shorter than the view) pin it at the lower one.
        if (hi < lo) return lo;
        return v < lo ? lo : v > hi ? hi : v;
    }

    private bool PointerInParent(Vector2 screen, out Vector2 local)
    {
        local = default;
        var parent = Content!.Parent;
        if (parent == null) { local = screen; return true; }
        if (parent is RectTransform prt) return prt.ScreenToLocal(screen, out local);
        local = parent.InverseTransformPoint(screen);
        return true;
    }
}
