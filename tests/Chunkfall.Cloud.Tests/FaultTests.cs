using System.Diagnostics;
using System.Net;
using System.Text;
using Chunkfall.CloudHarness;
using Chunkfall.Progress;

namespace Chunkfall.Cloud.Tests;

/// <summary>
/// A sick cloud never costs the player anything: whatever the service or the network does, the local
/// record stays, saves go on being written, no frame waits, and a cloud record the game could not read
/// is never overwritten.
/// </summary>
[Collection("save module")]
public sealed class FaultTests(GameService cloud)
{
    /// <summary>
    /// A frame that waited for the network would wait out the proxy's slow answer (5 s). Handling answers and
    /// saving takes a few milliseconds, but a frame of a loaded machine can take hundreds: half the slow answer
    /// tells the two apart without tripping on the machine.
    /// </summary>
    static readonly TimeSpan NoWait = FaultProxy.SlowDelay / 2;

    static string Record(int levels, int coins) => SaveSystem.toJson(new PlayerData { unlockedLevels = levels, coins = coins });

    static readonly string LocalCopy = Record(3, 250), CloudCopy = Record(10, 900);

    async Task<string> Seed()
    {
        string key = "device-" + Guid.NewGuid().ToString("N");
        using var c = new CloudClient(cloud.Url);
        Assert.Equal(HttpStatusCode.OK, await c.Put(key, await c.Token(), CloudCopy));
        return key;
    }

    async Task<string> CloudRecord(string key)
    {
        using var c = new CloudClient(cloud.Url);
        return Encoding.UTF8.GetString((await c.Get(key, await c.Token())).Body);
    }

    /// <summary>The run goes on after the fault: the record is the local one, and changed saves are written.</summary>
    static void PlaysOnLocally(GameRun run)
    {
        Assert.Equal(LocalCopy, SaveSystem.toJson(SaveSystem.playerData));
        SaveSystem.playerData.coins += 5;
        run.Settle();
        Assert.Equal(Record(3, 255), run.SaveFile);
        Assert.True(run.LongestFrame < NoWait, $"a frame took {run.LongestFrame.TotalMilliseconds:0.0} ms");
    }

    public static TheoryData<Request, Fault, string> Faults => new()
    {
        { Request.SignIn, Fault.ServerError, "failed to log in" },
        { Request.SignIn, Fault.Garbage, "failed to log in" },
        { Request.SignIn, Fault.Truncated, "failed to log in" },
        { Request.SignIn, Fault.Dropped, "failed to log in" },
        { Request.Fetch, Fault.ServerError, "failedToRetrive" },
        { Request.Fetch, Fault.Garbage, "failedToRetrive" },
        { Request.Fetch, Fault.Truncated, "failedToRetrive" },
        { Request.Fetch, Fault.WrongToken, "failedToRetrive" },
        { Request.Fetch, Fault.Dropped, "failedToRetrive" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task A_spoiled_answer_is_logged_and_leaves_the_local_record_and_the_cloud_record(Request hit, Fault fault, string line)
    {
        string key = await Seed();
        using var proxy = new FaultProxy(cloud.Url, r => r == hit ? fault : Fault.None);
        using var run = new GameRun(proxy.Url, key);
        File.WriteAllText(run.SavePath, LocalCopy);
        run.Start();
        run.FramesUntil(() => run.HasLogged(line));
        PlaysOnLocally(run);
        Assert.Single(run.Logged);
        Assert.Equal(CloudCopy, await CloudRecord(key));
        if (hit == Request.SignIn) Assert.Equal("", SaveSystem.idToken);
    }

    [Fact]
    public void A_service_that_is_down_is_a_failed_sign_in()
    {
        using var run = new GameRun(new Uri($"http://127.0.0.1:{TempPostgres.FreePort()}/"), "device-down");
        File.WriteAllText(run.SavePath, LocalCopy);
        run.Start();
        run.FramesUntil(() => run.HasLogged("failed to log in"));
        PlaysOnLocally(run);
        Assert.Equal("", SaveSystem.idToken);
    }

    [Fact]
    public async Task Five_second_answers_hold_no_frame_and_the_merge_still_happens_when_they_arrive()
    {
        string key = await Seed();
        using var proxy = new FaultProxy(cloud.Url, r => r == Request.Fetch ? Fault.Slow : Fault.None);
        using var run = new GameRun(proxy.Url, key);
        File.WriteAllText(run.SavePath, LocalCopy);
        var clock = Stopwatch.StartNew();
        run.Start();
        run.FramesUntil(() => SaveSystem.playerData.unlockedLevels == 10, seconds: 12);
        Assert.True(clock.Elapsed >= FaultProxy.SlowDelay);
        // About 300 frames at 60 a second, fewer on a loaded machine; a run that waited for the answer plays a few.
        Assert.True(run.FrameCount > 30, $"only {run.FrameCount} frames in {clock.Elapsed.TotalSeconds:0.0} s");
        Assert.True(run.LongestFrame < NoWait, $"a frame took {run.LongestFrame.TotalMilliseconds:0.0} ms");
        Assert.Equal(CloudCopy, run.SaveFile);   // the save of the frame that merged
    }

    [Fact]
    public async Task A_slow_or_failing_push_costs_no_frame_and_no_saved_progress()
    {
        string key = "device-" + Guid.NewGuid().ToString("N");
        var pushFault = Fault.Slow;
        using var proxy = new FaultProxy(cloud.Url, r => r == Request.Push ? pushFault : Fault.None);
        using var run = new GameRun(proxy.Url, key);
        File.WriteAllText(run.SavePath, LocalCopy);
        run.Start();
        run.FramesUntil(() => run.Mirror.compared);
        SaveSystem.playerData.coins += 5;
        run.Frame();
        pushFault = Fault.ServerError;
        SaveSystem.playerData.coins += 5;
        run.Frame();
        Assert.Equal(Record(3, 260), run.SaveFile);
        Assert.True(run.LongestFrame < NoWait, $"a frame took {run.LongestFrame.TotalMilliseconds:0.0} ms");
        Assert.Empty(run.Logged);
    }

    [Fact]
    public void A_service_killed_in_the_middle_of_the_sign_in_is_a_failed_sign_in()
    {
        string folder = Directory.CreateTempSubdirectory("cf-cloud-kill-").FullName;
        // A costly password hash keeps the sign-in on the service for about a second.
        using var service = CloudServiceProcess.Start(Path.Combine(folder, "cloud.db"),
            extra: new Dictionary<string, string> { ["PasswordIterations"] = "3000000" });
        using var run = new GameRun(service.BaseUrl, "device-killed");
        File.WriteAllText(run.SavePath, LocalCopy);
        run.Start();
        var clock = Stopwatch.StartNew();
        run.FramesUntil(() => clock.ElapsedMilliseconds > 250);
        Assert.False(run.HasLogged("failed to log in"));   // still waiting for the answer
        service.Kill();
        run.FramesUntil(() => run.HasLogged("failed to log in"));
        PlaysOnLocally(run);
        Assert.Equal("", SaveSystem.idToken);
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
