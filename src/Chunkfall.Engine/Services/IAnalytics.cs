namespace Chunkfall.Engine.Services;

/// <summary>
/// Game analytics: the standard level events and named custom events. Dictionary values may be numbers,
/// strings, booleans or null. Sending never throws into the game. The data is read during the call only: a
/// caller may fill the same dictionary again for its next event (a checkpoint's, in play), so an
/// implementation that keeps events keeps a copy.
/// </summary>
public interface IAnalytics
{
    void LevelStart(int level);
    void LevelComplete(int level, IReadOnlyDictionary<string, object?>? data = null);
    void LevelFail(int level, IReadOnlyDictionary<string, object?>? data = null);
    void Custom(string name, IReadOnlyDictionary<string, object?>? data = null);
}
