/*
 * Adds one Actions component to a root object and starts a tween routine on it for each of the
 * first children.
 */
using Chunkfall.Engine.Core;
using Chunkfall.Tween;
using Microsoft.Xna.Framework;

namespace Chunkfall.Bench;

/// <summary>Keeps N tweens running for the core benchmark (long moves, scales and turns).</summary>
public static class TweenLoad
{
    /// <summary>
    /// Holds the count given to the latest completed Start, not a live tally.
    /// </summary>
    public static int Running { get; private set; }

    public static void Start(Runtime rt, GameObject root, int count)
    {
        var host = root.AddComponent<Actions>();
        for (int i = 0; i < count; i++)
        {
            // Root needs at least count children; with count 4, children 0 and 3 move, 1 scales, 2
            // turns.
            var t = root.Transform.GetChild(i);
            var tween = (i % 3) switch
            {
                0 => Actions.moveTo(t, new Vector2(100 + i, 50), 1000f, Actions.TimingMode.EaseInAndOunt),
                1 => Actions.scaleTo(t, 3f, 1000f),
                _ => Actions.rotateBy(t, 720f, 1000f),
            };
            host.StartRoutine(tween);
        }
        Running = count;
    }
}
