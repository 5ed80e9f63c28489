using System.Diagnostics;
using Chunkfall.Engine.Storage;
using Chunkfall.Progress;

namespace Chunkfall.Tests.Progress;

/// <summary>
/// The kill drill: a child process saves a changing record as fast as it can and is killed (SIGKILL) at
/// random moments, a bounded number of times. The save always loads to the last reported record or the one
/// after it (saved, killed before it could say so), never to a mix, an older one or a damaged file.
/// </summary>
public class SaveKillTests
{
    private static string GameDll() => GameBuild.DesktopDll();

    static PlayerData Record(int n)
    {
        var d = new PlayerData();
        SaveDrill.Fill(n, d);
        return d;
    }

    [Fact]
    public async Task A_save_killed_at_any_moment_loads_as_the_last_or_the_previous_record()
    {
        var folder = Path.Combine(Path.GetTempPath(), "cf-kill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var dll = GameDll();
        var rng = new Random();
        int seed = rng.Next();
        rng = new Random(seed);
        try
        {
            for (int round = 0; round < 8; round++)
            {
                var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
                psi.ArgumentList.Add(dll); psi.ArgumentList.Add("--save-drill"); psi.ArgumentList.Add(folder);
                using var p = Process.Start(psi)!;
                int lastReported = -1;
                var reader = Task.Run(() => { string? l; while ((l = p.StandardOutput.ReadLine()) != null) if (int.TryParse(l, out var v)) Volatile.Write(ref lastReported, v); });
                var until = DateTime.UtcNow.AddSeconds(10);
                while (Volatile.Read(ref lastReported) < 0 && DateTime.UtcNow < until) await Task.Delay(5); // the first save is done
                await Task.Delay(rng.Next(0, 150));
                p.Kill(entireProcessTree: true);                     // SIGKILL: no chance to finish a write
                await p.WaitForExitAsync();
                await Task.WhenAny(reader, Task.Delay(2000));
                int reported = Volatile.Read(ref lastReported);
                Assert.True(reported > 0, $"round {round}: the drill never saved");

                SaveSystem.configure(new FileStore(folder));
                SaveSystem.loadPlayer();
                var loaded = SaveSystem.toJson(SaveSystem.playerData);
                Assert.True(loaded == SaveSystem.toJson(Record(reported)) || loaded == SaveSystem.toJson(Record(reported + 1)),
                    $"round {round} (seed {seed}): reported {reported}, loaded {loaded}");
                Assert.Empty(Directory.GetFiles(folder, "*corrupt*")); // nothing had to be put aside
                Assert.True(Directory.GetFiles(folder, ".*.tmp").Length <= 1, "unfinished writes pile up"); // the next start removes them
            }
        }
        finally
        {
            SaveSystem.configure(null);
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
