/*
 * Holds a colour as four floats and does its arithmetic channel by channel, alpha included.
 * Neither the constructor nor the operators clamp, so a sum or difference may leave 0 to 1 until
 * ToXna clamps each channel on conversion.
 */
using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.Core;

/// <summary>An RGBA colour with float channels from 0 to 1 (alpha fades need more than 8 bits).</summary>
public struct ColorF : IEquatable<ColorF>
{
    public float R, G, B, A;

    public ColorF(float r, float g, float b, float a = 1f) { R = r; G = g; B = b; A = a; }

    public static ColorF White => new(1, 1, 1, 1);
    public static ColorF Black => new(0, 0, 0, 1);
    public static ColorF Clear => new(0, 0, 0, 0);
    public static ColorF Gray => new(0.5f, 0.5f, 0.5f, 1);

    public ColorF WithAlpha(float a) => new(R, G, B, a);

    /// <summary>Interpolation with t clamped to [0, 1].</summary>
    public static ColorF Lerp(ColorF a, ColorF b, float t)
    {
        // A t of 1.5 acts as 1, so the result does not overshoot b.
        t = MathEx.Clamp01(t);
        return new ColorF(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static ColorF operator *(ColorF a, ColorF b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    /// <summary>
    /// Alpha is scaled too: White * 0.5f is half transparent as well as grey. Follow with WithAlpha
    /// to keep the opacity.
    /// </summary>
    public static ColorF operator *(ColorF a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);
    public static ColorF operator +(ColorF a, ColorF b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    /// <summary>
    /// Two opaque colours subtract to alpha 0: White - Black is (1, 1, 1, 0).
    /// </summary>
    public static ColorF operator -(ColorF a, ColorF b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
    public static bool operator ==(ColorF a, ColorF b) => a.Equals(b);
    public static bool operator !=(ColorF a, ColorF b) => !a.Equals(b);

    /// <summary>
    /// Exact comparison without tolerance; a colour with a NaN channel is unequal even to itself.
    /// </summary>
    public bool Equals(ColorF o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override bool Equals(object? obj) => obj is ColorF c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(R, G, B, A);
    public override string ToString() => $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})";

    public Color ToXna() => new(MathEx.Clamp01(R), MathEx.Clamp01(G), MathEx.Clamp01(B), MathEx.Clamp01(A));

    public static ColorF FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#rrggbb" or "#rrggbbaa".</summary>
    public static ColorF FromHex(string hex)
    {
        // The '#' is optional, and several leading ones are all dropped.
        var s = hex.TrimStart('#');
        if (s.Length != 6 && s.Length != 8) throw new FormatException($"colour '{hex}' is not #rrggbb or #rrggbbaa");
        // Strict hex pairs: Convert.ToByte would take "-1" and then throw ArgumentException, not FormatException.
        byte P(int i) => byte.TryParse(s.AsSpan(i, 2), System.Globalization.NumberStyles.AllowHexSpecifier, null, out var b)
            ? b : throw new FormatException($"colour '{hex}' is not #rrggbb or #rrggbbaa");
        // "#ff8000" gives R = 255/255 = 1, G = 128/255 ≈ 0.502, B = 0 and A = 1. P(6) is read only
        // when eight digits are present.
        return FromBytes(P(0), P(2), P(4), s.Length == 8 ? P(6) : (byte)255);
    }
}
