using System.Buffers;
using System.Numerics;
using System.Runtime.CompilerServices;
using Chunkfall.Engine.Core;

namespace Chunkfall.Engine.Rendering.Raster;

/// <summary>
/// An RGBA image of floats with premultiplied alpha, rows top-down. Premultiplied so compositing and
/// blurring need no division and filtered textures show no dark fringes.
/// </summary>
public sealed class PixelBuffer
{
    public int Width { get; }
    public int Height { get; }

    /// <summary>R, G, B, A per pixel (colour already multiplied by alpha), row-major from the top row.</summary>
    public float[] Data { get; }

    public PixelBuffer(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"image size {width}x{height} must be positive");
        Width = width; Height = height;
        Data = new float[width * height * 4];
    }

    /// <summary>A picture over existing premultiplied floats (exactly width × height × 4 of them), not copied.</summary>
    public PixelBuffer(int width, int height, float[] data)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"image size {width}x{height} must be positive");
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length != width * height * 4) throw new ArgumentException($"{data.Length} floats do not make a {width}x{height} RGBA image", nameof(data));
        Width = width; Height = height;
        Data = data;
    }

    /// <summary>The straight (not premultiplied) colour of a pixel.</summary>
    public ColorF GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        float a = Data[i + 3];
        if (a <= 0f) return ColorF.Clear;
        return new ColorF(Data[i] / a, Data[i + 1] / a, Data[i + 2] / a, a);
    }

    public float AlphaAt(int x, int y) => Data[(y * Width + x) * 4 + 3];

    public void SetPixel(int x, int y, ColorF c)
    {
        int i = (y * Width + x) * 4;
        Data[i] = c.R * c.A; Data[i + 1] = c.G * c.A; Data[i + 2] = c.B * c.A; Data[i + 3] = c.A;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Clear(ColorF c = default)
    {
        float r = c.R * c.A, g = c.G * c.A, b = c.B * c.A, a = c.A;
        for (int i = 0; i < Data.Length; i += 4) { Data[i] = r; Data[i + 1] = g; Data[i + 2] = b; Data[i + 3] = a; }
    }

    /// <summary>Sum of alpha over all pixels: the covered area in pixels for an opaque paint.</summary>
    public double TotalAlpha()
    {
        double s = 0;
        for (int i = 3; i < Data.Length; i += 4) s += Data[i];
        return s;
    }

    /// <summary>Premultiplied 8-bit RGBA, the layout textures are uploaded in.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public byte[] ToRgba8Premultiplied()
    {
        var bytes = new byte[Data.Length];
        for (int i = 0; i < Data.Length; i++) bytes[i] = ToByte(Data[i]);
        return bytes;
    }

    /// <summary>The part <paramref name="r"/> (the whole image by default) as premultiplied 8-bit RGBA, rounded
    /// the way <see cref="ToRgba8Premultiplied()"/> rounds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Rgba8Image ToRgba8Image(PixelRect? r = null)
    {
        var part = r ?? new PixelRect(0, 0, Width, Height);
        if (part.X < 0 || part.Y < 0 || part.Right > Width || part.Bottom > Height)
            throw new ArgumentOutOfRangeException(nameof(r), $"{part} is not inside the {Width}x{Height} image");
        var image = new Rgba8Image(part.Width, part.Height);
        var bytes = image.Pixels;
        int rowLen = part.Width * 4;
        for (int y = 0; y < part.Height; y++)
        {
            int s = ((part.Y + y) * Width + part.X) * 4, d = y * rowLen;
            for (int k = 0; k < rowLen; k++) bytes[d + k] = ToByte(Data[s + k]);
        }
        return image;
    }

    /// <summary>Straight-alpha 8-bit RGBA, the layout PNG files store.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public byte[] ToRgba8Straight()
    {
        var bytes = new byte[Data.Length];
        for (int i = 0; i < Data.Length; i += 4)
        {
            float a = Data[i + 3];
            if (a <= 0f) continue;
            float inv = 1f / a;
            bytes[i] = ToByte(Data[i] * inv); bytes[i + 1] = ToByte(Data[i + 1] * inv); bytes[i + 2] = ToByte(Data[i + 2] * inv);
            bytes[i + 3] = ToByte(a);
        }
        return bytes;
    }

    internal static byte ToByte(float v) => v <= 0f ? (byte)0 : v >= 1f ? (byte)255 : (byte)(v * 255f + 0.5f);

    /// <summary>Smallest rectangle holding every pixel with alpha above <paramref name="threshold"/>; null if none.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public PixelRect? OpaqueBounds(float threshold = 1f / 512f)
    {
        int minX = Width, minY = Height, maxX = -1, maxY = -1;
        for (int y = 0; y < Height; y++)
        {
            int row = y * Width * 4;
            for (int x = 0; x < Width; x++)
            {
                if (Data[row + x * 4 + 3] <= threshold) continue;
                if (x < minX) minX = x;
                if (x > maxX) maxX = x;
                if (y < minY) minY = y;
                maxY = y;
            }
        }
        return maxX < 0 ? null : new PixelRect(minX, minY, maxX - minX + 1, maxY - minY + 1);
    }

    public PixelBuffer Crop(PixelRect r)
    {
        var dst = new PixelBuffer(r.Width, r.Height);
        for (int y = 0; y < r.Height; y++)
            Array.Copy(Data, ((r.Y + y) * Width + r.X) * 4, dst.Data, y * r.Width * 4, r.Width * 4);
        return dst;
    }

    /// <summary>Draws another image with its top-left at (x, y), source-over, scaled by <paramref name="opacity"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void DrawImage(PixelBuffer src, int x, int y, float opacity = 1f, BlendMode mode = BlendMode.Normal)
    {
        int x0 = Math.Max(0, x), y0 = Math.Max(0, y);
        int x1 = Math.Min(Width, x + src.Width), y1 = Math.Min(Height, y + src.Height);
        for (int py = y0; py < y1; py++)
        {
            int d = (py * Width + x0) * 4;
            int s = ((py - y) * src.Width + (x0 - x)) * 4;
            for (int px = x0; px < x1; px++, d += 4, s += 4)
                Compositor.Blend(Data, d, src.Data[s] * opacity, src.Data[s + 1] * opacity, src.Data[s + 2] * opacity, src.Data[s + 3] * opacity, mode);
        }
    }

    /// <summary>Gaussian-like blur (three box passes per axis) of all four channels; pixels beyond the edge count as clear.</summary>
    public void Blur(float sigma)
    {
        if (sigma <= 0.3f) return;
        Blurring.Blur(Data, Width, Height, 4, sigma);
    }

    /// <summary>Integer-scaled copy (nearest neighbour), for previews.</summary>
    public PixelBuffer ScaledUp(int factor)
    {
        var dst = new PixelBuffer(Width * factor, Height * factor);
        for (int y = 0; y < dst.Height; y++)
            for (int x = 0; x < dst.Width; x++)
                Array.Copy(Data, ((y / factor) * Width + x / factor) * 4, dst.Data, (y * dst.Width + x) * 4, 4);
        return dst;
    }

    public static PixelBuffer FromRgba8Premultiplied(int width, int height, ReadOnlySpan<byte> bytes)
    {
        var p = new PixelBuffer(width, height);
        for (int i = 0; i < p.Data.Length; i++) p.Data[i] = bytes[i] / 255f;
        return p;
    }
}

/// <summary>How a paint combines with what is already drawn (all on premultiplied colour).</summary>
public enum BlendMode
{
    /// <summary>Source over: the paint covers what is below by its alpha.</summary>
    Normal,
    /// <summary>Adds light (glows); alpha adds too, clamped to 1.</summary>
    Add,
    /// <summary>Removes what is below by the paint's alpha (cut-outs).</summary>
    Erase,
    /// <summary>Source atop: paints only where something is already drawn (shading inside a finished part).</summary>
    Atop,
}

internal static class Compositor
{
    /// <summary>Blends one premultiplied source colour into the buffer at index i.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Blend(float[] d, int i, float r, float g, float b, float a, BlendMode mode)
    {
        switch (mode)
        {
            case BlendMode.Normal:
            {
                float k = 1f - a;
                d[i] = r + d[i] * k; d[i + 1] = g + d[i + 1] * k; d[i + 2] = b + d[i + 2] * k; d[i + 3] = a + d[i + 3] * k;
                break;
            }
            case BlendMode.Add:
                d[i] = MathF.Min(1f, d[i] + r); d[i + 1] = MathF.Min(1f, d[i + 1] + g); d[i + 2] = MathF.Min(1f, d[i + 2] + b);
                d[i + 3] = MathF.Min(1f, d[i + 3] + a);
                break;
            case BlendMode.Erase:
            {
                float k = 1f - a;
                d[i] *= k; d[i + 1] *= k; d[i + 2] *= k; d[i + 3] *= k;
                break;
            }
            case BlendMode.Atop:
            {
                float da = d[i + 3], k = 1f - a;
                d[i] = r * da + d[i] * k; d[i + 1] = g * da + d[i + 1] * k; d[i + 2] = b * da + d[i + 2] * k;
                break;
            }
        }
    }
}

internal static class Blurring
{
    /// <summary>Three box passes per axis (close to a Gaussian of <paramref name="sigma"/>) over an image of
    /// <paramref name="channels"/> interleaved floats per pixel; samples beyond the edges count as zero.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Blur(float[] data, int w, int h, int channels, float sigma)
    {
        int rowLen = w * channels;
        var pool = ArrayPool<float>.Shared;
        var line = pool.Rent(Math.Max(w, 1));
        // The vertical passes keep only the rows their window still needs, not a copy of the whole picture: a
        // large backdrop's copy would be tens of MB per drawing thread, kept by the shared pool afterwards.
        int maxRing = 0;
        foreach (int r in BoxRadii(sigma)) maxRing = Math.Max(maxRing, Math.Min(r + 1, h));
        var copy = pool.Rent(Math.Max(1, maxRing * rowLen));
        var acc = pool.Rent(rowLen);
        try
        {
            foreach (int r in BoxRadii(sigma))
            {
                if (r <= 0) continue;
                for (int y = 0; y < h; y++)
                    for (int c = 0; c < channels; c++)
                        BoxLine(data, y * rowLen + c, channels, w, r, line);
                BoxColumns(data, copy, acc, rowLen, h, r);
            }
        }
        finally
        {
            pool.Return(line); pool.Return(copy); pool.Return(acc);
        }
    }

    /// <summary>Radii of three box blurs whose sequence approximates a Gaussian of the given sigma.</summary>
    public static int[] BoxRadii(float sigma)
    {
        const int n = 3;
        float wIdeal = MathF.Sqrt(12f * sigma * sigma / n + 1f);
        int wl = (int)MathF.Floor(wIdeal);
        if (wl % 2 == 0) wl--;
        int wu = wl + 2;
        float mIdeal = (12f * sigma * sigma - n * wl * wl - 4f * n * wl - 3f * n) / (-4f * wl - 4f);
        int m = (int)MathF.Round(mIdeal);
        var r = new int[n];
        for (int i = 0; i < n; i++) r[i] = ((i < m ? wl : wu) - 1) / 2;
        return r;
    }

    /// <summary>One box pass along a line of <paramref name="count"/> samples <paramref name="stride"/> apart.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void BoxLine(float[] data, int offset, int stride, int count, int r, float[] tmp)
    {
        float inv = 1f / (2 * r + 1);
        for (int i = 0, j = offset; i < count; i++, j += stride) tmp[i] = data[j];
        float acc = 0f;
        int lead = Math.Min(r, count - 1);
        for (int i = 0; i <= lead; i++) acc += tmp[i];
        // Window [i - r, i + r]; samples beyond either end are zero.
        int i0 = 0, j0 = offset;
        // Up to i = r - 1 nothing leaves the window; from i = r on, sample i - r leaves as i + r + 1 comes in.
        int headEnd = Math.Min(count, r);
        for (; i0 < headEnd; i0++, j0 += stride)
        {
            data[j0] = acc * inv;
            if (i0 + r + 1 < count) acc += tmp[i0 + r + 1];
        }
        int midEnd = count - r - 1;
        for (; i0 < midEnd; i0++, j0 += stride)
        {
            data[j0] = acc * inv;
            acc += tmp[i0 + r + 1] - tmp[i0 - r];
        }
        for (; i0 < count; i0++, j0 += stride)
        {
            data[j0] = acc * inv;
            if (i0 + r + 1 < count) acc += tmp[i0 + r + 1];
            acc -= tmp[i0 - r];
        }
    }

    /// <summary>Vertical box pass done a whole row at a time (contiguous memory, vectorised). A row's original
    /// values are needed again <paramref name="r"/> rows later, after it was overwritten, so the last r + 1
    /// originals are kept in <paramref name="ring"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void BoxColumns(float[] data, float[] ring, float[] acc, int rowLen, int h, int r)
    {
        int slots = Math.Min(r + 1, h);
        var a = acc.AsSpan(0, rowLen);
        a.Clear();
        for (int y = 0; y <= r && y < h; y++) Add(a, data.AsSpan(y * rowLen, rowLen), 1f);
        float inv = 1f / (2 * r + 1);
        for (int y = 0; y < h; y++)
        {
            var row = data.AsSpan(y * rowLen, rowLen);
            row.CopyTo(ring.AsSpan(y % slots * rowLen, rowLen));
            Scale(row, a, inv);
            int add = y + r + 1, sub = y - r;
            if (add < h) Add(a, data.AsSpan(add * rowLen, rowLen), 1f);
            if (sub >= 0) Add(a, ring.AsSpan(sub % slots * rowLen, rowLen), -1f);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Add(Span<float> acc, ReadOnlySpan<float> v, float k)
    {
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var vk = new Vector<float>(k);
            for (; i <= acc.Length - Vector<float>.Count; i += Vector<float>.Count)
                (new Vector<float>(acc.Slice(i)) + new Vector<float>(v.Slice(i)) * vk).CopyTo(acc.Slice(i));
        }
        for (; i < acc.Length; i++) acc[i] += v[i] * k;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Scale(Span<float> dst, ReadOnlySpan<float> src, float k)
    {
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var vk = new Vector<float>(k);
            for (; i <= dst.Length - Vector<float>.Count; i += Vector<float>.Count)
                (new Vector<float>(src.Slice(i)) * vk).CopyTo(dst.Slice(i));
        }
        for (; i < dst.Length; i++) dst[i] = src[i] * k;
    }
}
