/*
 * Tests the generated sound kit: its names, loudness, clip lengths, loop seams, pitch direction
 * and repeatability, and which music tracks stay in memory. Most tests read one shared kit that is
 * generated on first use, so they must leave its clips as they find them. The tests of background
 * start and track dropping make their own kit with SoundKit.Start, because they depend on what has
 * been loaded so far. Clip names come from hand-written lists or from SoundKit.Recipes, and the
 * helpers at the end turn raw samples into the figures that are compared.
 */
using System.Text.RegularExpressions;
using Chunkfall.Content.Sound;
using Chunkfall.Engine.Audio;

namespace Chunkfall.Tests.Content;

public class SoundKitTests
{
    /// <summary>
    /// Lazy runs Generate once, on the first Kit.Value, and other threads wait for that result. If
    /// Generate throws, the exception is kept and each test that uses Kit fails with it.
    /// </summary>
    private static readonly Lazy<SoundKit> Kit = new(() => SoundKit.Generate());

    /// <summary>
    /// Names are read from the recipe list, so a new recipe enters the theories below without an
    /// edit here.
    /// </summary>
    public static TheoryData<string> AllNames()
    {
        var d = new TheoryData<string>();
        foreach (var r in SoundKit.Recipes) d.Add(r.Name);
        return d;
    }

    /// <summary>
    /// This list is written by hand on purpose of the check: a renamed or removed recipe fails
    /// here, while AllNames would just follow the change.
    /// </summary>
    [Theory]
    // character, pick-ups, interface
    [InlineData("jump")] [InlineData("land")] [InlineData("hurt")] [InlineData("death")] [InlineData("explode")]
    [InlineData("coinPickUp")] [InlineData("coinSlam")] [InlineData("heartBreak")] [InlineData("powerUp")] [InlineData("shield")]
    [InlineData("checkpointFlag")] [InlineData("finishFanfare")] [InlineData("buttonClick")] [InlineData("buttonPop")]
    [InlineData("resultsTick")] [InlineData("tickingClock")] [InlineData("warning")]
    // robots and hazards
    [InlineData("robotShoot")] [InlineData("robotExplode")] [InlineData("trampoline")] [InlineData("platformFall")]
    [InlineData("crumble")] [InlineData("laserHum")] [InlineData("glass")] [InlineData("missileLaunch")]
    [InlineData("waterPour")]   // scenes look this clip up by name
    // one track per kind of scene, under the music player's names
    [InlineData("mainMenuMusic")] [InlineData("levelMapMusic")] [InlineData("scene1Music")] [InlineData("scene2Music")]
    [InlineData("scene2Level1EarthMusic")] [InlineData("scene3Music")] [InlineData("bossEndingMusic")]
    public void The_kit_has_every_sound_the_game_asks_for(string name)
    {
        var clip = Kit.Value.Get(name);
        Assert.Equal(name, clip.Name);
    }

    [Fact]
    public void Names_are_unique_lower_camel_case_and_unknown_names_are_reported()
    {
        var names = SoundKit.Recipes.Select(r => r.Name).ToList();
        // Distinct is case-sensitive, so names that differ only in case, such as "powerUp" and
        // "powerup", count as two.
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.All(names, n => Assert.Matches(new Regex("^[a-z][a-zA-Z0-9]*$"), n));
        var e = Assert.Throws<KeyNotFoundException>(() => Kit.Value.Get("jumpp"));
        Assert.Contains("'jumpp'", e.Message);
        Assert.False(Kit.Value.TryGet("jumpp", out _));
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_clip_is_audible_unclipped_and_within_its_length_bounds(string name)
    {
        var recipe = SoundKit.Recipes.Single(r => r.Name == name);
        var clip = Kit.Value.Get(name);
        // Bounds are in seconds. The last arm takes every kind that is neither Effect nor Loop, so
        // a new SoundKind would be held to the music lengths.
        var (min, max) = recipe.Kind switch
        {
            SoundKind.Effect => (0.03f, 2.5f),
            SoundKind.Loop => (0.4f, 3f),
            _ => (8f, 16.5f),
        };
        Assert.InRange(clip.Length, min, max);
        Assert.Equal(recipe.Kind == SoundKind.Music ? 2 : 1, clip.Channels);
        Assert.Equal(44100, clip.SampleRate);
        var samples = clip.ToFloats();
        // This must be checked apart from the peak: Max ranks NaN below every number, so a lone
        // NaN would not show there.
        Assert.All(samples, x => Assert.True(float.IsFinite(x)));
        float peak = samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.3f, 0.8f);
        // One loud spike could satisfy the peak range, so the RMS floor also asks for sound across
        // the clip. Stereo samples are measured together.
        Assert.InRange(Rms(samples), 0.015, 0.4);
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void One_shots_start_and_end_without_a_click_and_loops_have_no_seam(string name)
    {
        var recipe = SoundKit.Recipes.Single(r => r.Name == name);
        var clip = Kit.Value.Get(name);
        for (int ch = 0; ch < clip.Channels; ch++)
        {
            var s = Channel(clip, ch);
            if (recipe.Kind == SoundKind.Effect)
            {
                Assert.InRange(MathF.Abs(s[0]), 0f, 0.02f);
                Assert.InRange(MathF.Abs(s[^1]), 0f, 0.02f);
            }
            else
            {
                // Played on repeat, the step from the last sample back to the first must be no bigger than the
                // largest steps around it (a saw's own edge may fall on the seam; a click stands out).
                const int around = 1024;
                float seam = MathF.Abs(s[0] - s[^1]);
                // Finds the largest sample-to-sample step among the first 1023 and the last 1023
                // steps. The channel needs at least 1024 samples; the shortest loop allowed above,
                // 0.4 s at 44100 Hz, has 17640.
                float local = 0f;
                for (int i = 1; i < around; i++)
                    local = MathF.Max(local, MathF.Max(MathF.Abs(s[i] - s[i - 1]), MathF.Abs(s[^i] - s[^(i + 1)])));
                // With a largest nearby step of 0.02 the seam may be up to 0.0251. The added 1e-4
                // lets ends that are almost silent pass, where the nearby steps are close to zero.
                Assert.True(seam <= 1.25f * local + 1e-4f,
                    $"{name} channel {ch}: seam step {seam:0.0000}, largest step nearby {local:0.0000}");
            }
        }
    }

    [Theory]
    [InlineData("jump", true)]
    [InlineData("powerUp", true)]
    [InlineData("death", false)]
    [InlineData("powerUpEnd", false)]
    [InlineData("platformFall", false)]
    [InlineData("hurt", false)]
    // the ship levels
    [InlineData("shieldUp", true)]
    [InlineData("gateCharge", true)]
    [InlineData("shieldDown", false)]
    [InlineData("shipShot", false)]
    [InlineData("enemyShot", false)]
    [InlineData("shipDestroyed", false)]
    public void Rising_and_falling_effects_move_in_pitch_the_way_they_read(string name, bool rises)
    {
        var s = Kit.Value.Get(name).ToFloats();
        int n = s.Length;
        // Crossing rate stands in for pitch. The early window runs from 2% to 15% of the clip and
        // the late one from 50% to 70%: for 44100 samples, 5733 from index 882 and 8820 from index
        // 22050.
        double early = ZeroCrossingRate(s.AsSpan(n / 50, n * 13 / 100)), late = ZeroCrossingRate(s.AsSpan(n / 2, n / 5));
        if (rises) Assert.True(late > early * 1.3, $"{name}: {early:0.000} -> {late:0.000}");
        else Assert.True(late < early / 1.3, $"{name}: {early:0.000} -> {late:0.000}");
    }

    [Fact]
    public async Task Generation_is_deterministic_and_the_background_start_gives_the_same_clips()
    {
        var again = SoundKit.Generate(parallel: false);
        var started = SoundKit.Start("scene1Music");
        // Start must return with the chosen track and the effect already usable; the rest is
        // promised only once AllReady completes. The 30 s limit turns a hang into a failure.
        Assert.True(started.IsReady("scene1Music"));
        Assert.True(started.IsReady("jump"));
        await started.AllReady.WaitAsync(TimeSpan.FromSeconds(30));
        foreach (var r in SoundKit.Recipes)
        {
            Assert.Equal(Kit.Value.Get(r.Name).ToFloats(), again.Get(r.Name).ToFloats());
            Assert.Equal(Kit.Value.Get(r.Name).ToFloats(), started.Get(r.Name).ToFloats());
        }
        // The unknown track has to throw from the Start call itself, not later through AllReady.
        Assert.Throws<KeyNotFoundException>(() => SoundKit.Start("noSuchTrack"));
    }

    [Fact]
    public void Only_the_music_tracks_made_last_keep_their_samples()
    {
        var kit = SoundKit.Start("mainMenuMusic");
        // Skip(1) below stands for "all the other tracks", so mainMenuMusic must be the first
        // music recipe.
        var tracks = SoundKit.Recipes.Where(r => r.Kind == SoundKind.Music).Select(r => r.Name).ToList();
        Assert.Equal(["mainMenuMusic"], kit.MusicInMemory());
        Assert.All(tracks.Skip(1), t => Assert.False(kit.IsReady(t), t));
        foreach (var t in tracks.Skip(1)) kit.Get(t).Load(background: false);
        // Tracks were loaded in recipe order, so the survivors are the last MusicKept of them. If
        // that were 2, tracks A, B, C, D would leave C and D; reading A again then drops C, the
        // older one.
        Assert.Equal(tracks.AsEnumerable().Reverse().Take(SoundKit.MusicKept).Order(), kit.MusicInMemory().Order());
        Assert.All(tracks.SkipLast(SoundKit.MusicKept), t => Assert.False(kit.IsReady(t), t));
        // A dropped track comes back when read, and pushes the oldest one out.
        Assert.Equal(Kit.Value.Get(tracks[0]).GetSample(1000), kit.Get(tracks[0]).GetSample(1000));
        Assert.True(kit.IsReady(tracks[0]));
        Assert.False(kit.IsReady(tracks[^SoundKit.MusicKept]));
    }

    [Fact]
    public void Effects_are_not_copies_of_each_other()
    {
        var effects = SoundKit.Recipes.Where(r => r.Kind != SoundKind.Music).Select(r => Kit.Value.Get(r.Name)).ToList();
        var samples = effects.Select(e => e.ToFloats()).ToList();
        for (int i = 0; i < effects.Count; i++)
            for (int j = i + 1; j < effects.Count; j++)
            {
                var (a, b) = (samples[i], samples[j]);
                int n = Math.Min(a.Length, b.Length);
                double dot = 0, na = 0, nb = 0;
                for (int k = 0; k < n; k++) { dot += a[k] * b[k]; na += a[k] * a[k]; nb += b[k] * b[k]; }
                // Normalised correlation over the shorter length, with both clips aligned at
                // sample 0. A copy at another volume still scores about 1, while a shifted copy
                // may not. The 1e-12 avoids dividing by zero on silence.
                double corr = dot / Math.Sqrt(na * nb + 1e-12);
                Assert.True(corr < 0.9, $"{effects[i].Name} and {effects[j].Name} correlate at {corr:0.00}");
            }
    }

    [Fact]
    public void The_mixer_gets_the_sounds_and_music_groups_once()
    {
        var m = new Mixer();
        SoundKit.ConfigureMixer(m);
        SoundKit.ConfigureMixer(m);
        Assert.Equal(new[] { "Sounds", "Music" }, m.Groups.Select(g => g.Name));
        Assert.True(m.SetFloat("volumeSounds", -24f));
        Assert.True(m.SetFloat("volumeMusic", -80f));
        // -80 dB has to mean true silence: the plain decibel formula would give 0.0001, not 0.
        Assert.Equal(0f, m.FindGroup("Music")!.Gain);
    }

    [Fact]
    public void Songs_reject_patterns_of_the_wrong_length()
    {
        // The lead has four steps and the bass below has four characters; the lead's error must
        // mention the 16 that is expected.
        var song = new Song { Bpm = 120, Chords = new[] { "C" }, Lead = new[] { "C5 - - ." } };
        Assert.Contains("16", Assert.Throws<InvalidOperationException>(() => song.Render()).Message);
        var bass = new Song { Bpm = 120, Chords = new[] { "C" }, Bass = "R.R." };
        Assert.Throws<InvalidOperationException>(() => bass.Render());
    }

    private static double Rms(float[] s) => Math.Sqrt(s.Sum(x => (double)x * x) / s.Length);

    private static float[] Channel(AudioClip c, int ch)
    {
        var s = c.ToFloats();
        // Stereo samples are interleaved, so channel 1 of frame 3 is at index 7. The factor 2 is
        // fixed, so this handles mono and stereo only.
        return c.Channels == 1 ? s : Enumerable.Range(0, c.FrameCount).Select(i => s[2 * i + ch]).ToArray();
    }

    private static double ZeroCrossingRate(ReadOnlySpan<float> s)
    {
        int z = 0;
        // Zero counts as positive, so -0.1, 0, 0.1 is one crossing and a run of zeros adds none.
        for (int i = 1; i < s.Length; i++) if ((s[i - 1] < 0) != (s[i] < 0)) z++;
        return (double)z / s.Length;
    }
}
