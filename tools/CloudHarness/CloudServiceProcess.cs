using System.Diagnostics;
using System.Text;

namespace Chunkfall.CloudHarness;

/// <summary>
/// The built cloud service run as its own process on a free loopback port, as tests and benchmarks use
/// it: started with settings in its environment, stopped (or killed) by its process id.
/// </summary>
public sealed class CloudServiceProcess : IDisposable
{
    public const string ApiKey = "harness-api-key";
    public const string Email = "game@chunkfall.test";
    public const string Password = "harness-password";

    private readonly Process _process;
    private readonly StringBuilder _output = new();

    private CloudServiceProcess(Process process, Uri baseUrl)
    {
        _process = process;
        BaseUrl = baseUrl;
    }

    /// <summary>"http://127.0.0.1:PORT/".</summary>
    public Uri BaseUrl { get; }
    public int Pid => _process.Id;
    public bool HasExited => _process.HasExited;

    /// <summary>What the service printed so far.</summary>
    public string Output { get { lock (_output) return _output.ToString(); } }

    /// <summary>The service built next to the caller (the solution build builds it).</summary>
    public static string Dll()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        string config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Chunkfall.slnx"))) dir = dir.Parent;
        if (dir == null) throw new InvalidOperationException("the solution folder was not found above " + AppContext.BaseDirectory);
        string dll = Path.Combine(dir.FullName, "tools", "CloudService", "bin", config, "net10.0", "CloudService.dll");
        if (!File.Exists(dll)) throw new InvalidOperationException($"build the service first: {dll} is missing");
        return dll;
    }

    /// <param name="sqlite">The SQLite file, used when <paramref name="postgres"/> is null.</param>
    /// <param name="extra">More settings (name → value), e.g. PasswordIterations.</param>
    public static CloudServiceProcess Start(string? sqlite, string? postgres = null, IReadOnlyDictionary<string, string>? extra = null)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Dll());
        // Settings travel in the environment, not on the command line where every process list shows them.
        psi.Environment["CLOUD_PORT"] = "0";
        psi.Environment["CLOUD_APIKEY"] = ApiKey;
        psi.Environment["CLOUD_ACCOUNTEMAIL"] = Email;
        psi.Environment["CLOUD_ACCOUNTPASSWORD"] = Password;
        psi.Environment["CLOUD_PASSWORDITERATIONS"] = "1000";
        if (postgres != null) psi.Environment["CLOUD_POSTGRES"] = postgres;
        else psi.Environment["CLOUD_SQLITE"] = sqlite ?? throw new ArgumentNullException(nameof(sqlite));
        foreach (var (k, v) in extra ?? new Dictionary<string, string>()) psi.Environment["CLOUD_" + k.ToUpperInvariant()] = v;

        var process = Process.Start(psi)!;
        var ready = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        var output = new StringBuilder();
        void Line(string? line)
        {
            if (line == null) { ready.TrySetException(new InvalidOperationException("the service ended before it listened:\n" + output)); return; }
            lock (output) output.AppendLine(line);
            const string marker = "listening on ";
            int at = line.IndexOf(marker, StringComparison.Ordinal);
            if (at >= 0) ready.TrySetResult(new Uri(line[(at + marker.Length)..].Split(' ')[0]));
        }
        process.OutputDataReceived += (_, e) => Line(e.Data);
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!ready.Task.Wait(TimeSpan.FromSeconds(30)))
        {
            try { process.Kill(); } catch (InvalidOperationException) { }
            throw new TimeoutException("the service did not start listening:\n" + output);
        }
        var service = new CloudServiceProcess(process, ready.Task.Result);
        lock (output) service._output.Append(output);
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (service._output) service._output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (service._output) service._output.AppendLine(e.Data); };
        return service;
    }

    /// <summary>Ends the process at once (SIGKILL), as a crash would.</summary>
    public void Kill()
    {
        try { if (!_process.HasExited) _process.Kill(); }
        catch (InvalidOperationException) { }
        _process.WaitForExit(10_000);
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }
}
