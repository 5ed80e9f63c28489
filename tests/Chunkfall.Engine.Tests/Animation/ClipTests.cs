/*
 * Checks animation clips from single curves up to whole scenes: key interpolation, clip building,
 * controller validation, playback on game objects, events, allocation and loading by name. The
 * playback tests share one path: World() makes a runtime, a builder makes a clip, a controller
 * wraps it, and Animated puts that controller on an object. Time moves only when a test steps the
 * runtime or the animation system, so the sprite, transform or event count read afterwards is
 * exact for that many frames. World() comes before the objects are created, because they are not
 * handed a runtime. The curve, clip length and bad controller tests need no runtime and call the
 * builders directly.
 */
using Chunkfall.Engine.Animation;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Scenes;
using Microsoft.Xna.Framework;
using static Chunkfall.Engine.Tests.Animation.AnimationTestKit;

namespace Chunkfall.Engine.Tests.Animation;

/// <summary>
/// Target for clip events named "Tick". The clips refer to the method by a string, so renaming Tick
/// would compile and break the tests that count calls. Its body only increments a field, which lets
/// the allocation test use it without adding garbage of its own.
/// </summary>
public sealed class TickCounter : Behaviour
{
    public int ticks;
    public void Tick() => ticks++;
}

public class ClipTests
{
    /// <summary>
    /// Worked cases: Linear on "rise" at 1.75 gives 1 + 0.75 × (3 − 1) = 2.5. Smooth on "peak" at
    /// 0.25 gives 10 × (0.1875 − 0.03125) = 1.5625. Smooth on "rise" at 0.5 starts flat and arrives
    /// with slope 1.5, so it gives 0.5 − 0.125 × 1.5 = 0.3125. Constant keeps the left key's value
    /// until the next key's time is reached, hence 0 at 0.99 and 10 at 1.
    /// </summary>
    [Theory]
    // keys "peak": (0, 0) (1, 10) (2, 0); keys "rise": (0, 0) (1, 1) (2, 3)
    [InlineData("peak", KeyInterpolation.Linear, 0.5f, 5f)]
    [InlineData("peak", KeyInterpolation.Linear, 1.5f, 5f)]
    [InlineData("peak", KeyInterpolation.Linear, 2.5f, 0f)]     // after the last key: held
    [InlineData("peak", KeyInterpolation.Constant, 0.99f, 0f)]
    [InlineData("peak", KeyInterpolation.Constant, 1f, 10f)]
    [InlineData("peak", KeyInterpolation.Smooth, 0.25f, 1.5625f)] // flat at the ends and at the peak: 3s² − 2s³
    [InlineData("peak", KeyInterpolation.Smooth, 1f, 10f)]
    [InlineData("rise", KeyInterpolation.Smooth, 0.5f, 0.3125f)]  // through the middle key with slope (3 − 0) / 2
    [InlineData("rise", KeyInterpolation.Linear, 1.75f, 2.5f)]
    public void Curves_interpolate_between_their_keys(string keys, KeyInterpolation interpolation, float time, float expected)
    {
        var values = keys == "peak" ? new[] { 0f, 10f, 0f } : new[] { 0f, 1f, 3f };
        // The index of a value doubles as its key time, so keys lie one second apart and a time's
        // fraction is the position within its segment.
        var curve = new CurveTrack("", CurveProperty.PositionX, values.Select((v, i) => new Keyframe(i, v, interpolation)));
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void A_clip_moves_scales_and_turns_a_child_and_holds_its_last_pose_without_touching_the_transform()
    {
        var rt = World();
        var clip = new AnimationClipBuilder("land")
            .Curve("Body", CurveProperty.PositionY, (0f, 0f), (1f, 2f))
            .Curve("Body", CurveProperty.ScaleX, (0f, 1f), (1f, -1f))
            .Curve("Body", CurveProperty.Rotation, (0f, 0f), (1f, 90f))
            .Build();
        var (animator, _) = Animated(AnimatorController.Single("c", clip));
        var body = new GameObject("Body", animator.Transform).Transform;
        // X and Z get values that no curve animates, so the later comparison shows that a
        // PositionY curve leaves the other two axes alone.
        body.LocalPosition = new Vector3(0.5f, 0f, 3f);
        animator.Transform.LocalPosition = new Vector3(10f, 0f, 0f);

        // The extra frame is needed because the expected pose is exactly that of 0.5 s, halfway
        // through the clip: Y 1 of 2, scale midway between 1 and −1, and 45 of 90 degrees.
        rt.Seconds(0.5f + Dt);
        Assert.Equal(new Vector3(0.5f, 1f, 3f), body.LocalPosition);
        Assert.Equal(0f, body.LocalScale.X, 4);
        Assert.Equal(45f, body.LocalRotation, 3);
        Assert.Equal(new Vector3(10f, 0f, 0f), animator.Transform.LocalPosition);

        // About 1.5 s have now run on a clip of 1 s that does not loop, so the last keys must
        // hold.
        rt.Seconds(1f);
        Assert.Equal(2f, body.LocalPosition.Y);
        Assert.Equal(-1f, body.LocalScale.X);
        int version = body.Version;
        rt.Frames(10);
        Assert.Equal(version, body.Version); // a held pose is not a move (physics would see one)
        Assert.Equal("Body", body.GameObject.Name);
    }

    [Fact]
    public void A_sprite_track_on_a_missing_child_is_reported_and_the_rest_plays()
    {
        var rt = World();
        var clip = new AnimationClipBuilder("fly").Loop()
            .Frames("Wing", 10, Frames("wing", 2))
            .Frames(10, Frames("body", 2))
            .Build();
        // The recent log lines outlive a single test, so they are cleared before the animator
        // exists; a match below can then only come from this clip.
        Log.ClearRecent();
        var (_, sprite) = Animated(AnimatorController.Single("bird", clip));
        // At 10 frames per second, 0.15 s falls in the second frame (0.1 to 0.2 s), so the root
        // sprite is body_1 although the Wing track found no target.
        rt.Seconds(0.15f);
        Assert.Equal("body_1", sprite.Sprite?.Name);
        Assert.Contains(Log.RecentLines, l => l.Contains("no child at 'Wing'"));
    }

    [Fact]
    public void Clips_drive_the_engines_sprite_renderers_and_ui_images()
    {
        var rt = World();
        var clip = new AnimationClipBuilder("coin").Loop()
            .Frames(10, Frames("coin", 3))
            .Curve("", CurveProperty.Alpha, (0f, 1f), (0.3f, 0.4f))
            .Frames("Icon", 10, Frames("icon", 3))
            .Curve("Icon", CurveProperty.ColorG, (0f, 1f), (0.3f, 0f))
            .Build();
        var o = new GameObject("coin");
        var renderer = o.AddComponent<Chunkfall.Engine.Rendering.SpriteRenderer>();
        var icon = new GameObject("Icon", o.Transform).AddComponent<Chunkfall.Engine.UI.Image>();
        o.AddComponent<Animator>().Controller = AnimatorController.Single("coin", clip);
        // Halfway through the 0.3 s clip: alpha has gone from 1 to 0.7 on its way to 0.4, green
        // from 1 to 0.5, and both sprite tracks show their second frame.
        rt.Seconds(0.15f + Dt);
        Assert.Equal("coin_1", renderer.Sprite?.Name);
        Assert.Equal(0.7f, renderer.Color.A, 3);
        Assert.Equal("icon_1", icon.Sprite?.Name);
        Assert.Equal(0.5f, icon.Color.G, 3);

        GameObject.Destroy(icon.GameObject);
        rt.Frames(3); // a destroyed target is left alone
        // The third sprite starts at 0.2 s, so reaching it shows that the renderer's tracks went
        // on after the icon was destroyed.
        Assert.Equal("coin_2", renderer.Sprite?.Name);
    }

    [Fact]
    public void Events_call_methods_by_name_on_the_objects_behaviours_once_per_pass()
    {
        var rt = World();
        var clip = new AnimationClipBuilder("walk").Loop().Length(1f)
            .Event(0f, "Step").Event(0.5f, "Hit", floatParameter: 2f).Event(1f, "Say", stringParameter: "hi")
            .Build();
        var (animator, _) = Animated(AnimatorController.Single("c", clip));
        // The listener joins after the animator but before the first step, and still hears the
        // event at time 0, so that event has to fire during stepping.
        var listener = animator.GameObject.AddComponent<EventListener>();
        rt.Seconds(2.1f);
        // In 2.1 s the 1 s loop completes two passes of three events and begins a third, making
        // seven calls. The event at the very end of a pass comes before the "step" that opens the
        // next one.
        Assert.Equal(new[] { "step", "hit 2", "say hi", "step", "hit 2", "say hi", "step" }, listener.Heard);
    }

    [Fact]
    public void Events_of_a_clip_that_does_not_loop_fire_once_and_not_again_while_it_holds()
    {
        var rt = World();
        // The second event sits exactly on the clip's end and must still fire, which makes two
        // ticks per run.
        var clip = new AnimationClipBuilder("fire").Length(0.5f).Event(0.2f, "Tick").Event(0.5f, "Tick").Build();
        var (animator, _) = Animated(AnimatorController.Single("c", clip));
        var counter = animator.GameObject.AddComponent<TickCounter>();
        rt.Seconds(2f);
        Assert.Equal(2, counter.ticks);
        // After 2 s the clip is long past its end and holding, so two more ticks can only come
        // from Play starting it again. The state is addressed by the clip's name.
        animator.Play(clip.Name);
        rt.Seconds(1f);
        Assert.Equal(4, counter.ticks);
    }

    [Fact]
    public void Clip_length_comes_from_the_frames_unless_given()
    {
        // Six frames at 12 per second last 0.5 s. The next lines show that an explicit Length wins
        // over the frames, and that a clip with only curves lasts until its last key.
        Assert.Equal(0.5f, AnimationClip.FromSprites("a", 12, true, Frames("a", 6)).Length, 5);
        Assert.Equal(2f, new AnimationClipBuilder("b").Frames(12, Frames("b", 6)).Length(2f).Build().Length);
        Assert.Equal(1.5f, new AnimationClipBuilder("c").Curve("", CurveProperty.Alpha, (0f, 0f), (1.5f, 1f)).Build().Length);
        // An event later than the given length is refused, and the message names the event.
        var e = Assert.Throws<ArgumentException>(() => new AnimationClipBuilder("d").Length(1f).Event(1.5f, "Late").Build());
        Assert.Contains("'Late'", e.Message);
        var sprites = new Dictionary<string, Chunkfall.Engine.Rendering.Raster.Sprite> { ["x_0"] = S("x_0") };
        // The lookup returns null for x_1, and Frames itself must throw, since Build is not called
        // here.
        var missing = Assert.Throws<ArgumentException>(() => new AnimationClipBuilder("x").Frames(10, n => sprites.GetValueOrDefault(n), "x_0", "x_1"));
        Assert.Contains("'x_1'", missing.Message);
    }

    /// <summary>
    /// Each row pairs one faulty declaration with a fragment of the expected message. The casts are
    /// required because a lambda with untyped parameters cannot be stored as object. States take a
    /// null clip, so a row fails for its named mistake and not for lack of animation.
    /// </summary>
    public static IEnumerable<object[]> BadControllers() => new[]
    {
        new object[] { (Func<AnimatorControllerBuilder, AnimatorControllerBuilder>)(b => b.State("A", null).Transition("A", "B", t => t.ExitTime())), "state 'B' does not exist" },
        new object[] { (Func<AnimatorControllerBuilder, AnimatorControllerBuilder>)(b => b.State("A", null).State("B", null).Transition("A", "B", t => t.If("Go"))), "parameter 'Go' does not exist" },
        new object[] { (Func<AnimatorControllerBuilder, AnimatorControllerBuilder>)(b => b.Float("Speed").State("A", null).State("B", null).Transition("A", "B", t => t.If("Speed"))), "If does not apply to Float parameter 'Speed'" },
        new object[] { (Func<AnimatorControllerBuilder, AnimatorControllerBuilder>)(b => b.Bool("Go").State("A", null).State("B", null).Transition("A", "B", t => t.Greater("Go", 0))), "Greater does not apply to Bool parameter 'Go'" },
        new object[] { (Func<AnimatorControllerBuilder, AnimatorControllerBuilder>)(b => b.State("A", null).State("B", null).Transition("A", "B", _ => { })), "needs a condition or an exit time" },
        new object[] { (Func<AnimatorControllerBuilder, AnimatorControllerBuilder>)(b => b.State("A", null).State("A", null)), "state 'A' is declared twice" },
        new object[] { (Func<AnimatorControllerBuilder, AnimatorControllerBuilder>)(b => b.Int("n").Int("n").State("A", null)), "parameter 'n' is declared twice" },
        new object[] { (Func<AnimatorControllerBuilder, AnimatorControllerBuilder>)(b => b.State("A", null).Default("Z")), "default state 'Z' does not exist" },
        new object[] { (Func<AnimatorControllerBuilder, AnimatorControllerBuilder>)(b => b), "has no states" },
        new object[] { (Func<AnimatorControllerBuilder, AnimatorControllerBuilder>)(b => b.State("A", null, speed: -1)), "speed -1" },
    };

    [Theory]
    [MemberData(nameof(BadControllers))]
    public void A_controller_with_a_mistake_is_refused_with_the_mistake_named(Func<AnimatorControllerBuilder, AnimatorControllerBuilder> make, string problem)
    {
        // Both the declarations and Build run inside the assertion, so a mistake may be detected
        // at either point.
        var e = Assert.Throws<ArgumentException>(() => make(new AnimatorControllerBuilder("Broken")).Build());
        Assert.Contains(problem, e.Message);
        Assert.Contains("'Broken'", e.Message);
    }

    [Fact]
    public void Stepping_animators_allocates_nothing_once_warm()
    {
        var rt = World();
        var walk = new AnimationClipBuilder("walk").Loop().Frames(12, Frames("walk", 4))
            .Curve("Body", CurveProperty.PositionY, KeyInterpolation.Smooth, (0f, 0f), (0.15f, 0.2f), (0.33f, 0f))
            .Curve("", CurveProperty.ColorA, (0f, 1f), (0.33f, 0.5f))
            .Event(0.1f, "Tick")
            .Build();
        var idle = AnimationClip.FromSprites("idle", 8, true, Frames("idle", 3));
        // One controller instance serves all 200 animators, so parameters and current state have
        // to live in each animator.
        var controller = new AnimatorControllerBuilder("walker").Bool("Move").Trigger("Jump")
            .State("Idle", idle).State("Walk", walk)
            .Transition("Idle", "Walk", t => t.If("Move"))
            .Transition("Walk", "Idle", t => t.IfNot("Move"))
            .FromAny("Idle", t => t.Trigger("Jump"))
            .Build();
        var animators = new List<Animator>();
        for (int i = 0; i < 200; i++)
        {
            var (a, _) = Animated(controller, $"walker{i}");
            new GameObject("Body", a.Transform);
            a.GameObject.AddComponent<TickCounter>();
            animators.Add(a);
        }
        var system = rt.GetSystem<AnimationSystem>()!;
        // Called directly and not turned into a delegate, so the helper adds no garbage to the
        // measurement.
        void Frame(int f)
        {
            foreach (var a in animators)
            {
                // Move flips every 20 frames (true for 0 to 19, false for 20 to 39), and Jump
                // fires at 0, 37, 74 and so on, so the measured stretch includes transitions of
                // both kinds.
                a.SetBool("Move", f / 20 % 2 == 0);
                if (f % 37 == 0) a.SetTrigger("Jump");
                _ = a.CurrentState.Length;
            }
        }
        // Warm-up runs through several Move cycles and Jumps first, so one-time costs such as JIT
        // compilation and first-use buffers fall outside the measurement.
        for (int f = 0; f < 120; f++) { Frame(f); rt.Step(Dt); }

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Only the animation system runs here, not the whole runtime step, so allocations by other
        // systems cannot spoil the count. The frame number continues from the warm-up, which keeps
        // the parameter pattern unbroken.
        for (int f = 120; f < 420; f++) { Frame(f); system.Run(rt); }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Guards against an empty success: zero bytes mean something only if all 200 animators
        // were registered and, as the last check shows, events reached the counters.
        Assert.Equal(200, system.Count);
        Assert.Equal(0, allocated);
        Assert.True(animators[0].GetComponent<TickCounter>()!.ticks > 0);
    }

    [Fact]
    public void Scene_files_name_controllers_from_the_library()
    {
        var rt = World();
        var library = AnimationLibrary.Of(rt);
        var coin = library.Add(AnimatorController.Single("CoinGold", AnimationClip.FromSprites("coin_spin", 12, true, Frames("coin", 4))));
        Assert.Same(library, AnimationLibrary.Of(rt));
        // Adding a controller also makes its clips findable by name. A second controller called
        // CoinGold is refused even though its clip differs.
        Assert.Same(coin.Layers[0].States[0].Clip, library.FindClip("coin_spin"));
        Assert.Throws<ArgumentException>(() => library.Add(AnimatorController.Single("CoinGold", AnimationClip.FromSprites("other", 12, true, Frames("o", 1)))));

        var file = Path.Combine(Path.GetTempPath(), $"anim-scene-{Guid.NewGuid():N}.json");
        File.WriteAllText(file, """
        { "name": "coins", "objects": [
          { "name": "Coin", "components": [
              { "type": "FakeSpriteRenderer" },
              { "type": "Animator", "fields": { "Controller": "CoinGold", "Speed": 0.5, "UpdateMode": "UnscaledTime" } } ] },
          { "name": "Bad", "components": [ { "type": "Animator", "fields": { "Controller": "CoinSilver" } } ] } ] }
        """);
        try
        {
            // The test assembly is passed so that the loader can resolve FakeSpriteRenderer by its
            // type name.
            var loader = new SceneLoader(_ => null, typeof(ClipTests).Assembly);
            // Must come before ReadScene, because controller names are checked while the file is
            // read: the unknown CoinSilver already fails there, before anything is built.
            library.RegisterWith(loader);
            var e = Assert.Throws<SceneLoadException>(() => loader.ReadScene(file));
            Assert.Contains("CoinSilver", e.Message);

            File.WriteAllText(file, File.ReadAllText(file).Replace("CoinSilver", "CoinGold"));
            var def = loader.ReadScene(file);
            rt.BuildSuspended(() => loader.Build(rt.ActiveScene, def.Objects));
            var animator = rt.ActiveScene.Find("Coin")!.GetComponent<Animator>()!;
            Assert.Same(coin, animator.Controller);
            Assert.Equal(0.5f, animator.Speed);
            Assert.Equal(AnimatorUpdateMode.UnscaledTime, animator.UpdateMode);
            rt.Frames(1);
            Assert.Equal("coin_0", rt.ActiveScene.Find("Coin")!.GetComponent<FakeSpriteRenderer>()!.Sprite?.Name);
        }
        finally { File.Delete(file); }
    }
}
