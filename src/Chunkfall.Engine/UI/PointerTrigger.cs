using Chunkfall.Engine.Core;

namespace Chunkfall.Engine.UI;

/// <summary>
/// Fires the calls bound in the scene when its object is tapped: a pointer goes down and up on it without
/// dragging (a drag that scrolls a list on the same object is not a tap). For backgrounds and other
/// non-button surfaces that still react to a tap, such as a map that closes its open menu.
/// </summary>
public sealed class PointerTrigger : Component, IPointerClickHandler
{
    public UiEvent<PointerTrigger> Tapped = new();

    public void OnPointerClick(PointerEventData e)
    {
        // A drag handled on this same object still ends in a click: that was a scroll, not a tap.
        if (!IsActiveAndEnabled || e.Dragging) return;
        Tapped.Invoke(this);
    }
}
