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

    public IEnumerable<string> ControllerNames => _controllers.Keys;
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

    public AnimatorController? FindController(string name) => _controllers.TryGetValue(name, out var c) ? c : null;
    public AnimationClip? FindClip(string name) => _clips.TryGetValue(name, out var c) ? c : null;

    /// <summary>Lets scene files write controllers and clips by name.</summary>
    public void RegisterWith(SceneLoader loader)
    {
        loader.RegisterAsset<AnimatorController>(FindController);
        loader.RegisterAsset<AnimationClip>(FindClip);
    }
}
