/*
 * Runs the climbing-level manager through a level of five sections and checks what it does on a
 * flag, a visibility pass, a respawn, a fall and a rewind. Level builds a new ClimbWorld per case
 * and steps it once; the tests then call the manager's methods directly in place of the character
 * and step frames to let its timed work happen. Because that work is spread over frames, the waits
 * between a call and its asserts are part of what is tested. Results are read from the manager's
 * lists, the sections' active flags and the recorded analytics events.
 */
using Chunkfall.Engine.Core;
using Microsoft.Xna.Framework;

namespace Chunkfall.Tests.Level;

public sealed class ClimbingManagerTests
{
    /// <summary>
    /// The spacing of 10 equals the local height of a flag, so the flag of section k stands at the
    /// base height of section k + 1: flag 0 is at (4, 10).
    /// </summary>
    static readonly float[] tower = { 0f, 10f, 20f, 30f, 40f };

    /// <summary>
    /// Steps one frame before handing the world over, because the tests read state that the manager
    /// sets up only once it has started.
    /// </summary>
    static ClimbWorld Level(bool withBoss = false)
    {
        var w = new ClimbWorld(tower, withBoss);
        w.Frames(1);
        return w;
    }

    /// <summary>
    /// Keeps the order and the duplicates of the reports, so an assert on the list catches a
    /// checkpoint sent twice as well as a missing one.
    /// </summary>
    static List<int> CheckpointsSent(ClimbWorld w)
        => w.analytics.events.Where(e => e.kind == "checkPoints").Select(e => (int)e.data!["checkPointNumber"]!).ToList();

    [Fact]
    public void The_level_starts_in_section_0_with_the_next_two_awake_and_untouched_copies_of_every_section()
    {
        var w = Level();
        var m = w.manager;
        Assert.Equal(0, m.currentTemplateIndex);
        Assert.Same(w.sections[0], m.currentTemplate);
        Assert.Equal(ClimbWorld.start, m.playerCheckPointPos);
        Assert.Equal(new[] { 0 }, CheckpointsSent(w));   // the start reports checkpoint 0 without advancing
        // Sections 0 and 1 were saved active, so the third true is the manager's own work at the
        // start.
        Assert.Equal(new[] { true, true, true, false, false }, w.sections.Select(s => s.ActiveSelf));
        // A copy must stay inactive with no wakes, since a respawn clones its state, and it must
        // keep the section's position, since the rebuilt section is placed there.
        for (int i = 0; i < tower.Length; i++)
        {
            var copy = m.copiesOfTemplates[i]!;
            Assert.False(copy.ActiveSelf);
            Assert.Equal(0, copy.GetComponent<WakeProbe>()!.wakes);
            Assert.Equal(w.sections[i].Transform.Position, copy.Transform.Position);
        }
        // Only what sections held at load is watched: ground, pickup and flag of each.
        Assert.Equal(3 * tower.Length, m.allNodes.Count);
    }

    [Fact]
    public void Each_flag_makes_the_next_section_current_and_wakes_the_one_after_and_the_last_changes_nothing()
    {
        var w = Level();
        var m = w.manager;
        for (int taken = 1; taken <= 3; taken++)
        {
            w.TakeFlag();
            Assert.Equal(taken, m.currentTemplateIndex);
            Assert.Same(w.sections[taken], m.currentTemplate);
            // The respawn point is the position of the flag just taken, in the section below the
            // new current one: after the second flag it is (4, 20).
            Assert.Equal(w.sections[taken - 1].Transform.Position2 + new Vector2(4f, 10f), m.playerCheckPointPos);
            // The flag of section k wakes section k + 2: the one after the new current section.
            for (int i = 0; i < tower.Length; i++) Assert.Equal(i <= taken + 1 || i == 2, w.sections[i].ActiveSelf);
        }
        // The fourth flag still advances to section 4, though there is no section left above it to
        // wake.
        w.TakeFlag();
        Assert.Equal(4, m.currentTemplateIndex);
        var before = m.playerCheckPointPos;
        m.checkPoint(new Vector2(9f, 99f));   // the last section's flag (the finish): nothing happens
        Assert.Equal(4, m.currentTemplateIndex);
        Assert.Equal(before, m.playerCheckPointPos);
        // A flag reports the index of the section being left, so four flags add 0, 1, 2, 3 after
        // the start's own 0; the finish adds no report.
        Assert.Equal(new[] { 0, 0, 1, 2, 3 }, CheckpointsSent(w));
    }

    [Fact]
    public void Objects_more_than_25_away_are_hidden_at_the_next_pass_and_destroyed_ones_leave_the_list()
    {
        var w = Level();
        var m = w.manager;
        w.Frames(4);   // one pass (every 0.2 s)
        // The character at (-6, 1): section 0 and 1 are near; section 2's pickup (2, 25) is 25.3 away.
        Assert.True(w.Child(0, "Pickup")!.ActiveSelf);
        Assert.True(w.Child(1, "Flag")!.ActiveSelf);
        Assert.False(w.Child(2, "Pickup")!.ActiveSelf);
        Assert.True(w.Child(2, "Ground")!.ActiveSelf);        // (0, 20): 20.9 away
        // ActiveSelf is the object's own switch, so this shows that the pass hides objects inside
        // a section that is itself still inactive.
        Assert.False(w.Child(4, "Ground")!.ActiveSelf);

        // From (0, 38) the ground of section 4 is 2 away and the pickup of section 2 about 13,
        // while the pickup of section 0 at (2, 5) is about 33 away.
        w.player.Transform.Position = new Vector3(0f, 38f, 0f);
        w.Frames(2);
        Assert.False(w.Child(4, "Ground")!.ActiveSelf);     // not before the next pass
        w.Frames(2);
        Assert.True(w.Child(4, "Ground")!.ActiveSelf);
        Assert.True(w.Child(2, "Pickup")!.ActiveSelf);
        Assert.False(w.Child(0, "Pickup")!.ActiveSelf);

        int watched = m.allNodes.Count;
        GameObject.Destroy(w.Child(3, "Pickup"));
        w.Frames(4);
        Assert.Equal(watched - 1, m.allNodes.Count);
    }

    /// <summary>
    /// A respawn in section 0 refills the lives to startLifes, while one in a later section leaves
    /// the single life as it was.
    /// </summary>
    [Theory]
    // flags taken | lives after a respawn with 1 of 3 left
    [InlineData(0, 3)]
    [InlineData(2, 1)]
    public void A_respawn_rebuilds_only_the_current_section_from_its_pristine_copy(int flags, int livesAfter)
    {
        var w = Level();
        var m = w.manager;
        for (int i = 0; i < flags; i++) w.TakeFlag();
        w.hud.startLifes = 3;
        w.character.lifes = 1;
        // Held before the respawn, because afterwards Section(flags) returns the replacement and
        // the old object could no longer be checked.
        var old = w.Section(flags);
        var below = flags > 0 ? w.Section(flags - 1) : null;
        GameObject.Destroy(w.Child(flags, "Pickup"));        // collected in the current section
        if (below != null) GameObject.Destroy(below.Transform.Find("Pickup")!.GameObject);
        var spawned = new GameObject("Bullet", w.freeNodes.Transform);
        var checkPoint = m.playerCheckPointPos;
        w.player.Transform.Position = new Vector3(3f, -40f, 0f);
        w.Frames(1);

        m.respawn();
        w.Seconds(1f);
        // The respawn has two stages: after 1 s the character waits 0.1 above the checkpoint with
        // the camera following nothing, and shortly after that the section is swapped and the
        // camera follows again.
        Assert.Equal(checkPoint + new Vector2(0f, 0.1f), w.player.Transform.Position2);
        Assert.Null(w.gameplayCamera.Follow);
        w.Seconds(0.125f);

        Assert.True(old.IsDestroyed);
        var fresh = m.currentTemplate!;
        Assert.Same(fresh, m.allTemplates[flags]);
        Assert.True(fresh.ActiveInHierarchy);
        Assert.Same(m.Transform, fresh.Transform.Parent);
        Assert.Equal(m.copiesOfTemplates[flags]!.Transform.Position, fresh.Transform.Position);
        // One wake shows that the clone came from a copy that had never run and was switched on a
        // single time.
        Assert.Equal(1, fresh.GetComponent<WakeProbe>()!.wakes);
        Assert.NotNull(fresh.Transform.Find("Pickup"));      // back, from the pristine copy
        // The watched list is filled at load, so objects of a rebuilt section are not in it and
        // the visibility passes do not hide them.
        Assert.DoesNotContain(fresh.Transform.Find("Pickup")!.GameObject, m.allNodes);
        if (below != null)
        {
            Assert.Same(below, w.Section(flags - 1));          // the section below is kept as it is
            Assert.Null(below.Transform.Find("Pickup"));
        }
        Assert.Equal(checkPoint, w.player.Transform.Position2);
        Assert.Same(w.player.Transform, w.gameplayCamera.Follow);
        Assert.True(spawned.IsDestroyed);
        Assert.Equal(livesAfter, w.character.lifes);
    }

    [Fact]
    public void A_fall_freezes_the_confinement_at_the_view_bottom_and_a_landing_puts_it_back_at_the_base()
    {
        var w = Level();
        var m = w.manager;
        w.player.Transform.Position = new Vector3(0f, 30f, 0f);
        w.Frames(2);
        float camY = w.camera.Transform.Position.Y;
        Assert.Equal(30f, camY, 2);

        m.setResetConfine(false);
        // The camera's orthographic size is 5, so the view bottom is camY - 5. With the area's
        // lower edge there, at about 25, the camera cannot follow below about 30.
        Assert.Equal(new Vector2(0f, camY - 5f), w.confine.Transform.Position2);
        // The character drops on: the camera stays above, so it falls out of the view.
        w.player.Transform.Position = new Vector3(0f, 15f, 0f);
        w.Frames(3);
        Assert.True(w.camera.Transform.Position.Y >= camY - 0.01f);

        m.setResetConfine(true);
        Assert.Equal(Vector2.Zero, w.confine.Transform.Position2);
        w.Frames(3);
        Assert.Equal(15f, w.camera.Transform.Position.Y, 2);
    }

    [Fact]
    public void A_rewind_moves_the_confinement_down_to_a_view_below_the_rewind_point_in_its_time()
    {
        var w = Level();
        var m = w.manager;
        w.player.Transform.Position = new Vector3(0f, 30f, 0f);
        w.Frames(2);
        m.setResetConfine(false);
        Assert.Equal(25f, w.confine.Transform.Position.Y, 2);

        // The target is one half view below the rewind point: 12 - 5 = 7. From 25 that is 18 units
        // in 1 s, so about 16 at halfway.
        m.moveConfine(12f, 1f);      // the flight back to y = 12 takes 1 s
        w.Seconds(0.5f);
        Assert.InRange(w.confine.Transform.Position.Y, 14.5f, 17f);   // linear: halfway, give or take a frame
        w.Seconds(0.5f);
        Assert.Equal(7f, w.confine.Transform.Position.Y, 2);
        // The landing at the end of the flight puts it back at the base; a late step of the move does not undo it.
        m.moveConfine(12f, 1f);
        // Called while the move has its whole second to run; the wait that follows gives any
        // leftover step time to pull the area away from 0.
        m.setResetConfine(true);
        w.Seconds(1f);
        Assert.Equal(0f, w.confine.Transform.Position.Y, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_a_boss_a_respawn_in_the_fight_resets_the_boss_and_keeps_the_sections(bool fightStarted)
    {
        // With a boss in the level the section is kept in both cases. The fight only decides
        // whether the boss is reset and whether the character returns to the boss's saved position
        // or to the checkpoint.
        var w = Level(withBoss: true);
        var m = w.manager;
        w.TakeFlag();
        var boss = w.boss!;
        boss.started = fightStarted;
        boss.savedPosition = new Vector2(5f, 12f);
        var section = w.Section(1);
        var checkPoint = m.playerCheckPointPos;

        m.respawn();
        w.Seconds(1.125f);
        Assert.Equal(fightStarted ? 1 : 0, boss.resets);
        Assert.Equal(fightStarted ? boss.savedPosition : checkPoint, w.player.Transform.Position2);
        Assert.Same(section, w.Section(1));
        Assert.False(section.IsDestroyed);
    }
}
