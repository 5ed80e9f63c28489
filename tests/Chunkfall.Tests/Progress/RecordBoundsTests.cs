/*
 * Checks that counts read from a save file are brought inside the RecordBounds limits, and that
 * adding to a balance stops at a limit instead of overflowing. The load tests write one line of
 * JSON into a temporary folder, call loadPlayer and compare records through their JSON text, so a
 * change in an unrelated field shows too. SaveSystem is static, so the constructor points its log
 * and store at this test's own folder and list, and Dispose puts them back. The last test ties the
 * limits to the lengths of the store's price tables.
 */
using Chunkfall.Engine.Storage;
using Chunkfall.Progress;
using Chunkfall.Tests.Level;

namespace Chunkfall.Tests.Progress;

/// <summary>Counts read from a save file stay inside what play can produce; balances saturate instead of wrapping.</summary>
public sealed class RecordBoundsTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "chunkfall-bounds-" + Guid.NewGuid().ToString("N"));
    readonly List<string> logged = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the log that was set
    /// before the test replaced it.
    /// </summary>
    readonly Action<string> originalLog = SaveSystem.log;

    public RecordBoundsTests()
    {
        Directory.CreateDirectory(folder);
        SaveSystem.log = logged.Add;
        SaveSystem.configure(new FileStore(folder));
    }

    public void Dispose()
    {
        SaveSystem.log = originalLog;
        SaveSystem.configure(null);
        try { Directory.Delete(folder, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }

    /// <summary>
    /// The fields that are not counts, which must come through a load untouched. They follow the
    /// counts, so each count in the test line ends with a comma.
    /// </summary>
    const string Others = "\"unlockNextLevel\":true,\"shipStoreUnlocked\":true,\"freeGemTime\":\"2026-05-01 10:00:00\",\"freeCoinsTime\":\"x\"";

    /// <summary>
    /// Each value still fits an int, so these are range errors and not parse errors. Too low gives
    /// the lowest allowed value and too high the highest: 38 levels become 37, and -40 become 1.
    /// </summary>
    public static TheoryData<string, string, int> OutOfRange() => new()
    {
        // field, value in the file, value loaded
        { "playerLifes", "100000", 16 },
        { "playerLifes", "2147483647", 16 },
        { "playerLifes", "0", 3 },
        { "playerLifes", "-2147483648", 3 },
        { "shipLifes", "17", 16 },
        { "shipLifes", "-1", 3 },
        { "unlockedLevels", "0", 1 },
        { "unlockedLevels", "38", 37 },
        { "unlockedLevels", "-40", 1 },
        { "coins", "-1", 0 },
        { "coins", "2147483600", RecordBounds.maxCoins },
        { "gems", "-2147483648", 0 },
        { "gems", "2147483647", RecordBounds.maxGems },
        { "playerShield", "6", 5 },
        { "playerShield", "-2", -1 },
        { "rewind", "1000", 5 },
        { "shipShield", "-100", -1 },
        { "fireRate", "-1", 0 },
        { "fireRate", "6", 5 },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_count_out_of_range_is_brought_inside_and_the_rest_of_the_file_is_kept(string field, string value, int loaded)
    {
        // Every other count sits at an edge of its range, so only the bad one may move.
        string line = "{\"unlockedLevels\":37,\"coins\":0,\"gems\":999999999,\"playerLifes\":16,\"playerShield\":-1,\"rewind\":5," +
                      "\"shipLifes\":3,\"fireRate\":0,\"shipShield\":5," + Others + "}";
        // The 3 covers the two quotes and the colon: for coins, 5 + 3 = 8 characters are skipped
        // and start lands on the value.
        int start = line.IndexOf("\"" + field + "\":", StringComparison.Ordinal) + field.Length + 3;
        line = line[..start] + value + line[line.IndexOf(',', start)..];
        File.WriteAllText(Path.Combine(folder, SaveSystem.saveFileName), line);

        SaveSystem.loadPlayer();

        var d = SaveSystem.playerData;
        Assert.Equal(loaded, (int)typeof(PlayerData).GetField(field)!.GetValue(d)!);
        // The same text with only the bad number replaced, so equal JSON proves that no other
        // field moved.
        var expected = SaveSystem.fromJson(line.Replace($"\"{field}\":{value}", $"\"{field}\":{loaded}"));
        Assert.Equal(SaveSystem.toJson(expected), SaveSystem.toJson(d));
        Assert.True((d.unlockNextLevel, d.shipStoreUnlocked, d.freeGemTime) == (true, true, "2026-05-01 10:00:00"));
        // One message has to name both the field and the rejected value.
        Assert.Contains(logged, l => l.Contains(field) && l.Contains(value));
        Assert.Empty(Directory.GetFiles(folder, "*corrupt*")); // a bounded value is not a damaged file
    }

    [Fact]
    public void A_record_inside_every_range_loads_and_saves_byte_for_byte()
    {
        // Keys stand in the order toJson writes them, without spaces; otherwise the text
        // comparison below would fail on a good record.
        const string line = "{\"unlockedLevels\":37,\"coins\":999999999,\"gems\":0,\"unlockNextLevel\":false,\"shipStoreUnlocked\":true," +
                            "\"playerLifes\":16,\"playerShield\":5,\"rewind\":-1,\"shipLifes\":16,\"fireRate\":5,\"shipShield\":0," +
                            "\"freeGemTime\":\"\",\"freeCoinsTime\":\"2026-01-01 00:00:00\"}";
        File.WriteAllText(Path.Combine(folder, SaveSystem.saveFileName), line);
        SaveSystem.loadPlayer();
        Assert.Equal(line, SaveSystem.toJson(SaveSystem.playerData));
        Assert.Empty(logged);
    }

    /// <summary>
    /// In the second row 2147483600 + 68 = 2147483668 passes int.MaxValue by 21, so plain int
    /// addition would turn negative. In the fifth, 30 - 100 = -70 stops at 0.
    /// </summary>
    [Theory]
    [InlineData(100, 50, 150)]
    [InlineData(2147483600, 68, RecordBounds.maxCoins)]
    [InlineData(RecordBounds.maxCoins - 10, 68, RecordBounds.maxCoins)]
    [InlineData(RecordBounds.maxCoins, int.MaxValue, RecordBounds.maxCoins)]
    [InlineData(30, -100, 0)]
    [InlineData(0, int.MinValue, 0)]
    public void Balances_saturate_instead_of_wrapping(int balance, int amount, int sum)
    {
        Assert.Equal(sum, RecordBounds.addCoins(balance, amount));
        // Gems are held to the same sums, so these rows also need maxGems to equal maxCoins.
        Assert.Equal(sum, RecordBounds.addGems(balance, amount));
    }

    [Fact]
    public void A_win_on_a_balance_near_the_top_saves_the_top_not_a_negative_balance()
    {
        using var w = new HudWorld(7);
        var record = SaveSystem.playerData;
        // Set directly on the record, past the check made on loading, and only 47 below
        // int.MaxValue.
        record.coins = 2147483600;
        w.hud.setUpLifesAndAbilities(3, -1, -1);
        w.character!.lifes = 3;
        w.character.finished = true;
        w.hud.coinsCount = 12;

        w.hud.showEndGameMenu();
        w.Seconds(1.5f);

        Assert.Equal(RecordBounds.maxCoins, record.coins);
        // Loading replaces the record in memory, so the next check sees what was really saved.
        SaveSystem.loadPlayer();
        Assert.Equal(RecordBounds.maxCoins, SaveSystem.playerData.coins);
    }

    [Fact]
    public void The_bounds_match_the_store_tables()
    {
        // A longer price table without a raised limit would let a player buy a count that the next
        // load cuts down.
        var store = new Chunkfall.Progress.Store();
        Assert.Equal(RecordBounds.maxLifes, store.lifePrices.Length);
        Assert.Equal(RecordBounds.maxLifes, store.lifeShipPrices.Length);
        Assert.All(new[] { store.shieldPrices, store.rewindPrices, store.fireRatePrices }, t => Assert.Equal(RecordBounds.maxStage, t.Length));
        Assert.Equal(RecordBounds.minLifes, new PlayerData().playerLifes);
    }
}
