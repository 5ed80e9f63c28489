using Chunkfall.Engine.Core;
using Chunkfall.Engine.Input;
using Chunkfall.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.UI;

/// <summary>
/// The UI of one runtime: the canvases in sorting order, the event system, state-tint fades, and the walk that
/// draws and hit-tests elements (canvases by sorting order, then hierarchy order).
/// <para>It runs in the input phase, after the input system: canvases are fitted to the screen and pointer events
/// delivered before any script's Update, so the game reads joystick input, arrow flags and button effects of
/// this frame's touches in the same frame (and a hit test during Update sees this frame's layout).</para>
/// </summary>
public sealed class UiSystem : IFrameSystem
{
    private readonly Runtime _runtime;
    private readonly Display _display;
    private readonly InputSystem _input;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Graphic> _fading = new();
    private bool _canvasesDirty;
    private long _canvasSeq;
    private Point _fitted;
    private Vector2 _lastMouse = new(float.NaN);

    public EventSystem Events { get; }
    /// <summary>The draw pass that puts the canvases on screen after the world.</summary>
    public UiRenderPass RenderPass { get; private set; } = null!;
    public FramePhase Phase => FramePhase.Input;

    /// <summary>The screen size in pixels the canvases are fitted to: the runtime's display. Setting it sets the
    /// display (tests, the headless runner); the canvases are re-fitted at once.</summary>
    public Point ScreenSize
    {
        get => new(_display.Width, _display.Height);
        set => _display.Set(value.X, value.Y, _display.Dpi);
    }

    /// <summary>Whether this frame's touches (and mouse hover) from the input system are fed into <see cref="Events"/>.
    /// Tests that drive <see cref="Events"/> directly may leave it on: without input sources there are no touches.</summary>
    public bool ReadInput { get; set; } = true;

    private UiSystem(Runtime runtime)
    {
        _runtime = runtime;
        _display = Display.Of(runtime);
        _input = InputSystem.Of(runtime);
        _fitted = ScreenSize;
        _display.Changed += _ => FitCanvases();
        Events = new EventSystem(this);
    }

    /// <summary>Adds the UI system to the runtime (once; later calls return the same one). The input system is
    /// added first if it is not there yet, so the UI step always follows it within the input phase.</summary>
    public static UiSystem Install(Runtime runtime)
    {
        var ui = runtime.Services.Get<UiSystem>();
        if (ui != null) return ui;
        ui = new UiSystem(runtime);
        runtime.Services.Set(ui);
        runtime.AddSystem(ui);
        runtime.SceneBuilt += ui.OnSceneBuilt;
        runtime.SceneUnloading += _ => ui.Events.CancelAll();
        ui.RenderPass = new UiRenderPass(ui);
        RenderWorld.Of(runtime).AddPass(ui.RenderPass);
        return ui;
    }

    public static UiSystem? Of(Runtime runtime) => runtime.Services.Get<UiSystem>();

    public IReadOnlyList<Canvas> Canvases { get { SortCanvases(); return _canvases; } }

    public void Run(Runtime runtime)
    {
        if (ScreenSize != _fitted) FitCanvases();
        if (ReadInput) FeedPointers();
        StepFades(runtime.Time.UnscaledDeltaTime);
    }

    private void FeedPointers()
    {
        var touches = _input.Touches;
        bool fingerZero = false;
        for (int i = 0; i < touches.Length; i++)
        {
            var t = touches[i];
            if (t.FingerId == 0) fingerZero = true;
            // The right mouse button is a thumb for play only: it never presses a button.
            if (t.FingerId == WindowInput.SecondButtonFinger) continue;
            switch (t.Phase)
            {
                case TouchPhase.Began: Events.PointerDown(t.FingerId, t.Position); break;
                case TouchPhase.Moved: Events.PointerMove(t.FingerId, t.Position); break;
                case TouchPhase.Ended: Events.PointerUp(t.FingerId, t.Position); break;
                case TouchPhase.Canceled: Events.PointerUp(t.FingerId, t.Position, cancelled: true); break;
            }
        }
        // A mouse with no button down only hovers (the held left button is finger 0).
        if (_input.MousePresent && !fingerZero && _input.MousePosition != _lastMouse)
            Events.Hover(_input.MousePosition);
        _lastMouse = _input.MousePosition;
    }

    // ------------------------------------------------------------ canvases

    internal void Register(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.Order = ++_canvasSeq;
        _canvases.Add(c);
        _canvasesDirty = true;
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    internal void CanvasOrderChanged() => _canvasesDirty = true;

    private sealed class CanvasOrder : IComparer<Canvas>
    {
        public static readonly CanvasOrder Instance = new();
        public int Compare(Canvas? a, Canvas? b)
            => a!.SortingOrder != b!.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.Order.CompareTo(b.Order);
    }

    private void SortCanvases()
    {
        if (!_canvasesDirty) return;
        _canvasesDirty = false;
        _canvases.Sort(CanvasOrder.Instance);
    }

    private void FitCanvases()
    {
        _fitted = ScreenSize;
        for (int i = 0; i < _canvases.Count; i++) _canvases[i].Apply(_fitted.X, _fitted.Y, false);
    }

    private void OnSceneBuilt(Scene scene)
    {
        // Fit the new scene's canvases and settle every rect before anything wakes, so the first steps of the
        // scene's scripts read the final layout.
        foreach (var o in scene.AllObjects)
        {
            var c = o.GetComponent<Canvas>();
            if (c != null) c.Apply(_display.Width, _display.Height, true);
        }
        foreach (var o in scene.AllObjects)
            if (o.Transform is RectTransform rt) rt.Sync();
    }

    // ------------------------------------------------------------ tint fades

    internal void AddFading(Graphic g) => _fading.Add(g);

    private void StepFades(float dt)
    {
        for (int i = _fading.Count - 1; i >= 0; i--)
        {
            var g = _fading[i];
            if (g.IsDestroyed || !g.StepFade(dt))
            {
                g.Fading = false;
                _fading[i] = _fading[^1];
                _fading.RemoveAt(_fading.Count - 1);
            }
        }
    }

    // ------------------------------------------------------------ walking the elements

    /// <summary>Draws every visible element: canvases by sorting order, elements in hierarchy order.</summary>
    public void Draw(IUiDrawSink sink)
    {
        SortCanvases();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsRoot) continue;
            DrawTree(c.Transform, sink);
        }
    }

    private static void DrawTree(Transform t, IUiDrawSink sink)
    {
        var o = t.GameObject;
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.Enabled && !g.IsDestroyed)
            {
                try { g.Draw(sink); }
                catch (Exception e) { Log.Exception(e, g); }
            }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) DrawTree(children[i], sink);
    }

    /// <summary>Hits in draw order are collected, then reversed: the top-most (drawn last) comes first.</summary>
    internal void CollectHits(Vector2 p, List<RaycastResult> into)
    {
        SortCanvases();
        int depth = 0;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsRoot) continue;
            HitTree(c.Transform, c, p, into, ref depth);
        }
        into.Reverse();
    }

    private static void HitTree(Transform t, Canvas canvas, Vector2 p, List<RaycastResult> into, ref int depth)
    {
        var o = t.GameObject;
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.Enabled && !g.IsDestroyed)
            {
                depth++;
                if (g.Raycast(p)) into.Add(new RaycastResult(o, g, canvas, o.Layer, canvas.SortingOrder, depth));
            }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) HitTree(children[i], canvas, p, into, ref depth);
    }
}
