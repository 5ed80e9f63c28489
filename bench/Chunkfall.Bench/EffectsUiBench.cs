/*
 * Measures the frame cost of a synthetic scene in which the particle and UI load stays constant.
 * Build makes the runtime, its systems, the emitters and the canvas; Run hands it to a
 * DesktopGame, steps past the warm-up, then collects step and draw times and the bytes allocated
 * over the measured frames. The video driver has to be chosen before the DesktopGame is made.
 */
using Chunkfall.Engine.Backend;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Particles;
using Chunkfall.Engine.Rendering;
using Chunkfall.Engine.UI;
using Microsoft.Xna.Framework;
using System.Runtime.InteropServices;

namespace Chunkfall.Bench;

/// <summary>20 emitters × 200 particles and 300 UI elements (panels, buttons, outlined labels) at 1280×720: update + draw per frame.</summary>
public static class EffectsUiBench
{
    /// <summary>
    /// 120 warm-up frames of 1/60 s make 2 s, one full particle lifetime, so the emitters have
    /// filled up before measuring starts. Changing the lifetime in Build calls for a matching
    /// warm-up.
    /// </summary>
    private const int Warmup = 120, Frames = 300;

    /// <summary>
    /// SDL reads the native environment, which Environment.SetEnvironmentVariable does not change
    /// on Unix, so libc is called directly.
    /// </summary>
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    public static void Run()
    {
        // A driver already set in the environment wins, then a display; only with neither does the
        // bench pick the offscreen driver.
        string where = Environment.GetEnvironmentVariable("SDL_VIDEODRIVER") ?? (Environment.GetEnvironmentVariable("DISPLAY") != null ? "X window" : "offscreen");
        if (where == "offscreen") SetEnv("SDL_VIDEODRIVER", "offscreen", 1);
        var rt = Build();
        using var game = new DesktopGame(rt, new DesktopOptions { FixedDelta = 1f / 60f, FeedInput = false, PauseWhenUnfocused = false, Title = "effects and UI bench" });
        for (int i = 0; i < Warmup; i++) game.RunOneFrame();
        var frame = new double[Frames];
        double step = 0, draw = 0;
        // The frame array is made before this reading and sorted after the closing one, so the
        // bench's own work stays out of the figure. Only allocations on this thread are counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++)
        {
            game.RunOneFrame();
            step += game.LastStepMs; draw += game.LastDrawMs;
            frame[i] = game.LastStepMs + game.LastDrawMs;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(frame);
        var particles = rt.GetSystem<ParticleSystemManager>()!.ParticleCount;
        Console.WriteLine($"effects + UI: {particles} live particles in 20 emitters, 300 UI elements, 1280x720 {where} (software GL: the draw figure includes the driver's own work)");
        // The array is sorted by now: the median is index 150 and p95 index 285 of 300.
        Console.WriteLine($"  update {step / Frames:0.000} ms + draw (CPU side) {draw / Frames:0.000} ms = {frame.Average():0.000} ms mean, {frame[Frames / 2]:0.000} median, {frame[(int)(Frames * 0.95)]:0.000} p95 (budget 2 ms)");
        Console.WriteLine($"  allocated: {bytes / (double)Frames:0.0} bytes/frame (budget 0)");
    }

    private static Runtime Build()
    {
        var rt = new Runtime();
        rt.CreateScene("effects and UI bench");
        UiSystem.Install(rt);
        rt.AddSystem(new ParticleSystemManager());
        // The sprites used below, sparkle, ui_panel and ui_button_green, are all looked up in this
        // one atlas.
        var atlas = Chunkfall.GameSetup.SharedArt.AtlasOf(Chunkfall.Content.Art.ArtSets.Common);
        RenderWorld.Of(rt).AddAtlas(atlas);
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().OrthographicSize = 5;

        for (int e = 0; e < 20; e++)
        {
            var o = new GameObject("emitter" + e);
            // Five columns by four rows: x runs from -8 to 8 and y from -3 to 3, inside the 5
            // units the camera shows above and below its centre. Emitter 7, for instance, sits at
            // (0, -1).
            o.Transform.Position = new Vector3(-8 + (e % 5) * 4, -3 + (e / 5) * 2, 0);
            var ps = o.AddComponent<ParticleSystem>();
            ps.Sprite = atlas["sparkle"];
            ps.MaxParticles = 200;
            // Equal bounds give every particle the same life, which holds the live count steady; a
            // spread would make it drift during the measurement.
            ps.StartLifetime = new MinMax(2f, 2f);
            ps.RateOverTime = 100; // 2 s × 100/s = 200 alive
            ps.StartSpeed = new MinMax(1, 3);
            ps.StartSize = new MinMax(0.1f, 0.3f);
            ps.Looping = true;
            ps.Play();
        }

        var canvasObj = GameObject.WithTransform("Canvas", new RectTransform());
        canvasObj.Layer = 5;
        canvasObj.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1280, 720);
        canvasObj.AddComponent<Canvas>();
        // Each pass nests three elements, a panel, a button and a label, so 100 passes give the
        // 300 that Run prints.
        for (int i = 0; i < 100; i++)
        {
            // A grid of ten by ten: steps of 124 and 66 leave gaps of 14 and 10 between panels of
            // 110 by 56, so neighbours do not overlap. Panel 23 lands at (-188, -168).
            var at = new Vector2(-560 + (i % 10) * 124, -300 + (i / 10) * 66);
            var panel = Ui(canvasObj.Transform, "panel" + i, at, new Vector2(110, 56));
            var img = panel.GameObject.AddComponent<Image>(); img.Sprite = atlas["ui_panel"]; img.Type = ImageType.Sliced;
            var button = Ui(panel, "button", Vector2.Zero, new Vector2(90, 40));
            var bi = button.GameObject.AddComponent<Image>(); bi.Sprite = atlas["ui_button_green"]; bi.Type = ImageType.Sliced;
            button.GameObject.AddComponent<Button>();
            var label = Ui(button, "label", Vector2.Zero, new Vector2(90, 40));
            var t = label.GameObject.AddComponent<Text>(); t.Value = "Level " + (i + 1); t.FontSize = 18; t.Outline = true; t.Alignment = TextAnchor.MiddleCenter;
        }
        return rt;
    }

    /// <summary>
    /// Makes an empty element under the given parent, on the same layer 5 as the canvas; the caller
    /// adds the component that draws. The position is relative to the parent, so Vector2.Zero
    /// places buttons and labels without an offset.
    /// </summary>
    private static RectTransform Ui(Transform parent, string name, Vector2 at, Vector2 size)
    {
        var rect = new RectTransform();
        var o = GameObject.WithTransform(name, rect, parent);
        o.Layer = 5;
        rect.AnchoredPosition = at;
        rect.SizeDelta = size;
        return rect;
    }
}
