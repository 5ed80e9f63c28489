using Chunkfall.Engine.Core;
using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.UI;

/// <summary>
/// Routes pointers to UI elements. A down goes to the top-most raycast target under the pointer (an overlay
/// with nothing to handle it simply swallows the pointer); from there the handlers are looked up the
/// hierarchy. Up and drag go to the element that got the down, wherever the pointer is by then. A click is a
/// down and an up on the same element. Once a pointer moves past <see cref="DragThreshold"/> towards a drag
/// handler that is not the pressed element (a scrolled list under a button), the press is released without a
/// click and the drag takes over.
/// </summary>
public sealed class EventSystem
{
    public const int UiLayer = 5;

    private readonly UiSystem _ui;
    private readonly List<PointerEventData> _pointers = new();
    private readonly List<RaycastResult> _hits = new();
    private GameObject? _selected;

    internal EventSystem(UiSystem ui) { _ui = ui; }

    /// <summary>The event system of the running engine (null when no UI system is installed).</summary>
    public static EventSystem? Current => Runtime.CurrentOrNull is { } rt ? UiSystem.Of(rt)?.Events : null;

    /// <summary>Pixels a pointer must travel before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Where the most recent pointer (touch or mouse) was.</summary>
    public Vector2 CurrentPointerPosition { get; private set; }

    /// <summary>The selected element: a tapped selectable stays selected until something else is tapped.</summary>
    public GameObject? CurrentSelected => _selected.Exists() ? _selected : null;

    public void SetSelected(GameObject? target)
    {
        if (target == _selected) return;
        var old = _selected;
        _selected = target;
        if (old.Exists()) Execute<IDeselectHandler>(old!, null, static (h, _) => h.OnDeselect());
        if (target.Exists()) Execute<ISelectHandler>(target!, null, static (h, _) => h.OnSelect());
    }

    public bool IsPointerDown(int pointerId) => Find(pointerId) is { IsDown: true };

    /// <summary>The state of a pointer that is down, or null.</summary>
    public PointerEventData? GetPointer(int pointerId) => Find(pointerId) is { IsDown: true } p ? p : null;

    // ------------------------------------------------------------ hit tests

    /// <summary>Every raycast target under the screen point, top-most first, with its object's layer.</summary>
    public void RaycastAll(Vector2 screenPosition, List<RaycastResult> results)
    {
        results.Clear();
        _ui.CollectHits(screenPosition, results);
    }

    public List<RaycastResult> RaycastAll(Vector2 screenPosition)
    {
        var r = new List<RaycastResult>();
        RaycastAll(screenPosition, r);
        return r;
    }

    /// <summary>True when any element under the point is on the layer.</summary>
    public bool IsPointOverLayer(Vector2 screenPosition, int layer = UiLayer)
    {
        RaycastAll(screenPosition, _hits);
        foreach (var h in _hits) if (h.Layer == layer) return true;
        return false;
    }

    /// <summary>A UI hit test at the current pointer position: true when an element on the UI layer is there.</summary>
    public bool IsPointerOverUI() => IsPointOverLayer(CurrentPointerPosition, UiLayer);

    private RaycastResult TopHit(Vector2 p)
    {
        RaycastAll(p, _hits);
        return _hits.Count > 0 ? _hits[0] : default;
    }

    // ------------------------------------------------------------ pointers

    /// <summary>A mouse without a pressed button moved (hover only; pointer id −1).</summary>
    public void Hover(Vector2 position)
    {
        CurrentPointerPosition = position;
        var e = Get(-1);
        e.Delta = position - e.Position;
        e.Position = position;
        var hit = TopHit(position);
        e.CurrentRaycast = hit;
        UpdateHover(e, hit.GameObject);
    }

    public void PointerDown(int pointerId, Vector2 position)
    {
        var e = Get(pointerId);
        if (e.IsDown) PointerUp(pointerId, e.Position, cancelled: true);
        CurrentPointerPosition = position;
        e.Position = position;
        e.PressPosition = position;
        e.Delta = Vector2.Zero;
        e.IsDown = true;
        e.Dragging = false;
        e.EligibleForClick = true;
        e.UseDragThreshold = true;
        var hit = TopHit(position);
        e.CurrentRaycast = hit;
        var over = hit.GameObject;
        UpdateHover(e, over);

        // Tapping anything that is not the selection clears it; a selectable selects itself on down.
        if (FindHandler<ISelectHandler>(over) != CurrentSelected) SetSelected(null);

        var press = FindHandler<IPointerDownHandler>(over);
        e.PointerPress = press ?? FindHandler<IPointerClickHandler>(over);
        e.PointerDrag = FindHandler<IDragHandler>(over);
        if (press != null) Execute<IPointerDownHandler>(press, e, static (h, ev) => h.OnPointerDown(ev!));
    }

    public void PointerMove(int pointerId, Vector2 position)
    {
        CurrentPointerPosition = position;
        var e = Find(pointerId);
        // A finger that went down before the pointers were cancelled (a scene switch) is not followed.
        if (e == null || !e.IsDown) return;
        e.Delta = position - e.Position;
        e.Position = position;
        var hit = TopHit(position);
        e.CurrentRaycast = hit;
        UpdateHover(e, hit.GameObject);

        var drag = e.PointerDrag;
        if (drag == null || !drag.Exists()) return;
        if (!e.Dragging)
        {
            bool far = (position - e.PressPosition).LengthSquared() >= DragThreshold * DragThreshold;
            if (e.UseDragThreshold && !far) return;
            Execute<IBeginDragHandler>(drag, e, static (h, ev) => h.OnBeginDrag(ev!));
            e.Dragging = true;
            if (e.PointerPress != drag)
            {
                var press = e.PointerPress;
                e.PointerPress = null;
                e.EligibleForClick = false;
                if (press.Exists()) Execute<IPointerUpHandler>(press!, e, static (h, ev) => h.OnPointerUp(ev!));
            }
        }
        if (e.Delta != Vector2.Zero || !e.UseDragThreshold)
            Execute<IDragHandler>(drag, e, static (h, ev) => h.OnDrag(ev!));
    }

    /// <summary>The pointer was lifted; <paramref name="cancelled"/> (the system took it away) sends the up without a click.</summary>
    public void PointerUp(int pointerId, Vector2 position, bool cancelled = false)
    {
        var e = Find(pointerId);
        if (e == null || !e.IsDown) return;
        if (!cancelled) CurrentPointerPosition = position;
        e.Delta = position - e.Position;
        e.Position = position;
        var press = e.PointerPress;
        var drag = e.PointerDrag;
        bool dragging = e.Dragging;
        var hit = cancelled ? default : TopHit(position);
        e.CurrentRaycast = hit;
        e.IsDown = false;

        if (press.Exists()) Execute<IPointerUpHandler>(press!, e, static (h, ev) => h.OnPointerUp(ev!));
        if (!cancelled && e.EligibleForClick && press.Exists() && FindHandler<IPointerClickHandler>(hit.GameObject) == press)
            Execute<IPointerClickHandler>(press!, e, static (h, ev) => h.OnPointerClick(ev!));
        if (dragging && drag.Exists()) Execute<IEndDragHandler>(drag!, e, static (h, ev) => h.OnEndDrag(ev!));

        e.PointerPress = null;
        e.PointerDrag = null;
        e.Dragging = false;
        e.EligibleForClick = false;
        // A lifted finger is over nothing any more.
        UpdateHover(e, null);
    }

    /// <summary>Every pointer that is down is cancelled (focus lost, scene change).</summary>
    public void CancelAll()
    {
        foreach (var p in _pointers)
            if (p.IsDown) PointerUp(p.PointerId, p.Position, cancelled: true);
    }

    private PointerEventData? Find(int id)
    {
        foreach (var p in _pointers) if (p.PointerId == id) return p;
        return null;
    }

    private PointerEventData Get(int id)
    {
        var p = Find(id);
        if (p != null) return p;
        p = new PointerEventData { PointerId = id };
        _pointers.Add(p);
        return p;
    }

    // ------------------------------------------------------------ enter / exit

    private void UpdateHover(PointerEventData e, GameObject? over)
    {
        var old = e.PointerEnter;
        if (old == over) return;
        if (old != null && old.IsDestroyed) old = null;
        e.PointerEnter = over;
        // Exit everything from the old element up to (not including) the first common ancestor, then enter
        // from the new one up to it.
        for (var t = old?.Transform; t != null; t = t.Parent)
        {
            if (over != null && over.Transform.IsChildOf(t)) break;
            Execute<IPointerExitHandler>(t.GameObject, e, static (h, ev) => h.OnPointerExit(ev!));
        }
        for (var t = over?.Transform; t != null; t = t.Parent)
        {
            if (old != null && old.Transform.IsChildOf(t)) break;
            Execute<IPointerEnterHandler>(t.GameObject, e, static (h, ev) => h.OnPointerEnter(ev!));
        }
    }

    // ------------------------------------------------------------ dispatch

    /// <summary>The first object from <paramref name="start"/> upwards with an active, enabled handler of the kind.</summary>
    public static GameObject? FindHandler<T>(GameObject? start) where T : class
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return t.GameObject;
        }
        return null;
    }

    private static void Execute<T>(GameObject target, PointerEventData? e, Action<T, PointerEventData?> call) where T : class
    {
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not T h || !c.IsActiveAndEnabled) continue;
            try { call(h, e); }
            catch (Exception ex) { Log.Exception(ex, c); }
        }
    }
}
