using Chunkfall.Engine.Core;
using Microsoft.Xna.Framework;

namespace Chunkfall.Contents;

/// <summary>A slow drift target: a random point in a box around a starting point.</summary>
public struct RandomSlowMovement
{
    public Vector2 startingPoint;
    public Vector2 originSize;
    public Vector2 randomPoint;

    public RandomSlowMovement(Vector2 startingPoint, Vector2 originSize)
    {
        this.startingPoint = startingPoint;
        this.originSize = originSize;
        randomPoint = startingPoint;
    }

    /// <summary>Draws a new point uniformly from the box of <see cref="originSize"/> centred on <see cref="startingPoint"/>.</summary>
    public void calculateNewPoint()
    {
        randomPoint = new Vector2(
            startingPoint.X + (Rng.Value - 0.5f) * originSize.X,
            startingPoint.Y + (Rng.Value - 0.5f) * originSize.Y);
    }
}
