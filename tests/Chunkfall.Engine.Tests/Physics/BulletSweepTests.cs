using System.Reflection;
using Chunkfall.Engine.Physics;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Chunkfall.Engine.Tests.Physics;

/// <summary>
/// Our sweep of bullets must move bodies exactly as Aether's own sweep would (the recorded runs depend on it),
/// without leaving garbage behind. Two Aether worlds built alike step side by side, one swept by the library's
/// private sweep, the other by ours, and every body is compared bit for bit after every step.
/// </summary>
public class BulletSweepTests
{
    private const float Dt = 0.02f;

    /// <summary>What flies in a fixture: shots at a thin wall, a shot into a loose crate, two shots crossing.</summary>
    public static TheoryData<string> Scenes() => new() { "wall", "crate", "crossing", "everything" };

    private static World Build(string scene)
    {
        var w = new World(new AVector2(0, -10));
        var wall = w.CreateBody(new AVector2(5, 0), 0, BodyType.Static);
        wall.CreateRectangle(0.2f, 6, 1, AVector2.Zero);
        var floor = w.CreateBody(new AVector2(0, -3), 0, BodyType.Static);
        floor.CreateRectangle(30, 0.5f, 1, AVector2.Zero);
        if (scene is "wall" or "everything")
        {
            Shot(w, 0, 1, 240, 3, circle: true);
            Shot(w, 0, -1, 260, -2, circle: false);
            // A slower one that the wall stops after the others, several steps later.
            Shot(w, -6, 0.2f, 90, 0, circle: true);
        }
        if (scene is "crate" or "everything")
        {
            var crate = w.CreateBody(new AVector2(2.5f, -2.2f), 0.1f, BodyType.Dynamic);
            crate.CreateRectangle(0.6f, 0.6f, 1, AVector2.Zero);
            Shot(w, -3, -2.1f, 220, 0, circle: false);
        }
        if (scene is "crossing" or "everything")
        {
            Shot(w, 1, 2.5f, 200, -40, circle: true);
            Shot(w, 1, -2.5f, 200, 40, circle: false);
        }
        return w;
    }

    private static void Shot(World w, float x, float y, float vx, float vy, bool circle)
    {
        var b = w.CreateBody(new AVector2(x, y), 0, BodyType.Dynamic);
        if (circle) b.CreateCircle(0.12f, 1);
        else b.CreateRectangle(0.3f, 0.16f, 1, AVector2.Zero);
        b.IsBullet = true;
        b.LinearVelocity = new AVector2(vx, vy);
    }

    /// <summary>Aether's own sweep, called as its step calls it.</summary>
    private static void LibrarySweep(World w, float dt)
    {
        var stepType = typeof(World).Assembly.GetType("nkast.Aether.Physics2D.Dynamics.TimeStep")!;
        object step = Activator.CreateInstance(stepType)!;
        stepType.GetField("dt")!.SetValue(step, dt);
        stepType.GetField("inv_dt")!.SetValue(step, 1f / dt);
        stepType.GetField("warmStarting")!.SetValue(step, true);
        stepType.GetField("positionIterations")!.SetValue(step, Settings.PositionIterations);
        stepType.GetField("velocityIterations")!.SetValue(step, Settings.VelocityIterations);
        var iterations = new SolverIterations
        {
            PositionIterations = Settings.PositionIterations,
            VelocityIterations = Settings.VelocityIterations,
            TOIPositionIterations = Settings.TOIPositionIterations,
            TOIVelocityIterations = Settings.TOIVelocityIterations,
            AutoClearForces = true,
        };
        var solve = typeof(World).GetMethod("SolveTOI", BindingFlags.NonPublic | BindingFlags.Instance)!;
        solve.Invoke(w, new[] { step, (object)iterations });
    }

    private static string Pose(Body b) =>
        $"{BitConverter.SingleToInt32Bits(b.Position.X)} {BitConverter.SingleToInt32Bits(b.Position.Y)} {BitConverter.SingleToInt32Bits(b.Rotation)} " +
        $"{BitConverter.SingleToInt32Bits(b.LinearVelocity.X)} {BitConverter.SingleToInt32Bits(b.LinearVelocity.Y)} {BitConverter.SingleToInt32Bits(b.AngularVelocity)} {b.Awake}";

    [Theory]
    [MemberData(nameof(Scenes))]
    public void OurSweepMovesEveryBodyExactlyAsTheLibrarysSweep(string scene)
    {
        _ = new PhysicsKit(); // the process-wide switch is set as the game sets it: Aether's own sweep off
        Assert.True(BulletSweep.Available);
        Assert.False(Settings.ContinuousPhysics);
        var library = Build(scene);
        var ours = Build(scene);
        var unswept = Build(scene);
        var sweep = new BulletSweep(ours);
        int impacts = 0;
        for (int step = 0; step < 40; step++)
        {
            library.Step(Dt);
            LibrarySweep(library, Dt);
            ours.Step(Dt);
            if (sweep.ImpactWithinStep()) impacts++;
            sweep.Run(Dt);
            unswept.Step(Dt);
            for (int i = 0; i < library.BodyList.Count; i++)
                Assert.True(Pose(library.BodyList[i]) == Pose(ours.BodyList[i]), $"{scene}: body {i} after step {step}: library {Pose(library.BodyList[i])}, ours {Pose(ours.BodyList[i])}");
        }
        Assert.True(impacts > 0, "the scene has no impact to sweep");
        // Without a sweep the fast shots tunnel: the scene does exercise it.
        bool differs = false;
        for (int i = 0; i < library.BodyList.Count; i++) differs |= Pose(library.BodyList[i]) != Pose(unswept.BodyList[i]);
        Assert.True(differs, "the unswept world ended where the swept ones did");
    }

    [Fact]
    public void ShotsAtTopSpeedStopAtTheThinWallAndTheirSweepAllocatesNothingOnceWarm()
    {
        _ = new PhysicsKit();
        var w = Build("wall");
        var sweep = new BulletSweep(w);
        // The first volley builds the shapes' proxies and grows Aether's island and solver once.
        for (int i = 0; i < 40; i++) { w.Step(Dt); sweep.Run(Dt); }
        var shots = w.BodyList.Where(b => b.IsBullet).ToList();
        Assert.All(shots, b => Assert.True(b.Position.X < 4.9f, $"a shot went through the wall to x {b.Position.X}"));

        long swept = 0, impacts = 0;
        for (int volley = 0; volley < 3; volley++)
        {
            for (int i = 0; i < shots.Count; i++)
            {
                shots[i].SetTransform(new AVector2(-6 + i, 1 - i), 0);
                shots[i].LinearVelocity = new AVector2(250, 0);
                shots[i].Awake = true;
            }
            for (int i = 0; i < 20; i++)
            {
                w.Step(Dt);
                if (sweep.ImpactWithinStep()) impacts++;
                long a = GC.GetAllocatedBytesForCurrentThread();
                sweep.Run(Dt);
                swept += GC.GetAllocatedBytesForCurrentThread() - a;
            }
            Assert.All(shots, b => Assert.True(b.Position.X < 4.9f, $"volley {volley}: a shot went through the wall to x {b.Position.X}"));
        }
        Assert.True(impacts >= 3, $"only {impacts} steps had an impact");
        Assert.Equal(0, swept);
    }
}
