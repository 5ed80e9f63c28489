/*
 * Builds the controller shared by the drill and flame robots. RegisterHazards calls it once for
 * each, passing the attack parameter and sprite names that differ, while the state graph stays the
 * same. The burst clip comes from KindExplode, which the drone, cannon and mortar use too.
 */
using Chunkfall.Content.Art;
using Chunkfall.Engine.Animation;

namespace Chunkfall.Content.Anim;

// The drill and flame robots on their own bodies: breathing on the first walking frame with a blink, walking,
// the attack ("Attack": the drill charging flat out; "Shoot": the flamer blowing) and the burst.
public static partial class GameAnimations
{
    /// <summary>
    /// The attack string is both the bool parameter's name and the state's suffix: RobotDrill with
    /// Attack gives the state RobotDrill_Attack.
    /// </summary>
    private static AnimatorController BuildKindRobot(Art art, string name, string attack, string walkPrefix, string blinkName, string attackPrefix, string explodePrefix)
    {
        var walkFrames = art.Frames(walkPrefix, SpriteNames.RobotKindWalkFrames);
        var attackFrames = art.Frames(attackPrefix, SpriteNames.RobotKindAttackFrames);
        // The first walking frame holds until 0.96 s of the 1.2 s breath; the blink fills the last
        // 0.24 s.
        var idle = Plain(Timed(name + "_Idle", RobotBreathLength, (0f, walkFrames[0]), (RobotBreathLength * 0.8f, art[blinkName]))).Loop().Build();
        var walk = Plain(Frames(name + "_Walk", 8f, walkFrames)).Loop().Build();
        var attacking = Plain(Frames(name + "_" + attack, attack == Attack ? 16f : 10f, attackFrames)).Loop().Build();
        string idleState = name + "_Idle", walkState = name + "_Walk", attackState = name + "_" + attack, explodeState = name + "_Explode";
        // A finished attack goes back through idle even while Move is set; walking resumes from
        // there.
        return new AnimatorControllerBuilder(name)
            .Bool(Move).Bool(attack).Bool(Explode)
            .State(idleState, idle)
            .State(walkState, walk)
            .State(attackState, attacking)
            .State(explodeState, KindExplode(art, explodeState, explodePrefix))
            .FromAny(explodeState, t => t.If(Explode))
            .Transition(idleState, attackState, t => t.If(attack))
            .Transition(walkState, attackState, t => t.If(attack))
            .Transition(idleState, walkState, t => t.If(Move))
            .Transition(walkState, idleState, t => t.IfNot(Move))
            .Transition(attackState, idleState, t => t.IfNot(attack))
            .Build();
    }
}
