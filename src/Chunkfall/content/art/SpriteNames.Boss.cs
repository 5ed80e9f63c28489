namespace Chunkfall.Content.Art;

// The boss of level 37 (BossRecipes): a cut-out rig drawn at 1.5 times the density (its parts sit at 2/3
// under a boss root at scale 2), its shots and effects, and the ending's props.
public static partial class SpriteNames
{
    public const string BossBody = "boss_body";
    public const string BossDoorLeft = "boss_door_left";
    public const string BossDoorRight = "boss_door_right";
    public const string BossHead = "boss_head";
    public const string BossJaw = "boss_jaw";
    public const string BossCrown = "boss_crown";
    public const string BossArm = "boss_arm";
    public const string BossCannon = "boss_cannon";
    public const string BossEyeCalm = "boss_eye_calm";
    public const string BossEyeAngry = "boss_eye_angry";
    public const string BossEyeShut = "boss_eye_shut";
    public const string BossEyeDizzy = "boss_eye_dizzy";
    public const string BossEyeGlow = "boss_eye_glow";         // additive
    public const string BossLaser = "boss_laser";              // sliced, pivot at its left end
    public const string BossLaserEnd = "boss_laser_end";       // additive
    public const string BossAimLine = "boss_aim_line";         // sliced, pivot at its right end
    public const string BossSpark = "boss_spark";
    public const string BossMissile = "boss_missile";          // points up
    public const string BossTarget = "boss_target";
    public const string BossWarning = "boss_warning";
    public const string BossBall = "boss_ball";
    public const string BossFlame = "boss_flame";              // points down
    public const string BossStar = "boss_star";
    public const string BossSleepZ = "boss_sleep_z";
    public const string BossShadow = "boss_shadow";
    public const string BossPiece = "boss_piece_";             // 3 wreck shapes
    public const int BossPieces = 3;
    public const string BossCore = "boss_core";                // the freed power core (ending)
    public const string BossThrone = "boss_throne";
    public const string BossBubble = "boss_bubble";            // speech bubble, sliced

    private static IEnumerable<string> BossSprites() =>
    [
        BossBody, BossDoorLeft, BossDoorRight, BossHead, BossJaw, BossCrown, BossArm, BossCannon,
        BossEyeCalm, BossEyeAngry, BossEyeShut, BossEyeDizzy, BossEyeGlow, BossLaser, BossLaserEnd, BossAimLine,
        BossSpark, BossMissile, BossTarget, BossWarning, BossBall, BossFlame, BossStar, BossSleepZ, BossShadow,
        .. Frames(BossPiece, BossPieces), BossCore, BossThrone, BossBubble,
    ];
}
