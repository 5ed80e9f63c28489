using Chunkfall.Engine.Input;
using Chunkfall.Level;
using Chunkfall.Player;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Chunkfall.Tests.Player;

/// <summary>
/// Level 1 played with the window's keys and mouse buttons as a desktop player does: events in the order the
/// window reports them, the input system, the HUD's direction and the character.
/// </summary>
public sealed class WindowControlsTests : IDisposable
{
    private readonly RealGame _game = new();
    private readonly WindowInput _window = new();
    private readonly PlayerController _player;
    private readonly CanvasUI _hud;

    public WindowControlsTests()
    {
        _game.Rt.LoadSceneNow(2);
        _window.SetSize(1280, 720);
        InputSystem.Of(_game.Rt).AddSource(_window);
        _player = _game.Rt.FindWithTag("Player")!.GetComponent<PlayerController>()!;
        _hud = _game.Rt.FindWithTag("Canvas")!.GetComponent<CanvasUI>()!;
        _game.Frames(60); // standing on the street, the loading cover gone
        Assert.False(_player.jumped);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>Frames stepped, and how many of them began a jump (the body leaving the ground upwards).</summary>
    private int JumpsOver(int frames)
    {
        int jumps = 0;
        for (int i = 0; i < frames; i++)
        {
            bool before = _player.jumped;
            _game.Frames(1);
            if (!before && _player.jumped && _player.GetComponent<Chunkfall.Engine.Physics.Rigidbody2D>()!.Velocity.Y > 0f) jumps++;
        }
        return jumps;
    }

    public static TheoryData<Keys[], float> HeldKeys => new()
    {
        { new[] { Keys.Right }, 1f },
        { new[] { Keys.Right, Keys.Up }, 1f },
        { new[] { Keys.D, Keys.W }, 1f },
        { new[] { Keys.Left, Keys.Up }, -1f },
    };

    [Theory]
    [MemberData(nameof(HeldKeys))]
    public void Up_held_while_running_neither_steers_nor_shortens_the_run(Keys[] keys, float direction)
    {
        foreach (var k in keys) _window.KeyDown(k);
        _game.Frames(60);
        Assert.Equal(new Vector2(direction, 0f), _hud.getInput());
        Assert.Equal(direction * _player.maxSpeed, _player.currentSpeed, 2);
    }

    [Fact]
    public void Down_still_crouches()
    {
        _window.KeyDown(Keys.Down);
        _game.Frames(2);
        Assert.Equal(new Vector2(0f, -1f), _hud.getInput());
        Assert.True(_player.crouch);
    }

    [Theory]
    [InlineData(Keys.Space)]
    [InlineData(Keys.Up)]
    [InlineData(Keys.W)]
    public void A_key_pressed_and_released_inside_one_frame_jumps_once(Keys key)
    {
        _window.KeyDown(key);
        _window.KeyUp(key);
        Assert.Equal(1, JumpsOver(90));
    }

    [Fact]
    public void A_click_inside_one_frame_on_the_right_half_jumps_once()
    {
        _window.MouseButton(1, true, 1000, 400);
        _window.MouseButton(1, false, 1000, 400);
        Assert.Equal(1, JumpsOver(90));
    }

    [Fact]
    public void The_right_button_jumps_while_the_left_one_steers_with_the_joystick()
    {
        // The left button holds the joystick on the left half and drags it to the right.
        _window.MouseButton(1, true, 200, 500);
        _game.Frames(1);
        _window.MouseMove(320, 500);
        _game.Frames(20);
        Assert.True(_hud.getInput().X > 0.9f, $"steering {_hud.getInput()}");
        float x = _player.Transform.Position2.X;

        // A quick right click, with the cursor still over the joystick.
        _window.MouseButton(3, true, 320, 500);
        _window.MouseButton(3, false, 320, 500);
        Assert.Equal(1, JumpsOver(30));
        Assert.True(_hud.getInput().X > 0.9f, "the steering finger is still down");
        Assert.True(_player.Transform.Position2.X > x + 1f, "the character ran on to the right");
    }
}
