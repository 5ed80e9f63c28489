using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using Chunkfall.Engine.Core;
using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using Transform = Chunkfall.Engine.Core.Transform;
using Vector2 = Microsoft.Xna.Framework.Vector2;
using Vector3 = Microsoft.Xna.Framework.Vector3;

namespace Chunkfall.Engine.Physics;

/// <summary>An Aether body and the transform it follows: a rigid body's, or the implicit static body of one collider.</summary>
internal sealed class BodyLink
{
    public readonly Body Body;
    /// <summary>
    /// Null for a static body made for a lone collider; in that case Owner is set instead.
    /// </summary>
    public readonly Rigidbody2D? Rigidbody;
    public readonly Collider2D? Owner;
    public readonly Transform Frame;
    public readonly List<Collider2D> Colliders = new(1);
    /// <summary>
    /// The version of Frame already carried over to the body. A different current version means the
    /// transform was moved from outside, and Sync then teleports the body.
    /// </summary>
    public int FrameVersion;
    public bool Enabled = true;
    /// <summary>
    /// Position in the world's link list, kept current by RemoveLink so that a link can be taken
    /// out without a search.
    /// </summary>
    public int Index;
    /// <summary>
    /// Position in the watch arrays, or −1 when the link is not watched. It can be trusted only
    /// while _watchDirty is false.
    /// </summary>
    public int WatchIndex = -1;
    public int PoseStamp; // changes whenever the body's pose changes
    // The pose last given to or read from the body; shapes are built relative to it.
    public Vector2 Pos;
    /// <summary>
    /// Angle is in radians, whereas the transform's Rotation is in degrees. Cos and Sin belong to
    /// Angle and must change with it, because collider shapes are expressed through them.
    /// </summary>
    public float Angle, Cos = 1, Sin;

    public BodyLink(Body body, Rigidbody2D? rb, Collider2D? owner, Transform frame)
    {
        Body = body; Rigidbody = rb; Owner = owner; Frame = frame;
    }
}

/// <summary>
/// The 2D physics of one runtime, on Aether.Physics2D. Each frame it runs fixed steps of
/// <c>Time.PhysicsStep</c> seconds out of the scaled frame time (none while the time scale is 0, at most
/// <see cref="MaxStepsPerFrame"/>). A step: place bodies where scripts moved their transforms (velocity kept),
/// step Aether, write the simulated poses back, find trigger overlaps with our own pass (Aether only sees pairs
/// with a dynamic body), then deliver the contacts queued during the step. Aether handles solid contacts only.
/// Queries see the transforms as they are now.
/// </summary>
public sealed partial class PhysicsWorld : IFrameSystem
{
    public const int AllLayers = -1;
    private const float ShapeTolerance = 1e-5f;

    private readonly World _world;
    private readonly uint[] _layerMask = new uint[32];
    private readonly List<BodyLink> _links = new();
    private readonly List<Collider2D> _known = new();
    // Sized for a busy level from the start: growing them in play would allocate.
    private readonly List<Collider2D> _dirtyColliders = new(64);
    private readonly List<Rigidbody2D> _dirtyBodies = new(32);
    private readonly List<Collider2D> _reattach = new(16);
    private readonly List<Collider2D> _shapeDirty = new(64);
    private readonly List<Collider2D> _layerDirty = new(32);
    private readonly ShapeBuffer _build = new();
    private bool _structureDirty, _resolveAll, _filterAll, _watchDirty = true;
    private int _poseStamp;
    private BodyLink? _lastPlaced;

    // Transforms compared before each step (parallel arrays: one dereference per entry).
    private Transform[] _frameT = Array.Empty<Transform>(), _childT = Array.Empty<Transform>();
    private int[] _frameV = Array.Empty<int>(), _childV = Array.Empty<int>();
    private BodyLink[] _frameL = Array.Empty<BodyLink>();
    private Collider2D[] _childC = Array.Empty<Collider2D>();
    private int _frameCount, _childCount;
    private float _accumulator;
    private int _nextId;
    private bool _stepping, _dispatching;

    // Contacts: solid pairs count their touching Aether contacts; trigger pairs carry the step they were last seen.
    private readonly Dictionary<long, int> _solidPairs = new(256);
    private readonly List<long> _zeroedSolid = new(64);
    private readonly Dictionary<long, TriggerPair> _triggerPairs = new(256);
    private readonly List<long> _staleTriggers = new(64);
    private readonly List<ContactEvent> _events = new(128);
    private int _stamp;

    // The trigger pass: every fixture's box, swept along the axis where the boxes spread most.
    private SapEntry[] _sap = new SapEntry[64];
    private int[] _order = new int[64];
    private int[] _active = new int[32];
    private int[] _triggerIdx = new int[32];
    private TriggerBox[] _triggerBox = new TriggerBox[32];
    /// <summary>
    /// The _poseStamp for which the boxes were last computed.
    /// </summary>
    private int _sapRefreshed = -1;
    private int _sapCount, _triggerCount, _axis;
    private bool _sapDirty = true, _sapUnsorted = true;
    // Made once: sorting with a comparer object would wrap it in a new delegate on every full sort.
    private readonly Comparison<int> _sapOrder;

    private struct SapEntry
    {
        /// <summary>
        /// One entry stands for one convex piece or circle, not one collider. Stamp is the link's
        /// PoseStamp for which Xf and the box were computed; −1 forces a first computation.
        /// </summary>
        public Shape Shape;
        public Collider2D Collider;
        public BodyLink Link;
        public ATransform Xf;
        public float LX, LY, UX, UY;
        public int Stamp;
        public int TriggerSlot; // index in the trigger list, or −1
        public bool Trigger;
    }

    // Boxes of the trigger pieces, packed for the queries' scans.
    private struct TriggerBox { public float LX, LY, UX, UY; }


    /// <summary>
    /// A is the trigger that speaks for the pair and B the other collider, in the order TestPair
    /// chose.
    /// </summary>
    private struct TriggerPair { public Collider2D A, B; public int Stamp; }

    private enum EventKind : byte { TriggerEnter, TriggerStay, CollisionEnter }

    private struct ContactEvent
    {
        public EventKind Kind;
        public Collider2D A, B;
        /// <summary>
        /// Generations of both colliders when the event was queued. Disabling a collider raises its
        /// generation, which makes Dispatch skip the events that are still waiting.
        /// </summary>
        public int GenA, GenB;
        public Vector2 Normal, P0, P1, RelativeVelocity;
        public int Points;
    }

    private PhysicsWorld(Runtime runtime)
    {
        Runtime = runtime;
        ConfigureContinuous();
        _world = new World(new AVector2(0, PhysicsSettings.DefaultGravityY));
        _world.ContactManager.BeginContact = OnBeginContact;
        _world.ContactManager.EndContact = OnEndContact;
        _sapOrder = (a, b) => SapKey(a).CompareTo(SapKey(b));
        // These delegates are made once, since turning an instance method into a delegate at each
        // query would allocate each time.
        _rayReport = RayReport;
        _pointQuery = PointCandidate;
        _circleQuery = CircleCandidate;
        ResetLayerCollisions();
    }

    /// <summary>Creates the world of a runtime (once) and registers it as a physics system and a service.</summary>
    public static PhysicsWorld Install(Runtime runtime)
    {
        // A second call returns the existing world, so the system and the SceneBuilt handler are
        // not registered twice.
        var w = runtime.Services.Get<PhysicsWorld>();
        if (w != null) return w;
        w = new PhysicsWorld(runtime);
        runtime.Services.Set(w);
        runtime.AddSystem(w);
        runtime.SceneBuilt += w.OnSceneBuilt;
        // Made by the first collider of a scene that is already built: that scene's set-up still counts.
        w.OnSceneBuilt(runtime.ActiveScene);
        return w;
    }

    /// <summary>The runtime's world, installed on first use.</summary>
    public static PhysicsWorld Of(Runtime runtime) => runtime.Services.Get<PhysicsWorld>() ?? Install(runtime);

    public Runtime Runtime { get; }
    public FramePhase Phase => FramePhase.Physics;
    public int MaxStepsPerFrame { get; set; } = 8;
    /// <summary>Physics steps run since the world was made.</summary>
    public long StepCount { get; private set; }

    /// <summary>Aether bodies alive (one per rigid body and per collider without one), for leak checks.</summary>
    internal int AetherBodyCount => _world.BodyList.Count;

    /// <summary>
    /// Setting a new value wakes the enabled dynamic bodies, since a sleeping body would otherwise
    /// hang where it is. Setting the current value again returns early and leaves sleepers asleep.
    /// </summary>
    public Vector2 Gravity
    {
        get => _world.Gravity.ToX();
        set
        {
            if (_world.Gravity.ToX() == value) return;
            _world.Gravity = value.ToA();
            foreach (var l in _links) if (l.Enabled && l.Body.BodyType == BodyType.Dynamic) l.Body.Awake = true;
        }
    }

    // ------------------------------------------------------------ layers

    public bool GetLayerCollision(int a, int b) { CheckLayer(a); CheckLayer(b); return (_layerMask[a] & (1u << b)) != 0; }

    /// <summary>
    /// Changes both rows of the matrix: for layers 3 and 5 it touches bit 5 of row 3 and bit 3 of
    /// row 5. The trigger pass reads the matrix directly, while Aether's fixtures get the new masks
    /// at the next Sync through _filterAll.
    /// </summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a); CheckLayer(b);
        if (collide) { _layerMask[a] |= 1u << b; _layerMask[b] |= 1u << a; }
        else { _layerMask[a] &= ~(1u << b); _layerMask[b] &= ~(1u << a); }
        _filterAll = true;
    }

    public void IgnoreLayerCollision(int a, int b, bool ignore = true) => SetLayerCollision(a, b, !ignore);

    /// <summary>Layers that touch <paramref name="layer"/>, as a mask.</summary>
    public int GetLayerCollisionMask(int layer) { CheckLayer(layer); return (int)_layerMask[layer]; }

    public void ResetLayerCollisions()
    {
        Array.Fill(_layerMask, uint.MaxValue);
        _filterAll = true;
    }

    /// <summary>Gravity and the layer matrix from a scene's set-up (pairs not listed touch).</summary>
    public void Apply(PhysicsSettings settings)
    {
        // The matrix is reset before the listed pairs are switched off, so ignored pairs of an
        // earlier scene do not carry over.
        Gravity = settings.Gravity;
        ResetLayerCollisions();
        foreach (var (a, b) in settings.IgnoredLayerPairs) SetLayerCollision(a, b, false);
    }

    private void OnSceneBuilt(Scene scene)
    {
        ReserveContacts(ContactsReadyPerScene);
        if (!scene.Settings.TryGetValue("physics", out var s)) return;
        try
        {
            switch (s)
            {
                case PhysicsSettings ps: Apply(ps); break;
                case JsonNode node: Apply(PhysicsSettings.Read(node)); break;
                default: Log.Warn($"scene '{scene.Name}': physics settings of type {s?.GetType().Name} ignored"); break;
            }
        }
        catch (Exception e) { Log.Error($"scene '{scene.Name}': physics settings: {e.Message}"); }
    }

    private static void CheckLayer(int l)
    {
        // The cast turns negative numbers into large ones, so one comparison covers both ends: −1
        // becomes 4294967295 and is rejected.
        if ((uint)l > 31) throw new ArgumentOutOfRangeException(nameof(l), $"layer {l} is not in 0–31");
    }

    // ------------------------------------------------------------ stepping

    public void Run(Runtime runtime)
    {
        float step = runtime.Time.PhysicsStep;
        float dt = runtime.Time.DeltaTime;
        // Written as negated comparisons so that NaN is refused along with zero and negative
        // times.
        if (!(dt > 0) || !(step > 0)) return;
        _accumulator += dt;
        int n = 0;
        // With a step of 0.02 s, a 0.05 s frame runs two steps and carries 0.01 s over to the next
        // frame. The small tolerance lets a step run when rounding left the sum a hair short; the
        // accumulator may then dip slightly below zero. With the default cap, a 0.25 s frame runs
        // 8 steps, and of the 0.09 s left the remainder below one step, 0.01 s, is kept.
        while (_accumulator + 1e-6f >= step && n < MaxStepsPerFrame)
        {
            Simulate(step);
            _accumulator -= step;
            n++;
        }
        // A long stall drops the backlog instead of fast-forwarding the world.
        if (_accumulator >= step) _accumulator %= step;
    }

    /// <summary>Runs one physics step of <paramref name="dt"/> seconds now, contacts included.</summary>
    public void Simulate(float dt)
    {
        // Contacts and events are walked during both phases, and a nested step would change them
        // underway. Handlers that want another step must ask for it after the dispatch.
        if (_stepping || _dispatching) throw new InvalidOperationException("a physics step cannot start inside another or inside a contact handler");
        if (!(dt > 0)) return;
        // Must precede the Aether step, so that script moves, new colliders and changed layers
        // take part in it.
        Sync(forStep: true);
        ApplyGravityScales();
        _stepping = true;
        try
        {
            _world.Step(dt);
            SweepBullets(dt);
        }
        finally { _stepping = false; }
        // Solid pairs are settled once the step is over, poses are pulled before the trigger pass
        // so that it sees where bodies ended up, and handlers come last, when poses and pairs are
        // final.
        FinishSolidPairs();
        PullPoses();
        TriggerPass();
        StepCount++;
        Dispatch();
    }

    private void ApplyGravityScales()
    {
        var g = _world.Gravity;
        for (int i = 0; i < _links.Count; i++)
        {
            var l = _links[i];
            var rb = l.Rigidbody;
            if (rb == null || !l.Enabled || rb.BodyType != RigidbodyType2D.Dynamic) continue;
            float s = rb.GravityScale;
            // A scale of 1 is left to Aether's own gravity and 0 needs no force. For other scales
            // ApplyBodySettings turned Aether's gravity off, so the whole pull is added here:
            // gravity −10, scale 0.5 and mass 2 give a force of −10 and an acceleration of −5.
            // Sleeping bodies are passed over so the force does not wake them.
            if (s == 1f || s == 0f || !l.Body.Awake) continue;
            var f = new AVector2(g.X * s * l.Body.Mass, g.Y * s * l.Body.Mass);
            l.Body.ApplyForce(ref f);
        }
    }

    /// <summary>Writes the simulated poses of moving bodies back to their transforms.</summary>
    private void PullPoses()
    {
        for (int i = 0; i < _links.Count; i++)
        {
            var l = _links[i];
            if (l.Rigidbody == null || !l.Enabled) continue;
            var body = l.Body;
            if (body.BodyType == BodyType.Static || !body.Awake) continue;
            var p = body.Position;
            float a = body.Rotation;
            // Exact comparison is intended: a body whose pose did not change at all keeps its
            // transform's version and its stamp, and costs nothing further.
            if (p.X == l.Pos.X && p.Y == l.Pos.Y && a == l.Angle) continue;
            var t = l.Frame;
            // The simulation is flat, so the transform's depth is read first and put back
            // unchanged.
            float z = t.Position.Z;
            t.Position = new Vector3(p.X, p.Y, z);
            if (a != l.Angle)
            {
                t.Rotation = a * MathEx.Rad2Deg;
                l.Angle = a; l.Cos = MathF.Cos(a); l.Sin = MathF.Sin(a);
            }
            l.Pos = p.ToX();
            l.PoseStamp = ++_poseStamp;
            // Writing the pose changed the transform's version. Recording the new one as seen
            // stops the next Sync from taking the simulation's own result for a script move and
            // teleporting the body.
            SetFrameVersion(l, Seen(t));
            var cols = l.Colliders;
            // Colliders moved along with the body, so their versions are marked as seen too; their
            // shapes relative to the body are still right.
            for (int k = 0; k < cols.Count; k++) SetSeenVersion(cols[k], Seen(cols[k].Transform));
        }
    }

    /// <summary>The transform's version after bringing its world pose up to date, so later changes bump it again.</summary>
    private static int Seen(Transform t)
    {
        t.GetWorldMatrix(out _, out _, out _, out _, out _, out _);
        return t.Version;
    }

    // ------------------------------------------------------------ synchronisation

    /// <summary>
    /// Brings the world up to date with the scene: colliders and bodies that were enabled, disabled, moved,
    /// rescaled, resized or put on another layer. Runs before every step and every query, so it only compares
    /// the version of each watched transform with the one it saw last.
    /// </summary>
    public void SyncTransforms() => Sync(forStep: false);

    private void Sync(bool forStep)
    {
        // While Aether is stepping, the world may not be changed, so a call that arrives from
        // inside the step works on the state as it stands.
        if (_stepping) return;
        // Structure comes first because it creates and removes links, and the watch arrays are
        // then built from the final set of links.
        if (_structureDirty) Reconcile();
        if (_watchDirty) RebuildWatch();
        // Bodies first: a child collider's shape is built relative to its body's new pose.
        var ft = _frameT; var fv = _frameV;
        for (int i = 0; i < _frameCount; i++)
        {
            if (ft[i].Version == fv[i]) continue;
            var l = _frameL[i];
            Teleport(l);
            var cols = l.Colliders;
            // Colliders on the body's own transform are not in the child arrays, so this is where
            // a rescale of that object reaches their shapes.
            for (int k = 0; k < cols.Count; k++) if (cols[k].Transform == l.Frame) CheckShape(cols[k]);
        }
        var ct = _childT; var cv = _childV;
        // Reached after the body placements, since CheckShape measures each child against its
        // body's stored pose. A child that moved together with its body comes out with the same
        // relative shape and is not rebuilt.
        for (int i = 0; i < _childCount; i++)
            if (ct[i].Version != cv[i]) CheckShape(_childC[i]);
        if (_shapeDirty.Count > 0)
        {
            foreach (var c in _shapeDirty)
            {
                // The flag is cleared even when the collider is skipped, so that a later change
                // can queue it again.
                c.ShapeQueued = false;
                if (c.Link is { Enabled: true } && c.WantInWorld) CheckShape(c);
            }
            _shapeDirty.Clear();
        }
        if (_filterAll)
        {
            _filterAll = false;
            // Runs after the shape checks, so fixtures rebuilt above are covered as well.
            foreach (var l in _links) foreach (var c in l.Colliders) ApplyFilter(c);
        }
        if (_layerDirty.Count > 0)
        {
            foreach (var c in _layerDirty) { c.LayerQueued = false; if (c.Link != null) ApplyFilter(c); }
            _layerDirty.Clear();
        }
        if (_reattach.Count > 0)
        {
            // The loops over links and colliders are finished here, so attaching to another body
            // can no longer disturb them. The second Reconcile may change the links, which is why
            // the watch arrays are checked again.
            foreach (var c in _reattach) MarkDirty(c);
            _reattach.Clear();
            Reconcile();
            if (_watchDirty) RebuildWatch();
        }
        // Moved proxies wait in Aether's move buffer for the next step; while no step runs (a pause) queries
        // would let it grow, so pair them up now.
        if (!forStep && _lastPlaced != null)
        {
            var b = _lastPlaced.Body;
            // Setting the body to the pose it already has makes Aether look for new contacts among
            // all moved proxies. The world check covers a body that was removed after it was
            // placed.
            if (b.World != null) { var p = b.Position; b.SetTransform(ref p, b.Rotation); }
        }
        _lastPlaced = null;
    }

    /// <summary>The transforms to compare before each step: body frames, then colliders on their own child objects.</summary>
    private void RebuildWatch()
    {
        _watchDirty = false;
        _frameCount = 0; _childCount = 0;
        // Room for every body and collider the world knows, those made ready ahead and still out of it too.
        Reserve(ref _frameT, ref _frameV, ref _frameL, _links.Count);
        Reserve(ref _childT, ref _childV, ref _childC, _known.Count);
        int fixtures = 0;
        foreach (var c in _known) fixtures += Math.Max(c.Fixtures.Count, c.SpareFixtures.Count);
        ReserveBroadPhase(fixtures);
        foreach (var l in _links)
        {
            l.WatchIndex = -1;
            foreach (var c in l.Colliders) c.WatchIndex = -1;
            if (!l.Enabled) continue;
            Grow(ref _frameT, ref _frameV, ref _frameL, _frameCount);
            l.WatchIndex = _frameCount;
            _frameT[_frameCount] = l.Frame; _frameV[_frameCount] = l.FrameVersion; _frameL[_frameCount] = l;
            _frameCount++;
        }
        foreach (var l in _links)
        {
            if (!l.Enabled) continue;
            foreach (var c in l.Colliders)
            {
                if (c.Transform == l.Frame) continue;
                Grow(ref _childT, ref _childV, ref _childC, _childCount);
                c.WatchIndex = _childCount;
                _childT[_childCount] = c.Transform; _childV[_childCount] = c.SeenVersion; _childC[_childCount] = c;
                _childCount++;
            }
        }
    }

    private static void Reserve<T>(ref Transform[] t, ref int[] v, ref T[] o, int count)
    {
        if (count <= t.Length) return;
        int n = Math.Max(64, t.Length);
        while (n < count) n *= 2;
        Array.Resize(ref t, n); Array.Resize(ref v, n); Array.Resize(ref o, n);
    }

    private static void Grow<T>(ref Transform[] t, ref int[] v, ref T[] o, int count)
    {
        // The three arrays share one length, so testing the first is enough. Capacity goes from 0
        // to 64, then doubles.
        if (count < t.Length) return;
        int n = Math.Max(64, t.Length * 2);
        Array.Resize(ref t, n); Array.Resize(ref v, n); Array.Resize(ref o, n);
    }

    private void SetFrameVersion(BodyLink l, int version)
    {
        l.FrameVersion = version;
        // The version lives in two places, the link and the watch array. When a rebuild is due the
        // index may be out of date, and the rebuild copies the value from the link anyway.
        if (!_watchDirty && l.WatchIndex >= 0) _frameV[l.WatchIndex] = version;
    }

    private void SetSeenVersion(Collider2D c, int version)
    {
        c.SeenVersion = version;
        if (!_watchDirty && c.WatchIndex >= 0) _childV[c.WatchIndex] = version;
    }

    private void Teleport(BodyLink l)
    {
        PlaceAtFrame(l);
        var body = l.Body;
        // Only a dynamic body needs to be awake to move on; whatever touches a moved body is woken so it notices.
        if (body.BodyType == BodyType.Dynamic) body.Awake = true;
        WakeTouching(body);
    }

    /// <summary>Puts the body where its transform is (velocity kept).</summary>
    private void PlaceAtFrame(BodyLink l)
    {
        var t = l.Frame;
        var p = t.Position2;
        float deg = t.Rotation;
        float a = deg * MathEx.Deg2Rad;
        float cos = MathF.Cos(a), sin = MathF.Sin(a);
        // Quarter turns get exact values: the cosine of 90° comes out near −4e-8 in floats and is
        // rounded to 0. Shapes of colliders turned by such angles then stay free of small skews.
        if (deg % 90f == 0f) { cos = MathF.Round(cos); sin = MathF.Round(sin); }
        l.Pos = p; l.Angle = a; l.Cos = cos; l.Sin = sin;
        l.PoseStamp = ++_poseStamp;
        var ap = p.ToA();
        // New pairs of the moved body are found at the end of the step's solve, for all moved bodies at once.
        l.Body.SetTransformIgnoreContacts(ref ap, a);
        // A body without fixtures has no proxies waiting to be paired, so it does not count.
        if (l.Body.FixtureList.Count > 0) _lastPlaced = l;
        // Reads the version after the pose was taken, so the move just handled is not seen again
        // by the next Sync.
        SetFrameVersion(l, Seen(t));
    }

    private static void WakeTouching(Body body)
    {
        // Follows the body's current contacts, so it must be called before anything that destroys
        // them, such as removing fixtures or disabling the body. Static neighbours have nothing to
        // wake for.
        for (var ce = body.ContactList; ce != null; ce = ce.Next)
            if (ce.Other.BodyType != BodyType.Static) ce.Other.Awake = true;
    }

    /// <summary>
    /// The collider's world transform expressed in the body's stored pose. It uses Pos, Cos and Sin
    /// of the link, so the link must have been placed first.
    /// </summary>
    private static Affine2 RelativeShape(Collider2D c, BodyLink l) => Affine2.World(c.Transform).RelativeTo(l.Pos, l.Cos, l.Sin);

    private void CheckShape(Collider2D c)
    {
        // Requires an attached collider. Rebuilds its pieces if they were marked dirty or if its
        // shape relative to the body changed by more than the tolerance, which absorbs the
        // rounding of moving far-off objects.
        var l = c.Link!;
        var t = c.Transform;
        var rel = RelativeShape(c, l);
        SetSeenVersion(c, t.Version);
        if (c.ShapeDirty || !rel.Near(c.Rel, ShapeTolerance)) Rebuild(c, rel);
        // A new parent (or root) may mean another body.
        if ((t.Parent != c.SeenParent || t.Root != c.SeenRoot) && FindBody(c) != l.Rigidbody) _reattach.Add(c);
        c.SeenParent = t.Parent; c.SeenRoot = t.Root;
    }

    internal void ShapeChanged(Collider2D c)
    {
        // Queued at most once between two Syncs, however often the shape is changed; the flag is
        // the membership test for the list.
        if (c.ShapeQueued) return;
        c.ShapeQueued = true;
        _shapeDirty.Add(c);
    }

    internal void LayerChanged(Collider2D c)
    {
        if (c.LayerQueued) return;
        c.LayerQueued = true;
        _layerDirty.Add(c);
    }

    /// <summary>
    /// A null result means the collider stands on a static body of its own, made by EnsureOwnLink.
    /// </summary>
    private static Rigidbody2D? FindBody(Collider2D c) => c.GameObject.GetComponentInParent<Rigidbody2D>();

    private void Rebuild(Collider2D c, in Affine2 rel)
    {
        var l = c.Link!;
        RemoveFixtures(c);
        c.Rel = rel;
        c.ShapeDirty = false;
        var buf = _build;
        buf.Clear();
        c.BuildShapes(rel, buf);
        var body = l.Body;
        // A shape of the same pieces (resized, turned) refills the old objects; Aether sees the same calls.
        bool refill = Refillable(buf, c);
        for (int i = 0; i < buf.Count; i++)
        {
            ref var piece = ref buf.Pieces[i];
            Shape shape;
            if (refill) Refill(shape = c.SpareShapes[i], buf, piece);
            else if (piece.IsCircle) shape = new CircleShape(piece.Radius, 1f) { Position = piece.Center.ToA() };
            else shape = NewPolygon(buf, piece);
            c.Shapes.Add(shape);
            // Triggers make no Aether contacts, so they stay out of it: moving them costs Aether nothing.
            if (c.IsTrigger) continue;
            Fixture f;
            if (refill)
            {
                f = c.SpareFixtures[i];
                Refill(f.Shape, buf, piece);
                ShapeRefill.Fresh(f);
                body.Add(f);
            }
            else
            {
                f = body.CreateFixture(shape);
                // Its sweep proxy is made with it, not at its first meeting with a bullet.
                (_bulletSweep ??= new BulletSweep(_world)).Remember(f.Shape);
            }
            f.Tag = c;
            f.Friction = c.Friction;
            f.Restitution = c.Bounciness;
            c.Fixtures.Add(f);
        }
        // Room to keep these pieces as spares when they come off: taking them off in play then allocates nothing.
        c.SpareShapes.EnsureCapacity(c.Shapes.Count);
        c.SpareFixtures.EnsureCapacity(c.Fixtures.Count);
        c.SeenLayer = -1;
        ApplyFilter(c);
        if (l.Rigidbody != null) UpdateMass(l);
        if (body.BodyType == BodyType.Dynamic) body.Awake = true;
        _sapDirty = true;
    }

    private static bool Refillable(ShapeBuffer buf, Collider2D c)
    {
        bool trigger = c.IsTrigger;
        var shapes = c.SpareShapes;
        var fixtures = c.SpareFixtures;
        if (shapes.Count != buf.Count || (trigger ? fixtures.Count != 0 : fixtures.Count != buf.Count)) return false;
        for (int i = 0; i < buf.Count; i++)
        {
            bool circle = buf.Pieces[i].IsCircle;
            if (circle ? shapes[i] is not CircleShape : shapes[i] is not PolygonShape) return false;
            if (trigger) continue;
            var f = fixtures[i];
            if (f.Body != null || f.ProxyCount != 0 || (circle ? f.Shape is not CircleShape : f.Shape is not PolygonShape)) return false;
        }
        return true;
    }

    private static void Refill(Shape shape, ShapeBuffer buf, in ShapeBuffer.Piece piece)
    {
        if (piece.IsCircle) ShapeRefill.Circle((CircleShape)shape, piece.Center, piece.Radius);
        else ShapeRefill.Polygon((PolygonShape)shape, buf.CornersOf(piece));
    }

    private void RemoveFixtures(Collider2D c)
    {
        if (c.Shapes.Count > 0)
        {
            c.SpareShapes.Clear();
            c.SpareShapes.AddRange(c.Shapes);
            c.SpareFixtures.Clear();
            c.SpareFixtures.AddRange(c.Fixtures);
            c.Shapes.Clear();
            _sapDirty = true;
        }
        if (c.Fixtures.Count == 0) return;
        var body = c.Link?.Body;
        if (body != null)
        {
            WakeTouching(body);
            foreach (var f in c.Fixtures) if (f.Body == body) body.Remove(f);
            if (body.BodyType == BodyType.Dynamic) body.Awake = true;
            if (c.Link!.Rigidbody != null) UpdateMass(c.Link);
        }
        c.Fixtures.Clear();
        _sapDirty = true;
    }

    private void ApplyFilter(Collider2D c)
    {
        int layer = c.GameObject.Layer;
        c.SeenLayer = layer;
        // The layer becomes a single category bit and its matrix row the mask. Layer 31 gives a
        // negative int, but the bit pattern is the one wanted.
        var cat = (Category)(1 << layer);
        var with = (Category)(int)_layerMask[layer];
        bool changed = false;
        foreach (var f in c.Fixtures)
        {
            // Written only when different, so that unchanged fixtures are not filtered anew and
            // their bodies are not woken on each call.
            if (f.CollisionCategories != cat) { f.CollisionCategories = cat; changed = true; }
            if (f.CollidesWith != with) { f.CollidesWith = with; changed = true; }
        }
        if (changed && c.Link != null)
        {
            WakeTouching(c.Link.Body);
            if (c.Link.Body.BodyType == BodyType.Dynamic) c.Link.Body.Awake = true;
        }
    }

    private static void UpdateMass(BodyLink l)
    {
        var body = l.Body;
        if (body.BodyType != BodyType.Dynamic) return;
        // Spreads the rigid body's mass over its solid pieces by area: mass 6 over areas 1 and 2
        // gives density 2, so the pieces weigh 2 and 4. Triggers own no fixtures and add no
        // weight. With no usable area the mass is set on the body directly.
        float mass = l.Rigidbody!.MassValue, area = 0;
        foreach (var f in body.FixtureList) area += f.Shape.MassData.Area;
        if (area > 1e-9f)
        {
            float density = mass / area;
            foreach (var f in body.FixtureList) if (f.Shape.Density != density) f.Shape.Density = density;
            body.ResetMassData();
        }
        else body.Mass = mass;
    }

    // ------------------------------------------------------------ structure (enable, disable, attach)

    internal void ColliderEnabled(Collider2D c)
    {
        // Registered at the first enable and kept through later disables, so the id stays the
        // same. Ids rise with each registration, which lets TestPair use them as age.
        if (!c.Known)
        {
            c.Known = true;
            c.Id = ++_nextId;
            c.KnownIndex = _known.Count;
            _known.Add(c);
        }
        MarkDirty(c);
    }

    internal void ColliderDisabled(Collider2D c)
    {
        c.Generation++;
        c.DisabledSinceSync = true;
        DropPairs(c);
        MarkDirty(c);
        if (c.Link == null && c.OwnLink == null && c.Shapes.Count == 0 && c.SpareShapes.Count == 0 && !_stepping && !_dispatching && !_world.IsLocked)
            BuildSwitchedOff(c);
    }

    /// <summary>
    /// A collider switched off before it was ever built (a beam put out in its Start) is built now, switched
    /// off: a static trigger on its own body, kept disabled as a collider prepared ahead is; any other as spare
    /// pieces. Its first switch on then refills and enables what is there, like any later one, instead of
    /// making bodies and shapes in play.
    /// </summary>
    private void BuildSwitchedOff(Collider2D c)
    {
        // A solid one's body would join Aether's lists earlier than before and could reorder its contacts.
        if (!c.IsTrigger || FindBody(c) != null) { MakeSpares(c); return; }
        var l = EnsureOwnLink(c);
        Attach(c, l);
        l.Body.Enabled = false;
        l.Enabled = false;
    }

    private void MakeSpares(Collider2D c)
    {
        var w = Affine2.World(c.Transform);
        var buf = _build;
        buf.Clear();
        c.BuildShapes(new Affine2(w.A, w.B, w.C, w.D, 0f, 0f), buf);
        for (int i = 0; i < buf.Count; i++)
        {
            ref var piece = ref buf.Pieces[i];
            Shape shape = piece.IsCircle ? new CircleShape(piece.Radius, 1f) { Position = piece.Center.ToA() } : NewPolygon(buf, piece);
            c.SpareShapes.Add(shape);
            if (c.IsTrigger) continue;
            var f = new Fixture(shape);
            (_bulletSweep ??= new BulletSweep(_world)).Remember(f.Shape);
            c.SpareFixtures.Add(f);
        }
        c.Shapes.EnsureCapacity(c.SpareShapes.Count);
        c.Fixtures.EnsureCapacity(c.SpareFixtures.Count);
        buf.Clear();
    }

    private static PolygonShape NewPolygon(ShapeBuffer buf, in ShapeBuffer.Piece piece)
    {
        var v = new Vertices(piece.Count);
        foreach (var q in buf.CornersOf(piece)) v.Add(q.ToA());
        return new PolygonShape(v, 1f);
    }

    internal void ColliderDestroyed(Collider2D c)
    {
        // Acts at once instead of queueing, since the collider cannot be reconciled later. A link
        // to a rigid body and a static body of its own are separate things, and both are cleaned
        // up.
        if (!c.Known) return;
        DropPairs(c);
        if (c.Link != null && c.Link != c.OwnLink) Detach(c);
        if (c.OwnLink != null) DestroyOwnLink(c);
        int i = c.KnownIndex, last = _known.Count - 1;
        // The last collider fills the gap and learns its new index, which keeps removal constant
        // in time. The list's order is therefore not kept.
        _known[i] = _known[last];
        _known[i].KnownIndex = i;
        _known.RemoveAt(last);
        c.Known = false;
    }

    internal void BodyChanged(Rigidbody2D rb)
    {
        if (!rb.Queued) { rb.Queued = true; _dirtyBodies.Add(rb); }
        _structureDirty = true;
    }

    internal void BodyLeaving(Rigidbody2D rb)
    {
        rb.DisabledSinceSync = true;
        // The colliders stay attached, but their waiting events and known pairs are dropped, as if
        // each had been disabled itself.
        if (rb.Link != null)
            foreach (var c in rb.Link.Colliders) { c.Generation++; DropPairs(c); }
        BodyChanged(rb);
    }

    internal void BodyDestroyed(Rigidbody2D rb)
    {
        var l = rb.Link;
        if (l == null) return;
        // The colliders are cut loose before the Aether body goes, and its fixtures go with it.
        // Marking them dirty sends them to another body further up or to a static one of their own
        // at the next Sync.
        foreach (var c in l.Colliders)
        {
            c.Generation++;
            DropPairs(c);
            c.Fixtures.Clear();
            c.Shapes.Clear();
            c.Link = null;
            MarkDirty(c);
        }
        l.Colliders.Clear();
        _world.Remove(l.Body);
        RemoveLink(l);
        rb.Link = null;
        _resolveAll = true;
        _structureDirty = true;
    }

    private void MarkDirty(Collider2D c)
    {
        if (!c.Queued) { c.Queued = true; _dirtyColliders.Add(c); }
        _structureDirty = true;
    }

    private void Reconcile()
    {
        // Bodies come first because a collider attaches to its rigid body's link, which must exist
        // by then. This pass may also queue colliders or ask for all of them to be resolved.
        for (int i = 0; i < _dirtyBodies.Count; i++) ReconcileBody(_dirtyBodies[i]);
        _dirtyBodies.Clear();
        if (_resolveAll)
        {
            _resolveAll = false;
            // The full pass below covers the queued colliders too, so the queue is emptied and its
            // flags are reset to let later changes queue again.
            foreach (var c in _dirtyColliders) c.Queued = false;
            _dirtyColliders.Clear();
            for (int i = _known.Count - 1; i >= 0; i--) ReconcileCollider(_known[i]);
        }
        else
        {
            for (int i = 0; i < _dirtyColliders.Count; i++) ReconcileCollider(_dirtyColliders[i]);
            _dirtyColliders.Clear();
        }
        _structureDirty = false;
    }

    private void ReconcileBody(Rigidbody2D rb)
    {
        rb.Queued = false;
        bool want = rb.WantInWorld && !rb.IsDestroyed;
        var l = rb.Link;
        if (l == null)
        {
            rb.DisabledSinceSync = false;
            if (!want || rb.IsDestroyed) return;
            var t = rb.Transform;
            var body = _world.CreateBody(t.Position2.ToA(), t.Rotation * MathEx.Deg2Rad, BodyType.Dynamic);
            l = new BodyLink(body, rb, null, t) { Index = _links.Count };
            _links.Add(l);
            rb.Link = l;
            // A fresh link changes both the set of watched transforms and the set of swept pieces.
            _watchDirty = _sapDirty = true;
            PlaceAtFrame(l);
            ApplyBodySettings(rb);
            rb.RestoreMotion();
            // A new body can take over colliders beneath it that so far had a static body or
            // belonged to a body higher up, so all known colliders look for their body again.
            _resolveAll = true;
            return;
        }
        // Leaving and coming back between two steps still ends the old contacts.
        bool restart = want && l.Enabled && rb.DisabledSinceSync;
        rb.DisabledSinceSync = false;
        if (want == l.Enabled && !restart) return;
        _watchDirty = _sapDirty = true;
        if (l.Enabled)
        {
            // The motion is saved before the body leaves and restored after it is placed and
            // enabled again.
            rb.SaveMotion();
            WakeTouching(l.Body);
            l.Body.Enabled = false;
            l.Enabled = false;
        }
        if (want)
        {
            PlaceAtFrame(l);
            l.Body.Enabled = true;
            l.Enabled = true;
            rb.RestoreMotion();
            l.Body.Awake = l.Body.BodyType == BodyType.Dynamic;
            // Colliders may have been switched off while the body was out, and those were left
            // attached. Each is looked at again when Reconcile goes on to the colliders.
            foreach (var c in l.Colliders) MarkDirty(c);
        }
    }

    private void ReconcileCollider(Collider2D c)
    {
        c.Queued = false;
        if (!c.Known || c.IsDestroyed) return;
        bool restart = c.DisabledSinceSync;
        c.DisabledSinceSync = false;
        if (!c.WantInWorld)
        {
            var l = c.Link;
            if (l == null) return;
            if (l == c.OwnLink)
            {
                // A lone collider's static body is switched off and kept together with its shapes,
                // so enabling it again needs no rebuild.
                if (l.Enabled) { WakeTouching(l.Body); l.Body.Enabled = false; l.Enabled = false; _watchDirty = _sapDirty = true; }
            }
            else if (l.Enabled) Detach(c);
            // Colliders of a body that is out of the world stay on it, ready for its return.
            return;
        }
        var rb = FindBody(c);
        BodyLink? target;
        if (rb != null)
        {
            // May be null when the rigid body has not entered the world yet. The collider then
            // stays without a link, and creating the body later resolves it.
            target = rb.Link;
            if (c.OwnLink != null) DestroyOwnLink(c);
        }
        else target = EnsureOwnLink(c);

        if (c.Link != target)
        {
            // Covers a first attach, a change of body and the loss of one; Detach does nothing
            // when there was no link.
            Detach(c);
            if (target != null) Attach(c, target);
            return;
        }
        if (target == null) return;
        if (target == c.OwnLink && !target.Enabled)
        {
            PlaceAtFrame(target);
            target.Body.Enabled = true;
            target.Enabled = true;
            _watchDirty = _sapDirty = true;
        }
        else if (restart && target.Enabled) { c.ShapeDirty = true; ShapeChanged(c); } // new fixtures: touching pairs begin again
    }

    private BodyLink EnsureOwnLink(Collider2D c)
    {
        // Returns a body that may still be disabled; ReconcileCollider enables it. A new one is
        // not attached here, the caller does that after noticing that the collider's link differs.
        if (c.OwnLink != null) return c.OwnLink;
        var t = c.Transform;
        var body = _world.CreateBody(t.Position2.ToA(), t.Rotation * MathEx.Deg2Rad, BodyType.Static);
        body.IgnoreCCD = true;
        var l = new BodyLink(body, null, c, t) { Index = _links.Count };
        _links.Add(l);
        c.OwnLink = l;
        _watchDirty = _sapDirty = true;
        PlaceAtFrame(l);
        return l;
    }

    private void DestroyOwnLink(Collider2D c)
    {
        var l = c.OwnLink!;
        if (c.Link == l) Detach(c);
        _world.Remove(l.Body);
        RemoveLink(l);
        c.OwnLink = null;
    }

    private void RemoveLink(BodyLink l)
    {
        // The last link fills the gap, so the moved link's Index must be corrected before the list
        // is shortened. The watch and sweep arrays are marked for a rebuild because they still
        // refer to the removed link.
        int i = l.Index, last = _links.Count - 1;
        _links[i] = _links[last];
        _links[i].Index = i;
        _links.RemoveAt(last);
        _watchDirty = _sapDirty = true;
    }

    private void Attach(Collider2D c, BodyLink l)
    {
        // The shape is built relative to the body's stored pose, so a transform that moved in the
        // meantime is carried over first. Otherwise the collider would sit at an offset to its
        // body.
        if (l.Enabled && l.Frame.Version != l.FrameVersion) Teleport(l);
        c.Link = l;
        l.Colliders.Add(c);
        Rebuild(c, RelativeShape(c, l));
        c.SeenVersion = Seen(c.Transform);
        c.SeenParent = c.Transform.Parent;
        c.SeenRoot = c.Transform.Root;
        _watchDirty = true;
    }

    private void Detach(Collider2D c)
    {
        var l = c.Link;
        if (l == null) return;
        // Needs c.Link, which is why the link is cleared afterwards.
        RemoveFixtures(c);
        l.Colliders.Remove(c);
        c.Link = null;
        _watchDirty = true;
    }

    internal void ApplyBodySettings(Rigidbody2D rb)
    {
        var l = rb.Link;
        if (l == null) return;
        var b = l.Body;
        var type = rb.BodyType switch
        {
            RigidbodyType2D.Kinematic => BodyType.Kinematic,
            RigidbodyType2D.Static => BodyType.Static,
            _ => BodyType.Dynamic,
        };
        if (b.BodyType != type)
        {
            // Done before the change of type, which drops the body's contacts and with them the
            // way to the neighbours.
            WakeTouching(b);
            b.BodyType = type;
        }
        b.FixedRotation = rb.FreezeRotation;
        // Pairs with ApplyGravityScales, which supplies the scaled pull itself. Changing one
        // without the other would apply gravity twice or not at all.
        b.IgnoreGravity = rb.GravityScale != 1f;
        b.LinearDamping = rb.Drag;
        b.AngularDamping = rb.AngularDrag;
        b.SleepingAllowed = rb.CanSleep;
        // Aether sweeps a pair only when one side is a bullet and neither ignores sweeps; sweeps allocate, so they are opt-in.
        b.IsBullet = rb.ContinuousCollision && type == BodyType.Dynamic;
        b.IgnoreCCD = !b.IsBullet;
        // Comes after the type and FixedRotation, because setting either makes Aether recompute
        // the mass from the densities.
        UpdateMass(l);
        if (type != BodyType.Static && l.Enabled) b.Awake = true;
    }

    // ------------------------------------------------------------ contacts

    private static long PairKey(Collider2D a, Collider2D b)
    {
        // The same key results for either order, with the smaller id in the upper half: ids 7 and
        // 3 give 3 · 2³² + 7 = 12884901895. DropPairs takes the halves apart again.
        int x = a.Id, y = b.Id;
        return x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;
    }

    private bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b) return true;
        // The returned reference points into the dictionary, so the count is raised without a
        // second lookup; a new pair starts at 0. The reference must not be used after another
        // entry is added.
        ref int count = ref CollectionsMarshal.GetValueRefOrAddDefault(_solidPairs, PairKey(a, b), out bool existed);
        count++;
        if (existed) return true; // still touching through another piece, or rebuilt in place
        contact.GetWorldManifold(out var normal, out var points);
        int n = contact.Manifold.PointCount;
        var va = contact.FixtureA.Body.LinearVelocity;
        var vb = contact.FixtureB.Body.LinearVelocity;
        _events.Add(new ContactEvent
        {
            Kind = EventKind.CollisionEnter, A = a, B = b, GenA = a.Generation, GenB = b.Generation,
            Normal = normal.ToX(), Points = n, P0 = points[0].ToX(), P1 = points[1].ToX(),
            RelativeVelocity = new Vector2(vb.X - va.X, vb.Y - va.Y),
        });
        // Returning true keeps the contact enabled in Aether.
        return true;
    }

    private void OnEndContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b) return;
        long key = PairKey(a, b);
        ref int count = ref CollectionsMarshal.GetValueRefOrNullRef(_solidPairs, key);
        // No entry means DropPairs has already forgotten the pair, so there is nothing left to
        // count.
        if (Unsafe.IsNullRef(ref count)) return;
        // A pair at zero stays in the dictionary until the step is over. If a shape is rebuilt in
        // Sync, its contact ends (1 to 0) and begins again in the step (0 to 1); the entry still
        // exists, so no second enter event is queued.
        if (--count <= 0) { count = 0; _zeroedSolid.Add(key); }
    }

    /// <summary>Pairs whose last contact ended and did not come back by the end of the step are over.</summary>
    private void FinishSolidPairs()
    {
        foreach (var key in _zeroedSolid)
            if (_solidPairs.TryGetValue(key, out int n) && n <= 0) _solidPairs.Remove(key);
        _zeroedSolid.Clear();
    }

    private void DropPairs(Collider2D c)
    {
        int id = c.Id;
        // Compares both halves of each key, so the cost grows with the number of live pairs.
        // Removing entries while enumerating a Dictionary is allowed in modern .NET, unlike adding
        // them.
        foreach (var (key, _) in _solidPairs)
            if ((int)(key >> 32) == id || (int)key == id) _solidPairs.Remove(key);
        foreach (var (key, _) in _triggerPairs)
            if ((int)(key >> 32) == id || (int)key == id) _triggerPairs.Remove(key);
    }

    /// <summary>
    /// Our own overlap pass: every trigger against everything its layer touches, whatever the body types.
    /// Sort and sweep over the fixtures' boxes (kept sorted between steps), then the exact shape test.
    /// </summary>
    private void TriggerPass()
    {
        _stamp++;
        RefreshSap();
        int n = _sapCount;
        var sap = _sap;
        double sx = 0, sxx = 0, sy = 0, syy = 0;
        for (int i = 0; i < n; i++)
        {
            ref var e = ref sap[i];
            // Lower plus upper edge is twice the centre; the common factor does not matter, as the
            // two spreads are only compared with each other.
            double cx = e.LX + e.UX, cy = e.LY + e.UY;
            sx += cx; sxx += cx * cx; sy += cy; syy += cy * cy;
        }
        if (_triggerCount > 0 && n > 1)
        {
            // Sweep along the axis the boxes spread along most (levels run sideways, climbs run up).
            double varX = sxx - sx * sx / n, varY = syy - sy * sy / n;
            // The other axis must win by half again before the sweep switches: at a spread of 10
            // along X, Y needs more than 15. Near-equal spreads would otherwise flip the axis back
            // and forth, each time costing a full sort.
            int axis = _axis == 0 ? (varY > 1.5 * varX ? 1 : 0) : (varX > 1.5 * varY ? 0 : 1);
            if (axis != _axis) { _axis = axis; _sapUnsorted = true; }
            SortSap(n);
            Sweep(n);
        }
        // Runs even when nothing was swept, so pairs also end when the last trigger goes. A pair
        // that parts is dropped without an event, and the next overlap is an enter again.
        foreach (var (key, pair) in _triggerPairs)
            if (pair.Stamp != _stamp) _staleTriggers.Add(key);
        foreach (var key in _staleTriggers) _triggerPairs.Remove(key);
        _staleTriggers.Clear();
    }

    /// <summary>Brings every piece's world transform and box up to date (only those whose body moved).</summary>
    private void RefreshSap()
    {
        // A rebuild gives every entry stamp −1, which no placed link has, so all boxes are
        // computed in the loop below.
        if (_sapDirty) RebuildSap();
        else if (_sapRefreshed == _poseStamp) return; // no body moved since
        _sapRefreshed = _poseStamp;
        var sap = _sap;
        for (int i = 0; i < _sapCount; i++)
        {
            ref var e = ref sap[i];
            if (e.Stamp == e.Link.PoseStamp) continue;
            e.Stamp = e.Link.PoseStamp;
            e.Link.Body.GetTransform(out e.Xf);
            e.Shape.ComputeAABB(out var box, ref e.Xf, 0);
            e.LX = box.LowerBound.X; e.LY = box.LowerBound.Y; e.UX = box.UpperBound.X; e.UY = box.UpperBound.Y;
            // The packed copy for the queries has to follow the entry's box, or queries would
            // search the trigger's old place.
            if (e.TriggerSlot >= 0) _triggerBox[e.TriggerSlot] = new TriggerBox { LX = e.LX, LY = e.LY, UX = e.UX, UY = e.UY };
        }
    }

    private void RebuildSap()
    {
        _sapDirty = false;
        ReserveSap();
        int n = 0;
        foreach (var l in _links)
        {
            if (!l.Enabled) continue;
            foreach (var c in l.Colliders)
                foreach (var shape in c.Shapes)
                {
                    if (n == _sap.Length) Array.Resize(ref _sap, n * 2);
                    _sap[n++] = new SapEntry { Shape = shape, Collider = c, Link = l, Stamp = -1, Trigger = c.IsTrigger };
                }
        }
        _sapCount = n;
        _triggerCount = 0;
        for (int i = 0; i < n; i++)
        {
            _sap[i].TriggerSlot = -1;
            if (!_sap[i].Trigger) continue;
            if (_triggerCount == _triggerIdx.Length)
            {
                Array.Resize(ref _triggerIdx, _triggerCount * 2);
                Array.Resize(ref _triggerBox, _triggerCount * 2);
            }
            _sap[i].TriggerSlot = _triggerCount;
            _triggerIdx[_triggerCount++] = i;
        }
        if (_order.Length < n) _order = new int[_sap.Length];
        for (int i = 0; i < n; i++) _order[i] = i;
        _sapUnsorted = true;
    }

    /// <summary>
    /// Room for the pieces of every collider the world knows, those out of it included (made ready ahead, or
    /// switched off): a level's objects coming into play then never grow the pass's arrays.
    /// </summary>
    private void ReserveSap()
    {
        int pieces = 0, triggers = 0;
        foreach (var c in _known)
        {
            int k = Math.Max(c.Shapes.Count, c.SpareShapes.Count);
            pieces += k;
            if (c.IsTrigger) triggers += k;
        }
        if (pieces > _sap.Length) Array.Resize(ref _sap, Capacity(_sap.Length, pieces));
        if (_order.Length < _sap.Length) _order = new int[_sap.Length];
        if (_active.Length < _sap.Length) _active = new int[_sap.Length];
        if (triggers > _triggerIdx.Length)
        {
            int t = Capacity(_triggerIdx.Length, triggers);
            Array.Resize(ref _triggerIdx, t);
            Array.Resize(ref _triggerBox, t);
        }
    }

    private static int Capacity(int have, int need)
    {
        int n = Math.Max(have, 32);
        while (n < need) n *= 2;
        return n;
    }

    /// <summary>
    /// The lower edge along the sweep axis. Entries must be visited in rising order of it for Sweep
    /// to find all pairs.
    /// </summary>
    private float SapKey(int i) => _axis == 0 ? _sap[i].LX : _sap[i].LY;

    private void SortSap(int n)
    {
        var order = _order;
        if (_sapUnsorted)
        {
            order.AsSpan(0, n).Sort(_sapOrder);
            _sapUnsorted = false;
            return;
        }
        // Between steps the order barely changes: insertion sort is close to linear.
        for (int i = 1; i < n; i++)
        {
            int idx = order[i];
            float key = SapKey(idx);
            int j = i - 1;
            while (j >= 0 && SapKey(order[j]) > key) { order[j + 1] = order[j]; j--; }
            order[j + 1] = idx;
        }
    }

    private void Sweep(int n)
    {
        var sap = _sap;
        var order = _order;
        bool alongX = _axis == 0;
        int active = 0;
        for (int oi = 0; oi < n; oi++)
        {
            int idx = order[oi];
            ref var e = ref sap[idx];
            float lo = alongX ? e.LX : e.LY;
            int kept = 0;
            for (int a = 0; a < active; a++)
            {
                int ai = _active[a];
                // Drops the boxes that end before this one begins. With spans 0–2, 1–3 and 2.5–4,
                // the third drops the first (2 < 2.5) and meets just the second. Later boxes begin
                // no earlier, so a dropped one need not return. Equal edges are kept and count as
                // touching.
                if ((alongX ? sap[ai].UX : sap[ai].UY) >= lo) _active[kept++] = ai;
            }
            active = kept;
            for (int a = 0; a < active; a++)
            {
                ref var o = ref sap[_active[a]];
                // Two solid pieces are Aether's business.
                if (!e.Trigger && !o.Trigger) continue;
                // The survivors overlap along the sweep axis, so the other axis decides whether
                // the boxes meet.
                if (alongX ? e.LY > o.UY || o.LY > e.UY : e.LX > o.UX || o.LX > e.UX) continue;
                TestPair(ref e, ref o);
            }
            if (active == _active.Length) Array.Resize(ref _active, active * 2);
            _active[active++] = idx;
        }
    }

    private void TestPair(ref SapEntry a, ref SapEntry b)
    {
        var ca = a.Collider; var cb = b.Collider;
        // Pieces of one collider, or of colliders on one body, do not trigger each other.
        // WantInWorld is asked afresh because a collider's entries can outlive its wish to be in
        // the world.
        if (ca == cb || a.Link == b.Link || !ca.WantInWorld || !cb.WantInWorld) return;
        // The trigger speaks first; of two triggers, the older one.
        bool aFirst = a.Trigger && (!b.Trigger || ca.Id < cb.Id);
        var t = aFirst ? ca : cb;
        var other = aFirst ? cb : ca;
        if ((_layerMask[t.GameObject.Layer] & (1u << other.GameObject.Layer)) == 0) return;
        // The exact test is the costliest, so it comes after the cheaper refusals.
        if (!Geo.Overlap(a.Shape, a.Xf, b.Shape, b.Xf)) return;
        ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_triggerPairs, PairKey(t, other), out bool existed);
        // A trigger of two pieces may touch the same collider with both; the first hit stamps the
        // pair and the second ends here, leaving one event per pair and step.
        if (existed && pair.Stamp == _stamp) return; // another piece of the same pair
        pair.A = t; pair.B = other; pair.Stamp = _stamp;
        _events.Add(new ContactEvent
        {
            Kind = existed ? EventKind.TriggerStay : EventKind.TriggerEnter,
            A = t, B = other, GenA = t.Generation, GenB = other.Generation,
        });
    }

    private void Dispatch()
    {
        if (_events.Count == 0) return;
        _dispatching = true;
        try
        {
            for (int i = 0; i < _events.Count; i++)
            {
                // A copy, together with the index loop, so that handlers are free to change the
                // world while the queue is walked.
                var e = _events[i];
                // Skip pairs a handler already switched off, disabled or destroyed in this dispatch.
                if (e.A.Generation != e.GenA || e.B.Generation != e.GenB) continue;
                Deliver(e, true);
                Deliver(e, false);
            }
        }
        finally
        {
            // Emptied even if a delivery throws, so old events do not reach handlers after the
            // next step and steps are allowed again.
            _events.Clear();
            _dispatching = false;
        }
    }

    private static void Deliver(in ContactEvent e, bool sideA)
    {
        var self = sideA ? e.A : e.B;
        var other = sideA ? e.B : e.A;
        var go = self.GameObject;
        if (go.ActiveInHierarchy) DeliverTo(go, e, self, other, sideA);
        var rb = self.AttachedRigidbody;
        // A collider on a child object reports to its rigid body's object as well. The comparison
        // prevents a second delivery when both sit on the same object.
        if (rb != null && rb.GameObject != go && rb.GameObject.ActiveInHierarchy) DeliverTo(rb.GameObject, e, self, other, sideA);
    }

    private static void DeliverTo(GameObject go, in ContactEvent e, Collider2D self, Collider2D other, bool sideA)
    {
        var list = go.ComponentList;
        int n = list.Count;
        // Components added by a handler wait for the next event, as n was taken before; the check
        // against the live count covers components that were removed.
        for (int i = 0; i < n && i < list.Count; i++)
        {
            var comp = list[i];
            if (comp.IsDestroyed) continue;
            try
            {
                switch (e.Kind)
                {
                    case EventKind.TriggerEnter:
                        if (comp is ITriggerEnter2D enter) enter.OnTriggerEnter2D(other);
                        break;
                    case EventKind.TriggerStay:
                        if (comp is ITriggerStay2D stay) stay.OnTriggerStay2D(other);
                        break;
                    case EventKind.CollisionEnter:
                        // Aether's normal points from A to B, so flipping it for A makes it point
                        // from the other collider towards the receiver on both sides. The velocity
                        // is likewise the other's as seen by the receiver: if A moves right at 3
                        // into a resting B, A is given (−3, 0) and B (3, 0).
                        if (comp is ICollisionEnter2D hit)
                            hit.OnCollisionEnter2D(new Collision2D(other, self, sideA ? -e.Normal : e.Normal, e.Points, e.P0, e.P1,
                                sideA ? e.RelativeVelocity : -e.RelativeVelocity));
                        break;
                }
            }
            catch (Exception ex) { Log.Exception(ex, comp); }
            // A handler may have switched its own object off, and the remaining components are
            // then not told.
            if (!go.ActiveInHierarchy) return;
        }
    }
}
