using Chunkfall.Content.Art;
using Chunkfall.Engine.Animation;

namespace Chunkfall.Content.Anim;

// The platform character (its "SpriteAndAnimator" child). The character's controller sets the parameters
// every frame; the crouch box and the power-up freeze read the state names and clip lengths.
public static partial class GameAnimations
{
    // Parameter names the character's controller writes.
    public const string Speed = "Speed", Jumped = "Jumped", JumpedVelocity = "JumpedVelocity", Crouch = "Crouch",
        WallJump = "WallJump", PowerUp = "PowerUp", BoostJump = "BoostJump";

    // State names; the crouch and fall names are the ones the game's code looks for.
    public const string PlayerIdle = "Player_Idle", PlayerRun = "Player_Run", PlayerJump = "Player_Jump",
        PlayerFall = "Player_Fall", PlayerLand = "Player_Land", PlayerCrouch = "Player_Crouch",
        PlayerWallSlide = "Player_WallSlide", PlayerPowerUpShield = "Player_PowerUpShield",
        PlayerPowerUpRewind = "Player_PowerUpRewind", PlayerBoostJump = "Player_BoostJump";

    /// <summary>The power-up poses last this long; the character stands frozen for the clip's length.</summary>
    public const float PowerUpPoseLength = 1f;

    /// <summary>Below this |speed| the character stands.</summary>
    private const float runThreshold = 0.1f;
    /// <summary>"JumpedVelocity" at or below this counts as falling.</summary>
    private const float fallThreshold = 0.001f;

    private static AnimatorController BuildPlayer(Art art)
    {
        // The ground and wall poses key the sprite upright too: a launch that lands (or meets a wall) passes through
        // the fall pose within one frame, before it is drawn, and would leave the character at the somersault's last angle.
        var idle = Frames("Player_Idle", 6f, art.Frames(SpriteNames.HeroIdle, SpriteNames.HeroIdleFrames))
            .Curve("", CurveProperty.Rotation, (0f, 0f)).Loop().Build();
        var run = Frames("Player_Run", 14f, art.Frames(SpriteNames.HeroRun, SpriteNames.HeroRunFrames))
            .Curve("", CurveProperty.Rotation, (0f, 0f)).Loop().Build();
        // A quick take-off squash, then the rising pose held.
        var jump = Timed("Player_Jump", 0.3f, (0f, art[SpriteNames.HeroJumpSquash]), (0.06f, art[SpriteNames.HeroJump]))
            .Curve("", CurveProperty.Rotation, (0f, 0f)).Build();
        // Rotation is keyed to 0 here: the boost-jump spin ends in this state (the code plays it directly).
        var fall = Timed("Player_Fall", 0.3f, (0f, art[SpriteNames.HeroFall]))
            .Curve("", CurveProperty.Rotation, (0f, 0f)).Build();
        var land = Timed("Player_Land", 0.1f, (0f, art[SpriteNames.HeroLandSquash]))
            .Curve("", CurveProperty.Rotation, (0f, 0f)).Build();
        var crouch = Timed("Player_Crouch", 0.3f, (0f, art[SpriteNames.HeroCrouch])).Curve("", CurveProperty.Rotation, (0f, 0f)).Build();
        var wallSlide = Timed("Player_WallSlide", 0.3f, (0f, art[SpriteNames.HeroWallSlide])).Curve("", CurveProperty.Rotation, (0f, 0f)).Build();
        var shield = PowerUpPose("Player_PowerUpShield", art, 0.55f, 0.95f, 1f);
        var rewind = PowerUpPose("Player_PowerUpRewind", art, 1f, 0.55f, 1f);
        // A forward somersault while boosting: the sprite turns once every 0.4 s about its centre.
        var boost = Timed("Player_BoostJump", 0.4f, (0f, art[SpriteNames.HeroJump]))
            .Curve("", CurveProperty.Rotation, (0f, 0f), (0.4f, -360f)).Loop().Build();

        return new AnimatorControllerBuilder(Player)
            .Float(Speed).Bool(Jumped).Float(JumpedVelocity).Bool(Crouch).Bool(WallJump).Int(PowerUp).Bool(BoostJump)
            .State(PlayerIdle, idle)
            .State(PlayerRun, run)
            .State(PlayerJump, jump)
            .State(PlayerFall, fall)
            .State(PlayerLand, land)
            .State(PlayerCrouch, crouch)
            .State(PlayerWallSlide, wallSlide)
            .State(PlayerPowerUpShield, shield)
            .State(PlayerPowerUpRewind, rewind)
            .State(PlayerBoostJump, boost)
            // The power-up poses cut in from anywhere and always play to their end (the code reads the length).
            .FromAny(PlayerPowerUpShield, t => t.Equal(PowerUp, 1))
            .FromAny(PlayerPowerUpRewind, t => t.Equal(PowerUp, 2))
            .FromAny(PlayerBoostJump, t => t.If(BoostJump))
            .Transition(PlayerPowerUpShield, PlayerIdle, t => t.ExitTime(1f))
            .Transition(PlayerPowerUpRewind, PlayerIdle, t => t.ExitTime(1f))
            .Transition(PlayerBoostJump, PlayerFall, t => t.IfNot(BoostJump))
            // On the ground.
            .Transition(PlayerIdle, PlayerJump, t => t.If(Jumped).Greater(JumpedVelocity, fallThreshold))
            .Transition(PlayerIdle, PlayerFall, t => t.If(Jumped))
            .Transition(PlayerIdle, PlayerCrouch, t => t.If(Crouch))
            .Transition(PlayerIdle, PlayerWallSlide, t => t.If(WallJump))
            .Transition(PlayerIdle, PlayerRun, t => t.Greater(Speed, runThreshold))
            .Transition(PlayerRun, PlayerJump, t => t.If(Jumped).Greater(JumpedVelocity, fallThreshold))
            .Transition(PlayerRun, PlayerFall, t => t.If(Jumped))
            .Transition(PlayerRun, PlayerCrouch, t => t.If(Crouch))
            .Transition(PlayerRun, PlayerWallSlide, t => t.If(WallJump))
            .Transition(PlayerRun, PlayerIdle, t => t.Less(Speed, runThreshold))
            .Transition(PlayerCrouch, PlayerFall, t => t.If(Jumped))
            .Transition(PlayerCrouch, PlayerIdle, t => t.IfNot(Crouch))
            // In the air.
            .Transition(PlayerJump, PlayerWallSlide, t => t.If(WallJump))
            .Transition(PlayerJump, PlayerRun, t => t.IfNot(Jumped).Greater(Speed, runThreshold))
            .Transition(PlayerJump, PlayerLand, t => t.IfNot(Jumped))
            .Transition(PlayerJump, PlayerFall, t => t.Less(JumpedVelocity, fallThreshold))
            .Transition(PlayerFall, PlayerWallSlide, t => t.If(WallJump))
            .Transition(PlayerFall, PlayerJump, t => t.If(Jumped).Greater(JumpedVelocity, fallThreshold))
            .Transition(PlayerFall, PlayerRun, t => t.IfNot(Jumped).Greater(Speed, runThreshold))
            .Transition(PlayerFall, PlayerLand, t => t.IfNot(Jumped))
            .Transition(PlayerLand, PlayerJump, t => t.If(Jumped).Greater(JumpedVelocity, fallThreshold))
            .Transition(PlayerLand, PlayerFall, t => t.If(Jumped))
            .Transition(PlayerLand, PlayerWallSlide, t => t.If(WallJump))
            .Transition(PlayerLand, PlayerCrouch, t => t.If(Crouch))
            .Transition(PlayerLand, PlayerRun, t => t.Greater(Speed, runThreshold))
            .Transition(PlayerLand, PlayerIdle, t => t.ExitTime(1f))
            // On a wall: the slide ends in a wall jump, a drop or a landing.
            .Transition(PlayerWallSlide, PlayerJump, t => t.IfNot(WallJump).If(Jumped).Greater(JumpedVelocity, fallThreshold))
            .Transition(PlayerWallSlide, PlayerFall, t => t.IfNot(WallJump).If(Jumped))
            .Transition(PlayerWallSlide, PlayerLand, t => t.IfNot(WallJump))
            .Build();
    }

    /// <summary>
    /// The power-up pose: the character gathers (squash), stretches up and settles, while the tint pulses
    /// towards (r, g, b) three times; every curve ends at its resting value, so nothing stays changed.
    /// </summary>
    private static AnimationClip PowerUpPose(string name, Art art, float r, float g, float b)
    {
        const float L = PowerUpPoseLength;
        var smooth = KeyInterpolation.Smooth;
        var builder = Timed(name, L, (0f, art[SpriteNames.HeroCrouch]), (0.15f, art[SpriteNames.HeroPowerUp]), (0.85f, art[SpriteNames.HeroIdle + "0"]))
            .Curve("", CurveProperty.ScaleX, smooth, (0f, 1f), (0.15f, 1.12f), (0.35f, 0.92f), (0.6f, 1.05f), (0.85f, 1f), (L, 1f))
            .Curve("", CurveProperty.ScaleY, smooth, (0f, 1f), (0.15f, 0.88f), (0.35f, 1.12f), (0.6f, 0.97f), (0.85f, 1f), (L, 1f));
        var pulse = new List<(float, float)>[3] { new(), new(), new() };
        float[] tint = [r, g, b];
        for (int k = 0; k < 3; k++)
        {
            pulse[k].Add((0f, 1f));
            for (int i = 0; i < 3; i++)
            {
                float t0 = 0.15f + i * 0.22f;
                pulse[k].Add((t0 + 0.11f, tint[k]));
                pulse[k].Add((t0 + 0.22f, 1f));
            }
            pulse[k].Add((L, 1f));
        }
        builder.Curve("", CurveProperty.ColorR, smooth, pulse[0].ToArray())
               .Curve("", CurveProperty.ColorG, smooth, pulse[1].ToArray())
               .Curve("", CurveProperty.ColorB, smooth, pulse[2].ToArray());
        return builder.Build();
    }
}
