/*
 * Plays ScriptedInput texts through a Runtime and checks the touches, keys, pad buttons and screen
 * values that come out frame by frame. Run and KeyFrames are the two drivers: Run logs a line of
 * input state per step for comparing a recording with its source, while KeyFrames notes when
 * letter keys go down as scenes are switched. Both start a new Runtime, add the script as a source
 * and read the input after each Step. The other tests cover parse errors, included files and key
 * names.
 */
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Input;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Chunkfall.Engine.Tests.Input;

public class ScriptTests
{
    [Fact]
    public void The_text_form_drives_pointers_keys_pads_and_the_screen()
    {
        // Each line starts with its frame number, and text after # is ignored. Frame 2 carries two
        // events, the finger going up and escape, and both must show in that same step.
        var script = ScriptedInput.Parse("""
            # a tap, a key and a pad
            0 screen 1024 768 320
            1 down 10.5 20 # finger 0
            2 up
            2 press escape
            3 keydown 1
            3 pad 0 A+Start 0.5 -1
            """);
        var rt = new Runtime(); rt.CreateScene("s");
        var input = InputSystem.Of(rt);
        input.AddSource(script);
        var log = new List<string>();
        for (int f = 0; f < 5; f++)
        {
            rt.Step(1 / 60f);
            // The phase is asked for only when there is a touch. A lifted finger still counts in
            // its Ended frame and is gone in the next, hence "1Ended" followed by "0".
            log.Add($"{input.TouchCount}{(input.TouchCount > 0 ? input.GetTouch(0).Phase.ToString() : "")}" +
                    $"|{input.GetKeyDown(Keys.Escape)}|{input.GetKeyDown(Keys.D1)}|{input.GetButtonDown(GamepadButtons.Start)}");
        }
        Assert.Equal((1024, 768, 320f), (Screen.Width, Screen.Height, Screen.Dpi));
        Assert.Equal(new[]
        {
            "0|False|False|False",
            "1Began|False|False|False",
            "1Ended|True|False|False",
            "0|False|True|True",
            "0|False|False|False",
        }, log);
        Assert.Equal(-1f, input.GetGamepad().LeftStick.Y);
        // No later pad line changes the state from frame 3, so A is still held in frame 4 although
        // its down edge has passed.
        Assert.True(input.GetButton(GamepadButtons.A));
        Assert.True(script.Finished);
    }

    [Theory]
    [InlineData("x down 1 2", "line 1")]
    [InlineData("0 down 1", "line 1")]
    [InlineData("\n\n5 press nokey", "line 3")]
    [InlineData("4 jump 1 2", "unknown event 'jump'")]
    [InlineData("-1 up", "≥ 0")]
    [InlineData("2 pad 0 A+Turbo", "'Turbo' is not a pad button")]
    [InlineData("5 press a\n3 wait-scene 1", "comes after the wait")]
    [InlineData("0 include nowhere.input", "no script 'nowhere.input'")]
    public void A_bad_line_is_reported_with_its_number(string text, string expected)
    {
        var e = Assert.Throws<FormatException>(() => ScriptedInput.Parse(text, "play.txt"));
        Assert.Contains("play.txt", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_recording_replays_to_the_same_frames()
    {
        var original = new ScriptedInput().Screen(0, 800, 600).PointerDown(1, 5, 5).PointerMove(2, 9, 7).KeyPress(2, Keys.R).PointerUp(4, 9, 7)
            .Pad(1, 0, new GamepadState(true, GamepadButtons.A | GamepadButtons.DPadLeft, new Vector2(-0.5f, 0.25f), Vector2.Zero))
            .Pad(3, 0, new GamepadState(true, GamepadButtons.None, new Vector2(-0.5f, 0.25f), new Vector2(0f, 1f)));
        var recorder = new InputRecorder(original);
        var first = Run(recorder, 6);
        // The text is read only after Run, since the recorder gathers its events while the frames
        // are played.
        var replay = ScriptedInput.Parse(recorder.Text);
        Assert.Equal(first, Run(replay, 6));
        // The script gave no dpi, and the recording writes the value out in full as 96.
        Assert.Contains("0 screen 800 600 96", recorder.Text);
        Assert.Contains("1 pad 0 A+DPadLeft -0.5 0.25 0 0", recorder.Text);
    }

    private static List<string> Run(IInputSource source, int frames)
    {
        var rt = new Runtime(); rt.CreateScene("s");
        var input = InputSystem.Of(rt);
        input.AddSource(source);
        var log = new List<string>();
        for (int f = 0; f < frames; f++)
        {
            rt.Step(1 / 60f);
            log.Add(string.Join(";", input.Touches.ToArray().Select(t => t.ToString())) + $"|{input.GetKeyDown(Keys.R)}|{Screen.Width}"
                + $"|{input.GetGamepad()}|{input.GetButtonDown(GamepadButtons.A)}|{input.GetButtonUp(GamepadButtons.A)}");
        }
        return log;
    }

    /// <summary>Frames in which each letter key went down, with the active scene switched at the frames given.</summary>
    private static Dictionary<char, int> KeyFrames(ScriptedInput script, int frames, params (int frame, int buildIndex)[] loads)
    {
        var rt = new Runtime(); rt.CreateScene("start", 0);
        var input = InputSystem.Of(rt);
        input.AddSource(script.FollowScenes(rt));
        var seen = new Dictionary<char, int>();
        for (int f = 0; f < frames; f++)
        {
            // The scene is switched before the step, so a load listed for frame 7 is already there
            // when step 7 collects input.
            foreach (var (at, index) in loads) if (at == f) rt.CreateScene("s" + f, index);
            rt.Step(1 / 60f);
            // A key that goes down more than once keeps only its last frame, so scripts for this
            // helper should press each letter once.
            for (var k = Keys.A; k <= Keys.Z; k++) if (input.GetKeyDown(k)) seen[(char)('a' + (k - Keys.A))] = f;
        }
        return seen;
    }

    [Fact]
    public void A_session_script_waits_for_each_new_load_of_a_scene_and_counts_its_frames_from_there()
    {
        // The first wait ends at frame 7, which becomes the new frame 0: b plays at 7 and c at 7 +
        // 2 = 9. The second wait is also reached at 9, with scene 1 still active, and holds until
        // the load at 15, where d plays.
        var script = ScriptedInput.Parse("""
            0 press a
            3 wait-scene 1
            0 press b       # the first frame of scene 1
            2 press c
            2 wait-scene 1  # scene 1 again: only a new load ends this wait
            0 press d
            """);
        // Scene 1 arrives at frame 7; a scene 0 load at 13 does not end the second wait, scene 1 again at 15 does.
        var seen = KeyFrames(script, 20, (7, 1), (13, 0), (15, 1));
        Assert.Equal(new Dictionary<char, int> { ['a'] = 0, ['b'] = 7, ['c'] = 9, ['d'] = 15 }, seen);
        Assert.True(script.Finished);

        // A wait written after its scene already arrived lets the script go on at once.
        var late = ScriptedInput.Parse("6 wait-scene 1\n1 press e");
        // Scene 1 is there from frame 2 and the wait is reached at 6, so it ends at once and e
        // plays at 6 + 1 = 7.
        Assert.Equal(7, KeyFrames(late, 10, (2, 1))['e']);

        // Without a way to see scenes the wait cannot be played.
        var blind = ScriptedInput.Parse("0 wait-scene 1");
        // Collect is called directly, without the FollowScenes call that KeyFrames makes.
        Assert.Throws<InvalidOperationException>(() => blind.Collect(new InputFeed()));
    }

    [Fact]
    public void An_included_script_plays_at_frames_counted_from_its_line_and_may_wait_for_scenes()
    {
        var dir = Directory.CreateTempSubdirectory("cf-script-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "level.input"), "0 press x\n5 press y\n");
            File.WriteAllText(Path.Combine(dir, "session.input"), "0 press a\n4 wait-scene 1\n10 include level.input\n20 press z\n");
            // Scene 1 arrives at 6, so the include at 10 starts at 16, and its own frames 0 and 5
            // give x at 16 and y at 21. The z line counts from the wait and not from the include:
            // 6 + 20 = 26.
            var seen = KeyFrames(ScriptedInput.FromFile(Path.Combine(dir, "session.input")), 40, (6, 1));
            Assert.Equal(new Dictionary<char, int> { ['a'] = 0, ['x'] = 16, ['y'] = 21, ['z'] = 26 }, seen);

            File.WriteAllText(Path.Combine(dir, "loop.input"), "0 include loop.input\n");
            // The loop is found while the file is being read, before any frame is played, and the
            // message spells out the chain of names.
            var e = Assert.Throws<FormatException>(() => ScriptedInput.FromFile(Path.Combine(dir, "loop.input")));
            Assert.Contains("includes itself (loop.input → loop.input)", e.Message);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Names ignore case, a digit means the key in the number row, and "back" is Escape, not
    /// Backspace.
    /// </summary>
    [Theory]
    [InlineData("escape", Keys.Escape)]
    [InlineData("Escape", Keys.Escape)]
    [InlineData("back", Keys.Escape)]
    [InlineData("r", Keys.R)]
    [InlineData("space", Keys.Space)]
    [InlineData("1", Keys.D1)]
    [InlineData("up", Keys.Up)]
    [InlineData("F11", Keys.F11)]
    [InlineData("return", Keys.Enter)]
    public void Key_names_as_the_game_writes_them(string name, Keys key) => Assert.Equal(key, KeyNames.Parse(name));
}
