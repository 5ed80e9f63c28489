using System.Diagnostics;
using Chunkfall.CloudHarness;
using Chunkfall.Engine.Services;
using Chunkfall.Engine.Storage;
using Chunkfall.Progress;

namespace Chunkfall.Cloud.Tests;

/// <summary>
/// One run of the game's save module against a cloud service: its data folder, the engine's HTTP client
/// and main-thread queue, and frames like the world map's (answers handled, then a save if something
/// changed), each one timed.
/// </summary>
public sealed class GameRun : IDisposable
{
    public readonly string Data = Directory.CreateTempSubdirectory("cf-cloud-game-").FullName;
    public readonly MainThreadQueue Queue = new();
    public readonly NetHttpClient Http;
    public readonly CloudMirror Mirror;
    private readonly List<string> _logged = new();
    private readonly Action<string> _originalLog = SaveSystem.log;

    public GameRun(Uri service, string deviceKey, string? password = null, string testRecordKey = "")
    {
        Http = new NetHttpClient(Queue);
        Mirror = new CloudMirror(new CloudSettings
        {
            databaseURL = service.ToString(),
            AuthKey = CloudServiceProcess.ApiKey,
            email = CloudServiceProcess.Email,
            password = password ?? CloudServiceProcess.Password,
            testRecordKey = testRecordKey,
        }, Http, deviceKey);
        SaveSystem.log = line => { lock (_logged) _logged.Add(line); };
        SaveSystem.configure(new FileStore(Data), Mirror);
    }

    public string SavePath => Path.Combine(Data, SaveSystem.saveFileName);
    public string? SaveFile => File.Exists(SavePath) ? File.ReadAllText(SavePath) : null;
    public string[] Logged { get { lock (_logged) return _logged.ToArray(); } }
    public bool HasLogged(string start) => Logged.Any(l => l.StartsWith(start, StringComparison.Ordinal));

    /// <summary>The longest frame so far (the start included).</summary>
    public TimeSpan LongestFrame { get; private set; }
    public int FrameCount { get; private set; }

    /// <summary>What the main menu does: the module starts (its sign-in goes out) and loads the record.</summary>
    public void Start() => Timed(SaveSystem.loadPlayer);

    public void Frame(bool save = true)
    {
        Timed(() =>
        {
            Queue.Drain();
            if (save) SaveSystem.savePlayer();
        });
        FrameCount++;
    }

    /// <summary>Frames at about 60 a second until <paramref name="done"/>; fails after <paramref name="seconds"/>.</summary>
    public void FramesUntil(Func<bool> done, bool save = true, double seconds = 15)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed.TotalSeconds < seconds, $"still waiting after {seconds} s; log: {string.Join(" | ", Logged)}");
            Frame(save);
            Thread.Sleep(16);
        }
    }

    /// <summary>Frames until every request has been answered and its answer handled.</summary>
    public void Settle(bool save = true)
    {
        Frame(save);
        FramesUntil(() => Http.InFlight == 0 && Queue.PendingCount == 0, save);
    }

    private void Timed(Action a)
    {
        long t0 = Stopwatch.GetTimestamp();
        a();
        var took = Stopwatch.GetElapsedTime(t0);
        if (took > LongestFrame) LongestFrame = took;
    }

    public void Dispose()
    {
        Http.Dispose();
        SaveSystem.log = _originalLog;
        SaveSystem.configure(null);
        try { Directory.Delete(Data, true); } catch (IOException) { }
    }
}

/// <summary>The tests that drive the game's static save module run one at a time.</summary>
[CollectionDefinition("save module")]
public sealed class SaveModuleCollection : ICollectionFixture<GameService>;

/// <summary>The service the game tests play against (SQLite), started once.</summary>
public sealed class GameService : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("cf-cloud-svc-").FullName;
    public readonly CloudServiceProcess Service;

    public GameService() => Service = CloudServiceProcess.Start(Path.Combine(_folder, "cloud.db"));

    public Uri Url => Service.BaseUrl;

    public void Dispose()
    {
        Service.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
