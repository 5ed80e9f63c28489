using Chunkfall.Engine.Core;
using FontStashSharp;

namespace Chunkfall.Engine.UI;

/// <summary>
/// The TTF fonts of one runtime, by file name without extension ("DejaVuSans-Bold"). A font is looked up in
/// the game's content folder first (content/fonts next to the executable), then in fonts/ next to the executable
/// (where the build installs the DejaVu copies), then in the system's DejaVu folder.
/// Glyphs are rasterised per pixel size on first use; measuring needs no graphics device.
/// </summary>
public sealed class UiFonts
{
    public const string DefaultFont = "DejaVuSans-Bold";
    /// <summary>Where the fonts-dejavu-core package puts its files.</summary>
    public const string SystemFontDirectory = "/usr/share/fonts/truetype/dejavu";

    private readonly Dictionary<string, FontSystem?> _systems = new(StringComparer.Ordinal);
    private readonly Dictionary<(string, int), SpriteFontBase> _fonts = new();

    /// <summary>Searched first; defaults to content/fonts beside the executable.</summary>
    public string ContentDirectory { get; set; } = Path.Combine(AppContext.BaseDirectory, "content", "fonts");

    public static UiFonts Of(Runtime runtime)
    {
        var f = runtime.Services.Get<UiFonts>();
        if (f == null) { f = new UiFonts(); runtime.Services.Set(f); }
        return f;
    }

    /// <summary>The file a font name resolves to, or null when it is nowhere.</summary>
    public string? FindFile(string name)
    {
        foreach (var dir in new[] { ContentDirectory, Path.Combine(AppContext.BaseDirectory, "fonts"), SystemFontDirectory })
        {
            var path = Path.Combine(dir, name + ".ttf");
            if (File.Exists(path)) return path;
        }
        return null;
    }

    /// <summary>The font at a whole pixel size, or null (logged once) when its file is missing.</summary>
    public SpriteFontBase? Get(string name, int pixelSize)
    {
        if (_fonts.TryGetValue((name, pixelSize), out var f)) return f;
        if (!_systems.TryGetValue(name, out var fs))
        {
            var file = FindFile(name);
            if (file == null)
            {
                Log.Error($"font '{name}' is missing: looked in {ContentDirectory} and {SystemFontDirectory}");
                fs = null;
            }
            else
            {
                // Glyph pages of 1 MB instead of the default 4 MB: the game's texts fill less than one, and a software
                // GL driver keeps every texture in the process's memory. A font that needs more gets more pages.
                fs = new FontSystem(new FontSystemSettings { TextureWidth = 512, TextureHeight = 512 });
                fs.AddFont(File.ReadAllBytes(file));
            }
            _systems[name] = fs;
        }
        if (fs == null) return null;
        f = fs.GetFont(pixelSize);
        _fonts[(name, pixelSize)] = f;
        return f;
    }
}
