using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering.Raster;

namespace Chunkfall.Engine.Animation;

/// <summary>What a curve drives on its target object.</summary>
public enum CurveProperty
{
    /// <summary>Local position x of the target's transform.</summary>
    PositionX,
    PositionY,
    /// <summary>Local scale x (negative mirrors).</summary>
    ScaleX,
    ScaleY,
    /// <summary>Local rotation in degrees.</summary>
    Rotation,
    /// <summary>Channels of the target's <see cref="IColorTarget"/> tint.</summary>
    ColorR,
    ColorG,
    ColorB,
    ColorA,
    /// <summary>The target's <see cref="IAlphaTarget"/> opacity, or else the alpha of its tint.</summary>
    Alpha,
}

/// <summary>How the value moves from a key to the next one.</summary>
public enum KeyInterpolation
{
    Linear,
    /// <summary>Eases through the key with an automatic tangent (flat at the ends and at peaks, so it never overshoots them).</summary>
    Smooth,
    /// <summary>Holds the key's value until the next key.</summary>
    Constant,
}

public readonly record struct Keyframe(float Time, float Value, KeyInterpolation Interpolation = KeyInterpolation.Linear);

public readonly record struct SpriteKey(float Time, Sprite Sprite);

/// <summary>A method called by name on the behaviours of the animator's object when playback passes <see cref="Time"/>.</summary>
public readonly record struct AnimationEvent(float Time, string Function, float FloatParameter = 0f, int IntParameter = 0, string? StringParameter = null);

/// <summary>Keyframed values of one property of the object at <see cref="Path"/> ("" = the animated object itself).</summary>
public sealed class CurveTrack
{
    private readonly Keyframe[] _keys;
    private readonly float[] _tangents;

    public string Path { get; }
    public CurveProperty Property { get; }
    public IReadOnlyList<Keyframe> Keys => _keys;

    public CurveTrack(string path, CurveProperty property, IEnumerable<Keyframe> keys)
    {
        Path = path ?? "";
        Property = property;
        _keys = keys.OrderBy(k => k.Time).ToArray();
        if (_keys.Length == 0) throw new ArgumentException($"curve {property} of '{Path}' has no keys");
        foreach (var k in _keys)
            if (float.IsNaN(k.Time) || k.Time < 0 || float.IsNaN(k.Value))
                throw new ArgumentException($"curve {property} of '{Path}': key ({k.Time}, {k.Value}) is not valid");
        _tangents = new float[_keys.Length];
        for (int i = 1; i < _keys.Length - 1; i++)
        {
            float dPrev = _keys[i].Value - _keys[i - 1].Value, dNext = _keys[i + 1].Value - _keys[i].Value;
            float span = _keys[i + 1].Time - _keys[i - 1].Time;
            _tangents[i] = dPrev * dNext <= 0f || span <= 0f ? 0f : (_keys[i + 1].Value - _keys[i - 1].Value) / span;
        }
    }

    public float EndTime => _keys[^1].Time;

    public float Evaluate(float time)
    {
        var keys = _keys;
        if (time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[^1].Time) return keys[^1].Value;
        int lo = 0, hi = keys.Length - 1; // keys[lo].Time < time < keys[hi].Time
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid; else hi = mid;
        }
        ref readonly var a = ref keys[lo];
        ref readonly var b = ref keys[hi];
        float h = b.Time - a.Time;
        if (h <= 0f) return b.Value;
        float s = (time - a.Time) / h;
        switch (a.Interpolation)
        {
            case KeyInterpolation.Constant: return a.Value;
            case KeyInterpolation.Smooth:
                float s2 = s * s, s3 = s2 * s;
                return (2 * s3 - 3 * s2 + 1) * a.Value + (s3 - 2 * s2 + s) * h * _tangents[lo]
                     + (-2 * s3 + 3 * s2) * b.Value + (s3 - s2) * h * _tangents[hi];
            default: return a.Value + (b.Value - a.Value) * s;
        }
    }
}

/// <summary>Sprite frames shown at given times on the sprite target at <see cref="Path"/>.</summary>
public sealed class SpriteTrack
{
    private readonly SpriteKey[] _keys;

    public string Path { get; }
    public IReadOnlyList<SpriteKey> Keys => _keys;

    public SpriteTrack(string path, IEnumerable<SpriteKey> keys)
    {
        Path = path ?? "";
        _keys = keys.OrderBy(k => k.Time).ToArray();
        if (_keys.Length == 0) throw new ArgumentException($"sprite track of '{Path}' has no frames");
        foreach (var k in _keys)
        {
            if (k.Sprite == null) throw new ArgumentException($"sprite track of '{Path}': the frame at {k.Time} s has no sprite");
            if (float.IsNaN(k.Time) || k.Time < 0) throw new ArgumentException($"sprite track of '{Path}': frame time {k.Time} is not valid");
        }
    }

    public float EndTime => _keys[^1].Time;

    /// <summary>The frame showing at <paramref name="time"/>: the last one at or before it (the first before it starts).</summary>
    public Sprite Evaluate(float time)
    {
        var keys = _keys;
        int lo = 0, hi = keys.Length; // first key with Time > time is at hi
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid + 1; else hi = mid;
        }
        return keys[lo == 0 ? 0 : lo - 1].Sprite;
    }
}

/// <summary>
/// One animation as data: sprite frames, curves and events over <see cref="Length"/> seconds. Immutable and
/// shared by every animator that plays it.
/// </summary>
public sealed class AnimationClip : IAsset
{
    private readonly SpriteTrack[] _spriteTracks;
    private readonly CurveTrack[] _curves;
    private readonly AnimationEvent[] _events;

    public string Name { get; }
    /// <summary>Seconds at speed 1.</summary>
    public float Length { get; }
    /// <summary>Whether a state playing the clip starts over at the end (a state may override it).</summary>
    public bool Loop { get; }

    public IReadOnlyList<SpriteTrack> SpriteTracks => _spriteTracks;
    public IReadOnlyList<CurveTrack> Curves => _curves;
    public IReadOnlyList<AnimationEvent> Events => _events;

    internal SpriteTrack[] SpriteTrackArray => _spriteTracks;
    internal CurveTrack[] CurveArray => _curves;
    internal AnimationEvent[] EventArray => _events;

    public AnimationClip(string name, float length, bool loop, IEnumerable<SpriteTrack>? spriteTracks = null,
        IEnumerable<CurveTrack>? curves = null, IEnumerable<AnimationEvent>? events = null)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        if (float.IsNaN(length) || length < 0) throw new ArgumentOutOfRangeException(nameof(length), length, $"clip '{name}': length must be ≥ 0");
        Length = length;
        Loop = loop;
        _spriteTracks = spriteTracks?.ToArray() ?? Array.Empty<SpriteTrack>();
        _curves = curves?.ToArray() ?? Array.Empty<CurveTrack>();
        _events = events?.OrderBy(e => e.Time).ToArray() ?? Array.Empty<AnimationEvent>();
        foreach (var e in _events)
        {
            if (string.IsNullOrEmpty(e.Function)) throw new ArgumentException($"clip '{name}': an event has no function name");
            if (float.IsNaN(e.Time) || e.Time < 0 || e.Time > length) throw new ArgumentException($"clip '{name}': event '{e.Function}' at {e.Time} s lies outside the clip (0–{length} s)");
        }
    }

    /// <summary>A frame-by-frame clip of the animated object's own sprite, <paramref name="fps"/> frames per second.</summary>
    public static AnimationClip FromSprites(string name, float fps, bool loop, params Sprite[] frames)
        => new AnimationClipBuilder(name).Loop(loop).Frames(fps, frames).Build();

    public override string ToString() => $"AnimationClip '{Name}' ({Length:0.###} s{(Loop ? ", loop" : "")})";
}
