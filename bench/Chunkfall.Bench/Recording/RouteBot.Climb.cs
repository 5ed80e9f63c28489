using Chunkfall.Contents;
using Chunkfall.Engine.Core;
using Microsoft.Xna.Framework;

namespace Chunkfall.Bench;

/// <summary>
/// Climbs a climbing section row by row as its rows come up: waits on the row it stands on until the next one
/// has risen, jumps across, and on a trampoline row keeps bouncing until the row above is there. From the
/// last row it waits for the top platform and lands by its flag.
/// </summary>
sealed class ClimbStep(Func<RedTargetTemplate?> find, string what) : RouteBot.Step
{
    private int _row = -1;          // the row the character is on (−1: the start platform)
    private RouteBot.Step? _move;

    public override bool Tick(RouteBot b)
    {
        var s = find();
        if (s == null) return true;
        if (_move != null)
        {
            if (!_move.Tick(b)) return false;
            _move = null;
            // Standing by the flag on the top platform: the section is climbed.
            if (_toTop) return true;
            _row++;
        }
        int next = _row + 1;
        var chunk = s.Transform.Position2;
        bool onTrampoline = _row >= 0 && s.platformTypes[_row].type == RedTargetTemplate.PlatformType.Trampoline;
        if (next >= s.positions.Count - 1)
        {
            // The top platform: up once it has risen, then along to the flag.
            var top = TopPlatform(s);
            if (top == null) { if (onTrampoline) Bounce(b, chunk.X + s.positions[_row].X); else b.Hold(0); return false; }
            if (onTrampoline) return Land(b, top.Transform.Position.X + 0.9f);
            _move = new RouteBot.Jump(top.Transform.Position.X + 0.9f);
            _toTop = true;
            return false;
        }
        float x = chunk.X + s.positions[next].X, y = s.Transform.Position.Y + s.positions[next].Y;
        if (onTrampoline)
        {
            // Commit to the row above on a throw only if it will have risen by the time the character comes down.
            if (!_committed)
            {
                Bounce(b, chunk.X + s.positions[_row].X);
                if (b.Velocity.Y > 7f && RowUp(s, x, y, 6f, risen: false)) _committed = true;
                return false;
            }
            if (Land(b, x)) { _row++; _committed = false; b.Trace.Add($"{b.Frame}: bounced onto row {_row} at {b.Position}"); }
            return false;
        }
        if (!RowUp(s, x, y))
        {
            b.Hold(0);
            return false;
        }
        b.Trace.Add($"{b.Frame}: climb row {next}/{s.positions.Count} at ({x}, {y}) {s.platformTypes[next].type} from {b.Position}");
        RouteBot.Step jump = s.platformTypes[next].type == RedTargetTemplate.PlatformType.Trampoline
            ? new OntoTrampoline(x) : new RouteBot.Jump(x, settle: false);
        // Take off from the near edge of the row (or start platform) underfoot.
        float here = _row >= 0 ? chunk.X + s.positions[_row].X : chunk.X;
        _move = new Seq(new RouteBot.Run(here + MathF.Sign(x - here) * 0.6f), jump);
        return false;
    }

    private bool _rising, _committed, _toTop;
    /// <summary>Thrown by the trampoline: steer to x on the way down and report landing there.</summary>
    private bool Land(RouteBot b, float x)
    {
        b.Steer(x, 0.2f);
        if (b.Velocity.Y > 1f) _rising = true;
        if (_rising && b.Grounded && b.Velocity.Y < 1f && MathF.Abs(b.Position.X - x) < 1.2f) { _rising = false; return true; }
        return false;
    }

    private static void Bounce(RouteBot b, float x) => b.Steer(x, 0.15f);

    /// <summary>The row at (x, y) is up (or, with <paramref name="risen"/> false, within <paramref name="below"/> of it).</summary>
    private static bool RowUp(RedTargetTemplate s, float x, float y, float below = 0.3f, bool risen = true)
        => s.platforms.Any(p => p.Exists() && p.ActiveInHierarchy && MathF.Abs(p.Transform.Position.X - x) < 1.1f
            && p.Transform.Position.Y > y - below && p.Transform.Position.Y < y + 0.3f
            && (!risen || p.GetComponent<MoveUpObject>() is { reachedTop: true }));

    private static GameObject? TopPlatform(RedTargetTemplate s)
    {
        for (int i = 0; i < s.Transform.ChildCount; i++)
        {
            var c = s.Transform.GetChild(i).GameObject;
            if (c == s.horizontalPlatforms || !c.ActiveInHierarchy || !c.Name.StartsWith("Top")) continue;
            var rise = c.GetComponentInChildren<MoveUpObject>();
            if (rise != null && rise.Transform.Position.Y > s.topPlatformPosition - 0.4f) return rise.GameObject;
        }
        return null;
    }

    public override string Describe => what;

    private sealed class Seq(params RouteBot.Step[] steps) : RouteBot.Step
    {
        private int _i;
        public override bool Tick(RouteBot b)
        {
            if (steps[_i].Tick(b)) _i++;
            return _i >= steps.Length;
        }
    }

    /// <summary>Jumps onto a trampoline row; done once it throws the character up.</summary>
    private sealed class OntoTrampoline(float x) : RouteBot.Step
    {
        private bool _jumped;
        public override bool Tick(RouteBot b)
        {
            b.Steer(x, 0.15f);
            if (!_jumped && b.Grounded) { b.PressJump(); _jumped = true; return false; }
            return _jumped && b.Velocity.Y > 8f;
        }
    }
}
