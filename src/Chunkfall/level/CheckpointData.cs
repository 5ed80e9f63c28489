using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Chunkfall.Level;

/// <summary>
/// The data of a checkpoint's analytics event, {"level": n, "checkPointNumber": k}, as a read-only map of its two
/// entries. A level sends one at every checkpoint: this one object is all it makes (the numbers are boxed once
/// for good, and the map is its own first enumerator), where a dictionary made a table, its entries and two boxes.
/// </summary>
public sealed class CheckpointData : IReadOnlyDictionary<string, object?>, IEnumerator<KeyValuePair<string, object?>>
{
    public const string LevelKey = "level", NumberKey = "checkPointNumber";

    private static readonly object[] Boxed = Enumerable.Range(0, 64).Select(i => (object)i).ToArray();

    private readonly object level, number;
    // Idle (not being walked), before the first entry, at entry 0 or 1, past the end.
    private const int Idle = -1, BeforeFirst = -2, Done = 2;
    private int walk = Idle;

    public CheckpointData(int level, int checkPointNumber) : this(box(level), box(checkPointNumber)) { }

    private CheckpointData(object level, object number) => (this.level, this.number) = (level, number);

    private static object box(int v) => v >= 0 && v < Boxed.Length ? Boxed[v] : v;

    public int Count => 2;
    public IEnumerable<string> Keys => new[] { LevelKey, NumberKey };
    public IEnumerable<object?> Values => new[] { level, number };

    public object? this[string key] => TryGetValue(key, out var v) ? v : throw new KeyNotFoundException(key);

    public bool ContainsKey(string key) => key == LevelKey || key == NumberKey;

    public bool TryGetValue(string key, [MaybeNullWhen(false)] out object? value)
    {
        value = key == LevelKey ? level : key == NumberKey ? number : null;
        return value != null;
    }

    public IEnumerator<KeyValuePair<string, object?>> GetEnumerator()
    {
        // A second walk while one is going on gets an enumerator of its own.
        var walker = walk == Idle ? this : new CheckpointData(level, number);
        walker.walk = BeforeFirst;
        return walker;
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    // Walked as its own enumerator: before the first entry, then the level, then the number.
    public KeyValuePair<string, object?> Current => walk switch
    {
        0 => new(LevelKey, level),
        1 => new(NumberKey, number),
        _ => default,
    };

    object IEnumerator.Current => Current;

    public bool MoveNext()
    {
        if (walk == Idle || walk == Done) return false;
        walk = walk == BeforeFirst ? 0 : walk + 1;
        return walk < Done;
    }

    public void Reset() => walk = BeforeFirst;

    public void Dispose() => walk = Idle;
}
