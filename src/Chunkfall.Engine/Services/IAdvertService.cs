namespace Chunkfall.Engine.Services;

/// <summary>How a shown advert ended. Rewards are for <see cref="Finished"/> only.</summary>
public enum ShowResult { Failed, Skipped, Finished }

/// <summary>
/// Video adverts shown through named placements. <see cref="Show"/> on a placement that is not ready does
/// nothing at all: no advert and no callback. Otherwise the callback runs exactly once, on the game thread,
/// in a later frame than the call.
/// </summary>
public interface IAdvertService
{
    void Initialize(string gameId, bool testMode);
    bool IsReady(string placement);
    void Show(string placement, Action<ShowResult>? callback);
}
