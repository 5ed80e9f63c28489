/*
 * Builds a playable map scene in code, so tests can drive LevelMap without a display or scene
 * assets. The constructor prepares the static counters, services, level scenes and record, then
 * has Build create the objects with waking held back and runs one frame. Build assigns the objects
 * to LevelMap's fields, using Menu, BuyButton and Offer for the nested parts. Several lookups go
 * by child position, so the order in which children are created matters. Tests act through Tap or
 * the map itself and read results from record, ShownLevels and GreyLevels.
 */
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Services;
using Chunkfall.Engine.UI;
using Chunkfall.Progress;
using Chunkfall.Tests.Progress;
using Chunkfall.Tween;
using Microsoft.Xna.Framework;

namespace Chunkfall.Tests.Map;

/// <summary>
/// A headless world map built by code: a 1280 × 6000 strip with 37 level groups (two dots and a button with
/// its number label each, 150 units apart), both level menus, the buy buttons, counters, store button and
/// markers, the two offer screens, three tips and the input layer. The record is set up before the map
/// wakes. Only level 1 has a scene (build index 2).
/// </summary>
sealed class MapWorld : TestGame
{
    /// <summary>
    /// These are null only while the constructor runs; Build and the constructor fill them before a
    /// test can use them.
    /// </summary>
    public LevelMap map = null!;
    public AdManager ads = null!;
    public Transform groups = null!;
    /// <summary>
    /// Indexed by level - 1, the same order as the children of groups.
    /// </summary>
    public Button[] buttons = new Button[LevelMap.levelCount];
    /// <summary>The map's input layer (the scripted input stays reachable as <see cref="TestGame.input"/>).</summary>
    public new GameObject input = null!;
    public RecordingAnalytics analytics = new();

    /// <param name="levelsBuilt">Levels 1 to this have a scene (placeholders that build nothing); the map sells and opens only those.</param>
    public MapWorld(Action<PlayerData>? setup = null, LocalAdvertOutcome outcome = LocalAdvertOutcome.AlwaysFinish, bool newRun = true,
        int levelsBuilt = LevelMap.levelCount) : base(1, outcome)
    {
        // These are static and carry over from the previous world. They are zeroed before setup
        // runs, so a setup can still give them other values; with newRun false the next world
        // continues as a later visit.
        if (newRun)
        {
            LevelMap.lastPlayedLevel = 0;
            LevelMap.numberForAd = 0;
            LevelMap.numberForFreeCoinsOrGems = 0;
            LevelMap.tipIndex = 0;
        }
        // Registered before the map is built, so level starts reach the list that tests can read.
        rt.Services.Set<IAnalytics>(analytics);
        // Level n gets build index n + 1: level 1 is 2 and level 4 is 5. A levelsBuilt of 3 leaves
        // level 4 without a scene, so it can be neither bought nor opened.
        for (int level = 1; level <= levelsBuilt; level++)
            rt.SceneRegistry.Add(new SceneEntry { Name = "level" + level, BuildIndex = level + 1, Prepare = () => new object(), Build = (_, _) => { } });
        // The record is changed and saved before the map exists, so the map wakes with these
        // values and a later load from the save file returns them too.
        setup?.Invoke(SaveSystem.playerData);
        SaveSystem.savePlayer();
        ads = MakeAdManager();
        // LevelMap is added near the start of Build and its fields are assigned after that. Waking
        // must therefore wait until Build is done, or the map would find them empty.
        rt.BuildSuspended(Build);
        // Lets the new objects wake and take their first step, so a test starts with a live map.
        Frames(1);
    }

    /// <summary>
    /// Looks up the current record at each use, so it stays right if a load replaces the object.
    /// </summary>
    public PlayerData record => SaveSystem.playerData;

    /// <summary>
    /// Levels count from 1 and children from 0. This holds because Build adds the groups in level
    /// order and puts nothing else under groups.
    /// </summary>
    public GameObject group(int level) => groups.GetChild(level - 1).GameObject;

    /// <summary>
    /// The number label has to stay the button's first child for this to find it.
    /// </summary>
    public Text label(int level) => buttons[level - 1].Transform.GetChild(0).GameObject.GetComponent<Text>()!;

    void Build()
    {
        var camObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        camObject.AddComponent<Chunkfall.Engine.Rendering.Camera>().OrthographicSize = 5f;

        var canvas = UiObjects.CreateCanvas("MapCanvas", new Vector2(1280, 720));
        var root = canvas.Transform;
        map = canvas.GameObject.AddComponent<LevelMap>();

        var strip = Rect("SceneContent", root, Vector2.Zero, new Vector2(1280, 6000));
        map.sceneContent = strip;
        groups = UiObjects.Create("ButtonsAndDots", strip, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        map.buttonsAndDotsParent = groups;
        for (int level = 1; level <= LevelMap.levelCount; level++)
        {
            // Level 1 sits at y -2850 and level 37 at 2550, both inside the 6000-high strip, which
            // reaches from -3000 to 3000.
            var g = Rect($"Level{level}Group", groups, new Vector2(0, -3000 + 150 * level), new Vector2(100, 100));
            // The dots come first, making them children 0 and 1 and the button child 2. GreyLevels
            // relies on child 0 being a dot.
            for (int d = 0; d < 2; d++)
                Rect($"Dot{d}", g, new Vector2(-40 + 20 * d, -50), new Vector2(10, 10)).GameObject.AddComponent<Image>();
            var b = Rect("Button", g, Vector2.Zero, new Vector2(80, 80));
            var image = b.GameObject.AddComponent<Image>();
            var button = b.GameObject.AddComponent<Button>();
            button.TargetGraphic = image;
            var number = Rect("Number", b, Vector2.Zero, new Vector2(60, 40)).GameObject.AddComponent<Text>();
            number.Value = level.ToString();
            number.Color = new ColorF(0, 0, 0, 1);
            buttons[level - 1] = button;
        }

        map.playLevelMenu = Menu("PlayLevelMenu", strip, out var play, out var soon);
        map.playAndbuyLevelMenu = Menu("PlayAndBuyLevelMenu", strip, out var play2, out var soon2, buyMenu: true);
        // Both lists take the plain menu first and the buy menu second, so the same index means
        // the same menu in each.
        map.playButtons.AddRange(new[] { play, play2 });
        map.comingSoonLabels.AddRange(new[] { soon, soon2 });

        input = UiObjects.Create("InputSystem", root);
        map.inputSystem = input;
        map.coinsCountText = Rect("Coins", root, new Vector2(-500, 300), new Vector2(100, 40)).GameObject.AddComponent<Text>();
        map.gemsCountText = Rect("Gems", root, new Vector2(-300, 300), new Vector2(100, 40)).GameObject.AddComponent<Text>();
        map.storeButton = Rect("StoreButton", root, new Vector2(500, -300), new Vector2(100, 100));
        map.storeArrow = Rect("StoreArrow", root, new Vector2(500, -200), new Vector2(50, 50)).GameObject;
        // A child of the store button, so its position is relative to the button and it moves
        // along with it.
        map.storeAttentionNode = Rect("StoreAttention", map.storeButton, new Vector2(40, 40), new Vector2(20, 20)).GameObject;
        // 50 units above level 1's button, which is at y -2850. It hangs on the strip and so
        // scrolls with it.
        map.arrowLevel1 = Rect("ArrowLevel1", strip, new Vector2(0, -2800), new Vector2(50, 50));
        map.freeCoinsMenu = Offer("FreeCoins", root, out map.freeCoinsText);
        map.freeGemsMenu = Offer("FreeGems", root, out map.freeGemsText);
        var tips = Rect("Tips", root, Vector2.Zero, new Vector2(10, 10));
        // Tests pick a tip by its child index, which matches the value of LevelMap.tipIndex before
        // that tip is shown. All start hidden, so an active one was opened by the map.
        for (int i = 0; i < 3; i++)
        {
            var tip = Rect($"Tip{i}", tips, Vector2.Zero, new Vector2(400, 300)).GameObject;
            tip.AddComponent<OpenCloseWindow>();
            tip.SetActive(false);
        }
        map.tipsParent = tips;

        map.cloudsFrontParent = Rect("CloudsFront", strip, Vector2.Zero, new Vector2(1280, 10));
        map.cloudsMiddleParent = Rect("CloudsMiddle", strip, Vector2.Zero, new Vector2(1280, 10));
        Rect("Cloud0", map.cloudsFrontParent, new Vector2(-600, 400), new Vector2(200, 80)).GameObject.AddComponent<Image>();
        Rect("Cloud1", map.cloudsFrontParent, new Vector2(100, 900), new Vector2(300, 80)).GameObject.AddComponent<Image>();
        Rect("Cloud2", map.cloudsMiddleParent, new Vector2(0, 1500), new Vector2(100, 50)).GameObject.AddComponent<Image>();
        // Each asteroid has a layer of its own and differs in height and scale: 0, 1000 and 2000
        // up, at 0.5, 1.5 and 2.5 times the size.
        map.asteroidPrefs = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            var layer = Rect($"AsteroidLayer{i}", strip, Vector2.Zero, new Vector2(1280, 10));
            var a = Rect($"Asteroid{i}", layer, new Vector2(0, 1000 * i), new Vector2(40, 40));
            a.LocalScale = new Vector3(0.5f + i, 0.5f + i, 1f);
            a.GameObject.AddComponent<Image>();
            map.asteroidPrefs[i] = a.GameObject;
        }
        map.dotColors = new[] { new ColorF(1, 0, 0, 1), new ColorF(0, 1, 0, 1), new ColorF(0, 0, 1, 1) };
        map.blinkingStar = Rect("Star", root, new Vector2(300, 300), new Vector2(20, 20)).GameObject.AddComponent<Image>();
    }

    // The menus scroll with the strip, so they stay at the button they opened at.
    RectTransform Menu(string name, Transform root, out Button play, out GameObject soon, bool buyMenu = false)
    {
        var menu = Rect(name, root, Vector2.Zero, new Vector2(300, 200));
        play = Rect("Play", menu, new Vector2(0, 50), new Vector2(200, 60)).GameObject.AddComponent<Button>();
        soon = Rect("ComingSoon", menu, new Vector2(0, 50), new Vector2(200, 60)).GameObject;
        soon.AddComponent<Text>().Value = "coming soon";
        // Only one of the two menus has buy buttons, so they go straight into the map's fields
        // instead of out through parameters.
        if (buyMenu)
        {
            map.buyLevelButton = BuyButton("BuyCoins", menu, -80);
            map.buyLevelButtonGems = BuyButton("BuyGems", menu, 80);
        }
        Rect("Overlay", menu, Vector2.Zero, new Vector2(300, 200)).GameObject.SetActive(false);
        return menu;
    }

    /// <summary>
    /// At x -80 and 80 with a width of 120, the two buttons span -140 to -20 and 20 to 140, so they
    /// don't overlap and stay within the 300-wide menu. The price is child 0 and the icon child 1.
    /// </summary>
    static Button BuyButton(string name, Transform menu, float x)
    {
        var b = Rect(name, menu, new Vector2(x, -40), new Vector2(120, 60));
        var button = b.GameObject.AddComponent<Button>();
        Rect("Price", b, new Vector2(-20, 0), new Vector2(80, 40)).GameObject.AddComponent<Text>();
        Rect("Icon", b, new Vector2(40, 0), new Vector2(30, 30)).GameObject.AddComponent<Image>();
        return button;
    }

    /// <summary>
    /// The open and close component sits on the inner window, while the returned object is the full
    /// screen around it. That outer object is the one tests check to see whether the offer is up.
    /// </summary>
    static GameObject Offer(string name, Transform root, out Text? amount)
    {
        var screen = Rect(name, root, Vector2.Zero, new Vector2(1280, 720));
        var window = Rect("Window", screen, Vector2.Zero, new Vector2(500, 400));
        window.GameObject.AddComponent<OpenCloseWindow>();
        var row = Rect("Amount", window, new Vector2(0, 50), new Vector2(200, 60));
        amount = Rect("Value", row, Vector2.Zero, new Vector2(100, 50)).GameObject.AddComponent<Text>();
        Rect("Icon", row, new Vector2(80, 0), new Vector2(40, 40)).GameObject.AddComponent<Image>();
        // Hidden last, once its contents exist, so an offer is seen only after the map has opened
        // it.
        screen.GameObject.SetActive(false);
        return screen.GameObject;
    }

    /// <summary>Groups shown with their button alone, not interactive, label in the grey colour.</summary>
    public int[] GreyLevels() => Enumerable.Range(1, LevelMap.levelCount).Where(l =>
        group(l).ActiveSelf && !buttons[l - 1].IsInteractable() && !groups.GetChild(l - 1).GetChild(0).GameObject.ActiveSelf
        && label(l).Color == map.levelButtonGrayedTextColor).ToArray();

    /// <summary>
    /// Includes the grey levels; taking GreyLevels away leaves those shown as open. The numbers
    /// come in ascending order.
    /// </summary>
    public int[] ShownLevels() => Enumerable.Range(1, LevelMap.levelCount).Where(l => group(l).ActiveSelf).ToArray();

    /// <summary>Taps a level's button as the UI would.</summary>
    public void Tap(int level) => map.OnClicked(buttons[level - 1]);
}

/// <summary>Analytics that keep the level-start events.</summary>
sealed class RecordingAnalytics : IAnalytics
{
    /// <summary>
    /// Kept in call order, repeats included, so a level started twice appears twice.
    /// </summary>
    public readonly List<int> starts = new();
    public void LevelStart(int level) => starts.Add(level);
    /// <summary>
    /// This event and the two after it are accepted and dropped, so a test can assert on level
    /// starts only.
    /// </summary>
    public void LevelComplete(int level, IReadOnlyDictionary<string, object?>? data = null) { }
    public void LevelFail(int level, IReadOnlyDictionary<string, object?>? data = null) { }
    public void Custom(string name, IReadOnlyDictionary<string, object?>? data = null) { }
}
