using Chunkfall.Engine.Rendering.Raster;

namespace Chunkfall.Engine.Animation;

/// <summary>
/// Makes clips in code. Without an explicit <see cref="Length"/> the clip lasts until its last key (for sprite
/// frames: until the last frame has been shown for one frame time).
/// <code>
/// var spin = new AnimationClipBuilder("coin_spin").Loop().Frames(12, atlas, "coin_0", "coin_1", "coin_2").Build();
/// var pop  = new AnimationClipBuilder("pop").Curve("Sprite", CurveProperty.ScaleX, (0, 0), (0.2f, 1.2f), (0.3f, 1))
///                                           .Event(0.3f, "OnPopped").Build();
/// </code>
/// </summary>
public sealed class AnimationClipBuilder
{
    private readonly string _name;
    private bool _loop;
    private float? _length;
    private float _contentEnd;
    private readonly Dictionary<string, List<SpriteKey>> _sprites = new();
    private readonly List<CurveTrack> _curves = new();
    private readonly List<AnimationEvent> _events = new();

    public AnimationClipBuilder(string name) { _name = name ?? throw new ArgumentNullException(nameof(name)); }

    public AnimationClipBuilder Loop(bool loop = true) { _loop = loop; return this; }

    public AnimationClipBuilder Length(float seconds) { _length = seconds; return this; }

    /// <summary>Frames shown one after the other from time 0, <paramref name="fps"/> per second, on the object at <paramref name="path"/>.</summary>
    public AnimationClipBuilder Frames(string path, float fps, IEnumerable<Sprite> frames)
    {
        if (!(fps > 0)) throw new ArgumentOutOfRangeException(nameof(fps), fps, $"clip '{_name}': frames per second must be > 0");
        int i = 0;
        foreach (var s in frames)
        {
            SpriteAt(path, i / fps, s);
            i++;
        }
        if (i == 0) throw new ArgumentException($"clip '{_name}': no frames given");
        _contentEnd = MathF.Max(_contentEnd, i / fps);
        return this;
    }

    public AnimationClipBuilder Frames(float fps, params Sprite[] frames) => Frames("", fps, frames);

    /// <summary>Frames by sprite name; a name the lookup does not know is an error naming it.</summary>
    public AnimationClipBuilder Frames(string path, float fps, Func<string, Sprite?> lookup, IEnumerable<string> names)
        => Frames(path, fps, names.Select(n => lookup(n) ?? throw new ArgumentException($"clip '{_name}': no sprite named '{n}'")).ToList());

    public AnimationClipBuilder Frames(float fps, Func<string, Sprite?> lookup, params string[] names) => Frames("", fps, lookup, names);

    public AnimationClipBuilder Frames(float fps, Atlas atlas, params string[] names)
        => Frames("", fps, n => atlas.TryGet(n, out var s) ? s : null, names);

    public AnimationClipBuilder Frames(string path, float fps, Atlas atlas, params string[] names)
        => Frames(path, fps, n => atlas.TryGet(n, out var s) ? s : null, names);

    /// <summary>One sprite key at a chosen time (for uneven frame timing).</summary>
    public AnimationClipBuilder SpriteAt(string path, float time, Sprite sprite)
    {
        path ??= "";
        if (!_sprites.TryGetValue(path, out var list)) _sprites[path] = list = new List<SpriteKey>();
        list.Add(new SpriteKey(time, sprite));
        _contentEnd = MathF.Max(_contentEnd, time);
        return this;
    }

    public AnimationClipBuilder Curve(string path, CurveProperty property, params Keyframe[] keys)
    {
        var track = new CurveTrack(path, property, keys);
        _curves.Add(track);
        _contentEnd = MathF.Max(_contentEnd, track.EndTime);
        return this;
    }

    /// <summary>A curve from (time, value) pairs, all with the same interpolation.</summary>
    public AnimationClipBuilder Curve(string path, CurveProperty property, KeyInterpolation interpolation, params (float time, float value)[] keys)
        => Curve(path, property, keys.Select(k => new Keyframe(k.time, k.value, interpolation)).ToArray());

    public AnimationClipBuilder Curve(string path, CurveProperty property, params (float time, float value)[] keys)
        => Curve(path, property, KeyInterpolation.Linear, keys);

    public AnimationClipBuilder Event(float time, string function, float floatParameter = 0f, int intParameter = 0, string? stringParameter = null)
    {
        _events.Add(new AnimationEvent(time, function, floatParameter, intParameter, stringParameter));
        _contentEnd = MathF.Max(_contentEnd, time);
        return this;
    }

    public AnimationClip Build()
    {
        var tracks = _sprites.Select(kv => new SpriteTrack(kv.Key, kv.Value)).ToList();
        return new AnimationClip(_name, _length ?? _contentEnd, _loop, tracks, _curves, _events);
    }
}
