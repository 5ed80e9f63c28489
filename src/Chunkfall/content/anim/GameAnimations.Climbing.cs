using Chunkfall.Content.Art;
using Chunkfall.Engine.Animation;

namespace Chunkfall.Content.Anim;

// The climbing section's side robot: hovering on its jet, and the aim it holds while "Shoot" is set.
public static partial class GameAnimations
{
    public const string RobotGunship = "RobotGunship";

    private static AnimatorController BuildRobotGunship(Art art)
    {
        var hover = Plain(Frames("Gunship_Hover", 12f, art.Frames(SpriteNames.RobotGunshipHover, SpriteNames.RobotGunshipHoverFrames))).Loop().Build();
        var shoot = art.Frames(SpriteNames.RobotGunshipShoot, SpriteNames.RobotGunshipShootFrames);
        // The section holds "Shoot" for the 0.75 s before the launch: aim, charge, then the kick as it clears.
        var aim = Plain(Timed("Gunship_Aim", 0.75f, (0f, shoot[0]), (0.4f, shoot[1]))).Loop().Build();
        var kick = Plain(Timed("Gunship_Kick", 0.3f, (0f, shoot[2]))).Build();
        return new AnimatorControllerBuilder(RobotGunship)
            .Bool(Shoot)
            .State("Gunship_Hover", hover)
            .State("Gunship_Aim", aim)
            .State("Gunship_Kick", kick)
            .Transition("Gunship_Hover", "Gunship_Aim", t => t.If(Shoot))
            .Transition("Gunship_Aim", "Gunship_Kick", t => t.IfNot(Shoot))
            .Transition("Gunship_Kick", "Gunship_Hover", t => t.ExitTime(1f))
            .Build();
    }
}
