using Chunkfall.Engine.Core;
using Chunkfall.Engine.Input;
using Chunkfall.Engine.Physics;
using Chunkfall.Player;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Chunkfall.Bench;

/// <summary>
/// Plays a platform level with the keys the way a player would, following a route of steps (run to an x,
/// jump towards an x, wait), steering from what it sees of the character every frame. Wrapped in an
/// <see cref="InputRecorder"/> it writes the input script a level's scripted-win test replays; the route is
/// how those scripts are made again when a level changes (see <see cref="RecordRuns"/>).
/// </summary>
sealed class RouteBot : IInputSource
{
    public abstract class Step
    {
        /// <summary>Called once per frame until it returns true.</summary>
        public abstract bool Tick(RouteBot bot);
        public virtual string Describe => GetType().Name;
    }

    private readonly Func<PlayerController?> _player;
    private readonly Queue<Step> _steps;
    private InputFeed? _feed;
    private int _dir;           // the arrow held now: -1, 0, +1
    private bool _started;
    public int Frame;
    /// <summary>What the bot did, frame by frame, for finding where a route goes wrong.</summary>
    public readonly List<string> Trace = new();
    private int _lives = 3;
    public Step? Current => _steps.Count > 0 ? _steps.Peek() : null;

    public RouteBot(Func<PlayerController?> player, IEnumerable<Step> steps)
    {
        _player = player;
        _steps = new Queue<Step>(steps);
    }

    public bool Done => _steps.Count == 0;

    public void Collect(InputFeed feed)
    {
        _feed = feed;
        if (!_started)
        {
            _started = true;
            feed.SetScreen(1280, 720, Display.DesktopDpi);
        }
        int lives = Player?.lifes ?? 0;
        if (lives != _lives) { Trace.Add($"{Frame}: lives {_lives} -> {lives} at {Position} during '{Current?.Describe}'"); _lives = lives; }
        while (_steps.Count > 0 && Player != null && _steps.Peek().Tick(this))
            Trace.Add($"{Frame}: done '{_steps.Dequeue().Describe}' at {Position}");
        Frame++;
    }

    public PlayerController? Player => _player();
    public Vector2 Position => Player!.Transform.Position2;
    public Vector2 Velocity => Player!.GetComponent<Rigidbody2D>()!.Velocity;
    /// <summary>Standing on something (a lift carries the character up, so its own speed may be anything).</summary>
    public bool Grounded => !Player!.jumped && !Player.walljump;

    public void Hold(int dir)
    {
        if (dir == _dir) return;
        if (_dir < 0) _feed!.KeyUp(Keys.Left);
        if (_dir > 0) _feed!.KeyUp(Keys.Right);
        if (dir < 0) _feed!.KeyDown(Keys.Left);
        if (dir > 0) _feed!.KeyDown(Keys.Right);
        _dir = dir;
    }

    public InputFeed? Feed => _feed;

    /// <summary>Both arrows up, whoever pressed them.</summary>
    public void ReleaseArrows()
    {
        _feed!.KeyUp(Keys.Left);
        _feed!.KeyUp(Keys.Right);
        _dir = 0;
    }

    public void PressJump()
    {
        _feed!.KeyDown(Keys.Space);
        _feed!.KeyUp(Keys.Space);
    }

    public void Press(Keys key)
    {
        _feed!.KeyDown(key);
        _feed!.KeyUp(key);
    }

    /// <summary>
    /// Steers towards <paramref name="x"/>: holds the way there unless the character would coast past it
    /// (the ground stops it at 14 u/s², the air at 2/s of its speed), in which case it lets go or brakes.
    /// </summary>
    public void Steer(float x, float tolerance = 0.08f)
    {
        float d = x - Position.X;
        float v = Velocity.X;
        bool air = !Grounded;
        float coast = air ? MathF.Abs(v) / 2f : v * v / 28f;
        if (MathF.Abs(d) <= tolerance && MathF.Abs(v) < 0.6f) { Hold(0); return; }
        int toward = MathF.Sign(d);
        bool movingToward = MathF.Sign(v) == toward && MathF.Abs(v) > 0.05f;
        if (movingToward && coast >= MathF.Abs(d)) Hold(MathF.Abs(d) < coast * 0.6f ? -toward : 0);
        else Hold(toward);
    }

    // ------------------------------------------------------------------ steps

    /// <summary>Runs along the ground to x and stands.</summary>
    public sealed class Run(float x, float tolerance = 0.1f) : Step
    {
        public override bool Tick(RouteBot b)
        {
            b.Steer(x, tolerance);
            bool there = MathF.Abs(b.Position.X - x) <= tolerance + 0.05f && MathF.Abs(b.Velocity.X) < 0.3f;
            if (there) b.Hold(0);
            return there;
        }
        public override string Describe => $"run to {x}";
    }

    /// <summary>Jumps (now, from the ground) and steers in the air to land at x; done once standing again.</summary>
    public sealed class Jump(float x, bool settle = true) : Step
    {
        private bool _jumped, _landed;
        private int _airFrames;
        public override bool Tick(RouteBot b)
        {
            if (!_jumped)
            {
                if (!b.Grounded && !b.Player!.walljump) { b.Steer(x); return false; }
                b.PressJump();
                _jumped = true;
                b.Steer(x);
                return false;
            }
            _airFrames++;
            b.Steer(x);
            if (_airFrames > 6 && b.Grounded) _landed = true;
            if (!_landed) return false;
            if (!settle) return true;
            // Walk on to the mark (a flag stands there).
            bool there = MathF.Abs(b.Position.X - x) <= 0.15f && MathF.Abs(b.Velocity.X) < 0.6f;
            if (there) b.Hold(0);
            return there;
        }
        public override string Describe => $"jump to {x}";
    }

    /// <summary>Runs towards x and jumps once the character passes <paramref name="takeOff"/>, landing at x.</summary>
    public sealed class RunJump(float takeOff, float x) : Step
    {
        private Jump? _jump;
        public override bool Tick(RouteBot b)
        {
            if (_jump == null)
            {
                b.Hold(MathF.Sign(x - b.Position.X));
                bool passed = MathF.Sign(x - takeOff) > 0 ? b.Position.X >= takeOff : b.Position.X <= takeOff;
                if (!passed) return false;
                _jump = new Jump(x, settle: false);
            }
            return _jump.Tick(b);
        }
        public override string Describe => $"run-jump at {takeOff} to {x}";
    }

    /// <summary>Jumps onto the trampoline at <paramref name="trampoline"/> and, thrown up, steers to land at x.</summary>
    public sealed class Bounce(float trampoline, float x) : Step
    {
        private readonly Jump _jump = new(trampoline);
        private bool _thrown;
        public override bool Tick(RouteBot b)
        {
            if (!_thrown)
            {
                _jump.Tick(b);
                if (b.Velocity.Y > 8f) _thrown = true;
                return false;
            }
            b.Steer(x);
            return b.Grounded;
        }
        public override string Describe => $"bounce off {trampoline} to {x}";
    }

    /// <summary>Stands still for a while.</summary>
    public sealed class Wait(float seconds) : Step
    {
        private int _frames = (int)MathF.Round(seconds * 60f);
        public override bool Tick(RouteBot b)
        {
            b.Hold(0);
            return --_frames <= 0;
        }
        public override string Describe => $"wait {seconds}";
    }

    /// <summary>Jumps onto a moving platform, steering for where it is now in every frame of the jump.</summary>
    public sealed class Board(Func<float?> platformX, string what, float? takeOff = null) : Step
    {
        private bool _jumped, _running = takeOff.HasValue;
        private int _airFrames;
        public override bool Tick(RouteBot b)
        {
            float x = platformX() ?? b.Position.X;
            if (_running)
            {
                // a running start: through the switch, jumping at the take-off point
                b.Hold(MathF.Sign(x - b.Position.X) is var d && d != 0 ? (int)d : 1);
                if (MathF.Abs(b.Position.X - takeOff!.Value) > 0.05f && b.Position.X < takeOff.Value) return false;
                _running = false;
            }
            if (!_jumped)
            {
                if (!b.Grounded) return false;
                b.PressJump();
                _jumped = true;
            }
            b.Steer(x, 0.3f);
            _airFrames++;
            return _airFrames > 6 && b.Grounded;
        }
        public override string Describe => what;
    }

    /// <summary>A step made when it is reached (it reads where something is at that moment).</summary>
    public sealed class Lazy(Func<Step> make, string what) : Step
    {
        private Step? _step;
        public override bool Tick(RouteBot b) => (_step ??= make()).Tick(b);
        public override string Describe => what;
    }

    /// <summary>Lets go of the keys until something carries the character to within 0.3 of x.</summary>
    public sealed class UntilNear(float x) : Step
    {
        public override bool Tick(RouteBot b)
        {
            b.Hold(0);
            return MathF.Abs(b.Position.X - x) < 0.3f;
        }
        public override string Describe => $"ride to {x}";
    }

    /// <summary>Stands (or keeps steering to x) until the condition holds.</summary>
    public sealed class Until(Func<bool> condition, string what, float? keepAt = null) : Step
    {
        public override bool Tick(RouteBot b)
        {
            if (keepAt is { } x) b.Steer(x); else b.Hold(0);
            return condition();
        }
        public override string Describe => $"until {what}";
    }
}

/// <summary>
/// Reads a route file (one step a line: "run X", "jump X", "runjump TAKEOFF X", "bounce TRAMPOLINE X",
/// "wait S", "untilsafe PATH SECONDS", "untiloff PATH", "until PATH tossed", "untilglass PATH SECONDS",
/// "walljump left|right EXITY EXITX", "pages", "script FILE FRAME", "grab NODE [from X]", "launch NODE", "launchto X Y [high]",
/// "launchangle DEG", "birdpast X", …) against a loaded level.
/// </summary>
static class RouteFile
{
    public static List<RouteBot.Step> Read(string path, Func<Scene?> scene)
    {
        var steps = new List<RouteBot.Step>();
        foreach (var raw in File.ReadAllLines(path))
        {
            var line = raw.Split('#')[0].Trim();
            if (line.Length == 0) continue;
            var verb = line.Split(' ')[0];
            var rest = line[(verb.Length)..].Trim();
            float F(string s) => float.Parse(s, System.Globalization.CultureInfo.InvariantCulture);
            string[] w = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            switch (verb)
            {
                case "run": steps.Add(new RouteBot.Run(F(w[0]))); break;
                case "jump": steps.Add(new RouteBot.Jump(F(w[0]))); break;
                case "runjump": steps.Add(new RouteBot.RunJump(F(w[0]), F(w[1]))); break;
                case "bounce": steps.Add(new RouteBot.Bounce(F(w[0]), F(w[1]))); break;
                case "wait": steps.Add(new RouteBot.Wait(F(w[0]))); break;
                case "hop": steps.Add(new RouteBot.Jump(F(w[0]), settle: false)); break;
                case "runboard":
                {
                    // runboard TAKEOFF SPAWNER: run through the switch and jump at TAKEOFF onto the platform it sends
                    string target = rest[(rest.IndexOf(' ') + 1)..];
                    float takeOff = F(w[0]);
                    steps.Add(new RouteBot.Board(() => Find<Chunkfall.Contents.MovingPlatformSpawner>(scene, target)?.activePlatform is { } p && p.Exists()
                        ? p.Transform.Position.X : null, line, takeOff));
                    break;
                }
                case "board":
                    // board SPAWNER: jump onto the platform the spawner has sent, following it
                    steps.Add(new RouteBot.Board(() => Find<Chunkfall.Contents.MovingPlatformSpawner>(scene, rest)?.activePlatform is { } p && p.Exists()
                        ? p.Transform.Position.X : null, line));
                    break;
                case "stomp":
                    // a running jump from 2.2 away onto the robot's head
                    steps.Add(new RouteBot.Lazy(() =>
                    {
                        float x = Find<Chunkfall.Contents.RobotTemplate>(scene, rest)?.Transform.Position.X ?? 0f;
                        float side = MathF.Sign(Find<Chunkfall.Player.PlayerController>(scene, "Character")!.Transform.Position.X - x);
                        return new RouteBot.RunJump(x + 2.2f * side, x);
                    }, line));
                    break;
                case "untilglass":
                {
                    // untilglass GLASS SECONDS: the glass platform is solid and stays so for at least SECONDS
                    int cut = rest.LastIndexOf(' ');
                    string target = rest[..cut];
                    float need = F(rest[(cut + 1)..]);
                    steps.Add(new RouteBot.Until(() => GlassSolidFor(Find<Chunkfall.Contents.ClosingPlatform>(scene, target), need), line));
                    break;
                }
                case "script":
                {
                    // script FILE FRAME: the events of an input script beside the route, up to FRAME
                    var file = Path.Combine(Path.GetDirectoryName(path)!, w[0]);
                    steps.Add(new ReplayStep(Chunkfall.Engine.Input.ScriptedInput.FromFile(file), int.Parse(w[1]), line));
                    break;
                }
                case "walljump":
                    // walljump FIRSTWALL EXITY EXITX: up the shaft from wall to wall, off once clinging at world height EXITY to land at EXITX
                    steps.Add(new WallClimbStep(w[0] == "left" ? -1 : 1, F(w[1]), F(w[2]), line));
                    break;
                case "pages":
                    // pages: Space through the tutorial that has opened, until it closes
                    steps.Add(new PagesStep(() => TutorialOpen(scene), line));
                    break;
                case "climb":
                    // climb SECTION: up the climbing section's rows as they rise, to its top platform
                    steps.Add(new ClimbStep(() => Find<Chunkfall.Contents.RedTargetTemplate>(scene, rest), line));
                    break;
                case "grab":
                {
                    // grab NODE [from X]: (jump, running from X, and) take hold of the boost node in the air; Space stays down
                    int from = rest.LastIndexOf(" from ", StringComparison.Ordinal);
                    string node = from < 0 ? rest : rest[..from];
                    float? takeOff = from < 0 ? null : F(rest[(from + 6)..]);
                    steps.Add(new GrabStep(() => Find<Chunkfall.Player.BoostJumpNode>(scene, node), line, takeOff));
                    break;
                }
                case "launch":
                    // launch NODE: aim the held node's arrow so the flight passes through the next node
                    steps.Add(new LaunchStep(() => Find<Chunkfall.Player.BoostJumpNode>(scene, rest)?.Transform.Position2, false, null, line));
                    break;
                case "launchto":
                {
                    // launchto X Y [high]: launch to come down through (X, Y) and land there (high: on the high arc)
                    var to = new Vector2(F(w[0]), F(w[1]));
                    steps.Add(new LaunchStep(() => to, true, null, line, lob: w.Length > 2 && w[2] == "high"));
                    break;
                }
                case "launchangle":
                    // launchangle DEG: launch along a set direction (90 = straight up)
                    steps.Add(new LaunchStep(() => null, false, F(w[0]), line));
                    break;
                case "birdpast":
                    // birdpast X: wait until a bird has set off and flown past x
                    steps.Add(new BirdPastStep(scene, F(w[0]), line));
                    break;
                case "untilx":
                {
                    // riding: stand until the character has come within 0.3 of x
                    float x = F(w[0]);
                    steps.Add(new RouteBot.UntilNear(x));
                    break;
                }
                case "untilsafe":
                {
                    int cut = rest.LastIndexOf(' ');
                    string target = rest[..cut];
                    float need = F(rest[(cut + 1)..]);
                    steps.Add(new RouteBot.Until(() => LaserSafeFor(Find<Chunkfall.Contents.LaserSmall>(scene, target), need), line));
                    break;
                }
                case "untiloff":
                    steps.Add(new RouteBot.Until(() => Find<Chunkfall.Contents.LaserSmall>(scene, rest) is { isActive: false }, line));
                    break;
                case "until":
                {
                    string target = rest[..rest.LastIndexOf(' ')];
                    steps.Add(new RouteBot.Until(() =>
                    {
                        var d = Find<Chunkfall.Contents.RobotDrill>(scene, target);
                        return d == null || d.colliderBody is { Enabled: false };
                    }, line));
                    break;
                }
                case "untillift":
                {
                    // untillift SPAWNER TOP: the platform the spawner sent has its top at least at TOP
                    int cut = rest.LastIndexOf(' ');
                    string target = rest[..cut];
                    float top = F(rest[(cut + 1)..]);
                    steps.Add(new RouteBot.Until(() => LiftTop(Find<Chunkfall.Contents.MovingPlatformSpawner>(scene, target)) >= top, line));
                    break;
                }
                case "untilbigoff":
                {
                    // untilbigoff LASER SECONDS: the big laser is off and stays off for at least SECONDS
                    int cut = rest.LastIndexOf(' ');
                    string target = rest[..cut];
                    float need = F(rest[(cut + 1)..]);
                    steps.Add(new RouteBot.Until(() => Find<Chunkfall.Contents.Laser>(scene, target) is { isActive: false, isBuildingUp: false } l
                        && l.timeShootingAndCooling >= need, line));
                    break;
                }
                default: throw new FormatException($"{path}: unknown step '{line}'");
            }
        }
        return steps;
    }

    private static bool TutorialOpen(Func<Scene?> scene)
    {
        var hud = scene()?.FindWithTag("Canvas")?.GetComponent<Chunkfall.Level.CanvasUI>();
        var pages = hud?.tutorialsParent;
        if (pages == null) return false;
        for (int i = 0; i < pages.ChildCount; i++)
            if (pages.GetChild(i).GameObject.ActiveInHierarchy) return true;
        return false;
    }

    private static T? Find<T>(Func<Scene?> scene, string path) where T : Component
        => scene()?.Find(path)?.GetComponent<T>();

    /// <summary>Top of the platform a spawner has sent, or −∞ while it has none.</summary>
    private static float LiftTop(Chunkfall.Contents.MovingPlatformSpawner? spawner)
    {
        if (spawner?.activePlatform is not { } lift || !lift.Exists()) return float.NegativeInfinity;
        var box = lift.GetComponentInChildren<Chunkfall.Engine.Physics.BoxCollider2D>();
        return box is { Enabled: true } ? box.Bounds.Max.Y : float.NegativeInfinity;
    }

    /// <summary>
    /// The glass is solid and stays so for at least <paramref name="seconds"/>. While a pane is closing its
    /// <c>isOpen</c> still says open but <c>timeToChange</c> already counts the closed time, and its collider goes
    /// off 0.2 s in: a change under way is never safe.
    /// </summary>
    private static bool GlassSolidFor(Chunkfall.Contents.ClosingPlatform? g, float seconds)
    {
        if (g == null) return true;
        if (!g.isOpen || g.animator is { Enabled: true } || g.colliderBody is { Enabled: false }) return false;
        return MathF.Max(g.waitStart, 0f) + g.timeToChange >= seconds;
    }

    /// <summary>The laser is off and stays off (cooling, then heating) for at least <paramref name="seconds"/>.</summary>
    private static bool LaserSafeFor(Chunkfall.Contents.LaserSmall? l, float seconds)
    {
        if (l == null) return true;
        if (l.isActive || l.isBuildingUp || l.waitStart > 0f) return false;
        return l.timeShootingAndCooling + l.timeActive * 0.5f >= seconds;
    }
}
