using Chunkfall.Engine.Core;

namespace Chunkfall.Engine.UI;

/// <summary>
/// A screen or window whose buttons the keyboard and pad can reach (see <see cref="FocusSystem"/>). The scope
/// shown most recently owns the keys, so a window opened over a screen takes them and gives them back when
/// it closes. A scope's buttons are the interactable selectables under it that belong to no inner scope.
/// </summary>
public sealed class FocusScope : Component
{
    /// <summary>Focused first when the scope takes the keys (else the top-left button).</summary>
    public Selectable? first;
    /// <summary>
    /// Up and right go to the next element in the order of the hierarchy, down and left to the previous one
    /// (a path of levels), instead of to the nearest element on screen in that direction.
    /// </summary>
    public bool linear;
    /// <summary>Esc or pad B while the scope owns the keys: close the window, leave the screen. Unbound, the key goes on to the game.</summary>
    public UiEvent<FocusScope> Back = new();
    /// <summary>The focus moved to this element (a map scrolls to the focused level).</summary>
    public UiEvent<Selectable> Focused = new();

    /// <summary>When it last became shown: the newest shown scope owns the keys.</summary>
    internal long ShownAt;
    /// <summary>The element that had the focus when the scope last owned the keys.</summary>
    internal Selectable? Remembered;

    public override void OnEnable()
    {
        ShownAt = FocusSystem.NextStamp();
        FocusSystem.Of(GameObject.Scene?.Runtime ?? Runtime.Current)?.Add(this);
    }

    public override void OnDisable() => FocusSystem.Of(GameObject.Scene?.Runtime ?? Runtime.Current)?.Remove(this);

    public override void OnDestroy() => OnDisable();

    /// <summary>Shown: active, and not scaled away (a menu that pops in and out by its scale).</summary>
    public bool IsShown => Enabled && !IsDestroyed && GameObject.ActiveInHierarchy
        && Transform.LossyScale.X > 0.01f && Transform.LossyScale.Y > 0.01f;

    /// <summary>Shown at the last look: a scope that appears again becomes the newest.</summary>
    internal bool WasShown;

    /// <summary>Has something bound to its back key.</summary>
    public bool HasBack => Back.Calls.Count > 0 || Back.ListenerCount > 0;
}
