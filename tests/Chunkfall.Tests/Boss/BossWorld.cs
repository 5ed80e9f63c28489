/*
 * Builds a small boss arena in code, so that the boss's stages can be tested without loading a
 * level. The BossWorld constructor prepares settings, display and static time values, then creates
 * ground, character, templates and boss inside one suspended build, and lets the caller's
 * addAttacks put the attacks on the boss last. Fakes supplies four FakeAttack components, which
 * end by disabling themselves and count how they were used. Tests then move time through Frames,
 * Seconds and Until, which pass on to the wrapped ContentsWorld. Time settings and the boss
 * instance are static, so they are set on construction and again in Dispose.
 */
using Chunkfall.Boss;
using Chunkfall.Contents;
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Input;
using Chunkfall.Engine.Physics;
using Chunkfall.Engine.Rendering;
using Chunkfall.Engine.Storage;
using Chunkfall.Engine.Timeline;
using Chunkfall.Player;
using Chunkfall.Tests.Contents;
using Microsoft.Xna.Framework;

namespace Chunkfall.Tests.Boss;

/// <summary>An attack that lasts a set time and counts how it was used; stands in for the real attacks where only the stage machine is under test.</summary>
sealed class FakeAttack : Behaviour, IBossAttack
{
    public float seconds = 1f;
    /// <summary>
    /// Raised by OnEnable and resetComponent and not cleared here, so tests compare them with an
    /// earlier value or with the total expected.
    /// </summary>
    public int starts, resets;
    float left;
    /// <summary>
    /// Refills the time on every enable, so an attack that was cut short runs its full length when
    /// started again.
    /// </summary>
    public override void OnEnable() { starts++; left = seconds; }
    /// <summary>
    /// Disabling itself is how an attack reports that it is over. With 0.5 s and frames of 1/64 s
    /// that takes 32 updates at normal time scale.
    /// </summary>
    public override void Update() { left -= Time.DeltaTime; if (left <= 0f) Enabled = false; }
    /// <summary>
    /// Counts the call but leaves Enabled alone, so an attack found disabled after a reset was
    /// switched off by the boss.
    /// </summary>
    public void resetComponent() => resets++;
}

/// <summary>
/// A boss arena: ground of three stretches (−9…−3.5, −2.5…2.5, 3.5…9, top at y 0), their <see cref="Ranges"/>, a
/// boost-node height 2 above, the character (script off, input on), "FreeNodes", the fight's trigger, a boost
/// node template and a stand-in robot. The boss (scale 2, feet at its origin, a 1 × 1.4 body) carries
/// <see cref="BossTemplate"/> and the attacks <paramref name="addAttacks"/> adds. Frames are 1/64 s.
/// </summary>
sealed class BossWorld : IDisposable
{
    /// <summary>
    /// The gaps between the stretches are 1 wide and centred on -3 and 3. The expected position of
    /// the boost node follows from these numbers, so changing them changes the tests.
    /// </summary>
    public static readonly Vector2[] Stretches = { new(-9f, -3.5f), new(-2.5f, 2.5f), new(3.5f, 9f) };

    public readonly ContentsWorld w = new();
    /// <summary>
    /// A new name for each world keeps tests that run side by side from reading each other's
    /// settings.
    /// </summary>
    public readonly string folder = Path.Combine(Path.GetTempPath(), "cf-boss-" + Guid.NewGuid().ToString("N"));
    public readonly SettingsStore settings;
    /// <summary>
    /// These fields are filled inside the build callback, where the compiler cannot see the
    /// assignment, hence the null! values. They are set by the time addAttacks is called.
    /// </summary>
    public GameObject boss = null!;
    public BossTemplate template = null!;
    public Rigidbody2D body = null!;
    public Ranges ranges = null!;
    public PlayerController character = null!;
    public GameObject freeNodes = null!, trigger = null!, nodePref = null!, robotPref = null!;
    public BoxCollider2D hurtBox = null!, head = null!;
    public TimelinePlayer endTimeline = null!;

    public BossWorld(Action<GameObject, BossWorld> addAttacks, float bossX = 0f, float playerX = -6f, bool seenIntro = true)
    {
        Directory.CreateDirectory(folder);
        settings = new SettingsStore(new FileStore(folder));
        // Has to be stored before the boss is built. With the key present the fight begins at
        // once, and without it the boss goes through its intro.
        if (seenIntro) settings.SetInt(BossTemplate.introKey, 1);
        w.rt.Services.Set(settings);
        w.rt.MakeCurrent();
        Display.Of(w.rt).Set(1280, 720, Display.DesktopDpi);
        // As in the level: the boss's body and its balls pass through each other.
        w.physics.SetLayerCollision(Layers.NoProjectile, Layers.NoProjectile, false);
        // Static values outlive a world, and a test may have stopped during slow motion, so the
        // start does not rely on the previous Dispose.
        Time.TimeScale = 1f;
        Time.PhysicsStep = 0.02f;
        BossTemplate.instance = null;
        w.rt.BuildSuspended(() =>
        {
            // Turns each pair of ends into a centre and a width: -9 and -3.5 give centre -6.25 and
            // width 5.5.
            foreach (var s in Stretches) ContentsWorld.Ground($"ground {s.X}", (s.X + s.Y) / 2f, -0.5f, s.Y - s.X);
            var rangesObject = ContentsWorld.Node("GroundRanges", 0f, 0f);
            ranges = rangesObject.AddComponent<Ranges>();
            ranges.ranges = Stretches;
            var nodeHeight = ContentsWorld.Node("BoostNodeHeight", 0f, 2f).AddComponent<Ranges>();
            ContentsWorld.Node("CenterOfScene", 0f, 0f);
            character = ContentsWorld.Player(playerX, 0.5f);
            freeNodes = ContentsWorld.FreeNodes();
            trigger = ContentsWorld.Node("BossStartTrigger", -7f, 1f);
            trigger.Tag = Tags.BossHead;
            trigger.Layer = Layers.Triggers;

            nodePref = ContentsWorld.Node("BossBoostNode", 0f, -50f);
            // The size a spawned node is expected to have once it has grown.
            nodePref.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1f);
            var node = nodePref.AddComponent<BoostJumpNode>();
            var hum = nodePref.AddComponent<AudioSource>();
            hum.Clip = ContentsWorld.Clip("hum", 1f);
            node.humSound = hum;
            nodePref.SetActive(false);
            robotPref = ContentsWorld.Node("Robot", 0f, -60f);
            robotPref.SetActive(false);

            var end = ContentsWorld.Node("BossEndTimeline", 0f, 0f);
            endTimeline = end.AddComponent<TimelinePlayer>();
            endTimeline.Asset = new TimelineAsset("end", 50f);
            // Left inactive so that a test can tell apart the ending being switched on and the
            // ending being played.
            end.SetActive(false);

            boss = ContentsWorld.Node("Boss", bossX, 0.02f);
            boss.Layer = Layers.NoProjectile;
            boss.Transform.LocalScale = new Vector3(2f, 2f, 1f);
            body = boss.AddComponent<Rigidbody2D>();
            body.FreezeRotation = true;
            var box = boss.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(1f, 1.4f);
            // Half the height of 1.4, which puts the lower edge of the box at the boss's origin,
            // its feet.
            box.Offset = new Vector2(0f, 0.7f);
            var hurt = ContentsWorld.Node("HurtBox", bossX, 1f, boss.Transform);
            hurt.Layer = Layers.HarmTouch;
            hurtBox = hurt.AddComponent<BoxCollider2D>();
            hurtBox.IsTrigger = true;
            hurtBox.Size = new Vector2(0.9f, 1f);
            var headObject = ContentsWorld.Node("Head", bossX, 3f, boss.Transform);
            headObject.Layer = Layers.Ground;
            headObject.Tag = Tags.BossHead;
            head = headObject.AddComponent<BoxCollider2D>();
            head.IsTrigger = true;
            head.Size = new Vector2(0.8f, 0.3f);
            headObject.AddComponent<AudioSource>().Clip = ContentsWorld.Clip("bonk", 0.3f);

            template = boss.AddComponent<BossTemplate>();
            template.enemyCollider = hurtBox;
            template.headCollider = head;
            template.boostNodePref = nodePref;
            template.boostNodeRanges = nodeHeight;
            template.triggerForBoss = trigger;
            template.robotElectricPref = robotPref;
            // The order matters: entry 0 is the left point and belongs to robot slot 0, entry 1
            // the right point and slot 1.
            template.robotSpawns = new Transform?[] { ContentsWorld.Node("RobotSpawnLeft", -8f, 0.5f).Transform, ContentsWorld.Node("RobotSpawnRight", 8f, 0.5f).Transform };
            template.endTimeline = endTimeline;
            template.screamSound = Source("scream", 2f);
            template.snoringSound = Source("snore", 2.4f);
            template.shineSound = Source("shine", 1.5f);
            template.starsParticle = ContentsWorld.Node("Stars", bossX, 3.5f, boss.Transform);
            template.starsParticle.SetActive(false);
            // Comes last so that the attacks can read the finished fields of this world, yet still
            // inside the build, so they are in place before the boss first runs.
            addAttacks(boss, this);
        });
    }

    public AudioSource Source(string clip, float seconds)
    {
        // Gives each sound a child object of its own under the boss, so boss must exist before
        // this is called.
        var o = new GameObject(clip, boss.Transform);
        var s = o.AddComponent<AudioSource>();
        s.Clip = ContentsWorld.Clip(clip, seconds);
        return s;
    }

    /// <summary>The four stand-in attacks, each lasting <paramref name="seconds"/>.</summary>
    public static Action<GameObject, BossWorld> Fakes(float seconds = 1f) => (b, _) =>
    {
        // The boss's sequences name attacks by number from 0 to 3, so four are needed, and the
        // order of adding gives each its number.
        for (int i = 0; i < 4; i++)
        {
            var f = b.AddComponent<FakeAttack>();
            f.seconds = seconds;
            f.Enabled = false; // as the level saves them: the boss enables them
        }
    };

    /// <summary>
    /// Searches the boss again on each use. The index in this array is the number used in the
    /// boss's sequences.
    /// </summary>
    public FakeAttack[] fakes => boss.GetComponents<FakeAttack>();

    public void Frames(int n) => w.Frames(n);
    public void Seconds(float s) => w.Seconds(s);
    public float Until(Func<bool> condition, float limit = 30f) => w.Until(condition, limit);
    public float time => w.rt.Time.Time;

    public void Dispose()
    {
        Time.TimeScale = 1f;
        Time.PhysicsStep = 0.02f;
        BossTemplate.instance = null;
        // A file that is still in use must not fail a test that has passed, so an IOException is
        // dropped and the folder stays behind.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
