/*
 * Runs the tweens for interface elements through one shared set of checks, then tests what
 * particular tweens must leave alone. Members names each tween and says whether it goes on at time
 * scale 0; Make turns a name into a routine and a probe scaled from 0 to 1. The three theories can
 * therefore expect the same numbers whatever property moves. Ui supplies the stepped world, a
 * canvas and the Actions component for each test.
 */
using System.Collections;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.UI;
using Chunkfall.Tween;
using Microsoft.Xna.Framework;
using static Chunkfall.Tween.Actions;

namespace Chunkfall.Tests.Tween;

public class UiTweenTests
{
    sealed class Ui
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the runtime and its scene exist
        /// by the time the canvas is created.
        /// </summary>
        public readonly TweenWorld w = new();
        public readonly Canvas canvas;
        public readonly Actions actions;
        public Ui()
        {
            canvas = UiObjects.CreateCanvas("Canvas", new Vector2(800, 600));
            actions = canvas.GameObject.AddComponent<Actions>();
        }

        /// <summary>
        /// Anchors and pivot sit at the centre with no offset, so the anchored position starts at
        /// zero, which the moveToAnchored probe relies on.
        /// </summary>
        public RectTransform Element(string name, Vector2 size) =>
            UiObjects.Create(name, canvas.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, size);
    }

    /// <summary>
    /// A name added here needs a case in Make. Overloads matter: scaleTo on a RectTransform goes on
    /// while paused, whereas on a plain Transform it holds.
    /// </summary>
    public static TheoryData<string, bool> Members => new()
    {
        { "scaleTo", true },
        { "colorTo", true },
        { "alphaTo", false },
        { "colorToText", false },
        { "colorToButton", false },
        { "changeValue", false },
        { "moveToAnchored", false },
        { "moveRectBottomTop", false },
    };

    /// <summary>Starts the member towards its end over 1 s; the probe reads 0 at the start and 1 at the end.</summary>
    static (IEnumerator tween, Func<float> probe) Make(Ui ui, string member)
    {
        // The variable's static type, RectTransform, is what selects the rectangle overload of
        // scaleTo.
        var rect = ui.Element(member, new Vector2(100, 50));
        switch (member)
        {
            case "scaleTo":
                return (scaleTo(rect, 2f, 1f), () => rect.LocalScale.X - 1f);
            case "colorTo":
            {
                var image = rect.GameObject.AddComponent<Image>();
                image.Color = ColorF.Black;
                return (colorTo(image, ColorF.White, 1f), () => image.Color.R);
            }
            case "alphaTo":
            {
                var image = rect.GameObject.AddComponent<Image>();
                image.Color = ColorF.Clear;
                return (ui.actions.alphaTo(image, 1f, 1f), () => image.Color.A);
            }
            case "colorToText":
            {
                var text = rect.GameObject.AddComponent<Text>();
                text.Color = ColorF.Black;
                return (colorToText(text, ColorF.White, 1f), () => text.Color.G);
            }
            case "colorToButton":
            {
                rect.GameObject.AddComponent<Image>();
                var button = rect.GameObject.AddComponent<Button>();
                // The colours are read, changed and assigned back as a whole, so the other states
                // keep their values.
                var colors = button.Colors;
                colors.NormalColor = ColorF.Black;
                button.Colors = colors;
                return (colorToButton(button, ColorF.White, 1f), () => button.Colors.NormalColor.B);
            }
            case "changeValue":
            {
                // The world position depends on the canvas, so the probe measures the distance
                // from this point and divides by the 10 units travelled.
                var start = rect.Position2;
                return (changeValue(rect, start + new Vector2(10, 0), 1f, TimingMode.Linear), () => (rect.Position.X - start.X) / 10f);
            }
            case "moveToAnchored":
                return (moveToAnchored(rect, new Vector2(0, 10), 1f, TimingMode.Linear), () => rect.AnchoredPosition.Y / 10f);
            case "moveRectBottomTop":
            {
                // Stretched over the canvas with zero offsets, OffsetMin.Y starts at 0 and ends at
                // -10, which the probe turns into 0 to 1.
                rect.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
                return (moveRectBottomTop(rect, new Vector2(0, -10), 1f), () => -rect.OffsetMin.Y / 10f);
            }
        }
        throw new ArgumentException(member);
    }

    /// <summary>
    /// The starting frame adds no time while paused, so even pause-proof members read 0 after it.
    /// Four more real quarter seconds bring those to 1, and the fifth frame ends them; the others
    /// never leave 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Members))]
    public void While_paused_only_the_rectangle_scale_and_the_image_colour_go_on(string member, bool pauseProof)
    {
        var ui = new Ui();
        var (tween, probe) = Make(ui, member);
        ui.w.rt.Time.TimeScale = 0f;
        var r = ui.w.StartInFrame(tween, 0.25f);
        Assert.Equal(0f, probe(), 5);
        ui.w.Frames(4, 0.25f); // one real second after the start
        Assert.Equal(pauseProof ? 1f : 0f, probe(), 5);
        ui.w.Frames(1, 0.25f);
        Assert.Equal(pauseProof, r.IsDone);
    }

    /// <summary>
    /// Unlike in the paused case, the starting frame counts here: it gives 0.25, three more reach
    /// 1, and one further frame ends the routine.
    /// </summary>
    [Theory]
    [MemberData(nameof(Members))]
    public void At_normal_speed_every_member_lands_in_one_second(string member, bool _)
    {
        var ui = new Ui();
        var (tween, probe) = Make(ui, member);
        var r = ui.w.StartInFrame(tween, 0.25f);
        Assert.Equal(0.25f, probe(), 4);
        ui.w.Frames(3, 0.25f);
        Assert.Equal(1f, probe(), 4);
        Assert.False(r.IsDone);
        ui.w.Frames(1, 0.25f);
        Assert.True(r.IsDone);
    }

    [Theory]
    [MemberData(nameof(Members))]
    public void Ui_tween_steps_allocate_nothing(string member, bool _)
    {
        var ui = new Ui();
        var (tween, _) = Make(ui, member);
        // The tweens last only 1 s, so the frame length is made tiny first. About 200 steps of
        // 0.001 s use up 0.2 s, and none of them reaches the end.
        ui.w.rt.Step(0.001f); // a long way from the end for many steps
        tween.MoveNext();
        tween.MoveNext();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) tween.MoveNext();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// The colour turns from red to blue halfway through, at the alpha reached so far. The next
    /// step must write alpha alone; writing back the colour seen at the start would bring the red
    /// back.
    /// </summary>
    [Fact]
    public void An_image_fade_keeps_a_colour_change_made_meanwhile()
    {
        var ui = new Ui();
        var image = ui.Element("img", new Vector2(10, 10)).GameObject.AddComponent<Image>();
        image.Color = new ColorF(1, 0, 0, 1);
        ui.w.StartInFrame(ui.actions.alphaTo(image, 0f, 0.5f), 0.25f);
        image.Color = new ColorF(0, 0, 1, image.Color.A);
        ui.w.Frames(1, 0.25f);
        Assert.Equal(new ColorF(0, 0, 1, 0), image.Color);
    }

    /// <summary>
    /// Three other settings change in mid-tween. They survive only if each step takes the button's
    /// current colours and replaces NormalColor, rather than restoring a set captured at the start.
    /// </summary>
    [Fact]
    public void A_button_tint_tween_keeps_the_other_state_colours()
    {
        var ui = new Ui();
        var rect = ui.Element("button", new Vector2(10, 10));
        rect.GameObject.AddComponent<Image>();
        var button = rect.GameObject.AddComponent<Button>();
        ui.w.StartInFrame(colorToButton(button, ColorF.Black, 0.5f), 0.25f);
        var colors = button.Colors;
        colors.PressedColor = new ColorF(0, 0, 1, 1);
        colors.ColorMultiplier = 2f;
        colors.FadeDuration = 0.3f;
        button.Colors = colors;
        ui.w.Frames(1, 0.25f);
        var after = button.Colors;
        Assert.Equal(ColorF.Black, after.NormalColor);
        Assert.Equal((new ColorF(0, 0, 1, 1), 2f, 0.3f), (after.PressedColor, after.ColorMultiplier, after.FadeDuration));
    }

    /// <summary>
    /// Both offsets must move by the same amount, here -50 at half time. Lowering OffsetMin alone
    /// would stretch the height from 100 to 150.
    /// </summary>
    [Fact]
    public void Sliding_a_stretched_rectangle_keeps_its_size()
    {
        var ui = new Ui();
        var panel = ui.Element("panel", new Vector2(200, 100));
        var sheet = UiObjects.Create("sheet", panel, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        ui.w.StartInFrame(moveRectBottomTop(sheet, new Vector2(0, -100), 0.5f), 0.25f);
        Assert.Equal((new Vector2(0, -50), new Vector2(0, -50)), (sheet.OffsetMin, sheet.OffsetMax));
        Assert.Equal(new Vector2(200, 100), sheet.Size);
        ui.w.Frames(1, 0.25f);
        Assert.Equal(new Vector2(0, -100), sheet.OffsetMin);
        Assert.Equal(new Vector2(200, 100), sheet.Size);
    }

    [Fact]
    public void Moving_a_rectangle_in_the_world_sets_its_depth_to_zero()
    {
        var ui = new Ui();
        var rect = ui.Element("r", new Vector2(10, 10));
        // A depth other than zero is set first, so that the check on world z proves the first step
        // writes it.
        rect.LocalPosition = new Vector3(rect.LocalPosition.X, rect.LocalPosition.Y, -4f);
        var target = rect.Position2 + new Vector2(8, 0);
        ui.w.StartInFrame(changeValue(rect, target, 0.5f, TimingMode.EaseOut), 0.25f);
        Assert.Equal(0f, rect.Position.Z);
        Assert.Equal(target.X - 2f, rect.Position.X, 4); // eased out: 3/4 of the way after half the time
    }
}
