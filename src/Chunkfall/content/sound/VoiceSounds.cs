using static Chunkfall.Content.Sound.Synth;

namespace Chunkfall.Content.Sound;

/// <summary>
/// Gibberish voices for cut-scene dialog: strings of syllables, each a buzzing source shaped by two vowel
/// formants. The hero speaks high and quick; the crowned tyrant low, slow and growling. Every line is its own
/// seeded recipe, so each sounds different but never varies between runs.
/// </summary>
internal static class VoiceSounds
{
    /// <summary>First and second formants of five vowels (a, e, i, o, u), Hz.</summary>
    static readonly (float f1, float f2)[] Vowels = { (800, 1200), (500, 1900), (300, 2300), (500, 900), (350, 700) };

    public static float[] Hero(int line) => Speak(seed: 17u * (uint)line + 3, baseHz: 250, syllables: 7 + line % 4, syllable: 0.11f, growl: 0f);

    public static float[] Boss(int line) => Speak(seed: 31u * (uint)line + 7, baseHz: 82, syllables: 5 + line % 3, syllable: 0.2f, growl: 2.2f);

    private static float[] Speak(uint seed, float baseHz, int syllables, float syllable, float growl)
    {
        uint s = seed;
        float gap = syllable * 0.25f;
        var b = Buffer(syllables * (syllable + gap) + 0.2f);
        float at = 0.03f;
        for (int i = 0; i < syllables; i++)
        {
            float len = syllable * (0.75f + 0.5f * NextUnit(ref s));
            // Phrases rise in the middle and fall at the end, like speech.
            float contour = 1f + 0.18f * MathF.Sin(MathF.PI * i / Math.Max(1, syllables - 1)) - (i == syllables - 1 ? 0.12f : 0f);
            float hz = baseHz * contour * (0.92f + 0.16f * NextUnit(ref s));
            var (f1, f2) = Vowels[(int)(NextUnit(ref s) * Vowels.Length) % Vowels.Length];
            var voiced = Buffer(len + 0.02f);
            Play(voiced, 0, new Tone(Wave.Saw, hz) { EndHz = hz * 0.9f, Length = len, VibratoHz = 6, VibratoSemitones = 0.3f, Env = new(0.015f, 0.05f, 0.8f, 0.05f), Gain = 0.6f });
            var second = (float[])voiced.Clone();
            BandPass(voiced, f1, f1 * 1.1f, 3f);
            BandPass(second, f2, f2 * 0.95f, 4f);
            Add(b, voiced, at);
            Add(b, second, at, 0.6f);
            // A consonant: a short breath of noise before most syllables.
            if (NextUnit(ref s) > 0.35f)
                Play(b, at - 0.015f, new Tone(Wave.Noise, 0) { Length = 0.03f, Env = Envelope.Pluck(0.03f), Gain = 0.12f, Seed = s });
            at += len + gap * (0.5f + NextUnit(ref s));
        }
        if (growl > 0f) Drive(b, growl);
        LowPass(b, growl > 0f ? 2600 : 5000);
        return Normalize(FadeEdges(b, 0.005f, 0.05f), 0.6f);
    }
}
