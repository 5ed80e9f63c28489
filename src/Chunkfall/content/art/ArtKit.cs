using System.Diagnostics;
using System.Numerics;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering.Raster;

namespace Chunkfall.Content.Art;

/// <summary>
/// Draws all of the game's art at start-up and packs it into an atlas. Each recipe draws on its own canvases,
/// so recipes run in parallel; their pictures are packed in a fixed order, so the atlas is the same on every
/// run and machine.
/// </summary>
public static class ArtKit
{
    public const float PixelsPerUnit = 128f;
    public const int PageSize = 2048;
    public const int Padding = 2;

    /// <summary>World units from the hero's pivot (its body centre) down to its feet.</summary>
    public const float HeroFeetBelowPivot = HeroRecipe.FeetBelowPivot / PixelsPerUnit;

    private static readonly (string Name, Action<SpriteSheet> Draw)[] Recipes =
    [
        ("hero", HeroRecipe.Draw),
        ("robot", RobotRecipe.Draw),
        ("pickups", PickupRecipes.Draw),
        ("flags", FlagRecipes.Draw),
        ("platforms", PlatformRecipes.Draw),
        ("effects", EffectRecipes.Draw),
        ("backdrop", BackdropRecipes.Draw),
        ("street", StreetPropRecipes.Draw),
        ("ui", UiRecipes.Draw),
        ("map", MapSceneryRecipes.Draw),
        ("ship", ShipRecipes.Draw),
        ("shipEnemies", ShipEnemyRecipes.Draw),
        ("boost", BoostRecipes.Draw),
        ("boss", BossRecipes.Draw),
        ("fortress", FortressRecipes.Draw),
        ("fortress lasers", FortressLaserRecipes.Draw),
        ("robotKinds", RobotKindRecipes.Draw),
        ("platformContents", PlatformContentRecipes.Draw),
        ("focus", FocusRecipes.Draw),
        ("hazards", HazardRecipes.Draw),
    ];

    public static Atlas Build() => Build(out _);

    /// <summary>Builds the atlas and reports how long drawing and packing took.</summary>
    public static Atlas Build(out TimeSpan elapsed)
    {
        var watch = Stopwatch.StartNew();
        var atlas = Pack(DrawAll(Declare()));
        elapsed = watch.Elapsed;
        return atlas;
    }

    /// <summary>Every recipe's declared pictures, in recipe order.</summary>
    internal static SpriteSheet[] Declare()
    {
        var sheets = new SpriteSheet[Recipes.Length];
        for (int i = 0; i < Recipes.Length; i++)
        {
            sheets[i] = new SpriteSheet();
            Recipes[i].Draw(sheets[i]);
        }
        return sheets;
    }

    /// <summary>Draws every picture, in parallel; the result keeps declaration order. Each picture is turned
    /// into bytes (and trimmed) as soon as it is drawn, so only the pictures being drawn are ever floats.</summary>
    internal static SpriteSheet.Drawn[] DrawAll(SpriteSheet[] sheets)
    {
        var items = sheets.SelectMany(s => s.Items).ToArray();
        var drawn = new SpriteSheet.Drawn[items.Length];
        // Each worker keeps its own scratch pictures: frames of one size, declared together, reuse one buffer.
        Parallel.For(0, items.Length, () => new PixelBufferPool(),
            (i, _, scratch) => { drawn[i] = SpriteSheet.Render(items[i], scratch); return scratch; }, _ => { });
        foreach (var d in drawn)
            if (d.Empty) throw new ArgumentException($"sprite '{d.Name}' is empty");
        // Frames that share another picture's frame are cut to the rectangle that picture is trimmed to.
        for (int i = 0; i < items.Length; i++)
        {
            if (items[i].FrameOf is not { } of) continue;
            var reference = drawn[Array.FindIndex(items, it => it.Name == of)];
            if (reference.CanvasWidth != drawn[i].CanvasWidth || reference.CanvasHeight != drawn[i].CanvasHeight)
                throw new InvalidOperationException($"'{items[i].Name}' is not drawn on a canvas the size of '{of}'");
            drawn[i] = SpriteSheet.CutTo(drawn[i], reference.Cut);
        }
        return drawn;
    }

    internal static Atlas Pack(IEnumerable<SpriteSheet.Drawn> pictures)
    {
        var builder = new AtlasBuilder(PageSize, Padding, PixelsPerUnit);
        foreach (var p in pictures)
            builder.Add(p.Name, p.Image, new Microsoft.Xna.Framework.Vector2(p.Pivot.X, p.Pivot.Y), p.Borders);
        return builder.Build();
    }

    /// <summary>Writes every atlas page and, per recipe, a contact sheet of its sprites (on a checkerboard,
    /// scaled up, pivots marked) as PNG files into <paramref name="folder"/>; returns the build time.
    /// For looking at the art without a GPU.</summary>
    public static TimeSpan WritePreview(string folder)
    {
        Directory.CreateDirectory(folder);
        var watch = Stopwatch.StartNew();
        var sheets = Declare();
        var atlas = Pack(DrawAll(sheets));
        var elapsed = watch.Elapsed;
        for (int i = 0; i < atlas.Pages.Count; i++)
        {
            var p = atlas.Pages[i];
            PngEncoder.Write(System.IO.Path.Combine(folder, $"atlas_page{i}.png"), p.Width, p.Height, p.ToStraightAlpha());
        }
        for (int i = 0; i < Recipes.Length; i++)
        {
            var names = sheets[i].Items.Select(it => it.Name).ToList();
            PngEncoder.Write(System.IO.Path.Combine(folder, $"sheet_{Recipes[i].Name}.png"), ContactSheet(atlas, names, 2));
        }
        PngEncoder.Write(System.IO.Path.Combine(folder, "mockup.png"), ArtMockup.Render(atlas));
        return elapsed;
    }

    /// <summary>The named sprites side by side on a checkerboard, each with a small mark at its pivot.</summary>
    internal static PixelBuffer ContactSheet(Atlas atlas, IReadOnlyList<string> names, int scale, int maxWidth = 2000)
    {
        const int gap = 8;
        var sprites = names.Select(n => atlas[n]).ToList();
        // Shelf layout in sheet pixels.
        var places = new List<(Sprite S, int X, int Y)>();
        int x = gap, y = gap, rowH = 0, width = 0;
        foreach (var s in sprites)
        {
            int w = s.Source.Width * scale, h = s.Source.Height * scale;
            if (x + w + gap > maxWidth && x > gap) { x = gap; y += rowH + gap; rowH = 0; }
            places.Add((s, x, y));
            x += w + gap; rowH = Math.Max(rowH, h); width = Math.Max(width, x);
        }
        int height = y + rowH + gap;
        var sheet = new PixelBuffer(Math.Max(width, 16), Math.Max(height, 16));
        for (int py = 0; py < sheet.Height; py++)
            for (int px = 0; px < sheet.Width; px++)
                sheet.SetPixel(px, py, ((px / 16 + py / 16) & 1) == 0 ? new ColorF(0.86f, 0.88f, 0.92f) : new ColorF(0.76f, 0.79f, 0.85f));
        foreach (var (s, sx, sy) in places)
        {
            var page = atlas.Pages[s.Page];
            var img = new PixelBuffer(s.Source.Width, s.Source.Height);
            for (int py = 0; py < s.Source.Height; py++)
                for (int px = 0; px < s.Source.Width; px++)
                {
                    int i = ((s.Source.Y + py) * page.Width + s.Source.X + px) * 4;
                    int o = (py * img.Width + px) * 4;
                    for (int k = 0; k < 4; k++) img.Data[o + k] = page.Pixels[i + k] / 255f;
                }
            sheet.DrawImage(scale > 1 ? img.ScaledUp(scale) : img, sx, sy);
            int pvx = sx + (int)(s.Pivot.X * s.Source.Width * scale), pvy = sy + (int)((1 - s.Pivot.Y) * s.Source.Height * scale);
            for (int d = -3; d <= 3; d++)
            {
                if (pvx + d >= 0 && pvx + d < sheet.Width && pvy >= 0 && pvy < sheet.Height) sheet.SetPixel(pvx + d, pvy, new ColorF(1, 0, 1));
                if (pvy + d >= 0 && pvy + d < sheet.Height && pvx >= 0 && pvx < sheet.Width) sheet.SetPixel(pvx, pvy + d, new ColorF(1, 0, 1));
            }
        }
        return sheet;
    }
}
