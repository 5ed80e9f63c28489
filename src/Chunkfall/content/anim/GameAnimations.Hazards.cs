using Chunkfall.Content.Art;
using Chunkfall.Engine.Animation;
using Chunkfall.Engine.Rendering.Raster;

namespace Chunkfall.Content.Anim;

// The drill and flame robots (the walking robot's frames in their own paint), and the countdown clock's face.
public static partial class GameAnimations
{
    public const string RobotDrill = "RobotDrill";
    public const string RobotFire = "RobotFire";
    public const string ClockFace = "ClockFace";
    public const string Attack = "Attack";

    /// <summary>The drill robot's paint: warm orange.</summary>
    public static readonly (float g, float b) DrillPaint = (0.72f, 0.42f);
    /// <summary>The flame robot's paint: a hot red.</summary>
    public static readonly (float g, float b) FirePaint = (0.5f, 0.45f);

    private static AnimationClipBuilder Painted(AnimationClipBuilder b, (float g, float b) paint)
        => b.Curve("", CurveProperty.ColorG, (0f, paint.g)).Curve("", CurveProperty.ColorB, (0f, paint.b));

    /// <summary>Idle, walking, a charge (running at double pace, glowing) and the explosion, in one paint.</summary>
    private static AnimatorController BuildPaintedRobot(Art art, string name, (float g, float b) paint, string attack)
    {
        var walkFrames = art.Frames(SpriteNames.RobotWalk, SpriteNames.RobotWalkFrames);
        var breath = art.Frames(SpriteNames.RobotIdle, SpriteNames.RobotIdleFrames);
        var tell = art.Frames(SpriteNames.RobotTell, SpriteNames.RobotTellFrames);
        var burst = art.Frames(SpriteNames.RobotExplode, SpriteNames.RobotExplodeFrames);
        var idle = Painted(Timed(name + "_Idle", RobotBreathLength,
            (0f, breath[0]), (0.3f, breath[1]), (0.6f, breath[2]), (0.9f, breath[3])), paint).Loop().Build();
        var walk = Painted(Frames(name + "_Walk", 8f, walkFrames), paint).Loop().Build();
        // Attacking: a drill runs flat out, a flamer leans into its blow with the flare lit.
        var charge = attack == Attack
            ? Painted(Frames(name + "_Attack", 16f, walkFrames), (paint.g * 0.85f, paint.b * 0.8f)).Loop().Build()
            : Painted(Timed(name + "_Shoot", 0.4f, (0f, tell[0]), (0.2f, tell[1])), paint).Loop().Build();
        var explode = Timed(name + "_Explode", RobotExplodeLength, (0f, burst[0]), (0.07f, burst[1]), (0.14f, burst[2]))
            .Curve("", CurveProperty.ColorG, KeyInterpolation.Constant, (0f, 0.35f), (0.06f, 1f), (0.12f, 0.35f), (0.18f, 1f))
            .Curve("", CurveProperty.ColorB, KeyInterpolation.Constant, (0f, 0.3f), (0.06f, 1f), (0.12f, 0.3f), (0.18f, 1f))
            .Build();
        string idleState = name + "_Idle", walkState = name + "_Walk", attackState = name + "_" + attack, explodeState = name + "_Explode";
        return new AnimatorControllerBuilder(name)
            .Bool(Move).Bool(attack).Bool(Explode)
            .State(idleState, idle)
            .State(walkState, walk)
            .State(attackState, charge)
            .State(explodeState, explode)
            .FromAny(explodeState, t => t.If(Explode))
            .Transition(idleState, attackState, t => t.If(attack))
            .Transition(walkState, attackState, t => t.If(attack))
            .Transition(idleState, walkState, t => t.If(Move))
            .Transition(walkState, idleState, t => t.IfNot(Move))
            .Transition(attackState, idleState, t => t.IfNot(attack))
            .Build();
    }

    /// <summary>The clock's hand goes round once a second ("Clock_Tick"); the clock sets its speed to 0 to pause it.</summary>
    private static AnimatorController BuildClockFace(Art art)
    {
        // Ticks: eight steps of 45 degrees a second (held between ticks).
        var keys = Enumerable.Range(0, 9).Select(i => (i / 8f, -45f * i)).ToArray();
        var tick = new AnimationClipBuilder("Clock_Tick").Length(1f)
            .Curve("", CurveProperty.Rotation, KeyInterpolation.Constant, keys).Loop().Build();
        return new AnimatorControllerBuilder(ClockFace).State("Clock_Tick", tick).Build();
    }

    private static void RegisterHazards(AnimationLibrary lib, Art art)
    {
        lib.Add(RobotDrill, () => BuildPaintedRobot(art, RobotDrill, DrillPaint, Attack));
        lib.Add(RobotFire, () => BuildPaintedRobot(art, RobotFire, FirePaint, Shoot));
        lib.Add(ClockFace, () => BuildClockFace(art));
    }
}
