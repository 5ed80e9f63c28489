/*
 * Checks how an art library draws, keeps and evicts sets of sprites. The tests build small
 * libraries whose draws are counted, then drive them either directly, through look-ups and holds,
 * or through a runtime whose scenes each name the sets they need. Sets must be held or looked up
 * before their pages and sprites are inspected, and a draw count that stays put shows that a set
 * was kept and not drawn again. Two helpers, one for the library and one for a runtime with three
 * scenes, also serve the hidden-scene tests.
 */
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering;
using Chunkfall.Engine.Rendering.Raster;
using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.Tests.Raster;

/// <summary>Art sets drawn when a scene needs them, evicted when none does, drawn again to the same pages.</summary>
public class ArtLibraryTests
{
    /// <summary>Three sets of two flat-coloured sprites each; <paramref name="gate"/> holds back drawing set "b".</summary>
    internal static (ArtLibrary Lib, Dictionary<string, int> Draws) Library(ManualResetEventSlim? gate = null)
    {
        var draws = new Dictionary<string, int>();
        // The sprite names are given apart from the drawing delegate, so the library can tell
        // which set owns a sprite before anything is drawn.
        ArtSetSource Set(string name, byte shade) => new(name, [$"{name}_0", $"{name}_1"], () =>
        {
            // The wait ends after ten seconds even if the gate stays shut, so a failing test
            // cannot hang for good. Without a gate nothing waits.
            if (name == "b") gate?.Wait(TimeSpan.FromSeconds(10));
            // Background loads may draw off the test's thread, hence the lock. Counting after the
            // gate means a set still held back does not count as drawn.
            lock (draws) draws[name] = draws.GetValueOrDefault(name) + 1;
            var builder = new AtlasBuilder(256, 2, 128f);
            for (int i = 0; i < 2; i++)
            {
                // Widths differ by index: sprite _0 is 8 wide and _1 is 16, which tells the two
                // apart in the look-up test.
                var img = new PixelBuffer(8 + 8 * i, 8);
                img.Clear(new ColorF(shade / 255f, 0.5f, 0.25f, 1f));
                builder.Add($"{name}_{i}", img, new Vector2(0.5f, 0.5f));
            }
            return builder.Build();
        });
        return (new ArtLibrary([Set("a", 10), Set("b", 20), Set("c", 30)]), draws);
    }

    [Fact]
    public void A_sprite_look_up_draws_only_its_own_set()
    {
        var (lib, draws) = Library();
        var s = lib.Find("b_1");
        Assert.NotNull(s);
        Assert.Equal(new PixelRect(2, 2, 16, 8).Width, s!.Source.Width);
        Assert.Equal(new[] { "b" }, draws.Keys);
        Assert.Equal("b", lib.SetOf("b_1"));
        Assert.Null(lib.Find("d_0"));
        Assert.Null(lib.SetOf("d_0"));
        Assert.Same(s, lib.Find("b_1"));
        Assert.Equal(1, lib.DrawCount("b"));
    }

    [Fact]
    public void Two_sets_cannot_claim_one_sprite()
    {
        // Both delegates throw another exception type, so the ArgumentException expected below can
        // only pass if the clash is found from the names, without drawing.
        var one = new ArtSetSource("x", ["same"], () => throw new InvalidOperationException());
        var two = new ArtSetSource("y", ["same"], () => throw new InvalidOperationException());
        var e = Assert.Throws<ArgumentException>(() => new ArtLibrary([one, two]));
        Assert.Contains("'same'", e.Message);
    }

    [Fact]
    public void A_set_nobody_holds_is_evicted_and_comes_back_with_the_same_pages_and_sprites()
    {
        var (lib, draws) = Library();
        lib.Hold(["a", "b"], []);
        var a = lib.AtlasOf("a");
        var page = a.Pages[0];
        // Copied now, because eviction drops the page's pixels and they are compared after the
        // redraw.
        var bytes = (byte[])page.Pixels.Clone();
        var sprite = lib.Find("a_0");

        // Set b is both taken and let go in one call, so its count is unchanged and it must not be
        // evicted in between: its draw count is still 1 below.
        lib.Hold(["b", "c"], ["a", "b"]);
        Assert.True(page.IsEvicted);
        Assert.False(page.HasPixels);
        Assert.False(lib.IsResident("a"));
        Assert.True(lib.IsResident("b"));
        Assert.Equal(new[] { "b", "c" }, lib.ResidentSets());
        Assert.Same(sprite, lib.Find("a_0")); // its rect is still known
        Assert.Equal(1, draws["a"]);

        // Read while the page is evicted, so the later inequality shows that the redraw itself
        // changes the generation.
        int generation = page.Generation;
        lib.Hold(["a"], ["b", "c"]);
        Assert.Equal(2, draws["a"]);
        Assert.Equal(1, draws["b"]);
        Assert.Same(a, lib.AtlasOf("a"));
        Assert.False(page.IsEvicted);
        Assert.Equal(bytes, page.Pixels);
        Assert.NotEqual(generation, page.Generation); // a texture made before is stale
        Assert.Equal(new[] { "a" }, lib.ResidentSets());
    }

    [Fact]
    public void A_set_held_by_two_holders_stays_until_both_let_go()
    {
        var (lib, _) = Library();
        lib.Hold(["a"], []);
        lib.Hold(["a"], []);
        // Holds are counted: two were taken on a, so this release leaves one and only the next
        // evicts it.
        lib.Hold(["b"], ["a"]);
        Assert.True(lib.IsResident("a"));
        lib.Hold(["b"], ["a"]);
        Assert.False(lib.IsResident("a"));
    }

    internal static Runtime RuntimeWithScenes(ArtLibrary lib, bool synchronous)
    {
        var rt = new Runtime { SynchronousLoads = synchronous };
        var sets = new Dictionary<int, string[]> { [0] = ["a"], [1] = ["a", "b"], [2] = ["c"] };
        // Prepare and Build do nothing of use, so art is the only thing a load can wait for or
        // fail on.
        foreach (var (index, _) in sets)
            rt.SceneRegistry.Add(new SceneEntry { Name = $"scene{index}", BuildIndex = index, Prepare = () => new object(), Build = (_, _) => { } });
        lib.Attach(rt, e => sets[e.BuildIndex]);
        return rt;
    }

    [Fact]
    public void A_scene_starting_holds_its_sets_in_the_render_world_and_lets_go_of_the_last_ones()
    {
        var (lib, draws) = Library();
        var rt = RuntimeWithScenes(lib, synchronous: true);
        rt.LoadSceneNow(0);
        Assert.Equal(new[] { "a" }, lib.ResidentSets());
        var world = RenderWorld.Of(rt);
        Assert.True(world.PageOf(lib.Find("a_1")!) >= 0);
        Assert.Equal(-1, world.PageOf(lib.Find("c_0")!)); // looked up, never shown: not in the world

        rt.LoadSceneNow(1);
        // The look-up of c above drew it without holding it, so it is gone from the residents
        // after this switch.
        Assert.Equal(new[] { "a", "b" }, lib.ResidentSets());
        Assert.Equal(1, draws["a"]); // still held, not drawn again

        rt.LoadSceneNow(2);
        Assert.Equal(new[] { "c" }, lib.ResidentSets());
        Assert.True(lib.AtlasOf("c").Pages[0].HasPixels);
        var bPage = world.Pages[world.PageOf(lib.Find("b_0")!)];
        Assert.True(bPage.IsEvicted);
    }

    [Fact]
    public void A_background_load_switches_only_once_its_art_is_drawn()
    {
        using var gate = new ManualResetEventSlim(false);
        var (lib, _) = Library(gate);
        var rt = RuntimeWithScenes(lib, synchronous: false);
        rt.LoadSceneNow(0);
        var op = rt.LoadSceneAsync(1);
        // Scene 1 needs b, which is stuck at the gate; the short sleeps give a load that wrongly
        // ignores its art time to finish and be caught.
        for (int i = 0; i < 5; i++) { rt.Step(1f / 60f); Thread.Sleep(5); }
        Assert.False(op.IsDone);
        Assert.Equal(0, rt.ActiveScene.BuildIndex); // the old scene plays on
        gate.Set();
        // The switch takes place inside a step, so the runtime must keep stepping after the gate
        // opens.
        Waits.StepUntil(() => op.IsDone, () => rt.Step(1f / 60f));
        Assert.True(op.IsDone);
        Assert.False(op.Failed);
        Assert.Equal(1, rt.ActiveScene.BuildIndex);
        Assert.True(lib.IsResident("b"));
    }

    [Fact]
    public void A_set_that_cannot_be_drawn_fails_the_load_and_the_old_scene_stays()
    {
        var broken = new ArtSetSource("broken", ["x"], () => throw new InvalidOperationException("no paint"));
        var ok = new ArtSetSource("ok", ["y"], () => { var b = new AtlasBuilder(64, 2, 128f); var img = new PixelBuffer(4, 4); img.Clear(new ColorF(1, 1, 1, 1)); b.Add("y", img, Vector2.Zero); return b.Build(); });
        var lib = new ArtLibrary([broken, ok]);
        var rt = new Runtime();
        rt.SceneRegistry.Add(new SceneEntry { Name = "fine", BuildIndex = 0, Prepare = () => new object(), Build = (_, _) => { } });
        rt.SceneRegistry.Add(new SceneEntry { Name = "bad", BuildIndex = 1, Prepare = () => new object(), Build = (_, _) => { } });
        lib.Attach(rt, e => e.BuildIndex == 0 ? ["ok"] : ["broken"]);
        rt.LoadSceneNow(0);
        var op = rt.LoadSceneAsync(1);
        // A failed load also counts as done, so this wait ends either way and the outcome is
        // checked after it.
        Waits.StepUntil(() => op.IsDone, () => rt.Step(1f / 60f));
        Assert.True(op.Failed);
        Assert.Contains("no paint", op.Error);
        Assert.Equal("fine", rt.ActiveScene.Name);
        // The failed load must not have released what the running scene holds.
        Assert.True(lib.IsResident("ok"));
    }
}
