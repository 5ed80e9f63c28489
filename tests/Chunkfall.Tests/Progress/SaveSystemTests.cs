/*
 * Tests the static SaveSystem against real files: the JSON form, loading, saving, reset and first
 * use. The module holds a live record, playerData, and a separate copy of what was last loaded or
 * saved, previousPlayerData; savePlayer writes the file and pushes to the cloud only when the two
 * differ. Most tests therefore load, change a field, save, and then look at the files, the pushes
 * and the log. Restart configures the module again over the same folder, which drops its state in
 * memory and stands for a new run of the game.
 */
using System.Reflection;
using System.Text;
using Chunkfall.Engine.Storage;
using Chunkfall.Progress;

namespace Chunkfall.Tests.Progress;

/// <summary>
/// xUnit makes a new instance for each test case, so each starts with its own folder, cloud and
/// empty log.
/// </summary>
public sealed class SaveSystemTests : IDisposable
{
    /// <summary>
    /// The complete default record in the order of the file. Expected texts are built by editing
    /// this line, so a new field or default in PlayerData has to be entered here too.
    /// </summary>
    const string DefaultLine =
        "{\"unlockedLevels\":1,\"coins\":100,\"gems\":5,\"unlockNextLevel\":false,\"shipStoreUnlocked\":false," +
        "\"playerLifes\":3,\"playerShield\":-1,\"rewind\":-1,\"shipLifes\":3,\"fireRate\":0,\"shipShield\":-1," +
        "\"freeGemTime\":\"\",\"freeCoinsTime\":\"\"}";

    /// <summary>
    /// Stands in for the cloud service and keeps each push as JSON text, so later changes to the
    /// live record cannot alter what was recorded.
    /// </summary>
    sealed class RecordingCloud : ICloudSave
    {
        public int signIns;
        public string? pathAtSignIn;
        public readonly List<string> pushes = new();
        public bool failPushes;

        public void SignInUser()
        {
            signIns++;
            // Taken during the call, because a test needs to know that the path was already set
            // when sign-in began.
            pathAtSignIn = SaveSystem.path;
        }

        public void postToDataBase(PlayerData data)
        {
            // Throws before recording, so a failed push does not appear in the list.
            if (failPushes)
                throw new InvalidOperationException("service down");
            pushes.Add(SaveSystem.toJson(data));
        }
    }

    readonly string folder = Path.Combine(Path.GetTempPath(), "chunkfall-save-" + Guid.NewGuid().ToString("N"));
    readonly RecordingCloud cloud = new();
    readonly List<string> logged = new();
    readonly Action<string> originalLog = SaveSystem.log;

    public SaveSystemTests()
    {
        Directory.CreateDirectory(folder);
        SaveSystem.log = logged.Add;
        SaveSystem.configure(new FileStore(folder), cloud);
    }

    public void Dispose()
    {
        SaveSystem.log = originalLog;
        try { Directory.Delete(folder, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }

    /// <summary>
    /// The file names are spelled out instead of taken from SaveSystem, so renaming the constant,
    /// which would orphan existing saves, fails here.
    /// </summary>
    string SavePath => Path.Combine(folder, "savedData.lala");
    string BackupPath => Path.Combine(folder, "savedData.lala.bak");
    /// <summary>
    /// Lists folders as well as files, in ordinal order, so whole listings can be compared and an
    /// unexpected leftover is noticed.
    /// </summary>
    string[] Names() => Directory.GetFileSystemEntries(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    /// <summary>What a new run of the game sees: the module starts again over the same folder.</summary>
    void Restart() => SaveSystem.configure(new FileStore(folder), cloud);

    static string LineWith(string key, string value) => LineWithIn(DefaultLine, key, value);

    /// <summary>
    /// Replaces one value in a JSON line. The value is given as JSON, so a text needs its own
    /// quotes: coins and 250 turn "coins":100 into "coins":250. The old value must hold no comma or
    /// closing brace, since the first of these is taken as its end.
    /// </summary>
    static string LineWithIn(string line, string key, string value)
    {
        int start = line.IndexOf("\"" + key + "\":", StringComparison.Ordinal) + key.Length + 3;
        // The last field ends with the brace, the others with a comma.
        int end = line.IndexOfAny([',', '}'], start);
        return line[..start] + value + line[end..];
    }

    // ---- the record and its JSON form ------------------------------------------------------------

    [Fact]
    public void DefaultRecordHasTheExactJsonLine()
    {
        Assert.Equal(DefaultLine, SaveSystem.toJson(new PlayerData()));
    }

    [Fact]
    public void SaveFileHoldsTheCompactLineAsUtf8WithoutBom()
    {
        SaveSystem.loadPlayer();
        SaveSystem.playerData.coins = 250;
        SaveSystem.savePlayer();

        // Compared as bytes, because ReadAllText would strip a byte order mark and hide it.
        Assert.Equal(Encoding.UTF8.GetBytes(LineWith("coins", "250")), File.ReadAllBytes(SavePath));
        Assert.Equal(SavePath, SaveSystem.path);
    }

    /// <summary>
    /// Taken from the record type itself, so a field added to PlayerData gets its own test case.
    /// </summary>
    public static TheoryData<string> FieldNames() =>
        new(JsonRecord.Fields(typeof(PlayerData)).Select(f => f.Name));

    /// <summary>
    /// Gives a field a different value by its type: a number goes up by 1, a flag flips, a text
    /// grows. A second call differs from the first result again, which the copy test relies on. A
    /// field of another type throws until a case is added.
    /// </summary>
    static void ChangeField(PlayerData data, string name)
    {
        FieldInfo field = typeof(PlayerData).GetField(name)!;
        object changed = field.GetValue(data) switch
        {
            int i => i + 1,
            bool b => !b,
            string s => s + "2025-01-01 10:00:00",
            var other => throw new NotSupportedException(other?.GetType().Name),
        };
        field.SetValue(data, changed);
    }

    [Theory]
    [MemberData(nameof(FieldNames))]
    public void EveryFieldAloneCountsAsAChangeAndIsCopiedByValue(string field)
    {
        var original = new PlayerData();
        foreach (var f in JsonRecord.Fields(typeof(PlayerData)))
            ChangeField(original, f.Name); // no default left, so a field the copy skips shows
        PlayerData copy = SaveSystem.DeepCopy(original);
        string copied = SaveSystem.toJson(copy);
        Assert.Equal(SaveSystem.toJson(original), copied);
        Assert.False(SaveSystem.didChangePlayerData(original, copy));

        ChangeField(original, field);

        Assert.True(SaveSystem.didChangePlayerData(original, copy));
        // Asked in both directions, so the answer may not depend on which record comes first.
        Assert.True(SaveSystem.didChangePlayerData(copy, original));
        Assert.Equal(copied, SaveSystem.toJson(copy)); // the copy did not follow
    }

    [Theory]
    [MemberData(nameof(FieldNames))]
    public void ChangingAnyFieldMakesTheNextSaveWriteAndPush(string field)
    {
        SaveSystem.loadPlayer();
        ChangeField(SaveSystem.playerData, field);
        SaveSystem.savePlayer();

        Assert.True(File.Exists(SavePath));
        Assert.Single(cloud.pushes);
        // File and cloud must receive the same text.
        Assert.Equal(File.ReadAllText(SavePath), cloud.pushes[0]);
    }

    [Fact]
    public void TextsAreComparedByContent()
    {
        var a = new PlayerData { freeCoinsTime = "2025-06-01 12:00:00" };
        // Built from characters to get a second string object with equal content; comparing
        // references would report a change.
        var b = new PlayerData { freeCoinsTime = new string("2025-06-01 12:00:00".ToCharArray()) };
        Assert.False(SaveSystem.didChangePlayerData(a, b));
    }

    [Fact]
    public void EveryFieldSurvivesARestart()
    {
        SaveSystem.loadPlayer();
        PlayerData p = SaveSystem.playerData;
        p.unlockedLevels = 37; p.coins = RecordBounds.maxCoins; p.gems = 0; p.unlockNextLevel = true; p.shipStoreUnlocked = true;
        p.playerLifes = 5; p.playerShield = 2; p.rewind = 0; p.shipLifes = 4; p.fireRate = 3; p.shipShield = 1;
        p.freeGemTime = "2025-03-04T05:06:07.1234567+01:00";
        // Quotes, a backslash, an accented letter and an emoji, which is a surrogate pair, all
        // have to survive escaping and UTF-8.
        p.freeCoinsTime = "04/03/2025 \"quoted\" \\ é 😀";
        string expected = SaveSystem.toJson(p);
        SaveSystem.savePlayer();

        Restart();
        SaveSystem.loadPlayer();

        Assert.Equal(expected, SaveSystem.toJson(SaveSystem.playerData));
    }

    // ---- loading ---------------------------------------------------------------------------------

    [Fact]
    public void FirstStartWithoutFileGivesDefaultsAndWritesNothing()
    {
        SaveSystem.loadPlayer();
        Assert.Equal(100, SaveSystem.playerData.coins);
        Assert.Equal(5, SaveSystem.playerData.gems);
        Assert.Equal(1, SaveSystem.playerData.unlockedLevels);
        Assert.Equal(DefaultLine, SaveSystem.toJson(SaveSystem.playerData));

        // Loading makes the live record and the previous copy equal, so this save has nothing to
        // do.
        SaveSystem.savePlayer(); // nothing changed yet
        Assert.Empty(Names());
        Assert.Empty(cloud.pushes);
    }

    [Theory]
    [InlineData("{\"coins\":7}", "coins=7")]
    [InlineData("{\"freeCoinsTime\":\"t\",\"gems\":9,\"unlockedLevels\":2}", "unlockedLevels=2;gems=9;freeCoinsTime=\"t\"")]
    [InlineData("{\"gems\":9,\"adsRemoved\":true,\"extra\":{\"a\":[1,2]}}", "gems=9")] // unknown keys
    [InlineData("{}", "")]
    [InlineData(" \r\n{ \"rewind\" : 2 }\n", "rewind=2")]
    [InlineData("{\"freeGemTime\":null,\"fireRate\":1}", "fireRate=1")] // null text reads as empty
    [InlineData("{\"coins\":1,\"coins\":2}", "coins=2")]
    public void PartialFilesKeepDefaultsForMissingKeysInAnyOrder(string content, string expectedChanges)
    {
        // Expected changes are applied to the default line one by one: "unlockedLevels=2;gems=9"
        // gives that line with those two values replaced. Keys named in no change keep their
        // defaults.
        string expected = DefaultLine;
        foreach (string change in expectedChanges.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] kv = change.Split('=', 2);
            expected = LineWithIn(expected, kv[0], kv[1]);
        }
        File.WriteAllText(SavePath, content);

        SaveSystem.loadPlayer();

        Assert.Equal(expected, SaveSystem.toJson(SaveSystem.playerData));
        // The defaults filled in for missing keys also reach the previous copy, so a partial file
        // does not count as changed just by being loaded.
        Assert.False(SaveSystem.didChangePlayerData(SaveSystem.playerData, SaveSystem.previousPlayerData));
        Assert.Equal(new[] { "savedData.lala" }, Names());
    }

    [Fact]
    public void FileWithoutShipShieldLoadsItAsMinusOne()
    {
        File.WriteAllText(SavePath, "{\"unlockedLevels\":3,\"shipLifes\":5}");
        SaveSystem.loadPlayer();
        // A missing key takes the record's own default of -1, not the 0 an int would otherwise
        // have.
        Assert.Equal(-1, SaveSystem.playerData.shipShield);
        Assert.Equal(3, SaveSystem.playerData.unlockedLevels);
        Assert.Equal(5, SaveSystem.playerData.shipLifes);
    }

    /// <summary>
    /// Contents that must be refused as a whole, even where some keys could be read. An empty or
    /// blank file counts as damaged, unlike a missing one, and so does valid JSON that is not an
    /// object or has a value of the wrong type.
    /// </summary>
    public static TheoryData<byte[]> DamagedFiles() => new(
        [],
        "   "u8.ToArray(),
        "not json at all"u8.ToArray(),
        "{\"unlockedLevels\":12,\"coins\":4"u8.ToArray(), // cut off mid-write
        "null"u8.ToArray(),
        "[1,2,3]"u8.ToArray(),
        "{\"coins\":\"lots\"}"u8.ToArray(),
        "{\"unlockedLevels\":1e3}"u8.ToArray(),
        "{\"unlockNextLevel\":1}"u8.ToArray(),
        [(byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)'}'], // invalid UTF-8
        "{\"freeGemTime\":\"\\ud800\"}"u8.ToArray(), // escaped lone surrogates: valid JSON, no .NET string
        "{\"freeCoinsTime\":\"a\\udc00b\",\"coins\":7}"u8.ToArray(),
        "{\"\\ud800\":1}"u8.ToArray(),
        Encoding.UTF8.GetBytes(new string('[', 100) + new string(']', 100)), // deeper than the reader goes
        new byte[64]); // zeros, as left by a power cut

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedFileIsKeptAsideAndTheGameStartsFromDefaults(byte[] content)
    {
        File.WriteAllBytes(SavePath, content);

        SaveSystem.loadPlayer();

        Assert.Equal(DefaultLine, SaveSystem.toJson(SaveSystem.playerData));
        // A single entry shows that the file was moved, not copied, and that loading wrote no new
        // save.
        string kept = Assert.Single(Names());
        Assert.StartsWith("savedData.lala.corrupt-", kept);
        Assert.Equal(content, File.ReadAllBytes(Path.Combine(folder, kept)));
        Assert.NotEmpty(logged);

        // The next save writes a fresh file and leaves the damaged one alone.
        SaveSystem.playerData.coins = 1;
        SaveSystem.savePlayer();
        Assert.Equal(LineWith("coins", "1"), File.ReadAllText(SavePath));
        Assert.Equal(content, File.ReadAllBytes(Path.Combine(folder, kept)));
    }

    [Fact]
    public void DamagedFileFallsBackToTheLastGoodCopyAlsoAfterAnotherRestart()
    {
        SaveSystem.loadPlayer();
        SaveSystem.playerData.unlockedLevels = 8;
        SaveSystem.savePlayer();
        // The second save is what creates the backup: level 8 moves there while level 9 becomes
        // the main file.
        SaveSystem.playerData.unlockedLevels = 9;
        SaveSystem.savePlayer();
        Assert.Equal(LineWith("unlockedLevels", "8"), File.ReadAllText(BackupPath));

        // Cut off in the middle of a key, so level 9 is lost and the load has to go back to 8.
        File.WriteAllText(SavePath, "{\"unlockedLevels\":9,\"co");
        Restart();
        SaveSystem.loadPlayer();
        Assert.Equal(8, SaveSystem.playerData.unlockedLevels);
        Assert.Contains(Names(), n => n.StartsWith("savedData.lala.corrupt-"));
        Assert.False(File.Exists(SavePath)); // loading writes no record

        // The main file is gone by now, so the backup must also be used when there is no save file
        // at all, and the first recovery must not have used it up.
        Restart(); // killed again before any save
        SaveSystem.loadPlayer();
        Assert.Equal(8, SaveSystem.playerData.unlockedLevels);
    }

    [Fact]
    public void DamagedMainAndBackupGiveDefaultsAndBothAreKept()
    {
        File.WriteAllText(SavePath, "{");
        File.WriteAllText(BackupPath, "}");
        SaveSystem.loadPlayer();

        Assert.Equal(DefaultLine, SaveSystem.toJson(SaveSystem.playerData));
        // The backup is set aside like the main file, so neither damaged text is lost.
        Assert.Equal(2, Names().Count(n => n.Contains(".corrupt-")));
    }

    [Fact]
    public void ASaveFileDamagedWhileTheGameRunsIsKeptAsideNotOverwritten()
    {
        SaveSystem.loadPlayer();
        SaveSystem.playerData.coins = 300;
        SaveSystem.savePlayer();
        // Changed behind the module's back, so the save itself has to examine the file it is about
        // to replace; the check made on loading came too early.
        File.WriteAllText(SavePath, "garbage");

        SaveSystem.playerData.coins = 400;
        SaveSystem.savePlayer();

        Assert.Equal(LineWith("coins", "400"), File.ReadAllText(SavePath));
        string kept = Assert.Single(Names(), n => n.Contains(".corrupt-"));
        Assert.Equal("garbage", File.ReadAllText(Path.Combine(folder, kept)));
    }

    [Fact]
    public void ALoneSurrogateWrittenWhileTheGameRunsIsKeptAsideAndSavingGoesOn()
    {
        SaveSystem.loadPlayer();
        SaveSystem.playerData.coins = 300;
        SaveSystem.savePlayer();
        // The syntax is valid JSON but the escape has no .NET string, so the check made while
        // saving must treat this failure as damage too, and not let it stop the save.
        File.WriteAllText(SavePath, LineWith("freeGemTime", "\"\\ud800\""));

        SaveSystem.playerData.coins = 400;
        SaveSystem.savePlayer();

        Assert.Equal(LineWith("coins", "400"), File.ReadAllText(SavePath));
        Assert.Single(Names(), n => n.Contains(".corrupt-"));
        Restart();
        SaveSystem.loadPlayer();
        Assert.Equal(400, SaveSystem.playerData.coins);
    }

    [Fact]
    public async Task AFolderOrAFifoNamedLikeTheSaveFileIsRefusedWithAMessage()
    {
        // A folder cannot be read as a save, so it is moved aside whole, with its contents.
        Directory.CreateDirectory(SavePath);
        File.WriteAllText(Path.Combine(SavePath, "inside"), "kept");
        SaveSystem.loadPlayer();
        Assert.Contains(logged, l => l.Contains("folder"));
        string keptFolder = Assert.Single(Names(), n => n.Contains(".corrupt-"));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(folder, keptFolder, "inside")));
        SaveSystem.playerData.coins = 9;
        SaveSystem.savePlayer();
        Assert.Equal(LineWith("coins", "9"), File.ReadAllText(SavePath));

        if (OperatingSystem.IsWindows()) return;
        // The name must be free for mkfifo, and the log is emptied so that the later check sees
        // only messages about the FIFO. Only one save was made, so there is no backup and the
        // defaults are expected.
        File.Delete(SavePath);
        logged.Clear();
        using (var mk = System.Diagnostics.Process.Start("mkfifo", SavePath)) mk.WaitForExit();
        Restart();
        // Opening a FIFO for reading can block until a writer appears, so the load runs as a task
        // and is given 10 seconds; a hang then fails the test instead of stalling the run.
        var load = Task.Run(SaveSystem.loadPlayer);
        Assert.True(await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(10))) == load, "reading a FIFO hung");
        Assert.Equal(DefaultLine, SaveSystem.toJson(SaveSystem.playerData));
        Assert.NotEmpty(logged);
        // One is the folder from the first half, the other the FIFO.
        Assert.Equal(2, Names().Count(n => n.Contains(".corrupt-")));
    }

    [Fact]
    public void LoadDropsUnsavedChanges()
    {
        SaveSystem.loadPlayer();
        PlayerData before = SaveSystem.playerData;
        before.coins = 999;

        SaveSystem.loadPlayer();

        // Loading puts a new object in place, so a reference kept from before a load no longer
        // points at the live record.
        Assert.NotSame(before, SaveSystem.playerData);
        Assert.Equal(100, SaveSystem.playerData.coins);
    }

    // ---- saving ----------------------------------------------------------------------------------

    [Fact]
    public void SavingTwiceWithoutChangeWritesAndPushesOnce()
    {
        SaveSystem.loadPlayer();
        SaveSystem.playerData.gems += 3;
        SaveSystem.savePlayer();
        Assert.True(File.Exists(SavePath));
        File.Delete(SavePath); // a second write would bring it back

        SaveSystem.savePlayer();

        Assert.False(File.Exists(SavePath));
        // 5 default gems plus 3 make 8, pushed once although savePlayer ran twice.
        Assert.Equal(new[] { LineWith("gems", "8") }, cloud.pushes);
    }

    [Fact]
    public void ChangesAfterASaveDoNotReachThePreviousCopy()
    {
        SaveSystem.loadPlayer();
        SaveSystem.playerData.coins = 150;
        SaveSystem.savePlayer();

        SaveSystem.playerData.coins = 175;
        SaveSystem.playerData.freeGemTime = "later";

        // The previous copy must be an object of its own. If it were the live record, the two
        // would always be equal and later changes would never be written.
        Assert.Equal(150, SaveSystem.previousPlayerData.coins);
        Assert.Equal("", SaveSystem.previousPlayerData.freeGemTime);
        Assert.True(SaveSystem.didChangePlayerData(SaveSystem.playerData, SaveSystem.previousPlayerData));
    }

    [Fact]
    public void EachSaveKeepsThePreviousFileAsBackup()
    {
        SaveSystem.loadPlayer();
        SaveSystem.playerData.coins = 1;
        SaveSystem.savePlayer();
        Assert.False(File.Exists(BackupPath)); // nothing to back up before the first save

        SaveSystem.playerData.coins = 2;
        SaveSystem.savePlayer();

        Assert.Equal(LineWith("coins", "2"), File.ReadAllText(SavePath));
        // The backup is one save behind the main file.
        Assert.Equal(LineWith("coins", "1"), File.ReadAllText(BackupPath));
    }

    [Fact]
    public void ACloudRecordThatReplacesTheLiveOneIsWrittenByTheNextSave()
    {
        SaveSystem.loadPlayer();
        // The whole object is swapped, not edited, so the change must be found by comparing
        // contents with the previous copy.
        SaveSystem.playerData = new PlayerData { unlockedLevels = 10, coins = 40 };

        SaveSystem.savePlayer();

        PlayerData onDisk = SaveSystem.fromJson(File.ReadAllText(SavePath));
        Assert.Equal((10, 40), (onDisk.unlockedLevels, onDisk.coins));
        Assert.Single(cloud.pushes);
    }

    [Fact]
    public void AFailedWriteIsNotCountedAsSavedAndIsRetried()
    {
        // A plain file stands where the store expects its folder, which makes the write fail on
        // every platform.
        string blocker = Path.Combine(folder, "blocked");
        File.WriteAllText(blocker, "a file where the data folder should be");
        SaveSystem.configure(new FileStore(blocker), cloud);
        SaveSystem.loadPlayer();
        SaveSystem.playerData.coins = 500;

        SaveSystem.savePlayer(); // must not throw

        // The push follows a successful write only, so the cloud never gets ahead of the disk
        // here.
        Assert.Empty(cloud.pushes);
        // The previous copy stays as it was, which is why the next save tries again without a new
        // change.
        Assert.True(SaveSystem.didChangePlayerData(SaveSystem.playerData, SaveSystem.previousPlayerData));
        Assert.NotEmpty(logged);

        File.Delete(blocker);
        SaveSystem.savePlayer();
        // The blocking file was deleted and nothing here recreated the folder, so the store must
        // create it when writing.
        Assert.Equal(LineWith("coins", "500"), File.ReadAllText(Path.Combine(blocker, "savedData.lala")));
        Assert.Single(cloud.pushes);
    }

    [Fact]
    public void AFailingCloudDoesNotStopTheLocalSave()
    {
        cloud.failPushes = true;
        SaveSystem.loadPlayer();
        SaveSystem.playerData.coins = 7;

        SaveSystem.savePlayer();

        Assert.Equal(LineWith("coins", "7"), File.ReadAllText(SavePath));
        // The record counts as saved once the file is written, even though the push threw.
        Assert.False(SaveSystem.didChangePlayerData(SaveSystem.playerData, SaveSystem.previousPlayerData));
    }

    // ---- reset and start-up ----------------------------------------------------------------------

    [Fact]
    public void ResetLeavesNoFileAndPushesTheDefaults()
    {
        SaveSystem.loadPlayer();
        SaveSystem.playerData.unlockedLevels = 20;
        SaveSystem.savePlayer();
        SaveSystem.playerData.coins = 5;
        SaveSystem.savePlayer(); // now there is a backup too
        // Leaves only the push made by the reset for the check below.
        cloud.pushes.Clear();

        SaveSystem.resetGame();

        // The backup has to go as well, or the next start would recover the old progress from it.
        Assert.Empty(Names());
        Assert.Equal(DefaultLine, SaveSystem.toJson(SaveSystem.playerData));
        Assert.Equal(new[] { DefaultLine }, cloud.pushes);

        // The reset also brings the previous copy to the defaults, so this call must not bring a
        // file back.
        SaveSystem.savePlayer(); // no change since the reset
        Assert.Empty(Names());

        Restart();
        SaveSystem.loadPlayer();
        Assert.Equal(1, SaveSystem.playerData.unlockedLevels);
    }

    [Fact]
    public void ResetWithoutAFileIsFine()
    {
        // Called with no load before it, so the reset must also work as the first use of the
        // module, and finding nothing to delete is not worth a message.
        SaveSystem.resetGame();
        Assert.Equal(DefaultLine, SaveSystem.toJson(SaveSystem.playerData));
        Assert.Empty(logged);
    }

    [Fact]
    public void FirstUseSetsThePathSignsInOnceAndLoadsTheFile()
    {
        File.WriteAllText(SavePath, "{\"coins\":42}");

        // Reading playerData is enough to start the module and load the file; no loadPlayer call
        // is needed first.
        Assert.Equal(42, SaveSystem.playerData.coins); // first use of the module
        SaveSystem.loadPlayer();                       // the main menu's own call
        SaveSystem.loadPlayer();

        // Three loads, the implicit one and two calls, but a single sign-in.
        Assert.Equal(1, cloud.signIns);
        Assert.Equal(SavePath, cloud.pathAtSignIn);
        Assert.Equal(42, SaveSystem.playerData.coins);
    }

    [Fact]
    public void WithoutAFolderTheUsersDataFolderIsUsed()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // The variable belongs to the whole process, so the old value is put back in the finally
        // block; a null there removes it again. Pointing it at the test's folder keeps the real
        // user data out of reach and lets Dispose clean up.
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", folder);
        try
        {
            // Without a store the module chooses the location itself, at the latest when the load
            // needs it.
            SaveSystem.configure(null);
            SaveSystem.loadPlayer();
            Assert.Equal(Path.Combine(folder, "Chunkfall", "savedData.lala"), SaveSystem.path);
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
        }
    }
}
