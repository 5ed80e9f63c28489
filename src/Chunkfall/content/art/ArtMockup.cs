/*
 * Composes one still picture in which draw order is the only depth: Render works from the sky
 * forward to the HUD, and each sprite is blended over what is already in the buffer. Painter holds
 * the atlas and that buffer, so its calls write straight into the picture Render returns. Draw and
 * DrawSliced turn a sprite name and a position into source and destination rectangles. Both hand
 * these to Blit, which walks the covered pixels and asks Sample for a filtered colour at each.
 */
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering.Raster;

namespace Chunkfall.Content.Art;

/// <summary>
/// A fake level screenshot composed on the CPU from the atlas, for judging the art together: sky, parallax
/// city, ground and platforms, hero, robot, pick-ups, effects and the HUD. Preview only.
/// </summary>
internal static class ArtMockup
{
    /// <summary>
    /// Only positions written in terms of W and H follow a change of size; those given as plain
    /// numbers stay where they are.
    /// </summary>
    private const int W = 1600, H = 900;

    public static PixelBuffer Render(Atlas atlas)
    {
        var img = new PixelBuffer(W, H);
        var m = new Painter(atlas, img);

        // Sky stretched over the screen; three city layers tiled, each shifted like a parallax scroll.
        m.Draw("sky_gradient", W / 2f, H / 2f, W / 16f, H / 512f);
        m.Draw("cloud_1", 300, 170, 1, 1, 0.95f);
        m.Draw("cloud_0", 1150, 110, 0.8f, 0.8f, 0.9f);
        m.Draw("cloud_2", 1450, 260, 0.7f, 0.7f, 0.85f);
        foreach (var (name, bottom, shift) in new[] { ("city_far", 700f, 130f), ("city_mid", 760f, 380f), ("city_near", 810f, 720f) })
            for (float x = -shift; x < W + BackdropRecipes.LayerWidth; x += BackdropRecipes.LayerWidth)
                m.Draw(name, x + BackdropRecipes.LayerWidth / 2f, bottom);

        // Ground row and platforms.
        for (float x = 64; x < W + 64; x += 128) m.Draw("ground_tile", x, H - 64);
        // The y given is the middle, so this platform's top edge is at 560 - 72 / 2 = 524; things
        // standing on a platform subtract the same 36.
        m.DrawSliced("platform", 620, 560, 384, 72);
        m.DrawSliced("platform", 1260, 430, 256, 72);
        m.DrawSliced("platform_moving", 960, 300, 288, 72);

        // Things on the ground.
        m.Draw("shadow", 260, H - 128, 0.9f, 1f, 0.9f);
        // H - 128 = 772 is the ground line. The pivot is raised by the distance down to the feet,
        // so the feet land on that line.
        m.Draw("hero_run_2", 260, H - 128 - HeroRecipe.FeetBelowPivot);
        m.Draw("dust_puff", 200, H - 138);
        m.Draw("robot_walk_1", 820, H - 128 - 56);
        m.Draw("robot_shot", 700, H - 200);
        // The x scale of -1 mirrors this robot, so it faces the opposite way to the one drawn
        // above.
        m.Draw("robot_tell_1", 1040, H - 128 - 56, -1, 1);
        m.Draw("trampoline_idle", 1450, H - 128 - 72);
        m.Draw("checkpoint_raised_0", 1260 + 80, 430 - 36 - 96);
        m.Draw("finish_flag_0", 560, 560 - 36 - 128);
        m.Draw("hero_jump", 470, 420);
        // Steps through the spin two frames at a time (0, 2, 4, 6, then 0 again), so neighbouring
        // coins show different frames.
        for (int i = 0; i < 5; i++) m.Draw($"coin_gold_{(i * 2) % 8}", 560 + i * 64, 470);
        for (int i = 0; i < 3; i++) m.Draw($"coin_silver_{(i * 3) % 8}", 900 + i * 64, 220);
        m.Draw("sparkle", 590, 445);
        m.Draw("sparkle_small", 720, 490);
        m.Draw("explosion_3", 1150, 620, 0.8f, 0.8f);
        m.Draw("robot_piece_3", 1230, 570);
        m.Draw("robot_piece_0", 1080, 560);
        m.Draw("contact_star", 380, 700, 0.7f, 0.7f);
        m.Draw("smoke_puff", 1110, 520, 0.8f, 0.8f, 0.9f);
        m.Draw("heart_break_2", 160, 520);

        // HUD.
        for (int i = 0; i < 3; i++) m.Draw(i < 2 ? "ui_icon_heart" : "ui_icon_heart_empty", 70 + i * 74, 64, 0.8f, 0.8f);
        m.Draw("ui_icon_coin", 330, 64, 0.8f, 0.8f);
        m.Draw("ui_round_button", W - 80, 76, 0.8f, 0.8f);
        m.Draw("ui_icon_pause", W - 80, 72, 0.55f, 0.55f);
        m.Draw("ui_round_button", W - 220, H - 110);
        m.Draw("ui_icon_shield", W - 220, H - 116, 0.75f, 0.75f);
        m.Draw("ui_round_button_pressed", W - 380, H - 110);
        m.Draw("ui_icon_rewind", W - 380, H - 110, 0.75f, 0.75f);
        m.Draw("ui_joystick_base", 170, H - 170, 0.9f, 0.9f);
        m.Draw("ui_joystick_handle", 200, H - 180, 0.9f, 0.9f);
        m.DrawSliced("ui_panel", 1180, 130, 420, 200);
        // Both buttons must come after the panel and fit inside it: it spans x 970 to 1390 and y
        // 30 to 230.
        m.DrawSliced("ui_button_green", 1090, 160, 200, 96);
        m.DrawSliced("ui_button_orange_pressed", 1290, 160, 170, 96);
        for (int i = 0; i < 3; i++) m.Draw(i < 2 ? "ui_star" : "ui_star_empty", 1100 + i * 80, 80, 0.55f, 0.55f);
        m.Draw("ui_arrow_left", 520, H - 80, 0.8f, 0.8f);
        m.Draw("ui_arrow_right", 640, H - 80, 0.8f, 0.8f);
        return img;
    }

    /// <summary>Draws atlas sprites with bilinear sampling; positions are screen pixels, y down.</summary>
    private sealed class Painter
    {
        private readonly Atlas _atlas;
        private readonly PixelBuffer _dst;

        public Painter(Atlas atlas, PixelBuffer dst) { _atlas = atlas; _dst = dst; }

        /// <summary>Places the sprite's pivot at (x, y); negative scale mirrors.</summary>
        public void Draw(string name, float x, float y, float sx = 1, float sy = 1, float alpha = 1)
        {
            var s = _atlas[name];
            float w = s.Source.Width, h = s.Source.Height;
            // The pivot is a fraction measured up from the bottom edge, while the screen's y runs
            // down, hence 1 - Y.
            float px = s.Pivot.X * w, py = (1 - s.Pivot.Y) * h;
            // With a negative scale the start lies on the far side and the size is negative. A 100
            // px wide sprite with a middle pivot at x = 1040 and sx = -1 starts at 1090 with width
            // -100, covering 990 to 1090.
            Blit(s, 0, 0, w, h, x - px * sx, y - py * sy, w * sx, h * sy, alpha);
        }

        /// <summary>Nine-slice drawing centred at (x, y) with the given size in screen pixels.</summary>
        public void DrawSliced(string name, float x, float y, float width, float height)
        {
            var s = _atlas[name];
            var b = s.Borders;
            // Four cut positions per axis bound three slices. Borders keep their pixel size and
            // only the middle stretches, so width and height must be at least the sum of the
            // opposite borders, or the middle slice turns negative and is drawn mirrored. The
            // sprite's pivot plays no part here.
            float[] sxs = [0, b.Left, s.Source.Width - b.Right, s.Source.Width];
            float[] sys = [0, b.Top, s.Source.Height - b.Bottom, s.Source.Height];
            float x0 = x - width / 2, y0 = y - height / 2;
            float[] dxs = [x0, x0 + b.Left, x0 + width - b.Right, x0 + width];
            float[] dys = [y0, y0 + b.Top, y0 + height - b.Bottom, y0 + height];
            for (int i = 0; i < 3; i++)
                for (int j = 0; j < 3; j++)
                    Blit(s, sxs[i], sys[j], sxs[i + 1] - sxs[i], sys[j + 1] - sys[j], dxs[i], dys[j], dxs[i + 1] - dxs[i], dys[j + 1] - dys[j], 1);
        }

        private void Blit(Sprite s, float sx, float sy, float sw, float sh, float dx, float dy, float dw, float dh, float alpha)
        {
            // Drops slices with next to no size, such as those of a zero border, and keeps the
            // divisions by dw and dh below away from zero.
            if (MathF.Abs(dw) < 0.5f || MathF.Abs(dh) < 0.5f) return;
            var page = _atlas.Pages[s.Page];
            // dw and dh may be negative for mirrored sprites, so the edges are sorted before being
            // clipped to the picture.
            float left = MathF.Min(dx, dx + dw), right = MathF.Max(dx, dx + dw);
            float top = MathF.Min(dy, dy + dh), bottom = MathF.Max(dy, dy + dh);
            int x0 = Math.Max(0, (int)left), x1 = Math.Min(_dst.Width, (int)MathF.Ceiling(right));
            int y0 = Math.Max(0, (int)top), y1 = Math.Min(_dst.Height, (int)MathF.Ceiling(bottom));
            for (int py = y0; py < y1; py++)
            {
                // Tests the pixel's centre. The signed dh makes v run from 1 down to 0 when
                // flipped, which is what mirrors the image; u does the same with dw.
                float v = (py + 0.5f - dy) / dh;
                if (v < 0 || v > 1) continue;
                for (int px = x0; px < x1; px++)
                {
                    float u = (px + 0.5f - dx) / dw;
                    if (u < 0 || u > 1) continue;
                    // Taking off 0.5 puts texel centres on whole numbers, so an unscaled sprite at
                    // a whole-pixel position is copied without blur.
                    float fx = s.Source.X + sx + u * sw - 0.5f, fy = s.Source.Y + sy + v * sh - 0.5f;
                    Sample(page, fx, fy, out float r, out float g, out float b, out float a);
                    int i = (py * _dst.Width + px) * 4;
                    // Colours are treated as already multiplied by their alpha, so all four
                    // channels are scaled by the extra alpha alone. With a = 0.5 and alpha = 0.8,
                    // k is 0.6 and 60% of the old pixel remains.
                    float k = 1 - a * alpha;
                    _dst.Data[i] = r * alpha + _dst.Data[i] * k;
                    _dst.Data[i + 1] = g * alpha + _dst.Data[i + 1] * k;
                    _dst.Data[i + 2] = b * alpha + _dst.Data[i + 2] * k;
                    _dst.Data[i + 3] = a * alpha + _dst.Data[i + 3] * k;
                }
            }
        }

        private static void Sample(AtlasPage p, float fx, float fy, out float r, out float g, out float b, out float a)
        {
            // Floor rather than a plain cast, which would round -0.5 to 0 and give a negative
            // weight.
            int ix = (int)MathF.Floor(fx), iy = (int)MathF.Floor(fy);
            float tx = fx - ix, ty = fy - iy;
            r = g = b = a = 0;
            for (int j = 0; j < 2; j++)
                for (int i = 0; i < 2; i++)
                {
                    // Clamps to the page, not to the sprite, so samples at a sprite's rim also
                    // take in the texel just outside its rectangle.
                    int x = Math.Clamp(ix + i, 0, p.Width - 1), y = Math.Clamp(iy + j, 0, p.Height - 1);
                    // The four weights add up to 1; tx = 0.25 and ty = 0 give 0.75 to the left
                    // texel and 0.25 to the right.
                    float wgt = (i == 0 ? 1 - tx : tx) * (j == 0 ? 1 - ty : ty);
                    int o = (y * p.Width + x) * 4;
                    r += p.Pixels[o] / 255f * wgt; g += p.Pixels[o + 1] / 255f * wgt;
                    b += p.Pixels[o + 2] / 255f * wgt; a += p.Pixels[o + 3] / 255f * wgt;
                }
        }
    }
}
