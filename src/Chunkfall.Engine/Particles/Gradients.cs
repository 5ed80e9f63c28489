using Chunkfall.Engine.Core;

namespace Chunkfall.Engine.Particles;

public struct GradientKey
{
    /// <summary>Position in [0, 1] (0 = birth, or the head of a trail).</summary>
    public float Time;
    public ColorF Color;

    public GradientKey(float time, ColorF color) { Time = time; Color = color; }
}

/// <summary>
/// A colour over a normalised span: keys sorted by time, linear in between, held flat before the first and
/// after the last. No keys means white (no change when multiplied in).
/// </summary>
public struct ColorGradient
{
    public GradientKey[]? Keys;

    public ColorGradient(params GradientKey[] keys) { Keys = keys; }

    public static ColorGradient FromTo(ColorF start, ColorF end) => new(new GradientKey(0, start), new GradientKey(1, end));

    public bool IsEmpty => Keys is not { Length: > 0 };

    public ColorF Evaluate(float t)
    {
        var k = Keys;
        if (k is not { Length: > 0 }) return ColorF.White;
        if (t <= k[0].Time) return k[0].Color;
        for (int i = 1; i < k.Length; i++)
        {
            if (t > k[i].Time) continue;
            float span = k[i].Time - k[i - 1].Time;
            return span <= 0f ? k[i].Color : ColorF.Lerp(k[i - 1].Color, k[i].Color, (t - k[i - 1].Time) / span);
        }
        return k[^1].Color;
    }
}

public struct CurveKey
{
    public float Time;
    public float Value;

    public CurveKey(float time, float value) { Time = time; Value = value; }
}

/// <summary>A multiplier over a normalised span, piecewise linear like <see cref="ColorGradient"/>; no keys means 1.</summary>
public struct FloatCurve
{
    public CurveKey[]? Keys;

    public FloatCurve(params CurveKey[] keys) { Keys = keys; }

    public static FloatCurve FromTo(float start, float end) => new(new CurveKey(0, start), new CurveKey(1, end));

    public bool IsEmpty => Keys is not { Length: > 0 };

    public float Evaluate(float t)
    {
        var k = Keys;
        if (k is not { Length: > 0 }) return 1f;
        if (t <= k[0].Time) return k[0].Value;
        for (int i = 1; i < k.Length; i++)
        {
            if (t > k[i].Time) continue;
            float span = k[i].Time - k[i - 1].Time;
            return span <= 0f ? k[i].Value : MathEx.Lerp(k[i - 1].Value, k[i].Value, (t - k[i - 1].Time) / span);
        }
        return k[^1].Value;
    }
}
