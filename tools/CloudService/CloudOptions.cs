using System.Globalization;

namespace Chunkfall.CloudService;

/// <summary>
/// The service's settings, from (later wins) a JSON file given as --settings FILE, environment variables
/// prefixed "CLOUD_" (CLOUD_APIKEY, CLOUD_ACCOUNTPASSWORD, ...) and "--Name value" arguments.
/// Nothing secret has a default: without an API key the service does not start.
/// </summary>
public sealed class CloudOptions
{
    /// <summary>The loopback port to listen on; 0 picks a free one (printed at start).</summary>
    public int Port { get; init; } = 8765;
    /// <summary>The web API key every sign-in must carry as "?key=".</summary>
    public string ApiKey { get; init; } = "";
    /// <summary>The game account: created or updated at start when both are given (only the hash is stored).</summary>
    public string AccountEmail { get; init; } = "";
    public string AccountPassword { get; init; } = "";
    /// <summary>The SQLite file (the default store).</summary>
    public string Sqlite { get; init; } = DefaultSqlitePath();
    /// <summary>A PostgreSQL connection string; when given, it is used instead of SQLite.</summary>
    public string Postgres { get; init; } = "";
    public int TokenMinutes { get; init; } = 60;
    public int PasswordIterations { get; init; } = Passwords.DefaultIterations;

    public const int MaxRecordBytes = 64 * 1024;
    public const int MaxSignInBytes = 8 * 1024;

    public static CloudOptions From(IConfiguration c) => new()
    {
        Port = Int(c, nameof(Port), 8765),
        ApiKey = c[nameof(ApiKey)] ?? "",
        AccountEmail = c[nameof(AccountEmail)] ?? "",
        AccountPassword = c[nameof(AccountPassword)] ?? "",
        Sqlite = string.IsNullOrEmpty(c[nameof(Sqlite)]) ? DefaultSqlitePath() : c[nameof(Sqlite)]!,
        Postgres = c[nameof(Postgres)] ?? "",
        TokenMinutes = Int(c, nameof(TokenMinutes), 60),
        PasswordIterations = Int(c, nameof(PasswordIterations), Passwords.DefaultIterations),
    };

    /// <summary>What is wrong with these settings, or null.</summary>
    public string? Problem()
    {
        if (string.IsNullOrEmpty(ApiKey)) return "no API key: set CLOUD_APIKEY, --ApiKey or ApiKey in the settings file";
        if (Port is < 0 or > 65535) return $"port {Port} is out of range";
        if (TokenMinutes < 1) return "TokenMinutes must be at least 1";
        if (PasswordIterations < 1000) return "PasswordIterations must be at least 1000";
        if (string.IsNullOrEmpty(AccountEmail) != string.IsNullOrEmpty(AccountPassword)) return "give both AccountEmail and AccountPassword, or neither";
        return null;
    }

    private static int Int(IConfiguration c, string key, int fallback)
    {
        string? v = c[key];
        if (string.IsNullOrEmpty(v)) return fallback;
        return int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : throw new FormatException($"{key} must be a whole number, not '{v}'");
    }

    private static string DefaultSqlitePath()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "ChunkfallCloud", "cloud.db");
    }
}
