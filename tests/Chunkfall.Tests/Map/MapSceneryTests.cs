/*
 * Checks the parts of the map that move by themselves: clouds, asteroids, the colour wave on the
 * dots, the blinking star and the pulse of the buttons. The tests build a MapWorld, run it at
 * sixteen frames a second and compare positions, scales or colours with values worked out from the
 * fixture's layout. The world has already run one frame when a test gets it, which the timing
 * checks have to count in.
 */
using Chunkfall.Engine.Core;
using Chunkfall.Progress;
using Microsoft.Xna.Framework;

namespace Chunkfall.Tests.Map;

public sealed class MapSceneryTests : IDisposable
{
    MapWorld? world;
    public void Dispose() => world?.Dispose();

    /// <summary>
    /// Does not dispose an earlier world, so a test should call it once.
    /// </summary>
    MapWorld World(int unlocked = 5) => world = new MapWorld(d => d.unlockedLevels = unlocked);

    [Fact]
    public void Clouds_drift_left_by_layer_bob_around_their_height_and_wrap_past_the_right_edge()
    {
        var w = World();
        var m = w.map;
        Assert.Equal(3, m.clouds.Length);
        // Front clouds come first in the array: 0 and 1 are in front, 2 is the middle one.
        var front = m.clouds[0];
        var middle = m.clouds[2];
        float x0 = front.LocalPosition.X, xm = middle.LocalPosition.X;
        w.Seconds(1f);
        // The front layer moves 30 units a second and the middle layer half of that.
        Assert.Equal(x0 - 30f, front.LocalPosition.X, 1);
        Assert.Equal(xm - 15f, middle.LocalPosition.X, 1);

        // Cloud 0 is 200 wide: it leaves at x < −640 − 100 and comes back at 0.9 × 200 + 640.
        bool wrapped = false;
        // Ten seconds at most. After the first second the cloud is near -632 and has about 108
        // units to go to -740, some 3.6 s at 30 a second.
        for (int i = 0; i < 16 * 10 && !wrapped; i++)
        {
            w.Frames(1);
            Assert.InRange(front.LocalPosition.Y, 400f - 5f - 1e-3f, 400f + 5f + 1e-3f);
            Assert.InRange(middle.LocalPosition.Y, 1500f - 2.5f - 1e-3f, 1500f + 2.5f + 1e-3f);
            // The cloud began left of zero and drifts left, so a positive X can only come from the
            // wrap.
            wrapped = front.LocalPosition.X > 0f;
        }
        Assert.True(wrapped);
        Assert.Equal(0.9f * 200f + 640f, front.LocalPosition.X, 1);
    }

    [Fact]
    public void Fifteen_passes_place_every_template_once_per_pass_in_each_layer_band()
    {
        var w = World();
        var m = w.map;
        // 15 passes of 3 templates.
        Assert.Equal(45, m.asteroidInfo.Count);
        Assert.All(m.asteroidPrefs, t => Assert.False(t.ActiveSelf));
        for (int slot = 0; slot < 3; slot++)
        {
            var inLayer = m.asteroidInfo.Where(a => a.transform.Parent == m.asteroidPrefs[slot].Transform.Parent).ToList();
            Assert.Equal(15, inLayer.Count);
            // The templates sit at heights 0, 1000 and 2000, and a copy may lie up to 150 above or
            // below the height of its layer.
            Assert.All(inLayer, a => Assert.InRange(a.transform.LocalPosition.Y, 1000f * slot - 150f, 1000f * slot + 150f));
        }
        // Each pass uses every template once: 15 copies of each scale.
        foreach (var scale in new[] { 0.5f, 1.5f, 2.5f })
            Assert.Equal(15, m.asteroidInfo.Count(a => MathF.Abs(a.transform.LocalScale.X - scale) < 1e-4f));
        Assert.All(m.asteroidInfo, a =>
        {
            Assert.InRange(a.speed, 20f, 49f);
            Assert.InRange(MathF.Abs(a.spin), 30f, 79f);
            // Equal to its own rounding means that the speed is a whole number.
            Assert.Equal(a.speed, MathF.Round(a.speed));
        });
    }

    [Fact]
    public void An_asteroid_leaving_the_left_edge_comes_back_at_the_right()
    {
        var w = World();
        var a = w.map.asteroidInfo[0];
        // Speeds start at 20 units a second, so one frame of 1/16 s moves it at least 1.25 units,
        // to -670.25 or further left.
        a.transform.LocalPosition = new Vector3(-669f, a.transform.LocalPosition.Y, 0f);
        float rotation = a.transform.LocalRotation;
        w.Frames(1);
        Assert.Equal(670f, a.transform.LocalPosition.X, 3);
        Assert.NotEqual(rotation, a.transform.LocalRotation);
    }

    /// <summary>
    /// The phase p is t / 5 + index / 100, and p times the three colours gives the place in the
    /// palette. For dot 10 at 1 s, p = 0.1 + 0.2 = 0.3 and 0.3 × 3 = 0.9, which is 90 % of the way
    /// to colour 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 1f, 0f, 0f)]          // p = 0: the first colour
    [InlineData(0, 2.5f, 0f, 0.5f, 0.5f)]    // p = 0.5: halfway between colours 1 and 2
    [InlineData(50, 0f, 0f, 0.5f, 0.5f)]     // dot 50 is half a wave ahead
    [InlineData(0, 5f, 1f, 0f, 0f)]          // a whole wave takes 5 s
    [InlineData(10, 1f, 0.1f, 0.9f, 0f)]     // p = 0.3: 90 % of the way from colour 0 to colour 1
    public void The_path_dots_take_a_colour_wave_through_the_palette(int index, float t, float r, float g, float b)
    {
        var palette = new[] { new ColorF(1, 0, 0, 1), new ColorF(0, 1, 0, 1), new ColorF(0, 0, 1, 1) };
        var c = LevelMap.dotColor(palette, index, t);
        Assert.Equal(r, c.R, 3);
        Assert.Equal(g, c.G, 3);
        Assert.Equal(b, c.B, 3);
    }

    [Fact]
    public void The_open_dots_are_coloured_every_frame_and_the_star_blinks()
    {
        var w = World();
        w.Frames(3);
        // Compared for exact equality, so the map must have coloured the dot with the same
        // GameTime that is read here.
        var expected = LevelMap.dotColor(w.map.dotColors, 3, Time.GameTime);
        Assert.Equal(expected, w.map.dots[3].Color);
        // Down to 0.3 over 0.8 s, back to 1 over the next 0.8 s, then again.
        var alpha = new List<float>();
        // Samples three seconds, each value taken before its frame runs, so sample i shows the
        // star after i + 4 frames.
        for (int i = 0; i < 16 * 3; i++) { alpha.Add(w.map.blinkingStar!.Color.A); w.Frames(1); }
        int lowest = alpha.IndexOf(alpha.Min());
        Assert.Equal(0.3f, alpha[lowest], 3);
        // 0.8 s is 12.8 frames, so the low point is expected at frame 13, or 0.81 s.
        Assert.InRange((lowest + 4) / 16f, 0.75f, 0.9f); // four frames had run before sampling
        Assert.Equal(1f, alpha.Skip(lowest).Max(), 3);
        // Skips to the return to full brightness first, so that the tail of the first dip cannot
        // pass for a second one.
        Assert.True(alpha.Skip(lowest).SkipWhile(a => a < 0.999f).Any(a => a < 0.9f), "blinks again");
    }

    [Fact]
    public void A_pulse_wave_runs_along_the_open_buttons_every_four_seconds()
    {
        var w = World(3);
        var b = w.map.levelButtons;
        // Wave started at map start: button 0 pulses first, button 1 one step later.
        w.Frames(3);
        Assert.True(b[0].LocalScale.Y > 1.05f);
        // After about a quarter of a second the wave has not reached the third button.
        Assert.Equal(1f, b[2].LocalScale.Y, 3);
        w.Seconds(1.5f);
        Assert.All(b, x => Assert.Equal(1f, x.LocalScale.Y, 3));
        // The map is about 1.75 s old here, so the next wave begins some 2.25 s later.
        w.SecondsUntil(() => b[0].LocalScale.Y > 1.05f, 4f);
    }
}
