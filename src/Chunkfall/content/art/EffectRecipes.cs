/*
 * Registers each effect picture with the sprite sheet under a fixed name, together with a callback
 * that paints it and returns the pixels. Most painters start a fresh Toon, lay shapes on it from
 * back to front and hand over its image, while the ground shadow works on a bare canvas. Cloud
 * shapes come from circles joined in one path and placed by a seeded hash instead of a random
 * generator, so a given seed and frame paint the same picture on each run. Nothing is shared
 * between painters except constants and two smoke colours.
 */
using System.Numerics;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering.Raster;

namespace Chunkfall.Content.Art;

/// <summary>Feedback effects: the explosion, smoke and dust puffs, coin sparkle, contact star and the ground shadow.</summary>
internal static class EffectRecipes
{
    /// <summary>
    /// The three per-frame tables in Explosion hold one entry for each of these frames, and its
    /// last-frame case tests for index 7, so change them together.
    /// </summary>
    public const int ExplosionFrames = 8;

    /// <summary>
    /// Used by both the smoke puff and the explosion's smoke, so the two match when they appear
    /// together.
    /// </summary>
    private static readonly ColorF SmokeColor = Palette.Silver.Mix(Palette.DeepViolet, 0.18f);
    private static readonly ColorF SmokeLine = Palette.Navy.WithAlpha(0.75f);

    public static void Draw(SpriteSheet sheet)
    {
        // The foreach gives each callback its own i. The counter of a plain for loop would be
        // shared, and a callback run after the loop would index past the tables.
        foreach (int i in Enumerable.Range(0, ExplosionFrames)) sheet.AddCentered($"explosion_{i}", () => Explosion(i), trim: false);
        sheet.AddCentered("smoke_puff", () => Puff(96, 4, 26f, SmokeColor, SmokeLine, Toon.DefaultLine, 11), trim: false);
        sheet.AddCentered("dust_puff", () => Puff(64, 3, 14f, Palette.Stone.Tint(0.35f), Palette.StoneDark, 2f, 5), trim: false);
        sheet.AddCentered("sparkle", () => Sparkle(56, 22f), trim: false);
        sheet.AddCentered("sparkle_small", () => Sparkle(32, 11f), trim: false);
        sheet.AddCentered("contact_star", () => ContactStar(), trim: false);
        sheet.AddCentered("shadow", () => Shadow(), trim: false);
        sheet.AddCentered("fx_shield_bubble", ShieldBubble, trim: false);
        sheet.AddCentered("fx_rewind_portal", RewindPortal, trim: false);
    }

    /// <summary>Repeatable noise in [0, 1) from a seed and an index.</summary>
    internal static float Noise(int seed, int i)
    {
        // Relies on integer overflow wrapping around, so it must stay in unchecked arithmetic.
        uint h = (uint)(seed * 374761393 + i * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        // Keeps 24 bits, which a float holds exactly, and divides by 2^24. The largest result is
        // 16777215/16777216, so 1 is never reached.
        return (h & 0xFFFFFF) / 16777216f;
    }

    /// <summary>A lumpy cloud: a big circle ringed by smaller ones (one path, so one outline).</summary>
    private static VectorPath Cluster(Vector2 centre, float radius, int lumps, int seed, float lumpiness = 0.45f)
    {
        var p = new VectorPath().AddCircle(centre.X, centre.Y, radius * 0.8f);
        for (int i = 0; i < lumps; i++)
        {
            // The jitter is at most 0.6 of a slot, so lumps keep their order around the circle and
            // cannot swap places.
            float a = (i + Noise(seed, i) * 0.6f) / lumps * MathF.Tau;
            // The offset of 100 draws from other noise values than the angle does, so size and
            // direction vary independently.
            float r = radius * (lumpiness + Noise(seed, i + 100) * 0.2f);
            // Big lumps sit further in, which keeps the outline near the asked radius: the far
            // edge is at d + r = radius + 0.1r. With radius 50 and r 25, d is 27.5 and the edge
            // reaches 52.5.
            float d = radius - r * 0.9f;
            p.AddCircle(centre.X + MathF.Cos(a) * d, centre.Y + MathF.Sin(a) * d, r);
        }
        return p;
    }

    /// <summary>
    /// Fire fills frames 0 to 5 and smoke frames 3 to 7, so they overlap on 3 to 5. A zero in a
    /// size table skips that part of the drawing.
    /// </summary>
    private static PixelBuffer Explosion(int frame)
    {
        const int n = 256;
        var t = new Toon(n, n);
        var c = t.Canvas;
        var mid = new Vector2(n / 2f, n / 2f);
        float[] fire = [24f, 52f, 74f, 84f, 80f, 56f, 0f, 0f];
        float[] smoke = [0f, 0f, 0f, 40f, 72f, 88f, 92f, 80f];
        float[] smokeAlpha = [0f, 0f, 0f, 1f, 1f, 1f, 0.8f, 0.45f];

        // Smoke rises behind the fire.
        if (smoke[frame] > 0)
        {
            float rise = frame * 6f;
            int count = 6;
            // Smoke gets its own layer so that the frame's alpha applies once to the finished
            // cloud. Fading each cluster separately would show the ones behind through it.
            var layer = new Toon(n, n);
            for (int i = 0; i < count; i++)
            {
                float a = i / (float)count * MathF.Tau + frame * 0.3f;
                float d = smoke[frame] * 0.62f;
                float r = smoke[frame] * (0.34f + Noise(frame, i) * 0.12f) * (frame == 7 ? 0.8f : 1f);
                var at = mid + new Vector2(MathF.Cos(a) * d, MathF.Sin(a) * d * 0.8f - rise);
                // Seeds are frame * 10 plus 0 to 5 here and plus 9 for the middle cluster, so
                // within a frame no two clouds share a shape.
                layer.Part(Cluster(at, r, 5, frame * 10 + i, 0.4f), SmokeColor.Mix(Palette.White, frame * 0.04f),
                    new PartStyle { LineColor = SmokeLine, HighlightAt = new(0.3f, 0.22f), HighlightSize = new(0.16f, 0.08f), HighlightOpacity = 0.5f });
            }
            if (frame >= 5)
            {
                // Once the fire is gone the smoke closes over the middle.
                var centre = mid + new Vector2(0, -rise - smoke[frame] * 0.1f);
                layer.Part(Cluster(centre, smoke[frame] * 0.55f, 6, frame * 10 + 9, 0.4f), SmokeColor.Mix(Palette.White, frame * 0.05f),
                    new PartStyle { LineColor = SmokeLine, HighlightAt = new(0.3f, 0.22f), HighlightSize = new(0.16f, 0.08f), HighlightOpacity = 0.5f });
            }
            t.Image.DrawImage(layer.Image, 0, 0, smokeAlpha[frame]);
            // Hands the layer's buffer back once its pixels are copied; the layer must not be
            // touched after this.
            SpriteSheet.Recycle(layer.Image);
        }

        if (fire[frame] > 0)
        {
            float r = fire[frame];
            if (frame <= 2) t.Glow(VectorPath.Circle(mid.X, mid.Y, r * 1.15f), Palette.Fire, r * 0.25f, 0.6f);
            // Rays on the first frames.
            if (frame <= 1)
            {
                var rays = VectorPath.Star(mid.X, mid.Y, r * 1.6f, r * 0.8f, 8, 0.2f);
                t.Part(rays, Palette.Fire.Tint(0.5f), PartStyle.Flat);
            }
            var outer = frame == 0 ? VectorPath.Circle(mid.X, mid.Y, r) : Cluster(mid, r, 8, 40 + frame);
            t.Part(outer, frame >= 4 ? Palette.Hazard.Shade(0.1f) : Palette.Hazard, new PartStyle { ShadeDepth = 0.18f, Highlight = false });
            // Middle and core shift up and left by a share of r, leaving a wider band of the
            // darker outer colour at the lower right.
            var middle = Cluster(mid + new Vector2(-r * 0.06f, -r * 0.08f), r * 0.72f, 7, 60 + frame);
            c.Fill(middle, Palette.Fire);
            var core = Cluster(mid + new Vector2(-r * 0.1f, -r * 0.14f), r * 0.42f, 6, 80 + frame);
            c.Fill(core, frame <= 1 ? Palette.White : Palette.Gold.Tint(0.45f));
            if (frame <= 3) c.FillSoft(VectorPath.Ellipse(mid.X - r * 0.3f, mid.Y - r * 0.35f, r * 0.16f, r * 0.09f), Palette.White, 2f, 0.8f);
        }
        return t.Image;
    }

    /// <summary>
    /// Lumps fan over the upper half only, giving a flat-bottomed puff; the centre is moved down by
    /// 0.15 of the radius to make up for that.
    /// </summary>
    private static PixelBuffer Puff(int size, int lumps, float radius, ColorF fill, ColorF line, float lineWidth, int seed)
    {
        var t = new Toon(size, size);
        var mid = new Vector2(size / 2f, size / 2f + radius * 0.15f);
        var p = new VectorPath().AddCircle(mid.X, mid.Y, radius * 0.9f);
        for (int i = 0; i < lumps; i++)
        {
            // Angles run from 1.05 to 1.95 pi, which is upward because y grows downward. Four
            // lumps start at 1.05, 1.35, 1.65 and 1.95 pi before a jitter of up to 0.15 radians.
            // The Max avoids dividing by zero for a single lump.
            float a = MathF.PI * (1.05f + i / (float)Math.Max(1, lumps - 1) * 0.9f) + (Noise(seed, i) - 0.5f) * 0.3f;
            p.AddCircle(mid.X + MathF.Cos(a) * radius * 0.65f, mid.Y + MathF.Sin(a) * radius * 0.55f, radius * (0.55f + Noise(seed, i + 7) * 0.15f));
        }
        t.Part(p, fill, new PartStyle { LineColor = line, Line = lineWidth, HighlightAt = new(0.3f, 0.25f), HighlightSize = new(0.16f, 0.1f), HighlightOpacity = 0.6f });
        return t.Image;
    }

    private static PixelBuffer Sparkle(int size, float r)
    {
        var t = new Toon(size, size);
        var c = t.Canvas;
        float m = size / 2f;
        t.Glow(VectorPath.Circle(m, m, r * 0.6f), Palette.Gold, r * 0.3f, 0.7f);
        var star = VectorPath.Star(m, m, r, r * 0.22f, 4, 0, r * 0.05f);
        c.Fill(star, Palette.Gold.Tint(0.6f));
        c.Fill(VectorPath.Star(m, m, r * 0.72f, r * 0.14f, 4), Palette.White);
        // The eighth of a turn puts these short points between the long ones.
        c.Fill(VectorPath.Star(m, m, r * 0.45f, r * 0.12f, 4, MathF.PI / 4), Palette.White, 0.85f);
        return t.Image;
    }

    private static PixelBuffer ContactStar()
    {
        const int n = 112;
        var t = new Toon(n, n);
        var c = t.Canvas;
        t.Glow(VectorPath.Circle(n / 2f, n / 2f, 30), Palette.Fire.Tint(0.4f), 8f, 0.6f);
        var outer = new List<Vector2>();
        for (int i = 0; i < 16; i++)
        {
            float a = i / 16f * MathF.Tau - MathF.PI / 2;
            // Odd corners are the notches at 18. Even ones are tips: 46 for i = 0, 4, 8 and 12,
            // which point up, right, down and left, and 34 for the diagonals between them.
            float r = (i & 1) == 0 ? 46f - (i % 4 == 2 ? 12f : 0f) : 18f;
            outer.Add(new Vector2(n / 2f + MathF.Cos(a) * r, n / 2f + MathF.Sin(a) * r));
        }
        t.Part(VectorPath.RoundedPolygon(2.5f, outer.ToArray()), Palette.Gold.Tint(0.2f), new PartStyle { Highlight = false, ShadeDepth = 0.12f });
        c.Fill(VectorPath.Star(n / 2f, n / 2f, 26f, 11f, 8, 0, 2f), Palette.White);
        return t.Image;
    }

    /// <summary>The shield around the hero: a see-through cyan bubble with a bright rim and a glint.</summary>
    private static PixelBuffer ShieldBubble()
    {
        const int n = 200;
        var t = new Toon(n, n);
        var c = t.Canvas;
        var m = n / 2f;
        var bubble = VectorPath.Circle(m, m, 84);
        // The hole limits the glow to a band around the rim, so the middle stays clear.
        t.Glow(new VectorPath().AddCircle(m, m, 90).AddCircle(m, m, 78, hole: true), Palette.NeonCyan, 5f, 0.45f);
        c.Fill(bubble, new RadialGradient(new Vector2(m, m), 84,
            new GradientStop(0f, Palette.NeonCyan.WithAlpha(0.05f)), new GradientStop(0.75f, Palette.NeonCyan.WithAlpha(0.18f)),
            new GradientStop(1f, Palette.NeonCyan.WithAlpha(0.55f))));
        c.Stroke(bubble, 5f, Palette.NeonCyan.Tint(0.4f), 0.9f);
        c.Stroke(VectorPath.Circle(m, m, 84), 2f, Palette.White, 0.8f);
        c.Stroke(new VectorPath().ArcTo(new Vector2(m, m), 68, MathF.PI * 1.1f, MathF.PI * 1.45f), 9f, Palette.White, 0.75f);
        c.Fill(VectorPath.Circle(m + 44, m - 50, 6), Palette.White, 0.8f);
        return t.Image;
    }

    /// <summary>The rewind portal: a glowing violet ring with a dark swirl inside.</summary>
    private static PixelBuffer RewindPortal()
    {
        const int n = 224;
        var t = new Toon(n, n);
        var c = t.Canvas;
        var m = n / 2f;
        var violet = Palette.DeepViolet.Mix(Palette.Magenta, 0.35f);
        t.Glow(VectorPath.Circle(m, m, 92), Palette.Magenta, 10f, 0.5f);
        c.Fill(VectorPath.Circle(m, m, 90), new RadialGradient(new Vector2(m, m), 90,
            new GradientStop(0f, Palette.DeepViolet.Shade(0.3f)), new GradientStop(0.8f, violet), new GradientStop(1f, Palette.Magenta)));
        // Arms start 2.09 radians apart and each spans 2.2, so their ends overlap slightly; the
        // radii 58, 54 and 50 keep those ends apart and suggest a spiral.
        for (int k = 0; k < 3; k++)
        {
            float a0 = k * MathF.Tau / 3f;
            c.Stroke(new VectorPath().ArcTo(new Vector2(m, m), 58 - k * 4, a0, a0 + 2.2f), 6f, Palette.Magenta.Tint(0.3f), 0.6f);
            c.Stroke(new VectorPath().ArcTo(new Vector2(m, m), 32, a0 + 1f, a0 + 2.6f), 4f, Palette.NeonCyan, 0.5f);
        }
        // Drawn last, because the band from 84 to 96 covers the edge of the disc at 90.
        var ring = new VectorPath().AddCircle(m, m, 96).AddCircle(m, m, 84, hole: true);
        t.Part(ring, Palette.Magenta, new PartStyle { HighlightAt = new(0.22f, 0.12f), HighlightSize = new(0.12f, 0.05f), ShadeDepth = 0.08f });
        return t.Image;
    }

    private static PixelBuffer Shadow()
    {
        var c = new Canvas(SpriteSheet.NewPicture(112, 40));
        // The ellipse leaves 12 pixels free at the sides and 9 above and below, room for the soft
        // edge of 4.
        c.FillSoft(VectorPath.Ellipse(56, 20, 44, 11), Palette.Navy, 4f, 0.45f);
        return c.Target;
    }
}
