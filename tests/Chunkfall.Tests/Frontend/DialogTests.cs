/*
 * Plays short cut-scenes on a level HUD and checks voices, typed words, the tap prompt, the
 * letterbox bars and the exhaust volume against the timeline's clock. DialogWorld wires the
 * objects, starts the director and offers Seconds and Tap to move on; DialogTests builds one world
 * per test and disposes it afterwards. Time passes only in whole frames of 1/16 s, so the seconds
 * in the tests are multiples of that. DialogTimeline.instance is static and shared between worlds,
 * so a world clears it when it is built and when it is disposed.
 */
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Timeline;
using Chunkfall.Engine.UI;
using Chunkfall.Frontend;
using Chunkfall.Tests.Level;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Chunkfall.Tests.Frontend;

/// <summary>
/// A level HUD with its letterbox bars and "tap to continue" prompt, and a cut-scene object (timeline player,
/// <see cref="DialogTimeline"/> with two speakers and a chat blip, optionally a rocket exhaust) written as a
/// <see cref="CutScene"/>. Frames are 1/16 s.
/// </summary>
sealed class DialogWorld : IDisposable
{
    public readonly HudWorld hud;
    public DialogTimeline dialog = null!;
    public TimelinePlayer director = null!;
    public AudioSource speaker1 = null!, speaker2 = null!, chat = null!;
    public AudioSource? exhaust;
    public GameObject prompt = null!, bubble1 = null!;
    public RectTransform barTop = null!;

    public DialogWorld(float duration, DialogLine[] lines, bool withExhaust = false, bool bossEnd = false)
    {
        DialogTimeline.instance = null;
        // The callback works on its argument w because the hud field is not assigned until the
        // HudWorld constructor returns. It also fills this object's own fields, such as director
        // and barTop.
        hud = new HudWorld(beforeWake: w =>
        {
            var bars = UiObjects.Create("BlackBars", w.hud.Transform, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
            // The top bar starts raised, with OffsetMin.Y at 100; 0 means it is down on the
            // screen. Tests that watch the bars must first lower them with showHideBlackBars.
            w.hud.blackBarTop = barTop = UiObjects.Create("BlackBarTop", bars, new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 0f), new Vector2(0, 100), new Vector2(0, 100));
            w.hud.blackBarBottom = UiObjects.Create("BlackBarBottom", bars, Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 1f), new Vector2(0, -100), new Vector2(0, 100));
            prompt = UiObjects.Create("DialogTouchToContinue", w.hud.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(300, 50)).GameObject;
            prompt.SetActive(false);
            w.hud.dialogTouchToContinue = prompt;
            bubble1 = UiObjects.Create("Bubble1", w.hud.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(300, 100)).GameObject;
            UiObjects.Create("Words", bubble1.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(280, 80)).GameObject.AddComponent<Text>();

            var o = new GameObject("CutScene");
            director = o.AddComponent<TimelinePlayer>();
            chat = Source(o, "blip", 0.1f);
            speaker1 = Source(o, "voice1", 10f);
            speaker2 = Source(o, "voice2", 10f);
            if (withExhaust)
            {
                exhaust = Source(o, "exhaust", 1f);
                exhaust.Loop = true;
                exhaust.Volume = 0.8f;
            }
            var cut = o.AddComponent<CutScene>();
            cut.lines = lines;
            cut.duration = duration;
            dialog = o.AddComponent<DialogTimeline>();
            dialog.speaker1 = speaker1;
            dialog.speaker2 = speaker2;
            dialog.rocketExhaustAudio = exhaust;
            dialog.bossEndTimeline = bossEnd;
            dialog.bubble1 = bubble1;
        });
        TimelineSystem.Install(hud.rt);
        hud.Frames(1);
        // Play comes after the timeline system is installed and one frame has run, so Seconds(x)
        // in a test lands about x seconds into the cut-scene, unless a looping line holds it.
        director.Play();
    }

    static AudioSource Source(GameObject o, string clip, float seconds)
    {
        var s = o.AddComponent<AudioSource>();
        s.Clip = HudWorld.Tone(clip, seconds);
        return s;
    }

    /// <summary>
    /// The voice clip lasts 10 s, longer than the duration of any line used here, so a voice found
    /// silent early was stopped and did not simply run out. The start time in the clip's name tells
    /// the lines' clips apart.
    /// </summary>
    public static DialogLine Line(float start, float duration, int speaker, bool looping = false, string text = "")
        => new() { start = start, duration = duration, speakerNum = speaker, isLoopingClip = looping, audioClip = HudWorld.Tone($"line {start}", 10f), text = text };

    public float time => director.Time;
    /// <summary>
    /// Rounds to whole frames: 1.0625 s is 17 frames, and anything under 1/32 s runs none.
    /// </summary>
    public void Seconds(float s) => hud.Frames((int)MathF.Round(s * 16f));
    /// <summary>
    /// The tap is entered for the input's current frame and needs the following step to be seen, so
    /// a tap also moves the game on by 1/16 s.
    /// </summary>
    public void Tap() { hud.input.Tap(hud.input.Frame, 900, 300); hud.Frames(1); }
    public void Dispose() { hud.Dispose(); DialogTimeline.instance = null; }
}

public sealed class DialogTests : IDisposable
{
    DialogWorld? world;
    public void Dispose() => world?.Dispose();

    [Fact]
    public void A_looping_line_replays_its_stretch_until_a_tap_without_restarting_its_voice()
    {
        var w = world = new DialogWorld(10f, new[] { DialogWorld.Line(1f, 3f, 1, looping: true), DialogWorld.Line(5f, 2f, 2) });
        // Stops 1/16 s after the line starts at 1 s, while the 0.1 s chat blip can still be heard.
        w.Seconds(1.0625f);
        Assert.True(w.chat.IsPlaying);
        Assert.True(w.speaker1.IsPlaying);
        Assert.True(w.prompt.ActiveSelf);

        float latest = 0f;
        // 128 frames are 8 s, more than twice the line's 3 s stretch, so the time has to jump back
        // at least twice to stay within 1–4 s.
        for (int i = 0; i < 16 * 8; i++)
        {
            w.hud.Frames(1);
            Assert.InRange(w.time, 1f, 4f);
            latest = Math.Max(latest, w.time);
        }
        Assert.True(latest > 3.8f, $"the line's stretch plays to its end before it repeats (got to {latest})");
        // 8 s of replays and the voice is still the first playing: never restarted.
        Assert.True(w.speaker1.Time > 8f, $"voice at {w.speaker1.Time}");
        Assert.True(w.prompt.ActiveSelf);

        w.Tap();
        Assert.False(w.prompt.ActiveSelf);
        Assert.False(w.dialog.isLooping);
        // Wherever between 1 and 4 s the tap landed, four more seconds carry the time past 5 s,
        // where the second line begins.
        w.Seconds(4f);
        Assert.True(w.time > 5f);
        // The next line is on speaker 2 and stops speaker 1.
        Assert.True(w.speaker2.IsPlaying);
        Assert.False(w.speaker1.IsPlaying);
    }

    [Fact]
    public void Non_looping_lines_voice_and_run_on_and_their_words_type_into_the_bubble()
    {
        var w = world = new DialogWorld(6f, new[] { DialogWorld.Line(0.5f, 2f, 1, text: "The core is mine!"), DialogWorld.Line(3f, 2f, 2) });
        w.Seconds(0.75f);
        Assert.True(w.speaker1.IsPlaying);
        Assert.False(w.prompt.ActiveSelf);
        var words = w.bubble1.GetComponentInChildren<Text>()!;
        Assert.True(w.bubble1.ActiveSelf);
        Assert.Equal("The core is mine!", words.Value);
        // The text is 17 characters long, so 1 to 16 visible means the typing is under way 0.25 s
        // into the line. The whole string is set from the start and only the visible count grows;
        // -1 below means no limit.
        Assert.InRange(words.VisibleCharacters, 1, 16);
        w.Seconds(1f);
        Assert.Equal("The core is mine!", words.Value);
        Assert.Equal(-1, words.VisibleCharacters);
        // Now at 3.25 s: the first line ended at 2.5 s, which hides its bubble, and the second has
        // been running since 3 s.
        w.Seconds(1.5f);
        Assert.False(w.bubble1.ActiveSelf);
        Assert.True(w.speaker2.IsPlaying);
        Assert.False(w.speaker1.IsPlaying);
        w.Seconds(3f);
        Assert.False(w.director.IsPlaying);
    }

    /// <summary>Timeline second, then the exhaust's volume and whether the bars are still down, as the rocket cut-scene runs.</summary>
    public static IEnumerable<object[]> ExhaustTimes => new[]
    {
        new object[] { 7.5f, 0.8f, true },
        new object[] { 9.5f, 0.4f, true },   // 8–9 s: faded to 0.4 over 0.5 s
        new object[] { 25.5f, 0.4f, true },
        new object[] { 27f, 0.8f, false },   // after 26 s: back to 0.8 and the bars slide out
        new object[] { 31f, 0f, false },     // after 28 s: to 0 over 2 s
    };

    [Fact]
    public void The_rocket_exhaust_and_the_bars_follow_the_cut_scene_times()
    {
        var w = world = new DialogWorld(32f, new[] { DialogWorld.Line(2f, 3f, 1) }, withExhaust: true);
        w.hud.hud.showHideBlackBars(true, false);
        // All rows run in one world and each plays only the difference from the current time, so
        // they must stay in ascending order: from 7.5 to 9.5 s is 32 frames.
        foreach (var row in ExhaustTimes)
        {
            float at = (float)row[0], volume = (float)row[1];
            bool barsDown = (bool)row[2];
            w.Seconds(at - w.time);
            Assert.Equal(volume, w.exhaust!.Volume, 3);
            // Any offset other than 0 counts as not down, so a bar still sliding out passes as
            // lifted.
            Assert.Equal(barsDown, w.barTop.OffsetMin.Y == 0f);
        }
    }

    [Fact]
    public void Without_an_exhaust_only_the_dialog_runs_and_the_bars_stay()
    {
        var w = world = new DialogWorld(32f, new[] { DialogWorld.Line(2f, 3f, 1) });
        w.hud.hud.showHideBlackBars(true, false);
        w.Seconds(30f);
        Assert.Equal(Vector2.Zero, w.barTop.OffsetMin);
    }

    [Fact]
    public void The_boss_ending_lifts_the_bars_at_once_while_its_last_line_waits_past_44_s()
    {
        var w = world = new DialogWorld(50f, new[] { DialogWorld.Line(42f, 5f, 2, looping: true) }, bossEnd: true);
        w.hud.hud.showHideBlackBars(true, false);
        w.Seconds(43.5f);
        Assert.Equal(Vector2.Zero, w.barTop.OffsetMin);
        // From 43.5 to 44.5 s, across the 44 s mark: the bar must be back at its full 100 within
        // that second.
        w.Seconds(1f);
        Assert.Equal(new Vector2(0, 100), w.barTop.OffsetMin);
        // Still waiting for the tap: the line holds the ending.
        w.Seconds(6f);
        Assert.InRange(w.time, 42f, 47f);
        w.Tap();
        // Even from 42 s, the earliest point of the loop, 8.5 s reaches past the end at 50 s.
        w.Seconds(8.5f);
        Assert.False(w.director.IsPlaying);
    }
}
