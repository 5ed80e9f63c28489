using System.Text;

namespace Chunkfall.Engine.Storage;

/// <summary>
/// Whole-file writes that either fully replace the old file or leave it untouched.
/// The new content goes to a temporary file in the same folder, is flushed to disk, and is then
/// renamed over the target; a rename within one folder is atomic, so a crash or a kill mid-write
/// never leaves a half-written target behind.
/// </summary>
public static class AtomicFile
{
    static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Writes <paramref name="text"/> as UTF-8 (no byte-order mark), replacing the file atomically.</summary>
    public static void WriteAllText(string path, string text)
    {
        byte[] bytes = Utf8NoBom.GetBytes(text);
        Write(path, stream => stream.Write(bytes, 0, bytes.Length));
    }

    /// <summary>
    /// Lets <paramref name="writeContent"/> fill a temporary file, then renames it over <paramref name="path"/>.
    /// If the callback or the flush throws, the temporary file is removed and the target keeps its old content.
    /// Creates the folder when it is missing.
    /// </summary>
    public static void Write(string path, Action<Stream> writeContent)
    {
        string fullPath = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(fullPath)
            ?? throw new ArgumentException("path has no folder", nameof(path));
        Directory.CreateDirectory(folder);

        // Hidden, unique name beside the target: same file system, so the rename cannot turn into a copy.
        string temp = Path.Combine(folder, "." + Path.GetFileName(fullPath) + "." + Guid.NewGuid().ToString("N")[..12] + ".tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                writeContent(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, fullPath, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
