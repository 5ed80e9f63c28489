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
    public static IEnumerator scaleTo(RectTransform node, float scale, float duration)
        => scaleLocal(node, new Vector3(scale, scale, scale), duration, pauseProof: true);

    /// <summary>Alpha of the image, linear, scaled time; the other channels are read back at every step and kept.</summary>
    public IEnumerator alphaTo(Image image, float alpha, float duration)
    {
        if (!image.Exists()) yield break;
        float startAlpha = image.Color.A;
        var clock = new TweenClock(duration, false);
        while (!clock.finished)
        {
            float f = clock.advance();
            if (image.Exists())
            {
                var c = image.Color;
                c.A = lerp(startAlpha, alpha, f);
                image.Color = c;
            }
            yield return null;
        }
    }

    /// <summary>Image colour, all four channels, linear, pause-proof.</summary>
    public static IEnumerator colorTo(Image node, ColorF color, float duration)
        => graphicColor(node, color, duration, pauseProof: true);

    /// <summary>Text colour of a label, linear, scaled time.</summary>
    public static IEnumerator colorToText(Text node, ColorF color, float duration)
        => graphicColor(node, color, duration, pauseProof: false);

    private static IEnumerator graphicColor(Graphic node, ColorF color, float duration, bool pauseProof)
    {
        if (!node.Exists()) yield break;
        var startColor = node.Color;
        var clock = new TweenClock(duration, pauseProof);
        while (!clock.finished)
        {
            float f = clock.advance();
            if (node.Exists()) node.Color = lerp(startColor, color, f);
            yield return null;
        }
    }

    /// <summary>
    /// The normal-state tint of a button, linear, scaled time. The rest of its colour set is read back at
    /// every step and kept.
    /// </summary>
    public static IEnumerator colorToButton(Button node, ColorF color, float duration)
    {
        if (!node.Exists()) yield break;
        var startColor = node.Colors.NormalColor;
        var clock = new TweenClock(duration, false);
        while (!clock.finished)
        {
            float f = clock.advance();
            if (node.Exists())
            {
                var colors = node.Colors;
                colors.NormalColor = lerp(startColor, color, f);
                node.Colors = colors;
            }
            yield return null;
        }
    }

    /// <summary>World position of a UI rectangle to <paramref name="point"/> at depth 0, eased, scaled time.</summary>
    public static IEnumerator changeValue(RectTransform node, Vector2 point, float duration, TimingMode timing)
        => moveTo(node, point, duration, timing); // the same world-position move; a rectangle is a transform

    /// <summary>Anchored position to <paramref name="point"/>, eased, scaled time.</summary>
    public static IEnumerator moveToAnchored(RectTransform node, Vector2 point, float duration, TimingMode timing)
    {
        if (!node.Exists()) yield break;
        var startPosition = node.AnchoredPosition;
        var clock = new TweenClock(duration, false);
        while (!clock.finished)
        {
            float e = easedValue(clock.advance(), tweenPower, timing);
            if (node.Exists()) node.AnchoredPosition = lerp(startPosition, point, e);
            yield return null;
        }
    }

    /// <summary>
    /// Slides a rectangle stretched between its anchors: the lower-left offset goes to
    /// <paramref name="point"/> and the upper-right offset follows it at every step, linear, scaled time.
    /// </summary>
    public static IEnumerator moveRectBottomTop(RectTransform node, Vector2 point, float duration)
    {
        if (!node.Exists()) yield break;
        var startOffset = node.OffsetMin;
        var clock = new TweenClock(duration, false);
        while (!clock.finished)
        {
            float f = clock.advance();
            if (node.Exists())
            {
                var v = lerp(startOffset, point, f);
                node.OffsetMin = v;
                node.OffsetMax = v;
            }
            yield return null;
        }
    }
}
