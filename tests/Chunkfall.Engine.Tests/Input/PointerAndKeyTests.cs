/*
 * Checks how raw pointer and key events become per-frame input state. A source is attached to the
 * InputSystem of a fresh Runtime, and every rt.Step advances input by one frame. The tests log the
 * visible state after each step as a short string and compare the whole sequence, so an event that
 * shows up a frame early, late or twice fails. A small hand-fed source covers loss of focus, and
 * the last test covers the conversion of window coordinates.
 */
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Input;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using InputApi = Chunkfall.Engine.Input.Input;

namespace Chunkfall.Engine.Tests.Input;

public class PointerAndKeyTests
{
    /// <summary>
    /// The source is attached before the first step, so frame 0 of a script is the first rt.Step of
    /// the test.
    /// </summary>
    private static (Runtime rt, InputSystem input) Make(IInputSource source)
    {
        var rt = new Runtime();
        rt.CreateScene("input");
        var input = InputSystem.Of(rt);
        input.AddSource(source);
        return (rt, input);
    }

    /// <summary>
    /// A frame without touches gives "-", otherwise finger and phase pairs such as
    /// "0:Stationary,1:Began".
    /// </summary>
    private static string Phases(InputSystem input)
        => input.TouchCount == 0 ? "-" : string.Join(",", input.Touches.ToArray().Select(t => $"{t.FingerId}:{t.Phase}"));

    [Fact]
    public void A_press_goes_began_once_then_stationary_or_moved_then_ended_then_nothing()
    {
        var script = new ScriptedInput()
            .PointerDown(1, 100, 50)
            .PointerMove(3, 120, 55)
            .PointerUp(5);
        var (rt, input) = Make(script);
        var seen = new List<string>();
        var positions = new List<Vector2>();
        var deltas = new List<Vector2>();
        for (int f = 0; f < 7; f++)
        {
            rt.Step(1 / 60f);
            seen.Add(Phases(input));
            // Entries are added in frames with a touch, so the lists start at frame 1: index 2 is
            // the move in frame 3 and index 4 the release in frame 5.
            if (input.TouchCount > 0) { positions.Add(input.GetTouch(0).Position); deltas.Add(input.GetTouch(0).DeltaPosition); }
        }
        Assert.Equal(new[] { "-", "0:Began", "0:Stationary", "0:Moved", "0:Stationary", "0:Ended", "-" }, seen);
        Assert.Equal(new Vector2(100, 50), positions[0]);
        Assert.Equal(new Vector2(120, 55), positions[2]);
        Assert.Equal(new Vector2(20, 5), deltas[2]);
        // The delta belongs to a single frame: it drops back to zero in frame 4, when the finger
        // rests.
        Assert.Equal(Vector2.Zero, deltas[3]);
        Assert.Equal(new Vector2(120, 55), positions[4]); // ended where it was last
    }

    /// <summary>
    /// Finger 1 goes down, up and down again within frame 1, but a finger shows one phase per
    /// frame. The events are spread out: Began in frame 1, Ended in 2, Began again in 3. Finger 0
    /// keeps its own timing throughout.
    /// </summary>
    [Fact]
    public void A_tap_inside_one_frame_is_not_lost_and_a_second_finger_is_independent()
    {
        var script = new ScriptedInput()
            .PointerDown(0, 10, 10, finger: 0)
            .Tap(1, 300, 200, finger: 1)
            .PointerDown(1, 999, 999, finger: 1) // a second press by the same finger in the same frame waits its turn
            .PointerUp(4, finger: 0);
        var (rt, input) = Make(script);
        var seen = new List<string>();
        for (int f = 0; f < 6; f++) { rt.Step(1 / 60f); seen.Add(Phases(input)); }
        Assert.Equal(new[]
        {
            "0:Began",
            "0:Stationary,1:Began",
            "0:Stationary,1:Ended",
            "0:Stationary,1:Began",
            "0:Ended,1:Stationary",
            "1:Stationary",
        }, seen);
    }

    [Fact]
    public void Two_keys_pressed_in_one_frame_are_both_seen_for_exactly_that_frame()
    {
        // Escape is never released, so its missing "E" in frame 3 shows that GetKeyDown reports
        // the press and not the held state.
        var script = new ScriptedInput().KeyDown(2, Keys.Escape).KeyDown(2, Keys.R).KeyUp(4, Keys.R);
        var (rt, input) = Make(script);
        var log = new List<string>();
        for (int f = 0; f < 6; f++)
        {
            rt.Step(1 / 60f);
            // Key-down is read through the static Input class, once by key and once by name, and
            // the held and up states through the instance, so both routes must agree on the frame.
            log.Add($"{(InputApi.GetKeyDown(Keys.Escape) ? "E" : ".")}{(InputApi.GetKeyDown("r") ? "R" : ".")}" +
                    $"{(input.GetKey(Keys.R) ? "h" : ".")}{(input.GetKeyUp(Keys.R) ? "u" : ".")}");
        }
        Assert.Equal(new[] { "....", "....", "ERh.", "..h.", "...u", "...." }, log);
    }

    [Fact]
    public void A_key_pressed_and_released_between_frames_is_down_in_one_frame_and_up_in_the_next()
    {
        // Press and release of Space share frame 1, so the release is held back to frame 2;
        // otherwise a game polling once a frame could miss the press.
        var script = new ScriptedInput().KeyPress(1, Keys.Space).KeyDown(3, Keys.V).KeyDown(3, Keys.V).KeyDown(4, Keys.V);
        var (rt, input) = Make(script);
        var log = new List<string>();
        for (int f = 0; f < 6; f++)
        {
            rt.Step(1 / 60f);
            log.Add($"{(input.GetKeyDown(Keys.Space) ? "D" : ".")}{(input.GetKey(Keys.Space) ? "h" : ".")}{(input.GetKeyUp(Keys.Space) ? "U" : ".")}" +
                    $"{(input.GetKeyDown(Keys.V) ? "v" : ".")}");
        }
        // Auto-repeat (a second key-down without a release) is not a new press.
        Assert.Equal(new[] { "....", "Dh..", "..U.", "...v", "....", "...." }, log);
    }

    [Fact]
    public void Losing_focus_releases_held_keys_and_cancels_fingers()
    {
        var source = new FocusProbe();
        var (rt, input) = Make(source);
        source.Next = f => { f.KeyDown(Keys.Right); f.PointerDown(0, new Vector2(5, 5)); };
        rt.Step(1 / 60f);
        Assert.True(input.GetKey(Keys.Right));
        // ReleaseAll stands for the loss of focus. The key gets an ordinary key-up, while the
        // finger ends as Canceled, so that a game can tell it from a real lift.
        source.Next = f => f.ReleaseAll();
        rt.Step(1 / 60f);
        Assert.False(input.GetKey(Keys.Right));
        Assert.True(input.GetKeyUp(Keys.Right));
        Assert.Equal(TouchPhase.Canceled, input.GetTouch(0).Phase);
        rt.Step(1 / 60f);
        Assert.Equal(0, input.TouchCount);
    }

    /// <summary>
    /// Next is cleared once it has run, so a prepared action feeds one frame and the steps after it
    /// get no events.
    /// </summary>
    private sealed class FocusProbe : IInputSource
    {
        public Action<InputFeed>? Next;
        public void Collect(InputFeed feed) { Next?.Invoke(feed); Next = null; }
    }

    /// <summary>
    /// Window y counts down from the top, so the result is height - 1 - y with x unchanged: 720 - 1
    /// - 360 = 359. The extra 1 keeps the bottom row at 0 instead of 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 720, 0, 719)]        // top-left pixel of the window
    [InlineData(0, 719, 720, 0, 0)]        // bottom-left pixel
    [InlineData(1279, 0, 720, 1279, 719)]
    [InlineData(640, 360, 720, 640, 359)]
    [InlineData(10, 99, 100, 10, 0)]
    public void Window_pixels_become_bottom_left_origin(int x, int y, int height, float ex, float ey)
        => Assert.Equal(new Vector2(ex, ey), PointerMath.FromWindow(x, y, height));
}
