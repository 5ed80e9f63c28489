/*
 * Keeps a boolean that clicks or code can change, and mirrors it in the Enabled flag of an
 * optional graphic. Both setters meet in Set, which stores, redraws and then notifies if asked.
 */
using Chunkfall.Engine.Core;

namespace Chunkfall.Engine.UI;

/// <summary>An on/off widget: a tap flips <see cref="IsOn"/>; the check graphic is shown while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    [Serialized] private bool _isOn;
    [Serialized] private Graphic? _graphic;

    public UiEvent<bool> OnValueChanged = new();

    /// <summary>The check mark.</summary>
    public Graphic? Graphic { get => _graphic; set { _graphic = value; ShowGraphic(); } }

    public bool IsOn { get => _isOn; set => Set(value, notify: true); }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        // Assigning the current state refreshes the graphic but raises no event.
        if (_isOn == value) { ShowGraphic(); return; }
        _isOn = value;
        ShowGraphic();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void ShowGraphic()
    {
        if (_graphic.Exists()) _graphic!.Enabled = _isOn;
    }

    public override void OnEnable()
    {
        base.OnEnable();
        // Brings the graphic in line with the serialized state, which never passed through Set.
        ShowGraphic();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        // Goes through the property so that a click notifies listeners.
        IsOn = !_isOn;
    }
}
