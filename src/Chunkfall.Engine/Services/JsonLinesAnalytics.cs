using System.Globalization;
using System.Text;
using System.Text.Json;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Storage;

namespace Chunkfall.Engine.Services;

/// <summary>
/// Analytics written locally: one JSON object per line appended to "analytics.jsonl" in the data folder,
/// e.g. <c>{"time":"2025-01-01T12:00:00.000Z","event":"levelComplete","level":7,"data":{"startLifes":3}}</c>.
/// Custom events carry "name". A value that JSON cannot hold (NaN, infinity, other types) is written as
/// null or as its text. A failed write is logged, never thrown; a torn last line from a crash leaves the
/// earlier lines readable. The file is bounded: when a line would take it past <see cref="MaxFileBytes"/>,
/// it becomes "analytics.jsonl.1" (replacing the older one) and a new file starts, so the two hold at
/// most twice that.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalytics
{
    public const string FileName = "analytics.jsonl";

    private readonly string _path;
    private readonly Func<DateTime> _clock;
    private readonly object _lock = new();

    public JsonLinesAnalytics(FileStore store, Func<DateTime>? utcClock = null)
    {
        _path = store.PathOf(FileName);
        _clock = utcClock ?? (() => DateTime.UtcNow);
    }

    public JsonLinesAnalytics(string dataFolder, Func<DateTime>? utcClock = null) : this(new FileStore(dataFolder), utcClock) { }

    /// <summary>Size at which the file is rotated (1 MiB: thousands of levels' worth of events).</summary>
    public long MaxFileBytes { get; set; } = 1 << 20;

    /// <summary>Also write each event to the log.</summary>
    public bool EchoToLog { get; set; }

    public string FilePath => _path;

    public void LevelStart(int level) => Write("levelStart", null, level, null);
    public void LevelComplete(int level, IReadOnlyDictionary<string, object?>? data = null) => Write("levelComplete", null, level, data);
    public void LevelFail(int level, IReadOnlyDictionary<string, object?>? data = null) => Write("levelFail", null, level, data);
    public void Custom(string name, IReadOnlyDictionary<string, object?>? data = null) => Write("custom", name ?? "", null, data);

    private void Write(string kind, string? name, int? level, IReadOnlyDictionary<string, object?>? data)
    {
        string line;
        try { line = Format(kind, name, level, data); }
        catch (Exception e) { Log.Warn($"analytics event '{name ?? kind}' dropped: {e.Message}"); return; }
        if (EchoToLog) Log.Info("analytics: " + line);
        try
        {
            lock (_lock)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
                var info = new FileInfo(_path);
                if (info.Exists && info.Length > 0 && info.Length + Encoding.UTF8.GetByteCount(line) + 1 > MaxFileBytes)
                    File.Move(_path, _path + ".1", overwrite: true);
                File.AppendAllText(_path, line + "\n", new UTF8Encoding(false));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"analytics event '{name ?? kind}' not written: {e.Message}");
        }
    }

    private string Format(string kind, string? name, int? level, IReadOnlyDictionary<string, object?>? data)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", _clock().ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            w.WriteString("event", kind);
            if (name != null) w.WriteString("name", name);
            if (level != null) w.WriteNumber("level", level.Value);
            if (data != null)
            {
                w.WriteStartObject("data");
                foreach (var (k, v) in data)
                {
                    w.WritePropertyName(k);
                    WriteValue(w, v);
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static void WriteValue(Utf8JsonWriter w, object? v)
    {
        switch (v)
        {
            case null: w.WriteNullValue(); break;
            case bool b: w.WriteBooleanValue(b); break;
            case string s: w.WriteStringValue(s); break;
            case int or long or short or byte or sbyte or ushort or uint: w.WriteNumberValue(Convert.ToInt64(v, CultureInfo.InvariantCulture)); break;
            case ulong u: w.WriteNumberValue(u); break;
            case float f: if (float.IsFinite(f)) w.WriteNumberValue(f); else w.WriteNullValue(); break;
            case double d: if (double.IsFinite(d)) w.WriteNumberValue(d); else w.WriteNullValue(); break;
            case decimal m: w.WriteNumberValue(m); break;
            case Enum e: w.WriteStringValue(e.ToString()); break;
            default: w.WriteStringValue(Convert.ToString(v, CultureInfo.InvariantCulture)); break;
        }
    }
}
