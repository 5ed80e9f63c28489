/*
 * Checks which drawing pass takes an effect, and in what order, without a graphics device. Burst
 * creates systems with a known number of resting particles, and one step of the runtime brings
 * them to life. World effects are then read from RenderWorld.CollectVisible, while effects in a
 * canvas go through UiSystem.Draw into a recording sink that keeps the quads in the order they
 * arrive.
 */
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Particles;
using Chunkfall.Engine.Rendering;
using Chunkfall.Engine.Rendering.Effects;
using Chunkfall.Engine.Rendering.Raster;
using Chunkfall.Engine.UI;
using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.Tests.Particles;

/// <summary>How effects reach the draw passes, checked headless through the render world and the UI walk.</summary>
public class ParticleDrawingTests
{
    private const float Dt = 1f / 60f;
    private readonly Runtime _rt = new();

    /// <summary>
    /// The particle manager is added to the runtime before the scene, so it is there to step the
    /// systems that the tests create.
    /// </summary>
    public ParticleDrawingTests()
    {
        _rt.AddSystem(new ParticleSystemManager());
        _rt.CreateScene("drawing");
    }

    /// <summary>
    /// Text is dropped and quads are kept in call order, so the list index is the drawing order.
    /// </summary>
    private sealed class Recorder : IUiDrawSink
    {
        public readonly List<(Sprite? sprite, UiQuad quad)> Quads = new();
        public void DrawQuad(Sprite? sprite, in UiQuad quad) => Quads.Add((sprite, quad));
        public void DrawText(Text label) { }
    }

    /// <summary>
    /// With zero speed, a point shape, no steady rate and a 10 s lifetime, exactly count particles
    /// sit on the emitter for the whole test. A parent makes it a UI object, no parent a plain
    /// world object.
    /// </summary>
    private static ParticleSystem Burst(string name, int count, Transform? parent = null, Action<ParticleSystem>? more = null)
    {
        var o = parent == null ? new GameObject(name) : UiObjects.Create(name, parent);
        var ps = o.AddComponent<ParticleSystem>();
        ps.StartSpeed = 0f;
        ps.StartLifetime = 10f;
        ps.RateOverTime = 0f;
        ps.Shape.Type = ParticleShapeType.Point;
        ps.Bursts = [new ParticleBurst(0f, count)];
        // The extra settings go in before Restart, so the time-zero burst fires with them in the
        // next step.
        more?.Invoke(ps);
        ps.Restart();   // woke with the defaults inside AddComponent: start over with these settings
        return ps;
    }

    [Fact]
    public void World_effects_are_drawn_among_sprites_by_sorting_order_and_culled_to_the_view()
    {
        var front = Burst("front", 3, more: p => p.SortingOrder = 10);
        var back = Burst("back", 3, more: p => p.SortingOrder = -5);
        var away = Burst("away", 3);
        // Moved before the first step, so its particles are born at x = 500, far outside the view
        // of -10 to 10.
        away.Transform.Position = new Vector3(500, 0, 0);
        var line = new GameObject("aim").AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(-1, 0, 0), new Vector3(1, 0, 0)]);
        line.SortingOrder = 0;
        _rt.Step(Dt);

        var visible = new List<Renderer>();
        RenderWorld.Of(_rt).CollectVisible(new WorldRect(-10, -10, 10, 10), visible);
        // The objects were created as front, back, away, line, so this order can come only from
        // the sorting orders -5, 0 and 10. It also shows that lines and particles share one sorted
        // list.
        Assert.Equal(new Renderer[] { back, line, front }, visible);
    }

    [Fact]
    public void An_effect_that_has_nothing_alive_or_sits_in_the_ui_is_not_drawn_by_the_world()
    {
        var idle = Burst("idle", 0);
        var ui = Burst("ui", 5, more: p => p.DrawInUi = true);
        _rt.Step(Dt);
        // The UI effect has live particles, so its absence below is due to DrawInUi and not to
        // being empty like the idle one.
        Assert.Equal(5, ui.ParticleCount);
        var visible = new List<Renderer>();
        RenderWorld.Of(_rt).CollectVisible(new WorldRect(-10, -10, 10, 10), visible);
        Assert.DoesNotContain(idle, visible);
        Assert.DoesNotContain(ui, visible);
    }

    [Fact]
    public void Confetti_inside_a_canvas_is_drawn_by_the_ui_pass_in_hierarchy_order_at_screen_pixels()
    {
        var ui = UiSystem.Install(_rt);
        // The screen has the same size as the canvas reference, so one canvas unit is one pixel
        // and a start size of 20 gives quads 20 pixels wide.
        ui.ScreenSize = new Point(1280, 720);
        var canvas = UiObjects.CreateCanvas("Canvas", new Vector2(1280, 720));
        var panel = UiObjects.Create("panel", canvas.Transform);
        panel.AddComponent<Image>();
        var confetti = Burst("confetti", 4, canvas.Transform, p =>
        {
            p.DrawInUi = true;
            p.StartSize = 20f;
            p.StartColor = new ColorF(1, 0, 0, 1);
        });
        confetti.Transform.Position = new Vector3(640, 360, 0);
        // Created after the confetti under the same canvas, so it is the later sibling and is
        // drawn on top.
        var over = UiObjects.Create("over", canvas.Transform);
        over.AddComponent<Image>();
        _rt.Step(Dt);

        // The test never adds UiParticles itself; the component comes with the DrawInUi setting.
        Assert.NotNull(confetti.GetComponent<UiParticles>());
        var sink = new Recorder();
        ui.Draw(sink);
        // panel, four particles, then the element above them
        Assert.Equal(6, sink.Quads.Count);
        // The first quad is the panel's and the sixth belongs to the element above, which leaves
        // the four particles in between.
        var particles = sink.Quads.Skip(1).Take(4).Select(q => q.quad).ToList();
        Assert.All(particles, q =>
        {
            Assert.Equal(new ColorF(1, 0, 0, 1), q.Color);
            Assert.Equal(20f, Vector2.Distance(q.BottomLeft, q.BottomRight), 3);
            Assert.Equal(new Vector2(640, 360), (q.BottomLeft + q.TopRight) / 2);
        });
        // Never a pointer target: a tap on the confetti reaches the panel beneath.
        Assert.False(confetti.GetComponent<UiParticles>()!.Raycast(new Vector2(640, 360)));
    }
}
