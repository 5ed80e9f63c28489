using System.Numerics;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering.Raster;

namespace Chunkfall.Content.Art;

/// <summary>
/// The checkpoint flag (lowered and grey, raising and turning green, raised and waving) and the checkered
/// finish flag. A waving cloth is one travelling wave over a whole loop of frames, its ripples shaded where
/// they turn from the light. Pivot: the middle of the frame, so every frame of one flag lines up.
/// </summary>
internal static class FlagRecipes
{
    private const int CpW = 128, CpH = 192;
    private const float CpGround = 182f, CpPoleX = 40f, CpTop = 26f;
    public const int WaveFrames = 8;
    /// <summary>Wave phase of the last raising frame; the waving loop carries on from it.</summary>
    private const float RaisedPhase = 1.4f;
    /// <summary>How many ripples the cloth's length holds (radians of wave over the cloth).</summary>
    private const float Ripple = 3.2f;

    public static void Draw(SpriteSheet sheet)
    {
        var lowered = Palette.Silver.Shade(0.05f);
        sheet.AddCentered("checkpoint_lowered", () => Checkpoint(0f, lowered, 0f), trim: false);
        foreach (int i in Enumerable.Range(0, 3))
        {
            float k = (i + 1) / 4f;
            sheet.AddCentered($"checkpoint_raising_{i}", () => Checkpoint(k, lowered.Mix(Palette.Leaf, k), i * RaisedPhase / 2f), trim: false);
        }
        foreach (int i in Enumerable.Range(0, WaveFrames))
            sheet.AddCentered($"checkpoint_raised_{i}", () => Checkpoint(1f, Palette.Leaf, RaisedPhase + (i + 1) * MathF.Tau / WaveFrames), trim: false);

        foreach (int i in Enumerable.Range(0, WaveFrames)) sheet.AddCentered($"finish_flag_{i}", () => Finish(i * MathF.Tau / WaveFrames), trim: false);
    }

    /// <summary>How far the cloth's edge at <paramref name="u"/> (0 at the pole, 1 at the free end) is lifted.</summary>
    private static float Lift(float u, float wave, float amp) => MathF.Sin(u * Ripple + wave) * amp * u;

    /// <summary>Ripples: shade where the cloth turns away from the light, a sheen where it faces it. One
    /// gradient across the cloth; call while clipped to the cloth.</summary>
    private static void Folds(Canvas c, float x, float y, float w, float h, float wave, float amp, float strength)
    {
        const int n = 16;
        var stops = new GradientStop[n + 1];
        for (int i = 0; i <= n; i++)
        {
            float u = i / (float)n;
            // The slope of the wave (with the growing amplitude) tells which way this part faces.
            float slope = MathF.Cos(u * Ripple + wave) * Ripple * u + MathF.Sin(u * Ripple + wave);
            float facing = Math.Clamp(slope / 3f, -1f, 1f) * MathF.Min(1f, amp / 4f);
            stops[i] = new GradientStop(u, facing < 0
                ? Palette.Navy.WithAlpha(-facing * 0.2f * strength)
                : Palette.White.WithAlpha(facing * 0.16f * strength));
        }
        c.Fill(VectorPath.Rect(x, y - amp - 2, w + 1, h + 2 * amp + 4), new LinearGradient(new Vector2(x, 0), new Vector2(x + w, 0), stops));
    }

    private static void Base(Toon t, float x, float ground, float width)
    {
        t.Shadow(x, ground - 1, width * 0.75f, 6);
        t.Part(new VectorPath().AddRoundedRect(x - width / 2, ground - 16, width, 16, 8, 8, 4, 4), Palette.StoneDark, new PartStyle { HighlightAt = new(0.3f, 0.28f), HighlightSize = new(0.2f, 0.16f) });
    }

    private static void Pole(Toon t, float x, float top, float ground)
    {
        t.Limb(8f, Palette.Steel, new PartStyle { Highlight = false, Shade = 0f }, new Vector2(x, ground - 14), new Vector2(x, top));
        t.Canvas.Stroke(VectorPath.Line(new Vector2(x - 1.5f, ground - 16), new Vector2(x - 1.5f, top + 2)), 2f, Palette.White, 0.5f);
        t.Part(VectorPath.Circle(x, top - 4, 7), Palette.Gold);
    }

    /// <summary>A cloth hanging from the pole, its free edge waving with <paramref name="wave"/>.</summary>
    private static VectorPath Cloth(float x, float y, float w, float h, float wave, float amp)
    {
        var p = new VectorPath();
        const int n = 16;
        p.MoveTo(x, y);
        for (int i = 1; i <= n; i++)
        {
            float u = i / (float)n;
            p.LineTo(x + w * u, y + Lift(u, wave, amp));
        }
        for (int i = n; i >= 0; i--)
        {
            float u = i / (float)n;
            p.LineTo(x + w * u, y + h + Lift(u, wave + 0.4f, amp));
        }
        p.Close();
        return p;
    }

    /// <summary>Checkpoint flag with the cloth at <paramref name="raised"/> (0 bottom, 1 top).</summary>
    private static PixelBuffer Checkpoint(float raised, ColorF cloth, float wave)
    {
        var t = new Toon(CpW, CpH);
        var c = t.Canvas;
        Base(t, CpPoleX, CpGround, 40);
        Pole(t, CpPoleX, CpTop, CpGround);
        float h = 42f, w = 64f;
        float top = MathF.Round((CpGround - 22 - h) + (CpTop + 6 - (CpGround - 22 - h)) * raised);
        float amp = 2f + 4f * raised;
        // A limp lowered flag droops; a raised one flies.
        float cw = raised > 0 ? w : w * 0.8f;
        var path = Cloth(CpPoleX + 4, top, cw, h, wave, amp);
        t.Part(path, cloth, new PartStyle { ShadeDepth = 0.3f, HighlightAt = new(0.25f, 0.22f), HighlightSize = new(0.18f, 0.08f) });
        // The star rides the cloth: lifted with it and squeezed where the ripple turns it away.
        float su = 0.42f;
        float squeeze = 1f - 0.25f * MathF.Abs(MathF.Cos(su * Ripple + wave + 0.2f)) * MathF.Min(1f, amp / 6f);
        using (c.ClipTo(path))
        {
            Folds(c, CpPoleX + 4, top, cw, h, wave, amp, 1f);
            using (c.Push())
            {
                c.Translate(CpPoleX + 4 + w * su, top + h / 2f + Lift(su, wave + 0.2f, amp)).Scale(squeeze, 1f);
                c.Fill(VectorPath.Star(0, 0, 12f, 5.5f, 5, 0, 1.5f), raised >= 1f ? Palette.White : Palette.White.Mix(cloth, 0.5f));
            }
        }
        // Rings holding the cloth to the pole.
        t.Part(VectorPath.RoundedRect(CpPoleX - 6, top + 2, 12, 7, 3), Palette.SteelDark, PartStyle.NoHighlight);
        t.Part(VectorPath.RoundedRect(CpPoleX - 6, top + h - 9, 12, 7, 3), Palette.SteelDark, PartStyle.NoHighlight);
        return t.Image;
    }

    private static PixelBuffer Finish(float wave)
    {
        const int w = 176, h = 256;
        const float ground = 246f, poleX = 44f, top = 28f;
        var t = new Toon(w, h);
        var c = t.Canvas;
        Base(t, poleX, ground, 48);
        Pole(t, poleX, top, ground);
        float fw = 104f, fh = 68f;
        var cloth = Cloth(poleX + 4, top + 6, fw, fh, wave, 7f);
        t.OutlineOf(cloth, Toon.DefaultLine, Palette.Navy);
        c.Fill(cloth, Palette.White);
        // Checks follow the wave: each row's edges bend like the cloth's, and the rows part a little toward
        // the lower edge, which trails the upper one by a fraction of a ripple.
        using (c.ClipTo(cloth))
        {
            const int cols = 6, rows = 4, bend = 4;
            float ch = fh / rows;
            float Edge(float u, int row) => top + 6 + row * ch + Lift(u, wave + 0.4f * row / rows, 7f);
            for (int i = 0; i < cols; i++)
                for (int j = 0; j < rows; j++)
                {
                    if (((i + j) & 1) == 0) continue;
                    var pts = new Vector2[2 * (bend + 1)];
                    for (int k = 0; k <= bend; k++)
                    {
                        float u = (i + k / (float)bend) / cols;
                        pts[k] = new Vector2(poleX + 4 + u * fw, Edge(u, j));
                        pts[2 * bend + 1 - k] = new Vector2(poleX + 4 + u * fw, Edge(u, j + 1));
                    }
                    c.Fill(VectorPath.Polygon(pts), Palette.Navy.Tint(0.1f));
                }
            // Cloth folds: soft shade on the lower part and a highlight along the top.
            using (c.Push())
            {
                c.Translate(0, -fh * 0.25f);
                var lit = c.Rasterize(cloth);
                c.Translate(0, fh * 0.25f);
                using var all = c.Rasterize(cloth);
                if (all != null && lit != null)
                {
                    all.Subtract(lit);
                    c.PaintMask(all, Palette.Navy, 0.15f);
                    lit.Dispose();
                }
            }
            Folds(c, poleX + 4, top + 6, fw, fh, wave, 7f, 1.2f);
            c.FillSoft(VectorPath.Ellipse(poleX + 30, top + 14 + Lift(0.25f, wave, 7f), 20, 4), Palette.White, 1.5f, 0.5f);
        }
        t.Part(VectorPath.RoundedRect(poleX - 6, top + 8, 12, 7, 3), Palette.SteelDark, PartStyle.NoHighlight);
        t.Part(VectorPath.RoundedRect(poleX - 6, top + fh - 4, 12, 7, 3), Palette.SteelDark, PartStyle.NoHighlight);
        return t.Image;
    }
}
