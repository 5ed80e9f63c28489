using System.Numerics;
using System.Runtime.CompilerServices;
using Chunkfall.Engine.Core;

namespace Chunkfall.Engine.Rendering.Raster;

/// <summary>A gradient colour at an offset from 0 to 1 along the gradient.</summary>
public readonly record struct GradientStop(float Offset, ColorF Color);

/// <summary>
/// What fills the covered pixels. Gradient geometry is given in the local coordinates of the shape being
/// drawn (the canvas transform at draw time), so a shaded part keeps its shading when it is moved or turned.
/// </summary>
public abstract class Paint
{
    public static implicit operator Paint(ColorF c) => new SolidPaint(c);

    /// <summary>Writes premultiplied colours of <paramref name="count"/> pixels starting at local point
    /// (<paramref name="lx"/>, <paramref name="ly"/>), stepping (<paramref name="dx"/>, <paramref name="dy"/>) per pixel.</summary>
    internal abstract void FillRow(float lx, float ly, float dx, float dy, int count, float[] rgba);

    /// <summary>Premultiplied colour when the paint is one flat colour, else null (fast path).</summary>
    internal virtual (float R, float G, float B, float A)? Flat => null;
}

public sealed class SolidPaint : Paint
{
    public ColorF Color { get; }

    public SolidPaint(ColorF color) { Color = color; }

    internal override (float R, float G, float B, float A)? Flat => (Color.R * Color.A, Color.G * Color.A, Color.B * Color.A, Color.A);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal override void FillRow(float lx, float ly, float dx, float dy, int count, float[] rgba)
    {
        var (r, g, b, a) = Flat!.Value;
        for (int i = 0; i < count * 4; i += 4) { rgba[i] = r; rgba[i + 1] = g; rgba[i + 2] = b; rgba[i + 3] = a; }
    }
}

/// <summary>Gradient colours looked up from a table of premultiplied samples (fine enough for hard two-tone steps).</summary>
public abstract class GradientPaint : Paint
{
    private const int LutSize = 1024;
    private readonly float[] _lut = new float[LutSize * 4];

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected GradientPaint(GradientStop[] stops)
    {
        if (stops.Length == 0) throw new ArgumentException("a gradient needs at least one stop", nameof(stops));
        var sorted = stops.OrderBy(s => s.Offset).ToArray();
        for (int i = 0; i < LutSize; i++)
        {
            float t = i / (float)(LutSize - 1);
            var c = Sample(sorted, t);
            _lut[i * 4] = c.R * c.A; _lut[i * 4 + 1] = c.G * c.A; _lut[i * 4 + 2] = c.B * c.A; _lut[i * 4 + 3] = c.A;
        }
    }

    private static ColorF Sample(GradientStop[] s, float t)
    {
        if (t <= s[0].Offset) return s[0].Color;
        for (int i = 1; i < s.Length; i++)
        {
            if (t <= s[i].Offset)
            {
                float span = s[i].Offset - s[i - 1].Offset;
                return ColorF.Lerp(s[i - 1].Color, s[i].Color, span <= 0f ? 1f : (t - s[i - 1].Offset) / span);
            }
        }
        return s[^1].Color;
    }

    protected void Put(float t, float[] rgba, int i)
    {
        int k = t <= 0f ? 0 : t >= 1f ? LutSize - 1 : (int)(t * (LutSize - 1) + 0.5f);
        k *= 4;
        rgba[i] = _lut[k]; rgba[i + 1] = _lut[k + 1]; rgba[i + 2] = _lut[k + 2]; rgba[i + 3] = _lut[k + 3];
    }
}

/// <summary>Colours change along the line from <c>From</c> (offset 0) to <c>To</c> (offset 1), constant beyond.</summary>
public sealed class LinearGradient : GradientPaint
{
    private readonly Vector2 _from, _dir;

    public LinearGradient(Vector2 from, Vector2 to, params GradientStop[] stops) : base(stops)
    {
        _from = from;
        var d = to - from;
        float l2 = d.LengthSquared();
        _dir = l2 > 1e-12f ? d / l2 : Vector2.Zero;
    }

    /// <summary>A vertical gradient from y0 (first colour) to y1 (second colour).</summary>
    public static LinearGradient Vertical(float y0, ColorF top, float y1, ColorF bottom)
        => new(new Vector2(0, y0), new Vector2(0, y1), new GradientStop(0, top), new GradientStop(1, bottom));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal override void FillRow(float lx, float ly, float dx, float dy, int count, float[] rgba)
    {
        float t = (lx - _from.X) * _dir.X + (ly - _from.Y) * _dir.Y;
        float dt = dx * _dir.X + dy * _dir.Y;
        for (int i = 0; i < count; i++, t += dt) Put(t, rgba, i * 4);
    }
}

/// <summary>Colours change with the distance from the centre: offset 1 at the radius (elliptical with two radii).</summary>
public sealed class RadialGradient : GradientPaint
{
    private readonly Vector2 _center;
    private readonly float _invRx, _invRy;

    public RadialGradient(Vector2 center, float radius, params GradientStop[] stops) : this(center, radius, radius, stops) { }

    public RadialGradient(Vector2 center, float rx, float ry, params GradientStop[] stops) : base(stops)
    {
        _center = center;
        _invRx = rx > 0 ? 1f / rx : 0f;
        _invRy = ry > 0 ? 1f / ry : 0f;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal override void FillRow(float lx, float ly, float dx, float dy, int count, float[] rgba)
    {
        float x = lx - _center.X, y = ly - _center.Y;
        for (int i = 0; i < count; i++, x += dx, y += dy)
        {
            float u = x * _invRx, v = y * _invRy;
            Put(MathF.Sqrt(u * u + v * v), rgba, i * 4);
        }
    }
}
