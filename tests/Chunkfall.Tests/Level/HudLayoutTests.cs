using Chunkfall.Engine.Core;
using Chunkfall.Engine.Input;
using Chunkfall.Engine.Rendering;
using Chunkfall.Engine.UI;
using Chunkfall.Level;
using Chunkfall.Player;
using Chunkfall.Progress;
using Microsoft.Xna.Framework;

namespace Chunkfall.Tests.Level;

/// <summary>
/// The HUD against level 1 as it is played: over the whole winning run, at the common desktop shapes, no
/// HUD element lies over the character or over a coin or trampoline within its reach, and the coin counter
/// is whole on screen when it is out.
/// </summary>
public sealed class HudLayoutTests
{
    /// <summary>World units: a jump and a run-up away.</summary>
    private const float Reach = 4f;

    public static TheoryData<int, int> Screens => new() { { 1280, 720 }, { 1280, 800 }, { 1024, 768 } };

    private readonly record struct Box(float X0, float Y0, float X1, float Y1)
    {
        public bool Overlaps(Box o) => X0 < o.X1 && o.X0 < X1 && Y0 < o.Y1 && o.Y0 < Y1;
        public override string ToString() => $"({X0:0},{Y0:0})-({X1:0},{Y1:0})";
    }

    private static Box Screen(RectTransform r, float inset = 0f)
    {
        r.GetWorldCorners(out var bl, out _, out var tr, out _);
        return new Box(bl.X + inset, bl.Y + inset, tr.X - inset, tr.Y - inset);
    }

    private static Box Screen(Camera cam, WorldRect w)
    {
        var a = cam.WorldToScreenPoint(w.Min);
        var b = cam.WorldToScreenPoint(w.Max);
        return new Box(a.X, a.Y, b.X, b.Y);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void No_HUD_element_covers_what_the_player_must_see_over_the_winning_run(int width, int height)
    {
        using var game = new RealGame();
        SaveSystem.playerData.playerShield = 2;
        SaveSystem.playerData.rewind = 1;
        SaveSystem.savePlayer();
        Display.Of(game.Rt).Set(width, height, Display.DesktopDpi);
        Rng.Seed(7);
        game.Rt.LoadSceneNow(2);
        // The winning run with the keys, on this screen (its own screen line is dropped).
        var script = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "Runs", "level01-win.input"))
            .Where(l => !l.TrimStart().StartsWith("0 screen", StringComparison.Ordinal));
        InputSystem.Of(game.Rt).AddSource(ScriptedInput.Parse(string.Join('\n', script)));

        var hud = game.Rt.FindWithTag("Canvas")!.GetComponent<CanvasUI>()!;
        var player = game.Rt.FindWithTag("Player")!.GetComponent<PlayerController>()!;
        var cam = Camera.Main!;
        var problems = new List<string>();
        int coinsSeen = 0, trampolinesSeen = 0;
        for (int f = 0; f < 3600 && !hud.endGameMenu!.ActiveInHierarchy; f++)
        {
            game.Frames(1);
            if (hud.HUDObjectsAreHidden) continue;
            // The drawn part of each element: the round buttons and panels keep a few pixels of clear margin.
            var elements = new List<(string name, Box box)>();
            void Add(string name, RectTransform? r, float inset)
            {
                if (r != null && r.GameObject.ActiveInHierarchy && r.LossyScale.X > 0.01f) elements.Add((name, Screen(r, inset)));
            }
            Add("shield button", hud.shieldButton?.Transform as RectTransform, 8f);
            Add("rewind button", hud.rewindButton?.Transform as RectTransform, 8f);
            Add("pause button", game.Find("HUD/PauseButton").Transform as RectTransform, 6f);
            Add("coin counter", hud.coins, 4f);
            foreach (var heart in hud.hearts) Add("heart", heart.Transform as RectTransform, 6f);

            // What is in play: the coins and trampolines within reach of the character, and the character.
            var at = player.Transform.Position2;
            bool near(WorldRect w) => Vector2.Distance(w.Center, at) < Reach;
            var spots = new List<(string name, Box box)>();
            foreach (var coin in game.Rt.FindAll<Coin>())
                if (coin.GameObject.ActiveInHierarchy && coin.GetComponentInChildren<SpriteRenderer>() is { } r && near(r.WorldBounds))
                    spots.Add(("coin " + coin.Name, Screen(cam, r.WorldBounds)));
            foreach (var t in game.Rt.ActiveScene.FindAllWithTag("Trampoline"))
                if (t.ActiveInHierarchy && t.GetComponentInChildren<SpriteRenderer>() is { } r && near(r.WorldBounds))
                    spots.Add(("trampoline", Screen(cam, r.WorldBounds)));
            if (player.GetComponentInChildren<SpriteRenderer>() is { } pr) spots.Add(("character", Screen(cam, pr.WorldBounds)));

            coinsSeen += spots.Count(s => s.name.StartsWith("coin", StringComparison.Ordinal));
            trampolinesSeen += spots.Count(s => s.name == "trampoline");
            foreach (var (en, eb) in elements)
                foreach (var (sn, sb) in spots)
                    if (eb.Overlaps(sb)) problems.Add($"frame {f}: {en} {eb} over {sn} {sb}");

            if (hud.coins is { } panel && panel.AnchoredPosition.X >= 0f)
            {
                var b = Screen(panel);
                if (b.X0 < 0f || b.Y1 > height) problems.Add($"frame {f}: the coin counter is cut by the screen edge at {b}");
            }
        }
        Assert.True(hud.endGameMenu!.ActiveInHierarchy, "the run did not reach the results");
        Assert.True(coinsSeen > 300 && trampolinesSeen > 30, $"looked at {coinsSeen} coins and {trampolinesSeen} trampolines");
        // One line per kind of fault, with the frame it first happened in.
        var kinds = problems.GroupBy(p => System.Text.RegularExpressions.Regex.Replace(p[(p.IndexOf(':') + 1)..], @"\(.*?\)|-?\d+", ""))
            .Select(g => $"{g.Count()} frames, first {g.First()}");
        Assert.True(problems.Count == 0, $"at {width}x{height}:\n{string.Join("\n", kinds)}");
    }
}
