/*
 * Turns songs written as text patterns into stereo samples that loop without a seam. Song.Render
 * has each pattern read into note events, and Part synthesises them into a working track, applies
 * the instrument's effects and adds the result to the left and right mix. Drums follow, and the
 * finished mix is scaled to a fixed peak. The working buffers are reused, so parts have to run one
 * after another. Badly sized note patterns throw while the song is rendered, not when it is
 * created.
 */
using System.Runtime.CompilerServices;
using Chunkfall.Engine.Audio;
using static Chunkfall.Content.Sound.Synth;

namespace Chunkfall.Content.Sound;

/// <summary>How one part of a song sounds: oscillator, envelope, tone colour, place in the stereo field.</summary>
internal sealed record Instrument(Wave Wave, Envelope Env, float Gain)
{
    public float Duty { get; init; } = 0.5f;
    /// <summary>Second oscillator this many cents sharp (0 = none): width and shimmer.</summary>
    public float DetuneCents { get; init; }
    /// <summary>
    /// At 12000 or more, Part leaves the filter out altogether.
    /// </summary>
    public float LowPassHz { get; init; } = 12000f;
    public float Resonance { get; init; } = 0.707f;
    public float VibratoSemitones { get; init; }
    /// <summary>-1 left .. +1 right.</summary>
    public float Pan { get; init; }
    /// <summary>
    /// 0 means no echo, and the two values below then have no effect.
    /// </summary>
    public float EchoSeconds { get; init; }
    public float EchoFeedback { get; init; } = 0.3f;
    public float EchoMix { get; init; } = 0.3f;
    public float Drive { get; init; }
}

/// <summary>
/// A looping song written as patterns over a chord per bar (16 steps a bar):
/// <list type="bullet">
/// <item>bass: R root, T third, F fifth, O octave, '.' rest, '-' hold;</item>
/// <item>arp: 0-3 chord tone (root, third, fifth, octave), '.' rest, '-' hold;</item>
/// <item>stabs: x plays the whole chord, '-' holds; pad: the chord held for the whole bar;</item>
/// <item>lead: one token per step, a note name ("E5", "F#4", "Bb5"), '.' rest or '-' hold;</item>
/// <item>drums: x hit ('o' = accented, for hats an open hat), '.' nothing.</item>
/// </list>
/// Everything is rendered round the loop, so note tails and echoes at the end continue at the start.
/// </summary>
internal sealed class Song
{
    public required float Bpm { get; init; }
    /// <summary>
    /// One chord a bar, so the array's length sets the song's length. A trailing m makes the chord
    /// minor; what comes before it has to be a note name without an octave.
    /// </summary>
    public required string[] Chords { get; init; }
    public string? Bass { get; init; }
    public string? Arp { get; init; }
    public string? Stabs { get; init; }
    public bool Pad { get; init; }
    public string[]? Lead { get; init; }
    /// <summary>
    /// The three drum patterns repeat every bar and need at least 16 characters. Anything but '.'
    /// is a hit, even '-'.
    /// </summary>
    public string? Kick { get; init; }
    public string? Snare { get; init; }
    public string? Hat { get; init; }
    public float DrumGain { get; init; } = 1f;

    public Instrument BassSound { get; init; } = new(Wave.Saw, new(0.003f, 0.12f, 0.6f, 0.04f), 0.45f) { LowPassHz = 700, Resonance = 1.2f };
    public Instrument ArpSound { get; init; } = new(Wave.Square, new(0.002f, 0.08f, 0.3f, 0.03f), 0.16f) { Duty = 0.25f, LowPassHz = 5000, Pan = -0.35f };
    public Instrument StabSound { get; init; } = new(Wave.Square, new(0.002f, 0.06f, 0.4f, 0.03f), 0.1f) { Duty = 0.4f, LowPassHz = 3500, Pan = 0.3f };
    public Instrument PadSound { get; init; } = new(Wave.Saw, new(0.25f, 0.4f, 0.7f, 0.3f), 0.07f) { DetuneCents = 9, LowPassHz = 1600 };
    public Instrument LeadSound { get; init; } = new(Wave.Square, new(0.005f, 0.1f, 0.6f, 0.05f), 0.22f) { Duty = 0.5f, LowPassHz = 6000, Pan = 0.1f, VibratoSemitones = 0.15f };

    public int Bars => Chords.Length;
    /// <summary>
    /// Seconds per step, four steps to a beat: 60 / 120 / 4 = 0.125 at 120 bpm, so a bar lasts 2
    /// seconds.
    /// </summary>
    public float Step => 60f / Bpm / 4f;
    public float Length => Bars * 16 * Step;

    /// <summary>Interleaved stereo 16-bit samples of one pass through the loop (peak at 0.7 of full scale).</summary>
    public short[] Render()
    {
        int frames = Frames(Length);
        var left = new float[frames];
        var right = new float[frames];

        // Two working buffers shared by every part: fresh large arrays cost more (page faults) than clearing.
        var track = new float[frames];
        var scratch = new float[frames];
        if (Bass is not null) Part(left, right, track, scratch, BassSound, NotesFromChordPattern(Bass, BassTone));
        if (Arp is not null) Part(left, right, track, scratch, ArpSound, NotesFromChordPattern(Arp, ArpTone));
        if (Stabs is not null) Part(left, right, track, scratch, StabSound, StabNotes());
        if (Pad) Part(left, right, track, scratch, PadSound, PadNotes());
        if (Lead is not null) Part(left, right, track, scratch, LeadSound, LeadNotes());
        Drums(left, right, track, scratch);

        // Straight to 16 bits: a float copy of the whole song would only be garbage.
        var o = new short[frames * 2];
        // Starts just above zero so that a silent song does not divide by zero. One gain serves
        // both channels, which keeps the stereo balance.
        float peak = 1e-9f;
        for (int i = 0; i < frames; i++) peak = MathF.Max(peak, MathF.Max(MathF.Abs(left[i]), MathF.Abs(right[i])));
        float g = 0.7f / peak * AudioClip.Pcm16Scale;
        for (int i = 0; i < frames; i++)
        {
            o[2 * i] = (short)MathF.Round(left[i] * g);
            o[2 * i + 1] = (short)MathF.Round(right[i] * g);
        }
        return o;
    }

    private readonly record struct NoteEvent(int Step, int Steps, int Midi);

    private void Part(float[] left, float[] right, float[] track, float[] scratch, Instrument ins, IEnumerable<NoteEvent> notes)
    {
        // The buffer still holds the part rendered before this one.
        Array.Clear(track);
        // A note of the same pitch and length always renders the same samples (every note starts at phase 0),
        // so each distinct note is synthesised once and then just added in wherever it recurs.
        var rendered = new Dictionary<(int midi, int steps), float[]>();
        foreach (var n in notes)
        {
            if (!rendered.TryGetValue((n.Midi, n.Steps), out var samples))
            {
                // Half the release is added to the held steps: with a release of 0.04 s, two steps
                // of 0.125 s give 0.27 s.
                float len = n.Steps * Step + ins.Env.Release * 0.5f;
                samples = Buffer(len);
                var tone = new Tone(ins.Wave, Midi(n.Midi))
                {
                    Length = len, Env = ins.Env, Gain = ins.Gain, Duty = ins.Duty,
                    VibratoHz = ins.VibratoSemitones != 0f ? 5.5f : 0f, VibratoSemitones = ins.VibratoSemitones,
                };
                Play(samples, 0, tone);
                if (ins.DetuneCents != 0f)
                    Play(samples, 0, tone with { Hz = Midi(n.Midi + ins.DetuneCents / 100f), Gain = ins.Gain * 0.8f });
                rendered[(n.Midi, n.Steps)] = samples;
            }
            // Samples that run past the end of track are added at its start, so the last note
            // rings into the next pass.
            Add(track, samples, n.Step * Step, 1f, wrap: true);
        }
        // The effects work on the finished track, once per part instead of once per note, and the
        // echo repeats the already filtered and driven sound.
        if (ins.LowPassHz < 12000f) LowPass(track, ins.LowPassHz, -1, ins.Resonance, wrap: true);
        if (ins.Drive > 0f) Synth.Drive(track, ins.Drive);
        if (ins.EchoSeconds > 0f) Echo(track, ins.EchoSeconds, ins.EchoFeedback, ins.EchoMix, wrap: true, scratch);
        Pan(left, right, track, ins.Pan);
    }

    /// <summary>
    /// Adds a mono track to the mix by turning down the far side only: pan 0.3 gives left 0.7 and
    /// right 1, pan -0.35 gives left 1 and right 0.65, and 0 leaves both at 1. pan has to stay
    /// within -1 to 1, or one side would change sign. The attribute has this long loop fully
    /// optimised from its first call.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Pan(float[] left, float[] right, float[] track, float pan)
    {
        float l = 1f - MathF.Max(0f, pan), r = 1f + MathF.Min(0f, pan);
        for (int i = 0; i < track.Length; i++) { left[i] += track[i] * l; right[i] += track[i] * r; }
    }

    // ------------------------------------------------------------------ patterns -> notes

    private static (int root, bool minor) ParseChord(string chord)
    {
        // Cuts off the minor mark and adds octave 0 so that Note can read the name; the remainder
        // drops the octave again. "F#m" is read as "F#0" and gives (6, true).
        int len = chord.EndsWith('m') ? chord.Length - 1 : chord.Length;
        return (Note(chord[..len] + "0") % 12, len != chord.Length);
    }

    private static int? BassTone(char c, string chord)
    {
        var (root, minor) = ParseChord(chord);
        // Folds the root into 32 to 43 so the bass stays low under any chord: G stays at 43, while
        // A goes from 45 to 33.
        int r = 36 + root;
        if (r > 43) r -= 12;
        return c switch { 'R' => r, 'T' => r + (minor ? 3 : 4), 'F' => r + 7, 'O' => r + 12, _ => null };
    }

    private static int? ArpTone(char c, string chord)
    {
        var (root, minor) = ParseChord(chord);
        int r = 60 + root;
        return c switch { '0' => r, '1' => r + (minor ? 3 : 4), '2' => r + 7, '3' => r + 12, _ => null };
    }

    /// <summary>
    /// Plays the one-bar pattern over each bar's chord. As an iterator it runs only while Part
    /// loops over it, so a wrong length throws there. tone returns null for rests and holds;
    /// HoldLength counts a hold into the note before it.
    /// </summary>
    private IEnumerable<NoteEvent> NotesFromChordPattern(string pattern, Func<char, string, int?> tone)
    {
        Check(pattern);
        for (int bar = 0; bar < Bars; bar++)
            for (int s = 0; s < 16; s++)
            {
                var midi = tone(pattern[s], Chords[bar]);
                if (midi is null) continue;
                yield return new NoteEvent(bar * 16 + s, HoldLength(pattern, s), midi.Value);
            }
    }

    private IEnumerable<NoteEvent> StabNotes()
    {
        Check(Stabs!);
        for (int bar = 0; bar < Bars; bar++)
            for (int s = 0; s < 16; s++)
            {
                if (Stabs![s] != 'x') continue;
                int steps = HoldLength(Stabs, s);
                foreach (var c in "012") yield return new NoteEvent(bar * 16 + s, steps, ArpTone(c, Chords[bar])!.Value);
            }
    }

    /// <summary>
    /// Third and fifth go down an octave while the root stays, which packs the chord closely: C
    /// major gives 60, 52 and 55.
    /// </summary>
    private IEnumerable<NoteEvent> PadNotes()
    {
        for (int bar = 0; bar < Bars; bar++)
            foreach (var c in "012")
                yield return new NoteEvent(bar * 16, 16, ArpTone(c, Chords[bar])!.Value - 12 + (c == '0' ? 12 : 0));
    }

    private IEnumerable<NoteEvent> LeadNotes()
    {
        if (Lead!.Length != Bars) throw new InvalidOperationException($"lead has {Lead.Length} bars, the song {Bars}");
        // Joins all bars into one list, so a hold may run on across a bar line, which the one-bar
        // patterns cannot do.
        var tokens = Lead.SelectMany((bar, i) =>
        {
            var t = bar.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (t.Length != 16) throw new InvalidOperationException($"lead bar {i + 1} has {t.Length} steps, not 16");
            return t;
        }).ToArray();
        for (int s = 0; s < tokens.Length; s++)
        {
            if (tokens[s] is "." or "-") continue;
            int steps = 1;
            while (s + steps < tokens.Length && tokens[s + steps] == "-") steps++;
            yield return new NoteEvent(s, steps, Note(tokens[s]));
        }
    }

    /// <summary>
    /// Counts the note's own step and the holds after it, up to the bar's end: from the 0 in "0--."
    /// it gives 3.
    /// </summary>
    private static int HoldLength(string pattern, int s)
    {
        int steps = 1;
        while (s + steps < 16 && pattern[s + steps] == '-') steps++;
        return steps;
    }

    private static void Check(string pattern)
    {
        if (pattern.Length != 16) throw new InvalidOperationException($"pattern '{pattern}' is not 16 steps");
    }

    // ------------------------------------------------------------------ drums

    private void Drums(float[] left, float[] right, float[] track, float[] hats)
    {
        if (Kick is null && Snare is null && Hat is null) return;
        var kit = DrumKit.Shared;
        Array.Clear(track);
        // This is Render's scratch buffer, which an echo may have left filled. Hats are collected
        // apart from kick and snare because they are panned differently.
        Array.Clear(hats);
        for (int bar = 0; bar < Bars; bar++)
            for (int s = 0; s < 16; s++)
            {
                float at = (bar * 16 + s) * Step;
                if (Kick is not null && Kick[s] != '.') Add(track, kit.Kick, at, 0.9f * DrumGain, wrap: true);
                if (Snare is not null && Snare[s] != '.') Add(track, kit.Snare, at, (Snare[s] == 'o' ? 0.7f : 0.5f) * DrumGain, wrap: true);
                // The character picks the sample and the position picks the level: steps 0, 4, 8
                // and 12 are louder.
                if (Hat is not null && Hat[s] != '.')
                    Add(hats, Hat[s] == 'o' ? kit.OpenHat : kit.Hat, at, (s % 4 == 0 ? 0.32f : 0.22f) * DrumGain, wrap: true);
            }
        Pan(left, right, track, 0f);
        Pan(left, right, hats, 0.25f);
    }

    /// <summary>Drum hits rendered once and shared by every song.</summary>
    private sealed class DrumKit
    {
        /// <summary>
        /// Built once, on first use. Songs share these arrays, so they may only be read after the
        /// constructor.
        /// </summary>
        public static readonly DrumKit Shared = new();
        public readonly float[] Kick, Snare, Hat, OpenHat;

        private DrumKit()
        {
            Kick = Buffer(0.25f);
            Play(Kick, 0, new Tone(Wave.Sine, 160) { EndHz = 45, SlideTime = 0.09f, Length = 0.24f, Env = Envelope.Pluck(0.23f), Gain = 1f });
            Play(Kick, 0, new Tone(Wave.Noise, 0) { Length = 0.006f, Env = Envelope.Pluck(0.006f), Gain = 0.3f, Seed = 501 });

            Snare = Buffer(0.2f);
            // The noise gets its own buffer so that the high-pass does not thin the 200 Hz tone,
            // which is played into Snare afterwards.
            var rattle = Buffer(0.2f);
            Play(rattle, 0, new Tone(Wave.Noise, 0) { Length = 0.18f, Env = Envelope.Pluck(0.16f), Gain = 0.8f, Seed = 502 });
            HighPass(rattle, 1200);
            Add(Snare, rattle);
            Play(Snare, 0, new Tone(Wave.Triangle, 200) { EndHz = 150, Length = 0.08f, Env = Envelope.Pluck(0.08f), Gain = 0.6f });

            Hat = Buffer(0.05f);
            Play(Hat, 0, new Tone(Wave.Noise, 0) { Length = 0.045f, Env = Envelope.Pluck(0.04f), Gain = 0.6f, Seed = 503 });
            HighPass(Hat, 7000);

            // Rings for 0.24 s against the closed hat's 0.045. Hits are summed, so a following hat
            // does not cut it off.
            OpenHat = Buffer(0.25f);
            Play(OpenHat, 0, new Tone(Wave.Noise, 0) { Length = 0.24f, Env = Envelope.Pluck(0.22f), Gain = 0.5f, Seed = 504 });
            HighPass(OpenHat, 6000);
        }
    }
}
