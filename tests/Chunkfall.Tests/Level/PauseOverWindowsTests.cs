/*
 * Loads scene 2 in a RealGame, raises one HUD window, sends Esc through the game's input and
 * checks that neither the pause state nor Time.TimeScale moves. A control case sends Esc with no
 * window up and expects a pause, then a resume. xUnit builds a new instance for each case, so each
 * one starts from a freshly loaded scene.
 */
using Chunkfall.Engine.Core;
using Chunkfall.Level;
using Microsoft.Xna.Framework.Input;

namespace Chunkfall.Tests.Level;

/// <summary>Esc (the back key) in level 1 while another window of the HUD is up.</summary>
public sealed class PauseOverWindowsTests : IDisposable
{
    private readonly RealGame _game = new();
    private readonly CanvasUI _hud;

    public PauseOverWindowsTests()
    {
        _game.Rt.LoadSceneNow(2);
        _game.Frames(60);
        _hud = _game.Rt.FindWithTag("Canvas")!.GetComponent<CanvasUI>()!;
    }

    public void Dispose() => _game.Dispose();

    private void Escape()
    {
        // The release is scheduled one input frame after the press, and the three steps cover
        // both, so a second call produces a fresh press.
        _game.Input.KeyDown(_game.Input.Frame, Keys.Escape).KeyUp(_game.Input.Frame + 1, Keys.Escape);
        _game.Frames(3);
    }

    public static TheoryData<string> Windows => new() { "results", "second chance", "dialog waiting for a tap", "power-up tutorial" };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_pause_menu_does_not_open_over_another_window(string window)
    {
        switch (window)
        {
            case "results": _hud.showEndGameMenu(); break;
            case "second chance": _hud.showSecondChanceMenu(true); break;
            case "dialog waiting for a tap": _hud.dialogTouchToContinue!.SetActive(true); break;
            case "power-up tutorial": _hud.powerUpTutorial!.SetActive(true); break;
        }
        _game.Seconds(1.5f);
        Assert.True(_hud.isWindowUp, $"the {window} is up");
        // Read once the window is up and compared after Esc, so the check holds whatever scale
        // that window left.
        float scale = Time.TimeScale;

        Escape();
        Assert.False(_hud.isPaused);
        Assert.False(_hud.pauseMenu!.ActiveSelf);
        Assert.Equal(scale, Time.TimeScale);
    }

    [Fact]
    public void In_play_Esc_pauses_and_resumes()
    {
        Assert.False(_hud.isWindowUp);
        Escape();
        Assert.True(_hud.isPaused);
        Assert.True(_hud.pauseMenu!.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Escape();
        Assert.False(_hud.isPaused);
        Assert.Equal(1f, Time.TimeScale);
    }
}
