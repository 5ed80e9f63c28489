using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering.Raster;

namespace Chunkfall.Engine.UI;

/// <summary>The tints of a selectable's states; the tint faded to is the state's colour × <see cref="ColorMultiplier"/>.</summary>
public struct ColorBlock
{
    public ColorF NormalColor;
    public ColorF HighlightedColor;
    public ColorF PressedColor;
    public ColorF SelectedColor;
    public ColorF DisabledColor;
    public float ColorMultiplier;
    /// <summary>Seconds of real time a tint change takes.</summary>
    public float FadeDuration;

    /// <summary>The usual tints; fields a scene file leaves out keep these.</summary>
    public ColorBlock()
    {
        NormalColor = ColorF.White;
        HighlightedColor = new ColorF(0.96f, 0.96f, 0.96f, 1f);
        PressedColor = new ColorF(0.78f, 0.78f, 0.78f, 1f);
        SelectedColor = new ColorF(0.96f, 0.96f, 0.96f, 1f);
        DisabledColor = new ColorF(0.78f, 0.78f, 0.78f, 0.5f);
        ColorMultiplier = 1f;
        FadeDuration = 0.1f;
    }

    public static ColorBlock Default => new();
}

/// <summary>The sprites a sprite-swap selectable shows in its states (none: the image's own sprite).</summary>
public struct SpriteState
{
    public Sprite? HighlightedSprite;
    public Sprite? PressedSprite;
    public Sprite? SelectedSprite;
    public Sprite? DisabledSprite;
}

[Flags]
public enum Transition { None = 0, ColorTint = 1, SpriteSwap = 2 }

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>
/// Base of the interactive widgets: interactable flag, the state (disabled, pressed, selected, highlighted,
/// normal — in that precedence) and its look on the target graphic (colour tint and/or sprite swap).
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    ISelectHandler, IDeselectHandler
{
    [Serialized] private bool _interactable = true;
    [Serialized] private Transition _transition = Transition.ColorTint;
    [Serialized] private ColorBlock _colors = ColorBlock.Default;
    [Serialized] private SpriteState _spriteState;
    [Serialized] private Graphic? _targetGraphic;

    private bool _pointerDown, _pointerInside, _hasSelection;
    private SelectionState _shown = (SelectionState)(-1);

    public bool Interactable
    {
        get => _interactable;
        set { if (_interactable == value) return; _interactable = value; if (!value) _pointerDown = false; Evaluate(false); }
    }

    public Transition Transition { get => _transition; set { _transition = value; Evaluate(true, force: true); } }

    /// <summary>The state tints; setting them fades to the current state's new tint (a tween of the normal tint moves with it).</summary>
    public ColorBlock Colors { get => _colors; set { _colors = value; Evaluate(false, force: true); } }

    public SpriteState SpriteState { get => _spriteState; set { _spriteState = value; Evaluate(true, force: true); } }

    /// <summary>The graphic the state shows on (its own image by default).</summary>
    public Graphic? TargetGraphic { get => _targetGraphic; set { _targetGraphic = value; Evaluate(true, force: true); } }

    public Image? Image => _targetGraphic as Image;

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"'{Name}' has no rect transform");

    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (_pointerDown && _pointerInside) return SelectionState.Pressed;
            if (_hasSelection) return SelectionState.Selected;
            if (_pointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    public bool IsInteractable() => _interactable;
    protected bool IsPressed => _pointerDown && _pointerInside;

    public override void Awake()
    {
        _targetGraphic ??= GameObject.GetComponent<Graphic>();
    }

    public override void OnEnable()
    {
        if (EventSystem.Current?.CurrentSelected == GameObject) _hasSelection = true;
        Evaluate(true, force: true);
    }

    public override void OnDisable()
    {
        _pointerDown = false; _pointerInside = false;
        Evaluate(true, force: true);
    }

    /// <summary>Selects this element (it keeps the selected state until something else is selected).</summary>
    public void Select()
    {
        var es = UiSystem.Of(Runtime)?.Events;
        if (es != null) es.SetSelected(GameObject);
        else { _hasSelection = true; Evaluate(false); }
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (IsInteractable()) UiSystem.Of(Runtime)?.Events.SetSelected(GameObject);
        _pointerDown = true;
        Evaluate(false);
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        _pointerDown = false;
        Evaluate(false);
    }

    public virtual void OnPointerEnter(PointerEventData e) { _pointerInside = true; Evaluate(false); }
    public virtual void OnPointerExit(PointerEventData e) { _pointerInside = false; Evaluate(false); }
    public virtual void OnSelect() { _hasSelection = true; Evaluate(false); }
    public virtual void OnDeselect() { _hasSelection = false; Evaluate(false); }

    /// <summary>Shows the current state on the target graphic.</summary>
    protected void Evaluate(bool instant, bool force = false)
    {
        if (GameObject == null) return;
        var state = IsActiveAndEnabled ? CurrentState : SelectionState.Normal;
        if (state == _shown && !force) return;
        _shown = state;
        if (_targetGraphic == null && Awoken) _targetGraphic = GameObject.GetComponent<Graphic>();
        var g = _targetGraphic;
        if (!g.Exists()) return;
        if ((_transition & Transition.ColorTint) != 0)
        {
            var c = state switch
            {
                SelectionState.Highlighted => _colors.HighlightedColor,
                SelectionState.Pressed => _colors.PressedColor,
                SelectionState.Selected => _colors.SelectedColor,
                SelectionState.Disabled => _colors.DisabledColor,
                _ => _colors.NormalColor,
            } * _colors.ColorMultiplier;
            g!.CrossFadeTint(c, instant ? 0f : _colors.FadeDuration);
        }
        else g!.CrossFadeTint(ColorF.White, 0f);
        if (g is Image img)
        {
            if ((_transition & Transition.SpriteSwap) != 0)
                img.OverrideSprite = state switch
                {
                    SelectionState.Highlighted => _spriteState.HighlightedSprite,
                    SelectionState.Pressed => _spriteState.PressedSprite,
                    SelectionState.Selected => _spriteState.SelectedSprite,
                    SelectionState.Disabled => _spriteState.DisabledSprite,
                    _ => null,
                };
            else img.OverrideSprite = null;
        }
    }
}
