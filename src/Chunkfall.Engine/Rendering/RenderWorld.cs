using System.Runtime.InteropServices;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering.Raster;

namespace Chunkfall.Engine.Rendering;

/// <summary>Where a draw pass runs: the world first, then whatever overlays it, then the UI.</summary>
public static class PassOrder
{
    public const int World = 0;
    public const int WorldOverlay = 500;
    public const int Ui = 1000;
}

/// <summary>A step of drawing a frame (the world's sprites, the UI, a debug overlay…).</summary>
public interface IRenderPass
{
    int Order { get; }
    void Draw(RenderContext context);
}

/// <summary>
/// What one runtime shows: its renderers and cameras (they register themselves while enabled on active
/// objects), the atlas pages their sprites come from, and the draw passes. Keeps no GPU state, so sorting
/// and culling run and are tested headless; the window backend turns it into pixels.
/// </summary>
public sealed class RenderWorld
{
    private readonly List<Renderer?> _renderers = new(256);
    private int _holes;
    private readonly List<Camera> _cameras = new(2);
    private readonly List<AtlasPage> _pages = new();
    private readonly Dictionary<Sprite, int> _spritePages = new();
    private readonly HashSet<string> _warned = new();
    private readonly List<IRenderPass> _passes = new();

    public RenderWorld()
    {
        AddPass(new WorldSpritePass());
    }

    /// <summary>The runtime's render world (created on first use).</summary>
    public static RenderWorld Of(Runtime runtime)
    {
        var w = runtime.Services.Get<RenderWorld>();
        if (w == null) { w = new RenderWorld(); runtime.Services.Set(w); }
        return w;
    }

    // ------------------------------------------------------------ renderers

    public int RendererCount => _renderers.Count - _holes;

    /// <summary>Makes room for <paramref name="renderers"/> at once (a level that shows its parts later, counted
    /// while it loads), so switching them on in play does not grow the list.</summary>
    public void Reserve(int renderers)
    {
        if (_renderers.Capacity < renderers) _renderers.Capacity = renderers;
    }

    internal void Add(Renderer r)
    {
        if (r.World == this) return;
        r.World?.Remove(r);
        // Renderers switched on and off leave holes; without frames drawn (headless) nothing else closes them,
        // and the list would keep growing; a full list with holes closes them rather than grow.
        if ((_holes >= 32 && _holes * 2 >= _renderers.Count) || (_holes > 0 && _renderers.Count == _renderers.Capacity)) Compact();
        r.World = this;
        r.WorldIndex = _renderers.Count;
        _renderers.Add(r);
    }

    internal void Remove(Renderer r)
    {
        if (r.World != this) return;
        _renderers[r.WorldIndex] = null;
        _holes++;
        r.World = null;
        r.WorldIndex = -1;
    }

    /// <summary>
    /// The renderers to draw for a view, in drawing order: sorting layer, sorting order, depth (farther
    /// first), creation. The order is kept between frames, so an unchanged scene sorts in one pass.
    /// </summary>
    public void CollectVisible(in WorldRect view, List<Renderer> into)
    {
        into.Clear();
        Compact();
        var span = CollectionsMarshal.AsSpan(_renderers);
        for (int i = 0; i < span.Length; i++)
        {
            var r = span[i]!;
            r.KeyOrder = ((long)r.SortingLayer << 32) | (uint)(r.SortingOrder ^ int.MinValue);
            r.KeyDepth = r.Transform.Position.Z;
        }
        Sort(span);
        for (int i = 0; i < span.Length; i++)
        {
            var r = span[i]!;
            r.WorldIndex = i;
            if (r.Prepare(this, out var bounds) && bounds.Intersects(view)) into.Add(r);
        }
    }

    private void Compact()
    {
        if (_holes == 0) return;
        int n = 0;
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (r == null) continue;
            r.WorldIndex = n;
            _renderers[n++] = r;
        }
        _renderers.RemoveRange(n, _renderers.Count - n);
        _holes = 0;
    }

    private readonly struct DrawOrder : IComparer<Renderer?>
    {
        public int Compare(Renderer? x, Renderer? y) => Cmp(x!, y!);
    }

    internal static int Cmp(Renderer x, Renderer y)
    {
        if (x.KeyOrder != y.KeyOrder) return x.KeyOrder < y.KeyOrder ? -1 : 1;
        if (x.KeyDepth != y.KeyDepth) return x.KeyDepth > y.KeyDepth ? -1 : 1;
        return x.CreationId.CompareTo(y.CreationId);
    }

    private static void Sort(Span<Renderer?> s)
    {
        // Insertion sort while the list is nearly in order (the usual frame); a full sort past a budget.
        long budget = 8L * s.Length + 64, moves = 0;
        for (int i = 1; i < s.Length; i++)
        {
            var item = s[i]!;
            int j = i - 1;
            while (j >= 0 && Cmp(s[j]!, item) > 0)
            {
                s[j + 1] = s[j];
                j--;
                if (++moves > budget) { s[j + 1] = item; s.Sort(new DrawOrder()); return; }
            }
            s[j + 1] = item;
        }
    }

    // ------------------------------------------------------------ cameras

    internal void AddCamera(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    internal void RemoveCamera(Camera c) => _cameras.Remove(c);
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>The first enabled camera tagged "MainCamera".</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < _cameras.Count; i++) if (_cameras[i].Tag == Camera.MainCameraTag) return _cameras[i];
            return null;
        }
    }

    // ------------------------------------------------------------ atlas pages

    public IReadOnlyList<AtlasPage> Pages => _pages;
    /// <summary>Bumped when an atlas is added (sprites not found before are looked up again).</summary>
    public int AtlasVersion { get; private set; }

    /// <summary>Makes an atlas's sprites drawable. Adding the same atlas again does nothing.</summary>
    public void AddAtlas(Atlas atlas)
    {
        int first = _pages.Count;
        for (int i = 0; i < atlas.Pages.Count; i++)
        {
            int existing = _pages.IndexOf(atlas.Pages[i]);
            if (existing >= 0 && i == 0) { first = existing; break; }
            _pages.Add(atlas.Pages[i]);
        }
        foreach (var s in atlas.Sprites.Values) _spritePages[s] = first + s.Page;
        AtlasVersion++;
    }

    private readonly List<AtlasPage> _drawnAhead = new();

    /// <summary>Pages drawn ahead for a scene still to come (on a worker, behind a loading cover): the window
    /// uploads them at its next frame, so each page's pixels can go as soon as it is drawn instead of every page
    /// of the scene waiting for its first frame. Thread-safe; a page asked for twice is uploaded once.</summary>
    public void UploadAhead(Atlas atlas)
    {
        lock (_drawnAhead)
            foreach (var page in atlas.Pages)
                if (!_drawnAhead.Contains(page)) _drawnAhead.Add(page);
    }

    /// <summary>The next page drawn ahead, or null.</summary>
    internal AtlasPage? TakeDrawnAhead()
    {
        if (_drawnAhead.Count == 0) return null; // the usual frame: no lock taken
        lock (_drawnAhead)
        {
            if (_drawnAhead.Count == 0) return null;
            var page = _drawnAhead[0];
            _drawnAhead.RemoveAt(0);
            return page;
        }
    }

    /// <summary>Index into <see cref="Pages"/> of the sprite's page, or −1 for a sprite from an atlas not added.</summary>
    public int PageOf(Sprite sprite) => _spritePages.TryGetValue(sprite, out var p) ? p : -1;

    internal void WarnUnknown(Sprite s)
    {
        if (_warned.Add(s.Name)) Log.Warn($"sprite '{s.Name}' is not in any atlas added to the renderer; it is not drawn");
    }

    // ------------------------------------------------------------ passes

    public IReadOnlyList<IRenderPass> Passes => _passes;

    public void AddPass(IRenderPass pass)
    {
        if (_passes.Contains(pass)) return;
        int i = _passes.Count;
        while (i > 0 && _passes[i - 1].Order > pass.Order) i--;
        _passes.Insert(i, pass);
    }

    public void RemovePass(IRenderPass pass) => _passes.Remove(pass);
}
