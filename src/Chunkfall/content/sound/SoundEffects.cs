/*
 * Synthesizes the game's sound effects from scratch, one recipe per method, using the helpers
 * statically imported from Synth. A recipe makes a silent buffer sized in seconds, layers tones
 * and noise into it at chosen times, shapes it with filters, drive or echo, and ends by
 * normalizing to its own level. Order matters, because a filter run on the buffer shapes only what
 * has been played so far, and later layers stay untouched. Ring and Brass write into the caller's
 * buffer, while Explosion returns a finished sound that RobotExplode builds on. One-shot sounds
 * have their edges faded, whereas most loops skip that, since a fade would be heard as a dip at
 * each repeat.
 */
using static Chunkfall.Content.Sound.Synth;

namespace Chunkfall.Content.Sound;

/// <summary>
/// Recipes for the game's sound effects: short, bright and easy to tell apart. Each returns mono samples at
/// <see cref="Synth.Rate"/>; loops are cut seamless. Seeds are fixed so every start builds the same sounds.
/// </summary>
internal static class SoundEffects
{
    // ------------------------------------------------------------------ character

    public static float[] Jump()
    {
        // The sine stays exactly one octave above the square through the whole slide, 560 to 1520
        // Hz against 280 to 760 Hz over the same 0.12 s, so the two blend into one voice. Change
        // one layer's pitches or slide time and the other must follow.
        var b = Buffer(0.2f);
        Play(b, 0, new Tone(Wave.Square, 280) { EndHz = 760, SlideTime = 0.12f, Length = 0.2f, Duty = 0.25f, Env = new(0.004f, 0.1f, 0.35f, 0.06f), Gain = 0.35f });
        Play(b, 0, new Tone(Wave.Sine, 560) { EndHz = 1520, SlideTime = 0.12f, Length = 0.16f, Env = Envelope.Pluck(0.15f), Gain = 0.2f });
        LowPass(b, 6000);
        return Normalize(FadeEdges(b), 0.6f);
    }

    public static float[] WallJump()
    {
        var b = Buffer(0.22f);
        Play(b, 0, new Tone(Wave.Noise, 0) { Length = 0.12f, Env = Envelope.Pluck(0.12f), Gain = 0.4f, Seed = 11 });
        // Runs before the square tone is added, so the band shapes only the scrape of noise. Moved
        // below the next line, it would also thin out the tone.
        BandPass(b, 1500, 4000, 1.2f);
        Play(b, 0.02f, new Tone(Wave.Square, 420) { EndHz = 900, Length = 0.18f, Duty = 0.3f, Env = new(0.003f, 0.1f, 0.2f, 0.05f), Gain = 0.3f });
        return Normalize(FadeEdges(b), 0.55f);
    }

    public static float[] Land()
    {
        var b = Buffer(0.16f);
        Play(b, 0, new Tone(Wave.Sine, 150) { EndHz = 55, SlideTime = 0.08f, Length = 0.14f, Env = Envelope.Pluck(0.13f), Gain = 0.8f });
        // PlayFiltered hands the noise to the callback on its own, so the falling cutoff dulls the
        // dust without touching the 150 to 55 Hz thump already in the buffer.
        PlayFiltered(b, 0, new Tone(Wave.Noise, 0) { Length = 0.08f, Env = Envelope.Pluck(0.07f), Gain = 0.5f, Seed = 7 }, dust => LowPass(dust, 1400, 500));
        return Normalize(FadeEdges(b), 0.6f);
    }

    public static float[] Hurt()
    {
        var b = Buffer(0.3f);
        Play(b, 0, new Tone(Wave.Square, 520) { EndHz = 170, Length = 0.28f, Duty = 0.4f, VibratoHz = 28, VibratoSemitones = 1.2f, Env = new(0.002f, 0.08f, 0.5f, 0.1f), Gain = 0.4f });
        Play(b, 0, new Tone(Wave.Noise, 3000) { Length = 0.1f, Env = Envelope.Pluck(0.1f), Gain = 0.25f, Seed = 5 });
        // The cutoff falls along with the pitch, so the sound gets duller as it drops. Both layers
        // are in the buffer by now and are darkened together.
        LowPass(b, 5000, 1500);
        return Normalize(FadeEdges(b), 0.65f);
    }

    /// <summary>
    /// A short yelp of 0.12 s, a 20 ms gap, then a long fall from 0.14 s to 0.94 s, just inside the
    /// 0.95 s buffer. The square falls an octave below the triangle (330 to 35 Hz against 660 to 70
    /// Hz) with the same vibrato, so they move as one.
    /// </summary>
    public static float[] Death()
    {
        var b = Buffer(0.95f);
        Play(b, 0, new Tone(Wave.Square, 880) { EndHz = 330, Length = 0.12f, Duty = 0.5f, Env = Envelope.Pluck(0.12f), Gain = 0.35f });
        Play(b, 0.14f, new Tone(Wave.Triangle, 660) { EndHz = 70, Length = 0.8f, VibratoHz = 9, VibratoSemitones = 0.8f, Env = new(0.005f, 0.1f, 0.7f, 0.3f), Gain = 0.6f });
        Play(b, 0.14f, new Tone(Wave.Square, 330) { EndHz = 35, Length = 0.8f, Duty = 0.3f, VibratoHz = 9, VibratoSemitones = 0.8f, Env = new(0.005f, 0.1f, 0.5f, 0.3f), Gain = 0.2f });
        LowPass(b, 5000, 800);
        return Normalize(FadeEdges(b), 0.65f);
    }

    /// <summary>
    /// One second long with a thump starting at 90 Hz; RobotExplode uses a shorter blast of 0.75 s
    /// that starts higher, at 120 Hz.
    /// </summary>
    public static float[] Explode() => Explosion(1.0f, 90, 31);

    /// <summary>
    /// Builds a blast from filtered noise and a sine thump. The noise times scale with length, but
    /// the thump stays 0.5 s long, so a different length changes the balance between the tail and
    /// the punch. Uses two noise seeds, seed and seed + 1, so callers wanting unrelated blasts
    /// should keep their seeds at least two apart.
    /// </summary>
    public static float[] Explosion(float length, float thumpHz, uint seed)
    {
        var noise = Buffer(length);
        Play(noise, 0, new Tone(Wave.Noise, 0) { Length = length, Env = new(0.001f, length * 0.85f, 0f, 0.05f), Gain = 1f, Seed = seed });
        Play(noise, 0, new Tone(Wave.Noise, 900) { Length = length * 0.6f, Env = Envelope.Pluck(length * 0.5f), Gain = 0.5f, Seed = seed + 1 });
        // The noise has its own buffer because this sweep from 4000 down to 180 Hz is meant for
        // the debris alone; the thump is added later in a second buffer and keeps its full weight.
        LowPass(noise, 4000, 180, 0.9f);
        var b = Buffer(length);
        Play(b, 0, new Tone(Wave.Sine, thumpHz) { EndHz = 28, SlideTime = 0.3f, Length = 0.5f, Env = Envelope.Pluck(0.45f), Gain = 0.9f });
        Add(b, noise, 0, 1.2f);
        // Distorts noise and thump together, after mixing, so they are squeezed into one mass. The
        // layer gains above therefore set how hard the blast distorts, not just its balance.
        Drive(b, 2.2f);
        return Normalize(FadeEdges(b, 0.0005f, 0.05f), 0.75f);
    }

    /// <summary>
    /// Two saws a fifth apart (520 and 780 Hz, a ratio of 1.5) fall to 300 and 450 Hz, keeping that
    /// ratio, and share one vibrato, so they sound like a single throat.
    /// </summary>
    public static float[] Scream()
    {
        var b = Buffer(0.9f);
        Play(b, 0, new Tone(Wave.Saw, 520) { EndHz = 300, Length = 0.9f, VibratoHz = 13, VibratoSemitones = 1.5f, Env = new(0.04f, 0.2f, 0.7f, 0.3f), Gain = 0.5f });
        Play(b, 0, new Tone(Wave.Saw, 780) { EndHz = 450, Length = 0.9f, VibratoHz = 13, VibratoSemitones = 1.5f, Env = new(0.04f, 0.2f, 0.5f, 0.3f), Gain = 0.3f });
        Play(b, 0, new Tone(Wave.Noise, 0) { Length = 0.9f, Env = new(0.02f, 0.3f, 0.3f, 0.3f), Gain = 0.15f, Seed = 41 });
        // The band narrows the sound before Drive distorts it. In the opposite order, the
        // overtones that Drive creates would be filtered away again.
        BandPass(b, 1100, 700, 1.1f);
        Drive(b, 1.8f);
        return Normalize(FadeEdges(b), 0.65f);
    }

    /// <summary>
    /// Although this loops, fading its edges does no harm: the inhale starts at 0.1 s and the
    /// exhale ends at 2.2 s, so the seam falls in silence. That silence is also the pause between
    /// breaths.
    /// </summary>
    public static float[] Snore()
    {
        // Breathe in (rising hiss), breathe out (low rattle): 2.4 s, played on loop while the boss sleeps.
        var b = Buffer(2.4f);
        PlayFiltered(b, 0.1f, new Tone(Wave.Noise, 0) { Length = 1.0f, Env = new(0.6f, 0.2f, 0.6f, 0.2f), Gain = 0.5f, Seed = 91 }, inhale => BandPass(inhale, 500, 1200, 2f));
        Play(b, 1.2f, new Tone(Wave.Saw, 55) { EndHz = 48, Length = 1.0f, TremoloHz = 22, TremoloDepth = 0.8f, Env = new(0.15f, 0.3f, 0.6f, 0.4f), Gain = 0.5f });
        // Covers the whole buffer, so the inhale passes through this as well as through its own
        // band, which rises from 500 to 1200 Hz.
        LowPass(b, 900);
        return Normalize(FadeEdges(b, 0.01f, 0.05f), 0.5f);
    }

    // ------------------------------------------------------------------ pick-ups and rewards

    public static float[] CoinPickUp()
    {
        var b = Buffer(0.32f);
        Play(b, 0, new Tone(Wave.Square, Hz("B5")) { Length = 0.07f, Duty = 0.5f, Env = new(0.001f, 0.02f, 0.8f, 0.005f), Gain = 0.3f });
        // Starts 5 ms before the first note ends (0.065 s against 0.07 s), so there is no hole
        // between the two notes. The sine on the next line doubles this note an octave up and must
        // start with it.
        Play(b, 0.065f, new Tone(Wave.Square, Hz("E6")) { Length = 0.25f, Duty = 0.5f, Env = new(0.001f, 0.22f, 0f, 0.02f), Gain = 0.3f });
        Play(b, 0.065f, new Tone(Wave.Sine, Hz("E7")) { Length = 0.2f, Env = Envelope.Pluck(0.18f), Gain = 0.12f });
        LowPass(b, 9000);
        return Normalize(FadeEdges(b), 0.55f);
    }

    /// <summary>Metallic ring: inharmonic partials that die away at different speeds.</summary>
    private static void Ring(float[] b, float at, float hz, float decay, float gain)
    {
        // The ratios are deliberately not whole numbers, which is what makes the ear hear metal
        // rather than a musical note. The top partial lies 8.93 times above the base, so a 1900 Hz
        // ring reaches about 17 kHz; keep that below half of Rate when choosing a higher base.
        float[] ratios = { 1f, 2.76f, 5.40f, 8.93f };
        float[] gains = { 1f, 0.6f, 0.35f, 0.2f };
        // Higher partials get a shorter decay as well as less gain, so the ring starts bright and
        // ends almost pure. With a decay of 0.5 s the four get 0.5, 0.29, 0.21 and 0.16 s.
        for (int i = 0; i < ratios.Length; i++)
            Play(b, at, new Tone(Wave.Sine, hz * ratios[i]) { Length = decay, Env = Envelope.Pluck(decay / (1 + i * 0.7f)), Gain = gain * gains[i] });
    }

    public static float[] CoinSlam()
    {
        var b = Buffer(0.55f);
        Play(b, 0, new Tone(Wave.Sine, 200) { EndHz = 70, Length = 0.12f, Env = Envelope.Pluck(0.1f), Gain = 0.6f });
        Play(b, 0, new Tone(Wave.Noise, 0) { Length = 0.03f, Env = Envelope.Pluck(0.03f), Gain = 0.4f, Seed = 3 });
        // The ring enters 5 ms late so that the thump and the noise tick are heard as the blow
        // that causes it.
        Ring(b, 0.005f, 1250, 0.5f, 0.35f);
        return Normalize(FadeEdges(b), 0.65f);
    }

    /// <summary>
    /// Two rings, the second higher and longer, with a C6 to G6 pair on top. The C6 starts exactly
    /// with the second ring at 0.12 s, so those two times belong together.
    /// </summary>
    public static float[] Purchase()
    {
        var b = Buffer(0.75f);
        Ring(b, 0, 1400, 0.3f, 0.3f);
        Ring(b, 0.12f, 1900, 0.6f, 0.3f);
        Play(b, 0.12f, new Tone(Wave.Triangle, Hz("C6")) { Length = 0.1f, Env = Envelope.Pluck(0.1f), Gain = 0.25f });
        Play(b, 0.2f, new Tone(Wave.Triangle, Hz("G6")) { Length = 0.4f, Env = Envelope.Pluck(0.4f), Gain = 0.25f });
        return Normalize(FadeEdges(b), 0.6f);
    }

    public static float[] PowerUp()
    {
        // A rising arpeggio that speeds up, over a glide: unmistakably "stronger now".
        var b = Buffer(0.7f);
        // Semitones above MIDI note 60, in four groups of four. Each group repeats the major chord
        // one chord tone higher than the last, so the line keeps climbing while it circles.
        int[] steps = { 0, 4, 7, 12, 4, 7, 12, 16, 7, 12, 16, 19, 12, 16, 19, 24 };
        float t = 0f;
        for (int i = 0; i < steps.Length; i++)
        {
            // Each note is 1.2 ms shorter than the one before, from 45 ms down to 27 ms, which
            // makes the run speed up. The step must stay small enough that len is still positive
            // at the last index.
            float len = 0.045f - i * 0.0012f;
            // Sounds for 10 ms longer than the distance to the next note, so neighbours overlap
            // slightly and the run has no gaps.
            Play(b, t, new Tone(Wave.Square, Midi(60 + steps[i])) { Length = len + 0.01f, Duty = 0.25f, Env = new(0.002f, 0.02f, 0.6f, 0.01f), Gain = 0.25f });
            t += len;
        }
        // Uses the final t, about 0.576 s, so the glide spans the whole run and must come after
        // the loop. The closing note below starts at the same t and repeats the run's top pitch,
        // 60 + 24 = 84.
        Play(b, 0, new Tone(Wave.Triangle, 220) { EndHz = 880, Length = t + 0.1f, Env = new(0.01f, 0.1f, 0.7f, 0.1f), Gain = 0.25f });
        Play(b, t, new Tone(Wave.Square, Midi(84)) { Length = 0.2f, Duty = 0.25f, VibratoHz = 12, VibratoSemitones = 0.3f, Env = Envelope.Pluck(0.2f), Gain = 0.25f });
        LowPass(b, 7000);
        return Normalize(FadeEdges(b), 0.6f);
    }

    public static float[] PowerUpEnd()
    {
        var b = Buffer(0.5f);
        // Falls through the same chord tones that PowerUp climbs, two octaves from note 84 to 60,
        // so the player hears the power being taken back. Unlike there, the spacing is an even 55
        // ms.
        int[] steps = { 24, 19, 16, 12, 7, 4, 0 };
        for (int i = 0; i < steps.Length; i++)
            Play(b, i * 0.055f, new Tone(Wave.Square, Midi(60 + steps[i])) { Length = 0.07f, Duty = 0.25f, Env = new(0.002f, 0.03f, 0.5f, 0.02f), Gain = 0.25f });
        Play(b, 0, new Tone(Wave.Triangle, 900) { EndHz = 180, Length = 0.48f, Env = new(0.01f, 0.1f, 0.6f, 0.15f), Gain = 0.25f });
        LowPass(b, 6000, 2000);
        return Normalize(FadeEdges(b), 0.55f);
    }

    public static float[] Shield()
    {
        var b = Buffer(0.8f);
        // 660 and 667 Hz lie close enough to beat about seven times a second, which gives the
        // shimmer; 990 and 1320 Hz add a fifth and an octave. All four start at 0.7 of their pitch
        // and rise together, so the chord keeps its shape.
        foreach (var (hz, g) in new[] { (660f, 0.3f), (667f, 0.3f), (990f, 0.2f), (1320f, 0.12f) })
            Play(b, 0, new Tone(Wave.Sine, hz * 0.7f) { EndHz = hz, SlideTime = 0.3f, Length = 0.8f, TremoloHz = 14, TremoloDepth = 0.5f, Env = new(0.05f, 0.2f, 0.6f, 0.4f), Gain = g });
        PlayFiltered(b, 0, new Tone(Wave.Noise, 0) { Length = 0.6f, Env = new(0.2f, 0.2f, 0.3f, 0.2f), Gain = 0.3f, Seed = 17 }, air => BandPass(air, 1200, 6000, 3f));
        return Normalize(FadeEdges(b), 0.55f);
    }

    public static float[] HeartBreak()
    {
        var b = Buffer(0.65f);
        // The crack needs a separate buffer because its high-pass at 1500 Hz would strip the
        // fundamentals of the two notes, E5 and C5, which lie well below that.
        var crack = Buffer(0.65f);
        Play(crack, 0, new Tone(Wave.Noise, 0) { Length = 0.06f, Env = Envelope.Pluck(0.05f), Gain = 0.7f, Seed = 23 });
        Play(crack, 0.07f, new Tone(Wave.Noise, 0) { Length = 0.05f, Env = Envelope.Pluck(0.04f), Gain = 0.5f, Seed = 24 });
        HighPass(crack, 1500);
        Add(b, crack);
        Play(b, 0.02f, new Tone(Wave.Square, Hz("E5")) { Length = 0.15f, Duty = 0.35f, Env = new(0.002f, 0.05f, 0.6f, 0.03f), Gain = 0.28f });
        // Slides from C5 down to F#4, a tritone, which leaves the ending unresolved and sad. It
        // starts at 0.17 s, exactly as the E5 before it ends.
        Play(b, 0.17f, new Tone(Wave.Square, Hz("C5")) { EndHz = Hz("F#4"), SlideTime = 0.4f, Length = 0.45f, Duty = 0.35f, VibratoHz = 7, VibratoSemitones = 0.4f, Env = new(0.002f, 0.1f, 0.5f, 0.2f), Gain = 0.28f });
        LowPass(b, 5000);
        return Normalize(FadeEdges(b), 0.6f);
    }

    public static float[] CheckpointFlag()
    {
        // Flag goes up: a quick rising run with a little flutter, then a bright bell on top.
        var b = Buffer(0.75f);
        string[] run = { "C5", "E5", "G5", "C6", "E6" };
        for (int i = 0; i < run.Length; i++)
            Play(b, i * 0.055f, new Tone(Wave.Triangle, Hz(run[i])) { Length = 0.09f, Env = new(0.002f, 0.04f, 0.5f, 0.02f), Gain = 0.4f });
        Play(b, 0, new Tone(Wave.Noise, 0) { Length = 0.3f, TremoloHz = 30, TremoloDepth = 1f, Env = new(0.02f, 0.1f, 0.5f, 0.1f), Gain = 0.08f, Seed = 29 });
        // The bell lands at 0.27 s, about where a sixth note of the run would fall (5 x 0.055 s).
        // If the run's spacing or length changes, move the bell and the square on the next line
        // with it.
        Ring(b, 0.27f, Hz("G6"), 0.45f, 0.2f);
        Play(b, 0.27f, new Tone(Wave.Square, Hz("G6")) { Length = 0.4f, Duty = 0.25f, VibratoHz = 10, VibratoSemitones = 0.25f, Env = Envelope.Pluck(0.4f), Gain = 0.15f });
        LowPass(b, 9000);
        return Normalize(FadeEdges(b), 0.6f);
    }

    /// <summary>
    /// Mixes one brass-like note into b at the given time. FinishFanfare and Loser build their
    /// tunes from it. The note name is turned into a pitch by Hz.
    /// </summary>
    private static void Brass(float[] b, float at, string note, float length, float gain)
    {
        // A private buffer lets the filter sweep below run over this one note. Applied to b, it
        // would sweep across the whole tune and filter earlier notes again with each call.
        var n = Buffer(length + 0.02f);
        // Vibrato is added only to notes longer than 0.4 s, as short ones would just sound out of
        // tune. The last envelope value is capped at 40% of the length, so a 0.11 s note gets
        // 0.044 s and a 0.9 s note the full 0.2 s.
        Play(n, 0, new Tone(Wave.Saw, Hz(note)) { Length = length, VibratoHz = 5.5f, VibratoSemitones = length > 0.4f ? 0.12f : 0f, Env = new(0.02f, 0.1f, 0.75f, Math.Min(0.2f, length * 0.4f)), Gain = gain });
        // A second saw, 0.4% sharp (about 7 cents), beats slowly against the first and thickens
        // the note. It has no vibrato, so on long notes the two drift apart and together.
        Play(n, 0, new Tone(Wave.Saw, Hz(note) * 1.004f) { Length = length, Env = new(0.02f, 0.1f, 0.75f, Math.Min(0.2f, length * 0.4f)), Gain = gain * 0.6f });
        // The cutoff opens from 1200 to 3500 Hz during the note, giving the growing brightness of
        // a blown horn.
        LowPass(n, 1200, 3500, 1.1f);
        Add(b, n, at);
    }

    public static float[] FinishFanfare()
    {
        var b = Buffer(2.0f);
        // Length of one short note; the melody is placed in multiples of it. Three pick-up notes
        // fill the time to 0.33 s, the C5 starts there, and the closing chord starts at 3 * s +
        // 0.76 = 1.09 s and ends at 1.99 s, just inside the buffer.
        float s = 0.11f;
        Brass(b, 0, "G4", s, 0.3f);
        Brass(b, s, "G4", s, 0.3f);
        Brass(b, 2 * s, "G4", s, 0.3f);
        Brass(b, 3 * s, "C5", 0.35f, 0.32f);
        Brass(b, 3 * s + 0.36f, "E5", 0.18f, 0.32f);
        Brass(b, 3 * s + 0.55f, "G5", 0.2f, 0.32f);
        // Four notes sound at once, so each gets a gain of 0.22 instead of about 0.3. The cymbal
        // and the second drum hit use the same start time and must move with the chord.
        foreach (var n in new[] { "C5", "E5", "G5", "C6" }) Brass(b, 3 * s + 0.76f, n, 0.9f, 0.22f);
        Play(b, 3 * s + 0.76f, new Tone(Wave.Noise, 0) { Length = 0.5f, Env = Envelope.Pluck(0.5f), Gain = 0.15f, Seed = 61 });  // cymbal
        Play(b, 0, new Tone(Wave.Sine, 110) { EndHz = 50, Length = 0.15f, Env = Envelope.Pluck(0.15f), Gain = 0.5f });
        Play(b, 3 * s + 0.76f, new Tone(Wave.Sine, 110) { EndHz = 45, Length = 0.25f, Env = Envelope.Pluck(0.25f), Gain = 0.6f });
        // Applied last so that brass, cymbal and drum all echo. The buffer does not grow, so
        // repeats past 2 s are lost, and the long 0.1 s fade on the next line hides that cut.
        Echo(b, 0.12f, 0.25f, 0.3f);
        return Normalize(FadeEdges(b, 0.001f, 0.1f), 0.7f);
    }

    public static float[] Winning()
    {
        var b = Buffer(1.3f);
        string[] run = { "C5", "E5", "G5", "C6" };
        for (int i = 0; i < run.Length; i++)
            Play(b, i * 0.1f, new Tone(Wave.Square, Hz(run[i])) { Length = 0.12f, Duty = 0.3f, Env = new(0.002f, 0.05f, 0.6f, 0.03f), Gain = 0.25f });
        // The chord enters at 0.42 s, exactly when the last note of the run ends (0.3 + 0.12 s).
        foreach (var n in new[] { "E5", "G5", "C6" })
            Play(b, 0.42f, new Tone(Wave.Triangle, Hz(n)) { Length = 0.85f, VibratoHz = 6, VibratoSemitones = 0.15f, Env = new(0.01f, 0.2f, 0.6f, 0.4f), Gain = 0.3f });
        LowPass(b, 7000);
        Echo(b, 0.1f, 0.3f, 0.25f);
        return Normalize(FadeEdges(b), 0.6f);
    }

    public static float[] Loser()
    {
        var b = Buffer(1.7f);
        // The tune sinks by semitones, G4, F#4, F4, and then the long E4 below completes it. The
        // first three start every 0.3 s and last 0.28 s, so the fourth falls on the next beat, at
        // 0.9 s.
        string[] fall = { "G4", "F#4", "F4" };
        for (int i = 0; i < fall.Length; i++) Brass(b, i * 0.3f, fall[i], 0.28f, 0.3f);
        var last = Buffer(0.9f);
        // Played directly rather than through Brass because it needs a much wider vibrato, and a
        // filter that closes instead of opening, so the last note wobbles and droops.
        Play(last, 0, new Tone(Wave.Saw, Hz("E4")) { Length = 0.8f, VibratoHz = 6, VibratoSemitones = 0.5f, Env = new(0.02f, 0.1f, 0.8f, 0.3f), Gain = 0.35f });
        LowPass(last, 1500, 600, 1.3f);
        Add(b, last, 0.9f);
        return Normalize(FadeEdges(b), 0.6f);
    }

    public static float[] Unlock()
    {
        var b = Buffer(0.6f);
        string[] up = { "G5", "C6", "E6" };
        // Rings start 80 ms apart but last 0.4 s, so all three overlap into a chord. The last ends
        // at 0.56 s, within the 0.6 s buffer.
        for (int i = 0; i < up.Length; i++) Ring(b, i * 0.08f, Hz(up[i]), 0.4f, 0.25f);
        Play(b, 0, new Tone(Wave.Sine, 300) { EndHz = 900, Length = 0.15f, Env = Envelope.Pluck(0.15f), Gain = 0.2f });
        return Normalize(FadeEdges(b), 0.55f);
    }

    public static float[] NewLevelUnlocked()
    {
        var b = Buffer(1.1f);
        string[] up = { "C6", "E6", "G6", "C7" };
        for (int i = 0; i < up.Length; i++)
            Play(b, i * 0.07f, new Tone(Wave.Triangle, Hz(up[i])) { Length = 0.3f, Env = Envelope.Pluck(0.3f), Gain = 0.35f });
        // Holds the run's top note from 0.28 s, the moment a fifth note would start (4 x 0.07 s),
        // with a tremolo that makes it twinkle into the echo.
        Play(b, 0.28f, new Tone(Wave.Sine, Hz("C7")) { Length = 0.6f, TremoloHz = 8, TremoloDepth = 0.4f, Env = Envelope.Pluck(0.6f), Gain = 0.2f });
        Echo(b, 0.14f, 0.35f, 0.4f);
        return Normalize(FadeEdges(b, 0.001f, 0.08f), 0.55f);
    }

    public static float[] Shine()
    {
        var b = Buffer(0.6f);
        // The seed lives in a local, and NextUnit moves it on with each draw, so every call yields
        // the same sparkles. Adding a draw or changing the order of draws changes all the pitches
        // that follow.
        uint rng = 77;
        for (int i = 0; i < 7; i++)
        {
            float hz = 2500 + 3000 * NextUnit(ref rng);
            // Each sparkle slides up by 30% and is slightly quieter than the last, from 0.3 down
            // to 0.18 for the seventh, so the glitter fades as it goes.
            Play(b, i * 0.06f, new Tone(Wave.Sine, hz) { EndHz = hz * 1.3f, Length = 0.15f, Env = Envelope.Pluck(0.14f), Gain = 0.3f - i * 0.02f });
        }
        return Normalize(FadeEdges(b), 0.5f);
    }

    public static float[] Confetti()
    {
        var b = Buffer(0.9f);
        PlayFiltered(b, 0, new Tone(Wave.Noise, 0) { Length = 0.08f, Env = Envelope.Pluck(0.07f), Gain = 0.9f, Seed = 53 }, pop => BandPass(pop, 1800, 900, 0.9f));
        Play(b, 0, new Tone(Wave.Sine, 500) { EndHz = 160, Length = 0.08f, Env = Envelope.Pluck(0.08f), Gain = 0.5f });
        uint rng = 54;
        for (int i = 0; i < 10; i++)
        {
            // Two draws are taken per pass, pitch first and start time second. Swapping them gives
            // a different scatter from the same seed.
            float hz = 2000 + 4000 * NextUnit(ref rng);
            Play(b, 0.08f + 0.7f * NextUnit(ref rng), new Tone(Wave.Sine, hz) { Length = 0.08f, Env = Envelope.Pluck(0.07f), Gain = 0.15f });
        }
        return Normalize(FadeEdges(b), 0.6f);
    }

    // ------------------------------------------------------------------ interface

    public static float[] ButtonClick()
    {
        var b = Buffer(0.05f);
        Play(b, 0, new Tone(Wave.Sine, 1900) { EndHz = 1000, Length = 0.04f, Env = Envelope.Pluck(0.035f), Gain = 0.6f });
        Play(b, 0, new Tone(Wave.Noise, 0) { Length = 0.006f, Env = Envelope.Pluck(0.006f), Gain = 0.4f, Seed = 2 });
        // Passes its own very short fades, 0.2 ms and 5 ms, because the whole click lasts only 40
        // ms and its attack must stay sharp.
        return Normalize(FadeEdges(b, 0.0002f, 0.005f), 0.55f);
    }

    public static float[] ButtonPop()
    {
        var b = Buffer(0.1f);
        // Pitch jumps from 380 to 1300 Hz in 50 ms, which the ear takes as a bubble popping. The
        // quieter triangle follows exactly an octave above and should be retuned along with it.
        Play(b, 0, new Tone(Wave.Sine, 380) { EndHz = 1300, SlideTime = 0.05f, Length = 0.09f, Env = new(0.001f, 0.08f, 0f, 0.005f), Gain = 0.7f });
        Play(b, 0, new Tone(Wave.Triangle, 760) { EndHz = 2600, SlideTime = 0.05f, Length = 0.06f, Env = Envelope.Pluck(0.05f), Gain = 0.15f });
        return Normalize(FadeEdges(b), 0.55f);
    }

    public static float[] LevelDot()
    {
        var b = Buffer(0.08f);
        Play(b, 0, new Tone(Wave.Sine, 1250) { Length = 0.07f, Env = Envelope.Pluck(0.07f), Gain = 0.5f });
        // An overtone one octave up that dies sooner than the main tone, so the dot starts with a
        // little sparkle and ends soft.
        Play(b, 0, new Tone(Wave.Sine, 2500) { Length = 0.04f, Env = Envelope.Pluck(0.04f), Gain = 0.15f });
        return Normalize(FadeEdges(b), 0.45f);
    }

    public static float[] ResultsTick()
    {
        var b = Buffer(0.045f);
        Play(b, 0, new Tone(Wave.Square, 1560) { Length = 0.04f, Duty = 0.5f, Env = new(0.001f, 0.03f, 0f, 0.005f), Gain = 0.35f });
        LowPass(b, 8000);
        return Normalize(FadeEdges(b, 0.0002f, 0.004f), 0.45f);
    }

    public static float[] NewChat()
    {
        var b = Buffer(0.25f);
        Play(b, 0, new Tone(Wave.Sine, Hz("A5")) { Length = 0.08f, Env = Envelope.Pluck(0.08f), Gain = 0.4f });
        // Rises a fourth from A5 to D6 after a 20 ms pause, so the two notes are heard as
        // separate.
        Play(b, 0.1f, new Tone(Wave.Sine, Hz("D6")) { Length = 0.14f, Env = Envelope.Pluck(0.14f), Gain = 0.4f });
        return Normalize(FadeEdges(b), 0.45f);
    }

    public static float[] Beep()
    {
        var b = Buffer(0.12f);
        Play(b, 0, new Tone(Wave.Square, 1000) { Length = 0.11f, Duty = 0.5f, Env = Envelope.Hold(0.002f, 0.01f), Gain = 0.3f });
        LowPass(b, 5000);
        return Normalize(FadeEdges(b), 0.4f);
    }

    public static float[] Warning()
    {
        var b = Buffer(0.5f);
        for (int i = 0; i < 2; i++)
        {
            Play(b, i * 0.22f, new Tone(Wave.Square, 880) { Length = 0.14f, Duty = 0.5f, Env = Envelope.Hold(0.003f, 0.02f), Gain = 0.3f });
            // Adds the fifth above 880 Hz at less than half the gain, which makes the alarm more
            // piercing. Both layers share times and envelope so that each beep stays a single
            // sound.
            Play(b, i * 0.22f, new Tone(Wave.Square, 1320) { Length = 0.14f, Duty = 0.5f, Env = Envelope.Hold(0.003f, 0.02f), Gain = 0.12f });
        }
        LowPass(b, 6000);
        return Normalize(FadeEdges(b), 0.55f);
    }

    /// <summary>One second of tick-tock, for looping.</summary>
    public static float[] TickingClock()
    {
        var b = Buffer(1f);
        // Tick at 0 s and a lower tock at 0.5 s. Equal halves keep the beat even across the loop
        // point, as the next tick follows at 1 s.
        foreach (var (at, hz, seed) in new[] { (0f, 2600f, 81u), (0.5f, 1900f, 82u) })
        {
            var click = Buffer(0.03f);
            Play(click, 0, new Tone(Wave.Noise, 0) { Length = 0.012f, Env = Envelope.Pluck(0.01f), Gain = 0.6f, Seed = seed });
            // Thins only the noise; the sine is played after it, because 1900 and 2600 Hz lie
            // below this 3000 Hz cutoff.
            HighPass(click, 3000);
            Play(click, 0, new Tone(Wave.Sine, hz) { Length = 0.025f, Env = Envelope.Pluck(0.025f), Gain = 0.5f });
            Add(b, click, at + 0.002f);
        }
        // No edge fades: the clicks start 2 ms in and the rest of each half second is silent, so
        // the loop joins in silence.
        return Normalize(b, 0.5f);
    }

    public static float[] Targeting()
    {
        // Half a second of lock-on chirps, for looping while the boss aims.
        var b = Buffer(0.5f);
        // The chirps start 0.12 s apart, followed by a wait of 0.38 s until the loop comes round,
        // giving a double beep and a pause. The 5 ms lead keeps the first chirp clear of the loop
        // point.
        Play(b, 0.005f, new Tone(Wave.Sine, 2200) { EndHz = 2600, Length = 0.06f, Env = Envelope.Hold(0.003f, 0.02f), Gain = 0.35f });
        Play(b, 0.125f, new Tone(Wave.Sine, 2200) { EndHz = 2600, Length = 0.06f, Env = Envelope.Hold(0.003f, 0.02f), Gain = 0.35f });
        return Normalize(b, 0.45f);
    }

    // ------------------------------------------------------------------ robots, weapons, hazards

    public static float[] RobotShoot()
    {
        var b = Buffer(0.2f);
        Play(b, 0, new Tone(Wave.Square, 1500) { EndHz = 260, Length = 0.18f, Duty = 0.3f, Env = new(0.001f, 0.1f, 0.3f, 0.05f), Gain = 0.35f });
        // Falls an octave below the square, 750 to 130 Hz against 1500 to 260 Hz, adding body
        // without a second audible pitch.
        Play(b, 0, new Tone(Wave.Saw, 750) { EndHz = 130, Length = 0.18f, Env = Envelope.Pluck(0.17f), Gain = 0.2f });
        LowPass(b, 7000, 2000);
        return Normalize(FadeEdges(b), 0.6f);
    }

    public static float[] RobotExplode()
    {
        var b = Explosion(0.75f, 120, 37);
        // Mixed in after Explosion has already distorted and normalized its result, so the
        // metallic crunch stays clean on top. That is also why the sum has to be faded and
        // normalized again below.
        var crunch = Buffer(0.75f);
        Play(crunch, 0, new Tone(Wave.Noise, 2200) { Length = 0.25f, Env = Envelope.Pluck(0.25f), Gain = 0.35f, Seed = 38 });
        Play(crunch, 0.02f, new Tone(Wave.Square, 900) { EndHz = 90, Length = 0.35f, Duty = 0.25f, Env = Envelope.Pluck(0.35f), Gain = 0.25f });
        Add(b, crunch);
        return Normalize(FadeEdges(b, 0.0005f, 0.05f), 0.75f);
    }

    public static float[] Hit()
    {
        var b = Buffer(0.2f);
        Play(b, 0, new Tone(Wave.Sine, 300) { EndHz = 90, Length = 0.15f, Env = Envelope.Pluck(0.14f), Gain = 0.6f });
        PlayFiltered(b, 0, new Tone(Wave.Noise, 0) { Length = 0.08f, Env = Envelope.Pluck(0.07f), Gain = 0.6f, Seed = 19 }, n => BandPass(n, 2500, 800, 1f));
        // Drives the thud and the filtered noise together, so they read as one impact. Normalizing
        // comes afterwards because distortion changes the level.
        Drive(b, 1.5f);
        return Normalize(FadeEdges(b), 0.65f);
    }

    /// <summary>One second of servo steps, for looping while a robot walks.</summary>
    public static float[] RobotWalk()
    {
        var b = Buffer(1f);
        for (int i = 0; i < 2; i++)
        {
            // Two equal steps half a second apart, the first 10 ms in. In each, the servo whirr
            // runs for 0.16 s and the foot lands 0.17 s after it starts, so the second step is
            // over by 0.74 s and the loop closes in silence.
            float at = i * 0.5f + 0.01f;
            Play(b, at, new Tone(Wave.Square, 320) { EndHz = 460, Length = 0.16f, Duty = 0.3f, Env = new(0.01f, 0.05f, 0.5f, 0.05f), Gain = 0.15f });
            Play(b, at + 0.17f, new Tone(Wave.Noise, 0) { Length = 0.03f, Env = Envelope.Pluck(0.03f), Gain = 0.35f, Seed = 71u + (uint)i });
            Play(b, at + 0.17f, new Tone(Wave.Sine, 130) { EndHz = 70, Length = 0.06f, Env = Envelope.Pluck(0.06f), Gain = 0.4f });
        }
        LowPass(b, 4000);
        return Normalize(b, 0.45f);
    }

    public static float[] Zap()
    {
        var b = Buffer(0.22f);
        Play(b, 0, new Tone(Wave.Noise, 3500) { Length = 0.2f, Env = new(0.001f, 0.05f, 0.5f, 0.08f), TremoloHz = 60, TremoloDepth = 0.9f, Gain = 0.5f, Seed = 43 });
        Play(b, 0, new Tone(Wave.Square, 180) { EndHz = 120, Length = 0.2f, Duty = 0.2f, Env = new(0.001f, 0.05f, 0.5f, 0.08f), Gain = 0.3f });
        // The cutoff sits above the square's own 180 to 120 Hz pitch, so its fundamental is
        // weakened and mostly its buzzing overtones are left.
        HighPass(b, 200);
        return Normalize(FadeEdges(b), 0.55f);
    }

    public static float[] Electricity()
    {
        // Made 0.1 s longer than the loop, which gives Seamless spare material for joining the end
        // to the start. The 100 Hz buzz and 7 Hz tremolo complete whole cycles in 1 s, so they
        // line up at the join.
        var b = Buffer(1.1f);
        Play(b, 0, new Tone(Wave.Square, 100) { Length = 1.1f, Duty = 0.15f, Env = Envelope.Hold(0.001f, 0.001f), Gain = 0.2f, TremoloHz = 7, TremoloDepth = 0.3f });
        uint rng = 44;
        for (int i = 0; i < 9; i++)
            Play(b, 1.05f * NextUnit(ref rng), new Tone(Wave.Noise, 4000) { Length = 0.03f, Env = Envelope.Pluck(0.03f), Gain = 0.35f, Seed = 100u + (uint)i });
        LowPass(b, 5000);
        return Normalize(Seamless(b, 1f), 0.5f);
    }

    public static float[] LaserHum()
    {
        // 1 s loop; every partial is a whole number of hertz, so the waveform itself repeats exactly.
        var b = Buffer(1f);
        // Hold with zero times leaves no ramp at either end; a ramp would break the exact repeat.
        Play(b, 0, new Tone(Wave.Saw, 110) { Length = 1f, Env = Envelope.Hold(0f, 0f), Gain = 0.3f, TremoloHz = 6, TremoloDepth = 0.25f });
        Play(b, 0, new Tone(Wave.Square, 220) { Length = 1f, Duty = 0.5f, Env = Envelope.Hold(0f, 0f), Gain = 0.12f });
        Play(b, 0, new Tone(Wave.Sine, 55) { Length = 1f, Env = Envelope.Hold(0f, 0f), Gain = 0.3f });
        // The filter carries memory from sample to sample, so starting it from rest would make the
        // loop's beginning differ from its end. With wrap it treats the buffer as circular and
        // keeps the seam smooth.
        LowPass(b, 1800, -1, 2f, wrap: true);
        return Normalize(b, 0.5f);
    }

    public static float[] LaserBuildUp()
    {
        var b = Buffer(1.3f);
        // Saw, sine and the filter cutoff all rise tenfold (90 to 900, 180 to 1800, 600 to 6000
        // Hz). The sine thus stays an octave above the saw, and brightness grows in step with
        // pitch.
        Play(b, 0, new Tone(Wave.Saw, 90) { EndHz = 900, Length = 1.3f, VibratoHz = 18, VibratoSemitones = 0.3f, Env = new(0.4f, 0.1f, 0.9f, 0.05f), Gain = 0.35f, TremoloHz = 16, TremoloDepth = 0.4f });
        Play(b, 0, new Tone(Wave.Sine, 180) { EndHz = 1800, Length = 1.3f, Env = new(0.6f, 0.1f, 0.9f, 0.05f), Gain = 0.2f });
        LowPass(b, 600, 6000, 1.5f);
        return Normalize(FadeEdges(b), 0.55f);
    }

    public static float[] LaserShoot()
    {
        var b = Buffer(0.9f);
        // 331 Hz is a fifth above 220 Hz but 1 Hz sharp, so their shared overtones (662 and 660
        // Hz) beat slowly and the beam sounds alive. Each saw starts an octave high and drops in
        // 0.1 s, which makes the shot's kick.
        foreach (var (hz, g) in new[] { (220f, 0.3f), (331f, 0.25f), (440f, 0.15f) })
            Play(b, 0, new Tone(Wave.Saw, hz * 2) { EndHz = hz, SlideTime = 0.1f, Length = 0.9f, Env = new(0.002f, 0.3f, 0.5f, 0.3f), Gain = g, TremoloHz = 30, TremoloDepth = 0.3f });
        Play(b, 0, new Tone(Wave.Noise, 0) { Length = 0.4f, Env = Envelope.Pluck(0.4f), Gain = 0.3f, Seed = 47 });
        LowPass(b, 6000, 1200, 1.2f);
        Drive(b, 1.5f);
        return Normalize(FadeEdges(b), 0.65f);
    }

    public static float[] MissileLaunch()
    {
        var b = Buffer(0.9f);
        // The band climbs from 400 to 3200 Hz over the noise only, so the missile seems to speed
        // away while the 100 Hz launch thump keeps its depth.
        PlayFiltered(b, 0, new Tone(Wave.Noise, 0) { Length = 0.9f, Env = new(0.03f, 0.3f, 0.5f, 0.4f), Gain = 0.8f, Seed = 59 }, whoosh => BandPass(whoosh, 400, 3200, 1.3f));
        Play(b, 0, new Tone(Wave.Sine, 100) { EndHz = 45, Length = 0.2f, Env = Envelope.Pluck(0.2f), Gain = 0.6f });
        Play(b, 0.05f, new Tone(Wave.Triangle, 220) { EndHz = 700, Length = 0.7f, Env = new(0.05f, 0.2f, 0.4f, 0.3f), Gain = 0.2f });
        return Normalize(FadeEdges(b), 0.6f);
    }

    public static float[] Trampoline()
    {
        var b = Buffer(0.5f);
        // The deep 14 Hz vibrato is the wobble of the spring. The sine below has the same slide
        // and vibrato one octave up; if they differed, the two would clash.
        Play(b, 0, new Tone(Wave.Triangle, 170) { EndHz = 520, SlideTime = 0.12f, Length = 0.48f, VibratoHz = 14, VibratoSemitones = 1.2f, Env = new(0.002f, 0.15f, 0.4f, 0.25f), Gain = 0.6f });
        Play(b, 0, new Tone(Wave.Sine, 340) { EndHz = 1040, SlideTime = 0.12f, Length = 0.3f, VibratoHz = 14, VibratoSemitones = 1.2f, Env = Envelope.Pluck(0.3f), Gain = 0.2f });
        return Normalize(FadeEdges(b), 0.6f);
    }

    public static float[] PlatformFall()
    {
        var b = Buffer(0.7f);
        Play(b, 0, new Tone(Wave.Sine, 950) { EndHz = 200, Length = 0.65f, Env = new(0.01f, 0.2f, 0.6f, 0.2f), Gain = 0.35f });
        // Only the rumble goes through this dark filter; the falling whistle above it would lose
        // its start at 950 Hz.
        PlayFiltered(b, 0, new Tone(Wave.Noise, 0) { Length = 0.6f, Env = new(0.02f, 0.3f, 0.4f, 0.2f), Gain = 0.6f, Seed = 67 }, rumble => LowPass(rumble, 500, 200));
        return Normalize(FadeEdges(b), 0.6f);
    }

    public static float[] Crumble()
    {
        var b = Buffer(0.7f);
        uint rng = 73;
        for (int i = 0; i < 12; i++)
        {
            // Multiplying two draws pulls the times towards zero: two middling draws of 0.5 give
            // 0.14 s rather than 0.28 s. The latest possible start is 0.55 s, so each 0.06 s
            // pebble fits in the buffer.
            float at = 0.55f * NextUnit(ref rng) * NextUnit(ref rng);   // dense at first, thinning out
            Play(b, at, new Tone(Wave.Noise, 1500 + 3000 * NextUnit(ref rng)) { Length = 0.06f, Env = Envelope.Pluck(0.05f), Gain = 0.5f, Seed = 200u + (uint)i });
        }
        Play(b, 0, new Tone(Wave.Sine, 110) { EndHz = 55, Length = 0.3f, Env = Envelope.Pluck(0.3f), Gain = 0.5f });
        LowPass(b, 3500, 1200);
        return Normalize(FadeEdges(b), 0.6f);
    }

    public static float[] Glass()
    {
        var b = Buffer(0.7f);
        uint rng = 97;
        for (int i = 0; i < 14; i++)
        {
            float hz = 2000 + 5000 * NextUnit(ref rng);
            // Shards begin within the first quarter second but ring for 0.08 to 0.28 s, so the
            // break is sudden and the tinkling tail uneven. Each pass takes three draws: pitch,
            // start, then decay.
            Play(b, 0.25f * NextUnit(ref rng), new Tone(Wave.Sine, hz) { Length = 0.3f, Env = Envelope.Pluck(0.08f + 0.2f * NextUnit(ref rng)), Gain = 0.18f });
        }
        PlayFiltered(b, 0, new Tone(Wave.Noise, 0) { Length = 0.15f, Env = Envelope.Pluck(0.14f), Gain = 0.6f, Seed = 98 }, burst => HighPass(burst, 3000));
        return Normalize(FadeEdges(b), 0.6f);
    }

    public static float[] GlassCrack()
    {
        var b = Buffer(0.35f);
        uint rng = 99;
        for (int i = 0; i < 4; i++)
            Play(b, i * 0.05f + 0.02f * NextUnit(ref rng), new Tone(Wave.Noise, 0) { Length = 0.02f, Env = Envelope.Pluck(0.02f), Gain = 0.5f, Seed = 300u + (uint)i });
        // Sharpens the ticks before the ringing sine is added, so the 3100 Hz tone is left as
        // played.
        HighPass(b, 2500);
        Play(b, 0, new Tone(Wave.Sine, 3100) { Length = 0.3f, Env = Envelope.Pluck(0.25f), Gain = 0.15f });
        return Normalize(FadeEdges(b), 0.55f);
    }

    /// <summary>Glass platform opening or closing (the game lowers its pitch for closing).</summary>
    public static float[] GlassSlide()
    {
        var b = Buffer(0.3f);
        Ring(b, 0, 1800, 0.28f, 0.3f);
        // The rising slide gives the movement a direction, and a lowered pitch on playback shifts
        // it together with the ring.
        Play(b, 0, new Tone(Wave.Sine, 900) { EndHz = 1400, Length = 0.15f, Env = Envelope.Pluck(0.15f), Gain = 0.2f });
        return Normalize(FadeEdges(b), 0.5f);
    }

    public static float[] DoorOpen()
    {
        var b = Buffer(0.55f);
        PlayFiltered(b, 0, new Tone(Wave.Noise, 0) { Length = 0.5f, Env = new(0.05f, 0.2f, 0.5f, 0.1f), Gain = 0.5f, Seed = 101 }, slide => LowPass(slide, 700));
        Play(b, 0, new Tone(Wave.Saw, 280) { EndHz = 480, Length = 0.45f, Env = new(0.03f, 0.1f, 0.6f, 0.1f), Gain = 0.15f });
        // The closing thud comes at 0.45 s, just as the motor-like saw ends, so the door seems to
        // hit its stop. If the door's length changes, this time must change too.
        Play(b, 0.45f, new Tone(Wave.Sine, 120) { EndHz = 60, Length = 0.08f, Env = Envelope.Pluck(0.08f), Gain = 0.5f });
        LowPass(b, 3000);
        return Normalize(FadeEdges(b), 0.55f);
    }

    public static float[] WaterPour()
    {
        // Two seconds of pouring: a soft hiss with bubbles that chirp upwards.
        var b = Buffer(2f);
        PlayFiltered(b, 0, new Tone(Wave.Noise, 0) { Length = 2f, Env = new(0.15f, 0.3f, 0.7f, 0.4f), Gain = 0.4f, Seed = 103 }, hiss => LowPass(hiss, 1400));
        uint rng = 104;
        for (int i = 0; i < 28; i++)
        {
            float hz = 350 + 700 * NextUnit(ref rng);
            // Bubbles start between 0.05 and 1.8 s and last 0.07 s at most, so the last is done by
            // 1.87 s, before the end fade begins. Each rises to 1.8 times its starting pitch.
            Play(b, 0.05f + 1.75f * NextUnit(ref rng), new Tone(Wave.Sine, hz) { EndHz = hz * 1.8f, Length = 0.04f + 0.03f * NextUnit(ref rng), Env = Envelope.Pluck(0.05f), Gain = 0.3f });
        }
        return Normalize(FadeEdges(b, 0.01f, 0.1f), 0.55f);
    }

    public static float[] Swing()
    {
        var b = Buffer(0.35f);
        Play(b, 0, new Tone(Wave.Noise, 0) { Length = 0.33f, Env = new(0.12f, 0.1f, 0.4f, 0.12f), Gain = 0.7f, Seed = 107 });
        // The band rises, so the swing sounds as if it gains speed. Whoosh does the reverse,
        // falling from 2500 to 500 Hz, like something rushing past.
        BandPass(b, 500, 1800, 2f);
        return Normalize(FadeEdges(b), 0.55f);
    }

    public static float[] Whoosh()
    {
        var b = Buffer(0.5f);
        Play(b, 0, new Tone(Wave.Noise, 0) { Length = 0.48f, Env = new(0.2f, 0.1f, 0.5f, 0.18f), Gain = 0.7f, Seed = 109 });
        BandPass(b, 2500, 500, 1.5f);
        return Normalize(FadeEdges(b), 0.55f);
    }

    // ------------------------------------------------------------------ engines and ambience (loops)

    public static float[] Exhaust()
    {
        // Ship engine, 1 s loop; the game raises the pitch with speed.
        var b = Buffer(1.2f);
        Play(b, 0, new Tone(Wave.Noise, 0) { Length = 1.2f, Env = Envelope.Hold(0f, 0f), Gain = 0.6f, Seed = 113 });
        // Filters the noise before the saw is added, so the engine's buzz keeps its overtones.
        // Here -1 fills the end-cutoff slot so that the value after it can be given.
        LowPass(b, 700, -1, 1.2f);
        Play(b, 0, new Tone(Wave.Saw, 60) { Length = 1.2f, Env = Envelope.Hold(0f, 0f), Gain = 0.15f, TremoloHz = 10, TremoloDepth = 0.3f });
        // Noise has no period, so it cannot loop by itself as LaserHum does; Seamless makes a 1 s
        // loop out of the 1.2 s. The 60 Hz saw and its 10 Hz tremolo fit 1 s in whole cycles and
        // so meet themselves at the join.
        return Normalize(Seamless(b, 1f), 0.5f);
    }

    public static float[] EngineStart()
    {
        var b = Buffer(0.9f);
        Play(b, 0, new Tone(Wave.Saw, 40) { EndHz = 120, Length = 0.9f, Env = new(0.05f, 0.2f, 0.8f, 0.2f), Gain = 0.3f, TremoloHz = 18, TremoloDepth = 0.5f });
        // The noise opens up from 300 to 1500 Hz while the saw triples in pitch, so the engine
        // catches and then runs. The 3000 Hz filter below then softens the saw's edge too.
        PlayFiltered(b, 0, new Tone(Wave.Noise, 0) { Length = 0.9f, Env = new(0.2f, 0.2f, 0.7f, 0.2f), Gain = 0.5f, Seed = 127 }, n => LowPass(n, 300, 1500));
        LowPass(b, 3000);
        return Normalize(FadeEdges(b), 0.6f);
    }

    public static float[] Acceleration()
    {
        var b = Buffer(0.9f);
        // Climbs two octaves, 80 to 320 Hz, while the noise band rises from 600 to 3000 Hz, so
        // thrust and pitch grow together.
        Play(b, 0, new Tone(Wave.Saw, 80) { EndHz = 320, Length = 0.85f, Env = new(0.05f, 0.2f, 0.8f, 0.2f), Gain = 0.3f });
        PlayFiltered(b, 0, new Tone(Wave.Noise, 0) { Length = 0.85f, Env = new(0.1f, 0.2f, 0.7f, 0.2f), Gain = 0.6f, Seed = 131 }, n => BandPass(n, 600, 3000, 1.2f));
        LowPass(b, 5000);
        return Normalize(FadeEdges(b), 0.6f);
    }

    public static float[] Rumble()
    {
        // 0.2 s longer than the 1.5 s loop, as spare sound for Seamless. The 42 Hz sine makes 63
        // whole cycles in 1.5 s, so its phase matches at the join; choose a new pitch with that in
        // mind.
        var b = Buffer(1.7f);
        Play(b, 0, new Tone(Wave.Noise, 0) { Length = 1.7f, Env = Envelope.Hold(0f, 0f), Gain = 0.8f, Seed = 137 });
        LowPass(b, 180, -1, 1f);
        Play(b, 0, new Tone(Wave.Sine, 42) { Length = 1.7f, Env = Envelope.Hold(0f, 0f), Gain = 0.2f, TremoloHz = 3, TremoloDepth = 0.4f });
        return Normalize(Seamless(b, 1.5f), 0.55f);
    }

    public static float[] Hover()
    {
        // 1 s loop: every frequency is a whole number of hertz so it repeats exactly.
        var b = Buffer(1f);
        Play(b, 0, new Tone(Wave.Triangle, 180) { Length = 1f, Env = Envelope.Hold(0f, 0f), Gain = 0.35f, TremoloHz = 8, TremoloDepth = 0.4f });
        Play(b, 0, new Tone(Wave.Square, 90) { Length = 1f, Duty = 0.5f, Env = Envelope.Hold(0f, 0f), Gain = 0.1f });
        // Uses wrap for the same reason as LaserHum: without it the filter's start-up would be
        // heard as a tick on each repeat.
        LowPass(b, 1500, -1, 1f, wrap: true);
        return Normalize(b, 0.45f);
    }

    public static float[] Portal()
    {
        // 2 s shimmering loop (whole-hertz partials, LFOs of whole cycles per loop).
        var b = Buffer(2f);
        // Over 2 s, 661 Hz makes 1322 cycles and the 3 Hz tremolo makes 6, so each layer ends
        // where it began. Any new pitch must be a multiple of 0.5 Hz. No filter is used, so there
        // is no filter memory to wrap.
        foreach (var (hz, g) in new[] { (440f, 0.3f), (661f, 0.22f), (880f, 0.18f), (1321f, 0.1f) })
            Play(b, 0, new Tone(Wave.Sine, hz) { Length = 2f, Env = Envelope.Hold(0f, 0f), Gain = g, TremoloHz = 3f, TremoloDepth = 0.5f });
        return Normalize(b, 0.45f);
    }

    public static float[] Fire()
    {
        var b = Buffer(1.7f);
        Play(b, 0, new Tone(Wave.Noise, 0) { Length = 1.7f, Env = Envelope.Hold(0f, 0f), Gain = 0.6f, Seed = 139 });
        // Dulls the steady roar only. The crackles are added afterwards, so they stay bright and
        // stand out from it.
        LowPass(b, 900, -1, 0.9f);
        uint rng = 140;
        for (int i = 0; i < 14; i++)
            Play(b, 1.65f * NextUnit(ref rng), new Tone(Wave.Noise, 0) { Length = 0.015f, Env = Envelope.Pluck(0.015f), Gain = 0.4f, Seed = 400u + (uint)i });
        // Cuts the 1.7 s down to a 1.5 s loop; the spare 0.2 s lets the random roar run smoothly
        // across the join.
        return Normalize(Seamless(b, 1.5f), 0.55f);
    }
}
