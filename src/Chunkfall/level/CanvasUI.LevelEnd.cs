using System.Collections;
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Services;
using Chunkfall.Engine.UI;

namespace Chunkfall.Level;

// The level's end and results, the second-chance offer, pause, fades, cinematic bars, tutorials and
// the level's analytics.
public partial class CanvasUI
{
    /// <summary>The prompt cut-scene dialogs show to ask for a touch.</summary>
    public GameObject? dialogTouchToContinue;
    /// <summary>Full-screen image used for fades.</summary>
    public Image? TransitionScreen;
    /// <summary>The results panel, carrying EndGameMenu.</summary>
    public GameObject? endGameMenu;
    /// <summary>The second-chance window; its child 0 carries OpenCloseWindow.</summary>
    public GameObject? secondChanceMenu;
    /// <summary>Tutorial pop-ups, one child per tutorial number.</summary>
    public Transform? tutorialsParent;
    /// <summary>The pause menu; its child 0 has a sound.</summary>
    public GameObject? pauseMenu;
    public RectTransform? blackBarBottom;
    public RectTransform? blackBarTop;
    /// <summary>Loading overlay, activated when the HUD is created.</summary>
    public GameObject? loadingScreen;
    /// <summary>Everything showHideHUDObjects shows and hides.</summary>
    public GameObject?[] HUDObjects = Array.Empty<GameObject?>();
    public GameObject? powerUpTutorial;
    /// <summary>Sources found at the last pause or level end.</summary>
    [NonSerializedState] public AudioSource[] allAudioSources = Array.Empty<AudioSource>();
    /// <summary>The pause menu is open.</summary>
    [NonSerializedState] public bool isPaused;

    public void showEndGameMenu() => throw new NotImplementedException();
    public void showSecondChanceMenu(bool enable) => throw new NotImplementedException();
    public void showRewardedAdd() => throw new NotImplementedException();
    public void shouldGivePlayerSecondChance(ShowResult result) => throw new NotImplementedException();
    public void pauseGame() => throw new NotImplementedException();
    public void respawnBlackScreen(float durationPerFade, float waitBetween) => throw new NotImplementedException();
    public void transitionToWhiteScreen(float durationPerFade1, float durationPerFade2, float waitBetween) => throw new NotImplementedException();
    public IEnumerator alphaSequence(ColorF color, float durationPerFade1, float durationPerFade2, float waitBetween) => throw new NotImplementedException();
    public void showHideBlackBars(bool show, bool withAnim) => throw new NotImplementedException();
    public void showTutorial(int num) => throw new NotImplementedException();
    public void sendCheckPointInfo(int checkPointNumber) => throw new NotImplementedException();
}
