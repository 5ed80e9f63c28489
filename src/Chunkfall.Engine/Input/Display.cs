using Chunkfall.Engine.Core;

namespace Chunkfall.Engine.Input;

/// <summary>The output surface of one runtime: size in pixels and density. The window backend or an input script sets it.</summary>
public sealed class Display
{
    public const int DefaultWidth = 1280, DefaultHeight = 720;
    /// <summary>What desktop monitors report; the game clamps densities to at least 100.</summary>
    public const float DesktopDpi = 96f;

    public int Width { get; private set; } = DefaultWidth;
    public int Height { get; private set; } = DefaultHeight;
    public float Dpi { get; private set; } = DesktopDpi;

    public float Aspect => (float)Width / Height;

    /// <summary>Raised after the size or density changed.</summary>
    public event Action<Display>? Changed;

    public void Set(int width, int height, float dpi)
    {
        width = Math.Max(1, width); height = Math.Max(1, height);
        if (width == Width && height == Height && dpi == Dpi) return;
        Width = width; Height = height; Dpi = dpi;
        Changed?.Invoke(this);
    }

    /// <summary>The runtime's display (created with the desktop defaults on first use).</summary>
    public static Display Of(Runtime runtime)
    {
        var d = runtime.Services.Get<Display>();
        if (d == null) { d = new Display(); runtime.Services.Set(d); }
        return d;
    }
}

/// <summary>Static view of the running engine's display, for game code.</summary>
public static class Screen
{
    public static int Width => Display.Of(Runtime.Current).Width;
    public static int Height => Display.Of(Runtime.Current).Height;
    public static float Dpi => Display.Of(Runtime.Current).Dpi;
}
