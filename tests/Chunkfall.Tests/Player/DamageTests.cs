/*
 * Checks what a hit does to the character: lives lost, the invulnerable spell with its hurt
 * picture and blinking, death with its menus and flying pieces, and the bounce off an enemy. Each
 * test builds a headless PlayerWorld, runs a few frames so the character wakes and settles, then
 * causes a hit. Hits come either from a trigger box placed over the character, which goes through
 * physics, or from a direct call to hurtAndKillAction, which takes effect within the call. Time
 * moves only through Frames and Seconds, so the waits are chosen to end clearly before or after a
 * change of state.
 */
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Physics;
using Microsoft.Xna.Framework;

namespace Chunkfall.Tests.Player;

public sealed class DamageTests : IDisposable
{
    /// <summary>
    /// Every test stores its world here so that Dispose can delete the world's temporary folder
    /// even when an assertion throws. It stays null if building the world fails.
    /// </summary>
    PlayerWorld? world;
    public void Dispose() => world?.Dispose();

    [Theory]
    [InlineData(Layers.HarmTouch, Layers.HarmTouch)]
    [InlineData(Layers.HarmTouch, Layers.HarmEntry)]
    [InlineData(Layers.HarmEntry, Layers.HarmEntry)]
    public void Two_hazards_touched_in_the_same_frame_cost_one_life(int first, int second)
    {
        var w = world = new PlayerWorld(lives: 3);
        w.Frames(3);
        // The character's box spans about 0.01 to 0.86 in height and both hazards span 0.15 to
        // 0.65, so the two overlap it from the same frame on. Two separate hits would leave 1 life
        // instead of 2.
        PlayerWorld.Box("Spikes A", new Vector2(0f, 0.4f), new Vector2(0.5f, 0.5f), first, trigger: true);
        PlayerWorld.Box("Spikes B", new Vector2(0.1f, 0.4f), new Vector2(0.5f, 0.5f), second, trigger: true);
        // Three frames are about 0.05 s, enough for two physics steps yet well within the 0.4 s of
        // the hurt picture, so the hurt texture still shows and the animator is still off.
        w.Frames(3);
        Assert.Equal(2, w.player.lifes);
        Assert.True(w.player.hurt);
        Assert.True(w.hurtSound.IsPlaying);
        Assert.Same(w.player.hurtTexture, w.sprite.Sprite);
        Assert.False(w.animator.Enabled);
    }

    [Fact]
    public void Staying_in_a_touch_hazard_costs_a_life_again_once_the_blinking_ends()
    {
        var w = world = new PlayerWorld(lives: 3);
        w.Frames(3);
        // The laser is 2 wide and stays in place, so the second loss comes from an unbroken touch
        // and not from a new entry.
        PlayerWorld.Box("Laser", new Vector2(0f, 0.4f), new Vector2(2f, 0.5f), Layers.HarmTouch, trigger: true);
        w.Frames(3);
        Assert.Equal(2, w.player.lifes);
        // Invulnerability lasts 0.4 + 4 × 0.4 = 2 s. The 3 frames above plus 122 here make about
        // 1.95 s, just short of it; the next 13 frames bring the total to about 2.16 s.
        w.Seconds(1.9f);
        Assert.Equal(2, w.player.lifes);
        w.Seconds(0.2f);
        Assert.Equal(1, w.player.lifes);
    }

    [Theory]
    // shield active | hit again at (s, not yet free) | free again at (s)
    [InlineData(false, 1.9f, 2.1f)]  // 0.4 s still hurt picture + 4 blinks of 0.4 s
    [InlineData(true, 1.5f, 1.7f)]   // the shield's hit: 4 blinks only
    public void After_a_hit_the_character_is_invulnerable_for_its_blinking(bool shield, float stillHurt, float free)
    {
        var w = world = new PlayerWorld(lives: 3);
        w.Frames(3);
        w.player.shieldActive = shield;
        w.player.hurtAndKillAction(1, w.position);
        // The shield is used up in place of a life, so 3 lives remain with it and 2 without.
        Assert.False(w.player.shieldActive);
        Assert.Equal(shield ? 3 : 2, w.player.lifes);
        Assert.True(w.player.hurt);

        w.Seconds(stillHurt);
        // This second hit falls within the blinking and must neither cost a life nor end the hurt
        // state.
        w.player.hurtAndKillAction(1, w.position);
        Assert.Equal(shield ? 3 : 2, w.player.lifes);
        Assert.True(w.player.hurt);

        w.Seconds(free - stillHurt);
        Assert.False(w.player.hurt);
        Assert.True(w.animator.Enabled);
        Assert.Equal(1f, w.sprite.Color.A);
        // The shield is gone by now, so this hit costs a life in both cases: 3 to 2 after a
        // shielded first hit, 2 to 1 otherwise.
        w.player.hurtAndKillAction(1, w.position);
        Assert.Equal(shield ? 2 : 1, w.player.lifes);
    }

    [Fact]
    public void The_sprite_blinks_between_03_and_full_alpha_every_02_s_after_the_hurt_picture()
    {
        var w = world = new PlayerWorld(lives: 3);
        w.Frames(3);
        w.player.hurtAndKillAction(1, w.position);
        // The samples fall at about 0.3, 0.5 and 0.7 s, in the middle of the hurt picture (to 0.4
        // s), the first fade (to 0.6 s) and the return to full alpha (to 0.8 s), so rounding to
        // whole frames cannot move one across a boundary.
        w.Seconds(0.3f);
        Assert.False(w.animator.Enabled);
        Assert.Equal(1f, w.sprite.Color.A);
        w.Seconds(0.2f);   // 0.5 s: first fade
        Assert.True(w.animator.Enabled);
        Assert.Equal(0.3f, w.sprite.Color.A, 4);
        w.Seconds(0.2f);   // 0.7 s
        Assert.Equal(1f, w.sprite.Color.A, 4);
    }

    [Fact]
    public void With_one_life_left_a_hazard_kills_at_once_and_the_second_chance_is_offered()
    {
        var w = world = new PlayerWorld(level: 5, lives: 1);
        w.Frames(3);
        w.player.hurtAndKillAction(1, w.position);
        // No frame has run since the hit, so these checks require the whole death to happen inside
        // the call: drawing, collider, gravity, input and shadow all go off at once.
        Assert.Equal(0, w.player.lifes);
        Assert.Null(w.player.fadingSeqSprite);   // no blinking
        Assert.False(w.sprite.Enabled);
        Assert.False(w.box.Enabled);
        Assert.Equal(0f, w.body.GravityScale);
        Assert.False(w.player.isUpdatingInput);
        Assert.False(w.shadow.ActiveSelf);
        Assert.True(w.deathSound.IsPlaying);
        Assert.True(w.player.didShowSecondChanseMenu);
        Assert.True(w.player.Enabled);

        w.Seconds(0.8f);   // the window opens after 0.7 s of real time
        Assert.True(w.hud.secondChanceMenu!.ActiveSelf);
        Assert.False(w.hud.endGameMenu!.ActiveSelf);
        Assert.Equal(Vector2.Zero, w.body.Velocity);
    }

    [Theory]
    // lives at the finish flag: a robot that keeps shooting at the flag hits the character behind the results
    [InlineData(3)]
    [InlineData(1)]   // would have been a death, opening the second chance over the results
    public void Once_the_level_is_finished_a_hit_costs_nothing(int lives)
    {
        // Level 25 is low enough for the second chance to be offered, so its absence below is due
        // to finished and not to the level.
        var w = world = new PlayerWorld(level: 25, lives: lives);
        w.Frames(3);
        w.player.finished = true;
        PlayerWorld.Box("Bullet", w.position, new Vector2(0.5f, 0.5f), Layers.HarmEntry, trigger: true);
        w.Frames(3);
        w.player.hurtAndKillAction(1, w.position);
        // Longer than the 0.7 s before a death menu opens and shorter than the 2 s of blinking, so
        // either result of a counted hit would still be visible.
        w.Seconds(1.2f);
        Assert.Equal(lives, w.player.lifes);
        Assert.False(w.player.hurt);
        Assert.False(w.hurtSound.IsPlaying);
        Assert.True(w.sprite.Enabled);
        Assert.False(w.player.didShowSecondChanseMenu);
        Assert.False(w.hud.secondChanceMenu!.ActiveSelf);
    }

    [Fact]
    public void Above_level_36_the_first_death_goes_to_the_results()
    {
        var w = world = new PlayerWorld(level: 37, lives: 1);
        w.Frames(3);
        w.player.hurtAndKillAction(1, w.position);
        w.Seconds(1.2f);
        Assert.False(w.hud.secondChanceMenu!.ActiveSelf);
        Assert.True(w.hud.endGameMenu!.ActiveSelf);
    }

    [Fact]
    public void Death_throws_the_pieces_out_in_a_fan_and_they_fade_and_go_after_25_s()
    {
        var pieces = new List<GameObject>();
        var w = world = new PlayerWorld(lives: 1, build: p =>
        {
            var parent = new GameObject("BloodPieces", p.player.Transform);
            p.player.bloodPiecesParent = parent.Transform;
            // A first child without a Rigidbody2D: it is not among the bodies collected below, and
            // it puts the pieces at sibling indices 1 to 3.
            new GameObject("Burst", parent.Transform);
            for (int i = 1; i <= 3; i++)
            {
                var piece = new GameObject("Piece" + i, parent.Transform);
                piece.AddComponent<Engine.Rendering.SpriteRenderer>().Sprite = PlayerWorld.Picture("piece", new Vector2(0.2f, 0.2f));
                // Without gravity the pieces keep the velocity they were thrown with.
                piece.AddComponent<Rigidbody2D>().GravityScale = 0f;
                piece.SetActive(false);
            }
        });
        w.Frames(3);
        w.player.hurtAndKillAction(1, w.position);
        // The templates stay inactive, so the active filter leaves just the thrown copies. The
        // list is made now because the copies are checked again after they are destroyed.
        var copies = w.rt.FindAll<Rigidbody2D>().Where(b => b.GameObject.Name.StartsWith("Piece") && b.GameObject.ActiveInHierarchy).ToList();
        Assert.Equal(3, copies.Count);
        for (int i = 0; i < 3; i++)
        {
            var v = copies[i].Velocity;
            Assert.Equal(3f, v.Length(), 3);
            float angle = MathF.Atan2(v.Y, v.X) * 180f / MathF.PI;
            // The centres are 80, 100 and 120 degrees, so the fan points upwards. The first piece
            // may fly at 70 to 89 degrees; the extra 0.01 allows for rounding. This relies on
            // FindAll returning the copies in the order of their templates.
            float centre = 20f * (i + 1) + 60f;
            Assert.InRange(angle, centre - 10.01f, centre + 9.01f);
            Assert.Equal(2f, copies[i].Transform.LocalScale.X, 4);
        }
        w.Seconds(2.3f);
        Assert.All(copies, c => Assert.True(c.GameObject.Exists()));
        w.Seconds(0.4f);
        Assert.All(copies, c => Assert.False(c.GameObject.Exists()));
    }

    [Fact]
    public void Stomping_an_enemy_bounces_the_character_at_6_and_the_stomp_window_is_005_s()
    {
        var w = world = new PlayerWorld(start: new Vector2(0f, 3f), build: _ =>
        {
            var robot = new GameObject("Robot");
            robot.Transform.Position = new Vector3(0f, 0.5f, 0f);
            PlayerWorld.Box("Head", new Vector2(0f, 1f), new Vector2(0.8f, 0.2f), Layers.EnemyHead, Tags.Enemy, trigger: true)
                .Transform.SetParent(robot.Transform);
        });
        bool bounced = false, wasHurt = false;
        // Falling gives a negative speed, so more than 5 upwards can only be the bounce. The loop
        // stops on that frame, before gravity wears the speed down, and gives up after 60 frames.
        for (int i = 0; i < 60 && !bounced; i++)
        {
            w.Frames(1);
            bounced = w.body.Velocity.Y > 5f;
            wasHurt = w.player.hurt;
        }
        Assert.True(bounced);
        Assert.Equal(6f, w.body.Velocity.Y, 2);
        Assert.True(w.player.jumped);
        // A stomp raises the same hurt flag as a hit, but for 0.05 s and without taking a life.
        // The 4 frames that follow last 0.0625 s, just past that window.
        Assert.True(wasHurt);
        w.Seconds(0.06f);
        Assert.False(w.player.hurt);
        Assert.Equal(3, w.player.lifes);
    }
}
