/*
 * Measures how much of one core the audio mixer needs by rendering buffers back to back and
 * comparing the elapsed time with the length of the audio produced. The public Run calls the
 * private one for each sample format, which builds its own mixer, starts 32 voices, warms up and
 * then times 2000 buffers.
 */
using System.Diagnostics;
using Chunkfall.Engine.Audio;

namespace Chunkfall.Bench;

/// <summary>32 looping voices at 44.1 kHz stereo with varied pitch, from float clips and from 16-bit clips (the sound
/// kit's): share of one core spent mixing, bytes per buffer.</summary>
public static class MixerBench
{
    public static void Run()
    {
        Run(AudioSampleFormat.Float32);
        Run(AudioSampleFormat.Pcm16);
    }

    private static void Run(AudioSampleFormat format)
    {
        var mixer = new Mixer();
        var sounds = mixer.AddGroup("Sounds", "volumeSounds");
        var music = mixer.AddGroup("Music", "volumeMusic");
        // The fixed seed gives both formats the same noise, so their figures compare.
        var rng = new Random(7);
        var voices = new List<AudioVoice>();
        for (int v = 0; v < 32; v++)
        {
            // Every fourth voice is stereo and goes to the music group: 8 of the 32.
            int channels = v % 4 == 0 ? 2 : 1;
            // One to three seconds at 44.1 kHz; a clip marked 22050 Hz lasts twice as long, so
            // resampling is exercised beyond pitch, which runs from 0.5 to 2.98.
            var samples = new float[44100 * channels * (1 + v % 3)];
            for (int i = 0; i < samples.Length; i++) samples[i] = (float)(rng.NextDouble() * 2 - 1) * 0.2f;
            var voice = new AudioVoice(mixer)
            {
                Clip = format == AudioSampleFormat.Pcm16
                    ? AudioClip.Compact("noise" + v, samples, channels, v % 5 == 0 ? 22050 : 44100)
                    : new AudioClip("noise" + v, samples, channels, v % 5 == 0 ? 22050 : 44100),
                Loop = true, Pitch = 0.5f + v * 0.08f, Volume = 0.5f, Group = v % 4 == 0 ? music : sounds,
            };
            voice.Play();
            voices.Add(voice);
        }
        const int frames = 1024;
        var buffer = new float[frames * 2];
        for (int i = 0; i < 200; i++) mixer.Render(buffer); // warm up
        const int buffers = 2000;
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < buffers; i++) mixer.Render(buffer);
        long t1 = Stopwatch.GetTimestamp();
        long alloc = GC.GetAllocatedBytesForCurrentThread() - a0;
        double cpu = (t1 - t0) / (double)Stopwatch.Frequency;
        // Elapsed time on the rendering thread stands for CPU time.
        double audio = buffers * frames / 44100.0;
        Console.WriteLine($"{(format == AudioSampleFormat.Pcm16 ? "16-bit" : "float")} clips: voices {mixer.ActiveVoiceCount}, {audio:0.0} s of audio mixed in {cpu * 1000:0.0} ms");
        // 2000 buffers of 1024 frames are about 46.4 s of audio, so 464 ms of mixing would print
        // as 1 %.
        Console.WriteLine($"share of one core: {cpu / audio * 100:0.00} % (budget 5 %)");
        Console.WriteLine($"allocated: {alloc} bytes over {buffers} buffers = {alloc / (double)buffers:0.0} bytes/buffer (budget 0)");
    }
}
