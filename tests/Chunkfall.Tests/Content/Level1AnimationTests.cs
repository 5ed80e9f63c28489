/*
 * Drives the game's animation controllers through parameters and Play calls, and checks the
 * resulting states, frames, lengths and sprite values. The constructor sets up a runtime with a
 * scene, the animation system and a library filled from the shared atlas. Each test then spawns
 * one object with a controller, changes parameters and advances time with Run or single steps.
 * Parameter changes are read on the next step, so several made between two steps act as one frame.
 */
using Chunkfall.Content.Anim;
using Chunkfall.Content.Art;
using Chunkfall.Engine.Animation;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering;
using Chunkfall.Engine.Rendering.Raster;

namespace Chunkfall.Tests.Content;

/// <summary>The level's animation controllers as the game's code drives them: parameter changes lead to the
/// states the code expects, and the clips whose lengths the code reads have those lengths.</summary>
public sealed class Level1AnimationTests : IClassFixture<ArtKitFixture>, IDisposable
{
    /// <summary>
    /// All tests advance in fixed steps of a sixtieth of a second, so the frame counts are
    /// repeatable.
    /// </summary>
    private const float Dt = 1f / 60f;
    /// <summary>
    /// The fixture is built once and shared by the tests of this class, while the runtime and the
    /// library are new for each test.
    /// </summary>
    private readonly Atlas _atlas;
    private readonly Runtime _rt = new();
    private readonly AnimationLibrary _lib = new();

    public Level1AnimationTests(ArtKitFixture art)
    {
        _atlas = art.Atlas;
        // The scene comes first because Spawn creates its objects without naming one.
        _rt.CreateScene("anim");
        AnimationSystem.Install(_rt);
        GameAnimations.Register(_lib, _atlas);
    }

    public void Dispose() { }

    /// <summary>
    /// Steps once after assigning the controller, so the test starts with the controller's first
    /// state already entered. An unknown controller name throws with that name.
    /// </summary>
    private (Animator animator, SpriteRenderer sprite) Spawn(string controller)
    {
        var o = new GameObject(controller);
        var sprite = o.AddComponent<SpriteRenderer>();
        var animator = o.AddComponent<Animator>();
        animator.Controller = _lib.FindController(controller) ?? throw new InvalidOperationException(controller);
        _rt.Step(Dt);
        return (animator, sprite);
    }

    private void Run(float seconds)
    {
        // The small margin keeps rounding in the summed time from adding a step: 0.2 s gives 12
        // steps, not 13. A length that is not a whole number of steps is rounded up.
        for (float t = 0; t < seconds - 1e-4f; t += Dt) _rt.Step(Dt);
    }

    [Fact]
    public void Every_controller_is_registered_and_clip_names_do_not_clash()
    {
        foreach (var name in GameAnimations.ControllerNames) Assert.NotNull(_lib.FindController(name));
        // A second library from the same atlas gets equal controllers without name clashes inside one library.
        var other = new AnimationLibrary();
        GameAnimations.Register(other, _atlas);
        // Names are sorted first, so the order of registration does not matter.
        Assert.Equal(_lib.ControllerNames.OrderBy(n => n), other.ControllerNames.OrderBy(n => n));
    }

    /// <summary>
    /// The wall jump, for example, has four steps of 12 frames each. Its third step clears Jumped
    /// and sets WallJump together, so no frame sees the character neither in the air nor on the
    /// wall.
    /// </summary>
    public static TheoryData<string, string, string> CharacterMoves => new()
    {
        // (what the character's controller sets, step by step, each step held 0.2 s; "," joins settings
        // made in the same frame) → state at the end
        { "standing", "", GameAnimations.PlayerIdle },
        { "running", "Speed=4", GameAnimations.PlayerRun },
        { "jumping up", "Speed=4;Jumped=1;JumpedVelocity=6", GameAnimations.PlayerJump },
        { "past the apex", "Jumped=1;JumpedVelocity=6;JumpedVelocity=-2", GameAnimations.PlayerFall },
        { "walked off an edge", "Speed=4;Jumped=1;JumpedVelocity=-0.2", GameAnimations.PlayerFall },
        { "landed and stands", "Jumped=1;JumpedVelocity=-3;Jumped=0;JumpedVelocity=0", GameAnimations.PlayerIdle },
        { "landed running", "Jumped=1;JumpedVelocity=-3;Speed=4;Jumped=0", GameAnimations.PlayerRun },
        { "crouching", "Crouch=1", GameAnimations.PlayerCrouch },
        { "stands up", "Crouch=1;Crouch=0", GameAnimations.PlayerIdle },
        { "on a wall", "Jumped=1;JumpedVelocity=-1;Jumped=0,WallJump=1", GameAnimations.PlayerWallSlide },
        { "wall jump", "Jumped=1;JumpedVelocity=-1;Jumped=0,WallJump=1;WallJump=0,Jumped=1,JumpedVelocity=6", GameAnimations.PlayerJump },
        { "stomp bounce while falling", "Jumped=1;JumpedVelocity=-5;JumpedVelocity=6", GameAnimations.PlayerJump },
        { "boost ends in the fall pose", "Jumped=1;BoostJump=1;BoostJump=0;JumpedVelocity=-1", GameAnimations.PlayerFall },
    };

    [Theory]
    [MemberData(nameof(CharacterMoves))]
    public void The_character_shows_the_pose_of_what_it_does(string what, string steps, string expected)
    {
        var (animator, _) = Spawn(GameAnimations.Player);
        // The standing case has no steps. Dropping empty entries keeps its empty text from being
        // parsed as a setting, and the state reached in Spawn is what gets checked.
        foreach (var step in steps.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            foreach (var setting in step.Split(','))
            {
                var (name, value) = (setting.Split('=')[0], float.Parse(setting.Split('=')[1], System.Globalization.CultureInfo.InvariantCulture));
                // Speed and JumpedVelocity are the float parameters used here; the others are
                // switches, on for any value but 0.
                if (name is GameAnimations.Speed or GameAnimations.JumpedVelocity) animator.SetFloat(name, value);
                else animator.SetBool(name, value != 0);
            }
            Run(0.2f);
        }
        Assert.True(expected == animator.CurrentState.Name, $"{what}: {animator.CurrentState.Name}");
    }

    [Theory]
    // A launch that ends on the ground or a wall: the somersault stops mid-turn, the code plays the fall pose and
    // the character has landed (or clings) in the same frame, so the next pose follows before the fall pose is shown.
    // speed, seconds of spin, ends on a wall (sliding) instead of the ground
    [InlineData(0f, 0.1f, false)]
    [InlineData(0f, 0.3f, false)]
    [InlineData(4f, 0.25f, false)]
    [InlineData(0f, 0.15f, true)]
    public void A_somersault_that_lands_leaves_the_character_upright(float speed, float spinSeconds, bool wall)
    {
        var (animator, sprite) = Spawn(GameAnimations.Player);
        animator.SetBool(GameAnimations.Jumped, true);
        animator.SetBool(GameAnimations.BoostJump, true);
        Run(spinSeconds);
        Assert.Equal(GameAnimations.PlayerBoostJump, animator.CurrentState.Name);
        // Proves that the sprite really is turned at this point; otherwise the upright check at
        // the end would pass for a spin that never began.
        Assert.NotEqual(0f, sprite.Transform.LocalRotation % 360f, 1);
        // Play and the parameter changes all come before the next step, so the controller meets
        // them together.
        animator.Play(GameAnimations.PlayerFall);
        animator.SetBool(GameAnimations.BoostJump, false);
        animator.SetBool(GameAnimations.Jumped, wall);
        animator.SetBool(GameAnimations.WallJump, wall);
        animator.SetFloat(GameAnimations.JumpedVelocity, wall ? -1f : 0f);
        animator.SetFloat(GameAnimations.Speed, speed);
        Run(0.05f);
        Assert.Equal(wall ? GameAnimations.PlayerWallSlide : speed > 0f ? GameAnimations.PlayerRun : GameAnimations.PlayerLand, animator.CurrentState.Name);
        // The remainder lets whole turns count as upright: 720 degrees gives 0.
        Assert.Equal(0f, sprite.Transform.LocalRotation % 360f, 2);
    }

    [Theory]
    [InlineData(1, GameAnimations.PlayerPowerUpShield)]
    [InlineData(2, GameAnimations.PlayerPowerUpRewind)]
    public void A_power_up_pose_cuts_in_plays_its_whole_length_and_leaves_the_sprite_as_it_was(int powerUp, string state)
    {
        var (animator, sprite) = Spawn(GameAnimations.Player);
        animator.SetFloat(GameAnimations.Speed, 4);
        Run(0.2f);
        animator.SetInteger(GameAnimations.PowerUp, powerUp);
        _rt.Step(Dt);
        Assert.Equal(state, animator.CurrentState.Name);
        // The code resets the parameter after 0.1 s and then waits for the clip's length now playing.
        Run(0.1f);
        animator.SetInteger(GameAnimations.PowerUp, 0);
        _rt.Step(Dt);
        Assert.Equal(state, animator.CurrentState.Name);
        Assert.Equal(GameAnimations.PowerUpPoseLength, animator.CurrentState.Length, 3);
        // By the end of this run the pose has had 59 steps (1 + 6 + 1 + 51) and must still show.
        // Six steps later it must be gone, which pins its end to just about one second.
        Run(0.85f);
        Assert.Equal(state, animator.CurrentState.Name);
        Run(0.1f);
        Assert.NotEqual(state, animator.CurrentState.Name);
        // Scale and colour must be back at 1, or the running pose would carry on with leftovers of
        // the power-up pose.
        Assert.Equal(1f, sprite.Transform.LocalScale.X, 3);
        Assert.Equal(1f, sprite.Transform.LocalScale.Y, 3);
        Assert.Equal(1f, sprite.Color.R, 3);
        Assert.Equal(1f, sprite.Color.G, 3);
        Assert.Equal(1f, sprite.Color.B, 3);
    }

    [Fact]
    public void A_robot_walks_charges_fires_and_explodes_from_any_pose()
    {
        var (animator, sprite) = Spawn(GameAnimations.RobotNormal);
        Assert.Equal(GameAnimations.RobotIdle, animator.CurrentState.Name);
        animator.SetBool(GameAnimations.Move, true);
        Run(0.1f);
        Assert.Equal(GameAnimations.RobotWalk, animator.CurrentState.Name);
        animator.SetBool(GameAnimations.Move, false);
        animator.SetBool(GameAnimations.Shoot, true);
        Run(0.1f);
        Assert.Equal(GameAnimations.RobotShoot, animator.CurrentState.Name);
        // The pose holds as long as the code keeps "Shoot" set, even past the clip's end.
        Run(1f);
        Assert.Equal(GameAnimations.RobotShoot, animator.CurrentState.Name);
        animator.SetBool(GameAnimations.Shoot, false);
        // Leaves time to return to idle; the blue channel is then checked to see that no tint from
        // firing remains.
        Run(0.4f);
        Assert.Equal(GameAnimations.RobotIdle, animator.CurrentState.Name);
        Assert.Equal(1f, sprite.Color.B, 3);
        animator.SetBool(GameAnimations.Shoot, true);
        Run(0.1f);
        // Shoot is still set here, so the explosion has to win over the firing pose within a
        // single step.
        animator.SetBool(GameAnimations.Explode, true);
        _rt.Step(Dt);
        Assert.Equal(GameAnimations.RobotExplode, animator.CurrentState.Name);
        Assert.True(animator.CurrentState.Length <= GameAnimations.RobotExplodeLength + 1e-4f);
    }

    /// <summary>
    /// Where a list ends by repeating its first numbers, the clip has to wrap round: the raised
    /// flag shows 0 to 7 and then 0 again. The extra 0.1 s gives that repeated frame time to
    /// appear.
    /// </summary>
    public static TheoryData<string, string, float, string, string> StatesAndTheirFrames => new()
    {
        // (controller, bool parameter set at the start or "", seconds watched, frames of one set that must show
        // one after the other, by number)
        { GameAnimations.RobotNormal, "", 2 * GameAnimations.RobotBreathLength + 0.1f, SpriteNames.RobotIdle, "0 1 2 3 4 0 1 2 3" }, // two breaths, one blink
        { GameAnimations.RobotNormal, GameAnimations.Explode, GameAnimations.RobotExplodeLength, SpriteNames.RobotExplode, "0 1 2" },
        { GameAnimations.CheckpointFlag, GameAnimations.Raise, GameAnimations.FlagRaiseLength + GameAnimations.FlagWaveLength + 0.1f, SpriteNames.CheckpointRaised, "0 1 2 3 4 5 6 7 0" },
        { GameAnimations.FinishFlag, "", 2 * GameAnimations.FlagWaveLength + 0.1f, SpriteNames.FinishFlag, "0 1 2 3 4 5 6 7 0" },
    };

    [Theory]
    [MemberData(nameof(StatesAndTheirFrames))]
    public void Each_animated_state_shows_its_frames_in_order(string controller, string parameter, float seconds, string prefix, string frames)
    {
        var (animator, sprite) = Spawn(controller);
        if (parameter != "") animator.SetBool(parameter, true);
        var seen = new List<string>();
        for (float t = 0; t < seconds; t += Dt)
        {
            _rt.Step(Dt);
            var name = sprite.Sprite!.Name;
            // A frame held over several steps is noted once, so the list records changes of sprite
            // and not steps.
            if (seen.Count == 0 || seen[^1] != name) seen.Add(name);
        }
        var expected = frames.Split(' ').Select(n => prefix + n).ToList();
        // Looks for the expected frames as an unbroken run anywhere in the list, so other sprites
        // may come before or after. With 10 seen and 9 expected there are two places to try. Max
        // keeps the count from going negative, which Range would refuse, when too few were seen.
        bool shown = Enumerable.Range(0, Math.Max(0, seen.Count - expected.Count + 1)).Any(i => seen.Skip(i).Take(expected.Count).SequenceEqual(expected));
        Assert.True(shown, $"{controller}: saw {string.Join(" ", seen)}");
    }

    [Theory]
    [InlineData(GameAnimations.CheckpointFlag)]
    [InlineData(GameAnimations.FinishFlag)]
    public void A_flag_waits_lowered_then_raises_and_waves(string controller)
    {
        var (animator, _) = Spawn(controller);
        Run(1f);
        // With no parameter set, a whole second must pass without the flag rising on its own.
        Assert.Equal(GameAnimations.FlagDown, animator.CurrentState.Name);
        animator.SetBool(GameAnimations.Raise, true);
        _rt.Step(Dt);
        Assert.Equal(GameAnimations.FlagRaise, animator.CurrentState.Name);
        Run(GameAnimations.FlagRaiseLength + 0.05f);
        Assert.Equal(GameAnimations.FlagUp, animator.CurrentState.Name);
        Assert.True(animator.CurrentState.Loop);
    }

    [Fact]
    public void The_trampoline_bounce_restarts_on_every_landing_and_settles()
    {
        var (animator, sprite) = Spawn(GameAnimations.Trampoline);
        animator.Play(GameAnimations.TrampolineBounce);
        Run(0.2f);
        Assert.Equal(GameAnimations.TrampolineBounce, animator.CurrentState.Name);
        // Plays the state that is already running, with a start time of 0. After one step its time
        // must be near 0.017 s; without a restart it would be past 0.2 s.
        animator.Play(GameAnimations.TrampolineBounce, -1, 0f);
        _rt.Step(Dt);
        Assert.True(animator.CurrentState.Time < 0.05f, $"{animator.CurrentState.Time}");
        Run(GameAnimations.TrampolineBounceLength + 0.05f);
        Assert.Equal(GameAnimations.TrampolineIdle, animator.CurrentState.Name);
        Assert.Equal(SpriteNames.TrampolineIdle, sprite.Sprite!.Name);
    }

    [Fact]
    public void A_frozen_heart_is_whole_and_a_released_one_breaks_in_its_time()
    {
        var (animator, sprite) = Spawn(GameAnimations.Heart);
        // At speed 0 the clip stands on its first frame, so half a second later the heart is still
        // whole and opaque.
        animator.Speed = 0f;
        Run(0.5f);
        Assert.Equal(SpriteNames.Heart, sprite.Sprite!.Name);
        Assert.Equal(1f, sprite.Color.A, 3);
        animator.Speed = 1f;
        // Runs for exactly the clip's length, so the sprite must still be one of the breaking
        // frames at the end.
        Run(GameAnimations.HeartBreakLength);
        Assert.StartsWith(SpriteNames.HeartBreak, sprite.Sprite!.Name);
        Assert.Equal(GameAnimations.HeartBreakLength, animator.CurrentState.Length, 3);
    }

    [Theory]
    [InlineData(GameAnimations.Explosion)]
    [InlineData(GameAnimations.ExplosionSmall)]
    public void Explosions_are_over_within_the_time_their_objects_live(string controller)
    {
        var (animator, _) = Spawn(controller);
        // The first state is the explosion itself, so no parameter is set. It must not loop, or it
        // would have no end to measure.
        Assert.InRange(animator.CurrentState.Length, 0.2f, 0.43f + 1e-4f);
        Assert.False(animator.CurrentState.Loop);
    }

    [Fact]
    public void A_missing_sprite_is_named()
    {
        // Copies the atlas with the same pages but without one sprite. Registering must then fail
        // with an error that names the sprite, rather than leave a gap in a clip.
        var partial = new Atlas(_atlas.Pages, _atlas.Sprites.Where(kv => kv.Key != "hero_fall").ToDictionary(kv => kv.Key, kv => kv.Value));
        var e = Assert.Throws<ArgumentException>(() => GameAnimations.Register(new AnimationLibrary(), partial));
        Assert.Contains("hero_fall", e.Message);
    }
}
