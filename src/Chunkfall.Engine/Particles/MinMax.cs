using Chunkfall.Engine.Core;

namespace Chunkfall.Engine.Particles;

/// <summary>
/// A start value of a particle: a constant (<see cref="Min"/> = <see cref="Max"/>) or a uniform random pick
/// between two values. A plain float converts to a constant, so <c>ps.StartSpeed = 120</c> works.
/// </summary>
public struct MinMax : IEquatable<MinMax>
{
    public float Min;
    public float Max;

    public MinMax(float constant) { Min = constant; Max = constant; }
    public MinMax(float min, float max) { Min = min; Max = max; }

    public static MinMax Constant(float value) => new(value);
    public static MinMax Range(float min, float max) => new(min, max);

    public bool IsConstant => Min == Max;

    /// <summary>The larger end (for a constant, the constant).</summary>
    public float Largest => MathF.Max(Min, Max);

    /// <summary>The value at <paramref name="t"/> in [0, 1] between the ends.</summary>
    public float Evaluate(float t) => Min + (Max - Min) * t;

    public static implicit operator MinMax(float constant) => new(constant);

    public bool Equals(MinMax o) => Min == o.Min && Max == o.Max;
    public override bool Equals(object? obj) => obj is MinMax m && Equals(m);
    public override int GetHashCode() => HashCode.Combine(Min, Max);
    public static bool operator ==(MinMax a, MinMax b) => a.Equals(b);
    public static bool operator !=(MinMax a, MinMax b) => !a.Equals(b);
    public override string ToString() => IsConstant ? $"{Min}" : $"{Min}..{Max}";
}

/// <summary>A start colour: a constant, or a random point on the line between two colours.</summary>
public struct MinMaxColor : IEquatable<MinMaxColor>
{
    public ColorF Min;
    public ColorF Max;

    public MinMaxColor(ColorF constant) { Min = constant; Max = constant; }
    public MinMaxColor(ColorF min, ColorF max) { Min = min; Max = max; }

    public bool IsConstant => Min == Max;

    public ColorF Evaluate(float t) => ColorF.Lerp(Min, Max, t);

    public static implicit operator MinMaxColor(ColorF constant) => new(constant);

    public bool Equals(MinMaxColor o) => Min == o.Min && Max == o.Max;
    public override bool Equals(object? obj) => obj is MinMaxColor m && Equals(m);
    public override int GetHashCode() => HashCode.Combine(Min, Max);
    public static bool operator ==(MinMaxColor a, MinMaxColor b) => a.Equals(b);
    public static bool operator !=(MinMaxColor a, MinMaxColor b) => !a.Equals(b);
}
