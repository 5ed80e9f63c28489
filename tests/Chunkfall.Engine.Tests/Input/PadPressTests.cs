/*
 * Plays hand-written pad polls and between-poll presses through a Runtime and checks what
 * InputSystem answers in each frame. PadFrames hands over one row per Collect, and Frames steps
 * the runtime and turns the answers into a string such as "-|DH|U" that a test compares whole. The
 * recorder test passes the same rows through InputRecorder and plays its text back. The last test
 * needs no Runtime: it drives PadPresses directly and reads the InputFeed it fills.
 */
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Input;
using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.Tests.Input;

/// <summary>
/// Pads are polled once a frame; the window system's button events add the presses the polls miss. What the
/// game reads per frame: went down (D), held (H), went up (U).
/// </summary>
public class PadPressTests
{
    private const GamepadButtons A = GamepadButtons.A, None = GamepadButtons.None;

    /// <summary>Per frame: the polled buttons of pad 0 (null: not connected) and the presses reported since the last frame.</summary>
    private sealed class PadFrames((GamepadButtons? polled, GamepadButtons pressed)[] frames) : IInputSource
    {
        /// <summary>
        /// Index of the next row, moved on by each Collect. One instance therefore serves one run,
        /// and its rows match frames only while it is collected once per step.
        /// </summary>
        private int _frame;
        public void Collect(InputFeed feed)
        {
            if (_frame >= frames.Length) return;
            var (polled, pressed) = frames[_frame++];
            // A null poll skips SetGamepad while the press below is still reported, which is how a
            // press arrives for a pad that has no state yet.
            if (polled is { } b) feed.SetGamepad(0, new GamepadState(true, b, Vector2.Zero, Vector2.Zero));
            feed.PadPressed(0, pressed);
        }
    }

    /// <summary>
    /// In "let go and pressed again" the polls see A held in frames 0 and 1, so they alone would
    /// give DH|H. The press reported with frame 1 is what makes the second D, and the release in
    /// between shows no U.
    /// </summary>
    public static TheoryData<string, (GamepadButtons?, GamepadButtons)[], string> Cases => new()
    {
        { "held across polls", [(None, None), (A, None), (A, None), (None, None)], "-|DH|H|U" },
        { "pressed and released between two polls", [(None, None), (None, A), (None, None)], "-|DH|U" },
        { "pressed between polls and still held", [(None, A), (A, None), (None, None)], "DH|H|U" },
        { "let go and pressed again between two polls", [(A, None), (A, A), (A, None)], "DH|DH|H" },
        { "a press on a pad not yet polled", [(null, A), (null, None)], "DH|U" },
    };

    [Theory, MemberData(nameof(Cases))]
    public void Presses_between_polls_go_down_once_and_up_in_the_next_frame(string what, (GamepadButtons?, GamepadButtons)[] frames, string expected)
    {
        string seen = Frames(new PadFrames(frames), frames.Length);
        Assert.True(expected == seen, $"{what}: {seen}");
    }

    [Fact]
    public void A_recording_keeps_a_press_between_polls_and_replays_it_down_then_up()
    {
        // No poll ever shows A here, so the replay can match only if the recorded text carries the
        // reported press itself.
        var recorder = new InputRecorder(new PadFrames([(None, None), (None, A), (None, None), (None, None)]));
        string played = Frames(recorder, 4);
        Assert.Equal("-|DH|U|-", played);
        Assert.Equal(played, Frames(ScriptedInput.Parse(recorder.Text), 4));
    }

    private static string Frames(IInputSource source, int frames)
    {
        var rt = new Runtime();
        rt.CreateScene("pads");
        var input = InputSystem.Of(rt);
        input.AddSource(source);
        var seen = new List<string>();
        for (int f = 0; f < frames; f++)
        {
            rt.Step(1 / 60f);
            string s = (input.GetButtonDown(A) ? "D" : "") + (input.GetButton(A) ? "H" : "") + (input.GetButtonUp(A) ? "U" : "");
            seen.Add(s.Length == 0 ? "-" : s);
        }
        return string.Join("|", seen);
    }

    [Fact]
    public void A_press_taken_by_a_reader_is_not_seen_again_that_frame()
    {
        var rt = new Runtime();
        rt.CreateScene("pads");
        var input = InputSystem.Of(rt);
        input.AddSource(new PadFrames([(None, A)]));
        rt.Step(1 / 60f);
        Assert.True(input.GetButtonDown(A));
        // Consuming takes away only the down edge: the button still reads as held afterwards.
        input.ConsumeButtonDown(A);
        Assert.False(input.GetButtonDown(A));
        Assert.True(input.GetButton(A));
    }

    [Fact]
    public void Pads_take_the_lowest_free_slot_and_their_presses_reach_that_slot_only()
    {
        var pads = new PadPresses();
        Assert.Equal(0, pads.Connect(40));
        Assert.Equal(1, pads.Connect(41));
        Assert.Equal(1, pads.Connect(41));    // told twice: one slot
        pads.Disconnect(40);
        Assert.Equal(0, pads.Connect(42));    // the freed slot
        Assert.Equal(2, pads.Connect(43));
        Assert.Equal(-1, pads.SlotOf(40));

        // Presses are given by pad id and come out by slot: 41 lands in slot 1 and 43 in slot 2.
        // Slot 0 stays None because pad 42 left before Collect.
        pads.Pressed(41, GamepadButtons.B);
        pads.Pressed(43, GamepadButtons.Start);
        pads.Pressed(40, GamepadButtons.A);   // a pad that is gone
        pads.Pressed(42, GamepadButtons.X);
        pads.Disconnect(42);                  // removed before the frame read it
        var feed = new InputFeed();
        pads.Collect(feed);
        Assert.Equal(new[] { None, GamepadButtons.B, GamepadButtons.Start, None }, feed.PadPresses);

        // A second Collect into an empty feed shows that the first one used the presses up.
        var next = new InputFeed();
        pads.Collect(next);
        Assert.All(next.PadPresses, b => Assert.Equal(None, b));
    }
}
