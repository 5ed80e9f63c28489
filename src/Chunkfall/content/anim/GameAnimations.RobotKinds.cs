/*
 * Registers and builds the controllers for three robots, the bird and the umbrella, and registers
 * the gunship and glass platform built elsewhere in the class. RegisterRobotKinds is the entry
 * point and calls RegisterPlatformContents for the last two. Registration hands the library a
 * factory under a name, so clips are built when that factory runs, not when it is added. The
 * robots' burst clips share KindExplode, and their Explode parameter cuts in from any state.
 */
using Chunkfall.Content.Art;
using Chunkfall.Engine.Animation;

namespace Chunkfall.Content.Anim;

// The drone, the hopping cannon and the mortar walker. As for the walking robot, clips key only the sprite
// and its tint: the drone's lean, the cannon's squash and somersault and every facing belong to the code.
public static partial class GameAnimations
{
    /// <summary>
    /// Each name is both the library key and the name given to the controller, so the two stay in
    /// step.
    /// </summary>
    public const string RobotMini = "RobotMini", RobotCannon = "RobotCannon", RobotMissile = "RobotMissile";
    public const string Jump = "Jump";

    /// <summary>The mortar holds its pose from the order to 1.1 s after the launch (0.8 s in).</summary>
    public const float MortarPoseLength = 1.9f;

    private static void RegisterRobotKinds(AnimationLibrary lib, Art art)
    {
        lib.Add(RobotMini, () => BuildRobotMini(art));
        lib.Add(RobotCannon, () => BuildRobotCannon(art));
        lib.Add(RobotMissile, () => BuildRobotMissile(art));
        lib.Add(RobotGunship, () => BuildRobotGunship(art));
        lib.Add(GlassPlatform, () => BuildGlassPlatform(art));
        RegisterPlatformContents(lib, art);
    }

    /// <summary>
    /// Reads burst frames 0 to 2, so the prefix must supply at least three. Green and blue drop
    /// together at 0 s and 0.12 s and return to 1 at 0.06 s and 0.18 s, while red is not keyed: two
    /// reddish flashes inside the 0.22 s clip, with the plain tint back before it ends. Constant
    /// keys make the flashes switch hard instead of fading.
    /// </summary>
    private static AnimationClip KindExplode(Art art, string name, string prefix)
    {
        var burst = art.Frames(prefix, SpriteNames.RobotKindExplodeFrames);
        return Timed(name, RobotExplodeLength, (0f, burst[0]), (0.07f, burst[1]), (0.14f, burst[2]))
            .Curve("", CurveProperty.ColorG, KeyInterpolation.Constant, (0f, 0.35f), (0.06f, 1f), (0.12f, 0.35f), (0.18f, 1f))
            .Curve("", CurveProperty.ColorB, KeyInterpolation.Constant, (0f, 0.3f), (0.06f, 1f), (0.12f, 0.3f), (0.18f, 1f))
            .Build();
    }

    /// <summary>
    /// No transition leads out of Mini_Explode, so the burst is the end of this graph.
    /// </summary>
    private static AnimatorController BuildRobotMini(Art art)
    {
        var hover = Plain(Frames("Mini_Hover", 14f, art.Frames(SpriteNames.RobotMiniHover, SpriteNames.RobotMiniHoverFrames))).Loop().Build();
        return new AnimatorControllerBuilder(RobotMini)
            .Bool(Explode)
            .State("Mini_Hover", hover)
            .State("Mini_Explode", KindExplode(art, "Mini_Explode", SpriteNames.RobotMiniExplode))
            .FromAny("Mini_Explode", t => t.If(Explode))
            .Build();
    }

    private static AnimatorController BuildRobotCannon(Art art)
    {
        // Plain keys green and blue to 1, so a tint left by another clip does not linger while
        // standing.
        var idle = Plain(Timed("Cannon_Idle", 0.4f, (0f, art[SpriteNames.RobotCannonIdle]))).Loop().Build();
        var jumpFrames = art.Frames(SpriteNames.RobotCannonJump, SpriteNames.RobotCannonJumpFrames);
        // Crouched on its spring until the hop (0.16 s), sprung with the flash at the shot, then settling.
        var jump = Timed("Cannon_Jump", 0.6f, (0f, jumpFrames[0]), (0.16f, jumpFrames[1]), (0.45f, art[SpriteNames.RobotCannonIdle]))
            .Curve("", CurveProperty.ColorG, (0f, 1f)).Curve("", CurveProperty.ColorB, (0f, 1f))
            .Build();
        // The jump ends by its own length, not by Jump being cleared. If Jump is still set when
        // the 0.6 s are over, idle leads into another hop.
        return new AnimatorControllerBuilder(RobotCannon)
            .Bool(Jump).Bool(Explode)
            .State("Cannon_Idle", idle)
            .State("Cannon_Jump", jump)
            .State("Cannon_Explode", KindExplode(art, "Cannon_Explode", SpriteNames.RobotCannonExplode))
            .FromAny("Cannon_Explode", t => t.If(Explode))
            .Transition("Cannon_Idle", "Cannon_Jump", t => t.If(Jump))
            .Transition("Cannon_Jump", "Cannon_Idle", t => t.ExitTime(1f))
            .Build();
    }

    private static AnimatorController BuildRobotMissile(Art art)
    {
        var walkFrames = art.Frames(SpriteNames.RobotMissileWalk, SpriteNames.RobotMissileWalkFrames);
        // Standing: a slow sway on two walking frames, and a blink.
        var idle = Plain(Timed("Mortar_Idle", 2.4f, (0f, walkFrames[0]), (1.2f, walkFrames[2]), (2.1f, art[SpriteNames.RobotMissileBlink]))).Loop().Build();
        var walk = Plain(Frames("Mortar_Walk", 7f, walkFrames)).Loop().Build();
        // Frame 0 aims, frame 1 charges from 0.4 s, and frame 2 is the kick from 0.8 s to 1.1 s.
        // Frame 0 then holds until 1.9 s, which is the 0.8 s delay plus 1.1 s.
        var shoot = art.Frames(SpriteNames.RobotMissileShoot, SpriteNames.RobotMissileShootFrames);
        // Aims and charges for the 0.8 s before the launch, kicks back with it, then stands until it walks again.
        var pose = Timed("Mortar_Shoot", MortarPoseLength, (0f, shoot[0]), (0.4f, shoot[1]), (RobotShotDelay, shoot[2]), (1.1f, shoot[0]))
            .Curve("", CurveProperty.ColorG, KeyInterpolation.Smooth, (0f, 1f), (RobotShotDelay, 0.85f), (1.1f, 1f))
            .Curve("", CurveProperty.ColorB, KeyInterpolation.Smooth, (0f, 1f), (RobotShotDelay, 0.75f), (1.1f, 1f))
            .Build();
        // Clearing Shoot early does not shorten the pose, because both ways on from Mortar_Shoot
        // wait for the clip's end; Explode alone interrupts it. With Move set, both of those exits
        // hold at the end, so the walking one is listed before the general one.
        return new AnimatorControllerBuilder(RobotMissile)
            .Bool(Move).Bool(Shoot).Bool(Explode)
            .State("Mortar_Idle", idle)
            .State("Mortar_Walk", walk)
            .State("Mortar_Shoot", pose)
            .State("Mortar_Explode", KindExplode(art, "Mortar_Explode", SpriteNames.RobotMissileExplode))
            .FromAny("Mortar_Explode", t => t.If(Explode))
            .Transition("Mortar_Idle", "Mortar_Shoot", t => t.If(Shoot))
            .Transition("Mortar_Walk", "Mortar_Shoot", t => t.If(Shoot))
            .Transition("Mortar_Idle", "Mortar_Walk", t => t.If(Move))
            .Transition("Mortar_Walk", "Mortar_Idle", t => t.IfNot(Move))
            .Transition("Mortar_Shoot", "Mortar_Walk", t => t.If(Move).ExitTime(1f))
            .Transition("Mortar_Shoot", "Mortar_Idle", t => t.ExitTime(1f))
            .Build();
    }
}

// Birds and umbrellas.
public static partial class GameAnimations
{
    public const string Bird = "Bird", Umbrella = "Umbrella";
    /// <summary>
    /// Starts the umbrella's bounce; the bird has no parameters and simply loops.
    /// </summary>
    public const string Animate = "Animate";

    private static void RegisterPlatformContents(AnimationLibrary lib, Art art)
    {
        // Four pictures at 12 a second make a wingbeat of about 0.33 s. The order is 0, 1, 0, 3,
        // passing through the same middle picture twice.
        lib.Add(Bird, () => new AnimatorControllerBuilder(Bird)
            .State("Bird_Fly", Frames("Bird_Fly", 12f, art[SpriteNames.BirdFlap + 0], art[SpriteNames.BirdFlap + 1], art[SpriteNames.BirdFlap + 0], art[SpriteNames.BirdFlap + 3]).Loop().Build())
            .Build());
        lib.Add(Umbrella, () => BuildUmbrella(art));
    }

    private static AnimatorController BuildUmbrella(Art art)
    {
        // Pressed flat by the landing, then back in shape: 0.4 s.
        var bounceClip = Timed("Umbrella_Bounce", 0.4f, (0f, art[SpriteNames.UmbrellaBounce]), (0.18f, art[SpriteNames.UmbrellaCanopy])).Build();
        // The bounce clip already shows the canopy from 0.18 s on, the same picture as idle, so
        // the return at 0.4 s makes no visible jump.
        return new AnimatorControllerBuilder(Umbrella)
            .Bool(Animate)
            .State("Umbrella_Idle", Timed("Umbrella_Idle", 0.5f, (0f, art[SpriteNames.UmbrellaCanopy])).Loop().Build())
            .State("Umbrella_Bounce", bounceClip)
            .FromAny("Umbrella_Bounce", t => t.If(Animate))
            .Transition("Umbrella_Bounce", "Umbrella_Idle", t => t.ExitTime(1f))
            .Build();
    }
}
