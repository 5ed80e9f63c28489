using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Chunkfall.Engine.Input;

public enum InputEventKind : byte { KeyDown, KeyUp, PointerDown, PointerMove, PointerUp, PointerCancel }

/// <summary>One raw happening, as a source reports it. Pointer positions are pixels, bottom-left origin.</summary>
public readonly record struct InputEvent(InputEventKind Kind, Keys Key, int FingerId, Vector2 Position)
{
    public bool IsKey => Kind <= InputEventKind.KeyUp;
    /// <summary>Down, up and cancel change a key's or finger's state; at most one of them is applied per key or finger per frame.</summary>
    public bool IsTransition => Kind != InputEventKind.PointerMove;
}

/// <summary>
/// What the input sources write into once per frame: events in the order they happened, plus the
/// continuous state (mouse position, pads, screen). Owned and drained by <see cref="InputSystem"/>.
/// </summary>
public sealed class InputFeed
{
    public const int MaxPads = 4;

    internal readonly List<InputEvent> Events = new(64);
    internal readonly GamepadState[] Pads = new GamepadState[MaxPads];
    internal readonly GamepadButtons[] PadPresses = new GamepadButtons[MaxPads];
    internal bool ReleaseAllRequested;
    internal Display? Display;

    public Vector2 MousePosition { get; set; }
    /// <summary>False where there is no mouse (a touch screen).</summary>
    public bool MousePresent { get; set; }

    /// <summary>Number of events queued so far (recorders read what a source added).</summary>
    public int EventCount => Events.Count;
    public InputEvent EventAt(int index) => Events[index];

    public void Add(in InputEvent e) => Events.Add(e);
    public void KeyDown(Keys key) => Events.Add(new InputEvent(InputEventKind.KeyDown, key, 0, default));
    public void KeyUp(Keys key) => Events.Add(new InputEvent(InputEventKind.KeyUp, key, 0, default));
    public void PointerDown(int fingerId, Vector2 position) => Events.Add(new InputEvent(InputEventKind.PointerDown, Keys.None, fingerId, position));
    public void PointerMove(int fingerId, Vector2 position) => Events.Add(new InputEvent(InputEventKind.PointerMove, Keys.None, fingerId, position));
    public void PointerUp(int fingerId, Vector2 position) => Events.Add(new InputEvent(InputEventKind.PointerUp, Keys.None, fingerId, position));
    public void PointerCancel(int fingerId) => Events.Add(new InputEvent(InputEventKind.PointerCancel, Keys.None, fingerId, default));

    public void SetGamepad(int index, in GamepadState state)
    {
        if ((uint)index < MaxPads) Pads[index] = state;
    }

    /// <summary>
    /// Buttons of a pad that went down since the last frame, as the window system's events tell: they count as
    /// pressed this frame even when the polled state says they are up again (a press shorter than a frame), and
    /// as a new press when they were held and went down again in between.
    /// </summary>
    public void PadPressed(int index, GamepadButtons buttons)
    {
        if ((uint)index < MaxPads) PadPresses[index] |= buttons;
    }

    /// <summary>Focus went away: every held key is released and every finger cancelled this frame.</summary>
    public void ReleaseAll() => ReleaseAllRequested = true;

    public void SetScreen(int width, int height, float dpi) => Display?.Set(width, height, dpi);
}

/// <summary>Something that produces input: the window backend, a script, a recording.</summary>
public interface IInputSource
{
    /// <summary>Called once per frame at the start of the input phase: write what happened since the last call.</summary>
    void Collect(InputFeed feed);
}
