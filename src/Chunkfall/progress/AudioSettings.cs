using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Storage;
using Chunkfall.Engine.UI;

namespace Chunkfall.Progress;

/// <summary>
/// The volume sliders. They move the mixer's "volumeSounds" and "volumeMusic" levels at once (slider v ↔
/// 80 v − 80 dB) and are stored as "soundsVol" and "musicVol" when the screen is hidden; the main menu applies
/// the stored values at every start.
/// </summary>
public class AudioSettings : Behaviour
{
    public const string soundsVolKey = "soundsVol";
    public const string musicVolKey = "musicVol";
    public const string soundsGroup = "Sounds";
    public const string musicGroup = "Music";
    public const string volumeSoundsParameter = "volumeSounds";
    public const string volumeMusicParameter = "volumeMusic";

    /// <summary>The game's mixer; the audio system's when the scene does not set one.</summary>
    public Mixer? mixer;
    [NonSerializedState] public MixerGroup? sounds;
    [NonSerializedState] public MixerGroup? music;
    public Slider? soundsSlider;
    public Slider? musicSlider;

    /// <summary>The sliders show the mixer's levels (set when the screen first starts).</summary>
    private bool slidersRead;

    public override void Start()
    {
        mixer ??= gameMixer(Runtime);
        if (mixer == null)
        {
            Log.Warn("audio settings: there is no mixer");
            return;
        }
        sounds = mixer.FindGroup(soundsGroup);
        music = mixer.FindGroup(musicGroup);
        // Without its parameter a slider would show, and later store, a value it never read.
        slidersRead = readSlider(soundsSlider, volumeSoundsParameter) & readSlider(musicSlider, volumeMusicParameter);
    }

    public void setSoundsVolume(float volume) => mixer?.SetFloat(volumeSoundsParameter, MusicManager.sliderToDecibels(volume));

    public void setMusicVolume(float volume) => mixer?.SetFloat(volumeMusicParameter, MusicManager.sliderToDecibels(volume));

    /// <summary>The screen is hidden: both slider values are stored.</summary>
    public override void OnDisable()
    {
        // A screen hidden before it ever read the mixer holds the scene's slider values, not the player's.
        if (!slidersRead) return;
        if (soundsSlider.Exists()) Prefs.SetFloat(soundsVolKey, soundsSlider!.Value);
        if (musicSlider.Exists()) Prefs.SetFloat(musicVolKey, musicSlider!.Value);
    }

    private bool readSlider(Slider? slider, string parameter)
    {
        if (!mixer!.GetFloat(parameter, out float decibels))
        {
            Log.Warn($"audio settings: the mixer has no parameter \"{parameter}\"");
            return false;
        }
        if (slider.Exists()) slider!.SetValueWithoutNotify(MusicManager.decibelsToSlider(decibels));
        return true;
    }

    /// <summary>The mixer of the runtime's audio system, if there is one.</summary>
    public static Mixer? gameMixer(Runtime runtime) => runtime.Services.Get<AudioSystem>()?.Mixer;
}
