using System.Reflection;
using Chunkfall.CloudHarness;
using Xunit.Sdk;

namespace Chunkfall.Cloud.Tests;

/// <summary>Runs a theory on the SQLite store.</summary>
public sealed class SqliteStoreAttribute : DataAttribute
{
    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [["sqlite"]];
}

/// <summary>Runs a theory on the PostgreSQL store; skipped, saying why, where the server binaries are absent.</summary>
public sealed class PostgresStoreAttribute : DataAttribute
{
    public PostgresStoreAttribute()
    {
        if (TempPostgres.BinDir() == null) Skip = TempPostgres.MissingMessage;
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [["postgres"]];
}

/// <summary>
/// One running service per store for a test class, started on first use: SQLite in a temporary file,
/// PostgreSQL in a temporary server. More instances over the same store can be started (restarts).
/// </summary>
public sealed class StoreServices : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("cf-cloud-").FullName;
    private readonly Dictionary<string, CloudServiceProcess> _services = new();
    private readonly List<CloudServiceProcess> _extra = new();
    private TempPostgres? _postgres;

    public string SqlitePath => Path.Combine(_folder, "cloud.db");

    public CloudServiceProcess Service(string store)
    {
        lock (_services)
        {
            if (!_services.TryGetValue(store, out var s) || s.HasExited)
                _services[store] = s = StartInstance(store);
            return s;
        }
    }

    /// <summary>Another service process over the same store as <see cref="Service"/>.</summary>
    public CloudServiceProcess StartInstance(string store)
    {
        lock (_services)
        {
            CloudServiceProcess s = store switch
            {
                "sqlite" => CloudServiceProcess.Start(SqlitePath),
                "postgres" => CloudServiceProcess.Start(null, (_postgres ??= TempPostgres.Start()).ConnectionString),
                _ => throw new ArgumentException(store),
            };
            _extra.Add(s);
            return s;
        }
    }

    public void Dispose()
    {
        foreach (var s in _extra) s.Dispose();
        _postgres?.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
