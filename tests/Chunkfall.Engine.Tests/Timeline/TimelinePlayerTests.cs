/*
 * Checks the timeline player from asset to effect: an asset holds named tracks, tracks hold clips,
 * and a player on a GameObject runs the asset while the runtime steps. A test typically gets its
 * runtime from World and its player from Director, calls Play, and moves on with RunTo or Frames;
 * these helpers come from the statically imported TimelineTestKit. Results are read from the
 * player, from bound objects or from a LineJournal, which lists clip events as text in order. The
 * first frame after Play evaluates time 0, so n frames at 60 per second reach (n - 1) / 60 s: 31
 * frames give 0.5 s.
 */
using Chunkfall.Engine.Animation;
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Scenes;
using Chunkfall.Engine.Timeline;
using Microsoft.Xna.Framework;
using static Chunkfall.Engine.Tests.Timeline.TimelineTestKit;

namespace Chunkfall.Engine.Tests.Timeline;

public class TimelinePlayerTests
{
    /// <summary>
    /// The line covers 1 s to 4 s and the jump is made at 2 s. Going to 1.2 s stays inside, so
    /// "start hello" is logged once; going to 0.5 s leaves the line, so it is logged again on the
    /// way back in.
    /// </summary>
    [Theory]
    [InlineData(1.2f, 1)] // back, but still inside the line: no new start
    [InlineData(0.5f, 2)] // back before the line: it ends, and starts again when the time gets there
    public void Jumping_back_keeps_the_clips_instance_and_does_not_rerun_its_first_frame(float jumpTo, int starts)
    {
        var rt = World();
        var journal = new LineJournal();
        var asset = new TimelineAsset("intro", 6f);
        var line = asset.AddTrack(new LineTrack("Dialog")).Line("hello", 1f, 3f, journal);
        var player = Director(asset);
        player.Play();
        rt.RunTo(player, 2f);
        var instance = player.GetBehaviour(line);
        Assert.NotNull(instance);

        player.Time = jumpTo;
        rt.Frames(1);
        Assert.Equal(jumpTo, player.Time, 4); // the first evaluation after a jump is at the new time
        rt.RunTo(player, 2.5f);

        // The instance belongs to the whole playthrough and not to one pass over the clip. Its
        // first frame therefore runs once, even where the line starts twice.
        Assert.Same(instance, player.GetBehaviour(line));
        Assert.Equal(1, journal.InstancesMade);
        Assert.Equal(1, journal.FirstFrames);
        Assert.Equal(starts, journal.Calls.Count(c => c == "start hello"));
        // At 2.5 s, a line that began at 1 s is 1.5 s into its own time.
        Assert.Equal(1.5f, journal.LastLocalTime, 1);
    }

    [Fact]
    public void A_looping_line_replays_its_stretch_until_released_and_its_voice_starts_once()
    {
        var rt = World();
        var journal = new LineJournal();
        var asset = new TimelineAsset("cut-scene", 8f);
        var track = asset.AddTrack(new LineTrack("Dialog"));
        track.Line("first", 0.5f, 1f, journal);
        // This line covers 2 s to 5 s and the next one begins exactly at 5 s, so the jump back
        // must happen before the time gets there; otherwise "after" would start too early.
        track.Line("wait for tap", 2f, 3f, journal, looping: true);
        track.Line("after", 5f, 1f, journal);
        var player = Director(asset);
        var looper = player.GameObject.AddComponent<LineLooper>();
        player.Play();

        for (int i = 0; i < 900; i++) // 15 s: far past the end, were it not held
        {
            rt.Step(Dt);
            if (player.Time >= 2f) Assert.InRange(player.Time, 2f, 5f);
        }
        // Of the 15 s, about 13 s are spent in a stretch 3 s long, which makes at least four jumps
        // back.
        Assert.True(looper.jumps >= 4);
        Assert.True(player.IsPlaying);
        Assert.Equal(2, journal.FirstFrames);
        // The jumps leave no trace in the journal: they stay inside the clip, so the line neither
        // ends nor starts again.
        Assert.Equal(new[] { "start first", "first first", "end first", "start wait for tap", "first wait for tap" }, journal.Calls);

        looper.isLooping = false; // the tap
        rt.RunTo(player, 8f);
        Assert.False(player.IsPlaying);
        Assert.Equal(3, journal.FirstFrames);
        Assert.Equal(3, journal.InstancesMade);
        // Skips the five calls checked above. The "over" calls come together when the playthrough
        // finishes, in the order of the lines, and not as each line ends.
        Assert.Equal(new[] { "end wait for tap", "start after", "first after", "end after", "over first", "over wait for tap", "over after" },
            journal.Calls.Skip(5));
    }

    [Fact]
    public void Clip_fields_are_copied_into_each_instance_when_it_is_made()
    {
        var rt = World();
        var journal = new LineJournal();
        var asset = new TimelineAsset("t", 3f);
        var line = asset.AddTrack(new LineTrack("Dialog")).Line("l", 0f, 2.5f, journal, looping: true, speaker: 2);
        var player = Director(asset);
        player.Play();
        rt.Frames(1);
        var first = (LineBehaviour)player.GetBehaviour(line)!;
        Assert.Equal(2, first.speakerNum);
        Assert.True(first.isLoopingClip);
        Assert.Equal(2.5f, first.Duration);
        // The clip's Template is only the pattern. Were it used directly, every playthrough of the
        // asset would share and change the same state.
        Assert.NotSame(line.Template, first);

        line.speakerNum = 1; // the running instance was made already
        rt.Frames(1);
        Assert.Equal(2, first.speakerNum);

        // Calling Play while already playing starts a new playthrough from 0, and this one picks
        // up the changed speakerNum.
        player.Play(); // a new playthrough makes new instances
        rt.Frames(1);
        var second = (LineBehaviour)player.GetBehaviour(line)!;
        Assert.NotSame(first, second);
        Assert.Equal(1, second.speakerNum);
        // One frame has run, so the new instance already has its first frame behind it, and it
        // began at time 0.
        Assert.True(second.firstFrame == false && second.startedAt == 0f);
        Assert.Equal(2, journal.InstancesMade);
    }

    /// <summary>
    /// After 5 s on a 4 s timeline, None has stopped and Hold still counts as playing, both at time
    /// 4, while Loop has wrapped round to 5 - 4 = 1.
    /// </summary>
    [Theory]
    [InlineData(TimelineWrapMode.None, false, 4f)]
    [InlineData(TimelineWrapMode.Hold, true, 4f)]
    [InlineData(TimelineWrapMode.Loop, true, 1f)]
    public void Time_runs_from_zero_and_the_end_depends_on_the_wrap_mode(TimelineWrapMode wrap, bool playingAfter, float timeAfter)
    {
        var rt = World();
        var asset = new TimelineAsset("t", 4f);
        var player = Director(asset);
        player.WrapMode = wrap;
        int stopped = 0;
        player.Stopped += _ => stopped++;

        player.Play();
        Assert.True(player.IsPlaying);
        rt.Frames(1);
        Assert.Equal(0f, player.Time);
        rt.Frames(90);
        // Of the 91 frames so far the first stayed at 0, so 90 / 60 = 1.5 s have passed.
        Assert.Equal(1.5f, player.Time, 3);
        Assert.Equal(4f, player.Duration);
        Assert.Equal(2.5f, player.Duration - player.Time, 3);

        rt.Frames(210); // 5 s in all
        Assert.Equal(playingAfter, player.IsPlaying);
        Assert.Equal(timeAfter, player.Time, 2);
        // Stopped is raised when playback really ends, so Hold and Loop, which are still playing,
        // have not raised it.
        Assert.Equal(playingAfter ? 0 : 1, stopped);
    }

    /// <summary>
    /// The last clip ends together with the timeline, so the object is still showing when playback
    /// finishes and the PostPlayback state alone decides what follows. Revert gives false because
    /// the object was inactive before Play.
    /// </summary>
    [Theory]
    [InlineData(PostPlaybackState.LeaveAsIs, true)]
    [InlineData(PostPlaybackState.Active, true)]
    [InlineData(PostPlaybackState.Inactive, false)]
    [InlineData(PostPlaybackState.Revert, false)]
    public void An_activation_track_shows_its_object_only_inside_its_clips(PostPlaybackState after, bool activeAfter)
    {
        var rt = World();
        var asset = new TimelineAsset("t", 4f);
        var track = asset.AddTrack(new ActivationTrack("Bars") { PostPlayback = after });
        track.Active(1f, 1f);
        track.Active(2f, 1f); // back to back: no flicker in between
        track.Active(3.5f, 0.5f); // up to the very end
        var bars = new GameObject("Bars");
        // Switched off before the counter is attached, so the count holds nothing but activations
        // made by the track.
        bars.SetActive(false);
        int enables = 0;
        var probe = bars.AddComponent<EnableCounter>();
        probe.onEnable = () => enables++;
        var player = Director(asset);
        // Bindings are looked up by track name, so this text must equal the name given to the
        // track.
        player.SetBinding("Bars", bars);
        Assert.Same(bars, player.GetBinding("Bars"));

        player.Play();
        rt.RunTo(player, 0.5f);
        Assert.False(bars.ActiveSelf);
        rt.RunTo(player, 1.5f);
        Assert.True(bars.ActiveSelf);
        rt.RunTo(player, 2.5f);
        Assert.True(bars.ActiveSelf);
        // The clips meet at 2 s. Switching the object off and on again there would raise the count
        // to 2.
        Assert.Equal(1, enables);
        rt.RunTo(player, 3.2f);
        Assert.False(bars.ActiveSelf);
        rt.RunTo(player, 3.8f);
        Assert.True(bars.ActiveSelf);
        // Another 0.5 s from 3.8 s passes the end at 4 s.
        rt.Frames(30);
        Assert.False(player.IsPlaying);
        Assert.Equal(activeAfter, bars.ActiveSelf);
    }

    [Fact]
    public void Stop_ends_the_clips_the_time_is_in_and_keeps_the_time()
    {
        var rt = World();
        var journal = new LineJournal();
        var asset = new TimelineAsset("boss intro", 5f);
        var line = asset.AddTrack(new LineTrack("Dialog")).Line("roar", 1f, 3f, journal);
        var player = Director(asset);
        var stops = new List<TimelinePlayer>();
        player.Stopped += stops.Add;
        player.Play();
        rt.RunTo(player, 4.95f);
        Assert.True(player.Duration - player.Time < 0.1f);
        player.Stop();
        Assert.False(player.IsPlaying);
        // The event is raised during Stop itself, with no frame in between, and hands over the
        // player that stopped.
        Assert.Equal(new[] { player }, stops);
        Assert.Equal(4.95f, player.Time, 2);
        // The line covers 1 s to 4 s, so by 4.95 s its end was already logged in normal play. Stop
        // adds the "over" call, after which the player has no instance for the line any more.
        Assert.Null(player.GetBehaviour(line));
        Assert.Equal("over roar", journal.Calls[^1]);
        Assert.Contains("end roar", journal.Calls);

        // A second Stop raises no further event and leaves the time where it was.
        player.Stop(); // nothing more to stop
        rt.Frames(10);
        Assert.Single(stops);
        Assert.Equal(4.95f, player.Time, 2);
    }

    [Fact]
    public void Deactivating_the_timelines_object_stops_it()
    {
        var rt = World();
        var journal = new LineJournal();
        var asset = new TimelineAsset("t", 5f);
        asset.AddTrack(new LineTrack("Dialog")).Line("l", 0f, 5f, journal);
        var player = Director(asset);
        int stopped = 0;
        player.Stopped += _ => stopped++;
        player.Play();
        rt.Frames(30);
        player.GameObject.SetActive(false);
        // No frame has run since the object was switched off, so stopping, the event and the
        // line's end happen within SetActive.
        Assert.False(player.IsPlaying);
        Assert.Equal(1, stopped);
        Assert.Contains("end l", journal.Calls);

        player.GameObject.SetActive(true);
        rt.Frames(5);
        Assert.False(player.IsPlaying); // only a play-on-awake player starts by itself

        // PlayOnAwake is changed while the object is inactive, so it takes effect with the next
        // activation, which starts playback at once.
        player.GameObject.SetActive(false);
        player.PlayOnAwake = true;
        player.GameObject.SetActive(true);
        Assert.True(player.IsPlaying);

        player.GameObject.SetActive(false);
        // Earlier log lines are removed, so a match below can only come from the refused Play.
        Log.ClearRecent();
        player.Play(); // refused while inactive, and said so
        Assert.False(player.IsPlaying);
        Assert.Contains(Log.RecentLines, l => l.Contains("inactive"));
    }

    [Fact]
    public void Players_enabled_before_the_system_is_installed_join_it()
    {
        var rt = new Runtime();
        rt.CreateScene("late install");
        var player = Director(new TimelineAsset("t", 2f));
        player.Play();
        rt.Frames(10);
        // Play is accepted without a TimelineSystem, but nothing moves the time on, so ten frames
        // leave it at 0.
        Assert.Equal(0f, player.Time);
        TimelineSystem.Install(rt);
        // The ten earlier frames do not count: the first frame with the system evaluates time 0,
        // and the other 30 add 0.5 s.
        rt.Frames(31);
        Assert.Equal(0.5f, player.Time, 3);
    }

    [Fact]
    public void Game_time_holds_while_the_game_is_paused_and_unscaled_players_run_on()
    {
        var rt = World();
        var asset = new TimelineAsset("t", 10f);
        // Both players run the same asset, which shows that the time belongs to the player and not
        // to the asset.
        var scaled = Director(asset, "scaled");
        var unscaled = Director(asset, "unscaled");
        unscaled.UpdateMode = TimelineUpdateMode.UnscaledGameTime;
        scaled.Play();
        unscaled.Play();
        rt.Frames(31);
        rt.Time.TimeScale = 0f;
        rt.Frames(60);
        // The 60 frames at scale 0 add nothing to the scaled player and a full second to the
        // unscaled one.
        Assert.Equal(0.5f, scaled.Time, 3);
        Assert.Equal(1.5f, unscaled.Time, 3);
        rt.Time.TimeScale = 0.5f;
        rt.Frames(60);
        // 60 frames at half speed add 0.5 s to the 0.5 s held during the pause.
        Assert.Equal(1f, scaled.Time, 3);
    }

    [Fact]
    public void Pause_holds_the_time_and_tells_the_clips()
    {
        var rt = World();
        var journal = new LineJournal();
        var asset = new TimelineAsset("t", 5f);
        asset.AddTrack(new LineTrack("Dialog")).Line("l", 0f, 5f, journal);
        var player = Director(asset);
        player.Play();
        rt.Frames(31);
        player.Pause();
        Assert.False(player.IsPlaying);
        // A paused player reports IsPlaying as false, so code that must tell a pause from a stop
        // has to ask IsPaused.
        Assert.True(player.IsPaused);
        rt.Frames(30);
        Assert.Equal(0.5f, player.Time, 3);
        player.Resume();
        rt.Frames(30);
        // Resuming goes straight on from 0.5 s: all 30 frames count, unlike after Play, where the
        // first one stays at 0.
        Assert.Equal(1f, player.Time, 3);
        // The pause neither ends the line nor starts it again.
        Assert.Equal(new[] { "start l", "first l", "pause l", "resume l" }, journal.Calls);
    }

    [Fact]
    public void An_audio_track_plays_its_source_during_its_clips()
    {
        var rt = World();
        rt.AddSystem(AudioSystem.CreateSilent());
        // Three seconds of sound for a clip of 1.5 s, so when the source falls silent the clip's
        // end is the cause and not the end of the samples.
        var tone = new AudioClip("rocket", Enumerable.Repeat(0.3f, 44100 * 3).ToArray(), 1, 44100);
        var asset = new TimelineAsset("t", 4f);
        asset.AddTrack(new AudioTrack("Exhaust")).Sound(1f, 1.5f, tone, volume: 0.8f);
        var source = new GameObject("rocket").AddComponent<AudioSource>();
        // Keeps the source from playing by itself before its clip begins.
        source.PlayOnAwake = false;
        var player = Director(asset);
        player.SetBinding("Exhaust", source.GameObject); // resolved to the object's audio source
        Assert.Same(source, player.GetBinding("Exhaust"));

        player.Play();
        rt.RunTo(player, 0.8f);
        Assert.False(source.IsPlaying);
        rt.RunTo(player, 1.5f);
        Assert.True(source.IsPlaying);
        Assert.Same(tone, source.Clip);
        Assert.Equal(0.8f, source.Volume);
        player.Pause();
        Assert.True(source.IsPaused);
        player.Resume();
        Assert.True(source.IsPlaying);

        // The clip covers 1 s to 2.5 s, so running on to 2.6 s leaves it and must stop the source.
        player.Time = 2.2f; // a jump inside the clip
        rt.RunTo(player, 2.6f);
        Assert.False(source.IsPlaying);

        player.Time = 1.8f; // back into it from outside: the sound seeks to the matching point
        rt.Frames(1);
        Assert.True(source.IsPlaying);
        // 1.8 s on the timeline is 0.8 s into a clip that began at 1 s.
        Assert.Equal(0.8f, source.Time, 1);
    }

    [Fact]
    public void An_animation_track_plays_states_and_drives_clips_on_its_object()
    {
        var rt = World();
        var sprite = new Chunkfall.Engine.Rendering.Raster.Sprite("boss_fall", 0, new(0, 0, 4, 4), Vector2.Zero, 100, default);
        var controller = new AnimatorControllerBuilder("boss")
            .State("Boss_Idle", null)
            .State("Boss_Fall", AnimationClip.FromSprites("fall", 10, false, sprite))
            .Build();
        // Moves x from -10 to 0 in 2 s. At 0.5 s a quarter of the way is done: -10 + 10 / 4 =
        // -7.5.
        var move = new AnimationClipBuilder("fly in").Curve("", CurveProperty.PositionX, (0f, -10f), (2f, 0f)).Build();
        var boss = new GameObject("boss");
        var animator = boss.AddComponent<Animator>();
        animator.Controller = controller;
        var ship = new GameObject("ship");

        var asset = new TimelineAsset("t", 4f);
        asset.AddTrack(new AnimationTrack("Boss")).State(1f, 1f, "Boss_Fall");
        // The clip lasts 3 s but its curve only 2 s, so x rests at its last value for the
        // remainder.
        asset.AddTrack(new AnimationTrack("Ship")).Animate(0f, 3f, move);
        var player = Director(asset);
        player.SetBinding("Boss", animator); // a component binds its object
        player.SetBinding("Ship", ship);
        player.Play();

        rt.RunTo(player, 0.5f);
        // The Boss clip begins at 1 s, so until then the animator stays in the controller's first
        // state.
        Assert.Equal("Boss_Idle", animator.CurrentState.Name);
        Assert.Equal(-7.5f, ship.Transform.LocalPosition.X, 3);
        rt.RunTo(player, 1.1f);
        Assert.Equal("Boss_Fall", animator.CurrentState.Name);
        rt.RunTo(player, 3.5f);
        // Also after the clip's end at 3 s the ship keeps the last value and does not jump back to
        // where it began.
        Assert.Equal(0f, ship.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void A_copied_player_is_bound_to_the_copied_children()
    {
        var rt = World();
        var asset = new TimelineAsset("t", 2f);
        asset.AddTrack(new ActivationTrack("Flag")).Active(1f, 1f);
        var template = Director(asset, "ending");
        // The flag is a child of the template, so it is copied along with it, and the copied
        // binding can point to the new child.
        var flag = new GameObject("Flag", template.Transform);
        template.SetBinding("Flag", flag);

        var copy = GameObject.Instantiate(template);
        var copiedFlag = copy.Transform.Find("Flag")!.GameObject;
        Assert.Same(copiedFlag, copy.GetBinding("Flag"));
        // Unlike the bound child, the asset is not duplicated: copies share it.
        Assert.Same(asset, copy.Asset);
        copy.Play();
        rt.Frames(2);
        Assert.False(copiedFlag.ActiveSelf);
        // Two frames lie well before the clip at 1 s, so the playing copy hides its own flag. The
        // template was never played, and its flag must stay untouched.
        Assert.True(flag.ActiveSelf);
    }

    [Fact]
    public void Scene_files_name_the_timeline_and_bind_its_tracks()
    {
        var rt = World();
        var library = TimelineLibrary.Of(rt);
        var asset = library.Add(new TimelineAsset("Level1Intro", 3f));
        asset.AddTrack(new ActivationTrack("Bars")).Active(0f, 1f);
        // The random part of the name keeps test runs that happen at the same time from using the
        // same file.
        var file = Path.Combine(Path.GetTempPath(), $"timeline-scene-{Guid.NewGuid():N}.json");
        // The asset is named by text and looked up in the library. The reference "./Bars" starts
        // from the object that holds the player and points to a child listed further down, so it
        // can only be resolved once that child exists.
        File.WriteAllText(file, """
        { "name": "intro", "objects": [
          { "name": "Timeline", "components": [
              { "type": "TimelinePlayer", "fields": { "Asset": "Level1Intro", "WrapMode": "Hold",
                  "Bindings": [ { "Track": "Bars", "Object": { "ref": "./Bars" } } ] } } ],
            "children": [ { "name": "Bars" } ] } ] }
        """);
        try
        {
            var loader = new SceneLoader(_ => null, typeof(TimelinePlayerTests).Assembly);
            // Has to come before the scene is read and built, because without the library the
            // loader could not turn "Level1Intro" into an asset.
            library.RegisterWith(loader);
            var def = loader.ReadScene(file);
            rt.BuildSuspended(() => loader.Build(rt.ActiveScene, def.Objects));
            var player = rt.ActiveScene.Find("Timeline")!.GetComponent<TimelinePlayer>()!;
            Assert.Same(asset, player.Asset);
            Assert.Equal(TimelineWrapMode.Hold, player.WrapMode);
            var bars = rt.ActiveScene.Find("Timeline/Bars")!;
            Assert.Same(bars, player.GetBinding("Bars"));
            player.Play();
            // The clip covers 0 s to 1 s, so at 2 s the bound object must be hidden, which shows
            // that the loaded binding really works.
            rt.RunTo(player, 2f);
            Assert.False(bars.ActiveSelf);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void A_timeline_that_is_set_up_wrong_is_refused_with_the_reason()
    {
        var asset = new TimelineAsset("t");
        asset.AddTrack(new ActivationTrack("A"));
        // The name is refused although the track is of another type: bindings find a track by name
        // alone, so two tracks called "A" could not be told apart.
        Assert.Throws<ArgumentException>(() => asset.AddTrack(new AudioTrack("A")));
        Assert.Throws<ArgumentOutOfRangeException>(() => new ActivationClip { Start = -1f });
        // NaN compares false with every bound, so a plain test for negative values would let it
        // through.
        Assert.Throws<ArgumentOutOfRangeException>(() => new ActivationClip { Duration = float.NaN });
        // A track without clips adds no length.
        Assert.Equal(0f, asset.Duration);
        asset.AddTrack(new ActivationTrack("B")).Active(2f, 1.5f);
        // The clip starts at 2 s and lasts 1.5 s, so the asset ends at 3.5 s.
        Assert.Equal(3.5f, asset.Duration); // no duration given: to the end of the last clip
    }

    [Fact]
    public void Stepping_timelines_allocates_nothing_once_playing()
    {
        var rt = World();
        var journal = new LineJournal { Quiet = true };
        var asset = new TimelineAsset("t", 30f);
        var lines = asset.AddTrack(new LineTrack("Dialog"));
        // The lines start at 0, 2, 4 and so on up to 18 s and last 1.5 s each, so lines keep
        // starting and ending during the measurement.
        for (int i = 0; i < 10; i++) lines.Line($"l{i}", i * 2f, 1.5f, journal);
        asset.AddTrack(new ActivationTrack("Bars")).Active(0.5f, 20f);
        var players = new List<TimelinePlayer>();
        for (int i = 0; i < 50; i++)
        {
            var p = Director(asset, $"t{i}");
            p.WrapMode = TimelineWrapMode.Loop;
            p.SetBinding("Bars", new GameObject("bars", p.Transform));
            p.Play();
            players.Add(p);
        }
        var system = rt.GetSystem<TimelineSystem>()!;
        rt.Frames(60); // past the bars' appearance: (de)activating objects is the core's business, not measured here

        // Counts the current thread only, so tests running in parallel on other threads do not
        // distort the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 600; f++)
        {
            // Runs the timeline system by itself and not the whole runtime step, so allocations of
            // other systems stay out of the count.
            system.Run(rt);
            // Every hundredth round makes one player jump: rounds 0, 100 and so on up to 500 move
            // players 0 to 5.
            if (f % 100 == 0) players[f / 100].Time = 3.2f; // jumps too
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Without this check the test would also pass if no line had been evaluated at all.
        Assert.True(journal.Frames > 0);
    }
}

/// <summary>
/// Passes each OnEnable on to a callback set by the test. The callback may be null, so the
/// component can be attached first and given its callback afterwards.
/// </summary>
public sealed class EnableCounter : Behaviour
{
    public Action? onEnable;
    public override void OnEnable() => onEnable?.Invoke();
}
