using Chunkfall.Engine.Core;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Chunkfall.Engine.Input;

/// <summary>
/// Static view of the running engine's input for game code: the touch list of this frame, keys that
/// went down this frame, held keys, the mouse and pads. On desktop the left mouse button is finger 0 and
/// Escape is the device back key. Positions are pixels with the origin at the bottom-left.
/// </summary>
public static class Input
{
    private static InputSystem S => InputSystem.Of(Runtime.Current);

    public static ReadOnlySpan<Touch> Touches => S.Touches;
    public static int TouchCount => S.TouchCount;
    public static Touch GetTouch(int index) => S.GetTouch(index);

    public static bool GetKeyDown(Keys key) => S.GetKeyDown(key);
    public static bool GetKey(Keys key) => S.GetKey(key);
    public static bool GetKeyUp(Keys key) => S.GetKeyUp(key);
    /// <summary>By name: "escape", "r", "space", "v", "1", "up"…</summary>
    public static bool GetKeyDown(string key) => S.GetKeyDown(KeyNames.Parse(key));
    public static bool GetKey(string key) => S.GetKey(KeyNames.Parse(key));
    public static bool GetKeyUp(string key) => S.GetKeyUp(KeyNames.Parse(key));
    public static bool AnyKeyDown => S.AnyKeyDown;

    public static Vector2 MousePosition => S.MousePosition;
    public static bool MousePresent => S.MousePresent;

    public static GamepadState GetGamepad(int index = 0) => S.GetGamepad(index);
    public static bool GetButton(GamepadButtons button, int pad = 0) => S.GetButton(button, pad);
    public static bool GetButtonDown(GamepadButtons button, int pad = 0) => S.GetButtonDown(button, pad);
    public static bool GetButtonUp(GamepadButtons button, int pad = 0) => S.GetButtonUp(button, pad);
}
