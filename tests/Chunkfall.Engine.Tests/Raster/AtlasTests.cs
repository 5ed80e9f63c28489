using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering.Raster;
using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.Tests.Raster;

public class AtlasTests
{
    /// <summary>
    /// A fixed seed gives the same sizes on each run. The upper bound of Next is exclusive, so
    /// sides run from 1 to maxSide − 1.
    /// </summary>
    private static (string, int, int)[] RandomItems(int seed, int count, int maxSide)
    {
        var rng = new Random(seed);
        return Enumerable.Range(0, count).Select(i => ($"img{i}", rng.Next(1, maxSide), rng.Next(1, maxSide))).ToArray();
    }

    [Theory]
    [InlineData(1, 300, 200, 512, 2)]
    [InlineData(2, 80, 500, 1024, 2)]
    [InlineData(3, 500, 40, 256, 0)]
    [InlineData(4, 50, 1020, 1024, 2)]
    public void PackedCellsNeverOverlapAndKeepTheirPadding(int seed, int count, int maxSide, int page, int pad)
    {
        var items = RandomItems(seed, count, Math.Min(maxSide, page));
        var packer = new AtlasPacker(page, page, pad);
        var placed = packer.Pack(items, out int pages);
        Assert.Equal(items.Length, placed.Length);
        // A rectangle lies on its page; only its padding may hang over the page's edge.
        var bounds = new PixelRect(0, 0, page, page);
        for (int i = 0; i < placed.Length; i++)
        {
            Assert.Equal(items[i].Item1, placed[i].Name);
            Assert.Equal(items[i].Item2, placed[i].Rect.Width);
            Assert.Equal(items[i].Item3, placed[i].Rect.Height);
            Assert.InRange(placed[i].Page, 0, pages - 1);
            Assert.True(bounds.Contains(placed[i].Rect), $"{placed[i]} leaves the page");
        }
        foreach (var group in placed.GroupBy(p => p.Page))
        {
            var cells = group.Select(p => p.Rect.Inflate(pad)).ToArray();
            for (int a = 0; a < cells.Length; a++)
                for (int b = a + 1; b < cells.Length; b++)
                    Assert.False(cells[a].Intersects(cells[b]), $"{cells[a]} overlaps {cells[b]}");
        }
        // The same input packs the same way.
        Assert.Equal(placed, packer.Pack(items, out _));
    }

    [Fact]
    public void PackerFillsAPageBeforeOpeningAnother()
    {
        // With padding, a tile takes 60 + 4 = 64 pixels, so 4 × 4 = 16 tiles fill a 256 page
        // exactly. The seventeenth has to open a second page.
        var items = Enumerable.Range(0, 16).Select(i => ($"q{i}", 60, 60)).ToArray();
        var placed = new AtlasPacker(256, 256, 2).Pack(items, out int pages);
        Assert.Equal(1, pages);
        placed = new AtlasPacker(256, 256, 2).Pack(items.Append(("extra", 60, 60)).ToArray(), out pages);
        Assert.Equal(2, pages);
    }

    [Fact]
    public void ImageLargerThanAPageIsRejected()
    {
        var packer = new AtlasPacker(128, 128, 2);
        var e = Assert.Throws<ArgumentException>(() => packer.Pack([("big", 129, 10)], out _));
        Assert.Contains("big", e.Message);
    }

    [Fact]
    public void PicturesAsWideAsAPageFillItEdgeToEdge()
    {
        // The padding around a picture is only needed between pictures: a 128-wide picture fits a 128 page.
        var placed = new AtlasPacker(128, 128, 2).Pack([("wide", 128, 20), ("next", 128, 30)], out int pages);
        Assert.Equal(1, pages);
        Assert.Equal(new PixelRect(0, 0, 128, 30), placed[1].Rect);
        Assert.Equal(new PixelRect(0, 34, 128, 20), placed[0].Rect);
    }

    [Theory]
    [InlineData(new[] { 1024, 480, 1024, 400, 1024, 320 }, 1024, 1216)]   // wide backdrops stack on a narrow page
    [InlineData(new[] { 300, 40 }, 512, 48)]                              // a short strip: as tall as it needs, in 16s
    [InlineData(new[] { 300, 40, 300, 40 }, 1024, 48)]                    // side by side beats stacked on a 512 page (as many bytes)
    [InlineData(new[] { 1500, 100, 700, 100 }, 2048, 208)]                // one picture too wide for a narrower page
    public void PagesShrinkToWhatIsPackedOnThem(int[] sizes, int width, int height)
    {
        var b = new AtlasBuilder(2048, padding: 2);
        for (int i = 0; i < sizes.Length; i += 2)
        {
            var img = new PixelBuffer(sizes[i], sizes[i + 1]);
            img.Clear(new ColorF(1, 1, 1, 1));
            b.Add($"p{i}", img, Vector2.Zero);
        }
        var atlas = b.Build();
        var page = Assert.Single(atlas.Pages);
        Assert.Equal((width, height), (page.Width, page.Height));
        Assert.All(atlas.Sprites.Values, s => Assert.True(new PixelRect(0, 0, page.Width, page.Height).Contains(s.Source), s.Name));
    }

    [Fact]
    public void PaddingRepeatsEdgePixels()
    {
        var img = new PixelBuffer(3, 2);
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 3; x++)
                img.SetPixel(x, y, new ColorF(x / 2f, y, 1, 1));
        var b = new AtlasBuilder(64, padding: 2);
        // A taller picture goes first, at the page's corner, so the tile has neighbours' padding on three sides.
        b.Add("tall", new PixelBuffer(20, 30), Vector2.Zero);
        b.Add("tile", img, new Vector2(0.5f, 0.5f));
        var atlas = b.Build();
        var s = atlas["tile"];
        var page = atlas.Pages[s.Page];
        byte[] Px(int x, int y) => page.Pixels.AsSpan((y * page.Width + x) * 4, 4).ToArray();
        var r = s.Source;
        Assert.Equal(new PixelRect(24, 0, 3, 2), r);
        Assert.Equal(Px(r.X, r.Y), Px(r.X - 2, r.Y));
        Assert.Equal(Px(r.X, r.Y), Px(r.X - 1, r.Y));
        Assert.Equal(Px(r.Right - 1, r.Y), Px(r.Right + 1, r.Y));
        Assert.Equal(Px(r.Right - 1, r.Bottom - 1), Px(r.Right + 1, r.Bottom + 1));
        Assert.Equal(Px(r.X, r.Bottom - 1), Px(r.X - 2, r.Bottom + 1));
        Assert.Equal(Px(r.X + 1, r.Bottom - 1), Px(r.X + 1, r.Bottom));
        Assert.NotEqual(Px(r.X, r.Y), Px(r.Right - 1, r.Bottom - 1));
    }

    /// <summary>Adds <paramref name="img"/> as it is drawn (floats) or already turned into bytes.</summary>
    private static void AddAs(AtlasBuilder b, bool asBytes, string name, PixelBuffer img, Vector2 pivot, bool trim = false)
    {
        if (asBytes) b.Add(name, img.ToRgba8Image(), pivot, trim: trim);
        else b.Add(name, img, pivot, trim: trim);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TrimmingCutsTheClearMarginAndKeepsThePivotOnTheSamePixel(bool asBytes)
    {
        var img = new PixelBuffer(100, 80);
        var c = new Canvas(img);
        // The drawing covers x 30 to 50 and y 20 to 60. Trimming keeps one clear pixel on each
        // side, which gives the 22 × 42 expected below.
        c.Fill(VectorPath.Rect(30, 20, 20, 40), new ColorF(1, 0, 0, 1));
        var b = new AtlasBuilder(256);
        // Pivot at the image's pixel (40, 60) from the top: x 0.4, y (80 - 60) / 80 from the bottom.
        AddAs(b, asBytes, "trimmed", img, new Vector2(0.4f, 0.25f), trim: true);
        AddAs(b, asBytes, "whole", img, new Vector2(0.4f, 0.25f));
        var atlas = b.Build();
        var t = atlas["trimmed"];
        Assert.Equal(22, t.Source.Width);
        Assert.Equal(42, t.Source.Height);
        // Left edge of the trimmed image is image x 29, bottom edge is image y 61.
        Assert.Equal(40f, 29 + t.Pivot.X * t.Source.Width, 3);
        // The pivot's y counts up from the bottom edge while image rows count down, hence the
        // subtraction: 1/42 of the height is one pixel, and 61 − 1 = 60.
        Assert.Equal(60f, 61 - t.Pivot.Y * t.Source.Height, 3);
        Assert.Equal(new Vector2(0.4f, 0.25f), atlas["whole"].Pivot);
        Assert.Equal(128f, t.PixelsPerUnit);
        // The trimmed copy shows exactly the pixels of the whole one it was cut from.
        var w = atlas["whole"];
        var page = atlas.Pages[0];
        // The offsets 29 and 19 are the trimmed window's corner within the whole image. Rows are
        // compared one at a time, because on the page other pixels lie between them.
        for (int y = 0; y < t.Source.Height; y++)
            Assert.Equal(page.Pixels.AsSpan(((w.Source.Y + 19 + y) * page.Width + w.Source.X + 29) * 4, t.Source.Width * 4).ToArray(),
                page.Pixels.AsSpan(((t.Source.Y + y) * page.Width + t.Source.X) * 4, t.Source.Width * 4).ToArray());
    }

    [Fact]
    public void AFloatImageIsTrimmedOnItsFloatsBeforeItBecomesBytes()
    {
        // A pixel faint enough to round to a clear byte still counts as drawn when the float image is trimmed,
        // so a picture trims the same whether the atlas gets it as floats or its own trimmed bytes.
        var img = new PixelBuffer(40, 30);
        new Canvas(img).Fill(VectorPath.Rect(10, 10, 10, 10), new ColorF(0, 0, 1, 1));
        // 255 / 511 is about 0.499, which rounds to an alpha byte of 0, while the float is still
        // above zero. The two trims therefore disagree on this pixel.
        img.SetPixel(30, 10, new ColorF(1, 1, 1, 1f / 511f));
        var b = new AtlasBuilder(128);
        b.Add("floats", img, new Vector2(0.5f, 0.5f), trim: true);
        b.Add("bytes", img.ToRgba8Image(), new Vector2(0.5f, 0.5f), trim: true);
        var atlas = b.Build();
        Assert.Equal(23, atlas["floats"].Source.Width);   // x 9 to 31
        Assert.Equal(12, atlas["bytes"].Source.Width);    // x 9 to 20: the faint pixel is a clear byte
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DuplicateNamesAndEmptyTrimmedImagesAreRejected(bool asBytes)
    {
        var b = new AtlasBuilder(256);
        AddAs(b, asBytes, "a", new PixelBuffer(4, 4), Vector2.Zero);
        Assert.Throws<ArgumentException>(() => AddAs(b, asBytes, "a", new PixelBuffer(4, 4), Vector2.Zero));
        // Repeats the name through the other overload, so float and byte images must share one set
        // of names.
        Assert.Throws<ArgumentException>(() => AddAs(b, !asBytes, "a", new PixelBuffer(4, 4), Vector2.Zero));
        // Adding a fully clear image for trimming is accepted; the error comes at Build. The image
        // "a" is just as clear, but it is not trimmed and so is no problem.
        AddAs(b, asBytes, "empty", new PixelBuffer(4, 4), Vector2.Zero, trim: true);
        var e = Assert.Throws<ArgumentException>(() => b.Build());
        Assert.Contains("empty", e.Message);
    }
}
