using System.Collections;
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Services;
using Chunkfall.Engine.UI;
using Chunkfall.Progress;
using Chunkfall.Tween;
using Microsoft.Xna.Framework;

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
    [NonSerializedState] public readonly List<AudioSource> allAudioSources = new();
    // The sources a level end or a pause looks through, kept with the list above: neither makes a list in play.
    private readonly List<AudioSource> foundSources = new();
    /// <summary>The pause menu is open.</summary>
    [NonSerializedState] public bool isPaused;

    /// <summary>Levels up to this one offer a second chance after the first death.</summary>
    public const int lastLevelWithSecondChance = 36;

    private bool didShowEndGameMenu;
    private bool didGiveSecondChance;
    private Routine? barTopMove, barBottomMove, fade;

    // ------------------------------------------------------------------ end of level

    /// <summary>Hides the HUD, quietens the scene and shows the results after 1 s. Only the first call counts.</summary>
    public void showEndGameMenu()
    {
        // A second call would pay the level's coins twice.
        if (didShowEndGameMenu) return;
        didShowEndGameMenu = true;

        showHideHUDObjects(false);
        resultsAfterPause.Restart(this);

        var music = musicSource;
        Runtime.FindAll(foundSources);
        allAudioSources.Clear();
        foreach (var s in foundSources)
        {
            if (s == music || isPartOfHud(s)) continue;
            s.Volume *= 0.5f;
            allAudioSources.Add(s);
        }
        foundSources.Clear();
        if (music != null) fadeMusic(music.Volume * 0.5f, 0.5f);
    }

    /// <summary>Room for the level's sources, taken while it loads, and the results' kept body made ahead.</summary>
    private void prepareLevelEnd()
    {
        resultsAfterPause.Prepare(this);
        Runtime.FindAll(foundSources);
        // Copies made ready later in the load (pools) bring sources of their own: room for as many again.
        int room = Math.Max(64, foundSources.Count * 2);
        foundSources.Clear();
        if (foundSources.Capacity < room) foundSources.Capacity = room;
        if (allAudioSources.Capacity < room) allAudioSources.Capacity = room;
    }

    // The results open a second after the level's end: a kept body, so the end makes no routine.
    private readonly ResultsAfterPause resultsAfterPause = new();

    private sealed class ResultsAfterPause : RoutineBody
    {
        public override bool MoveNext()
        {
            if (Step == 0) return Yield(Wait.Seconds(1f), 1);
            ((CanvasUI)Routine!.Owner).results();
            return false;
        }
    }

    private bool isPartOfHud(Component c)
    {
        for (var t = c.Transform; t != null; t = t.Parent) if (t == Transform) return true;
        return false;
    }

    /// <summary>The win bonus: 20 more every five levels.</summary>
    public static int winBonus(int level, bool won) => won ? level / 5 * 20 + 20 : 0;

    /// <summary>The level's total: up to 25 for the lives kept, the bonus and the coins collected.</summary>
    public static int levelTotal(int lives, int startLifes, int bonus, int coins)
    {
        int livesPart = startLifes > 0 ? (int)((float)lives / startLifes * 25f) : 0;
        return livesPart + bonus + coins;
    }

    private void results()
    {
        // Coins still flying to the counter belong to the level: count them now, or they would land as tally
        // coins (gold × 5) after the total was paid and show more than was saved.
        countCoinsInFlight();
        bool won = playerFinished;
        int lives = playerLifes;
        int bonus = winBonus(level, won);
        int total = levelTotal(lives, startLifes, bonus, coinsCount);
        int collected = coinsCount;

        if (endGameMenu != null) endGameMenu.SetActive(true);
        showResultsPanel(won, collected, lives, startLifes, bonus, total);

        var record = SaveSystem.playerData;
        if (won && record.unlockedLevels == level) record.unlockNextLevel = true;

        // The counter now shows the balance, and the results' coins fly into it.
        coinsCount = record.coins;
        if (coinScore.Exists()) coinScore!.Value = coinsCount.ToString();
        record.coins = RecordBounds.addCoins(record.coins, total);
        SaveSystem.savePlayer();

        var data = new Dictionary<string, object?>
        {
            ["startLifes"] = startLifes,
            ["endLifes"] = lives,
            ["levelDuration"] = levelSecondsElapsed,
        };
        if (won) analytics?.LevelComplete(level, data);
        else analytics?.LevelFail(level, data);
    }

    // ------------------------------------------------------------------ second chance

    public void showSecondChanceMenu(bool enable)
    {
        if (enable) StartRoutine(openSecondChance());
        else
        {
            Time.TimeScale = 1f;
            window?.scaleZero();
            StartRoutine(hideSecondChanceLater());
        }
    }

    private OpenCloseWindow? window => secondChanceMenu.Exists() && secondChanceMenu!.Transform.ChildCount > 0
        ? secondChanceMenu.Transform.GetChild(0).GameObject.GetComponent<OpenCloseWindow>()
        : null;

    private IEnumerator openSecondChance()
    {
        // Real time: the offer also comes up while the game stands still.
        yield return Wait.RealSeconds(0.7f);
        if (!secondChanceMenu.Exists()) yield break;
        secondChanceMenu!.SetActive(true);
        window?.scaleUp();
        secondChanceMenu.GetComponent<AudioSource>()?.Play();
    }

    private IEnumerator hideSecondChanceLater()
    {
        yield return Wait.RealSeconds(0.3f);
        if (secondChanceMenu.Exists()) secondChanceMenu!.SetActive(false);
    }

    /// <summary>The window's advert button: a rewarded advert decides.</summary>
    public void showRewardedAdd() => requestRewardedAdvert(shouldGivePlayerSecondChance);

    /// <summary>Only an advert watched to its end brings the player back, once per level.</summary>
    public void shouldGivePlayerSecondChance(ShowResult result)
    {
        if (result != ShowResult.Finished || didGiveSecondChance) return;
        didGiveSecondChance = true;
        playAdvertRewardSound();
        StartRoutine(giveSecondChance());
    }

    private IEnumerator giveSecondChance()
    {
        showSecondChanceMenu(false);
        yield return Wait.Seconds(0.3f);
        playerGiveSecondChance();
    }

    // ------------------------------------------------------------------ pause

    /// <summary>
    /// Opens or closes the pause menu: the game and every playing sound stand still meanwhile. It does not
    /// open over another window (<see cref="isWindowUp"/>).
    /// </summary>
    public void pauseGame()
    {
        if (!isPaused && isWindowUp) return;
        if (!isPaused)
        {
            if (pauseMenu != null) pauseMenu.SetActive(true);
            Time.TimeScale = 0f;
            // Only what is playing is held, so resuming does not start sounds that had stopped or were paused by their owners.
            Runtime.FindAll(foundSources);
            allAudioSources.Clear();
            foreach (var s in foundSources)
            {
                if (!s.IsPlaying) continue;
                s.Pause();
                allAudioSources.Add(s);
            }
            foundSources.Clear();
            if (pauseMenu.Exists() && pauseMenu!.Transform.ChildCount > 0)
                pauseMenu.Transform.GetChild(0).GameObject.GetComponent<AudioSource>()?.Play();
        }
        else
        {
            if (pauseMenu != null) pauseMenu.SetActive(false);
            Time.TimeScale = 1f;
            foreach (var s in allAudioSources) if (s.Exists() && s.IsPaused) s.Resume();
        }
        isPaused = !isPaused;
    }

    // ------------------------------------------------------------------ fades and bars

    /// <summary>Fades the transition image in to <paramref name="color"/> and out again, in real time.</summary>
    public IEnumerator alphaSequence(ColorF color, float durationPerFade1, float durationPerFade2, float waitBetween)
    {
        if (!TransitionScreen.Exists()) yield break;
        var image = TransitionScreen!;
        var clear = new ColorF(0f, 0f, 0f, 0f);
        image.Color = clear;
        image.GameObject.SetActive(true);
        yield return inline(Actions.colorTo(image, color, durationPerFade1));
        if (waitBetween > 0f) yield return Wait.RealSeconds(waitBetween);
        yield return inline(Actions.colorTo(image, clear, durationPerFade2));
        if (image.Exists()) image.GameObject.SetActive(false);
    }

    /// <summary>Black over the screen and away again (respawns); a new fade replaces one still running.</summary>
    public Routine respawnBlackScreen(float durationPerFade, float waitBetween)
        => startFade(new ColorF(0f, 0f, 0f, 1f), durationPerFade, durationPerFade, waitBetween);

    public Routine transitionToWhiteScreen(float durationPerFade1, float durationPerFade2, float waitBetween)
        => startFade(new ColorF(1f, 1f, 1f, 1f), durationPerFade1, durationPerFade2, waitBetween);

    private Routine startFade(ColorF color, float d1, float d2, float w)
    {
        StopRoutine(fade);
        fade = StartRoutine(alphaSequence(color, d1, d2, w));
        return fade;
    }

    /// <summary>Slides the cinematic bars in or out (1 s with animation, at once without).</summary>
    public void showHideBlackBars(bool show, bool withAnim)
    {
        var parent = (blackBarTop ?? blackBarBottom)?.Parent;
        parent?.GameObject.SetActive(true);
        StopRoutine(barTopMove);
        StopRoutine(barBottomMove);
        barTopMove = barBottomMove = null;
        var top = show ? Vector2.Zero : new Vector2(0f, 100f);
        var bottom = show ? Vector2.Zero : new Vector2(0f, -100f);
        if (withAnim)
        {
            if (blackBarTop.Exists()) barTopMove = StartRoutine(Actions.moveRectBottomTop(blackBarTop!, top, 1f));
            if (blackBarBottom.Exists()) barBottomMove = StartRoutine(Actions.moveRectBottomTop(blackBarBottom!, bottom, 1f));
        }
        else
        {
            if (blackBarTop.Exists()) { blackBarTop!.OffsetMin = top; blackBarTop.OffsetMax = top; }
            if (blackBarBottom.Exists()) { blackBarBottom!.OffsetMin = bottom; blackBarBottom.OffsetMax = bottom; }
        }
    }

    // ------------------------------------------------------------------ tutorials and analytics

    /// <summary>
    /// Shows tutorial overlay <paramref name="num"/>. Showing is all the HUD does: the overlay itself pauses
    /// the game and pages through on taps (the tutorial overlays' own work).
    /// </summary>
    public void showTutorial(int num)
    {
        if (!tutorialsParent.Exists() || num < 0 || num >= tutorialsParent!.ChildCount) return;
        tutorialsParent.GetChild(num).GameObject.SetActive(true);
    }

    public void sendCheckPointInfo(int checkPointNumber)
    {
        if (analytics == null) return;
        // One kept payload, its numbers boxed once each: a checkpoint in play allocates nothing.
        checkPointPayload["level"] = Boxed(level);
        checkPointPayload["checkPointNumber"] = Boxed(checkPointNumber);
        analytics.Custom("checkPoints", checkPointPayload);
    }

    private readonly Dictionary<string, object?> checkPointPayload = new(2);
    private static readonly object[] boxedNumbers = Enumerable.Range(0, 64).Select(i => (object)i).ToArray();

    private static object Boxed(int n) => (uint)n < (uint)boxedNumbers.Length ? boxedNumbers[n] : n;
}
