using System.Collections;
using Chunkfall.Engine.Core;
using Microsoft.Xna.Framework;

namespace Chunkfall.Tween;

// Tweens of a scene object's transform: scale, rotation and position.
public partial class Actions
{
    /// <summary>Local scale to (scale, scale, scale), linear, scaled time.</summary>
    public static IEnumerator scaleTo(Transform node, float scale, float duration)
        => scaleLocal(node, new Vector3(scale, scale, scale), duration, pauseProof: false);

    /// <summary>Local scale to (x, y, 1), linear, scaled time.</summary>
    public static IEnumerator scaleTo(Transform node, float x, float y, float duration)
        => scaleLocal(node, new Vector3(x, y, 1f), duration, pauseProof: false);

    /// <summary>Local scale to (scale.x, scale.y, 0), linear, scaled time.</summary>
    public static IEnumerator scaleTo(Transform node, Vector2 scale, float duration)
        => scaleLocal(node, new Vector3(scale.X, scale.Y, 0f), duration, pauseProof: false);

    /// <summary>
    /// Local scale to (scale, scale, scale) in the pause-proof time base: it goes on while the time
    /// scale is 0 (pop-up windows on the pause menu).
    /// </summary>
    internal static IEnumerator scaleToPauseProof(Transform node, float scale, float duration)
        => scaleLocal(node, new Vector3(scale, scale, scale), duration, pauseProof: true);

    private static IEnumerator scaleLocal(Transform node, Vector3 destinationScale, float duration, bool pauseProof)
    {
        if (!node.Exists()) yield break;
        var startScale = node.LocalScale;
        var clock = new TweenClock(duration, pauseProof);
        while (!clock.finished)
        {
            float f = clock.advance();
            if (node.Exists()) node.LocalScale = lerp(startScale, destinationScale, f);
            yield return null;
        }
    }

    /// <summary>
    /// Turns by <paramref name="angle"/> degrees about the view axis from the current rotation, linear,
    /// scaled time.
    /// </summary>
    public static IEnumerator rotateBy(Transform node, float angle, float duration)
    {
        if (!node.Exists()) yield break;
        float startRotation = node.Rotation;
        float destinationRotation = startRotation + angle;
        var clock = new TweenClock(duration, false);
        while (!clock.finished)
        {
            float f = clock.advance();
            if (node.Exists()) node.Rotation = lerp(startRotation, destinationRotation, f);
            yield return null;
        }
    }

    /// <summary>World position to <paramref name="point"/> at depth 0, eased, scaled time.</summary>
    public static IEnumerator moveTo(Transform node, Vector2 point, float duration, TimingMode timing)
    {
        if (!node.Exists()) yield break;
        var startPosition = node.Position2;
        var clock = new TweenClock(duration, false);
        while (!clock.finished)
        {
            float e = easedValue(clock.advance(), tweenPower, timing);
            if (node.Exists()) node.Position = new Vector3(lerp(startPosition, point, e), 0f);
            yield return null;
        }
    }

    /// <summary>Position relative to the parent to <paramref name="point"/> at depth 0, eased, scaled time.</summary>
    public static IEnumerator moveToLocal(Transform node, Vector2 point, float duration, TimingMode timing)
    {
        if (!node.Exists()) yield break;
        var lp = node.LocalPosition;
        var startPosition = new Vector2(lp.X, lp.Y);
        var clock = new TweenClock(duration, false);
        while (!clock.finished)
        {
            float e = easedValue(clock.advance(), tweenPower, timing);
            if (node.Exists()) node.LocalPosition = new Vector3(lerp(startPosition, point, e), 0f);
            yield return null;
        }
    }

    /// <summary>World position along the quadratic curve to <paramref name="point"/> pulled towards <paramref name="control"/>; depth 0.</summary>
    public static IEnumerator moveQuadratic(Transform node, Vector2 point, Vector2 control, float duration, TimingMode timing)
    {
        if (!node.Exists()) yield break;
        var startPosition = node.Position2;
        var clock = new TweenClock(duration, false);
        while (!clock.finished)
        {
            float e = easedValue(clock.advance(), tweenPower, timing);
            var p = e >= 1f ? point : quadraticCurve(startPosition, point, control, e);
            if (node.Exists()) node.Position = new Vector3(p, 0f);
            yield return null;
        }
    }

    /// <summary>World position along the cubic curve to <paramref name="point"/> through the two control points; depth 0.</summary>
    public static IEnumerator moveCubic(Transform node, Vector2 point, Vector2 control1, Vector2 control2, float duration, TimingMode timing)
    {
        if (!node.Exists()) yield break;
        var startPosition = node.Position2;
        var clock = new TweenClock(duration, false);
        while (!clock.finished)
        {
            float e = easedValue(clock.advance(), tweenPower, timing);
            var p = e >= 1f ? point : cubicCurve(startPosition, point, control1, control2, e);
            if (node.Exists()) node.Position = new Vector3(p, 0f);
            yield return null;
        }
    }
}
