using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Services;
using Chunkfall.Player;
using Chunkfall.Progress;

namespace Chunkfall.Level;

// What the HUD asks of the player, the results panel, the advert and music managers and the joystick.
// The player is the platform character or, in ship levels, the ship (CanvasUI.Ship.cs), which answers the
// same questions: its lives, its finish, its shield instead of the character's power-ups, its second chance.
public partial class CanvasUI
{
    private PlayerController? character => player.Exists() ? player!.GetComponent<PlayerController>() : null;

    /// <summary>The player is the platform character.</summary>
    private bool isCharacter => character != null;

    private int playerLifes
    {
        get => character?.lifes ?? ship?.lifes ?? 0;
        set { if (character is { } c) c.lifes = value; else if (ship is { } s) s.lifes = value; }
    }

    private bool playerFinished => character?.finished ?? ship?.finished ?? false;

    private bool playerAirborne => character?.jumped ?? false;

    /// <summary>Starts the player's own side of a power-up on the player, so it ends with it.</summary>
    private Routine? startPlayerPowerUp(bool activate, bool shield)
    {
        var c = character;
        if (c == null) return startShipPowerUp(activate, shield);
        if (!c.GameObject.ActiveInHierarchy) return null;
        return c.StartRoutine(c.activatePowerUp(activate, shield));
    }

    private void playerGiveSecondChance()
    {
        if (character is { } c) c.giveSecondChance();
        else ship?.giveSecondChance();
    }

    private void resetJoystickControl()
    {
        if (joystick.Exists()) joystick!.resetJoystick();
    }

    private EndGameMenu? resultsPanel => endGameMenu.Exists() ? endGameMenu!.GetComponent<EndGameMenu>() : null;

    /// <summary>The results panel is up (its tally counts gold five times and plays its coin sound).</summary>
    private bool resultsShown => endGameMenu.Exists() && endGameMenu!.ActiveInHierarchy;

    private AudioSource? resultsCoinSound => resultsPanel?.coinCollectMenuSound;

    private void showResultsPanel(bool won, int coins, int lives, int startLives, int bonus, int total)
    {
        var panel = resultsPanel;
        if (panel == null) return;
        panel.levelCompleted = won;
        panel.setValues(coins, lives, startLives, bonus, total);
    }

    private void requestRewardedAdvert(Action<ShowResult> callback)
    {
        if (AdManager.instance.Exists()) AdManager.instance!.showRewardedAdd(callback);
    }

    private void playAdvertRewardSound()
    {
        if (AdManager.instance.Exists()) AdManager.instance!.playRewardSound();
    }

    private AudioSource? musicSource => MusicManager.instance.Exists() && MusicManager.instance!.source.Exists()
        ? MusicManager.instance.source
        : null;

    private void fadeMusic(float volume, float duration)
    {
        if (MusicManager.instance.Exists()) MusicManager.instance!.fadeCurrentSound(volume, duration);
    }
}
