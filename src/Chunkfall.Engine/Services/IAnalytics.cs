namespace Chunkfall.Engine.Services;

/// <summary>
/// Game analytics: the standard level events and named custom events. Dictionary values may be numbers,
/// strings, booleans or null. Sending never throws into the game.
/// </summary>
public interface IAnalytics
{
    void LevelStart(int level);
    void LevelComplete(int level, IReadOnlyDictionary<string, object?>? data = null);
    void LevelFail(int level, IReadOnlyDictionary<string, object?>? data = null);
    void Custom(string name, IReadOnlyDictionary<string, object?>? data = null);
}
