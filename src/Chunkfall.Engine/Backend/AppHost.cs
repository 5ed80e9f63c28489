using Chunkfall.Engine.Core;

namespace Chunkfall.Engine.Backend;

/// <summary>
/// The application around the game, as game code sees it: focus, quitting, full screen. The window backend
/// drives it; headless it just keeps the requests. A game that wants to open its pause menu when the window
/// loses focus subscribes to <see cref="FocusLost"/>; while nobody does, the window stops the game's time
/// itself until focus returns.
/// </summary>
public sealed class AppHost
{
    public bool IsFocused { get; private set; } = true;
    public bool QuitRequested { get; private set; }
    public bool IsFullScreen { get; internal set; }
    internal bool FullScreenToggleRequested;

    public event Action? FocusLost;
    public event Action? FocusGained;

    /// <summary>True when some code handles focus loss (then the window keeps stepping the game).</summary>
    public bool HandlesFocusLoss => FocusLost != null;

    public void Quit() => QuitRequested = true;
    public void ToggleFullScreen() => FullScreenToggleRequested = true;

    /// <summary>Reports a change of focus (the window backend; tests).</summary>
    public void SetFocused(bool focused)
    {
        if (focused == IsFocused) return;
        IsFocused = focused;
        try { (focused ? FocusGained : FocusLost)?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "focus handler"); }
    }

    public static AppHost Of(Runtime runtime)
    {
        var a = runtime.Services.Get<AppHost>();
        if (a == null) { a = new AppHost(); runtime.Services.Set(a); }
        return a;
    }
}
