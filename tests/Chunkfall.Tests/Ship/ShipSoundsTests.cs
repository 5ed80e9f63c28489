/*
 * Listens to the ship levels through the audio mixer and the sound components, and measures the
 * generated clips themselves. The main test replays a recorded winning input for each level, notes
 * every clip found in an active voice after each step, and compares the names with those gathered
 * from the tower's content files. The blast and shield tests step the runtime by hand and read
 * which sound an object carries or plays. The sound kit and the tower's clip names are static and
 * lazy, so they are built once, on first use, and shared by all the tests.
 */
using System.Text.RegularExpressions;
using Chunkfall.Content.Sound;
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Input;
using Chunkfall.Level;
using Chunkfall.Progress;
using Chunkfall.Tests.Runs;
using Microsoft.Xna.Framework;

namespace Chunkfall.Tests.Ship;

/// <summary>
/// The ship levels sound like space: played through their winning scripts, nothing the tower's content plays
/// is heard (the explosions included), and each level's own voices are; the ship's sounds read as what they are.
/// </summary>
public sealed class ShipSoundsTests : LevelRunFixture
{
    static readonly Lazy<SoundKit> Kit = new(() => SoundKit.Generate());

    /// <summary>Clips named by the tower, climbing and boss content: scenes and templates that are not the ship's.
    /// The HUD's (its windows and buttons) and the coins' are every level's.</summary>
    static readonly Lazy<HashSet<string>> TowerClips = new(() =>
    {
        string content = Path.Combine(AppContext.BaseDirectory, "content");
        var templates = Directory.GetFiles(Path.Combine(content, "templates"), "*.json", SearchOption.AllDirectories);
        var everyLevel = templates.Where(f => Path.GetFileName(f) is "HUD.json" or "coinGold.json" or "coinSilver.json");
        // Templates count unless they lie in a `ship` folder. Scenes count by the number their
        // file name starts with: 02 to 13 and 26 to 39, which leaves out the ship levels 14 to 17.
        var files = templates.Where(f => !f.Contains($"{Path.DirectorySeparatorChar}ship{Path.DirectorySeparatorChar}"))
            .Concat(Directory.GetFiles(Path.Combine(content, "scenes"), "*.json", SearchOption.AllDirectories)
                .Where(f => Regex.IsMatch(Path.GetFileName(f), @"^(0[2-9]|1[0-3]|2[6-9]|3\d)-")));
        var clips = clipsIn(files);
        // Clips shared with the HUD and the coins are taken out last, since they may rightly be
        // heard in a ship level even where tower content names them too.
        clips.ExceptWith(clipsIn(everyLevel));
        return clips;
    });

    /// <summary>
    /// Searches the raw text instead of parsing the JSON, so it finds a clip at any depth, but only
    /// under a key spelled `Clip` and with a name of letters and digits.
    /// </summary>
    static HashSet<string> clipsIn(IEnumerable<string> files)
    {
        var clips = new HashSet<string>();
        foreach (var f in files)
            foreach (Match m in Regex.Matches(File.ReadAllText(f), "\"Clip\":\\s*\"([A-Za-z0-9]+)\"")) clips.Add(m.Groups[1].Value);
        return clips;
    }

    [Theory]
    // scene, script, frames allowed, the level's own voices that must be heard
    [InlineData(14, "level13-win.input", 12000, "shipShot hullHit blastSmall boosterSeparation rockHit")]
    [InlineData(15, "level14-win.input", 11000, "shipShot hullHit blastLarge rockBreak")]
    [InlineData(16, "level15-win.input", 11000, "drillWarning electricBolt gateCharge gateHum")]
    [InlineData(17, "level16-win.input", 11500, "missileHoming rumble stationHum")]
    public void A_won_ship_level_plays_its_own_sounds_and_none_of_the_towers(int scene, string script, int frames, string own)
    {
        // With an empty set the search for tower sounds would pass whatever was played.
        Assert.NotEmpty(TowerClips.Value);
        Assert.Contains("explode", TowerClips.Value);   // the large explosion's own sound is the tower's
        // The script holds only input, so the random numbers must be the same on each run for it
        // to still win.
        Rng.Seed(7);
        SaveSystem.playerData.unlockedLevels = scene - 1;
        SaveSystem.savePlayer();
        _rt.LoadSceneNow(scene);
        InputSystem.Of(_rt).AddSource(ScriptedInput.FromFile(Path.Combine(AppContext.BaseDirectory, "Runs", script)));
        var hud = _rt.FindWithTag("Canvas")!.GetComponent<CanvasUI>()!;
        var mixer = _rt.GetSystem<AudioSystem>()!.Mixer;

        var heard = new Dictionary<string, int>();
        // Ends when the end menu shows or the frames run out; the check after the loop tells the
        // two apart, so a lost run is not judged by its sounds.
        for (int f = 0; f < frames && !hud.endGameMenu!.ActiveInHierarchy; f++)
        {
            _rt.Step(Dt);
            // Keeps the first frame each clip was heard on, which the failure message prints.
            // Voices without a clip are skipped.
            for (int i = 0; i < mixer.ActiveVoiceCount; i++)
                if (mixer.GetActiveVoice(i).Clip is { } c && !heard.ContainsKey(c.Name)) heard[c.Name] = f;
        }
        Assert.True(hud.endGameMenu!.ActiveInHierarchy, $"{script}: not won");
        var tower = heard.Keys.Where(TowerClips.Value.Contains).Select(n => $"{n} (frame {heard[n]})").ToList();
        Assert.True(tower.Count == 0, $"{script}: tower sounds heard: {string.Join(", ", tower)}");
        foreach (var name in own.Split(' '))
            Assert.True(heard.ContainsKey(name), $"{script}: '{name}' never heard (heard: {string.Join(" ", heard.Keys.Order())})");
    }

    [Fact]
    public void Bigger_blasts_last_longer_and_sound_deeper_and_the_player_s_shot_is_short_and_bright()
    {
        var sizes = new[] { "hullHit", "blastSmall", "blastLarge", "shipDestroyed" }.Select(n => Kit.Value.Get(n)).ToList();
        // Each clip is compared with the one before it, so the order of the names above is the
        // expected order of length.
        for (int i = 1; i < sizes.Count; i++)
            Assert.True(sizes[i].Length > sizes[i - 1].Length, $"{sizes[i].Name} ({sizes[i].Length:0.00} s) is not longer than {sizes[i - 1].Name}");
        Assert.True(lowShare("blastLarge") > lowShare("blastSmall"), $"the large blast ({lowShare("blastLarge"):0.00} of its energy below 150 Hz) is not deeper than the small one ({lowShare("blastSmall"):0.00})");
        Assert.True(lowShare("rockHit") > lowShare("hullHit"), $"a rock knock ({lowShare("rockHit"):0.00}) is not duller than a hull hit ({lowShare("hullHit"):0.00})");
        // Fired up to eight times a second: one shot is over before the next.
        Assert.InRange(Kit.Value.Get("shipShot").Length, 0.05f, 0.125f);
    }

    [Fact]
    public void An_enemy_s_own_blast_does_not_stay_on_the_reused_explosion()
    {
        Engine.Storage.Prefs.SetInt(Chunkfall.Ship.SceneManager2.tutorialKey, 1);
        _rt.LoadSceneNow(15);
        _rt.Step(Dt);
        var freeNodes = _rt.FindWithTag("FreeNodes")!.Transform;
        var scout = GameObject.InstantiateInactive(_rt.Resources.Load("Scout")!, freeNodes);
        scout.SetActive(true);
        _rt.Step(Dt);
        scout.GetComponent<Chunkfall.Ship.EnemyShip>()!.hurtOrDestroy(99);
        _rt.Step(Dt);
        var blasts = _rt.FindAll<Chunkfall.Contents.Explosion>();
        // Comparing whole lists also demands that there is exactly one explosion.
        Assert.Equal(new[] { "blastSmall" }, blasts.Select(e => e.sound!.ClipName));
        // Gives the blast time to finish, so its copy is free again and the spawns below can pick
        // it up with whatever clip it was left with.
        for (int i = 0; i < 60; i++) _rt.Step(Dt);
        Assert.Empty(_rt.FindAll<Chunkfall.Contents.Explosion>());

        // Every copy the pool holds comes back with the space sound of a plain explosion.
        for (int i = 0; i < 8; i++) Chunkfall.Contents.FreeObjects.spawn("Explosion", Vector3.Zero);
        _rt.Step(Dt);
        Assert.All(_rt.FindAll<Chunkfall.Contents.Explosion>(), e => Assert.Equal("blastLarge", e.sound!.ClipName));
    }

    public static TheoryData<string> ShieldEnds() => new() { "spent by a hit", "switched off" };

    [Theory]
    [MemberData(nameof(ShieldEnds))]
    public void The_ship_s_shield_sounds_as_it_rises_and_once_as_it_goes(string end)
    {
        Engine.Storage.Prefs.SetInt(Chunkfall.Ship.SceneManager2.tutorialKey, 1);
        Engine.Storage.Prefs.SetInt("powerUpTutorial", 1);
        // No shield is carried over from the save, so the one raised below is the only one in
        // play.
        SaveSystem.playerData.shipShield = 0;
        _rt.LoadSceneNow(15);
        var ship = _rt.FindWithTag("Player")!.GetComponent<Chunkfall.Ship.MainShipController>()!;
        _rt.Step(Dt);
        ship.StartRoutine(ship.activateShield(true));
        _rt.Step(Dt);
        Assert.True(ship.shieldUpSound!.IsPlaying);
        Assert.False(ship.shieldDownSound!.IsPlaying);
        // Lets the shield finish rising; a hit before it is active would not test the shield being
        // spent.
        for (int i = 0; i < 90; i++) _rt.Step(Dt);
        Assert.True(ship.shieldActive);
        Assert.False(ship.shieldDownSound.IsPlaying);

        // Both ends must reach the same state and the same sound, though one goes through the
        // damage code and the other through the routine that also raises the shield.
        if (end == "spent by a hit") ship.hurtAndKillAction(1, Vector2.Zero);
        else ship.StartRoutine(ship.activateShield(false));
        _rt.Step(Dt);
        Assert.False(ship.shieldActive);
        Assert.True(ship.shieldDownSound.IsPlaying, $"no sound when the shield was {end}");
        // The HUD switching the spent shield off afterwards does not pop it a second time.
        for (int i = 0; i < 60 && ship.shieldDownSound.IsPlaying; i++) _rt.Step(Dt);
        // The first sound must be over, or the last check could not tell a second pop from the
        // rest of the first.
        Assert.False(ship.shieldDownSound.IsPlaying);
        ship.StartRoutine(ship.activateShield(false));
        _rt.Step(Dt);
        Assert.False(ship.shieldDownSound.IsPlaying);
    }

    /// <summary>The share of a clip's energy below about 150 Hz (a one-pole low-pass).</summary>
    static double lowShare(string name)
    {
        var s = Kit.Value.Get(name).ToFloats();
        // `a` is the filter's step per sample for a 150 Hz cutoff at 44100 samples a second, about
        // 0.021: each sample moves `y` that small part of the way towards `x`, so slow swings pass
        // and fast ones are flattened.
        float a = 1f - MathF.Exp(-2f * MathF.PI * 150f / 44100f), y = 0f;
        double low = 0, all = 0;
        foreach (var x in s) { y += a * (x - y); low += y * y; all += x * x; }
        // Energy is the sum of squared samples, so the ratio does not depend on how loud the clip
        // is, and clips of different volume can be compared.
        return low / all;
    }
}
