using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Chunkfall.Engine.Rendering;

/// <summary>What a draw pass gets: the device, the shared batch and textures, the world and its main camera.</summary>
public sealed class RenderContext
{
    public required GraphicsDevice Device { get; init; }
    public required DrawBatch Batch { get; init; }
    public required TextureStore Textures { get; init; }
    public RenderWorld World { get; internal set; } = null!;
    /// <summary>The camera the world is seen through this frame (null: nothing to show).</summary>
    public Camera? Camera { get; internal set; }
    public int Width { get; internal set; }
    public int Height { get; internal set; }

    /// <summary>World units to clip space through <see cref="Camera"/>.</summary>
    public Matrix WorldViewProjection { get; internal set; }
    /// <summary>Pixels (origin bottom-left, y up) to clip space, for the UI.</summary>
    public Matrix ScreenProjection => Matrix.CreateOrthographicOffCenter(0, Width, 0, Height, -1f, 1f);
}
