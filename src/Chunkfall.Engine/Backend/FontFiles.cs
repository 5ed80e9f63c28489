namespace Chunkfall.Engine.Backend;

/// <summary>
/// Finds the TTF fonts the game draws its text with: the copies installed beside the game (fonts/),
/// else the system's DejaVu fonts.
/// </summary>
public static class FontFiles
{
    public const string Regular = "DejaVuSans.ttf";
    public const string Bold = "DejaVuSans-Bold.ttf";
    private const string SystemFolder = "/usr/share/fonts/truetype/dejavu";

    /// <summary>The path of a font file, or null when it is nowhere to be found.</summary>
    public static string? Find(string fileName = Regular)
    {
        foreach (var dir in new[] { Path.Combine(AppContext.BaseDirectory, "fonts"), AppContext.BaseDirectory, SystemFolder })
        {
            var p = Path.Combine(dir, fileName);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>The bytes of a font file; throws naming the places looked in when it is missing.</summary>
    public static byte[] Read(string fileName = Regular)
    {
        var p = Find(fileName) ?? throw new FileNotFoundException(
            $"font '{fileName}' is neither in {Path.Combine(AppContext.BaseDirectory, "fonts")} nor in {SystemFolder} (package fonts-dejavu-core)");
        return File.ReadAllBytes(p);
    }
}
