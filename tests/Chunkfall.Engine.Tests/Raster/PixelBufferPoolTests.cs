/*
 * Checks that the pool hands returned pixel memory out again, matched by pixel count, cleared and
 * up to a set limit, and that it rejects misuse. Comparing Data by reference tells reuse from a
 * new allocation.
 */
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering.Raster;

namespace Chunkfall.Engine.Tests.Raster;

public class PixelBufferPoolTests
{
    [Fact]
    public void AReturnedPictureComesBackClearForTheSameNumberOfPixelsOnly()
    {
        var pool = new PixelBufferPool();
        var first = pool.Rent(8, 4);
        first.Clear(ColorF.White);
        pool.Return(first);

        // 8×5 needs 40 pixels and the returned picture holds 32, so this one is allocated.
        var bigger = pool.Rent(8, 5);
        Assert.NotSame(first.Data, bigger.Data);

        var turned = pool.Rent(4, 8);   // as many pixels in another shape: the same memory serves
        Assert.Same(first.Data, turned.Data);
        Assert.Equal((4, 8), (turned.Width, turned.Height));
        Assert.All(turned.Data, v => Assert.Equal(0f, v));
        // Allocated counts first and bigger; Reused counts turned.
        Assert.Equal((1, 2), (pool.Reused, pool.Allocated));
    }

    [Fact]
    public void ItKeepsOnlyTheMostRecentlyReturnedPictures()
    {
        var pool = new PixelBufferPool(maxKept: 2);
        var a = pool.Rent(2, 2);
        var b = pool.Rent(3, 3);
        var c = pool.Rent(4, 4);
        // With room for two, the third return drops a, the oldest.
        pool.Return(a); pool.Return(b); pool.Return(c);
        Assert.NotSame(a.Data, pool.Rent(2, 2).Data);   // pushed out by c
        Assert.Same(b.Data, pool.Rent(3, 3).Data);
        Assert.Same(c.Data, pool.Rent(4, 4).Data);
    }

    [Fact]
    public void MisuseIsRejected()
    {
        var pool = new PixelBufferPool();
        var p = pool.Rent(2, 2);
        pool.Return(p);
        Assert.Throws<InvalidOperationException>(() => pool.Return(p));
        Assert.Throws<ArgumentOutOfRangeException>(() => pool.Rent(0, 3));
        // 2×2 pixels of four floats need 16, so 15 is one short.
        Assert.Throws<ArgumentException>(() => new PixelBuffer(2, 2, new float[15]));
        var none = new PixelBufferPool(maxKept: 0);
        var q = none.Rent(2, 2);
        none.Return(q);
        Assert.NotSame(q.Data, none.Rent(2, 2).Data);
    }
}
