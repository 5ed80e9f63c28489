using System.Collections;
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Input;
using Chunkfall.Engine.Rendering;
using Chunkfall.Engine.Rendering.Raster;
using Chunkfall.Engine.Services;
using Chunkfall.Engine.Storage;
using Chunkfall.Engine.UI;
using Chunkfall.Tween;
using Microsoft.Xna.Framework;

namespace Chunkfall.Progress;

/// <summary>
/// The upgrade store, a screen of the world-map scene. It sells six items in stages for coins or gems:
/// 0 character lives, 1 character shield, 2 rewind, 3 ship lives, 4 fire rate, 5 ship shield. The two
/// shields and rewind are bought open first (their count is −1 until then). The next purchase of an item
/// with count c costs table[c]; a count at its table's length is sold out. The ship items stay under a
/// locked panel until the ship levels are reached. Purchases are paid through the map's balances and
/// written into the progress record; the map's periodic save persists them.
/// </summary>
[ExecutionOrder(100)]
public sealed class Store : Behaviour
{
    public const int itemCount = 6;
    /// <summary>The items bought open first, in the order of the unlock buttons and covers.</summary>
    public static readonly int[] lockedItems = { 1, 2, 5 };
    const float rollDuration = 0.7f;
    const float stampDuration = 0.2f;
    const float stampStartScale = 5f;
    const float disabledAlpha = 0.5f;

    public int[] lifePrices = { 0, 0, 0, 100, 250, 250, 500, 500, 500, 1000, 1000, 1000, 1500, 1500, 2000, 2000 };
    public int[] lifePricesGems = { 0, 0, 0, 1, 3, 3, 5, 5, 5, 10, 10, 10, 15, 15, 20, 20 };
    public int[] lifeShipPrices = { 0, 0, 0, 250, 250, 250, 500, 500, 500, 1000, 1000, 1000, 1500, 1500, 2000, 2000 };
    public int[] lifeShipPricesGems = { 0, 0, 0, 3, 3, 3, 5, 5, 5, 10, 10, 10, 15, 15, 20, 20 };
    public int[] shieldPrices = { 100, 250, 500, 1000, 2000 };
    public int[] shieldPricesGems = { 2, 3, 5, 10, 20 };
    public int[] rewindPrices = { 100, 250, 500, 1000, 2000 };
    public int[] rewindPricesGems = { 2, 3, 5, 10, 20 };
    public int[] fireRatePrices = { 100, 250, 500, 1000, 2000 };
    public int[] fireRatePricesGems = { 2, 3, 5, 10, 20 };

    public int initialPlayerShieldPrice = 500;
    public int initialPlayerShieldPriceGems = 5;
    public int initialRewindPrice = 1000;
    public int initialRewindPriceGems = 10;
    public int initialShipShieldPrice = 1000;
    public int initialShipShieldPriceGems = 10;

    /// <summary>Buy buttons of items 0–5; child 0 is the price label, child 1 the currency icon.</summary>
    public Button?[] buttonsCoins = new Button?[itemCount];
    public Button?[] buttonsGems = new Button?[itemCount];
    /// <summary>Unlock buttons of items 1, 2 and 5, in that order.</summary>
    public Button?[] initialBuyButtons = new Button?[3];
    public Button?[] initialBuyButtonsGems = new Button?[3];
    /// <summary>Each item's row of slots: one per life (16) or stage (5); slot i stands for the (i + 1)-th.</summary>
    public Transform?[] itemParents = new Transform?[itemCount];
    /// <summary>Covers over items 1, 2 and 5 that carry their unlock buttons.</summary>
    public GameObject?[] itemCovers = new GameObject?[3];
    /// <summary>A filled stage slot.</summary>
    public Sprite? stageSprite;
    /// <summary>Cover over the ship section; its first child is the stamp.</summary>
    public Image? lockedPanel;
    public LevelMap? levelMap;
    /// <summary>The store's tutorial overlay.</summary>
    public GameObject? tutorial;
    /// <summary>The store's scrolling content.</summary>
    public RectTransform? sceneContent;
    /// <summary>The input layer, off while the ship section unlocks.</summary>
    public GameObject? inputSystem;
    public Text? coinsCountText;
    public Text? gemsCountText;
    public AudioSource? slamSound;
    public AudioSource? unlockItemSound;
    public AudioSource? purchaseSound;
    public AudioSource? shipUnlockSound;

    [NonSerializedState] public Dictionary<Button, int> indexForButton = new();
    [NonSerializedState] public int[][] itemPrices = Array.Empty<int[]>();
    [NonSerializedState] public int[][] itemPricesGems = Array.Empty<int[]>();
    [NonSerializedState] public Dictionary<int, int> initialItemPrices = new();
    [NonSerializedState] public Dictionary<int, int> initialItemPricesGems = new();
    [NonSerializedState] public int[] itemsBoughtCount = new int[itemCount];
    [NonSerializedState] public int playerLifesCount;
    [NonSerializedState] public int playerShieldCount;
    [NonSerializedState] public int rewindCount;
    [NonSerializedState] public int shipLifesCount;
    [NonSerializedState] public int fireRateCount;
    [NonSerializedState] public int shipShieldCount;
    /// <summary>Content width / camera aspect ratio.</summary>
    [NonSerializedState] public float cameraHeight;
    /// <summary>Scroll position when the store was last closed; 0 = never closed.</summary>
    [NonSerializedState] public float yPosWhenClose;
    [NonSerializedState] public ActionInfo? actionInfo;
    [NonSerializedState] public ActionInfo? actionInfoGems;

    bool didSetUp;
    bool openInStart;
    Routine? shipUnlockRoutine;

    static PlayerData record => SaveSystem.playerData;

    // ------------------------------------------------------------------ opening and closing

    public override void OnEnable()
    {
        // A store saved shown in the scene wakes before the map has read the record (the map's count of
        // open levels is still 0): it opens in Start instead, which runs after the map's (earlier order).
        if (levelMap.Exists() && levelMap!.unlockedLevels == 0) { openInStart = true; return; }
        open();
    }

    public override void Start()
    {
        if (!openInStart) return;
        openInStart = false;
        open();
    }

    void open()
    {
        // Needed by the scroll positions below, also on the first opening.
        computeCameraHeight();

        if (lockedPanel.Exists()) lockedPanel!.GameObject.SetActive(!record.shipStoreUnlocked);
        setCoinsCountText(balance(true));
        setGemsCountText(balance(false));

        if (yPosWhenClose != 0f) setContentY(yPosWhenClose);

        if (levelMap.Exists() && levelMap!.storeAttentionNode.Exists() && levelMap.storeAttentionNode!.ActiveSelf)
        {
            // Set before the animation so that closing the store early cannot lose it.
            record.shipStoreUnlocked = true;
            shipUnlockRoutine = StartRoutine(unlockShipSection());
            levelMap.storeAttentionNode.SetActive(false);
            setContentY(cameraHeight / 2f - contentHeight);
        }

        if (levelMap.Exists() && levelMap!.storeArrow.Exists() && levelMap.storeArrow!.ActiveSelf)
        {
            setContentY(cameraHeight / 2f - contentHeight);
            StartRoutine(onOpenTutorial());
        }

        if (!didSetUp)
        {
            didSetUp = true;
            setUp();
        }
    }

    public override void OnDisable()
    {
        if (sceneContent.Exists()) yPosWhenClose = sceneContent!.LocalPosition.Y;
        // Hiding the store stops the unlocking animation; its end state is what it must leave behind.
        if (shipUnlockRoutine != null)
        {
            shipUnlockRoutine = null;
            finishShipUnlock();
        }
    }

    void setUp()
    {
        var r = record;
        playerLifesCount = r.playerLifes;
        playerShieldCount = r.playerShield;
        rewindCount = r.rewind;
        shipLifesCount = r.shipLifes;
        fireRateCount = r.fireRate;
        shipShieldCount = r.shipShield;

        indexForButton.Clear();
        for (int i = 0; i < itemCount; i++)
        {
            if (i < buttonsCoins.Length && buttonsCoins[i] is { } c) indexForButton[c] = i;
            if (i < buttonsGems.Length && buttonsGems[i] is { } g) indexForButton[g] = i;
        }
        for (int k = 0; k < lockedItems.Length; k++)
        {
            if (k < initialBuyButtons.Length && initialBuyButtons[k] is { } c) indexForButton[c] = lockedItems[k];
            if (k < initialBuyButtonsGems.Length && initialBuyButtonsGems[k] is { } g) indexForButton[g] = lockedItems[k];
        }

        // The ship shield has no tables of its own.
        itemPrices = new[] { lifePrices, shieldPrices, rewindPrices, lifeShipPrices, fireRatePrices, shieldPrices };
        itemPricesGems = new[] { lifePricesGems, shieldPricesGems, rewindPricesGems, lifeShipPricesGems, fireRatePricesGems, shieldPricesGems };
        initialItemPrices = new() { [1] = initialPlayerShieldPrice, [2] = initialRewindPrice, [5] = initialShipShieldPrice };
        initialItemPricesGems = new() { [1] = initialPlayerShieldPriceGems, [2] = initialRewindPriceGems, [5] = initialShipShieldPriceGems };
        itemsBoughtCount = new[] { playerLifesCount, playerShieldCount, rewindCount, shipLifesCount, fireRateCount, shipShieldCount };
        // A damaged record (or one from elsewhere) may hold counts outside an item's range: the store shows
        // them as locked or sold out instead of failing to open.
        for (int i = 0; i < itemCount; i++) itemsBoughtCount[i] = Math.Clamp(itemsBoughtCount[i], -1, itemPrices[i].Length);

        updateButtons();

        for (int i = 0; i < itemCount; i++)
        {
            var parent = i < itemParents.Length ? itemParents[i] : null;
            if (parent.Exists())
            {
                // Only the slots count: the row's icon, name and buttons are children too.
                int owned = Math.Min(itemsBoughtCount[i], Math.Min(itemPrices[i].Length, parent!.ChildCount));
                for (int s = 0; s < owned; s++) animateItemBuy(parent, isLife(i), s, false);
            }
            int cover = Array.IndexOf(lockedItems, i);
            if (cover >= 0 && cover < itemCovers.Length && itemCovers[cover].Exists())
                itemCovers[cover]!.SetActive(itemsBoughtCount[i] == -1);
        }
    }

    // ------------------------------------------------------------------ every frame

    public override void Update()
    {
        if (actionInfo is { } roll)
        {
            roll.updateTime();
            actionInfo = roll.percent >= 1f ? null : roll;
            setCoinsCountText((int)roll.animationValue());
        }
        if (actionInfoGems is { } rollGems)
        {
            rollGems.updateTime();
            actionInfoGems = rollGems.percent >= 1f ? null : rollGems;
            setGemsCountText((int)rollGems.animationValue());
        }
    }

    // ------------------------------------------------------------------ buying

    /// <summary>Buys the next stage or life of the button's item; ignored when the button is not interactive.</summary>
    public void buyItem(Button button)
    {
        if (!inputActive || !button.Exists() || !button.IsInteractable()) return;
        bool coins = true;
        int index = Array.IndexOf(buttonsCoins, button);
        if (index < 0)
        {
            coins = false;
            index = Array.IndexOf(buttonsGems, button);
        }
        if (index < 0 || index >= itemsBoughtCount.Length) return;

        int count = itemsBoughtCount[index];
        var table = coins ? itemPrices[index] : itemPricesGems[index];
        // Locked and sold-out items have no next purchase, whatever state the button was left in.
        if (count < 0 || count >= table.Length) return;
        int price = table[count];
        if (balance(coins) < price) return;

        pay(coins, price);
        itemsBoughtCount[index] = count + 1;
        var parent = index < itemParents.Length ? itemParents[index] : null;
        if (parent.Exists() && count < parent!.ChildCount) animateItemBuy(parent, isLife(index), count, true);

        int written = Math.Min(table.Length, count + 1);
        saveItemForIndex(index, written);
        updateButtons();
        Runtime.Services.Get<IAnalytics>()?.Custom("Store_Items",
            new Dictionary<string, object?> { [getSaveKeyForIndex(index)] = written });
    }

    /// <summary>Unlocks the button's item: its count goes from −1 to 0.</summary>
    public void buyInitialItem(Button button)
    {
        if (!inputActive || !button.Exists() || !button.IsInteractable()) return;
        if (!indexForButton.TryGetValue(button, out int index)) return;
        int slot = Array.IndexOf(lockedItems, index);
        if (slot < 0 || itemsBoughtCount[index] != -1) return;
        bool coins = Array.IndexOf(initialBuyButtons, button) >= 0;
        int price = coins ? initialItemPrices[index] : initialItemPricesGems[index];
        if (balance(coins) < price) return;

        pay(coins, price);
        itemsBoughtCount[index] = 0;
        if (slot < itemCovers.Length && itemCovers[slot].Exists()) itemCovers[slot]!.SetActive(false);
        if (purchaseSound.Exists()) purchaseSound!.Play();
        if (unlockItemSound.Exists()) unlockItemSound!.Play();
        saveItemForIndex(index, 0);
        updateButtons();
    }

    void pay(bool coins, int price)
    {
        int from = balance(coins);
        var roll = new ActionInfo(from, from - price, rollDuration);
        if (coins) actionInfo = roll;
        else actionInfoGems = roll;
        if (levelMap.Exists())
        {
            if (coins) levelMap!.changeCoinsCount(-price);
            else levelMap!.changeGemsCount(-price);
        }
        // Without a map the balance is the record's, so the record pays: nothing is ever free.
        else if (coins) record.coins = RecordBounds.addCoins(record.coins, -price);
        else record.gems = RecordBounds.addGems(record.gems, -price);
    }

    int balance(bool coins)
    {
        if (levelMap.Exists()) return coins ? levelMap!.getCoinsCount() : levelMap!.getGemsCount();
        return coins ? record.coins : record.gems;
    }

    // ------------------------------------------------------------------ buttons

    public void updateButtons()
    {
        if (itemPrices.Length < itemCount) return;
        foreach (bool coins in new[] { true, false })
        {
            int have = balance(coins);
            var buttons = coins ? buttonsCoins : buttonsGems;
            var tables = coins ? itemPrices : itemPricesGems;
            for (int i = 0; i < itemCount && i < buttons.Length; i++)
            {
                var button = buttons[i];
                int count = itemsBoughtCount[i];
                if (!button.Exists() || count == -1) continue;
                if (count < tables[i].Length)
                {
                    int price = tables[i][count];
                    setLabel(button!, price);
                    enableDisableBuyButton(button!, have >= price);
                }
                else enableDisableBuyButton(button!, false);
            }

            var unlocks = coins ? initialBuyButtons : initialBuyButtonsGems;
            var prices = coins ? initialItemPrices : initialItemPricesGems;
            for (int k = 0; k < lockedItems.Length && k < unlocks.Length; k++)
            {
                var button = unlocks[k];
                if (!button.Exists()) continue;
                int price = prices[lockedItems[k]];
                setLabel(button!, price);
                enableDisableBuyButton(button!, have >= price);
            }
        }
    }

    /// <summary>Enabled: label and icon opaque white, interactive. Disabled: their colour at alpha 0.5, not interactive.</summary>
    public void enableDisableBuyButton(Button button, bool enabled)
    {
        var t = button.Transform;
        for (int c = 0; c < 2 && c < t.ChildCount; c++)
        {
            foreach (var g in t.GetChild(c).GameObject.GetComponents<Graphic>())
            {
                var color = enabled ? ColorF.White : g.Color;
                if (!enabled) color.A = disabledAlpha;
                g.Color = color;
            }
        }
        button.Interactable = enabled;
    }

    static void setLabel(Button button, int price)
    {
        if (button.Transform.ChildCount == 0) return;
        var label = button.Transform.GetChild(0).GameObject.GetComponent<Text>();
        if (label.Exists()) label!.Value = price.ToString();
    }

    public void setCoinsCountText(int count)
    {
        if (coinsCountText.Exists()) coinsCountText!.Value = count.ToString();
    }

    public void setGemsCountText(int count)
    {
        if (gemsCountText.Exists()) gemsCountText!.Value = count.ToString();
    }

    // ------------------------------------------------------------------ the record

    /// <summary>Writes <paramref name="value"/> into the record field of item <paramref name="index"/> (outside 0–4: the ship shield).</summary>
    public void saveItemForIndex(int index, int value)
    {
        var r = record;
        switch (index)
        {
            case 0: r.playerLifes = value; break;
            case 1: r.playerShield = value; break;
            case 2: r.rewind = value; break;
            case 3: r.shipLifes = value; break;
            case 4: r.fireRate = value; break;
            default: r.shipShield = value; break;
        }
    }

    /// <summary>The record field's name of item <paramref name="i"/> (outside 0–4: "shipShield").</summary>
    public string getSaveKeyForIndex(int i) => i switch
    {
        0 => nameof(PlayerData.playerLifes),
        1 => nameof(PlayerData.playerShield),
        2 => nameof(PlayerData.rewind),
        3 => nameof(PlayerData.shipLifes),
        4 => nameof(PlayerData.fireRate),
        _ => nameof(PlayerData.shipShield),
    };

    static bool isLife(int index) => index == 0 || index == 3;

    // ------------------------------------------------------------------ animations

    /// <summary>
    /// Marks slot <paramref name="index"/> filled. Animated, a filled copy lands on it from 5 times its
    /// scale over 0.2 s (running on the pause screen too) with the slam 0.2 s later; the slot itself is
    /// filled when the copy lands and the copy removed.
    /// </summary>
    public void animateItemBuy(Transform parent, bool isLife, int index, bool withAnim)
    {
        if (!parent.Exists() || index < 0 || index >= parent.ChildCount) return;
        var slot = parent.GetChild(index);
        if (!withAnim)
        {
            markFilled(slot.GameObject, isLife);
            return;
        }
        var copy = GameObject.Instantiate(slot.GameObject, parent);
        copy.Transform.LocalPosition = slot.LocalPosition;
        copy.Transform.LocalRotation = slot.LocalRotation;
        var scale = slot.LocalScale;
        copy.Transform.LocalScale = scale * stampStartScale;
        markFilled(copy, isLife);
        if (slamSound.Exists()) slamSound!.PlayDelayed(stampDuration);
        StartRoutine(stamp(copy, slot.GameObject, scale, isLife));
    }

    IEnumerator stamp(GameObject copy, GameObject slot, Vector3 scale, bool isLife)
    {
        if (copy.Transform is RectTransform rect) yield return Actions.scaleTo(rect, scale.X, stampDuration);
        else
        {
            yield return Wait.RealSeconds(stampDuration);
        }
        if (slot.Exists()) markFilled(slot, isLife);
        if (copy.Exists())
        {
            copy.Transform.LocalScale = scale;
            GameObject.Destroy(copy);
        }
    }

    void markFilled(GameObject slot, bool isLife)
    {
        var image = slot.GetComponent<Image>();
        if (!image.Exists()) return;
        if (isLife) image!.Color = ColorF.White;
        else if (stageSprite != null) image!.Sprite = stageSprite;
    }

    /// <summary>Uncovers the ship section: scroll to it, pop and remove the stamp, fade the panel. Input is off meanwhile.</summary>
    public IEnumerator unlockShipSection()
    {
        if (inputSystem.Exists()) inputSystem!.SetActive(false);
        yield return Wait.Seconds(0.6f);

        if (sceneContent.Exists())
        {
            float y = MathF.Min(contentHeight - cameraHeight / 2f, 766f);
            yield return Actions.moveToLocal(sceneContent!, new Vector2(sceneContent!.LocalPosition.X, y), 1f, Actions.TimingMode.EaseOut);
        }

        if (shipUnlockSound.Exists()) shipUnlockSound!.Play();
        yield return Wait.Seconds(0.5f);

        if (lockedPanel.Exists() && lockedPanel!.Transform.ChildCount > 0)
        {
            var stampNode = lockedPanel.Transform.GetChild(0);
            yield return Actions.scaleTo(stampNode, 1.1f, 0.15f);
            yield return Actions.scaleTo(stampNode, 0f, 0.5f);
            GameObject.Destroy(stampNode.GameObject);
        }
        yield return Wait.Seconds(0.5f);

        if (lockedPanel.Exists())
        {
            var clear = lockedPanel!.Color;
            clear.A = 0f;
            yield return Actions.colorTo(lockedPanel, clear, 1.5f);
        }
        shipUnlockRoutine = null;
        finishShipUnlock();
    }

    /// <summary>Buy buttons are ignored while the ship section is being uncovered.</summary>
    bool inputActive => !inputSystem.Exists() || inputSystem!.ActiveSelf;

    void finishShipUnlock()
    {
        if (lockedPanel.Exists()) lockedPanel!.GameObject.SetActive(false);
        if (inputSystem.Exists()) inputSystem!.SetActive(true);
    }

    /// <summary>The store tutorial: noted as shown, the map's arrow shrinks away, then the overlay appears.</summary>
    public IEnumerator onOpenTutorial()
    {
        Prefs.SetInt("storeTutorial", 1);
        var arrow = levelMap.Exists() ? levelMap!.storeArrow : null;
        if (arrow.Exists())
        {
            yield return Actions.scaleTo(arrow!.Transform, 0f, 0.25f);
            arrow.SetActive(false);
        }
        yield return Wait.Seconds(0.5f);
        if (tutorial.Exists()) tutorial!.SetActive(true);
    }

    // ------------------------------------------------------------------ geometry

    float contentHeight => sceneContent.Exists() ? sceneContent!.Height : 0f;

    void computeCameraHeight()
    {
        if (!sceneContent.Exists()) return;
        float aspect = Camera.Main.Exists() ? Camera.Main!.Aspect : Display.Of(Runtime).Aspect;
        if (aspect > 0f) cameraHeight = sceneContent!.Width / aspect;
    }

    void setContentY(float y)
    {
        if (!sceneContent.Exists()) return;
        var p = sceneContent!.LocalPosition;
        sceneContent.LocalPosition = new Vector3(p.X, y, p.Z);
    }
}
