using Chunkfall.Engine.Core;
using Chunkfall.Engine.Physics;
using Chunkfall.Engine.Rendering;
using Chunkfall.Engine.Rendering.Raster;
using Microsoft.Xna.Framework;

namespace Chunkfall.Contents;

/// <summary>
/// What both laser kinds share (the platform lasers here and the ship-level laser between two enemy ships): the
/// shake of a live beam, the pulse of its drawn size, the beam and its collider going on and off, and the two
/// ends: their heating pictures and the glows lit at them.
/// </summary>
public static class LaserBeam
{
    public const float shakeAmount = 0.02f;
    public const float shakeSpeed = 100f;

    /// <summary>The offset a live beam is drawn at, game time <paramref name="t"/>.</summary>
    public static Vector2 shake(float t)
    {
        float s = MathF.Sin(t * shakeSpeed) * shakeAmount;
        return new Vector2(s, s);
    }

    /// <summary>Sets one side of a glow's drawn size (sliced and tiled glows by their size, plain ones by scale).</summary>
    public static void setLength(SpriteRenderer? light, float length, bool vertical)
    {
        if (!light.Exists()) return;
        if (light!.DrawMode != SpriteDrawMode.Simple)
        {
            var s = light.Size;
            light.Size = vertical ? new Vector2(s.X, length) : new Vector2(length, s.Y);
            return;
        }
        var own = light.SpriteSize;
        var sc = light.Transform.LocalScale;
        if (vertical && own.Y > 0f) light.Transform.LocalScale = new Vector3(sc.X, length / own.Y, sc.Z);
        else if (!vertical && own.X > 0f) light.Transform.LocalScale = new Vector3(length / own.X, sc.Y, sc.Z);
    }

    /// <summary>
    /// The beam's pulse: 1 → <paramref name="peak"/> in 0.2 s and back in 0.2 s, over and over, at
    /// <paramref name="t"/> seconds of the pulse. Computed each frame, so a live beam allocates nothing.
    /// </summary>
    public static float pulse(float t, float peak)
    {
        float phase = t % 0.4f;
        float k = phase < 0.2f ? phase / 0.2f : (0.4f - phase) / 0.2f;
        return 1f + (peak - 1f) * k;
    }

    public static void show(SpriteRenderer? r, bool visible)
    {
        if (r.Exists()) r!.Enabled = visible;
    }

    /// <summary>The beam on or off: its picture and the collider that hurts.</summary>
    public static void setBeam(SpriteRenderer? beam, Collider2D? collider, bool on)
    {
        show(beam, on);
        if (collider != null) collider.Enabled = on;
    }

    /// <summary>Shows or hides the glows at both ends.</summary>
    public static void showGlows(SpriteRenderer? light1, SpriteRenderer? light2, bool on)
    {
        show(light1, on);
        show(light2, on);
    }

    /// <summary>Lights the glows at both ends, <paramref name="length"/> long along the beam.</summary>
    public static void glow(SpriteRenderer? light1, SpriteRenderer? light2, float length, bool vertical)
    {
        setLength(light1, length, vertical);
        setLength(light2, length, vertical);
        showGlows(light1, light2, true);
    }

    /// <summary>Both ends show one heating step's picture.</summary>
    public static void heatEnds(SpriteRenderer? end1, SpriteRenderer? end2, Sprite? picture)
    {
        if (end1.Exists()) end1!.Sprite = picture;
        if (end2.Exists()) end2!.Sprite = picture;
    }
}
