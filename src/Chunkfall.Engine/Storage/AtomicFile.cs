using System.Runtime.InteropServices;
using System.Text;
using System.Text.RegularExpressions;

namespace Chunkfall.Engine.Storage;

/// <summary>
/// Whole-file writes that either fully replace the old file or leave it untouched.
/// The new content goes to a temporary file in the same folder, is flushed to disk, and is then
/// renamed over the target; a rename within one folder is atomic, so a crash or a kill mid-write
/// never leaves a half-written target behind. The folder is flushed after the rename, so the new name
/// itself survives a power cut, not only the bytes behind it.
/// </summary>
public static partial class AtomicFile
{
    static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Writes <paramref name="text"/> as UTF-8 (no byte-order mark), replacing the file atomically.</summary>
    public static void WriteAllText(string path, string text)
    {
        byte[] bytes = Utf8NoBom.GetBytes(text);
        Write(path, stream => stream.Write(bytes, 0, bytes.Length));
    }

    /// <summary>
    /// Writes <paramref name="bytes"/>, replacing the file atomically like <see cref="Write"/>, straight through
    /// the file's handle: a settings save in play makes no stream, buffer or copy of the content.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var (fullPath, folder, temp) = Beside(path);
        try
        {
            using (var file = File.OpenHandle(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                RandomAccess.Write(file, bytes, 0);
                RandomAccess.FlushToDisk(file);
            }
            File.Move(temp, fullPath, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        FlushFolder(folder);
    }

    /// <summary>The target's full path, its folder (made when missing) and a new temporary name beside it.</summary>
    static (string fullPath, string folder, string temp) Beside(string path)
    {
        string fullPath = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(fullPath)
            ?? throw new ArgumentException("path has no folder", nameof(path));
        Directory.CreateDirectory(folder);
        // Hidden, unique name beside the target: same file system, so the rename cannot turn into a copy.
        string temp = Path.Combine(folder, "." + Path.GetFileName(fullPath) + "." + Guid.NewGuid().ToString("N")[..12] + ".tmp");
        return (fullPath, folder, temp);
    }

    /// <summary>
    /// Lets <paramref name="writeContent"/> fill a temporary file, then renames it over <paramref name="path"/>.
    /// If the callback or the flush throws, the temporary file is removed and the target keeps its old content.
    /// Creates the folder when it is missing.
    /// </summary>
    public static void Write(string path, Action<Stream> writeContent)
    {
        var (fullPath, folder, temp) = Beside(path);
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
        FlushFolder(folder);
    }

    /// <summary>
    /// Flushes a folder's entries (the names in it) to disk; false where that cannot be done (Windows, which
    /// has no such call, or an error: the rename has happened either way).
    /// </summary>
    public static bool FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return false;
        int fd = open(folder, 0 /* O_RDONLY */);
        if (fd < 0) return false;
        try { return fsync(fd) == 0; }
        finally { close(fd); }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc")]
    private static extern int close(int fd);

    /// <summary>The temporary names <see cref="Write"/> uses: ".NAME.&lt;12 hex digits&gt;.tmp".</summary>
    [GeneratedRegex(@"^\..+\.[0-9a-f]{12}\.tmp$")]
    private static partial Regex TemporaryName();

    /// <summary>
    /// Deletes the temporary files that writes killed before their rename left in <paramref name="folder"/>;
    /// returns how many. Call at start-up, before anything writes there.
    /// </summary>
    public static int RemoveLeftovers(string folder)
    {
        if (!Directory.Exists(folder)) return 0;
        int removed = 0;
        foreach (var file in Directory.EnumerateFiles(folder, ".*.tmp"))
            if (TemporaryName().IsMatch(Path.GetFileName(file)) && TryDelete(file)) removed++;
        return removed;
    }

    static bool TryDelete(string path)
    {
        try { File.Delete(path); return true; }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }
}
