using Chunkfall.Engine.Services;
using Chunkfall.Engine.Tests.Storage;

namespace Chunkfall.Engine.Tests.Services;

public class JsonLinesAnalyticsFolderTests
{
    // The data folder is made when an event finds it missing: not there yet, or removed since the last event.
    [Fact]
    public void An_event_makes_its_data_folder_when_it_is_missing_also_after_it_was_removed()
    {
        using var dir = new TempFolder();
        string folder = Path.Combine(dir.Path, "data", "player");
        var a = new JsonLinesAnalytics(folder);
        a.LevelStart(1);
        Assert.Single(File.ReadAllLines(a.FilePath));

        Directory.Delete(Path.Combine(dir.Path, "data"), recursive: true);
        a.LevelStart(2);
        a.LevelStart(3);
        var lines = File.ReadAllLines(a.FilePath);
        Assert.Equal(2, lines.Length);
        Assert.Contains("\"level\":2", lines[0]);
        Assert.Contains("\"level\":3", lines[1]);
    }

    // A checkpoint's event in play: the payload is kept by the caller, the line and the open file by the log.
    [Fact]
    public void Events_after_the_first_allocate_nothing_and_each_lands_as_its_own_line()
    {
        using var dir = new TempFolder();
        var a = new JsonLinesAnalytics(dir.Path, () => new DateTime(2027, 1, 1, 12, 0, 0, DateTimeKind.Utc));
        var payload = new Dictionary<string, object?> { ["level"] = 27, ["checkPointNumber"] = 1 };
        a.Custom("checkPoints", payload);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++) a.Custom("checkPoints", payload);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var lines = File.ReadAllLines(a.FilePath);
        Assert.Equal(6, lines.Length);
        Assert.All(lines, l => Assert.Equal("{\"time\":\"2027-01-01T12:00:00.000Z\",\"event\":\"custom\",\"name\":\"checkPoints\",\"data\":{\"level\":27,\"checkPointNumber\":1}}", l));
        Assert.Equal(0, bytes);
    }

    // The file removed between two events (the folder kept) is made again, not written into the removed one.
    [Fact]
    public void An_event_after_the_file_was_removed_makes_it_again()
    {
        using var dir = new TempFolder();
        var a = new JsonLinesAnalytics(dir.Path);
        a.LevelStart(1);
        File.Delete(a.FilePath);
        a.LevelStart(2);
        var lines = File.ReadAllLines(a.FilePath);
        Assert.Single(lines);
        Assert.Contains("\"level\":2", lines[0]);
    }
}
