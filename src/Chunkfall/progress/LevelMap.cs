using System.Collections;
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Input;
using Chunkfall.Engine.Rendering;
using Chunkfall.Engine.Rendering.Raster;
using Chunkfall.Engine.Services;
using Chunkfall.Engine.Storage;
using Chunkfall.Engine.UI;
using Chunkfall.Frontend;
using Chunkfall.Tween;
using Microsoft.Xna.Framework;

namespace Chunkfall.Progress;

/// <summary>
/// The world map: a tall strip of 37 level nodes along a dotted path, scrolled by dragging. Tapping an open
/// level pops up its menu; the highest open level's menu also sells the next level for coins or gems.
/// Coming back from a completed highest level opens the next one with an animation. The map also saves the
/// record every 2 s when it changed (store purchases included: the store lives in this scene), offers free
/// rewards, tips and between-level adverts, and animates its scenery (the partial files next to this one).
/// <para>
/// A level is sold or opened only once its scene exists (LevelMap.Windows.cs); an open level without one
/// (an older record) says "coming soon" and its play button does nothing.
/// </para>
/// </summary>
public partial class LevelMap : Behaviour
{
    /// <summary>Number of level groups on the map; the last one never sells a next level.</summary>
    public const int levelCount = 37;

    /// <summary>The level whose node was last tapped; returning from a level scrolls to it.</summary>
    public static int lastPlayedLevel;

    [NonSerializedState] public int unlockedLevels;
    [NonSerializedState] public int coinsCount;
    [NonSerializedState] public int gemsCount;

    public RectTransform? sceneContent;
    public Transform? buttonsAndDotsParent;
    public RectTransform? playLevelMenu;
    public RectTransform? playAndbuyLevelMenu;
    public Button? buyLevelButton;
    public Button? buyLevelButtonGems;
    public GameObject? inputSystem;
    public LoadingScreen? loadingScreen;
    public Text? coinsCountText;
    public Text? gemsCountText;
    public Transform? storeButton;
    public GameObject? storeArrow;
    public GameObject? storeAttentionNode;
    public Transform? arrowLevel1;
    public ColorF levelButtonGrayedTextColor = new(0.55f, 0.55f, 0.6f, 1f);
    public AudioSource? showPlayMenuSound;
    public AudioSource? levelDotSound;
    public AudioSource? newLevelUnlockedSound;
    public AudioSource? newGrayedLevelsAppearSound;

    /// <summary>The play buttons of both menus: not interactive while the chosen level has no scene yet.</summary>
    public List<Button> playButtons = new();
    /// <summary>"Coming soon" labels of both menus, shown instead while the chosen level has no scene yet.</summary>
    public List<GameObject> comingSoonLabels = new();

    [NonSerializedState] public List<RectTransform> levelButtons = new();
    [NonSerializedState] public List<Image> dots = new();
    [NonSerializedState] public int levelPriceCoins;
    [NonSerializedState] public int levelPriceGems;
    [NonSerializedState] public Button? activeButton;
    [NonSerializedState] public RectTransform? activePlayMenu;
    [NonSerializedState] public int activeLevel;
    [NonSerializedState] public float cameraHeight;
    [NonSerializedState] public float minCameraPos;
    [NonSerializedState] public float maxCameraPos;
    [NonSerializedState] public float maxContentPos = float.NegativeInfinity;
    public float moveAutomaticOffsetFromButton = -100f;
    [NonSerializedState] public float playLevelMenuScale = 1f;
    [NonSerializedState] public float storeButtonsScale = 1f;
    [NonSerializedState] public Vector2 arrowScale = Vector2.One;
    [NonSerializedState] public ActionInfo? actionInfo;
    [NonSerializedState] public ActionInfo? actionInfoGems;
    public float nextSave = 2f;
    public Sprite? selectedButtonSprite;
    public Sprite? defaultButtonSprite;

    private bool notedButtonSprites;
    /// <summary>The running open or close of a level menu: a new one replaces it, so a menu closed and reopened at once ends open.</summary>
    private Routine? menuScaling;
    private float storeArrowScale = 1f;
    /// <summary>Shown size of every level button and dot, noted before anything is scaled to 0.</summary>
    private readonly Dictionary<Transform, Vector3> shownScale = new();

    private static PlayerData record => SaveSystem.playerData;

    // ------------------------------------------------------------------ start

    public override void Start()
    {
        var data = record;
        unlockedLevels = Math.Clamp(data.unlockedLevels, 1, levelCount);
        coinsCount = data.coins;
        gemsCount = data.gems;
        if (unlockedLevels <= 13) data.shipStoreUnlocked = false;

        if (storeButton.Exists()) storeButtonsScale = storeButton!.LocalScale.Y;
        if (storeArrow.Exists()) storeArrowScale = storeArrow!.Transform.LocalScale.Y;
        if (unlockedLevels == 1)
        {
            if (arrowLevel1.Exists())
            {
                arrowScale = new Vector2(arrowLevel1!.LocalScale.X, arrowLevel1.LocalScale.Y);
                arrowLevel1.GameObject.SetActive(!data.unlockNextLevel);
            }
            if (storeButton.Exists()) storeButton!.LocalScale = Vector3.Zero;
            // The store arrow points at the store button, which is hidden until level 2 opens.
            if (storeArrow.Exists()) storeArrow!.SetActive(false);
            Prefs.SetInt("storeTutorial", 0);
        }
        else
        {
            if (arrowLevel1.Exists()) arrowLevel1!.GameObject.SetActive(false);
            if (storeButton.Exists()) storeButton!.LocalScale = new Vector3(storeButtonsScale, storeButtonsScale, storeButtonsScale);
            if (storeArrow.Exists()) storeArrow!.SetActive(Prefs.GetInt("storeTutorial", 0) == 0);
        }
        if (storeAttentionNode.Exists())
            storeAttentionNode!.SetActive(!data.shipStoreUnlocked && unlockedLevels > 13);

        if (sceneContent.Exists())
        {
            float aspect = Camera.Main?.Aspect ?? Display.Of(Runtime).Aspect;
            cameraHeight = sceneContent!.Width / aspect;
            minCameraPos = cameraHeight / 2f - sceneContent.Height / 2f;
            maxCameraPos = sceneContent.Height / 2f - cameraHeight / 2f;
        }

        if (playAndbuyLevelMenu.Exists()) playLevelMenuScale = playAndbuyLevelMenu!.LocalScale.Y;
        if (playLevelMenu.Exists()) playLevelMenu!.LocalScale = Vector3.Zero;
        if (playAndbuyLevelMenu.Exists()) playAndbuyLevelMenu!.LocalScale = Vector3.Zero;
        if (loadingScreen.Exists()) loadingScreen!.GameObject.SetActive(true);
        showCounters();

        setupNodes();
        setupGrayedLevels(false);
        startDecoration();

        if (lastPlayedLevel <= 0) lastPlayedLevel = unlockedLevels;
        lastPlayedLevel = Math.Clamp(lastPlayedLevel, 1, levelCount);
        focusStartLevel();
        var focusGroup = group(lastPlayedLevel);
        if (sceneContent.Exists() && focusGroup != null)
            sceneContent!.LocalPosition = new Vector3(0f, MathEx.Clamp(focus(focusGroup), minCameraPos, maxCameraPos), 0f);

        // A won level's unlock waits in the record until the next level exists.
        if (data.unlockNextLevel && canOpenNextLevel)
        {
            data.unlockNextLevel = false;
            setInput(false);
            if (unlockedLevels == 13) tipIndex = -1;
            StartRoutine(waitAndAnimateNextLevel(1f));
        }
    }

    private IEnumerator waitAndAnimateNextLevel(float wait)
    {
        yield return Wait.Seconds(wait);
        animateNextLevel();
    }

    /// <summary>Open levels show their dots and button; locked ones are hidden until their batch is revealed.</summary>
    private void setupNodes()
    {
        levelButtons.Clear();
        dots.Clear();
        if (!buttonsAndDotsParent.Exists()) return;
        for (int i = 0; i < buttonsAndDotsParent!.ChildCount; i++)
        {
            var g = buttonsAndDotsParent.GetChild(i);
            for (int c = 0; c < g.ChildCount; c++) shownScale[g.GetChild(c)] = g.GetChild(c).LocalScale;
            int level = i + 1;
            bool open = level <= unlockedLevels;
            g.GameObject.SetActive(open);
            if (!open) continue;
            foreach (var dot in dotsOf(g))
            {
                dot.GameObject.SetActive(true);
                var image = dot.GameObject.GetComponent<Image>();
                if (image != null) dots.Add(image);
            }
            if (buttonOf(g) is { } b)
            {
                b.GameObject.SetActive(true);
                levelButtons.Add(b);
            }
        }
    }

    // ------------------------------------------------------------------ every frame

    public override void Update()
    {
        nextSave -= Time.DeltaTime;
        if (nextSave < 0f)
        {
            nextSave = 2f;
            SaveSystem.savePlayer();
        }

        stepCounter(ref actionInfo, coinsCountText, coinsCount);
        stepCounter(ref actionInfoGems, gemsCountText, gemsCount);

        if (inputActive && sceneContent.Exists() && sceneContent!.LocalPosition.Y < maxContentPos)
        {
            var p = sceneContent.LocalPosition;
            sceneContent.LocalPosition = new Vector3(p.X, maxContentPos, p.Z);
        }

        updateOncePerVisit();
        updateDecoration();
    }

    private static void stepCounter(ref ActionInfo? info, Text? label, int balance)
    {
        if (info is not { } a) return;
        a.updateTime();
        if (label.Exists()) label!.Value = ((int)a.animationValue()).ToString();
        if (a.percent >= 1f)
        {
            info = null;
            if (label.Exists()) label!.Value = balance.ToString();
        }
        else info = a;
    }

    // ------------------------------------------------------------------ batches of locked levels

    /// <summary>Last level of the batch the highest open level belongs to.</summary>
    public static int batchEnd(int unlocked) => unlocked <= 12 ? 12 : unlocked <= 20 ? 20 : unlocked <= 28 ? 28 : 36;

    /// <summary>Shows the locked levels of the current batch as grey buttons and sets the scroll limit.</summary>
    public void setupGrayedLevels(bool withAnim)
    {
        int end = batchEnd(unlockedLevels);
        int from = withAnim ? unlockedLevels : unlockedLevels + 1;
        for (int level = from; level <= end; level++)
        {
            var g = group(level);
            if (g == null) continue;
            g.GameObject.SetActive(true);
            foreach (var dot in dotsOf(g)) dot.GameObject.SetActive(false);
            var b = buttonOf(g);
            if (b == null) continue;
            b.GameObject.SetActive(true);
            if (b.GameObject.GetComponent<Button>() is { } button) button.Interactable = false;
            if (labelOf(b) is { } label) label.Color = levelButtonGrayedTextColor;
            if (withAnim)
            {
                var size = sizeOf(b);
                b.LocalScale = Vector3.Zero;
                StartRoutine(Actions.scaleTo(b, size.X, size.Y, 0.6f));
                play(newGrayedLevelsAppearSound);
            }
        }
        // With every level open the last node lies above the last batch; the limit must still reach it.
        var limitGroup = group(Math.Max(end, unlockedLevels));
        if (limitGroup != null)
        {
            var display = Display.Of(Runtime);
            float ratio = (float)display.Width / display.Height;
            maxContentPos = focus(limitGroup) + MathEx.LerpUnclamped(-20f, 120f, 1f - MathEx.Clamp((ratio - 1f) / (4f / 3f), 0f, 1f));
        }
    }

    // ------------------------------------------------------------------ tapping a level

    /// <summary>A level button was tapped.</summary>
    public void OnClicked(Button button)
    {
        // While the input layer is off (unlock animation, reward payout, automatic scrolls) taps are ignored.
        if (!inputActive || !button.Exists() || !button.IsInteractable() || isWindowUp) return;
        if (activeButton.Exists() && activeButton != button) activeButton!.Interactable = true;
        activeButton = button;
        closeActiveMenu();

        var g = button.Transform.Parent;
        if (g == null) return;
        StartRoutine(moveAutomatic(g, 200f, 0f, true, true));
        int level = levelNumber(g.GameObject.Name);
        if (level <= 0) level = g.SiblingIndex + 1;
        activeLevel = level;
        lastPlayedLevel = level;
        button.Interactable = false;
        StartRoutine(showPlayLevelMenu(button.Transform.Position2, level));
    }

    /// <summary>The first run of decimal digits in a group's name; 0 when there is none.</summary>
    public static int levelNumber(string name)
    {
        int i = 0;
        while (i < name.Length && !char.IsAsciiDigit(name[i])) i++;
        int value = 0, digits = 0;
        while (i < name.Length && char.IsAsciiDigit(name[i]) && digits < 9) { value = value * 10 + (name[i] - '0'); i++; digits++; }
        return value;
    }

    /// <summary>The strip's local y that puts <paramref name="node"/> at the focus point of the view.</summary>
    public float focus(Transform node)
    {
        if (!sceneContent.Exists()) return 0f;
        float y = sceneContent!.InverseTransformPoint(node.Position).Y - sceneContent.Rect.YMin;
        return moveAutomaticOffsetFromButton - (y - sceneContent.Height / 2f);
    }

    /// <summary>Scrolls the strip so <paramref name="node"/> is in focus; a move shorter than 50 units is skipped.</summary>
    public IEnumerator moveAutomatic(Transform node, float speed, float duration, bool disableInput, bool checkMaxContentPos)
    {
        if (!sceneContent.Exists() || !node.Exists()) yield break;
        float target = MathEx.Clamp(focus(node), minCameraPos, maxCameraPos);
        if (checkMaxContentPos) target = MathF.Max(target, maxContentPos);
        var p = sceneContent!.LocalPosition;
        float distance = Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(0f, target));
        if (distance < 50f) yield break;
        if (disableInput) setInput(false);
        if (duration == 0f) duration = speed > 0f ? distance / speed : 0f;
        yield return Actions.moveToLocal(sceneContent, new Vector2(0f, target), duration, Actions.TimingMode.EaseOut);
        if (disableInput) setInput(true);
    }

    /// <summary>Pops up the menu of <paramref name="level"/> at the button's world position.</summary>
    public IEnumerator showPlayLevelMenu(Vector2 pos, int level)
    {
        bool buy = level == unlockedLevels && level != 1 && level != levelCount;
        var menu = buy ? playAndbuyLevelMenu : playLevelMenu;
        if (buy) setBuyButtons();
        if (arrowLevel1.Exists() && arrowLevel1!.GameObject.ActiveInHierarchy)
            StartRoutine(Actions.scaleTo(arrowLevel1, 0f, 0.2f));
        play(showPlayMenuSound);
        showAvailability(level);
        if (!menu.Exists()) yield break;

        menu!.LocalScale = Vector3.Zero;
        var overlay = menu.ChildCount > 0 ? menu.GetChild(menu.ChildCount - 1).GameObject : null;
        overlay?.SetActive(true);
        activePlayMenu = menu;
        // The menu names the level it plays.
        if (menu.Find("Title")?.GameObject.GetComponent<Text>() is { } title) title.Value = $"LEVEL {level}";
        float gap = 30f * (sceneContent.Exists() ? sceneContent!.LossyScale.Y : 1f);
        if (level > 35)
        {
            menu.Pivot = new Vector2(1f, 0.5f);
            menu.Position = new Vector3(pos.X - gap, pos.Y, menu.Position.Z);
        }
        else
        {
            menu.Pivot = level == 9 || level == 27 ? new Vector2(1f, 0f) : new Vector2(0.5f, 0f);
            menu.Position = new Vector3(pos.X, pos.Y + gap, menu.Position.Z);
        }
        StopRoutine(menuScaling);
        var opening = StartRoutine(Actions.scaleTo(menu, playLevelMenuScale, 0.2f));
        menuScaling = opening;
        yield return opening;
        overlay?.SetActive(false);
        scaleUpLevel1Arrow(false);
    }

    /// <summary>A level can be played when it is open and its scene exists.</summary>
    public bool isLevelPlayable(int level)
        => level >= 1 && level <= unlockedLevels && Runtime.SceneRegistry.Has(level + 1);

    private void showAvailability(int level)
    {
        bool playable = isLevelPlayable(level);
        foreach (var b in playButtons) if (b.Exists()) b.Interactable = playable;
        foreach (var l in comingSoonLabels) if (l.Exists()) l.SetActive(!playable);
    }

    /// <summary>Prices of the next level by the number of open levels.</summary>
    public static (int coins, int gems) levelPrice(int unlocked) => unlocked switch
    {
        <= 7 => (500, 5),
        <= 15 => (1000, 10),
        <= 27 => (1500, 15),
        _ => (2000, 20),
    };

    /// <summary>
    /// Writes the prices on the buy buttons; a button whose balance is short is faded and disabled, and so are
    /// both while the next level has no scene.
    /// </summary>
    public void setBuyButtons()
    {
        (levelPriceCoins, levelPriceGems) = levelPrice(unlockedLevels);
        bool sold = canOpenNextLevel;
        setBuyButton(buyLevelButton, levelPriceCoins, sold ? coinsCount : -1);
        setBuyButton(buyLevelButtonGems, levelPriceGems, sold ? gemsCount : -1);
        showNextLevelLine();
    }

    private static void setBuyButton(Button? button, int price, int balance)
    {
        if (!button.Exists()) return;
        bool affordable = balance >= price;
        float alpha = affordable ? 1f : 0.5f;
        var t = button!.Transform;
        if (t.ChildCount > 0 && t.GetChild(0).GameObject.GetComponent<Text>() is { } label)
        {
            label.Value = price.ToString();
            label.Color = label.Color.WithAlpha(alpha);
        }
        if (t.ChildCount > 1 && t.GetChild(1).GameObject.GetComponent<Graphic>() is { } icon)
            icon.Color = icon.Color.WithAlpha(alpha);
        button.Interactable = affordable;
    }

    // ------------------------------------------------------------------ controls

    /// <summary>The play button: starts the chosen level through the loading screen.</summary>
    public void loadLevel()
    {
        if (!inputActive) return;
        if (!isLevelPlayable(activeLevel))
        {
            Log.Info($"level {activeLevel} is not available yet");
            return;
        }
        Runtime.Services.Get<IAnalytics>()?.LevelStart(unlockedLevels);
        if (!loadingScreen.Exists()) return;
        loadingScreen!.GameObject.SetActive(true);
        loadingScreen.loadScene(activeLevel + 1);
    }

    /// <summary>The buy buttons: pays for the next level in coins (true) or gems and opens it.</summary>
    public void buyLevel(bool coins)
    {
        if (!inputActive) return;
        if (!canOpenNextLevel) return;
        (levelPriceCoins, levelPriceGems) = levelPrice(unlockedLevels);
        int price = coins ? levelPriceCoins : levelPriceGems;
        int balance = coins ? coinsCount : gemsCount;
        // The buttons are disabled when the balance is short; a stray call must not run it negative.
        if (balance < price) return;
        var roll = new ActionInfo(balance, balance - price, 0.7f);
        buying = true;
        if (coins) { actionInfo = roll; changeCoinsCount(-price); }
        else { actionInfoGems = roll; changeGemsCount(-price); }
        setInteractibleActiveButton();
        animateNextLevel();
        if (buyLevelButton.Exists()) buyLevelButton!.Interactable = false;
        if (buyLevelButtonGems.Exists()) buyLevelButtonGems!.Interactable = false;
    }

    /// <summary>
    /// A tap on the map away from the buttons: the open level menu closes, its level button can be tapped again
    /// and, while only level 1 is open, the arrow comes back to point at it.
    /// </summary>
    public void closeLevelMenu()
    {
        if (!inputActive || !activePlayMenu.Exists() || activePlayMenu!.LocalScale.X == 0f) return;
        closeActiveMenu();
        setInteractibleActiveButton();
        scaleUpLevel1Arrow(true);
    }

    /// <summary>Makes the active level button tappable again 0.2 s later.</summary>
    public void setInteractibleActiveButton() => StartRoutine(enableButtonLater(activeButton, 0.2f));

    private static IEnumerator enableButtonLater(Button? button, float wait)
    {
        yield return Wait.Seconds(wait);
        if (button.Exists()) button!.Interactable = true;
    }

    /// <summary>While only level 1 is open: grows the arrow at level 1 (true) or shrinks it away.</summary>
    public void scaleUpLevel1Arrow(bool enable)
    {
        if (unlockedLevels != 1 || !arrowLevel1.Exists()) return;
        var s = enable ? arrowScale : Vector2.Zero;
        StartRoutine(Actions.scaleTo(arrowLevel1!, s.X, s.Y, 0.25f));
    }

    /// <summary>Shows (true) or hides the active button's label, swapping its sprite to the selected one while hidden.</summary>
    public void enableDisableButtonText(bool enable)
    {
        if (!activeButton.Exists()) return;
        var image = activeButton!.Image;
        if (!notedButtonSprites)
        {
            notedButtonSprites = true;
            selectedButtonSprite = activeButton.SpriteState.SelectedSprite;
            defaultButtonSprite = image?.Sprite;
        }
        if (labelOf(activeButton.Transform) is { } label) label.GameObject.SetActive(enable);
        if (image == null) return;
        if (!enable) image.Sprite = selectedButtonSprite;
        else
        {
            image.Sprite = defaultButtonSprite;
            var state = activeButton.SpriteState;
            state.SelectedSprite = selectedButtonSprite;
            activeButton.SpriteState = state;
        }
    }

    // ------------------------------------------------------------------ balances

    public void changeCoinsCount(int by)
    {
        coinsCount = RecordBounds.addCoins(coinsCount, by);
        record.coins = coinsCount;
        if (coinsCountText.Exists() && actionInfo == null) coinsCountText!.Value = coinsCount.ToString();
        balanceChanged();
    }

    public void changeGemsCount(int by)
    {
        gemsCount = RecordBounds.addGems(gemsCount, by);
        record.gems = gemsCount;
        if (gemsCountText.Exists() && actionInfoGems == null) gemsCountText!.Value = gemsCount.ToString();
        balanceChanged();
    }

    public int getCoinsCount() => coinsCount;

    public int getGemsCount() => gemsCount;

    private void showCounters()
    {
        if (coinsCountText.Exists()) coinsCountText!.Value = coinsCount.ToString();
        if (gemsCountText.Exists()) gemsCountText!.Value = gemsCount.ToString();
    }

    // ------------------------------------------------------------------ store button

    /// <summary>Shows (true) or hides the store button, animated with the store arrow popping in afterwards.</summary>
    public IEnumerator enableDisableStoreButtons(bool enable, bool withAnim)
    {
        if (!storeButton.Exists()) yield break;
        float s = enable ? storeButtonsScale : 0f;
        if (!withAnim)
        {
            storeButton!.LocalScale = new Vector3(s, s, s);
            yield break;
        }
        float from = enable ? 0f : storeButtonsScale;
        storeButton!.LocalScale = new Vector3(from, from, from);
        yield return Actions.scaleTo(storeButton, s, 0.35f);
        if (!storeArrow.Exists()) yield break;
        storeArrow!.SetActive(true);
        storeArrow.Transform.LocalScale = Vector3.Zero;
        yield return Actions.scaleTo(storeArrow.Transform, storeArrowScale, 0.35f);
    }

    // ------------------------------------------------------------------ opening the next level

    /// <summary>Opens the level after the highest open one (beyond the last level it replays the last one's animation).</summary>
    public void animateNextLevel()
    {
        var data = record;
        buying = false;
        if (unlockedLevels <= levelCount - 1)
        {
            if (!canOpenNextLevel) { setInput(true); return; }
            unlockedLevels++;
            data.unlockedLevels = unlockedLevels;
            if (unlockedLevels == 14 && !data.shipStoreUnlocked && storeAttentionNode.Exists())
            {
                storeAttentionNode!.SetActive(true);
                storeAttentionNode.Transform.LocalScale = Vector3.Zero;
                StartRoutine(Actions.scaleTo(storeAttentionNode.Transform, 1f, 0.3f));
            }
            if (unlockedLevels == 2) StartRoutine(enableDisableStoreButtons(true, true));
        }
        // The play button must start the level just opened, also on a fresh map where nothing was tapped.
        activeLevel = unlockedLevels;
        closeActiveMenu();
        StartRoutine(levelAnimation(unlockedLevels));
    }

    /// <summary>The dots to <paramref name="level"/> appear one by one, then its button lights up and its menu opens.</summary>
    public IEnumerator levelAnimation(int level)
    {
        setInput(false);
        var g = group(level);
        if (g == null) { setInput(true); yield break; }

        if (level == 13 || level == 21 || level == 29)
        {
            var ahead = group(level + 4);
            if (ahead != null) yield return moveAutomatic(ahead, 350f, 0f, false, false);
            yield return Wait.Seconds(0.7f);
            setupGrayedLevels(true);
            yield return Wait.Seconds(1.5f);
        }

        var previousGroup = group(level - 1);
        if (previousGroup != null) yield return moveAutomatic(previousGroup, 350f, 0f, false, true);
        yield return Wait.Seconds(0.3f);

        var newDots = dotsOf(g).ToList();
        StartRoutine(moveAutomatic(g, 350f, (0.3f + 0.2f) * newDots.Count, false, true));
        g.GameObject.SetActive(true);
        foreach (var dot in newDots) dot.GameObject.SetActive(false);
        var b = buttonOf(g);
        if (b != null)
        {
            b.GameObject.SetActive(level != levelCount);
            if (level == levelCount) b.LocalScale = Vector3.Zero;
        }

        foreach (var dot in newDots)
        {
            dot.GameObject.SetActive(true);
            if (dot.GameObject.GetComponent<Image>() is { } image && !dots.Contains(image)) dots.Add(image);
            play(levelDotSound);
            var size = sizeOf(dot);
            dot.LocalScale = Vector3.Zero;
            yield return Actions.scaleTo(dot, size.X, size.Y, 0.3f);
            yield return Wait.Seconds(0.2f);
        }

        var button = b?.GameObject.GetComponent<Button>();
        if (b != null)
        {
            b.GameObject.SetActive(true);
            play(newLevelUnlockedSound);
            var size = sizeOf(b);
            if (button != null)
            {
                button.Interactable = true;
                var colors = button.Colors;
                colors.NormalColor = colors.DisabledColor;
                button.Colors = colors;
                StartRoutine(Actions.colorToButton(button, ColorF.White, 0.3f));
            }
            if (labelOf(b) is { } label) StartRoutine(Actions.colorToText(label, new ColorF(0f, 0f, 0f, label.Color.A), 0.3f));
            if (level == levelCount) yield return Actions.scaleTo(b, size.X, size.Y, 0.3f);
            else yield return Wait.Seconds(0.3f);
            yield return Actions.scaleTo(b, size.X * 1.4f, size.Y * 1.4f, 0.3f);
            yield return Actions.scaleTo(b, size.X, size.Y, 0.3f);
            yield return Wait.Seconds(0.2f);

            if (!levelButtons.Contains(b)) levelButtons.Add(b);
            StartRoutine(showPlayLevelMenu(b.Position2, level));
            if (button != null)
            {
                if (activeButton.Exists() && activeButton != button) activeButton!.Interactable = true;
                activeButton = button;
                button.Interactable = false;
            }
        }
        setInput(true);
    }

    // ------------------------------------------------------------------ helpers

    /// <summary>The group of <paramref name="level"/> (1-based); null outside the map.</summary>
    public Transform? group(int level)
    {
        if (!buttonsAndDotsParent.Exists() || level < 1 || level > buttonsAndDotsParent!.ChildCount) return null;
        return buttonsAndDotsParent.GetChild(level - 1);
    }

    /// <summary>The path dots of a group: every child but the last.</summary>
    private static IEnumerable<Transform> dotsOf(Transform g)
    {
        for (int c = 0; c < g.ChildCount - 1; c++) yield return g.GetChild(c);
    }

    /// <summary>The level button of a group: its last child.</summary>
    private static RectTransform? buttonOf(Transform g)
        => g.ChildCount > 0 ? g.GetChild(g.ChildCount - 1) as RectTransform : null;

    private static Text? labelOf(Transform button)
        => button.ChildCount > 0 ? button.GetChild(0).GameObject.GetComponent<Text>() : null;

    private Vector3 sizeOf(Transform t)
    {
        if (shownScale.TryGetValue(t, out var s)) return s;
        s = t.LocalScale;
        shownScale[t] = s;
        return s;
    }

    private void closeActiveMenu()
    {
        StopRoutine(menuScaling);
        menuScaling = activePlayMenu.Exists() ? StartRoutine(Actions.scaleTo(activePlayMenu!, 0f, 0.2f)) : null;
    }

    /// <summary>The input layer is active: the map takes touches.</summary>
    public bool inputActive => !inputSystem.Exists() || inputSystem!.ActiveSelf;

    private void setInput(bool active)
    {
        if (inputSystem.Exists()) inputSystem!.SetActive(active);
    }

    private static void play(AudioSource? source)
    {
        if (source.Exists()) source!.Play();
    }
}
