using Chunkfall.Engine.Animation;

namespace Chunkfall.Content.Anim;

// The player's ship: the shield rising round it, and the muzzle flash of each shot.
public static partial class GameAnimations
{
    public const string PlayerShip = "PlayerShip";
    public const string Muzzle = "Muzzle";
    public const string ShipIdle = "Ship_Idle";
    public const string ShipShieldRaise = "Ship_ShieldRaise";
    public const string MuzzleOff = "Muzzle_Off";
    public const string MuzzleFlash = "Muzzle_Flash";
    /// <summary>How long the shield takes to rise (the ship cannot be touched meanwhile).</summary>
    public const float ShieldRaiseLength = 0.8f;
    public const float MuzzleFlashLength = 0.1f;

    /// <summary>The ship's own sprite is swapped by its code for the tilt, so these clips key only the shield
    /// bubble child ("Shield", drawn 1.1 × 0.7): it pops out from nothing, overshoots and settles.</summary>
    private static AnimatorController BuildPlayerShip()
    {
        var idle = new AnimationClipBuilder(ShipIdle).Length(0.5f).Loop()
            .Curve("Shield", CurveProperty.ScaleX, (0f, 1.1f)).Curve("Shield", CurveProperty.ScaleY, (0f, 0.7f)).Build();
        var raise = new AnimationClipBuilder(ShipShieldRaise).Length(ShieldRaiseLength)
            .Curve("Shield", CurveProperty.ScaleX, KeyInterpolation.Smooth, (0f, 0f), (0.5f, 1.3f), (ShieldRaiseLength, 1.1f))
            .Curve("Shield", CurveProperty.ScaleY, KeyInterpolation.Smooth, (0f, 0f), (0.5f, 0.85f), (ShieldRaiseLength, 0.7f))
            .Build();
        return new AnimatorControllerBuilder(PlayerShip)
            .Bool("Shield")
            .State(ShipIdle, idle)
            .State(ShipShieldRaise, raise)
            .Transition(ShipIdle, ShipShieldRaise, t => t.If("Shield"))
            .Transition(ShipShieldRaise, ShipIdle, t => t.ExitTime(1f))
            .Build();
    }

    /// <summary>The flash child ("Flash") lights for a tenth of a second at each shot.</summary>
    private static AnimatorController BuildMuzzle()
    {
        var off = new AnimationClipBuilder(MuzzleOff).Length(0.1f).Loop().Curve("Flash", CurveProperty.Alpha, (0f, 0f)).Build();
        var flash = new AnimationClipBuilder(MuzzleFlash).Length(MuzzleFlashLength)
            .Curve("Flash", CurveProperty.Alpha, (0f, 1f), (MuzzleFlashLength, 0f))
            .Curve("Flash", CurveProperty.ScaleX, (0f, 0.6f), (MuzzleFlashLength, 1.1f))
            .Curve("Flash", CurveProperty.ScaleY, (0f, 0.6f), (MuzzleFlashLength, 1.1f))
            .Build();
        return new AnimatorControllerBuilder(Muzzle)
            .Bool("Shoot")
            .State(MuzzleOff, off)
            .State(MuzzleFlash, flash)
            .Transition(MuzzleOff, MuzzleFlash, t => t.If("Shoot"))
            .Transition(MuzzleFlash, MuzzleOff, t => t.ExitTime(1f))
            .Build();
    }
}
