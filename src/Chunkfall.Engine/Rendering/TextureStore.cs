using Chunkfall.Engine.Rendering.Raster;
using Microsoft.Xna.Framework.Graphics;

namespace Chunkfall.Engine.Rendering;

/// <summary>
/// GPU copies of atlas pages, uploaded on first use and shared by every render world that has the page. With
/// <see cref="ReleasePixelsAfterUpload"/> a page's CPU copy is dropped once it is uploaded; such a texture is
/// then kept for the store's life, since it could not be uploaded again, unless the page is evicted (no scene needs
/// it): its texture is freed at the next frame and a restored page is uploaded anew.
/// </summary>
public sealed class TextureStore : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly Dictionary<AtlasPage, (Texture2D Texture, int Generation)> _byPage = new(ReferenceEqualityComparer.Instance);
    private RenderWorld? _world;
    private Texture2D?[] _byIndex = Array.Empty<Texture2D?>();

    public TextureStore(GraphicsDevice device)
    {
        _device = device;
        White = new Texture2D(device, 1, 1, false, SurfaceFormat.Color);
        White.SetData(new byte[] { 255, 255, 255, 255 });
    }

    /// <summary>A 1×1 white texture for untextured shapes.</summary>
    public Texture2D White { get; }

    public int Count => _byPage.Count;

    /// <summary>Drop each page's CPU pixels after its upload (the game's window, where nothing reads them later).</summary>
    public bool ReleasePixelsAfterUpload { get; set; }

    /// <summary>With <see cref="ReleasePixelsAfterUpload"/>: called before a frame's first upload with 0 and after
    /// each page's upload with the bytes of pixels it dropped, to give the managed heap's garbage back to the
    /// system (the window's heap trim). A dropped page is garbage as large as its texture; collected at once, the
    /// next page's texture does not stack on it, so a scene's first frame peaks at its textures plus one page
    /// instead of its textures twice over.</summary>
    public Action<long>? GiveBack { get; set; }

    /// <summary>The texture of page <paramref name="index"/> of a render world; null for an evicted page.</summary>
    public Texture2D? Get(RenderWorld world, int index)
    {
        if (!ReferenceEquals(world, _world) || _byIndex.Length != world.Pages.Count)
        {
            _world = world;
            _byIndex = new Texture2D?[world.Pages.Count];
        }
        if ((uint)index >= (uint)_byIndex.Length) return null;
        if (_byIndex[index] is { } cached) return cached;
        var page = world.Pages[index];
        if (page.IsEvicted) return null;
        return _byIndex[index] = Get(page);
    }

    /// <summary>
    /// Uploads, before a frame is drawn, the pages the world has drawn ahead for a scene still to come and the
    /// world's pages not uploaded yet, one after another: with <see cref="ReleasePixelsAfterUpload"/> each page's
    /// pixels are dropped and given back (<see cref="GiveBack"/>) before the next one is uploaded, instead of all
    /// of a scene's pages being uploaded in the middle of its first frame's drawing and collected frames later.
    /// Returns how many pages were uploaded; a frame with nothing to upload allocates nothing.
    /// </summary>
    public int UploadPending(RenderWorld world)
    {
        int uploaded = 0;
        while (world.TakeDrawnAhead() is { } page)
            if (NeedsUpload(page)) Upload(page, ref uploaded);
        var pages = world.Pages;
        for (int i = 0; i < pages.Count; i++)
        {
            if (NeedsUpload(pages[i])) Upload(pages[i], ref uploaded);
        }
        return uploaded;
    }

    // Evicted pages are not needed; a page without pixels that this store has not uploaded was released by
    // another store and cannot be uploaded here (it is drawn the usual way, which reports it).
    private bool NeedsUpload(AtlasPage page)
        => !page.IsEvicted && page.HasPixels && !(_byPage.TryGetValue(page, out var t) && t.Generation == page.Generation);

    private void Upload(AtlasPage page, ref int uploaded)
    {
        bool release = ReleasePixelsAfterUpload && GiveBack != null;
        if (release && uploaded == 0) GiveBack!(0);
        Get(page);
        uploaded++;
        if (release) GiveBack!((long)page.Width * page.Height * 4);
    }

    public Texture2D Get(AtlasPage page)
    {
        if (_byPage.TryGetValue(page, out var t))
        {
            if (t.Generation == page.Generation) return t.Texture;
            Free(page, t.Texture);
        }
        var pixels = page.Pixels; // before making the texture: a page released by another store throws here
        var texture = new Texture2D(_device, page.Width, page.Height, false, SurfaceFormat.Color);
        texture.SetData(pixels);
        _byPage[page] = (texture, page.Generation);
        if (ReleasePixelsAfterUpload) page.ReleasePixels();
        return texture;
    }

    /// <summary>Frees the textures of pages evicted (or restored with new pixels) since they were uploaded; the
    /// window calls it before each frame, so a scene of another kind does not keep the last one's pages.</summary>
    public int ReleaseStale()
    {
        bool any = false;
        foreach (var (page, t) in _byPage) any |= t.Generation != page.Generation;
        if (!any) return 0; // the usual frame: nothing allocated
        int freed = 0;
        foreach (var (page, t) in _byPage.ToArray())
        {
            if (t.Generation == page.Generation) continue;
            Free(page, t.Texture);
            freed++;
        }
        return freed;
    }

    private void Free(AtlasPage page, Texture2D texture)
    {
        texture.Dispose();
        _byPage.Remove(page);
        _byIndex = Array.Empty<Texture2D?>();
        _world = null;
    }

    /// <summary>Frees every uploaded page whose pixels are still there to upload again (between unrelated
    /// scenes in tests).</summary>
    public void Clear()
    {
        foreach (var (page, t) in _byPage.ToArray())
        {
            if (!page.HasPixels) continue;
            t.Texture.Dispose();
            _byPage.Remove(page);
        }
        _world = null;
        _byIndex = Array.Empty<Texture2D?>();
    }

    public void Dispose()
    {
        foreach (var t in _byPage.Values) t.Texture.Dispose();
        _byPage.Clear();
        _world = null;
        White.Dispose();
    }
}
