namespace Chunkfall.Engine.Rendering.Raster;

/// <summary>
/// An 8-bit RGBA image with premultiplied alpha, rows top-down: the layout atlas pages hold, a quarter of the
/// memory of a <see cref="PixelBuffer"/>. Pictures are drawn as floats and kept as these until they are packed.
/// </summary>
public sealed class Rgba8Image
{
    public int Width { get; }
    public int Height { get; }

    /// <summary>R, G, B, A per pixel (colour already multiplied by alpha), row-major from the top row.</summary>
    public byte[] Pixels { get; }

    public Rgba8Image(int width, int height) : this(width, height, new byte[checked(Math.Max(width, 0) * Math.Max(height, 0) * 4)]) { }

    public Rgba8Image(int width, int height, byte[] pixels)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"image size {width}x{height} must be positive");
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.Length != width * height * 4) throw new ArgumentException($"{pixels.Length} bytes do not make a {width}x{height} RGBA image", nameof(pixels));
        Width = width; Height = height; Pixels = pixels;
    }

    /// <summary>Smallest rectangle holding every pixel that is not fully clear; null if none.</summary>
    public PixelRect? OpaqueBounds()
    {
        int minX = Width, minY = Height, maxX = -1, maxY = -1;
        var p = Pixels;
        for (int y = 0; y < Height; y++)
        {
            int row = y * Width * 4;
            for (int x = 0; x < Width; x++)
            {
                if (p[row + x * 4 + 3] == 0) continue;
                if (x < minX) minX = x;
                if (x > maxX) maxX = x;
                if (y < minY) minY = y;
                maxY = y;
            }
        }
        return maxX < 0 ? null : new PixelRect(minX, minY, maxX - minX + 1, maxY - minY + 1);
    }

    public Rgba8Image Crop(PixelRect r)
    {
        if (r.X < 0 || r.Y < 0 || r.Right > Width || r.Bottom > Height)
            throw new ArgumentOutOfRangeException(nameof(r), $"{r} is not inside the {Width}x{Height} image");
        var dst = new Rgba8Image(r.Width, r.Height);
        for (int y = 0; y < r.Height; y++)
            Buffer.BlockCopy(Pixels, ((r.Y + y) * Width + r.X) * 4, dst.Pixels, y * r.Width * 4, r.Width * 4);
        return dst;
    }
}
