using Chunkfall.Engine.Core;
using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.Animation;

/// <summary>
/// A clip's tracks resolved against one object tree: which sprite target, transform or tint each track drives.
/// Made once per animator and clip; sampling writes only values that differ from what the target shows, so a
/// still pose does not count as a move of the transform.
/// </summary>
internal sealed class ClipBinding
{
    /// <summary>
    /// Indexed like the clip's sprite tracks; null where nothing could be bound.
    /// </summary>
    private readonly ISpriteTarget?[] _sprites;
    /// <summary>
    /// This and the next two arrays are indexed like the clip's curves. At most one of the three is
    /// set at an index, and Sample relies on that to choose how to write.
    /// </summary>
    private readonly Transform?[] _transforms;
    private readonly IColorTarget?[] _colors;
    private readonly IAlphaTarget?[] _alphas;

    public AnimationClip Clip { get; }

    /// <summary>Made before the clip was first played: checked against the tree at its first use.</summary>
    public bool MadeAhead;

    /// <summary>
    /// Targets are looked up only here, so children or components added later are not picked up by
    /// this binding; that takes a new one.
    /// </summary>
    public ClipBinding(AnimationClip clip, Transform root)
    {
        Clip = clip;
        var spriteTracks = clip.SpriteTrackArray;
        _sprites = new ISpriteTarget?[spriteTracks.Length];
        for (int i = 0; i < spriteTracks.Length; i++)
        {
            var t = Resolve(root, spriteTracks[i].Path, clip);
            _sprites[i] = t == null ? null : AnimationTargets.SpriteTarget(t.GameObject);
            // A null t was already reported by Resolve, so this warns only when the object exists
            // but has no sprite target.
            if (t != null && _sprites[i] == null) Log.Warn($"animation '{clip.Name}' on '{root.Path}': '{Describe(spriteTracks[i].Path)}' has no sprite to animate");
        }
        var curves = clip.CurveArray;
        _transforms = new Transform?[curves.Length];
        _colors = new IColorTarget?[curves.Length];
        _alphas = new IAlphaTarget?[curves.Length];
        for (int i = 0; i < curves.Length; i++)
        {
            var t = Resolve(root, curves[i].Path, clip);
            if (t == null) continue;
            switch (curves[i].Property)
            {
                case CurveProperty.ColorR or CurveProperty.ColorG or CurveProperty.ColorB or CurveProperty.ColorA:
                    _colors[i] = AnimationTargets.ColorTarget(t.GameObject);
                    if (_colors[i] == null) Log.Warn($"animation '{clip.Name}' on '{root.Path}': '{Describe(curves[i].Path)}' has no colour to animate");
                    break;
                case CurveProperty.Alpha:
                    // An alpha target takes precedence; only without one does the curve drive the
                    // alpha channel of the object's tint.
                    _alphas[i] = t.GameObject.GetComponent<IAlphaTarget>();
                    if (_alphas[i] == null) _colors[i] = AnimationTargets.ColorTarget(t.GameObject);
                    if (_alphas[i] == null && _colors[i] == null) Log.Warn($"animation '{clip.Name}' on '{root.Path}': '{Describe(curves[i].Path)}' has no alpha to animate");
                    break;
                default:
                    _transforms[i] = t;
                    break;
            }
        }
    }

    /// <summary>
    /// Every track of <paramref name="clip"/> finds its target under <paramref name="root"/>: binding it now
    /// warns of nothing. Bindings made ahead of play are made only then, so a clip with a missing target still
    /// warns when it is first played, as it would have.
    /// </summary>
    public static bool BindsCleanly(AnimationClip clip, Transform root)
    {
        foreach (var track in clip.SpriteTrackArray)
        {
            var t = Find(root, track.Path);
            if (t == null || AnimationTargets.SpriteTarget(t.GameObject) == null) return false;
        }
        foreach (var curve in clip.CurveArray)
        {
            var t = Find(root, curve.Path);
            if (t == null) return false;
            switch (curve.Property)
            {
                case CurveProperty.ColorR or CurveProperty.ColorG or CurveProperty.ColorB or CurveProperty.ColorA:
                    if (AnimationTargets.ColorTarget(t.GameObject) == null) return false;
                    break;
                case CurveProperty.Alpha:
                    if (t.GameObject.GetComponent<IAlphaTarget>() == null && AnimationTargets.ColorTarget(t.GameObject) == null) return false;
                    break;
            }
        }
        return true;
    }

    private static Transform? Find(Transform root, string path) => path.Length == 0 ? root : root.Find(path);

    /// <summary>
    /// The binding still drives the same tree: every track found its target when it was made, and every target
    /// is alive and still hangs under <paramref name="root"/>. An animator shown again keeps such bindings
    /// instead of resolving its clips afresh.
    /// </summary>
    public bool StillBound(Transform root)
    {
        var spriteTracks = Clip.SpriteTrackArray;
        for (int i = 0; i < spriteTracks.Length; i++)
            if (!Under(_sprites[i], root)) return false;
        for (int i = 0; i < _transforms.Length; i++)
        {
            var t = _transforms[i];
            if (t != null) { if (t.GameObject.IsDestroyed || !Reaches(t, root)) return false; }
            else if (!Under(_alphas[i], root) && !Under(_colors[i], root)) return false;
        }
        return true;
    }

    private static bool Under(object? target, Transform root)
    {
        var c = target switch { AnimationTargets.IAdapter a => a.Component, Component comp => comp, _ => null };
        return c != null && !c.IsDestroyed && !c.GameObject.IsDestroyed && Reaches(c.Transform, root);
    }

    private static bool Reaches(Transform t, Transform root)
    {
        for (var x = t; x != null; x = x.Parent) if (x == root) return true;
        return false;
    }

    private static string Describe(string path) => path.Length == 0 ? "(self)" : path;

    /// <summary>
    /// An empty path means the root itself. Null means the child is missing, which is logged here
    /// so callers need not.
    /// </summary>
    private static Transform? Resolve(Transform root, string path, AnimationClip clip)
    {
        if (path.Length == 0) return root;
        var t = root.Find(path);
        if (t == null) Log.Warn($"animation '{clip.Name}' on '{root.Path}': no child at '{path}'");
        return t;
    }

    /// <summary>Writes the clip's values at <paramref name="time"/> seconds into the clip (already wrapped or clamped).</summary>
    public void Sample(float time)
    {
        var spriteTracks = Clip.SpriteTrackArray;
        for (int i = 0; i < spriteTracks.Length; i++)
        {
            var target = _sprites[i];
            if (target == null || !Alive(target)) continue;
            var s = spriteTracks[i].Evaluate(time);
            if (!ReferenceEquals(target.Sprite, s)) target.Sprite = s;
        }
        var curves = Clip.CurveArray;
        for (int i = 0; i < curves.Length; i++)
        {
            var curve = curves[i];
            float v = curve.Evaluate(time);
            var t = _transforms[i];
            if (t != null)
            {
                if (t.GameObject.IsDestroyed) continue;
                ApplyTransform(t, curve.Property, v);
                continue;
            }
            var a = _alphas[i];
            if (a != null)
            {
                if (Alive(a) && a.Alpha != v) a.Alpha = v;
                // Skips the colour step even when the alpha target is dead.
                continue;
            }
            var c = _colors[i];
            if (c != null && Alive(c)) ApplyColor(c, curve.Property, v);
        }
    }

    private static bool Alive(object target) => AnimationTargets.Alive(target);

    /// <summary>
    /// Each curve changes one component and reads the rest back, so X and Y curves on one transform
    /// add up: PositionX with 3 on (2, 5, 1) writes (3, 5, 1).
    /// </summary>
    private static void ApplyTransform(Transform t, CurveProperty p, float v)
    {
        switch (p)
        {
            case CurveProperty.PositionX:
            {
                var lp = t.LocalPosition;
                if (lp.X != v) t.LocalPosition = new Vector3(v, lp.Y, lp.Z);
                break;
            }
            case CurveProperty.PositionY:
            {
                var lp = t.LocalPosition;
                if (lp.Y != v) t.LocalPosition = new Vector3(lp.X, v, lp.Z);
                break;
            }
            case CurveProperty.ScaleX:
            {
                var ls = t.LocalScale;
                if (ls.X != v) t.LocalScale = new Vector3(v, ls.Y, ls.Z);
                break;
            }
            case CurveProperty.ScaleY:
            {
                var ls = t.LocalScale;
                if (ls.Y != v) t.LocalScale = new Vector3(ls.X, v, ls.Z);
                break;
            }
            case CurveProperty.Rotation:
                if (t.LocalRotation != v) t.LocalRotation = v;
                break;
        }
    }

    private static void ApplyColor(IColorTarget c, CurveProperty p, float v)
    {
        var col = c.Color;
        // Kept to compare after the edit, so an unchanged colour is not written back.
        var was = col;
        switch (p)
        {
            case CurveProperty.ColorR: col.R = v; break;
            case CurveProperty.ColorG: col.G = v; break;
            case CurveProperty.ColorB: col.B = v; break;
            default: col.A = v; break; // ColorA, and Alpha without a group alpha
        }
        if (col != was) c.Color = col;
    }
}
