using Chunkfall.Engine.Rendering.Raster;
using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.Backend;

/// <summary>A copy of the back buffer: RGBA bytes, rows top-down as the GPU gives them.</summary>
public sealed class CapturedFrame
{
    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    public CapturedFrame(int width, int height, byte[] rgba) { Width = width; Height = height; Rgba = rgba; }

    /// <summary>The pixel at x, y with the origin at the bottom-left (the game's screen coordinates).</summary>
    public Color At(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside {Width}x{Height}");
        int i = ((Height - 1 - y) * Width + x) * 4;
        return new Color(Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }

    /// <summary>Writes the frame as an opaque PNG.</summary>
    public void SavePng(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllBytes(path, PngEncoder.Encode(Width, Height, Rgba));
    }
}
