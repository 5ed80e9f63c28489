namespace Chunkfall.Engine.Rendering.Raster;

/// <summary>Where one packed image went: its page and its rectangle there (padding not included).</summary>
public readonly record struct AtlasPlacement(string Name, int Page, PixelRect Rect);

/// <summary>
/// Skyline bottom-left packing of rectangles into fixed-size pages. Every rectangle keeps
/// <see cref="Padding"/> free pixels on each side inside its own cell, so neighbours are at least twice the
/// padding apart. A cell may hang over a page edge by its padding: the rectangle itself always lies on the
/// page, and a clamping sampler repeats the edge pixels there just as padding would (so a 1024-wide picture
/// fills a 1024-wide page). Tallest first, ties by width then name: the same input always gives the same layout.
/// </summary>
public sealed class AtlasPacker
{
    public int PageWidth { get; }
    public int PageHeight { get; }
    public int Padding { get; }

    public AtlasPacker(int pageWidth = 2048, int pageHeight = 2048, int padding = 2)
    {
        if (pageWidth <= 0 || pageHeight <= 0) throw new ArgumentOutOfRangeException(nameof(pageWidth));
        if (padding < 0) throw new ArgumentOutOfRangeException(nameof(padding));
        PageWidth = pageWidth; PageHeight = pageHeight; Padding = padding;
    }

    /// <summary>
    /// Places every item; the result is in the order of <paramref name="items"/>. Tallest first is tried first;
    /// when that needs more pages than another order of taking the items (widest, largest, longest side first),
    /// the order that needs the fewest pages wins, so a kit just over a page boundary still packs tight.
    /// </summary>
    public AtlasPlacement[] Pack(IReadOnlyList<(string Name, int Width, int Height)> items, out int pageCount)
    {
        AtlasPlacement[]? best = null;
        pageCount = int.MaxValue;
        foreach (var key in OrderKeys)
        {
            var order = Enumerable.Range(0, items.Count)
                .OrderByDescending(i => key(items[i].Width, items[i].Height))
                .ThenByDescending(i => items[i].Height)
                .ThenByDescending(i => items[i].Width)
                .ThenBy(i => items[i].Name, StringComparer.Ordinal)
                .ToArray();
            var placed = PackInOrder(items, order, out int pages);
            if (pages < pageCount) { best = placed; pageCount = pages; }
            if (pageCount <= 1) break;
        }
        return best!;
    }

    private static readonly Func<int, int, long>[] OrderKeys =
    {
        (w, h) => h,
        (w, h) => (long)w * h,
        (w, h) => Math.Max(w, h),
        (w, h) => w,
    };

    private AtlasPlacement[] PackInOrder(IReadOnlyList<(string Name, int Width, int Height)> items, int[] order, out int pageCount)
    {
        var pages = new List<Skyline>();
        var result = new AtlasPlacement[items.Count];
        foreach (int i in order)
        {
            var (name, w, h) = items[i];
            if (w <= 0 || h <= 0) throw new ArgumentException($"image '{name}' has no pixels ({w}x{h})");
            if (w > PageWidth || h > PageHeight)
                throw new ArgumentException($"image '{name}' ({w}x{h}) does not fit a {PageWidth}x{PageHeight} page");
            // Cells are placed on a skyline one padding wider on every side than the page: a cell at skyline x
            // spans page x - padding to x + w + padding, its rectangle page x to x + w.
            int cw = w + 2 * Padding, ch = h + 2 * Padding;
            int page = -1, x = 0, y = 0;
            for (int p = 0; p < pages.Count && page < 0; p++)
                if (pages[p].TryPlace(cw, ch, out x, out y)) page = p;
            if (page < 0)
            {
                pages.Add(new Skyline(PageWidth + 2 * Padding, PageHeight + 2 * Padding));
                page = pages.Count - 1;
                pages[page].TryPlace(cw, ch, out x, out y);
            }
            result[i] = new AtlasPlacement(name, page, new PixelRect(x, y, w, h));
        }
        pageCount = pages.Count;
        return result;
    }

    private sealed class Skyline
    {
        private readonly int _w, _h;
        /// <summary>
        /// Segments stay sorted by X and cover 0 to _w without gaps; the search and Insert both
        /// rely on this.
        /// </summary>
        private readonly List<(int X, int Y, int W)> _nodes = new();

        public Skyline(int w, int h) { _w = w; _h = h; _nodes.Add((0, 0, w)); }

        public bool TryPlace(int w, int h, out int bestX, out int bestY)
        {
            int best = -1, bestTop = int.MaxValue;
            bestX = bestY = 0;
            for (int i = 0; i < _nodes.Count; i++)
            {
                int x = _nodes[i].X;
                // X only grows from here, so no later segment can fit either.
                if (x + w > _w) break;
                int y = 0, covered = 0;
                // The cell rests on the highest segment it spans; space beneath it over lower ones
                // is lost.
                for (int j = i; j < _nodes.Count && covered < w; j++)
                {
                    y = Math.Max(y, _nodes[j].Y);
                    covered += _nodes[j].W;
                }
                // Rejecting equal tops keeps the leftmost of tied positions.
                if (y + h > _h || y + h >= bestTop) continue;
                best = i; bestTop = y + h; bestX = x; bestY = y;
            }
            if (best < 0) return false;
            Insert(best, bestX, bestY + h, w);
            return true;
        }

        private void Insert(int index, int x, int top, int w)
        {
            _nodes.Insert(index, (x, top, w));
            // Trims what the new segment covers: inserting width 30 at X 0 before (0, 0, 100)
            // leaves (30, 0, 70).
            for (int j = index + 1; j < _nodes.Count;)
            {
                var prev = _nodes[j - 1];
                var n = _nodes[j];
                int overlap = prev.X + prev.W - n.X;
                if (overlap <= 0) break;
                n.X += overlap; n.W -= overlap;
                // A fully covered segment goes, and j stays put to test the one that moved into
                // its place.
                if (n.W <= 0) { _nodes.RemoveAt(j); continue; }
                _nodes[j] = n;
                break;
            }
            // Joins neighbours of equal height; j advances only when they differ, so longer runs
            // collapse too.
            for (int j = 0; j + 1 < _nodes.Count;)
            {
                if (_nodes[j].Y == _nodes[j + 1].Y)
                {
                    _nodes[j] = (_nodes[j].X, _nodes[j].Y, _nodes[j].W + _nodes[j + 1].W);
                    _nodes.RemoveAt(j + 1);
                }
                else j++;
            }
        }
    }
}
