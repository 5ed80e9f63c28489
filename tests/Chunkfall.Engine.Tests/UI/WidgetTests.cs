/*
 * Drives the button, slider, toggle, scroll area and joystick with scripted pointer events and
 * checks their values and visuals. Each test builds a UiWorld, adds a widget, sends presses, moves
 * and releases through the event system, and steps frames only where time matters, as for fades
 * and gliding. Values are expected to change within the pointer call itself. Apart from the
 * joystick test, the canvas scale is 1, so pointer pixels and canvas units are the same.
 */
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering.Raster;
using Chunkfall.Engine.UI;
using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.Tests.UI;

/// <summary>A joystick that records what its input-handling step is given and can place its background under a finger.</summary>
public sealed class ProbeJoystick : Joystick
{
    public readonly List<(float magnitude, Vector2 normalised, Vector2 radius)> Steps = new();
    protected override void HandleInput(float magnitude, Vector2 normalised, Vector2 radius)
    {
        // Recorded before the base call, so an entry shows what was passed in and not what the
        // base class made of it.
        Steps.Add((magnitude, normalised, radius));
        base.HandleInput(magnitude, normalised, radius);
    }
    public Vector2 AnchoredAt(Vector2 screen) => ScreenPointToAnchoredPosition(screen);
}

public class WidgetTests
{
    /// <summary>
    /// The middle of the default 1280x720 screen in pixels, where elements placed at a zero
    /// position lie.
    /// </summary>
    private static readonly Vector2 Centre = new(640, 360);
    private static Sprite MakeSprite(string name) => new(name, 0, new PixelRect(0, 0, 16, 16), Vector2.Zero, 128, SliceBorders.None);

    private static void Near(ColorF expected, ColorF actual)
    {
        Assert.True(MathF.Abs(expected.R - actual.R) < 1e-3f && MathF.Abs(expected.G - actual.G) < 1e-3f
            && MathF.Abs(expected.B - actual.B) < 1e-3f && MathF.Abs(expected.A - actual.A) < 1e-3f, $"expected {expected} but was {actual}");
    }

    [Fact]
    public void Button_tints_follow_its_state_with_a_real_time_fade()
    {
        var ui = new UiWorld();
        var button = ui.Widget<Button>("B", null, Vector2.Zero, new Vector2(200, 100));
        var image = button.Image!;
        var normal = ColorF.White;
        var high = new ColorF(0.8f, 0.9f, 1f, 1f);
        var pressed = new ColorF(0.5f, 0.5f, 0.5f, 1f);
        var selected = new ColorF(0.7f, 0.7f, 0.2f, 1f);
        var disabled = new ColorF(0.3f, 0.3f, 0.3f, 0.5f);
        button.Colors = new ColorBlock
        {
            NormalColor = normal, HighlightedColor = high, PressedColor = pressed, SelectedColor = selected,
            DisabledColor = disabled, ColorMultiplier = 1f, FadeDuration = 0.1f,
        };
        // Ten frames are about 0.17 s, longer than the 0.1 s fade, so the tint has settled before
        // the first check.
        ui.Step(10);
        Near(normal, image.Tint);

        ui.Es.Hover(Centre);
        Assert.Equal(SelectionState.Highlighted, button.CurrentState);
        Near(normal, image.Tint); // the fade starts from where it was
        ui.Step(3);               // 0.05 s of 0.1 s
        Near(ColorF.Lerp(normal, high, 0.5f), image.Tint);
        // Seven frames in total, about 0.117 s, are enough to finish the fade. The later Step(7)
        // calls rely on the same margin.
        ui.Step(4);
        Near(high, image.Tint);

        ui.Es.PointerDown(0, Centre);
        ui.Step(7);
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        Near(pressed, image.Tint);
        image.Color = new ColorF(1, 0, 0, 1);
        // The drawn colour is the image's own colour multiplied by the tint, channel by channel:
        // red 1 * 0.5, the others 0.
        Near(new ColorF(0.5f, 0, 0, 1), image.DrawnColor);

        ui.Es.PointerUp(0, Centre);
        ui.Step(7);
        // The pointer is still over the button, yet selection takes precedence over highlighting
        // once it has been released.
        Assert.Equal(SelectionState.Selected, button.CurrentState);
        Near(selected, image.Tint);

        // tints go on while the game is paused
        ui.Rt.Time.TimeScale = 0f;
        button.Interactable = false;
        ui.Step(7);
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
        Near(disabled, image.Tint);

        // a new tint set (a tween of the normal tint does this every frame) fades to the state's new colour
        ui.Rt.Time.TimeScale = 1f;
        button.Interactable = true;
        // The earlier press left the button selected and hovered. Both have to be cleared, or it
        // would not return to the normal state.
        ui.Es.SetSelected(null);
        ui.Es.Hover(new Vector2(1, 1));
        var block = button.Colors;
        block.NormalColor = new ColorF(0.2f, 1f, 0.2f, 1f);
        block.ColorMultiplier = 2f;
        // With no fade time the new tint must show at once, which is why no step follows.
        block.FadeDuration = 0f;
        button.Colors = block;
        Assert.Equal(SelectionState.Normal, button.CurrentState);
        // The multiplier applies to all four channels and the result is not capped at one: 0.2 * 2
        // = 0.4 and 1 * 2 = 2, alpha included.
        Near(new ColorF(0.4f, 2f, 0.4f, 2f), image.Tint);
    }

    [Fact]
    public void Sprite_swap_shows_the_state_sprites_and_the_selected_sprite_can_be_replaced()
    {
        var ui = new UiWorld();
        var button = ui.Widget<Button>("B", null, Vector2.Zero, new Vector2(200, 100));
        var image = button.Image!;
        var plain = MakeSprite("plain");
        var sel = MakeSprite("selected");
        var dis = MakeSprite("disabled");
        var other = MakeSprite("other");
        image.Sprite = plain;
        // Transitions combine as flags, so tinting and swapping can run together.
        button.Transition = Transition.ColorTint | Transition.SpriteSwap;
        button.SpriteState = new SpriteState { SelectedSprite = sel, DisabledSprite = dis };

        Assert.Same(plain, image.ActiveSprite);
        ui.Tap(Centre);
        Assert.Same(sel, image.ActiveSprite);
        // The swap only overrides what is shown. The image's own sprite stays as it was, which is
        // what lets it come back later.
        Assert.Same(plain, image.Sprite);
        button.Interactable = false;
        Assert.Same(dis, image.ActiveSprite);
        button.Interactable = true;
        var state = button.SpriteState;
        state.SelectedSprite = other;
        // The button is still selected after being disabled and enabled again, so replacing the
        // state sprites changes the picture without another tap.
        button.SpriteState = state;
        Assert.Same(other, image.ActiveSprite);
        // Dropping the swap flag removes the override at once, even though the button stays
        // selected.
        button.Transition = Transition.ColorTint;
        Assert.Same(plain, image.ActiveSprite);
    }

    /// <summary>
    /// Builds a slider whose track covers x 540 to 740 on the default screen, so a value v lies at
    /// 540 + 200 * v. The slider drives the anchors of the fill and the handle, so their starting
    /// anchors do not matter. The returned list collects the values sent to listeners.
    /// </summary>
    private static (Slider slider, RectTransform fill, RectTransform handle, List<float> values) MakeSlider(UiWorld ui)
    {
        var slider = ui.Widget<Slider>("Slider", null, Vector2.Zero, new Vector2(200, 20));
        var area = ui.Rect("Area", slider.Transform, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var fill = ui.Rect("Fill", area, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var handle = ui.Rect("Handle", area, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(20, 0));
        handle.GameObject.AddComponent<Image>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        return (slider, fill, handle, values);
    }

    [Fact]
    public void Slider_takes_its_value_from_the_drag()
    {
        var ui = new UiWorld();
        var (slider, fill, handle, values) = MakeSlider(ui);
        Assert.Equal(0f, slider.Value);

        // (590 - 540) / 200 = 0.25.
        ui.Es.PointerDown(0, new Vector2(590, 360)); // a quarter along, beside the handle: jumps there
        Assert.Equal(0.25f, slider.Value, 4);
        ui.Es.PointerMove(0, new Vector2(740, 300)); // drags without a threshold; the height does not matter
        ui.Es.PointerMove(0, new Vector2(900, 360)); // beyond the end
        ui.Es.PointerUp(0, new Vector2(900, 360));
        Assert.Equal(1f, slider.Value);
        // The move to 740 already reaches 1, and 900 is clamped to the same value, so it raises no
        // further event.
        Assert.Equal(new[] { 0.25f, 1f }, values);
        Assert.Equal(1f, fill.AnchorMax.X);
        Assert.Equal(1f, handle.AnchorMin.X);
        Assert.Equal(740f, handle.Position2.X, 3);

        // grabbing the handle off its centre keeps the offset
        slider.Value = 0.5f;
        // At 0.5 the handle is centred on 640 and 20 wide, so this press lands on it, 5 to the
        // right of its centre. That offset is taken off during the drag: 695 - 5 = 690, and (690 -
        // 540) / 200 = 0.75.
        ui.Es.PointerDown(0, new Vector2(645, 360));
        Assert.Equal(0.5f, slider.Value, 4);
        ui.Es.PointerMove(0, new Vector2(695, 360));
        Assert.Equal(0.75f, slider.Value, 4);
        ui.Es.PointerUp(0, new Vector2(695, 360));

        slider.Direction = SliderDirection.RightToLeft;
        ui.Es.PointerDown(0, new Vector2(590, 360));
        ui.Es.PointerUp(0, new Vector2(590, 360));
        // x 590 is a quarter of the way from the left, which reversed is 1 - 0.25 = 0.75. The
        // anchor below still counts from the left.
        Assert.Equal(0.75f, slider.Value, 4);
        Assert.Equal(0.25f, handle.AnchorMin.X, 4);

        // Emptied so that the next two checks see only events raised while the slider is disabled
        // or set silently.
        values.Clear();
        slider.Interactable = false;
        ui.Es.PointerDown(0, new Vector2(700, 360));
        ui.Es.PointerMove(0, new Vector2(600, 360));
        Assert.Empty(values);
        ui.Es.PointerUp(0, new Vector2(600, 360));

        slider.SetValueWithoutNotify(0.1f);
        Assert.Empty(values);
        slider.MaxValue = 10f;
        slider.WholeNumbers = true;
        // Whole numbers round to the nearest, so 3.6 becomes 4, which is 4 / 10 of the new range.
        slider.Value = 3.6f;
        Assert.Equal(4f, slider.Value);
        Assert.Equal(0.4f, slider.NormalizedValue, 4);
    }

    [Fact]
    public void Toggle_flips_on_tap_and_shows_its_check()
    {
        var ui = new UiWorld();
        var toggle = ui.Widget<Toggle>("T", null, Vector2.Zero, new Vector2(60, 60));
        var check = ui.Box("Check", toggle.Transform, Vector2.Zero, new Vector2(40, 40));
        // The check covers the middle of the toggle, where the tap lands. Without taking hits
        // itself, it lets the tap reach the toggle's image.
        check.RaycastTarget = false;
        toggle.Graphic = check;
        var values = new List<bool>();
        toggle.OnValueChanged.AddListener(values.Add);
        Assert.False(check.Enabled);
        ui.Tap(Centre);
        Assert.True(toggle.IsOn);
        Assert.True(check.Enabled);
        ui.Tap(Centre);
        // Changes the state and the check but tells no listener, so the list still holds just the
        // two taps.
        toggle.SetIsOnWithoutNotify(true);
        Assert.Equal(new[] { true, false }, values);
        Assert.True(check.Enabled);
    }

    [Fact]
    public void Scroll_content_is_clamped_and_glides_on_with_inertia()
    {
        var ui = new UiWorld();
        var view = ui.Box("View", null, Vector2.Zero, new Vector2(400, 600));
        var content = ui.Rect("Content", view.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(400, 2000));
        var scroll = view.GameObject.AddComponent<ScrollContent>();
        scroll.Content = content;
        // The content is 2000 high in a view of 600, so it can move (2000 - 600) / 2 = 700 either
        // way before an end shows.
        scroll.Min = new Vector2(0, -700);
        scroll.Max = new Vector2(0, 700);

        ui.Es.PointerDown(0, Centre);
        // The finger moves 50 sideways as well, to show that this part is dropped.
        ui.Es.PointerMove(0, Centre + new Vector2(50, -400));
        Assert.Equal(-400f, content.LocalPosition.Y, 3);
        Assert.Equal(0f, content.LocalPosition.X); // vertical only
        // This point and the next would carry the content past one limit and then the other, and
        // it stops at each.
        ui.Es.PointerMove(0, Centre + new Vector2(0, -1000));
        Assert.Equal(-700f, content.LocalPosition.Y, 3);
        ui.Es.PointerMove(0, Centre + new Vector2(0, 1200));
        Assert.Equal(700f, content.LocalPosition.Y, 3);
        ui.Es.PointerUp(0, Centre + new Vector2(0, 1200));
        ui.Step(10);
        Assert.Equal(700f, content.LocalPosition.Y, 3); // no glide without inertia

        // code may move it (a tween); the next drag starts from there
        content.LocalPosition = Vector3.Zero;
        scroll.Inertia = true;
        ui.Step();
        ui.Es.PointerDown(0, Centre);
        // The steps between moves give the drag a duration, from which a speed can be found. Here
        // the finger covers 200 units a frame.
        ui.Step();
        ui.Es.PointerMove(0, Centre + new Vector2(0, 200));
        ui.Step();
        ui.Es.PointerMove(0, Centre + new Vector2(0, 400));
        ui.Step();
        ui.Es.PointerMove(0, Centre + new Vector2(0, 600));
        ui.Es.PointerUp(0, Centre + new Vector2(0, 600));
        // Letting go does not move the content by itself; the glide begins with the next frame.
        Assert.Equal(600f, content.LocalPosition.Y, 3);
        ui.Step();
        float after1 = content.LocalPosition.Y;
        Assert.True(after1 > 600f, $"glides on: {after1}");
        ui.Rt.Time.TimeScale = 0f; // UI scrolling runs in real time
        // Ten seconds of frames, ample for the glide to cover the last 100 units, stop at the
        // limit and lose its speed.
        ui.Step(600);
        Assert.Equal(700f, content.LocalPosition.Y, 3);
        Assert.Equal(Vector2.Zero, scroll.Velocity);

        // limits the wrong way round (content shorter than the view) pin it at the lower one
        scroll.Min = new Vector2(0, 50);
        scroll.Max = new Vector2(0, -50);
        // Apply returns the position after limiting. The result is the value of Min, 50, even
        // though it is numerically the larger of the two here.
        Assert.Equal(50f, scroll.Apply(new Vector2(0, 300)).Y);
    }

    /// <summary>
    /// Offsets are divided by the 150 px radius. 75 gives 0.5; 300 gives 2 and is cut to length 1;
    /// 15 gives 0.1, inside the dead zone of 0.2, so nothing. (-150, 150) is brought back to length
    /// 1 and the handle moves 0.7071 * 100 * 0.5 = 35.355. (45, 60) has length 0.5, beyond the dead
    /// zone, and is passed on unscaled as (0.3, 0.4), with the handle at twice that times 100.
    /// </summary>
    [Theory]
    // pointer offset from the background centre (screen px), dead zone, handle range → input, handle position
    [InlineData(75f, 0f, 0f, 1f, 0.5f, 0f, 50f, 0f)]
    [InlineData(0f, 300f, 0f, 1f, 0f, 1f, 0f, 100f)]
    [InlineData(15f, 0f, 0.2f, 1f, 0f, 0f, 0f, 0f)]
    [InlineData(-150f, 150f, 0f, 0.5f, -0.70711f, 0.70711f, -35.355f, 35.355f)]
    [InlineData(45f, 60f, 0.2f, 2f, 0.3f, 0.4f, 60f, 80f)]
    public void Joystick_input_dead_zone_and_handle_range(float dx, float dy, float deadZone, float range, float ix, float iy, float hx, float hy)
    {
        // canvas scale 1.5: the background's radius of 100 units is 150 px on screen
        var ui = new UiWorld(1920, 1080);
        var area = ui.Rect("Touch", null, Vector2.Zero, new Vector2(0.5f, 1f), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        // The touch area covers the left half of the screen. It needs an image to receive presses,
        // and a clear colour keeps it invisible.
        area.GameObject.AddComponent<Image>().Color = ColorF.Clear;
        var stick = area.GameObject.AddComponent<ProbeJoystick>();
        var bg = ui.Rect("Background", area, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(200, 200), new Vector2(200, 200));
        // The odd position and corner pivot are deliberately off centre, so the check after the
        // first step can tell that the joystick has moved the handle.
        var handle = ui.Rect("Handle", bg, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(7, 7), new Vector2(80, 80));
        stick.Background = bg;
        stick.Handle = handle;
        stick.DeadZone = deadZone;
        stick.HandleRange = range;
        ui.Step(); // start: centred pivots, handle in the middle
        Assert2.Near(Vector2.Zero, handle.AnchoredPosition);
        var centre = bg.Position2;
        // Centring the pivot keeps the anchored position of (200, 200), so the background's middle
        // moves there: 200 * 1.5 = 300 pixels.
        Assert2.Near(new Vector2(300, 300), centre);

        ui.Es.PointerDown(0, centre + new Vector2(dx, dy));
        Assert2.Near(new Vector2(ix, iy), stick.Input, 1e-4f);
        Assert.True(stick.Input.Length() <= 1f + 1e-5f);
        Assert.Equal(stick.Input.X, stick.Horizontal);
        Assert.Equal(stick.Input.Y, stick.Vertical);
        Assert2.Near(new Vector2(hx, hy), handle.AnchoredPosition, 1e-2f);
        var step = stick.Steps[^1];
        // The magnitude passed in is the raw one, before clamping and dead zone, so it can exceed
        // one: 300 / 150 = 2.
        Assert.Equal(new Vector2(dx, dy).Length() / 150f, step.magnitude, 4);
        // The radius is in canvas units, not pixels.
        Assert2.Near(new Vector2(100, 100), step.radius);

        ui.Es.PointerMove(0, centre + new Vector2(dx, dy) + new Vector2(1, 0)); // no drag threshold for the stick
        // One entry from the press and one from a move of a single pixel.
        Assert.Equal(2, stick.Steps.Count);
        ui.Es.PointerUp(0, centre);
        Assert.Equal(Vector2.Zero, stick.Input);
        Assert2.Near(Vector2.Zero, handle.AnchoredPosition);

        // a dynamic joystick puts its background under the finger
        var finger = new Vector2(123, 456);
        // The background's pivot is centred by now, so setting its anchored position puts its
        // middle under the finger.
        bg.AnchoredPosition = stick.AnchoredAt(finger);
        Assert2.Near(finger, bg.Position2, 1e-2f);
    }
}
