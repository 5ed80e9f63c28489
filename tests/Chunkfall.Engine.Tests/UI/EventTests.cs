/*
 * Tests how pointer input becomes UI events: clicks, drags, hit order, selection and calls bound
 * by name. Most tests build a UiWorld and drive its event system directly with down, move and up,
 * while two go through the input system or a scene file. PointerLog and MapScript record what
 * reaches them as text, so order and count can be compared in one assertion. Pointer positions use
 * the 1280 by 720 layout with y pointing up, so an element placed at (x, y) from the middle is hit
 * at (640 + x, 360 + y).
 */
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Input;
using Chunkfall.Engine.UI;
using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.Tests.UI;

/// <summary>Counts the pointer events an element gets.</summary>
public sealed class PointerLog : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IDragHandler, IBeginDragHandler, IEndDragHandler
{
    /// <summary>
    /// Entries are added in order of arrival with the pointer's id, so the list also shows the
    /// order between fingers.
    /// </summary>
    public readonly List<string> Events = new();
    /// <summary>
    /// Gets one position for each "drag" entry, so the last item is where the latest drag event
    /// was.
    /// </summary>
    public readonly List<Vector2> DragPositions = new();
    public void OnPointerDown(PointerEventData e) => Events.Add($"down {e.PointerId}");
    public void OnPointerUp(PointerEventData e) => Events.Add($"up {e.PointerId}");
    public void OnPointerClick(PointerEventData e) => Events.Add($"click {e.PointerId}");
    public void OnBeginDrag(PointerEventData e) => Events.Add($"begin {e.PointerId}");
    public void OnDrag(PointerEventData e) { Events.Add($"drag {e.PointerId}"); DragPositions.Add(e.Position); }
    public void OnEndDrag(PointerEventData e) => Events.Add($"end {e.PointerId}");
}

/// <summary>A game script bound to buttons by name in scene data.</summary>
public sealed class MapScript : Behaviour
{
    /// <summary>
    /// Text written by the methods below. They are called through the method names stored in UiCall
    /// or scene data, so renaming one breaks those bindings without a compile error.
    /// </summary>
    public readonly List<string> Calls = new();
    public void OnClicked(Button b) => Calls.Add("clicked " + b.Name);
    public void enableArrowLeft(bool on) => Calls.Add("left " + on);
    public void setVolume(float v) => Calls.Add($"volume {v:0.##}");
}

public class EventTests
{
    /// <summary>
    /// The middle of the 1280 by 720 screen, where an element with zero offset lies.
    /// </summary>
    private static readonly Vector2 Centre = new(640, 360);

    [Fact]
    public void A_tap_clicks_the_button_with_itself_and_a_non_interactable_or_disabled_one_ignores_it()
    {
        var ui = new UiWorld();
        var button = ui.Widget<Button>("Play", null, Vector2.Zero, new Vector2(200, 80));
        var clicks = new List<Button>();
        button.OnClick.AddListener(clicks.Add);

        ui.Tap(Centre);
        // The listener receives the clicked button as its argument, so one handler can serve many
        // buttons.
        Assert.Equal(new[] { button }, clicks);

        // Three separate switches stop clicks: Interactable, the component's Enabled, and the
        // active state of its object. Each is restored before the next is tried, so a failure
        // points to one of them.
        button.Interactable = false;
        ui.Tap(Centre);
        Assert.Single(clicks);

        button.Interactable = true;
        button.Enabled = false;
        ui.Tap(Centre);
        Assert.Single(clicks);

        button.Enabled = true;
        button.GameObject.SetActive(false);
        ui.Tap(Centre);
        Assert.Single(clicks);

        button.GameObject.SetActive(true);
        ui.Tap(Centre);
        Assert.Equal(2, clicks.Count);

        // down on the button, up outside it: no click
        ui.Es.PointerDown(0, Centre);
        // The button covers x 540 to 740 and y 320 to 400, so (10, 10) is well outside and the
        // release does not count as a click.
        ui.Es.PointerUp(0, new Vector2(10, 10));
        Assert.Equal(2, clicks.Count);
    }

    [Fact]
    public void An_overlay_blocks_the_button_under_it_until_it_stops_taking_hits()
    {
        var ui = new UiWorld();
        var button = ui.Widget<Button>("Level", null, Vector2.Zero, new Vector2(200, 80));
        int clicks = 0;
        button.OnClick.AddListener(_ => clicks++);
        // drawn after the button (later sibling): on top; it has no handlers of its own
        var overlay = ui.Box("Overlay", null, Vector2.Zero, new Vector2(1280, 720));
        // Transparent on purpose: an invisible graphic still blocks what lies under it.
        // RaycastTarget and the active state decide, not the colour.
        overlay.Color = ColorF.Clear;

        ui.Tap(Centre);
        Assert.Equal(0, clicks);

        // The overlay is still drawn on top, but the hit test now passes through it to the button.
        overlay.RaycastTarget = false;
        ui.Tap(Centre);
        Assert.Equal(1, clicks);

        overlay.RaycastTarget = true;
        overlay.GameObject.SetActive(false);
        ui.Tap(Centre);
        Assert.Equal(2, clicks);

        // a canvas with a higher sorting order is on top of everything of a lower one
        overlay.GameObject.SetActive(true);
        // With the overlay out of the way, only the popup's blocker can stop the next tap.
        overlay.RaycastTarget = false;
        var top = UiObjects.CreateCanvas("Popup", new Vector2(1280, 720), 0, sortingOrder: 10);
        var blocker = UiObjects.Create("Blocker", top.Transform).AddComponent<Image>();
        blocker.RectTransform.SizeDelta = new Vector2(400, 400);
        // The popup becomes the first sibling, which would put it underneath if sibling order
        // counted between canvases. Its sorting order of 10 must win.
        top.Transform.SetSiblingIndex(0); // hierarchy order does not matter across canvases
        ui.Tap(Centre);
        Assert.Equal(2, clicks);
        // Below the order of the button's canvas, the blocker falls behind the button and the tap
        // gets through.
        top.SortingOrder = -1;
        ui.Tap(Centre);
        Assert.Equal(3, clicks);
    }

    [Fact]
    public void Drag_and_up_stay_with_the_element_that_got_the_down()
    {
        var ui = new UiWorld();
        // PointerLog handles down, up, click and drag, so the element can take a press and keep
        // it.
        var left = ui.Box("Left", null, new Vector2(-300, 0), new Vector2(200, 200)).GameObject.AddComponent<PointerLog>();
        var right = ui.Box("Right", null, new Vector2(300, 0), new Vector2(200, 200)).GameObject.AddComponent<PointerLog>();
        var pLeft = UiWorld.CentreOf(left);
        var pRight = UiWorld.CentreOf(right);

        ui.Es.PointerDown(3, pLeft);
        ui.Es.PointerMove(3, pLeft + new Vector2(4, 0));      // under the threshold: no drag yet
        ui.Es.PointerMove(3, pLeft + new Vector2(40, 0));     // begins
        ui.Es.PointerMove(3, pRight);                         // far outside, over the other element
        // Released over Right, but Left had the down, so Left gets the up. There is no click,
        // because the release is not over the element that was pressed.
        ui.Es.PointerUp(3, pRight);

        // The 40-pixel move gives both "begin" and the first "drag", and the move to Right gives
        // the second. The 4-pixel move leaves no entry. The up comes before the end of the drag.
        Assert.Equal(new[] { "down 3", "begin 3", "drag 3", "drag 3", "up 3", "end 3" }, left.Events);
        Assert.Equal(pRight, left.DragPositions[^1]);
        Assert.Empty(right.Events);

        // two fingers at once keep their own elements
        left.Events.Clear();
        ui.Es.PointerDown(0, pLeft);
        ui.Es.PointerDown(1, pRight);
        // The two fingers swap sides, so an event sent by position instead of by pointer id would
        // land in the wrong log.
        ui.Es.PointerMove(0, pRight + new Vector2(0, 50));
        ui.Es.PointerMove(1, pLeft + new Vector2(0, 50));
        // Finger 1 is released over Left and gets no click. Finger 0 comes back to Left, where it
        // started, and does get one, even after a drag: dragging on the same element does not
        // cancel its click.
        ui.Es.PointerUp(1, pLeft);
        ui.Es.PointerUp(0, pLeft);
        Assert.Equal(new[] { "down 0", "begin 0", "drag 0", "up 0", "click 0", "end 0" }, left.Events);
        Assert.Equal(new[] { "down 1", "begin 1", "drag 1", "up 1", "end 1" }, right.Events);
    }

    [Fact]
    public void Dragging_a_scroll_list_from_a_button_releases_the_button_without_a_click()
    {
        var ui = new UiWorld();
        var view = ui.Box("View", null, Vector2.Zero, new Vector2(400, 600));
        var scroll = view.GameObject.AddComponent<ScrollContent>();
        var content = ui.Rect("Content", view.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(400, 2000));
        // ScrollContent moves this rect. The button is its child, so it scrolls along with it.
        scroll.Content = content;
        var button = ui.Widget<Button>("Node", content, Vector2.Zero, new Vector2(100, 100));
        var events = new List<string>();
        button.OnClick.AddListener(_ => events.Add("click"));
        button.Pressed.AddListener(_ => events.Add("press"));
        button.Released.AddListener(_ => events.Add("release"));

        ui.Es.PointerDown(0, Centre);
        // The button has no drag handling of its own, so the drag goes to the scroll list above
        // it. The button then gets its release at once and loses the click.
        ui.Es.PointerMove(0, Centre + new Vector2(0, -30));
        ui.Es.PointerMove(0, Centre + new Vector2(0, -80));
        ui.Es.PointerUp(0, Centre + new Vector2(0, -80));
        Assert.Equal(new[] { "press", "release" }, events);
        // The content moved by the full 80 pixels from the down point, so the distance covered
        // before the drag began is not lost.
        Assert.Equal(-80f, content.LocalPosition.Y, 3);

        // a tap that stays put still clicks
        events.Clear();
        // The button has scrolled to y 280 and now covers 230 to 330, so a tap at Centre would
        // miss it. Its position has to be read again.
        var at = UiWorld.CentreOf(button);
        ui.Es.PointerDown(0, at);
        // A move of (3, 3) is about 4.2 pixels long and too short to start a drag, so the click
        // survives.
        ui.Es.PointerMove(0, at + new Vector2(3, 3));
        ui.Es.PointerUp(0, at + new Vector2(3, 3));
        Assert.Equal(new[] { "press", "release", "click" }, events);
    }

    [Fact]
    public void A_pointer_trigger_fires_on_a_tap_of_its_scroll_surface_but_not_after_a_drag()
    {
        var ui = new UiWorld();
        var view = ui.Box("View", null, Vector2.Zero, new Vector2(400, 600));
        var scroll = view.GameObject.AddComponent<ScrollContent>();
        scroll.Content = ui.Rect("Content", view.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(400, 2000));
        // The trigger sits on the same object as the scroll list, so one element gets both the tap
        // and the drag and must tell them apart.
        var trigger = view.GameObject.AddComponent<PointerTrigger>();
        int taps = 0;
        trigger.Tapped.AddListener(_ => taps++);

        ui.Tap(Centre);
        Assert.Equal(1, taps);

        ui.Es.PointerDown(0, Centre);
        ui.Es.PointerMove(0, Centre + new Vector2(0, -80));
        // Down and up are both on the view, so the position alone would allow a tap. The drag
        // between them is what rules it out.
        ui.Es.PointerUp(0, Centre + new Vector2(0, -80));
        Assert.Equal(1, taps);

        trigger.Enabled = false;
        ui.Tap(Centre);
        Assert.Equal(1, taps);
    }

    [Fact]
    public void Hit_test_reports_every_element_under_the_point_top_most_first_with_its_layer()
    {
        var ui = new UiWorld();
        var panel = ui.Box("Panel", null, Vector2.Zero, new Vector2(600, 400));
        var icon = ui.Box("Icon", panel.Transform, Vector2.Zero, new Vector2(100, 100));
        // Added to the root after Panel, so it is drawn later and comes first in the hits. Its
        // layer 0 differs from the 5 of the boxes, which shows that a hit carries the layer of its
        // own object.
        var world = UiObjects.Create("Marker", ui.Root);
        world.Layer = 0;
        world.AddComponent<Image>();
        var label = UiObjects.Create("Label", icon.Transform).AddComponent<Text>(); // not a raycast target

        var hits = ui.Es.RaycastAll(Centre);
        // Children are drawn over their parent, so Icon comes before Panel. Marker, the later
        // sibling, comes before both.
        Assert.Equal(new[] { "Marker", "Icon", "Panel" }, hits.Select(h => h.GameObject!.Name));
        Assert.Equal(new[] { 0, 5, 5 }, hits.Select(h => h.Layer));
        Assert.Same(icon, hits[1].Graphic);
        Assert.DoesNotContain(hits, h => h.Graphic == label);

        Assert.Empty(ui.Es.RaycastAll(new Vector2(5, 5)));
        // 250 pixels to the right is inside Panel, which reaches 300, but outside Icon, which
        // reaches 50.
        Assert.Equal(new[] { "Panel" }, ui.Es.RaycastAll(Centre + new Vector2(250, 0)).Select(h => h.GameObject!.Name));

        // the current pointer position follows the most recent pointer
        ui.Es.PointerDown(0, new Vector2(5, 5));
        Assert.False(ui.Es.IsPointerOverUI());
        ui.Es.PointerMove(0, Centre + new Vector2(250, 0));
        Assert.True(ui.Es.IsPointerOverUI());
        // Hover moves the current position without a press, as a mouse does, and here takes it off
        // the panel.
        ui.Es.Hover(new Vector2(1, 1));
        Assert.False(ui.Es.IsPointerOverUI());
        // Once the panel is on layer 0, the query without a layer argument no longer counts it,
        // while asking for layer 0 finds it at the same point.
        panel.GameObject.Layer = 0;
        Assert.False(ui.Es.IsPointOverLayer(Centre + new Vector2(250, 0)));
        Assert.True(ui.Es.IsPointOverLayer(Centre + new Vector2(250, 0), layer: 0));
    }

    [Fact]
    public void Press_release_and_bound_calls_by_name()
    {
        var ui = new UiWorld();
        var script = new GameObject("Map").AddComponent<MapScript>();
        var arrow = ui.Widget<Button>("Left", null, Vector2.Zero, new Vector2(100, 100));
        // Bool is the argument passed to the bound method, so press and release can share one
        // method and differ in the value.
        arrow.Pressed.Calls.Add(new UiCall { Target = script, Method = "enableArrowLeft", Bool = true });
        arrow.Released.Calls.Add(new UiCall { Target = script, Method = "enableArrowLeft", Bool = false });
        // No argument is given here, so the method gets what the event itself passes: the clicked
        // button, whose name ends up in "clicked Left".
        arrow.OnClick.Calls.Add(new UiCall { Target = script, Method = "OnClicked" });

        ui.Es.PointerDown(0, Centre);
        Assert.Equal(new[] { "left True" }, script.Calls);
        ui.Es.PointerMove(0, new Vector2(10, 10)); // slides off the button: still held
        Assert.Single(script.Calls);
        // Letting go outside still sends the release, or the arrow would stay held, but there is
        // no click.
        ui.Es.PointerUp(0, new Vector2(10, 10));
        Assert.Equal(new[] { "left True", "left False" }, script.Calls);

        ui.Tap(Centre);
        // A full tap adds press, release and click in that order, so a handler for the click can
        // rely on the release having come first.
        Assert.Equal(new[] { "left True", "left False", "left True", "left False", "clicked Left" }, script.Calls);

        // a copy keeps the bound calls (pointing at the same script) but not the listeners added by code
        int codeClicks = 0;
        arrow.OnClick.AddListener(_ => codeClicks++);
        var copy = GameObject.Instantiate(arrow);
        Assert.Single(copy.OnClick.Calls);
        // The copy has an event object of its own, so adding a call or listener to one button does
        // not change the other.
        Assert.NotSame(arrow.OnClick, copy.OnClick);
        Assert.Equal(0, copy.OnClick.ListenerCount);
        // The target lies outside the copied object, so the reference still points at the same
        // script.
        Assert.Same(script, copy.OnClick.Calls[0].Target);

        // held when it is hidden: the release still arrives
        script.Calls.Clear();
        ui.Es.PointerDown(0, Centre);
        // The copy and the original are both hidden, so the test holds whichever of them took the
        // press. One "left True" and one "left False" must remain.
        copy.GameObject.SetActive(false);
        arrow.GameObject.SetActive(false);
        Assert.Equal(new[] { "left True", "left False" }, script.Calls);
        // The release was already sent when the button was hidden, so the real up must not send a
        // second one.
        ui.Es.PointerUp(0, Centre);
        Assert.Equal(2, script.Calls.Count);
    }

    [Fact]
    public void A_tapped_button_stays_selected_until_something_else_is_tapped()
    {
        var ui = new UiWorld();
        var a = ui.Widget<Button>("A", null, new Vector2(-200, 0), new Vector2(100, 100));
        var b = ui.Widget<Button>("B", null, new Vector2(200, 0), new Vector2(100, 100));
        ui.Tap(UiWorld.CentreOf(a));
        Assert.Same(a.GameObject, ui.Es.CurrentSelected);
        Assert.Equal(SelectionState.Selected, a.CurrentState);
        // Disabled takes precedence over Selected in the state shown, but the selection itself is
        // kept: the button is Selected again as soon as it is interactable.
        a.Interactable = false;
        Assert.Equal(SelectionState.Disabled, a.CurrentState);
        a.Interactable = true;
        Assert.Equal(SelectionState.Selected, a.CurrentState);

        ui.Tap(UiWorld.CentreOf(b));
        Assert.Same(b.GameObject, ui.Es.CurrentSelected);
        // Tapping B takes the selection from A, since one object at a time is selected.
        Assert.Equal(SelectionState.Normal, a.CurrentState);

        // A tap that hits nothing clears the selection instead of leaving it on B.
        ui.Tap(new Vector2(5, 5)); // empty space
        Assert.Null(ui.Es.CurrentSelected);
        Assert.Equal(SelectionState.Normal, b.CurrentState);
    }

    /// <summary>Reads where the joystick points during Update, as a game script does.</summary>
    public sealed class Steering : Behaviour
    {
        /// <summary>
        /// Must be set before the first step, because Update reads it without a null check.
        /// </summary>
        public Joystick? Stick;
        /// <summary>
        /// One entry per frame, so the index in the list is the frame number of the script,
        /// starting at 0.
        /// </summary>
        public readonly List<Vector2> Seen = new();
        public override void Update() => Seen.Add(Stick!.Input);
    }

    [Fact]
    public void Touches_from_the_input_system_reach_the_ui_before_the_scripts_update()
    {
        var ui = new UiWorld();
        var button = ui.Widget<Button>("Play", null, new Vector2(300, 0), new Vector2(200, 100));
        int clicks = 0;
        button.OnClick.AddListener(_ => clicks++);
        var stick = ui.Widget<Joystick>("Stick", null, new Vector2(-300, 0), new Vector2(300, 300));
        var bg = ui.Rect("Bg", stick.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(200, 200));
        // The radius comes from this background: 200 wide, so 100 pixels from the centre is full
        // deflection.
        stick.Background = bg;
        var steering = new GameObject("Player").AddComponent<Steering>();
        steering.Stick = stick;
        // The button is at 640 + 300 = 940 and the stick at 640 - 300 = 340. The tap uses finger 1
        // so that it does not mix with the pointer that holds the stick.
        InputSystem.Of(ui.Rt).AddSource(new ScriptedInput()
            .Tap(1, 940, 360, finger: 1)
            .PointerDown(2, 340, 360)
            .PointerMove(3, 390, 360)
            .PointerUp(4, 390, 360));
        ui.Step(6);
        Assert.Equal(1, clicks);
        // frame 2: down at the centre (0), frame 3: half the radius right (0.5), frame 4: released (0)
        Assert.Equal(new[] { 0f, 0f, 0f, 0.5f, 0f, 0f }, steering.Seen.Select(v => v.X));
    }

    [Fact]
    public void Scene_files_bind_widget_events_to_game_operations_by_name()
    {
        using var f = new ContentFolder();
        // OnClicked gets no argument in the data, while the two arrow calls carry a Bool. Some
        // targets name the component and others just the object, and both forms must find
        // MapScript.
        f.Scene("map", """
        { "name": "Map", "buildIndex": 1,
          "objects": [
            { "name": "LevelMap", "components": [ { "type": "MapScript" } ] },
            { "name": "Canvas", "layer": 5, "rect": {},
              "components": [ { "type": "CanvasScaler" }, { "type": "Canvas" } ],
              "children": [
                { "name": "Level 3", "layer": 5, "rect": { "anchoredPosition": [-200, 0], "sizeDelta": [100, 100] },
                  "components": [ { "type": "Image" }, { "type": "Button", "fields": {
                      "OnClick": { "Calls": [ { "Target": { "ref": "LevelMap", "component": "MapScript" }, "Method": "OnClicked" } ] } } } ] },
                { "name": "Left", "layer": 5, "rect": { "anchoredPosition": [200, 0], "sizeDelta": [100, 100] },
                  "components": [ { "type": "Image" }, { "type": "EventTrigger", "fields": {
                      "PointerDown": { "Calls": [ { "Target": { "ref": "LevelMap" }, "Method": "enableArrowLeft", "Bool": true } ] },
                      "PointerUp": { "Calls": [ { "Target": { "ref": "LevelMap" }, "Method": "enableArrowLeft", "Bool": false } ] } } } ] },
                { "name": "Volume", "layer": 5, "rect": { "anchoredPosition": [0, -200], "sizeDelta": [200, 20] },
                  "components": [ { "type": "Image" }, { "type": "Slider", "fields": {
                      "OnValueChanged": { "Calls": [ { "Target": { "ref": "LevelMap" }, "Method": "setVolume" } ] } } } ],
                  "children": [ { "name": "Area", "layer": 5, "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                                  "children": [ { "name": "Handle", "layer": 5, "rect": { "sizeDelta": [20, 0] } } ] } ] }
              ] }
          ] }
        """);
        var rt = new Runtime();
        var ui = UiSystem.Install(rt);
        // Both assemblies are needed to resolve the type names in the file: the first holds the
        // widgets, the second MapScript.
        var cat = new Chunkfall.Engine.Scenes.SceneCatalog(rt, f.Root, typeof(Canvas).Assembly, typeof(EventTests).Assembly);
        // Comes before the scenes are registered and loaded, so the loader knows the UI parts of
        // the file, such as "rect", when it meets them.
        UiSceneSupport.Install(cat.Loader);
        cat.RegisterAll();
        var scene = rt.LoadSceneNow(1);
        var script = scene.Find("LevelMap")!.GetComponent<MapScript>()!;
        // The file gives the slider no handle, so it is connected here, before the pointer events
        // that depend on it.
        scene.Find("Canvas/Volume")!.GetComponent<Slider>()!.HandleRect = scene.Find("Canvas/Volume/Area/Handle")!.Rect();
        rt.Step(1 / 60f);

        // Level 3 is at 640 - 200 = 440, Left at 640 + 200 = 840 and Volume at y 360 - 200 = 160.
        ui.Events.PointerDown(0, new Vector2(440, 360));
        ui.Events.PointerUp(0, new Vector2(440, 360));
        ui.Events.PointerDown(1, new Vector2(840, 360));
        ui.Events.PointerUp(1, new Vector2(840, 360));
        // The slider is 200 wide and starts at x 540, so a press at 690 gives (690 - 540) / 200 =
        // 0.75. The release at the same point leaves the value alone and adds no second call.
        ui.Events.PointerDown(2, new Vector2(690, 160));
        ui.Events.PointerUp(2, new Vector2(690, 160));
        Assert.Equal(new[] { "clicked Level 3", "left True", "left False", "volume 0.75" }, script.Calls);
    }

    [Fact]
    public void A_scene_switch_releases_held_pointers_and_the_finger_is_not_followed_after()
    {
        var ui = new UiWorld();
        var button = ui.Widget<Button>("Hold", null, Vector2.Zero, new Vector2(200, 200));
        var events = new List<string>();
        button.Released.AddListener(_ => events.Add("release"));
        ui.Es.PointerDown(0, Centre);
        // Creating a scene replaces the running one, and the held button gets its release during
        // this call, with no step or pointer up needed.
        ui.Rt.CreateScene("next");
        Assert.Equal(new[] { "release" }, events);
        Assert.False(ui.Es.IsPointerDown(0));

        var next = UiObjects.CreateCanvas("Canvas", new Vector2(1280, 720));
        // This area covers the point where the finger still rests, so it would log events if the
        // old press were carried over.
        var log = UiObjects.Create("Area", next.Transform).AddComponent<PointerLog>();
        log.GameObject.AddComponent<Image>().RectTransform.SizeDelta = new Vector2(400, 400);
        ui.Es.PointerMove(0, Centre + new Vector2(20, 0));
        ui.Es.PointerUp(0, Centre + new Vector2(20, 0));
        // The new element never got a down for this finger, so neither the move nor the up belongs
        // to it.
        Assert.Empty(log.Events);
        // The position is still tracked, although no element follows the finger.
        Assert2.Near(Centre + new Vector2(20, 0), ui.Es.CurrentPointerPosition);
    }
}
