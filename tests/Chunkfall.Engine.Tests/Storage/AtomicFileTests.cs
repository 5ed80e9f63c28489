/*
 * Checks that AtomicFile replaces a file completely or leaves it as it was. Each test works in a
 * TempFolder of its own and reads back what is on disk; listing the folder's names shows whether a
 * temporary file remains.
 */
using System.Text;
using Chunkfall.Engine.Storage;

namespace Chunkfall.Engine.Tests.Storage;

public class AtomicFileTests
{
    [Fact]
    public void WritesUtf8WithoutBomAndReplacesOldContent()
    {
        using var dir = new TempFolder();
        string path = dir.File("a.txt");
        AtomicFile.WriteAllText(path, "old");
        AtomicFile.WriteAllText(path, "neu – ü €");

        // Raw bytes are compared because File.ReadAllText would strip a byte order mark and so
        // hide it.
        Assert.Equal(Encoding.UTF8.GetBytes("neu – ü €"), File.ReadAllBytes(path));
        Assert.Equal(new[] { "a.txt" }, dir.Names()); // no temporary file left behind
    }

    [Fact]
    public void CreatesMissingFolders()
    {
        using var dir = new TempFolder();
        string path = Path.Combine(dir.Path, "x", "y", "a.txt");
        AtomicFile.WriteAllText(path, "hi");
        Assert.Equal("hi", File.ReadAllText(path));
    }

    [Fact]
    public void WriteThatDiesHalfwayLeavesTheOldFileIntact()
    {
        using var dir = new TempFolder();
        string path = dir.File("save");
        AtomicFile.WriteAllText(path, "good and complete");

        // Part of the content is written and flushed before the exception, so writing straight
        // into the target would already have destroyed the old text. The callback's own exception
        // must reach the caller.
        var ex = Assert.Throws<IOException>(() => AtomicFile.Write(path, stream =>
        {
            stream.Write("half"u8);
            stream.Flush();
            throw new IOException("disk went away");
        }));

        Assert.Equal("disk went away", ex.Message);
        Assert.Equal("good and complete", File.ReadAllText(path));
        Assert.Equal(new[] { "save" }, dir.Names());
    }

    [Fact]
    public void ALeftoverTemporaryFileDoesNotDisturbLaterWrites()
    {
        // What a process killed between write and rename leaves behind.
        using var dir = new TempFolder();
        string path = dir.File("save");
        File.WriteAllText(dir.File(".save.0123456789ab.tmp"), "{\"half");
        AtomicFile.WriteAllText(path, "next");
        Assert.Equal("next", File.ReadAllText(path));
    }
}
