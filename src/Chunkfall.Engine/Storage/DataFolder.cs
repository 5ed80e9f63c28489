namespace Chunkfall.Engine.Storage;

/// <summary>Where an application keeps its persistent data when no folder is given on the command line.</summary>
public static class DataFolder
{
    /// <summary>The per-user data folder for <paramref name="appName"/> on this machine.</summary>
    public static string Resolve(string appName) => Resolve(appName, Environment.GetEnvironmentVariable, OperatingSystem.IsWindows() || OperatingSystem.IsMacOS());

    /// <summary>
    /// Linux and other Unix systems follow the XDG base-directory rules: $XDG_DATA_HOME when it is an
    /// absolute path (relative values are ignored, as the rules demand), otherwise $HOME/.local/share.
    /// Windows and macOS use the platform's local application-data folder.
    /// </summary>
    public static string Resolve(string appName, Func<string, string?> environment, bool usePlatformFolder = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(appName);
        if (usePlatformFolder)
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), appName);

        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, appName);

        string? home = environment("HOME");
        if (string.IsNullOrEmpty(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", appName);
    }
}
