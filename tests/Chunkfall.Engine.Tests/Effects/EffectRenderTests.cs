/*
 * Draws particles, trails and lines through the real renderer and checks single pixels of the
 * captured frame. Each test builds a RenderScene, lets the Gpu helper run and capture frames, and
 * compares colours at points picked just inside and just outside the expected shapes. At reads by
 * world position, while the canvas test reads by pixel. Dot makes the motionless particle that
 * gives predictable edges.
 */
using Chunkfall.Engine.Backend;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Particles;
using Chunkfall.Engine.Rendering;
using Chunkfall.Engine.Rendering.Effects;
using Chunkfall.Engine.Tests.Render;
using Chunkfall.Engine.UI;
using Microsoft.Xna.Framework;
using static Chunkfall.Engine.Tests.Render.RenderScene;

namespace Chunkfall.Engine.Tests.Effects;

/// <summary>Particles, trails and lines in real frames drawn offscreen (18 pixels per world unit, origin at the centre).</summary>
public class EffectRenderTests
{
    private static readonly Color Bg = Background.ToXna();

    /// <summary>
    /// Px turns the world point into a pixel before the lookup.
    /// </summary>
    private static Color At(CapturedFrame f, float wx, float wy) { var (x, y) = Px(wx, wy); return f.At(x, y); }

    private static void AssertColor(Color expected, Color actual, string where, int tolerance = 4)
    {
        // Red, green and blue may each be off by the tolerance. Alpha is not compared.
        bool close = Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance && Math.Abs(expected.B - actual.B) <= tolerance;
        Assert.True(close, $"{where}: expected {expected}, got {actual}");
    }

    /// <summary>A still burst of one particle of <paramref name="size"/> units at a point.</summary>
    private static ParticleSystem Dot(RenderScene s, Vector2 at, float size, string? sprite, int order = 0, ColorF? color = null)
    {
        var o = new GameObject("dot");
        o.Transform.Position = new Vector3(at, 0);
        var ps = o.AddComponent<ParticleSystem>();
        // No speed, no steady emission and a 100 s life leave the burst's one particle standing
        // where it was born, for longer than a test runs.
        ps.StartSpeed = 0f;
        ps.StartLifetime = 100f;
        ps.RateOverTime = 0f;
        ps.StartSize = size;
        ps.StartColor = color ?? ColorF.White;
        ps.Shape.Type = ParticleShapeType.Point;
        ps.Bursts = [new ParticleBurst(0f, 1)];
        ps.Sprite = sprite == null ? null : Shapes[sprite];
        ps.SortingOrder = order;
        // Comes last, so the system begins again with the settings and the burst given above.
        ps.Restart();
        return ps;
    }

    [GpuFact]
    public void Particles_draw_their_sprite_or_a_plain_square_and_sort_with_sprites()
    {
        var s = new RenderScene();
        s.Rt.AddSystem(new ParticleSystemManager());
        s.Sprite("blue", new Vector2(0, 0), order: 0);
        Dot(s, new Vector2(0, 0), 1f, "red", order: 1);          // over the blue sprite
        Dot(s, new Vector2(0.8f, 0), 1f, "green", order: -1);    // under it
        Dot(s, new Vector2(6, 0), 2f, null, color: new ColorF(1, 1, 0));
        var f = Gpu.Render(s.Rt, frames: 2);
        AssertColor(Color.Red, At(f, 0, 0), "particle above the sprite");
        // The green particle spans x from 0.3 to 1.3. The blue sprite covers it at 0.8 but no
        // longer at 1.2, so the two points test both sides of the sprite's edge.
        AssertColor(Color.Blue, At(f, 0.8f, 0), "particle under the sprite is hidden");
        AssertColor(Color.Lime, At(f, 1.2f, 0), "the part of it outside the sprite");
        // The square covers 5 to 7 in x and -1 to 1 in y. This point is about 1.13 from the
        // centre, so a disc of radius 1 would miss it.
        AssertColor(new Color(255, 255, 0), At(f, 6.8f, 0.8f), "plain square near its corner");
        AssertColor(Bg, At(f, 7.2f, 0), "outside the square");
    }

    [GpuFact]
    public void A_trail_and_a_line_draw_ribbons_along_their_paths()
    {
        var s = new RenderScene();
        var o = new GameObject("runner");
        o.Transform.Position = new Vector3(-8, 3, 0);
        var trail = o.AddComponent<TrailRenderer>();
        // Far longer than the 40 frames of the run, so the tail is still there when the picture is
        // taken.
        trail.Time = 10f;
        trail.StartWidth = trail.EndWidth = 1f;
        trail.StartColor = trail.EndColor = new ColorF(0, 1, 0);
        // Less than the 0.4 units moved per frame, so each move is long enough to add a point.
        trail.MinVertexDistance = 0.2f;
        var line = new GameObject("aim").AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(-8, -3, 0), new Vector3(8, -3, 0)]);
        line.Width = 0.8f;
        line.Color = new ColorF(1, 0, 0);

        Gpu.Run(game =>
        {
            game.Runtime = s.Rt;
            // A trail needs a path built up over frames, so the runner moves before each one: 40 *
            // 0.4 = 16 units, from x = -8 to 8.
            for (int i = 0; i < 40; i++) { o.Transform.Position += new Vector3(0.4f, 0, 0); game.RunOneFrame(); }
            return 0;
        });
        var f = Gpu.Render(s.Rt);
        AssertColor(Color.Lime, At(f, -6, 3), "trail near its tail");
        AssertColor(Color.Lime, At(f, 6, 3), "trail near its head");
        // A width of 1 reaches 0.5 above the path, up to y = 3.5, so 3.8 lies clear of it.
        AssertColor(Bg, At(f, 0, 3.8f), "above the trail");
        AssertColor(Color.Red, At(f, 0, -3), "the line");
        // The 0.8 width puts the lower edge at -3.4, between this point and the next one at -3.6.
        AssertColor(Color.Red, At(f, 0, -3.3f), "inside the line's width");
        AssertColor(Bg, At(f, 0, -3.6f), "outside the line's width");
    }

    [GpuFact]
    public void Confetti_in_a_canvas_is_drawn_over_the_panel_beneath_it_in_screen_pixels()
    {
        var s = new RenderScene();
        s.Rt.AddSystem(new ParticleSystemManager());
        var ui = UiSystem.Install(s.Rt);
        ui.ScreenSize = new Point(Gpu.Width, Gpu.Height);   // fitted before the confetti is placed
        var canvas = UiObjects.CreateCanvas("Canvas", new Vector2(Gpu.Width, Gpu.Height));
        var panel = UiObjects.Create("panel", canvas.Transform, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        panel.GameObject.AddComponent<Image>().Color = new ColorF(0, 0, 1);
        var o = UiObjects.Create("confetti", canvas.Transform);
        var ps = o.AddComponent<ParticleSystem>();
        // From here on, size and position count in screen pixels instead of world units.
        ps.DrawInUi = true;
        ps.StartSpeed = 0f;
        ps.StartLifetime = 100f;
        ps.RateOverTime = 0f;
        ps.StartSize = 40f;
        ps.StartColor = new ColorF(1, 1, 0);
        ps.Shape.Type = ParticleShapeType.Point;
        ps.Bursts = [new ParticleBurst(0f, 1)];
        ps.Restart();
        o.Transform.Position = new Vector3(200, 100, 0);   // screen pixels, bottom-left origin

        var f = Gpu.Render(s.Rt, frames: 2);
        AssertColor(new Color(255, 255, 0), f.At(200, 100), "confetti at its screen position");
        // The 40-pixel square reaches 20 pixels from its centre. This point is 15 away on both
        // axes, and the next one, 30 away, must show the panel.
        AssertColor(new Color(255, 255, 0), f.At(215, 85), "within its 40 pixels");
        AssertColor(Color.Blue, f.At(230, 100), "the panel beside it");
    }
}
