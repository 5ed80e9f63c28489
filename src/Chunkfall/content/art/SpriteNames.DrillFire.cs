/*
 * Supplies sprite names for the drill and flame robots and for the city levels' scenery, adding
 * two groups to the shared name class. BuildAll calls DrillFireNames and LevelPropNames last,
 * once, while All is being initialised. The names are compile-time constants, so their place in
 * the class does not affect that initialisation.
 */
namespace Chunkfall.Content.Art;

// The drill and flame robots' own bodies: walking, blinking, attacking and bursting.
public static partial class SpriteNames
{
    /// <summary>
    /// One count serves both robots, so changing it alters the names listed for each: 4 gives
    /// robot_drill_walk_0 to robot_drill_walk_3 and the same for fire.
    /// </summary>
    public const int RobotKindWalkFrames = 4;
    public const int RobotKindAttackFrames = 2;
    public const string RobotDrillWalk = "robot_drill_walk_";
    public const string RobotDrillBlink = "robot_drill_blink";
    public const string RobotDrillAttack = "robot_drill_attack_";
    public const string RobotDrillExplode = "robot_drill_explode_";
    public const string RobotFireWalk = "robot_fire_walk_";
    public const string RobotFireBlink = "robot_fire_blink";
    public const string RobotFireAttack = "robot_fire_attack_";
    public const string RobotFireExplode = "robot_fire_explode_";

    /// <summary>
    /// Each robot gives 4 + 1 + 2 + 3 = 10 names; the burst count is the one shared by the other
    /// robot kinds.
    /// </summary>
    private static IEnumerable<string> DrillFireNames()
        => [.. Frames(RobotDrillWalk, RobotKindWalkFrames), RobotDrillBlink, .. Frames(RobotDrillAttack, RobotKindAttackFrames), .. Frames(RobotDrillExplode, RobotKindExplodeFrames),
            .. Frames(RobotFireWalk, RobotKindWalkFrames), RobotFireBlink, .. Frames(RobotFireAttack, RobotKindAttackFrames), .. Frames(RobotFireExplode, RobotKindExplodeFrames)];
}

// The scenery that makes each city level look like its name.
public static partial class SpriteNames
{
    public const string PropScaffold = "prop_scaffold";
    public const string PropPlanter = "prop_planter";
    public const string PropClockTower = "prop_clock_tower";
    public const string PropCoolingTower = "prop_cooling_tower";
    public const string PropPylon = "prop_pylon";
    public const string PropContainers = "prop_containers";
    public const string PropBrickColumn = "prop_brick_column";
    public const string PropTrellisColumn = "prop_trellis_column";
    public const string PropPipeColumn = "prop_pipe_column";
    public const string PropLiftShaftColumn = "prop_lift_shaft_column";

    /// <summary>
    /// A new prop must be added here too, or All will lack it.
    /// </summary>
    private static IEnumerable<string> LevelPropNames() => [PropScaffold, PropPlanter, PropClockTower, PropCoolingTower, PropPylon, PropContainers,
        PropBrickColumn, PropTrellisColumn, PropPipeColumn, PropLiftShaftColumn];
}
