/*
 * Plays out the ways the character can die and come back in a PlayerWorld: falling below the view
 * with lives left, without a chunk manager, with the rewind active or on the last life, and being
 * killed again after a second chance. Each test builds one world, lets it run three frames, causes
 * the death and then checks the player, the HUD and the physics body. Game time passes only when
 * the test steps frames, so Until measures every wait as a sum of PlayerWorld.dt.
 */
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Services;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Chunkfall.Tests.Player;

public sealed class RespawnTests : IDisposable
{
    /// <summary>
    /// A field rather than a local, so that Dispose still reaches the world when an assertion
    /// throws halfway through a test.
    /// </summary>
    PlayerWorld? world;
    public void Dispose() => world?.Dispose();

    /// <summary>Steps until the condition holds (at most <paramref name="seconds"/>); the seconds it took.</summary>
    static float Until(PlayerWorld w, Func<bool> condition, float seconds = 5f)
    {
        // The condition is tested before the first step, so one that already holds returns 0. The
        // time grows in whole frames and can end slightly past the limit; the assertion afterwards
        // looks at the condition once more and fails the test if the loop merely ran out of time.
        float t = 0f;
        while (!condition() && t < seconds) { w.Frames(1); t += PlayerWorld.dt; }
        Assert.True(condition(), $"not within {seconds} s");
        return t;
    }

    /// <summary>Puts the character below the bottom edge of the view (camera y 2, size 5: the edge is at −3).</summary>
    static void DropOutOfView(PlayerWorld w)
    {
        // At −3.6 the character is 0.6 below the edge, and the downward speed carries it further
        // away instead of back into view.
        w.player.Transform.Position = new Vector3(3f, -3.6f, 0f);
        w.body.Velocity = new Vector2(0f, -4f);
    }

    /// <summary>
    /// Both rows lose one life, 2 to 1. In chunk 1 the respawn fills the lives up to 2 again, while
    /// in chunk 2 the loss stays.
    /// </summary>
    [Theory]
    // chunk reached | lives after the respawn (the first chunks give the level's lives back)
    [InlineData(2, 1)]
    [InlineData(1, 2)]
    public void Falling_out_with_2_lives_costs_one_and_returns_to_the_checkpoint_after_17_s_facing_right(int chunk, int livesAfter)
    {
        var w = world = new PlayerWorld(lives: 2, withChunks: true);
        w.Frames(3);
        Assert.Equal(1, w.chunks!.currentTemplateIndex);
        // Reaching a checkpoint moves the template index from 1 to 2. It is given the start
        // position, so both rows can expect the same place of return.
        if (chunk == 2) w.chunks.checkPoint(w.startPosition);
        Assert.Equal(chunk, w.chunks.currentTemplateIndex);
        // The character is turned left first, so that a scale of 1 after the respawn proves it was
        // turned back and had not simply kept facing right.
        w.Hold(Keys.Left);
        w.Seconds(0.3f);
        w.Release(Keys.Left);
        Assert.Equal(-1f, w.player.Transform.LocalScale.X);

        DropOutOfView(w);
        w.Frames(1);
        Assert.True(w.player.isRespawningOrRewinding);
        // The life goes in the very frame of the fall; the refill in chunk 1 shows only once the
        // respawn has ended.
        Assert.Equal(1, w.player.lifes);
        Assert.True(w.deathSound.IsPlaying);
        Assert.False(w.player.isUpdatingInput);
        Assert.False(w.box.Enabled);
        // The frame that noticed the fall belongs to the 1.7 s too, so the count starts at one
        // frame, not at 0.
        float t = PlayerWorld.dt;

        t += Until(w, () => !w.player.isRespawningOrRewinding);
        Assert.InRange(t, 1.7f, 1.7f + 3f * PlayerWorld.dt); // each wait ends on the first frame past it
        Assert.Equal(livesAfter, w.player.lifes);
        Assert.True(w.player.isUpdatingInput);
        Assert.True(w.box.Enabled);
        Assert.True(w.sprite.Enabled);
        Assert.Equal(1.5f, w.body.GravityScale);
        Assert.Equal(1f, w.player.Transform.LocalScale.X);
        Assert.False(w.player.hurt);
        Assert.Equal(ColorF.White, w.sprite.Color);
        // Put back 0.1 above the checkpoint (the start); it has only just begun to fall again.
        Assert.Equal(w.startPosition.X, w.position.X, 2);
        Assert.InRange(w.position.Y, w.startPosition.Y - 0.1f, w.startPosition.Y + 0.1f);
        // Half a second lets the short drop onto the checkpoint finish; only then must the jump
        // state be clear.
        w.Seconds(0.5f);
        Assert.False(w.player.jumped);
        Assert.False(w.player.didShowSecondChanseMenu);
    }

    [Fact]
    public void The_fall_out_check_only_runs_in_levels_with_a_chunk_manager()
    {
        var w = world = new PlayerWorld(lives: 2);
        w.Frames(3);
        DropOutOfView(w);
        // One frame is enough to start the respawn in the worlds with chunks, so two frames
        // without any effect show that the check did not run.
        w.Frames(2);
        Assert.False(w.player.isRespawningOrRewinding);
        Assert.Equal(2, w.player.lifes);
    }

    [Fact]
    public void Falling_out_with_the_rewind_active_costs_no_life_and_flies_back_to_the_last_safe_place()
    {
        var w = world = new PlayerWorld(lives: 2, withChunks: true);
        w.Frames(3);
        // Read before the drop, so that the expected landing place cannot depend on anything the
        // flight back changes.
        var safe = w.player.rewindToPosition;
        // Has to be set before the next frame, because that frame's fall-out check chooses between
        // taking a life and rewinding.
        w.player.rewind = true;
        DropOutOfView(w);
        w.Frames(1);
        Assert.True(w.player.isRespawningOrRewinding);
        Assert.Equal(2, w.player.lifes);

        Until(w, () => !w.player.isRespawningOrRewinding, 4f);
        Assert.Equal(2, w.player.lifes);
        // Landed a little up and aside of the safe place; popping out of the portal with a hop.
        Assert.Equal(safe.Y + 0.3f, w.position.Y, 1);
        Assert.True(w.sprite.Enabled);
        Assert.True(w.box.Enabled);
        Assert.True(w.player.hurt);
        Assert.True(w.jumpSound.IsPlaying);
        // The hurt state outlasts the flight back, so it gets its own wait; Until fails if it has
        // not cleared within 2 s.
        Until(w, () => !w.player.hurt, 2f);
    }

    [Fact]
    public void After_a_second_chance_the_next_death_shows_the_results_directly()
    {
        var w = world = new PlayerWorld(lives: 1, withChunks: true);
        w.Frames(3);
        // One point of damage takes the only life at once, but the second-chance window is looked
        // for only after 0.8 s.
        w.player.hurtAndKillAction(1, w.position);
        Assert.Equal(0, w.player.lifes);
        w.Seconds(0.8f);
        Assert.True(w.hud.secondChanceMenu!.ActiveSelf);

        // The advert was watched to its end: the HUD closes the window and gives the second chance.
        w.hud.shouldGivePlayerSecondChance(ShowResult.Finished);
        // Life, control and the hurt state are awaited one after another, as they need not return
        // in the same frame. The second hit below must meet a character that is no longer hurt.
        Until(w, () => w.player.lifes == 1, 1f);
        Until(w, () => w.player.isUpdatingInput && w.sprite.Enabled, 4f);
        Until(w, () => !w.player.hurt, 2f);
        Assert.True(w.box.Enabled);
        Assert.True(w.player.Enabled);

        w.player.hurtAndKillAction(1, w.position);
        Assert.Equal(0, w.player.lifes);
        Assert.False(w.player.Enabled);
        // This outlasts the 0.8 s after which the first death had its window open, so a second
        // offer would have had time to appear.
        w.Seconds(1.2f);
        Assert.True(w.hud.endGameMenu!.ActiveSelf);
        Assert.False(w.hud.secondChanceMenu.ActiveSelf);
    }

    [Fact]
    public void Falling_out_on_the_last_life_offers_the_second_chance_which_flies_the_character_back()
    {
        var w = world = new PlayerWorld(lives: 1, withChunks: true);
        w.Frames(3);
        var safe = w.player.rewindToPosition;
        DropOutOfView(w);
        w.Frames(1);
        Assert.Equal(0, w.player.lifes);
        Assert.False(w.sprite.Enabled);
        w.Seconds(0.8f);
        Assert.True(w.hud.secondChanceMenu!.ActiveSelf);
        Assert.True(w.position.Y < -3f, "the dead character stays where it fell");

        // Called on the player directly, without the HUD's advert result. The life is back before
        // any frame has run, and control follows after the flight.
        w.player.giveSecondChance();
        Assert.Equal(1, w.player.lifes);
        Until(w, () => w.player.isUpdatingInput, 4f);
        Assert.InRange(w.position.Y, safe.Y, safe.Y + 1f);
        Assert.False(w.player.isRespawningOrRewinding);
        // Two more seconds show that the landing place holds: a character set down over a gap
        // would fall out again and lose its life.
        w.Seconds(2f);
        Assert.False(w.player.isRespawningOrRewinding);
        Assert.False(w.player.jumped);
        Assert.Equal(1, w.player.lifes);
    }
}
