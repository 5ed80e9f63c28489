using Microsoft.Xna.Framework;

namespace Chunkfall.Tween;

/// <summary>Direction ↔ angle, in radians (rotations are degrees: callers convert).</summary>
public static class ExtensionVector
{
    /// <summary>atan2(y, x), in (−π, π].</summary>
    public static float angle(this Vector2 vector)
    {
        float a = MathF.Atan2(vector.Y, vector.X);
        // (−1, −0) would read −π; the half-open range keeps +π.
        return a == -MathF.PI ? MathF.PI : a;
    }

    /// <summary>The unit vector (cos angle, sin angle).</summary>
    public static Vector2 vectorFromAngle(float angle) => new(MathF.Cos(angle), MathF.Sin(angle));
}
