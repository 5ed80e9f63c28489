using System.Buffers;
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
    private readonly string _folder;
    private readonly Func<DateTime> _clock;
    /// <summary>
    /// Keeps appends made through this instance from different threads from interleaving.
    /// </summary>
    private readonly object _lock = new();

    public JsonLinesAnalytics(FileStore store, Func<DateTime>? utcClock = null)
    {
        _path = store.PathOf(FileName);
        _folder = Path.GetDirectoryName(_path)!;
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
    /// <summary>
    /// A null name becomes "" because Format leaves out "name" only when it is null; custom events
    /// therefore always carry one.
    /// </summary>
    public void Custom(string name, IReadOnlyDictionary<string, object?>? data = null) => Write("custom", name ?? "", null, data);

    // One line is formatted into a kept buffer and appended as bytes: an event (a checkpoint in play) makes no
    // stream, writer or text of its own.
    private readonly ArrayBufferWriter<byte> _line = new(256);
    private Utf8JsonWriter? _writer;

    private void Write(string kind, string? name, int? level, IReadOnlyDictionary<string, object?>? data)
    {
        lock (_lock)
        {
            try { Format(kind, name, level, data); }
            catch (Exception e) { Log.Warn($"analytics event '{name ?? kind}' dropped: {e.Message}"); return; }
            var line = _line.WrittenSpan;
            if (EchoToLog) Log.Info("analytics: " + Encoding.UTF8.GetString(line));
            try
            {
                long length;
                // The folder is made when an append finds it missing, not before every event (that allocates).
                try { length = Append(line, rotateFirst: false); }
                catch (DirectoryNotFoundException)
                {
                    Directory.CreateDirectory(_folder);
                    length = Append(line, rotateFirst: false);
                }
                if (length < 0) Append(line, rotateFirst: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warn($"analytics event '{name ?? kind}' not written: {e.Message}");
            }
        }
    }

    /// <summary>
    /// Appends the line and its newline; -1 (nothing written) when the file holds something and the line would
    /// take it past <see cref="MaxFileBytes"/>, unless <paramref name="rotateFirst"/> moved it aside first.
    /// The file stays open between events (opening it makes a handle each time); it is opened again when it
    /// has gone from its path (its folder removed, say), so the line lands in the file players and tools see.
    /// </summary>
    private long Append(ReadOnlySpan<byte> line, bool rotateFirst)
    {
        if (rotateFirst)
        {
            Close();
            File.Move(_path, _path + ".1", overwrite: true);
        }
        if (_file != null && !File.Exists(_path)) Close();
        var file = _file ??= File.OpenHandle(_path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        try
        {
            long length = RandomAccess.GetLength(file);
            if (!rotateFirst && length > 0 && length + line.Length > MaxFileBytes) return -1;
            RandomAccess.Write(file, line, length);
            return length + line.Length;
        }
        catch
        {
            // The next event starts from a fresh handle.
            Close();
            throw;
        }
    }

    private Microsoft.Win32.SafeHandles.SafeFileHandle? _file;

    private void Close()
    {
        _file?.Dispose();
        _file = null;
    }

    /// <summary>The event as one JSON line, newline included, into <see cref="_line"/>.</summary>
    private void Format(string kind, string? name, int? level, IReadOnlyDictionary<string, object?>? data)
    {
        _line.ResetWrittenCount();
        var w = _writer ??= new Utf8JsonWriter(_line);
        w.Reset(_line);
        try
        {
            w.WriteStartObject();
            Span<char> time = stackalloc char[32];
            _clock().ToUniversalTime().TryFormat(time, out int n, "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
            w.WriteString("time", time[..n]);
            w.WriteString("event", kind);
            if (name != null) w.WriteString("name", name);
            if (level != null) w.WriteNumber("level", level.Value);
            if (data != null)
            {
                w.WriteStartObject("data");
                // A dictionary is walked by its own enumerator: through the interface it would be boxed per event.
                if (data is Dictionary<string, object?> dictionary)
                    foreach (var (k, v) in dictionary) WriteEntry(w, k, v);
                else
                    foreach (var (k, v) in data) WriteEntry(w, k, v);
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.Flush();
        }
        catch
        {
            // A half-written object leaves the writer mid-document: the next event starts a fresh one.
            _writer = null;
            throw;
        }
        _line.Write("\n"u8);
    }

    private static void WriteEntry(Utf8JsonWriter w, string key, object? v)
    {
        w.WritePropertyName(key);
        WriteValue(w, v);
    }

    private static void WriteValue(Utf8JsonWriter w, object? v)
    {
        switch (v)
        {
            case null: w.WriteNullValue(); break;
            case bool b: w.WriteBooleanValue(b); break;
            case string s: w.WriteStringValue(s); break;
            // These types all fit in a long, even the largest uint, 4294967295. A ulong may not,
            // so it has its own case.
            case int or long or short or byte or sbyte or ushort or uint: w.WriteNumberValue(Convert.ToInt64(v, CultureInfo.InvariantCulture)); break;
            case ulong u: w.WriteNumberValue(u); break;
            // The writer throws on NaN and infinity, which would drop the whole event; null loses
            // only this value.
            case float f: if (float.IsFinite(f)) w.WriteNumberValue(f); else w.WriteNullValue(); break;
            case double d: if (double.IsFinite(d)) w.WriteNumberValue(d); else w.WriteNullValue(); break;
            case decimal m: w.WriteNumberValue(m); break;
            case Enum e: w.WriteStringValue(e.ToString()); break;
            default: w.WriteStringValue(Convert.ToString(v, CultureInfo.InvariantCulture)); break;
        }
    }
}
