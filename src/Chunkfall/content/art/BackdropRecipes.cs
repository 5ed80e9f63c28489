using System.Numerics;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering.Raster;

namespace Chunkfall.Content.Art;

/// <summary>
/// The city behind the platform levels: a sky gradient, three parallax layers of buildings that tile
/// sideways (paler, bluer and flatter the farther they are, never as contrasted as the play layer) and
/// clouds. Layers are pivoted on the middle of their bottom edge.
/// </summary>
internal static class BackdropRecipes
{
    public const int LayerWidth = 1024;

    private sealed record Layer(
        string Name, int Height, ColorF Color, ColorF? Line, float LineWidth, ColorF Window, float WindowAlpha,
        float LitShare, int MinW, int MaxW, int MinH, int MaxH, int Detail, int Seed, float Warmth);

    /// <summary>The sky gradient and the clouds (also behind the main menu and the ship levels).</summary>
    public static void DrawSky(SpriteSheet sheet)
    {
        sheet.AddCentered("sky_gradient", () => Sky(), trim: false);
        sheet.AddCentered(SpriteNames.SkyGradientEdge, () => SkyEdge(), trim: false);
        foreach (int i in Enumerable.Range(0, 3)) sheet.AddCentered($"cloud_{i}", () => Cloud(i));
    }

    /// <summary>The three layers of buildings (the world map and the city levels).</summary>
    public static void DrawSkyline(SpriteSheet sheet)
    {

        var far = Palette.CityFar.Mix(Palette.SkyHorizon, 0.25f);
        var mid = Palette.CityMid.Mix(Palette.SkyHorizon, 0.15f);
        var near = Palette.CityNear.Mix(Palette.SkyHorizon, 0.1f);
        Layer[] layers =
        [
            new("city_far", 320, far, null, 0, far.Tint(0.3f), 0.4f, 0f, 44, 92, 110, 290, 0, 3, 0.1f),
            new("city_mid", 400, mid, mid.Shade(0.3f), 2f, mid.Tint(0.3f), 0.55f, 0.08f, 56, 110, 150, 350, 1, 7, 0.18f),
            new("city_near", 480, near, near.Shade(0.42f), 2.5f, near.Tint(0.28f), 0.6f, 0.22f, 80, 150, 200, 420, 2, 11, 0.28f),
        ];
        foreach (var l in layers)
            sheet.AddBytes(l.Name, () => City(l), new Vector2(LayerWidth / 2f, l.Height));
    }

    private static PixelBuffer Sky()
    {
        const int w = 16, h = 512;
        var c = new Canvas(SpriteSheet.NewPicture(w, h));
        FillSky(c, w, h);
        return c.Target;
    }

    /// <summary>
    /// The sky's right end: the same gradient fading out sideways (eased), placed against the right edge of a
    /// stretched sky so that one scrolling away (level 13's climb into space) leaves a soft edge, not a cut.
    /// </summary>
    private static PixelBuffer SkyEdge()
    {
        const int w = 64, h = 512;
        var c = new Canvas(SpriteSheet.NewPicture(w, h));
        FillSky(c, w, h);
        var clear = ColorF.White;
        c.Fill(VectorPath.Rect(0, 0, w, h), new LinearGradient(new Vector2(0, 0), new Vector2(w, 0),
            new GradientStop(0f, clear.WithAlpha(0f)),
            new GradientStop(0.5f, clear.WithAlpha(0.35f)),
            new GradientStop(1f, clear.WithAlpha(1f))), 1f, BlendMode.Erase);
        return c.Target;
    }

    private static void FillSky(Canvas c, int w, int h)
        => c.Fill(VectorPath.Rect(0, 0, w, h), new LinearGradient(new Vector2(0, 0), new Vector2(0, h),
            new GradientStop(0f, Palette.SkyTop),
            new GradientStop(0.55f, Palette.SkyTop.Mix(Palette.SkyHorizon, 0.6f)),
            new GradientStop(0.85f, Palette.SkyHorizon),
            new GradientStop(1f, Palette.SkyHorizon.Mix(Palette.SunGlow, 0.7f))));

    private const int Strips = 4;

    /// <summary>A layer is wide, so it is drawn as vertical strips in parallel, each strip drawing whatever
    /// overlaps it; nothing in a layer is blurred, so each pixel comes out as if drawn in one piece. Each strip
    /// goes into the layer's bytes as soon as it is drawn: the whole layer is never held as floats.</summary>
    private static Rgba8Image City(Layer l)
    {
        int i = 0;
        var buildings = new List<(float X, float W, float H, int Seed)>();
        for (float x = -30; x < LayerWidth - 10; i++)
        {
            float w = l.MinW + EffectRecipes.Noise(l.Seed, i) * (l.MaxW - l.MinW);
            float h = l.MinH + EffectRecipes.Noise(l.Seed, i + 500) * (l.MaxH - l.MinH);
            buildings.Add((x, w, h, l.Seed * 1000 + i));
            x += w * (0.7f + EffectRecipes.Noise(l.Seed, i + 900) * 0.35f);
        }
        // Tall ones first so the shorter ones stand in front of them.
        var order = buildings.OrderByDescending(b => b.H).ToArray();
        const int stripW = LayerWidth / Strips;
        var image = new Rgba8Image(LayerWidth, l.Height);
        Parallel.For(0, Strips, s =>
        {
            var t = new Toon(stripW, l.Height);
            var c = t.Canvas;
            c.Translate(-s * stripW, 0);
            float left = s * stripW - 48, right = (s + 1) * stripW + 48;
            foreach (var b in order)
                foreach (float shift in new[] { -LayerWidth, 0f, LayerWidth })
                {
                    // Roof details stick out up to ~40 px beyond a building's sides.
                    if (b.X + shift > right || b.X + b.W + shift < left) continue;
                    using (c.Push())
                    {
                        c.Translate(shift, 0);
                        Building(t, l, b.X, b.W, b.H, b.Seed);
                    }
                }
            // A continuous base so the layer never shows sky at its bottom.
            c.Fill(VectorPath.Rect(0, l.Height - 24, LayerWidth, 24), l.Color.Shade(0.08f));
            if (l.Detail >= 2) Trees(t, l, left, right);
            var strip = t.Image.ToRgba8Image();
            for (int y = 0; y < l.Height; y++)
                Buffer.BlockCopy(strip.Pixels, y * stripW * 4, image.Pixels, (y * LayerWidth + s * stripW) * 4, stripW * 4);
        });
        return image;
    }

    private static void Building(Toon t, Layer l, float x, float w, float h, int seed)
    {
        var c = t.Canvas;
        float bottom = l.Height;
        float top = bottom - h;
        // Neighbours differ a little in hue (violet, plain, teal) rather than in warmth, which would grey them.
        float pick = EffectRecipes.Noise(seed, 1);
        var hue = pick < 0.33f ? l.Color.Mix(Palette.DeepViolet, l.Warmth * 0.5f).Tint(l.Warmth * 0.3f)
            : pick < 0.66f ? l.Color : l.Color.Mix(Palette.NeonCyan, l.Warmth * 0.35f).Shade(l.Warmth * 0.15f);
        int roof = (int)(EffectRecipes.Noise(seed, 2) * 4);
        var shape = new VectorPath();
        switch (roof)
        {
            case 1: // stepped top
                shape.AddPolygon(new Vector2(x, bottom), new Vector2(x, top + 18), new Vector2(x + w * 0.2f, top + 18),
                    new Vector2(x + w * 0.2f, top), new Vector2(x + w * 0.8f, top), new Vector2(x + w * 0.8f, top + 18),
                    new Vector2(x + w, top + 18), new Vector2(x + w, bottom));
                break;
            case 2: // rounded dome
                shape.AddRoundedRect(x, top, w, h + 10, w * 0.45f, w * 0.45f, 0, 0);
                break;
            case 3: // slanted
                shape.AddPolygon(new Vector2(x, bottom), new Vector2(x, top + w * 0.3f), new Vector2(x + w, top), new Vector2(x + w, bottom));
                break;
            default:
                shape.AddRoundedRect(x, top, w, h + 10, 4, 4, 0, 0);
                break;
        }
        if (l.Line is { } line) t.OutlineOf(shape, l.LineWidth, line);
        c.Fill(shape, hue);
        // Shaded right-hand side, and warm light on the left edge from the low sun.
        using (c.ClipTo(shape))
        {
            c.Fill(VectorPath.Rect(x + w * 0.72f, top - 10, w * 0.3f, h + 20), hue.Shade(0.12f));
            if (l.Warmth > 0.15f) c.Fill(VectorPath.Rect(x, top - 10, 4, h + 20), Palette.SunGlow, 0.35f);
            Windows(c, l, x, w, top + (roof == 2 ? w * 0.45f : 24), bottom - 28, hue, seed);
        }
        if (l.Detail >= 1) RoofDetail(t, l, x, w, top, roof, hue, seed);
    }

    private static void Windows(Canvas c, Layer l, float x, float w, float y0, float y1, ColorF hue, int seed)
    {
        float ww = l.Detail == 0 ? 6f : l.Detail == 1 ? 9f : 12f;
        float wh = ww * 1.4f;
        float gx = ww * 0.9f, gy = wh * 0.7f;
        int cols = Math.Max(1, (int)((w - 12) / (ww + gx)));
        float startX = x + (w - (cols * ww + (cols - 1) * gx)) / 2f;
        // All windows of one kind go into one path: one pass over the building instead of one per window.
        var lit = new VectorPath();
        var dim = new VectorPath();
        var pale = new VectorPath();
        int row = 0;
        for (float y = y0; y + wh < y1; y += wh + gy, row++)
            for (int col = 0; col < cols; col++)
            {
                float n = EffectRecipes.Noise(seed + row * 31, col);
                var target = n < l.LitShare ? lit : n < 0.6f ? dim : pale;
                target.AddRoundedRect(startX + col * (ww + gx), y, ww, wh, l.Detail == 0 ? 1f : 2.5f);
            }
        c.Fill(dim, l.Window, l.WindowAlpha * 0.7f);
        c.Fill(pale, l.Window, l.WindowAlpha);
        c.Fill(lit, Palette.WindowLight.Mix(hue, 0.25f), 0.9f);
    }

    private static void RoofDetail(Toon t, Layer l, float x, float w, float top, int roof, ColorF hue, int seed)
    {
        var c = t.Canvas;
        float n = EffectRecipes.Noise(seed, 3);
        var line = l.Line ?? hue.Shade(0.3f);
        if (roof == 0 && n < 0.4f)
        {
            // Water tank on legs.
            float tx = x + w * (0.25f + n * 0.5f);
            c.Stroke(VectorPath.Line(new Vector2(tx - 8, top), new Vector2(tx - 6, top - 12)), 2.5f, line);
            c.Stroke(VectorPath.Line(new Vector2(tx + 8, top), new Vector2(tx + 6, top - 12)), 2.5f, line);
            var tank = new VectorPath().AddRoundedRect(tx - 12, top - 34, 24, 24, 10, 10, 3, 3);
            t.OutlineOf(tank, l.LineWidth, line);
            c.Fill(tank, hue.Mix(Palette.SunGlow, 0.2f));
        }
        else if (n < 0.6f || (roof == 2 && n < 0.8f))
        {
            // Antenna with a warm beacon.
            float ax = roof == 2 ? x + w / 2 : x + w * (0.3f + n * 0.4f);
            float ay = roof == 2 ? top : top + (roof == 3 ? w * 0.3f * (1 - (ax - x) / w) : 0);
            c.Stroke(VectorPath.Line(new Vector2(ax, ay + 2), new Vector2(ax, ay - 30)), 3f, line);
            c.Fill(VectorPath.Circle(ax, ay - 32, 3.5f), Palette.Hazard.Mix(hue, 0.3f));
        }
        else if (roof == 0)
        {
            // Rooftop boxes.
            var box = VectorPath.RoundedRect(x + w * 0.15f, top - 12, w * 0.3f, 14, 3);
            t.OutlineOf(box, l.LineWidth, line);
            c.Fill(box, hue.Shade(0.06f));
        }
    }

    private static void Trees(Toon t, Layer l, float left, float right)
    {
        var c = t.Canvas;
        var leaf = Palette.Leaf.Mix(l.Color, 0.55f);
        var line = l.Line ?? leaf.Shade(0.4f);
        for (int i = 0; i < 14; i++)
        {
            float x = i * (LayerWidth / 14f) + EffectRecipes.Noise(l.Seed + 77, i) * 30f;
            float r = 22f + EffectRecipes.Noise(l.Seed + 78, i) * 12f;
            foreach (float shift in new[] { -LayerWidth, 0f, LayerWidth })
            {
                if (x + shift + r * 2 < left || x + shift - r * 2 > right) continue;
                float cx = x + shift, cy = l.Height - r * 0.7f;
                c.Stroke(VectorPath.Line(new Vector2(cx, l.Height), new Vector2(cx, cy)), 6f, line);
                var crown = new VectorPath().AddCircle(cx, cy - r * 0.4f, r).AddCircle(cx - r * 0.7f, cy, r * 0.7f).AddCircle(cx + r * 0.7f, cy, r * 0.7f);
                t.Part(crown, leaf, new PartStyle { LineColor = line, Line = l.LineWidth, Highlight = false, Shade = 0.12f });
            }
        }
    }

    private static PixelBuffer Cloud(int i)
    {
        int w = 240 + i * 40, h = 120;
        var t = new Toon(w, h);
        var p = new VectorPath();
        int lumps = 3 + i;
        float baseY = h - 26;
        p.AddRoundedRect(20, baseY - 34, w - 40, 34, 17);
        for (int k = 0; k < lumps; k++)
        {
            float u = (k + 0.5f) / lumps;
            float r = 26f + EffectRecipes.Noise(40 + i, k) * 18f + (1 - MathF.Abs(u - 0.5f) * 2) * 12f;
            p.AddCircle(30 + u * (w - 60), baseY - 30 - r * 0.3f, r);
        }
        t.Part(p, Palette.White, new PartStyle { LineColor = Palette.SkyTop.Tint(0.35f), Line = 2.5f, Shade = 0.08f, ShadeDepth = 0.25f, Highlight = false });
        return t.Image;
    }
}
