namespace Chunkfall.Content.Art;

// Robot kinds, birds and the special platforms of the climbing levels 2 and 3 bring in.
public static partial class SpriteNames
{
    public const string RobotMiniHover = "robot_mini_hover_";       // 2 frames, the propeller turning
    public const int RobotMiniHoverFrames = 2;
    public const string RobotMiniExplode = "robot_mini_explode_";   // 3 frames
    public const string RobotCannonIdle = "robot_cannon_idle";
    public const string RobotCannonJump = "robot_cannon_jump_";     // 2 frames: crouched on the spring, sprung with the flash
    public const int RobotCannonJumpFrames = 2;
    public const string RobotCannonExplode = "robot_cannon_explode_";
    public const string RobotMissileWalk = "robot_mortar_walk_";    // 4 frames
    public const int RobotMissileWalkFrames = 4;
    public const string RobotMissileIdle = "robot_mortar_idle_";    // 2 frames: breath, blink
    public const int RobotMissileIdleFrames = 2;
    public const string RobotMissileShoot = "robot_mortar_shoot_";  // 3 frames: aim, charge, launch
    public const int RobotMissileShootFrames = 3;
    public const string RobotMissileExplode = "robot_mortar_explode_";
    /// <summary>Every robot kind bursts in three frames: squashed, cracking, white-hot.</summary>
    public const int RobotKindExplodeFrames = 3;
    public const string CannonBall = "cannon_ball";
    public const string MortarShell = "mortar_shell";               // nose up

    private static IEnumerable<string> PlatformContentNames()
    {
        var all = new List<string>();
        all.AddRange(Frames(RobotMiniHover, RobotMiniHoverFrames));
        all.AddRange(Frames(RobotMiniExplode, RobotKindExplodeFrames));
        all.Add(RobotCannonIdle);
        all.AddRange(Frames(RobotCannonJump, RobotCannonJumpFrames));
        all.AddRange(Frames(RobotCannonExplode, RobotKindExplodeFrames));
        all.AddRange(Frames(RobotMissileWalk, RobotMissileWalkFrames));
        all.AddRange(Frames(RobotMissileIdle, RobotMissileIdleFrames));
        all.AddRange(Frames(RobotMissileShoot, RobotMissileShootFrames));
        all.AddRange(Frames(RobotMissileExplode, RobotKindExplodeFrames));
        all.AddRange([CannonBall, MortarShell]);
        return all;
    }
}
