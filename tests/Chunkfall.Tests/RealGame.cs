using Chunkfall.Engine.Core;
using Chunkfall.Engine.Input;
using Chunkfall.Progress;

namespace Chunkfall.Tests;

/// <summary>
/// The game's own set-up in a temporary data folder, on a 1280×720 screen, stepped at 60 frames a second and
/// played with taps on scene objects, its random draws seeded: what the tests of the real scenes drive.
/// </summary>
public sealed class RealGame : IDisposable
{
    public const float Dt = 1f / 60f;
    /// <summary>The seed of the game's random draws at the start of every test game.</summary>
    public const int RandomSeed = 7;

    public readonly string Data;
    public readonly Runtime Rt;
    public readonly ScriptedInput Input = new();
    private readonly bool _ownsData;

    /// <param name="data">A data folder to start from and leave in place (a second run of the game); else a new one.</param>
    /// <param name="settings">Stored settings written before the game starts, as an earlier run left them.</param>
    public RealGame(string? data = null, Action<Engine.Storage.SettingsStore>? settings = null)
    {
        _ownsData = data == null;
        Data = data ?? Path.Combine(Path.GetTempPath(), "cf-game-" + Guid.NewGuid().ToString("N"));
        if (settings != null) settings(new Engine.Storage.SettingsStore(new Engine.Storage.FileStore(Data)));
        StartNewRun();
        // The game's random draws are one stream for the whole process: unseeded, a test would play out
        // differently with every run and with the tests that happened to run before it.
        Rng.Seed(RandomSeed);
        Rt = GameSetup.Create(new GameOptions { DataDir = Data, Audio = false });
        Rt.MakeCurrent();
        InputSystem.Of(Rt).AddSource(Input);
        Display.Of(Rt).Set(1280, 720, Display.DesktopDpi);
    }

    /// <summary>The map's counters live for a whole run of the game: each test's game starts a new run.</summary>
    public static void StartNewRun()
    {
        LevelMap.lastPlayedLevel = 0;
        LevelMap.numberForAd = 0;
        LevelMap.numberForFreeCoinsOrGems = 0;
        LevelMap.tipIndex = 0;
    }

    public void Dispose()
    {
        Time.TimeScale = 1f;
        LevelMap.lastPlayedLevel = 0;
        if (_ownsData) DeleteData(Data);
    }

    public static void DeleteData(string folder)
    {
        try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    public void Frames(int n) { for (int i = 0; i < n; i++) Rt.Step(Dt); }
    public void Seconds(float s) => Frames((int)MathF.Round(s / Dt));

    public GameObject Find(string path) => Rt.ActiveScene.Find(path) ?? throw new Xunit.Sdk.XunitException($"no object '{path}' in {Rt.ActiveScene.Name}");

    /// <summary>A finger down and up on the object's screen position, then three frames for the tap to act.</summary>
    public void Tap(string path)
    {
        var element = Find(path);
        Assert.True(element.ActiveInHierarchy, $"'{path}' is hidden");
        var p = element.Transform.Position2;
        TapAt(p.X, p.Y);
    }

    public void TapAt(float x, float y)
    {
        Input.PointerDown(Input.Frame, x, y).PointerUp(Input.Frame + 1, x, y);
        Frames(3);
    }
}
