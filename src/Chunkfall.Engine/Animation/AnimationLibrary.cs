using Chunkfall.Engine.Core;
using Chunkfall.Engine.Scenes;

namespace Chunkfall.Engine.Animation;

/// <summary>
/// Controllers and clips by name, so scene and template files can name them ("Controller": "CoinGold").
/// The game fills one at start-up and hands it to its scene loader with <see cref="RegisterWith"/>.
/// </summary>
public sealed class AnimationLibrary
{
    private readonly Dictionary<string, AnimatorController> _controllers = new();
    private readonly Dictionary<string, AnimationClip> _clips = new();
    private readonly Dictionary<string, Func<AnimatorController>> _unbuilt = new();
    private readonly object _lock = new();

    public IEnumerable<string> ControllerNames { get { lock (_lock) return _controllers.Keys.Concat(_unbuilt.Keys).ToList(); } }
    public IEnumerable<string> ClipNames => _clips.Keys;

    /// <summary>The library kept in the runtime's services (made on first use).</summary>
    public static AnimationLibrary Of(Runtime runtime)
    {
        var lib = runtime.Services.Get<AnimationLibrary>();
        if (lib == null) runtime.Services.Set(lib = new AnimationLibrary());
        return lib;
    }

    /// <summary>Adds under the controller's name (or <paramref name="name"/>); its states' clips become known by their names too.</summary>
    public AnimatorController Add(AnimatorController controller, string? name = null)
    {
        lock (_lock) return AddBuilt(controller, name);
    }

    /// <summary>Adds a controller built on its first look-up, so the art its clips show is needed only once a
    /// scene names it. Its clips become known by their names once it is built.</summary>
    public void Add(string name, Func<AnimatorController> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        lock (_lock)
        {
            if (string.IsNullOrEmpty(name)) throw new ArgumentException("an animation controller needs a name");
            if (_controllers.ContainsKey(name) || !_unbuilt.TryAdd(name, build)) throw new ArgumentException($"two animation controllers are named '{name}'");
        }
    }

    /// <summary>Builds every controller added to be built later (a failing one throws).</summary>
    public void BuildAll()
    {
        foreach (var name in ControllerNames.ToList()) Build(name, rethrow: true);
    }

    private AnimatorController AddBuilt(AnimatorController controller, string? name)
    {
        if (name != null && _unbuilt.ContainsKey(name)) throw new ArgumentException($"two animation controllers are named '{name}'");
        Put(_controllers, name ?? controller.Name, controller, "controller");
        foreach (var layer in controller.LayerArray)
            foreach (var s in layer.StateArray)
                if (s.Clip != null && !_clips.ContainsKey(s.Clip.Name)) _clips[s.Clip.Name] = s.Clip;
        return controller;
    }

    public AnimationClip Add(AnimationClip clip, string? name = null)
    {
        Put(_clips, name ?? clip.Name, clip, "clip");
        return clip;
    }

    private static void Put<T>(Dictionary<string, T> map, string name, T value, string what) where T : class
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException($"an animation {what} needs a name");
        if (map.TryGetValue(name, out var old) && !ReferenceEquals(old, value))
            throw new ArgumentException($"two animation {what}s are named '{name}'");
        map[name] = value;
    }

    /// <summary>The named controller (built now if it was added to be built later), or null; a controller that
    /// fails to build is logged and counts as missing.</summary>
    public AnimatorController? FindController(string name) => Build(name, rethrow: false);

    public AnimationClip? FindClip(string name) { lock (_lock) return _clips.TryGetValue(name, out var c) ? c : null; }

    private AnimatorController? Build(string name, bool rethrow)
    {
        lock (_lock)
        {
            if (_controllers.TryGetValue(name, out var c)) return c;
            if (!_unbuilt.TryGetValue(name, out var build)) return null;
            try { c = build(); }
            catch (Exception e) when (!rethrow)
            {
                Log.Error($"animation controller '{name}' cannot be built: {e.Message}");
                return null;
            }
            _unbuilt.Remove(name);
            return AddBuilt(c, name);
        }
    }

    /// <summary>Lets scene files write controllers and clips by name.</summary>
    public void RegisterWith(SceneLoader loader)
    {
        loader.RegisterAsset<AnimatorController>(FindController);
        loader.RegisterAsset<AnimationClip>(FindClip);
    }
}
