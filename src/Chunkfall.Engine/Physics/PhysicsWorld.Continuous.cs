using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;

namespace Chunkfall.Engine.Physics;

/// <summary>
/// Continuous collision of bullets without per-step garbage. Aether's own sweep builds two distance proxies
/// (fresh vertex arrays) for every pair with a bullet, every step, though almost every step finds no impact.
/// So Aether's sweep is switched off, and after each step the same first pass runs here on cached proxies:
/// only when it finds an impact inside the step does Aether's sweep run, exactly as it would have inside
/// <c>World.Step</c> (it starts by recomputing every pair itself, so the outcome is the library's own).
/// </summary>
public sealed partial class PhysicsWorld
{
    // Aether's threshold: an impact at or after this fraction of the step is no impact.
    private const float LastImpact = 1.0f - 10.0f * Settings.Epsilon;

    private delegate void SweepCall(World world, float dt, ref SolverIterations iterations);

    /// <summary>Aether's private sweep, or null when this Aether build lacks it (then Aether sweeps itself).</summary>
    private static readonly SweepCall? AetherSweep = BindAetherSweep();

    private readonly TOIInput _toiInput = new();
    private readonly ConditionalWeakTable<Shape, ProxyBox> _proxies = new();

    private sealed class ProxyBox { public DistanceProxy Proxy; }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_sweep")]
    private static extern ref Sweep SweepOf(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "Vertices")]
    private static extern ref Vector2[] VerticesOf(ref DistanceProxy proxy);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "Radius")]
    private static extern ref float RadiusOf(ref DistanceProxy proxy);

    /// <summary>Aether's sweep is a process-wide switch: on only when this world cannot sweep by itself.</summary>
    private static void ConfigureContinuous() => Settings.ContinuousPhysics = AetherSweep == null;

    /// <summary>Runs after Aether's step, inside it as far as contact callbacks can tell.</summary>
    private void SweepBullets(float dt)
    {
        if (AetherSweep == null || !ImpactWithinStep()) return;
        var iterations = new SolverIterations
        {
            PositionIterations = Settings.PositionIterations,
            VelocityIterations = Settings.VelocityIterations,
            TOIPositionIterations = Settings.TOIPositionIterations,
            TOIVelocityIterations = Settings.TOIVelocityIterations,
            AutoClearForces = true,
        };
        AetherSweep(_world, dt, ref iterations);
    }

    /// <summary>
    /// Aether's first search for the earliest impact: every enabled solid pair with a moving side, one side a
    /// bullet or non-dynamic and not ignoring sweeps, from the start of the step (every body's sweep restarts
    /// at 0 there).
    /// </summary>
    private bool ImpactWithinStep()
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
    /// A call of Aether's private <c>SolveTOI(ref TimeStep, ref SolverIterations)</c> with the step it would
    /// get inside <c>World.Step</c> (it reads the step's length only).
    /// </summary>
    private static SweepCall? BindAetherSweep()
    {
        try
        {
            var worldType = typeof(World);
            var stepType = worldType.Assembly.GetType("nkast.Aether.Physics2D.Dynamics.TimeStep");
            if (stepType == null) return null;
            var solve = worldType.GetMethod("SolveTOI", BindingFlags.NonPublic | BindingFlags.Instance, null,
                new[] { stepType.MakeByRefType(), typeof(SolverIterations).MakeByRefType() }, null);
            var dtField = stepType.GetField("dt");
            var invField = stepType.GetField("inv_dt");
            var warmField = stepType.GetField("warmStarting");
            var posField = stepType.GetField("positionIterations");
            var velField = stepType.GetField("velocityIterations");
            if (solve == null || dtField == null || invField == null || warmField == null || posField == null || velField == null) return null;

            var dm = new DynamicMethod("AetherSweep", null,
                new[] { typeof(World), typeof(float), typeof(SolverIterations).MakeByRefType() }, worldType.Module, skipVisibility: true);
            var il = dm.GetILGenerator();
            var step = il.DeclareLocal(stepType);
            il.Emit(OpCodes.Ldloca, step); il.Emit(OpCodes.Initobj, stepType);
            il.Emit(OpCodes.Ldloca, step); il.Emit(OpCodes.Ldarg_1); il.Emit(OpCodes.Stfld, dtField);
            il.Emit(OpCodes.Ldloca, step); il.Emit(OpCodes.Ldc_R4, 1f); il.Emit(OpCodes.Ldarg_1); il.Emit(OpCodes.Div); il.Emit(OpCodes.Stfld, invField);
            il.Emit(OpCodes.Ldloca, step); il.Emit(OpCodes.Ldc_I4_1); il.Emit(OpCodes.Stfld, warmField);
            il.Emit(OpCodes.Ldloca, step); il.Emit(OpCodes.Ldarg_2); il.Emit(OpCodes.Ldfld, typeof(SolverIterations).GetField(nameof(SolverIterations.PositionIterations))!); il.Emit(OpCodes.Stfld, posField);
            il.Emit(OpCodes.Ldloca, step); il.Emit(OpCodes.Ldarg_2); il.Emit(OpCodes.Ldfld, typeof(SolverIterations).GetField(nameof(SolverIterations.VelocityIterations))!); il.Emit(OpCodes.Stfld, velField);
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Ldloca, step);
            il.Emit(OpCodes.Ldarg_2);
            il.Emit(OpCodes.Call, solve);
            il.Emit(OpCodes.Ret);
            var call = (SweepCall)dm.CreateDelegate(typeof(SweepCall));
            // Unbound proxies or a changed layout fail here, once, instead of in play.
            _ = typeof(Body).GetField("_sweep", BindingFlags.NonPublic | BindingFlags.Instance) ?? throw new MissingFieldException("Body._sweep");
            return call;
        }
        catch (Exception e) when (e is MemberAccessException or InvalidProgramException or NotSupportedException or ArgumentException or TypeLoadException)
        {
            return null;
        }
    }
}
