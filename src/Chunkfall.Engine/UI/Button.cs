using Chunkfall.Engine.Core;

namespace Chunkfall.Engine.UI;

/// <summary>
/// A tappable widget: <see cref="OnClick"/> fires with the button itself when a pointer goes down and up on it
/// while it is interactable; <see cref="Pressed"/> and <see cref="Released"/> fire on the down and the matching
/// up (held buttons such as arrows). A non-interactable button shows its disabled tint, ignores taps and still
/// blocks what is under it.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent<Button> OnClick = new();
    public UiEvent<Button> Pressed = new();
    public UiEvent<Button> Released = new();

    private bool _pressSent;

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable()) return;
        _pressSent = true;
        Pressed.Invoke(this);
    }

    public override void OnPointerUp(PointerEventData e)
    {
        base.OnPointerUp(e);
        if (!_pressSent) return;
        _pressSent = false;
        Released.Invoke(this);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke(this);
    }

    public override void OnDisable()
    {
        base.OnDisable();
        // A button hidden while held must not stay held for whoever listens.
        if (_pressSent) { _pressSent = false; Released.Invoke(this); }
    }
}
