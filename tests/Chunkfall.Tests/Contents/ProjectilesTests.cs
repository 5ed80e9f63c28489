/*
 * Fires bullets and missiles, and shows explosions and loose pieces, to check when each one arms,
 * bursts or goes away. Fire and Launch build a projectile while it is switched off and activate it
 * once its fields are set, so it starts with its final values. Wall supplies something to hit on a
 * chosen layer. Bursts are counted through the world's spawn counter, which separates a hit from a
 * quiet removal, and the GameObject is kept in a local so that Exists can still be asked
 * afterwards.
 */
using Chunkfall.Contents;
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Physics;
using Chunkfall.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Chunkfall.Tests.Contents;

/// <summary>Bullets, missiles, explosions and removal of temporary objects.</summary>
public sealed class ProjectilesTests
{
    /// <summary>A live bullet (trigger circle on layer 12, kinematic body) fired from (x, y).</summary>
    static Bullet Fire(float x, float y, Vector3 dir, int type = 0, bool destroyOnCollision = true, bool removeAfterSomeTime = false,
        GameObject? shooter = null, Transform? parent = null)
    {
        var o = ContentsWorld.Node("bullet", x, y, parent);
        // Switched off until the fields below are set, so that Bullet does not start with default
        // values.
        o.SetActive(false);
        o.Layer = Layers.HarmEntry;
        var circle = o.AddComponent<CircleCollider2D>();
        circle.Radius = 0.1f;
        circle.IsTrigger = true;
        o.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        var b = o.AddComponent<Bullet>();
        b.type = type;
        b.speed = 5f;
        b.destroyOnCollision = destroyOnCollision;
        b.removeAfterSomeTime = removeAfterSomeTime;
        b.dir = dir;
        b.parent = shooter;
        // Must stay last: from here on the bullet runs with the direction, type and shooter given
        // above.
        o.SetActive(true);
        return b;
    }

    static GameObject Wall(float x, int layer)
    {
        var o = ContentsWorld.Node("wall", x, 0f);
        o.Layer = layer;
        // The near face lies 0.25 before x, and a height of 4 leaves no way around for shots along
        // y = 0.
        o.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 4f);
        return o;
    }

    [Fact]
    public void A_bullet_leaves_the_chunk_that_fired_it_for_the_free_nodes_keeping_its_place()
    {
        var w = new ContentsWorld();
        // The container has to exist before the shot, as the bullet moves into it when it starts.
        var free = ContentsWorld.FreeNodes();
        var chunk = ContentsWorld.Node("chunk", 3f, 1f);
        var b = Fire(4f, 2f, new Vector3(1f, 0f, 0f), parent: chunk.Transform);
        w.Frames(1);
        Assert.Same(free.Transform, b.Transform.Parent);
        // One frame at speed 5 is about 0.08 units, so the upper bound of 4.1 leaves room for a
        // single step.
        Assert.InRange(b.Transform.Position.X, 4f, 4.1f);
        Assert.Equal(2f, b.Transform.Position.Y);
        // Moving the chunk away must no longer carry the bullet along, so its height stays at 2.
        chunk.Transform.Position = new Vector3(3f, -5f, 0f);
        w.Frames(1);
        Assert.Equal(2f, b.Transform.Position.Y);
    }

    [Theory]
    [InlineData(0f, 1f, 0.12f)]
    [InlineData(1f, 0f, 0.33f)]
    [InlineData(0f, -1f, 0.33f)]
    public void A_spinning_bullet_arms_its_collider_sooner_when_fired_straight_up(float dx, float dy, float armed)
    {
        var w = new ContentsWorld();
        // Type 2 is the spinning one; straight up it arms after 0.12 s, sideways or down after
        // 0.33 s.
        var b = Fire(0f, 0f, new Vector3(dx, dy, 0f), type: 2);
        var c = b.GetComponent<Collider2D>()!;
        w.Frames(1);
        Assert.False(c.Enabled);
        // The frame already run is added, so the time counts from the shot.
        float t = w.Until(() => c.Enabled, 1f) + ContentsWorld.Dt;
        Assert.InRange(t, armed - 0.005f, armed + ContentsWorld.Dt + 0.005f);
        w.Seconds(0.4f);
        Assert.NotEqual(0f, b.Transform.Rotation);
    }

    [Theory]
    [InlineData(Layers.Ground, false, true)]
    [InlineData(Layers.Triggers, false, true)]
    [InlineData(Layers.NoProjectile, false, false)]
    [InlineData(Layers.Player, false, false)]
    [InlineData(Layers.Ground, true, false)]
    public void A_bullet_bursts_on_anything_but_its_shooter_and_layers_8_and_13(int layer, bool isShooter, bool bursts)
    {
        var w = new ContentsWorld();
        var wall = Wall(2f, layer);
        // For the shooter case the wall itself is given as the shooter, on a layer that would
        // otherwise make the bullet burst.
        var b = Fire(0f, 0f, new Vector3(1f, 0f, 0f), shooter: isShooter ? wall : null);
        var go = b.GameObject;
        // The bullet touches the wall after about 0.33 s; if it passes through, one second takes
        // it to about x = 5, beyond the 4 checked below.
        w.Seconds(1f);
        Assert.Equal(bursts, !go.Exists());
        Assert.Equal(bursts ? 1 : 0, w.Spawned("explosion"));
        if (!bursts) Assert.True(b.Transform.Position.X > 4f);
    }

    [Fact]
    public void A_reusable_bullet_is_only_switched_off_when_it_hits()
    {
        var w = new ContentsWorld();
        Wall(2f, Layers.Ground);
        // With destroyOnCollision false the object must survive for reuse, hidden and without an
        // explosion.
        var b = Fire(0f, 0f, new Vector3(1f, 0f, 0f), destroyOnCollision: false);
        w.Seconds(1f);
        Assert.True(b.GameObject.Exists());
        Assert.False(b.GameObject.ActiveSelf);
        Assert.Equal(0, w.Spawned("explosion"));
    }

    [Fact]
    public void A_bullet_that_hits_nothing_shrinks_away_after_3_s()
    {
        var w = new ContentsWorld();
        // Flies up through empty space, so that only the time limit can end it.
        var b = Fire(0f, 0f, new Vector3(0f, 1f, 0f), removeAfterSomeTime: true);
        w.Seconds(2.95f);
        Assert.Equal(1f, b.Transform.LocalScale.X);
        w.Seconds(0.15f);
        // At 3.1 s it is in the middle of shrinking: smaller than full size but not yet gone.
        Assert.InRange(b.Transform.LocalScale.X, 0.01f, 0.9f);
        w.Seconds(0.2f);
        Assert.False(b.GameObject.Exists());
        Assert.Equal(0, w.Spawned("explosion"));
    }

    // ------------------------------------------------------------------ missiles

    static Missile Launch(float x, float y, Vector2 velocity, float gravity = 0f, GameObject? launcher = null)
    {
        var o = ContentsWorld.Node("missile", x, y);
        // As with bullets, the missile is activated only after its launcher is set.
        o.SetActive(false);
        o.Layer = Layers.HarmEntry;
        var circle = o.AddComponent<CircleCollider2D>();
        circle.Radius = 0.15f;
        circle.IsTrigger = true;
        var body = o.AddComponent<Rigidbody2D>();
        body.GravityScale = gravity;
        var m = o.AddComponent<Missile>();
        m.parent = launcher;
        o.SetActive(true);
        // The velocity is given once the object is active; the missile reads its heading from this
        // body.
        body.Velocity = velocity;
        return m;
    }

    [Theory]
    [InlineData(1f, 0f, 270f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(-1f, 0f, 90f)]
    [InlineData(1f, 1f, 315f)]
    public void A_missile_faces_where_its_body_flies(float vx, float vy, float rotation)
    {
        var w = new ContentsWorld();
        var m = Launch(0f, 0f, new Vector2(vx, vy));
        w.Frames(3);
        // Rotation 0 points up and grows anticlockwise, so left is 90, right is 270 and up to the
        // right is 315.
        Assert.Equal(rotation, m.Transform.Rotation, 2);
    }

    [Fact]
    public void A_missile_that_hits_nothing_is_removed_after_3_s_without_a_burst()
    {
        var w = new ContentsWorld();
        var m = Launch(0f, 0f, new Vector2(4f, 4f), gravity: 1f);
        var c = m.GetComponent<Collider2D>()!;
        w.Frames(1);
        Assert.False(c.Enabled);
        // The collider stays off for the first 0.1 s; the upper bound allows two frames more.
        Assert.InRange(w.Until(() => c.Enabled, 1f) + ContentsWorld.Dt, 0.1f - 0.005f, 0.1f + 2 * ContentsWorld.Dt);
        w.Seconds(2.8f);
        // About 2.9 s have passed here, and the next 0.15 s take it past the 3 s limit.
        Assert.True(m.GameObject.Exists());
        w.Seconds(0.15f);
        Assert.False(m.GameObject.Exists());
        Assert.Equal(0, w.Spawned("explosion"));
    }

    [Theory]
    [InlineData(Layers.NoProjectile, true, false)]
    [InlineData(Layers.NoProjectile, false, true)]
    [InlineData(Layers.Ground, true, true)]
    public void A_missile_bursts_on_contact_except_with_its_launcher_on_layer_13(int layer, bool isLauncher, bool bursts)
    {
        var w = new ContentsWorld();
        var wall = Wall(1f, layer);
        // Both conditions are needed for sparing the wall: another object on layer 13 is hit, and
        // so is the launcher on the ground layer.
        var m = Launch(0f, 0f, new Vector2(5f, 0f), launcher: isLauncher ? wall : null);
        var go = m.GameObject;
        // The missile would need about 0.12 s to reach the wall, just after its collider has come
        // on at 0.1 s.
        w.Seconds(0.8f);
        Assert.Equal(bursts, !go.Exists());
        Assert.Equal(bursts ? 1 : 0, w.Spawned("explosion"));
    }

    [Fact]
    public void A_missile_flown_along_a_curve_faces_along_it_and_bursts_at_its_end()
    {
        var w = new ContentsWorld();
        var m = Launch(0f, 0f, Vector2.Zero);
        w.Frames(1);
        // The curve ends at (4, 0), is pulled towards (2, 4) and takes 1 s.
        m.moveQuadratic(new Vector2(4f, 0f), new Vector2(2f, 4f), 1f);
        // The body turns kinematic so that physics does not work against the curve.
        Assert.Equal(RigidbodyType2D.Kinematic, m.rigidBody!.BodyType);
        w.Seconds(0.25f);
        // Early on the curve climbs to the right: facing between straight up (0) and straight right (270).
        Assert.InRange(m.Transform.Rotation, 300f, 359f);
        w.Seconds(0.5f);
        // At three quarters the curve falls to the right, a heading of about 225, the mirror image
        // of 315 at one quarter.
        Assert.InRange(m.Transform.Rotation, 180f, 260f);
        Assert.True(m.GameObject.Exists());
        // After 1.05 s the end has been reached, where it bursts without having touched anything.
        w.Seconds(0.3f);
        Assert.False(m.GameObject.Exists());
        Assert.Equal(1, w.Spawned("explosion"));
    }

    // ------------------------------------------------------------------ effects

    [Theory]
    [InlineData(0.2f, 0.43f)]
    [InlineData(2f, 2f)]
    public void An_explosion_shows_its_picture_for_0_43_s_and_lives_as_long_as_its_sound(float soundLength, float life)
    {
        var w = new ContentsWorld();
        var free = ContentsWorld.FreeNodes();
        var o = ContentsWorld.Node("Explosion", 1f, 1f);
        var picture = o.AddComponent<SpriteRenderer>();
        var sound = o.AddComponent<AudioSource>();
        sound.Clip = ContentsWorld.Clip("boom", soundLength);
        // The life is the longer of 0.43 s and the clip: a 0.2 s sound still gives 0.43 s, a 2 s
        // sound gives 2 s.
        o.AddComponent<Explosion>().sound = sound;
        w.Frames(1);
        Assert.Same(free.Transform, o.Transform.Parent);
        Assert.True(sound.IsPlaying);
        w.Seconds(0.4f);
        Assert.True(picture.Enabled);
        w.Seconds(0.06f);
        // Past 0.43 s the short one is gone, while the long one lives on with its picture off so
        // that the sound can finish.
        Assert.Equal(o.Exists(), soundLength > 0.43f);
        if (o.Exists()) Assert.False(picture.Enabled);
        w.Seconds(life - 0.46f - 0.03f);
        // Just before the end of its 2 s the long one must still be there; 0.06 s later it has to
        // be gone.
        Assert.Equal(life > 0.43f, o.Exists());
        w.Seconds(0.06f);
        Assert.False(o.Exists());
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 1.4f)]
    public void A_piece_is_removed_after_its_wait_fading_out_first_when_asked(bool fade, float removedAt)
    {
        var w = new ContentsWorld();
        var o = ContentsWorld.Node("piece", 0f, 0f);
        var picture = o.AddComponent<SpriteRenderer>();
        var r = o.AddComponent<WaitAndRemove>();
        r.waitTime = 1f;
        r.fade = fade;
        r.rotate = true;
        w.Frames(1);
        // The spin can go either way, so its size is checked without the sign; it is a whole
        // number of degrees per second.
        Assert.InRange(MathF.Abs(r.angularVelocity), 120f, 359f);
        Assert.Equal(MathF.Round(r.angularVelocity), r.angularVelocity);
        w.Seconds(0.95f);
        // Just before the wait ends the piece is still fully opaque, so fading has not started
        // early.
        Assert.Equal(1f, picture.Color.A);
        Assert.InRange(MathEx.DeltaAngle(0f, o.Transform.Rotation), -360f, 360f);
        Assert.NotEqual(0f, o.Transform.Rotation);
        if (fade)
        {
            w.Seconds(0.25f);
            // The fade lasts 0.4 s after the 1 s wait; at about 1.2 s the picture is roughly half
            // transparent.
            Assert.InRange(picture.Color.A, 0.1f, 0.9f);
        }
        w.Until(() => !o.Exists(), 2f);
        // Compared on the world clock, which counts from the start, so the frames run above are
        // included.
        Assert.InRange(w.rt.Time.Time, removedAt - 0.02f, removedAt + 0.05f);
    }
}
