/*
 * Checks how the cloud settings are read, which database addresses are accepted and what kind of
 * cloud save results. Settings are loaded through a dictionary that takes the place of the
 * environment, and messages are gathered in a list, so each test can check both the result and
 * what was logged. Files go to a temporary folder made for each test and deleted in Dispose.
 */
using Chunkfall.Engine.Services;
using Chunkfall.Engine.Storage;
using Chunkfall.Progress;

namespace Chunkfall.Cloud.Tests;

/// <summary>
/// Classes in the same collection do not run side by side. One test here swaps the static
/// SaveSystem.log, which a class running in parallel would see.
/// </summary>
[Collection("save module")]
public sealed class CloudSettingsTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("cf-cloud-settings-").FullName;
    readonly List<string> logged = new();

    public void Dispose()
    {
        // A folder that is still in use is left behind rather than failing the test.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    CloudSettings Load(Dictionary<string, string> variables) => CloudSettings.load(v => variables.GetValueOrDefault(v), logged.Add);

    [Fact]
    public void The_file_gives_the_settings_and_set_environment_variables_override_single_fields()
    {
        string file = Path.Combine(folder, "cloud.json");
        File.WriteAllText(file, "{\"databaseURL\":\"http://127.0.0.1:8765/\",\"AuthKey\":\"from-file\",\"email\":\"a@b.c\",\"password\":\"pw\",\"testRecordKey\":\"t\"}");
        // The variable's value is trimmed, so " from-env " becomes "from-env" and replaces
        // "from-file"; the address, email and password have no variable set and keep the file's
        // values.
        var s = Load(new() { ["CHUNKFALL_CLOUD_CONFIG"] = file, ["CHUNKFALL_CLOUD_API_KEY"] = " from-env ", ["CHUNKFALL_CLOUD_TEST_KEY"] = "" });
        Assert.Equal(("http://127.0.0.1:8765/", "from-env", "a@b.c", "pw", ""), (s.databaseURL, s.AuthKey, s.email, s.password, s.testRecordKey));
        Assert.True(s.isOnline);
        Assert.Empty(logged);
    }

    [Fact]
    public void No_file_and_no_variables_is_offline_and_an_unreadable_file_is_reported_and_ignored()
    {
        // A missing file counts as a normal offline set-up and logs nothing, unlike the cut-off
        // JSON below, which logs exactly one line.
        Assert.False(Load(new() { ["CHUNKFALL_CLOUD_CONFIG"] = Path.Combine(folder, "missing.json") }).isOnline);
        Assert.Empty(logged);

        string file = Path.Combine(folder, "cloud.json");
        File.WriteAllText(file, "{\"databaseURL\":");
        var s = Load(new() { ["CHUNKFALL_CLOUD_CONFIG"] = file });
        Assert.False(s.isOnline);
        Assert.Single(logged);
        Assert.DoesNotContain("password", logged[0]);

        using var http = new NetHttpClient(new MainThreadQueue());
        Assert.IsType<NoCloudSave>(CloudMirror.from(s, http, new FileStore(folder)));
    }

    /// <summary>
    /// Each row pairs an address with its usable form, or null if it is refused. A missing final
    /// slash is added and a path such as /db/ is kept, while a query or a missing scheme is
    /// refused.
    /// </summary>
    public static TheoryData<string, string?> Bases => new()
    {
        { "http://127.0.0.1:8765", "http://127.0.0.1:8765/" },
        { "http://localhost:8765/db/", "http://localhost:8765/db/" },
        { "https://cloud.example.org/", "https://cloud.example.org/" },
        { "http://cloud.example.org/", null },   // the password would cross the network in clear
        { "ftp://127.0.0.1/", null },
        { "127.0.0.1:8765", null },
        { "http://127.0.0.1:8765/?x=1", null },
    };

    [Theory]
    [MemberData(nameof(Bases))]
    public void The_database_base_must_be_https_or_this_machine(string url, string? usable)
    {
        Assert.Equal(usable, CloudSettings.checkedBase(url, out string? problem));
        // A problem is reported exactly when no usable address comes back.
        Assert.Equal(usable == null, problem != null);
    }

    [Fact]
    public void Unusable_settings_leave_the_game_offline_with_the_reason_logged()
    {
        // The logger is static and outlives the test, hence the restore in the finally block.
        var original = SaveSystem.log;
        try
        {
            SaveSystem.log = logged.Add;
            using var http = new NetHttpClient(new MainThreadQueue());
            var cloud = CloudMirror.from(new CloudSettings { databaseURL = "http://cloud.example.org/", password = "secret" }, http, new FileStore(folder));
            Assert.IsType<NoCloudSave>(cloud);
            Assert.Contains(logged, l => l.StartsWith("cloud save is off", StringComparison.Ordinal));
            Assert.DoesNotContain(logged, l => l.Contains("secret"));

            // Nothing needs to listen on this port, as only the device key and the built address
            // are checked.
            var online = CloudMirror.from(new CloudSettings { databaseURL = "http://127.0.0.1:1/", deviceKey = "my-device" }, http, new FileStore(folder));
            Assert.Equal("my-device", Assert.IsType<CloudMirror>(online).deviceKey);
            // The slash and the space in the key are escaped, so the key stays a single path
            // segment.
            Assert.Equal("http://127.0.0.1:1/a%2Fb%20c.json", ((CloudMirror)online).recordURL("a/b c"));
        }
        finally { SaveSystem.log = original; }
    }
}
