using Chunkfall.Engine.Core;
using Chunkfall.Engine.Input;
using Chunkfall.Engine.Rendering;
using Chunkfall.Engine.Rendering.Raster;
using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.Tests.Render;

/// <summary>
/// Builds small scenes for render tests: a main camera with a known background and an atlas of plain
/// shapes at 16 pixels per unit (so borders and tiles are many screen pixels wide).
/// </summary>
internal sealed class RenderScene
{
    public const float Ppu = 16f;
    public static readonly ColorF Background = ColorF.FromBytes(20, 40, 60);

    private static Atlas? s_atlas;
    /// <summary>"red", "green", "blue", "white" (32×32), "halves" (left red, right green), "frame" (8 px yellow border around blue,
    /// sliced), "stripes" (16×16, left half white, right half black, for tiling).</summary>
    public static Atlas Shapes => s_atlas ??= BuildShapes();

    public readonly Runtime Rt = new();
    public readonly Camera Camera;

    /// <summary>Screen pixels per world unit in render tests.</summary>
    public const float PixelsPerWorldUnit = 18f;

    /// <summary>The pixel (origin bottom-left) where a world point lands with the camera at the origin.</summary>
    public static (int x, int y) Px(float wx, float wy)
        => ((int)MathF.Floor(Gpu.Width / 2f + wx * PixelsPerWorldUnit), (int)MathF.Floor(Gpu.Height / 2f + wy * PixelsPerWorldUnit));

    public RenderScene(float orthoSize = Gpu.Height / (2 * PixelsPerWorldUnit))
    {
        Rt.CreateScene("render test");
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 0, -10);
        Camera = cam.AddComponent<Camera>();
        Camera.OrthographicSize = orthoSize;
        Camera.BackgroundColor = Background;
        RenderWorld.Of(Rt).AddAtlas(Shapes);
    }

    public RenderWorld World => RenderWorld.Of(Rt);

    public SpriteRenderer Sprite(string sprite, Vector2 at, int order = 0, float z = 0f, string? name = null)
    {
        var o = new GameObject(name ?? sprite);
        o.Transform.Position = new Vector3(at, z);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = Shapes[sprite];
        r.SortingOrder = order;
        return r;
    }

    private static Atlas BuildShapes()
    {
        var b = new AtlasBuilder(pageSize: 256, padding: 2, pixelsPerUnit: Ppu);
        var center = new Vector2(0.5f, 0.5f);
        b.Add("red", Solid(32, 32, new ColorF(1, 0, 0)), center);
        b.Add("green", Solid(32, 32, new ColorF(0, 1, 0)), center);
        b.Add("blue", Solid(32, 32, new ColorF(0, 0, 1)), center);
        b.Add("white", Solid(32, 32, ColorF.White), center);

        var halves = new PixelBuffer(32, 32);
        for (int y = 0; y < 32; y++) for (int x = 0; x < 32; x++) halves.SetPixel(x, y, x < 16 ? new ColorF(1, 0, 0) : new ColorF(0, 1, 0));
        b.Add("halves", halves, center);

        var frame = new PixelBuffer(32, 32);
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
                frame.SetPixel(x, y, x < 8 || x >= 24 || y < 8 || y >= 24 ? new ColorF(1, 1, 0) : new ColorF(0, 0, 1));
        b.Add("frame", frame, center, SliceBorders.All(8));

        var stripes = new PixelBuffer(16, 16);
        for (int y = 0; y < 16; y++) for (int x = 0; x < 16; x++) stripes.SetPixel(x, y, x < 8 ? ColorF.White : ColorF.Black);
        b.Add("stripes", stripes, Vector2.Zero);
        return b.Build();
    }

    private static PixelBuffer Solid(int w, int h, ColorF c)
    {
        var p = new PixelBuffer(w, h);
        p.Clear(c);
        return p;
    }
}
