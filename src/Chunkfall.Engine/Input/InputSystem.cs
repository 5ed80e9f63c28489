/*
 * Runs once per frame and boils the sources' event stream down to arrays and flags that readers
 * query until the next run. Run clears the per-frame flags, drops finished fingers, lets each
 * source write into the shared feed, then applies the events left over from the last frame before
 * the new ones. Apply lets a key or finger change state once and defers what follows to the next
 * frame through the carry lists. A requested release of all input comes after that, followed by
 * touch phases, the touch array and the pads. The order matters: each step relies on the state the
 * previous one left.
 */
using Chunkfall.Engine.Core;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Chunkfall.Engine.Input;

/// <summary>
/// Turns the sources' raw events into the state of one frame: the touch list, keys that went down or up,
/// held keys, pads. A key or finger changes state at most once per frame; a press and release that arrive
/// between two frames are spread over two frames (began, then ended), so fast taps and key presses are
/// never lost and every "went down" is visible for exactly one frame.
/// </summary>
public sealed class InputSystem : IFrameSystem
{
    private const int KeyCount = 256;

    private struct Finger
    {
        public int Id;
        public TouchPhase Phase;
        /// <summary>
        /// Previous is the position at the start of the frame, so Position minus Previous is the
        /// movement within this frame.
        /// </summary>
        public Vector2 Position, Previous;
        /// <summary>
        /// Set when the finger began, ended or was cancelled this frame. It defers a second
        /// transition and stops Run from overwriting the phase with Moved or Stationary.
        /// </summary>
        public bool Transitioned;
    }

    private readonly List<IInputSource> _sources = new();
    private readonly InputFeed _feed = new();
    /// <summary>
    /// Events put off to the next frame, in arrival order. Two lists are swapped so that Apply can
    /// append to one while Run iterates the other.
    /// </summary>
    private List<InputEvent> _carry = new(16), _nextCarry = new(16);

    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _up = new bool[KeyCount];
    private readonly bool[] _keyTransitioned = new bool[KeyCount];
    private readonly bool[] _keyBlocked = new bool[KeyCount];
    /// <summary>
    /// Fingers with a deferred event this frame. Moves are not transitions, so without this list a
    /// move queued after a deferred up would overtake it.
    /// </summary>
    private readonly List<int> _blockedFingers = new(4);
    private bool _anyDown;

    private Finger[] _fingers = new Finger[8];
    private int _fingerCount;
    /// <summary>
    /// Rebuilt in place by each Run, so a span taken from Touches is only meaningful until the next
    /// one.
    /// </summary>
    private Touch[] _touches = new Touch[8];
    private int _touchCount;

    private readonly GamepadState[] _pads = new GamepadState[InputFeed.MaxPads];
    private readonly GamepadState[] _previousPads = new GamepadState[InputFeed.MaxPads];
    private readonly GamepadButtons[] _padPresses = new GamepadButtons[InputFeed.MaxPads];

    public FramePhase Phase => FramePhase.Input;

    public Display Display { get; }
    public Vector2 MousePosition { get; private set; }
    public bool MousePresent { get; private set; }
    public long Frame { get; private set; }

    public InputSystem(Display display)
    {
        Display = display;
        // Gives the feed the same display, so a source's SetScreen takes effect during Collect.
        _feed.Display = display;
    }

    /// <summary>The runtime's input system, added to it on first use.</summary>
    public static InputSystem Of(Runtime runtime)
    {
        var s = runtime.Services.Get<InputSystem>();
        if (s != null) return s;
        s = new InputSystem(Display.Of(runtime));
        runtime.Services.Set(s);
        runtime.AddSystem(s);
        return s;
    }

    public void AddSource(IInputSource source) { if (!_sources.Contains(source)) _sources.Add(source); }
    public void RemoveSource(IInputSource source) => _sources.Remove(source);
    public IReadOnlyList<IInputSource> Sources => _sources;

    // ------------------------------------------------------------ reading

    public ReadOnlySpan<Touch> Touches => new(_touches, 0, _touchCount);
    public int TouchCount => _touchCount;
    /// <summary>
    /// The unsigned cast turns a negative index into a huge one, so a single comparison rejects
    /// both ends of the range.
    /// </summary>
    public Touch GetTouch(int index) => (uint)index < (uint)_touchCount ? _touches[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Held now, or pressed and released since the last frame.</summary>
    public bool GetKey(Keys key) => Index(key) is var i && i >= 0 && (_held[i] || _down[i]);
    /// <summary>Went down this frame.</summary>
    public bool GetKeyDown(Keys key) => Index(key) is var i && i >= 0 && _down[i];
    /// <summary>Went up this frame.</summary>
    public bool GetKeyUp(Keys key) => Index(key) is var i && i >= 0 && _up[i];
    public bool AnyKeyDown => _anyDown;

    public GamepadState GetGamepad(int index = 0) => (uint)index < InputFeed.MaxPads ? _pads[index] : default;
    public bool GetButton(GamepadButtons b, int pad = 0) => GetGamepad(pad).IsDown(b);
    /// <summary>Went down this frame: up in the last frame, or pressed again in between (the window's pad events).</summary>
    public bool GetButtonDown(GamepadButtons b, int pad = 0) => GetGamepad(pad).IsDown(b)
        && (!_previousPads[pad].IsDown(b) || (_padPresses[pad] & b) == b) && (_consumedButtons[pad] & b) == 0;
    /// <summary>
    /// GetGamepad answers an out-of-range pad with default, so the range test has to come before
    /// _previousPads is indexed.
    /// </summary>
    public bool GetButtonUp(GamepadButtons b, int pad = 0) => !GetGamepad(pad).IsDown(b) && (uint)pad < InputFeed.MaxPads && _previousPads[pad].IsDown(b);

    /// <summary>
    /// Keys.None and values outside the table give −1, which readers report as false and Apply
    /// ignores.
    /// </summary>
    private static int Index(Keys k) => (int)k is var i && i > 0 && i < KeyCount ? i : -1;

    /// <summary>
    /// A reader earlier in the frame acted on the key's press (a menu took Enter): later readers do not see it
    /// go down this frame. Whether it is held is unchanged.
    /// </summary>
    public void ConsumeKeyDown(Keys key)
    {
        int i = Index(key);
        if (i >= 0) _down[i] = false;
    }

    /// <summary>As <see cref="ConsumeKeyDown"/> for a pad button.</summary>
    public void ConsumeButtonDown(GamepadButtons b, int pad = 0)
    {
        if ((uint)pad < InputFeed.MaxPads) _consumedButtons[pad] |= b;
    }

    /// <summary>
    /// Kept as a separate mask because clearing the bit in _pads would also end the hold, and a
    /// button still held would look newly pressed in the next frame.
    /// </summary>
    private readonly GamepadButtons[] _consumedButtons = new GamepadButtons[InputFeed.MaxPads];

    // ------------------------------------------------------------ the frame

    public void Run(Runtime runtime)
    {
        Frame++;
        Array.Clear(_down); Array.Clear(_up); Array.Clear(_keyTransitioned); Array.Clear(_keyBlocked);
        Array.Clear(_consumedButtons);
        _blockedFingers.Clear();
        _anyDown = false;
        // Must precede Apply: a finger that ended last frame has to be gone before a deferred down
        // with the same id can begin a new touch.
        DropFinishedFingers();

        // Only events, pad presses and the release request are reset. Pad states and the mouse
        // position persist, so a source that writes nothing leaves them as they were.
        _feed.Events.Clear();
        Array.Clear(_feed.PadPresses);
        _feed.ReleaseAllRequested = false;
        for (int i = 0; i < _sources.Count; i++)
        {
            try { _sources[i].Collect(_feed); }
            catch (Exception e) { Log.Exception(e, _sources[i]); }
        }

        _nextCarry.Clear();
        // Deferred events happened earlier, so they go first; otherwise a new press could overtake
        // the release before it.
        for (int i = 0; i < _carry.Count; i++) Apply(_carry[i]);
        for (int i = 0; i < _feed.Events.Count; i++) Apply(_feed.Events[i]);
        (_carry, _nextCarry) = (_nextCarry, _carry);

        // Runs after the events so that keys and fingers that went down in this very frame are let
        // go as well.
        if (_feed.ReleaseAllRequested) ReleaseAll();

        for (int i = 0; i < _fingerCount; i++)
        {
            ref var f = ref _fingers[i];
            if (f.Transitioned) continue;
            f.Phase = f.Position != f.Previous ? TouchPhase.Moved : TouchPhase.Stationary;
        }
        BuildTouches();

        MousePosition = _feed.MousePosition;
        MousePresent = _feed.MousePresent;
        // Taken before the new states arrive, and includes presses merged in last frame, which is
        // how a very short press still produces a button-up.
        Array.Copy(_pads, _previousPads, _pads.Length);
        Array.Copy(_feed.Pads, _pads, _pads.Length);
        Array.Copy(_feed.PadPresses, _padPresses, _pads.Length);
        for (int i = 0; i < _pads.Length; i++)
        {
            // A press reported between two polls is held for this frame, so it goes up in the next.
            if (_padPresses[i] != GamepadButtons.None)
                _pads[i] = _pads[i] with { IsConnected = true, Buttons = _pads[i].Buttons | _padPresses[i] };
        }
    }

    private void Apply(in InputEvent e)
    {
        if (e.IsKey)
        {
            int k = Index(e.Key);
            if (k < 0) return;
            if (_keyBlocked[k] || _keyTransitioned[k]) { _keyBlocked[k] = true; _nextCarry.Add(e); return; }
            if (e.Kind == InputEventKind.KeyDown)
            {
                if (_held[k]) return; // auto-repeat
                _held[k] = true; _down[k] = true; _anyDown = true;
            }
            else
            {
                if (!_held[k]) return;
                _held[k] = false; _up[k] = true;
            }
            _keyTransitioned[k] = true;
            return;
        }

        int slot = FindFinger(e.FingerId);
        // Example: down, up, down in one batch gives Began now, Ended in the next frame and Began
        // again in the one after.
        if (_blockedFingers.Contains(e.FingerId) || (e.IsTransition && slot >= 0 && _fingers[slot].Transitioned))
        {
            if (!_blockedFingers.Contains(e.FingerId)) _blockedFingers.Add(e.FingerId);
            _nextCarry.Add(e);
            return;
        }
        switch (e.Kind)
        {
            case InputEventKind.PointerDown:
                if (slot >= 0) { _fingers[slot].Position = e.Position; return; } // already down: a move
                slot = AddFinger(e.FingerId, e.Position);
                _fingers[slot].Phase = TouchPhase.Began;
                _fingers[slot].Transitioned = true;
                break;
            case InputEventKind.PointerMove:
                if (slot >= 0) _fingers[slot].Position = e.Position;
                break;
            case InputEventKind.PointerUp:
                if (slot < 0) return;
                _fingers[slot].Position = e.Position;
                _fingers[slot].Phase = TouchPhase.Ended;
                _fingers[slot].Transitioned = true;
                break;
            case InputEventKind.PointerCancel:
                if (slot < 0) return;
                _fingers[slot].Phase = TouchPhase.Canceled;
                _fingers[slot].Transitioned = true;
                break;
        }
    }

    private void ReleaseAll()
    {
        for (int k = 0; k < KeyCount; k++)
            if (_held[k]) { _held[k] = false; _up[k] = true; }
        for (int i = 0; i < _fingerCount; i++)
        {
            ref var f = ref _fingers[i];
            if (f.Phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            f.Phase = TouchPhase.Canceled;
            f.Transitioned = true;
        }
        // The lists are already swapped, so this discards the events deferred to the next frame; a
        // deferred press would otherwise come back after the release.
        _carry.Clear();
    }

    /// <summary>
    /// Compacts the array in place, keeping the order. Slots can shift here, so a slot number holds
    /// only within one frame.
    /// </summary>
    private void DropFinishedFingers()
    {
        int n = 0;
        for (int i = 0; i < _fingerCount; i++)
        {
            var f = _fingers[i];
            if (f.Phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            f.Previous = f.Position;
            f.Transitioned = false;
            _fingers[n++] = f;
        }
        _fingerCount = n;
    }

    private int FindFinger(int id)
    {
        for (int i = 0; i < _fingerCount; i++) if (_fingers[i].Id == id) return i;
        return -1;
    }

    private int AddFinger(int id, Vector2 pos)
    {
        if (_fingerCount == _fingers.Length) Array.Resize(ref _fingers, _fingers.Length * 2);
        _fingers[_fingerCount] = new Finger { Id = id, Position = pos, Previous = pos };
        // Returns the slot just filled: with 8 fingers down the array grows to 16 and the result
        // is 8.
        return _fingerCount++;
    }

    private void BuildTouches()
    {
        if (_touches.Length < _fingerCount) Array.Resize(ref _touches, _fingers.Length);
        _touchCount = 0;
        for (int i = 0; i < _fingerCount; i++)
        {
            var f = _fingers[i];
            // A finger may land at x = 100 and move to 104 in the same frame: it is reported at
            // 104 with no delta, and the next frame measures from 104.
            var delta = f.Phase == TouchPhase.Began ? Vector2.Zero : f.Position - f.Previous;
            _touches[_touchCount++] = new Touch(f.Id, f.Phase, f.Position, delta);
        }
    }
}
