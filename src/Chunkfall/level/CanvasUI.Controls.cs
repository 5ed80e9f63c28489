using Chunkfall.Engine.Core;
using Chunkfall.Engine.Storage;
using Chunkfall.Engine.UI;
using Chunkfall.Player;

namespace Chunkfall.Level;

// The pause menu's choice between the joystick and the arrow buttons. It is stored like the settings
// screen's choice ("isJoystick" 1 for the arrows), so the next level and the next run start with it, and
// the toggle shows the scheme the level started with.
public partial class CanvasUI
{
    /// <summary>The pause menu's arrows toggle, shown on when the arrow buttons are in use.</summary>
    public Toggle? pauseArrowsToggle;

    private void showControlChoice(bool arrows)
    {
        if (pauseArrowsToggle.Exists()) pauseArrowsToggle!.SetIsOnWithoutNotify(arrows);
    }

    private static void storeControlChoice(bool arrows) => Prefs.SetInt(Controls.isJoystickKey, arrows ? 1 : 0);

    /// <summary>
    /// A window of its own is up: the results, the second chance, a tutorial or a dialog waiting for a tap.
    /// The pause menu never opens over one (it would stop their clocks and hide their buttons).
    /// </summary>
    public bool isWindowUp
    {
        get
        {
            if (shown(endGameMenu) || shown(secondChanceMenu) || shown(powerUpTutorial) || shown(dialogTouchToContinue)) return true;
            if (tutorialsParent.Exists())
                for (int i = 0; i < tutorialsParent!.ChildCount; i++)
                    if (tutorialsParent.GetChild(i).GameObject.ActiveInHierarchy) return true;
            return Frontend.DialogTimeline.instance is { } dialog && dialog.Exists() && dialog.isLooping;
        }
    }

    private static bool shown(GameObject? o) => o.Exists() && o!.ActiveInHierarchy;
}
