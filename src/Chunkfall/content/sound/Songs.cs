namespace Chunkfall.Content.Sound;

/// <summary>The music, one loop per kind of scene.</summary>
internal static class Songs
{
    /// <summary>Main menu: bright, friendly pop in C.</summary>
    public static Song MainMenu => new()
    {
        Bpm = 124,
        Chords = new[] { "C", "G", "Am", "F", "C", "G", "F", "G" },
        Bass = "R.R.O.R.R.R.O.F.",
        Arp = "0.1.2.3.2.1.2.1.",
        Lead = new[]
        {
            "E5 - - G5 - - C6 - B5 - G5 - E5 - - -",
            "D5 - - G5 - - B5 - A5 - G5 - D5 - - -",
            "C5 - E5 - A5 - - - G5 - E5 - C5 - D5 -",
            "F5 - - - E5 - D5 - C5 - - - . . . .",
            "E5 - - G5 - - C6 - D6 - C6 - G5 - - -",
            "B5 - - D6 - - G5 - A5 - B5 - D6 - - -",
            "C6 - A5 - F5 - A5 - C6 - - - D6 - C6 -",
            "B5 - - - G5 - - - D6 - - - . . . .",
        },
        Kick = "x...x...x...x...",
        Snare = "....x.......x...",
        Hat = "x.x.x.x.x.x.x.x.",
        LeadSound = new(Wave.Triangle, new(0.005f, 0.1f, 0.7f, 0.06f), 0.3f) { Pan = 0.1f, VibratoSemitones = 0.12f, EchoSeconds = 0.24f, EchoMix = 0.2f },
    };

    /// <summary>World map: relaxed marimba and whistle in F; the map starts it half-way through.</summary>
    public static Song LevelMap => new()
    {
        Bpm = 96,
        Chords = new[] { "F", "Dm", "Bb", "C" },
        Bass = "R...F...R...F.O.",
        Arp = "0.2.1.3.0.2.1.2.",
        Lead = new[]
        {
            "A5 - - - C6 - A5 - G5 - F5 - - - . .",
            "D5 - F5 - A5 - - - G5 - F5 - E5 - - -",
            "F5 - - - D5 - F5 - Bb5 - - - A5 - G5 -",
            "E5 - - - G5 - - - C5 - - - . . . .",
        },
        Kick = "x.......x.......",
        Snare = "....x.......x...",
        Hat = "..x...x...x...x.",
        DrumGain = 0.5f,
        BassSound = new(Wave.Triangle, new(0.003f, 0.2f, 0.5f, 0.05f), 0.55f),
        ArpSound = new(Wave.Sine, Envelope.Pluck(0.22f), 0.3f) { Pan = -0.3f },
        LeadSound = new(Wave.Sine, new(0.03f, 0.1f, 0.8f, 0.08f), 0.3f) { Pan = 0.15f, VibratoSemitones = 0.25f, EchoSeconds = 0.31f, EchoMix = 0.25f },
    };

    /// <summary>City platform levels: driving and upbeat in G.</summary>
    public static Song City => new()
    {
        Bpm = 140,
        Chords = new[] { "G", "Em", "C", "D", "G", "Em", "C", "D" },
        Bass = "R.R.R.R.R.R.F.O.",
        Stabs = "..x-..x-..x-..x-",
        Lead = new[]
        {
            "B5 - D6 - B5 - G5 - A5 - B5 - D6 - - -",
            "E6 - D6 - B5 - G5 - A5 - - - G5 - E5 -",
            "G5 - - - E5 - G5 - C6 - B5 - A5 - G5 -",
            "F#5 - - - A5 - - - D6 - - - . . . .",
            "B5 - D6 - G6 - D6 - B5 - D6 - G6 - - -",
            "G6 - F#6 - E6 - D6 - B5 - - - G5 - A5 -",
            "C6 - B5 - A5 - G5 - E5 - G5 - A5 - C6 -",
            "B5 - - - A5 - - - F#5 - - - D5 - . .",
        },
        Kick = "x...x...x...x.x.",
        Snare = "....x.......x...",
        Hat = "xxxxxxxxxxxxxxo.",
        LeadSound = new(Wave.Square, new(0.004f, 0.08f, 0.6f, 0.04f), 0.2f) { Duty = 0.5f, LowPassHz = 5000, Pan = 0.1f, VibratoSemitones = 0.1f },
    };

    /// <summary>Ship levels: synth-wave in A minor, pulsing bass, echoing arpeggio, wide pads.</summary>
    public static Song Space => new()
    {
        Bpm = 122,
        Chords = new[] { "Am", "F", "C", "G", "Am", "F", "G", "E" },
        Bass = "R.RRR.RRR.RRR.RO",
        Arp = "0123012301230123",
        Pad = true,
        Lead = new[]
        {
            "E5 - - - - - - - A5 - - - G5 - - -",
            "F5 - - - - - - - C5 - - - . . . .",
            "E5 - - - G5 - - - C6 - - - B5 - - -",
            "D6 - - - - - - - B5 - - - . . . .",
            "C6 - - - B5 - - - A5 - - - E5 - - -",
            "F5 - - - A5 - - - C6 - - - A5 - - -",
            "B5 - - - D6 - - - G5 - - - B5 - - -",
            "G#5 - - - - - - - E5 - - - . . . .",
        },
        Kick = "x...x...x...x...",
        Snare = "....x.......x...",
        Hat = "..x...x...x...x.",
        BassSound = new(Wave.Saw, new(0.002f, 0.08f, 0.5f, 0.03f), 0.4f) { LowPassHz = 600, Resonance = 1.5f },
        ArpSound = new(Wave.Square, new(0.002f, 0.06f, 0.2f, 0.03f), 0.12f) { Duty = 0.3f, LowPassHz = 3000, Pan = -0.4f, EchoSeconds = 0.369f, EchoFeedback = 0.35f, EchoMix = 0.4f },
        PadSound = new(Wave.Saw, new(0.4f, 0.5f, 0.7f, 0.4f), 0.08f) { DetuneCents = 12, LowPassHz = 1400, Pan = 0.2f },
        LeadSound = new(Wave.Sine, new(0.02f, 0.2f, 0.7f, 0.2f), 0.3f) { Pan = 0.15f, VibratoSemitones = 0.2f, EchoSeconds = 0.369f, EchoMix = 0.35f },
    };

    /// <summary>The first ship level, coming home: the space sound, but heroic, in D minor.</summary>
    public static Song SpaceEarth => new()
    {
        Bpm = 120,
        Chords = new[] { "Dm", "Bb", "F", "C", "Dm", "Bb", "C", "A" },
        Bass = "R.R.R.RFR.R.R.RO",
        Arp = "0.1.2.3.0.1.2.3.",
        Pad = true,
        Lead = new[]
        {
            "D5 - - - F5 - - - A5 - - - - - G5 -",
            "F5 - - - D5 - - - Bb4 - - - - - . .",
            "C5 - - - F5 - - - A5 - - - C6 - - -",
            "G5 - - - - - - - E5 - - - . . . .",
            "F5 - - - A5 - - - D6 - - - C6 - - -",
            "Bb5 - - - A5 - - - F5 - - - D5 - - -",
            "E5 - - - G5 - - - C6 - - - E6 - - -",
            "C#6 - - - - - - - A5 - - - . . . .",
        },
        Kick = "x...x...x...x..x",
        Snare = "....x.......x...",
        Hat = "x.x.x.x.x.x.x.x.",
        ArpSound = new(Wave.Square, new(0.002f, 0.06f, 0.25f, 0.03f), 0.12f) { Duty = 0.25f, LowPassHz = 3500, Pan = -0.4f, EchoSeconds = 0.375f, EchoMix = 0.35f },
        PadSound = new(Wave.Saw, new(0.3f, 0.5f, 0.7f, 0.4f), 0.08f) { DetuneCents = 10, LowPassHz = 1800, Pan = 0.2f },
        LeadSound = new(Wave.Saw, new(0.01f, 0.15f, 0.7f, 0.1f), 0.2f) { DetuneCents = 6, LowPassHz = 2800, Pan = 0.1f, VibratoSemitones = 0.15f, EchoSeconds = 0.375f, EchoMix = 0.25f },
    };

    /// <summary>Boss and climbing levels: fast, tense, E minor with a chugging bass and driven stabs.</summary>
    public static Song Fortress => new()
    {
        Bpm = 150,
        Chords = new[] { "Em", "Em", "C", "D", "Em", "Em", "C", "B" },
        Bass = "RRR.RRR.RRR.RRFO",
        Stabs = "x--x--x---x--x--",
        Lead = new[]
        {
            "E5 - - - B4 - - - E5 - F#5 - G5 - - -",
            "F#5 - E5 - D5 - B4 - - - - - . . . .",
            "E5 - - - G5 - - - C6 - B5 - G5 - - -",
            "A5 - - - F#5 - - - D5 - - - . . . .",
            "B5 - - - G5 - - - E5 - G5 - B5 - - -",
            "C6 - B5 - A5 - G5 - F#5 - - - E5 - - -",
            "G5 - - - E5 - - - C5 - E5 - G5 - - -",
            "D#5 - - - F#5 - - - B5 - - - . . . .",
        },
        Kick = "x.x...x.x.x...x.",
        Snare = "....x.......x..x",
        Hat = "x.x.x.x.x.x.x.x.",
        BassSound = new(Wave.Saw, new(0.002f, 0.06f, 0.6f, 0.02f), 0.4f) { LowPassHz = 900, Resonance = 1.3f, Drive = 1.5f },
        StabSound = new(Wave.Saw, new(0.003f, 0.1f, 0.6f, 0.05f), 0.09f) { DetuneCents = 15, LowPassHz = 2500, Drive = 2f, Pan = -0.2f },
        LeadSound = new(Wave.Square, new(0.004f, 0.1f, 0.6f, 0.05f), 0.18f) { Duty = 0.3f, LowPassHz = 4500, Pan = 0.2f, VibratoSemitones = 0.15f },
    };

    /// <summary>After the boss: a slow, proud fanfare in C.</summary>
    public static Song BossEnding => new()
    {
        Bpm = 96,
        Chords = new[] { "C", "F", "G", "C" },
        Bass = "R.......F.......",
        Pad = true,
        Lead = new[]
        {
            "G4 - - G4 C5 - - - E5 - - - G5 - - -",
            "A5 - - - G5 - - - F5 - - - A5 - - -",
            "G5 - - - B5 - - - D6 - - - B5 - - -",
            "C6 - - - - - - - - - - - . . . .",
        },
        Kick = "x.......x.......",
        Snare = "........o.......",
        Hat = "x...x...x...x...",
        DrumGain = 0.7f,
        BassSound = new(Wave.Triangle, new(0.01f, 0.3f, 0.6f, 0.1f), 0.55f),
        PadSound = new(Wave.Saw, new(0.2f, 0.5f, 0.7f, 0.4f), 0.09f) { DetuneCents = 8, LowPassHz = 2000 },
        LeadSound = new(Wave.Saw, new(0.02f, 0.15f, 0.75f, 0.12f), 0.25f) { DetuneCents = 5, LowPassHz = 2400, Resonance = 1.1f, VibratoSemitones = 0.12f, EchoSeconds = 0.3125f, EchoMix = 0.2f },
    };
}
