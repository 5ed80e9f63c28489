using Chunkfall.Engine.Core;
using Microsoft.Xna.Framework;

namespace Chunkfall.Ship;

/// <summary>The firing pattern every shooting ship shares: a countdown that, at 0, resets and starts a wind-up.</summary>
internal static class ShotPattern
{
    /// <summary>Counts <paramref name="shootAgain"/> down; true (and reset to <paramref name="interval"/>) when a shot is due.</summary>
    public static bool due(ref float shootAgain, float interval)
    {
        shootAgain -= Time.DeltaTime;
        if (shootAgain > 0f) return false;
        shootAgain = interval;
        return true;
    }

    public static float angleDegrees(Vector2 d) => MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;

    public static Vector2 direction(float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Cos(r), MathF.Sin(r));
    }

    /// <summary>The shortest signed turn from <paramref name="from"/> to <paramref name="to"/>, degrees in (−180, 180].</summary>
    public static float deltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        if (d <= -180f) d += 360f;
        return d;
    }
}
