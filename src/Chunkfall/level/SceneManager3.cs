using Chunkfall.Engine.Core;
using Microsoft.Xna.Framework;

namespace Chunkfall.Level;

/// <summary>
/// The level manager of the boss and climbing levels (the object tagged "SceneManager" there). Only the
/// operations the character calls exist so far; the climbing-level work completes them (sections spawned
/// as the character climbs, checkpoints, respawns and the camera's confinement).
/// </summary>
public class SceneManager3 : Behaviour
{
    /// <summary>Lets the camera's confinement follow the character again (true) or holds it (false).</summary>
    public void setResetConfine(bool enable) => throw new NotImplementedException("the climbing-level manager comes with the climbing levels");
    /// <summary>Moves the confinement down to <paramref name="y"/> over <paramref name="duration"/> seconds (rewind flights).</summary>
    public void moveConfine(float y, float duration) => throw new NotImplementedException("the climbing-level manager comes with the climbing levels");
    public void checkPoint(Vector2 checkPointPos) => throw new NotImplementedException("the climbing-level manager comes with the climbing levels");
    public void respawn() => throw new NotImplementedException("the climbing-level manager comes with the climbing levels");
}
