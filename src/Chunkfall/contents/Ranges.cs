using Chunkfall.Engine.Core;
using Microsoft.Xna.Framework;

namespace Chunkfall.Contents;

/// <summary>The stretches of ground of a boss arena: x offsets relative to the object, turned into world x intervals before the first frame.</summary>
public class Ranges : Behaviour
{
    /// <summary>For each stretch, the x offsets of its left and right ends from the object.</summary>
    public Vector2[] ranges = Array.Empty<Vector2>();
    /// <summary>The same stretches as world x intervals.</summary>
    [NonSerializedState] public (float left, float right)[] globalRanges = Array.Empty<(float, float)>();

    public override void Start()
    {
        var source = ranges ?? Array.Empty<Vector2>();
        float x = Transform.Position.X;
        globalRanges = new (float left, float right)[source.Length];
        for (int i = 0; i < source.Length; i++) globalRanges[i] = (x + source[i].X, x + source[i].Y);
    }
}
