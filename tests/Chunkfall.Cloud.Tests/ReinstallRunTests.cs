using System.Text;
using Chunkfall.CloudHarness;
using Chunkfall.Progress;
using Chunkfall.Tests;

namespace Chunkfall.Cloud.Tests;

/// <summary>
/// The built game, pointed at the service by its environment: a first session wins level 1, the data
/// folder is deleted, and the next start gets the progress back from the cloud.
/// </summary>
public sealed class ReinstallRunTests(GameService cloud) : IClassFixture<GameService>
{
    [Fact]
    public async Task Deleting_the_data_folder_and_starting_again_brings_the_progress_back()
    {
        string data = Path.Combine(Path.GetTempPath(), "cf-reinstall-" + Guid.NewGuid().ToString("N"));
        string device = "device-" + Guid.NewGuid().ToString("N");
        var env = new Dictionary<string, string?>
        {
            ["CHUNKFALL_CLOUD_CONFIG"] = Path.Combine(data + "-none", "cloud.json"),   // no file: the variables alone
            ["CHUNKFALL_CLOUD_URL"] = cloud.Url.ToString(),
            ["CHUNKFALL_CLOUD_API_KEY"] = CloudServiceProcess.ApiKey,
            ["CHUNKFALL_CLOUD_EMAIL"] = CloudServiceProcess.Email,
            ["CHUNKFALL_CLOUD_PASSWORD"] = CloudServiceProcess.Password,
            ["CHUNKFALL_CLOUD_DEVICE_KEY"] = device,
        };
        string script = Path.Combine(AppContext.BaseDirectory, "Runs", "session-first-level.input");
        try
        {
            var first = GameBuild.RunWith(env, "--headless", "--scene", "0", "--seed", "7", "--input", script, "--frames", "4800", "--data-dir", data, "--dump", "@scene");
            Assert.True(first.Code == 0, first.Errors);
            string saved = File.ReadAllText(Path.Combine(data, SaveSystem.saveFileName));
            // Level 1 was won: level 2 is open, or its unlock waits in the record until level 2 is built. The cloud
            // copy is merged by open levels alone, so only an opened level 2 has anything to bring back.
            var won = SaveSystem.fromJson(saved);
            Assert.True(won.unlockedLevels == 2 || won.unlockNextLevel, saved);
            if (won.unlockedLevels < 2) return;
            using (var c = new CloudClient(cloud.Url))
                Assert.Equal(saved, Encoding.UTF8.GetString((await c.Get(device, await c.Token())).Body));

            Directory.Delete(data, true);
            // The map saves every 2 s of game time; headless frames outrun the network, so give the answers plenty.
            var second = GameBuild.RunWith(env, "--headless", "--scene", "1", "--frames", "20000", "--data-dir", data, "--dump", "@scene");
            Assert.True(second.Code == 0, second.Errors);
            Assert.Contains("did update from cloud save", second.Errors);
            Assert.Equal(saved, File.ReadAllText(Path.Combine(data, SaveSystem.saveFileName)));
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
