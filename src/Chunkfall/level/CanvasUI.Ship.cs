using Chunkfall.Engine.Core;
using Chunkfall.Ship;

namespace Chunkfall.Level;

// The ship as the HUD's player: its shield is the shield button's power-up, it has no rewind.
public partial class CanvasUI
{
    private MainShipController? ship => player.Exists() ? player!.GetComponent<MainShipController>() : null;

    /// <summary>The player is the ship of a ship level.</summary>
    private bool isShip => ship != null;

    private Routine? startShipPowerUp(bool activate, bool shield)
    {
        var s = ship;
        if (s == null || !shield || !s.GameObject.ActiveInHierarchy) return null;
        return s.StartRoutine(s.activateShield(activate));
    }
}
