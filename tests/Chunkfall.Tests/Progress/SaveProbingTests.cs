/*
 * Probes the save reader with CsCheck, using hostile texts made from sample records and randomly
 * built valid records. Hostile text must either give a record inside the bounds or fail with a
 * JsonException, and as a file on disk it must still let the game load and save. Valid records
 * must survive writing and reading without a change. SaveSystem is static and shared by the
 * samples, so the file test runs on one thread, and Dispose restores the log and the default
 * store.
 */
using System.Text.Json;
using Chunkfall.Engine.Storage;
using Chunkfall.Progress;
using Chunkfall.Testing;
using CsCheck;

namespace Chunkfall.Tests.Progress;

/// <summary>Random, mutated and valid records thrown at the save reader for a second or two.</summary>
public sealed class SaveProbingTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("cf-save-probe-").FullName;
    readonly Action<string> originalLog = SaveSystem.log;

    public SaveProbingTests() => SaveSystem.log = _ => { };

    public void Dispose()
    {
        SaveSystem.log = originalLog;
        SaveSystem.configure(null);
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Seeds for the mutations: the default record, a full record with other values, and a partial
    /// one with an unknown nested key.
    /// </summary>
    static readonly string[] Records =
    {
        SaveSystem.toJson(new PlayerData()),
        "{\"unlockedLevels\":14,\"coins\":2750,\"gems\":12,\"unlockNextLevel\":true,\"shipStoreUnlocked\":true,\"playerLifes\":9,\"playerShield\":3," +
        "\"rewind\":0,\"shipLifes\":5,\"fireRate\":2,\"shipShield\":-1,\"freeGemTime\":\"2026-05-01T10:00:00.0000000+02:00\",\"freeCoinsTime\":\"\"}",
        "{\"coins\":7,\"unknown\":[1,2,{\"a\":null}],\"gems\":1}",
    };

    /// <summary>
    /// The rules a loaded record keeps whatever the text held. Fire rate starts at 0 while the
    /// other three stages may also be lockedStage, and the two times are never null.
    /// </summary>
    static void InBounds(PlayerData d)
    {
        Assert.InRange(d.unlockedLevels, 1, LevelMap.levelCount);
        Assert.InRange(d.coins, 0, RecordBounds.maxCoins);
        Assert.InRange(d.gems, 0, RecordBounds.maxGems);
        Assert.InRange(d.playerLifes, RecordBounds.minLifes, RecordBounds.maxLifes);
        Assert.InRange(d.shipLifes, RecordBounds.minLifes, RecordBounds.maxLifes);
        foreach (int stage in new[] { d.playerShield, d.rewind, d.shipShield }) Assert.InRange(stage, RecordBounds.lockedStage, RecordBounds.maxStage);
        Assert.InRange(d.fireRate, 0, RecordBounds.maxStage);
        Assert.NotNull(d.freeGemTime);
        Assert.NotNull(d.freeCoinsTime);
    }

    [Fact]
    public void Any_text_is_a_record_inside_the_bounds_or_a_json_error()
    {
        TextMutations.Hostile(Records).Sample(text =>
        {
            PlayerData d;
            try { d = SaveSystem.fromJson(text); }
            catch (JsonException) { return; }
            InBounds(d);
            Assert.Equal(SaveSystem.toJson(d), SaveSystem.toJson(SaveSystem.fromJson(SaveSystem.toJson(d)))); // what it writes, it reads back
        }, time: 1, threads: 1); // one thread: the real-time sound tests run beside these
    }

    [Fact]
    public void A_save_file_of_any_content_starts_the_game_and_the_next_save_lands()
    {
        int n = 0;
        TextMutations.Hostile(Records).Sample(text =>
        {
            // A folder for each sample, so no save, backup or set-aside file of an earlier one can
            // be loaded.
            string dir = Path.Combine(folder, (n++).ToString());
            Directory.CreateDirectory(dir);
            // GetBytes turns a lone surrogate into the replacement character, so the file is
            // always valid UTF-8 here; invalid bytes are covered in SaveSystemTests.
            File.WriteAllBytes(Path.Combine(dir, SaveSystem.saveFileName), System.Text.Encoding.UTF8.GetBytes(text));
            SaveSystem.configure(new FileStore(dir));
            SaveSystem.loadPlayer();
            InBounds(SaveSystem.playerData);
            SaveSystem.playerData.coins = RecordBounds.addCoins(SaveSystem.playerData.coins, 1);
            // At maxCoins the line above adds nothing, and an unchanged record is not written, so
            // a text changes as well.
            SaveSystem.playerData.freeCoinsTime = "changed";
            SaveSystem.savePlayer();
            Assert.Equal(SaveSystem.toJson(SaveSystem.playerData), File.ReadAllText(Path.Combine(dir, SaveSystem.saveFileName)));
        }, iter: 500, threads: 1);
    }

    static readonly Gen<string> Times = Gen.OneOf(Gen.Const(""), Gen.Const("2026-05-01T10:00:00.0000000+02:00"), Gen.String[0, 30]);

    /// <summary>
    /// Surrogates are filtered out because a lone one cannot be stored as UTF-8 and read back. The
    /// stage ranges are literals, -1 or 0 up to 5, and do not follow RecordBounds if its limits
    /// change.
    /// </summary>
    static readonly Gen<PlayerData> ValidRecords =
        Gen.Select(
            Gen.Select(Gen.Int[1, LevelMap.levelCount], Gen.Int[0, RecordBounds.maxCoins], Gen.Int[0, RecordBounds.maxGems], Gen.Bool, Gen.Bool),
            Gen.Select(Gen.Int[RecordBounds.minLifes, RecordBounds.maxLifes], Gen.Int[-1, 5], Gen.Int[-1, 5], Gen.Int[RecordBounds.minLifes, RecordBounds.maxLifes], Gen.Int[0, 5], Gen.Int[-1, 5]),
            Times.Where(t => !t.Any(char.IsSurrogate)), Times.Where(t => !t.Any(char.IsSurrogate)))
        .Select((a, b, gem, coin) => new PlayerData
        {
            unlockedLevels = a.Item1, coins = a.Item2, gems = a.Item3, unlockNextLevel = a.Item4, shipStoreUnlocked = a.Item5,
            playerLifes = b.Item1, playerShield = b.Item2, rewind = b.Item3, shipLifes = b.Item4, fireRate = b.Item5, shipShield = b.Item6,
            freeGemTime = gem, freeCoinsTime = coin,
        });

    [Fact]
    public void Every_valid_record_reads_back_byte_for_byte_unchanged()
    {
        ValidRecords.Sample(d =>
        {
            string line = SaveSystem.toJson(d);
            // The callback is told of each value the reader had to alter, so a single call fails
            // the test.
            Assert.Equal(line, SaveSystem.toJson(SaveSystem.fromJson(line, change => Assert.Fail("a valid record was changed: " + change))));
            // The fields in the file's order, compact: the format older saves have.
            Assert.StartsWith($"{{\"unlockedLevels\":{d.unlockedLevels},\"coins\":{d.coins},\"gems\":{d.gems},", line);
        }, time: 1, threads: 1); // one thread: the real-time sound tests run beside these
    }
}
