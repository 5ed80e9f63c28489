using Chunkfall.Contents;
using Chunkfall.Engine.Core;
using Chunkfall.Player;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Chunkfall.Bench;

/// <summary>
/// Grabs a boost node: from the ground it jumps first (with a running start from a take-off point if given); in
/// the air it steers under the node (but never during a
/// launch, where the arrows would brake it) and holds Space down once the node is within reach. Space stays
/// down: the launch that follows lets go of it. A character that comes back down without the grab jumps again.
/// </summary>
sealed class GrabStep(Func<BoostJumpNode?> find, string what, float? takeOff = null) : RouteBot.Step
{
    /// <summary>Inside the 0.9 grab circle with room for the orb's drift.</summary>
    private const float Reach = 0.8f;
    private bool _pressed;
    private int _airFrames, _pressedFrames;

    public override bool Tick(RouteBot b)
    {
        // Before the character's first frame it has no boost jumping yet; a node not found stalls the route
        // (record-runs then names the step), it is never skipped.
        var boost = b.Player!.boostJumping;
        if (boost == null) return false;
        if (boost.isWaitingForBoostJump) return true;
        var node = find();
        if (node == null) return false;
        var at = node.Transform.Position2;
        if (_pressed)
        {
            // Down for two frames without a grab: the node was out of reach after all.
            if (++_pressedFrames < 3) return false;
            b.Feed!.KeyUp(Keys.Space);
            _pressed = false;
        }
        if (b.Grounded)
        {
            // A running start: towards the node, jumping once past the take-off point.
            if (takeOff is { } x0 && _airFrames == 0)
            {
                int way = MathF.Sign(at.X - x0) is var d && d != 0 ? (int)d : 1;
                b.Hold(way);
                if (way * (b.Position.X - x0) < 0f) return false;
                b.PressJump();
                _airFrames = 1;
                return false;
            }
            if (_airFrames > 6 || _airFrames == 0)
            {
                b.Steer(at.X, 0.2f);
                b.PressJump();
                _airFrames = 1;
            }
            return false;
        }
        _airFrames++;
        if (boost.isBoostJumping) b.Hold(0);
        else b.Steer(at.X, 0.2f);
        if (!node.didExplode && Vector2.Distance(b.Position, at) < Reach)
        {
            b.Feed!.KeyDown(Keys.Space);
            _pressed = true;
            _pressedFrames = 0;
        }
        return false;
    }

    public override string Describe => what;
}

/// <summary>
/// Aims the held node's arrow and launches: lets the pull settle the character on the node, works out the
/// direction whose flight passes closest to the target (a node to grab next, or a point to come down through),
/// turns the arrow there with the arrow keys (the eight key directions, let go once the arrow is on the mark),
/// then lets go of Space. With a landing point it rides the launch out and steers onto the point.
/// </summary>
sealed class LaunchStep(Func<Vector2?> target, bool landing, float? fixedAngle, string what, bool lob = false) : RouteBot.Step
{
    private const int SettleFrames = 6, MaxSettleFrames = 18;
    private int _frames, _heldX, _heldY;
    private float _lastLeft;
    private int _turn;
    private bool _released, _onMark;

    public override bool Tick(RouteBot b)
    {
        var boost = b.Player!.boostJumping;
        if (boost == null) return false;
        if (_released)
        {
            if (!landing) return boost.isBoostJumping || !boost.isWaitingForBoostJump;
            // Steered onto the landing point all the way, as the flight was worked out.
            var t = target();
            if (t is { } p) b.Steer(p.X, 0.2f); else b.Hold(0);
            return !boost.isBoostJumping && b.Grounded;
        }
        if (!boost.isWaitingForBoostJump) return true;   // the aim ran out: the route goes wrong from here
        if (++_frames == 1) b.Hold(0);
        // Pulled in to the node's centre (or long enough): launched from there the flight is the one worked out.
        var held = boost.boostJumpNode?.Transform.Position2 ?? b.Position;
        bool settled = Vector2.Distance(held, b.Position) < 0.35f;
        if (_frames < SettleFrames || (!settled && _frames < MaxSettleFrames)) return false;
        if (_onMark)
        {
            b.Feed!.KeyUp(Keys.Space);
            _released = true;
            return false;
        }
        float aim = fixedAngle ?? (target() is { } to ? BestAngle(b.Position, to, landing, boost.boostJumpAmount, lob) : 90f);
        float now = boost.arrowAngle;
        float left = MathEx.DeltaAngle(now, aim);
        // A mark nearly behind the arrow: keep turning the way already taken, or the shorter way flips every frame.
        if (_turn != 0 && MathF.Abs(left) > 120f && MathF.Sign(left) != _turn) left += _turn * 360f;
        _turn = MathF.Sign(left);
        // One frame of the arrow's turn (180° in 0.5 s of game time) at the slowed time.
        float frameTurn = 360f * Time.TimeScale / 60f;
        // On the mark, or just turned past it (the turn eases, so a frame's step can be several degrees).
        bool crossed = _lastLeft != 0f && MathF.Sign(left) != MathF.Sign(_lastLeft) && MathF.Abs(left) < 15f;
        _lastLeft = left;
        if (MathF.Abs(left) <= frameTurn * 0.55f || crossed)
        {
            HoldArrows(b, 0, 0);
            _onMark = true;
            b.Trace.Add($"{b.Frame}: launch at {now:0.0}° (wanted {aim:0.0}°) from {b.Position}");
            return false;
        }
        // The key direction at or just past the mark, the way the arrow turns to it.
        float key = left > 0f ? MathF.Ceiling(aim / 45f) * 45f : MathF.Floor(aim / 45f) * 45f;
        float r = key * MathF.PI / 180f;
        HoldArrows(b, (int)MathF.Round(MathF.Cos(r)), (int)MathF.Round(MathF.Sin(r)));
        return false;
    }

    /// <summary>Holds the arrows for a direction (each of x, y in −1..1), letting go of the others.</summary>
    private void HoldArrows(RouteBot b, int x, int y)
    {
        Swap(b, ref _heldX, x, Keys.Left, Keys.Right);
        Swap(b, ref _heldY, y, Keys.Down, Keys.Up);
    }

    /// <summary>One axis: lets go of the key held for <paramref name="held"/> and holds the one for <paramref name="want"/>.</summary>
    private static void Swap(RouteBot b, ref int held, int want, Keys negative, Keys positive)
    {
        if (want == held) return;
        var f = b.Feed!;
        if (held != 0) f.KeyUp(held < 0 ? negative : positive);
        if (want != 0) f.KeyDown(want < 0 ? negative : positive);
        held = want;
    }

    /// <summary>
    /// The launch direction (degrees) whose flight with no keys held gets there soonest of those that pass within
    /// a grab of <paramref name="to"/> (coming down through it for a landing), or with <paramref name="lob"/> the
    /// one that gets there last (the high arc, over a ledge's edge in the way); else the one that passes closest.
    /// </summary>
    public static float BestAngle(Vector2 from, Vector2 to, bool descending, float speed, bool lob = false)
    {
        const float near = 0.3f;
        float straight = MathF.Atan2(to.Y - from.Y, to.X - from.X) * 180f / MathF.PI;
        float best = straight, bestMiss = float.MaxValue, bestTime = float.MaxValue;
        for (float a = straight - 60f; a <= straight + 60f; a += 0.5f)
        {
            var (miss, time) = Flight(from, to, a, descending, speed, steer: descending);
            if (lob) time = -time;
            bool better = miss < near
                ? bestMiss >= near || time < bestTime - 1e-4f || (time < bestTime + 1e-4f && miss < bestMiss)
                : miss < bestMiss;
            if (better) (best, bestMiss, bestTime) = (a, miss, time);
        }
        return best;
    }

    /// <summary>
    /// The closest the character's centre comes to the target in 1.5 s of a launch at this angle, and when; with
    /// <paramref name="steer"/> the arrows steer onto the target's x as <see cref="RouteBot.Steer"/> does (held
    /// towards it at 14 u/s² up to walking speed, let go or braking once it would coast there), else none are held.
    /// </summary>
    private static (float miss, float time) Flight(Vector2 p, Vector2 to, float degrees, bool descending, float speed, bool steer = false)
    {
        float r = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(r), MathF.Sin(r));
        float speedX = d.X * speed, vy = d.Y * speed;
        float gravity = MathEx.Lerp(BoostJumping.floatGravity, BoostJumping.fullGravity, d.Y);
        float miss = float.MaxValue, when = 0f;
        const float dt = 1f / 60f;
        for (int i = 0; i < 90; i++)
        {
            float t = i * dt;
            float g = t < BoostJumping.launchDuration ? gravity : BoostJumping.fullGravity;
            vy = MathF.Max(vy - 9.81f * g * dt, -8f);
            int held = 0;
            if (steer)
            {
                float dx = to.X - p.X, coast = MathF.Abs(speedX) / 2f;
                int toward = MathF.Sign(dx);
                bool movingToward = MathF.Sign(speedX) == toward && MathF.Abs(speedX) > 0.05f;
                held = MathF.Abs(dx) <= 0.2f ? 0 : movingToward && coast >= MathF.Abs(dx) ? (MathF.Abs(dx) < coast * 0.6f ? -toward : 0) : toward;
            }
            if (held != 0)
            {
                // An arrow held: the speed goes to walking speed that way at 14 u/s².
                float aim = held * 4f, step = 14f * dt;
                speedX = MathF.Abs(aim - speedX) <= step ? aim : speedX + MathF.Sign(aim - speedX) * step;
            }
            else
            {
                // No arrow held in the air: the speed dies away at 8 u/s² (less below walking speed).
                float decay = 8f * MathEx.Clamp01(MathF.Abs(speedX) / 4f) * dt;
                speedX = MathF.Abs(speedX) <= decay ? 0f : speedX - MathF.Sign(speedX) * decay;
            }
            p += new Vector2(speedX, vy) * dt;
            if (descending && vy > 0f) continue;
            float m = Vector2.Distance(p, to);
            // The first pass within reach counts (a grab or a landing happens there), else the closest.
            if (m < miss && (miss >= 0.3f)) (miss, when) = (m, t);
        }
        return (miss, when);
    }

    public override string Describe => what;
}

/// <summary>
/// Stands (or hangs on) until a bird has set off and flown past <paramref name="x"/> the way it flies, or has
/// gone: let it cross instead of meeting it on the way.
/// </summary>
sealed class BirdPastStep(Func<Scene?> scene, float x, string what) : RouteBot.Step
{
    private bool _seen;

    public override bool Tick(RouteBot b)
    {
        b.Hold(0);
        var birds = scene()?.FindAll<Bird>() ?? new List<Bird>();
        bool ahead = false;
        foreach (var bird in birds)
        {
            _seen = true;
            if (bird.direction * (bird.Transform.Position.X - x) < 0f) ahead = true;
        }
        return _seen && !ahead;
    }

    public override string Describe => what;
}
