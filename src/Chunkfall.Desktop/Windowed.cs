using Chunkfall.Engine.Backend;

namespace Chunkfall.Desktop;

/// <summary>The game in a window (or one offscreen frame for a screenshot).</summary>
public static class Windowed
{
    public static int Run(CommandLine cl)
    {
        if (DisplayCheck.Problem(Environment.GetEnvironmentVariable, cl.Screenshot != null) is string problem)
        {
            Console.Error.WriteLine($"chunkfall: {problem}");
            return 1;
        }
        // The art is drawn while the window and its GL device open; the game is set up once both are there.
        GameSetup.WarmUpArt();
        var options = new DesktopOptions { ScreenshotPath = cl.Screenshot, RecordInputPath = cl.RecordFile };
        if (cl.Frames is int f)
        {
            if (cl.Screenshot != null) options.ScreenshotFrame = f;
            else options.ExitAfterFrames = f;
        }
        Chunkfall.Engine.Core.Runtime? game = null;
        int code = DesktopHost.Run(() =>
        {
            var rt = GameSetup.Create(new GameOptions { DataDir = cl.DataDir, Audio = cl.Screenshot == null });
            if (!cl.StartScene(rt)) return null;
            if (cl.Script != null) InputScripts.Attach(rt, cl.Script);
            return game = rt;
        }, options);
        if (game != null) GameSetup.FinishRequests(game, TimeSpan.FromSeconds(2));
        return code;
    }
}
