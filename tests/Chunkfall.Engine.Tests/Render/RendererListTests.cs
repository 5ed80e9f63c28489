using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.Tests.Render;

/// <summary>Renderers switched off and on without any frame drawn (headless play) leave holes in the render list.</summary>
public class RendererListTests
{
    [Fact]
    public void A_full_list_closes_its_holes_instead_of_growing_and_keeps_the_drawing_order()
    {
        var s = new RenderScene(orthoSize: 5f);
        // As many as the list holds from the start: the next one in would grow it.
        var all = Enumerable.Range(0, 256).Select(i => s.Sprite("red", Vector2.Zero, name: $"r{i}")).ToList();
        // Switching a renderer off and on once first, elsewhere, runs those paths once.
        var spare = new RenderScene(orthoSize: 5f).Sprite("red", Vector2.Zero);
        spare.Enabled = false; spare.Enabled = true;

        long bytes = 0;
        for (int round = 0; round < 40; round++)
        {
            var r = all[(round * 37) % all.Count];
            long a = GC.GetAllocatedBytesForCurrentThread();
            r.Enabled = false;
            r.Enabled = true;
            bytes += GC.GetAllocatedBytesForCurrentThread() - a;
        }
        Assert.Equal(0, bytes);
        Assert.Equal(all.Count, s.World.RendererCount);

        // Same layer, order and depth: drawn by creation, whenever each was switched back on.
        var drawn = new List<Chunkfall.Engine.Rendering.Renderer>();
        s.World.CollectVisible(s.Camera.ViewRect, drawn);
        Assert.Equal(all.Select(r => r.Name), drawn.Select(r => r.Name));
    }
}
