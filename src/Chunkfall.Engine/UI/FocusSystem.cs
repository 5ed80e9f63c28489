using Chunkfall.Engine.Core;
using Chunkfall.Engine.Input;
using Chunkfall.Engine.Rendering.Raster;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Chunkfall.Engine.UI;

/// <summary>
/// Menus by keyboard and pad. The newest shown <see cref="FocusScope"/> owns the keys: arrows, WASD, the
/// d-pad or the left stick move a visible focus ring to the nearest button in that direction, Tab and
/// Shift+Tab step through the buttons in reading order, Enter, Space or pad A press the focused one, and
/// Esc or pad B run the scope's back action. A focused slider moves with left and right instead. The ring
/// shows once a key is used and hides while the pointer is. Keys a menu acted on are consumed, so the game
/// behind it does not also see them (Space pressing Resume does not jump). It runs after the UI's pointers
/// and before every component's frame step.
/// </summary>
public sealed class FocusSystem : IFrameSystem
{
    private const float StickThreshold = 0.5f;
    private const float RepeatDelay = 0.45f, RepeatEvery = 0.12f;
    private const int RingOrder = 30000;

    private static long s_stamp;
    internal static long NextStamp() => ++s_stamp;

    private readonly Runtime _runtime;
    private readonly List<Selectable> _candidates = new();
    private FocusScope? _owner;
    private GameObject? _overlay;
    private RectTransform? _ring;
    private Vector2 _heldDirection;
    private float _repeatIn;

    public FramePhase Phase => FramePhase.Input;

    /// <summary>The ring's picture (sliced); without one the ring is an empty rectangle (tests).</summary>
    public Sprite? RingSprite { get; set; }
    /// <summary>Pixels the ring stands out around the focused element.</summary>
    public float RingPadding { get; set; } = 8f;

    /// <summary>The scope that owns the keys this frame.</summary>
    public FocusScope? Owner => _owner.Exists() ? _owner : null;
    /// <summary>The focused element of the owning scope.</summary>
    public Selectable? Focused { get; private set; }
    /// <summary>The keys or the pad were used since the pointer last was: the ring is shown on the focused element.</summary>
    public bool RingShown => KeysInUse && Focused.Exists();
    private bool KeysInUse { get; set; }
    /// <summary>The ring object, while it exists.</summary>
    public RectTransform? Ring => _ring.Exists() ? _ring : null;

    private FocusSystem(Runtime runtime) { _runtime = runtime; }

    public static FocusSystem? Of(Runtime runtime) => runtime.Services.Get<FocusSystem>();

    /// <summary>Adds the focus to a runtime that has a UI (after it, so pointers are handled first).</summary>
    public static FocusSystem Install(Runtime runtime)
    {
        var f = runtime.Services.Get<FocusSystem>();
        if (f != null) return f;
        UiSystem.Install(runtime);
        f = new FocusSystem(runtime);
        runtime.Services.Set(f);
        runtime.AddSystem(f);
        runtime.SceneUnloading += _ => f.Reset();
        return f;
    }

    private void Reset()
    {
        _owner = null;
        Focused = null;
        _overlay = null;
        _ring = null; // a player on the keys stays on them in the next scene
    }

    public void Run(Runtime runtime)
    {
        var input = InputSystem.Of(runtime);
        var owner = FindOwner(runtime);
        if (owner != _owner)
        {
            if (_owner.Exists()) _owner!.Remembered = Focused;
            _owner = owner;
            Focused = owner?.Remembered;
        }

        // A finger or the mouse in use hides the ring; the keys bring it back.
        foreach (var t in input.Touches)
            if (t.Phase == TouchPhase.Began) KeysInUse = false;

        if (owner == null)
        {
            // Esc that opens the pause menu: the keyboard is in use, so the menu shows its focus at once.
            if (input.GetKeyDown(Keys.Escape) || input.GetButtonDown(GamepadButtons.Start)) KeysInUse = true;
            ShowRing();
            return;
        }

        var direction = Direction(input, runtime.Time.UnscaledDeltaTime);
        bool tab = input.GetKeyDown(Keys.Tab);
        bool press = input.GetKeyDown(Keys.Enter) || input.GetKeyDown(Keys.Space) || input.GetButtonDown(GamepadButtons.A);
        bool back = input.GetKeyDown(Keys.Escape) || input.GetButtonDown(GamepadButtons.B);

        // The buttons are gathered only when needed. Nothing is picked before the keys are used (the screen
        // may still be laying itself out); once they are, a window that opens shows its first button focused.
        bool command = direction != Vector2.Zero || tab || press;
        if (command || (Focused == null && KeysInUse) || (Focused != null && (!Valid(Focused) || ScopeOf(Focused) != owner)))
        {
            Collect(owner);
            if (Focused == null || !_candidates.Contains(Focused))
            {
                // Unasked, only the scope's own first button is taken (the results' Continue once the tally
                // has enabled it, not the advert offer that lights up before it); a key takes any.
                bool first = Valid(owner.first) && _candidates.Contains(owner.first!);
                Focused = first ? owner.first : command && _candidates.Count > 0 ? ReadingOrder()[0] : null;
            }
        }

        if (direction != Vector2.Zero || tab)
        {
            ConsumeDirections(input);
            input.ConsumeKeyDown(Keys.Tab);
            if (!KeysInUse) { } // the first key only shows where the focus is
            else if (Focused is Slider slider && direction.X != 0f && direction.Y == 0f) Nudge(slider, direction.X);
            else if (tab) Step(input.GetKey(Keys.LeftShift) || input.GetKey(Keys.RightShift) ? -1 : 1, owner);
            else if (owner.linear) Step(direction.X + direction.Y > 0f ? 1 : -1, owner, wrap: false, inHierarchy: true);
            else Move(direction, owner);
        }
        if (press && Focused != null)
        {
            input.ConsumeKeyDown(Keys.Enter); input.ConsumeKeyDown(Keys.Space); input.ConsumeButtonDown(GamepadButtons.A);
            Press(Focused);
        }
        else if (back && owner.HasBack)
        {
            input.ConsumeKeyDown(Keys.Escape); input.ConsumeButtonDown(GamepadButtons.B);
            owner.Back.Invoke(owner);
        }
        if (command || back) KeysInUse = true;
        ShowRing();
    }

    // ------------------------------------------------------------------ scopes and candidates

    private readonly List<FocusScope> _scopes = new();

    internal void Add(FocusScope scope) { if (!_scopes.Contains(scope)) _scopes.Add(scope); }
    internal void Remove(FocusScope scope) => _scopes.Remove(scope);

    private FocusScope? FindOwner(Runtime runtime)
    {
        FocusScope? best = null;
        for (int i = _scopes.Count - 1; i >= 0; i--)
        {
            var s = _scopes[i];
            if (!s.Exists()) { _scopes.RemoveAt(i); continue; }
            bool shown = s.IsShown;
            if (shown && !s.WasShown) s.ShownAt = NextStamp();
            s.WasShown = shown;
            if (shown && (best == null || s.ShownAt > best.ShownAt)) best = s;
        }
        return best;
    }

    private void Collect(FocusScope owner)
    {
        _candidates.Clear();
        CollectInto(owner, _candidates);
    }

    /// <summary>The elements the focus can reach in <paramref name="scope"/> now, in the order of the hierarchy.</summary>
    public IReadOnlyList<Selectable> ElementsOf(FocusScope scope)
    {
        var list = new List<Selectable>();
        CollectInto(scope, list);
        return list;
    }

    private readonly List<RaycastResult> _hits = new();

    private readonly List<Selectable> _found = new();

    // Called every frame while a window waits for its first key: the search list is kept, not made anew.
    private void CollectInto(FocusScope scope, List<Selectable> into)
    {
        var events = UiSystem.Of(_runtime)?.Events;
        scope.GameObject.GetComponentsInChildren(_found);
        foreach (var s in _found)
            if (Valid(s) && ScopeOf(s) == scope && !Covered(s, events)) into.Add(s);
        _found.Clear();
    }

    /// <summary>Something else would take a tap at its centre (a cover over a locked row): the keys cannot reach it either.</summary>
    private bool Covered(Selectable s, EventSystem? events)
    {
        if (events == null) return false;
        events.RaycastAll(Center(s), _hits);
        if (_hits.Count == 0) return false;
        var top = _hits[0].GameObject;
        return top != null && !top.Transform.IsChildOf(s.Transform);
    }

    private static bool Valid(Selectable? s) => s.Exists() && s!.Enabled && s.GameObject.ActiveInHierarchy && s.IsInteractable()
        && s.Transform is RectTransform r && r.LossyScale.X > 0.01f && r.LossyScale.Y > 0.01f;

    private static FocusScope? ScopeOf(Selectable s)
    {
        for (var t = s.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<FocusScope>() is { } scope) return scope;
        return null;
    }

    private static Vector2 Center(Selectable s)
    {
        ((RectTransform)s.Transform).GetWorldCorners(out var bl, out _, out var tr, out _);
        return (bl + tr) * 0.5f;
    }

    /// <summary>Top to bottom, then left to right (screen y grows upwards).</summary>
    private List<Selectable> ReadingOrder()
    {
        var list = new List<Selectable>(_candidates);
        list.Sort((a, b) =>
        {
            Vector2 pa = Center(a), pb = Center(b);
            if (MathF.Abs(pa.Y - pb.Y) > 12f) return pb.Y.CompareTo(pa.Y);
            return pa.X.CompareTo(pb.X);
        });
        return list;
    }

    // ------------------------------------------------------------------ moving

    private Vector2 Direction(InputSystem input, float dt)
    {
        var pad = input.GetGamepad(0);
        Vector2 held = Vector2.Zero;
        if (input.GetKey(Keys.Left) || input.GetKey(Keys.A) || pad.IsDown(GamepadButtons.DPadLeft)) held.X -= 1f;
        if (input.GetKey(Keys.Right) || input.GetKey(Keys.D) || pad.IsDown(GamepadButtons.DPadRight)) held.X += 1f;
        if (input.GetKey(Keys.Up) || input.GetKey(Keys.W) || pad.IsDown(GamepadButtons.DPadUp)) held.Y += 1f;
        if (input.GetKey(Keys.Down) || input.GetKey(Keys.S) || pad.IsDown(GamepadButtons.DPadDown)) held.Y -= 1f;
        if (pad.IsConnected && held == Vector2.Zero)
        {
            var stick = pad.LeftStick;
            if (MathF.Abs(stick.X) >= StickThreshold && MathF.Abs(stick.X) >= MathF.Abs(stick.Y)) held.X = MathF.Sign(stick.X);
            else if (MathF.Abs(stick.Y) >= StickThreshold) held.Y = MathF.Sign(stick.Y);
        }
        if (held == Vector2.Zero) { _heldDirection = Vector2.Zero; return Vector2.Zero; }
        if (held != _heldDirection)
        {
            _heldDirection = held;
            _repeatIn = RepeatDelay;
            return held;
        }
        _repeatIn -= dt;
        if (_repeatIn > 0f) return Vector2.Zero;
        _repeatIn = RepeatEvery;
        return held;
    }

    private static readonly Keys[] DirectionKeys = { Keys.Left, Keys.Right, Keys.Up, Keys.Down, Keys.A, Keys.D, Keys.W, Keys.S };
    private static readonly GamepadButtons[] DirectionButtons = { GamepadButtons.DPadLeft, GamepadButtons.DPadRight, GamepadButtons.DPadUp, GamepadButtons.DPadDown };

    private static void ConsumeDirections(InputSystem input)
    {
        foreach (var k in DirectionKeys) input.ConsumeKeyDown(k);
        foreach (var b in DirectionButtons) input.ConsumeButtonDown(b);
    }

    /// <summary>To the nearest element whose centre lies in the direction, angles off the axis costing more.</summary>
    private void Move(Vector2 direction, FocusScope owner)
    {
        if (Focused == null) return;
        var from = Center(Focused);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in _candidates)
        {
            if (c == Focused) continue;
            var d = Center(c) - from;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            float across = MathF.Abs(direction.X != 0f ? d.Y : d.X);
            float score = along + 2.5f * across;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        if (best != null) SetFocus(best, owner);
    }

    private void Step(int by, FocusScope owner, bool wrap = true, bool inHierarchy = false)
    {
        var order = inHierarchy ? _candidates : ReadingOrder();
        if (order.Count == 0) return;
        int i = Focused != null ? order.IndexOf(Focused) : -1;
        int next = i + by;
        if (wrap) next = (next % order.Count + order.Count) % order.Count;
        else if (next < 0 || next >= order.Count) return;
        SetFocus(order[next], owner);
    }

    private void SetFocus(Selectable target, FocusScope owner)
    {
        Focused = target;
        owner.Focused.Invoke(target);
    }

    /// <summary>Moves the focus of the owning scope to <paramref name="target"/> from code (a screen that opens on a given button).</summary>
    public void Focus(Selectable target)
    {
        if (_owner.Exists() && ScopeOf(target) == _owner) SetFocus(target, _owner!);
        else if (ScopeOf(target) is { } scope) scope.Remembered = target;
    }

    private static void Nudge(Slider slider, float sign)
    {
        float step = slider.WholeNumbers ? 1f : (slider.MaxValue - slider.MinValue) / 10f;
        slider.Value += sign * step;
    }

    private static void Press(Selectable s)
    {
        switch (s)
        {
            case Button b: b.OnClick.Invoke(b); break;
            case Toggle t: t.IsOn = !t.IsOn; break;
        }
    }

    // ------------------------------------------------------------------ the ring

    private void ShowRing()
    {
        bool show = RingShown && Focused.Exists() && Focused!.GameObject.ActiveInHierarchy && _owner.Exists();
        if (!show)
        {
            if (_ring.Exists() && _ring!.GameObject.ActiveSelf) _ring.GameObject.SetActive(false);
            return;
        }
        EnsureRing();
        ((RectTransform)Focused!.Transform).GetWorldCorners(out var bl, out _, out var tr, out _);
        var ring = _ring!;
        if (!ring.GameObject.ActiveSelf) ring.GameObject.SetActive(true);
        var size = new Vector2(MathF.Abs(tr.X - bl.X), MathF.Abs(tr.Y - bl.Y)) + new Vector2(2f * RingPadding);
        ring.SizeDelta = size;
        ring.Position = new Vector3((bl + tr) * 0.5f, ring.Position.Z);
    }

    private void EnsureRing()
    {
        if (_ring.Exists() && _overlay.Exists()) return;
        _overlay = UiObjects.Create("FocusOverlay");
        var canvas = _overlay.AddComponent<Canvas>();
        canvas.SortingOrder = RingOrder;
        canvas.Refresh(force: true);
        _ring = UiObjects.Create("FocusRing", _overlay.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(100f));
        var image = _ring.GameObject.AddComponent<Image>();
        image.RaycastTarget = false;
        if (RingSprite != null) { image.Sprite = RingSprite; image.Type = ImageType.Sliced; }
        else image.Color = new ColorF(1f, 1f, 1f, 0f);
    }
}
