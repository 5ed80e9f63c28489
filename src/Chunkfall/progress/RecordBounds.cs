namespace Chunkfall.Progress;

/// <summary>
/// The values a progress record can hold in play, and the arithmetic that keeps balances inside them.
/// A record read from a file or the cloud is brought inside these bounds field by field, so one
/// impossible count (a hand-edited file, a bit flip) cannot build a hundred thousand hearts or wrap a
/// balance negative, and the record's other values survive.
/// </summary>
public static class RecordBounds
{
    /// <summary>Lives start at the record's default and the store sells up to the sixteenth (its life price tables).</summary>
    public const int minLifes = 3, maxLifes = 16;
    /// <summary>Stage items: −1 locked, 0 after the unlock, up to the store's five stages.</summary>
    public const int lockedStage = -1, maxStage = 5;
    /// <summary>A balance no play can reach; sums stop here instead of wrapping round.</summary>
    public const int maxCoins = 999_999_999, maxGems = 999_999_999;

    /// <summary><paramref name="balance"/> + <paramref name="amount"/>, saturating at 0 and <see cref="maxCoins"/>.</summary>
    public static int addCoins(int balance, int amount) => saturate((long)balance + amount, maxCoins);

    /// <summary><paramref name="balance"/> + <paramref name="amount"/>, saturating at 0 and <see cref="maxGems"/>.</summary>
    public static int addGems(int balance, int amount) => saturate((long)balance + amount, maxGems);

    static int saturate(long value, int max) => (int)Math.Clamp(value, 0L, max);

    /// <summary>
    /// Brings every count of <paramref name="data"/> inside what the game can produce, in place;
    /// <paramref name="note"/> hears each field that had to change ("playerLifes 100000 is out of range, using 16").
    /// </summary>
    public static void clamp(PlayerData data, Action<string>? note = null)
    {
        data.unlockedLevels = bound(nameof(PlayerData.unlockedLevels), data.unlockedLevels, 1, LevelMap.levelCount, note);
        data.coins = bound(nameof(PlayerData.coins), data.coins, 0, maxCoins, note);
        data.gems = bound(nameof(PlayerData.gems), data.gems, 0, maxGems, note);
        data.playerLifes = bound(nameof(PlayerData.playerLifes), data.playerLifes, minLifes, maxLifes, note);
        data.playerShield = bound(nameof(PlayerData.playerShield), data.playerShield, lockedStage, maxStage, note);
        data.rewind = bound(nameof(PlayerData.rewind), data.rewind, lockedStage, maxStage, note);
        data.shipLifes = bound(nameof(PlayerData.shipLifes), data.shipLifes, minLifes, maxLifes, note);
        data.fireRate = bound(nameof(PlayerData.fireRate), data.fireRate, 0, maxStage, note);
        data.shipShield = bound(nameof(PlayerData.shipShield), data.shipShield, lockedStage, maxStage, note);
    }

    static int bound(string field, int value, int min, int max, Action<string>? note)
    {
        int kept = Math.Clamp(value, min, max);
        if (kept != value) note?.Invoke($"{field} {value} is out of range, using {kept}");
        return kept;
    }
}
