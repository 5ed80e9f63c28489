/*
 * These tests check the analytics log that writes one JSON object per line to a file in a data
 * folder. Events are written through the public calls, then the file is read back and parsed, so
 * the tests depend on the JSON content more than on its exact text. A fixed clock is passed in
 * where times or line lengths must be predictable. The remaining tests cover failing writes, an
 * event that cannot be formatted, and moving a full file aside.
 */
using System.Text.Json;
using Chunkfall.Engine.Services;
using Chunkfall.Engine.Tests.Storage;

namespace Chunkfall.Engine.Tests.Services;

public class JsonLinesAnalyticsTests
{
    /// <summary>
    /// Has a millisecond part and is UTC, so the expected text 05:06:07.890Z shows that the
    /// trailing zero and the Z are both written.
    /// </summary>
    private static readonly DateTime At = new(2025, 3, 4, 5, 6, 7, 890, DateTimeKind.Utc);

    [Fact]
    public void Each_event_is_one_json_line_with_time_kind_level_and_data()
    {
        using var dir = new TempFolder();
        var a = new JsonLinesAnalytics(dir.Path, () => At);
        a.LevelStart(3);
        a.LevelComplete(7, new Dictionary<string, object?> { ["startLifes"] = 3, ["endLifes"] = 2, ["levelDuration"] = 41.5f });
        // JSON has no NaN, so this value must come out as null for the line to remain parseable.
        a.LevelFail(8, new Dictionary<string, object?> { ["startLifes"] = 3, ["endLifes"] = 0, ["levelDuration"] = float.NaN });
        a.Custom("checkPoints", new Dictionary<string, object?> { ["level"] = 4, ["checkPointNumber"] = 2 });
        // A second instance (a later run) appends.
        new JsonLinesAnalytics(dir.Path, () => At).Custom("Store_Items", new Dictionary<string, object?> { ["coins"] = 120L, ["ok"] = true, ["who"] = null });

        var lines = File.ReadAllLines(dir.File(JsonLinesAnalytics.FileName));
        Assert.Equal(5, lines.Length);
        var docs = lines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.All(docs, d => Assert.Equal("2025-03-04T05:06:07.890Z", d.GetProperty("time").GetString()));
        Assert.Equal(["levelStart", "levelComplete", "levelFail", "custom", "custom"], docs.Select(d => d.GetProperty("event").GetString()));

        Assert.Equal(3, docs[0].GetProperty("level").GetInt32());
        // An event without a payload has no data property at all, rather than an empty or null
        // one.
        Assert.False(docs[0].TryGetProperty("data", out _));

        var done = docs[1].GetProperty("data");
        Assert.Equal(7, docs[1].GetProperty("level").GetInt32());
        Assert.Equal(3, done.GetProperty("startLifes").GetInt32());
        Assert.Equal(2, done.GetProperty("endLifes").GetInt32());
        Assert.Equal(41.5, done.GetProperty("levelDuration").GetDouble());

        Assert.Equal(JsonValueKind.Null, docs[2].GetProperty("data").GetProperty("levelDuration").ValueKind);

        Assert.Equal("checkPoints", docs[3].GetProperty("name").GetString());
        // A level inside a custom event's payload stays under data and is not lifted to the top,
        // unlike in the level events.
        Assert.False(docs[3].TryGetProperty("level", out _));
        Assert.Equal(2, docs[3].GetProperty("data").GetProperty("checkPointNumber").GetInt32());

        var store = docs[4].GetProperty("data");
        Assert.Equal(120, store.GetProperty("coins").GetInt64());
        Assert.True(store.GetProperty("ok").GetBoolean());
        Assert.Equal(JsonValueKind.Null, store.GetProperty("who").ValueKind);
    }

    [Fact]
    public void Names_and_keys_with_quotes_stay_valid_json()
    {
        using var dir = new TempFolder();
        var a = new JsonLinesAnalytics(dir.Path);
        // Quotes and line breaks appear in the name, a key and a value. An unescaped line break
        // would split the event in two, which the single-line check below would catch.
        a.Custom("say \"hi\"\n", new Dictionary<string, object?> { ["a\"b"] = "line\nbreak" });
        var line = Assert.Single(File.ReadAllLines(dir.File(JsonLinesAnalytics.FileName)));
        var d = JsonDocument.Parse(line).RootElement;
        Assert.Equal("say \"hi\"\n", d.GetProperty("name").GetString());
        Assert.Equal("line\nbreak", d.GetProperty("data").GetProperty("a\"b").GetString());
        Assert.True(DateTime.TryParse(d.GetProperty("time").GetString(), out _));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_does_not_throw()
    {
        using var dir = new TempFolder();
        string blocker = dir.File("file");
        File.WriteAllText(blocker, "x");
        // The folder path is really a file, so nothing can be created under it. Events are lost
        // without an exception, and the blocking file must keep its content.
        var a = new JsonLinesAnalytics(blocker);
        a.LevelStart(1);
        a.Custom("x");
        Assert.Equal("x", File.ReadAllText(blocker));
    }

    /// <summary>
    /// A payload value that throws when turned into text, used to make an event fail while it is
    /// being formatted.
    /// </summary>
    private sealed class Unprintable { public override string ToString() => throw new InvalidOperationException("no text"); }

    [Fact]
    public void A_dropped_event_leaves_the_next_one_a_whole_line()
    {
        using var dir = new TempFolder();
        var a = new JsonLinesAnalytics(dir.Path, () => At);
        a.LevelStart(1);
        // The bad value follows a good one, so the failure comes after part of the event has been
        // handled. Nothing of that part may leak into the next line.
        a.Custom("broken", new Dictionary<string, object?> { ["level"] = 2, ["bad"] = new Unprintable() });
        a.Custom("checkPoints", new Dictionary<string, object?> { ["checkPointNumber"] = 3 });
        var lines = File.ReadAllLines(dir.File(JsonLinesAnalytics.FileName));
        // Only the first and last events remain: the broken one is dropped whole.
        Assert.Equal(2, lines.Length);
        var last = JsonDocument.Parse(lines[1]).RootElement;
        Assert.Equal("checkPoints", last.GetProperty("name").GetString());
        Assert.Equal(3, last.GetProperty("data").GetProperty("checkPointNumber").GetInt32());
    }

    [Fact]
    public void A_full_file_moves_aside_before_the_line_that_would_overflow_it()
    {
        using var dir = new TempFolder();
        var a = new JsonLinesAnalytics(dir.Path, () => At);
        a.LevelStart(1);
        // With the clock fixed and one-digit levels, each level start takes the same number of
        // bytes, so one line's length measures them all.
        long one = new FileInfo(dir.File(JsonLinesAnalytics.FileName)).Length;
        a.MaxFileBytes = 2 * one; // two level starts fit exactly, a third does not
        a.LevelStart(2);
        a.LevelStart(3);
        a.LevelStart(4);
        a.LevelStart(5);
        int Level(string line) => JsonDocument.Parse(line).RootElement.GetProperty("level").GetInt32();
        // Levels 1 and 2 fill the file; 3 moves them aside and starts a new one, which 4 fills.
        // Level 5 then moves 3 and 4 aside, replacing the older file, so levels 1 and 2 are gone
        // and just one earlier file is kept.
        Assert.Equal([3, 4], File.ReadAllLines(dir.File(JsonLinesAnalytics.FileName + ".1")).Select(Level));
        Assert.Equal([5], File.ReadAllLines(dir.File(JsonLinesAnalytics.FileName)).Select(Level));
    }
}
