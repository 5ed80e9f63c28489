using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.Input;

/// <summary>Where a finger is in its life. <see cref="Began"/> is seen in exactly one frame; so are Ended and Canceled.</summary>
public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen this frame. Positions are pixels with the origin at the bottom-left, y up.</summary>
public readonly struct Touch
{
    public int FingerId { get; }
    public TouchPhase Phase { get; }
    public Vector2 Position { get; }
    /// <summary>Movement since the previous frame (zero in the frame it began).</summary>
    public Vector2 DeltaPosition { get; }

    public Touch(int fingerId, TouchPhase phase, Vector2 position, Vector2 deltaPosition)
    {
        FingerId = fingerId; Phase = phase; Position = position; DeltaPosition = deltaPosition;
    }

    public override string ToString() => $"finger {FingerId} {Phase} at ({Position.X:0.#}, {Position.Y:0.#})";
}
