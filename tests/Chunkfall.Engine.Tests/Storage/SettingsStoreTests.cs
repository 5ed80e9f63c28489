/*
 * Checks the contract of SettingsStore: typed values by key, defaults for absent keys, and saving
 * to settings.json through a FileStore. The usual pattern is to change one store and then open a
 * second on the same folder, because a read from the first could come from memory. Stores write at
 * once unless writeThrough is false, in which case Flush does it. Damaged files and failed writes
 * must not throw: they are logged, and the store goes on with defaults or with its values in
 * memory.
 */
using Chunkfall.Engine.Storage;

namespace Chunkfall.Engine.Tests.Storage;

public class SettingsStoreTests
{
    [Fact]
    public void AbsentKeysGiveTheDefault()
    {
        using var dir = new TempFolder();
        var settings = new SettingsStore(new FileStore(dir.Path));

        Assert.False(settings.HasKey("musicVol"));
        // Without a default argument, an absent key gives zero for numbers and an empty string for
        // text.
        Assert.Equal(0, settings.GetInt("isJoystick"));
        Assert.Equal(1, settings.GetInt("isJoystick", 1));
        Assert.Equal(0f, settings.GetFloat("musicVol"));
        Assert.Equal(0.7f, settings.GetFloat("musicVol", 0.7f));
        Assert.Equal("", settings.GetString("name"));
        Assert.Equal("x", settings.GetString("name", "x"));
        Assert.Empty(dir.Names()); // reading writes nothing
    }

    [Fact]
    public void ValuesSurviveARestart()
    {
        using var dir = new TempFolder();
        var first = new SettingsStore(new FileStore(dir.Path));
        first.SetInt("isJoystick", 1);
        // The lowest int checks the edge of the range, and 1f / 3f below checks that a float with
        // no short decimal form comes back bit for bit equal.
        first.SetInt("min", int.MinValue);
        first.SetFloat("musicVol", 0.7f);
        first.SetFloat("third", 1f / 3f);
        first.SetFloat("nan", float.NaN);
        first.SetFloat("negInf", float.NegativeInfinity);
        // The quotes and the backslash must be escaped in JSON and the ë encoded, so this value
        // catches a mistake in either step.
        first.SetString("who", "Zoë \"the\" \\ player");
        first.SetString("empty", "");

        var second = new SettingsStore(new FileStore(dir.Path));
        Assert.True(second.HasKey("isJoystick"));
        Assert.Equal(1, second.GetInt("isJoystick"));
        Assert.Equal(int.MinValue, second.GetInt("min"));
        Assert.Equal(0.7f, second.GetFloat("musicVol"));
        Assert.Equal(1f / 3f, second.GetFloat("third"));
        // Non-finite floats are kept in the file but read as absent: the owner's default applies.
        Assert.False(second.HasKey("nan") || second.HasKey("negInf"));
        Assert.Equal(0.3f, second.GetFloat("nan", 0.3f));
        Assert.Equal("Zoë \"the\" \\ player", second.GetString("who"));
        // An empty string is a stored value, not an absent one, so the default given below must
        // not replace it.
        Assert.True(second.HasKey("empty"));
        Assert.Equal("", second.GetString("empty", "default"));
    }

    [Fact]
    public void AKeyHoldsOneKindAtATime()
    {
        using var dir = new TempFolder();
        var settings = new SettingsStore(new FileStore(dir.Path));
        settings.SetInt("k", 3);
        // Asking for another kind gives that kind's default. The int 3 is not converted to 3.0 or
        // to "3".
        Assert.Equal(0.5f, settings.GetFloat("k", 0.5f));
        Assert.Equal("d", settings.GetString("k", "d"));

        settings.SetFloat("k", 0.25f); // replaces the int
        Assert.Equal(0.25f, settings.GetFloat("k"));
        Assert.Equal(-1, settings.GetInt("k", -1));

        // Reloading shows that the old int entry also left the file. If it had stayed in the ints
        // section, the key would hold two kinds after a restart.
        var reloaded = new SettingsStore(new FileStore(dir.Path));
        Assert.Equal(0.25f, reloaded.GetFloat("k"));
        Assert.Equal(-1, reloaded.GetInt("k", -1));
    }

    [Fact]
    public void DeleteKeyRemovesItForGood()
    {
        using var dir = new TempFolder();
        var settings = new SettingsStore(new FileStore(dir.Path));
        settings.SetInt("a", 1);
        settings.DeleteKey("a");
        // Deleting a key that was never set does nothing and does not throw.
        settings.DeleteKey("never-there");
        Assert.False(new SettingsStore(new FileStore(dir.Path)).HasKey("a"));
    }

    [Fact]
    public void DeferredModeWritesOnlyOnFlushAndUnchangedSetsWriteNothing()
    {
        using var dir = new TempFolder();
        var files = new FileStore(dir.Path);
        var settings = new SettingsStore(files, writeThrough: false);

        settings.SetFloat("soundsVol", 0.4f);
        // A change marks the store dirty, and the file does not exist until Flush writes it and
        // clears the mark.
        Assert.True(settings.IsDirty);
        Assert.False(files.Exists("settings.json"));

        Assert.True(settings.Flush());
        Assert.False(settings.IsDirty);
        Assert.Equal(0.4f, new SettingsStore(files).GetFloat("soundsVol"));

        // The value equals the stored one, so the store stays clean and a later flush has nothing
        // to save.
        settings.SetFloat("soundsVol", 0.4f);
        Assert.False(settings.IsDirty);
    }

    [Fact]
    public void WriteThroughSavesEachChangeAtOnce()
    {
        using var dir = new TempFolder();
        var settings = new SettingsStore(new FileStore(dir.Path));
        settings.SetInt("L1Timeline", 1);
        Assert.False(settings.IsDirty);
        Assert.Equal(1, new SettingsStore(new FileStore(dir.Path)).GetInt("L1Timeline"));
    }

    /// <summary>
    /// The cases are an empty file, cut-off JSON, a root or section that is an array, values of the
    /// wrong kind, and NUL characters. A wrong kind condemns the whole file, even a number in
    /// quotes such as "0.5".
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"ints\":{\"a\":1")]
    [InlineData("[1,2]")]
    [InlineData("{\"ints\":[1]}")]
    [InlineData("{\"ints\":{\"a\":\"one\"}}")]
    [InlineData("{\"ints\":{\"a\":1.5}}")]
    [InlineData("{\"floats\":{\"a\":\"loud\"}}")]
    [InlineData("{\"floats\":{\"a\":\"0.5\"}}")]
    [InlineData("{\"strings\":{\"a\":2}}")]
    [InlineData("\u0000\u0000\u0000")]
    public void ADamagedFileIsKeptAsideAndTheStoreStartsFromDefaults(string content)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("settings.json"), content);
        var messages = new List<string>();

        var settings = new SettingsStore(new FileStore(dir.Path), log: messages.Add);

        Assert.False(settings.HasKey("a"));
        string[] names = dir.Names();
        // A single name means that the damaged file was moved, not copied, and that no new
        // settings file is written before something is set.
        string kept = Assert.Single(names);
        Assert.StartsWith("settings.json.corrupt-", kept);
        Assert.Equal(content, File.ReadAllText(dir.File(kept)));
        Assert.Single(messages);

        settings.SetInt("a", 2);
        Assert.Equal(2, new SettingsStore(new FileStore(dir.Path)).GetInt("a"));
        // The later save goes to settings.json and must leave the kept copy as it was, so the
        // player's data can still be recovered by hand.
        Assert.Equal(content, File.ReadAllText(dir.File(kept)));
    }

    [Fact]
    public void UnknownSectionsAreIgnored()
    {
        using var dir = new TempFolder();
        // The unknown section holds an array, which would count as damage in a known section. Here
        // it is skipped and the ints still load.
        File.WriteAllText(dir.File("settings.json"), "{\"colors\":{\"a\":[1]},\"ints\":{\"a\":4}}");
        Assert.Equal(4, new SettingsStore(new FileStore(dir.Path)).GetInt("a"));
    }

    [Fact]
    public void AFailedWriteDoesNotThrowAndIsRetriedByTheNextFlush()
    {
        using var dir = new TempFolder();
        string blocker = dir.File("blocked");
        // A plain file sits where the store needs its folder, so the folder can't be created and
        // the write fails on every platform without changing permissions.
        File.WriteAllText(blocker, "a file where the data folder should be");
        var messages = new List<string>();
        var settings = new SettingsStore(new FileStore(blocker), log: messages.Add);

        settings.SetInt("a", 1);
        // The failed save leaves the store dirty and the value in memory, which is what lets the
        // next Flush write it.
        Assert.True(settings.IsDirty);
        Assert.Equal(1, settings.GetInt("a"));
        Assert.NotEmpty(messages);

        File.Delete(blocker);
        // With the blocker gone, the flush creates the folder and saves the change that is still
        // pending.
        Assert.True(settings.Flush());
        Assert.Equal(1, new SettingsStore(new FileStore(blocker)).GetInt("a"));
    }
}
