/*
 * Holds CheckpointData to the behaviour of a plain two-entry dictionary. The theory compares
 * lookups, missing keys, order and repeated walks, and the fact compares the lines that
 * JsonLinesAnalytics writes for each. AsDictionary builds the expected side for both.
 */
using Chunkfall.Engine.Services;
using Chunkfall.Level;

namespace Chunkfall.Tests.Level;

public sealed class CheckpointDataTests
{
    /// <summary>
    /// The order of the entries matters: level comes first, and the comparisons below are made in
    /// sequence.
    /// </summary>
    static Dictionary<string, object?> AsDictionary(int level, int number) => new() { ["level"] = level, ["checkPointNumber"] = number };

    // level | checkpoint (numbers past the kept boxes included)
    public static TheoryData<int, int> Events => new() { { 25, 0 }, { 37, 3 }, { 100, 64 }, { 7, -1 } };

    [Theory]
    [MemberData(nameof(Events))]
    public void It_reads_and_walks_as_the_dictionary_it_stands_for_also_walked_twice_at_once(int level, int number)
    {
        IReadOnlyDictionary<string, object?> data = new CheckpointData(level, number);
        var expected = AsDictionary(level, number);
        Assert.Equal(2, data.Count);
        Assert.Equal(level, data["level"]);
        Assert.Equal(number, data["checkPointNumber"]);
        Assert.False(data.TryGetValue("lives", out _));
        Assert.Throws<KeyNotFoundException>(() => data["lives"]);
        Assert.Equal(expected.ToList(), data.ToList());
        Assert.Equal(expected.Keys, data.Keys);
        // A walk inside a walk, then a walk after both: each sees both entries in order.
        var pairs = new List<string>();
        // If both walks shared one position, the inner one would use up the entries and the outer
        // one would stop early, giving fewer than the four pairs.
        foreach (var outer in data)
            foreach (var inner in data) pairs.Add($"{outer.Key}/{inner.Key}");
        Assert.Equal(new[] { "level/level", "level/checkPointNumber", "checkPointNumber/level", "checkPointNumber/checkPointNumber" }, pairs);
        Assert.Equal(expected.ToList(), data.ToList());
    }

    [Fact]
    public void The_analytics_line_is_the_one_a_dictionary_gives()
    {
        // The process id keeps test runs going on at the same time out of each other's folder.
        var dir = Path.Combine(Path.GetTempPath(), "chunkfall-checkpoint-data-" + Environment.ProcessId);
        try
        {
            // Both writers get the same fixed clock, so a time in the lines cannot make them
            // differ.
            var at = new DateTime(2026, 5, 6, 7, 8, 9, DateTimeKind.Utc);
            var byDictionary = new JsonLinesAnalytics(Path.Combine(dir, "a"), () => at);
            var byData = new JsonLinesAnalytics(Path.Combine(dir, "b"), () => at);
            for (int k = 0; k < 3; k++)
            {
                byDictionary.Custom("checkPoints", AsDictionary(26, k));
                byData.Custom("checkPoints", new CheckpointData(26, k));
            }
            Assert.Equal(File.ReadAllLines(byDictionary.FilePath), File.ReadAllLines(byData.FilePath));
        }
        finally
        {
            // A folder that is missing or still in use must not hide the result of the test.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
