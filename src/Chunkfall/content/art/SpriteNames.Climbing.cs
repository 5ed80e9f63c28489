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

// The glass platform: solid, changing, open to fall through.
public static partial class SpriteNames
{
    public const string GlassPlatformOpen = "glass_platform_open";
    public const string GlassPlatformChange = "glass_platform_change";
    public const string GlassPlatformClosed = "glass_platform_closed";

    private static IEnumerable<string> GlassNames() => [GlassPlatformOpen, GlassPlatformChange, GlassPlatformClosed];
}
