using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;

namespace Chunkfall.Contents;

/// <summary>
/// A scene's own sounds for the shared "Explosion" and "explosion" templates: the ship levels blow things up
/// in space, not in the tower. An explosion whose clip was already chosen by what blew up (an enemy's own
/// blast) keeps it; unset clips leave the template's sound.
/// </summary>
public sealed class ExplosionSounds : Behaviour
{
    public const string largeTemplate = "Explosion", smallTemplate = "explosion";

    /// <summary>Replaces the large explosion's sound.</summary>
    public AudioClip? large;
    /// <summary>Replaces the small burst's sound.</summary>
    public AudioClip? small;

    [NonSerializedState] public static ExplosionSounds? instance;

    public override void Awake()
    {
        instance = this;
        // The shared templates' own clips are looked up now, not at the level's first explosion.
        if (large != null) templateClip(largeTemplate, ref largeFrom);
        if (small != null) templateClip(smallTemplate, ref smallFrom);
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The clip an explosion about to play <paramref name="current"/> plays in this scene.</summary>
    public AudioClip? clipFor(AudioClip? current)
    {
        if (current == null) return null;
        if (large != null && current == templateClip(largeTemplate, ref largeFrom)) return large;
        if (small != null && current == templateClip(smallTemplate, ref smallFrom)) return small;
        return current;
    }

    AudioClip? largeFrom, smallFrom;

    AudioClip? templateClip(string name, ref AudioClip? known)
        => known ??= Runtime.Resources.Load(name)?.GetComponent<Explosion>()?.sound?.Clip;
}
