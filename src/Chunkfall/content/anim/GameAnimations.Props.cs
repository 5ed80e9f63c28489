using Chunkfall.Content.Art;
using Chunkfall.Engine.Animation;

namespace Chunkfall.Content.Anim;

// Coins, hearts and power-up icons of the HUD, flags, the trampoline and the explosions.
public static partial class GameAnimations
{
    public const string Raise = "Raise";

    public const string CoinSpinGold = "Coin_Gold_Spin", CoinSpinSilver = "Coin_Silver_Spin";
    public const string HeartBreak = "Heart_Break";
    public const string IconVanish = "Icon_Vanish";
    public const string FlagDown = "Flag_Down", FlagRaise = "Flag_Raise", FlagUp = "Flag_Up";
    /// <summary>The state the trampoline's code plays (restarting it) on every landing.</summary>
    public const string TrampolineBounce = "Trampoline";
    public const string TrampolineIdle = "Trampoline_Idle";
    public const string ExplosionBurst = "Explosion_Burst";

    /// <summary>One turn of a coin.</summary>
    public const float CoinSpinLength = 0.5f;
    /// <summary>A heart breaks in this time; the HUD removes it then.</summary>
    public const float HeartBreakLength = 0.3f;
    /// <summary>A power-up icon vanishes in this time; the HUD destroys it 0.03 s before the end.</summary>
    public const float IconVanishLength = 0.3f;
    public const float FlagRaiseLength = 0.4f;
    /// <summary>One loop of a raised flag's wave.</summary>
    public const float FlagWaveLength = 0.8f;
    public const float TrampolineBounceLength = 0.35f;

    private static AnimatorController BuildCoin(Art art, string name, string prefix)
    {
        var frames = art.Frames(prefix, SpriteNames.CoinFrames);
        var spin = Frames(name + "_Spin", frames.Length / CoinSpinLength, frames).Loop().Build();
        return new AnimatorControllerBuilder(name).State(name + "_Spin", spin).Build();
    }

    /// <summary>Whole at time 0 (the HUD freezes it there), then cracks and falls apart.</summary>
    private static AnimatorController BuildHeart(Art art)
    {
        var broken = art.Frames(SpriteNames.HeartBreak, SpriteNames.HeartBreakFrames);
        float step = HeartBreakLength / (broken.Length + 1);
        var keys = new (float, Engine.Rendering.Raster.Sprite)[broken.Length + 1];
        keys[0] = (0f, art[SpriteNames.Heart]);
        for (int i = 0; i < broken.Length; i++) keys[i + 1] = ((i + 1) * step, broken[i]);
        var clip = Timed(HeartBreak, HeartBreakLength, keys)
            .Curve("", CurveProperty.Alpha, (0f, 1f), (HeartBreakLength * 0.6f, 1f), (HeartBreakLength, 0f))
            .Build();
        return new AnimatorControllerBuilder(Heart).State(HeartBreak, clip).Build();
    }

    /// <summary>A star on the map that swells, brightens and dims for ever; the map gives each its own speed.</summary>
    private static AnimatorController BuildTwinkle()
    {
        const float length = 1.6f;
        var clip = new AnimationClipBuilder(Twinkle + "_Loop").Length(length).Loop()
            .Curve("", CurveProperty.ScaleX, KeyInterpolation.Smooth, (0f, 0.45f), (length * 0.5f, 1.1f), (length, 0.45f))
            .Curve("", CurveProperty.ScaleY, KeyInterpolation.Smooth, (0f, 0.45f), (length * 0.5f, 1.1f), (length, 0.45f))
            .Curve("", CurveProperty.Alpha, KeyInterpolation.Smooth, (0f, 0.25f), (length * 0.5f, 1f), (length, 0.25f))
            .Build();
        return new AnimatorControllerBuilder(Twinkle).State(Twinkle + "_Loop", clip).Build();
    }

    /// <summary>Frozen whole at time 0; released, it swells and fades away.</summary>
    private static AnimatorController BuildPowerUpIcon(string name)
    {
        var clip = new AnimationClipBuilder(name + "_Vanish").Length(IconVanishLength)
            .Curve("", CurveProperty.ScaleX, KeyInterpolation.Smooth, (0f, 1f), (0.1f, 1.25f), (IconVanishLength, 0.2f))
            .Curve("", CurveProperty.ScaleY, KeyInterpolation.Smooth, (0f, 1f), (0.1f, 1.25f), (IconVanishLength, 0.2f))
            .Curve("", CurveProperty.Alpha, (0f, 1f), (0.1f, 1f), (IconVanishLength, 0f))
            .Build();
        return new AnimatorControllerBuilder(name).State(IconVanish, clip).Build();
    }

    private static AnimatorController BuildCheckpointFlag(Art art)
    {
        var down = Timed("Checkpoint_Down", 0.5f, (0f, art[SpriteNames.CheckpointLowered])).Build();
        var raising = art.Frames(SpriteNames.CheckpointRaising, SpriteNames.CheckpointRaisingFrames);
        var raise = Frames("Checkpoint_Raise", raising.Length / FlagRaiseLength, raising).Build();
        var waving = art.Frames(SpriteNames.CheckpointRaised, SpriteNames.CheckpointRaisedFrames);
        var wave = Frames("Checkpoint_Wave", waving.Length / FlagWaveLength, waving).Loop().Build();
        return FlagController(CheckpointFlag, down, raise, wave);
    }

    /// <summary>The chequered flag waves slowly until reached, then flutters hard with a golden flash.</summary>
    private static AnimatorController BuildFinishFlag(Art art)
    {
        var frames = art.Frames(SpriteNames.FinishFlag, SpriteNames.FinishFlagFrames);
        var down = Frames("Finish_Down", frames.Length / (FlagWaveLength * 2f), frames).Loop().Build();
        // Reached: the whole wave runs through in the raise's time, then waving carries on from its end.
        var raise = Frames("Finish_Raise", frames.Length / FlagRaiseLength, frames)
            .Curve("", CurveProperty.ColorB, KeyInterpolation.Smooth, (0f, 1f), (0.15f, 0.45f), (FlagRaiseLength, 1f))
            .Build();
        var wave = Frames("Finish_Wave", frames.Length / FlagWaveLength, frames).Loop().Build();
        return FlagController(FinishFlag, down, raise, wave);
    }

    private static AnimatorController FlagController(string name, AnimationClip down, AnimationClip raise, AnimationClip wave)
        => new AnimatorControllerBuilder(name)
            .Bool(Raise)
            .State(FlagDown, down)
            .State(FlagRaise, raise)
            .State(FlagUp, wave)
            .Transition(FlagDown, FlagRaise, t => t.If(Raise))
            .Transition(FlagRaise, FlagUp, t => t.ExitTime(1f))
            .Build();

    private static AnimatorController BuildTrampoline(Art art)
    {
        var idle = Timed("Trampoline_Rest", 0.5f, (0f, art[SpriteNames.TrampolineIdle])).Build();
        var bounce = art.Frames(SpriteNames.TrampolineBounce, SpriteNames.TrampolineBounceFrames);
        // Squashed at once, then the spring throws up and settles back to rest.
        var clip = Timed("Trampoline_Bounce", TrampolineBounceLength,
            (0f, bounce[0]), (0.07f, bounce[1]), (0.19f, bounce[2]), (0.28f, art[SpriteNames.TrampolineIdle])).Build();
        return new AnimatorControllerBuilder(Trampoline)
            .State(TrampolineIdle, idle)
            .State(TrampolineBounce, clip)
            .Transition(TrampolineBounce, TrampolineIdle, t => t.ExitTime(1f))
            .Build();
    }

    private static AnimatorController BuildExplosion(Art art, string name, float length)
    {
        var frames = art.Frames(SpriteNames.Explosion, SpriteNames.ExplosionFrames);
        var clip = Frames(name + "_Burst", frames.Length / length, frames).Build();
        return new AnimatorControllerBuilder(name).State(ExplosionBurst, clip).Build();
    }
}
