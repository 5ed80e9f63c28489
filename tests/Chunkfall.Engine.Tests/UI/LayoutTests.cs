/*
 * Checks where UI rectangles end up on screen, comparing each result with pixel positions worked
 * out by hand. The tests build a UiWorld, place rects under its canvas by anchors, pivot, anchored
 * position and size, then change one input (screen size, match factor, parent size, offsets,
 * rotation) and read corners or positions back. Most reads follow the change with no frame step,
 * because layout has to be current as soon as a property is set. The last test reaches the same
 * rect objects through scene files loaded by a catalog. Y grows upwards, so a top edge has the
 * larger value.
 */
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Input;
using Chunkfall.Engine.Tests.Scenes;
using Chunkfall.Engine.UI;
using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Used as an anchor or pivot, so it is a fraction of a rect and not a point in pixels.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f);

    /// <summary>
    /// Expected canvas scale, blended between the width and height ratios in log space, so a match
    /// of 0.5 gives their geometric mean. For 2400x1080, match 0 gives 2400/1280 = 1.875, match 1
    /// gives 1080/720 = 1.5, and 0.5 gives about 1.677. The 1280 and 720 must stay equal to the
    /// default reference size of UiWorld.
    /// </summary>
    private static float Scale(float w, float h, float match)
        => MathF.Pow(2f, MathHelper.Lerp(MathF.Log2(w / 1280f), MathF.Log2(h / 720f), match));

    /// <summary>
    /// Each row gives a starting size, a second size and the match factor. The rows cover both pure
    /// matches, a blend, and a start at 800x600 where the scale is below one (0.625).
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1920, 1080, 0f)]
    [InlineData(1280, 720, 2400, 1080, 1f)]
    [InlineData(800, 600, 2400, 1080, 0f)]
    [InlineData(1600, 1200, 1000, 1000, 0.5f)]
    public void Anchors_and_pivots_place_rects_in_screen_pixels_at_two_screen_sizes(int w1, int h1, int w2, int h2, float match)
    {
        // The rects are built once, at the first size. The second pass of the loop therefore
        // proves that existing rects follow a screen change without being set up again.
        var ui = new UiWorld(w1, h1, match: match);
        // top-right badge, 10 units in from the corner
        var badge = ui.Rect("badge", null, Vector2.One, Vector2.One, Vector2.One, new Vector2(-10, -10), new Vector2(100, 50));
        // bottom bar stretched across, 20 units margins, 80 high
        var bar = ui.Rect("bar", null, Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(-40, 80));
        // a dot in the badge's lower-left corner, 5 units in
        var dot = ui.Rect("dot", badge, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(5, 5), new Vector2(10, 10));
        // pivot at its lower-left, anchored at the centre
        var mid = ui.Rect("mid", null, Centre, Centre, Vector2.Zero, Vector2.Zero, new Vector2(10, 10));

        foreach (var (w, h) in new[] { (w1, h1), (w2, h2) })
        {
            // On the second pass this moves the live canvas to the new size, and the corners are
            // read straight after it with no frame step.
            ui.Ui.ScreenSize = new Point(w, h);
            float s = Scale(w, h, match);
            // The corners come out as bottom-left, top-left, top-right, bottom-right. The badge's
            // top-right pivot is 10 units inside the corner and its body reaches 100 by 50 units
            // back from there, hence 110 and 60. At 1920x1080 with scale 1.5 it spans (1755, 990)
            // to (1905, 1065).
            badge.GetWorldCorners(out var bl, out _, out var tr, out _);
            Assert2.Near(new Vector2(w - 110 * s, h - 60 * s), bl);
            Assert2.Near(new Vector2(w - 10 * s, h - 10 * s), tr);
            bar.GetWorldCorners(out bl, out _, out tr, out _);
            // The size delta of -40 is shared by both sides because the pivot is in the middle,
            // which leaves a 20 unit margin at each end.
            Assert2.Near(new Vector2(20 * s, 20 * s), bl);
            Assert2.Near(new Vector2(w - 20 * s, 100 * s), tr);
            // Width is in canvas units, so the screen width is divided by the scale first: 1920 /
            // 1.5 - 40 = 1240.
            Assert.Equal(w / s - 40, bar.Width, 3);
            // Position2 is where the pivot lies, here the dot's own lower-left corner, measured
            // from the badge's lower-left corner.
            Assert2.Near(new Vector2(w - 110 * s + 5 * s, h - 60 * s + 5 * s), dot.Position2);
            Assert2.Near(new Vector2(w / 2f, h / 2f), mid.Position2);
            // anchored values are untouched by the screen change
            Assert2.Near(new Vector2(-10, -10), badge.AnchoredPosition);
            Assert2.Near(new Vector2(0, 20), bar.AnchoredPosition);
        }
    }

    /// <summary>
    /// The 640x960 row mixes a ratio below one with one above it: 0.5 for the width and 1.333 for
    /// the height, which at match 0.25 blend to about 0.639.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0f)]
    [InlineData(1920, 1080, 0f)]
    [InlineData(2400, 1080, 0f)]
    [InlineData(2400, 1080, 1f)]
    [InlineData(1600, 1200, 0.5f)]
    [InlineData(640, 960, 0.25f)]
    public void Match_factor_sets_the_scale_and_the_canvas_root_follows_it(int w, int h, float match)
    {
        var ui = new UiWorld(w, h, match: match);
        float s = Scale(w, h, match);
        Assert.Equal(s, ui.Canvas.ScaleFactor, 4);
        // Compared without a tolerance, so Scale has to round exactly as the canvas does.
        // Rewriting its formula in an equivalent form could break this line.
        Assert.Equal(new Vector3(s, s, s), ui.Root.LocalScale);
        // The canvas size is the screen measured in units: 2400x1080 gives 1280x576 at match 0 and
        // 1600x720 at match 1.
        Assert2.Near(new Vector2(w / s, h / s), ui.Canvas.Size, 1e-2f);
        Assert2.Near(new Vector2(w / 2f, h / 2f), ui.Root.Position2);

        // the match is a run-time setting: the scale changes at once
        var scaler = ui.Canvas.GameObject.GetComponent<CanvasScaler>()!;
        // Flipping the factor turns a width match into a height match. For the 0.5 row the value
        // stays the same, so there the second half only checks that the scale holds.
        float other = 1f - match;
        scaler.MatchWidthOrHeight = other;
        Assert.Equal(Scale(w, h, other), ui.Canvas.ScaleFactor, 4);
        Assert.Equal(ui.Canvas.ScaleFactor, scaler.ScaleFactor);
        Assert2.Near(new Vector2(w / ui.Canvas.ScaleFactor, h / ui.Canvas.ScaleFactor), ui.Canvas.Size, 1e-2f);
    }

    [Fact]
    public void Constant_pixel_size_and_a_resized_screen()
    {
        var ui = new UiWorld(1000, 500);
        var scaler = ui.Canvas.GameObject.GetComponent<CanvasScaler>()!;
        // In this mode the reference size plays no part: a factor of 2 on a 1000x500 screen leaves
        // 500x250 units.
        scaler.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        scaler.ConstantScaleFactor = 2f;
        Assert.Equal(2f, ui.Canvas.ScaleFactor);
        Assert2.Near(new Vector2(500, 250), ui.Canvas.Size);
        // the display changes through the input system (the window was resized)
        InputSystem.Of(ui.Rt).AddSource(new ScriptedInput().Screen(0, 400, 300));
        // A size that arrives through an input source is picked up during a frame, unlike one
        // assigned to ScreenSize directly, so the step is needed before reading.
        ui.Step();
        Assert2.Near(new Vector2(200, 150), ui.Canvas.Size);
        // The root lies at the middle of the screen in pixels, 400 / 2 by 300 / 2. It equals the
        // canvas size only because the scale factor is also 2.
        Assert2.Near(new Vector2(200, 150), ui.Root.Position2);
    }

    [Fact]
    public void A_parent_resize_keeps_the_anchored_positions_of_its_children()
    {
        var ui = new UiWorld();
        var panel = ui.Rect("panel", null, Centre, Centre, Centre, Vector2.Zero, new Vector2(200, 100));
        var right = ui.Rect("right", panel, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-4, 0), new Vector2(20, 20));
        var fill = ui.Rect("fill", panel, Vector2.Zero, new Vector2(1, 1), Centre, Vector2.Zero, new Vector2(-10, -10));
        var inner = ui.Rect("inner", fill, new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(5, 5));

        panel.Width = 300; // no frame step: the layout follows at once
        Assert.Equal(146f, right.LocalPosition.X, 3); // the right edge at 150, minus 4
        // A stretched child takes the parent's new width plus its size delta: 300 - 10 = 290.
        Assert.Equal(290f, fill.Width, 3);
        // This is a grandchild of the resized panel, so the change has to pass through fill. Local
        // positions are measured from the parent's pivot, at the centre of fill, so its top-right
        // corner is at 290 / 2 = 145 and 90 / 2 = 45.
        Assert.Equal(145f, inner.LocalPosition.X, 3);
        Assert.Equal(45f, inner.LocalPosition.Y, 3);
        Assert2.Near(new Vector2(-4, 0), right.AnchoredPosition);

        // Changing the pivot keeps the anchored position, so the panel itself shifts. Its right
        // edge is now 300 from the pivot instead of 150, and 300 - 4 = 296.
        panel.Pivot = new Vector2(0, 0.5f); // the rect now extends right of the pivot
        Assert.Equal(296f, right.LocalPosition.X, 3);
        Assert2.Near(Vector2.Zero, panel.AnchoredPosition);
    }

    [Fact]
    public void Size_offsets_and_the_core_transform_api_agree()
    {
        var ui = new UiWorld();
        // a bar stretched over the full canvas width at the top, 100 high
        var bar = ui.Rect("bar", null, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 100));
        Assert.Equal(1280f, bar.Width, 3);
        bar.Width = 1000; // keeps the anchors, shrinks the size delta
        // For a stretched rect the size delta is the difference from the anchored span: 1000 -
        // 1280 = -280.
        Assert2.Near(new Vector2(-280, 100), bar.SizeDelta);
        bar.Height = 60;
        Assert.Equal(60f, bar.Height, 3);
        // The offsets run from the anchors to the lower-left and upper-right corners. The missing
        // 280 units are split evenly by the centred pivot, and the top pivot puts the whole height
        // of 60 below the anchor line.
        Assert2.Near(new Vector2(140, -60), bar.OffsetMin);
        Assert2.Near(new Vector2(-140, 0), bar.OffsetMax);

        // sliding a stretched rect: both offsets get the same value, the size stays
        var shade = ui.Rect("shade", null, Vector2.Zero, Vector2.One, Centre, Vector2.Zero, Vector2.Zero);
        // Between these two assignments the rect is 1020 units high, since moving one offset
        // leaves the opposite corner in place. The second assignment brings it back to 720.
        shade.OffsetMin = new Vector2(0, -300);
        shade.OffsetMax = new Vector2(0, -300);
        Assert2.Near(new Vector2(1280, 720), shade.Size);
        shade.GetWorldCorners(out var bl, out _, out var tr, out _);
        Assert2.Near(new Vector2(0, -300), bl);
        Assert2.Near(new Vector2(1280, 420), tr);

        // the core's local and world positions move the anchored position with them
        var icon = ui.Rect("icon", null, Vector2.Zero, Vector2.Zero, Centre, new Vector2(50, 50), new Vector2(20, 20));
        Assert2.Near(new Vector2(50, 50), icon.Position2);
        icon.Position = new Vector3(300, 200, 0);
        // The icon is anchored at the canvas's lower-left corner and the scale is 1, so its
        // anchored position equals its position in pixels.
        Assert2.Near(new Vector2(300, 200), icon.AnchoredPosition);
        icon.LocalPosition = new Vector3(0, 0, 0); // the canvas centre
        Assert2.Near(new Vector2(640, 360), icon.AnchoredPosition);

        // re-parenting keeps the world position and reads the anchored position against the new parent
        var box = ui.Rect("box", null, Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new Vector2(200, 200));
        icon.SetParent(box, keepWorld: true);
        Assert2.Near(new Vector2(640, 360), icon.Position2);
        // The box is pinned to the top-right corner, so its lower-left corner is at (1280 - 200,
        // 720 - 200) = (1080, 520). The icon's anchors now refer to that corner.
        Assert2.Near(new Vector2(640 - 1080, 360 - 520), icon.AnchoredPosition);
    }

    [Fact]
    public void Rotation_and_scale_act_about_the_pivot()
    {
        var ui = new UiWorld();
        var r = ui.Rect("r", null, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(40, 20));
        r.LocalScale = new Vector3(2, 2, 1);
        r.GetWorldCorners(out var bl, out _, out var tr, out _);
        Assert2.Near(new Vector2(100, 100), bl);
        // Only the far corner moves, because the pivot is the lower-left one: 100 + 40 * 2 and 100
        // + 20 * 2.
        Assert2.Near(new Vector2(180, 140), tr);
        r.LocalScale = Vector3.One;
        // The angle is in degrees and turns counter-clockwise: the 40 long bottom edge now points
        // up and the 20 high left edge points left.
        r.LocalRotation = 90;
        r.GetWorldCorners(out bl, out var tl, out tr, out var br);
        Assert2.Near(new Vector2(100, 100), bl);
        Assert2.Near(new Vector2(100, 140), br);
        Assert2.Near(new Vector2(80, 100), tl);
        Assert.True(r.ContainsScreenPoint(new Vector2(90, 120)));
        // This point lies inside the rect as it was before turning (100 to 140 by 100 to 120), so
        // it shows that the hit test takes the rotation into account.
        Assert.False(r.ContainsScreenPoint(new Vector2(120, 110)));
    }

    [Fact]
    public void Copies_keep_rect_data_and_their_anchored_position_unless_placed()
    {
        var ui = new UiWorld();
        var row = ui.Rect("row", null, Centre, Centre, Centre, Vector2.Zero, new Vector2(400, 100));
        var heart = ui.Rect("heart", row, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(10, -10), new Vector2(30, 30));
        var label = ui.Rect("label", heart, Vector2.Zero, Vector2.One, Centre, Vector2.Zero, new Vector2(-4, -4));
        heart.GameObject.AddComponent<Image>();

        var wide = ui.Rect("wide", null, Centre, Centre, Centre, Vector2.Zero, new Vector2(1000, 300));
        var copy = (RectTransform)GameObject.Instantiate(heart.GameObject, wide).Transform;
        Assert2.Near(new Vector2(10, -10), copy.AnchoredPosition);
        // The anchored position is kept while the local position is worked out again for the new
        // parent. The top-left corner of a 1000x300 rect is (-500, 150) from its centre, whereas
        // in the 400x100 row it was (-200, 50).
        Assert2.Near(new Vector2(-500 + 10, 150 - 10), new Vector2(copy.LocalPosition.X, copy.LocalPosition.Y));
        Assert.Equal(heart.Pivot, copy.Pivot);
        Assert.Equal(heart.SizeDelta, copy.SizeDelta);
        var copyLabel = (RectTransform)copy.GetChild(0);
        // The copied child still stretches over its copied parent: 30 - 4 = 26.
        Assert.Equal(26f, copyLabel.Width, 3);
        Assert2.Near(Vector2.Zero, copyLabel.AnchoredPosition);

        // a copy placed at a screen position stays there
        var placed = (RectTransform)GameObject.Instantiate(heart.GameObject, new Vector3(100, 50, 0), 0, wide).Transform;
        // With an explicit position the world position wins over the copied anchored one of (10,
        // -10).
        Assert2.Near(new Vector2(100, 50), placed.Position2);
        Assert.Same(heart, row.GetChild(0));
        Assert2.Near(new Vector2(10, -10), heart.AnchoredPosition);
    }

    [Fact]
    public void Scene_files_create_rect_objects()
    {
        using var f = new ContentFolder();
        // Badge carries both a plain position and a rect, to check how the two combine. Count
        // leaves out its anchored position, which then has to come out as zero.
        f.Scene("hud", """
        { "name": "Hud", "buildIndex": 3,
          "objects": [
            { "name": "Canvas", "layer": 5, "rect": {},
              "components": [ { "type": "CanvasScaler", "fields": { "ReferenceResolution": [1280, 720], "MatchWidthOrHeight": 1 } },
                              { "type": "Canvas", "fields": { "SortingOrder": 2 } } ],
              "children": [
                { "name": "Coins", "layer": 5,
                  "rect": { "anchorMin": [0, 1], "anchorMax": [0, 1], "pivot": [0, 1], "anchoredPosition": [20, -20], "sizeDelta": [200, 60] },
                  "components": [ { "type": "Image" } ],
                  "children": [ { "name": "Count", "layer": 5, "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [-10, -10] } },
                                { "name": "Badge", "layer": 5, "position": [5, 6, 2], "rect": { "anchorMin": [1, 0], "anchorMax": [1, 0] } } ] }
              ] }
          ] }
        """);
        // The key "anchor" is not a rect key, so this scene must be refused with a message that
        // names the object.
        f.Scene("bad", """
        { "name": "Bad", "buildIndex": 4,
          "objects": [ { "name": "Canvas", "children": [ { "name": "Panel", "rect": { "anchor": [0, 0] } } ] } ] }
        """);
        var rt = new Runtime();
        // The UI system and screen size are in place before a scene loads, and the loader gets its
        // UI support before the scenes are registered.
        var ui = UiSystem.Install(rt);
        ui.ScreenSize = new Point(1920, 1080);
        var cat = new Chunkfall.Engine.Scenes.SceneCatalog(rt, f.Root, typeof(Canvas).Assembly);
        UiSceneSupport.Install(cat.Loader);
        cat.RegisterAll();

        var scene = rt.LoadSceneNow(3);
        var canvas = scene.Find("Canvas")!.GetComponent<Canvas>()!;
        // Match 1 follows the height alone: 1080 / 720 = 1.5.
        Assert.Equal(1.5f, canvas.ScaleFactor, 4);
        Assert.Equal(2, canvas.SortingOrder);
        var coins = scene.Find("Canvas/Coins")!.Rect();
        // The 20 unit inset becomes 30 pixels, measured down from the top edge.
        Assert2.Near(new Vector2(30, 1080 - 30), coins.Position2);
        Assert2.Near(new Vector2(20, -20), coins.AnchoredPosition);
        var count = scene.Find("Canvas/Coins/Count")!.Rect();
        Assert2.Near(new Vector2(190, 50), count.Size);
        Assert2.Near(Vector2.Zero, count.AnchoredPosition);
        var badge = scene.Find("Canvas/Coins/Badge")!.Rect();
        Assert2.Near(new Vector2(5, 6), badge.AnchoredPosition);   // "position" is the anchored position of a rect object
        // The third number has no counterpart in an anchored position and goes to the local depth.
        Assert.Equal(2f, badge.LocalPosition.Z);

        // Emptied first so that the message found below can only come from loading the bad scene.
        Log.ClearRecent();
        rt.LoadSceneNow(4);
        // A scene that fails to load does not throw here and does not become the active one.
        Assert.NotEqual("Bad", rt.ActiveScene.Name);
        Assert.Contains(Log.RecentLines, l => l.Contains("Canvas/Panel: rect.anchor: unknown key"));
    }
}
