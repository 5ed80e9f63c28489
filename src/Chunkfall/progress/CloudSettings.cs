using System.Text.Json;
using Chunkfall.Engine.Storage;

namespace Chunkfall.Progress;

/// <summary>
/// Where the cloud mirror is and how it signs in. Taken from a JSON file with these field names
/// (CHUNKFALL_CLOUD_CONFIG, else "cloud.json" beside the game), then from environment variables that
/// override single fields. Nothing has a value in the code: an empty <see cref="databaseURL"/> means the
/// game plays offline from its local file.
/// </summary>
public sealed class CloudSettings
{
    public const string fileName = "cloud.json";

    /// <summary>Base URL of the database, ending with "/"; records are at base + device key + ".json".</summary>
    public string databaseURL = "";
    /// <summary>Base URL of the sign-in service; empty = the database's host.</summary>
    public string signInURL = "";
    /// <summary>The sign-in service's web API key.</summary>
    public string AuthKey = "";
    /// <summary>The shared game account.</summary>
    public string email = "";
    public string password = "";
    /// <summary>Where the development push of <see cref="FireBaseController"/> goes.</summary>
    public string testRecordKey = "";
    /// <summary>Stands in for the device's identifier (two "devices" on one machine); empty = the machine's own.</summary>
    public string deviceKey = "";

    /// <summary>Environment variable for each field; a variable that is set (even empty) wins over the file.</summary>
    public static readonly (string variable, Action<CloudSettings, string> set)[] environment =
    [
        ("CHUNKFALL_CLOUD_URL", (s, v) => s.databaseURL = v),
        ("CHUNKFALL_CLOUD_SIGNIN_URL", (s, v) => s.signInURL = v),
        ("CHUNKFALL_CLOUD_API_KEY", (s, v) => s.AuthKey = v),
        ("CHUNKFALL_CLOUD_EMAIL", (s, v) => s.email = v),
        ("CHUNKFALL_CLOUD_PASSWORD", (s, v) => s.password = v),
        ("CHUNKFALL_CLOUD_TEST_KEY", (s, v) => s.testRecordKey = v),
        ("CHUNKFALL_CLOUD_DEVICE_KEY", (s, v) => s.deviceKey = v),
    ];

    public const string configVariable = "CHUNKFALL_CLOUD_CONFIG";

    public bool isOnline => databaseURL.Length > 0;

    /// <summary>
    /// The settings of this run. A file that cannot be read is reported and ignored (the game then plays
    /// offline unless the environment names a database).
    /// </summary>
    public static CloudSettings load(Func<string, string?>? getVariable = null, Action<string>? log = null)
    {
        getVariable ??= Environment.GetEnvironmentVariable;
        log ??= SaveSystem.log;
        var settings = new CloudSettings();
        string file = getVariable(configVariable) is { Length: > 0 } named ? named : Path.Combine(AppContext.BaseDirectory, fileName);
        try
        {
            if (File.Exists(file))
                JsonRecord.ReadInto(File.ReadAllText(file), settings);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            log($"cloud settings {file} are unreadable ({e.Message}); ignored");
            settings = new CloudSettings();
        }
        foreach (var (variable, set) in environment)
            if (getVariable(variable) is string value)
                set(settings, value.Trim());
        return settings;
    }

    /// <summary>
    /// The database base URL made usable ("/" added at the end), or null with the reason: not an absolute
    /// http(s) URL, or plain http to a host other than this machine (the account's password would travel
    /// in clear).
    /// </summary>
    public static string? checkedBase(string url, out string? problem)
    {
        problem = null;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || uri.Query.Length > 0 || uri.Fragment.Length > 0)
        {
            problem = $"'{url}' is not an http(s) base URL";
            return null;
        }
        if (uri.Scheme == Uri.UriSchemeHttp && !uri.IsLoopback)
        {
            problem = $"'{uri.Host}' is not this machine: plain http is only used for a local service, use https";
            return null;
        }
        string text = uri.AbsoluteUri;
        return text.EndsWith('/') ? text : text + "/";
    }
}
