/*
 * Exercises how colliders report touching: triggers send an enter and then stays, solid shapes
 * send a hit. A test builds its shapes through a new PhysicsKit, puts a ContactRecorder on the
 * objects whose notifications matter, advances the runtime with Steps, and then compares the
 * recorded kinds, partners and step numbers. Recorders go on before the steps under test, because
 * they hold just what they were told while attached. Changes to position, layer, enabled state or
 * velocity are made between steps or inside a recorder's callback, and the later events show when
 * the engine took them up.
 */
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Physics;
using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.Tests.Physics;

public class ContactTests
{
    /// <summary>
    /// The names separate having no Rigidbody2D at all from having one whose type is Static or
    /// Kinematic; contacts are expected in all four cases.
    /// </summary>
    public enum Kind { BodylessStatic, Kinematic, StaticBody, BodylessTrigger }

    /// <summary>
    /// Builds a target at y 0 with height 1. The two bodyless kinds pass both ifs untouched, so a
    /// new Kind without its own branch here would act as a solid collider with no body.
    /// </summary>
    private static Collider2D Make(PhysicsKit k, Kind kind, string name, float x, float w)
    {
        var box = k.Box(name, x, 0, w, 1, trigger: kind == Kind.BodylessTrigger);
        if (kind == Kind.Kinematic) PhysicsKit.Body(box, RigidbodyType2D.Kinematic);
        if (kind == Kind.StaticBody) PhysicsKit.Body(box, RigidbodyType2D.Static);
        return box;
    }

    /// <summary>
    /// Crosses both mover kinds with the values of Kind, 2 × 4 = 8 cases. The targets come from the
    /// enum itself, so a new Kind joins the theory without an edit here.
    /// </summary>
    public static TheoryData<bool, Kind> MoverAndTarget()
    {
        var d = new TheoryData<bool, Kind>();
        foreach (bool kinematicMover in new[] { true, false })
            foreach (var target in Enum.GetValues<Kind>()) d.Add(kinematicMover, target);
        return d;
    }

    [Theory, MemberData(nameof(MoverAndTarget))]
    public void ScriptMovedTriggerBeginsOnceAndStaysEveryOverlappingStep(bool kinematicMover, Kind target)
    {
        var k = new PhysicsKit();
        // Half of this width (0.1) plus half of the wall's (0.5) gives the 0.6 overlap distance
        // used below; resizing either box changes the number of events expected.
        var bullet = k.Box("Bullet", 0, 0, 0.2f, 0.2f, trigger: true);
        if (kinematicMover) PhysicsKit.Body(bullet, RigidbodyType2D.Kinematic);
        var wall = Make(k, target, "Wall", 2, 1);
        var onBullet = PhysicsKit.Recorder(bullet);
        var onWall = PhysicsKit.Recorder(wall);

        // 0.25 per step: the boxes overlap (|x − 2| < 0.6) at x = 1.5, 1.75, 2, 2.25 and 2.5.
        for (int i = 1; i <= 14; i++)
        {
            // The position is written before the step, so that step already sees the new place.
            // The last move reaches x = 3.5, clear of the wall, so the run covers leaving as well
            // as entering.
            k.MoveTo(bullet, i * 0.25f, 0);
            k.Steps(1);
        }
        foreach (var rec in new[] { onBullet, onWall })
        {
            Assert.Equal(new[] { "enter", "stay", "stay", "stay", "stay" }, rec.Events.Select(e => e.Kind));
            // The first step number is taken as found and the other four must follow it without a
            // gap or repeat. Five overlapping positions therefore give one enter and four stays,
            // one event per step.
            var steps = rec.Events.Select(e => e.Step).ToArray();
            Assert.Equal(Enumerable.Range((int)steps[0], 5).Select(s => (long)s), steps);
        }
        Assert.All(onBullet.Events, e => Assert.Same(wall, e.Other));
        Assert.All(onWall.Events, e => Assert.Same(bullet, e.Other));

        // Leaving ended the overlap: coming back through begins it again.
        k.MoveTo(bullet, 2, 0);
        k.Steps(1);
        Assert.Equal("enter", onBullet.Events[^1].Kind);
        Assert.Equal(2, onBullet.Count("enter"));
    }

    public enum Toggle { ColliderEnabled, ObjectActive, Simulated }

    /// <summary>
    /// With sameFrame true, the switch goes off and on again with no step between. The overlap must
    /// still count as ended, so both variants expect the same five events.
    /// </summary>
    [Theory]
    [InlineData(Toggle.ColliderEnabled, false)]
    [InlineData(Toggle.ColliderEnabled, true)]
    [InlineData(Toggle.ObjectActive, false)]
    [InlineData(Toggle.ObjectActive, true)]
    [InlineData(Toggle.Simulated, false)]
    [InlineData(Toggle.Simulated, true)]
    public void SwitchingOffAndOnWhileOverlappingBeginsAgain(Toggle how, bool sameFrame)
    {
        var k = new PhysicsKit();
        var flag = k.Box("Flag", 0, 0, 1, 1, trigger: true);
        // Spans x −0.05 to 0.45, inside the flag's −0.5 to 0.5, and its kinematic body is given no
        // velocity. The overlap can thus end through the switch alone, not through movement.
        var mover = k.Box("Mover", 0.2f, 0, 0.5f, 0.5f, trigger: true);
        var rb = PhysicsKit.Body(mover, RigidbodyType2D.Kinematic);
        var onFlag = PhysicsKit.Recorder(flag);
        k.Steps(3);
        Assert.Equal(new[] { "enter", "stay", "stay" }, onFlag.Events.Select(e => e.Kind));

        // Applies the chosen switch to the mover's side; the flag, whose recorder is checked, is
        // left untouched.
        void Set(bool on)
        {
            switch (how)
            {
                case Toggle.ColliderEnabled: mover.Enabled = on; break;
                case Toggle.ObjectActive: mover.GameObject.SetActive(on); break;
                case Toggle.Simulated: rb.Simulated = on; break;
            }
        }
        Set(false);
        if (!sameFrame)
        {
            k.Steps(2);
            Assert.Equal(3, onFlag.Events.Count); // nothing while it is off
        }
        Set(true);
        k.Steps(2);
        Assert.Equal(new[] { "enter", "stay", "stay", "enter", "stay" }, onFlag.Events.Select(e => e.Kind));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ReenablingASolidColliderWhileTouchingBeginsAgain(bool sameFrame)
    {
        var k = new PhysicsKit();
        k.Box("Ground", 0, -0.5f, 10, 1);
        // The crate's bottom starts at 0.6 − 0.5 = 0.1, just above the ground's top at 0, so the
        // first hit comes from a short drop and not from the starting layout.
        var crate = k.Box("Crate", 0, 0.6f, 1, 1);
        PhysicsKit.Body(crate);
        var rec = PhysicsKit.Recorder(crate);
        k.Steps(40);
        Assert.Equal(1, rec.Count("hit", "Ground"));

        crate.Enabled = false;
        if (!sameFrame) k.Steps(1);
        crate.Enabled = true;
        k.Steps(2);
        Assert.Equal(2, rec.Count("hit", "Ground"));
        // Resting on the ground must add no further hit. Without these extra steps, a contact that
        // began anew on each step could pass unnoticed.
        k.Steps(20);
        Assert.Equal(2, rec.Count("hit", "Ground"));
    }

    [Fact]
    public void NoStepsAndNoContactsWhileTheTimeScaleIsZero()
    {
        var k = new PhysicsKit();
        var zone = k.Box("Zone", 0, 0, 2, 2, trigger: true);
        var faller = k.Box("Faller", 0, 0, 0.5f, 0.5f);
        PhysicsKit.Body(faller);
        var rec = PhysicsKit.Recorder(zone);
        k.Steps(1);
        Assert.Equal(1, rec.Count("enter"));

        k.Rt.Time.TimeScale = 0;
        // The faller has a dynamic body in mid-air, so even one hidden step would change this
        // height. Together with the step count, it shows that the 30 frames did no physics at all.
        var y = faller.Transform.Position.Y;
        long steps = k.World.StepCount;
        k.Steps(30);
        Assert.Equal(steps, k.World.StepCount);
        Assert.Single(rec.Events);
        Assert.Equal(y, faller.Transform.Position.Y);

        k.Rt.Time.TimeScale = 1;
        k.Steps(1);
        Assert.Equal("stay", rec.Events[^1].Kind); // the pause did not end the overlap
    }

    /// <summary>
    /// Frame time divided by the 0.02 s step gives the expected count: 0.1 / 0.02 = 5. A 0.3 s
    /// frame would need 15 steps, but 8 is the limit for one frame.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1)]
    [InlineData(0.1f, 5)]
    [InlineData(0.3f, 8)] // capped
    public void StaysComeOncePerPhysicsStep(float frame, int stepsPerFrame)
    {
        var k = new PhysicsKit();
        var zone = k.Box("Zone", 0, 0, 2, 2, trigger: true);
        k.Box("Inside", 0, 0, 0.5f, 0.5f);
        var rec = PhysicsKit.Recorder(zone);
        k.Steps(1);
        // Leaves the events of the first step, including the enter, out of the count, so the
        // difference belongs to the single long frame.
        int before = rec.Events.Count;
        k.Rt.Step(frame);
        Assert.Equal(stepsPerFrame, rec.Events.Count - before);
        Assert.All(rec.Events.Skip(before), e => Assert.Equal("stay", e.Kind));
    }

    [Fact]
    public void DisabledComponentsAndTheBodyObjectHearContactsButInactiveObjectsDoNot()
    {
        var k = new PhysicsKit();
        // The body sits on the root and the collider on its child, which lets the test tell apart
        // two listeners: the collider's own object and the object that carries its body.
        var root = k.Object("Robot", 0, 0);
        var rb = root.AddComponent<Rigidbody2D>();
        rb.BodyType = RigidbodyType2D.Kinematic;
        var head = k.Box("Head", 0, 0.5f, 0.5f, 0.5f, trigger: true, parent: root.Transform);
        var onHead = PhysicsKit.Recorder(head);
        // Disabling the recorder component does not silence it: the enter is still expected below.
        // Deactivating its whole object does.
        onHead.Enabled = false;
        var onRoot = root.AddComponent<ContactRecorder>();
        var hazard = k.Box("Hazard", 0, 0.5f, 1, 1, trigger: true);
        var watcher = k.Object("Watcher", 0, 0, parent: hazard.Transform);
        var onWatcher = watcher.AddComponent<ContactRecorder>(); // a child of the collider's object: not told

        k.Steps(1);
        Assert.Equal(1, onHead.Count("enter", "Hazard"));
        Assert.Equal(1, onRoot.Count("enter", "Hazard"));
        Assert.Empty(onWatcher.Events);

        // The root stays active, yet its recorder falls silent too, because the collider that
        // linked it to the hazard is gone. Both lists keep just their first enter.
        head.GameObject.SetActive(false);
        k.Steps(2);
        Assert.Single(onHead.Events);
        Assert.Single(onRoot.Events);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnIgnoredLayerPairNeverTouches(bool trigger)
    {
        var k = new PhysicsKit();
        // Set as (8, 9) and read back below as (9, 8): the order of the pair does not matter.
        // Layer 8 against itself stays enabled.
        k.World.IgnoreLayerCollision(8, 9);
        var ground = k.Box("Ground", 0, -0.5f, 10, 1, layer: 9, trigger: trigger);
        var hero = k.Box("Hero", 0, 0.6f, 0.8f, 1, layer: 8);
        PhysicsKit.Body(hero);
        var rec = PhysicsKit.Recorder(hero);
        k.Steps(50);
        Assert.Empty(rec.Events);
        // This proves something for the solid ground. A trigger would let the hero fall anyway, so
        // in that case the empty event list is the real check.
        Assert.True(hero.Transform.Position.Y < -2, "the hero falls through ground it does not collide with");
        Assert.False(k.World.GetLayerCollision(9, 8));
        Assert.True(k.World.GetLayerCollision(8, 8));
    }

    [Fact]
    public void ALayerChangeTakesEffectOnTheNextStep()
    {
        var k = new PhysicsKit();
        k.World.IgnoreLayerCollision(11, 1);
        // Neither shape has a body, so nothing moves during the test, and the layer change is the
        // one thing that can end or restart the overlap.
        var laser = k.Box("Laser", 0, 0, 2, 0.2f, layer: 11, trigger: true);
        var robot = k.Box("Robot", 0, 0, 1, 1, layer: 0);
        var rec = PhysicsKit.Recorder(laser);
        k.Steps(2);
        Assert.Equal(new[] { "enter", "stay" }, rec.Events.Select(e => e.Kind));

        robot.GameObject.Layer = 1; // the destroyed robot is no longer harmful
        k.Steps(2);
        Assert.Equal(2, rec.Events.Count);

        robot.GameObject.Layer = 0;
        // The overlap ended while the layers were ignored, so its return is reported as an enter
        // and not as a continued stay.
        k.Steps(1);
        Assert.Equal("enter", rec.Events[^1].Kind);
    }

    [Fact]
    public void ASolidBodyPutOnAnIgnoredLayerFallsThroughFromTheNextStep()
    {
        var k = new PhysicsKit();
        k.World.IgnoreLayerCollision(9, 1);
        k.Box("Ground", 0, -0.5f, 10, 1, layer: 9);
        var crate = k.Box("Crate", 0, 0.5f, 1, 1);
        PhysicsKit.Body(crate);
        k.Steps(40);
        // The ground's top is at 0 and the crate's half height is 0.5; the range leaves room for
        // the solver's small resting error.
        Assert.InRange(crate.Transform.Position.Y, 0.49f, 0.53f);

        crate.GameObject.Layer = 1;
        k.Steps(40);
        // The ground reaches down to y = −1, so a centre below that means the crate has sunk
        // through it and is not merely pressed in.
        Assert.True(crate.Transform.Position.Y < -1);
    }

    [Fact]
    public void CharacterBoxRunningIntoACoinBeginsOneSolidContactOnBothSides()
    {
        var k = new PhysicsKit();
        k.Box("Ground", 0, -0.5f, 20, 1, layer: 9);
        var hero = k.Box("Hero", 0, 0.5f, 0.8f, 1, layer: 8);
        hero.Friction = 0;
        var heroBody = PhysicsKit.Body(hero);
        // Together with zero friction, this keeps the box upright and sliding while the loop below
        // drives it, so the contact normal stays close to horizontal.
        heroBody.FreezeRotation = true;
        var coin = k.Object("Coin", 2, 0.3f, layer: 14);
        coin.Tag = "Coin";
        var coinShape = coin.AddComponent<CircleCollider2D>();
        coinShape.Radius = 0.3f;
        coin.AddComponent<Rigidbody2D>();
        var onHero = PhysicsKit.Recorder(hero);
        var onCoin = coin.AddComponent<ContactRecorder>();
        // Disabling the coin from inside its own hit handler is what the test is about: the hero
        // must still get its side of the same contact. The layer check is needed because the coin
        // also hits the ground, which must not collect it.
        onCoin.OnHit = c => { if (c.GameObject.Layer == 8) coinShape.Enabled = false; }; // collected

        k.Steps(20); // settle
        // Drops the landing hit on the ground, so what remains comes from the run. The coin's
        // recorder is not cleared and is filtered by partner instead.
        onHero.Events.Clear(); onHero.Collisions.Clear();
        for (int i = 0; i < 40; i++)
        {
            // X is reset before each step and Y is kept, so gravity still acts. At 4 × 0.02 = 0.08
            // a step, the hero's front edge goes from 0.4 to the coin's left edge at 1.7 in about
            // 17 steps, well within the 40.
            heroBody.Velocity = new Vector2(4, heroBody.Velocity.Y);
            k.Steps(1);
        }

        Assert.Equal(new[] { "hit" }, onHero.Events.Select(e => e.Kind));
        Assert.Equal(1, onCoin.Count("hit", "Hero"));
        var c = onHero.Collisions.Single();
        Assert.Same(coinShape, c.Collider);
        Assert.Equal(14, c.GameObject.Layer);
        Assert.Equal("Coin", c.Collider.Tag);
        Assert.Same(hero, c.OwnCollider);
        Assert.True(c.Normal.X < -0.9f, $"the normal points from the coin to the hero: {c.Normal}");
        // Relative velocity is the other side minus one's own: a coin at rest minus a hero at 4
        // gives about −4. The coin's record must hold the exact negative.
        Assert.True(c.RelativeVelocity.X < -3, $"the coin comes at the hero: {c.RelativeVelocity}");
        Assert.InRange(c.ContactCount, 1, 2);
        // The coin's leftmost point is 2 − 0.3 = 1.7, at its centre height of 0.3; both ranges lie
        // around that point.
        Assert.InRange(c.GetContact(0).X, 1.6f, 1.75f);
        Assert.InRange(c.GetContact(0).Y, 0.2f, 0.4f);
        var fromCoin = onCoin.Collisions.Single(x => x.Collider == hero);
        Assert.True(fromCoin.Normal.X > 0.9f);
        Assert.Equal(-c.RelativeVelocity, fromCoin.RelativeVelocity);
    }

    [Fact]
    public void AHandlerMayDestroyTheOtherObject_ItIsStillReadableAndHearsNothingMore()
    {
        var k = new PhysicsKit();
        // Spark, zone and hero all overlap from the start, so one step has three pairs to deliver.
        // That lets the test destroy the hero while notifications are still going out.
        var spark = k.Box("Spark", 0.2f, 0, 0.4f, 0.4f, trigger: true);
        var zone = k.Box("Zone", 0, 0, 3, 3, trigger: true);
        var hero = k.Box("Hero", 0, 0, 1, 1);
        var onHero = PhysicsKit.Recorder(hero);
        var zoneSaw = new List<string>();
        PhysicsKit.Recorder(zone).OnEnter = other => zoneSaw.Add($"{other.Name}:{other.Exists()}");
        var seen = new List<string>();
        var killer = PhysicsKit.Recorder(spark);
        killer.OnEnter = other =>
        {
            seen.Add($"{other.Name}:{other.Layer}:{other.Exists()}");
            if (other.Name == "Hero") GameObject.Destroy(other.GameObject);
        };
        // A second recorder on the same object, told after the killer. It shows that the remaining
        // listeners on one side still hear of the contact once the other object is destroyed.
        var afterKiller = PhysicsKit.Recorder(spark);
        afterKiller.OnEnter = other => seen.Add($"then {other.Name}:{other.Exists()}");
        k.Steps(1);

        Assert.Contains("Hero:0:True", seen);
        Assert.Contains("then Hero:False", seen); // the same notification goes on, the other still readable
        Assert.DoesNotContain(onHero.Events, e => e.Other == spark); // the destroyed side hears nothing more
        // Zone and hero may come before or after the kill. An earlier delivery would be written as
        // Hero:True, which is allowed, so just the False form is ruled out.
        Assert.DoesNotContain("Hero:False", zoneSaw); // and no later pair with it is delivered
        Assert.Contains("Spark:True", zoneSaw);
        k.Steps(2);
        Assert.Equal(0, killer.Count("stay", "Hero"));
    }

    [Fact]
    public void HandlersMayDisableCollidersAndSetVelocities()
    {
        var k = new PhysicsKit();
        var flag = k.Box("Flag", 0, 0, 1, 2, trigger: true);
        var hero = k.Box("Hero", 0, 0, 0.5f, 0.5f);
        var rb = PhysicsKit.Body(hero);
        // Without gravity, the final height depends on the velocity set in the handler alone: nine
        // steps of 5 × 0.02 = 0.1 give 0.9.
        rb.GravityScale = 0;
        var onFlag = PhysicsKit.Recorder(flag);
        // The flag disables its own collider during its own notification. At y 0.9 the hero would
        // still be inside the flag (limit 1 + 0.25), so the missing stays come from the disabling
        // and not from leaving.
        onFlag.OnEnter = _ => { flag.Enabled = false; rb.Velocity = new Vector2(0, 5); };
        k.Steps(10);
        Assert.Equal(1, onFlag.Count("enter"));
        Assert.Equal(0, onFlag.Count("stay"));
        Assert.InRange(hero.Transform.Position.Y, 0.8f, 1.0f); // 9 steps at 5 u/s
    }
}
