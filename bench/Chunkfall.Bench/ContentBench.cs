using System.Diagnostics;
using Chunkfall.Content.Art;
using Chunkfall.Content.Sound;

namespace Chunkfall.Bench;

/// <summary>Start-up content generation: the art kit drawn and packed, the sound kit synthesised (cold, in a fresh process).</summary>
public static class ContentBench
{
    public static void Run()
    {
        long t0 = Stopwatch.GetTimestamp();
        var atlas = ArtKit.Build();
        double art = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        long t1 = Stopwatch.GetTimestamp();
        var kit = SoundKit.Start("mainMenuMusic");
        double firstMusic = Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
        kit.AllReady.Wait();
        double sound = Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
        Console.WriteLine($"art kit: {atlas.Sprites.Count} sprites on {atlas.Pages.Count} page(s) in {art:0} ms (cold, JIT included)");
        Console.WriteLine($"sound kit: effects + menu music ready in {firstMusic:0} ms; every clip in {sound:0} ms (the rest builds in the background)");
        Console.WriteLine($"before the menu can show: {art + firstMusic:0} ms (budget 500 ms for generated content)");
    }
}
