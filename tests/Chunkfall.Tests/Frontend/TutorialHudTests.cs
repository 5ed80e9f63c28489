/*
 * Checks that the HUD opens the power-up tutorial by itself about a second into a level, and that
 * game time stands still until its last page is tapped away. The test puts a two-page overlay from
 * TutorialWorld.BuildOverlay on the HUD's hook and then steps frames by hand.
 */
using Chunkfall.Engine.Core;
using Chunkfall.Tests.Level;

namespace Chunkfall.Tests.Frontend;

/// <summary>The power-up tutorial as the HUD shows it in a level: a real overlay behind the HUD's hook.</summary>
public sealed class TutorialHudTests : IDisposable
{
    HudWorld? world;

    public void Dispose()
    {
        // A failed assertion can leave the scale at 0, so it is put back here whatever the
        // outcome.
        Time.TimeScale = 1f;
        world?.Dispose();
    }

    [Fact]
    public void The_power_up_tutorial_pauses_the_level_a_second_in_and_resumes_it_after_its_last_page()
    {
        var w = world = new HudWorld(3);
        var pages = new GameObject[2];
        var tutorial = TutorialWorld.BuildOverlay(w.hud.Transform, pages, new GameObject[2]);
        w.hud.powerUpTutorial = tutorial.GameObject;
        w.hud.setUpLifesAndAbilities(3, 0, -1);
        w.Seconds(0.5f);
        Assert.False(tutorial.GameObject.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        // 0.5 + 0.5625 = 1.0625 s, just past the one-second mark.
        w.Seconds(0.5625f);
        Assert.True(tutorial.GameObject.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);

        float gameTime = Time.GameTime;
        var label = tutorial.continueLabel!.GameObject;
        for (int page = 0; page < 2; page++)
        {
            Assert.True(pages[page].ActiveSelf);
            float waited = 0f;
            // The 3 s bound turns a prompt that never comes into a failure instead of an endless
            // loop.
            while (!label.ActiveSelf) { w.Frames(1); waited += HudWorld.dt; Assert.True(waited < 3f); }
            w.input.Tap(w.input.Frame, 900, 400);
            w.Frames(2);
        }
        // Paused throughout: only the frame after the closing tap ran on game time.
        Assert.Equal(gameTime + HudWorld.dt, Time.GameTime);
        Assert.Equal(1f, Time.TimeScale);
        w.Seconds(0.5f);
        Assert.False(tutorial.GameObject.ActiveSelf);
        Assert.True(Time.GameTime > gameTime);
    }
}
