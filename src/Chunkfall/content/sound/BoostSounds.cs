using static Chunkfall.Content.Sound.Synth;

namespace Chunkfall.Content.Sound;

/// <summary>The boost nodes of the fortress levels: the hum of a node waiting to be grabbed and its glassy burst.</summary>
internal static class BoostSounds
{
    /// <summary>A soft 1 s hum with a slow vibrato (whole cycles per loop, so it loops without a seam); its pitch is raised while aimed from.</summary>
    public static float[] NodeHum()
    {
        var b = Buffer(1f);
        foreach (var (hz, g) in new[] { (220f, 0.4f), (330f, 0.16f), (440f, 0.12f), (662f, 0.05f) })
            Play(b, 0, new Tone(Wave.Sine, hz) { Length = 1f, Env = Envelope.Hold(0f, 0f), Gain = g, TremoloHz = 4f, TremoloDepth = 0.35f });
        return Normalize(b, 0.35f);
    }

    /// <summary>The burst: a bright glass pop over a low thump, with a short shimmering tail.</summary>
    public static float[] NodeBurst()
    {
        var b = Buffer(0.5f);
        Play(b, 0, new Tone(Wave.Sine, 180) { EndHz = 60, SlideTime = 0.12f, Length = 0.16f, Env = Envelope.Pluck(0.14f), Gain = 0.7f });
        var glass = Buffer(0.5f);
        Play(glass, 0, new Tone(Wave.Noise, 0) { Length = 0.06f, Env = Envelope.Pluck(0.05f), Gain = 0.5f, Seed = 171 });
        HighPass(glass, 2500);
        foreach (var (at, hz) in new[] { (0.0f, 1760f), (0.03f, 2637f), (0.06f, 3520f) })
            Play(glass, at, new Tone(Wave.Sine, hz) { Length = 0.4f, Env = Envelope.Pluck(0.3f), Gain = 0.22f });
        Add(b, glass);
        return Normalize(FadeEdges(b), 0.65f);
    }
}
