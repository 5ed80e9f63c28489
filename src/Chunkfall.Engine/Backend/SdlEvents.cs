using System.Runtime.InteropServices;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Input;

namespace Chunkfall.Engine.Backend;

/// <summary>
/// Mouse and pad button events straight from SDL, the window system under the desktop window: MonoGame only
/// offers the mouse's and the pads' states, and a click or a pad press shorter than a frame never shows in
/// them. The watch runs on the thread that pumps the window's events (the game's own), so it writes into the
/// queues without locks. Mouse events SDL makes up from touches are left out; the touch panel reports those.
/// </summary>
internal sealed class SdlEvents : IDisposable
{
    private const string Library = "libSDL2-2.0.so.0";
    private const uint MouseMotion = 0x400, MouseButtonDown = 0x401, MouseButtonUp = 0x402;
    private const uint PadButtonDown = 0x651, PadAdded = 0x653, PadRemoved = 0x654;
    private const uint TouchMouseId = uint.MaxValue;

    /// <summary>SDL's pad buttons in its own order (A, B, X, Y, back, guide, start, sticks, shoulders, d-pad).</summary>
    private static readonly GamepadButtons[] SdlButtons =
    [
        GamepadButtons.A, GamepadButtons.B, GamepadButtons.X, GamepadButtons.Y, GamepadButtons.Back,
        GamepadButtons.None, GamepadButtons.Start, GamepadButtons.LeftStick, GamepadButtons.RightStick,
        GamepadButtons.LeftShoulder, GamepadButtons.RightShoulder,
        GamepadButtons.DPadUp, GamepadButtons.DPadDown, GamepadButtons.DPadLeft, GamepadButtons.DPadRight,
    ];

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_AddEventWatch(EventFilter filter, IntPtr userData);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_DelEventWatch(EventFilter filter, IntPtr userData);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern int SDL_NumJoysticks();

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern int SDL_IsGameController(int deviceIndex);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern int SDL_JoystickGetDeviceInstanceID(int deviceIndex);

    private readonly WindowInput _mouse;
    private readonly EventFilter _filter; // kept alive while SDL holds it

    private SdlEvents(WindowInput mouse)
    {
        _mouse = mouse;
        _filter = OnEvent;
    }

    /// <summary>The pad presses seen, by the slot of the pad (the index MonoGame polls it at).</summary>
    public PadPresses Pads { get; } = new();

    /// <summary>The watch, or null where SDL cannot be reached (the caller then polls).</summary>
    public static SdlEvents? TryWatch(WindowInput mouse)
    {
        var watch = new SdlEvents(mouse);
        try
        {
            // Pads connected before the watch took their slots in device order, as MonoGame opened them.
            for (int i = 0, n = SDL_NumJoysticks(); i < n; i++)
                if (SDL_IsGameController(i) != 0) watch.Pads.Connect(SDL_JoystickGetDeviceInstanceID(i));
            SDL_AddEventWatch(watch._filter, IntPtr.Zero);
            return watch;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warn($"SDL input events: {e.Message}");
            return null;
        }
    }

    private int OnEvent(IntPtr userData, IntPtr e)
    {
        try
        {
            uint type = (uint)Marshal.ReadInt32(e, 0);
            switch (type)
            {
                case >= MouseMotion and <= MouseButtonUp:
                    // Motion and button events share the head: type, timestamp, window, mouse id; x and y at 20 and 24.
                    if ((uint)Marshal.ReadInt32(e, 12) == TouchMouseId) break;
                    float x = Marshal.ReadInt32(e, 20), y = Marshal.ReadInt32(e, 24);
                    if (type == MouseMotion) _mouse.MouseMove(x, y);
                    else _mouse.MouseButton(Marshal.ReadByte(e, 16), type == MouseButtonDown, x, y);
                    break;
                case PadButtonDown:
                    // Pad events: type, timestamp, the pad's instance id at 8; a button event's button at 12.
                    int button = Marshal.ReadByte(e, 12);
                    if (button < SdlButtons.Length) Pads.Pressed(Marshal.ReadInt32(e, 8), SdlButtons[button]);
                    break;
                case PadAdded:
                    // Added names the device's index; removed its instance id.
                    Pads.Connect(SDL_JoystickGetDeviceInstanceID(Marshal.ReadInt32(e, 8)));
                    break;
                case PadRemoved:
                    Pads.Disconnect(Marshal.ReadInt32(e, 8));
                    break;
            }
        }
        catch (Exception ex) { Log.Exception(ex, this); }
        return 1;
    }

    public void Dispose()
    {
        try { SDL_DelEventWatch(_filter, IntPtr.Zero); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
