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
    public const string RobotMissileBlink = "robot_mortar_blink";   // standing it breathes on its walking frames and blinks
    public const string RobotMissileShoot = "robot_mortar_shoot_";  // 3 frames: aim, charge, launch
    public const int RobotMissileShootFrames = 3;
    public const string RobotMissileExplode = "robot_mortar_explode_";
    /// <summary>Every robot kind bursts in three frames: squashed, cracking, white-hot.</summary>
    public const int RobotKindExplodeFrames = 3;
    public const string CannonBall = "cannon_ball";
    public const string MortarShell = "mortar_shell";               // nose up
    public const string BirdFlap = "bird_flap_";                    // frames 0, 1 (wings up), 3 (down); facing left
    public const int BirdFlapFrames = 4;
    public const string Feather = "feather_";                       // 2 colours
    public const int Feathers = 2;
    public const string UmbrellaCanopy = "umbrella_canopy";
    public const string UmbrellaBounce = "umbrella_bounce";         // pressed flat by a landing
    public const string UmbrellaPole = "umbrella_pole";
    public const string WallJumpStrip = "wall_jump_strip";          // sliced top and bottom
    public const string WaterJet = "water_jet";                     // pivot at its top; stretched downwards
    public const string WaterJetPlatform = "water_jet_platform";
    public const string WaterDrop = "water_drop";
    public const string FloatingPlatform = "floating_platform";    // sliced sideways

    private static IEnumerable<string> PlatformContentNames()
    {
        var all = new List<string>();
        all.AddRange(Frames(RobotMiniHover, RobotMiniHoverFrames));
        all.AddRange(Frames(RobotMiniExplode, RobotKindExplodeFrames));
        all.Add(RobotCannonIdle);
        all.AddRange(Frames(RobotCannonJump, RobotCannonJumpFrames));
        all.AddRange(Frames(RobotCannonExplode, RobotKindExplodeFrames));
        all.AddRange(Frames(RobotMissileWalk, RobotMissileWalkFrames));
        all.Add(RobotMissileBlink);
        all.AddRange(Frames(RobotMissileShoot, RobotMissileShootFrames));
        all.AddRange(Frames(RobotMissileExplode, RobotKindExplodeFrames));
        all.AddRange([CannonBall, MortarShell]);
        all.AddRange([BirdFlap + 0, BirdFlap + 1, BirdFlap + 3]);
        all.AddRange(Frames(Feather, Feathers));
        all.Add(UmbrellaCanopy);
        all.Add(UmbrellaBounce);
        all.AddRange([UmbrellaPole, WallJumpStrip, WaterJet, WaterJetPlatform, WaterDrop, FloatingPlatform]);
        return all;
    }
}
