/*
 * Compares the engine's sprite rendering with a plain SpriteBatch loop that draws the same
 * picture. Run builds one atlas and one list of placements, makes two runtimes from them, and lets
 * a single DesktopGame switch between the two through its Runtime property. Measure warms up and
 * times one round for one runtime, and the rounds alternate so that outside load falls on both
 * sides. Finally one captured frame of each is compared pixel by pixel, which shows whether both
 * sides really drew the same thing.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Chunkfall.Engine.Backend;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering;
using Chunkfall.Engine.Rendering.Raster;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Chunkfall.Bench;

/// <summary>
/// 2,000 sprites from one atlas page at 1280×720: our whole frame (runtime step, sort, cull, batch, draw)
/// next to a bare loop that draws the same quads with one SpriteBatch, in the same window, alternating.
/// A frame is timed from update to present. (Reading a pixel back to wait for the rasterizer is no help:
/// MonoGame reads the whole target for it, 3.7 MB a frame.)
/// </summary>
public static class RenderBench
{
    private const int SpriteCount = 2000, Width = 1280, Height = 720;
    /// <summary>
    /// Each round warms up again because the game has just switched runtimes. Eight rounds of 260
    /// frames for two sides make 4160 frames.
    /// </summary>
    private const int Warmup = 60, Frames = 200, Rounds = 8;
    private const float OrthoSize = 5f;

    /// <summary>
    /// Sets the native environment, which SDL reads; the .NET call would not reach it on Unix.
    /// </summary>
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    /// <summary>
    /// Sprite is an index into the atlas names in sorted order, At is in world units with the
    /// origin at the centre of the view, and Rotation is in degrees. Both scenes convert from these
    /// same values.
    /// </summary>
    private readonly record struct Placement(int Sprite, Vector2 At, float Rotation, float Scale);

    public static void Run()
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") == null && Environment.GetEnvironmentVariable("SDL_VIDEODRIVER") == null)
            SetEnv("SDL_VIDEODRIVER", "offscreen", 1);
        var atlas = BuildAtlas();
        // The fixed seed gives the same layout on each run, so figures from different runs
        // compare.
        var placements = Place(new Random(12345));
        var ours = OurScene(atlas, placements);
        var bare = BareScene(atlas, placements);

        using var game = new DesktopGame(ours, new DesktopOptions
        {
            Width = Width, Height = Height, FixedDelta = 1f / 60f, FeedInput = false, PauseWhenUnfocused = false, Title = "render bench",
        });
        var oursRuns = new List<Result>();
        var bareRuns = new List<Result>();
        for (int r = 0; r < Rounds; r++)
        {
            oursRuns.Add(Measure(game, ours));
            bareRuns.Add(Measure(game, bare));
        }
        // Taken after the timed rounds, so the cost of a capture is in none of them.
        var shotOurs = Shot(game, ours);
        var shotBare = Shot(game, bare);
        var dir = Environment.GetEnvironmentVariable("BENCH_SHOTS");
        if (dir != null) { shotOurs.SavePng(Path.Combine(dir, "render-ours.png")); shotBare.SavePng(Path.Combine(dir, "render-bare.png")); }

        // With eight rounds sorted by median, index 8 / 2 = 4 picks the fifth fastest.
        var o = Middle(oursRuns);
        var b = Middle(bareRuns);
        // Pairs the rounds that ran next to each other, then sorts for the lowest and highest
        // ratio. The headline ratio comes from the two middle rounds, which need not be the same
        // pair.
        var ratios = oursRuns.Zip(bareRuns, (x, y) => x.Median / y.Median).Order().ToList();
        Console.WriteLine($"render: {SpriteCount} sprites from one {atlas.Pages[0].Width}x{atlas.Pages[0].Height} atlas page at {Width}x{Height}, " +
                          $"{Environment.GetEnvironmentVariable("SDL_VIDEODRIVER") ?? "window"}; {Rounds} alternating rounds of {Frames} frames, the middle round shown");
        Print("ours", o);
        Print("bare SpriteBatch", b);
        Console.WriteLine($"  ratio ours / bare (median frame): {o.Median / b.Median:0.00} (goal ≤ 1.30); per round {ratios[0]:0.00}…{ratios[^1]:0.00}");
        Console.WriteLine($"  same picture: {Differing(shotOurs, shotBare)} of {Width * Height} pixels differ by more than 8/255 in a channel");
        Console.WriteLine($"  budgets: rendered frame ≤ 8 ms -> {(o.Median <= 8 ? "met" : "MISSED")}; 0 B allocated per frame -> {(o.BytesPerFrame == 0 ? "met" : "MISSED")}");
    }

    /// <summary>
    /// Relies on the capture callback having run by the time RunOneFrame returns.
    /// </summary>
    private static CapturedFrame Shot(DesktopGame game, Runtime rt)
    {
        game.Runtime = rt;
        CapturedFrame? f = null;
        game.RequestCapture(c => f = c);
        game.RunOneFrame();
        return f!;
    }

    /// <summary>
    /// Steps four bytes a pixel and leaves alpha out. Both captures must have the same size. The
    /// tolerance of 8 lets small rounding differences in filtering and blending pass.
    /// </summary>
    private static int Differing(CapturedFrame a, CapturedFrame b)
    {
        int n = 0;
        for (int i = 0; i < a.Rgba.Length; i += 4)
            if (Math.Abs(a.Rgba[i] - b.Rgba[i]) > 8 || Math.Abs(a.Rgba[i + 1] - b.Rgba[i + 1]) > 8 || Math.Abs(a.Rgba[i + 2] - b.Rgba[i + 2]) > 8) n++;
        return n;
    }

    /// <summary>
    /// Times are in milliseconds. DrawMs, StepMs and BytesPerFrame are means over the round, and
    /// DrawCalls is read once after its last frame.
    /// </summary>
    private readonly record struct Result(double Mean, double Median, double P95, double DrawMs, double StepMs, double BytesPerFrame, int DrawCalls);

    // The machine may be busy with other work: alternate short rounds and take the middle one of each side.
    private static Result Middle(List<Result> runs) => runs.OrderBy(r => r.Median).ElementAt(runs.Count / 2);

    /// <summary>
    /// The bare pass draws through its own SpriteBatch and not the game's batch, so a count of 0 is
    /// left out of the line.
    /// </summary>
    private static void Print(string name, Result r)
        => Console.WriteLine($"  {name,-17} frame {r.Median,6:0.000} ms median, {r.Mean:0.000} mean, {r.P95:0.000} p95 | draw (CPU) {r.DrawMs:0.000} ms, step {r.StepMs:0.000} ms | " +
                             $"{r.BytesPerFrame:0} B allocated per frame" + (r.DrawCalls > 0 ? $" | {r.DrawCalls} draw call(s)" : ""));

    private static Result Measure(DesktopGame game, Runtime rt)
    {
        game.Runtime = rt;
        for (int i = 0; i < Warmup; i++) game.RunOneFrame();
        var times = new double[Frames];
        double draw = 0, step = 0;
        // Read after the warm-up and after the times array is made, so neither counts. The budget
        // check asks for exactly 0 bytes.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            game.RunOneFrame();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            draw += game.LastDrawMs;
            step += game.LastStepMs;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        // Of 200 sorted times, the median is index 100 and p95 index 190.
        return new Result(times.Average(), times[Frames / 2], times[(int)(Frames * 0.95)], draw / Frames, step / Frames,
            (double)bytes / Frames, game.Renderer.Batch.DrawCalls);
    }

    // ------------------------------------------------------------ scenes

    private static Runtime OurScene(Atlas atlas, Placement[] placements)
    {
        var rt = Scene(atlas);
        // Must sort the names just as BarePass does; with another order the same index would pick
        // another shape and the pictures would differ.
        var names = atlas.Sprites.Keys.OrderBy(n => n).ToArray();
        foreach (var p in placements)
        {
            var o = new GameObject("sprite");
            o.Transform.Position = new Vector3(p.At, 0);
            o.Transform.Rotation = p.Rotation;
            o.Transform.LocalScale = new Vector3(p.Scale, p.Scale, 1);
            o.AddComponent<SpriteRenderer>().Sprite = atlas[names[p.Sprite]];
        }
        return rt;
    }

    private static Runtime BareScene(Atlas atlas, Placement[] placements)
    {
        // Starts from the same camera, background and atlas as the other scene, so the sprite
        // drawing is what differs.
        var rt = Scene(atlas);
        var world = RenderWorld.Of(rt);
        world.RemovePass(world.Passes[0]); // no world pass at all: only the SpriteBatch loop
        world.AddPass(new BarePass(atlas, placements));
        return rt;
    }

    private static Runtime Scene(Atlas atlas)
    {
        var rt = new Runtime();
        rt.CreateScene("render bench");
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 0, -10);
        var c = cam.AddComponent<Camera>();
        // Half the height of the view in world units: 5 gives 10 units over 720 pixels, or 72
        // pixels a unit. Place and BarePass derive their numbers from the same constant.
        c.OrthographicSize = OrthoSize;
        c.BackgroundColor = ColorF.FromHex("#8ecae6");
        RenderWorld.Of(rt).AddAtlas(atlas);
        return rt;
    }

    private static Placement[] Place(Random rng)
    {
        // Half the view's width and height, about 8.89 by 5 units. Sprite centres fall inside it,
        // so culling does not lighten the engine's load.
        float hw = OrthoSize * Width / Height, hh = OrthoSize;
        var p = new Placement[SpriteCount];
        for (int i = 0; i < p.Length; i++)
            p[i] = new Placement(rng.Next(8), new Vector2((float)(rng.NextDouble() * 2 - 1) * hw, (float)(rng.NextDouble() * 2 - 1) * hh),
                (float)rng.NextDouble() * 360f, 0.6f + (float)rng.NextDouble() * 0.8f);
        return p;
    }

    private static Atlas BuildAtlas()
    {
        // Eight 64 pixel shapes take a small part of one 1024 page. They must share it, since
        // BarePass draws from Pages[0] alone.
        var b = new AtlasBuilder(pageSize: 1024);
        var navy = ColorF.FromHex("#1b2a4a");
        string[] fills = { "#ff8a3d", "#ffd23f", "#8fd14f", "#7ec8e3", "#e85d75", "#b388eb", "#f4f1de", "#3ddc97" };
        for (int i = 0; i < 8; i++)
        {
            var c = new Canvas(64, 64);
            // The larger navy shape is filled first and the smaller coloured one over it, which
            // leaves a border 4 pixels wide.
            var outline = i % 2 == 0 ? new VectorPath().AddCircle(32, 32, 30) : new VectorPath().AddRoundedRect(2, 2, 60, 60, 14);
            var inner = i % 2 == 0 ? new VectorPath().AddCircle(32, 32, 26) : new VectorPath().AddRoundedRect(6, 6, 52, 52, 10);
            c.Fill(outline, navy);
            c.Fill(inner, ColorF.FromHex(fills[i]));
            // The pivot is the centre, matching the origin BarePass uses; otherwise rotated
            // sprites would land in different places.
            b.Add($"shape{i}", c.Target, new Vector2(0.5f, 0.5f));
        }
        return b.Build();
    }

    /// <summary>The same quads with one SpriteBatch, positions worked out once.</summary>
    private sealed class BarePass : IRenderPass
    {
        private readonly Atlas _atlas;
        private readonly (Rectangle src, Vector2 pos, float rot, float scale)[] _quads;
        private SpriteBatch? _batch;

        public BarePass(Atlas atlas, Placement[] placements)
        {
            _atlas = atlas;
            var names = atlas.Sprites.Keys.OrderBy(n => n).ToArray();
            float pxPerUnit = Height / (2 * OrthoSize), hw = OrthoSize * Width / Height;
            // ToArray works the quads out here once; left lazy, the query would run again in each
            // frame and its cost would count against the bare loop.
            _quads = placements.Select(p =>
            {
                var s = atlas[names[p.Sprite]];
                var src = new Rectangle(s.Source.X, s.Source.Y, s.Source.Width, s.Source.Height);
                // Moves the origin to the top left corner and flips y, as screen y grows
                // downwards: (0, 0) becomes (640, 360).
                var pos = new Vector2((p.At.X + hw) * pxPerUnit, Height - (p.At.Y + OrthoSize) * pxPerUnit);
                // The flipped y axis also reverses the sense of rotation, hence the minus sign,
                // and SpriteBatch wants radians. The scale maps source pixels to screen pixels: at
                // scale 1, a sprite of 100 pixels per unit would get 72 / 100 = 0.72.
                return (src, pos, -p.Rotation * MathF.PI / 180f, p.Scale * pxPerUnit / s.PixelsPerUnit);
            }).ToArray();
        }

        public int Order => PassOrder.World;

        public void Draw(RenderContext context)
        {
            // The graphics device first becomes available through the context, so the batch is
            // made in the first draw, which falls in a warm-up frame.
            _batch ??= new SpriteBatch(context.Device);
            var texture = context.Textures.Get(_atlas.Pages[0]);
            // Deferred keeps the order of the placements, so overlapping sprites stack the same
            // way from frame to frame, and the shared texture lets them be batched together.
            _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
            foreach (var q in _quads)
                _batch.Draw(texture, q.pos, q.src, Color.White, q.rot, new Vector2(q.src.Width / 2f, q.src.Height / 2f), q.scale, SpriteEffects.None, 0f);
            _batch.End();
        }
    }
}
