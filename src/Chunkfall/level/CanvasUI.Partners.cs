using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Services;
using Chunkfall.Player;

namespace Chunkfall.Level;

// What the HUD asks of the player, the results panel, the advert and music managers and the joystick.
// The ship levels' player answers here too once it exists.
public partial class CanvasUI
{
    private PlayerController? character => player.Exists() ? player!.GetComponent<PlayerController>() : null;

    /// <summary>The player is the platform character.</summary>
    private bool isCharacter => character != null;

    /// <summary>The player is the ship (ship levels).</summary>
    private bool isShip => false;

    private int playerLifes
    {
        get => character?.lifes ?? 0;
        set { if (character is { } c) c.lifes = value; }
    }

    private bool playerFinished => character?.finished ?? false;

    private bool playerAirborne => character?.jumped ?? false;

    /// <summary>Starts the player's own side of a power-up on the player, so it ends with it.</summary>
    private Routine? startPlayerPowerUp(bool activate, bool shield)
    {
        var c = character;
        if (c == null || !c.GameObject.ActiveInHierarchy) return null;
        return c.StartRoutine(c.activatePowerUp(activate, shield));
    }

    private void playerGiveSecondChance() => character?.giveSecondChance();

    private void resetJoystickControl()
    {
        if (joystick.Exists()) joystick!.resetJoystick();
    }

    private bool resultsShown => endGameMenu.Exists() && endGameMenu!.ActiveInHierarchy;
    private AudioSource? resultsCoinSound => null;
    private void showResultsPanel(bool won, int coins, int lives, int startLives, int bonus, int total) { }

    private void requestRewardedAdvert(Action<ShowResult> callback) { }
    private AudioSource? advertRewardSound => null;

    private AudioSource? musicSource => null;
    private void fadeMusic(float volume, float duration) { }
}
