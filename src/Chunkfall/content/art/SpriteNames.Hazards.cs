namespace Chunkfall.Content.Art;

// The big laser, switches, the drill and flame robots' gear, the wrecking ball, the spinning frames and the HUD clock.
public static partial class SpriteNames
{
    public const string LaserBeamBig = "laser_beam_big";       // sliced, stretched upwards
    public const string LaserGlowRound = "laser_glow_round";   // additive, at the big laser's ends
    public const string SwitchUp = "switch_up", SwitchHalf = "switch_half", SwitchDown = "switch_down";
    public const string DrillBit = "drill_bit_";               // 2 frames of its grooves turning
    public const int DrillBitFrames = 2;
    public const string WarningSign = "warning_sign";
    public const string FireNozzle = "fire_nozzle";
    public const string FlamePuff = "flame_puff";
    public const string WreckingBallSprite = "wrecking_ball";
    public const string WreckingChain = "wrecking_chain";      // tiles downwards from the pivot
    public const string WreckingBase = "wrecking_base";
    public const string SpikeFrame = "spike_frame";
    public const string SpinnerBlade = "spinner_blade";
    public const string ClockFace = "clock_face";
    public const string ClockHand = "clock_hand";              // pointing up, on a canvas centred on the face's middle
    public const string ClockBar = "clock_bar";                // white, sliced sideways; tinted by the clock

    private static IEnumerable<string> HazardNames()
    {
        var all = new List<string>();
        all.AddRange([LaserBeamBig, LaserGlowRound, SwitchUp, SwitchHalf, SwitchDown]);
        all.AddRange(Frames(DrillBit, DrillBitFrames));
        all.AddRange([WarningSign, FireNozzle, FlamePuff, WreckingBallSprite, WreckingChain, WreckingBase, SpikeFrame, SpinnerBlade, ClockFace]);
        all.AddRange([ClockHand, ClockBar]);
        return all;
    }
}
