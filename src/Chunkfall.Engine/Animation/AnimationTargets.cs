using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering.Raster;

namespace Chunkfall.Engine.Animation;

/// <summary>
/// Something that shows one sprite and lets animations swap it: sprite renderers and UI images.
/// A clip's sprite track writes <see cref="Sprite"/> of the first component implementing this on its target object.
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
