/*
 * Describes one pad's state as an immutable value, with a bit per button so that combinations can
 * be tested in one call.
 */
using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.Input;

[Flags]
public enum GamepadButtons
{
    None = 0,
    A = 1 << 0, B = 1 << 1, X = 1 << 2, Y = 1 << 3,
    Start = 1 << 4, Back = 1 << 5,
    LeftShoulder = 1 << 6, RightShoulder = 1 << 7,
    LeftStick = 1 << 8, RightStick = 1 << 9,
    DPadUp = 1 << 10, DPadDown = 1 << 11, DPadLeft = 1 << 12, DPadRight = 1 << 13,
}

/// <summary>One pad's state. Sticks are −1…1 with y up; triggers 0…1.</summary>
public readonly record struct GamepadState(bool IsConnected, GamepadButtons Buttons, Vector2 LeftStick, Vector2 RightStick,
    float LeftTrigger = 0f, float RightTrigger = 0f)
{
    public static GamepadState Disconnected => default;
    /// <summary>
    /// True only if all bits of b are set; None is excluded because its mask test would always
    /// succeed.
    /// </summary>
    public bool IsDown(GamepadButtons b) => (Buttons & b) == b && b != GamepadButtons.None;
}
