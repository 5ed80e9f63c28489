namespace Chunkfall.Tests.Runs;

/// <summary>
/// The game started as a player starts it, in a window (offscreen GL): the art is drawn while the window opens
/// and the game is set up inside it. A screenshot run proves the whole path draws the asked scene; a scene
/// that does not exist closes the window with an error instead of showing nothing.
/// </summary>
public sealed class WindowStartTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("cf-window-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static (int code, string output) Game(params string[] args)
    {
        var (code, output, errors) = GameBuild.Run(args);
        return (code, output + errors);
    }

    [Fact]
    public void The_window_opens_on_the_main_menu_and_saves_the_asked_frame()
    {
        var png = Path.Combine(_dir, "menu.png");
        var (code, output) = Game("--data-dir", _dir, "--screenshot", png, "--frames", "30");
        Assert.True(code == 0, output);
        var bytes = File.ReadAllBytes(png);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
        Assert.True(bytes.Length > 20_000, $"the picture is nearly empty ({bytes.Length} bytes)"); // a drawn menu, not a blank frame
        Assert.True(File.Exists(Path.Combine(_dir, "settings.json")), "the menu did not write its first-start settings");
    }

    [Fact]
    public void Frames_without_a_screenshot_quit_the_window_after_that_many_frames()
    {
        var record = Path.Combine(_dir, "played.input");
        var (code, output) = Game("--data-dir", _dir, "--frames", "20", "--record", record);
        Assert.True(code == 0, output);
        Assert.Contains("quitting after frame 20", output);
        Assert.True(File.Exists(record), "the recording is written when the window closes: it did not close normally");
    }

    [Fact]
    public void A_scene_that_does_not_exist_closes_the_window_with_an_error()
    {
        var (code, output) = Game("--data-dir", _dir, "--scene", "99", "--screenshot", Path.Combine(_dir, "x.png"), "--frames", "5");
        Assert.Equal(1, code);
        Assert.Contains("there is no scene 99", output);
        Assert.False(File.Exists(Path.Combine(_dir, "x.png")));
    }
}
