using Chunkfall.Engine.Core;
using Chunkfall.Engine.Storage;

namespace Chunkfall.Engine.Services;

/// <summary>What the local player does with a show request.</summary>
public enum LocalAdvertOutcome
{
    /// <summary>A full-screen countdown card: finished when it runs out, skipped when the skip button is pressed.</summary>
    Countdown,
    /// <summary>Reports finished on the next frame, without a card (tests, quick play).</summary>
    AlwaysFinish,
    AlwaysSkip,
    AlwaysFail,
    /// <summary>No placement is ever ready.</summary>
    NeverReady,
}

/// <summary>The picture of the countdown card; the UI implements it and calls <see cref="LocalAdvertPlayer.Skip"/> from its button.</summary>
public interface IAdvertCard
{
    void Open(string placement, float seconds);
    /// <summary>Every frame while open, with the seconds left.</summary>
    void SetRemaining(float seconds);
    void Close();
}

/// <summary>
/// The desktop's advert service: instead of a video, a full-screen card counts down <see cref="CardSeconds"/>
/// of real time with a skip button. It runs as a frame system in the input phase (before the game reads its
/// pointers), on unscaled time so a paused game does not freeze it. Results are delivered by
/// <see cref="Run"/> in a frame after the one of the <see cref="Show"/> call (install it with
/// <c>runtime.AddSystem(player)</c> and register it as the <see cref="IAdvertService"/>).
/// <para>The state machine: idle → showing (card open, counting) → result pending → idle. One advert at a time:
/// while one shows, no placement is ready.</para>
/// </summary>
public sealed class LocalAdvertPlayer : IAdvertService, IFrameSystem
{
    /// <summary>Settings keys: int 0/1 readiness, and the outcome's name.</summary>
    public const string ReadySetting = "localAdvertsReady";
    public const string OutcomeSetting = "localAdvertOutcome";
    public const float DefaultCardSeconds = 5f;

    private Action<ShowResult>? _callback;
    private ShowResult? _result;
    private long _shownFrame;     // frame of the show call: nothing is counted or delivered in it

    public FramePhase Phase => FramePhase.Input;

    /// <summary>Whether placements are ready at all (the settings switch).</summary>
    public bool Ready { get; set; } = true;
    public LocalAdvertOutcome Outcome { get; set; } = LocalAdvertOutcome.Countdown;
    public float CardSeconds { get; set; } = DefaultCardSeconds;
    /// <summary>Placements this player serves; empty serves any name.</summary>
    public HashSet<string> Placements { get; } = new(StringComparer.Ordinal);
    /// <summary>The card's picture, if a UI is attached; without one the countdown still runs.</summary>
    public IAdvertCard? Card { get; set; }

    public bool IsInitialized { get; private set; }
    public string GameId { get; private set; } = "";
    public bool TestMode { get; private set; }

    /// <summary>The card is up and counting.</summary>
    public bool IsShowing { get; private set; }
    /// <summary>Placement of the advert being shown or awaiting its result ("" when idle).</summary>
    public string Placement { get; private set; } = "";
    public float RemainingSeconds { get; private set; }
    /// <summary>Adverts shown since start-up, and how each ended (most recent last).</summary>
    public int ShownCount { get; private set; }
    public ShowResult? LastResult { get; private set; }

    /// <summary>Reads the switches from the settings store (missing keys: ready, countdown).</summary>
    public void Configure(SettingsStore settings)
    {
        Ready = settings.GetInt(ReadySetting, 1) != 0;
        var name = settings.GetString(OutcomeSetting, "");
        if (name.Length > 0)
        {
            if (Enum.TryParse<LocalAdvertOutcome>(name, ignoreCase: true, out var o)) Outcome = o;
            else Log.Warn($"setting {OutcomeSetting} = '{name}' is not one of {string.Join(", ", Enum.GetNames<LocalAdvertOutcome>())}");
        }
    }

    public void Initialize(string gameId, bool testMode)
    {
        GameId = gameId ?? "";
        TestMode = testMode;
        IsInitialized = true;
    }

    public bool IsReady(string placement)
        => IsInitialized && Ready && Outcome != LocalAdvertOutcome.NeverReady
           && !string.IsNullOrEmpty(placement) && (Placements.Count == 0 || Placements.Contains(placement))
           && Placement.Length == 0;

    public void Show(string placement, Action<ShowResult>? callback)
    {
        if (!IsReady(placement)) return;
        Placement = placement;
        _callback = callback;
        _shownFrame = Runtime.CurrentOrNull?.Time.FrameCount ?? long.MinValue;
        ShownCount++;
        switch (Outcome)
        {
            case LocalAdvertOutcome.AlwaysFinish: _result = ShowResult.Finished; break;
            case LocalAdvertOutcome.AlwaysSkip: _result = ShowResult.Skipped; break;
            case LocalAdvertOutcome.AlwaysFail: _result = ShowResult.Failed; break;
            default:
                _result = null;
                IsShowing = true;
                RemainingSeconds = MathF.Max(0f, CardSeconds);
                CallCard(c => c.Open(placement, RemainingSeconds));
                break;
        }
    }

    /// <summary>The card's skip button: closes the card; the advert reports skipped.</summary>
    public void Skip() => End(ShowResult.Skipped);

    /// <summary>The card could not be shown: the advert reports failed.</summary>
    public void Fail() => End(ShowResult.Failed);

    /// <summary>One frame of the player: counts the card down and delivers a pending result.</summary>
    public void Run(Runtime runtime)
    {
        if (Placement.Length == 0 || runtime.Time.FrameCount <= _shownFrame) return;
        float realDelta = runtime.Time.UnscaledDeltaTime;
        if (IsShowing)
        {
            RemainingSeconds = MathF.Max(0f, RemainingSeconds - MathF.Max(0f, realDelta));
            if (RemainingSeconds > 0f) { CallCard(c => c.SetRemaining(RemainingSeconds)); return; }
            End(ShowResult.Finished);
        }
        if (_result is { } r)
        {
            var cb = _callback;
            _callback = null;
            _result = null;
            Placement = "";
            LastResult = r;
            try { cb?.Invoke(r); }
            catch (Exception e) { Log.Exception(e, "advert callback"); }
        }
    }

    private void End(ShowResult result)
    {
        if (!IsShowing) return;
        IsShowing = false;
        RemainingSeconds = 0f;
        _result = result;
        CallCard(c => c.Close());
    }

    private void CallCard(Action<IAdvertCard> call)
    {
        if (Card == null) return;
        try { call(Card); }
        catch (Exception e) { Log.Exception(e, "advert card"); }
    }
}
