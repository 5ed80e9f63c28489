using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Chunkfall.Engine.Audio;

/// <summary>
/// Our software mixer: sums every playing voice into an interleaved stereo float buffer, resampling by
/// linear interpolation (pitch and clip rate) from float or 16-bit clips, through named groups whose levels are decibel parameters.
/// It needs no device: the output backend, a test or the silent fallback just calls <see cref="Render"/>.
/// Rendering allocates nothing once the voice list has grown to its working size.
/// </summary>
public sealed class Mixer
{
    public const int DefaultSampleRate = 44100;

    private readonly List<MixerGroup> _groups = new();
    private AudioVoice[] _active = new AudioVoice[64];
    private int _activeCount;
    private float _master = 1f;

    public Mixer(int sampleRate = DefaultSampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        SampleRate = sampleRate;
    }

    public int SampleRate { get; }

    /// <summary>Frames rendered so far: the audio clock.</summary>
    public long RenderedFrames { get; private set; }

    /// <summary>Seconds of audio rendered so far.</summary>
    public double AudioTime => (double)RenderedFrames / SampleRate;

    /// <summary>Linear master gain, 0..1.</summary>
    public float MasterVolume
    {
        get => _master;
        set => _master = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public IReadOnlyList<MixerGroup> Groups => _groups;

    /// <summary>Voices currently playing or paused.</summary>
    public int ActiveVoiceCount => _activeCount;

    public MixerGroup AddGroup(string name, string? exposedParameter = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (FindGroup(name) is not null) throw new InvalidOperationException($"mixer group '{name}' exists already");
        if (exposedParameter is not null && FindByParameter(exposedParameter) is not null)
            throw new InvalidOperationException($"mixer parameter '{exposedParameter}' is exposed already");
        var g = new MixerGroup(name, exposedParameter);
        _groups.Add(g);
        return g;
    }

    public MixerGroup? FindGroup(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        foreach (var g in _groups) if (g.Name == name) return g;
        return null;
    }

    /// <summary>Sets an exposed parameter (a group level in dB); false when no group exposes it.</summary>
    public bool SetFloat(string parameter, float decibels)
    {
        var g = FindByParameter(parameter);
        if (g is null) return false;
        g.VolumeDecibels = decibels;
        return true;
    }

    /// <summary>Reads an exposed parameter; false (and 0) when no group exposes it.</summary>
    public bool GetFloat(string parameter, out float decibels)
    {
        var g = FindByParameter(parameter);
        decibels = g?.VolumeDecibels ?? 0f;
        return g is not null;
    }

    private MixerGroup? FindByParameter(string parameter)
    {
        foreach (var g in _groups) if (g.ExposedParameter == parameter) return g;
        return null;
    }

    /// <summary>Voice currently registered at <paramref name="index"/> (0 ≤ index &lt; <see cref="ActiveVoiceCount"/>).</summary>
    public AudioVoice GetActiveVoice(int index) =>
        (uint)index < (uint)_activeCount ? _active[index] : throw new ArgumentOutOfRangeException(nameof(index));

    internal void Register(AudioVoice v)
    {
        if (v.ActiveIndex >= 0) return;
        if (_activeCount == _active.Length) Array.Resize(ref _active, _active.Length * 2);
        v.ActiveIndex = _activeCount;
        _active[_activeCount++] = v;
    }

    internal void Unregister(AudioVoice v)
    {
        int i = v.ActiveIndex;
        if (i < 0) return;
        int last = --_activeCount;
        if (i != last)
        {
            _active[i] = _active[last];
            _active[i].ActiveIndex = i;
        }
        _active[last] = null!;
        v.ActiveIndex = -1;
    }

    /// <summary>
    /// Mixes the next <c>stereoOut.Length / 2</c> frames (interleaved L, R) into <paramref name="stereoOut"/>,
    /// overwriting it, and advances every playing voice by that much. Values are not clipped.
    /// </summary>
    public void Render(Span<float> stereoOut)
    {
        if ((stereoOut.Length & 1) != 0) throw new ArgumentException("stereo buffer needs an even length", nameof(stereoOut));
        stereoOut.Clear();
        int frames = stereoOut.Length / 2;
        if (frames == 0) return;

        // Backwards, so a voice that finishes (swap-removed) never makes us skip another.
        for (int i = _activeCount - 1; i >= 0; i--)
        {
            var v = _active[i];
            if (v.State != VoiceState.Playing || v.Clip is null) continue;

            int start = 0;
            if (v.DelayFrames > 0)
            {
                if (v.DelayFrames >= frames) { v.DelayFrames -= frames; continue; }
                start = (int)Math.Ceiling(v.DelayFrames);
                v.DelayFrames = 0;
                if (start >= frames) continue;
            }

            float target = v.TargetGain(_master);
            if (!v.GainPrimed) { v.LastGain = target; v.GainPrimed = true; }
            bool finished = MixVoice(v, stereoOut, start, frames, v.LastGain, target);
            v.LastGain = target;
            if (finished) v.Finish();
        }
        RenderedFrames += frames;
    }

    /// <summary>Adds one voice into out[start..frames), ramping its gain from g0 to g1 so fades and volume
    /// steps do not click. Returns true when a non-looping clip ran out.</summary>
    private bool MixVoice(AudioVoice v, Span<float> output, int start, int frames, float g0, float g1)
    {
        var clip = v.Clip!;
        int n = clip.FrameCount;
        if (n == 0) return !v.Loop;
        float[]? fs = clip.FloatData;
        short[]? ps = clip.Pcm16Data;
        if (fs == null && ps == null)
        {
            // A deferred clip whose samples are not made yet: they are started, and the voice waits silently
            // where it is (music starts a few frames late rather than stalling the frame).
            clip.Load();
            return false;
        }
        double step = v.Pitch * (double)clip.SampleRate / SampleRate;
        double pos = v.PositionFrames;
        bool loop = v.Loop;
        float dg = (g1 - g0) / (frames - start);
        bool silent = g0 == 0f && g1 == 0f;

        if (loop && pos >= n) pos %= n;
        int f = start;
        float g = g0;
        while (f < frames)
        {
            if (pos >= n)
            {
                if (!loop) { v.PositionFrames = pos; return true; }
                pos -= n;
                if (pos >= n) pos %= n;
            }
            // Frames until the read position passes the clip's end: no wrap test inside the run.
            int run = (int)Math.Min(frames - f, Math.Ceiling((n - pos) / step));
            if (run < 1) run = 1;
            if (!silent)
            {
                if (fs != null)
                {
                    if (clip.Channels == 1) MixMono(fs, n, loop, output, f, run, pos, step, g, dg);
                    else MixStereo(fs, n, loop, output, f, run, pos, step, g, dg);
                }
                else
                {
                    // 16-bit samples: the scale back to ±1 rides on the gain, so the loop only widens them.
                    const float k = 1f / AudioClip.Pcm16Scale;
                    if (clip.Channels == 1) MixMono(ps!, n, loop, output, f, run, pos, step, g * k, dg * k);
                    else MixStereo(ps!, n, loop, output, f, run, pos, step, g * k, dg * k);
                }
            }
            pos += run * step;
            g += run * dg;
            f += run;
        }
        v.PositionFrames = pos;
        if (!loop && pos >= n) return true;
        return false;
    }

    // The inner loops index without bounds checks: i0 is clamped into the clip and i1 is wrapped or held,
    // and the output range [f, f + run) was checked by the caller. They are generic over the sample type
    // (float or short); the JIT makes one copy of each with the type test folded away.
    private static void MixMono<T>(T[] s, int n, bool loop, Span<float> output, int f, int run, double pos, double step, float g, float dg)
        where T : unmanaged
    {
        ref T src = ref MemoryMarshal.GetArrayDataReference(s);
        ref float dst = ref MemoryMarshal.GetReference(output.Slice(2 * f, 2 * run));
        int last = n - 1;
        for (int k = 0; k < run; k++)
        {
            double p = pos + k * step;
            int i0 = Math.Min((int)p, last);
            float t = (float)(p - i0);
            int i1 = i0 == last ? (loop ? 0 : last) : i0 + 1;
            float a = Read(ref src, i0);
            float x = (a + (Read(ref src, i1) - a) * t) * g;
            Unsafe.Add(ref dst, 2 * k) += x;
            Unsafe.Add(ref dst, 2 * k + 1) += x;
            g += dg;
        }
    }

    private static void MixStereo<T>(T[] s, int n, bool loop, Span<float> output, int f, int run, double pos, double step, float g, float dg)
        where T : unmanaged
    {
        ref T src = ref MemoryMarshal.GetArrayDataReference(s);
        ref float dst = ref MemoryMarshal.GetReference(output.Slice(2 * f, 2 * run));
        int last = n - 1;
        for (int k = 0; k < run; k++)
        {
            double p = pos + k * step;
            int i0 = Math.Min((int)p, last);
            float t = (float)(p - i0);
            int i1 = i0 == last ? (loop ? 0 : last) : i0 + 1;
            float l0 = Read(ref src, 2 * i0), r0 = Read(ref src, 2 * i0 + 1);
            Unsafe.Add(ref dst, 2 * k) += (l0 + (Read(ref src, 2 * i1) - l0) * t) * g;
            Unsafe.Add(ref dst, 2 * k + 1) += (r0 + (Read(ref src, 2 * i1 + 1) - r0) * t) * g;
            g += dg;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Read<T>(ref T src, int i) where T : unmanaged
    {
        if (typeof(T) == typeof(float)) return Unsafe.As<T, float>(ref Unsafe.Add(ref src, i));
        if (typeof(T) == typeof(short)) return Unsafe.As<T, short>(ref Unsafe.Add(ref src, i));
        throw new NotSupportedException(typeof(T).Name);
    }
}
