using static Chunkfall.Content.Sound.Synth;

namespace Chunkfall.Content.Sound;

/// <summary>The tower's machines: the drill robot's whine and the wrecking ball's steady swoosh.</summary>
internal static class HazardSounds
{
    /// <summary>A 2 s drill: a gritty whine that spins up, holds (its middle is looped while the drill charges) and spins down.</summary>
    public static float[] Drill()
    {
        var b = Buffer(2f);
        Play(b, 0, new Tone(Wave.Saw, 180) { EndHz = 420, SlideTime = 0.35f, Length = 2f, Env = new(0.05f, 0.1f, 0.8f, 0.3f), Gain = 0.35f, TremoloHz = 28f, TremoloDepth = 0.3f });
        Play(b, 0, new Tone(Wave.Square, 360) { EndHz = 840, SlideTime = 0.35f, Length = 2f, Duty = 0.3f, Env = new(0.05f, 0.1f, 0.8f, 0.3f), Gain = 0.12f });
        PlayFiltered(b, 0, new Tone(Wave.Noise, 0) { Length = 2f, Env = new(0.1f, 0.1f, 0.7f, 0.3f), Gain = 0.35f, Seed = 611 }, grit => BandPass(grit, 2400, 1200, 1.2f));
        LowPass(b, 6000);
        return Normalize(FadeEdges(b), 0.5f);
    }

    /// <summary>One second of wind rushing past a heavy ball, for looping; the ball sets its loudness by its swing.</summary>
    public static float[] SwingLoop()
    {
        var b = Buffer(1.2f);
        Play(b, 0, new Tone(Wave.Noise, 0) { Length = 1.2f, Env = Envelope.Hold(0f, 0f), Gain = 0.7f, Seed = 613 });
        BandPass(b, 700, 900, 1.5f);
        Play(b, 0, new Tone(Wave.Sine, 70) { Length = 1.2f, Env = Envelope.Hold(0f, 0f), Gain = 0.25f, TremoloHz = 5f, TremoloDepth = 0.4f });
        return Normalize(Seamless(b, 1f), 0.5f);
    }
}
