using Microsoft.Xna.Framework;
using System.Runtime.CompilerServices;

namespace Chunkfall.Engine.Rendering.Raster;

/// <summary>
/// One texture page: premultiplied RGBA bytes, rows top-down (ready for a texture upload). A window that has
/// uploaded the page may release the CPU copy (<see cref="ReleasePixels"/>): the page still names the sprites'
/// texture, but its pixels can no longer be read.
/// </summary>
public sealed class AtlasPage
{
    private byte[]? _pixels;

    public int Width { get; }
    public int Height { get; }

    /// <summary>The page's bytes; an error once they were released after the upload.</summary>
    public byte[] Pixels => _pixels ?? throw new InvalidOperationException(
        $"the pixels of this {Width}x{Height} atlas page were released after its upload to the GPU; nothing can read them any more");

    /// <summary>Whether the CPU copy is still here (false after <see cref="ReleasePixels"/>).</summary>
    public bool HasPixels => _pixels != null;

    public AtlasPage(int width, int height, byte[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.Length != width * height * 4) throw new ArgumentException("page pixels do not match its size", nameof(pixels));
        Width = width; Height = height; _pixels = pixels;
    }

    /// <summary>Drops the CPU copy of the pixels (4 bytes a pixel) once a GPU texture holds them.</summary>
    public void ReleasePixels() => _pixels = null;

    /// <summary>No scene needs the page now: its pixels are dropped and a texture made from it is to be freed
    /// (<see cref="Restore"/> brings it back). The sprites cut from it keep their rects.</summary>
    public bool IsEvicted { get; private set; }

    /// <summary>Bumped by <see cref="Evict"/> and <see cref="Restore"/>: a texture made at another generation is stale.</summary>
    public int Generation { get; private set; }

    public void Evict()
    {
        _pixels = null;
        IsEvicted = true;
        Generation++;
    }

    /// <summary>Gives an evicted page its pixels again (drawn anew: the same bytes as before).</summary>
    public void Restore(byte[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.Length != Width * Height * 4) throw new ArgumentException("page pixels do not match its size", nameof(pixels));
        _pixels = pixels;
        IsEvicted = false;
        Generation++;
    }

    /// <summary>The page as straight-alpha RGBA (what image files store).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public byte[] ToStraightAlpha()
    {
        var p = Pixels;
        var s = new byte[p.Length];
        for (int i = 0; i < p.Length; i += 4)
        {
            int a = p[i + 3];
            if (a == 0) continue;
            s[i] = (byte)Math.Min(255, (p[i] * 255 + a / 2) / a);
            s[i + 1] = (byte)Math.Min(255, (p[i + 1] * 255 + a / 2) / a);
            s[i + 2] = (byte)Math.Min(255, (p[i + 2] * 255 + a / 2) / a);
            s[i + 3] = (byte)a;
        }
        return s;
    }
}

/// <summary>Packed pages and the sprites cut from them, by name.</summary>
public sealed class Atlas
{
    public IReadOnlyList<AtlasPage> Pages { get; }
    public IReadOnlyDictionary<string, Sprite> Sprites { get; }

    public Atlas(IReadOnlyList<AtlasPage> pages, IReadOnlyDictionary<string, Sprite> sprites)
    {
        Pages = pages; Sprites = sprites;
    }

    /// <summary>Several atlases as one: their pages one after another, each sprite's page moved along with its
    /// atlas's pages. Sprite names must differ between the atlases.</summary>
    public static Atlas Merge(IEnumerable<Atlas> atlases)
    {
        var pages = new List<AtlasPage>();
        var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var a in atlases)
        {
            int first = pages.Count;
            pages.AddRange(a.Pages);
            foreach (var (name, s) in a.Sprites)
                if (!sprites.TryAdd(name, first == 0 ? s : s with { Page = s.Page + first }))
                    throw new ArgumentException($"sprite '{name}' is in two of the atlases merged");
        }
        return new Atlas(pages, sprites);
    }

    public Sprite this[string name] => Sprites.TryGetValue(name, out var s) ? s
        : throw new KeyNotFoundException($"no sprite named '{name}' in the atlas");

    public bool TryGet(string name, out Sprite sprite) => Sprites.TryGetValue(name, out sprite!);
}

/// <summary>
/// Collects named images and packs them into pages. Each image is surrounded by <c>padding</c> pixels that
/// repeat its edge pixels, so bilinear filtering at a sprite's border never picks up a neighbour. Images are
/// kept as 8-bit bytes until packed: a float image is trimmed and converted as it is added.
/// </summary>
public sealed class AtlasBuilder
{
    private sealed class Entry
    {
        public required string Name;
        public required Rgba8Image Image;
        public required Vector2 Pivot;
        public required SliceBorders Borders;
        public required bool Trim;   // still to be trimmed (byte images)
        public bool Empty;           // asked to be trimmed and nothing shows
        public PixelRect Used;       // part of the image that goes into the atlas
    }

    private readonly List<Entry> _entries = new();
    private readonly HashSet<string> _names = new(StringComparer.Ordinal);

    public int PageSize { get; }
    public int Padding { get; }
    public float PixelsPerUnit { get; }

    public AtlasBuilder(int pageSize = 2048, int padding = 2, float pixelsPerUnit = 128f)
    {
        PageSize = pageSize; Padding = padding; PixelsPerUnit = pixelsPerUnit;
    }

    public int Count => _entries.Count;

    /// <summary>The part of a <paramref name="width"/>×<paramref name="height"/> image that trimming keeps when
    /// <paramref name="visible"/> bounds what shows: that and one clear pixel around it, so the anti-aliased rim
    /// fades to nothing; the whole image when nothing shows.</summary>
    public static PixelRect TrimmedRect(PixelRect? visible, int width, int height)
    {
        if (visible is not { } b) return new PixelRect(0, 0, width, height);
        int x0 = Math.Max(0, b.X - 1), y0 = Math.Max(0, b.Y - 1);
        int x1 = Math.Min(width, b.Right + 1), y1 = Math.Min(height, b.Bottom + 1);
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>A pivot normalised over a <paramref name="width"/>×<paramref name="height"/> image ((0, 0)
    /// bottom-left, y up), normalised over its part <paramref name="cut"/> instead: the same pixel.</summary>
    public static Vector2 PivotInside(Vector2 pivot, int width, int height, PixelRect cut)
    {
        float px = pivot.X * width, pyUp = pivot.Y * height;
        float bottomUp = height - cut.Bottom;
        return new Vector2((px - cut.X) / cut.Width, (pyUp - bottomUp) / cut.Height);
    }

    /// <summary>Adds an image. <paramref name="pivot"/> is normalised over the image as given, (0, 0) bottom-left, y up.
    /// With <paramref name="trim"/> the clear margin (alpha up to 1/512) is cut away and the pivot moved so the
    /// sprite lands in the same place; sliced images are never trimmed. Only the kept part is stored, as bytes.</summary>
    public void Add(string name, PixelBuffer image, Vector2 pivot, SliceBorders borders = default, bool trim = false)
    {
        ArgumentNullException.ThrowIfNull(image);
        if (_names.Contains(name)) throw new ArgumentException($"sprite '{name}' was added twice");
        bool empty = false;
        if (trim && borders.IsNone)
        {
            var visible = image.OpaqueBounds();
            empty = visible == null;
            var kept = TrimmedRect(visible, image.Width, image.Height);
            pivot = PivotInside(pivot, image.Width, image.Height, kept);
            Add(name, image.ToRgba8Image(kept), pivot, borders);
        }
        else Add(name, image.ToRgba8Image(), pivot, borders);
        _entries[^1].Empty = empty;
    }

    /// <summary>Adds an 8-bit premultiplied image, kept as it is (not copied). With <paramref name="trim"/> the
    /// fully clear margin is cut away and the pivot moved, as for a float image.</summary>
    public void Add(string name, Rgba8Image image, Vector2 pivot, SliceBorders borders = default, bool trim = false)
    {
        ArgumentNullException.ThrowIfNull(image);
        if (!_names.Add(name)) throw new ArgumentException($"sprite '{name}' was added twice");
        _entries.Add(new Entry { Name = name, Image = image, Pivot = pivot, Borders = borders, Trim = trim && borders.IsNone });
    }

    public Atlas Build()
    {
        // Trimming scans every pixel, so it runs in parallel; each entry is independent.
        Parallel.ForEach(_entries, e =>
        {
            e.Used = new PixelRect(0, 0, e.Image.Width, e.Image.Height);
            if (!e.Trim) return;
            var visible = e.Image.OpaqueBounds();
            e.Empty = visible == null;
            e.Used = TrimmedRect(visible, e.Image.Width, e.Image.Height);
            e.Pivot = PivotInside(e.Pivot, e.Image.Width, e.Image.Height, e.Used);
        });

        foreach (var e in _entries)
            if (e.Empty) throw new ArgumentException($"sprite '{e.Name}' is empty");

        var items = _entries.Select(e => (e.Name, e.Used.Width, e.Used.Height)).ToArray();
        var placed = new AtlasPacker(PageSize, PageSize, Padding).Pack(items, out int pageCount);
        var size = PageSizes(placed, pageCount);
        // What fits one page is packed again into narrower ones while it still fits one: a set of a few wide
        // pictures needs no page of the full width. The fewest bytes win (the widest of equals).
        if (pageCount == 1)
            for (int w = PageSize / 2; w >= MinPageSide && items.All(it => it.Width <= w); w /= 2)
            {
                var narrow = new AtlasPacker(w, PageSize, Padding).Pack(items, out int n);
                if (n != 1) break;
                var narrowSize = PageSizes(narrow, 1);
                if ((long)narrowSize[0].W * narrowSize[0].H >= (long)size[0].W * size[0].H) continue;
                (placed, size) = (narrow, narrowSize);
            }
        var pixels = size.Select(s => new byte[s.W * s.H * 4]).ToArray();

        // Cells never overlap, so images can be copied in parallel.
        Parallel.For(0, _entries.Count, i =>
        {
            var p = placed[i];
            Blit(_entries[i].Image, _entries[i].Used, pixels[p.Page], size[p.Page].W, size[p.Page].H, p.Rect.X, p.Rect.Y);
        });

        var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            sprites[e.Name] = new Sprite(e.Name, placed[i].Page, placed[i].Rect, e.Pivot, PixelsPerUnit, e.Borders);
        }
        var pages = size.Select((s, i) => new AtlasPage(s.W, s.H, pixels[i])).ToArray();
        return new Atlas(pages, sprites);
    }

    /// <summary>Copies the used part of the image to (x, y), then repeats its edge pixels into the padding
    /// around it.</summary>
    private void Blit(Rgba8Image img, PixelRect src, byte[] page, int pw, int ph, int x, int y)
    {
        int pad = Padding, w = src.Width, h = src.Height;
        var data = img.Pixels;
        for (int row = 0; row < h; row++)
        {
            int s = ((src.Y + row) * img.Width + src.X) * 4;
            int d = ((y + row) * pw + x) * 4;
            Buffer.BlockCopy(data, s, page, d, w * 4);
            for (int e = 1; e <= pad; e++)
            {
                if (x - e >= 0) Buffer.BlockCopy(page, d, page, d - e * 4, 4);
                if (x + w - 1 + e < pw) Buffer.BlockCopy(page, d + (w - 1) * 4, page, d + (w - 1 + e) * 4, 4);
            }
        }
        int left = Math.Max(0, x - pad), right = Math.Min(pw, x + w + pad);
        int rowBytes = (right - left) * 4;
        for (int e = 1; e <= pad; e++)
        {
            if (y - e >= 0) Buffer.BlockCopy(page, (y * pw + left) * 4, page, ((y - e) * pw + left) * 4, rowBytes);
            if (y + h - 1 + e < ph) Buffer.BlockCopy(page, ((y + h - 1) * pw + left) * 4, page, ((y + h - 1 + e) * pw + left) * 4, rowBytes);
        }
    }

    /// <summary>The narrowest page.</summary>
    public const int MinPageSide = 64;

    /// <summary>Page heights are multiples of this.</summary>
    public const int PageRowStep = 16;

    /// <summary>Each page shrinks to what holds the rectangles packed on it (padding hanging over the edge is
    /// left out: the sampler clamps): its width to a power of two, its height to a multiple of
    /// <see cref="PageRowStep"/> (a backdrop set of 1,208 rows takes 1,216, not 2,048).</summary>
    private (int W, int H)[] PageSizes(AtlasPlacement[] placed, int pageCount)
    {
        var used = new (int W, int H)[pageCount];
        foreach (var p in placed)
            used[p.Page] = (Math.Max(used[p.Page].W, p.Rect.Right), Math.Max(used[p.Page].H, p.Rect.Bottom));
        return used.Select(u => (Math.Min(PageSize, NextPow2(u.W)), Math.Min(PageSize, (u.H + PageRowStep - 1) / PageRowStep * PageRowStep))).ToArray();
    }

    private static int NextPow2(int v)
    {
        int p = MinPageSide;
        while (p < v) p <<= 1;
        return p;
    }
}
