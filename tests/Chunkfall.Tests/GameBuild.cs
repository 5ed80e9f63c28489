namespace Chunkfall.Tests;

/// <summary>The built game next to this test build (the test command builds the whole solution first).</summary>
public static class GameBuild
{
    public static string DesktopDll()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        string config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Chunkfall.slnx"))) dir = dir.Parent;
        Assert.True(dir != null, "the solution folder was not found above the test build");
        var dll = Path.Combine(dir!.FullName, "src", "Chunkfall.Desktop", "bin", config, "net10.0", "linux-x64", "Chunkfall.Desktop.dll");
        Assert.True(File.Exists(dll), $"build the game first: {dll} is missing");
        return dll;
    }
}
