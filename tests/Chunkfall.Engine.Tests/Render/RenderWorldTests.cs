/*
 * Checks what World.CollectVisible puts in its list and in which order, and how the camera maps
 * between world and screen points. Scene builds a fresh orthographic scene with a 1280×720
 * display, and the tests add named sprites to it. Drawn collects the visible renderers for the
 * camera's current view and returns their names, so a test compares plain string lists and can
 * change the scene and collect again. Creation order matters, because it settles ties between
 * sprites.
 */
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Input;
using Chunkfall.Engine.Rendering;
using Chunkfall.Engine.Rendering.Raster;
using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.Tests.Render;

/// <summary>What gets drawn and in which order, without a GPU.</summary>
public class RenderWorldTests
{
    /// <summary>
    /// Half the view height is 5, so 720 pixels cover 10 units: 72 pixels per unit, and the half
    /// width is 5 × 1280 / 720 ≈ 8.89. The positions and pixel values in the tests rest on these
    /// sizes.
    /// </summary>
    private static RenderScene Scene()
    {
        var s = new RenderScene(orthoSize: 5f);
        Display.Of(s.Rt).Set(1280, 720, 96);
        return s;
    }

    private static List<string> Drawn(RenderScene s)
    {
        var list = new List<Renderer>();
        s.World.CollectVisible(s.Camera.ViewRect, list);
        return list.Select(r => r.Name).ToList();
    }

    [Fact]
    public void Drawing_order_is_layer_then_order_then_farther_first_then_creation_and_follows_changes()
    {
        var s = Scene();
        var a = s.Sprite("red", Vector2.Zero, order: 0, z: 0, name: "a");
        var b = s.Sprite("red", Vector2.Zero, order: 0, z: 10, name: "b");  // farther: first
        var c = s.Sprite("red", Vector2.Zero, order: -3, z: -5, name: "c"); // lowest order: first of all
        var d = s.Sprite("red", Vector2.Zero, order: 0, z: 0, name: "d");   // ties with a: created later, drawn later
        var e = s.Sprite("red", Vector2.Zero, order: -100, z: 0, name: "e");
        e.SortingLayer = 1;                                                 // a higher layer beats any order
        Assert.Equal(new[] { "c", "b", "a", "d", "e" }, Drawn(s));

        a.SortingOrder = 5;
        // b drops from z 10 to z −1, which puts it nearer than d at z 0, so it moves from before d
        // to after it.
        b.Transform.Position = new Vector3(0, 0, -1);
        Assert.Equal(new[] { "c", "d", "b", "a", "e" }, Drawn(s));

        // A big reshuffle goes past the nearly-sorted path and must still come out right.
        var rng = new Random(3);
        // Five z values and 100 orders for 300 sprites make ties likely, so the creation id has to
        // decide some places; the fixed seed repeats the same shuffle on each run.
        var all = Enumerable.Range(0, 300).Select(i => s.Sprite("red", Vector2.Zero, order: rng.Next(-50, 50), z: rng.Next(0, 5), name: $"n{i}")).ToList();
        foreach (var r in all) r.SortingOrder = rng.Next(-50, 50);
        var order = new List<Renderer>();
        s.World.CollectVisible(s.Camera.ViewRect, order);
        var expected = order.OrderBy(r => r.SortingLayer).ThenBy(r => r.SortingOrder).ThenByDescending(r => r.Transform.Position.Z).ThenBy(r => r.CreationId).ToList();
        Assert.Equal(expected, order);
    }

    [Fact]
    public void Only_enabled_renderers_on_active_objects_inside_the_view_are_drawn()
    {
        var s = Scene(); // view: x ±8.89, y ±5
        s.Sprite("red", new Vector2(0, 0), name: "inside");
        s.Sprite("red", new Vector2(9.5f, 0), name: "edge");    // 2 wide: reaches into the view
        s.Sprite("red", new Vector2(11f, 0), name: "outside");
        var rotated = s.Sprite("red", new Vector2(10.3f, 0), name: "rotated");
        // Unrotated, its left edge would be at 9.3 and out of view; at 45° it reaches about 8.886,
        // just inside 8.889, so the test needs bounds that follow the rotation.
        rotated.Transform.Rotation = 45;                         // its corner reaches x 10.3 − 1.41
        var hidden = s.Sprite("red", Vector2.Zero, name: "hidden");
        hidden.Enabled = false;
        var inactive = s.Sprite("red", Vector2.Zero, name: "inactive");
        inactive.GameObject.SetActive(false);
        var gone = s.Sprite("red", Vector2.Zero, name: "gone");
        GameObject.Destroy(gone.GameObject);
        var none = s.Sprite("red", Vector2.Zero, name: "no sprite");
        none.Sprite = null;
        Assert.Equal(new[] { "inside", "edge", "rotated" }, Drawn(s));

        hidden.Enabled = true;
        inactive.GameObject.SetActive(true);
        // The view now spans x from about −3.89 to 13.89, so "outside" comes in while "inside"
        // stays; the destroyed sprite and the one without a picture stay out.
        s.Camera.Transform.Position = new Vector3(5, 0, -10);
        Assert.Equal(new[] { "inside", "edge", "outside", "rotated", "hidden", "inactive" }, Drawn(s));
    }

    [Fact]
    public void A_sprite_from_an_atlas_the_renderer_does_not_know_is_skipped_with_one_warning()
    {
        var s = Scene();
        var other = new AtlasBuilder(pageSize: 64, pixelsPerUnit: 16);
        var px = new PixelBuffer(8, 8); px.Clear(ColorF.White);
        other.Add("stray", px, new Vector2(0.5f, 0.5f));
        var stray = other.Build()["stray"];
        s.Sprite("red", Vector2.Zero, name: "known");
        var r = s.Sprite("red", Vector2.Zero, name: "stray");
        r.Sprite = stray;
        Log.ClearRecent();
        Assert.Equal(new[] { "known" }, Drawn(s));
        // Collecting a second time must not log again, which the Single check on the log proves.
        Assert.Equal(new[] { "known" }, Drawn(s));
        Assert.Single(Log.RecentLines, l => l.Contains("'stray'"));
    }

    [Theory]
    [InlineData(0f, 0f, 640f, 360f)]
    [InlineData(-8.888889f, -5f, 0f, 0f)]        // bottom-left of the view is pixel (0, 0)
    [InlineData(8.888889f, 5f, 1280f, 720f)]
    [InlineData(2f, -1f, 640f + 2 * 72f, 360f - 72f)]
    public void World_and_screen_points_map_both_ways_with_the_origin_at_the_bottom_left(float wx, float wy, float sx, float sy)
    {
        var s = Scene();
        s.Camera.Transform.Position = new Vector3(0, 0, -10);
        var screen = s.Camera.WorldToScreenPoint(new Vector3(wx, wy, 0));
        Assert.Equal(sx, screen.X, 2);
        Assert.Equal(sy, screen.Y, 2);
        // The way back starts from the expected pixels, not the computed ones, so an error in one
        // direction cannot hide one in the other.
        var back = s.Camera.ScreenToWorldPoint(new Vector2(sx, sy));
        Assert.Equal(wx, back.X, 3);
        Assert.Equal(wy, back.Y, 3);
        Assert.Same(s.Camera, Camera.Main);
    }
}
