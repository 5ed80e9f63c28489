/*
 * Checks clips whose samples come from a callback when first needed instead of being given up
 * front. Maker supplies a known ramp and counts its calls, which lets the tests tell a fresh
 * making from a reuse of samples already held. They cover reading, unloading, concurrent loading,
 * a voice that plays before the samples exist, and the error cases.
 */
using Chunkfall.Engine.Audio;

namespace Chunkfall.Engine.Tests.Audio;

public class DeferredClipTests
{
    private const int Rate = 44100, Frames = 4000;

    /// <summary>A stereo ramp, counting how often it was made.</summary>
    private sealed class Maker
    {
        public int Made;
        public short[] Make()
        {
            // Interlocked because a background load may call this from another thread.
            Interlocked.Increment(ref Made);
            // Both channels of frame k hold k * 8; the last frame gives 3999 * 8 = 31992, which
            // still fits a short.
            return Enumerable.Range(0, Frames * 2).Select(i => (short)(i / 2 * 8)).ToArray();
        }
    }

    [Fact]
    public void A_deferred_clip_knows_its_length_makes_its_samples_when_read_and_the_same_after_dropping_them()
    {
        var maker = new Maker();
        var loaded = new List<string>();
        var clip = AudioClip.Deferred("music", Frames, 2, Rate, maker.Make, c => loaded.Add(c.Name));
        // The length comes from the declared counts, so asking for it must not make the samples.
        Assert.Equal((Frames, 2, (float)Frames / Rate), (clip.FrameCount, clip.Channels, clip.Length));
        Assert.False(clip.IsLoaded);
        Assert.Equal(0, maker.Made);

        var first = clip.ToFloats();
        Assert.True(clip.IsLoaded);
        clip.Unload();
        Assert.False(clip.IsLoaded);
        Assert.Equal(first, clip.ToFloats());
        // One making for each read, as Unload came between them; the loaded callback ran both
        // times too.
        Assert.Equal(2, maker.Made);
        Assert.Equal(["music", "music"], loaded);
        // Index 2000 is the left sample of frame 1000 in interleaved stereo.
        Assert.Equal(8 * 1000 / AudioClip.Pcm16Scale, first[2000]);
    }

    [Fact]
    public async Task Loading_in_the_background_makes_the_samples_once()
    {
        var maker = new Maker();
        var clip = AudioClip.Deferred("music", Frames, 2, Rate, maker.Make);
        // Eight overlapping loads must share one making; the later calls, in either mode, find the
        // samples present.
        await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => clip.Load()));
        Assert.True(clip.IsLoaded);
        await clip.Load();
        await clip.Load(background: false);
        Assert.Equal(1, maker.Made);
    }

    [Fact]
    public async Task A_voice_on_a_clip_not_made_yet_waits_silently_at_its_start_and_plays_it_from_there()
    {
        var gate = new ManualResetEventSlim();
        var maker = new Maker();
        // The gate holds the maker back, so the first render surely meets a clip without samples.
        // A render that waited for them would hang here, as the gate opens only afterwards.
        var clip = AudioClip.Deferred("music", Frames, 2, Rate, () => { gate.Wait(); return maker.Make(); });
        var m = new Mixer(Rate);
        var v = new AudioVoice(m) { Clip = clip };
        v.Play();
        var buf = new float[200];
        m.Render(buf);
        Assert.All(buf, s => Assert.Equal(0f, s));
        Assert.True(v.IsPlaying);
        Assert.Equal(0f, v.Time);

        gate.Set();
        // The time limit turns a load that never finishes into a failure instead of a hang.
        await clip.Load().WaitAsync(TimeSpan.FromSeconds(10));
        m.Render(buf);
        // The ramp from its first frame: frame k is k * 8 / 32767.
        Assert.Equal(0f, buf[0]);
        // Index 100 is frame 50, so 400 / 32767, about 0.0122: waiting did not use up any of the
        // clip.
        Assert.Equal(8 * 50 / AudioClip.Pcm16Scale, buf[100], 4);
        Assert.Equal(1, maker.Made);
    }

    [Fact]
    public void Wrong_sample_counts_and_dropping_a_kept_clip_are_errors()
    {
        // Returns 4000 samples where 4000 stereo frames need 8000; the error appears on first read
        // and must name the clip.
        var wrong = AudioClip.Deferred("short", Frames, 2, Rate, () => new short[Frames]);
        Assert.Contains("short", Assert.Throws<InvalidOperationException>(() => wrong.GetSample(0)).Message);
        Assert.False(wrong.IsLoaded);
        // Built from samples directly, with no callback to make them again, so unloading is
        // refused and they stay.
        var kept = new AudioClip("kept", new float[10], 1, Rate);
        Assert.Throws<InvalidOperationException>(() => kept.Unload());
        Assert.True(kept.IsLoaded);
    }
}
