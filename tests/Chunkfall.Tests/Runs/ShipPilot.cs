/*
 * Plays one ship level on a throwaway save and returns the result with the key script that
 * produced it. Each frame, Fly answers any tutorial page, asks Decide which keys should be down,
 * sends only the changes to both the live input and the script, and then steps the game. Decide
 * must run once per frame before the step, because it works out speeds from the positions it left
 * in the last dictionary on the previous call. The random seed, player record and time scale are
 * static state shared with other runs, so Fly sets what it needs first.
 */
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Input;
using Chunkfall.Engine.Physics;
using Chunkfall.Frontend;
using Chunkfall.Level;
using Chunkfall.Progress;
using Chunkfall.Ship;
using Microsoft.Xna.Framework;
using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace Chunkfall.Tests.Runs;

/// <summary>
/// A steering player for the ship levels, with the keys only: it holds Space, keeps to the left part of the
/// view, and every frame picks the nearby spot whose way there meets nothing harmful over the next 1.6 s
/// (things are assumed to fly on as they did in the last frame), preferring to line up with gunships and
/// missile ships and to catch coins. It writes what it pressed as an input script, which is how the levels'
/// scripted wins are recorded; a level it cannot win is too hard for its place.
/// </summary>
public static class ShipPilot
{
    /// <summary>What a pilot's run came to.</summary>
    public sealed record Outcome(bool Won, int Lives, string[] Results, List<string> Script);

    public static Outcome Fly(int scene, int maxFrames = 14000)
    {
        string data = Path.Combine(Path.GetTempPath(), "cf-pilot-" + Guid.NewGuid().ToString("N"));
        try
        {
            var rt = GameSetup.Create(new GameOptions { DataDir = data, Audio = false });
            // The same seed as the replaying test uses: a recorded script only fits a level whose
            // random draws come out the same.
            Rng.Seed(7);
            // A level's number is its scene less one, so scene 14 needs 13 levels unlocked.
            SaveSystem.playerData.unlockedLevels = scene - 1;
            SaveSystem.savePlayer();
            rt.LoadSceneNow(scene);
            var input = new ScriptedInput();
            input.Screen(0, 1280, 720, 96);
            InputSystem.Of(rt).AddSource(input);
            var ship = rt.FindWithTag("Player")!.GetComponent<MainShipController>()!;
            var hud = rt.FindWithTag("Canvas")!.GetComponent<CanvasUI>()!;
            var script = new List<string> { "0 screen 1280 720 96" };
            var held = new Dictionary<Keys, bool> { [Keys.Up] = false, [Keys.Down] = false, [Keys.Left] = false, [Keys.Right] = false, [Keys.Space] = false };
            var last = new Dictionary<Collider2D, Vector2>();
            bool enterHeld = false;
            for (int f = 0; f < maxFrames; f++)
            {
                // A tutorial page waiting for its prompt to be answered gets Enter (Space is held for firing, so
                // it never goes down anew); the key goes up the frame after.
                bool page = rt.FindAll<Tutorial>().Any(t => !t.isClosing && t.continueLabel.Exists() && t.continueLabel!.GameObject.ActiveSelf);
                // Enter alternates: a page seen at frame 100 gives keydown at 100 and keyup at
                // 101, and if it still waits at 102 the key is pressed anew.
                if (enterHeld || page)
                {
                    enterHeld = !enterHeld;
                    if (enterHeld) input.KeyDown(f, Keys.Enter); else input.KeyUp(f, Keys.Enter);
                    script.Add($"{f} {(enterHeld ? "keydown" : "keyup")} enter");
                }
                var want = Decide(rt, ship, last);
                foreach (var k in held.Keys.ToList())
                {
                    // Only changes are sent, so a key held for 50 frames gives two script lines.
                    // The key list is copied because held is written inside the loop.
                    bool w = want.Contains(k);
                    if (w == held[k]) continue;
                    held[k] = w;
                    if (w) input.KeyDown(f, k); else input.KeyUp(f, k);
                    script.Add($"{f} {(w ? "keydown" : "keyup")} {k.ToString().ToLowerInvariant()}");
                }
                rt.Step(1f / 60f);
                if (hud.endGameMenu!.ActiveInHierarchy)
                {
                    var texts = hud.endGameMenu.GetComponent<EndGameMenu>()!.texts.Select(t => t!.Value).ToArray();
                    // The results menu also opens after a lost level, so the win is read from the
                    // ship's finished flag.
                    return new Outcome(ship.finished, ship.lifes, texts, script);
                }
            }
            return new Outcome(false, ship.lifes, Array.Empty<string>(), script);
        }
        finally
        {
            // Runs on every way out: a run may end with the static time scale at 0, which would
            // freeze the next game in this process.
            Time.TimeScale = 1f;
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static HashSet<Keys> Decide(Runtime rt, MainShipController ship, Dictionary<Collider2D, Vector2> last)
    {
        var keys = new HashSet<Keys> { Keys.Space };
        var view = CanvasUI.bounds;
        var p = ship.Transform.Position2;
        const float homeX = -6.5f;
        var threats = new List<(Vector2 pos, Vector2 vel, Vector2 half, float bonus)>();
        var coins = new List<Vector2>();
        var seen = new Dictionary<Collider2D, Vector2>();
        foreach (var c in rt.FindAll<Collider2D>())
        {
            // Coins are gathered apart as targets. A disabled collider is no threat, except on a
            // laser, which is avoided even while its collider is off.
            if (!c.GameObject.ActiveInHierarchy) continue;
            var bb = c.Bounds; var cp = (bb.Min + bb.Max) * 0.5f;
            if (c.Layer == Layers.Coins) { if (c.Enabled) coins.Add(cp); continue; }
            bool laser = c.GameObject.GetComponent<Chunkfall.Contents.Laser>() != null;
            if (c.Layer != Layers.HarmTouch && c.Layer != Layers.HarmEntry) continue;
            if (!c.Enabled && !laser) continue;
            seen[c] = cp;
            // Movement over one frame times 60 gives units per second: 0.05 to the left becomes
            // -3. A collider seen for the first time has no earlier position and is taken to drift
            // left at 2.5.
            var vel = last.TryGetValue(c, out var lp) ? (cp - lp) * 60f : new Vector2(-2.5f, 0f);
            var half = (bb.Max - bb.Min) * 0.5f;
            if (laser) half += new Vector2(0.3f, 0.3f);
            var go = c.GameObject;
            if (go.GetComponent<HomingMissile>() != null) half += new Vector2(0.35f, 0.35f);
            float bonus = go.GetComponent<MissileShip>() != null || go.GetComponent<FireShip>() != null || go.GetComponent<ElectricShip>() != null ? 1.5f
                : go.GetComponent<EnemyShip>() != null ? 0.3f : 0f;
            threats.Add((cp, vel, half, bonus));
        }
        // Replaced whole, so colliders that have gone are forgotten.
        last.Clear();
        foreach (var (k, v) in seen) last[k] = v;

        float best = float.MaxValue, bestY = p.Y, bestX = homeX;
        for (float x = view.MinX + 1f; x <= -4f; x += 0.5f)
        for (float y = view.MinY + 0.45f; y <= view.MaxY - 0.45f; y += 0.2f)
        {
            var goal = new Vector2(x, y);
            float dist = (goal - p).Length();
            // Base cost favours short moves, mid-height and the home column. From (-6.5, 0) to
            // (-6.5, 2) it is 2 × 0.08 + 2 × 0.04 = 0.24. The lowest total wins.
            float cost = dist * 0.08f + MathF.Abs(y) * 0.04f + MathF.Abs(x - homeX) * 0.06f;
            float edge = MathF.Min(MathF.Min(y - view.MinY, view.MaxY - y), x - view.MinX);
            if (edge < 1.2f) cost += (1.2f - edge) * 1.5f;
            var dirv = dist > 0f ? (goal - p) / dist : Vector2.Zero;
            foreach (var (pos, vel, half, bonus) in threats)
            {
                // Threats more than 2.5 behind the ship are skipped.
                if (pos.X < p.X - 2.5f) continue;
                for (float t = 0f; t <= 1.6f; t += 0.2f)
                {
                    // The ship is assumed to fly straight at 4.8 units a second and then wait at
                    // the goal.
                    var sp = dist <= 4.8f * t ? goal : p + dirv * 4.8f * t;
                    var q = pos + vel * t;
                    float gx = MathF.Abs(q.X - sp.X) - half.X - 0.5f;
                    float gy = MathF.Abs(q.Y - sp.Y) - half.Y - 0.25f;
                    // Sooner hits cost more: 14 at 0.4 s, 18 at once. The first hit ends the check
                    // for this threat, while near misses within 0.35 add up sample by sample.
                    if (gx < 0f && gy < 0f) { cost += 10f * (1.8f - t); break; }
                    if (gx < 0.35f && gy < 0.35f) cost += 1f * (1.8f - t);
                }
                if (bonus > 0f && MathF.Abs(pos.Y - y) < 0.2f && pos.X - x > 3f) cost -= bonus;
            }
            foreach (var cp in coins)
                if (cp.X > x - 0.3f && cp.X - x < 6f && MathF.Abs(cp.Y - y) < 0.3f) cost -= 0.4f;
            if (cost < best) { best = cost; bestY = y; bestX = x; }
        }
        // The dead band equals one frame's travel at the assumed speed (4.8 / 60 = 0.08), which
        // keeps Up and Down from alternating around the goal.
        if (bestY > p.Y + 0.08f) keys.Add(Keys.Up);
        else if (bestY < p.Y - 0.08f) keys.Add(Keys.Down);
        if (bestX > p.X + 0.15f) keys.Add(Keys.Right);
        else if (bestX < p.X - 0.15f) keys.Add(Keys.Left);
        return keys;
    }
}
