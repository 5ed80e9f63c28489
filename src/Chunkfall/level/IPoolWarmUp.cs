namespace Chunkfall.Level;

/// <summary>
/// Something in a climbing or boss level's section or a ship level's scroll that spawns copies in play (a
/// robot's or a ship's shots): the level manager asks it to fill its pools while the level loads, before it
/// has woken, so that even the sections woken at a checkpoint spawn from ready copies. It reads only its saved fields and runs no game step.
/// </summary>
public interface IPoolWarmUp
{
    void warmUpPools();
}
