/*
 * Checks FileStore, which maps plain names to files in one folder and reads and writes them as
 * UTF-8 text. Tests set up odd content directly on disk and then look at it through the store.
 */
using System.Text;
using Chunkfall.Engine.Storage;

namespace Chunkfall.Engine.Tests.Storage;

public class FileStoreTests
{
    [Fact]
    public void ExistsReadWriteDelete()
    {
        using var dir = new TempFolder();
        var store = new FileStore(Path.Combine(dir.Path, "data")); // folder not there yet

        Assert.False(store.Exists("f.json"));
        Assert.False(store.Delete("f.json")); // deleting a missing file is fine

        store.WriteAllText("f.json", "{\"name\":\"Zoë\"}");
        Assert.True(store.Exists("f.json"));
        Assert.Equal("{\"name\":\"Zoë\"}", store.ReadAllText("f.json"));
        Assert.Equal(Path.Combine(dir.Path, "data", "f.json"), store.PathOf("f.json"));

        Assert.True(store.Delete("f.json"));
        Assert.False(store.Exists("f.json"));
    }

    [Fact]
    public void ReadSkipsByteOrderMarkAndRejectsInvalidUtf8()
    {
        using var dir = new TempFolder();
        var store = new FileStore(dir.Path);
        File.WriteAllBytes(dir.File("bom"), [0xEF, 0xBB, 0xBF, (byte)'o', (byte)'k']);
        // The bytes 0xFF and 0xFE never occur in UTF-8. The store must throw on them, since
        // replacement characters would quietly alter the data.
        File.WriteAllBytes(dir.File("bad"), [(byte)'{', 0xFF, 0xFE, (byte)'}']);

        Assert.Equal("ok", store.ReadAllText("bom"));
        Assert.Throws<DecoderFallbackException>(() => store.ReadAllText("bad"));
        Assert.Throws<FileNotFoundException>(() => store.ReadAllText("missing"));
    }

    [Fact]
    public void KeepAsideMovesTheFileToAFreshNameEveryTime()
    {
        using var dir = new TempFolder();
        var store = new FileStore(dir.Path);
        // With no file to move, the result is null and nothing is thrown.
        Assert.Null(store.KeepAside("s", "corrupt"));

        store.WriteAllText("s", "one");
        // The returned name is relative to the store, so it can go straight back into ReadAllText.
        string first = store.KeepAside("s", "corrupt")!;
        store.WriteAllText("s", "two");
        // The same name and reason follow at once, so the new name has to be unique even for calls
        // made in quick succession.
        string second = store.KeepAside("s", "corrupt")!;

        Assert.False(store.Exists("s"));
        Assert.StartsWith("s.corrupt-", first);
        Assert.NotEqual(first, second);
        Assert.Equal("one", store.ReadAllText(first));
        Assert.Equal("two", store.ReadAllText(second));
    }
}
