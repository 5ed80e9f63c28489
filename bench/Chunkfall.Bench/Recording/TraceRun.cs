using Chunkfall.Engine.Core;
using Chunkfall.Engine.Input;
using Chunkfall.Level;
using Chunkfall.Player;

namespace Chunkfall.Bench;

/// <summary>
/// A developer command for writing a climbing level's key script by hand: `trace-run --level N [--script FILE]
/// [--from F] [--every K] [--frames F]` plays the level from its own scene as the run tests do (a new player's
/// record with the level opened, the tests' seed) and prints the character frame by frame: where it is, how fast,
/// whether it is in the air, aiming or launched, its lives and the section it has reached; `--watch NAME` adds
/// where the objects of that name are (a drone's patrol, a bird) and whether their collider is on (a laser, a glass pane).
/// </summary>
static class TraceRun
{
    private static string Watched(Runtime rt, string? name)
    {
        if (name == null) return "";
        var found = new List<string>();
        void Walk(Transform t)
        {
            if (t.GameObject.Name == name && t.GameObject.ActiveInHierarchy) found.Add($"({t.Position2.X:0.00}, {t.Position2.Y:0.00}){(t.GameObject.GetComponent<Chunkfall.Engine.Physics.Collider2D>() is { } c ? c.Enabled ? " solid" : " off" : "")}");
            foreach (var c in t.Children) Walk(c);
        }
        foreach (var root in rt.ActiveScene.RootObjects) Walk(root.Transform);
        return $"  {name}: {string.Join(" ", found)}";
    }

    public static int Run(string[] args)
    {
        int level = 25, from = 0, every = 10, frames = 2400;
        string? script = null, watch = null;
        for (int i = 0; i + 1 < args.Length; i += 2)
            switch (args[i])
            {
                case "--level": level = int.Parse(args[i + 1]); break;
                case "--script": script = args[i + 1]; break;
                case "--from": from = int.Parse(args[i + 1]); break;
                case "--every": every = int.Parse(args[i + 1]); break;
                case "--frames": frames = int.Parse(args[i + 1]); break;
                case "--watch": watch = args[i + 1]; break;
                default: Console.Error.WriteLine($"trace-run: unknown option {args[i]}"); return 2;
            }
        var path = script != null && File.Exists(script) ? script : Level1Bench.FindScript(script ?? $"level{level:00}-win.input");
        if (path == null) { Console.Error.WriteLine("trace-run: script not found"); return 2; }
        var data = Path.Combine(Path.GetTempPath(), "chunkfall-trace-" + Environment.ProcessId);
        try
        {
            var rt = GameSetup.Create(new GameOptions { DataDir = data, Audio = false });
            Chunkfall.Progress.SaveSystem.playerData.unlockedLevels = level;
            Chunkfall.Progress.SaveSystem.savePlayer();
            Rng.Seed(LevelOptions.TestSeed);
            rt.LoadSceneNow(level + 1);
            InputSystem.Of(rt).AddSource(ScriptedInput.FromFile(path));
            var player = rt.FindWithTag("Player")!.GetComponent<PlayerController>()!;
            var boost = player.GetComponent<BoostJumping>();
            var hud = rt.FindWithTag("Canvas")!.GetComponent<CanvasUI>()!;
            var manager = rt.FindWithTag("SceneManager")!.GetComponent<SceneManager3>();
            int lives = player.lifes, section = -1;
            for (int f = 0; f < frames; f++)
            {
                rt.Step(1f / 60f);
                var p = player.Transform.Position2;
                var v = player.GetComponent<Chunkfall.Engine.Physics.Rigidbody2D>()!.Velocity;
                int s = manager?.currentTemplateIndex ?? -1;
                bool mark = player.lifes != lives || s != section;
                if (f >= from && (f % every == 0 || mark))
                    Console.WriteLine($"{f,5} pos ({p.X,6:0.00}, {p.Y,6:0.00}) vel ({v.X,5:0.0}, {v.Y,5:0.0}) {(player.jumped ? "air " : "    ")}" +
                        $"{(boost?.isWaitingForBoostJump == true ? "AIM " : "")}{(boost?.isBoostJumping == true ? "LAUNCH " : "")}lives {player.lifes} section {s} coins {hud.coinsCount}" +
                        $"{(mark ? "  <--" : "")}{Watched(rt, watch)}");
                (lives, section) = (player.lifes, s);
                if (hud.endGameMenu!.ActiveInHierarchy) { Console.WriteLine($"{f,5} results: {(player.finished ? "won" : "lost")}, {player.lifes} lives, coins {hud.coinsCount}"); break; }
            }
            return 0;
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
