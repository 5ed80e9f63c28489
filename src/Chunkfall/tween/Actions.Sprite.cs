using System.Collections;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Chunkfall.Tween;

// Tweens of sprite renderers: drawn size, alpha and colour.
public partial class Actions
{
    /// <summary>Drawn size of a sliced or tiled sprite to (x, y), linear, scaled time.</summary>
    public static IEnumerator resizeTo(SpriteRenderer node, float x, float y, float duration)
    {
        if (!node.Exists()) yield break;
        var startSize = node.Size;
        var destination = new Vector2(x, y);
        var clock = new TweenClock(duration, false);
        while (!clock.finished)
        {
            float f = clock.advance();
            if (node.Exists()) node.Size = lerp(startSize, destination, f);
            yield return null;
        }
    }

    /// <summary>
    /// Alpha of the object's sprite renderer, linear, scaled time. Red, green and blue are read back at
    /// every step, so a colour change made meanwhile by other code survives the fade. Without a renderer
    /// nothing is applied, but the routine still takes its time.
    /// </summary>
    public static IEnumerator alphaTo(Transform node, float alpha, float duration)
    {
        if (!node.Exists()) yield break;
        var renderer = node.GameObject.GetComponent<SpriteRenderer>();
        float startAlpha = renderer?.Color.A ?? alpha;
        var clock = new TweenClock(duration, false);
        while (!clock.finished)
        {
            float f = clock.advance();
            if (renderer.Exists())
            {
                var c = renderer!.Color;
                c.A = lerp(startAlpha, alpha, f);
                renderer.Color = c;
            }
            yield return null;
        }
    }

    /// <summary>All four channels of the object's sprite renderer to <paramref name="color"/>, linear, scaled time.</summary>
    public static IEnumerator colorTo(Transform node, ColorF color, float duration)
    {
        if (!node.Exists()) yield break;
        var renderer = node.GameObject.GetComponent<SpriteRenderer>();
        var startColor = renderer?.Color ?? color;
        var clock = new TweenClock(duration, false);
        while (!clock.finished)
        {
            float f = clock.advance();
            if (renderer.Exists()) renderer!.Color = lerp(startColor, color, f);
            yield return null;
        }
    }
}
