namespace Chunkfall.Engine.Backend;

/// <summary>How the desktop window runs.</summary>
public sealed class DesktopOptions
{
    public string Title = "Chunkfall";
    public int Width = 1280, Height = 720;
    public bool FullScreen;
    /// <summary>Save frame <see cref="ScreenshotFrame"/> as PNG to this file and exit.</summary>
    public string? ScreenshotPath;
    /// <summary>The number of frames stepped before the screenshot (0: the scene as built, before any step).</summary>
    public int ScreenshotFrame = 5;
    /// <summary>Quit once this many frames were stepped and drawn (null: run until the window is closed).
    /// A screenshot run quits at <see cref="ScreenshotFrame"/> instead.</summary>
    public int? ExitAfterFrames;
    /// <summary>Step every frame by this many seconds instead of the real time (screenshots default to 1/60).</summary>
    public float? FixedDelta;
    /// <summary>Writes everything the player did, in the input-script format, to this file on exit (replay with --input).</summary>
    public string? RecordInputPath;
    /// <summary>Feed the mouse, keys and pads to the runtime's input system.</summary>
    public bool FeedInput = true;
    /// <summary>When the window loses focus and nothing handles it, stop stepping until focus returns.</summary>
    public bool PauseWhenUnfocused = true;
    /// <summary>
    /// Draw into an offscreen target instead of the window (null: when SDL runs without a window system,
    /// SDL_VIDEODRIVER=offscreen or no display). The offscreen surface keeps the size the window was first
    /// created with, so frames larger than that must be drawn elsewhere to be complete.
    /// </summary>
    public bool? Offscreen;
    /// <summary>
    /// A few frames into a new scene, hand the garbage of loading (and of the start-up's content generation)
    /// back to the system with one compacting collection, when the heap holds much more than it did after the
    /// last one; and collect each atlas page dropped after its upload (<see cref="ReleaseAtlasPixels"/>) before
    /// the next page is uploaded.
    /// </summary>
    public bool CompactAfterSceneSwitch = true;
    /// <summary>
    /// Drop an atlas page's CPU pixels once the page is a GPU texture: the game reads them only to upload them,
    /// and they are as large as the texture. Turn off when something still reads the pages' pixels while the
    /// window runs.
    /// </summary>
    public bool ReleaseAtlasPixels = true;

    /// <summary>The frame the run ends on, or null when it runs until closed.</summary>
    internal int? LastFrame => ScreenshotPath != null ? ScreenshotFrame : ExitAfterFrames;

    internal bool ResolveOffscreen()
    {
        if (Offscreen is bool b) return b;
        var driver = Environment.GetEnvironmentVariable("SDL_VIDEODRIVER");
        if (driver != null) return driver.Equals("offscreen", StringComparison.OrdinalIgnoreCase);
        return Environment.GetEnvironmentVariable("DISPLAY") == null && Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") == null;
    }
}
