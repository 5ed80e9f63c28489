using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.Input;

public static class PointerMath
{
    /// <summary>A window pixel (origin top-left, y down) as a game pixel (origin bottom-left, y up).</summary>
    public static Vector2 FromWindow(float x, float y, int height) => new(x, height - 1 - y);
}
