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
}
