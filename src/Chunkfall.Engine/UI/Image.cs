/*
 * Turns an element's rect, sprite and settings into textured quads for a draw sink. Draw reads the
 * rect and its world matrix, then takes one of two paths: DrawSliced emits up to nine quads, while
 * everything else becomes a single quad, fitted to the sprite's aspect and then cut by the fill.
 * Corners are worked out in the rect's local space and go through MakeQuad to reach screen pixels.
 * Nothing computed is kept between draws, so a changed setting shows at the next Draw.
 */
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering.Raster;
using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.UI;

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical }

/// <summary>
/// A sprite (or a plain colour when there is none) stretched over the element's rect. Sliced images keep
/// their nine-slice borders at one canvas unit per sprite pixel (÷ <see cref="PixelsPerUnitMultiplier"/>) and
/// stretch the middle; filled images show the part <see cref="FillAmount"/> of the sprite from one side.
/// </summary>
public sealed class Image : Graphic
{
    [Serialized] private Sprite? _sprite;
    [Serialized] private ImageType _type;
    [Serialized] private bool _preserveAspect;
    [Serialized] private bool _fillCenter = true;
    [Serialized] private FillMethod _fillMethod;
    /// <summary>
    /// Draw only tests this against 0, so any other value fills from the right or top.
    /// </summary>
    [Serialized] private int _fillOrigin;
    [Serialized] private float _fillAmount = 1f;
    [Serialized] private float _pixelsPerUnitMultiplier = 1f;

    public Sprite? Sprite { get => _sprite; set => _sprite = value; }

    /// <summary>Shown instead of <see cref="Sprite"/> while set (a button's sprite-swap states use it).</summary>
    [NonSerializedState] public Sprite? OverrideSprite { get; set; }

    /// <summary>The sprite drawn now.</summary>
    public Sprite? ActiveSprite => OverrideSprite ?? _sprite;

    public ImageType Type { get => _type; set => _type = value; }
    public bool PreserveAspect { get => _preserveAspect; set => _preserveAspect = value; }
    public bool FillCenter { get => _fillCenter; set => _fillCenter = value; }
    public FillMethod FillMethod { get => _fillMethod; set => _fillMethod = value; }
    /// <summary>0 fills from the left (bottom), 1 from the right (top).</summary>
    public int FillOrigin { get => _fillOrigin; set => _fillOrigin = value; }
    public float FillAmount { get => _fillAmount; set => _fillAmount = MathEx.Clamp01(value); }
    /// <summary>
    /// The floor keeps DrawSliced, which divides by this value, away from zero and negative scales;
    /// NaN fails the comparison and also becomes 0.01.
    /// </summary>
    public float PixelsPerUnitMultiplier { get => _pixelsPerUnitMultiplier; set => _pixelsPerUnitMultiplier = value > 0.01f ? value : 0.01f; }

    /// <summary>Sizes the rect to the sprite's pixels (one canvas unit each).</summary>
    public void SetNativeSize()
    {
        // Uses the override sprite while one is set; without any sprite the rect keeps its size.
        var s = ActiveSprite;
        if (s == null) return;
        var rt = RectTransform;
        rt.Width = s.Source.Width;
        rt.Height = s.Source.Height;
    }

    public override void Draw(IUiDrawSink sink)
    {
        if (Transform is not RectTransform rt) return;
        var color = DrawnColor;
        if (color.A <= 0f) return;
        var r = rt.Rect;
        if (r.Width == 0 || r.Height == 0) return;
        rt.GetWorldMatrix(out var a, out var b, out var c, out var d, out var tx, out var ty);
        var sprite = ActiveSprite;
        var q = new UiQuad { Color = color };
        float x0 = r.XMin, y0 = r.YMin, x1 = r.XMax, y1 = r.YMax;

        // A Sliced image with no sprite, or one whose IsSliced is false, falls through to the
        // single quad. The sliced path returns early, so it ignores PreserveAspect.
        if (_type == ImageType.Sliced && sprite != null && sprite.IsSliced)
        {
            DrawSliced(sink, sprite, ref q, a, b, c, d, tx, ty, x0, y0, x1, y1);
            return;
        }

        // Must run before the fill, so that the fill cuts the fitted picture and not the whole
        // rect. The height check guards the ratio's division.
        if (_preserveAspect && sprite != null && sprite.Source.Height > 0)
            FitAspect(sprite, rt.Pivot, ref x0, ref y0, ref x1, ref y1);

        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        if (_type == ImageType.Filled)
        {
            if (_fillAmount <= 0f) return;
            if (_fillMethod == FillMethod.Horizontal)
            {
                // Position and uv are cut by the same fraction, so the sprite is revealed, not
                // squeezed. For x from 0 to 200 and an amount of 0.25, origin 0 gives x1 = 50 and
                // u1 = 0.25; otherwise x0 = 150 and u0 = 0.75.
                float w = (x1 - x0) * _fillAmount;
                if (_fillOrigin == 0) { x1 = x0 + w; u1 = _fillAmount; }
                else { x0 = x1 - w; u0 = 1f - _fillAmount; }
            }
            else
            {
                float h = (y1 - y0) * _fillAmount;
                if (_fillOrigin == 0) { y1 = y0 + h; v1 = _fillAmount; }
                else { y0 = y1 - h; v0 = 1f - _fillAmount; }
            }
        }
        MakeQuad(ref q, a, b, c, d, tx, ty, x0, y0, x1, y1);
        q.UvMin = new Vector2(u0, v0);
        q.UvMax = new Vector2(u1, v1);
        sink.DrawQuad(sprite, in q);
    }

    /// <summary>
    /// Shrinks one axis and shares the spare room out by the pivot. A square sprite in a 200 × 100
    /// rect gets nw = 100, and a pivot X of 0.5 moves x0 by 50, which centres it.
    /// </summary>
    private static void FitAspect(Sprite s, Vector2 pivot, ref float x0, ref float y0, ref float x1, ref float y1)
    {
        float w = x1 - x0, h = y1 - y0;
        float spriteRatio = (float)s.Source.Width / s.Source.Height;
        float rectRatio = w / h;
        if (spriteRatio > rectRatio)
        {
            float nh = w / spriteRatio;
            y0 += (h - nh) * pivot.Y;
            y1 = y0 + nh;
        }
        else
        {
            float nw = h * spriteRatio;
            x0 += (w - nw) * pivot.X;
            x1 = x0 + nw;
        }
    }

    private void DrawSliced(IUiDrawSink sink, Sprite sprite, ref UiQuad q, float a, float b, float c, float d, float tx, float ty,
        float x0, float y0, float x3, float y3)
    {
        var bd = sprite.Borders;
        float k = 1f / _pixelsPerUnitMultiplier;
        float l = bd.Left * k, rr = bd.Right * k, bo = bd.Bottom * k, tp = bd.Top * k;
        float w = x3 - x0, h = y3 - y0;
        // Borders wider than the rect shrink together so the corners still meet.
        float sw = MathF.Abs(w), sh = MathF.Abs(h);
        // With borders 30 and 10 in a width of 20, f is 0.5 and they become 15 and 5. The middle
        // column then has no width and is skipped below.
        if (l + rr > sw && l + rr > 0) { float f = sw / (l + rr); l *= f; rr *= f; }
        if (bo + tp > sh && bo + tp > 0) { float f = sh / (bo + tp); bo *= f; tp *= f; }
        float x1 = x0 + l, x2 = x3 - rr, y1 = y0 + bo, y2 = y3 - tp;
        float sWpx = sprite.Source.Width, sHpx = sprite.Source.Height;
        // The uvs come from the unscaled borders, so a shrunken border still shows its whole strip
        // of the sprite: 16 of 64 pixels is always u1 = 0.25.
        float u1 = bd.Left / sWpx, u2 = 1f - bd.Right / sWpx, v1 = bd.Bottom / sHpx, v2 = 1f - bd.Top / sHpx;

        Span<float> xs = stackalloc float[4] { x0, x1, x2, x3 };
        Span<float> ys = stackalloc float[4] { y0, y1, y2, y3 };
        Span<float> us = stackalloc float[4] { 0f, u1, u2, 1f };
        Span<float> vs = stackalloc float[4] { 0f, v1, v2, 1f };
        for (int j = 0; j < 3; j++)
        {
            if (ys[j + 1] == ys[j]) continue;
            for (int i = 0; i < 3; i++)
            {
                if (xs[i + 1] == xs[i]) continue;
                if (i == 1 && j == 1 && !_fillCenter) continue;
                // MakeQuad writes only the corners; the colour set in Draw stays in q for each
                // cell.
                MakeQuad(ref q, a, b, c, d, tx, ty, xs[i], ys[j], xs[i + 1], ys[j + 1]);
                q.UvMin = new Vector2(us[i], vs[j]);
                q.UvMax = new Vector2(us[i + 1], vs[j + 1]);
                sink.DrawQuad(sprite, in q);
            }
        }
    }
}
