namespace Chunkfall.Engine.Audio;

/// <summary>
/// A named bus of the <see cref="Mixer"/>. Its loudness is a level in decibels, usually driven through an
/// exposed parameter name (settings screens talk to the parameter, not to the group).
/// </summary>
public sealed class MixerGroup
{
    /// <summary>At or below this level the group is silent (gain 0, not 10^-4).</summary>
    public const float SilentDecibels = -80f;
    public const float MaxDecibels = 20f;

    private float _decibels;

    public string Name { get; }
    /// <summary>Name under which <see cref="Mixer.SetFloat"/> reaches this group's level, or null.</summary>
    public string? ExposedParameter { get; }

    /// <summary>Level in dB, clamped to [-80, +20].</summary>
    public float VolumeDecibels
    {
        get => _decibels;
        set
        {
            _decibels = float.IsNaN(value) ? 0f : Math.Clamp(value, SilentDecibels, MaxDecibels);
            Gain = DecibelsToGain(_decibels);
        }
    }

    /// <summary>Linear gain of <see cref="VolumeDecibels"/>.</summary>
    public float Gain { get; private set; } = 1f;

    internal MixerGroup(string name, string? exposedParameter)
    {
        Name = name;
        ExposedParameter = exposedParameter;
    }

    /// <summary>gain = 10^(dB/20); -80 dB and below is exactly 0.</summary>
    public static float DecibelsToGain(float decibels) =>
        decibels <= SilentDecibels ? 0f : MathF.Pow(10f, decibels / 20f);

    public override string ToString() => $"MixerGroup '{Name}' {VolumeDecibels:0.#} dB";
}
