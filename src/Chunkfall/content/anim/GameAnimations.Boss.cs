/*
 * Builds the two animator controllers of the boss fight in code, one for the boss rig and one for
 * the rolling ball. BuildBoss describes each pose as a RigPose, whose Build turns the key lists
 * into a clip, then registers the clips as states and joins them with transitions driven by
 * parameters. Shake supplies the jittering key lists for the scream and the explosion. The ball's
 * controller is separate, and its single parameter is driven by MovingBall. States and parameters
 * are tied together by plain strings, so a name must agree in the clip's state, the transitions
 * and the component that sets or plays it.
 */
using Chunkfall.Content.Art;
using Chunkfall.Engine.Animation;
using Chunkfall.Engine.Rendering.Raster;

namespace Chunkfall.Content.Anim;

// The boss's cut-out rig and its rolling balls. The boss's components set the parameters; the intro plays
// "Boss_Fall" and "Boss_Scream" and a respawn "Boss_Idle" by name. Every boss clip keys the whole pose
// (body squash, head, jaw, arms, crown and the eyes' mood), so no state leaves a part where another put it.
// The root, the doors, the body's position and the eye beams belong to the code and are never keyed.
public static partial class GameAnimations
{
    public const string Boss = "Boss";
    public const string BossBall = "BossBall";

    /// <summary>
    /// Parameter names: seven bools, then a float and an int, declared with those types in
    /// BuildBoss. "Scream" here is a switch while "Boss_Scream" below is a state; both are strings,
    /// so mixing them up still compiles.
    /// </summary>
    public const string BossRest = "Rest", BossJump = "Jump", BossHurt = "Hurt", BossScream = "Scream", BossExplode = "Explode",
        BossLaser = "Laser", BossSpawnBall = "SpawnBall", BossVelocityY = "VelocityY", BossMissileFaze = "MissileFaze";

    /// <summary>
    /// Each name serves both as the clip's name and as its state's name. The constants ending in
    /// State are those whose plain name is already taken by a parameter.
    /// </summary>
    public const string BossIdle = "Boss_Idle", BossFall = "Boss_Fall", BossScreamState = "Boss_Scream",
        BossJumpWindup = "Boss_JumpWindup", BossAir = "Boss_Air", BossLand = "Boss_Land", BossRestState = "Boss_Rest",
        BossHurtState = "Boss_Hurt", BossLaserEyes = "Boss_LaserEyes", BossRise = "Boss_Rise", BossTarget = "Boss_Target",
        BossLocked = "Boss_Locked", BossSpawnBallState = "Boss_SpawnBall", BossExplodeState = "Boss_Explode";

    // Rig parts (paths from the boss root) and their resting pose, in rig units (3/4 of a world unit from the feet).
    const string rigBody = "Rig/Body", rigHead = "Rig/Head", rigJaw = "Rig/Head/Jaw", rigCrown = "Rig/Head/Crown",
        rigArmFront = "Rig/ArmFront", rigArmBack = "Rig/ArmBack", rigEyeL = "Rig/Head/EyeL", rigEyeR = "Rig/Head/EyeR";
    /// <summary>
    /// The jaw's path lies under the head, so its height is an offset that rides along: a clip that
    /// lifts the head needs no matching jaw keys.
    /// </summary>
    public const float BossHeadY = 1.215f, BossJawY = 0.045f;

    /// <summary>One clip's keys per part; unset parts hold their resting pose.</summary>
    private sealed class RigPose(string name, float length, bool loop)
    {
        /// <summary>
        /// Keys are (seconds, value). A single key at 0 holds its value for the whole clip, and
        /// scale 1 is the unsquashed body.
        /// </summary>
        public (float t, float v)[] bodyX = { (0f, 1f) }, bodyY = { (0f, 1f) };
        public (float t, float v)[] headY = { (0f, BossHeadY) }, headRot = { (0f, 0f) }, jawY = { (0f, BossJawY) }, crownRot = { (0f, 0f) };
        public (float t, float v)[] armFront = { (0f, 0f) }, armBack = { (0f, 0f) };
        /// <summary>
        /// Unlike the curves, this has no resting default: a clip that left it empty would key no
        /// eye sprite and keep the mood of the state before. Each pose in BuildBoss therefore sets
        /// it.
        /// </summary>
        public (float t, Sprite s)[] eyes = Array.Empty<(float, Sprite)>();

        /// <summary>
        /// Writes all eight curves even when a pose set only a few, because the untouched defaults
        /// are what bring a part back to rest after another state moved it.
        /// </summary>
        public AnimationClip Build()
        {
            var smooth = KeyInterpolation.Smooth;
            var b = new AnimationClipBuilder(name).Length(length).Loop(loop)
                .Curve(rigBody, CurveProperty.ScaleX, smooth, bodyX)
                .Curve(rigBody, CurveProperty.ScaleY, smooth, bodyY)
                .Curve(rigHead, CurveProperty.PositionY, smooth, headY)
                .Curve(rigHead, CurveProperty.Rotation, smooth, headRot)
                .Curve(rigJaw, CurveProperty.PositionY, smooth, jawY)
                .Curve(rigCrown, CurveProperty.Rotation, smooth, crownRot)
                .Curve(rigArmFront, CurveProperty.Rotation, smooth, armFront)
                .Curve(rigArmBack, CurveProperty.Rotation, smooth, armBack);
            // Eye sprites are swapped at their key times, not blended, and both eyes get the same
            // keys, so they blink together.
            foreach (var (t, s) in eyes)
            {
                b.SpriteAt(rigEyeL, t, s);
                b.SpriteAt(rigEyeR, t, s);
            }
            return b.Build();
        }
    }

    private static AnimatorController BuildBoss(Art art)
    {
        var calm = art[SpriteNames.BossEyeCalm];
        var angry = art[SpriteNames.BossEyeAngry];
        var shut = art[SpriteNames.BossEyeShut];
        var dizzy = art[SpriteNames.BossEyeDizzy];

        // Breathing loop. First and last keys match on each curve so the wrap does not jump, and
        // the eyes close for 0.1 s, from 1.35 to 1.45.
        var idle = new RigPose(BossIdle, 1.6f, true)
        {
            bodyY = new[] { (0f, 1f), (0.8f, 1.03f), (1.6f, 1f) },
            bodyX = new[] { (0f, 1f), (0.8f, 0.99f), (1.6f, 1f) },
            headY = new[] { (0f, BossHeadY), (0.8f, BossHeadY + 0.05f), (1.6f, BossHeadY) },
            armFront = new[] { (0f, -3f), (0.8f, 3f), (1.6f, -3f) },
            armBack = new[] { (0f, 3f), (0.8f, -3f), (1.6f, 3f) },
            eyes = new[] { (0f, calm), (1.35f, shut), (1.45f, calm) },
        }.Build();
        // The only way on from here, apart from the any-state rules, is to Boss_Land once Jump is
        // false. Code that plays this state by name needs Jump set, or the landing follows at
        // once.
        var fall = new RigPose(BossFall, 0.4f, true)
        {
            bodyY = new[] { (0f, 1.06f), (0.2f, 1.08f), (0.4f, 1.06f) }, bodyX = new[] { (0f, 0.96f) },
            headY = new[] { (0f, BossHeadY + 0.08f) },
            armFront = new[] { (0f, -150f), (0.2f, -140f), (0.4f, -150f) }, armBack = new[] { (0f, 150f), (0.2f, 140f), (0.4f, 150f) },
            eyes = new[] { (0f, angry) },
        }.Build();
        // The jaw drops from 0.045 to -0.22 and stays open from 0.2 to 1.3 s, the same window in
        // which the head shakes. The clip does not loop; its last pose holds until the Scream
        // parameter is cleared.
        var scream = new RigPose(BossScreamState, 1.5f, false)
        {
            bodyY = new[] { (0f, 1f), (0.2f, 1.06f), (1.3f, 1.06f), (1.5f, 1f) },
            headY = new[] { (0f, BossHeadY), (0.2f, BossHeadY + 0.12f), (1.3f, BossHeadY + 0.12f), (1.5f, BossHeadY) },
            headRot = Shake(1.5f, 0.2f, 1.3f, 4f, 0.06f),
            jawY = new[] { (0f, BossJawY), (0.2f, -0.22f), (1.3f, -0.22f), (1.5f, BossJawY) },
            armFront = new[] { (0f, 0f), (0.25f, -70f), (1.3f, -70f), (1.5f, 0f) },
            armBack = new[] { (0f, 0f), (0.25f, 70f), (1.3f, 70f), (1.5f, 0f) },
            eyes = new[] { (0f, angry) },
        }.Build();
        // The crouch runs its full 0.66 s before Boss_Air takes over. Clearing Jump earlier cuts
        // it short and goes to Boss_Land instead.
        var windup = new RigPose(BossJumpWindup, 0.66f, false)
        {
            bodyY = new[] { (0f, 1f), (0.5f, 0.86f), (0.66f, 0.84f) }, bodyX = new[] { (0f, 1f), (0.5f, 1.08f), (0.66f, 1.09f) },
            headY = new[] { (0f, BossHeadY), (0.5f, BossHeadY - 0.25f), (0.66f, BossHeadY - 0.27f) },
            armFront = new[] { (0f, 0f), (0.6f, 35f) }, armBack = new[] { (0f, 0f), (0.6f, -35f) },
            eyes = new[] { (0f, angry) },
        }.Build();
        var air = new RigPose(BossAir, 0.3f, true)
        {
            bodyY = new[] { (0f, 1.07f) }, bodyX = new[] { (0f, 0.95f) }, headY = new[] { (0f, BossHeadY + 0.1f) },
            armFront = new[] { (0f, -120f), (0.15f, -110f), (0.3f, -120f) }, armBack = new[] { (0f, 120f), (0.15f, 110f), (0.3f, 120f) },
            eyes = new[] { (0f, angry) },
        }.Build();
        // Starts already squashed (0.82 high, 1.12 wide) so the impact shows on the first frame,
        // then recovers to rest by 0.3 s, when the exit time hands over to idle.
        var land = new RigPose(BossLand, 0.3f, false)
        {
            bodyY = new[] { (0f, 0.82f), (0.3f, 1f) }, bodyX = new[] { (0f, 1.12f), (0.3f, 1f) },
            headY = new[] { (0f, BossHeadY - 0.3f), (0.3f, BossHeadY) },
            armFront = new[] { (0f, 20f), (0.3f, 0f) }, armBack = new[] { (0f, -20f), (0.3f, 0f) },
            eyes = new[] { (0f, angry) },
        }.Build();
        var rest = new RigPose(BossRestState, 2.4f, true)
        {
            bodyY = new[] { (0f, 0.96f), (1.2f, 1.02f), (2.4f, 0.96f) }, bodyX = new[] { (0f, 1.03f), (1.2f, 1f), (2.4f, 1.03f) },
            headY = new[] { (0f, BossHeadY - 0.2f), (1.2f, BossHeadY - 0.12f), (2.4f, BossHeadY - 0.2f) },
            headRot = new[] { (0f, 8f), (1.2f, 10f), (2.4f, 8f) },
            jawY = new[] { (0f, BossJawY - 0.04f), (1.2f, BossJawY - 0.1f), (2.4f, BossJawY - 0.04f) },
            armFront = new[] { (0f, 8f) }, armBack = new[] { (0f, -8f) }, crownRot = new[] { (0f, 12f) },
            eyes = new[] { (0f, shut) },
        }.Build();
        // Starts at full squash like the landing, with the head at 1.215 - 0.35 = 0.865. It ends
        // slightly slumped with the crown askew, and holds that until both Hurt and Scream are
        // false.
        var hurt = new RigPose(BossHurtState, 1.84f, false)
        {
            bodyY = new[] { (0f, 0.8f), (0.25f, 1.02f), (1.84f, 1f) }, bodyX = new[] { (0f, 1.15f), (0.25f, 0.98f), (1.84f, 1f) },
            headY = new[] { (0f, BossHeadY - 0.35f), (0.3f, BossHeadY - 0.05f), (1.84f, BossHeadY - 0.05f) },
            headRot = new[] { (0f, 0f), (0.3f, 10f), (0.7f, -10f), (1.1f, 10f), (1.5f, -8f), (1.84f, 0f) },
            jawY = new[] { (0f, BossJawY), (0.3f, -0.08f), (1.84f, -0.05f) },
            crownRot = new[] { (0f, 0f), (0.3f, -25f), (1.84f, -20f) },
            armFront = new[] { (0f, 40f), (0.5f, 15f), (1.84f, 10f) }, armBack = new[] { (0f, -40f), (0.5f, -15f), (1.84f, -10f) },
            eyes = new[] { (0f, dizzy) },
        }.Build();
        var laser = new RigPose(BossLaserEyes, 0.5f, true)
        {
            bodyY = new[] { (0f, 1.02f) }, headY = new[] { (0f, BossHeadY + 0.04f) },
            armFront = new[] { (0f, 25f), (0.25f, 28f), (0.5f, 25f) }, armBack = new[] { (0f, -25f), (0.25f, -28f), (0.5f, -25f) },
            eyes = new[] { (0f, angry) },
        }.Build();
        // Shared hover pose; arms is the spread in degrees, mirrored for the back arm. With 60 the
        // front arm swings between -60 and -66 and the back arm between 60 and 66.
        AnimationClip Hover(string name, float arms, Sprite eye) => new RigPose(name, 0.6f, true)
        {
            bodyY = new[] { (0f, 1.04f), (0.3f, 1.06f), (0.6f, 1.04f) }, bodyX = new[] { (0f, 0.97f) },
            headY = new[] { (0f, BossHeadY + 0.06f) },
            armFront = new[] { (0f, -arms), (0.3f, -arms - 6f), (0.6f, -arms) }, armBack = new[] { (0f, arms), (0.3f, arms + 6f), (0.6f, arms) },
            eyes = new[] { (0f, eye) },
        }.Build();
        var rise = Hover(BossRise, 60f, angry);
        var target = Hover(BossTarget, 95f, angry);
        // The short 0.3 s loop makes the head tremble by 3 degrees either way, which sets it apart
        // from the steady head of Boss_Target.
        var locked = new RigPose(BossLocked, 0.3f, true)
        {
            bodyY = new[] { (0f, 1.06f) }, headY = new[] { (0f, BossHeadY + 0.1f) },
            headRot = new[] { (0f, -3f), (0.15f, 3f), (0.3f, -3f) },
            jawY = new[] { (0f, -0.12f) },
            armFront = new[] { (0f, -160f) }, armBack = new[] { (0f, 160f) },
            eyes = new[] { (0f, angry) },
        }.Build();
        // Crouch until 0.4 s, then a stretch at 0.6 s, with the jaw widest at 0.55 s. The state
        // ends by time, not by its parameter, so SpawnBall must be cleared before then or idle
        // starts it again.
        var spawnBall = new RigPose(BossSpawnBallState, 0.83f, false)
        {
            bodyY = new[] { (0f, 1f), (0.4f, 0.9f), (0.6f, 1.06f), (0.83f, 1f) }, bodyX = new[] { (0f, 1f), (0.4f, 1.08f), (0.6f, 0.96f), (0.83f, 1f) },
            headY = new[] { (0f, BossHeadY), (0.4f, BossHeadY - 0.15f), (0.6f, BossHeadY + 0.05f), (0.83f, BossHeadY) },
            jawY = new[] { (0f, BossJawY), (0.55f, -0.12f), (0.83f, BossJawY) },
            armFront = new[] { (0f, 0f), (0.4f, 30f), (0.83f, 0f) }, armBack = new[] { (0f, 0f), (0.4f, -30f), (0.83f, 0f) },
            eyes = new[] { (0f, angry) },
        }.Build();
        // Width and height shake with different steps (0.07 and 0.05 s), so the two wobbles drift
        // apart instead of pulsing together. They rest at 1 because they are scales. No transition
        // names this state as its source.
        var explode = new RigPose(BossExplodeState, 1.5f, false)
        {
            bodyY = Shake(1.5f, 0f, 1.5f, 0.08f, 0.05f, 1f), bodyX = Shake(1.5f, 0f, 1.5f, 0.08f, 0.07f, 1f),
            headY = new[] { (0f, BossHeadY), (0.4f, BossHeadY + 0.15f), (1.5f, BossHeadY + 0.6f) },
            headRot = Shake(1.5f, 0f, 1.5f, 12f, 0.05f),
            jawY = new[] { (0f, BossJawY), (0.3f, -0.3f) },
            crownRot = new[] { (0f, 0f), (1.5f, 60f) },
            armFront = new[] { (0f, 0f), (0.5f, -110f), (1.5f, -170f) }, armBack = new[] { (0f, 0f), (0.5f, 110f), (1.5f, 170f) },
            eyes = new[] { (0f, dizzy) },
        }.Build();

        // The IfNot guards rank the any-state rules: Explode beats Hurt, and Hurt beats Scream.
        // Most actions start only from idle, so a parameter set during another state waits until
        // idle returns. Missile phases go 1 rise, 2 target, 3 locked, with 2 and 3 free to
        // alternate and 0 leaving; a step straight from 1 to 3 matches nothing and stays in
        // Boss_Rise. From Boss_Target, phase 0 with Jump set satisfies both exits, so the one to
        // Boss_Air is listed before the one to idle.
        return new AnimatorControllerBuilder(Boss)
            .Bool(BossRest).Bool(BossJump).Bool(BossHurt).Bool(BossScream).Bool(BossExplode).Bool(BossLaser).Bool(BossSpawnBall)
            .Float(BossVelocityY).Int(BossMissileFaze)
            .State(BossIdle, idle).State(BossFall, fall).State(BossScreamState, scream).State(BossJumpWindup, windup)
            .State(BossAir, air).State(BossLand, land).State(BossRestState, rest).State(BossHurtState, hurt)
            .State(BossLaserEyes, laser).State(BossRise, rise).State(BossTarget, target).State(BossLocked, locked)
            .State(BossSpawnBallState, spawnBall).State(BossExplodeState, explode)
            .Default(BossIdle)
            .FromAny(BossExplodeState, t => t.If(BossExplode))
            .FromAny(BossHurtState, t => t.If(BossHurt).IfNot(BossExplode))
            .FromAny(BossScreamState, t => t.If(BossScream).IfNot(BossHurt).IfNot(BossExplode))
            .Transition(BossScreamState, BossIdle, t => t.IfNot(BossScream))
            .Transition(BossHurtState, BossIdle, t => t.IfNot(BossHurt).IfNot(BossScream))
            .Transition(BossIdle, BossRestState, t => t.If(BossRest))
            .Transition(BossRestState, BossIdle, t => t.IfNot(BossRest))
            .Transition(BossIdle, BossJumpWindup, t => t.If(BossJump))
            .Transition(BossJumpWindup, BossAir, t => t.ExitTime(1f))
            .Transition(BossJumpWindup, BossLand, t => t.IfNot(BossJump))
            .Transition(BossAir, BossLand, t => t.IfNot(BossJump))
            .Transition(BossFall, BossLand, t => t.IfNot(BossJump))
            .Transition(BossLand, BossIdle, t => t.ExitTime(1f))
            .Transition(BossIdle, BossLaserEyes, t => t.If(BossLaser))
            .Transition(BossLaserEyes, BossIdle, t => t.IfNot(BossLaser))
            .Transition(BossIdle, BossSpawnBallState, t => t.If(BossSpawnBall))
            .Transition(BossSpawnBallState, BossIdle, t => t.ExitTime(1f))
            .Transition(BossIdle, BossRise, t => t.Equal(BossMissileFaze, 1))
            .Transition(BossRise, BossTarget, t => t.Equal(BossMissileFaze, 2))
            .Transition(BossLocked, BossTarget, t => t.Equal(BossMissileFaze, 2))
            .Transition(BossTarget, BossLocked, t => t.Equal(BossMissileFaze, 3))
            .Transition(BossRise, BossIdle, t => t.Equal(BossMissileFaze, 0))
            .Transition(BossTarget, BossAir, t => t.Equal(BossMissileFaze, 0).If(BossJump))
            .Transition(BossTarget, BossIdle, t => t.Equal(BossMissileFaze, 0))
            .Transition(BossLocked, BossIdle, t => t.Equal(BossMissileFaze, 0))
            .Build();
    }

    /// <summary>A shake between <paramref name="from"/> and <paramref name="to"/> around <paramref name="rest"/>, one swing every <paramref name="step"/> s.</summary>
    private static (float t, float v)[] Shake(float length, float from, float to, float amount, float step, float rest = 0f)
    {
        // Curves need a value from time 0, even when the shake starts later.
        var keys = new List<(float, float)> { (0f, rest) };
        int i = 0;
        // Swings alternate sign, starting positive one step after from. The scream's head (0.2 to
        // 1.3, 4 degrees, step 0.06) gets +4 at 0.26, -4 at 0.32 and so on. The step must be above
        // zero, or the loop never reaches its end.
        for (float t = from + step; t < to; t += step, i++) keys.Add((t, rest + (i % 2 == 0 ? amount : -amount)));
        // Returns to rest at the end of the shake, kept within the clip's length.
        keys.Add((MathF.Min(to, length), rest));
        // Holds rest for the remainder: the scream adds a key at 1.5 after the one at 1.3, while
        // the explosion shakes to its very end and needs none.
        if (to < length) keys.Add((length, rest));
        return keys.ToArray();
    }

    /// <summary>The rolling ball: "Jump" squashes it for its hop's wind-up (the roll itself is the code's).</summary>
    private static AnimatorController BuildBossBall()
    {
        // Keys only the unsquashed scale, which undoes the hop's squash when the state returns.
        // MovingBall turns the ball itself in Update.
        var roll = new AnimationClipBuilder("Ball_Roll").Length(0.2f).Loop()
            .Curve("ball/Sprite", CurveProperty.ScaleY, (0f, 1f)).Curve("ball/Sprite", CurveProperty.ScaleX, (0f, 1f)).Build();
        // Lasts 0.2 s, the same as hopWindUp in MovingBall, so the squash fills the wait before
        // the upward push. Change the two together.
        var hop = new AnimationClipBuilder("Ball_Hop").Length(0.2f)
            .Curve("ball/Sprite", CurveProperty.ScaleY, KeyInterpolation.Smooth, (0f, 1f), (0.15f, 0.75f), (0.2f, 0.8f))
            .Curve("ball/Sprite", CurveProperty.ScaleX, KeyInterpolation.Smooth, (0f, 1f), (0.15f, 1.15f), (0.2f, 1.1f)).Build();
        // MovingBall's Hop sets "Jump" at the crouch and clears it at take-off. Neither transition
        // has an exit time, so the squash ends with the parameter, not with the clip.
        return new AnimatorControllerBuilder(BossBall).Bool("Jump")
            .State("Ball_Roll", roll).State("Ball_Hop", hop).Default("Ball_Roll")
            .Transition("Ball_Roll", "Ball_Hop", t => t.If("Jump"))
            .Transition("Ball_Hop", "Ball_Roll", t => t.IfNot("Jump"))
            .Build();
    }
}
