/*
 * Tests how coins are sprayed, fall, ride platforms, blink out, get collected and drift in ship
 * levels. CoinWorld sets up a runtime with silent audio, physics, a camera and the coin templates,
 * and advances it in fixed frames; each test makes its own world, adds coins with Placed or
 * Coin.sprayCoins, and steps it to the moment it wants to check. Flags such as isActive and scene2
 * are set before the first frame, since they choose how the coin behaves from then on. Many
 * asserts sit one or two frames either side of a deadline, so they depend on the frame length.
 */
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.CameraRig;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Input;
using Chunkfall.Engine.Physics;
using Chunkfall.Engine.Rendering;
using Chunkfall.Level;
using Microsoft.Xna.Framework;

namespace Chunkfall.Tests.Level;

/// <summary>
/// A level with physics, a main camera at the origin (view ±8.9 × ±5), the "FreeNodes" parent and the two
/// coin templates (circle radius 0.15 on layer 14, a 0.5 s pick-up sound, sprite and shadow children).
/// </summary>
sealed class CoinWorld
{
    /// <summary>
    /// A sixteenth is exact in binary floating point, so waits such as 4.9375 s are whole frame
    /// counts (79) and time adds up without drift.
    /// </summary>
    public const float dt = 1f / 16f;
    public readonly Runtime rt = new();
    public readonly GameObject freeNodes;
    public readonly Camera camera;
    public static readonly AudioClip pickUp = new("coinPickUp", new float[22050], 1, 44100);

    public CoinWorld()
    {
        // Comes first because the objects created below are given no runtime and so belong to the
        // current one; the scene must likewise exist before them.
        rt.MakeCurrent();
        Display.Of(rt).Set(1280, 720, 100f);
        var audio = AudioSystem.CreateSilent();
        rt.AddSystem(audio);
        rt.Services.Set(audio);
        PhysicsWorld.Install(rt);
        CameraBrain.Of(rt);
        rt.CreateScene("level", 2);
        // This is static and outlives a world, so it is cleared to keep a camera of an earlier
        // test out of this one.
        CanvasUI.cam = null;
        var camObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        camObject.Transform.Position = new Vector3(0f, 0f, -10f);
        camera = camObject.AddComponent<Camera>();
        freeNodes = new GameObject("FreeNodes") { Tag = "FreeNodes" };
        // The templates are registered as factories that build into the scene they are handed,
        // which keeps them out of the level's own objects.
        rt.Resources.Register("coinSilver", scene => Template(scene, "coinSilver", gold: false));
        rt.Resources.Register("coinGold", scene => Template(scene, "coinGold", gold: true));
    }

    static GameObject Template(Scene scene, string name, bool gold)
    {
        var root = GameObject.CreateIn(scene, name);
        Build(root, gold);
        return root;
    }

    /// <summary>
    /// Shared by the templates and by Placed, so sprayed and placed coins have the same parts and
    /// differ only in the flags set afterwards.
    /// </summary>
    public static Coin Build(GameObject root, bool gold)
    {
        root.Layer = Layers.Coins;
        var body = root.AddComponent<Rigidbody2D>();
        // Starts without gravity so that a placed coin hangs where it is put; a coin that should
        // fall gets its gravity on its first frame.
        body.GravityScale = 0f;
        root.AddComponent<CircleCollider2D>().Radius = 0.15f;
        root.AddComponent<AudioSource>().Clip = pickUp;
        var coin = root.AddComponent<Coin>();
        coin.isGold = gold;
        coin.groundLayer = Layers.Mask(Layers.Ground);
        var sprite = new GameObject("Sprite", root.Transform);
        coin.sprite = sprite.AddComponent<SpriteRenderer>();
        coin.shadow = new GameObject("Shadow", root.Transform);
        return coin;
    }

    /// <summary>A coin placed in the level.</summary>
    public Coin Placed(Vector2 at, bool active = false)
    {
        var o = new GameObject("Coin");
        o.Transform.Position = new Vector3(at, 0f);
        var coin = Build(o, gold: false);
        // False leaves the coin hanging and bobbing, true lets it fall or, with scene2, fly. It
        // must be set before the first frame is stepped.
        coin.isActive = active;
        return coin;
    }

    /// <summary>
    /// The position is the centre of the box, so the surface is at centre.Y + size.Y / 2: a centre
    /// of -0.5 with height 1 puts it at 0, where a coin rests at about 0.15.
    /// </summary>
    public GameObject Ground(string name, Vector2 centre, Vector2 size, string tag = "Untagged")
    {
        var o = new GameObject(name) { Tag = tag, Layer = Layers.Ground };
        o.Transform.Position = new Vector3(centre, 0f);
        o.AddComponent<BoxCollider2D>().Size = size;
        return o;
    }

    public void Frames(int n) { for (int i = 0; i < n; i++) rt.Step(dt); }
    /// <summary>
    /// Rounds to the nearest whole frame, so 0.5 s is 8 frames and a time between two frames can
    /// end up to half a frame early or late.
    /// </summary>
    public void Seconds(float s) => Frames((int)MathF.Round(s / dt));
}

public class CoinsTests
{
    [Fact]
    public void A_spray_makes_the_silver_coins_first_and_fans_them_over_the_cone()
    {
        var world = new CoinWorld();
        Coin.sprayCoins(2, 1, new Vector2(1f, 2f), 5f, 90f, false);

        var coins = world.freeNodes.Transform.Children.Select(t => t.GameObject.GetComponent<Coin>()!).ToArray();
        Assert.Equal(new[] { false, false, true }, coins.Select(c => c.isGold));
        // The fan starts at the cone's left edge, 90 + 45 = 135, and steps by 90 / 3 = 30 degrees
        // per coin, so the last coin is at 75 and not at the right edge of 45.
        var expectedAngles = new[] { 135f, 105f, 75f };
        for (int i = 0; i < 3; i++)
        {
            var c = coins[i];
            Assert.True(c.shouldExpire && c.isActive && !c.scene2);
            Assert.Equal(new Vector3(1f, 2f, 0f), c.Transform.Position);
            // Read before any frame has run, so gravity has not yet bent the direction or changed
            // the speed.
            var v = c.GetComponent<Rigidbody2D>()!.Velocity;
            Assert.Equal(expectedAngles[i], MathF.Atan2(v.Y, v.X) * 180f / MathF.PI, 2);
            // The speed may lie anywhere from half the given 5 up to the full 5, so it is checked
            // as a range.
            Assert.InRange(v.Length(), 2.5f - 1e-4f, 5f + 1e-4f);
        }
        world.Frames(1);
        Assert.All(coins, c => Assert.Equal(1f, c.GetComponent<Rigidbody2D>()!.GravityScale));
    }

    /// <summary>
    /// A negative count acts as zero for its own kind only: -3 silver with 3 gold still makes 3
    /// coins, although the sum is 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-2, 0)]
    [InlineData(-3, 3)]
    public void A_spray_of_no_coins_makes_nothing(int silver, int gold)
    {
        var world = new CoinWorld();
        Coin.sprayCoins(silver, gold, Vector2.Zero, 5f, 60f, false);
        Assert.Equal(Math.Max(0, gold), world.freeNodes.Transform.ChildCount);
    }

    [Fact]
    public void A_sprayed_coin_blinks_six_times_and_is_removed_8_s_after_it_appeared()
    {
        var world = new CoinWorld();
        world.Ground("Floor", new Vector2(0f, -1f), new Vector2(30f, 1f));
        // The tiny speed and zero cone drop the coin almost straight onto the floor, where it
        // stays for the 8 s.
        Coin.sprayCoins(1, 0, Vector2.Zero, 0.001f, 0f, false);
        var coin = world.freeNodes.Transform.GetChild(0).GameObject.GetComponent<Coin>()!;
        world.Frames(1); // its first frame: the clock starts

        // This is 79 frames, just short of 5 s, and the coin must still be fully opaque.
        world.Seconds(4.9375f);
        Assert.Equal(1f, coin.sprite!.Color.A);
        int dips = 0;
        bool low = false;
        for (int i = 0; i < 48; i++) // to 7.9375 s
        {
            world.Frames(1);
            bool nowLow = coin.sprite.Color.A < 0.5f;
            // Counts a dip only on the frame where alpha falls below 0.5, so a dip that lasts
            // several frames counts once. Six in these 3 s make one every half second.
            if (nowLow && !low) dips++;
            low = nowLow;
            Assert.InRange(coin.sprite.Color.A, 0.3f - 1e-4f, 1f);
        }
        Assert.True(coin.GameObject.Exists());
        Assert.Equal(6, dips);
        // Two frames lead from 7.9375 to 8.0625 s, past the removal time whichever side of 8 s the
        // check falls.
        world.Frames(2);
        Assert.False(coin.GameObject.Exists());
    }

    /// <summary>
    /// The limit lies between 0.049 and 0.06 per frame. At 0.049 the coin is carried 8 × 0.049 =
    /// 0.392; at 0.06 the platform slides on without it.
    /// </summary>
    [Theory]
    [InlineData(0.02f, true)]
    [InlineData(0.049f, true)]
    [InlineData(0.06f, false)]
    [InlineData(0.3f, false)]
    public void A_coin_rides_a_slowly_moving_platform_but_not_a_jump(float stepPerFrame, bool carried)
    {
        var world = new CoinWorld();
        var platform = world.Ground("Platform", new Vector2(0f, -0.5f), new Vector2(6f, 1f));
        var coin = world.Placed(new Vector2(0f, 0.16f), active: true);
        world.Frames(8); // settles on the platform
        Assert.True(coin.shadow!.ActiveSelf);
        float x0 = coin.Transform.Position.X;

        for (int i = 0; i < 8; i++)
        {
            var p = platform.Transform.Position;
            // Moves the transform directly, so the platform has no velocity that friction could
            // pass on and the coin has to follow the change of position.
            platform.Transform.Position = new Vector3(p.X + stepPerFrame, p.Y, p.Z);
            world.Frames(1);
        }
        float moved = coin.Transform.Position.X - x0;
        if (carried) Assert.Equal(8 * stepPerFrame, moved, 2);
        else Assert.Equal(0f, moved, 2);
    }

    [Fact]
    public void The_shadow_shows_only_over_ground_and_a_coin_below_the_view_stops_colliding()
    {
        var world = new CoinWorld();
        var coin = world.Placed(new Vector2(0f, 3f), active: true);
        world.Frames(1);
        Assert.False(coin.shadow!.ActiveSelf);
        var collider = coin.GetComponent<Collider2D>()!;
        // Checked while the coin is still in view, so that the later false can be put down to its
        // leaving through the bottom.
        Assert.True(collider.Enabled);
        world.Seconds(1.5f); // falls through y = −5
        Assert.True(coin.Transform.Position.Y < -5f);
        Assert.False(collider.Enabled);
    }

    [Fact]
    public void A_placed_coin_bobs_its_sprite_and_hides_its_shadow()
    {
        var world = new CoinWorld();
        var coin = world.Placed(new Vector2(2f, 1f));
        var rising = world.Placed(new Vector2(4f, 1f));
        rising.moveUpAndActive = true;
        world.Frames(1);
        Assert.False(coin.shadow!.ActiveSelf);
        Assert.False(rising.shadow!.ActiveSelf);

        // Both start outside the bob's range of ±0.05, so the first sample replaces them.
        float min = 1f, max = -1f;
        for (int i = 0; i < 40; i++)
        {
            world.Frames(1);
            float y = coin.sprite!.Transform.LocalPosition.Y;
            min = MathF.Min(min, y); max = MathF.Max(max, y);
            // The coin marked moveUpAndActive must not bob: its sprite stays at the root's height.
            Assert.Equal(0f, rising.sprite!.Transform.LocalPosition.Y);
        }
        Assert.Equal(0.05f, max, 3);
        Assert.Equal(-0.05f, min, 3);
        // The bob moves the sprite child only; the root, which carries the collider, keeps its
        // place.
        Assert.Equal(new Vector3(2f, 1f, 0f), coin.Transform.Position); // a placed coin stays put
    }

    [Fact]
    public void Collecting_hides_the_coin_at_once_and_removes_it_when_its_sound_ends()
    {
        var world = new CoinWorld();
        var coin = world.Placed(new Vector2(0f, 0f));
        world.Frames(1);
        coin.playSoundAndDestroy();
        coin.playSoundAndDestroy(); // a second contact in the same frame changes nothing
        Assert.False(coin.sprite!.Enabled);
        Assert.False(coin.GetComponent<Collider2D>()!.Enabled);
        Assert.False(coin.shadow!.ActiveSelf);
        Assert.True(coin.GetComponent<AudioSource>()!.IsPlaying);
        // The sound lasts 22050 / 44100 = 0.5 s, or 8 frames. The object must outlive its hidden
        // sprite until then, because its own audio source is playing: it exists after 7 frames and
        // is gone after 9.
        world.Seconds(0.4375f);
        Assert.False(coin.GameObject.IsDestroyed);
        world.Seconds(0.125f);
        Assert.True(coin.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_trampoline_throws_a_coin_up_and_plays_its_sound()
    {
        var world = new CoinWorld();
        var trampoline = world.Ground("Trampoline", new Vector2(0f, -0.5f), new Vector2(2f, 1f), tag: "Trampoline");
        var sound = trampoline.AddComponent<AudioSource>();
        sound.Clip = CoinWorld.pickUp;
        var coin = world.Placed(new Vector2(0f, 1f), active: true);

        float bestRise = 0f;
        bool bounced = false, soundWithBounce = false;
        for (int i = 0; i < 20; i++)
        {
            world.Frames(1);
            float vy = coin.GetComponent<Rigidbody2D>()!.Velocity.Y;
            // A falling coin has a negative vertical speed, so more than 3 upwards marks the
            // bounce. The sound is read in that same frame to show that both start together.
            if (!bounced && vy > 3f) { bounced = true; soundWithBounce = sound.IsPlaying; }
            // Heights count only after the bounce, or the starting height of 1 would be mixed into
            // the result.
            if (bounced) bestRise = MathF.Max(bestRise, coin.Transform.Position.Y);
        }
        Assert.True(bounced);
        Assert.True(soundWithBounce);
        // Landing from 1 unit up, the coin goes up higher than it started: 5 up is more than it hit with.
        Assert.True(bestRise > 1.2f, $"rose only to {bestRise}");
    }

    [Fact]
    public void A_coin_of_a_ship_level_slows_stops_drifts_left_and_goes_past_the_left_edge()
    {
        var world = new CoinWorld();
        var coin = world.Placed(new Vector2(0f, 0f), active: true);
        // Selects the ship behaviour before the first frame, so an active coin keeps zero gravity
        // and shows no shadow.
        coin.scene2 = true;
        var body = coin.GetComponent<Rigidbody2D>()!;
        body.Velocity = new Vector2(3f, 2f);
        world.Frames(1);
        Assert.False(coin.shadow!.ActiveSelf);
        Assert.Equal(0f, body.GravityScale);

        // Slowed by drag until the vertical speed is below 0.1 (about 4 s), then still.
        int frames = 0;
        // Comparing with exact zero works because the coin is stopped outright at the end and not
        // left to fade; the cap of 200 frames, 12.5 s, ends the loop if that does not happen.
        while (body.Velocity != Vector2.Zero && frames < 200)
        {
            float before = body.Velocity.Length();
            world.Frames(1);
            frames++;
            Assert.True(body.Velocity.Length() < before);
        }
        Assert.InRange(frames * CoinWorld.dt, 3.5f, 4.5f);

        // Then it drifts left at 1 unit per second until it is 1 past the view's left edge.
        float x = coin.Transform.Position.X;
        world.Seconds(2f);
        Assert.Equal(x - 2f, coin.Transform.Position.X, 3);
        // The camera shows 5 units up and down, so the left edge is 5 × 1280 / 720, about 8.89,
        // left of the origin.
        float edge = -5f * 1280f / 720f;
        // At 1 unit per second the remaining distance is also the time in seconds: from x = 4 it
        // is 2 + 9.89 = 11.89. Stopping 0.125 s early finds the coin still there, and the 0.25 s
        // below carry it past the limit.
        world.Seconds(x - 2f - (edge - 1f) - 0.125f);
        Assert.False(coin.GameObject.IsDestroyed);
        world.Seconds(0.25f);
        Assert.True(coin.GameObject.IsDestroyed);
    }

    /// <summary>
    /// The view reaches from -5 to 5, so the limits are ±4.5. A coin outside them is moved to the
    /// limit within its first frame, and one at 2 is left alone.
    /// </summary>
    [Theory]
    [InlineData(6f, 4.5f)]
    [InlineData(-6f, -4.5f)]
    [InlineData(2f, 2f)]
    public void A_ship_coin_is_kept_half_a_unit_inside_the_top_and_bottom(float y, float kept)
    {
        var world = new CoinWorld();
        var coin = world.Placed(new Vector2(0f, y), active: true);
        coin.scene2 = true;
        world.Frames(1);
        Assert.Equal(kept, coin.Transform.Position.Y, 4);
    }
}
