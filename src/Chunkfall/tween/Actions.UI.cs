using System.Collections;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.UI;
using Microsoft.Xna.Framework;

namespace Chunkfall.Tween;

// Tweens of UI rectangles, images, labels and buttons. The rectangle scale and the image colour are
// pause-proof: menus open, close and fade on the pause screen.
public partial class Actions
{
    /// <summary>Local scale to (scale, scale, scale), linear, pause-proof.</summary>
    public static IEnumerator scaleTo(RectTransform node, float scale, float duration) => new Tween().scaleTo(node, scale, duration);

    /// <summary>Alpha of the image, linear, scaled time; the other channels are read back at every step and kept.</summary>
    public IEnumerator alphaTo(Image image, float alpha, float duration) => new Tween().alphaTo(image, alpha, duration);

    /// <summary>Image colour, all four channels, linear, pause-proof.</summary>
    public static IEnumerator colorTo(Image node, ColorF color, float duration) => new Tween().colorTo(node, color, duration);

    /// <summary>Text colour of a label, linear, scaled time.</summary>
    public static IEnumerator colorToText(Text node, ColorF color, float duration) => new Tween().colorToText(node, color, duration);

    /// <summary>
    /// The normal-state tint of a button, linear, scaled time. The rest of its colour set is read back at
    /// every step and kept.
    /// </summary>
    public static IEnumerator colorToButton(Button node, ColorF color, float duration) => new Tween().colorToButton(node, color, duration);

    /// <summary>World position of a UI rectangle to <paramref name="point"/> at depth 0, eased, scaled time.</summary>
    public static IEnumerator changeValue(RectTransform node, Vector2 point, float duration, TimingMode timing)
        => moveTo(node, point, duration, timing); // the same world-position move; a rectangle is a transform

    /// <summary>Anchored position to <paramref name="point"/>, eased, scaled time.</summary>
    public static IEnumerator moveToAnchored(RectTransform node, Vector2 point, float duration, TimingMode timing)
        => new Tween().moveToAnchored(node, point, duration, timing);

    /// <summary>
    /// Slides a rectangle stretched between its anchors: the lower-left offset goes to
    /// <paramref name="point"/> and the upper-right offset follows it at every step, linear, scaled time.
    /// </summary>
    public static IEnumerator moveRectBottomTop(RectTransform node, Vector2 point, float duration) => new Tween().moveRectBottomTop(node, point, duration);
}
