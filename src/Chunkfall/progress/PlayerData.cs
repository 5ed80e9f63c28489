namespace Chunkfall.Progress;

/// <summary>
/// All of the player's progress. The public fields, in this order, are also the keys of the save file
/// and of the cloud record, so neither their names nor their order may change.
/// </summary>
public sealed class PlayerData
{
    /// <summary>Highest level open on the world map (levels are numbered from 1).</summary>
    public int unlockedLevels = 1;
    public int coins = 100;
    public int gems = 5;
    /// <summary>Set when the highest open level was just completed; the world map opens the next one and clears it.</summary>
    public bool unlockNextLevel = false;
    /// <summary>The ship section of the store has been opened.</summary>
    public bool shipStoreUnlocked = false;
    public int playerLifes = 3;
    /// <summary>Stage of the character's shield; −1 = not owned.</summary>
    public int playerShield = -1;
    /// <summary>Stage of the rewind power-up; −1 = not owned.</summary>
    public int rewind = -1;
    public int shipLifes = 3;
    /// <summary>Stage of the ship's fire-rate upgrade; 0 = base.</summary>
    public int fireRate = 0;
    /// <summary>Stage of the ship's shield; −1 = not owned.</summary>
    public int shipShield = -1;
    /// <summary>Local date and time from which the next free gems may be offered; empty = at once.</summary>
    public string freeGemTime = "";
    /// <summary>The same for free coins.</summary>
    public string freeCoinsTime = "";
}
