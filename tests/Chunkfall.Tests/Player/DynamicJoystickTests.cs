/*
 * Checks the on-screen joystick by feeding pointer events straight into the event system, with no
 * character or level. Make builds the HUD and runs one frame; a test then sends down, move and up
 * events with a finger id and reads the joystick's input, holder, position and colours. Pointer
 * events act at once, so many checks need no frame, while the fade and the knob's glide advance
 * only through Frames or Seconds.
 */
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Input;
using Chunkfall.Engine.UI;
using Chunkfall.Player;
using Microsoft.Xna.Framework;

namespace Chunkfall.Tests.Player;

public sealed class DynamicJoystickTests
{
    const float dt = 1f / 64f;
    static readonly ColorF baseColor = new(1f, 1f, 1f, 0.6f), knobColor = new(0.9f, 0.8f, 0.2f, 1f);

    sealed class Stick
    {
        public Runtime rt = null!;
        public EventSystem es = null!;
        public DynamicJoystick joystick = null!;
        public RectTransform background = null!, knob = null!;
        public Image baseImage = null!, knobImage = null!;
        public void Frames(int n) { for (int i = 0; i < n; i++) rt.Step(dt); }
        /// <summary>
        /// Rounds to whole frames: 0.2 s becomes 13 frames (0.203 s) and 0.28 s becomes 18 (0.281
        /// s), so keep waits more than a frame away from the limit being tested.
        /// </summary>
        public void Seconds(float s) => Frames((int)MathF.Round(s / dt));
    }

    /// <summary>The HUD's joystick: a full-screen touch area, a background of 200 units with a knob of 80.</summary>
    static Stick Make()
    {
        var s = new Stick { rt = new Runtime() };
        s.rt.MakeCurrent();
        // The display has the same size as the canvas below, so one canvas unit is one pixel and
        // pointer positions compare directly with UI positions.
        Display.Of(s.rt).Set(1280, 720, Display.DesktopDpi);
        InputSystem.Of(s.rt);
        UiSystem.Install(s.rt);
        s.rt.CreateScene("controls", 2);
        // Nothing wakes until the callback ends, so the joystick finds Background, Handle and the
        // image colours already set when it starts.
        s.rt.BuildSuspended(() =>
        {
            var canvas = UiObjects.CreateCanvas("HUD", new Vector2(1280, 720));
            var area = UiObjects.Create("Joystick", canvas.Transform, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
            area.GameObject.AddComponent<Image>().Color = ColorF.Clear;
            s.joystick = area.GameObject.AddComponent<DynamicJoystick>();
            s.background = UiObjects.Create("Background", area, Vector2.Zero, Vector2.Zero, new Vector2(0.5f), new Vector2(250, 250), new Vector2(200, 200));
            s.baseImage = s.background.GameObject.AddComponent<Image>();
            s.baseImage.Color = baseColor;
            s.knob = UiObjects.Create("Knob", s.background, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(80, 80));
            s.knobImage = s.knob.GameObject.AddComponent<Image>();
            s.knobImage.Color = knobColor;
            s.joystick.Background = s.background;
            s.joystick.Handle = s.knob;
            s.joystick.IsDynamic = true;
            // Left inactive here: the joystick has to switch it on itself, which the first test
            // checks.
            s.background.GameObject.SetActive(false);
        });
        s.es = EventSystem.Current!;
        // This frame lets the joystick start up and turn its images transparent; without it the
        // tests would see the state as built.
        s.Frames(1);
        return s;
    }

    [Fact]
    public void Before_a_touch_the_joystick_is_shown_but_invisible_and_held_by_nobody()
    {
        var s = Make();
        Assert.True(s.background.GameObject.ActiveSelf);
        Assert.Equal(0f, s.baseImage.Color.A);
        Assert.Equal(0f, s.knobImage.Color.A);
        Assert.Equal(DynamicJoystick.noPointer, s.joystick.eventId);
        Assert.Equal(1.4f, s.joystick.HandleRange, 4);
        Assert.Same(s.knob, s.joystick.knob);
        // The joystick must remember the colours the images were built with, since it sets their
        // alpha to 0 and needs the originals for the next touch.
        Assert.Equal(baseColor, s.joystick.baseColor);
        Assert.Equal(knobColor, s.joystick.knobColor);
    }

    [Fact]
    public void A_touch_on_the_left_half_brings_the_joystick_under_the_thumb()
    {
        var s = Make();
        s.es.PointerDown(3, new Vector2(400, 200));
        Assert.Equal(new Vector2(400, 200), s.background.Position2);
        Assert.Equal(3, s.joystick.eventId);
        Assert.Equal(baseColor, s.baseImage.Color);
        Assert.Equal(knobColor, s.knobImage.Color);
        // 50 px to the right over a radius of 100 gives 0.5; the 1.4 range does not scale the
        // input.
        s.es.PointerMove(3, new Vector2(450, 200));
        Assert.Equal(0.5f, s.joystick.Input.X, 4);
    }

    [Theory]
    [InlineData(641f)]
    [InlineData(1200f)]
    public void A_touch_that_starts_in_the_right_half_never_moves_the_joystick(float x)
    {
        var s = Make();
        var before = s.background.Position2;
        s.es.PointerDown(1, new Vector2(x, 300));
        // Where the touch began decides. From 641, one pixel past the middle, this move reaches
        // 541 in the left half, and the joystick must still ignore the finger.
        s.es.PointerMove(1, new Vector2(x - 100, 300));
        Assert.Equal(before, s.background.Position2);
        Assert.Equal(Vector2.Zero, s.joystick.Input);
        Assert.Equal(DynamicJoystick.noPointer, s.joystick.eventId);
        Assert.Equal(0f, s.baseImage.Color.A);
    }

    [Fact]
    public void Only_the_holding_finger_steers()
    {
        var s = Make();
        s.es.PointerDown(0, new Vector2(300, 300));
        s.es.PointerMove(0, new Vector2(300, 350));
        var input = s.joystick.Input;
        s.es.PointerDown(1, new Vector2(900, 300));
        // The second finger enters the left half and lifts there, yet neither its position nor its
        // release may disturb finger 0, which holds the input at 50 / 100 = 0.5 upward.
        s.es.PointerMove(1, new Vector2(100, 100));
        s.es.PointerUp(1, new Vector2(100, 100));
        Assert.Equal(input, s.joystick.Input);
        Assert.Equal(0, s.joystick.eventId);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Dragged_beyond_its_range_a_dynamic_joystick_follows_the_thumb_and_a_static_one_stays(bool dynamic)
    {
        var s = Make();
        s.joystick.setDynamic(dynamic);
        s.es.PointerDown(0, new Vector2(300, 300));
        // 100 units is the radius; the range is 1.4 radii: 240 px to the right is 0.6 radius past it.
        s.es.PointerMove(0, new Vector2(540, 300));
        // 240 px are 2.4 radii, 1.0 more than the range, so the dynamic base moves 100 units to
        // 400 while the static one stays at 300. The input is capped at length 1 in both cases.
        float expected = dynamic ? 300f + (2.4f - 1.4f) * 100f : 300f;
        Assert.Equal(expected, s.background.Position2.X, 2);
        Assert.Equal(new Vector2(1f, 0f), s.joystick.Input);
    }

    [Fact]
    public void Letting_go_fades_the_joystick_out_within_045_s_and_recentres_the_knob()
    {
        var s = Make();
        s.es.PointerDown(0, new Vector2(300, 300));
        s.es.PointerMove(0, new Vector2(340, 300));
        var offset = s.knob.AnchoredPosition;
        Assert.Equal(56f, offset.X, 2);   // 40 px = 0.4 radius, drawn at 1.4 × 0.4 × 100
        s.es.PointerUp(0, new Vector2(340, 300));
        // Input and holder clear at the release itself, so the character stops being steered while
        // the picture is still fading.
        Assert.Equal(Vector2.Zero, s.joystick.Input);
        Assert.Equal(DynamicJoystick.noPointer, s.joystick.eventId);
        Assert.InRange(s.knob.AnchoredPosition.X, 45f, 56f);   // it glides back rather than jumps

        s.Seconds(0.2f);
        Assert.InRange(s.baseImage.Color.A, 0.05f, 0.59f);
        Assert.InRange(s.knob.AnchoredPosition.X, 0.01f, 55f);
        // 31 frames since the release, 0.484 s: between the 0.45 s timer and the 0.5 s fade, so
        // only the timer can explain an alpha of exactly 0.
        s.Seconds(0.28f);                                 // past 0.45 s: gone, although the fade takes 0.5 s
        Assert.Equal(0f, s.baseImage.Color.A);
        Assert.Equal(0f, s.knobImage.Color.A);
        Assert.Null(s.joystick.fade1Cor);
        // The glide outlasts the fade: it needs 0.56 s, and these 6 frames bring the total to 37,
        // or 0.578 s.
        s.Seconds(0.1f);                                  // 56 units at 100 per second
        Assert.Equal(Vector2.Zero, s.knob.AnchoredPosition);
    }

    [Fact]
    public void A_new_touch_during_the_fade_shows_the_joystick_at_once()
    {
        var s = Make();
        s.es.PointerDown(0, new Vector2(300, 300));
        s.es.PointerUp(0, new Vector2(300, 300));
        s.Seconds(0.3f);
        s.es.PointerDown(0, new Vector2(200, 200));
        Assert.Equal(baseColor, s.baseImage.Color);
        s.Seconds(0.3f);   // the first release's 0.45 s timer must not hide the held joystick
        Assert.Equal(baseColor, s.baseImage.Color);
        Assert.Equal(knobColor, s.knobImage.Color);
    }

    [Fact]
    public void Reset_centres_the_knob_drops_the_finger_and_hides_the_joystick()
    {
        var s = Make();
        s.es.PointerDown(0, new Vector2(300, 300));
        s.es.PointerMove(0, new Vector2(300, 380));
        // Called with the finger still down and no frame run afterwards, so reset has to work at
        // once, without the glide and fade of a normal release.
        s.joystick.resetJoystick();
        Assert.Equal(Vector2.Zero, s.joystick.Input);
        Assert.Equal(Vector2.Zero, s.knob.AnchoredPosition);
        Assert.Equal(DynamicJoystick.noPointer, s.joystick.eventId);
        Assert.Equal(0f, s.baseImage.Color.A);
        Assert.Equal(0f, s.knobImage.Color.A);
    }
}
