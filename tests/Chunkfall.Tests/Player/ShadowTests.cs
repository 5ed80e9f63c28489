/*
 * Checks how the Shadow component places, scales, turns and hides a shadow sprite according to the
 * ground below its parent sprite. Most tests call Flyer, which builds a thin slab with an object
 * hovering over it, runs two frames so the component can act, and returns the parts to inspect.
 * Height, slope, tag and layer are its parameters, so each test varies only what it is about. The
 * last test watches the shadow that PlayerWorld gives the character itself.
 */
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Physics;
using Chunkfall.Engine.Rendering;
using Chunkfall.Player;
using Microsoft.Xna.Framework;

namespace Chunkfall.Tests.Player;

public sealed class ShadowTests : IDisposable
{
    PlayerWorld? world;
    public void Dispose() => world?.Dispose();

    /// <summary>A flying object (sprite 1 unit high: its feet 0.5 below its centre) with a shadow child of scale (0.8, 0.4).</summary>
    (Shadow shadow, SpriteRenderer sprite, GameObject flyer) Flyer(float feetHeight, float groundRotation = 0f, string? groundTag = null, int groundLayer = Layers.Ground)
    {
        // The build callback assigns both variables, and it must have run before the return
        // statement reads them.
        Shadow shadow = null!;
        GameObject flyer = null!;
        // The slab spans x from 0 to 6, so a character starting at x = −6 stays clear of it and of
        // the flyer.
        world = new PlayerWorld(start: new Vector2(-6f, 0.44f), build: _ =>
        {
            var slope = PlayerWorld.Box("Slope", new Vector2(3f, 0f), new Vector2(6f, 0.02f), groundLayer, groundTag);
            slope.Transform.Rotation = groundRotation;
            flyer = new GameObject("Drone");
            // The slab is 0.02 thick around y = 0, so its top is at 0.01. Adding the half height
            // of 0.5 turns the feet's height into a centre: 0.5 gives y = 1.01. The sum fits the
            // middle of the slab, where a rotation moves the surface very little.
            flyer.Transform.Position = new Vector3(3f, 0.01f + feetHeight + 0.5f, 0f);
            var body = flyer.AddComponent<SpriteRenderer>();
            body.Sprite = PlayerWorld.Picture("drone", new Vector2(1f, 1f));
            var s = new GameObject("Shadow", flyer.Transform);
            s.Transform.LocalScale = new Vector3(0.8f, 0.4f, 1f);
            // Deliberately off centre: the flat-ground test expects a local X of 0, which holds
            // only if the component overwrites this position.
            s.Transform.LocalPosition = new Vector3(0.3f, -0.6f, 0f);
            s.AddComponent<SpriteRenderer>().Sprite = PlayerWorld.Picture("blob", new Vector2(1f, 0.5f));
            shadow = s.AddComponent<Shadow>();
            shadow.parentSprite = body;
            // With a maximum of 1 the size factor is simply 1 minus the height of the feet, so 0.2
            // up gives 0.8.
            shadow.maxDistance = 1f;
            shadow.groundLayer = PlayerWorld.groundMask;
        });
        world.Frames(2);
        return (shadow, shadow.GetComponent<SpriteRenderer>()!, flyer);
    }

    [Fact]
    public void On_flat_ground_the_shadow_is_full_size_just_under_the_feet()
    {
        var (shadow, sprite, _) = Flyer(0f);
        Assert.True(sprite.Enabled);
        Assert.Equal(new Vector3(0.8f, 0.4f, 1f), shadow.Transform.LocalScale);
        // The slab's top at 0.01 less 0.03 puts the shadow at y = −0.02, slightly sunk into the
        // surface.
        Assert.Equal(0.01f - 0.03f, shadow.Transform.Position.Y, 3);
        Assert.Equal(0f, shadow.Transform.LocalPosition.X);
        Assert.Equal(0f, shadow.Transform.Rotation, 3);
    }

    [Theory]
    // height of the feet above the ground | shown | size factor
    [InlineData(0.5f, true, 0.5f)]
    [InlineData(1f, true, 0f)]      // maxDistance up: shrunk to nothing
    [InlineData(1.05f, true, 0f)]
    [InlineData(1.2f, false, 0f)]   // beyond half height + 1.1 the ray misses
    public void The_shadow_shrinks_with_height_and_goes_beyond_the_ray(float height, bool shown, float factor)
    {
        var (shadow, sprite, _) = Flyer(height);
        Assert.Equal(shown, sprite.Enabled);
        // At 0.5 up the X scale is 0.8 × 0.5 = 0.4. At 1.05 the factor stays at 0 instead of
        // turning negative, which would mirror the sprite.
        if (shown) Assert.Equal(0.8f * factor, shadow.Transform.LocalScale.X, 3);
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(-30f, true)]
    [InlineData(50f, false)]
    public void The_shadow_lies_along_slopes_up_to_45_degrees(float slope, bool shown)
    {
        var (shadow, sprite, _) = Flyer(0.3f, groundRotation: slope);
        Assert.Equal(shown, sprite.Enabled);
        // The signed difference from 0 is compared, so a slope of −30 matches even if the rotation
        // is held as 330.
        if (shown) Assert.Equal(slope, MathEx.DeltaAngle(0f, shadow.Transform.Rotation), 2);
    }

    [Fact]
    public void Over_an_enemy_the_shadow_is_hidden()
    {
        // The slope test shows a shadow at this same height of 0.3, so what hides it here is the
        // tag or the layer, not the distance.
        var (_, sprite, _) = Flyer(0.3f, groundTag: Tags.Enemy, groundLayer: Layers.EnemyHead);
        Assert.False(sprite.Enabled);
    }

    [Fact]
    public void The_shadow_comes_back_when_the_ground_is_under_it_again()
    {
        // Feet 1.5 up are beyond the 1.1 that the ray reaches below them, so the test begins with
        // the shadow hidden.
        var (shadow, sprite, flyer) = Flyer(1.5f);
        Assert.False(sprite.Enabled);
        flyer.Transform.Position = new Vector3(3f, 0.01f + 0.2f + 0.5f, 0f);
        world!.Frames(1);
        Assert.True(sprite.Enabled);
        // The feet are now 0.2 up, which gives 0.8 of the shadow's own 0.8, or 0.64. The full size
        // must therefore have survived the time when it was hidden.
        Assert.Equal(0.8f * 0.8f, shadow.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void The_character_s_own_shadow_shrinks_as_it_jumps_and_goes_over_gaps()
    {
        var w = world = new PlayerWorld();
        w.Frames(3);
        Assert.Equal(1f, w.shadow.Transform.LocalScale.X, 1);
        w.Press(Microsoft.Xna.Framework.Input.Keys.Space);
        w.Seconds(0.2f);
        float rising = w.shadow.Transform.LocalScale.X;
        // Both bounds matter: the shadow must have begun to shrink but not yet be gone, so the
        // size follows the height instead of switching.
        Assert.InRange(rising, 0.01f, 0.9f);
        Assert.True(w.shadow.Transform.Position.Y < 0.05f, "the shadow stays on the ground");
        w.Seconds(0.2f);
        Assert.Equal(0f, w.shadow.Transform.LocalScale.X); // near the top of the jump, more than 1.1 up
    }
}
