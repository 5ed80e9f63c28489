using Chunkfall.Content.Art;
using Chunkfall.Engine.Animation;
using Chunkfall.Engine.Rendering.Raster;

namespace Chunkfall.Content.Anim;

// The drill and flame robots' controllers (their bodies are in GameAnimations.DrillFire.cs), and the countdown clock's face.
public static partial class GameAnimations
{
    public const string RobotDrill = "RobotDrill";
    public const string RobotFire = "RobotFire";
    public const string ClockFace = "ClockFace";
    public const string Attack = "Attack";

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
        lib.Add(RobotDrill, () => BuildKindRobot(art, RobotDrill, Attack, SpriteNames.RobotDrillWalk, SpriteNames.RobotDrillBlink, SpriteNames.RobotDrillAttack, SpriteNames.RobotDrillExplode));
        lib.Add(RobotFire, () => BuildKindRobot(art, RobotFire, Shoot, SpriteNames.RobotFireWalk, SpriteNames.RobotFireBlink, SpriteNames.RobotFireAttack, SpriteNames.RobotFireExplode));
        lib.Add(ClockFace, () => BuildClockFace(art));
    }
}
