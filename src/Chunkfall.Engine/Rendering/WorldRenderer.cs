using Chunkfall.Engine.Core;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Chunkfall.Engine.Rendering;

/// <summary>The world's sprites and other renderers, sorted and culled to the camera's view.</summary>
public sealed class WorldSpritePass : IRenderPass
{
    private readonly List<Renderer> _visible = new(1024);

    public int Order => PassOrder.World;
    /// <summary>Renderers drawn in the last frame.</summary>
    public int LastDrawn => _visible.Count;

    public void Draw(RenderContext context)
    {
        var camera = context.Camera;
        if (camera == null) return;
        context.World.CollectVisible(camera.ViewRect, _visible);
        var batch = context.Batch;
        batch.Begin(context.WorldViewProjection);
        for (int i = 0; i < _visible.Count; i++)
        {
            try { _visible[i].Draw(context); }
            catch (Exception e) { Log.Exception(e, _visible[i]); }
        }
        batch.End();
    }
}

/// <summary>
/// Draws one frame of a runtime: clears to the main camera's background and runs the render world's passes
/// in order (world, overlays, UI). Owned by the window backend; one per graphics device.
/// </summary>
public sealed class FrameRenderer : IDisposable
{
    private readonly RenderContext _context;

    public FrameRenderer(GraphicsDevice device)
    {
        Textures = new TextureStore(device);
        Batch = new DrawBatch(device);
        _context = new RenderContext { Device = device, Batch = Batch, Textures = Textures };
    }

    public DrawBatch Batch { get; }
    public TextureStore Textures { get; }
    public RenderContext Context => _context;

    /// <summary>Clear colour when no camera is tagged "MainCamera".</summary>
    public Color EmptyColor { get; set; } = Color.Black;

    public void Draw(Runtime runtime, int width, int height)
    {
        var world = RenderWorld.Of(runtime);
        Textures.ReleaseStale();
        Textures.UploadPending(world);
        var camera = world.MainCamera;
        _context.World = world;
        _context.Camera = camera;
        _context.Width = width;
        _context.Height = height;
        _context.WorldViewProjection = camera?.ViewProjection ?? Matrix.Identity;
        Batch.DrawCalls = 0;
        _context.Device.Clear(camera != null ? camera.BackgroundColor.ToXna() : EmptyColor);
        var passes = world.Passes;
        for (int i = 0; i < passes.Count; i++)
        {
            try { passes[i].Draw(_context); }
            catch (Exception e) { Log.Exception(e, passes[i]); }
        }
    }

    public void Dispose()
    {
        Batch.Dispose();
        Textures.Dispose();
    }
}
