/*
 * Drives audio sources through a runtime whose audio system has no device, checking when they
 * play, stop and hold their position, and how loud they come out. World builds the runtime with
 * two mixer groups, and Source puts a source with a constant half-level clip on a new object.
 * Tests move time with Step and read loudness through Peak, which renders the mixer directly.
 * Because the clip is constant, a peak is 0.5 times the gains applied, wherever playback stands.
 */
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.Tests.Audio;

public class AudioSourceTests
{
    private const float Dt = 1f / 60f;
    /// <summary>
    /// Lasts one second, so a source that does not loop must be stepped for fewer than 60 frames if
    /// it is to be still playing.
    /// </summary>
    private static readonly AudioClip Tone = new("tone", Enumerable.Repeat(0.5f, 44100).ToArray(), 1, 44100);

    /// <summary>
    /// The new runtime becomes the current one on this thread, so objects that a test creates
    /// afterwards land in its scene.
    /// </summary>
    private static (Runtime rt, AudioSystem audio) World()
    {
        var rt = new Runtime();
        var audio = AudioSystem.CreateSilent();
        audio.Mixer.AddGroup("Sounds", "volumeSounds");
        audio.Mixer.AddGroup("Music", "volumeMusic");
        rt.AddSystem(audio);
        rt.CreateScene("audio test");
        return (rt, audio);
    }

    private static AudioSource Source(string name = "src", bool playOnAwake = false, Transform? parent = null)
    {
        var o = new GameObject(name, parent!);
        var s = o.AddComponent<AudioSource>();
        // Set after AddComponent, so on an active object these settings arrive only once the
        // component is already there; a test of play-on-awake needs an inactive parent.
        s.PlayOnAwake = playOnAwake;
        s.Clip = Tone;
        return s;
    }

    private static float Peak(Mixer m)
    {
        // Holds 32 interleaved stereo frames, enough for a constant tone.
        var buf = new float[64];
        m.Render(buf);
        return buf.Max(MathF.Abs);
    }

    [Fact]
    public void A_disabled_source_does_not_play_and_disabling_stops_and_rewinds()
    {
        var (rt, audio) = World();
        var s = Source();
        s.Enabled = false;
        s.Play();
        // A delayed start is refused as well as an immediate one.
        s.PlayDelayed(0.1f);
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, Peak(audio.Mixer));

        s.Enabled = true;
        s.Play();
        // Six steps are 0.1 s; the check against 0.09 leaves room for rounding.
        for (int i = 0; i < 6; i++) rt.Step(Dt);
        Assert.True(s.IsPlaying);
        Assert.True(s.Time > 0.09f);
        s.Enabled = false;
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
        // The voice has to leave the mixer too, not just report that it stopped.
        Assert.Equal(0, audio.Mixer.ActiveVoiceCount);
    }

    [Theory]
    [InlineData("deactivate self")]
    [InlineData("deactivate parent")]
    [InlineData("destroy")]
    [InlineData("paused then deactivated")]
    public void Sources_stop_when_their_object_goes_away(string how)
    {
        var (rt, audio) = World();
        var parent = new GameObject("parent");
        var s = Source(parent: parent.Transform);
        s.Play();
        rt.Step(Dt);
        switch (how)
        {
            case "deactivate self": s.GameObject.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "destroy": GameObject.Destroy(s.GameObject); break;
            case "paused then deactivated": s.Pause(); s.GameObject.SetActive(false); break;
        }
        // The checks follow one more step, so a removal that takes effect during the frame counts
        // as well.
        rt.Step(Dt);
        Assert.False(s.IsPlaying);
        // Matters for the paused case: going away must clear the pause, or a later resume could
        // pick up a sound that should be gone.
        Assert.False(s.IsPaused);
        Assert.Equal(0, audio.Mixer.ActiveVoiceCount);
    }

    [Fact]
    public void Play_on_awake_starts_at_every_activation_and_only_when_set()
    {
        var (rt, audio) = World();
        var holder = new GameObject("holder");
        // Keeps both sources inactive until Source has set their clip and PlayOnAwake, so the
        // first activation sees the finished settings.
        holder.SetActive(false);
        var auto = Source("auto", playOnAwake: true, parent: holder.Transform);
        var manual = Source("manual", playOnAwake: false, parent: holder.Transform);

        holder.SetActive(true);
        Assert.True(auto.IsPlaying);
        Assert.False(manual.IsPlaying);

        holder.SetActive(false);
        holder.SetActive(true);
        Assert.True(auto.IsPlaying);
        Assert.Equal(0f, auto.Time);
        // One voice after two activations: the restart left no second voice behind, and the manual
        // source never started.
        Assert.Equal(1, audio.Mixer.ActiveVoiceCount);
    }

    [Fact]
    public void Audio_runs_on_real_time_while_the_game_is_paused_with_time_scale_zero()
    {
        var (rt, _) = World();
        var s = Source();
        s.Play();
        rt.Time.TimeScale = 0f;
        for (int i = 0; i < 30; i++) rt.Step(Dt);
        // 30 steps of 1/60 s give 0.5 s of sound, while game time, scaled by zero, stays at 0.
        Assert.Equal(0.5f, s.Time, 2);
        Assert.Equal(0f, rt.Time.Time);
    }

    [Fact]
    public void Pause_and_resume_keep_the_position_across_frames()
    {
        var (rt, _) = World();
        var s = Source();
        s.Play();
        for (int i = 0; i < 12; i++) rt.Step(Dt);
        s.Pause();
        float held = s.Time;
        for (int i = 0; i < 30; i++) rt.Step(Dt);
        // Compared exactly, because a paused source must not creep forward at all over the 30
        // frames.
        Assert.Equal(held, s.Time);
        Assert.False(s.IsPlaying);
        s.Resume();
        rt.Step(Dt);
        // One step after resuming, the position is the held one plus a single frame, so the time
        // spent paused is not caught up.
        Assert.Equal(held + Dt, s.Time, 3);
    }

    [Theory]
    [InlineData("Music", -80f, 0f)]
    [InlineData("Music", -6f, 0.250594f)]
    [InlineData("Sounds", -80f, 0.5f)]   // the music level does not touch the other group
    [InlineData("", -80f, 0.5f)]          // no group: straight to the master
    public void The_output_group_chosen_by_name_applies_its_level(string group, float musicDb, float expectedPeak)
    {
        var (_, audio) = World();
        audio.Mixer.SetFloat("volumeMusic", musicDb);
        var s = Source();
        s.OutputGroup = group;
        s.Play();
        Assert.Equal(expectedPeak, Peak(audio.Mixer), 4);
    }

    [Fact]
    public void Spatial_sources_fade_with_distance_to_the_active_listener_component()
    {
        var (rt, audio) = World();
        // The listener stays at the origin at first, so the source's X is its distance.
        var ears = new GameObject("ears").AddComponent<AudioListener>();
        var s = Source();
        s.Spatial = true;
        s.MinDistance = 1f;
        s.MaxDistance = 11f;
        s.Transform.Position = new Vector3(6, 0, 0);
        s.Loop = true;
        s.Play();
        rt.Step(Dt);
        // At distance 6 the fade from 1 to 11 is half done: (11 - 6) / (11 - 1) = 0.5, times the
        // clip's 0.5 gives 0.25.
        Assert.Equal(0.25f, Peak(audio.Mixer), 3);

        s.Transform.Position = new Vector3(20, 0, 0);   // out of earshot
        rt.Step(Dt);
        rt.Step(Dt);
        Assert.Equal(0f, Peak(audio.Mixer), 4);

        // Listener and source now share a position, which is within MinDistance, so the full 0.5
        // returns.
        ears.Transform.Position = new Vector3(20, 0, 0);  // the listener follows
        rt.Step(Dt);
        rt.Step(Dt);
        Assert.Equal(0.5f, Peak(audio.Mixer), 4);
        Assert.Same(ears, audio.ActiveListener);
        ears.Enabled = false;
        // With its only listener disabled, the system reports none rather than keeping the last
        // one.
        Assert.Null(audio.ActiveListener);
    }

    [Fact]
    public void A_copy_keeps_the_settings_and_plays_on_its_own()
    {
        var (rt, audio) = World();
        var s = Source();
        s.Volume = 0.5f;
        s.Pitch = 2f;
        s.Loop = true;
        s.OutputGroup = "Sounds";
        s.Play();
        rt.Step(Dt);

        var copy = GameObject.Instantiate(s.GameObject).GetComponent<AudioSource>()!;
        // The settings are copied but the playing state is not, although the original is playing
        // at this moment.
        Assert.False(copy.IsPlaying);
        Assert.Equal((0.5f, 2f, true, "Sounds", "tone"), (copy.Volume, copy.Pitch, copy.Loop, copy.OutputGroup, copy.ClipName));
        copy.Play();
        Assert.Equal(2, audio.Mixer.ActiveVoiceCount);
        // Each source needs a voice of its own; with a shared one, stopping the copy would silence
        // the original.
        Assert.NotSame(s.Voice, copy.Voice);
        Assert.Same(audio.Mixer.FindGroup("Sounds"), copy.Voice.Group);
        copy.Stop();
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void A_source_made_before_the_audio_system_plays_once_the_system_exists()
    {
        var rt = new Runtime();
        rt.CreateScene("late audio");
        var s = Source();
        s.Volume = 0.4f;
        // No audio system exists yet, so the voice has no mixer to belong to; it must have one by
        // the time Play returns.
        Assert.Null(s.Voice.Mixer);
        var audio = AudioSystem.CreateSilent();
        rt.AddSystem(audio);
        s.Play();
        Assert.Same(audio.Mixer, s.Voice.Mixer);
        // The volume set before the system existed still applies: 0.5 × 0.4 = 0.2.
        Assert.Equal(0.2f, Peak(audio.Mixer), 4);
        Assert.Equal(1f, s.ClipLength);
    }

    [Fact]
    public void A_source_made_while_the_system_runs_plays_its_first_time_without_allocating_and_with_its_settings()
    {
        var (rt, audio) = World();
        // Playing and stopping another source first keeps one-time costs of the first play in the
        // process out of the measurement.
        var warm = Source("warm");
        warm.Play();
        warm.Stop();
        var s = Source("coin");
        s.Volume = 0.4f;
        s.OutputGroup = "Sounds";
        var copy = GameObject.Instantiate(s.GameObject).GetComponent<AudioSource>()!;
        // Counts this thread's allocations only, and starts after the copy is made, so just the
        // copy's first Play is measured.
        long before = GC.GetAllocatedBytesForCurrentThread();
        copy.Play();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(audio.Mixer.FindGroup("Sounds"), copy.Voice.Group);
        // Only the copy sounds here, since the warm source was stopped and the copied one never
        // played: 0.5 × 0.4 = 0.2.
        Assert.Equal(0.2f, Peak(audio.Mixer), 4);
    }
}
