using System.Numerics;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering.Raster;

namespace Chunkfall.Content.Art;

/// <summary>
/// The checkpoint flag (lowered and grey, raising and turning green, raised and waving) and the checkered
/// finish flag. Pivot: the middle of the frame, so every frame of one flag lines up.
/// </summary>
internal static class FlagRecipes
{
    private const int CpW = 128, CpH = 192;
    private const float CpGround = 182f, CpPoleX = 40f, CpTop = 26f;

    public static void Draw(SpriteSheet sheet)
    {
        var lowered = Palette.Silver.Shade(0.05f);
        sheet.AddCentered("checkpoint_lowered", () => Checkpoint(0f, lowered, 0f), trim: false);
        foreach (int i in Enumerable.Range(0, 3))
        {
            float k = (i + 1) / 4f;
            sheet.AddCentered($"checkpoint_raising_{i}", () => Checkpoint(k, lowered.Mix(Palette.Leaf, k), i * 0.7f), trim: false);
        }
        foreach (int i in Enumerable.Range(0, 2)) sheet.AddCentered($"checkpoint_raised_{i}", () => Checkpoint(1f, Palette.Leaf, 1.2f + i * 1.6f), trim: false);

        foreach (int i in Enumerable.Range(0, 2)) sheet.AddCentered($"finish_flag_{i}", () => Finish(i * 1.6f), trim: false);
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
        const int n = 8;
        p.MoveTo(x, y);
        for (int i = 1; i <= n; i++)
        {
            float u = i / (float)n;
            p.LineTo(x + w * u, y + MathF.Sin(u * 3.2f + wave) * amp * u);
        }
        for (int i = n; i >= 0; i--)
        {
            float u = i / (float)n;
            p.LineTo(x + w * u, y + h + MathF.Sin(u * 3.2f + wave + 0.4f) * amp * u);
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
        var path = Cloth(CpPoleX + 4, top, raised > 0 ? w : w * 0.8f, h, wave, amp);
        t.Part(path, cloth, new PartStyle { ShadeDepth = 0.3f, HighlightAt = new(0.25f, 0.22f), HighlightSize = new(0.18f, 0.08f) });
        var star = VectorPath.Star(CpPoleX + 4 + w * 0.42f, top + h / 2f + MathF.Sin(1.5f + wave) * amp * 0.4f, 12f, 5.5f, 5, 0, 1.5f);
        c.Fill(star, raised >= 1f ? Palette.White : Palette.White.Mix(cloth, 0.5f));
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
        // Checks follow the wave: each column is shifted like the cloth's edge.
        using (c.ClipTo(cloth))
        {
            const int cols = 6, rows = 4;
            float cw = fw / cols, ch = fh / rows;
            for (int i = 0; i < cols; i++)
                for (int j = 0; j < rows; j++)
                {
                    if (((i + j) & 1) == 0) continue;
                    float u0 = i / (float)cols, u1 = (i + 1) / (float)cols;
                    float y0 = top + 6 + j * ch, y1 = y0 + ch;
                    float o0 = MathF.Sin(u0 * 3.2f + wave + 0.2f) * 7f * u0, o1 = MathF.Sin(u1 * 3.2f + wave + 0.2f) * 7f * u1;
                    c.Fill(VectorPath.Polygon(new Vector2(poleX + 4 + u0 * fw, y0 + o0), new Vector2(poleX + 4 + u1 * fw, y0 + o1),
                        new Vector2(poleX + 4 + u1 * fw, y1 + o1), new Vector2(poleX + 4 + u0 * fw, y1 + o0)), Palette.Navy.Tint(0.1f));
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
            c.FillSoft(VectorPath.Ellipse(poleX + 30, top + 14, 20, 4), Palette.White, 1.5f, 0.5f);
        }
        t.Part(VectorPath.RoundedRect(poleX - 6, top + 8, 12, 7, 3), Palette.SteelDark, PartStyle.NoHighlight);
        t.Part(VectorPath.RoundedRect(poleX - 6, top + fh - 4, 12, 7, 3), Palette.SteelDark, PartStyle.NoHighlight);
        return t.Image;
    }
}
