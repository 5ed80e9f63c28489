using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Chunkfall.Engine.Physics;

/// <summary>Bullets' continuous collision runs in <see cref="BulletSweep"/>, after Aether's step.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Free contacts Aether's pool holds when a scene starts: more pairs touching than ever before in a
    /// session would otherwise make new contacts in play (a shot meeting a wall, a coin row's pieces).</summary>
    internal const int ContactsReadyPerScene = 64;

    [UnsafeAccessor(UnsafeAccessorKind.Constructor)]
    private static extern Contact NewContact(Fixture? fixtureA, int indexA, Fixture? fixtureB, int indexB);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_contactPoolList")]
    private static extern ref ContactListHead ContactPoolOf(ContactManager manager);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_Next")]
    private static extern void SetNext(Contact contact, Contact? next);

    /// <summary>
    /// Tops Aether's pool of free contacts up to <paramref name="free"/>. A pooled contact is what Aether's pool
    /// holds after a contact ends (its fields cleared), and Aether sets every field it reads again when it takes
    /// one, so which contact object a pair gets changes nothing in the simulation.
    /// </summary>
    internal void ReserveContacts(int free)
    {
        var pool = ContactPoolOf(_world.ContactManager);
        int have = 0;
        for (var c = pool.Next; c != pool && c != null && have < free; c = c.Next) have++;
        for (; have < free; have++)
        {
            var c = NewContact(null, 0, null, 0);
            SetNext(c, pool.Next);
            SetNext(pool, c);
        }
    }

    private BulletSweep? _bulletSweep;

    /// <summary>Aether's sweep is a process-wide switch: on only when this world cannot sweep by itself.</summary>
    private static void ConfigureContinuous() => Settings.ContinuousPhysics = !BulletSweep.Available;

    /// <summary>Runs after Aether's step, inside it as far as contact callbacks can tell.</summary>
    private void SweepBullets(float dt) => (_bulletSweep ??= new BulletSweep(_world)).Run(dt);
}

/// <summary>
/// Continuous collision of bullets without per-step garbage. Aether's own sweep builds two distance proxies
/// (fresh vertex arrays) for every pair with a bullet, every step, and a body pair per impact, though almost
/// every step finds no impact. So Aether's sweep is switched off, and after each step the same first pass runs
/// here on cached proxies; only when it finds an impact inside the step does the sweep run, here too: the same
/// passes as Aether's (earliest impact first, advance the pair, solve the pair's small island, find new
/// contacts, again), on the same bodies and contacts in the same order, so the outcome is the library's own.
/// </summary>
internal sealed class BulletSweep
{
    // Aether's threshold: an impact at or after this fraction of the step is no impact.
    private const float LastImpact = 1.0f - 10.0f * Settings.Epsilon;
    // Aether gives a contact up after this many impacts in one step.
    private const int MaxImpactsPerContact = 8;
    // The island Aether sizes for one impact: the pair and what touches it.
    private const int ImpactIslandBodies = 64, ImpactIslandContacts = 32;

    private delegate void IslandSolve(Island island, float dt, int positionIterations, int velocityIterations, int indexA, int indexB);

    /// <summary>Aether's island solve of one impact, or null when this Aether build lacks it (then Aether sweeps itself).</summary>
    private static readonly IslandSolve? SolveImpactIsland = BindIslandSolve();

    private readonly TOIInput _toiInput = new();
    private readonly ConditionalWeakTable<Shape, ProxyBox> _proxies = new();

    private sealed class ProxyBox { public DistanceProxy Proxy; }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_sweep")]
    private static extern ref Sweep SweepOf(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_island")]
    private static extern ref bool InIsland(Body body);

    // Public but marked obsolete for games; the island solve needs it.
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "get_IslandIndex")]
    private static extern int IslandIndexOf(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Advance")]
    private static extern void AdvanceBody(Body body, float alpha);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "SynchronizeTransform")]
    private static extern void SynchronizeTransform(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "SynchronizeFixtures")]
    private static extern void SynchronizeFixtures(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_toiCount")]
    private static extern ref int ImpactCount(Contact contact);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_toi")]
    private static extern ref float ImpactTime(Contact contact);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "get_TOIFlag")]
    private static extern bool HasImpactTime(Contact contact);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_TOIFlag")]
    private static extern void SetHasImpactTime(Contact contact, bool value);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "get_IslandFlag")]
    private static extern bool InIsland(Contact contact);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_IslandFlag")]
    private static extern void SetInIsland(Contact contact, bool value);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Update")]
    private static extern void UpdateContact(Contact contact, ContactManager manager);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "FindNewContacts")]
    private static extern void FindNewContacts(ContactManager manager);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_list")]
    private static extern ref List<Body> BodiesOf(BodyCollection bodies);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "Vertices")]
    private static extern ref Vector2[] VerticesOf(ref DistanceProxy proxy);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "Radius")]
    private static extern ref float RadiusOf(ref DistanceProxy proxy);

    private readonly World _world;

    public BulletSweep(World world) => _world = world;

    /// <summary>False when this Aether build lacks what the sweep needs: then Aether has to sweep by itself.</summary>
    public static bool Available => SolveImpactIsland != null;

    /// <summary>The sweep of a step that has just ended: nothing happens unless a swept pair meets inside it.</summary>
    public void Run(float dt)
    {
        if (SolveImpactIsland == null || !ImpactWithinStep()) return;
        SolveImpacts(dt);
    }

    /// <summary>
    /// Aether's sweep of the step (its <c>SolveTOI</c> after a whole step): find the contact with the earliest
    /// impact, move its two bodies back to that moment, solve them and what they touch for the rest of the step,
    /// and repeat until no contact meets inside the step. Impact times are kept on the contacts and recomputed
    /// only for those the last solve touched.
    /// </summary>
    internal void SolveImpacts(float dt)
    {
        var world = _world;
        var manager = world.ContactManager;
        var island = world.Island;
        var head = manager.ContactList;
        island.Reset(ImpactIslandBodies, ImpactIslandContacts, 0, manager);
        // A whole step has just ended: every body's sweep starts at 0, no contact has an impact time yet.
        var bodies = BodiesOf(world.BodyList);
        for (int i = 0; i < bodies.Count; i++)
        {
            InIsland(bodies[i]) = false;
            SweepOf(bodies[i]).Alpha0 = 0f;
        }
        for (var c = head.Next; c != head; c = c.Next)
        {
            SetInIsland(c, false);
            SetHasImpactTime(c, false);
            ImpactCount(c) = 0;
            ImpactTime(c) = 1f;
        }
        while (true)
        {
            Contact? first = null;
            float firstTime = 1f;
            for (var c = head.Next; c != head; c = c.Next)
            {
                if (!c.Enabled || ImpactCount(c) > MaxImpactsPerContact) continue;
                float t;
                if (HasImpactTime(c)) t = ImpactTime(c);
                else
                {
                    if (!ImpactTimeOf(c, out t)) continue;
                    ImpactTime(c) = t;
                    SetHasImpactTime(c, true);
                }
                if (t < firstTime) { first = c; firstTime = t; }
            }
            if (first == null || firstTime > LastImpact) break;
            ResolveImpact(first, firstTime, dt, manager, island);
        }
    }

    /// <summary>When in the step (0–1) the contact's pair first touches, 1 for never; false when the pair is not swept.</summary>
    private bool ImpactTimeOf(Contact c, out float time)
    {
        time = 1f;
        var fa = c.FixtureA; var fb = c.FixtureB;
        if (fa.IsSensor || fb.IsSensor) return false;
        var ba = fa.Body; var bb = fb.Body;
        var ta = ba.BodyType; var tb = bb.BodyType;
        bool movingA = ba.Awake && ta != BodyType.Static;
        bool movingB = bb.Awake && tb != BodyType.Static;
        if (!movingA && !movingB) return false;
        bool sweptA = (ba.IsBullet || ta != BodyType.Dynamic) && !ba.IgnoreCCD;
        bool sweptB = (bb.IsBullet || tb != BodyType.Dynamic) && !bb.IgnoreCCD;
        if (!sweptA && !sweptB) return false;
        // Both sweeps start where the later of the two is.
        ref var sa = ref SweepOf(ba);
        ref var sb = ref SweepOf(bb);
        float alpha = sa.Alpha0;
        if (sa.Alpha0 < sb.Alpha0) { alpha = sb.Alpha0; sa.Advance(alpha); }
        else if (sb.Alpha0 < sa.Alpha0) { alpha = sa.Alpha0; sb.Advance(alpha); }
        var input = _toiInput;
        input.ProxyA = Proxy(fa.Shape, c.ChildIndexA);
        input.ProxyB = Proxy(fb.Shape, c.ChildIndexB);
        input.SweepA = sa;
        input.SweepB = sb;
        input.TMax = 1f;
        TimeOfImpact.CalculateTimeOfImpact(out var output, ref input);
        time = output.State == TOIOutputState.Touching ? Math.Min(alpha + (1f - alpha) * output.T, 1f) : 1f;
        return true;
    }

    /// <summary>One impact: the pair moved back to it and, if they touch there, solved with what they touch.</summary>
    private void ResolveImpact(Contact contact, float time, float dt, ContactManager manager, Island island)
    {
        var a = contact.FixtureA.Body;
        var b = contact.FixtureB.Body;
        var keptA = SweepOf(a);
        var keptB = SweepOf(b);
        AdvanceBody(a, time);
        AdvanceBody(b, time);
        UpdateContact(contact, manager);
        SetHasImpactTime(contact, false);
        ImpactCount(contact)++;
        if (!contact.Enabled || !contact.IsTouching)
        {
            // They do not touch there after all: the contact sits the step out and the pair goes back.
            contact.Enabled = false;
            SweepOf(a) = keptA;
            SweepOf(b) = keptB;
            SynchronizeTransform(a);
            SynchronizeTransform(b);
            return;
        }
        a.Awake = true;
        b.Awake = true;
        island.Clear();
        island.Add(a);
        island.Add(b);
        island.Add(contact);
        InIsland(a) = true;
        InIsland(b) = true;
        SetInIsland(contact, true);
        GatherTouching(a, time, manager, island);
        GatherTouching(b, time, manager, island);
        SolveImpactIsland!(island, (1f - time) * dt, Settings.TOIPositionIterations, Settings.TOIVelocityIterations, IslandIndexOf(a), IslandIndexOf(b));
        for (int k = 0; k < island.BodyCount; k++)
        {
            var body = island.Bodies[k];
            InIsland(body) = false;
            if (body.BodyType != BodyType.Dynamic) continue;
            SynchronizeFixtures(body);
            for (var e = body.ContactList; e != null; e = e.Next)
            {
                SetHasImpactTime(e.Contact, false);
                SetInIsland(e.Contact, false);
            }
        }
        FindNewContacts(manager);
    }

    /// <summary>The solid contacts of a dynamic body of the impact that touch at its time, and their other bodies.</summary>
    private static void GatherTouching(Body body, float time, ContactManager manager, Island island)
    {
        if (body.BodyType != BodyType.Dynamic) return;
        for (var e = body.ContactList; e != null; e = e.Next)
        {
            var c = e.Contact;
            if (island.BodyCount == island.BodyCapacity || island.ContactCount == island.ContactCapacity) break;
            if (InIsland(c)) continue;
            var other = e.Other;
            if (other.BodyType == BodyType.Dynamic && !body.IsBullet && !other.IsBullet) continue;
            if (c.FixtureA.IsSensor || c.FixtureB.IsSensor) continue;
            var kept = SweepOf(other);
            if (!InIsland(other)) AdvanceBody(other, time);
            UpdateContact(c, manager);
            if (!c.Enabled || !c.IsTouching)
            {
                SweepOf(other) = kept;
                SynchronizeTransform(other);
                continue;
            }
            SetInIsland(c, true);
            island.Add(c);
            if (InIsland(other)) continue;
            InIsland(other) = true;
            if (other.BodyType != BodyType.Static) other.Awake = true;
            island.Add(other);
        }
    }

    /// <summary>
    /// Aether's first search for the earliest impact: every enabled solid pair with a moving side, one side a
    /// bullet or non-dynamic and not ignoring sweeps, from the start of the step (every body's sweep restarts
    /// at 0 there).
    /// </summary>
    internal bool ImpactWithinStep()
    {
        var head = _world.ContactManager.ContactList;
        for (var c = head.Next; c != head; c = c.Next)
        {
            if (!c.Enabled) continue;
            var fa = c.FixtureA; var fb = c.FixtureB;
            if (fa.IsSensor || fb.IsSensor) continue;
            var ba = fa.Body; var bb = fb.Body;
            var ta = ba.BodyType; var tb = bb.BodyType;
            bool movingA = ba.Awake && ta != BodyType.Static;
            bool movingB = bb.Awake && tb != BodyType.Static;
            if (!movingA && !movingB) continue;
            bool sweptA = (ba.IsBullet || ta != BodyType.Dynamic) && !ba.IgnoreCCD;
            bool sweptB = (bb.IsBullet || tb != BodyType.Dynamic) && !bb.IgnoreCCD;
            if (!sweptA && !sweptB) continue;
            var input = _toiInput;
            input.ProxyA = Proxy(fa.Shape, c.ChildIndexA);
            input.ProxyB = Proxy(fb.Shape, c.ChildIndexB);
            input.SweepA = SweepOf(ba);
            input.SweepB = SweepOf(bb);
            input.SweepA.Alpha0 = 0f;
            input.SweepB.Alpha0 = 0f;
            input.TMax = 1f;
            TimeOfImpact.CalculateTimeOfImpact(out var output, ref input);
            if (output.State == TOIOutputState.Touching && Math.Min(output.T, 1f) <= LastImpact) return true;
        }
        return false;
    }

    /// <summary>Builds the proxy of a fixture's shape ahead of the sweep's first look at it.</summary>
    public void Remember(Shape shape)
    {
        if (shape.ShapeType is ShapeType.Circle or ShapeType.Polygon && !_proxies.TryGetValue(shape, out _)) Proxy(shape, 0);
    }

    /// <summary>The shape's distance proxy, built once and rebuilt only if the shape changed in place.</summary>
    private DistanceProxy Proxy(Shape shape, int child)
    {
        if (shape.ShapeType is not (ShapeType.Circle or ShapeType.Polygon)) return new DistanceProxy(shape, child);
        if (_proxies.TryGetValue(shape, out var box) && Matches(ref box.Proxy, shape)) return box.Proxy;
        if (box == null) { box = new ProxyBox(); _proxies.Add(shape, box); box.Proxy = new DistanceProxy(shape, child); }
        else if (!Refill(ref box.Proxy, shape)) box.Proxy = new DistanceProxy(shape, child);
        return box.Proxy;
    }

    /// <summary>A shape refilled in place (same corner count) refills its proxy too, as the constructor would.</summary>
    private static bool Refill(ref DistanceProxy proxy, Shape shape)
    {
        var v = VerticesOf(ref proxy);
        if (shape is CircleShape circle)
        {
            if (v.Length != 1) return false;
            v[0] = circle.Position;
        }
        else
        {
            var poly = ((PolygonShape)shape).Vertices;
            if (v.Length != poly.Count) return false;
            for (int i = 0; i < v.Length; i++) v[i] = poly[i];
        }
        RadiusOf(ref proxy) = shape.Radius;
        return true;
    }

    private static bool Matches(ref DistanceProxy proxy, Shape shape)
    {
        var v = VerticesOf(ref proxy);
        if (RadiusOf(ref proxy) != shape.Radius) return false;
        if (shape is CircleShape circle) return v.Length == 1 && v[0] == circle.Position;
        var poly = ((PolygonShape)shape).Vertices;
        if (v.Length != poly.Count) return false;
        for (int i = 0; i < v.Length; i++) if (v[i] != poly[i]) return false;
        return true;
    }

    /// <summary>
    /// A call of Aether's internal <c>Island.SolveTOI(ref TimeStep, int, int)</c> with the sub-step Aether gives it
    /// (the rest of the step after the impact, no warm start); the step type is internal, so the call is emitted.
    /// </summary>
    private static IslandSolve? BindIslandSolve()
    {
        try
        {
            var stepType = typeof(World).Assembly.GetType("nkast.Aether.Physics2D.Dynamics.TimeStep");
            if (stepType == null) return null;
            var solve = typeof(Island).GetMethod("SolveTOI", BindingFlags.NonPublic | BindingFlags.Instance, null,
                new[] { stepType.MakeByRefType(), typeof(int), typeof(int) }, null);
            var fields = new[] { "dt", "inv_dt", "dtRatio", "warmStarting", "positionIterations", "velocityIterations" }
                .Select(n => stepType.GetField(n)).ToArray();
            if (solve == null || fields.Any(f => f == null)) return null;

            var dm = new DynamicMethod("SolveImpactIsland", null,
                new[] { typeof(Island), typeof(float), typeof(int), typeof(int), typeof(int), typeof(int) }, typeof(Island).Module, skipVisibility: true);
            var il = dm.GetILGenerator();
            var step = il.DeclareLocal(stepType);
            il.Emit(OpCodes.Ldloca, step); il.Emit(OpCodes.Initobj, stepType);
            il.Emit(OpCodes.Ldloca, step); il.Emit(OpCodes.Ldarg_2); il.Emit(OpCodes.Stfld, fields[4]!);
            il.Emit(OpCodes.Ldloca, step); il.Emit(OpCodes.Ldarg_3); il.Emit(OpCodes.Stfld, fields[5]!);
            il.Emit(OpCodes.Ldloca, step); il.Emit(OpCodes.Ldarg_1); il.Emit(OpCodes.Stfld, fields[0]!);
            il.Emit(OpCodes.Ldloca, step); il.Emit(OpCodes.Ldc_R4, 1f); il.Emit(OpCodes.Ldarg_1); il.Emit(OpCodes.Div); il.Emit(OpCodes.Stfld, fields[1]!);
            il.Emit(OpCodes.Ldloca, step); il.Emit(OpCodes.Ldc_R4, 1f); il.Emit(OpCodes.Stfld, fields[2]!);
            il.Emit(OpCodes.Ldloca, step); il.Emit(OpCodes.Ldc_I4_0); il.Emit(OpCodes.Stfld, fields[3]!);
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Ldloca, step);
            il.Emit(OpCodes.Ldarg, (short)4);
            il.Emit(OpCodes.Ldarg, (short)5);
            il.Emit(OpCodes.Call, solve);
            il.Emit(OpCodes.Ret);
            var call = (IslandSolve)dm.CreateDelegate(typeof(IslandSolve));
            // Unbound accessors or a changed layout fail here, once, instead of in play.
            foreach (var (type, name) in new[] { (typeof(Body), "_sweep"), (typeof(Body), "_island"), (typeof(Contact), "_toiCount"), (typeof(Contact), "_toi"), (typeof(BodyCollection), "_list") })
                _ = type.GetField(name, BindingFlags.NonPublic | BindingFlags.Instance) ?? throw new MissingFieldException(type.Name, name);
            foreach (var (type, name) in new[] { (typeof(Body), "Advance"), (typeof(Body), "SynchronizeTransform"), (typeof(Body), "SynchronizeFixtures"), (typeof(Contact), "Update"), (typeof(ContactManager), "FindNewContacts") })
                _ = type.GetMethod(name, BindingFlags.NonPublic | BindingFlags.Instance) ?? throw new MissingMethodException(type.Name, name);
            return call;
        }
        catch (Exception e) when (e is MemberAccessException or InvalidProgramException or NotSupportedException or ArgumentException or TypeLoadException)
        {
            return null;
        }
    }
}
