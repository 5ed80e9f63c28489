using static Chunkfall.Content.Sound.Synth;

namespace Chunkfall.Content.Sound;

/// <summary>
/// The ship levels' own sounds: the player's blaster and hull, the enemies' guns, hulls and blasts in two sizes,
/// rocks, the homing missile, the laser gates, the boosters letting go, the shield and the saucers. Brighter and
/// more synthetic than the tower's: space has its own voice.
/// </summary>
internal static class ShipSounds
{
    // ------------------------------------------------------------------ the player's ship

    /// <summary>The blaster: a quick bright chirp that drops an octave, 0.11 s (it fires up to eight times a second).</summary>
    public static float[] ShipShot()
    {
        var b = Buffer(0.11f);
        Play(b, 0, new Tone(Wave.Square, 1800) { EndHz = 880, SlideTime = 0.06f, Length = 0.1f, Duty = 0.25f, Env = Envelope.Pluck(0.09f), Gain = 0.3f });
        Play(b, 0, new Tone(Wave.Sine, 3600) { EndHz = 1760, SlideTime = 0.06f, Length = 0.06f, Env = Envelope.Pluck(0.05f), Gain = 0.15f });
        LowPass(b, 8000);
        return Normalize(FadeEdges(b), 0.45f);
    }

    /// <summary>The main engine: a smooth jet roar with a low turbine whir, 1 s loop (the game raises its pitch with speed).</summary>
    public static float[] ShipEngine()
    {
        var b = Buffer(1.2f);
        Play(b, 0, new Tone(Wave.Noise, 0) { Length = 1.2f, Env = Envelope.Hold(0f, 0f), Gain = 0.6f, Seed = 761 });
        BandPass(b, 500, -1, 0.8f);
        Play(b, 0, new Tone(Wave.Sine, 85) { Length = 1.2f, Env = Envelope.Hold(0f, 0f), Gain = 0.2f, TremoloHz = 5, TremoloDepth = 0.2f });
        Play(b, 0, new Tone(Wave.Sine, 340) { Length = 1.2f, Env = Envelope.Hold(0f, 0f), Gain = 0.05f });
        return Normalize(Seamless(b, 1f), 0.45f);
    }

    /// <summary>The hull taking a hit: a hollow metal clang over a low thud, with a short warning chirp, 0.45 s.</summary>
    public static float[] ShipHit()
    {
        var b = Buffer(0.45f);
        Play(b, 0, new Tone(Wave.Sine, 160) { EndHz = 55, SlideTime = 0.15f, Length = 0.2f, Env = Envelope.Pluck(0.18f), Gain = 0.7f });
        foreach (var (hz, g) in new[] { (523f, 0.25f), (1190f, 0.16f), (1870f, 0.1f) })
            Play(b, 0, new Tone(Wave.Sine, hz) { Length = 0.35f, Env = Envelope.Pluck(0.3f), Gain = g });
        Play(b, 0.2f, new Tone(Wave.Square, 1320) { EndHz = 990, Length = 0.1f, Duty = 0.5f, Env = Envelope.Pluck(0.09f), Gain = 0.12f });
        PlayFiltered(b, 0, new Tone(Wave.Noise, 0) { Length = 0.06f, Env = Envelope.Pluck(0.05f), Gain = 0.5f, Seed = 701 }, l => BandPass(l, 1800, 700, 1f));
        return Normalize(FadeEdges(b), 0.65f);
    }

    /// <summary>The ship blown apart: a long blast with a falling engine whine in it, 1.6 s.</summary>
    public static float[] ShipDestroyed()
    {
        var b = SoundEffects.Explosion(1.6f, 70, 703);
        PlayFiltered(b, 0.05f, new Tone(Wave.Saw, 900) { EndHz = 60, Length = 1.3f, VibratoHz = 11, VibratoSemitones = 0.7f, Env = new(0.01f, 0.3f, 0.6f, 0.5f), Gain = 0.3f }, l => LowPass(l, 4000, 500));
        return Normalize(FadeEdges(b, 0.0005f, 0.08f), 0.75f);
    }

    /// <summary>The boosters let go: a heavy latch clunk, a hiss of venting gas and a thrust whoosh fading away, 1.2 s.</summary>
    public static float[] BoosterSeparation()
    {
        var b = Buffer(1.2f);
        Play(b, 0, new Tone(Wave.Square, 140) { EndHz = 80, Length = 0.08f, Duty = 0.4f, Env = Envelope.Pluck(0.07f), Gain = 0.4f });
        Play(b, 0, new Tone(Wave.Sine, 90) { EndHz = 40, Length = 0.15f, Env = Envelope.Pluck(0.14f), Gain = 0.6f });
        PlayFiltered(b, 0.05f, new Tone(Wave.Noise, 0) { Length = 1.1f, Env = new(0.03f, 0.3f, 0.5f, 0.6f), Gain = 0.6f, Seed = 707 }, l => BandPass(l, 5000, 900, 1.1f));
        return Normalize(FadeEdges(b), 0.6f);
    }

    /// <summary>The shield going up: a shimmering sweep upwards, 0.7 s.</summary>
    public static float[] ShieldUp()
    {
        var b = Buffer(0.7f);
        foreach (var (hz, g) in new[] { (330f, 0.35f), (495f, 0.22f), (660f, 0.15f) })
            Play(b, 0, new Tone(Wave.Triangle, hz) { EndHz = hz * 2.5f, Length = 0.65f, VibratoHz = 12, VibratoSemitones = 0.4f, Env = new(0.05f, 0.2f, 0.6f, 0.3f), Gain = g });
        return Normalize(FadeEdges(b), 0.5f);
    }

    /// <summary>The shield spent: the bubble pops with a glassy crack and a short downward sweep, 0.5 s.</summary>
    public static float[] ShieldDown()
    {
        var b = Buffer(0.5f);
        Play(b, 0, new Tone(Wave.Triangle, 1300) { EndHz = 260, Length = 0.45f, Env = new(0.002f, 0.2f, 0.3f, 0.2f), Gain = 0.45f });
        PlayFiltered(b, 0, new Tone(Wave.Noise, 0) { Length = 0.08f, Env = Envelope.Pluck(0.07f), Gain = 0.5f, Seed = 709 }, l => HighPass(l, 3000));
        return Normalize(FadeEdges(b), 0.55f);
    }

    // ------------------------------------------------------------------ enemies

    /// <summary>A gunship's shot: a buzzy falling zap, lower and rougher than the player's, 0.2 s.</summary>
    public static float[] EnemyShot()
    {
        var b = Buffer(0.2f);
        Play(b, 0, new Tone(Wave.Saw, 900) { EndHz = 300, Length = 0.18f, Env = new(0.001f, 0.08f, 0.3f, 0.06f), Gain = 0.35f, VibratoHz = 40, VibratoSemitones = 1f });
        Play(b, 0, new Tone(Wave.Square, 450) { EndHz = 150, Length = 0.16f, Duty = 0.35f, Env = Envelope.Pluck(0.15f), Gain = 0.2f });
        LowPass(b, 5000, 1500);
        return Normalize(FadeEdges(b), 0.55f);
    }

    /// <summary>The electric ship's bolt: a crackling charge released with a snap, 0.35 s.</summary>
    public static float[] ElectricBolt()
    {
        var b = Buffer(0.35f);
        Play(b, 0, new Tone(Wave.Noise, 0) { Length = 0.3f, Env = new(0.01f, 0.1f, 0.5f, 0.15f), Gain = 0.45f, TremoloHz = 45, TremoloDepth = 0.9f, Seed = 711 });
        HighPass(b, 1500);
        Play(b, 0, new Tone(Wave.Square, 240) { EndHz = 600, SlideTime = 0.08f, Length = 0.3f, Duty = 0.15f, Env = new(0.005f, 0.1f, 0.4f, 0.12f), Gain = 0.25f });
        LowPass(b, 7000);
        return Normalize(FadeEdges(b), 0.55f);
    }

    /// <summary>A bullet on an enemy hull: a short metallic tick, 0.12 s (it comes often).</summary>
    public static float[] HullHit()
    {
        var b = Buffer(0.12f);
        Play(b, 0, new Tone(Wave.Sine, 1400) { EndHz = 900, Length = 0.08f, Env = Envelope.Pluck(0.07f), Gain = 0.35f });
        Play(b, 0, new Tone(Wave.Sine, 2230) { Length = 0.06f, Env = Envelope.Pluck(0.05f), Gain = 0.2f });
        PlayFiltered(b, 0, new Tone(Wave.Noise, 0) { Length = 0.03f, Env = Envelope.Pluck(0.025f), Gain = 0.4f, Seed = 713 }, l => HighPass(l, 2500));
        return Normalize(FadeEdges(b), 0.5f);
    }

    /// <summary>A bullet chipping rock: a dull knock and gravel, 0.16 s.</summary>
    public static float[] RockHit()
    {
        var b = Buffer(0.16f);
        Play(b, 0, new Tone(Wave.Triangle, 260) { EndHz = 120, Length = 0.1f, Env = Envelope.Pluck(0.09f), Gain = 0.5f });
        PlayFiltered(b, 0, new Tone(Wave.Noise, 0) { Length = 0.12f, Env = Envelope.Pluck(0.1f), Gain = 0.5f, Seed = 717 }, l => BandPass(l, 900, 400, 0.9f));
        return Normalize(FadeEdges(b), 0.5f);
    }

    /// <summary>A small ship's blast: a sharp pop with a short crackle, 0.45 s.</summary>
    public static float[] BlastSmall()
    {
        var b = SoundEffects.Explosion(0.45f, 150, 719);
        HighPass(b, 220);   // a tight pop: the boom belongs to the big ones
        var pop = Buffer(0.45f);
        Play(pop, 0, new Tone(Wave.Square, 700) { EndHz = 120, Length = 0.15f, Duty = 0.3f, Env = Envelope.Pluck(0.14f), Gain = 0.3f });
        Add(b, pop);
        return Normalize(FadeEdges(b, 0.0005f, 0.04f), 0.7f);
    }

    /// <summary>A big ship's blast: a deep boom that rolls on, with a second crack in its tail, 1.3 s.</summary>
    public static float[] BlastLarge()
    {
        var b = SoundEffects.Explosion(1.3f, 60, 723);
        var second = SoundEffects.Explosion(0.6f, 110, 727);
        Add(b, second, 0.18f, 0.6f);
        LowPass(b, 2500);
        Play(b, 0, new Tone(Wave.Sine, 55) { EndHz = 30, Length = 1f, Env = Envelope.Pluck(0.9f), Gain = 0.8f });
        return Normalize(FadeEdges(b, 0.0005f, 0.08f), 0.75f);
    }

    /// <summary>A rock breaking up: a crunch and a shower of stones tumbling away, 0.8 s.</summary>
    public static float[] RockBreak()
    {
        var b = Buffer(0.8f);
        Play(b, 0, new Tone(Wave.Sine, 110) { EndHz = 40, Length = 0.3f, Env = Envelope.Pluck(0.28f), Gain = 0.7f });
        PlayFiltered(b, 0, new Tone(Wave.Noise, 0) { Length = 0.25f, Env = Envelope.Pluck(0.22f), Gain = 0.7f, Seed = 729 }, l => LowPass(l, 2500, 600));
        uint rng = 731;
        for (int i = 0; i < 10; i++)
        {
            float at = 0.08f + 0.6f * NextUnit(ref rng);
            Play(b, at, new Tone(Wave.Noise, 0) { Length = 0.04f, Env = Envelope.Pluck(0.035f), Gain = 0.35f * (1f - at), Seed = 740u + (uint)i });
            Play(b, at, new Tone(Wave.Triangle, 300 + 500 * NextUnit(ref rng)) { Length = 0.04f, Env = Envelope.Pluck(0.035f), Gain = 0.2f * (1f - at) });
        }
        LowPass(b, 6000);
        return Normalize(FadeEdges(b), 0.65f);
    }

    /// <summary>A homing missile let go: an ignition hiss, then the seeker's quickening beeps, 1.2 s.</summary>
    public static float[] MissileHoming()
    {
        var b = Buffer(1.2f);
        PlayFiltered(b, 0, new Tone(Wave.Noise, 0) { Length = 0.5f, Env = new(0.02f, 0.2f, 0.4f, 0.25f), Gain = 0.6f, Seed = 751 }, l => BandPass(l, 800, 3500, 1.2f));
        float at = 0.25f, gap = 0.2f;
        while (at < 1.1f)
        {
            Play(b, at, new Tone(Wave.Square, 1480) { Length = 0.05f, Duty = 0.5f, Env = new(0.002f, 0.02f, 0.6f, 0.01f), Gain = 0.22f });
            at += gap;
            gap *= 0.8f;
        }
        LowPass(b, 7000);
        return Normalize(FadeEdges(b), 0.55f);
    }

    /// <summary>A drill ship's warning as it lines up at the edge: two urgent high beeps, 0.4 s (restarted while it waits).</summary>
    public static float[] DrillWarning()
    {
        var b = Buffer(0.4f);
        Play(b, 0.0f, new Tone(Wave.Square, 1760) { Length = 0.09f, Duty = 0.3f, Env = new(0.002f, 0.02f, 0.7f, 0.01f), Gain = 0.25f });
        Play(b, 0.16f, new Tone(Wave.Square, 2093) { Length = 0.09f, Duty = 0.3f, Env = new(0.002f, 0.02f, 0.7f, 0.01f), Gain = 0.25f });
        LowPass(b, 6000);
        return Normalize(FadeEdges(b), 0.45f);
    }

    /// <summary>A laser gate warming up between its two ships: a rising electric whine, 1.2 s.</summary>
    public static float[] GateCharge()
    {
        var b = Buffer(1.2f);
        Play(b, 0, new Tone(Wave.Square, 200) { EndHz = 1200, Length = 1.2f, Duty = 0.2f, Env = new(0.3f, 0.1f, 0.9f, 0.05f), Gain = 0.25f, TremoloHz = 24, TremoloDepth = 0.5f });
        Play(b, 0, new Tone(Wave.Sine, 400) { EndHz = 2400, Length = 1.2f, Env = new(0.5f, 0.1f, 0.9f, 0.05f), Gain = 0.2f });
        LowPass(b, 1000, 7000, 1.3f);
        return Normalize(FadeEdges(b), 0.5f);
    }

    /// <summary>A live laser gate: a bright, fizzing 1 s hum (whole-hertz partials and LFOs, so it loops without a seam).</summary>
    public static float[] GateHum()
    {
        var b = Buffer(1f);
        Play(b, 0, new Tone(Wave.Saw, 150) { Length = 1f, Env = Envelope.Hold(0f, 0f), Gain = 0.25f, TremoloHz = 10, TremoloDepth = 0.3f });
        Play(b, 0, new Tone(Wave.Sine, 600) { Length = 1f, Env = Envelope.Hold(0f, 0f), Gain = 0.15f, TremoloHz = 4, TremoloDepth = 0.5f });
        Play(b, 0, new Tone(Wave.Sine, 75) { Length = 1f, Env = Envelope.Hold(0f, 0f), Gain = 0.25f });
        LowPass(b, 2500, -1, 1.5f, wrap: true);
        return Normalize(b, 0.45f);
    }

    // ------------------------------------------------------------------ saucers and stations (loops)

    /// <summary>A saucer's hover: a wobbling, eerie warble over a low tone, 1 s loop (the small saucers play it higher).</summary>
    public static float[] UfoHover()
    {
        var b = Buffer(1f);
        // Two sines 6 Hz apart beat into the wobble (whole hertz, so the loop has no seam).
        Play(b, 0, new Tone(Wave.Sine, 440) { Length = 1f, Env = Envelope.Hold(0f, 0f), Gain = 0.25f });
        Play(b, 0, new Tone(Wave.Sine, 446) { Length = 1f, Env = Envelope.Hold(0f, 0f), Gain = 0.25f });
        Play(b, 0, new Tone(Wave.Sine, 220) { Length = 1f, Env = Envelope.Hold(0f, 0f), Gain = 0.2f, TremoloHz = 3, TremoloDepth = 0.4f });
        return Normalize(b, 0.4f);
    }

    /// <summary>The saucer's tractor beam: a pulsing, buzzing drone with a shimmer on top, 1 s loop.</summary>
    public static float[] UfoBeam()
    {
        var b = Buffer(1f);
        Play(b, 0, new Tone(Wave.Saw, 110) { Length = 1f, Env = Envelope.Hold(0f, 0f), Gain = 0.3f, TremoloHz = 8, TremoloDepth = 0.7f });
        foreach (var (hz, g) in new[] { (880f, 0.1f), (1320f, 0.07f) })
            Play(b, 0, new Tone(Wave.Sine, hz) { Length = 1f, Env = Envelope.Hold(0f, 0f), Gain = g, TremoloHz = 16, TremoloDepth = 0.6f });
        LowPass(b, 3000, -1, 1.2f, wrap: true);
        return Normalize(b, 0.45f);
    }

    /// <summary>The space station drawing near: a deep, calm machine hum with a slow swell, 2 s loop.</summary>
    public static float[] StationHum()
    {
        var b = Buffer(2f);
        foreach (var (hz, g) in new[] { (55f, 0.35f), (110f, 0.2f), (165f, 0.12f), (330f, 0.05f) })
            Play(b, 0, new Tone(Wave.Sine, hz) { Length = 2f, Env = Envelope.Hold(0f, 0f), Gain = g, TremoloHz = 0.5f, TremoloDepth = 0.3f });
        return Normalize(b, 0.4f);
    }
}
