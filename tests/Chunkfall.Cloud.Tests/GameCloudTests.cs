/*
 * Drives the game's static SaveSystem through GameRun against a running service, then reads what
 * the service holds with a separate CloudClient. A test picks a fresh key, may seed the cloud or
 * write a local save file, calls Start, and pumps frames until the state it waits for is reached.
 * Answers are handled only when the queue is drained, so Settle comes before a cloud record is
 * checked. SaveSystem is shared static state, so the collection runs these tests one at a time.
 */
using System.Net;
using System.Text;
using Chunkfall.Progress;

namespace Chunkfall.Cloud.Tests;

/// <summary>The game's save module against the running service: what a player's progress goes through.</summary>
[Collection("save module")]
public sealed class GameCloudTests(GameService cloud)
{
    static readonly string DefaultLine = SaveSystem.toJson(new PlayerData());
    static string NewKey() => "device-" + Guid.NewGuid().ToString("N");

    /// <summary>
    /// The default gems and lifes match a new PlayerData, so Record(1, 140) is the exact text of a
    /// fresh record whose 100 coins grew by 40.
    /// </summary>
    static string Record(int levels, int coins, int gems = 5, int lifes = 3) =>
        SaveSystem.toJson(new PlayerData { unlockedLevels = levels, coins = coins, gems = gems, playerLifes = lifes });

    /// <summary>
    /// The key is used as given, so a caller escapes it first where it needs that. A key with no
    /// record still answers OK, with the text "null".
    /// </summary>
    async Task<string> CloudRecord(string rawKey)
    {
        using var c = new CloudClient(cloud.Url);
        var (status, body) = await c.Get(rawKey, await c.Token());
        Assert.Equal(HttpStatusCode.OK, status);
        return Encoding.UTF8.GetString(body);
    }

    async Task SeedCloud(string rawKey, string record)
    {
        using var c = new CloudClient(cloud.Url);
        Assert.Equal(HttpStatusCode.OK, await c.Put(rawKey, await c.Token(), record));
    }

    [Fact]
    public async Task A_new_device_keeps_its_record_and_its_first_changed_save_creates_the_cloud_record()
    {
        string key = NewKey();
        using var run = new GameRun(cloud.Url, key);
        run.Start();
        run.FramesUntil(() => run.Mirror.compared);
        Assert.False(string.IsNullOrEmpty(SaveSystem.idToken));
        Assert.Equal(DefaultLine, SaveSystem.toJson(SaveSystem.playerData));
        run.Settle();
        Assert.Null(run.SaveFile);   // nothing changed, nothing written
        Assert.Equal("null", await CloudRecord(key));
        Assert.Empty(run.Logged);

        SaveSystem.playerData.coins += 40;
        run.Frame();
        run.Settle();
        Assert.Equal(Record(1, 140), run.SaveFile);
        Assert.Equal(run.SaveFile, await CloudRecord(key));
    }

    [Fact]
    public async Task A_save_made_before_the_cloud_answered_goes_up_once_the_device_turns_out_new()
    {
        string key = NewKey();
        using var run = new GameRun(cloud.Url, key);
        run.Start();
        SaveSystem.playerData.coins = 170;
        // No frame has run, so the queue is undrained and the module can't know yet whether the
        // cloud has a record.
        SaveSystem.savePlayer();   // the sign-in has not even answered yet
        Assert.Equal(Record(1, 170), run.SaveFile);
        // Saving is off from here on, so the upload has to come from the module itself and not
        // from a later savePlayer call.
        run.FramesUntil(() => run.Mirror.compared, save: false);
        run.Settle(save: false);
        Assert.Equal(Record(1, 170), await CloudRecord(key));
    }

    [Fact]
    public async Task A_reinstall_takes_the_clouds_levels_coins_and_gems_and_the_next_save_writes_them()
    {
        string key = NewKey(), cloudCopy = Record(10, 777, gems: 42, lifes: 6);
        await SeedCloud(key, cloudCopy);
        using var run = new GameRun(cloud.Url, key);
        run.Start();
        // Frames without saves keep the file absent, which shows that the merge changes memory
        // only, until savePlayer is called.
        run.FramesUntil(() => SaveSystem.playerData.unlockedLevels == 10, save: false);
        var live = SaveSystem.playerData;
        Assert.Equal((777, 42, 6), (live.coins, live.gems, live.playerLifes));
        Assert.Contains("did update from cloud save", run.Logged);
        Assert.Null(run.SaveFile);

        SaveSystem.savePlayer();
        Assert.Equal(cloudCopy, run.SaveFile);
        run.Settle();
        Assert.Equal(cloudCopy, await CloudRecord(key));
    }

    [Fact]
    public async Task Equal_levels_push_the_local_record_over_the_cloud_even_with_fewer_coins()
    {
        string key = NewKey();
        await SeedCloud(key, Record(4, 999, gems: 50));
        using var run = new GameRun(cloud.Url, key);
        // Has to be written before Start, which loads it. With 4 levels on both sides, the local
        // 50 coins and 5 gems replace the cloud's 999 and 50.
        File.WriteAllText(run.SavePath, Record(4, 50));
        run.Start();
        run.FramesUntil(() => run.Mirror.compared);
        run.Settle();
        Assert.Equal(50, SaveSystem.playerData.coins);
        Assert.Equal(Record(4, 50), await CloudRecord(key));
        Assert.DoesNotContain("did update from cloud save", run.Logged);
    }

    [Fact]
    public async Task A_failed_sign_in_leaves_the_token_empty_for_the_run_and_the_game_plays_on()
    {
        string key = NewKey(), cloudCopy = Record(10, 777);
        await SeedCloud(key, cloudCopy);
        using var run = new GameRun(cloud.Url, key, password: "not-the-password");
        File.WriteAllText(run.SavePath, Record(2, 300));
        run.Start();
        run.FramesUntil(() => run.HasLogged("failed to log in"));
        // Five saved frames of 10 coins take 300 to 350 on disk; without a token they neither
        // reach the cloud nor log a second line.
        for (int i = 0; i < 5; i++)
        {
            SaveSystem.playerData.coins += 10;
            run.Frame();
        }
        run.Settle();
        Assert.Equal("", SaveSystem.idToken);
        Assert.Equal(Record(2, 350), run.SaveFile);
        Assert.Equal(cloudCopy, await CloudRecord(key));
        Assert.Single(run.Logged);
    }

    [Fact]
    public async Task A_reset_pushes_the_default_record_over_the_cloud_copy()
    {
        string key = NewKey();
        using var run = new GameRun(cloud.Url, key);
        File.WriteAllText(run.SavePath, Record(8, 1200));
        run.Start();
        run.FramesUntil(() => run.Mirror.compared);
        // 1200 + 34 = 1234 goes up first, so the cloud holds something other than the default when
        // the reset comes.
        SaveSystem.playerData.coins += 34;
        run.Settle();
        Assert.Equal(Record(8, 1234), await CloudRecord(key));

        // Settle's frames call savePlayer after the reset, yet no file comes back: the default
        // record reaches the cloud without being written to disk.
        SaveSystem.resetGame();
        run.Settle();
        Assert.Null(run.SaveFile);
        Assert.Equal(DefaultLine, await CloudRecord(key));
    }

    [Fact]
    public async Task The_development_post_puts_a_six_level_record_under_the_test_key()
    {
        string testKey = "test-" + Guid.NewGuid().ToString("N");
        using var run = new GameRun(cloud.Url, NewKey(), testRecordKey: testKey);
        run.Start();
        run.FramesUntil(() => run.Mirror.compared);
        new FireBaseController().post();
        run.Settle();
        Assert.Equal(SaveSystem.toJson(new PlayerData { unlockedLevels = 6 }), await CloudRecord(testKey));
    }

    [Fact]
    public async Task The_device_key_travels_as_one_escaped_path_segment()
    {
        string spaced = "my phone+" + Guid.NewGuid().ToString("N")[..8];
        // The block disposes this run before the next one starts, because GameRun swaps
        // SaveSystem's static log and configuration and puts them back on Dispose.
        using (var run = new GameRun(cloud.Url, spaced))
        {
            File.WriteAllText(run.SavePath, Record(3, 9));
            run.Start();
            run.FramesUntil(() => run.Mirror.compared);
            SaveSystem.playerData.coins++;
            run.Settle();
        }
        Assert.Equal(Record(3, 10), await CloudRecord(Uri.EscapeDataString(spaced)));

        // Unescaped, "../NAME" would climb out of the device's place and write the record "NAME".
        string name = "victim" + Guid.NewGuid().ToString("N")[..8];
        // Escaped, the slash becomes %2F, and the service refuses a key that holds one, hence the
        // failed fetch awaited below.
        using (var run = new GameRun(cloud.Url, "../" + name))
        {
            File.WriteAllText(run.SavePath, Record(3, 10));
            run.Start();
            run.FramesUntil(() => run.HasLogged("failedToRetrive"));
            SaveSystem.playerData.coins++;
            run.Frame();
            run.Settle();
        }
        Assert.Equal("null", await CloudRecord(name));
    }

    [Fact]
    public async Task An_answer_that_arrives_after_the_module_was_set_up_again_is_dropped()
    {
        string key = NewKey();
        await SeedCloud(key, Record(10, 777));
        using var run = new GameRun(cloud.Url, key);
        run.Start();
        // Hand over the sign-in's answer (which sends the fetch), then let the fetch's answer wait in the queue.
        run.FramesUntil(() => run.Http.InFlight == 0 && run.Queue.PendingCount > 0, save: false, seconds: 10);
        run.Frame(save: false);
        // FramesUntil checks its condition before each frame, so it can stop with the fetch's
        // answer still undrained.
        run.FramesUntil(() => run.Http.InFlight == 0, save: false, seconds: 10);
        Assert.True(run.Queue.PendingCount > 0);

        string other = Directory.CreateTempSubdirectory("cf-cloud-next-").FullName;
        try
        {
            // This setup has no mirror, so the 2 levels can come only from the new file. The drain
            // below then delivers the old answer, whose 10 levels would win if it were still
            // accepted.
            SaveSystem.configure(new Chunkfall.Engine.Storage.FileStore(other));
            File.WriteAllText(Path.Combine(other, SaveSystem.saveFileName), Record(2, 20));
            SaveSystem.loadPlayer();
            run.Queue.Drain();
            Assert.Equal(Record(2, 20), SaveSystem.toJson(SaveSystem.playerData));
            Assert.DoesNotContain("did update from cloud save", run.Logged);
        }
        finally { Directory.Delete(other, true); }
    }
}
