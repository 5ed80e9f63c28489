using Chunkfall.Engine.Rendering;

namespace Chunkfall.Engine.Tests.Raster;

/// <summary>A scene hidden under a loading cover lets its own art go before the next scene's is drawn; the
/// holds stay balanced, whether the next scene comes or the hidden one shows again.</summary>
public class ArtLibraryHiddenSceneTests
{
    // Scenes (ArtLibraryTests.RuntimeWithScenes): 0 needs a, 1 needs a + b, 2 needs c.
    public static TheoryData<int, int, string[], string[]> Switches => new()
    {
        // from, to, let go behind the cover, resident behind the cover
        { 1, 0, ["b"], ["a"] },
        { 1, 2, ["a", "b"], [] },
        { 0, 1, [], ["a"] },      // the next scene needs all the hidden one has
        { 1, 1, [], ["a", "b"] }, // the same scene again (a restart)
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void The_hidden_scene_lets_go_only_what_the_next_one_does_not_need(int from, int to, string[] letGo, string[] resident)
    {
        var (lib, draws) = ArtLibraryTests.Library();
        var rt = ArtLibraryTests.RuntimeWithScenes(lib, synchronous: true);
        rt.LoadSceneNow(from);
        var world = RenderWorld.Of(rt);
        var pages = letGo.Select(s => world.Pages[world.PageOf(lib.Find(s + "_0")!)]).ToList();
        string[] nextSets = to switch { 0 => ["a"], 1 => ["a", "b"], _ => ["c"] };

        Assert.Equal(letGo.Length > 0, lib.WouldLetGo(rt, nextSets));
        Assert.Equal(letGo.Length > 0, lib.LetGoHidden(rt, nextSets));
        Assert.Equal(resident, lib.ResidentSets());
        Assert.All(pages, p => Assert.True(p.IsEvicted)); // in the render world: the window frees their textures
        Assert.False(lib.WouldLetGo(rt, nextSets));  // once is all
        Assert.False(lib.LetGoHidden(rt, nextSets));

        rt.LoadSceneNow(to);
        Assert.Equal(nextSets, lib.ResidentSets());
        foreach (var s in resident.Intersect(nextSets)) Assert.Equal(1, draws[s]); // kept, not drawn again
        // The holds are balanced: a scene needing none of these lets every one go.
        rt.LoadSceneNow(to == 2 ? 0 : 2);
        Assert.DoesNotContain("b", lib.ResidentSets());
        Assert.Single(lib.ResidentSets());
    }

    [Fact]
    public void A_hidden_scene_that_stays_gets_its_art_back_on_the_same_pages()
    {
        var (lib, draws) = ArtLibraryTests.Library();
        var rt = ArtLibraryTests.RuntimeWithScenes(lib, synchronous: true);
        rt.LoadSceneNow(1);
        var bPage = lib.AtlasOf("b").Pages[0];
        var b0 = lib.Find("b_0");
        var before = bPage.Pixels.ToArray();

        Assert.True(lib.LetGoHidden(rt, ["c"]));
        Assert.Empty(lib.ResidentSets());
        lib.HoldAgain(rt);
        Assert.Equal(new[] { "a", "b" }, lib.ResidentSets());
        Assert.False(bPage.IsEvicted);
        Assert.Equal(before, bPage.Pixels);
        Assert.Same(b0, lib.Find("b_0"));
        Assert.Equal(2, draws["b"]);
        lib.HoldAgain(rt); // nothing let go: nothing drawn
        Assert.Equal(2, draws["b"]);

        // Held once each, as before: the next switch lets both go.
        rt.LoadSceneNow(2);
        Assert.Equal(new[] { "c" }, lib.ResidentSets());
    }

    [Fact]
    public void A_runtime_the_library_is_not_attached_to_lets_nothing_go()
    {
        var (lib, _) = ArtLibraryTests.Library();
        var attached = ArtLibraryTests.RuntimeWithScenes(lib, synchronous: true);
        attached.LoadSceneNow(1);
        var other = new Engine.Core.Runtime();
        Assert.False(lib.LetGoHidden(other, ["c"]));
        lib.HoldAgain(other);
        Assert.Equal(new[] { "a", "b" }, lib.ResidentSets());
        attached.MakeCurrent();
    }
}
