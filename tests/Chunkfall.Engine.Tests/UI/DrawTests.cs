/*
 * Checks what the UI hands to the renderer by drawing into a RecordingSink and reading back its
 * quads and texts. Each test builds its own UiWorld, sets up elements, draws, and clears the sink
 * before drawing again. Expected quad positions are in screen pixels with y pointing up, so on the
 * default 1280 x 720 screen a box at offset zero is centred on (640, 360). The last test repeats
 * whole frames with input and drawing and measures the memory they allocate.
 */
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering.Raster;
using Chunkfall.Engine.UI;
using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.Tests.UI;

public class DrawTests
{
    private static readonly Vector2 Centre = new(0.5f);

    [Fact]
    public void Canvases_draw_by_sorting_order_and_elements_in_hierarchy_order()
    {
        var ui = new UiWorld();
        var top = UiObjects.CreateCanvas("Top", new Vector2(1280, 720), 0, sortingOrder: 5);
        // The red channel serves as a name tag: the asserts read the draw order from it.
        ColorF C(float r) => new(r, 0, 0, 1);
        var a = ui.Box("a", null, Vector2.Zero, new Vector2(10, 10)); a.Color = C(0.1f);
        var b = ui.Box("b", a.Transform, Vector2.Zero, new Vector2(10, 10)); b.Color = C(0.2f);
        var c = ui.Box("c", null, Vector2.Zero, new Vector2(10, 10)); c.Color = C(0.3f);
        var onTop = UiObjects.Create("t", top.Transform).AddComponent<Image>(); onTop.Color = C(0.9f);
        var hidden = ui.Box("hidden", null, Vector2.Zero, new Vector2(10, 10)); hidden.Color = C(0.5f);
        hidden.GameObject.SetActive(false);
        var off = ui.Box("off", null, Vector2.Zero, new Vector2(10, 10)); off.Color = C(0.6f);
        off.Enabled = false;
        var clear = ui.Box("clear", null, Vector2.Zero, new Vector2(10, 10)); clear.Color = ColorF.Clear;
        // Puts the top canvas first in the hierarchy, so that its place at the end of the draw
        // order can come from its sorting order alone.
        top.Transform.SetSiblingIndex(0);

        var sink = new RecordingSink();
        ui.Ui.Draw(sink);
        Assert.Equal(new[] { 0.1f, 0.2f, 0.3f, 0.9f }, sink.Quads.Select(q => q.quad.Color.R));

        b.Transform.SetSiblingIndex(0);
        c.Transform.SetParent(a.Transform, keepWorld: true);
        c.Transform.SetSiblingIndex(0);
        top.SortingOrder = -1;
        sink.Clear();
        ui.Ui.Draw(sink);
        // The canvas at -1 now comes first (0.9). Then a parent is drawn before its children, a
        // (0.1), and those go by sibling index: c (0.3) was moved in front of b (0.2).
        Assert.Equal(new[] { 0.9f, 0.1f, 0.3f, 0.2f }, sink.Quads.Select(q => q.quad.Color.R));
    }

    [Fact]
    public void Sliced_images_keep_their_borders_and_shrink_them_when_the_rect_is_too_small()
    {
        var ui = new UiWorld();
        var sprite = new Sprite("panel", 0, new PixelRect(0, 0, 30, 30), Vector2.Zero, 128, SliceBorders.All(10));
        var img = ui.Box("panel", null, Vector2.Zero, new Vector2(100, 60));
        img.Sprite = sprite;
        img.Type = ImageType.Sliced;
        var sink = new RecordingSink();
        ui.Ui.Draw(sink);
        Assert.Equal(9, sink.Quads.Count);
        var corner = sink.Quads[0].quad;
        // The 100 x 60 rect starts at (590, 330), and a border of 10 pixels ends the corner at
        // (600, 340). In the 30 pixel sprite that is 10/30 of the texture.
        Assert2.Near(new Vector2(590, 330), corner.BottomLeft);
        Assert2.Near(new Vector2(600, 340), corner.TopRight);
        Assert2.Near(new Vector2(1 / 3f, 1 / 3f), corner.UvMax);
        // Index 4 is the centre of the 3 x 3 grid: 100 - 2 * 10 wide and 60 - 2 * 10 high.
        var middle = sink.Quads[4].quad;
        Assert2.Near(new Vector2(600, 340), middle.BottomLeft);
        Assert2.Near(new Vector2(680, 380), middle.TopRight);
        Assert2.Near(new Vector2(2 / 3f, 2 / 3f), middle.UvMax);

        img.FillCenter = false;
        img.RectTransform.SizeDelta = new Vector2(12, 60); // narrower than both side borders together
        sink.Clear();
        ui.Ui.Draw(sink);
        Assert.Equal(6, sink.Quads.Count); // no middle column left, no centre
        // The side borders need 20 but have 12, so they shrink to 6 each: 634 to 640. The height
        // of 60 still has room, so the border there stays 10.
        Assert2.Near(new Vector2(634, 330), sink.Quads[0].quad.BottomLeft);
        Assert2.Near(new Vector2(640, 340), sink.Quads[0].quad.TopRight);

        img.PixelsPerUnitMultiplier = 2f; // borders of 5 units
        img.RectTransform.SizeDelta = new Vector2(100, 60);
        sink.Clear();
        ui.Ui.Draw(sink);
        Assert2.Near(new Vector2(595, 335), sink.Quads[0].quad.TopRight);
    }

    /// <summary>
    /// The rows give method, origin, amount, then the expected corners and UVs. Origin 0 fills from
    /// the left or bottom, 1 from the right or top: a quarter of 100 from the right starts at 690 -
    /// 25 = 665. The UVs are cut by the same share, so the picture is cropped and not squeezed.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 590f, 330f, 615f, 390f, 0f, 0f, 0.25f, 1f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 665f, 330f, 690f, 390f, 0.75f, 0f, 1f, 1f)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 590f, 330f, 690f, 360f, 0f, 0f, 1f, 0.5f)]
    [InlineData(FillMethod.Vertical, 1, 0.5f, 590f, 360f, 690f, 390f, 0f, 0.5f, 1f, 1f)]
    public void Filled_images_show_the_filled_part(FillMethod method, int origin, float amount,
        float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
    {
        var ui = new UiWorld();
        var img = ui.Box("bar", null, Vector2.Zero, new Vector2(100, 60));
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = amount;
        var sink = new RecordingSink();
        ui.Ui.Draw(sink);
        var q = Assert.Single(sink.Quads).quad;
        Assert2.Near(new Vector2(x0, y0), q.BottomLeft);
        Assert2.Near(new Vector2(x1, y1), q.TopRight);
        Assert2.Near(new Vector2(u0, v0), q.UvMin);
        Assert2.Near(new Vector2(u1, v1), q.UvMax);
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_inside_the_rect()
    {
        var ui = new UiWorld();
        var img = ui.Box("icon", null, Vector2.Zero, new Vector2(100, 60));
        img.Sprite = new Sprite("wide", 0, new PixelRect(0, 0, 40, 20), Vector2.Zero, 128, default);
        img.PreserveAspect = true;
        var sink = new RecordingSink();
        ui.Ui.Draw(sink);
        var q = Assert.Single(sink.Quads).quad;
        // At 2:1 the width is the limit: 100 wide gives 50 high, which leaves 5 free below and
        // above, so 335 to 385.
        Assert2.Near(new Vector2(590, 335), q.BottomLeft);
        Assert2.Near(new Vector2(690, 385), q.TopRight);
        img.SetNativeSize();
        Assert2.Near(new Vector2(40, 20), img.RectTransform.Size);
    }

    [Fact]
    public void Text_is_aligned_in_its_rect_and_wraps_at_its_width()
    {
        var ui = new UiWorld(2560, 1440); // canvas scale 2: glyphs are rasterised at twice the font size
        var label = UiObjects.Create("label", ui.Root).AddComponent<Text>();
        var rt = label.RectTransform;
        rt.SizeDelta = new Vector2(400, 200);
        label.FontSize = 20;
        label.Value = "Tap to continue";
        Assert.Equal(0.5f, label.UnitsPerPixel, 4);
        float w = label.PreferredWidth;
        // Keeps the line well inside the 400 wide rect, so the alignment checks below deal with a
        // single line.
        Assert.InRange(w, 100f, 250f);

        label.Alignment = TextAnchor.UpperLeft;
        // A line's origin is its top left corner, measured from the middle of the rect with y up.
        // The 400 x 200 rect therefore puts an upper left line at (-200, 100), and a lower right
        // one is moved in by its own width and height.
        Assert2.Near(new Vector2(-200, 100), label.LineOrigin(0));
        label.Alignment = TextAnchor.MiddleCenter;
        float h = label.PreferredHeight;
        Assert2.Near(new Vector2(-w / 2, h / 2), label.LineOrigin(0));
        label.Alignment = TextAnchor.LowerRight;
        Assert2.Near(new Vector2(200 - w, -100 + h), label.LineOrigin(0));

        label.Value = "LEVEL\nCOMPLETED";
        Assert.Equal(2, label.Lines.Count);
        Assert.True(label.LineOrigin(1).Y < label.LineOrigin(0).Y);

        label.Wrap = true;
        rt.SizeDelta = new Vector2(w * 0.7f, 200);
        label.Value = "Tap to continue";
        // The space at the break belongs to neither line.
        Assert.Equal(new[] { "Tap to", "continue" }, label.Lines);
        Assert.True(label.PreferredWidth <= w * 0.7f);

        var sink = new RecordingSink();
        ui.Ui.Draw(sink);
        Assert.Same(label, Assert.Single(sink.Texts));
        label.Value = "";
        sink.Clear();
        ui.Ui.Draw(sink);
        Assert.Empty(sink.Texts);
    }

    [Fact]
    public void A_steady_ui_frame_allocates_nothing()
    {
        var ui = new UiWorld();
        var sprite = new Sprite("panel", 0, new PixelRect(0, 0, 30, 30), Vector2.Zero, 128, SliceBorders.All(10));
        var buttons = new List<Button>();
        for (int i = 0; i < 100; i++)
        {
            // Panels 60 wide stand 5 apart, so they overlap and a point near the middle hits about
            // twenty panels and buttons, which fits the hit list's capacity of 64.
            var panel = ui.Box("panel" + i, null, new Vector2(i * 5 - 250, 0), new Vector2(60, 40));
            panel.Sprite = sprite;
            panel.Type = ImageType.Sliced;
            var b = ui.Widget<Button>("button" + i, panel.Transform, Vector2.Zero, new Vector2(40, 20));
            buttons.Add(b);
            var label = UiObjects.Create("label", b.Transform).AddComponent<Text>();
            label.Value = "x" + i;
            label.Outline = true;
        }
        var sink = new RecordingSink { RecordOrder = false };
        var hits = new List<RaycastResult>(64);
        void Frame(int f)
        {
            ui.Ui.Run(ui.Rt);
            var p = new Vector2(640 + (f % 7), 360);
            ui.Es.PointerDown(0, p);
            ui.Es.PointerMove(0, p + new Vector2(30, 0));
            ui.Es.PointerUp(0, p + new Vector2(30, 0));
            ui.Es.RaycastAll(p, hits);
            buttons[f % 100].RectTransform.SizeDelta = new Vector2(40 + f % 3, 20);
            sink.Clear();
            ui.Ui.Draw(sink);
        }
        // The first 30 frames are a warm-up, in which buffers may still grow. The 100 measured
        // frames then resize each button once, 70 of them for the first time, so a changed rect
        // has to be free of allocations too.
        for (int f = 0; f < 30; f++) Frame(f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 30; f < 130; f++) Frame(f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        Assert.Equal(100 * 9 + 100, sink.Quads.Count); // sliced panels and button images
        Assert.Equal(100, sink.Texts.Count);
    }
}
