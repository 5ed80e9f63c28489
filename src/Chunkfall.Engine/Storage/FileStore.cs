using System.Globalization;
using System.Text;

namespace Chunkfall.Engine.Storage;

/// <summary>
/// Text files in one persistent data folder, addressed by names relative to that folder.
/// Writes replace files atomically (see <see cref="AtomicFile"/>); the folder is created on the first write.
/// </summary>
public sealed class FileStore
{
    // Strict decoding: invalid bytes are a damaged file, not text to be patched with replacement characters.
    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    public FileStore(string root)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        Root = Path.GetFullPath(root);
    }

    /// <summary>Absolute path of the data folder.</summary>
    public string Root { get; }

    /// <summary>Absolute path of a file in the data folder.</summary>
    public string PathOf(string name) => Path.Combine(Root, name);

    /// <summary>True when anything is at that name: a file, or a folder or device that <see cref="ReadAllText"/> refuses.</summary>
    public bool Exists(string name)
    {
        string path = PathOf(name);
        return File.Exists(path) || Directory.Exists(path);
    }

    /// <summary>Deletes what writes killed mid-way left behind (see <see cref="AtomicFile.RemoveLeftovers"/>); returns how many.</summary>
    public int RemoveLeftovers() => AtomicFile.RemoveLeftovers(Root);

    /// <summary>True when a folder has the name (nothing a record can be read from or written over).</summary>
    public bool IsFolder(string name) => Directory.Exists(PathOf(name));

    /// <summary>
    /// Reads the whole file as UTF-8 (a leading byte-order mark is skipped).
    /// Throws <see cref="FileNotFoundException"/> when it is missing,
    /// <see cref="IOException"/> when a folder has the name, and
    /// <see cref="DecoderFallbackException"/> when it is not valid UTF-8.
    /// </summary>
    public string ReadAllText(string name)
    {
        string path = PathOf(name);
        if (Directory.Exists(path))
            throw new IOException($"{name} is a folder, not a file");
        // A FIFO or a device reports no length, and opening a FIFO waits for a writer for ever:
        // an entry with no bytes is read as empty text without being opened.
        var info = new FileInfo(path);
        if (!info.Exists)
            throw new FileNotFoundException($"{name} does not exist", path);
        if (info.Length == 0)
            return "";
        byte[] bytes = File.ReadAllBytes(path);
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith(Utf8Bom))
            span = span[Utf8Bom.Length..];
        return StrictUtf8.GetString(span);
    }

    /// <summary>Writes the whole file as UTF-8, atomically replacing any old content.</summary>
    public void WriteAllText(string name, string text) => AtomicFile.WriteAllText(PathOf(name), text);

    /// <summary>Writes the whole file from <paramref name="bytes"/>, atomically replacing any old content.</summary>
    public void WriteAllBytes(string name, ReadOnlySpan<byte> bytes) => AtomicFile.WriteAllBytes(PathOf(name), bytes);

    /// <summary>Deletes the file; returns false when there was none (which is not an error).</summary>
    public bool Delete(string name)
    {
        string path = PathOf(name);
        if (!File.Exists(path))
            return false;
        File.Delete(path);
        return true;
    }

    /// <summary>
    /// Renames a file out of the way so nothing overwrites it, e.g. a damaged file kept for inspection:
    /// "name.tag-20250101T120000123Z", with "-2", "-3"… added if that name is taken.
    /// Returns the new name (relative to the folder), or null when the file did not exist.
    /// </summary>
    public string? KeepAside(string name, string tag)
    {
        string path = PathOf(name);
        bool isFolder = Directory.Exists(path);
        if (!isFolder && !File.Exists(path))
            return null;
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        string baseName = name + "." + tag + "-" + stamp;
        string candidate = baseName;
        for (int n = 2; File.Exists(PathOf(candidate)) || Directory.Exists(PathOf(candidate)); n++)
            candidate = baseName + "-" + n.ToString(CultureInfo.InvariantCulture);
        if (isFolder) Directory.Move(path, PathOf(candidate));
        else File.Move(path, PathOf(candidate));
        return candidate;
    }
}
