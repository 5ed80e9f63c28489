using Chunkfall.Engine.Core;

namespace Chunkfall.Engine.Rendering;

/// <summary>How a renderer's pixels are combined with what is behind them.</summary>
public enum SpriteMaterial
{
    /// <summary>Ordinary alpha blending.</summary>
    Default,
    /// <summary>The shape filled with white, keeping its alpha: the hit flash.</summary>
    FlatWhite,
    /// <summary>Adds light: glows, lasers, sparks.</summary>
    Additive,
}

/// <summary>
/// Something drawn in the world pass: sprites, and later trails, lines and particles. Renderers are drawn in
/// order of sorting layer, then sorting order, then depth (larger z, farther away, first), then creation.
/// A renderer is drawn while it is enabled on an active object; subclasses that override OnEnable/OnDisable
/// must call the base.
/// </summary>
public abstract class Renderer : Component
{
    private static long s_created;

    public int SortingLayer;
    public int SortingOrder;
    public SpriteMaterial Material;

    internal readonly long CreationId = Interlocked.Increment(ref s_created);
    internal RenderWorld? World;
    internal int WorldIndex = -1;
    // Sort keys refreshed once per frame by the render world.
    internal long KeyOrder;
    internal float KeyDepth;

    public override void OnEnable() => RenderWorld.Of(Runtime).Add(this);
    public override void OnDisable() => World?.Remove(this);

    /// <summary>Works out this frame's geometry; false when there is nothing to draw.</summary>
    public abstract bool Prepare(RenderWorld world, out WorldRect bounds);

    /// <summary>Adds this renderer's geometry to the batch (after <see cref="Prepare"/> said it is visible).</summary>
    public abstract void Draw(RenderContext context);
}
