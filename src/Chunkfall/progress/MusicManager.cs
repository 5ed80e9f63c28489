using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Tween;

namespace Chunkfall.Progress;

/// <summary>
/// The music player: one looping source on the "Music" mixer group that plays the scene's track and fades it.
/// Every scene carries one; the one created last becomes <see cref="instance"/> and moves to the persistent
/// scene, so a fade started while leaving a scene runs on through the load. An older manager is retired then
/// and hands over its current loudness, so two managers never play at once and a scene's track fades in.
/// </summary>
public class MusicManager : Behaviour
{
    /// <summary>The manager created last.</summary>
    public static MusicManager? instance;

    /// <summary>The audio source on this object.</summary>
    [NonSerializedState] public AudioSource? source;
    /// <summary>The source's volume when the manager was created: full music loudness.</summary>
    [NonSerializedState] public float maxVolume;

    public AudioClip? mainMenuMusic;
    public AudioClip? levelMapMusic;
    public AudioClip? scene1Music;
    public AudioClip? scene2Music;
    public AudioClip? scene2Level1EarthMusic;
    public AudioClip? scene3Music;
    public AudioClip? bossEndingMusic;

    private Routine? fade;
    // The one fade runs on a kept body: a fade in the middle of play (a level's music change) makes nothing.
    private readonly Actions.Tween fading = new();

    public MusicManager() => fading.Prepare(this);

    /// <summary>A volume slider's value (0–1) as a mixer level: 0 dB at 1, −80 dB (silence) at 0.</summary>
    public static float sliderToDecibels(float volume) => 80f * volume - 80f;

    /// <summary>A mixer level back as a slider value.</summary>
    public static float decibelsToSlider(float decibels) => (decibels + 80f) / 80f;

    public override void Awake()
    {
        var previous = instance;
        instance = this;
        source = GetComponent<AudioSource>();
        maxVolume = source?.Volume ?? 1f;
        Runtime.DontDestroyOnLoad(GameObject);
        if (previous != null && previous != this && previous.Exists() && previous.Runtime == Runtime)
        {
            // The newcomer takes over at the loudness the old track had reached (0 after a loading
            // screen's fade-out), so the next track still fades in.
            if (source.Exists() && previous.source.Exists()) source!.Volume = previous.source!.Volume;
            GameObject.Destroy(previous.GameObject);
        }
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Switches to <paramref name="clip"/>, starts it from the beginning and fades from the current volume to
    /// <see cref="maxVolume"/> × <paramref name="volume"/> over <paramref name="duration"/> s (game time).
    /// A fade still running is replaced. Without a clip the music stops.
    /// </summary>
    public Routine? fadeSound(AudioClip? clip, float volume, float duration)
    {
        if (!source.Exists()) return null;
        StopRoutine(fade);
        fade = null;
        if (clip == null)
        {
            source!.Stop();
            return null;
        }
        // A track not made ahead is made now in headless runs (frame-exact replays); in the window the mixer
        // starts it on a worker and the track comes in a few frames late.
        if (clip.IsDeferred && Runtime.SynchronousLoads) clip.Load(background: false);
        source!.Clip = clip;
        source.Play();
        return fade = fading.soundFade(source, maxVolume * volume, duration).Restart(this);
    }

    /// <summary>Fades the current track to <paramref name="volume"/> itself (not scaled by <see cref="maxVolume"/>).</summary>
    public Routine? fadeCurrentSound(float volume, float duration)
    {
        if (!source.Exists()) return null;
        StopRoutine(fade);
        return fade = fading.soundFade(source!, volume, duration).Restart(this);
    }

    /// <summary>
    /// The track a scene starts with: 0 main menu, 1 world map, 2–13 platform levels, 14–25 ship levels,
    /// 26 and above boss and climbing levels; none for scenes outside the build (index below 0).
    /// </summary>
    public AudioClip? musicForScene(int buildIndex) => buildIndex switch
    {
        < 0 => null,
        0 => mainMenuMusic,
        1 => levelMapMusic,
        <= 13 => scene1Music,
        <= 25 => scene2Music,
        _ => scene3Music,
    };

    /// <summary>Starts the scene's track with a 0.4 s fade-in; the world map's starts halfway through.</summary>
    public void playSceneMusic(int buildIndex)
    {
        var clip = musicForScene(buildIndex);
        if (clip == null) return;
        fadeSound(clip, 1f, 0.4f);
        if (buildIndex == 1 && source.Exists()) source!.Time = clip.Length / 2f;
    }
}
