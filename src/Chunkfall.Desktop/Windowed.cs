namespace Chunkfall.Desktop;

/// <summary>The game in a window.</summary>
public static class Windowed
{
    public static int Run(CommandLine cl)
    {
        Console.Error.WriteLine("chunkfall: the window is not available in this build yet; use --headless");
        return 1;
    }
}
