using System.Diagnostics;
using Chunkfall.Engine.Audio;

namespace Chunkfall.Engine.Tests.Audio;

/// <summary>The real sound output (MonoGame, OpenAL's wave backend): what the mixer renders reaches the device.</summary>
public class AudioOutputTests
{
    private const int QueuedBuffers = 24;   // × 1024 frames: 0.56 s

    [Fact]
    public void The_mix_streams_to_the_device_at_the_right_pitch_and_level()
    {
        Assert.True(WaveBackend.OutputFile is not null, "ALSOFT_CONF was set from outside; this test reads its own wave file");
        // The wave backend writes the file in real time: when this thread or the backend's is held up for longer
        // than the sound queued ahead (a loaded machine), the device runs dry and writes silence into the tone.
        // Over half a second queued rides that out; the level and pitch checks then measure only the mix.
        var output = AudioOutput.TryCreate(Mixer.DefaultSampleRate, out var failure, queuedBuffers: QueuedBuffers);
        using var audio = new AudioSystem(new Mixer(Mixer.DefaultSampleRate), output);
        Assert.False(audio.IsSilent, "no sound output: " + failure);

        var music = audio.Mixer.AddGroup("Music", "volumeMusic");
        audio.Mixer.SetFloat("volumeMusic", -6f);
        var sine = new AudioClip("a440", Enumerable.Range(0, 44100).Select(i => 0.5f * MathF.Sin(2 * MathF.PI * 440 * i / 44100f)).ToArray(), 1, 44100);
        var voice = new AudioVoice(audio.Mixer) { Clip = sine, Loop = true, Pitch = 1.5f, Group = music };
        long fileBefore = new FileInfo(WaveBackend.OutputFile!).Length;
        voice.Play();

        // The wave backend consumes in real time, so run a second of real frames.
        var clock = Stopwatch.StartNew();
        double last = 0;
        while (clock.Elapsed.TotalSeconds < 1.2)
        {
            Thread.Sleep(10);
            double now = clock.Elapsed.TotalSeconds;
            audio.Update((float)(now - last));
            last = now;
        }
        // The device clock drove the mixer: the time played plus the queue ahead, not a free-running render.
        double ahead = QueuedBuffers * AudioOutput.DefaultChunkFrames / (double)Mixer.DefaultSampleRate;
        Assert.InRange(audio.Mixer.AudioTime, 1.1, 1.5 + ahead);

        var recorded = ReadGrowing(WaveBackend.OutputFile!);
        var samples = recorded.ToFloats();
        var left = Enumerable.Range(0, recorded.FrameCount).Select(i => samples[2 * i]).ToArray();
        int from = (int)(fileBefore / 4);   // 16-bit stereo frames written before this test
        var played = left.Skip(from).SkipWhile(x => MathF.Abs(x) < 0.01f).Skip(4410).Take(22050).ToArray();
        Assert.Equal(22050, played.Length);

        double rms = Math.Sqrt(played.Sum(x => (double)x * x) / played.Length);
        Assert.Equal(0.5 / Math.Sqrt(2) * Math.Pow(10, -6 / 20.0), rms, 2);   // 0.177: clip level × group at -6 dB
        int crossings = 0;
        for (int i = 1; i < played.Length; i++) if ((played[i - 1] < 0) != (played[i] < 0)) crossings++;
        Assert.InRange(crossings / 2.0 / 0.5, 650, 670);                      // 440 Hz × pitch 1.5
    }

    /// <summary>Reads a wave file that is still open for writing (its header sizes are not final yet).</summary>
    private static AudioClip ReadGrowing(string path)
    {
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return WavFile.Read(f, "recorded");
    }
}
