using Chunkfall.Engine.Storage;

namespace Chunkfall.Engine.Tests.Storage;

public class AtomicFileBytesTests
{
    // Written straight from bytes: the file holds exactly them (a longer old content leaves no tail), the
    // folder is made when missing, and no temporary file stays behind.
    [Theory]
    [InlineData("a.json", "a long old content, longer than the new one")]
    [InlineData("x/y/a.json", null)]
    public void Bytes_replace_the_file_exactly_and_leave_no_temporary_file(string name, string? old)
    {
        using var dir = new TempFolder();
        string path = Path.Combine(dir.Path, name);
        if (old != null) File.WriteAllText(path, old);
        AtomicFile.WriteAllBytes(path, "{\"ints\":{\"a\":1}}"u8);
        Assert.Equal("{\"ints\":{\"a\":1}}"u8.ToArray(), File.ReadAllBytes(path));
        Assert.Equal(new[] { Path.GetFileName(path) }, Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
    }
}
