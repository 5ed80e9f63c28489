using System.Collections;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering;

namespace Chunkfall.Tween;

// Tweens of sprite renderers: drawn size, alpha and colour.
public partial class Actions
{
    /// <summary>Drawn size of a sliced or tiled sprite to (x, y), linear, scaled time.</summary>
    public static IEnumerator resizeTo(SpriteRenderer node, float x, float y, float duration) => new Tween().resizeTo(node, x, y, duration);

    /// <summary>
    /// Alpha of the object's sprite renderer, linear, scaled time. Red, green and blue are read back at
    /// every step, so a colour change made meanwhile by other code survives the fade. Without a renderer
    /// nothing is applied, but the routine still takes its time.
    /// </summary>
    public static IEnumerator alphaTo(Transform node, float alpha, float duration) => new Tween().alphaTo(node, alpha, duration);

    /// <summary>All four channels of the object's sprite renderer to <paramref name="color"/>, linear, scaled time.</summary>
    public static IEnumerator colorTo(Transform node, ColorF color, float duration) => new Tween().colorTo(node, color, duration);
}
