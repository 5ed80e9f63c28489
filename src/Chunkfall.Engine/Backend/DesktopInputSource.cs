/*
 * Gathers input in two ways: key events are queued as the window raises them, while mouse, touch
 * and pads are polled when Collect runs. Collect then empties the queue into the feed, picks
 * either touch or mouse for the pointers, and sets the pads. The pressed state kept between calls
 * turns polled snapshots into down, move and up calls. ReleaseAll only sets a flag, which the next
 * Collect acts on after feeding everything else.
 */
using Chunkfall.Engine.Input;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;

namespace Chunkfall.Engine.Backend;

/// <summary>
/// The window's input as the engine wants it. Keys come from the window's key events (polling misses a
/// press and release inside one frame). Real touches are used where the platform reports them; otherwise
/// the left mouse button is finger 0. Positions are flipped to the bottom-left origin.
/// </summary>
public sealed class DesktopInputSource : IInputSource, IDisposable
{
    private readonly Game _game;
    private readonly List<(Keys key, bool down)> _keys = new(16);
    /// <summary>
    /// True only while a finger 0 press has been reported and not yet ended, so it can differ from
    /// the physical button, for example after a press outside the window.
    /// </summary>
    private bool _mouseDown;
    private Vector2 _mousePos;
    private bool _releaseAll;
    /// <summary>
    /// Ids with a reported down and no up yet; this keeps downs and ups paired.
    /// </summary>
    private readonly HashSet<int> _touchIds = new();

    public DesktopInputSource(Game game)
    {
        _game = game;
        game.Window.KeyDown += OnKeyDown;
        game.Window.KeyUp += OnKeyUp;
    }

    /// <summary>Keys the window handles itself (full screen) are not passed on while this returns true.</summary>
    public Func<Keys, bool>? Swallow { get; set; }

    /// <summary>True once a key event arrived since the last call: the window has the keyboard, so it has focus.</summary>
    public bool TakeKeyActivity()
    {
        bool any = _keyActivity;
        _keyActivity = false;
        return any;
    }

    private bool _keyActivity;

    private void OnKeyDown(object? sender, InputKeyEventArgs e)
    {
        // Set before Swallow is asked, so a key the window keeps for itself still counts as a sign
        // of focus.
        _keyActivity = true;
        if (Swallow?.Invoke(e.Key) == true) return;
        _keys.Add((e.Key, true));
    }

    private void OnKeyUp(object? sender, InputKeyEventArgs e) => _keys.Add((e.Key, false));

    /// <summary>Focus went away: release everything at the next frame.</summary>
    public void ReleaseAll() => _releaseAll = true;

    public void Collect(InputFeed feed)
    {
        var pp = _game.GraphicsDevice.PresentationParameters;
        int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
        feed.SetScreen(w, h, Display.DesktopDpi);

        // Replayed in arrival order, so a press and release between two calls reach the feed as a
        // down followed by an up.
        foreach (var (key, down) in _keys)
            if (down) feed.KeyDown(key); else feed.KeyUp(key);
        _keys.Clear();

        var touches = TouchPanel.GetState();
        // A finger still tracked keeps the mouse branch out even when no touch is reported this
        // time.
        if (touches.Count > 0 || _touchIds.Count > 0) CollectTouches(feed, touches, h);
        else CollectMouse(feed, w, h);

        for (int i = 0; i < InputFeed.MaxPads; i++) feed.SetGamepad(i, Pad(GamePad.GetState(i)));

        // Done last so that presses fed above are released too. With the local state cleared, a
        // button or finger still held later starts a new press.
        if (_releaseAll)
        {
            _releaseAll = false;
            _mouseDown = false;
            _touchIds.Clear();
            feed.ReleaseAll();
        }
    }

    private void CollectMouse(InputFeed feed, int w, int h)
    {
        var ms = Mouse.GetState(_game.Window);
        var pos = PointerMath.FromWindow(ms.X, ms.Y, h);
        bool pressed = ms.LeftButton == ButtonState.Pressed;
        bool inside = ms.X >= 0 && ms.Y >= 0 && ms.X < w && ms.Y < h;
        if (pressed && !_mouseDown)
        {
            // A press begins only inside the active window: at width 1280, x = 1279 counts and
            // 1280 does not. Once begun, moves and the release are reported from outside as well.
            if (inside && _game.IsActive) { feed.PointerDown(0, pos); _mouseDown = true; }
        }
        else if (pressed && _mouseDown)
        {
            if (pos != _mousePos) feed.PointerMove(0, pos);
        }
        else if (!pressed && _mouseDown)
        {
            feed.PointerUp(0, pos);
            _mouseDown = false;
        }
        _mousePos = pos;
        feed.MousePosition = pos;
        feed.MousePresent = true;
    }

    private void CollectTouches(InputFeed feed, TouchCollection touches, int h)
    {
        foreach (var t in touches)
        {
            var pos = PointerMath.FromWindow(t.Position.X, t.Position.Y, h);
            switch (t.State)
            {
                case TouchLocationState.Pressed:
                    feed.PointerDown(t.Id, pos); _touchIds.Add(t.Id); break;
                case TouchLocationState.Moved:
                    // Add returns true for an id not yet tracked, so a finger first seen while
                    // moving starts with a down.
                    if (_touchIds.Add(t.Id)) feed.PointerDown(t.Id, pos); else feed.PointerMove(t.Id, pos);
                    break;
                case TouchLocationState.Released:
                    if (_touchIds.Remove(t.Id)) feed.PointerUp(t.Id, pos);
                    break;
            }
        }
        feed.MousePresent = false;
    }

    private static GamepadState Pad(GamePadState s)
    {
        // A disconnected pad yields the default state, which overwrites whatever its slot held.
        if (!s.IsConnected) return default;
        var b = GamepadButtons.None;
        void Map(ButtonState st, GamepadButtons v) { if (st == ButtonState.Pressed) b |= v; }
        Map(s.Buttons.A, GamepadButtons.A); Map(s.Buttons.B, GamepadButtons.B);
        Map(s.Buttons.X, GamepadButtons.X); Map(s.Buttons.Y, GamepadButtons.Y);
        Map(s.Buttons.Start, GamepadButtons.Start); Map(s.Buttons.Back, GamepadButtons.Back);
        Map(s.Buttons.LeftShoulder, GamepadButtons.LeftShoulder); Map(s.Buttons.RightShoulder, GamepadButtons.RightShoulder);
        Map(s.Buttons.LeftStick, GamepadButtons.LeftStick); Map(s.Buttons.RightStick, GamepadButtons.RightStick);
        Map(s.DPad.Up, GamepadButtons.DPadUp); Map(s.DPad.Down, GamepadButtons.DPadDown);
        Map(s.DPad.Left, GamepadButtons.DPadLeft); Map(s.DPad.Right, GamepadButtons.DPadRight);
        return new GamepadState(true, b, s.ThumbSticks.Left, s.ThumbSticks.Right, s.Triggers.Left, s.Triggers.Right);
    }

    public void Dispose()
    {
        _game.Window.KeyDown -= OnKeyDown;
        _game.Window.KeyUp -= OnKeyUp;
    }
}
