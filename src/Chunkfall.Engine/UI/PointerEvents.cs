using Chunkfall.Engine.Core;
using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.UI;

/// <summary>
/// The state of one pointer (finger or mouse) as the handlers see it. One object per pointer id, reused for
/// every event of that pointer; read what you need inside the handler.
/// </summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }
    /// <summary>Screen pixels, origin bottom-left.</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the previous event of this pointer.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public bool IsDown { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>False once the pointer turned into a drag of another element: no click then.</summary>
    public bool EligibleForClick { get; internal set; }
    /// <summary>A pointer-down handler may clear it to get drag events from the first movement on.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>The element that received the down (and gets the up).</summary>
    public GameObject? PointerPress { get; internal set; }
    /// <summary>The element the drag events go to.</summary>
    public GameObject? PointerDrag { get; internal set; }
    /// <summary>The element the pointer is over now.</summary>
    public GameObject? PointerEnter { get; internal set; }
    /// <summary>The top-most hit at the latest position.</summary>
    public RaycastResult CurrentRaycast { get; internal set; }

    public override string ToString() => $"pointer {PointerId} at ({Position.X:0.#}, {Position.Y:0.#}) delta ({Delta.X:0.#}, {Delta.Y:0.#})";
}

/// <summary>One element under a screen point.</summary>
public readonly record struct RaycastResult(GameObject? GameObject, Graphic? Graphic, Canvas? Canvas, int Layer, int SortingOrder, int Depth)
{
    public bool IsValid => GameObject != null;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface ISelectHandler { void OnSelect(); }
public interface IDeselectHandler { void OnDeselect(); }

/// <summary>
/// Scene-bound pointer calls on any element (the arrow buttons call their operation on press with true and on
/// release with false): down, up and click, each with the bound calls' fixed arguments.
/// </summary>
public sealed class EventTrigger : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public UiEvent<PointerEventData> PointerDown = new();
    public UiEvent<PointerEventData> PointerUp = new();
    public UiEvent<PointerEventData> Click = new();

    void IPointerDownHandler.OnPointerDown(PointerEventData e) => PointerDown.Invoke(e);
    void IPointerUpHandler.OnPointerUp(PointerEventData e) => PointerUp.Invoke(e);
    void IPointerClickHandler.OnPointerClick(PointerEventData e) => Click.Invoke(e);
}
