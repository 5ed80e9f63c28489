using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering;
using Chunkfall.Engine.Rendering.Raster;
using Chunkfall.Engine.UI;

namespace Chunkfall.Engine.Animation;

/// <summary>
/// Something that shows one sprite and lets animations swap it. A clip's sprite track writes <see cref="Sprite"/>
/// of the first component implementing this on its target object; the engine's <see cref="SpriteRenderer"/> and
/// UI <see cref="Image"/> are driven even without it.
/// </summary>
public interface ISpriteTarget
{
    Sprite? Sprite { get; set; }
}

/// <summary>Something with a tint that colour curves drive (sprite renderers, UI images and texts).</summary>
public interface IColorTarget
{
    ColorF Color { get; set; }
}

/// <summary>
/// A group opacity (UI groups). Alpha curves prefer this over the alpha channel of an <see cref="IColorTarget"/>.
/// </summary>
public interface IAlphaTarget
{
    float Alpha { get; set; }
}

/// <summary>
/// Finds what an animation drives on an object: a component implementing the target interface, or else the
/// engine's own sprite renderer and UI graphics through a small adapter.
/// </summary>
internal static class AnimationTargets
{
    /// <summary>An adapter around a component (its life is the component's).</summary>
    internal interface IAdapter
    {
        Component Component { get; }
    }

    public static ISpriteTarget? SpriteTarget(GameObject o)
    {
        var direct = o.GetComponent<ISpriteTarget>();
        if (direct != null) return direct;
        var renderer = o.GetComponent<SpriteRenderer>();
        if (renderer != null) return new RendererTarget(renderer);
        var image = o.GetComponent<Image>();
        return image != null ? new ImageTarget(image) : null;
    }

    public static IColorTarget? ColorTarget(GameObject o)
    {
        var direct = o.GetComponent<IColorTarget>();
        if (direct != null) return direct;
        var renderer = o.GetComponent<SpriteRenderer>();
        if (renderer != null) return new RendererTarget(renderer);
        var graphic = o.GetComponent<Graphic>();
        return graphic != null ? new GraphicTarget(graphic) : null;
    }

    /// <summary>False once the target (or the component behind an adapter) is destroyed.</summary>
    public static bool Alive(object target) => target switch
    {
        IAdapter a => a.Component.Exists(),
        Component c => c.Exists(),
        _ => true,
    };

    private sealed class RendererTarget(SpriteRenderer r) : ISpriteTarget, IColorTarget, IAdapter
    {
        public Component Component => r;
        public Sprite? Sprite { get => r.Sprite; set => r.Sprite = value; }
        public ColorF Color { get => r.Color; set => r.Color = value; }
    }

    private sealed class ImageTarget(Image i) : ISpriteTarget, IAdapter
    {
        public Component Component => i;
        public Sprite? Sprite { get => i.Sprite; set => i.Sprite = value; }
    }

    private sealed class GraphicTarget(Graphic g) : IColorTarget, IAdapter
    {
        public Component Component => g;
        public ColorF Color { get => g.Color; set => g.Color = value; }
    }
}
