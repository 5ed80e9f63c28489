using System.Runtime.CompilerServices;

namespace Chunkfall.Content.Sound;

public enum Wave { Sine, Square, Saw, Triangle, Noise }

/// <summary>
/// Attack-decay-sustain-release, in seconds (sustain is a level). The release happens inside the note's
/// length: a 0.3 s note with a 0.1 s release is held for 0.2 s.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Struck sound: instant attack, falls to silence over <paramref name="decay"/>.</summary>
    public static Envelope Pluck(float decay) => new(0.002f, decay, 0f, 0.005f);
    /// <summary>Held at full level with short edges.</summary>
    public static Envelope Hold(float attack = 0.005f, float release = 0.03f) => new(attack, 0f, 1f, release);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float At(float t, float length)
    {
        if (t < 0f || t >= length) return 0f;
        float gate = MathF.Max(0f, length - Release);
        if (t < gate) return Gated(t);
        float u = (t - gate) / MathF.Max(Release, 1e-6f);
        float from = Gated(gate);
        return from * (1f - u) * (1f - u);
    }

    private float Gated(float t)
    {
        if (t < Attack) return t / Attack;
        t -= Attack;
        if (t < Decay)
        {
            float u = 1f - t / Decay;
            return Sustain + (1f - Sustain) * u * u;
        }
        return Sustain;
    }
}

/// <summary>
/// One synthesised note: a waveform whose pitch glides exponentially from <see cref="Hz"/> to
/// <see cref="EndHz"/> over <see cref="SlideTime"/>, shaped by an envelope, with optional vibrato and
/// tremolo. Noise uses <see cref="Hz"/> as its sample-and-hold rate (0 = white).
/// </summary>
public sealed record Tone(Wave Wave, float Hz)
{
    public float Length { get; init; } = 0.2f;
    public float EndHz { get; init; } = -1f;            // < 0: no glide
    public float SlideTime { get; init; } = -1f;        // < 0: over the whole note
    public Envelope Env { get; init; } = Envelope.Hold();
    public float Gain { get; init; } = 0.5f;
    public float Duty { get; init; } = 0.5f;            // square pulse width
    public float VibratoHz { get; init; }
    public float VibratoSemitones { get; init; }
    public float TremoloHz { get; init; }
    public float TremoloDepth { get; init; }
    public uint Seed { get; init; } = 1;
}

/// <summary>
/// The synthesiser every sound recipe uses: oscillators (band-limited square and saw), noise, envelopes,
/// glides, state-variable filters with sweeps, echo, drive and loop seams. Everything is deterministic:
/// noise comes from seeded generators, never from shared random state.
/// </summary>
public static class Synth
{
    public const int Rate = 44100;
    private const float TwoPi = MathF.PI * 2f;

    public static float[] Buffer(float seconds) => new float[Math.Max(1, (int)MathF.Round(seconds * Rate))];

    public static int Frames(float seconds) => (int)MathF.Round(seconds * Rate);

    /// <summary>Adds <paramref name="tone"/> into <paramref name="dst"/> from <paramref name="at"/> seconds.
    /// With <paramref name="wrap"/> the tail continues at the start of the buffer (seamless music loops).</summary>
    // Sound generation runs once at start-up, so the hot loops are compiled fully optimised straight away
    // instead of starting in the slow first-tier code.
    private const MethodImplOptions Hot = MethodImplOptions.AggressiveOptimization;

    [MethodImpl(Hot)]
    public static void Play(float[] dst, float at, Tone tone, bool wrap = false)
    {
        int start = Frames(at);
        int n = Frames(tone.Length);
        float glideTo = tone.EndHz > 0f ? tone.EndHz : tone.Hz;
        float slide = tone.SlideTime > 0f ? tone.SlideTime : tone.Length;
        int slideFrames = Math.Max(1, Frames(slide));
        // Exponential glide as a per-sample factor: hz(t) = Hz * ratio^(t / slide), held once it arrives.
        double hz = tone.Hz, glideStep = Math.Pow(glideTo / Math.Max(tone.Hz, 1e-3), 1.0 / slideFrames);
        // Vibrato and tremolo oscillators as rotating phasors (no sine call per sample).
        double vibC = Math.Cos(2 * Math.PI * tone.VibratoHz / Rate), vibS = Math.Sin(2 * Math.PI * tone.VibratoHz / Rate);
        double vx = 1, vy = 0;
        float vibDepth = tone.VibratoSemitones / 12f * 0.6931472f;   // ln 2: 2^(d·s/12) ≈ 1 + d·s·ln2/12 for small depths
        double tremC = Math.Cos(2 * Math.PI * tone.TremoloHz / Rate), tremS = Math.Sin(2 * Math.PI * tone.TremoloHz / Rate);
        double tx = 1, ty = 0;
        float tremDepth = tone.TremoloDepth * 0.5f;
        var env = tone.Env;
        float length = tone.Length, gain = tone.Gain, duty = tone.Duty;
        var wave = tone.Wave;
        bool whiteNoise = tone.Hz <= 0f;
        double phase = 0;
        uint rng = tone.Seed == 0 ? 0x9E3779B9u : tone.Seed;
        float held = 0f;
        double holdPhase = 1;
        const float dt1 = 1f / Rate;
        float envNow = 0f, envStep = 0f;
        for (int i = 0; i < n; i++)
        {
            int j = start + i;
            if (j >= dst.Length)
            {
                if (!wrap) break;
                j %= dst.Length;
            }
            float inc = (float)(hz * dt1);
            if (vibDepth != 0f)
            {
                inc *= 1f + vibDepth * (float)vy;
                double nx = vx * vibC - vy * vibS; vy = vx * vibS + vy * vibC; vx = nx;
            }
            if (i < slideFrames) hz *= glideStep;
            float p = (float)phase;
            float x;
            switch (wave)
            {
                case Wave.Sine: x = Sin01(p); break;
                case Wave.Triangle: x = 4f * MathF.Abs(p - 0.5f) - 1f; break;
                case Wave.Saw: x = 2f * p - 1f - PolyBlep(p, inc); break;
                case Wave.Square:
                    float q = p + 1f - duty;
                    if (q >= 1f) q -= 1f;
                    x = (p < duty ? 1f : -1f) + PolyBlep(p, inc) - PolyBlep(q, inc);
                    break;
                default:
                    if (whiteNoise) x = NextNoise(ref rng);
                    else
                    {
                        holdPhase += inc;
                        if (holdPhase >= 1) { holdPhase -= Math.Floor(holdPhase); held = NextNoise(ref rng); }
                        x = held;
                    }
                    break;
            }
            if ((i & 7) == 0)
            {
                // The envelope moves slowly: evaluate it every 8 samples and interpolate in between.
                envNow = env.At(i * dt1, length);
                envStep = (env.At((i + 8) * dt1, length) - envNow) * 0.125f;
            }
            else envNow += envStep;
            float g = gain * envNow;
            if (tremDepth != 0f)
            {
                g *= 1f - tremDepth * (1f - (float)tx);
                double nx = tx * tremC - ty * tremS; ty = tx * tremS + ty * tremC; tx = nx;
            }
            dst[j] += x * g;
            phase += inc;
            if (phase >= 1) phase -= Math.Floor(phase);
        }
    }

    /// <summary>Correction that removes most aliasing at a saw or square edge.</summary>
    /// <summary>sin(2πp) for p in [0, 1), by an odd polynomial (error below 2e-4, far under 16-bit hiss).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sin01(float p)
    {
        float x = 4f * p;
        float u = x < 1f ? x : x < 3f ? 2f - x : x - 4f;
        float u2 = u * u;
        return u * (1.5707963f - u2 * (0.6459641f - u2 * (0.0796926f - u2 * 0.0046817f)));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float PolyBlep(float t, float dt)
    {
        if (dt <= 0f) return 0f;
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0f;
    }

    /// <summary>xorshift32, mapped to -1..1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float NextNoise(ref uint s)
    {
        s ^= s << 13; s ^= s >> 17; s ^= s << 5;
        return (s >> 8) * (2f / 16777216f) - 1f;
    }

    /// <summary>0..1 from a seeded generator (for recipes that scatter events).</summary>
    public static float NextUnit(ref uint s) => (NextNoise(ref s) + 1f) * 0.5f;

    public enum FilterMode { LowPass, HighPass, BandPass }

    /// <summary>
    /// Zero-delay state-variable filter over <paramref name="b"/>, cutoff sweeping exponentially from
    /// <paramref name="fromHz"/> to <paramref name="toHz"/> across the buffer. Stable at any cutoff.
    /// With <paramref name="wrap"/> the loop's start gets the filter state of its end.
    /// </summary>
    [MethodImpl(Hot)]
    public static void Filter(float[] b, FilterMode mode, float fromHz, float toHz = -1f, float q = 0.707f, bool wrap = false)
    {
        if (toHz <= 0f) toHz = fromHz;
        bool sweeps = toHz != fromHz;
        float k = 1f / MathF.Max(q, 0.05f);
        // One output formula for all modes: low = v2, band = v1, high = v0 - k·v1 - v2.
        float wLow = mode == FilterMode.LowPass ? 1f : mode == FilterMode.HighPass ? -1f : 0f;
        float wBand = mode == FilterMode.BandPass ? 1f : mode == FilterMode.HighPass ? -k : 0f;
        float wIn = mode == FilterMode.HighPass ? 1f : 0f;
        float ic1 = 0f, ic2 = 0f;
        int n = b.Length;
        if (wrap)
        {
            // For a loop, first run over the tail only to get the filter state at the seam (its memory is short).
            var (e1, e2, e3) = SvfCoefficients(sweeps ? toHz : fromHz, k);
            for (int i = Math.Max(0, n - Frames(0.25f)); i < n; i++)
            {
                float v3 = b[i] - ic2;
                float v1 = e1 * ic1 + e2 * v3;
                float v2 = ic2 + e2 * ic1 + e3 * v3;
                ic1 = 2f * v1 - ic1;
                ic2 = 2f * v2 - ic2;
            }
        }
        var (a1, a2, a3) = SvfCoefficients(fromHz, k);
        for (int i = 0; i < n; i++)
        {
            if (sweeps && (i & 31) == 0) (a1, a2, a3) = SvfCoefficients(fromHz * MathF.Pow(toHz / fromHz, (float)i / n), k);
            float v0 = b[i];
            float v3 = v0 - ic2;
            float v1 = a1 * ic1 + a2 * v3;
            float v2 = ic2 + a2 * ic1 + a3 * v3;
            ic1 = 2f * v1 - ic1;
            ic2 = 2f * v2 - ic2;
            b[i] = wLow * v2 + wBand * v1 + wIn * v0;
        }
    }

    private static (float, float, float) SvfCoefficients(float hz, float k)
    {
        float g = MathF.Tan(MathF.PI * MathF.Min(hz, Rate * 0.49f) / Rate);
        float a1 = 1f / (1f + g * (g + k));
        return (a1, g * a1, g * g * a1);
    }

    public static void LowPass(float[] b, float fromHz, float toHz = -1f, float q = 0.707f, bool wrap = false) => Filter(b, FilterMode.LowPass, fromHz, toHz, q, wrap);
    public static void HighPass(float[] b, float fromHz, float toHz = -1f, float q = 0.707f, bool wrap = false) => Filter(b, FilterMode.HighPass, fromHz, toHz, q, wrap);
    public static void BandPass(float[] b, float fromHz, float toHz = -1f, float q = 1.5f, bool wrap = false) => Filter(b, FilterMode.BandPass, fromHz, toHz, q, wrap);

    /// <summary>Feedback echo; with <paramref name="wrap"/> the repeats run round the loop.</summary>
    [MethodImpl(Hot)]
    public static void Echo(float[] b, float delaySeconds, float feedback, float mix, bool wrap = false, float[]? scratch = null)
    {
        int d = Math.Max(1, Frames(delaySeconds));
        var wet = scratch is { } sc && sc.Length >= b.Length ? sc : new float[b.Length];
        Array.Clear(wet, 0, b.Length);
        int laps = wrap ? 2 : 1;   // the second lap carries the repeats from the end round to the start
        for (int lap = 0; lap < laps; lap++)
            for (int i = 0; i < b.Length; i++)
            {
                int src = i - d;
                if (src < 0) { if (!wrap) continue; src += b.Length; }
                wet[i] = (b[src] + wet[src]) * feedback;
            }
        for (int i = 0; i < b.Length; i++) b[i] += wet[i] * mix;
    }

    /// <summary>Soft saturation: louder, rounder, never past ±1.</summary>
    [MethodImpl(Hot)]
    public static void Drive(float[] b, float amount)
    {
        float norm = 1f / MathF.Tanh(amount);
        for (int i = 0; i < b.Length; i++) b[i] = MathF.Tanh(b[i] * amount) * norm;
    }

    /// <summary>Scales so the loudest sample is <paramref name="peak"/> (silence stays silence).</summary>
    public static float[] Normalize(float[] b, float peak = 0.7f)
    {
        float m = 0f;
        foreach (var x in b) m = MathF.Max(m, MathF.Abs(x));
        if (m > 1e-9f) { float s = peak / m; for (int i = 0; i < b.Length; i++) b[i] *= s; }
        return b;
    }

    /// <summary>Short fades at both ends so a one-shot starts and stops without a click.</summary>
    public static float[] FadeEdges(float[] b, float fadeIn = 0.001f, float fadeOut = 0.01f)
    {
        int fi = Math.Min(b.Length, Frames(fadeIn)), fo = Math.Min(b.Length, Frames(fadeOut));
        for (int i = 0; i < fi; i++) b[i] *= (float)i / fi;
        for (int i = 0; i < fo; i++) b[b.Length - 1 - i] *= (float)i / fo;
        return b;
    }

    /// <summary>
    /// Makes a loop of <paramref name="loopSeconds"/> out of a longer render: the extra tail is cross-faded into
    /// the start, so playing it on repeat has no seam.
    /// </summary>
    public static float[] Seamless(float[] longer, float loopSeconds)
    {
        int n = Frames(loopSeconds);
        int x = longer.Length - n;
        if (x <= 0) throw new ArgumentException("render at least a little more than the loop length");
        var o = new float[n];
        Array.Copy(longer, o, n);
        for (int i = 0; i < x && i < n; i++)
        {
            float w = (float)i / x;                        // 0 at the seam, 1 at the end of the fade
            o[i] = longer[i] * w + longer[n + i] * (1f - w);
        }
        return o;
    }

    /// <summary>
    /// Plays <paramref name="tone"/> into <paramref name="dst"/> through a filter of its own (a noise layer shaped
    /// apart from the tones it is mixed with): into a silent buffer as long as <paramref name="dst"/>, filtered, added.
    /// </summary>
    public static void PlayFiltered(float[] dst, float at, Tone tone, Action<float[]> filter)
    {
        var layer = new float[dst.Length];
        Play(layer, at, tone);
        filter(layer);
        Add(dst, layer);
    }

    [MethodImpl(Hot)]
    public static void Add(float[] dst, float[] src, float at = 0f, float gain = 1f, bool wrap = false)
    {
        int s = Frames(at);
        for (int i = 0; i < src.Length; i++)
        {
            int j = s + i;
            if (j >= dst.Length) { if (!wrap) break; j %= dst.Length; }
            dst[j] += src[i] * gain;
        }
    }

    /// <summary>Equal-temperament frequency of a MIDI note (69 = A4 = 440 Hz).</summary>
    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>MIDI number of a note name such as "C4", "F#5", "Bb3".</summary>
    public static int Note(string name)
    {
        int i = 0;
        int pc = char.ToUpperInvariant(name[i++]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new FormatException($"bad note '{name}'"),
        };
        while (i < name.Length && (name[i] == '#' || name[i] == 'b'))
            pc += name[i++] == '#' ? 1 : -1;
        int octave = int.Parse(name.AsSpan(i));
        return 12 * (octave + 1) + pc;
    }

    public static float Hz(string note) => Midi(Note(note));
}
