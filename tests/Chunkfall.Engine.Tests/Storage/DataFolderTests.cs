/*
 * Checks how DataFolder picks the data folder from environment variables, which are passed in as a
 * lookup function so that the process's real environment plays no part.
 */
using Chunkfall.Engine.Storage;

namespace Chunkfall.Engine.Tests.Storage;

public class DataFolderTests
{
    [Theory]
    [InlineData("/xdg/data", "/home/u", "/xdg/data/App")]
    [InlineData(null, "/home/u", "/home/u/.local/share/App")]
    [InlineData("", "/home/u", "/home/u/.local/share/App")]
    [InlineData("relative/dir", "/home/u", "/home/u/.local/share/App")] // relative XDG values are invalid
    public void FollowsXdgRulesOnUnix(string? xdgDataHome, string home, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdgDataHome, ["HOME"] = home };
        string folder = DataFolder.Resolve("App", name => env.GetValueOrDefault(name));
        // Both sides get the same separator, so the comparison also holds where paths use
        // backslashes.
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), folder.Replace('/', Path.DirectorySeparatorChar));
    }
}
