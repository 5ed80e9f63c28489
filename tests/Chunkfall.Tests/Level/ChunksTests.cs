/*
 * Exercises a level's chunk manager: progress from flag to flag, clocks that drop chunks, hiding
 * of the chunks below, respawns and climbing sections. Level builds a ChunkWorld from the shared
 * heights and steps one frame, so start-up is over before a test acts; per-chunk settings go in
 * through the beforeWake callback. A test then reports events in playing order: a flag makes the
 * next chunk current, and the first landing on it starts its clock and drops the chunk below.
 * Frames and Seconds let the timed work run between those events. Chunk numbers are indexes into
 * levelYs, and play begins in number 1.
 */
using Chunkfall.Contents;
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.CameraRig;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Physics;
using Chunkfall.Level;
using Microsoft.Xna.Framework;

namespace Chunkfall.Tests.Level;

public class ChunksTests
{
    // Level 1's layout: a start area, four chunks with flags at their tops, the finish.
    static readonly float[] levelYs = { 0f, 4f, 13f, 25f, 37f, 48f };

    /// <summary>
    /// Clocks and climbing sections belong in beforeWake, not after the return, because the manager
    /// copies the chunks before they wake. Settings made there reach the copies too, which is how
    /// the respawn test gets back a chunk that still has its clock.
    /// </summary>
    static ChunkWorld Level(int level = 1, bool withTransition = false, bool showAllAtStart = false, Action<ChunkWorld>? beforeWake = null)
    {
        var world = new ChunkWorld(levelYs, level, withTransition, showAllAtStart, beforeWake);
        world.Frames(1);
        return world;
    }

    // -------------------------------------------------------------- start and checkpoints

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_level_starts_in_chunk_1_with_untouched_copies_of_every_chunk(bool showAllAtStart)
    {
        var world = Level(showAllAtStart: showAllAtStart);
        var m = world.manager;

        Assert.Equal(1, m.currentTemplateIndex);
        Assert.Same(world.chunks[1], m.currentTemplate);
        Assert.Equal(world.chunks, m.allTemplates);
        Assert.Equal(ChunkWorld.start, m.playerCheckPointPos);
        // The number reported runs one behind the chunk index: chunk 1 is current, yet the one
        // checkpoint sent so far is 0.
        Assert.Equal(1, world.CheckpointsSent(out var sent));
        Assert.Equal(new[] { 0 }, sent);
        for (int i = 0; i < levelYs.Length; i++)
            Assert.Equal(i <= 1 || showAllAtStart, world.chunks[i].ActiveSelf);

        Assert.Equal(levelYs.Length, m.copiesOfTemplates.Length);
        for (int i = 0; i < levelYs.Length; i++)
        {
            var copy = m.copiesOfTemplates[i]!;
            Assert.NotSame(world.chunks[i], copy);
            Assert.False(copy.ActiveSelf);
            Assert.Equal($"Chunk{i}", copy.Name);
            // Copies stand at their chunk's x and y but at depth 0.5. The respawn test finds a
            // rebuilt chunk at depth 0, so depth is not taken over from the copy.
            Assert.Equal(new Vector3(0f, levelYs[i], 0.5f), copy.Transform.Position);
            var probe = copy.GetComponent<WakeProbe>()!;
            Assert.False(probe.woke); // copied before anything in the level woke
            Assert.Equal(0, probe.wakes); // and never woken itself
        }
    }

    [Fact]
    public void Each_flag_takes_the_level_one_chunk_up_and_the_last_one_changes_nothing()
    {
        var world = Level();
        var m = world.manager;
        for (int next = 2; next < levelYs.Length; next++)
        {
            // Read before the flag is taken, because afterwards currentTemplate is already the
            // next chunk and its flag is a different one.
            var flagAt = m.currentTemplate!.GetComponent<TemplateController>()!.flag!.Transform.Position2;
            world.TakeFlag();
            Assert.Equal(next, m.currentTemplateIndex);
            Assert.Equal(flagAt, m.playerCheckPointPos);
            Assert.True(world.chunks[next].ActiveSelf);
            world.Frames(1);
        }
        // Four flags lead from chunk 1 to chunk 5. With the report sent at the start that makes
        // five, numbered 0 to 4.
        Assert.Equal(levelYs.Length - 1, world.CheckpointsSent(out var sent));
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, sent);

        // In the last chunk there is no next one to move to, so a further checkpoint must leave
        // the index, the recorded position and the number of reports as they were.
        var recorded = m.playerCheckPointPos;
        m.checkPoint(new Vector2(0f, 50f));
        Assert.Equal(levelYs.Length - 1, m.currentTemplateIndex);
        Assert.Equal(recorded, m.playerCheckPointPos);
        Assert.Equal(levelYs.Length - 1, world.CheckpointsSent(out _));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_second_checkpoint_switches_to_the_top_camera_and_area_when_the_level_has_the_transition(bool withTransition)
    {
        var world = Level(withTransition: withTransition);
        var m = world.manager;
        var brain = CameraBrain.Of(world.rt);
        Assert.Same(world.gameplayCamera, brain.ActiveVirtualCamera);
        Assert.Same(world.confine.Transform, m.confineArea);

        world.TakeFlag(); // index 2
        // The camera brain picks its active camera while a frame runs, so one is stepped before
        // asking which camera won.
        world.Frames(1);
        if (withTransition)
        {
            Assert.Equal(20, world.topCamera!.Priority);
            Assert.Same(world.topCamera, brain.ActiveVirtualCamera);
            Assert.Same(world.confineTop!.Transform, m.confineArea);
            // The confinement's checkpoint position must follow the switch as well, since a
            // respawn puts the area back at that position.
            Assert.Equal(world.confineTop.Transform.Position2, m.confineCheckPointPos);
        }
        else
        {
            Assert.Same(world.gameplayCamera, brain.ActiveVirtualCamera);
            Assert.Same(world.confine.Transform, m.confineArea);
        }
    }

    // -------------------------------------------------------------- first landing and clocks

    [Fact]
    public void Only_a_direct_child_of_the_current_chunk_starts_its_clock_and_drops_the_previous_chunk()
    {
        var world = Level(beforeWake: w =>
        {
            var c = w.chunks[2].GetComponent<TemplateController>()!;
            c.timeStamp = true;
            c.timeBeforeFall = 12f;
        });
        var m = world.manager;
        world.TakeFlag(); // chunk 2, which has a clock
        Assert.True(m.isChekingForFirstContact);
        // The height is noted while the mover still runs. Once stopped it should sink by exactly
        // the chunk's own 10, which the last height check on it relies on.
        var previousMover = world.Chunk(1).Transform.Find("Mover")!;
        float moverY = previousMover.Position.Y;

        // Three reports that must not count as a landing. Two frames later the clock is still off,
        // the manager still waits for contact and chunk 1 has not left y = 4.
        m.detectFirstPlatform(world.Platform(1)); // a platform of the chunk left behind
        m.detectFirstPlatform(world.Platform(2).Transform.GetChild(0).GameObject); // not a direct child
        m.detectFirstPlatform(null);
        world.Frames(2);
        Assert.False(m.isUpdatingTimeStamp);
        Assert.True(m.isChekingForFirstContact);
        Assert.False(world.clock.shouldUpdate);
        Assert.Equal(4f, world.Chunk(1).Transform.Position.Y);

        // The landing takes effect inside the call, without a frame: the clock gets the chunk's 12
        // s, the mover below is switched off, and the height 4 is recorded before the drop changes
        // it.
        m.detectFirstPlatform(world.Platform(2));
        Assert.True(m.isUpdatingTimeStamp);
        Assert.False(m.isChekingForFirstContact);
        Assert.Equal(12f, world.clock.timeToEnd);
        Assert.True(world.clock.shouldUpdate);
        Assert.Equal(new Vector2(0f, 4f), m.templateBeforeCurrentPos);
        Assert.False(previousMover.GameObject.GetComponent<MovingNode>()!.Enabled);

        world.Seconds(0.75f);
        float halfway = world.Chunk(1).Transform.Position.Y;
        Assert.InRange(halfway, -6f + 0.1f, 4f - 0.1f);
        // The drop goes from 4 to -6, so -1 is the middle of the way. Being above it after 0.75 s
        // of 1.5 s shows a slow start.
        Assert.True(halfway > -1f, "eases in: less than half the way at half the time");
        // Brings the total to 1.625 s, just past the end of the drop.
        world.Seconds(0.875f);
        Assert.Equal(-6f, world.Chunk(1).Transform.Position.Y, 4);
        Assert.Equal(moverY - 10f, previousMover.Position.Y, 4); // the stopped mover went down with its chunk

        m.detectFirstPlatform(world.Ground(2)); // a second landing changes nothing
        Assert.Equal(-6f, world.Chunk(1).Transform.Position.Y, 4);
    }

    [Fact]
    public void A_chunk_without_a_clock_never_starts_one_and_keeps_the_chunk_below()
    {
        var world = Level();
        var m = world.manager;
        world.TakeFlag();
        // Taking the flag of a chunk without a clock does not arm the first-contact check, so the
        // landing reported next finds nothing to start.
        Assert.False(m.isChekingForFirstContact);
        m.detectFirstPlatform(world.Platform(2));
        // Longer than the 1.5 s a drop takes, so a drop started by mistake would be seen.
        world.Seconds(2f);
        Assert.False(m.isUpdatingTimeStamp);
        Assert.False(world.clock.shouldUpdate);
        Assert.Equal(4f, world.Chunk(1).Transform.Position.Y);
    }

    [Fact]
    public void When_the_clock_runs_out_the_chunk_drops_20_and_its_flag_can_no_longer_be_taken()
    {
        var world = Level(beforeWake: w =>
        {
            var c = w.chunks[2].GetComponent<TemplateController>()!;
            c.timeStamp = true;
            c.timeBeforeFall = 1f;
        });
        var m = world.manager;
        world.TakeFlag();
        m.detectFirstPlatform(world.Ground(2));
        // Fifteen frames, one short of the 1 s on the clock: nothing may have moved or been
        // switched off yet.
        world.Seconds(0.9375f);
        Assert.Equal(13f, world.Chunk(2).Transform.Position.Y);
        Assert.True(world.Controller(2).Enabled);

        world.Seconds(0.25f); // the clock reads 0: the chunk starts to drop
        Assert.False(m.isUpdatingTimeStamp);
        // The controller, the flag's collider and the mover all go off as the drop begins, so the
        // flag cannot be taken while the chunk sinks.
        Assert.False(world.Controller(2).Enabled);
        Assert.False(world.Controller(2).flag!.GetComponent<Collider2D>()!.Enabled);
        Assert.False(world.Chunk(2).Transform.Find("Mover")!.GameObject.GetComponent<MovingNode>()!.Enabled);
        world.Seconds(2f);
        // 13 - 20 = -7. The wait of 2 s leaves time for the whole drop.
        Assert.Equal(-7f, world.Chunk(2).Transform.Position.Y, 4);
    }

    [Fact]
    public void A_stopped_clock_drops_nothing()
    {
        var world = Level(beforeWake: w =>
        {
            var c = w.chunks[2].GetComponent<TemplateController>()!;
            c.timeStamp = true;
            c.timeBeforeFall = 1f;
        });
        world.TakeFlag();
        world.manager.detectFirstPlatform(world.Ground(2));
        // Half of the 1 s has run when the clock is stopped. The 3 s that follow would cover both
        // the rest of it and the drop.
        world.Seconds(0.5f);
        world.manager.stopFallCurrentTemplate(); // damage or the finish flag
        world.Seconds(3f);
        Assert.Equal(13f, world.Chunk(2).Transform.Position.Y);
        Assert.True(world.Controller(2).flag!.GetComponent<Collider2D>()!.Enabled);
    }

    [Theory]
    [InlineData(4, true)]
    [InlineData(5, false)]
    [InlineData(3, false)]
    public void The_wall_jump_tutorial_shows_once_per_run_on_the_first_clocked_chunk_of_level_4(int level, bool shown)
    {
        // This flag is static and outlives a ChunkWorld, so it is cleared here and again at the
        // end; otherwise the result would depend on which case or test ran before.
        SceneManager1.wallJumpTutShown = false;
        static void clocks(ChunkWorld w)
        {
            // Chunks 2 and 3 both get a clock, so the second landing would qualify as well and
            // only the once-per-run rule keeps the tutorial away.
            foreach (var i in new[] { 2, 3 })
            {
                var c = w.chunks[i].GetComponent<TemplateController>()!;
                c.timeStamp = true;
                c.timeBeforeFall = 30f;
            }
        }
        var world = Level(level, beforeWake: clocks);
        world.TakeFlag();
        world.manager.detectFirstPlatform(world.Ground(2));
        Assert.Equal(shown, world.tutorial.ActiveSelf);
        Assert.Equal(shown, SceneManager1.wallJumpTutShown);

        // Hidden by hand, so that a second showing would turn it on again and be noticed.
        world.tutorial.SetActive(false);
        world.TakeFlag();
        world.manager.detectFirstPlatform(world.Ground(3));
        Assert.False(world.tutorial.ActiveSelf);

        // The same level played again in this run shows nothing.
        var again = Level(level, beforeWake: clocks);
        // A new world has its own tutorial object, so on level 4 only the static flag can keep it
        // hidden. On the other levels the level number does.
        again.TakeFlag();
        again.manager.detectFirstPlatform(again.Ground(2));
        Assert.False(again.tutorial.ActiveSelf);
        SceneManager1.wallJumpTutShown = false;
    }

    // -------------------------------------------------------------- visibility

    [Fact]
    public void The_chunks_below_hide_and_show_at_the_passes_every_0_2_s()
    {
        var world = Level();
        var m = world.manager;
        world.TakeFlag(); // chunk 2 at y = 13
        world.Frames(1);

        // The timer counts down. Three frames leave 0.2 - 0.1875 = 0.0125, and the fourth takes it
        // below zero and runs the pass.
        m.checkSceneTime = 0.2f; // a pass just ran
        world.player.Transform.Position = new Vector3(0f, 20.5f, 0f); // 7.5 above the chunk
        world.Frames(3); // 0.1875 s: no pass yet
        Assert.True(world.Chunk(0).ActiveSelf && world.Chunk(1).ActiveSelf);
        world.Frames(1);
        Assert.False(world.Chunk(0).ActiveSelf);
        Assert.False(world.Chunk(1).ActiveSelf);
        Assert.True(world.Chunk(2).ActiveSelf);

        world.player.Transform.Position = new Vector3(0f, 20f, 0f); // exactly 7 above: shown
        // Again three frames without a pass, so the timer restarts at the full 0.2. If it carried
        // over the 0.05 of overshoot, 0.15 would be used up within these three frames.
        world.Frames(3);
        Assert.False(world.Chunk(1).ActiveSelf);
        world.Frames(1);
        Assert.True(world.Chunk(0).ActiveSelf && world.Chunk(1).ActiveSelf);
        Assert.False(world.Chunk(3).ActiveSelf); // chunks above the current one are not touched
    }

    // -------------------------------------------------------------- respawn

    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 1)]
    [InlineData(4, 1)]
    public void Respawning_in_chunk_0_or_1_restores_the_lives_and_later_does_not(int chunk, int livesAfter)
    {
        // Play starts in chunk 1, so the first case takes no flag at all.
        var world = Level();
        while (world.manager.currentTemplateIndex < chunk) world.TakeFlag();
        // Starting lives of 3 against 1 left keep the outcomes apart: 3 means the lives were
        // restored, 1 that they were kept.
        world.hud.startLifes = 3;
        world.character.lifes = 1;
        world.manager.respawn();
        world.Seconds(1.25f);
        Assert.Equal(livesAfter, world.character.lifes);
    }

    [Fact]
    public void A_respawn_rebuilds_the_current_chunk_from_its_pristine_copy_and_puts_the_one_below_back()
    {
        var world = Level(beforeWake: w =>
        {
            var c = w.chunks[2].GetComponent<TemplateController>()!;
            c.timeStamp = true;
            c.timeBeforeFall = 0.5f;
        });
        var m = world.manager;
        world.TakeFlag();
        var flagPos = m.playerCheckPointPos;
        m.detectFirstPlatform(world.Ground(2));
        world.Seconds(3f); // both chunks have fallen: 1 by 10, 2 by 20
        // Held in locals because the respawn puts a different object in the manager's list, and
        // the old chunk and flag are needed for comparison.
        var old = world.Chunk(2);
        var oldFlag = world.Controller(2).flag!;
        Assert.Equal(-7f, old.Transform.Position.Y, 3);
        Assert.Equal(-6f, world.Chunk(1).Transform.Position.Y, 3);
        // Things spawned during play hang under the free-nodes parent, outside any chunk, so
        // rebuilding the chunk alone would not remove this one.
        var spawned = new GameObject("Bullet", world.freeNodes.Transform);
        // Far below everything, so the character's final position can only come from the respawn.
        world.player.Transform.Position = new Vector3(0f, -30f, 0f);

        m.respawn();
        world.Seconds(1.125f);

        Assert.True(old.IsDestroyed);
        var fresh = m.currentTemplate!;
        Assert.Same(fresh, m.allTemplates[2]);
        // The new chunk is made from the stored copy and is not the copy itself. The copy stays
        // unwoken, as the wake counts show, and can serve the next respawn.
        Assert.NotSame(m.copiesOfTemplates[2], fresh);
        Assert.True(fresh.ActiveInHierarchy);
        Assert.Same(m.Transform, fresh.Transform.Parent);
        Assert.Equal(new Vector3(0f, 13f, 0f), fresh.Transform.Position); // the dropped chunk's depth (0) is kept
        Assert.Equal(1, fresh.GetComponent<WakeProbe>()!.wakes);
        Assert.Equal(0, m.copiesOfTemplates[2]!.GetComponent<WakeProbe>()!.wakes);

        // References inside the chunk point into the new chunk.
        var controller = fresh.GetComponent<TemplateController>()!;
        Assert.True(controller.Enabled);
        Assert.NotNull(controller.flag);
        // A reference copied without being redirected would still point at the flag of the
        // destroyed chunk or of the stored copy. The parent check rules out both.
        Assert.Same(fresh.Transform, controller.flag!.Transform.Parent);
        Assert.NotSame(oldFlag, controller.flag);
        Assert.True(controller.flag.GetComponent<Collider2D>()!.Enabled);

        // Undoes what the landing did to the chunk below: it is back at 4 from -6 and its mover
        // runs again.
        Assert.Equal(new Vector2(0f, 4f), world.Chunk(1).Transform.Position2);
        Assert.True(world.Chunk(1).Transform.Find("Mover")!.GameObject.GetComponent<MovingNode>()!.Enabled);
        // The character is set 0.1 above the recorded checkpoint, not exactly on it.
        Assert.Equal(flagPos + new Vector2(0f, 0.1f), world.player.Transform.Position2);
        Assert.True(spawned.IsDestroyed);
        Assert.True(m.isChekingForFirstContact); // the clock restarts on the next first landing
        Assert.False(m.isUpdatingTimeStamp);

        // And it works again: the fresh chunk's platform starts the fresh chunk's clock.
        m.detectFirstPlatform(fresh.Transform.Find("Ground")!.GameObject);
        Assert.True(m.isUpdatingTimeStamp);
    }

    [Fact]
    public void A_respawn_keeps_the_chunk_below_in_place_when_it_never_fell()
    {
        var world = Level();
        world.TakeFlag();
        world.TakeFlag(); // chunk 3; chunks without clocks never drop the one below
        world.manager.respawn();
        world.Seconds(1.25f);
        // No landing was reported, so no drop ran and there is nothing to undo. The chunks below
        // must keep their own heights of 13 and 4.
        Assert.Equal(new Vector2(0f, 13f), world.Chunk(2).Transform.Position2);
        Assert.Equal(new Vector2(0f, 4f), world.Chunk(1).Transform.Position2);
    }

    [Fact]
    public void A_respawn_cuts_the_camera_to_the_character_and_holds_the_confinement_at_the_checkpoint()
    {
        var world = Level();
        var m = world.manager;
        var area = world.confine.GetComponent<CamConfine1>()!;
        world.TakeFlag();
        var confineAtCheckpoint = m.confineCheckPointPos;
        // Well above the checkpoint, so the camera climbs and takes the confinement up with it.
        // Without that climb the later check for its return would prove nothing.
        world.player.Transform.Position = new Vector3(3f, 40f, 0f);
        world.Frames(4);
        Assert.True(world.confine.Transform.Position.Y > confineAtCheckpoint.Y); // rose with the camera

        m.respawn();
        // Stops inside the respawn: the camera is already in place but follows nobody. Following
        // resumes within the next 0.125 s.
        world.Seconds(1f);
        // Cut to the character inside the area put back where it was at the checkpoint (the view is
        // 17.8 wide in an area 20 wide, so x is kept within ±1.1).
        var vcam = world.gameplayCamera;
        Assert.Null(vcam.Follow);
        Assert.False(area.updatePos);
        Assert.Equal(confineAtCheckpoint, world.confine.Transform.Position2);
        var back = m.playerCheckPointPos + new Vector2(0f, 0.1f);
        Assert.Equal(back.Y, vcam.Transform.Position.Y, 4);
        Assert.Equal(MathEx.Clamp(back.X, -1.1111f, 1.1111f), vcam.Transform.Position.X, 3);
        // The real camera must match the virtual one already, which shows a cut; a blend would
        // still be on its way.
        Assert.Equal(back.Y, world.camera.Transform.Position.Y, 4);
        world.Seconds(0.125f);
        Assert.Same(world.player.Transform, vcam.Follow);
        Assert.False(area.updatePos);
        Assert.Equal(confineAtCheckpoint, world.confine.Transform.Position2);

        // Following again does not release the confinement. It stays held until this call, which
        // the test makes in the character's place.
        m.resetConfine(); // the character, 1.3 s later
        Assert.True(area.updatePos);
        Assert.Equal(area.startMinYposition, area.minYposition);
    }

    // -------------------------------------------------------------- climbing sections

    [Fact]
    public void A_climbing_section_raises_its_first_row_and_moves_the_chunks_above_to_its_top()
    {
        // The section reports a top of 30; the chunks above are expected to be placed by that
        // height, not by their own layout.
        var world = Level(beforeWake: w => w.chunks[2].AddComponent<FakeClimbingSection>().top = 30f);
        var m = world.manager;
        world.TakeFlag();
        var section = world.Chunk(2).GetComponent<FakeClimbingSection>()!;
        // The chunk has no clock, yet taking the flag arms the first-contact check because of the
        // section. The first row comes a little later, not inside the flag call.
        Assert.True(m.isRedTarget());
        Assert.True(m.isChekingForFirstContact);
        Assert.Equal(0, section.rowsSpawned);
        world.Seconds(0.125f);
        Assert.Equal(1, section.rowsSpawned);

        m.detectFirstPlatform(world.Ground(2));
        // Landing starts the section's own updating in place of the chunk clock.
        Assert.True(section.isUpdating);
        Assert.False(m.isUpdatingTimeStamp);
        for (int i = 3; i < levelYs.Length; i++)
        {
            // The next chunk goes to 31.5, which is 1.5 above the section's top, and the rest keep
            // their spacing. The shift is 25 - 31.5 = -6.5, so 25, 37 and 48 become 31.5, 43.5 and
            // 54.5. The copies move too, or a respawn there would rebuild a chunk at its old
            // height.
            float y = levelYs[i] - (levelYs[3] - 31.5f);
            Assert.Equal(y, world.Chunk(i).Transform.Position.Y, 4);
            Assert.Equal(y, m.copiesOfTemplates[i]!.Transform.Position.Y, 4);
        }

        // Running out of lives stops the section in the next frame, with no call to the manager.
        world.character.lifes = 0;
        world.Frames(1);
        Assert.False(section.isUpdating);
    }
}
