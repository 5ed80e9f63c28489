using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Chunkfall.Engine.Storage;

/// <summary>
/// Persistent key-value settings (ints, floats and strings) kept in one JSON file of a <see cref="FileStore"/>:
/// {"ints":{…},"floats":{…},"strings":{…}}. A key holds one kind of value at a time; asking for another
/// kind gives the default.
/// <para>
/// Write-through (the default) saves the file atomically on every set that changes a value. With
/// write-through off, sets only mark the store dirty and <see cref="Flush"/> saves them; the owner must
/// then call it at scene changes and on exit. Sets that repeat the stored value never touch the disk.
/// </para>
/// <para>
/// A damaged settings file is renamed aside ("settings.json.corrupt-…") and the store starts from defaults.
/// A float that is not finite (NaN, an infinity) is no setting any screen can use: setting one removes the
/// key, and a file holding one loads without it, so the owner writes its default again.
/// A failed save is logged and retried by the next flush; it never throws into the game.
/// </para>
/// </summary>
public sealed class SettingsStore
{
    enum Kind : byte { Int, Float, String }

    readonly record struct Entry(Kind Kind, int Int, float Float, string? Text);

    static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    readonly FileStore files;
    readonly Action<string> log;
    readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);

    public SettingsStore(FileStore files, string fileName = "settings.json", bool writeThrough = true, Action<string>? log = null)
    {
        ArgumentNullException.ThrowIfNull(files);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        this.files = files;
        this.log = log ?? (_ => { });
        FileName = fileName;
        WriteThrough = writeThrough;
        Load();
    }

    public string FileName { get; }

    /// <summary>Whether each changing set saves the file at once.</summary>
    public bool WriteThrough { get; set; }

    /// <summary>True while there are changes the file does not hold yet.</summary>
    public bool IsDirty { get; private set; }

    public bool HasKey(string key) => entries.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        entries.TryGetValue(key, out Entry e) && e.Kind == Kind.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        entries.TryGetValue(key, out Entry e) && e.Kind == Kind.Float ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        entries.TryGetValue(key, out Entry e) && e.Kind == Kind.String ? e.Text! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0f, null));

    /// <summary>Stores a float; a NaN or an infinity is no setting, and removes the key (its owner's default applies).</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) DeleteKey(key);
        else Set(key, new Entry(Kind.Float, 0, value, null));
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Entry(Kind.String, 0, 0f, value));
    }

    public void DeleteKey(string key)
    {
        if (entries.Remove(key))
            Changed();
    }

    /// <summary>Saves pending changes. Returns false (and stays dirty) when the file could not be written.</summary>
    public bool Flush()
    {
        if (!IsDirty)
            return true;
        try
        {
            files.WriteAllBytes(FileName, Serialize());
            IsDirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"settings: could not write {FileName}: {e.Message}");
            return false;
        }
    }

    void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Bitwise float comparison: 0 vs -0 is a change.
        if (entries.TryGetValue(key, out Entry old) && old.Kind == entry.Kind && old.Int == entry.Int &&
            BitConverter.SingleToInt32Bits(old.Float) == BitConverter.SingleToInt32Bits(entry.Float) &&
            old.Text == entry.Text)
            return;
        entries[key] = entry;
        Changed();
    }

    void Changed()
    {
        IsDirty = true;
        if (WriteThrough)
            Flush();
    }

    void Load()
    {
        if (!files.Exists(FileName))
            return;
        try
        {
            Parse(files.ReadAllText(FileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException
                                      or InvalidOperationException or System.Text.DecoderFallbackException)
        {
            entries.Clear();
            string? kept = null;
            try { kept = files.KeepAside(FileName, "corrupt"); }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { }
            log($"settings: {FileName} is unreadable ({e.Message}); starting from defaults" +
                (kept != null ? $", damaged file kept as {kept}" : ""));
        }
    }

    void Parse(string text)
    {
        using JsonDocument document = JsonDocument.Parse(text);
        JsonElement root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new JsonException("settings file is not a JSON object");
        foreach (JsonProperty section in root.EnumerateObject())
        {
            Kind kind;
            switch (section.Name)
            {
                case "ints": kind = Kind.Int; break;
                case "floats": kind = Kind.Float; break;
                case "strings": kind = Kind.String; break;
                default: continue; // written by a newer build: not ours to judge
            }
            if (section.Value.ValueKind != JsonValueKind.Object)
                throw new JsonException($"section \"{section.Name}\" is not an object");
            foreach (JsonProperty item in section.Value.EnumerateObject())
            {
                if (kind == Kind.Float && ReadFloat(item.Value) is var f && !float.IsFinite(f))
                {
                    log($"settings: \"{item.Name}\" is {f.ToString(CultureInfo.InvariantCulture)}; using its default");
                    entries.Remove(item.Name);
                    continue;
                }
                entries[item.Name] = kind switch
                {
                    Kind.Int => new Entry(Kind.Int, item.Value.GetInt32(), 0f, null),
                    Kind.Float => new Entry(Kind.Float, 0, ReadFloat(item.Value), null),
                    _ => new Entry(Kind.String, 0, 0f, item.Value.ValueKind == JsonValueKind.String
                        ? item.Value.GetString()!
                        : throw new JsonException($"\"{item.Name}\" is not a string")),
                };
            }
        }
    }

    // JSON has no NaN or infinities; they are stored as the strings .NET formats them as.
    static float ReadFloat(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.String)
            return value.GetSingle();
        if (float.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && !float.IsFinite(f))
            return f;
        throw new JsonException("a float written as text must be NaN or infinite");
    }

    // A save (a tutorial seen in play) is written from a kept buffer, its keys sorted in a kept list: no text,
    // query or sort buffer is made for it.
    readonly System.Buffers.ArrayBufferWriter<byte> saved = new(512);
    Utf8JsonWriter? savedWriter;
    readonly List<string> sortedKeys = new();

    ReadOnlySpan<byte> Serialize()
    {
        saved.ResetWrittenCount();
        var writer = savedWriter ??= new Utf8JsonWriter(saved, WriterOptions);
        writer.Reset(saved);
        writer.WriteStartObject();
        WriteSection(writer, "ints", Kind.Int);
        WriteSection(writer, "floats", Kind.Float);
        WriteSection(writer, "strings", Kind.String);
        writer.WriteEndObject();
        writer.Flush();
        return saved.WrittenSpan;
    }

    void WriteSection(Utf8JsonWriter writer, string name, Kind kind)
    {
        sortedKeys.Clear();
        foreach (var (key, e) in entries)
            if (e.Kind == kind) sortedKeys.Add(key);
        sortedKeys.Sort(StringComparer.Ordinal);
        writer.WriteStartObject(name);
        foreach (var key in sortedKeys)
        {
            var e = entries[key];
            writer.WritePropertyName(key);
            switch (kind)
            {
                case Kind.Int: writer.WriteNumberValue(e.Int); break;
                case Kind.Float:
                    if (float.IsFinite(e.Float)) writer.WriteNumberValue(e.Float);
                    else writer.WriteStringValue(e.Float.ToString(CultureInfo.InvariantCulture));
                    break;
                default: writer.WriteStringValue(e.Text); break;
            }
        }
        writer.WriteEndObject();
    }
}
