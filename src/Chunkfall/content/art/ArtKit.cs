using System.Diagnostics;
using System.Numerics;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering.Raster;

namespace Chunkfall.Content.Art;

/// <summary>
/// The game's art, drawn by code. Every recipe belongs to one art set (<see cref="ArtSets"/>); each set is
/// packed into pages of its own and drawn only when a scene that needs it comes (<see cref="CreateLibrary"/>).
/// Each recipe draws on its own canvases, so recipes run in parallel; their pictures are packed in a fixed
/// order, so a set's pages are the same on every run and machine.
/// </summary>
public static class ArtKit
{
    public const float PixelsPerUnit = 128f;
    public const int PageSize = 2048;
    public const int Padding = 2;

    /// <summary>Pages one set may fill: a set that outgrows it is split (a kind of level gets a set of its own).</summary>
    public const int PagesPerSet = 1;

    /// <summary>Texture bytes one scene may load (its sets' pages): what keeps a level within the memory budget,
    /// since the software GL driver keeps every texture in the process's memory.</summary>
    public const long SceneTextureBudget = 48L << 20;

    /// <summary>World units from the hero's pivot (its body centre) down to its feet.</summary>
    public const float HeroFeetBelowPivot = HeroRecipe.FeetBelowPivot / PixelsPerUnit;

    /// <summary>Every recipe and its set: adding art is one row here.</summary>
    private static readonly (string Name, string Set, Action<SpriteSheet> Draw)[] Recipes =
    [
        ("hero", ArtSets.Common, HeroRecipe.Draw),
        ("robot", ArtSets.Common, RobotRecipe.Draw),
        ("pickups", ArtSets.Common, PickupRecipes.Draw),
        ("flags", ArtSets.Platforms, FlagRecipes.Draw),
        ("platforms", ArtSets.Platforms, PlatformRecipes.Draw),
        ("effects", ArtSets.Common, EffectRecipes.Draw),
        ("sky", ArtSets.Common, BackdropRecipes.DrawSky),
        ("skyline", ArtSets.Skyline, BackdropRecipes.DrawSkyline),
        ("street", ArtSets.City, StreetPropRecipes.Draw),
        ("ui", ArtSets.Common, UiRecipes.Draw),
        ("map", ArtSets.Map, MapSceneryRecipes.Draw),
        ("ship", ArtSets.Space, ShipRecipes.Draw),
        ("shipEnemies", ArtSets.Space, ShipEnemyRecipes.Draw),
        ("boost", ArtSets.Platforms, BoostRecipes.Draw),
        ("boss", ArtSets.Boss, BossRecipes.Draw),
        ("fortress", ArtSets.Fortress, FortressRecipes.Draw),
        ("fortress lasers", ArtSets.Platforms, FortressLaserRecipes.Draw),
        ("robotKinds", ArtSets.Platforms, RobotKindRecipes.Draw),
        ("platformContents", ArtSets.Platforms, PlatformContentRecipes.Draw),
        ("focus", ArtSets.Common, FocusRecipes.Draw),
        ("hazards", ArtSets.Common, HazardRecipes.Draw),
        ("glass", ArtSets.Platforms, GlassRecipes.Draw),
        ("levelProps", ArtSets.City, LevelPropRecipes.Draw),
    ];

    /// <summary>The names of the sets that have recipes, in the order of <see cref="ArtSets.All"/>.</summary>
    public static IReadOnlyList<string> SetNames { get; } = ArtSets.All.Where(s => Recipes.Any(r => r.Set == s)).ToArray();

    /// <summary>The recipes (by name) of a set.</summary>
    public static IReadOnlyList<string> RecipesOf(string set) => Recipes.Where(r => r.Set == set).Select(r => r.Name).ToArray();

    /// <summary>The whole kit: every set packed on its own pages, the sets' pages one after another (tests,
    /// previews and benches; the game draws a set when a scene needs it).</summary>
    public static Atlas Build() => Build(out _);

    /// <summary>Builds the whole kit and reports how long drawing and packing took.</summary>
    public static Atlas Build(out TimeSpan elapsed)
    {
        var watch = Stopwatch.StartNew();
        var atlas = Atlas.Merge(SetNames.Select(BuildSet));
        elapsed = watch.Elapsed;
        return atlas;
    }

    /// <summary>Draws and packs one set. The float pictures the drawing leaves as garbage are given back before
    /// the page is made, so the page's bytes do not stack on them in the process's peak memory (from a few MB of
    /// garbage on: a set of a dozen large pictures leaves some 14 MB).</summary>
    public static Atlas BuildSet(string set)
    {
        var drawn = DrawAll(Declare(set));
        Chunkfall.Engine.Rendering.ArtLibrary.ReturnScratch(growth: 6L << 20);
        return Pack(drawn);
    }

    /// <summary>The sprite names a set declares, without drawing them.</summary>
    public static IReadOnlyCollection<string> SpriteNamesOf(string set)
        => Declare(set).SelectMany(s => s.Items).Select(i => i.Name).ToArray();

    /// <summary>The sets as the engine's art library draws them: each when a scene first needs it.</summary>
    public static Chunkfall.Engine.Rendering.ArtLibrary CreateLibrary()
        => new(SetNames.Select(s => new Chunkfall.Engine.Rendering.ArtSetSource(s, SpriteNamesOf(s), () => BuildSet(s))));

    /// <summary>Every recipe's declared pictures, in recipe order (of one set, or of the whole kit).</summary>
    internal static SpriteSheet[] Declare(string? set = null)
    {
        var recipes = Recipes.Where(r => set == null || r.Set == set).ToArray();
        if (set != null && recipes.Length == 0) throw new ArgumentException($"no art set named '{set}' has recipes");
        var sheets = new SpriteSheet[recipes.Length];
        for (int i = 0; i < recipes.Length; i++)
        {
            sheets[i] = new SpriteSheet();
            recipes[i].Draw(sheets[i]);
        }
        return sheets;
    }

    /// <summary>Pictures drawn at once. Each one being drawn is floats (16 bytes a pixel) with its layers and its
    /// thread's kept scratch: on many cores the drawing held up to 15 MB more than four threads do (set by set,
    /// on top of the scene still showing), while four draw a set nearly as fast.</summary>
    public static int DrawingThreads { get; } = Math.Clamp(Environment.ProcessorCount, 1, 4);

    /// <summary>Draws every picture, in parallel; the result keeps declaration order. Each picture is turned
    /// into bytes (and trimmed) as soon as it is drawn, so only the pictures being drawn are ever floats.</summary>
    internal static SpriteSheet.Drawn[] DrawAll(SpriteSheet[] sheets)
    {
        var items = sheets.SelectMany(s => s.Items).ToArray();
        var drawn = new SpriteSheet.Drawn[items.Length];
        // Each worker keeps its own scratch pictures: frames of one size, declared together, reuse one buffer.
        Parallel.For(0, items.Length, new ParallelOptions { MaxDegreeOfParallelism = DrawingThreads }, () => new PixelBufferPool(),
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
        var atlas = Build();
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
