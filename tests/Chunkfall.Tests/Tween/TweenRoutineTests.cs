/*
 * Pins down the frame-exact behaviour of the tween routines: the value after each frame, the frame
 * in which a routine ends, and what a pause, a destroyed target or a sequence does to it. Most
 * tests build a TweenWorld, start a routine inside a frame through its host and then step by hand.
 * The frame that starts a routine already makes its first move, so the checks after StartInFrame
 * see one step done. The last test calls MoveNext directly to measure memory.
 */
using System.Collections;
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering;
using Chunkfall.Tween;
using Microsoft.Xna.Framework;
using static Chunkfall.Tween.Actions;

namespace Chunkfall.Tests.Tween;

public class TweenRoutineTests
{
    /// <summary>
    /// With 0.625 s in frames of 0.25 s the progress is 0.4, 0.8 and then 1.2, which is held to 1.
    /// </summary>
    [Theory]
    // duration, frame length, the x scale after each frame from the start frame on (null = the frame it ends)
    [InlineData(1f, 0.25f, new[] { 0.25f, 0.5f, 0.75f, 1f })]
    [InlineData(0.625f, 0.25f, new[] { 0.4f, 0.8f, 1f })]   // the last frame overshoots and lands on the end
    [InlineData(0.1f, 0.25f, new[] { 1f })]                  // one frame longer than the whole tween
    [InlineData(0f, 0.25f, new float[0])]                    // zero length: ends at once, no snap to the end
    public void A_tween_moves_in_its_first_frame_lands_on_the_end_and_ends_one_frame_later(float duration, float dt, float[] values)
    {
        var w = new TweenWorld();
        var node = TweenWorld.Node().Transform;
        // From 0 to 1 the scale equals the tween's progress, so the expected values read as
        // fractions.
        node.LocalScale = Vector3.Zero;

        var r = w.StartInFrame(scaleTo(node, 1f, duration), dt);
        for (int i = 0; i < values.Length; i++)
        {
            // StartInFrame has already made the first step, so stepping begins with the second
            // value.
            if (i > 0) w.rt.Step(dt);
            Assert.False(r.IsDone, $"ended early, frame {i}");
            Assert.Equal(values[i], node.LocalScale.X, 5);
        }
        if (values.Length > 0)
        {
            // The step after the destination ends the routine without touching the target.
            node.LocalScale = new Vector3(7f);
            w.rt.Step(dt);
        }
        Assert.True(r.IsDone);
        // The marker 7 survives the ending frame. A tween of zero length leaves the 0 it found,
        // though its goal was 1.
        Assert.Equal(values.Length > 0 ? 7f : 0f, node.LocalScale.X);
    }

    /// <summary>
    /// The start frame moves x to 0.5 and the next one to 1; the frame after that ends the move and
    /// resumes the caller at once, hence start + 2.
    /// </summary>
    [Fact]
    public void A_caller_waiting_for_a_tween_resumes_one_frame_after_the_final_value()
    {
        var w = new TweenWorld();
        var node = TweenWorld.Node().Transform;
        var log = new List<string>();
        IEnumerator caller()
        {
            yield return moveTo(node, new Vector2(1, 0), 0.5f, TimingMode.Linear);
            log.Add($"resumed at frame {Time.FrameCount}, x {node.Position.X}");
        }
        w.StartInFrame(caller(), 0.25f);
        long start = w.rt.Time.FrameCount;
        w.Frames(2, 0.25f);
        Assert.Equal(new[] { $"resumed at frame {start + 2}, x 1" }, log);
    }

    /// <summary>
    /// At half speed a frame counts 0.125 s, so one second takes 8 frames for both. When paused,
    /// the pause-proof tween gains nothing in its first step and needs four more of 0.25 s, which
    /// makes 5. The -1 means the end was not reached in 20 frames.
    /// </summary>
    [Theory]
    [InlineData(1f, 4, 4)]
    [InlineData(0.5f, 8, 8)]
    [InlineData(0f, 5, -1)] // paused: the pause-proof one counts real time from its first step; the scaled one holds
    public void Pause_proof_scale_counts_real_time_only_while_paused(float timeScale, int pauseProofFrames, int scaledFrames)
    {
        var w = new TweenWorld();
        var proof = TweenWorld.Node("proof").Transform;
        var scaled = TweenWorld.Node("scaled").Transform;
        proof.LocalScale = scaled.LocalScale = Vector3.Zero;
        w.rt.Time.TimeScale = timeScale;

        // Only queued here; the first step of the loop starts both, so frame 1 is the first move
        // of each.
        w.host.pending = Routines(scaleToPauseProof(proof, 1f, 1f), scaleTo(scaled, 1f, 1f));
        int proofAt = -1, scaledAt = -1;
        for (int frame = 1; frame <= 20; frame++)
        {
            w.rt.Step(0.25f);
            if (proofAt < 0 && proof.LocalScale.X == 1f) proofAt = frame;
            if (scaledAt < 0 && scaled.LocalScale.X == 1f) scaledAt = frame;
        }
        Assert.Equal(pauseProofFrames, proofAt);
        Assert.Equal(scaledFrames, scaledAt);
        if (scaledFrames < 0) Assert.Equal(0f, scaled.LocalScale.X);
    }

    /// <summary>Starts several routines on the host in the same frame.</summary>
    static IEnumerator Routines(params IEnumerator[] all)
    {
        // Relies on the host being a root object named "host" with Host as its first component;
        // the cast fails otherwise.
        var host = (TweenWorld.Host)Runtime.Current.ActiveScene.RootObjects.First(o => o.Name == "host").Components[0];
        // The order of the arguments is the order of starting, which decides who writes last when
        // two tweens share a property.
        foreach (var r in all) host.StartRoutine(r);
        // Makes the method an iterator, so its body waits until the host starts it inside a frame
        // instead of running at the call.
        yield break;
    }

    [Fact]
    public void Scaled_tweens_and_waits_hold_while_paused_and_go_on_afterwards()
    {
        var w = new TweenWorld();
        var node = TweenWorld.Node().Transform;
        var r = w.StartInFrame(moveTo(node, new Vector2(4, 0), 1f, TimingMode.Linear), 0.25f);
        // Started after the move's first frame; its 0.5 s fit in the three frames (0.75 s) that
        // follow the pause.
        var wait = w.host.StartRoutine(Actions.Wait(0.5f));
        w.rt.Time.TimeScale = 0f;
        w.Frames(10, 0.25f);
        // One frame covers a quarter of the way to 4, and ten paused frames add nothing.
        Assert.Equal(1f, node.Position.X);
        Assert.False(r.IsDone);
        Assert.False(wait.IsDone);
        w.rt.Time.TimeScale = 1f;
        w.Frames(3, 0.25f);
        Assert.Equal(4f, node.Position.X);
        Assert.True(wait.IsDone);
    }

    /// <summary>
    /// Half of 90 on top of 30 gives 75, then 120. The second tween takes its start from there and
    /// ends at 210, so the angle is an amount to add and not a goal.
    /// </summary>
    [Fact]
    public void Rotating_by_an_angle_adds_to_the_current_rotation()
    {
        var w = new TweenWorld();
        var node = TweenWorld.Node().Transform;
        node.Rotation = 30f;
        w.StartInFrame(rotateBy(node, 90f, 0.5f), 0.25f);
        Assert.Equal(75f, node.Rotation, 4);
        // One frame to land and one to end, so the first rotation is over before the next begins.
        w.Frames(2, 0.25f);
        Assert.Equal(120f, node.Rotation, 4);
        w.StartInFrame(rotateBy(node, 90f, 0.5f), 0.25f);
        w.Frames(2, 0.25f);
        Assert.Equal(210f, node.Rotation, 4);
    }

    /// <summary>
    /// A quarter of the way from 2 to 6 is 3, while the depth jumps from -5 to 0 at once and is not
    /// eased. The parent at depth 3 shows that world depth is meant: a local zero would leave the
    /// node at 3.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(3f)]
    public void Moving_puts_the_object_at_world_depth_zero_in_the_first_step(float parentDepth)
    {
        var w = new TweenWorld();
        var parent = TweenWorld.Node("parent").Transform;
        parent.Position = new Vector3(0, 0, parentDepth);
        var node = new GameObject("node", parent).Transform;
        node.Position = new Vector3(2, 0, -5);
        w.StartInFrame(moveTo(node, new Vector2(6, 0), 1f, TimingMode.Linear), 0.25f);
        Assert.Equal(new Vector3(3, 0, 0), node.Position);
    }

    [Fact]
    public void Moving_locally_follows_the_parent()
    {
        var w = new TweenWorld();
        var parent = TweenWorld.Node("parent").Transform;
        parent.Position = new Vector3(10, 10, 2);
        var node = new GameObject("node", parent).Transform;
        node.LocalPosition = new Vector3(0, 0, 4);
        w.StartInFrame(moveToLocal(node, new Vector2(2, 0), 0.5f, TimingMode.EaseOut), 0.25f);
        // Ease-out at half time gives 1 - 0.5 * 0.5 = 0.75, and 0.75 of 2 is 1.5. Here it is the
        // local depth that drops to zero, so the node ends at its parent's depth of 2.
        Assert.Equal(new Vector3(1.5f, 0, 0), node.LocalPosition);
        w.rt.Step(0.25f);
        Assert.Equal(new Vector3(12, 10, 2), node.Position);
    }

    /// <summary>
    /// The control point lies midway between 0 and 4, which reduces the curve to x = 4t, so the
    /// numbers show the easing alone. At a quarter of the time ease-in gives t = 0.0625 and x =
    /// 0.25; ease-out gives 0.4375 and 1.75.
    /// </summary>
    [Theory]
    [InlineData(TimingMode.EaseIn, new[] { 0.25f, 1f, 2.25f, 4f })]
    [InlineData(TimingMode.EaseOut, new[] { 1.75f, 3f, 3.75f, 4f })]
    [InlineData(TimingMode.Linear, new[] { 1f, 2f, 3f, 4f })]
    public void Quadratic_move_with_the_control_on_the_line_stays_on_it_with_easing(TimingMode mode, float[] xs)
    {
        var w = new TweenWorld();
        var node = TweenWorld.Node().Transform;
        w.StartInFrame(moveQuadratic(node, new Vector2(4, 0), new Vector2(2, 0), 1f, mode), 0.25f);
        for (int i = 0; i < xs.Length; i++)
        {
            if (i > 0) w.rt.Step(0.25f);
            Assert.Equal(xs[i], node.Position.X, 5);
            Assert.Equal(0f, node.Position.Y, 5);
        }
    }

    [Fact]
    public void Cubic_move_runs_along_the_curve_to_the_point()
    {
        var w = new TweenWorld();
        var node = TweenWorld.Node().Transform;
        var r = w.StartInFrame(moveCubic(node, new Vector2(3, 0), new Vector2(0, 1), new Vector2(3, 1), 0.5f, TimingMode.EaseInAndOunt), 0.25f);
        // At t = 0.5 the end points weigh 1/8 each and the control points 3/8 each: x = 9/8 + 3/8
        // = 1.5 and y = 3/8 + 3/8 = 0.75.
        Assert.Equal(new Vector3(1.5f, 0.75f, 0f), node.Position); // eased half way = curve half way
        w.Frames(1, 0.25f);
        Assert.Equal(new Vector3(3, 0, 0), node.Position);
        w.Frames(1, 0.25f);
        Assert.True(r.IsDone);
    }

    /// <summary>
    /// The three forms differ in depth: one number scales z as well, two numbers end with z at 1,
    /// and a Vector2 ends with z at 0. Swapping one for another therefore changes the result even
    /// when x and y agree.
    /// </summary>
    [Fact]
    public void Scale_forms_reach_their_own_vectors()
    {
        var w = new TweenWorld();
        var a = TweenWorld.Node("a").Transform;
        var b = TweenWorld.Node("b").Transform;
        var c = TweenWorld.Node("c").Transform;
        w.host.pending = Routines(scaleTo(a, 2f, 0.25f), scaleTo(b, 2f, 3f, 0.25f), scaleTo(c, new Vector2(2f, 3f), 0.25f));
        w.rt.Step(0.25f);
        Assert.Equal(new Vector3(2, 2, 2), a.LocalScale);
        Assert.Equal(new Vector3(2, 3, 1), b.LocalScale);
        Assert.Equal(new Vector3(2, 3, 0), c.LocalScale);
    }

    /// <summary>
    /// Both write the scale in every frame and the one started later wins. In frame 2 the slow
    /// tween writes 1.5 and the fast one then 4; once the fast one has ended, the slow one's values
    /// show and it lands on its own 2.
    /// </summary>
    [Fact]
    public void Two_tweens_on_one_property_both_apply()
    {
        var w = new TweenWorld();
        var node = TweenWorld.Node().Transform;
        var slow = scaleTo(node, 2f, 1f);
        var fast = scaleTo(node, 4f, 0.5f);
        w.host.pending = Routines(slow, fast);
        w.Frames(2, 0.25f); // the fast one has landed; the slow one is still running
        Assert.Equal(4f, node.LocalScale.X, 5);
        w.Frames(2, 0.25f);
        Assert.Equal(2f, node.LocalScale.X, 5);
    }

    [Fact]
    public void A_destroyed_target_is_skipped_and_the_routine_runs_to_its_end()
    {
        var w = new TweenWorld();
        var node = TweenWorld.Node().Transform;
        // The recent lines are shared, so errors logged earlier must not count against this test.
        Log.ClearRecent();
        var r = w.StartInFrame(moveTo(node, new Vector2(4, 0), 1f, TimingMode.Linear), 0.25f);
        GameObject.Destroy(node.GameObject);
        // The move needs four frames to land and a fifth to end. One was made before the target
        // went, so it is still running after three more and done after the fourth.
        w.Frames(3, 0.25f);
        Assert.False(r.IsDone);
        w.Frames(1, 0.25f);
        Assert.True(r.IsDone);
        Assert.Equal(1f, node.LocalPosition.X);
        Assert.DoesNotContain(Log.RecentLines, l => l.StartsWith("error"));
    }

    /// <summary>
    /// Starting a routine runs it up to its first yield, so one that finds no target is done
    /// without any frame being stepped. A null target is treated like a destroyed one.
    /// </summary>
    [Fact]
    public void A_target_gone_at_the_start_ends_the_routine_at_once()
    {
        var w = new TweenWorld();
        var node = TweenWorld.Node().Transform;
        GameObject.Destroy(node.GameObject);
        Assert.True(w.host.StartRoutine(scaleTo(node, 2f, 1f)).IsDone);
        Assert.True(w.host.StartRoutine(moveTo(null!, Vector2.One, 1f, TimingMode.Linear)).IsDone);
        Assert.True(w.host.StartRoutine(soundFade(null!, 0f, 1f)).IsDone);
    }

    [Fact]
    public void A_factory_does_nothing_until_started()
    {
        var w = new TweenWorld();
        var node = TweenWorld.Node().Transform;
        var tween = scaleTo(node, 3f, 0.25f);
        // Changed after the tween was made: two frames later it must still be 2, as nothing runs
        // until the routine is started.
        node.LocalScale = new Vector3(2f);
        w.Frames(2, 0.25f);
        Assert.Equal(2f, node.LocalScale.X);
        w.StartInFrame(tween, 0.25f);
        Assert.Equal(3f, node.LocalScale.X);
    }

    [Fact]
    public void Sound_fades_linearly_and_holds_while_paused()
    {
        var w = new TweenWorld();
        var source = TweenWorld.Node("speaker").AddComponent<AudioSource>();
        source.Volume = 0.8f;
        var r = w.StartInFrame(soundFade(source, 0f, 1f), 0.25f);
        // A quarter of the fade from 0.8 to 0 takes off 0.2. The four paused frames must not move
        // it on.
        Assert.Equal(0.6f, source.Volume, 5);
        w.rt.Time.TimeScale = 0f;
        w.Frames(4, 0.25f);
        Assert.Equal(0.6f, source.Volume, 5);
        w.rt.Time.TimeScale = 1f;
        w.Frames(3, 0.25f);
        Assert.Equal(0f, source.Volume);
        w.Frames(1, 0.25f);
        Assert.True(r.IsDone);
    }

    // ------------------------------------------------------------------ waiting and sequences

    [Fact]
    public void A_sequence_of_three_waits_ends_three_seconds_of_game_time_later()
    {
        var w = new TweenWorld();
        var actions = TweenWorld.Node("actions").AddComponent<Actions>();
        var r = w.StartInFrame(actions.Sequence(Actions.Wait(1f), Actions.Wait(1f), Actions.Wait(1f)), 0.25f);
        // Read after the frame that started the first wait, so exactly 3 s means that no frame is
        // lost when one wait hands over to the next.
        float start = w.rt.Time.Time;
        while (!r.IsDone && w.rt.Time.FrameCount < 100) w.rt.Step(0.25f);
        Assert.Equal(3f, w.rt.Time.Time - start, 5);
    }

    /// <summary>
    /// Since a hand-over shares its frame with the next first move, two tweens of two moves each
    /// need four moving frames and a single ending frame.
    /// </summary>
    [Fact]
    public void A_sequence_starts_the_next_routine_in_the_frame_the_previous_one_ends()
    {
        var w = new TweenWorld();
        var actions = TweenWorld.Node("actions").AddComponent<Actions>();
        var a = TweenWorld.Node("a").Transform;
        var b = TweenWorld.Node("b").Transform;
        a.LocalScale = b.LocalScale = Vector3.Zero;
        var seq = w.StartInFrame(actions.Sequence(scaleTo(a, 1f, 0.5f), scaleTo(b, 1f, 0.5f)), 0.25f);
        var trace = new List<(float a, float b, bool done)>();
        for (int i = 0; i < 4; i++)
        {
            // Recorded before each step, so the first entry is the state left by the starting
            // frame.
            trace.Add((a.LocalScale.X, b.LocalScale.X, seq.IsDone));
            w.rt.Step(0.25f);
        }
        trace.Add((a.LocalScale.X, b.LocalScale.X, seq.IsDone));
        Assert.Equal(new[]
        {
            (0.5f, 0f, false),
            (1f, 0f, false),
            (1f, 0.5f, false), // a ended and b made its first step in the same frame
            (1f, 1f, false),
            (1f, 1f, true),    // b ended, and the sequence with it
        }, trace);
    }

    [Fact]
    public void An_empty_sequence_ends_at_once_and_zero_length_members_pass_straight_on()
    {
        var w = new TweenWorld();
        var actions = TweenWorld.Node("actions").AddComponent<Actions>();
        Assert.True(w.host.StartRoutine(actions.Sequence()).IsDone);

        var a = TweenWorld.Node("a").Transform;
        var b = TweenWorld.Node("b").Transform;
        // The first scale passes within the start itself and the wait gives up one frame; the last
        // scale then passes in the frame that ends the wait.
        var seq = w.host.StartRoutine(actions.Sequence(scaleTo(a, 3f, 0f), Actions.Wait(0f), scaleTo(b, 3f, 0f)));
        Assert.False(seq.IsDone); // the zero wait still takes a frame
        w.rt.Step(0.25f);
        Assert.True(seq.IsDone);
        // Scales stay at 1 and do not become 3, because a tween of zero length ends without
        // writing its goal.
        Assert.Equal((1f, 1f), (a.LocalScale.X, b.LocalScale.X));
    }

    [Fact]
    public void A_sequence_runs_its_routines_on_the_actions_component()
    {
        var w = new TweenWorld();
        var actionsObject = TweenWorld.Node("actions");
        var actions = actionsObject.AddComponent<Actions>();
        var node = TweenWorld.Node().Transform;
        w.StartInFrame(actions.Sequence(moveTo(node, new Vector2(4, 0), 1f, TimingMode.Linear)), 0.25f);
        actionsObject.SetActive(false); // stops what runs on it, though the sequence itself runs on the host
        // Long enough for the move to have finished; x stays at the 1 reached in its first frame.
        w.Frames(4, 0.25f);
        Assert.Equal(1f, node.Position.X);
    }

    [Fact]
    public void An_explosion_appears_after_its_delay_at_depth_zero()
    {
        var w = new TweenWorld();
        w.rt.Resources.Register("explosion", scene => GameObject.CreateIn(scene, "explosion"));
        w.StartInFrame(explode(0.5f, new Vector2(3, 4)), 0.25f);
        // Matches the start of the name, so a copy whose name gets a suffix is still found.
        GameObject? Found() => w.rt.ActiveScene.RootObjects.FirstOrDefault(o => o.Name.StartsWith("explosion"));
        w.rt.Time.TimeScale = 0f;
        w.Frames(5, 0.25f);
        Assert.Null(Found());
        w.rt.Time.TimeScale = 1f;
        // After the pause the delay of 0.5 s takes two frames: nothing after the first, the
        // explosion in the second.
        w.Frames(1, 0.25f);
        Assert.Null(Found());
        w.Frames(1, 0.25f);
        Assert.Equal(new Vector3(3, 4, 0), Found()!.Transform.Position);
    }

    // ------------------------------------------------------------------ steady state

    public static TheoryData<string> Factories => new()
    {
        "scaleTo", "scaleToPauseProof", "rotateBy", "moveTo", "moveToLocal", "moveQuadratic", "moveCubic", "soundFade",
        "alphaTo", "colorTo", "resizeTo",
    };

    /// <summary>
    /// A million seconds keeps every tween in mid-flight through all the steps measured; one that
    /// ended early would make the count of zero worthless. A name added to Factories needs an arm
    /// here, or the test throws.
    /// </summary>
    static IEnumerator Make(string name, Transform node, AudioSource source) => name switch
    {
        "alphaTo" => alphaTo(node, 0f, 1e6f),
        "colorTo" => colorTo(node, ColorF.Black, 1e6f),
        "resizeTo" => resizeTo(node.GameObject.GetComponent<SpriteRenderer>()!, 5f, 5f, 1e6f),
        "scaleTo" => scaleTo(node, 2f, 1e6f),
        "scaleToPauseProof" => scaleToPauseProof(node, 2f, 1e6f),
        "rotateBy" => rotateBy(node, 90f, 1e6f),
        "moveTo" => moveTo(node, Vector2.One, 1e6f, TimingMode.EaseInAndOunt),
        "moveToLocal" => moveToLocal(node, Vector2.One, 1e6f, TimingMode.EaseOut),
        "moveQuadratic" => moveQuadratic(node, Vector2.One, Vector2.UnitX, 1e6f, TimingMode.EaseIn),
        "moveCubic" => moveCubic(node, Vector2.One, Vector2.UnitX, Vector2.UnitY, 1e6f, TimingMode.Linear),
        "soundFade" => soundFade(source, 0f, 1e6f),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Factories))]
    public void Tween_steps_allocate_nothing(string factory)
    {
        var w = new TweenWorld();
        var node = TweenWorld.Node().Transform;
        // The alpha, colour and resize tweens need a sprite to work on.
        node.GameObject.AddComponent<SpriteRenderer>();
        var source = TweenWorld.Node("speaker").AddComponent<AudioSource>();
        var tween = Make(factory, node, source);
        Assert.True(tween.MoveNext()); // the first step captures the start
        // The runtime's own warm-up of a method (tiered recompilation) can allocate on this thread in its first
        // calls; the steps measured below are the steady ones.
        for (int i = 0; i < 1000; i++) tween.MoveNext();
        // This counter covers the current thread alone and only grows, so neither other threads
        // nor a collection in between can disturb the difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) tween.MoveNext();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
