using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Chunkfall.Engine.Storage;

/// <summary>
/// JSON form of plain records: the public instance fields of a class, keyed by field name.
/// Writing is compact (no whitespace) with the fields in declaration order (base class first), so the
/// text is stable and can be compared byte for byte. Reading accepts keys in any order, leaves fields
/// whose key is missing at the value the record's constructor gave them, and ignores unknown keys.
/// Supported field types: bool, int, long, float, double, string.
/// </summary>
public static class JsonRecord
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = false,
        // The text goes to files and REST bodies, never into HTML: keep '+', '<', accents etc. readable.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
    };

    /// <summary>The compact JSON object for <paramref name="record"/>. Non-finite floats are rejected.</summary>
    public static string Write(object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            foreach (FieldInfo field in FieldsOf(record.GetType()))
            {
                writer.WritePropertyName(field.Name);
                WriteValue(writer, field, field.GetValue(record));
            }
            writer.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// A new record filled from <paramref name="json"/>. Throws <see cref="JsonException"/> when the text
    /// is not a JSON object or a known key holds a value of the wrong kind.
    /// </summary>
    public static T Read<T>(string json) where T : new()
    {
        var record = new T();
        ReadInto(json, record);
        return record;
    }

    /// <summary>Sets the fields of <paramref name="record"/> named by the keys of <paramref name="json"/>.</summary>
    public static void ReadInto(string json, object record)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(record);
        FieldInfo[] fields = FieldsOf(record.GetType());

        JsonDocument document;
        try { document = JsonDocument.Parse(json, DocumentOptions); }
        catch (ArgumentException e)
        {
            // The text itself holds a lone surrogate (text decoded leniently, e.g. a network answer).
            throw new JsonException(e.Message, e);
        }
        using var _ = document;
        JsonElement root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new JsonException($"expected a JSON object, found {root.ValueKind}");

        // Parse every known value before assigning any, so a bad value leaves the record untouched.
        var values = new (FieldInfo field, object? value)[fields.Length];
        var seen = new bool[fields.Length];
        try
        {
            ReadFields(root, fields, values, seen);
        }
        catch (InvalidOperationException e)
        {
            // A key or string holding an escaped lone surrogate, which no .NET string may carry out of the reader.
            throw new JsonException(e.Message, e);
        }
        for (int i = 0; i < fields.Length; i++)
            if (seen[i])
                values[i].field.SetValue(record, values[i].value);
    }

    static void ReadFields(JsonElement root, FieldInfo[] fields, (FieldInfo field, object? value)[] values, bool[] seen)
    {
        foreach (JsonProperty property in root.EnumerateObject())
        {
            int index = Array.FindIndex(fields, f => f.Name == property.Name);
            if (index < 0)
                continue;
            values[index] = (fields[index], ReadValue(fields[index], property.Value));
            seen[index] = true;
        }
    }

    /// <summary>Public instance fields in declaration order, base class fields first.</summary>
    public static IReadOnlyList<FieldInfo> Fields(Type type) => FieldsOf(type);

    static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var chain = new List<Type>();
        for (Type? c = t; c != null && c != typeof(object); c = c.BaseType)
            chain.Insert(0, c);
        var result = new List<FieldInfo>();
        foreach (Type c in chain)
        {
            // Metadata tokens follow source order within a type; GetFields itself promises no order.
            FieldInfo[] declared = c.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly);
            Array.Sort(declared, (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (FieldInfo f in declared)
            {
                if (f.IsInitOnly || f.IsLiteral)
                    continue;
                if (!IsSupported(f.FieldType))
                    throw new NotSupportedException($"{t.Name}.{f.Name}: field type {f.FieldType.Name} has no JSON record form");
                result.Add(f);
            }
        }
        return result.ToArray();
    });

    static bool IsSupported(Type type) =>
        type == typeof(bool) || type == typeof(int) || type == typeof(long) ||
        type == typeof(float) || type == typeof(double) || type == typeof(string);

    static void WriteValue(Utf8JsonWriter writer, FieldInfo field, object? value)
    {
        switch (value)
        {
            case null: writer.WriteNullValue(); break;
            case bool b: writer.WriteBooleanValue(b); break;
            case int i: writer.WriteNumberValue(i); break;
            case long l: writer.WriteNumberValue(l); break;
            case float f:
                if (!float.IsFinite(f)) throw new ArgumentException($"{field.Name} is {f}, which JSON cannot hold");
                writer.WriteNumberValue(f); break;
            case double d:
                if (!double.IsFinite(d)) throw new ArgumentException($"{field.Name} is {d}, which JSON cannot hold");
                writer.WriteNumberValue(d); break;
            case string s: writer.WriteStringValue(s); break;
            default: throw new NotSupportedException(field.FieldType.Name);
        }
    }

    static object? ReadValue(FieldInfo field, JsonElement value)
    {
        Type type = field.FieldType;
        if (type == typeof(string))
        {
            if (value.ValueKind == JsonValueKind.String) return value.GetString();
            if (value.ValueKind == JsonValueKind.Null) return null;
        }
        else if (type == typeof(bool))
        {
            if (value.ValueKind == JsonValueKind.True) return true;
            if (value.ValueKind == JsonValueKind.False) return false;
        }
        else if (value.ValueKind == JsonValueKind.Number)
        {
            if (type == typeof(int) && value.TryGetInt32(out int i)) return i;
            if (type == typeof(long) && value.TryGetInt64(out long l)) return l;
            if (type == typeof(float) && value.TryGetSingle(out float f) && float.IsFinite(f)) return f;
            if (type == typeof(double) && value.TryGetDouble(out double d) && double.IsFinite(d)) return d;
        }
        throw new JsonException($"\"{field.Name}\" cannot hold {Describe(value)} (expects {type.Name})");
    }

    static string Describe(JsonElement value)
    {
        string raw = value.GetRawText();
        return raw.Length <= 40 ? raw : raw[..40] + "…";
    }
}
