using System.Text;
using Chunkfall.CloudHarness;
using Chunkfall.Progress;
using Chunkfall.Tests;

namespace Chunkfall.Cloud.Tests;

/// <summary>
/// The built game, pointed at the service by its environment: a first session wins level 1, a later one
/// has more levels open, the data folder is deleted, and the next start gets the progress back from the cloud.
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
        string savePath = Path.Combine(data, SaveSystem.saveFileName);
        using var c = new CloudClient(cloud.Url);
        try
        {
            // A first session: level 1 won from a fresh record; its saves go up as they are written.
            var first = GameBuild.RunWith(env, "--headless", "--scene", "0", "--seed", "7", "--input", script, "--frames", "4800", "--data-dir", data, "--dump", "@scene");
            Assert.True(first.Code == 0, first.Errors);
            string played = File.ReadAllText(savePath);
            Assert.True(SaveSystem.fromJson(played).coins > 100, played);
            Assert.Equal(played, Encoding.UTF8.GetString((await c.Get(device, await c.Token())).Body));

            // Weeks later the record has 13 levels open (the cloud merges by open levels, so this is what a
            // reinstall has to bring back); the map's next save sends it up.
            var later = SaveSystem.fromJson(played);
            later.unlockedLevels = 13;
            later.unlockNextLevel = false;    // level 1's win is long since taken: nothing waits to open (level 14 exists)
            later.shipStoreUnlocked = true;   // the map closes the ship store again below 14 levels: a change to save
            File.WriteAllText(savePath, SaveSystem.toJson(later));
            // Headless frames outrun the network: enough of them for the answers to arrive.
            var second = GameBuild.RunWith(env, "--headless", "--scene", "1", "--frames", "20000", "--data-dir", data, "--dump", "@scene");
            Assert.True(second.Code == 0, second.Errors);
            string progressed = File.ReadAllText(savePath);
            Assert.Equal(13, SaveSystem.fromJson(progressed).unlockedLevels);
            Assert.Equal(progressed, Encoding.UTF8.GetString((await c.Get(device, await c.Token())).Body));

            // The data folder is deleted; the next start gets the progress back.
            Directory.Delete(data, true);
            var third = GameBuild.RunWith(env, "--headless", "--scene", "1", "--frames", "20000", "--data-dir", data, "--dump", "@scene");
            Assert.True(third.Code == 0, third.Errors);
            Assert.Contains("did update from cloud save", third.Errors);
            Assert.Equal(progressed, File.ReadAllText(savePath));
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
