using Microsoft.Xna.Framework;

namespace Chunkfall.Level;

/// <summary>
/// What the boss and climbing level manager needs of a level's boss: whether the fight has begun (the boss's
/// start trigger is off), where the character stood when the interrupted attack began, and the reset that
/// puts the boss back there. The manager calls it when the character respawns during the fight.
/// </summary>
public interface ILevelBoss
{
    /// <summary>The fight has begun: the boss's start trigger has been switched off.</summary>
    bool fightStarted { get; }
    /// <summary>Where the character respawns during the fight.</summary>
    Vector2 lastPlayerPosition { get; }
    /// <summary>Puts the boss back to where the interrupted attack started.</summary>
    void resetBoss();
}
