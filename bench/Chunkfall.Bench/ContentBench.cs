using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using Chunkfall.Content.Art;
using Chunkfall.Content.Sound;
using Chunkfall.Engine.Rendering.Raster;

namespace Chunkfall.Bench;

/// <summary>Start-up content generation: the art kit drawn and packed, the sound kit synthesised (cold, in a fresh process).
/// Also prints a hash of the packed atlas (every page's bytes and every sprite's page, rect, pivot and borders), so a change
/// to how the art is drawn or packed can show it leaves the atlas pixel-identical.</summary>
public static class ContentBench
{
    public static void Run()
    {
        // The main menu's sets first (what a cold start draws), then the others one at a time.
        long allocated0 = GC.GetTotalAllocatedBytes(true);
        long t0 = Stopwatch.GetTimestamp();
        var menuSets = ArtSets.ForScene(ArtSets.MainMenuScene);
        var sets = new Dictionary<string, Atlas>();
        var built = menuSets.Select(n => Task.Run(() => ArtKit.BuildSet(n))).ToArray(); // as the game's warm-up draws them
        Task.WaitAll(built);
        for (int i = 0; i < menuSets.Count; i++) sets[menuSets[i]] = built[i].Result;
        double menuArt = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        var drawMs = new Dictionary<string, double>();
        foreach (var n in ArtKit.SetNames.Except(menuSets))
        {
            long ts = Stopwatch.GetTimestamp();
            sets[n] = ArtKit.BuildSet(n);
            drawMs[n] = Stopwatch.GetElapsedTime(ts).TotalMilliseconds;
        }
        double art = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        var atlas = Atlas.Merge(ArtKit.SetNames.Select(n => sets[n]));
        long artAllocated = GC.GetTotalAllocatedBytes(true) - allocated0;
        static double Mb(Atlas a) => a.Pages.Sum(p => (double)p.Width * p.Height * 4) / 1048576.0;
        foreach (var n in ArtKit.SetNames)
        {
            var a = sets[n];
            Console.WriteLine($"  set {n,-10} {a.Sprites.Count,3} sprites on {a.Pages.Count} page(s) ({string.Join(", ", a.Pages.Select(p => $"{p.Width}x{p.Height}"))}, {Mb(a):0.0} MB)"
                + (drawMs.TryGetValue(n, out var ms) ? $", drawn in {ms:0} ms" : "") + $" | recipes: {string.Join(", ", ArtKit.RecipesOf(n))}");
        }
        foreach (var (kind, index) in new[] { ("main menu", ArtSets.MainMenuScene), ("world map", ArtSets.MapScene), ("city level", ArtSets.FirstCityScene), ("ship level", ArtSets.FirstSpaceScene), ("climbing level", ArtSets.FirstFortressScene), ("boss", ArtSets.BossScene) })
        {
            var need = ArtSets.ForScene(index);
            Console.WriteLine($"  a {kind} loads {string.Join(" + ", need)}: {need.Sum(n => sets[n].Pages.Count)} page(s), {need.Sum(n => Mb(sets[n])):0.0} MB of textures");
        }
        Console.WriteLine($"main menu's art ({string.Join(" + ", menuSets)}): {menuArt:0} ms (cold, JIT included)");
        long t1 = Stopwatch.GetTimestamp();
        var kit = SoundKit.Start("mainMenuMusic");
        double firstMusic = Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
        kit.AllReady.Wait();
        double sound = Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
        Console.WriteLine($"art kit: {atlas.Sprites.Count} sprites in {ArtKit.SetNames.Count} sets on {atlas.Pages.Count} page(s) in {art:0} ms (cold, JIT included); {artAllocated / 1048576.0:0} MB allocated while building it");
        Console.WriteLine($"atlas hash: {AtlasHash(atlas)} (pages {string.Join(", ", atlas.Pages.Select(p => $"{p.Width}x{p.Height}"))})");
        Console.WriteLine($"sprite hash: {SpriteHash(atlas)} (every sprite's size, pivot, borders and pixels, wherever it is packed)");
        Console.WriteLine($"sound kit: effects + menu music ready in {firstMusic:0} ms; every clip in {sound:0} ms (the rest builds in the background)");
        Console.WriteLine($"before the menu can show: {menuArt + firstMusic:0} ms (budget 500 ms for generated content)");
    }

    /// <summary>SHA-256 over every page (size and bytes) and every sprite by name (page, rect, pivot bits, borders, pixels per unit).</summary>
    public static string AtlasHash(Atlas atlas)
    {
        using var h = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var word = new byte[4];
        void Int(int v) { BitConverter.TryWriteBytes(word, v); h.AppendData(word); }
        void Float(float v) => Int(BitConverter.SingleToInt32Bits(v));
        foreach (var p in atlas.Pages)
        {
            Int(p.Width); Int(p.Height);
            h.AppendData(p.Pixels);
        }
        foreach (var s in atlas.Sprites.Values.OrderBy(s => s.Name, StringComparer.Ordinal))
        {
            h.AppendData(Encoding.UTF8.GetBytes(s.Name));
            Int(s.Page); Int(s.Source.X); Int(s.Source.Y); Int(s.Source.Width); Int(s.Source.Height);
            Float(s.Pivot.X); Float(s.Pivot.Y); Float(s.PixelsPerUnit);
            Int(s.Borders.Left); Int(s.Borders.Bottom); Int(s.Borders.Right); Int(s.Borders.Top);
        }
        return Convert.ToHexString(h.GetHashAndReset())[..16];
    }

    /// <summary>SHA-256 over every sprite by name: its size, pivot bits, borders and the pixels of its rect. Unlike
    /// <see cref="AtlasHash"/> it does not change when the sprites are packed differently, only when one looks different.</summary>
    public static string SpriteHash(Atlas atlas)
    {
        using var h = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var word = new byte[4];
        void Int(int v) { BitConverter.TryWriteBytes(word, v); h.AppendData(word); }
        void Float(float v) => Int(BitConverter.SingleToInt32Bits(v));
        foreach (var s in atlas.Sprites.Values.OrderBy(s => s.Name, StringComparer.Ordinal))
        {
            h.AppendData(Encoding.UTF8.GetBytes(s.Name));
            Int(s.Source.Width); Int(s.Source.Height);
            Float(s.Pivot.X); Float(s.Pivot.Y); Float(s.PixelsPerUnit);
            Int(s.Borders.Left); Int(s.Borders.Bottom); Int(s.Borders.Right); Int(s.Borders.Top);
            var page = atlas.Pages[s.Page];
            for (int y = s.Source.Y; y < s.Source.Bottom; y++)
                h.AppendData(page.Pixels, (y * page.Width + s.Source.X) * 4, s.Source.Width * 4);
        }
        return Convert.ToHexString(h.GetHashAndReset())[..16];
    }
}
