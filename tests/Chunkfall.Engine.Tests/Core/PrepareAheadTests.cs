using Chunkfall.Engine.Core;
using Chunkfall.Engine.Physics;
using Chunkfall.Engine.Tests.Physics;
using Microsoft.Xna.Framework;
using static Chunkfall.Engine.Tests.Core.TestWorld;

namespace Chunkfall.Engine.Tests.Core;

public class PrepareAheadTests
{
    /// <summary>Counts the runs of its kept routine body, which waits one frame after each start.</summary>
    public sealed class Blinker : Probe
    {
        public int runs;
        private readonly Body blink;
        public Blinker() { blink = new Body(this); }
        public override void Start() { base.Start(); blink.Restart(this); }
        public bool Running => blink.IsRunning;

        private sealed class Body(Blinker owner) : RoutineBody
        {
            public override bool MoveNext()
            {
                if (Step == 0) { owner.runs++; return Yield(null, 1); }
                return false;
            }
        }
    }

    /// <summary>A chunk: an early script and two probes, one of them on an inactive child, the other with a kept routine.</summary>
    private static (GameObject chunk, Blinker blinker) Chunk()
    {
        var chunk = new GameObject("chunk");
        chunk.SetActive(false);
        Make<Probe>("a", "a", chunk.Transform);
        var blinker = Make<Blinker>("b", "b", chunk.Transform);
        Make<EarlyProbe>("early", "early", chunk.Transform);
        var hidden = Make<Probe>("hidden", "hidden", chunk.Transform);
        hidden.GameObject.SetActive(false);
        return (chunk, blinker);
    }

    // The same steps in the same order whether the chunk was prepared at load or not: nothing at preparing,
    // every wake before any enable, the early script first, starts in the next frame before the first update.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_prepared_chunk_wakes_enables_and_starts_as_an_unprepared_one(bool prepared)
    {
        var rt = New();
        var (chunk, blinker) = Chunk();
        if (prepared) chunk.PrepareForActivation();
        rt.Step(Dt);
        Assert.Empty(Probe.Journal);
        Assert.Equal(0, blinker.runs);

        chunk.SetActive(true);
        Assert.Equal(new[] { "early.awake", "a.awake", "b.awake", "early.enable", "a.enable", "b.enable" }, Probe.Journal);
        Probe.Journal.Clear();
        rt.Step(Dt);
        Assert.Equal(new[] { "early.start", "a.start", "b.start", "early.update", "a.update", "b.update", "early.late", "a.late", "b.late" }, Probe.Journal);
        Assert.Equal(1, blinker.runs);
        Assert.True(blinker.Running);

        Probe.Journal.Clear();
        chunk.Transform.Find("hidden")!.GameObject.SetActive(true);
        Assert.Equal(new[] { "hidden.awake", "hidden.enable" }, Probe.Journal);
    }

    // A copy made ready in its pool while the level loads (the pool warm-up) wakes, starts and runs its kept
    // routine in every life as a new copy does: preparing wakes nothing, and the pool's reset keeps it ready.
    [Fact]
    public void A_pooled_copy_made_ready_at_load_wakes_in_every_life_as_a_new_copy()
    {
        var rt = New();
        var template = new GameObject("tpl");
        template.SetActive(false);
        template.AddComponent<Blinker>().id = "b";
        var made = Pool.SpawnInactive(template, Vector3.Zero);
        GameObject.Destroy(made);
        GameObject.PrepareForActivation(new[] { made });
        rt.Step(Dt);
        Assert.Empty(Probe.Journal);

        for (int life = 0; life < 2; life++)
        {
            Probe.Journal.Clear();
            var copy = Pool.Spawn(template, Vector3.Zero);
            Assert.Same(made, copy);
            rt.Step(Dt);
            Assert.Equal(new[] { "b.awake", "b.enable", "b.start", "b.update", "b.late" }, Probe.Journal);
            var blinker = copy.GetComponent<Blinker>()!;
            Assert.Equal(1, blinker.runs);
            Assert.True(blinker.Running);
            GameObject.Destroy(copy);
        }
    }

    [Fact]
    public void Preparing_an_active_object_changes_nothing()
    {
        var rt = New();
        var p = Make<Probe>("x", "x");
        rt.Step(Dt);
        Probe.Journal.Clear();
        p.GameObject.PrepareForActivation();
        rt.Step(Dt);
        Assert.Equal(new[] { "x.update", "x.late" }, Probe.Journal);
        Assert.False(p.Prepared);
    }

    /// <summary>A ball dropped from above a platform that is part of a prepared chunk.</summary>
    private static (PhysicsKit kit, GameObject chunk, BoxCollider2D ground, Rigidbody2D ball) Drop()
    {
        var kit = new PhysicsKit();
        var chunk = kit.Object("chunk");
        chunk.SetActive(false);
        var ground = kit.Box("ground", 0, 0, 10, 1, parent: chunk.Transform);
        var ball = PhysicsKit.Body(kit.Box("ball", 0, 2, 0.5f, 0.5f));
        return (kit, chunk, ground, ball);
    }

    [Fact]
    public void A_prepared_platform_has_its_body_out_of_the_world_until_it_is_shown()
    {
        var (kit, chunk, ground, ball) = Drop();
        chunk.PrepareForActivation();
        var body = ground.Link?.Body;
        Assert.NotNull(body);
        Assert.False(body!.Enabled);
        Assert.NotEmpty(ground.Fixtures);

        kit.Steps(40);                                  // falls through where the hidden platform is
        Assert.True(ball.Transform.Position.Y < 0.5f, $"ball at {ball.Transform.Position.Y}");

        ball.Transform.Position = new Vector3(0, 2, 0);
        ball.Velocity = Vector2.Zero;
        chunk.SetActive(true);
        kit.Steps(60);                                  // now it lands on it, on the body made ahead
        Assert.Same(body, ground.Link?.Body);
        Assert.True(body.Enabled);
        Assert.InRange(ball.Transform.Position.Y, 0.7f, 0.8f);
    }

    // A later preparation (the next chunks, pooled copies) brings the parts prepared before back into the world
    // for its one synchronisation: they must leave again, while a platform shown meanwhile stays.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Preparing_more_later_keeps_earlier_platforms_out_until_shown(bool shownBetween)
    {
        var (kit, chunk, ground, ball) = Drop();
        chunk.PrepareForActivation();
        if (shownBetween) chunk.SetActive(true);
        var later = kit.Object("later", 20, 0);
        later.SetActive(false);
        kit.Box("other ground", 0, 0, 4, 1, parent: later.Transform);
        later.PrepareForActivation();

        Assert.Equal(shownBetween, ground.Link!.Body.Enabled);
        kit.Steps(60);
        if (shownBetween) Assert.InRange(ball.Transform.Position.Y, 0.7f, 0.8f);
        else Assert.True(ball.Transform.Position.Y < 0f, $"ball at {ball.Transform.Position.Y}");
    }

    [Fact]
    public void A_prepared_platform_destroyed_before_it_was_shown_leaves_the_world()
    {
        var (kit, chunk, ground, _) = Drop();
        chunk.PrepareForActivation();
        var body = ground.Link!.Body;
        GameObject.Destroy(chunk);
        kit.Steps(1);
        Assert.Null(body.World);
        Assert.Null(ground.Link);
    }
}
