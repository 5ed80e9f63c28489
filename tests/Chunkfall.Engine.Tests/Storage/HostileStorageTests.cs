/*
 * Tests the storage classes against what interrupted writes, hand edits and odd directory entries
 * leave in the data folder. Each test plants its files in a TempFolder of its own and then goes
 * through SettingsStore, FileStore, AtomicFile or JsonLinesAnalytics. The settings tests open the
 * store after the planting, because the store reads its file when it is constructed. Log messages
 * go into a list, so a test can check that a repair was reported.
 */
using Chunkfall.Engine.Services;
using Chunkfall.Engine.Storage;

namespace Chunkfall.Engine.Tests.Storage;

/// <summary>What a killed write, a hand-edited file or an odd entry in the data folder leaves behind never hangs, crashes or silently misleads the game.</summary>
public class HostileStorageTests
{
    /// <summary>
    /// These are raw JSON fragments, so the quoted ones arrive as strings. 1e400 is too large even
    /// for a double, while -1e39 fits a double but lies beyond the float limit of about 3.4e38.
    /// </summary>
    public static TheoryData<string> NonFiniteFloats() => new() { "\"NaN\"", "\"Infinity\"", "\"-Infinity\"", "1e400", "-1e39" };

    [Theory]
    [MemberData(nameof(NonFiniteFloats))]
    public void A_setting_that_is_not_a_finite_number_reads_as_its_default(string value)
    {
        using var dir = new TempFolder();
        // The good values next to the bad one show that a non-finite number costs its own key and
        // not the whole file.
        File.WriteAllText(dir.File("settings.json"), "{\"ints\":{\"isJoystick\":1},\"floats\":{\"arrowsSizeMulti\":" + value + ",\"musicVol\":0.5}}");
        var logged = new List<string>();
        var store = new SettingsStore(new FileStore(dir.Path), log: logged.Add);

        Assert.False(store.HasKey("arrowsSizeMulti")); // absent: the menu writes its default again
        Assert.Equal(0.3f, store.GetFloat("arrowsSizeMulti", 0.3f));
        Assert.Equal(0.5f, store.GetFloat("musicVol"));
        Assert.Equal(1, store.GetInt("isJoystick"));
        Assert.Contains(logged, l => l.Contains("arrowsSizeMulti"));
        store.SetFloat("musicVol", float.NaN); // set at run time: the key goes, its default applies
        Assert.False(store.HasKey("musicVol"));
        Assert.Equal(0.7f, store.GetFloat("musicVol", 0.7f));
    }

    [Fact]
    public async Task A_folder_or_a_fifo_named_like_the_settings_file_is_kept_aside_with_a_message()
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.File("settings.json"));
        var logged = new List<string>();
        var store = new SettingsStore(new FileStore(dir.Path), log: logged.Add);
        Assert.Contains(logged, l => l.Contains("folder"));
        // This save can succeed because the folder was moved aside, which left the name
        // settings.json free.
        store.SetInt("isJoystick", 1);
        Assert.Equal(1, new SettingsStore(new FileStore(dir.Path)).GetInt("isJoystick"));

        if (OperatingSystem.IsWindows()) return;
        File.Delete(dir.File("settings.json"));
        // Opening a FIFO to read normally blocks until something opens it to write, and nothing
        // does here. The store is therefore opened on a task and raced against a ten-second delay.
        using (var mk = System.Diagnostics.Process.Start("mkfifo", dir.File("settings.json"))) mk.WaitForExit();
        logged.Clear();
        var opened = Task.Run(() => new SettingsStore(new FileStore(dir.Path), log: logged.Add));
        Assert.True(await Task.WhenAny(opened, Task.Delay(TimeSpan.FromSeconds(10))) == opened, "reading a FIFO hung");
        Assert.False((await opened).HasKey("isJoystick"));
        Assert.NotEmpty(logged);
        // One entry is the folder from the first half, the other the FIFO.
        Assert.Equal(2, dir.Names().Count(n => n.Contains(".corrupt-")));
    }

    [Fact]
    public void Leftovers_of_killed_writes_are_removed_and_nothing_else()
    {
        using var dir = new TempFolder();
        var store = new FileStore(dir.Path);
        store.WriteAllText("savedData.lala", "{}");
        // The two names that go have a leading dot, the target's name, twelve hex digits and .tmp.
        // The two that stay break the pattern: notes.tmp has no dot in front and .x.0123.tmp has
        // four digits.
        File.WriteAllText(dir.File(".savedData.lala.0123456789ab.tmp"), "{\"coi");
        File.WriteAllText(dir.File(".settings.json.abcdefabcdef.tmp"), "");
        File.WriteAllText(dir.File("notes.tmp"), "the player's own file");
        File.WriteAllText(dir.File(".x.0123.tmp"), "not one of ours");

        Assert.Equal(2, store.RemoveLeftovers());

        Assert.Equal([".x.0123.tmp", "notes.tmp", "savedData.lala"], dir.Names());
        Assert.Equal(0, new FileStore(dir.File("missing")).RemoveLeftovers());
    }

    [Fact]
    public void The_folder_is_flushed_after_the_rename()
    {
        using var dir = new TempFolder();
        if (OperatingSystem.IsWindows()) return;
        Assert.True(AtomicFile.FlushFolder(dir.Path));
        Assert.False(AtomicFile.FlushFolder(dir.File("missing")));
    }

    [Fact]
    public void The_analytics_log_is_rotated_so_it_stays_bounded()
    {
        using var dir = new TempFolder();
        var analytics = new JsonLinesAnalytics(dir.Path) { MaxFileBytes = 4096 };
        for (int i = 0; i < 2000; i++) analytics.LevelComplete(i % 37 + 1, new Dictionary<string, object?> { ["startLifes"] = 3 });

        var current = new FileInfo(dir.File(JsonLinesAnalytics.FileName));
        var older = new FileInfo(dir.File(JsonLinesAnalytics.FileName + ".1"));
        Assert.InRange(current.Length, 1, 4096);
        // The lower bound shows that a file is rotated when it is nearly full, not early.
        Assert.InRange(older.Length, 3000, 4096);
        // 2000 events fill far more than two files of 4096 bytes, so older rotations must have
        // been dropped.
        Assert.Equal(2, dir.Names().Length);
        Assert.Contains("\"level\":", File.ReadAllLines(current.FullName)[^1]); // the newest event is in the current file
    }
}
