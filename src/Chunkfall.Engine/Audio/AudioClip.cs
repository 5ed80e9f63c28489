using Chunkfall.Engine.Core;

namespace Chunkfall.Engine.Audio;

/// <summary>How a clip keeps its samples in memory.</summary>
public enum AudioSampleFormat
{
    /// <summary>32-bit floats: exact, 4 bytes a sample (short effects, test signals).</summary>
    Float32,
    /// <summary>16-bit PCM, full scale ±32767: half the memory, converted in the mixer's inner loop (music, long loops).</summary>
    Pcm16,
}

/// <summary>
/// A sound held in memory as PCM (interleaved when stereo, nominally -1..1), either as floats or as 16-bit
/// samples (<see cref="Compact"/>). The mixer plays both the same way. Clips are immutable once built: many
/// sources may play one clip at once, and copied objects share it.
/// </summary>
public sealed class AudioClip : IAsset
{
    /// <summary>The 16-bit value of 1.0; the same both ways, so a 16-bit sample converts back to within half a step.</summary>
    public const float Pcm16Scale = 32767f;

    private readonly float[]? _float;
    private readonly short[]? _pcm16;

    public string Name { get; }
    public AudioSampleFormat Format { get; }
    public int Channels { get; }
    public int SampleRate { get; }
    public int FrameCount { get; }
    /// <summary>Interleaved samples: <see cref="FrameCount"/> × <see cref="Channels"/>.</summary>
    public int SampleCount => FrameCount * Channels;
    /// <summary>Bytes the samples take in memory.</summary>
    public long StorageBytes => Format == AudioSampleFormat.Pcm16 ? 2L * SampleCount : 4L * SampleCount;
    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => (float)FrameCount / SampleRate;

    /// <summary>A clip that keeps <paramref name="samples"/> (not copied) as floats.</summary>
    public AudioClip(string name, float[] samples, int channels, int sampleRate)
        : this(name, samples?.Length ?? throw new ArgumentNullException(nameof(samples)), channels, sampleRate)
    {
        _float = samples;
        Format = AudioSampleFormat.Float32;
    }

    /// <summary>A clip that keeps <paramref name="pcm16"/> (not copied) as 16-bit samples; ±<see cref="Pcm16Scale"/> is ±1.</summary>
    public AudioClip(string name, short[] pcm16, int channels, int sampleRate)
        : this(name, pcm16?.Length ?? throw new ArgumentNullException(nameof(pcm16)), channels, sampleRate)
    {
        _pcm16 = pcm16;
        Format = AudioSampleFormat.Pcm16;
    }

    private AudioClip(string name, int sampleCount, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "clips are mono or stereo");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "sample rate must be positive");
        if (sampleCount % channels != 0)
            throw new ArgumentException($"clip '{name}': {sampleCount} samples do not split into {channels} channels", "samples");
        Name = name;
        Channels = channels;
        SampleRate = sampleRate;
        FrameCount = sampleCount / channels;
    }

    /// <summary>A 16-bit clip made from float samples: values beyond ±1 are clipped, NaN becomes silence.</summary>
    public static AudioClip Compact(string name, ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        var pcm = new short[samples.Length];
        ToPcm16(samples, pcm);
        return new AudioClip(name, pcm, channels, sampleRate);
    }

    /// <summary>Converts floats to 16-bit samples (clipping to ±1; NaN → 0); <paramref name="destination"/> is at least as long.</summary>
    public static void ToPcm16(ReadOnlySpan<float> source, Span<short> destination)
    {
        if (destination.Length < source.Length) throw new ArgumentException("destination is shorter than the source", nameof(destination));
        for (int i = 0; i < source.Length; i++)
        {
            float x = source[i];
            x = x > 1f ? 1f : x < -1f ? -1f : x;   // NaN falls through as NaN
            destination[i] = float.IsNaN(x) ? (short)0 : (short)MathF.Round(x * Pcm16Scale);
        }
    }

    /// <summary>One interleaved sample as a float.</summary>
    public float GetSample(int index)
    {
        if ((uint)index >= (uint)SampleCount) throw new ArgumentOutOfRangeException(nameof(index));
        return _float != null ? _float[index] : _pcm16![index] / Pcm16Scale;
    }

    /// <summary>Copies interleaved samples from <paramref name="start"/> as floats, as many as <paramref name="destination"/> holds.</summary>
    public void CopySamples(int start, Span<float> destination)
    {
        if (start < 0 || start > SampleCount - destination.Length) throw new ArgumentOutOfRangeException(nameof(start));
        if (_float != null) { _float.AsSpan(start, destination.Length).CopyTo(destination); return; }
        var src = _pcm16.AsSpan(start, destination.Length);
        for (int i = 0; i < src.Length; i++) destination[i] = src[i] / Pcm16Scale;
    }

    /// <summary>All samples as a new float array (a copy; the clip stays unchanged).</summary>
    public float[] ToFloats()
    {
        var o = new float[SampleCount];
        CopySamples(0, o);
        return o;
    }

    // For the mixer and the WAV writer: exactly one is set.
    internal float[]? FloatData => _float;
    internal short[]? Pcm16Data => _pcm16;

    public override string ToString() =>
        $"AudioClip '{Name}' ({Length:0.###} s, {Channels} ch, {SampleRate} Hz{(Format == AudioSampleFormat.Pcm16 ? ", 16-bit" : "")})";
}
