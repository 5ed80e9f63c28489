using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Chunkfall.Engine.Backend;
using Chunkfall.Engine.Core;

namespace Chunkfall.Engine.Tests.Render;

/// <summary>
/// The one window of the test process. MonoGame binds itself to the first thread that uses it and a second
/// game in one process crashes, so every render test runs on one dedicated thread against one shared game
/// that is pointed at the test's runtime.
/// </summary>
internal static class Gpu
{
    // Larger than the 800×480 an offscreen window starts with, so frames must fill the whole size.
    public const int Width = 960, Height = 540;

    private static readonly BlockingCollection<Action> Queue = new();
    private static DesktopGame? s_game;

    static Gpu()
    {
        new Thread(() => { foreach (var a in Queue.GetConsumingEnumerable()) a(); }) { IsBackground = true, Name = "gpu" }.Start();
    }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    /// <summary>Steps the runtime <paramref name="frames"/> times in the window and returns the last frame as drawn.</summary>
    public static CapturedFrame Render(Runtime runtime, int frames = 1)
        => Run(game =>
        {
            game.Runtime = runtime;
            CapturedFrame? shot = null;
            for (int i = 0; i < frames; i++)
            {
                if (i == frames - 1) game.RequestCapture(f => shot = f);
                game.RunOneFrame();
            }
            return shot ?? throw new InvalidOperationException("the frame was not drawn");
        });

    public static T Run<T>(Func<DesktopGame, T> work)
    {
        var done = new TaskCompletionSource<T>();
        Queue.Add(() =>
        {
            try
            {
                if (s_game == null)
                {
                    // No X server: draw with EGL and no window system at all.
                    if (Environment.GetEnvironmentVariable("DISPLAY") == null && Environment.GetEnvironmentVariable("SDL_VIDEODRIVER") == null)
                        SetEnv("SDL_VIDEODRIVER", "offscreen", 1);
                    s_game = new DesktopGame(new Runtime(), new DesktopOptions
                    {
                        Width = Width, Height = Height, FixedDelta = 1f / 60f, FeedInput = false, PauseWhenUnfocused = false,
                        Offscreen = true, // into a target of the full size, whatever the X screen's size (xvfb-run's is 640×480)
                        Title = "render tests",
                    });
                }
                done.SetResult(work(s_game));
            }
            catch (Exception e) { done.SetException(e); }
        });
        return done.Task.GetAwaiter().GetResult();
    }
}

internal static class GpuProbe
{
    /// <summary>Why render tests cannot run here, or null when an OpenGL library is present.</summary>
    public static readonly string? Missing =
        NativeLibrary.TryLoad("libEGL.so.1", out _) || NativeLibrary.TryLoad("libGL.so.1", out _) ? null
        : "no OpenGL on this machine (libEGL.so.1 and libGL.so.1 missing: apt-get install libegl1 libegl-mesa0 libgl1 libgl1-mesa-dri)";
}

/// <summary>A render test; skipped with the reason when the machine has no OpenGL library at all.</summary>
internal sealed class GpuFactAttribute : FactAttribute
{
    public GpuFactAttribute() { if (GpuProbe.Missing != null) Skip = GpuProbe.Missing; }
}

internal sealed class GpuTheoryAttribute : TheoryAttribute
{
    public GpuTheoryAttribute() { if (GpuProbe.Missing != null) Skip = GpuProbe.Missing; }
}
