/*
 * Exercises the software mixer by rendering blocks by hand and checking the samples, so time is
 * counted in frames and not by a clock. The usual path is to build a Mixer, attach an AudioVoice
 * with a synthetic clip, start it, pull interleaved stereo through Render and compare samples or
 * voice state. Constant clips expose gain and start or stop times, while ramp clips expose the
 * playing position. The spatial and real-time tests go through a silent AudioSystem, whose Update
 * must run before its effects can be read. The remaining tests cover 16-bit storage and WAV round
 * trips. No mixer is shared between tests.
 */
using Chunkfall.Engine.Audio;
using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.Tests.Audio;

public class MixerTests
{
    /// <summary>
    /// Clips default to the mixer's own rate, so at pitch 1 each output frame advances the source
    /// by exactly one frame.
    /// </summary>
    private const int Rate = 44100;

    /// <summary>
    /// A constant signal has the same value at any position, so its output depends only on gain and
    /// on whether the voice sounds.
    /// </summary>
    private static AudioClip Constant(float value, int frames, int rate = Rate) =>
        new("dc", Enumerable.Repeat(value, frames).ToArray(), 1, rate);

    /// <summary>s[i] = i / frames: linear interpolation of a ramp is exact, so resampled output is predictable.</summary>
    private static AudioClip Ramp(int frames, int rate = Rate) =>
        new("ramp", Enumerable.Range(0, frames).Select(i => (float)i / frames).ToArray(), 1, rate);

    /// <summary>
    /// Frame f has its left sample at buf[2 * f] and its right at buf[2 * f + 1]. One call is one
    /// mixer block, which matters where a gain change ramps over a block, and it moves playing
    /// voices on by that many frames.
    /// </summary>
    private static float[] Render(Mixer m, int frames)
    {
        var buf = new float[frames * 2];
        m.Render(buf);
        return buf;
    }

    /// <summary>Renders frame by frame until the voice stops; returns how many frames it sounded.</summary>
    private static int FramesUntilStopped(Mixer m, AudioVoice v, int limit)
    {
        // Room for a single stereo frame, so the stop is located to the exact frame and not to a
        // block edge.
        var buf = new float[2];
        for (int f = 0; f < limit; f++)
        {
            // Checked before rendering, so f equals the number of frames already rendered when the
            // voice is found stopped.
            if (!v.IsPlaying) return f;
            m.Render(buf);
        }
        // The voice outlasted the limit. Callers need a limit above any expected length, as
        // 200,000 is above 88,200, or a voice that never stops could pass for a finished one.
        return limit;
    }

    /// <summary>
    /// The clip is always clipRate frames long, which is one second, so the expected length is
    /// 44100 / pitch: pitch 3 gives 14700 frames.
    /// </summary>
    [Theory]
    [InlineData(Rate, 1f, 44100)]
    [InlineData(Rate, 2f, 22050)]
    [InlineData(Rate, 0.5f, 88200)]
    [InlineData(Rate, 3f, 14700)]
    [InlineData(22050, 1f, 44100)]   // a 1 s clip at half the mixer rate still lasts 1 s
    [InlineData(22050, 2f, 22050)]
    public void Pitch_and_clip_rate_set_the_playing_time(int clipRate, float pitch, int expectedFrames)
    {
        var m = new Mixer(Rate);
        var v = new AudioVoice(m) { Clip = Constant(0.5f, clipRate, clipRate), Pitch = pitch };
        v.Play();
        int frames = FramesUntilStopped(m, v, 200_000);
        // One frame of slack either way absorbs rounding in the accumulated fractional position.
        Assert.InRange(frames, expectedFrames - 1, expectedFrames + 1);
        Assert.Equal(0f, v.Time);   // finished voices rewind
        Assert.Equal(0, m.ActiveVoiceCount);
    }

    [Theory]
    [InlineData(0.1f, 0.5f)]
    [InlineData(7f, 3f)]
    public void Pitch_is_clamped_to_the_supported_range(float asked, float expected)
    {
        // The clamp sits in the property itself, so no mixer or clip is needed to see it.
        Assert.Equal(expected, new AudioVoice(null) { Pitch = asked }.Pitch);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(1.5f)]
    [InlineData(0.75f)]
    public void Resampling_interpolates_linearly(float pitch)
    {
        // Long enough that the fastest case, 299 * 2 = 598, stays clear of the end of the clip.
        const int n = 1000;
        var m = new Mixer(Rate);
        var v = new AudioVoice(m) { Clip = Ramp(n), Pitch = pitch };
        v.Play();
        var buf = Render(m, 300);
        for (int f = 0; f < 300; f++)
        {
            // At pitch 1.5, frame 3 reads position 4.5, halfway between 0.004 and 0.005, so 0.0045
            // is expected.
            float expected = f * pitch / n;
            Assert.Equal(expected, buf[2 * f], 5);
            Assert.Equal(expected, buf[2 * f + 1], 5);
        }
    }

    [Fact]
    public void Stereo_clips_keep_their_channels()
    {
        var m = new Mixer(Rate);
        // Six interleaved samples make three frames. The two channels differ in sign and size, so
        // a swap or a mixdown would show.
        var clip = new AudioClip("lr", new[] { 0.25f, -0.5f, 0.25f, -0.5f, 0.25f, -0.5f }, 2, Rate);
        var v = new AudioVoice(m) { Clip = clip };
        v.Play();
        var buf = Render(m, 2);
        Assert.Equal(new[] { 0.25f, -0.5f, 0.25f, -0.5f }, buf);
        Assert.Equal(3, clip.FrameCount);
    }

    [Theory]
    [InlineData(1f, 0.25f, 0.35f)]
    [InlineData(2f, 0.25f, 0.45f)]
    [InlineData(0.5f, 0.5f, 0.55f)]
    public void Position_can_be_set_while_playing_and_advances_with_pitch(float pitch, float setTo, float expectedAfter)
    {
        const int n = Rate; // 1 s ramp: value == position in seconds
        var m = new Mixer(Rate);
        var v = new AudioVoice(m) { Clip = Ramp(n), Pitch = pitch };
        v.Play();
        // Moves the voice away from the start first, so the seek below acts on a voice already in
        // motion.
        Render(m, 1000);
        v.Time = setTo;
        Assert.Equal(setTo, v.Time, 5);
        // A tenth of a second of output moves the position by 0.1 * pitch: from 0.5 at pitch 0.5
        // it reaches 0.55.
        var buf = Render(m, Rate / 10);
        Assert.Equal(setTo, buf[0], 4);                 // the next sample comes from the new position
        Assert.Equal(expectedAfter, v.Time, 4);
    }

    [Fact]
    public void Position_set_while_stopped_is_where_play_starts_and_is_clamped_to_the_length()
    {
        var m = new Mixer(Rate);
        var v = new AudioVoice(m) { Clip = Ramp(Rate) };
        // A position set on a stopped voice survives Play, unlike the position of a voice that is
        // already playing, which Play rewinds.
        v.Time = 0.5f;
        v.Play();
        Assert.Equal(0.5f, Render(m, 1)[0], 4);

        // The clip lasts one second, so 5 is cut to 1 and -1 is raised to 0.
        v.Time = 5f;
        Assert.Equal(1f, v.Time);
        v.Time = -1f;
        Assert.Equal(0f, v.Time);
    }

    [Fact]
    public void Pause_holds_the_position_and_resume_continues_from_it()
    {
        var m = new Mixer(Rate);
        var v = new AudioVoice(m) { Clip = Ramp(Rate) };
        v.Play();
        Render(m, 4410);
        v.Pause();
        Assert.False(v.IsPlaying);
        Assert.True(v.IsPaused);
        float held = v.Time;

        // Rendering goes on while the voice is paused, and must neither sound it nor move its
        // position.
        var during = Render(m, 10_000);
        Assert.All(during, s => Assert.Equal(0f, s));
        Assert.Equal(held, v.Time);

        v.Resume();
        Assert.True(v.IsPlaying);
        // On this one-second ramp the sample value equals the position in seconds, so the held
        // time can be compared with the output directly.
        Assert.Equal(held, Render(m, 1)[0], 4);
    }

    [Fact]
    public void Resume_does_nothing_unless_paused()
    {
        var m = new Mixer(Rate);
        var v = new AudioVoice(m) { Clip = Ramp(Rate) };
        // The voice was never started, so there is no paused position to continue from and it must
        // not join the mixer's active voices.
        v.Resume();
        Assert.False(v.IsPlaying);
        Assert.Equal(0, m.ActiveVoiceCount);
    }

    [Fact]
    public void Stop_rewinds_and_play_restarts_from_the_beginning()
    {
        var m = new Mixer(Rate);
        var v = new AudioVoice(m) { Clip = Ramp(Rate) };
        v.Play();
        Render(m, 5000);
        v.Stop();
        Assert.False(v.IsPlaying);
        Assert.Equal(0f, v.Time);
        // Silence is expected from the very first frame after Stop, with no fade-out tail.
        Assert.All(Render(m, 100), s => Assert.Equal(0f, s));

        v.Play();
        Render(m, 5000);
        v.Play();                 // restart while playing
        Assert.Equal(0f, v.Time);
        v.Pause();
        v.Play();                 // restart while paused
        Assert.Equal(0f, v.Time);
        Assert.True(v.IsPlaying);
        // Restarting reuses the voice's place in the mixer; a second registration would make it
        // sound twice.
        Assert.Equal(1, m.ActiveVoiceCount);
    }

    [Fact]
    public void Delayed_play_starts_after_the_delay_in_audio_time_and_counts_as_playing_meanwhile()
    {
        var m = new Mixer(Rate);
        var v = new AudioVoice(m) { Clip = Constant(1f, Rate) };
        // 0.1 s is 4410 output frames.
        v.PlayDelayed(0.1f);
        Assert.True(v.IsPlaying);
        Assert.Equal(0.1f, v.DelayRemaining, 4);

        // Uses up 4000 of the 4410 delay frames and leaves 410 for the next block.
        var first = Render(m, 4000);              // still inside the delay
        Assert.All(first, s => Assert.Equal(0f, s));
        Assert.Equal(0f, v.Time);

        var second = Render(m, 1000);             // delay ends at frame 4410 = 410 into this block
        // The start falls inside a block: frame 409 is the last silent one and frame 410 the first
        // that sounds. Only the 1000 - 410 = 590 frames after it count towards Time.
        Assert.Equal(0f, second[2 * 409]);
        Assert.Equal(1f, second[2 * 410]);
        Assert.Equal(590f / Rate, v.Time, 5);
    }

    [Fact]
    public void Pausing_during_a_delay_holds_the_remaining_delay()
    {
        var m = new Mixer(Rate);
        var v = new AudioVoice(m) { Clip = Constant(1f, Rate) };
        v.PlayDelayed(0.1f);
        // Half of the 4410 delay frames pass here, leaving 2205, or 0.05 s.
        Render(m, 2205);
        v.Pause();
        // A full second, far longer than the remaining delay, so a delay that kept running during
        // the pause would be used up.
        Render(m, 44100);
        v.Resume();
        Assert.Equal(0.05f, v.DelayRemaining, 4);
        // Frames 0 to 2204 finish the delay, so 2206 frames is the shortest block that still
        // contains the first sounding one.
        var buf = Render(m, 2206);
        Assert.Equal(0f, buf[2 * 2204]);
        Assert.Equal(1f, buf[2 * 2205]);
    }

    [Fact]
    public void Looping_wraps_and_a_one_shot_ends_with_silence()
    {
        const int n = 100;
        var m = new Mixer(Rate);
        var loop = new AudioVoice(m) { Clip = Ramp(n), Loop = true };
        loop.Play();
        var buf = Render(m, 250);
        Assert.True(loop.IsPlaying);
        // 250 frames over a 100-frame clip are two full passes and 50 frames of a third.
        Assert.Equal(50, loop.TimeSamples);
        Assert.Equal(99f / n, buf[2 * 99], 5);
        Assert.Equal(0f, buf[2 * 100], 5);          // wrapped to the start
        Assert.Equal(49f / n, buf[2 * 249], 5);

        // Stop rewinds to frame 0, so the one-shot pass below plays the whole clip and not just
        // the half that was left.
        loop.Loop = false;
        loop.Stop();
        loop.Play();
        buf = Render(m, 250);
        Assert.False(loop.IsPlaying);
        Assert.Equal(99f / n, buf[2 * 99], 5);
        // Skips 200 floats, which is 100 stereo frames: exactly the length of the clip.
        Assert.All(buf.Skip(200), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void A_looping_voice_wraps_between_its_last_and_first_sample_at_fractional_steps()
    {
        var m = new Mixer(Rate);
        // At half speed two samples last four output frames, so eight frames cover the seam twice.
        // Holding the last sample instead of blending it with the first would give 1 at frame 3,
        // not 0.5.
        var clip = new AudioClip("two", new[] { 0f, 1f }, 1, Rate);
        var v = new AudioVoice(m) { Clip = clip, Loop = true, Pitch = 0.5f };
        v.Play();
        var buf = Render(m, 8);
        // positions 0, .5, 1, 1.5, 2->0, ...: at 1.5 it interpolates from s[1] back towards s[0]
        Assert.Equal(new[] { 0f, 0.5f, 1f, 0.5f, 0f, 0.5f, 1f, 0.5f }, Enumerable.Range(0, 8).Select(f => buf[2 * f]));
    }

    /// <summary>
    /// Gain is 10^(dB / 20), so -6 dB gives 0.501187. The exception is the floor: at -80 dB and
    /// below the gain is exactly 0, though the formula would still give 0.0001.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6f, 0.501187f)]
    [InlineData(-24f, 0.063096f)]
    [InlineData(6f, 1.995262f)]
    [InlineData(-79.9f, 0.000101f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    public void Group_levels_in_decibels_scale_the_output(float decibels, float gain)
    {
        var m = new Mixer(Rate);
        m.AddGroup("Sounds", "volumeSounds");
        Assert.True(m.SetFloat("volumeSounds", decibels));
        var v = new AudioVoice(m) { Clip = Constant(0.5f, 1000), Group = m.FindGroup("Sounds"), Volume = 0.8f };
        v.Play();
        var buf = Render(m, 10);
        // Clip value, voice volume and group gain multiply: at -6 dB, 0.5 * 0.8 * 0.501187 is
        // about 0.2005. Levels set before the first block apply from its first frame, without a
        // ramp.
        Assert.All(buf, s => Assert.Equal(0.5f * 0.8f * gain, s, 5));
        Assert.True(m.GetFloat("volumeSounds", out float read));
        // A level below the floor is stored as -80, so -200 does not read back as it was set.
        Assert.Equal(Math.Max(decibels, -80f), read, 4);
    }

    [Fact]
    public void A_silent_group_still_advances_its_voices_and_only_mutes_its_own()
    {
        var m = new Mixer(Rate);
        var music = m.AddGroup("Music", "volumeMusic");
        var sounds = m.AddGroup("Sounds", "volumeSounds");
        m.SetFloat("volumeMusic", -80f);
        var track = new AudioVoice(m) { Clip = Constant(0.5f, Rate), Group = music };
        var blip = new AudioVoice(m) { Clip = Constant(0.25f, Rate), Group = sounds };
        track.Play();
        blip.Play();
        var buf = Render(m, 4410);
        // Only the 0.25 of the audible group remains; any leak from the muted one would add to it.
        Assert.All(buf, s => Assert.Equal(0.25f, s, 6));
        // The muted track has moved on by 4410 frames, so raising its group later would find it
        // where it would have been anyway.
        Assert.Equal(0.1f, track.Time, 4);
        Assert.True(track.IsPlaying);
    }

    [Fact]
    public void Unknown_parameters_and_duplicate_groups_are_reported()
    {
        var m = new Mixer(Rate);
        m.AddGroup("Music", "volumeMusic");
        // An unknown parameter is reported by the return value, not by an exception, for both
        // setting and reading.
        Assert.False(m.SetFloat("volumeMaster", 0f));
        Assert.False(m.GetFloat("volumeMaster", out _));
        Assert.Null(m.FindGroup("Sounds"));
        // Group names and parameter names must each be unique. This call clashes on the group
        // name, the next only on the parameter name.
        Assert.Throws<InvalidOperationException>(() => m.AddGroup("Music"));
        Assert.Throws<InvalidOperationException>(() => m.AddGroup("Other", "volumeMusic"));
    }

    [Fact]
    public void Voices_sum_and_a_volume_change_ramps_over_one_block_instead_of_clicking()
    {
        var m = new Mixer(Rate);
        var a = new AudioVoice(m) { Clip = Constant(0.5f, Rate), Loop = true };
        var b = new AudioVoice(m) { Clip = Constant(0.25f, Rate), Loop = true, Volume = 0.5f };
        a.Play();
        b.Play();
        // 0.5 * 1 + 0.25 * 0.5 = 0.625.
        Assert.Equal(0.625f, Render(m, 1)[0], 6);

        // Stopping takes effect at once while a volume change ramps, so the next block starts from
        // voice a alone, at its old level of 0.5.
        b.Stop();
        a.Volume = 0f;
        var ramp = Render(m, 100);
        Assert.Equal(0.5f, ramp[0], 6);
        // Strictly falling left samples rule out both a sudden jump and a ramp that ends early.
        // The block after this one must already be silent.
        for (int f = 1; f < 100; f++) Assert.True(ramp[2 * f] < ramp[2 * f - 2]);
        Assert.All(Render(m, 10), s => Assert.Equal(0f, s, 6));
    }

    [Fact]
    public void Changing_the_clip_stops_the_voice()
    {
        var m = new Mixer(Rate);
        var v = new AudioVoice(m) { Clip = Constant(1f, Rate) };
        v.Play();
        Render(m, 100);
        // Assigning a clip acts like Stop: the voice rewinds and leaves the mixer, and needs a new
        // Play to sound again.
        v.Clip = Constant(0.5f, Rate);
        Assert.False(v.IsPlaying);
        Assert.Equal(0f, v.Time);
        Assert.Equal(0, m.ActiveVoiceCount);
    }

    [Fact]
    public void A_voice_without_a_clip_does_not_play()
    {
        var m = new Mixer(Rate);
        var v = new AudioVoice(m);
        // With no clip, Play is a quiet no-op and does not throw.
        v.Play();
        Assert.False(v.IsPlaying);
        Assert.Equal(0, m.ActiveVoiceCount);
    }

    /// <summary>
    /// Gain is 1 up to MinDistance, 0 from MaxDistance on, and linear between them: at distance 6,
    /// 1 - (6 - 1) / (11 - 1) = 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(6f, 0.5f)]
    [InlineData(11f, 0f)]
    [InlineData(50f, 0f)]
    public void Spatial_voices_roll_off_linearly_with_distance_to_the_listener(float distance, float gain)
    {
        using var audio = AudioSystem.CreateSilent(Rate);
        // Placed off the origin, so measuring the emitter's distance from the origin instead of
        // the listener would give wrong gains.
        var listener = new Point(new Vector3(3, 4, 0));
        audio.AddListener(listener);
        var emitter = new Point(new Vector3(3 + distance, 4, 0));
        var spatial = new AudioVoice(audio.Mixer) { Clip = Constant(1f, Rate), Spatial = true, MinDistance = 1, MaxDistance = 11, Emitter = emitter };
        spatial.Play();
        // SpatialGain is brought up to date by Update, so it has to run after the voice and
        // listener are set up and before the gain is read.
        audio.Update(0.01f);
        Assert.Equal(gain, spatial.SpatialGain, 5);
        var buf = Render(audio.Mixer, 4);
        Assert.Equal(gain, buf[6], 5);

        // The same voice as 2D ignores distance.
        spatial.Spatial = false;
        Render(audio.Mixer, 16);                       // the gain change ramps over one block
        Assert.Equal(1f, Render(audio.Mixer, 4)[6], 5);
    }

    [Fact]
    public void The_most_recently_enabled_listener_is_the_active_one_and_none_means_full_loudness()
    {
        using var audio = AudioSystem.CreateSilent(Rate);
        var near = new Point(new Vector3(0, 0, 0));
        var far = new Point(new Vector3(100, 0, 0));
        // Here the voice has a fixed Position and no Emitter.
        var v = new AudioVoice(audio.Mixer) { Clip = Constant(1f, Rate), Spatial = true, MaxDistance = 20, Position = new Vector3(5, 0, 0) };
        v.Play();

        audio.Update(0.01f);
        Assert.Equal(1f, v.SpatialGain);           // no listener

        audio.AddListener(far);
        audio.AddListener(near);
        audio.Update(0.01f);
        Assert.Same(near, audio.ActiveListener);
        // At distance 5 of 20 a linear roll-off gives at least 0.75, whereas the far listener, 95
        // away, would give 0. The bound therefore tells which listener was used.
        Assert.True(v.SpatialGain > 0.7f);

        // Removing the active listener hands the role back to the one added before it.
        audio.RemoveListener(near);
        audio.Update(0.01f);
        Assert.Same(far, audio.ActiveListener);
        Assert.Equal(0f, v.SpatialGain);
    }

    [Fact]
    public void Without_a_device_the_system_advances_audio_on_real_time()
    {
        using var audio = AudioSystem.CreateSilent(Rate);
        Assert.True(audio.IsSilent);
        // Two seconds long, so it is still playing after the first second of updates.
        var v = new AudioVoice(audio.Mixer) { Clip = Constant(1f, 2 * Rate) };
        v.Play();
        for (int i = 0; i < 60; i++) audio.Update(1f / 60f);
        Assert.Equal(Rate, audio.Mixer.RenderedFrames);    // fractional frames carried, none lost
        Assert.Equal(1f, v.Time, 4);
        Assert.True(v.IsPlaying);

        // Zero or negative elapsed time renders nothing and does not rewind.
        audio.Update(0f);
        audio.Update(-1f);
        Assert.Equal(Rate, audio.Mixer.RenderedFrames);
        // With the first 60 updates this makes 130 / 60, about 2.17 s, which is past the end of
        // the clip.
        for (int i = 0; i < 70; i++) audio.Update(1f / 60f);
        Assert.False(v.IsPlaying);                          // the 2 s clip ran out
    }

    [Theory]
    [InlineData(AudioSampleFormat.Float32)]
    [InlineData(AudioSampleFormat.Pcm16)]
    public void Wav_files_round_trip_at_16_bit(AudioSampleFormat format)
    {
        // 2000 samples in two channels are 1000 frames. The 0.9 amplitude stays below full scale,
        // so clipping cannot add to the error.
        var samples = Enumerable.Range(0, 2000).Select(i => MathF.Sin(i * 0.05f) * 0.9f).ToArray();
        var clip = format == AudioSampleFormat.Pcm16 ? AudioClip.Compact("sine", samples, 2, 22050) : new AudioClip("sine", samples, 2, 22050);
        using var ms = new MemoryStream();
        WavFile.Write(ms, clip);
        // Reading starts at the stream's current position, which writing has left at the end.
        ms.Position = 0;
        var back = WavFile.Read(ms, "sine");
        Assert.Equal(2, back.Channels);
        Assert.Equal(22050, back.SampleRate);
        Assert.Equal(1000, back.FrameCount);
        var read = back.ToFloats();
        for (int i = 0; i < samples.Length; i++) Assert.InRange(read[i] - samples[i], -1.5f / 32768, 1.5f / 32768);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(0.5f, 16384)]      // 16383.5 rounds to the even neighbour
    [InlineData(2.5f, 32767)]      // clipped, not wrapped round
    [InlineData(-7f, -32767)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 32767)]
    public void Compact_clips_keep_16_bit_samples_clipped_to_full_scale(float value, short expected)
    {
        var clip = AudioClip.Compact("one", new[] { value, -0.25f }, 2, Rate);
        Assert.Equal(AudioSampleFormat.Pcm16, clip.Format);
        // Two samples of two bytes each; the count is in samples, not frames.
        Assert.Equal(4, clip.StorageBytes);
        Assert.Equal(expected / AudioClip.Pcm16Scale, clip.GetSample(0));
        // Half a 16-bit step is allowed because -0.25 has no exact 16-bit value: 0.25 * 32767 =
        // 8191.75 is stored as 8192.
        Assert.Equal(new[] { expected / AudioClip.Pcm16Scale, -0.25f }, clip.ToFloats(), (a, b) => MathF.Abs(a - b) <= 0.5f / 32767);
        // The index counts single samples across channels, so 2 is the first one past this single
        // stereo frame.
        Assert.Throws<ArgumentOutOfRangeException>(() => clip.GetSample(2));
    }

    [Fact]
    public void Reading_a_clip_never_hands_out_its_own_samples()
    {
        var data = new[] { 0.1f, 0.2f, 0.3f };
        var clip = new AudioClip("f", data, 1, Rate);
        // Writes into the returned array; the clip's own first sample must still be 0.1 below.
        clip.ToFloats()[0] = 9f;
        var part = new float[2];
        clip.CopySamples(1, part);
        Assert.Equal(new[] { 0.2f, 0.3f }, part);
        Assert.Equal(0.1f, clip.GetSample(0));
        // Two samples from index 2 would run past the third and last one. The call throws instead
        // of filling only part of the buffer.
        Assert.Throws<ArgumentOutOfRangeException>(() => clip.CopySamples(2, part));
    }

    /// <summary>A 16-bit clip sounds like its float original (within half a 16-bit step) through everything the
    /// mixer does: resampling, stereo, looping over the seam, a seek, volume and a group level, a delay.</summary>
    [Theory]
    [InlineData(1, 1f, false)]
    [InlineData(1, 1.5f, true)]
    [InlineData(1, 0.75f, true)]
    [InlineData(2, 1f, true)]
    [InlineData(2, 2.3f, false)]
    [InlineData(2, 0.5f, true)]
    public void Sixteen_bit_clips_play_like_their_float_originals(int channels, float pitch, bool loop)
    {
        // A fixed seed per case keeps the noise the same from run to run.
        var rng = new Random(channels * 100 + (int)(pitch * 10));
        var samples = Enumerable.Range(0, 3000 * channels).Select(_ => (float)(rng.NextDouble() * 1.6 - 0.8)).ToArray();
        // Each call builds its own mixer and repeats the same steps, so the storage format of the
        // clip is the only difference between the two results.
        float[] Play(AudioClip clip)
        {
            var m = new Mixer(Rate);
            var music = m.AddGroup("Music", "volumeMusic");
            m.SetFloat("volumeMusic", -6f);
            var v = new AudioVoice(m) { Clip = clip, Pitch = pitch, Loop = loop, Volume = 0.8f, Group = music };
            // 0.01 s is 220.5 frames of a 22050 Hz clip, and the 0.001 s delay is 44.1 output
            // frames, so neither falls on a whole frame.
            v.Time = 0.01f;
            v.PlayDelayed(0.001f);
            var o = new float[2 * 20000];
            // Forty blocks of 500 frames, so position, delay and loop state must carry over from
            // block to block.
            for (int at = 0; at < o.Length; at += 2 * 500) m.Render(o.AsSpan(at, 2 * 500));
            return o;
        }
        var exact = Play(new AudioClip("f", samples, channels, 22050));
        var compact = Play(AudioClip.Compact("c", samples, channels, 22050));
        // Two silent outputs would agree trivially, so the reference must be clearly audible.
        Assert.Contains(exact, x => MathF.Abs(x) > 0.1f);
        if (loop) Assert.True(MathF.Abs(exact[^2]) + MathF.Abs(exact[^200]) > 0f, "a looping voice still sounds at the end");
        // Interpolation averages neighbouring samples and the gains are below 1, so neither can
        // enlarge the half-step storage error. The extra 1e-6 covers float rounding.
        for (int i = 0; i < exact.Length; i++)
            Assert.True(MathF.Abs(exact[i] - compact[i]) <= 0.5f / 32767 + 1e-6f, $"sample {i}: {exact[i]} vs {compact[i]}");
    }

    /// <summary>
    /// A fixed place that can serve as listener or emitter.
    /// </summary>
    private sealed class Point(Vector3 p) : IAudioPosition
    {
        public Vector3 AudioPosition => p;
    }
}
