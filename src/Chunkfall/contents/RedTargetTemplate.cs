using Chunkfall.Engine.Animation;
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Level;
using Chunkfall.Player;
using Chunkfall.Tween;
using Microsoft.Xna.Framework;

namespace Chunkfall.Contents;

/// <summary>
/// The climbing section: one chunk turned into a timed climb. When made it lays out, at random, a zig-zag column
/// of rows up to <see cref="maxHeight"/>; once the chunk manager starts it, it raises one row at a time out of
/// the ground (water jets, every few rows a trampoline row), while a missile robot at the side marks the oldest
/// row with a red target and shoots it away. Birds cross from <see cref="level"/> 2 on. Near the top a group of
/// platforms with the checkpoint rises and the robot leaves.
/// </summary>
public class RedTargetTemplate : Behaviour, IClimbingSection
{
    public enum PlatformType { Normal = 0, Trampoline = 1 }

    public float maxHeight;
    public int level = 1;
    [NonSerializedState] public float maxSidePosition = 9f;
    private const float jumpHeightTrampoline = 2.5f, jumpHeightNormal = 0.85f, jumpHeightNormalTrampoline = 0.7f;
    private const float offsetXJask = 2f, offsetXTrampoline = 2.5f;
    [NonSerializedState] public float fixedTimeToSpawnNextPlatform;
    [NonSerializedState] public float timeToSpawnNextPlatform = 1f;
    private const float waitToSpawnBird = 1.5f, timeToMoveOrFadeAction = 1.4f, timeToMoveRedTarget = 0.8f, timeToMoveMissile = 1.2f;
    [NonSerializedState] public int platformsCount;
    private const float platformWidth = 1f;
    [NonSerializedState] public int trampolineAgain;
    [NonSerializedState] public int birdAgainFixed;
    [NonSerializedState] public float topPlatformPositionValue;
    private const float robotOffsetFromPlatform = 6f;
    [NonSerializedState] public List<(PlatformType type, int count)> platformTypes = new();
    [NonSerializedState] public List<Vector2> positions = new();
    [NonSerializedState] public GameObject? player;
    [NonSerializedState] public PlayerController? playerScript;
    /// <summary>The side robot; child 0 is its body (animator bool "Shoot", launch sound).</summary>
    public GameObject? robotMissile;
    public GameObject? redTarget;
    public GameObject? waterJaskPref, trampolinePref;
    /// <summary>The group placed at the top; each child has a rising entrance.</summary>
    public GameObject? horizontalPlatforms;
    public GameObject? missilePref;
    public GameObject? birdPref;
    public AudioSource? waterSound;
    [NonSerializedState] public bool horizontalsSpawned;
    [NonSerializedState] public int currentIndex;
    [NonSerializedState] public bool wasTrampolinePrevious;
    [NonSerializedState] public int birdAgain;
    [NonSerializedState] public List<GameObject> platforms = new();
    [NonSerializedState] public int currentRobotIndex;
    [NonSerializedState] public float previousRobotSide;
    [NonSerializedState] public int missilesShot;
    [NonSerializedState] public int trampAgain;

    /// <summary>Rows are being raised (set by the chunk manager on the first landing).</summary>
    public bool isUpdating { get; set; }
    /// <summary>World height of the highest row of the layout.</summary>
    public float topPlatformPosition => topPlatformPositionValue;

    public override void Start()
    {
        redTarget?.SetActive(false);
        player = Runtime.FindWithTag(Tags.Player);
        playerScript = player?.GetComponent<PlayerController>();
        maxSidePosition = 9f;
        if (robotMissile.Exists())
        {
            robotMissile!.Transform.Position = new Vector3(maxSidePosition + 1.5f, Transform.Position.Y, 0f);
            robotMissile.SetActive(false);
        }
        applyLevel();
        setupPositions();
    }

    /// <summary>The level table: platforms per row, rows between trampolines and birds, seconds between rows.</summary>
    public void applyLevel()
    {
        platformsCount = level < 3 ? 2 : 1;
        trampolineAgain = trampAgain = 4 - level;
        birdAgainFixed = birdAgain = 5 - level;
        fixedTimeToSpawnNextPlatform = 2f - 0.2f * (level - 1);
    }

    /// <summary>Lays out the column: rows zig-zag up to <see cref="maxHeight"/>, inside ±<see cref="maxSidePosition"/>.</summary>
    public void setupPositions()
    {
        positions.Clear();
        platformTypes.Clear();
        var centre = Vector2.Zero;
        float width = 0f;
        while (centre.Y < maxHeight)
        {
            int t = trampAgain;
            float g = t == -1 ? offsetXTrampoline : offsetXJask;
            float h = t == -1 ? jumpHeightTrampoline : t == 0 ? jumpHeightNormalTrampoline : jumpHeightNormal;
            bool trampolineRow = t == 0;
            bool roomRight = centre.X + width / 2f + g < maxSidePosition - width / 2f;
            bool roomLeft = centre.X - width / 2f - g > width / 2f - maxSidePosition;
            float d = roomRight && roomLeft ? (Rng.RangeInclusive(0, 1) == 0 ? -1f : 1f) : roomRight ? 1f : -1f;
            var row = new Vector2(centre.X + d * (g + width / 2f), centre.Y + h);
            positions.Add(row);
            topPlatformPositionValue = Transform.Position.Y + row.Y;
            centre = row;
            width = platformWidth * platformsCount;
            platformTypes.Add((trampolineRow ? PlatformType.Trampoline : PlatformType.Normal, platformsCount));
            trampAgain = t == -1 ? trampolineAgain : t - 1;
        }
    }

    public override void Update()
    {
        if (robotMissile.Exists() && robotMissile!.Transform.ChildCount > 0)
        {
            float t = Time.GameTime;
            robotMissile.Transform.GetChild(0).LocalPosition = new Vector3(MathF.Sin(2f * t) * 0.2f, MathF.Sin(4f * t) * 0.1f, 0f);
        }
        if (isUpdating)
        {
            timeToSpawnNextPlatform -= Time.DeltaTime;
            if (timeToSpawnNextPlatform <= 0f)
            {
                timeToSpawnNextPlatform = fixedTimeToSpawnNextPlatform;
                spawnNextPlatform();
                if (currentIndex > 1) robotNextPlatform();
            }
        }
        if (!horizontalsSpawned && player.Exists() && player!.Transform.Position.Y > topPlatformPositionValue - 2f && horizontalPlatforms.Exists())
        {
            horizontalsSpawned = true;
            // From the pool: the level makes the group ready while it loads (its pool warm-up).
            var group = Pool.SpawnInactive(horizontalPlatforms!, new Vector3(0f, topPlatformPositionValue, 0f), Transform);
            group.Transform.Rotation = 0f;
            group.SetActive(true);
            for (int i = 0; i < group.Transform.ChildCount; i++)
            {
                var child = group.Transform.GetChild(i).GameObject;
                child.SetActive(false);
                activateLater(child, 0.1f);
            }
        }
    }

    /// <summary>Raises the next row (the last position of the layout never gets one: the top group takes it).</summary>
    public void spawnNextPlatform()
    {
        if (currentIndex > positions.Count - 2)
        {
            isUpdating = false;
            return;
        }
        waterSound?.Play();
        var (type, n) = platformTypes[currentIndex];
        var p = positions[currentIndex];
        var template = type == PlatformType.Trampoline ? trampolinePref : waterJaskPref;
        for (int i = 0; i < n && template.Exists(); i++)
        {
            var at = Transform.Position + new Vector3(p.X - platformWidth * (n - 1) * 0.5f + platformWidth * i, p.Y, 0f);
            // Rows dropped by the missiles go back to the pool and rise again higher up.
            var row = Pool.SpawnInactive(template!, at, Transform);
            var rise = row.GetComponent<MoveUpObject>();
            if (rise != null) rise.reachedTop = false;
            activateLater(row, 0.1f);
            platforms.Add(row);
        }
        currentIndex++;
        birdAgain--;
        bool trampolineRow = type == PlatformType.Trampoline;
        if (level != 1 && !wasTrampolinePrevious && !trampolineRow && birdAgain <= 0)
        {
            birds.Free().set(birdPref, Transform.Position.Y + p.Y + 1.3f, waitToSpawnBird).Restart(this);
            birdAgain = birdAgainFixed;
        }
        wasTrampolinePrevious = trampolineRow;
    }

    // The section's timed work runs on kept bodies, reused once they have ended: a climb allocates no routine
    // per row, shot or bird once each kind has run.
    private readonly RoutineBodies<ActivateLater> activations = new();
    private readonly RoutineBodies<SendBird> birds = new();
    private readonly RoutineBodies<Shoot> shots = new();
    private readonly RoutineBodies<TargetMove> targets = new();
    private readonly RoutineBodies<ChangeSide> sideChanges = new();
    private readonly RoutineBodies<Leave> leaves = new();
    private readonly RoutineBodies<Actions.Tween> moves = new();

    private void activateLater(GameObject o, float wait) => activations.Free().set(o, wait).Restart(this);

    private sealed class ActivateLater : RoutineBody
    {
        private GameObject? target;
        private float wait;

        public ActivateLater set(GameObject o, float seconds) { (target, wait) = (o, seconds); return this; }

        public override bool MoveNext()
        {
            if (Step == 0) return Yield(Wait.Seconds(wait), 1);
            if (target.Exists()) target!.SetActive(true);
            target = null;
            return false;
        }
    }

    private sealed class SendBird : RoutineBody
    {
        private GameObject? template;
        private float height, delay;

        public SendBird set(GameObject? bird, float y, float seconds) { (template, height, delay) = (bird, y, seconds); return this; }

        public override bool MoveNext()
        {
            if (Step == 0) return Yield(Wait.Seconds(delay), 1);
            if (template.Exists()) Bird.spawn(template!, height, Rng.RangeInclusive(0, 1) == 0 ? -1f : 1f);
            template = null;
            return false;
        }
    }

    /// <summary>Sends the robot at the next row to shoot it: it flies to the far side, aims and fires.</summary>
    public void robotNextPlatform()
    {
        if (currentRobotIndex > positions.Count - 1 || !robotMissile.Exists()) return;
        robotMissile!.SetActive(true);
        var p = positions[currentRobotIndex];
        float dir = MathEx.Sign(p.X);
        var chunk = Transform.Position2;
        var target = chunk + p;
        var aim = target + new Vector2(-dir * robotOffsetFromPlatform, 0.5f - 1f);
        var robot = robotMissile.Transform;
        if (previousRobotSide != 0f && previousRobotSide != -dir) sideChanges.Free().set(this, aim).Restart(this);
        else
        {
            if (previousRobotSide == 0f)
            {
                var s = robot.LocalScale;
                robot.LocalScale = new Vector3(MathF.Abs(s.X) * dir, s.Y, s.Z);
                robot.LocalPosition = new Vector3(-dir * (maxSidePosition + 1f), p.Y, 0f);
            }
            moves.Free().moveTo(robot, aim, timeToMoveOrFadeAction, Actions.TimingMode.Linear).Restart(this);
        }
        shots.Free().set(this, target, dir).Restart(this);
        var before = currentRobotIndex > 0 ? chunk + positions[currentRobotIndex - 1] : chunk;
        targets.Free().set(this, (before + target) * 0.5f, target).Restart(this);
        previousRobotSide = -dir;
        currentRobotIndex++;
    }

    /// <summary>The robot leaves its side and comes in on the other one, at <c>aim</c>.</summary>
    private sealed class ChangeSide : RoutineBody
    {
        private readonly Leave leave = new();
        private readonly Actions.Tween move = new();
        private RedTargetTemplate? owner;
        private Vector2 aim;

        public ChangeSide set(RedTargetTemplate o, Vector2 point) { (owner, aim) = (o, point); return this; }

        public override bool MoveNext()
        {
            if (Step == 0) return Yield(leave.set(owner!, false), 1);
            if (Step == 2) return false;
            float s = MathEx.Sign(aim.X);
            var robot = owner!.robotMissile!.Transform;
            robot.Position = new Vector3(s * (owner.maxSidePosition + 1f), aim.Y, 0f);
            var sc = robot.LocalScale;
            robot.LocalScale = new Vector3(MathF.Abs(sc.X) * -s, sc.Y, sc.Z);
            return Yield(move.moveTo(robot, aim, timeToMoveOrFadeAction * 0.5f, Actions.TimingMode.EaseOut), 2);
        }
    }

    /// <summary>The robot flies off its side of the screen (and hides when <c>hide</c>).</summary>
    private sealed class Leave : RoutineBody
    {
        private readonly Actions.Tween move = new();
        private RedTargetTemplate? owner;
        private bool hide;

        public Leave set(RedTargetTemplate o, bool hideAfter) { (owner, hide) = (o, hideAfter); return this; }

        public override bool MoveNext()
        {
            if (Step == 0)
            {
                var robot = owner!.robotMissile!.Transform;
                return Yield(move.moveTo(robot, new Vector2(MathEx.Sign(robot.Position.X) * (owner.maxSidePosition + 3f), robot.Position.Y), timeToMoveOrFadeAction * 0.5f, Actions.TimingMode.EaseIn), 1);
            }
            if (hide) owner!.robotMissile!.SetActive(false);
            return false;
        }
    }

    /// <summary>The red target slides from between the last two rows onto the row about to be shot.</summary>
    private sealed class TargetMove : RoutineBody
    {
        private readonly Actions.Tween move = new();
        private RedTargetTemplate? owner;
        private Vector2 from, to;

        public TargetMove set(RedTargetTemplate o, Vector2 start, Vector2 end) { (owner, from, to) = (o, start, end); return this; }

        public override bool MoveNext()
        {
            var redTarget = owner!.redTarget;
            switch (Step)
            {
                case 0: return Yield(Wait.Seconds(1f), 1);
                case 1:
                    if (!redTarget.Exists()) return false;
                    redTarget!.Transform.Position = new Vector3(from, 0f);
                    redTarget.SetActive(true);
                    return Yield(move.moveTo(redTarget.Transform, to, timeToMoveRedTarget, Actions.TimingMode.Linear), 2);
                case 2: return Yield(Wait.Seconds(0.3f), 3);
                default:
                    redTarget!.SetActive(false);
                    return false;
            }
        }
    }

    /// <summary>The robot aims, fires a missile along a curve onto the row, and the oldest rows fall away.</summary>
    private sealed class Shoot : RoutineBody
    {
        private readonly List<GameObject> dropped = new();
        private RedTargetTemplate? owner;
        private Vector2 target;
        private float dir;
        private GameObject? body;
        private Animator? animator;
        private int dropCount;

        public Shoot set(RedTargetTemplate o, Vector2 point, float side) { (owner, target, dir) = (o, point, side); return this; }

        protected override void OnRestart() { body = null; animator = null; dropped.Clear(); }

        public override bool MoveNext()
        {
            var o = owner!;
            switch (Step)
            {
                case 0: return Yield(Wait.Seconds(timeToMoveOrFadeAction + 0.1f - 0.75f), 1);
                case 1:
                    body = o.robotMissile!.Transform.ChildCount > 0 ? o.robotMissile.Transform.GetChild(0).GameObject : o.robotMissile;
                    animator = body.GetComponent<Animator>();
                    animator?.SetBool("Shoot", true);
                    return Yield(Wait.Seconds(0.75f), 2);
                case 2:
                    animator?.SetBool("Shoot", false);
                    var from = o.robotMissile!.Transform.Position2;
                    if (o.missilePref.Exists())
                    {
                        var copy = Pool.Spawn(o.missilePref!, new Vector3(from + new Vector2(0f, 0.35f), 0f));
                        body!.GetComponent<AudioSource>()?.Play();
                        var missile = copy.GetComponent<Missile>();
                        if (missile != null)
                        {
                            // The missile flies the curve on a kinematic body and bursts at its end.
                            missile.parent = o.robotMissile;
                            missile.moveQuadratic(target + new Vector2(0f, 0.1f), from + new Vector2(2f * dir, 1f), timeToMoveMissile);
                            return Yield(Wait.Seconds(timeToMoveMissile), 3);
                        }
                    }
                    goto case 3;
                case 3:
                    if (o.positions.Count == o.missilesShot + 2) o.leaves.Free().set(o, true).Restart(o);
                    o.missilesShot++;
                    dropCount = Math.Min(o.platformsCount, o.platforms.Count);
                    dropped.Clear();
                    for (int i = 0; i < dropCount; i++) dropped.Add(o.platforms[i]);
                    foreach (var row in dropped)
                        if (row.Exists()) o.moves.Free().moveTo(row.Transform, row.Transform.Position2 - new Vector2(0f, 10f), 1f, Actions.TimingMode.EaseIn).Restart(o);
                    return Yield(Wait.Seconds(1f), 4);
                default:
                    foreach (var row in dropped) GameObject.Destroy(row);
                    dropped.Clear();
                    o.platforms.RemoveRange(0, dropCount);
                    return false;
            }
        }
    }
}
