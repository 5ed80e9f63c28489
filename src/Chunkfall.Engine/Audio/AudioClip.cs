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
/// sources may play one clip at once, and copied objects share it. A <see cref="Deferred"/> clip (long music)
/// knows its length but makes its 16-bit samples only when they are needed and may drop them again
/// (<see cref="Unload"/>): the same samples are made every time.
/// </summary>
public sealed class AudioClip : IAsset
{
    /// <summary>The 16-bit value of 1.0; the same both ways, so a 16-bit sample converts back to within half a step.</summary>
    public const float Pcm16Scale = 32767f;

    private readonly float[]? _float;
    private short[]? _pcm16;
    private readonly Func<short[]>? _make;   // deferred clips: makes the samples (the same every time)
    private readonly Action<AudioClip>? _loaded;
    private readonly object _gate = new();
    private Task? _making;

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

    /// <summary>
    /// A 16-bit clip of <paramref name="frameCount"/> frames whose samples <paramref name="make"/> makes when
    /// first needed (<see cref="Load"/>; a source playing it starts it, silent until they are there), and again
    /// after an <see cref="Unload"/>; <paramref name="loaded"/> hears each time they arrive (on the thread that
    /// made them). Making must give the same samples every time.
    /// </summary>
    public static AudioClip Deferred(string name, int frameCount, int channels, int sampleRate, Func<short[]> make, Action<AudioClip>? loaded = null)
    {
        ArgumentNullException.ThrowIfNull(make);
        if (frameCount < 0) throw new ArgumentOutOfRangeException(nameof(frameCount));
        return new AudioClip(name, frameCount * channels, channels, sampleRate, make, loaded);
    }

    private AudioClip(string name, int sampleCount, int channels, int sampleRate, Func<short[]> make, Action<AudioClip>? loaded)
        : this(name, sampleCount, channels, sampleRate)
    {
        _make = make;
        _loaded = loaded;
        Format = AudioSampleFormat.Pcm16;
    }

    /// <summary>Whether the samples may be dropped and made again (<see cref="Deferred"/>).</summary>
    public bool IsDeferred => _make != null;

    /// <summary>Whether the samples are in memory (always, but for a deferred clip not loaded yet or unloaded).</summary>
    public bool IsLoaded => _float != null || Volatile.Read(ref _pcm16) != null;

    /// <summary>Makes a deferred clip's samples unless they are there or being made: on a worker, or here and
    /// now without <paramref name="background"/>. The task ends once they are there.</summary>
    public Task Load(bool background = true)
    {
        if (IsLoaded) return Task.CompletedTask;
        if (_make == null) throw new InvalidOperationException($"clip '{Name}' has no samples");
        if (background)
            lock (_gate) return IsLoaded ? Task.CompletedTask : _making ??= Task.Run(MakeOnce);
        MakeOnce();
        return Task.CompletedTask;
    }

    private void MakeOnce()
    {
        lock (_gate)
        {
            if (IsLoaded) return;
            var pcm = _make!(); // a failure leaves a background making faulted: it is not tried over and over
            if (pcm.Length != SampleCount)
                throw new InvalidOperationException($"clip '{Name}' was made with {pcm.Length} samples instead of {SampleCount}");
            Volatile.Write(ref _pcm16, pcm);
            _making = null;
        }
        _loaded?.Invoke(this); // outside the lock: the listener may unload other clips
    }

    /// <summary>Drops a deferred clip's samples (a voice playing it goes silent until they are made again).</summary>
    public void Unload()
    {
        if (_make == null) throw new InvalidOperationException($"clip '{Name}' keeps its samples: only a deferred clip can drop them");
        lock (_gate) Volatile.Write(ref _pcm16, null);
    }

    /// <summary>The 16-bit samples, made now if they are not there.</summary>
    private short[] Pcm16Loaded()
    {
        if (Volatile.Read(ref _pcm16) is { } p) return p;
        Load(background: false).GetAwaiter().GetResult();
        return Volatile.Read(ref _pcm16) ?? Pcm16Loaded();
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
        return _float != null ? _float[index] : Pcm16Loaded()[index] / Pcm16Scale;
    }

    /// <summary>Copies interleaved samples from <paramref name="start"/> as floats, as many as <paramref name="destination"/> holds.</summary>
    public void CopySamples(int start, Span<float> destination)
    {
        if (start < 0 || start > SampleCount - destination.Length) throw new ArgumentOutOfRangeException(nameof(start));
        if (_float != null) { _float.AsSpan(start, destination.Length).CopyTo(destination); return; }
        var src = Pcm16Loaded().AsSpan(start, destination.Length);
        for (int i = 0; i < src.Length; i++) destination[i] = src[i] / Pcm16Scale;
    }

    /// <summary>All samples as a new float array (a copy; the clip stays unchanged).</summary>
    public float[] ToFloats()
    {
        var o = new float[SampleCount];
        CopySamples(0, o);
        return o;
    }

    // For the mixer: at most one is set (neither while a deferred clip's samples are not there).
    internal float[]? FloatData => _float;
    internal short[]? Pcm16Data => Volatile.Read(ref _pcm16);
    /// <summary>The 16-bit samples of a 16-bit clip, made now if a deferred clip has none (the WAV writer).</summary>
    internal short[] Pcm16Samples => Pcm16Loaded();

    public override string ToString() =>
        $"AudioClip '{Name}' ({Length:0.###} s, {Channels} ch, {SampleRate} Hz{(Format == AudioSampleFormat.Pcm16 ? ", 16-bit" : "")})";
}
