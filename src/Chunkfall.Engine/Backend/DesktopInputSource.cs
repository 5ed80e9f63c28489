using Chunkfall.Engine.Core;
using Chunkfall.Engine.Input;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;

namespace Chunkfall.Engine.Backend;

/// <summary>
/// The window's input as the engine wants it. Keys come from the window's key events and mouse buttons
/// from the window system's button events (polling misses a press and release inside one frame); both are
/// ordered by <see cref="WindowInput"/>, which also makes the right button a second thumb. Pads are polled
/// once a frame, with the presses the window system reported since added. Real touches are used where the
/// platform reports them. Positions are flipped to the bottom-left origin.
/// </summary>
public sealed class DesktopInputSource : IInputSource, IDisposable
{
    private readonly Game _game;
    private readonly WindowInput _window = new();
    private bool _releaseAll;
    private readonly HashSet<int> _touchIds = new();
    private readonly SdlEvents? _sdl;
    private bool _polledDown;

    public DesktopInputSource(Game game)
    {
        _game = game;
        game.Window.KeyDown += OnKeyDown;
        game.Window.KeyUp += OnKeyUp;
        _sdl = SdlEvents.TryWatch(_window);
        if (_sdl == null) Log.Warn("mouse and pad button events unavailable: the mouse and pads are polled once a frame");
    }

    /// <summary>Keys the window handles itself (full screen) are not passed on while this returns true.</summary>
    public Func<Keys, bool>? Swallow { get => _window.Swallow; set => _window.Swallow = value; }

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
        _keyActivity = true;
        _window.KeyDown(e.Key);
    }

    private void OnKeyUp(object? sender, InputKeyEventArgs e) => _window.KeyUp(e.Key);

    /// <summary>Focus went away: release everything at the next frame.</summary>
    public void ReleaseAll() => _releaseAll = true;

    public void Collect(InputFeed feed)
    {
        var pp = _game.GraphicsDevice.PresentationParameters;
        int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
        feed.SetScreen(w, h, Display.DesktopDpi);
        _window.SetSize(w, h);

        var touches = TouchPanel.GetState();
        if (touches.Count > 0 || _touchIds.Count > 0) CollectTouches(feed, touches, h);
        else if (_sdl == null)
        {
            // The window system's motion events come with the buttons; without them, poll both.
            var ms = Mouse.GetState(_game.Window);
            PollButtons(ms, w, h);
            _window.MouseMove(ms.X, ms.Y);
        }
        // Keys and buttons in the order they happened; touches never come with mouse buttons.
        _window.Collect(feed);
        if (touches.Count > 0 || _touchIds.Count > 0) feed.MousePresent = false;

        for (int i = 0; i < InputFeed.MaxPads; i++) feed.SetGamepad(i, Pad(GamePad.GetState(i)));
        _sdl?.Pads.Collect(feed);

        if (_releaseAll)
        {
            _releaseAll = false;
            _window.ForgetButtons();
            _polledDown = false;
            _touchIds.Clear();
            feed.ReleaseAll();
        }
    }

    /// <summary>Without the window system's events: the left button as seen once a frame.</summary>
    private void PollButtons(MouseState ms, int w, int h)
    {
        bool pressed = ms.LeftButton == ButtonState.Pressed;
        bool inside = ms.X >= 0 && ms.Y >= 0 && ms.X < w && ms.Y < h;
        if (pressed && !_polledDown && inside && _game.IsActive) { _window.MouseButton(1, true, ms.X, ms.Y); _polledDown = true; }
        else if (!pressed && _polledDown) { _window.MouseButton(1, false, ms.X, ms.Y); _polledDown = false; }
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
        _sdl?.Dispose();
        _game.Window.KeyDown -= OnKeyDown;
        _game.Window.KeyUp -= OnKeyUp;
    }
}
