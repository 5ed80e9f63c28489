/*
 * Runs a real PostgreSQL server for the lifetime of one object. Start finds the installed
 * binaries, creates a temporary folder, reserves a port, then runs initdb and pg_ctl through Run,
 * in that order, because the server needs an initialised data directory. Dispose stops the server
 * before deleting the folder that holds its data, socket and log. Whether the caller is root is
 * decided once in Start and kept, so that stopping uses the same account as starting.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Chunkfall.CloudHarness;

/// <summary>
/// A throw-away PostgreSQL server from the Debian package: initdb into a temporary folder, started on a
/// free loopback port, stopped and deleted on dispose. As root it runs as the "postgres" user (initdb
/// refuses root).
/// </summary>
public sealed class TempPostgres : IDisposable
{
    private readonly string _bin, _folder;
    private readonly bool _asPostgresUser;

    private TempPostgres(string bin, string folder, int port, bool asPostgresUser)
    {
        _bin = bin; _folder = folder; Port = port; _asPostgresUser = asPostgresUser;
    }

    public int Port { get; }
    public string ConnectionString => $"Host=127.0.0.1;Port={Port};Username=app;Database=postgres;Pooling=true;Maximum Pool Size=100";

    /// <summary>The newest installed server's bin folder, or null.</summary>
    public static string? BinDir()
    {
        const string root = "/usr/lib/postgresql";
        if (!Directory.Exists(root)) return null;
        // Versions compare as numbers, so 16 beats 9, which a text sort would reverse; a folder
        // name that is not a whole number counts as 0 and comes last.
        return Directory.GetDirectories(root)
            .Select(d => Path.Combine(d, "bin"))
            .Where(b => File.Exists(Path.Combine(b, "initdb")) && File.Exists(Path.Combine(b, "pg_ctl")))
            .OrderByDescending(b => int.TryParse(Path.GetFileName(Path.GetDirectoryName(b)), out int v) ? v : 0)
            .FirstOrDefault();
    }

    public const string MissingMessage = "PostgreSQL server binaries not found under /usr/lib/postgresql/*/bin (apt-get install postgresql)";

    public static TempPostgres Start()
    {
        string bin = BinDir() ?? throw new InvalidOperationException(MissingMessage);
        bool root = Environment.UserName == "root";
        string folder = Directory.CreateTempSubdirectory("cf-pg-").FullName;
        // The folder belongs to root at this point, and initdb, run as postgres, must be able to
        // create data inside it.
        if (root) Run("chown", ["postgres", folder], asPostgres: false);
        int port = FreePort();
        var pg = new TempPostgres(bin, folder, port, root);
        string data = Path.Combine(folder, "data");
        Run(Path.Combine(bin, "initdb"), ["-D", data, "-A", "trust", "-U", "app", "--no-sync"], root);
        // The -w flag makes pg_ctl wait for startup to finish, so callers can connect once Start
        // returns. The Unix socket goes into the temporary folder through -k.
        Run(Path.Combine(bin, "pg_ctl"), ["-D", data, "-o", $"-p {port} -k {folder} -c listen_addresses=127.0.0.1 -c max_connections=200 -c fsync=on",
            "-l", Path.Combine(folder, "log"), "-w", "start"], root);
        return pg;
    }

    public void Dispose()
    {
        // A failed stop is swallowed so that the folder is still deleted.
        try { Run(Path.Combine(_bin, "pg_ctl"), ["-D", Path.Combine(_folder, "data"), "-m", "fast", "-w", "stop"], _asPostgresUser); }
        catch (InvalidOperationException) { }
        try { Directory.Delete(_folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    public static int FreePort()
    {
        // Binding to port 0 lets the system choose; the listener is closed before returning so
        // that the server can bind the same number.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private static void Run(string file, string[] args, bool asPostgres)
    {
        var psi = new ProcessStartInfo(asPostgres ? "runuser" : file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (asPostgres) { psi.ArgumentList.Add("-u"); psi.ArgumentList.Add("postgres"); psi.ArgumentList.Add("--"); psi.ArgumentList.Add(file); }
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the process runs; a child that filled an unread pipe would
        // block and never exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000)) { p.Kill(); throw new InvalidOperationException($"{Path.GetFileName(file)} did not end"); }
        if (p.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(file)} failed ({p.ExitCode}): {errors.Result}{output.Result}");
    }
}
