using Chunkfall.Engine.Rendering.Raster;
using Microsoft.Xna.Framework.Graphics;

namespace Chunkfall.Engine.Rendering;

/// <summary>
/// GPU copies of atlas pages, uploaded on first use and shared by every render world that has the page. With
/// <see cref="ReleasePixelsAfterUpload"/> a page's CPU copy is dropped once it is uploaded; such a texture is
/// then kept for the store's life, since it could not be uploaded again.
/// </summary>
public sealed class TextureStore : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly Dictionary<AtlasPage, Texture2D> _byPage = new(ReferenceEqualityComparer.Instance);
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

    /// <summary>The texture of page <paramref name="index"/> of a render world.</summary>
    public Texture2D? Get(RenderWorld world, int index)
    {
        if (!ReferenceEquals(world, _world) || _byIndex.Length != world.Pages.Count)
        {
            _world = world;
            _byIndex = new Texture2D?[world.Pages.Count];
        }
        if ((uint)index >= (uint)_byIndex.Length) return null;
        return _byIndex[index] ??= Get(world.Pages[index]);
    }

    public Texture2D Get(AtlasPage page)
    {
        if (_byPage.TryGetValue(page, out var t)) return t;
        var pixels = page.Pixels; // before making the texture: a page released by another store throws here
        t = new Texture2D(_device, page.Width, page.Height, false, SurfaceFormat.Color);
        t.SetData(pixels);
        _byPage[page] = t;
        if (ReleasePixelsAfterUpload) page.ReleasePixels();
        return t;
    }

    /// <summary>Frees every uploaded page whose pixels are still there to upload again (between unrelated
    /// scenes in tests).</summary>
    public void Clear()
    {
        foreach (var (page, t) in _byPage.ToArray())
        {
            if (!page.HasPixels) continue;
            t.Dispose();
            _byPage.Remove(page);
        }
        _world = null;
        _byIndex = Array.Empty<Texture2D?>();
    }

    public void Dispose()
    {
        foreach (var t in _byPage.Values) t.Dispose();
        _byPage.Clear();
        _world = null;
        White.Dispose();
    }
}
