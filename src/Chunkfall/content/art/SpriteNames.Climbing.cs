namespace Chunkfall.Content.Art;

// The climbing section of the city levels: its hovering side robot and the red target.
public static partial class SpriteNames
{
    public const string RobotGunshipHover = "robot_gunship_hover_";   // 2 frames, the jet flickering
    public const int RobotGunshipHoverFrames = 2;
    public const string RobotGunshipShoot = "robot_gunship_shoot_";   // 3 frames: aim, charge, launch
    public const int RobotGunshipShootFrames = 3;
    public const string RedTarget = "red_target";

    private static IEnumerable<string> ClimbingNames()
        => [.. Frames(RobotGunshipHover, RobotGunshipHoverFrames), .. Frames(RobotGunshipShoot, RobotGunshipShootFrames), RedTarget];
}
