namespace Chunkfall.Engine.Rendering.Raster;

/// <summary>
/// Scratch float pictures for one drawing thread: a picture handed back once it is no longer needed (turned
/// into bytes, drawn into another) is given out again, cleared, for the next one with as many pixels. Drawing many
/// frames of one size then needs the memory of one frame instead of a new large array for each, which the
/// garbage collector would only reclaim much later. Keeps at most <see cref="MaxKept"/> arrays, the most
/// recently returned. Not thread-safe: one pool per thread.
/// </summary>
public sealed class PixelBufferPool
{
    private readonly List<float[]> _free = new();

    /// <summary>How many pictures the pool keeps for reuse.</summary>
    public int MaxKept { get; }

    /// <summary>Pictures given out so far that reused a returned one.</summary>
    public int Reused { get; private set; }

    /// <summary>Pictures given out so far that had to be allocated.</summary>
    public int Allocated { get; private set; }

    public PixelBufferPool(int maxKept = 4)
    {
        if (maxKept < 0) throw new ArgumentOutOfRangeException(nameof(maxKept));
        MaxKept = maxKept;
    }

    /// <summary>A clear <paramref name="width"/>×<paramref name="height"/> picture.</summary>
    public PixelBuffer Rent(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"image size {width}x{height} must be positive");
        long length = (long)width * height * 4;
        for (int i = _free.Count - 1; i >= 0; i--)
        {
            if (_free[i].Length != length) continue;
            var data = _free[i];
            _free.RemoveAt(i);
            Array.Clear(data);
            Reused++;
            return new PixelBuffer(width, height, data);
        }
        Allocated++;
        return new PixelBuffer(width, height);
    }

    /// <summary>Hands a picture back; the caller must not use it (or its <see cref="PixelBuffer.Data"/>) again.</summary>
    public void Return(PixelBuffer picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        if (MaxKept == 0) return;
        foreach (var f in _free)
            if (ReferenceEquals(f, picture.Data)) throw new InvalidOperationException("this picture was returned to the pool already");
        if (_free.Count == MaxKept) _free.RemoveAt(0);
        _free.Add(picture.Data);
    }
}
