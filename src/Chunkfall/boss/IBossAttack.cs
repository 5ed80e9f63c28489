namespace Chunkfall.Boss;

/// <summary>An attack component of the boss: enabled by <see cref="BossTemplate"/> to start, disables itself when done.</summary>
public interface IBossAttack
{
    /// <summary>Drops the attack where it stands (the character respawned or the boss was stomped).</summary>
    void resetComponent();
}
