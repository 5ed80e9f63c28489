using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Chunkfall.Engine.Input;

/// <summary>
/// The window's key and mouse-button events, kept in the order they happened and handed to the input
/// system once per frame, so a press and release between two frames still count once each (polling the
/// mouse or the keyboard misses them). The left button is finger 0 at the cursor. The right button is
/// <see cref="SecondButtonFinger"/>, a second thumb on the acting (right) half of the screen: it goes
/// down at the cursor when the cursor is there, else at the cursor mirrored across the middle, kept clear of
/// the top corner, and follows the mouse's movement from there. Positions are window pixels (top-left origin).
/// </summary>
public sealed class WindowInput : IInputSource
{
    /// <summary>The right mouse button's finger. The UI does not take presses from it: it only acts in play.</summary>
    public const int SecondButtonFinger = 101;

    /// <summary>The second thumb stays below this fraction of the height (the corner above holds the pause button).</summary>
    public const float SecondThumbTop = 0.85f;

    private enum Kind : byte { Key, Button, Move }

    private readonly record struct Event(Kind Kind, Keys Key, int Button, bool Down, Vector2 Window);

    private readonly List<Event> _events = new(16);
    private bool _leftDown, _rightDown;
    private Vector2 _cursor;          // game pixels
    private Vector2 _rightStart, _rightCursorStart;
    private int _width = Display.DefaultWidth, _height = Display.DefaultHeight;

    /// <summary>Keys the window keeps for itself (the full-screen toggle) are not passed on while this returns true.</summary>
    public Func<Keys, bool>? Swallow { get; set; }

    /// <summary>The window's size in pixels, as the events' positions are measured.</summary>
    public void SetSize(int width, int height)
    {
        if (width > 0) _width = width;
        if (height > 0) _height = height;
    }

    public void KeyDown(Keys key)
    {
        if (Swallow?.Invoke(key) == true) return;
        _events.Add(new Event(Kind.Key, key, 0, true, default));
    }

    public void KeyUp(Keys key) => _events.Add(new Event(Kind.Key, key, 0, false, default));

    /// <summary>Mouse button 1 (left) or 3 (right) pressed or released at a window pixel; others are ignored.</summary>
    public void MouseButton(int button, bool down, float x, float y)
    {
        if (button is 1 or 3) _events.Add(new Event(Kind.Button, Keys.None, button, down, new Vector2(x, y)));
    }

    public void MouseMove(float x, float y)
    {
        // Only where the cursor went between presses matters: a run of moves is one move.
        var e = new Event(Kind.Move, Keys.None, 0, false, new Vector2(x, y));
        if (_events.Count > 0 && _events[^1].Kind == Kind.Move) _events[^1] = e;
        else _events.Add(e);
    }

    /// <summary>Both buttons are let go without events (focus went away): nothing stays held.</summary>
    public void ForgetButtons()
    {
        _leftDown = _rightDown = false;
        _events.RemoveAll(e => e.Kind == Kind.Button);
    }

    public bool AnyButtonDown => _leftDown || _rightDown;

    /// <summary>Where the cursor was last seen, in game pixels.</summary>
    public Vector2 Cursor => _cursor;

    public void Collect(InputFeed feed)
    {
        foreach (var e in _events)
        {
            switch (e.Kind)
            {
                case Kind.Key:
                    if (e.Down) feed.KeyDown(e.Key); else feed.KeyUp(e.Key);
                    break;
                case Kind.Move:
                    MoveTo(feed, ToGame(e.Window));
                    break;
                case Kind.Button:
                    var p = ToGame(e.Window);
                    MoveTo(feed, p);
                    if (e.Button == 1) Left(feed, e.Down, p);
                    else Right(feed, e.Down, p);
                    break;
            }
        }
        _events.Clear();
        feed.MousePosition = _cursor;
        feed.MousePresent = true;
    }

    private Vector2 ToGame(Vector2 window) => PointerMath.FromWindow(window.X, window.Y, _height);

    private void MoveTo(InputFeed feed, Vector2 p)
    {
        if (p == _cursor) return;
        _cursor = p;
        if (_leftDown) feed.PointerMove(0, p);
        if (_rightDown) feed.PointerMove(SecondButtonFinger, SecondThumb());
    }

    private void Left(InputFeed feed, bool down, Vector2 p)
    {
        if (down == _leftDown) return;
        _leftDown = down;
        if (down) feed.PointerDown(0, p); else feed.PointerUp(0, p);
    }

    private void Right(InputFeed feed, bool down, Vector2 p)
    {
        if (down == _rightDown) return;
        _rightDown = down;
        if (down)
        {
            _rightCursorStart = p;
            _rightStart = SecondThumbStart(p, _width, _height);
            feed.PointerDown(SecondButtonFinger, _rightStart);
        }
        else feed.PointerUp(SecondButtonFinger, SecondThumb());
    }

    private Vector2 SecondThumb() => _rightStart + (_cursor - _rightCursorStart);

    /// <summary>Where the second thumb lands for a cursor at <paramref name="cursor"/> (game pixels).</summary>
    public static Vector2 SecondThumbStart(Vector2 cursor, int width, int height)
    {
        float half = width * 0.5f;
        float x = cursor.X > half ? cursor.X : width - 1 - cursor.X;
        if (x <= half) x = half + 1;
        float y = MathF.Min(MathF.Max(cursor.Y, 0f), height * SecondThumbTop);
        return new Vector2(x, y);
    }
}
