/*
 * Maps names to shared timeline assets, one library per runtime once fetched through Of, and lends
 * its lookup to a scene loader so that asset names resolve to timelines.
 */
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Scenes;

namespace Chunkfall.Engine.Timeline;

/// <summary>Timelines by name, so scene files can name a player's timeline ("Asset": "Level1Intro").</summary>
public sealed class TimelineLibrary
{
    private readonly Dictionary<string, TimelineAsset> _timelines = new();

    public IEnumerable<string> Names => _timelines.Keys;

    /// <summary>The library kept in the runtime's services (made on first use).</summary>
    public static TimelineLibrary Of(Runtime runtime)
    {
        var lib = runtime.Services.Get<TimelineLibrary>();
        if (lib == null) runtime.Services.Set(lib = new TimelineLibrary());
        return lib;
    }

    public TimelineAsset Add(TimelineAsset timeline, string? name = null)
    {
        name ??= timeline.Name;
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a timeline needs a name");
        // Adding the same instance again under its name is harmless; only a different timeline
        // throws. One timeline may sit under several names, as with Add(t) then Add(t, "Intro").
        if (_timelines.TryGetValue(name, out var old) && !ReferenceEquals(old, timeline))
            throw new ArgumentException($"two timelines are named '{name}'");
        _timelines[name] = timeline;
        return timeline;
    }

    public TimelineAsset? Find(string name) => _timelines.TryGetValue(name, out var t) ? t : null;

    /// <summary>
    /// Passes the lookup itself, not a copy of the entries, so timelines added after this call can
    /// still be found.
    /// </summary>
    public void RegisterWith(SceneLoader loader) => loader.RegisterAsset<TimelineAsset>(Find);
}
