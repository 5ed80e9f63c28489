using System.Reflection;
using System.Runtime.InteropServices;
using Chunkfall.Engine.Backend;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Input;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Chunkfall.Engine.Tests.Render;

/// <summary>
/// The desktop window's own input path: events put into the window system's queue (as a real keyboard and
/// mouse do, or a virtual pad the window system plays), the window's event pump, the desktop input source, the
/// input system. Presses shorter than a frame must count, and the right button must be a second thumb on the
/// acting half.
/// </summary>
public class WindowEventTests
{
    private const uint KeyDownEvent = 0x300, KeyUpEvent = 0x301, ButtonDownEvent = 0x401, ButtonUpEvent = 0x402;
    private const int SdlSpace = 32, SdlEscape = 27;

    [DllImport("libSDL2-2.0.so.0")]
    private static extern int SDL_PushEvent(byte[] sdlEvent);

    // A virtual pad of SDL's own: it is opened and polled like a real one, and its buttons send the same events.
    private const int VirtualGameController = 1, SdlButtonA = 0;

    [DllImport("libSDL2-2.0.so.0")]
    private static extern int SDL_JoystickAttachVirtual(int type, int axes, int buttons, int hats);

    [DllImport("libSDL2-2.0.so.0")]
    private static extern int SDL_JoystickDetachVirtual(int deviceIndex);

    [DllImport("libSDL2-2.0.so.0")]
    private static extern IntPtr SDL_JoystickOpen(int deviceIndex);

    [DllImport("libSDL2-2.0.so.0")]
    private static extern void SDL_JoystickClose(IntPtr joystick);

    [DllImport("libSDL2-2.0.so.0")]
    private static extern int SDL_JoystickSetVirtualButton(IntPtr joystick, int button, byte value);

    [DllImport("libSDL2-2.0.so.0")]
    private static extern void SDL_JoystickUpdate();

    private static void Push(uint type, Action<byte[]> fill)
    {
        var e = new byte[56];
        BitConverter.GetBytes(type).CopyTo(e, 0);
        fill(e);
        Assert.Equal(1, SDL_PushEvent(e));
    }

    private static void Key(bool down, int sym) => Push(down ? KeyDownEvent : KeyUpEvent, e =>
    {
        e[12] = (byte)(down ? 1 : 0);
        BitConverter.GetBytes(sym).CopyTo(e, 20);
    });

    private static void Button(bool down, int button, int x, int y) => Push(down ? ButtonDownEvent : ButtonUpEvent, e =>
    {
        e[16] = (byte)button;
        e[17] = (byte)(down ? 1 : 0);
        BitConverter.GetBytes(x).CopyTo(e, 20);
        BitConverter.GetBytes(y).CopyTo(e, 24);
    });

    /// <summary>What the window does between two frames: hand the queued events to whoever listens.</summary>
    private static void Pump(Game game)
    {
        var platform = typeof(Game).GetField("Platform", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(game)!;
        platform.GetType().GetMethod("SdlRunLoop", BindingFlags.NonPublic | BindingFlags.Instance)!.Invoke(platform, null);
    }

    private sealed record Frame(string Keys, string Touches, string Pad);

    /// <summary>Runs <paramref name="between"/> before each of <paramref name="frames"/> frames and returns what each frame saw.</summary>
    private static List<Frame> Play(int frames, Action<int> between, Func<int>? padSlot = null) => Gpu.Run(game =>
    {
        if (game.StepsDone == 0) { game.Runtime = new Runtime(); game.RunOneFrame(); } // the window's device exists
        using var source = new DesktopInputSource(game);
        var rt = new Runtime();
        rt.CreateScene("window input");
        var input = InputSystem.Of(rt);
        input.AddSource(source);
        Pump(game); // nothing left over from earlier tests
        rt.Step(1 / 60f);
        var seen = new List<Frame>();
        for (int f = 0; f < frames; f++)
        {
            between(f);
            Pump(game);
            rt.Step(1 / 60f);
            string keys = (input.GetKeyDown(Keys.Space) ? "S" : "") + (input.GetKeyUp(Keys.Space) ? "s" : "")
                        + (input.GetKeyDown(Keys.Escape) ? "E" : "") + (input.GetKeyUp(Keys.Escape) ? "e" : "");
            var touches = string.Join(",", input.Touches.ToArray().Select(t => $"{t.FingerId}:{t.Phase}@{t.Position.X:0},{t.Position.Y:0}"));
            int slot = padSlot?.Invoke() ?? 0;
            string pad = (input.GetButtonDown(GamepadButtons.A, slot) ? "A" : "") + (input.GetButtonUp(GamepadButtons.A, slot) ? "a" : "");
            seen.Add(new Frame(keys, touches, pad));
        }
        return seen;
    });

    [GpuFact]
    public void A_key_tapped_between_two_frames_goes_down_once_and_up_once()
    {
        var seen = Play(4, f =>
        {
            if (f != 0) return;
            Key(true, SdlSpace); Key(false, SdlSpace);
            Key(true, SdlEscape); Key(false, SdlEscape);
        });
        Assert.Equal(new[] { "SE", "se", "", "" }, seen.Select(s => s.Keys));
    }

    [GpuFact]
    public void A_click_between_two_frames_is_one_tap_of_finger_zero_where_it_happened()
    {
        var seen = Play(3, f => { if (f == 0) { Button(true, 1, 900, 100); Button(false, 1, 900, 100); } });
        int y = Gpu.Height - 1 - 100;
        Assert.Equal(new[] { $"0:Began@900,{y}", $"0:Ended@900,{y}", "" }, seen.Select(s => s.Touches));
    }

    [GpuFact]
    public void The_right_button_is_a_second_thumb_on_the_right_half_while_the_left_one_steers()
    {
        // Left held on the left half (the joystick), then a quick right click there: the second thumb lands
        // on the mirrored point of the acting half, and the steering finger stays down.
        var seen = Play(4, f =>
        {
            if (f == 0) Button(true, 1, 200, 400);
            if (f == 1) { Button(true, 3, 200, 400); Button(false, 3, 200, 400); }
            if (f == 3) Button(false, 1, 200, 400);
        });
        int y = Gpu.Height - 1 - 400, mirrored = Gpu.Width - 1 - 200;
        Assert.Equal(new[]
        {
            $"0:Began@200,{y}",
            $"0:Stationary@200,{y},{WindowInput.SecondButtonFinger}:Began@{mirrored},{y}",
            $"0:Stationary@200,{y},{WindowInput.SecondButtonFinger}:Ended@{mirrored},{y}",
            $"0:Ended@200,{y}",
        }, seen.Select(s => s.Touches));
    }

    [GpuFact]
    public void A_pad_button_pressed_and_released_between_two_frames_goes_down_once_and_up_once()
    {
        int device = -1, slot = 0;
        IntPtr pad = IntPtr.Zero;
        try
        {
            var seen = Play(4, f =>
            {
                if (f == 0)
                {
                    // Plugged in while the game runs: the window opens it at its next pump, in the first free slot.
                    while (slot < 3 && GamePad.GetState(slot).IsConnected) slot++;
                    device = SDL_JoystickAttachVirtual(VirtualGameController, 6, 15, 0);
                    Assert.True(device >= 0, "no virtual pad");
                    pad = SDL_JoystickOpen(device);
                }
                if (f == 1)
                {
                    // Down and up again before the window polls the pad: only the events saw it.
                    SDL_JoystickSetVirtualButton(pad, SdlButtonA, 1);
                    SDL_JoystickUpdate();
                    SDL_JoystickSetVirtualButton(pad, SdlButtonA, 0);
                    SDL_JoystickUpdate();
                }
            }, () => slot);
            Assert.Equal(new[] { "", "A", "a", "" }, seen.Select(s => s.Pad));
        }
        finally
        {
            if (pad != IntPtr.Zero) SDL_JoystickClose(pad);
            if (device >= 0) SDL_JoystickDetachVirtual(device);
        }
    }
}
