using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering;
using Chunkfall.Engine.Rendering.Raster;
using Microsoft.Xna.Framework;
using static Chunkfall.Engine.Tests.Render.RenderScene;

namespace Chunkfall.Engine.Tests.Render;

/// <summary>
/// The window uploads pages before a frame draws: those drawn ahead for a scene still to come and the world's
/// pages no sprite has drawn yet, one by one, each page's pixels dropped and handed to the heap trim before
/// the next is uploaded.
/// </summary>
public class UploadAheadTests
{
    private static Atlas OnePage(string name, ColorF color, int size)
    {
        var b = new AtlasBuilder(pageSize: 256, padding: 2, pixelsPerUnit: Ppu);
        var img = new PixelBuffer(size, size);
        img.Clear(color);
        b.Add(name, img, new Vector2(0.5f, 0.5f));
        return b.Build();
    }

    [GpuFact]
    public void Pages_drawn_ahead_and_pages_not_drawn_yet_are_uploaded_before_the_frame_one_by_one()
    {
        var ahead = OnePage("ahead", new ColorF(1, 0, 1), 32);
        var evicted = OnePage("evicted", new ColorF(0, 1, 1), 32);
        evicted.Pages[0].Evict();
        var idle = OnePage("idle", new ColorF(1, 1, 0), 64); // in the world, no sprite of it drawn
        var s = new RenderScene();
        s.World.AddAtlas(idle);
        s.World.UploadAhead(ahead);
        s.World.UploadAhead(evicted);
        s.World.UploadAhead(ahead); // asked twice: uploaded once

        var given = new List<long>();
        var (uploaded, frame) = Gpu.Run(game =>
        {
            game.Runtime = new RenderScene().Rt; // the window loads its renderer and the shapes page first
            game.RunOneFrame();
            game.Runtime = s.Rt;
            var store = game.Renderer.Textures;
            var (release, giveBack) = (store.ReleasePixelsAfterUpload, store.GiveBack);
            store.ReleasePixelsAfterUpload = true;
            store.GiveBack = given.Add;
            try
            {
                int before = store.Count;
                game.RunOneFrame();
                int uploaded = store.Count - before;
                // The scene the page was drawn ahead for comes: its sprite draws from the texture made ahead.
                s.World.AddAtlas(ahead);
                new GameObject("ahead").AddComponent<SpriteRenderer>().Sprite = ahead["ahead"];
                Backend.CapturedFrame? shot = null;
                game.RequestCapture(c => shot = c);
                game.RunOneFrame();
                return (uploaded, shot!);
            }
            finally { (store.ReleasePixelsAfterUpload, store.GiveBack) = (release, giveBack); }
        });

        Assert.Equal(2, uploaded);
        Assert.False(ahead.Pages[0].HasPixels);
        Assert.False(idle.Pages[0].HasPixels);
        Assert.True(evicted.Pages[0].IsEvicted);
        // A collection may run before the uploads, then one after each page with the bytes it dropped.
        long Bytes(Atlas a) => (long)a.Pages[0].Width * a.Pages[0].Height * 4;
        Assert.Equal(new[] { 0L, Bytes(ahead), Bytes(idle) }, given);
        var (x, y) = Px(0, 0);
        var c = frame.At(x, y);
        Assert.True(c.R > 250 && c.G < 5 && c.B > 250, $"the sprite drawn ahead shows at the origin: got {c}");
    }
}
