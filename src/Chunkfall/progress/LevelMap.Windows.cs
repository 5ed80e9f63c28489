using System.Collections;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.UI;

namespace Chunkfall.Progress;

// One window at a time on the map: a tip or a free-reward offer waits while a level menu or another window
// is up, and level buttons are not taken while a tip or an offer is up. And a level is sold or opened only
// once its scene exists in the game's catalogue (levels are added as they are built): until then the buy
// menu says the next level is coming soon, and a won level's unlock waits in the record.
public partial class LevelMap
{
    /// <summary>The buy menu's line above the buy buttons.</summary>
    public Text? nextLevelLabel;

    private string? nextLevelLabelText;

    /// <summary>The open level menu is shown (or still popping in or out).</summary>
    public bool isLevelMenuUp => activePlayMenu.Exists() && activePlayMenu!.GameObject.ActiveInHierarchy && activePlayMenu.LocalScale.X > 0f;

    /// <summary>A tip or a free-reward offer is up.</summary>
    public bool isWindowUp
    {
        get
        {
            if (shown(freeCoinsMenu) || shown(freeGemsMenu)) return true;
            if (tipsParent.Exists())
                for (int i = 0; i < tipsParent!.ChildCount; i++)
                    if (tipsParent.GetChild(i).GameObject.ActiveInHierarchy) return true;
            return false;
        }
    }

    private static bool shown(GameObject? o) => o.Exists() && o!.ActiveInHierarchy;

    /// <summary>Holds a window that is about to open until the map is free for it.</summary>
    private IEnumerator waitForFreeMap()
    {
        while (isLevelMenuUp || isWindowUp || !inputActive) yield return null;
    }

    /// <summary>Level <paramref name="level"/> has a scene in the game's catalogue.</summary>
    public bool levelExists(int level) => level >= 1 && level <= levelCount && Runtime.SceneRegistry.Has(level + 1);

    /// <summary>The level after the highest open one can be sold or opened: it is on the map and has a scene.</summary>
    public bool canOpenNextLevel => unlockedLevels < levelCount && levelExists(unlockedLevels + 1);

    /// <summary>The buy menu's line says what the buttons would open, or why they cannot.</summary>
    private void showNextLevelLine()
    {
        if (!nextLevelLabel.Exists()) return;
        nextLevelLabelText ??= nextLevelLabel!.Value;
        nextLevelLabel!.Value = canOpenNextLevel ? nextLevelLabelText : $"LEVEL {unlockedLevels + 1} IS COMING SOON";
    }

    /// <summary>The balances changed: an open buy menu follows them at once.</summary>
    private void balanceChanged()
    {
        if (activePlayMenu.Exists() && activePlayMenu == playAndbuyLevelMenu && activeLevel == unlockedLevels && !buying)
            setBuyButtons();
    }

    /// <summary>True from a purchase until its level has opened: the sold buttons stay off meanwhile.</summary>
    private bool buying;

    // ------------------------------------------------------------------ keys and pad

    /// <summary>Esc or pad B on the map itself (no window or menu up): back to the main menu.</summary>
    public void goBack()
    {
        if (!inputActive || !loadingScreen.Exists()) return;
        loadingScreen!.GameObject.SetActive(true);
        loadingScreen.loadScene(0);
    }

    /// <summary>The keyboard or pad focus moved to a level button: the strip scrolls it into view.</summary>
    public void focusLevel(Selectable element)
    {
        var g = element.Transform.Parent;
        if (g == null || g.Parent != buttonsAndDotsParent) return;
        StopRoutine(focusScroll);
        focusScroll = StartRoutine(moveAutomatic(g, 900f, 0f, false, true));
    }

    private Routine? focusScroll;

    /// <summary>The keys start on the level the map shows.</summary>
    private void focusStartLevel()
    {
        if (GameObject.GetComponent<FocusScope>() is not { } scope) return;
        var g = group(lastPlayedLevel);
        if (g != null && buttonOf(g)?.GameObject.GetComponent<Button>() is { } b) scope.first = b;
    }
}
