using Chunkfall.Content.Art;
using Chunkfall.Engine.Animation;

namespace Chunkfall.Content.Anim;

// Robots. The animator sits on the robot's root next to its sprite; the robot's code turns it by its x
// scale and moves it, so the clips key only the sprite and its tint.
public static partial class GameAnimations
{
    public const string Move = "Move", Shoot = "Shoot", Explode = "Explode";

    public const string RobotIdle = "Robot_Idle", RobotWalk = "Robot_Walk", RobotShoot = "Robot_Shoot",
        RobotRecoil = "Robot_Recoil", RobotExplode = "Robot_Explode";

    /// <summary>The flare before a shot lasts until the bullet leaves (the robot's code clears "Shoot" then).</summary>
    public const float RobotShotDelay = 0.8f;
    /// <summary>The sprite is hidden this long after the explosion starts; the flash fits inside it.</summary>
    public const float RobotExplodeLength = 0.22f;
    /// <summary>One breath of a standing robot.</summary>
    public const float RobotBreathLength = 1.2f;

    private static AnimatorController BuildRobotNormal(Art art)
    {
        var walkFrames = art.Frames(SpriteNames.RobotWalk, SpriteNames.RobotWalkFrames);
        var tell = art.Frames(SpriteNames.RobotTell, SpriteNames.RobotTellFrames);
        var breath = art.Frames(SpriteNames.RobotIdle, SpriteNames.RobotIdleFrames);
        var burst = art.Frames(SpriteNames.RobotExplode, SpriteNames.RobotExplodeFrames);
        // Standing: two slow breaths, the eye blinking at the top of the second.
        // Both key the plain tint, so whatever the charge left behind is gone once the robot stands or walks.
        var idle = Plain(Timed("Robot_Idle", RobotBreathLength * 2,
                (0f, breath[0]), (0.3f, breath[1]), (0.6f, breath[2]), (0.9f, breath[3]),
                (1.2f, breath[4]), (1.35f, breath[0]), (1.5f, breath[1]), (1.8f, breath[2]), (2.1f, breath[3])))
            .Loop().Build();
        var walk = Plain(Frames("Robot_Walk", 8f, walkFrames)).Loop().Build();
        // The cannon charges: the flare flickers faster and faster and the robot glows warmer.
        var shoot = Timed("Robot_Shoot", RobotShotDelay,
                (0f, tell[0]), (0.25f, tell[1]), (0.4f, tell[0]), (0.52f, tell[1]), (0.62f, tell[0]), (0.7f, tell[1]), (0.76f, tell[0]))
            .Curve("", CurveProperty.ColorB, KeyInterpolation.Smooth, (0f, 1f), (RobotShotDelay, 0.75f))
            .Curve("", CurveProperty.ColorG, KeyInterpolation.Smooth, (0f, 1f), (RobotShotDelay, 0.88f))
            .Build();
        var recoil = Timed("Robot_Recoil", 0.2f, (0f, tell[1]), (0.08f, walkFrames[0]))
            .Curve("", CurveProperty.ColorB, (0f, 0.75f), (0.2f, 1f))
            .Curve("", CurveProperty.ColorG, (0f, 0.88f), (0.2f, 1f))
            .Build();
        // Hit on the head: squashed, cracking and swelling white-hot, flashing, until the explosion replaces it.
        var explode = Timed("Robot_Explode", RobotExplodeLength, (0f, burst[0]), (0.07f, burst[1]), (0.14f, burst[2]))
            .Curve("", CurveProperty.ColorG, KeyInterpolation.Constant, (0f, 0.35f), (0.06f, 1f), (0.12f, 0.35f), (0.18f, 1f))
            .Curve("", CurveProperty.ColorB, KeyInterpolation.Constant, (0f, 0.3f), (0.06f, 1f), (0.12f, 0.3f), (0.18f, 1f))
            .Build();

        return new AnimatorControllerBuilder(RobotNormal)
            .Bool(Move).Bool(Shoot).Bool(Explode)
            .State(RobotIdle, idle)
            .State(RobotWalk, walk)
            .State(RobotShoot, shoot)
            .State(RobotRecoil, recoil)
            .State(RobotExplode, explode)
            .FromAny(RobotExplode, t => t.If(Explode))
            .Transition(RobotIdle, RobotShoot, t => t.If(Shoot))
            .Transition(RobotIdle, RobotWalk, t => t.If(Move))
            .Transition(RobotWalk, RobotShoot, t => t.If(Shoot))
            .Transition(RobotWalk, RobotIdle, t => t.IfNot(Move))
            .Transition(RobotShoot, RobotRecoil, t => t.IfNot(Shoot))
            .Transition(RobotRecoil, RobotWalk, t => t.If(Move).ExitTime(1f))
            .Transition(RobotRecoil, RobotIdle, t => t.ExitTime(1f))
            .Build();
    }

    private static AnimationClipBuilder Plain(AnimationClipBuilder b)
        => b.Curve("", CurveProperty.ColorG, (0f, 1f)).Curve("", CurveProperty.ColorB, (0f, 1f));
}
