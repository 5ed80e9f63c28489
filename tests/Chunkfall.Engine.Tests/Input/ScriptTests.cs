using Chunkfall.Engine.Core;
using Chunkfall.Engine.Input;
using Microsoft.Xna.Framework.Input;

namespace Chunkfall.Engine.Tests.Input;

public class ScriptTests
{
    [Fact]
    public void The_text_form_drives_pointers_keys_pads_and_the_screen()
    {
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
    public void A_bad_line_is_reported_with_its_number(string text, string expected)
    {
        var e = Assert.Throws<FormatException>(() => ScriptedInput.Parse(text, "play.txt"));
        Assert.Contains("play.txt", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_recording_replays_to_the_same_frames()
    {
        var original = new ScriptedInput().Screen(0, 800, 600).PointerDown(1, 5, 5).PointerMove(2, 9, 7).KeyPress(2, Keys.R).PointerUp(4, 9, 7);
        var recorder = new InputRecorder(original);
        var first = Run(recorder, 6);
        var replay = ScriptedInput.Parse(recorder.Text);
        Assert.Equal(first, Run(replay, 6));
        Assert.Contains("0 screen 800 600 96", recorder.Text);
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
            log.Add(string.Join(";", input.Touches.ToArray().Select(t => t.ToString())) + $"|{input.GetKeyDown(Keys.R)}|{Screen.Width}");
        }
        return log;
    }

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
