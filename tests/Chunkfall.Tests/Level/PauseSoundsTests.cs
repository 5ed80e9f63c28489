using Chunkfall.Level;
using Chunkfall.Progress;

namespace Chunkfall.Tests.Level;

/// <summary>The pause menu holds the sounds that were playing and gives back only those, every time it opens.</summary>
public sealed class PauseSoundsTests
{
    [Fact]
    public void Each_pause_holds_only_what_plays_then_and_resumes_only_that()
    {
        using var game = new RealGame();
        game.Rt.LoadSceneNow(2);
        game.Frames(5);
        var hud = game.Rt.FindWithTag("Canvas")!.GetComponent<CanvasUI>()!;
        var music = MusicManager.instance!.source!;
        Assert.True(music.IsPlaying);

        hud.pauseGame();
        game.Frames(2);
        Assert.True(music.IsPaused);
        Assert.Contains(music, hud.allAudioSources);
        hud.pauseGame();
        game.Frames(2);
        Assert.True(music.IsPlaying);

        // Stopped before the next pause: that pause must neither hold it from the last one nor start it again.
        music.Stop();
        hud.pauseGame();
        game.Frames(2);
        Assert.DoesNotContain(music, hud.allAudioSources);
        hud.pauseGame();
        game.Frames(2);
        Assert.False(music.IsPlaying);
    }
}
