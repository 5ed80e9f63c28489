/*
 * Draws small scenes through the real renderer and checks the colours of chosen pixels. A test
 * fills a RenderScene with sprites, Gpu.Render steps its runtime on the thread that owns the
 * shared window, and the captured last frame comes back. At turns a world position into a pixel of
 * that frame and AssertColor compares it with the expected colour. The window outlives a test, so
 * a setting changed on it has to be put back, as the last test does.
 */
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering;
using Chunkfall.Engine.Rendering.Raster;
using Microsoft.Xna.Framework;
using static Chunkfall.Engine.Tests.Render.RenderScene;

namespace Chunkfall.Engine.Tests.Render;

/// <summary>
/// Real frames drawn offscreen. One world unit is 18 pixels and the world origin is the screen centre; a
/// 32-pixel shape at 16 pixels per unit is 2 units, 36 screen pixels, wide. Pixels are read with the origin
/// at the bottom-left.
/// </summary>
public class RenderTests
{
    private static readonly Color Bg = Background.ToXna();

    /// <summary>
    /// Px assumes a camera at the origin with the default size. Once the camera has moved, the
    /// coordinates given here count from the camera's position.
    /// </summary>
    private static Color At(Backend.CapturedFrame f, float wx, float wy) { var (x, y) = Px(wx, wy); return f.At(x, y); }

    /// <summary>
    /// The tolerance, in steps of 255 per channel, absorbs rounding in blending. Alpha is not
    /// compared.
    /// </summary>
    private static void AssertColor(Color expected, Color actual, string where, int tolerance = 3)
    {
        bool close = Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance && Math.Abs(expected.B - actual.B) <= tolerance;
        Assert.True(close, $"{where}: expected {expected}, got {actual}");
    }

    [GpuFact]
    public void Background_and_sprites_land_on_the_pixels_the_camera_maps_them_to()
    {
        var s = new RenderScene();
        s.Sprite("red", Vector2.Zero);
        s.Sprite("green", new Vector2(4, -2));
        // This sprite's centre falls on pixel (840, 450), to the right of the 800×480 area an
        // offscreen window starts with, so a frame that filled just that area would fail.
        s.Sprite("blue", new Vector2(20, 10)); // near the top-right corner
        var f = Gpu.Render(s.Rt);
        Assert.Equal((Gpu.Width, Gpu.Height), (f.Width, f.Height));
        AssertColor(Bg, f.At(0, 0), "bottom-left corner");
        AssertColor(Bg, f.At(Gpu.Width - 1, Gpu.Height - 1), "top-right corner");
        AssertColor(Color.Red, At(f, 0, 0), "red at the origin");
        // Red spans -1 to 1 on both axes, so 0.9 is just inside its edge and 1.2 just outside.
        AssertColor(Color.Red, At(f, -0.9f, -0.9f), "inside red's bottom-left corner");
        AssertColor(Bg, At(f, -1.2f, 0), "left of red");
        AssertColor(Color.Blue, At(f, 20, 10), "blue near the top-right corner");

        var g = s.Camera.WorldToScreenPoint(new Vector3(4, -2, 0));
        var (gx, gy) = Px(4, -2);
        // Both ways of mapping must agree: (4, -2) gives pixel (480 + 72, 270 - 36) = (552, 234).
        // The z of 10 is the distance from the camera at z -10 to the sprite plane.
        Assert.True(Vector3.Distance(new Vector3(gx, gy, 10), g) < 1e-3f, $"world to screen: {g}");
        AssertColor(Color.Lime, f.At(gx, gy), "green where the camera says");
        AssertColor(Color.Lime, At(f, 4, -2.8f), "green is drawn y up (its bottom part)");
        AssertColor(Bg, At(f, 4, -3.2f), "below green");

        // The camera moved: what is at its centre is at the screen's centre.
        s.Camera.Transform.Position = new Vector3(4, -2, -10);
        f = Gpu.Render(s.Rt);
        AssertColor(Color.Lime, At(f, 0, 0), "green after the camera moved");
    }

    [GpuTheory]
    [InlineData(1, 0, 0f, 0f, "red")]    // sorting order wins
    [InlineData(0, 1, 0f, 0f, "blue")]
    [InlineData(0, 0, 10f, 0f, "blue")]  // same order: the farther one (larger z) is behind
    [InlineData(0, 0, 0f, 10f, "red")]
    [InlineData(1, 0, 0f, -10f, "red")]  // order before depth
    [InlineData(0, 0, 0f, 0f, "blue")]   // all equal: the later one on top
    public void Overlapping_sprites_are_drawn_by_order_then_depth_then_creation(int redOrder, int blueOrder, float redZ, float blueZ, string top)
    {
        // Red is created before blue, which is why blue wins when order and depth are equal.
        var s = new RenderScene();
        s.Sprite("red", Vector2.Zero, redOrder, redZ);
        // Red covers x -1 to 1 and blue -0.5 to 1.5, so 0.25 lies in both, -0.8 in red alone and
        // 1.3 in blue alone.
        s.Sprite("blue", new Vector2(0.5f, 0), blueOrder, blueZ);
        var f = Gpu.Render(s.Rt);
        AssertColor(top == "red" ? Color.Red : Color.Blue, At(f, 0.25f, 0), "the overlap");
        AssertColor(Color.Red, At(f, -0.8f, 0), "red alone");
        AssertColor(Color.Blue, At(f, 1.3f, 0), "blue alone");
    }

    [GpuFact]
    public void A_negative_scale_mirrors_the_picture_also_through_a_parent()
    {
        var s = new RenderScene();
        s.Sprite("halves", new Vector2(-4, 0));
        var mirrored = s.Sprite("halves", new Vector2(0, 0));
        // Mirroring also reverses the winding of the quad's corners, so a renderer that culled
        // back faces would lose the sprite here.
        mirrored.Transform.LocalScale = new Vector3(-1, 1, 1);
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(4, 0, 0);
        parent.Transform.LocalScale = new Vector3(-1, 1, 1);
        var child = s.Sprite("halves", Vector2.Zero);
        // With keepWorld false the child keeps its local values, so it lands on the parent at x 4
        // and takes over the mirroring. Keeping its world placement would leave it at the origin.
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        var f = Gpu.Render(s.Rt);
        AssertColor(Color.Red, At(f, -4.5f, 0), "plain: red on the left");
        AssertColor(Color.Lime, At(f, -3.5f, 0), "plain: green on the right");
        AssertColor(Color.Lime, At(f, -0.5f, 0), "mirrored: green on the left");
        AssertColor(Color.Red, At(f, 0.5f, 0), "mirrored: red on the right");
        AssertColor(Color.Lime, At(f, 3.5f, 0), "mirrored parent: green on the left");
        AssertColor(Color.Red, At(f, 4.5f, 0), "mirrored parent: red on the right");
    }

    [GpuFact]
    public void Materials_flash_white_and_add_light_and_the_tint_blends_with_alpha()
    {
        var s = new RenderScene();
        s.Sprite("red", new Vector2(-4, 0)).Material = SpriteMaterial.FlatWhite;
        s.Sprite("green", Vector2.Zero);
        // Order 1 draws this after the green sprite, so there is green to add to: (255, 0, 0) +
        // (0, 255, 0) is yellow.
        s.Sprite("red", Vector2.Zero, order: 1).Material = SpriteMaterial.Additive; // over green: yellow
        s.Sprite("red", new Vector2(4, 2)).Material = SpriteMaterial.Additive;      // over the background
        var tinted = s.Sprite("white", new Vector2(4, -2));
        tinted.Color = new ColorF(1, 0, 0, 0.5f);
        var hidden = s.Sprite("blue", new Vector2(-4, 2));
        hidden.Enabled = false;
        var faded = s.Sprite("blue", new Vector2(-4, -2));
        faded.Color = faded.Color.WithAlpha(0f);

        var f = Gpu.Render(s.Rt);
        AssertColor(Color.White, At(f, -4, 0), "flat white");
        AssertColor(Color.Yellow, At(f, 0, 0), "additive red on green");
        // Red would reach 20 + 255 and stops at 255; green and blue gain nothing and stay at the
        // background's values.
        AssertColor(new Color(255, Bg.G, Bg.B), At(f, 4, 2), "additive red on the background");
        // Half tint and half background, (20, 40, 60): about (137, 20, 30).
        AssertColor(new Color((255 + Bg.R) / 2, Bg.G / 2, Bg.B / 2), At(f, 4, -2), "half-transparent red tint");
        AssertColor(Bg, At(f, -4, 2), "a disabled renderer");
        AssertColor(Bg, At(f, -4, -2), "a fully transparent tint");

        // The same runtime is drawn a second time, so switching a renderer back on must take
        // effect in a scene that has already been drawn.
        hidden.Enabled = true;
        f = Gpu.Render(s.Rt);
        AssertColor(Color.Blue, At(f, -4, 2), "enabled again");
    }

    [GpuFact]
    public void Sliced_sprites_keep_their_borders_and_tiled_sprites_repeat()
    {
        var s = new RenderScene();
        var sliced = s.Sprite("frame", new Vector2(-3, 0));
        sliced.DrawMode = SpriteDrawMode.Sliced;
        sliced.Size = new Vector2(6, 4); // x −6…0, y −2…2; borders stay 8 px / 16 = 0.5 units
        var tiled = s.Sprite("stripes", new Vector2(1, -3));
        tiled.DrawMode = SpriteDrawMode.Tiled;
        tiled.Size = new Vector2(3.5f, 1); // three and a half tiles from its bottom-left pivot

        var f = Gpu.Render(s.Rt);
        AssertColor(Color.Yellow, At(f, -5.8f, 0), "left border");
        // This point tells slicing from stretching: a stretched border would be 6 × 8 / 32 = 1.5
        // units wide, reach x -4.5 and make this yellow. The check at y 1.3 does the same for the
        // top.
        AssertColor(Color.Blue, At(f, -5.3f, 0), "just inside the left border");
        AssertColor(Color.Blue, At(f, -3, 0), "centre");
        AssertColor(Color.Yellow, At(f, -0.2f, 0), "right border");
        AssertColor(Color.Yellow, At(f, -3, 1.8f), "top border");
        AssertColor(Color.Blue, At(f, -3, 1.3f), "below the top border");
        AssertColor(Color.Yellow, At(f, -5.8f, -1.8f), "corner");

        // Tiles: world x from 1 to 4.5, each unit white then black; y from −3 to −2.
        float[] xs = { 1.25f, 1.75f, 2.25f, 2.75f, 3.25f, 3.75f, 4.25f, 4.75f };
        // Samples sit in the middle of the half-unit stripes. 4.25 falls in the last tile, which
        // is cut after its white half, and 4.75 lies past the end at 4.5.
        string[] want = { "w", "k", "w", "k", "w", "k", "w", "bg" };
        for (int i = 0; i < xs.Length; i++)
        {
            var expect = want[i] == "w" ? Color.White : want[i] == "k" ? Color.Black : Bg;
            AssertColor(expect, At(f, xs[i], -2.5f), $"tile column at x {xs[i]}");
        }
    }

    /// <summary>
    /// Draws a 20-pixel magenta square at the screen centre and a 10-pixel cyan one in the corner
    /// at (0, 0), both in screen pixels.
    /// </summary>
    private sealed class ScreenQuadPass : IRenderPass
    {
        public int Order => PassOrder.Ui;
        public void Draw(RenderContext c)
        {
            float cx = c.Width / 2f, cy = c.Height / 2f;
            // The projection set here makes the corner positions pixels; quads are added between
            // Begin and End.
            c.Batch.Begin(c.ScreenProjection);
            c.Batch.AddQuad(c.Textures.White, SpriteMaterial.Default, new(cx - 10, cy - 10), new(cx + 10, cy - 10), new(cx + 10, cy + 10), new(cx - 10, cy + 10), 0, 0, 1, 1, Color.Magenta);
            c.Batch.AddQuad(c.Textures.White, SpriteMaterial.Default, new(0, 0), new(10, 0), new(10, 10), new(0, 10), 0, 0, 1, 1, Color.Cyan);
            c.Batch.End();
        }
    }

    [GpuFact]
    public void A_ui_pass_draws_after_the_world_in_pixels_from_the_bottom_left()
    {
        var s = new RenderScene();
        // Even a high sorting order must not lift a sprite above the UI, because it ranks sprites
        // among themselves while the pass order decides between world and UI.
        s.Sprite("red", Vector2.Zero, order: 1000);
        s.World.AddPass(new ScreenQuadPass());
        var f = Gpu.Render(s.Rt);
        AssertColor(Color.Magenta, At(f, 0, 0), "UI over the world");
        // 0.8 units is 14 pixels from the centre: outside the magenta square, which reaches 10,
        // and inside red, which reaches 18.
        AssertColor(Color.Red, At(f, 0.8f, 0), "the world around it");
        AssertColor(Color.Cyan, f.At(5, 5), "UI origin at the bottom-left");
        // Mirrors the cyan check: with y pointing down, the corner square would appear here.
        AssertColor(Bg, f.At(5, Gpu.Height - 6), "nothing at the top-left");
    }

    [GpuFact]
    public void A_captured_frame_saves_as_a_png_with_the_same_pixels()
    {
        var s = new RenderScene();
        s.Sprite("green", new Vector2(-6, 3));
        var f = Gpu.Render(s.Rt);
        // The random name keeps test runs on one machine from writing to the same file.
        var path = Path.Combine(Path.GetTempPath(), $"chunkfall-render-{Guid.NewGuid():N}.png");
        try
        {
            f.SavePng(path);
            var img = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(path), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((Gpu.Width, Gpu.Height), (img.Width, img.Height));
            var (x, y) = Px(-6, 3);
            // Px gives (372, 324), so the file row is 539 - 324 = 215 and the byte index (215 ×
            // 960 + 372) × 4.
            int i = ((Gpu.Height - 1 - y) * Gpu.Width + x) * 4; // PNG rows run top-down
            AssertColor(Color.Lime, new Color(img.Data[i], img.Data[i + 1], img.Data[i + 2]), "green in the file");
            AssertColor(Bg, new Color(img.Data[0], img.Data[1], img.Data[2]), "background at the file's first pixel");
            Assert.Equal(255, img.Data[3]);
        }
        finally { File.Delete(path); }
    }

    /// <summary>The game's window drops an atlas page's CPU pixels once it is a texture; the sprites keep drawing,
    /// also after the store is cleared (such a texture is kept, as it could not be uploaded again).</summary>
    [GpuTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_uploaded_page_may_drop_its_pixels_and_its_sprites_still_draw(bool release)
    {
        // The page belongs to an atlas of this test's own, because with release on it loses its
        // CPU pixels for good, while Shapes is static and shared with the other tests.
        var b = new AtlasBuilder(pageSize: 64, padding: 2, pixelsPerUnit: Ppu);
        var img = new PixelBuffer(32, 32);
        img.Clear(new ColorF(1, 0, 1));
        b.Add("magenta", img, new Vector2(0.5f, 0.5f));
        var atlas = b.Build();
        var page = atlas.Pages[0];
        var s = new RenderScene();
        s.World.AddAtlas(atlas);
        s.Sprite("red", new Vector2(-4, 0));
        new GameObject("magenta").AddComponent<SpriteRenderer>().Sprite = atlas["magenta"];

        // Uses Run instead of Render, as the test has to reach the window's texture store between
        // frames.
        var f = Gpu.Run(game =>
        {
            game.Runtime = new RenderScene().Rt; // nothing drawn; the window loads its renderer on its first frame
            game.RunOneFrame();
            game.Runtime = s.Rt;
            var store = game.Renderer.Textures;
            // The store belongs to the shared window, so the old setting is kept and restored in
            // the finally block even when a frame throws.
            bool before = store.ReleasePixelsAfterUpload;
            store.ReleasePixelsAfterUpload = release;
            try
            {
                // This frame uploads the pages. After the Clear, the next one has to draw from a
                // texture that was kept, if the pixels were released, or from a new upload of
                // pixels still held.
                game.RunOneFrame();
                store.Clear();
                Backend.CapturedFrame? shot = null;
                // Requested before the frame runs, so that shot is filled by the time RunOneFrame
                // returns.
                game.RequestCapture(c => shot = c);
                game.RunOneFrame();
                return shot!;
            }
            finally { store.ReleasePixelsAfterUpload = before; }
        });
        AssertColor(Color.Magenta, At(f, 0, 0), "the sprite of the page");
        AssertColor(Color.Red, At(f, -4, 0), "a sprite of a page that was uploaded again");
        // Shows that the setting took effect; without this, both cases could pass by keeping the
        // pixels.
        Assert.Equal(!release, page.HasPixels);
        if (release) Assert.Contains("released", Assert.Throws<InvalidOperationException>(() => page.Pixels).Message);
        else Assert.Equal(255, page.Pixels[3]);
    }
}
