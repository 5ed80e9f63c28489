/*
 * Checks the quads that SpriteGeometry.Build makes for sliced and tiled sprites. The local Build
 * collects them into a fresh list, and Area adds up their sizes; a gap or an overlap would move
 * the sum away from the requested width times height. Frame is 2 units wide with half-unit
 * borders, and Tile is 1 unit wide with its pivot at the bottom left, so tile counts follow
 * directly from the size.
 */
using Chunkfall.Engine.Rendering;
using Chunkfall.Engine.Rendering.Raster;
using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.Tests.Render;

public class SpriteGeometryTests
{
    // 32×32 px at 16 px per unit, 8 px borders, pivot at the centre.
    private static readonly Sprite Frame = new("frame", 0, new PixelRect(0, 0, 32, 32), new Vector2(0.5f, 0.5f), 16f, SliceBorders.All(8));
    private static readonly Sprite Tile = new("tile", 0, new PixelRect(0, 0, 16, 16), Vector2.Zero, 16f, SliceBorders.None);

    private static List<SpriteQuad> Build(Sprite s, SpriteDrawMode m, Vector2 size)
    {
        var q = new List<SpriteQuad>();
        SpriteGeometry.Build(s, m, size, q);
        return q;
    }

    private static float Area(IEnumerable<SpriteQuad> q) => q.Sum(x => (x.X1 - x.X0) * (x.Y1 - x.Y0));

    [Fact]
    public void Nine_slices_keep_corner_sizes_and_stretch_the_middle()
    {
        var q = Build(Frame, SpriteDrawMode.Sliced, new Vector2(6, 4));
        Assert.Equal(9, q.Count);
        Assert.Equal(24f, Area(q), 3);
        // Quad 0 is the bottom-left corner and quad 4 the centre of the 3 × 3 grid. A border of 8
        // px at 16 px per unit stays 0.5 units, which leaves 6 − 1 = 5 by 4 − 1 = 3 for the
        // middle.
        var corner = q[0];
        Assert.Equal(new SpriteQuad(-3, -2, -2.5f, -1.5f, 0, 0, 8, 8), corner);
        var centre = q[4];
        Assert.Equal(new SpriteQuad(-2.5f, -1.5f, 2.5f, 1.5f, 8, 8, 24, 24), centre);
    }

    [Fact]
    public void Slices_smaller_than_their_borders_shrink_the_borders_together()
    {
        var q = Build(Frame, SpriteDrawMode.Sliced, new Vector2(0.5f, 4));
        // 0.5 wide but borders of 0.5 + 0.5: both scale to 0.25 and the middle column vanishes.
        Assert.Equal(6, q.Count);
        Assert.All(q, x => Assert.True(x.X1 - x.X0 <= 0.25f + 1e-5f));
        Assert.Equal(2f, Area(q), 3);
    }

    [Theory]
    [InlineData(3f, 1f, 3, 3f)]
    [InlineData(3.5f, 2f, 8, 7f)]   // 4 columns (the last one half) × 2 rows
    [InlineData(0.25f, 0.25f, 1, 0.0625f)]
    public void Tiles_repeat_from_the_bottom_left_and_the_last_is_cut(float w, float h, int count, float area)
    {
        var q = Build(Tile, SpriteDrawMode.Tiled, new Vector2(w, h));
        Assert.Equal(count, q.Count);
        Assert.Equal(area, Area(q), 3);
        var last = q.OrderBy(x => x.X0).ThenBy(x => x.Y0).Last();
        Assert.Equal(w, last.X1, 4);
        // Taking off 1e-4 makes a whole width count as a full last tile: 3 gives 3 − 2 = 1 and 16
        // px, while 3.5 gives 0.5 and 8 px.
        float cut = w - MathF.Floor(w - 1e-4f);
        Assert.Equal(16 * cut, last.S1 - last.S0, 3); // the cut tile shows the same part of the picture
    }

    [Fact]
    public void A_huge_tiled_area_stays_within_the_tile_budget_and_still_covers_it()
    {
        var q = Build(Tile, SpriteDrawMode.Tiled, new Vector2(5000, 300));
        // One quad per 1 × 1 tile would take 5000 × 300 = 1,500,000.
        Assert.InRange(q.Count, 1, SpriteGeometry.MaxTiles);
        Assert.Equal(5000f * 300f, Area(q), 0);
    }
}
