using static Chunkfall.Content.Sound.Synth;

namespace Chunkfall.Content.Sound;

/// <summary>Sounds of the robot kinds, birds and bouncers the later platform levels bring in.</summary>
internal static class PlatformContentSounds
{
    /// <summary>The drone's propeller: a buzzing 0.5 s loop (whole cycles, so it loops without a seam); its pitch dips at each turn of its path.</summary>
    public static float[] DroneBuzz()
    {
        var b = Buffer(0.5f);
        Play(b, 0, new Tone(Wave.Saw, 96) { Length = 0.5f, Env = Envelope.Hold(0f, 0f), Gain = 0.3f, TremoloHz = 24f, TremoloDepth = 0.6f });
        Play(b, 0, new Tone(Wave.Square, 192) { Length = 0.5f, Env = Envelope.Hold(0f, 0f), Gain = 0.08f, Duty = 0.2f, TremoloHz = 24f, TremoloDepth = 0.5f });
        LowPass(b, 1800, wrap: true);
        return Normalize(b, 0.35f);
    }

    /// <summary>The cannon's hop: a springy boing up, 0.15 s.</summary>
    public static float[] CannonHop()
    {
        var b = Buffer(0.16f);
        Play(b, 0, new Tone(Wave.Triangle, 180) { EndHz = 520, Length = 0.15f, Env = Envelope.Pluck(0.14f), Gain = 0.5f, VibratoHz = 30f, VibratoSemitones = 0.6f });
        return Normalize(FadeEdges(b), 0.5f);
    }

    /// <summary>The cannon's shot: a round thump with a puff of noise, 0.3 s.</summary>
    public static float[] CannonShot()
    {
        var b = Buffer(0.3f);
        Play(b, 0, new Tone(Wave.Sine, 150) { EndHz = 45, SlideTime = 0.2f, Length = 0.28f, Env = Envelope.Pluck(0.25f), Gain = 0.8f });
        PlayFiltered(b, 0, new Tone(Wave.Noise, 0) { Length = 0.18f, Env = Envelope.Pluck(0.15f), Gain = 0.5f, Seed = 311 }, puff => LowPass(puff, 2500, 600));
        return Normalize(FadeEdges(b), 0.7f);
    }

    /// <summary>The mortar's launch: a hollow thunk and a short rising hiss, 0.3 s.</summary>
    public static float[] MortarThunk()
    {
        var b = Buffer(0.32f);
        Play(b, 0, new Tone(Wave.Square, 110) { EndHz = 70, Length = 0.12f, Duty = 0.4f, Env = Envelope.Pluck(0.1f), Gain = 0.45f });
        Play(b, 0, new Tone(Wave.Sine, 220) { EndHz = 90, Length = 0.1f, Env = Envelope.Pluck(0.09f), Gain = 0.4f });
        PlayFiltered(b, 0.04f, new Tone(Wave.Noise, 0) { Length = 0.26f, Env = new(0.02f, 0.2f, 0.2f, 0.04f), Gain = 0.3f, Seed = 97 }, hiss => BandPass(hiss, 1200, 4000));
        LowPass(b, 6000);
        return Normalize(FadeEdges(b), 0.6f);
    }

    /// <summary>A bird's cry as it sets off: two quick chirps, 0.3 s (played twice).</summary>
    public static float[] BirdChirp()
    {
        var b = Buffer(0.3f);
        Play(b, 0.0f, new Tone(Wave.Sine, 2400) { EndHz = 3400, Length = 0.08f, Env = Envelope.Pluck(0.07f), Gain = 0.5f, VibratoHz = 40f, VibratoSemitones = 1f });
        Play(b, 0.12f, new Tone(Wave.Sine, 2700) { EndHz = 3900, Length = 0.1f, Env = Envelope.Pluck(0.09f), Gain = 0.5f, VibratoHz = 40f, VibratoSemitones = 1f });
        return Normalize(FadeEdges(b), 0.5f);
    }

    /// <summary>A stomped bird: a squawk and a soft poof of feathers, 0.5 s.</summary>
    public static float[] BirdSquawk()
    {
        var b = Buffer(0.5f);
        Play(b, 0, new Tone(Wave.Saw, 900) { EndHz = 500, Length = 0.2f, Env = Envelope.Pluck(0.18f), Gain = 0.35f, VibratoHz = 25f, VibratoSemitones = 2f });
        BandPass(b, 1400, 900);
        PlayFiltered(b, 0.12f, new Tone(Wave.Noise, 0) { Length = 0.3f, Env = Envelope.Pluck(0.28f), Gain = 0.35f, Seed = 23 }, poof => LowPass(poof, 1500, 400));
        return Normalize(FadeEdges(b), 0.55f);
    }

    /// <summary>Landing on an umbrella: a soft, low boing, 0.3 s (pitched per umbrella by the game).</summary>
    public static float[] UmbrellaBoing()
    {
        var b = Buffer(0.3f);
        Play(b, 0, new Tone(Wave.Sine, 160) { EndHz = 330, SlideTime = 0.1f, Length = 0.28f, Env = Envelope.Pluck(0.26f), Gain = 0.6f, VibratoHz = 14f, VibratoSemitones = 0.8f });
        Play(b, 0, new Tone(Wave.Noise, 0) { Length = 0.04f, Env = Envelope.Pluck(0.03f), Gain = 0.15f, Seed = 5 });
        LowPass(b, 3000);
        return Normalize(FadeEdges(b), 0.55f);
    }
}
