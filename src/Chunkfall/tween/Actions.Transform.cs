using System.Collections;
using Chunkfall.Engine.Core;
using Microsoft.Xna.Framework;

namespace Chunkfall.Tween;

// Tweens of a scene object's transform: scale, rotation and position (stepped by Tween).
public partial class Actions
{
    /// <summary>Local scale to (scale, scale, scale), linear, scaled time.</summary>
    public static IEnumerator scaleTo(Transform node, float scale, float duration) => new Tween().scaleTo(node, scale, duration);

    /// <summary>Local scale to (x, y, 1), linear, scaled time.</summary>
    public static IEnumerator scaleTo(Transform node, float x, float y, float duration) => new Tween().scaleTo(node, x, y, duration);

    /// <summary>Local scale to (scale.x, scale.y, 0), linear, scaled time.</summary>
    public static IEnumerator scaleTo(Transform node, Vector2 scale, float duration) => new Tween().scaleTo(node, scale, duration);

    /// <summary>
    /// Local scale to (scale, scale, scale) in the pause-proof time base: it goes on while the time
    /// scale is 0 (pop-up windows on the pause menu).
    /// </summary>
    internal static IEnumerator scaleToPauseProof(Transform node, float scale, float duration) => new Tween().scaleToPauseProof(node, scale, duration);

    /// <summary>
    /// Turns by <paramref name="angle"/> degrees about the view axis from the current rotation, linear,
    /// scaled time.
    /// </summary>
    public static IEnumerator rotateBy(Transform node, float angle, float duration) => new Tween().rotateBy(node, angle, duration);

    /// <summary>World position to <paramref name="point"/> at depth 0, eased, scaled time.</summary>
    public static IEnumerator moveTo(Transform node, Vector2 point, float duration, TimingMode timing) => new Tween().moveTo(node, point, duration, timing);

    /// <summary>Position relative to the parent to <paramref name="point"/> at depth 0, eased, scaled time.</summary>
    public static IEnumerator moveToLocal(Transform node, Vector2 point, float duration, TimingMode timing) => new Tween().moveToLocal(node, point, duration, timing);

    /// <summary>World position along the quadratic curve to <paramref name="point"/> pulled towards <paramref name="control"/>; depth 0.</summary>
    public static IEnumerator moveQuadratic(Transform node, Vector2 point, Vector2 control, float duration, TimingMode timing)
        => new Tween().moveQuadratic(node, point, control, duration, timing);

    /// <summary>World position along the cubic curve to <paramref name="point"/> through the two control points; depth 0.</summary>
    public static IEnumerator moveCubic(Transform node, Vector2 point, Vector2 control1, Vector2 control2, float duration, TimingMode timing)
        => new Tween().moveCubic(node, point, control1, control2, duration, timing);
}
