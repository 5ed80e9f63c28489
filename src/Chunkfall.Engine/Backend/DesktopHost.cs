using Chunkfall.Engine.Core;
using Microsoft.Xna.Framework.Graphics;

namespace Chunkfall.Engine.Backend;

/// <summary>Runs a runtime in a desktop window until it is closed (or the screenshot is taken).</summary>
public static class DesktopHost
{
    /// <returns>0 when the window ran and closed normally; 1 when there is no usable display or the screenshot failed.</returns>
    public static int Run(Runtime runtime, DesktopOptions options) => Run(() => new DesktopGame(runtime, options));

    /// <summary>The runtime is made once the window is open (see <see cref="DesktopGame(Func{Runtime?}, DesktopOptions)"/>).</summary>
    public static int Run(Func<Runtime?> startup, DesktopOptions options) => Run(() => new DesktopGame(startup, options));

    private static int Run(Func<DesktopGame> make)
    {
        try
        {
            using var game = make();
            game.Run();
            return game.ExitCode;
        }
        catch (NoSuitableGraphicsDeviceException e)
        {
            Log.Error($"no OpenGL display to open the window on ({e.Message}); set DISPLAY, run under xvfb-run, or set SDL_VIDEODRIVER=offscreen");
            return 1;
        }
    }
}
