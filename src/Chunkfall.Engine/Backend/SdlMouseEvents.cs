using System.Runtime.InteropServices;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Input;

namespace Chunkfall.Engine.Backend;

/// <summary>
/// Mouse button and motion events straight from SDL, the window system under the desktop window: MonoGame
/// only offers the mouse's state, and a click shorter than a frame never shows in it. The watch runs on the
/// thread that pumps the window's events (the game's own), so it writes into the queue without locks.
/// Mouse events SDL makes up from touches are left out; the touch panel reports those.
/// </summary>
internal sealed class SdlMouseEvents : IDisposable
{
    private const string Library = "libSDL2-2.0.so.0";
    private const uint MouseMotion = 0x400, MouseButtonDown = 0x401, MouseButtonUp = 0x402;
    private const uint TouchMouseId = uint.MaxValue;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_AddEventWatch(EventFilter filter, IntPtr userData);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_DelEventWatch(EventFilter filter, IntPtr userData);

    private readonly WindowInput _target;
    private readonly EventFilter _filter; // kept alive while SDL holds it

    private SdlMouseEvents(WindowInput target)
    {
        _target = target;
        _filter = OnEvent;
    }

    /// <summary>The watch, or null where SDL cannot be reached (the caller then polls).</summary>
    public static SdlMouseEvents? TryWatch(WindowInput target)
    {
        var watch = new SdlMouseEvents(target);
        try
        {
            SDL_AddEventWatch(watch._filter, IntPtr.Zero);
            return watch;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warn($"SDL mouse events: {e.Message}");
            return null;
        }
    }

    private int OnEvent(IntPtr userData, IntPtr e)
    {
        try
        {
            uint type = (uint)Marshal.ReadInt32(e, 0);
            if (type is < MouseMotion or > MouseButtonUp) return 1;
            // Motion and button events share the head: type, timestamp, window, mouse id; x and y at 20 and 24.
            if ((uint)Marshal.ReadInt32(e, 12) == TouchMouseId) return 1;
            float x = Marshal.ReadInt32(e, 20), y = Marshal.ReadInt32(e, 24);
            if (type == MouseMotion) _target.MouseMove(x, y);
            else _target.MouseButton(Marshal.ReadByte(e, 16), type == MouseButtonDown, x, y);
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
