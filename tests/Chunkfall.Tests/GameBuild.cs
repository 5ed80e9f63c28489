using System.Diagnostics;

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

    /// <summary>Runs the built game with <paramref name="args"/> (offscreen GL) to its end: exit code, output, errors.</summary>
    public static (int Code, string Output, string Errors) Run(params string[] args) => RunWith(new Dictionary<string, string?>(), args);

    /// <summary>As <see cref="Run"/>, with environment variables set (or, with null, removed) for the game.</summary>
    public static (int Code, string Output, string Errors) RunWith(IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(DesktopDll());
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["SDL_VIDEODRIVER"] = "offscreen";
        foreach (var (k, v) in environment)
            if (v == null) psi.Environment.Remove(k); else psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);   // a game left running would hold its window and data folder
            Assert.Fail($"the game ({string.Join(' ', args)}) did not end");
        }
        return (p.ExitCode, output.Result, errors.Result);
    }
}
