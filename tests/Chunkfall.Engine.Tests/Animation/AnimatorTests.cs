/*
 * Checks the animator by running whole frames and then reading the current state, its normalized
 * time and the sprite it wrote. Most tests build a world, put an animator with a small controller
 * on an object, change a parameter or call Play, step the runtime and assert. A newly entered
 * state shows time 0 in its first frame, so after n frames it has played n − 1 steps of 1/60 s;
 * the waits are chosen with that in mind. The clips and the Player controller recipe are shared,
 * while every test makes its own runtime and animator.
 */
using System.Collections;
using Chunkfall.Engine.Animation;
using Chunkfall.Engine.Core;
using static Chunkfall.Engine.Tests.Animation.AnimationTestKit;

namespace Chunkfall.Engine.Tests.Animation;

/// <summary>Plays the character's power-up activation the way the game does: set, wait 0.1 s, reset, read the length.</summary>
public sealed class PowerUpActivator : Behaviour
{
    /// <summary>
    /// Assigned by the test after AddComponent and before the next frame; Activate uses it without
    /// a null check, so it must be set before the routine begins.
    /// </summary>
    public Animator animator = null!;
    public int powerUp;
    public string stateAtRead = "";
    /// <summary>
    /// A length no state can have, so an activation that never got as far as the read fails the
    /// test instead of passing on a default.
    /// </summary>
    public float lengthAtRead = -1;
    /// <summary>
    /// Stays empty until the second wait is over, which lets the test tell "left the state" from
    /// "never finished".
    /// </summary>
    public string stateAfterWait = "";

    public override void Start() => StartRoutine(Activate());

    private IEnumerator Activate()
    {
        animator.SetInteger("PowerUp", powerUp);
        // Frames have to pass while the parameter is set, because the any-state transition is
        // taken during a frame; the new state's length can only be read after that.
        yield return Wait.Seconds(0.1f);
        // Reset while the state is still playing. Left at its value, the parameter would fire the
        // any-state transition again as soon as the exit time had led back to idle.
        animator.SetInteger("PowerUp", 0);
        var info = animator.CurrentState;
        stateAtRead = info.Name;
        lengthAtRead = info.Length;
        // The 0.1 s already waited is taken off and 0.05 s added, to land just past the end: for a
        // 0.8 s state this waits 0.75 s, about 0.85 s after the parameter was set.
        yield return Wait.Seconds(info.Length - 0.1f + 0.05f);
        stateAfterWait = animator.CurrentState.Name;
    }
}

public class AnimatorTests
{
    /// <summary>
    /// At 10 sprites a second the sprite index is the number of whole tenths played, so 0.33 s into
    /// this clip shows idle_3. The asserts on sprite names below depend on this rate and on the
    /// sprite counts.
    /// </summary>
    private static readonly AnimationClip Idle = AnimationClip.FromSprites("idle", 10, true, Frames("idle", 5));   // 0.5 s
    private static readonly AnimationClip Run = AnimationClip.FromSprites("run", 10, true, Frames("run", 6));      // 0.6 s
    private static readonly AnimationClip Shield = AnimationClip.FromSprites("shield", 10, false, Frames("shield", 8)); // 0.8 s
    private static readonly AnimationClip Rewind = AnimationClip.FromSprites("rewind", 10, false, Frames("rewind", 12)); // 1.2 s

    /// <summary>
    /// Builds a fresh controller at each call. Player_Idle is the state an animator starts in. The
    /// two Speed conditions are strict, so a Speed of exactly 0.1 moves neither way.
    /// Player_FastRewind plays the Rewind clip at double speed, which gives two states with one
    /// clip but different lengths.
    /// </summary>
    private static AnimatorController Player() => new AnimatorControllerBuilder("Player")
        .Float("Speed").Int("PowerUp").Bool("Crouch")
        .State("Player_Idle", Idle).State("Player_Run", Run)
        .State("Player_Shield", Shield).State("Player_Rewind", Rewind).State("Player_FastRewind", Rewind, speed: 2f)
        .Transition("Player_Idle", "Player_Run", t => t.Greater("Speed", 0.1f))
        .Transition("Player_Run", "Player_Idle", t => t.Less("Speed", 0.1f))
        .FromAny("Player_Shield", t => t.Equal("PowerUp", 1))
        .FromAny("Player_Rewind", t => t.Equal("PowerUp", 2))
        .FromAny("Player_FastRewind", t => t.Equal("PowerUp", 3))
        .Transition("Player_Shield", "Player_Idle", t => t.ExitTime(1f))
        .Transition("Player_Rewind", "Player_Idle", t => t.ExitTime(1f))
        .Transition("Player_FastRewind", "Player_Idle", t => t.ExitTime(1f))
        .Build();

    /// <summary>
    /// The lengths are those of the clips at the state's speed: 8, 12 and 12 sprites at 10 a second
    /// give 0.8 s and 1.2 s, and the last is halved by speed 2 to 0.6 s.
    /// </summary>
    [Theory]
    [InlineData(1, "Player_Shield", 0.8f)]
    [InlineData(2, "Player_Rewind", 1.2f)]
    [InlineData(3, "Player_FastRewind", 0.6f)] // the state's speed divides its length
    public void A_parameter_change_lands_in_the_new_state_within_a_tenth_and_its_length_is_read(int powerUp, string state, float length)
    {
        var rt = World();
        var (animator, _) = Animated(Player());
        animator.SetFloat("Speed", 1f);
        rt.Frames(5); // running, not in the default state
        Assert.True(animator.CurrentState.IsName("Player_Run"));

        var activator = animator.GameObject.AddComponent<PowerUpActivator>();
        activator.animator = animator;
        activator.powerUp = powerUp;
        // Long enough for the activator to start, wait its 0.1 s and read the state, and shorter
        // than the shortest power-up state, so that state is still playing.
        rt.Seconds(0.2f);
        Assert.Equal(state, activator.stateAtRead);
        Assert.Equal(length, activator.lengthAtRead, 4);

        // The activator's last read comes about length + 0.05 s after its start; with the 0.2 s
        // above, the test has by now run for length + 0.2 s.
        rt.Seconds(length);
        // The activation is over: the state left by its exit time (and went on to run, as Speed is still 1).
        Assert.NotEqual("", activator.stateAfterWait);
        Assert.NotEqual(state, activator.stateAfterWait);
    }

    /// <summary>
    /// One frame is enough both to take the transition and to write the new state's sprite; there
    /// is no frame in which the old sprite lingers. IsName accepts the bare state name as well as
    /// the name prefixed with its layer.
    /// </summary>
    [Fact]
    public void A_new_state_shows_its_first_frame_in_the_frame_its_parameter_changed()
    {
        var rt = World();
        var (animator, sprite) = Animated(Player());
        rt.Frames(2);
        Assert.Equal("idle_0", sprite.Sprite?.Name);
        animator.SetFloat("Speed", 2f);
        rt.Frames(1);
        Assert.True(animator.CurrentState.IsName("Player_Run"));
        Assert.True(animator.CurrentState.IsName("Base Layer.Player_Run"));
        Assert.False(animator.CurrentState.IsName("Player_Idle"));
        Assert.Equal("run_0", sprite.Sprite?.Name);
    }

    [Fact]
    public void Play_switches_at_once_and_restarts_a_state_already_playing()
    {
        var rt = World();
        var (animator, sprite) = Animated(Player());
        // 21 frames, of which 20 advance the clip: 0.333 s of 0.5 s, so sprite 3 and a normalized
        // time of about 0.67.
        rt.Seconds(0.35f);
        Assert.Equal("idle_3", sprite.Sprite?.Name);
        Assert.True(animator.CurrentState.NormalizedTime > 0.6f);

        animator.Play("Player_Idle");
        // Read before any frame has run: Play changes the state inside the call, while the sprite
        // follows in the next frame.
        Assert.Equal(0f, animator.CurrentState.NormalizedTime);
        rt.Frames(1);
        Assert.Equal("idle_0", sprite.Sprite?.Name);
        // Still 0 after a frame, because the first frame of a state shows its start and does not
        // advance it.
        Assert.Equal(0f, animator.CurrentState.NormalizedTime);
        rt.Seconds(0.2f);
        Assert.Equal("idle_2", sprite.Sprite?.Name);

        animator.Play("Player_Shield");
        Assert.True(animator.CurrentState.IsName("Player_Shield"));
        Assert.Equal(0.8f, animator.CurrentState.Length, 4);
        // Playing the current state again with an offset jumps within it: half of 8 sprites is
        // index 4.
        animator.Play("Player_Shield", normalizedTime: 0.5f);
        rt.Frames(1);
        Assert.Equal("shield_4", sprite.Sprite?.Name);
    }

    /// <summary>
    /// Freezing must hold both the time and the sprite, and the setter must turn a negative speed
    /// into 0, which is why the property is read back after each write.
    /// </summary>
    [Fact]
    public void Speed_zero_freezes_and_reads_back_zero()
    {
        var rt = World();
        var (animator, sprite) = Animated(Player());
        rt.Seconds(0.15f);
        animator.Speed = 0f;
        var frozenSprite = sprite.Sprite;
        float frozenTime = animator.CurrentState.NormalizedTime;
        // Two full loops of the idle clip, so an animator that still ran would be caught going
        // through its other sprites.
        rt.Seconds(1f);
        Assert.Equal(0f, animator.Speed);
        Assert.Same(frozenSprite, sprite.Sprite);
        Assert.Equal(frozenTime, animator.CurrentState.NormalizedTime);

        animator.Speed = -3f; // not a rewind: counts as frozen
        Assert.Equal(0f, animator.Speed);

        animator.Speed = 2f;
        rt.Seconds(0.1f);
        // 0.1 s at speed 2 plays 0.2 s of the clip, which is 0.4 of its 0.5 s length, counted on
        // from the frozen time and not from 0. Two decimals leave room for rounding.
        Assert.Equal(frozenTime + 0.2f / Idle.Length, animator.CurrentState.NormalizedTime, 2);
    }

    [Fact]
    public void A_disabled_animator_leaves_the_sprite_set_by_code_on_screen()
    {
        var rt = World();
        var (animator, sprite) = Animated(Player());
        var hurt = S("hurtTexture");
        rt.Frames(3);

        // Enabled, the animation wins over a sprite set by code.
        sprite.Sprite = hurt;
        // The animator writes its sprite in every frame, even when the clip's sprite has not
        // changed since the last one; otherwise the sprite set by code would still be there.
        rt.Frames(1);
        Assert.NotSame(hurt, sprite.Sprite);

        animator.Enabled = false;
        sprite.Sprite = hurt;
        // Covers two idle loops, so a single write by the disabled animator would replace the
        // sprite.
        rt.Seconds(1f);
        Assert.Same(hurt, sprite.Sprite);
        Assert.False(animator.Enabled);

        // Enabled again, it carries on where it was (only a re-activation starts over).
        float before = animator.CurrentState.NormalizedTime;
        animator.Enabled = true;
        rt.Frames(1);
        Assert.NotSame(hurt, sprite.Sprite);
        Assert.True(animator.CurrentState.NormalizedTime >= before);
    }

    /// <summary>
    /// A new controller brings its own states and parameters, and both can be read as soon as it is
    /// assigned. The sprite on screen is replaced only by the next frame.
    /// </summary>
    [Fact]
    public void Swapping_the_controller_starts_the_new_one_from_its_default_state()
    {
        var rt = World();
        var gold = AnimatorController.Single("goldCoin", AnimationClip.FromSprites("gold_spin", 12, true, Frames("gold", 6)));
        var silver = new AnimatorControllerBuilder("silverCoin").Bool("Vanish")
            .State("silver_spin", AnimationClip.FromSprites("silver_spin", 12, true, Frames("silver", 6)))
            .Build();
        var (animator, sprite) = Animated(gold);
        rt.Seconds(0.2f);
        Assert.StartsWith("gold_", sprite.Sprite?.Name);
        Assert.False(animator.HasParameter("Vanish"));

        animator.Controller = silver;
        Assert.True(animator.CurrentState.IsName("silver_spin"));
        Assert.Equal(0f, animator.CurrentState.NormalizedTime);
        Assert.True(animator.HasParameter("Vanish"));
        rt.Frames(1);
        Assert.Equal("silver_0", sprite.Sprite?.Name);
        Assert.Same(silver, animator.Controller);
    }

    [Fact]
    public void Unscaled_animators_run_while_the_time_scale_is_zero_and_scaled_ones_hold()
    {
        var rt = World();
        var (scaled, scaledSprite) = Animated(Player(), "scaled");
        var (unscaled, unscaledSprite) = Animated(Player(), "unscaled");
        unscaled.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        // Run at the normal time scale so that both animators have entered idle at time 0 and
        // written idle_0 before the clock is stopped.
        rt.Frames(1);
        rt.Time.TimeScale = 0f;
        // Seconds counts real time, so it ends although scaled time stands still. The unscaled
        // animator gains 15 steps, 0.25 s of a 0.5 s clip, which is half way and sprite 2.
        rt.Seconds(0.25f);
        Assert.Equal("idle_0", scaledSprite.Sprite?.Name);
        Assert.Equal(0f, scaled.CurrentState.NormalizedTime);
        Assert.Equal("idle_2", unscaledSprite.Sprite?.Name);
        Assert.Equal(0.5f, unscaled.CurrentState.NormalizedTime, 1);
    }

    /// <summary>
    /// Deactivating the object and disabling the component are different things: the first resets
    /// the state and all parameters, the second keeps them. Game code that hides an animated object
    /// has to set its parameters again afterwards.
    /// </summary>
    [Fact]
    public void Reactivating_the_object_starts_over_from_the_default_state_and_parameter_values()
    {
        var rt = World();
        var (animator, _) = Animated(Player());
        animator.SetFloat("Speed", 1f);
        animator.SetBool("Crouch", true);
        rt.Seconds(0.3f);
        Assert.True(animator.CurrentState.IsName("Player_Run"));

        animator.GameObject.SetActive(false);
        rt.Frames(2);
        animator.GameObject.SetActive(true);
        // Checked before any frame runs, so the reset must be complete by the time SetActive
        // returns.
        Assert.True(animator.CurrentState.IsName("Player_Idle"));
        Assert.Equal(0f, animator.CurrentState.NormalizedTime);
        Assert.Equal(0f, animator.GetFloat("Speed"));
        Assert.False(animator.GetBool("Crouch"));

        // Disabling and enabling the component alone keeps everything.
        animator.SetFloat("Speed", 1f);
        rt.Frames(3);
        animator.Enabled = false;
        animator.Enabled = true;
        Assert.True(animator.CurrentState.IsName("Player_Run"));
        Assert.Equal(1f, animator.GetFloat("Speed"));
    }

    /// <summary>
    /// Playback is stopped before the first frame, so the sprite is still null after ten frames: a
    /// stopped animator writes nothing at all, not even its first pose. Play is what ends the stop.
    /// </summary>
    [Fact]
    public void StopPlayback_holds_the_pose_until_the_next_play()
    {
        var rt = World();
        var trampoline = new AnimatorControllerBuilder("Trampoline")
            .State("Trampoline_Idle", AnimationClip.FromSprites("t_idle", 10, true, Frames("t_idle", 1)))
            .State("Trampoline", AnimationClip.FromSprites("t_bounce", 10, false, Frames("t_bounce", 4)))
            .Transition("Trampoline", "Trampoline_Idle", t => t.ExitTime())
            .Build();
        var (animator, sprite) = Animated(trampoline);
        animator.StopPlayback();
        rt.Frames(10);
        Assert.Null(sprite.Sprite);
        Assert.True(animator.IsPlaybackStopped);

        animator.Play("Trampoline");
        rt.Frames(1);
        Assert.Equal("t_bounce_0", sprite.Sprite?.Name);
        // The bounce has 4 sprites and lasts 0.4 s, so 0.45 s takes it past its end and the
        // exit-time transition back to the idle state.
        rt.Seconds(0.45f);
        Assert.True(animator.CurrentState.IsName("Trampoline_Idle"));
    }

    /// <summary>
    /// Rows with a value equal to the threshold pin down that Greater and Less are strict. Values
    /// are floats for all kinds: non-zero means true for a bool and "set" for a trigger. The
    /// threshold goes unused for If and IfNot, which take only the parameter name.
    /// </summary>
    public static IEnumerable<object[]> Conditions() => new[]
    {
        // parameter kind, how it is compared, threshold, value set, fires
        new object[] { AnimatorParameterType.Bool, ConditionMode.If, 0f, 1f, true },
        new object[] { AnimatorParameterType.Bool, ConditionMode.If, 0f, 0f, false },
        new object[] { AnimatorParameterType.Bool, ConditionMode.IfNot, 0f, 0f, true },
        new object[] { AnimatorParameterType.Bool, ConditionMode.IfNot, 0f, 1f, false },
        new object[] { AnimatorParameterType.Float, ConditionMode.Greater, 0.5f, 0.6f, true },
        new object[] { AnimatorParameterType.Float, ConditionMode.Greater, 0.5f, 0.5f, false },
        new object[] { AnimatorParameterType.Float, ConditionMode.Less, -0.1f, -0.2f, true },
        new object[] { AnimatorParameterType.Float, ConditionMode.Less, -0.1f, 0f, false },
        new object[] { AnimatorParameterType.Int, ConditionMode.Equals, 2f, 2f, true },
        new object[] { AnimatorParameterType.Int, ConditionMode.Equals, 2f, 3f, false },
        new object[] { AnimatorParameterType.Int, ConditionMode.NotEqual, 0f, 3f, true },
        new object[] { AnimatorParameterType.Int, ConditionMode.NotEqual, 0f, 0f, false },
        new object[] { AnimatorParameterType.Int, ConditionMode.Greater, 1f, 2f, true },
        new object[] { AnimatorParameterType.Trigger, ConditionMode.If, 0f, 1f, true },
        new object[] { AnimatorParameterType.Trigger, ConditionMode.If, 0f, 0f, false },
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void Transition_conditions_compare_their_parameter(AnimatorParameterType kind, ConditionMode mode, float threshold, float value, bool fires)
    {
        var rt = World();
        var b = new AnimatorControllerBuilder("c");
        // Declares just one parameter, of the kind under test, so the condition "p" below must
        // read it by that kind.
        b = kind switch
        {
            AnimatorParameterType.Bool => b.Bool("p"),
            AnimatorParameterType.Float => b.Float("p"),
            AnimatorParameterType.Int => b.Int("p"),
            _ => b.Trigger("p"),
        };
        // The discard makes the switch expression an assignment, a form that may stand as the body
        // of a lambda without a result. Modes not listed end up in the NotEqual arm, so a new mode
        // needs an arm of its own before it gets a row.
        var controller = b.State("A", Idle).State("B", Run)
            .Transition("A", "B", t => _ = mode switch
            {
                ConditionMode.If => t.If("p"),
                ConditionMode.IfNot => t.IfNot("p"),
                ConditionMode.Greater => t.Greater("p", threshold),
                ConditionMode.Less => t.Less("p", threshold),
                ConditionMode.Equals => t.Equal("p", threshold),
                _ => t.NotEqual("p", threshold),
            })
            .Build();
        var (animator, _) = Animated(controller);
        // A trigger has no false to write, so a row with value 0 leaves it unset. The cast to int
        // loses nothing, as the int rows hold whole numbers.
        switch (kind)
        {
            case AnimatorParameterType.Bool: animator.SetBool("p", value != 0); break;
            case AnimatorParameterType.Float: animator.SetFloat("p", value); break;
            case AnimatorParameterType.Int: animator.SetInteger("p", (int)value); break;
            default: if (value != 0) animator.SetTrigger("p"); break;
        }
        // A single frame decides the outcome: a condition that holds is acted on in the very next
        // frame, long before either clip could end.
        rt.Frames(1);
        Assert.Equal(fires ? "B" : "A", animator.CurrentState.Name);
        if (kind == AnimatorParameterType.Trigger) Assert.False(animator.GetTrigger("p")); // used up, or never set
    }

    /// <summary>
    /// A trigger is used up only by a transition that is really taken. While Ready is false the
    /// transition fails as a whole, and the trigger must survive those frames to fire once Ready
    /// turns true.
    /// </summary>
    [Fact]
    public void A_trigger_waits_for_a_transition_that_uses_it_and_reset_clears_it()
    {
        var rt = World();
        var controller = new AnimatorControllerBuilder("c").Trigger("Hit").Bool("Ready")
            .State("A", Idle).State("B", Run)
            .Transition("A", "B", t => t.Trigger("Hit").If("Ready"))
            .Transition("B", "A", t => t.ExitTime(1f))
            .Build();
        var (animator, _) = Animated(controller);
        animator.SetTrigger("Hit");
        rt.Frames(5);
        Assert.Equal("A", animator.CurrentState.Name);
        Assert.True(animator.GetTrigger("Hit"));
        animator.SetBool("Ready", true);
        rt.Frames(1);
        Assert.Equal("B", animator.CurrentState.Name);
        Assert.False(animator.GetTrigger("Hit"));

        rt.Seconds(0.7f); // B's exit time, back to A, where Ready alone is not enough
        Assert.Equal("A", animator.CurrentState.Name);
        // Set and reset with no frame between them. Ready is still true from before, so the
        // cleared trigger is the only thing that keeps the animator in A.
        animator.SetTrigger("Hit");
        animator.ResetTrigger("Hit");
        rt.Frames(3);
        Assert.Equal("A", animator.CurrentState.Name);
    }

    /// <summary>
    /// Exit times are multiples of the clip length: 1 on the 0.8 s Intro is 0.8 s, and 2.5 on the
    /// 0.5 s Loop is 1.25 s. The waits stop shortly before and shortly after each of these points.
    /// </summary>
    [Fact]
    public void An_exit_time_transition_waits_for_the_clip_to_play_that_far()
    {
        var rt = World();
        var controller = new AnimatorControllerBuilder("c")
            .State("Intro", Shield).State("Loop", Idle).State("Half", Run)
            .Transition("Intro", "Loop", t => t.ExitTime(1f))
            .Transition("Loop", "Half", t => t.ExitTime(2.5f)) // loops count: two and a half play-throughs
            .Build();
        var (animator, _) = Animated(controller);
        rt.Seconds(0.75f);
        Assert.Equal("Intro", animator.CurrentState.Name);
        rt.Seconds(0.1f);
        Assert.Equal("Loop", animator.CurrentState.Name);
        // Together with the frames since it was entered, Loop has now played about 1.13 s, or 2.3
        // rounds. Normalized time therefore keeps growing past 1 on a looping clip and does not
        // wrap.
        rt.Seconds(1.1f);
        Assert.Equal("Loop", animator.CurrentState.Name);
        Assert.True(animator.CurrentState.NormalizedTime > 2f);
        rt.Seconds(0.15f);
        Assert.Equal("Half", animator.CurrentState.Name);
    }

    /// <summary>
    /// Both parameters are bools that stay set, so their any-state transitions hold in every frame.
    /// Hurt must ignore its own transition and play on, while Stun, which allows it, starts again
    /// each time.
    /// </summary>
    [Fact]
    public void An_any_state_transition_does_not_restart_its_own_state_unless_allowed()
    {
        var rt = World();
        var controller = new AnimatorControllerBuilder("c").Bool("Hurt").Bool("Stun")
            .State("Idle", Idle).State("Hurt", Run).State("Stun", Run)
            .FromAny("Hurt", t => t.If("Hurt"))
            .FromAny("Stun", t => t.If("Stun").CanTransitionToSelf())
            .Build();
        var (animator, _) = Animated(controller);
        animator.SetBool("Hurt", true);
        rt.Seconds(0.3f);
        Assert.Equal("Hurt", animator.CurrentState.Name);
        // About 0.28 s of the 0.6 s clip has played, or 0.47; a state restarted every frame would
        // read 0 here.
        Assert.True(animator.CurrentState.NormalizedTime > 0.4f);

        // Cleared first, so that Hurt's any-state transition cannot compete with the one to Stun.
        animator.SetBool("Hurt", false);
        animator.SetBool("Stun", true);
        rt.Seconds(0.3f);
        Assert.Equal("Stun", animator.CurrentState.Name);
        Assert.Equal(0f, animator.CurrentState.NormalizedTime); // re-entered every frame
    }

    [Fact]
    public void Copies_share_the_controller_and_keep_their_own_state()
    {
        var rt = World();
        var (template, _) = Animated(Player(), "robot");
        // This is the playback rate of the animator, not the controller parameter named "Speed"
        // that is set further down; the copy takes it over from the template.
        template.Speed = 0.5f;
        var copy = GameObject.Instantiate(template);
        Assert.Same(template.Controller, copy.Controller);
        Assert.Equal(0.5f, copy.Speed);

        // Set on the copy alone. The template staying idle shows that parameter values and the
        // current state are kept per animator, though both use the same controller object.
        copy.SetFloat("Speed", 1f);
        rt.Frames(2);
        Assert.Equal("Player_Run", copy.CurrentState.Name);
        Assert.Equal("Player_Idle", template.CurrentState.Name);
    }

    /// <summary>
    /// Builds its runtime by hand because World would install the system at once. The animator
    /// exists for three frames with nothing to drive it, and installing must pick it up.
    /// </summary>
    [Fact]
    public void Animators_running_before_the_system_is_installed_join_it()
    {
        var rt = new Runtime();
        rt.CreateScene("late install");
        var (animator, sprite) = Animated(Player());
        rt.Frames(3);
        Assert.Null(sprite.Sprite);

        var system = AnimationSystem.Install(rt);
        // A second install returns the existing system, so an animator is not registered or
        // stepped twice.
        Assert.Same(system, AnimationSystem.Install(rt));
        Assert.Equal(1, system.Count);
        rt.Frames(1);
        Assert.Equal("idle_0", sprite.Sprite?.Name);
        GameObject.Destroy(animator.GameObject);
        // The count is read after a frame, by which time the destroyed animator must have been
        // dropped.
        rt.Frames(1);
        Assert.Equal(0, system.Count);
    }

    [Fact]
    public void Misused_names_are_logged_once_and_change_nothing()
    {
        var rt = World();
        var (animator, _) = Animated(Player());
        // The log is shared by the whole process, so earlier lines must go before warnings are
        // counted.
        Log.ClearRecent();
        for (int i = 0; i < 3; i++)
        {
            animator.SetBool("Speed", true);  // a float, not a bool
            animator.SetFloat("Sped", 1f);
            animator.Play("Player_Jump");
        }
        rt.Frames(1);
        // Nine wrong calls give three warnings, one for each distinct mistake: a parameter of
        // another kind, an unknown parameter and an unknown state.
        Assert.Equal(3, Log.RecentLines.Count(l => l.StartsWith("warning:")));
        Assert.Equal(0f, animator.GetFloat("Speed"));
        Assert.Equal("Player_Idle", animator.CurrentState.Name);
    }

    [Fact]
    public void Layers_play_side_by_side_and_state_info_reads_each()
    {
        var rt = World();
        var blink = new AnimationClipBuilder("blink").Loop().Curve("", CurveProperty.ColorA, (0f, 1f), (0.5f, 0f), (1f, 1f)).Build();
        // States and transitions added after Layer belong to that layer, while parameters serve
        // the whole controller. Off has no clip, so until Flash is set the overlay has nothing to
        // play.
        var controller = new AnimatorControllerBuilder("c").Bool("Flash")
            .State("Idle", Idle)
            .Layer("Overlay").State("Off", null).State("Blink", blink)
            .Transition("Off", "Blink", t => t.If("Flash"))
            .Build();
        var (animator, sprite) = Animated(controller);
        animator.SetBool("Flash", true);
        // 15 frames, 14 of them advancing Blink: 0.23 s into a fall from 1 to 0 that takes 0.5 s,
        // so alpha is near one half. The base layer drives the sprite meanwhile, and neither
        // disturbs the other.
        rt.Seconds(0.25f);
        Assert.Equal(2, animator.LayerCount);
        Assert.Equal("Idle", animator.CurrentState.Name);
        Assert.Equal("Blink", animator.GetCurrentStateInfo(1).Name);
        Assert.True(animator.GetCurrentStateInfo(1).IsName("Overlay.Blink"));
        Assert.StartsWith("idle_", sprite.Sprite?.Name);
        Assert.Equal(0.5f, sprite.Color.A, 1);
        // There are only layers 0 and 1; an index beyond them gives an info marked invalid instead
        // of throwing.
        Assert.False(animator.GetCurrentStateInfo(2).IsValid);
    }
}
