namespace Chunkfall.Engine.Core;

/// <summary>
/// Frame timing. The frame delta is the real delta (capped) times the global time scale; game time adds up
/// frame deltas; real time is unaffected by the scale. The physics step length is a separate global: changing
/// the time scale does not change it.
/// </summary>
public sealed class GameClock
{
    public const float DefaultPhysicsStep = 0.02f;

    private float _timeScale = 1f;
    // Sums in double: a float sum of 1/60 s frames drifts by −4.6 % after 10 million frames (≈ 46 hours).
    private double _time, _realTime;

    /// <summary>Longest real frame taken into account (a stall does not fling objects through walls).</summary>
    public float MaximumDeltaTime { get; set; } = 0.3333333f;
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Scaled seconds since start-up; survives scene loads.</summary>
    public float Time => (float)_time;
    public double TimeAsDouble => _time;
    public float RealTimeSinceStartup => (float)_realTime;
    public double RealTimeSinceStartupAsDouble => _realTime;
    public long FrameCount { get; private set; }
    public float PhysicsStep { get; set; } = DefaultPhysicsStep;
    public int TargetFrameRate { get; set; } = 60;

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "time scale must be ≥ 0");
            _timeScale = value;
        }
    }

    internal void Advance(float realDelta)
    {
        if (realDelta < 0 || float.IsNaN(realDelta)) realDelta = 0;
        UnscaledDeltaTime = MathF.Min(realDelta, MaximumDeltaTime);
        _realTime += realDelta;
        DeltaTime = UnscaledDeltaTime * _timeScale;
        _time += DeltaTime;
        FrameCount++;
    }
}

/// <summary>Static view of the running engine's clock, for game code.</summary>
public static class Time
{
    private static GameClock C => Runtime.Current.Time;
    public static float DeltaTime => C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static float GameTime => C.Time;
    public static float RealTimeSinceStartup => C.RealTimeSinceStartup;
    public static long FrameCount => C.FrameCount;
    public static float TimeScale { get => C.TimeScale; set => C.TimeScale = value; }
    public static float PhysicsStep { get => C.PhysicsStep; set => C.PhysicsStep = value; }
    public static int TargetFrameRate { get => C.TargetFrameRate; set => C.TargetFrameRate = value; }
}
