/*
 * Builds a small scene around a map and a store so that tests can open the store, press its
 * buttons and read what it shows. The constructor installs the recording analytics, edits the
 * saved record and the tutorial setting, wires both components inside one suspended build, then
 * runs a frame. Tests afterwards toggle the screen with Open and Close and inspect it through the
 * slot and label helpers. Those helpers find things by child index, so the order in which children
 * are created is part of the contract.
 */
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering.Raster;
using Chunkfall.Engine.Services;
using Chunkfall.Engine.UI;
using Chunkfall.Progress;
using Chunkfall.Tests.Level;
using Chunkfall.Tests.Progress;
using Microsoft.Xna.Framework;

namespace Chunkfall.Tests.Store;

/// <summary>
/// The world-map scene with just what the store meets: a map with its balances, store button, arrow and
/// attention marker, and the store screen (hidden until <see cref="Open"/>) with six rows of slots, the
/// buy and unlock buttons, covers, the locked ship panel with its stamp, counters, sounds and a tutorial
/// object. The record is set up by <paramref name="record"/> before the map starts.
/// </summary>
sealed class StoreWorld : TestGame
{
    /// <summary>
    /// Indexed by store row. The build loop makes this many slots in each row, and a slot number
    /// passed to Slot or Filled has to stay below the row's count.
    /// </summary>
    public static readonly int[] slotCounts = { 16, 5, 5, 16, 5, 5 };

    /// <summary>
    /// These references are filled in by the build callback in the constructor, which is why they
    /// are declared with null! and have no value of their own.
    /// </summary>
    public LevelMap map = null!;
    public global::Chunkfall.Progress.Store store = null!;
    public GameObject storeArrow = null!, attention = null!, tutorial = null!, mapInput = null!;
    public readonly RecordingAnalytics analytics = new();
    /// <summary>
    /// Serves as a marker: the store receives it as its stageSprite, and Filled compares slot
    /// images against it.
    /// </summary>
    public readonly Sprite stage = new("stage", 0, new PixelRect(0, 0, 4, 4), new Vector2(0.5f), 100f, SliceBorders.None);

    public StoreWorld(Action<PlayerData>? record = null, int storeTutorial = 1, bool storeShown = false) : base(1)
    {
        // The service, the record and the setting are in place before the build, so components
        // that read them while starting see the test's values. A null record action leaves the
        // player data as the base class prepared it.
        rt.Services.Set<IAnalytics>(analytics);
        record?.Invoke(SaveSystem.playerData);
        settings.SetInt("storeTutorial", storeTutorial);
        rt.BuildSuspended(() =>
        {
            var canvas = UiObjects.CreateCanvas("Canvas", new Vector2(1280, 720));
            var c = canvas.Transform;
            mapInput = UiObjects.Create("InputSystem", c);
            // Created ahead of the attention marker because the marker is parented to this button
            // and positioned relative to it.
            var storeButton = Rect("StoreButton", c, new Vector2(500, 300), new Vector2(100, 100));
            storeArrow = Rect("StoreArrow", c, new Vector2(400, 300), new Vector2(60, 60)).GameObject;
            attention = Rect("Attention", storeButton, new Vector2(40, 40), new Vector2(30, 30)).GameObject;
            // Arrow and marker start hidden, so a test that finds one active knows it was switched
            // on after this point.
            storeArrow.SetActive(false);
            attention.SetActive(false);
            var strip = Rect("MapContent", c, Vector2.Zero, new Vector2(1280, 4000));
            map = canvas.GameObject.AddComponent<LevelMap>();
            map.sceneContent = strip;
            map.inputSystem = mapInput;
            map.storeButton = storeButton;
            map.storeArrow = storeArrow;
            map.storeAttentionNode = attention;
            map.coinsCountText = Label("MapCoins", c);
            map.gemsCountText = Label("MapGems", c);

            var screen = Rect("Store", c, Vector2.Zero, new Vector2(1280, 720));
            var content = Rect("StoreContent", screen, Vector2.Zero, new Vector2(1280, 2200));
            store = screen.GameObject.AddComponent<global::Chunkfall.Progress.Store>();
            store.levelMap = map;
            store.sceneContent = content;
            store.inputSystem = mapInput;
            store.stageSprite = stage;
            store.coinsCountText = Label("StoreCoins", screen);
            store.gemsCountText = Label("StoreGems", screen);
            store.slamSound = Source(screen.GameObject, "slam");
            store.unlockItemSound = Source(screen.GameObject, "unlock");
            store.purchaseSound = Source(screen.GameObject, "purchase");
            store.shipUnlockSound = Source(screen.GameObject, "shipUnlock");
            for (int i = 0; i < 6; i++)
            {
                var row = Rect("Item" + i, content, new Vector2(0, 900 - 300 * i), new Vector2(1000, 100));
                // Slots are made before the buy buttons so that child index equals slot number. A
                // five-slot row has slots at children 0 to 4, the coin button at 5 and the gem
                // button at 6; adding anything ahead of the slots would shift what Slot returns.
                for (int s = 0; s < slotCounts[i]; s++)
                {
                    var slot = Rect("Slot" + s, row, new Vector2(-450 + 55 * s, 0), new Vector2(50, 50)).GameObject.AddComponent<Image>();
                    slot.Color = new ColorF(0.3f, 0.3f, 0.3f, 1f);
                }
                store.itemParents[i] = row;
                store.buttonsCoins[i] = BuyButton("Coins" + i, row);
                store.buttonsGems[i] = BuyButton("Gems" + i, row);
            }
            for (int k = 0; k < 3; k++)
            {
                // Cover k belongs to the row numbered lockedItems[k], not to row k, so this loop
                // has to run after itemParents is filled. The cover is appended behind the slots
                // and buttons and leaves their indexes alone.
                var row = store.itemParents[global::Chunkfall.Progress.Store.lockedItems[k]]!;
                var cover = Rect("Cover", row, Vector2.Zero, new Vector2(1000, 100)).GameObject;
                cover.AddComponent<Image>();
                store.itemCovers[k] = cover;
                store.initialBuyButtons[k] = BuyButton("UnlockCoins", cover.Transform);
                store.initialBuyButtonsGems[k] = BuyButton("UnlockGems", cover.Transform);
            }
            var panel = Rect("LockedPanel", content, new Vector2(0, -600), new Vector2(1280, 1000));
            store.lockedPanel = panel.GameObject.AddComponent<Image>();
            // The stamp is assigned to no store field; it can be reached from the store through
            // the panel's children.
            Rect("Stamp", panel, Vector2.Zero, new Vector2(300, 150)).GameObject.AddComponent<Image>();
            tutorial = Rect("StoreTutorial", screen, Vector2.Zero, new Vector2(800, 500)).GameObject;
            tutorial.SetActive(false);
            store.tutorial = tutorial;
            // Visibility is decided last, once the fields are wired. With the default of false the
            // store stays inactive until Open is called.
            screen.GameObject.SetActive(storeShown);
        });
        Frames(1);
    }

    static Text Label(string name, Transform parent) => Rect(name, parent, Vector2.Zero, new Vector2(200, 50)).GameObject.AddComponent<Text>();

    /// <summary>
    /// The price label must remain the first child, ahead of the icon, because Label(Button) and
    /// LabelAlpha read child 0. The "?" text lets a test tell a price that was written from one
    /// that was not.
    /// </summary>
    static Button BuyButton(string name, Transform parent)
    {
        var rect = Rect(name, parent, new Vector2(400, 0), new Vector2(150, 60));
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = rect.GameObject.AddComponent<Image>();
        var label = Label("Price", rect);
        label.Value = "?";
        Rect("Icon", rect, new Vector2(50, 0), new Vector2(30, 30)).GameObject.AddComponent<Image>();
        return button;
    }

    /// <summary>
    /// Toggles the store screen's own object; the map sits on the canvas and stays active.
    /// </summary>
    public void Open() => store.GameObject.SetActive(true);
    public void Close() => store.GameObject.SetActive(false);

    public static string Label(Button b) => b.Transform.GetChild(0).GameObject.GetComponent<Text>()!.Value;
    public static float LabelAlpha(Button b) => b.Transform.GetChild(0).GameObject.GetComponent<Text>()!.Color.A;
    /// <summary>
    /// An index past the row's slots does not fail at once: slot 5 of a five-slot row is the coin
    /// button, which also carries an Image.
    /// </summary>
    public Image Slot(int item, int slot) => store.itemParents[item]!.GetChild(slot).GameObject.GetComponent<Image>()!;
    /// <summary>
    /// Rows 0 and 3, the ones with 16 slots, count a slot as filled when it is tinted white; the
    /// other rows when it shows the stage sprite. Slots are built grey, so those in rows 0 and 3
    /// begin unfilled.
    /// </summary>
    public bool Filled(int item, int slot)
    {
        var image = Slot(item, slot);
        return item is 0 or 3 ? image.Color == ColorF.White : image.Sprite == stage;
    }
}
