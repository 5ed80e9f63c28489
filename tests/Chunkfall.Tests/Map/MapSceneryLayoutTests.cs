/*
 * Runs the map scene in a RealGame and asks the event system what lies topmost at given screen
 * points. The constructor opens the levels in the save, loads scene 1, lets it run for 60 frames
 * and then fetches the LevelMap that the tests work on. A test scrolls the strip with ScrollTo,
 * reads a position after that, and passes it to TopHit. The order matters, because positions
 * change with the scroll.
 */
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Input;
using Chunkfall.Engine.UI;
using Chunkfall.Progress;
using Microsoft.Xna.Framework;

namespace Chunkfall.Tests.Map;

/// <summary>
/// The real world map scene with every level open: the scenery of each region (landmarks, clouds, asteroids)
/// lies under the path and lets taps and drags through to what is under it.
/// </summary>
public sealed class MapSceneryLayoutTests : IDisposable
{
    const float dt = RealGame.Dt;
    const string strip = "MapCanvas/SceneContent";
    /// <summary>
    /// Children of the strip, looked up by name, so a renamed root fails the lookup instead of
    /// being skipped.
    /// </summary>
    static readonly string[] decorationRoots = ["Scenery", "CloudsMiddle", "CloudsFront", "Asteroids0", "Asteroids1", "Asteroids2"];

    readonly RealGame game = new();
    Runtime rt => game.Rt;
    readonly LevelMap map;

    public MapSceneryLayoutTests()
    {
        // The record is changed and saved before the scene is loaded, so that the map wakes with
        // the levels already open.
        SaveSystem.playerData.unlockedLevels = LevelMap.levelCount;
        SaveSystem.playerData.shipStoreUnlocked = true;
        SaveSystem.savePlayer();
        rt.LoadSceneNow(1);
        game.Frames(60);
        map = Find("MapCanvas").GetComponent<LevelMap>()!;
    }

    public void Dispose() => game.Dispose();

    GameObject Find(string path) => game.Find(path);

    /// <summary>Scrolls the strip the way the map focuses a node, within the limits it holds the strip to.</summary>
    void ScrollTo(Transform node)
    {
        // Despite its name, maxContentPos is a lower bound on Y: the strip's Y falls as levels
        // rise, and this keeps it from going below the last shown level. The order lets this limit
        // win over the clamp.
        float y = MathF.Max(MathEx.Clamp(map.focus(node), map.minCameraPos, map.maxCameraPos), map.maxContentPos);
        map.sceneContent!.LocalPosition = new Vector3(0f, y, 0f);
        // One step lets the map and the layout take in the new position before anything is
        // measured.
        rt.Step(dt);
    }

    GameObject? TopHit(Vector2 screen) => EventSystem.Current!.RaycastAll(screen).FirstOrDefault().GameObject;

    static bool OnScreen(Vector2 p) => p.X > 0 && p.X < 1280 && p.Y > 0 && p.Y < 720;

    [Fact]
    public void Every_level_button_is_the_top_hit_at_its_centre()
    {
        var groups = map.buttonsAndDotsParent!;
        for (int level = 1; level <= LevelMap.levelCount; level++)
        {
            var group = groups.GetChild(level - 1);
            // The dots come before the button in a group, so the last child is the button however
            // many dots there are.
            var button = group.GetChild(group.ChildCount - 1);
            ScrollTo(group);
            var at = button.Position2;
            // Checked first, because a raycast outside the view would fail with a misleading
            // message about what was hit.
            Assert.True(OnScreen(at), $"level {level} is off screen at {at}");
            var hit = TopHit(at);
            Assert.True(hit == button.GameObject, $"a tap on level {level} hits '{hit?.Name}'");
        }
    }

    [Fact]
    public void Scenery_lies_under_the_path_and_takes_no_taps()
    {
        var content = Find(strip).Transform;
        // Siblings are drawn in order, so a lower index than the path's means lying under it.
        int path = Find($"{strip}/ButtonsAndDots").Transform.SiblingIndex;
        foreach (var name in decorationRoots)
        {
            var root = Find($"{strip}/{name}");
            Assert.True(root.Transform.SiblingIndex < path, $"'{name}' is drawn over the level path");
            var graphics = root.GetComponentsInChildren<Graphic>(includeInactive: true);
            // Assert.All passes on an empty collection, so without this a root that lost its
            // pictures would go unnoticed.
            Assert.NotEmpty(graphics);
            Assert.All(graphics, g => Assert.False(g.RaycastTarget, $"'{g.Name}' under '{name}' takes taps"));
        }
        // Sibling indexes can be compared only under a common parent.
        Assert.Same(content, Find($"{strip}/Scenery").Transform.Parent);
    }

    [Fact]
    public void A_drag_that_starts_on_a_landmark_scrolls_the_map()
    {
        var landmarks = Find($"{strip}/Scenery").GetComponentsInChildren<Image>(includeInactive: false);
        Assert.NotEmpty(landmarks);
        var inputLayer = map.inputSystem!;
        foreach (var landmark in landmarks)
        {
            ScrollTo(landmark.Transform);
            var at = landmark.Transform.Position2;
            if (!OnScreen(at)) continue; // the strip's ends cannot be scrolled to the middle of the view
            // The finger must reach the input layer, which handles the scrolling.
            Assert.True(TopHit(at) == inputLayer, $"a finger on '{landmark.Name}' lands on '{TopHit(at)?.Name}'");
        }

        // And the drag itself moves the strip.
        var fortress = Find($"{strip}/Scenery/Fortress/Fortress").Transform;
        ScrollTo(fortress);
        var start = fortress.Position2;
        float y0 = map.sceneContent!.LocalPosition.Y;
        var events = EventSystem.Current!;
        events.PointerDown(0, start);
        // Ten moves of 20 add up to 200, with a step after each so that the map follows the drag
        // gradually.
        for (int i = 1; i <= 10; i++) { events.PointerMove(0, start - new Vector2(0, 20f * i)); rt.Step(dt); }
        events.PointerUp(0, start - new Vector2(0, 200f));
        rt.Step(dt);
        // Half the finger's path is enough, and the sign is dropped, so this proves movement but
        // not its direction or exact length.
        Assert.True(MathF.Abs(map.sceneContent.LocalPosition.Y - y0) > 100f, $"the strip moved from {y0} to {map.sceneContent.LocalPosition.Y}");
    }
}
