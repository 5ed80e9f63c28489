using Microsoft.Xna.Framework.Input;

namespace Chunkfall.Bench;

/// <summary>
/// Up a wall-jump shaft: from the ground jumps at the wall on side <paramref name="firstWall"/> (−1 left,
/// +1 right), then leaps from wall to wall pushing away from the one it clings to; once it clings at or above
/// <paramref name="exitY"/> it leaps off and steers to land at <paramref name="exitX"/>.
/// </summary>
sealed class WallClimbStep(int firstWall, float exitY, float exitX, string what) : RouteBot.Step
{
    private int _dir = firstWall;   // the way it is pushing now
    private bool _left;             // left the ground
    private int _cooldown;          // frames since the last jump, so one press is one leap
    private RouteBot.Jump? _exit;

    public override bool Tick(RouteBot b)
    {
        if (_exit != null) return _exit.Tick(b);
        var p = b.Player!;
        _cooldown++;
        if (!_left)
        {
            b.Hold(_dir);
            if (b.Grounded && !p.walljump) { b.PressJump(); _left = true; _cooldown = 0; }
            return false;
        }
        if (p.walljump && _cooldown > 4)
        {
            int away = -(int)MathF.Sign(p.wallJumpDir);
            if (b.Position.Y >= exitY)
            {
                _exit = new RouteBot.Jump(exitX);
                b.Hold(away);
                return _exit.Tick(b);
            }
            _dir = away;
            b.Hold(_dir);
            b.PressJump();
            _cooldown = 0;
            return false;
        }
        b.Hold(_dir);
        return false;
    }

    public override string Describe => what;
}

/// <summary>Turns a tutorial's pages with Space until it has closed (the game stands still meanwhile).</summary>
sealed class PagesStep(Func<bool> open, string what) : RouteBot.Step
{
    private int _frames;
    public override bool Tick(RouteBot b)
    {
        b.Hold(0);
        if (!open()) return ++_frames > 2;
        if (++_frames % 40 == 0) b.Press(Keys.Space);
        return false;
    }

    public override string Describe => what;
}

/// <summary>
/// Plays an input script's events up to <paramref name="untilFrame"/> (counted from the level's first frame),
/// then lets go of the arrows and hands over to the next step: a hand-written run kept for its first chunks.
/// </summary>
sealed class ReplayStep(Chunkfall.Engine.Input.ScriptedInput script, int untilFrame, string what) : RouteBot.Step
{
    public override bool Tick(RouteBot b)
    {
        if (b.Frame < untilFrame) { script.Collect(b.Feed!); return false; }
        b.ReleaseArrows();
        return true;
    }

    public override string Describe => what;
}
