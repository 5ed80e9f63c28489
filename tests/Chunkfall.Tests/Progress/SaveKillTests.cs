using System.Diagnostics;
using Chunkfall.Engine.Storage;
using Chunkfall.Progress;

namespace Chunkfall.Tests.Progress;

/// <summary>Killing the game at any moment never leaves a save that fails to load or loses what was saved.</summary>
public class SaveKillTests
{
    private static string GameDll() => GameBuild.DesktopDll();

    [Fact]
    public async Task A_save_killed_mid_write_loads_with_at_least_the_last_reported_value()
    {
        var folder = Path.Combine(Path.GetTempPath(), "cf-kill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var dll = GameDll();
        var rng = new Random(5);
        try
        {
            for (int round = 0; round < 6; round++)
            {
                var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
                psi.ArgumentList.Add(dll); psi.ArgumentList.Add("--save-drill"); psi.ArgumentList.Add(folder);
                using var p = Process.Start(psi)!;
                int lastReported = -1;
                var reader = Task.Run(() => { string? l; while ((l = p.StandardOutput.ReadLine()) != null) if (int.TryParse(l, out var v)) Volatile.Write(ref lastReported, v); });
                var until = DateTime.UtcNow.AddSeconds(10);
                while (Volatile.Read(ref lastReported) < 0 && DateTime.UtcNow < until) Thread.Sleep(10); // the first save is done
                Thread.Sleep(rng.Next(20, 200));
                p.Kill(entireProcessTree: true);                     // SIGKILL: no chance to finish a write
                p.WaitForExit();
                await Task.WhenAny(reader, Task.Delay(2000));
                int reported = Volatile.Read(ref lastReported);
                Assert.True(reported > 0, "the drill never saved");

                SaveSystem.configure(new FileStore(folder));
                SaveSystem.loadPlayer();
                Assert.True(SaveSystem.playerData.coins >= reported, $"round {round}: loaded {SaveSystem.playerData.coins} coins, but {reported} were saved");
                Assert.Empty(Directory.GetFiles(folder, "*corrupt*")); // nothing had to be put aside
            }
        }
        finally
        {
            SaveSystem.configure(null);
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
