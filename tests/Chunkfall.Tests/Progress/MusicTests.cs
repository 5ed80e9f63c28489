/*
 * Tests MusicManager: the conversion between slider and decibels, the choice of track for a scene,
 * fades, and the handover between managers. Each test makes a silent-start TestGame, creates a
 * manager in it and then lets game time run, since fades progress only as frames are stepped.
 * Fades of a newly chosen track aim at a share of maxVolume, whereas a fade of the current track
 * aims at the given volume itself. Many waits run slightly past the fade time so that the end
 * value can be checked closely.
 */
using Chunkfall.Engine.Core;
using Chunkfall.Progress;

namespace Chunkfall.Tests.Progress;

public sealed class MusicTests : IDisposable
{
    TestGame? game;
    public void Dispose() => game?.Dispose();

    TestGame Game() => game = new TestGame(0);

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, -80f)]
    [InlineData(0.7f, -24f)]
    [InlineData(0.5f, -40f)]
    public void A_slider_value_maps_linearly_to_decibels_and_back(float slider, float decibels)
    {
        var g = Game();
        // The scale is 80 × (slider − 1), so 0.7 gives −24 and 0.5 gives −40. The way back is 1 +
        // decibels / 80.
        Assert.Equal(decibels, MusicManager.sliderToDecibels(slider), 1e-4f);
        Assert.Equal(slider, MusicManager.decibelsToSlider(decibels), 1e-5f);

        // Through the mixer's exposed parameter, as the settings screen and the main menu use it.
        Assert.True(g.audio.Mixer.SetFloat("volumeMusic", MusicManager.sliderToDecibels(slider)));
        Assert.True(g.audio.Mixer.GetFloat("volumeMusic", out var read));
        Assert.Equal(slider, MusicManager.decibelsToSlider(read), 1e-5f);
        var group = g.audio.Mixer.FindGroup("Music")!;
        // As a plain gain, −80 dB would still be 0.0001. An exact 0 shows that the mixer treats
        // this end of the scale as fully silent.
        if (slider == 0f) Assert.Equal(0f, group.Gain);   // the bottom of the slider is silence
        if (slider == 1f) Assert.Equal(1f, group.Gain);
    }

    /// <summary>
    /// The rows sit on the borders of each range: 2 to 13, 14 to 25 and 26 to 38 share a track, and
    /// −1 has none.
    /// </summary>
    [Theory]
    [InlineData(0, "mainMenuMusic")]
    [InlineData(1, "levelMapMusic")]
    [InlineData(2, "scene1Music")]
    [InlineData(13, "scene1Music")]
    [InlineData(14, "scene2Music")]
    [InlineData(25, "scene2Music")]
    [InlineData(26, "scene3Music")]
    [InlineData(38, "scene3Music")]
    [InlineData(-1, null)]
    public void Each_scene_has_its_track(int buildIndex, string? track)
    {
        var music = Game().MakeMusicManager();
        Assert.Equal(track, music.musicForScene(buildIndex)?.Name);
    }

    [Fact]
    public void Created_it_notes_full_loudness_and_moves_to_the_persistent_scene()
    {
        var g = Game();
        var music = g.MakeMusicManager(0.8f);
        Assert.Same(music, MusicManager.instance);
        Assert.Same(music.GetComponent<Chunkfall.Engine.Audio.AudioSource>(), music.source);
        // The volume the source has at creation becomes the reference that later fades of a new
        // track are scaled by.
        Assert.Equal(0.8f, music.maxVolume);
        Assert.Same(g.rt.PersistentScene, music.GameObject.Scene);
    }

    [Fact]
    public void A_track_starts_from_its_beginning_and_fades_to_a_share_of_full_loudness()
    {
        var g = Game();
        var music = g.MakeMusicManager(0.8f);
        music.fadeSound(music.mainMenuMusic, 1f, 0.4f);
        // Lets the first track run to about 2 s, so that a time near 0 after the switch can only
        // come from a restart.
        g.Seconds(2f);
        Assert.InRange(music.source!.Time, 1.9f, 2.1f);

        // Set by hand to give the next fade a known starting point; the first fade ended long
        // before.
        music.source.Volume = 0.2f;
        music.fadeSound(music.scene1Music, 0.5f, 1f);
        Assert.Equal("scene1Music", music.source.ClipName);
        Assert.True(music.source.IsPlaying);
        // No frame has run since the call, so clip and position change at once and only the volume
        // takes time.
        Assert.True(music.source.Time < 0.01f);
        g.Seconds(0.5f);
        // Halfway through the one-second fade: 0.2 + (0.4 − 0.2) × 0.5 = 0.3. The tolerance covers
        // a fade that is a few frames early or late.
        Assert.Equal(0.3f, music.source.Volume, 0.04f);   // from 0.2 towards 0.8 × 0.5
        g.Seconds(0.5625f);
        Assert.Equal(0.4f, music.source.Volume, 1e-5f);
        Assert.True(music.source.Loop);
    }

    [Fact]
    public void The_current_track_fades_to_the_volume_itself()
    {
        var g = Game();
        var music = g.MakeMusicManager(0.8f);
        // This fade lasts 0.25 s, so the 0.5 s below bring it safely to 0.8 × 1 before the second
        // fade starts.
        music.fadeSound(music.scene1Music, 1f, 0.25f);
        g.Seconds(0.5f);
        Assert.Equal(0.8f, music.source!.Volume, 1e-5f);
        float at = music.source.Time;
        music.fadeCurrentSound(0.3f, 0.5f);
        g.Seconds(0.5625f);
        Assert.Equal(0.3f, music.source.Volume, 1e-5f);   // not 0.8 × 0.3
        Assert.Equal("scene1Music", music.source.ClipName);
        Assert.True(music.source.Time > at);              // it kept playing, not restarted
    }

    [Fact]
    public void A_new_fade_replaces_one_still_running()
    {
        var g = Game();
        var music = g.MakeMusicManager(1f);
        music.source!.Volume = 0f;
        music.fadeSound(music.scene1Music, 1f, 2f);   // a slow fade-in …
        // The fade-in is only a quarter done when the second call comes, so both would compete if
        // the first were not dropped.
        g.Seconds(0.5f);
        music.fadeCurrentSound(0f, 0.4f);              // … overtaken by a fade-out
        // Longer than the whole 2 s of the first fade; if that were still running, it would have
        // pulled the volume up to 1.
        g.Seconds(3f);
        Assert.Equal(0f, music.source.Volume);
    }

    [Fact]
    public void The_world_map_track_starts_halfway_through()
    {
        var g = Game();
        var music = g.MakeMusicManager();
        music.playSceneMusic(1);
        Assert.Equal("levelMapMusic", music.source!.ClipName);
        Assert.Equal(48f, music.source.Time, 0.01f);
        // Switching on from the map also checks that its starting offset is not carried over to
        // the next track.
        music.playSceneMusic(2);
        Assert.Equal("scene1Music", music.source.ClipName);
        Assert.True(music.source.Time < 0.01f);
    }

    [Fact]
    public void Without_a_clip_the_music_stops()
    {
        var g = Game();
        var music = g.MakeMusicManager();
        music.fadeSound(music.scene3Music, 1f, 0.4f);
        music.fadeSound(null, 1f, 0.4f);
        // Checked without stepping a frame: a missing clip stops the source immediately, despite
        // the fade time passed along.
        Assert.False(music.source!.IsPlaying);
        music.playSceneMusic(-1);   // a developer scene outside the build has no track
        Assert.False(music.source.IsPlaying);
    }

    [Fact]
    public void The_music_plays_on_across_a_scene_change_and_a_newer_manager_takes_over()
    {
        var g = Game();
        var first = g.MakeMusicManager();
        first.fadeSound(first.mainMenuMusic, 1f, 0.4f);
        // Replaces the fade just started and needs 0.8 s to reach silence.
        first.fadeCurrentSound(0f, 0.8f);
        g.Seconds(0.25f);
        // The fade is 0.25 s in at this point. The following 0.625 s bring it to 0.875 s, so it
        // can finish only if the change of scene did not interrupt it.
        g.rt.CreateScene("map", 1);
        g.Seconds(0.625f);
        Assert.True(first.Exists());
        Assert.True(first.source!.IsPlaying);
        Assert.Equal(0f, first.source.Volume);   // the fade ran on through the change

        var second = g.MakeMusicManager(0.8f);
        // The newer manager's own 0.8 is still noted as full loudness although its source takes
        // over the old volume of 0, so the note must be made before the volume is overwritten.
        Assert.Equal(0.8f, second.maxVolume);
        Assert.Equal(0f, second.source!.Volume);   // it carries on at the old track's loudness
        // After one more frame the older manager is gone and just the newer one can be found.
        g.Frames(1);
        Assert.Same(second, MusicManager.instance);
        Assert.False(first.Exists());
        Assert.Single(g.rt.FindAll<MusicManager>());
    }
}
