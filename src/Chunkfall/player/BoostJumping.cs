using Chunkfall.Engine.Core;

namespace Chunkfall.Player;

/// <summary>
/// Boost jumping from glowing nodes in the boss and climbing levels (the character removes this
/// component in platform levels). Only the members the character calls exist so far; the boost-jump
/// work completes the aiming, the launch and the node handling.
/// </summary>
public class BoostJumping : Behaviour
{
    /// <summary>Aiming.</summary>
    [NonSerializedState] public bool isWaitingForBoostJump;
    /// <summary>A launch is in progress.</summary>
    [NonSerializedState] public bool isBoostJumping;

    public bool checkForObjectsInAreAroundPlayer() => throw new NotImplementedException("boost jumping comes with the climbing levels");
    public void enterExitBeforeBoostJump(bool enable) => throw new NotImplementedException("boost jumping comes with the climbing levels");
    public void boostJump(bool enable) => throw new NotImplementedException("boost jumping comes with the climbing levels");
    public void resetBoostJump() => throw new NotImplementedException("boost jumping comes with the climbing levels");
}
