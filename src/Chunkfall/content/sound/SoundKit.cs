using System.Collections.Concurrent;
using Chunkfall.Engine.Audio;

namespace Chunkfall.Content.Sound;

public enum SoundKind { Effect, Loop, Music }

/// <summary>A named sound and how to make it (interleaved 16-bit samples); music also says its length in
/// frames without being made (<see cref="Frames"/>).</summary>
public sealed record SoundRecipe(string Name, SoundKind Kind, int Channels, Func<short[]> Make, Func<int>? Frames = null);

/// <summary>
/// The game's sounds, synthesised at start-up from the recipes below (no sound files ship with the game).
/// Names are the clip names scenes refer to. Generation is deterministic and runs in parallel; at start-up
/// the effects and the first scene's music are made. Clips are kept as 16-bit samples: half the memory of
/// floats, and the synthesis has no detail below that. The music tracks are deferred clips: each is made when
/// a scene is about to play it (or when a source starts it) and only the <see cref="MusicKept"/> tracks made
/// last keep their samples (about 2.5 MB a track), since one track plays at a time.
/// </summary>
public sealed class SoundKit
{
    /// <summary>Every clip the kit makes: effects (one-shots), loops (for looping sources) and music.</summary>
    public static readonly IReadOnlyList<SoundRecipe> Recipes = new SoundRecipe[]
    {
        Fx("jump", SoundEffects.Jump),
        Fx("wallJump", SoundEffects.WallJump),
        Fx("land", SoundEffects.Land),
        Fx("hurt", SoundEffects.Hurt),
        Fx("death", SoundEffects.Death),
        Fx("explode", SoundEffects.Explode),
        Fx("scream", SoundEffects.Scream),
        Loop("snore", SoundEffects.Snore),
        Fx("coinPickUp", SoundEffects.CoinPickUp),
        Fx("coinSlam", SoundEffects.CoinSlam),
        Fx("purchase", SoundEffects.Purchase),
        Fx("powerUp", SoundEffects.PowerUp),
        Fx("powerUpEnd", SoundEffects.PowerUpEnd),
        Fx("shield", SoundEffects.Shield),
        Fx("heartBreak", SoundEffects.HeartBreak),
        Fx("checkpointFlag", SoundEffects.CheckpointFlag),
        Fx("finishFanfare", SoundEffects.FinishFanfare),
        Fx("winning", SoundEffects.Winning),
        Fx("loser", SoundEffects.Loser),
        Fx("unlock", SoundEffects.Unlock),
        Fx("newLevelUnlocked", SoundEffects.NewLevelUnlocked),
        Fx("shine", SoundEffects.Shine),
        Fx("confetti", SoundEffects.Confetti),
        Fx("buttonClick", SoundEffects.ButtonClick),
        Fx("buttonPop", SoundEffects.ButtonPop),
        Fx("levelDot", SoundEffects.LevelDot),
        Fx("resultsTick", SoundEffects.ResultsTick),
        Fx("newChat", SoundEffects.NewChat),
        Fx("beep", SoundEffects.Beep),
        Fx("warning", SoundEffects.Warning),
        Loop("tickingClock", SoundEffects.TickingClock),
        Loop("targeting", SoundEffects.Targeting),
        Fx("robotShoot", SoundEffects.RobotShoot),
        Fx("robotExplode", SoundEffects.RobotExplode),
        Fx("hit", SoundEffects.Hit),
        Loop("robotWalk", SoundEffects.RobotWalk),
        Fx("zap", SoundEffects.Zap),
        Loop("electricity", SoundEffects.Electricity),
        Loop("laserHum", SoundEffects.LaserHum),
        Fx("laserBuildUp", SoundEffects.LaserBuildUp),
        Fx("laserShoot", SoundEffects.LaserShoot),
        Fx("missileLaunch", SoundEffects.MissileLaunch),
        Fx("trampoline", SoundEffects.Trampoline),
        Fx("platformFall", SoundEffects.PlatformFall),
        Fx("crumble", SoundEffects.Crumble),
        Fx("glass", SoundEffects.Glass),
        Fx("glassCrack", SoundEffects.GlassCrack),
        Fx("glassSlide", SoundEffects.GlassSlide),
        Fx("doorOpen", SoundEffects.DoorOpen),
        Fx("waterPour", SoundEffects.WaterPour),
        Fx("swing", SoundEffects.Swing),
        Fx("whoosh", SoundEffects.Whoosh),
        Loop("exhaust", SoundEffects.Exhaust),
        Fx("engineStart", SoundEffects.EngineStart),
        Fx("acceleration", SoundEffects.Acceleration),
        Loop("rumble", SoundEffects.Rumble),
        Loop("hover", SoundEffects.Hover),
        Loop("portal", SoundEffects.Portal),
        Loop("fire", SoundEffects.Fire),
        // Cut-scene voices: the hero's lines and the tyrant's.
        Fx("voiceHero1", () => VoiceSounds.Hero(1)), Fx("voiceHero2", () => VoiceSounds.Hero(2)),
        Fx("voiceHero3", () => VoiceSounds.Hero(3)), Fx("voiceHero4", () => VoiceSounds.Hero(4)),
        Fx("voiceBoss1", () => VoiceSounds.Boss(1)), Fx("voiceBoss2", () => VoiceSounds.Boss(2)),
        Fx("voiceBoss3", () => VoiceSounds.Boss(3)), Fx("voiceBoss4", () => VoiceSounds.Boss(4)),
        Loop("boostNodeHum", BoostSounds.NodeHum),
        Fx("boostNodeBurst", BoostSounds.NodeBurst),
        Loop("droneBuzz", PlatformContentSounds.DroneBuzz),
        Fx("cannonHop", PlatformContentSounds.CannonHop),
        Fx("cannonShot", PlatformContentSounds.CannonShot),
        Fx("mortarThunk", PlatformContentSounds.MortarThunk),
        Fx("birdChirp", PlatformContentSounds.BirdChirp),
        Fx("birdSquawk", PlatformContentSounds.BirdSquawk),
        Fx("umbrellaBoing", PlatformContentSounds.UmbrellaBoing),
        Fx("drill", HazardSounds.Drill),
        Loop("swingLoop", HazardSounds.SwingLoop),
        // The ship levels.
        Loop("shipEngine", ShipSounds.ShipEngine), Fx("shipShot", ShipSounds.ShipShot), Fx("shipHit", ShipSounds.ShipHit), Fx("shipDestroyed", ShipSounds.ShipDestroyed),
        Fx("boosterSeparation", ShipSounds.BoosterSeparation), Fx("shieldUp", ShipSounds.ShieldUp), Fx("shieldDown", ShipSounds.ShieldDown),
        Fx("enemyShot", ShipSounds.EnemyShot), Fx("electricBolt", ShipSounds.ElectricBolt), Fx("hullHit", ShipSounds.HullHit),
        Fx("rockHit", ShipSounds.RockHit), Fx("blastSmall", ShipSounds.BlastSmall), Fx("blastLarge", ShipSounds.BlastLarge),
        Fx("rockBreak", ShipSounds.RockBreak), Fx("missileHoming", ShipSounds.MissileHoming), Fx("drillWarning", ShipSounds.DrillWarning),
        Fx("gateCharge", ShipSounds.GateCharge), Loop("gateHum", ShipSounds.GateHum),
        Loop("ufoHover", ShipSounds.UfoHover), Loop("ufoBeam", ShipSounds.UfoBeam), Loop("stationHum", ShipSounds.StationHum),

        Music("mainMenuMusic", () => Songs.MainMenu),
        Music("levelMapMusic", () => Songs.LevelMap),
        Music("scene1Music", () => Songs.City),
        Music("scene2Music", () => Songs.Space),
        Music("scene2Level1EarthMusic", () => Songs.SpaceEarth),
        Music("scene3Music", () => Songs.Fortress),
        Music("bossEndingMusic", () => Songs.BossEnding),
    };

    private static SoundRecipe Fx(string name, Func<float[]> make) => new(name, SoundKind.Effect, 1, () => Pcm16(make()));
    private static SoundRecipe Loop(string name, Func<float[]> make) => new(name, SoundKind.Loop, 1, () => Pcm16(make()));
    private static SoundRecipe Music(string name, Func<Song> song) => new(name, SoundKind.Music, 2, () => song().Render(), () => Synth.Frames(song().Length));

    /// <summary>Music tracks that keep their samples: the one playing and the next scene's, made ahead.</summary>
    public const int MusicKept = 2;

    private readonly LinkedList<AudioClip> _madeMusic = new(); // most recently made first

    private static short[] Pcm16(float[] samples)
    {
        var pcm = new short[samples.Length];
        AudioClip.ToPcm16(samples, pcm);
        return pcm;
    }

    private readonly Dictionary<string, Lazy<AudioClip>> _clips;

    private SoundKit(bool parallel, IReadOnlyCollection<string> needNow, bool everythingNow)
    {
        _clips = Recipes.ToDictionary(r => r.Name, r => r.Kind == SoundKind.Music
            ? new Lazy<AudioClip>(AudioClip.Deferred(r.Name, r.Frames!(), r.Channels, Synth.Rate, r.Make, MusicMade))
            : new Lazy<AudioClip>(() => new AudioClip(r.Name, r.Make(), r.Channels, Synth.Rate), LazyThreadSafetyMode.ExecutionAndPublication));
        foreach (var n in needNow)
            if (!_clips.ContainsKey(n)) throw new KeyNotFoundException($"no sound named '{n}' in the sound kit");

        // Longest first (music), one recipe per take, so no worker ends up with two songs.
        var now = Recipes.Where(r => everythingNow || r.Kind != SoundKind.Music || needNow.Contains(r.Name))
                         .OrderBy(r => r.Kind == SoundKind.Music ? 0 : 1).Select(r => _clips[r.Name]).ToArray();
        void Make(Lazy<AudioClip> c) { if (c.Value.IsDeferred) c.Value.Load(background: false); }
        if (parallel) Parallel.ForEach(Partitioner.Create(now, EnumerablePartitionerOptions.NoBuffering), Make);
        else foreach (var c in now) Make(c);
    }

    /// <summary>A track's samples were made: it becomes the newest, and the oldest beyond <see cref="MusicKept"/>
    /// drops its samples (it is not the one playing: that one was made, or made ahead, after it).</summary>
    private void MusicMade(AudioClip clip)
    {
        List<AudioClip> drop = new();
        lock (_madeMusic)
        {
            _madeMusic.Remove(clip);
            _madeMusic.AddFirst(clip);
            while (_madeMusic.Count > MusicKept)
            {
                drop.Add(_madeMusic.Last!.Value);
                _madeMusic.RemoveLast();
            }
        }
        foreach (var c in drop) c.Unload();
    }

    /// <summary>The music tracks whose samples are in memory now.</summary>
    public IReadOnlyList<string> MusicInMemory()
    {
        lock (_madeMusic) return _madeMusic.Where(c => c.IsLoaded).Select(c => c.Name).ToList();
    }

    /// <summary>Builds every clip before returning (of the music, the last <see cref="MusicKept"/> tracks keep
    /// their samples). Each recipe is independent and seeded, so the result never varies.</summary>
    public static SoundKit Generate(bool parallel = true) => new(parallel, Array.Empty<string>(), everythingNow: true);

    /// <summary>
    /// For start-up: builds the effects and the tracks in <paramref name="needNow"/> before returning; the
    /// other tracks are made when a scene is about to play them (<see cref="AudioClip.Load"/>), or by the
    /// mixer once a source starts one.
    /// </summary>
    public static SoundKit Start(params string[] needNow) => new(true, needNow, everythingNow: false);

    /// <summary>Completes when every clip is built (music tracks are made when played).</summary>
    public Task AllReady => Task.CompletedTask;

    /// <summary>Whether the clip's samples are there.</summary>
    public bool IsReady(string name) => _clips.TryGetValue(name, out var c) && c.IsValueCreated && c.Value.IsLoaded;

    public IReadOnlyCollection<string> Names => _clips.Keys;

    /// <summary>Whether the kit has a sound of that name (without building it; for content checks).</summary>
    public bool Contains(string name) => _clips.ContainsKey(name);

    /// <summary>Every clip (waits for any still being built).</summary>
    public IEnumerable<AudioClip> Clips => _clips.Values.Select(c => c.Value);

    /// <summary>The clip of that name; an unknown name is an error that says which.</summary>
    public AudioClip Get(string name) =>
        _clips.TryGetValue(name, out var c) ? c.Value : throw new KeyNotFoundException($"no sound named '{name}' in the sound kit");

    public bool TryGet(string name, out AudioClip clip)
    {
        clip = _clips.TryGetValue(name, out var c) ? c.Value : null!;
        return clip is not null;
    }

    /// <summary>The game's two mixer groups: sound effects and music, each with its exposed volume parameter.</summary>
    public static void ConfigureMixer(Mixer mixer)
    {
        if (mixer.FindGroup("Sounds") is null) mixer.AddGroup("Sounds", "volumeSounds");
        if (mixer.FindGroup("Music") is null) mixer.AddGroup("Music", "volumeMusic");
    }
}
