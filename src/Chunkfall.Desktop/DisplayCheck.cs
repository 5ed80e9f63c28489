using System.Globalization;
using System.Net.Sockets;

namespace Chunkfall.Desktop;

/// <summary>
/// Whether a window can be shown. Without a reachable display SDL quietly falls back to drawing offscreen,
/// and a window nobody can see or close would run for ever; the game says so and stops instead.
/// </summary>
public static class DisplayCheck
{
    /// <summary>Null when a window can be shown (or the check does not apply); otherwise why not, and what to do.</summary>
    public static string? Problem(Func<string, string?> env, bool screenshot)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? driver = env("SDL_VIDEODRIVER");
        if (!string.IsNullOrEmpty(driver) && !driver.Equals("x11", StringComparison.OrdinalIgnoreCase) && !driver.Equals("wayland", StringComparison.OrdinalIgnoreCase))
            return null; // asked for by name (offscreen, kmsdrm…): the caller knows what it wants
        string? x = env("DISPLAY"), wayland = env("WAYLAND_DISPLAY");
        const string hint = "run with --headless, or with SDL_VIDEODRIVER=offscreen and --screenshot FILE to save a frame";
        if (string.IsNullOrEmpty(x) && string.IsNullOrEmpty(wayland))
            return screenshot ? null : $"there is no display to open the window on (DISPLAY is not set); {hint}";
        if (!string.IsNullOrEmpty(wayland) && WaylandReachable(wayland, env("XDG_RUNTIME_DIR"))) return null;
        if (!string.IsNullOrEmpty(x) && XReachable(x) != false) return null;
        return $"the display {(string.IsNullOrEmpty(x) ? $"'{wayland}'" : $"'{x}'")} does not answer (no X server there); {hint}";
    }

    /// <summary>True/false when the X display's socket could be tried; null when DISPLAY has a form this check does not know.</summary>
    public static bool? XReachable(string display)
    {
        int colon = display.LastIndexOf(':');
        if (colon < 0) return null;
        string host = display[..colon];
        string rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (!int.TryParse(dot < 0 ? rest : rest[..dot], NumberStyles.None, CultureInfo.InvariantCulture, out int number) || number > 60000) return null;
        if (host.Contains('/')) return null; // a launchd-style path
        if (host is "" or "unix")
        {
            string path = $"/tmp/.X11-unix/X{number}";
            return TryUnix(path) || TryUnix("\0" + path); // servers listen on the file and on the abstract name
        }
        try
        {
            using var tcp = new TcpClient();
            return tcp.ConnectAsync(host, 6000 + number).Wait(TimeSpan.FromSeconds(2)) && tcp.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException or ArgumentException) { return false; }
    }

    static bool WaylandReachable(string name, string? runtimeDir)
    {
        if (!Path.IsPathRooted(name))
        {
            if (string.IsNullOrEmpty(runtimeDir)) return false;
            name = Path.Combine(runtimeDir, name);
        }
        return TryUnix(name);
    }

    static bool TryUnix(string path)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (Exception e) when (e is SocketException or ArgumentException or IOException) { return false; }
    }
}
