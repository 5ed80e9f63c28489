namespace Chunkfall.CloudService;

/// <summary>
/// The device key is one path segment of the database URL ("/KEY.json"). A key that could name another
/// place (a separator, a dot segment), hide in a log (control characters) or blow up an index (length)
/// is refused before it reaches the store.
/// </summary>
public static class DeviceKeys
{
    public const int MaxLength = 128;

    /// <summary>
    /// The key from the raw request target ("/KEY.json?..."), percent-decoded once; null when the
    /// target is not one record's address or the key is not acceptable.
    /// </summary>
    public static string? FromTarget(string rawTarget)
    {
        int q = rawTarget.IndexOf('?');
        string path = q < 0 ? rawTarget : rawTarget[..q];
        const string suffix = ".json";
        if (path.Length < 2 || path[0] != '/' || !path.EndsWith(suffix, StringComparison.Ordinal)) return null;
        string encoded = path[1..^suffix.Length];
        if (encoded.Contains('/')) return null;
        string? key = Unescape(encoded);
        return key != null && IsAcceptable(key) ? key : null;
    }

    private static readonly System.Text.UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);

    /// <summary>Percent-decoding into UTF-8, strictly: a broken escape or bytes that are not UTF-8 give null.</summary>
    private static string? Unescape(string encoded)
    {
        var bytes = new List<byte>(encoded.Length);
        for (int i = 0; i < encoded.Length; i++)
        {
            char c = encoded[i];
            if (c == '%')
            {
                if (i + 2 >= encoded.Length || !char.IsAsciiHexDigit(encoded[i + 1]) || !char.IsAsciiHexDigit(encoded[i + 2])) return null;
                bytes.Add(Convert.ToByte(encoded.Substring(i + 1, 2), 16));
                i += 2;
            }
            else if (c > 0x7F) return null;   // a raw target is ASCII
            else bytes.Add((byte)c);
        }
        try { return StrictUtf8.GetString(bytes.ToArray()); }
        catch (System.Text.DecoderFallbackException) { return null; }
    }

    /// <summary>
    /// 1 to <see cref="MaxLength"/> characters; no '/', '\', control characters, '..', nor the characters
    /// a realtime-database key may not hold ('.', '#', '$', '[', ']').
    /// </summary>
    public static bool IsAcceptable(string key)
    {
        if (key.Length is 0 or > MaxLength) return false;
        foreach (char c in key)
        {
            if (char.IsControl(c)) return false;
            if (c is '/' or '\\' or '.' or '#' or '$' or '[' or ']') return false;
        }
        return true;
    }
}
