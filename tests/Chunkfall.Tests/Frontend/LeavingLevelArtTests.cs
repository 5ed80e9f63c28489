using Chunkfall.Content.Art;
using Chunkfall.Frontend;

namespace Chunkfall.Tests.Frontend;

/// <summary>Leaving a level for the map lets the level's own art go only once its loading cover hides it.</summary>
public sealed class LeavingLevelArtTests : IDisposable
{
    private readonly RealGame _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_levels_own_art_goes_only_under_a_fully_opaque_cover_and_the_map_comes_with_its_art()
    {
        var rt = _game.Rt;
        rt.LoadSceneNow(2);
        _game.Frames(30);
        var level = rt.ActiveScene;
        var screen = level.AllObjects.Select(o => o.GetComponent<LoadingScreen>()).First(s => s != null)!;
        var art = GameSetup.SharedArt;
        var map = ArtSets.ForScene(1);
        Assert.True(art.WouldLetGo(rt, map)); // the level holds city and platform art the map does not need

        screen.loadScene(1);
        int hiddenFrames = 0;
        // The art is drawn and the map read on workers: frames go on in real time until the switch.
        var until = DateTime.UtcNow.AddSeconds(20);
        while (rt.ActiveScene == level && DateTime.UtcNow < until)
        {
            _game.Frames(1);
            Thread.Sleep(1);
            if (rt.ActiveScene != level) break;
            if (art.WouldLetGo(rt, map)) continue; // (other runtimes of the process may hold the same sets)
            hiddenFrames++;
            // Whatever the level still draws has lost its art: nothing of it may show through.
            Assert.True(screen.blackBackground!.GameObject.ActiveInHierarchy);
            Assert.Equal(1f, screen.blackBackground.Color.A);
        }
        Assert.True(hiddenFrames > 0, "the level's art stayed until the switch");
        Assert.Equal(1, rt.ActiveScene.BuildIndex);
        Assert.All(map, s => Assert.True(art.IsResident(s)));
    }
}
